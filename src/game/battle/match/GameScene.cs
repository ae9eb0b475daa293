using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The match scene "Game": the main camera, the two screen edges, the match driver with its music source, the
/// canvas of floating texts, the input object, the background scroll view, the tutorial message box, the
/// asset cache, the stone particles, the HUD and the control canvas with the direct-control panels. The level comes from the template "Levels/" + the level to
/// load (or from an object tagged "Level" placed in the scene).
/// </summary>
public static class GameScene
{
    public const string NAME = "Game";
    /// <summary>The launch argument naming the level the first match loads.</summary>
    public const string LEVEL_ARGUMENT = "level";

    public const float CAMERA_SIZE = 4.5f;
    public static readonly Vector3 CameraStart = new(0f, -1f, -10f);
    /// <summary>Where the screen edges stand before the level's foreground moves them.</summary>
    public const float EDGE_X = 30.5f;
    public static readonly Vector2 EdgeSize = new(1f, 20f);

    private static bool launchLevelTaken;

    /// <summary>A new run: the launch argument names the level of the first match again.</summary>
    public static void ResetForNewRun() => launchLevelTaken = false;

    public static void Register(Engine engine) => engine.Scenes.Register(NAME, Build);

    /// <summary>Makes the scene's objects (called while the scene is being built).</summary>
    public static void Build()
    {
        if (!launchLevelTaken)
        {
            launchLevelTaken = true;
            if (Engine.Current.LaunchArguments.TryGetValue(LEVEL_ARGUMENT, out var level) && level.Length > 0) Game.levelToLoad = level;
        }

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = CameraStart;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CAMERA_SIZE;
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.92f);

        var left = MakeEdge("ScreenEdgeLeft", -EDGE_X);
        var right = MakeEdge("ScreenEdgeRight", EDGE_X);

        var gameObject = new SceneObject("Game");
        var music = gameObject.AddComponent<AudioSource>();
        music.Loop = true;
        music.MixerGroup = "Music";
        music.Volume = 0.6f;
        var game = gameObject.AddComponent<Game>();
        game.screenEdgeLeft = left;
        game.screenEdgeRight = right;

        // Floating gold and combat texts: a canvas laid over the camera's view, so a text placed at a unit stands over it.
        var canvasObject = new SceneObject("ScreenSpaceCanvas");
        var floatingCanvas = canvasObject.AddComponent<Canvas>();
        floatingCanvas.renderMode = CanvasRenderMode.Camera;
        floatingCanvas.sortingOrder = FLOATING_TEXT_ORDER;
        game.screenSpaceCanvas = canvasObject;

        var userInterface = new SceneObject("UserInterface").AddComponent<UserInterface>();
        MakeScrollView(game, userInterface);

        new SceneObject("AssetCache").AddComponent<AssetCache>();
        MakeStones();

        // The HUD brings the start-of-level scroll, the tutorial message box and the endless mode's cannot-save
        // notice; its direct-control panels come on the control canvas the user interface scales.
        var hud = HudBuilder.Build(out var controlCanvas);
        HudBuilder.Wire(game, hud);
        userInterface.controlCanvas = controlCanvas;
        // The interface's top row (counters, selected unit, pause button): the statues' health bars stay under it.
        var boundary = new SceneObject("HudBoundary", hud.SceneObject);
        var rect = boundary.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, HudBuilder.TOP_ROW_HEIGHT);
        game.hudBoundary = rect;
    }

    // Draw order of the screen canvases: the drag area under everything, the HUD's own canvases above.
    public const int SCROLL_VIEW_ORDER = -100;
    public const int FLOATING_TEXT_ORDER = -10;

    /// <summary>
    /// The whole-screen scroll view the player drags the camera with: an invisible area behind the interface
    /// (it does not count as interface for the battle's touches), content as wide as the field. Its releases
    /// are the user interface's double taps.
    /// </summary>
    public static ScrollRect MakeScrollView(Game game, UserInterface userInterface)
    {
        var canvas = new SceneObject("BackgroundScrollView");
        var root = canvas.AddComponent<Canvas>();
        root.renderMode = CanvasRenderMode.Overlay;
        root.sortingOrder = SCROLL_VIEW_ORDER;
        var area = canvas.AddComponent<Image>();
        area.color = new Color(0f, 0f, 0f, 0f);
        area.countsAsInterface = false;
        var scroll = canvas.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.movementType = ScrollMovement.Clamped;

        var viewport = new SceneObject("Viewport", canvas).AddComponent<RectTransform>();
        viewport.sizeDelta = new Vector2(Screen.Width, Screen.Height);
        var content = new SceneObject("Content", viewport.SceneObject).AddComponent<RectTransform>();
        content.anchorMin = content.anchorMax = new Vector2(0f, 0.5f);
        content.pivot = new Vector2(0f, 0.5f);
        content.sizeDelta = new Vector2(Screen.Width, Screen.Height);
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.onValueChanged.AddListener(game.ScrollRectMove);
        scroll.onPointerUp.AddListener(userInterface.PointerUpOnScrollView);

        game.backgroundScrollRect = scroll;
        game.backgroundViewPort = viewport;
        game.backgroundContent = content;
        return scroll;
    }

    private static SceneObject MakeEdge(string name, float x)
    {
        var edge = new SceneObject(name);
        edge.Transform.Position = new Vector3(x, Game.MiddleY, 0f);
        var box = edge.AddComponent<BoxCollider2D>();
        box.Size = EdgeSize;
        box.IsTrigger = true;
        return edge;
    }

    private static void MakeStones()
    {
        var stones = new SceneObject("StoneParticleSystem");
        var particles = stones.AddComponent<ParticleSystem>();
        particles.playOnEnable = false;
        particles.emissionRate = 0f;
        particles.lifetime = 0.9f;
        particles.startSpeed = 4f;
        particles.direction = 90f;
        particles.spread = 120f;
        particles.gravity = new Vector2(0f, -14f);
        particles.startSize = 0.12f;
        particles.startColor = new Color(0.55f, 0.53f, 0.5f);
        particles.maxParticles = 400;
        particles.SortingLayerName = "Effects";
        stones.AddComponent<StoneParticleSystem>().particleSystem = particles;
    }
}
