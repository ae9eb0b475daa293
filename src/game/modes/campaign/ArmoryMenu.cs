using System.Globalization;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The armory ("Armory"), where upgrade points are spent between matches of any mode on the current slot:
/// the army stands on preview figures dressed with the bought upgrades and worn skins, one button per upgrade
/// key with a progress bar, the title and description of the chosen upgrade, the points left, and in the
/// endless mode a row that buys the night's barricade. Its play button leads on to the next match or back
/// to the map.
/// <para>
/// The previews are made from the unit templates: each preview names its unit and, when the build has that
/// unit's template and figure, a figure of the unit stands on its stand, dressed like the unit would be.
/// A unit that is not in the build yet leaves its stand empty.
/// </para>
/// </summary>
public sealed class ArmoryMenu : Component
{
    public const string BARRICADE = "endless_barricade";
    public const string FILL_TAG = "UpgradeFill";
    public const int BARRICADE_GOLD = 500;
    public const string ENDLESS_LEVEL = "Zeredud Oveza/ZeredudOveza";
    public const string SHADOW_SPRITE = "Armory/StandShadow";

    /// <summary>One upgrade button: its key, and the frontier above which it shows.</summary>
    [Serializable]
    public sealed class UpgradeButton
    {
        public Button? button;
        public string upgrade = "";
        /// <summary>The button shows only while the campaign frontier is greater than this.</summary>
        public int minLevel;
    }

    /// <summary>One preview figure: the unit it shows and where it stands.</summary>
    [Serializable]
    public sealed class Preview
    {
        /// <summary>The unit template's name under "Units/".</summary>
        public string unit = "";
        /// <summary>The archer that stands on the wall.</summary>
        public bool isCastleArcher;
        /// <summary>The preview shows only while the campaign frontier is greater than this.</summary>
        public int shownAboveLevel;
        public SceneObject? stand;
        [RuntimeOnly] public SkeletalFigure? figure;
        [RuntimeOnly] public Unit? instance;
    }

    public Text? description;
    public Text? title;
    public Text? upgradePoints;
    public SceneObject? zeredudOvezaBarricadeUpgrade;
    public SceneObject? tournamentModeBackground;
    public SceneObject? standardModeBackground;
    public SceneObject? endlessModeBackground;
    /// <summary>The previews, in the order they are dressed.</summary>
    public List<Preview> previews = new();
    public MainStatue? statue;
    /// <summary>The selection click.</summary>
    public AudioSource? audioSource;
    public List<UpgradeButton> upgradeButtons = new();
    public SceneObject? youHavePointsLeftToSpend;

    [RuntimeOnly] public string selectedItem = "";

    /// <summary>The armory was opened from the map.</summary>
    public static bool justCameFromMap;

    /// <summary>The remote setting that sends campaign players through the store on their way to the map; off without a remote-tuning service.</summary>
    public static Func<bool>? isForcingUsersThroughShopInCampaign;

    /// <summary>The full-upgrade achievements and the keys each one needs at their maximum.</summary>
    public static readonly (AchievementsData.AchievementType achievement, string[] keys)[] UpgradeAchievementTable =
    {
        (AchievementsData.AchievementType.FULL_MINER, new[] { CampaignData.U_MINER_BAG, CampaignData.U_MINER_PICKAXE }),
        (AchievementsData.AchievementType.FULL_DUZUZADI, new[] { CampaignData.U_DUZUZADI_ARROW }),
        (AchievementsData.AchievementType.FULL_ZURAROZUVU, new[] { CampaignData.U_ZURAROZUVU_SPEED, CampaignData.U_ZURAROZUVU_SWORD }),
        (AchievementsData.AchievementType.FULL_ZEZOROVU, new[] { CampaignData.U_ZEZOROVU_SHIELD, CampaignData.U_ZEZOROVU_SPEAR, CampaignData.U_ZEZOROVU_HELMET }),
        (AchievementsData.AchievementType.FULL_GIANT, new[] { CampaignData.U_GIANT_HEALTH }),
        (AchievementsData.AchievementType.FULL_REVIVURI, new[] { CampaignData.U_REVIVURI_STUN, CampaignData.U_REVIVURI_SUMMON }),
        (AchievementsData.AchievementType.FULL_STATUE, new[] { CampaignData.U_CASTLE_ARCHER, CampaignData.U_STATUE_HEALTH, CampaignData.U_STATUE_INCOME }),
    };

