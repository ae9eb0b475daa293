using Statuefall.Platform.Figures;

namespace Statuefall.Platform.Tests.Figures;

public class AnimationStateTests
{
    private const float Tol = 1e-3f;

    public static TheoryData<string, int> EventCases => new()
    {
        // Attack has "Swing" at 0 and "Hit" at 0.5; Run has "Sound" at 0.5.
        { "crossed once", 2 },
        { "on track 1", 2 },
        { "track time set past it", 0 },
        { "entry time scale 0", 0 },
        { "state time scale 0", 0 },
        { "forced restart", 4 },
        { "loop in small steps", 3 },
        { "loop in one large step", 3 },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void Events_fire_once_per_crossing(string scenario, int expected)
    {
        var (figure, state) = TestFigure.Create();
        int fired = 0;
        state.EventHandler = (_, _) => fired++;
        void Run(int steps, float dt)
        {
            for (int i = 0; i < steps; i++)
            {
                state.Step(figure, dt);
            }
        }

        switch (scenario)
        {
            case "crossed once":
                state.SetAnimation(0, "Attack", false);
                Run(6, 0.3f);
                break;
            case "on track 1":
                state.SetAnimation(0, "Stand", true);
                state.SetAnimation(1, "Attack", false);
                Run(6, 0.3f);
                break;
            case "track time set past it":
                state.SetAnimation(0, "Attack", false).TrackTime = 0.6f;
                Run(6, 0.3f);
                break;
            case "entry time scale 0":
                state.SetAnimation(0, "Attack", false).TimeScale = 0f;
                Run(6, 0.3f);
                break;
            case "state time scale 0":
                state.SetAnimation(0, "Attack", false);
                state.TimeScale = 0f;
                Run(6, 0.3f);
                break;
            case "forced restart":
                state.SetAnimation(0, "Attack", false);
                Run(3, 0.3f);
                state.SetAnimation(0, "Attack", false);
                Run(3, 0.3f);
                break;
            case "loop in small steps":
                state.SetAnimation(0, "Run", true);
                Run(12, 0.25f);
                break;
            case "loop in one large step":
                state.SetAnimation(0, "Run", true);
                Run(1, 2.6f);
                break;
            default:
                throw new ArgumentException(scenario);
        }
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Handler_gets_the_event_data_after_the_update_and_may_clear_tracks()
    {
        var (figure, state) = TestFigure.Create();
        var seen = new List<string>();
        TrackEntry body = state.SetAnimation(0, "Run", true);
        TrackEntry overlay = state.SetAnimation(1, "Attack", false);
        state.EventHandler = (entry, e) =>
        {
            seen.Add($"{entry.TrackIndex}:{e.Name}:{e.Text}:{e.Int}:{e.Float}");
            // Both events were crossed in the same update; clearing here must not lose the second one.
            state.ClearTracks();
            state.SetAnimation(0, "Stand", true);
        };
        state.Step(figure, 0.6f);

        Assert.Equal(["0:Sound:Step:0:0.5", "1:Swing::0:0", "1:Hit:blow:3:1.5"], seen);
        Assert.Equal("Stand", state.GetCurrent(0)!.Animation.Name);
        Assert.Null(state.GetCurrent(1));
        Assert.NotSame(body, state.GetCurrent(0));
        Assert.True(overlay.TrackTime > 0.5f);
    }

    [Fact]
    public void Update_apply_and_event_dispatch_do_not_allocate()
    {
        var (figure, state) = TestFigure.Create();
        int fired = 0;
        state.EventHandler = (_, _) => fired++;
        state.CompleteHandler = _ => fired++;
        state.DefaultMix = 0.1f;
        state.SetAnimation(0, "Run", true);
        state.SetAnimation(1, "Block", true);
        for (int i = 0; i < 120; i++)
        {
            state.Step(figure, 1 / 60f);
        }
        fired = 0;
        long allocated = SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 200; i++) state.Step(figure, 1 / 60f);
        });
        Assert.True(fired >= 10, $"only {fired} events fired");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Switching_animations_all_the_time_reuses_entries_instead_of_making_new_ones()
    {
        var (figure, state) = TestFigure.Create();
        state.DefaultMix = 0.05f;
        string[] body = { "Run", "Stand", "Attack" };
        void Play(int frame)
        {
            // What units do: a new body animation, a block pose cleared and set again, a queued follow-up.
            var e = state.SetAnimation(0, body[frame % body.Length], frame % 4 == 0);
            e.TimeScale = 1.5f;
            if (frame % 3 == 0) state.ClearTrack(1);
            else state.SetAnimation(1, "Block", true);
            state.AddAnimation(0, "Stand", false, 0f);
            if (frame % 5 == 0) state.SetEmptyAnimation(1, 0.1f);
            state.Step(figure, 1 / 60f);
        }
        for (int i = 0; i < 120; i++) Play(i);
        int next = 120;
        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int end = next + 200; next < end; next++) Play(next);
        }));
    }

    [Fact]
    public void An_entry_handed_out_stays_that_entry_until_the_next_update()
    {
        var (figure, state) = TestFigure.Create();
        var first = state.SetAnimation(0, "Run", true);
        var second = state.SetAnimation(0, "Stand", true); // the first never showed and is out of use now
        var third = state.SetAnimation(0, "Run", false);
        Assert.NotSame(first, second);
        Assert.NotSame(second, third);
        Assert.Equal("Run", first.Animation.Name);
        state.Step(figure, 1 / 60f);
        var fourth = state.SetAnimation(0, "Stand", false); // may reuse a spare entry
        Assert.Same(fourth, state.GetCurrent(0));
        Assert.Equal("Stand", state.GetCurrent(0)!.Animation.Name);
        Assert.False(fourth.Loop);
        Assert.Equal(0f, fourth.TrackTime);
    }

    [Theory]
    [InlineData(false, 0f, 0.3f, 1.0f)]  // a non-looping entry: at its end
    [InlineData(false, 0.5f, 0.3f, 1.5f)] // ... plus the delay
    [InlineData(true, 0f, 0.3f, 1.0f)]   // a looping entry: after the loop it is in
    [InlineData(true, 0f, 1.3f, 2.0f)]
    public void A_queued_entry_starts_when_the_current_one_ends(bool currentLoops, float delay, float queuedAt, float expectedStart)
    {
        var (figure, state) = TestFigure.Create();
        TrackEntry first = state.SetAnimation(0, currentLoops ? "Run" : "Attack", currentLoops);
        float t = 0f;
        while (t < queuedAt - 1e-4f)
        {
            state.Step(figure, 0.1f);
            t += 0.1f;
        }
        TrackEntry queued = state.AddAnimation(0, "Stand", true, delay);
        Assert.Same(queued, first.Next);

        while (ReferenceEquals(state.GetCurrent(0), first))
        {
            state.Step(figure, 0.1f);
            t += 0.1f;
            Assert.True(t < 5f, "the queued entry never started");
        }
        Assert.Same(queued, state.GetCurrent(0));
        Assert.Null(first.Next);
        // It took over in the step that reached the start time, carrying the time left over.
        Assert.InRange(t, expectedStart - 1e-4f, expectedStart + 0.1f - 1e-4f);
        Assert.Equal(t - expectedStart, queued.TrackTime, Tol);
    }

    [Fact]
    public void A_finished_entry_stays_current_holding_its_last_pose()
    {
        var (figure, state) = TestFigure.Create();
        var completed = new List<TrackEntry>();
        state.CompleteHandler = completed.Add;
        TrackEntry entry = state.SetAnimation(0, "Attack", false);
        for (int i = 0; i < 30; i++)
        {
            state.Step(figure, 0.1f);
        }
        Assert.Equal([entry], completed);
        Assert.Same(entry, state.GetCurrent(0));
        Assert.True(entry.IsComplete);
        Assert.Equal(entry.AnimationEnd, entry.AnimationTime);
        Assert.Equal(10f + 90f, figure.Rotation("arm"), Tol);
        Assert.Equal("axe", figure.FindSlot("weapon")!.Attachment!.Name);

        entry.AnimationEnd = 0.4f;
        state.Step(figure, 0.1f);
        Assert.Equal(0.4f, entry.AnimationTime);
        Assert.Equal(10f + 45f, figure.Rotation("arm"), Tol);
    }

    [Fact]
    public void Looping_animation_time_wraps_at_the_end()
    {
        var (figure, state) = TestFigure.Create();
        TrackEntry entry = state.SetAnimation(0, "Run", true);
        state.Step(figure, 2.25f);
        Assert.Equal(2.25f, entry.TrackTime, Tol);
        Assert.Equal(0.25f, entry.AnimationTime, Tol);
        Assert.Equal(0f, figure.Rotation("leg") - (-90f), Tol); // halfway from -30 to +30
    }

    [Fact]
    public void Track_1_overrides_only_the_bones_it_keys()
    {
        var (figure, state) = TestFigure.Create();
        state.SetAnimation(0, "Run", true);
        state.SetAnimation(1, "Block", true);
        state.Step(figure, 0.25f);

        Assert.Equal(10f + 60f, figure.Rotation("arm"), Tol); // Block
        Assert.Equal(90f + 5f, figure.Rotation("body"), Tol); // Run at 0.25: 0 -> 20 over 1 s
        Assert.Equal(-90f + 0f, figure.Rotation("leg"), Tol); // Run at 0.25: -30 -> 30 over 0.5 s

        state.ClearTrack(1);
        Assert.Null(state.GetCurrent(1));
        state.Apply(figure);
        Assert.Equal(10f + 20f, figure.Rotation("arm"), Tol); // Run alone: 0 -> 40 over 0.5 s
    }

    [Fact]
    public void A_partial_animation_poses_only_the_chosen_bones()
    {
        var (figure, state) = TestFigure.Create();
        Animation run = TestFigure.Data.FindAnimation("Run")!;
        Animation arms = run.CreateFromBoneTimelines("RunWithOnlyArms", b => b.Name.Contains("arm", StringComparison.Ordinal));

        Assert.Equal("RunWithOnlyArms", arms.Name);
        Assert.Equal(run.Duration, arms.Duration);
        Assert.Equal(["arm"], arms.Timelines.Select(t => ((BoneTimeline)t).BoneName));
        Assert.Empty(arms.Events);
        Assert.Null(TestFigure.Data.FindAnimation("RunWithOnlyArms"));

        state.SetAnimation(0, "Stand", true);
        state.SetAnimation(1, arms, true);
        state.Step(figure, 0.25f);
        Assert.Equal(10f + 20f, figure.Rotation("arm"), Tol);  // from the run
        Assert.Equal(-90f + 5f, figure.Rotation("leg"), Tol);  // still standing
        Assert.Equal(90f, figure.Rotation("body"), Tol);
    }

    [Fact]
    public void The_empty_animation_fades_the_track_out_then_clears_it()
    {
        var (figure, state) = TestFigure.Create();
        state.SetAnimation(0, "Stand", true);
        state.SetAnimation(1, "Block", true);
        state.Step(figure, 0.1f);
        Assert.Equal(10f + 60f, figure.Rotation("arm"), Tol);

        TrackEntry empty = state.SetEmptyAnimation(1, 0.2f)!;
        Assert.Same(empty, state.GetCurrent(1));
        Assert.Equal(FigureData.EmptyAnimationName, empty.Animation.Name);
        state.Step(figure, 0.1f);
        Assert.Same(empty, state.GetCurrent(1));
        Assert.Equal(10f + 25f, figure.Rotation("arm"), Tol); // halfway from Block (60) to Stand (-10)

        state.Step(figure, 0.15f);
        Assert.Null(state.GetCurrent(1));
        Assert.Equal(10f - 10f, figure.Rotation("arm"), Tol);
        Assert.Null(state.SetEmptyAnimation(1, 0.2f));
    }

    [Fact]
    public void The_default_mix_crossfades_and_a_zero_mix_switches_at_once()
    {
        var (figure, state) = TestFigure.Create();
        state.DefaultMix = 0.4f;
        state.SetAnimation(0, "Block", true);
        state.Step(figure, 0.1f);
        TrackEntry stand = state.SetAnimation(0, "Stand", true);
        Assert.Equal(0.4f, stand.MixDuration);
        state.Step(figure, 0.2f);
        Assert.Equal(10f + 25f, figure.Rotation("arm"), Tol); // halfway from 60 to -10
        Assert.Equal(-90f + 2.5f, figure.Rotation("leg"), Tol); // only Stand keys the leg: halfway from set-up
        state.Step(figure, 0.2f);
        Assert.Null(stand.MixingFrom);
        Assert.Equal(0f, figure.Rotation("arm"), Tol);

        // An entry replaced before any update never showed, so nothing fades from it.
        state.SetAnimation(0, "Attack", false);
        Assert.Same(stand, state.SetAnimation(0, "Block", true).MixingFrom);

        state.SetAnimation(0, "Block", true).MixDuration = 0f;
        state.Step(figure, 0.05f);
        Assert.Equal(70f, figure.Rotation("arm"), Tol);
        Assert.Equal(-90f, figure.Rotation("leg"), Tol); // Block does not key the leg: back to set-up
    }
}
