using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>Skins, equipment slots, the health bar and the selection marker.</summary>
public partial class Unit
{
    public const string HEALTH_BAR_CANVAS = "HealthBarCanvas";
    public const string PLAYER_STAR_ATTACHMENT = "Starwdropshadow";
    public const string ENEMY_STAR_ATTACHMENT = "StarEnemy";
    public const float HEALTH_BAR_SCALE = 0.37f;
    public const float HEALTH_BAR_LIFT = 0.25f;
    public const float HEALTH_BAR_DEPTH = -0.01f;
    public const float HEALTH_BAR_EASE = 0.1f;

    /// <summary>
    /// Wears a skin (none at all clears the skin of a previous use, which is not the placeholder skin); unless
    /// it is the placeholder, the unit type then shows the skin's upgrade attachments.
    /// </summary>
    public void SetSkin(Varnak.Skin? skinToSet)
    {
        currentSkin = skinToSet;
        if (skinToSet == SkinData.none) return;
        var figure = skeletonAnimation ?? SceneObject.GetComponentInChildren<SkeletalFigure>(true);
        if (figure != null) SetSlotsFromCampaignData(figure, team != null && team.IsPlayerTeam);
    }

    /// <summary>The template's own attachments on the five equipment slots ("" keeps a slot as it is).</summary>
    public virtual void SetSlots(SkeletalFigure s)
    {
        SetSlot(s, SLOT_ARROW, slot_arrow1);
        SetSlot(s, SLOT_HELMET, slot_helm);
        SetSlot(s, SLOT_WEAPON, slot_weapon);
        SetSlot(s, SLOT_BAG, slot_bag);
        SetSlot(s, SLOT_QUIVER, slot_quiver);
    }

    /// <summary>A level's override attachments on the five equipment slots.</summary>
    public void SetCustomSlots(SkeletalFigure s, Level.UnitOverrides unitOverrides)
    {
        SetSlot(s, SLOT_ARROW, unitOverrides.slot_arrow);
        SetSlot(s, SLOT_HELMET, unitOverrides.slot_helm);
        SetSlot(s, SLOT_WEAPON, unitOverrides.slot_weapon);
        SetSlot(s, SLOT_BAG, unitOverrides.slot_bag);
        SetSlot(s, SLOT_QUIVER, unitOverrides.slot_quiver);
    }

    /// <summary>Shows the named attachment on a slot of the battlefield skeleton; "" changes nothing, a missing slot or attachment is logged and skipped.</summary>
    public virtual void SetSlot(SkeletalFigure s, string slot, string attachment)
    {
        if (attachment.Length == 0) return;
        var figure = s.Figure;
        if (figure == null) return;
        try { figure.SetAttachment(slot, attachment); }
        catch (ArgumentException e) { Log.Error("Can't find skin: " + e.Message); }
    }

    /// <summary>The same on a skeleton drawn in an interface screen, without the log.</summary>
    public virtual void SetSlot(InterfaceFigure s, string slot, string attachment)
    {
        if (attachment.Length == 0) return;
        s.SetAttachment(slot, attachment);
    }

    /// <summary>Forgets the template's helmet, weapon, arrow and quiver attachments (the bag stays).</summary>
    public void ResetUpgradeSlots()
    {
        slot_helm = "";
        slot_weapon = "";
        slot_arrow1 = "";
        slot_quiver = "";
    }

    public virtual void SetSlotsFromCampaignData(SkeletalFigure skeletonAnimation, bool shouldUseCampaignUpgradeLevel) { }
    public virtual void SetSlotsForSkinSelect(InterfaceFigure s, Varnak.Skin skin, int level) { }

    /// <summary>Makes the health bar above the unit, hidden until its health changes.</summary>
    public virtual void CreateHealthBar()
    {
        var template = Resources.Load(HEALTH_BAR_CANVAS);
        if (template == null)
        {
            Log.Error($"There is no template '{HEALTH_BAR_CANVAS}'; units show no health bars.");
            return;
        }
        var bar = Instantiate(template, SceneObject);
        bar.Transform.LocalScale = bar.Transform.LocalScale * HEALTH_BAR_SCALE * healthBarScalingRatio;
        originalHealthBarScale = bar.Transform.LocalScale;
        healthBar = SceneObject.GetComponentInChildren<HealthBar>(true);
        SetHealthBarPosition(true);
        bar.SetActive(false);
    }

