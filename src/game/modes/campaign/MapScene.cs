/*
 * Puts together the campaign map out of nodes and components, then wires them to each other; the
 * behaviour itself runs in MapTrail, CampaignFinishedMap and MapMenu. Register hands Build to the
 * engine, and Build makes the world canvas first, then the trail object, then the overlay, because
 * the overlay's play button is bound to the trail object. Points is the shared table: its index is
 * the level number for map points, markers, level buttons and trail segments alike.
 * CampaignFinishedMap and MapTrail hold references to each other, so taps on points reach the flag
 * and the flag's arrival reaches the bonus markers.
 */
using System.Numerics;
using Statuefall.Platform;
using static Statuefall.HudBuilder;

namespace Statuefall;

/// <summary>
/// Builds the scene "Map" in code. The map itself is a canvas in the world, 16 × 9 units, seen whole by the
/// camera: the painted valley, the trail's first dot, the nineteen map points (0 the start, 1 to 12 the
/// story levels from the player's statue to the enemy's, 13 to 18 the bonus levels off the road), the
/// markers of won and unlocked levels, the level buttons' template, the trumpeter, the coming-soon sign and
/// the flag. Over it an overlay canvas holds the counters, the exits, the second play button, the one-time
/// notice and the shared notice.
/// </summary>
public static class MapScene
{
    public const string NAME = "Map";
    /// <summary>
    /// Serves as both the camera's view and the canvas size, so coordinates measured from the
    /// centre run from -8 to 8 across and from -4.5 to 4.5 up.
    /// </summary>
    public static readonly Vector2 MapSize = new(16f, 9f);

    /// <summary>Where the map points stand, in world units (point k stands for level k).</summary>
    public static readonly Vector2[] Points =
    {
        new(-6.7f, -2.9f),
        new(-5.6f, -2.0f), new(-4.5f, -2.75f), new(-3.3f, -2.15f), new(-2.6f, -1.0f),
        new(-1.45f, -0.35f), new(-0.25f, -1.05f), new(0.95f, -1.9f), new(2.15f, -1.4f),
        new(2.85f, -0.25f), new(3.95f, 0.45f), new(5.05f, -0.3f), new(6.1f, -1.15f),
        new(0.15f, 1.35f), new(1.65f, 2.45f), new(4.55f, 2.1f),
        new(-5.55f, 0.95f), new(-3.55f, 2.25f), new(6.55f, 2.55f),
    };

    /// <summary>
    /// Tint that CampaignFinishedMap gives the marker of a completed bonus level.
    /// </summary>
    public static readonly Color CompletedColor = new(1f, 0.84f, 0.3f);
    public static readonly Color NotCompletedColor = new(0.92f, 0.9f, 0.86f);

    public static void Register(Engine engine) => engine.Scenes.Register(NAME, Build);

    /// <summary>
    /// Components are added before their fields are filled, while OnCreate of MapTrail and
    /// CampaignFinishedMap reads those fields, so the wiring has to be complete by the time
    /// OnCreate runs.
    /// </summary>
    public static void Build()
    {
        MenuScreens.Camera("Main Camera", Vector2.Zero, MapSize, Hex("#2A1E14"));

        var map = new SceneObject("MapCanvas");
        var mapRect = RectTransform.Of(map);
        // One canvas unit equals one world unit, which lets the entries of Points be used directly
        // as offsets from the canvas centre.
        mapRect.sizeDelta = MapSize;
        var worldCanvas = map.AddComponent<Canvas>();
        worldCanvas.renderMode = CanvasRenderMode.World;
        worldCanvas.sortingLayerName = "Background";

        var picture = Node(map, "Picture");
        Fill(picture, 0);
        Img(picture, Color.White, "Map/Valley");

        var dots = Node(map, "Dots");
        Fill(dots, 0);
        var firstDot = Node(dots, "Dot");
        // The size has to stay below the dot spacing. From point 0 to point 1 the distance is
        // about 1.42, which MapTrail divides by 0.4 and rounds to 4 dots about 0.36 apart, leaving
        // gaps near 0.19 between dots of 0.17.
        At(firstDot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0.17f, 0.17f));
        var dotImage = Img(firstDot, Color.White, "Map/Dot");

