using System.Runtime.InteropServices;
using System.Text;

namespace Statuefall.Platform;

/// <summary>
/// The data folder: where the settings, the secured store's key, the log and the analytics log live. It is
/// created private to the user (0700, its files 0600). One copy of the game holds it at a time through a
/// lock file; a second copy on the same folder runs without saving.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "STATUEFALL_DATA_DIR";
    public const string LockFileName = "statuefall.lock";
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "statuefall.log";

    private const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The data folder: the command-line choice, else STATUEFALL_DATA_DIR, else the XDG data folder.</summary>
    public static string Resolve(string? fromCommandLine)
    {
        if (!string.IsNullOrEmpty(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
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

    /// <summary>Creates the folder (and any missing parents) private to the user; an existing folder keeps its rights.</summary>
    public static void CreatePrivate(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, PrivateFolderMode);
    }

    /// <summary>
    /// Makes sure the folder can hold the game's data: it is created when missing; a file in its place, or a
    /// folder that cannot be written, gives the reason (none when it is fit).
    /// </summary>
    public static string? Check(string folder)
    {
        if (File.Exists(folder)) return $"the data folder '{folder}' is a file, not a folder";
        try { CreatePrivate(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the data folder '{folder}' cannot be created: {e.Message}";
        }
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            WritePrivate(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{folder}' cannot be written: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Takes the folder's lock; none when another copy of the game holds it. The lock lasts until the handle is
    /// disposed or the process ends (however it ends).
    /// </summary>
    public static IDisposable? TryLock(string folder)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFileMode;
        try { return new FileStream(Path.Combine(folder, LockFileName), options); }
        catch (IOException) { return null; }
    }

    /// <summary>Writes a fresh file readable only by the user and flushes it to the disk.</summary>
    public static void WritePrivate(string path, string text)
    {
        if (File.Exists(path)) File.Delete(path); // a fresh file, so it takes the private rights
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFileMode;
        using var stream = new FileStream(path, options);
        var bytes = Encoding.UTF8.GetBytes(text);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Opens a file for appending, created private to the user when new.</summary>
    public static FileStream OpenPrivateAppend(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFileMode;
        return new FileStream(path, options);
    }

    private static bool folderFlushUnavailable;

    /// <summary>Flushes a folder's entries to the disk, so a rename inside it survives a power cut; a no-op where that is not possible.</summary>
    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows() || folderFlushUnavailable) return;
        try
        {
            int fd = NativeFiles.open(folder, 0);
            if (fd < 0) return;
            NativeFiles.fsync(fd);
            NativeFiles.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            folderFlushUnavailable = true;
            Log.Warning("Folders cannot be flushed to disk on this system; saves rely on the file flush alone.");
        }
    }

    private static class NativeFiles
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