    /// <summary>Puts the bar over the body box at the unit's perspective scale, just in front of the unit.</summary>
    public virtual void SetHealthBarPosition(bool isFirst)
    {
        if (healthBar == null) return;
        var bar = healthBar.SceneObject;
        var box = boxCollider2d ?? SceneObject.GetComponentInChildren<BoxCollider2D>(true);
        var bounds = box?.Bounds ?? new Bounds(Transform.Position, Vector3.Zero);
        float h = bounds.Size.Y;
        float s = Game.BattlefieldScale(Transform.Position.Y);
        bar.Transform.LocalScale = originalHealthBarScale * s;
        float lift = (h + healthBarHeadOffset + HEALTH_BAR_LIFT) * s;
        if (isFirst) bar.Transform.Position = new Vector3(bounds.Center.X, bounds.Min.Y + lift, HEALTH_BAR_DEPTH);
        else bar.Transform.Position = new Vector3(bar.Transform.Position.X, Transform.Position.Y + lift, HEALTH_BAR_DEPTH);
        Game.SetRenderLayer(bar, SceneObject, HEALTH_BAR_DEPTH);
    }

    /// <summary>
    /// Each frame: the status icon; the bar shows while the unit has lost at least 1 health and its health
    /// changed less than <see cref="healthBarShowTimeAfterChange"/> seconds ago, its fill set at once when it
    /// appears and gliding after.
    /// </summary>
    public virtual void UpdateHealthBar()
    {
        if (Hud.instance == null || healthBar == null) return;
        healthBar.UpdateStatus(this);
        var bar = healthBar.SceneObject;
        bool show = MathF.Abs(health - maxHealth) >= 1f && Time.GameTime - lastHealthChange < healthBarShowTimeAfterChange;
        float ratio = maxHealth != 0f ? health / maxHealth : 0f;
        if (!show)
        {
            // A hidden bar is not placed: it is placed again in the frame it shows.
            bar.SetActive(false);
            return;
        }
        if (!bar.ActiveSelf)
        {
            bar.SetActive(true);
            healthBar.SetBarAmount(ratio, 1f);
        }
        else healthBar.SetBarAmount(ratio, HEALTH_BAR_EASE);
        SetHealthBarPosition(false);
    }

    /// <summary>The selection marker in the skeleton's "root" slot: the player's star or the enemy's, or none.</summary>
    public void SetStar(bool isSelected)
    {
        var slot = starSlot ?? skeletonAnimation?.Figure?.FindSlot(SLOT_STAR);
        if (slot == null) return;
        if (!isSelected)
        {
            slot.Attachment = null;
            return;
        }
        string name = team != null && team.IsPlayerTeam ? PLAYER_STAR_ATTACHMENT : ENEMY_STAR_ATTACHMENT;
        var attachment = slot.Figure.GetAttachment(slot.Data.Index, name);
        if (attachment == null) Log.Error($"Can't find skin: the figure of {SceneObject.Name} has no '{name}' in the slot '{SLOT_STAR}'.");
        else slot.Attachment = attachment;
    }

    /// <summary>The player takes control of the unit: a sound, a selection effect that follows it, and its select animation when it stands.</summary>
    public void SelectedUnit()
    {
        var at = Camera.Main?.Transform.Position ?? Transform.Position;
        SoundManager.PlayRandomSound("UnitSelected", at, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        string effectName = type == Type.GIANT_BOSS || type == Type.GIANT_LEADER ? "UnitSelectLarge" : "UnitSelect";
        if (AssetCache.GetEffectTemplate(effectName) != null)
        {
            var effect = AssetCache.GetEffect(effectName);
            effect.Transform.Position = Transform.Position;
            effect.SetParent(SceneObject, true);
        }
        else Log.Error($"There is no effect '{effectName}'.");
        var state = skeletonAnimation?.State;
        if (state != null && IsInStandAnimation() && skeletonAnimation!.FigureData?.FindAnimation(unitSelectedAnimation) != null)
        {
            var entry = state.SetAnimation(0, unitSelectedAnimation, false);
            entry.TimeScale = 1f;
        }
    }
}
