/*
 * Follows an item from the player's stock to a cast spell through the inventory buttons of a
 * running match. Match puts items in ShopData before the scene loads, and the HUD then holds one
 * button per item. A tap can change the team's active spell, the count in memory, the count in the
 * settings store, the card and the sound, and the helpers read those ends separately. They go
 * through HudInventory.instance, so a match must exist before any of them is used.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

/// <summary>
/// The spell inventory of the real match scene on level 1 (the player starts with two miners and a sword
/// fighter): its buttons, which of them show, what a tap on one does and the panel's slide.
/// </summary>
public sealed class HudInventoryTests
{
    /// <summary>The match with the items given to the player beforehand, as a reward would give them.</summary>
    private static HudMatch Match(params (ShopData.Item Item, int Count)[] items) =>
        new(beforeLoad: () =>
        {
            foreach (var (item, count) in items) ShopData.GiveItem(item, count, false);
        });

    /// <summary>
    /// Looked up on each use instead of being cached, so it follows the match of the running test.
    /// </summary>
    private static HudInventory Inventory => HudInventory.instance!;

    private static SceneObject ButtonOf(ShopData.Item item) => Inventory.itemToButtons[item];

    private static InventoryCard CardOf(ShopData.Item item) => ButtonOf(item).GetComponent<InventoryCard>()!;

    private static void Tap(ShopData.Item item) => EventSystem.Click(ButtonOf(item).GetComponent<Button>()!);

    private static string CountShown(ShopData.Item item) => ButtonOf(item).GetComponentInChildren<Text>(true)!.text;

    /// <summary>The count the settings store holds for the item (what a new start of the game would read).</summary>
    private static int Stored(ShopData.Item item)
    {
        string record = SecuredSettings.GetString(ShopData.ITEMS_KEY);
        var inventory = System.Text.Json.Nodes.JsonNode.Parse(record)!["inventory"]!.AsObject();
        // An item without an entry counts as 0, but a record without an inventory section makes
        // the helper throw. Entries are keyed by the enum name, such as SPAWN_VAVUD.
        return inventory.TryGetPropertyValue(item.ToString(), out var count) ? (int)count! : 0;
    }

    [Fact]
    public void Every_item_gets_a_button_in_the_items_order_with_its_picture_and_the_store_button_last()
    {
        using var m = Match((ShopData.Item.THE_ANCIENT_GIANT, 3));
        var row = Inventory.inventoryTemplate!.Parent!;
        var names = row.Children.Select(c => c.Name).ToList();

        // The hidden template stays first in the row, then comes one button per enum value, named
        // like "Item THE_ANCIENT_GIANT", and the store button closes it. The list comparison
        // checks order as well as content.
        var expected = new List<string> { "ItemButton" };
        expected.AddRange(Enum.GetValues<ShopData.Item>().Select(i => "Item " + i));
        expected.Add("StoreButton");
        Assert.Equal(expected, names);
        Assert.False(Inventory.inventoryTemplate!.ActiveSelf);
        Assert.Same(m.Hud.inventoryHud, Inventory.SceneObject);
        foreach (var item in Enum.GetValues<ShopData.Item>())
        {
            var picture = ButtonOf(item).FindChild(HudBuilder.ITEM_PICTURE)!.GetComponent<Image>()!;
            Assert.Same(ShopData.GetItemData(item)!.image, picture.sprite);
            // Assert.Same also passes when both sides are null, so a missing picture needs this
            // check of its own.
            Assert.NotNull(picture.sprite);
        }
        Assert.Equal("3", CountShown(ShopData.Item.THE_ANCIENT_GIANT));
    }

    /// <summary>
    /// The rule is: a spell of the match, and either held or marked to show at none. Row one fails
    /// as 0 are held without the mark, and the last two fail because five held items do not help
    /// something that is no match spell.
    /// </summary>
    [Theory]
    // a spell of the match, shown even at 0, held, shown
    [InlineData(true, false, 0, false)]
    [InlineData(true, false, 2, true)]
    [InlineData(true, true, 0, true)]
    [InlineData(false, true, 5, false)]
    [InlineData(false, false, 5, false)]
    public void A_button_shows_for_a_spell_held_or_shown_at_none(bool isInGameSpell, bool showEvenIfHaveNone, int held, bool shown)
    {
        using var m = Match();
        // The buttons already exist by now, so swapping the catalogue for one with a single row
        // tests only which of them show.
        var data = SceneObject.CreateTemplate("ShopData").AddComponent<ShopData>();
        data.items = new[]
        {
            new ShopData.ItemData { item = ShopData.Item.THE_ELITE, cost = 100, isInGameSpell = isInGameSpell, showEvenIfHaveNone = showEvenIfHaveNone },
        };
        ShopData.data = data;
        // Writing to the inventory directly is why UpdateInventory is called by hand below.
        ShopData.inventory[ShopData.Item.THE_ELITE.ToString()] = held;
        // Four are held, so only the missing catalogue row can keep this button hidden.
        ShopData.inventory[ShopData.Item.THE_ANCIENT_GIANT.ToString()] = 4;

        Inventory.UpdateInventory();

        Assert.Equal(shown, ButtonOf(ShopData.Item.THE_ELITE).ActiveSelf);
        if (shown) Assert.Equal(held.ToString(), CountShown(ShopData.Item.THE_ELITE));
        // An item the catalogue has no row of never shows.
        Assert.False(ButtonOf(ShopData.Item.THE_ANCIENT_GIANT).ActiveSelf);
    }

    [Fact]
    public void Level_one_shows_the_two_spells_the_catalogue_always_shows_and_those_the_player_holds()
    {
        // The loot boxes are held yet absent from the expected list: holding an item is not enough
        // to show its button.
        using var m = Match((ShopData.Item.STATUE_TURRET, 1), (ShopData.Item.BASIC_LOOT_BOX, 2));
        var shown = Inventory.itemToButtons.Where(p => p.Value.ActiveSelf).Select(p => p.Key).ToList();
        Assert.Equal(new[] { ShopData.Item.MINER_GOLD_RUSH, ShopData.Item.ZURAROZUVU_RAGE, ShopData.Item.STATUE_TURRET }, shown);
        Assert.Equal("0", CountShown(ShopData.Item.ZURAROZUVU_RAGE));
    }

    [Fact]
    public void A_tap_casts_the_spell_for_the_player_spends_one_item_and_the_card_runs_down_until_it_may_cast_again()
    {
        // Two items, one for each successful cast: the count goes from 2 to 1 on the first tap,
        // stays at 1 while the card runs down, and reaches 0 on the last.
        using var m = Match((ShopData.Item.ZURAROZUVU_RAGE, 2));
        m.Silence();
        Tap(ShopData.Item.ZURAROZUVU_RAGE);

        var rage = m.Player.GetSpell(ShopData.Item.ZURAROZUVU_RAGE);
        Assert.IsType<ZurarozuvuRage>(rage);
        Assert.Same(rage, CardOf(ShopData.Item.ZURAROZUVU_RAGE).GetAttachedSpell());
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.ZURAROZUVU_RAGE));
        // The store is read as well as the count in memory, so a spend that was not saved would
        // fail here.
        Assert.Equal(1, Stored(ShopData.Item.ZURAROZUVU_RAGE));
        Assert.Equal("1", CountShown(ShopData.Item.ZURAROZUVU_RAGE));
        Assert.True(m.Playing(HudInventory.SPELL_SOUND));
        Assert.Equal((1, 1f, SoundManager.instance!.GetMixerGroup(SoundManager.MIXER_GROUP.UI)), m.Voice(HudInventory.SPELL_SOUND));
        // The spell must belong to the player's team alone.
        Assert.False(m.Game.enemyTeam.IsSpellActive(ShopData.Item.ZURAROZUVU_RAGE));

        var card = CardOf(ShopData.Item.ZURAROZUVU_RAGE);
        Assert.True(card.activated!.ActiveSelf);
        // A quarter of the cooldown leaves about 0.75 of the dial.
        m.Host.RunFor(rage!.cooldown * 0.25f);
        Assert.True(card.animator!.GetBool(InventoryCard.ACTIVATED_BOOL));
        Assert.Equal(rage.GetCooldownRatioRemaining(), card.cooldownImage!.fillAmount, 3);
        // The line above compares the dial with the spell's own ratio; this fixed range also fails
        // if both are wrong in the same way.
        Assert.InRange(card.cooldownImage.fillAmount, 0.7f, 0.78f);

        // While it runs another tap does nothing at all.
        m.Silence();
        Tap(ShopData.Item.ZURAROZUVU_RAGE);
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.ZURAROZUVU_RAGE));
        Assert.Same(rage, m.Player.GetSpell(ShopData.Item.ZURAROZUVU_RAGE));
        // Neither sound may play: a tap during the cooldown is ignored, not refused with an error.
        Assert.False(m.Playing(HudInventory.SPELL_SOUND) || m.Playing(HudInventory.ERROR_SOUND));

        // Once it has run out the card is ready again: the marker stays, the glow goes.
        Assert.True(m.Host.RunUntil(() => !rage.Exists, 60 * 30));
        // One more frame lets the card notice that the spell is gone before its state is read.
        m.Host.Step(1);
        Assert.True(card.CanCast());
        Assert.False(card.animator.GetBool(InventoryCard.ACTIVATED_BOOL));
        Assert.True(card.activated.ActiveSelf);
        Tap(ShopData.Item.ZURAROZUVU_RAGE);
        Assert.Equal(0, ShopData.GetNumberOfItemInInventory(ShopData.Item.ZURAROZUVU_RAGE));
        // A new spell object proves a second cast took place and the finished one was not reused.
        Assert.NotSame(rage, m.Player.GetSpell(ShopData.Item.ZURAROZUVU_RAGE));
    }

    [Fact]
    public void Rage_without_a_sword_fighter_sounds_the_error_at_the_refusals_priority_and_keeps_the_item()
    {
        using var m = Match((ShopData.Item.ZURAROZUVU_RAGE, 1));
        // The level starts with a sword fighter, so he is taken out of the team to leave rage
        // without a target.
        m.Player.units.RemoveAll(u => u.type == Unit.Type.ZURAROZUVU);
        m.Silence();

        Tap(ShopData.Item.ZURAROZUVU_RAGE);

        // This refusal sounds at priority 128 in the default group, while a tap with none held
        // sounds the same error at priority 1 in the UI group. The two values tell the refusals
        // apart.
        Assert.Equal((128, 1f, SoundManager.instance!.GetMixerGroup(SoundManager.MIXER_GROUP.DEFAULT)), m.Voice(HudInventory.ERROR_SOUND));
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.ZURAROZUVU_RAGE));
        Assert.False(m.Player.IsSpellActive(ShopData.Item.ZURAROZUVU_RAGE));
        Assert.Null(CardOf(ShopData.Item.ZURAROZUVU_RAGE).GetAttachedSpell());
    }

    [Fact]
    public void A_spell_shown_at_none_blinks_the_store_button_and_sounds_the_error()
    {
        using var m = Match();
        // Nothing was given, so the button is visible only because the catalogue shows this spell
        // at none; a hidden button would make the tap meaningless.
        Assert.True(ButtonOf(ShopData.Item.MINER_GOLD_RUSH).ActiveSelf);
        m.Silence();

        Tap(ShopData.Item.MINER_GOLD_RUSH);

        // The trigger is checked before any frame runs, while it is still pending; the state it
        // leads to is read two frames later.
        Assert.True(Inventory.shopButtonAnimator!.IsTriggerSet(HudInventory.BLINK_TRIGGER));
        Assert.Equal((1, 1f, SoundManager.instance!.GetMixerGroup(SoundManager.MIXER_GROUP.UI)), m.Voice(HudInventory.ERROR_SOUND));
        Assert.False(m.Player.IsSpellActive(ShopData.Item.MINER_GOLD_RUSH));
        m.Host.Step(2);
        Assert.Equal("Blink", Inventory.shopButtonAnimator.CurrentStateName);
    }

    [Fact]
    public void The_last_item_cast_hides_its_button_and_nothing_is_cast_once_the_match_is_decided()
    {
        using var m = Match((ShopData.Item.STATUE_TURRET, 1), (ShopData.Item.SPAWN_VAVUD, 1));
        Tap(ShopData.Item.STATUE_TURRET);
        Assert.True(m.Player.IsSpellActive(ShopData.Item.STATUE_TURRET));
        // The count fell to 0 and this spell is not among those shown at none, so the cast itself
        // must refresh the row.
        Assert.False(ButtonOf(ShopData.Item.STATUE_TURRET).ActiveSelf);

        // Setting a winner is enough to decide the match here. The tap that follows is ignored in
        // silence and costs nothing, unlike the refusals that sound an error.
        m.Game.winningTeam = m.Game.enemyTeam;
        m.Silence();
        Tap(ShopData.Item.SPAWN_VAVUD);
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.SPAWN_VAVUD));
        Assert.False(m.Player.IsSpellActive(ShopData.Item.SPAWN_VAVUD));
        Assert.False(m.Playing(HudInventory.ERROR_SOUND) || m.Playing(HudInventory.SPELL_SOUND));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_item_whose_spell_or_summoned_unit_the_content_lacks_is_kept_and_the_tap_sounds_the_error(bool unitMissing)
    {
        using var m = Match((ShopData.Item.SPAWN_VAVUD, 2));
        // Two different gaps must end alike: the spell is there but the unit it summons has no
        // template, or the spell itself is missing from the cache.
        if (unitMissing) AssetCache.unitTemplates.Remove(Unit.Type.VAVUD);
        else AssetCache.spells = AssetCache.spells!.Where(s => s.item != ShopData.Item.SPAWN_VAVUD).ToArray();
        m.Silence();
        // Opened after the match has loaded, so the captured lines come from the tap and not from
        // the start-up.
        using var log = new Log.Capture();

        Tap(ShopData.Item.SPAWN_VAVUD);

        Assert.Equal(2, ShopData.GetNumberOfItemInInventory(ShopData.Item.SPAWN_VAVUD));
        // The stored count must still be 2 as well, or the item would be lost at the next start of
        // the game.
        Assert.Equal(2, Stored(ShopData.Item.SPAWN_VAVUD));
        Assert.True(m.Playing(HudInventory.ERROR_SOUND));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("SPAWN_VAVUD"));
        Assert.Null(CardOf(ShopData.Item.SPAWN_VAVUD).GetAttachedSpell());
        Assert.False(m.Player.IsSpellActive(ShopData.Item.SPAWN_VAVUD));
    }

    [Fact]
    public void The_tab_slides_the_panel_out_and_back_and_the_level_can_hide_it()
    {
        using var m = Match((ShopData.Item.SPAWN_VAVUD, 1));
        var panel = Inventory.SceneObject.FindChild("Panel")!.GetComponent<RectTransform>()!;
        // The panel's right edge lies at or beyond the left edge of the screen, with one unit of
        // tolerance.
        Assert.True(panel.ScreenRect.XMax <= 1f, "the panel starts out of sight");

        m.ClickWithMouse(Inventory.toggle!);
        Assert.True(Inventory.toggle!.IsOn);
        Assert.True(Inventory.animator!.GetBool(HudInventory.VISIBLE_BOOL));
        // Half a second lets the slide finish; the position is then compared to two decimals
        // because it is animated.
        m.Host.RunFor(0.5f);
        Assert.Equal(HudBuilder.INVENTORY_SHOWN_X, panel.Transform.LocalPosition.X, 2);

        // Shown, the buttons take taps where they are drawn.
        m.ClickWithMouse(ButtonOf(ShopData.Item.SPAWN_VAVUD).GetComponent<Button>()!);
        // The tap went through the mouse position, so it lands only if the button's screen
        // rectangle moved along with the panel.
        Assert.True(m.Player.IsSpellActive(ShopData.Item.SPAWN_VAVUD));

        Inventory.HideInventory();
        // The toggle follows HideInventory at once, while the panel needs the time below to slide
        // away.
        Assert.False(Inventory.toggle.IsOn);
        m.Host.RunFor(0.5f);
        Assert.Equal(HudBuilder.InventoryHiddenX, panel.Transform.LocalPosition.X, 2);
        Inventory.ShowInventory();
        Assert.True(Inventory.toggle.IsOn && Inventory.animator.GetBool(HudInventory.VISIBLE_BOOL));
    }

    [Fact]
    public void The_store_button_says_the_store_is_not_in_the_game_yet()
    {
        using var m = Match();
        // Checked first, since a notice already showing would make the check after the tap prove
        // nothing.
        Assert.False(NotInGameYetNotice.IsShowing);

        EventSystem.Click(Inventory.shopButtonAnimator!.GetComponent<Button>()!);

        Assert.True(NotInGameYetNotice.IsShowing);
        Assert.Equal("The store is not in this game yet.", NotInGameYetNotice.Current!.message!.text);
        Assert.False(m.Game.isShowingShop);
        // The notice must not pause the match: the scale stays at 1.
        Assert.Equal(1f, Time.Scale);
    }
}
