using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Statuefall.Platform;

/// <summary>What a curve of a clip changes on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The local position's x.</summary>
    PositionX,
    PositionY,
    /// <summary>The local scale's x (negative mirrors).</summary>
    ScaleX,
    ScaleY,
    /// <summary>The local rotation about z, in degrees.</summary>
    Rotation,
    /// <summary>The red part of the colour of the target's first <see cref="ITintable"/> component.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,
    /// <summary>The alpha of the target's first <see cref="ITintable"/> (the same channel as <see cref="ColorA"/>).</summary>
    Alpha,
    /// <summary>The target's own active flag: on while the value is 0.5 or more. Always stepped.</summary>
    Active,
}

public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>Each key's value holds until the next key.</summary>
    Stepped,
}

/// <summary>One animated value of a clip: keys of (time, value) for a property of an object below the animator.</summary>
[Serializable]
public sealed class ClipCurve
{
    /// <summary>The target below the animator's object: "" for the object itself, "Panel/Icon" for a descendant.</summary>
    public string path = "";
    public AnimatedProperty property;
    public CurveInterpolation interpolation = CurveInterpolation.Linear;
    /// <summary>Keys as [time, value], in order of time.</summary>
    public List<Vector2> keys = new();

    /// <summary>The curve's value at a time (before the first key: the first value; after the last: the last).</summary>
    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (time <= keys[0].X) return keys[0].Y;
        if (time >= keys[n - 1].X) return keys[n - 1].Y;
        // The last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].X <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        if (interpolation == CurveInterpolation.Stepped || property == AnimatedProperty.Active || b.X <= a.X) return a.Y;
        return a.Y + (b.Y - a.Y) * ((time - a.X) / (b.X - a.X));
    }
}

/// <summary>A call made when a clip's time passes a point: a method by name on the components of the animator's object.</summary>
[Serializable]
public sealed class ClipEvent
{
    public float time;
    /// <summary>The method to call. It may take nothing, or one string, int, float or bool (which gets <see cref="intParameter"/> ≠ 0).</summary>
    public string function = "";
    public string stringParameter = "";
    public int intParameter;
    public float floatParameter;

    [NonSerialized] private object?[]? stringArgs, intArgs, floatArgs, boolArgs;
    [NonSerialized] internal bool WarnedNoReceiver;

    internal object?[] StringArgs => stringArgs ??= new object?[] { stringParameter };
    internal object?[] IntArgs => intArgs ??= new object?[] { intParameter };
    internal object?[] FloatArgs => floatArgs ??= new object?[] { floatParameter };
    internal object?[] BoolArgs => boolArgs ??= new object?[] { intParameter != 0 };
}

/// <summary>
/// An animation: a length, a loop flag, curves that move, scale, turn, tint and switch objects below the
/// animator, and events that call methods by name. Loaded from content/Animations/&lt;Name&gt;.json (see
/// FORMAT.md); shared by everyone who plays it, so it must not be changed while in use.
/// </summary>
[Serializable]
public sealed class AnimationClip : IShared
{
    public string name = "";
    /// <summary>Seconds; 0 in a file means "the time of the last key or event".</summary>
    public float length;
    public bool loop;
    public List<ClipCurve> curves = new();
    public List<ClipEvent> events = new();

    [NonSerialized] private bool prepared;

    /// <summary>The length used for playing and normalised time: the clip's length, or 1 second when it has none.</summary>
    public float PlayLength => length > 0f ? length : 1f;

