using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>The animations a unit chooses each frame, and the queries about the animation it is in.</summary>
public partial class Unit
{
    /// <summary>Track of the body animations: stand, run, idle, attack, fall, death, cheering, control.</summary>
    public const int BODY_TRACK = 0;
    /// <summary>Track of the overlays mixed over the body: block poses, the arms-only run, the guard lowering.</summary>
    public const int OVERLAY_TRACK = 1;
    public const string RUN_WITH_ONLY_ARMS = "RunWithOnlyArms";
    public const string CHEERING_ANIMATION = "Cheering";

    /// <summary>Animation names this unit asked for that its figure lacks; each is logged once.</summary>
    private HashSet<string>? missingAnimations;

    /// <summary>The tracks of the unit's figure; none without a figure (or without figure data).</summary>
    private AnimationState? FigureState => skeletonAnimation?.State;

    /// <summary>The entry playing on a track; none without a figure or on an empty track.</summary>
    public TrackEntry? GetTrackEntry(int track) => skeletonAnimation?.State?.GetCurrent(track);

    /// <summary>
    /// Plays an animation on a track. Without <paramref name="playAfter"/>: "" empties the track; otherwise the
    /// animation replaces what plays there unless the same animation already plays at the same time scale
    /// (or <paramref name="forcePlay"/> asks for a restart). With it: queued after the current entry unless the
    /// same animation is queued already. Returns the new entry, or none when nothing new started.
    /// </summary>
    public TrackEntry? PlayAnimation(string animation, bool loop, float timeScale, int track, bool playAfter, bool forcePlay)
    {
        AnimationState? state = FigureState;
        if (state == null)
        {
            return null;
        }
        if (!playAfter && animation.Length == 0)
        {
            state.ClearTrack(track);
            return null;
        }
        if (!playAfter && !forcePlay && IsPlaying(state.GetCurrent(track), animation, timeScale))
        {
            return null;
        }
        if (playAfter && !forcePlay && state.GetCurrent(track)?.Next is { } queued && queued.Animation.Name == animation)
        {
            return null;
        }
        Animation? found = FindAnimation(animation);
        return found == null ? null : Start(state, found, loop, timeScale, track, playAfter);
    }

    /// <summary>As the named form, for an animation the unit holds itself (the arms-only run).</summary>
    public TrackEntry? PlayAnimation(Animation animation, bool loop, float timeScale, int track, bool playAfter, bool forcePlay)
    {
        AnimationState? state = FigureState;
        if (state == null)
        {
            return null;
        }
        if (!playAfter && !forcePlay && IsPlaying(state.GetCurrent(track), animation.Name, timeScale))
        {
            return null;
        }
        if (playAfter && !forcePlay && state.GetCurrent(track)?.Next is { } queued && queued.Animation.Name == animation.Name)
        {
            return null;
        }
        return Start(state, animation, loop, timeScale, track, playAfter);
    }

    private static bool IsPlaying(TrackEntry? current, string animation, float timeScale) =>
        current != null && current.Animation.Name == animation && current.TimeScale == timeScale;

    private static TrackEntry Start(AnimationState state, Animation animation, bool loop, float timeScale, int track, bool playAfter)
    {
        TrackEntry entry = playAfter ? state.AddAnimation(track, animation, loop, 0f) : state.SetAnimation(track, animation, loop);
        entry.TimeScale = timeScale > 0f ? timeScale : 0f;
        return entry;
    }

    private Animation? FindAnimation(string name)
    {
        FigureData? data = FigureState?.Data;
        Animation? found = data?.FindAnimation(name);
        if (found == null && data != null && (missingAnimations ??= new HashSet<string>()).Add(name))
        {
            Log.Warning($"Unit '{SceneObject.Name}': the figure '{data.Name}' has no animation '{name}'; it is not played.");
        }
        return found;
    }

    // ---- state queries ----

    public bool IsStunned() => Time.GameTime < timeStunnedTill;

    // The cheap test first: most of the time the guard is down and the animation need not be asked.
    public bool IsBlocking() => Time.GameTime - blockTime < BLOCK_COOLDOWN && !IsAttacking(false);

    public virtual bool CanRun()
    {
        if (IsStunned() || hasBeenFrozen || IsDead())
        {
            return false;
        }
        return GetTrackEntry(BODY_TRACK) == null || !IsAttacking(false);
    }

    public bool IsFalling()
    {
        TrackEntry? e = GetTrackEntry(BODY_TRACK);
        return e != null && HasKind(e, AnimationKind.Fall | AnimationKind.FallLong) && IsBelow(e, 0.9f);
    }

