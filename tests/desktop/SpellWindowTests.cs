using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// Where the spell inventory's parts are in the 1280 × 720 window on the trial level with the items the test
/// gives (pixels from the top left), found by laying the match out headless: the tab, the item buttons once the
/// panel is out, and the garrison button.
/// </summary>
public sealed class SpellSpots
{
    public (int X, int Y) Tab, TabOut, Panel, Store, Garrison;
    public readonly Dictionary<ShopData.Item, (int X, int Y)> Buttons = new();
    public string Problem = "";

    public static SpellSpots Measure(IEnumerable<(ShopData.Item Item, int Count)> items)
    {
        var spots = new SpellSpots();
        Screen.Set(WindowHost.StartWidth, WindowHost.StartHeight, 96f);
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        GameBoot.Register(host.Engine);
        foreach (var (item, count) in items) ShopData.GiveItem(item, count, false);
        Game.levelToLoad = "Trial";
        host.LoadScene("Game");
        host.Step(2);
        var inventory = HudInventory.instance;
        if (inventory == null) { spots.Problem = "the match has no spell inventory"; return spots; }
        spots.Tab = At(inventory.toggle!);
        inventory.ShowInventory();
        host.RunFor(1f);
        spots.TabOut = At(inventory.toggle!);
        // On the panel's face below the buttons, beside the store line's place.
        spots.Panel = At(inventory.SceneObject.FindChild("Panel")!.GetComponent<RectTransform>()!, 0.5f, 0.02f);
        // On the store button's gem.
        spots.Store = At(inventory.shopButtonAnimator!, 0.5f, 0.62f);
        foreach (var (item, button) in inventory.itemToButtons)
            if (button.ActiveSelf) spots.Buttons[item] = At(button.GetComponent<RectTransform>()!);
        spots.Garrison = At(Hud.instance!.garrisonButton!);
        return spots;
    }

    private static (int, int) At(Component widget, float fx = 0.5f, float fy = 0.5f) => HudSpots.At(widget, fx, fy);

    public override string ToString() =>
        $"tab {Tab} (out {TabOut}), panel {Panel}, store {Store}, garrison {Garrison}, buttons {string.Join(", ", Buttons.Select(b => $"{b.Key} {b.Value}"))}";
}

/// <summary>
/// The spells cast in the real window on the trial level by a scripted player who holds items given to them
/// beforehand as a reward gives them (<see cref="ShopData.GiveItem"/>, stored in the game's data folder): the
/// pointer opens the inventory with its tab and casts rage (the button darkens under its cooldown and clears
/// again), then the elite (its button darkens and the game builds its four archers). The window is read back
/// from the display at each step.
/// </summary>
public sealed class SpellWindowFixture : SceneCapture
{
    public static readonly (ShopData.Item Item, int Count)[] Items =
    {
        (ShopData.Item.ZURAROZUVU_RAGE, 2),
        // Two, so that the button stays after the cast (the last one hides it).
        (ShopData.Item.THE_ELITE, 2),
    };

    public SpellSpots Spots { get; }
    public string Problem { get; private set; } = "";
    public bool PanelShown, RageDarkened, RageClearing, EliteDarkened;
    private string gameLog = "";

    // The field below the interface's top row and above the build bar, right of the inventory panel.
    public const int FieldLeft = 330, FieldTop = 90, FieldRight = 1280, FieldBottom = 560;

    public SpellWindowFixture() : base("spells")
    {
        Spots = SpellSpots.Measure(Items);
        if (Spots.Problem.Length > 0) { Problem = Spots.Problem; return; }
        GiveItems(DataDir);
        (Problem, gameLog) = PlayedGame.Play(Display, Folder, "Trial", PlayedGame.KeepingShots("spells", Play), "--verbose");
    }

    /// <summary>Gives the items in the game's own data folder, as a reward in an earlier match would have.</summary>
    private static void GiveItems(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var store = new FileSettingsStore(Path.Combine(dataDir, DataFolder.SettingsFileName));
        using var host = new HeadlessHost(new HostOptions { Settings = store });
        GameBoot.Register(host.Engine);
        foreach (var (item, count) in Items) ShopData.GiveItem(item, count, false);
        Settings.Save();
    }

