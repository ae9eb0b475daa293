using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The popup that announces newly unlocked units after a won campaign level, one announcement per showing:
/// each time it is shown it presents the first queued announcement and takes it off the queue; with nothing
/// queued it hides itself at once. Its close button shows the next one, or leaves the match after the last.
/// </summary>
public sealed class UnitUnlocked : Component
{
    public enum UnitType { ARCHER = 0, CASTLE_ARCHER = 1, ZURAROZUVU = 2, ZEZOROVU = 3, REVIVURI = 4, GIANT = 5 }

    public List<SceneObject> unlockedArcherStuff = new();
    public List<SceneObject> unlockedZezorovuStuff = new();
    public List<SceneObject> unlockedRevivuriStuff = new();
    public List<SceneObject> unlockedGiantStuff = new();
    public List<SceneObject> unlockedZurarozuvuStuff = new();
    public List<SceneObject> unlockedCastleArcherStuff = new();

    /// <summary>The announcements still to show; it outlives the battle scene.</summary>
    public static readonly List<UnitType> unitsToUnlock = new();

    public static void AddUnitToUnlock(UnitType unit)
    {
        unitsToUnlock.Add(unit);
        Log.Info("Unlock unit: " + unit);
    }

    protected override void OnEnable()
    {
        if (unitsToUnlock.Count == 0)
        {
            Log.Info("Nothing to unlock so disable");
            (Hud.instance?.unitUnlockedMenu ?? SceneObject).SetActive(false);
            return;
        }
        ShowGroup(unlockedArcherStuff, false);
        ShowGroup(unlockedZezorovuStuff, false);
        ShowGroup(unlockedRevivuriStuff, false);
        ShowGroup(unlockedGiantStuff, false);
        ShowGroup(unlockedZurarozuvuStuff, false);
        ShowGroup(unlockedCastleArcherStuff, false);
        var first = unitsToUnlock[0];
        unitsToUnlock.RemoveAt(0);
        ShowGroup(GroupOf(first), true);
    }

    /// <summary>The objects that make up one announcement.</summary>
    public List<SceneObject> GroupOf(UnitType unit) => unit switch
    {
        UnitType.ARCHER => unlockedArcherStuff,
        UnitType.CASTLE_ARCHER => unlockedCastleArcherStuff,
        UnitType.ZURAROZUVU => unlockedZurarozuvuStuff,
        UnitType.ZEZOROVU => unlockedZezorovuStuff,
        UnitType.REVIVURI => unlockedRevivuriStuff,
        _ => unlockedGiantStuff,
    };

    /// <summary>The close button: the next announcement, or out of the match when none is left.</summary>
    public void Close()
    {
        Log.Info("Check for more to unlock");
        if (unitsToUnlock.Count == 0)
        {
            Game.instance?.Quit();
            return;
        }
        var popup = Hud.instance?.unitUnlockedMenu ?? SceneObject;
        popup.SetActive(false);
        popup.SetActive(true);
    }

    private static void ShowGroup(List<SceneObject> group, bool shown)
    {
        for (int i = 0; i < group.Count; i++)
            if (group[i] != null) group[i].SetActive(shown);
    }
}
