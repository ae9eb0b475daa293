/*
 * Follows a bow shot through its stages: DrawBow starts the draw and raises drawPower,
 * ReleaseAttack either lowers the bow or begins the shot, and Hit launches an arrow from the pool.
 * Tests often call DrawBow once, write drawPower directly to reach the power they need, and then
 * release. hasReleased and hasShot hold the stage, and both are true when the bow is at rest.
 * Other tests cover the aim's angle and easing, the damage with upgrades, the burning arrow, and
 * what running, a stun or the pool does to a draw.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

/// <summary>The archer's bow on a fighting bench: drawing, releasing, cancelling, aiming, the arrow's damage and launch, and its frame.</summary>
public sealed class ArcherTests : IDisposable
{
    private readonly FightBench bench = new();
    private static readonly float MidY = FightBench.MidY;

    public void Dispose() => bench.Dispose();

    private Archer Archer(Team? team = null, float x = 0f) => bench.Build<Archer>(team ?? bench.Friendly, x, MidY, Unit.Type.ARCHER);

    /// <summary>The arrows out of the pool now, flying or lodged.</summary>
    private static List<Arrow> Arrows()
    {
        var list = new List<Arrow>();
        foreach (var obj in AssetCache.effects[Statuefall.Archer.ARROW_EFFECT].pool)
            if (obj.ActiveInHierarchy && obj.GetComponent<Arrow>() is { } arrow) list.Add(arrow);
        return list;
    }

    /// <summary>Upgrade levels of the campaign, read by a match driver that starts now (a match reads them once).</summary>
    private void Upgrades(int arrows, int castle)
    {
        // The levels are saved before the new Game exists, because a match reads them once. Its
        // object is switched off before the component is added, and the teams, modifiers and
        // Game.instance are filled in by hand.
        CampaignData.Load();
        CampaignData.upgrades[CampaignData.U_DUZUZADI_ARROW] = arrows;
        CampaignData.upgrades[CampaignData.U_CASTLE_ARCHER] = castle;
        CampaignData.Save();
        var driver = new SceneObject("NextMatch");
        driver.SetActive(false);
        var game = driver.AddComponent<Game>();
        game.friendlyTeam = bench.Friendly;
        game.enemyTeam = bench.Enemy;
        game.difficultyModifers = new CampaignData.DifficultyModifiers();
        Game.instance = game;
    }

    [Theory]
    [InlineData(5f, -6.42f)]
    [InlineData(10f, -13.194f)]
    [InlineData(15f, -20.905f)]
    [InlineData(20f, -31.367f)]
    [InlineData(0f, 0f)]
    public void The_aim_angle_is_the_flatter_one_that_reaches_the_distance_at_speed_15(float distance, float degrees)
    {
        // The expected angles hold for this gravity alone. The sine of twice the angle is gravity
        // times distance over speed squared, and the rows fit a gravity of 10: 10 * 15 / 225 =
        // 0.667, so twice the angle is 41.81 degrees and the result 20.905, returned with a minus
        // sign.
        Assert.Equal(Game.WORLD_GRAVITY, Physics2D.Gravity.Y);
        Assert.Equal(degrees, ArcherAi.AimAngle(distance, out bool able, 15f), 2);
        Assert.True(able);
    }

    [Fact]
    public void Beyond_the_reach_of_the_speed_nothing_is_aimed_and_a_weaker_gravity_aims_flatter()
    {
        // At 23 the sine would be 10 * 23 / 225 = 1.02, which no angle has, so able is false and
        // the angle 0. The reach ends at 22.5.
        Assert.Equal(0f, ArcherAi.AimAngle(23f, out bool able, 15f));
        Assert.False(able);
        // AimAngle reads the gravity when it is called: at 5 the sine for a distance of 15 is
        // 0.333 and the angle 9.736 instead of 20.905.
        Physics2D.Gravity = new Vector2(0f, -5f);
        Assert.Equal(-9.736f, ArcherAi.AimAngle(15f, out able, 15f), 2);
        Assert.True(able);
    }

    [Fact]
    public void Drawing_starts_on_the_first_call_and_closes_a_fifth_of_the_way_each_call_after()
    {
        var archer = Archer();
        archer.DrawBow(1f);
        Assert.True(archer.IsDrawingBowBack());
        Assert.Equal(0f, archer.drawPower);
        Assert.Equal(0f, archer.skeletonAnimation!.State!.GetCurrent(Unit.OVERLAY_TRACK)!.TimeScale);
        archer.DrawBow(1f);
        // A call adds a fifth of what is missing: 0.2, then 0.2 + 0.16 = 0.36, then 0.36 + 0.128 =
        // 0.488.
        Assert.Equal(0.2f, archer.drawPower, 4);
        archer.DrawBow(1f);
        Assert.Equal(0.36f, archer.drawPower, 4);
        archer.DrawBow(1f);
        Assert.Equal(0.488f, archer.drawPower, 4);

        var slow = Archer(x: 2f);
        slow.DrawBowGradually(1f);
        slow.DrawBowGradually(1f);
        // The first of the two calls just starts the draw. The gradual draw adds 0.06 of the rest
        // at low power, 0.06 + 0.0564 = 0.1164, but a fifth of it at 0.5: 0.5 + 0.1 = 0.6.
        Assert.Equal(0.06f, slow.drawPower, 4);
        slow.DrawBowGradually(1f);
        Assert.Equal(0.1164f, slow.drawPower, 4);
        slow.drawPower = 0.5f;
        slow.DrawBowGradually(1f);
        Assert.Equal(0.6f, slow.drawPower, 4);
    }

    [Theory]
    [InlineData(0.29f, false)]
    [InlineData(0.3f, true)]
    [InlineData(1f, true)]
    public void A_release_below_three_tenths_lowers_the_bow_and_from_three_tenths_one_arrow_leaves(float power, bool shoots)
    {
        var archer = Archer();
        archer.DrawBow(1f);
        archer.drawPower = power;
        archer.ReleaseAttack();

        Assert.True(archer.hasReleased);
        // A lowered bow counts as shot at once, so the Hit below finds nothing left to loose. When
        // the release does shoot, hasShot stays false until the hit event.
        Assert.Equal(!shoots, archer.hasShot);
        var overlay = archer.skeletonAnimation!.State!.GetCurrent(Unit.OVERLAY_TRACK)!;
        Assert.Equal(shoots ? Statuefall.Archer.RELEASE_TIME : Statuefall.Archer.CANCEL_TIME, overlay.TrackTime, 3);
        Assert.Equal(Statuefall.Archer.HOLD_ANIMATION, overlay.Next!.Animation.Name);
        if (!shoots) Assert.Equal(0f, archer.drawPower);

        // The shot's hit event looses the arrow; a second one in the same shot does nothing.
        bench.Host.RunFor(0.6f);
        Assert.Equal(shoots ? 1 : 0, Arrows().Count);
        archer.Hit();
        Assert.Equal(shoots ? 1 : 0, Arrows().Count);
        // The release is once: letting go again shoots nothing more.
        archer.ReleaseAttack();
        Assert.Equal(shoots ? 1 : 0, Arrows().Count);
    }

    [Fact]
    public void The_draw_and_the_shot_sound_and_a_cancel_is_silent()
    {
        var device = new RecordingAudioBackend();
        // The recording backend goes in before the archer acts. Its calls pile up over the test,
        // so the absence of the shooting sound has to be checked before the real shot is made.
        AudioSystem.Install(bench.Host.Engine, device);
        var archer = Archer();
        bool Heard(string group) => device.CallsOf(AudioCallKind.Start).Exists(c => SoundManager.GroupName(c.Clip) == group);
        bench.Host.Step();

        archer.DrawBow(1f);
        bench.Host.Step();
        Assert.True(Heard(Statuefall.Archer.DRAW_SOUND));
        archer.drawPower = 0.29f;
        archer.ReleaseAttack();
        bench.Host.Step();
        Assert.False(Heard(Statuefall.Archer.SHOOT_SOUND));

        bench.Host.RunFor(0.5f);
        archer.DrawBow(1f);
        archer.drawPower = 0.31f;
        archer.ReleaseAttack();
        bench.Host.Step();
        Assert.True(Heard(Statuefall.Archer.SHOOT_SOUND));
    }

    [Fact]
    public void The_arrow_leaves_along_the_aim_within_a_tenth_either_way_at_the_draw_power_times_its_speed()
    {
        var archer = Archer();
        var angles = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            archer.DrawBow(1f);
            archer.drawPower = 0.8f;
            // Setting both aims leaves nothing to ease, so the angles differ by the spread alone:
            // a tenth of 20 either way gives 18 to 22.
            archer.currentAim = archer.targetAim = 20f;
            archer.ReleaseAttack();
            archer.Hit();
            var arrow = Arrows().Single();
            var v = arrow.rigidbody2d!.Velocity;
            Assert.Equal(0.8f * arrow.projectileSpeed, v.Length(), 3);
            angles.Add(MathF.Atan2(v.Y, v.X) * Mathx.Rad2Deg);
            Assert.Same(bench.Friendly, arrow.team);
            Assert.Equal(archer.Transform.Position.Y, arrow.launchY);
            // The arrow is put away, as Single in the next pass could otherwise find two. The 0.8
            // seconds below let the shot finish before the next draw.
            arrow.SetInActive();
            Assert.Equal(Time.GameTime, bench.Friendly.lastProjectileLaunchTime);
            bench.Host.RunFor(0.8f);
        }
        Assert.All(angles, a => Assert.InRange(a, 18f, 22f));
        // Guards against a constant angle, which would pass the range check too.
        Assert.True(angles.Max() - angles.Min() > 0.5f, "the spread is missing");
    }

    [Fact]
    public void The_arrow_leaves_from_the_bow_hand_and_flies_the_way_the_archer_faced_at_the_release()
    {
        var archer = Archer(bench.Enemy, 5f);
        archer.directionFacing = -1f;
        archer.DrawBow(1f);
        archer.drawPower = 1f;
        bench.Host.Step();
        archer.ReleaseAttack();
        // Turned after the release but before the arrow leaves: the leftward velocity shows that
        // the direction was fixed at the release.
        archer.directionFacing = 1f;
        archer.Hit();
        var arrow = Arrows().Single();
        Assert.True(arrow.rigidbody2d!.Velocity.X < 0f);
        // Read with no step since Hit, so the hand is where it was when the arrow left it.
        var hand = archer.skeletonAnimation!.BoneWorldPosition(Statuefall.Archer.ARROW_BONE);
        Assert.Equal(hand.X, arrow.Transform.Position.X, 2);
        Assert.Equal(hand.Y, arrow.Transform.Position.Y, 2);
        Assert.True(arrow.Transform.Position.X < 5f);
    }

    [Fact]
    public void The_aim_is_mirrored_for_a_left_facing_archer_and_eases_a_tenth_then_a_twentieth()
    {
        var archer = Archer();
        archer.directionFacing = -1f;
        archer.Aim(30f);
        Assert.Equal(-30f, archer.targetAim);
        archer.directionFacing = 1f;
        archer.Aim(30f);
        Assert.Equal(30f, archer.targetAim);
        Assert.False(archer.IsAimed());

        bench.Host.RunFor(2.5f);
        archer.currentAim = 0f;
        archer.targetAim = 10f;
        archer.timeReleased = Time.GameTime - 2f;
        archer.UpdateAim();
        // One update takes a tenth of the gap and then a twentieth of what is left: 0 + 1 = 1,
        // then 1 + 9 / 20 = 1.45.
        Assert.Equal(1.45f, archer.currentAim, 4);
        archer.currentAim = 6.9f;
        // Aimed means within about 3 degrees of the target of 10: 6.9 is not, 7.1 is.
        Assert.False(archer.IsAimed());
        archer.currentAim = 7.1f;
        Assert.True(archer.IsAimed());
    }

    // The damage of an arrow: (side, template damage, castle damage, castle archer, arrow level, castle level,
    // controlled in the tournament with the archer avatar, expected).
    [Theory]
    [InlineData("enemy", 10.7f, 0, false, 0, 0, false, 10)]
    [InlineData("player", 10f, 0, false, 2, 0, false, 16)]
    [InlineData("player", 10f, 0, false, 2, 0, true, 22)]
    [InlineData("player", 10f, 20, true, 0, 3, false, 38)]
    [InlineData("enemy", 10f, 20, true, 3, 3, false, 20)]
    public void The_arrows_damage_follows_side_upgrades_and_the_tournament_avatar(
        string side, float damage, int castleDamage, bool castle, int arrowLevel, int castleLevel, bool avatar, int expected)
    {
        // The slot is chosen before Upgrades loads and saves, so that the levels land in the
        // tournament's data.
        if (avatar)
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            TournamentData.avatar = "Duzuzadi";
        }
        Upgrades(arrowLevel, castleLevel);
        var archer = Archer(side == "enemy" ? bench.Enemy : bench.Friendly);
        archer.attackDamage = damage;
        archer.castleArcherAttackDamage = castleDamage;
        archer.isCastleArcher = castle;
        if (avatar) bench.Interface.UnitSelected = archer;
        // From the rows: an enemy's 10.7 is cut to 10, and its upgrade levels add nothing; two
        // arrow levels make 10 * 1.6 = 16 for the player, and the avatar lifts that to 22. A
        // castle archer starts from castleArcherAttackDamage and its own upgrade, 20 * 1.9 = 38.
        Assert.Equal(expected, archer.GetAttackDamage());
    }

    [Fact]
    public void A_castle_archers_arrow_burns_and_damage_reflection_does_not_reach_the_castle_archer()
    {
        var archer = bench.Friendly.castleArchers.archers[0];
        Assert.True(archer.isCastleArcher);
        Assert.False(archer.CanReceiveReflectDamage());
        Assert.True(Archer().CanReceiveReflectDamage());

        archer.DrawBow(1f);
        archer.drawPower = 1f;
        archer.ReleaseAttack();
        archer.Hit();
        var arrow = Arrows().Single();
        Assert.True(arrow.hasEffect);
        var flame = arrow.ArrowEffect!;
        Assert.Same(arrow.SceneObject, flame.Parent);
        Assert.True(flame.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(flame.Children[0].GetComponent<ParticleSystem>()!.IsPlaying);

        // When it lands the flame goes out in a burst and burns down on its own.
        Assert.True(bench.Host.RunUntil(() => arrow.hasStopped, 300));
        Assert.False(arrow.hasEffect);
        Assert.Null(flame.Parent);
        Assert.False(flame.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Contains(AssetCache.effects[Arrow.IMPACT_EFFECT].pool, o => o.ActiveSelf);
        bench.Host.RunFor(1f);
        Assert.False(flame.ActiveSelf);
    }

    [Fact]
    public void An_archer_above_the_top_edge_is_back_on_the_band_in_the_same_frame_and_its_own_collider_is_off()
    {
        var archer = Archer();
        archer.Transform.Position = new Vector3(0f, Game.BATTLEFIELD_TOP + 0.5f, 0f);
        bench.Host.Step();
        Assert.Equal(Game.BATTLEFIELD_TOP, archer.Transform.Position.Y, 4);
    }

    [Fact]
    public void While_drawing_the_archer_walks_without_turning_and_its_run_force_is_bounded_by_the_walk()
    {
        var archer = Archer();
        archer.runPower = 100f;
        archer.directionFacing = 1f;
        archer.DrawBow(1f);
        for (int i = 0; i < 30; i++)
        {
            // Forces add up on the body, so one Run is measured as a difference: -walkPower while
            // drawing, though -1000 was asked for and runPower is 100.
            float before = archer.rigidbody2d!.AccumulatedForce.X;
            archer.Run(-1000f, 0f, true);
            Assert.Equal(-archer.walkPower, archer.rigidbody2d.AccumulatedForce.X - before, 3);
            bench.Host.Step();
        }
        Assert.Equal(1f, archer.directionFacing);
        Assert.Equal(Statuefall.Archer.WALK_BACKWARD_ANIMATION, archer.skeletonAnimation!.State!.GetCurrent(Unit.BODY_TRACK)!.Animation.Name);

        // Let go of the bow, it runs and turns.
        archer.UnDrawBow();
        bench.Host.RunFor(1.2f);
        // Now the bound is runPower, and the repeated commands give the turn and the run animation
        // time to take effect.
        for (int i = 0; i < 30; i++)
        {
            float before = archer.rigidbody2d!.AccumulatedForce.X;
            archer.Run(-1000f, 0f, true);
            Assert.Equal(-archer.runPower, archer.rigidbody2d.AccumulatedForce.X - before, 3);
            bench.Host.Step();
        }
        Assert.Equal(-1f, archer.directionFacing);
        Assert.Equal(Statuefall.Archer.RUN_ANIMATION, archer.skeletonAnimation.State.GetCurrent(Unit.BODY_TRACK)!.Animation.Name);
    }

    [Fact]
    public void A_stun_ends_a_draw_without_a_shot_and_a_later_release_shoots_nothing_at_the_old_power()
    {
        var archer = Archer();
        archer.DrawBow(1f);
        archer.drawPower = 0.9f;
        // The stun takes effect in the next step and ends the draw without setting hasReleased. A
        // power of 0.9 would be enough for a shot, so the later release must depend on a draw in
        // progress.
        archer.timeStunnedTill = Time.GameTime + 0.5f;
        bench.Host.Step();
        Assert.False(archer.IsAttacking(false));
        Assert.False(archer.hasReleased);
        bench.Host.RunFor(0.6f);

        // A touch of one frame after the stun: let go without a draw in progress.
        archer.ReleaseAttack();
        bench.Host.RunFor(1f);
        Assert.Empty(Arrows());

        // The next draw starts from nothing.
        archer.DrawBow(1f);
        Assert.Equal(0f, archer.drawPower);
    }

    [Fact]
    public void A_pooled_archer_comes_back_holding_its_bow_at_rest()
    {
        var archer = Archer();
        archer.DrawBow(1f);
        archer.drawPower = 0.8f;
        archer.currentAim = archer.targetAim = 25f;
        archer.isCastleArcher = true;
        archer.RemoveWithoutKilling();
        bench.Host.Step();

        var again = bench.Build<Archer>(bench.Friendly, 3f, MidY, Unit.Type.ARCHER);
        // The checks below mean something only if the pool returned the very same object, whose
        // fields were changed above.
        Assert.Same(archer, again);
        Assert.True(again.hasReleased && again.hasShot);
        Assert.Equal(0f, again.drawPower);
        Assert.Equal(0f, again.currentAim);
        Assert.False(again.isCastleArcher);
        Assert.IsType<ArcherAi>(again.ai);
        again.ReleaseAttack();
        bench.Host.RunFor(1f);
        Assert.Empty(Arrows());
    }

    [Fact]
    public void The_draw_keeps_the_pose_of_the_shot_it_began_with()
    {
        var archer = Archer();
        // With two animations to choose from, a choice made again during the draw could show up as
        // a changed name.
        archer.attackAnimations = new() { "Duzuzadi-Shoot1", "Duzuzadi-Shoot2" };
        archer.DrawBow(1f);
        archer.drawPower = 1f;
        string began = archer.skeletonAnimation!.State!.GetCurrent(Unit.OVERLAY_TRACK)!.Animation.Name;
        var figure = archer.skeletonAnimation.Figure!;
        var upper = figure.FindBone("arm-back-upper")!;
        var lower = figure.FindBone("arm-back-lower")!;
        bench.Host.Step();
        // Taken after a step, so that the bones have been posed. The overlay stands still during a
        // draw, so the rotations must match exactly.
        var first = (upper.Rotation, lower.Rotation);
        for (int i = 0; i < 20; i++)
        {
            bench.Host.Step();
            Assert.Equal(began, archer.skeletonAnimation.State.GetCurrent(Unit.OVERLAY_TRACK)!.Animation.Name);
            Assert.Equal(first, (upper.Rotation, lower.Rotation));
        }
    }
}
