/*
 * Checks how a unit drives the animation tracks of its figure: when PlayAnimation starts, keeps,
 * queues or clears an entry, and what the unit concludes from the entry that is playing. Each test
 * builds its own UnitBench, asks it for a unit, calls that unit directly and reads the result back
 * through GetTrackEntry. No test steps the engine, so track time moves only where a test calls
 * Update or writes TrackTime. The bench has to be disposed, because it resets static battle state
 * that the next test would otherwise inherit.
 */
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall.Tests.Battle;

public sealed class UnitAnimationTests
{
    /// <summary>
    /// Stand and Run are also the first entries of the bench's stand and run lists, which the setup
    /// pose and arms-only tests rely on.
    /// </summary>
    private const string Stand = "Zurarozuvu-Stand";
    private const string Run = "Zurarozuvu-Run";
    private const string Run2 = "Zurarozuvu-Run2";

    [Theory]
    // what plays (none = empty track), what is asked, force: whether a new entry starts
    [InlineData(null, 1f, Run, 1f, false, true)]
    [InlineData(Run, 1.7f, Run, 1.7f, false, false)]
    [InlineData(Run, 1.7f, Run, 1f, false, true)]
    [InlineData(Run, 1.7f, Run2, 1.7f, false, true)]
    [InlineData(Run, 1.7f, Run, 1.7f, true, true)]
    [InlineData(Stand, 1f, Run, 1f, false, true)]
    public void An_animation_restarts_only_when_it_is_new_forced_or_at_another_time_scale(
        string? playing, float playingScale, string asked, float askedScale, bool force, bool restarts)
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        // The last four arguments are time scale, track, whether to queue behind the current
        // entry, and force.
        TrackEntry? before = playing == null ? null : unit.PlayAnimation(playing, true, playingScale, 0, false, false);
        // Moves the first entry on, so that a kept entry shows a track time above 0 and a
        // restarted one shows exactly 0.
        unit.skeletonAnimation!.Update(0.3f);

        TrackEntry? started = unit.PlayAnimation(asked, true, askedScale, 0, false, force);

