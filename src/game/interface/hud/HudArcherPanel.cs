using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>The archer's panel on the control canvas: no command buttons, the finger's marker, the pull line and the arrow-camera button.</summary>
public static partial class HudBuilder
{
    /// <summary>The arrow-camera button, where the other panels have their first button.</summary>
    public const float ARROW_CAM_SIZE = 1.8f;
    public const float MARKER_SIZE = 0.9f;
    public const float PULL_LINE_WIDTH = 0.05f;
    public static readonly Color PullLineColour = new(1f, 1f, 1f, 0.7f);

    /// <summary>
    /// The archer's panel: the first button is the finger's marker on a touch screen (the panel hides it), the pull
    /// line runs from where a draw began to the finger, and the arrow-camera button (shown while an arrow is out)
    /// has the camera ride the arrow while it is held.
    /// </summary>
    private static void BuildArcherPanel(ArcherControls panel)
    {
        var obj = panel.SceneObject;
        var marker = Node(obj, "AttackButton");
        At(marker, new Vector2(1, 0), new Vector2(0.5f, 0.5f), FirstButtonCentre, new Vector2(MARKER_SIZE, MARKER_SIZE));
        Img(marker, new Color(1f, 1f, 1f, 0.6f), "HudCircle");
        panel.attackButton = marker;

        var lineObject = new SceneObject("PullBackLine", obj);
        var line = lineObject.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.Zero });
        line.StartWidth = line.EndWidth = PULL_LINE_WIDTH;
        line.StartColor = line.EndColor = PullLineColour;
        line.UseWorldSpace = true;
        panel.pullBackLine = line;

        var cam = Node(obj, "ArrowCam");
        At(cam, new Vector2(1, 0), new Vector2(0.5f, 0.5f), SecondButtonCentre, new Vector2(ARROW_CAM_SIZE, ARROW_CAM_SIZE));
        var face = Img(cam, Color.White, "ControlButton");
        face.raycastTarget = true;
        var picture = Node(cam, "Picture");
        Fill(picture, ARROW_CAM_SIZE * 0.2f);
        Img(picture, Color.White, "ControlArrowCam").preserveAspect = true;
        var button = cam.AddComponent<Button>();
        button.targetGraphic = face;
        PressAnimation(cam, button);
        cam.AddComponent<ArrowCamButton>().panel = panel;
        panel.arrowCam = button;
    }
}

/// <summary>The arrow-camera button's press and release, handed to the archer's panel.</summary>
public sealed class ArrowCamButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public ArcherControls? panel;

    public void OnPointerDown(PointerEventData data) => panel?.OnPointerDown();

    public void OnPointerUp(PointerEventData data) => panel?.OnPointerUp();
}
