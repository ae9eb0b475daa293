/*
 * Follows a conversion from the reaper's Convert call to the release of its target. Field sets up
 * a reaper and a soldier on a DeadBench, and Seize starts the channel and returns it. The tests
 * then step the host and read three parties that must agree: the channel (hasStartedReaping,
 * IsChanneling), the soldier (IsBeingReaped) and the reaper (currentConversionChannel,
 * lastConvertEndTime). Nothing runs the units' behaviours, so targets are set by hand and a
 * soldier moves only when a test, physics or the channel moves it.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Units;

/// <summary>The reaper's channel: it travels, takes hold, drags the seized unit to the horde for five seconds and lets go.</summary>
public sealed class ConversionChannelTests : IDisposable
{
    private static readonly float Y = DeadBench.MidY;
    private readonly DeadBench bench = new();

    public void Dispose() => bench.Dispose();

    /// <summary>The Dead-Kai at x 0 and a soldier to its left, its target; nothing runs their behaviours.</summary>
    private (Statuefall.Zombie Reaper, Zurarozuvu Soldier) Field(float soldierX = -3f)
    {
        bench.Host.RunFor(0.2f);
        var reaper = bench.Zombie(Unit.Type.ZOMBIE_KAI, 0f);
        var soldier = bench.Soldier(soldierX);
        reaper.ai!.target = soldier;
        // Far enough back that the ten-second cooldown has passed at any bench time, so a fresh
        // reaper may seize at once.
        reaper.lastConvertEndTime = -100f;
        return (reaper, soldier);
    }

    private ConversionChannel Seize(Statuefall.Zombie reaper)
    {
        // Convert returns nothing and does its own check of the target, so the precondition is
        // asserted first and the new channel is then read from the reaper's field.
        Assert.True(reaper.CanAttack());
        reaper.Convert();
        return Assert.IsType<ConversionChannel>(reaper.currentConversionChannel);
    }

    [Fact]
    public void The_hand_travels_at_its_pace_and_never_takes_hold_on_its_first_frame()
    {
        var (reaper, soldier) = Field();
        DeadBench.Still(soldier);
        // Kinematic and at rest, the soldier stays at x -3, so the distance covered depends on the
        // hand alone.
        soldier.rigidbody2d!.IsKinematic = true;
        var channel = Seize(reaper);
        Assert.True(channel.IsChanneling());
        Assert.Equal(reaper.Transform.Position, channel.Transform.Position);
        Assert.False(reaper.CanAttack());

        bench.Host.Step();
        Assert.False(channel.hasStartedReaping);
        bench.Host.RunFor(1f);
        Assert.False(channel.hasStartedReaping);
        float travelled = channel.startChannelPosition.X - channel.Transform.Position.X;
        // About one unit in a second. With three units to cover it takes hold after roughly three
        // seconds, inside the five-second limit below.
        Assert.InRange(travelled, 0.9f, 1.1f);
        // The hand moves left here, so its sprite is mirrored.
        Assert.True(channel.GetComponentInChildren<SpriteRenderer>()!.FlipX);

        Assert.True(bench.Host.RunUntil(() => channel.hasStartedReaping, 60 * 5));
        Assert.True(soldier.IsBeingReaped);
        // Holding, it sits on top of the seized unit's body.
        bench.Host.Step();
        var box = soldier.GetComponentInChildren<BoxCollider2D>()!.Bounds;
        Assert.Equal(box.Max.Y, channel.Transform.Position.Y, 2);
        Assert.Equal(box.Center.X, channel.Transform.Position.X, 2);
    }

    [Fact]
    public void A_target_that_outruns_the_hand_is_seized_at_once()
    {
        var (reaper, soldier) = Field();
        var channel = Seize(reaper);
        soldier.rigidbody2d!.IsKinematic = true;
        // Moving away at 2 units a second, twice the hand's pace, the soldier widens the gap each
        // frame. The hand could not catch up, so it takes hold without arriving.
        soldier.rigidbody2d.Velocity = new Vector2(-2f, 0f);
        bench.Host.Step(3);
        Assert.True(channel.hasStartedReaping);
        Assert.True(soldier.IsBeingReaped);
    }

    [Fact]
    public void The_seized_unit_is_dragged_to_the_horde_and_let_go_five_seconds_after_the_hand_reached_it()
    {
        var (reaper, soldier) = Field(-1.5f);
        var channel = Seize(reaper);
        Assert.True(bench.Host.RunUntil(() => channel.hasStartedReaping, 60 * 3));
        // The moment the hold began; the five seconds count from here and not from the cast.
        float reached = channel.timeConverted;
        float x = soldier.Transform.Position.X;
        bench.Host.RunFor(1f);
        // The reaper stands at x 0 to the soldier's right, so being dragged means a growing x.
        Assert.True(soldier.Transform.Position.X > x + 0.5f, "the seized soldier was not dragged toward the horde");

        Assert.True(bench.Host.RunUntil(() => !soldier.IsBeingReaped, 60 * 7));
        Assert.InRange(bench.Now - reached, 5f, 5.1f);
        Assert.False(channel.IsChanneling());

        // The reaper sees the end at its next frame and may seize again only ten seconds after it.
        bench.Host.Step();
        // The reaper, not the channel, clears the field and stamps the end time, which is why one
        // more frame is needed. The cooldown runs from that stamp.
        Assert.Null(reaper.currentConversionChannel);
        float ended = reaper.lastConvertEndTime;
        Assert.InRange(bench.Now - ended, 0f, 0.05f);
        // The drag moved the soldier, so it is put back in its starting place, leaving the
        // cooldown as what still holds the reaper back.
        soldier.SetPosition(new Vector3(-3f, Y, 0f));
        Assert.True(bench.Host.RunUntil(() => reaper.CanAttack(), 60 * 11));
        Assert.InRange(bench.Now - ended, 10f, 10.1f);
    }

    [Fact]
    public void The_reapers_death_frees_the_seized_unit_at_once()
    {
        var (reaper, soldier) = Field(-1.5f);
        var channel = Seize(reaper);
        Assert.True(bench.Host.RunUntil(() => soldier.IsBeingReaped, 60 * 3));
        reaper.Damage(10000f, 1f, soldier, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.True(reaper.IsDead());
        // Checked without a step in between: the release happens inside the Damage call.
        Assert.False(soldier.IsBeingReaped);
        Assert.False(channel.IsChanneling());
    }

    [Fact]
    public void A_unit_killed_while_held_comes_back_from_the_pool_free()
    {
        var (reaper, soldier) = Field(-1.5f);
        var channel = Seize(reaper);
        Assert.True(bench.Host.RunUntil(() => soldier.IsBeingReaped, 60 * 3));
        soldier.Damage(10000f, 1f, reaper, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        // Unlike the reaper's death, the end of the channel is checked only after a frame has run.
        bench.Host.Step();
        Assert.False(channel.IsChanneling());

        soldier.Remove();
        var again = bench.Soldier(-6f);
        // Proves that the pool handed back the same object; with a new one the next check would
        // say nothing about leftover state.
        Assert.Same(soldier, again);
        Assert.False(again.IsBeingReaped);
    }

    [Theory]
    // where the target stands from its own wall (at −20), may be seized
    [InlineData(0.5f, true)]
    [InlineData(0f, true)]
    [InlineData(-0.5f, false)]
    public void A_target_at_its_wall_may_be_seized_and_one_behind_it_not(float fromWall, bool seized)
    {
        var (reaper, soldier) = Field();
        // With the wall at -20 the rows give x -19.5, -20 and -20.5, so the limit itself still
        // counts as in front. Convert is called even after a refusal, to show that it checks for
        // itself.
        soldier.SetPosition(new Vector3(-20f + fromWall, Y, 0f));
        Assert.Equal(seized, reaper.HasConversionTarget());
        Assert.Equal(seized, reaper.CanAttack());
        reaper.Convert();
        Assert.Equal(seized, reaper.currentConversionChannel != null);
    }

    [Fact]
    public void A_reaper_facing_a_barricade_or_a_statue_has_nothing_to_seize()
    {
        var (reaper, _) = Field();
        // It stands where the soldier stood, so the kind of target decides and not the distance.
        reaper.ai!.target = bench.Fight.Barricade(-3f);
        Assert.False(reaper.HasConversionTarget());
        Assert.False(reaper.CanAttack());
        reaper.Hit();
        Assert.Null(reaper.currentConversionChannel);
    }

    [Fact]
    public void A_reapers_throw_seizes_on_its_hit_event_only_once_its_cooldown_has_passed()
    {
        var (reaper, soldier) = Field();
        // Five seconds into a ten-second cooldown. hasShot is cleared so that a spent throw is not
        // what stops the seizure.
        reaper.lastConvertEndTime = bench.Now - 5f;
        reaper.hasShot = false;
        Assert.False(reaper.CanAttack());
        reaper.Hit();
        Assert.Null(reaper.currentConversionChannel);

        reaper.lastConvertEndTime = -100f;
        reaper.Attack();
        // Attack only starts the throw; the channel appears when the animation reaches its hit
        // event, here within 120 frames.
        Assert.True(bench.Host.RunUntil(() => reaper.currentConversionChannel != null, 120));
        Assert.Same(soldier, reaper.currentConversionChannel!.target);
        Assert.True(reaper.hasShot);
    }

    [Fact]
    public void The_reaper_notes_what_it_makes_of_its_target_as_information_when_that_changes_and_is_silent_with_the_log_off()
    {
        var (reaper, soldier) = Field();
        using var log = new Log.Capture();
        for (int i = 0; i < 5; i++) reaper.CanAttack();
        var lines = log.Lines.Where(l => l.Message.StartsWith("Converstion target? ", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal("Converstion target? True True " + soldier.SceneObject.Name, line.Message);

        // At x -21 the soldier is behind its wall at -20, so the second flag turns false, and this
        // change brings a new line.
        soldier.SetPosition(new Vector3(-21f, Y, 0f));
        reaper.CanAttack();
        Assert.Contains(log.Lines, l => l.Message == "Converstion target? True False " + soldier.SceneObject.Name);

        Log.Enabled = false;
        try
        {
            int before = log.Lines.Count;
            // Moving back in front changes the verdict again, which would log a line, so the
            // unchanged count is due to the switch.
            soldier.SetPosition(new Vector3(-3f, Y, 0f));
            reaper.CanAttack();
            Assert.Equal(before, log.Lines.Count);
        }
        finally
        {
            // The switch is class-wide; left off, it would silence the log in later tests.
            Log.Enabled = true;
        }
    }
}
