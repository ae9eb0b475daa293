using System.Numerics;
using System.Runtime.CompilerServices;

namespace Statuefall.Platform;

/// <summary>
/// Small sprite-like particles: while playing it emits at a rate from its object's position, and
/// <see cref="Emit"/> throws out a burst at any time. Each particle leaves at the start speed in a
/// direction within the spread around <see cref="direction"/> (turned and mirrored with the object),
/// falls under gravity, and lives for its lifetime, fading out over it if asked. Particles advance in
/// scaled time during the animation stage (so they freeze while the game is paused). By default they stay
/// where they were emitted when the object moves; with <see cref="worldSpace"/> off they move with it.
/// Its random numbers come from its own source, seeded from a sequence of the engine's seed that is kept apart
/// from the engine's random source: making particle systems (a pool of effects, say) draws nothing from it, so
/// adding an effect to the content changes no seeded match.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    public float lifetime = 1f;
    public float startSpeed = 2f;
    /// <summary>Direction of travel in degrees (0 right, 90 up), in the object's space.</summary>
    public float direction = 90f;
    /// <summary>Full width of the cone of directions, in degrees (360: every way).</summary>
    public float spread = 30f;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 gravity;
    public float startSize = 0.2f;
    public Color startColor = Color.White;
    /// <summary>Alpha falls from full to nothing over each particle's life.</summary>
    public bool fadeOut = true;
    /// <summary>Particles leave from a random point within this radius of the object.</summary>
    public float emitRadius;
    public int maxParticles = 256;
    public bool playOnEnable = true;
    /// <summary>Seconds of emission after <see cref="Play"/>; 0 emits until stopped.</summary>
    public float duration;
    /// <summary>Particles keep their world place as the object moves (off: they move with it).</summary>
    public bool worldSpace = true;
    /// <summary>Each particle draws this sprite at its size; none draws a round dot.</summary>
    public SpriteDrawing? sprite;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool playing;
    private float playedFor;
    private float emitDebt;
    private RandomSource? random;

    public bool IsPlaying => playing;

    public int ParticleCount => count;

    public float EmissionRate { get => emissionRate; set => emissionRate = MathF.Max(0f, value); }
    public float Lifetime { get => lifetime; set => lifetime = value; }
    public float StartSpeed { get => startSpeed; set => startSpeed = value; }
    public float StartSize { get => startSize; set => startSize = value; }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Vector2 Gravity { get => gravity; set => gravity = value; }

    protected override void OnCreate()
    {
        random = NewSource(Engine.Current);
        EnsureCapacity(); // made with the system, so that emitting never makes the buffer
    }

    // Per engine, the seeds of its particle systems in the order they are made.
    private static readonly ConditionalWeakTable<Engine, RandomSource> seeds = new();

    private static RandomSource NewSource(Engine? engine)
    {
        if (engine == null) return new RandomSource(1);
        var sequence = seeds.GetValue(engine, static e => new RandomSource(e.Random.Seed ^ 0x5EED5));
        return new RandomSource((int)sequence.NextUInt());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        playing = false;
        count = 0;
    }

    /// <summary>Starts (or restarts) emission at the rate; existing particles live on.</summary>
    public void Play()
    {
        playing = true;
        playedFor = 0f;
        emitDebt = 0f;
    }

    /// <summary>Stops emitting; the particles already out live out their lifetime.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Throws out n particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        EnsureCapacity();
        random ??= NewSource(Engine.CurrentOrNull);
        var m = Transform.LocalToWorld();
        var origin = new Vector2(m.M31, m.M32);
        float baseAngle = direction * Mathx.Deg2Rad;
        for (int i = 0; i < n; i++)
        {
            if (count >= particles.Length) return;
            float angle = baseAngle + (random.Value - 0.5f) * spread * Mathx.Deg2Rad;
            // Turned and mirrored with the object, not stretched by its scale.
            var dir = Vector2.TransformNormal(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), m).Normalized();
            var offset = emitRadius > 0f ? random.InsideUnitCircle() * emitRadius : Vector2.Zero;
            ref var p = ref particles[count++];
            p.Position = worldSpace ? origin + offset : offset;
            p.Velocity = dir * startSpeed;
            p.Age = 0f;
            p.Life = MathF.Max(lifetime, 1e-4f);
            p.Size = startSize;
        }
    }

    private void EnsureCapacity()
    {
        int capacity = Math.Max(1, maxParticles);
        if (particles.Length != capacity)
        {
            var bigger = new Particle[capacity];
            Array.Copy(particles, bigger, Math.Min(count, capacity));
            particles = bigger;
            count = Math.Min(count, capacity);
        }
    }

    /// <summary>Moves the particles on by a span of scaled seconds and emits what the rate asks for.</summary>
    internal void Advance(float delta)
    {
        if (delta <= 0f) return;
        // Age and move what is out, dropping the expired (the last one fills the gap).
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += delta;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * delta;
            p.Position += p.Velocity * delta;
            i++;
        }
        if (!playing) return;
        float span = delta;
        if (duration > 0f)
        {
            span = MathF.Min(delta, duration - playedFor);
            playedFor += delta;
            if (playedFor >= duration) playing = false;
        }
        if (span <= 0f) return;
        emitDebt += emissionRate * span;
        int due = (int)emitDebt;
        if (due > 0)
        {
            emitDebt -= due;
            Emit(due);
        }
    }

    private Color ColorOf(in Particle p)
    {
        var c = startColor * Color;
        if (fadeOut) c.A *= 1f - p.Age / p.Life;
        return c;
    }

    /// <summary>The current alpha of a particle (for tests and effects).</summary>
    public float AlphaOf(int index) => ColorOf(particles[index]).A;

    public Vector2 PositionOf(int index) => WorldPosition(particles[index]);

    private Vector2 WorldPosition(in Particle p)
    {
        if (worldSpace) return p.Position;
        var o = Transform.Position;
        return new Vector2(o.X, o.Y) + p.Position;
    }

    public override void Draw(DrawList list)
    {
        if (count == 0) return;
        long key = SortKey;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var color = ColorOf(p);
            if (color.A <= 0f) continue;
            var at = WorldPosition(p);
            if (sprite != null)
            {
                var m = Matrix3x2.CreateScale(p.Size) * Matrix3x2.CreateTranslation(at);
                sprite.Emit(list, m, DrawSpace.World, color, key);
                continue;
            }
            ref var cmd = ref list.Add(DrawShape.Circle, DrawSpace.World, color, key);
            cmd.Position = at;
            cmd.Size = new Vector2(p.Size * 0.5f, 0f);
        }
    }

    /// <summary>The box around the live particles; just the object's position when there are none.</summary>
    public override Bounds Bounds
    {
        get
        {
            var o = Transform.Position;
            if (count == 0) return new Bounds(o, Vector3.Zero);
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            for (int i = 0; i < count; i++)
            {
                var at = WorldPosition(particles[i]);
                float r = particles[i].Size * 0.5f;
                ShapeGeometry.Grow(at - new Vector2(r), ref min, ref max);
                ShapeGeometry.Grow(at + new Vector2(r), ref min, ref max);
            }
            var b = new Bounds();
            b.SetMinMax(min.WithZ(o.Z), max.WithZ(o.Z));
            return b;
        }
    }

    protected override bool GetLocalBounds(ref Vector2 min, ref Vector2 max) => false;
}
