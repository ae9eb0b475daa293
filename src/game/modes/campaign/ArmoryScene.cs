/*
 * Builds its whole scene by hand in one pass: Register hands Build to the engine under NAME, and
 * Build first makes the world objects, then the canvas with its ArmoryMenu, then the controls. The
 * private Build methods and Cell create nodes and either store them in the menu's fields or return
 * them to be stored. Buttons reach the menu through bindings that name the canvas, a method and
 * the ArmoryMenu component, so the menu has to sit on that canvas. After building, only ArmoryHint
 * does work here each frame, reading the menu's selection.
 */
using System.Numerics;
using Statuefall.Platform;
using static Statuefall.HudBuilder;

namespace Statuefall;

/// <summary>
/// Builds the scene "Armory" in code. In the world: the three backgrounds (campaign courtyard, tournament
/// arena, endless night), the player's statue and the seven preview stands. Over it an overlay canvas: the
/// map button and counters, the panel of upgrade buttons (one per upgrade key, each with its icon, name,
/// progress bar and finished look), the chosen upgrade's title, description and buy button, the barricade
/// row of the endless mode, the store, skins and ready buttons, the warning about unspent points and the
/// shared notice.
/// </summary>
public static class ArmoryScene
{
    public const string NAME = "Armory";
    /// <summary>
    /// World units, not canvas pixels; StatueAt and the positions in Stands use the same units. The
    /// camera is centred on zero, and those positions all have x at or below 0, which leaves the
    /// right side of the picture to the upgrade panel.
    /// </summary>
    public static readonly Vector2 ViewSize = new(16f, 9f);
    public const float PREVIEW_SCALE = 1.25f;

    /// <summary>The upgrade rows: key, icon sprite, short name term and the frontier above which the row shows.</summary>
    public static readonly (string key, string icon, string shortName, int minLevel)[] Rows =
    {
        (CampaignData.U_MINER_PICKAXE, "Armory/UpgradePickaxe", "armory_short_pickaxe", 0),
        (CampaignData.U_MINER_BAG, "Armory/UpgradeBag", "armory_short_bag", 0),
        (CampaignData.U_STATUE_INCOME, "Armory/UpgradeCrown", "armory_short_crown", 0),
        (CampaignData.U_STATUE_HEALTH, "Armory/UpgradeStatue", "armory_short_statue", 0),
        (CampaignData.U_ZURAROZUVU_SPEED, "Armory/UpgradeHelmet", "armory_short_helmet", 0),
        (CampaignData.U_ZURAROZUVU_SWORD, "Armory/UpgradeSword", "armory_short_sword", 3),
        (CampaignData.U_CASTLE_ARCHER, "Armory/UpgradeTower", "armory_short_castle_archer", 1),
        (CampaignData.U_DUZUZADI_ARROW, "Armory/UpgradeQuiver", "armory_short_quiver", 1),
        (CampaignData.U_ZEZOROVU_HELMET, "Armory/UpgradeSpearHelmet", "armory_short_spear_helmet", 4),
        (CampaignData.U_ZEZOROVU_SPEAR, "Armory/UpgradeSpear", "armory_short_spear", 4),
        (CampaignData.U_ZEZOROVU_SHIELD, "Armory/UpgradeShield", "armory_short_shield", 4),
        (CampaignData.U_REVIVURI_SUMMON, "Armory/UpgradeHat", "armory_short_hat", 6),
        (CampaignData.U_REVIVURI_STUN, "Armory/UpgradeStaff", "armory_short_staff", 6),
        (CampaignData.U_GIANT_HEALTH, "Armory/UpgradeGiant", "armory_short_giant", 9),
    };

    /// <summary>The previews in the order they are dressed: unit name, castle archer, frontier above which it shows, where it stands.</summary>
    public static readonly (string unit, bool castle, int shownAbove, Vector2 at)[] Stands =
    {
        ("Zezorovu", false, 4, new(-0.9f, -2.05f)),
        ("Miner", false, 0, new(-5.0f, -3.25f)),
        ("Archer", false, 1, new(-2.15f, -2.05f)),
        ("Archer", true, 0, new(-6.05f, 0.55f)),
        ("Zurarozuvu", false, 0, new(-3.55f, -3.35f)),
        ("Revivuri", false, 6, new(-2.2f, -3.45f)),
        ("Giant", false, 9, new(0.0f, -3.35f)),
    };

