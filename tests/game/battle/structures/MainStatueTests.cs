/*
 * Checks what the main statue adds to a plain one: the crown of its income level, its scale by
 * health level, and the sash with its gold and healing. Statues come either from the real template
 * through FromTemplate or by hand through Field, which hangs three sashes on each. The order
 * matters: upgrades go into the StatueField constructor and skins are put on with Wear, and only
 * then does Build create the teams and initialise the statues. After that the tests run the host's
 * clock and compare gold, health and visible sashes with the values expected at that moment.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Structures;

public sealed class MainStatueTests
{
    /// <summary>
    /// Both sides are made from the same player template, so differences seen later between
    /// friendly and enemy come from Build and not from the prefab. The statue has its place and
    /// health before any team initialises it.
    /// </summary>
    private static MainStatue FromTemplate(string name, float x)
    {
        var obj = SceneObject.Instantiate(Resources.Load("Statues/PlayerStatue")!);
        obj.Name = name;
        obj.Transform.Position = new Vector3(x, MatchBench.MidY, 0f);
        var statue = obj.GetComponent<MainStatue>()!;
        statue.SetHealth(1000);
        return statue;
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void Only_the_crown_of_the_income_level_shows(int level, int shownCrown)
    {
        using var f = new StatueField(false, ("statue_income", level));
        var friendly = FromTemplate("Friendly", -23f);
        f.Build(friendly, FromTemplate("Enemy", 23f));

        for (int k = 0; k < friendly.crowns.Count; k++)
        {
            // The crown index is the level minus one: level 3 shows crown 2. At level 0 the
            // expected index is -1, which matches no k, so every crown must be hidden.
            Assert.Equal(k == shownCrown, friendly.crowns[k].ActiveSelf);
            // The crown's Z follows the statue's Y, just 0.1 below it, and not the statue's own Z
            // of 0.
            Assert.Equal(friendly.Transform.Position.Y - 0.1f, friendly.crowns[k].Transform.Position.Z, 3);
        }
    }

    [Fact]
    public void The_health_level_grows_the_statue_and_the_enemy_s_is_mirrored_but_not_the_armory_s()
    {
        using var f = new StatueField(false, ("statue_health", 5));
        var friendly = FromTemplate("Friendly", -23f);
        var enemy = FromTemplate("Enemy", 23f);
        f.Build(friendly, enemy);
        var armory = FromTemplate("Armory", 0f);

        // Level 5 gives a factor of 1.5 on X and Y while Z stays 1. The enemy has the same size
        // with X negated, which turns it to face the other way.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), friendly.Transform.LocalScale);
        Assert.Equal(new Vector3(-1.5f, 1.5f, 1f), enemy.Transform.LocalScale);
        // The armory statue was not handed to Build and belongs to no team, so its upgrades are
        // applied by a direct call. Its X must stay positive.
        armory.SetUpgrades(armory);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), armory.Transform.LocalScale);
        // The menu scale differs from the battle scale in Z only, which goes from 1 to 1.5.
        armory.SetScaleForUpgradeMenu();
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), armory.Transform.LocalScale);
    }

    /// <summary>Equips, for the six kinds in order miner, archer, sword fighter, spearman, healer, giant, a free skin of the given kind name.</summary>
    private static void Wear(params string[] kinds)
    {
        // This array and the next are read with the same index i, as is kinds, so the three must
        // keep the same order and length.
        var types = new[] { Unit.Type.MINER, Unit.Type.ARCHER, Unit.Type.ZURAROZUVU, Unit.Type.ZEZOROVU, Unit.Type.REVIVURI, Unit.Type.GIANT };
        var skinnable = new[]
        {
            Varnak.Skin.SkinableUnit.MINER, Varnak.Skin.SkinableUnit.ARCHER, Varnak.Skin.SkinableUnit.ZURAROZUVU,
            Varnak.Skin.SkinableUnit.ZEZOROVU, Varnak.Skin.SkinableUnit.REVIVURI, Varnak.Skin.SkinableUnit.GIANT,
        };
        SkinData.Load();
        for (int i = 0; i < types.Length; i++)
        {
            // Joins the type in lower case and the kind with a capital: MINER with "gold" gives
            // "minerGold". An empty kind would throw at kinds[i][0].
            string name = types[i].ToString().ToLowerInvariant() + char.ToUpperInvariant(kinds[i][0]) + kinds[i][1..];
            var list = SkinData.GetSkins(types[i])!;
            // SkinData.none is what a failed lookup returns here. Only then is a free skin added,
            // so kinds the store already has are used as they are and no name is entered twice.
            if (SkinData.GetSkinFromName(list, name) == SkinData.none)
                list.Add(new Varnak.Skin { name = name, unit = skinnable[i], cost = 0 });
            // A skin of the store is given as a gift, so the player owns it.
            if (!SkinData.IsPurchased(types[i], name)) Assert.True(SkinData.Purchase(types[i], name, true));
            Assert.True(SkinData.SetSkin(types[i], name, false));
        }
    }

    private static MainStatue WithSashes(Statue statue)
    {
        var main = (MainStatue)statue;
        // Shown lists sashes in this order. "default" is among them so that a test can prove an
        // army in default skins shows no sash even though one of that name exists.
        foreach (var kind in new[] { "gold", "default", "frost" })
        {
            var sash = new SceneObject("Sash-" + kind, main.SceneObject);
            main.sashSkins.Add(new MainStatue.SashSkin { name = kind, sprite = sash.AddComponent<SpriteRenderer>() });
        }
        return main;
    }

    /// <summary>
    /// Returns statues that are not on a team yet. The caller still has to call Build, after Wear
    /// if the army is to have skins, and has to dispose of the returned field.
    /// </summary>
    private static (StatueField Field, MainStatue Friendly, MainStatue Enemy) Field(bool pools = false)
    {
        var f = new StatueField(pools);
        var friendly = WithSashes(MatchBench.MakeStatue("Friendly", -23f, 1000, main: true));
        var enemy = WithSashes(MatchBench.MakeStatue("Enemy", 23f, 1000, main: true));
        return (f, friendly, enemy);
    }

    private static string[] Shown(MainStatue s) =>
        s.sashSkins.Where(x => x.sprite!.SceneObject.ActiveSelf).Select(x => x.name).ToArray();

    [Theory]
    [InlineData(new[] { "gold", "gold", "gold", "gold", "gold", "gold" }, true)]
    [InlineData(new[] { "gold", "gold", "gold", "gold", "gold", "frost" }, false)]
    [InlineData(new[] { "frost", "gold", "gold", "gold", "gold", "gold" }, false)]
    [InlineData(new[] { "default", "default", "default", "default", "default", "default" }, false)]
    public void The_sash_needs_all_six_kinds_in_one_skin_kind_other_than_the_default(string[] kinds, bool sash)
    {
        // A deconstructed tuple cannot be declared with using, so the next line takes a second
        // variable for the same field to have it disposed at the end.
        var (f, friendly, enemy) = Field();
        using var field = f;
        Wear(kinds);
        f.Build(friendly, enemy);

        Assert.Equal(sash, friendly.isAllSameSkin);
        Assert.Equal(sash ? new[] { "gold" } : Array.Empty<string>(), Shown(friendly));
        // The skins belong to the player, so the enemy statue must not count as matching even when
        // the player's army does.
        Assert.False(enemy.isAllSameSkin);
    }

    [Fact]
    public void The_sash_earns_four_gold_every_ten_seconds_and_heals_only_a_hurt_statue()
    {
        var (f, friendly, enemy) = Field(pools: true);
        using var field = f;
        Wear("gold", "gold", "gold", "gold", "gold", "gold");
        f.Build(friendly, enemy);
        // Passive income would pay into the same gold count, so it is switched off to leave the
        // sash as the one source measured.
        friendly.isPassiveIncomeEnabled = false;
        int gold = f.FriendlyTeam.gold;

        // The first payment waits until the clock is past 13 s, the next ten seconds later.
        f.Host.RunFor(12.9f);
        Assert.Equal(gold, f.FriendlyTeam.gold);
        Assert.Equal(1000f, friendly.health);
        // The clock has now run 13.1 s, just past the first payment. Ten more seconds reach 23.1 s
        // and the second payment, which makes 8 gold in total.
        f.Host.RunFor(0.2f);
        Assert.Equal(gold + 4, f.FriendlyTeam.gold);
        f.Host.RunFor(10f);
        Assert.Equal(gold + 8, f.FriendlyTeam.gold);

        // The first heal of 5 lands within 0.1 s of the wound. At 4.9 s health is still 905, and
        // by 5.2 s the second heal has brought it to 910, so heals are five seconds apart.
        friendly.health = 900f;
        f.Host.RunFor(0.1f);
        Assert.Equal(905f, friendly.health);
        f.Host.RunFor(4.8f);
        Assert.Equal(905f, friendly.health);
        f.Host.RunFor(0.3f);
        Assert.Equal(910f, friendly.health);
    }

    [Fact]
    public void The_enemy_s_statue_dressed_in_a_sash_earns_no_sash_bonus()
    {
        var (f, friendly, enemy) = Field();
        using var field = f;
        f.Build(friendly, enemy);
        enemy.isPassiveIncomeEnabled = false;
        // Putting the sash on directly changes the picture only; isAllSameSkin stays false, and it
        // is that flag the bonus is expected to follow.
        enemy.SetSash("frost");
        Assert.Equal(new[] { "frost" }, Shown(enemy));
        Assert.False(enemy.isAllSameSkin);

        int gold = f.EnemyTeam.gold;
        enemy.health = 500f;
        // 25 seconds would cover the payments at 13 s and 23 s and several heals, so unchanged
        // gold and health show that none took place.
        f.Host.RunFor(25f);
        Assert.Equal(gold, f.EnemyTeam.gold);
        Assert.Equal(500f, enemy.health);
    }

    // The statue templates carry a sash for every skin kind of the store; with the whole army in one kind the
    // player's statue wears that sash and its payments float up as "+4".
    [Theory]
    [InlineData("ember", "SashEmber")]
    [InlineData("frost", "SashFrost")]
    public void The_statue_templates_wear_the_sash_of_the_army_s_skin_kind_and_show_its_payments(string kind, string sash)
    {
        // The pools are needed because the floating "+4" is looked up in AssetCache.effects at the
        // end of the test.
        using var f = new StatueField(withPools: true);
        using var log = new Log.Capture();
        Wear(kind, kind, kind, kind, kind, kind);
        var friendly = FromTemplate("Friendly", -23f);
        var enemy = FromTemplate("Enemy", 23f);
        f.Build(friendly, enemy);
        friendly.isPassiveIncomeEnabled = false;

        Assert.True(friendly.isAllSameSkin);
        Assert.Equal(new[] { kind }, Shown(friendly));
        Assert.True(friendly.SceneObject.FindChild(sash)!.ActiveSelf);
        Assert.Empty(Shown(enemy));

        int gold = f.FriendlyTeam.gold;
        f.Host.RunFor(13.1f);
        Assert.Equal(gold + MainStatue.SASH_GOLD, f.FriendlyTeam.gold);
        // Pooled objects that are not in use are inactive, so filtering on ActiveSelf leaves the
        // payments now on screen. After 13.1 s there has been exactly one.
        var shown = AssetCache.effects[MainStatue.GOLD_INCOME_SASH_EFFECT].pool.Where(e => e.ActiveSelf).ToList();
        Assert.Single(shown);
        Assert.Equal("+4", shown[0].GetComponent<TextRenderer>()!.Text);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
