using System.Globalization;
using System.Text;

namespace Statuefall.Platform;

/// <summary>What stands at a path, told without opening it.</summary>
public enum StoredFileKind { Missing, File, Folder }

/// <summary>How the file store touches the disk; tests put in one that fails or stops halfway.</summary>
public interface ISettingsFileSystem
{
    StoredFileKind KindOf(string path);

    /// <summary>
    /// The text of a file. Only a file with contents is opened: an empty length (an empty file, but also a
    /// named pipe or a device, which could block or never end) reads as "" without opening it, and a file
    /// larger than any settings file throws an <see cref="IOException"/>.
    /// </summary>
    string ReadAllText(string path);

    /// <summary>Writes a fresh file private to the user and flushes it to the disk.</summary>
    void WritePrivate(string path, string text);

    /// <summary>Renames a file over another in one step.</summary>
    void Rename(string from, string to);

    /// <summary>Moves a file or folder out of the way, to a name that is not taken.</summary>
    void MoveAside(string from, string to);

    /// <summary>Flushes a folder's entries (after a rename inside it).</summary>
    void FlushFolder(string folder);

    bool Exists(string path) => KindOf(path) != StoredFileKind.Missing;
}

public sealed class RealFileSystem : ISettingsFileSystem
{
    /// <summary>No settings file the game writes comes near this.</summary>
    public const long MaxFileSize = 64L * 1024 * 1024;

    public StoredFileKind KindOf(string path) =>
        Directory.Exists(path) ? StoredFileKind.Folder : File.Exists(path) ? StoredFileKind.File : StoredFileKind.Missing;

