/*
 * Checks where Level.RiserSpawn places a riser and that it triggers the knock-back once. Field
 * replaces the level's spawn delegate with one that makes a KnockingRiser and records it, so the
 * tests move an army's average position, call RiserSpawn and read the resulting transforms.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Match;

public sealed class RiserTests
{
    private sealed class KnockingRiser : Unit, IRiseKnockBack
    {
        public int knockBacks;
        public void KnockBackAroundRise() => knockBacks++;
    }

    /// <summary>
    /// The caller owns the returned bench and has to dispose it. The list fills up as RiserSpawn
    /// calls the delegate.
    /// </summary>
    private static (MatchBench Bench, List<KnockingRiser> Risen) Field()
    {
        var b = new MatchBench(Level.GAME_TYPE.ENDLESS_DEADS, withPools: true);
        var risen = new List<KnockingRiser>();
        b.Level.spawn = type =>
        {
            var obj = new SceneObject(type.ToString());
            obj.SetActive(false);
            // The z of 0.25 is a marker: the second test expects it unchanged after the rise, when
            // x and y have been set.
            obj.Transform.Position = new Vector3(0f, 0f, 0.25f);
            var riser = obj.AddComponent<KnockingRiser>();
            riser.type = type;
            riser.team = b.Enemy;
            risen.Add(riser);
            return riser;
        };
        return (b, risen);
    }

    [Fact]
    public void A_riser_inside_the_player_s_army_just_before_the_wall_rises_no_further_back_than_the_wall()
    {
        var (b, risen) = Field();
        using var bench = b;
        b.Friendly.averageMilitaryPositionX = -19f;
        // Unlimited, the spots would be 3 to 10 units left of the army, here -29 to -22. All lie
        // beyond -21, so each draw ends on that limit.
        for (int i = 0; i < 20; i++) Assert.Equal(-21f, b.Level.RiserSpawn(true, null).Transform.Position.X);

        // Further out, six in front of the army's middle, give or take a few.
        b.Friendly.averageMilitaryPositionX = -8f;
        // From -8 the same distances give the eight whole numbers -18 to -11, and sixty draws must
        // hit each of them and nothing else.
        var spots = new HashSet<float>();
        for (int i = 0; i < 60; i++) spots.Add(b.Level.RiserSpawn(true, null).Transform.Position.X);
        Assert.Equal(new HashSet<float> { -18f, -17f, -16f, -15f, -14f, -13f, -12f, -11f }, spots);
        Assert.All(risen, r => Assert.Equal(Unit.Type.ZOMBIE_RISER, r.type));
        Assert.All(risen, r => Assert.Equal(1, r.knockBacks));
    }

    [Fact]
    public void A_riser_rises_in_the_depth_band_facing_the_player_around_the_army_or_the_unit_asked_for()
    {
        var (b, risen) = Field();
        using var bench = b;
        // With false the enemy's army is the centre, and the spread runs from 4 below to 3 above
        // it: 6 to 13 around 10. A given target replaces the army, hence -2 to 5 around 2.
        b.Enemy.averageMilitaryPositionX = 10f;
        var around = b.Level.RiserSpawn(false, null);
        Assert.InRange(around.Transform.Position.X, 6f, 13f);
        Assert.Equal(0.25f, around.Transform.Position.Z);
        Assert.InRange(around.Transform.Position.Y, Game.BATTLEFIELD_BOTTOM, Game.BATTLEFIELD_TOP);
        Assert.Equal(-1f, around.directionFacing);

        var target = MatchBench.MakeStatue("Target", 2f, 100);
        var beside = b.Level.RiserSpawn(true, target);
        Assert.InRange(beside.Transform.Position.X, -2f, 5f);
        Assert.Equal(MathF.Round(beside.Transform.Position.X), beside.Transform.Position.X);
    }
}
