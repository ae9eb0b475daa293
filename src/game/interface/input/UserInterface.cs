using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The match's input hub for direct control. A tap near one of the player's units (not the statue) takes it
/// under control: the selected-unit bar and the unit type's control panel show, a marker star hovers over
/// it and the camera follows it. A double tap passes control to the unit under the second tap (or gives it
/// up); the bar's button, the unit's death and the end of the match end it. Without a controlled unit,
/// dragging the battlefield scrolls the camera through the background scroll view, and a drag never selects.
/// <para>
/// The mouse stands in for the finger and follows the same rules: a press is a battlefield press only when
/// it lands on the field (not on the interface) while the match runs, and it counts as a tap when it is let
/// go, unless it moved fast enough to be a swipe. Real touches are taken first; the mouse only when there
/// are none.
/// </para>
/// The same component keeps the opponent's marker star over the unit its persona controls, applies the
/// interface size ("uiSize") to the control canvas, and offers developer keys while the developer switch is on.
/// </summary>
public sealed class UserInterface : Component
{
    public static UserInterface? instance;

    public const string UI_SIZE_KEY = "uiSize";
    /// <summary>How near (world units, x and y) a tap must land to a unit to take it under control.</summary>
    public const float SELECT_DISTANCE = 2f;
    /// <summary>A battlefield touch moving faster than this (world units a second) is a swipe, not a tap.</summary>
    public const float SWIPE_SPEED = 5f;
    /// <summary>Two releases closer than this (game seconds) are a double tap.</summary>
    public const float DOUBLE_TAP_TIME = 0.6f;
    /// <summary>Where a marker star waits while its team controls no unit.</summary>
    public static readonly Vector3 StarParking = new(0f, 10f, 0f);
    public const float STAR_EASE = 0.5f;
    public const float STAR_ABOVE_HEALTH_BAR = 0.5f;
    public const float STAR_ABOVE_UNIT = 1.9f;
    /// <summary>The camera's first easing towards its target each frame (the match driver's 0.6 follows).</summary>
    public const float CAMERA_EASE = 0.1f;
    public const float CAMERA_SET_EASE = 0.6f;
    /// <summary>How far ahead of a controlled archer facing the enemy the camera looks.</summary>
    public const float ARCHER_LEAD = 2.2f;

    [RuntimeOnly] public Unit? unitSelected;
    /// <summary>A drag fast enough to count as a swipe is under way.</summary>
    [RuntimeOnly] public bool isScreenMoveSwipe;
    /// <summary>Game time of the last release on the scroll view while a unit was controlled.</summary>
    [RuntimeOnly] public float lastTapTime = float.NegativeInfinity;
    /// <summary>The developer keys' latch: set after a key acted, cleared once no key is held.</summary>
    [RuntimeOnly] public bool debugKeyDown;
    public bool isUnitSelectionEnabled = true;
    /// <summary>Touches on the battlefield count as battlefield touches (off: they count for nothing).</summary>
    public bool isCameraMovementEnabled = true;
    /// <summary>A battlefield touch is under way.</summary>
    [RuntimeOnly] public bool isNonUiTouch;
    /// <summary>The canvas of the control panels, scaled by the interface size.</summary>
    public Canvas? controlCanvas;
    public float referencePixelsSmallUI = 20f;
    public float referencePixelsBigUI = 15f;

    /// <summary>The pointers (finger ids, -1 the mouse) whose press landed on the battlefield while the match ran.</summary>
    [RuntimeOnly] private List<int> battlefieldPresses = new(10);
    [RuntimeOnly] private Renderer? starRenderer;
    [RuntimeOnly] private Renderer? enemyStarRenderer;
    [RuntimeOnly] private List<Unit> doomed = new();