    public const string PLAYER_STATUE = "Statues/PlayerStatue";
    public static readonly Vector2 StatueAt = new(-6.3f, -2.2f);
    public const float STATUE_SCALE = 0.62f;

    /// <summary>
    /// The contents are stacked by fixed offsets, so a change of height must be checked against
    /// them: the grid takes 10 + 334 = 344 from the top, the description box ends 74 + 104 = 178
    /// above the bottom, and 548 - 344 - 178 leaves 26 for the frame and the gap.
    /// </summary>
    public static readonly Vector2 PanelSize = new(492f, 548f);
    public static readonly Vector2 CellSize = new(150f, 62f);
    public const float CELL_GAP = 6f;
    /// <summary>
    /// Three columns need 3 * 150 + 2 * 6 = 462 of the panel's width of 492; a fourth would need
    /// 618 and overrun it.
    /// </summary>
    public const int COLUMNS = 3;

    public static void Register(Engine engine) => engine.Scenes.Register(NAME, Build);

    /// <summary>
    /// The order matters: the backgrounds, statue, previews and click source come first because the
    /// menu's fields are set from them, and the canvas comes before the buttons that bind to it.
    /// The menu's references are complete only when this method ends, since BuildPanel and
    /// BuildWarning supply the last ones.
    /// </summary>
    public static void Build()
    {
        MenuScreens.Camera("Main Camera", Vector2.Zero, ViewSize, Hex("#1C1610"));
        var world = new SceneObject("Armory");
        var standard = MenuScreens.Picture(world, "StandardBackground", "Armory/Courtyard", Vector3.Zero).SceneObject;
        var tournament = MenuScreens.Picture(world, "TournamentBackground", "Armory/Arena", Vector3.Zero).SceneObject;
        var endless = MenuScreens.Picture(world, "EndlessBackground", "Armory/Night", Vector3.Zero).SceneObject;

        // The statue grows with its upgrade by its own scale, so its place in the picture scales it down.
        var statueRoot = new SceneObject("StatueStand", world);
        statueRoot.Transform.LocalPosition = new Vector3(StatueAt.X, StatueAt.Y, 0f);
        statueRoot.Transform.LocalScale = new Vector3(STATUE_SCALE, STATUE_SCALE, 1f);
        // Needs the statue resource to exist and to carry a MainStatue; the ! operators here and
        // below only quiet the nullable analysis and check nothing at run time.
        var statueObject = SceneObject.Instantiate(Resources.Load(PLAYER_STATUE)!, statueRoot);
        // Drops any position the template carries, so the statue stands exactly at StatueAt. Its
        // own scale is left alone because the upgrade works through it.
        statueObject.Transform.LocalPosition = Vector3.Zero;
        var statue = statueObject.GetComponent<MainStatue>()!;
        // A preview only: no team, no income, no fighting.
        statue.Enabled = false;

        var stands = new SceneObject("Previews", world);
        var previews = new List<ArmoryMenu.Preview>();
        foreach (var (unit, castle, shownAbove, at) in Stands)
        {
            // Two entries of Stands share the unit name "Archer"; the castle flag gives them
            // different object names, "ArcherStand" and "CastleArcherStand".
            var stand = new SceneObject((castle ? "CastleArcher" : unit) + "Stand", stands);
            stand.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
            stand.Transform.LocalScale = new Vector3(PREVIEW_SCALE, PREVIEW_SCALE, 1f);
            // The stand is still an empty object here. The entry gives the menu that object
            // together with what it needs to dress it and to decide whether it shows.
            previews.Add(new ArmoryMenu.Preview { unit = unit, isCastleArcher = castle, shownAboveLevel = shownAbove, stand = stand });
        }

        var click = new SceneObject("SelectClick");
        var clickSource = click.AddComponent<AudioSource>();
        clickSource.Clip = AudioClip.Get("Sounds/BUTTON_Spring_Press_mono_1");
        clickSource.MixerGroup = "UI";

        var canvas = MenuScreens.Canvas("Canvas");
        var menu = canvas.AddComponent<ArmoryMenu>();
        // All three backgrounds lie at the same spot and are left switched on by this method, so
        // choosing the one for the current mode falls to the menu.
        menu.standardModeBackground = standard;
        menu.tournamentModeBackground = tournament;
        menu.endlessModeBackground = endless;
        menu.statue = statue;
        menu.previews = previews;
        menu.audioSource = clickSource;

        var map = MenuScreens.Button(canvas, "Map", "armory_map", Plain, new Vector2(180, 54), new Vector2(0, 1), new Vector2(MARGIN, -MARGIN),
            canvas, nameof(ArmoryMenu.MapButton), nameof(ArmoryMenu));
        // With the pivot equal to the anchor, the offset is the plain gap between the button's
        // corner and the canvas corner. The bottom buttons and the buy button set their pivots for
        // the same reason.
        Rt(map.SceneObject).pivot = new Vector2(0, 1);
        // The offsets follow the map button: 180 is its width and 27 is half its height of 54.
        // Resize that button and these must change too.
        MenuScreens.Title(canvas, "Title", "armory_title", new Vector2(0, 1), new Vector2(MARGIN + 180 + 170, -MARGIN - 27), new Vector2(300, 56), 44f);

        menu.upgradePoints = MenuScreens.Counter(canvas, "UpgradePoints", "IconUpgradePoint", new Vector2(1, 1), new Vector2(-MARGIN, -MARGIN));
        MapScene.BuildDifficultyBadge(canvas);

        BuildPanel(canvas, menu);
        BuildBottomButtons(canvas);
        menu.youHavePointsLeftToSpend = BuildWarning(canvas);
        NotInGameYetNotice.AddTo(canvas);
    }

