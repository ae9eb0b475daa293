using System.Diagnostics;
using System.Text;
using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// The sound switches tried in the real window as a new player would: start level 1, close the scroll, pause,
/// switch the music off and then the sound effects, quit; start again and find both still off from the very
/// start, then switch the music back on. Nobody listens here (the virtual display has no sound device), so
/// the checks read what the game reports: the mixer snapshot it moves to, with its levels, in its log, and the
/// switches stored in the data folder.
/// </summary>
public sealed class SoundWindowFixture : IDisposable
{
    public VirtualDisplay Display { get; } = new();
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "statuefall-sound-" + Guid.NewGuid().ToString("N"));
    public string Problem { get; private set; } = "";
    public string FirstRun = "", SecondRun = "";
    public bool MusicOff, EffectsOff, BothOffAtStart, MusicBackOn;
    public (int Music, int Effects) StoredAfterFirst = (-1, -1), StoredAfterSecond = (-1, -1);
    private readonly StringBuilder log = new();

    private (int X, int Y) toBattle, pause, panel, music, sound;

    public SoundWindowFixture()
    {
        Directory.CreateDirectory(Folder);
        try
        {
            Measure();
            FirstRun = Play(x =>
            {
                MusicOff = x.Toggle(music, "music off, effects on; the mixer moves to 'EffectsWithNoMusic'");
                EffectsOff = MusicOff && x.Toggle(sound, "music off, effects off; the mixer moves to 'NoMusicNoEffects'");
            }, out _);
            StoredAfterFirst = Stored();
            SecondRun = Play(x => MusicBackOn = x.Toggle(music, "music on, effects off; the mixer moves to 'MusicWithNoEffects'"), out var started);
            BothOffAtStart = started;
            StoredAfterSecond = Stored();
        }
        catch (Exception e) { Problem = e.ToString(); }
    }

    /// <summary>Where the scroll's button, the pause button, the pause panel and its two sound switches lie in the 1280 × 720 window.</summary>
    private void Measure()
    {
        Screen.Set(WindowHost.StartWidth, WindowHost.StartHeight, 96f);
        using var host = new HeadlessHost();
        Hud? hud = null;
        host.Engine.Scenes.Register("Layout", () => hud = HudBuilder.Build());
        host.LoadScene("Layout");
        host.RunFor(1f);
        Button? battle = null;
        foreach (var b in hud!.startOfGameScroll!.SceneObject.GetComponentsInChildren<Button>(true))
            if (b.SceneObject.Name == "ToBattle") battle = b;
        var menu = hud.pauseMenu!.GetComponent<PauseMenu>()!;
        toBattle = HudSpots.At(battle!);
        pause = HudSpots.At(hud.pauseButton!);
        panel = HudSpots.At(hud.pauseMenu!.FindChild("Panel")!.GetComponent<RectTransform>()!, 0.05f, 0.5f);
        music = HudSpots.At(menu.toggleMusic!);
        sound = HudSpots.At(menu.toggleSound!);
    }

    /// <summary>The two switches as the data folder holds them (-1 when absent), read the way the game reads them.</summary>
    private (int Music, int Effects) Stored()
    {
        var store = new FileSettingsStore(Path.Combine(Folder, "data", "settings.json"));
        return (store.GetInt(SoundSettingsData.MUSIC_KEY, -1), store.GetInt(SoundSettingsData.EFFECTS_KEY, -1));
    }

    /// <summary>What one run of the game does with a window: the scroll is closed, the pause screen opened.</summary>
    private sealed class Session
    {
        public required X11Session X;
        public required IntPtr Window;
        public required StringBuilder Output;

        /// <summary>Clicks a switch until the game reports the move it makes (at most three clicks, each waited for).</summary>
        public bool Toggle((int X, int Y) at, string line)
        {
            for (int attempt = 0; attempt < 3; attempt++)
            {
                X.Click(Window, at.X, at.Y);
                if (Wait(() => Text().Contains(line), 10)) return true;
            }
            return false;
        }

        public string Text()
        {
            lock (Output) return Output.ToString();
        }

        public Grab Shot() => X.Capture(Window, WindowHost.StartWidth, WindowHost.StartHeight);
    }

    private string Play(Action<Session> act, out bool bothOffAtStart)
    {
        bothOffAtStart = false;
        var output = new StringBuilder();
        Process? game = null;
        try
        {
            game = Start(output);
            using var x = new X11Session(Display.Name);
            var window = IntPtr.Zero;
            Wait(() => (window = x.FindWindow(WindowHost.Title)) != IntPtr.Zero, 60);
            if (window == IntPtr.Zero) { Problem += "no window appeared\n"; return Copy(output); }
            var session = new Session { X = x, Window = window, Output = output };

            // The stored switches reach the mixer before the match's first frame.
            string text = session.Text();
            Wait(() => (text = session.Text()).Contains("Init the asset cache"), 60);
            int snapshot = text.IndexOf("music off, effects off; the mixer moves to 'NoMusicNoEffects'", StringComparison.Ordinal);
            bothOffAtStart = snapshot >= 0 && snapshot < text.IndexOf("Init the asset cache", StringComparison.Ordinal) && text.Contains("over 0 s");

            if (!Wait(() => session.Shot().IsNear(toBattle.X, toBattle.Y, "#A8322D", 30), 90)) { Problem += "the scroll never showed\n"; return Copy(output); }
            for (int attempt = 0; attempt < 3 && session.Shot().IsNear(toBattle.X, toBattle.Y, "#A8322D", 30); attempt++)
            {
                x.Click(window, toBattle.X, toBattle.Y);
                Wait(() => !session.Shot().IsNear(toBattle.X, toBattle.Y, "#A8322D", 30), 5);
            }
            for (int attempt = 0; attempt < 3 && !session.Shot().IsNear(panel.X, panel.Y, "#2E2118", 12); attempt++)
            {
                x.Click(window, pause.X, pause.Y);
                Wait(() => session.Shot().IsNear(panel.X, panel.Y, "#2E2118", 12), 10);
            }
            if (!session.Shot().IsNear(panel.X, panel.Y, "#2E2118", 12)) { Problem += "the pause screen never showed\n"; return Copy(output); }
            act(session);
        }
        finally
        {
            if (game != null)
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit(10000);
                game.Dispose();
            }
        }
        return Copy(output);
    }

    private string Copy(StringBuilder output)
    {
        string text;
        lock (output) text = output.ToString();
        lock (log) log.AppendLine("--- run ---").Append(text);
        return text;
    }

    /// <summary>The game in capture mode, with enough frames to outlast the script (it is stopped when the script is done).</summary>
    private Process Start(StringBuilder output) =>
        DesktopProgram.StartInWindow(Display.Name, output, "--scene", "Game", "--level", "Level1", "--frames", "9000",
            "--screenshot", Path.Combine(Folder, "last.png"), "--data-dir", Path.Combine(Folder, "data"));

    private static bool Wait(Func<bool> done, double seconds)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    public string Log
    {
        get { lock (log) return Problem + "\n" + log; }
    }

    public void Dispose()
    {
        Display.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

public sealed class SoundWindowTests : IClassFixture<SoundWindowFixture>
{
    private readonly SoundWindowFixture run;

    public SoundWindowTests(SoundWindowFixture run) => this.run = run;

    [Fact]
    public void The_pause_screens_switches_silence_music_and_effects_at_once_and_are_stored()
    {
        Assert.True(run.MusicOff, "switching the music off did not move the mixer\n" + run.Log);
        Assert.True(run.EffectsOff, "switching the effects off did not move the mixer\n" + run.Log);
        Assert.Contains("(Music 0, UI 0, DEFAULT 0, DUCK1 0, DUCK2 0, DUCK3 0)", run.FirstRun);
        Assert.Equal((0, 0), run.StoredAfterFirst);
    }

    [Fact]
    public void After_a_restart_both_stay_off_from_the_start_and_the_music_switch_works_again()
    {
        Assert.True(run.BothOffAtStart, "the second run did not start with music and effects off before its first frame\n" + run.Log);
        Assert.True(run.MusicBackOn, "switching the music back on did not move the mixer\n" + run.Log);
        Assert.Equal((1, 0), run.StoredAfterSecond);
    }
}
