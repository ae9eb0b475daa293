/*
 * Plays the game in its window from the title cover through the main menu and the scenes it leads
 * to, and checks what the screen shows. MenuSpots first builds the scenes headless at a given size
 * and records points and boxes on their widgets. The fixture's constructor then clicks those
 * points, compares captured pixels with expected colours and keeps each outcome in a field. The
 * tests only assert those fields. Each step starts from the screen the one before left, so the
 * order matters; where a needed screen does not come, Problem is set and that play ends.
 */
using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// Where the main menu's, the guide's and the credits' widgets lie in a window of a size (pixels from the top
/// left), as their layouts put them: each scene is built headless on a screen of that size and measured.
/// </summary>
public sealed class MenuSpots
{
    /// <summary>
    /// Height must be set before any Add, which needs it to turn y upside down.
    /// </summary>
    public int Width, Height;
    public readonly Dictionary<string, (int X, int Y)> At = new();
    /// <summary>
    /// Corners are in window pixels with Y0 above Y1, and both ends belong to the box, as the
    /// counting loops run to X1 and Y1 inclusive.
    /// </summary>
    public readonly Dictionary<string, (int X0, int Y0, int X1, int Y1)> Box = new();

    /// <summary>
    /// A misspelt name throws with that name in the message, rather than giving (0, 0), which would
    /// click a corner and look like a dead button.
    /// </summary>
    public (int X, int Y) this[string name] => At.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException("no spot " + name);

    /// <summary>
    /// Opens each panel by calling the menu's own objects, lets the host run a moment, then reads
    /// the rectangles. Each panel is closed again before the next one is measured.
    /// </summary>
    public static MenuSpots Measure(int width, int height)
    {
        // The screen size is static state, so it is set before the host is built and the scenes
        // laid out, and put back in the finally block even when a widget is missing.
        Screen.Set(width, height, 96f);
        var spots = new MenuSpots { Width = width, Height = height };
        try
        {
            using var host = new HeadlessHost();
            GameBoot.Register(host.Engine);
            host.LoadScene(MainMenu.SCENE);
            host.RunFor(2.5f);
            // A point on a button's face, away from its label and icon.
            foreach (var name in new[] { "Play", "Tournament", "Guide", "Achievements", "Leaderboards", "Credits", "Language" })
                spots.Add(name, Button(name), 0.5f, 0.5f).Add(name + "Face", Button(name), 0.97f, 0.25f);
            foreach (var name in new[] { "Store", "Gems", "Skins", "Chests" }) spots.Add(name, Button(name), 0.5f, 0.6f);
            // The box leaves out a fifth of the button at each side and a tenth at top and bottom,
            // so comparing two languages looks at the label more than at the edges.
            spots.Add("PlayLabel", Button("Play"), 0.2f, 0.1f, 0.8f, 0.9f);
            var music = SceneObject.FindFirst<MainMenu>()!.musicToggle!;
            spots.Add("Music", music, 0.4f, 0.5f).Add("MusicCheck", music.SceneObject.FindChild("Switch")!.GetComponent<RectTransform>()!, 0f, 0f, 1f, 1f);
            var notice = SceneObject.FindFirst<NotInGameYetNotice>(true)!;
            notice.Show(NotInGameYetNotice.STORE_TERM);
            host.RunFor(1f);
            spots.Add("NoticeOk", notice.panel!.FindByPath("Panel/Fill/Ok")!.GetComponent<RectTransform>()!, 0.5f, 0.2f);
            spots.Add("NoticeFace", notice.panel.FindByPath("Panel/Fill")!.GetComponent<RectTransform>()!, 0.04f, 0.5f);
            notice.Close();
            SceneObject.FindFirst<MainMenu>()!.areYouSureForTournamentMenu!.SetActive(true);
            host.RunFor(1f);
            spots.Add("Cancel", Button("Cancel"), 0.5f, 0.2f).Add("Continue", Button("Continue"), 0.5f, 0.2f);
            SceneObject.FindFirst<MainMenu>()!.areYouSureForTournamentMenu!.SetActive(false);
            var languages = SceneObject.FindFirst<LanguageSelectMenu>(true)!;
            languages.Show();
            host.RunFor(1f);
            // Single throws when there is no German card or more than one, so a changed language
            // list stops the measuring here.
            var german = languages.Cards().Single(c => c.languageIdentifier == "German");
            spots.Add("German", german, 0.5f, 0.5f).Add("GermanFace", german, 0.75f, 0.2f);
            spots.Add("GermanMark", german.selectedImage!.GetComponent<RectTransform>()!, 0f, 0f, 1f, 1f);
            spots.Add("LanguageClose", Button("Close"), 0.5f, 0.5f).Add("LanguageCloseDisc", Button("Close"), 0.5f, 0.2f);
            languages.Hide();
            SceneObject.FindFirst<MainMenu>()!.PlayMenuButton();
            host.RunFor(1f);
            foreach (var name in new[] { "Campaign", "Endless", "TournamentCard" }) spots.Add(name, Button(name), 0.5f, 0.5f).Add(name + "Face", Button(name), 0.5f, 0.04f);
            spots.Add("Back", Button("Back"), 0.5f, 0.2f);

            host.LoadScene(GameGuide.SCENE);
            host.RunFor(1.5f);
            spots.Add("GuideBack", Button("Back"), 0.5f, 0.2f).Add("Next", Button("Next"), 0.5f, 0.5f).Add("CreditsTab", Button("CreditsTab"), 0.5f, 0.2f);
            spots.Add("CreditsTabFace", Button("CreditsTab"), 0.96f, 0.25f);
            // The whole button is boxed instead of one point, because the second guide page is
            // recognised by counting arrow-coloured pixels in it.
            spots.Add("Previous", Button("Previous"), 0f, 0f, 1f, 1f);
            spots.Add("Board", SceneObject.FindFirst<GameGuide>()!.defaultPanel!.Parent!.GetComponent<RectTransform>()!, 0.03f, 0.97f);
            host.LoadScene(Credits.SCENE);
            host.RunFor(1.5f);
            spots.Add("CreditsBack", Button("Back"), 0.5f, 0.2f).Add("Community", Button("Community"), 0.5f, 0.2f).Add("Privacy", Button("Privacy"), 0.96f, 0.25f);
            var makers = SceneObject.FindFirst<InfoPages>()!.pages[0].FindChild("Icon")!;
            spots.Add("CreditsIcon", makers.GetComponent<RectTransform>()!, 0.35f, 0.6f);
        }
        finally { Screen.Set(WindowHost.StartWidth, WindowHost.StartHeight, 96f); }
        return spots;
    }

