using Statuefall.Platform;

namespace Statuefall;

/// <summary>The tournament persona's speech bubble.</summary>
public sealed class PersonalityMessage : Component
{
    public SceneObject? personalityImages;
    public SceneObject? contents;
    [RuntimeOnly] public float t;
}
