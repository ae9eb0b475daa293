using Statuefall.Platform;

namespace Statuefall;

/// <summary>The tutorial message box's extra picture.</summary>
public sealed class TutorialMessage : Component
{
    public SceneObject? blockImage;
}
