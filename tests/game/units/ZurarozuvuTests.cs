/*
 * Pins down the rules of the sword fighter unit: statistics after Init, the leap and its cooldown,
 * rage, drag, run commands and a whole duel. A test sets time stamps such as blockTime and
 * lastJumpAttack by hand, since the rules compare them with Time.GameTime. It then either calls
 * one method and reads the fields at once, or steps the bench's host so that physics, animation
 * and behaviours play out. State has to be set before the call that reads it: upgrades before
 * Init, the rage spell before the attack or UpdateDrag.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

public sealed class ZurarozuvuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a bench is never shared
    /// between cases.
    /// </summary>
    private readonly FightBench bench = new();

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// Load comes before the writes, which it would otherwise overwrite, and Save after them, so
    /// that a later Load brings the same two levels back. Call this before Init, which turns the
    /// levels into statistics.
    /// </summary>
    private static void SetUpgrades(int speed, int sword)
    {
        CampaignData.Load();
        CampaignData.upgrades[CampaignData.U_ZURAROZUVU_SPEED] = speed;
        CampaignData.upgrades[CampaignData.U_ZURAROZUVU_SWORD] = sword;
        CampaignData.Save();
    }

    /// <summary>A pooled sword fighter with the given template statistics, not yet initialised.</summary>
    private static Zurarozuvu Fresh(float maxHealth, float runningDrag, float attackDamage, float jumpAttackDamage)
    {
        // Init computes from these four fields, so they have to be in place before it runs. Health
        // is left out because Init fills it to the new maximum.
        var unit = Unit.CreateUnit(Unit.Type.ZURAROZUVU).GetComponent<Zurarozuvu>()!;
        unit.maxHealth = maxHealth;
        unit.runningDrag = runningDrag;
        unit.attackDamage = attackDamage;
        unit.jumpAttackDamage = jumpAttackDamage;
        return unit;
    }

    private static void AssertStatistics(Zurarozuvu unit, float maxHealth, float runningDrag, float attackDamage, float jumpAttackDamage)
    {
        Assert.Equal(maxHealth, unit.maxHealth, 3);
        Assert.Equal(maxHealth, unit.health, 3);
        Assert.Equal(runningDrag, unit.runningDrag, 3);
        Assert.Equal(attackDamage, unit.attackDamage);
        Assert.Equal(jumpAttackDamage, unit.jumpAttackDamage);
    }

    /// <summary>
    /// Sword level 2 multiplies both damages by 1.6 (15 to 24, 25 to 40) and level 1 by 1.3 (15 to
    /// 19.5, counted as 19). The middle row also shows that a sword level leaves health and drag
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 160f, 4.4f, 24f, 40f)]
    [InlineData(0, 1, 100f, 5f, 19f, 32f)]  // 19.5 and 32.5 floored
    [InlineData(0, 0, 100f, 5f, 15f, 25f)]
    public void The_players_sword_fighters_take_the_speed_and_sword_upgrades_without_compounding(
        int speed, int sword, float maxHealth, float runningDrag, float attackDamage, float jumpAttackDamage)
    {
        SetUpgrades(speed, sword);
        var unit = Fresh(100f, 5f, 15f, 25f);

        unit.Init(bench.Friendly);
        AssertStatistics(unit, maxHealth, runningDrag, attackDamage, jumpAttackDamage);
        Assert.IsType<ZurarozuvuAi>(unit.ai);

        // The same pooled unit taken again: the same values; taken by the enemy: the template's.
        unit.Init(bench.Friendly);
        AssertStatistics(unit, maxHealth, runningDrag, attackDamage, jumpAttackDamage);
        // Getting 100, 5, 15 and 25 back shows that Init starts from kept template values.
        // Multiplying the fields in place would have made 24 * 1.6 of the damage on the second
        // Init.
        unit.Init(bench.Enemy);
        AssertStatistics(unit, 100f, 5f, 15f, 25f);
        Assert.IsType<ZurarozuvuAi>(unit.ai);
    }

    [Fact]
    public void A_behaviour_driven_jump_attack_waits_ten_seconds_and_the_controlled_unit_none()
    {
        var unit = bench.Zurarozuvu(bench.Friendly, 0f);
        unit.blockTime = -10f;
        Assert.True(bench.Host.RunUntil(() => Time.GameTime >= 20f));
        float now = Time.GameTime;

        unit.lastJumpAttack = now - 10f;
        // Makes sure the subtraction gives exactly 10 in floating point, so the refusal below
        // tests the limit itself: ten seconds are not enough, 10.01 are.
        Assert.Equal(10f, now - unit.lastJumpAttack);
        unit.JumpAttack();
        Assert.False(unit.IsInJumpAttack());

        unit.lastJumpAttack = now - 10.01f;
        unit.JumpAttack();
        Assert.True(unit.IsInJumpAttack());
        // The host has not stepped since now was read, so the leap's own stamp must equal it.
        Assert.Equal(now, unit.lastJumpAttack);
        Assert.False(unit.hasHit);
        Assert.False(unit.hasJumpAttackHit);

        // Under the player's hand: no cooldown once the unit may attack again, and an achievement.
        bench.Host.RunFor(1.1f);
        // The first leap must be over, or the next call would be refused for that reason. Just 1.1
        // seconds have passed since it began, so the leap that follows proves the selected unit
        // skips the cooldown.
        Assert.False(unit.IsInJumpAttack());
        bench.Interface.UnitSelected = unit;
        unit.JumpAttack();
        Assert.True(unit.IsInJumpAttack());
        Assert.True(AchievementsData.IsUnlocked(AchievementsData.NameOf(AchievementsData.AchievementType.SWORD_JUMP)));
        // While leaping it counts as attacking, so it cannot leap again or turn.
        unit.lastJumpAttack = -100f;
        // The old stamp set above rules out the cooldown as a reason for refusal. A second leap
        // would start the animation again, and its track time would fall back instead of passing
        // this value.
        float started = unit.skeletonAnimation!.State!.GetCurrent(0)!.TrackTime;
        bench.Host.Step(5);
        unit.JumpAttack();
        Assert.True(unit.skeletonAnimation.State.GetCurrent(0)!.TrackTime > started);
        Assert.True(unit.IsAtEndOfAttackAnimationAndSoCanNotChangeDirections());
        unit.FaceDirection(-1f);
        Assert.Equal(1f, unit.directionFacing);
    }

    [Fact]
    public void A_jump_attack_leaps_forward_and_lands_its_own_damage_once()
    {
        var unit = bench.Zurarozuvu(bench.Friendly, 0f);
        var enemy = bench.Zurarozuvu(bench.Enemy, 3.6f);
        enemy.directionFacing = enemy.intendedRunDirection = -1f;
        unit.lastJumpAttack = -100f;
        unit.blockTime = -10f;

        unit.JumpAttack();
        Assert.True(unit.IsAttacking(true));
        // 1.4 seconds take in the whole leap and its end. Health is then down by exactly one
        // jumpAttackDamage, so neither a second hit nor the ordinary attackDamage was added.
        bench.Host.RunFor(1.4f);

        // About three units forward, stopping short of the enemy it struck.
        Assert.InRange(unit.Transform.Position.X, 2.4f, 3.3f);
        Assert.Equal(enemy.maxHealth - unit.jumpAttackDamage, enemy.health);
        Assert.True(unit.hasHit);
        Assert.True(unit.hasJumpAttackHit);
        Assert.False(unit.IsAttacking(false));
    }

    /// <summary>Steps only the player's team, so the enemy stands where it was put.</summary>
    private sealed class PlayerTeamStepper : Component
    {
        public Team? team;
        public override int ExecutionOrder => -1000;
        protected override void OnStep() => team?.Update();
    }

    // A sword fighter running at an enemy that stands still leaps on its own and lands the leap's blow,
    // whatever the distance it started from and whatever its lane.
    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(7.3f, 0f)]
    [InlineData(8.1f, 0.1f)]
    [InlineData(9.6f, -0.15f)]
    [InlineData(11.2f, 0.2f)]
    [InlineData(13.7f, 0f)]
    public void A_leap_the_behaviour_starts_at_a_standing_enemy_lands_its_blow(float distance, float lane)
    {
        Assert.True(bench.Host.RunUntil(() => Time.GameTime > 11f));
        var enemy = bench.Zurarozuvu(bench.Enemy, 4f, FightBench.MidY + lane);
        enemy.directionFacing = enemy.intendedRunDirection = -1f;
        var unit = bench.Zurarozuvu(bench.Friendly, 4f - distance);
        new SceneObject("Stepper").AddComponent<PlayerTeamStepper>().team = bench.Friendly;

        Assert.True(bench.Host.RunUntil(() => unit.IsInJumpAttack(), 60 * 8), "the sword fighter never leapt");
        float startedAt = enemy.Transform.Position.X - unit.Transform.Position.X;
        Assert.True(bench.Host.RunUntil(() => unit.hasJumpAttackHit, 60 * 3), "the leap never struck");
        float struckAt = enemy.Transform.Position.X - unit.Transform.Position.X;

        Assert.True(enemy.maxHealth - unit.jumpAttackDamage == enemy.health,
            $"the leap from {startedAt:0.00} struck at {struckAt:0.00} from the enemy and did {enemy.maxHealth - enemy.health} damage");
    }

    [Fact]
    public void Both_questions_about_attacking_get_the_same_answer_through_a_swing_and_a_leap()
    {
        var unit = bench.Zurarozuvu(bench.Friendly, 0f);
        unit.blockTime = -10f;
        unit.lastJumpAttack = -100f;
        int attackingFrames = 0;
        unit.Attack();
        for (int i = 0; i < 70; i++)
        {
            bench.Host.Step();
            Assert.Equal(unit.IsAttacking(true), unit.IsAttacking(false));
            if (unit.IsAttacking(true)) attackingFrames++;
        }
        unit.JumpAttack();
        for (int i = 0; i < 70; i++)
        {
            bench.Host.Step();
            Assert.Equal(unit.IsAttacking(true), unit.IsAttacking(false));
            if (unit.IsAttacking(true)) attackingFrames++;
        }
        // Of the 140 frames looked at, 60 to 120 must be attacking ones. Without this bound the
        // equal answers would also pass if both were false, or both true, all the way through.
        Assert.InRange(attackingFrames, 60, 120);
    }

    // The rage spell: faster swings on either side, harder blows only on the player's.
    [Theory]
    [InlineData(true, false, 36f)]
    [InlineData(true, true, 72f)]
    [InlineData(false, false, 30f)]
    [InlineData(false, true, 60f)]
    public void Rage_quickens_the_swing_on_either_side_and_adds_damage_on_the_players(bool friendly, bool jump, float damage)
    {
        var team = friendly ? bench.Friendly : bench.Enemy;
        var rage = new SceneObject("Rage");
        // The spell's object stays inactive. The unit finds its rage through the entry in
        // team.spells, which has to be there before the attack starts.
        rage.SetActive(false);
        var spell = rage.AddComponent<ZurarozuvuRage>();
        spell.item = ShopData.Item.ZURAROZUVU_RAGE;
        team.spells[ShopData.Item.ZURAROZUVU_RAGE] = spell;

        float d = team.direction;
        var unit = bench.Zurarozuvu(team, 0f);
        unit.directionFacing = d;
        unit.blockTime = -10f;
        unit.lastJumpAttack = -100f;
        // Placed 0.9 ahead in the team's own direction, so the case works mirrored: for direction
        // -1 the victim stands at -0.9 and faces right.
        var enemy = bench.Zurarozuvu(team.enemyTeam, 0.9f * d);
        enemy.directionFacing = enemy.intendedRunDirection = -d;

        if (jump)
        {
            unit.JumpAttack();
            Assert.Equal(1f, unit.skeletonAnimation!.State!.GetCurrent(0)!.TimeScale);
        }
        else
        {
            unit.Attack();
            Assert.Equal(spell.zurarozuvuAttackSpeedIncrease, unit.skeletonAnimation!.State!.GetCurrent(0)!.TimeScale);
        }
        unit.Hit();

        Assert.Equal(enemy.maxHealth - damage, enemy.health, 3);
    }

    // The drag of a sword fighter: the first rule that applies, then the slow factor.
    [Theory]
    [InlineData(0f, false, 24f, false, false, false, 16f)]
    [InlineData(0f, false, 24f, true, false, false, 12f)]
    [InlineData(0f, true, 24f, false, false, false, 24f)]
    [InlineData(0f, true, 0f, true, false, false, 12f)]  // no blocking drag: the running rule, rage included
    [InlineData(0.5f, false, 24f, false, false, false, 30f)]
    [InlineData(1.0f, false, 24f, false, false, false, 30f)]
    [InlineData(1.5f, false, 24f, false, false, false, 10f)]
    [InlineData(0f, false, 24f, false, true, false, 25.6f)]
    [InlineData(3f, false, 24f, false, false, true, 16f)]  // stunned
    public void The_drag_follows_running_guard_rage_slow_and_stun(
        float sinceRun, bool blocking, float blockingDrag, bool rage, bool slowed, bool stunned, float expected)
    {
        // Traced through the rows: running gives 16, rage takes off rageRunningDragDecrease, 16 -
        // 4 = 12, and slowing multiplies, 16 * 1.6 = 25.6. A guard with a drag of its own wins
        // over running, 24. At 0.5 and 1 second after the last run command the drag is 30, at 1.5
        // seconds 10. A stunned unit gets 16 though its last run command is three seconds old.
        var unit = bench.Zurarozuvu(bench.Friendly, 0f);
        bench.Host.RunFor(2f);
        float now = Time.GameTime;
        unit.rageRunningDragDecrease = 4f;
        unit.blockingDrag = blockingDrag;
        unit.lastRunCommand = now - sinceRun;
        unit.blockTime = blocking ? now : -10f;
        unit.hasBeenSlowed = slowed;
        unit.timeStunnedTill = stunned ? now + 1f : 0f;
        if (rage)
        {
            var spell = new SceneObject("Rage");
            spell.SetActive(false);
            bench.Friendly.spells[ShopData.Item.ZURAROZUVU_RAGE] = spell.AddComponent<ZurarozuvuRage>();
        }

        unit.UpdateDrag();

        Assert.Equal(expected, unit.rigidbody2d!.LinearDrag, 3);
    }

    [Fact]
    public void A_reaped_sword_fighter_ignores_run_commands()
    {
        var unit = bench.Zurarozuvu(bench.Friendly, 0f);
        unit.IsBeingReaped = true;
        unit.Run(50f, 0f, true);
        // No step has run, so zero means that Run added nothing. The same call with the flag
        // cleared adds 50, which shows that the flag stopped it.
        Assert.Equal(Vector2.Zero, unit.rigidbody2d!.AccumulatedForce);
        unit.IsBeingReaped = false;
        unit.Run(50f, 0f, true);
        Assert.Equal(new Vector2(50f, 0f), unit.rigidbody2d.AccumulatedForce);
    }

    [Fact]
    public void Two_sword_fighters_duel_until_one_dies_and_the_loser_is_gone_25_seconds_later()
    {
        // Past the jump attack's first cooldown, so the fighters may leap at each other as they close in.
        Assert.True(bench.Host.RunUntil(() => Time.GameTime > 11f));
        var hero = bench.Zurarozuvu(bench.Friendly, -5f);
        var foe = bench.Zurarozuvu(bench.Enemy, 5.2f, FightBench.MidY + 0.1f);
        bench.RunTeams();

        int numbers = 0;
        bool leapt = false;
        // The condition also gathers evidence while it is polled: numbers counts the polls with at
        // least one active tick, and leapt stays true once either fighter has leapt.
        Assert.True(bench.Host.RunUntil(() =>
        {
            numbers += bench.ActiveTicks().Count > 0 ? 1 : 0;
            leapt |= hero.IsInJumpAttack() || foe.IsInJumpAttack();
            return hero.IsDead() || foe.IsDead();
        }, 60 * 60));

        // If both died in the same poll, hero is taken as the loser and the check that the winner
        // lives fails.
        var loser = hero.IsDead() ? hero : foe;
        var winner = loser == hero ? foe : hero;
        Assert.False(winner.IsDead());
        Assert.True(winner.health < winner.maxHealth);
        Assert.DoesNotContain(loser, loser == hero ? bench.Friendly.units : bench.Enemy.units);
        Assert.True(numbers > 0);
        Assert.True(leapt);

        bench.Host.RunFor(25.1f);
        Assert.False(loser.SceneObject.ActiveSelf);
        Assert.True(winner.SceneObject.ActiveSelf);
        // An exception that was logged and not thrown would go unnoticed without this check.
        Assert.DoesNotContain(bench.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Exception"));
    }
}
