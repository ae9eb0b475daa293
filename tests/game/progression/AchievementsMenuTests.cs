/*
 * Runs the achievements scene on a test host and checks its cards, texts, pictures, layout and the
 * two ways back to the main menu. xUnit creates a new instance of the class for each test, so the
 * constructor stores a known record, loads the scene and steps two frames before each one, and
 * Dispose tears the host down afterwards. Input is fed through the host, and its effect is seen
 * only after a step.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Progression;

public sealed class AchievementsMenuTests : IDisposable
{
    /// <summary>
    /// Holds three achievements as true and one as false, and leaves the rest out, so both forms of
    /// "locked" are covered. FINISH_INSANE_100 is the last value, which tests the end of the list.
    /// </summary>
    private const string Stored = "{\"achievementsUnlocked\":{\"PHALANX\":true,\"EIGHT_MINERS\":true,\"SWORD_JUMP\":false,\"FINISH_INSANE_100\":true}}";

    private readonly ServiceTestHost t = new();

    public AchievementsMenuTests()
    {
        // The record has to be in Settings before the scene loads, so that the menu finds it when
        // it fills its cards.
        Settings.SetString("achievements", Stored);
        t.Host.LoadScene(AchievementsMenu.SCENE);
        t.Host.Step(2);
    }

    public void Dispose()
    {
        // Time.Scale is static, so a value changed during a scene change would otherwise carry
        // over into the next test.
        Time.Scale = 1f;
        t.Dispose();
    }

    private static AchievementsMenu Menu => SceneObject.FindFirst<AchievementsMenu>()!;

    private static string Active => Engine.Current.Scenes.ActiveName;

    [Fact]
    public void The_list_holds_44_cards_in_value_order_with_a_check_exactly_for_a_stored_true()
    {
        var cards = Menu.cards;
        var types = Enum.GetValues<AchievementsData.AchievementType>();
        Assert.Equal(44, cards.Count);
        var shown = SceneObject.FindAll<AchievementCard>();
        // The same count as in the menu's own list, so the search finds no card beyond the ones
        // listed there.
        Assert.Equal(44, shown.Count);
        for (int i = 0; i < types.Length; i++)
        {
            string name = types[i].ToString();
            Assert.Equal(name, cards[i].SceneObject.Name);
            // SWORD_JUMP is stored as false and must look exactly like an achievement missing from
            // the record: no check.
            bool expected = name is "PHALANX" or "EIGHT_MINERS" or "FINISH_INSANE_100";
            Assert.True(expected == cards[i].check!.SceneObject.ActiveInHierarchy, name);
        }
        Assert.False(Menu.cardTemplate!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_card_shows_its_translated_texts_and_its_own_picture()
    {
        var phalanx = Menu.cards[(int)AchievementsData.AchievementType.PHALANX];
        Assert.Equal(Localization.Translate("PHALANX_TITLE"), phalanx.title!.text);
        // The comparison above would also pass if a missing translation gave the same wrong text
        // on both sides, so the literal pins the real English title.
        Assert.Equal("Phalanx", phalanx.title.text);
        Assert.Equal("Have 8 Zezorovus stand together in a formation", phalanx.description!.text);
        var pictures = new HashSet<SpriteDrawing>();
        foreach (var card in Menu.cards)
        {
            Assert.NotEqual("", card.title!.text);
            Assert.NotEqual("", card.description!.text);
            Assert.Same(Sprites.Get("Achievements/" + card.SceneObject.Name), card.image!.sprite);
            pictures.Add(card.image.sprite!);
        }
        // The set compares sprites by reference here, so 44 entries mean that no two cards share a
        // picture, such as a common fallback.
        Assert.Equal(44, pictures.Count);
    }

    [Fact]
    public void The_cards_stand_in_two_columns_in_value_order_and_the_list_scrolls_to_the_last()
    {
        var cards = Menu.cards;
        var first = cards[0].GetComponent<RectTransform>()!.ScreenRect;
        var second = cards[1].GetComponent<RectTransform>()!.ScreenRect;
        var third = cards[2].GetComponent<RectTransform>()!.ScreenRect;
        // Cards fill row by row: 0 and 1 share a row, and 2 starts the next one under 0. Screen Y
        // grows upwards, so "below" means a YMax smaller than the other card's Y. Differences
        // under one unit count as aligned.
        Assert.True(second.X > first.XMax && Math.Abs(second.Y - first.Y) < 1f, $"{first} {second}");
        Assert.True(third.YMax < first.Y && Math.Abs(third.X - first.X) < 1f, $"{first} {third}");

        var scroll = SceneObject.FindFirst<ScrollRect>()!;
        var viewport = scroll.Viewport.ScreenRect;
        var last = cards[^1].GetComponent<RectTransform>()!;
        Assert.True(last.ScreenRect.YMax < viewport.Y, "the last card shows before scrolling");
        // 0 is the bottom of the list and 1 the top. The step lets the new position reach the
        // cards before their rectangles are read again.
        scroll.VerticalNormalizedPosition = 0f;
        t.Host.Step();
        Assert.True(last.ScreenRect.Y >= viewport.Y - 1f && last.ScreenRect.YMax <= viewport.YMax + 1f, $"{last.ScreenRect} in {viewport}");
    }

    [Fact]
    public void Escape_leads_through_the_loading_overlay_to_the_main_menu()
    {
        t.Host.Input.SetKey(Key.Escape, true);
        t.Host.Step();
        t.Host.Input.SetKey(Key.Escape, false);
        // The overlay is already up one frame after the key press, while the scene change itself
        // may take up to 120 frames more.
        Assert.True(LoadingScreen.instance!.SceneObject.ActiveSelf);

        Assert.True(t.Host.RunUntil(() => Active == MainMenu.SCENE, 120));
        Assert.Equal(AchievementsMenu.SCENE, LoadingScreen.previousLevel);
    }

    [Fact]
    public void The_back_button_clicked_with_the_mouse_leaves_the_same_way()
    {
        SceneObject? back = null;
        foreach (var button in SceneObject.FindAll<Button>()) if (button.SceneObject.Name == "BackButton") back = button.SceneObject;
        var centre = back!.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Moving, pressing and releasing each get a frame of their own, so that the UI sees the
        // pointer arrive, go down and come up as separate states and can make a click of them.
        t.Host.Input.MoveMouse(centre);
        t.Host.Step();
        t.Host.Input.SetButton(MouseButton.Left, true);
        t.Host.Step();
        t.Host.Input.SetButton(MouseButton.Left, false);
        t.Host.Step();

        Assert.True(LoadingScreen.instance!.SceneObject.ActiveSelf);
        Assert.True(t.Host.RunUntil(() => Active == MainMenu.SCENE, 120));
    }
}
