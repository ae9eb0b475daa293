/*
 * Checks the giant and its leader and boss variants on a FightBench: slams, the earthquake, skins,
 * upgrades, resistances, the health bar and death. Make builds a giant for one team at a given x,
 * and recording targets made by the bench keep each blow and stun for the assertions. Many tests
 * call the attack methods directly, which gives exact numbers; others let the host run so that
 * animation events and cooldowns do the work. Upgrades, skins and the tournament avatar are set
 * through static classes, and have to be in place before the giant is built because it takes them
 * on then.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

public sealed class GiantTests : IDisposable
{
    private readonly FightBench bench = new();

    /// <summary>
    /// The tournament avatar is static, so it is cleared here or it would carry over into the next
    /// test.
    /// </summary>
    public void Dispose()
    {
        Roster.Tournament(null);
        bench.Dispose();
    }

    private Giant Make(Team team, float x, Unit.Type type = Unit.Type.GIANT) => bench.Build<Giant>(team, x, FightBench.MidY, type);

    /// <summary>
    /// The order of the team's list decides who is hit, not the distance. With targets added at
    /// 0.5, 0.9, 0.2 and 0.7 of the reach, the first three take the blow and the fourth is spared,
    /// although it stands nearer than the second. The unit behind does not use up one of the three
    /// places.
    /// </summary>
    [Fact]
    public void A_slam_hits_the_first_three_in_front_and_a_barricade_only_when_fewer_stand_there()
    {
        var giant = Make(bench.Friendly, 0f);
        giant.directionFacing = 1f;
        float reach = giant.attackRange;
        var a = bench.Target(bench.Enemy, 0.5f * reach);
        var b = bench.Target(bench.Enemy, 0.9f * reach, y: FightBench.MidY - 0.3f);
        var c = bench.Target(bench.Enemy, 0.2f * reach);
        var d = bench.Target(bench.Enemy, 0.7f * reach);
        var behind = bench.Target(bench.Enemy, -0.5f * reach);
        // At 1.5 times the reach the barricade is beyond a unit's limit but inside its own limit
        // of twice the reach, so only the full count of three spares it in the first slam.
        var barricade = bench.Barricade(1.5f * reach);

        giant.HitWithDamage(40f);

        foreach (var hit in new[] { a, b, c })
        {
            Assert.Equal(40f, Assert.Single(hit.blows).Amount, 3);
            Assert.Equal(1, hit.stuns);
        }
        Assert.Empty(d.blows);
        Assert.Empty(behind.blows);
        Assert.Equal(barricade.maxHealth, barricade.health);

        // With two units in front the barricade, within twice the reach, takes the third blow.
        bench.Enemy.units.Remove(a);
        bench.Enemy.units.Remove(d);
        giant.HitWithDamage(40f);
        // Two blows each are one from either slam; with only b and c left in front, the third
        // place falls to the barricade.
        Assert.Equal(2, b.blows.Count);
        Assert.Equal(2, c.blows.Count);
        Assert.True(barricade.health < barricade.maxHealth);
    }

    /// <summary>
    /// A blow of 40 becomes 40 * 2.5 = 100 on a plain giant and 40 * 2 = 80 on a statue. The leader
    /// and the boss are types of their own and take the plain 40.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.ZURAROZUVU, 40f)]
    [InlineData(Unit.Type.GIANT, 100f)]
    [InlineData(Unit.Type.GIANT_LEADER, 40f)]
    [InlineData(Unit.Type.GIANT_BOSS, 40f)]
    [InlineData(Unit.Type.STATUE, 80f)]
    public void A_slam_hits_giants_two_and_a_half_times_and_statues_twice(Unit.Type type, float expected)
    {
        var giant = Make(bench.Friendly, 0f);
        giant.directionFacing = 1f;
        var target = bench.Target(bench.Enemy, 1f, type);
        giant.HitTarget(target, 40f, 1f);
        Assert.Equal(expected, Assert.Single(target.blows).Amount, 3);
    }

    /// <summary>
    /// The giant stands at 18.5 facing right, so the three targets are 1, 1.5 and 2 ahead of it.
    /// The wall's own position already counts as covered: 19.5 is hit, 20 is not.
    /// </summary>
    [Theory]
    [InlineData(19.5f, true)]
    [InlineData(20f, false)]   // at its own wall
    [InlineData(20.5f, false)] // behind it
    public void A_unit_at_or_behind_its_own_wall_is_never_hit(float x, bool hit)
    {
        var giant = Make(bench.Friendly, 18.5f);
        giant.directionFacing = 1f;
        var target = bench.Target(bench.Enemy, x);
        giant.HitWithDamage(40f);
        Assert.Equal(hit ? 1 : 0, target.blows.Count);
    }

    /// <summary>
    /// The quake travels outward in points 0.14 seconds apart. The target at 1.3 is struck by the
    /// first point at 0.14 and the one at 3.5 by the second at 0.28, each a single time, while 8.5
    /// lies past the last point.
    /// </summary>
    [Fact]
    public void An_enemy_three_and_a_half_ahead_is_hit_once_by_the_second_point_of_the_quake()
    {
        var giant = Make(bench.Friendly, 0f);
        giant.directionFacing = 1f;
        var target = bench.Target(bench.Enemy, 3.5f);
        var nearer = bench.Target(bench.Enemy, 1.3f);
        var beyond = bench.Target(bench.Enemy, 8.5f);
        bench.Host.RunFor(0.5f);
        float cast = Time.GameTime;

        // The quake is cast directly, without CastStun, so the record of units already hit is
        // emptied by hand.
        giant.targetsHit.Clear();
        giant.CastEarthQuake(30f, giant.Transform.Position);
        bench.Host.RunFor(1f);

        var blow = Assert.Single(target.blows);
        // The two steps of 1/60 second on top allow for the blow landing on the first step after
        // its due time.
        Assert.InRange(blow.Time - cast, 0.28f, 0.28f + 2f / 60f);
        Assert.InRange(Assert.Single(nearer.blows).Time - cast, 0.14f, 0.14f + 2f / 60f);
        Assert.Empty(beyond.blows);
        Assert.True(target.Velocity().X > 0f);
        // Single also proves that one cast shows one crack: it throws when none or several are
        // active.
        var crack = AssetCache.effects[Giant.EFFECT_GROUND_CRACK].pool.Single(o => o.ActiveSelf).GetComponent<EarthquakeEffect>()!;
        Assert.Equal(1f, crack.direction);
        Assert.All(crack.points, p => Assert.InRange(p.X - giant.Transform.Position.X, 0f, 7f));
    }

    /// <summary>
    /// The cooldown is 20 seconds and the ratio is time passed over cooldown: 10 / 20 = 0.5. At
    /// 20.02 seconds it must be exactly 1, so the ratio is capped.
    /// </summary>
    [Fact]
    public void The_earthquake_is_ready_at_once_and_half_ready_ten_seconds_after_a_cast()
    {
        var giant = Make(bench.Friendly, 0f);
        giant.canAiCastStun = true;
        bench.Host.RunFor(0.1f);
        Assert.Equal(1f, giant.StunCooldown());

        giant.CastStun();
        Assert.Equal(giant.stunAnimation, giant.Playing());
        Assert.False(giant.hasHit);
        Assert.True(giant.IsAttacking(false));
        float cast = Time.GameTime;
        bench.Host.RunUntil(() => Time.GameTime - cast >= 10f);
        Assert.Equal(0.5f, giant.StunCooldown(), 2);
        bench.Host.RunUntil(() => Time.GameTime - cast >= 20.02f);
        Assert.Equal(1f, giant.StunCooldown());
    }

    /// <summary>
    /// Unlike the direct call above, this goes through the cast animation: nothing but its hit
    /// event starts the quake, so the test waits up to 180 steps for the blow.
    /// </summary>
    [Fact]
    public void The_quake_of_a_cast_cracks_the_ground_on_its_hit_event()
    {
        var giant = Make(bench.Friendly, 0f);
        giant.canAiCastStun = true;
        var target = bench.Target(bench.Enemy, 4f);
        bench.Host.RunFor(0.1f);
        giant.CastStun();
        Assert.True(bench.Host.RunUntil(() => target.blows.Count > 0, 60 * 3));
        Assert.Contains(AssetCache.effects[Giant.EFFECT_GROUND_CRACK].pool, o => o.ActiveSelf);
    }

    [Fact]
    public void A_figure_dressed_like_a_giant_outside_the_battle_takes_its_size_and_skin()
    {
        // Level 2 of the health upgrade is what makes the figure 1.2 times as large.
        Roster.Upgrades((CampaignData.U_GIANT_HEALTH, 2));
        SkinData.Load();
        SkinData.Purchase(Unit.Type.GIANT, "giantAncient", true);
        SkinData.SetSkin(Unit.Type.GIANT, "giantAncient", false);
        // As a screen shows a unit: a hidden copy of the template that never joined a battle dresses a figure of its own.
        var template = AssetCache.GetUnitTemplate(Unit.Type.GIANT)!;
        var copy = SceneObject.Instantiate(template);
        copy.SetActive(false);
        var unit = copy.GetComponent<Giant>()!;
        var shown = new SceneObject("Shown").AddComponent<SkeletalFigure>();
        shown.FigureData = template.GetComponentInChildren<SkeletalFigure>(true)!.FigureData;
        bench.Host.Step();

        // Dressing the same figure twice must still give 1.2 times the template's scale. Were the
        // factor applied to the current scale, the second call would make it 1.44.
        unit.SetSlotsFromCampaignData(shown, true);
        unit.SetSlotsFromCampaignData(shown, true);

        float templateScale = template.GetComponentInChildren<SkeletalFigure>(true)!.Transform.LocalScale.X;
        Assert.Equal(templateScale * 1.2f, shown.Transform.LocalScale.X, 3);
        Assert.Equal("stoneCrown", shown.Figure!.FindSlot(Unit.SLOT_GIANT_HELMET)!.Attachment?.Name);
        Assert.Equal("stoneClub", shown.Figure.FindSlot(Unit.SLOT_WEAPON)!.Attachment?.Name);
    }

    /// <summary>
    /// Null means that the slot shows no attachment at all. The leader is built for the enemy and
    /// shows that the club and helmet belong to its type, not to the player's skin.
    /// </summary>
    [Fact]
    public void The_plain_skin_leaves_the_giant_bare_fisted_and_bareheaded()
    {
        var giant = Make(bench.Friendly, 0f);
        Assert.Equal("giantDefault", giant.GetCurrentSkin().name);
        Assert.False(giant.CanCastStun());
        Assert.Null(giant.Shown(Unit.SLOT_WEAPON));
        Assert.Null(giant.Shown(Unit.SLOT_HELMET));
        Assert.Null(giant.Shown(Unit.SLOT_GIANT_HELMET));
        var leader = Make(bench.Enemy, 6f, Unit.Type.GIANT_LEADER);
        Assert.Equal("club1", leader.Shown(Unit.SLOT_WEAPON));
        Assert.Equal("leaderHelm", leader.Shown(Unit.SLOT_HELMET));
    }

    /// <summary>
    /// Two separate permissions are checked: CanCastStun, which the skin grants, and canAiCastStun,
    /// which stays off. With the second off, the behaviour has the quake ready for three seconds of
    /// fighting and still only slams.
    /// </summary>
    [Fact]
    public void The_skin_that_unlocks_the_quake_lets_the_player_cast_it_but_never_the_behaviour()
    {
        SkinData.Load();
        SkinData.Purchase(Unit.Type.GIANT, "giantAncient", true);
        SkinData.SetSkin(Unit.Type.GIANT, "giantAncient", false);
        var giant = Make(bench.Friendly, 0f);
        Assert.False(giant.canAiCastStun);
        Assert.True(giant.CanCastStun());
        Assert.Equal("stoneCrown", giant.Shown(Unit.SLOT_GIANT_HELMET));
        Assert.Equal("stoneClub", giant.Shown(Unit.SLOT_WEAPON));

        var enemy = bench.Zurarozuvu(bench.Enemy, 1.5f);
        bench.RunTeams();
        bench.Host.RunFor(3f);
        // The last cast starts one cooldown before time zero, which makes the quake ready from the
        // first step. The value being unchanged proves that no cast took place.
        Assert.Equal(-Giant.STUN_COOLDOWN, giant.lastStunCast);
        Assert.True(enemy.health < enemy.maxHealth, "the behaviour slams instead");

        bench.Interface.UnitSelected = giant;
        // The giant may be in the middle of a slam, so the cast waits until that attack is over.
        Assert.True(bench.Host.RunUntil(() => !giant.IsAttacking(true), 120));
        giant.CastStun();
        Assert.Equal(giant.stunAnimation, giant.Playing());
    }

    /// <summary>
    /// Of six blows of 10 the third and the sixth are blocked, so the player's giant loses 40 and
    /// shows two block effects. The enemy's giant takes the same six blows and loses all 60, as the
    /// avatar serves the player's team only.
    /// </summary>
    [Fact]
    public void With_the_giant_avatar_every_third_blow_on_a_players_giant_is_blocked()
    {
        Roster.Tournament("Giant");
        var giant = Make(bench.Friendly, 0f);
        var enemyGiant = Make(bench.Enemy, 6f);
        for (int i = 0; i < 6; i++)
        {
            giant.Damage(10f, -1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
            enemyGiant.Damage(10f, 1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        }
        Assert.Equal(giant.maxHealth - 40f, giant.health, 3);
        Assert.Equal(enemyGiant.maxHealth - 60f, enemyGiant.health, 3);
        Assert.Equal(2, AssetCache.effects[Giant.EFFECT_BLOCK].pool.Count(o => o.ActiveSelf));
    }

    [Fact]
    public void Giants_shrug_off_stuns_slows_and_freezes_but_a_blast_still_pushes_and_hurts_them()
    {
        var giant = Make(bench.Enemy, 2f);
        giant.Stun(3f, true);
        giant.Slow();
        giant.Freeze();
        Assert.False(giant.IsStunned());
        Assert.False(giant.IsSlowed());
        Assert.False(giant.IsFrozen());
        // The slow factor reads 0.75 even though the giant is not slowed, so it must not be used
        // to tell whether a slow is in effect.
        Assert.Equal(0.75f, giant.GetSlowTimeScale());

        var caster = bench.Build<Revivuri>(bench.Friendly, 0f, FightBench.MidY, Unit.Type.REVIVURI);
        caster.directionFacing = 1f;
        // The blast reaches the giant as it would any unit; the stun is dropped, but the push and
        // the damage still count.
        caster.StunOpponents();
        bench.Host.RunFor(0.05f);
        Assert.False(giant.IsStunned());
        Assert.True(giant.health < giant.maxHealth);
        Assert.True(giant.Velocity().X > 0f);
    }

    /// <summary>
    /// Eight seconds pass without the bar going away. The heal of 1000 is far more than the 100
    /// lost, so the giant is back at full health, and that is what hides the bar.
    /// </summary>
    [Fact]
    public void A_wounded_giants_bar_stays_until_it_is_healed_to_full()
    {
        var giant = Make(bench.Friendly, 0f);
        giant.Damage(100f, -1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        bench.Host.RunFor(8f);
        Assert.True(giant.healthBar!.SceneObject.ActiveSelf, "the bar has no time-out for a giant");
        giant.Heal(1000, false, false);
        bench.Host.Step(2);
        Assert.False(giant.healthBar.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Kill takes the boss off the team's list at once but leaves its health at the maximum, so
    /// health does not tell whether it is dead. The body must still be active 30 seconds later.
    /// </summary>
    [Fact]
    public void The_boss_leaves_its_team_and_its_body_stays_on_the_field()
    {
        var boss = bench.Build<GiantBoss>(bench.Enemy, 5f, FightBench.MidY, Unit.Type.GIANT_BOSS);
        Assert.True(boss.canAiCastStun);
        boss.Kill(false, 1, false);
        Assert.DoesNotContain(boss, bench.Enemy.units);
        Assert.Equal(boss.maxHealth, boss.health);
        Assert.Contains(boss.Playing(), boss.deathAnimations);
        bench.Host.RunFor(30f);
        Assert.True(boss.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The drawn scale is the original scale times the depth factor of y, and times 1.2 for the
    /// player's upgraded giant. Both edges of the battlefield are tried, so the upgrade has to
    /// survive the rescaling by depth.
    /// </summary>
    [Theory]
    [InlineData(Game.BATTLEFIELD_TOP)]
    [InlineData(Game.BATTLEFIELD_BOTTOM)]
    public void An_upgraded_giant_stays_larger_at_any_depth_and_the_boss_keeps_its_size(float y)
    {
        Roster.Upgrades((CampaignData.U_GIANT_HEALTH, 2));
        var giant = Make(bench.Friendly, 0f);
        var enemy = Make(bench.Enemy, 6f);
        // The boss is put on the player's side on purpose: it keeps its size because of its type,
        // not because it belongs to the enemy.
        var boss = bench.Build<GiantBoss>(bench.Friendly, -6f, FightBench.MidY, Unit.Type.GIANT_BOSS);
        foreach (var unit in new Unit[] { giant, enemy, boss }) unit.SetPosition(new Vector3(unit.Transform.Position.X, y, 0f));
        bench.Host.Step(3);

        float depth = Game.BattlefieldScale(y);
        Assert.Equal(giant.originalScale.X * 1.2f * depth, giant.skeletonAnimation!.Transform.LocalScale.X, 3);
        Assert.Equal(enemy.originalScale.X * depth, enemy.skeletonAnimation!.Transform.LocalScale.X, 3);
        Assert.Equal(boss.originalScale.X * depth, boss.skeletonAnimation!.Transform.LocalScale.X, 3);
        Assert.Equal(1.2f * giant.originalMaxHealth, giant.maxHealth, 3);
        Assert.Equal(enemy.originalMaxHealth, enemy.maxHealth, 3);

        // The body box grows with it, and shrinks back when the instance next serves the enemy.
        var template = Unit.GetUnitData(Unit.Type.GIANT)!.GetComponentInChildren<BoxCollider2D>(true)!;
        Assert.Equal(template.Size.Y * 1.2f, giant.boxCollider2d!.Size.Y, 3);
        // The same instance now serves the enemy, which has no upgrade. Size and health have to be
        // worked out from the template and the original values, or the 1.2 would stay.
        giant.Init(bench.Enemy);
        Assert.Equal(template.Size.Y, giant.boxCollider2d.Size.Y, 3);
        Assert.Equal(giant.originalMaxHealth, giant.maxHealth, 3);
    }
}
