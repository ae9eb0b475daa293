using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>Run commands, turning, drag, the depth-band bounds, walls and barricades, garrison tests and the perspective scale.</summary>
public partial class Unit
{
    /// <summary>Nearest a unit comes to the enemy's wall.</summary>
    public const float ENEMY_WALL_CLEARANCE = 1.2f;
    /// <summary>Half the width of the zone around a barricade that no unit enters.</summary>
    public const float BARRICADE_CLEARANCE = 1.5f;
    /// <summary>The strip in front of a team's own wall that still counts as behind it.</summary>
    public const float BEHIND_WALL_MARGIN = 0.6f;

    /// <summary>A run command; a unit held by a reaper ignores it.</summary>
    public virtual void Run(float x, float y, bool shouldFaceDirection)
    {
        if (IsBeingReaped)
        {
            return;
        }
        BaseRun(x, y, shouldFaceDirection);
    }

    /// <summary>
    /// Adds a run force, each axis clamped to the unit's run power (more for the controlled unit with a speed
    /// perk); pushing out of the depth band is dropped. A unit that cannot run ignores the command altogether.
    /// </summary>
    public void BaseRun(float x, float y, bool shouldFaceDirection)
    {
        if (!CanRun() || (x == 0f && y == 0f))
        {
            return;
        }
        float unitY = Transform.Position.Y;
        if ((y > 0f && unitY > Game.BATTLEFIELD_TOP - 0.05f) || (y < 0f && unitY < Game.BATTLEFIELD_BOTTOM + 0.05f))
        {
            y = 0f;
        }
        float limit = runPower;
        if (UserInterface.instance != null && UserInterface.instance.unitSelected == this)
        {
            Varnak.Skin skin = GetCurrentSkin();
            if (skin.hasUserControlledExtraSpeed)
            {
                limit = runPower * USER_CONTROLLED_EXTRA_SPEED;
            }
            else if (skin.hasUserControlledSpeedAndAttackSpeed)
            {
                limit = runPower * USER_CONTROLLED_SPEED;
            }
        }
        x = Mathx.Clamp(x, -limit, limit);
        y = Mathx.Clamp(y, -limit, limit);
        if (shouldFaceDirection)
        {
            intendedRunDirection = Mathx.Sign(x);
        }
        rigidbody2d?.AddForce(new Vector2(x, y / 1.5f));
        lastRunCommand = Time.GameTime;
    }

    /// <summary>Turns the unit, except in the middle of a swing.</summary>
    public virtual void FaceDirection(float direction)
    {
        if (IsAtEndOfAttackAnimationAndSoCanNotChangeDirections())
        {
            return;
        }
        directionFacing = direction;
        intendedRunDirection = direction;
    }

    public virtual float GetRunModifier() => runModifier;

    /// <summary>Picks the linear drag from the unit's state: falling, stunned, stopping, at rest, blocking or running.</summary>
    public virtual void UpdateDrag()
    {
        float drag;
        if (IsFalling())
        {
            if (skeletonAnimation != null)
            {
                skeletonAnimation.TimeScale = 1f;
            }
            float animationTime = GetTrackEntry(BODY_TRACK)?.AnimationTime ?? 0f;
            drag = animationTime < 0.8f ? 0f : 4f;
        }
        else if (IsStunned())
        {
            drag = runningDrag;
        }
        else
        {
            float sinceRun = Time.GameTime - lastRunCommand;
            if (sinceRun >= 0.1f)
            {
                drag = sinceRun > 1f ? staticDrag : stoppingDrag;
            }
            else
            {
                drag = IsBlocking() && blockingDrag != 0f ? blockingDrag : runningDrag;
            }
        }
        if (hasBeenSlowed)
        {
            drag *= 1.6f;
        }
        if (rigidbody2d != null)
        {
            rigidbody2d.LinearDrag = drag;
        }
    }

    /// <summary>
    /// The drag rules the sword fighter, the caster and the minion share: falling (none for the first 0.8 s of
    /// the fall, then 4; the figure's time scale is left alone), stunned (running drag), stopping or at rest
    /// after the last run command, blocking, else <paramref name="running"/>; 1.6 times that while slowed.
    /// </summary>
    protected float TypeDrag(float running)
    {
        float drag;
        float now = Time.GameTime;
        if (IsFalling())
        {
            TrackEntry? entry = GetTrackEntry(BODY_TRACK);
            drag = entry != null && entry.AnimationTime < 0.8f ? 0f : 4f;
        }
        else if (now < timeStunnedTill)
        {
            drag = runningDrag;
        }
        else if (now - lastRunCommand >= 0.1f)
        {
            drag = now - lastRunCommand > 1f ? staticDrag : stoppingDrag;
        }
        else if (IsBlocking() && blockingDrag != 0f)
        {
            drag = blockingDrag;
        }
        else
        {
            drag = running;
        }
        return hasBeenSlowed ? drag * 1.6f : drag;
    }

