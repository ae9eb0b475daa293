using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// Where things are in the 1280 × 720 window on level 1 (pixels from the top left), found by playing the
/// level's start headless with the window's seed: the spot where the player's sword fighter comes to stand
/// in its formation, the joystick's knob at rest, a point on the face of the selected-unit bar, and the
/// command buttons and key caps of the sword fighter's panel.
/// </summary>
public sealed class DirectControlSpots
{
    public (int X, int Y) Sword, Knob, Bar;
    /// <summary>Points on the gold rims of the sword fighter's two command buttons.</summary>
    public (int X, int Y) AttackRim, BlockRim;
    /// <summary>The key caps of the sword fighter's panel (window pixels: left, top, width, height).</summary>
    public (int X, int Y, int W, int H) SpaceKey, QKey, FKey;
    /// <summary>How near (world units) another of the player's units came to the sword fighter's spot.</summary>
    public float NearestOther = float.PositiveInfinity;
    public string Problem = "";

    public static DirectControlSpots Measure()
    {
        var spots = new DirectControlSpots();
        using var host = StartHeadless("Level1");
        var sword = FirstOfType(Unit.Type.ZURAROZUVU, host);
        if (sword == null) { spots.Problem = "level 1 starts without a sword fighter"; return spots; }

        // It walks to its place and stands. Another unit passing near the spot could be taken in its place by a
        // click there; note how near they come.
        Vector3 last = StandingSpot(host, sword) ?? sword.Transform.Position;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            host.Step(1);
            foreach (var u in Game.instance!.friendlyTeam.units)
                if (u != sword && u.type != Unit.Type.STATUE)
                    spots.NearestOther = MathF.Min(spots.NearestOther, Vector2.Distance(u.Transform.Position.XY(), last.XY()));
        }
        spots.Sword = Window(Camera.Main!.WorldToScreenPoint(last.XY()));

        var ui = UserInterface.instance!;
        ui.UnitSelected = sword;
        host.Step(2);
        var hud = Hud.instance!;
        spots.Knob = Window(hud.zurarozuvuControls!.joystick!.joystick!.GetComponent<RectTransform>()!.ScreenPosition);
        spots.Bar = ReleaseBar();
        var panel = hud.zurarozuvuControls;
        Rect RectOf(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
        Vector2 Rim(Rect r) => new(r.Center.X - r.Width * 0.44f, r.Center.Y);
        spots.AttackRim = Window(Rim(RectOf(panel.attackButton!)));
        spots.BlockRim = Window(Rim(RectOf(panel.blockButton!)));
        spots.SpaceKey = WindowRect(RectOf(panel.keyLabels[0]));
        spots.QKey = WindowRect(RectOf(panel.keyLabels[1]));
        spots.FKey = WindowRect(RectOf(panel.specialMoveKey!.FindChild("Key")!));
        ui.UnitSelected = null;
        return spots;
    }

    /// <summary>The level's start played headless with the window's size and seed, its scroll closed.</summary>
    internal static HeadlessHost StartHeadless(string level)
    {
        Screen.Set(WindowHost.StartWidth, WindowHost.StartHeight, 96f);
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        GameBoot.Register(host.Engine);
        Game.levelToLoad = level;
        host.LoadScene("Game");
        host.Step(2);
        Hud.instance!.startOfGameScroll!.Close();
        return host;
    }

    /// <summary>The first of the player's units of a type, once it is built (at most ten seconds), or none.</summary>
    internal static Unit? FirstOfType(Unit.Type type, HeadlessHost host)
    {
        Unit? First() => Game.instance!.friendlyTeam.units.Find(u => u.type == type);
        host.RunUntil(() => First() != null, 600);
        return First();
    }

    /// <summary>Where a unit walking to its place stands once it has not moved for two seconds (at most forty), or none.</summary>
    internal static Vector3? StandingSpot(HeadlessHost host, Unit unit)
    {
        Vector3 last = unit.Transform.Position;
        float still = 0f;
        for (int frame = 0; frame < 60 * 40 && still < 2f; frame++)
        {
            host.Step(1);
            var p = unit.Transform.Position;
            still = Vector3.Distance(p, last) < 1e-4f ? still + host.FrameDelta : 0f;
            last = p;
        }
        return still >= 2f ? last : null;
    }

    /// <summary>A point on the face of the selected-unit bar, right of its label and below its text.</summary>
    internal static (int, int) ReleaseBar()
    {
        var bar = Hud.instance!.deselectButton!.GetComponent<RectTransform>()!.ScreenRect;
        return Window(new Vector2(bar.X + bar.Width * 0.92f, bar.Y + bar.Height * 0.18f));
    }

    /// <summary>The window's pixel (from the top left) of a screen point (from the bottom left).</summary>
    internal static (int, int) Window(Vector2 screen) => ((int)screen.X, WindowHost.StartHeight - 1 - (int)screen.Y);

    private static (int, int, int, int) WindowRect(Rect screen) =>
        ((int)screen.X, WindowHost.StartHeight - (int)(screen.Y + screen.Height), (int)screen.Width, (int)screen.Height);

