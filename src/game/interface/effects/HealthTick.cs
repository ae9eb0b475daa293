using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>A floating damage or healing number.</summary>
public sealed class HealthTick : Component
{
    public enum DisplayType { NORMAL = 0, FIRE = 1, POISON = 2, CRIT = 3, HEALING = 4 }

    public Color poisonColor = new(0.4f, 0.85f, 0.2f);
    public Color healingColor = new(0.3f, 1f, 0.4f);

    public void init(int direction, Vector3 position, int amount, DisplayType dT, bool isCrit, float percentOfTotal) => throw new NotImplementedException();
}
