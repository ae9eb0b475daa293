/*
 * Checks that matches on practice grounds leave campaign progress alone while campaign levels
 * still advance it. Play runs a real level through the headless program with a settings file on
 * disk, lets Decider end the match, and reads the file back. PracticeBench covers the same rule on
 * a hand-built match, where the state in memory and the win and defeat screens can be examined.
 * Another test ties the match table to the level files, so that a practice ground without a row is
 * noticed.
 */
using System.Text.Json.Nodes;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Modes;

/// <summary>
/// The practice grounds (the test grounds beside the campaign) record no campaign progress: a match on one,
/// won or lost, leaves the stored campaign slot as it was, while a won campaign level moves it on as ever.
/// </summary>
public sealed class PracticeGroundTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so runs do not share a settings
    /// file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "statuefall-practice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never calls Play has not created the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>Every practice ground in the content, with the campaign frontier its player stands at (12: one more frontier win would finish the campaign).</summary>
    public static TheoryData<string, int, bool> PracticeMatches => new()
    {
        { "Duel", 1, true },
        { "Trial", 3, true },
        { "Archers", 12, true },
        { "Range", 12, true },
        { "Deads", 12, true },
        { "DeadsKaiGiant", 4, true },
        { "Duel", 2, false },
        { "Range", 5, false },
        { "Deads", 3, false },
    };

    /// <summary>A campaign slot of the player's, standing at a frontier that is also the level chosen on the map.</summary>
    private static JsonObject Slot(int frontier) => new()
    {
        ["level"] = frontier,
        ["difficulty"] = 1,
        ["upgradePoints"] = 4,
        ["time"] = 250.5,
        ["hasShownAttackTip"] = true,
        ["hasShownDefendTip"] = true,
        ["isCampaignFinished"] = false,
        ["finishedCampaignLevelSelected"] = frontier,
        ["isTrackingTotalPlayTime"] = false,
        ["notificationText"] = "",
        ["totalTime"] = 600.25,
        ["upgrades"] = new JsonObject { [CampaignData.U_ZURAROZUVU_SWORD] = 1 },
        ["bonusLevelsComplete"] = new JsonObject(),
    };

    /// <summary>Decides the match for one side a few seconds after it has started, as a win or a loss on the field would.</summary>
    private sealed class Decider(bool win) : IEngineSystem
    {
        public void PollInput()
        {
            var game = Game.instance;
            // Waits for a started match at least 3 s into the scene. The hasEnded check stops it
            // from deciding the same match again on later polls.
            if (game == null || !game.hasStarted || game.hasEnded || Time.SinceSceneLoad < 3f) return;
            if (win) game.Win(); else game.Lose();
        }
    }

    /// <summary>Runs a level to its recorded result through the program's headless mode, the player's data folder holding the given slot 0.</summary>
    private (HeadlessRunResult result, JsonObject stored) Play(string level, JsonObject slot, bool win)
    {
        var store = new FileSettingsStore(Path.Combine(dir, level + "-settings.json"));
        store.SetString("campaign0", StoredJson.Write(slot));
        // Written to disk before the run, as the result is later read from this same path.
        store.Save();
        // The slot index is static and may still hold another test's choice, while the record was
        // stored under slot 0.
        CampaignData.SetSaveSlot(0);

        var options = new HeadlessRunOptions
        {
            Scene = GameScene.NAME,
            Seconds = 60f,
            Seed = 1,
            Settings = store,
            Setup = engine =>
            {
                GameBoot.Register(engine);
                engine.AddSystem(new Decider(win));
            },
        };
        options.Arguments[GameScene.LEVEL_ARGUMENT] = level;
        var result = HeadlessRun.Run(options);

        // A second store on the same path reads what really reached the disk, not what the first
        // one holds in memory.
        var saved = new FileSettingsStore(store.FilePath);
        Assert.True(StoredJson.TryParseObject(saved.GetString("campaign0"), out var stored, out string problem), problem);
        return (result, stored);
    }

    [Fact]
    public void Every_level_but_the_campaign_levels_is_marked_as_a_practice_ground()
    {
        string folder = Path.Combine(Resources.ContentRoot, "Levels");
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        var practice = new HashSet<string>(StringComparer.Ordinal);
        // The names come from the match table itself, so a new practice ground fails below until
        // it has a row there.
        foreach (var row in PracticeMatches) practice.Add((string)row[0]);
        foreach (var file in files)
        {
            // Turns a path into a level name: a file B.json in a subfolder A becomes "A/B", with
            // the same slash on every platform.
            string name = Path.GetRelativePath(folder, file)[..^".json".Length].Replace('\\', '/');
            var level = Resources.Load<Level>(Game.LEVELS_FOLDER + name);
            Assert.True(level != null, $"{name} has no level");
            // Only "Level" followed by nothing but digits counts as a campaign level; any other
            // name must be marked as practice.
            bool campaign = System.Text.RegularExpressions.Regex.IsMatch(name, @"^Level\d+$");
            Assert.True(campaign != level.isPractice, $"{name}: a campaign level must not be a practice ground, and any other level must be one");
            if (level.isPractice) Assert.True(practice.Contains(name), $"{name} is a practice ground the match table leaves out");
        }
    }

    [Theory]
    [MemberData(nameof(PracticeMatches))]
    public void A_match_on_a_practice_ground_leaves_the_campaign_slot_as_it_was(string level, int frontier, bool win)
    {
        var slot = Slot(frontier);
        var (result, stored) = Play(level, slot, win);

        Assert.Equal(win ? Game.OUTCOME_WIN : Game.OUTCOME_LOSS, result.Outcome);
        // The result counts as recorded even though the slot must not change, so a run that simply
        // failed to save cannot pass.
        Assert.True(result.ResultRecorded, result.SummaryLine());
        Assert.Equal(ExitCodes.Ok, result.ExitCode);
        // The whole record is compared, so a change to any field fails, including the times and
        // the tip flags.
        Assert.True(JsonNode.DeepEquals(slot, stored), $"the slot was {slot.ToJsonString()}, now {stored.ToJsonString()}");
        // The closing $ rules out anything after "saved=yes", such as the "reached=2" that a
        // campaign win adds.
        Assert.Matches($@"^scene=Game level={level} seconds=\d+\.\d\d frames=\d+ outcome={result.Outcome} saved=yes$", result.SummaryLine());
    }

    [Fact]
    public void A_won_campaign_level_moves_the_slot_on_as_before()
    {
        var (result, stored) = Play("Level1", Slot(1), win: true);

        Assert.Equal(Game.OUTCOME_WIN, result.Outcome);
        Assert.True(result.ResultRecorded, result.SummaryLine());
        Assert.Matches(@"^scene=Game level=Level1 seconds=\d+\.\d\d frames=\d+ outcome=win saved=yes reached=2$", result.SummaryLine());
        Assert.Equal(2, (int)stored["level"]!);
        Assert.Equal(6, (int)stored["upgradePoints"]!);
        Assert.False((bool)stored["isCampaignFinished"]!);
        // The slot starts at 250.5 s and Decider waits for 3 s, so about 253.5 is the least
        // expected; the upper bound leaves room for a slow start. The total grows alike from
        // 600.25.
        Assert.InRange((double)stored["time"]!, 253.0, 270.0);
        Assert.InRange((double)stored["totalTime"]!, 603.0, 620.0);
    }

    /// <summary>The hand-built match: a practice ground at the frontier that would unlock the archers.</summary>
    private static MatchBench PracticeBench(int frontier)
    {
        // The bench is made first and the campaign values are set on top of it. Save then stores
        // them, so that a later Load can show whether the match wrote anything else.
        var b = new MatchBench();
        b.Level.isPractice = true;
        CampaignData.level = frontier;
        CampaignData.campaignMapLevelSelected = frontier;
        CampaignData.upgradePoints = 4;
        CampaignData.time = 100f;
        CampaignData.totalTime = 300f;
        CampaignData.isCampaignFinished = false;
        CampaignData.Save();
        return b;
    }

    /// <summary>
    /// Frontier 12 is the case where a campaign win would finish the campaign, so
    /// isCampaignFinished is really put to the test there.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void A_practice_win_shows_its_win_screen_and_gives_its_gems_but_moves_no_campaign_on(int frontier)
    {
        using var b = PracticeBench(frontier);
        int gemsBefore = ShopData.gems;
        // Playing for 20 s first gives the two clocks something to add if the match were counted;
        // they must still read 100 and 300.
        b.Host.RunFor(20f);
        b.Game.Win();
        b.Host.RunFor(Game.WIN_DELAY + 0.1f);

        Assert.Equal(frontier, CampaignData.level);
        Assert.Equal(4, CampaignData.upgradePoints);
        Assert.Equal(100f, CampaignData.time);
        Assert.Equal(300f, CampaignData.totalTime);
        Assert.False(CampaignData.isCampaignFinished);
        Assert.DoesNotContain(b.Events, e => e.StartsWith("Finish", StringComparison.Ordinal));
        Assert.True(b.Hud.winScreen!.ActiveSelf);
        Assert.Equal(gemsBefore + b.Game.gemReward, ShopData.gems);
        Assert.Equal("Test", b.ActiveScene);

        // Loading again checks the stored slot as well as the values in memory.
        CampaignData.Load();
        Assert.Equal(frontier, CampaignData.level);
        Assert.Equal(4, CampaignData.upgradePoints);
    }

    [Fact]
    public void After_a_practice_win_continuing_unlocks_no_units_and_restarting_or_losing_counts_no_play_time()
    {
        // Each part has a bench of its own, disposed before the next one starts, because the
        // campaign values are static and PracticeBench sets them afresh.
        using (var b = PracticeBench(2))
        {
            // The end state is set by hand to reach ShowUnlockOrQuit without playing a win.
            b.Game.winningTeam = b.Friendly;
            b.Game.hasEnded = true;
            b.Game.ShowUnlockOrQuit();
            Assert.Empty(UnitUnlocked.unitsToUnlock);
            Assert.False(b.UnitUnlockedMenu.ActiveSelf);
            // With nothing to unlock, continuing goes straight on to another scene instead of
            // opening the unlock menu.
            Assert.NotEqual("Test", b.RunUntilSceneChange());
        }
        using (var b = PracticeBench(2))
        {
            b.Host.RunFor(10f);
            b.Game.Restart();
            Assert.Equal("Game", b.RunUntilSceneChange());
            Assert.Equal(300f, CampaignData.totalTime);
        }
        using (var b = PracticeBench(2))
        {
            b.Host.RunFor(10f);
            b.Game.Lose();
            b.Host.RunFor(Game.LOSE_DELAY + 0.1f);
            Assert.True(b.Defeat.ActiveSelf);
            Assert.Equal(300f, CampaignData.totalTime);
            // The total must hold in the store too, not just in memory after the loss.
            CampaignData.Load();
            Assert.Equal(300f, CampaignData.totalTime);
        }
    }
}
