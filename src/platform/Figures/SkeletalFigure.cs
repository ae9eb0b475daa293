using System.Numerics;
using Statuefall.Platform.Figures;

namespace Statuefall.Platform;

/// <summary>
/// A skeletal figure in the world: shared <see cref="Figures.FigureData"/> from content ("@Figures/Name"),
/// posed by its own <see cref="Figures.Figure"/> and <see cref="AnimationState"/>, drawn in its object's
/// space (figure units are the object's units; flipping mirrors it about the object's position).
/// <para>
/// While it is enabled on an active object it advances in the animation stage by the scaled frame time times
/// <see cref="TimeScale"/>, even when the other components of its object are disabled, and is posed there;
/// the events its tracks cross are delivered to <see cref="EventHandler"/> at that moment. At a time scale
/// of 0 (its own or the game's) nothing moves and no event fires.
/// </para>
/// <para>
/// Each copy of an object builds its own figure and animation state from the data when it first needs them
/// (nothing of a running figure is copied); the designer values, the time scale, the flip and the handlers
/// are copied as any field is.
/// </para>
/// </summary>
public sealed class SkeletalFigure : Renderer
{
    [ContentField] private FigureData? figureData;
    [ContentField] private string skin = "";
    [ContentField] private string animation = "";
    [ContentField] private bool loop = true;
    [ContentField] private float timeScale = 1f;
    [ContentField] private bool flipX;
    [ContentField] private float defaultMix;
    [ContentField] private bool unscaledTime;

    private FigureRig? rig;
    private bool visible = true;
    private bool reportedMissing;
    private FigureEventHandler? eventHandler;
    private TrackCompleteHandler? completeHandler;

    // Content that names figures may be read before anything else has touched the figure folder.
    static SkeletalFigure() => FigureAssets.RegisterContent();

    // ---- designer values ----

    /// <summary>The shared figure data; setting another one drops the running figure (a new one is built from it).</summary>
    public FigureData? FigureData
    {
        get => figureData;
        set
        {
            if (ReferenceEquals(figureData, value)) return;
            figureData = value;
            rig = null;
            reportedMissing = false;
        }
    }

    /// <summary>The skin set when the figure is built ("" for the default skin only).</summary>
    public string InitialSkin
    {
        get => skin;
        set => skin = value ?? "";
    }

    /// <summary>The animation played on track 0 when the figure is built ("" for none).</summary>
    public string InitialAnimation
    {
        get => animation;
        set => animation = value ?? "";
    }

    public bool InitialLoop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>The crossfade seconds between animations on a track, given to the animation state when it is built.</summary>
    public float DefaultMix
    {
        get => defaultMix;
        set
        {
            defaultMix = value >= 0f && float.IsFinite(value) ? value : 0f;
            if (CurrentRig is { } r) r.State.DefaultMix = defaultMix;
        }
    }

    // ---- the running figure ----

    /// <summary>Whether there is figure data to run (false when none was given).</summary>
    public bool IsValid => Rig != null;

    /// <summary>This figure's own bones and slots, built on first use; none without data.</summary>
    public Figure? Figure => Rig?.PosedFigure;

    /// <summary>This figure's own tracks, built on first use; none without data.</summary>
    public AnimationState? State => Rig?.State;

    /// <summary>Speed of this figure's animation as a whole (0 freezes it, 0.5 slows it); never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Advance in real time rather than game time (moves while the game is paused, not faster when it is not).</summary>
    public bool UnscaledTime
    {
        get => unscaledTime;
        set => unscaledTime = value;
    }

    /// <summary>Mirrored about the object's position (the figure's flip).</summary>
    public bool FlipX
    {
        get => CurrentRig is { } r ? r.Figure.FlipX : flipX;
        set
        {
            flipX = value;
            CurrentRig?.SetFlip(value);
        }
    }

    /// <summary>Drawn or not, while it goes on animating (hiding it for a moment keeps its pose moving).</summary>
    public bool Visible
    {
        get => visible;
        set => visible = value;
    }

    /// <summary>
    /// The one handler of the events this figure's tracks cross, on any track. Kept on the component, so
    /// copies keep it (re-bound to the copy when it belongs to the copied object).
    /// </summary>
    public FigureEventHandler? EventHandler
    {
        get => eventHandler;
        set
        {
            eventHandler = value;
            if (CurrentRig is { } r) r.State.EventHandler = value;
        }
    }

