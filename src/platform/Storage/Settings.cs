using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Statuefall.Platform;

/// <summary>The settings store: integers, floats and texts by key. A key holds one kind; reading it as another gives the default.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes the values out; true when they are safely stored.</summary>
    bool Save();

    IEnumerable<string> Keys { get; }

    /// <summary>What went wrong with storage in this run: saves that failed, damaged texts kept aside.</summary>
    SettingsHealth Health { get; }

    /// <summary>The text a key held in the last good copy of the store, for a stored record found damaged; false when there is none.</summary>
    bool TryGetLastGood(string key, out string value);
}

/// <summary>The store the game uses; an in-memory one until the host puts the file store in.</summary>
public static class Settings
{
    public static ISettingsStore Store { get; set; } = new MemorySettingsStore();

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static bool Save() => Store.Save();
    public static SettingsHealth Health => Store.Health;
}

/// <summary>
/// How storage has fared in this run, for the player's notice and the headless summary: whether the last
/// save succeeded (and why not), whether the store may not write at all (another copy of the game holds the
/// data folder), and which damaged stored texts were kept aside. While a damaged record has been reset and
/// the player has not been told, the file store keeps its last good copy as it is.
/// </summary>
public sealed class SettingsHealth
{
    private readonly List<string> keptAside = new();

    /// <summary>Raised on the first failed save after a good one, on every text kept aside, and when the store turns read-only.</summary>
    public event Action? Changed;

    /// <summary>The store writes nothing: another copy of the game holds the data folder.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>Why the last save failed; none when it succeeded (or there was none yet).</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Saves that failed in this run.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>Whether what the game holds now is on disk: false after a failed save until one succeeds, and always while read-only.</summary>
    public bool ProgressKept => !ReadOnly && SaveProblem == null;

    /// <summary>What was kept aside in this run, as sentences for the log and the notice.</summary>
    public IReadOnlyList<string> KeptAside => keptAside;

    /// <summary>A damaged record was reset and the player has not been told yet: the last good copy must not be replaced.</summary>
    public bool HoldLastGoodCopy { get; private set; }

    public void ReportReadOnly(string problem)
    {
        ReadOnly = true;
        SaveProblem = problem;
        Raise();
    }

    public void ReportSaveFailed(string problem)
    {
        bool first = SaveProblem == null;
        SaveProblem = problem;
        FailedSaves++;
        if (first) Raise();
    }

    public void ReportSaveSucceeded()
    {
        if (!ReadOnly) SaveProblem = null;
    }

    /// <summary>A damaged stored text was kept aside; <paramref name="reset"/> when nothing good replaced it (its owner starts afresh).</summary>
    public void ReportKeptAside(string description, bool reset)
    {
        keptAside.Add(description);
        if (reset) HoldLastGoodCopy = true;
        Raise();
    }

    /// <summary>The player has been told what went wrong; the store's next save may replace its last good copy again.</summary>
    public void Acknowledge() => HoldLastGoodCopy = false;

    private void Raise()
    {
        try { Changed?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Reporting the state of the saved progress"); }
    }
}

/// <summary>Settings kept in memory only; for tests and as a fallback. The secured store's key is held apart from the values.</summary>
public class MemorySettingsStore : ISettingsStore, ISecuredKeyHolder
{
    protected readonly SortedDictionary<string, object> Values = new(StringComparer.Ordinal);
    private string? cipherKey;

    public virtual string? ReadCipherKey() => cipherKey;

    public virtual bool WriteCipherKey(string key)
    {
        cipherKey = key;
        return true;
    }

    public SettingsHealth Health { get; } = new();

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;

    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    /// <summary>Stores a float; one that is not finite is stored as the nearest finite value (NaN as 0), so every save can write it.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"The setting \"{key}\" was given {value}; it is stored as a finite number.");
            value = float.IsNaN(value) ? 0f : float.IsPositiveInfinity(value) ? float.MaxValue : float.MinValue;
        }
        Values[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Values[key] = WellFormed(value ?? "");

    public void DeleteKey(string key) => Values.Remove(key);

    public void DeleteAll() => Values.Clear();

    public virtual bool Save() => true;

    /// <summary>A store in memory has no older copy.</summary>
    public virtual bool TryGetLastGood(string key, out string value)
    {
        value = "";
        return false;
    }

    public IEnumerable<string> Keys => Values.Keys;

    /// <summary>The values as a JSON text: {"key": {"int": 1}, ...}.</summary>
    public string Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, value) in Values)
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = float.IsFinite(f) ? f : 0f },
                string s => new JsonObject { ["string"] = s },
                _ => null,
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Replaces the values with those of a text written by <see cref="Serialize"/>; false (and nothing changed) when it is damaged.</summary>
    public bool TryLoad(string text) => TryLoad(text, out _);

    /// <summary>
    /// Replaces the values with those of a text written by <see cref="Serialize"/>. A text that is not such a
    /// record — not JSON, a key or kind written twice, an entry that is not one value of its kind, a float
    /// beyond the range of floats, a text that does not decode — is damaged: false with the reason, and
    /// nothing is changed.
    /// </summary>
    public bool TryLoad(string text, out string problem)
    {
        var parsed = Parse(text, out problem);
        if (parsed == null) return false;
        Values.Clear();
        foreach (var (k, v) in parsed) Values[k] = v;
        return true;
    }

    private static readonly JsonDocumentOptions StrictDocument = new() { AllowDuplicateProperties = false };

    internal static SortedDictionary<string, object>? Parse(string text, out string problem)
    {
        var parsed = new SortedDictionary<string, object>(StringComparer.Ordinal);
        try
        {
            if (JsonNode.Parse(text, null, StrictDocument) is not JsonObject root)
            {
                problem = "it is not a JSON object";
                return null;
            }
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 1)
                {
                    problem = $"the entry \"{key}\" is not one value of a kind";
                    return null;
                }
                var (kind, value) = entry.First();
                switch (kind)
                {
                    case "int": parsed[key] = value!.GetValue<int>(); break;
                    case "float":
                        float f = (float)value!.GetValue<double>();
                        if (!float.IsFinite(f))
                        {
                            problem = $"the float \"{key}\" is out of range";
                            return null;
                        }
                        parsed[key] = f;
                        break;
                    case "string": parsed[key] = WellFormed(value!.GetValue<string>()); break;
                    default:
                        problem = $"the entry \"{key}\" has an unknown kind \"{kind}\"";
                        return null;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or ArgumentException)
        {
            problem = e is JsonException ? "it is not valid JSON: " + e.Message : "it holds a value of the wrong form: " + e.Message;
            return null;
        }
        problem = "";
        return parsed;
    }

    /// <summary>The text with any unpaired surrogate replaced, so it can always be written as JSON.</summary>
    internal static string WellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            var fixedText = new StringBuilder(text.Length);
            for (int j = 0; j < text.Length; j++)
            {
                char d = text[j];
                if (char.IsHighSurrogate(d) && j + 1 < text.Length && char.IsLowSurrogate(text[j + 1])) { fixedText.Append(d).Append(text[++j]); }
                else fixedText.Append(char.IsSurrogate(d) ? '\uFFFD' : d);
            }
            return fixedText.ToString();
        }
        return text;
    }
}
