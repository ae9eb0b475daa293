/*
 * Checks battle effects on a seeded headless host: how long they show, how they move, sort and
 * fade, and which static instances they record. Some come from the AssetCache pools after Init,
 * others are built by hand from a SceneObject and the component under test. Simulated time moves
 * only through Step and RunFor, so whatever is asserted before the first of them must happen as
 * the object wakes or the component is added. GroundSlam.instance and ExplosionScorch.instance are
 * static, hence their reset in Dispose.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class CombatEffectTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { Seed = 21 });

    public CombatEffectTests() => GameBoot.Register(host.Engine);

    public void Dispose()
    {
        GroundSlam.instance = null;
        ExplosionScorch.instance = null;
        host.Dispose();
    }

    [Fact]
    public void A_splash_shows_for_four_seconds_each_time_even_when_taken_again_from_its_pool()
    {
        AssetCache.Init(false);
        // The pool made and hid its splashes a moment ago; one of them is taken out three seconds later.
        host.RunFor(3f);
        // The pool is made at 0 s and this splash leaves it at 3 s. A hide call left from its
        // making would strike at 4 s, while its own is due at 7 s, so it must show at 6.9 s and be
        // gone at 7.05 s.
        var blood = AssetCache.GetEffect("Blood");
        Assert.Same(AssetCache.effects["Blood"].pool[0], blood);
        host.RunFor(3.9f);
        Assert.True(blood.ActiveSelf, "a reused splash was cut short by its pool's old call");
        host.RunFor(0.15f);
        Assert.False(blood.ActiveSelf);

        // Put away early and taken out again: a fresh four seconds.
        var again = AssetCache.GetEffect("Blood");
        Assert.Same(blood, again);
        host.RunFor(2f);
        // Two seconds in, the first hide call has two more to run. It would end the next showing
        // halfway, so it must no longer count once the splash is taken again.
        again.SetActive(false);
        Assert.Same(blood, AssetCache.GetEffect("Blood"));
        host.RunFor(3.9f);
        Assert.True(blood.ActiveSelf);
        host.RunFor(0.15f);
        Assert.False(blood.ActiveSelf);
    }

    [Fact]
    public void A_splash_lies_its_own_way_and_leaves_a_stain_that_spreads_then_fades()
    {
        AssetCache.Init(false);
        var starts = new List<float>();
        var turns = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            var splash = AssetCache.GetEffect("Blood");
            var animator = splash.GetComponent<Animator>()!;
            Assert.Equal(Blood.STATE, animator.GetCurrentStateName(0));
            starts.Add(animator.GetNormalizedTime(0));
            turns.Add(splash.FindChild("Splat")!.Transform.LocalRotation);
        }
        Assert.All(starts, t => Assert.InRange(t, 0f, 1f));
        // Random values may repeat, so four different ones out of six are enough.
        Assert.True(starts.Distinct().Count() > 3, "every splash starts from the same point");
        Assert.True(turns.Distinct().Count() > 3, "every splat lies the same way");

        var blood = AssetCache.GetEffect("Blood");
        // The z of 5 gives way to the height, -3.4, on the next step.
        blood.Transform.Position = new Vector3(2f, -3.4f, 5f);
        var stain = blood.FindChild("Stain")!;
        host.Step();
        float early = stain.Transform.LocalScale.X;
        // The splash sorts by its height, its stain just behind the struck unit.
        Assert.Equal(-3.4f, blood.Transform.Position.Z, 4);
        Assert.True(stain.Transform.Position.Z > blood.Transform.Position.Z);
        host.RunFor(1f);
        Assert.True(stain.Transform.LocalScale.X > early + 0.5f, "the stain does not spread");
        var paint = stain.GetComponent<ShapeRenderer>()!;
        Assert.True(paint.Color.A > 0.8f);
        host.RunFor(2.6f);
        // About 3.6 s in, shortly before the splash is hidden at 4 s, the paint must be fading but
        // not gone.
        Assert.InRange(paint.Color.A, 0.05f, 0.6f);
    }

    [Fact]
    public void Effects_taken_from_their_pools_draw_nothing_from_the_games_random_source()
    {
        AssetCache.Init(false);
        // Reseeded after Init, so draws made while the pools are filled do not count. From here a
        // single draw from this source would shift its sequence, and the last assert would see
        // another number than a fresh source with seed 99 gives.
        host.Engine.Random.Reseed(99);

        AssetCache.GetEffect("Blood");
        AssetCache.GetEffect("HealthTick").GetComponent<HealthTick>()!.init(1, Vector3.Zero, 40, HealthTick.DisplayType.HEALING, false, 0f);
        AssetCache.GetEffect("GroundCrack").GetComponent<EarthquakeEffect>()!.Setup(Vector3.Zero, new Vector3(3f, 0f, 0f), 0.5f);
        AssetCache.GetEffect("Lightning").GetComponent<Lightning>()!.Create(Vector3.Zero, new Vector3(0f, -5f, 0f));
        new SceneObject("Guts").AddComponent<GutSpinner>();
        host.RunFor(1f);

        Assert.Equal(new RandomSource(99).NextUInt(), host.Engine.Random.NextUInt());
    }

    [Fact]
    public void Thrown_guts_turn_about_the_vertical_axis_only()
    {
        var guts = new SceneObject("Guts");
        // The tilt about X and Z is there to be cleared: adding the spinner sets Z to 0 at once
        // and picks a start angle about Y from 0 to 10.
        guts.Transform.LocalEulerAngles = new Vector3(5f, 0f, 30f);
        var spinner = guts.AddComponent<GutSpinner>();
        spinner.turnSpeed = 90f;
        float start = guts.Transform.LocalEulerAngles.Y;
        Assert.InRange(start, 0f, 10f);
        Assert.Equal(0f, guts.Transform.LocalEulerAngles.Z);

        host.RunFor(1f);
        var angles = guts.Transform.LocalEulerAngles;
        Assert.Equal(start + 90f, angles.Y, 1);
        Assert.Equal((0f, 0f), (angles.X, angles.Z));
    }

    [Fact]
    public void The_side_view_shows_the_turn_of_thrown_guts_as_their_drawing_narrowing_and_widening()
    {
        var guts = new SceneObject("Guts");
        guts.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        var spinner = guts.AddComponent<GutSpinner>();
        spinner.turnSpeed = 90f;
        float start = guts.Transform.LocalEulerAngles.Y;
        Assert.Equal(2f * MathF.Cos(start * Mathx.Deg2Rad), guts.Transform.LocalScale.X, 3);

        // Edge on a quarter turn later: as narrow as it gets, never gone; its height stays.
        host.RunFor(1f - start / 90f);
        Assert.Equal(2f * GutSpinner.NARROWEST, guts.Transform.LocalScale.X, 2);
        Assert.Equal(3f, guts.Transform.LocalScale.Y);
        host.RunFor(1f);
        // At 180 degrees the cosine is -1, yet the width is +2: the drawing widens again and is
        // not mirrored.
        Assert.Equal(2f, guts.Transform.LocalScale.X, 1);
    }

    [Fact]
    public void Depth_follows_the_height_of_the_target_or_of_the_object_itself()
    {
        var target = new SceneObject("Unit");
        target.Transform.Position = new Vector3(0f, -3.2f, 0f);
        var ring = new SceneObject("Ring");
        ring.Transform.Position = new Vector3(1f, -2f, 7f);
        ring.AddComponent<CorrectDepth>().target = target;
        var dust = new SceneObject("Dust");
        dust.Transform.Position = new Vector3(0f, -4f, 9f);
        dust.AddComponent<CorrectDepth>();

        host.Step();
        // Only z changes, from 7 to the target's height; the ring keeps its own x and y.
        Assert.Equal(new Vector3(1f, -2f, -3.2f), ring.Transform.Position);
        Assert.Equal(-4f, dust.Transform.Position.Z);
        target.Transform.Position = new Vector3(0f, -4.5f, 0f);
        host.Step();
        Assert.Equal(-4.5f, ring.Transform.Position.Z);

        // Sorted once, at creation: the first renderer goes to the battlefield's layer.
        var mark = new SceneObject("Mark");
        // Switched off while it is built, so that SortingOrder acts at SetActive(true), when the
        // child renderer and the position are in place.
        mark.SetActive(false);
        mark.Transform.Position = new Vector3(0f, -2.5f, 4f);
        var child = new SceneObject("Shape", mark);
        var shape = child.AddComponent<ShapeRenderer>();
        shape.SortingLayerName = "Effects";
        mark.AddComponent<SortingOrder>();
        mark.SetActive(true);
        Assert.Equal("Stage", shape.SortingLayerName);
        Assert.Equal(-2.5f, mark.Transform.Position.Z);
    }

    [Fact]
    public void Slam_scorch_and_stone_effects_record_themselves_when_made_and_forget_themselves_when_destroyed()
    {
        var slam = new SceneObject("GroundSlam");
        slam.SetActive(false);
        var dust = slam.AddComponent<ParticleSystem>();
        var slamEffect = slam.AddComponent<GroundSlam>();
        var scorch = new SceneObject("ExplosionGroundScorch");
        scorch.SetActive(false);
        var scorchEffect = scorch.AddComponent<ExplosionScorch>();
        var stones = new SceneObject("StoneParticleSystem");
        stones.SetActive(false);
        var chips = stones.AddComponent<ParticleSystem>();
        var stoneEffect = stones.AddComponent<StoneParticleSystem>();

        // The objects were built inactive, so waking them here is what records the instances. No
        // step follows before the asserts, so recording that waited for the first frame would fail
        // them.
        slam.SetActive(true);
        scorch.SetActive(true);
        stones.SetActive(true);
        // At creation, before any start.
        Assert.Same(slamEffect, GroundSlam.instance);
        Assert.Same(dust, slamEffect.particleSystem);
        Assert.Same(scorchEffect, ExplosionScorch.instance);
        Assert.Same(stoneEffect, StoneParticleSystem.instance);
        Assert.Same(chips, stoneEffect.particleSystem);

        SceneObject.DestroyImmediate(slam);
        SceneObject.DestroyImmediate(scorch);
        SceneObject.DestroyImmediate(stones);
        Assert.Null(GroundSlam.instance);
        Assert.Null(ExplosionScorch.instance);
        Assert.Null(StoneParticleSystem.instance);
    }
}
