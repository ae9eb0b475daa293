using System.Numerics;
using Statuefall.Platform;
using static Statuefall.HudBuilder;

namespace Statuefall;

/// <summary>
/// Pieces shared by the screens around the battle that are built in code (campaign menu, intro, map, armory,
/// end of campaign): the overlay canvas laid out like the HUD's, a world camera that keeps a picture in view,
/// world pictures from shape sprites, counters with a badge, and the sounds and direct loads of a menu.
/// </summary>
public static class MenuScreens
{
    /// <summary>Draw order of a menu's own canvas; the notice and the loading overlay draw above it.</summary>
    public const int CANVAS_ORDER = 10;

    /// <summary>An overlay canvas on the 1280 × 720 reference screen of the HUD, scaled to the window the same way.</summary>
    public static SceneObject Canvas(string name, int order = CANVAS_ORDER, SceneObject? parent = null)
    {
        var root = parent != null ? new SceneObject(name, parent) : new SceneObject(name);
        ScaledCanvas(root, CanvasRenderMode.Overlay, order, ReferenceResolution, 0.5f);
        return root;
    }

    /// <summary>A camera at (x, y) that keeps a world rectangle of the given size in view, with a colour around it.</summary>
    public static Camera Camera(string name, Vector2 centre, Vector2 view, Color background, bool isMain = true, SceneObject? parent = null)
    {
        var obj = parent != null ? new SceneObject(name, parent) : new SceneObject(name);
        if (isMain) obj.Tag = Platform.Camera.MainTag;
        obj.Transform.Position = new Vector3(centre.X, centre.Y, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = background;
        camera.OrthographicSize = view.Y * 0.5f;
        var fit = obj.AddComponent<CameraFit>();
        fit.viewSize = view;
        return camera;
    }

    /// <summary>A shape sprite drawn in the world at a position and scale.</summary>
    public static SpriteRenderer Picture(SceneObject? parent, string name, string sprite, Vector3 position, float scale = 1f, string layer = "Background", int order = 0)
    {
        var obj = parent != null ? new SceneObject(name, parent) : new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.SpriteName = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>A counter with an icon and a value (gems, upgrade points); the position is that of its corner at the anchor.</summary>
    public static Text Counter(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position) =>
        CounterFace(parent, name, icon, "0", anchor, position);

    /// <summary>A button that is a picture (a close or delete mark), placed at an anchor with a pivot.</summary>
    public static Button IconButton(SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = Node(parent, name);
        At(obj, anchor, pivot, position, size);
        var image = Img(obj, Color.White, sprite);
        image.raycastTarget = true;
        var button = obj.AddComponent<Button>();
        button.targetGraphic = image;
        PressAnimation(obj, button);
        return button;
    }

    /// <summary>A plate with a frame of a colour round a face: the edge, the rim and the face (returned), as buttons and cards have.</summary>
    public static Image Framed(SceneObject obj, Color rim, Color face, float rimInset = 3f, float faceInset = 7f)
    {
        Img(obj, Edge).raycastTarget = true;
        var border = Node(obj, "Rim");
        Fill(border, rimInset);
        Img(border, rim);
        var inner = Node(obj, "Face");
        Fill(inner, faceInset);
        return Img(inner, face);
    }

    /// <summary>
    /// A window over the screen: a dimmed backdrop that takes every tap, and a framed panel that pops in;
    /// returns the backdrop (what shows and hides) and the panel's face to put things on.
    /// </summary>
    public static (SceneObject screen, SceneObject face) Modal(SceneObject parent, string name, Vector2 size)
    {
        var screen = Node(parent, name);
        Fill(screen, 0);
        Img(screen, new Color(0f, 0f, 0f, 0.55f)).raycastTarget = true;
        var panel = FramedPanel(screen, "Panel", size, Gold, WoodDark);
        PopIn(panel);
        return (screen, panel.FindChild("Fill")!);
    }

    /// <summary>A red dot with an exclamation mark at a corner of a widget: something waits to be spent or seen.</summary>
    public static SceneObject Badge(SceneObject parent, string name, Vector2 corner)
    {
        var badge = Node(parent, name);
        At(badge, corner, new Vector2(0.5f, 0.5f), new Vector2(-6, -6), new Vector2(30, 30));
        Img(badge, Edge, "HudCircle");
        var dot = Node(badge, "Dot");
        Fill(dot, 3);
        Img(dot, Stop, "HudCircle");
        var mark = Node(dot, "Mark");
        Fill(mark, 0);
        Label(mark, "", "!", 20f, Color.White, BoxAlignment.MiddleCenter);
        badge.SetActive(false);
        return badge;
    }

    /// <summary>A framed text button bound to a method of a component, placed at an anchor of its parent.</summary>
    public static Button Button(SceneObject parent, string name, string term, Color face, Vector2 size, Vector2 anchor, Vector2 position,
        SceneObject target, string method, string component, string? argument = null)
    {
        var button = TextButton(parent, name, term, face, size, anchor, anchor);
        Rt(button.SceneObject).anchoredPosition = position;
        button.onClick.AddBinding(target, method, argument, component);
        return button;
    }

    /// <summary>A title in the game's gold lettering.</summary>
    public static Text Title(SceneObject parent, string name, string term, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var obj = Node(parent, name);
        At(obj, anchor, anchor, position, size);
        return Label(obj, term, "", fontSize, GoldText, BoxAlignment.MiddleCenter);
    }

    /// <summary>A panel over the whole of its parent that its animator slides sideways (its x is measured from the parent's centre).</summary>
    public static SceneObject SlidingPanel(SceneObject parent, string name, string controller, out Animator animator)
    {
        var holder = Node(parent, name + "Place");
        Fill(holder, 0);
        var panel = Node(holder, name);
        Fill(panel, 0);
        animator = panel.AddComponent<Animator>();
        animator.Controller = LoadController(controller);
        animator.UnscaledTime = true;
        return panel;
    }

    /// <summary>
    /// A unit's figure standing on a spot of a world picture, as its template dresses it for the player (figure,
    /// skin, first stand animation, the template's scale), in front of what stands higher; none without a figure.
    /// </summary>
    public static SkeletalFigure? StandingFigure(SceneObject parent, string name, SceneObject? template, float facing = 1f)
    {
        var unit = template?.GetComponent<Unit>();
        var templateFigure = template?.GetComponentInChildren<SkeletalFigure>(true);
        if (unit == null || templateFigure?.FigureData == null) return null;
        var obj = new SceneObject(name, parent);
        var scale = templateFigure.Transform.LocalScale;
        obj.Transform.LocalScale = new Vector3(MathF.Abs(scale.X) * facing, scale.Y, 1f);
        var figure = obj.AddComponent<SkeletalFigure>();
        figure.FigureData = templateFigure.FigureData;
        figure.InitialSkin = unit.skin;
        figure.InitialAnimation = unit.standAnimations.Count > 0 ? unit.standAnimations[0] : templateFigure.InitialAnimation;
        figure.InitialLoop = true;
        figure.SortingLayerName = "Stage";
        figure.SortingOrder = Game.layerOrder(obj.Transform.Position.Y);
        return figure;
    }

    /// <summary>The menu music, at the scene's root so that it carries on from one menu into the next.</summary>
    public static SceneObject MenuMusic()
    {
        var music = new SceneObject("MenuMusic");
        var source = music.AddComponent<AudioSource>();
        source.Clip = AudioClip.Get("Sounds/MenuMusic");
        source.Loop = true;
        source.MixerGroup = "Music";
        source.Volume = 0.6f;
        source.PlayOnEnable = true;
        music.AddComponent<Statuefall.MenuMusic>();
        return music;
    }

    /// <summary>Loads a scene at the end of this frame without the loading screen; a screen the build lacks leads to the first scene.</summary>
    public static void LoadNow(string sceneName) => Engine.Current.Scenes.Load(LoadingScreen.SceneOrFirst(sceneName));
}

/// <summary>
/// Keeps a world rectangle of <see cref="viewSize"/>, centred on the camera, inside the view whatever the
/// window's shape: the camera's height is chosen so that neither side of the rectangle is cut off.
/// </summary>
public sealed class CameraFit : Component
{
    public Vector2 viewSize = new(16f, 9f);

    protected override void OnCreate() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        var camera = GetComponent<Camera>();
        if (camera == null || viewSize.X <= 0f || viewSize.Y <= 0f) return;
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;
        float half = MathF.Max(viewSize.Y * 0.5f, viewSize.X * 0.5f / aspect);
        if (camera.OrthographicSize != half) camera.OrthographicSize = half;
    }
}
