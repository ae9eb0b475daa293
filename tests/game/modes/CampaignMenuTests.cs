/*
 * Drives the campaign menu headlessly through a CampaignScreens driver, checking what the save
 * cards show and what pressing them does. Most tests write the stored slots first, because the
 * cards read them as the scene opens, then open the menu, press a card or button and compare the
 * widgets with the saved record. CampaignData and Settings are static state shared with the
 * screens, so the order of storing, loading and opening matters. The badge test uses the same
 * driver on the map scene instead.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Modes;

public sealed class CampaignMenuTests : IDisposable
{
    private readonly CampaignScreens s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Matches on saveIndex, so the order in which the scene yields its cards does not matter. A
    /// slot without a card throws with its number rather than handing a null to the test.
    /// </summary>
    private static SaveSlot Card(int slot)
    {
        foreach (var card in SceneObject.FindAll<SaveSlot>(true))
            if (card.saveIndex == slot) return card;
        throw new InvalidOperationException("no card " + slot);
    }

    /// <summary>
    /// A text whose own object is active still counts as hidden when a parent is off, and a null
    /// text counts as hidden too.
    /// </summary>
    private static bool Shown(Text? text) => text != null && text.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Gives the one-based number of the single active preview, -1 for none and -2 for several.
    /// With previews 3 and 7 both active, shown goes from -1 to 3 and then to -2, where it stays,
    /// so a double picture can never pass as a valid one.
    /// </summary>
    private static int ShownPicture(SaveSlot card)
    {
        var pictures = card.levelPreviews!.Children;
        int shown = -1;
        for (int i = 0; i < pictures.Count; i++)
            if (pictures[i].ActiveSelf) shown = shown == -1 ? i + 1 : -2;
        return shown;
    }

    [Fact]
    public void A_first_start_brings_the_difficulty_panel_in_and_the_new_campaign_goes_into_slot_0_through_the_intro()
    {
        s.Open(CampaignMenuScene.NAME);
        var menu = CampaignScreens.Find<CampaignMenu>();
        s.Host.RunFor(0.6f);
        Assert.Equal("Enter", menu.difficultySelectAnimator!.CurrentStateName);
        Assert.Equal("Exit", menu.saveSlotAnimator!.CurrentStateName);
        Assert.Equal(0, CampaignData.saveSlotIndex);
        // The chain gives null when there is no music or no source, and Assert.True fails on null
        // as well as on false.
        Assert.True(MenuMusic.Current?.Source?.IsPlaying);

        menu.StartNewCampaignWithDifficulty(1);
        // The menu music stops rather than play over the intro.
        Assert.Null(MenuMusic.Current);
        Assert.True(s.WaitFor(Intro.NAME), "the intro did not load");
        Assert.Equal("Level1", Game.levelToLoad);
        Assert.Equal(1, CampaignData.GetSaveSlotDifficulty(0));
        Assert.True(CampaignData.isTrackingTotalPlayTime);
        // Slot 0 took the campaign; the absent key shows that nothing was written for its
        // neighbour.
        Assert.False(Settings.HasKey("campaign1"));
    }

    /// <summary>
    /// The last value picks the branch of checks below. The finished row leaves its title empty
    /// because that branch compares campaignedFinishedText instead.
    /// </summary>
    [Theory]
    // slot state, expected title, expected progress line, expected picture (-1: none shown), delete button
    [InlineData("hard frontier 7", "Continue Campaign\n35%", "Hard (20:34)", 7, true, false)]
    [InlineData("finished with every bonus level", "", "Insane (83:20)", 12, true, true)]
    [InlineData("empty", "New Campaign", "", -1, false, false)]
    public void A_card_shows_its_slot(string state, string title, string progress, int picture, bool deletable, bool finished)
    {
        // The "empty" row matches no case on purpose, so slot 0 has no record when the scene
        // opens.
        switch (state)
        {
            // 1234.5 s is 20 minutes and 34 s with the half second dropped, hence 20:34. In the
            // next case 5000 s gives 83:20, as minutes run on past 59.
            case "hard frontier 7": CampaignScreens.Slot(0, 7, 1, 1234.5f); break;
            case "finished with every bonus level": CampaignScreens.Slot(0, 12, 2, 5000f, true, 6); break;
        }
        s.Open(CampaignMenuScene.NAME);
        var card = Card(0);

        // Each branch also checks that the other text is hidden, so a card showing both fails.
        if (finished)
        {
            Assert.False(Shown(card.titleText));
            Assert.True(Shown(card.campaignedFinishedText));
            Assert.Equal("Campaign Finished\n100%", card.campaignedFinishedText!.text);
        }
        else
        {
            Assert.True(Shown(card.titleText));
            Assert.False(Shown(card.campaignedFinishedText));
            Assert.Equal(title, card.titleText!.text);
        }
        Assert.Equal(progress, card.currentProgressText!.text);
        Assert.Equal(picture, ShownPicture(card));
        Assert.Equal(deletable, card.deleteButton!.SceneObject.ActiveSelf);
        Assert.Equal(deletable, card.isActiveSaveSlot);
    }

    [Fact]
    public void Deleting_asks_first_cancelling_keeps_the_slot_and_confirming_empties_it()
    {
        CampaignScreens.Slot(1, 4, 0, 90f);
        s.Open(CampaignMenuScene.NAME);
        var card = Card(1);

        // The first press only swaps the delete button for the question. The record stays until
        // "Yes", which is why the key is checked again after "No".
        card.deleteButton!.Press();
        Assert.True(card.confirmDeletion!.ActiveSelf);
        Assert.False(card.deleteButton.SceneObject.ActiveSelf);
        CampaignScreens.ButtonNamed("No", card.confirmDeletion).Press();
        Assert.False(card.confirmDeletion.ActiveSelf);
        Assert.True(card.deleteButton.SceneObject.ActiveSelf);
        Assert.True(Settings.HasKey("campaign1"));

        // Asking a second time shows that cancelling left the card able to delete.
        card.deleteButton.Press();
        CampaignScreens.ButtonNamed("Yes", card.confirmDeletion).Press();
        Assert.False(Settings.HasKey("campaign1"));
        // The scene is not reopened, so the card itself has to refresh once its record is gone.
        Assert.Equal("New Campaign", card.titleText!.text);
        Assert.False(card.deleteButton.SceneObject.ActiveSelf);
        Assert.False(card.confirmDeletion.ActiveSelf);
    }

    [Fact]
    public void A_new_campaign_goes_into_the_empty_card_pressed_and_leaves_the_other_slots_alone()
    {
        CampaignScreens.Slot(0, 5, 1, 300f, points: 3);
        CampaignScreens.Slot(2, 9, 2, 900f);
        // Whole stored strings are kept, so a change to any field of the neighbouring slots shows
        // up at the end.
        string before0 = Settings.GetString("campaign0"), before2 = Settings.GetString("campaign2");
        s.Open(CampaignMenuScene.NAME);
        // The cards have read the slots: the last one with a record is the current one now.
        Assert.Equal(2, CampaignData.saveSlotIndex);

        // Pressing an empty card only brings in the difficulty panel. The campaign starts with the
        // difficulty call below, and must land in slot 1 although the index stood at 2.
        Card(1).OnButtonPress();
        s.Host.RunFor(0.6f);
        Assert.Equal("Enter", CampaignScreens.Find<CampaignMenu>().difficultySelectAnimator!.CurrentStateName);
        CampaignScreens.Find<CampaignMenu>().StartNewCampaignWithDifficulty(0);

        Assert.Equal(1, CampaignData.saveSlotIndex);
        Assert.Equal(1, CampaignData.GetSaveSlotProgress(1));
        Assert.Equal(0, CampaignData.GetSaveSlotDifficulty(1));
        Assert.Equal(before0, Settings.GetString("campaign0"));
        Assert.Equal(before2, Settings.GetString("campaign2"));
        Assert.True(s.WaitFor(Intro.NAME));
    }

    [Fact]
    public void A_card_with_a_record_continues_on_the_map_and_the_back_key_leaves_for_the_main_menu()
    {
        // Slot leaves the index on the slot it wrote last, here 1, so reading 0 after the press
        // shows that the card switched it.
        CampaignScreens.Slot(0, 3);
        CampaignScreens.Slot(1, 6, 1);
        s.Open(CampaignMenuScene.NAME);
        Card(0).OnButtonPress();
        Assert.True(s.WaitFor(MapScene.NAME), "the map did not load");
        Assert.Equal(0, CampaignData.saveSlotIndex);
        Assert.Equal(3, CampaignData.level);

        s.Open(CampaignMenuScene.NAME);
        s.Tap(Key.Escape);
        Assert.True(s.WaitFor(MainMenu.SCENE));
    }

    [Theory]
    [InlineData(false, 0, false, "")]
    [InlineData(true, 0, true, "BadgeNormal")]
    [InlineData(true, 2, true, "BadgeInsane")]
    public void The_difficulty_badge_shows_only_with_the_developer_switch(bool developer, int difficulty, bool shown, string sprite)
    {
        // The other row stores no switch at all, so it covers the setting being absent. Its empty
        // sprite name is never compared.
        if (developer) Settings.SetInt("developerMode", 1);
        CampaignScreens.Slot(0, 2, difficulty);
        // Slot leaves the campaign marked as not loaded, so it is loaded before the map opens.
        CampaignData.Load();
        s.Open(MapScene.NAME);
        var badge = CampaignScreens.Find<DifficultyDisplay>();
        Assert.Equal(shown, badge.SceneObject.ActiveSelf);
        if (shown) Assert.Equal(sprite, badge.GetComponent<Image>()!.sprite!.name);
    }
}
