using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The life of a pooled gold effect (the "+N" over a miner, the glint at the wall, the sparks of a strike):
/// each time it is taken from its pool it drifts upwards, fades out over the end of its life and then
/// deactivates itself, which hands it back to the pool. It moves in scaled time, so it waits while paused.
/// </summary>
public sealed class FloatingGold : Component
{
    /// <summary>Seconds from being taken to going back to the pool.</summary>
    public float lifetime = 1.2f;
    /// <summary>Upward drift in world units a second.</summary>
    public float riseSpeed = 0.8f;
    /// <summary>Share of the lifetime after which the drawings start to fade.</summary>
    public float fadeFrom = 0.55f;

    [RuntimeOnly] private float age;
    [RuntimeOnly] private List<ITintable>? tints;
    [RuntimeOnly] private List<float>? fullAlphas;

    public float Age => age;

    protected override void OnCreate()
    {
        // The drawings to fade are looked up once; the pooled copy keeps them.
        tints = new List<ITintable>();
        fullAlphas = new List<float>();
        var graphics = GetComponentsInChildren<Graphic>(true);
        for (int i = 0; i < graphics.Count; i++) Add(graphics[i]);
        var renderers = GetComponentsInChildren<Renderer>(true);
        for (int i = 0; i < renderers.Count; i++) Add(renderers[i]);
    }

    private void Add(ITintable t)
    {
        tints!.Add(t);
        fullAlphas!.Add(t.Color.A);
    }

    protected override void OnEnable()
    {
        age = 0f;
        SetAlpha(1f);
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f) return;
        age += dt;
        if (riseSpeed != 0f) Transform.Position += new Vector3(0f, riseSpeed * dt, 0f);
        float fadeStart = lifetime * Mathx.Clamp01(fadeFrom);
        if (age > fadeStart) SetAlpha(1f - Mathx.InverseLerp(fadeStart, lifetime, age));
        if (age >= lifetime) SceneObject.SetActive(false);
    }

    private void SetAlpha(float share)
    {
        if (tints == null || fullAlphas == null) return;
        for (int i = 0; i < tints.Count; i++)
        {
            var c = tints[i].Color;
            tints[i].Color = new Color(c.R, c.G, c.B, fullAlphas[i] * share);
        }
    }
}
