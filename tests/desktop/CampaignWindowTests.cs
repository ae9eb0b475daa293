using System.Diagnostics;
using System.Numerics;
using System.Text;
using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// Where the campaign's widgets lie in the 1280 × 720 window (pixels from the top left), as the scenes' layouts
/// put them: each scene is built headless on a screen of that size and measured.
/// </summary>
public sealed class CampaignSpots
{
    public (int X, int Y) NormalBadge, Normal, Skip, ToBattle, Parchment, BuildMiner, BuildSword, Attack,
        WinPanel, WinContinue, UnlockedPicture, UnlockedClose, Pickaxe, PickaxeBar, Buy, Ready, LeaveAnyway, Stay,
        FlagCloth, NoticeOk, NoticePanel;

    /// <summary>The screen pixel of a world point seen by a menu camera that shows 16 × 9 units round the origin.</summary>
    public static (int X, int Y) World(Vector2 p) =>
        ((int)(WindowHost.StartWidth / 2f + p.X * WindowHost.StartHeight / 9f), (int)(WindowHost.StartHeight / 2f - p.Y * WindowHost.StartHeight / 9f));

    public static CampaignSpots Measure()
    {
        Screen.Set(WindowHost.StartWidth, WindowHost.StartHeight, 96f);
        var spots = new CampaignSpots();
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);

        host.LoadScene(CampaignMenuScene.NAME);
        host.RunFor(1f);
        var normal = Named<RectTransform>("Normal");
        spots.Normal = HudSpots.At(normal, 0.5f, 0.2f);
        spots.NormalBadge = HudSpots.At(Child(normal.SceneObject, "Face/Badge").GetComponent<RectTransform>()!, 0.5f, 0.25f);

        host.LoadScene(Intro.NAME);
        host.Step();
        spots.Skip = HudSpots.At(Named<Button>("Skip"));

