using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

/// <summary>
/// A battlefield for fighting tests: a headless engine with the game registered, the asset cache loaded from
/// the content (so units and effects come from their pools as in a match), a match driver that runs no hooks
/// of its own, the in-match interface, and the two teams of a match without statues (the player's facing
/// right, the enemy's facing left). With <see cref="RunTeams"/> a stepper updates both teams each physics
/// step as the match driver does. The class-wide battle state is forgotten before and after.
/// </summary>
internal sealed class FightBench : IDisposable
{
    public static readonly float MidY = (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f;

    public HeadlessHost Host { get; }
    public Game Game { get; }
    public UserInterface Interface { get; }
    public Team Friendly { get; }
    public Team Enemy { get; }
    public Log.Capture Logs { get; } = new();

    public FightBench(int seed = 11)
    {
        Forget();
        Host = new HeadlessHost(new HostOptions { Seed = seed });
        GameBoot.Register(Host.Engine);
        Host.Engine.Scenes.Register("Fight", () => { });
        Host.LoadScene("Fight");

        var driver = new SceneObject("Game");
        driver.SetActive(false);
        Game = driver.AddComponent<Game>();
        Game.instance = Game;
        Game.difficultyModifers = new CampaignData.DifficultyModifiers();

        Interface = new SceneObject("UserInterface").AddComponent<UserInterface>();
        UserInterface.instance = Interface;

        AssetCache.Init(false);

        var friendlyWall = new SceneObject("FriendlyWall");
        friendlyWall.Transform.Position = new Vector3(-20f, MidY, 0f);
        var enemyWall = new SceneObject("EnemyWall");
        enemyWall.Transform.Position = new Vector3(20f, MidY, 0f);
        var left = new SceneObject("ScreenEdgeLeft");
        left.Transform.Position = new Vector3(-25f, MidY, 0f);
        var right = new SceneObject("ScreenEdgeRight");
        right.Transform.Position = new Vector3(25f, MidY, 0f);
        Game.friendlyWall = friendlyWall;
        Game.enemyWall = enemyWall;
        Game.screenEdgeLeft = left;
        Game.screenEdgeRight = right;

        Friendly = new Team(left, friendlyWall, 1, null, new Level.TeamVariables());
        Enemy = new Team(right, enemyWall, -1, null, new Level.TeamVariables());
        Game.friendlyTeam = Friendly;
        Game.enemyTeam = Enemy;
        Friendly.SetEnemy(Enemy);
        Enemy.SetEnemy(Friendly);
        Friendly.stance = Team.Stance.ATTACK;
        Enemy.stance = Team.Stance.ATTACK;
    }

    /// <summary>Built by the team as in a match, then placed at (x, y).</summary>
    public T Build<T>(Team team, float x, float y, Unit.Type type = Unit.Type.ZURAROZUVU) where T : Unit
    {
        var unit = team.BuildUnit(type, true, false);
        unit.SetPosition(new Vector3(x, y, 0f));
        if (unit.rigidbody2d != null) unit.rigidbody2d.Velocity = Vector2.Zero;
        return (T)unit;
    }

    public Zurarozuvu Zurarozuvu(Team team, float x, float? y = null) => Build<Zurarozuvu>(team, x, y ?? MidY);

    /// <summary>A barricade standing at x in the middle of the band, set up as the match driver does.</summary>
    public Barricade Barricade(float x)
    {
        var obj = Unit.CreateUnit(Unit.Type.BARRICADE);
        obj.Transform.Position = new Vector3(x, MidY, 0f);
        var barricade = obj.GetComponent<Barricade>()!;
        barricade.Init(null);
        Game.barricades.Add(barricade);
        return barricade;
    }

    /// <summary>Both teams are updated each physics step (formations, behaviours), as the match driver does.</summary>
    public void RunTeams()
    {
        var stepper = new SceneObject("TeamStepper").AddComponent<TeamStepper>();
        stepper.bench = this;
    }

    /// <summary>The floating numbers out on the field now, in the order they were taken from the pool.</summary>
    public List<HealthTick> ActiveTicks()
    {
        var list = new List<HealthTick>();
        if (!AssetCache.effects.TryGetValue(Unit.EFFECT_HEALTH_TICK, out var pool)) return list;
        foreach (var obj in pool.pool)
            if (obj.ActiveSelf && obj.GetComponent<HealthTick>() is { } tick) list.Add(tick);
        return list;
    }

    /// <summary>Takes every floating number and blood spurt back into its pool.</summary>
    public static void ClearEffects()
    {
        foreach (var pool in AssetCache.effects.Values)
            foreach (var obj in pool.pool)
                obj.SetActive(false);
    }

    public static void Forget()
    {
        Game.instance = null;
        Level.instance = null;
        Hud.instance = null;
        UserInterface.instance = null;
        StoneParticleSystem.instance = null;
        Unit.lastHealthRegenTime = 0f;
    }

    public void Dispose()
    {
        Time.Scale = 1f;
        Forget();
        Logs.Dispose();
        Host.Dispose();
    }

    private sealed class TeamStepper : Component
    {
        public FightBench? bench;

        public override int ExecutionOrder => -1000;

        protected override void OnStep()
        {
            if (bench == null) return;
            bench.Friendly.Update();
            bench.Enemy.Update();
        }
    }
}
