using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// Deactivates a pooled effect's object (returning it to its pool) a set time of game time after each
/// activation.
/// </summary>
public sealed class PooledEffectLifetime : Component
{
    /// <summary>Seconds of game time the effect stays out.</summary>
    public float seconds = 1f;
    [RuntimeOnly] public float elapsed;

    protected override void OnEnable() => elapsed = 0f;

    protected override void OnFrame()
    {
        elapsed += Time.Delta;
        if (elapsed >= seconds) SceneObject.SetActive(false);
    }
}