    /// <summary>
    /// Takes the first button with that name in the scene loaded now. Names such as "Back" occur in
    /// several scenes, so the right scene must be loaded before the call.
    /// </summary>
    private static Button Button(string name) =>
        SceneObject.FindAll<Button>(true).Find(b => b.SceneObject.Name == name) ?? throw new InvalidOperationException("no button " + name);

    /// <summary>
    /// Fractions run from the left and from the bottom of the widget, while window pixels count
    /// from the top, hence the flip. With Height 768 and a rectangle at (100, 50) of 200 × 40, the
    /// fractions 0.5 and 0.2 give x = 200 and y = 767 - 58 = 709.
    /// </summary>
    private MenuSpots Add(string name, Component widget, float fx, float fy)
    {
        var r = (widget as RectTransform ?? widget.SceneObject.GetComponent<RectTransform>()!).ScreenRect;
        At[name] = ((int)(r.X + r.Width * fx), Height - 1 - (int)(r.Y + r.Height * fy));
        return this;
    }

    /// <summary>
    /// The upper fraction fy1 gives the smaller pixel row, so it fills Y0. For a rectangle with Y
    /// 50 and height 40 in a window 768 high, fractions 0 to 1 give rows 677 to 717.
    /// </summary>
    private MenuSpots Add(string name, Component widget, float fx0, float fy0, float fx1, float fy1)
    {
        var r = (widget as RectTransform ?? widget.SceneObject.GetComponent<RectTransform>()!).ScreenRect;
        Box[name] = ((int)(r.X + r.Width * fx0), Height - 1 - (int)(r.Y + r.Height * fy1), (int)(r.X + r.Width * fx1), Height - 1 - (int)(r.Y + r.Height * fy0));
        return this;
    }

