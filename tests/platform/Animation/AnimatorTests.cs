/*
 * Drives Animator frame by frame on a headless host and reads the outcome from transforms, tints,
 * active flags and parameters. A test usually builds a controller from JSON with Kit.OneLayer,
 * which hangs clips on states by name, and attaches it with Kit.Animate. Transitions are taken and
 * time moves on in host.Step, 1/60 s a frame, whereas Play and enabling write their pose at once.
 * Many clips come from Kit.Ramp, whose x equals the clip's time, so a position can be checked as a
 * number of seconds.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Animators;

public sealed class AnimatorTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Field initialisers run in text order, so the host exists before this object is made. The
    /// object is given no host, yet it is this one's steps that animate it.
    /// </summary>
    private readonly SceneObject obj = new("panel");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The inside of one layer, without braces, because Kit.OneLayer wraps it. The states have no
    /// clips unless a test supplies them, so transitions can be checked without any pose. Leaving
    /// Open needs both conditions: Ready true and Hidden false.
    /// </summary>
    private const string PanelMachine = """
        "defaultState": "Idle",
        "states": [ { "name": "Idle" }, { "name": "Open" }, { "name": "Shown" } ],
        "transitions": [
          { "from": "Idle", "to": "Open", "conditions": [ { "trigger": "Open" } ] },
          { "from": "Open", "to": "Shown", "conditions": [ { "bool": "Ready" }, { "bool": "Hidden", "value": false } ] },
          { "from": "*", "to": "Idle", "conditions": [ { "trigger": "Reset" } ] }
        ]
        """;

    [Fact]
    public void Triggers_move_between_states_and_are_used_up()
    {
        var animator = Kit.Animate(obj, Kit.OneLayer(PanelMachine));
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("Open");
        Assert.True(animator.IsTriggerSet("Open"));
        Assert.True(animator.IsInState("Idle")); // nothing moves before the animation stage
        host.Step();
        Assert.True(animator.IsInState("Open"));
        Assert.False(animator.IsTriggerSet("Open"));

        // From any state, and not into itself again and again.
        animator.SetTrigger("Reset");
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetTrigger("Reset");
        host.Step(3);
        Assert.Equal("Idle", animator.CurrentStateName);
        // A trigger no transition can use waits, set, until one can; ResetTrigger clears it.
        Assert.True(animator.IsTriggerSet("Reset"));
        animator.ResetTrigger("Reset");
        Assert.False(animator.IsTriggerSet("Reset"));
    }

    [Theory]
    [InlineData(false, false, "Open")]
    [InlineData(true, true, "Open")]
    [InlineData(true, false, "Shown")]
    public void Bool_conditions_must_all_hold(bool ready, bool hidden, string expected)
    {
        // The first step reaches Open, the state whose way out depends on the two bools. The first
        // row fails on Ready, the second on Hidden, and the third meets both.
        var animator = Kit.Animate(obj, Kit.OneLayer(PanelMachine));
        animator.SetTrigger("Open");
        host.Step();

        animator.SetBool("Ready", ready);
        animator.SetBool("Hidden", hidden);
        host.Step(2);

        Assert.Equal(expected, animator.CurrentStateName);
        Assert.Equal(ready, animator.GetBool("Ready"));
        Assert.Equal(hidden, animator.GetBool("Hidden"));
    }

    [Fact]
    public void Exit_time_leaves_the_state_once_its_normalised_time_is_reached()
    {
        var controller = Kit.OneLayer("""
            "states": [ { "name": "A" }, { "name": "B" }, { "name": "C" } ],
            "transitions": [
              { "from": "A", "to": "B", "exitTime": 1 },
              { "from": "B", "to": "C", "exitTime": 0.5, "conditions": [ { "trigger": "Go" } ] }
            ]
            """, ("A", Kit.Ramp(0.5f)), ("B", Kit.Ramp(1f, loop: true)));
        var animator = Kit.Animate(obj, controller);

        // 27 frames are 0.45 s of a 0.5 s clip, a normalised time of 0.9, still short of the exit
        // time of 1. Exit times are fractions of the clip, not seconds.
        host.Step(27); // 0.45 s
        Assert.True(animator.IsInState("A"));
        Assert.Equal(0.9f, animator.GetNormalizedTime(), 3);
        host.Step(4); // 0.517 s: past the end
        Assert.True(animator.IsInState("B"));

        // A looping state with a trigger and an exit time leaves when its lap next passes the exit time.
        host.Step(6);
        // The trigger is set about 0.1 s into B's lap of 1 s and has to wait, still set, for the
        // exit time of 0.5. After 18 more frames the lap is near 0.4 and B holds; 9 frames later
        // it would be near 0.55, so C has taken over.
        animator.SetTrigger("Go");
        host.Step(18); // 0.4 s into B
        Assert.True(animator.IsInState("B"));
        host.Step(9); // past 0.5
        Assert.True(animator.IsInState("C"));
    }

    [Fact]
    public void Play_jumps_to_a_state_and_time_and_applies_the_pose_at_once()
    {
        var controller = Kit.OneLayer("""
            "states": [ { "name": "A" }, { "name": "B", "speed": 2 } ]
            """, ("A", Kit.Ramp(1f)), ("B", Kit.Clip("""
                { "length": 2, "curves": [ { "property": "PositionY", "keys": [[0, 0], [2, 10]] } ] }
                """)));
        var animator = Kit.Animate(obj, controller);
        host.Step(10);

        // The time is a fraction of the clip: half of 2 s is 1 s, where the line from 0 to 10
        // stands at 5. No step comes between this call and the checks, so Play itself must have
        // written the pose. The further half second of clip gives 1.5 / 2 = 0.75 and a y of 7.5.
        animator.Play("B", 0, 0.5f);

        Assert.True(animator.IsInState("B"));
        Assert.Equal(0.5f, animator.GetNormalizedTime());
        Assert.Equal(5f, obj.Transform.LocalPosition.Y, 4);
        host.Step(15); // 0.25 s at speed 2: half a second of clip
        Assert.Equal(0.75f, animator.GetNormalizedTime(), 3);
        Assert.Equal(7.5f, obj.Transform.LocalPosition.Y, 3);

        // Layer -1 finds the state in whichever layer has it; unknown states change nothing.
        animator.Play("A", -1, 0.25f);
        Assert.True(animator.IsInState("A"));
        animator.Play("Nowhere");
        Assert.True(animator.IsInState("A"));
    }

    [Fact]
    public void Normalised_time_counts_laps_of_a_looping_state()
    {
        // The loop flag is on the state while the clip's own stays false, and that is enough to
        // make it go round.
        var animator = Kit.Animate(obj, Kit.OneLayer("""
            "states": [ { "name": "Spin", "loop": true } ]
            """, ("Spin", Kit.Ramp(0.5f))));

        host.Step(15);
        Assert.Equal(0.5f, animator.GetNormalizedTime(), 3);
        Assert.Equal(0.25f, obj.Transform.LocalPosition.X, 3);
        // 45 frames in all are 0.75 s, one and a half laps of 0.5 s. The normalised time keeps the
        // whole laps and reads 1.5, while the pose uses the fraction alone and is back at 0.25.
        host.Step(30);
        Assert.Equal(1.5f, animator.GetNormalizedTime(), 3);
        Assert.Equal(0.25f, obj.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData("", "PositionX", "Linear", 0.25f, 1f)]
    [InlineData("", "PositionY", "Linear", 0.5f, 2f)]
    [InlineData("Panel/Icon", "ScaleX", "Linear", 0.25f, 1f)]
    [InlineData("Panel/Icon", "ScaleY", "Stepped", 0.75f, 2f)]
    [InlineData("Panel", "Rotation", "Linear", 1f, 4f)]
    [InlineData("Panel/Icon", "ColorR", "Linear", 0.5f, 2f)]
    [InlineData("Panel/Icon", "ColorG", "Stepped", 0.25f, 0f)]
    [InlineData("Panel/Icon", "ColorB", "Linear", 0.75f, 3f)]
    [InlineData("Panel/Icon", "ColorA", "Linear", 0.25f, 1f)]
    [InlineData("", "Alpha", "Linear", 0.5f, 2f)]
    public void A_clip_sets_the_keyed_property_of_its_target(string path, string property, string interpolation, float at, float expected)
    {
        var panel = new SceneObject("Panel", obj);
        var icon = new SceneObject("Icon", panel);
        var ownTint = obj.AddComponent<TintProbe>();
        var iconTint = icon.AddComponent<TintProbe>();
        // Keys 0 → 0, 1 → 4: linear gives 4t, stepped holds 0 until the end, then 4; keys 0.5 → 2 in between for stepped checks.
        string keys = interpolation == "Stepped" ? "[[0, 0], [0.5, 2], [1, 4]]" : "[[0, 0], [1, 4]]";
        // With a length of 1 s, seconds and normalised time are the same number, so a row's time
        // can be read either way.
        var clip = Kit.Clip($$"""
            { "length": 1, "curves": [ { "path": "{{path}}", "property": "{{property}}", "interpolation": "{{interpolation}}", "keys": {{keys}} } ] }
            """);
        Kit.Animate(obj, Kit.OneLayer("""  "states": [ { "name": "S" } ]  """, ("S", clip)));

        // Rounding guards against a float product just below a whole number, which the conversion
        // to int would cut down by a frame. For the row at 1 this runs 60 frames to the end of a
        // clip that does not loop, where the last key's value holds.
        host.Step((int)MathF.Round(at * 60f));

        // An empty path means the animator's own object; other paths lead down from it by child
        // names.
        var target = path.Length == 0 ? obj : obj.FindByPath(path)!;
        // The Rotation row targets Panel, which has no tint of its own, so the icon's is read
        // there and must keep its alpha of 1.
        var tint = target == obj ? ownTint : iconTint;
        // ColorA and Alpha share the last arm: both end up in the alpha of the target's tint.
        float actual = property switch
        {
            "PositionX" => target.Transform.LocalPosition.X,
            "PositionY" => target.Transform.LocalPosition.Y,
            "ScaleX" => target.Transform.LocalScale.X,
            "ScaleY" => target.Transform.LocalScale.Y,
            "Rotation" => target.Transform.LocalRotation,
            "ColorR" => tint.Color.R,
            "ColorG" => tint.Color.G,
            "ColorB" => tint.Color.B,
            _ => tint.Color.A,
        };
        Assert.Equal(expected, actual, 3);
        // Nothing else was touched.
        if (property != "ColorA" && property != "Alpha") Assert.Equal(1f, tint.Color.A);
        if (!property.StartsWith("Scale")) Assert.Equal(Vector3.One, target.Transform.LocalScale);
    }

    [Fact]
    public void A_clip_switches_objects_on_and_off_at_its_keys()
    {
        var cards = new SceneObject("Cards", obj);
        var first = new SceneObject("First", cards);
        var second = new SceneObject("Second", cards);
        // Second starts switched off, so its curve must find an object that is inactive when the
        // clip is bound. First starts switched on, so the key at time 0 has something to change.
        second.SetActive(false);
        var clip = Kit.Clip("""
            { "length": 1, "curves": [
                { "path": "Cards/First", "property": "Active", "keys": [[0, 0], [0.5, 1]] },
                { "path": "Cards/Second", "property": "Active", "keys": [[0, 0], [0.75, 1]] } ] }
            """);
        Kit.Animate(obj, Kit.OneLayer("""  "states": [ { "name": "S" } ]  """, ("S", clip)));

        Assert.False(first.ActiveSelf); // the pose at time 0 is applied on enable
        // 33 frames are 0.55 s, past First's key at 0.5 but not Second's at 0.75; the next 15
        // bring it to 0.8 s.
        host.Step(33);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        host.Step(15);
        Assert.True(second.ActiveInHierarchy);
    }

    [Fact]
    public void A_blend_mixes_the_two_states_over_its_duration_and_later_layers_override()
    {
        var controller = Kit.Controller("""
            { "layers": [
                { "states": [ { "name": "Left" }, { "name": "Right" } ],
                  "transitions": [ { "from": "Left", "to": "Right", "duration": 0.5, "conditions": [ { "trigger": "Go" } ] } ] },
                { "states": [ { "name": "Tall" } ] } ] }
            """);
        // Kit.OneLayer fills one layer, so here the clips are hung on by hand, and Validate runs
        // once they are all in place.
        controller.layers[0].states[0].clip = Kit.Clip("""{ "length": 1, "curves": [ { "property": "PositionX", "keys": [[0, 0]] } ] }""");
        controller.layers[0].states[1].clip = Kit.Clip("""{ "length": 1, "curves": [ { "property": "PositionX", "keys": [[0, 10]] } ] }""");
        controller.layers[1].states[0].clip = Kit.Clip("""{ "length": 1, "curves": [ { "property": "ScaleY", "keys": [[0, 3]] } ] }""");
        controller.Validate("Animators/Test.json");
        var animator = Kit.Animate(obj, controller);

        animator.SetTrigger("Go");
        host.Step(16); // the blend starts in the first frame and has run 15 frames (0.25 s)
        Assert.True(animator.IsInTransition());
        // During a blend the animator still counts as being in the state it leaves, and the state
        // it is heading for is reported as the next one. Halfway through, the poses at 0 and 10
        // mix to 5.
        Assert.Equal("Right", animator.GetNextStateName());
        Assert.True(animator.IsInState("Left"));
        Assert.Equal(5f, obj.Transform.LocalPosition.X, 3);
        // By now 35 frames of blending have passed and the blend needs 30, so it is over and
        // Right's pose stands unmixed.
        host.Step(20);
        Assert.True(animator.IsInState("Right"));
        Assert.False(animator.IsInTransition());
        Assert.Equal(10f, obj.Transform.LocalPosition.X);
        // The second layer keys nothing but the vertical scale, so it adds to the first layer's x
        // without disturbing it.
        Assert.Equal(3f, obj.Transform.LocalScale.Y);
        Assert.Equal(2, animator.LayerCount);
    }

    [Fact]
    public void Triggers_bools_and_play_on_an_inactive_animator_do_nothing()
    {
        var animator = Kit.Animate(obj, Kit.OneLayer(PanelMachine));
        obj.SetActive(false);

        // If the trigger lived on through enabling, the three steps below would be more than
        // enough to leave Idle for Open.
        animator.SetTrigger("Open");
        animator.SetBool("Ready", true);
        animator.Play("Shown");
        obj.SetActive(true);
        host.Step(3);

        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.GetBool("Ready"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enabling_again_restarts_the_default_state_with_fresh_parameters(bool byObject)
    {
        var controller = Kit.OneLayer("""
            "defaultState": "Idle",
            "states": [ { "name": "Idle" }, { "name": "Open" } ],
            "transitions": [ { "from": "Idle", "to": "Open", "conditions": [ { "trigger": "Open" } ] } ]
            """, ("Idle", Kit.Clip("""{ "length": 1, "curves": [ { "property": "ScaleX", "keys": [[0, 0.25]] } ] }""")),
            ("Open", Kit.Ramp(1f)));
        // This is the starting value the controller gives its animators. The test sets its
        // animator's own value to false, so reading true later shows that the parameters were
        // started afresh.
        controller.bools["Visible"] = true;
        controller.Validate("Animators/Test.json");
        var animator = Kit.Animate(obj, controller);
        animator.SetTrigger("Open");
        animator.SetBool("Visible", false);
        host.Step(30);
        Assert.True(animator.IsInState("Open"));
        // Open does not key the scale, so the value that Idle wrote simply stays behind.
        Assert.Equal(0.25f, obj.Transform.LocalScale.X);
        // Clearing the leftover matters: without it, the 0.25 checked at the end could be the old
        // value instead of a newly applied entry pose.
        obj.Transform.LocalScale = Vector3.One; // the open state does not key the scale
        host.Step();
        Assert.Equal(1f, obj.Transform.LocalScale.X);

        // Hiding the object and disabling the component must restart the animator alike. No step
        // follows, so all that is checked below happens on enabling.
        if (byObject) obj.SetActive(false); else animator.Enabled = false;
        if (byObject) obj.SetActive(true); else animator.Enabled = true;

        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(0f, animator.GetNormalizedTime());
        Assert.True(animator.GetBool("Visible"));
        // The entry pose is there before the next frame is drawn.
        Assert.Equal(0.25f, obj.Transform.LocalScale.X);
    }

    [Fact]
    public void Shown_again_and_again_an_animator_makes_no_garbage_and_binds_afresh_what_was_missing()
    {
        // The second curve names a child that does not exist yet; the clip must bind and play its
        // other curve all the same.
        var clip = Kit.Clip("""
            { "length": 1, "loop": true, "curves": [
                { "property": "PositionX", "keys": [[0, 0], [1, 1]] },
                { "path": "Late", "property": "ScaleX", "keys": [[0, 3]] } ] }
            """);
        var animator = Kit.Animate(obj, Kit.OneLayer("""  "states": [ { "name": "S" } ]  """, ("S", clip)));
        host.Step(10);
        // A target missing at the first binding is bound once it is there and the animator is shown again.
        var late = new SceneObject("Late", obj);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(3f, late.Transform.LocalScale.X);
        host.Step(10);

        // One hide and show has already run above, with Late found, so these 50 repeat a binding
        // whose targets do not change and may not allocate a byte. The counter covers this thread
        // alone, so other threads cannot disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            obj.SetActive(false);
            obj.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last round enabled the animator without a step after it, so it stands at the start
        // of the clip.
        Assert.Equal(0f, animator.GetNormalizedTime());
        Assert.Equal(0f, obj.Transform.LocalPosition.X);
        host.Step(30);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 3);

        // A target that has gone is let go by a fresh binding.
        SceneObject.DestroyImmediate(late);
        obj.SetActive(false);
        obj.SetActive(true);
        host.Step();
        Assert.Equal(1f / 60f, obj.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void Unscaled_animators_run_while_the_game_is_paused(bool unscaled, float expected)
    {
        var animator = Kit.Animate(obj, Kit.OneLayer("""  "states": [ { "name": "S" } ]  """, ("S", Kit.Ramp(1f))));
        animator.UnscaledTime = unscaled;
        // A scale of 0 stops game time, so the scaled animator stays at 0, while the unscaled one
        // still gets 30 frames of 1/60 s, which is 0.5 on the ramp.
        Time.Scale = 0f;

        host.Step(30);

        Assert.Equal(expected, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(expected, animator.GetNormalizedTime(), 3);
    }

    [Fact]
    public void A_template_is_never_posed_and_its_copies_start_fresh()
    {
        var template = SceneObject.CreateTemplate("popup");
        var animator = Kit.Animate(template, Kit.OneLayer(PanelMachine,
            ("Idle", Kit.Clip("""{ "length": 1, "curves": [ { "property": "ScaleX", "keys": [[0, 0]] } ] }"""))));
        // Idle's clip would bring the scale to 0, so a template still at 1 after three frames
        // shows that its animator never wrote a pose.
        animator.SetTrigger("Open");
        host.Step(3);
        Assert.Equal(1f, template.Transform.LocalScale.X);

        var copy = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        // Checked before any step: the copy takes its entry pose when it is instantiated. Had it
        // inherited the trigger set on the template, the step below would move it to Open.
        Assert.Equal(0f, copy.Transform.LocalScale.X);
        Assert.False(copy.IsTriggerSet("Open"));
        host.Step();
        Assert.True(copy.IsInState("Idle"));
    }

    [Fact]
    public void Speed_scales_the_animator_and_zero_holds_it()
    {
        var animator = Kit.Animate(obj, Kit.OneLayer("""  "states": [ { "name": "S" } ]  """, ("S", Kit.Ramp(2f))));
        // 15 frames are 0.25 s, doubled to 0.5 s of clip. At speed 0 the pose then stays where it
        // is and does not fall back to the start.
        animator.Speed = 2f;
        host.Step(15);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 3);
        animator.Speed = 0f;
        host.Step(15);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Animating_is_allocation_free_once_running()
    {
        // Calling the system directly keeps the other work of a host frame out of the measurement.
        var system = AnimatorSystem.For(host.Engine);
        host.Step(); // gives the frame delta the direct calls below use
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent<TintProbe>();
            new SceneObject("Child", o);
            var clip = Kit.Clip("""
                { "length": 0.5, "loop": true, "curves": [
                    { "property": "PositionX", "keys": [[0, 0], [0.25, 1], [0.5, 0]] },
                    { "property": "Alpha", "keys": [[0, 1], [0.5, 0]] },
                    { "path": "Child", "property": "Rotation", "keys": [[0, 0], [0.5, 90]] },
                    { "path": "Child", "property": "Active", "keys": [[0, 1], [0.25, 0]] } ] }
                """);
            // Both states use the same half-second clip and leave at its end, so each object
            // changes state about every 30 passes and transitions are measured along with curves.
            var animator = Kit.Animate(o, Kit.OneLayer("""
                "states": [ { "name": "A" }, { "name": "B" } ],
                "transitions": [ { "from": "A", "to": "B", "exitTime": 1 }, { "from": "B", "to": "A", "exitTime": 1 } ]
                """, ("A", clip), ("B", clip)));
            animator.SetBool("Unused", true);
        }
        // 60 passes are 1 s, roughly one visit to each state, so work done on first entry is over
        // before measuring starts.
        for (int i = 0; i < 60; i++) system.Animate();

        long allocated = SteadyAllocation.Least(() =>
        {
            // 100 passes are about 1.67 s, long enough for several state changes and for the child
            // to be switched off and on again.
            for (int i = 0; i < 100; i++) system.Animate();
        });

        Assert.Equal(0, allocated);
    }
}
