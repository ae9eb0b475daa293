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
        host.Step(3);
        var game = Game.instance!;
        Assert.True(game.hasStarted, "the trial starts without its scroll");
        var hud = Hud.instance!;
        var offered = hud.unitBuildButtons.Where(b => b.SceneObject.ActiveSelf).Select(b => b.GetComponent<HudUnitButton>()!.unitType).ToList();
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
                    blasted |= unit is Revivuri caster && caster.lastStunCast > 0f;
                }
            mostEnemyHealers = Math.Max(mostEnemyHealers, game.enemyTeam.NumberOfUnitsOfType(Unit.Type.VAVUD));
            slammed |= slams.Any(s => s.ActiveSelf);
            healed |= heals.Any(h => h.ActiveSelf);
            return game.winningTeam != null;
        }, 60 * 240);

        Assert.True(decided, "the trial ends within four minutes");
        foreach (var (team, types) in seen)
            Assert.True(kinds.All(types.Contains), $"the {(team == game.friendlyTeam ? "player's" : "enemy's")} side fielded only {string.Join(", ", types)}");
        Assert.True(mostEnemyHealers >= 2, "the computer builds healers to its target");
        Assert.True(blasted && slammed && healed, $"blast {blasted}, slam {slammed}, heal {healed}");
        Assert.DoesNotContain(match.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_controlled_giant_has_the_camera_to_itself_while_the_fight_is_elsewhere()
    {
        var host = match.Host;
        host.Step(3);
        var game = Game.instance!;
        var giant = game.friendlyTeam.units.OfType<Giant>().Single();
        // It marches out with its army until it stands inside the camera's range, then walks on alone towards the enemy.
        host.RunFor(6f);
        UserInterface.instance!.UnitSelected = giant;
        float from = giant.Transform.Position.X;
        host.Input.SetKey(Key.D, true);
        float widest = 0f;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            host.Step(1);
            if (frame >= 60) widest = MathF.Max(widest, MathF.Abs(Camera.Main!.Transform.Position.X - giant.Transform.Position.X));
        }
        host.Input.SetKey(Key.D, false);
        Assert.True(giant.Transform.Position.X - from > 8f, $"the giant walked from {from:0.0} to {giant.Transform.Position.X:0.0}");
        Assert.True(widest < 1f, $"the camera fell {widest:0.00} behind the controlled giant");
    }
}
