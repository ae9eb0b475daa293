using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>Where the HUD's widgets lie in the 1280 × 720 window (pixels from the top left), as its layout puts them.</summary>
public sealed class HudSpots
{
    public (int X, int Y) ToBattle, Parchment, BuildZurarozuvu, CancelZurarozuvu, BadgeZurarozuvu, CancelMiner, Pause, PausePanel;

    /// <summary>Lays the HUD out headless on a 1280 × 720 screen with level 1's two build buttons shown.</summary>
    public static HudSpots Measure()
    {
        Screen.Set(WindowHost.StartWidth, WindowHost.StartHeight, 96f);
        using var host = new HeadlessHost();
        Hud? hud = null;
        host.Engine.Scenes.Register("Layout", () => hud = HudBuilder.Build());
        host.LoadScene("Layout");
        // The screens pop in when shown: measure them once they stand at their full size.
        host.RunFor(1f);
        var h = hud!;
        h.unitBuildButtons[0].SceneObject.SetActive(true);
        h.unitBuildButtons[1].SceneObject.SetActive(true);
        h.unitBuildButtons[0].SceneObject.Parent!.GetComponent<HorizontalLayoutGroup>()!.Rebuild();
        var sword = h.unitBuildButtons[1].GetComponent<HudUnitButton>()!;
        var miner = h.unitBuildButtons[0].GetComponent<HudUnitButton>()!;
        Button? toBattle = null;
        foreach (var b in h.startOfGameScroll!.SceneObject.GetComponentsInChildren<Button>(true))
            if (b.SceneObject.Name == "ToBattle") toBattle = b;
        return new HudSpots
        {
            ToBattle = At(toBattle!),
            // The scroll's paper beside its text.
            Parchment = At(toBattle!.SceneObject.Parent!.GetComponent<RectTransform>()!, 0.03f, 0.5f),
            BuildZurarozuvu = At(h.unitBuildButtons[1]),
            // Below the cross of the cancel mark, on its red disc.
            CancelZurarozuvu = At(sword.cancelButton!, 0.5f, 0.22f),
            BadgeZurarozuvu = Edge(sword.queueCount!.SceneObject.Parent!.GetComponent<RectTransform>()!),
            CancelMiner = At(miner.cancelButton!, 0.5f, 0.22f),
            Pause = At(h.pauseButton!),
            // The panel's face beside its rows of switches.
            PausePanel = At(h.pauseMenu!.FindChild("Panel")!.GetComponent<RectTransform>()!, 0.05f, 0.5f),
        };
    }

    internal static (int X, int Y) At(Component widget, float fx = 0.5f, float fy = 0.5f)
    {
        var rt = widget as RectTransform ?? widget.SceneObject.GetComponent<RectTransform>()!;
        var r = rt.ScreenRect;
        var p = new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
        return ((int)p.X, WindowHost.StartHeight - 1 - (int)p.Y);
    }

    // A point on the badge's ring, beside its number.
    private static (int, int) Edge(RectTransform ring) => At(ring, 0.5f, 0.12f);
}

/// <summary>
/// One match played in the real window by a scripted player: the pointer closes the start-of-level scroll,
/// taps a build button with no pause between press and release, clicks it once more, watches the field,
/// pauses with the pause button, and closes and opens the pause screen with quick taps of Escape. The window
/// is read back from the display at each step, and each step waits until the window shows what it is after
/// (or gives up after a generous time); the checks below look at what was seen.
/// </summary>
public sealed class HudWindowFixture : SceneCapture
{
    public HudSpots Spots { get; }
    public string Problem { get; private set; } = "";
    public Grab? BeforeClose, Tapped, Queued, PausedA, PausedB;
    public int MarchDifference = -1, PausedDifference = -1;
    public bool ScrollShown, ScrollClosed, TapQueued, QueueShown, PauseShown, PauseSettled, EscapeClosed, EscapeOpened;
    private string gameLog = "";

    // The field outside the pause panel, in window pixels: both sides of the screen between the counters and the build bar.
    public static readonly (int X0, int Y0, int X1, int Y1)[] Field = { (0, 90, 350, 560), (930, 90, 1280, 560) };

    public HudWindowFixture() : base("hud")
    {
        Spots = HudSpots.Measure();
        (Problem, gameLog) = PlayedGame.Play(Display, Folder, "Level1", Script);
    }

