using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// Runs one match: loads the level, builds both teams with their statues, walls, mines and barricade, waits
/// behind the start-of-level scroll, steps both teams each physics step and owns the battlefield's geometry
/// and the camera's range. How a match ends is in GameEnd.cs.
/// </summary>
public partial class Game : Component
{
    // ---- class-wide values ----
    public static Game? instance;

    // The campaign's upgrade levels, each read once per match: they cannot change while a match runs, and
    // reading them from the stored record on every build made garbage.
    private readonly Dictionary<string, int> upgradeLevels = new(16, StringComparer.Ordinal);

    /// <summary>An upgrade level of the campaign, read once per match (from the campaign itself when no match runs).</summary>
    public static int UpgradeLevel(string upgrade)
    {
        var game = instance;
        if (game == null) return CampaignData.GetUpgradeLevel(upgrade);
        if (!game.upgradeLevels.TryGetValue(upgrade, out int level))
        {
            level = CampaignData.GetUpgradeLevel(upgrade);
            game.upgradeLevels[upgrade] = level;
        }
        return level;
    }
    public const int POPULATION_LIMIT = 50;
    public const float BATTLEFIELD_TOP = -2.2807f;
    public const float BATTLEFIELD_BOTTOM = -4.773f;
    public const float BOTTOM_SCALE = 1.14f;
    public const float TOP_SCALE = 0.76f;
    public const int STARTING_GOLD = 500;
    /// <summary>The world's gravity along y: what projectiles fall under and what the archers' aim reckons with.</summary>
    public const float WORLD_GRAVITY = -10f;
    public static string levelToLoad = "Level1";
    public static Personality? personalityToLoad;

    // ---- instance fields, in declared order ----
    [RuntimeOnly] public SceneObject? star;
    [RuntimeOnly] public SceneObject? enemyStar;
    public Hud? hud;
    public SceneObject? screenEdgeLeft;
    public SceneObject? screenEdgeRight;
    [RuntimeOnly] public CampaignData.DifficultyModifiers difficultyModifers = new();
    [RuntimeOnly] public Team friendlyTeam = null!;
    [RuntimeOnly] public Team enemyTeam = null!;
    [RuntimeOnly] public SceneObject? friendlyWall;
    [RuntimeOnly] public SceneObject? enemyWall;
    public SceneObject? tutorialMessage;
    [RuntimeOnly] public Statue? friendlyStatue;
    [RuntimeOnly] public Statue? enemyStatue;
    [RuntimeOnly] public List<Mine> mines = new();
    [RuntimeOnly] public int unitId;
    [RuntimeOnly] public bool hasStarted;
    [RuntimeOnly] public bool hasEnded;
    public SceneObject? screenSpaceCanvas;
    [RuntimeOnly] public AudioSource? backgroundMusic;
    [RuntimeOnly] public int gemReward;
    [RuntimeOnly] public Team? winningTeam;
    [RuntimeOnly] public List<Barricade> barricades = new();
    public ScrollRect? backgroundScrollRect;
    public RectTransform? backgroundViewPort;
    public RectTransform? backgroundContent;
    public RectTransform? hudBoundary;
    [RuntimeOnly] public Bounds cameraBounds;
    public Text? zeredudOvezaDay;
    public bool disablePauseMenu;
    public SceneObject? zeredudOvezaCanNotSaveAndQuit;
    [RuntimeOnly] public bool isShowingShop;

    /// <summary>A designer-made sound with its volume.</summary>
    [Serializable]
    public sealed class SoundEffect : SoundEffects.SoundEffect
    {
    }

    /// <summary>The match driver starts before every other component of the scene.</summary>
    public override int ExecutionOrder => -1000;

    /// <summary>The template of the marker stars and mines.</summary>
    public const string STAR_TEMPLATE = "Star";
    public const string ENEMY_STAR_TEMPLATE = "EnemyStar";
    public const string MINE_TEMPLATE = "Mine";
    public const string LEVELS_FOLDER = "Levels/";
    public const string DEFAULT_LEVEL = "Level1";
    /// <summary>Seconds between loading and the start of a tournament match.</summary>
    public const float TOURNAMENT_START_DELAY = 0.01f;

