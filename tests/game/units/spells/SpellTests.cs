/*
 * Casts spells on a match bench and checks how they register with a team, run down with game time
 * and end, and when MayCast allows an item. Cast turns a bare template into a running spell with a
 * cooldown of the test's choosing; the tests then advance the host and compare the spell and its
 * team's entry with the clock.
 */
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Spells;

public sealed class SpellTests
{
    /// <summary>
    /// Item and cooldown go on the template, so the copy has them before Init runs; after Init the
    /// team's GetSpell returns the copy.
    /// </summary>
    private static Spell Cast(Team team, ShopData.Item item, float cooldown)
    {
        var template = SceneObject.CreateTemplate(item.ToString());
        var spell = template.AddComponent<Spell>();
        spell.item = item;
        spell.cooldown = cooldown;
        var cast = SceneObject.Instantiate(template).GetComponent<Spell>()!;
        cast.Init(team);
        return cast;
    }

    [Fact]
    public void A_spell_runs_down_over_its_cooldown_and_is_gone_at_the_end_of_the_frame_it_runs_out()
    {
        using var b = new MatchBench();
        b.Host.RunFor(100f);
        var spell = Cast(b.Friendly, ShopData.Item.DUZUZADI_RAIN, 10f);
        Assert.Equal(1f, spell.GetCooldownRatioRemaining());
        Assert.Same(spell, b.Friendly.GetSpell(ShopData.Item.DUZUZADI_RAIN));
        b.Host.Step();
        float cast = spell.castTime;

        // At the first frame at or past 2.5 s the ratio is 1 - 2.5 / 10 = 0.75, or a little less
        // by the part of a frame that ran over.
        b.Host.RunUntil(() => Time.GameTime >= cast + 2.5f);
        Assert.Equal(1f - (Time.GameTime - cast) / 10f, spell.GetCooldownRatioRemaining(), 4);
        Assert.InRange(spell.GetCooldownRatioRemaining(), 0.74f, 0.75f);

        Assert.True(b.Host.RunUntil(() => !spell.Exists, 1200));
        Assert.True(Time.GameTime >= cast + 10f);
        // One frame earlier the cooldown had not run out, so the spell ended in the frame that
        // reached it.
        Assert.True(Time.GameTime - b.Host.FrameDelta < cast + 10f);
        Assert.Equal(0f, spell.GetCooldownRatioRemaining());
        Assert.False(b.Friendly.IsSpellActive(ShopData.Item.DUZUZADI_RAIN));
    }

    [Fact]
    public void A_newer_spell_of_the_item_takes_the_entry_and_keeps_it_when_the_older_one_ends()
    {
        using var b = new MatchBench();
        // The older spell ends about 0.5 s after the newer is cast, when the newer has some 4.5 s
        // left; its end must not clear the newer one's entry.
        var older = Cast(b.Enemy, ShopData.Item.THE_ELITE, 1f);
        b.Host.RunFor(0.5f);
        var newer = Cast(b.Enemy, ShopData.Item.THE_ELITE, 5f);
        Assert.Same(newer, b.Enemy.GetSpell(ShopData.Item.THE_ELITE));

        Assert.True(b.Host.RunUntil(() => !older.Exists, 120));
        Assert.Same(newer, b.Enemy.GetSpell(ShopData.Item.THE_ELITE));
        Assert.False(b.Friendly.IsSpellActive(ShopData.Item.THE_ELITE));
    }

    [Theory]
    [InlineData(ShopData.Item.MINER_GOLD_RUSH, Unit.Type.MINER)]
    [InlineData(ShopData.Item.ZURAROZUVU_RAGE, Unit.Type.ZURAROZUVU)]
    [InlineData(ShopData.Item.ZEZOROVU_MADNESS, Unit.Type.ZEZOROVU)]
    public void The_unit_spells_need_a_unit_of_their_kind_in_the_player_s_army(ShopData.Item item, Unit.Type kind)
    {
        using var b = new MatchBench();
        Assert.False(Spell.MayCast(item));
        var unit = EndingTestHost.Dormant<Unit>("Unit");
        unit.type = kind;
        // The enemy's army is filled first to show that it does not count.
        b.Enemy.units.Add(unit);
        Assert.False(Spell.MayCast(item));
        b.Friendly.units.Add(unit);
        Assert.True(Spell.MayCast(item));
    }

    [Theory]
    [InlineData(ShopData.Item.THE_ELITE)]
    [InlineData(ShopData.Item.THE_ANCIENT_GIANT)]
    [InlineData(ShopData.Item.GOLDEN_ZEZOROVU)]
    [InlineData(ShopData.Item.SPAWN_VAVUD)]
    [InlineData(ShopData.Item.DUZUZADI_RAIN)]
    [InlineData(ShopData.Item.STATUE_TURRET)]
    public void The_other_spells_may_always_be_cast(ShopData.Item item)
    {
        using var b = new MatchBench();
        Assert.True(Spell.MayCast(item));
    }
}
