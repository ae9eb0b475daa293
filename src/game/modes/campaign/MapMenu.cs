using System.Globalization;
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The map's counters and exits: the gems and the upgrade points with their badges (gems worth spending at
/// 20 or more, any point unspent), the armory, the store and the main menu.
/// </summary>
public sealed class MapMenu : Component
{
    public const int GEMS_WORTH_SPENDING = 20;
    public const string ARMORY_SCENE = "Armory";

    public Text? gemsText;
    public Text? upgradePointsText;
    public SceneObject? gemsToSpendNotification;
    public SceneObject? upgradePointsToSpendNotification;

    protected override void OnCreate() => ShopData.Load();

    protected override void OnStep()
    {
        if (gemsText != null) gemsText.text = ShopData.gems.ToString(CultureInfo.InvariantCulture);
        if (upgradePointsText != null) upgradePointsText.text = CampaignData.upgradePoints.ToString(CultureInfo.InvariantCulture);
        SetShown(gemsToSpendNotification, ShopData.gems >= GEMS_WORTH_SPENDING);
        SetShown(upgradePointsToSpendNotification, CampaignData.upgradePoints > 0);
    }

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (NotInGameYetNotice.IsShowing) NotInGameYetNotice.Current!.Close();
        else Back();
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj != null && obj.ActiveSelf != shown) obj.SetActive(shown);
    }

    public void LoadArmory()
    {
        ArmoryMenu.justCameFromMap = true;
        StartRoutine(LoadingScreen.LoadLevel(ARMORY_SCENE, false, Game.LOADING_TIME));
    }

    public void LoadShop() =>
        NotInGameYetNotice.LoadSceneOrNotify(this, NotInGameYetNotice.SHOP_SCENE, NotInGameYetNotice.STORE_TERM, false);

    public void Back() => StartRoutine(LoadingScreen.LoadLevel(CampaignMenu.MAIN_MENU_SCENE, false, Game.LOADING_TIME));
}

/// <summary>
/// The trail of the campaign map: a line of dots along the path from map point to map point, grown up to the
/// campaign frontier, and the flag — the play button — on the point of the level to play. On the first visit
/// of a run after a won level the segment to the frontier marches one dot every <see cref="rate"/> seconds
/// before the flag arrives; every other segment, and the whole trail on a later visit, shows at once. Once
/// the campaign is finished the flag follows the player's choice of level.
/// </summary>
public sealed class MapTrail : Component
{
    public const float SPACING = 0.4f;
    public const float RANDOMNESS = 0.03f;
    public const string TRIGGER_FLAG_ARRIVED = "FlagArrived";
    public const int LAST_POINT = 18;

    /// <summary>The dot every trail dot copies; hidden at start.</summary>
    public Image? firstDot;
    /// <summary>Seconds between two dots of a marching segment.</summary>
    public float rate = 0.35f;
    /// <summary>The flag: the play button, with an animator and an audio source.</summary>
    public SceneObject? playButton;
    public SceneObject? comingSoon;
    /// <summary>A second play button, always shown.</summary>
    public SceneObject? playButtonBottomRight;
    public bool shouldSkip;
    /// <summary>Scaled time when the last dot appeared.</summary>
    public float lastDotTime;
    /// <summary>Parent of the map points; child k stands for level k (child 0 is the start).</summary>
    public SceneObject? mapPoints;
    public List<Vector3> campaignPoints = new();
    /// <summary>Entry k: the dots of the segment from point k to point k + 1.</summary>
    public List<List<SceneObject>> trail = new();
    public bool hasMarched;
    public CampaignFinishedMap? campaignFinishedMap;
    public AudioSource? marchingSound;
    public bool isPlayButtonMovingInCampaignFinishedMode;
    public bool hasSelectedALevelManually;

    /// <summary>The last segment known to be fully shown in this run of the application.</summary>
    public static int levelDisplayedTo = -1;
    public static MapTrail? instance;

    /// <summary>A change of save slot forgets how far the trail was shown.</summary>
    public static void Reset() => levelDisplayedTo = -1;

