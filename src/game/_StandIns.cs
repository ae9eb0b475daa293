// Temporary: empty stand-ins for engine types that are being built on other branches (interface widgets and
// the figure components). Deleted when those branches are merged.
namespace Statuefall.Platform
{
    public class Canvas : Component { }
    public class RectTransform : Component { }
    public class Image : Component { }
    public class Text : Component { }
    public class Button : Component { }
    public class Toggle : Component { }
    public class ScrollRect : Component { }
    public class SkeletalFigure : Renderer { protected override bool GetLocalBounds(ref System.Numerics.Vector2 min, ref System.Numerics.Vector2 max) => false; public override void Draw(DrawList list) { } }
    public class InterfaceFigure : Component { }
}
