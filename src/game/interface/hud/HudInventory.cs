using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The in-match spell inventory: a panel that slides out from the left edge under its toggle (the animator's
/// bool "IsVisible"), with one button per store item in the order of the items, each showing the item's
/// picture and how many the player holds, and the in-match store button last in the row. A tap casts the
/// item for the player's side: the store gives one up, the item's spell is made from its template and the
/// button's card shows the spell running. A button shows while its item is a spell held at least once (or
/// one the catalogue shows even when none is held).
/// </summary>
public sealed class HudInventory : Component
{
    public const string ERROR_SOUND = "Error";
    public const string SPELL_SOUND = "SpellActivate";
    public const string VISIBLE_BOOL = "IsVisible";
    public const string BLINK_TRIGGER = "Blink";

    public Toggle? toggle;
    public Animator? animator;
    /// <summary>The hidden item button copied for every item; its parent is the row of buttons, whose last child is the store button.</summary>
    public SceneObject? inventoryTemplate;
    public Animator? shopButtonAnimator;
    [RuntimeOnly] public Dictionary<ShopData.Item, SceneObject> itemToButtons = new();

    public static HudInventory? instance;

    private static readonly ShopData.Item[] Items = Enum.GetValues<ShopData.Item>();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The buttons are made once the match scene has started: one per item, in the items' order, before the row's last child.</summary>
    protected override void OnStart()
    {
        var template = inventoryTemplate;
        if (template == null)
        {
            Log.Error("The spell inventory has no button template; the player's items cannot be cast.");
            return;
        }
        var row = template.Parent;
        for (int i = 0; i < Items.Length; i++)
        {
            var item = Items[i];
            var button = Instantiate(template, row);
            button.Transform.LocalScale = System.Numerics.Vector3.One;
            button.SetActive(true);
            itemToButtons[item] = button;
            if (row != null) button.SiblingIndex = row.Children.Count - 2;
            button.Name = "Item " + item;

            var picture = PictureOf(button);
            if (picture != null) picture.sprite = ShopData.GetItemData(item)?.image;
            var count = button.GetComponentInChildren<Text>(true);
            if (count != null) count.text = NumberTexts.Plain(ShopData.GetNumberOfItemInInventory(item));
            button.GetComponent<InventoryCard>()?.activated?.SetActive(false);
            var p = button.Transform.LocalPosition;
            button.Transform.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, 0f);
            button.GetComponentInChildren<Button>(true)?.onClick.AddListener(() => UseItem(item));
        }
        template.SetActive(false);
        UpdateInventory();
    }

    /// <summary>The item's picture: the image of the button's child "Picture".</summary>
    private static Image? PictureOf(SceneObject button) => button.FindChild(HudBuilder.ITEM_PICTURE)?.GetComponent<Image>();

    /// <summary>
    /// Shows the buttons of the spells the player holds (and of those the catalogue shows at 0) and hides the
    /// others; the shown ones get their counts again.
    /// </summary>
    public void UpdateInventory()
    {
        foreach (var (item, button) in itemToButtons)
        {
            var row = ShopData.GetItemData(item);
            int held = ShopData.GetNumberOfItemInInventory(item);
            bool shown = row != null && row.isInGameSpell && (held > 0 || row.showEvenIfHaveNone);
            button.SetActive(shown);
            if (!button.ActiveInHierarchy) continue;
            var count = button.GetComponentInChildren<Text>(true);
            if (count != null) count.text = NumberTexts.Plain(held);
        }
    }

    /// <summary>
    /// A tap on an item's button. Nothing once the match is decided or while the button's last spell still
    /// runs. A spell the army cannot take (rage without a sword fighter, madness without a spear bearer, gold
    /// rush without a miner), an item without a spell template and a summon without a template of any of its units
    /// sound the error and keep the item. Otherwise the store gives one up and the spell is cast; with none held
    /// the store button blinks.
    /// </summary>
    public void UseItem(ShopData.Item item)
    {
        var game = Game.instance;
        if (game == null || game.winningTeam != null) return;
        itemToButtons.TryGetValue(item, out var button);
        var card = button?.GetComponent<InventoryCard>();
        if (card != null && !card.CanCast()) return;

        if (!Spell.MayCast(item))
        {
            PlayAtCamera(ERROR_SOUND, 128, SoundManager.MIXER_GROUP.DEFAULT);
            return;
        }
        // The template is looked up before the item is given up, so that a spell missing from the content costs nothing.
        var template = AssetCache.GetSpellTemplate(item);
        if (template == null)
        {
            Log.Error($"There is no spell template of {item}; the item is kept.");
            PlayAtCamera(ERROR_SOUND, 128, SoundManager.MIXER_GROUP.DEFAULT);
            return;
        }
        // So does a summon none of whose units this game has a template of: it would bring nobody.
        if (template.SummonsNobody())
        {
            Log.Error($"The {item} spell would summon nobody: there is no template of its units; the item is kept.");
            PlayAtCamera(ERROR_SOUND, 128, SoundManager.MIXER_GROUP.DEFAULT);
            return;
        }
        if (ShopData.ConsumeItem(item))
        {
            var spell = Spell.Cast(template, game.friendlyTeam);
            card?.AttachSpell(spell);
            UpdateInventory();
            PlayAtCamera(SPELL_SOUND, 1, SoundManager.MIXER_GROUP.UI);
        }
        else if (ShopData.GetNumberOfItemInInventory(item) <= 0)
        {
            shopButtonAnimator?.SetTrigger(BLINK_TRIGGER);
            PlayAtCamera(ERROR_SOUND, 1, SoundManager.MIXER_GROUP.UI);
        }
    }

    private static void PlayAtCamera(string sound, int priority, SoundManager.MIXER_GROUP group) =>
        SoundManager.PlayRandomSound(sound, Camera.Main?.Transform.Position ?? System.Numerics.Vector3.Zero, 1f, false, priority, group);

    /// <summary>The toggle's handler: the panel slides out or back with it.</summary>
    public void OnToggle(bool isOn) => animator?.SetBool(VISIBLE_BOOL, isOn);

    public void ShowInventory()
    {
        toggle?.SetIsOnWithoutNotify(true);
        animator?.SetBool(VISIBLE_BOOL, true);
    }

    public void HideInventory()
    {
        toggle?.SetIsOnWithoutNotify(false);
        animator?.SetBool(VISIBLE_BOOL, false);
    }

    /// <summary>
    /// The store button: the store opens over the match when the game has it; until then the interface's notice
    /// says plainly that the store is not in this game yet.
    /// </summary>
    public void OpenShop()
    {
        var game = Game.instance;
        if (game != null && Resources.Has(Game.SHOP_TEMPLATE))
        {
            game.OpenShop();
            return;
        }
        Log.Info("The store is not in this game yet; the store button says so.");
        NotInGameYetNotice.Notify(NotInGameYetNotice.STORE_TERM);
    }
}

