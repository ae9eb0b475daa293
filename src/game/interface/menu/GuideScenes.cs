/*
 * Builds the guide and credits scenes by code when the scene registry calls one of the two
 * builders. Both builders start with Frame, put their own component (GameGuide or Credits) on the
 * returned canvas, and hang paged panels on the returned board. The component has to be on the
 * canvas because the buttons name it and its methods as their target there. The guide makes its
 * panels before its tabs, since the tab listeners hold on to those panels. The credits also cut
 * the font's licence text into pages before building them.
 */
using System.Numerics;
using Statuefall.Platform;
using static Statuefall.HudBuilder;

namespace Statuefall;

/// <summary>
/// Builds the guide ("GameGuide") and the credits ("Credits") in code: the menu's valley behind a dimmed wooden
/// board, a back button and a title; in the guide, tabs at the left choose between the units' pages (one per
/// unit type in the content, its figure idling on a patch of grass beside its name, role and values) and the
/// pages on how to play, and a tab leads to the credits; in the credits, pages on who made the game and on the
/// font and its licence, with the privacy and community buttons.
/// </summary>
public static class GuideScenes
{
    /// <summary>
    /// Both builders also place their button column from this size. The 440 and 760 widths inside
    /// the pages are fixed numbers that suit it, so a narrower board needs those changed too.
    /// </summary>
    public static readonly Vector2 BoardSize = new(840f, 530f);
    /// <summary>
    /// Besides sizing the buttons, this shifts the board: Frame moves it right by half this width,
    /// 115, to make room for the column at its left.
    /// </summary>
    public const float TAB_WIDTH = 230f;

    /// <summary>The pages on how to play: title term, text term, icon.</summary>
    public static readonly (string title, string text, string icon)[] BasicsPages =
    {
        ("guide_basics_goal_title", "guide_basics_goal", "HudBrokenStatue"),
        ("guide_basics_gold_title", "guide_basics_gold", "HudGold"),
        ("guide_basics_army_title", "guide_basics_army", "HudPopulation"),
        ("guide_basics_stances_title", "guide_basics_stances", "HudDefend"),
        ("guide_basics_control_title", "guide_basics_control", "HudRelease"),
        ("guide_basics_upgrades_title", "guide_basics_upgrades", "IconUpgradePoint"),
    };

    /// <summary>The values each unit page lists: the term of the value's name, its icon, how it is read from the unit.</summary>
    public static readonly (string term, string icon, Func<GuideUnit, string> value)[] Values =
    {
        ("guide_value_health", "MainMenu/IconHealth", u => GuideUnit.Value(u.health)),
        ("guide_value_damage", "MainMenu/IconDamage", u => GuideUnit.Value(u.damage)),
        ("guide_value_cost", "HudGold", u => GuideUnit.Value(u.cost)),
        ("guide_value_population", "HudPopulation", u => GuideUnit.Value(u.population)),
    };

