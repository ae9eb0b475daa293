using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall.Tests.Battle;

/// <summary>
/// A battlefield for the gold tests: the unit bench's match driver, interface and two bare teams, plus mines
/// and miners made by hand. Mines start at the next frame (<see cref="StartMines"/>); miners carry the miner
/// figure and the miner's animation lists, and run their own updates only when told to.
/// </summary>
internal sealed class GoldBench : IDisposable
{
    public const string Swing = "Miner-Mine";
    public const string Stand = "Miner-Stand";

    private int nextId = 1;

    public UnitBench Units { get; }
    public HeadlessHost Host => Units.Host;
    public Game Game => Units.Game;
    public Team Friendly => Units.Friendly;
    public Team Enemy => Units.Enemy;
    public Log.Capture Logs => Units.Logs;
    public static float MidY => UnitBench.MidY;

    public GoldBench(int seed = 7)
    {
        Units = new UnitBench(seed);
        CampaignData.saveSlotIndex = 0;
        TournamentData.avatar = "Miner";
        // The bare teams get their formations, so that a miner can leave its team when it dies.
        foreach (var team in new[] { Friendly, Enemy })
            foreach (Formation.Group group in Enum.GetValues<Formation.Group>()) team.formations[group] = new Formation();
        foreach (var name in GoldEffects)
        {
            var template = Resources.Load("Effects/" + name)!;
            AssetCache.effectTemplates[name] = template;
            AssetCache.effects[name] = new ObjectPool(template, 2);
        }
    }

    /// <summary>The pooled effects mining and drop-off ask for.</summary>
    public static readonly string[] GoldEffects = { "Mine Spark", "Gold Drop Off", "GoldIncome" };

    /// <summary>A mine at (x, y) holding <paramref name="gold"/>, with rocks and a gold picture at x scale 0.8; listed in the match.</summary>
    public Mine MakeMine(float x, float y, int gold = 2500, bool listed = true)
    {
        var obj = new SceneObject("Mine");
        obj.Transform.Position = new Vector3(x, y, 0f);
        var mine = obj.AddComponent<Mine>();
        mine.gold = gold;
        var rocks = new SceneObject("Rocks");
        rocks.SetParent(obj, false);
        var rocksShape = rocks.AddComponent<ShapeRenderer>();
        rocksShape.AddCircle(Vector2.Zero, 0.6f, Color.Black);
        var pile = new SceneObject("Gold");
        pile.SetParent(obj, false);
        pile.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var goldShape = pile.AddComponent<ShapeRenderer>();
        goldShape.AddCircle(Vector2.Zero, 0.4f, Color.Yellow);
        mine.rocksSprite = rocksShape;
        mine.goldSprite = goldShape;
        mine.goldToScale = pile;
        if (listed) Game.mines.Add(mine);
        return mine;
    }

    /// <summary>Runs one frame, in which the mines made so far start.</summary>
    public void StartMines() => Host.Step(1);

    /// <summary>
    /// A miner of the team at (x, y): body without gravity, a box, the miner figure on a child object, its
    /// behaviour and full health, listed in its team. Its updates run only when <see cref="TestMiner.Driven"/> is set.
    /// </summary>
    public TestMiner MakeMiner(Team? team, float x, float y, bool withFigure = true)
    {
        var miner = UnitBench.StandingUnit<TestMiner>("Miner", Unit.Type.MINER, team, x, y, out var box);
        box.Size = new Vector2(0.5f, 1.4f);
        box.Offset = new Vector2(0f, 0.7f);
        miner.id = nextId++;
        MinerAnimations(miner);
        miner.ai = new MinerAi(miner);
        if (withFigure) UnitBench.WearFigure(miner, "Figures/Miner");
        team?.units.Add(miner);
        return miner;
    }

    public static void MinerAnimations(Miner miner)
    {
        miner.standAnimations = new() { Stand, "Miner-Stand2" };
        miner.runAnimations = new() { "Miner-Run" };
        miner.runWithGoldAnimations = new() { "Miner-Run-Bag" };
        miner.mineAnimations = new() { Swing };
        miner.attackAnimations = new() { "Miner-Attack" };
        miner.deathAnimations = new() { "Death1", "Death2" };
        miner.fallAnimations = new() { "Fall" };
        miner.fallLongAnimations = new() { "Fall-Long" };
    }

    /// <summary>Gives the miner a spot at the mine and makes it the miner's current mine.</summary>
    public static void Work(Miner miner, Mine mine)
    {
        ((MinerAi)miner.ai!).currentMine = mine;
        mine.ReserveSpotForMiner(miner);
    }

    /// <summary>Makes a gold rush active on the team with the given factors.</summary>
    public MinerGoldRush CastGoldRush(Team team, float bagIncrease = 1f, float speedIncrease = 1f)
    {
        var obj = new SceneObject("GoldRush");
        obj.SetActive(false);
        var rush = obj.AddComponent<MinerGoldRush>();
        rush.item = ShopData.Item.MINER_GOLD_RUSH;
        rush.miningBagCapacityIncrease = bagIncrease;
        rush.miningSpeedIncrease = speedIncrease;
        team.spells[ShopData.Item.MINER_GOLD_RUSH] = rush;
        return rush;
    }

    public void Dispose()
    {
        CampaignData.saveSlotIndex = 0;
        TournamentData.avatar = "Miner";
        Units.Dispose();
    }
}

/// <summary>A miner whose engine-driven updates can be switched off, and whose updates tests can run by hand.</summary>
internal sealed class TestMiner : Miner
{
    public bool Driven { get; set; }

    public void Step() => base.OnStep();
    public void Frame() => base.OnFrame();

    protected override void OnStep()
    {
        if (Driven) base.OnStep();
    }

    protected override void OnFrame()
    {
        if (Driven) base.OnFrame();
    }
}
