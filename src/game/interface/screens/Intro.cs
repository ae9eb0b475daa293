using System.Numerics;
using Statuefall.Platform;
using static Statuefall.HudBuilder;

namespace Statuefall;

/// <summary>
/// The story intro ("Intro") before the first match of a new campaign: a sequence of comic panels with music
/// and a skip button. Skipping and reaching the end of the sequence end alike: the sequence and the button
/// hide, the scene's own camera takes over, and the match of the level queued by the campaign menu loads.
/// The component stays on an object that the skip does not hide.
/// </summary>
public sealed class Intro : Component
{
    public const string NAME = "Intro";

    /// <summary>The skip button.</summary>
    public SceneObject? skip;
    /// <summary>The animated sequence.</summary>
    public SceneObject? introAnimationObject;
    /// <summary>The scene's camera, shown while the match loads.</summary>
    public SceneObject? mainCamera;

    protected override void OnStart() => skip?.SetActive(true);

    protected override void OnFrame()
    {
        // The back key skips, as the button does.
        if (Input.GetKeyDown(Key.Escape) && (skip?.ActiveSelf ?? false)) Skip();
    }

    public void Skip()
    {
        skip?.SetActive(false);
        introAnimationObject?.SetActive(false);
        mainCamera?.SetActive(true);
        StartRoutine(LoadingScreen.LoadLevel(GameScene.NAME, true, Game.LOADING_TIME));
    }
}

/// <summary>Bound to the event at the end of the intro's animation: finishing is skipping.</summary>
public sealed class SkipIntroAtEnd : Component
{
    public Intro? intro;

    public void Skip() => intro?.Skip();
}

/// <summary>
/// While the intro's animation is in one of <see cref="exceptionScenes"/>, the canvas on this object is seen
/// through its own camera (<see cref="mainCamera"/>, which pans over the wide last panels); in every other
/// state through the scene's main camera, which shows the comic pages.
/// </summary>
public sealed class IntroCameraSwitcher : Component
{
    public Camera? mainCamera;
    public Animator? animator;
    public List<string> exceptionScenes = new() { "Scene7", "Scene8" };
    /// <summary>The scene's main camera.</summary>
    public Camera? sceneCamera;

    protected override void OnCreate() => Switch();

    // After the animation has moved on this frame, before the frame is drawn.
    protected override void OnLateFrame() => Switch();

    private void Switch()
    {
        bool own = animator != null && exceptionScenes.Contains(animator.CurrentStateName);
        var canvas = GetComponent<Canvas>();
        if (mainCamera != null && mainCamera.Enabled != own) mainCamera.Enabled = own;
        if (sceneCamera != null && sceneCamera.Enabled == own) sceneCamera.Enabled = !own;
        if (canvas != null) canvas.WorldCamera = own ? mainCamera : sceneCamera;
    }
}

/// <summary>
/// Builds the scene "Intro": the sequence (animator, music, the page camera and the close-up camera, and the
/// comic on a canvas in the world: two pages of three panels and two wide panels), the scene's own camera
/// for the load that follows, and the skip button.
/// </summary>
public static class IntroScene
{
    public const int PANELS = 8;
    public const float CAPTION_SIZE = 0.3f;
    public static readonly Color PageColor = new(0.95f, 0.91f, 0.82f);

    /// <summary>Where each panel stands and how big it is, in world units; pages are 20 units apart.</summary>
    public static readonly (Vector2 at, Vector2 size)[] Panels =
    {
        (new(0f, 2.15f), new(15.2f, 4f)),
        (new(-3.85f, -2.15f), new(7.5f, 4f)),
        (new(3.85f, -2.15f), new(7.5f, 4f)),
        (new(14.9f, 0f), new(5.2f, 8.3f)),
        (new(22.6f, 2.15f), new(9.8f, 4f)),
        (new(22.6f, -2.15f), new(9.8f, 4f)),
        (new(40f, 0f), new(30f, 8.6f)),
        (new(80f, 0f), new(17f, 8.6f)),
    };

    /// <summary>The comic pages behind the first six panels.</summary>
    public static readonly Vector2[] Pages = { new(0f, 0f), new(20f, 0f) };

    public const float PANEL_BORDER = 0.08f;
    /// <summary>The first of the wide panels that the close-up camera pans over.</summary>
    public const int WIDE_FROM = 7;

    public static void Register(Engine engine) => engine.Scenes.Register(Intro.NAME, Build);

    public static string PanelSprite(int scene) => "Intro/Scene" + scene;

