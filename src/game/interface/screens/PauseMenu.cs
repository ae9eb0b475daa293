using Statuefall.Platform;

namespace Statuefall;

/// <summary>The pause menu: holds the time scale at 0 while shown and sets it to 1 when hidden.</summary>
public sealed class PauseMenu : Component
{
}
