/*
 * Plays the trial levels of the dead as whole matches on a seeded headless host and checks their
 * opening, both ways to win and the result of a complete run. Match registers the game on a new
 * host, loads the campaign data of slot 0 and enters the "Game" scene; the tests then advance the
 * host until a condition holds and read the match through Game.instance and Level.instance. Those
 * two are static, so one host is disposed before the next match is built. The last test leaves all
 * of that to HeadlessRun and looks only at its result and settings store.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Units;

/// <summary>The dead's trial levels played in a match: the opening risers, the holding out, and whole runs.</summary>
public sealed class DeadsTrialTests
{
    /// <summary>
    /// The level name travels through the static Game.levelToLoad, so it is set before the scene is
    /// loaded. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Match(string level, int seed = 1)
    {
        var host = new HeadlessHost(new HostOptions { Seed = seed });
        GameBoot.Register(host.Engine);
        CampaignData.SetSaveSlot(0);
        CampaignData.Load();
        Game.levelToLoad = level;
        host.LoadScene("Game");
        return host;
    }

    [Fact]
    public void The_trial_starts_at_once_without_an_enemy_statue_and_its_first_risers_climb_out_among_the_players_army()
    {
        using var host = Match("Deads");
        Assert.True(host.RunUntil(() => Game.instance?.hasStarted == true, 30), "the match did not start by itself");
        var game = Game.instance!;
        var level = Assert.IsType<DeadsTrialLevel>(Level.instance);
        Assert.Equal(Level.LEVEL_TYPE.DEFENCE, level.levelType);
        Assert.False(game.enemyStatue != null && game.enemyStatue.Exists);

        Assert.True(host.RunUntil(() => game.enemyTeam.NumberOfUnitsOfType(Unit.Type.ZOMBIE_RISER) == 4, 120));
        float wall = game.friendlyWall!.Transform.Position.X;
        foreach (var unit in game.enemyTeam.units)
        {
            var riser = Assert.IsType<Zombie>(unit);
            Assert.True(riser.IsRising());
            // Up out of the ground near the player's army, never behind its wall, far from the enemy's side.
            Assert.InRange(riser.Transform.Position.X, wall, wall + 12f);
        }
    }

    [Fact]
    public void The_player_holds_out_by_standing_long_enough_or_by_putting_every_group_down()
    {
        using (var host = Match("DeadsKaiGiant"))
        {
            Assert.True(host.RunUntil(() => Game.instance?.hasStarted == true, 30));
            var level = (DeadsTrialLevel)Level.instance!;
            // Three seconds replace the level's own time, so this win comes from the timer while
            // the dead are still coming; 60 * 5 steps leave room for it.
            level.holdOutFor = 3f;
            Assert.True(host.RunUntil(() => Game.instance!.winningTeam != null, 60 * 5));
            Assert.Same(Game.instance!.friendlyTeam, Game.instance.winningTeam);
            Assert.InRange(level.spawnGroupTimer, 3f, 3.2f);
        }

        using (var host = Match("DeadsKaiGiant"))
        {
            Assert.True(host.RunUntil(() => Game.instance?.hasStarted == true, 30));
            var game = Game.instance!;
            var level = (DeadsTrialLevel)Level.instance!;
            // Zero does not mean an instant win: a second after the giant has risen the match must
            // still be undecided, which leaves putting the groups down as the way to win.
            level.holdOutFor = 0f;
            // Only the first group stays, so killing its one giant puts every group down.
            level.enemyTeam.spawnGroups.RemoveRange(1, level.enemyTeam.spawnGroups.Count - 1);
            Assert.True(host.RunUntil(() => game.enemyTeam.NumberOfUnitsOfType(Unit.Type.ZOMBIE_KAI_GIANT) == 1, 60));
            host.RunFor(1f);
            Assert.Null(game.winningTeam);
            // ToList copies the list because units leave their team's list when they die, which
            // would break a loop over the list itself.
            foreach (var unit in game.enemyTeam.units.ToList()) unit.Damage(100000f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false);
            host.Step(2);
            Assert.Same(game.friendlyTeam, game.winningTeam);
        }
    }

    [Fact]
    public void A_seeded_headless_run_of_the_trial_is_decided_within_five_minutes_and_counts_the_dead_put_down()
    {
        var store = new MemorySettingsStore();
        var options = new HeadlessRunOptions { Scene = "Game", Seconds = 300f, Seed = 1, Settings = store, Setup = GameBoot.Register };
        options.Arguments[GameScene.LEVEL_ARGUMENT] = "Deads";
        var result = HeadlessRun.Run(options);

        Assert.NotNull(result.Outcome);
        // Either outcome passes; what matters is that the run was decided and saved before its 300
        // seconds ran out.
        Assert.Matches(@"^scene=Game level=Deads seconds=\d+\.\d\d frames=\d+ outcome=(win|loss) saved=yes reached=\d+$", result.SummaryLine());
        Assert.True(store.GetInt(ZeredudOvezaData.KEY_TOTAL_ZOMBIES_KILLED, 0) > 10, "hardly any of the dead were put down");
    }
}
