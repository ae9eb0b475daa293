using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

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

/// <summary>The dust of a giant's or zombie's slam.</summary>
public sealed class GroundSlam : Component
{
    public static GroundSlam? instance;

    protected override void OnStart() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>Lays a jittered ground-crack line over time.</summary>
public sealed class EarthquakeEffect : Component
{
    public void Setup(Vector3 start, Vector3 end, float time) => throw new NotImplementedException();
}

/// <summary>The revivuri blast's scorch mark.</summary>
public sealed class ExplosionScorch : Component
{
}

/// <summary>Deactivates its effect object (returning it to its pool) a set time after the timer starts.</summary>
public sealed class SetInActiveAfterTimeOnDemand : Component
{
    public float secondsToWait = 1f;

    /// <summary>Waits <see cref="secondsToWait"/> of game time, then deactivates the effect.</summary>
    public void StartTimer()
    {
        CancelInvoke(nameof(Deactivate));
        Invoke(nameof(Deactivate), secondsToWait);
    }

    private void Deactivate() => SceneObject.SetActive(false);
}

/// <summary>Deactivates its effect object (returning it to its pool) a set time of game time after each time it is activated.</summary>
public sealed class SetInActiveAfterTime : Component
{
    public float secondsToWait = 1f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(Deactivate));
        Invoke(nameof(Deactivate), secondsToWait);
    }

    private void Deactivate() => SceneObject.SetActive(false);
}

/// <summary>Marks drifting cloud renderers of the scenery.</summary>
public sealed class Cloud : Component
{
}

/// <summary>The fade overlay (tag "Fade").</summary>
public sealed class FadeOutIn : Component
{
    [RuntimeOnly] public bool isFadingOut;
}
