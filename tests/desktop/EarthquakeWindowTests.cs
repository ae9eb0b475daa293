using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// Where things are for the giant's earthquake on the trial ground (1280 × 720 window pixels from the top
/// left), found by playing the level's start headless with the player's giants in the Ancient Stone skin
/// (which unlocks the earthquake): the HUD's pause button, the row of the giant's feet where it stands, the
/// world unit in pixels, the "Release" bar, and the giant panel's earthquake button with its key cap. The
/// settings record of that skin choice is kept for the window's data folder.
/// </summary>
public sealed class EarthquakeSpots
{
    public const string Skin = "giantAncient";
    /// <summary>The skin store's record, as the game itself wrote it, owning and wearing the skin.</summary>
    public string SkinRecord = "";
    /// <summary>The row of the giant's feet where it stands in its formation (window pixels).</summary>
    public int FeetRow;
    public float PixelsPerUnit;
    public (int X, int Y) Pause, Bar, QuakeRim;
    /// <summary>The earthquake button's key cap and the button itself (window pixels: left, top, width, height).</summary>
    public (int X, int Y, int W, int H) QuakeKey, QuakeButton;
    public string Problem = "";

    public static EarthquakeSpots Measure()
    {
        var spots = new EarthquakeSpots();
        bool worn = false;
        using var host = DirectControlSpots.StartHeadless("Trial", () =>
        {
            SkinData.Load();
            worn = SkinData.Purchase(Unit.Type.GIANT, Skin, true) && SkinData.SetSkin(Unit.Type.GIANT, Skin, false);
            spots.SkinRecord = Settings.GetString(SkinData.SETTINGS_KEY);
        });
        if (!worn) { spots.Problem = $"the giant's skin {Skin} could not be owned and worn"; return spots; }
        var giant = Game.instance!.friendlyTeam.units.OfType<Giant>().FirstOrDefault();
        if (giant == null) { spots.Problem = "the trial starts without a giant for the player"; return spots; }

        // It marches to its place with its army and stands there.
        if (DirectControlSpots.StandingSpot(host, giant) is not { } standing) { spots.Problem = "the player's giant never stood still"; return spots; }
        var camera = Camera.Main!;
        spots.FeetRow = DirectControlSpots.Window(camera.WorldToScreenPoint(standing.XY())).Y;
        spots.PixelsPerUnit = camera.WorldToScreenPoint(standing.XY() + Vector2.UnitX).X - camera.WorldToScreenPoint(standing.XY()).X;

        var hud = Hud.instance!;
        spots.Pause = HudSpots.At(hud.pauseButton!);
        UserInterface.instance!.UnitSelected = giant;
        host.Step(2);
        var quake = hud.giantControls?.blockButton;
        if (!giant.CanCastStun() || quake == null || !quake.ActiveInHierarchy)
        {
            spots.Problem = "the giant in the skin has no earthquake button";
            return spots;
        }
        spots.Bar = DirectControlSpots.ReleaseBar();
        spots.QuakeRim = DirectControlSpots.RimOf(quake);
        spots.QuakeKey = DirectControlSpots.WindowRect(DirectControlSpots.RectOf(hud.giantControls!.keyLabels[1]));
        spots.QuakeButton = DirectControlSpots.WindowRect(DirectControlSpots.RectOf(quake));
        UserInterface.instance.UnitSelected = null;
        return spots;
    }

    public override string ToString() =>
        $"pause {Pause}, feet row {FeetRow}, {PixelsPerUnit:0.0} px a unit, bar {Bar}, earthquake button {QuakeButton} rim {QuakeRim} key {QuakeKey}";
}

/// <summary>
/// The giant's earthquake played in the real window on the trial ground, with a data folder in which the
/// player owns and wears the giant skin that unlocks it and with the developer switch: the scripted player
/// takes the opponent's army off the field (L; it soon buys a few units, which stand before its wall), clicks
/// its marching giant until it is under control (the panel shows the earthquake button with its key F),
/// holds D until enemies stand a few units ahead, and presses the earthquake (F, the key the button names:
/// on the desktop the keys give the commands). The crack must run along the ground at the giant's feet ahead
/// of it, the button's dial fill, and an enemy in reach show its health bar. The giant's feet are told by its
/// hide (the front foot is bare), since it may be taken before it reaches its own row of the formation. The
/// game runs at its own pace, so the giant's long walk is the match's time and not the display's.
/// </summary>
public sealed class EarthquakeWindowFixture : WindowPlay
{
    public EarthquakeSpots Spots { get; }

