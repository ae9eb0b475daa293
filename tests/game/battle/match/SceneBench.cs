using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Match;

/// <summary>
/// The real "Game" scene on a headless engine, started on a level: Level1, or a level made in code from the
/// content's statues (no scenery, so the screen edges stay where the scene puts them). The first frame runs
/// the match driver's start sequence. Class-wide battle state is forgotten when the bench goes.
/// </summary>
internal sealed class SceneBench : IDisposable
{
    private static int levelCount;

    public HeadlessHost Host { get; }
    public Log.Capture Logs { get; } = new();

    /// <summary>Inner side of the left screen edge, and of the right one, of a level without scenery (and of Level1).</summary>
    public const float LeftInner = -30f;
    public const float RightInner = 30f;
    public const float LeftCastle = -30.5f;
    public const float RightCastle = 30.5f;
    public const float ScreenWidth = 16f;

    public SceneBench(string level = "Level1", bool tournament = false, bool endless = false, Action? beforeLoad = null, int seed = 3,
        Dictionary<string, string>? arguments = null, Action? onSceneLoaded = null)
    {
        var options = new HostOptions { Seed = seed };
        if (arguments != null) foreach (var (k, v) in arguments) options.Arguments[k] = v;
        Host = new HeadlessHost(options);
        GameBoot.Register(Host.Engine);
        if (tournament) CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        if (endless) CampaignData.SetSaveSlot(CampaignData.ENDLESS_DEADS_SAVE_SLOT);
        if (arguments == null) Game.levelToLoad = level;
        beforeLoad?.Invoke();
        if (onSceneLoaded != null) Host.Engine.Scenes.SceneLoaded += _ => onSceneLoaded();
        Host.LoadScene(GameScene.NAME);
        Host.Step();
    }

    public Game Game => Game.instance!;
    public Level Level => Level.instance!;
    public Team Friendly => Game.friendlyTeam;
    public Team Enemy => Game.enemyTeam;
    public Camera Camera => Camera.Main!;

    /// <summary>A level made in code: both statues of the content, the given health and gold, then the caller's settings.</summary>
    public static string MakeLevel(Action<Level>? configure = null)
    {
        string name = "Test/Level" + Interlocked.Increment(ref levelCount);
        Resources.RegisterTemplate(Game.LEVELS_FOLDER + name, () =>
        {
            var root = SceneObject.CreateTemplate(name);
            var level = root.AddComponent<Level>();
            level.title = "level1_title";
            level.description = "level1_description";
            level.toWin = "level1_toWin";
            level.friendlyTeam.statue = Resources.Load("Statues/PlayerStatue");
            level.enemyTeam.statue = Resources.Load("Statues/EnemyStatue");
            level.friendlyTeam.statueHealth = 1000;
            level.enemyTeam.statueHealth = 800;
            level.friendlyTeam.startingGold = 1000;
            level.enemyTeam.startingGold = 1000;
            level.friendlyTeam.unitTypes = new() { Unit.Type.MINER, Unit.Type.ZURAROZUVU };
            configure?.Invoke(level);
            return root;
        });
        return name;
    }

    /// <summary>A scenery layer made in code: one rectangle of the given width centred on x = 0.</summary>
    public static SceneObject Layer(string name, float width, float z)
    {
        var root = SceneObject.CreateTemplate(name);
        var child = new SceneObject("Shape", root);
        child.Transform.LocalPosition = new Vector3(0f, -3f, z);
        var shapes = child.AddComponent<ShapeRenderer>();
        shapes.AddRectangle(Vector2.Zero, new Vector2(width, 2f), Color.White);
        return root;
    }

    public void CloseScroll() => Game.hud!.startOfGameScroll!.Close();

    /// <summary>The match with its scroll closed and the sound manager running.</summary>
    public static SceneBench Started(string level = "Level1")
    {
        var bench = new SceneBench(level);
        bench.CloseScroll();
        bench.Host.Step(2);
        return bench;
    }

    /// <summary>The voices of the sound manager that play a clip of the group.</summary>
    public static int Playing(string group)
    {
        int n = 0;
        foreach (var voice in SoundManager.instance!.audioSources)
            if (voice.IsPlaying && voice.Clip != null && SoundManager.GroupName(voice.Clip.Name) == group) n++;
        return n;
    }

    /// <summary>Counts the living units of a type on a side.</summary>
    public static int Count(Team team, Unit.Type type)
    {
        int n = 0;
        foreach (var u in team.units) if (u.type == type && !u.IsDead()) n++;
        return n;
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }
}
