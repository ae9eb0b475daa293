/*
 * Exercises the static AssetCache against a small set of templates given as JSON. Each test opens
 * a Bench, which starts a host and supplies the templates, then calls AssetCache.Init, which fills
 * the pools of units and effects from them. A request takes the first inactive instance of a pool
 * and wakes it, and switching an instance off is enough to give it back. Tests that need a reset
 * midway disable an AssetCache component, since a second Init alone changes nothing.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class AssetCacheTests
{
    private const string Sword = "{ \"components\": [ { \"type\": \"Unit\", \"unitType\": \"ZURAROZUVU\", \"templateType\": \"ZURAROZUVU\", \"cost\": 125 } ] }";
    private const string Digger = "{ \"components\": [ { \"type\": \"Unit\", \"unitType\": \"MINER\", \"templateType\": \"MINER\", \"cost\": 150 } ] }";
    /// <summary>
    /// Same type as Sword with another cost, so the cost tells which of the two was kept: 125 or
    /// 999.
    /// </summary>
    private const string SecondSword = "{ \"components\": [ { \"type\": \"Unit\", \"unitType\": \"ZURAROZUVU\", \"templateType\": \"ZURAROZUVU\", \"cost\": 999 } ] }";
    private const string Spark = "{ \"name\": \"Spark\", \"components\": [ { \"type\": \"ShapeRenderer\" } ] }";
    /// <summary>
    /// RushA and RushB serve one item and differ in cooldown, 5 against 9, which tells the first
    /// from the second.
    /// </summary>
    private const string RushA = "{ \"name\": \"RushA\", \"components\": [ { \"type\": \"Spell\", \"item\": \"MINER_GOLD_RUSH\", \"cooldown\": 5 } ] }";
    private const string RushB = "{ \"name\": \"RushB\", \"components\": [ { \"type\": \"Spell\", \"item\": \"MINER_GOLD_RUSH\", \"cooldown\": 9 } ] }";
    private const string SwordSprite = "{ \"name\": \"sword1\", \"shapes\": [ { \"kind\": \"Rectangle\" } ] }";

    private sealed class Bench : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly TestContent Content;
        public readonly Log.Capture Logs = new();

        /// <summary>
        /// The field initializers run before this body, so the engine exists and logging is already
        /// captured when the types are registered and the content is set up.
        /// </summary>
        public Bench(params (string, string)[] files)
        {
            GameBoot.Register(Host.Engine);
            Content = new TestContent(files);
        }

        public void Dispose()
        {
            Logs.Dispose();
            Content.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// GIANT, ZURAROZUVU_RAGE, "Nothing" and "sword9" have no entry here, and the tests for missing
    /// assets depend on that. RushA stands before RushB because the first template of an item wins.
    /// </summary>
    private static Bench Standard() => new(("Units/Digger", Digger), ("Units/Sword", Sword), ("Effects/Spark", Spark),
        ("Spells/RushA", RushA), ("Spells/RushB", RushB), ("Sprites/Units/sword1", SwordSprite));

    [Fact]
    public void Eleven_requests_hand_out_the_ten_made_instances_in_order_then_an_eleventh()
    {
        using var bench = Standard();
        AssetCache.Init(false);
        var pool = AssetCache.effects["Spark"];
        // A copy, because the eleventh request adds to the live list.
        var made = pool.pool.ToArray();
        Assert.Equal(10, made.Length);
        Assert.All(made, o => Assert.False(o.ActiveInHierarchy));

        for (int i = 0; i < 10; i++) Assert.Same(made[i], AssetCache.GetEffect("Spark"));
        var eleventh = AssetCache.GetEffect("Spark");
        Assert.DoesNotContain(eleventh, made);
        Assert.True(eleventh.ActiveInHierarchy);
        Assert.Equal(11, pool.pool.Count);
    }

    [Fact]
    public void A_pool_that_runs_out_makes_spares_ahead_and_wakes_them_one_request_at_a_time()
    {
        using var bench = Standard();
        AssetCache.Init(false);
        var pool = AssetCache.effects["Spark"];
        for (int i = 0; i < 10; i++) AssetCache.GetEffect("Spark");
        Assert.Equal(10, pool.Made);

        // Half as many again are made, asleep; only the one asked for comes to life.
        var eleventh = AssetCache.GetEffect("Spark");
        Assert.Equal(11, pool.pool.Count);
        // Half of 10 is 5, so 15 are made. pool.pool holds the first ten and the one spare that
        // was woken; the other four show only in Made.
        Assert.Equal(15, pool.Made);
        Assert.Same(eleventh, pool.pool[10]);
        for (int i = 0; i < 4; i++) AssetCache.GetEffect("Spark");
        Assert.Equal(15, pool.pool.Count);
        Assert.Equal(15, pool.Made);
        Assert.All(pool.pool, o => Assert.True(o.ActiveInHierarchy && !o.IsDormant));

        AssetCache.GetEffect("Spark");
        Assert.Equal(16, pool.pool.Count);
        // Half of 15, rounded down, is 7, and 15 + 7 = 22.
        Assert.Equal(22, pool.Made);
    }

    [Fact]
    public void A_returned_instance_is_handed_out_before_any_made_after_it()
    {
        using var bench = Standard();
        AssetCache.Init(false);
        var first = AssetCache.GetUnit(Unit.Type.ZURAROZUVU);
        var second = AssetCache.GetUnit(Unit.Type.ZURAROZUVU);
        first.SetActive(false);
        Assert.Same(first, AssetCache.GetUnit(Unit.Type.ZURAROZUVU));
        // Slots 0 and 1 are both out again, so the next free one is slot 2.
        Assert.Same(AssetCache.units[Unit.Type.ZURAROZUVU].pool[2], AssetCache.GetUnit(Unit.Type.ZURAROZUVU));
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_light_set_up_makes_one_instance_of_each_unit_and_no_effects_and_stays_until_the_cache_is_reset()
    {
        using var bench = Standard();
        var holder = new SceneObject("AssetCache").AddComponent<AssetCache>();
        AssetCache.Init(true);
        Assert.Single(AssetCache.units[Unit.Type.MINER].pool);
        Assert.Empty(AssetCache.effects);
        Assert.Null(AssetCache.GetEffectTemplate("Spark"));

        // The cache counts as set up after the light run, so asking for a full one adds neither
        // instances nor effects.
        AssetCache.Init(false);
        Assert.Single(AssetCache.units[Unit.Type.MINER].pool);
        Assert.Empty(AssetCache.effects);

        // Disabling the component empties the units and clears didInit, which lets the next Init
        // do the full work, with ten of each.
        holder.Enabled = false;
        Assert.False(AssetCache.didInit);
        Assert.Empty(AssetCache.units);
        AssetCache.Init(false);
        Assert.Equal(10, AssetCache.units[Unit.Type.MINER].pool.Count);
        Assert.Equal(10, AssetCache.effects["Spark"].pool.Count);
    }

    [Fact]
    public void Templates_are_found_by_their_declared_type_and_name_or_answer_none()
    {
        using var bench = Standard();
        AssetCache.Init(false);
        Assert.Equal(125, Unit.GetUnitData(Unit.Type.ZURAROZUVU)!.cost);
        Assert.Same(AssetCache.GetUnitTemplate(Unit.Type.MINER), Unit.GetUnitData(Unit.Type.MINER)!.SceneObject);
        Assert.Null(AssetCache.GetUnitTemplate(Unit.Type.GIANT));
        Assert.Null(Unit.GetUnitData(Unit.Type.GIANT));
        Assert.NotNull(AssetCache.GetEffectTemplate("Spark"));
        // Looking up a template answers null for a type without one, but asking for an instance
        // throws, and the message names the type.
        var error = Assert.Throws<KeyNotFoundException>(() => AssetCache.GetUnit(Unit.Type.GIANT));
        Assert.Contains("GIANT", error.Message);
        Assert.Throws<KeyNotFoundException>(() => AssetCache.GetEffect("Nothing"));
    }

    [Fact]
    public void The_first_spell_template_of_an_item_wins_and_an_item_without_one_has_none()
    {
        using var bench = Standard();
        AssetCache.Init(false);
        Assert.Equal(5f, AssetCache.GetSpellTemplate(ShopData.Item.MINER_GOLD_RUSH)!.cooldown);
        Assert.Null(AssetCache.GetSpellTemplate(ShopData.Item.ZURAROZUVU_RAGE));
    }

    [Fact]
    public void The_weapon_and_armour_sprites_survive_a_reset()
    {
        using var bench = Standard();
        var holder = new SceneObject("AssetCache").AddComponent<AssetCache>();
        AssetCache.Init(false);
        var sword = AssetCache.GetWeaponAndArmorSprite("sword1");
        Assert.NotNull(sword);
        Assert.Null(AssetCache.GetWeaponAndArmorSprite("sword9"));
        holder.Enabled = false;
        // The same object, not merely an equal one: sprites are kept across the reset that empties
        // the unit pools.
        Assert.Same(sword, AssetCache.GetWeaponAndArmorSprite("sword1"));
        Assert.NotNull(AssetCache.spells);
    }

    [Fact]
    public void A_second_template_of_one_unit_type_is_logged_and_left_out()
    {
        using var bench = new Bench(("Units/A", Sword), ("Units/B", SecondSword));
        AssetCache.Init(false);
        // A duplicate does not stop the set-up: Init finishes, keeps Units/A with its cost of 125
        // and logs the clash.
        Assert.True(AssetCache.didInit);
        Assert.Equal(125, Unit.GetUnitData(Unit.Type.ZURAROZUVU)!.cost);
        Assert.True(bench.Logs.Contains("are both of the type ZURAROZUVU"));
    }
}
