/*
 * Runs one seeded duel from its start to the first death and checks the fighters, the health
 * numbers, the camera and the log. LevelMatch loads the scene and captures the log lines; SwordOf
 * then finds one fighter in each team, and the test steps the match until either is dead.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Units;

/// <summary>The duel ground run headless as a whole match in the "Game" scene.</summary>
public sealed class DuelMatchTests : IDisposable
{
    private readonly LevelMatch match = new("Duel", 5);
    private HeadlessHost host => match.Host;
    private Log.Capture logs => match.Logs;

    public void Dispose() => match.Dispose();

    /// <summary>
    /// Throws instead of returning null, so a team without a sword fighter fails the test with a
    /// clear message.
    /// </summary>
    private static Zurarozuvu SwordOf(Team team)
    {
        foreach (var unit in team.units)
            if (unit is Zurarozuvu sword) return sword;
        throw new Xunit.Sdk.XunitException("no sword fighter on the team");
    }

    [Fact]
    public void Two_sword_fighters_of_a_match_meet_and_fight_until_one_falls_with_the_camera_on_them()
    {
        host.Step(3);
        var game = Game.instance!;
        Assert.IsType<DuelLevel>(Level.instance);
        Assert.True(game.hasStarted, "the duel starts without its scroll");
        Assert.Equal(1f, Time.Scale);
        var hero = SwordOf(game.friendlyTeam);
        var foe = SwordOf(game.enemyTeam);

        int numbersSeen = 0;
        var ticks = AssetCache.effects[Unit.EFFECT_HEALTH_TICK].pool;
        bool decided = host.RunUntil(() =>
        {
            // Counts steps with at least one number showing, not the numbers themselves: the break
            // adds one per step at most.
            foreach (var tick in ticks) if (tick.ActiveSelf) { numbersSeen++; break; }
            return hero.IsDead() || foe.IsDead();
        }, 60 * 60);

        Assert.True(decided);
        // If both fell in the same step, the hero would be taken as the loser and the check on the
        // winner below would fail.
        var loser = hero.IsDead() ? hero : foe;
        var winner = loser == hero ? foe : hero;
        Assert.False(winner.IsDead());
        Assert.DoesNotContain(loser, loser.team == game.friendlyTeam ? game.friendlyTeam.units : game.enemyTeam.units);
        Assert.True(numbersSeen > 0);
        float fightX = (winner.Transform.Position.X + loser.Transform.Position.X) / 2f;
        Assert.InRange(Camera.Main!.Transform.Position.X - fightX, -Game.ScreenWidth() / 2f, Game.ScreenWidth() / 2f);
        Assert.DoesNotContain(logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Exception", StringComparison.Ordinal));
    }
}
