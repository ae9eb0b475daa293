/*
 * Checks how the match reacts when a unit is taken under direct control and how the developer keys
 * act. The camera and star tests use a ControlBench with hand-placed units, while the others load
 * a match through HudMatch. Both advance through the Host, so a test sets state or input, steps
 * some frames and only then asserts, because the reactions happen during those frames. Selection
 * is written through the property UnitSelected and read back on the interface through
 * unitSelected. The interface, level, camera and time scale are reached as statics, so each test
 * disposes its bench or match with using before another is built.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

/// <summary>The camera and the marker stars on the bench.</summary>
public sealed class CameraAndStarTests
{
    /// <summary>
    /// The expected step is 6% of the distance left before that frame, so the steps shrink as the
    /// camera closes in. From x = 0 with target 10 it would move 0.6 in the first frame and 0.06 *
    /// 9.4 = 0.564 in the next. The rows keep the unit at x = 10 and vary only type and facing, so
    /// a different target comes from those two alone.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.ZURAROZUVU, 1f, 10f)]
    [InlineData(Unit.Type.ARCHER, 1f, 12.2f)]   // an archer facing the enemy: the camera looks 2.2 ahead
    [InlineData(Unit.Type.ARCHER, -1f, 10f)]    // facing home: centred on it
    public void The_camera_covers_six_hundredths_of_its_distance_a_frame(Unit.Type type, float facing, float target)
    {
        // The range is wide so that the camera's limit does not cut the steps short: with 100 the
        // targets 10 and 12.2 lie well inside it.
        using var c = new ControlBench(cameraRange: 100f);
        var unit = c.Unit(new Vector2(10f, Game.MiddleY), type);
        unit.directionFacing = facing;
        c.Ui.UnitSelected = unit;

        float x = c.Camera.Transform.Position.X;
        for (int frame = 0; frame < 5; frame++)
        {
            c.Host.Step(1);
            float now = c.Camera.Transform.Position.X;
            Assert.Equal(0.06f * (target - x), now - x, 3);
            // The next expected step starts from the position just reached, so an error in one
            // frame is not carried into the following one.
            x = now;
        }
    }

    [Fact]
    public void The_camera_stands_still_while_the_game_is_paused_and_within_the_level_range()
    {
        // With a range of 10 the camera may go no further than half of it, x = 5, though the unit
        // stands at 40. That limit is what the last assertion expects.
        using var c = new ControlBench(cameraRange: 10f);
        c.Ui.UnitSelected = c.Unit(new Vector2(40f, Game.MiddleY));
        c.Host.Step(3);
        float x = c.Camera.Transform.Position.X;
        Time.Scale = 0f;
        c.Host.Step(10);
        // Frames still run here with the time scale at 0, and the comparison has no tolerance, so
        // even a tiny drift during the pause fails.
        Assert.Equal(x, c.Camera.Transform.Position.X);

        Time.Scale = 1f;
        c.Host.RunFor(5f);
        Assert.Equal(5f, c.Camera.Transform.Position.X, 3);
    }

    [Fact]
    public void The_star_eases_halfway_each_frame_to_its_place_over_the_health_bar_at_the_units_depth()
    {
        using var c = new ControlBench();
        var unit = c.Unit(new Vector2(3f, -3.5f));
        // The bar is a child of the unit, so its local offset adds to the unit's position: (3,
        // -3.5) plus (0.2, 1.6) puts it at (3.2, -1.9).
        var bar = new SceneObject("HealthBar", unit.SceneObject).AddComponent<HealthBar>();
        bar.Transform.LocalPosition = new Vector3(0.2f, 1.6f, 0f);
        unit.healthBar = bar;
        var star = c.Game.star!;
        Assert.False(star.ActiveSelf);
        Assert.Equal(UserInterface.StarParking, star.Transform.Position);

        c.Ui.UnitSelected = unit;
        c.Host.Step(1);

        // The star sits 0.5 above the bar, at y = -1.4. Its z is the unit's y, -3.5, which is the
        // same value the sorting order is computed from.
        var target = new Vector3(3.2f, -3.5f + 1.6f + 0.5f, -3.5f);
        Assert.True(star.ActiveSelf);
        AssertNear(Vector3.Lerp(UserInterface.StarParking, target, 0.5f), star.Transform.Position);
        Assert.Equal(Game.layerOrder(-3.5f), star.GetComponent<ShapeRenderer>()!.SortingOrder);
        // Each frame halves the remaining distance, so after these 30 frames about a billionth of
        // it is left, far below the tolerance of AssertNear.
        c.Host.Step(30);
        AssertNear(target, star.Transform.Position);

        // Without a health bar it hovers 1.9 over the unit.
        unit.healthBar = null;
        c.Host.Step(30);
        AssertNear(new Vector3(3f, -3.5f + 1.9f, -3.5f), star.Transform.Position);

        c.Ui.DeselectUnit();
        // Deselecting does not ease: a single frame is enough to hide the star and put it exactly
        // back at its parking place.
        c.Host.Step(1);
        Assert.False(star.ActiveSelf);
        Assert.Equal(UserInterface.StarParking, star.Transform.Position);
    }

    [Fact]
    public void The_opponents_star_follows_the_unit_its_persona_controls()
    {
        using var c = new ControlBench();
        var enemy = c.Unit(new Vector2(6f, -4f), team: c.Enemy);
        // The selection is set on the opposing team and not on the interface, so only the
        // opponent's star may react and the player's must stay hidden.
        c.Enemy.UnitSelected = enemy;
        c.Host.Step(30);
        var star = c.Game.enemyStar!;
        Assert.True(star.ActiveSelf);
        AssertNear(new Vector3(6f, -4f + 1.9f, -4f), star.Transform.Position);
        Assert.False(c.Game.star!.ActiveSelf);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares by distance because easing only approaches its target; demanding exact equality
        // would fail on the remainder and on float rounding.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }
}

/// <summary>Direct control in the real match scene on level 1.</summary>
public sealed class DirectControlMatchTests
{
    private static Unit FriendlyZurarozuvu(HudMatch m)
    {
        // A unit of this type must exist before Find runs, since the result is used as non-null.
        // Find returns the first match in the team's list.
        m.Host.RunUntil(() => m.Player.units.Exists(u => u.type == Unit.Type.ZURAROZUVU), 600);
        return m.Player.units.Find(u => u.type == Unit.Type.ZURAROZUVU)!;
    }

    [Fact]
    public void Control_shows_the_bar_and_the_units_panel_and_the_release_button_ends_it()
    {
        using var m = new HudMatch();
        var unit = FriendlyZurarozuvu(m);
        Assert.False(m.Hud.selectedUnit!.ActiveSelf);

        UserInterface.instance!.UnitSelected = unit;
        m.Host.Step(2);
        Assert.True(m.Hud.selectedUnit.ActiveSelf);
        Assert.Same(m.Hud.zurarozuvuControls, m.Hud.currentControls);
        Assert.True(m.Hud.zurarozuvuControls!.SceneObject.ActiveInHierarchy);
        Assert.True(m.Game.star!.ActiveSelf);

        m.ClickWithMouse(m.Hud.deselectButton!);
        m.Host.Step(2);
        // The release has to clear both the interface's selection and the player team's own, as
        // well as the bar, the panel and the star.
        Assert.Null(UserInterface.instance.unitSelected);
        Assert.Null(m.Player.UnitSelected);
        Assert.False(m.Hud.selectedUnit.ActiveSelf);
        Assert.Null(m.Hud.currentControls);
        Assert.False(m.Hud.zurarozuvuControls.SceneObject.ActiveSelf);
        Assert.False(m.Game.star.ActiveSelf);
    }

    [Theory]
    [InlineData("death")]
    [InlineData("won")]
    [InlineData("lost")]
    public void Death_or_a_decided_match_ends_control(string how)
    {
        using var m = new HudMatch();
        var unit = FriendlyZurarozuvu(m);
        var ui = UserInterface.instance!;
        ui.UnitSelected = unit;
        m.Host.Step(2);
        Assert.Same(unit, ui.unitSelected);

        switch (how)
        {
            case "death": unit.Kill(false, 1, false); break;
            case "won": m.Game.Win(); break;
            default: m.Game.Lose(); break;
        }
        m.Host.Step(2);

        Assert.Null(ui.unitSelected);
        Assert.False(m.Hud.selectedUnit!.ActiveSelf);
        // Only the decided matches go on to try a new selection; after "death" the unit is gone,
        // so a refusal there would say nothing about the match being over.
        if (how != "death")
        {
            // A decided match takes no new unit under control.
            ui.UnitSelected = unit;
            m.Host.Step(1);
            Assert.Null(ui.unitSelected);
        }
    }

    [Fact]
    public void The_interface_size_scales_the_control_canvas_at_once_and_survives_a_restart()
    {
        // One store serves both matches, which is how the choice outlives the first. The first
        // using block must end before the second match is built and reads the store.
        var store = new MemorySettingsStore();
        float smallRing;
        using (var m = new HudMatch(settings: store))
        {
            var ui = UserInterface.instance!;
            var scaler = ui.controlCanvas!.GetComponent<CanvasScaler>()!;
            Assert.Equal(20f, scaler.referenceResolution.X);
            ui.UnitSelected = FriendlyZurarozuvu(m);
            m.Host.Step(2);
            var ring = m.Hud.zurarozuvuControls!.joystick!.joystickBacking!.GetComponent<RectTransform>()!;
            // The width has to be read before the switch is flipped, as the ring is measured again
            // afterwards through the same transform.
            smallRing = ring.ScreenRect.Width;

            // The pause screen's switch.
            m.Hud.pauseMenu!.SetActive(true);
            m.Hud.pauseMenu.GetComponent<PauseMenu>()!.toggleUI!.IsOn = false;
            m.Hud.pauseMenu.SetActive(false);
            m.Host.Step(1);
            Assert.Equal(15f, scaler.referenceResolution.X);
            // A reference width of 15 in place of 20 enlarges everything on the canvas by 20 / 15
            // = 4 / 3, so a ring 150 wide would become 200. Turning the toggle off therefore gives
            // the larger controls.
            Assert.Equal(smallRing * 4f / 3f, ring.ScreenRect.Width, 1);
        }
        using (var again = new HudMatch(settings: store))
        {
            Assert.Equal(15f, UserInterface.instance!.controlCanvas!.GetComponent<CanvasScaler>()!.referenceResolution.X);
            Assert.False(UserInterface.GetUISize());
        }
    }

    [Fact]
    public void A_mouse_drag_on_the_joystick_walks_the_unit_and_a_fast_drag_on_the_field_then_scrolls()
    {
        using var m = new HudMatch();
        var unit = FriendlyZurarozuvu(m);
        m.Host.RunFor(3f);
        var ui = UserInterface.instance!;
        ui.UnitSelected = unit;
        m.Host.Step(2);
        var stick = m.Hud.zurarozuvuControls!.joystick!;
        // The resting position is taken before the drag, and each mouse position is an offset from
        // it; reading it inside the loop would follow a stick that may itself be moving.
        var rest = stick.joystick!.GetComponent<RectTransform>()!.ScreenPosition;
        var input = m.Host.Input;

        input.MoveMouse(rest);
        // Moving, pressing and dragging each get their own frame, so the press is seen with the
        // pointer already on the stick.
        m.Host.Step(1);
        input.SetButton(MouseButton.Left, true);
        m.Host.Step(1);
        for (int i = 1; i <= 8; i++)
        {
            input.MoveMouse(rest + new Vector2(12f * i, 0f));
            m.Host.Step(1);
        }
        // Measured after the stick is pulled 8 * 12 = 96 to the right and with the button still
        // down, so the distance walked comes from holding the stick, not from the pull.
        float x0 = unit.Transform.Position.X;
        m.Host.RunFor(1f);
        Assert.True(stick.isJoystickDown);
        Assert.True(unit.Transform.Position.X > x0 + 0.5f, $"the unit went from {x0} to {unit.Transform.Position.X}");
        input.SetButton(MouseButton.Left, false);
        m.Host.Step(1);

        // Control must be released first: the null selection at the end then shows that the field
        // drag took no unit.
        m.ClickWithMouse(m.Hud.deselectButton!);
        m.Host.Step(1);
        Assert.Null(ui.unitSelected);

        // A fast drag over the field moves the camera and takes no unit, even one under the release.
        float camera0 = Camera.Main!.Transform.Position.X;
        var start = new Vector2(900f, 300f);
        input.MoveMouse(start);
        m.Host.Step(1);
        input.SetButton(MouseButton.Left, true);
        m.Host.Step(1);
        // Twenty moves of 20 carry the pointer from x = 900 to 500. The camera goes the opposite
        // way, to the right, as if the field were pulled along.
        for (int i = 1; i <= 20; i++)
        {
            input.MoveMouse(start - new Vector2(20f * i, 0f));
            m.Host.Step(1);
        }
        input.SetButton(MouseButton.Left, false);
        m.Host.Step(2);
        Assert.True(Camera.Main.Transform.Position.X > camera0 + 1f, $"the camera went from {camera0} to {Camera.Main.Transform.Position.X}");
        Assert.Null(ui.unitSelected);
    }
}

/// <summary>The developer keys of a match act only with the developer switch on.</summary>
public sealed class DeveloperKeyTests
{
    /// <summary>
    /// Keeps the key down for several frames and then up for three, so that the next call counts as
    /// a new press. With the default it takes nine frames in all.
    /// </summary>
    private static void Hold(HudMatch m, Key key, int frames = 6)
    {
        m.Host.Input.SetKey(key, true);
        m.Host.Step(frames);
        m.Host.Input.SetKey(key, false);
        m.Host.Step(3);
    }

    [Theory]
    [InlineData("off", 0)]
    [InlineData("setting", 500)]
    [InlineData("--dev", 500)]
    public void G_gives_gold_once_per_press_only_with_the_switch(string how, int gain)
    {
        // The setting has to be written in beforeLoad, ahead of the match. Each row turns on at
        // most one of the two routes, so "setting" and "--dev" are shown to work independently.
        using var m = new HudMatch(beforeLoad: () =>
        {
            if (how == "setting") Settings.SetInt(DeveloperSwitch.SETTING_KEY, 1);
        }, arguments: how == "--dev" ? new[] { DeveloperSwitch.ARGUMENT } : null);
        int gold = m.Player.gold;
        Hold(m, Key.G);
        // The key is down for six frames yet gold rises by 500, not 3000. The exact comparison
        // also needs gold from elsewhere to stay out of these few frames.
        Assert.Equal(gold + gain, m.Player.gold);
        Hold(m, Key.G);
        Assert.Equal(gold + 2 * gain, m.Player.gold);
    }

    [Fact]
    public void The_keys_build_for_the_opponent_set_its_stance_kill_armies_and_win()
    {
        using var m = new HudMatch(beforeLoad: () => Settings.SetInt(DeveloperSwitch.SETTING_KEY, 1));
        var enemy = m.Game.enemyTeam;
        // The statue is itself in the units list, so a count above one means the side has at least
        // one other unit for the later kill keys to remove.
        m.Host.RunUntil(() => enemy.units.Count > 1 && m.Player.units.Count > 1, 600);

        // The opponent's computer player is off: it builds and switches stance by itself otherwise.
        Level.instance!.enemyAi = null;
        enemy.gold = 0;
        enemy.buildQueue.Clear();
        // The queue and the per-type counters are separate state, so both are emptied; otherwise a
        // unit ordered earlier could appear and be mistaken for the key's work.
        foreach (var type in Enum.GetValues<Unit.Type>()) enemy.numberOfUnitsInBuildQueues[type] = 0;
        int swords = enemy.NumberOfUnitsOfType(Unit.Type.ZURAROZUVU);
        int population = enemy.population;
        Hold(m, Key.Digit1);
        Assert.Equal(swords + 1, enemy.NumberOfUnitsOfType(Unit.Type.ZURAROZUVU));
        Assert.True(enemy.population > population);

        // The stances are asked for in an order where each differs from the one before, so a key
        // that did nothing would leave the previous value and fail.
        Hold(m, Key.U);
        Assert.Equal(Team.Stance.ATTACK, enemy.stance);
        Hold(m, Key.O);
        Assert.Equal(Team.Stance.GARRISON, enemy.stance);
        Hold(m, Key.I);
        Assert.Equal(Team.Stance.DEFEND, enemy.stance);

        m.Player.gold = 10000;
        // Gives K a queued miner to clear, with ample gold set first to pay for it. The key must
        // empty the queue and the type's counter too, and spare only the statue.
        m.Player.QueueUnit(Unit.Type.MINER);
        Hold(m, Key.K);
        Assert.All(m.Player.units, u => Assert.Equal(Unit.Type.STATUE, u.type));
        Assert.Empty(m.Player.buildQueue);
        Assert.Equal(0, m.Queued(Unit.Type.MINER));

        Hold(m, Key.L);
        Assert.All(enemy.units, u => Assert.Equal(Unit.Type.STATUE, u.type));

        // Comes last because it decides the match, and the earlier keys need one still being
        // played.
        Hold(m, Key.N);
        Assert.Same(m.Player, m.Game.winningTeam);
    }

    [Fact]
    public void Without_the_switch_no_developer_key_acts()
    {
        using var m = new HudMatch();
        var enemy = m.Game.enemyTeam;
        m.Host.RunUntil(() => m.Player.units.Count > 1, 600);
        // The counts are compared exactly after four holds of 2 + 3 frames, so the test relies on
        // neither side gaining or losing a unit in those 20 frames.
        int friendly = m.Player.units.Count, enemies = enemy.units.Count;
        foreach (var key in new[] { Key.Digit1, Key.K, Key.L, Key.N }) Hold(m, key, 2);
        Assert.Equal(friendly, m.Player.units.Count);
        Assert.Equal(enemies, enemy.units.Count);
        Assert.Null(m.Game.winningTeam);
    }
}