    protected override void OnCreate()
    {
        standardModeBackground?.SetActive(!CampaignData.IsInTournamentMode() && !CampaignData.IsInZeredudOvezaMode());
        tournamentModeBackground?.SetActive(CampaignData.IsInTournamentMode());
        endlessModeBackground?.SetActive(CampaignData.IsInZeredudOvezaMode());
        zeredudOvezaBarricadeUpgrade?.SetActive(CampaignData.IsInZeredudOvezaMode());

        UpdateButtonInteractablility();
        SetText(description, "");
        SetText(title, "");

        MakePreviews();
        SetSlots();
        ShowUnitsAndUpgradesForLevel();
        UpdateUpgradeProgress("");
    }

    protected override void OnEnable()
    {
        youHavePointsLeftToSpend?.SetActive(false);
        statue?.SetupSkinSash();
    }

    protected override void OnDestroy() => justCameFromMap = false;

    protected override void OnFrame()
    {
        if (upgradePoints != null) upgradePoints.text = CampaignData.upgradePoints.ToString(CultureInfo.InvariantCulture);
        if (Input.GetKeyDown(Key.Escape))
        {
            if (NotInGameYetNotice.IsShowing) NotInGameYetNotice.Current!.Close();
            else if (youHavePointsLeftToSpend != null && youHavePointsLeftToSpend.ActiveSelf) youHavePointsLeftToSpend.SetActive(false);
            else MapButton();
        }
        if (!DeveloperSwitch.IsOn) return;
        if (Input.GetKeyDown(Key.R))
        {
            CampaignData.Reset();
            Redraw();
        }
        if (Input.GetKeyDown(Key.N))
        {
            CampaignData.NextLevel();
            Redraw();
        }
    }

    private void Redraw()
    {
        SetSlots();
        UpdateUpgradeProgress(selectedItem);
        ShowUnitsAndUpgradesForLevel();
    }

    // ---- previews ----

    /// <summary>One hidden unit per preview from its template, and a figure on the preview's stand dressed like it.</summary>
    private void MakePreviews()
    {
        foreach (var preview in previews)
        {
            var template = AssetCache.GetUnitTemplateForArmory(preview.unit);
            var unit = template?.GetComponent<Unit>();
            var templateFigure = template?.GetComponentInChildren<SkeletalFigure>(true);
            if (template == null || unit == null || templateFigure == null || templateFigure.FigureData == null || preview.stand == null)
            {
                if (template != null) Log.Warning($"The unit template '{preview.unit}' has no unit with a figure; its armory stand stays empty.");
                continue;
            }
            var copy = Instantiate(template);
            copy.SetActive(false);
            preview.instance = copy.GetComponent<Unit>();
            if (preview.isCastleArcher && preview.instance is Archer archer) archer.isCastleArcher = true;

            MenuScreens.Picture(preview.stand, "Shadow", SHADOW_SPRITE, System.Numerics.Vector3.Zero, 1f, "Middleground", 0);
            // Figures lower in the picture stand in front.
            preview.figure = MenuScreens.StandingFigure(preview.stand, preview.unit + "Figure", template);
        }
    }

