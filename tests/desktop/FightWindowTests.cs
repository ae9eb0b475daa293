namespace Statuefall.Desktop.Tests;

/// <summary>
/// Fighting with the keys in the real window on level 1: the scripted player closes the scroll, clicks the
/// standing sword fighter until it is under control (the panel shows its buttons with the keys they stand
/// for), holds D until an enemy stands beside it, strikes with Space until the enemy's health bar shows,
/// leaps with F, then holds A and walks home. The window is read back from the display at each step.
/// <para>
/// How far the unit went is told from the window alone: the view follows the unit, so its travel is the shift
/// of the ground under the view (the field's edge of grass, which moves with the field) plus the shift of its
/// marker star on the screen. The waits are long: on a loaded machine the game's time may run much slower
/// than the clock's, and each wait ends as soon as what it waits for is seen.
/// </para>
/// </summary>
public sealed class FightWindowFixture : SceneCapture
{
    public DirectControlSpots Spots { get; }
    public HudSpots Hud { get; }
    public string Problem { get; private set; } = "";
    private string gameLog = "";

    public bool Selected, Met, Struck, ControlledAfterLeap, ControlledAtHome;
    public int EnemyPixels, BarPixels;
    /// <summary>How far (pixels, + to the right) the unit went: walking with D, leaping with F, walking home with A.</summary>
    public int WalkTravel = int.MinValue, LeapTravel = int.MinValue, HomeTravel = int.MinValue;
    /// <summary>The picture with the panel shown.</summary>
    public Grab? PanelShot;

    /// <summary>The enemy's cloth (the figures' "Enemy" colours) and the light stripe of an enemy's health bar.</summary>
    public const string EnemyCloth = "#D93A2B", EnemyClothDark = "#A3261B", EnemyBar = "#F07A6E";
    /// <summary>How far (pixels) either side of the unit's star an enemy counts as beside it.</summary>
    public const int Beside = 170;
    /// <summary>The ground band: the edge of grass below the field, between the build buttons and the stance toggles.</summary>
    public const int GroundTop = 642, GroundBottom = 672, GroundLeft = 240, GroundRight = 960;
    /// <summary>
    /// A leap covers more than a world unit (80 pixels); this asks for half of one, towards the enemy, which
    /// its blows never push the unit. Walking home is asked to cover two and a half.
    /// </summary>
    public const int LeapAtLeast = 40, HomeAtLeast = 200;

    public FightWindowFixture() : base("fight")
    {
        Hud = HudSpots.Measure();
        Spots = DirectControlSpots.Measure();
        if (Spots.Problem.Length > 0) { Problem = Spots.Problem; return; }
        // With the developer switch: its keys clear the field for a fair fight.
        (Problem, gameLog) = PlayedGame.Play(Display, Folder, "Level1", PlayedGame.KeepingShots("fight", Play), "--dev");
    }

    private string Play(X11Session x, IntPtr window, Func<Grab> shot, List<(string Name, Grab Shot)> shots)
    {
        var closed = DirectControlWindowFixture.CloseScroll(x, window, shot, Hud);
        if (closed.Length > 0) return closed;

        // A fair fight: the developer key L takes the opponent's army off the field at once. With the gold it
        // starts with it buys one unit, and without miners it is long before it can buy another, so the
        // controlled unit meets one enemy and lives to walk home.
        x.Tap("l", 300);

        // Control: click the standing sword fighter until the release bar shows; the panel shows with it.
        var (selected, _) = DirectControlWindowFixture.TakeSword(x, window, shot, Spots);
        Selected = selected.IsNear(Spots.Bar.X, Spots.Bar.Y, DirectControlWindowFixture.BarColour, 16);
        if (!Selected) return "clicking the sword fighter showed no release bar";
        // The marker star shows over the unit (the travel is told by it).
        PanelShot = PlayedGame.Wait(shot, g => DirectControlWindowFixture.Star(g) != null, 10);
        shots.Add(("panel", PanelShot));

        // D until an enemy stands beside it.
        x.KeyDown("d");
        var (met, walked) = Follow(shot, PanelShot, g => Enemy(g) >= 40, 90);
        x.KeyUp("d");
        shots.Add(("met", met));
        EnemyPixels = Enemy(met);
        Met = EnemyPixels >= 40;
        WalkTravel = walked;
        if (!Met) return "no enemy came beside the sword fighter";

        // Space, held, until an enemy beside it shows its health bar: the blow landed.
        x.KeyDown("space");
        var struck = PlayedGame.Wait(shot, g => EnemyBars(g) >= 6, 15);
        x.KeyUp("space");
        BarPixels = EnemyBars(struck);
        Struck = BarPixels >= 6;
        shots.Add(("struck", struck));
        if (!Struck) return "no blow showed on an enemy";

        // F: the leap carries it on towards the enemy side, with no other key held. F is held until the unit has
        // leapt: a unit still swinging refuses the leap, and the held key asks again each step until it can.
        x.KeyDown("f");
        var standing = shot();
        var leapt = PlayedGame.Wait(shot, g => Travel(standing, g) >= LeapAtLeast, 15);
        x.KeyUp("f");
        shots.Add(("leapt", leapt));
        LeapTravel = Travel(standing, leapt) ?? int.MinValue;
        ControlledAfterLeap = DirectControlWindowFixture.Star(leapt) != null;

        // A: it walks home (left) and the view goes with it.
        x.KeyDown("a");
        var start = shot();
        var home = PlayedGame.Wait(shot, g => Travel(start, g) <= -HomeAtLeast, 30);
        x.KeyUp("a");
        shots.Add(("home", home));
        HomeTravel = Travel(start, home) ?? int.MinValue;
        ControlledAtHome = DirectControlWindowFixture.Star(home) != null;
        return "";
    }

