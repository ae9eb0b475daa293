/*
 * Checks ParticleSystem by the count, alpha and position of its particles: emission, ageing,
 * motion, the two spaces, seeding and the pool limit. MakeSystem gives a stopped system with no
 * emission rate, so a test decides with Emit or Play when particles appear, and then moves time on
 * with host.Step or host.RunFor. Expected counts follow from rate × time, with lifetimes long
 * enough that no particle dies before it is counted.
 */
using System.Numerics;

namespace Statuefall.Platform.Tests.Rendering;

public sealed class ParticleTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the seed test disposes it and puts a host with its own seed in its
    /// place; Dispose then ends whichever is current.
    /// </summary>
    private HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The lifetime of 1 and the alpha of 0.8 are the numbers behind the fade checks.
    /// </summary>
    private static ParticleSystem MakeSystem(bool play = false)
    {
        var obj = new SceneObject("sparks");
        var p = obj.AddComponent<ParticleSystem>();
        p.playOnEnable = play;
        p.Stop();
        p.EmissionRate = 0f;
        p.Lifetime = 1f;
        p.StartSpeed = 0f;
        p.StartColor = new Color(1f, 0.5f, 0f, 0.8f);
        return p;
    }

    [Fact]
    public void Emitted_particles_live_for_their_lifetime_and_fade_out()
    {
        var p = MakeSystem();
        p.Emit(5);
        Assert.Equal(5, p.ParticleCount);
        host.Step(); // drawn as five dots
        Assert.Equal(5, FrameInspector.Count(host.Engine.Frame, DrawShape.Circle));

        host.RunFor(0.5f);
        Assert.Equal(5, p.ParticleCount);
        // 0.8 × (1 - 0.5) = 0.4; rounding to one decimal absorbs the extra Step above.
        Assert.Equal(0.4f, p.AlphaOf(0), 1); // half its life: half its alpha
        host.RunFor(0.52f);
        Assert.Equal(0, p.ParticleCount);
        Assert.Equal(0, host.Engine.Frame.Count);
    }

    [Fact]
    public void Playing_emits_at_the_rate_until_stopped_and_then_the_rest_die_out()
    {
        var p = MakeSystem();
        p.EmissionRate = 30f;
        // No particle dies within the two seconds before the last run, so the count is emission
        // alone: 30 × 1, give or take one for the frame boundaries.
        p.Lifetime = 10f;
        p.Play();
        Assert.True(p.IsPlaying);
        host.RunFor(1f);
        Assert.InRange(p.ParticleCount, 29, 31);

        p.Stop();
        Assert.False(p.IsPlaying);
        int before = p.ParticleCount;
        host.RunFor(1f);
        Assert.Equal(before, p.ParticleCount);
        // With the second already run since Stop this makes 10.1, past the life of the youngest
        // particle.
        host.RunFor(9.1f);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void A_duration_ends_emission_by_itself()
    {
        var p = MakeSystem();
        p.EmissionRate = 20f;
        p.duration = 0.5f;
        p.Lifetime = 5f;
        p.Play();
        host.RunFor(2f);
        Assert.False(p.IsPlaying);
        // 20 × 0.5 = 10, and a lifetime of 5 keeps them all through the 2 seconds.
        Assert.InRange(p.ParticleCount, 9, 11);
    }

    [Fact]
    public void Particles_stand_still_while_the_game_is_paused()
    {
        var p = MakeSystem();
        p.StartSpeed = 1f;
        p.Emit(1);
        Time.Scale = 0f;
        host.Step(30);
        Assert.Equal(Vector2.Zero, p.PositionOf(0));
        Assert.Equal(0.8f, p.AlphaOf(0), 4);
        Time.Scale = 1f;
        host.Step(30);
        // The length is compared because this test leaves the direction at its default.
        Assert.True(p.PositionOf(0).Length() > 0.4f);
    }

    [Fact]
    public void Speed_direction_and_gravity_move_particles_from_the_object()
    {
        var p = MakeSystem();
        p.Transform.Position = new Vector3(3f, 1f, 0f);
        p.StartSpeed = 2f;
        p.direction = 0f;
        p.spread = 0f;
        p.Gravity = new Vector2(0f, -4f);
        p.Emit(1);
        host.RunFor(0.5f);
        var at = p.PositionOf(0);
        Assert.Equal(3f + 2f * 0.5f, at.X, 1);
        Assert.True(at.Y < 1f - 0.4f); // fallen about half of 4 × 0.5²

        // A mirrored object throws them the other way.
        p.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // Without Clear, index 0 could still be the particle thrown before the mirroring.
        p.Clear();
        p.Emit(1);
        host.RunFor(0.5f);
        Assert.True(p.PositionOf(0).X < 3f);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_object_moves_and_local_ones_follow()
    {
        var p = MakeSystem();
        p.Emit(1);
        p.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(Vector2.Zero, p.PositionOf(0));

        p.worldSpace = false;
        p.Clear();
        p.Emit(1);
        // Emitted with the object at x = 5, the particle must read 8 afterwards, since PositionOf
        // answers in world space for local particles too.
        p.Transform.Position = new Vector3(8f, 0f, 0f);
        Assert.Equal(new Vector2(8f, 0f), p.PositionOf(0));
    }

    [Fact]
    public void The_same_seed_throws_the_same_particles()
    {
        Vector2[] Run(int seed)
        {
            // The old host goes before the new one is made, and the system is made after both, so
            // that it belongs to the newly seeded engine.
            host.Dispose();
            host = new HeadlessHost(new HostOptions { Seed = seed });
            var p = MakeSystem();
            p.StartSpeed = 1f;
            p.spread = 360f;
            p.Emit(8);
            host.Step(10);
            var result = new Vector2[8];
            for (int i = 0; i < 8; i++) result[i] = p.PositionOf(i);
            return result;
        }
        var a = Run(7);
        var b = Run(7);
        var c = Run(8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Making_and_playing_particle_systems_draws_nothing_from_the_engines_random_source()
    {
        host.Engine.Random.Reseed(99);
        for (int i = 0; i < 5; i++)
        {
            var p = MakeSystem(play: true);
            p.EmissionRate = 50f;
            p.spread = 360f;
            p.Emit(3);
        }
        host.RunFor(0.5f);
        // A fresh source with the same seed gives its first number here; the engine's matches only
        // if nothing was drawn from it since Reseed.
        Assert.Equal(new RandomSource(99).NextUInt(), host.Engine.Random.NextUInt());
    }

    [Fact]
    public void The_pool_never_grows_past_its_limit()
    {
        var p = MakeSystem();
        p.maxParticles = 10;
        // Emit fills the pool up to the limit and drops the other 15 without throwing.
        p.Emit(25);
        Assert.Equal(10, p.ParticleCount);
    }
}
