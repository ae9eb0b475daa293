// Temporary: empty stand-ins for engine types that are being built on other branches (interface widgets and
// the figure components). Deleted when those branches are merged.
namespace Statuefall.Platform
{
    public class Canvas : Component { }
    public class RectTransform : Component { public Rect ScreenRect => default; }
    public class Image : Component { public Color color = Color.White; public SpriteDrawing? sprite; }
    public class Text : Component { public string text = ""; }
    public class Button : Component { public bool interactable = true; }
    public class Toggle : Component { public bool interactable = true; public bool isOn; }
    public class ScrollRect : Component { }
    public class SkeletalFigure : Renderer { protected override bool GetLocalBounds(ref System.Numerics.Vector2 min, ref System.Numerics.Vector2 max) => false; public override void Draw(DrawList list) { } }
    public class InterfaceFigure : Component { }
}