        Hud? hud = null;
        host.Engine.Scenes.Register("Layout", () => hud = HudBuilder.Build());
        host.LoadScene("Layout");
        host.RunFor(1f);
        var h = hud!;
        var toBattle = h.startOfGameScroll!.SceneObject.GetComponentsInChildren<Button>(true).Find(b => b.SceneObject.Name == "ToBattle")!;
        spots.ToBattle = HudSpots.At(toBattle);
        spots.Parchment = HudSpots.At(toBattle.SceneObject.Parent!.GetComponent<RectTransform>()!, 0.03f, 0.5f);
        h.unitBuildButtons[0].SceneObject.SetActive(true);
        h.unitBuildButtons[1].SceneObject.SetActive(true);
        h.unitBuildButtons[0].SceneObject.Parent!.GetComponent<HorizontalLayoutGroup>()!.Rebuild();
        spots.BuildMiner = HudSpots.At(h.unitBuildButtons[0]);
        spots.BuildSword = HudSpots.At(h.unitBuildButtons[1]);
        spots.Attack = HudSpots.At(h.attackButton!);
        h.winScreen!.SetActive(true);
        host.RunFor(1f);
        spots.WinPanel = HudSpots.At(h.winScreen.FindChild("Panel")!.GetComponent<RectTransform>()!, 0.06f, 0.45f);
        spots.WinContinue = HudSpots.At(h.winScreen.GetComponentsInChildren<Button>(true).Find(b => b.SceneObject.Name == "Continue")!, 0.5f, 0.2f);
        h.winScreen.SetActive(false);
        UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.ARCHER);
        h.unitUnlockedMenu!.SetActive(true);
        host.RunFor(1f);
        spots.UnlockedPicture = HudSpots.At(Child(h.unitUnlockedMenu, "Panel/Fill/Picture_archer").GetComponent<RectTransform>()!, 0.5f, 0.9f);
        spots.UnlockedClose = HudSpots.At(Named<Button>("Close"), 0.5f, 0.2f);
        UnitUnlocked.unitsToUnlock.Clear();

        CampaignData.SetSaveSlot(0);
        CampaignData.Load();
        CampaignData.level = 2;
        CampaignData.upgradePoints = 2;
        CampaignData.Save();
        host.LoadScene(ArmoryScene.NAME);
        host.RunFor(1f);
        var pickaxe = Named<RectTransform>("Upgrade_" + CampaignData.U_MINER_PICKAXE);
        spots.Pickaxe = HudSpots.At(pickaxe, 0.25f, 0.5f);
        spots.PickaxeBar = HudSpots.At(Child(pickaxe.SceneObject, "Face/Bar").GetComponent<RectTransform>()!, 1f / 6f, 0.5f);
        spots.Buy = HudSpots.At(Named<Button>("Buy"), 0.5f, 0.15f);
        spots.Ready = HudSpots.At(Named<Button>("Ready"), 0.5f, 0.15f);
        var warning = CampaignScreensProbe.Find<ArmoryMenu>().youHavePointsLeftToSpend!;
        warning.SetActive(true);
        host.RunFor(1f);
        spots.LeaveAnyway = HudSpots.At(Named<Button>("Leave"), 0.5f, 0.2f);
        spots.Stay = HudSpots.At(Named<Button>("Stay"), 0.5f, 0.2f);

        host.LoadScene(MapScene.NAME);
        host.Step();
        // The flag's cloth, up and to the right of the foot of its pole on the point of level 2.
        spots.FlagCloth = World(MapScene.Points[2] + new Vector2(0.3f, 0.9f));
        var notice = CampaignScreensProbe.Find<NotInGameYetNotice>();
        notice.Show(NotInGameYetNotice.LEVEL_TERM);
        host.RunFor(1f);
        spots.NoticeOk = HudSpots.At(Child(notice.panel!, "Panel/Fill/Ok").GetComponent<RectTransform>()!, 0.5f, 0.2f);
        spots.NoticePanel = HudSpots.At(Child(notice.panel!, "Panel").GetComponent<RectTransform>()!, 0.06f, 0.5f);
        return spots;
    }

    private static T Named<T>(string name) where T : Component =>
        SceneObject.FindAll<T>(true).Find(c => c.SceneObject.Name == name) ?? throw new InvalidOperationException($"No {typeof(T).Name} '{name}'.");

    private static SceneObject Child(SceneObject from, string path) => from.FindByPath(path) ?? throw new InvalidOperationException($"No '{path}' below '{from.Name}'.");

    public override string ToString() =>
        $"normal {Normal}, skip {Skip}, scroll {ToBattle}, miner {BuildMiner}, sword {BuildSword}, attack {Attack}, win {WinPanel}/{WinContinue}, " +
        $"unlocked {UnlockedPicture}/{UnlockedClose}, pickaxe {Pickaxe} bar {PickaxeBar}, buy {Buy}, ready {Ready}, leave {LeaveAnyway}, flag {FlagCloth}, notice {NoticePanel}/{NoticeOk}";
}

/// <summary>Finds a component of the running scene, hidden ones included.</summary>
internal static class CampaignScreensProbe
{
    public static T Find<T>() where T : class => SceneObject.FindFirst<T>(true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");
}

/// <summary>
/// A new player's first session in the real window: the game starts on a fresh data folder, the main menu's
/// Play and Campaign lead to the difficulty panel, normal is chosen, the intro is skipped, level 1 is won with orders given through the
/// battle's buttons (miners first, then sword fighters, then the attack), the won level leads through the
/// unit announcements to the armory, where an upgrade is bought and the warning about the point left is
/// passed, and the map shows the flag on level 2, whose button tells that the level is not in the game yet.
/// Each step waits for what it needs to see; the checks below look at what was seen.
/// </summary>
public sealed class CampaignWindowFixture : WindowPlay
{
    public CampaignSpots Spots { get; }
    public bool DifficultyShown, IntroShown, ScrollShown, Won, UnlockedShown, ArmoryShown, UpgradeBought, WarningShown, FlagShown, NoticeShown, StayedOnMap;
    public double WinSeconds;
    public string SlotRecord = "";
    private readonly List<(string Name, Grab Shot)> shots = new();

