/*
 * Runs the "Trial" match until one team wins and checks that both teams fielded the six listed
 * kinds, that blast, slam and heal occurred, and that no error was logged. The facts are collected
 * inside the condition given to RunUntil, because units die and pooled effects switch off again
 * before the match ends. The build buttons are checked first, before the long run begins.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Units;

/// <summary>The trial ground run headless as a whole match in the "Game" scene.</summary>
public sealed class TrialMatchTests : IDisposable
{
    private readonly LevelMatch match = new("Trial", 4);

    public void Dispose() => match.Dispose();

    [Fact]
    public void Every_kind_fights_for_both_sides_until_a_statue_falls()
    {
        var host = match.Host;
        // The scene gets a few frames before the game and its hud are read through their static
        // instances.
        host.Step(3);
        var game = Game.instance!;
        Assert.True(game.hasStarted, "the trial starts without its scroll");
        var hud = Hud.instance!;
        var offered = hud.unitBuildButtons.Where(b => b.SceneObject.ActiveSelf).Select(b => b.GetComponent<HudUnitButton>()!.unitType).ToList();
        // The comparison covers order as well as content, so the visible buttons must stand in
        // this sequence.
        Assert.Equal(new[] { Unit.Type.MINER, Unit.Type.ZURAROZUVU, Unit.Type.REVIVURI, Unit.Type.GIANT }, offered);

        var kinds = new[] { Unit.Type.MINION, Unit.Type.ZURAROZUVU, Unit.Type.REVIVURI, Unit.Type.GIANT, Unit.Type.MINER, Unit.Type.VAVUD };
        var seen = new Dictionary<Team, HashSet<Unit.Type>> { [game.friendlyTeam] = new(), [game.enemyTeam] = new() };
        int mostEnemyHealers = 0;
        bool blasted = false, slammed = false, healed = false;
        var slams = AssetCache.effects[Giant.EFFECT_GROUND_SLAM].pool;
        var heals = AssetCache.effects[Vavud.EFFECT_HEAL].pool;
        bool decided = host.RunUntil(() =>
        {
            foreach (var (team, types) in seen)
                foreach (var unit in team.units)
                {
                    types.Add(unit.type);
                    // Or-assignment keeps the flag set once a caster's last stun cast lies above
                    // zero.
                    blasted |= unit is Revivuri caster && caster.lastStunCast > 0f;
                }
            // The peak is kept, since healers may have fallen by the end.
            mostEnemyHealers = Math.Max(mostEnemyHealers, game.enemyTeam.NumberOfUnitsOfType(Unit.Type.VAVUD));
            slammed |= slams.Any(s => s.ActiveSelf);
            healed |= heals.Any(h => h.ActiveSelf);
            // Without a winner within 14400 frames, four minutes at 60 a second, RunUntil gives
            // false.
            return game.winningTeam != null;
        }, 60 * 240);

        Assert.True(decided, "the trial ends within four minutes");
        foreach (var (team, types) in seen)
            Assert.True(kinds.All(types.Contains), $"the {(team == game.friendlyTeam ? "player's" : "enemy's")} side fielded only {string.Join(", ", types)}");
        Assert.True(mostEnemyHealers >= 2, "the computer builds healers to its target");
        Assert.True(blasted && slammed && healed, $"blast {blasted}, slam {slammed}, heal {healed}");
        Assert.DoesNotContain(match.Logs.Lines, l => l.Level == LogLevel.Error);
    }
}
