// Temporary: empty stand-ins for engine types that are being built on other branches (interface widgets). Deleted when those branches are merged.
namespace Statuefall.Platform
{
    public class Canvas : Component { }
    public class RectTransform : Component { }
    public class Image : Component { }
    public class Text : Component { }
    public class Button : Component { }
    public class Toggle : Component { }
    public class ScrollRect : Component { }
}
