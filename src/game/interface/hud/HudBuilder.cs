/*
 * Assembles the match's interface from small helpers: Node makes a child, At or Fill places it,
 * and Img, Label and TextButton give it a look. BuildTemplate makes the root and its Hud, then
 * passes both through one method per area, which adds a branch to the root and stores the widgets
 * others need in Hud's fields. Build copies that template and the control canvas, then joins the
 * two copies. Clicks and toggles are bound by object, method name and component name, so a handler
 * is looked up by its text. The class itself keeps constants and no changing state.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// Makes the match's interface in code: one overlay canvas (laid out on a 1280 × 720 reference screen) whose
/// direct children are the HUD's parts, drawn in this order: the spell inventory's place, the gold and
/// population counters, the six build buttons, the three stance toggles, the selected-unit bar, the pause and
/// skip buttons, the persona's speech bubble, the tutorial prompts, message box and pointer, and the match
/// screens on top (start-of-level scroll, pause, win, defeat, unit unlocked and the endless defeat). The
/// direct-control panels lie on a canvas of their own, laid over the main camera's view below the HUD
/// (HudControlCanvas.cs). The trees are made as templates and copied into the scene, so that every component
/// comes to life with the whole tree in place. Pictures are the shape sprites under content/Sprites, texts
/// are localisation terms, and the animations are animator controllers under content/Animators.
/// </summary>
public static partial class HudBuilder
{
    /// <summary>
    /// Sizes and offsets of the HUD are in units of this screen. Along the bottom, for example, the
    /// six build buttons reach from 16 to 690 and the three stance toggles from 968 to 1264, which
    /// leaves 278 units between them.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);
    public const int CANVAS_ORDER = 10;

    /// <summary>The name of a build button's unit picture (the club-man sprite replaces it).</summary>
    public const string ICON_NAME = "Icon";

    // Sizes on the reference screen.
    public static readonly Vector2 BuildButtonSize = new(104f, 128f);
    public const float BUILD_SPACING = 10f;
    public const float MARGIN = 16f;
    public static readonly Vector2 StanceSize = new(92f, 100f);
    public const float STANCE_SPACING = 10f;
    public static readonly Vector2 CounterSize = new(150f, 52f);
    /// <summary>
    /// The 64 in TOP_ROW_HEIGHT is this height, the tallest of the top row (the counters are 52 and
    /// the selected-unit bar 56), so the row ends 16 + 64 = 80 units down. Change the two together.
    /// </summary>
    public static readonly Vector2 PauseSize = new(64f, 64f);
    /// <summary>The height of the top row (counters, selected unit, pause button) from the top of the reference screen.</summary>
    public const float TOP_ROW_HEIGHT = MARGIN + 64f;

    // ---- the palette ----
    internal static readonly Color Wood = Hex("#4A3526");
    internal static readonly Color WoodDark = Hex("#2E2118");
    internal static readonly Color Edge = Hex("#1A120C");
    internal static readonly Color Gold = Hex("#C9A54A");
    internal static readonly Color GoldText = Hex("#F2C230");
    internal static readonly Color Parchment = Hex("#EAD9B0");
    internal static readonly Color ParchmentEdge = Hex("#B89B62");
    internal static readonly Color Ink = Hex("#4A3320");
    internal static readonly Color InkRed = Hex("#8A2A1E");
    internal static readonly Color Light = Hex("#F4EBD8");
    internal static readonly Color Sky = Hex("#A9C1CC");
    internal static readonly Color Go = Hex("#4E8A3A");
    internal static readonly Color Stop = Hex("#A8322D");
    internal static readonly Color Plain = Hex("#6B5440");
    internal static readonly Color StanceOn = Hex("#F2C230");

    /// <summary>
    /// A string that can't be parsed gives white instead of an exception, so a mistyped palette
    /// entry shows up as a white widget.
    /// </summary>
    internal static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>
    /// The given alpha replaces the colour's own; the two are not multiplied.
    /// </summary>
    internal static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    // ---- entry points ----

    /// <summary>Builds the HUD and its control canvas into the scene being made (or the active scene) and returns the HUD's component.</summary>
    public static Hud Build() => Build(out _);

    /// <summary>As <see cref="Build()"/>, handing out the control canvas the panels lie on.</summary>
    public static Hud Build(out Canvas controlCanvas)
    {
        // The Hud handed back is the one on the copy. The component that BuildTemplate filled
        // belongs to the template and is not the one in the scene.
        var template = BuildTemplate();
        var copy = SceneObject.Instantiate(template);
        var hud = copy.GetComponent<Hud>()!;
        var panels = SceneObject.Instantiate(BuildControlCanvasTemplate());
        controlCanvas = panels.GetComponent<Canvas>()!;
        // Joining comes last because it needs both live copies: the panels lie in a tree of their
        // own, so BuildTemplate can't reach them while it fills the Hud.
        WireControlPanels(hud, panels);
        return hud;
    }

    /// <summary>Hands the match driver the interface and the two widgets of the HUD that it holds itself (the tutorial message box and the endless mode's cannot-save notice).</summary>
    public static void Wire(Game game, Hud hud)
    {
        game.hud = hud;
        // The interface itself is replaced on each call, but these two widgets are taken from the
        // HUD only where the game has none yet, so one set beforehand is kept.
        game.tutorialMessage ??= hud.tutorialMessageBox;
        game.zeredudOvezaCanNotSaveAndQuit ??= hud.cannotSaveAndQuitPanel;
    }

    /// <summary>The whole interface as a template tree (nothing in it is alive).</summary>
    public static SceneObject BuildTemplate()
    {
        var root = CanvasTemplate("Hud", CanvasRenderMode.Overlay, CANVAS_ORDER, ReferenceResolution, 0.5f);
        // The Hud must exist before the steps below, since they write their widgets into its
        // fields. It also has to sit on the root, because the HUD's buttons and stance toggles are
        // bound to the root with Hud as the component name.
        var hud = root.AddComponent<Hud>();

        // The order of these calls is the order of the root's children and so of drawing. A new
        // widget that the pause or win screen should cover has to be added before
        // BuildStartOfGameScroll.
        BuildInventory(root, hud);
        BuildCounters(root, hud);
        BuildBuildBar(root, hud);
        BuildStances(root, hud);
        BuildSelectedUnit(root, hud);
        BuildCornerButtons(root, hud);
        BuildPersonaBubble(root, hud);
        BuildTutorial(root, hud);
        BuildStartOfGameScroll(root, hud);
        BuildPauseMenu(root, hud);
        BuildWinScreen(root, hud);
        BuildDefeatScreen(root, hud);
        BuildUnitUnlocked(root, hud);
        BuildEndlessDefeat(root, hud);
        return root;
    }

    // ---- counters ----

    private static void BuildCounters(SceneObject root, Hud hud)
    {
        var bar = Node(root, "Counters");
        // The bar is as wide as two counters and the gap between them, 2 × 150 + 12 = 312. Its y
        // offset is negative because it is measured down from the top edge.
        At(bar, new Vector2(0, 1), new Vector2(0, 1), new Vector2(MARGIN, -MARGIN), new Vector2(CounterSize.X * 2 + 12, CounterSize.Y));

        var goldCounter = Counter(bar, "GoldCounter", "HudGold", "0", 0f);
        hud.gold = goldCounter.text;
        hud.goldAnimator = goldCounter.animator;

        // The second counter starts at 150 + 12 = 162, using the same gap as the bar's width
        // above. Its text is a stopgap until Hud.UpdateHud writes the real population.
        var populationCounter = Counter(bar, "PopulationCounter", "HudPopulation", "0/" + Game.POPULATION_LIMIT, CounterSize.X + 12);
        hud.population = populationCounter.text;
        hud.populationAnimator = populationCounter.animator;
    }

    private static (Text text, Animator animator) Counter(SceneObject parent, string name, string icon, string value, float x)
    {
        // CounterFace hands back the text, whose parent is the counter's plate. The animator goes
        // on that plate so that it can move plate, icon and number together; nesting the text any
        // deeper would put the animator on the wrong object.
        var label = CounterFace(parent, name, icon, value, new Vector2(0, 1), new Vector2(x, 0));
        var animator = label.SceneObject.Parent!.AddComponent<Animator>();
        animator.Controller = LoadController("HudNotEnough");
        return (label, animator);
    }

    /// <summary>A counter's look: a dark plate with an icon and a value, its corner at the anchor; returns the value's text.</summary>
    internal static Text CounterFace(SceneObject parent, string name, string icon, string value, Vector2 anchor, Vector2 position)
    {
        // The anchor serves as pivot too, so a counter anchored at the top left is measured from
        // its own top left corner, and one anchored at the right from its right side.
        var counter = Node(parent, name);
        At(counter, anchor, anchor, position, CounterSize);
        Img(counter, WithAlpha(Edge, 0.75f));
        var inner = Node(counter, "Fill");
        Fill(inner, 2);
        Img(inner, WithAlpha(WoodDark, 0.85f));
        var picture = Node(counter, "Picture");
        At(picture, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(36, 36));
        Img(picture, Color.White, icon).preserveAspect = true;
        var text = Node(counter, "Value");
        Fill(text, 0);
        // Fill sets the pivot and the stretching, then Stretch gives the sides different insets.
        // The 52 on the left clear the icon: 8 before it, 36 for it and 8 after it.
        Rt(text).Stretch(52, 0, 8, 0);
        return Label(text, "", value, 28f, Color.White, BoxAlignment.MiddleLeft);
    }

    // ---- build buttons ----

    private static readonly string[] BuildHandlers = { "BuildMiner", "BuildZurarozuvu", "BuildArcher", "BuildZezorovu", "BuildRevivuri", "BuildGiant" };

    private static void BuildBuildBar(SceneObject root, Hud hud)
    {
        var bar = Node(root, "BuildButtons");
        int n = Hud.BuildButtonTypes.Length;
        // With six types the bar is 6 × 104 + 5 × 10 = 674 units wide. The count comes from
        // Hud.BuildButtonTypes, so another type widens it without a change here.
        At(bar, Vector2.Zero, Vector2.Zero, new Vector2(MARGIN, MARGIN),
            new Vector2(BuildButtonSize.X * n + BUILD_SPACING * (n - 1), BuildButtonSize.Y));
        // The layout group places the buttons, which is why BuildButton sets a size but no
        // position. BuildButtonCentre repeats this arithmetic for code that needs a place on the
        // screen: slot 2 is centred at x = 16 + 2 × 114 + 52 = 296. A change of spacing or
        // alignment here has to keep the two in agreement.
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.spacing = BUILD_SPACING;
        row.childAlignment = BoxAlignment.LowerLeft;

        // BuildHandlers is read with the same index as Hud.BuildButtonTypes, so the two must keep
        // the same order and length. A type added without a handler ends in an index out of range,
        // and a swapped pair would bind a button to the command of another unit.
        for (int i = 0; i < n; i++)
        {
            var type = Hud.BuildButtonTypes[i];
            var button = BuildButton(bar, root, type, BuildHandlers[i]);
            hud.unitBuildButtons.Add(button);
        }
    }

    private static Button BuildButton(SceneObject bar, SceneObject root, Unit.Type type, string handler)
    {
        // The button is a child of the bar for its layout, while root is passed in because it
        // carries the Hud that answers the click.
        var obj = Node(bar, "Build" + UnitName(type));
        Rt(obj).sizeDelta = BuildButtonSize;
        var frame = Img(obj, Gold);
        // Img switches taps off, so the frame, which covers the button's full area, is switched on
        // again to catch them. The fill inside it is the graphic that the Button changes with its
        // state.
        frame.raycastTarget = true;
        var fill = Node(obj, "Fill");
        Fill(fill, 3);
        var fillImage = Img(fill, Wood);

        var iconBack = Node(obj, "IconBack");
        At(iconBack, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(92, 88));
        Img(iconBack, Sky);
        var icon = Node(iconBack, ICON_NAME);
        Fill(icon, 2);
        Img(icon, Color.White, UnitIconSprite(type)).preserveAspect = true;

        // The build dial darkens the picture by the share of the build time still to go; the count sits on it.
        var timer = Node(iconBack, "BuildTimer");
        Fill(timer, 0);
        var dial = Img(timer, new Color(0f, 0f, 0f, 0.6f));
        dial.fillMethod = ImageFillMethod.Radial360;
        dial.fillOrigin = ImageFillOrigin.Top;
        // The dark part runs anticlockwise from the top, so the picture clears clockwise as the
        // amount falls. At 0.75 the upper right quarter is clear, and at 0.25 just the upper left
        // quarter is still dark.
        dial.fillClockwise = false;
        dial.fillAmount = 1f;
        var badge = Node(timer, "Badge");
        At(badge, new Vector2(0, 1), new Vector2(0, 1), new Vector2(-6, 6), new Vector2(38, 38));
        Img(badge, Hex("#1A120C"), "HudCircle");
        var badgeRing = Node(badge, "Ring");
        Fill(badgeRing, 3);
        Img(badgeRing, Hex("#7A2A1E"), "HudCircle");
        var count = Node(badgeRing, "QueueCount");
        Fill(count, 0);
        var countText = Label(count, "", "0", 22f, Color.White, BoxAlignment.MiddleCenter);
        // Dial, badge and count are children of the timer, so switching this one object shows or
        // hides them together.
        timer.SetActive(false);

        var costRow = Node(obj, "Cost");
        At(costRow, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(96, 28));
        var coin = Node(costRow, "Coin");
        At(coin, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(22, 22));
        Img(coin, Color.White, "HudGold");
        var price = Node(costRow, "Price");
        Fill(price, 0);
        // The 36 on the left keep the price clear of the coin: 10 before it, 22 for it and 4 after
        // it.
        Rt(price).Stretch(36, 0, 4, 0);
        // The price stays empty here. Hud.UpdateHudForLockedUnits writes it when the level offers
        // the unit.
        var priceText = Label(price, "", "", 22f, GoldText, BoxAlignment.MiddleLeft);

        var cancel = Node(obj, "Cancel");
        // The cancel button is centred 8 units inside the top right corner and is 34 wide, so it
        // sticks out by 17 - 8 = 9 units. That just fits the gap of 10 to the next build button.
        // It is made after the picture and the cost so that it lies over them.
        At(cancel, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-8, -8), new Vector2(34, 34));
        var cancelImage = Img(cancel, Color.White, "HudCancel");
        cancelImage.raycastTarget = true;
        var cancelButton = cancel.AddComponent<Button>();
        cancelButton.targetGraphic = cancelImage;
        PressAnimation(cancel, cancelButton);
        cancel.SetActive(false);

        var button = obj.AddComponent<Button>();
        button.targetGraphic = fillImage;
        // The handler comes from BuildHandlers as plain text, which the compiler doesn't check.
        // Renaming one of those methods on Hud has to be repeated in that array.
        button.onClick.AddBinding(root, handler, null, nameof(Hud));
        PressAnimation(obj, button);

        var unitButton = obj.AddComponent<HudUnitButton>();
        // The HudUnitButton collects the parts made above that change during the match. Its type
        // is also what Hud.UpdateHudForLockedUnits compares with the level's list to find the
        // right button.
        unitButton.unitType = type;
        unitButton.buildTimer = dial;
        unitButton.queueCount = countText;
        unitButton.cancelButton = cancelButton;
        unitButton.cost = priceText;
        // This click goes to the build button's own object and not to the root, because
        // CancelButton is a method of the HudUnitButton there. The line therefore follows the
        // AddComponent above.
        cancelButton.onClick.AddBinding(obj, nameof(HudUnitButton.CancelButton), null, nameof(HudUnitButton));

        // Locked until the level says which units it allows.
        button.interactable = false;
        obj.SetActive(false);
        return button;
    }

    /// <summary>
    /// The centre of the build button in a slot of the bar on the reference screen (origin bottom left): hidden
    /// buttons take no room, so slot k holds the k-th button the level allows.
    /// </summary>
    public static Vector2 BuildButtonCentre(int slot) =>
        new(MARGIN + slot * (BuildButtonSize.X + BUILD_SPACING) + BuildButtonSize.X * 0.5f, MARGIN + BuildButtonSize.Y * 0.5f);

    /// <summary>
    /// The result becomes part of object names ("BuildMiner") and of sprite names, so a changed
    /// word here changes both. A type without a case of its own falls back to the spelling of its
    /// enum value.
    /// </summary>
    public static string UnitName(Unit.Type type) => type switch
    {
        Unit.Type.MINER => "Miner",
        Unit.Type.ZURAROZUVU => "Zurarozuvu",
        Unit.Type.ARCHER => "Archer",
        Unit.Type.ZEZOROVU => "Zezorovu",
        Unit.Type.REVIVURI => "Revivuri",
        Unit.Type.GIANT => "Giant",
        _ => type.ToString(),
    };

    /// <summary>
    /// MINER gives "IconMiner", for example; the sprite has to exist under exactly that name.
    /// </summary>
    public static string UnitIconSprite(Unit.Type type) => "Icon" + UnitName(type);

    // ---- stance toggles ----

    private static void BuildStances(SceneObject root, Hud hud)
    {
        var bar = Node(root, "Stances");
        // Three toggles and two gaps make 3 × 92 + 2 × 10 = 296 units, measured inwards from the
        // bottom right corner.
        At(bar, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-MARGIN, MARGIN),
            new Vector2(StanceSize.X * 3 + STANCE_SPACING * 2, StanceSize.Y));
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.spacing = STANCE_SPACING;
        var group = bar.AddComponent<ToggleGroup>();
        // Tapping the stance already taken leaves it on, so the group doesn't fall into a state
        // without a stance.
        group.allowSwitchOff = false;

        // The toggles stand from left to right in the order of these calls. Exactly one of them is
        // passed true, so the group starts with a single stance, Defend.
        hud.garrisonButton = StanceToggle(bar, root, group, "Garrison", "HudGarrison", "hud_stance_garrison", nameof(Hud.Garrison), false);
        hud.defendButton = StanceToggle(bar, root, group, "Defend", "HudDefend", "hud_stance_defend", nameof(Hud.Defend), true);
        hud.attackButton = StanceToggle(bar, root, group, "Attack", "HudAttack", "hud_stance_attack", nameof(Hud.Attack), false);
    }

    private static Toggle StanceToggle(SceneObject bar, SceneObject root, ToggleGroup group, string name, string icon, string term, string handler, bool on)
    {
        var obj = Node(bar, name);
        Rt(obj).sizeDelta = StanceSize;
        var frame = Img(obj, Edge);
        frame.raycastTarget = true;
        // Shown while the stance is taken: a gold rim round the button.
        var rim = Node(obj, "On");
        // The rim covers the whole button and the fill made after it leaves a border of 4 units,
        // so just that border shows as gold. Made the other way round, the rim would hide the
        // wood.
        Fill(rim, 0);
        var rimImage = Img(rim, StanceOn);
        var fill = Node(obj, "Fill");
        Fill(fill, 4);
        var fillImage = Img(fill, Wood);
        var picture = Node(obj, "Picture");
        At(picture, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(60, 60));
        Img(picture, Color.White, icon).preserveAspect = true;
        var label = Node(obj, "Label");
        At(label, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(StanceSize.X - 8, 22));
        Label(label, term, "", 16f, Light, BoxAlignment.MiddleCenter);

        var toggle = obj.AddComponent<Toggle>();
        toggle.targetGraphic = fillImage;
        toggle.graphic = rimImage;
        toggle.group = group;
        // The first value is set before the handler is bound, so building the toggle can't give an
        // order through Hud. The group is set first too, so the toggle already belongs to it when
        // it is switched on.
        toggle.isOn = on;
        toggle.onValueChanged.AddBinding(root, handler, null, nameof(Hud));
        PressAnimation(obj, toggle);
        return toggle;
    }

    private static void BuildInventory(SceneObject root, Hud hud)
    {
        // The spell inventory's place at the left edge; its item buttons are made when the match starts.
        var obj = Node(root, "Inventory");
        // The place is centred 40 units above the middle of the left edge, so it reaches from 240
        // to 560 above the bottom. That keeps it clear of the build bar, which ends at 144, and of
        // the counters, which begin at 652.
        At(obj, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(MARGIN, 40), new Vector2(96, 320));
        obj.AddComponent<HudInventory>();
        hud.inventoryHud = obj;
    }

    private static void BuildSelectedUnit(SceneObject root, Hud hud)
    {
        // The bar is a holder of the same size as the button in it. Hud keeps both: the bar to
        // show or hide the whole, the button for the click.
        var bar = Node(root, "SelectedUnit");
        At(bar, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -MARGIN), new Vector2(220, 56));
        var button = TextButton(bar, "Deselect", "hud_release_unit", Plain, new Vector2(220, 56), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var icon = Node(button.SceneObject, "Picture");
        At(icon, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(34, 34));
        Img(icon, Color.White, "HudRelease").preserveAspect = true;
        // TextButton centres its label over the full face, so the label is found by its name and
        // moved clear of the icon: 10 + 34 + 4 = 48 units on the left. If TextButton named that
        // child differently, the lookup would find nothing.
        Rt(button.SceneObject.FindChild("Label")!).Stretch(48, 0, 8, 0);
        button.onClick.AddBinding(root, nameof(Hud.DeselectUnit), null, nameof(Hud));
        hud.deselectButton = button;
        hud.selectedUnit = bar;
        bar.SetActive(false);
    }

    private static void BuildCornerButtons(SceneObject root, Hud hud)
    {
        var pause = Node(root, "PauseButton");
        // Anchor and pivot are both the top right corner, so the negative margins move the button
        // inwards by 16 units on both axes.
        At(pause, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-MARGIN, -MARGIN), PauseSize);
        var frame = Img(pause, Gold);
        frame.raycastTarget = true;
        var fill = Node(pause, "Fill");
        Fill(fill, 3);
        var fillImage = Img(fill, Wood);
        var icon = Node(pause, "Picture");
        Fill(icon, 14);
        Img(icon, Color.White, "HudPause");
        var button = pause.AddComponent<Button>();
        button.targetGraphic = fillImage;
        button.onClick.AddBinding(root, nameof(Hud.Pause), null, nameof(Hud));
        PressAnimation(pause, button);
        hud.pauseButton = button;

        var skip = TextButton(root, "SkipTutorial", "hud_skip_tutorial", Plain, new Vector2(200, 48), new Vector2(1, 1), new Vector2(1, 1));
        // The offset passes the margin, the pause button and a gap of 12: -16 - 64 - 12 = -92. The
        // extra 8 downwards centres this 48 unit button on the 64 unit pause button.
        Rt(skip.SceneObject).anchoredPosition = new Vector2(-MARGIN - PauseSize.X - 12, -MARGIN - 8);
        hud.skipTutorialButton = skip.SceneObject;
        skip.SceneObject.SetActive(false);
    }

    // ---- the persona's bubble ----

    private static void BuildPersonaBubble(SceneObject root, Hud hud)
    {
        var bubble = Node(root, "PersonalityMessage");
        // The bubble hangs below the pause button: a margin of 16, the button's 64 and a gap of 16
        // put its top 96 units down.
        At(bubble, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-MARGIN, -MARGIN - PauseSize.Y - 16), new Vector2(470, 110));
        var message = bubble.AddComponent<PersonalityMessage>();

        // The line is the bubble's first text: the persona writes it there.
        var contents = Node(bubble, "Contents");
        Fill(contents, 0);
        // The 116 units on the right are left for the portrait, which is 104 wide, with a gap of
        // 12.
        Rt(contents).Stretch(0, 0, 116, 0);
        Img(contents, Edge);
        var paper = Node(contents, "Paper");
        Fill(paper, 3);
        Img(paper, Parchment);
        var tail = Node(contents, "Tail");
        // The tail starts 3 units inside the right edge, as wide as the dark border round the
        // paper, so that it covers the border where the two meet.
        At(tail, new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(-3, 0), new Vector2(22, 30));
        Img(tail, Color.White, "HudBubbleTail");
        var line = Node(paper, "Line");
        Fill(line, 0);
        Rt(line).Stretch(14, 8, 14, 8);
        Label(line, "", "", 20f, Ink, BoxAlignment.MiddleLeft);
        // The speech and the portraits are handed over as separate objects, so that the component
        // can treat the line and the face independently.
        message.contents = contents;

        var portraits = Node(bubble, "Portraits");
        At(portraits, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(104, 104));
        var types = Enum.GetValues<Personality.Type>();
        for (int i = 0; i < types.Length; i++)
        {
            // One hidden portrait is made per persona and named after its enum value in lower
            // case. That name is what tells the portraits apart, so renaming a value renames its
            // object here and on the win screen.
            var portrait = Node(portraits, types[i].ToString().ToLowerInvariant());
            Fill(portrait, 0);
            Img(portrait, PersonaTint(i), "HudPortrait");
            portrait.SetActive(false);
        }
        message.personalityImages = portraits;
        hud.personalityMessage = bubble;
        bubble.SetActive(false);
    }

    /// <summary>A colour per persona, so that each portrait reads as its own face.</summary>
    private static Color PersonaTint(int i)
    {
        // Steps of 0.618 round the colour circle keep neighbouring personas well apart: 0, 1, 2
        // and 3 give hues of about 0, 0.62, 0.24 and 0.85. The index is the place in the enum, and
        // BuildWinScreen counts the same way, so a persona has the same colour in both places.
        float hue = (i * 0.618034f) % 1f;
        return FromHue(hue, 0.35f, 1f);
    }

    private static Color FromHue(float h, float s, float v)
    {
        // Turns a hue from 0 to 1 into red, green and blue ramps that are then cut to 0 to 1. Hue
        // 0 gives 2, 0 and -2, which become 1, 0 and 0, a pure red.
        float r = MathF.Abs(h * 6f - 3f) - 1f, g = 2f - MathF.Abs(h * 6f - 2f), b = 2f - MathF.Abs(h * 6f - 4f);
        r = Mathx.Clamp01(r); g = Mathx.Clamp01(g); b = Mathx.Clamp01(b);
        // Saturation mixes the pure hue with white and v scales the brightness. With s = 0.35 and
        // v = 1 the red above becomes (1, 0.65, 0.65), a pale tint that colours the portrait
        // without hiding its drawing.
        return new Color(v * (1f - s + s * r), v * (1f - s + s * g), v * (1f - s + s * b));
    }

    // ---- tutorial widgets ----

    private static void BuildTutorial(SceneObject root, Hud hud)
    {
        var tap = Node(root, "TapPrompt");
        // The prompt stands 170 units up, above the build buttons, whose tops are at 16 + 128 =
        // 144.
        At(tap, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(600, 44));
        Label(tap, "hud_tap_to_continue", "", 30f, Light, BoxAlignment.MiddleCenter);
        var pulse = tap.AddComponent<Animator>();
        pulse.Controller = LoadController("HudLoop");
        // The pulse runs on real time, so it goes on while the game stands still.
        pulse.UnscaledTime = true;
        hud.tapPrompt = tap;
        tap.SetActive(false);

        var swipe = Node(root, "SwipeAnimation");
        // The gesture is placed from the middle of the screen, 60 units up. The hand hangs from
        // the top of this area and the hint stands on its bottom, so resizing the area moves them
        // apart or together.
        At(swipe, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(420, 190));
        var hand = Node(swipe, "Icon");
        At(hand, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(110, 110));
        Img(hand, Color.White, "HudSwipe");
        var hint = Node(swipe, "Hint");
        At(hint, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(420, 64));
        Label(hint, "hud_swipe_hint", "", 24f, Light, BoxAlignment.MiddleCenter);
        var slide = swipe.AddComponent<Animator>();
        slide.Controller = LoadController("HudSwipe");
        hud.swipeAnimation = swipe;
        swipe.SetActive(false);

        // The message box: a parchment strip at the top; with its blocking image it also dims the field and
        // takes every tap that is not on the box.
        var box = Node(root, "TutorialMessage");
        // The holder spans the whole screen so that the dimming image in it can do so as well; the
        // visible strip is the much smaller child "Box".
        Fill(box, 0);
        var holder = box.AddComponent<TutorialMessage>();
        var block = Node(box, "BlockImage");
        Fill(block, 0);
        var blockImage = Img(block, new Color(0f, 0f, 0f, 0.35f));
        blockImage.raycastTarget = true;
        // The component gets the blocking image as an object of its own, so a message can be shown
        // with or without it.
        holder.blockImage = block;
        var frame = Node(box, "Box");
        // The box begins 96 units down, which leaves 16 units below the top row. As it is made
        // after the blocking image, it is drawn over the dimming.
        At(frame, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(700, 118));
        Img(frame, Edge);
        var paper = Node(frame, "Paper");
        Fill(paper, 3);
        Img(paper, Parchment);
        var text = Node(paper, "Message");
        Fill(text, 0);
        Rt(text).Stretch(18, 10, 18, 10);
        Label(text, "", "", 24f, Ink, BoxAlignment.MiddleCenter);
        hud.tutorialMessageBox = box;
        box.SetActive(false);

        var arrow = Node(root, "TutorialArrow");
        // With its anchor at the bottom left and its pivot in the centre, the arrow's position is
        // simply a point on the reference screen. BuildButtonCentre gives its points from the same
        // origin. The arrow is left active and Hud gets no field for it.
        At(arrow, new Vector2(0, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 48));
        Img(arrow, Color.White, "HudArrow");
        arrow.AddComponent<TutorialArrow>();
    }

    // ---- the start-of-level scroll ----

    private static void BuildStartOfGameScroll(SceneObject root, Hud hud)
    {
        // The other match screens are switched off at the end of their methods; this one is left
        // active in the template.
        var screen = MakeScreen(root, "StartOfGameScroll", new Color(0f, 0f, 0f, 0.45f));
        var scroll = screen.AddComponent<StartOfGameScroll>();

        var sheet = Node(screen, "Scroll");
        At(sheet, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660, 540));
        // The animation is put on the sheet and not on the screen, so the dimmed backdrop stays
        // still while the scroll opens.
        PopIn(sheet);
        var paper = Node(sheet, "Parchment");
        Fill(paper, 0);
        // The paper stops 26 units short of the sheet at top and bottom, and the rods made last
        // cover those cut edges: each is 72 tall and placed 10 units outwards, so it reaches 62
        // units into the sheet.
        Rt(paper).Stretch(0, 26, 0, 26);
        Img(paper, ParchmentEdge);
        var inner = Node(paper, "Inner");
        Fill(inner, 0);
        // The inset is at the sides alone, so the darker paper behind shows as a strip 6 units
        // wide down the left and the right.
        Rt(inner).Stretch(6, 0, 6, 0);
        Img(inner, Parchment);

        var title = Node(inner, "Title");
        At(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(580, 54));
        scroll.titleText = Label(title, "", "", 40f, Ink, BoxAlignment.MiddleCenter);
        var rule = Node(inner, "Rule");
        At(rule, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(420, 3));
        Img(rule, WithAlpha(Ink, 0.5f));

        var description = Node(inner, "Description");
        // The text blocks are placed by hand from the top of the paper: the description from 108
        // to 278, the objective's label from 290 to 318 and the objective from 320 to 382. The
        // blocks don't push each other, so giving one more height means moving those below it.
        At(description, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(560, 170));
        scroll.descriptionText = Label(description, "", "", 22f, Ink, BoxAlignment.UpperCenter);
        scroll.descriptionText.lineSpacing = 1.15f;

        var objectiveLabel = Node(inner, "ObjectiveLabel");
        At(objectiveLabel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(560, 28));
        Label(objectiveLabel, "hud_objective", "", 20f, InkRed, BoxAlignment.MiddleCenter);
        var objective = Node(inner, "Objective");
        At(objective, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(560, 62));
        scroll.toWinText = Label(objective, "", "", 25f, Ink, BoxAlignment.UpperCenter);

        // The endless mode's survivors and carried gold, shown on its nights only.
        var survivors = Node(inner, "Survivors");
        At(survivors, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(560, 34));
        var survivorsLabel = Node(survivors, "Label");
        Fill(survivorsLabel, 0);
        // The row is built from its right side: the label ends 200 units from the edge, the coin
        // fills 190 to 164 and the number starts at 158. Moving the coin therefore means changing
        // the other two.
        Rt(survivorsLabel).Stretch(0, 0, 200, 0);
        Label(survivorsLabel, "hud_endless_carried_gold", "", 20f, Ink, BoxAlignment.MiddleRight);
        var coin = Node(survivors, "Coin");
        At(coin, new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(-190, 0), new Vector2(26, 26));
        Img(coin, Color.White, "HudGold");
        var gold = Node(survivors, "Gold");
        At(gold, new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(-158, 0), new Vector2(158, 34));
        Label(gold, "", "0", 22f, Ink, BoxAlignment.MiddleLeft);
        scroll.endlessSurvivorsPanel = survivors;
        survivors.SetActive(false);

        var close = TextButton(inner, "ToBattle", "hud_to_battle", Stop, new Vector2(250, 62), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        Rt(close.SceneObject).anchoredPosition = new Vector2(0, 30);
        // The click is bound to the screen, as the StartOfGameScroll sits there and not on the
        // sheet or the paper.
        close.onClick.AddBinding(screen, nameof(StartOfGameScroll.Close), null, nameof(StartOfGameScroll));

        // The rods come after the paper so that they lie over it. At 720 units they stick out by
        // 30 on both sides of the 660 unit sheet.
        var top = Node(sheet, "RodTop");
        At(top, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 10), new Vector2(720, 72));
        Img(top, Color.White, "HudScrollRod");
        var bottom = Node(sheet, "RodBottom");
        At(bottom, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -10), new Vector2(720, 72));
        Img(bottom, Color.White, "HudScrollRod");

        hud.startOfGameScroll = scroll;
    }

    // ---- the pause screen ----

    private static void BuildPauseMenu(SceneObject root, Hud hud)
    {
        var screen = MakeScreen(root, "PauseMenu", new Color(0f, 0f, 0f, 0.55f));
        // The menu component has to be added before the button rows: ButtonRow asks
        // ScreenComponent for the screen's component and would otherwise bind to an empty name.
        var menu = screen.AddComponent<PauseMenu>();
        var panel = FramedPanel(screen, "Panel", new Vector2(560, 440), Gold, WoodDark);
        PopIn(panel);
        // Contents go into the panel's face and not into the panel, so their offsets are measured
        // inside the frame. FramedPanel makes this child every time, so the lookup finds it.
        var inner = panel.FindChild("Fill")!;

        var title = Node(inner, "Title");
        At(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(500, 56));
        Label(title, "hud_paused", "", 44f, GoldText, BoxAlignment.MiddleCenter);

        // The rows are 52 high and 62 apart, which leaves gaps of 10. A fourth would follow at
        // -284 and end 336 units down, while the buttons begin 332 down on this 426 unit face, so
        // the panel would have to grow.
        menu.toggleMusic = SettingRow(inner, screen, "Music", "HudMusic", "hud_music", nameof(PauseMenu.MusicToggle), -98);
        menu.toggleSound = SettingRow(inner, screen, "Sound", "HudSound", "hud_sound", nameof(PauseMenu.SoundToggle), -160);
        menu.toggleUI = SettingRow(inner, screen, "InterfaceSize", "HudControls", "hud_small_controls", nameof(PauseMenu.UISizeToggle), -222);

        // The three button rows lie in the same place, one for each kind of match. The campaign's
        // row is left on and the other two are switched off, so showing another means hiding this
        // one.
        menu.campaignMenu = ButtonRow(inner, screen, "CampaignButtons", out var campaignButtons,
            ("hud_resume", Go, nameof(PauseMenu.Resume)), ("hud_restart", Plain, nameof(PauseMenu.Restart)), ("hud_quit", Stop, nameof(PauseMenu.AskToLeave)));
        // The index follows the order of the entries above, where restart is the second.
        // Reordering them without changing it would give Hud the wrong button.
        hud.restartButton = campaignButtons[1].SceneObject;
        menu.tournamentMenu = ButtonRow(inner, screen, "TournamentButtons", out _,
            ("hud_resume", Go, nameof(PauseMenu.Resume)), ("hud_forfeit", Stop, nameof(PauseMenu.AskToLeave)));
        menu.tournamentMenu.SetActive(false);
        menu.endlessDeadMenu = ButtonRow(inner, screen, "EndlessButtons", out _,
            ("hud_resume", Go, nameof(PauseMenu.Resume)), ("hud_save_and_quit", Plain, nameof(PauseMenu.SaveAndQuit)), ("hud_quit", Stop, nameof(PauseMenu.AskToLeave)));
        menu.endlessDeadMenu.SetActive(false);

        // Are you sure: covers the panel (opaque, so nothing of the rows and buttons under it shows) and asks
        // before the match is given up.
        var sure = Node(inner, "AreYouSure");
        Fill(sure, 0);
        Img(sure, WoodDark).raycastTarget = true;
        var question = Node(sure, "Question");
        At(question, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(500, 50));
        Label(question, "hud_leave_question", "", 36f, GoldText, BoxAlignment.MiddleCenter);
        var warning = Node(sure, "Warning");
        At(warning, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(460, 90));
        Label(warning, "hud_leave_warning", "", 22f, Light, BoxAlignment.UpperCenter);
        // Quit is bound to this "yes" alone. The leave buttons of the three rows above go to
        // AskToLeave, so the match isn't given up with a single tap.
        ButtonRow(sure, screen, "Answers", out _, ("hud_no", Go, nameof(PauseMenu.StayInMatch)), ("hud_yes", Stop, nameof(PauseMenu.Quit)));
        menu.areyouSure = sure;
        // The question is made after the rows, so it covers them and takes their taps while it is
        // shown, and then starts hidden.
        sure.SetActive(false);

        // The endless mode's notice that the night is too far gone to save.
        var cannot = Node(inner, "CannotSaveAndQuit");
        Fill(cannot, 0);
        Img(cannot, WoodDark).raycastTarget = true;
        var notice = Node(cannot, "Notice");
        At(notice, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(460, 140));
        Label(notice, "hud_cannot_save", "", 26f, Light, BoxAlignment.UpperCenter);
        var ok = TextButton(cannot, "Ok", "hud_ok", Go, new Vector2(160, 56), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        Rt(ok.SceneObject).anchoredPosition = new Vector2(0, 34);
        // The button closes the notice by calling SetActive on the notice itself with the text
        // "false" as argument. No component name is given, because the method belongs to the
        // object.
        ok.onClick.AddBinding(cannot, "SetActive", "false");
        // Hud keeps this for Wire, which passes it on to the Game; the PauseMenu gets no reference
        // to it here.
        hud.cannotSaveAndQuitPanel = cannot;
        cannot.SetActive(false);

        hud.pauseMenu = screen;
        screen.SetActive(false);
    }

    /// <summary>
    /// Makes one line of the pause screen: icon, label and a switch at the right. The parent
    /// decides where the row lies, while menu is the object whose PauseMenu receives the handler's
    /// call.
    /// </summary>
    private static Toggle SettingRow(SceneObject parent, SceneObject menu, string name, string icon, string term, string handler, float y)
    {
        var row = Node(parent, name);
        At(row, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(440, 52));
        var picture = Node(row, "Picture");
        At(picture, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(40, 40));
        Img(picture, Color.White, icon).preserveAspect = true;
        var label = Node(row, "Label");
        Fill(label, 0);
        // The label leaves 56 units for the 40 unit icon on the left and 70 for the 52 unit switch
        // on the right.
        Rt(label).Stretch(56, 0, 70, 0);
        Label(label, term, "", 26f, Light, BoxAlignment.MiddleLeft);

        var box = Node(row, "Switch");
        At(box, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(52, 52));
        var frame = Img(box, Gold);
        frame.raycastTarget = true;
        var fill = Node(box, "Fill");
        Fill(fill, 3);
        var fillImage = Img(fill, Edge);
        var mark = Node(box, "Check");
        Fill(mark, 6);
        var check = Img(mark, Color.White, "HudCheck");
        var toggle = box.AddComponent<Toggle>();
        toggle.targetGraphic = fillImage;
        toggle.graphic = check;
        // The switch starts on, and its value is set before the binding so that building the row
        // doesn't call the setting's handler.
        toggle.isOn = true;
        toggle.onValueChanged.AddBinding(menu, handler, null, nameof(PauseMenu));
        return toggle;
    }

    /// <summary>A row of buttons along the bottom of a panel, each bound to a method of the screen's component.</summary>
    private static SceneObject ButtonRow(SceneObject parent, SceneObject screen, string name, out List<Button> buttons, params (string term, Color colour, string method)[] entries)
    {
        var row = Node(parent, name);
        const float w = 150f, h = 60f, gap = 16f;
        // Three entries make 3 × 150 + 2 × 16 = 482 units, and two make 316. The pause and defeat
        // panels have a face 546 wide, so a fourth button, at 648, would not fit them.
        At(row, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(entries.Length * w + (entries.Length - 1) * gap, h));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = gap;
        buttons = new List<Button>();
        // The name is looked up once for the row, as its buttons are bound to the same component.
        string component = ScreenComponent(screen);
        for (int i = 0; i < entries.Length; i++)
        {
            // The button takes its object name from the method it calls. Its anchor and pivot
            // don't matter here, since the layout group places it.
            var b = TextButton(row, entries[i].method, entries[i].term, entries[i].colour, new Vector2(w, h), Vector2.Zero, Vector2.Zero);
            b.onClick.AddBinding(screen, entries[i].method, null, component);
            buttons.Add(b);
        }
        return row;
    }

    /// <summary>
    /// Finds the class name that a row's clicks are bound to: the first component of the screen
    /// that is one of the listed kinds. A new kind of screen must be added to the list before it
    /// can use ButtonRow, because otherwise the result is an empty name.
    /// </summary>
    private static string ScreenComponent(SceneObject screen)
    {
        var comps = screen.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is PauseMenu or WinMenu or DefeatMenu or UnitUnlocked or StartOfGameScroll) return comps[i].GetType().Name;
        return "";
    }

    // ---- the win screen ----

    private static void BuildWinScreen(SceneObject root, Hud hud)
    {
        // A clear colour has an alpha of 0, so MakeScreen adds no backdrop. The win screen brings
        // two of its own instead, of which the endless one starts hidden, and both take the taps
        // that a normal backdrop would.
        var screen = MakeScreen(root, "WinScreen", Color.Clear);
        var menu = screen.AddComponent<WinMenu>();
        var standard = Node(screen, "StandardBackground");
        Fill(standard, 0);
        Img(standard, new Color(0.1f, 0.13f, 0.05f, 0.78f)).raycastTarget = true;
        menu.standardBackground = standard;
        var endless = Node(screen, "EndlessBackground");
        Fill(endless, 0);
        Img(endless, new Color(0.08f, 0.05f, 0.16f, 0.88f)).raycastTarget = true;
        var moon = Node(endless, "Moon");
        At(moon, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-170, -130), new Vector2(120, 120));
        Img(moon, Hex("#E8E4F0"), "HudCircle");
        menu.endlessBackground = endless;
        endless.SetActive(false);

        var rays = Node(screen, "Rays");
        // The rays are centred 240 units above the middle, which is the top edge of the 480 unit
        // panel and so the centre of the trophy. A change of the panel's height has to be followed
        // here.
        At(rays, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 240), new Vector2(720, 720));
        Img(rays, Color.White, "HudRays");

        var panel = FramedPanel(screen, "Panel", new Vector2(580, 480), Gold, WoodDark);
        PopIn(panel);
        var inner = panel.FindChild("Fill")!;

        var trophy = Node(panel, "Trophy");
        // The trophy is centred on the panel's top edge, so 65 units hang into it. The title
        // starts 7 + 66 = 73 units down and stays clear. As a child of the panel and not of its
        // face, it is drawn over the frame.
        At(trophy, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(130, 130));
        Img(trophy, Color.White, "HudTrophy");

        var title = Node(inner, "Title");
        At(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(520, 60));
        menu.titleText = Label(title, "hud_victory", "", 50f, GoldText, BoxAlignment.MiddleCenter);

        var profiles = Node(inner, "TournamentProfiles");
        // The portraits use the strip from 56 to 146, where the title also lies, so they start
        // hidden and are meant to be seen in its place.
        At(profiles, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(90, 90));
        var types = Enum.GetValues<Personality.Type>();
        for (int i = 0; i < types.Length; i++)
        {
            var portrait = Node(profiles, types[i].ToString().ToLowerInvariant());
            Fill(portrait, 0);
            // The tint uses the same index as the speech bubble's portraits, which keeps a
            // persona's colour the same in both.
            Img(portrait, PersonaTint(i), "HudPortrait");
            portrait.SetActive(false);
        }
        menu.tournamentModeProfiles = profiles;
        profiles.SetActive(false);

        var message = Node(inner, "Message");
        At(message, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(500, 96));
        menu.winMessageText = Label(message, "", "", 22f, Light, BoxAlignment.UpperCenter);

        // The time, with its label at its left.
        var time = Node(inner, "Time");
        // Time and gems line up about the middle of the panel: values start 10 units to the right
        // of it. The label is anchored to the value's left edge and ends 16 units before it, so it
        // moves along with the value.
        At(time, new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(10, -262), new Vector2(200, 40));
        menu.timeText = Label(time, "", "00:00", 30f, Light, BoxAlignment.MiddleLeft);
        var timeLabel = Node(time, "Label");
        At(timeLabel, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(200, 40));
        Label(timeLabel, "hud_time", "", 24f, WithAlpha(Light, 0.7f), BoxAlignment.MiddleRight);

        // The gems won, flown onto their landing pad by the reward effect.
        var gems = Node(inner, "Gems");
        At(gems, new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(10, -312), new Vector2(200, 44));
        // The tags let code find the number and the pad without a reference. The endless pair
        // below carries the same two tags, so one pair should be active at a time for such a
        // search to have a single answer.
        gems.Tag = "gemsText";
        menu.gemsText = Label(gems, "", "0", 32f, Hex("#7FE3F5"), BoxAlignment.MiddleLeft);
        var pad = Node(inner, "GemLandingPad");
        At(pad, new Vector2(0.5f, 1), new Vector2(1, 0.5f), new Vector2(-16, -312), new Vector2(40, 40));
        Img(pad, Color.White, "HudGem");
        pad.Tag = "gemsLandingPad";
        menu.gemLandingPad = pad;

        var endlessGems = Node(inner, "GemsEndless");
        // The endless pair lies at -262, the height of the time, and not at -312 below it. The two
        // would overlap if shown together, so the endless number and its pad start hidden.
        At(endlessGems, new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(10, -262), new Vector2(200, 44));
        endlessGems.Tag = "gemsText";
        menu.gemsEndlessText = Label(endlessGems, "", "0", 32f, Hex("#7FE3F5"), BoxAlignment.MiddleLeft);
        endlessGems.SetActive(false);
        var endlessPad = Node(inner, "GemLandingPadTournament");
        At(endlessPad, new Vector2(0.5f, 1), new Vector2(1, 0.5f), new Vector2(-16, -262), new Vector2(40, 40));
        Img(endlessPad, Color.White, "HudGem");
        endlessPad.Tag = "gemsLandingPad";
        menu.gemLandingPadTournament = endlessPad;
        endlessPad.SetActive(false);

        var reward = Node(inner, "LevelReward");
        // The reward stands 110 units above the bottom of the face, clear of the continue button,
        // which ends at 30 + 62 = 92.
        At(reward, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-18, 110), new Vector2(140, 120));
        Img(reward, WithAlpha(Wood, 0.9f));
        var rewardLabel = Node(reward, "Label");
        At(rewardLabel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(136, 26));
        Label(rewardLabel, "hud_first_win_reward", "", 16f, GoldText, BoxAlignment.MiddleCenter);
        var rewardName = Node(reward, "Reward");
        At(rewardName, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(132, 80));
        // The reward panel is kept on Hud and not on the WinMenu, although it lies inside the win
        // screen and so can be seen only while that screen is shown.
        hud.levelRewardPanel = reward.AddComponent<LevelRewardPanel>();
        hud.levelRewardPanel.rewardText = Label(rewardName, "", "", 20f, Light, BoxAlignment.MiddleCenter);
        reward.SetActive(false);

        var next = TextButton(inner, "Continue", "hud_continue", Go, new Vector2(240, 62), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        Rt(next.SceneObject).anchoredPosition = new Vector2(0, 30);
        next.onClick.AddBinding(screen, nameof(WinMenu.Continue), null, nameof(WinMenu));

        hud.winScreen = screen;
        screen.SetActive(false);
    }

    // ---- the defeat screen ----

    private static void BuildDefeatScreen(SceneObject root, Hud hud)
    {
        var screen = MakeScreen(root, "DefeatScreen", new Color(0.16f, 0.03f, 0.02f, 0.8f));
        var menu = screen.AddComponent<DefeatMenu>();
        var panel = FramedPanel(screen, "Panel", new Vector2(560, 400), Hex("#7A2A22"), Hex("#2E1A16"));
        PopIn(panel);
        var inner = panel.FindChild("Fill")!;

        var statue = Node(panel, "Statue");
        // Half of the statue, 60 units, hangs into the panel. The title begins 73 units below the
        // panel's top edge, which leaves 13 between them.
        At(statue, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        Img(statue, Color.White, "HudBrokenStatue");

        var title = Node(inner, "Title");
        At(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(500, 60));
        Label(title, "hud_defeat", "", 50f, Hex("#E86A5A"), BoxAlignment.MiddleCenter);

        var tipLabel = Node(inner, "TipLabel");
        At(tipLabel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(480, 28));
        Label(tipLabel, "hud_tip", "", 20f, GoldText, BoxAlignment.MiddleCenter);
        var tip = Node(inner, "Description");
        At(tip, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -172), new Vector2(480, 130));
        // The tip's text is left empty here and handed to the DefeatMenu to fill.
        menu.description = Label(tip, "", "", 23f, Light, BoxAlignment.UpperCenter);

        // ButtonRow finds the DefeatMenu added at the top of this method and binds both answers to
        // it.
        ButtonRow(inner, screen, "Buttons", out _, ("hud_try_again", Go, nameof(DefeatMenu.TryAgain)), ("hud_leave", Stop, nameof(DefeatMenu.Leave)));

        hud.defeatScreen = screen;
        screen.SetActive(false);
    }

    // ---- the unit-unlocked popup ----

    private static readonly (UnitUnlocked.UnitType type, string sprite, string name)[] Announcements =
    {
        (UnitUnlocked.UnitType.ARCHER, "IconArcher", "archer"),
        (UnitUnlocked.UnitType.CASTLE_ARCHER, "IconCastleArcher", "castle_archer"),
        (UnitUnlocked.UnitType.ZURAROZUVU, "IconZurarozuvu", "zurarozuvu"),
        (UnitUnlocked.UnitType.ZEZOROVU, "IconZezorovu", "zezorovu"),
        (UnitUnlocked.UnitType.REVIVURI, "IconRevivuri", "revivuri"),
        (UnitUnlocked.UnitType.GIANT, "IconGiant", "giant"),
    };

    private static void BuildUnitUnlocked(SceneObject root, Hud hud)
    {
        var screen = MakeScreen(root, "UnitUnlocked", new Color(0f, 0f, 0f, 0.6f));
        var popup = screen.AddComponent<UnitUnlocked>();
        var panel = FramedPanel(screen, "Panel", new Vector2(580, 470), Gold, WoodDark);
        PopIn(panel);
        var inner = panel.FindChild("Fill")!;

        var header = Node(inner, "Header");
        At(header, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(540, 50));
        Label(header, "hud_unit_unlocked", "", 36f, GoldText, BoxAlignment.MiddleCenter);

        for (int i = 0; i < Announcements.Length; i++)
        {
            var (type, sprite, name) = Announcements[i];
            // The popup keeps a list of objects per unit type, and the three parts made below go
            // into it. Showing an announcement then means switching on one list.
            var group = popup.GroupOf(type);

            var back = Node(inner, "Picture_" + name);
            // The six units use the same places for picture, name and text, so these parts start
            // hidden and just one group should be on at a time.
            At(back, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(160, 160));
            Img(back, Sky, "HudCircle");
            var picture = Node(back, "Icon");
            Fill(picture, 10);
            Img(picture, Color.White, sprite).preserveAspect = true;
            back.SetActive(false);
            group.Add(back);

            var title = Node(inner, "Name_" + name);
            At(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -256), new Vector2(520, 44));
            // The term is put together from the short name: "archer" gives "hud_unlocked_archer"
            // for the heading and "hud_unlocked_archer_text" for the line below. A new
            // announcement therefore needs both terms as well as its sprite.
            Label(title, "hud_unlocked_" + name, "", 32f, Light, BoxAlignment.MiddleCenter);
            title.SetActive(false);
            group.Add(title);

            var text = Node(inner, "Text_" + name);
            At(text, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -304), new Vector2(500, 70));
            Label(text, "hud_unlocked_" + name + "_text", "", 21f, WithAlpha(Light, 0.85f), BoxAlignment.UpperCenter);
            text.SetActive(false);
            group.Add(text);
        }

        var close = TextButton(inner, "Close", "hud_continue", Go, new Vector2(220, 58), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        Rt(close.SceneObject).anchoredPosition = new Vector2(0, 24);
        close.onClick.AddBinding(screen, nameof(UnitUnlocked.Close), null, nameof(UnitUnlocked));

        hud.unitUnlockedMenu = screen;
        screen.SetActive(false);
    }

    private static void BuildEndlessDefeat(SceneObject root, Hud hud)
    {
        // This screen gets neither a component nor buttons, and its backdrop takes the taps, so
        // leaving it is up to the code that holds it through Hud.
        var screen = MakeScreen(root, "EndlessDefeatScreen", new Color(0.07f, 0.03f, 0.1f, 0.9f));
        var skull = Node(screen, "Skull");
        // The three parts are stacked about the middle of the screen: the skull from 190 down to
        // 30, the title from 12 to -52 and the line from -60 to -100.
        At(skull, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(160, 160));
        Img(skull, Color.White, "HudSkull");
        var title = Node(screen, "Title");
        At(title, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(900, 64));
        Label(title, "hud_endless_defeat", "", 46f, Hex("#C9B8F0"), BoxAlignment.MiddleCenter);
        var line = Node(screen, "Line");
        At(line, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(800, 40));
        Label(line, "hud_endless_defeat_text", "", 24f, Light, BoxAlignment.MiddleCenter);
        hud.zeredudOvezaDefeatScreen = screen;
        screen.SetActive(false);
    }

    // ---- widget helpers ----

    /// <summary>The root of an interface template: a canvas scaled with the screen against a reference size.</summary>
    internal static SceneObject CanvasTemplate(string name, CanvasRenderMode mode, int order, Vector2 reference, float matchWidthOrHeight)
    {
        // Kept apart from ScaledCanvas so that the same canvas setup can also be given to an
        // object made in another way.
        var root = SceneObject.CreateTemplate(name);
        ScaledCanvas(root, mode, order, reference, matchWidthOrHeight);
        return root;
    }

    /// <summary>Makes an object the root of a canvas scaled with the screen against a reference size.</summary>
    internal static Canvas ScaledCanvas(SceneObject root, CanvasRenderMode mode, int order, Vector2 reference, float matchWidthOrHeight)
    {
        RectTransform.Of(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.sortingOrder = order;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = reference;
        scaler.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        // The value weighs the screen's width (0) against its height (1). The HUD passes 0.5: at
        // 1920 × 1080 both ratios are 1.5, so a unit is 1.5 pixels, and on other shapes the scale
        // lies between the two ratios.
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    internal static SceneObject Node(SceneObject parent, string name)
    {
        // A new node goes after the children its parent already has, which makes the order of the
        // Node calls the order in which siblings cover each other.
        var obj = new SceneObject(name, parent);
        RectTransform.Of(obj);
        return obj;
    }

    internal static RectTransform Rt(SceneObject obj) => RectTransform.Of(obj);

    /// <summary>Anchors a widget at one point of its parent, with a pivot, an offset and a size.</summary>
    internal static RectTransform At(SceneObject obj, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = Rt(obj);
        // With both anchors at one point the size below is the widget's real size, whatever its
        // parent measures. Anchor and pivot (1, 1) with position (-16, -16) and size 64, for
        // instance, fill 80 to 16 units from the parent's right edge.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Stretches a widget over its parent, less an inset on every side.</summary>
    internal static RectTransform Fill(SceneObject obj, float inset)
    {
        var rt = Rt(obj);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With the anchors at the parent's corners the size counts as a difference from the
        // parent's: an inset of 3 in a 104 unit button gives -6, so 98 units. The widget keeps
        // following when the parent changes size.
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    internal static Image Img(SceneObject obj, Color color, string? sprite = null)
    {
        var image = obj.AddComponent<Image>();
        image.color = color;
        // Pictures let taps through unless the caller switches this on again. Otherwise an icon or
        // a fill drawn over a button's frame could take the tap meant for it.
        image.raycastTarget = false;
        // Without a sprite the image stays a plain rectangle in its colour, which is how the
        // frames and fills are drawn.
        if (sprite != null) image.sprite = Sprites.Get(sprite);
        return image;
    }

    internal static Text Label(SceneObject obj, string term, string text, float size, Color color, BoxAlignment alignment)
    {
        var label = obj.AddComponent<Text>();
        label.term = term;
        // A term wins over the text passed along, which is used only when the term is empty. The
        // translation is looked up here, once, and the term is kept on the label as well.
        label.text = term.Length > 0 ? Localization.Translate(term) : text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A framed button with a label: a dark edge, a coloured face and the text of a term.</summary>
    internal static Button TextButton(SceneObject parent, string name, string term, Color face, Vector2 size, Vector2 anchor, Vector2 pivot)
    {
        var obj = Node(parent, name);
        // The button lies exactly at its anchor; callers that want a distance from the edge set
        // anchoredPosition afterwards.
        At(obj, anchor, pivot, Vector2.Zero, size);
        var edge = Img(obj, Edge);
        edge.raycastTarget = true;
        var fill = Node(obj, "Face");
        Fill(fill, 3);
        var faceImage = Img(fill, face);
        var shine = Node(fill, "Shine");
        At(shine, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        // At has put both anchors on one point, and these lines spread them over the upper 45
        // percent of the face. As size and position are zero, the shine fills that area exactly at
        // any button size.
        Rt(shine).anchorMin = new Vector2(0, 0.55f);
        Rt(shine).anchorMax = new Vector2(1, 1);
        Img(shine, new Color(1f, 1f, 1f, 0.1f));
        var label = Node(obj, "Label");
        Fill(label, 4);
        // The text grows with the button up to 26: a height of 48 gives 21.6, while one of 62
        // would give 27.9 and is held at 26.
        Label(label, term, "", MathF.Min(26f, size.Y * 0.45f), Light, BoxAlignment.MiddleCenter);
        var button = obj.AddComponent<Button>();
        button.targetGraphic = faceImage;
        // The press animation is included, so callers of TextButton must not add it a second time.
        PressAnimation(obj, button);
        return button;
    }

    /// <summary>A panel with a coloured frame; its face is the child "Fill".</summary>
    internal static SceneObject FramedPanel(SceneObject parent, string name, Vector2 size, Color frame, Color face)
    {
        var panel = Node(parent, name);
        At(panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Img(panel, Edge).raycastTarget = true;
        var rim = Node(panel, "Rim");
        // Three layers of growing inset form the frame: 3 units of dark edge, 4 of the frame's
        // colour and then the face. A panel 560 wide so has a face of 546, the width its contents
        // are placed in.
        Fill(rim, 3);
        Img(rim, frame);
        var fill = Node(panel, "Fill");
        Fill(fill, 7);
        Img(fill, face);
        return panel;
    }

    /// <summary>A full-screen screen with a backdrop that dims the field and takes every tap.</summary>
    internal static SceneObject MakeScreen(SceneObject root, string name, Color backdrop)
    {
        var screen = Node(root, name);
        Fill(screen, 0);
        // A fully clear backdrop adds no image, and then the screen itself takes no taps; the
        // caller has to bring its own background, as the win screen does.
        if (backdrop.A > 0f) Img(screen, backdrop).raycastTarget = true;
        return screen;
    }

    internal static void PopIn(SceneObject panel)
    {
        var animator = panel.AddComponent<Animator>();
        animator.Controller = LoadController("HudPopIn");
        // Screens open while the game stands still.
        animator.UnscaledTime = true;
    }

    internal static void PressAnimation(SceneObject obj, Selectable selectable)
    {
        // Adds an Animator to the object along with the component that ties it to the button or
        // toggle. It runs on real time, so buttons also react on the pause screen.
        var animator = obj.AddComponent<Animator>();
        animator.Controller = LoadController("HudButton");
        animator.UnscaledTime = true;
        var press = obj.AddComponent<PressedAnimation>();
        press.selectable = selectable;
        press.animator = animator;
    }

    internal static AnimatorController? LoadController(string name) => AnimatorController.Load(name);
}