    public static void Build()
    {
        var root = new SceneObject("Intro");
        var intro = root.AddComponent<Intro>();

        // The scene's own camera, for the moment between the end of the sequence and the match.
        var camera = MenuScreens.Camera("Main Camera", Vector2.Zero, new Vector2(16f, 9f), Hex("#1C1610"));
        camera.SceneObject.SetActive(false);
        intro.mainCamera = camera.SceneObject;

        var sequence = new SceneObject("IntroSequence");
        intro.introAnimationObject = sequence;
        var music = sequence.AddComponent<AudioSource>();
        music.Clip = AudioClip.Get("Sounds/IntroMusic");
        music.MixerGroup = "Music";
        music.Volume = 0.7f;
        music.PlayOnEnable = true;
        var animator = sequence.AddComponent<Animator>();
        animator.Controller = LoadController("Intro");
        sequence.AddComponent<SkipIntroAtEnd>().intro = intro;

        var pageCamera = MenuScreens.Camera("PageCamera", Vector2.Zero, new Vector2(16f, 9f), Hex("#1C1610"), true, sequence);
        var closeUp = MenuScreens.Camera("CloseUpCamera", new Vector2(Panels[6].at.X, 0f), new Vector2(16f, 9f), Hex("#1C1610"), true, sequence);
        closeUp.Enabled = false;

        var comic = new SceneObject("Comic", sequence);
        var comicRect = RectTransform.Of(comic);
        comicRect.sizeDelta = Vector2.Zero;
        var canvas = comic.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.World;
        canvas.sortingLayerName = "Background";
        var switcher = comic.AddComponent<IntroCameraSwitcher>();
        switcher.mainCamera = closeUp;
        switcher.sceneCamera = pageCamera;
        switcher.animator = animator;

        for (int p = 0; p < Pages.Length; p++)
        {
            var page = Node(comic, "Page" + (p + 1));
            At(page, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Pages[p], new Vector2(16f, 9f));
            Img(page, PageColor);
        }
        for (int i = 0; i < PANELS; i++) BuildPanel(comic, i + 1);

        // The wide panels are panned over: their captions stay put on the screen.
        var captions = MenuScreens.Canvas("Captions", MenuScreens.CANVAS_ORDER - 1, sequence);
        for (int scene = WIDE_FROM; scene <= PANELS; scene++)
        {
            var box = Caption(captions, "Caption" + scene, new Vector2(0, 1), new Vector2(MARGIN + 8, -MARGIN - 8), new Vector2(720, 86), 2f, 24f, scene);
            box.SetActive(false);
        }

        var overlay = MenuScreens.Canvas("Canvas");
        var skip = MenuScreens.Button(overlay, "Skip", "intro_skip", Plain, new Vector2(180, 56), new Vector2(1, 0), new Vector2(-MARGIN, MARGIN),
            root, nameof(Intro.Skip), nameof(Intro));
        Rt(skip.SceneObject).pivot = new Vector2(1, 0);
        intro.skip = skip.SceneObject;
        skip.SceneObject.SetActive(false);
    }

    private static void BuildPanel(SceneObject comic, int scene)
    {
        var (at, size) = Panels[scene - 1];
        var panel = Node(comic, "Panel" + scene);
        At(panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
        Img(panel, Edge);
        var picture = Node(panel, "Picture");
        Fill(picture, PANEL_BORDER);
        Img(picture, Color.White, PanelSprite(scene));
        if (scene < WIDE_FROM)
            Caption(panel, "Caption", new Vector2(0, 1), new Vector2(0.22f, -0.22f), new Vector2(MathF.Min(size.X - 0.5f, 7.4f), 0.92f), 0.035f, CAPTION_SIZE, scene);
        panel.SetActive(false);
    }

    /// <summary>A caption box at the top left of its parent: a parchment strip with the scene's text.</summary>
    private static SceneObject Caption(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float border, float fontSize, int scene)
    {
        var caption = Node(parent, name);
        At(caption, anchor, new Vector2(0, 1), position, size);
        Img(caption, Edge);
        var paper = Node(caption, "Paper");
        Fill(paper, border);
        Img(paper, Parchment);
        var text = Node(paper, "Text");
        Fill(text, 0);
        float inset = fontSize * 0.45f;
        Rt(text).Stretch(inset, inset * 0.4f, inset, inset * 0.4f);
        Label(text, "intro_caption" + scene, "", fontSize, Ink, BoxAlignment.MiddleLeft);
        return caption;
    }
}