    public bool Selected, GiantTaken, Met, Cracked, Struck;
    public int HidePixels, GroundRow, EnemyPixels, EnemyBarsBefore, CrackPixels, EnemyBarPixels;
    public float StarToGiant = float.NaN, ButtonBefore = float.NaN, ButtonAfter = float.NaN;
    /// <summary>The pictures with the panel shown, just before the earthquake, with the crack and with the enemy hit.</summary>
    public Grab? PanelShot, BeforeShot, CrackShot, StruckShot;

    /// <summary>The face of the HUD's pause button, and the strip of grass on the earthquake button's picture (no other second button has it).</summary>
    public const string PauseFace = "#4A3526", QuakeGrass = "#5E8A3A";
    /// <summary>The gold rim of a command button.</summary>
    public const string QuakeRimColour = "#C9A54A";
    /// <summary>
    /// Enemies count as ahead from 1.5 to 4.5 units before the giant: past its club and well inside the
    /// crack's 7, and left of the panel's buttons (the view keeps the giant in its middle).
    /// </summary>
    public const float AheadFrom = 1.5f, AheadTo = 4.5f;
    /// <summary>
    /// The crack, 7 units long and some 4 pixels thick, blackens 800 pixels or so of the ground once grown,
    /// less where the panel's buttons or a mine's rock in front hide it; 150 are asked for. The ground at the
    /// giant's feet shows no such pixels before.
    /// </summary>
    public const int CrackAtLeast = 150;

    public EarthquakeWindowFixture() : base("earthquake")
    {
        Spots = EarthquakeSpots.Measure();
        if (Spots.Problem.Length > 0) { Problem = Spots.Problem; return; }
        var store = new FileSettingsStore(Path.Combine(FileSettingsStore.DataDirectory(Path.Combine(Folder, "data")), DataFolder.SettingsFileName));
        store.SetString(SkinData.SETTINGS_KEY, Spots.SkinRecord);
        store.Save();
        var script = PlayedGame.KeepingShots("earthquake", Drive);
        Play(new[] { "--scene", "Game", "--level", "Trial", "--dev" }, (x, window) => Problem = script(x, window, () => Shot(x, window)));
    }

    private string Drive(X11Session x, IntPtr window, Func<Grab> shot, List<(string Name, Grab Shot)> shots)
    {
        // The match starts at once. As soon as its HUD shows, L takes the opponent's army off the field: the
        // player's army marches to its place unopposed, and the giant, the slowest, comes last and alone.
        var hud = Wait(shot, g => g.IsNear(Spots.Pause.X, Spots.Pause.Y, PauseFace, 12), 90, 100);
        if (!hud.IsNear(Spots.Pause.X, Spots.Pause.Y, PauseFace, 12)) return "the match's HUD never showed";
        x.Tap("l", 300);

        // Control: a click at the giant's feet (the unit nearest a click is taken) until the release bar shows
        // with the giant's panel, whose earthquake button shows a strip of grass; another unit taken in its
        // place is released again.
        bool bar(Grab g) => g.IsNear(Spots.Bar.X, Spots.Bar.Y, DirectControlWindowFixture.BarColour, 16);
        for (int attempt = 0; attempt < 40 && !GiantTaken; attempt++)
        {
            var field = Wait(shot, g => GiantHide(g) != null, 30, 100);
            if (GiantHide(field) is not { } at) return "the player's giant never showed";
            x.Click(window, (int)at.X, at.Bottom - 10);
            var selected = Wait(shot, bar, 1.5, 100);
            if (!bar(selected)) continue;
            Selected = true;
            PanelShot = Wait(shot, GiantPanel, 3, 100);
            GiantTaken = GiantPanel(PanelShot);
            if (GiantTaken) break;
            x.Click(window, Spots.Bar.X, Spots.Bar.Y);
            Wait(shot, g => !bar(g), 5, 100);
        }
        if (!Selected) return "clicking the giant showed no release bar";
        if (!GiantTaken) return "the unit taken under control was never the giant";
        // The marker star over it: what is ahead is told from the star.
        PanelShot = Wait(shot, g => DirectControlWindowFixture.Star(g) != null, 10, 100);
        if (DirectControlWindowFixture.Star(PanelShot) is { } star && GiantHide(PanelShot, star.X) is { } giant)
        {
            StarToGiant = MathF.Abs(star.X - giant.X) / Spots.PixelsPerUnit;
            HidePixels = giant.Count;
        }
        shots.Add(("panel", PanelShot));
        ButtonBefore = Brightness(PanelShot, Spots.QuakeButton);

        // D until enemies stand ahead, within the crack's reach.
        x.KeyDown("d");
        var met = Wait(shot, g => EnemyAhead(g) >= 40, 90, 100);
        x.KeyUp("d");
        shots.Add(("met", met));
        EnemyPixels = EnemyAhead(met);
        Met = EnemyPixels >= 40;
        if (!Met) return "no enemy came ahead of the giant";

        // The earthquake's key, held until the crack shows (a giant that cannot strike at that moment refuses
        // it, and the held key asks again each step), then the enemy in reach shows its health bar.
        BeforeShot = shot();
        shots.Add(("before", BeforeShot));
        if (DirectControlWindowFixture.Star(BeforeShot) is not { } standing || GiantHide(BeforeShot, standing.X) is not { } feet)
            return "the controlled giant is not in view";
        GroundRow = feet.Bottom;
        EnemyBarsBefore = EnemyBars(BeforeShot);
        x.KeyDown("f");
        CrackShot = Wait(shot, g => Crack(BeforeShot, g) >= CrackAtLeast, 15, 100);
        x.KeyUp("f");
        shots.Add(("crack", CrackShot));
        CrackPixels = Crack(BeforeShot, CrackShot);
        Cracked = CrackPixels >= CrackAtLeast;
        ButtonAfter = Brightness(CrackShot, Spots.QuakeButton);
        if (!Cracked) return "no crack ran ahead of the giant";
        StruckShot = Wait(shot, g => EnemyBars(g) >= 6, 10, 100);
        shots.Add(("struck", StruckShot));
        EnemyBarPixels = EnemyBars(StruckShot);
        Struck = EnemyBarPixels >= 6;
        return "";
    }