    public override string ToString() => $"sword {Sword}, knob {Knob}, bar {Bar}, nearest other unit {NearestOther:0.00}";
}

/// <summary>
/// Direct control played in the real window on level 1: the scripted player closes the scroll, clicks the
/// standing sword fighter (the star and the release bar appear and the camera follows it), drags the
/// joystick (the unit walks and the view goes with it), clicks "Release", then drags the field, which scrolls.
/// The window is read back from the display at each step; the checks look at what was seen.
/// </summary>
public sealed class DirectControlWindowFixture : SceneCapture
{
    public DirectControlSpots Spots { get; }
    public HudSpots Hud { get; }
    public string Problem { get; private set; } = "";
    public bool Selected, StarShown, Followed, Walked, Released, Scrolled, SelectedAfterScroll = true;
    public int SelectClicks, StarPixels, QuietShift = int.MinValue, WalkShift = int.MinValue, ScrollShift = int.MinValue;
    public float StarX = float.NaN, StarXAfterWalk = float.NaN;
    private string gameLog = "";

    /// <summary>The marker star's colour (#FFD23F), told from the gold of mines and of the star on the unit's own figure.</summary>
    public const string BarColour = "#6B5440";

    // A band of the scenery behind the field (hills, trees, the statue) below the clouds: it slides sideways
    // when the view moves.
    public const int SceneryTop = 300, SceneryBottom = 440;
    /// <summary>How far (pixels) the scenery must slide to count as a moved view: one world unit.</summary>
    public const int Moved = 80;

    public DirectControlWindowFixture() : base("control")
    {
        Hud = HudSpots.Measure();
        Spots = DirectControlSpots.Measure();
        if (Spots.Problem.Length > 0) { Problem = Spots.Problem; return; }
        (Problem, gameLog) = PlayedGame.Play(Display, Folder, "Level1", Script);
    }

    /// <summary>The scripted player; what went wrong, or nothing.</summary>
    private string Script(X11Session x, IntPtr window, Func<Grab> shot)
    {
        var shots = new List<(string, Grab)>();
        var closed = CloseScroll(x, window, shot, Hud);
        if (closed.Length > 0) return closed;

        bool bar(Grab g) => g.IsNear(Spots.Bar.X, Spots.Bar.Y, BarColour, 16);
        (var selected, SelectClicks) = TakeSword(x, window, shot, Spots);
        shots.Add(("selected", selected));
        Selected = bar(selected);
        if (!Selected) return "clicking the sword fighter showed no release bar";

        // The camera follows the unit: its star comes to the middle of the view.
        var followed = PlayedGame.Wait(shot, g => Star(g) is { } s && MathF.Abs(s.X - WindowHost.StartWidth / 2f) < 100f, 20);
        shots.Add(("followed", followed));
        var star = Star(followed);
        StarShown = star != null;
        StarPixels = star?.Count ?? 0;
        StarX = star?.X ?? float.NaN;
        Followed = star is { } f && MathF.Abs(f.X - WindowHost.StartWidth / 2f) < 100f && Spots.Sword.X > WindowHost.StartWidth / 2 + 200;

        // The joystick: dragged to the right and held, the unit walks and the view goes with it (what
        // stands on the field slides left). First the view comes to rest on the standing unit.
        var quiet = shot();
        for (int i = 0; i < 40; i++)
        {
            Thread.Sleep(300);
            var next = shot();
            QuietShift = ViewShift(quiet, next);
            quiet = next;
            if (Math.Abs(QuietShift) <= 2) break;
        }
        x.Press(window, Spots.Knob.X, Spots.Knob.Y);
        x.Slide(window, Spots.Knob.X, Spots.Knob.Y, Spots.Knob.X + 90, Spots.Knob.Y, 6, 300);
        var walking = PlayedGame.Wait(shot, g => ViewShift(quiet, g) <= -Moved, 10);
        WalkShift = ViewShift(quiet, walking);
        Walked = Math.Abs(QuietShift) <= 2 && WalkShift <= -Moved;
        StarXAfterWalk = Star(walking)?.X ?? float.NaN;
        shots.Add(("walking", walking));
        x.Release();

        // "Release" gives the unit up: the bar and the star go.
        x.Click(window, Spots.Bar.X, Spots.Bar.Y);
        var released = PlayedGame.Wait(shot, g => !bar(g) && Star(g) == null, 5);
        Released = !bar(released) && Star(released) == null;
        shots.Add(("released", released));

        // A fast drag to the left over the field scrolls the view to the right and takes no unit.
        var before = shot();
        x.Press(window, 1000, 420);
        x.Slide(window, 1000, 420, 400, 420, 24, 480);
        x.Release();
        var scrolled = PlayedGame.Wait(shot, g => ViewShift(before, g) <= -Moved, 5);
        ScrollShift = ViewShift(before, scrolled);
        Scrolled = ScrollShift <= -Moved;
        Thread.Sleep(500);
        var after = shot();
        SelectedAfterScroll = bar(after) || Star(after) != null;
        shots.Add(("scrolled", after));

        var keep = Environment.GetEnvironmentVariable("STATUEFALL_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var (name, grab) in shots) grab.Save(Path.Combine(keep, "control-" + name + ".ppm"));
        }
        return "";
    }

