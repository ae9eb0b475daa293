using System.Globalization;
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
}

/// <summary>Settings kept in memory only; for tests and as a fallback.</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly SortedDictionary<string, object> Values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;

    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => Values[key] = value;

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Values[key] = value ?? "";

    public void DeleteKey(string key) => Values.Remove(key);

    public void DeleteAll() => Values.Clear();

    public virtual bool Save() => true;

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
                float f => new JsonObject { ["float"] = f },
                string s => new JsonObject { ["string"] = s },
                _ => null,
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Replaces the values with those of a text written by <see cref="Serialize"/>; false (and nothing changed) when it is damaged.</summary>
    public bool TryLoad(string text)
    {
        var parsed = new SortedDictionary<string, object>(StringComparer.Ordinal);
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) return false;
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 1) return false;
                var (kind, value) = entry.First();
                switch (kind)
                {
                    case "int": parsed[key] = value!.GetValue<int>(); break;
                    case "float": parsed[key] = value!.GetValue<float>(); break;
                    case "string": parsed[key] = value!.GetValue<string>(); break;
                    default: return false;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            return false;
        }
        Values.Clear();
        foreach (var (k, v) in parsed) Values[k] = v;
        return true;
    }
}

/// <summary>How the file store touches the disk; tests put in one that fails halfway.</summary>
public interface ISettingsFileSystem
{
    bool Exists(string path);
    string ReadAllText(string path);
    void WriteAndFlush(string path, string text);
    void Move(string from, string to);
    void Copy(string from, string to);
}

public sealed class RealFileSystem : ISettingsFileSystem
{
    public bool Exists(string path) => File.Exists(path);
    public string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public void WriteAndFlush(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        var bytes = Encoding.UTF8.GetBytes(text);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);
    public void Copy(string from, string to) => File.Copy(from, to, overwrite: true);
}

/// <summary>
/// The settings store of the desktop game: one file in the user's data folder. A save writes a temporary
/// file, flushes it to disk and renames it over the old one (which is kept as the last good copy first),
/// so a crash mid-save leaves the old or the new contents, never a broken file. A file that cannot be read
/// is kept aside under a new name with a log line, and the last good copy is used.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    private readonly ISettingsFileSystem fs;

    public FileSettingsStore(string path, ISettingsFileSystem? fileSystem = null)
    {
        FilePath = path;
        fs = fileSystem ?? new RealFileSystem();
        Load();
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";

    private void Load()
    {
        if (TryLoadFile(FilePath)) return;
        if (fs.Exists(FilePath))
        {
            string aside = FilePath + ".damaged-" + WallClock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { fs.Move(FilePath, aside); Log.Error($"The settings file could not be read; it was kept as '{aside}'."); }
            catch (Exception e) { Log.Error($"The settings file could not be read nor moved aside: {e.Message}"); }
        }
        if (TryLoadFile(BackupPath))
        {
            Log.Warning("Settings were restored from the last good copy.");
            return;
        }
        if (fs.Exists(BackupPath)) Log.Error("The last good copy of the settings could not be read either; starting with empty settings.");
    }

    private bool TryLoadFile(string path)
    {
        if (!fs.Exists(path)) return false;
        try { return TryLoad(fs.ReadAllText(path)); }
        catch (IOException e) { Log.Error($"Cannot read '{path}': {e.Message}"); return false; }
    }

    public override bool Save()
    {
        string text = Serialize();
        try
        {
            fs.WriteAndFlush(TempPath, text);
            if (fs.Exists(FilePath)) fs.Copy(FilePath, BackupPath);
            fs.Move(TempPath, FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved: {e.Message}");
            return false;
        }
    }

    /// <summary>The data folder: the command-line choice, else STATUEFALL_DATA_DIR, else the XDG data folder.</summary>
    public static string DataDirectory(string? fromCommandLine)
    {
        if (!string.IsNullOrEmpty(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var env = Environment.GetEnvironmentVariable("STATUEFALL_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, "statuefall");
    }
}
