/*
 * Checks the lump a zombie thrower throws, from its launch out of the hand to its strike or its
 * landing. DeadBench builds the thrower and the soldier, SpawnArrow or a full attack sends a lump
 * from the effect pool, and Flying picks it out for the assertions. The lump is an Arrow, so its
 * speed, damage, team and inflictor are read as those of any arrow. The thrower's aim depends on
 * its behaviour's target, which each test sets or clears before the throw.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Units;

/// <summary>The thrower's guts: thrown upward from the hand in either facing, they fly and strike like arrows.</summary>
public sealed class GutsTests : IDisposable
{
    private static readonly float Y = DeadBench.MidY;
    private readonly DeadBench bench = new();

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// A lump that has landed stays active on the ground, so being active is not enough: hasStopped
    /// tells the two apart. Returns null when nothing is in the air.
    /// </summary>
    private static Arrow? Flying() =>
        AssetCache.effects[Zombie.EFFECT_GUTS].pool.Select(o => o.GetComponent<Arrow>()).FirstOrDefault(a => a != null && a.SceneObject.ActiveSelf && !a.hasStopped);

    /// <summary>
    /// The absolute X gives the same angle for both facings: (-1, 1) and (1, 1) are both 45
    /// degrees. A downward throw comes out negative.
    /// </summary>
    private static float Degrees(Vector2 v) => MathF.Atan2(v.Y, MathF.Abs(v.X)) / Mathx.Deg2Rad;

    [Theory]
    // facing, a target 8 away (else none)
    [InlineData(-1f, true)]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    [InlineData(1f, false)]
    public void Guts_leave_the_hand_upward_in_either_facing_at_the_aimed_angle_a_little_flattened(float facing, bool hasTarget)
    {
        bench.Host.RunFor(0.2f);
        var thrower = bench.Zombie(Unit.Type.ZOMBIE_THROWER, 0f);
        thrower.FaceDirection(facing);
        // No step runs between turning and throwing, so the figure is flipped by hand; the hand's
        // position is read from it.
        thrower.skeletonAnimation!.FlipX = facing < 0f;
        if (hasTarget) thrower.ai!.target = bench.Soldier(8f * facing);
        else thrower.ai!.target = null;

        thrower.SpawnArrow();

        var guts = Assert.IsType<Arrow>(Flying());
        var v = guts.rigidbody2d!.Velocity;
        Assert.Equal(facing, MathF.Sign(v.X));
        Assert.True(v.Y > 0f, $"the guts left at {v} into the ground");
        Assert.Equal(Zombie.GUTS_SPEED, v.Length(), 2);
        float aimed = hasTarget ? MathF.Abs(ArcherAi.AimAngle(8f, out _, Zombie.GUTS_SPEED)) : Zombie.GUTS_BLIND_ANGLE;
        // The throw leaves at 0.9 to 0.95 of the aimed angle: an aim of 40 degrees gives 36 to 38.
        // The 0.01 only absorbs rounding.
        Assert.InRange(Degrees(v), 0.9f * aimed - 0.01f, 0.95f * aimed + 0.01f);

        Assert.Equal(thrower.attackDamage, guts.damage);
        Assert.Same(bench.Enemy, guts.team);
        Assert.Equal(thrower.Transform.Position.Y, guts.launchY);
        Assert.Same(thrower, guts.inflictor);
        Assert.Equal(bench.Now, bench.Enemy.lastProjectileLaunchTime);

        // From the throwing hand, on the side the thrower faces.
        var hand = thrower.skeletonAnimation.Figure!.FindBone(Zombie.THROW_BONE)!.WorldPosition * thrower.skeletonAnimation.Transform.LocalScale.X;
        Assert.Equal(thrower.Transform.Position.X + hand.X, guts.Transform.Position.X, 3);
        Assert.Equal(thrower.Transform.Position.Y + hand.Y, guts.Transform.Position.Y, 3);
        Assert.Equal(facing, MathF.Sign(guts.Transform.Position.X - thrower.Transform.Position.X));
    }

    [Fact]
    public void A_throw_lets_go_once_and_its_guts_strike_the_soldier_it_aimed_at()
    {
        bench.Host.RunFor(0.2f);
        var thrower = bench.Zombie(Unit.Type.ZOMBIE_THROWER, 4f);
        var soldier = bench.Soldier(-2f);
        soldier.FaceDirection(1f);
        thrower.ai!.target = soldier;
        thrower.Attack();
        Assert.True(bench.Host.RunUntil(() => thrower.hasShot, 120));
        // A second hit event in the same attack must not throw again, so one active lump is still
        // all there is.
        thrower.Hit();
        Assert.Single(AssetCache.effects[Zombie.EFFECT_GUTS].pool, o => o.ActiveSelf);

        Assert.True(bench.Host.RunUntil(() => soldier.health < soldier.maxHealth, 180), "the guts never struck the soldier");
        float lost = soldier.maxHealth - soldier.health;
        // The lump may strike body or head, so the loss is either the plain damage or that plus
        // the head shot bonus.
        Assert.True(lost == thrower.attackDamage || lost == thrower.attackDamage + thrower.headShotBonusDamage, $"the soldier lost {lost}");
    }

    [Fact]
    public void The_flying_lump_tumbles_and_a_lump_that_falls_short_lies_on_the_ground()
    {
        var template = Resources.Load("Effects/" + Zombie.EFFECT_GUTS)!;
        var arrow = template.GetComponent<Arrow>()!;
        Assert.Equal(Zombie.GUTS_SPEED, arrow.projectileSpeed);
        Assert.NotNull(arrow.inFlightArrow!.GetComponent<GutSpinner>());
        Assert.NotEmpty(arrow.inGroundArrows);

        bench.Host.RunFor(0.2f);
        var thrower = bench.Zombie(Unit.Type.ZOMBIE_THROWER, 0f);
        // Without a target the thrower uses its blind angle, and with no soldier on the field the
        // lump can only come down on the ground.
        thrower.ai!.target = null;
        thrower.SpawnArrow();
        var guts = Flying()!;
        Assert.True(bench.Host.RunUntil(() => guts.hasStopped, 240));
        Assert.False(guts.inFlightArrow!.Enabled);
        Assert.True(guts.inGroundArrows[0].Enabled);
    }
}
