using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Statuefall.Platform;

/// <summary>Turns a text as stored under a key into the JSON text it holds (the secured store deciphers); false when it does not open.</summary>
public delegate bool StoredTextDecoder(string key, string stored, out string text);

/// <summary>
/// Reading and writing the JSON texts that progress stores keep in the settings store. Writing is compact
/// (no white space) with texts escaped as JSON requires, and numbers that are not finite are written as the
/// nearest finite ones, so a save never fails on a value. Reading never throws. A stored record that is not
/// a JSON object with members — not JSON, a member written twice, a text that does not decode, an empty
/// object — is damage: it is logged and kept aside under key + ".damaged-" + a number that no earlier copy
/// took, and the record of the last good copy of the store is used in its place when that one is sound;
/// otherwise the key is removed and its owner starts afresh (and the store keeps its last good copy until the
/// player has been told). A member of the wrong kind, or a number beyond the range of floats, is reported and
/// skipped, the other members being read as usual.
/// </summary>
public static class StoredJson
{
    public const string DamagedSuffix = ".damaged-";

    private static readonly JsonSerializerOptions CompactOptions = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowDuplicateProperties = false,
    };

    /// <summary>The compact text of a JSON tree; numbers that are not finite become the nearest finite ones (NaN 0).</summary>
    public static string Write(JsonNode node)
    {
        MakeFinite(node);
        return node.ToJsonString(CompactOptions);
    }

    private static void MakeFinite(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                List<string>? fix = null;
                foreach (var (name, child) in obj)
                {
                    if (IsNonFinite(child)) (fix ??= new List<string>()).Add(name);
                    else MakeFinite(child);
                }
                if (fix != null) foreach (var name in fix) obj[name] = Finite(obj[name]!);
                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    if (IsNonFinite(array[i])) array[i] = Finite(array[i]!);
                    else MakeFinite(array[i]);
                }
                break;
        }
    }

    private static bool IsNonFinite(JsonNode? node) =>
        node is JsonValue v && ((v.TryGetValue(out double d) && !double.IsFinite(d)) || (v.TryGetValue(out float f) && !float.IsFinite(f)));

    private static JsonNode Finite(JsonNode node)
    {
        double d = node is JsonValue v && v.TryGetValue(out double dv) ? dv : node.GetValue<float>();
        return JsonValue.Create(double.IsNaN(d) ? 0f : d > 0 ? float.MaxValue : float.MinValue);
    }

    /// <summary>Parses a text as a JSON object with members without touching any store; false (with the reason) when it is not one.</summary>
    public static bool TryParseObject(string text, out JsonObject obj, out string problem)
    {
        obj = null!;
        try
        {
            var node = JsonNode.Parse(text, NodeOptions, DocumentOptions);
            if (node is not JsonObject o)
            {
                problem = node == null ? "it is empty" : "it is not a JSON object";
                return false;
            }
            if (o.Count == 0)
            {
                problem = "it is an empty record";
                return false;
            }
            Decode(o);
            obj = o;
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            problem = "it holds a text that does not decode: " + e.Message;
            return false;
        }
    }

    /// <summary>Reads every name and text of the tree once, so a broken escape shows now rather than in a later read.</summary>
    private static void Decode(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj: foreach (var (_, child) in obj) Decode(child); break;
            case JsonArray array: foreach (var child in array) Decode(child); break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String: v.GetValue<string>(); break;
        }
    }

    /// <summary>
    /// The JSON object stored as text under a key of the settings store; none when the key is absent, or when
    /// its text is damaged and the last good copy has no sound one (the key is then removed, and the caller goes
    /// on as if it had never been stored). A damaged text is always kept aside first. With a decoder the stored
    /// text is decoded before it is parsed (the secured store's enciphered texts).
    /// </summary>
    public static JsonObject? ReadObject(string key, string what, StoredTextDecoder? decode = null)
    {
        if (!Settings.HasKey(key)) return null;
        string stored = Settings.GetString(key);
        if (TryOpen(key, stored, decode, out var obj, out var problem)) return obj;

        string aside = KeepAside(key, stored);
        if (Settings.Store.TryGetLastGood(key, out var good) && good != stored && TryOpen(key, good, decode, out obj, out _))
        {
            Settings.SetString(key, good);
            Log.Warning($"The stored {what} under \"{key}\" could not be read ({problem}); it was kept under \"{aside}\" and the {what} of the last good copy is used.");
            Settings.Health.ReportKeptAside($"The stored {what} was damaged; it was kept aside and the last good copy of it is used.", reset: false);
            return obj;
        }
        Settings.DeleteKey(key);
        Log.Error($"The stored {what} under \"{key}\" could not be read ({problem}); it was kept under \"{aside}\" and the {what} starts from its defaults.");
        Settings.Health.ReportKeptAside($"The stored {what} was damaged; it was kept aside and the {what} starts afresh.", reset: true);
        return null;
    }

    private static bool TryOpen(string key, string stored, StoredTextDecoder? decode, out JsonObject obj, out string problem)
    {
        obj = null!;
        string text = stored;
        if (decode != null && !decode(key, stored, out text))
        {
            problem = "it could not be deciphered";
            return false;
        }
        return TryParseObject(text, out obj, out problem);
    }

    /// <summary>Keeps a stored text under key + ".damaged-" + the next free number, and gives that key.</summary>
    public static string KeepAside(string key, string text)
    {
        int next = 1;
        foreach (var (_, n) in NumberedCopies(key)) next = Math.Max(next, n + 1);
        string aside = key + DamagedSuffix + next.ToString(CultureInfo.InvariantCulture);
        Settings.SetString(aside, text);
        return aside;
    }

    /// <summary>The keys of the damaged copies kept of a key, oldest first.</summary>
    public static List<string> DamagedCopies(string key)
    {
        var copies = NumberedCopies(key);
        copies.Sort((a, b) => a.Number.CompareTo(b.Number));
        return copies.ConvertAll(c => c.Key);
    }

    private static List<(string Key, int Number)> NumberedCopies(string key)
    {
        var found = new List<(string, int)>();
        string prefix = key + DamagedSuffix;
        foreach (var k in Settings.Store.Keys)
            if (k.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(k.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                found.Add((k, n));
        return found;
    }

    // ---- members ----

    /// <summary>Sets the field to the member's number with the fraction dropped (towards zero); false when absent or not a number.</summary>
    public static bool ReadInt(JsonObject obj, string member, ref int field, string key)
    {
        if (!TryNumber(obj, member, key, out double d)) return false;
        field = TruncateToInt(d);
        return true;
    }

    public static bool ReadLong(JsonObject obj, string member, ref long field, string key)
    {
        if (!TryNumber(obj, member, key, out double d)) return false;
        d = Math.Truncate(d);
        field = d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
        return true;
    }

    public static bool ReadFloat(JsonObject obj, string member, ref float field, string key)
    {
        if (!TryNumber(obj, member, key, out double d)) return false;
        field = (float)d;
        return true;
    }

    public static bool ReadBool(JsonObject obj, string member, ref bool field, string key)
    {
        if (!obj.TryGetPropertyValue(member, out var node)) return false;
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
        {
            field = v.GetValueKind() == JsonValueKind.True;
            return true;
        }
        WrongKind(member, key, "true or false");
        return false;
    }

    public static bool ReadString(JsonObject obj, string member, ref string field, string key)
    {
        if (!obj.TryGetPropertyValue(member, out var node)) return false;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            field = v.GetValue<string>();
            return true;
        }
        WrongKind(member, key, "a text");
        return false;
    }

    /// <summary>The member as an object; none when absent, null or of another kind (the last is logged).</summary>
    public static JsonObject? GetObject(JsonObject obj, string member, string key)
    {
        if (!obj.TryGetPropertyValue(member, out var node) || node == null) return null;
        if (node is JsonObject o) return o;
        WrongKind(member, key, "an object");
        return null;
    }

    /// <summary>The member as an array; none when absent, null or of another kind (the last is logged).</summary>
    public static JsonArray? GetArray(JsonObject obj, string member, string key)
    {
        if (!obj.TryGetPropertyValue(member, out var node) || node == null) return null;
        if (node is JsonArray a) return a;
        WrongKind(member, key, "a list");
        return null;
    }

    /// <summary>A node's number, if it is one the game can have written: finite and within the range of floats.</summary>
    public static bool TryGetNumber(JsonNode? node, out double value)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            value = v.GetValue<double>();
            if (float.IsFinite((float)value)) return true;
        }
        value = 0;
        return false;
    }

    /// <summary>A node's text, if it is one.</summary>
    public static bool TryGetString(JsonNode? node, out string value)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            value = v.GetValue<string>();
            return true;
        }
        value = "";
        return false;
    }

    /// <summary>A node's boolean, if it is one.</summary>
    public static bool TryGetBool(JsonNode? node, out bool value)
    {
        var kind = node is JsonValue v ? v.GetValueKind() : JsonValueKind.Undefined;
        value = kind == JsonValueKind.True;
        return kind is JsonValueKind.True or JsonValueKind.False;
    }

    public static int TruncateToInt(double d)
    {
        d = Math.Truncate(d);
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }

    private static bool TryNumber(JsonObject obj, string member, string key, out double value)
    {
        value = 0;
        if (!obj.TryGetPropertyValue(member, out var node)) return false;
        if (TryGetNumber(node, out value)) return true;
        WrongKind(member, key, "a number in range");
        return false;
    }

    /// <summary>Logs a member that is not of the expected kind; it keeps its default.</summary>
    public static void WrongKind(string member, string key, string expected) =>
        Log.Warning($"The member \"{member}\" of the stored text under \"{key}\" is not {expected}; it keeps its default.");
}