    /// <summary>A new run of the application: no match is running, the next one loads the first level.</summary>
    public static void ResetForNewRun()
    {
        instance = null;
        levelToLoad = DEFAULT_LEVEL;
        personalityToLoad = null;
    }

    /// <summary>The y of a depth fraction of the battlefield band: 0 at the back edge, 1 at the front edge.</summary>
    public static float DepthY(float fraction) => BATTLEFIELD_TOP + (BATTLEFIELD_BOTTOM - BATTLEFIELD_TOP) * fraction;

    /// <summary>The middle of the battlefield band.</summary>
    public static float MiddleY => (BATTLEFIELD_TOP + BATTLEFIELD_BOTTOM) / 2f;

    // ---- the start of a match ----

    protected override void OnStart()
    {
        backgroundMusic = GetComponent<AudioSource>();
        zeredudOvezaDay?.SceneObject.SetActive(false);
        AssetCache.Init(false);
        // The desktop keeps running while the window is in the background; nothing to ask for.
        instance = this;
        LoadLevel();
        var level = Level.instance;
        if (level == null || !level.Exists)
        {
            Engine.Current.ReportContentFailure("The match cannot start without a level.");
            return;
        }

        Time.Scale = 0f;
        var scroll = hud?.startOfGameScroll;
        if (scroll != null)
        {
            scroll.SceneObject.SetActive(true);
            scroll.Load();
        }

        star = InstantiateTemplate(STAR_TEMPLATE);
        enemyStar = InstantiateTemplate(ENEMY_STAR_TEMPLATE);

        if (screenEdgeLeft == null || screenEdgeRight == null || friendlyWall == null || enemyWall == null)
        {
            Engine.Current.ReportContentFailure("The match cannot start: the screen edges or the walls are missing.");
            return;
        }
        friendlyTeam = new Team(screenEdgeLeft, friendlyWall, 1, friendlyStatue, level.friendlyTeam);
        enemyTeam = new Team(screenEdgeRight, enemyWall, -1, enemyStatue, level.enemyTeam);
        if (level.levelType == Level.LEVEL_TYPE.LAST_MAN_STANDING)
        {
            friendlyStatue?.SceneObject.SetActive(false);
            enemyStatue?.SceneObject.SetActive(false);
        }
        friendlyTeam.SetEnemy(enemyTeam);
        enemyTeam.SetEnemy(friendlyTeam);

        InitMines();
        InitBarricades();
        level.LoadAi();

        tutorialMessage?.SetActive(false);
        hud?.UpdateHud();

        if (CampaignData.IsInTournamentMode())
        {
            // No scroll in the tournament: the match starts a moment after loading. Time stands still until
            // then, so the start is timed in real time.
            scroll?.SceneObject.SetActive(false);
            InvokeRealtime(nameof(DelayedStartGame), TOURNAMENT_START_DELAY);
        }

        SetUpScrollRect();
        SetCameraPosition(screenEdgeLeft.Transform.Position.X, 1f);

        switch (level.GetGameType())
        {
            case Level.GAME_TYPE.CAMPAIGN: VarnakAnalytics.ReportEvent("Play Classic"); break;
            case Level.GAME_TYPE.ENDLESS_DEADS: VarnakAnalytics.ReportEvent("Play Zeredud Oveza"); break;
            case Level.GAME_TYPE.TOURNAMENT: VarnakAnalytics.ReportEvent("Play Tournament"); break;
        }
        zeredudOvezaCanNotSaveAndQuit?.SetActive(false);

        // Asked for on the command line, a scripted player plays the player's side.
        if (SensiblePlayer.IsAskedFor(Engine.Current) && GetComponent<SensiblePlayer>() == null) SceneObject.AddComponent<SensiblePlayer>();

        // A headless run has nobody to close the scroll: it closes at once, as a player would.
        if (!CampaignData.IsInTournamentMode() && Engine.Current.LaunchArguments.ContainsKey(HeadlessRun.Argument))
        {
            if (scroll != null) scroll.Close();
            else { Time.Scale = 1f; StartGame(); }
        }
    }

