using Statuefall.Platform;

namespace Statuefall;

/// <summary>The in-match interface: counters, build buttons, stance toggles, control panels and the match screens.</summary>
public sealed class Hud : Component
{
    public static Hud? instance;

    public Text? gold;
    public Text? population;
    public Controls? zurarozuvuControls;
    public Controls? minerControls;
    public Controls? zezorovuControls;
    public ArcherControls? archerControls;
    public Controls? revivuriControls;
    public Controls? giantControls;
    [RuntimeOnly] public Controls? currentControls;
    public StartOfGameScroll? startOfGameScroll;
    public SceneObject? pauseMenu;
    public SceneObject? unitUnlockedMenu;
    public SceneObject? winScreen;
    public SceneObject? defeatScreen;
    public SceneObject? zeredudOvezaDefeatScreen;
    public List<Button> unitBuildButtons = new();
    public Button? deselectButton;
    public SceneObject? selectedUnit;
    public Toggle? attackButton;
    public Toggle? defendButton;
    public Toggle? garrisonButton;
    public Animator? goldAnimator;
    public Animator? populationAnimator;
    public SceneObject? inventoryHud;
    public SceneObject? swipeAnimation;
    public SceneObject? skipTutorialButton;
    public SceneObject? tapPrompt;
    public SceneObject? personalityMessage;
    public SceneObject? restartButton;
    public LevelRewardPanel? levelRewardPanel;

    public void UpdateHud() => throw new NotImplementedException();
    public void UpdateHudForLockedUnits() => throw new NotImplementedException();
    public void BuildMiner() => throw new NotImplementedException();
    public void BuildZurarozuvu() => throw new NotImplementedException();
    public void BuildArcher() => throw new NotImplementedException();
    public void BuildZezorovu() => throw new NotImplementedException();
    public void BuildRevivuri() => throw new NotImplementedException();
    public void BuildGiant() => throw new NotImplementedException();
    public void Garrison(bool isGarrison) => throw new NotImplementedException();
    public void Defend(bool isDefend) => throw new NotImplementedException();
    public void Attack(bool isAttack) => throw new NotImplementedException();
    public void UnitBuildSound() => throw new NotImplementedException();
    public void ActivateUnitControls(Unit.Type type) => throw new NotImplementedException();
    public void HideUnitControls() => throw new NotImplementedException();
}

/// <summary>On each build button: progress of the queue head, the queued count, the price and the cancel button.</summary>
public sealed class HudUnitButton : Component
{
    public Image? buildTimer;
    public Text? queueCount;
    public Button? cancelButton;
    public Unit.Type unitType;
    public Text? cost;
    [RuntimeOnly] public bool hasLoadedUnitTypeBuildTime;
    [RuntimeOnly] public int numToShow;

    public void CancelButton() => throw new NotImplementedException();
}

/// <summary>A direct-control panel for a unit type (its buttons come with the unit controls).</summary>
public class Controls : Component
{
}

/// <summary>The archer's aiming panel; the camera follows its <see cref="arrow"/> while the arrow-camera button is held.</summary>
public sealed class ArcherControls : Controls
{
    [RuntimeOnly] public SceneObject? arrow;
}

/// <summary>The first-win reward panel of the win screen.</summary>
public sealed class LevelRewardPanel : Component
{
}
