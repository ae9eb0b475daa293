/*
 * Checks the special strikes of the Kai giant and the summoner on a DeadBench. Summoning is
 * measured by counting risers on the enemy team before and after a call, slams by the health, stun
 * and push of soldiers set around a giant that faces left. Many tests call the strike itself, such
 * as SummonCrowd or GiantHitWithDamage, to skip the animation; others start the attack and let the
 * host run until its effect appears. The player's wall stands at -20 and limits both where risers
 * appear and whom a slam can hit.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

/// <summary>The strikes of the dead that do more than bite: the Kai giant's crowds and slam, and the summoner's riser.</summary>
public sealed class ZombieSpecialsTests : IDisposable
{
    private static readonly float Y = DeadBench.MidY;
    private readonly DeadBench bench = new();

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// Counts the risers now on the enemy team, so tests compare the count before and after a
    /// summons instead of expecting a total.
    /// </summary>
    private int Risers() => bench.Enemy.NumberOfUnitsOfType(Unit.Type.ZOMBIE_RISER);

    /// <summary>
    /// Gives a giant at rest that faces left. Tests put their foes at a smaller x to have them in
    /// front of it.
    /// </summary>
    private Statuefall.Zombie Giant(float x = 0f)
    {
        bench.Host.RunFor(0.2f);
        var giant = bench.Zombie(Unit.Type.ZOMBIE_KAI_GIANT, x);
        DeadBench.Still(giant);
        giant.FaceDirection(-1f);
        return giant;
    }

    /// <summary>
    /// The size is 4 plus the crowd's number divided by 3 without remainder, held at 10. Crowd 7
    /// gives 4 + 2 = 6, crowd 17 gives 4 + 5 = 9, crowd 18 reaches 10, and crowd 30 would give 14
    /// but stays at 10.
    /// </summary>
    [Theory]
    // the crowd's number (1 for the first), risers raised
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    [InlineData(17, 9)]
    [InlineData(18, 10)]
    [InlineData(30, 10)]
    public void Each_third_crowd_is_larger_from_four_risers_to_ten(int crowd, int risers)
    {
        var giant = Giant();
        // SummonCrowd raises waveNumber before it works out the size, so the count is set one
        // below the crowd wanted.
        giant.waveNumber = crowd - 1;
        int before = Risers();
        giant.SummonCrowd();
        Assert.Equal(crowd, giant.waveNumber);
        Assert.Equal(risers, Risers() - before);
        // The giant is no summoner: its crowds leave the summoner's count and clock alone.
        Assert.Equal(0, giant.numberOfSummons);
    }

    [Fact]
    public void The_crowd_comes_on_the_summons_hit_event_with_the_weak_spot_open_only_while_the_giant_calls()
    {
        var giant = Giant();
        var crit = giant.critCollider2d!;
        // A search for a box collider finds another one first, so the weak spot has to be reached
        // through critCollider2d.
        Assert.NotSame(crit, giant.GetComponentInChildren<BoxCollider2D>());
        // The weak spot is brought into line with the animation while the host steps, so a step is
        // run before each change of it is checked.
        bench.Host.Step();
        Assert.False(crit.Enabled);
        Assert.False(giant.CanGiantKaiSummon());

        Assert.True(bench.Host.RunUntil(() => giant.CanGiantKaiSummon(), 60 * 8));
        // The first call becomes possible once the cooldown has passed since lastSummonTime. The
        // 0.05 allows for the clock moving in whole steps.
        Assert.InRange(bench.Now - giant.lastSummonTime, giant.summonCooldown, giant.summonCooldown + 0.05f);
        int before = Risers();
        giant.GiantKaiSummon();
        Assert.True(giant.IsInGiantSummonAnimation());
        Assert.True(giant.IsAttacking(false));
        // A second call is refused as soon as the first has begun.
        Assert.False(giant.CanGiantKaiSummon());
        bench.Host.Step(2);
        Assert.True(crit.Enabled);

        // Starting the call raises nobody yet; the risers come later, partway through the
        // animation. There are four of them, as this is the giant's first crowd.
        Assert.True(bench.Host.RunUntil(() => Risers() > before, 180));
        Assert.Equal(4, Risers() - before);
        // The weak spot stays open after the crowd has come and closes only when the animation is
        // over.
        Assert.True(crit.Enabled);
        Assert.True(bench.Host.RunUntil(() => !giant.IsInGiantSummonAnimation(), 240));
        bench.Host.Step();
        Assert.False(crit.Enabled);
    }

    [Fact]
    public void A_riser_comes_up_near_its_caller_and_never_behind_the_players_wall()
    {
        // One unit from the wall, a good part of the places around the leader lie behind it, so
        // forty risers are very likely to include some that must be held back.
        var leader = bench.Zombie(Unit.Type.ZOMBIE_LEADER, -19f);
        for (int i = 0; i < 40; i++)
        {
            int before = Risers();
            leader.SpawnRiser();
            Assert.Equal(before + 1, Risers());
        }
        // Unlike the giant's crowds, SpawnRiser raises the summoner's count and sets its clock.
        Assert.Equal(40, leader.numberOfSummons);
        Assert.Equal(bench.Now, leader.lastSummonTime);
        var risers = bench.Enemy.units.Where(u => u.type == Unit.Type.ZOMBIE_RISER).ToList();
        // The upper limit is the leader's -19 plus 4; the lower is the wall, where -19 minus 4
        // would have been -23.
        Assert.All(risers, r => Assert.InRange(r.Transform.Position.X, -20f, -15f));
        // Exact equality shows that a place behind the wall is moved onto it and not drawn again.
        Assert.Contains(risers, r => r.Transform.Position.X == -20f);
    }

    [Fact]
    public void A_summoners_throw_raises_a_riser_beside_it_once_per_throw()
    {
        bench.Host.RunFor(5.2f);
        var leader = bench.Zombie(Unit.Type.ZOMBIE_LEADER, 5f);
        // A new summoner's clock starts at its making, so it is set back to let the throw begin at
        // once.
        leader.lastSummonTime = -100f;
        var soldier = bench.Soldier(0f);
        leader.ai!.target = soldier;
        int before = Risers();
        leader.Attack();
        Assert.Equal(leader.zombieThrowAnimation, leader.GetTrackEntry(Unit.BODY_TRACK)!.Animation.Name);
        Assert.True(bench.Host.RunUntil(() => Risers() > before, 120));
        // A further Hit in the same throw must raise no second riser.
        leader.Hit();
        Assert.Equal(before + 1, Risers());
        Assert.Equal(1, leader.numberOfSummons);
        var riser = bench.Enemy.units.Where(u => u.type == Unit.Type.ZOMBIE_RISER).Last();
        Assert.InRange(riser.Transform.Position.X, 1f, 9f);
    }

    /// <summary>A soldier of the player's side in front of the giant (which faces left from x 0).</summary>
    private Zurarozuvu Foe(float x, float dy = 0f)
    {
        var soldier = bench.Soldier(x, Y + dy);
        DeadBench.Still(soldier);
        soldier.FaceDirection(1f);
        return soldier;
    }

    [Fact]
    public void A_slam_hits_the_first_three_in_front_within_reach_pushes_and_stuns_them_and_spares_the_rest()
    {
        var giant = Giant();
        float reach = giant.attackRange;
        var near = new[] { Foe(-0.5f), Foe(-1.2f), Foe(-1.8f, 0.5f), Foe(-2f) };
        var behind = Foe(0.8f);
        var far = Foe(-reach - 0.3f);
        // For any reach above 1 this is within twice the reach, so the barricade is spared because
        // three units were already hit and not because it is too far.
        var barricade = bench.Fight.Barricade(-reach - 1f);
        // The slam takes targets in the order of the team's list and not by distance, so the
        // expected three are read from that list.
        var inFront = bench.Friendly.units.Where(u => near.Contains(u)).ToList();

        giant.GiantHitWithDamage(100f);

        for (int i = 0; i < inFront.Count; i++)
        {
            var u = inFront[i];
            bool hit = i < 3;
            Assert.Equal(hit ? u.maxHealth - 100f : u.maxHealth, u.health);
            Assert.Equal(hit, u.IsStunned());
            if (hit) Assert.Equal(bench.Now + Statuefall.Giant.STUN_ON_HIT, u.timeStunnedTill, 3);
        }
        Assert.Equal(behind.maxHealth, behind.health);
        Assert.Equal(far.maxHealth, far.health);
        Assert.Equal(barricade.maxHealth, barricade.health);
        Assert.Equal(3, giant.targetsHit.Count);
        Assert.Empty(giant.targetsToHit);

        // The push shows in the velocity once the host has stepped; a negative value leads away
        // from the giant at 0.
        bench.Host.Step(2);
        Assert.All(inFront.Take(3), u => Assert.True(u.rigidbody2d!.Velocity.X < 0f, "a slammed unit was not pushed away"));
    }

    /// <summary>
    /// One soldier leaves room among the three targets, so a barricade may be struck too. The two
    /// stand at 1.8 and 2.2 times the reach, on either side of the limit of twice the reach.
    /// </summary>
    [Fact]
    public void A_slam_with_fewer_than_three_units_in_reach_hits_a_barricade_within_twice_the_reach()
    {
        var giant = Giant();
        var soldier = Foe(-1f);
        var barricade = bench.Fight.Barricade(-giant.attackRange * 1.8f);
        var tooFar = bench.Fight.Barricade(-giant.attackRange * 2.2f);
        giant.GiantHitWithDamage(100f);
        Assert.Equal(soldier.maxHealth - 100f, soldier.health);
        Assert.True(barricade.health < barricade.maxHealth);
        Assert.Equal(tooFar.maxHealth, tooFar.health);
    }

    [Theory]
    // the struck one: a giant takes 2.5 times the slam, a statue twice, a sword fighter once
    [InlineData(Unit.Type.GIANT, 2.5f)]
    [InlineData(Unit.Type.STATUE, 2f)]
    [InlineData(Unit.Type.ZURAROZUVU, 1f)]
    public void A_slam_is_heavier_on_giants_and_statues(Unit.Type struck, float factor)
    {
        var giant = Giant();
        Unit target;
        if (struck == Unit.Type.STATUE)
        {
            var statue = MatchBench.MakeStatue("Statue", -1.5f, 5000);
            statue.Init(bench.Friendly);
            // Sets the start of the shield far into the past so that it does not weaken the slam.
            statue.statueShieldTimeActivated = -100f;
            // The statue is made outside the bench's own spawning, so it is put into the team's
            // list by hand, where the slam looks for its targets.
            bench.Friendly.units.Insert(0, statue);
            target = statue;
        }
        else
        {
            target = Foe(-1f);
            // Only the kind is asked for: a sword fighter standing in for a giant.
            target.type = struck;
        }
        float before = target.health;
        giant.GiantHitWithDamage(40f);
        // A slam of 40 takes 100 from a giant, 80 from a statue and 40 from a sword fighter.
        Assert.Equal(40f * factor, before - target.health, 3);
    }

    /// <summary>
    /// The wall itself counts as cover: the foe at exactly -20 is spared like the one at -20.5,
    /// while the one at -19 takes the whole blow.
    /// </summary>
    [Fact]
    public void Units_at_or_behind_their_own_wall_are_spared_by_a_slam()
    {
        var giant = Giant(-18f);
        var atWall = Foe(-20f);
        var behindWall = Foe(-20.5f);
        var beyond = Foe(-19f);
        giant.GiantHitWithDamage(50f);
        Assert.Equal(atWall.maxHealth, atWall.health);
        Assert.Equal(behindWall.maxHealth, behindWall.health);
        Assert.Equal(beyond.maxHealth - 50f, beyond.health);
    }

    [Fact]
    public void The_giants_damage_multiplier_counts_twice_in_its_slam()
    {
        var giant = Giant();
        giant.damageMultiplier = 2f;
        var soldier = Foe(-1f);
        // Goes through Hit, because the damage is worked out from attackDamage on that path; a
        // direct slam would be handed a finished number. A multiplier of 2 gives 2 * 2 = 4 times
        // the damage.
        giant.Hit();
        Assert.Equal(soldier.maxHealth - 4f * giant.attackDamage, soldier.health, 3);
    }

    /// <summary>
    /// The animation on the body track picks how far ahead the dust rises and how large it is. From
    /// 2, facing left, the three land at 0.2, -0.2 and 1.3. No foe is placed, so the dust does not
    /// depend on hitting anyone.
    /// </summary>
    [Theory]
    [InlineData("Giant-Attack", 1.8f, 1f)]
    [InlineData("Giant-Attack2", 2.2f, 1f)]
    [InlineData("Giant-Stomp", 0.7f, 0.2f)]
    public void The_dust_rises_where_the_blow_lands(string animation, float reach, float scale)
    {
        var giant = Giant(2f);
        giant.PlayAnimation(animation, false, 1f, Unit.BODY_TRACK, false, true);
        giant.GiantHitWithDamage(10f);
        // The effect comes from a pool, so the slam just raised is found as the active object in
        // it.
        var slam = AssetCache.effects[Statuefall.Giant.EFFECT_GROUND_SLAM].pool.First(o => o.ActiveSelf);
        var dust = slam.GetComponentInChildren<GroundSlam>()!;
        Assert.Equal(2f - reach, dust.Transform.Position.X, 3);
        Assert.Equal(dust.Transform.Position.Y, dust.Transform.Position.Z);
        Assert.Equal(scale, slam.Transform.LocalScale.X, 3);
    }
}
