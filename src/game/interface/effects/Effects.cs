using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The random source of the effects and the scenery (splashes, numbers, cracks, bolts, clouds, idle animations),
/// seeded with the run's seed: they never draw on the game's own source, so how an effect looks changes no
/// seeded match.
/// </summary>
public static class EffectsRandom
{
    public static RandomSource random = new(1);

    /// <summary>A new run of the application: the source starts over from the run's seed.</summary>
    public static void ResetForNewRun(int seed) => random = new RandomSource(seed);

    /// <summary>In [0, 1], both ends included.</summary>
    public static float Value => random.Value;

    /// <summary>In [0, 1).</summary>
    public static float ValueExclusive => random.ValueExclusive;

    public static float Range(float min, float max) => random.Range(min, max);

    /// <summary>From <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public static int Range(int min, int max) => random.Range(min, max);
}

/// <summary>The particles struck from statues and barricades.</summary>
public sealed class StoneParticleSystem : Component
{
    public static StoneParticleSystem? instance;
    public ParticleSystem? particleSystem;

    protected override void OnCreate()
    {
        particleSystem ??= GetComponent<ParticleSystem>();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>The dust of a giant's or zombie's slam (the effect "GroundSlam"); the last one made is the one the slams use.</summary>
public sealed class GroundSlam : Component
{
    public static GroundSlam? instance;
    public ParticleSystem? particleSystem;

    protected override void OnCreate()
    {
        particleSystem ??= GetComponent<ParticleSystem>();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>
/// The ground crack of an earthquake (the effect "GroundCrack"): a jittered line from a start to an end whose
/// points appear one after another, with short side cracks branching off as it grows; it fades out between
/// 2 and 4 seconds after it was laid.
/// </summary>
public sealed class EarthquakeEffect : Component
{
    public const float FADE_START = 2f;
    public const float FIRST_STEP = 0.4f;
    public const float SIDE_CRACK_CHANCE = 0.75f;

    public LineRenderer? lineRenderer;
    [RuntimeOnly] public LineRenderer[] subCrackRenderers = Array.Empty<LineRenderer>();
    [RuntimeOnly] public Vector3[] points = new Vector3[10];
    public float upDownVariance = 0.15f;
    [RuntimeOnly] public float direction = 1f;
    [RuntimeOnly] public float t;

    private readonly List<LineRenderer> found = new();

    /// <summary>Lays out a crack from <paramref name="start"/> to <paramref name="end"/> that grows over <paramref name="time"/> seconds.</summary>
    public void Setup(Vector3 start, Vector3 end, float time)
    {
        CancelInvoke(nameof(AddPoint));
        var list = new List<Vector3>();
        if (lineRenderer != null)
        {
            lineRenderer.StartColor = Color.Black;
            lineRenderer.EndColor = Color.Black;
        }
        direction = Mathx.Sign(end.X - start.X);
        t = 0f;
        float f = 0f, step = FIRST_STEP;
        do
        {
            list.Add(start + (end - start) * f + Vector3.UnitY * EffectsRandom.Range(-1f, 1f) * upDownVariance);
            Invoke(nameof(AddPoint), f * time);
            f += EffectsRandom.ValueExclusive * step;
            step = MathF.Max(step * 0.6f, 0.1f);
        }
        while (f < 1f);
        points = list.ToArray();
        if (lineRenderer != null)
        {
            lineRenderer.SetPositions(points);
            lineRenderer.VisibleCount = 0;
        }
        found.Clear();
        SceneObject.GetComponentsInChildren(found, true);
        subCrackRenderers = found.ToArray();
        for (int i = 0; i < subCrackRenderers.Length; i++)
        {
            var side = subCrackRenderers[i];
            if (side == lineRenderer) continue;
            side.SceneObject.SetActive(false);
            side.StartColor = Color.Black;
            side.EndColor = Color.Black;
        }
    }

    /// <summary>Shows one more point of the crack (never the last one), and now and then a side crack.</summary>
    public void AddPoint()
    {
        if (lineRenderer == null) return;
        if (lineRenderer.VisibleCount < points.Length - 1) lineRenderer.VisibleCount++;
        if (EffectsRandom.Value < SIDE_CRACK_CHANCE) AddSubCrack();
    }

    /// <summary>A short side crack from the point after the last one shown, leaning down or running level.</summary>
    public void AddSubCrack()
    {
        if (lineRenderer == null) return;
        int shown = lineRenderer.VisibleCount;
        if (shown < 2 || shown >= points.Length) return;
        for (int i = 0; i < subCrackRenderers.Length; i++)
        {
            var side = subCrackRenderers[i];
            if (side == lineRenderer || side.SceneObject.ActiveSelf) continue;
            var p = points[shown];
            side.SceneObject.SetActive(true);
            side.Positions.Clear();
            side.SetPosition(0, p);
            side.SetPosition(1, p + Vector3.UnitX * direction * EffectsRandom.Range(0.05f, 0.5f) + Vector3.UnitY * EffectsRandom.Range(-1, 1) * upDownVariance);
            side.VisibleCount = 2;
            side.StartWidth = 0.04f;
            side.EndWidth = 0.01f;
            return;
        }
    }

    protected override void OnFrame()
    {
        t += Time.Delta;
        if (t <= FADE_START || lineRenderer == null) return;
        float k = (t - FADE_START) * 0.5f;
        float alpha = Mathx.Lerp(1f, 0f, k * k);
        var c = lineRenderer.StartColor;
        var faded = new Color(c.R, c.G, c.B, alpha);
        for (int i = 0; i < subCrackRenderers.Length; i++)
        {
            subCrackRenderers[i].StartColor = faded;
            subCrackRenderers[i].EndColor = faded;
        }
    }
}

/// <summary>The scorch mark of a blast (the effect "ExplosionGroundScorch"); the last one made is the one recorded.</summary>
public sealed class ExplosionScorch : Component
{
    public static ExplosionScorch? instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>
/// A blood splash (the effect "Blood"): each time it is taken out, its animator plays the state "Blood" from a
/// random point of its length, and four seconds of game time later the splash goes back to its pool. The
/// animator must come before this component on the object, so that its own start-over on enabling does not
/// undo the jump.
/// </summary>
public sealed class Blood : Component
{
    public const string STATE = "Blood";
    public const float SECONDS_SHOWN = 4f;

    private Animator? animator;
    // Counted from each enabling: a pooled splash was enabled before (its pool makes and hides every instance),
    // and nothing of an earlier showing may cut this one short.
    private float shownFor;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    protected override void OnEnable()
    {
        shownFor = 0f;
        animator?.Play(STATE, 0, EffectsRandom.Value);
    }

    protected override void OnFrame()
    {
        shownFor += Time.Delta;
        if (shownFor >= SECONDS_SHOWN) SetInActive();
    }

    /// <summary>Puts the splash away, back into its pool.</summary>
    public void SetInActive() => SceneObject.SetActive(false);
}

/// <summary>
/// Turns thrown guts about the vertical axis as they fly: a random start of up to 10 degrees, then
/// <see cref="turnSpeed"/> degrees a second. The side view shows the turn as the drawing narrowing and widening
/// (its x scale follows the cosine of the turn, never below <see cref="NARROWEST"/> of its own width).
/// </summary>
public sealed class GutSpinner : Component
{
    public const float NARROWEST = 0.2f;
    public float turnSpeed = 1f;
    [RuntimeOnly] private Vector3 fullScale = Vector3.One;

    protected override void OnCreate()
    {
        fullScale = Transform.LocalScale;
        Transform.LocalEulerAngles = new Vector3(0f, EffectsRandom.Range(0f, 10f), 0f);
        ShowTurn();
    }

    protected override void OnFrame()
    {
        float y = Transform.LocalEulerAngles.Y + Time.Delta * turnSpeed;
        Transform.LocalEulerAngles = new Vector3(0f, y, 0f);
        ShowTurn();
    }

    private void ShowTurn()
    {
        float width = MathF.Max(NARROWEST, MathF.Abs(MathF.Cos(Transform.LocalEulerAngles.Y * Mathx.Deg2Rad)));
        Transform.LocalScale = new Vector3(fullScale.X * width, fullScale.Y, fullScale.Z);
    }
}

/// <summary>
/// Keeps an effect at the depth of what it hangs on: each frame its z becomes the height of <see cref="target"/>
/// (its own object when none), so it is drawn in front of or behind units as its target is.
/// </summary>
public sealed class CorrectDepth : Component
{
    public SceneObject? target;

    protected override void OnFrame()
    {
        if (target == null || !target.Exists) target = SceneObject;
        // Only when it changed: moving a transform makes everything below it work its placement out again.
        if (Transform.Position.Z != target.Transform.Position.Y) Game.SetRenderLayer(SceneObject, target, 0f);
    }
}

/// <summary>Puts an object's first renderer on the battlefield's layer "Stage" at the depth of its own height, once, when it is made.</summary>
public sealed class SortingOrder : Component
{
    protected override void OnCreate()
    {
        // Children are switched on after their parent's creation hooks: look past their state.
        var renderer = SceneObject.GetComponentInChildren<Renderer>(true);
        if (renderer != null) renderer.SortingLayerName = Level.STAGE_LAYER;
        Game.SetRenderLayer(SceneObject, null, 0f);
    }
}
