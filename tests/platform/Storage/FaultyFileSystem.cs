using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Storage;

/// <summary>
/// The real disk, with faults on demand: the n-th write or rename can stop the process's work there (a
/// write leaves half its text behind first, as a kill mid-write would), and reads of chosen files can fail.
/// </summary>
public sealed class FaultyFileSystem : ISettingsFileSystem
{
    private readonly RealFileSystem real = new();

    /// <summary>Thrown where the simulated crash stops the save.</summary>
    public sealed class Crash : IOException
    {
        public Crash(string what) : base("crashed during " + what) { }
    }

    /// <summary>The index (from 0) of the write, rename or flush that crashes; none crashes while negative.</summary>
    public int CrashAt { get; set; } = -1;

    /// <summary>Writes, renames and flushes done so far.</summary>
    public int Steps { get; private set; }

    /// <summary>Every write and rename fails with this (a full disk, a read-only folder).</summary>
    public Exception? FailWrites { get; set; }

    /// <summary>Reads of files whose name ends with a key fail with its exception.</summary>
    public Dictionary<string, Exception> FailReads { get; } = new();

    public List<string> Log { get; } = new();

    private void Step(string what)
    {
        Log.Add(what);
        if (FailWrites != null) throw FailWrites;
        if (Steps++ == CrashAt) throw new Crash(what);
    }

    public StoredFileKind KindOf(string path) => real.KindOf(path);

    public string ReadAllText(string path)
    {
        foreach (var (ending, fault) in FailReads)
            if (path.EndsWith(ending, StringComparison.Ordinal)) throw fault;
        return real.ReadAllText(path);
    }

    public void WritePrivate(string path, string text)
    {
        if (FailWrites != null) throw FailWrites;
        if (Steps == CrashAt)
        {
            File.WriteAllText(path, text[..(text.Length / 2)]);
            Step("write " + Path.GetFileName(path));
        }
        Step("write " + Path.GetFileName(path));
        real.WritePrivate(path, text);
    }

    public void Rename(string from, string to)
    {
        Step($"rename {Path.GetFileName(from)} {Path.GetFileName(to)}");
        real.Rename(from, to);
    }

    public void MoveAside(string from, string to) => real.MoveAside(from, to);

    public void FlushFolder(string folder)
    {
        Step("flush folder");
        real.FlushFolder(folder);
    }
}