    public override string ToString() => string.Join(", ", At.Select(kv => $"{kv.Key} {kv.Value}"));
}

/// <summary>
/// A new player's first look at the game in the real window: started with no arguments on a fresh data folder,
/// the title cover shows, then the main menu. The player opens the play panel and the campaign and comes back;
/// pages through the guide, reaches the credits and asks for the community, goes back twice; tries every other
/// button (each opens its scene or says that it is not in the game yet); switches the language to German; turns
/// the music off; and drags the window to 1024 × 768. A second start on the same folder finds the music still off
/// and the menu in German. Each step waits for what it needs to see; the checks look at what was seen.
/// </summary>
public sealed class MainMenuWindowFixture : WindowPlay
{
    public const string MenuGreen = "#4E8A3A", Gold = "#C9A54A", WoodDark = "#2E2118", Check = "#9BE07A", Arrow = "#F2C230";

    /// <summary>
    /// Spots belongs to the starting window size and Small to 1024 × 768. A point from one must not
    /// be used on a capture of the other, since the layout moves the widgets.
    /// </summary>
    public MenuSpots Spots { get; }
    public MenuSpots Small { get; }
    /// <summary>
    /// All start false, so when the play stops early the steps it never reached fail their tests
    /// too; the first line of Log then names the real cause.
    /// </summary>
    public bool CoverShown, MenuShown, PlayPanelShown, CampaignShown, BackOnMenu, GuideShown, NextPage, CreditsShown,
        CommunityTold, BackToGuide, BackToMenu, GermanShown, MusicOff, Resized, SecondStartMusicOff, SecondStartGerman;
    /// <summary>
    /// Filled as the buttons are tried. A button never reached has no entry, which its test reads
    /// as false.
    /// </summary>
    public readonly Dictionary<string, bool> Buttons = new();
    public int LabelChange;
    public Grab? Wide, Narrow, German;
    private readonly List<(string Name, Grab Shot)> shots = new();

