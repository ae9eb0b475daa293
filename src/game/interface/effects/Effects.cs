using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>The particles struck from statues and barricades.</summary>
public sealed class StoneParticleSystem : Component
{
    public static StoneParticleSystem? instance;
    public ParticleSystem? particleSystem;
}

/// <summary>The dust of a giant's or zombie's slam.</summary>
public sealed class GroundSlam : Component
{
    public static GroundSlam? instance;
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

    public void StartTimer() => throw new NotImplementedException();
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
