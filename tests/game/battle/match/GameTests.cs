/*
 * Checks the Game class from three sides: geometry, the camera, and pooled effects. The geometry
 * tests mostly feed plain numbers to static functions. The camera tests open a SceneBench, whose
 * view is 16 units wide and whose camera by default travels from x = -22 to 22, and they follow
 * one value both ways: moving the camera sets the scroll view, and moving the scroll view sets the
 * camera. The effect test relies on the same edge rule as the on-screen test and shows that an
 * effect out of view leaves the pool as it was.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Match;

public sealed class GameGeometryTests
{
    /// <summary>
    /// The scale is linear in y: 0.76 at the top edge, 1.14 at the bottom, and halfway between them
    /// 0.76 + 0.38 / 2 = 0.95.
    /// </summary>
    [Theory]
    [InlineData(Game.BATTLEFIELD_TOP, 0.76f)]
    [InlineData(Game.BATTLEFIELD_BOTTOM, 1.14f)]
    [InlineData((Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f, 0.95f)]
    public void The_perspective_scale_runs_from_the_back_edge_to_the_front_edge(float y, float expected) =>
        Assert.Equal(expected, Game.BattlefieldScale(y), 4);

    [Fact]
    public void The_perspective_scale_is_not_clamped_outside_the_band()
    {
        Assert.True(Game.BattlefieldScale(Game.BATTLEFIELD_TOP + 1f) < 0.76f);
        Assert.True(Game.BattlefieldScale(Game.BATTLEFIELD_BOTTOM - 1f) > 1.14f);
        // The slope is 0.38 over a band 2.4923 units high, so one unit above the top edge takes
        // off about 0.1525 and leaves about 0.6075.
        Assert.Equal(0.76f - 0.38f / 2.4923f, Game.BattlefieldScale(Game.BATTLEFIELD_TOP + 1f), 4);
    }

    /// <summary>
    /// The order is y times -100, so a lower marker gets a higher number. The first two values are
    /// exact in binary, which makes their products true halves and not near misses.
    /// </summary>
    [Theory]
    [InlineData(-0.125f, 12)]   // 12.5 goes to the even neighbour
    [InlineData(-0.375f, 38)]   // 37.5 as well
    [InlineData(-3.5f, 350)]
    [InlineData(0.25f, -25)]
    public void The_marker_sorting_order_rounds_halves_to_even(float y, int expected) => Assert.Equal(expected, Game.layerOrder(y));

    [Fact]
    public void Render_layers_follow_the_height_or_a_reference()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(2f, -3f, 7f);
        var reference = new SceneObject("R");
        reference.Transform.Position = new Vector3(0f, -4.5f, 0f);

        // The layer is written to z while x and y stay put. With a reference, z is the reference's
        // y plus the offset, -4.5 - 0.01; with null it is the object's own y plus the offset, -3 +
        // 0.5; the overload without a reference sets z directly.
        Game.SetRenderLayer(a, reference, -0.01f);
        Assert.Equal(new Vector3(2f, -3f, -4.51f), a.Transform.Position);
        Game.SetRenderLayer(a, null, 0.5f);
        Assert.Equal(new Vector3(2f, -3f, -2.5f), a.Transform.Position);
        Game.SetRenderLayer(a, -1f);
        Assert.Equal(new Vector3(2f, -3f, -1f), a.Transform.Position);
    }
}

public sealed class GameCameraTests
{
    /// <summary>
    /// Half the 16-unit view is 8, and the comparison is strict, so an offset of 8 is out and 7.999
    /// is in.
    /// </summary>
    [Theory]
    [InlineData(-8f, false)]
    [InlineData(8f, false)]
    [InlineData(-7.999f, true)]
    [InlineData(7.999f, true)]
    [InlineData(0f, true)]
    [InlineData(20f, false)]
    public void A_point_exactly_at_the_edge_of_the_view_is_not_on_screen(float offset, bool expected)
    {
        using var bench = new SceneBench();
        float cx = bench.Camera.Transform.Position.X;
        Assert.Equal(SceneBench.ScreenWidth, Game.ScreenWidth(), 3);
        // The y of 50 and z of -99 lie far outside the view, which shows that x alone decides.
        Assert.Equal(expected, Game.IsOnScreen(new Vector3(cx + offset, 50f, -99f)));
    }

    /// <summary>
    /// The camera moves from -22 toward the position by the lerp share and is held within -22 to
    /// 22; the scroll value is (x + 22) / 44. For position 22 and lerp 0.25 that gives -22 + 11 =
    /// -11 and a scroll of 0.25. A lerp of 7 still ends at the limit.
    /// </summary>
    [Theory]
    [InlineData(-1000f, 1f, -22f, 0f)]
    [InlineData(1000f, 1f, 22f, 1f)]
    [InlineData(0f, 1f, 0f, 0.5f)]
    [InlineData(22f, 0.25f, -11f, 0.25f)]
    [InlineData(100f, 7f, 22f, 1f)]
    public void The_camera_stays_within_its_range_and_the_scroll_view_follows(float position, float lerp, float expectedX, float expectedScroll)
    {
        using var bench = new SceneBench();
        var game = bench.Game;
        // The match starts with the camera at its leftmost place.
        Assert.Equal(-22f, bench.Camera.Transform.Position.X, 3);
        Assert.Equal(0f, game.backgroundScrollRect!.HorizontalNormalizedPosition, 3);

        game.SetCameraPosition(position, lerp);
        Assert.Equal(expectedX, bench.Camera.Transform.Position.X, 3);
        Assert.Equal(expectedScroll, game.backgroundScrollRect.HorizontalNormalizedPosition, 3);
        Assert.Equal(-1f, bench.Camera.Transform.Position.Y, 4);
    }

    [Fact]
    public void Dragging_the_background_moves_the_camera_unless_a_unit_is_controlled()
    {
        using var bench = new SceneBench();
        var game = bench.Game;
        // Setting the scroll view is enough to move the camera: 0.75 * 44 - 22 = 11.
        game.backgroundScrollRect!.HorizontalNormalizedPosition = 0.75f;
        Assert.Equal(11f, bench.Camera.Transform.Position.X, 2);

        game.ScrollRectMove(new Vector2(0.25f, 0f));
        Assert.Equal(-11f, bench.Camera.Transform.Position.X, 2);

        // With a winner set, the scroll callback is ignored, so the request for the far right
        // leaves the camera at -11.
        game.winningTeam = game.friendlyTeam;
        game.ScrollRectMove(new Vector2(1f, 0f));
        Assert.Equal(-11f, bench.Camera.Transform.Position.X, 2);
    }

    [Fact]
    public void Dragging_the_field_with_the_pointer_scrolls_the_camera_along_it()
    {
        using var bench = SceneBench.Started();
        var mouse = bench.Host.Input;
        float before = bench.Camera.Transform.Position.X;
        // The pointer gets a step at its starting place before the button goes down, so the jump
        // to 900 is not taken as part of the drag.
        mouse.MoveMouse(new Vector2(900f, 300f));
        bench.Host.Step();
        mouse.SetButton(MouseButton.Left, true);
        bench.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            mouse.MoveMouse(new Vector2(900f - 50f * i, 300f));
            bench.Host.Step();
        }
        mouse.SetButton(MouseButton.Left, false);
        bench.Host.Step();
        // 500 pixels of a 1280-pixel screen 16 units wide: about 6 units to the right.
        Assert.InRange(bench.Camera.Transform.Position.X - before, 5f, 8f);
        // 500 pixels are 6.25 units, and 6.25 of the 44-unit range is about 0.14.
        Assert.InRange(bench.Game.backgroundScrollRect!.HorizontalNormalizedPosition, 0.1f, 0.2f);
    }

    [Fact]
    public void A_field_exactly_one_screen_wide_leaves_the_camera_in_its_middle_without_dividing_by_zero()
    {
        var level = SceneBench.MakeLevel(l =>
        {
            l.foregroundTemplate = SceneBench.Layer("NarrowField", SceneBench.ScreenWidth, 5f);
            l.middlegroundTemplate = SceneBench.Layer("NarrowHills", 10f, 20f);
        });
        using var bench = new SceneBench(level);
        var game = bench.Game;
        // The camera's range has no width here, so a scroll value computed as a share of it would
        // divide zero by zero. The expected answers are the fixed values 0 for the scroll and the
        // left end of the area for the middleground.
        Assert.Equal(0f, game.cameraBounds.Size.X);
        Assert.Equal(0f, bench.Camera.Transform.Position.X, 4);

        game.SetCameraPosition(5f, 1f);
        Assert.Equal(0f, bench.Camera.Transform.Position.X, 4);
        Assert.Equal(0f, game.backgroundScrollRect!.HorizontalNormalizedPosition);

        bench.Host.Step(2);
        var middleground = bench.Level.middlegroundObject!.Transform.Position;
        Assert.True(float.IsFinite(middleground.X));
        Assert.Equal(bench.Level.middlegroundMovingArea.XMin, middleground.X, 4);
    }

    [Fact]
    public void The_parallax_slides_the_middleground_across_its_area_as_the_camera_crosses_the_field()
    {
        using var bench = new SceneBench();
        var level = bench.Level;
        var area = level.middlegroundMovingArea;
        Assert.Equal(60f - 44f + 0.1f, area.Width, 3);

        bench.Game.SetCameraPosition(1000f, 1f);
        // The middleground follows on the next step, not inside SetCameraPosition, so a step is
        // needed before each check.
        bench.Host.Step();
        Assert.Equal(area.XMax, level.middlegroundObject!.Transform.Position.X, 3);
        bench.Game.SetCameraPosition(-1000f, 1f);
        bench.Host.Step();
        Assert.Equal(area.XMin, level.middlegroundObject.Transform.Position.X, 3);
    }
}

public sealed class GameEffectTests
{
    /// <summary>
    /// Counts the pooled objects that are active in the scene; an active one is in use.
    /// </summary>
    private static int InUse(string effect)
    {
        int n = 0;
        foreach (var o in AssetCache.effects[effect].pool) if (o.ActiveInHierarchy) n++;
        return n;
    }

    [Fact]
    public void An_effect_off_screen_is_not_spawned_and_takes_nothing_from_the_pool()
    {
        using var bench = new SceneBench();
        // Kept to show that a refused effect does not make the pool grow either.
        int made = AssetCache.effects["Blood"].pool.Count;
        float cx = bench.Camera.Transform.Position.X;

        // Exactly half a view from the camera already counts as off screen, as in IsOnScreen.
        Assert.Null(Game.SpawnEffect("Blood", 5, new Vector3(cx + 8f, -3f, -3f), "Effects"));
        Assert.Null(Game.SpawnEffect("Blood", 5, new Vector3(cx + 100f, -3f, -3f), "Effects"));
        Assert.Equal(0, InUse("Blood"));
        Assert.Equal(made, AssetCache.effects["Blood"].pool.Count);

        var effect = Game.SpawnEffect("Blood", 5, new Vector3(cx + 1f, -3f, -3.2f), "Foreground");
        Assert.NotNull(effect);
        Assert.Equal(new Vector3(cx + 1f, -3f, -3.2f), effect!.Transform.Position);
        Assert.Equal("Foreground", effect.GetComponentInChildren<Renderer>()!.SortingLayerName);
        Assert.Equal(1, InUse("Blood"));
        // The first pooled object is handed out again and no new one is made for the call.
        Assert.Same(AssetCache.effects["Blood"].pool[0], effect);
    }
}