    /// <summary>The one handler of entries that reach their end (every loop for a looping entry).</summary>
    public TrackCompleteHandler? CompleteHandler
    {
        get => completeHandler;
        set
        {
            completeHandler = value;
            if (CurrentRig is { } r) r.State.CompleteHandler = value;
        }
    }

    /// <summary>
    /// Advances the tracks by <paramref name="seconds"/> times <see cref="TimeScale"/> at once, raising the
    /// events crossed, then poses the figure: used to show a pose without waiting for the next frame.
    /// </summary>
    public void Update(float seconds)
    {
        if (Rig is { } r && seconds > 0f) r.Advance(seconds * timeScale);
    }

    /// <summary>Poses the figure from its tracks now (no time passes, no event fires) and recomputes its bones.</summary>
    public void ApplyPose() => Rig?.Pose();

    /// <summary>Recomputes the bones from their local values now (after setting bones or rotation overrides by hand).</summary>
    public void UpdateWorldTransform() => Rig?.PosedFigure.UpdateWorldTransform();

    // ---- bones ----

    /// <summary>A point of figure space in the world.</summary>
    public Vector2 FigureToWorld(Vector2 figurePoint) => Vector2.Transform(figurePoint, Transform.LocalToWorld());

    /// <summary>
    /// Where the named bone stands in the world (z is the object's). An unknown bone is logged and gives the
    /// object's position.
    /// </summary>
    public Vector3 BoneWorldPosition(string boneName)
    {
        var position = Transform.Position;
        var bone = FindBoneOrReport(boneName);
        if (bone == null) return position;
        return FigureToWorld(bone.WorldPosition).WithZ(position.Z);
    }

    /// <summary>
    /// Holds the named bone at this local rotation (degrees) from the next bone update on, whatever the
    /// animation says; none lets the animation move it again. False (and logged) for an unknown bone.
    /// </summary>
    public bool SetBoneRotation(string boneName, float? degrees)
    {
        var bone = FindBoneOrReport(boneName);
        if (bone == null) return false;
        bone.RotationOverride = degrees;
        return true;
    }

    private Bone? FindBoneOrReport(string boneName)
    {
        var r = Rig;
        if (r == null) return null;
        var bone = r.PosedFigure.FindBone(boneName ?? "");
        if (bone == null) Log.Error($"SkeletalFigure on '{SceneObject.Name}': the figure '{r.Data.Name}' has no bone '{boneName}'.");
        return bone;
    }

    // ---- life ----

    /// <summary>The rig built for this very component, if any (a copy's inherited rig is not its own).</summary>
    private FigureRig? CurrentRig => FigureRig.Current(this, rig);

    private FigureRig? Rig => rig is { } r && ReferenceEquals(r.Owner, this)
        ? r
        : FigureRig.For(this, ref rig, figureData, skin, animation, loop, defaultMix, flipX, eventHandler, completeHandler);

    // Built as soon as the object first comes to life, so that bounds and bones are there from the start.
    protected override void OnCreate() => _ = Rig;

    protected override void OnEnable()
    {
        base.OnEnable();
        FigureSystem.Of(Engine.Current).Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Engine.CurrentOrNull?.GetSystem<FigureSystem>()?.Remove(this);
    }

    /// <summary>One frame's advance by the figure system: the frame time times the time scale, then the pose.</summary>
    internal void Advance(float frameSeconds)
    {
        var r = Rig;
        if (r == null) return;
        r.Advance(frameSeconds * timeScale);
        flipX = r.Figure.FlipX;
    }

    // ---- drawing ----

    public override void Draw(DrawList list)
    {
        if (!visible) return;
        var r = Rig;
        if (r == null)
        {
            if (!reportedMissing)
            {
                reportedMissing = true;
                Log.Warning($"SkeletalFigure on '{SceneObject.Name}' has no figure data and draws nothing.");
            }
            return;
        }
        var tint = Color;
        if (tint.A <= 0f) return;
        r.Emit(list, Transform.LocalToWorld(), DrawSpace.World, tint, SortKey);
    }

    protected override bool GetLocalBounds(ref Vector2 min, ref Vector2 max) => Rig is { } r && r.Encapsulate(ref min, ref max);
}
