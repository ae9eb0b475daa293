/*
 * Checks the reward panel that a won bonus level adds to the win screen. Each test puts a 50-gem
 * reward on the bench's level, then WinLevel places the panel, sets the campaign state and plays
 * the win out. Only after that are the panel, the gems and the completion mark read.
 */
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Modes;

public sealed class LevelRewardPanelTests
{
    /// <summary>
    /// frontier is how far the campaign has come and won is the level being played, so 9 and 13
    /// mean a bonus level played from frontier 9. Rewards and completion marks must be set before
    /// this call, as it runs the whole win.
    /// </summary>
    private static void WinLevel(MatchBench b, int frontier, int won)
    {
        // As in the battle's interface, the panel is part of the win screen.
        b.Hud.levelRewardPanel!.SceneObject.SetParent(b.Win.SceneObject, false);
        CampaignData.level = frontier;
        CampaignData.campaignMapLevelSelected = won;
        CampaignData.Save();
        b.Host.RunFor(1f);
        b.Game.Win();
        b.Host.RunFor(4.1f);
    }

    [Fact]
    public void A_bonus_level_won_the_first_time_shows_its_reward_on_the_win_screen_and_gives_it()
    {
        using var b = new MatchBench();
        b.Level.rewards.Add(new LootBoxData.LootBoxItem(LootBoxData.LootBoxItem.LootType.GEM, 50, 1));
        var panel = b.Hud.levelRewardPanel!;
        panel.rewardText = new SceneObject("Reward", panel.SceneObject).AddComponent<Text>();
        int before = ShopData.gems;

        WinLevel(b, 9, 13);

        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("50 Gems", panel.rewardText.text);
        // At least 50 is asked for, not exactly 50, because a win can pay gems of its own.
        Assert.True(ShopData.gems >= before + 50, $"the reward was not given ({before} before, {ShopData.gems} after)");
        Assert.True(CampaignData.IsBonusLevelCompleted(13));
    }

    /// <summary>
    /// The rows are refused for different reasons: 4 is a story level, while 13 is a bonus level
    /// already marked complete. The mark is set in both rows but matters only to the second.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 13)]
    public void A_story_level_or_a_bonus_level_already_completed_shows_no_reward(int frontier, int won)
    {
        using var b = new MatchBench();
        b.Level.rewards.Add(new LootBoxData.LootBoxItem(LootBoxData.LootBoxItem.LootType.GEM, 50, 1));
        CampaignData.bonusLevelsComplete[13] = true;
        WinLevel(b, frontier, won);
        Assert.False(b.Hud.levelRewardPanel!.SceneObject.ActiveSelf);
    }
}
