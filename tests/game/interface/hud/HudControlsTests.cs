/*
 * Drives the match HUD's build buttons, stance toggles, unit control panels and counters in a
 * headless match, and checks the player state, animations and sounds that result. Every test
 * builds its own HudMatch, which loads the level, steps the host and resets class-wide state again
 * on disposal. Input arrives by a direct call on Hud, by EventSystem.Click on a widget, or by
 * simulated mouse input through the host. Tests that listen for sounds call Silence before the
 * act, because Playing and Voice report whatever the voices hold at that moment.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class HudControlsTests
{
    /// <summary>
    /// The half-speed row shows that a tap is refused in slowed time as well as in a full pause; a
    /// gate that tested only for zero would fail it.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0f, false)]
    public void A_build_tap_queues_and_sounds_only_at_full_speed(float timeScale, bool acts)
    {
        using var m = new HudMatch();
        int gold = m.Player.gold;
        m.Silence();
        // Set only after the constructor has stepped the match at scale 1. Dispose puts the scale
        // back, so the value does not leak into the next test.
        Time.Scale = timeScale;

        EventSystem.Click(m.BuildButton(Unit.Type.MINER));

        Assert.Equal(acts ? 1 : 0, m.Queued(Unit.Type.MINER));
        Assert.Equal(acts ? gold - 150 : gold, m.Player.gold);
        Assert.Equal(acts, m.Playing(Hud.SOUND_BUILD));
        // Voice throws when nothing plays the group, so priority and volume are read only in the
        // row that acts.
        if (acts) Assert.Equal((0, 0.25f, "UI"), m.Voice(Hud.SOUND_BUILD));
    }

    [Fact]
    public void The_mouse_builds_a_unit_through_the_event_system()
    {
        using var m = new HudMatch();
        // This goes through the pointer position and three frames, whereas EventSystem.Click is
        // handed the button itself.
        m.ClickWithMouse(m.BuildButton(Unit.Type.ZURAROZUVU));
        Assert.Equal(1, m.Queued(Unit.Type.ZURAROZUVU));
    }

    /// <summary>
    /// The sword fighter costs 125, so 10 gold is too little and 100000 leaves population as the
    /// only possible obstacle. The cap is 50: at 49 one more unit fits, at 50 none does.
    /// </summary>
    [Theory]
    [InlineData(10, 0, "gold")]         // short of gold: the gold counter shakes
    [InlineData(10, 50, "gold")]        // short of both: gold is tested first
    [InlineData(100000, 50, "population")]
    [InlineData(100000, 49, "")]        // the last place is still free
    public void The_counter_that_falls_short_plays_NotEnough_and_the_build_sound_plays_anyway(int gold, int population, string shakes)
    {
        using var m = new HudMatch();
        m.Player.gold = gold;
        m.Player.population = population;
        m.Silence();

        m.Hud.BuildZurarozuvu();
        // The animators are read after a frame has run, so that the state change asked for by the
        // call has taken effect.
        m.Host.Step(1);

        // An empty name matches neither counter, so the last row expects both animators at rest,
        // no error sound and one queued unit.
        Assert.Equal(shakes == "gold", m.Hud.goldAnimator!.IsInState("NotEnough"));
        Assert.Equal(shakes == "population", m.Hud.populationAnimator!.IsInState("NotEnough"));
        Assert.Equal(shakes != "", m.Playing("Error"));
        Assert.True(m.Playing(Hud.SOUND_BUILD));
        Assert.Equal(shakes == "" ? 1 : 0, m.Queued(Unit.Type.ZURAROZUVU));
    }

    [Fact]
    public void The_shortage_shake_settles_back_to_the_counter_as_it_was()
    {
        using var m = new HudMatch();
        m.Player.gold = 0;
        var counter = m.Hud.goldAnimator!.SceneObject;
        m.Hud.BuildMiner();
        // Five frames in, the scale must already differ from 1. Without this check the assertions
        // below would also pass for a shake that never ran.
        m.Host.Step(5);
        Assert.NotEqual(1f, counter.Transform.LocalScale.X);
        m.Host.RunFor(1f);
        Assert.True(m.Hud.goldAnimator.IsInState("Idle"));
        Assert.Equal(1f, counter.Transform.LocalScale.X, 4);
        Assert.Equal(Color.White, m.Hud.gold!.color);
    }

    [Theory]
    [InlineData(Team.Stance.DEFEND, "Garrison", Team.Stance.GARRISON, Hud.SOUND_GARRISON)]
    [InlineData(Team.Stance.DEFEND, "Attack", Team.Stance.ATTACK, Hud.SOUND_ATTACK)]
    [InlineData(Team.Stance.ATTACK, "Defend", Team.Stance.DEFEND, Hud.SOUND_DEFEND)]
    [InlineData(Team.Stance.DEFEND, "Defend", Team.Stance.DEFEND, "")] // already defending: nothing at all
    public void A_stance_toggle_sounds_only_when_the_stance_changes(Team.Stance start, string toggle, Team.Stance after, string sound)
    {
        using var m = new HudMatch();
        var toggles = new Dictionary<string, Toggle>
        {
            ["Garrison"] = m.Hud.garrisonButton!, ["Defend"] = m.Hud.defendButton!, ["Attack"] = m.Hud.attackButton!,
        };
        // The stance is written to the team while a toggle is switched without notifying, so the
        // two can disagree. In the last row the team already defends although the Garrison toggle
        // is on, and tapping Defend turns a toggle on without changing the stance.
        m.Player.stance = start;
        // Another toggle is on, so that the tapped one turns on.
        (toggle == "Garrison" ? m.Hud.attackButton! : m.Hud.garrisonButton!).SetIsOnWithoutNotify(true);
        Assert.False(toggles[toggle].isOn);
        float reformed = m.Player.lastFormationUpdate;
        m.Host.Step(1);
        m.Silence();

        EventSystem.Click(toggles[toggle]);

        Assert.True(toggles[toggle].isOn);
        Assert.Equal(after, m.Player.stance);
        // All three sounds are checked, so a wrong sound fails as well as a missing one; an empty
        // name expects silence from each.
        foreach (var s in new[] { Hud.SOUND_GARRISON, Hud.SOUND_DEFEND, Hud.SOUND_ATTACK })
            Assert.Equal(s == sound, m.Playing(s));
        // The stance equals its starting value in this row and cannot show whether it was set
        // again; the unchanged formation time can.
        if (sound == "") Assert.Equal(reformed, m.Player.lastFormationUpdate);
        else Assert.Equal((0, 1f, "UI"), m.Voice(sound));
    }

    [Fact]
    public void The_stance_toggles_are_one_group_with_defend_on_at_the_start()
    {
        using var m = new HudMatch();
        Assert.True(m.Hud.defendButton!.isOn);
        Assert.False(m.Hud.garrisonButton!.isOn);
        Assert.False(m.Hud.attackButton!.isOn);
        // Turning Attack on must turn Defend off through the group, without a tap on Defend
        // itself.
        EventSystem.Click(m.Hud.attackButton);
        Assert.False(m.Hud.defendButton.isOn);
        // The one that is on cannot be switched off by tapping it again.
        EventSystem.Click(m.Hud.attackButton);
        Assert.True(m.Hud.attackButton.isOn);
        Assert.Equal(Team.Stance.ATTACK, m.Player.stance);
    }

    [Theory]
    [InlineData(Unit.Type.ZURAROZUVU, "zurarozuvu")]
    [InlineData(Unit.Type.ZURAROZUVU_GENERAL, "zurarozuvu")]
    [InlineData(Unit.Type.ZEZOROVU_VERAROR, "zurarozuvu")]
    [InlineData(Unit.Type.VAVUD, "zurarozuvu")]
    [InlineData(Unit.Type.GIANT_BOSS, "zurarozuvu")]
    [InlineData(Unit.Type.ARCHER, "archer")]
    [InlineData(Unit.Type.ZEZOROVU, "zezorovu")]
    [InlineData(Unit.Type.REVIVURI, "revivuri")]
    [InlineData(Unit.Type.GIANT, "giant")]
    [InlineData(Unit.Type.GIANT_LEADER, "giant")]
    [InlineData(Unit.Type.MINER, "miner")]
    public void Each_unit_type_gets_its_control_panel_and_the_others_hide(Unit.Type type, string panel)
    {
        using var m = new HudMatch();
        var h = m.Hud;
        var panels = new Dictionary<string, Controls>
        {
            ["zurarozuvu"] = h.zurarozuvuControls!, ["miner"] = h.minerControls!, ["zezorovu"] = h.zezorovuControls!,
            ["archer"] = h.archerControls!, ["revivuri"] = h.revivuriControls!, ["giant"] = h.giantControls!,
        };
        // A different panel is shown first, archer for the miner and miner for the rest, so the
        // tested call has something to replace. Starting on the same panel would let a call that
        // does nothing pass.
        h.ActivateUnitControls(Unit.Type.MINER == type ? Unit.Type.ARCHER : Unit.Type.MINER);

        h.ActivateUnitControls(type);

        Assert.Same(panels[panel], h.currentControls);
        foreach (var (name, controls) in panels) Assert.Equal(name == panel, controls.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Keeping_control_leaves_the_shown_panel_alone_and_hiding_clears_it()
    {
        using var m = new HudMatch();
        var h = m.Hud;
        // Added while the giant panel is still hidden, so the first activation counts as 1. The
        // leader shares that panel, and switching it off and on between the two types would raise
        // the count.
        var counter = h.giantControls!.SceneObject.AddComponent<EnableCounter>();
        h.ActivateUnitControls(Unit.Type.GIANT);
        h.ActivateUnitControls(Unit.Type.GIANT_LEADER);
        h.ActivateUnitControls(Unit.Type.GIANT);
        Assert.Equal(1, counter.enables);

        h.HideUnitControls();
        Assert.Null(h.currentControls);
        Assert.False(h.giantControls.SceneObject.ActiveSelf);
        // The count can reach 2 only if hiding really switched the panel off and this call shows
        // it afresh.
        h.ActivateUnitControls(Unit.Type.GIANT);
        Assert.Equal(2, counter.enables);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(CampaignData.TOURNAMENT_SAVE_SLOT, false)]
    public void The_new_HUD_hides_its_screens_and_panels_and_the_restart_button_in_the_tournament(int slot, bool restartShown)
    {
        using var m = new HudMatch(closeScroll: false, slot: slot);
        var h = m.Hud;
        Assert.Same(h, Hud.instance);
        // The screen's name is passed as the failure message, which tells which one was left
        // showing.
        foreach (var screen in new[] { h.pauseMenu, h.winScreen, h.unitUnlockedMenu, h.defeatScreen, h.zeredudOvezaDefeatScreen, h.tapPrompt })
            Assert.False(screen!.ActiveSelf, screen.Name);
        Assert.Null(h.currentControls);
        Assert.False(h.zurarozuvuControls!.SceneObject.ActiveSelf);
        Assert.Equal(restartShown, h.restartButton!.ActiveSelf);
    }

    [Fact]
    public void A_level_with_a_club_man_picture_puts_it_on_the_zurarozuvu_button()
    {
        // Held outside the callback so that the finally block can undo the change: the template is
        // a loaded resource that outlives this match.
        Level? template = null;
        var club = Sprites.Get("IconGiant");
        // The callback runs before the scene loads, so the level is made from the already altered
        // template.
        using var m = new HudMatch(beforeLoad: () =>
        {
            template = Resources.Load("Levels/Level1")!.GetComponent<Level>()!;
            template.clubManSprite = club;
        });
        try
        {
            // Index 1 is the sword fighter's button and 0 the miner's, which must keep its own
            // icon.
            Assert.Same(club, m.Hud.BuildButtonIcon(1)!.Sprite);
            Assert.Same(Sprites.Get("IconMiner"), m.Hud.BuildButtonIcon(0)!.Sprite);
        }
        finally { template!.clubManSprite = null; }
    }

    [Fact]
    public void The_counters_show_the_players_gold_and_population_from_the_start()
    {
        using var m = new HudMatch(closeScroll: false);
        // Behind the scroll nothing is built yet.
        Assert.Equal("500", m.Hud.gold!.text);
        Assert.Equal("0/50", m.Hud.population!.text);

        m.Hud.startOfGameScroll!.Close();
        m.Host.Step(1);
        m.Player.gold = 1234;
        // The counters are refreshed by a frame, so the new gold is not in the text until the host
        // steps.
        m.Host.Step(1);
        Assert.Equal("1234", m.Hud.gold.text);
        // Units may have joined since the scroll closed, so the count is taken from the team and
        // only the cap of 50 is fixed.
        Assert.Equal(m.Player.population + "/50", m.Hud.population.text);
    }

    [Fact]
    public void Holding_a_build_button_shrinks_it_and_letting_go_springs_it_back()
    {
        using var m = new HudMatch();
        var button = m.BuildButton(Unit.Type.MINER);
        var centre = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        m.Host.Input.MoveMouse(centre);
        m.Host.Step(1);
        // Pressed by hand because ClickWithMouse lets go after one frame, too soon to see the
        // button shrink.
        m.Host.Input.SetButton(MouseButton.Left, true);
        m.Host.Step(10);
        Assert.True(button.SceneObject.Transform.LocalScale.X < 0.95f);
        m.Host.Input.SetButton(MouseButton.Left, false);
        m.Host.Step(20);
        Assert.Equal(1f, button.SceneObject.Transform.LocalScale.X, 3);
        // Letting go over the button still completes the click, so the press queues exactly one
        // miner.
        Assert.Equal(1, m.Queued(Unit.Type.MINER));
    }
}
