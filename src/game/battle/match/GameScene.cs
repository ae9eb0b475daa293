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

        // Floating gold and combat texts: a canvas laid over the camera's view, so a text placed at a unit stands over it.
        var canvasObject = new SceneObject("ScreenSpaceCanvas");
        var floatingCanvas = canvasObject.AddComponent<Canvas>();
        floatingCanvas.renderMode = CanvasRenderMode.Camera;
        floatingCanvas.sortingOrder = FLOATING_TEXT_ORDER;
        game.screenSpaceCanvas = canvasObject;

        MakeScrollView(game);
        game.tutorialMessage = MakeTutorialMessage();

        new SceneObject("UserInterface").AddComponent<UserInterface>();
        new SceneObject("AssetCache").AddComponent<AssetCache>();
        MakeStones();

        var hud = HudBuilder.Build();
        game.hud = hud;
        var boundary = new SceneObject("HudBoundary", hud.SceneObject);
        game.hudBoundary = boundary.AddComponent<RectTransform>();
        if (hud.startOfGameScroll == null) hud.startOfGameScroll = MakeStartOfGameScroll();
    }

    // Draw order of the screen canvases: the drag area under everything, the HUD's own canvases above.
    public const int SCROLL_VIEW_ORDER = -100;
    public const int FLOATING_TEXT_ORDER = -10;
    public const int TUTORIAL_ORDER = 40;
    public const int START_SCROLL_ORDER = 50;
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    private static Canvas OverlayCanvas(string name, int order)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.Overlay;
        canvas.sortingOrder = order;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>
    /// The whole-screen scroll view the player drags the camera with: an invisible area behind the interface
    /// (it does not count as interface for the battle's touches), content as wide as the field.
    /// </summary>
    private static void MakeScrollView(Game game)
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

        game.backgroundScrollRect = scroll;
        game.backgroundViewPort = viewport;
        game.backgroundContent = content;
    }

    /// <summary>The message box of tutorials and tips across the top of the screen, with its extra picture.</summary>
    private static SceneObject MakeTutorialMessage()
    {
        var canvas = OverlayCanvas("TutorialMessage", TUTORIAL_ORDER);
        var message = canvas.SceneObject.AddComponent<TutorialMessage>();
        var panel = Widget(canvas.SceneObject, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(760f, 110f));
        var back = panel.SceneObject.AddComponent<Image>();
        back.color = new Color(0.1f, 0.08f, 0.06f, 0.82f);
        back.raycastTarget = false;
        var label = Widget(panel.SceneObject, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 90f)).SceneObject.AddComponent<Text>();
        label.fontSize = 24f;
        label.alignment = BoxAlignment.MiddleCenter;
        label.color = new Color(1f, 0.95f, 0.85f);
        label.raycastTarget = false;
        var block = Widget(panel.SceneObject, "BlockImage", new Vector2(1f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 80f));
        var picture = block.SceneObject.AddComponent<Image>();
        picture.color = new Color(0.85f, 0.75f, 0.5f);
        picture.raycastTarget = false;
        message.blockImage = block.SceneObject;
        block.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    /// <summary>A start-of-level scroll for a HUD that has none of its own: the level's texts and a button that starts the match.</summary>
    private static StartOfGameScroll MakeStartOfGameScroll()
    {
        var canvas = OverlayCanvas("StartOfGameScroll", START_SCROLL_ORDER);
        var scroll = canvas.SceneObject.AddComponent<StartOfGameScroll>();
        var paper = Widget(canvas.SceneObject, "Paper", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(620f, 370f));
        var paperImage = paper.SceneObject.AddComponent<Image>();
        paperImage.sprite = Sprites.Get("Battle/Scroll");
        paperImage.color = Color.White;

        scroll.titleText = Label(paper.SceneObject, "Title", new Vector2(0f, 112f), new Vector2(520f, 54f), 36f, new Color(0.32f, 0.16f, 0.05f));
        scroll.descriptionText = Label(paper.SceneObject, "Description", new Vector2(0f, 28f), new Vector2(530f, 110f), 19f, new Color(0.22f, 0.16f, 0.1f));
        scroll.toWinText = Label(paper.SceneObject, "ToWin", new Vector2(0f, -55f), new Vector2(520f, 36f), 23f, new Color(0.55f, 0.1f, 0.05f));

        var close = Widget(paper.SceneObject, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(0f, -118f), new Vector2(180f, 50f));
        var closeImage = close.SceneObject.AddComponent<Image>();
        closeImage.color = new Color(0.55f, 0.33f, 0.14f);
        var button = close.SceneObject.AddComponent<Button>();
        button.targetGraphic = closeImage;
        button.onClick.AddListener(scroll.Close);
        var caption = Label(close.SceneObject, "Caption", Vector2.Zero, new Vector2(180f, 50f), 24f, new Color(1f, 0.95f, 0.82f));
        caption.Term = "scroll_close";

        var survivors = Widget(paper.SceneObject, "EndlessSurvivors", new Vector2(0.5f, 0.5f), new Vector2(0f, -86f), new Vector2(520f, 26f));
        survivors.SceneObject.SetActive(false);
        scroll.endlessSurvivorsPanel = survivors.SceneObject;
        canvas.SceneObject.SetActive(false);
        return scroll;
    }

    private static RectTransform Widget(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var text = Widget(parent, name, new Vector2(0.5f, 0.5f), position, size).SceneObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = BoxAlignment.MiddleCenter;
        text.color = color;
        text.raycastTarget = false;
        return text;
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
