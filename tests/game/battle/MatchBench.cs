using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

/// <summary>A match driver without its own start, step and frame: the bench builds the match by hand.</summary>
internal sealed class BenchGame : Game
{
    protected override void OnStart() { }
    protected override void OnStep() { }
    protected override void OnFrame() { }
}

/// <summary>A level of a chosen game mode; its per-frame rules run when its object is live.</summary>
internal sealed class BenchLevel : Level
{
    public GAME_TYPE gameType;
    public override GAME_TYPE GetGameType() => gameType;

    /// <summary>Makes the units the level spawns, in place of building them from the pools.</summary>
    public Func<Unit.Type, Unit>? spawn;
    public override Unit SpawnUnit(Unit.Type type) => spawn != null ? spawn(type) : base.SpawnUnit(type);

    public void Frame() => LevelUpdate();
}

/// <summary>
/// A hand-built match for the end of a match and the level rules: the match driver (without its start), a
/// level of the chosen mode and type, two statues on box colliders, the two teams built with them, the
/// screens of the interface (win screen with its parts, defeat screens, unit-unlocked screen, speech bubble)
/// under an interface object, and empty scenes for every exit. Nothing of the pools is loaded unless asked.
/// </summary>
internal sealed class MatchBench : IDisposable
{
    public static readonly string[] ExitScenes =
        { "Game", "Map", "Armory", "Tournament", "EndOfGame", "EndOfDeads", "MainMenu", "ZeredudOvezaPlay" };
    public static readonly float MidY = Statuefall.Game.MiddleY;

    public EndingTestHost T { get; }
    public HeadlessHost Host => T.Host;
    public BenchGame Game { get; }
    public BenchLevel Level { get; }
    public Team Friendly { get; }
    public Team Enemy { get; }
    public Statue FriendlyStatue { get; }
    public Statue EnemyStatue { get; }
    public Hud Hud { get; }
    public SceneObject OtherControls { get; }
    public WinMenu Win { get; }
    public Text Title { get; }
    public Text Gems { get; }
    public Text GemsEndless { get; }
    public Text TimeText { get; }
    public Text WinMessage { get; }
    public SceneObject Defeat { get; }
    public SceneObject EndlessDefeat { get; }
    public SceneObject UnitUnlockedMenu { get; }
    public Log.Capture Logs { get; } = new();

    public MatchBench(Level.GAME_TYPE mode = Statuefall.Level.GAME_TYPE.CAMPAIGN,
        Level.LEVEL_TYPE type = Statuefall.Level.LEVEL_TYPE.STANDARD, bool signedIn = false, bool withPools = false,
        bool levelRuns = false)
    {
        T = new EndingTestHost(signedIn);
        foreach (var name in ExitScenes) Host.Engine.Scenes.Register(name, () => { });
        CampaignData.SetSaveSlot(mode switch
        {
            Statuefall.Level.GAME_TYPE.TOURNAMENT => CampaignData.TOURNAMENT_SAVE_SLOT,
            Statuefall.Level.GAME_TYPE.ENDLESS_DEADS => CampaignData.ENDLESS_DEADS_SAVE_SLOT,
            _ => 0,
        });
        CampaignData.Load();
        if (withPools) AssetCache.Init(false);

        Game = new SceneObject("Game").AddComponent<BenchGame>();
        Statuefall.Game.instance = Game;

        var levelObject = new SceneObject("Level");
        if (!levelRuns) levelObject.SetActive(false);
        Level = levelObject.AddComponent<BenchLevel>();
        Level.gameType = mode;
        Level.levelType = type;
        Level.winMessage = "tip_attack";
        Statuefall.Level.instance = Level;

        (Hud, OtherControls, Win, Title, Gems, GemsEndless, TimeText, WinMessage, Defeat, EndlessDefeat, UnitUnlockedMenu) = MakeInterface();
        Game.hud = Hud;

        FriendlyStatue = MakeStatue("FriendlyStatue", -23f, 1000);
        EnemyStatue = MakeStatue("EnemyStatue", 23f, 1000);
        Game.friendlyStatue = FriendlyStatue;
        Game.enemyStatue = EnemyStatue;
        Game.friendlyWall = Place(new SceneObject("FriendlyWall"), -21f);
        Game.enemyWall = Place(new SceneObject("EnemyWall"), 21f);
        Friendly = new Team(Place(new SceneObject("CastleLeft"), -30f), Game.friendlyWall, 1, FriendlyStatue, Level.friendlyTeam);
        Enemy = new Team(Place(new SceneObject("CastleRight"), 30f), Game.enemyWall, -1, EnemyStatue, Level.enemyTeam);
        Friendly.SetEnemy(Enemy);
        Enemy.SetEnemy(Friendly);
        Game.friendlyTeam = Friendly;
        Game.enemyTeam = Enemy;
        if (type == Statuefall.Level.LEVEL_TYPE.LAST_MAN_STANDING)
        {
            FriendlyStatue.SceneObject.SetActive(false);
            EnemyStatue.SceneObject.SetActive(false);
        }
    }

