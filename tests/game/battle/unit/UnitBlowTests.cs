using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

public sealed class UnitBlowTests : IDisposable
{
    private readonly FightBench bench = new();

    public void Dispose() => bench.Dispose();

    private static readonly float Y = FightBench.MidY;

    /// <summary>A sword fighter of the player's side at x 0 facing right; its reach is 1.2 (1.9 from the second line).</summary>
    private Zurarozuvu Striker()
    {
        var striker = bench.Zurarozuvu(bench.Friendly, 0f);
        striker.directionFacing = 1f;
        striker.blockTime = -10f;
        Assert.Equal(1.2f, striker.attackRange);
        Assert.Equal(1.9f, striker.attackRangeSecondLine);
        return striker;
    }

    // Enemies ("u") and barricades ("b") as x and depth offset, in list order; "*" marks the behaviour's
    // target. The blow strikes the entry at the expected index, or nothing at -1.
    [Theory]
    [InlineData("u1.0,0", 0, 0)]
    [InlineData("u1.79,0", 0, 0)]          // within 1.5 × reach
    [InlineData("u1.81,0", 0, -1)]         // beyond it
    [InlineData("u-1.0,0", 0, -1)]         // behind the striker
    [InlineData("u1.0,2.9", 0, 0)]         // a computer-driven striker reaches 3 in depth
    [InlineData("u1.0,-3.1", 0, -1)]
    [InlineData("u1.2,0;u0.8,0", 0, 1)]    // the nearest in front
    [InlineData("u0.8,0;u0.8,0.5", 0, 0)]  // a tie goes to the earlier in the list
    [InlineData("u1.2,0*;u0.8,0", 0, 0)]   // the current target wins over a nearer enemy
    [InlineData("b2.9,-9", 0, 0)]          // a barricade within 2.5 × reach at any depth
    [InlineData("b3.1,0", 0, -1)]
    [InlineData("b-1,0", 0, -1)]
    [InlineData("u1.5,0;b2.0,0", 0, 0)]    // the enemy is nearer than the barricade
    [InlineData("u0.9,0;b1.5,0*", 0, 1)]   // the barricade as target wins over a nearer enemy
    [InlineData("u2.5,0", 1, 0)]           // from the second line the reach is 1.9 (2.85 along x)
    [InlineData("u2.9,0", 1, -1)]
    public void A_blow_strikes_the_nearest_enemy_in_front_preferring_the_target(string layout, int column, int expected)
    {
        var striker = Striker();
        striker.ai!.colInFormation = column;
        var placed = new List<Unit>();
        foreach (var entry in layout.Split(';'))
        {
            bool isTarget = entry.EndsWith('*');
            var parts = entry.TrimEnd('*')[1..].Split(',');
            float x = float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            float y = Y + float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            Unit unit;
            if (entry[0] == 'b')
            {
                unit = bench.Barricade(x);
            }
            else
            {
                unit = bench.Zurarozuvu(bench.Enemy, x);
                bench.Enemy.units.Remove(unit);
                bench.Enemy.units.Add(unit); // in the order given
            }
            unit.Transform.Position = new Vector3(x, y, 0f); // off the band, as a test of depth only
            placed.Add(unit);
            if (isTarget) striker.ai.target = unit;
        }

        Assert.Same(expected < 0 ? null : placed[expected], striker.FindTargetHit());
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void The_unit_the_player_controls_strikes_only_within_half_a_unit_in_depth(float depth, bool struck)
    {
        var striker = Striker();
        bench.Interface.UnitSelected = striker;
        var enemy = bench.Zurarozuvu(bench.Enemy, 1f);
        enemy.SetPosition(new Vector3(1f, Y + depth, 0f));
        Assert.Equal(struck, striker.FindTargetHit() == enemy);
    }

    [Fact]
    public void Two_hit_events_in_one_swing_damage_once_and_the_next_swing_strikes_again()
    {
        var striker = Striker();
        var enemy = bench.Zurarozuvu(bench.Enemy, 0.9f);
        enemy.directionFacing = enemy.intendedRunDirection = -1f;
        striker.Attack();
        Assert.False(striker.hasHit);
        Assert.True(striker.IsAttacking(false));

        striker.Hit();
        striker.Hit();
        Assert.Equal(enemy.maxHealth - striker.attackDamage, enemy.health);

        // The swing's own hit event comes later in the animation and lands nothing more.
        bench.Host.RunFor(1.2f);
        Assert.Equal(enemy.maxHealth - striker.attackDamage, enemy.health);

        striker.Attack();
        bench.Host.RunFor(1.2f);
        Assert.Equal(enemy.maxHealth - 2f * striker.attackDamage, enemy.health);
    }

    [Fact]
    public void A_blow_shoves_the_struck_unit_away_from_the_striker()
    {
        var striker = Striker();
        var enemy = bench.Zurarozuvu(bench.Enemy, 0.9f);
        enemy.directionFacing = -1f;
        striker.HitWithDamage(10f);
        Assert.Equal(new Vector2(striker.attackPushPower * 10f, 0f), enemy.rigidbody2d!.AccumulatedForce);
        bench.Host.RunFor(0.5f);
        Assert.InRange(enemy.Transform.Position.X, 1.1f, 2.5f);
    }

    [Fact]
    public void A_splash_of_the_controlled_unit_reaches_at_most_four_others_near_the_struck_one()
    {
        var striker = Striker();
        striker.currentSkin = new Varnak.Skin { name = "splash", hasUserControlledSplash = true };
        bench.Interface.UnitSelected = striker;
        var target = bench.Zurarozuvu(bench.Enemy, 1f);
        var near = new List<Zurarozuvu>();
        for (int i = 0; i < 6; i++) near.Add(bench.Zurarozuvu(bench.Enemy, 1.1f + 0.1f * i, Y + 0.1f));
        var far = bench.Zurarozuvu(bench.Enemy, 3f);
        foreach (var u in bench.Enemy.units) u.directionFacing = -1f;
        striker.ai!.target = target;

        striker.HitWithDamage(50f);

        // The controlled unit's own factor (2) applies to each blow: 100 on the target, 2 × 10 on the splashed.
        Assert.Equal(target.maxHealth - 100f, target.health);
        int splashed = 0;
        foreach (var u in near)
        {
            if (u.health < u.maxHealth)
            {
                splashed++;
                Assert.Equal(u.maxHealth - 20f, u.health);
            }
        }
        Assert.Equal(4, splashed);
        Assert.Equal(far.maxHealth, far.health);
        Assert.Empty(striker.targetsToHitWithSplash);
    }

    [Fact]
    public void A_splash_from_a_blow_on_a_barricade_close_by_strikes_that_barricade_again()
    {
        var striker = Striker();
        striker.currentSkin = new Varnak.Skin { name = "splash", hasUserControlledSplash = true };
        bench.Interface.UnitSelected = striker;
        var barricade = bench.Barricade(1.8f);

        Assert.Same(barricade, striker.HitWithDamage(50f));

        // Travelling the way a barricade faces, the blow counts twice; the splash (10) is struck the same way.
        Assert.Equal(barricade.maxHealth - 100f - 20f, barricade.health);
    }

    // ---- attack and guard ----

    [Fact]
    public void A_stunned_unit_or_a_garrisoned_soldier_does_not_attack()
    {
        var striker = Striker();
        striker.hasHit = true;
        striker.Stun(2f, false);
        striker.Attack();
        Assert.True(striker.hasHit);
        Assert.False(striker.IsAttacking(false));

        striker.timeStunnedTill = 0f;
        bench.Friendly.stance = Team.Stance.GARRISON;
        striker.Attack();
        Assert.True(striker.hasHit);
        Assert.False(striker.IsAttacking(false));

        // The unit the player controls attacks whatever the stance.
        bench.Interface.UnitSelected = striker;
        striker.Attack();
        Assert.False(striker.hasHit);
        Assert.True(striker.IsAttacking(false));
    }

    [Theory]
    [InlineData(true, false, "Zurarozuvu-Attack")]
    [InlineData(false, false, "Zurarozuvu-Attack-SecondLine")]
    [InlineData(true, true, "Zurarozuvu-Block-Attack")]
    public void An_attack_plays_the_line_or_guard_attack_that_fits(bool atFront, bool blocking, string animation)
    {
        var striker = Striker();
        striker.ai!.isAtFrontOfFormation = atFront;
        if (blocking) striker.Block();
        Assert.Equal(blocking, striker.IsBlocking());

        striker.Attack();

        string playing = striker.skeletonAnimation!.State!.GetCurrent(0)!.Animation.Name;
        Assert.StartsWith(animation, playing);
        if (animation == "Zurarozuvu-Attack") Assert.Contains(playing, striker.attackAnimations);
        if (blocking) Assert.Null(striker.skeletonAnimation.State.GetCurrent(1)); // the guard drops for the blow
    }

    [Fact]
    public void A_new_attack_can_start_from_85_percent_of_the_last_and_the_unit_stops_attacking_at_98()
    {
        // The base rule, on a plain unit with one of the sword fighter's attacks.
        var plain = new SceneObject("Plain");
        var figureObject = new SceneObject("Figure", plain);
        var figure = figureObject.AddComponent<SkeletalFigure>();
        figure.FigureData = Resources.LoadAsset<Statuefall.Platform.Figures.FigureData>("Figures/Soldier");
        var baseUnit = plain.AddComponent<PlainUnit>();
        baseUnit.attackAnimations = new() { "Zurarozuvu-Attack1" };
        baseUnit.Init(bench.Friendly);

        baseUnit.Attack();
        var entry = baseUnit.skeletonAnimation!.State!.GetCurrent(0)!;
        float end = entry.AnimationEnd;
        entry.TrackTime = 0.84f * end;
        Assert.True(baseUnit.IsAttacking(true));
        Assert.False(baseUnit.CanAttack());
        entry.TrackTime = 0.86f * end;
        Assert.False(baseUnit.IsAttacking(true));
        Assert.True(baseUnit.IsAttacking(false));
        Assert.True(baseUnit.CanAttack());
        entry.TrackTime = 0.985f * end;
        Assert.False(baseUnit.IsAttacking(false));

        // Attacking again restarts the animation from its start.
        entry.TrackTime = 0.9f * end;
        baseUnit.Attack();
        Assert.Equal(0f, baseUnit.skeletonAnimation.State.GetCurrent(0)!.TrackTime);
    }

    [Fact]
    public void Raising_the_guard_lays_the_arms_over_the_body_and_holds_for_half_a_second()
    {
        var unit = Striker();
        Assert.Null(unit.skeletonAnimation!.State!.GetCurrent(1));

        unit.Block();

        var state = unit.skeletonAnimation.State;
        Assert.NotNull(state.GetCurrent(1));
        Assert.Equal("Zurarozuvu-Stand-Block", state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(Time.GameTime, unit.blockTime);
        Assert.True(unit.IsBlocking());

        bench.Host.Step(5);
        Assert.True(unit.CanBlockAttack()); // the guard pose is on the overlay now
        bench.Host.RunFor(0.6f);
        Assert.False(unit.IsBlocking());
    }

    [Fact]
    public void A_unit_without_guard_poses_does_not_block_at_all()
    {
        var unit = Striker();
        unit.blockAnimations = new();
        unit.blockTime = -5f;
        unit.Block();
        Assert.Equal(-5f, unit.blockTime);
        Assert.False(unit.IsBlocking());
    }

    [Fact]
    public void Blocking_while_attacking_only_renews_the_guard_time()
    {
        var unit = Striker();
        unit.Attack();
        string attack = unit.skeletonAnimation!.State!.GetCurrent(0)!.Animation.Name;
        unit.Block();
        Assert.Equal(attack, unit.skeletonAnimation.State.GetCurrent(0)!.Animation.Name);
        Assert.Null(unit.skeletonAnimation.State.GetCurrent(1));
        Assert.Equal(Time.GameTime, unit.blockTime);
    }

    /// <summary>A unit with only the base rules.</summary>
    private sealed class PlainUnit : Unit
    {
    }

    // A blow knocks a sword fighter back by its striker's push power: a short slide, the same for a miner's
    // blow as for a sword fighter's, never a throw across the field.
    [Theory]
    [InlineData(Unit.Type.ZURAROZUVU)]
    [InlineData(Unit.Type.MINER)]
    public void A_blow_knocks_a_sword_fighter_back_a_short_way(Unit.Type striker)
    {
        var hitter = bench.Build<Unit>(bench.Friendly, 0f, Y, striker);
        hitter.directionFacing = 1f;
        var target = bench.Zurarozuvu(bench.Enemy, 1f);
        bench.Host.RunFor(1.5f);
        float before = target.Transform.Position.X;

        Assert.Same(target, hitter.HitWithDamage(1f));
        bench.Host.RunFor(2f);

        float slid = target.Transform.Position.X - before;
        float expected = Unit.PushDistance(hitter.attackPushPower, target.rigidbody2d!.Mass, target.staticDrag);
        Assert.InRange(slid, 0.2f, 1.5f);
        Assert.InRange(slid, 0.5f * expected, 1.05f * expected);
    }
}
