using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Interface;

/// <summary>
/// The archer's panel in the real match scene on the practice range ("Levels/Range", two of the player's archers
/// and nobody else), one archer under control: the mouse on the desktop, the slingshot on a touch screen, the keys,
/// the arrow-camera button and the follow of the arrow.
/// </summary>
public sealed class ArcherControlsTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly Archer archer;

    public ArcherControlsTests()
    {
        EndingTestHost.Forget();
        Screen.Set(1000, 600, 96f);
        host = new HeadlessHost(new HostOptions { Seed = 5 });
        GameBoot.Register(host.Engine);
        CampaignData.SetSaveSlot(0);
        Game.levelToLoad = "Range";
        host.LoadScene("Game");
        host.Step(2);
        Hud.startOfGameScroll!.Close();
        host.Step();
        Assert.True(host.RunUntil(() => Player.units.Exists(u => u is Archer), 600));
        archer = (Archer)Player.units.Find(u => u is Archer)!;
        // It comes to stand in the defence line.
        host.RunFor(6f);
        UserInterface.instance!.UnitSelected = archer;
        // The camera comes to the archer.
        host.RunFor(3f);
        Assert.True(Panel.IsActiveAndEnabled, "the archer's panel is not shown");
        var seen = ScreenOf(archer.Transform.Position.XY());
        Assert.InRange(seen.X, 0f, Screen.Width * 0.5f);
    }

    public void Dispose()
    {
        Device.IsMobile = false;
        Screen.Set(1280, 720, 96f);
        host.Dispose();
        EndingTestHost.Forget();
    }

    private static Hud Hud => Hud.instance!;
    private static Team Player => Game.instance!.friendlyTeam;
    private static ArcherControls Panel => Hud.archerControls!;
    private ScriptedInput In => host.Input;
    private static Camera Camera => Camera.Main!;

    /// <summary>A screen point (pixels, from the bottom left) of a world point.</summary>
    private static Vector2 ScreenOf(Vector2 world) => Camera.WorldToScreenPoint(world);

    /// <summary>The screen point at an offset (world units) from the archer's hand height.</summary>
    private Vector2 FromArcher(float dx, float dy)
    {
        var p = archer.Transform.Position;
        return ScreenOf(new Vector2(p.X + dx, p.Y + 1.1f + dy));
    }

    private List<Arrow> Arrows()
    {
        var list = new List<Arrow>();
        foreach (var obj in AssetCache.effects[Archer.ARROW_EFFECT].pool)
            if (obj.ActiveInHierarchy && obj.GetComponent<Arrow>() is { } arrow && arrow.team == Player) list.Add(arrow);
        return list;
    }

    // ---- the mouse ----

    /// <summary>Frames with the pointer kept on a point near the archer (the camera follows the archer, so the point moves on the screen).</summary>
    private void PointAt(float dx, float dy, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            In.MoveMouse(FromArcher(dx, dy));
            host.Step();
        }
    }

    [Fact]
    public void Held_the_mouse_draws_and_aims_at_the_pointer_and_let_go_it_shoots_and_the_camera_rides_the_arrow_on_its_button()
    {
        In.MoveMouse(FromArcher(4f, 4f));
        In.SetButton(MouseButton.Left, true);
        PointAt(4f, 4f, 40);
        Assert.True(archer.IsDrawingBowBack());
        Assert.True(archer.drawPower > 0.9f, "drawn to " + archer.drawPower);
        Assert.Equal(1f, archer.directionFacing);
        Assert.InRange(archer.targetAim, 30f, 60f);

        // The pointer behind the archer turns it; the aim is mirrored for its new facing.
        PointAt(-4f, 4f, 2);
        Assert.Equal(-1f, archer.directionFacing);
        Assert.InRange(archer.targetAim, 30f, 60f);
        PointAt(4f, 4f, 30);

        In.SetButton(MouseButton.Left, false);
        host.Step(3);
        Assert.True(archer.hasReleased);
        var arrow = Assert.Single(Arrows());
        Assert.Same(arrow.SceneObject, Panel.arrow);
        Assert.True(UserInterface.instance!.unitSelected == archer, "a shot let control go");
        host.Step();
        Assert.True(Panel.arrowCam!.SceneObject.ActiveSelf);

        // The arrow-camera button held: the camera rides the arrow.
        Panel.OnPointerDown();
        Assert.Same(arrow.SceneObject, Panel.ArrowToFollow());
        float before = Camera.Transform.Position.X;
        host.Step(30);
        Assert.True(Camera.Transform.Position.X > before + 0.5f, "the camera stayed with the archer");
        Panel.OnPointerUp();
        Assert.Null(Panel.ArrowToFollow());

        // Without the button the aim comes level again.
        host.Step(2);
        Assert.Equal(0f, archer.targetAim);
    }

    [Fact]
    public void A_press_begun_over_the_interface_neither_draws_nor_shoots()
    {
        var pause = Hud.pauseButton!.GetComponent<RectTransform>()!.ScreenPosition;
        var release = Hud.deselectButton!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var over in new[] { Panel.joystick!.GetComponent<RectTransform>()!.ScreenRect.Center, new Vector2(release.X + release.Width * 0.9f, release.Y + release.Height * 0.2f) })
        {
            In.MoveMouse(over);
            In.SetButton(MouseButton.Left, true);
            host.Step(30);
            Assert.False(archer.IsDrawingBowBack());
            In.SetButton(MouseButton.Left, false);
            host.Step(30);
            Assert.Empty(Arrows());
        }
        Assert.NotEqual(Vector2.Zero, pause);
    }

    [Fact]
    public void Two_shots_released_less_than_six_tenths_of_a_second_apart_keep_control()
    {
        // A skin whose controlled archer shoots faster: two releases can come within the double tap's 0.6 s.
        archer.currentSkin = new Varnak.Skin { name = "Quick", hasUserControlledSpeedAndAttackSpeed = true };
        float firstRelease = 0f;
        // The pointer comes over the field first, as a person's does.
        In.MoveMouse(FromArcher(5f, 1f));
        host.Step();
        for (int shot = 0; shot < 2; shot++)
        {
            // The pointer stays put: a press and a release on the field, as a click.
            In.MoveMouse(FromArcher(5f, 1f));
            In.SetButton(MouseButton.Left, true);
            host.Step(2);
            archer.drawPower = 1f;
            In.SetButton(MouseButton.Left, false);
            host.Step(1);
            Assert.True(archer.hasReleased);
            if (shot == 0) firstRelease = archer.timeReleased;
            // Held again as soon as the quick shot is over.
            host.RunUntil(() => !archer.IsAttacking(false), 60);
        }
        Assert.InRange(archer.timeReleased - firstRelease, 0.1f, UserInterface.DOUBLE_TAP_TIME);
        Assert.Same(archer, UserInterface.instance!.unitSelected);
        host.RunFor(0.3f);
        Assert.Equal(2, Arrows().Count);

        // Two quick clicks on the field, which loose nothing, drop it.
        host.RunFor(1f);
        for (int click = 0; click < 2; click++)
        {
            In.MoveMouse(FromArcher(3f, -0.6f));
            In.SetButton(MouseButton.Left, true);
            host.Step(1);
            In.SetButton(MouseButton.Left, false);
            host.Step(1);
        }
        Assert.Null(UserInterface.instance!.unitSelected);
    }

    [Fact]
    public void The_keys_walk_the_archer_even_with_the_joystick_held_and_the_arrow_camera_button_goes_with_the_arrow()
    {
        float x = archer.Transform.Position.X;
        Panel.joystick!.isJoystickDown = true;
        In.SetKey(Key.D, true);
        host.RunFor(0.5f);
        In.SetKey(Key.D, false);
        Panel.joystick.isJoystickDown = false;
        Assert.True(archer.Transform.Position.X > x + 0.5f, "the keys did not walk the archer");

        archer.DrawBow(1f);
        archer.drawPower = 1f;
        archer.ReleaseAttack();
        Assert.True(host.RunUntil(() => Panel.arrow != null, 60));
        var arrow = Panel.arrow!;
        host.Step();
        Assert.True(Panel.arrowCam!.SceneObject.ActiveSelf);
        Panel.OnPointerDown();
        Assert.True(host.RunUntil(() => !arrow.ActiveInHierarchy, 60 * 8));
        host.Step(2);
        Assert.Null(Panel.arrow);
        Assert.False(Panel.arrowCam.SceneObject.ActiveSelf);
        Assert.False(Panel.arrowMouseDown);
    }

    [Fact]
    public void Drawing_and_aiming_with_the_mouse_allocates_nothing()
    {
        In.MoveMouse(FromArcher(4f, 2f));
        host.Step();
        In.SetButton(MouseButton.Left, true);
        PointAt(4f, 2f, 120);
        // The least of a few windows: a one-off of the runtime on a loaded machine is not the panel's.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            PointAt(3f + window, 3f, 60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0L, least);
        Assert.True(archer.IsDrawingBowBack());
    }

    // ---- the touch screen ----

    private void Touch(Vector2 at) => In.SetFinger(1, at);

    private void Lift() => In.LiftFinger(1);

    // Where a touch begins, as shares of the screen: (x, y, draws).
    [Theory]
    [InlineData(0.30f, 0.5f, false)]
    [InlineData(0.40f, 0.5f, true)]
    [InlineData(0.60f, 0.95f, false)]
    public void A_touch_draws_only_when_it_begins_right_of_the_joystick_and_below_the_top_tenth(float x, float y, bool draws)
    {
        Device.IsMobile = true;
        var start = new Vector2(x * Screen.Width, y * Screen.Height);
        Touch(start);
        host.Step();
        Touch(start + new Vector2(-20f, -20f));
        host.Step(3);
        Assert.Equal(draws, Panel.isABowDraw);
        Assert.Equal(draws, archer.IsDrawingBowBack());
        Lift();
        host.Step(3);
    }

    // A pull from the draw's start on a 1000-pixel-wide screen: (dx, dy pixels, facing after, power, aim).
    [Theory]
    [InlineData(-9f, 0f, 1f, 0.045f, 0f)]      // too short to turn the archer
    [InlineData(-11f, 0f, 1f, 0.055f, 0f)]     // pulled back to the left: faces right, aims level
    [InlineData(11f, 0f, -1f, 0.055f, 0f)]     // pulled to the right: faces left
    [InlineData(-100f, 0f, 1f, 0.5f, 0f)]
    [InlineData(-300f, 0f, 1f, 1f, 0f)]
    [InlineData(0f, -100f, 1f, 0.5f, 90f)]     // straight down while facing right: straight up
    [InlineData(0f, 100f, 1f, 0.5f, -90f)]
    public void The_pull_sets_facing_power_and_aim_like_a_slingshot(float dx, float dy, float facing, float power, float aim)
    {
        Device.IsMobile = true;
        archer.directionFacing = 1f;
        var start = new Vector2(0.8f * Screen.Width, 0.4f * Screen.Height);
        Touch(start);
        host.Step();
        Touch(start + new Vector2(dx, dy));
        host.Step(60);
        Assert.Equal(facing, archer.directionFacing);
        Assert.InRange(archer.drawPower, power - 0.005f, power + 0.005f);
        Assert.Equal(aim * facing, archer.targetAim, 2);
        // The pull line runs between the two points, in front of the field.
        Assert.True(Panel.pullBackLine!.SceneObject.ActiveSelf);
        var line = Panel.pullBackLine;
        Assert.Equal(ArcherControls.PULL_LINE_Z, line.GetPosition(0).Z);
        var pulled = line.GetPosition(1) - line.GetPosition(0);
        var expected = Camera.ScreenToWorldPoint(start + new Vector2(dx, dy)) - Camera.ScreenToWorldPoint(start);
        Assert.True(Vector2.Distance(new Vector2(pulled.X, pulled.Y), expected) < 0.01f, $"the line runs {pulled}, the pull {expected}");
    }

    [Fact]
    public void Lifting_the_finger_shoots_in_the_frame_after_the_touch_was_last_seen_but_not_while_the_camera_rides_an_arrow()
    {
        Device.IsMobile = true;
        var start = new Vector2(0.8f * Screen.Width, 0.4f * Screen.Height);
        Touch(start);
        host.Step();
        Touch(start + new Vector2(-300f, -50f));
        host.Step(40);
        Lift();
        host.Step();     // the touch is seen once more, as ended
        Assert.False(archer.hasReleased);
        host.Step();
        Assert.True(archer.hasReleased);
        Assert.False(Panel.isABowDraw);
        host.RunFor(0.2f);
        var first = Assert.Single(Arrows());

        // With the arrow-camera button held on it, a new touch starts no draw; the camera rides the arrow until it goes.
        host.RunFor(1f);
        Panel.OnPointerDown();
        Touch(start);
        host.Step();
        Touch(start + new Vector2(-300f, 0f));
        host.Step(5);
        Assert.False(Panel.isABowDraw);
        Assert.False(archer.IsDrawingBowBack());
        Lift();
        host.Step(2);
        Assert.Single(Arrows());
        Assert.NotNull(first);
    }
}
