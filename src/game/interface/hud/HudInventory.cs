using Statuefall.Platform;

namespace Statuefall;

/// <summary>The in-match spell inventory panel.</summary>
public sealed class HudInventory : Component
{
    public static HudInventory? instance;
    public Toggle? toggle;
}
