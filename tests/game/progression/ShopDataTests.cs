/*
 * Checks the gem purse and item inventory, which are kept enciphered under the "items" key, and
 * the gem rewards for won matches. Each test of stored data creates a ServiceTestHost first, since
 * ShopData, Settings and the other stores are static. ShopData.Load reads the purse, changes are
 * written back at once, and Restart followed by Load shows what really survived. Further tests
 * cover a purse that cannot be deciphered and counts at the limit of an int.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Progression;

public sealed class ShopDataTests
{
    [Fact]
    public void The_first_load_stores_an_empty_purse_enciphered()
    {
        using var t = new ServiceTestHost();
        ShopData.Load();

        Assert.Equal(0, ShopData.gems);
        Assert.True(SecuredSettings.IsEnciphered("items"));
        // The raw text must not show even the field names; the line below reads the same key
        // through SecuredSettings, which deciphers it.
        Assert.DoesNotContain("gems", Settings.GetString("items"));
        Assert.Equal("{\"gems\":0,\"inventory\":{}}", SecuredSettings.GetString("items"));
    }

    [Fact]
    public void Gems_and_items_round_trip_through_the_secured_store()
    {
        using var t = new ServiceTestHost();
        ShopData.GiveGems(35, null, false, "Gems", null);
        ShopData.GiveItem(ShopData.Item.ZURAROZUVU_RAGE, 2, false);
        ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 1, false);
        Assert.True(ShopData.ConsumeItem(ShopData.Item.BASIC_LOOT_BOX));

        // A used-up item stays in the inventory with the count 0 instead of being removed, and a
        // later attempt to consume it returns false.
        Assert.Equal("{\"gems\":35,\"inventory\":{\"ZURAROZUVU_RAGE\":2,\"BASIC_LOOT_BOX\":0}}", SecuredSettings.GetString("items"));
        t.Restart();
        ShopData.Load();
        Assert.Equal(35, ShopData.gems);
        // The displayed amount starts equal to the balance after a load, so nothing has to count
        // up from zero.
        Assert.Equal(35f, ShopData.gemsToDisplay);
        Assert.Equal(2, ShopData.GetNumberOfItemInInventory(ShopData.Item.ZURAROZUVU_RAGE));
        Assert.Equal(0, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
        Assert.False(ShopData.ConsumeItem(ShopData.Item.BASIC_LOOT_BOX));
        Assert.Equal(new[] { "Gems", "Chest Received", "Gems Spent" }, t.Analytics.Names.ToArray());
        Assert.Equal(35, t.Analytics.Events[0].Data!["increment"]);
    }

    [Fact]
    public void Gems_given_before_the_store_was_read_are_added_to_the_stored_balance()
    {
        using var t = new ServiceTestHost();
        SecuredSettings.SetString("items", "{\"gems\":100,\"inventory\":{}}");
        // Load has not been called, so GiveGems must read the stored 100 itself before adding.
        // Otherwise it would write a purse of 10 over it.
        ShopData.GiveGems(10, null, false, null, null);
        t.Restart();
        ShopData.Load();
        Assert.Equal(110, ShopData.gems);
    }

    [Fact]
    public void Giving_no_gems_does_nothing_at_all()
    {
        using var t = new ServiceTestHost();
        ShopData.Load();
        string stored = Settings.GetString("items");
        // An event name is passed on purpose: a zero amount must stop before the analytics as well
        // as before the store.
        ShopData.GiveGems(0, null, true, "Gems", null);
        Assert.Empty(t.Analytics.Events);
        Assert.Equal(stored, Settings.GetString("items"));
    }

    /// <summary>
    /// Halving comes first and drops the remainder, so 7 in endless mode becomes 3 and then 6,
    /// where doubling first would give 7. The result is therefore even in both modes.
    /// </summary>
    [Theory]
    [InlineData(7, false, 14)]
    [InlineData(7, true, 6)]
    [InlineData(2, true, 2)]
    [InlineData(10, true, 10)]
    [InlineData(3, false, 6)]
    public void The_endless_mode_halves_the_draw_rounding_down_and_every_mode_doubles_it(int raw, bool endless, int expected)
    {
        Assert.Equal(expected, ShopData.GemReward(raw, endless));
    }

    /// <summary>
    /// The range for slot 11 is half that of the others. A draw from 2 to 10 doubled gives 4 to 20,
    /// and halved beforehand gives 2 to 10, which fits the endless rule.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 20)]
    [InlineData(10, 4, 20)]
    [InlineData(11, 2, 10)]
    public void A_won_match_gives_an_even_reward_in_the_modes_range_at_once(int slot, int min, int max)
    {
        using var t = new ServiceTestHost();
        CampaignData.SetSaveSlot(slot);
        var effects = new List<(int From, int To)>();
        ShopData.Load();
        ShopData.GemRewardEffectRequested += (from, to, _) => effects.Add((from, to));
        int before = ShopData.gems;
        // The reward is drawn, so one call proves little; forty calls with varying arguments check
        // range and evenness repeatedly.
        for (int i = 0; i < 40; i++)
        {
            int n = ShopData.GenerateGems(300 + i, i % 3);
            Assert.InRange(n, min, max);
            Assert.Equal(0, n % 2);
            // The effect runs from 0 to the reward, not from the old balance to the new one.
            Assert.Equal((0, n), effects[^1]);
            before += n;
            Assert.Equal(before, ShopData.gems);
        }
        Assert.Equal(40, t.Analytics.Events.Count(e => e.Name == "Gems"));
        Assert.Equal(ShopData.gems, (int)ShopData.gemsToDisplay);
    }

    [Fact]
    public void A_damaged_or_foreign_purse_is_kept_aside_and_the_other_progress_stays()
    {
        using var t = new ServiceTestHost();
        ShopData.GiveGems(80, null, false, null, null);
        string enciphered = Settings.GetString("items");
        // A readable record from another store, used below to show that losing the purse does not
        // cost the stars.
        Settings.SetString("lootBoxSaveData", "{\"lootBoxUnlockWithStars\":7,\"lootBoxesToCollect\":0}");

        // Another cipher key than the one the purse was written with.
        ((ISecuredKeyHolder)Settings.Store).WriteCipherKey("a different key");
        t.Restart();
        ShopData.Load();

        Assert.Equal(0, ShopData.gems);
        // What is kept aside is the enciphered text exactly as it was stored, not a deciphered or
        // emptied version.
        Assert.Equal(enciphered, Settings.GetString("items.damaged-1"));
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"items\""));
        Assert.Equal(7, LootBoxData.GetCurrentStars());
    }

    [Fact]
    public void Stored_counts_hold_at_the_largest_int_instead_of_wrapping_round()
    {
        using var t = new ServiceTestHost();
        // One below the largest int, so the reward that follows, being at least 2, goes past the
        // limit and must stop there.
        ShopData.GiveGems(int.MaxValue - 1, null, false, null, null);
        ShopData.GenerateGems(100, 0); // a win's reward on top
        Assert.Equal(int.MaxValue, ShopData.gems);
        // Subtracting int.MinValue means adding 2147483648, which by itself is more than an int
        // can hold.
        ShopData.SpendGems(int.MinValue); // a negative price cannot wrap the purse either
        Assert.Equal(int.MaxValue, ShopData.gems);

        ShopData.GiveItem(ShopData.Item.ZURAROZUVU_RAGE, int.MaxValue, false);
        ShopData.GiveItem(ShopData.Item.ZURAROZUVU_RAGE, 5, false);
        Assert.Equal(int.MaxValue, ShopData.GetNumberOfItemInInventory(ShopData.Item.ZURAROZUVU_RAGE));

        LootBoxData.Load();
        LootBoxData.lootBoxSaveData!.lootBoxesToCollect = int.MaxValue;
        LootBoxData.lootBoxSaveData.lootBoxUnlockWithStars = int.MaxValue - 10;
        // The argument is 1073741833, and doubled it is 2147483666, which is 19 above the largest
        // int. The doubling alone would wrap, even before the existing stars are added. The chest
        // count is already full, so the chest earned here must not wrap it either.
        LootBoxData.AwardStars(int.MaxValue / 2 + 10);
        Assert.Equal(int.MaxValue, LootBoxData.lootBoxSaveData.lootBoxesToCollect);
        Assert.True(LootBoxData.lootBoxSaveData.lootBoxUnlockWithStars >= 0);

        TournamentData.Load();
        // Added as plain ints, these two would give -2.
        TournamentData.crownsNormal = TournamentData.crownsHard = int.MaxValue;
        Assert.Equal(int.MaxValue, TournamentData.TotalCrowns());

        t.Restart();
        ShopData.Load();
        Assert.Equal(int.MaxValue, ShopData.gems);
    }
}
