/*
 * Follows a unit through its death: leaving the team, the choice of death animation, the end of
 * slowing effects, the removal of the body and the achievements a kill or blow can earn. Death is
 * reached either through Damage, which kills when health runs out, or by calling Kill directly
 * with the head shot, side and spear flags. The bookkeeping is checked straight after the call
 * with no frame run, and the bench is advanced only for what takes time.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

public sealed class UnitDeathTests : IDisposable
{
    private readonly FightBench bench = new();

    public void Dispose() => bench.Dispose();

    [Fact]
    public void A_killing_blow_takes_the_unit_off_its_team_at_once_and_its_body_is_gone_25_seconds_later()
    {
        var victim = bench.Zurarozuvu(bench.Enemy, 0f);
        // A bystander on the same team, to show that only the victim leaves the list and loses its
        // body.
        var other = bench.Zurarozuvu(bench.Enemy, 3f);
        var striker = bench.Zurarozuvu(bench.Friendly, -0.9f);
        victim.directionFacing = -1f;
        // Read after all units are built, so the later differences of one come from the death
        // alone.
        int population = bench.Enemy.population;
        int military = bench.Enemy.militaryPopulation;
        int lost = bench.Enemy.unitsLost;

        // Five more than the victim has, so the check for 0 also shows that health does not drop
        // to -5.
        victim.Damage(victim.maxHealth + 5f, 1f, striker, false, true, Unit.DAMAGE_TYPE.NORMAL, false);

        Assert.Equal(0f, victim.health);
        Assert.True(victim.IsDead());
        Assert.DoesNotContain(victim, bench.Enemy.units);
        Assert.Contains(other, bench.Enemy.units);
        Assert.Equal(population - 1, bench.Enemy.population);
        Assert.Equal(military - 1, bench.Enemy.militaryPopulation);
        Assert.Equal(lost + 1, bench.Enemy.unitsLost);
        Assert.False(victim.Enabled);
        // A body box on the unit's own object would be switched off; the hit box on its child takes no arrow from a dead unit.
        Assert.True(victim.collider2d == null || !victim.collider2d.Enabled);
        Assert.Contains(victim.skeletonAnimation!.State!.GetCurrent(0)!.Animation.Name, victim.deathAnimations);
        Assert.Null(victim.skeletonAnimation.State.GetCurrent(1));
        Assert.NotSame(victim, striker.FindTargetHit());
        if (victim.healthBar != null) Assert.False(victim.healthBar.SceneObject.ActiveSelf);

        // Killed again by a script, it does not leave its team twice.
        victim.Kill(false, 1, false);
        Assert.Equal(population - 1, bench.Enemy.population);

        // The two runs bracket the 25 seconds: the body is still there at 24.5 and gone at 25.1.
        bench.Host.RunFor(24.5f);
        Assert.True(victim.SceneObject.ActiveSelf);
        bench.Host.RunFor(0.6f);
        Assert.False(victim.SceneObject.ActiveSelf);
        Assert.True(other.SceneObject.ActiveSelf);
    }

    // The death animation by head shot and side; "flip" is the skeleton drawn mirrored (facing left).
    [Theory]
    [InlineData(false, false, 1, false, "death")]
    [InlineData(true, false, 1, false, "Death-Headshot-Forward")]
    [InlineData(true, false, 1, true, "Death-Headshot")]
    [InlineData(true, false, -1, false, "Death-Headshot")]
    [InlineData(true, false, -1, true, "Death-Headshot-Forward")]
    [InlineData(true, true, 1, false, "Death-Headshot-Forward-Spear")]
    [InlineData(true, true, -1, false, "spear")]
    [InlineData(false, true, 1, false, "death")]
    public void The_death_animation_follows_the_head_shot_and_the_side_it_came_from(bool headShot, bool spear, int dir, bool flipped, string expected)
    {
        var victim = bench.Zurarozuvu(bench.Enemy, 0f);
        // Mirroring stands for facing left, so direction 1 on an unmirrored victim comes from
        // behind and throws it forward, as does -1 on a mirrored one. The other two pairings hit
        // the face and use the plain head shot.
        victim.skeletonAnimation!.FlipX = flipped;

        // The spear flag counts only together with a head shot: the row with a spear but no head
        // shot still takes an ordinary death animation.
        victim.Kill(headShot, dir, spear);

        var entry = victim.skeletonAnimation.State!.GetCurrent(0)!;
        string name = entry.Animation.Name;
        if (expected == "death") Assert.Contains(name, victim.deathAnimations);
        else if (expected == "spear") Assert.Contains(name, victim.headShotSpearDeathAnimations);
        else Assert.Equal(expected, name);
        // A mix of zero means the head shot animation cuts in at once instead of blending from the
        // previous pose.
        if (headShot) Assert.Equal(0f, entry.MixDuration);
    }

    [Fact]
    public void A_frozen_and_slowed_unit_dies_at_full_speed()
    {
        var victim = bench.Zurarozuvu(bench.Enemy, 0f);
        victim.Slow();
        victim.Freeze();
        // Gives the slowing time to reach the skeleton; the check after it makes sure there is a
        // reduced speed to restore.
        bench.Host.Step(10);
        Assert.True(victim.skeletonAnimation!.TimeScale < 1f);

        victim.Damage(victim.maxHealth, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false);

        Assert.Equal(1f, victim.skeletonAnimation.TimeScale);
        Assert.False(victim.hasBeenFrozen);
        Assert.False(victim.hasBeenSlowed);
        Assert.Equal(victim.staticDrag, victim.rigidbody2d!.LinearDrag);
        var entry = victim.skeletonAnimation.State!.GetCurrent(0)!;
        bench.Host.RunFor(0.5f);
        // Half a second of game time must move the animation on by about half a second. A slowdown
        // left on the skeleton would fall short of 0.45.
        Assert.InRange(entry.TrackTime, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_kill_by_the_controlled_sword_fighter_counts_only_with_the_sword_upgrade(int swordLevel, bool unlocked)
    {
        CampaignData.Load();
        // The level is set and saved before any unit is built. The victim dies at either level, so
        // the sword upgrade alone decides the achievement.
        CampaignData.upgrades[CampaignData.U_ZURAROZUVU_SWORD] = swordLevel;
        CampaignData.Save();
        var striker = bench.Zurarozuvu(bench.Friendly, -0.9f);
        bench.Interface.UnitSelected = striker;
        var victim = bench.Zurarozuvu(bench.Enemy, 0f);
        victim.directionFacing = -1f;

        victim.Damage(victim.maxHealth, 1f, striker, false, true, Unit.DAMAGE_TYPE.NORMAL, false);

        Assert.True(victim.IsDead());
        Assert.Equal(unlocked, AchievementsData.IsUnlocked(AchievementsData.NameOf(AchievementsData.AchievementType.FIRST_KILL_AS_ZURAROZUVU)));
    }

    [Fact]
    public void A_blow_from_behind_by_the_controlled_unit_is_an_achievement()
    {
        var striker = bench.Zurarozuvu(bench.Friendly, -0.9f);
        bench.Interface.UnitSelected = striker;
        var victim = bench.Zurarozuvu(bench.Enemy, 0f);
        // Facing the same way as the blow makes it one from behind. No sword upgrade is set up
        // here, and the achievement comes from the blow, not from a kill.
        victim.directionFacing = 1f;
        victim.Damage(10f, 1f, striker, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.True(AchievementsData.IsUnlocked(AchievementsData.NameOf(AchievementsData.AchievementType.DAMAGE_FROM_BEHIND)));
    }
}