        var points = Node(map, "MapPoints");
        Fill(points, 0);
        // Child order is the contract here, not the names: MapTrail and CampaignFinishedMap both
        // take the child's index as the level. The last index, 18, must agree with
        // MapTrail.LAST_POINT, which caps the level that can be selected.
        for (int k = 0; k < Points.Length; k++)
        {
            var point = Node(points, "MapPoint" + k);
            At(point, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Points[k], Vector2.Zero);
        }

        // Child k of the won markers marks story level k + 1 at its point; child j of the bonus markers bonus level 13 + j.
        var story = Markers(map, "StoryMarkers", "Won", 1, CampaignData.CAMPAIGN_FINISHED_LEVEL, "Map/Banner", Color.White,
            new Vector2(0f, 0f), new Vector2(0.12f, 0.14f), new Vector2(0.42f, 0.5f));
        // Centred on the point and, at 0.9, wider than the 0.46 level button. The tint is only a
        // starting value, since CampaignFinishedMap recolours each marker whenever it refreshes
        // them.
        var bonus = Markers(map, "BonusMarkers", "Bonus", CampaignFinishedMap.FIRST_BONUS_LEVEL, CampaignData.NUM_BONUS_LEVELS, "Map/BonusMarker", NotCompletedColor,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0.9f, 0.9f));

        var levels = Node(map, "Levels");
        Fill(levels, 0);
        var template = Node(levels, "PointButton");
        At(template, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0.46f, 0.46f));
        Img(template, Color.White, "Map/Point").raycastTarget = true;
        var number = Node(template, "Number");
        Fill(number, 0);
        // Left empty because each copy gets its own number, with point 0 staying blank. The copy's
        // label is looked up as a Text among its children, so a second Text in the template could
        // be picked instead.
        Label(number, "", "", 0.24f, Ink, BoxAlignment.MiddleCenter);
        var pointButton = template.AddComponent<Button>();
        pointButton.targetGraphic = template.GetComponent<Image>();
        // Sits on the parent rather than on the template, because Init hides the template when the
        // copies are made; the copies become its siblings under this node.
        var finishedMap = levels.AddComponent<CampaignFinishedMap>();
        finishedMap.buttonTemplate = template;
        finishedMap.mapPoints = points;
        finishedMap.standardCampaignFinishedMarkersParent = story;
        finishedMap.bonusLevelFinishedMarkersParent = bonus;
        finishedMap.completedColor = CompletedColor;
        finishedMap.notCompletedColor = NotCompletedColor;

        var trumpeter = Node(map, "TrumpetMan");
        At(trumpeter, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(7.1f, -2.9f), new Vector2(1.1f, 1.5f));
        Img(trumpeter, Color.White, "Map/Trumpeter");
        finishedMap.trumpetMan = trumpeter;

        var comingSoon = Node(map, "ComingSoon");
        At(comingSoon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(7.2f, 0.6f), new Vector2(1.2f, 1.2f));
        Img(comingSoon, Color.White, "Map/ComingSoon");

        var flag = BuildFlag(map);
        finishedMap.flag = flag;

        // The trail and its marching drum.
        var trailObject = new SceneObject("MapTrail");
        var march = trailObject.AddComponent<AudioSource>();
        march.Clip = AudioClip.Get("Sounds/MapMarch");
        // Loops because the march has no fixed length: the segment from point 1 to point 2 has 3
        // dots, the one before it 4, at one dot per 0.35 s by default. MapTrail stops the sound
        // when the flag arrives.
        march.Loop = true;
        march.Volume = 0.7f;
        march.MixerGroup = "UI";
        var trail = trailObject.AddComponent<MapTrail>();
        trail.firstDot = dotImage;
        trail.playButton = flag;
        trail.comingSoon = comingSoon;
        trail.mapPoints = points;
        trail.campaignFinishedMap = finishedMap;
        trail.marchingSound = march;
        finishedMap.mapTrail = trail;
        // The flag and the overlay's play button call the same method on the same object, so both
        // start the same level.
        flag.GetComponent<Button>()!.onClick.AddBinding(trailObject, nameof(MapTrail.PlayButton), null, nameof(MapTrail));

        trail.playButtonBottomRight = BuildOverlay(trailObject);
    }

    /// <summary>Hidden markers at the points of a run of levels, named after the level.</summary>
    private static SceneObject Markers(SceneObject map, string name, string prefix, int firstLevel, int count, string sprite, Color colour,
        Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var parent = Node(map, name);
        Fill(parent, 0);
        // Indexes Points directly, so firstLevel + count must not exceed its 19 entries or the
        // build throws.
        for (int i = 0; i < count; i++)
        {
            int level = firstLevel + i;
            var marker = Node(parent, prefix + level);
            // The offset moves the pivot away from the point. The banner of level 1 has its lower
            // left corner at (-5.6 + 0.12, -2.0 + 0.14) = (-5.48, -1.86), up and to the right of
            // the point.
            At(marker, new Vector2(0.5f, 0.5f), pivot, Points[level] + offset, size);
            Img(marker, colour, sprite);
            // CampaignFinishedMap decides from the campaign state which markers to show.
            marker.SetActive(false);
        }
        return parent;
    }

    private static SceneObject BuildFlag(SceneObject map)
    {
        var flag = Node(map, "Flag");
        // The pivot is the spot that lands on the map point: 0.17 from the left edge and 0.025
        // above the bottom. The zero position is temporary, as MapTrail moves the flag before
        // showing it.
        At(flag, new Vector2(0.5f, 0.5f), new Vector2(0.18f, 0.02f), Vector2.Zero, new Vector2(0.95f, 1.25f));
        var image = Img(flag, Color.White, "Map/Flag");
        image.raycastTarget = true;
        var button = flag.AddComponent<Button>();
        button.targetGraphic = image;
        // MapTrail looks for an animator and an audio source on the flag or below it, and fires
        // the "FlagArrived" trigger, which this controller has to know.
        var animator = flag.AddComponent<Animator>();
        animator.Controller = LoadController("MapFlag");
        var sound = flag.AddComponent<AudioSource>();
        sound.Clip = AudioClip.Get("Sounds/FlagArrived");
        sound.MixerGroup = "UI";
        var label = Node(flag, "Play");
        At(label, new Vector2(0.6f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 0.04f), new Vector2(0.8f, 0.32f));
        Img(label, WithAlpha(Edge, 0.8f));
        var word = Node(label, "Word");
        Fill(word, 0);
        Label(word, "map_play", "", 0.24f, GoldText, BoxAlignment.MiddleCenter);
        return flag;
    }

    /// <summary>The overlay canvas; returns the second play button.</summary>
    private static SceneObject BuildOverlay(SceneObject trailObject)
    {
        var canvas = MenuScreens.Canvas("Canvas");
        var menu = canvas.AddComponent<MapMenu>();

        var back = MenuScreens.Button(canvas, "Back", "menu_main_menu", Plain, new Vector2(220, 54), new Vector2(0, 1), new Vector2(MARGIN, -MARGIN),
            canvas, nameof(MapMenu.Back), nameof(MapMenu));
        // With the pivot on the same corner as the anchor, the margin is the gap between the
        // canvas corner and the button's own corner; the other corner buttons follow the same
        // rule.
        Rt(back.SceneObject).pivot = new Vector2(0, 1);

        menu.gemsText = MenuScreens.Counter(canvas, "Gems", "HudGem", new Vector2(1, 1), new Vector2(-MARGIN, -MARGIN));
        // Shifted left by one counter's width plus a gap of 12, so it stands beside the gem
        // counter.
        menu.upgradePointsText = MenuScreens.Counter(canvas, "UpgradePoints", "IconUpgradePoint", new Vector2(1, 1), new Vector2(-MARGIN - CounterSize.X - 12, -MARGIN));

        var armory = MenuScreens.Button(canvas, "Armory", "map_armory", Gold, new Vector2(200, 64), new Vector2(0, 0), new Vector2(MARGIN, MARGIN),
            canvas, nameof(MapMenu.LoadArmory), nameof(MapMenu));
        Rt(armory.SceneObject).pivot = Vector2.Zero;
        // Depends on the button's text child being called "Label"; under another name this throws
        // while the scene is built.
        armory.SceneObject.FindChild("Label")!.GetComponent<Text>()!.color = Ink;
        menu.upgradePointsToSpendNotification = MenuScreens.Badge(armory.SceneObject, "ToSpend", new Vector2(1, 1));
        // The 216 is the armory button's width of 200 plus a gap of 16, so the two change
        // together.
        var shop = MenuScreens.Button(canvas, "Shop", "map_shop", Plain, new Vector2(180, 64), new Vector2(0, 0), new Vector2(MARGIN + 216, MARGIN),
            canvas, nameof(MapMenu.LoadShop), nameof(MapMenu));
        Rt(shop.SceneObject).pivot = Vector2.Zero;
        menu.gemsToSpendNotification = MenuScreens.Badge(shop.SceneObject, "ToSpend", new Vector2(1, 1));

        var play = MenuScreens.Button(canvas, "Play", "map_play", Go, new Vector2(220, 72), new Vector2(1, 0), new Vector2(-MARGIN, MARGIN),
            trailObject, nameof(MapTrail.PlayButton), nameof(MapTrail));
        Rt(play.SceneObject).pivot = new Vector2(1, 0);

        BuildTapNotice(canvas);
        BuildDifficultyBadge(canvas);
        NotInGameYetNotice.AddTo(canvas);
        return play.SceneObject;
    }

    private static void BuildTapNotice(SceneObject canvas)
    {
        var notice = Node(canvas, "TapToPlayAnyLevel");
        // The 88 centres the notice in the free space between the buttons: the shop ends 396 past
        // the left margin, the play button takes 220 before the right one, and (396 - 220) / 2 =
        // 88.
        At(notice, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(88, MARGIN), new Vector2(560, 74));
        Img(notice, Edge);
        var paper = Node(notice, "Paper");
        Fill(paper, 3);
        Img(paper, Parchment);
        var text = Node(paper, "Text");
        Fill(text, 0);
        // The 70 keeps the text clear of the close button, which takes 12 + 44 = 56 at the right
        // edge.
        Rt(text).Stretch(16, 4, 70, 4);
        Label(text, "map_tap_any_level", "", 20f, Ink, BoxAlignment.MiddleLeft);
        // Placed on the outermost node because the component deactivates its own object, which
        // takes the frame, text and close button with it.
        notice.AddComponent<TapToPlayAnyLevelOnlyShowOnce>();
        var closeButton = MenuScreens.IconButton(paper, "Close", "HudCancel", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(44, 44));
        closeButton.onClick.AddBinding(notice, nameof(TapToPlayAnyLevelOnlyShowOnce.Close), null, nameof(TapToPlayAnyLevelOnlyShowOnce));
    }

    /// <summary>The difficulty badge for development (it hides itself without the developer switch).</summary>
    public static void BuildDifficultyBadge(SceneObject canvas)
    {
        var badge = Node(canvas, "DifficultyBadge");
        // Hangs 12 below the gem counter, in line with its right edge.
        At(badge, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-MARGIN, -MARGIN - CounterSize.Y - 12), new Vector2(56, 56));
        Img(badge, Color.White, "Campaign/BadgeNormal").preserveAspect = true;
        var display = badge.AddComponent<DifficultyDisplay>();
        display.normal = Sprites.Get("Campaign/BadgeNormal");
        display.hard = Sprites.Get("Campaign/BadgeHard");
        display.insane = Sprites.Get("Campaign/BadgeInsane");
    }
}