    /// <summary>The clip in the resource store at "Animations/&lt;name&gt;", or none (with an error in the log) when it is missing or malformed.</summary>
    public static AnimationClip? Load(string name)
    {
        AnimationContent.Register();
        string path = name.StartsWith(AnimationContent.ClipFolder + "/", StringComparison.Ordinal) ? name : AnimationContent.ClipFolder + "/" + name;
        try
        {
            var clip = Resources.LoadAsset<AnimationClip>(path);
            if (clip == null) Log.Error($"There is no animation clip at content/{path}.json.");
            return clip;
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Reads a clip from its JSON text, strictly; errors name the source and the field.</summary>
    public static AnimationClip FromJson(string json, string source)
    {
        var clip = (AnimationClip)ReadStrict(typeof(AnimationClip), json, source);
        if (clip.name.Length == 0) clip.name = NameOf(source);
        clip.Validate(source);
        return clip;
    }

    internal static object ReadStrict(Type type, string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new ContentException(source, "", $"not valid JSON ({e.Message})", e); }
        using (doc)
        {
            var binder = new ContentBinder(source);
            return binder.Read(type, doc.RootElement, "") ?? throw binder.Error("", "the file is empty");
        }
    }

    internal static string NameOf(string source)
    {
        string s = source.EndsWith(".json", StringComparison.Ordinal) ? source[..^5] : source;
        return s[(s.LastIndexOf('/') + 1)..];
    }

    /// <summary>Checks the clip and puts its keys and events in order of time; throws a <see cref="ContentException"/> naming the field at fault.</summary>
    public void Validate(string source)
    {
        if (float.IsNaN(length) || length < 0f) throw new ContentException(source, "length", "must be 0 or more seconds");
        float last = 0f;
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            string field = $"curves[{i}]";
            if (c == null) throw new ContentException(source, field, "a curve cannot be null");
            c.path ??= "";
            if (!Enum.IsDefined(c.property)) throw new ContentException(source, field + ".property", "unknown property");
            if (c.keys.Count == 0) throw new ContentException(source, field + ".keys", "a curve needs at least one key");
            for (int k = 0; k < c.keys.Count; k++)
            {
                var key = c.keys[k];
                if (!float.IsFinite(key.X) || key.X < 0f) throw new ContentException(source, $"{field}.keys[{k}]", "a key's time must be 0 or more");
                if (!float.IsFinite(key.Y)) throw new ContentException(source, $"{field}.keys[{k}]", "a key's value must be a number");
                if (k > 0 && key.X < c.keys[k - 1].X) throw new ContentException(source, $"{field}.keys[{k}]", "keys must be in order of time");
                if (length > 0f && key.X > length + 1e-5f) throw new ContentException(source, $"{field}.keys[{k}]", $"the key lies after the clip's end ({length} s)");
                last = MathF.Max(last, key.X);
            }
        }
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            string field = $"events[{i}]";
            if (e == null) throw new ContentException(source, field, "an event cannot be null");
            if (string.IsNullOrWhiteSpace(e.function)) throw new ContentException(source, field + ".function", "an event needs the name of the method to call");
            if (!float.IsFinite(e.time) || e.time < 0f) throw new ContentException(source, field + ".time", "must be 0 or more seconds");
            if (length > 0f && e.time > length + 1e-5f) throw new ContentException(source, field + ".time", $"the event lies after the clip's end ({length} s)");
            e.stringParameter ??= "";
            last = MathF.Max(last, e.time);
        }
        if (length == 0f) length = last;
        prepared = false;
        Prepare();
    }

    /// <summary>Puts events (and keys) in order of time, once; clips made in code get this on first play.</summary>
    internal void Prepare()
    {
        if (prepared) return;
        prepared = true;
        SortStable(events, static (a, b) => a.time.CompareTo(b.time));
        for (int i = 0; i < curves.Count; i++) SortStable(curves[i].keys, static (a, b) => a.X.CompareTo(b.X));
    }

    private static void SortStable<T>(List<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && compare(item, list[j]) < 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    public override string ToString() => $"AnimationClip '{name}'";
}

/// <summary>Registers the animation folders and loaders with the resource store.</summary>
public static class AnimationContent
{
    public const string ClipFolder = "Animations";
    public const string ControllerFolder = "Animators";

    private static int registered;

    /// <summary>Done once, when the engine assembly loads; calling it again does nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        Resources.RegisterFolderKind(ClipFolder, typeof(AnimationClip));
        Resources.RegisterFolderKind(ControllerFolder, typeof(AnimatorController));
        Resources.RegisterAssetLoader<AnimationClip>(AnimationClip.FromJson);
        Resources.RegisterAssetLoader<AnimatorController>(AnimatorController.FromJson);
    }

#pragma warning disable CA2255 // The registrations are declarations only and must be in place before any content is read.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}

/// <summary>Calls animation events: a method by name on every component of an object that has it.</summary>
internal static class AnimationEvents
{
    private enum ArgumentKind { None, String, Int, Float, Bool }

    private static readonly Dictionary<(Type, string), (MethodInfo? Method, ArgumentKind Kind)> Methods = new();

    /// <summary>Calls the event's method on the object's components; false when none has it.</summary>
    public static bool Raise(SceneObject target, ClipEvent e, AnimationClip clip)
    {
        bool found = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed) continue;
            var (method, kind) = Find(c.GetType(), e.function);
            if (method == null) continue;
            found = true;
            object?[]? args = kind switch
            {
                ArgumentKind.String => e.StringArgs,
                ArgumentKind.Int => e.IntArgs,
                ArgumentKind.Float => e.FloatArgs,
                ArgumentKind.Bool => e.BoolArgs,
                _ => null,
            };
            try { method.Invoke(c, args); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"animation event {e.function} of '{clip.name}' on '{target.Name}'"); }
            catch (Exception ex) { Log.Exception(ex, $"animation event {e.function} of '{clip.name}' on '{target.Name}'"); }
        }
        if (!found && !e.WarnedNoReceiver)
        {
            e.WarnedNoReceiver = true;
            Log.Warning($"The animation event '{e.function}' of clip '{clip.name}' found no method of that name on '{target.Name}'.");
        }
        return found;
    }

    private static (MethodInfo?, ArgumentKind) Find(Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out var known)) return known;
            (MethodInfo?, ArgumentKind) result = (null, ArgumentKind.None);
            for (var t = type; t != null && t != typeof(Component) && result.Item1 == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    ArgumentKind? kind = ps.Length switch
                    {
                        0 => ArgumentKind.None,
                        1 when ps[0].ParameterType == typeof(string) => ArgumentKind.String,
                        1 when ps[0].ParameterType == typeof(int) => ArgumentKind.Int,
                        1 when ps[0].ParameterType == typeof(float) => ArgumentKind.Float,
                        1 when ps[0].ParameterType == typeof(bool) => ArgumentKind.Bool,
                        _ => null,
                    };
                    if (kind == null) continue;
                    // A method without parameters wins over overloads that take one.
                    if (result.Item1 == null || kind == ArgumentKind.None) result = (m, kind.Value);
                }
            }
            Methods[(type, name)] = result;
            return result;
        }
    }
}
