using Statuefall.Platform;

namespace Statuefall.Tests.Units;

/// <summary>A whole match of a level in the "Game" scene on a seeded headless host; the battle's class-wide state is forgotten after.</summary>
internal sealed class LevelMatch : IDisposable
{
    public HeadlessHost Host { get; }
    public Log.Capture Logs { get; } = new();

    public LevelMatch(string level, int seed)
    {
        Host = new HeadlessHost(new HostOptions { Seed = seed });
        GameBoot.Register(Host.Engine);
        Game.levelToLoad = level;
        Host.LoadScene(GameScene.NAME);
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        Game.instance = null;
        Level.instance = null;
        UserInterface.instance = null;
        StoneParticleSystem.instance = null;
    }
}
