using System.Diagnostics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Storage;

/// <summary>
/// A program saving the settings over and over is killed (SIGKILL) at random moments, the next start going on
/// from what it finds: no kill ever leaves an empty or torn settings file or last good copy, and no save that
/// was done is lost. The runs go on until kills have also landed while the last good copy was being written.
/// </summary>
public sealed class KillTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "statuefall-kill-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    private const int MinimumRuns = 25;
    private const int MaximumRuns = 150;
    private const int KillsDuringTheCopyWanted = 3;

    [Fact]
    public void Runs_killed_at_random_points_never_tear_a_file_nor_lose_a_save()
    {
        var random = new Random(16);
        int committed = 0, killsDuringCopy = 0, runs = 0;
        bool backupMade = false;
        var lastSteps = new List<string>();
        while (runs < MinimumRuns || (killsDuringCopy < KillsDuringTheCopyWanted && runs < MaximumRuns))
        {
            runs++;
            var (lines, exitedByItself) = RunAndKill(random.Next(0, 40));
            Assert.False(exitedByItself, "the writer stopped by itself:\n" + string.Join("\n", lines));
            foreach (var line in lines)
                if (line.StartsWith("saved ", StringComparison.Ordinal)) committed = int.Parse(line[6..]);
            string last = lines.Count > 0 ? lines[^1] : "(nothing)";
            lastSteps.Add(last);
            if (last.Contains("settings.json.bak.tmp")) killsDuringCopy++;

            var store = new FileSettingsStore(FilePath, new RealFileSystem(), readOnly: true);
            Assert.Empty(store.Health.KeptAside);
            int counter = store.GetInt("counter");
            Assert.True(counter == committed || counter == committed + 1, $"run {runs}, killed at '{last}': {counter} on disk, {committed} saved");
            Assert.Equal(string.Join(",", Enumerable.Repeat(counter, 6000)), store.GetString("payload")); // as the writer makes it
            committed = counter;
            AssertSound(FilePath);
            // Once there is a last good copy, there always is one, and it is whole.
            if (File.Exists(FilePath + ".bak")) backupMade = true;
            if (backupMade) AssertSound(FilePath + ".bak");
            Assert.Empty(Directory.GetFileSystemEntries(dir, "*.damaged-*"));
        }
        Assert.True(killsDuringCopy >= KillsDuringTheCopyWanted,
            $"{runs} runs, but only {killsDuringCopy} kills while the last good copy was written; last steps: {string.Join("; ", lastSteps)}");
        Assert.True(committed > runs / 2, $"only {committed} saves in {runs} runs");
    }

    private static void AssertSound(string path)
    {
        Assert.True(File.Exists(path), Path.GetFileName(path) + " is gone");
        string text = File.ReadAllText(path);
        Assert.True(new MemorySettingsStore().TryLoad(text, out var problem), $"{Path.GetFileName(path)} is damaged ({problem}): {text.Length} characters");
    }

    /// <summary>Starts the writer, lets it save for a while once its first save is done, and kills it.</summary>
    private (List<string> Lines, bool ExitedByItself) RunAndKill(int millisecondsAfterFirstSave)
    {
        Directory.CreateDirectory(dir);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterPath());
        start.ArgumentList.Add(FilePath);
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        var firstSave = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("saved ", StringComparison.Ordinal)) firstSave.Set();
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        firstSave.Wait(TimeSpan.FromSeconds(60));
        Thread.Sleep(millisecondsAfterFirstSave);
        bool exited = process.HasExited;
        if (!exited) process.Kill();
        process.WaitForExit();
        lock (lines) return (new List<string>(lines), exited);
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>The writer program, built beside the tests' own configuration.</summary>
    private static string WriterPath()
    {
        string here = AppContext.BaseDirectory;
        string configuration = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (var d = new DirectoryInfo(here); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "tests", "settings-writer", "bin", configuration, "net10.0", "settings-writer.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("The settings-writer program was not found; build tests/settings-writer first.");
    }
}