/// <summary>
/// The card on an item button: it holds the spell last cast from the button, shows a marker once one has been,
/// plays its "IsActivated" look and darkens the button by the share of the spell's time still to go while it
/// runs. A new cast waits until that share has run out.
/// </summary>
public sealed class InventoryCard : Component
{
    public const string ACTIVATED_BOOL = "IsActivated";

    /// <summary>Shown once a spell has been cast from this button (and then kept).</summary>
    public SceneObject? activated;
    public Image? cooldownImage;
    [RuntimeOnly] public Spell? spell;
    [RuntimeOnly] public Animator? animator;

    protected override void OnCreate()
    {
        activated?.SetActive(false);
        animator = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        if (cooldownImage != null) cooldownImage.fillAmount = 0f;
    }

    /// <summary>The spell cast last from this button, while its object lives.</summary>
    public Spell? GetAttachedSpell() => spell != null && spell.Exists ? spell : null;

    /// <summary>Whether a new cast may start: no spell runs from this button, or its time is up.</summary>
    public bool CanCast()
    {
        var running = GetAttachedSpell();
        return running == null || running.GetCooldownRatioRemaining() <= 0f;
    }

    public void AttachSpell(Spell spell)
    {
        this.spell = spell;
        activated?.SetActive(true);
    }

    protected override void OnFrame()
    {
        var running = GetAttachedSpell();
        animator?.SetBool(ACTIVATED_BOOL, running != null);
        if (running != null && cooldownImage != null) cooldownImage.fillAmount = running.GetCooldownRatioRemaining();
    }
}
