using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The spell inventory of the HUD: at the left edge a panel that slides out under the tab of its toggle, with
/// a grid of item buttons made at the start of the match from a hidden button, and the store button last.
/// An item button is a framed picture with its count in a badge, the cooldown dial over it, a marker in the
/// corner once it has been used and a rim that glows while its spell runs.
/// </summary>
public static partial class HudBuilder
{
    /// <summary>The child of an item button that shows the item's picture.</summary>
    public const string ITEM_PICTURE = "Picture";

    public static readonly Vector2 ItemButtonSize = new(84f, 84f);
    public const float ITEM_SPACING = 8f;
    public const int ITEM_COLUMNS = 3;
    public const int ITEM_ROWS = 4;
    public const float INVENTORY_PADDING = 12f;
    public static readonly Vector2 InventoryTabSize = new(56f, 96f);

    /// <summary>The panel's size on the reference screen: the grid of buttons and its padding.</summary>
    public static Vector2 InventoryPanelSize => new(
        ITEM_COLUMNS * ItemButtonSize.X + (ITEM_COLUMNS - 1) * ITEM_SPACING + 2 * INVENTORY_PADDING,
        ITEM_ROWS * ItemButtonSize.Y + (ITEM_ROWS - 1) * ITEM_SPACING + 2 * INVENTORY_PADDING);

    /// <summary>Where the panel's left edge stands shown and hidden (the hidden panel leaves only its tab on screen); the slide animations use the same places.</summary>
    public const float INVENTORY_SHOWN_X = MARGIN;
    public static float InventoryHiddenX => -InventoryPanelSize.X;

    private static void BuildInventoryPanel(SceneObject root, Hud hud)
    {
        var size = InventoryPanelSize;
        var obj = Node(root, "Inventory");
        At(obj, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 36), new Vector2(size.X + InventoryTabSize.X + MARGIN, size.Y));
        var inventory = obj.AddComponent<HudInventory>();
        hud.inventoryHud = obj;
        var slide = obj.AddComponent<Animator>();
        slide.Controller = LoadController("HudInventory");
        slide.UnscaledTime = true;
        inventory.animator = slide;

        var panel = Node(obj, "Panel");
        At(panel, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(InventoryHiddenX, 0), size);
        Img(panel, WithAlpha(Edge, 0.85f)).raycastTarget = true;
        RimAndFace(panel, 2, Gold, 5, WithAlpha(WoodDark, 0.92f));

        var row = Node(panel, "Row");
        Fill(row, INVENTORY_PADDING);
        var grid = row.AddComponent<GridLayoutGroup>();
        grid.cellSize = ItemButtonSize;
        grid.spacing = new Vector2(ITEM_SPACING, ITEM_SPACING);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = ITEM_COLUMNS;
        grid.childAlignment = BoxAlignment.UpperLeft;

