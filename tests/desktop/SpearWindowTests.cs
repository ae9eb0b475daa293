using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// The archers' test ground played headless with the window's seed, drawn into the real window at the first
/// moment that holds for a few frames: a spear bearer advances behind its shield and a thrown spear is in the
/// air, both in view. (The program itself would take minutes to play that far on the virtual display.)
/// </summary>
public sealed class SpearCaptureFixture : IDisposable
{
    public int Frame { get; }
    public string Problem { get; } = "";
    public PngImage? Picture { get; }

    private readonly string folder = Path.Combine(Path.GetTempPath(), "statuefall-spears-" + Guid.NewGuid().ToString("N"));

    /// <summary>Frames in a row the moment must hold before it is drawn, so that it is no passing overlap.</summary>
    public const int Steady = 4;

    public SpearCaptureFixture()
    {
        Directory.CreateDirectory(folder);
        int held = 0;
        (Picture, Frame) = DrawnLevel.At("Archers", 1, 60 * 240, _ =>
        {
            held = SpearInView() && ShieldedInView() ? held + 1 : 0;
            return held >= Steady;
        }, folder, "spears.png");
        if (Picture == null) Problem = "no moment in four minutes showed a spear in flight and a spear bearer behind its shield";
    }

    private static bool InView(System.Numerics.Vector3 p)
    {
        var camera = Camera.Main!;
        float half = Game.ScreenWidth() * 0.5f - 1f;
        return MathF.Abs(p.X - camera.Transform.Position.X) < half;
    }

    private static bool SpearInView()
    {
        foreach (var obj in AssetCache.effects[Zezorovu.EFFECT_SPEAR].pool)
            if (obj.ActiveInHierarchy && !obj.GetComponent<Arrow>()!.hasStopped && InView(obj.Transform.Position)) return true;
        return false;
    }

    /// <summary>A spear bearer in view runs behind its raised shield.</summary>
    private static bool ShieldedInView()
    {
        foreach (var team in new[] { Game.instance!.friendlyTeam, Game.instance.enemyTeam })
            foreach (var unit in team.units)
                if (unit is Zezorovu z && z.IsRunning() && z.IsBlocking() && InView(z.Transform.Position)) return true;
        return false;
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}

public sealed class SpearCaptureTests : IClassFixture<SpearCaptureFixture>
{
    private readonly SpearCaptureFixture run;

    public SpearCaptureTests(SpearCaptureFixture run) => this.run = run;

    [Fact]
    public void Spear_bearers_advance_behind_their_shields_and_a_thrown_spear_flies()
    {
        Assert.True(run.Problem.Length == 0, run.Problem);
        var picture = run.Picture!;
        // Those that advance behind their shields have thrown already and fight on with the bronze sword.
        int swords = picture.Count(SpearThrowWindowFixture.Sword), thrown = picture.Count(SpearThrowWindowFixture.Thrown);
        Assert.True(swords >= 20, $"frame {run.Frame}: the spear bearers' swords cover {swords} pixels");
        Assert.True(thrown >= 4, $"frame {run.Frame}: the thrown spear covers {thrown} pixels");
    }
}

/// <summary>
/// The spear throw in the real window on the practice range: the scripted player closes the scroll, clicks the
/// standing spear bearer until it is under control, waits for the camera to come to it and presses F: the spear
/// flies off ahead of it and the bronze sword is in its hand. The window is read back from the display.
/// </summary>
public sealed class SpearThrowWindowFixture : SceneCapture
{
    public RangeSpots Spots { get; }
    public HudSpots Hud { get; }
    public string Problem { get; private set; } = "";
    private string gameLog = "";

    public bool Selected, ControlledAfterThrow;
    /// <summary>Spear pixels ahead of the unit and sword pixels before F; after it, the spear where first seen and later.</summary>
    public int SpearBefore = -1, SwordBefore = -1, SpearSeen = -1, SwordAfter = -1;
    public float StarX = float.NaN, FirstX = float.NaN, LastX = float.NaN;

    /// <summary>The thrown spear's fill (the sprite "Battle/Spear2"), and the ash spear's in hand at the first level.</summary>
    public const string Thrown = "#BFC6CE", Held = "#B98A54";
    /// <summary>The short sword's bronze.</summary>
    public const string Sword = "#CC8B3C";
    public const int FieldTop = 90, FieldBottom = 680, Right = WindowHost.StartWidth;
    /// <summary>Spear pixels that count as a spear seen ahead (a few stray ones of the edges of moving figures do not).</summary>
    public const int Flies = 12;
    /// <summary>Pixels right of the star beyond which the spear in hand never reaches.</summary>
    public const int Reach = 160;

    public SpearThrowWindowFixture() : base("spear-throw")
    {
        Hud = HudSpots.Measure();
        Spots = RangeSpots.Measure(Unit.Type.ZEZOROVU);
        if (Spots.Problem.Length > 0) { Problem = Spots.Problem; return; }
        (Problem, gameLog) = PlayedGame.Play(Display, Folder, "Range", PlayedGame.KeepingShots("spear", Play));
    }

