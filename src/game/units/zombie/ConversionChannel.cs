using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The reaper's seizing effect ("ConversionChannel"): it travels from the reaper toward its target and, once it
/// has come no nearer from one frame to the next (it reached or passed the target, or the target outran it),
/// it rides on top of the target and holds it as being reaped for <see cref="convertTimeLimit"/> seconds; a
/// reaped unit stops obeying orders and is driven toward the horde. Then a living target is released and the
/// effect goes back to its pool. The reaper learns of the end by asking <see cref="IsChanneling"/>.
/// </summary>
public sealed class ConversionChannel : Component
{
    [RuntimeOnly] public Unit? caster;
    [RuntimeOnly] public Unit? target;
    [RuntimeOnly] public bool hasStartedReaping;
    /// <summary>Travel speed toward the target, world units a second.</summary>
    public float repeatMoveRate = 1f;
    /// <summary>Seconds the target is held, counted from the moment the effect reached it.</summary>
    public float convertTimeLimit = 5f;
    [RuntimeOnly] public Vector3 startChannelPosition;
    [RuntimeOnly] public float timeConverted;
    [RuntimeOnly] public float t;
    [RuntimeOnly] public float lastDistanceToTarget = float.MaxValue;

    // Found once per channel on the target: its first collider (for x) and its first box (for y).
    [RuntimeOnly] private Collider2D? targetCollider;
    [RuntimeOnly] private BoxCollider2D? targetBox;
    [RuntimeOnly] private SpriteRenderer? sprite;

    protected override void OnCreate() => sprite = SceneObject.GetComponentInChildren<SpriteRenderer>(true);

    /// <summary>Starts at the caster, bound for the target.</summary>
    public void ChannelStart(Unit caster, Unit target)
    {
        var from = caster.Transform.Position;
        Transform.Position = from;
        this.caster = caster;
        this.target = target;
        startChannelPosition = from;
        t = 0f;
        lastDistanceToTarget = float.MaxValue;
        hasStartedReaping = false;
        targetCollider = target.SceneObject.GetComponentInChildren<Collider2D>(true);
        targetBox = target.SceneObject.GetComponentInChildren<BoxCollider2D>(true);
    }

    /// <summary>Releases a living target and puts the effect back into its pool.</summary>
    public void ChannelFinish()
    {
        if (target != null && target.SceneObject.Exists && !target.IsDead()) target.IsBeingReaped = false;
        SceneObject.SetActive(false);
    }

    /// <summary>The effect is out on the field.</summary>
    public bool IsChanneling() => SceneObject.ActiveInHierarchy;

    /// <summary>The effect is out on the field for this caster (a pooled effect may have been taken again by another).</summary>
    public bool IsChannelingFor(Unit unit) => IsChanneling() && caster == unit;

    /// <summary>The middle of the target while travelling, the top of its body once holding it; at the depth of its figure.</summary>
    public Vector3 TargetPosition()
    {
        var unit = target!;
        var p = unit.Transform.Position;
        float x = targetCollider != null ? targetCollider.Bounds.Center.X : p.X;
        float y = p.Y;
        if (targetBox != null)
        {
            var box = targetBox.Bounds;
            y = hasStartedReaping ? box.Max.Y : box.Center.Y;
        }
        float z = unit.skeletonAnimation != null ? unit.skeletonAnimation.Transform.Position.Z : p.Z;
        return new Vector3(x, y, z);
    }

    protected override void OnFrame()
    {
        var unit = target;
        float now = Time.GameTime;
        if (unit == null || !unit.SceneObject.Exists || unit.IsDead() || (hasStartedReaping && now - timeConverted > convertTimeLimit))
        {
            ChannelFinish();
            return;
        }

        var aim = TargetPosition();
        var here = Transform.Position;
        float distance = Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(aim.X, aim.Y));
        if (hasStartedReaping)
        {
            if (sprite != null) sprite.FlipX = unit.directionFacing < 0f;
            Transform.Position = aim;
        }
        else
        {
            var v = aim - startChannelPosition;
            if (sprite != null) sprite.FlipX = Mathx.Sign(v.X) < 0f;
            if (distance > lastDistanceToTarget)
            {
                // It comes no nearer: it has reached the target (or the target outran it) and takes hold.
                hasStartedReaping = true;
                timeConverted = now;
                unit.IsBeingReaped = true;
            }
            else
            {
                // Along the field at its pace, drawn at the target's depth: the depth of a drawing (z) is no
                // distance to cover.
                var flat = new Vector2(v.X, v.Y);
                float length = flat.Length();
                var along = length > 0f ? flat / length * (repeatMoveRate * t) : Vector2.Zero;
                Transform.Position = new Vector3(startChannelPosition.X + along.X, startChannelPosition.Y + along.Y, aim.Z);
            }
        }
        lastDistanceToTarget = distance;
        t += Time.Delta;
    }
}
