using System.Numerics;
using System.Runtime.CompilerServices;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall.Tests.Battle;

/// <summary>
/// A small battlefield for unit tests: a headless engine, a match driver that runs no hooks of its own, the
/// in-match interface, and two bare teams in the attack stance with walls and castles (the player's facing
/// right from the left, the enemy's facing left). Units are made by hand, with or without the soldier
/// figure. The class-wide battle state is reset when the bench is disposed.
/// </summary>
internal sealed class UnitBench : IDisposable
{
    public const float FriendlyWallX = -20f;
    public const float EnemyWallX = 20f;
    public const float FriendlyCastleX = -25f;
    public const float EnemyCastleX = 25f;
    public static readonly float MidY = (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f;

    public HeadlessHost Host { get; }
    public Game Game { get; }
    public UserInterface Interface { get; }
    public Team Friendly { get; }
    public Team Enemy { get; }
    public Log.Capture Logs { get; } = new();

    public UnitBench(int seed = 7)
    {
        Host = new HeadlessHost(new HostOptions { Seed = seed });
        GameBoot.Register(Host.Engine);
        ResetClassState();

        var driver = new SceneObject("Game");
        driver.SetActive(false);
        Game = driver.AddComponent<Game>();
        Game.instance = Game;

        Interface = new SceneObject("UserInterface").AddComponent<UserInterface>();
        UserInterface.instance = Interface;

        Friendly = BareTeam(+1, FriendlyWallX, FriendlyCastleX);
        Enemy = BareTeam(-1, EnemyWallX, EnemyCastleX);
        Friendly.enemyTeam = Enemy;
        Enemy.enemyTeam = Friendly;
        Game.friendlyTeam = Friendly;
        Game.enemyTeam = Enemy;
    }

    /// <summary>A team with only what units and behaviours read: direction, wall, castle, lists and stance.</summary>
    private static Team BareTeam(int direction, float wallX, float castleX)
    {
        var team = (Team)RuntimeHelpers.GetUninitializedObject(typeof(Team));
        team.direction = direction;
        team.wall = new SceneObject(direction > 0 ? "FriendlyWall" : "EnemyWall");
        team.wall.Transform.Position = new Vector3(wallX, MidY, 0f);
        team.castle = new SceneObject(direction > 0 ? "FriendlyCastle" : "EnemyCastle");
        team.castle.Transform.Position = new Vector3(castleX, MidY, 0f);
        team.units = new List<Unit>();
        team.formations = new Dictionary<Formation.Group, Formation>();
        team.buildQueue = new List<Team.UnitBuildQueue>();
        team.numberOfUnitsInBuildQueues = new Dictionary<Unit.Type, int>();
        team.rowLeaders = new Unit?[Formation.UNITS_PER_COLUMN];
        team.spells = new Dictionary<ShopData.Item, Spell>();
        team.teamVariables = new Level.TeamVariables();
        team.stance = Team.Stance.ATTACK;
        team.lastProjectileLaunchTime = -1000f;
        team.nextFormationUpdateDelay = 1f;
        return team;
    }

    /// <summary>
    /// A unit of the team standing at (x, y) with a body that has no gravity, a box collider, its behaviour and
    /// full health; with <paramref name="withFigure"/> it carries the soldier figure on a child object and the
    /// soldier's animation lists.
    /// </summary>
    public TestUnit MakeUnit(Team? team, float x, float y, bool withFigure = false, Unit.Type type = Unit.Type.ZURAROZUVU, bool join = true)
    {
        var unit = StandingUnit<TestUnit>(type + "Unit", type, team, x, y, out _);
        unit.blockingDrag = 8f;
        unit.ai = new Ai(unit);
        if (withFigure)
        {
            WearFigure(unit, "Figures/Soldier");
            SoldierAnimations(unit);
        }
        if (team != null && join)
        {
            team.units.Add(unit);
        }
        return unit;
    }

    /// <summary>
    /// A unit of a type standing at (x, y): a body without gravity, a box collider, the usual drags and run
    /// power, full health, and its last run command and damage long past. No behaviour or figure yet.
    /// </summary>
    public static T StandingUnit<T>(string name, Unit.Type type, Team? team, float x, float y, out BoxCollider2D box) where T : Unit, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, 0f);
        var body = obj.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        box = obj.AddComponent<BoxCollider2D>();
        var unit = obj.AddComponent<T>();
        unit.type = type;
        unit.templateType = type;
        unit.rigidbody2d = body;
        unit.collider2d = box;
        unit.boxCollider2d = box;
        unit.team = team;
        unit.health = unit.maxHealth;
        unit.runPower = 50f;
        unit.runningDrag = 4f;
        unit.stoppingDrag = 6f;
        unit.staticDrag = 10f;
        unit.lastRunCommand = -100f;
        unit.lastDamagedTime = -100f;
        return unit;
    }

    /// <summary>Puts a figure from the content on a child object of the unit and makes it the unit's skeleton.</summary>
    public static SkeletalFigure WearFigure(Unit unit, string figurePath)
    {
        var figureObject = new SceneObject("Figure");
        figureObject.SetParent(unit.SceneObject, false);
        var figure = figureObject.AddComponent<SkeletalFigure>();
        figure.FigureData = Resources.LoadAsset<FigureData>(figurePath);
        unit.skeletonAnimation = figure;
        unit.skeletonRenderer = figure;
        return figure;
    }

    public static void SoldierAnimations(Unit unit)
    {
        unit.standAnimations = new() { "Zurarozuvu-Stand", "Zurarozuvu-Stand2" };
        unit.runAnimations = new() { "Zurarozuvu-Run", "Zurarozuvu-Run2" };
        unit.runWhileBlockingAnimations = new() { "Zurarozuvu-Run-Block" };
        unit.standWhileBlockingAnimations = new() { "Zurarozuvu-Stand-Block" };
        unit.attackAnimations = new() { "Zurarozuvu-Attack1", "Zurarozuvu-Attack2", "Zurarozuvu-Attack3" };
        unit.attackAnimationsSecondLine = new() { "Zurarozuvu-Attack-SecondLine" };
        unit.attackWhileBlockingAnimations = new() { "Zurarozuvu-Block-Attack" };
        unit.blockAnimations = new() { "Zurarozuvu-Block1", "Zurarozuvu-Block2" };
        unit.neutralAnimationAfterBlocking = "Zurarozuvu-Block-Release";
        unit.idleAnimations = new() { "Zurarozuvu-Idle1", "Zurarozuvu-Idle2" };
        unit.fallAnimations = new() { "Fall" };
        unit.fallLongAnimations = new() { "Fall-Long" };
        unit.deathAnimations = new() { "Death1", "Death2", "Death3" };
    }

    /// <summary>A barricade standing at x (its own hooks do not run; units only read where it stands).</summary>
    public Barricade MakeBarricade(float x)
    {
        var obj = new SceneObject("Barricade");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(x, MidY, 0f);
        var barricade = obj.AddComponent<Barricade>();
        barricade.type = Unit.Type.BARRICADE;
        barricade.health = barricade.maxHealth;
        Game.barricades.Add(barricade);
        return barricade;
    }

    /// <summary>Runs physics steps by hand at a fixed time, as the engine does inside a step.</summary>
    public void RunFrames(int frames) => Host.Step(frames);

    private static void ResetClassState()
    {
        Game.instance = null;
        Level.instance = null;
        UserInterface.instance = null;
        Unit.lastHealthRegenTime = 0f;
    }

    public void Dispose()
    {
        ResetClassState();
        Logs.Dispose();
        Host.Dispose();
    }
}

/// <summary>
/// A unit that records the blows, attacks and guard it is asked for, so that movement, effects and behaviour
/// can be watched without the fighting code. Its per-frame update does nothing.
/// </summary>
internal sealed class TestUnit : Unit
{
    public readonly List<(float Amount, float Direction, DAMAGE_TYPE Type, float Time)> damages = new();
    public int attacks;

    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType, bool isCrit)
    {
        damages.Add((amount, direction, damageType, Time.GameTime));
        health -= amount;
    }

    public override void Attack() => attacks++;
    public override void UpdateHealthBar() { }

    public void Step() => OnStep();
    public void Frame() => base.OnFrame();

    protected override void OnFrame() { }
}
