/*
 * Checks the achievement pop-up frame by frame: unlocks are queued in AchievementPopup, and one
 * shared instance shows them in turn. The first class drives a bare ServiceTestHost, stepping
 * frames and reading the instance's IsVisible and Showing, with Watch turning these into a list of
 * timed showings. The second class plays a real match until a button-built army earns the pop-up.
 * Both depend on stepping the host, since a queued name appears once frames run.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Progression;

public sealed class AchievementPopupTests
{
    /// <summary>
    /// The order matters: the first test unlocks them by index and expects the showings in the same
    /// order.
    /// </summary>
    private static readonly AchievementsData.AchievementType[] Three =
    {
        AchievementsData.AchievementType.EIGHT_MINERS,
        AchievementsData.AchievementType.PHALANX,
        AchievementsData.AchievementType.DROP_OFF_GOLD,
    };

    /// <summary>Runs frames (doing something before some of them) and notes each showing: its name and the game times it began and ended.</summary>
    private static List<(string Name, float From, float To)> Watch(HeadlessHost host, float seconds, Action<int>? beforeFrame = null)
    {
        var seen = new List<(string Name, float From, float To)>();
        string current = "";
        float from = 0f;
        // The limit is in game time, so the loop ends only if game time moves forward.
        double end = Time.GameTime + seconds;
        for (int frame = 0; Time.GameTime < end; frame++)
        {
            // The action runs ahead of the step, so an unlock made here can be picked up in that
            // same frame.
            beforeFrame?.Invoke(frame);
            host.Step();
            string now = AchievementPopup.instance is { IsVisible: true } p ? p.Showing : "";
            // A hidden or missing pop-up counts as an empty name. A change of name therefore
            // closes the showing before it and opens the next, which may happen in one frame.
            if (now == current) continue;
            if (current.Length > 0) seen.Add((current, from, (float)Time.GameTime));
            current = now;
            from = (float)Time.GameTime;
        }
        // A showing still on screen when the watch ends is noted too, with its end cut off at that
        // moment.
        if (current.Length > 0) seen.Add((current, from, (float)Time.GameTime));
        return seen;
    }

    [Fact]
    public void Three_unlocks_within_a_second_show_one_after_another_for_seven_seconds_each_in_unlock_order()
    {
        using var t = new ServiceTestHost();

        // One unlock every 0.3 s.
        var seen = Watch(t.Host, 25f, frame =>
        {
            // Frames 0, 18 and 36 give indexes 0, 1 and 2; at frame 54 the index would be 3 and
            // the second condition stops it.
            if (frame % 18 == 0 && frame / 18 < Three.Length) AchievementsData.Unlock(Three[frame / 18]);
        });

        Assert.Equal(new[] { "EIGHT_MINERS", "PHALANX", "DROP_OFF_GOLD" }, seen.Select(s => s.Name).ToArray());
        // Three showings of 7 s take 21 s, which fits in the 25 s watched. The times fall on whole
        // frames, so they are compared to one decimal.
        foreach (var (_, from, to) in seen) Assert.Equal(7f, to - from, 1);
        // Each showing starts as the one before it ends, with no hidden gap between them.
        for (int i = 1; i < seen.Count; i++) Assert.Equal(seen[i - 1].To, seen[i].From, 2);
        Assert.Single(SceneObject.FindAll<AchievementPopup>(includeInactive: true));
        Assert.True(t.Logs.Contains("Show achievement: PHALANX"));
    }

    [Fact]
    public void A_name_queued_twice_before_it_shows_is_shown_once()
    {
        using var t = new ServiceTestHost();
        AchievementPopup.AddShowAchievement("SWORD_JUMP");
        // The step lets the first name leave the queue and go on screen, so the queue checked
        // below holds just what came after it.
        t.Host.Step();
        AchievementPopup.AddShowAchievement("PHALANX");
        AchievementPopup.AddShowAchievement("PHALANX");
        Assert.Equal(new[] { "PHALANX" }, AchievementPopup.achievementsToShow.ToArray());

        var seen = Watch(t.Host, 20f);
        Assert.Equal(new[] { "SWORD_JUMP", "PHALANX" }, seen.Select(s => s.Name).ToArray());
    }

    [Fact]
    public void A_showing_waits_while_the_game_is_paused()
    {
        using var t = new ServiceTestHost();
        AchievementsData.Unlock(AchievementsData.AchievementType.SWORD_JUMP);
        // Three of the seven seconds are used up before the pause.
        t.Host.RunFor(3f);
        var popup = AchievementPopup.instance!;
        Assert.True(popup.IsVisible);

        Time.Scale = 0f;
        try
        {
            // This is 20 s of frames at 60 a second, far more than the 4 s the showing has left.
            t.Host.Step(60 * 20);
            Assert.True(popup.IsVisible);
            Assert.Equal("SWORD_JUMP", popup.Showing);
        }
        finally { Time.Scale = 1f; }
        // 3 + 3.5 = 6.5 s of unpaused time is still under 7; the next second brings it to 7.5 and
        // the pop-up is gone.
        t.Host.RunFor(3.5f);
        Assert.True(popup.IsVisible);
        t.Host.RunFor(1f);
        Assert.False(popup.IsVisible);
    }

    [Fact]
    public void Signed_in_the_service_shows_its_own_notice_and_the_game_makes_no_pop_up()
    {
        using var t = new ServiceTestHost(signedIn: true);
        foreach (var type in Three) AchievementsData.Unlock(type);
        t.Host.RunFor(2f);
        Assert.Null(AchievementPopup.instance);
        Assert.Empty(SceneObject.FindAll<AchievementPopup>(includeInactive: true));
        // The unlocks still reach the service, so the missing pop-up does not come from lost
        // achievements.
        Assert.Equal(3, t.Games.Achievements.Count);
    }

    [Fact]
    public void The_banner_shows_the_english_title_description_and_picture_and_lives_across_scenes()
    {
        using var t = new ServiceTestHost();
        // The scene has to be registered before it can be loaded by name below.
        t.Host.Engine.Scenes.Register("Elsewhere", () => new SceneObject("Marker"));
        AchievementsData.Unlock(AchievementsData.AchievementType.EIGHT_MINERS);
        t.Host.Step();
        var popup = AchievementPopup.instance!;
        Assert.Equal("Full Economy", popup.title!.text);
        Assert.Equal("Build 8 miners to have a full working economy", popup.description!.text);
        Assert.Same(Sprites.Get("Achievements/EIGHT_MINERS"), popup.achievementImage!.sprite);
        // At the top of the screen, under the loading overlay.
        var banner = popup.banner!.GetComponent<RectTransform>()!.ScreenRect;
        // Screen heights grow upwards here: the top edge must lie within 30 of the screen's top
        // and the whole banner in the upper half.
        Assert.True(banner.YMax > Screen.Height - 30 && banner.Y > Screen.Height / 2f, banner.ToString());
        Assert.True(popup.GetComponent<Canvas>()!.sortingOrder < Resources.Load(LoadingScreen.TEMPLATE_PATH)!.GetComponent<Canvas>()!.sortingOrder);

        t.Host.Engine.Scenes.Load("Elsewhere");
        t.Host.Step(2);
        // Being the same object after the load shows that it was carried over, not rebuilt in the
        // new scene.
        Assert.Same(popup, AchievementPopup.instance);
        Assert.True(popup.IsVisible);
    }

    [Fact]
    public void A_second_copy_removes_itself_when_it_starts_and_the_first_goes_on_showing()
    {
        using var t = new ServiceTestHost();
        AchievementPopup.AddShowAchievement("PHALANX");
        t.Host.Step();
        var first = AchievementPopup.instance!;

        var second = SceneObject.Instantiate(Resources.Load(AchievementPopup.TEMPLATE_PATH)!);
        // The copy is removed when it starts, which takes a frame, so checking before this step
        // would be too early.
        t.Host.Step();

        Assert.False(second.Exists);
        Assert.Same(first, AchievementPopup.instance);
        Assert.True(first.IsVisible);
    }
}

public sealed class AchievementPopupMatchTests
{
    [Fact]
    public void On_level_1_the_eighth_miner_brings_the_full_economy_pop_up()
    {
        using var m = new Statuefall.Tests.Interface.HudMatch();
        var button = m.BuildButton(Unit.Type.MINER);
        // The price is read from the unit's template, so the test follows changes to the game's
        // data.
        int cost = AssetCache.GetUnitTemplate(Unit.Type.MINER)!.GetComponent<Unit>()!.GetCost(true);

        bool shown = m.Host.RunUntil(() =>
        {
            // Miners still in the queue are counted, or presses made while they are being built
            // would go past eight: 6 standing and 2 queued already stop the buying.
            int miners = m.Player.NumberOfUnitsOfType(Unit.Type.MINER) + m.Queued(Unit.Type.MINER);
            if (miners < 8 && m.Player.gold >= cost) button.Press();
            // The run stops on the first frame with a visible pop-up, or gives up after 18,000
            // frames, which is 300 s at 60 a second.
            return AchievementPopup.instance is { IsVisible: true };
        }, 60 * 300);

        Assert.True(shown, $"no pop-up; miners {m.Player.NumberOfUnitsOfType(Unit.Type.MINER)}, gold {m.Player.gold}");
        var popup = AchievementPopup.instance!;
        Assert.Equal("EIGHT_MINERS", popup.Showing);
        Assert.Equal("Full Economy", popup.title!.text);
        Assert.Equal(8, m.Player.NumberOfUnitsOfType(Unit.Type.MINER));
        Assert.True(AchievementsData.IsUnlocked("EIGHT_MINERS"));
        // The banner stands above the battle's interface.
        Assert.True(popup.GetComponent<Canvas>()!.sortingOrder > m.Hud.GetComponent<Canvas>()!.sortingOrder);
    }
}
