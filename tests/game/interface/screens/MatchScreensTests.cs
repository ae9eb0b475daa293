/*
 * Checks the scroll, pause, win, defeat and unlock screens by clicking their buttons in a live
 * match and reading what changed. Most tests build their own HudMatch, reach a screen through Game
 * or the Hud, and find its buttons by object name with ButtonIn. A click acts before
 * EventSystem.Click returns, so many asserts need no frame in between; fades, delays and scene
 * changes do need the host to run. Level.instance, CampaignData and the unlock queue are static,
 * so a test sets them before it shows the screen that reads them.
 */
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Interface;

public sealed class MatchScreensTests
{
    /// <summary>A press of the back key, let go in the next frame.</summary>
    private static void Escape(HudMatch m)
    {
        // One frame down and one frame up make two calls in a row count as two presses, not as one
        // held key.
        m.Host.Input.SetKey(Key.Escape, true);
        m.Host.Step(1);
        m.Host.Input.SetKey(Key.Escape, false);
        m.Host.Step(1);
    }

    /// <summary>
    /// Returns the first button whose object has the name, and throws with both names if there is
    /// none, so a renamed button fails here and not as a null later.
    /// </summary>
    private static Button ButtonIn(SceneObject screen, string name)
    {
        foreach (var b in screen.GetComponentsInChildren<Button>(true))
            if (b.SceneObject.Name == name) return b;
        throw new InvalidOperationException($"no button {name} in {screen.Name}");
    }

    // ---- the start-of-level scroll ----

