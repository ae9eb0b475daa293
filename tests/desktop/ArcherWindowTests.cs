using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// Where things are in the 1280 × 720 window on the practice range (pixels from the top left), found by playing
/// the level's start headless with the window's seed: the spot where the player's first unit of a type (an
/// archer, the spear bearer) comes to stand in the defence line, and a point on the face of the selected-unit bar.
/// </summary>
public sealed class RangeSpots
{
    public (int X, int Y) Unit, Bar;
    public string Problem = "";

    public static RangeSpots Measure(Unit.Type type)
    {
        var spots = new RangeSpots();
        using var host = DirectControlSpots.StartHeadless("Range");
        var unit = DirectControlSpots.FirstOfType(type, host);
        if (unit == null) { spots.Problem = $"the range starts without a {type}"; return spots; }
        // It walks to its place in the defence line and stands.
        if (DirectControlSpots.StandingSpot(host, unit) is not { } standing) { spots.Problem = $"the {type} never stood still"; return spots; }
        spots.Unit = DirectControlSpots.Window(Camera.Main!.WorldToScreenPoint(standing.XY()));

        UserInterface.instance!.UnitSelected = unit;
        host.Step(2);
        spots.Bar = DirectControlSpots.ReleaseBar();
        return spots;
    }

    /// <summary>The unit's spot clicked until the release bar shows (the picture kept as "selected"); whether it showed.</summary>
    public bool Take(X11Session x, IntPtr window, Func<Grab> shot, List<(string Name, Grab Shot)> shots)
    {
        var (selected, _) = DirectControlWindowFixture.TakeUnit(x, window, shot, Unit, Bar);
        shots.Add(("selected", selected));
        return ShowsBar(selected);
    }

    public bool ShowsBar(Grab g) => g.IsNear(Bar.X, Bar.Y, DirectControlWindowFixture.BarColour, 16);

    public override string ToString() => $"unit {Unit}, bar {Bar}";
}

/// <summary>
/// The bow in the real window on the practice range: the scripted player closes the scroll, clicks a standing
/// archer until it is under control, waits for the camera to come to it, holds the mouse button high up and to
/// its right (the archer draws and aims there) and lets go: an arrow flies up across the sky. The window is read
/// back from the display at each step.
/// </summary>
public sealed class ArcherWindowFixture : SceneCapture
{
    public RangeSpots Spots { get; }
    public HudSpots Hud { get; }
    public string Problem { get; private set; } = "";
    private string gameLog = "";

    public bool Selected, ControlledAfterShot;
    /// <summary>Arrow pixels in the sky before the shot, and the most seen in one picture after it.</summary>
    public int SkyBefore = -1, SkyAfter = -1;
    /// <summary>Where the arrow was seen, first and last (mean column).</summary>
    public float FirstX = float.NaN, LastX = float.NaN;

    /// <summary>The arrow's shaft (the sprite "Battle/ArrowShaft"); no sky, cloud, sun or hill has it.</summary>
    public const string Shaft = "#B58E5A";
    public const int SkyTop = 90, SkyBottom = 280;

    public ArcherWindowFixture() : base("archer")
    {
        Hud = HudSpots.Measure();
        Spots = RangeSpots.Measure(Unit.Type.ARCHER);
        if (Spots.Problem.Length > 0) { Problem = Spots.Problem; return; }
        (Problem, gameLog) = PlayedGame.Play(Display, Folder, "Range", PlayedGame.KeepingShots("archer", Play));
    }

    private string Play(X11Session x, IntPtr window, Func<Grab> shot, List<(string Name, Grab Shot)> shots)
    {
        var closed = DirectControlWindowFixture.CloseScroll(x, window, shot, Hud);
        if (closed.Length > 0) return closed;

        Selected = Spots.Take(x, window, shot, shots);
        if (!Selected) return "clicking the archer showed no release bar";

        // The camera comes to the archer, then the pointer goes high up to its right.
        float? starX = SettledStar(shot);
        if (starX == null) return "the controlled archer shows no star";
        int aimX = Math.Min(WindowHost.StartWidth - 40, (int)starX.Value + 260), aimY = 200;

        var before = shot();
        shots.Add(("before", before));
        SkyBefore = Sky(before).Count;

        // Held: it draws and aims; let go: it shoots.
        x.Press(window, aimX, aimY);
        Thread.Sleep(1200);
        shots.Add(("drawn", shot()));
        x.Release();

        var flying = PlayedGame.Wait(shot, g => Sky(g).Count >= 8, 4);
        shots.Add(("flying", flying));
        var first = Sky(flying);
        SkyAfter = first.Count;
        FirstX = first.X;
        Thread.Sleep(100);
        var later = PlayedGame.Wait(shot, g => Sky(g) is { Count: >= 8 } s && MathF.Abs(s.X - first.X) > 10f, 2);
        shots.Add(("later", later));
        LastX = Sky(later).X;
        ControlledAfterShot = Spots.ShowsBar(later);
        return "";
    }

    /// <summary>The column of the controlled unit's star once the camera has come to it (the star stops moving), or none.</summary>
    internal static float? SettledStar(Func<Grab> shot)
    {
        var star = PlayedGame.Wait(shot, g => DirectControlWindowFixture.Star(g) != null, 10);
        float? starX = DirectControlWindowFixture.Star(star)?.X;
        for (int i = 0; i < 40; i++)
        {
            Thread.Sleep(200);
            float? next = DirectControlWindowFixture.Star(shot())?.X;
            if (next != null && starX != null && MathF.Abs(next.Value - starX.Value) < 2f) break;
            starX = next;
        }
        return starX;
    }

    /// <summary>The arrow's shaft pixels in the sky band: how many and their mean column.</summary>
    public static (int Count, float X) Sky(Grab g)
    {
        int n = 0;
        long sum = 0;
        for (int y = SkyTop; y < SkyBottom; y++)
            for (int x = 0; x < g.Width; x++)
            {
                if (!g.IsNear(x, y, Shaft, 6)) continue;
                n++;
                sum += x;
            }
        return (n, n > 0 ? sum / (float)n : float.NaN);
    }

    public string Log => $"{Problem}\nspots: {Spots}\nsky arrow pixels before {SkyBefore}, after {SkyAfter} at x {FirstX:0} then {LastX:0}\n{gameLog}";
}

public sealed class ArcherWindowTests : IClassFixture<ArcherWindowFixture>
{
    private readonly ArcherWindowFixture run;

    public ArcherWindowTests(ArcherWindowFixture run) => this.run = run;

    [Fact]
    public void An_archer_taken_under_control_draws_while_the_mouse_is_held_and_its_arrow_flies_when_let_go()
    {
        Assert.True(run.Problem.Length == 0, run.Log);
        Assert.True(run.Selected, run.Log);
        Assert.Equal(0, run.SkyBefore);
        Assert.True(run.SkyAfter >= 8, "no arrow in the sky after the shot\n" + run.Log);
        // It flies on to the right, and the shot kept the archer under control.
        Assert.True(run.LastX > run.FirstX, run.Log);
        Assert.True(run.ControlledAfterShot, run.Log);
    }
}