    /// <summary>
    /// Reads the window again and again until it shows what is waited for or the time is up, adding up how far
    /// the unit went between each two pictures (for a walk longer than the ground's shift can be told over);
    /// the last picture and the whole travel (pixels, + to the right).
    /// </summary>
    public static (Grab Last, int Travel) Follow(Func<Grab> shot, Grab from, Func<Grab, bool> done, double seconds)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var last = from;
        int travel = 0;
        while (!done(last) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(100);
            var next = shot();
            travel += Travel(last, next) ?? 0;
            last = next;
        }
        return (last, travel);
    }

    /// <summary>Pixels of the enemy's cloth beside the controlled unit (within <see cref="Beside"/> of its star, in the field's band).</summary>
    public static int Enemy(Grab g) => Count(g, EnemyCloth, EnemyClothDark, 380, 640);

    /// <summary>Pixels of enemies' health bars beside the controlled unit.</summary>
    public static int EnemyBars(Grab g) => Count(g, EnemyBar, EnemyBar, 300, 600);

    private static int Count(Grab g, string colour, string other, int top, int bottom)
    {
        if (DirectControlWindowFixture.Star(g) is not { } star) return 0;
        int n = 0;
        int x0 = Math.Max(0, (int)star.X - Beside), x1 = Math.Min(g.Width, (int)star.X + Beside);
        for (int y = top; y < bottom; y++)
            for (int x = x0; x < x1; x++)
                if (g.IsNear(x, y, colour, 8) || g.IsNear(x, y, other, 8)) n++;
        return n;
    }

    /// <summary>
    /// How far (pixels, + to the right) the unit went in the world from one picture to the next: the shift of
    /// its star on the screen less the shift of the ground (which moves the other way when the view follows);
    /// none without a star in either picture.
    /// </summary>
    public static int? Travel(Grab a, Grab b)
    {
        if (DirectControlWindowFixture.Star(a) is not { } sa || DirectControlWindowFixture.Star(b) is not { } sb) return null;
        return (int)MathF.Round(sb.X - sa.X) - GroundShift(a, b);
    }

    /// <summary>
    /// The shift (pixels) of the ground band from one picture to the next, by the least difference in
    /// brightness, within a third of a screen (pictures are taken often enough for that): the tufts of grass
    /// stand at nearly even spaces, so a wider search could match one tuft with another.
    /// </summary>
    public static int GroundShift(Grab a, Grab b) =>
        a.Shift(b, GroundTop, GroundBottom, GroundLeft, GroundRight, 320, 100, 2, 2);

    /// <summary>Light pixels (a key's name) inside a key cap, and whether the cap's dark face is there.</summary>
    public static (int Light, bool Face) KeyCap(Grab g, (int X, int Y, int W, int H) cap)
    {
        int light = 0, face = 0;
        for (int y = cap.Y + 2; y < cap.Y + cap.H - 2; y++)
            for (int x = cap.X + 2; x < cap.X + cap.W - 2; x++)
            {
                if (g.IsNear(x, y, "#F4EBD8", 40)) light++;
                else if (g.IsNear(x, y, "#2E2118", 10)) face++;
            }
        return (light, face > cap.W * cap.H / 4);
    }

    public string Log =>
        $"{Problem}\nspots: {Spots}\nenemy pixels {EnemyPixels}, enemy bar pixels {BarPixels}; " +
        $"travel (px): walking {WalkTravel}, leaping {LeapTravel}, home {HomeTravel}; still controlled after the leap {ControlledAfterLeap}, at home {ControlledAtHome}\n{gameLog}";
}

public sealed class FightWindowTests : IClassFixture<FightWindowFixture>
{
    private readonly FightWindowFixture run;

    public FightWindowTests(FightWindowFixture run) => this.run = run;

    [Fact]
    public void The_panel_shows_its_buttons_with_the_keys_they_stand_for()
    {
        Assert.True(run.Selected, run.Log);
        var g = run.PanelShot!;
        Assert.True(g.IsNear(run.Spots.AttackRim.X, run.Spots.AttackRim.Y, "#C9A54A", 16), "no attack button\n" + run.Log);
        Assert.True(g.IsNear(run.Spots.BlockRim.X, run.Spots.BlockRim.Y, "#C9A54A", 16), "no block button\n" + run.Log);
        foreach (var (name, cap) in new[] { ("Space", run.Spots.SpaceKey), ("Q", run.Spots.QKey), ("F", run.Spots.FKey) })
        {
            var (light, face) = FightWindowFixture.KeyCap(g, cap);
            Assert.True(face && light >= 12, $"the key cap {name} at {cap} shows {light} light pixels, face {face}\n" + run.Log);
        }
    }

    [Fact]
    public void D_walks_the_unit_to_the_enemy_and_Space_strikes_it()
    {
        Assert.True(run.Met, "no enemy came beside the unit\n" + run.Log);
        Assert.True(run.WalkTravel >= 160, "the unit did not walk right\n" + run.Log);
        Assert.True(run.Struck, "no blow showed\n" + run.Log);
    }

    [Fact]
    public void F_leaps_and_A_walks_home()
    {
        Assert.True(run.Problem.Length == 0, run.Log);
        Assert.True(run.LeapTravel >= FightWindowFixture.LeapAtLeast, "the unit did not leap\n" + run.Log);
        Assert.True(run.HomeTravel <= -FightWindowFixture.HomeAtLeast, "the unit did not walk home\n" + run.Log);
    }
}
