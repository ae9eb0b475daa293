// Temporary: empty stand-ins for engine and service types that are being built on other branches.
// Deleted when those branches are merged.
namespace Statuefall.Platform
{
    public class Renderer : Component { }
    public class SpriteRenderer : Renderer { }
    public class ParticleSystem : Component { }
    public class Rigidbody2D : Component { }
    public class Collider2D : Component { }
    public class BoxCollider2D : Collider2D { }
    public class Animator : Component { }
    public class AudioSource : Component { }
    public class AudioClip : IShared { }
    public class Canvas : Component { }
    public class RectTransform : Component { }
    public class Image : Component { }
    public class Text : Component { }
    public class Button : Component { }
    public class Toggle : Component { }
    public class ScrollRect : Component { }
    public class SkeletalFigure : Renderer { }
    public class InterfaceFigure : Component { }
}

namespace Statuefall
{
    public static class CampaignData
    {
        public static int difficulty;
        public sealed class DifficultyModifiers { }
    }
    public static class LootBoxData { public sealed class LootBoxItem { } }
    public static class ShopData { public enum Item { MINER_GOLD_RUSH } }
    public static class Varnak { public sealed class Skin { } }
}