        inventory.inventoryTemplate = ItemButtonTemplate(row);
        inventory.shopButtonAnimator = StoreButton(row, obj);
        inventory.toggle = InventoryTab(panel, obj);
    }

    private static SceneObject ItemButtonTemplate(SceneObject row)
    {
        var button = Node(row, "ItemButton");
        Rt(button).sizeDelta = ItemButtonSize;
        Img(button, Edge).raycastTarget = true;
        var glow = Node(button, "Glow");
        Fill(glow, -5);
        Img(glow, WithAlpha(StanceOn, 0f));
        var face = RimAndFace(button, 3, Gold, 5, Wood);
        var picture = Node(button, ITEM_PICTURE);
        Fill(picture, 7);
        Img(picture, Color.White).preserveAspect = true;

        var cooldown = Node(button, "Cooldown");
        Fill(cooldown, 5);
        var dial = DarkDial(cooldown, 0.62f, 0f);

        var used = Node(button, "Activated");
        At(used, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-6, -6), new Vector2(16, 16));
        Img(used, Go, "HudCircle");

        var badge = Node(button, "Badge");
        At(badge, new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-8, 8), new Vector2(34, 34));
        Img(badge, Edge, "HudCircle");
        var badgeRing = Node(badge, "Ring");
        Fill(badgeRing, 3);
        Img(badgeRing, Hex("#7A2A1E"), "HudCircle");
        var count = Node(badgeRing, "Count");
        Fill(count, 0);
        Label(count, "", "0", 20f, Color.White, BoxAlignment.MiddleCenter);

        var tap = button.AddComponent<Button>();
        tap.targetGraphic = face;
        var card = button.AddComponent<InventoryCard>();
        card.activated = used;
        card.cooldownImage = dial;
        var look = button.AddComponent<Animator>();
        look.Controller = LoadController("InventoryCard");
        button.SetActive(false);
        return button;
    }

    /// <summary>The store button, last in the row: a gem with a plus; it blinks when the player taps an item they have none of.</summary>
    private static Animator StoreButton(SceneObject row, SceneObject inventory)
    {
        var store = Node(row, "StoreButton");
        Rt(store).sizeDelta = ItemButtonSize;
        Img(store, Edge).raycastTarget = true;
        var face = RimAndFace(store, 3, Hex("#2FA9C8"), 5, Hex("#1D3A4A"));
        var gem = Node(store, "Gem");
        At(gem, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(46, 46));
        Img(gem, Color.White, "HudGem").preserveAspect = true;
        var plus = Node(store, "Plus");
        At(plus, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -8), new Vector2(22, 22));
        Label(plus, "", "+", 26f, GoldText, BoxAlignment.MiddleCenter);
        var label = Node(store, "Label");
        At(label, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(ItemButtonSize.X - 8, 20));
        Label(label, "hud_store", "", 16f, Light, BoxAlignment.MiddleCenter);

        var button = store.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddBinding(inventory, nameof(HudInventory.OpenShop), null, nameof(HudInventory));
        var blink = store.AddComponent<Animator>();
        blink.Controller = LoadController("HudShopBlink");
        blink.UnscaledTime = true;
        return blink;
    }

    /// <summary>The tab on the panel's right edge that slides it out and back.</summary>
    private static Toggle InventoryTab(SceneObject panel, SceneObject inventory)
    {
        var tab = Node(panel, "Tab");
        At(tab, new Vector2(1, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, InventoryTabSize);
        Img(tab, Edge).raycastTarget = true;
        var face = RimAndFace(tab, 2, Gold, 5, Wood);
        var icon = Node(tab, "Icon");
        At(icon, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(42, 42));
        Img(icon, Color.White, "HudSpells").preserveAspect = true;
        // The arrow points out while the panel is in and turns round (in the slide animations) while it is out.
        var arrow = Node(tab, "Arrow");
        At(arrow, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(36, 18));
        Img(arrow, Color.White, "HudArrow").preserveAspect = true;

        var toggle = tab.AddComponent<Toggle>();
        toggle.targetGraphic = face;
        toggle.isOn = false;
        toggle.onValueChanged.AddBinding(inventory, nameof(HudInventory.OnToggle), null, nameof(HudInventory));
        return toggle;
    }

    /// <summary>A rim ("Rim") inset in a widget and a face ("Fill") inset further over it; the face's image.</summary>
    private static Image RimAndFace(SceneObject obj, float rimInset, Color rim, float faceInset, Color face)
    {
        var rimObject = Node(obj, "Rim");
        Fill(rimObject, rimInset);
        Img(rimObject, rim);
        var faceObject = Node(obj, "Fill");
        Fill(faceObject, faceInset);
        return Img(faceObject, face);
    }

    /// <summary>A dial that darkens what lies under it by the share still to go, cut away from the top round (the build and item buttons' timers).</summary>
    internal static Image DarkDial(SceneObject obj, float darkness, float fill)
    {
        var dial = Img(obj, new Color(0f, 0f, 0f, darkness));
        dial.fillMethod = ImageFillMethod.Radial360;
        dial.fillOrigin = ImageFillOrigin.Top;
        dial.fillClockwise = false;
        dial.fillAmount = fill;
        return dial;
    }
}
