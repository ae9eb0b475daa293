/*
 * Checks the star counter that earns chests, its stored record under "lootBoxSaveData", the
 * collecting of chests into the shop inventory, and the prizes a chest can give. Each test creates
 * a ServiceTestHost before using the static LootBoxData, and most seed the record as JSON or
 * content files first. Results are read back through LootBoxData, ShopData and SkinData, and
 * through the stored text, raised events and analytics.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Progression;

public sealed class LootBoxDataTests
{
    /// <summary>
    /// With 19 stars, an award of 3 adds 6 to make 25, which pays for one chest and leaves 5. An
    /// award of 30 adds 60, but only one chest is taken per award, so 40 stars remain although they
    /// would pay for two more. 12 plus 6 makes 18, which is below 20 and gives no chest.
    /// </summary>
    [Theory]
    [InlineData(19, 3, 5, 1)]
    [InlineData(14, 5, 4, 1)]
    [InlineData(0, 30, 40, 1)]
    [InlineData(0, 1, 2, 0)]
    [InlineData(12, 3, 18, 0)]
    public void Stars_are_doubled_and_twenty_make_one_chest_per_award(int before, int awarded, int starsAfter, int chestsAfter)
    {
        using var t = new ServiceTestHost();
        Settings.SetString("lootBoxSaveData", "{\"lootBoxUnlockWithStars\":" + before + ",\"lootBoxesToCollect\":0}");
        var popups = new List<(int Before, int Amount)>();
        LootBoxData.StarsAwarded += (b, a) => popups.Add((b, a));

        LootBoxData.AwardStars(awarded);

        Assert.Equal(starsAfter, LootBoxData.GetCurrentStars());
        Assert.Equal(chestsAfter, LootBoxData.GetNumberOfStarChestsToCollect());
        Assert.Equal("{\"lootBoxUnlockWithStars\":" + starsAfter + ",\"lootBoxesToCollect\":" + chestsAfter + "}", Settings.GetString("lootBoxSaveData"));
        // Listeners get the count before the award and the doubled amount, not the total after it
        // or the raw argument.
        Assert.Equal(new[] { (before, awarded * 2) }, popups.ToArray());
        var (name, data) = Assert.Single(t.Analytics.Events);
        Assert.Equal("Award Stars", name);
        Assert.Equal(awarded * 2, data!["stars"]);
    }

    [Fact]
    public void The_match_amounts_hand_out_the_doubled_stars()
    {
        using var t = new ServiceTestHost();
        LootBoxData.AwardStars(LootBoxData.STARS_FOR_CAMPAIGN);
        LootBoxData.AwardStars(LootBoxData.STARS_FOR_ENDLESS_DEADS);
        LootBoxData.AwardStars(LootBoxData.STARS_FOR_TOURNAMNET);
        // Three awards doubled come to 14, still below the 20 needed for a chest.
        Assert.Equal(14, LootBoxData.GetCurrentStars());
        LootBoxData.AwardStars(LootBoxData.STARS_FOR_WINNING_TOURNAMNET);
        // The doubled winning award lifts the count from 14 to 24; 20 of these go into a chest and
        // 4 stay.
        Assert.Equal(4, LootBoxData.GetCurrentStars());
        Assert.Equal(1, LootBoxData.GetNumberOfStarChestsToCollect());
        Assert.Equal(20, LootBoxData.CHEST_UNLOCK_WITH_STARS_AMOUNT);
        Assert.Equal(5, LootBoxData.STARS_FOR_COMPLETING_CAMPAIGN);
    }

    [Fact]
    public void A_new_player_gets_a_zero_record_and_a_damaged_one_is_kept_aside()
    {
        using var t = new ServiceTestHost();
        Assert.Equal(0, LootBoxData.GetCurrentStars());
        // Merely reading the stars creates and stores the zero record.
        Assert.Equal("{\"lootBoxUnlockWithStars\":0,\"lootBoxesToCollect\":0}", Settings.GetString("lootBoxSaveData"));

        Settings.SetString("lootBoxSaveData", "stars!");
        // The zero record is already loaded, so the damaged text is noticed only when the data is
        // read again after a restart.
        t.Restart();
        Assert.Equal(0, LootBoxData.GetNumberOfStarChestsToCollect());
        Assert.Equal("stars!", Settings.GetString("lootBoxSaveData.damaged-1"));
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"lootBoxSaveData\""));
    }

    [Fact]
    public void Collecting_moves_the_waiting_chests_into_the_inventory()
    {
        using var t = new ServiceTestHost();
        Settings.SetString("lootBoxSaveData", "{\"lootBoxUnlockWithStars\":3,\"lootBoxesToCollect\":2}");
        var sounds = new List<string>();
        LootBoxData.SoundRequested += sounds.Add;

        LootBoxData.CollectStarChests();

        Assert.Equal(2, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
        Assert.Equal(0, LootBoxData.GetNumberOfStarChestsToCollect());
        // Collecting empties only the waiting chests; stars saved towards the next one are kept.
        Assert.Equal(3, LootBoxData.GetCurrentStars());
        Assert.Equal(new[] { "Get_a_Star" }, sounds.ToArray());
        // Both chests are reported in one event with the amount 2. Single would throw if there
        // were an event per chest.
        Assert.Equal(2, t.Analytics.Events.Single(e => e.Name == "Chest Received").Data!["chests"]);
    }

    [Fact]
    public void A_prize_without_arguments_weighs_1_and_prints_its_weight_and_content()
    {
        var plain = new LootBoxData.LootBoxItem();
        Assert.Equal(1, plain.rarity);
        Assert.Equal("1 - Gems: 0", plain.ToString());
        // The number in front is the weight of 300, the last argument, and not the 10 gems.
        Assert.Equal("300 - Gems: 10", new LootBoxData.LootBoxItem(LootBoxData.LootBoxItem.LootType.GEM, 10, 300).ToString());
        Assert.Equal("12 - Item: THE_ELITE", new LootBoxData.LootBoxItem(LootBoxData.LootBoxItem.LootType.ITEM, 1, 12, ShopData.Item.THE_ELITE).ToString());
        // A star prize has no text at all, not even its weight.
        Assert.Equal("", new LootBoxData.LootBoxItem(LootBoxData.LootBoxItem.LootType.STAR, 30, 1).ToString());
    }

    /// <summary>
    /// A quarter of 150 is 37.5 and gives 38, while a quarter of 250 is 62.5 and gives 62. Halves
    /// therefore go to the even neighbour, as Math.Round does by default; always rounding up would
    /// give 63.
    /// </summary>
    [Theory]
    [InlineData(150, 38)]
    [InlineData(250, 62)]
    public void A_won_skin_is_given_once_and_then_paid_as_a_quarter_of_its_cost(int cost, int gems)
    {
        // Declared before the host, so it is disposed after it and the content outlives everything
        // that reads it.
        using var content = new TestContent(
            ("Skins/castleArcherBanner", "{ \"unit\": \"CASTLE_ARCHER\", \"cost\": " + cost + ", \"title\": \"Banner\" }"),
            ("Data/ShopData", """{ "name": "ShopData", "components": [ { "type": "ShopData" } ] }"""));
        using var t = new ServiceTestHost();
        var skin = SkinData.GetSkins(Varnak.Skin.SkinableUnit.CASTLE_ARCHER)![0];
        var prize = new LootBoxData.LootBoxItem(LootBoxData.LootBoxItem.LootType.SKIN, 1, 20, skin);

        Assert.True(prize.GiveToUser(null, false));
        // Skins of the CASTLE_ARCHER kind are owned under the unit type MINER.
        Assert.True(SkinData.IsPurchased(Unit.Type.MINER, "castleArcherBanner"));
        Assert.Equal(0, ShopData.gems);

        // The skin is already owned, so the same prize returns false and pays gems instead.
        Assert.False(prize.GiveToUser(null, false));
        Assert.Equal(gems, ShopData.gems);
    }
}