    public static int Count(Grab g, Func<int, int, int, bool> match, int x0 = FieldLeft, int y0 = FieldTop, int x1 = FieldRight, int y1 = FieldBottom)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, gg, b) = g[x, y];
                if (match(r, gg, b)) n++;
            }
        return n;
    }

    /// <summary>The mean brightness of a small square round a window point.</summary>
    public static float Brightness(Grab g, (int X, int Y) at, int half = 12)
    {
        long sum = 0;
        int n = 0;
        for (int y = at.Y - half; y <= at.Y + half; y++)
            for (int x = at.X - half; x <= at.X + half; x++)
            {
                var (r, gg, b) = g[x, y];
                sum += r + gg + b;
                n++;
            }
        return sum / (3f * n);
    }

    /// <summary>The scripted player; what went wrong, or nothing.</summary>
    private string Play(X11Session x, IntPtr window, Func<Grab> shot, List<(string Name, Grab Shot)> shots)
    {
        bool panel(Grab g) => g.IsNear(Spots.Panel.X, Spots.Panel.Y, "#2E2118", 16);
        var rage = Spots.Buttons[ShopData.Item.ZURAROZUVU_RAGE];

        // The match runs from the first frame: wait for the field, then open the panel with its tab.
        var opened = PlayedGame.Wait(shot, g => !g.IsNear(640, 300, "#000000", 8), 60);
        for (int attempt = 0; attempt < 3 && !panel(opened); attempt++)
        {
            x.Click(window, Spots.Tab.X, Spots.Tab.Y);
            opened = PlayedGame.Wait(shot, panel, 5);
        }
        PanelShown = panel(opened);
        if (!PanelShown) return "the tab did not bring the panel out";
        // It slides out over a moment: wait until the store button, last in its grid, stands in its place.
        bool gem(Grab g) => g.IsNear(Spots.Store.X, Spots.Store.Y, "#52C6E2", 40) || g.IsNear(Spots.Store.X, Spots.Store.Y, "#2FA9C8", 40);
        opened = PlayedGame.Wait(shot, gem, 10);
        if (!gem(opened)) return "the panel did not come to rest with its store button";
        opened = PlayedGame.Wait(shot, g => gem(g) && Brightness(g, Spots.Buttons[ShopData.Item.ZURAROZUVU_RAGE]) > 100f, 5);
        shots.Add(("panel", opened));

        // Rage: the button goes dark under its cooldown at once and clears as the spell runs down.
        float bright = Brightness(opened, rage);
        x.Click(window, rage.X, rage.Y);
        var dark = PlayedGame.Wait(shot, g => Brightness(g, rage) < bright * 0.6f, 5);
        shots.Add(("rage", dark));
        RageDarkened = Brightness(dark, rage) < bright * 0.6f;
        if (!RageDarkened) return $"the rage button did not darken (brightness {Brightness(dark, rage):0} after {bright:0})";
        float darkest = Brightness(dark, rage);
        var clearing = PlayedGame.Wait(shot, g => Brightness(g, rage) > darkest + 15f, 15);
        RageClearing = Brightness(clearing, rage) > darkest + 15f;
        shots.Add(("rage-clearing", clearing));

        // The elite: its button darkens too, and the game builds its archers (the trial's camera keeps to the
        // front, so the new units are read from the game's own log rather than from the picture).
        var elite = Spots.Buttons[ShopData.Item.THE_ELITE];
        float eliteBright = Brightness(clearing, elite);
        x.Click(window, elite.X, elite.Y);
        var eliteDark = PlayedGame.Wait(shot, g => Brightness(g, elite) < eliteBright * 0.6f, 5);
        EliteDarkened = Brightness(eliteDark, elite) < eliteBright * 0.6f;
        shots.Add(("elite", eliteDark));
        return "";
    }

    public string Log => Problem + "\n" + Spots + "\n" + gameLog;
}

public sealed class SpellWindowTests : IClassFixture<SpellWindowFixture>
{
    private readonly SpellWindowFixture run;

