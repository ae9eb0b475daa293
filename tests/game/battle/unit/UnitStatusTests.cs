/*
 * Checks the effects that last on a unit: burning, freezing, slowing, poison, stuns and healing.
 * Rhythm tests let the host run and read the damages that TestUnit records, while others call Step
 * by hand and move a start time into the past in place of waiting. Setting a last-strike or
 * last-heal time to -100 makes the first one due at once. Time windows in the checks are slightly
 * wide, because an effect can only strike when a step comes round.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

public sealed class UnitStatusTests
{
    /// <summary>
    /// Gives the damage times in the order they were recorded, counted from the given moment.
    /// </summary>
    private static float[] TimesOf(TestUnit unit, float since)
    {
        var times = new List<float>();
        foreach (var d in unit.damages) times.Add(d.Time - since);
        return times.ToArray();
    }

    [Fact]
    public void A_burn_deals_32_fire_damage_three_times_and_a_new_burn_keeps_the_rhythm()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Enemy, 0f, UnitBench.MidY);
        // Five hits of 32 make 160, so the unit needs more health than usual to live through the
        // test.
        unit.maxHealth = unit.health = 1000f;
        bench.RunFrames(3);
        float start = Time.GameTime;
        unit.Burn();

        bench.Host.RunFor(9f);
        Assert.True(unit.IsBurnt());
        float[] first = TimesOf(unit, start);
        Assert.Equal(3, first.Length);
        Assert.InRange(first[0], 0f, 0.03f);
        // Hits are due at 0, 4 and 8 seconds. The windows widen from one to the next because the
        // small delay of each hit carries over.
        Assert.InRange(first[1], 4f, 4.05f);
        Assert.InRange(first[2], 8f, 8.07f);
        foreach (var d in unit.damages)
        {
            Assert.Equal(32f, d.Amount);
            Assert.Equal(Unit.DAMAGE_TYPE.FIRE, d.Type);
            Assert.Equal(1f, d.Direction);
        }

        // Renewed at about 9 seconds, the burn still strikes at 12 and 16, as the old rhythm
        // demands, and not at once. No hit comes at 20, since by then the renewed burn has ended.
        unit.Burn();
        bench.Host.RunFor(12f);
        float[] all = TimesOf(unit, start);
        Assert.Equal(5, all.Length);
        Assert.InRange(all[3], 12f, 12.1f);
        Assert.InRange(all[4], 16f, 16.15f);
        Assert.False(unit.IsBurnt());
    }

    [Fact]
    public void A_freeze_eases_the_animation_to_a_standstill_then_holds_the_unit_and_ends_after_1_3_seconds()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        unit.Enabled = false;
        unit.PlayAnimation("Zurarozuvu-Run", true, 1.7f, 0, false, false);
        unit.rigidbody2d!.Velocity = new Vector2(3f, 0f);
        unit.Freeze();
        Assert.False(unit.CanRun());

        // Follows the same easing as the unit: a step removes 4 * FixedStep of what is left. With
        // a step of 0.02 seconds, for example, 0.92 remains each time, and after 28 steps about
        // 0.097, just under 0.1.
        float expected = 1f;
        for (int i = 0; i < 28; i++)
        {
            unit.Step();
            expected += (0f - expected) * (4f * Time.FixedStep);
            Assert.Equal(expected, unit.skeletonAnimation!.TimeScale, 5);
        }
        Assert.True(unit.skeletonAnimation!.TimeScale < 0.1f);
        // While the animation is still slowing down, the velocity is untouched. The next step,
        // starting below 0.1, sets both to zero.
        Assert.Equal(new Vector2(3f, 0f), unit.rigidbody2d.Velocity);
        unit.Step();
        Assert.Equal(0f, unit.skeletonAnimation.TimeScale);
        Assert.Equal(Vector2.Zero, unit.rigidbody2d.Velocity);

        // Freezing a unit that is already held must not start the easing again, which would let
        // the animation move.
        unit.Freeze();
        unit.Step();
        Assert.Equal(0f, unit.skeletonAnimation.TimeScale);

        // Steps called by hand do not move the clock, so the start is set back to just over 1.3
        // seconds ago.
        unit.freezeStartTime = Time.GameTime - 1.31f;
        unit.Step();
        Assert.False(unit.IsFrozen());
        Assert.Equal(1f, unit.skeletonAnimation.TimeScale);
    }

    [Fact]
    public void A_falling_unit_keeps_its_animation_speed_while_frozen_or_slowed()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        unit.PlayAnimation("Fall", false, 1f, 0, false, false);
        unit.Freeze();
        unit.hasBeenSlowed = true;
        unit.slowStartTime = Time.GameTime;

        unit.Step();
        // The fall plays at full speed although both effects remain active; they are held off, not
        // cancelled.
        Assert.Equal(1f, unit.skeletonAnimation!.TimeScale);
        Assert.True(unit.IsFrozen() && unit.IsSlowed());
    }

    [Fact]
    public void A_slow_halves_the_animation_speed_for_a_second()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        unit.hasBeenSlowed = true;
        unit.slowStartTime = Time.GameTime;

        unit.Step();
        Assert.Equal(0.5f, unit.skeletonAnimation!.TimeScale);

        // Just over one second ago, which ends the slow and restores normal speed.
        unit.slowStartTime = Time.GameTime - 1.01f;
        unit.Step();
        Assert.False(unit.IsSlowed());
        Assert.Equal(1f, unit.skeletonAnimation.TimeScale);
    }

    [Fact]
    public void Poison_strikes_every_time_more_than_2_seconds_passed_and_a_new_poison_replaces_the_amount()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY);
        unit.maxHealth = unit.health = 1000f;
        unit.poisonPerPeriod = 5;
        unit.lastPoisonTime = -100f;
        float start = Time.GameTime;

        bench.Host.RunFor(5f);
        float[] times = TimesOf(unit, start);
        // Strikes come at about 0, 2 and 4 seconds, three within the 5 that are run.
        Assert.Equal(3, times.Length);
        Assert.InRange(times[1] - times[0], 2f, 2.03f);
        Assert.InRange(times[2] - times[1], 2f, 2.03f);
        Assert.All(unit.damages, d => Assert.Equal((5f, 0f, Unit.DAMAGE_TYPE.POISON), (d.Amount, d.Direction, d.Type)));

        // The fourth strike, at about 6 seconds, uses the new amount, so the amount is read at the
        // strike. The poison is still active afterwards and does not end with the strikes.
        unit.poisonPerPeriod = 3;
        bench.Host.RunFor(2f);
        Assert.Equal(4, unit.damages.Count);
        Assert.Equal(3f, unit.damages[3].Amount);
        Assert.True(unit.IsPoisoned());
    }

    [Fact]
    public void A_frozen_unit_takes_no_poison_until_the_freeze_ends()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY);
        unit.poisonPerPeriod = 5;
        unit.lastPoisonTime = -100f;
        unit.Freeze();

        // The freeze lasts 1.3 seconds: at 1.25 the overdue strike is still held back, and by 1.45
        // it has come, once and not several times to catch up.
        bench.Host.RunFor(1.25f);
        Assert.Empty(unit.damages);
        bench.Host.RunFor(0.2f);
        Assert.Single(unit.damages);
    }

    /// <summary>
    /// The perk turns 4 seconds into 4 / 5 = 0.8. With 2 seconds left of a running stun, the new
    /// one changes nothing: it is neither lengthened to 4 nor cut to 0.8.
    /// </summary>
    [Theory]
    // seconds the unit is already stunned for (0: not stunned), stun-reduction perk: seconds until the stun ends
    [InlineData(0f, false, 4f)]
    [InlineData(0f, true, 0.8f)]
    [InlineData(2f, false, 2f)]
    [InlineData(2f, true, 2f)]
    public void A_stun_never_lengthens_a_running_one_and_the_perk_cuts_it_to_a_fifth(float alreadyFor, bool perk, float endsIn)
    {
        using var bench = new UnitBench();
        bench.RunFrames(60);
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY);
        unit.currentSkin = new Varnak.Skin { hasStunReduction = perk };
        float now = Time.GameTime;
        if (alreadyFor > 0f) unit.timeStunnedTill = now + alreadyFor;

        unit.Stun(4f, false);

        Assert.Equal(now + endsIn, unit.timeStunnedTill, 4);
        Assert.True(unit.IsStunned());
        Assert.False(unit.CanRun());
    }

    [Fact]
    public void A_stun_that_fells_the_unit_drops_its_guard_and_plays_a_fall()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Enemy, 0f, UnitBench.MidY, withFigure: true);
        unit.PlayAnimation("Zurarozuvu-Run", true, 1.7f, 0, false, false);
        unit.PlayAnimation("Zurarozuvu-Block1", true, 1f, 1, false, false);
        // A value no rule would give, so finding the running drag afterwards shows that Stun sets
        // it at once, without waiting for a step.
        unit.rigidbody2d!.LinearDrag = 99f;

        unit.Stun(1.5f, true);

        Assert.Equal("Fall", unit.GetTrackEntry(0)!.Animation.Name);
        Assert.False(unit.GetTrackEntry(0)!.Loop);
        Assert.Null(unit.GetTrackEntry(1));
        Assert.Equal(unit.runningDrag, unit.rigidbody2d.LinearDrag);
        Assert.True(unit.IsFalling());
    }

    [Fact]
    public void Poison_replaces_the_amount_keeps_its_rhythm_and_leaves_a_resistant_skin_untouched()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY);
        unit.currentSkin = new Varnak.Skin { isResistantToPoison = true };
        unit.Poison(5);
        Assert.False(unit.IsPoisoned());
        // The key is written only when poison takes hold, so a resistant unit does not mark it as
        // seen.
        Assert.False(Settings.HasKey(Unit.HAS_SEEN_POISON_KEY));

        unit.currentSkin = new Varnak.Skin();
        unit.lastPoisonTime = 1.5f;
        unit.Poison(5);
        Assert.Equal(5, unit.poisonPerPeriod);
        Assert.Equal(1, Settings.GetInt(Unit.HAS_SEEN_POISON_KEY));
        unit.Poison(3);
        Assert.Equal(3, unit.poisonPerPeriod);
        // A new poison leaves the last strike time alone. Resetting it would let repeated
        // poisoning bring strikes forward or put them off.
        Assert.Equal(1.5f, unit.lastPoisonTime);
    }

    [Fact]
    public void A_slow_shows_a_snowflake_over_the_unit_and_restarts_with_every_new_slow()
    {
        using var bench = new UnitBench();
        // The effect pools must be set up before Slow, which takes its snowflake from one of them.
        AssetCache.Init(false);
        var unit = bench.MakeUnit(bench.Friendly, 2f, UnitBench.MidY);
        bench.RunFrames(30);

        unit.Slow();
        float first = unit.slowStartTime;
        Assert.True(unit.IsSlowed());
        // Exactly one object of the pool may be active, so a second flake would fail here.
        var flake = Assert.Single(AssetCache.effects[Unit.EFFECT_SNOWFLAKE].pool, o => o.ActiveSelf);
        Assert.Equal(unit.Transform.Position + new Vector3(0f, 1f, 0f), flake.Transform.Position);

        bench.Host.RunFor(0.6f);
        unit.Slow();
        Assert.True(unit.slowStartTime > first);
        // Now 1.4 seconds after the first slow, which would be over, but only 0.8 after the
        // second. A further 0.3 makes 1.1 and ends it.
        bench.Host.RunFor(0.8f);
        Assert.True(unit.IsSlowed());
        bench.Host.RunFor(0.3f);
        Assert.False(unit.IsSlowed());
    }

    [Fact]
    public void A_unit_counts_as_being_damaged_for_2_seconds()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY);
        bench.RunFrames(240);
        unit.lastDamagedTime = Time.GameTime - 1.9f;
        Assert.True(unit.IsBeingDamaged());
        // The limit itself is outside: at exactly 2 seconds the unit no longer counts as being
        // damaged.
        unit.lastDamagedTime = Time.GameTime - 2f;
        Assert.False(unit.IsBeingDamaged());
    }
}

/// <summary>
/// Covers direct heals and the two kinds that Unit gives by itself: to the selected unit and to the
/// garrison.
/// </summary>
public sealed class UnitHealingTests
{
    [Fact]
    public void A_heal_fills_up_to_full_health_and_only_a_curing_heal_that_gives_something_ends_poison()
    {
        using var bench = new UnitBench();
        var unit = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY, withFigure: true);
        unit.health = 95f;
        unit.poisonPerPeriod = 5;

        // 95 + 10 stops at 100. The second argument decides whether the heal cures, so this one
        // leaves the poison.
        unit.Heal(10, false, false);
        Assert.Equal(100f, unit.health);
        Assert.True(unit.IsPoisoned());
        Assert.Equal(Time.GameTime, unit.lastHealthChange);

        unit.Heal(0, true, false);
        Assert.True(unit.IsPoisoned());
        // Health is already full, so nothing can be gained, yet the poison ends: it is the amount
        // given that must be above zero, not the health won.
        unit.Heal(8, true, false);
        Assert.False(unit.IsPoisoned());
    }

    [Fact]
    public void The_selected_unit_regenerates_10_every_5_seconds_and_one_timer_serves_both_sides()
    {
        using var bench = new UnitBench();
        var mine = bench.MakeUnit(bench.Friendly, 0f, UnitBench.MidY);
        var theirs = bench.MakeUnit(bench.Enemy, 5f, UnitBench.MidY);
        var other = bench.MakeUnit(bench.Friendly, -2f, UnitBench.MidY);
        bench.Friendly.unitSelected = mine;
        bench.Enemy.unitSelected = theirs;
        mine.maxHealth = theirs.maxHealth = other.maxHealth = 1000f;
        mine.health = theirs.health = other.health = 500f;

        bench.Host.RunFor(5.5f);
        // Compares the sum because only one of the two gets each heal: 500 + 500 + 10. With a
        // timer for each side it would be 1020 here already. Which side is served is left open.
        Assert.Equal(1010f, mine.health + theirs.health);
        bench.Host.RunFor(5f);
        Assert.Equal(1020f, mine.health + theirs.health);
        Assert.Equal(500f, other.health);
        Assert.Empty(mine.damages);
    }

    [Fact]
    public void Units_of_the_player_heal_8_every_2_seconds_in_the_garrison_which_cures_poison_before_it_strikes()
    {
        using var bench = new UnitBench();
        var mine = bench.MakeUnit(bench.Friendly, UnitBench.FriendlyWallX - 1f, UnitBench.MidY);
        var theirs = bench.MakeUnit(bench.Enemy, UnitBench.EnemyWallX + 1f, UnitBench.MidY);
        foreach (var u in new[] { mine, theirs })
        {
            u.Garrison();
            u.health = 50f;
            // Heal and poison are both due at once, so their order within a step decides. No
            // recorded damage on the friendly unit means the heal came first and removed the
            // poison.
            u.lastGarrisonHealthTime = -100f;
            u.poisonPerPeriod = 5;
            u.lastPoisonTime = -100f;
        }

        bench.Host.RunFor(4.5f);

        // Heals at about 0, 2 and 4 seconds give 50 + 24 = 74. The enemy unit gets none in its
        // garrison, so three poison strikes leave it at 50 - 15 = 35.
        Assert.Equal(50f + 3 * 8f, mine.health);
        Assert.Empty(mine.damages);
        Assert.False(mine.IsPoisoned());
        Assert.Equal(50f - 3 * 5f, theirs.health);
        Assert.True(theirs.IsPoisoned());
    }
}