    /// <summary>
    /// The giants' hide in the field (within 1.5 units of a column, when one is given): how many of its pixels,
    /// their mean column and the lowest row with a few of them (the sole of the bare front foot, on the ground);
    /// none when fewer than 800.
    /// </summary>
    public (int Count, float X, int Bottom)? GiantHide(Grab g, float? near = null)
    {
        int x0 = 0, x1 = g.Width;
        if (near is { } c)
        {
            x0 = Math.Max(0, (int)(c - 1.5f * Spots.PixelsPerUnit));
            x1 = Math.Min(g.Width, (int)(c + 1.5f * Spots.PixelsPerUnit));
        }
        int n = 0, bottom = 0;
        long sum = 0;
        for (int y = 90; y < 680; y++)
        {
            int inRow = 0;
            for (int x = x0; x < x1; x++)
            {
                var (r, gr, b) = g[x, y];
                if (Math.Abs(r - 0xB5) > 3 || Math.Abs(gr - 0x9C) > 3 || Math.Abs(b - 0x86) > 3) continue;
                inRow++;
                sum += x;
            }
            n += inRow;
            if (inRow >= 3) bottom = y;
        }
        return n >= 800 ? (n, sum / (float)n, bottom) : null;
    }

    /// <summary>
    /// Whether the giant's panel shows: a gold rim where its second button is, and the grass of the earthquake's
    /// picture in the middle half of that button (the field behind shows bushes higher up, never there).
    /// </summary>
    public bool GiantPanel(Grab g)
    {
        if (!g.IsNear(Spots.QuakeRim.X, Spots.QuakeRim.Y, QuakeRimColour, 16)) return false;
        var (bx, by, bw, bh) = Spots.QuakeButton;
        int grass = 0;
        for (int y = by + bh / 4; y < by + 3 * bh / 4; y++)
            for (int x = bx + bw / 4; x < bx + 3 * bw / 4; x++)
                if (g.IsNear(x, y, QuakeGrass, 12)) grass++;
        return grass >= 20;
    }

    /// <summary>The columns from <paramref name="from"/> to <paramref name="to"/> units ahead (right) of the controlled unit's star; none without a star.</summary>
    private (int X0, int X1)? Ahead(Grab g, float from, float to)
    {
        if (DirectControlWindowFixture.Star(g) is not { } star) return null;
        int x0 = Math.Clamp((int)(star.X + from * Spots.PixelsPerUnit), 0, g.Width);
        int x1 = Math.Clamp((int)(star.X + to * Spots.PixelsPerUnit), 0, g.Width);
        return (x0, x1);
    }

    /// <summary>Pixels of the enemy's cloth standing ahead of the giant, from its head's height to a unit below its feet.</summary>
    public int EnemyAhead(Grab g) =>
        Ahead(g, AheadFrom, AheadTo) is { } a
            ? Count(g, a.X0, a.X1, Feet(g) - 200, Feet(g) + 60, (x, y) => g.IsNear(x, y, FightWindowFixture.EnemyCloth, 8) || g.IsNear(x, y, FightWindowFixture.EnemyClothDark, 8))
            : 0;

