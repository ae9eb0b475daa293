/*
 * Turns figure JSON text into a FigureData, or stops at the first fault with a
 * FigureFormatException that carries the source name and the path of the field. Load parses the
 * text, then Read takes the sections in the order bones, slots, skins, animations, because later
 * sections refer to earlier ones by name. The section readers check an object's field names and
 * then fetch values through the small helpers at the end, which extend the path for error
 * messages. The source name is the only state a loader keeps; names already read are passed along
 * as dictionaries.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Statuefall.Platform.Figures;

/// <summary>Reads the figure JSON format (see FORMAT.md) with strict validation.</summary>
internal sealed class FigureLoader
{
    /// <summary>
    /// These lists are what CheckObject accepts, compared with case. A new field has to be added to
    /// its list as well as read below, or files that use it are rejected as having an unknown
    /// field.
    /// </summary>
    private static readonly string[] TopFields = ["bones", "slots", "skins", "animations"];
    private static readonly string[] BoneFields = ["name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "shearX", "shearY", "length"];
    private static readonly string[] SlotFields = ["name", "bone", "attachment", "color"];
    private static readonly string[] LineFields = ["type", "fill", "outline", "outlineWidth", "x1", "y1", "x2", "y2", "width"];
    private static readonly string[] CircleFields = ["type", "fill", "outline", "outlineWidth", "x", "y", "radius"];
    private static readonly string[] PolygonFields = ["type", "fill", "outline", "outlineWidth", "points"];
    private static readonly string[] RectangleFields = ["type", "fill", "outline", "outlineWidth", "x", "y", "width", "height", "rotation"];
    private static readonly string[] SpriteFields = ["type", "fill", "outline", "outlineWidth", "sprite", "x", "y", "width", "height", "rotation"];
    private static readonly string[] AnimationFields = ["duration", "bones", "slots", "events"];
    /// <summary>
    /// ReadAnimation treats a name from this list that is not rotate, translate or scale as shear,
    /// so a new entry here needs its own branch there.
    /// </summary>
    private static readonly string[] BoneTimelineFields = ["rotate", "translate", "scale", "shear"];
    /// <summary>
    /// ReadAnimation reads a name from this list that is not attachment as a colour timeline, so a
    /// new entry needs its own branch as well.
    /// </summary>
    private static readonly string[] SlotTimelineFields = ["attachment", "color"];
    private static readonly string[] RotateKeyFields = ["time", "value", "curve"];
    private static readonly string[] PairKeyFields = ["time", "x", "y", "curve"];
    private static readonly string[] AttachmentKeyFields = ["time", "name"];
    private static readonly string[] ColorKeyFields = ["time", "color", "curve"];
    private static readonly string[] EventFields = ["time", "name", "text", "int", "float"];

    private readonly string source;

    private FigureLoader(string source)
    {
        this.source = source;
    }

    /// <summary>
    /// Null arguments throw ArgumentNullException, not FigureFormatException, since they are a
    /// caller's mistake and not a fault in the data.
    /// </summary>
    public static FigureData Load(string json, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(sourceName);
        var loader = new FigureLoader(sourceName);
        JsonDocument doc;
        try
        {
            // Comments in the JSON are skipped, but a comma after the last item is a syntax error.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false });
        }
        catch (JsonException e)
        {
            throw new FigureFormatException(sourceName, $"line {(e.LineNumber ?? 0) + 1}", "not valid JSON: " + e.Message, e);
        }
        // The JsonElements are only views into the document and stop working once it is disposed.
        // Read must therefore copy what it needs into strings, numbers and arrays before it
        // returns, and no result object may hold on to an element.
        using (doc)
        {
            return loader.Read(doc.RootElement);
        }
    }

    private FigureData Read(JsonElement root)
    {
        // The root check comes first so that misspelt or repeated sections are reported before any
        // lookup. Only bones is required; the other sections may be left out.
        CheckObject(root, "(root)", TopFields);
        BoneData[] bones = ReadBones(Require(root, "bones", "(root)"));
        var boneByName = new Dictionary<string, BoneData>(StringComparer.Ordinal);
        foreach (BoneData b in bones)
        {
            // Add cannot meet a duplicate here, because ReadBones has already refused repeated
            // names; ReadSlots does the same for the slots below.
            boneByName.Add(b.Name, b);
        }

        SlotData[] slots = root.TryGetProperty("slots", out JsonElement slotsEl) ? ReadSlots(slotsEl, boneByName) : [];
        var slotByName = new Dictionary<string, SlotData>(StringComparer.Ordinal);
        foreach (SlotData s in slots)
        {
            slotByName.Add(s.Name, s);
        }

        var skins = new List<Skin>();
        if (root.TryGetProperty("skins", out JsonElement skinsEl))
        {
            // Skin names are chosen by the file, so there is no list of allowed fields; the check
            // still refuses a skin that appears twice.
            CheckObject(skinsEl, "skins", null);
            foreach (JsonProperty p in skinsEl.EnumerateObject())
            {
                skins.Add(ReadSkin(p.Name, p.Value, "skins." + p.Name, slotByName));
            }
        }
        Skin? defaultSkin = null;
        foreach (Skin s in skins)
        {
            if (s.Name == FigureData.DefaultSkinName)
            {
                defaultSkin = s;
            }
        }
        // FigureData needs a default skin, since Figure.GetAttachment falls back to it without a
        // null check. A file without one gets an empty skin, placed first in the list.
        if (defaultSkin is null)
        {
            defaultSkin = new Skin(FigureData.DefaultSkinName, []);
            skins.Insert(0, defaultSkin);
        }

        // Set-up attachments can be checked only now that the skins are read. It is enough that
        // one skin has the attachment: a slot may ask for a name that the current and default
        // skins lack, and then it stays empty until a skin that has it is set.
        for (int i = 0; i < slots.Length; i++)
        {
            SlotData s = slots[i];
            if (s.AttachmentName is not null && !AnySkinHas(skins, s.Index, s.AttachmentName))
            {
                throw Fail($"slots[{i}].attachment", $"no skin has attachment '{s.AttachmentName}' for slot '{s.Name}'");
            }
        }

        // The animations take a reference to their FigureData, so it has to exist before they are
        // read. SetAnimations completes it below, before anyone outside the loader can see it.
        var data = new FigureData(source, bones, slots, skins.ToArray(), defaultSkin);
        var animations = new List<Animation>();
        if (root.TryGetProperty("animations", out JsonElement animsEl))
        {
            CheckObject(animsEl, "animations", null);
            foreach (JsonProperty p in animsEl.EnumerateObject())
            {
                // The name of the built-in empty animation is reserved, so a file cannot define a
                // second animation under it.
                if (p.Name.Length == 0 || p.Name == FigureData.EmptyAnimationName)
                {
                    throw Fail("animations", $"'{p.Name}' is not a usable animation name");
                }
                animations.Add(ReadAnimation(data, p.Name, p.Value, "animations." + p.Name, boneByName, slotByName, skins));
            }
        }
        // SetAnimations adds the names to a dictionary that throws on duplicates; the CheckObject
        // call on the animations section has already ruled those out.
        data.SetAnimations(animations.ToArray());
        return data;
    }

    /// <summary>
    /// Builds the bones in file order, so that a bone's index is its place in the array and its
    /// parent has a lower index.
    /// </summary>
    private BoneData[] ReadBones(JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() == 0)
        {
            throw Fail("bones", "must be a non-empty array");
        }
        var list = new List<BoneData>();
        // Holds only the bones read so far, while allNames holds the names of the whole array. The
        // difference tells a parent that comes too late from one that does not exist.
        var byName = new Dictionary<string, BoneData>(StringComparer.Ordinal);
        var allNames = new HashSet<string>(StringComparer.Ordinal);
        // This first pass serves only the wording of the parent error. It passes over malformed
        // entries silently, because the main loop below reports them with their path.
        foreach (JsonElement b in el.EnumerateArray())
        {
            if (b.ValueKind == JsonValueKind.Object && b.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String)
            {
                allNames.Add(n.GetString()!);
            }
        }
        int i = 0;
        foreach (JsonElement b in el.EnumerateArray())
        {
            string path = $"bones[{i}]";
            CheckObject(b, path, BoneFields);
            string name = RequireName(b, path);
            if (byName.ContainsKey(name))
            {
                throw Fail(path + ".name", $"bone '{name}' is defined twice");
            }
            BoneData? parent = null;
            string? parentName = OptionalString(b, "parent", path);
            if (parentName is not null)
            {
                // Looking only among earlier bones keeps parents before children, which Figure
                // relies on when it links bones and when it computes world transforms in a single
                // pass. It also makes cycles impossible: a bone is added after this lookup, so
                // naming itself as parent fails too, with the message that the parent must come
                // before it.
                if (!byName.TryGetValue(parentName, out parent))
                {
                    throw Fail(path + ".parent", allNames.Contains(parentName)
                        ? $"parent bone '{parentName}' must come before bone '{name}'"
                        : $"parent bone '{parentName}' does not exist");
                }
            }
            float length = OptionalFloat(b, "length", path, 0f);
            if (length < 0f)
            {
                throw Fail(path + ".length", "must not be negative");
            }
            // Left-out scales become 1, which keeps the size, while left-out offsets, angles and
            // shears become 0.
            var bone = new BoneData(i, name, parent,
                OptionalFloat(b, "x", path, 0f), OptionalFloat(b, "y", path, 0f), OptionalFloat(b, "rotation", path, 0f),
                OptionalFloat(b, "scaleX", path, 1f), OptionalFloat(b, "scaleY", path, 1f),
                OptionalFloat(b, "shearX", path, 0f), OptionalFloat(b, "shearY", path, 0f), length);
            byName.Add(name, bone);
            list.Add(bone);
            i++;
        }
        return list.ToArray();
    }

    /// <summary>
    /// The order in the file is the draw order, and the index given to a slot is its place in that
    /// order. Skins and timelines use this index to refer to the slot.
    /// </summary>
    private SlotData[] ReadSlots(JsonElement el, Dictionary<string, BoneData> bones)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            throw Fail("slots", "must be an array");
        }
        var list = new List<SlotData>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (JsonElement s in el.EnumerateArray())
        {
            string path = $"slots[{i}]";
            CheckObject(s, path, SlotFields);
            string name = RequireName(s, path);
            if (!names.Add(name))
            {
                throw Fail(path + ".name", $"slot '{name}' is defined twice");
            }
            string boneName = RequireString(s, "bone", path);
            if (!bones.TryGetValue(boneName, out BoneData? bone))
            {
                throw Fail(path + ".bone", $"bone '{boneName}' does not exist");
            }
            // A missing or null attachment means the slot starts empty. A given name is not
            // checked here because the skins have not been read yet; Read does that afterwards.
            list.Add(new SlotData(i, name, bone, OptionalString(s, "attachment", path), OptionalColor(s, "color", path, FigureColor.White)));
            i++;
        }
        return list.ToArray();
    }

    /// <summary>
    /// Expects slot names on the first level of the object and attachment names on the second, and
    /// flattens both into one map.
    /// </summary>
    private Skin ReadSkin(string name, JsonElement el, string path, Dictionary<string, SlotData> slots)
    {
        if (name.Length == 0)
        {
            throw Fail(path, "a skin needs a name");
        }
        CheckObject(el, path, null);
        // The slot index is part of the key, so two slots can each have an attachment of the same
        // name.
        var map = new Dictionary<(int Slot, string Name), Attachment>();
        foreach (JsonProperty sp in el.EnumerateObject())
        {
            string slotPath = path + "." + sp.Name;
            if (!slots.TryGetValue(sp.Name, out SlotData? slot))
            {
                throw Fail(slotPath, $"slot '{sp.Name}' does not exist");
            }
            CheckObject(sp.Value, slotPath, null);
            foreach (JsonProperty ap in sp.Value.EnumerateObject())
            {
                if (ap.Name.Length == 0)
                {
                    throw Fail(slotPath, "an attachment needs a name");
                }
                // Add cannot collide: the CheckObject calls have refused repeated slots within the
                // skin and repeated attachments within the slot.
                map.Add((slot.Index, ap.Name), ReadAttachment(ap.Name, ap.Value, slotPath + "." + ap.Name));
            }
        }
        return new Skin(name, map);
    }

    private Attachment ReadAttachment(string name, JsonElement el, string path)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "must be an object");
        }
        // The type has to be read before the field check, because it decides which fields are
        // allowed. A radius on a rectangle, for example, is then reported as an unknown field.
        string type = RequireString(el, "type", path);
        string[] fields = type switch
        {
            "line" => LineFields,
            "circle" => CircleFields,
            "polygon" => PolygonFields,
            "rectangle" => RectangleFields,
            "sprite" => SpriteFields,
            _ => throw Fail(path + ".type", $"unknown attachment type '{type}' (line, circle, polygon, rectangle or sprite)"),
        };
        CheckObject(el, path, fields);
        FigureColor fill = OptionalColor(el, "fill", path, FigureColor.White);
        // Without the field the outline stays null, which means no outline. The black fallback is
        // never used, as OptionalColor is called only when the field is present, and an explicit
        // JSON null is refused there.
        FigureColor? outline = el.TryGetProperty("outline", out _) ? OptionalColor(el, "outline", path, FigureColor.Black) : null;
        float outlineWidth = 0f;
        // Outline and outlineWidth go together: a colour needs a width above 0, and a width
        // without a colour is an error and not silently ignored.
        if (outline is not null)
        {
            outlineWidth = RequireFloat(el, "outlineWidth", path);
            if (outlineWidth <= 0f)
            {
                throw Fail(path + ".outlineWidth", "must be above 0");
            }
        }
        else if (el.TryGetProperty("outlineWidth", out _))
        {
            throw Fail(path + ".outlineWidth", "needs an outline colour");
        }
        switch (type)
        {
            // Left-out coordinates are 0, so a line that gives only x2 as 10 runs from (0, 0) to
            // (10, 0). The width has no default and must be above 0.
            case "line":
                return new LineAttachment(name,
                    new Vector2(OptionalFloat(el, "x1", path, 0f), OptionalFloat(el, "y1", path, 0f)),
                    new Vector2(OptionalFloat(el, "x2", path, 0f), OptionalFloat(el, "y2", path, 0f)),
                    Positive(el, "width", path), fill, outline, outlineWidth);
            case "circle":
                return new CircleAttachment(name, new Vector2(OptionalFloat(el, "x", path, 0f), OptionalFloat(el, "y", path, 0f)),
                    Positive(el, "radius", path), fill, outline, outlineWidth);
            case "polygon":
                return new PolygonAttachment(name, ReadPoints(Require(el, "points", path), path + ".points"), fill, outline, outlineWidth);
            case "rectangle":
                return new RectangleAttachment(name, new Vector2(OptionalFloat(el, "x", path, 0f), OptionalFloat(el, "y", path, 0f)),
                    Positive(el, "width", path), Positive(el, "height", path), OptionalFloat(el, "rotation", path, 0f), fill, outline, outlineWidth);
            // Only sprite can arrive here, since the switch that chose the field list has already
            // thrown for unknown types. A new type needs a case in both switches.
            default:
                return new SpriteAttachment(name, RequireName(el, path, "sprite"),
                    new Vector2(OptionalFloat(el, "x", path, 0f), OptionalFloat(el, "y", path, 0f)),
                    Positive(el, "width", path), Positive(el, "height", path), OptionalFloat(el, "rotation", path, 0f), fill, outline, outlineWidth);
        }
    }

    private Vector2[] ReadPoints(JsonElement el, string path)
    {
        // Three points take six numbers, and an odd count would leave an x without its y. So 0, 0,
        // 4, 0, 4, 3 is accepted as a triangle, while seven numbers are refused.
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() < 6 || el.GetArrayLength() % 2 != 0)
        {
            throw Fail(path, "must be an array of x, y pairs with at least three points");
        }
        var points = new Vector2[el.GetArrayLength() / 2];
        int i = 0;
        float x = 0f;
        foreach (JsonElement n in el.EnumerateArray())
        {
            float v = Number(n, $"{path}[{i}]");
            // An even position holds an x, which is kept until the y after it completes the point:
            // positions 2 and 3 both belong to point 1.
            if (i % 2 == 0)
            {
                x = v;
            }
            else
            {
                points[i / 2] = new Vector2(x, v);
            }
            i++;
        }
        return points;
    }

    /// <summary>
    /// Reads the bone timelines, then the slot timelines, then the events. Names are resolved
    /// against the dictionaries from Read, so an unknown bone or slot is an error and not skipped.
    /// </summary>
    private Animation ReadAnimation(FigureData data, string name, JsonElement el, string path,
        Dictionary<string, BoneData> bones, Dictionary<string, SlotData> slots, List<Skin> skins)
    {
        CheckObject(el, path, AnimationFields);
        var timelines = new List<Timeline>();
        // Grows to the latest key or event time found below; it becomes the default duration and
        // the lower limit for a given one.
        float lastTime = 0f;
        if (el.TryGetProperty("bones", out JsonElement bonesEl))
        {
            CheckObject(bonesEl, path + ".bones", null);
            foreach (JsonProperty bp in bonesEl.EnumerateObject())
            {
                string bonePath = path + ".bones." + bp.Name;
                if (!bones.TryGetValue(bp.Name, out BoneData? bone))
                {
                    throw Fail(bonePath, $"bone '{bp.Name}' does not exist");
                }
                CheckObject(bp.Value, bonePath, BoneTimelineFields);
                foreach (JsonProperty tp in bp.Value.EnumerateObject())
                {
                    string tlPath = bonePath + "." + tp.Name;
                    // A scale key that leaves out x or y gets 1 for it, while translate and shear
                    // keys get 0.
                    float defaultValue = tp.Name == "scale" ? 1f : 0f;
                    Timeline t;
                    if (tp.Name == "rotate")
                    {
                        float[] times = ReadKeys(tp.Value, tlPath, RotateKeyFields, out JsonElement[] keys);
                        var values = new float[keys.Length];
                        var curves = new CurveType[keys.Length];
                        for (int k = 0; k < keys.Length; k++)
                        {
                            values[k] = OptionalFloat(keys[k], "value", $"{tlPath}[{k}]", 0f);
                            curves[k] = ReadCurve(keys[k], $"{tlPath}[{k}]");
                        }
                        t = new RotateTimeline(bone, times, values, curves);
                    }
                    else
                    {
                        float[] times = ReadKeys(tp.Value, tlPath, PairKeyFields, out JsonElement[] keys);
                        var xs = new float[keys.Length];
                        var ys = new float[keys.Length];
                        var curves = new CurveType[keys.Length];
                        for (int k = 0; k < keys.Length; k++)
                        {
                            string kp = $"{tlPath}[{k}]";
                            xs[k] = OptionalFloat(keys[k], "x", kp, defaultValue);
                            ys[k] = OptionalFloat(keys[k], "y", kp, defaultValue);
                            curves[k] = ReadCurve(keys[k], kp);
                        }
                        // CheckObject has let only the four known names through and rotate was
                        // handled above, so what is left for the last arm is shear.
                        t = tp.Name switch
                        {
                            "translate" => new TranslateTimeline(bone, times, xs, ys, curves),
                            "scale" => new ScaleTimeline(bone, times, xs, ys, curves),
                            _ => new ShearTimeline(bone, times, xs, ys, curves),
                        };
                    }
                    // ReadKeys guarantees at least one key and rising times, so the last key is
                    // also the latest one.
                    lastTime = MathF.Max(lastTime, t.GetKeyTime(t.KeyCount - 1));
                    timelines.Add(t);
                }
            }
        }
        if (el.TryGetProperty("slots", out JsonElement slotsEl))
        {
            CheckObject(slotsEl, path + ".slots", null);
            foreach (JsonProperty sp in slotsEl.EnumerateObject())
            {
                string slotPath = path + ".slots." + sp.Name;
                if (!slots.TryGetValue(sp.Name, out SlotData? slot))
                {
                    throw Fail(slotPath, $"slot '{sp.Name}' does not exist");
                }
                CheckObject(sp.Value, slotPath, SlotTimelineFields);
                foreach (JsonProperty tp in sp.Value.EnumerateObject())
                {
                    string tlPath = slotPath + "." + tp.Name;
                    Timeline t;
                    if (tp.Name == "attachment")
                    {
                        float[] times = ReadKeys(tp.Value, tlPath, AttachmentKeyFields, out JsonElement[] keys);
                        var names = new string?[keys.Length];
                        for (int k = 0; k < keys.Length; k++)
                        {
                            string kp = $"{tlPath}[{k}]";
                            // Null is a valid name here and OptionalString cannot tell it from a
                            // missing field, so presence is checked separately. A key without a
                            // name is an error, while a null name is passed on to the timeline.
                            Require(keys[k], "name", kp);
                            names[k] = OptionalString(keys[k], "name", kp);
                            // As with set-up attachments, one skin having the name is enough,
                            // whichever skin is in use when the key plays.
                            if (names[k] is string n && !AnySkinHas(skins, slot.Index, n))
                            {
                                throw Fail(kp + ".name", $"no skin has attachment '{n}' for slot '{slot.Name}'");
                            }
                        }
                        t = new AttachmentTimeline(slot, times, names);
                    }
                    else
                    {
                        float[] times = ReadKeys(tp.Value, tlPath, ColorKeyFields, out JsonElement[] keys);
                        var colors = new FigureColor[keys.Length];
                        var curves = new CurveType[keys.Length];
                        for (int k = 0; k < keys.Length; k++)
                        {
                            string kp = $"{tlPath}[{k}]";
                            // Makes the colour mandatory in a key, so the white fallback on the
                            // next line is never used.
                            Require(keys[k], "color", kp);
                            colors[k] = OptionalColor(keys[k], "color", kp, FigureColor.White);
                            curves[k] = ReadCurve(keys[k], kp);
                        }
                        t = new ColorTimeline(slot, times, colors, curves);
                    }
                    lastTime = MathF.Max(lastTime, t.GetKeyTime(t.KeyCount - 1));
                    timelines.Add(t);
                }
            }
        }
        var events = new List<FigureEvent>();
        if (el.TryGetProperty("events", out JsonElement eventsEl))
        {
            if (eventsEl.ValueKind != JsonValueKind.Array)
            {
                throw Fail(path + ".events", "must be an array");
            }
            int i = 0;
            foreach (JsonElement e in eventsEl.EnumerateArray())
            {
                string ep = $"{path}.events[{i}]";
                CheckObject(e, ep, EventFields);
                float time = RequireFloat(e, "time", ep);
                if (time < 0f)
                {
                    throw Fail(ep + ".time", "must not be negative");
                }
                int intValue = 0;
                // A missing int leaves 0. TryGetInt32 refuses fractions and values outside the
                // 32-bit range, so 1.5 and 3000000000 both end in the error.
                if (e.TryGetProperty("int", out JsonElement iv) && (iv.ValueKind != JsonValueKind.Number || !iv.TryGetInt32(out intValue)))
                {
                    throw Fail(ep + ".int", "must be a whole number");
                }
                // A missing or null text becomes the empty string, so the event gets a text that
                // is not null.
                events.Add(new FigureEvent(time, RequireName(e, ep), OptionalString(e, "text", ep) ?? "", intValue, OptionalFloat(e, "float", ep, 0f)));
                lastTime = MathF.Max(lastTime, time);
                i++;
            }
        }
        // Stable sort by time: events at the same time keep their file order.
        FigureEvent[] sorted = events.ToArray();
        // Array.Sort is not stable by itself, so indices are sorted instead of events, with the
        // index deciding ties. Times 0.5, 0.2, 0.5 give the order 1, 0, 2. The array named sorted
        // stays in file order throughout, which the comparison depends on.
        var order = new int[sorted.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, (x, y) => sorted[x].Time != sorted[y].Time ? sorted[x].Time.CompareTo(sorted[y].Time) : x.CompareTo(y));
        var eventArray = new FigureEvent[sorted.Length];
        for (int i = 0; i < order.Length; i++)
        {
            eventArray[i] = sorted[order[i]];
        }

        // Without a duration field the animation ends at its last key or event, or at 0 when it
        // has neither.
        float duration = lastTime;
        if (el.TryGetProperty("duration", out _))
        {
            duration = RequireFloat(el, "duration", path);
            // A duration may equal or exceed the last time but not cut it off. With the last key
            // at 1.5, a duration of 2 is accepted and 1 is refused.
            if (duration < lastTime)
            {
                throw Fail(path + ".duration", string.Create(CultureInfo.InvariantCulture, $"{duration} is before the last key or event at {lastTime}"));
            }
        }
        return new Animation(data, name, duration, timelines.ToArray(), eventArray);
    }

    /// <summary>
    /// Checks the part that timelines have in common, the key list and its times, and hands back
    /// the raw keys for the caller to read the values. Both arrays have the same length and order,
    /// so index k means the same key in each.
    /// </summary>
    private float[] ReadKeys(JsonElement el, string path, string[] fields, out JsonElement[] keys)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() == 0)
        {
            throw Fail(path, "must be a non-empty array of keys");
        }
        keys = new JsonElement[el.GetArrayLength()];
        var times = new float[keys.Length];
        int i = 0;
        foreach (JsonElement k in el.EnumerateArray())
        {
            string kp = $"{path}[{i}]";
            CheckObject(k, kp, fields);
            float time = RequireFloat(k, "time", kp);
            if (time < 0f)
            {
                throw Fail(kp + ".time", "must not be negative");
            }
            // Times must rise strictly: 0, 0.5, 0.5 fails at key 2. The first key may be later
            // than 0.
            if (i > 0 && time <= times[i - 1])
            {
                throw Fail(kp + ".time", "keys must be in increasing time order");
            }
            keys[i] = k;
            times[i] = time;
            i++;
        }
        return times;
    }

    /// <summary>
    /// A missing or null curve means linear.
    /// </summary>
    private CurveType ReadCurve(JsonElement key, string path)
    {
        string? curve = OptionalString(key, "curve", path);
        return curve switch
        {
            null or "linear" => CurveType.Linear,
            "stepped" => CurveType.Stepped,
            _ => throw Fail(path + ".curve", $"unknown curve '{curve}' (linear or stepped)"),
        };
    }

    /// <summary>
    /// The slot index is part of the question, so an attachment of that name on another slot does
    /// not count.
    /// </summary>
    private static bool AnySkinHas(List<Skin> skins, int slot, string name)
    {
        foreach (Skin s in skins)
        {
            if (s.Contains(slot, name))
            {
                return true;
            }
        }
        return false;
    }

    // --- strict field helpers ---

    private FigureFormatException Fail(string field, string problem) => new(source, field, problem);

    /// <summary>Checks that the element is an object without duplicate fields and, when <paramref name="allowed"/> is given, without unknown ones.</summary>
    private void CheckObject(JsonElement el, string path, string[]? allowed)
    {
        // Callers run this before they look up optional fields, so a lookup on something that is
        // not an object ends in a format error with a path and not in an exception from the JSON
        // library.
        if (el.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "must be an object");
        }
        // JsonDocument accepts repeated names and a lookup would return just one of them, so
        // duplicates can be found only by going through the properties.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in el.EnumerateObject())
        {
            // Top-level fields are reported by name alone, as in bones, without the root marker in
            // front.
            string field = path == "(root)" ? p.Name : path + "." + p.Name;
            if (!seen.Add(p.Name))
            {
                throw Fail(field, "appears twice");
            }
            if (allowed is not null && Array.IndexOf(allowed, p.Name) < 0)
            {
                throw Fail(field, "unknown field (expected one of: " + string.Join(", ", allowed) + ")");
            }
        }
    }

    /// <summary>
    /// Checks presence only. A field set to JSON null passes and is left for the caller to accept
    /// or refuse.
    /// </summary>
    private JsonElement Require(JsonElement obj, string name, string path)
    {
        if (!obj.TryGetProperty(name, out JsonElement v))
        {
            throw Fail(path == "(root)" ? name : path + "." + name, "is required");
        }
        return v;
    }

    private string RequireString(JsonElement obj, string name, string path)
    {
        JsonElement v = Require(obj, name, path);
        if (v.ValueKind != JsonValueKind.String)
        {
            throw Fail(path + "." + name, "must be a text");
        }
        return v.GetString()!;
    }

    private string RequireName(JsonElement obj, string path, string name = "name")
    {
        string s = RequireString(obj, name, path);
        if (s.Length == 0)
        {
            throw Fail(path + "." + name, "must not be empty");
        }
        return s;
    }

    /// <summary>
    /// Missing and null give the same result, null. Callers that must tell them apart call Require
    /// first.
    /// </summary>
    private string? OptionalString(JsonElement obj, string name, string path)
    {
        if (!obj.TryGetProperty(name, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            throw Fail(path + "." + name, "must be a text or null");
        }
        string s = v.GetString()!;
        // Only the field called text may be empty. The others name something or pick an option,
        // where an empty string is more likely a slip than a choice.
        if (s.Length == 0 && name != "text")
        {
            throw Fail(path + "." + name, "must not be empty (use null for none)");
        }
        return s;
    }

    private float RequireFloat(JsonElement obj, string name, string path) => Number(Require(obj, name, path), path + "." + name);

    /// <summary>
    /// The fallback covers only a missing field; an explicit null goes to Number and is refused.
    /// </summary>
    private float OptionalFloat(JsonElement obj, string name, string path, float fallback) =>
        obj.TryGetProperty(name, out JsonElement v) ? Number(v, path + "." + name) : fallback;

    private float Positive(JsonElement obj, string name, string path)
    {
        // The test runs on the converted float, so a tiny value such as 1e-60, which becomes 0 as
        // a float, is refused as well.
        float v = RequireFloat(obj, name, path);
        if (v <= 0f)
        {
            throw Fail(path + "." + name, "must be above 0");
        }
        return v;
    }

    private float Number(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw Fail(field, "must be a number");
        }
        // The check has to follow the conversion: 1e39 is a finite double but becomes infinity as
        // a float, and is refused here before it can reach a transform or a key time.
        float f = (float)v.GetDouble();
        if (!float.IsFinite(f))
        {
            throw Fail(field, "must be a finite number");
        }
        return f;
    }

    /// <summary>
    /// A missing colour gives the fallback, but null or text that FigureColor.TryParse cannot read
    /// is an error, so a mistyped colour does not silently turn white.
    /// </summary>
    private FigureColor OptionalColor(JsonElement obj, string name, string path, FigureColor fallback)
    {
        if (!obj.TryGetProperty(name, out JsonElement v))
        {
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.String || !FigureColor.TryParse(v.GetString(), out FigureColor c))
        {
            throw Fail(path + "." + name, "must be a colour text \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        return c;
    }
}
