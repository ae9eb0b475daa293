/*
 * Checks the skin catalogue, the choice and ownership of skins per unit type, and their stored
 * record under "skinData". Most tests put a small made-up Catalogue in place before the
 * ServiceTestHost, so that SkinData reads it instead of the shipped content; the last test leaves
 * it out on purpose. Purchases go through the gem balance in ShopData, which is loaded first and
 * then set directly. Restart makes SkinData read its record again, which shows how it treats
 * stored choices that no longer fit.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Progression;

public sealed class SkinDataTests
{
    /// <summary>
    /// The entries are chosen for their edge cases. archerFrost costs gems and stands before
    /// archerPlain, so "first free" differs from "first". zurarozuvuEmber has one weapon entry and
    /// an empty helmet list, and GIANT and STATUE have no skins. The caller must dispose the
    /// result.
    /// </summary>
    private static TestContent Catalogue() => new(
        ("Skins/zurarozuvuPlain", """{ "unit": "ZURAROZUVU", "cost": 0, "title": "Plain", "weaponAttachments": ["s1", "s2", "s3", "s4"] }"""),
        ("Skins/zurarozuvuEmber", """{ "unit": "ZURAROZUVU", "cost": 250, "title": "Ember", "weaponAttachments": ["e1"], "helmetAttachments": [], "hasUserControlledBurn": true }"""),
        ("Skins/archerFrost", """{ "unit": "ARCHER", "cost": 400, "title": "Frost", "quiverAttachments": ["q1", "q2"] }"""),
        ("Skins/archerPlain", """{ "unit": "ARCHER", "cost": 0, "title": "Plain", "quiverAttachments": ["p1"] }"""),
        ("Skins/castleArcherBanner", """{ "unit": "CASTLE_ARCHER", "cost": 150, "title": "Banner" }"""),
        ("Data/ShopData", """{ "name": "ShopData", "components": [ { "type": "ShopData" } ] }"""));

    /// <summary>
    /// The four weapon entries have the indexes 0 to 3: level 10 is capped to 3 and gives s4, and
    /// -1 is raised to 0 and gives s1. An empty list, a slot the skin does not fill and an unknown
    /// skin give an empty string. Only a slot name that does not exist, "shoe", gives null.
    /// </summary>
    [Theory]
    [InlineData("zurarozuvuPlain", "weapon", 0, "s1")]
    [InlineData("zurarozuvuPlain", "weapon", 2, "s3")]
    [InlineData("zurarozuvuPlain", "weapon", 3, "s4")]
    [InlineData("zurarozuvuPlain", "weapon", 10, "s4")]
    [InlineData("zurarozuvuPlain", "weapon", -1, "s1")]
    [InlineData("zurarozuvuEmber", "weapon", 4, "e1")]
    [InlineData("zurarozuvuEmber", "helm", 1, "")]
    [InlineData("zurarozuvuPlain", "bag", 0, "")]
    [InlineData("zurarozuvuMissing", "weapon", 1, "")]
    [InlineData("zurarozuvuPlain", "shoe", 0, null)]
    public void An_attachment_is_the_slots_entry_at_the_level_capped_at_the_last(string skin, string slot, int level, string? expected)
    {
        using var content = Catalogue();
        using var t = new ServiceTestHost();
        Assert.Equal(expected, SkinData.GetAttachment(Varnak.Skin.SkinableUnit.ZURAROZUVU, skin, slot, level));
    }

    [Fact]
    public void A_kind_without_skins_has_no_attachments_at_all()
    {
        using var content = Catalogue();
        using var t = new ServiceTestHost();
        // Null, not an empty string, because the whole kind has no skins. An unknown skin of a
        // kind that has some gives an empty string.
        Assert.Null(SkinData.GetAttachment(Varnak.Skin.SkinableUnit.GIANT, "giantPlain", "weapon", 0));
        Assert.Null(SkinData.GetAttachment(Varnak.Skin.SkinableUnit.STATUE, "Default", "helm", 0));
    }

    /// <summary>
    /// For archerIceQueen the part from the first capital is IceQueen, and only its first letter is
    /// lowered, giving iceQueen. In Default the capital is at index 0, so the whole name is used. A
    /// name without a capital comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("zurarozuvuEmber", "ember")]
    [InlineData("archerIceQueen", "iceQueen")]
    [InlineData("fireArcher", "archer")]
    [InlineData("Default", "default")]
    [InlineData("plain", "plain")]
    [InlineData("aB", "b")]
    [InlineData("", "")]
    public void The_kind_name_runs_from_the_first_capital_lower_cased(string name, string expected)
    {
        Assert.Equal(expected, new Varnak.Skin { name = name }.GetKindName());
    }

    [Fact]
    public void A_new_player_wears_the_first_free_skin_of_each_type_and_it_is_stored()
    {
        using var content = Catalogue();
        using var t = new ServiceTestHost();
        SkinData.Load();
        // Loading stores a record without any choices; a choice is added only when a type is first
        // asked for.
        Assert.Equal("{\"currentSkins\":null,\"purchasedSkins\":null}", Settings.GetString("skinData"));

        Assert.Equal("zurarozuvuPlain", SkinData.GetCurrentSkin(Unit.Type.ZURAROZUVU).name);
        Assert.Equal("archerPlain", SkinData.GetCurrentSkin(Unit.Type.ARCHER).name);
        // The free skins are noted as worn but not as purchased, so purchasedSkins stays null.
        Assert.Equal("{\"currentSkins\":{\"ZURAROZUVU\":\"zurarozuvuPlain\",\"ARCHER\":\"archerPlain\"},\"purchasedSkins\":null}", Settings.GetString("skinData"));
    }

    [Theory]
    [InlineData(Unit.Type.ZOMBIE)]
    [InlineData(Unit.Type.STATUE)]
    [InlineData(Unit.Type.GIANT)]
    public void A_type_without_skins_wears_the_placeholder(Unit.Type type)
    {
        using var content = Catalogue();
        using var t = new ServiceTestHost();
        var skin = SkinData.GetCurrentSkin(type);
        // The shared placeholder object itself is expected, so callers can detect a missing skin
        // by comparing with SkinData.none.
        Assert.Same(SkinData.none, skin);
        Assert.Equal("Default", skin.name);
        Assert.Equal("default", skin.GetKindName());
    }

    [Fact]
    public void Owned_skins_and_choices_round_trip_and_a_lost_skin_gives_way_to_the_first_free_one()
    {
        using var content = Catalogue();
        using var t = new ServiceTestHost();
        ShopData.Load();
        ShopData.gems = 300;
        Assert.True(SkinData.Purchase(Unit.Type.ZURAROZUVU, "zurarozuvuEmber", false));
        Assert.True(SkinData.SetSkin(Unit.Type.ZURAROZUVU, "zurarozuvuEmber", true));
        // archerFrost costs 400 and was not bought, so it cannot be put on. The attempt leaves no
        // ARCHER entry in the record and no analytics event.
        Assert.False(SkinData.SetSkin(Unit.Type.ARCHER, "archerFrost", true));
        var banner = SkinData.GetSkins(Varnak.Skin.SkinableUnit.CASTLE_ARCHER)![0];
        // The banner costs 150 and only 50 gems are left. With true as the last argument the
        // purchase succeeds without payment, which is why the balance stays at 300 - 250 = 50.
        Assert.True(SkinData.Purchase(banner, true));

        Assert.Equal(50, ShopData.gems);
        // The banner is listed under MINER, the unit type that owns skins of the CASTLE_ARCHER
        // kind.
        Assert.Equal("{\"currentSkins\":{\"ZURAROZUVU\":\"zurarozuvuEmber\"},\"purchasedSkins\":{\"ZURAROZUVU\":[\"zurarozuvuEmber\"],\"MINER\":[\"castleArcherBanner\"]}}",
            Settings.GetString("skinData"));
        Assert.Equal(new[] { "Purchase Skin", "Equip Skin", "Purchase Skin" }, t.Analytics.Names.ToArray());
        Assert.Equal(250, t.Analytics.Events[0].Data!["cost"]);

        t.Restart();
        var worn = SkinData.GetCurrentSkin(Unit.Type.ZURAROZUVU);
        Assert.Equal("zurarozuvuEmber", worn.name);
        Assert.True(worn.hasUserControlledBurn);
        Assert.True(SkinData.IsPurchased(banner));

        // The record names a skin that is not in the catalogue, a unit that does not exist and a
        // number in place of a unit name. None of them may stop the load or dress a unit: both
        // types fall back to their first free skin. A null purchasedSkins means nothing is owned.
        Settings.SetString("skinData", "{\"currentSkins\":{\"ZURAROZUVU\":\"zurarozuvuGone\",\"NOT_A_UNIT\":\"x\",\"3\":\"archerFrost\"},\"purchasedSkins\":null}");
        t.Restart();
        Assert.Equal("zurarozuvuPlain", SkinData.GetCurrentSkin(Unit.Type.ZURAROZUVU).name);
        Assert.Equal("archerPlain", SkinData.GetCurrentSkin(Unit.Type.ARCHER).name);
        Assert.False(SkinData.IsPurchased(Unit.Type.ZURAROZUVU, "zurarozuvuEmber"));
    }

    [Fact]
    public void Buying_without_enough_gems_changes_nothing()
    {
        using var content = Catalogue();
        using var t = new ServiceTestHost();
        ShopData.Load();
        ShopData.gems = 100;
        Assert.False(SkinData.Purchase(Unit.Type.ARCHER, "archerFrost", false));
        Assert.Equal(100, ShopData.gems);
        Assert.False(SkinData.IsPurchased(Unit.Type.ARCHER, "archerFrost"));
        // The refusal comes before payment, ownership and analytics, so none of the three shows a
        // trace of it.
        Assert.Empty(t.Analytics.Events);
    }

    [Fact]
    public void A_damaged_skin_record_is_kept_aside_and_the_store_starts_as_for_a_new_player()
    {
        using var content = Catalogue();
        using var t = new ServiceTestHost();
        // Cut off after the colon, so parsing fails when GetCurrentSkin first reads it. The
        // campaign record beside it must stay as it is.
        Settings.SetString("skinData", "{\"currentSkins\":{\"ARCHER\":");
        Settings.SetString("campaign0", "{\"level\":5}");

        Assert.Equal("archerPlain", SkinData.GetCurrentSkin(Unit.Type.ARCHER).name);

        Assert.Equal("{\"currentSkins\":{\"ARCHER\":", Settings.GetString("skinData.damaged-1"));
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"skinData\""));
        Assert.Equal("{\"level\":5}", Settings.GetString("campaign0"));
    }

    [Fact]
    public void The_shipped_catalogue_has_a_free_skin_for_each_of_the_six_kinds()
    {
        // No Catalogue here, so the skins come from the content that ships with the game.
        using var t = new ServiceTestHost();
        foreach (var type in new[] { Unit.Type.MINER, Unit.Type.ZURAROZUVU, Unit.Type.ARCHER, Unit.Type.ZEZOROVU, Unit.Type.REVIVURI, Unit.Type.GIANT })
        {
            var skin = SkinData.GetCurrentSkin(type);
            Assert.NotSame(SkinData.none, skin);
            Assert.Equal(0, skin.cost);
            Assert.StartsWith(type == Unit.Type.ARCHER ? "archer" : type.ToString().ToLowerInvariant(), skin.name);
        }
    }
}