    public CampaignWindowFixture() : base("campaign")
    {
        Spots = CampaignSpots.Measure();
        var menu = MenuSpots.Measure(WindowHost.StartWidth, WindowHost.StartHeight);
        // As a player starts it: no scene named; a fixed seed for the opponent.
        Play(new[] { "--seed", "1" }, (x, window) =>
        {
            Grab shot() => Shot(x, window);
            bool near(Grab g, (int X, int Y) p, string hex, int tolerance = 14) => g.IsNear(p.X, p.Y, hex, tolerance);
            void click((int X, int Y) p) => x.Click(window, p.X, p.Y);
            Grab see(string name, Func<Grab, bool> done, double seconds)
            {
                var g = Wait(shot, done, seconds, 100);
                shots.Add((name, g));
                return g;
            }
            // Like a hand: once the screen has settled (panels pop in), click, and click again when nothing came of it.
            Grab press((int X, int Y) p, string next, Func<Grab, bool> done, double seconds = 6, int attempts = 3)
            {
                Thread.Sleep(700);
                Grab g = shot();
                for (int attempt = 0; attempt < attempts && !done(g); attempt++)
                {
                    click(p);
                    g = Wait(shot, done, seconds, 100);
                }
                shots.Add((next, g));
                return g;
            }

            // A fresh start: the main menu, Play, Campaign; the difficulty panel is in front.
            bool mainMenu(Grab g) => near(g, menu["PlayFace"], "#4E8A3A", 16);
            if (!mainMenu(see("main menu", mainMenu, 90))) { Problem = "the main menu never showed"; return; }
            bool playPanel(Grab g) => near(g, menu["CampaignFace"], "#2E2118", 16);
            if (!playPanel(press(menu["Play"], "play panel", playPanel))) { Problem = "the play panel never came"; return; }
            bool difficulty(Grab g) => near(g, Spots.NormalBadge, "#4E8A3A");
            DifficultyShown = difficulty(press(menu["Campaign"], "difficulty", difficulty, 30));
            if (!DifficultyShown) { Problem = "the difficulty panel never showed"; return; }
            bool intro(Grab g) => near(g, (WindowHost.StartWidth / 2, WindowHost.StartHeight / 2), "#F2E8D1") && near(g, Spots.Skip, "#6B5440", 30);
            IntroShown = intro(press(Spots.Normal, "intro", intro, 30));
            if (!IntroShown) { Problem = "the intro never showed"; return; }

            // Normal, and the intro's pages with its skip button; skipped: level 1's scroll, closed.
            bool paper(Grab g) => near(g, Spots.Parchment, "#EAD9B0", 12);
            bool scroll(Grab g) => paper(g) && near(g, Spots.ToBattle, "#A8322D", 30);
            ScrollShown = scroll(press(Spots.Skip, "scroll", scroll, 60));
            if (!ScrollShown) { Problem = "the battle's scroll never showed"; return; }
            if (paper(press(Spots.ToBattle, "battle", g => !paper(g)))) { Problem = "the scroll did not close"; return; }

            // The orders, about one a second: two miners, then sword fighters; the attack once the army has grown.
            bool win(Grab g) => near(g, Spots.WinPanel, "#2E2118", 12) && near(g, Spots.WinContinue, "#4E8A3A", 30);
            var clock = Stopwatch.StartNew();
            int orders = 0, lastAttack = -1;
            Grab now = shot();
            while (!win(now) && clock.Elapsed < TimeSpan.FromSeconds(300))
            {
                // A click that missed the attack is made good a little later.
                if (clock.Elapsed.TotalSeconds > 50 && (lastAttack < 0 || orders - lastAttack >= 20))
                {
                    click(Spots.Attack);
                    lastAttack = orders;
                }
                else click(orders < 2 ? Spots.BuildMiner : Spots.BuildSword);
                orders++;
                Thread.Sleep(900);
                now = shot();
            }
            WinSeconds = clock.Elapsed.TotalSeconds;
            shots.Add(("won", now));
            Won = win(now);
            if (!Won) { Problem = $"level 1 was not won in {WinSeconds:0} s"; return; }

            // The announcements of the archers and the castle archers, then the armory.
            bool unlocked(Grab g) => near(g, Spots.UnlockedPicture, "#A9C1CC", 12);
            UnlockedShown = unlocked(press(Spots.WinContinue, "unlocked", unlocked));
            if (!UnlockedShown) { Problem = "the won level announced no units"; return; }
            bool armory(Grab g) => near(g, Spots.Ready, "#4E8A3A", 30) && near(g, Spots.Buy, "#4E8A3A", 30);
            ArmoryShown = armory(press(Spots.UnlockedClose, "armory", armory, 3, 5));
            if (!ArmoryShown) { Problem = "the armory never showed"; return; }

            // The pick axe chosen and bought: its bar's first segment fills.
            click(Spots.Pickaxe);
            bool bought(Grab g) => near(g, Spots.PickaxeBar, "#E8B830", 20);
            UpgradeBought = bought(press(Spots.Buy, "bought", bought));

            // One point is left: the warning, and leaving anyway for the map.
            bool warning(Grab g) => near(g, Spots.Stay, "#4E8A3A", 30) && near(g, Spots.LeaveAnyway, "#6B5440", 30);
            WarningShown = warning(press(Spots.Ready, "warning", warning));
            if (!WarningShown) { Problem = "the warning never showed"; return; }

            // The map: the trail marches to level 2 and the flag is planted there; its button tells the level is not in the game.
            bool flag(Grab g) => near(g, Spots.FlagCloth, "#2F62D0", 30);
            FlagShown = flag(press(Spots.LeaveAnyway, "map", flag, 30));
            if (!FlagShown) { Problem = "the flag never stood on level 2"; return; }
            bool notice(Grab g) => near(g, Spots.NoticePanel, "#2E2118", 12) && near(g, Spots.NoticeOk, "#4E8A3A", 30);
            NoticeShown = notice(press(Spots.FlagCloth, "notice", notice));
            Thread.Sleep(2000);
            var later = shot();
            shots.Add(("later", later));
            StayedOnMap = notice(later);
        });
        var settings = Path.Combine(Folder, "data", "settings.json");
        if (File.Exists(settings)) SlotRecord = File.ReadAllText(settings);
        KeepShots();
    }