    /// <summary>
    /// Dresses every preview as its unit would be in a match for the player: the set-up slots, the unit's skin,
    /// an archer's own equipment, then the bought upgrades; the statue shows its crown and size.
    /// </summary>
    public void SetSlots()
    {
        foreach (var preview in previews)
        {
            var figure = preview.figure;
            var unit = preview.instance;
            if (figure?.Figure == null || unit == null) continue;
            figure.Figure.SetSlotsToSetupPose();
            try { figure.Figure.SetSkin(unit.skin); }
            catch (ArgumentException e) { Log.Error("Can't find skin: " + e.Message); }
            if (unit is Archer) unit.SetSlots(figure);
            unit.SetSlotsFromCampaignData(figure, true);
        }
        if (statue != null)
        {
            statue.SetUpgrades(statue);
            statue.SetScaleForUpgradeMenu();
        }
    }

    /// <summary>Buttons and previews by the campaign frontier (tournament and endless slots stand at 12: everything shows).</summary>
    public void ShowUnitsAndUpgradesForLevel()
    {
        int level = CampaignData.level;
        foreach (var entry in upgradeButtons)
            entry.button?.SceneObject.SetActive(entry.minLevel < level);
        foreach (var preview in previews)
            preview.stand?.SetActive(level > preview.shownAboveLevel);
    }

    // ---- the upgrade rows ----

    /// <summary>
    /// Refreshes the progress bars for a selection: the barricade row alone for "endless_barricade"; otherwise
    /// every upgrade's bar (the sword's free first level not counted), and the full boxes switch to their
    /// finished look, animated only for the upgrade just bought.
    /// </summary>
    public void UpdateUpgradeProgress(string selected)
    {
        if (selected == BARRICADE)
        {
            SetFill(zeredudOvezaBarricadeUpgrade, ZeredudOvezaData.hasBarricade ? 1f : 0f);
            return;
        }
        foreach (var entry in upgradeButtons)
        {
            if (entry.button == null) continue;
            int level = CampaignData.GetUpgradeLevel(entry.upgrade);
            int max = CampaignData.GetUpgradeMaxLevel(entry.upgrade);
            int gift = entry.upgrade == CampaignData.U_ZURAROZUVU_SWORD && level > 0 ? 1 : 0;
            if (level == max) entry.button.GetComponent<UpgradeBox>()?.SetUpgraded(entry.upgrade != selectedItem);
            float fill = max - gift > 0 ? (float)(level - gift) / (max - gift) : 1f;
            SetFill(entry.button.SceneObject, fill);
        }
    }

    private static void SetFill(SceneObject? row, float fill)
    {
        if (row == null) return;
        foreach (var image in row.GetComponentsInChildren<Image>(true))
            if (image.SceneObject.Tag == FILL_TAG) image.FillAmount = fill;
    }

    /// <summary>The chosen upgrade's button cannot be pressed again; nor the barricade row's while it is chosen.</summary>
    public void UpdateButtonInteractablility()
    {
        foreach (var entry in upgradeButtons)
            if (entry.button != null) entry.button.interactable = entry.upgrade != selectedItem;
        var barricade = zeredudOvezaBarricadeUpgrade?.GetComponentInChildren<Button>(true);
        if (barricade != null) barricade.interactable = selectedItem != BARRICADE;
    }

    public void SelectUpgrade(string upgrade)
    {
        Log.Info("Select Upgrade: " + upgrade);
        selectedItem = upgrade;
        SetText(description, Localization.Translate(CampaignData.GetUpgradeDescription(upgrade)));
        SetText(title, Localization.Translate(CampaignData.GetUpgradeTitle(upgrade)));
        UpdateButtonInteractablility();
        audioSource?.Play();
    }