    private string Play(X11Session x, IntPtr window, Func<Grab> shot, List<(string Name, Grab Shot)> shots)
    {
        var closed = DirectControlWindowFixture.CloseScroll(x, window, shot, Hud);
        if (closed.Length > 0) return closed;

        // The spear bearer walks to its spot beside the archers; until it stands there a click could take one of
        // them. It stands there once its spear is seen over the spot, still.
        (int Count, float X) held(Grab g) => Seen(g, Held, Spots.Unit.X - 100, Spots.Unit.X + 140, Spots.Unit.Y - 200, Spots.Unit.Y + 20);
        float heldX = float.NaN;
        for (int i = 0; i < 120; i++)
        {
            var spear = held(shot());
            if (spear.Count >= 10 && MathF.Abs(spear.X - heldX) < 2f) break;
            heldX = spear.Count >= 10 ? spear.X : float.NaN;
            Thread.Sleep(500);
        }
        if (float.IsNaN(heldX)) return "the spear bearer never stood at its spot";

        Selected = Spots.Take(x, window, shot, shots);
        if (!Selected) return "clicking the spear bearer showed no release bar";
        if (ArcherWindowFixture.SettledStar(shot) is not { } star) return "the controlled spear bearer shows no star";
        StarX = star;

        // The thrown spear is looked for beyond the reach of the one in hand, where the picture before the throw
        // had not its colour (the panel's spear button has it).
        int ahead = (int)star + Reach;
        var before = shot();
        shots.Add(("before", before));
        var quiet = shot();
        SpearBefore = Seen(quiet, Thrown, ahead, Right, notIn: before).Count;
        SwordBefore = Seen(before, Sword, 0, Right).Count;

        x.Tap("f", 200);
        var flying = PlayedGame.Wait(shot, g => Seen(g, Thrown, ahead, Right, notIn: before).Count >= Flies, 4);
        shots.Add(("flying", flying));
        (SpearSeen, FirstX) = Seen(flying, Thrown, ahead, Right, notIn: before);
        var later = PlayedGame.Wait(shot, g => Seen(g, Thrown, ahead, Right, notIn: before) is { Count: >= Flies } s && MathF.Abs(s.X - FirstX) > 10f, 2);
        shots.Add(("later", later));
        LastX = Seen(later, Thrown, ahead, Right, notIn: before).X;
        var armed = PlayedGame.Wait(shot, g => Seen(g, Sword, 0, Right).Count >= 10, 3);
        shots.Add(("sword", armed));
        SwordAfter = Seen(armed, Sword, 0, Right).Count;
        // The throw's achievement pops up over the release bar; the star tells the unit is still controlled.
        ControlledAfterThrow = DirectControlWindowFixture.Star(armed) != null;
        return "";
    }

    /// <summary>
    /// Pixels of a colour between two columns (of the field's rows unless others are given), leaving out those
    /// that had it in an earlier picture when one is given: how many and their mean column.
    /// </summary>
    public static (int Count, float X) Seen(Grab g, string colour, int fromX, int toX, int top = FieldTop, int bottom = FieldBottom, Grab? notIn = null)
    {
        int n = 0;
        long sum = 0;
        for (int y = Math.Max(FieldTop, top); y < Math.Min(FieldBottom, bottom); y++)
            for (int x = Math.Max(0, fromX); x < Math.Min(g.Width, toX); x++)
            {
                if (!g.IsNear(x, y, colour, 6) || notIn != null && notIn.IsNear(x, y, colour, 6)) continue;
                n++;
                sum += x;
            }
        return (n, n > 0 ? sum / (float)n : float.NaN);
    }

    public string Log => $"{Problem}\nspots: {Spots}\nstar at x {StarX:0}; before F: spear {SpearBefore}, sword {SwordBefore}; " +
        $"after: spear {SpearSeen} px at x {FirstX:0} then {LastX:0}, sword {SwordAfter}\n{gameLog}";
}

public sealed class SpearThrowWindowTests : IClassFixture<SpearThrowWindowFixture>
{
    private readonly SpearThrowWindowFixture run;

    public SpearThrowWindowTests(SpearThrowWindowFixture run) => this.run = run;

    [Fact]
    public void A_spear_bearer_under_control_throws_with_F_its_spear_flies_ahead_and_it_draws_its_sword()
    {
        Assert.True(run.Problem.Length == 0, run.Log);
        Assert.True(run.Selected, run.Log);
        Assert.True(run.SpearBefore < SpearThrowWindowFixture.Flies && run.SwordBefore == 0, run.Log);
        Assert.True(run.SpearSeen >= SpearThrowWindowFixture.Flies, "no spear flew after F\n" + run.Log);
        // It flies on to the right, ahead of the thrower, which keeps it under control and draws its sword.
        Assert.True(run.LastX > run.FirstX && run.FirstX > run.StarX, run.Log);
        Assert.True(run.SwordAfter >= 10, "no sword in hand after the throw\n" + run.Log);
        Assert.True(run.ControlledAfterThrow, run.Log);
    }
}
