using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

/// <summary>A behaviour that only counts how often it is asked to decide.</summary>
internal sealed class CountingAi : Ai
{
    public int updates;

    public CountingAi(Unit unit) : base(unit) { }

    public override void Update() => updates++;
}

/// <summary>
/// Two real teams on a bare battlefield for the stance, layout and opponent tests: a headless engine, a match
/// driver and a standard level that run no hooks of their own, and the two sides made by the team's own
/// construction (no statue, no castle archers: there is no archer template). The player's castle stands at −25
/// with its wall at −20, the enemy's mirrored. Unit templates are registered by hand with the price and
/// population a test needs. The class-wide battle state is put back when the bench is disposed.
/// </summary>
internal sealed class TeamBench : IDisposable
{
    public static readonly float MidY = (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f;

    public HeadlessHost Host { get; }
    public Game Game { get; }
    public Level Level { get; }
    public Team Friendly { get; }
    public Team Enemy { get; }

    private readonly Dictionary<Unit.Type, Unit> savedTemplates;
    private readonly int savedDifficulty;

    public TeamBench(int seed = 3)
    {
        Host = new HeadlessHost(new HostOptions { Seed = seed });
        GameBoot.Register(Host.Engine);
        savedTemplates = AssetCache.unitTemplates;
        savedDifficulty = CampaignData.difficulty;
        AssetCache.unitTemplates = new();
        UserInterface.instance = null;

        var driver = new SceneObject("Game");
        driver.SetActive(false);
        Game = driver.AddComponent<Game>();
        Game.instance = Game;

        var levelObject = new SceneObject("Level");
        levelObject.SetActive(false);
        Level = levelObject.AddComponent<Level>();
        Level.levelType = Level.LEVEL_TYPE.STANDARD;
        Level.instance = Level;

        Friendly = new Team(Marker("ScreenEdgeLeft", -25f), Marker("FriendlyWall", -20f), 1, null, Level.friendlyTeam);
        Game.friendlyTeam = Friendly;
        Enemy = new Team(Marker("ScreenEdgeRight", 25f), Marker("EnemyWall", 20f), -1, null, Level.enemyTeam);
        Game.enemyTeam = Enemy;
        Friendly.SetEnemy(Enemy);
        Enemy.SetEnemy(Friendly);
    }

    private static SceneObject Marker(string name, float x)
    {
        var marker = new SceneObject(name);
        marker.Transform.Position = new Vector3(x, MidY, 0f);
        return marker;
    }

    /// <summary>Registers a unit template of the type with its cost, population and formation group.</summary>
    public void Template(Unit.Type type, int cost, int population = 1, Formation.Group group = Formation.Group.MEELEE)
    {
        var template = SceneObject.CreateTemplate(type.ToString());
        var unit = template.AddComponent<Unit>();
        unit.type = type;
        unit.templateType = type;
        unit.cost = cost;
        unit.buildTime = 4;
        unit.population = population;
        unit.formationGroup = group;
        AssetCache.unitTemplates[type] = unit;
    }

    /// <summary>
    /// A living member of the team standing at x, with a counting behaviour; its object is inactive, so only the
    /// team moves it. With <paramref name="inFormation"/> it also joins its group's formation.
    /// </summary>
    public Unit Member(Team team, Unit.Type type, float x, bool inFormation = false, Formation.Group group = Formation.Group.MEELEE)
    {
        var obj = new SceneObject(type + "Member");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(x, MidY, 0f);
        var unit = obj.AddComponent<Unit>();
        unit.type = type;
        unit.templateType = type;
        unit.team = team;
        unit.formationGroup = group;
        unit.health = unit.maxHealth;
        unit.ai = new CountingAi(unit);
        team.units.Add(unit);
        if (inFormation) team.formations[group].units.Add(unit);
        return unit;
    }

    /// <summary>A statue for the team with the given health, standing at its castle.</summary>
    public Statue Statue(Team team, float health)
    {
        var obj = new SceneObject("Statue");
        obj.SetActive(false);
        obj.Transform.Position = team.castle.Transform.Position;
        var statue = obj.AddComponent<Statue>();
        statue.type = Unit.Type.STATUE;
        statue.health = health;
        statue.team = team;
        team.statue = statue;
        return statue;
    }

    public void Dispose()
    {
        Game.instance = null;
        Level.instance = null;
        UserInterface.instance = null;
        AssetCache.unitTemplates = savedTemplates;
        CampaignData.difficulty = savedDifficulty;
        Host.Dispose();
    }
}