    /// <summary>The buy button: one level of the chosen upgrade, or the night's barricade in the endless mode.</summary>
    public void Upgrade()
    {
        if (selectedItem.Length > 0 && selectedItem != BARRICADE) CampaignData.Upgrade(selectedItem);
        else if (selectedItem == BARRICADE)
        {
            if (ZeredudOvezaData.hasBarricade || !CampaignData.SpendUpgradePoint()) Hud.PlayInterfaceSound("Error", 1f, 1);
            else
            {
                ZeredudOvezaData.hasBarricade = true;
                ZeredudOvezaData.gold += BARRICADE_GOLD;
                Log.Info("Just upgraded barricade");
                AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_DEAD_BARRICADE);
                Hud.PlayInterfaceSound("ArmoryUpgrade", 1f, 1);
            }
        }
        if (selectedItem.Length > 0) UpdateUpgradeProgress(selectedItem);
        UpgradeAchievements();
        SetSlots();
    }

    /// <summary>Unlocks each full-upgrade achievement whose keys are all at their maximum.</summary>
    public static void UpgradeAchievements()
    {
        foreach (var (achievement, keys) in UpgradeAchievementTable)
        {
            bool full = true;
            foreach (var key in keys) full &= IsFullyUpgraded(key);
            if (full) AchievementsData.Unlock(achievement);
        }
    }

    public static bool IsFullyUpgraded(string key) => CampaignData.GetUpgradeLevel(key) == CampaignData.GetUpgradeMaxLevel(key);

    public static bool JustCameFromMap() => justCameFromMap;

    // ---- leaving ----

    /// <summary>Play: with points left the warning shows and the armory stays; otherwise as the map button.</summary>
    public void ReadyButton()
    {
        if (CampaignData.upgradePoints <= 0) MapButton();
        else youHavePointsLeftToSpend?.SetActive(true);
    }

    /// <summary>
    /// Leaves the armory: into the night's match in the endless mode, into the round's match in the tournament,
    /// through the store when the remote setting asks it of a campaign not reached from the map, else to the map.
    /// </summary>
    public void MapButton()
    {
        Log.Info("Tournament mode: " + (CampaignData.IsInTournamentMode() ? "True" : "False"));
        Log.Info("Endless mode: " + (CampaignData.IsInZeredudOvezaMode() ? "True" : "False"));
        if (CampaignData.IsInZeredudOvezaMode())
        {
            Game.levelToLoad = ENDLESS_LEVEL;
            StartRoutine(LoadingScreen.LoadLevel(GameScene.NAME, true, Game.LOADING_TIME));
        }
        else if (CampaignData.IsInTournamentMode()) StartRoutine(LoadingScreen.LoadLevel(GameScene.NAME, true, Game.LOADING_TIME));
        else if (!justCameFromMap && (isForcingUsersThroughShopInCampaign?.Invoke() ?? false)) ShopButton();
        else StartRoutine(LoadingScreen.LoadLevel(CampaignMenu.MAP_SCENE, false, Game.LOADING_TIME));
    }

    public void ShopButton() =>
        NotInGameYetNotice.LoadSceneOrNotify(this, NotInGameYetNotice.SHOP_SCENE, NotInGameYetNotice.STORE_TERM, false);

    /// <summary>The skins: the store's skin page.</summary>
    public void SkinButton() => ShopButton();

    /// <summary>The warning's button that keeps the player in the armory.</summary>
    public void HidePointsLeftWarning() => youHavePointsLeftToSpend?.SetActive(false);

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}

/// <summary>
/// The box of an upgrade button: once the upgrade is at its maximum some objects give way to others, and the
/// first animator among those shown plays "FullyUpgraded" unless the change is not the one just bought.
/// </summary>
public sealed class UpgradeBox : Component
{
    public const string TRIGGER_FULLY_UPGRADED = "FullyUpgraded";

    public List<SceneObject> disableOnceUpgraded = new();
    public List<SceneObject> enableOnceUpgraded = new();

    public void SetUpgraded(bool skipAnimation)
    {
        foreach (var obj in disableOnceUpgraded) obj?.SetActive(false);
        Animator? animator = null;
        foreach (var obj in enableOnceUpgraded)
        {
            if (obj == null) continue;
            obj.SetActive(true);
            animator ??= obj.GetComponentInChildren<Animator>(true);
        }
        if (!skipAnimation) animator?.SetTrigger(TRIGGER_FULLY_UPGRADED);
    }
}
