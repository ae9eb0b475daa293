using System.Globalization;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The campaign menu ("CampaignMenu"): the save-slot panel with one card per campaign slot, and the difficulty
/// panel that starts a new campaign. The two panels slide in and out through their animators ("Enter",
/// "Exit"). A continued campaign goes to the map, a new one through the story intro into its first level.
/// A new campaign always goes into the empty slot whose card was pressed (slot 0 at the very first start):
/// the cards make the last slot with a record the current one while they show themselves, so the current
/// slot cannot be trusted for that.
/// </summary>
public sealed class CampaignMenu : Component
{
    public const string TRIGGER_ENTER = "Enter";
    public const string TRIGGER_EXIT = "Exit";
    public const string INTRO_SCENE = "Intro";
    public const string MAP_SCENE = "Map";
    public const string MAIN_MENU_SCENE = "MainMenu";

    public Button? backToMainMenuButton;
    public Button? backButton;
    public SceneObject? pickSaveSlotsScreen;
    public SceneObject? startNewGameScreen;
    public Animator? saveSlotAnimator;
    public Animator? difficultySelectAnimator;

    /// <summary>The empty slot the next new campaign goes into; -1 until an empty card is chosen.</summary>
    [RuntimeOnly] public int newCampaignSlot = -1;

    public static CampaignMenu? instance;

    protected override void OnCreate()
    {
        instance = this;
        pickSaveSlotsScreen?.SetActive(true);
        startNewGameScreen?.SetActive(true);
        if (!CampaignData.DoesACampaignSaveExist())
        {
            CampaignData.SetSaveSlot(0);
            newCampaignSlot = 0;
        }
    }

    // The panels' animators take triggers once they are alive; the first start shows the difficulty panel at once.
    protected override void OnStart()
    {
        if (newCampaignSlot == 0 && !CampaignData.DoesACampaignSaveExist()) StartNewCampaignButton();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (NotInGameYetNotice.IsShowing) NotInGameYetNotice.Current!.Close();
        else BackToMainMenuButton();
    }

    /// <summary>The difficulty panel comes in, the save-slot panel goes out.</summary>
    public void StartNewCampaignButton()
    {
        saveSlotAnimator?.SetTrigger(TRIGGER_EXIT);
        difficultySelectAnimator?.SetTrigger(TRIGGER_ENTER);
    }

    /// <summary>Back from the difficulty panel to the save slots.</summary>
    public void BackButton()
    {
        difficultySelectAnimator?.SetTrigger(TRIGGER_EXIT);
        saveSlotAnimator?.SetTrigger(TRIGGER_ENTER);
    }

    public void BackToMainMenuButton() => StartRoutine(LoadingScreen.LoadLevel(MAIN_MENU_SCENE, false, Game.LOADING_TIME));

    /// <summary>An empty card was pressed: the new campaign will go into its slot.</summary>
    public void ChooseEmptySlot(int slot)
    {
        newCampaignSlot = slot;
        CampaignData.SetSaveSlot(slot);
        StartNewCampaignButton();
    }

    /// <summary>
    /// Starts a new campaign at a difficulty (0 normal, 1 hard, 2 insane) in the chosen empty slot, or the first
    /// empty one when none was chosen; its first level is queued and the intro loads. With every slot taken
    /// nothing starts and the save slots come back.
    /// </summary>
    public void StartNewCampaignWithDifficulty(int difficulty)
    {
        int slot = newCampaignSlot >= 0 && !HasRecord(newCampaignSlot) ? newCampaignSlot : FirstEmptySlot();
        if (slot < 0)
        {
            Log.Warning("Every campaign slot holds a campaign; delete one to start a new campaign.");
            BackButton();
            return;
        }
        // The menu music stops here rather than play over the intro.
        if (MenuMusic.Current is { } music) SceneObject.DestroyImmediate(music.SceneObject);

        CampaignData.SetSaveSlot(slot);
        CampaignData.difficulty = difficulty;
        CampaignData.Load();
        CampaignData.isTrackingTotalPlayTime = true;
        CampaignData.Save();
        Log.Info("New campaign in slot " + slot + " at difficulty " + difficulty);

        Game.levelToLoad = "Level" + CampaignData.level.ToString(CultureInfo.InvariantCulture);
        StartRoutine(LoadingScreen.LoadLevel(INTRO_SCENE, true, Game.LOADING_TIME));
    }

    public static bool HasRecord(int slot) => Settings.HasKey(CampaignData.SAVE_KEY_PREFIX + slot.ToString(CultureInfo.InvariantCulture));

    private static int FirstEmptySlot()
    {
        for (int slot = 0; slot < 3; slot++)
            if (!HasRecord(slot)) return slot;
        return -1;
    }
}

