/*
 * Turns the engine's request for the main menu scene into a full object tree, made anew by Build
 * on each load. Build sets up the world picture first, then the canvas with its MainMenu
 * component, the two sliding panels, and the windows over them, and finally joins these parts,
 * since the panels exist before the windows they refer to. Buttons reach their handlers by object,
 * method name and component name, so each binding must point at the object that carries that
 * component. The static tables drive the repeated buttons, and coverShown is the one piece of
 * state that outlives a scene load.
 */
using System.Numerics;
using Statuefall.Platform;
using static Statuefall.HudBuilder;

namespace Statuefall;

/// <summary>
/// Builds the scene "MainMenu" in code: the valley at sunrise behind, a sword fighter and a miner standing
/// guard by the player's statue, the menu music, and one overlay canvas with the title, the main panel (play,
/// tournament, guide, achievements, leaderboards; the store's four doors; credits, music and language), the
/// play panel (campaign, endless, tournament, back), the version, the tournament's confirmation, the language
/// menu and the shared notice. The first main menu of a run also shows the title cover for its first moments.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Shares MainMenu.SCENE, the name PlayMenu.BackButton loads, so the registered name and the
    /// requested one cannot drift apart.
    /// </summary>
    public const string NAME = MainMenu.SCENE;
    public const string BACKDROP = "MainMenu/Backdrop";
    public const string COVER = "MainMenu/Cover";
    public const string TITLE_TERM = "menu_title";

    public static readonly Vector2 PlaySize = new(380f, 86f);
    public static readonly Vector2 WideButtonSize = new(330f, 58f);
    /// <summary>
    /// The vertical gap between the wide buttons. It enters both the column's height and each
    /// button's offset, so one change here moves both.
    /// </summary>
    public const float COLUMN_GAP = 12f;
    public static readonly Vector2 TileSize = new(124f, 124f);
    public static readonly Vector2 SmallButtonSize = new(206f, 60f);
    public const float SMALL_LABEL = 22f;
    public static readonly Vector2 CardSize = new(300f, 330f);
    public const float CARD_GAP = 34f;
    /// <summary>
    /// The sort order of the cover's own canvas. It has to stay above the menu canvas, or the menu
    /// would be drawn over the title picture.
    /// </summary>
    public const int COVER_ORDER = 500;

    /// <summary>The world picture is drawn 16 × 9 units round the origin (and more around it for other window shapes).</summary>
    public static readonly Vector2 ViewSize = new(16f, 9f);

    /// <summary>Whether this run has shown its title cover (only the first main menu of a run has one).</summary>
    private static bool coverShown;

    /// <summary>
    /// Hands over Build itself, not a finished scene, so a reload from PlayMenu.BackButton gets new
    /// objects and new bindings.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(NAME, Build);

    /// <summary>
    /// The flag is static and survives scene changes; without this reset a second run in the same
    /// process would open with no cover.
    /// </summary>
    internal static void ResetForNewRun() => coverShown = false;

    /// <summary>The main panel's buttons: name, icon, term, colour, handler.</summary>
    public static readonly (string name, string icon, string term, string handler)[] ColumnButtons =
    {
        ("Tournament", "MainMenu/IconTournament", "menu_tournament", nameof(MainMenu.PlayTournamentButton)),
        ("Guide", "MainMenu/IconGuide", "menu_guide", nameof(MainMenu.EncylopediaButton)),
        ("Achievements", "MainMenu/IconAchievements", "menu_achievements", nameof(MainMenu.AchievementsButton)),
        ("Leaderboards", "MainMenu/IconLeaderboard", "menu_leaderboards", nameof(MainMenu.LeaderboardsButton)),
    };

    /// <summary>
    /// The four tiles of the store board, in the order they are added to its grid. Their handlers
    /// are methods of MainMenu, and all four lead to the shop scene; they differ in the notice
    /// shown when that scene does not exist.
    /// </summary>
    public static readonly (string name, string icon, string term, string handler)[] StoreTiles =
    {
        ("Store", "MainMenu/IconStore", "menu_store", nameof(MainMenu.StoreButton)),
        ("Gems", "MainMenu/IconGems", "menu_gems", nameof(MainMenu.GemsMenuButton)),
        ("Skins", "MainMenu/IconSkins", "menu_skins", nameof(MainMenu.SkinButton)),
        ("Chests", "MainMenu/IconChest", "menu_chests", nameof(MainMenu.OpenChestMenu)),
    };

    /// <summary>
    /// The cards of the play panel. Unlike the two tables above, the handlers here belong to
    /// PlayMenu: both classes have a PlayButton and a PlayTournamentButton, so binding a card to
    /// the canvas instead of the panel would reach the wrong class.
    /// </summary>
    public static readonly (string name, string picture, string term, string description, string handler)[] PlayCards =
    {
        ("Campaign", "MainMenu/CardCampaign", "menu_campaign", "menu_campaign_description", nameof(PlayMenu.PlayButton)),
        ("Endless", "MainMenu/CardEndless", "menu_endless", "menu_endless_description", nameof(PlayMenu.ZeredudOvezaButton)),
        ("TournamentCard", "MainMenu/CardTournament", "menu_tournament", "menu_tournament_description", nameof(PlayMenu.PlayTournamentButton)),
    };

    /// <summary>
    /// The order of the steps matters twice: later children of the canvas are drawn over earlier
    /// ones, and the confirmation and language menu can be linked to the two panels only after all
    /// of them exist.
    /// </summary>
    public static void Build()
    {
        MenuScreens.Camera("Main Camera", Vector2.Zero, ViewSize, Hex("#3C6AA8"));
        MenuScreens.Picture(null, "Backdrop", BACKDROP, Vector3.Zero);
        BuildGuards();
        MenuScreens.MenuMusic();

        var canvas = MenuScreens.Canvas("Canvas");
        // MainMenu sits on the canvas object itself, which is why the buttons of the main panel
        // receive the canvas as their binding target.
        var menu = canvas.AddComponent<MainMenu>();

        // Everything of the menu keeps inside the screen's safe area.
        var safe = Node(canvas, "SafeArea");
        Fill(safe, 0);
        safe.AddComponent<SafeAreaRect>();

        // The title is a child of the safe area and not of a panel, so it stays in place while the
        // main and play panels slide past each other.
        var title = MenuScreens.Title(safe, "Title", TITLE_TERM, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 110), 92f);
        AddShadow(title);

        menu.mainMenu = BuildMainPanel(safe, canvas, menu);
        menu.playMenu = BuildPlayPanel(safe, canvas, menu, out var playMenu);

        var version = Node(safe, "Version");
        At(version, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-MARGIN, 10), new Vector2(220, 30));
        Label(version, "", "", 20f, WithAlpha(Light, 0.8f), BoxAlignment.LowerRight);
        // At its start VersionDisplay writes into the Text just made on this node, or destroys the
        // node when no analytics object exists. MainMenu.OnStart creates that object, and its
        // execution order of -900 lets it go first.
        version.AddComponent<VersionDisplay>();

        // The windows hang from the canvas and not from the safe area, so they can cover the whole
        // screen. Both menus get the same object: either can open it, and PlayMenu also closes it
        // on the back key.
        var confirm = BuildTournamentConfirmation(canvas);
        menu.areYouSureForTournamentMenu = confirm;
        playMenu.areYouSureForTournamentMenu = confirm;

        var languages = BuildLanguageMenu(canvas);
        // MainMenu.OnCreate switches the language menu on through this field so that it builds its
        // cards. PlayMenu reads its own reference to leave the back key alone while that menu is
        // open.
        menu.languageSelectMenu = languages;
        playMenu.languageSelectMenu = languages;
        // The path must match the node names given in BuildMainPanel. The result is used without a
        // null check, so renaming the row or the button there makes Build throw here.
        var languageButton = menu.mainMenu.FindByPath("BottomRow/Language")!;
        languageButton.GetComponent<LanguageButton>()!.languageSelectMenu = languages;
        languageButton.GetComponent<Button>()!.onClick.AddBinding(languages.SceneObject, nameof(LanguageSelectMenu.Show), null, nameof(LanguageSelectMenu));

        // Added last among the canvas children, so that the notice lies over the panels and the
        // other windows.
        NotInGameYetNotice.AddTo(canvas);

        if (!coverShown)
        {
            // Only this flag separates the first load from later ones; coming back from another
            // scene or reloading the menu skips the cover.
            coverShown = true;
            BuildCover();
        }
    }

    /// <summary>A sword fighter and a miner by the player's statue, idling; shown only in windows wide enough for them.</summary>
    private static void BuildGuards()
    {
        // The figures hang under a separate parent that carries the AspectRatioDisabler. Switching
        // its target off therefore leaves the component's own object active.
        var guards = new SceneObject("Guards");
        var place = new SceneObject("GuardsPlace");
        guards.SetParent(place, false);
        var disabler = place.AddComponent<AspectRatioDisabler>();
        disabler.target = guards;
        // A ratio of 1.5 is a 3:2 window, narrower than the 16:9 view the picture is composed for.
        disabler.aspectRatio = 1.5f;
        disabler.ifLessThan = false;
        StandFigure(guards, "Zurarozuvu", new Vector2(-3.95f, -2.95f), 1);
        StandFigure(guards, "Miner", new Vector2(-3.15f, -3.15f), 1);
    }

    /// <summary>A figure from a unit template standing on a spot of the picture; nothing when the template is missing.</summary>
    private static void StandFigure(SceneObject parent, string unitName, Vector2 at, int facing)
    {
        // The spot is made before the template is looked up, so a missing template leaves an empty
        // node in the scene and no figure.
        var spot = new SceneObject(unitName + "Spot", parent);
        spot.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        MenuScreens.StandingFigure(spot, unitName, AssetCache.GetUnitTemplateForArmory(unitName), facing);
    }

    /// <summary>A dark copy of a text a little below and to the right of it, so that it stands out from the sky.</summary>
    internal static void AddShadow(Text text)
    {
        // Copies the text's term, wording, size and alignment once, so call it after the text is
        // fully set up; later changes to its font size or place do not reach the shadow. The text
        // needs a parent and an anchor at a single point, because only anchorMin is passed on.
        var shadow = Node(text.SceneObject.Parent!, text.SceneObject.Name + "Shadow");
        var from = Rt(text.SceneObject);
        At(shadow, from.anchorMin, from.pivot, from.anchoredPosition + new Vector2(4, -5), from.sizeDelta);
        Label(shadow, text.term, text.text, text.fontSize, WithAlpha(Edge, 0.75f), text.alignment);
        // Taking the text's own index pushes the text one place later: a title at index 3 moves to
        // 4 and its shadow takes 3. The shadow is thus drawn first, behind the text.
        shadow.SiblingIndex = text.SceneObject.SiblingIndex;
    }

    // ---- the main panel ----

    private static SceneObject BuildMainPanel(SceneObject safe, SceneObject canvas, MainMenu menu)
    {
        var panel = MenuScreens.SlidingPanel(safe, "MainPanel", "MainMenuPanel", out var animator);
        menu.mainMenuAnimator = animator;

        var column = Node(panel, "Column");
        // With four buttons this is 86 + 4 × (58 + 12) + 8 = 374. The column hangs from its top
        // edge, 150 above the panel's centre, and so reaches down to 224 below it.
        float height = PlaySize.Y + ColumnButtons.Length * (WideButtonSize.Y + COLUMN_GAP) + 8f;
        At(column, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(0, 150), new Vector2(PlaySize.X, height));
        var play = TextButton(column, "Play", "menu_play", Go, PlaySize, new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // This button changes no scene: PlayMenuButton only triggers the two panel animators,
        // which slide the play panel in and this one out.
        play.onClick.AddBinding(canvas, nameof(MainMenu.PlayMenuButton), null, nameof(MainMenu));
        SetLabelSize(play, 44f);
        IconAt(play.SceneObject, "MainMenu/IconPlay", 54f, 18f);
        for (int i = 0; i < ColumnButtons.Length; i++)
        {
            var (name, icon, term, handler) = ColumnButtons[i];
            var button = TextButton(column, name, term, Wood, WideButtonSize, new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            // Offsets count down from the column's top: the first button lies at -(86 + 16) = -102
            // and the next ones 70 lower each, at -172, -242 and -312. The last ends at 370,
            // within the height of 374.
            Rt(button.SceneObject).anchoredPosition = new Vector2(0, -(PlaySize.Y + 16f + i * (WideButtonSize.Y + COLUMN_GAP)));
            button.onClick.AddBinding(canvas, handler, null, nameof(MainMenu));
            IconAt(button.SceneObject, icon, 40f, 14f);
        }

        // The store's four doors, on a board at the right.
        var board = FramedPanel(panel, "StoreBoard", new Vector2(2 * TileSize.X + 3 * 14f, 2 * TileSize.Y + 3 * 14f + 56f), Gold, WithAlpha(WoodDark, 0.92f));
        // At sets the size along with the place, so the size FramedPanel gave the board is read
        // back and passed in again to keep it.
        At(board, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-MARGIN - 10, -10), Rt(board).sizeDelta);
        var boardFace = board.FindChild("Fill")!;
        MenuScreens.Title(boardFace, "Heading", "menu_store_heading", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(260, 34), 26f);
        var tiles = Node(boardFace, "Tiles");
        // The width holds exactly two cells and one gap, 124 + 14 + 124 = 262, so the four tiles
        // form two rows of two. A fifth tile would need a taller node and board.
        At(tiles, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 7), new Vector2(2 * TileSize.X + 14f, 2 * TileSize.Y + 14f));
        var grid = tiles.AddComponent<GridLayoutGroup>();
        grid.cellSize = TileSize;
        grid.spacing = new Vector2(14f, 14f);
        foreach (var (name, icon, term, handler) in StoreTiles) Tile(tiles, name, icon, term, canvas, handler);

        // Along the bottom: credits, the music switch and the language.
        var row = Node(panel, "BottomRow");
        At(row, new Vector2(0, 0), new Vector2(0, 0), new Vector2(MARGIN, MARGIN), new Vector2(3 * SmallButtonSize.X + 2 * 12f, SmallButtonSize.Y));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 12f;
        // The layout group places its children in the order they are created, so credits, the
        // music switch and language must be made in this sequence.
        var credits = TextButton(row, "Credits", "menu_credits", Plain, SmallButtonSize, Vector2.Zero, Vector2.Zero);
        credits.onClick.AddBinding(canvas, nameof(MainMenu.CreditsButton), null, nameof(MainMenu));
        IconAt(credits.SceneObject, "MainMenu/IconCredits", 34f, 10f);
        SetLabelSize(credits, SMALL_LABEL);
        menu.musicToggle = MusicSwitch(row, canvas);
        // It gets no click binding here because the language menu does not exist yet; Build finds
        // the button by its path and binds it later.
        var language = TextButton(row, "Language", "menu_language", Plain, SmallButtonSize, Vector2.Zero, Vector2.Zero);
        IconAt(language.SceneObject, "MainMenu/IconLanguage", 34f, 10f);
        SetLabelSize(language, SMALL_LABEL);
        language.SceneObject.AddComponent<LanguageButton>();
        return panel;
    }

    /// <summary>An icon at the left of a button, its label moved over to make room.</summary>
    private static void IconAt(SceneObject button, string sprite, float size, float left)
    {
        var icon = Node(button, "Icon");
        At(icon, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(left, 0), new Vector2(size, size));
        Img(icon, Color.White, sprite).preserveAspect = true;
        var label = button.FindChild("Label");
        // The label starts 4 past the icon: for the play button 18 + 54 + 4 = 76 from the left
        // edge. A button without a child named "Label" just gets the icon.
        if (label != null) Rt(label).Stretch(left + size + 4f, 4f, 8f, 4f);
    }

    private static void SetLabelSize(Button button, float size)
    {
        // Relies on the child name "Label" that the button builder uses; when no such child or no
        // Text on it is found, the size stays as it was.
        var label = button.SceneObject.FindChild("Label")?.GetComponent<Text>();
        if (label != null) label.fontSize = size;
    }

    /// <summary>A square button with a picture above its label.</summary>
    private static Button Tile(SceneObject parent, string name, string icon, string term, SceneObject canvas, string handler)
    {
        var obj = Node(parent, name);
        Rt(obj).sizeDelta = TileSize;
        var face = MenuScreens.Framed(obj, Gold, Wood);
        var picture = Node(face.SceneObject, "Icon");
        At(picture, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(68, 68));
        Img(picture, Color.White, icon).preserveAspect = true;
        var label = Node(face.SceneObject, "Label");
        // Inside a tile of 124 the icon takes 8 to 76 from the top and the label 88 to 118, which
        // leaves 12 between them. The icon's numbers are fixed, so a smaller TileSize soon makes
        // the two overlap.
        At(label, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(TileSize.X - 14, 30));
        Label(label, term, "", 20f, Light, BoxAlignment.MiddleCenter);
        var button = obj.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddBinding(canvas, handler, null, nameof(MainMenu));
        PressAnimation(obj, button);
        return button;
    }

    /// <summary>The music switch: a framed button with the music icon, its label and a check box.</summary>
    private static Toggle MusicSwitch(SceneObject row, SceneObject canvas)
    {
        var obj = Node(row, "Music");
        Rt(obj).sizeDelta = SmallButtonSize;
        var face = MenuScreens.Framed(obj, Edge, Plain, 0f, 3f);
        var icon = Node(obj, "Icon");
        At(icon, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(34, 34));
        Img(icon, Color.White, "HudMusic").preserveAspect = true;
        var label = Node(obj, "Label");
        Fill(label, 0);
        // The insets keep the label clear of its neighbours: the icon ends at 12 + 34 = 46 from
        // the left, and the check box begins 10 + 38 = 48 from the right.
        Rt(label).Stretch(50, 4, 56, 4);
        Label(label, "menu_music", "", SMALL_LABEL, Light, BoxAlignment.MiddleLeft);
        var box = Node(obj, "Switch");
        At(box, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(38, 38));
        Img(box, Gold);
        // Three layers, each drawn over the one before: the gold box, a dark fill set in by 3 that
        // leaves a gold rim, and the check mark set in by 5.
        var fill = Node(box, "Fill");
        Fill(fill, 3);
        Img(fill, Edge);
        var mark = Node(box, "Check");
        Fill(mark, 5);
        var check = Img(mark, Color.White, "HudCheck");
        var toggle = obj.AddComponent<Toggle>();
        toggle.targetGraphic = face;
        toggle.graphic = check;
        // Set before the handler is bound, so that building the switch cannot run MusicToggle and
        // store a setting. MainMenu.OnStart later puts in the stored value, without a
        // notification.
        toggle.isOn = true;
        toggle.onValueChanged.AddBinding(canvas, nameof(MainMenu.MusicToggle), null, nameof(MainMenu));
        PressAnimation(obj, toggle);
        return toggle;
    }

    // ---- the play panel ----

    private static SceneObject BuildPlayPanel(SceneObject safe, SceneObject canvas, MainMenu menu, out PlayMenu playMenu)
    {
        var panel = MenuScreens.SlidingPanel(safe, "PlayPanel", "PlayMenuPanel", out var animator);
        menu.playMenuAnimator = animator;
        // PlayMenu lives on the panel, so the cards below bind to the panel, while the Back button
        // binds to the canvas, where MainMenu drives both animators.
        playMenu = panel.AddComponent<PlayMenu>();
        MenuScreens.Title(panel, "Heading", "menu_choose_mode", new Vector2(0.5f, 1), new Vector2(0, -196), new Vector2(900, 50), 38f);

        var cards = Node(panel, "Cards");
        // Three cards and two gaps: 3 × 300 + 2 × 34 = 968. A further entry in PlayCards widens
        // the row by 334.
        float width = PlayCards.Length * CardSize.X + (PlayCards.Length - 1) * CARD_GAP;
        At(cards, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -58), new Vector2(width, CardSize.Y));
        var row = cards.AddComponent<HorizontalLayoutGroup>();
        row.spacing = CARD_GAP;
        // Narrower windows get the row a little smaller, so that the three cards keep a margin.
        var scaler = cards.AddComponent<RectScaler>();
        scaler.invert = true;
        scaler.baseAspectRatio = 16f / 9f;
        scaler.scalingFactor = 0.4f;
        scaler.maxScale = 1f;
        foreach (var (name, picture, term, description, handler) in PlayCards)
        {
            var card = Node(cards, name);
            Rt(card).sizeDelta = CardSize;
            var faceImage = MenuScreens.Framed(card, Gold, WoodDark);
            var face = faceImage.SceneObject;
            var plate = Node(face, "Picture");
            // The picture is 266 wide and 266 × 0.625 = 166.25 high, so it ends 176.25 below the
            // top. The name follows from 188 to 232 and the description from 236 to 320; these
            // offsets are fixed and do not follow CardSize.
            At(plate, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(CardSize.X - 34, (CardSize.X - 34) * 0.625f));
            Img(plate, Color.White, picture);
            var title = Node(face, "Name");
            At(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -188), new Vector2(CardSize.X - 24, 44));
            Label(title, term, "", 32f, GoldText, BoxAlignment.MiddleCenter);
            var text = Node(face, "Description");
            At(text, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -236), new Vector2(CardSize.X - 36, 84));
            Label(text, description, "", 19f, WithAlpha(Light, 0.88f), BoxAlignment.UpperCenter);
            var button = card.AddComponent<Button>();
            button.targetGraphic = faceImage;
            button.onClick.AddBinding(panel, handler, null, nameof(PlayMenu));
            PressAnimation(card, button);
        }

        MenuScreens.Button(panel, "Back", "menu_back", Plain, new Vector2(220, 58), new Vector2(0.5f, 0), new Vector2(0, 46),
            canvas, nameof(MainMenu.MainMenuButton), nameof(MainMenu));
        return panel;
    }

    // ---- windows over the menu ----

    private static SceneObject BuildTournamentConfirmation(SceneObject canvas)
    {
        var holder = Node(canvas, "TournamentConfirmation");
        Fill(holder, 0);
        var confirm = holder.AddComponent<AreYouSureForTournament>();
        var (screen, face) = MenuScreens.Modal(holder, "Screen", new Vector2(640, 300));
        // The component stays on the holder and switches only the screen, which is also what this
        // method returns. The screen is not hidden here: MainMenu and PlayMenu both do that in
        // OnStart.
        confirm.panel = screen;
        MenuScreens.Title(face, "Heading", "menu_tournament", new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(560, 44), 34f);
        var text = Node(face, "Question");
        At(text, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(560, 110));
        Label(text, "menu_tournament_confirm", "", 22f, Light, BoxAlignment.MiddleCenter);
        var go = TextButton(face, "Continue", "menu_continue", Go, new Vector2(200, 56), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        // The buttons are 200 wide and centred at -112 and 112, so they span -212 to -12 and 12 to
        // 212, with 24 between them.
        Rt(go.SceneObject).anchoredPosition = new Vector2(-112, 24);
        go.onClick.AddBinding(holder, nameof(AreYouSureForTournament.ContinueToTournament), null, nameof(AreYouSureForTournament));
        var cancel = TextButton(face, "Cancel", "menu_cancel", Plain, new Vector2(200, 56), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        Rt(cancel.SceneObject).anchoredPosition = new Vector2(112, 24);
        cancel.onClick.AddBinding(holder, nameof(AreYouSureForTournament.Cancel), null, nameof(AreYouSureForTournament));
        return screen;
    }

    public static readonly Vector2 LanguageCardSize = new(250f, 62f);

    /// <summary>The language menu: a window with one card per shipped language (made from the first card), built hidden.</summary>
    private static LanguageSelectMenu BuildLanguageMenu(SceneObject canvas)
    {
        var holder = Node(canvas, "LanguageMenu");
        Fill(holder, 0);
        var menu = holder.AddComponent<LanguageSelectMenu>();
        menu.flags = LanguageSelectMenu.ShippedLanguages();
        // Rounds up to two cards a row: five languages give (5 + 1) / 2 = 3 rows. The lower bound
        // of 1 keeps room for the laid-out card when the list is empty and stops the gap count,
        // rows - 1, from going negative.
        int rows = Math.Max(1, (menu.flags.Count + 1) / 2);
        var (screen, face) = MenuScreens.Modal(holder, "Screen", new Vector2(600, 120 + rows * (LanguageCardSize.Y + 14) + 20));
        // With a panel set, Hide switches off only the screen. The holder stays active after the
        // first switch-on, so the menu component keeps running between openings.
        menu.panel = screen;
        MenuScreens.Title(face, "Heading", "menu_choose_language", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(540, 46), 34f);
        var close = MenuScreens.IconButton(face, "Close", "HudCancel", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(44, 44));
        close.onClick.AddBinding(holder, nameof(LanguageSelectMenu.Hide), null, nameof(LanguageSelectMenu));

        var cards = Node(face, "Cards");
        // For three rows the grid is 2 × 250 + 16 = 516 wide and 3 × 62 + 2 × 14 = 214 high; the
        // window above is then 120 + 3 × 76 + 20 = 368 high.
        At(cards, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(2 * LanguageCardSize.X + 16, rows * LanguageCardSize.Y + (rows - 1) * 14));
        var grid = cards.AddComponent<GridLayoutGroup>();
        grid.cellSize = LanguageCardSize;
        grid.spacing = new Vector2(16f, 14f);
        menu.cards = cards;

        // The one card laid out; the menu copies it for every further language.
        var card = Node(cards, "Card");
        Rt(card).sizeDelta = LanguageCardSize;
        var faceImage = MenuScreens.Framed(card, Gold, Wood);
        var label = Node(faceImage.SceneObject, "Label");
        Fill(label, 0);
        Rt(label).Stretch(16, 2, 52, 2);
        var text = Label(label, "", "", 26f, Light, BoxAlignment.MiddleLeft);
        var mark = Node(faceImage.SceneObject, "Selected");
        At(mark, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(36, 36));
        Img(mark, Color.White, "HudCheck").preserveAspect = true;
        // LanguageCard must sit on a direct child of the cards node, because
        // LanguageSelectMenu.Cards looks no deeper. Without it Load finds nothing to copy, logs an
        // error and makes no cards.
        var languageCard = card.AddComponent<LanguageCard>();
        languageCard.label = text;
        languageCard.selectedImage = mark;
        var button = card.AddComponent<Button>();
        button.targetGraphic = faceImage;
        PressAnimation(card, button);
        // The button gets no click handler here: Load adds one to each card, with that card's own
        // language, after the copies are made.
        languageCard.button = button;

        // Switched off only once the flags, panel and cards node are filled in, since Load reads
        // them all when MainMenu.OnCreate switches the holder on.
        holder.SetActive(false);
        return menu;
    }

    /// <summary>The title cover: the game's name over a great statue at dawn, gone after its first moments.</summary>
    private static void BuildCover()
    {
        // A root object with its own canvas, apart from the menu, so it can be destroyed whole
        // while the menu stays as it is.
        var cover = new SceneObject("Cover");
        ScaledCanvas(cover, CanvasRenderMode.Overlay, COVER_ORDER, ReferenceResolution, 0.5f);
        var back = Node(cover, "Backdrop");
        Fill(back, 0);
        // The backdrop fills the screen and is a raycast target, so a press made while the cover
        // is up meets the cover and not a menu button beneath it.
        Img(back, Hex("#141A2E")).raycastTarget = true;
        var picture = Node(cover, "Picture");
        // Comes to 1760 × 992, which is 240 more on the left and right and 136 more above and
        // below than a 1280 × 720 area, so other window shapes still see picture before the plain
        // backdrop.
        At(picture, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f * 22f / 16f, 720f * 12.4f / 9f));
        Img(picture, Color.White, COVER);
        var title = MenuScreens.Title(cover, "Title", TITLE_TERM, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(1000, 130), 112f);
        AddShadow(title);
        var subtitle = Node(cover, "Subtitle");
        At(subtitle, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(1000, 50));
        Label(subtitle, "menu_subtitle", "", 30f, WithAlpha(Light, 0.9f), BoxAlignment.MiddleCenter);
        // Its list of objects to hide stays empty here, so Preloader does only its other task: it
        // destroys this object, with everything under it, 2 seconds after it starts.
        cover.AddComponent<Preloader>();
    }
}
