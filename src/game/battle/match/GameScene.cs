using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The match scene "Game": the main camera, the two screen edges, the match driver with its music source, the
/// canvas of floating texts, the background scroll view, the tutorial message box, the input object, the
/// asset cache, the stone particles and the HUD. The level comes from the template "Levels/" + the level to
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

        var canvasObject = new SceneObject("ScreenSpaceCanvas");
        canvasObject.AddComponent<Canvas>();
        game.screenSpaceCanvas = canvasObject;

        var scrollObject = new SceneObject("BackgroundScrollView");
        game.backgroundScrollRect = scrollObject.AddComponent<ScrollRect>();
        var viewport = new SceneObject("Viewport", scrollObject);
        game.backgroundViewPort = viewport.AddComponent<RectTransform>();
        var content = new SceneObject("Content", viewport);
        game.backgroundContent = content.AddComponent<RectTransform>();

        new SceneObject("UserInterface").AddComponent<UserInterface>();
        new SceneObject("AssetCache").AddComponent<AssetCache>();
        MakeStones();

        var hud = HudBuilder.Build();
        // The HUD holds the tutorial message box and the endless mode's cannot-save notice too.
        HudBuilder.Wire(game, hud);
        var boundary = new SceneObject("HudBoundary", hud.SceneObject);
        game.hudBoundary = boundary.AddComponent<RectTransform>();
        if (hud.startOfGameScroll == null) hud.startOfGameScroll = MakeScroll(cameraObject);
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

    /// <summary>A start-of-level scroll drawn in front of the camera, closed by a click, Enter or Space.</summary>
    private static StartOfGameScroll MakeScroll(SceneObject cameraObject)
    {
        var root = new SceneObject("StartOfGameScroll", cameraObject);
        root.Transform.LocalPosition = new Vector3(0f, 0.6f, 1f);
        var paper = root.AddComponent<ShapeRenderer>();
        paper.SortingLayerName = "UI";
        paper.AddRectangle(new Vector2(0f, 0f), new Vector2(8.6f, 5.2f), new Color(0.93f, 0.86f, 0.68f));
        paper.AddRectangleOutline(new Vector2(0f, 0f), new Vector2(8.2f, 4.8f), new Color(0.62f, 0.45f, 0.25f), 0.06f);
        paper.AddRectangle(new Vector2(0f, 2.7f), new Vector2(9.2f, 0.45f), new Color(0.55f, 0.38f, 0.2f));
        paper.AddRectangle(new Vector2(0f, -2.7f), new Vector2(9.2f, 0.45f), new Color(0.55f, 0.38f, 0.2f));
        paper.AddCircle(new Vector2(-4.6f, 2.7f), 0.3f, new Color(0.45f, 0.3f, 0.15f));
        paper.AddCircle(new Vector2(4.6f, 2.7f), 0.3f, new Color(0.45f, 0.3f, 0.15f));
        paper.AddCircle(new Vector2(-4.6f, -2.7f), 0.3f, new Color(0.45f, 0.3f, 0.15f));
        paper.AddCircle(new Vector2(4.6f, -2.7f), 0.3f, new Color(0.45f, 0.3f, 0.15f));

        var scroll = root.AddComponent<StartOfGameScroll>();
        scroll.closesOnAnyPress = true;
        scroll.titleLabel = Label(root, "Title", new Vector2(0f, 1.75f), 0.6f, new Color(0.3f, 0.15f, 0.05f));
        scroll.descriptionLabel = Label(root, "Description", new Vector2(0f, 0.55f), 0.3f, new Color(0.2f, 0.15f, 0.1f));
        scroll.toWinLabel = Label(root, "ToWin", new Vector2(0f, -1.1f), 0.36f, new Color(0.5f, 0.1f, 0.05f));
        var hint = Label(root, "Hint", new Vector2(0f, -2.05f), 0.24f, new Color(0.35f, 0.28f, 0.2f));
        hint.Text = "Click to begin";
        root.SetActive(false);
        return scroll;
    }

    private static TextRenderer Label(SceneObject parent, string name, Vector2 at, float size, Color color)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(at.X, at.Y, -0.01f);
        var text = obj.AddComponent<TextRenderer>();
        text.FontSize = size;
        text.Color = color;
        text.SortingLayerName = "UI";
        text.SortingOrder = 1;
        return text;
    }
}
