/*
 * Checks what a blow does to health, to the rising numbers, to the striker and to the effect
 * pools, by calling Unit.Damage or HitWithDamage on units placed on a FightBench. A test sets
 * facings, skins or multipliers first, clears the effects shown so far, deals the damage and
 * mostly reads the result with no frame run in between. The direction passed to Damage is the way
 * the blow travels, +1 or -1, so a victim whose directionFacing has the same sign is struck from
 * behind. Clearing just before the blow matters because OnlyTick accepts exactly one live number.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

public sealed class UnitDamageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory gets
    /// its own bench and Dispose ends it.
    /// </summary>
    private readonly FightBench bench = new();

    public void Dispose() => bench.Dispose();

    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// The green part is 165/255 as a float, written out in full because the colours are compared
    /// for equality.
    /// </summary>
    private static readonly Color Orange = new(1f, 0.64705884f, 0f, 1f);

    /// <summary>The number the last damage showed (effects cleared before).</summary>
    private HealthTick OnlyTick()
    {
        // Fails on two numbers as well as on none, so a caller also proves that the blow was not
        // shown twice.
        var ticks = bench.ActiveTicks();
        Assert.Single(ticks);
        return ticks[0];
    }

    /// <summary>
    /// Returns a new skin on each call, so two units given the same perk still hold separate skins,
    /// and a perk set for one test does not reach another.
    /// </summary>
    private static Varnak.Skin Skin(Action<Varnak.Skin> perks)
    {
        var skin = new Varnak.Skin { name = "testSkin" };
        perks(skin);
        return skin;
    }

    /// <summary>
    /// Builds a statue from its template and adds it to the team by hand, at the head of the unit
    /// list. The team's direction picks the template: above zero is the player's side. With 2000
    /// health the 30-point blow of the table is far from destroying it.
    /// </summary>
    private Statue Statue(Team team, float x)
    {
        var template = Resources.Load(team.direction > 0 ? "Statues/PlayerStatue" : "Statues/EnemyStatue")!;
        var obj = SceneObject.Instantiate(template);
        obj.Transform.Position = new Vector3(x, FightBench.MidY, 0f);
        var statue = obj.GetComponent<Statue>()!;
        statue.SetHealth(2000);
        statue.Init(team);
        team.units.Insert(0, statue);
        return statue;
    }

    // A blow of 30 from the front, then with each factor. The victim stands on the given side; "behind" turns
    // it away from the blow. The number shows the damage before the victim's own health factors.
    [Theory]
    [InlineData("enemy", false, false, false, false, 1f, 1f, 1f, false, 1f, 30f, 30)]
    [InlineData("friendly", false, false, false, false, 1.5f, 1f, 1f, false, 1f, 45f, 45)]
    [InlineData("enemy", false, false, false, false, 1.5f, 1f, 1f, false, 1f, 30f, 30)]
    [InlineData("enemy", false, false, false, false, 1f, 2f, 1f, false, 1f, 15f, 30)]
    [InlineData("friendly", false, false, false, false, 1f, 2f, 1f, false, 1f, 30f, 30)]
    [InlineData("enemy", false, false, false, false, 1f, 1f, 1.5f, false, 1f, 45f, 45)]
    [InlineData("enemy", true, false, false, false, 1f, 1f, 1f, false, 1f, 60f, 60)]
    [InlineData("enemy", true, true, false, false, 1f, 1f, 1f, false, 1f, 30f, 30)]
    [InlineData("enemy", true, false, false, true, 1f, 1f, 1f, false, 1f, 30f, 30)]
    [InlineData("enemy", false, false, true, false, 1f, 1f, 1f, false, 1f, 9f, 9)]
    [InlineData("enemy", true, false, true, false, 1f, 1f, 1f, false, 1f, 18f, 18)]
    [InlineData("enemy", false, false, false, false, 1f, 1f, 1f, true, 1f, 60f, 60)]
    [InlineData("enemy", false, false, false, false, 1f, 1f, 1f, false, 2f, 15f, 30)]
    [InlineData("friendly", true, false, false, false, 1.5f, 1f, 1f, true, 1f, 180f, 180)]
    [InlineData("enemy", true, false, false, false, 1f, 2f, 1.5f, false, 1f, 45f, 90)]
    public void A_blow_is_scaled_by_difficulty_guard_side_and_multipliers(
        string victimSide, bool behind, bool headShot, bool blocking, bool statue,
        float difficultyDamage, float difficultyHealth, float inflictorMultiplier, bool inflictorSelected,
        float victimHealthMultiplier, float expectedLoss, int expectedNumber)
    {
        // The constructor takes health before damage, the reverse of this method's parameters. In
        // the rows the damage factor raises only what a friendly victim takes (30 × 1.5 = 45),
        // while the health factor divides only what an enemy loses (30 / 2 = 15) and leaves the
        // shown 30 alone.
        bench.Game.difficultyModifers = new CampaignData.DifficultyModifiers(difficultyHealth, difficultyDamage, 1f, 0);
        var victimTeam = victimSide == "enemy" ? bench.Enemy : bench.Friendly;
        var strikerTeam = victimTeam.enemyTeam;
        float direction = strikerTeam.direction;

        // The striker stands 0.8 short of the victim on the side the blow comes from, so position
        // and direction agree for both teams.
        var striker = bench.Zurarozuvu(strikerTeam, -direction * 0.8f);
        Unit victim = statue ? Statue(victimTeam, 0f) : bench.Zurarozuvu(victimTeam, 0f);
        striker.directionFacing = direction;
        // A blow from behind counts double (60), but not with a head shot or on a statue (both
        // 30). The factors multiply: the friendly row with everything on gives 30 × 2 × 1.5 × 2 =
        // 180.
        victim.directionFacing = behind ? direction : -direction;
        striker.damageMultiplier = inflictorMultiplier;
        victim.healthMutliplier = victimHealthMultiplier;
        // Selection is set on the striker's own team, so the factor of 2 can be tested for an
        // enemy striker as well as a friendly one.
        if (inflictorSelected) strikerTeam.unitSelected = striker;
        if (blocking)
        {
            // Plays the guard pose directly instead of calling Block(), so that CanBlockAttack
            // holds before any frame has run. The guard lets three tenths through: 30 becomes 9,
            // and 18 when the blow also comes from behind.
            victim.PlayAnimation("Zurarozuvu-Block1", true, 1f, 1, false, false);
            Assert.True(victim.CanBlockAttack());
        }
        FightBench.ClearEffects();
        float before = victim.health;

        victim.Damage(30f, direction, striker, headShot, true, Unit.DAMAGE_TYPE.NORMAL, false);

        // Compared to three decimals, since factors such as 0.3 have no exact float value.
        Assert.Equal(expectedLoss, before - victim.health, 3);
        var tick = OnlyTick();
        Assert.Equal(expectedNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), tick.text!.Text);
        Assert.Equal(Red, tick.text.Color);
        Assert.Equal(HealthTick.DisplayType.NORMAL, tick.displayType);
        // Exact equality works because no frame runs between the blow and this check.
        Assert.Equal(Time.GameTime, victim.lastDamagedTime);
        if (!statue) Assert.Equal(Time.GameTime, victimTeam.lastTeamDamagedTime);
        if (blocking) Assert.Equal(Time.GameTime, victim.lastBlockTime);
    }

    [Theory]
    [InlineData(Unit.DAMAGE_TYPE.FIRE, "orange")]
    [InlineData(Unit.DAMAGE_TYPE.POISON, "poison")]
    [InlineData(Unit.DAMAGE_TYPE.CRIT, "red")]
    [InlineData(Unit.DAMAGE_TYPE.NORMAL, "red")]
    public void Damage_without_an_inflictor_shows_its_kind_and_is_never_from_behind(Unit.DAMAGE_TYPE kind, string colour)
    {
        var victim = bench.Zurarozuvu(bench.Enemy, 0f);
        // Facing the way the blow travels would double it to 16 if a striker were given; with a
        // null inflictor the loss stays 8.
        victim.directionFacing = 1f;
        FightBench.ClearEffects();

        victim.Damage(8f, 1f, null, false, false, kind, false);

        Assert.Equal(victim.maxHealth - 8f, victim.health);
        var tick = OnlyTick();
        Assert.Equal("8", tick.text!.Text);
        // Poison has its colour in a field of the tick itself, so it is read from there. A
        // critical hit is red like a normal one, and only displayType tells them apart.
        Assert.Equal(colour == "orange" ? Orange : colour == "poison" ? tick.poisionColor : Red, tick.text.Color);
        Assert.Equal(Unit.DisplayTypeFromDamageType(kind), tick.displayType);
    }

    /// <summary>
    /// The cast 9 is none of the four kinds listed above it and shows that such a value falls back
    /// to NORMAL instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(Unit.DAMAGE_TYPE.NORMAL, HealthTick.DisplayType.NORMAL)]
    [InlineData(Unit.DAMAGE_TYPE.FIRE, HealthTick.DisplayType.FIRE)]
    [InlineData(Unit.DAMAGE_TYPE.CRIT, HealthTick.DisplayType.CRIT)]
    [InlineData(Unit.DAMAGE_TYPE.POISON, HealthTick.DisplayType.POISON)]
    [InlineData((Unit.DAMAGE_TYPE)9, HealthTick.DisplayType.NORMAL)]
    public void Each_damage_type_has_its_display_type(Unit.DAMAGE_TYPE kind, HealthTick.DisplayType expected) =>
        Assert.Equal(expected, Unit.DisplayTypeFromDamageType(kind));

    [Fact]
    public void A_zombie_bonus_skin_hits_zombies_harder_and_shows_it_as_critical()
    {
        var striker = bench.Zurarozuvu(bench.Friendly, -0.8f);
        // The bonus is 30 × 1.3 = 39. The soldier beside the zombie takes the same blow from the
        // same skin and loses a plain 30, so the bonus hangs on isZombie.
        striker.currentSkin = Skin(s => s.hasBonusToZombie = true);
        var zombie = bench.Zurarozuvu(bench.Enemy, 0f);
        var soldier = bench.Zurarozuvu(bench.Enemy, 0.2f);
        zombie.isZombie = true;
        zombie.directionFacing = soldier.directionFacing = -1f;

        FightBench.ClearEffects();
        zombie.Damage(30f, 1f, striker, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.Equal(zombie.maxHealth - 39f, zombie.health, 3);
        Assert.Equal(HealthTick.DisplayType.CRIT, OnlyTick().displayType);

        // Without this second clearing the zombie's number would still be live and OnlyTick would
        // find two.
        FightBench.ClearEffects();
        soldier.Damage(30f, 1f, striker, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.Equal(soldier.maxHealth - 30f, soldier.health);
        Assert.Equal(HealthTick.DisplayType.NORMAL, OnlyTick().displayType);
    }

    [Fact]
    public void Reflected_damage_burns_the_striker_once_and_never_comes_back()
    {
        // Both wear the reflecting skin: the reflected part has no inflictor, so it stops there.
        var victim = bench.Zurarozuvu(bench.Friendly, 0f);
        var striker = bench.Zurarozuvu(bench.Enemy, 0.8f);
        victim.currentSkin = Skin(s => s.hasDamageReflect = true);
        striker.currentSkin = Skin(s => s.hasDamageReflect = true);
        victim.directionFacing = 1f;
        FightBench.ClearEffects();

        victim.Damage(42f, -1f, striker, false, true, Unit.DAMAGE_TYPE.NORMAL, false);

        // If the reflected 9 named the victim as its inflictor, the striker's skin would send back
        // ceil(9 × 0.2) = 2 and the victim would have lost 44.
        Assert.Equal(victim.maxHealth - 42f, victim.health);
        Assert.Equal(striker.maxHealth - 9f, striker.health); // ceil(42 × 0.2)
        var ticks = bench.ActiveTicks();
        Assert.Equal(2, ticks.Count);
        Assert.Contains(ticks, t => t.text!.Text == "9" && t.displayType == HealthTick.DisplayType.FIRE);
    }

    [Theory]
    [InlineData(9f, true, 0)]
    [InlineData(30f, true, 3)]
    [InlineData(95f, true, 9)]
    [InlineData(30f, false, 0)]
    public void Life_steal_takes_a_tenth_truncated_and_only_while_the_striker_is_hurt(float amount, bool strikerHurt, int stolen)
    {
        var striker = bench.Zurarozuvu(bench.Friendly, -0.8f);
        striker.currentSkin = Skin(s => s.hasLifeSteal = true);
        // A gap of 50 leaves room for the largest theft in the table, 9, so the heal below is not
        // cut off at full health.
        if (strikerHurt) striker.health = striker.maxHealth - 50f;
        var victim = bench.Zurarozuvu(bench.Enemy, 0f);
        victim.directionFacing = -1f;
        float strikerHealth = striker.health;

        victim.Damage(amount, 1f, striker, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        // Damage only notes the theft in lifeStealed: 95 gives 9 and 9 gives 0. An unhurt striker
        // notes nothing, even for a blow of 30.
        Assert.Equal(stolen, striker.lifeStealed);

        // The stolen health heals as one number at the end of the striker's next frame.
        FightBench.ClearEffects();
        bench.Host.Step();
        Assert.Equal(0, striker.lifeStealed);
        Assert.Equal(strikerHealth + stolen, striker.health);
        var heals = bench.ActiveTicks().FindAll(t => t.displayType == HealthTick.DisplayType.HEALING);
        if (stolen > 0) Assert.Equal("+" + stolen, Assert.Single(heals).text!.Text);
        else Assert.Empty(heals);
    }

    [Fact]
    public void A_dead_unit_ignores_damage()
    {
        var victim = bench.Zurarozuvu(bench.Enemy, 0f);
        victim.Damage(1000f, 1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        // Health stops at zero rather than going negative, so a second blow that got through would
        // show up in the checks below.
        Assert.Equal(0f, victim.health);
        FightBench.ClearEffects();

        victim.Damage(10f, 1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false);

        Assert.Equal(0f, victim.health);
        Assert.Empty(bench.ActiveTicks());
    }

    [Fact]
    public void Blows_burns_and_reflections_on_a_barricade_or_a_unit_without_a_team_do_not_fail()
    {
        var barricade = bench.Barricade(2f);
        var striker = bench.Zurarozuvu(bench.Friendly, 0f);
        striker.currentSkin = Skin(s => { s.hasUserControlledBurn = true; s.hasSlowWhenDamageEnemy = true; s.hasLifeSteal = true; });
        bench.Friendly.unitSelected = striker;
        var loner = bench.Zurarozuvu(bench.Enemy, 5f);
        // Taken off the list before its team is cleared, so the enemy team no longer holds a unit
        // whose team is null.
        bench.Enemy.units.Remove(loner);
        loner.team = null;
        loner.directionFacing = -1f;
        loner.currentSkin = Skin(s => s.hasDamageReflect = true);
        FightBench.ClearEffects();

        Assert.Same(barricade, striker.HitWithDamage(40f));
        barricade.Damage(12f, 1f, null, false, false, Unit.DAMAGE_TYPE.FIRE, false);
        loner.Damage(20f, 1f, striker, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        loner.Damage(5f, 1f, null, false, false, Unit.DAMAGE_TYPE.POISON, false);
        // This one kills, so the death of a unit with no team is covered along with its wounds.
        loner.Damage(1000f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false);

        // The selected unit's factor does not apply to a barricade; a barricade never turns, so a blow from the
        // player's side (travelling +1, the way it faces) counts as one from behind.
        Assert.Equal(barricade.maxHealth - 92f, barricade.health);
        Assert.True(loner.IsDead());
        // No frame has run, so health stolen by the striker's own skin has not been paid back and
        // does not hide the reflected 8.
        Assert.Equal(striker.maxHealth - 8f, striker.health); // ceil(40 × 0.2) reflected: the loner's blow was doubled
        var onBarricade = bench.ActiveTicks()[0];
        Assert.Equal("80", onBarricade.text!.Text);
        // On a barricade the number rises at the striker's height, over the barricade.
        Assert.Equal(striker.Transform.Position.Y, onBarricade.Transform.Position.Y, 1);
    }


    [Fact]
    public void A_blow_on_flesh_spurts_blood_a_blow_on_stone_throws_stones_and_a_burn_shows_neither()
    {
        var striker = bench.Zurarozuvu(bench.Friendly, 0f);
        var victim = bench.Zurarozuvu(bench.Enemy, 3f);
        victim.directionFacing = -1f;
        var barricade = bench.Barricade(-6f);
        var stones = StoneParticles();
        var blood = AssetCache.effects[Unit.EFFECT_BLOOD];
        FightBench.ClearEffects();

        // Both burns come first, while pool and particles are still empty, so anything found after
        // the step could only come from them.
        victim.Damage(5f, 1f, null, false, false, Unit.DAMAGE_TYPE.FIRE, false);
        barricade.Damage(5f, 1f, null, false, false, Unit.DAMAGE_TYPE.FIRE, false);
        bench.Host.Step();
        Assert.DoesNotContain(blood.pool, o => o.ActiveSelf);
        Assert.Equal(0, stones.ParticleCount);

        victim.Damage(5f, 1f, striker, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        var spurt = Assert.Single(blood.pool, o => o.ActiveSelf);
        Assert.Equal(victim.Transform.Position, spurt.Transform.Position);
        bench.Host.Step(3);
        // The splash object is active at once, but its particles are counted only after a few
        // frames have let the system emit.
        Assert.True(spurt.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);

        // The barricade stands at -6, left of the striker, so the blow travels -1.
        barricade.Damage(5f, -1f, striker, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.InRange(stones.ParticleCount, 1, 2);
        Assert.Equal(barricade.Transform.Position.X, stones.Transform.Position.X);

        // The splash goes back to its pool four seconds after the blow.
        bench.Host.RunFor(3.8f);
        Assert.True(spurt.ActiveSelf);
        bench.Host.RunFor(0.3f);
        Assert.False(spurt.ActiveSelf);
    }

    private static ParticleSystem StoneParticles()
    {
        var obj = new SceneObject("StoneParticleSystem");
        var particles = obj.AddComponent<ParticleSystem>();
        // With no play on enable, the count stays 0 until a blow asks for stones.
        particles.playOnEnable = false;
        particles.lifetime = 5f;
        var stones = obj.AddComponent<StoneParticleSystem>();
        stones.particleSystem = particles;
        // Damage to stone finds its particles through this static instance, so the system returned
        // here is the one whose count the test reads.
        StoneParticleSystem.instance = stones;
        return particles;
    }

    [Fact]
    public void Once_the_pools_are_warm_a_blow_and_its_number_allocate_nothing()
    {
        var striker = bench.Zurarozuvu(bench.Friendly, 0f);
        var victim = bench.Zurarozuvu(bench.Enemy, 0.9f);
        // With a million health the victim outlives the warm-up and the measured rounds, so its
        // death and what that allocates stay out of the count.
        victim.maxHealth = victim.health = 1e6f;
        victim.directionFacing = victim.intendedRunDirection = -1f;
        // The warm-up makes the same two calls as the measured part, a blow and a burn, so both
        // kinds of effect already have pooled objects.
        for (int i = 0; i < 3; i++)
        {
            striker.HitWithDamage(30f);
            victim.Damage(8f, 1f, null, false, false, Unit.DAMAGE_TYPE.FIRE, false);
            FightBench.ClearEffects();
        }

        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                striker.HitWithDamage(30f);
                victim.Damage(8f, 1f, null, false, false, Unit.DAMAGE_TYPE.FIRE, false);
                // Clearing in each round keeps live effects from piling up past what the warm-up
                // created.
                FightBench.ClearEffects();
            }
        }));
    }
}
