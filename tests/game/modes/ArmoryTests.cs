/*
 * Opens the armory scene in a headless campaign host and checks what the menu shows, sells,
 * unlocks and leaves to. Most tests go through Open, which writes a save slot, loads it and only
 * then opens the scene, because the menu is built from the loaded campaign state. They then call
 * the menu's own methods or send key taps, and read the widgets next to CampaignData, achievements
 * and playing sounds. Campaign data, the current mode and two ArmoryMenu members are static, so
 * each test sets up what it relies on before the scene opens.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Modes;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so the screens host
/// is not shared between cases.
/// </summary>
public sealed class ArmoryTests : IDisposable
{
    private readonly CampaignScreens s = new();

    public void Dispose()
    {
        // This hook is static and outlives the instance. Left set, it would make a later test
        // leave through the store.
        ArmoryMenu.isForcingUsersThroughShopInCampaign = null;
        s.Dispose();
    }

    /// <summary>
    /// Upgrades not listed are at level 0. The slot has to be written before Load and loaded before
    /// the scene opens; a change made afterwards shows only once the menu refreshes.
    /// </summary>
    private ArmoryMenu Open(int level, int points = 0, params (string key, int level)[] upgrades)
    {
        CampaignScreens.Slot(0, level, points: points, upgrades: upgrades);
        CampaignData.Load();
        s.Open(ArmoryScene.NAME);
        return CampaignScreens.Find<ArmoryMenu>();
    }

    /// <summary>
    /// Find gives null for an unknown key, and the exclamation mark only quiets the compiler, so a
    /// mistyped key surfaces as a null reference in the calling test.
    /// </summary>
    private static ArmoryMenu.UpgradeButton Row(ArmoryMenu menu, string key) => menu.upgradeButtons.Find(b => b.upgrade == key)!;

    private static float Fill(ArmoryMenu.UpgradeButton row)
    {
        // The bar is recognised by its tag, since a button holds several images. A button without
        // a tagged image throws instead of passing for an empty bar.
        foreach (var image in row.button!.SceneObject.GetComponentsInChildren<Image>(true))
            if (image.SceneObject.Tag == ArmoryMenu.FILL_TAG) return image.FillAmount;
        throw new InvalidOperationException("no fill");
    }

    /// <summary>
    /// The first object the box enables at its maximum level; its active state tells whether the
    /// row is full, and its animator how it got there.
    /// </summary>
    private static SceneObject Stamp(ArmoryMenu.UpgradeButton row) => row.button!.GetComponent<UpgradeBox>()!.enableOnceUpgraded[0];

    /// <summary>
    /// Compares the group name of the clip, not the clip's own name. Only sources still playing
    /// count, so ask soon after the action; without a sound manager the answer is false.
    /// </summary>
    private static bool Played(string sound) =>
        SoundManager.instance != null && Array.Exists(SoundManager.instance.audioSources, v => v.IsPlaying && v.Clip != null && SoundManager.GroupName(v.Clip.Name) == sound);

    /// <summary>
    /// An ordinary key fills by level / 3, so miner_bag at 2 gives 2/3. The sword starts from its
    /// free level and fills by (level - 1) / 3: level 2 gives 1/3 and level 4 gives a full bar.
    /// </summary>
    [Theory]
    // key, level bought, expected fill, full
    [InlineData("zurarozuvu_sword", 1, 0f, false)]
    [InlineData("zurarozuvu_sword", 2, 1f / 3f, false)]
    [InlineData("zurarozuvu_sword", 4, 1f, true)]
    [InlineData("miner_bag", 0, 0f, false)]
    [InlineData("miner_bag", 2, 2f / 3f, false)]
    [InlineData("miner_bag", 3, 1f, true)]
    public void A_bar_counts_the_levels_bought_and_the_sword_s_free_level_does_not_count(string key, int level, float fill, bool full)
    {
        var menu = Open(12, 0, (key, level));
        var row = Row(menu, key);
        Assert.Equal(fill, Fill(row), 3);
        Assert.Equal(full, Stamp(row).ActiveSelf);
        // The rim and the stamp exclude each other: the rim goes once the row is full.
        Assert.Equal(!full, row.button!.SceneObject.FindChild("Rim")!.ActiveSelf);
    }

    [Fact]
    public void Buying_the_last_level_animates_only_that_box_and_buying_needs_a_choice_and_a_point()
    {
        // The bag is one short of its maximum of 3 and giant_health is already there. Two points
        // leave one over after the purchase, so the later refusal can only come from the maximum.
        var menu = Open(12, 2, ("miner_bag", 2), ("giant_health", 3));
        var bag = Row(menu, "miner_bag");
        var giant = Row(menu, "giant_health");
        // A row that was full when the menu opened rests in Still; Pop is kept for the box
        // completed by a purchase.
        Assert.Equal("Still", Stamp(giant).GetComponent<Animator>()!.CurrentStateName);

        // Nothing chosen: no level changes, the previews are dressed again all the same.
        menu.Upgrade();
        Assert.Equal(2, CampaignData.upgradePoints);

        menu.SelectUpgrade("miner_bag");
        // The chosen row's button is switched off while the others stay clickable, which is how
        // the selection shows.
        Assert.False(bag.button!.interactable);
        Assert.True(giant.button!.interactable);
        Assert.Equal("Miner Bag", menu.title!.text);
        Assert.Equal(Localization.Translate("Miner Bag Description"), menu.description!.text);
        menu.Upgrade();
        // One frame has to pass before the animator reports the state started by the purchase.
        s.Host.Step();
        Assert.Equal(3, CampaignData.GetUpgradeLevel("miner_bag"));
        Assert.Equal(1, CampaignData.upgradePoints);
        Assert.Equal("Pop", Stamp(bag).GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("Still", Stamp(giant).GetComponent<Animator>()!.CurrentStateName);

        // At the maximum nothing more is bought.
        menu.Upgrade();
        // The bag is still selected here, so this is a real second attempt: the level stays at 3
        // and the remaining point is kept.
        Assert.Equal(3, CampaignData.GetUpgradeLevel("miner_bag"));
        Assert.Equal(1, CampaignData.upgradePoints);
    }

    /// <summary>
    /// Level 1 is the barest screen, 2 adds the Archer, 5 adds Zezorovu but not yet Revivuri or
    /// Giant, and 12 shows all the stands checked below.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(12)]
    public void Rows_and_previews_show_by_the_campaign_frontier(int level)
    {
        var menu = Open(level);
        // The comparison is strict: a row whose minimum equals the frontier is still hidden, so
        // minLevel 4 first appears at level 5.
        foreach (var (key, _, _, minLevel) in ArmoryScene.Rows)
            Assert.Equal(minLevel < level, Row(menu, key).button!.SceneObject.ActiveSelf);
        var shown = new Dictionary<string, bool>();
        // The castle archer shares its unit name with the plain Archer; without the prefix one
        // would overwrite the other in the dictionary.
        foreach (var preview in menu.previews)
            shown[(preview.isCastleArcher ? "Castle" : "") + preview.unit] = preview.stand!.ActiveSelf;
        Assert.True(shown["Miner"] && shown["Zurarozuvu"] && shown["CastleArcher"]);
        Assert.Equal(level > 1, shown["Archer"]);
        Assert.Equal(level > 4, shown["Zezorovu"]);
        Assert.Equal(level > 6, shown["Revivuri"]);
        Assert.Equal(level > 9, shown["Giant"]);
        // The barricade row belongs to the endless mode and stays hidden at any of these campaign
        // levels.
        Assert.False(menu.zeredudOvezaBarricadeUpgrade!.ActiveSelf);
    }

    [Fact]
    public void The_previews_of_units_in_the_game_wear_the_bought_upgrades_and_the_others_stand_empty()
    {
        var menu = Open(12, 0, ("miner_bag", 2), ("miner_pickaxe", 1), ("zurarozuvu_sword", 2), ("zurarozuvu_speed", 1),
            ("zezorovu_spear", 2), ("zezorovu_shield", 1), ("zezorovu_helmet", 3));
        // Reads the attachment currently worn in one slot of a unit's preview figure. It looks the
        // preview up again on each call, so it also sees the result of a later purchase.
        string? Slot(string unit, string slot) => menu.previews.Find(p => p.unit == unit)!.figure!.Figure!.FindSlot(slot)!.AttachmentName;

        Assert.Equal(SkinData.GetAttachment(Varnak.Skin.SkinableUnit.MINER, "minerDefault", Unit.SLOT_BAG, 2), Slot("Miner", Unit.SLOT_BAG));
        Assert.Equal(SkinData.GetAttachment(Varnak.Skin.SkinableUnit.MINER, "minerDefault", Unit.SLOT_WEAPON, 1), Slot("Miner", Unit.SLOT_WEAPON));
        Assert.Equal(SkinData.GetAttachment(Varnak.Skin.SkinableUnit.ZURAROZUVU, "zurarozuvuDefault", Unit.SLOT_WEAPON, 2), Slot("Zurarozuvu", Unit.SLOT_WEAPON));
        // The speed upgrade is shown by the helmet, not by the weapon.
        Assert.Equal(SkinData.GetAttachment(Varnak.Skin.SkinableUnit.ZURAROZUVU, "zurarozuvuDefault", Unit.SLOT_HELMET, 1), Slot("Zurarozuvu", Unit.SLOT_HELMET));
        // These attachment names are numbered one above the level, as level 0 has a look too:
        // spear level 2 wears spear3, shield level 1 shield2, helmet level 3 zHelm4. The shield
        // sits in the arrow slot.
        Assert.Equal("spear3", Slot("Zezorovu", Unit.SLOT_WEAPON));
        Assert.Equal("shield2", Slot("Zezorovu", Unit.SLOT_ARROW));
        Assert.Equal("zHelm4", Slot("Zezorovu", Unit.SLOT_HELMET));

        // Buying a level dresses the preview again.
        CampaignData.upgradePoints = 1;
        // Needed because reading an upgrade level reloads the stored record, which would drop an
        // unsaved point.
        CampaignData.Save();
        menu.SelectUpgrade("zurarozuvu_sword");
        menu.Upgrade();
        Assert.Equal(SkinData.GetAttachment(Varnak.Skin.SkinableUnit.ZURAROZUVU, "zurarozuvuDefault", Unit.SLOT_WEAPON, 3), Slot("Zurarozuvu", Unit.SLOT_WEAPON));

        // Each preview stands dressed exactly when the build has its unit's template.
        foreach (var preview in menu.previews)
            Assert.Equal(Resources.Has("Units/" + preview.unit), preview.figure != null && preview.instance != null);
        // The unit instance behind the figure stays inactive even while its preview is dressed.
        Assert.False(menu.previews.Find(p => p.unit == "Miner")!.instance!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_statue_shows_its_crown_and_size()
    {
        // Income picks the crown at index level - 1, so level 2 shows crowns[1] and not crowns[0].
        // Health level 3 scales the statue to 1.3.
        var menu = Open(12, 0, ("statue_income", 2), ("statue_health", 3));
        Assert.True(menu.statue!.crowns[1].ActiveSelf);
        Assert.False(menu.statue.crowns[0].ActiveSelf);
        Assert.Equal(1.3f, menu.statue.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_night_s_barricade_is_bought_once_for_a_point_and_500_gold()
    {
        // Open is not used here because it writes and loads campaign slot 0, while this test needs
        // the endless mode's own record.
        ZeredudOvezaData.StartNewZeredudOvezaCampaign();
        CampaignData.upgradePoints = 2;
        CampaignData.Save();
        // Remembered before the purchase so the checks are on the change and not on a fixed
        // starting amount.
        int gold = ZeredudOvezaData.gold;
        s.Open(ArmoryScene.NAME);
        var menu = CampaignScreens.Find<ArmoryMenu>();
        Assert.True(menu.zeredudOvezaBarricadeUpgrade!.ActiveSelf);
        Assert.True(menu.endlessModeBackground!.ActiveSelf);
        Assert.False(menu.standardModeBackground!.ActiveSelf);

        menu.SelectUpgrade(ArmoryMenu.BARRICADE);
        Assert.False(menu.zeredudOvezaBarricadeUpgrade.GetComponent<Button>()!.interactable);
        menu.Upgrade();
        Assert.True(ZeredudOvezaData.hasBarricade);
        // The purchase takes one upgrade point and adds 500 gold to the amount held.
        Assert.Equal(gold + 500, ZeredudOvezaData.gold);
        Assert.Equal(1, CampaignData.upgradePoints);
        Assert.True(AchievementsData.IsUnlocked(nameof(AchievementsData.AchievementType.ENDLESS_DEAD_BARRICADE)));
        Assert.True(Played("ArmoryUpgrade"));

        s.Host.RunFor(1.5f);
        // A point is still left, so owning the barricade is what refuses this second purchase;
        // gold and points stay as they were.
        menu.Upgrade();
        Assert.Equal(gold + 500, ZeredudOvezaData.gold);
        Assert.Equal(1, CampaignData.upgradePoints);
        Assert.True(Played("Error"));
        foreach (var image in menu.zeredudOvezaBarricadeUpgrade.GetComponentsInChildren<Image>(true))
            if (image.SceneObject.Tag == ArmoryMenu.FILL_TAG) Assert.Equal(1f, image.FillAmount);
    }

    /// <summary>
    /// Each case lists the complete set of keys behind one achievement. The last key is the one
    /// left a level short and then bought.
    /// </summary>
    [Theory]
    [InlineData("FULL_MINER", "miner_bag", "miner_pickaxe")]
    [InlineData("FULL_DUZUZADI", "duzuzadi_arrow")]
    [InlineData("FULL_ZURAROZUVU", "zurarozuvu_speed", "zurarozuvu_sword")]
    [InlineData("FULL_ZEZOROVU", "zezorovu_shield", "zezorovu_spear", "zezorovu_helmet")]
    [InlineData("FULL_GIANT", "giant_health")]
    [InlineData("FULL_REVIVURI", "revivuri_stun", "revivuri_summon")]
    [InlineData("FULL_STATUE", "castle_archer", "statue_health", "statue_income")]
    public void An_achievement_comes_with_all_its_upgrades_at_their_maximum(string achievement, params string[] keys)
    {
        // The sword's maximum is 4, the others' is 3. For FULL_ZURAROZUVU this gives speed 3 and
        // sword 4, and the next step lowers the sword to 3.
        var upgrades = Array.ConvertAll(keys, k => (k, k == "zurarozuvu_sword" ? 4 : 3));
        // One level short of the last key: not yet.
        upgrades[^1].Item2--;
        var menu = Open(12, 1, upgrades);
        // Nothing is selected yet, so this buys nothing and the single point is still there for
        // the real purchase.
        menu.Upgrade();
        Assert.False(AchievementsData.IsUnlocked(achievement));
        menu.SelectUpgrade(keys[^1]);
        menu.Upgrade();
        Assert.True(AchievementsData.IsUnlocked(achievement));
    }

    /// <summary>
    /// The forced store holds the player only in the campaign and only when the armory was not
    /// entered from the map. The tournament and endless modes go straight to the game.
    /// </summary>
    [Theory]
    // mode, came from the map, store forced, expected scene, level queued (null: unchanged)
    [InlineData("campaign", true, false, "Map", null)]
    [InlineData("campaign", false, false, "Map", null)]
    [InlineData("campaign", true, true, "Map", null)]
    [InlineData("campaign", false, true, "Armory", null)]
    [InlineData("tournament", false, false, "Game", "Level1")]
    [InlineData("endless", false, false, "Game", "Zeredud Oveza/ZeredudOveza")]
    public void Leaving_goes_by_the_mode(string mode, bool fromMap, bool forced, string scene, string? level)
    {
        switch (mode)
        {
            case "tournament":
                CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
                CampaignData.Load();
                break;
            case "endless":
                ZeredudOvezaData.StartNewZeredudOvezaCampaign();
                break;
            default:
                CampaignScreens.Slot(0, 4);
                CampaignData.Load();
                break;
        }
        // Both statics are set before the scene opens, so the menu finds them whether it looks at
        // them on start or on the button press.
        ArmoryMenu.justCameFromMap = fromMap;
        ArmoryMenu.isForcingUsersThroughShopInCampaign = () => forced;
        // A known starting value: the endless case has to replace it with its own level.
        Game.levelToLoad = "Level1";
        s.Open(ArmoryScene.NAME);
        CampaignScreens.Find<ArmoryMenu>().MapButton();
        // The change of scene is not immediate, so the host runs for a second before the active
        // scene is read.
        s.Host.RunFor(1f);
        Assert.Equal(scene, CampaignScreens.Active);
        // Through the store: this build has none, so the notice says so.
        if (scene == ArmoryScene.NAME) Assert.True(CampaignScreens.NoticeShown);
        if (level != null) Assert.Equal(level, Game.levelToLoad);
    }

    [Fact]
    public void Ready_with_points_left_warns_and_stays_and_the_back_key_closes_the_warning_first()
    {
        var menu = Open(3, 2);
        s.Host.Step();
        Assert.Equal("2", menu.upgradePoints!.text);
        Assert.False(menu.youHavePointsLeftToSpend!.ActiveSelf);
        CampaignScreens.ButtonNamed("Ready").Press();
        Assert.True(menu.youHavePointsLeftToSpend.ActiveSelf);
        // Running on for half a second shows that the warning really holds the player and no scene
        // change is merely delayed.
        s.Host.RunFor(0.5f);
        Assert.Equal(ArmoryScene.NAME, CampaignScreens.Active);
        // The key is used up by closing the warning; the armory itself stays open.
        s.Tap(Key.Escape);
        Assert.False(menu.youHavePointsLeftToSpend.ActiveSelf);
        Assert.Equal(ArmoryScene.NAME, CampaignScreens.Active);

        // With no points left the same button goes to the map without a warning.
        CampaignData.upgradePoints = 0;
        menu.ReadyButton();
        Assert.True(s.WaitFor(MapScene.NAME));
        Assert.False(ArmoryMenu.justCameFromMap);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_armory_s_developer_keys_act_only_with_the_developer_switch(bool developer)
    {
        // The switch is stored before the scene opens. Without it, both keys below must leave the
        // save untouched.
        if (developer) Settings.SetInt("developerMode", 1);
        var menu = Open(4, 3, ("miner_bag", 2));
        s.Tap(Key.N);
        Assert.Equal(developer ? 5 : 4, CampaignData.level);
        // R clears the bought upgrades and the bar follows at once: miner_bag goes from 2, a fill
        // of 2/3, to 0.
        s.Tap(Key.R);
        Assert.Equal(developer ? 0 : 2, CampaignData.GetUpgradeLevel("miner_bag"));
        Assert.Equal(developer ? 0f : 2f / 3f, Fill(Row(menu, "miner_bag")), 3);
    }
}
