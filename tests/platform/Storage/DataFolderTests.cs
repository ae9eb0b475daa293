/*
 * Checks DataFolder on the real disk: Check returns null for a usable folder or else a text naming
 * the problem, and TryLock returns a holder, or null while another has the lock. Every test gets
 * its own temporary folder, named by a fresh GUID, which the constructor makes and Dispose
 * deletes.
 */
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "statuefall-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Gives the read-only subfolder its owner rights back, so that the deletion can go through
        // it. Unix modes cannot be set on Windows.
        if (!OperatingSystem.IsWindows())
            foreach (var sub in Directory.GetDirectories(dir)) File.SetUnixFileMode(sub, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_folder_fit_for_the_data_is_made_and_one_that_is_not_says_why()
    {
        string fresh = Path.Combine(dir, "a", "b");
        // Neither "a" nor "b" exists yet, so Check must make the parents too.
        Assert.Null(DataFolder.Check(fresh));
        Assert.True(Directory.Exists(fresh));
        Assert.Empty(Directory.GetFileSystemEntries(fresh)); // the write test leaves nothing behind

        string file = Path.Combine(dir, "file");
        File.WriteAllText(file, "");
        Assert.Contains("is a file, not a folder", DataFolder.Check(file));
        Assert.Contains("cannot be created", DataFolder.Check(Path.Combine(file, "inside")));

        if (OperatingSystem.IsWindows()) return;
        string locked = Path.Combine(dir, "read-only");
        Directory.CreateDirectory(locked);
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        bool writableAnyway = CanWrite(locked); // the superuser writes everywhere
        string? problem = DataFolder.Check(locked);
        if (writableAnyway) Assert.Null(problem);
        else Assert.Contains("cannot be written", problem);
    }

    /// <summary>
    /// Answers false just for refused access; another failure, such as a full disk, fails the test.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
    }

    [Fact]
    public void One_holder_of_the_lock_at_a_time_until_it_lets_go()
    {
        var first = DataFolder.TryLock(dir);
        Assert.NotNull(first);
        Assert.Null(DataFolder.TryLock(dir));
        first!.Dispose();
        // The using releases the lock before Dispose deletes the folder.
        using var again = DataFolder.TryLock(dir);
        Assert.NotNull(again);
    }
}