    protected override void OnCreate()
    {
        instance = this;
        hasSelectedALevelManually = false;
        // Entering the map straight from the command line must not write an unread slot over the stored one.
        if (!CampaignData.isLoaded) CampaignData.Load();
        CampaignData.campaignMapLevelSelected = CampaignData.level;
        CampaignData.Save();

        campaignPoints.Clear();
        if (mapPoints != null)
            foreach (var point in mapPoints.Children) campaignPoints.Add(point.Transform.Position);
        BuildTrail();

        firstDot?.SceneObject.SetActive(false);
        playButton?.SetActive(false);

        if (CampaignData.isCampaignFinished)
        {
            marchingSound?.Stop();
            isPlayButtonMovingInCampaignFinishedMode = true;
        }
        else if (CampaignData.level == levelDisplayedTo + 1) campaignFinishedMap?.ShowCurrentBonusLevelAfterFlagMoves();
        else marchingSound?.Play();

        UpdateFlagForSelectedLevel(1f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Copies of the first dot along each segment, about <see cref="SPACING"/> apart, jittered a little, all
    /// hidden. Points too close for one dot (the same point included) give a segment without dots.
    /// </summary>
    private void BuildTrail()
    {
        trail.Clear();
        for (int k = 0; k + 1 < campaignPoints.Count; k++)
        {
            var dots = new List<SceneObject>();
            trail.Add(dots);
            if (firstDot == null) continue;
            var from = campaignPoints[k];
            var to = campaignPoints[k + 1];
            var delta = new Vector2(to.X - from.X, to.Y - from.Y);
            float d = delta.Length();
            int n = Mathx.RoundToInt(d / SPACING);
            if (n <= 0) continue;
            float step = d / n;
            int count = Mathx.RoundToInt(d / step);
            var direction = delta.Normalized();
            var parent = firstDot.SceneObject.Parent;
            for (int i = 0; i < count; i++)
            {
                var dot = Instantiate(firstDot.SceneObject, parent);
                dot.Transform.LocalScale = Vector3.One;
                var jitter = Rand.InsideUnitCircle * RANDOMNESS;
                var at = new Vector2(from.X, from.Y) + direction * (step * (i + 0.5f)) + jitter;
                dot.Transform.Position = new Vector3(at.X, at.Y, firstDot.Transform.Position.Z);
                dot.SetActive(false);
                dots.Add(dot);
            }
        }
    }

    protected override void OnFrame()
    {
        UpdateFlagForSelectedLevel(0.3f);
        DeveloperKeys();
        Reveal();
        UpdateFlag();
        playButtonBottomRight?.SetActive(true);
        comingSoon?.SetActive(false);
    }

    /// <summary>Space shows the trail at once; R empties the slot and starts the map again; N wins the frontier; P steps it back. Only with the developer switch.</summary>
    private void DeveloperKeys()
    {
        if (!DeveloperSwitch.IsOn) return;
        if (Input.GetKeyDown(Key.Space)) shouldSkip = true;
        if (Input.GetKeyDown(Key.R))
        {
            CampaignData.Reset();
            levelDisplayedTo = 0;
            Engine.Current.Scenes.Load(CampaignMenu.MAP_SCENE);
        }
        if (Input.GetKeyDown(Key.N))
        {
            CampaignData.NextLevel();
            CampaignData.campaignMapLevelSelected = CampaignData.level;
            CampaignData.Save();
            campaignFinishedMap?.Init();
            shouldSkip = false;
        }
        if (Input.GetKeyDown(Key.P))
        {
            CampaignData.PreviousLevel();
            shouldSkip = true;
        }
    }

    /// <summary>Shows the hidden dots of the segments up to the frontier: all at once, or the frontier's one dot at a time.</summary>
    private void Reveal()
    {
        bool finished = CampaignData.isCampaignFinished;
        if (!shouldSkip && !finished && Time.GameTime - lastDotTime <= rate) return;
        int level = CampaignData.level;
        for (int i = 0; i < level && i < trail.Count; i++)
        {
            bool shownAny = false;
            var dots = trail[i];
            for (int d = 0; d < dots.Count; d++)
            {
                if (dots[d].ActiveSelf) continue;
                dots[d].SetActive(true);
                lastDotTime = Time.GameTime;
                shownAny = true;
                bool goOn = finished || shouldSkip || i < level - 1 || level == levelDisplayedTo + 1;
                if (!goOn)
                {
                    hasMarched = true;
                    return;
                }
            }
            if (!shownAny) levelDisplayedTo = i;
        }
    }

    /// <summary>The flag stands on the frontier once the trail reaches it; after a march it arrives with its animation and sound.</summary>
    private void UpdateFlag()
    {
        if (playButton == null) return;
        if (CampaignData.isCampaignFinished)
        {
            hasMarched = true;
            playButton.SetActive(true);
            return;
        }
        if (CampaignData.level == levelDisplayedTo + 1)
        {
            if (playButton.ActiveSelf) return;
            var at = PointOf(CampaignData.level);
            var z = playButton.Transform.Position.Z;
            playButton.Transform.Position = new Vector3(at.X, at.Y, z);
            playButton.SetActive(true);
            if (hasMarched)
            {
                marchingSound?.Stop();
                FlagArrived();
                campaignFinishedMap?.ShowCurrentBonusLevelAfterFlagMoves();
                hasMarched = false;
            }
        }
        else playButton.SetActive(false);
    }

    private void FlagArrived()
    {
        if (playButton == null) return;
        playButton.GetComponentInChildren<Animator>(true)?.SetTrigger(TRIGGER_FLAG_ARRIVED);
        playButton.GetComponentInChildren<AudioSource>(true)?.Play();
    }

    private Vector3 PointOf(int index)
    {
        if (campaignPoints.Count == 0) return Vector3.Zero;
        return campaignPoints[Math.Clamp(index, 0, campaignPoints.Count - 1)];
    }

    /// <summary>
    /// Once the campaign is finished or the player has tapped a point: the flag glides towards the chosen
    /// level's point by the given share of the way, and plants itself with its animation when it gets there.
    /// </summary>
    public void UpdateFlagForSelectedLevel(float share)
    {
        if (playButton == null) return;
        if (!CampaignData.isCampaignFinished && !hasSelectedALevelManually) return;
        var flag = playButton.Transform.Position;
        var point = PointOf(Math.Clamp(CampaignData.campaignMapLevelSelected, 0, LAST_POINT));
        var target = new Vector3(point.X, point.Y, flag.Z);
        var moved = Vector3.Lerp(flag, target, Mathx.Clamp01(share));
        playButton.Transform.Position = moved;
        float distance = Vector3.Distance(moved, target);
        if (distance > 0.1f) isPlayButtonMovingInCampaignFinishedMode = true;
        else if (isPlayButtonMovingInCampaignFinishedMode && distance < 0.01f)
        {
            playButton.SetActive(true);
            FlagArrived();
            isPlayButtonMovingInCampaignFinishedMode = false;
        }
    }

    public void SelectLevelManually() => hasSelectedALevelManually = true;

    /// <summary>
    /// The flag and the second play button: the chosen level when it is unlocked, else the frontier; a level
    /// without a template shows the notice and loads nothing.
    /// </summary>
    public void PlayButton()
    {
        int selected = CampaignData.campaignMapLevelSelected;
        Log.Info("Play: " + selected + " " + CampaignData.level);
        CampaignData.Save();
        int n = CampaignData.IsLevelUnlocked(selected, 0) ? Math.Clamp(selected, 1, LAST_POINT) : CampaignData.level;
        string levelName = "Level" + n.ToString(CultureInfo.InvariantCulture);
        if (!NotInGameYetNotice.HasLevel(levelName))
        {
            Log.Info($"There is no level '{levelName}' in this build yet.");
            NotInGameYetNotice.Notify(NotInGameYetNotice.LEVEL_TERM);
            return;
        }
        Game.levelToLoad = levelName;
        StartRoutine(LoadingScreen.LoadLevel(GameScene.NAME, true, Game.LOADING_TIME));
    }
}

/// <summary>
/// The map's level buttons and markers: one button per map point that chooses its level, a marker on every
/// story level won, one marker per bonus level unlocked (coloured by whether it is completed), and the
/// trumpeter who stands on the map once the campaign is finished.
/// </summary>
public sealed class CampaignFinishedMap : Component
{
    public const int FIRST_BONUS_LEVEL = 13;

    /// <summary>A hidden button copied once per map point.</summary>
    public SceneObject? buttonTemplate;
    public SceneObject? mapPoints;
    public SceneObject? flag;
    public SceneObject? trumpetMan;
    public MapTrail? mapTrail;
    /// <summary>Child k marks story level k + 1 as won.</summary>
    public SceneObject? standardCampaignFinishedMarkersParent;
    /// <summary>Child j stands for bonus level 13 + j.</summary>
    public SceneObject? bonusLevelFinishedMarkersParent;
    public Color completedColor = Color.White;
    public Color notCompletedColor = Color.White;

    /// <summary>The buttons copied for the map points, in point order.</summary>
    [RuntimeOnly] public List<SceneObject> levelButtons = new();

    protected override void OnCreate() => Init();

    public void Init()
    {
        if (!CampaignData.isLoaded) CampaignData.Load();
        trumpetMan?.SetActive(CampaignData.isCampaignFinished);
        SceneObject.SetActive(true);
        MakeLevelButtons();
        ShowStoryMarkers();
        ShowBonusMarkers(-1);
        buttonTemplate?.SetActive(false);
    }

    private void MakeLevelButtons()
    {
        for (int i = 0; i < levelButtons.Count; i++)
            if (levelButtons[i].Exists) SceneObject.DestroyImmediate(levelButtons[i]);
        levelButtons.Clear();
        if (buttonTemplate == null || mapPoints == null) return;
        buttonTemplate.SetActive(true);
        var points = mapPoints.Children;
        for (int k = 0; k < points.Count; k++)
        {
            var copy = Instantiate(buttonTemplate, buttonTemplate.Parent);
            copy.Name = "Point" + k.ToString(CultureInfo.InvariantCulture);
            copy.Transform.LocalScale = Vector3.One;
            var at = points[k].Transform.Position;
            copy.Transform.Position = new Vector3(at.X, at.Y, copy.Transform.Position.Z);
            int level = k;
            copy.GetComponent<Button>()?.onClick.AddListener(() => SelectLevel(level));
            var label = copy.GetComponentInChildren<Text>(true);
            if (label != null) label.text = k == 0 ? "" : k.ToString(CultureInfo.InvariantCulture);
            // A point the player cannot play yet looks faded.
            var face = copy.GetComponent<Image>();
            if (face != null) face.color = CampaignData.IsLevelUnlocked(Math.Max(k, 1), 0) ? Color.White : new Color(0.55f, 0.5f, 0.45f, 0.75f);
            levelButtons.Add(copy);
        }
    }

    /// <summary>The marker of each story level shows once it is won (every one once the campaign is finished).</summary>
    private void ShowStoryMarkers()
    {
        if (standardCampaignFinishedMarkersParent == null) return;
        var markers = standardCampaignFinishedMarkersParent.Children;
        bool allWon = CampaignData.isCampaignFinished && CampaignData.level == CampaignData.CAMPAIGN_FINISHED_LEVEL;
        for (int k = 0; k < markers.Count; k++) markers[k].SetActive(k + 1 < CampaignData.level || allWon);
    }

    /// <summary>The bonus markers for the state now: shown when the flag reaches the level that unlocked one.</summary>
    public void ShowCurrentBonusLevelAfterFlagMoves() => ShowBonusMarkers(0);

    private void ShowBonusMarkers(int offset)
    {
        if (bonusLevelFinishedMarkersParent == null) return;
        var markers = bonusLevelFinishedMarkersParent.Children;
        for (int j = 0; j < markers.Count; j++)
        {
            int level = FIRST_BONUS_LEVEL + j;
            markers[j].SetActive(CampaignData.IsLevelUnlocked(level, offset));
            var image = markers[j].GetComponent<Image>();
            if (image != null) image.color = CampaignData.IsBonusLevelCompleted(level) ? completedColor : notCompletedColor;
        }
    }

    /// <summary>A tapped point: its level is chosen when it is unlocked (point 0 chooses level 1), and the flag goes there.</summary>
    public void SelectLevel(int k)
    {
        if (!CampaignData.IsLevelUnlocked(k, 0)) return;
        CampaignData.campaignMapLevelSelected = Math.Clamp(k, 1, MapTrail.LAST_POINT);
        Log.Info("Select level: " + CampaignData.campaignMapLevelSelected);
        mapTrail?.SelectLevelManually();
    }
}

/// <summary>A notice on the map shown until the player closes it once ("HasSeenTheTapToPlayAnyLevelNotifications").</summary>
public sealed class TapToPlayAnyLevelOnlyShowOnce : Component
{
    public const string SETTING_KEY = "HasSeenTheTapToPlayAnyLevelNotifications";

    protected override void OnCreate()
    {
        if (Settings.GetInt(SETTING_KEY, 0) == 1) SceneObject.SetActive(false);
    }

    public void Close()
    {
        Settings.SetInt(SETTING_KEY, 1);
        Settings.Save();
        SceneObject.SetActive(false);
    }
}
