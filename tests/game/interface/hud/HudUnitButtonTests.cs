/*
 * Checks what each build button displays for its unit: queue count, build dial, cancel button,
 * price and whether it shows at all. Units are queued through Hud, the host is stepped so that
 * HudUnitButton refreshes from the team's build queue, and the button's parts are then compared
 * with that queue. Cancelling runs the other way, from the button back to the queue and the gold.
 * Entry 0 of the queue is the unit under construction; later entries wait.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class HudUnitButtonTests
{
    /// <summary>
    /// A missing part counts as not shown. Only the object's own switch is read, not its parents',
    /// so a part inside a hidden parent still counts as shown.
    /// </summary>
    private static bool Shown(Component? part) => part != null && part.SceneObject.ActiveSelf;

    [Fact]
    public void Queued_units_show_their_count_a_full_dial_while_waiting_and_an_emptying_one_when_building()
    {
        using var m = new HudMatch();
        // The miner is queued first and is therefore the one being built, while both sword
        // fighters wait behind it with a full dial.
        m.Hud.BuildMiner();
        m.Hud.BuildZurarozuvu();
        m.Hud.BuildZurarozuvu();
        m.Host.Step(1);

        var miner = m.Part(Unit.Type.MINER);
        var sword = m.Part(Unit.Type.ZURAROZUVU);
        Assert.Equal("1", miner.queueCount!.text);
        Assert.Equal("2", sword.queueCount!.text);
        Assert.True(Shown(sword.queueCount) && Shown(sword.buildTimer) && Shown(sword.cancelButton));
        Assert.Equal(1f, sword.buildTimer!.FillAmount);
        var head = m.Player.buildQueue[0];
        // The dial shows the share of build time left: with 3 of 4 seconds remaining it would
        // stand at 0.75.
        Assert.Equal(head.timeRemaining / head.buildTime, miner.buildTimer!.FillAmount, 4);
        Assert.True(miner.buildTimer.FillAmount < 1f);

        Assert.True(m.Host.RunUntil(() => m.Queued(Unit.Type.MINER) == 0, 60 * 10));
        m.Host.RunFor(1f);

        Assert.False(Shown(miner.queueCount) || Shown(miner.buildTimer) || Shown(miner.cancelButton));
        // The first sword fighter is now under construction and still counts, so the number stays
        // 2 until he is finished.
        Assert.Equal("2", sword.queueCount.text);
        Assert.InRange(sword.buildTimer.FillAmount, 0.5f, 0.95f);
        // Read again because the finished miner has left the queue and another entry has moved to
        // the front.
        head = m.Player.buildQueue[0];
        Assert.Equal(Unit.Type.ZURAROZUVU, head.type);
        Assert.Equal(head.timeRemaining / head.buildTime, sword.buildTimer.FillAmount, 4);
    }

    [Fact]
    public void A_unit_queued_before_the_button_ever_showed_an_empty_queue_still_shows_its_dial_and_cancel()
    {
        using var m = new HudMatch();
        var sword = m.Part(Unit.Type.ZURAROZUVU);
        // As the button is made: the count switched on inside the dial, which is off.
        sword.queueCount!.SceneObject.SetActive(true);
        sword.buildTimer!.SceneObject.SetActive(false);
        m.Hud.BuildZurarozuvu();
        m.Host.Step(1);
        // The count sits inside the dial, so its own switch says nothing about visibility; the
        // whole chain of parents must be on.
        Assert.True(sword.queueCount.SceneObject.ActiveInHierarchy);
        Assert.True(Shown(sword.buildTimer) && Shown(sword.cancelButton));
    }

    [Fact]
    public void Cancel_takes_back_the_unit_queued_last_then_the_one_being_built_refunding_each()
    {
        using var m = new HudMatch();
        var sword = m.Part(Unit.Type.ZURAROZUVU);
        m.Hud.BuildZurarozuvu();
        m.Hud.BuildZurarozuvu();
        // A second of building gives the first entry less time left than a fresh one, which is
        // what tells the two apart after the cancel.
        m.Host.RunFor(1f);
        int gold = m.Player.gold;
        float headLeft = m.Player.buildQueue[0].timeRemaining;
        m.Silence();

        EventSystem.Click(sword.cancelButton!);
        m.Host.Step(1);

        Assert.Equal(gold + 125, m.Player.gold);
        Assert.Single(m.Player.buildQueue);
        // The waiting entry would still have its full build time, more than headLeft, so this
        // fails if the wrong one was removed.
        Assert.True(m.Player.buildQueue[0].timeRemaining <= headLeft, "the entry under construction is the one kept");
        Assert.Equal("1", sword.queueCount!.text);
        Assert.Equal((1, 0.4f, "UI"), m.Voice(Hud.SOUND_CANCEL));

        EventSystem.Click(sword.cancelButton!);
        m.Host.Step(1);

        // Measured from the gold before the first cancel: 125 for each of the two, so a unit
        // already being built is refunded in full.
        Assert.Equal(gold + 250, m.Player.gold);
        Assert.Empty(m.Player.buildQueue);
        Assert.False(Shown(sword.queueCount) || Shown(sword.buildTimer) || Shown(sword.cancelButton));
    }

    [Fact]
    public void Cancel_with_nothing_queued_changes_nothing_but_still_sounds()
    {
        using var m = new HudMatch();
        int gold = m.Player.gold, population = m.Player.population;
        m.Silence();
        // Called directly because the cancel button is hidden while the queue is empty.
        m.Part(Unit.Type.MINER).CancelButton();
        Assert.Equal(gold, m.Player.gold);
        Assert.Equal(population, m.Player.population);
        Assert.True(m.Playing(Hud.SOUND_CANCEL));
    }

    /// <summary>
    /// The numbers are positions in Hud.BuildButtonTypes: 0 miner, 1 sword fighter, 2 archer, 3
    /// spear bearer. The first two rows show that the order of the level's types does not matter.
    /// </summary>
    public static TheoryData<Unit.Type[], int[]> Levels => new()
    {
        { new[] { Unit.Type.MINER, Unit.Type.ZURAROZUVU }, new[] { 0, 1 } },
        { new[] { Unit.Type.ZURAROZUVU, Unit.Type.MINER }, new[] { 0, 1 } },
        { new[] { Unit.Type.ZURAROZUVU }, new[] { 1 } },                   // no miner: button 0 stays hidden
        { new[] { Unit.Type.ZURAROZUVU, Unit.Type.VAVUD }, new[] { 1 } },  // a type without a button is skipped
        { new[] { Unit.Type.ARCHER, Unit.Type.MINER }, new[] { 0, 2 } },
        { new[] { Unit.Type.ZEZOROVU, Unit.Type.MINER }, new[] { 0, 3 } },
        { Array.Empty<Unit.Type>(), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_shows_the_buttons_of_its_unit_types_with_their_prices(Unit.Type[] types, int[] shown)
    {
        using var m = new HudMatch();
        // A queued unit switches a cancel button on first, so the check that all of them are off
        // after the update has something to catch.
        m.Hud.BuildZurarozuvu();
        m.Host.Step(1);
        Level.instance!.friendlyTeam.unitTypes = new List<Unit.Type>(types);

        m.Hud.UpdateHudForLockedUnits();

        for (int i = 0; i < Hud.BuildButtonTypes.Length; i++)
        {
            var button = m.Hud.unitBuildButtons[i];
            var part = button.GetComponent<HudUnitButton>()!;
            // IndexOf gives -1 for a button that is not listed, which must then be hidden and not
            // interactable.
            bool on = Array.IndexOf(shown, i) >= 0;
            Assert.Equal(on, button.SceneObject.ActiveSelf);
            Assert.Equal(on, button.interactable);
            Assert.False(part.cancelButton!.SceneObject.ActiveSelf);
            Assert.Equal(Hud.BuildButtonTypes[i], part.unitType);
            if (on) Assert.Equal(Unit.GetUnitData(part.unitType)!.GetCost(true).ToString(System.Globalization.CultureInfo.InvariantCulture), part.cost!.text);
        }
    }

    [Fact]
    public void A_button_whose_unit_has_no_template_switches_its_display_off_for_good()
    {
        using var m = new HudMatch();
        // Every build button's unit is in the game now: a build without the spear bearer's template stands in.
        var spear = m.Part(Unit.Type.ZEZOROVU);
        AssetCache.unitTemplates.Remove(Unit.Type.ZEZOROVU);
        // Clearing the flag makes the button look its unit up again, now without a template. The
        // button and count are switched on so that their going off can be seen.
        spear.hasLoadedUnitTypeBuildTime = false;
        spear.SceneObject.SetActive(true);
        spear.queueCount!.SceneObject.SetActive(true);
        m.Host.Step(1);
        Assert.False(spear.Enabled);
        Assert.False(spear.queueCount.SceneObject.ActiveSelf);
        Assert.False(spear.buildTimer!.SceneObject.ActiveSelf);
        Assert.False(spear.hasLoadedUnitTypeBuildTime);

        // The other buttons must keep working: a missing template disables only its own button.
        var sword = m.Part(Unit.Type.ZURAROZUVU);
        Assert.True(sword.Enabled && sword.hasLoadedUnitTypeBuildTime);
    }
}