    public SpellWindowTests(SpellWindowFixture run) => this.run = run;

    [Fact]
    public void The_tab_opens_the_inventory_and_a_cast_darkens_its_button_until_the_spell_runs_down()
    {
        Assert.True(run.PanelShown, "the inventory did not open\n" + run.Log);
        Assert.True(run.RageDarkened, "casting rage did not darken its button\n" + run.Log);
        Assert.True(run.RageClearing, "the rage button's dial did not clear as the spell ran\n" + run.Log);
    }

    [Fact]
    public void Casting_the_elite_darkens_its_button_and_brings_its_archers()
    {
        Assert.True(run.EliteDarkened, "casting the elite did not darken its button\n" + run.Log);
        Assert.Contains("The THE_ELITE spell summons 4 ARCHER_ELITE for the side facing 1.", run.Log);
    }
}

/// <summary>
/// The statue turret in the real window: the turret demo a moment after the tower's first shot, its beam out
/// from the crystal on the statue's head to the enemy fighter standing nearest.
/// </summary>
public sealed class TurretCaptureFixture : SceneCapture
{
    // The turret's last shot counts from 0 s of game time, so the first comes a little after 2 s; the beam shows for 1.5 s.
    public TurretCaptureFixture() : base("turret") => Beam = Capture("TurretDemo", 160, "turret.png");

    public Shot Beam { get; }
}

public sealed class TurretCaptureTests : IClassFixture<TurretCaptureFixture>
{
    private readonly TurretCaptureFixture run;

    public TurretCaptureTests(TurretCaptureFixture run) => this.run = run;

    /// <summary>The beam's core: a white-cyan brighter in green than any blue of the sky, bluer than the clouds and the snow.</summary>
    private static bool BeamLight(int r, int g, int b) => g >= 236 && b >= 240 && r < g - 15;

    /// <summary>The player's turret crystal (#7FD8FF), told from the sky's blues.</summary>
    private static bool Crystal(int r, int g, int b) => Math.Abs(r - 0x7F) <= 12 && Math.Abs(g - 0xD8) <= 12 && b >= 243;

    /// <summary>How many pixels of a world box (the demo's camera at y −1 shows 9 units of height) match.</summary>
    private static int InBox(PngImage image, float x0, float y0, float x1, float y1, Func<int, int, int, bool> match)
    {
        var (ax, ay) = SceneCapture.PixelOf(image, x0, y1, 9f, -1f);
        var (bx, by) = SceneCapture.PixelOf(image, x1, y0, 9f, -1f);
        int n = 0;
        for (int y = Math.Max(0, ay); y < Math.Min(image.Height, by); y++)
            for (int x = Math.Max(0, ax); x < Math.Min(image.Width, bx); x++)
            {
                var (r, g, b, _) = image[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }

    [Fact]
    public void The_turret_stands_on_the_statue_and_its_beam_runs_from_the_crystal_down_to_its_target()
    {
        var image = run.Beam.Picture;
        // The statue stands at x −4 on the field's middle (y −3.53); its crystal 5.45 above; the target 4 ahead.
        int crystal = InBox(image, -4.4f, 1.5f, -3.5f, 2.4f, Crystal);
        Assert.True(crystal > 60, $"no turret crystal on the statue's head ({crystal} pixels)");
        int nearTower = InBox(image, -3.9f, 0.6f, -2.8f, 1.8f, BeamLight);
        int halfway = InBox(image, -2.4f, -1.6f, -1.0f, -0.2f, BeamLight);
        int nearTarget = InBox(image, -1.0f, -4.6f, 1.0f, -2.8f, BeamLight);
        Assert.True(nearTower > 40 && halfway > 40 && nearTarget > 20,
            $"the beam does not run from the tower to the target ({nearTower} pixels by the tower, {halfway} halfway, {nearTarget} at the target)");
        // Nothing else in the picture has the beam's light: the sky, the clouds and the statue do not.
        int elsewhere = InBox(image, 1.5f, -5.5f, 8f, 3.5f, BeamLight);
        Assert.True(elsewhere < 10, $"{elsewhere} pixels of the beam's light away from it");
    }
}
