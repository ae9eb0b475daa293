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
    public const int POPULATION_LIMIT = 50;
    public const float BATTLEFIELD_TOP = -2.2807f;
    public const float BATTLEFIELD_BOTTOM = -4.773f;
    public const float BOTTOM_SCALE = 1.14f;
    public const float TOP_SCALE = 0.76f;
    public const int STARTING_GOLD = 500;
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
    public sealed class SoundEffect
    {
        public AudioClip? clip;
        public float volume = 1f;
    }

    /// <summary>The match driver starts before every other component of the scene.</summary>
    public override int ExecutionOrder => -1000;

    // ---- match operations (start sequence, mines, barricade, camera) ----
    public void LoadLevel() => throw new NotImplementedException();
    public void InitMines() => throw new NotImplementedException();
    public void InitMinesForATeam(Team team) => throw new NotImplementedException();
    public void InitMinesForGoldRush() => throw new NotImplementedException();
    public Mine InitMine(Vector3 position, Team? team) => throw new NotImplementedException();
    public void InitBarricades() => throw new NotImplementedException();
    public void InitBarricade(Team team) => throw new NotImplementedException();
    public void DelayedStartGame() => throw new NotImplementedException();
    public void StartGame() => throw new NotImplementedException();
    public static bool IsPaused() => Time.Scale == 0f;
    public void OpenPauseMenu() => throw new NotImplementedException();
    public void SetUpScrollRect() => throw new NotImplementedException();
    public void SetCameraPosition(float position, float lerp) => throw new NotImplementedException();
    public void ScrollRectMove(Vector2 position) => throw new NotImplementedException();

    // ---- class-wide helpers every battle component uses ----
    public static float ScreenWidth() => throw new NotImplementedException();
    public static bool IsOnScreen(Vector3 position) => throw new NotImplementedException();
    public static void SetRenderLayer(SceneObject obj, float y) => throw new NotImplementedException();
    public static void SetRenderLayer(SceneObject obj, SceneObject? reference, float offset) => throw new NotImplementedException();
    public static int layerOrder(float y) => throw new NotImplementedException();
    public static float BattlefieldScale(float y) => throw new NotImplementedException();
    public static SceneObject? SpawnEffect(string effectName, int sortingOrder, Vector3 location, string layer) => throw new NotImplementedException();
    public static void PlayRandomSound(List<SoundEffect> sounds) => throw new NotImplementedException();
}
