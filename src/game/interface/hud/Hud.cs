/*
 * Gives the rest of the match one place to reach its interface: the fields hold the widgets, and
 * two methods bring the counters and the build bar in line with the player's team. HudBuilder
 * fills most of the widget fields while it makes the tree. UpdateHud compares the team's numbers
 * with the last ones shown, so it can be called again and again at little cost.
 * UpdateHudForLockedUnits works from the level's list of unit types instead, and starts from a
 * fully hidden bar on each call.
 */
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

    /// <summary>
    /// No real amount is expected to equal int.MinValue, so the first UpdateHud writes the text
    /// even for a team with 0 gold.
    /// </summary>
    [RuntimeOnly] private int shownGold = int.MinValue;
    [RuntimeOnly] private int shownPopulation = int.MinValue;

    // The creation hook (instance, hidden screens and panels) is in HudControls.cs.

    protected override void OnDestroy()
    {
        // The check keeps a HUD destroyed late from clearing the reference to another one that has
        // since taken its place.
        if (instance == this) instance = null;
    }

    /// <summary>The counters show the player's gold and population out of the limit.</summary>
    public void UpdateHud()
    {
        var team = Game.instance?.friendlyTeam;
        if (team == null) return;
        // The texts are made only when the numbers change.
        if (gold != null && team.gold != shownGold)
        {
            shownGold = team.gold;
            gold.text = NumberTexts.Plain(shownGold);
        }
        if (population != null && team.population != shownPopulation)
        {
            shownPopulation = team.population;
            population.text = HudUnitButton.PopulationText(shownPopulation);
        }
    }

    /// <summary>Hides every build button and its cancel button, then shows those of the level's unit types with their current prices.</summary>
    public void UpdateHudForLockedUnits()
    {
        // Hiding comes first so that a type offered by an earlier call but missing now ends up
        // hidden. Without a level the method stops after this loop and the bar stays empty.
        for (int i = 0; i < unitBuildButtons.Count; i++)
        {
            var button = unitBuildButtons[i];
            button.interactable = false;
            button.SceneObject.SetActive(false);
            button.GetComponent<HudUnitButton>()?.cancelButton?.SceneObject.SetActive(false);
        }
        var types = Level.instance?.friendlyTeam.unitTypes;
        if (types == null) return;
        for (int t = 0; t < types.Count; t++)
        {
            var template = Unit.GetUnitData(types[t]);
            if (template == null)
            {
                Log.Error($"The level offers {types[t]}, which has no unit template; its button stays hidden.");
                continue;
            }
            int price = template.GetCost(true);
            for (int i = 0; i < unitBuildButtons.Count; i++)
            {
                var button = unitBuildButtons[i];
                var part = button.GetComponent<HudUnitButton>();
                // The search goes on after a match, so two buttons of one type would both be
                // shown. A button without a HudUnitButton can't be matched and stays hidden.
                if (part == null || part.unitType != types[t]) continue;
                button.SceneObject.SetActive(true);
                button.interactable = true;
                if (part.cost != null) part.cost.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }
}
