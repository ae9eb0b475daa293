using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// On each build button: the build progress of the queue head, the number of queued units of the button's
/// type, its price and the cancel button. Each frame it shows the player team's queue for its type: the count
/// and, while that type is being built, how much of its build time is left (a full dial for a type waiting
/// behind another). A type without a loaded template switches the button's display off for the whole match.
/// </summary>
public sealed class HudUnitButton : Component
{
    public Image? buildTimer;
    public Text? queueCount;
    public Button? cancelButton;
    public Unit.Type unitType;
    public Text? cost;
    [RuntimeOnly] public bool hasLoadedUnitTypeBuildTime;
    [RuntimeOnly] public int numToShow;

    protected override void OnFrame()
    {
        if (!hasLoadedUnitTypeBuildTime)
        {
            if (Unit.GetUnitData(unitType) == null)
            {
                SetShown(queueCount, false);
                SetShown(buildTimer, false);
                Enabled = false;
                return;
            }
            hasLoadedUnitTypeBuildTime = true;
        }

        var team = Game.instance?.friendlyTeam;
        if (team == null) return;
        int n = team.numberOfUnitsInBuildQueues.TryGetValue(unitType, out int queued) ? queued : 0;

        if (n > 0)
        {
            if (n != numToShow)
            {
                numToShow = n;
                if (queueCount != null) queueCount.text = CountText(n);
            }
            if (buildTimer != null)
            {
                var queue = team.buildQueue;
                float fill = 1f;
                if (queue.Count > 0 && queue[0].type == unitType && queue[0].buildTime > 0f)
                    fill = queue[0].timeRemaining / queue[0].buildTime;
                buildTimer.FillAmount = fill;
            }
            // Hidden means not on screen: the count may sit inside the dial, which hides it with itself.
            if (queueCount != null && !queueCount.SceneObject.ActiveInHierarchy)
            {
                SetShown(queueCount, true);
                SetShown(buildTimer, true);
                SetShown(cancelButton, true);
            }
        }
        else if (queueCount != null && queueCount.SceneObject.ActiveInHierarchy)
        {
            SetShown(queueCount, false);
            SetShown(buildTimer, false);
            SetShown(cancelButton, false);
        }
    }

    /// <summary>The cancel button: takes back the unit of this type queued last and refunds it; the sound plays in any case.</summary>
    public void CancelButton()
    {
        Game.instance?.friendlyTeam?.DeQueueUnit(unitType);
        Hud.PlayInterfaceSound(Hud.SOUND_CANCEL, 0.4f, 1);
    }

    // Queue counts stay small (the population cap is 50): their texts are made once, so the frame hook never builds a string.
    private static readonly string[] CountTexts = MakeCountTexts(Game.POPULATION_LIMIT + 1);

    private static string[] MakeCountTexts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    // Every population up to the limit, made at once: one shown for the first time mid-battle made garbage.
    private static readonly string[] PopulationTexts = MakePopulationTexts();

    private static string[] MakePopulationTexts()
    {
        var texts = new string[Game.POPULATION_LIMIT + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = Format(i);
        return texts;
    }

    /// <summary>A population out of the limit ("12/50").</summary>
    public static string PopulationText(int n) => n >= 0 && n < PopulationTexts.Length ? PopulationTexts[n] : Format(n);

    private static string Format(int population) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{population}/{Game.POPULATION_LIMIT}");

    /// <summary>A count as a plain decimal integer.</summary>
    public static string CountText(int n) =>
        n >= 0 && n < CountTexts.Length ? CountTexts[n] : NumberTexts.Plain(n);

    private static void SetShown(Component? part, bool shown)
    {
        if (part != null && part.SceneObject.ActiveSelf != shown) part.SceneObject.SetActive(shown);
    }
}

/// <summary>
/// The first-win reward panel of the win screen: after a bonus level is won for the first time it shows the
/// level's reward, which is given as it shows; without a reward it hides.
/// </summary>
public sealed class LevelRewardPanel : Component
{
    /// <summary>The text that names the reward.</summary>
    public Text? rewardText;

    public void Setup(LootBoxData.LootBoxItem? reward)
    {
        if (reward == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        Log.Info("Setup reward: " + reward.lootType);
        reward.GiveToUser(SceneObject, true);
        if (rewardText != null) rewardText.text = reward.GetName();
        SceneObject.SetActive(true);
    }

    /// <summary>The panel of the battle's interface for the level just won: its first-win reward, or none.</summary>
    public static void ShowForWonLevel(int wonLevel)
    {
        var panel = Hud.instance?.levelRewardPanel;
        if (panel == null) return;
        panel.Setup(CampaignData.GetRewardWon(wonLevel, Level.instance?.rewards));
    }
}

/// <summary>
/// Plays a button's press on an animator: the bool "Pressed" follows whether the pointer holds the button
/// down, so the controller can shrink it while held and let it spring back when released.
/// </summary>
public sealed class PressedAnimation : Component
{
    public const string PRESSED = "Pressed";

    public Selectable? selectable;
    public Animator? animator;

    [RuntimeOnly] private bool shownPressed;

    protected override void OnEnable() => shownPressed = false;

    protected override void OnFrame()
    {
        if (selectable == null || animator == null) return;
        bool pressed = selectable.IsPressed;
        if (pressed == shownPressed) return;
        shownPressed = pressed;
        animator.SetBool(PRESSED, pressed);
    }
}