    private static void BuildPanel(SceneObject canvas, ArmoryMenu menu)
    {
        var panel = FramedPanel(canvas, "UpgradePanel", PanelSize, Gold, WithAlpha(WoodDark, 0.96f));
        // Hangs the panel 8 below the points counter, which has the same top right anchor and
        // margin.
        At(panel, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-MARGIN, -MARGIN - CounterSize.Y - 8), PanelSize);
        var inner = panel.FindChild("Fill")!;

        var grid = Node(inner, "Upgrades");
        float gridWidth = COLUMNS * CellSize.X + (COLUMNS - 1) * CELL_GAP;
        // The height is written for five rows: the 14 entries of Rows and the barricade make 15
        // cells in 3 columns. A sixteenth cell would need a sixth row, which this height does not
        // include.
        At(grid, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(gridWidth, 5 * CellSize.Y + 4 * CELL_GAP));
        // Rows hidden by the frontier take no room: the grid closes up behind them.
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.cellSize = CellSize;
        layout.spacing = new Vector2(CELL_GAP, CELL_GAP);
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = COLUMNS;
        for (int i = 0; i < Rows.Length; i++)
        {
            var (key, icon, shortName, minLevel) = Rows[i];
            var button = Cell(grid, "Upgrade_" + key, icon, shortName, canvas, key);
            // Only the link between button, key and frontier is recorded; nothing here compares
            // minLevel with the player's progress.
            menu.upgradeButtons.Add(new ArmoryMenu.UpgradeButton { button = button, upgrade = key, minLevel = minLevel });
        }

        // The endless mode's barricade: the last cell, shown in that mode only.
        var barricade = Cell(grid, "Barricade", "Armory/UpgradeBarricade", "armory_short_barricade", canvas, ArmoryMenu.BARRICADE);
        // The barricade is kept out of upgradeButtons and has its own field, so code that walks
        // that list does not reach it.
        menu.zeredudOvezaBarricadeUpgrade = barricade.SceneObject;

