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

        Assert.Equal("{\"gems\":35,\"inventory\":{\"ZURAROZUVU_RAGE\":2,\"BASIC_LOOT_BOX\":0}}", SecuredSettings.GetString("items"));
        t.Restart();
        ShopData.Load();
        Assert.Equal(35, ShopData.gems);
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
        ShopData.GiveGems(0, null, true, "Gems", null);
        Assert.Empty(t.Analytics.Events);
        Assert.Equal(stored, Settings.GetString("items"));
    }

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
        for (int i = 0; i < 40; i++)
        {
            int n = ShopData.GenerateGems(300 + i, i % 3);
            Assert.InRange(n, min, max);
            Assert.Equal(0, n % 2);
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
        Settings.SetString("lootBoxSaveData", "{\"lootBoxUnlockWithStars\":7,\"lootBoxesToCollect\":0}");

        // Another cipher key than the one the purse was written with.
        ((ISecuredKeyHolder)Settings.Store).WriteCipherKey("a different key");
        t.Restart();
        ShopData.Load();

        Assert.Equal(0, ShopData.gems);
        Assert.Equal(enciphered, Settings.GetString("items.damaged-1"));
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"items\""));
        Assert.Equal(7, LootBoxData.GetCurrentStars());
    }

    [Fact]
    public void Stored_counts_hold_at_the_largest_int_instead_of_wrapping_round()
    {
        using var t = new ServiceTestHost();
        ShopData.GiveGems(int.MaxValue - 1, null, false, null, null);
        ShopData.GenerateGems(100, 0); // a win's reward on top
        Assert.Equal(int.MaxValue, ShopData.gems);
        ShopData.SpendGems(int.MinValue); // a negative price cannot wrap the purse either
        Assert.Equal(int.MaxValue, ShopData.gems);

        ShopData.GiveItem(ShopData.Item.ZURAROZUVU_RAGE, int.MaxValue, false);
        ShopData.GiveItem(ShopData.Item.ZURAROZUVU_RAGE, 5, false);
        Assert.Equal(int.MaxValue, ShopData.GetNumberOfItemInInventory(ShopData.Item.ZURAROZUVU_RAGE));

        LootBoxData.Load();
        LootBoxData.lootBoxSaveData!.lootBoxesToCollect = int.MaxValue;
        LootBoxData.lootBoxSaveData.lootBoxUnlockWithStars = int.MaxValue - 10;
        LootBoxData.AwardStars(int.MaxValue / 2 + 10);
        Assert.Equal(int.MaxValue, LootBoxData.lootBoxSaveData.lootBoxesToCollect);
        Assert.True(LootBoxData.lootBoxSaveData.lootBoxUnlockWithStars >= 0);

        TournamentData.Load();
        TournamentData.crownsNormal = TournamentData.crownsHard = int.MaxValue;
        Assert.Equal(int.MaxValue, TournamentData.TotalCrowns());

        t.Restart();
        ShopData.Load();
        Assert.Equal(int.MaxValue, ShopData.gems);
    }

    // ---- buying, offers and the catalogue ----

    /// <summary>A store template of the test's own, in place of the loaded one.</summary>
    private static ShopData Catalogue(ShopData.ItemData[] rows, ShopData.Offer[]? gemOffers = null, ShopData.ItemOffer[]? itemOffers = null)
    {
        ShopData.Load();
        var data = SceneObject.CreateTemplate("ShopData").AddComponent<ShopData>();
        data.items = rows;
        data.gemOffers = gemOffers ?? Array.Empty<ShopData.Offer>();
        data.itemOffers = itemOffers ?? Array.Empty<ShopData.ItemOffer>();
        ShopData.data = data;
        return data;
    }

    [Theory]
    // gems, free, bought, gems after, count after, flying item effects
    [InlineData(50, false, true, 10, 1, 1)]
    [InlineData(40, false, true, 0, 1, 1)]
    [InlineData(39, false, false, 39, 0, 0)]
    [InlineData(0, true, true, 0, 1, 0)]
    public void Buying_takes_the_cost_or_nothing_and_a_free_item_costs_nothing(int gems, bool free, bool bought, int gemsAfter, int countAfter, int effects)
    {
        using var t = new ServiceTestHost();
        ShopData.GiveGems(gems, null, false, null, null);
        var flown = new List<(ShopData.Item, float, bool)>();
        ShopData.ItemRewardEffectRequested += (item, delay, toCard) => flown.Add((item, delay, toCard));
        t.Analytics.Events.Clear();

        Assert.Equal(bought, ShopData.BuyItem(ShopData.Item.DUZUZADI_RAIN, free));

        Assert.Equal(gemsAfter, ShopData.gems);
        Assert.Equal(gemsAfter, (int)ShopData.gemsToDisplay);
        Assert.Equal(countAfter, ShopData.GetNumberOfItemInInventory(ShopData.Item.DUZUZADI_RAIN));
        Assert.Equal(effects, flown.Count);
        if (effects > 0) Assert.Equal((ShopData.Item.DUZUZADI_RAIN, 0f, true), flown[0]);
        Assert.Empty(t.Analytics.Events);
        t.Restart();
        ShopData.Load();
        Assert.Equal(gemsAfter, ShopData.gems);
        Assert.Equal(countAfter, ShopData.GetNumberOfItemInInventory(ShopData.Item.DUZUZADI_RAIN));
    }

    [Fact]
    public void An_item_the_catalogue_does_not_price_is_not_sold_and_costs_nothing()
    {
        using var t = new ServiceTestHost();
        ShopData.GiveGems(500, null, false, null, null);
        Catalogue(new[] { new ShopData.ItemData { item = ShopData.Item.ZURAROZUVU_RAGE, cost = 30 } });

        Assert.False(ShopData.BuyItem(ShopData.Item.THE_ELITE, false));
        Assert.False(ShopData.BuyItem(ShopData.Item.THE_ELITE, true));

        Assert.Equal(500, ShopData.gems);
        Assert.Equal(0, ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE));
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("THE_ELITE"));
    }

    [Theory]
    [InlineData("THE_ELITE", 1)]
    [InlineData("the_elite", 0)]
    [InlineData("7", 0)]
    [InlineData("", 0)]
    public void A_buy_button_buys_the_item_it_names_exactly(string name, int bought)
    {
        using var t = new ServiceTestHost();
        ShopData.GiveGems(100, null, false, null, null);
        var template = SceneObject.CreateTemplate("Buy").AddComponent<ShopData>();
        template.BuyItemButton(name);
        Assert.Equal(bought, ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE));
        Assert.Equal(100 - 100 * bought, ShopData.gems);
    }

    [Theory]
    [InlineData(ShopData.Item.SPAWN_VAVUD, new[] { "Gems Spent" })]
    [InlineData(ShopData.Item.STATUE_TURRET, new[] { "Gems Spent", "Turret Power" })]
    [InlineData(ShopData.Item.THE_ANCIENT_GIANT, new[] { "Gems Spent", "Didevav Era Zidiz" })]
    public void Using_an_item_reports_the_gems_spent_and_the_items_own_event(ShopData.Item item, string[] events)
    {
        using var t = new ServiceTestHost();
        ShopData.GiveItem(item, 1, false);
        t.Analytics.Events.Clear();

        Assert.True(ShopData.ConsumeItem(item));

        Assert.Equal(events, t.Analytics.Names.ToArray());
        int cost = ShopData.GetItemData(item)!.cost;
        Assert.All(t.Analytics.Events, e => Assert.Equal(cost, e.Data!["increment"]));
    }

    [Fact]
    public void An_offer_is_drawn_by_its_weight_and_the_same_seed_draws_the_same_offers()
    {
        var gem = new[]
        {
            new ShopData.Offer { type = ShopData.OfferType.GEMS, num = 10, chanceMultiplier = 1 },
            new ShopData.Offer { type = ShopData.OfferType.GEMS, num = 20, chanceMultiplier = 0 },
            new ShopData.Offer { type = ShopData.OfferType.GEMS, num = 50, chanceMultiplier = 3 },
        };
        var items = new[] { new ShopData.ItemOffer { type = ShopData.OfferType.ITEMS, item = ShopData.Item.THE_ELITE, num = 1, chanceMultiplier = 2 } };
        List<int> Draws()
        {
            using var t = new ServiceTestHost();
            Catalogue(Array.Empty<ShopData.ItemData>(), gem, items);
            var drawn = new List<int>();
            for (int i = 0; i < 4000; i++) drawn.Add(ShopData.GetOffer(ShopData.OfferType.GEMS)!.num);
            Assert.Same(items[0], ShopData.GetOffer(ShopData.OfferType.ITEMS));
            return drawn;
        }

        var first = Draws();
        Assert.DoesNotContain(20, first);
        int tens = first.Count(n => n == 10), fifties = first.Count(n => n == 50);
        Assert.InRange(fifties / (float)tens, 2.6f, 3.4f);
        Assert.Equal(first, Draws());
    }

    [Fact]
    public void No_offer_is_drawn_from_an_empty_list_or_one_that_weighs_nothing()
    {
        using var t = new ServiceTestHost();
        Catalogue(Array.Empty<ShopData.ItemData>(),
            new[] { new ShopData.Offer { type = ShopData.OfferType.GEMS, num = 10, chanceMultiplier = 0 } });
        Assert.Null(ShopData.GetOffer(ShopData.OfferType.GEMS));
        Assert.Null(ShopData.GetOffer(ShopData.OfferType.ITEMS));
    }

    [Fact]
    public void The_catalogue_check_finds_a_missing_row_a_second_row_a_free_item_and_a_missing_picture()
    {
        using var t = new ServiceTestHost();
        Assert.Empty(ShopData.CheckCatalogue());

        using var content = new TestContent(("Data/ShopData", """
            { "name": "ShopData", "components": [ { "type": "ShopData", "items": [
              { "item": "MINER_GOLD_RUSH", "cost": 25, "image": "@Sprites/HudGem" },
              { "item": "MINER_GOLD_RUSH", "cost": 25, "image": "@Sprites/HudGem" },
              { "item": "ZURAROZUVU_RAGE", "cost": 0, "image": "@Sprites/HudGem" },
              { "item": "DUZUZADI_RAIN", "cost": 40 } ],
              "gemOffers": [ { "type": "GEMS", "num": 0, "chanceMultiplier": 1 } ] } ] }
            """), ("Sprites/HudGem", """{ "name": "HudGem", "size": [1, 1], "shapes": [] }"""));
        Resources.ClearCache();
        var problems = ShopData.CheckCatalogue().ToList();
        Resources.ClearCache();

        Assert.Contains(problems, p => p.Contains("MINER_GOLD_RUSH has 2 catalogue rows"));
        Assert.Contains(problems, p => p.Contains("ZURAROZUVU_RAGE costs 0"));
        Assert.Contains(problems, p => p.Contains("DUZUZADI_RAIN has no image"));
        Assert.Contains(problems, p => p.Contains("THE_ELITE has 0 catalogue rows"));
        Assert.Contains(problems, p => p.Contains("an offer of GEMS gives 0"));
        Assert.Equal(7 + 3 + 1, problems.Count); // seven items without a row, the three faulty rows, the empty offer
    }
}
