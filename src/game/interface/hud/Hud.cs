using Statuefall.Platform;

namespace Statuefall;

/// <summary>The in-match interface: counters, build buttons, stance toggles, control panels and the match screens.</summary>
public sealed partial class Hud : Component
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
}