    public bool IsInStandAnimation()
    {
        TrackEntry? e = GetTrackEntry(BODY_TRACK);
        return e != null && HasKind(e, AnimationKind.Stand);
    }

    public bool IsInIdle()
    {
        TrackEntry? e = GetTrackEntry(BODY_TRACK);
        return e != null && HasKind(e, AnimationKind.Idle) && (IsBelow(e, 0.95f) || e.Loop);
    }

    public bool IsRunning()
    {
        TrackEntry? e = GetTrackEntry(BODY_TRACK);
        return e != null && HasKind(e, AnimationKind.Run | AnimationKind.RunWhileBlocking);
    }

    public bool IsInUnitSelectAnimation()
    {
        TrackEntry? e = GetTrackEntry(BODY_TRACK);
        return e != null && HasKind(e, AnimationKind.UnitSelected) && IsBelow(e, 0.9f);
    }

    public bool IsInBlockAnimation()
    {
        TrackEntry? e = GetTrackEntry(OVERLAY_TRACK);
        return e != null && HasKind(e, AnimationKind.Block) && IsBelow(e, 0.9f);
    }

    public bool IsInBlockTransition()
    {
        TrackEntry? e = GetTrackEntry(OVERLAY_TRACK);
        return e != null && HasKind(e, AnimationKind.NeutralAfterBlocking) && IsBelow(e, 0.9f);
    }

