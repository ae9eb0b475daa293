/*
 * Follows a zombie unit through its life: making, rising, walking, pouncing, falling into the
 * crawl and dying, with the summoner's cooldown and the immunities of leaders. Each test spawns
 * units on its own DeadBench, sets fields such as crawlChance or lastPounceAttack to take chance
 * and cooldowns out of play, then calls an action or lets the host run. Kill counts, achievements
 * and the time of the next groan are static and not part of one zombie, so tests set them first or
 * rely on their starting value. Where a zombie picks one animation from several, the test accepts
 * any name from the matching list.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Units;

/// <summary>The zombie unit: its initialisation, rising, crawling on, pouncing, the summoner's cooldown, damage and death.</summary>
public sealed class ZombieTests : IDisposable
{
    private readonly DeadBench bench = new();

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// An ordinary zombie's walk power is drawn anew between 55 and 65 for each life, while the
    /// giant's must equal its template's in each of three lives.
    /// </summary>
    [Fact]
    public void Each_life_draws_a_walk_power_about_the_template_while_the_Kai_giant_keeps_its_own()
    {
        var powers = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            var zombie = bench.Zombie(Unit.Type.ZOMBIE, 0f);
            Assert.InRange(zombie.runPower, 55f, 65f);
            powers.Add(zombie.runPower);
            // A crawler's power is not carried into its next life.
            zombie.SwitchToCrawl();
            // Crawling overwrites runPower, so the next pass of the loop fails its range check if
            // a new life does not draw the power again.
            Assert.Equal(zombie.crawlPower, zombie.runPower);
            zombie.RemoveWithoutKilling();
        }
        // Draws may coincide, so more than 20 different values in 30 lives are enough to show that
        // the power is not fixed.
        Assert.True(powers.Count > 20, $"only {powers.Count} different walk powers in 30 lives");

        float template = DeadBench.Template(Unit.Type.ZOMBIE_KAI_GIANT).runPower;
        for (int i = 0; i < 3; i++)
        {
            var giant = bench.Zombie(Unit.Type.ZOMBIE_KAI_GIANT, 0f);
            Assert.Equal(template, giant.runPower);
            // The giant's run modifier comes back exactly as its field holds it.
            Assert.Equal(giant.runModifier, giant.GetRunModifier());
            giant.RemoveWithoutKilling();
        }
    }

    [Fact]
    public void A_new_zombie_is_out_of_sight_for_a_tenth_of_a_second_and_counts_as_one_of_the_dead()
    {
        var zombie = bench.Zombie(Unit.Type.ZOMBIE, 0f);
        Assert.True(zombie.IsZombie());
        Assert.IsType<ZombieAi>(zombie.ai);
        Assert.False(zombie.skeletonAnimation!.Visible);
        // Two runs of 0.06 seconds look at the zombie just before and just after the tenth of a
        // second, at 0.06 and 0.12.
        bench.Host.RunFor(0.06f);
        Assert.False(zombie.skeletonAnimation.Visible);
        bench.Host.RunFor(0.06f);
        Assert.True(zombie.skeletonAnimation.Visible);
    }

    [Fact]
    public void A_riser_climbs_out_unpushable_and_unable_to_run_then_takes_blows_as_others_do()
    {
        var riser = bench.Zombie(Unit.Type.ZOMBIE_RISER, 0f);
        // The soldier stands to the left, so a push from its blow would give the riser a positive
        // velocity.
        var soldier = bench.Soldier(-0.8f);
        Assert.True(riser.IsRising());
        Assert.Equal(riser.riseAnimation, riser.GetTrackEntry(Unit.BODY_TRACK)!.Animation.Name);
        Assert.False(riser.CanBePushed());
        Assert.False(riser.CanRun());
        Assert.False(riser.CanAttack());

        soldier.HitWithDamage(10f);
        // A push may reach the body a few steps after the blow, so the velocity is read after
        // three steps to show that none came.
        bench.Host.Step(3);
        Assert.Equal(0f, riser.rigidbody2d!.Velocity.X, 3);

        Assert.True(bench.Host.RunUntil(() => !riser.IsRising(), 300));
        Assert.True(riser.CanBePushed());
        // Stops whatever motion is left from the rise, so that the velocity below can come from
        // the blow alone.
        DeadBench.Still(riser);
        soldier.HitWithDamage(10f);
        // The push may show at once or within the next two steps; either is accepted.
        Assert.True(riser.rigidbody2d.Velocity.X > 0f || bench.Host.RunUntil(() => riser.rigidbody2d.Velocity.X > 0f, 2));
    }

    /// <summary>
    /// The two soldiers stand equally far from the riser, 0.9 on either side, so distance cannot
    /// decide between them and the order of the team's list does.
    /// </summary>
    [Fact]
    public void A_riser_throws_only_the_first_enemy_within_reach_in_the_list_off_its_feet()
    {
        var a = bench.Soldier(0.9f);
        var b = bench.Soldier(-0.9f);
        // Both face the riser, so neither blow comes from behind.
        a.FaceDirection(-1f);
        b.FaceDirection(1f);
        var riser = bench.Zombie(Unit.Type.ZOMBIE_RISER, 0f);
        // Reads the order from the list, so the test does not depend on how the bench adds
        // soldiers.
        var first = bench.Friendly.units.IndexOf(a) < bench.Friendly.units.IndexOf(b) ? a : b;
        var second = first == a ? b : a;

        // Called directly instead of waiting for the rise to reach its knock back.
        riser.KnockBackAroundRise();

        Assert.Equal(first.maxHealth - riser.attackDamage, first.health);
        Assert.True(first.IsStunned());
        Assert.Equal(bench.Now + Zombie.RISE_KNOCK_BACK_STUN, first.timeStunnedTill, 3);
        Assert.Equal(second.maxHealth, second.health);
        Assert.False(second.IsStunned());

        // Nobody within reach: nothing happens.
        var far = bench.Zombie(Unit.Type.ZOMBIE_RISER, 8f);
        far.KnockBackAroundRise();
        Assert.Equal(second.maxHealth, second.health);
    }

    /// <summary>
    /// The cooldown is 5 seconds less 0.15 for each summons made, but not below 2. Ten summons give
    /// 5 - 1.5 = 3.5, twenty give 2, and thirty-five stay at 2. The times lie 0.01 on either side
    /// of each limit.
    /// </summary>
    [Theory]
    // summons made, seconds since the last summon, may attack
    [InlineData(0, 4.99f, false)]
    [InlineData(0, 5.01f, true)]
    [InlineData(10, 3.49f, false)]
    [InlineData(10, 3.51f, true)]
    [InlineData(20, 1.99f, false)]
    [InlineData(20, 2.01f, true)]
    [InlineData(35, 2.01f, true)]
    public void A_summoners_cooldown_shrinks_from_five_seconds_to_two_over_twenty_summons(int summons, float since, bool mayAttack)
    {
        // Runs the clock past the longest time in the table, so that the last summons falls after
        // the start of play.
        bench.Host.RunFor(6f);
        var leader = bench.Zombie(Unit.Type.ZOMBIE_LEADER, 0f);
        Assert.True(leader.isSummoner);
        leader.numberOfSummons = summons;
        leader.lastSummonTime = bench.Now - since;
        Assert.Equal(mayAttack, leader.CanAttack());
    }

    /// <summary>
    /// Being made starts the summoner's clock as a summons would, without adding to its count.
    /// After 4.9 seconds it must still wait; after 5.1 it may throw.
    /// </summary>
    [Fact]
    public void A_summoner_may_throw_again_five_seconds_after_it_was_made()
    {
        bench.Host.RunFor(1f);
        var leader = bench.Zombie(Unit.Type.ZOMBIE_LEADER, 0f);
        Assert.Equal(bench.Now, leader.lastSummonTime);
        Assert.Equal(0, leader.numberOfSummons);
        bench.Host.RunFor(4.9f);
        Assert.False(leader.CanAttack());
        bench.Host.RunFor(0.2f);
        Assert.True(leader.CanAttack());
    }

    [Fact]
    public void A_body_blow_leaves_a_sure_crawler_crawling_uncounted_and_the_next_kill_counts_once()
    {
        // The counts are static, so they get known values here and the test does not depend on
        // what ran before.
        ZeredudOvezaData.zombiesKilled = 3;
        ZeredudOvezaData.totalZombiesKilled = 40;
        var zombie = bench.Zombie(Unit.Type.ZOMBIE, 0f);
        // Makes the fall into the crawl certain, where otherwise a draw would decide between
        // crawling and dying.
        zombie.crawlChance = 100f;
        var soldier = bench.Soldier(-1f);

        // The fourth argument says whether the blow is a head shot; here it is a body blow far
        // beyond the zombie's health.
        zombie.Damage(1000f, 1f, soldier, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.False(zombie.IsDead());
        Assert.True(zombie.isInCrawlMode);
        // The blow that would have killed it leaves the crawler with full health, so a second full
        // kill is needed.
        Assert.Equal(zombie.maxHealth, zombie.health);
        Assert.Equal(zombie.crawlPower, zombie.runPower);
        Assert.Same(zombie.crawlAttackAnimations, zombie.attackAnimations);
        Assert.Same(zombie.crawlWalkAnimations, zombie.runAnimations);
        Assert.Equal(zombie.transitionToCrawlModeAnimation, zombie.GetTrackEntry(Unit.BODY_TRACK)!.Animation.Name);
        // It stays in the team's list and out of the kill counts, because it has not died.
        Assert.Contains(zombie, bench.Enemy.units);
        Assert.Equal(3, ZeredudOvezaData.zombiesKilled);
        Assert.Equal(40, ZeredudOvezaData.totalZombiesKilled);

        // A crawler never rises again: the next killing blow is its death, counted once.
        zombie.Damage(1000f, 1f, soldier, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.True(zombie.IsDead());
        Assert.DoesNotContain(zombie, bench.Enemy.units);
        Assert.Contains(zombie.GetTrackEntry(Unit.BODY_TRACK)!.Animation.Name, zombie.crawlDeathAnimations);
        Assert.Equal(4, ZeredudOvezaData.zombiesKilled);
        Assert.Equal(41, ZeredudOvezaData.totalZombiesKilled);
    }

    /// <summary>
    /// The three rows end in three ways: a head shot death, a crawler's death and no death at all.
    /// The tank survives because its head shot counts as a body blow, and such a blow can turn into
    /// a crawl.
    /// </summary>
    [Theory]
    // a head shot kills a walking zombie at once; on a crawler or a zombie deaf to head shots it is a body blow
    [InlineData(Unit.Type.ZOMBIE, false, true)]
    [InlineData(Unit.Type.ZOMBIE, true, false)]
    [InlineData(Unit.Type.ZOMBIE_TANK, false, false)]
    public void A_head_shot_kills_outright_only_what_is_neither_crawling_nor_deaf_to_it(Unit.Type kind, bool crawling, bool killedOutright)
    {
        var zombie = bench.Zombie(kind, 0f);
        var soldier = bench.Soldier(-1f);
        // Set for every row, so the walking zombie's death in the first row shows that a head shot
        // passes over even a certain crawl.
        zombie.crawlChance = 100f;
        if (crawling)
        {
            zombie.SwitchToCrawl();
            zombie.health = 10f;
        }
        zombie.Damage(1000f, 1f, soldier, true, true, Unit.DAMAGE_TYPE.NORMAL, false);

        string playing = zombie.GetTrackEntry(Unit.BODY_TRACK)!.Animation.Name;
        if (killedOutright)
        {
            Assert.True(zombie.IsDead());
            // The front death is a single name kept apart from the list, so it is added to the
            // names accepted.
            Assert.Contains(playing, zombie.headShotDeathAnimations.Append(zombie.headShotFrontDeathAnimation));
        }
        else if (crawling)
        {
            Assert.True(zombie.IsDead());
            Assert.Contains(playing, zombie.crawlDeathAnimations);
        }
        else
        {
            // Taken as a body blow, the killing blow leaves it crawling on.
            Assert.False(zombie.IsDead());
            Assert.True(zombie.isInCrawlMode);
        }
    }

    [Fact]
    public void A_pounce_bites_for_its_own_damage_and_knocks_the_bitten_down_and_an_ordinary_bite_does_not()
    {
        var zombie = bench.Zombie(Unit.Type.ZOMBIE, 0f);
        zombie.FaceDirection(-1f);
        var soldier = bench.Soldier(-1.2f);
        bench.Host.RunFor(0.2f);

        // Sets the last pounce far enough back that the cooldown does not refuse this one.
        zombie.lastPounceAttack = -100f;
        // Without power the zombie pounces on the spot, so the soldier stays 1.2 ahead of it when
        // the bite comes.
        zombie.pouncePower = 0f;
        zombie.PounceAttack();
        Assert.True(zombie.IsInPounceAttack());
        Assert.True(zombie.IsAttacking(false));
        Assert.True(zombie.MustRunAtFullTimeScale());
        Assert.True(zombie.IsAtEndOfAttackAnimationAndSoCanNotChangeDirections());
        Assert.True(bench.Host.RunUntil(() => zombie.hasPounceHit, 120));
        Assert.Equal(soldier.maxHealth - zombie.pounceAttackDamage, soldier.health);
        Assert.True(soldier.IsStunned());
        // One decimal is enough here, because the test sees the bite after the step in which it
        // landed.
        Assert.Equal(bench.Now + Zombie.POUNCE_STUN, soldier.timeStunnedTill, 1);
        Assert.Contains(soldier.GetTrackEntry(Unit.BODY_TRACK)!.Animation.Name, soldier.fallAnimations);

        // Within its cooldown a pounce does not start again.
        Assert.True(bench.Host.RunUntil(() => !zombie.IsAttacking(false), 120));
        zombie.PounceAttack();
        Assert.False(zombie.IsInPounceAttack());

        // Gives the soldier time to get up, since the last check needs one that is not stunned
        // beforehand.
        bench.Host.RunFor(2f);
        float before = soldier.health;
        // Both are put back to the first distance, stopped and turned face to face, so the
        // ordinary bite is compared with the pounce on equal terms.
        zombie.SetPosition(new Vector3(0f, DeadBench.MidY, 0f));
        soldier.SetPosition(new Vector3(-1.2f, DeadBench.MidY, 0f));
        DeadBench.Still(zombie);
        DeadBench.Still(soldier);
        zombie.FaceDirection(-1f);
        soldier.FaceDirection(1f);
        zombie.Hit();
        Assert.Equal(before - zombie.attackDamage, soldier.health);
        Assert.False(soldier.IsStunned());
    }

    [Fact]
    public void A_pounce_drives_the_zombie_forward_at_its_pounce_power()
    {
        var zombie = bench.Zombie(Unit.Type.ZOMBIE, 0f);
        zombie.FaceDirection(-1f);
        bench.Host.RunFor(0.2f);
        zombie.lastPounceAttack = -100f;
        // This is the power the AI gives a pounce at a spot 2.8 ahead.
        zombie.pouncePower = 112f;
        zombie.PounceAttack();
        bench.Host.RunFor(0.3f);
        // The limit is loose: more than half a unit to the left within 0.3 seconds shows that the
        // power carries it, without fixing the exact path.
        Assert.True(zombie.Transform.Position.X < -0.5f, $"the pounce carried it to {zombie.Transform.Position.X}");
    }

    /// <summary>
    /// The next groan is one static time shared by the horde. Zero means that none is set, and the
    /// first check then draws a time without a sound; later checks groan once the time has come and
    /// draw the next.
    /// </summary>
    [Fact]
    public void The_horde_groans_once_in_a_while_and_the_first_check_after_the_start_only_schedules()
    {
        Assert.Equal(0f, Zombie.nextZombieWalkingNoiseTime);
        var zombie = bench.Zombie(Unit.Type.ZOMBIE, 0f);
        Assert.True(bench.Host.RunUntil(() => Zombie.nextZombieWalkingNoiseTime != 0f, 5));
        var voices = SoundManager.instance!.audioSources;
        float next = Zombie.nextZombieWalkingNoiseTime;
        // The new time may lie up to the whole interval ahead. The 0.05 below now covers steps
        // that passed after it was drawn.
        Assert.InRange(next, bench.Now - 0.05f, bench.Now + Zombie.GROAN_INTERVAL);
        Assert.DoesNotContain(voices, v => v.IsPlaying && v.Clip!.Name.StartsWith(Zombie.SOUND_WALKING, StringComparison.Ordinal));

        // One time for the whole horde: a second zombie does not groan on its own.
        next = Zombie.nextZombieWalkingNoiseTime = bench.Now + 1f;
        bench.Zombie(Unit.Type.ZOMBIE, 3f);
        bench.Host.RunFor(0.5f);
        Assert.Equal(next, Zombie.nextZombieWalkingNoiseTime);
        Assert.DoesNotContain(voices, v => v.IsPlaying && v.Clip!.Name.StartsWith(Zombie.SOUND_WALKING, StringComparison.Ordinal));

        Assert.True(bench.Host.RunUntil(() => Zombie.nextZombieWalkingNoiseTime != next, 120));
        // The next time is counted from the step in which the groan came, which may be slightly
        // after the time set, hence the extra 0.05.
        Assert.InRange(Zombie.nextZombieWalkingNoiseTime - next, 0f, Zombie.GROAN_INTERVAL + 0.05f);
        Assert.Contains(voices, v => v.IsPlaying && v.Clip!.Name.StartsWith(Zombie.SOUND_WALKING, StringComparison.Ordinal));
    }

    /// <summary>
    /// The ordinary zombie in the first row takes all three effects, which shows that the calls
    /// work and that the refusals below belong to the kinds. Being proof against stuns does not
    /// keep a leader from being slowed or frozen.
    /// </summary>
    [Theory]
    // kind, stunned, slowed, frozen
    [InlineData(Unit.Type.ZOMBIE, true, true, true)]
    [InlineData(Unit.Type.ZOMBIE_LEADER, false, true, true)]
    [InlineData(Unit.Type.ZOMBIE_TANK_LEADER, false, true, true)]
    [InlineData(Unit.Type.ZOMBIE_KAI_GIANT, false, false, false)]
    public void Leaders_shrug_off_stuns_and_the_Kai_giant_also_frost_and_slowing(Unit.Type kind, bool stunned, bool slowed, bool frozen)
    {
        var zombie = bench.Zombie(kind, 0f);
        zombie.Stun(2f, true);
        zombie.Slow();
        zombie.Freeze();
        Assert.Equal(stunned, zombie.IsStunned());
        Assert.Equal(slowed, zombie.IsSlowed());
        Assert.Equal(frozen, zombie.IsFrozen());
    }

    /// <summary>
    /// The unit counted as the player's own is the one in unitSelected, and what matters is whether
    /// it is the attacker passed to Damage.
    /// </summary>
    [Fact]
    public void The_Dead_Kai_killed_by_the_controlled_unit_unlocks_its_achievement_and_by_another_does_not()
    {
        string name = AchievementsData.NameOf(AchievementsData.AchievementType.ENDLESS_DEAD_KILL_KAI_WITH_USER);
        var soldier = bench.Soldier(-1f);
        var other = bench.Soldier(-2f);
        var kai = bench.Zombie(Unit.Type.ZOMBIE_KAI, 0f);
        bench.Fight.Interface.unitSelected = soldier;

        // The kill by the other soldier comes first, because after the unlocking kill the
        // achievement would read as unlocked in any case.
        kai.Damage(10000f, 1f, other, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.True(kai.IsDead());
        Assert.False(AchievementsData.IsUnlocked(name));

        var second = bench.Zombie(Unit.Type.ZOMBIE_KAI, 0f);
        second.Damage(10000f, 1f, soldier, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.True(AchievementsData.IsUnlocked(name));
    }

    [Fact]
    public void An_attack_faces_the_target_and_a_walking_thrower_throws_while_a_crawling_one_bites()
    {
        var soldier = bench.Soldier(-3f);
        var thrower = bench.Zombie(Unit.Type.ZOMBIE_THROWER, 0f);
        bench.Host.RunFor(0.2f);
        // Turned away from the soldier at -3, so that facing left afterwards can only come from
        // Attack.
        thrower.FaceDirection(1f);
        thrower.ai!.target = soldier;
        // Left over as if from an earlier throw: Attack must clear it so that the new throw can
        // let go.
        thrower.hasShot = true;

        thrower.Attack();
        Assert.Equal(-1f, thrower.directionFacing);
        Assert.Equal(thrower.zombieThrowAnimation, thrower.GetTrackEntry(Unit.BODY_TRACK)!.Animation.Name);
        Assert.False(thrower.hasShot);

        thrower.SwitchToCrawl();
        // The throw must be over before the next attack can begin, or the old animation would
        // still be on the track.
        Assert.True(bench.Host.RunUntil(() => !thrower.IsAttacking(false), 200));
        thrower.Attack();
        Assert.Contains(thrower.GetTrackEntry(Unit.BODY_TRACK)!.Animation.Name, thrower.crawlAttackAnimations);
    }

    [Fact]
    public void A_zombie_fallen_into_the_crawl_takes_blows_at_once_for_nothing_records_when_it_began_to_crawl()
    {
        // Moves the clock off zero, so that a timeStartedCrawling of 0 means that nothing was
        // recorded and not that the fall came at time zero.
        bench.Host.RunFor(0.5f);
        var zombie = bench.Zombie(Unit.Type.ZOMBIE, 0f);
        zombie.crawlChance = 100f;
        // The blow has no attacker here, and the fall into the crawl does not need one.
        zombie.Damage(1000f, 1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.True(zombie.isInCrawlMode);
        Assert.Equal(0f, zombie.timeStartedCrawling);
        zombie.Damage(10f, 1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        // The fall restored full health, so exactly 10 missing shows that the very next blow
        // counted in full.
        Assert.Equal(zombie.maxHealth - 10f, zombie.health);
    }
}
