using System.Diagnostics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Match;

/// <summary>
/// Whole matches of "Level1" in the "Game" scene, headless, with both sides under scripted orders instead of
/// the computer opponent: one side builds sword fighters and attacks, the other stays home without gold.
/// </summary>
public sealed class MatchRunTests
{
    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Log.Capture Logs = new();
        public readonly SceneObject WinScreen, DefeatScreen;

        public Run()
        {
            EndingTestHost.Forget();
            Host = new HeadlessHost(new HostOptions { Seed = 11 });
            GameBoot.Register(Host.Engine);
            foreach (var scene in MatchBench.ExitScenes)
                if (scene != "Game") Host.Engine.Scenes.Register(scene, () => { });
            CampaignData.SetSaveSlot(0);
            CampaignData.Load();
            CampaignData.level = 1;
            CampaignData.campaignMapLevelSelected = 1;
            CampaignData.Save();
            Game.levelToLoad = "Level1";
            Host.LoadScene("Game");
            Host.Step();

            // The screens the interface shows at the end of a match.
            var hud = Game.hud!;
            WinScreen = Screen(hud, "WinScreen");
            WinScreen.AddComponent<WinMenu>();
            hud.winScreen = WinScreen;
            DefeatScreen = Screen(hud, "DefeatScreen");
            hud.defeatScreen = DefeatScreen;

            // No computer opponent: both sides follow the test's orders.
            Level.instance!.enemyAi = null;
            Level.instance.friendlyAi = null;
            hud.startOfGameScroll!.Close();
        }

        private static SceneObject Screen(Hud hud, string name)
        {
            var screen = new SceneObject(name, hud.SceneObject);
            screen.SetActive(false);
            return screen;
        }

        public Game Game => Game.instance!;

        /// <summary>The attacking side gets gold for ten sword fighters and marches; the other keeps to its garrison with none.</summary>
        public void Order(Team attacker, Team defender)
        {
            defender.gold = 0;
            defender.Garrison();
            attacker.gold = 10 * Unit.GetUnitData(Unit.Type.ZURAROZUVU)!.cost + 100;
            for (int i = 0; i < 10; i++) attacker.QueueUnit(Unit.Type.ZURAROZUVU);
            attacker.Attack();
        }

        /// <summary>Runs until the match is decided (at most ten minutes of play), then through the delayed end.</summary>
        public void PlayOut(float endDelay)
        {
            Assert.True(Host.RunUntil(() => Game.winningTeam != null, 60 * 600), "The match was not decided in ten minutes.");
            Host.RunFor(endDelay + 0.2f);
        }

        public void Dispose()
        {
            Logs.Dispose();
            Time.Scale = 1f;
            EndingTestHost.Forget();
            Host.Dispose();
        }
    }

    [Fact]
    public void An_army_that_attacks_a_side_that_stays_home_wins_level_one_and_the_win_screen_shows()
    {
        using var run = new Run();
        var game = run.Game;
        run.Order(game.friendlyTeam, game.enemyTeam);
        run.PlayOut(Game.WIN_DELAY);

        Assert.Same(game.friendlyTeam, game.winningTeam);
        Assert.Equal(Game.OUTCOME_WIN, run.Host.Engine.Outcome);
        Assert.True(game.enemyStatue!.IsDead());
        Assert.False(game.friendlyStatue!.IsDead());
        Assert.NotNull(game.enemyStatue.SceneObject.GetComponentInParent<StatueDeath>());
        Assert.True(run.WinScreen.ActiveSelf);
        Assert.False(run.DefeatScreen.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(2, CampaignData.level);
        Assert.DoesNotContain(run.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_side_that_stays_home_against_an_attacking_army_loses_level_one_and_the_defeat_screen_shows()
    {
        using var run = new Run();
        var game = run.Game;
        run.Order(game.enemyTeam, game.friendlyTeam);
        run.PlayOut(Game.LOSE_DELAY);

        Assert.Same(game.enemyTeam, game.winningTeam);
        Assert.Equal(Game.OUTCOME_LOSS, run.Host.Engine.Outcome);
        Assert.True(game.friendlyStatue!.IsDead());
        Assert.False(game.enemyStatue!.IsDead());
        Assert.True(run.DefeatScreen.ActiveSelf);
        Assert.False(run.WinScreen.ActiveSelf);
        Assert.Equal(1, CampaignData.level);
        Assert.DoesNotContain(run.Logs.Lines, l => l.Level == LogLevel.Error);
    }
}