    /// <summary>In the middle of a swing (strictly between 40 % and 80 % of it) a unit may not turn.</summary>
    public virtual bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        TrackEntry? e = GetTrackEntry(BODY_TRACK);
        if (e == null || !HasKind(e, AnimationKind.AnyAttack))
        {
            return false;
        }
        float t = e.AnimationTime;
        return t > 0.4f * e.AnimationEnd && t < 0.8f * e.AnimationEnd;
    }

    public virtual bool MustRunAtFullTimeScale() => health <= 0f || IsFalling();

    private static bool IsBelow(TrackEntry e, float share) => e.AnimationTime < share * e.AnimationEnd;

    // ---- what an animation is ----

    /// <summary>What the unit's animation lists make of an animation; an animation may be in several lists.</summary>
    [Flags]
    public enum AnimationKind
    {
        None = 0,
        Run = 1 << 0,
        RunWhileBlocking = 1 << 1,
        Stand = 1 << 2,
        StandWhileBlocking = 1 << 3,
        Attack = 1 << 4,
        AttackSecondLine = 1 << 5,
        AttackWhileBlocking = 1 << 6,
        Death = 1 << 7,
        Block = 1 << 8,
        Idle = 1 << 9,
        Fall = 1 << 10,
        FallLong = 1 << 11,
        UnitSelected = 1 << 12,
        NeutralAfterBlocking = 1 << 13,
        /// <summary>In the unit type's own list (<see cref="OwnAnimations"/>).</summary>
        Own = 1 << 14,
        AnyAttack = Attack | AttackSecondLine | AttackWhileBlocking,
    }

    /// <summary>A list of animation names of the unit type itself (the sword fighter's jump attacks, the miner's swings), or none.</summary>
    protected virtual List<string>? OwnAnimations => null;

    // The kind of the animation last seen on the body and on the overlay track, and the lists it was read from:
    // the lists are compared by reference, so that a unit that swaps a list (the miner with gold in its bag)
    // classifies again. Queries run many times a frame; the names are compared only when an animation starts.
    [RuntimeOnly] private Animation? bodyKindOf, overlayKindOf;
    [RuntimeOnly] private AnimationKind bodyKind, overlayKind;
    [RuntimeOnly] private object?[]? kindSources;
    // The lists are compared once per frame and per physics step (Time.Tick); code that swaps a list in between
    // calls AnimationListsChanged.
    [RuntimeOnly] private long kindSourcesCheckedAt = -1;

    /// <summary>Tells the unit that one of its animation lists was swapped for another, so its kinds are read again.</summary>
    protected void AnimationListsChanged() => kindSourcesCheckedAt = -1;

    /// <summary>Whether the entry's animation is of any of the kinds.</summary>
    protected bool HasKind(TrackEntry entry, AnimationKind kinds) => (KindOf(entry) & kinds) != 0;

    /// <summary>What the unit's lists make of the entry's animation.</summary>
    protected AnimationKind KindOf(TrackEntry entry)
    {
        Animation animation = entry.Animation;
        int track = entry.TrackIndex;
        long tick = Time.Tick;
        if (tick != kindSourcesCheckedAt)
        {
            kindSourcesCheckedAt = tick;
            if (!KindSourcesHold()) bodyKindOf = overlayKindOf = null;
        }
        if (track == BODY_TRACK)
        {
            if (!ReferenceEquals(animation, bodyKindOf))
            {
                bodyKind = Classify(animation.Name);
                bodyKindOf = animation;
            }
            return bodyKind;
        }
        if (track == OVERLAY_TRACK)
        {
            if (!ReferenceEquals(animation, overlayKindOf))
            {
                overlayKind = Classify(animation.Name);
                overlayKindOf = animation;
            }
            return overlayKind;
        }
        return Classify(animation.Name);
    }

    private AnimationKind Classify(string name)
    {
        AnimationKind k = AnimationKind.None;
        if (runAnimations.Contains(name)) k |= AnimationKind.Run;
        if (runWhileBlockingAnimations.Contains(name)) k |= AnimationKind.RunWhileBlocking;
        if (standAnimations.Contains(name)) k |= AnimationKind.Stand;
        if (standWhileBlockingAnimations.Contains(name)) k |= AnimationKind.StandWhileBlocking;
        if (attackAnimations.Contains(name)) k |= AnimationKind.Attack;
        if (attackAnimationsSecondLine.Contains(name)) k |= AnimationKind.AttackSecondLine;
        if (attackWhileBlockingAnimations.Contains(name)) k |= AnimationKind.AttackWhileBlocking;
        if (deathAnimations.Contains(name)) k |= AnimationKind.Death;
        if (blockAnimations.Contains(name)) k |= AnimationKind.Block;
        if (idleAnimations.Contains(name)) k |= AnimationKind.Idle;
        if (fallAnimations.Contains(name)) k |= AnimationKind.Fall;
        if (fallLongAnimations.Contains(name)) k |= AnimationKind.FallLong;
        if (name == unitSelectedAnimation) k |= AnimationKind.UnitSelected;
        if (name == neutralAnimationAfterBlocking) k |= AnimationKind.NeutralAfterBlocking;
        if (OwnAnimations is { } own && own.Contains(name)) k |= AnimationKind.Own;
        return k;
    }

    /// <summary>Whether the lists (and names) the kinds were read from are still the unit's; takes them when not.</summary>
    private bool KindSourcesHold()
    {
        var s = kindSources ??= new object?[16];
        bool same = ReferenceEquals(s[0], runAnimations) && ReferenceEquals(s[1], runWhileBlockingAnimations)
            && ReferenceEquals(s[2], standAnimations) && ReferenceEquals(s[3], standWhileBlockingAnimations)
            && ReferenceEquals(s[4], attackAnimations) && ReferenceEquals(s[5], attackAnimationsSecondLine)
            && ReferenceEquals(s[6], attackWhileBlockingAnimations) && ReferenceEquals(s[7], deathAnimations)
            && ReferenceEquals(s[8], blockAnimations) && ReferenceEquals(s[9], idleAnimations)
            && ReferenceEquals(s[10], fallAnimations) && ReferenceEquals(s[11], fallLongAnimations)
            && ReferenceEquals(s[12], unitSelectedAnimation) && ReferenceEquals(s[13], neutralAnimationAfterBlocking)
            && ReferenceEquals(s[14], OwnAnimations);
        if (same) return true;
        s[0] = runAnimations; s[1] = runWhileBlockingAnimations; s[2] = standAnimations; s[3] = standWhileBlockingAnimations;
        s[4] = attackAnimations; s[5] = attackAnimationsSecondLine; s[6] = attackWhileBlockingAnimations; s[7] = deathAnimations;
        s[8] = blockAnimations; s[9] = idleAnimations; s[10] = fallAnimations; s[11] = fallLongAnimations;
        s[12] = unitSelectedAnimation; s[13] = neutralAnimationAfterBlocking; s[14] = OwnAnimations;
        return false;
    }

    // ---- choices ----

    /// <summary>
    /// A stand animation: from the blocking list while blocking (when it has entries), else from the stand list.
    /// One that already plays on the body track is kept, so that asking every frame does not restart it.
    /// </summary>
    public string ChooseStandAnimation() =>
        IsBlocking() && standWhileBlockingAnimations.Count > 0
            ? Choose(standWhileBlockingAnimations, AnimationKind.StandWhileBlocking)
            : Choose(standAnimations, AnimationKind.Stand);

    /// <summary>A run animation, chosen as <see cref="ChooseStandAnimation"/> from the run lists.</summary>
    public string ChooseRunAnimation() =>
        IsBlocking() && runWhileBlockingAnimations.Count > 0
            ? Choose(runWhileBlockingAnimations, AnimationKind.RunWhileBlocking)
            : Choose(runAnimations, AnimationKind.Run);

    private string Choose(List<string> animations, AnimationKind kind)
    {
        if (animations.Count == 0)
        {
            return "";
        }
        TrackEntry? current = GetTrackEntry(BODY_TRACK);
        if (current != null && HasKind(current, kind))
        {
            return current.Animation.Name;
        }
        return animations[Rand.Range(0, animations.Count)];
    }

    private void PlayLoopWithRandomStart(string animation, float timeScale)
    {
        TrackEntry? entry = PlayAnimation(animation, true, timeScale, BODY_TRACK, false, false);
        if (entry != null)
        {
            entry.TrackTime = Rand.Value;
        }
    }

    // ---- poses ----

    /// <summary>Shows the first stand animation at once.</summary>
    public virtual void SetToSetupPose()
    {
        AnimationState? state = FigureState;
        if (state == null || standAnimations.Count == 0)
        {
            return;
        }
        Animation? stand = FindAnimation(standAnimations[0]);
        if (stand == null)
        {
            return;
        }
        TrackEntry entry = state.SetAnimation(BODY_TRACK, stand, false);
        entry.MixDuration = 0f;
        skeletonAnimation!.Update(0.1f);
    }

    /// <summary>
    /// The running end of the match: while stunned only the bounds and drag; then running home, cheering or
    /// standing still when the level asks for it. True when one of them took over the frame.
    /// </summary>
    public bool EndOfGameAnimationUpdate()
    {
        if (IsStunned())
        {
            PhysicsDragAndBounds();
            return false;
        }
        Level? level = Level.instance;
        if (level == null)
        {
            return false;
        }
        if (level.ShouldRunHome(this))
        {
            float home = team != null ? -team.direction : -1f;
            if (rigidbody2d != null)
            {
                rigidbody2d.LinearDrag = runningDrag;
                rigidbody2d.AddForce(new System.Numerics.Vector2(runPower * home, 0f));
            }
            if (skeletonAnimation != null)
            {
                // The figure faces right; mirrored it faces left. A unit running home faces home.
                skeletonAnimation.FlipX = home < 0f;
                if (FigureState != null && runAnimations.Count > 0 && GetTrackEntry(BODY_TRACK)?.Animation.Name != runAnimations[0])
                {
                    FigureState.ClearTrack(OVERLAY_TRACK);
                    PlayLoopWithRandomStart(runAnimations[0], 1f);
                }
            }
            return true;
        }
        if (level.ShouldUnitCheer(this))
        {
            if (FigureState != null && GetTrackEntry(BODY_TRACK)?.Animation.Name != CHEERING_ANIMATION)
            {
                PlayLoopWithRandomStart(CHEERING_ANIMATION, 1f);
            }
            if (rigidbody2d != null)
            {
                rigidbody2d.LinearDrag = staticDrag;
            }
            return true;
        }
        if (level.ShouldUnitStandStill(this))
        {
            if (standAnimations.Count > 0)
            {
                PlayAnimation(standAnimations[0], true, 1f, BODY_TRACK, false, false);
            }
            if (rigidbody2d != null)
            {
                rigidbody2d.LinearDrag = staticDrag;
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// Builds "RunWithOnlyArms" from the first run animation: only its timelines of bones whose name contains
    /// "arm", so that on the overlay track it swings the arms over whatever the body does.
    /// </summary>
    public void CreateRunWithArmsAnimation()
    {
        SkeletalFigure? figure = skeletonAnimation ?? SceneObject.GetComponentInChildren<SkeletalFigure>(true);
        FigureData? data = figure?.State?.Data;
        if (data == null || runAnimations.Count == 0)
        {
            return;
        }
        Animation? run = data.FindAnimation(runAnimations[0]);
        if (run == null)
        {
            return;
        }
        basicRunWithOnlyArms = run.CreateFromBoneTimelines(RUN_WITH_ONLY_ARMS, static bone => bone.Name.Contains("arm", StringComparison.Ordinal));
    }

    /// <summary>Once per instance, before its first frame.</summary>
    protected override void OnStart() => CreateRunWithArmsAnimation();

    /// <summary>The unit's per-frame update; unit types override it and call this one.</summary>
    protected override void OnFrame()
    {
        if (UserInterface.instance == null)
        {
            return;
        }
        if (EndOfGameAnimationUpdate() || IsDead())
        {
            return;
        }
        if (Time.Scale == 0f)
        {
            PhysicsDragAndBounds();
            return;
        }
        UpdateHealthBar();
        if (hasBeenFrozen)
        {
            return;
        }
        UpdateOverlayTrack();

        float speed = rigidbody2d != null ? rigidbody2d.Velocity.Length() : 0f;
        float now = Time.GameTime;
        if (!IsAttacking(false) && speed > 0.2f && now - lastRunCommand < 0.5f)
        {
            directionFacing = intendedRunDirection;
        }
        if (skeletonAnimation != null)
        {
            skeletonAnimation.FlipX = directionFacing == -1f;
        }
        UpdateBattleFieldScale();
        if (skeletonRenderer != null)
        {
            Game.SetRenderLayer(skeletonRenderer.SceneObject, skeletonRenderer.Transform.Position.Y);
        }

        if (CanRun())
        {
            UpdateBodyTrack(speed, now);
        }
        if (GetTrackEntry(BODY_TRACK) == null)
        {
            PlayAnimation(ChooseStandAnimation(), true, 1f, BODY_TRACK, false, false);
        }
        PhysicsDragAndBounds();
        ApplyLifeSteal();
    }

    /// <summary>The guard on the overlay track: raised while blocking, lowered and faded out afterwards.</summary>
    private void UpdateOverlayTrack()
    {
        AnimationState? state = FigureState;
        if (state == null)
        {
            return;
        }
        if (!IsBlocking() || IsStunned())
        {
            TrackEntry? overlay = state.GetCurrent(OVERLAY_TRACK);
            if (neutralAnimationAfterBlocking.Length == 0)
            {
                state.ClearTrack(OVERLAY_TRACK);
            }
            else if (IsInBlockAnimation() && !IsAttacking(false))
            {
                PlayAnimation(neutralAnimationAfterBlocking, false, 1f, OVERLAY_TRACK, false, false);
            }
            else if (overlay != null && overlay.TrackTime > 0.98f && overlay.Animation.Name == neutralAnimationAfterBlocking)
            {
                state.SetEmptyAnimation(OVERLAY_TRACK, 0.2f);
            }
            else if (IsAttacking(false))
            {
                state.ClearTrack(OVERLAY_TRACK);
            }
            return;
        }
        if (blockAnimations.Count == 0)
        {
            PlayAnimation(neutralAnimationAfterBlocking, false, 1f, OVERLAY_TRACK, false, false);
            return;
        }
        string pose;
        if (UserInterface.instance?.unitSelected == this)
        {
            pose = blockAnimations[0];
        }
        else
        {
            int column = ai != null ? ai.colInFormation : 0;
            pose = blockAnimations[Math.Clamp(column, 0, blockAnimations.Count - 1)];
        }
        if (state.GetCurrent(OVERLAY_TRACK) != null)
        {
            PlayAnimation(pose, true, 1f, OVERLAY_TRACK, false, false);
        }
        else
        {
            PlayAnimation(neutralAnimationAfterBlocking, false, 1f, OVERLAY_TRACK, false, false);
        }
    }

    /// <summary>Run, stand or idle on the body track, by the speed and the age of the last run command.</summary>
    private void UpdateBodyTrack(float speed, float now)
    {
        if (IsRunning())
        {
            if (speed < 0.1f)
            {
                PlayAnimation(ChooseStandAnimation(), true, 1f, BODY_TRACK, false, false);
            }
            else
            {
                PlayAnimation(ChooseRunAnimation(), true, GetRunModifier(), BODY_TRACK, false, false);
            }
            return;
        }
        if (speed > 0.3f && now - lastRunCommand < 0.5f)
        {
            PlayLoopWithRandomStart(ChooseRunAnimation(), GetRunModifier());
            return;
        }
        if (IsInUnitSelectAnimation())
        {
            return;
        }
        if (idleAnimations.Count > 0 && team?.enemyTeam?.mostForwardUnit is { } nearest
            && now - lastIdleAnimationPlayTime > idleAnimationGapTime
            && Rand.Value < idleAnimationChance
            && MathF.Abs(nearest.Transform.Position.X - Transform.Position.X) > 12f)
        {
            PlayAnimation(idleAnimations[Rand.Range(0, idleAnimations.Count)], idleAnimationGapTime == 0f, 1f, BODY_TRACK, false, false);
            lastIdleAnimationPlayTime = now;
        }
        if (!IsInIdle() || IsBlocking())
        {
            string stand = ChooseStandAnimation();
            TrackEntry? body = GetTrackEntry(BODY_TRACK);
            if (body != null && body.Next == null)
            {
                PlayAnimation(stand, true, 1f, BODY_TRACK, false, false);
            }
        }
    }

    // No after-frame update in the base: an empty override would be visited every frame for nothing. Unit types
    // that need one override the component's own OnLateFrame.
}