    private static SceneObject? InstantiateTemplate(string path)
    {
        var template = Resources.Load(path);
        if (template == null)
        {
            Log.Error($"There is no template '{path}'.");
            return null;
        }
        return Instantiate(template);
    }

    /// <summary>The level placed in the scene (tagged "Level") loads itself; otherwise the template of <see cref="levelToLoad"/> is made and loaded.</summary>
    public void LoadLevel()
    {
        var placed = SceneObject.FindWithTag("Level")?.GetComponent<Level>();
        if (placed != null)
        {
            placed.LoadLevel();
            Engine.Current.Report("level", placed.SceneObject.Name);
            return;
        }
        Log.Info("Load level: " + levelToLoad);
        var template = Resources.Load(LEVELS_FOLDER + levelToLoad);
        string name = levelToLoad;
        if (template?.GetComponentInChildren<Level>(true) == null)
        {
            Log.Error($"There is no level template '{LEVELS_FOLDER}{levelToLoad}'; loading '{DEFAULT_LEVEL}' instead.");
            template = Resources.Load(LEVELS_FOLDER + DEFAULT_LEVEL);
            name = DEFAULT_LEVEL;
            if (template?.GetComponentInChildren<Level>(true) == null)
            {
                Engine.Current.ReportContentFailure($"There is no level template '{LEVELS_FOLDER}{DEFAULT_LEVEL}' either ({Resources.FileOf(LEVELS_FOLDER + DEFAULT_LEVEL)}).");
                return;
            }
        }
        var obj = Instantiate(template);
        obj.Name = name;
        Engine.Current.Report("level", name);
        obj.GetComponentInChildren<Level>(true)!.LoadLevel();
    }

    // ---- gold mines ----

    /// <summary>The player's mines, the enemy's on standard levels, then the gold-rush layout; none with the distribution NONE.</summary>
    public void InitMines()
    {
        var level = Level.instance;
        if (level == null || level.goldDistrubtionType == Level.GOLD_DISTRIBUTION_TYPE.NONE) return;
        InitMinesForATeam(friendlyTeam);
        if (level.levelType == Level.LEVEL_TYPE.STANDARD) InitMinesForATeam(enemyTeam);
        InitMinesForGoldRush();
    }

    /// <summary>One side's mines, counted out from its castle: four with the STANDARD distribution, two with LIMITED.</summary>
    public void InitMinesForATeam(Team team)
    {
        var level = Level.instance;
        if (level == null) return;
        float c = team.castle.Transform.Position.X;
        int d = team.direction;
        switch (level.goldDistrubtionType)
        {
            case Level.GOLD_DISTRIBUTION_TYPE.STANDARD:
                InitMine(new Vector3(c + 10.5f * d, DepthY(0.8f), 0f), team);
                InitMine(new Vector3(c + 10.5f * d + 0.25f, DepthY(0.2f), 0f), team);
                InitMine(new Vector3(c + 14f * d, DepthY(0.5f), 0f), team);
                InitMine(new Vector3(c + 17.5f * d, DepthY(0.8f), 0f), team);
                break;
            case Level.GOLD_DISTRIBUTION_TYPE.LIMITED:
                InitMine(new Vector3(c + 12f * d, DepthY(0.6f), 0f), team);
                InitMine(new Vector3(c + 22.5f * d, DepthY(0.4f), 0f), team);
                break;
        }
    }

