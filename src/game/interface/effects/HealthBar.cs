using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The bar that units, statues and barricades carry above them (the "HealthBarCanvas" template, a canvas in
/// the world): a fill image for the share of health left, and one status icon.
/// </summary>
public sealed class HealthBar : Component
{
    /// <summary>The fill image: its colour, sprite and fill amount.</summary>
    public Image? bar;
    public Color goodColor = Color.White;
    public Color badColor = Color.Red;
    /// <summary>The status icon, hidden when no status applies.</summary>
    public Image? statusIndicator;
    public SpriteDrawing? poison;
    public SpriteDrawing? slow;
    public SpriteDrawing? burn;
    /// <summary>The fill's sprites for the right-facing (player's) side and the other side.</summary>
    public SpriteDrawing? goodBar;
    public SpriteDrawing? badBar;

    /// <summary>The share of the bar that is filled, 0 to 1.</summary>
    public float FillAmount => bar?.FillAmount ?? 0f;

    protected override void OnCreate() => statusIndicator?.SceneObject.SetActive(false);

    /// <summary>Colours the fill and gives it a sprite (none keeps the one it has).</summary>
    public void SetBarLook(Color color, SpriteDrawing? sprite)
    {
        if (bar == null) return;
        bar.color = color;
        if (sprite != null) bar.sprite = sprite;
    }

    /// <summary>Moves the fill from its current amount towards <paramref name="r"/> by the factor <paramref name="l"/> (1 sets it at once).</summary>
    public void SetBarAmount(float r, float l)
    {
        if (bar != null) bar.FillAmount = Mathx.Lerp(bar.FillAmount, r, l);
    }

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
        if (any) statusIndicator.sprite = icon;
        if (statusIndicator.SceneObject.ActiveSelf != any) statusIndicator.SceneObject.SetActive(any);
    }
}
