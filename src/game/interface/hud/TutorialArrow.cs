using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The battle interface's single pointer: <see cref="PointAt"/> shows it a given distance short of a target,
/// on the line from its origin point, turned towards the target; it hides itself once its lifetime has
/// passed since the last call.
/// </summary>
public sealed class TutorialArrow : Component
{
    public static TutorialArrow? instance;

    [RuntimeOnly] public RectTransform? rectTransform;
    [RuntimeOnly] public float timeOfLastPoint;
    [RuntimeOnly] public float timeToLive;
    /// <summary>The point the pointer's direction is taken from; its own position when unset.</summary>
    public SceneObject? originTransform;

    protected override void OnCreate()
    {
        instance = this;
        rectTransform = GetComponent<RectTransform>();
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PointAt(Vector3 v, float distance, float timeToLive)
    {
        this.timeToLive = timeToLive;
        SceneObject.SetActive(true);
        Vector3 origin = originTransform != null ? originTransform.Transform.Position : Transform.Position;
        Vector2 d = new Vector2(v.X, v.Y) - new Vector2(origin.X, origin.Y);
        d = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.Zero;
        Transform.Rotation = Mathx.Atan2Deg(d.Y, d.X);
        float z = Transform.Position.Z;
        Transform.Position = new Vector3(v.X - d.X * distance, v.Y - d.Y * distance, z);
        timeOfLastPoint = Time.GameTime;
    }

    protected override void OnStep()
    {
        if (Time.GameTime - timeOfLastPoint > timeToLive) SceneObject.SetActive(false);
    }
}
