using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Spells;

/// <summary>The arrow rain on the fighting bench (walls at −20 and 20), its arrows from the content's pool.</summary>
public sealed class ArrowVolleyTests : IDisposable
{
    private readonly FightBench bench = new();

    public void Dispose() => bench.Dispose();

    private ArrowVolley Cast(Team team) =>
        (ArrowVolley)Spell.Cast(AssetCache.GetSpellTemplate(ShopData.Item.DUZUZADI_RAIN)!, team);

    /// <summary>
    /// Runs until the spell is gone, noting every arrow as it is loosed (at most one physics step runs in a frame of
    /// the bench, and a launch stamps its side): the moment, where it started and how it left.
    /// </summary>
    private List<(float Time, Vector3 Start, Vector2 Velocity, Arrow Arrow)> Launches(Team team, ArrowVolley volley)
    {
        var seen = new List<(float, Vector3, Vector2, Arrow)>();
        float last = team.lastProjectileLaunchTime;
        bench.Host.RunUntil(() =>
        {
            if (team.lastProjectileLaunchTime == last) return !volley.Exists;
            last = team.lastProjectileLaunchTime;
            // The one just loosed is the one climbing fastest.
            Arrow? newest = null;
            foreach (var obj in AssetCache.effects[ArrowVolley.VOLLEY_ARROW_EFFECT].pool)
            {
                var arrow = obj.GetComponent<Arrow>()!;
                if (obj.ActiveSelf && !arrow.hasStopped && (newest == null || arrow.rigidbody2d!.Velocity.Y > newest.rigidbody2d!.Velocity.Y))
                    newest = arrow;
            }
            if (newest != null) seen.Add((last, newest.Transform.Position, newest.rigidbody2d!.Velocity, newest));
            return !volley.Exists;
        }, 60 * 12);
        return seen;
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 6f)]
    public void Arrows_fall_from_high_behind_the_casting_side_after_the_first_eighth_and_strike_for_the_side(bool players, float damage)
    {
        var team = players ? bench.Friendly : bench.Enemy;
        var other = team.enemyTeam;
        bench.Host.RunFor(1f);
        float otherStamp = other.lastProjectileLaunchTime = -50f;
        var volley = Cast(team);
        bench.Host.Step(1);
        float cast = volley.castTime;
        var seen = Launches(team, volley);

        Assert.NotEmpty(seen);
        Assert.True(seen[0].Time - cast > 1.2f, $"the first arrow fell {seen[0].Time - cast:0.00} s after the cast");
        // About one step in ten over the remaining 8.8 s (440 steps).
        Assert.InRange(seen.Count, 25, 65);
        Assert.True(seen[^1].Time - cast < 10f + 0.02f);
        float d = team.direction;
        foreach (var (_, start, velocity, arrow) in seen)
        {
            Assert.Equal(damage, arrow.damage, 3);
            Assert.Same(team, arrow.team);
            Assert.InRange(start.Y, 10f, 10.25f); // loosed at 10, seen after its first step
            float near = team.wall.Transform.Position.X - 40f * d, far = other.wall.Transform.Position.X - 40f * d;
            Assert.InRange(start.X, MathF.Min(near, far) - 0.5f, MathF.Max(near, far) + 0.5f);
            Assert.True(velocity.X * d > 0f && velocity.Y > 0f, $"an arrow left along {velocity}");
            Assert.Equal(1f, velocity.Y / (velocity.X * d), 1);
            Assert.InRange(arrow.launchY, Game.BATTLEFIELD_BOTTOM, Game.BATTLEFIELD_TOP);
        }
        // The side whose arrows are in the air is the one stamped, whoever casts.
        Assert.Equal(otherStamp, other.lastProjectileLaunchTime);
        int burning = seen.Count(s => s.Arrow.hasEffect || s.Arrow.ArrowEffect != null);
        Assert.InRange(burning, 1, seen.Count - 1);
    }

    [Theory]
    // the other side's stance, its average's distance from this side's statue, cast
    [InlineData(Team.Stance.ATTACK, 29.9f, true)]
    [InlineData(Team.Stance.ATTACK, 30f, false)]
    [InlineData(Team.Stance.DEFEND, 1f, false)]
    [InlineData(Team.Stance.GARRISON, 1f, false)]
    public void The_computer_lets_the_rain_fall_when_the_attacking_army_closes_on_its_statue(Team.Stance stance, float distance, bool cast)
    {
        bench.Enemy.statue = MatchBench.MakeStatue("EnemyStatue", 22f, 1000);
        bench.Friendly.stance = stance;
        bench.Friendly.averageMilitaryPositionX = 22f - distance;
        Assert.Equal(cast, AssetCache.GetSpellTemplate(ShopData.Item.DUZUZADI_RAIN)!.AiShouldCast(bench.Enemy));
    }
}