    /// <summary>With the GOLD_RUSH distribution: eight mines a side around the middle of the field, whatever the level type.</summary>
    public void InitMinesForGoldRush()
    {
        var level = Level.instance;
        if (level == null || level.goldDistrubtionType != Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH) return;
        float m = StatuesMidpointX();
        InitMine(new Vector3(m - 10.5f, DepthY(0.2f), 0f), friendlyTeam);
        InitMine(new Vector3(m - 10.5f, DepthY(0.8f), 0f), friendlyTeam);
        InitMine(new Vector3(m + 10.5f, DepthY(0.2f), 0f), enemyTeam);
        InitMine(new Vector3(m + 10.5f, DepthY(0.8f), 0f), enemyTeam);
        InitMine(new Vector3(m - 1.5f, DepthY(0.5f), 0f), friendlyTeam);
        InitMine(new Vector3(m + 1.5f, DepthY(0.5f), 0f), enemyTeam);
        InitMine(new Vector3(m - 1.5f, DepthY(0.2f), 0f), friendlyTeam);
        InitMine(new Vector3(m + 1.5f, DepthY(0.8f), 0f), enemyTeam);
        InitMine(new Vector3(m - 3.5f, DepthY(0.8f), 0f), friendlyTeam);
        InitMine(new Vector3(m + 3.5f, DepthY(0.2f), 0f), enemyTeam);
        InitMine(new Vector3(m - 3.5f, DepthY(0.2f), 0f), friendlyTeam);
        InitMine(new Vector3(m + 3.5f, DepthY(0.8f), 0f), enemyTeam);
        InitMine(new Vector3(m - 5.5f, DepthY(0.4f), 0f), friendlyTeam);
        InitMine(new Vector3(m + 5.5f, DepthY(0.7f), 0f), enemyTeam);
        InitMine(new Vector3(m - 4.8f, DepthY(0.7f), 0f), friendlyTeam);
        InitMine(new Vector3(m + 4.8f, DepthY(0.4f), 0f), enemyTeam);
    }

    /// <summary>Makes one mine at the position, shifted by the team's slant for its height when a team is given.</summary>
    public Mine? InitMine(Vector3 position, Team? team)
    {
        var obj = InstantiateTemplate(MINE_TEMPLATE);
        if (obj == null) return null;
        if (team != null) position.X += team.GetXOffsetFromY(position.X, position.Y);
        obj.Transform.Position = position;
        var mine = obj.GetComponent<Mine>();
        if (mine == null)
        {
            Log.Error($"The template '{MINE_TEMPLATE}' has no Mine component.");
            return null;
        }
        mines.Add(mine);
        return mine;
    }

    /// <summary>The midpoint of the two statues' x (a statue left out counts as its screen edge).</summary>
    public float StatuesMidpointX()
    {
        float left = friendlyStatue != null ? friendlyStatue.Transform.Position.X : screenEdgeLeft?.Transform.Position.X ?? 0f;
        float right = enemyStatue != null ? enemyStatue.Transform.Position.X : screenEdgeRight?.Transform.Position.X ?? 0f;
        return (left + right) * 0.5f;
    }

    // ---- the barricade ----

    /// <summary>Places the level's barricade; in the endless mode a barricade bought for the night serves this one match.</summary>
    public void InitBarricades()
    {
        var level = Level.instance;
        if (level == null) return;
        if (CampaignData.IsInZeredudOvezaMode() && ZeredudOvezaData.hasBarricade)
        {
            level.hasBarricades = true;
            ZeredudOvezaData.hasBarricade = false;
        }
        if (level.hasBarricades) InitBarricade(enemyTeam);
    }

    /// <summary>A barricade of no team midway between the statues, mirrored to face the player.</summary>
    public void InitBarricade(Team team)
    {
        Log.Info("Init Barricade");
        if (Unit.GetUnitData(Unit.Type.BARRICADE) == null)
        {
            Log.Error("There is no barricade template; the field has no barricade.");
            return;
        }
        var obj = Unit.CreateUnit(Unit.Type.BARRICADE);
        obj.Transform.Position = new Vector3(StatuesMidpointX(), DepthY(0.5f), 0f);
        obj.Transform.LocalScale = new Vector3(team.direction, 1f, 1f);
        var barricade = obj.GetComponent<Barricade>();
        if (barricade == null)
        {
            Log.Error("The barricade template has no Barricade component.");
            obj.SetActive(false);
            return;
        }
        barricade.Init(null);
        barricades.Add(barricade);
    }

    // ---- starting the match ----