    /// <summary>Pixels of enemies' health bars over the crack's length ahead of the giant.</summary>
    public int EnemyBars(Grab g) =>
        Ahead(g, 0f, CrackReach) is { } a
            ? Count(g, a.X0, a.X1, Feet(g) - 300, Feet(g), (x, y) => g.IsNear(x, y, FightWindowFixture.EnemyBar, 8))
            : 0;

    /// <summary>How far ahead (units) the crack and its hits are looked for: its length and a little more.</summary>
    private const float CrackReach = Statuefall.Giant.EARTHQUAKE_LENGTH + 1f;

    /// <summary>The row of the controlled giant's feet in a picture (that of its hide's sole), or that where it stands in its formation when it is not seen.</summary>
    private int Feet(Grab g) =>
        DirectControlWindowFixture.Star(g) is { } star && GiantHide(g, star.X) is { } giant ? giant.Bottom : Spots.FeetRow;

    /// <summary>
    /// How many more near-black pixels (the crack's colour) lie along the ground at the giant's feet ahead of it
    /// than in the picture before the earthquake: the crack wanders 0.15 units either side of the ground's row.
    /// </summary>
    public int Crack(Grab before, Grab g)
    {
        int Black(Grab p) => Ahead(p, 0.3f, CrackReach) is { } a
            ? Count(p, a.X0, a.X1, GroundRow - 14, GroundRow + 18, (x, y) => p[x, y] is { R: < 30, G: < 30, B: < 30 })
            : 0;
        return Black(g) - Black(before);
    }

    private static int Count(Grab g, int x0, int x1, int y0, int y1, Func<int, int, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(g.Height, y1); y++)
            for (int x = x0; x < x1; x++)
                if (match(x, y)) n++;
        return n;
    }

    /// <summary>The mean brightness (0 to 255) of the middle half of a button.</summary>
    public static float Brightness(Grab g, (int X, int Y, int W, int H) r)
    {
        long sum = 0;
        int n = 0;
        for (int y = r.Y + r.H / 4; y < r.Y + 3 * r.H / 4; y++)
            for (int x = r.X + r.W / 4; x < r.X + 3 * r.W / 4; x++)
            {
                var (cr, cg, cb) = g[x, y];
                sum += (cr * 3 + cg * 6 + cb) / 10;
                n++;
            }
        return n > 0 ? sum / (float)n : float.NaN;
    }

    public override string Log => $"{Problem}\n{Measures}\n{ProgramLog}";

    private string Measures =>
        $"spots: {Spots}\nstar to giant {StarToGiant:0.00} units ({HidePixels} hide pixels), ground row {GroundRow}; enemy pixels ahead {EnemyPixels}; " +
        $"enemy bar pixels before {EnemyBarsBefore}, after {EnemyBarPixels}; crack pixels {CrackPixels}; earthquake button brightness {ButtonBefore:0} then {ButtonAfter:0}";
}

public sealed class EarthquakeWindowTests : IClassFixture<EarthquakeWindowFixture>
{
    private readonly EarthquakeWindowFixture run;

    public EarthquakeWindowTests(EarthquakeWindowFixture run) => this.run = run;

    [Fact]
    public void The_giant_in_the_skin_is_taken_under_control_with_its_earthquake_button_and_key()
    {
        Assert.True(run.Selected && run.GiantTaken, run.Log);
        var g = run.PanelShot!;
        Assert.True(run.GiantPanel(g), "the giant's panel does not show\n" + run.Log);
        Assert.True(g.IsNear(run.Spots.QuakeRim.X, run.Spots.QuakeRim.Y, EarthquakeWindowFixture.QuakeRimColour, 16), "no earthquake button\n" + run.Log);
        var (light, face) = FightWindowFixture.KeyCap(g, run.Spots.QuakeKey);
        Assert.True(face && light >= 8, $"the earthquake button's key cap F shows {light} light pixels, face {face}\n" + run.Log);
    }

    [Fact]
    public void Its_earthquake_cracks_the_ground_ahead_fills_the_dial_and_hits_an_enemy_in_reach()
    {
        Assert.True(run.Met, "no enemy came ahead of the giant\n" + run.Log);
        Assert.True(run.Cracked, "no crack ahead of the giant\n" + run.Log);
        Assert.True(run.ButtonAfter < 0.75f * run.ButtonBefore, "the earthquake button's dial did not fill\n" + run.Log);
        Assert.True(run.EnemyBarsBefore < 6, "an enemy ahead was hurt before the earthquake\n" + run.Log);
        Assert.True(run.Struck, "no enemy ahead was hit\n" + run.Log);
    }
}
