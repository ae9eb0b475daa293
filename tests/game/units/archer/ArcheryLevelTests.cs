/*
 * Plays the archers' level from a fixed seed until a side wins, and polls the arrow pool on the
 * way. Each poll compares the pool with two sets, so that one flight counts as one shot and one
 * lodging as one hit.
 */
using Statuefall.Platform;
using Statuefall.Tests.Match;

namespace Statuefall.Tests.Units;

/// <summary>The archers' test ground, played by both sides' computer rules to a decision in the real match scene.</summary>
public sealed class ArcheryLevelTests
{
    [Fact]
    public void Both_sides_shoot_the_castle_archers_burn_and_the_match_is_decided()
    {
        using var bench = new SceneBench("Archers", seed: 1);
        var game = bench.Game;
        Assert.True(game.hasStarted, "the test ground waits for nobody");
        Assert.IsType<ArcheryLevel>(bench.Level);
        Assert.Equal(Team.Stance.GARRISON, bench.Friendly.stance);

        var arrows = AssetCache.effects[Archer.ARROW_EFFECT].pool;
        var seen = new HashSet<Arrow>();
        int flaming = 0, lodgedInUnits = 0, shotByPlayer = 0, shotByEnemy = 0;
        var stuck = new HashSet<Arrow>();
        Assert.True(bench.Host.RunUntil(() =>
        {
            for (int i = 0; i < arrows.Count; i++)
            {
                var arrow = arrows[i].GetComponent<Arrow>()!;
                // Pooled arrows are used again, so an inactive one is forgotten in both sets and
                // counts as a new shot at its next launch.
                if (!arrows[i].ActiveInHierarchy) { seen.Remove(arrow); stuck.Remove(arrow); continue; }
                if (seen.Add(arrow))
                {
                    if (arrow.hasEffect) flaming++;
                    if (arrow.team == bench.Friendly) shotByPlayer++;
                    else shotByEnemy++;
                }
                // The Add comes last: it runs only for a stopped arrow whose parent is a unit, and
                // it returns false on later polls of the same lodging.
                if (arrow.hasStopped && arrow.SceneObject.Parent?.GetComponent<Unit>() != null && stuck.Add(arrow)) lodgedInUnits++;
            }
            return game.winningTeam != null;
        }, 60 * 600), "the test ground was not decided in ten minutes");

        Assert.True(shotByPlayer > 5 && shotByEnemy > 5, $"arrows: {shotByPlayer} by the player's side, {shotByEnemy} by the enemy's");
        Assert.True(flaming > 0, "no castle archer shot");
        Assert.True(lodgedInUnits > 5, $"{lodgedInUnits} arrows struck home");
    }
}