    /// <summary>Restarts time and starts the match; the tournament calls it a moment after loading.</summary>
    public void DelayedStartGame()
    {
        Time.Scale = 1f;
        StartGame();
    }

    /// <summary>Builds both teams' starting units and, on standard levels, the difficulty's extra enemy miners.</summary>
    public void StartGame()
    {
        if (hasStarted) return;
        var level = Level.instance;
        if (level == null || friendlyTeam == null || enemyTeam == null) return;
        hasStarted = true;
        Log.Info("Build starting units");
        var friendlyUnits = level.friendlyTeam.startingUnits;
        for (int i = 0; i < friendlyUnits.Count; i++) BuildStartingUnit(friendlyTeam, friendlyUnits[i]);
        var enemyUnits = level.enemyTeam.startingUnits;
        for (int i = 0; i < enemyUnits.Count; i++) BuildStartingUnit(enemyTeam, enemyUnits[i]);
        if (level.levelType == Level.LEVEL_TYPE.STANDARD)
            for (int i = 0; i < difficultyModifers.extraMiners; i++) BuildStartingUnit(enemyTeam, Unit.Type.MINER);
    }

    private static void BuildStartingUnit(Team team, Unit.Type type)
    {
        if (Unit.GetUnitData(type) == null)
        {
            Log.Error($"The level starts with a {type}, which has no unit template.");
            return;
        }
        team.BuildUnit(type, true, false);
    }

    /// <summary>Shows the pause menu, unless a scripted level has turned it off.</summary>
    public void OpenPauseMenu()
    {
        if (disablePauseMenu) return;
        hud?.pauseMenu?.SetActive(true);
    }

    // ---- each step and each frame ----

    protected override void OnStep()
    {
        if (friendlyTeam == null || enemyTeam == null) return;
        friendlyTeam.Update();
        enemyTeam.Update();
    }

    protected override void OnFrame()
    {
        // The back key: only once the match runs (behind the start-of-level scroll, closing the pause menu
        // would set time going with no army on the field) and until it is decided.
        if (Input.GetKeyDown(Key.Escape) && winningTeam == null && hasStarted)
        {
            var pauseMenu = hud?.pauseMenu;
            if (isShowingShop) Log.Info("Can't use back key while shop is open");
            else if (pauseMenu != null && pauseMenu.ActiveSelf)
            {
                var menu = pauseMenu.GetComponent<PauseMenu>();
                if (menu != null) menu.Back();
                else pauseMenu.SetActive(false);
            }
            else OpenPauseMenu();
        }

        var music = backgroundMusic;
        if (music != null && music.Exists && music.IsActiveAndEnabled)
        {
            if (Time.Scale == 0f)
            {
                if (music.IsPlaying) music.Pause();
            }
            else if (!music.IsPlaying) music.Play();
        }
    }

    // ---- camera range and the background scroll view ----

