/*
 * Checks the small components that bring scenes to life: clouds, the sunset sky, switch-off
 * timers, animator and clip helpers, and extras for skeletal figures. Tests mostly build an object
 * switched off with Dormant, add and configure its components, then switch it on so that they
 * start with their settings in place. The host is then stepped or run for a time, and positions,
 * animation times or active states are read back. Ramp and WorldFigure supply the animated
 * objects, and Ramp's x position doubles as a clock.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall.Tests.Interface;

public sealed class SceneryTests : IDisposable
{
    /// <summary>
    /// Cloud speeds, random frames and weighted picks are drawn at random, so a fixed seed keeps
    /// their checks repeatable.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions { Seed = 31 });

    public SceneryTests() => GameBoot.Register(host.Engine);

    public void Dispose() => host.Dispose();

    private static FigureData Stickman => Resources.LoadAsset<FigureData>("Figures/TestStickman")!;

    /// <summary>A dormant object (no hooks yet) to be given components and then switched on.</summary>
    private static SceneObject Dormant(string name)
    {
        var obj = new SceneObject(name);
        // Switched off before any component is added, so a test can fill in fields before the
        // component wakes.
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Adds a figure that lives in the world and plays the given animation; call it while the
    /// object is still dormant, so that the data is there when the figure starts.
    /// </summary>
    private static SkeletalFigure WorldFigure(SceneObject obj, string animation = "Run")
    {
        var figure = obj.AddComponent<SkeletalFigure>();
        figure.FigureData = Stickman;
        figure.InitialAnimation = animation;
        return figure;
    }

    // An animator with one looping state "Idle" of 1 s that moves the object's x from 0 to 1: x reads as its time.
    private static Animator Ramp(SceneObject obj)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromJson("""
            { "layers": [ { "name": "Base", "states": [ { "name": "Idle", "loop": true,
              "clip": { "length": 1, "curves": [ { "property": "PositionX", "keys": [[0, 0], [1, 1]] } ] } } ] } ] }
            """, "Animators/Ramp.json");
        return animator;
    }

    // ---- clouds and the sunset ----

    [Fact]
    public void A_cloud_drifts_left_at_its_own_speed_and_wraps_from_its_left_bound_to_its_right()
    {
        var left = new SceneObject("Left");
        left.Transform.Position = new Vector3(-10f, 0f, 0f);
        var right = new SceneObject("Right");
        right.Transform.Position = new Vector3(12f, 5f, 0f);
        // The bounds and the speed range are set while the cloud is off, so they are ready when it
        // starts.
        Cloud Make(float x)
        {
            var obj = Dormant("Cloud");
            obj.Transform.Position = new Vector3(x, 3f, 45f);
            var c = obj.AddComponent<Cloud>();
            (c.minSpeed, c.maxSpeed, c.left, c.right) = (0.5f, 1.5f, left, right);
            obj.SetActive(true);
            return c;
        }
        var drifting = Make(0f);
        var beyond = Make(-10.5f);

        // The right bound stands at height 5, yet the cloud stays at 3, so only x is taken from
        // it. Landing on exactly 12 also shows that no drift is added on the frame of the jump.
        host.Step();
        // Left of its bound from the start: it jumps on its first frame, keeping its height and depth.
        Assert.Equal(new Vector3(12f, 3f, 45f), beyond.Transform.Position);
        Assert.InRange(drifting.speed, 0.5f, 1.5f);
        Assert.NotEqual(drifting.speed, beyond.speed);
        // Measured after the first step, so the two seconds below are pure drift: at speed 1 the
        // cloud would move 2 units left.
        float x = drifting.Transform.Position.X;
        host.RunFor(2f);
        Assert.Equal(x - 2f * drifting.speed, drifting.Transform.Position.X, 3);
        Assert.Equal(3f, drifting.Transform.Position.Y);
    }

    [Fact]
    public void Level_one_has_clouds_that_drift_across_its_sky_and_come_round_again()
    {
        var middleground = SceneObject.Instantiate(Resources.Load("Scenery/Grassland/Middleground")!);
        var clouds = middleground.GetComponentsInChildren<Cloud>();
        Assert.True(clouds.Count >= 3);
        // A left bound at or beyond the right one would leave a cloud no sky to cross, so the
        // order is checked on the real scenery.
        Assert.All(clouds, c => Assert.True(c.left != null && c.right != null && c.left.Transform.Position.X < c.right.Transform.Position.X));
        host.Step();
        var first = clouds[0];
        float start = first.Transform.Position.X;
        host.RunFor(10f);
        // Asks only for a drift faster than 0.05 units a second, which leaves room to retune the
        // clouds.
        Assert.True(first.Transform.Position.X < start - 0.5f);
        // Sent just past its left bound, it comes back in from the right.
        first.Transform.Position = first.left!.Transform.Position - new Vector3(0.01f, 0f, 0f);
        host.Step();
        Assert.Equal(first.right!.Transform.Position.X, first.Transform.Position.X, 3);
    }

    /// <summary>
    /// Both values move linearly over 10 s: halfway, the offset is 0.1 + 0.5 * 0.4 = 0.3 and the
    /// scale is 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 1f)]
    [InlineData(5f, 0.3f, 1.5f)]
    [InlineData(10f, 0.5f, 2f)]
    [InlineData(25f, 0.5f, 2f)] // past its length it holds the goal
    public void The_sunset_sky_slides_and_stretches_then_holds_its_goal(float seconds, float offset, float scale)
    {
        var sky = Dormant("Sky");
        sky.Transform.LocalPosition = new Vector3(0f, 2f, 70f);
        sky.AddComponent<ShapeRenderer>().AddRectangle(Vector2.Zero, new Vector2(24f, 12f), Color.Blue);
        var sunset = sky.AddComponent<SunSetAnimator>();
        (sunset.animationLengthInSeconds, sunset.initialOffsetY, sunset.goalOffsetY) = (10f, 0.1f, 0.5f);
        (sunset.initialYScale, sunset.goalYScale, sunset.textureHeight) = (1f, 2f, 8f);
        sky.SetActive(true);
        host.Step();
        // Set one frame short, because the next step adds Time.Delta and lands on the wanted
        // second. For 0 s this means starting from a negative time.
        sunset.timePassed = seconds - Time.Delta;
        host.Step();

        Assert.Equal(offset, sunset.OffsetY, 4);
        Assert.Equal(scale, sunset.YScale, 4);
        // The sky starts at height 2 and drops by offset * textureHeight / scale. At 5 s that is
        // 0.3 * 8 / 1.5 = 1.6, which leaves 0.4.
        Assert.Equal(2f - offset * 8f / scale, sky.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f / scale, sky.Transform.LocalScale.Y, 4);
        // Only y may change; sideways position, depth and width stay as they were.
        Assert.Equal((0f, 70f, 1f), (sky.Transform.LocalPosition.X, sky.Transform.LocalPosition.Z, sky.Transform.LocalScale.X));
    }

    // ---- timers ----

    [Fact]
    public void A_timer_of_no_time_switches_its_object_off_on_the_next_frame_and_a_switch_off_first_cancels_it()
    {
        var spark = Dormant("Spark");
        spark.AddComponent<SetInActiveAfterTime>().secondsToWait = 0f;
        spark.SetActive(true);
        // Even a wait of zero does not end inside SetActive; the object is still on until a frame
        // has run.
        Assert.True(spark.ActiveSelf);
        host.Step();
        Assert.False(spark.ActiveSelf);

        var ring = Dormant("Ring");
        ring.AddComponent<SetInActiveAfterTime>().secondsToWait = 1f;
        ring.SetActive(true);
        host.RunFor(0.7f);
        ring.SetActive(false);
        ring.SetActive(true);
        // 1.4 s have passed since the first showing but only 0.7 s since the second. A wait left
        // over from the first would have ended by now.
        host.RunFor(0.7f);
        Assert.True(ring.ActiveSelf, "the first wait went on after its object was switched off");
        // 1.05 s after the second showing, the fresh wait of 1 s is over.
        host.RunFor(0.35f);
        Assert.False(ring.ActiveSelf);
    }

    [Fact]
    public void An_arrow_stays_until_its_timer_is_started_and_a_second_start_waits_afresh()
    {
        var arrow = Dormant("Arrow");
        var timer = arrow.AddComponent<SetInActiveAfterTimeOnDemand>();
        timer.secondsToWait = 1f;
        arrow.SetActive(true);
        // Twice the wait passes with no effect, as this timer counts only from StartTimer.
        host.RunFor(2f);
        Assert.True(arrow.ActiveSelf);

        timer.StartTimer();
        host.RunFor(0.6f);
        timer.StartTimer();
        // 1.2 s after the first start but 0.6 s after the second, so the arrow is still on only if
        // the restart replaced the earlier wait.
        host.RunFor(0.6f);
        Assert.True(arrow.ActiveSelf);
        // Brings the time since the second start to 1.1 s, past the wait.
        host.RunFor(0.5f);
        Assert.False(arrow.ActiveSelf);
    }

    // ---- animator helpers ----

    /// <summary>Shows an object in the middle of a frame, from its frame update.</summary>
    public sealed class Shower : Component
    {
        public SceneObject? target;

        protected override void OnFrame()
        {
            target?.SetActive(true);
            // Cleared so that the object is shown once; on later frames the null target is
            // skipped.
            target = null;
        }
    }

    [Fact]
    public void An_animation_after_load_starts_one_frame_after_its_object_is_shown()
    {
        var banner = Dormant("Banner");
        // Starts away from the clip's range, so an x of 0 can come only from the clip's first pose
        // being applied.
        banner.Transform.Position = new Vector3(-5f, 0f, 0f);
        var animator = Ramp(banner);
        banner.AddComponent<AnimateAfterLoad>();
        // Showing the banner from another component's update puts its start in the middle of a
        // frame, unlike a SetActive call made by the test between frames.
        new SceneObject("Shower").AddComponent<Shower>().target = banner;

        host.Step();
        Assert.True(banner.ActiveSelf);
        Assert.False(animator.Enabled);
        Assert.Equal(0f, banner.Transform.Position.X); // its first pose, not yet moving
        host.Step();
        Assert.True(animator.Enabled);
        Assert.Equal(1f / 60f, banner.Transform.Position.X, 4);
        host.Step(30);
        // One frame has played already, so 30 more make 31.
        Assert.Equal(31f / 60f, banner.Transform.Position.X, 3);
    }

    [Fact]
    public void A_time_offset_replays_its_state_from_the_start_at_its_intervals_while_shown()
    {
        var flag = Dormant("Flag");
        var animator = Ramp(flag);
        var offset = flag.AddComponent<AnimationTimeOffset>();
        (offset.animation, offset.constantPeriodToWaitFor, offset.randomPeriodToWaitFor) = ("Idle", 0.5f, 0f);
        flag.SetActive(true);
        // The clip lasts 1 s, so normalized time equals seconds. With the random part at 0, the
        // first replay is due at exactly 0.5 s, just after this check.
        host.RunFor(0.45f);
        Assert.InRange(animator.GetNormalizedTime(0), 0.4f, 0.5f);
        host.RunFor(0.1f);
        // At 0.55 s the state has been replayed at 0.5 s and reads about 0.05. The next check, at
        // 1.05 s, reads the same after the second replay.
        Assert.InRange(animator.GetNormalizedTime(0), 0f, 0.1f);
        host.RunFor(0.5f);
        Assert.InRange(animator.GetNormalizedTime(0), 0f, 0.1f);

        // Hidden, it stops asking; shown again, it starts a fresh round.
        flag.SetActive(false);
        host.RunFor(3f);
        // Asks for the repeating call by name, since a hidden object's animation time would not
        // show whether a call is still waiting.
        Assert.False(offset.IsInvoking(nameof(AnimationTimeOffset.SetAnimation)));
        flag.SetActive(true);
        Assert.True(offset.IsInvoking(nameof(AnimationTimeOffset.SetAnimation)));
    }

    [Fact]
    public void A_clip_time_offset_stops_the_clip_when_shown_and_plays_it_after_its_wait()
    {
        var lamp = Dormant("Lamp");
        var player = lamp.AddComponent<ClipPlayer>();
        player.AddClip(AnimationClip.FromJson("""{ "length": 1, "curves": [ { "property": "PositionX", "keys": [[0, 0], [1, 1]] } ] }""", "Animations/Flicker.json"));
        var offset = lamp.AddComponent<AnimationTimeOffsetForAnimations>();
        (offset.constantPeriodToWaitFor, offset.randomPeriodToWaitFor) = (1f, 0.5f);
        lamp.SetActive(true);
        Assert.False(player.IsPlaying);
        // The wait is between 1 and 1.5 s, so the clip must be still at 0.95 s and playing at 1.55
        // s, whatever was drawn.
        host.RunFor(0.95f);
        Assert.False(player.IsPlaying);
        host.RunFor(0.6f);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Going_to_a_random_frame_freezes_the_animator_there()
    {
        var times = new List<float>();
        // One object could not tell a random frame from a fixed one, so four are made and their
        // times compared at the end.
        for (int i = 0; i < 4; i++)
        {
            var rock = Dormant("Rock");
            var animator = Ramp(rock);
            rock.AddComponent<GotoRandomAndStop>();
            rock.SetActive(true);
            host.Step();
            float t = animator.GetNormalizedTime(0);
            host.Step(20);
            // The animator is held by a speed of 0, so its time reads the same after 20 more
            // frames.
            Assert.Equal(0f, animator.Speed);
            Assert.Equal(t, animator.GetNormalizedTime(0));
            Assert.InRange(t, 0f, 1f);
            times.Add(t);
        }
        Assert.True(times.Distinct().Count() > 1);
    }

    /// <summary>
    /// Records calls that reach it through event bindings. The methods are bound by name, so they
    /// have to stay public instance methods.
    /// </summary>
    public sealed class Counter : Component
    {
        public int count;
        public string last = "";
        public void Bump() => count++;
        public void Note(string text) => last = text;
    }

    [Fact]
    public void An_animation_event_runs_the_calls_of_the_actions_with_its_name()
    {
        var puppet = Dormant("Puppet");
        var counter = puppet.AddComponent<Counter>();
        var actions = puppet.AddComponent<AnimationActions>();
        var bump = new AnimationAction { name = "Stomp" };
        bump.actionEvent.AddBinding(puppet, nameof(Counter.Bump));
        // A second action under the same name: both must run for one event, this one passing its
        // bound text to Note.
        var note = new AnimationAction { name = "Stomp" };
        note.actionEvent.AddBinding(puppet, nameof(Counter.Note), "thud");
        // Shares the Bump method but not the name, so a count of 1 after the clip's event shows
        // that names are told apart.
        var other = new AnimationAction { name = "Wave" };
        other.actionEvent.AddBinding(puppet, nameof(Counter.Bump));
        actions.events.AddRange(new[] { bump, note, other });
        var player = puppet.AddComponent<ClipPlayer>();
        // The event in the clip calls the method by its name and passes the action's name as the
        // string.
        player.AddClip(AnimationClip.FromJson("""
            { "length": 1, "events": [ { "time": 0.5, "function": "InvokeAnimationAction", "stringParameter": "Stomp" } ] }
            """, "Animations/Stomp.json"));
        puppet.SetActive(true);

        // Passes the event at 0.5 s once and stops before the 1 s clip could come round.
        host.RunFor(0.6f);
        Assert.Equal(1, counter.count);
        Assert.Equal("thud", counter.last);
        actions.InvokeAnimationAction("Wave");
        // A name with no matching action does nothing, so the count goes from 1 to 2 through
        // "Wave" alone.
        actions.InvokeAnimationAction("Nothing");
        Assert.Equal(2, counter.count);
    }

    // ---- figures ----

    [Fact]
    public void A_figure_offset_starts_its_animation_that_far_in()
    {
        var soldier = Dormant("Soldier");
        var figure = WorldFigure(soldier);
        soldier.AddComponent<SkeletonAnimationOffset>().offset = 0.3f;
        soldier.SetActive(true);
        host.Step();
        // The first step also advances the animation by one frame, which is added to the offset.
        Assert.Equal(0.3f + 1f / 60f, figure.State!.GetCurrent(0)!.TrackTime, 4);
    }

    [Fact]
    public void Fixed_slots_put_their_attachments_on_at_start()
    {
        var soldier = Dormant("Soldier");
        var figure = WorldFigure(soldier, "Stand");
        var slots = soldier.AddComponent<SkeletonSlots>();
        slots.skeletonSlots.Add(new SkeletonSlots.SlotSettings { slot = "weapon", attachment = "axe" });
        slots.skeletonSlots.Add(new SkeletonSlots.SlotSettings { slot = "flag", attachment = "" });
        // Placed after the valid weapon setting on purpose of order: an unknown attachment must
        // log once and leave the axe in place.
        slots.skeletonSlots.Add(new SkeletonSlots.SlotSettings { slot = "weapon", attachment = "noSuchThing" });
        // Opened before the object is switched on, so that messages logged while the slots are
        // applied are caught.
        using var log = new Log.Capture();
        soldier.SetActive(true);
        host.Step();
        Assert.Equal("axe", figure.Figure!.FindSlot("weapon")!.AttachmentName);
        Assert.Null(figure.Figure.FindSlot("flag")!.Attachment);
        Assert.Single(log.Lines, l => l.Message.Contains("noSuchThing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, true, 0.5f)]   // paused: the figure of a pause screen moves on real time
    [InlineData(1f, true, 0.5f)]   // running: at its normal speed, not twice it
    [InlineData(0f, false, 0f)]
    [InlineData(1f, false, 0.5f)]
    public void A_figure_made_to_move_while_paused_runs_on_real_time(float timeScale, bool whenPaused, float moved)
    {
        var soldier = Dormant("Soldier");
        var figure = WorldFigure(soldier);
        if (whenPaused) soldier.AddComponent<SkeletonAnimatorWhenGamePaused>();
        soldier.SetActive(true);
        host.Step();
        // Read after the first step, so that only the 30 frames under the chosen time scale are
        // measured; at 60 a second they make 0.5 s.
        float start = figure.State!.GetCurrent(0)!.TrackTime;
        Time.Scale = timeScale;
        host.Step(30);
        // Put back before the assertion, so a failure does not leave the static scale changed.
        Time.Scale = 1f;
        Assert.Equal(moved, figure.State.GetCurrent(0)!.TrackTime - start, 3);
    }

    /// <summary>
    /// The lower speed limit depends on the kind of figure: 0.8 for one in the world, 0.9 for one
    /// in the interface. MAX_SPEED bounds both.
    /// </summary>
    [Theory]
    [InlineData(false, 0.8f)]
    [InlineData(true, 0.9f)]
    public void Weighted_idles_play_in_proportion_to_their_weights_at_a_varied_speed(bool onScreen, float minSpeed)
    {
        var puppet = Dormant("Puppet");
        var picks = new List<(string Name, float Speed)>();
        // Filled in only after the first step, when the figure has its state. Note captures the
        // variable and is attached after that, so it does not meet the null.
        AnimationState? state = null;
        // The completed entry passed in is ignored; what gets recorded is the animation on track 0
        // when the event arrives, with the speed set at that moment.
        void Note(TrackEntry entry)
        {
            var current = state!.GetCurrent(0)!;
            picks.Add((current.Animation.Name, state.TimeScale));
        }
        if (onScreen)
        {
            var figure = puppet.AddComponent<InterfaceFigure>();
            figure.FigureData = Stickman;
            // Starts without looping, as does the world figure below, so a looping entry at the
            // end shows that a later pick replaced it.
            figure.SetAnimation(0, "Run", false);
        }
        else WorldFigure(puppet).InitialLoop = false;
        var randomator = puppet.AddComponent<SkeletonAnimationRandomator>();
        randomator.animations.Add(new SkeletonAnimationRandomator.WeightedAnimation { animation = "Run", weight = 3f });
        randomator.animations.Add(new SkeletonAnimationRandomator.WeightedAnimation { animation = "Attack1", weight = 1f });
        puppet.SetActive(true);
        host.Step();
        if (onScreen)
        {
            var figure = puppet.GetComponent<InterfaceFigure>()!;
            state = figure.State;
            figure.CompleteHandler += Note;
        }
        else
        {
            var figure = puppet.GetComponent<SkeletalFigure>()!;
            state = figure.State;
            figure.CompleteHandler += Note;
        }

        // Long frames get through hundreds of animations in fewer steps; the limit of 20000 ends
        // the wait if picks stop coming.
        host.FrameDelta = 0.25f;
        host.RunUntil(() => picks.Count >= 400, 20000);
        Assert.True(picks.Count >= 400);
        float share = picks.Count(p => p.Name == "Run") / (float)picks.Count;
        // Weights 3 and 1 give "Run" an expected share of 0.75. Over 400 independent picks the
        // standard deviation is about 0.022, so the range allows roughly three of them either way.
        Assert.InRange(share, 0.68f, 0.82f);
        Assert.All(picks, p => Assert.InRange(p.Speed, minSpeed, SkeletonAnimationRandomator.MAX_SPEED));
        Assert.True(state!.GetCurrent(0)!.Loop);

        // A draw of exactly 1 picks nothing.
        Assert.Null(randomator.Pick(1f));
        // "Run" owns draws from 0 up to but not including 3/4, so 0.74 picks it and 0.75 already
        // belongs to "Attack1". A draw of 1 lies past the end of the last share in the same way.
        Assert.Equal("Run", randomator.Pick(0.74f)!.animation);
        Assert.Equal("Attack1", randomator.Pick(0.75f)!.animation);
    }
}