    /// <summary>Holds the unit inside the depth band (turning its whole speed horizontal), switches its collider off and picks its drag.</summary>
    public void PhysicsDragAndBounds()
    {
        Vector3 p = Transform.Position;
        if (p.Y > Game.BATTLEFIELD_TOP + 0.0001f)
        {
            PutOnEdge(p.X, Game.BATTLEFIELD_TOP);
        }
        else if (p.Y < Game.BATTLEFIELD_BOTTOM - 0.0001f)
        {
            PutOnEdge(p.X, Game.BATTLEFIELD_BOTTOM);
        }
        if (collider2d != null)
        {
            collider2d.Enabled = false;
        }
        UpdateDrag();
    }

    private void PutOnEdge(float x, float y)
    {
        if (rigidbody2d == null)
        {
            Transform.Position = new Vector3(x, y, Transform.Position.Z);
            return;
        }
        Vector2 v = rigidbody2d.Velocity;
        rigidbody2d.Position = new Vector2(x, y);
        rigidbody2d.Velocity = new Vector2(v.Length() * Mathx.Sign(v.X), 0f);
    }

    /// <summary>On its own side of its wall, the strip 0.6 in front of the wall included.</summary>
    public bool IsBehindWall()
    {
        if (team == null)
        {
            return false;
        }
        float d = team.direction;
        float w = team.wall.Transform.Position.X;
        return Transform.Position.X * d < w * d + BEHIND_WALL_MARGIN * d;
    }

    /// <summary>Ordered into the garrison and standing strictly behind its wall; never the controlled unit.</summary>
    public bool IsGarrisoned()
    {
        if (!isGarrisoned || team == null || (UserInterface.instance != null && UserInterface.instance.unitSelected == this))
        {
            return false;
        }
        float d = team.direction;
        return Transform.Position.X * d < team.wall.Transform.Position.X * d;
    }

    public void Garrison() => isGarrisoned = true;
    public void UnGarrison() => isGarrisoned = false;

    /// <summary>Places the unit and sets its drawing depth from its height.</summary>
    public void SetPosition(Vector3 position)
    {
        Transform.Position = position;
        if (skeletonRenderer != null)
        {
            Game.SetRenderLayer(skeletonRenderer.SceneObject, skeletonRenderer.Transform.Position.Y);
        }
    }

    /// <summary>The figure is drawn larger the nearer the front of the band the unit stands, times the unit's own size factor.</summary>
    public void UpdateBattleFieldScale()
    {
        SceneObject? figureObject = skeletonAnimation != null ? skeletonAnimation.SceneObject : skeletonRenderer?.SceneObject;
        if (figureObject == null)
        {
            return;
        }
        figureObject.Transform.LocalScale = originalScale * (sizeFactor * Game.BattlefieldScale(Transform.Position.Y));
    }

    /// <summary>The unit's per-physics-step update; unit types override it and call this one.</summary>
    protected override void OnStep()
    {
        if (team == null)
        {
            return;
        }
        UpdateBurn();
        UpdateSlow();
        UpdateFreeze();
        if (MustRunAtFullTimeScale() && skeletonAnimation != null)
        {
            skeletonAnimation.TimeScale = 1f;
        }
        if (hasBeenFrozen)
        {
            return;
        }
        int d = team.direction;
        if (IsBeingReaped && Game.instance != null && Game.instance.winningTeam == null)
        {
            BaseRun(1000f * d, 0f, true);
        }
        UserInterface? ui = UserInterface.instance;
        if (ui == null)
        {
            return;
        }
        bool controlled = ui.unitSelected == this;

        // Out from behind the own wall: units that are not garrisoned are pushed out in front of it, and the
        // player cannot steer the controlled unit back behind it.
        if ((!isGarrisoned || controlled) && IsBehindWall())
        {
            float s = rigidbody2d != null ? Mathx.Sign(rigidbody2d.Velocity.X) : 1f;
            if (s != d || controlled)
            {
                Run(runPower * d, 0f, true);
            }
        }

        // Never closer than 1.2 to the enemy's wall.
        Team enemy = team.enemyTeam;
        if (enemy != null)
        {
            float stop = enemy.wall.Transform.Position.X + ENEMY_WALL_CLEARANCE * enemy.direction;
            if (Transform.Position.X * d > stop * d)
            {
                HoldAt(stop);
            }
        }

        // Out of every barricade's zone, on the side the unit stands.
        List<Barricade>? barricades = Game.instance?.barricades;
        if (barricades != null)
        {
            for (int i = 0; i < barricades.Count; i++)
            {
                float b = barricades[i].Transform.Position.X;
                float x = Transform.Position.X;
                if (x > b - BARRICADE_CLEARANCE && x < b + BARRICADE_CLEARANCE)
                {
                    HoldAt(x < b ? b - BARRICADE_CLEARANCE : b + BARRICADE_CLEARANCE);
                }
            }
        }

        UpdateHealthEffects();
    }

    /// <summary>Puts the unit at this x (same height and depth) with no speed left.</summary>
    private void HoldAt(float x)
    {
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
        if (rigidbody2d != null)
        {
            rigidbody2d.Velocity = Vector2.Zero;
        }
    }
}