    /// <summary>The scripted player; what went wrong, or nothing.</summary>
    private string Script(X11Session x, IntPtr window, Func<Grab> shot)
    {
        bool paper(Grab g) => g.IsNear(Spots.Parchment.X, Spots.Parchment.Y, "#EAD9B0", 12);
        bool scroll(Grab g) => paper(g) && g.IsNear(Spots.ToBattle.X, Spots.ToBattle.Y, "#A8322D", 30);
        bool cancelMark(Grab g) => g.IsNear(Spots.CancelZurarozuvu.X, Spots.CancelZurarozuvu.Y, "#C23B30", 30);
        bool panel(Grab g) => g.IsNear(Spots.PausePanel.X, Spots.PausePanel.Y, "#2E2118", 12);

        BeforeClose = PlayedGame.Wait(shot, scroll, 90);
        ScrollShown = scroll(BeforeClose);
        if (!ScrollShown) return "the scroll never showed";
        x.Click(window, Spots.ToBattle.X, Spots.ToBattle.Y);
        ScrollClosed = !paper(PlayedGame.Wait(shot, g => !paper(g), 20));
        if (!ScrollClosed) return "the scroll stayed";

        // Press and release reach the window between two of its frames; the unit is queued all the same.
        // (The unit takes 4 s to build, so its cancel mark shows well before that.)
        x.Tap(window, Spots.BuildZurarozuvu.X, Spots.BuildZurarozuvu.Y);
        Tapped = PlayedGame.Wait(shot, cancelMark, 3);
        TapQueued = cancelMark(Tapped);
        x.Click(window, Spots.BuildZurarozuvu.X, Spots.BuildZurarozuvu.Y);
        Queued = PlayedGame.Wait(shot, cancelMark, 3);
        QueueShown = cancelMark(Queued);

        // The field lives: the starting army walks out.
        var a = shot();
        var b = PlayedGame.Wait(shot, g => Sum(a, g) > 100, 20);
        MarchDifference = Sum(a, b);

        x.Click(window, Spots.Pause.X, Spots.Pause.Y);
        PausedA = PlayedGame.Wait(shot, panel, 10);
        PauseShown = panel(PausedA);
        // The pause screen pops in and dims the field over a moment of real time: wait until two pictures in a
        // row agree, then watch the field for a while.
        Grab previous = PausedA;
        var settled = PlayedGame.Wait(() => { var p = previous; previous = shot(); return (Before: p, After: previous); },
            pair => Sum(pair.Before, pair.After) == 0, 10);
        PauseSettled = Sum(settled.Before, settled.After) == 0;
        PausedA = settled.After;
        Thread.Sleep(1500);
        PausedB = shot();
        PausedDifference = Sum(PausedA, PausedB);

        // Escape tapped with no pause between press and release closes the pause screen, and opens it again.
        x.TapKey(X11Session.Escape);
        EscapeClosed = !panel(PlayedGame.Wait(shot, g => !panel(g), 10));
        x.TapKey(X11Session.Escape);
        EscapeOpened = panel(PlayedGame.Wait(shot, panel, 10));

        var keep = Environment.GetEnvironmentVariable("STATUEFALL_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            BeforeClose.Save(Path.Combine(keep, "scroll.ppm"));
            Tapped.Save(Path.Combine(keep, "tapped.ppm"));
            Queued.Save(Path.Combine(keep, "queued.ppm"));
            b.Save(Path.Combine(keep, "marching.ppm"));
            PausedB.Save(Path.Combine(keep, "paused.ppm"));
        }
        return "";
    }

    private static int Sum(Grab a, Grab b)
    {
        int n = 0;
        foreach (var (x0, y0, x1, y1) in Field) n += a.Differences(b, x0, y0, x1, y1);
        return n;
    }

    public string Log
    {
        get
        {
            string spots = $"scroll button {Spots.ToBattle}, paper {Spots.Parchment}, build {Spots.BuildZurarozuvu}, cancel {Spots.CancelZurarozuvu}, badge {Spots.BadgeZurarozuvu}, pause {Spots.Pause}, panel {Spots.PausePanel}";
            return Problem + "\n" + spots + "\n" + gameLog;
        }
    }
}

public sealed class HudWindowTests : IClassFixture<HudWindowFixture>
{
    private readonly HudWindowFixture run;

    public HudWindowTests(HudWindowFixture run) => this.run = run;

    [Fact]
    public void Clicking_the_scroll_starts_the_match_and_a_tap_with_no_pause_queues_a_zurarozuvu()
    {
        Assert.True(run.ScrollShown, run.Log);
        Assert.True(run.ScrollClosed, "the scroll stayed after its button was clicked\n" + run.Log);
        Assert.True(run.TapQueued, "a tap on the zurarozuvu button queued nothing (no cancel mark)\n" + run.Log);
        Assert.True(run.QueueShown, "the zurarozuvu button shows no cancel mark after a second click\n" + run.Log);
        var shot = run.Queued!;
        // The queue badge shows on the zurarozuvu button only.
        Assert.True(shot.IsNear(run.Spots.BadgeZurarozuvu.X, run.Spots.BadgeZurarozuvu.Y, "#7A2A1E", 30),
            $"no queue badge at {run.Spots.BadgeZurarozuvu}: {shot[run.Spots.BadgeZurarozuvu.X, run.Spots.BadgeZurarozuvu.Y]}");
        Assert.False(shot.IsNear(run.Spots.CancelMiner.X, run.Spots.CancelMiner.Y, "#C23B30", 30), "the miner button shows a cancel mark");
    }

    [Fact]
    public void The_army_marches_and_pausing_freezes_the_field()
    {
        Assert.True(run.PauseShown, "the pause screen did not show\n" + run.Log);
        Assert.True(run.MarchDifference > 100, $"the field did not change while the match ran ({run.MarchDifference} pixels)\n{run.Log}");
        Assert.True(run.PauseSettled, "the paused picture never settled\n" + run.Log);
        Assert.True(run.PausedDifference == 0, $"the field changed while paused ({run.PausedDifference} pixels)");
    }

    [Fact]
    public void A_tap_of_Escape_with_no_pause_closes_the_pause_screen_and_another_opens_it()
    {
        Assert.True(run.PauseShown, "the pause screen did not show\n" + run.Log);
        Assert.True(run.EscapeClosed, "a tap of Escape left the pause screen open\n" + run.Log);
        Assert.True(run.EscapeOpened, "a tap of Escape did not open the pause screen\n" + run.Log);
    }
}