    public string ReadAllText(string path)
    {
        long length = new FileInfo(path).Length;
        if (length == 0) return "";
        if (length > MaxFileSize) throw new IOException($"'{path}' is {length} bytes long, larger than any settings file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        return new UTF8Encoding(false, true).GetString(buffer, 0, read);
    }

    public void WritePrivate(string path, string text) => DataFolder.WritePrivate(path, text);

    public void Rename(string from, string to) => File.Move(from, to, overwrite: true);

    public void MoveAside(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    public void FlushFolder(string folder) => DataFolder.Flush(folder);
}

/// <summary>
/// The settings store of the desktop game: one file in the user's data folder, and its last good copy.
/// A save writes a temporary file, flushes it to disk and renames it over the old one; the last good copy
/// (the state of the previous save) is written the same way before, and the folder is flushed, so a crash
/// at any moment leaves the old or the new contents of each file, never a torn or empty one. A file that
/// cannot be read — damaged, unreadable, a folder or a pipe in its place — is kept aside under a new name
/// with a log line, and the last good copy is used. A record found damaged inside a sound file can be taken
/// from the last good copy (<see cref="TryGetLastGood"/>). While a damaged record has been reset and the
/// player not told, saves leave the last good copy as it is. A read-only store (another copy of the game
/// holds the folder) reads but never writes. The secured store's key lives apart, in its own private file.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    public const string BackupSuffix = ".bak";
    public const string KeyFileName = "settings.key";

    private readonly ISettingsFileSystem fs;
    /// <summary>The text of the last sound state on disk (read at start or last saved); the next save makes it the last good copy.</summary>
    private string? lastGoodText;
    /// <summary>Whether the main file holds <see cref="lastGoodText"/> (so an unchanged save need not write).</summary>
    private bool mainHoldsLastGood;
    /// <summary>The last good copy as it was at start (a damaged record is taken from here); none when the store holds it already.</summary>
    private SortedDictionary<string, object>? backupValues;
    /// <summary>Records of the file that did not read at start, by key, with their text: while one is still stored, the last good copy is kept as it is.</summary>
    private readonly Dictionary<string, string> suspectRecords = new(StringComparer.Ordinal);
    /// <summary>Whether <see cref="lastGoodText"/> holds none of the suspect records (only such a state may become the last good copy).</summary>
    private bool lastGoodSound = true;
    private string? keyText;
    private bool keyRead;

    public FileSettingsStore(string path, ISettingsFileSystem? fileSystem = null, bool readOnly = false)
    {
        FilePath = Path.GetFullPath(path);
        fs = fileSystem ?? new RealFileSystem();
        if (readOnly) Health.ReportReadOnly($"another copy of the game is using the data folder '{Folder}'");
        else
        {
            try { DataFolder.CreatePrivate(Folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"The data folder '{Folder}' cannot be created: {e.Message}"); }
        }
        Load();
    }

    public string FilePath { get; }
    public string Folder => Path.GetDirectoryName(FilePath)!;
    public string BackupPath => FilePath + BackupSuffix;
    public string KeyPath => Path.Combine(Folder, KeyFileName);
    private string TempPath => FilePath + ".tmp";
    private string BackupTempPath => BackupPath + ".tmp";

    /// <summary>True when this store never writes (another copy of the game holds the data folder).</summary>
    public bool ReadOnly => Health.ReadOnly;

    private void Load()
    {
        bool mainSound = TryRead(FilePath, out var text, out var problem) && TryLoad(text, out problem);
        if (mainSound)
        {
            lastGoodText = text;
            mainHoldsLastGood = true;
        }
        else if (fs.Exists(FilePath)) KeepAside(FilePath, "The settings file", problem);

        // The last good copy is read either way: in place of a damaged file, as the source of damaged records,
        // and so that a damaged copy is kept aside now rather than found when it is needed.
        if (TryRead(BackupPath, out var backup, out var backupProblem) && Parse(backup, out backupProblem) is { } values)
        {
            if (mainSound)
            {
                backupValues = values;
                FindSuspectRecords();
                return;
            }
            TryLoad(backup);
            lastGoodText = backup; // what the store holds now: there is nothing older to fall back on
            if (fs.Exists(FilePath) || Health.KeptAside.Count > 0) Log.Warning("Settings were restored from the last good copy.");
            return;
        }
        if (!fs.Exists(BackupPath)) return;
        KeepAside(BackupPath, "The last good copy of the settings", backupProblem);
        if (!mainSound) Log.Error("No readable settings are left; starting with empty settings.");
    }

    /// <summary>
    /// Notes the texts of the file that look like stored records ("{...}") but do not read as one. Their owners
    /// find them when they read them, and may take the copy from the last good copy; until then the last good
    /// copy must not be replaced by one that holds the damage too.
    /// </summary>
    private void FindSuspectRecords()
    {
        foreach (var (key, value) in Values)
            if (value is string text && text.TrimStart().StartsWith('{') && !StoredJson.TryParseObject(text, out _, out _))
                suspectRecords[key] = text;
        lastGoodSound = suspectRecords.Count == 0;
        if (suspectRecords.Count > 0)
            Log.Warning($"Stored records that do not read: {string.Join(", ", suspectRecords.Keys)}; the last good copy is kept as it is until they are dealt with.");
    }

    /// <summary>Whether a save may make the previous state the last good copy.</summary>
    private bool MayReplaceLastGoodCopy()
    {
        if (suspectRecords.Count > 0)
            foreach (var (key, text) in suspectRecords.ToArray())
                if (!Values.TryGetValue(key, out var now) || !Equals(now, text)) suspectRecords.Remove(key);
        return suspectRecords.Count == 0 && !Health.HoldLastGoodCopy;
    }

    /// <summary>Reads a file if it is there and readable; false with the reason otherwise (absent is "it is missing").</summary>
    private bool TryRead(string path, out string text, out string problem)
    {
        text = "";
        switch (fs.KindOf(path))
        {
            case StoredFileKind.Missing: problem = "it is missing"; return false;
            case StoredFileKind.Folder: problem = "a folder stands in its place"; return false;
        }
        try
        {
            text = fs.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            problem = "it cannot be read: " + e.Message;
            return false;
        }
        if (text.Length == 0)
        {
            problem = "it is empty (or not a regular file)";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>Moves a damaged file out of the way under a stamped name that no earlier one has taken, and says so.</summary>
    private void KeepAside(string path, string what, string problem)
    {
        if (ReadOnly)
        {
            Log.Error($"{what} '{path}' could not be read ({problem}); it is left as it is (this copy of the game does not write).");
            Health.ReportKeptAside($"{what} was damaged ({problem}); it was left as it is.", reset: false);
            return;
        }
        string stamp = WallClock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = path + StoredJson.DamagedSuffix + stamp;
        for (int n = 2; fs.Exists(aside); n++) aside = path + StoredJson.DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            fs.MoveAside(path, aside);
            fs.FlushFolder(Folder);
            Log.Error($"{what} could not be read ({problem}); it was kept as '{aside}'.");
            Health.ReportKeptAside($"{what} was damaged ({problem}); it was kept as '{Path.GetFileName(aside)}'.", reset: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what} could not be read ({problem}) nor moved aside: {e.Message}");
            Health.ReportKeptAside($"{what} was damaged ({problem}) and could not be moved aside.", reset: false);
        }
    }

    public override bool TryGetLastGood(string key, out string value)
    {
        value = "";
        if (backupValues != null && backupValues.TryGetValue(key, out var v) && v is string s)
        {
            value = s;
            return true;
        }
        return false;
    }

    public override bool Save()
    {
        if (ReadOnly)
        {
            Health.ReportSaveFailed(Health.SaveProblem ?? "this copy of the game does not write");
            return false;
        }
        string text = Serialize();
        if (mainHoldsLastGood && text == lastGoodText)
        {
            Health.ReportSaveSucceeded();
            return true;
        }
        try
        {
            bool mayReplace = MayReplaceLastGoodCopy();
            fs.WritePrivate(TempPath, text);
            if (lastGoodText != null && mayReplace && lastGoodSound)
            {
                // The state of the previous save becomes the last good copy, written the same careful way.
                fs.WritePrivate(BackupTempPath, lastGoodText);
                fs.Rename(BackupTempPath, BackupPath);
            }
            fs.Rename(TempPath, FilePath);
            fs.FlushFolder(Folder);
            lastGoodText = text;
            lastGoodSound = suspectRecords.Count == 0;
            mainHoldsLastGood = true;
            Health.ReportSaveSucceeded();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved: {e.Message}");
            Health.ReportSaveFailed(e.Message);
            return false;
        }
    }

    // ---- the secured store's key ----

    public override string? ReadCipherKey()
    {
        if (keyRead) return keyText;
        keyRead = true;
        switch (fs.KindOf(KeyPath))
        {
            case StoredFileKind.Missing: return keyText = null;
            case StoredFileKind.Folder:
                Log.Error($"A folder stands where the secured store's key '{KeyPath}' should be; enciphered values cannot be read.");
                return keyText = null;
        }
        try
        {
            string text = fs.ReadAllText(KeyPath).Trim();
            if (text.Length == 0) Log.Error($"The secured store's key '{KeyPath}' is empty; enciphered values cannot be read.");
            return keyText = text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Log.Error($"The secured store's key '{KeyPath}' cannot be read: {e.Message}");
            return keyText = null;
        }
    }

    public override bool WriteCipherKey(string key)
    {
        keyText = key;
        keyRead = true;
        if (ReadOnly) return false;
        // A key file that exists but could not be read is never replaced: values enciphered with it would be lost for good.
        if (fs.Exists(KeyPath)) return false;
        try
        {
            fs.WritePrivate(KeyPath + ".tmp", key);
            fs.Rename(KeyPath + ".tmp", KeyPath);
            fs.FlushFolder(Folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The secured store's key could not be written to '{KeyPath}': {e.Message}");
            return false;
        }
    }

    /// <summary>The data folder: the command-line choice, else STATUEFALL_DATA_DIR, else the XDG data folder.</summary>
    public static string DataDirectory(string? fromCommandLine) => DataFolder.Resolve(fromCommandLine);
}