        var info = Node(inner, "Description");
        // Starts 74 above the bottom to clear the buy button, which reaches 12 + 54 = 66.
        At(info, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 74), new Vector2(gridWidth, 104));
        Img(info, WithAlpha(Edge, 0.6f));
        var title = Node(info, "Title");
        At(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(gridWidth - 20, 34));
        menu.title = Label(title, "", "", 26f, GoldText, BoxAlignment.MiddleCenter);
        var text = Node(info, "Text");
        At(text, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -42), new Vector2(gridWidth - 24, 58));
        menu.description = Label(text, "", "", 18f, Light, BoxAlignment.UpperCenter);
        var hint = Node(info, "Hint");
        Fill(hint, 8);
        var hintText = Label(hint, "armory_choose_hint", "", 20f, WithAlpha(Light, 0.6f), BoxAlignment.MiddleCenter);
        var showHint = hint.AddComponent<ArmoryHint>();
        showHint.hint = hintText;
        showHint.menu = menu;

        var buy = MenuScreens.Button(inner, "Buy", "armory_buy", Go, new Vector2(220, 54), new Vector2(0.5f, 0), new Vector2(0, 12),
            canvas, nameof(ArmoryMenu.Upgrade), nameof(ArmoryMenu));
        Rt(buy.SceneObject).pivot = new Vector2(0.5f, 0);
    }

    /// <summary>One upgrade button: icon, short name, a bar of three segments (tagged "UpgradeFill") and the finished look.</summary>
    private static Button Cell(SceneObject grid, string name, string icon, string shortName, SceneObject canvas, string key)
    {
        var cell = Node(grid, name);
        Rt(cell).sizeDelta = CellSize;
        var faceImage = MenuScreens.Framed(cell, WithAlpha(Gold, 0.55f), Color.White, 2f, 4f);
        var face = faceImage.SceneObject;
        var rim = cell.FindChild("Rim")!;
        // The finished look: a bright rim in place of the plain one.
        var rimMax = Node(cell, "RimFull");
        Fill(rimMax, 2);
        Img(rimMax, Hex("#F2C230"));
        // New nodes go to the end of the cell's children, and later siblings draw on top, so the
        // bright rim would cover the icon, name and bar. Second place keeps it above the plain rim
        // and below the face.
        rimMax.SiblingIndex = 1;
        rimMax.SetActive(false);
        var picture = Node(face, "Icon");
        At(picture, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(48, 48));
        Img(picture, Color.White, icon).preserveAspect = true;
        var label = Node(face, "Name");
        // Text starts at 56: the icon's offset of 4, its width of 48 and a gap of 4. The bar below
        // uses the same left edge.
        At(label, new Vector2(0, 1), new Vector2(0, 1), new Vector2(56, -3), new Vector2(CellSize.X - 62, 28));
        Label(label, shortName, "", 15f, Light, BoxAlignment.MiddleLeft);

        var bar = Node(face, "Bar");
        At(bar, new Vector2(0, 0), new Vector2(0, 0), new Vector2(56, 8), new Vector2(CellSize.X - 68, 17));
        Img(bar, Color.White, "Armory/BarEmpty");
        var fill = Node(bar, "Fill");
        Fill(fill, 0);
        // The menu's entry for a cell holds no reference to its bar, so this tag is what marks the
        // image to fill.
        fill.Tag = ArmoryMenu.FILL_TAG;
        var fillImage = Img(fill, Color.White, "Armory/BarFull");
        fillImage.fillMethod = ImageFillMethod.Horizontal;
        fillImage.fillAmount = 0f;

        var stamp = Node(cell, "Full");
        // Centred 12 left of and 10 below the corner, the 40 wide stamp sticks out 8 to the right
        // and 10 above the cell. It is therefore a child of the cell, not of the face.
        At(stamp, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-12, -10), new Vector2(40, 40));
        Img(stamp, Color.White, "Armory/FullStamp");
        var stampAnimator = stamp.AddComponent<Animator>();
        stampAnimator.Controller = LoadController("ArmoryFull");
        // Keeps the stamp moving even when game time is slowed or stopped.
        stampAnimator.UnscaledTime = true;
        stamp.SetActive(false);

        // The box swaps the two looks, so the starting states must match an unfinished upgrade:
        // plain rim on, stamp and bright rim off.
        var box = cell.AddComponent<UpgradeBox>();
        box.disableOnceUpgraded.Add(rim);
        box.enableOnceUpgraded.Add(stamp);
        box.enableOnceUpgraded.Add(rimMax);

        var button = cell.AddComponent<Button>();
        button.targetGraphic = faceImage;
        button.normalColor = Wood;
        button.highlightedColor = Hex("#5C4330");
        button.pressedColor = WoodDark;
        button.disabledColor = Hex("#8A6A36");
        // One menu method serves all cells, told apart by the key passed as the argument; the
        // barricade's cell passes ArmoryMenu.BARRICADE.
        button.onClick.AddBinding(canvas, nameof(ArmoryMenu.SelectUpgrade), key, nameof(ArmoryMenu));
        PressAnimation(cell, button);
        return button;
    }

    private static void BuildBottomButtons(SceneObject canvas)
    {
        var ready = MenuScreens.Button(canvas, "Ready", "armory_ready", Go, new Vector2(240, 72), new Vector2(1, 0), new Vector2(-MARGIN, MARGIN),
            canvas, nameof(ArmoryMenu.ReadyButton), nameof(ArmoryMenu));
        Rt(ready.SceneObject).pivot = new Vector2(1, 0);
        var shop = MenuScreens.Button(canvas, "Shop", "map_shop", Plain, new Vector2(170, 60), new Vector2(0, 0), new Vector2(MARGIN, MARGIN),
            canvas, nameof(ArmoryMenu.ShopButton), nameof(ArmoryMenu));
        Rt(shop.SceneObject).pivot = Vector2.Zero;
        // 186 is the shop button's width of 170 plus a gap of 16.
        var skins = MenuScreens.Button(canvas, "Skins", "armory_skins", Plain, new Vector2(170, 60), new Vector2(0, 0), new Vector2(MARGIN + 186, MARGIN),
            canvas, nameof(ArmoryMenu.SkinButton), nameof(ArmoryMenu));
        Rt(skins.SceneObject).pivot = Vector2.Zero;
    }

    private static SceneObject BuildWarning(SceneObject canvas)
    {
        var (screen, inner) = MenuScreens.Modal(canvas, "PointsLeftWarning", new Vector2(560, 280));
        var text = Node(inner, "Message");
        At(text, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(500, 110));
        Label(text, "armory_points_left", "", 28f, Light, BoxAlignment.MiddleCenter);
        var stay = TextButton(inner, "Stay", "armory_spend_them", Go, new Vector2(220, 60), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        Rt(stay.SceneObject).anchoredPosition = new Vector2(-120, 26);
        stay.onClick.AddBinding(canvas, nameof(ArmoryMenu.HidePointsLeftWarning), null, nameof(ArmoryMenu));
        var leave = TextButton(inner, "Leave", "armory_leave_anyway", Plain, new Vector2(220, 60), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        Rt(leave.SceneObject).anchoredPosition = new Vector2(120, 26);
        // Bound to the same method as the map button, so a change to MapButton affects both ways
        // out.
        leave.onClick.AddBinding(canvas, nameof(ArmoryMenu.MapButton), null, nameof(ArmoryMenu));
        // The whole modal starts hidden, and the caller stores it in the menu, whose
        // HidePointsLeftWarning the stay button calls.
        screen.SetActive(false);
        return screen;
    }
}

/// <summary>The hint in the description box, shown until an upgrade is chosen.</summary>
public sealed class ArmoryHint : Component
{
    public Text? hint;
    public ArmoryMenu? menu;

    protected override void OnFrame()
    {
        // Checked each frame, so no one has to report a selection. Only the text is switched,
        // while the object carrying this component stays active, so the hint returns if the
        // selection is emptied again.
        if (hint != null && menu != null) hint.Enabled = menu.selectedItem.Length == 0;
    }
}