    /// <summary>
    /// Sizes the scroll view and sets the camera's range: its centre may go from half a screen inside the left
    /// edge to half a screen inside the right one. A field no wider than a screen leaves the camera in its middle.
    /// </summary>
    public void SetUpScrollRect()
    {
        var leftBox = screenEdgeLeft?.GetComponent<BoxCollider2D>();
        var rightBox = screenEdgeRight?.GetComponent<BoxCollider2D>();
        if (leftBox == null || rightBox == null)
        {
            Log.Error("The screen edges need box colliders; the camera stays where it is.");
            return;
        }
        float r = rightBox.Bounds.Min.X;
        float l = leftBox.Bounds.Max.X;
        float w = ScreenWidth();
        if (backgroundViewPort != null) backgroundViewPort.SizeDelta = new Vector2(Screen.Width, Screen.Height);
        float range = r - l - w;
        cameraBounds = new Bounds(new Vector3((r + l) / 2f, 0f, 0f), new Vector3(range > 0f ? range : 0f, 0f, 0f));
        if (backgroundContent != null)
        {
            backgroundContent.SizeDelta = new Vector2(w > 0f ? (r - l) * Screen.Width / w : Screen.Width, Screen.Height);
            backgroundContent.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Moves the camera's x the fraction <paramref name="lerp"/> of the way to <paramref name="position"/>, within its range, and keeps the scroll view in step.</summary>
    public void SetCameraPosition(float position, float lerp)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var current = camera.Transform.Position;
        float x = Mathx.Lerp(current.X, position, lerp);
        float max = cameraBounds.Max.X, min = cameraBounds.Min.X;
        if (x > max) x = max;
        else if (x < min) x = min;
        float size = cameraBounds.Size.X;
        camera.Transform.Position = new Vector3(x, current.Y, current.Z);
        // Setting the scroll view's position tells its change handler, which puts the camera at the same x.
        if (backgroundScrollRect != null) backgroundScrollRect.HorizontalNormalizedPosition = size > 0f ? (x - min) / size : 0f;
    }

    /// <summary>The player drags the background: the camera follows, unless the player controls a unit or the match is decided.</summary>
    public void ScrollRectMove(Vector2 position)
    {
        if (UserInterface.instance?.unitSelected != null || winningTeam != null) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var current = camera.Transform.Position;
        camera.Transform.Position = new Vector3(cameraBounds.Min.X + cameraBounds.Size.X * position.X, current.Y, current.Z);
        Level.instance?.UpdateBackgroundParallax();
    }

    // ---- class-wide helpers every battle component uses ----

    /// <summary>The visible world width of the main camera.</summary>
    public static float ScreenWidth() => Camera.Main?.VisibleWidth ?? CameraView.Current.VisibleWidth;

    /// <summary>Whether the position's x lies strictly inside the camera's visible width (y and z do not matter).</summary>
    public static bool IsOnScreen(Vector3 position)
    {
        float cx = Camera.Main?.Transform.Position.X ?? CameraView.Current.Center.X;
        float half = ScreenWidth() / 2f;
        return cx - half < position.X && position.X < cx + half;
    }

    /// <summary>Sets the object's depth to the height y, keeping its x and y.</summary>
    public static void SetRenderLayer(SceneObject obj, float y) => obj.Transform.SetWorldZ(y);

    /// <summary>Sets the object's depth to the reference's height (its own when none) plus the offset: lower on the field is in front.</summary>
    public static void SetRenderLayer(SceneObject obj, SceneObject? reference, float offset)
    {
        float y = (reference ?? obj).Transform.Position.Y;
        obj.Transform.SetWorldZ(y + offset);
    }

    /// <summary>The sorting order of a height: −100 × y rounded, halves to even.</summary>
    public static int layerOrder(float y) => Mathx.RoundToInt(-100f * y);

    /// <summary>The perspective scale at a height: 0.76 at the back edge, 1.14 at the front edge, linear and not clamped.</summary>
    public static float BattlefieldScale(float y) =>
        TOP_SCALE + (BOTTOM_SCALE - TOP_SCALE) * (BATTLEFIELD_TOP - y) / (BATTLEFIELD_TOP - BATTLEFIELD_BOTTOM);

    /// <summary>
    /// An effect from the pools placed at <paramref name="location"/> with its renderer in the sorting layer
    /// <paramref name="layer"/>; none, and nothing taken from the pool, when the location is off screen.
    /// <paramref name="sortingOrder"/> is accepted and not applied.
    /// </summary>
    public static SceneObject? SpawnEffect(string effectName, int sortingOrder, Vector3 location, string layer)
    {
        if (!IsOnScreen(location)) return null;
        var effect = AssetCache.GetEffect(effectName);
        var renderer = effect.GetComponentInChildren<Renderer>();
        if (renderer != null) renderer.SortingLayerName = layer;
        effect.Transform.Position = location;
        return effect;
    }

    /// <summary>Plays one entry of the list, chosen at random, at the camera with the entry's volume (in the effects' group); nothing for an empty list.</summary>
    public static void PlayRandomSound(List<SoundEffect> sounds) =>
        SoundEffects.PlayRandomSound(sounds, Camera.Main?.Transform.Position ?? Vector3.Zero, false);
}