/// <summary>
/// One card of the save-slot panel; its position among its sibling cards is its slot. Each time it is shown it
/// reads its slot's record: an empty slot offers a new campaign, one in progress its completion, difficulty,
/// campaign time and the picture of its frontier level, a finished one the same with "Campaign Finished".
/// Cards with a record can be deleted after a confirmation.
/// </summary>
public sealed class SaveSlot : Component
{
    public Button? deleteButton;
    /// <summary>The confirmation with its own yes and no buttons.</summary>
    public SceneObject? confirmDeletion;
    public Text? currentProgressText;
    public Text? campaignedFinishedText;
    public Text? titleText;
    public int saveIndex;
    /// <summary>The slot holds a record.</summary>
    public bool isActiveSaveSlot;
    /// <summary>Child k - 1 is the picture of level k.</summary>
    public SceneObject? levelPreviews;

    protected override void OnEnable() => Refresh();

    /// <summary>Reads the slot's record and shows it.</summary>
    public void Refresh()
    {
        saveIndex = SceneObject.SiblingIndex;
        int progress = CampaignData.GetSaveSlotProgress(saveIndex);
        bool finished = CampaignData.GetSaveSlotIsFinished(saveIndex);
        float seconds = CampaignData.GetSaveSlotTime(saveIndex);
        string difficulty = CampaignData.DifficultyToString(CampaignData.GetSaveSlotDifficulty(saveIndex));

        confirmDeletion?.SetActive(false);
        if (levelPreviews != null)
            foreach (var picture in levelPreviews.Children) picture.SetActive(false);
        campaignedFinishedText?.SceneObject.SetActive(false);
        titleText?.SceneObject.SetActive(true);

        if (finished)
        {
            SetText(currentProgressText, ProgressLine(difficulty, seconds));
            SetText(campaignedFinishedText, Localization.Translate("Campaign Finished") + "\n" + Percentage() + "%");
            titleText?.SceneObject.SetActive(false);
            campaignedFinishedText?.SceneObject.SetActive(true);
            ShowPicture(progress);
            isActiveSaveSlot = true;
            deleteButton?.SceneObject.SetActive(true);
        }
        else if (progress < 0)
        {
            isActiveSaveSlot = false;
            deleteButton?.SceneObject.SetActive(false);
            SetText(titleText, Localization.Translate("New Campaign"));
            SetText(currentProgressText, "");
        }
        else
        {
            isActiveSaveSlot = true;
            deleteButton?.SceneObject.SetActive(true);
            SetText(titleText, Localization.Translate("Continue Campaign") + "\n" + Percentage() + "%");
            SetText(currentProgressText, ProgressLine(difficulty, seconds));
            ShowPicture(progress);
        }
    }

    private static string ProgressLine(string difficulty, float seconds) => difficulty + " (" + Game.FormatTime((int)seconds) + ")";

    /// <summary>The slot's completion as a whole percentage; reading it makes the slot the current one.</summary>
    private string Percentage() => (CampaignData.CompletionPercentage(saveIndex) * 100f).ToString("##0", CultureInfo.InvariantCulture);

    private void ShowPicture(int level)
    {
        if (levelPreviews == null) return;
        int index = level - 1;
        if (index >= 0 && index < levelPreviews.Children.Count) levelPreviews.Children[index].SetActive(true);
    }

    private static void SetText(Text? text, string value)
    {
        if (text == null) return;
        text.term = "";
        text.text = value;
    }

    /// <summary>The card: a slot with a record is continued on the map; an empty one starts a new campaign there.</summary>
    public void OnButtonPress()
    {
        if (isActiveSaveSlot)
        {
            CampaignData.SetSaveSlot(saveIndex);
            CampaignData.Load();
            StartRoutine(LoadingScreen.LoadLevel(CampaignMenu.MAP_SCENE, false, Game.LOADING_TIME));
            return;
        }
        if (CampaignMenu.instance != null) CampaignMenu.instance.ChooseEmptySlot(saveIndex);
        else CampaignData.SetSaveSlot(saveIndex);
    }

    public void DeleteSaveSlot()
    {
        confirmDeletion?.SetActive(true);
        deleteButton?.SceneObject.SetActive(false);
    }

    public void CancelDeletion()
    {
        confirmDeletion?.SetActive(false);
        deleteButton?.SceneObject.SetActive(true);
    }

    public void ConfirmDeletion()
    {
        CampaignData.DeleteSaveSlot(saveIndex);
        Refresh();
    }
}

/// <summary>
/// A small badge of the current difficulty for development: with the developer switch off it hides itself;
/// with it on, its first image shows the sprite of the difficulty.
/// </summary>
public sealed class DifficultyDisplay : Component
{
    public SpriteDrawing? normal;
    public SpriteDrawing? hard;
    public SpriteDrawing? insane;

    protected override void OnCreate()
    {
        if (!DeveloperSwitch.IsOn)
        {
            SceneObject.SetActive(false);
            return;
        }
        var image = GetComponentInChildren<Image>(true);
        if (image == null) return;
        var sprite = CampaignData.difficulty switch { 0 => normal, 1 => hard, 2 => insane, _ => null };
        if (sprite != null) image.sprite = sprite;
    }
}
