using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>A unit's health bar (the "HealthBarCanvas" template).</summary>
public sealed class HealthBar : Component
{
    public Image? bar;
    public SpriteDrawing? goodBar;
    public SpriteDrawing? badBar;
    public Color badColor = Color.Red;

    public void SetBarAmount(float r, float l) => throw new NotImplementedException();
    public void UpdateStatus(Unit unit) => throw new NotImplementedException();
}