    private void KeepShots()
    {
        var keep = Environment.GetEnvironmentVariable("STATUEFALL_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var (name, shot) in shots) shot.Save(Path.Combine(keep, "campaign-" + name + ".ppm"));
    }

    public override string Log => Problem + "\n" + Spots + "\n" + ProgramLog;
}

public sealed class CampaignWindowTests : IClassFixture<CampaignWindowFixture>
{
    private readonly CampaignWindowFixture run;

    public CampaignWindowTests(CampaignWindowFixture run) => this.run = run;

    [Fact]
    public void A_new_player_chooses_normal_skips_the_intro_and_wins_level_1_with_orders_from_the_buttons()
    {
        Assert.True(run.DifficultyShown, "the first start did not show the difficulty panel\n" + run.Log);
        Assert.True(run.IntroShown, "choosing normal did not lead to the intro\n" + run.Log);
        Assert.True(run.ScrollShown, "skipping the intro did not lead to level 1\n" + run.Log);
        Assert.True(run.Won, "level 1 was not won\n" + run.Log);
        Assert.True(run.UnlockedShown, "the won level announced no new units\n" + run.Log);
    }

    [Fact]
    public void The_won_level_leads_to_the_armory_where_an_upgrade_is_bought_and_a_point_left_is_warned_about()
    {
        Assert.True(run.ArmoryShown, "the armory did not open after the win\n" + run.Log);
        Assert.True(run.UpgradeBought, "the pick axe's bar did not fill after buying\n" + run.Log);
        Assert.True(run.WarningShown, "leaving with a point left gave no warning\n" + run.Log);
        // The slot remembers the win and the upgrade: frontier 2, one pick axe level, one point left.
        Assert.Contains("\\u0022level\\u0022:2", run.SlotRecord.Replace("\\\"", "\\u0022"));
        Assert.Contains("miner_pickaxe", run.SlotRecord);
    }

    [Fact]
    public void The_map_plants_the_flag_on_level_2_and_playing_it_tells_that_it_is_not_in_the_game_yet()
    {
        Assert.True(run.FlagShown, "the flag did not stand on level 2\n" + run.Log);
        Assert.True(run.NoticeShown, "the flag's button showed no notice\n" + run.Log);
        Assert.True(run.StayedOnMap, "the notice went away or another scene loaded\n" + run.Log);
    }
}
