/*
 * Checks the Revivuri caster on a FightBench: its blast, its summoned minions, their limit and
 * cooldowns, its drag and its dress. Caster builds one for either team; StunOpponents, SpawnMinion
 * and Hit are called directly for exact counts, while other tests let the cast animation fire its
 * own hit event. The caster is a pooled unit that Init prepares anew, and several tests call Init
 * again to see what is kept, recomputed or dropped. Upgrades, difficulty and the tournament avatar
 * are static and take effect at Init, so they are set before it.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

public sealed class RevivuriTests : IDisposable
{
    private readonly FightBench bench = new();

    /// <summary>
    /// Clears the static tournament avatar, which would otherwise double the health and minions of
    /// casters in later tests.
    /// </summary>
    public void Dispose()
    {
        Roster.Tournament(null);
        bench.Dispose();
    }

    private Revivuri Caster(Team team, float x) => bench.Build<Revivuri>(team, x, FightBench.MidY, Unit.Type.REVIVURI);

    /// <summary>
    /// Units and barricades are counted apart: three units at most, but no such limit on
    /// barricades, so both in reach are damaged. The unit at -2.5 is in reach and spared only
    /// because three come before it in the list; the one at -4.6 and the barricade at -5 are too
    /// far.
    /// </summary>
    [Fact]
    public void A_blast_pushes_stuns_and_then_damages_the_first_three_in_front_and_every_barricade_in_reach()
    {
        // The computer's caster, facing the player's side (left); the player's stun upgrade counts for it too.
        Roster.Upgrades((CampaignData.U_REVIVURI_STUN, 2));
        var caster = Caster(bench.Enemy, 0f);
        caster.directionFacing = -1f;
        // The list order decides, not the distance: the farthest of the four in reach comes first.
        var first = bench.Target(bench.Friendly, -3.5f);
        var second = bench.Target(bench.Friendly, -1f);
        var third = bench.Target(bench.Friendly, -2f);
        var fourth = bench.Target(bench.Friendly, -2.5f);
        var behind = bench.Target(bench.Friendly, 1f);
        var far = bench.Target(bench.Friendly, -4.6f);
        var nearBarricade = bench.Barricade(-3f);
        var otherBarricade = bench.Barricade(-4f);
        var barricadeBehind = bench.Barricade(2f);
        var farBarricade = bench.Barricade(-5f);

        caster.StunOpponents();
        // A short run lets the push show in the targets' velocity before it is read.
        bench.Host.RunFor(0.05f);

        foreach (var hit in new[] { first, second, third })
        {
            var blow = Assert.Single(hit.blows);
            Assert.Equal(14f, blow.Amount, 3);
            // The target notes whether it was already stunned when the blow came, which pins the
            // order of the two effects.
            Assert.True(blow.WasStunned, "the blast stuns before it damages");
            Assert.Same(caster, blow.Inflictor);
            Assert.Equal(-1f, blow.Direction);
            Assert.Equal(1, hit.stuns);
            Assert.True(hit.Velocity().X < 0f, "pushed away from the caster");
        }
        foreach (var spared in new[] { fourth, behind, far })
        {
            Assert.Empty(spared.blows);
            Assert.Equal(0, spared.stuns);
            // A velocity of exactly zero shows that spared units are not even pushed.
            Assert.Equal(Vector2.Zero, spared.Velocity());
        }
        Assert.True(nearBarricade.health < nearBarricade.maxHealth);
        Assert.True(otherBarricade.health < otherBarricade.maxHealth);
        Assert.Equal(barricadeBehind.maxHealth, barricadeBehind.health);
        Assert.Equal(farBarricade.maxHealth, farBarricade.health);
    }

    /// <summary>
    /// The edge belongs to one side only: facing right, an offset of 0 or more is in front; facing
    /// left, only one below 0. No unit is therefore in front for both facings.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]   // level with it: in front of a caster facing right
    [InlineData(-1f, 0f, false)]
    [InlineData(1f, -0.5f, false)]
    [InlineData(-1f, -0.5f, true)]
    public void A_unit_level_with_the_caster_counts_as_in_front_only_for_one_facing_right(float facing, float x, bool hit)
    {
        var caster = Caster(bench.Friendly, 0f);
        caster.directionFacing = facing;
        var target = bench.Target(bench.Enemy, x);
        caster.StunOpponents();
        Assert.Equal(hit ? 1 : 0, target.blows.Count);
    }

    /// <summary>
    /// For the player, 2 + summon level 2 = 4, and difficulty plays no part. For the computer, 2 +
    /// difficulty 1 = 3; the third row gives it the player's level 2 upgrade and the limit stays at
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 2, 4)]   // the player's caster: 2 and one a summon level
    [InlineData(true, 0, 0, 2)]
    [InlineData(false, 0, 2, 2)]  // the computer's: 2 and one a difficulty step
    [InlineData(false, 1, 0, 3)]
    [InlineData(false, 2, 0, 4)]
    public void The_minion_limit_follows_the_players_upgrade_or_the_difficulty(bool player, int difficulty, int summonLevel, int expected)
    {
        Roster.Upgrades((CampaignData.U_REVIVURI_SUMMON, summonLevel));
        CampaignData.difficulty = difficulty;
        var caster = Caster(player ? bench.Friendly : bench.Enemy, 0f);
        Assert.Equal(expected, caster.maxMinions);
        Assert.IsType<RevivuriAi>(caster.ai);
    }

    /// <summary>
    /// Both ratios are time passed over cooldown, capped at 1. After 4.05 seconds the blast stands
    /// at 4.05 / 6 = 0.675. The summon stands at 4.05 / 5 = 0.81 for an ordinary caster, and at 1
    /// once the team controls it, since its cooldown is then four seconds.
    /// </summary>
    [Fact]
    public void The_dials_fill_over_four_or_five_seconds_for_the_summon_and_six_for_the_blast()
    {
        var caster = Caster(bench.Friendly, 0f);
        bench.Host.RunFor(1f);
        float cast = Time.GameTime;
        caster.lastStunCast = cast;
        caster.lastSummonCast = cast;
        // A dial is full right after the use: the panel fills it to 1 minus the ratio.
        Assert.Equal(1f, 1f - caster.StunCooldown());
        Assert.Equal(1f, 1f - caster.SummonCooldown());

        bench.Host.RunUntil(() => Time.GameTime - cast >= 4.05f);
        Assert.True(caster.SummonCooldown() < 1f, "another caster waits five seconds");
        bench.Friendly.UnitSelected = caster;
        Assert.Equal(1f, caster.SummonCooldown());
        // Releasing control brings back the five second cooldown for the checks that follow.
        bench.Friendly.UnitSelected = null;
        Assert.InRange(caster.StunCooldown(), 0.6f, 0.7f);

        bench.Host.RunUntil(() => Time.GameTime - cast >= 5.05f);
        Assert.Equal(1f, caster.SummonCooldown());
        Assert.True(caster.StunCooldown() < 1f);
        bench.Host.RunUntil(() => Time.GameTime - cast >= 6.05f);
        Assert.Equal(1f, caster.StunCooldown());
    }

    [Fact]
    public void The_blast_is_cast_only_after_its_cooldown_and_every_hit_event_of_the_stun_blasts_again()
    {
        var caster = Caster(bench.Friendly, 0f);
        var target = bench.Target(bench.Enemy, 2f);
        caster.ai!.target = target;
        // A blast cast just now puts the cooldown at its start, so Attack must not choose the
        // blast although a target is in reach.
        caster.lastStunCast = Time.GameTime;
        caster.Attack();
        Assert.NotEqual(caster.stunAnimation, caster.Playing());

        caster.lastStunCast = Time.GameTime - Revivuri.STUN_COOLDOWN - 0.01f;
        // The caster is turned away from the target at x = 2 so that the facing of 1 below can
        // only come from Attack turning it round.
        caster.directionFacing = -1f;
        caster.Attack();
        Assert.Equal(caster.stunAnimation, caster.Playing());
        Assert.Equal(Time.GameTime, caster.lastStunCast);
        Assert.Equal(1f, caster.directionFacing);
        Assert.True(caster.IsAttacking(false));
        Assert.False(caster.CanSummon());

        // The stun's own hit event, then two more while it plays: a blast each, no once-per-attack guard.
        bench.Host.RunUntil(() => target.blows.Count > 0, 120);
        // One blow has come from the animation, and each call adds another: 1 + 2 = 3. This
        // differs from the zombie's throw, which lets go once per attack.
        caster.Hit();
        caster.Hit();
        Assert.Equal(3, target.blows.Count);
    }

    /// <summary>
    /// Also covers what Init does to a caster that is used again: the tournament avatar doubles
    /// health and summons, and leaving the tournament takes both back to the template's values.
    /// </summary>
    [Fact]
    public void A_summon_brings_a_minion_of_the_team_one_unit_ahead_and_two_with_the_caster_avatar()
    {
        var caster = Caster(bench.Friendly, 0f);
        // A little more than the five second cooldown, so the summon is ready.
        bench.Host.RunFor(5.2f);
        caster.CastSummon();
        Assert.Equal(caster.summonAnimation, caster.Playing());
        bench.Host.RunUntil(() => caster.minions.Count > 0, 120);

        var minion = Assert.IsType<Minion>(Assert.Single(caster.minions));
        Assert.Contains(minion, bench.Friendly.units);
        Assert.Equal(Unit.Type.MINION, minion.type);
        Assert.Equal(caster.Transform.Position.X + 1f, minion.Transform.Position.X, 3);
        Assert.Equal(minion.population + caster.population, bench.Friendly.population);

        // Not again before the cooldown; then, as the tournament's caster avatar, two for one summon, past the limit.
        caster.CastSummon();
        Assert.Single(caster.minions);
        Roster.Tournament("Revivuri");
        // The avatar is read at Init, so the caster has to be prepared again before it counts.
        caster.Init(bench.Friendly);
        Assert.Equal(2f * caster.originalMaxHealth, caster.maxHealth);
        Assert.Equal(caster.maxHealth, caster.health);
        Assert.Equal(2, caster.maxMinions);
        // The summon animation is ended first, because a caster that is still busy with a cast
        // cannot start another.
        bench.FinishAnimation(caster);
        bench.Host.RunFor(Revivuri.SUMMON_COOLDOWN + 0.1f);
        caster.CastSummon();
        bench.Host.RunUntil(() => caster.minions.Count > 1, 120);
        // One minion was there and the limit is 2, yet the summon ends at 1 + 2 = 3: the limit is
        // checked before the cast, not for each minion brought.
        Assert.Equal(3, caster.minions.Count);
        Assert.False(caster.CanSummon());

        // Out of the tournament the same pooled caster is back at its template's health: nothing compounds.
        caster.Init(bench.Friendly);
        Assert.Equal(2f * caster.originalMaxHealth, caster.maxHealth);
        Roster.Tournament(null);
        caster.Init(bench.Friendly);
        Assert.Equal(caster.originalMaxHealth, caster.maxHealth);
        Assert.Equal(Unit.GetUnitData(Unit.Type.REVIVURI)!.maxHealth, caster.maxHealth);
    }

    /// <summary>
    /// The limit of an unimproved caster is 2, but hit events do not check it. Two direct calls
    /// bring two minions, and the animation's own event brings the third.
    /// </summary>
    [Fact]
    public void Every_hit_event_of_the_summon_brings_a_minion()
    {
        var caster = Caster(bench.Friendly, 0f);
        bench.Host.RunFor(5.2f);
        caster.CastSummon();
        caster.Hit();
        caster.Hit();
        Assert.Equal(2, caster.minions.Count);
        bench.Host.RunUntil(() => caster.minions.Count > 2, 120);
        Assert.Equal(3, caster.minions.Count);
        Assert.All(caster.minions, m => Assert.Contains(m, bench.Friendly.units));
    }

    /// <summary>
    /// The minion list outlives the caster's death and Init. A dead minion drops out after one step
    /// and frees its place, so with a limit of 2 the caster can summon with one living minion and
    /// cannot with two.
    /// </summary>
    [Fact]
    public void A_pooled_caster_keeps_its_living_minion_and_forgets_the_dead_ones()
    {
        var caster = Caster(bench.Friendly, 0f);
        caster.SpawnMinion();
        caster.SpawnMinion();
        Assert.Equal(2, caster.minions.Count);
        var dying = caster.minions[1];
        // One more than its maximum health makes the blow deadly for certain.
        dying.Damage(dying.maxHealth + 1f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false);
        bench.Host.Step();
        var living = Assert.Single(caster.minions);

        // Back from the pool: the minion of its last life still counts against the limit.
        caster.Kill(false, 1, false);
        caster.Init(bench.Friendly);
        Assert.Same(living, Assert.Single(caster.minions));
        Assert.True(caster.CanSummon());
        caster.SpawnMinion();
        Assert.False(caster.CanSummon());
    }

    /// <summary>
    /// Nothing is called by hand here: the teams' behaviours run and the caster has to pick its own
    /// moments. The last blast time starts at or below zero, so a value above zero means that a
    /// blast was really cast.
    /// </summary>
    [Fact]
    public void A_behaviour_summons_when_it_can_and_blasts_a_target_in_reach()
    {
        var caster = Caster(bench.Friendly, 0f);
        var enemy = bench.Zurarozuvu(bench.Enemy, 3f);
        enemy.directionFacing = -1f;
        bench.RunTeams();
        // Ready to summon after five seconds, to blast after six: it keeps its distance and does both.
        Assert.True(bench.Host.RunUntil(() => caster.minions.Count > 0 && caster.lastStunCast > 0f, 60 * 10));
        // Only the blast stuns: the fighter is knocked down by it.
        Assert.True(bench.Host.RunUntil(() => enemy.IsStunned(), 60 * 2));
        Assert.True(enemy.health < enemy.maxHealth);
    }

    /// <summary>
    /// At rest the drag is 16, and the team's controlled unit gets 16 * 0.8 = 12.8. Half a second
    /// after a run command it is 30, and after one and a half seconds 10, so the time since the
    /// command picks the value.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 16f)]
    [InlineData(true, 0f, 12.8f)]   // its team's controlled unit runs lighter
    [InlineData(false, 0.5f, 30f)]
    [InlineData(false, 1.5f, 10f)]
    public void The_drag_is_the_sword_fighters_with_the_controlled_factor(bool selected, float sinceRun, float expected)
    {
        var caster = Caster(bench.Friendly, 0f);
        bench.Host.RunFor(2f);
        caster.lastRunCommand = Time.GameTime - sinceRun;
        if (selected) bench.Friendly.UnitSelected = caster;
        caster.UpdateDrag();
        Assert.Equal(expected, caster.rigidbody2d!.LinearDrag, 3);
        Assert.False(caster.CanReceiveReflectDamage());
    }

    /// <summary>
    /// The items count from 1 while the levels count from 0: summon level 2 shows hat3 and stun
    /// level 1 shows staff2. The upgrades belong to the player, so the computer's caster stays at
    /// hat1 and staff1 with the same campaign data.
    /// </summary>
    [Fact]
    public void The_players_caster_wears_the_hat_and_staff_of_its_skin_at_its_upgrade_levels()
    {
        Roster.Upgrades((CampaignData.U_REVIVURI_SUMMON, 2), (CampaignData.U_REVIVURI_STUN, 1));
        var caster = Caster(bench.Friendly, 0f);
        Assert.Equal("revivuriDefault", caster.GetCurrentSkin().name);
        Assert.Equal("hat3", caster.Shown(Unit.SLOT_HELMET));
        Assert.Equal("staff2", caster.Shown(Unit.SLOT_WEAPON));

        // The computer's caster wears its template's.
        var enemy = Caster(bench.Enemy, 5f);
        Assert.Equal("hat1", enemy.Shown(Unit.SLOT_HELMET));
        Assert.Equal("staff1", enemy.Shown(Unit.SLOT_WEAPON));
    }
}
