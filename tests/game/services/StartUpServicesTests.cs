/*
 * Checks the services that come up with the first scene of a run: the analytics object that logs
 * scene loads, and the attribution service. FirstSceneStarted builds a ServiceTestHost, registers
 * two small scenes, applies the caller's setup, then loads "First" and runs one frame, by which
 * time the start-up objects exist. The tests then load further scenes or add duplicates and read
 * the captured log to see what ran, and how often.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Services;

public sealed class StartUpServicesTests
{
    /// <summary>A fresh run whose first scene, "First", has loaded and run a frame ("Second" is there to go to).</summary>
    private static ServiceTestHost FirstSceneStarted(Action? beforeLoad = null)
    {
        var t = new ServiceTestHost();
        foreach (var name in new[] { "First", "Second" })
            t.Host.Engine.Scenes.Register(name, () => new SceneObject("Marker"));
        // The setup has to run after the host is built, because registering the game resets
        // class-wide state, and before the load, because the first scene already reads it. The
        // caller owns the returned host and must dispose it.
        beforeLoad?.Invoke();
        t.Host.LoadScene("First");
        t.Host.Step();
        return t;
    }

    [Theory]
    [InlineData(0, "Game Campaign")]
    [InlineData(2, "Game Campaign")]
    [InlineData(10, "Game Tournament")]
    [InlineData(11, "Game Zeredud Oveza")]
    public void The_battle_is_named_by_the_game_mode_of_the_current_slot(int slot, string expected)
    {
        using var t = new ServiceTestHost();
        CampaignData.SetSaveSlot(slot);
        Assert.Equal(expected, AnalyticsVarnak.ReportedName("Game"));
        // Only the battle scene takes a game mode into its name; other scenes are reported under
        // their own.
        Assert.Equal("Achievements", AnalyticsVarnak.ReportedName("Achievements"));
    }

    [Fact]
    public void The_first_scene_makes_the_analytics_object_which_logs_every_later_scene_load()
    {
        using var t = FirstSceneStarted();
        var analytics = AnalyticsVarnak.instance!;
        // The object lives in the persistent scene, otherwise the next load would destroy it and
        // later loads would go unlogged.
        Assert.Same(t.Host.Engine.Scenes.Persistent, analytics.SceneObject.Scene);

        CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        Game.levelToLoad = "Level1";
        t.Host.Engine.Scenes.Load("Game");
        t.Host.Step();
        t.Host.Engine.Scenes.Load("Second");
        t.Host.Step();
        // The names were logged as the scenes loaded, so putting the slot back here does not
        // change what is checked below.
        CampaignData.SetSaveSlot(0);

        // "First" is missing from the list because that scene made the object, which reports only
        // the loads after it.
        Assert.Equal(new[] { "Level loaded: Game Tournament", "Level loaded: Second" },
            t.Logs.Lines.Where(l => l.Message.StartsWith("Level loaded: ", StringComparison.Ordinal)).Select(l => l.Message).ToArray());
        Assert.Same(analytics, AnalyticsVarnak.instance);
        Assert.Single(SceneObject.FindAll<AnalyticsVarnak>());
    }

    [Fact]
    public void A_second_analytics_object_removes_itself_before_its_first_message()
    {
        using var t = FirstSceneStarted();
        var first = AnalyticsVarnak.instance!;

        var second = SceneObject.Instantiate(Resources.Load(AnalyticsVarnak.TEMPLATE_PATH)!);
        t.Host.Step();
        t.Host.Engine.Scenes.Load("Second");
        t.Host.Step();

        Assert.False(second.Exists);
        Assert.Same(first, AnalyticsVarnak.instance);
        // One line, not two: the duplicate was gone before it could log the load as well.
        Assert.Equal(1, t.Logs.Lines.Count(l => l.Message == "Level loaded: Second"));
    }

    [Fact]
    public void Without_a_developer_key_the_attribution_service_logs_that_it_did_not_start_and_only_once_a_run()
    {
        var attribution = new LocalAttributionService();
        using var t = FirstSceneStarted(() => AttributionService.Current = attribution);
        t.Host.Engine.Scenes.Load("Second");
        t.Host.Step();
        // Two more chances to start after the scene change, one placed by the controller itself
        // and one added by hand; the count below must stay at one.
        AttributionController.PlaceInActiveScene();
        new SceneObject("Another").AddComponent<AttributionController>();
        t.Host.Step();

        Assert.False(attribution.Started);
        Assert.False(attribution.HasDeveloperKey);
        Assert.Equal(1, t.Logs.Lines.Count(l => l.Message == "Init attribution"));
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("did not start"));
    }

    [Fact]
    public void With_a_configured_key_the_service_starts_with_debug_output_for_the_receiver_and_the_key_is_never_logged()
    {
        const string key = "Q7wErT9yUiOp3AsDfG5hJ";
        var attribution = new LocalAttributionService();
        using var t = FirstSceneStarted(() =>
        {
            Settings.SetString(AttributionController.DEVELOPER_KEY_SETTING, key);
            Settings.SetString(AttributionController.RECEIVER_SETTING, "AttributionAnswers");
            AttributionService.Current = attribution;
        });
        t.Host.Step();

        Assert.True(attribution.Started);
        Assert.True(attribution.HasDeveloperKey);
        Assert.True(attribution.DebugOutput);
        Assert.Equal("AttributionAnswers", attribution.ReceiverName);
        Assert.DoesNotContain(t.Logs.Lines, l => l.Message.Contains(key));
        // Having a key marks the service as started, yet the local version still only logs.
        Assert.Contains(t.Logs.Lines, l => l.Message.Contains("sends nothing"));
    }
}