    /// <summary>
    /// Measuring comes first, in the test process, because each click and colour check below needs
    /// a spot. A return inside a script leaves only that script, so the pictures are still written
    /// at the end.
    /// </summary>
    public MainMenuWindowFixture() : base("mainmenu")
    {
        Spots = MenuSpots.Measure(WindowHost.StartWidth, WindowHost.StartHeight);
        Small = MenuSpots.Measure(1024, 768);
        var campaign = CampaignSpots.Measure();
        var achievements = AchievementsSpots.Measure();
        Grab? english = null;

        Play(Array.Empty<string>(), (x, window) =>
        {
            Grab shot() => Shot(x, window);
            bool near(Grab g, (int X, int Y) p, string hex, int tolerance = 16) => g.IsNear(p.X, p.Y, hex, tolerance);
            // Waits without touching anything and keeps the last capture even when the time ran
            // out. Callers therefore put the returned picture to the same check again instead of
            // taking it as a success.
            Grab see(string name, Func<Grab, bool> done, double seconds)
            {
                var g = Wait(shot, done, seconds, 100);
                shots.Add((name, g));
                return g;
            }
            // Like a hand: once the screen has settled, click, and click again when nothing came of it.
            Grab press((int X, int Y) p, string next, Func<Grab, bool> done, double seconds = 8, int attempts = 3)
            {
                Thread.Sleep(500);
                Grab g = shot();
                // No click is made when the awaited state is already there, so done must be false
                // before the step for the click to be tested. With the defaults, a button that
                // does nothing costs about 3 × 8 = 24 s.
                for (int attempt = 0; attempt < attempts && !done(g); attempt++)
                {
                    x.Click(window, p.X, p.Y);
                    g = Wait(shot, done, seconds, 100);
                }
                shots.Add((next, g));
                return g;
            }

            // Two buttons of different colours must match, so one green patch elsewhere is not
            // taken for the menu.
            bool menu(Grab g) => near(g, Spots["PlayFace"], MenuGreen) && near(g, Spots["GuideFace"], "#4A3526", 20);
            bool cover(Grab g) => !menu(g) && g.IsNear(Spots.Width / 2, 40, "#1C1F33", 40);
            // Waiting for either screen keeps a missed cover from using up the 90 s. If the menu
            // is seen first, cover is false for that picture and CoverShown stays false.
            CoverShown = cover(see("cover", g => cover(g) || menu(g), 90));
            MenuShown = menu(see("menu", menu, 30));
            if (!MenuShown) { Problem = "the main menu never showed"; return; }
            // The picture just added by see is the English menu, kept as the base for measuring
            // how far the labels change in German.
            english = Wide = shots[^1].Shot;

            // Play, the campaign, and back to the main menu.
            bool playPanel(Grab g) => near(g, Spots["CampaignFace"], WoodDark) && near(g, Spots["TournamentCardFace"], WoodDark);
            PlayPanelShown = playPanel(press(Spots["Play"], "play-panel", playPanel));
            if (!PlayPanelShown) { Problem = "the play panel never came"; return; }
            bool campaignMenu(Grab g) => near(g, campaign.NormalBadge, "#4E8A3A", 14);
            CampaignShown = campaignMenu(press(Spots["Campaign"], "campaign", campaignMenu, 20));
            if (!CampaignShown) { Problem = "the campaign menu never showed"; return; }
            // The key is sent only once, unlike a click in press, so the campaign menu first gets
            // the same half second to settle.
            Thread.Sleep(500);
            x.TapKey(X11Session.Escape);
            BackOnMenu = menu(see("back", menu, 30));
            if (!BackOnMenu) { Problem = "the campaign menu's back key did not lead to the main menu"; return; }

            // The guide, its next page, the credits; the community, and back twice.
            int gold(Grab g, (int X0, int Y0, int X1, int Y1) box)
            {
                int n = 0;
                for (int py = box.Y0; py <= box.Y1; py++)
                    for (int px = box.X0; px <= box.X1; px++)
                        if (g.IsNear(px, py, Arrow, 30)) n++;
                return n;
            }
            bool guide(Grab g) => near(g, Spots["Board"], WoodDark, 20) && near(g, Spots["GuideBack"], "#6B5440", 30) && near(g, Spots["CreditsTabFace"], "#6B5440", 12);
            GuideShown = guide(press(Spots["Guide"], "guide", guide, 20));
            if (!GuideShown) { Problem = "the guide never showed"; return; }
            // The first page does not show this arrow, so more than 40 pixels of its colour in the
            // box mean that the page has turned.
            bool second(Grab g) => gold(g, Spots.Box["Previous"]) > 40;
            // A failure here does not end the play, as the credits tab is pressed next whichever
            // page is open.
            NextPage = second(press(Spots["Next"], "guide-page-2", second));
            // The credits have two buttons where the guide has three tabs.
            bool credits(Grab g) => near(g, Spots["Privacy"], "#4A3526", 20) && near(g, Spots["CreditsIcon"], "#EAD9B0", 20);
            CreditsShown = credits(press(Spots["CreditsTab"], "credits", credits, 20));
            if (!CreditsShown) { Problem = "the credits never showed"; return; }
            bool notice(Grab g) => near(g, Spots["NoticeOk"], MenuGreen, 30) && near(g, Spots["NoticeFace"], WoodDark, 20);
            CommunityTold = notice(press(Spots["Community"], "community", notice));
            // The notice must be gone before the next button is tried; notice would otherwise
            // already be true and press would not click at all.
            press(Spots["NoticeOk"], "community-closed", g => !notice(g));
            BackToGuide = guide(press(Spots["CreditsBack"], "back-to-guide", guide, 20));
            BackToMenu = menu(press(Spots["GuideBack"], "back-to-menu", menu, 20));
            if (!BackToMenu) { Problem = "the guide's back button did not lead to the main menu"; return; }

            // Every other button: its scene, or the notice that says it is not in the game yet.
            bool confirmation(Grab g) => near(g, Spots["Continue"], MenuGreen, 30) && near(g, Spots["Cancel"], "#6B5440", 30);
            Buttons["Tournament"] = confirmation(press(Spots["Tournament"], "tournament", confirmation));
            // Cancelling returns to the menu without entering the tournament, so the next button
            // can be tried from there.
            press(Spots["Cancel"], "tournament-cancelled", g => !confirmation(g));
            bool achievementsShown(Grab g) => near(g, achievements.Cards[0].Frame, Gold, 12);
            Buttons["Achievements"] = achievementsShown(press(Spots["Achievements"], "achievements", achievementsShown, 20));
            press(achievements.Back, "achievements-back", menu, 20);
            foreach (var name in new[] { "Leaderboards", "Store", "Gems", "Skins", "Chests" })
            {
                // These five answer with the same notice, so closing it after each is what ties
                // the next notice to the next button. Left open, it would make Store pass on the
                // answer to Leaderboards.
                Buttons[name] = notice(press(Spots[name], name.ToLowerInvariant(), notice));
                press(Spots["NoticeOk"], name.ToLowerInvariant() + "-closed", g => !notice(g));
            }
            // Endless and the tournament card lie on the play panel, which has to be opened again
            // first.
            press(Spots["Play"], "play-panel-again", playPanel);
            Buttons["Endless"] = notice(press(Spots["Endless"], "endless", notice));
            press(Spots["NoticeOk"], "endless-closed", g => !notice(g));
            Buttons["TournamentCard"] = confirmation(press(Spots["TournamentCard"], "tournament-card", confirmation));
            press(Spots["Cancel"], "tournament-card-cancelled", g => !confirmation(g));
            press(Spots["Back"], "play-panel-back", menu);

            // German: every label changes at once.
            bool languageMenu(Grab g) => near(g, Spots["GermanFace"], "#4A3526", 20) && near(g, Spots["LanguageCloseDisc"], "#C23B30", 40);
            int green(Grab g, (int X0, int Y0, int X1, int Y1) b)
            {
                int n = 0;
                for (int py = b.Y0; py <= b.Y1; py++)
                    for (int px = b.X0; px <= b.X1; px++)
                        if (g.IsNear(px, py, Check, 30)) n++;
                return n;
            }
            press(Spots["Language"], "language", languageMenu);
            // The mark on the card is the sign that the choice was taken, so the menu is closed
            // only after it has been waited for.
            press(Spots["German"], "german-marked", g => green(g, Spots.Box["GermanMark"]) > 20);
            var box = Spots.Box["PlayLabel"];
            // The menu must have closed and the label must differ by more than 150 from the
            // English one. Waiting only for the closing could catch a picture with the old text.
            press(Spots["LanguageClose"], "german", g => !languageMenu(g) && english!.Differences(g, box.X0, box.Y0, box.X1, box.Y1) > 150);
            German = shots[^1].Shot;
            LabelChange = english!.Differences(German, box.X0, box.Y0, box.X1, box.Y1);
            GermanShown = LabelChange > 150 && menu(German);

            // The music off: the check mark goes.
            int checks(Grab g) => green(g, Spots.Box["MusicCheck"]);
            // The mark must be gone now and have had more than 30 pixels in the German picture
            // taken before. Without the second half, a box lying in the wrong place would count as
            // music turned off.
            MusicOff = checks(press(Spots["Music"], "music-off", g => checks(g) == 0)) == 0 && checks(German) > 30;

            // Dragged to 1024 × 768, the menu lays itself out again.
            bool small(Grab g) => g.Width == 1024 && g.IsNear(Small["PlayFace"].X, Small["PlayFace"].Y, MenuGreen, 16) && g.IsNear(Small["GuideFace"].X, Small["GuideFace"].Y, "#4A3526", 20);
            x.Resize(window, 1024, 768);
            Narrow = Wait(() => x.Capture(window, 1024, 768), small, 20, 200);
            shots.Add(("menu-1024x768", Narrow));
            Resized = small(Narrow);
        });

        // A second start on the same folder: the choices held.
        if (Problem.Length == 0)
            Play(Array.Empty<string>(), (x, window) =>
            {
                bool menu(Grab g) => g.IsNear(Spots["PlayFace"].X, Spots["PlayFace"].Y, MenuGreen, 16);
                var g = Wait(() => Shot(x, window), menu, 90, 100);
                shots.Add(("second-start", g));
                var b = Spots.Box["MusicCheck"];
                int green = 0;
                for (int py = b.Y0; py <= b.Y1; py++)
                    for (int px = b.X0; px <= b.X1; px++)
                        if (g.IsNear(px, py, Check, 30)) green++;
                // Without menu(g), a cover or an empty window would also have no check-coloured
                // pixels and would pass as music off.
                SecondStartMusicOff = menu(g) && green == 0;
                var box = Spots.Box["PlayLabel"];
                // The label is compared with the German picture of the first start. Fewer than 60
                // differences count as the same text, well below the 150 that mark a change of
                // language.
                SecondStartGerman = menu(g) && German != null && German.Differences(g, box.X0, box.Y0, box.X1, box.Y1) < 60;
            });
        KeepShots();
    }

