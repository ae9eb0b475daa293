using System.Numerics;
using Statuefall.Platform.Figures;

namespace Statuefall.Platform;

/// <summary>
/// A skeletal figure drawn on an interface screen (previews of units and skins): in screen pixels, with
/// the origin at the bottom left, at its object's position given in pixels, one figure unit being
/// <see cref="PixelScale"/> pixels. It sorts with the interface (<see cref="DrawList.ScreenKey"/>), above
/// every world drawing. It advances in real time times <see cref="TimeScale"/>, so it moves while the game is
/// paused. As with <see cref="SkeletalFigure"/>, each copy builds its own figure and tracks from the data.
/// </summary>
public sealed class InterfaceFigure : Component, ITintable
{
    [ContentField] private FigureData? figureData;
    [ContentField] private string skin = "";
    [ContentField] private string animation = "";
    [ContentField] private bool loop = true;
    [ContentField] private float timeScale = 1f;
    [ContentField] private bool flipX;
    [ContentField] private float pixelScale = 100f;
    [ContentField] private Color color = Color.White;
    [ContentField] private int canvasOrder;
    [ContentField] private int depth;

    private FigureRig? rig;
    private bool reportedMissing;
    private FigureEventHandler? eventHandler;
    private TrackCompleteHandler? completeHandler;

    static InterfaceFigure() => FigureAssets.RegisterContent();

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

    /// <summary>Whether there is figure data to show.</summary>
    public bool IsValid => Rig != null;

    /// <summary>This preview's own bones and slots (none without data).</summary>
    public Figure? Figure => Rig?.PosedFigure;

    /// <summary>This preview's own tracks (none without data).</summary>
    public AnimationState? State => Rig?.State;

    /// <summary>Pixels per figure unit.</summary>
    public float PixelScale
    {
        get => pixelScale;
        set => pixelScale = float.IsFinite(value) ? value : pixelScale;
    }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The tint (with alpha) over the whole figure.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool FlipX
    {
        get => CurrentRig is { } r ? r.Figure.FlipX : flipX;
        set
        {
            flipX = value;
            CurrentRig?.SetFlip(value);
        }
    }

    /// <summary>Order among interface drawing: the canvas order, then the depth within it.</summary>
    public int CanvasOrder
    {
        get => canvasOrder;
        set => canvasOrder = value;
    }

    public int Depth
    {
        get => depth;
        set => depth = value;
    }

    public FigureEventHandler? EventHandler
    {
        get => eventHandler;
        set
        {
            eventHandler = value;
            if (CurrentRig is { } r) r.State.EventHandler = value;
        }
    }

    public TrackCompleteHandler? CompleteHandler
    {
        get => completeHandler;
        set
        {
            completeHandler = value;
            if (CurrentRig is { } r) r.State.CompleteHandler = value;
        }
    }

    /// <summary>Shows a skin; false (and logged) when the figure has no skin of that name.</summary>
    public bool SetSkin(string skinName)
    {
        var r = Rig;
        if (r == null) return false;
        if (r.Data.FindSkin(skinName ?? "") == null)
        {
            Log.Error($"InterfaceFigure on '{SceneObject.Name}': the figure '{r.Data.Name}' has no skin '{skinName}'.");
            return false;
        }
        r.Figure.SetSkin(skinName!);
        return true;
    }

    /// <summary>Shows the named attachment on the named slot (none empties it); false (and logged) when either is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var r = Rig;
        if (r == null) return false;
        try
        {
            r.Figure.SetAttachment(slotName, attachmentName);
            return true;
        }
        catch (ArgumentException e)
        {
            Log.Error($"InterfaceFigure on '{SceneObject.Name}': {e.Message}");
            return false;
        }
    }

    /// <summary>Plays an animation on a track at once; none (and logged) for an unknown name.</summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loops)
    {
        var r = Rig;
        if (r == null) return null;
        var a = r.Data.FindAnimation(animationName ?? "");
        if (a == null)
        {
            Log.Error($"InterfaceFigure on '{SceneObject.Name}': the figure '{r.Data.Name}' has no animation '{animationName}'.");
            return null;
        }
        return r.State.SetAnimation(track, a, loops);
    }

    /// <summary>Advances by <paramref name="seconds"/> times <see cref="TimeScale"/> at once (raising events), then poses.</summary>
    public void Update(float seconds)
    {
        if (Rig is { } r && seconds > 0f) r.Advance(seconds * timeScale);
    }

    /// <summary>Poses the figure from its tracks now, without moving time.</summary>
    public void ApplyPose() => Rig?.Pose();

    /// <summary>The pixel box (bottom-left origin) around what the figure draws; empty at its position when nothing is drawn.</summary>
    public Rect ScreenRect
    {
        get
        {
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            var m = ToScreen();
            if (Rig is not { } r || !r.Encapsulate(ref min, ref max)) return new Rect(m.M31, m.M32, 0f, 0f);
            var b = ShapeGeometry.WorldBounds(m, min, max, 0f);
            return new Rect(b.Min.X, b.Min.Y, b.Size.X, b.Size.Y);
        }
    }

    /// <summary>Adds the figure's drawing, in screen pixels, to a draw list.</summary>
    public void Draw(DrawList list)
    {
        var r = Rig;
        if (r == null)
        {
            if (!reportedMissing)
            {
                reportedMissing = true;
                Log.Warning($"InterfaceFigure on '{SceneObject.Name}' has no figure data and draws nothing.");
            }
            return;
        }
        if (color.A <= 0f) return;
        r.Emit(list, ToScreen(), DrawSpace.Screen, color, DrawList.ScreenKey(canvasOrder, depth));
    }

    private Matrix3x2 ToScreen() => Matrix3x2.CreateScale(pixelScale) * Transform.LocalToWorld();

    private FigureRig? CurrentRig => FigureRig.Current(this, rig);

    private FigureRig? Rig => FigureRig.For(this, ref rig, figureData, skin, animation, loop, 0f, flipX, eventHandler, completeHandler);

    protected override void OnCreate() => _ = Rig;

    protected override void OnEnable() => FigureSystem.Of(Engine.Current).Add(this);

    protected override void OnDisable() => Engine.CurrentOrNull?.GetSystem<FigureSystem>()?.Remove(this);

    /// <summary>One frame's advance by the figure system (real seconds times the time scale), then the pose.</summary>
    internal void Advance(float realSeconds)
    {
        if (Rig is { } r) r.Advance(realSeconds * timeScale);
    }
}
