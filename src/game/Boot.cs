using Statuefall.Platform;

namespace Statuefall;

/// <summary>Registers the game's scenes and services with an engine; hosts call it once per engine.</summary>
public static class GameBoot
{
    public static void Register(Engine engine)
    {
    }
}
