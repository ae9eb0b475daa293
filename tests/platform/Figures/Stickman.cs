using System.Numerics;
using Statuefall.Platform.Figures;

namespace Statuefall.Platform.Tests.Figures;

/// <summary>The content test figure and helpers for putting it on objects.</summary>
internal static class Stickman
{
    public static readonly Color Skin = Hex("#E8C8A0");
    public static readonly Color Tunic = Hex("#3A6EA5");
    public static readonly Color RedTunic = Hex("#B03030");

    public static FigureData Data => FigureAssets.Get("TestStickman") ?? throw new InvalidOperationException("content/Figures/TestStickman.json is missing");

    /// <summary>A live object with a figure playing the animation (frozen with a time scale of 0).</summary>
    public static SkeletalFigure Make(string name, Vector3 position, string animation = "Stand", bool loop = true, float timeScale = 1f, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        var figure = obj.AddComponent<SkeletalFigure>();
        Configure(figure, animation, loop, timeScale);
        return figure;
    }

    public static void Configure(SkeletalFigure figure, string animation, bool loop = true, float timeScale = 1f)
    {
        figure.InitialAnimation = animation;
        figure.InitialLoop = loop;
        figure.TimeScale = timeScale;
        figure.SortingLayerName = "Stage";
        figure.FigureData = Data;
    }

    public static Color Hex(string text)
    {
        Assert.True(Color.TryParseHex(text, out var c), text);
        return c;
    }
}

/// <summary>Stands for a unit: owns a figure's event handler, and can be disabled (a dead unit) while its figure goes on.</summary>
public sealed class FigureOwner : Component
{
    public readonly List<(string Name, int Frame, bool AfterFrameHooks, bool BeforeLateHooks)> Events = new(64);
    public int EventCount;
    public StageProbe? Probe;
    public bool Record = true;

    public void OnFigureEvent(TrackEntry entry, FigureEvent e)
    {
        EventCount++;
        if (!Record) return;
        int frame = Time.FrameCount;
        Events.Add((e.Name, frame, Probe != null && Probe.FrameHookFrame == frame, Probe != null && Probe.LateHookFrame != frame));
    }
}

/// <summary>Notes the frame in which the frame hooks and the late hooks last ran.</summary>
public sealed class StageProbe : Component
{
    public int FrameHookFrame = -1;
    public int LateHookFrame = -1;

    protected override void OnFrame() => FrameHookFrame = Time.FrameCount;
    protected override void OnLateFrame() => LateHookFrame = Time.FrameCount;
}
