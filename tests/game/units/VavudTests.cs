/*
 * Tests the healer: what a heal does, when it may start, whom the AI picks and what its death
 * shows. Most tests place units on the bench and call Hit, Attack or UpdateTarget directly, which
 * isolates one rule; others let frames run so that animation and AI play their part. Because
 * running frames may let the AI choose anew, tests that depend on a certain target set it just
 * before the call.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

public sealed class VavudTests : IDisposable
{
    private readonly FightBench bench = new();

    public void Dispose() => bench.Dispose();

    private Vavud Healer(Team team, float x) => bench.Build<Vavud>(team, x, FightBench.MidY, Unit.Type.VAVUD);

    /// <summary>A wounded, poisoned sword fighter of the team.</summary>
    private Zurarozuvu Wounded(Team team, float x, float health)
    {
        // Built at full health and then lowered, so a test can give any starting value; the poison
        // is there for the cure to remove.
        var ally = bench.Zurarozuvu(team, x);
        ally.health = health;
        ally.poisonPerPeriod = 5;
        return ally;
    }

    /// <summary>
    /// A heal is worth 40: 100 + 40 = 140. Under the player's hand it is 60, giving 160. From 220
    /// the sum would be 260, but it stops at the maximum of 240.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, 140f)]
    [InlineData(true, 100f, 160f)]   // half as much again under the player's hand
    [InlineData(false, 220f, 240f)]  // never past the maximum
    public void A_hit_event_heals_the_target_and_cures_its_poison(bool controlled, float before, float after)
    {
        var healer = Healer(bench.Friendly, 0f);
        var ally = Wounded(bench.Friendly, 1f, before);
        healer.ai!.target = ally;
        // Selecting the unit in the interface is what puts it under the player's hand.
        if (controlled) bench.Interface.UnitSelected = healer;

        // Calls the hit directly, so neither the animation nor the wait of a new healer plays a
        // part.
        healer.Hit();

        Assert.Equal(after, ally.health);
        Assert.False(ally.IsPoisoned());
    }

    [Fact]
    public void A_target_that_died_in_the_same_frame_is_not_healed()
    {
        var healer = Healer(bench.Friendly, 0f);
        var ally = Wounded(bench.Friendly, 1f, 30f);
        healer.ai!.target = ally;
        // 500 damage against 30 health kills the ally while it stays the healer's target, as when
        // a blow lands just before the heal.
        ally.Damage(500f, -1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.True(ally.IsDead());

        healer.Hit();

        Assert.True(ally.IsDead());
        Assert.True(ally.health <= 0f);
    }

    [Fact]
    public void A_new_healer_waits_its_first_second_and_then_heals_on_its_animation()
    {
        var healer = Healer(bench.Friendly, 0f);
        var ally = Wounded(bench.Friendly, 1f, 100f);
        healer.ai!.target = ally;
        // No frame has run since the healer was built, so this attack falls in its first second
        // and must not start the heal.
        healer.Attack();
        Assert.NotEqual("Vavud-Heal", healer.Playing());

        bench.Host.RunFor(1.05f);
        // Set again so that the attack does not depend on what the AI chose during those frames.
        healer.ai.target = ally;
        healer.Attack();
        Assert.Equal("Vavud-Heal", healer.Playing());
        Assert.True(healer.IsCastingHeal());
        // The ally stands at 1 and the healer at 0, so it faces right.
        Assert.Equal(1f, healer.directionFacing);
        // It does not turn while it casts; the heal lands on the animation's hit event.
        healer.FaceDirection(-1f);
        Assert.Equal(1f, healer.directionFacing);
        Assert.True(bench.Host.RunUntil(() => ally.health > 100f, 60));
        // RunUntil stops at the first rise in health, so exactly one heal of 40 is in the figure.
        Assert.Equal(140f, ally.health);
        Assert.Contains(AssetCache.effects[Vavud.EFFECT_HEAL].pool, o => o.ActiveSelf);

        // Long after, the first-second rule holds it back no more.
        bench.Host.RunFor(30f);
        ally.health = 100f;
        healer.ai.target = ally;
        healer.Attack();
        Assert.Equal("Vavud-Heal", healer.Playing());
    }

    /// <summary>
    /// The target has 120 of 240 health, a share of 0.5. A candidate replaces it only if its own
    /// share times 1.2 is lower, so 108 health is not enough and 96 is.
    /// </summary>
    [Theory]
    [InlineData(0.45f, false)]  // 0.45 × 1.2 = 0.54 is not below 0.5
    [InlineData(0.4f, true)]    // 0.48 is
    public void A_target_in_reach_gives_way_only_to_an_ally_clearly_more_wounded(float candidateShare, bool taken)
    {
        var healer = Healer(bench.Friendly, 0f);
        var target = Wounded(bench.Friendly, 1f, 120f);
        var candidate = Wounded(bench.Friendly, 2f, candidateShare * 240f);
        var ai = (VavudAi)healer.ai!;
        ai.target = target;
        // The one unit it may weigh is the candidate.
        bench.Friendly.units.Clear();
        bench.Friendly.units.Add(candidate);

        ai.UpdateTarget();

        Assert.Same(taken ? candidate : target, ai.target);
    }

    [Fact]
    public void A_wounded_healer_alone_heals_itself_facing_its_sides_way()
    {
        var healer = Healer(bench.Enemy, 0f);
        // Gets past the first second, in which Attack would start no heal.
        bench.Host.RunFor(1.1f);
        healer.health = 100f;
        // Turned against its side's direction on purpose, so the -1 expected after the attack
        // proves that it turned.
        healer.directionFacing = 1f;
        var ai = (VavudAi)healer.ai!;
        bench.Enemy.units.Clear();
        // With itself as the only unit listed, the healer is the one choice left.
        bench.Enemy.units.Add(healer);

        ai.UpdateTarget();
        Assert.Same(healer, ai.target);
        Assert.True(ai.CanAttack(healer, healer));
        healer.Attack();

        Assert.Equal(-1f, healer.directionFacing);
        Assert.True(bench.Host.RunUntil(() => healer.health > 100f, 60));
    }

    [Fact]
    public void Statues_garrisoned_allies_full_ones_and_enemies_are_never_taken()
    {
        // Near its own wall, so a garrisoned ally behind it is in reach too.
        var healer = Healer(bench.Friendly, -18.5f);
        var ai = (VavudAi)healer.ai!;
        var statue = bench.Target(bench.Friendly, -17.5f, Unit.Type.STATUE);
        // Wounded, so that its being a statue is what rules it out and not full health.
        statue.health = 10f;
        var garrisoned = Wounded(bench.Friendly, -19f, 50f);
        var full = bench.Zurarozuvu(bench.Friendly, -17f);
        var enemy = Wounded(bench.Enemy, -18f, 20f);
        // Behind its wall in the garrison (after the last build, which re-forms the army).
        garrisoned.Garrison();
        garrisoned.SetPosition(new Vector3(-20.5f, FightBench.MidY, 0f));
        Assert.True(garrisoned.IsGarrisoned());
        // Takes the healer itself out of the candidates, leaving only units that must be refused.
        bench.Friendly.units.Remove(healer);
        // Repeated so that a wrong choice made only on some calls would still show.
        for (int i = 0; i < 200; i++) ai.UpdateTarget();
        Assert.Null(ai.target);
        // CanAttack is asked directly too, as it must refuse these units whatever target selection
        // does.
        Assert.False(ai.CanAttack(full, healer));
        Assert.False(ai.CanAttack(enemy, healer));

        // A target that garrisons or is healed to full is dropped.
        ai.target = garrisoned;
        ai.UpdateTarget();
        Assert.Null(ai.target);
        var ally = Wounded(bench.Friendly, -18f, 200f);
        ai.target = ally;
        ally.health = ally.maxHealth;
        ai.UpdateTarget();
        // Only the healed ally is ruled out here; the test does not demand that the target be
        // empty.
        Assert.NotSame(ally, ai.target);
    }

    [Fact]
    public void Healers_in_a_fight_heal_their_side_and_hurt_nobody()
    {
        var healer = Healer(bench.Friendly, -1f);
        var ally = Wounded(bench.Friendly, 0f, 60f);
        var foe = bench.Target(bench.Enemy, 1.5f);
        bench.RunTeams();
        Assert.True(bench.Host.RunUntil(() => ally.health > 60f, 60 * 5));
        bench.Host.RunFor(4f);
        // The dummy records the inflictor of each blow, so blows from others do not matter here.
        Assert.DoesNotContain(foe.blows, b => b.Inflictor == healer);
    }

    [Fact]
    public void A_dying_healer_leaves_its_swirl_and_hides_its_figure_until_it_is_made_again()
    {
        var healer = Healer(bench.Friendly, 0f);
        healer.Kill(false, 1, false);
        Assert.False(healer.skeletonRenderer!.Enabled);
        Assert.Contains(AssetCache.effects[Vavud.EFFECT_DEATH].pool, o => o.ActiveSelf);
        // Init on the same object brings the figure back, which a reused unit relies on after its
        // death has hidden it.
        healer.Init(bench.Friendly);
        Assert.True(healer.skeletonRenderer.Enabled);
        Assert.IsType<VavudAi>(healer.ai);
    }
}
