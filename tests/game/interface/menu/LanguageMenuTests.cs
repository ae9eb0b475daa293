/*
 * Tests the language menu and its cards, the stored language setting and the component that swaps
 * an English object for an alternate one. Some tests build a small menu by hand with the Menu
 * helper; others open the main menu scene through a MenuHost and press its buttons. The current
 * language is static state in Localization, backed by a value in Settings, so Dispose resets it
 * after every test. Frames pass only when a test steps or runs the host, so a check made without a
 * step proves that the effect is immediate.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Menus;

public sealed class LanguageMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so no test shares a host, a log
    /// capture or the service fakes with another.
    /// </summary>
    private readonly MenuHost t = new();

    public void Dispose()
    {
        // A test that chose German would otherwise hand it on to the next one. The reset runs
        // while the host is still alive.
        Localization.Reset();
        t.Dispose();
    }

    /// <summary>A menu laid out with some cards, holding a list of languages; switched on so that it builds its cards.</summary>
    private static LanguageSelectMenu Menu(int cards, IEnumerable<(string id, string label)> flags)
    {
        var root = new SceneObject("LanguageMenu");
        // The root is off while the menu is put together, so that the component does not start
        // with its flags, cards and panel still unset.
        root.SetActive(false);
        var menu = root.AddComponent<LanguageSelectMenu>();
        foreach (var (id, label) in flags) menu.flags.Add(new LanguageSelectMenu.LanguageData(id, label));
        var holder = new SceneObject("Cards", root);
        menu.cards = holder;
        for (int i = 0; i < cards; i++)
        {
            // Label and mark are child objects, while the button sits on the card itself. With
            // fewer cards than languages, the menu has to supply the others.
            var card = new SceneObject("Card" + i, holder).AddComponent<LanguageCard>();
            card.label = new SceneObject("Label", card.SceneObject).AddComponent<Text>();
            card.selectedImage = new SceneObject("Selected", card.SceneObject);
            card.button = card.SceneObject.AddComponent<Button>();
        }
        var panel = new SceneObject("Panel", root);
        menu.panel = panel;
        root.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Languages(3) gives English, then Language1 with "Label 1" and Language2 with "Label 2".
    /// English comes first because the tests expect the mark on card 0.
    /// </summary>
    private static IEnumerable<(string, string)> Languages(int n) =>
        Enumerable.Range(0, n).Select(i => i == 0 ? ("English", "English") : ("Language" + i, "Label " + i));

    /// <summary>
    /// The total is the larger of the two inputs: 12 languages on 1 card end as 12 cards, while 3
    /// languages on 5 cards leave 5, of which 2 are hidden.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 12, 0)]
    [InlineData(3, 5, 3, 2)]
    [InlineData(2, 2, 2, 0)]
    public void The_menu_makes_a_card_per_language_from_the_first_and_hides_the_rest(int entries, int laidOut, int shown, int hidden)
    {
        var menu = Menu(laidOut, Languages(entries));
        t.Host.Step();
        var cards = menu.Cards();
        Assert.Equal(shown + hidden, cards.Count);
        Assert.Equal(shown, cards.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal(hidden, cards.Count(c => !c.SceneObject.ActiveSelf));
        // Runs over the languages, not the cards, since what a hidden spare card contains does not
        // matter.
        for (int i = 0; i < entries; i++)
        {
            Assert.Equal(menu.flags[i].language, cards[i].label!.text);
            Assert.Equal(menu.flags[i].languageIdentifier, cards[i].languageIdentifier);
            // No other language has been chosen, so English is current and only card 0 may carry
            // the mark.
            Assert.Equal(i == 0, cards[i].selectedImage!.ActiveSelf);
        }
        Assert.False(menu.IsShown, "the menu hides itself once its cards are built");
    }

    [Fact]
    public void A_menu_without_a_card_says_so_and_makes_none()
    {
        // No frame is stepped in this test, so the error has to be logged without waiting for one.
        var menu = Menu(0, Languages(3));
        Assert.Empty(menu.Cards());
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no card"));
    }

    [Fact]
    public void The_main_menu_offers_every_shipped_language_in_its_own_language_english_first()
    {
        t.Open(MainMenu.SCENE);
        var menu = MenuHost.Find<LanguageSelectMenu>();
        var shipped = Localization.Languages();
        Assert.True(shipped.Count >= 2, "a second language ships with the game");
        Assert.Equal("English", menu.flags[0].languageIdentifier);
        // The sort key puts English ahead of the rest, which follow in ordinal order of their
        // names. Equal compares position by position, so a right set in the wrong order fails.
        Assert.Equal(shipped.OrderBy(n => n == "English" ? "" : n, StringComparer.Ordinal), menu.flags.Select(f => f.languageIdentifier));
        Assert.Contains(menu.flags, f => f.languageIdentifier == "German" && f.language == "Deutsch");
        // ActiveSelf is the card's own switch, so the cards count even while the menu around them
        // is hidden.
        Assert.Equal(shipped.Count, menu.Cards().Count(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_tap_on_a_card_switches_every_text_at_once_moves_the_mark_and_is_kept()
    {
        t.Open(MainMenu.SCENE);
        var menu = MenuHost.Find<LanguageSelectMenu>();
        // The text component is fetched once and read again after each press, which shows that the
        // open scene is translated in place and not by loading it again.
        var play = MenuHost.ButtonNamed("Play").SceneObject.GetComponentInChildren<Text>()!;
        Assert.Equal("Play", play.text);
        MenuHost.Press("Language");
        var german = menu.Cards().Single(c => c.languageIdentifier == "German");
        var english = menu.Cards().Single(c => c.languageIdentifier == "English");
        Assert.True(english.selectedImage!.ActiveSelf);

        // No frame runs between this press and the checks, so texts, mark and stored setting must
        // all have changed by the time Press returns.
        german.button!.Press();
        Assert.Equal("Spielen", play.text);
        // This compares the button with the lookup and the next line with the literal word. Alone,
        // this check would also pass if both were still English.
        Assert.Equal(Localization.Translate("menu_guide"), MenuHost.ButtonNamed("Guide").SceneObject.GetComponentInChildren<Text>()!.text);
        Assert.Equal("Handbuch", MenuHost.ButtonNamed("Guide").SceneObject.GetComponentInChildren<Text>()!.text);
        Assert.True(german.selectedImage!.ActiveSelf);
        Assert.False(english.selectedImage.ActiveSelf);
        Assert.Equal("German", Settings.GetString(Localization.SettingsKey, ""));

        // The card of the current language translates again and keeps its mark.
        play.text = "stale";
        german.button.Press();
        Assert.Equal("Spielen", play.text);
        Assert.True(german.selectedImage.ActiveSelf);

        // The next start opens in German.
        t.Restart();
        // Drops the language held in memory, so that German can only come back from the stored
        // setting.
        Localization.Reset();
        t.Open(MainMenu.SCENE);
        Assert.Equal("Spielen", MenuHost.ButtonNamed("Play").SceneObject.GetComponentInChildren<Text>()!.text);
    }

    /// <summary>
    /// The stored value has to match a shipped name as a whole: "../Text/German" ends in one and
    /// still falls back to English.
    /// </summary>
    [Theory]
    [InlineData("German", "German")]
    [InlineData("Klingon", "English")]
    [InlineData("../Text/German", "English")]
    [InlineData("Levels/Level1", "English")]
    [InlineData("", "English")]
    public void A_stored_language_counts_only_when_the_game_ships_it(string stored, string used)
    {
        // The setting is written before the reset, because the language is taken from it again
        // only after the reset.
        Settings.SetString(Localization.SettingsKey, stored);
        Localization.Reset();
        Assert.Equal(used, Localization.Language);
        Assert.Equal(used == "German" ? "Spielen" : "Play", Localization.Translate("menu_play"));
    }

    [Fact]
    public void Setting_a_language_that_is_not_shipped_changes_nothing()
    {
        // German is set first because a rejected name could otherwise not be told from a fallback
        // to English.
        Localization.Language = "German";
        Localization.Language = "Sub/German";
        Assert.Equal("German", Localization.Language);
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Sub/German"));
    }

    [Fact]
    public void Show_or_hide_english_swaps_the_two_versions_from_the_next_frame()
    {
        var root = new SceneObject("Swap");
        var english = new SceneObject("English", root);
        var alternate = new SceneObject("Alternate", root);
        alternate.SetActive(false);
        // The component sits on the parent of both versions, so it keeps running whichever of them
        // is switched off.
        var swap = root.AddComponent<ShowOrHideEnglish>();
        swap.english = english;
        swap.alternate = alternate;
        t.Host.Step();
        Assert.True(english.ActiveSelf && !alternate.ActiveSelf);

        Localization.Language = "German";
        Assert.True(english.ActiveSelf, "nothing changes before the next frame");
        t.Host.Step();
        Assert.True(alternate.ActiveSelf && !english.ActiveSelf);

        // Nothing is switched while the version to hide is already hidden.
        english.SetActive(false);
        alternate.SetActive(false);
        t.Host.Step();
        Assert.False(english.ActiveSelf || alternate.ActiveSelf);

        // With both versions hidden the component would do nothing, as just shown, so one is
        // switched on by hand to give it something to swap.
        alternate.SetActive(true);
        Localization.Language = "English";
        t.Host.Step();
        Assert.True(english.ActiveSelf && !alternate.ActiveSelf);
    }

    [Fact]
    public void The_language_cards_are_clicked_with_the_mouse_like_any_button()
    {
        t.Open(MainMenu.SCENE);
        t.Host.RunFor(2.5f); // the cover goes
        MenuHost.Press("Language");
        t.Host.RunFor(0.5f);
        var german = MenuHost.Find<LanguageSelectMenu>().Cards().Single(c => c.languageIdentifier == "German");
        // The centre is read after the menu has been open for half a second, so the pointer goes
        // to where the card is at that moment.
        Vector2 at = german.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        t.Host.Input.MoveMouse(at);
        // Moving, pressing and releasing get a frame each. Pressed and released between two steps,
        // the button would be up again before any frame had run.
        t.Host.Step();
        t.Host.Input.SetButton(MouseButton.Left, true);
        t.Host.Step();
        t.Host.Input.SetButton(MouseButton.Left, false);
        t.Host.Step();
        Assert.Equal("German", Localization.Language);
    }
}