    private static SceneObject Place(SceneObject obj, float x)
    {
        obj.Transform.Position = new Vector3(x, MidY, 0f);
        return obj;
    }

    public static Statue MakeStatue(string name, float x, int health, bool main = false)
    {
        var obj = Place(new SceneObject(name), x);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 4f);
        box.Offset = new Vector2(0.5f, 2f);
        Statue statue = main ? obj.AddComponent<MainStatue>() : obj.AddComponent<Statue>();
        statue.SetHealth(health);
        return statue;
    }

    private static (Hud, SceneObject, WinMenu, Text, Text, Text, Text, Text, SceneObject, SceneObject, SceneObject) MakeInterface()
    {
        var hud = new SceneObject("Hud").AddComponent<Hud>();
        var root = hud.SceneObject;
        var controls = new SceneObject("Controls", root);

        var winScreen = new SceneObject("WinScreen", root);
        var win = winScreen.AddComponent<WinMenu>();
        Text MakeText(string name) => new SceneObject(name, winScreen).AddComponent<Text>();
        var title = MakeText("Title");
        var gems = MakeText("Gems");
        var gemsEndless = MakeText("GemsEndless");
        var time = MakeText("Time");
        var message = MakeText("Message");
        win.titleText = title;
        win.gemsText = gems;
        win.gemsEndlessText = gemsEndless;
        win.timeText = time;
        win.winMessageText = message;
        win.endlessBackground = new SceneObject("EndlessBackground", winScreen);
        win.gemLandingPad = new SceneObject("GemLandingPad", winScreen);
        win.gemLandingPadTournament = new SceneObject("GemLandingPadTournament", winScreen);
        win.tournamentModeProfiles = new SceneObject("Profiles", winScreen);
        foreach (var persona in new[] { "Grandma", "zorbek", "GOTH" }) new SceneObject(persona, win.tournamentModeProfiles);
        winScreen.SetActive(false);
        hud.winScreen = winScreen;

        var defeat = new SceneObject("DefeatScreen", root);
        defeat.SetActive(false);
        hud.defeatScreen = defeat;
        var endlessDefeat = new SceneObject("EndlessDefeatScreen", root);
        endlessDefeat.SetActive(false);
        hud.zeredudOvezaDefeatScreen = endlessDefeat;
        var unlocked = new SceneObject("UnitUnlocked", root);
        unlocked.SetActive(false);
        hud.unitUnlockedMenu = unlocked;
        var bubble = new SceneObject("PersonalityMessage", root);
        new SceneObject("Line", bubble).AddComponent<Text>();
        bubble.SetActive(false);
        hud.personalityMessage = bubble;
        hud.levelRewardPanel = new SceneObject("LevelRewardPanel", root).AddComponent<LevelRewardPanel>();
        return (hud, controls, win, title, gems, gemsEndless, time, message, defeat, endlessDefeat, unlocked);
    }

    /// <summary>A persona for the level, with a line for each of its wins and losses.</summary>
    public Personality GivePersona(Personality.Type type)
    {
        var persona = EndingTestHost.Dormant<Personality>("Persona");
        persona.type = type;
        persona.aiWon.Add("Too easy.");
        persona.aiLost.Add("Next time!");
        Level.personality = persona;
        return persona;
    }

    public string ActiveScene => Host.Engine.Scenes.ActiveName;

    /// <summary>Runs until the match has left for another scene (through the loading screen), at most 3 s.</summary>
    public string RunUntilSceneChange()
    {
        Host.RunUntil(() => ActiveScene != "Test", 180);
        return ActiveScene;
    }

    public List<string> Events => Analytics.Names;
    public RecordingAnalyticsService Analytics => T.Analytics;

    /// <summary>The stars awarded, doubled as the store hands them out.</summary>
    public int StarsAwarded()
    {
        int total = 0;
        foreach (var (name, data) in Analytics.Events)
            if (name == "Award Stars" && data != null) total += Convert.ToInt32(data["stars"]);
        return total;
    }

    public void Dispose()
    {
        Logs.Dispose();
        AssetCache.ResetForNewRun();
        T.Dispose();
    }
}