    /// <summary>The start-of-level scroll: its button clicked until it goes (the first frames of a match can be slow); what went wrong, or "".</summary>
    public static string CloseScroll(X11Session x, IntPtr window, Func<Grab> shot, HudSpots hud)
    {
        bool paper(Grab g) => g.IsNear(hud.Parchment.X, hud.Parchment.Y, "#EAD9B0", 12);
        var scroll = PlayedGame.Wait(shot, paper, 90);
        if (!paper(scroll)) return "the scroll never showed";
        for (int attempt = 0; attempt < 3 && paper(scroll); attempt++)
        {
            x.Click(window, hud.ToBattle.X, hud.ToBattle.Y);
            scroll = PlayedGame.Wait(shot, g => !paper(g), 5);
        }
        return paper(scroll) ? "the scroll stayed" : "";
    }

    /// <summary>
    /// The sword fighter walks to its place in the formation: its spot is clicked until the release bar shows
    /// (it is taken under control); the last picture and how many clicks it took.
    /// </summary>
    public static (Grab Shot, int Clicks) TakeSword(X11Session x, IntPtr window, Func<Grab> shot, DirectControlSpots spots) =>
        TakeUnit(x, window, shot, spots.Sword, spots.Bar);

    /// <summary>A unit's spot clicked until the release bar (a point on its face given) shows; the last picture and how many clicks it took.</summary>
    public static (Grab Shot, int Clicks) TakeUnit(X11Session x, IntPtr window, Func<Grab> shot, (int X, int Y) unit, (int X, int Y) releaseBar)
    {
        bool bar(Grab g) => g.IsNear(releaseBar.X, releaseBar.Y, BarColour, 16);
        var selected = shot();
        int clicks = 0;
        for (; clicks < 40 && !bar(selected); clicks++)
        {
            x.Click(window, unit.X, unit.Y);
            selected = PlayedGame.Wait(shot, bar, 1.5);
        }
        return (selected, clicks);
    }

    /// <summary>The marker star in the field: how many of its pixels and their mean column; none when fewer than 30.</summary>
    public static (int Count, float X)? Star(Grab g)
    {
        int n = 0;
        long sum = 0;
        const int r = 0xFF, gr = 0xD2, b = 0x3F, tolerance = 3;
        for (int y = 90; y < 680; y++)
            for (int x = 0; x < g.Width; x++)
            {
                var (pr, pg, pb) = g[x, y];
                if (Math.Abs(pr - r) > tolerance || Math.Abs(pg - gr) > tolerance || Math.Abs(pb - b) > tolerance) continue;
                n++;
                sum += x;
            }
        return n >= 30 ? (n, sum / (float)n) : null;
    }

    /// <summary>
    /// How far (pixels, negative to the left) the scenery band slid from one picture to the next: the shift of
    /// the second against the first with the least difference in brightness, sampled on a grid.
    /// </summary>
    public static int ViewShift(Grab a, Grab b) =>
        a.Shift(b, SceneryTop, SceneryBottom, 8, a.Width - 8, 640, 200, 3, 4, 2);

    public string Log =>
        $"{Problem}\nspots: {Spots}\nclicks on the sword fighter {SelectClicks}, star {StarPixels} px at x {StarX:0}, after walking at x {StarXAfterWalk:0}; " +
        $"view shifts (px): at rest {QuietShift}, walking {WalkShift}, scrolling {ScrollShift}\n{gameLog}";

}

public sealed class DirectControlWindowTests : IClassFixture<DirectControlWindowFixture>
{
    private readonly DirectControlWindowFixture run;

    public DirectControlWindowTests(DirectControlWindowFixture run) => this.run = run;

    [Fact]
    public void Clicking_the_sword_fighter_shows_the_bar_and_the_star_and_the_camera_follows_it()
    {
        Assert.True(run.Spots.NearestOther > 2.2f, "another unit passes the sword fighter's spot, so a click there could take it\n" + run.Log);
        Assert.True(run.Selected, run.Log);
        Assert.True(run.StarShown, "no marker star\n" + run.Log);
        Assert.True(run.Followed, "the view did not come round to the unit\n" + run.Log);
    }

    [Fact]
    public void Dragging_the_joystick_walks_the_unit_with_the_view()
    {
        Assert.True(run.Walked, "the view stood still while the joystick was held\n" + run.Log);
        Assert.True(MathF.Abs(run.StarXAfterWalk - WindowHost.StartWidth / 2f) < 250f, "the unit left the view\n" + run.Log);
    }

    [Fact]
    public void Release_ends_control_and_a_drag_on_the_field_then_scrolls_without_taking_a_unit()
    {
        Assert.True(run.Released, "the bar or the star stayed after Release\n" + run.Log);
        Assert.True(run.Scrolled, "the field did not scroll\n" + run.Log);
        Assert.False(run.SelectedAfterScroll, "the drag took a unit\n" + run.Log);
    }
}