    /// <summary>Writing it also sets the player team's directly controlled unit (which moves the star attachment).</summary>
    public Unit? UnitSelected
    {
        get => unitSelected;
        set
        {
            if (Game.instance?.friendlyTeam is { } team) team.UnitSelected = value;
            unitSelected = value;
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        // The engine never turns touches into mouse clicks, so there is nothing to switch off for that here.
        var game = Game.instance;
        game?.star?.SetActive(false);
        game?.enemyStar?.SetActive(false);
        UpdateUISize();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Gives up direct control of the unit (the HUD's deselect button).</summary>
    public void DeselectUnit() => UnitSelected = null;

    // ---- interface size ----

    /// <summary>True for the small interface: the stored "uiSize" (1 when absent) is 1.</summary>
    public static bool GetUISize() => Settings.GetInt(UI_SIZE_KEY, 1) == 1;

    /// <summary>Stores the interface size (1 small, 0 big) and rescales the controls at once.</summary>
    public void SetUISize(bool isSmallUI)
    {
        Settings.SetInt(UI_SIZE_KEY, isSmallUI ? 1 : 0);
        UpdateUISize();
    }

    /// <summary>The control canvas's reference width follows the stored size: a larger width draws the controls smaller.</summary>
    public void UpdateUISize()
    {
        var scaler = controlCanvas?.GetComponent<CanvasScaler>();
        if (scaler == null) return;
        var reference = scaler.referenceResolution;
        scaler.referenceResolution = new Vector2(GetUISize() ? referencePixelsSmallUI : referencePixelsBigUI, reference.Y);
    }

    // ---- each frame ----

    protected override void OnFrame()
    {
        var game = Game.instance;
        NotePresses(game);
        try
        {
            if (game == null || Time.Scale == 0f) return;
            if (game.winningTeam != null && unitSelected != null) UnitSelected = null;
            if (unitSelected == null) HandleTouches();
            if (game.friendlyTeam != null && game.enemyTeam != null)
            {
                UpdateStar(game.star, game.friendlyTeam, ref starRenderer);
                UpdateStar(game.enemyStar, game.enemyTeam, ref enemyStarRenderer);
            }
        }
        finally { ForgetEndedPresses(); }
    }

    /// <summary>The pointers of this frame: the real touches, or, when there are none, the mouse while its button is down or just let go.</summary>
    public static int PointerCount => Input.TouchCount > 0 ? Input.TouchCount : Input.MouseTouch.Phase != PointerPhase.None ? 1 : 0;

    public static Touch PointerAt(int index) => Input.TouchCount > 0 ? Input.GetTouch(index) : Input.MouseTouch;

    /// <summary>
    /// Every press is sorted when it lands, whether or not a unit is controlled or the game stands still: it
    /// is a battlefield press only on the field (not over the interface) while the match runs.
    /// </summary>
    private void NotePresses(Game? game)
    {
        int n = PointerCount;
        for (int i = 0; i < n; i++)
        {
            var t = PointerAt(i);
            if (t.Phase != PointerPhase.Began) continue;
            battlefieldPresses.Remove(t.FingerId);
            if (game != null && Time.Scale != 0f && !WasJustADamnedButton(t)) battlefieldPresses.Add(t.FingerId);
        }
    }

    private void ForgetEndedPresses()
    {
        int n = PointerCount;
        for (int i = 0; i < n; i++)
        {
            var t = PointerAt(i);
            if (t.Phase == PointerPhase.Ended || t.Phase == PointerPhase.Canceled) battlefieldPresses.Remove(t.FingerId);
        }
    }

    /// <summary>Whether the pointer's press landed on the battlefield.</summary>
    public bool IsBattlefieldPress(int fingerId) => battlefieldPresses.Contains(fingerId);

    /// <summary>Whether the event system has the touch's pointer over an interface object (the battlefield's scroll view does not count).</summary>
    public static bool WasJustADamnedButton(Touch touch) =>
        EventSystem.Current is { } events && events.IsOverInterface(touch.Position);

    /// <summary>
    /// Without a controlled unit: the panels hide, battlefield touches are told from interface ones and swipes
    /// from taps, and a tap released on the field selects the unit under it.
    /// </summary>
    private void HandleTouches()
    {
        Hud.instance?.HideUnitControls();
        int n = PointerCount;
        var camera = Camera.Main;
        for (int i = 0; i < n; i++)
        {
            var t = PointerAt(i);
            if (!isCameraMovementEnabled || !IsBattlefieldPress(t.FingerId))
            {
                isNonUiTouch = false;
                continue;
            }
            if (t.Phase != PointerPhase.Ended) isNonUiTouch = true;
            if (Time.Delta == 0f || camera == null) continue;
            float worldMove = camera.ScreenToWorldPoint(t.DeltaPosition).X - camera.ScreenToWorldPoint(Vector2.Zero).X;
            if (t.Phase == PointerPhase.Moved && t.DeltaTime != 0f && MathF.Abs(worldMove / t.DeltaTime) > SWIPE_SPEED)
                isScreenMoveSwipe = true;
        }

        if (isNonUiTouch && !isScreenMoveSwipe && n > 0 && PointerAt(0).Phase == PointerPhase.Ended)
        {
            UnitSelected = null;
            CheckForTouchOnUnit();
        }

        for (int i = 0; i < n; i++)
        {
            var phase = PointerAt(i).Phase;
            if (phase == PointerPhase.Began || phase == PointerPhase.Ended) isScreenMoveSwipe = false;
        }
    }

    /// <summary>
    /// Takes under control the player's unit nearest the tap just released on the battlefield, strictly within
    /// 2 world units (x and y) and never the statue; of two at the same distance the earlier in the team's list
    /// wins. Nothing happens while selection is off or a unit is controlled.
    /// </summary>
    public void CheckForTouchOnUnit()
    {
        if (!isUnitSelectionEnabled || unitSelected != null || PointerCount == 0) return;
        var tap = PointerAt(0);
        if (tap.Phase != PointerPhase.Ended || !IsBattlefieldPress(tap.FingerId)) return;
        var camera = Camera.Main;
        var team = Game.instance?.friendlyTeam;
        if (camera == null || team == null) return;
        var at = camera.ScreenToWorldPoint(tap.Position);

        Unit? best = null;
        float bestDistance = SELECT_DISTANCE;
        var units = team.units;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.type == Unit.Type.STATUE || unit is Statue || !unit.Exists) continue;
            var p = unit.Transform.Position;
            float distance = Vector2.Distance(new Vector2(p.X, p.Y), at);
            if (distance < bestDistance)
            {
                best = unit;
                bestDistance = distance;
            }
        }
        if (best == null) return;
        UnitSelected = best;
        best.SelectedUnit();
    }

    /// <summary>
    /// The release handler of the background scroll view. While a unit is controlled, a second release less
    /// than 0.6 s of game time after the last one passes control to the unit under it, or ends control when
    /// none is near. A release that looses the controlled archer's arrow is a shot, and no tap.
    /// </summary>
    public void PointerUpOnScrollView(PointerEventData eventData)
    {
        if (unitSelected == null) return;
        if (Hud.instance?.archerControls is { ReleaseShoots: true }) return;
        float now = Time.GameTime;
        if (now - lastTapTime < DOUBLE_TAP_TIME)
        {
            UnitSelected = null;
            CheckForTouchOnUnit();
        }
        lastTapTime = now;
    }

    // ---- the marker stars ----

    /// <summary>
    /// Hides a team's star (parked at (0, 10, 0)) while the team controls no unit; otherwise shows it sorted
    /// by the unit's height and eases it halfway each frame to its place over the unit's health bar (or over
    /// the unit without one), at the unit's depth.
    /// </summary>
    public void UpdateStar(SceneObject? star, Team team) => UpdateStar(star, team, ref starRenderer);

    private static void UpdateStar(SceneObject? star, Team team, ref Renderer? renderer)
    {
        if (star == null || !star.Exists) return;
        var unit = team.UnitSelected;
        if (unit == null || !unit.Exists)
        {
            if (star.ActiveSelf) star.SetActive(false);
            star.Transform.Position = StarParking;
            return;
        }
        if (!star.ActiveSelf) star.SetActive(true);
        if (renderer == null || renderer.SceneObject != star) renderer = star.GetComponentInChildren<Renderer>(true);
        var p = unit.Transform.Position;
        if (renderer != null) renderer.SortingOrder = Game.layerOrder(p.Y);
        var bar = unit.healthBar;
        Vector3 target = bar != null && bar.Exists
            ? new Vector3(bar.Transform.Position.X, bar.Transform.Position.Y + STAR_ABOVE_HEALTH_BAR, p.Y)
            : new Vector3(p.X, p.Y + STAR_ABOVE_UNIT, p.Y);
        star.Transform.Position = Mathx.Lerp(star.Transform.Position, target, STAR_EASE);
    }

    // ---- each physics step ----

    /// <summary>
    /// A dead controlled unit is let go; the selected-unit bar shows exactly while a unit is controlled, with
    /// the panel of its type. With none controlled, the developer keys are read.
    /// </summary>
    protected override void OnStep()
    {
        if (unitSelected != null && (!unitSelected.Exists || unitSelected.IsDead())) UnitSelected = null;
        var hud = Hud.instance;
        var bar = hud?.selectedUnit;
        bool controlled = unitSelected != null;
        if (bar != null && bar.ActiveSelf != controlled) bar.SetActive(controlled);
        if (unitSelected != null) hud?.ActivateUnitControls(unitSelected.type);
        else DebugControls();
    }

    // ---- the camera ----

    /// <summary>After every frame update the camera follows the controlled unit, unless the game stands still.</summary>
    protected override void OnLateFrame() => UpdateCamera();

    /// <summary>
    /// Eases the camera towards the controlled unit (the arrow the archer's panel follows, when there is one;
    /// 2.2 ahead of an archer facing the enemy): a tenth of the way, then the match driver's 0.6 of that, so it
    /// covers 6 % of its distance a frame within the level's range.
    /// </summary>
    public void UpdateCamera()
    {
        var unit = unitSelected;
        var game = Game.instance;
        var camera = Camera.Main;
        if (Time.Scale == 0f || unit == null || game == null || camera == null) return;
        float x;
        var arrow = Hud.instance?.archerControls?.ArrowToFollow();
        if (arrow != null) x = arrow.Transform.Position.X;
        else
        {
            x = unit.Transform.Position.X;
            if (unit.type == Unit.Type.ARCHER && game.friendlyTeam != null && unit.directionFacing == game.friendlyTeam.direction) x += ARCHER_LEAD;
        }
        float p = Mathx.Lerp(camera.Transform.Position.X, x, CAMERA_EASE);
        game.SetCameraPosition(p, CAMERA_SET_EASE);
    }

    // ---- developer keys ----

    private static readonly Key[] DebugKeys =
    {
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.G, Key.U, Key.I, Key.O, Key.K, Key.L, Key.N,
    };

    private static readonly Unit.Type[] DebugBuilds =
    {
        Unit.Type.ZURAROZUVU, Unit.Type.ARCHER, Unit.Type.ZEZOROVU, Unit.Type.REVIVURI, Unit.Type.GIANT, Unit.Type.ZOMBIE_KAI_GIANT,
    };

    public const int DEBUG_GOLD = 500;

    /// <summary>
    /// Developer keys, each physics step while no unit is controlled and only with the developer switch on.
    /// After a key acted nothing acts until no key at all is held. 1–6 make the opponent build a unit at once,
    /// G gives the player 500 gold, U/I/O set the opponent's stance (without re-forming), K and L kill a side's
    /// army and empty its build queue, N wins the match.
    /// </summary>
    public void DebugControls()
    {
        if (!DeveloperSwitch.IsOn) return;
        if (debugKeyDown)
        {
            if (!Input.AnyKey) debugKeyDown = false;
            return;
        }
        var game = Game.instance;
        if (game == null || game.friendlyTeam == null || game.enemyTeam == null) return;
        for (int i = 0; i < DebugKeys.Length; i++)
        {
            if (!Input.GetKey(DebugKeys[i])) continue;
            DebugKey(game, DebugKeys[i]);
            debugKeyDown = true;
        }
    }

    private void DebugKey(Game game, Key key)
    {
        var enemy = game.enemyTeam;
        switch (key)
        {
            case >= Key.Digit1 and <= Key.Digit6:
            {
                var type = DebugBuilds[key - Key.Digit1];
                if (Unit.GetUnitData(type) == null) Log.Warning($"Developer key: there is no {type} to build.");
                else enemy.BuildUnit(type, true, false);
                break;
            }
            case Key.G: game.friendlyTeam.gold += DEBUG_GOLD; break;
            case Key.U: enemy.stance = Team.Stance.ATTACK; break;
            case Key.I: enemy.stance = Team.Stance.DEFEND; break;
            case Key.O: enemy.stance = Team.Stance.GARRISON; break;
            case Key.K: KillArmy(game.friendlyTeam); break;
            case Key.L: KillArmy(enemy); break;
            case Key.N: game.Win(); break;
        }
    }

    /// <summary>Kills every unit of a side but its statue and empties its build queue.</summary>
    private void KillArmy(Team team)
    {
        doomed.Clear();
        for (int i = 0; i < team.units.Count; i++)
            if (team.units[i].type != Unit.Type.STATUE && team.units[i] is not Statue) doomed.Add(team.units[i]);
        for (int i = 0; i < doomed.Count; i++) doomed[i].Kill(false, 1, false);
        doomed.Clear();
        team.buildQueue.Clear();
        var types = team.numberOfUnitsInBuildQueues;
        foreach (var type in DebugAllTypes) types[type] = 0;
    }

    private static readonly Unit.Type[] DebugAllTypes = Enum.GetValues<Unit.Type>();
}