    /// <summary>
    /// Does nothing unless the variable names a folder. The number keeps the files in the order of
    /// play, so the first is mainmenu-00-cover.ppm.
    /// </summary>
    private void KeepShots()
    {
        var keep = Environment.GetEnvironmentVariable("STATUEFALL_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        for (int i = 0; i < shots.Count; i++) shots[i].Shot.Save(Path.Combine(keep, $"mainmenu-{i:00}-{shots[i].Name}.ppm"));
    }

    /// <summary>
    /// The problem comes first because it usually explains the failed checks after it; the button
    /// results, label change, measured points and program output follow.
    /// </summary>
    public override string Log => Problem + "\n" + string.Join(", ", Buttons.Select(b => $"{b.Key} {b.Value}")) + $"\nlabel change {LabelChange}\n" + Spots + "\n" + ProgramLog;
}

/// <summary>
/// xUnit builds the fixture once and hands it to each test here, so the long play is not repeated
/// and the tests may run in any order.
/// </summary>
public sealed class MainMenuWindowTests : IClassFixture<MainMenuWindowFixture>
{
    private readonly MainMenuWindowFixture run;

    public MainMenuWindowTests(MainMenuWindowFixture run) => this.run = run;

    [Fact]
    public void Started_with_no_arguments_the_game_shows_its_cover_then_the_main_menu()
    {
        Assert.True(run.CoverShown, "no title cover\n" + run.Log);
        Assert.True(run.MenuShown, "no main menu\n" + run.Log);
    }

