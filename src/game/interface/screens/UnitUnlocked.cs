using Statuefall.Platform;

namespace Statuefall;

/// <summary>The screen that announces newly unlocked units one at a time, then leaves the match.</summary>
public sealed class UnitUnlocked : Component
{
    public enum UnitType { ARCHER = 0, CASTLE_ARCHER = 1, ZURAROZUVU = 2, ZEZOROVU = 3, REVIVURI = 4, GIANT = 5 }

    public static readonly Queue<UnitType> unitsToUnlock = new();

    public static void AddUnitToUnlock(UnitType unit)
    {
        unitsToUnlock.Enqueue(unit);
        Log.Info("Unlock unit: " + unit);
    }
}