    [Fact]
    public void Behind_the_scroll_the_battle_waits_and_its_button_starts_the_match_in_the_same_step()
    {
        // With closeScroll false the match is left standing behind its opening scroll.
        using var m = new HudMatch(closeScroll: false);
        var scroll = m.Hud.startOfGameScroll!;
        Assert.True(scroll.SceneObject.ActiveInHierarchy);
        Assert.Equal("The Grassland Stand", scroll.titleText!.text);
        Assert.Equal("Destroy the enemy statue", scroll.toWinText!.text);
        Assert.StartsWith("The enemy has raised a statue", scroll.descriptionText!.text);
        float time = Time.GameTime;
        m.Host.Step(30);
        Assert.Equal(time, Time.GameTime);
        Assert.False(m.Game.hasStarted);
        // Counted before the click, because the starting units join the team only when the match
        // starts.
        int units = m.Player.units.Count;

        EventSystem.Click(ButtonIn(scroll.SceneObject, "ToBattle"));

        Assert.False(scroll.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.True(m.Game.hasStarted);
        // No frame has run since the click, so the click itself must have closed the scroll, freed
        // time and spawned the units.
        Assert.Equal(units + Level.instance!.friendlyTeam.startingUnits.Count, m.Player.units.Count);
    }

    /// <summary>
    /// The rows cover one dot, a run of three dots that must go entirely, and a text without a dot
    /// that must stay whole.
    /// </summary>
    [Theory]
    [InlineData("Take the hill.", "Take the hill")]
    [InlineData("Hold on...", "Hold on")]
    [InlineData("No dot", "No dot")]
    public void The_objective_loses_its_trailing_full_stops(string translation, string shown)
    {
        using var m = new HudMatch(closeScroll: false);
        var table = Resources.LoadAsset<LanguageTable>("Text/English")!;
        // The level's toWin holds a term, not the text, so the sample goes into the language table
        // under a term of its own. The finally block takes it out again, as the loaded table may
        // be used by later tests.
        table.terms["test_objective"] = translation;
        try
        {
            Level.instance!.toWin = "test_objective";
            // Load is called again because the scroll was filled before toWin changed.
            m.Hud.startOfGameScroll!.Load();
            Assert.Equal(shown, m.Hud.startOfGameScroll.toWinText!.text);
        }
        finally { table.terms.Remove("test_objective"); }
    }

    // ---- the pause screen ----

    [Fact]
    public void The_pause_screen_holds_time_still_every_frame_until_it_is_resumed()
    {
        using var m = new HudMatch();
        EventSystem.Click(m.Hud.pauseButton!);
        Assert.True(m.Hud.pauseMenu!.ActiveInHierarchy);
        Assert.Equal(0f, Time.Scale);
        // Time set going by other code is stopped again by the next frame.
        Time.Scale = 1f;
        m.Host.Step(1);
        Assert.Equal(0f, Time.Scale);
        float time = Time.GameTime;
        m.Host.Step(20);
        Assert.Equal(time, Time.GameTime, 3);

        // The button's object carries the name of the method it calls, so renaming Resume changes
        // the name looked up here too.
        EventSystem.Click(ButtonIn(m.Hud.pauseMenu, nameof(PauseMenu.Resume)));

        Assert.False(m.Hud.pauseMenu.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void The_back_key_opens_and_closes_the_pause_screen_and_a_switched_off_pause_stays_shut()
    {
        using var m = new HudMatch();
        Escape(m);
        Assert.True(m.Hud.pauseMenu!.ActiveSelf);
        Escape(m);
        Assert.False(m.Hud.pauseMenu.ActiveSelf);
        Assert.Equal(1f, Time.Scale);

        // Set after the menu has opened and closed once, so the refusal below can come only from
        // this flag.
        m.Game.disablePauseMenu = true;
        EventSystem.Click(m.Hud.pauseButton!);
        Assert.False(m.Hud.pauseMenu.ActiveSelf);
    }

    /// <summary>
    /// Music and effects pass through their four on and off combinations.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 0, 0)]
    public void Opening_the_pause_screen_shows_the_stored_switches_and_changes_none(int music, int effects, int uiSize)
    {
        // The switches as a run finds them stored when it starts.
        using var m = new HudMatch(beforeLoad: () =>
        {
            Settings.SetInt(SoundSettingsData.MUSIC_KEY, music);
            Settings.SetInt(SoundSettingsData.EFFECTS_KEY, effects);
            Settings.SetInt(UserInterface.UI_SIZE_KEY, uiSize);
        });
        var menu = m.Hud.pauseMenu!.GetComponent<PauseMenu>()!;

        m.Game.OpenPauseMenu();

        Assert.Equal(music == 1, menu.toggleMusic!.isOn);
        Assert.Equal(effects == 1, menu.toggleSound!.isOn);
        Assert.Equal(uiSize == 1, menu.toggleUI!.isOn);
        // The fallback of -1 tells a missing key from a stored 0. Filling the toggles must not
        // write a changed value back.
        Assert.Equal(music, Settings.GetInt(SoundSettingsData.MUSIC_KEY, -1));
        Assert.Equal(effects, Settings.GetInt(SoundSettingsData.EFFECTS_KEY, -1));
        Assert.Equal(uiSize, Settings.GetInt(UserInterface.UI_SIZE_KEY, -1));
        Assert.False(menu.areyouSure!.ActiveSelf);
    }

    [Fact]
    public void The_switches_store_their_state_and_move_the_mixer_to_the_matching_snapshot()
    {
        using var m = new HudMatch();
        m.Game.OpenPauseMenu();
        var menu = m.Hud.pauseMenu!.GetComponent<PauseMenu>()!;
        var mixer = AudioSystem.Current.Mixer;

        // Music starts switched on, so one click turns it off and stores 0.
        EventSystem.Click(menu.toggleMusic!);
        Assert.Equal(0, Settings.GetInt(SoundSettingsData.MUSIC_KEY, -1));
        // The mixer names its new snapshot at once, while the gains are still on their way to it.
        Assert.Equal(SoundSettingsData.EFFECTS_WITH_NO_MUSIC, mixer.CurrentSnapshot);
        EventSystem.Click(menu.toggleSound!);
        Assert.Equal(0, Settings.GetInt(SoundSettingsData.EFFECTS_KEY, -1));
        Assert.Equal(SoundSettingsData.NO_MUSIC_NO_EFFECTS, mixer.CurrentSnapshot);
        // The move takes half a second of real time, paused as the game is.
        m.Host.Step(40);
        // Forty frames are about 0.67 seconds at 60 a second, past the half second the move takes,
        // so the gains must have reached zero exactly.
        Assert.Equal(0f, mixer.GetGain("Music"));
        Assert.Equal(0f, mixer.GetGain("UI"));

        EventSystem.Click(menu.toggleUI!);
        Assert.Equal(0, Settings.GetInt(UserInterface.UI_SIZE_KEY, -1));
        Assert.False(UserInterface.GetUISize());
    }

    [Theory]
    [InlineData(Level.GAME_TYPE.CAMPAIGN, "campaign")]
    [InlineData(Level.GAME_TYPE.TOURNAMENT, "tournament")]
    [InlineData(Level.GAME_TYPE.ENDLESS_DEADS, "endless")]
    public void The_pause_screen_shows_the_button_row_of_the_game_mode_only(Level.GAME_TYPE mode, string row)
    {
        using var m = new HudMatch();
        // A level object made just for its mode takes the place of the loaded level, and it must
        // be in place before the menu opens and picks its row.
        var level = EndingTestHost.Dormant<ModeLevel>("ModeLevel");
        level.mode = mode;
        Level.instance = level;
        var menu = m.Hud.pauseMenu!.GetComponent<PauseMenu>()!;

        m.Game.OpenPauseMenu();

        // The three comparisons also demand that the other rows are hidden: for "tournament" they
        // expect false, true, false.
        Assert.Equal(row == "campaign", menu.campaignMenu!.ActiveSelf);
        Assert.Equal(row == "tournament", menu.tournamentMenu!.ActiveSelf);
        Assert.Equal(row == "endless", menu.endlessDeadMenu!.ActiveSelf);
    }

    [Fact]
    public void Quit_asks_first_and_leaving_goes_to_the_map()
    {
        using var m = new HudMatch();
        m.Game.OpenPauseMenu();
        var menu = m.Hud.pauseMenu!.GetComponent<PauseMenu>()!;
        EventSystem.Click(ButtonIn(menu.campaignMenu!, nameof(PauseMenu.AskToLeave)));
        Assert.True(menu.areyouSure!.ActiveSelf);
        // Staying closes the question alone and leaves the pause screen open beneath it.
        EventSystem.Click(ButtonIn(menu.areyouSure, nameof(PauseMenu.StayInMatch)));
        Assert.False(menu.areyouSure.ActiveSelf);
        Assert.True(m.Hud.pauseMenu.ActiveSelf);

        // The question has to be opened again, since staying has just closed it.
        EventSystem.Click(ButtonIn(menu.campaignMenu!, nameof(PauseMenu.AskToLeave)));
        EventSystem.Click(ButtonIn(menu.areyouSure, nameof(PauseMenu.Quit)));
        Assert.True(m.Host.RunUntil(() => m.Host.Engine.Scenes.ActiveName == "Map", 600));
    }

    /// <summary>The colour the screen shows at a pixel: the frame's screen drawings laid over black in drawing order.</summary>
    private static Color ScreenColour(DrawList list, System.Numerics.Vector2 pixel)
    {
        var result = Color.Black;
        var order = list.Order();
        for (int k = 0; k < order.Length; k++)
        {
            // Later drawings go over earlier ones, so the loop must keep the list's drawing order.
            ref var c = ref list[order[k]];
            if (c.Space != DrawSpace.Screen || !FrameInspector.Covers(list, c, pixel, pixel)) continue;
            float a = Mathx.Clamp01(c.Color.A);
            // Blends by alpha: half-opaque white over black gives 0.5, and a second such layer
            // gives 0.5 + 0.5 × 0.5 = 0.75. An opaque drawing replaces what was there. Just the
            // drawing's own colour counts, not the content of a texture.
            result = new Color(c.Color.R * a + result.R * (1f - a), c.Color.G * a + result.G * (1f - a), c.Color.B * a + result.B * (1f - a), 1f);
        }
        return result;
    }

    // What the question covers does not show through it: the screen looks the same with the panel's title,
    // switches and buttons taken away from under it.
    [Fact]
    public void The_leave_question_covers_the_pause_panel_s_title_switches_and_buttons()
    {
        using var m = new HudMatch();
        m.Game.OpenPauseMenu();
        // Past the panel's pop-in.
        m.Host.Step(40);
        var menu = m.Hud.pauseMenu!.GetComponent<PauseMenu>()!;
        EventSystem.Click(ButtonIn(menu.campaignMenu!, nameof(PauseMenu.AskToLeave)));
        m.Host.Step(1);
        var area = menu.areyouSure!.GetComponent<RectTransform>()!.ScreenRect;
        var pixels = new List<System.Numerics.Vector2>();
        // Samples a grid six pixels apart, starting two pixels inside the edge: an area 60 wide
        // gives offsets 2, 8 and so on to 56, ten columns.
        for (float y = area.Y + 2f; y < area.YMax; y += 6f)
            for (float x = area.X + 2f; x < area.XMax; x += 6f)
                pixels.Add(new System.Numerics.Vector2(x, y));
        // ToList takes the colours now. A lazy query would run after the panel's parts are hidden,
        // and the test would compare that frame with itself.
        var asked = pixels.Select(p => ScreenColour(m.Host.Engine.Frame, p)).ToList();

        // The question's visible siblings are what it has to cover. The list is fixed before the
        // loop, because hiding a sibling changes the very condition that selects it.
        var under = menu.areyouSure.Parent!.Children.Where(c => c != menu.areyouSure && c.ActiveSelf).ToList();
        // Guards against an empty comparison: the button row must be among the parts about to be
        // hidden.
        Assert.Contains(menu.campaignMenu, under);
        foreach (var c in under) c.SetActive(false);
        // The frame has to be drawn again before the second sampling can differ from the first.
        m.Host.Step(1);

        int shown = 0;
        for (int i = 0; i < pixels.Count; i++)
        {
            var bare = ScreenColour(m.Host.Engine.Frame, pixels[i]);
            // The differences of the three channels are added up. The limit of 0.003 lies below
            // one step of an 8-bit channel, 1/255 or about 0.0039, and leaves room for rounding
            // alone.
            if (MathF.Abs(bare.R - asked[i].R) + MathF.Abs(bare.G - asked[i].G) + MathF.Abs(bare.B - asked[i].B) > 0.003f) shown++;
        }
        Assert.True(shown == 0, $"{shown} of {pixels.Count} points of the question show what lies under it");
    }

    [Fact]
    public void Escape_on_the_leave_question_answers_stay_and_then_resumes()
    {
        using var m = new HudMatch();
        m.Game.OpenPauseMenu();
        var menu = m.Hud.pauseMenu!.GetComponent<PauseMenu>()!;
        EventSystem.Click(ButtonIn(menu.campaignMenu!, nameof(PauseMenu.AskToLeave)));

        Escape(m);
        Assert.False(menu.areyouSure!.ActiveSelf);
        Assert.True(m.Hud.pauseMenu.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        // The first press answers the question and must neither leave the match nor resume it.
        Assert.Equal("Game", m.Host.Engine.Scenes.ActiveName);

        Escape(m);
        Assert.False(m.Hud.pauseMenu.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }

    // ---- the end of a match ----

    [Fact]
    public void A_lost_campaign_match_shows_the_defeat_screen_with_the_levels_tip_alone()
    {
        using var m = new HudMatch();
        m.Game.Lose();
        // The screen does not have to follow at once: it gets 3.5 seconds to appear.
        m.Host.RunFor(3.5f);

        var defeat = m.Hud.defeatScreen!;
        Assert.True(defeat.ActiveInHierarchy);
        Assert.Equal(Localization.Translate("level1_tip"), defeat.GetComponent<DefeatMenu>()!.description!.text);
        // The screens are children of the Hud, so its other children being off proves that the
        // defeat screen stands alone.
        foreach (var child in m.Hud.SceneObject.Children)
            if (child != defeat) Assert.False(child.ActiveSelf, child.Name);
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void A_won_campaign_match_shows_the_win_screen_with_its_time()
    {
        using var m = new HudMatch();
        m.Host.RunFor(2f);
        m.Game.Win();
        m.Host.RunFor(4.5f);

        var win = m.Hud.winScreen!;
        Assert.True(win.ActiveInHierarchy);
        var menu = win.GetComponent<WinMenu>()!;
        // The two runs add up to 6.5 seconds. The pattern takes 00:05 to 00:09, so the test does
        // not hang on the exact moment the clock is read.
        Assert.Matches("^00:0[5-9]$", menu.timeText!.text);
        Assert.True(menu.titleText!.SceneObject.ActiveSelf);
        Assert.True(menu.standardBackground!.ActiveSelf);
        Assert.False(m.Hud.unitBuildButtons[0].SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_tournament_the_defeat_screen_quotes_the_winner(bool hasLines)
    {
        using var m = new HudMatch();
        var persona = EndingTestHost.Dormant<Personality>("Persona");
        if (hasLines) persona.aiWon = new List<string> { "Too slow!", "Better luck next time." };
        Level.instance!.personality = persona;
        var menu = m.Hud.defeatScreen!.GetComponent<DefeatMenu>()!;
        // A marker that shows whether the screen wrote a text at all: without lines to quote it
        // must survive.
        menu.description!.text = "before";
        CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);

        // Showing the screen fills in its text, so the personality and the tournament save slot
        // have to be set first.
        m.Hud.defeatScreen.SetActive(true);

        // Any one of the lines will do, as the test does not fix which is picked.
        if (hasLines) Assert.Contains(menu.description.text, persona.aiWon);
        else Assert.Equal("before", menu.description.text);
    }

    /// <summary>
    /// Level 4 leads to the unlock popup in the campaign but not in the tournament, and campaign
    /// level 3 goes straight to the map, so both mode and level decide.
    /// </summary>
    [Theory]
    [InlineData(Level.GAME_TYPE.CAMPAIGN, 4, "unlock")]
    [InlineData(Level.GAME_TYPE.CAMPAIGN, 3, "Map")]
    [InlineData(Level.GAME_TYPE.TOURNAMENT, 4, "Tournament")]
    public void The_win_screens_button_announces_new_units_or_leaves(Level.GAME_TYPE mode, int level, string next)
    {
        using var m = new HudMatch();
        // An empty scene under this name gives the tournament case somewhere to arrive.
        m.Host.Engine.Scenes.Register("Tournament", () => { });
        var modeLevel = EndingTestHost.Dormant<ModeLevel>("ModeLevel");
        modeLevel.mode = mode;
        Level.instance = modeLevel;
        CampaignData.level = level;
        m.Hud.winScreen!.SetActive(true);

        EventSystem.Click(ButtonIn(m.Hud.winScreen, "Continue"));

        if (next == "unlock")
        {
            Assert.True(m.Hud.unitUnlockedMenu!.ActiveSelf);
            // The popup replaces the win screen instead of opening over it.
            Assert.False(m.Hud.winScreen.ActiveSelf);
            var popup = m.Hud.unitUnlockedMenu.GetComponent<UnitUnlocked>()!;
            Assert.All(popup.unlockedZurarozuvuStuff, o => Assert.True(o.ActiveSelf));
        }
        else Assert.True(m.Host.RunUntil(() => m.Host.Engine.Scenes.ActiveName == next, 600));
    }

    // ---- the unit-unlocked popup ----

    [Fact]
    public void The_unlock_popup_steps_through_its_queue_then_leaves_the_match()
    {
        using var m = new HudMatch();
        using var logs = new Log.Capture();
        // The queue goes from two entries to one when the popup is shown, and to none at the first
        // Close. Units come out in the order they were added.
        UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.ARCHER);
        UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.CASTLE_ARCHER);
        Assert.True(logs.Contains("Unlock unit: CASTLE_ARCHER"));
        var screen = m.Hud.unitUnlockedMenu!;
        var popup = screen.GetComponent<UnitUnlocked>()!;

        screen.SetActive(true);
        Assert.All(popup.unlockedArcherStuff, o => Assert.True(o.ActiveSelf));
        Assert.All(popup.unlockedCastleArcherStuff, o => Assert.False(o.ActiveSelf));
        Assert.Single(UnitUnlocked.unitsToUnlock);

        EventSystem.Click(ButtonIn(screen, "Close"));
        Assert.True(screen.ActiveSelf);
        Assert.All(popup.unlockedArcherStuff, o => Assert.False(o.ActiveSelf));
        Assert.All(popup.unlockedCastleArcherStuff, o => Assert.True(o.ActiveSelf));
        Assert.Empty(UnitUnlocked.unitsToUnlock);
        // An empty queue alone does not end the match: the castle archer is still on show and
        // needs its own Close.
        Assert.Equal("Game", m.Host.Engine.Scenes.ActiveName);

        EventSystem.Click(ButtonIn(screen, "Close"));
        Assert.True(logs.Contains("Check for more to unlock"));
        Assert.True(m.Host.RunUntil(() => m.Host.Engine.Scenes.ActiveName == "Map", 600));
    }

    [Fact]
    public void Showing_the_unlock_popup_with_nothing_queued_hides_it_at_once()
    {
        using var m = new HudMatch();
        using var logs = new Log.Capture();
        m.Hud.unitUnlockedMenu!.SetActive(true);
        // Checked without a frame in between: the popup switches itself off while it is being
        // switched on.
        Assert.False(m.Hud.unitUnlockedMenu.ActiveSelf);
        Assert.True(logs.Contains("Nothing to unlock so disable"));
    }

    // ---- the interface as built ----

    [Fact]
    public void Every_call_the_interface_binds_resolves_and_the_gem_effect_finds_its_targets()
    {
        // Needs no match: the template is built on a bare host and examined as it stands.
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        var template = HudBuilder.BuildTemplate();
        // CheckTree returns the bindings that fail to resolve, so an empty result is the pass.
        Assert.Empty(InterfaceEventBase.CheckTree(template));
        var hud = template.GetComponent<Hud>()!;
        var win = hud.winScreen!.GetComponent<WinMenu>()!;
        Assert.Equal("gemsText", win.gemsText!.SceneObject.Tag);
        Assert.Equal("gemsLandingPad", win.gemLandingPad!.Tag);
        // Buttons are looked up by a unit type's index in BuildButtonTypes, so the two lists must
        // have equal length.
        Assert.Equal(Hud.BuildButtonTypes.Length, hud.unitBuildButtons.Count);
        // The screens are direct children, so that the end of a match can hide everything else and show one.
        foreach (var screen in new[] { hud.pauseMenu, hud.winScreen, hud.defeatScreen, hud.unitUnlockedMenu, hud.zeredudOvezaDefeatScreen })
            Assert.Same(template, screen!.Parent);
    }
}