    [Fact]
    public void Play_opens_the_play_panel_and_the_campaign_and_its_back_key_returns_to_the_main_menu()
    {
        Assert.True(run.PlayPanelShown, run.Log);
        Assert.True(run.CampaignShown, run.Log);
        Assert.True(run.BackOnMenu, run.Log);
    }

    [Fact]
    public void The_guide_pages_on_and_leads_to_the_credits_and_back()
    {
        Assert.True(run.GuideShown, run.Log);
        Assert.True(run.NextPage, "the next page showed no arrow back\n" + run.Log);
        Assert.True(run.CreditsShown, run.Log);
        Assert.True(run.CommunityTold, "the community button said nothing\n" + run.Log);
        Assert.True(run.BackToGuide, run.Log);
        Assert.True(run.BackToMenu, run.Log);
    }

    [Fact]
    public void Every_other_button_opens_its_scene_or_tells_that_it_is_not_in_the_game_yet()
    {
        // GetValueOrDefault turns a button that was never tried into a failure with the log,
        // instead of a missing-key error without it.
        foreach (var name in new[] { "Tournament", "Achievements", "Leaderboards", "Store", "Gems", "Skins", "Chests", "Endless", "TournamentCard" })
            Assert.True(run.Buttons.GetValueOrDefault(name), name + " showed nothing\n" + run.Log);
    }

    [Fact]
    public void German_changes_the_texts_the_music_switch_holds_and_both_survive_a_restart()
    {
        Assert.True(run.GermanShown, "the labels did not change\n" + run.Log);
        Assert.True(run.MusicOff, "the music switch did not turn off\n" + run.Log);
        Assert.True(run.SecondStartMusicOff, "the music was on again after a restart\n" + run.Log);
        Assert.True(run.SecondStartGerman, "the second start was not in German\n" + run.Log);
    }

    [Fact]
    public void The_menu_follows_the_window_to_1024_by_768()
    {
        Assert.True(run.Resized, "the menu did not lay itself out for 1024 × 768\n" + run.Log);
    }
}
