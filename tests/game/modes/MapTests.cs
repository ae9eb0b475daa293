/*
 * Checks the campaign map: its dotted trail and flag, level choice, markers, counters, one-time
 * notice and developer keys. Tests store a slot, load it and open the map, then find the component
 * they need in the running scene. TrailOver replaces the real map with a small scene of chosen
 * points, so that dot counts can be worked out by hand. Reopening a scene builds new components,
 * so references are fetched again, while static state such as MapTrail.levelDisplayedTo and
 * CampaignData carries over.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Modes;

public sealed class MapTests : IDisposable
{
    private readonly CampaignScreens s = new();

    public void Dispose() => s.Dispose();

    /// <summary>A trail over points of our own, in a scene of its own.</summary>
    private MapTrail TrailOver(params Vector2[] points)
    {
        // The builder runs when the scene is opened, and hands the trail its dot and points as
        // soon as the component is added.
        s.Host.Engine.Scenes.Register("Trail", () =>
        {
            var canvas = new SceneObject("Map");
            RectTransform.Of(canvas).sizeDelta = new Vector2(16, 9);
            canvas.AddComponent<Canvas>().renderMode = CanvasRenderMode.World;
            var dot = new SceneObject("Dot", canvas);
            RectTransform.Of(dot).sizeDelta = new Vector2(0.2f, 0.2f);
            var image = dot.AddComponent<Image>();
            var parent = new SceneObject("Points", canvas);
            RectTransform.Of(parent);
            for (int i = 0; i < points.Length; i++)
            {
                var point = new SceneObject("P" + i, parent);
                RectTransform.Of(point).anchoredPosition = points[i];
            }
            var trail = new SceneObject("Trail").AddComponent<MapTrail>();
            trail.firstDot = image;
            trail.mapPoints = parent;
        });
        CampaignScreens.Slot(0, 1);
        CampaignData.Load();
        s.Open("Trail");
        return CampaignScreens.Find<MapTrail>();
    }

    [Fact]
    public void Dots_come_about_0_4_apart_and_points_too_close_for_one_give_an_empty_segment()
    {
        // At one dot per 0.4, the lengths 1.2, 0.1, 0 and 2 give 3, 0, 0 and 5 dots. Two equal
        // points are included because a zero length has no direction to divide out.
        var trail = TrailOver(new(0, 0), new(1.2f, 0), new(1.3f, 0), new(1.3f, 0), new(1.3f, 2f));

        Assert.Equal(4, trail.trail.Count);
        Assert.Equal(new[] { 3, 0, 0, 5 }, trail.trail.ConvertAll(d => d.Count));
        // The first segment's dots stand at the middles of three equal steps, give or take the jitter.
        var xs = trail.trail[0].ConvertAll(d => d.Transform.Position.X);
        // The middles are 0.2, 0.6 and 1.0, each allowed to stray by RANDOMNESS either way.
        for (int i = 0; i < 3; i++) Assert.InRange(xs[i], 0.4f * (i + 0.5f) - MapTrail.RANDOMNESS, 0.4f * (i + 0.5f) + MapTrail.RANDOMNESS);
        foreach (var dot in trail.trail[3])
        {
            Assert.False(float.IsNaN(dot.Transform.Position.X) || float.IsNaN(dot.Transform.Position.Y));
            // The campaign stands at frontier 1, so the dots of this far segment exist but stay
            // hidden.
            Assert.False(dot.ActiveSelf);
        }
    }

    /// <summary>
    /// Segment i joins point i to point i + 1, so segment 4 is the one that ends at point 5.
    /// </summary>
    private static int ShownDots(MapTrail trail, int segment) => trail.trail[segment].FindAll(d => d.ActiveSelf).Count;

    [Fact]
    public void A_first_visit_at_frontier_5_shows_four_segments_at_once_then_marches_and_plants_the_flag_and_a_revisit_shows_all_at_once()
    {
        CampaignScreens.Slot(0, 5);
        CampaignData.Load();
        s.Open(MapScene.NAME);
        var trail = CampaignScreens.Find<MapTrail>();
        // Stops at the first step that shows a dot of segment 4, which is what lets the check for
        // exactly one dot hold.
        Assert.True(s.Host.RunUntil(() => ShownDots(trail, 4) > 0, 60));
        for (int i = 0; i < 4; i++) Assert.Equal(trail.trail[i].Count, ShownDots(trail, i));
        Assert.Equal(1, ShownDots(trail, 4));
        Assert.True(trail.marchingSound!.IsPlaying);
        Assert.False(trail.playButton!.ActiveSelf);

        // One more dot every 0.35 s (scaled time).
        int total = trail.trail[4].Count;
        // With a single dot there would be no second one to time below.
        Assert.True(total >= 2, "the frontier segment is too short for a march");
        // Just over one 0.35 s interval, so one more dot is due but not two.
        s.Host.RunFor(0.36f);
        Assert.Equal(2, ShownDots(trail, 4));
        // The play button stands for the flag and appears only once the march is over, so waiting
        // for it also waits for the last dot.
        Assert.True(s.Host.RunUntil(() => trail.playButton.ActiveSelf, 60 * 5));
        Assert.Equal(total, ShownDots(trail, 4));
        // This is the index of the last segment shown, not the level. Being static, it outlives
        // the scene that is reopened below.
        Assert.Equal(4, MapTrail.levelDisplayedTo);
        var at = trail.playButton.Transform.Position;
        Assert.Equal(MapScene.Points[5].X, at.X, 3);
        Assert.Equal(MapScene.Points[5].Y, at.Y, 3);
        Assert.Equal("Arrive", trail.playButton.GetComponent<Animator>()!.CurrentStateName);
        Assert.False(trail.marchingSound.IsPlaying);
        Assert.Empty(trail.trail.GetRange(5, trail.trail.Count - 5).FindAll(d => d.Exists(x => x.ActiveSelf)));

        // The same run comes back to the map: the whole trail and the flag at once, no march.
        s.Open(MapScene.NAME);
        trail = CampaignScreens.Find<MapTrail>();
        for (int i = 0; i < 5; i++) Assert.Equal(trail.trail[i].Count, ShownDots(trail, i));
        Assert.True(trail.playButton!.ActiveSelf);
        // "Wave" instead of "Arrive" tells that the flag was already standing and was not planted
        // again.
        Assert.Equal("Wave", trail.playButton.GetComponent<Animator>()!.CurrentStateName);
        Assert.False(trail.marchingSound!.IsPlaying);
    }

    [Fact]
    public void Tapping_points_chooses_only_unlocked_levels_and_point_0_chooses_level_1()
    {
        CampaignScreens.Slot(0, 11);
        CampaignData.Load();
        s.Open(MapScene.NAME);
        var map = CampaignScreens.Find<CampaignFinishedMap>();
        var trail = CampaignScreens.Find<MapTrail>();
        Assert.Equal(MapScene.Points.Length, map.levelButtons.Count);

        // At frontier 11 level 12 is still locked, so the press must change neither the choice nor
        // the mark of a manual choice.
        map.levelButtons[12].GetComponent<Button>()!.Press();
        Assert.Equal(11, CampaignData.campaignMapLevelSelected);
        Assert.False(trail.hasSelectedALevelManually);
        // Calling SelectLevel directly goes past the button, so the refusal has to come from the
        // method itself.
        map.SelectLevel(16);
        Assert.Equal(11, CampaignData.campaignMapLevelSelected);

        map.levelButtons[0].GetComponent<Button>()!.Press();
        Assert.Equal(1, CampaignData.campaignMapLevelSelected);
        Assert.True(trail.hasSelectedALevelManually);

        // A bonus level unlocked at this frontier: the flag travels there.
        map.SelectLevel(15);
        Assert.Equal(15, CampaignData.campaignMapLevelSelected);
        // The choice changes at once but the flag takes time to travel, so its distance to the
        // point is polled.
        Assert.True(s.Host.RunUntil(() => Vector2.Distance(new Vector2(trail.playButton!.Transform.Position.X, trail.playButton.Transform.Position.Y), MapScene.Points[15]) < 0.01f, 120));
    }

    [Fact]
    public void Markers_show_the_won_story_levels_and_the_unlocked_bonus_levels_in_their_colour()
    {
        // bonusDone: 1 marks level 13, the first bonus level, as complete.
        CampaignScreens.Slot(0, 9, bonusDone: 1);
        CampaignData.Load();
        s.Open(MapScene.NAME);
        var map = CampaignScreens.Find<CampaignFinishedMap>();
        var story = map.standardCampaignFinishedMarkersParent!.Children;
        // Marker k belongs to level k + 1, so at frontier 9 the markers 0 to 7 show, for levels 1
        // to 8.
        for (int k = 0; k < story.Count; k++) Assert.Equal(k + 1 < 9, story[k].ActiveSelf);
        var bonus = map.bonusLevelFinishedMarkersParent!.Children;
        // Seen from the frontier before the last win (8): level 13 is open, 14 opens with the flag's arrival.
        Assert.True(bonus[0].ActiveSelf);
        Assert.Equal(MapScene.CompletedColor, bonus[0].GetComponent<Image>()!.color);
        Assert.False(bonus[1].ActiveSelf);
        // Called directly so that the test need not wait for the flag. Level 14 then shows as open
        // but not won.
        map.ShowCurrentBonusLevelAfterFlagMoves();
        Assert.True(bonus[1].ActiveSelf);
        Assert.Equal(MapScene.NotCompletedColor, bonus[1].GetComponent<Image>()!.color);
        Assert.False(bonus[2].ActiveSelf);
    }

    [Fact]
    public void Play_loads_the_chosen_level_and_a_level_not_in_the_game_shows_the_notice_and_loads_nothing()
    {
        CampaignScreens.Slot(0, 2);
        CampaignData.Load();
        s.Open(MapScene.NAME);
        var trail = CampaignScreens.Find<MapTrail>();
        Assert.Equal(2, CampaignData.campaignMapLevelSelected);

        trail.PlayButton();
        Assert.True(CampaignScreens.NoticeShown);
        Assert.Equal("This level is not in this game yet.", CampaignScreens.Find<NotInGameYetNotice>().message!.text);
        // A load could start late, so a second passes before the scene is checked.
        s.Host.RunFor(1f);
        Assert.Equal(MapScene.NAME, CampaignScreens.Active);
        // While the notice is up, Escape closes only the notice and does not leave the map.
        s.Tap(Key.Escape);
        Assert.False(CampaignScreens.NoticeShown);
        Assert.Equal(MapScene.NAME, CampaignScreens.Active);

        CampaignScreens.Find<CampaignFinishedMap>().SelectLevel(1);
        CampaignScreens.ButtonNamed("Play").Press();
        Assert.True(s.WaitFor(GameScene.NAME));
        Assert.Equal("Level1", Game.levelToLoad);
        // Choosing level 1 again changes what is played, not the stored progress, which stays at
        // 2.
        Assert.Equal(2, CampaignData.GetSaveSlotProgress(0));
    }

    [Fact]
    public void The_counters_and_their_badges_follow_the_gems_and_points_and_the_store_is_not_in_the_game()
    {
        CampaignScreens.Slot(0, 3, points: 2);
        CampaignData.Load();
        ShopData.Load();
        // Set after Load, so that the loaded balance does not replace it.
        ShopData.gems = 25;
        s.Open(MapScene.NAME);
        s.Host.Step(2);
        var menu = CampaignScreens.Find<MapMenu>();
        Assert.Equal("25", menu.gemsText!.text);
        Assert.Equal("2", menu.upgradePointsText!.text);
        Assert.True(menu.gemsToSpendNotification!.ActiveSelf);
        Assert.True(menu.upgradePointsToSpendNotification!.ActiveSelf);
        // Both values change while the map is open, so the menu has to follow them as it runs. The
        // gem badge shows at 25 and not at 19, so its threshold lies between; the points badge
        // goes out at 0.
        ShopData.gems = 19;
        CampaignData.upgradePoints = 0;
        s.Host.Step(2);
        Assert.False(menu.gemsToSpendNotification.ActiveSelf);
        Assert.False(menu.upgradePointsToSpendNotification.ActiveSelf);

        menu.LoadShop();
        Assert.True(CampaignScreens.NoticeShown);
        s.Host.RunFor(0.5f);
        Assert.Equal(MapScene.NAME, CampaignScreens.Active);

        CampaignScreens.Find<NotInGameYetNotice>().Close();
        menu.LoadArmory();
        // The mark is set in the call itself, before the armory scene has loaded.
        Assert.True(ArmoryMenu.justCameFromMap);
        Assert.True(s.WaitFor(ArmoryScene.NAME));
    }

    [Fact]
    public void The_tap_notice_shows_until_it_is_closed_once()
    {
        CampaignScreens.Slot(0, 2);
        CampaignData.Load();
        s.Open(MapScene.NAME);
        var notice = CampaignScreens.Find<TapToPlayAnyLevelOnlyShowOnce>();
        Assert.True(notice.SceneObject.ActiveSelf);
        notice.Close();
        // The stored setting, not the closed object, keeps the notice hidden, since the second
        // opening builds a new one.
        Assert.Equal(1, Settings.GetInt(TapToPlayAnyLevelOnlyShowOnce.SETTING_KEY));
        s.Open(MapScene.NAME);
        Assert.False(CampaignScreens.Find<TapToPlayAnyLevelOnlyShowOnce>().SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_keys_act_only_with_the_developer_switch(bool developer)
    {
        if (developer) Settings.SetInt("developerMode", 1);
        CampaignScreens.Slot(0, 6, points: 4);
        CampaignData.Load();
        s.Open(MapScene.NAME);
        // The whole record is kept to show that without the switch no key writes anything.
        string before = Settings.GetString("campaign0");

        s.Tap(Key.N);
        // With the switch N goes from 6 to 7 and P back to 6; without it the level stays at 6, so
        // the check after P is the same for both rows.
        Assert.Equal(developer ? 7 : 6, CampaignData.level);
        s.Tap(Key.P);
        Assert.Equal(6, CampaignData.level);
        s.Tap(Key.R);
        // Gives the reset a few steps to take effect before the level and the stored progress are
        // read.
        s.Host.Step(2);
        if (developer)
        {
            Assert.Equal(1, CampaignData.level);
            Assert.Equal(1, CampaignData.GetSaveSlotProgress(0));
        }
        else
        {
            Assert.Equal(6, CampaignData.level);
            Assert.Equal(before, Settings.GetString("campaign0"));
        }
    }
}
