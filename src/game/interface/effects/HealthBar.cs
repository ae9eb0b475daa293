using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The bar that units, statues and barricades carry above them (the "HealthBarCanvas" template): a fill for
/// the share of health left, drawn in the world and shrinking from its right end, and one status icon.
/// </summary>
public sealed class HealthBar : Component
{
    /// <summary>The fill as an interface image, for a bar laid out on a canvas; none for the world bar.</summary>
    public Image? bar;
    /// <summary>The world fill: its drawing starts at its object's position and runs right, so its x scale is the fill amount.</summary>
    public SpriteRenderer? fill;
    public Color goodColor = Color.White;
    public Color badColor = Color.Red;
    /// <summary>The status icon, hidden when no status applies.</summary>
    public SpriteRenderer? statusIndicator;
    public SpriteDrawing? poison;
    public SpriteDrawing? slow;
    public SpriteDrawing? burn;
    public SpriteDrawing? goodBar;
    public SpriteDrawing? badBar;

    [RuntimeOnly] private float fillAmount = 1f;

    /// <summary>The share of the bar that is filled, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = Mathx.Clamp01(value);
            if (fill != null)
            {
                var s = fill.Transform.LocalScale;
                fill.Transform.LocalScale = new Vector3(fillAmount, s.Y, s.Z);
            }
        }
    }

    /// <summary>The fill's colour.</summary>
    public Color BarColor
    {
        get => fill?.Color ?? Color.White;
        set
        {
            if (fill != null) fill.Color = value;
        }
    }

    /// <summary>The fill's picture.</summary>
    public SpriteDrawing? BarSprite
    {
        get => fill?.Sprite;
        set
        {
            if (fill != null) fill.Sprite = value;
        }
    }

    protected override void OnCreate()
    {
        statusIndicator?.SceneObject.SetActive(false);
        FillAmount = fillAmount;
    }

    /// <summary>Colours the fill and gives it a picture (none keeps the one it has).</summary>
    public void SetBarLook(Color color, SpriteDrawing? sprite)
    {
        BarColor = color;
        if (sprite != null) BarSprite = sprite;
    }

    /// <summary>Moves the fill from its current amount towards <paramref name="r"/> by the factor <paramref name="l"/> (1 sets it at once).</summary>
    public void SetBarAmount(float r, float l) => FillAmount = Mathx.Lerp(fillAmount, r, l);

    /// <summary>Shows the first status that applies of slowed, burnt and poisoned; hides the icon when none does.</summary>
    public void UpdateStatus(Unit unit)
    {
        SpriteDrawing? icon = null;
        bool any = true;
        if (unit.hasBeenSlowed) icon = slow;
        else if (unit.IsBurnt()) icon = burn;
        else if (unit.IsPoisoned()) icon = poison;
        else any = false;
        if (statusIndicator == null) return;
        if (any) statusIndicator.Sprite = icon;
        if (statusIndicator.SceneObject.ActiveSelf != any) statusIndicator.SceneObject.SetActive(any);
    }
}
