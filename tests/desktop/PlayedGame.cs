using System.Diagnostics;
using System.Text;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// The game started in the real window on a level for a scripted player: capture mode with enough frames to
/// outlast the script (it is stopped when the script is done), its own data folder, and its output gathered
/// for the failure report.
/// </summary>
public sealed class PlayedGame : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder log = new();

    public PlayedGame(VirtualDisplay display, string folder, string level, params string[] extra)
    {
        var args = new List<string> { "--scene", "Game", "--level", level, "--frames", "90000", "--screenshot", Path.Combine(folder, "last.png"), "--data-dir", Path.Combine(folder, "data") };
        args.AddRange(extra);
        process = DesktopProgram.StartInWindow(display.Name, log, args.ToArray());
    }

    public string Log { get { lock (log) return log.ToString(); } }

    /// <summary>
    /// Starts the game on a level (with any further options), waits (up to a minute) for its window and plays a script against it with the
    /// display, the window and a way to read the window back; then stops the game. Gives what went wrong ("" when
    /// nothing did: the script's own answer, or the error it raised) and the game's output.
    /// </summary>
    public static (string Problem, string Log) Play(VirtualDisplay display, string folder, string level, Func<X11Session, IntPtr, Func<Grab>, string> script, params string[] extra)
    {
        using var game = new PlayedGame(display, folder, level, extra);
        string problem;
        try
        {
            using var x = new X11Session(display.Name);
            var window = Wait(() => x.FindWindow(WindowHost.Title), w => w != IntPtr.Zero, 60);
            problem = window == IntPtr.Zero ? "no window appeared"
                : script(x, window, () => x.Capture(window, WindowHost.StartWidth, WindowHost.StartHeight));
        }
        catch (Exception e) { problem = e.ToString(); }
        return (problem, game.Log);
    }

    /// <summary>
    /// A script that notes its pictures as it goes: they are written as "prefix-name.ppm" to the folder in
    /// STATUEFALL_KEEP_SHOTS, when it is set, once the script is done (or has failed).
    /// </summary>
    public static Func<X11Session, IntPtr, Func<Grab>, string> KeepingShots(string prefix,
        Func<X11Session, IntPtr, Func<Grab>, List<(string Name, Grab Shot)>, string> play) => (x, window, shot) =>
    {
        var shots = new List<(string Name, Grab Shot)>();
        try { return play(x, window, shot, shots); }
        finally
        {
            var keep = Environment.GetEnvironmentVariable("STATUEFALL_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var (name, grab) in shots) grab.Save(Path.Combine(keep, prefix + "-" + name + ".ppm"));
            }
        }
    };

    /// <summary>Reads a value again and again (every 0.1 s) until it is what is waited for or the time is up; the last value read.</summary>
    public static T Wait<T>(Func<T> read, Func<T, bool> done, double seconds)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var value = read();
        while (!done(value) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(100);
            value = read();
        }
        return value;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10000);
        process.Dispose();
    }
}