        TrackEntry? now = unit.GetTrackEntry(0);
        Assert.NotNull(now);
        Assert.Equal(asked, now.Animation.Name);
        Assert.Equal(askedScale, now.TimeScale);
        if (restarts)
        {
            Assert.Same(started, now);
            Assert.NotSame(before, now);
            Assert.Equal(0f, now.TrackTime);
        }
        else
        {
            // A null result here means that nothing new was started; the earlier entry goes on
            // playing.
            Assert.Null(started);
            Assert.Same(before, now);
            Assert.True(now.TrackTime > 0f);
        }
    }

    [Fact]
    public void Asking_for_no_animation_empties_the_track()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        unit.PlayAnimation("Zurarozuvu-Block1", true, 1f, 1, false, false);

        // The empty name also returns null, and the track is already empty on the next line
        // without any update in between.
        Assert.Null(unit.PlayAnimation("", true, 1f, 1, false, false));
        Assert.Null(unit.GetTrackEntry(1));
    }

    [Fact]
    public void Queueing_the_animation_already_queued_adds_nothing_unless_forced()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        // The attack occupies track 0, so the stand asked for next lands in its Next link instead
        // of becoming current.
        unit.PlayAnimation("Zurarozuvu-Attack1", false, 1f, 0, false, false);

        TrackEntry? queued = unit.PlayAnimation(Stand, true, 1f, 0, true, false);
        Assert.NotNull(queued);
        Assert.Same(queued, unit.GetTrackEntry(0)!.Next);
        // The request is compared with the queued entry, not the current one: Attack1 is still
        // current, yet a second Stand is refused.
        Assert.Null(unit.PlayAnimation(Stand, true, 1f, 0, true, false));
        Assert.NotNull(unit.PlayAnimation(Stand, true, 2f, 0, true, true));
    }

    [Fact]
    public void A_missing_animation_is_logged_once_and_nothing_plays()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);

        Assert.Null(unit.PlayAnimation("NoSuchDance", true, 1f, 0, false, false));
        Assert.Null(unit.PlayAnimation("NoSuchDance", true, 1f, 0, false, false));
        Assert.Null(unit.GetTrackEntry(0));
        // Assert.Single fails on no line as well as on two, so the second request must stay
        // silent.
        Assert.Single(bench.Logs.Lines, l => l.Message.Contains("NoSuchDance", StringComparison.Ordinal));
    }

    [Theory]
    // the turn lock holds strictly between 40 % and 80 % of an attack
    [InlineData("Zurarozuvu-Attack1", 0.39f, false)]
    [InlineData("Zurarozuvu-Attack1", 0.4f, false)]
    [InlineData("Zurarozuvu-Attack1", 0.41f, true)]
    [InlineData("Zurarozuvu-Attack-SecondLine", 0.6f, true)]
    [InlineData("Zurarozuvu-Block-Attack", 0.79f, true)]
    [InlineData("Zurarozuvu-Attack2", 0.8f, false)]
    [InlineData("Zurarozuvu-Stand", 0.6f, false)]
    public void A_unit_may_not_turn_in_the_middle_of_a_swing(string animation, float share, bool locked)
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        TrackEntry entry = unit.PlayAnimation(animation, false, 1f, 0, false, false)!;
        // Places the entry directly at a share of its length; 0.41 is just inside the locked span,
        // while 0.4 and 0.8 lie on its limits and leave the unit free.
        entry.TrackTime = share * entry.AnimationEnd;

        // True means that turning is forbidden, so go by the result and not by the first half of
        // the method's name.
        Assert.Equal(locked, unit.IsAtEndOfAttackAnimationAndSoCanNotChangeDirections());
        // Facing 1 first makes the request for -1 a real change: a locked unit ignores it and
        // keeps 1.
        unit.directionFacing = 1f;
        unit.FaceDirection(-1f);
        Assert.Equal(locked ? 1f : -1f, unit.directionFacing);
    }

    [Theory]
    [InlineData("Fall", 0.89f, true)]
    [InlineData("Fall", 0.9f, false)]
    [InlineData("Fall-Long", 0.5f, true)]
    [InlineData("Zurarozuvu-Stand", 0.5f, false)]
    public void A_unit_is_falling_until_nine_tenths_of_its_fall(string animation, float share, bool falling)
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        TrackEntry entry = unit.PlayAnimation(animation, false, 1f, 0, false, false)!;
        // 0.89 of the fall still counts as falling and 0.9 no longer does, so the limit itself
        // belongs to the unit that is up again.
        entry.TrackTime = share * entry.AnimationEnd;

        Assert.Equal(falling, unit.IsFalling());
        Assert.Equal(falling, unit.MustRunAtFullTimeScale());
    }

    [Fact]
    public void The_arms_only_run_keeps_only_the_arm_bones_of_the_first_run()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        // Builds the reduced copy from the first name in runAnimations and leaves it in
        // basicRunWithOnlyArms.
        unit.CreateRunWithArmsAnimation();

        Animation arms = unit.basicRunWithOnlyArms!;
        Animation run = unit.skeletonAnimation!.State!.Data.FindAnimation(Run)!;
        Assert.Equal(Unit.RUN_WITH_ONLY_ARMS, arms.Name);
        // The length stays that of the full run although timelines were dropped, so both loop in
        // the same time.
        Assert.Equal(run.Duration, arms.Duration);
        Assert.NotEmpty(arms.Timelines);
        // Without events the copy cannot raise the run's own events a second time.
        Assert.Empty(arms.Events);
        // Counting the matches in the source shows that none was lost; the loop after it shows
        // that nothing else slipped in. The match is case-sensitive.
        int armTimelines = 0;
        foreach (Timeline t in run.Timelines)
        {
            if (t is BoneTimeline b && b.BoneName.Contains("arm", StringComparison.Ordinal)) armTimelines++;
        }
        Assert.Equal(armTimelines, arms.Timelines.Count);
        foreach (Timeline t in arms.Timelines)
        {
            Assert.Contains("arm", Assert.IsAssignableFrom<BoneTimeline>(t).BoneName, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Without_its_first_run_animation_a_figure_gets_no_arms_only_run()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        // Replaces the whole list with a name the figure lacks; the call must then leave the field
        // null instead of throwing.
        unit.runAnimations = new() { "NoSuchRun" };
        unit.CreateRunWithArmsAnimation();
        Assert.Null(unit.basicRunWithOnlyArms);
    }

    [Fact]
    public void The_setup_pose_shows_the_first_stand_animation_at_once()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        unit.SetToSetupPose();

        TrackEntry entry = unit.GetTrackEntry(0)!;
        Assert.Equal(Stand, entry.Animation.Name);
        Assert.False(entry.Loop);
        // No mixing time means that the pose is not blended in from whatever played before.
        Assert.Equal(0f, entry.MixDuration);
        Assert.Equal(0.1f, entry.TrackTime, 4);
    }

    [Fact]
    public void A_unit_without_a_figure_answers_no_to_every_track_question_and_may_run()
    {
        using var bench = new UnitBench();
        // The figure is left out by default, so the unit has no skeleton and the track questions
        // must cope with that.
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY);
        Assert.Null(unit.PlayAnimation(Run, true, 1f, 0, false, false));
        Assert.False(unit.IsRunning() || unit.IsFalling() || unit.IsInStandAnimation() || unit.IsInIdle()
            || unit.IsInBlockAnimation() || unit.IsInBlockTransition() || unit.IsInUnitSelectAnimation()
            || unit.IsAtEndOfAttackAnimationAndSoCanNotChangeDirections());
        Assert.True(unit.CanRun());
        // Being frozen forbids running even where there is no animation to consult.
        unit.hasBeenFrozen = true;
        Assert.False(unit.CanRun());
    }
}