    /// <summary>
    /// Hands over the builder methods without running them, so the unit templates and the licence
    /// file are read when a scene is built, not at registration.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(GameGuide.SCENE, BuildGuide);
        engine.Scenes.Register(Credits.SCENE, BuildCredits);
    }

    /// <summary>The camera, the valley, the dimmed board and the canvas every page of the guide and the credits share.</summary>
    private static (SceneObject canvas, SceneObject board) Frame(string titleTerm, out Button back)
    {
        MenuScreens.Camera("Main Camera", Vector2.Zero, MainMenuScene.ViewSize, Hex("#3C6AA8"));
        MenuScreens.Picture(null, "Backdrop", MainMenuScene.BACKDROP, Vector3.Zero);
        MenuScreens.MenuMusic();
        var canvas = MenuScreens.Canvas("Canvas");
        // Both builders look this node up again by the name "SafeArea" to hang their button column
        // on it; renaming it here alone would break those lookups.
        var safe = Node(canvas, "SafeArea");
        Fill(safe, 0);
        safe.AddComponent<SafeAreaRect>();
        var dim = Node(safe, "Dim");
        // The negative inset pushes the dimming 400 past the safe area, so that the strips outside
        // it are darkened as well.
        Fill(dim, -400);
        Img(dim, new Color(0.05f, 0.04f, 0.03f, 0.45f));
        // Handed out without an action, because the component that answers it differs: the caller
        // binds it to GameGuide or to Credits.
        back = TextButton(safe, "Back", "menu_back", Plain, new Vector2(200, 54), new Vector2(0, 1), new Vector2(0, 1));
        Rt(back.SceneObject).anchoredPosition = new Vector2(MARGIN, -MARGIN);
        var title = MenuScreens.Title(safe, "Title", titleTerm, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(700, 64), 50f);
        MainMenuScene.AddShadow(title);
        var board = FramedPanel(safe, "Board", BoardSize, Gold, WithAlpha(WoodDark, 0.95f));
        // Centred at (115, -40), the board spans x from -305 to 535 and has its top at 225; the
        // button columns are lined up with these edges.
        At(board, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(TAB_WIDTH / 2f, -40f), BoardSize);
        // Callers get the inner "Fill" node rather than the framed panel, so pages are laid out
        // inside the frame.
        return (canvas, board.FindChild("Fill")!);
    }

    // ---- the guide ----

    public static void BuildGuide()
    {
        var (canvas, board) = Frame("guide_title", out var back);
        var guide = canvas.AddComponent<GameGuide>();
        back.onClick.AddBinding(canvas, nameof(GameGuide.BackButton), null, nameof(GameGuide));

        var units = PagedPanel(board, "Units");
        // Pages are added in the order of the list, which is already the guide's order; a type
        // without a usable template is simply not in it.
        foreach (var unit in GuideUnit.FromContent()) UnitPage(units.pages, unit);
        var basics = PagedPanel(board, "Basics");
        foreach (var (title, text, icon) in BasicsPages) TextPage(basics.pages, title, text, icon);
        // GameGuide.OnStart hides the tagged panels and then shows this one, so it must be set
        // before the component starts; left null, the guide would open on an empty board.
        guide.defaultPanel = units.panel;

        // The tabs, to the left of the board.
        var tabs = Node(canvas.FindChild("SafeArea")!, "Tabs");
        // The pivot is the top right corner, at x = -420 + 115 - 18 = -323 and y = 265 - 40 = 225:
        // a gap of 18 from the board's left edge, and level with its top. The height holds three
        // buttons of 62 and two gaps of 14; a fourth tab needs both counts raised.
        At(tabs, new Vector2(0.5f, 0.5f), new Vector2(1, 1), new Vector2(-BoardSize.X / 2f + TAB_WIDTH / 2f - 18f, BoardSize.Y / 2f - 40f), new Vector2(TAB_WIDTH, 3 * 62f + 2 * 14f));
        var layout = tabs.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14f;
        // A listener is used here because PickPanel needs to be told which panel; the closure
        // carries it.
        Tab(tabs, "UnitsTab", "guide_tab_units", () => guide.PickPanel(units.panel));
        Tab(tabs, "BasicsTab", "guide_tab_basics", () => guide.PickPanel(basics.panel));
        // This button leaves the scene instead of picking a panel, so it is bound to OpenCredits
        // and does not go through Tab.
        var credits = TextButton(tabs, "CreditsTab", "menu_credits", Plain, new Vector2(TAB_WIDTH, 62), Vector2.Zero, Vector2.Zero);
        credits.onClick.AddBinding(canvas, nameof(GameGuide.OpenCredits), null, nameof(GameGuide));
    }

    private static void Tab(SceneObject tabs, string name, string term, Action pick)
    {
        // The zero anchors do not matter for the final place: the column's layout group positions
        // the button.
        var button = TextButton(tabs, name, term, Wood, new Vector2(TAB_WIDTH, 62), Vector2.Zero, Vector2.Zero);
        button.onClick.AddListener(pick);
    }

    /// <summary>A panel tagged "Panel" filling the board: its pages (an <see cref="InfoPages"/>), the arrows and the counter.</summary>
    private static (SceneObject panel, SceneObject pages) PagedPanel(SceneObject board, string name)
    {
        var panel = Node(board, name);
        Fill(panel, 0);
        // GameGuide finds the panels to hide by this tag, so an untagged panel would stay visible
        // under the picked one. Credits does not search for it, and its single panel stays shown.
        panel.Tag = GameGuide.PANEL_TAG;
        var pages = Node(panel, "Pages");
        Fill(pages, 0);
        // The 70 left free at the bottom holds the controls: the arrows reach up to 12 + 52 = 64
        // and the counter to 22 + 34 = 56.
        Rt(pages).Stretch(24, 70, 24, 16);
        var info = pages.AddComponent<InfoPages>();
        var animator = pages.AddComponent<Animator>();
        animator.Controller = LoadController("HudPopIn");
        // Keeps the page animation independent of the game's time scale.
        animator.UnscaledTime = true;
        info.animator = animator;

        var left = MenuScreens.IconButton(panel, "Previous", "HudArrow", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-150, 12), new Vector2(52, 52));
        // The same arrow picture serves both directions; the negative X scale mirrors it. The
        // pivot is in the middle horizontally, so the button stays centred on -150.
        left.SceneObject.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // The target is the pages node, not the canvas, because that is where this panel's
        // InfoPages sits; each panel so turns its own pages.
        left.onClick.AddBinding(pages, nameof(InfoPages.PreviousPage), null, nameof(InfoPages));
        var right = MenuScreens.IconButton(panel, "Next", "HudArrow", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(150, 12), new Vector2(52, 52));
        right.onClick.AddBinding(pages, nameof(InfoPages.NextPage), null, nameof(InfoPages));
        info.leftArrow = left.SceneObject;
        info.rightArrow = right.SceneObject;
        var counter = Node(panel, "PageNumber");
        At(counter, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(220, 34));
        // Term and text both start empty; InfoPages holds the label for the page number.
        info.pageNumber = Label(counter, "", "", 24f, WithAlpha(Light, 0.9f), BoxAlignment.MiddleCenter);
        return (panel, pages);
    }

    /// <summary>A unit's page: its figure idling on the grass at the left; its name, role and values at the right.</summary>
    private static void UnitPage(SceneObject pages, GuideUnit unit)
    {
        var page = Node(pages, unit.templateName);
        Fill(page, 0);

        var stage = Node(page, "Stage");
        At(stage, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(300, 420));
        var ground = Node(stage, "Ground");
        At(ground, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(280, 56));
        Img(ground, Color.White, "MainMenu/GuideStand");
        var stand = Node(stage, "Figure");
        // The bottom edge is at 40, the height of the ground picture's centre, so the feet stand
        // in the middle of the patch and not on its rim.
        At(stand, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(280, 370));
        var figure = stand.AddComponent<InterfaceFigure>();
        // The figure data comes first, since the skin, slots and animation set below are names
        // within that data.
        figure.FigureData = unit.figure;
        figure.CanvasOrder = MenuScreens.CANVAS_ORDER;
        figure.Depth = 64;
        unit.Dress(figure);
        if (unit.animation.Length > 0) figure.SetAnimation(0, unit.animation, true);
        // Sets the pixel scale in each late frame. With the default 3.2 units high, this rectangle
        // of 370 gives about 116 per figure unit, and a figure is held to 96% of the height, about
        // 355.
        var fit = stand.AddComponent<FigureInFrame>();
        fit.figure = figure;
        fit.figureScale = unit.figureScale;

        var name = Node(page, "Name");
        At(name, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -6), new Vector2(440, 54));
        // The term is built from the type's name, such as "guide_name_MINER", so a new unit type
        // needs a name and a role translation under its own terms.
        Label(name, unit.NameTerm, "", 42f, GoldText, BoxAlignment.MiddleLeft);
        var role = Node(page, "Role");
        At(role, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -70), new Vector2(440, 160));
        Label(role, unit.RoleTerm, "", 22f, Light, BoxAlignment.UpperLeft);

        var values = Node(page, "Values");
        // Four rows of 42 with gaps of 6 take 186 of the 192 reserved. The box grows upward from
        // the bottom: the page is at most 530 - 70 - 16 = 444 high, so a fifth entry in Values
        // would reach into the role text, which ends 230 below the top.
        At(values, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 10), new Vector2(440, Values.Length * 48f));
        var column = values.AddComponent<VerticalLayoutGroup>();
        column.spacing = 6f;
        foreach (var (term, icon, value) in Values)
        {
            var row = Node(values, term);
            Rt(row).sizeDelta = new Vector2(440, 42);
            Img(row, WithAlpha(Edge, 0.45f));
            var picture = Node(row, "Icon");
            At(picture, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(32, 32));
            Img(picture, Color.White, icon).preserveAspect = true;
            var label = Node(row, "Label");
            Fill(label, 0);
            Rt(label).Stretch(50, 0, 120, 0);
            Label(label, term, "", 22f, WithAlpha(Light, 0.9f), BoxAlignment.MiddleLeft);
            var number = Node(row, "Value");
            At(number, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(110, 36));
            // The value goes in as literal text with an empty term, the reverse of the label
            // beside it, and is worked out once, when the page is built.
            Label(number, "", value(unit), 24f, GoldText, BoxAlignment.MiddleRight);
        }
    }

    /// <summary>A page of text with a title and an icon.</summary>
    private static SceneObject TextPage(SceneObject pages, string titleTerm, string textTerm, string? icon, float textSize = 23f)
    {
        var page = Node(pages, titleTerm);
        Fill(page, 0);
        // Without an icon the title starts at 10; with one it starts at 100, clear of the picture
        // that ends at 82. The title's width is 760 less this, so its right edge stays at 760
        // either way.
        float left = 10f;
        if (icon != null)
        {
            var picture = Node(page, "Icon");
            At(picture, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -6), new Vector2(72, 72));
            Img(picture, Color.White, icon).preserveAspect = true;
            left = 100f;
        }
        var title = Node(page, "Title");
        At(title, new Vector2(0, 1), new Vector2(0, 1), new Vector2(left, -16), new Vector2(760 - left, 54));
        Label(title, titleTerm, "", 36f, GoldText, BoxAlignment.MiddleLeft);
        var text = Node(page, "Text");
        Fill(text, 0);
        // The top margin of 96 clears the icon, which ends at 78, and the title, which ends at 70.
        Rt(text).Stretch(10, 0, 10, 96);
        Label(text, textTerm, "", textSize, Light, BoxAlignment.UpperLeft);
        return page;
    }

    // ---- the credits ----

    public const string FONT_LICENCE_FILE = "Fonts/LICENSE-DejaVu.txt";
    /// <summary>
    /// A limit in characters, not measured height, matched to the licence text's size of 16; with a
    /// larger font or a smaller board it has to come down.
    /// </summary>
    public const int LICENCE_PAGE_CHARACTERS = 1700;

    public static void BuildCredits()
    {
        var (canvas, board) = Frame("credits_title", out var back);
        var credits = canvas.AddComponent<Credits>();
        back.onClick.AddBinding(canvas, nameof(Credits.BackButton), null, nameof(Credits));

        var paged = PagedPanel(board, "Pages");
        Rt(paged.pages).Stretch(24, 70, 24, 16);
        TextPage(paged.pages, "credits_makers_title", "credits_makers", "MainMenu/IconCredits");
        TextPage(paged.pages, "credits_font_title", "credits_font", "MainMenu/IconGuide");
        // An unreadable file still gives one page with a message, while a file without any text
        // gives an empty list and so no licence pages.
        var licence = LicencePages();
        for (int i = 0; i < licence.Count; i++)
        {
            var page = Node(paged.pages, "Licence" + (i + 1));
            Fill(page, 0);
            // The licence is shown as its authors wrote it; in other languages a line says so above it.
            var english = Node(page, "Heading");
            At(english, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -4), new Vector2(760, 36));
            Label(english, "credits_licence_title", "", 26f, GoldText, BoxAlignment.MiddleLeft);
            var alternate = Node(page, "HeadingWithNote");
            At(alternate, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -4), new Vector2(760, 36));
            Label(alternate, "credits_licence_note", "", 22f, GoldText, BoxAlignment.MiddleLeft);
            // Both headings occupy the same place, so one starts hidden to keep them from
            // overlapping; ShowOrHideEnglish is given the pair to switch between.
            alternate.SetActive(false);
            var swap = page.AddComponent<ShowOrHideEnglish>();
            swap.english = english;
            swap.alternate = alternate;
            var text = Node(page, "Text");
            Fill(text, 0);
            Rt(text).Stretch(10, 0, 10, 48);
            Label(text, "", licence[i], 16f, WithAlpha(Light, 0.92f), BoxAlignment.UpperLeft);
        }

        var row = Node(canvas.FindChild("SafeArea")!, "Links");
        // Same corner and gap as the guide's tabs, with the height for two buttons and one gap: 2
        // * 62 + 14 = 138.
        At(row, new Vector2(0.5f, 0.5f), new Vector2(1, 1), new Vector2(-BoardSize.X / 2f + TAB_WIDTH / 2f - 18f, BoardSize.Y / 2f - 40f), new Vector2(TAB_WIDTH, 2 * 62f + 14f));
        var layout = row.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14f;
        var privacy = TextButton(row, "Privacy", "credits_privacy", Wood, new Vector2(TAB_WIDTH, 62), Vector2.Zero, Vector2.Zero);
        privacy.onClick.AddBinding(canvas, nameof(Credits.PrivacyPolicyButton), null, nameof(Credits));
        var community = TextButton(row, "Community", "credits_community", Wood, new Vector2(TAB_WIDTH, 62), Vector2.Zero, Vector2.Zero);
        community.onClick.AddBinding(canvas, nameof(Credits.CommunityButton), null, nameof(Credits));

        // Credits reports through this notice when an address fails to open or no community
        // address is set, and its Escape key closes a showing notice before it leaves the scene.
        NotInGameYetNotice.AddTo(canvas);
    }

    /// <summary>The font's licence as shipped beside it, in pages of whole paragraphs; a line saying it is missing when it is.</summary>
    public static List<string> LicencePages()
    {
        string path = Path.Combine(Resources.ContentRoot, FONT_LICENCE_FILE.Replace('/', Path.DirectorySeparatorChar));
        string text;
        // A missing file or folder counts as an IOException, so it ends in the message page;
        // exceptions of other kinds pass on to the scene's builder.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The font's licence {path} cannot be read: {e.Message}");
            // Translated here because the caller shows the returned strings as literal text, not
            // as terms.
            return new List<string> { Localization.Translate("credits_licence_missing") };
        }
        // The file's paragraphs are separated by lines holding a single dot; lines inside a paragraph are joined.
        var paragraphs = new List<string>();
        var current = new System.Text.StringBuilder();
        // Dropping the carriage returns makes Windows and Unix line ends split alike.
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            string line = raw.Trim();
            // Blank lines end a paragraph just as the dots do. Several separators in a row add
            // nothing, because the buffer is already empty after the first.
            if (line == "." || line.Length == 0)
            {
                if (current.Length > 0) paragraphs.Add(current.ToString());
                current.Clear();
                continue;
            }
            bool heading = raw.Length > 0 && raw[0] != ' ' && line.Contains(':');
            if (heading && current.Length > 0)
            {
                paragraphs.Add(current.ToString());
                current.Clear();
            }
            current.Append(current.Length > 0 ? " " : "").Append(line);
        }
        // The last paragraph has no separator after it when the file ends in text, and would be
        // lost without this.
        if (current.Length > 0) paragraphs.Add(current.ToString());

        var pages = new List<string>();
        var page = new System.Text.StringBuilder();
        foreach (var paragraph in paragraphs)
        {
            // The blank line between paragraphs is not counted: 1000 characters plus 700 stay
            // together and make 1702, while 1000 plus 701 start a new page. A paragraph is not
            // split, so one longer than the limit gets an overlong page; the check for an empty
            // page avoids a blank one before it.
            if (page.Length > 0 && page.Length + paragraph.Length > LICENCE_PAGE_CHARACTERS)
            {
                pages.Add(page.ToString());
                page.Clear();
            }
            page.Append(page.Length > 0 ? "\n\n" : "").Append(paragraph);
        }
        if (page.Length > 0) pages.Add(page.ToString());
        return pages;
    }
}
