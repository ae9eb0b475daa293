namespace Statuefall.Platform;

/// <summary>
/// The named sorting layers, back to front. Every world drawing sorts first by its layer's place in this
/// list. The game may add layers of its own; a name that is not in the list draws in "Default" and is
/// reported once.
/// </summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Middleground = "Middleground";
    public const string Default = "Default";
    public const string Stage = "Stage";
    public const string Foreground = "Foreground";
    public const string Effects = "Effects";
    public const string UI = "UI";

    private static readonly string[] Defaults = { Background, Middleground, Default, Stage, Foreground, Effects, UI };
    private static readonly object Gate = new();
    private static readonly List<string> Names = new(Defaults);
    private static readonly Dictionary<string, int> Indices = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    static SortingLayers() => Reindex();

    /// <summary>Bumped whenever the list changes, so that renderers can cache their layer's place.</summary>
    public static int Version { get; private set; }

    /// <summary>The layer names, back to front.</summary>
    public static IReadOnlyList<string> All => Names;

    public static int Count => Names.Count;

    public static int DefaultIndex { get; private set; }

    /// <summary>Whether a layer of that name exists.</summary>
    public static bool Exists(string name)
    {
        lock (Gate) return Indices.ContainsKey(name);
    }

    /// <summary>The place of a layer (0 is drawn first). An unknown name logs once and gives the place of "Default".</summary>
    public static int IndexOf(string? name)
    {
        lock (Gate)
        {
            if (string.IsNullOrEmpty(name)) return DefaultIndex;
            if (Indices.TryGetValue(name, out int index)) return index;
            if (Reported.Add(name)) Log.Warning($"There is no sorting layer called '{name}'; it draws in \"{Default}\".");
            return DefaultIndex;
        }
    }

    /// <summary>Adds a layer in front of every existing one (or before another layer); nothing happens if it exists.</summary>
    public static void Add(string name, string? before = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sorting layer needs a name.", nameof(name));
        lock (Gate)
        {
            if (Indices.ContainsKey(name)) return;
            int at = Names.Count;
            if (before != null)
            {
                if (!Indices.TryGetValue(before, out at))
                {
                    Log.Warning($"Sorting layer '{name}' was to go before '{before}', which does not exist; it goes in front.");
                    at = Names.Count;
                }
            }
            Names.Insert(at, name);
            Reported.Remove(name);
            Reindex();
        }
    }

    /// <summary>Back to the built-in layers (for tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Names.Clear();
            Names.AddRange(Defaults);
            Reported.Clear();
            Reindex();
        }
    }

    private static void Reindex()
    {
        Indices.Clear();
        for (int i = 0; i < Names.Count; i++) Indices[Names[i]] = i;
        DefaultIndex = Indices[Default];
        Version++;
    }
}
