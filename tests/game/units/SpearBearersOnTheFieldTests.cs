/*
 * Plays the "Archers" scene until a team has won and gathers evidence on the way of what the spear
 * bearers of both teams did. The condition handed to RunUntil does the gathering: it fills sets of
 * teams and a count of spears, and only its last line decides whether to stop. The assertions
 * after the run then read what was gathered, so a behaviour seen in a single check is enough.
 */
using Statuefall.Platform;
using Statuefall.Tests.Match;

namespace Statuefall.Tests.Units;

/// <summary>Spear bearers of both sides on the archers' test ground, played by the computer rules in the real match scene.</summary>
public sealed class SpearBearersOnTheFieldTests
{
    [Fact]
    public void Both_sides_spear_bearers_advance_behind_their_shields_throw_their_spears_and_fight_on_with_swords()
    {
        using var bench = new SceneBench("Archers", seed: 1);
        var game = bench.Game;
        var hud = Hud.instance!;
        var spearButton = hud.unitBuildButtons[Array.IndexOf(Hud.BuildButtonTypes, Unit.Type.ZEZOROVU)];
        Assert.True(spearButton.SceneObject.ActiveSelf, "the spear bearer's build button is not shown");

        var sides = new[] { bench.Friendly, bench.Enemy };
        var shielded = new HashSet<Team>();
        var threw = new HashSet<Team>();
        var swordsmen = new HashSet<Team>();
        int spearsStruck = 0;
        var struck = new HashSet<Arrow>();
        var spears = AssetCache.effects[Zezorovu.EFFECT_SPEAR].pool;
        // The limit is 36000 frames, ten minutes at 60 frames a second; reaching it fails the
        // test.
        Assert.True(bench.Host.RunUntil(() =>
        {
            foreach (var team in sides)
                foreach (var unit in team.units)
                {
                    // Multiplying both positions by the team's direction lets one comparison serve
                    // both sides: with direction -1, a wall at 20 and a unit at 15, -15 > -20
                    // holds, so the unit is in front.
                    if (unit is not Zezorovu spearBearer) continue;
                    // Out in front of its wall, running with its shield raised.
                    if (spearBearer.IsRunning() && spearBearer.IsBlocking() && spearBearer.Transform.Position.X * team.direction > team.wall.Transform.Position.X * team.direction)
                        shielded.Add(team);
                    if (spearBearer.hasThrownSpear)
                    {
                        threw.Add(team);
                        if (spearBearer.swordToAttach != null && spearBearer.skeletonAnimation!.Figure!.FindSlot(Unit.SLOT_WEAPON)!.Attachment == spearBearer.swordToAttach)
                            swordsmen.Add(team);
                    }
                }
            foreach (var obj in spears)
            {
                var spear = obj.GetComponent<Arrow>()!;
                // Spears are pooled, so one that went inactive is forgotten here and may count
                // again when it is thrown anew.
                if (!obj.ActiveInHierarchy) { struck.Remove(spear); continue; }
                // A spear that stopped with a unit as its parent is stuck in that unit; Add
                // returns true only the first time, so later checks do not count it again.
                if (spear.hasStopped && obj.Parent?.GetComponent<Unit>() != null && struck.Add(spear)) spearsStruck++;
            }
            return game.winningTeam != null;
        }, 60 * 600), "the test ground was not decided in ten minutes");

        Assert.True(shielded.Count == 2, $"{shielded.Count} sides' spear bearers advanced behind their shields");
        Assert.True(threw.Count == 2, $"{threw.Count} sides threw spears");
        Assert.True(swordsmen.Count == 2, $"{swordsmen.Count} sides' spear bearers drew their swords");
        Assert.True(spearsStruck > 0, "no spear struck home");
        Assert.DoesNotContain(bench.Logs.Lines, l => l.Level == LogLevel.Error);
    }
}
