using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// One shot of the statue turret (on the pooled effect "LazerBeam"): two lines from the tower to an end point
/// that sweeps across the target and follows it, with smoke where it lands. The target burns in ticks every
/// <see cref="damageFrequency"/> seconds for as long as the beam object is active — twice
/// <see cref="lazerLifeTime"/> — although the lines show only for the first <see cref="lazerLifeTime"/>. Its
/// sounds are the audio sources on it and its children: the beam's own first, the closing sound third.
/// </summary>
public sealed class LazerBeam : Component
{
    public const string STAGE_LAYER = "Stage";
    /// <summary>How long before the lines go out the closing sound starts.</summary>
    public const float CLOSING_SOUND_LEAD = 0.26f;

    public float lazerLifeTime = 1.5f;
    public float damageFrequency = 0.1f;
    [RuntimeOnly] public float lastDamageTime;
    [RuntimeOnly] public Unit? target;
    [RuntimeOnly] public float damagePerSecond;
    [RuntimeOnly] public Vector3 lazerOrigin;
    [RuntimeOnly] public Vector3 lazerOrigin2;
    [RuntimeOnly] public Vector3 lazerEndpointA;
    [RuntimeOnly] public Vector3 lazerEndpointB;
    public LineRenderer? lazerRenderer;
    public LineRenderer? lazerRenderer2;
    [RuntimeOnly] public float t;
    [RuntimeOnly] public bool endSoundPlayed;
    public ParticleSystem? groundSmoke;
    [RuntimeOnly] public Team? team;

    private readonly List<AudioSource> sources = new();

    protected override void OnCreate()
    {
        if (lazerRenderer != null) lazerRenderer.SortingLayerName = STAGE_LAYER;
        if (lazerRenderer2 != null) lazerRenderer2.SortingLayerName = STAGE_LAYER;
    }

    /// <summary>Aims a freshly taken beam from the firing side's tower at the unit.</summary>
    public void Init(Unit unit, float damagePerSecond, Team team)
    {
        this.damagePerSecond = damagePerSecond;
        target = unit;
        this.team = team;

        float d = team.direction;
        var statue = team.statue;
        var tower = statue?.towerPowerAnimator;
        var p = tower != null ? tower.Transform.Position : statue != null ? statue.Transform.Position : Transform.Position;
        lazerOrigin = p + new Vector3(0f, 0.01f, 0f);
        lazerOrigin2 = p + new Vector3(0.14f * d, 0.01f, 0f);

        var o = EffectsRandom.random.InsideUnitCircle();
        var offset = new Vector3(o.X, o.Y, 0f);
        var at = unit.Transform.Position;
        lazerEndpointA = at + offset;
        lazerEndpointB = at - offset;

        lastDamageTime = Time.GameTime;
        if (lazerRenderer != null) lazerRenderer.Enabled = true;
        if (lazerRenderer2 != null) lazerRenderer2.Enabled = true;
        endSoundPlayed = false;
        t = 0f;
        Draw();
    }

    /// <summary>The burn: a tick of damage whenever more than the tick interval has passed, while the target lives.</summary>
    protected override void OnStep()
    {
        var unit = target;
        if (!(Time.GameTime - lastDamageTime > damageFrequency) || unit == null || !unit.Exists) return;
        float d = team?.direction ?? 1f;
        unit.Damage(damagePerSecond * damageFrequency, d, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        lastDamageTime = Time.GameTime;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        t += dt;
        Draw();

        var unit = target;
        if (unit != null && unit.Exists && unit.rigidbody2d != null)
        {
            var v = unit.rigidbody2d.Velocity;
            lazerEndpointB += new Vector3(v.X, v.Y, 0f) * dt;
        }

        if (t > lazerLifeTime - CLOSING_SOUND_LEAD && !endSoundPlayed)
        {
            // With fewer than three sources on the beam there is no closing sound to play.
            ActiveSources();
            if (sources.Count >= 3) sources[2].Play();
            endSoundPlayed = true;
        }
        if (t > lazerLifeTime)
        {
            if (lazerRenderer != null) lazerRenderer.Enabled = false;
            if (lazerRenderer2 != null) lazerRenderer2.Enabled = false;
            ActiveSources();
            if (sources.Count > 0) sources[0].Stop();
        }
        if (t > 2f * lazerLifeTime) SceneObject.SetActive(false);
    }

    /// <summary>The end point at this moment of the sweep, with the lines and the smoke on it.</summary>
    private void Draw()
    {
        var end = Vector3.Lerp(lazerEndpointA, lazerEndpointB, Mathx.Clamp01(t / lazerLifeTime));
        if (groundSmoke != null) groundSmoke.Transform.Position = end;
        if (lazerRenderer != null)
        {
            lazerRenderer.SetPosition(0, lazerOrigin);
            lazerRenderer.SetPosition(1, end);
        }
        if (lazerRenderer2 != null)
        {
            lazerRenderer2.SetPosition(0, lazerOrigin2);
            lazerRenderer2.SetPosition(1, end);
        }
    }

    /// <summary>The audio sources on the beam and its children that are active and enabled, in order.</summary>
    private void ActiveSources()
    {
        sources.Clear();
        SceneObject.GetComponentsInChildren(sources);
        for (int i = sources.Count - 1; i >= 0; i--)
            if (!sources[i].IsActiveAndEnabled) sources.RemoveAt(i);
    }
}
