using Statuefall.Platform;

namespace Statuefall;

/// <summary>The tutorial's pointer in the battle interface.</summary>
public sealed class TutorialArrow : Component
{
    public static TutorialArrow? instance;

    public void PointAt(System.Numerics.Vector3 v, float distance, float timeToLive) => throw new NotImplementedException();
}
