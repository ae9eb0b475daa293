/*
 * Checks the screen that closes a campaign: its time format, the gems it pays, the total play time
 * and the ways out. Apart from the format test, each test goes through Finish, which stores and
 * loads a finished campaign before opening the scene. Payment comes after a delay and is noted in
 * Settings under a key for the difficulty, not the slot, so a test can finish the same difficulty
 * from two slots and expect one payment.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Modes;

public sealed class EndOfGameTests : IDisposable
{
    private readonly CampaignScreens s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Fractions are cut, not rounded, so 59.9 s stays at 00:59. Minutes pass 59 freely: 3725 s is
    /// 62 × 60 + 5, giving 62:05.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(125f, "02:05")]
    [InlineData(600f, "10:00")]
    [InlineData(3725f, "62:05")]
    public void Times_read_as_minutes_and_seconds_without_hours(float seconds, string text) =>
        Assert.Equal(text, EndOfGame.FormatTime(seconds));

    /// <summary>
    /// Slot leaves the campaign unloaded, so Load comes before the two total-time fields are set,
    /// and Save then puts them in the record.
    /// </summary>
    private void Finish(int slot, int difficulty, bool tracking, float time = 1500f, float total = 2100f)
    {
        CampaignScreens.Slot(slot, 12, difficulty, time, true);
        CampaignData.Load();
        CampaignData.isTrackingTotalPlayTime = tracking;
        CampaignData.totalTime = total;
        CampaignData.Save();
        // Time is stopped before the screen opens; the gems test expects the scene to set the
        // scale back to 1.
        Time.Scale = 0f;
        s.Open(EndOfGame.NAME);
    }

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 2000)]
    [InlineData(2, 3000)]
    public void The_gems_of_the_difficulty_arrive_1_5_s_after_opening_once_whichever_slot_finishes_it(int difficulty, int gems)
    {
        ShopData.Load();
        int before = ShopData.gems;
        Finish(0, difficulty, false);
        Assert.Equal(1f, Time.Scale);
        // The two runs bracket the delay: nothing at 1.4 s, paid by 1.6 s.
        s.Host.RunFor(1.4f);
        Assert.Equal(before, ShopData.gems);
        s.Host.RunFor(0.2f);
        Assert.Equal(before + gems, ShopData.gems);
        Assert.Equal(1, Settings.GetInt(EndOfGameGemsReward.Key(difficulty)));
        var reward = CampaignScreens.Find<EndOfGameGemsReward>();
        Assert.Equal("+" + gems, reward.amountText!.text);
        // ShopData.gems jumps at once while the text counts up to it, so the text is polled.
        Assert.True(s.Host.RunUntil(() => reward.gemsText!.text == (before + gems).ToString(), 120), "the balance did not count up");

        // Another slot finishes the same difficulty: nothing more, and the reward is not shown.
        Finish(1, difficulty, false);
        s.Host.RunFor(2f);
        Assert.Equal(before + gems, ShopData.gems);
        Assert.False(CampaignScreens.Find<EndOfGameGemsReward>().SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_total_play_time_shows_only_for_a_campaign_that_tracked_it(bool tracking)
    {
        Finish(0, 1, tracking, 125f, 3725f);
        s.Host.RunFor(1f);
        var end = CampaignScreens.Find<EndOfGame>();
        Assert.Equal("Hard", end.difficlty!.text);
        Assert.Equal("02:05", end.timeToFinish!.text);
        // The parent is checked because the total time is hidden through it, not through the text
        // itself.
        Assert.Equal(tracking, end.totalTimeToFinish!.SceneObject.Parent!.ActiveSelf);
        Assert.Equal(tracking ? "WithTotalTime" : "PopIn", end.panelAnimator!.CurrentStateName);
        if (tracking) Assert.Equal("62:05", end.totalTimeToFinish.text);
    }

    [Fact]
    public void Its_buttons_lead_to_the_map_and_to_the_main_menu()
    {
        Finish(0, 0, false);
        CampaignScreens.ButtonNamed("Map").Press();
        Assert.True(s.WaitFor(MapScene.NAME, 0.2f));
        s.Open(EndOfGame.NAME);
        s.Tap(Key.Escape);
        Assert.True(s.WaitFor(MainMenu.SCENE, 0.2f));
    }
}
