/*
 * Checks what a pooled arrow does on impact and afterwards. Launch takes an arrow from the pool,
 * fills in its shot and starts it; most tests then hand it a collider through OnTriggerEnter2D
 * themselves, so that the arrow's position and the box struck are exact and no flight is needed.
 * Two tests let the bench fly the arrow instead, one into the ground and one along the archers'
 * aim. Stepping the bench also shows how long a lodged arrow stays before it is put away.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

/// <summary>
/// The pooled arrow on a fighting bench: which unit's hit box it strikes and how hard (band, wall, side, head,
/// crit, statue), where it lodges and how long it stays, and that it flies under the world's gravity onto a
/// target the archers' aim reckons with.
/// </summary>
public sealed class ArrowTests : IDisposable
{
    private readonly FightBench bench = new();
    private static readonly float MidY = FightBench.MidY;

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// The archer starts without a target, because a shooter's own target is struck over a deeper
    /// band than other units. A test that wants the deeper band sets the target itself.
    /// </summary>
    private Archer Shooter(float x = 0f, float? y = null)
    {
        var archer = bench.Build<Archer>(bench.Friendly, x, y ?? MidY, Unit.Type.ARCHER);
        if (archer.ai != null) archer.ai.target = null;
        return archer;
    }

    /// <summary>An arrow from the pool, launched level at full speed from <paramref name="at"/> by the shooter's side.</summary>
    private Arrow Launch(Vector2 at, float damage, Unit? inflictor, Team? team = null, Vector2? direction = null, float? launchY = null)
    {
        // The pool may hand back an arrow that has flown before, so damage, side and launch height
        // are written for each shot.
        var arrow = AssetCache.GetEffect(Archer.ARROW_EFFECT).GetComponent<Arrow>()!;
        arrow.damage = damage;
        arrow.team = team ?? bench.Friendly;
        // Depth is judged from launchY and not from where the arrow hangs, so a test may start it
        // high at a box and still name the row it was shot from.
        arrow.launchY = launchY ?? at.Y;
        arrow.Transform.Position = new Vector3(at, 0f);
        arrow.Init(direction ?? Vector2.UnitX, 1f, inflictor);
        return arrow;
    }

    /// <summary>
    /// The box hangs on a child of the unit, as the template test below checks, so it is looked up
    /// among the children.
    /// </summary>
    private static BoxCollider2D HitBox(Unit unit) => unit.GetComponentInChildren<BoxCollider2D>(true)!;

    /// <summary>A sword fighter facing the way its side marches: an enemy faces the player's arrows, so none strikes it from behind.</summary>
    private Zurarozuvu Target(Team team, float x, float y)
    {
        var unit = bench.Zurarozuvu(team, x, y);
        unit.directionFacing = unit.intendedRunDirection = team.direction;
        return unit;
    }

    [Fact]
    public void Every_unit_template_carries_its_hit_box_on_a_child_and_none_on_its_own_object()
    {
        foreach (var (type, template) in AssetCache.unitTemplates)
        {
            Assert.Null(template.GetComponent<Collider2D>());
            var box = template.GetComponentInChildren<BoxCollider2D>(true);
            Assert.True(box != null, type + " has no hit box");
            // The box has to sit directly under the template's root; one nested deeper would fail
            // here.
            Assert.Same(template.SceneObject, box!.SceneObject.Parent);
        }
        // The arrow's own collider is the trigger that tells it what it enters.
        Assert.True(AssetCache.GetEffectTemplate(Archer.ARROW_EFFECT)!.GetComponent<Collider2D>()!.IsTrigger);
        foreach (var statue in new[] { "Statues/PlayerStatue", "Statues/EnemyStatue" })
        {
            var root = Resources.Load(statue)!;
            Assert.Null(root.GetComponent<Collider2D>());
            Assert.Same(root, root.GetComponentInChildren<BoxCollider2D>(true)!.SceneObject.Parent);
        }
    }

    // Which unit the arrow strikes, by depth from its launch height, side and wall: (victim's side, its x, its
    // depth from the launch height, the victim is the shooter's target, struck?).
    [Theory]
    [InlineData("enemy", 5f, 0f, false, true)]
    [InlineData("enemy", 5f, 0.39f, false, true)]
    [InlineData("enemy", 5f, 0.41f, false, false)]
    [InlineData("enemy", 5f, -0.41f, false, false)]
    [InlineData("enemy", 5f, 0.95f, true, true)]
    [InlineData("enemy", 5f, 1.05f, true, false)]
    [InlineData("own", 5f, 0f, false, false)]
    [InlineData("enemy", 20.5f, 0f, false, false)]   // behind its own wall (at 20)
    [InlineData("enemy", 19.5f, 0f, false, true)]
    public void An_arrow_strikes_an_enemy_in_its_band_in_front_of_its_wall_and_passes_the_rest(
        string side, float x, float depth, bool isTarget, bool struck)
    {
        var shooter = Shooter();
        var team = side == "own" ? bench.Friendly : bench.Enemy;
        float launchY = MidY - 0.3f;
        // The cases bracket the two limits: at 0.39 from the launch height an enemy is struck and
        // at 0.41 on either side it is passed, while the shooter's own target is still struck at
        // 0.95 and passed at 1.05.
        var victim = Target(team, x, launchY + depth);
        if (isTarget) shooter.ai!.target = victim;
        var box = HitBox(victim);
        // Just in front of the box, in its body.
        var arrow = Launch(new Vector2(x - 0.3f, box.Bounds.Min.Y + 0.1f), 20f, shooter, launchY: launchY);

        arrow.OnTriggerEnter2D(box);

        // Damage and stopping go together: an arrow that passes a unit neither hurts it nor
        // lodges, and stays free to strike another.
        Assert.Equal(struck, victim.health < victim.maxHealth);
        Assert.Equal(struck, arrow.hasStopped);
    }

    [Fact]
    public void A_barricade_is_struck_by_either_side_at_any_depth()
    {
        foreach (var team in new[] { bench.Friendly, bench.Enemy })
        {
            var barricade = bench.Barricade(3f);
            // The launch height lies 1.5 below the middle row, more than even a target's band of
            // about 1 would reach from there. With no inflictor there is no head-shot bonus, so
            // exactly 25 is taken off.
            var arrow = Launch(new Vector2(2f, MidY + 2f), 25f, null, team, launchY: MidY - 1.5f);
            arrow.OnTriggerEnter2D(HitBox(barricade));
            Assert.Equal(barricade.maxHealth - 25f, barricade.health);
            Assert.True(arrow.hasStopped);
            // The first barricade is killed before the other side's turn, which builds its own in
            // the same place.
            barricade.Kill(false, 1, false);
        }
    }

    // Where the arrow enters the box, from its top as a share of its height; head shots add the shooter's bonus.
    [Theory]
    [InlineData(0.10f, true)]
    [InlineData(0.40f, true)]
    [InlineData(0.46f, false)]
    [InlineData(0.80f, false)]
    public void The_top_45_percent_of_a_hit_box_is_the_head(float fromTop, bool headShot)
    {
        var shooter = Shooter();
        var victim = Target(bench.Enemy, 5f, MidY);
        // Health is raised so that the blow cannot kill and the whole loss can be read: 980 is
        // left after a body hit of 20, and less by the shooter's bonus after a head shot.
        victim.maxHealth = victim.health = 1000f;
        var bounds = HitBox(victim).Bounds;
        // The entry point is measured down from the top of the box. A share of 0.40 lies within
        // the head's 0.45 and 0.46 just below it.
        var arrow = Launch(new Vector2(4.7f, bounds.Max.Y - fromTop * bounds.Size.Y), 20f, shooter, launchY: MidY);

        arrow.OnTriggerEnter2D(HitBox(victim));

        Assert.Equal(1000f - 20f - (headShot ? shooter.headShotBonusDamage : 0f), victim.health, 3);
    }

    /// <summary>A unit that notes how the blows it takes are marked.</summary>
    private sealed class BlowRecorder : Unit
    {
        /// <summary>
        /// These hold the latest blow only, so read them before the next arrow strikes.
        /// </summary>
        public bool blockable, headShot;

        public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType, bool isCrit)
        {
            blockable = isBlockable;
            headShot = isHeadShot;
            // The blow goes on unchanged to the base class, so health falls as it does for an
            // ordinary unit.
            base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType, isCrit);
        }
    }

    private static BoxCollider2D Box(SceneObject owner, string name, Vector2 size, Vector2 offset)
    {
        // The collider goes on a child object, as in the unit templates, with the unit as its
        // parent.
        var box = new SceneObject(name, owner).AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = size;
        box.Offset = offset;
        return box;
    }

    [Fact]
    public void A_crit_collider_adds_the_victims_own_bonus_and_no_head_shot_bonus_and_is_the_only_blockable_hit()
    {
        var shooter = Shooter();
        var obj = new SceneObject("Recorder");
        obj.Transform.Position = new Vector3(5f, MidY, 0f);
        var victim = obj.AddComponent<BlowRecorder>();
        victim.type = Unit.Type.ZURAROZUVU;
        victim.team = bench.Enemy;
        victim.maxHealth = victim.health = 1000f;
        victim.directionFacing = -1f;
        // Above the unit's origin the body spans 0.55 to 1.65 and the crit box 1.35 to 1.65. The
        // head, the top 45 percent of the body, starts near 1.155, so the crit box lies wholly at
        // head height and a crit there must still not count as a head shot.
        var body = Box(obj, "HitBox", new Vector2(0.55f, 1.1f), new Vector2(0f, 1.1f));
        var crit = Box(obj, "Crit", new Vector2(0.3f, 0.3f), new Vector2(0f, 1.5f));
        victim.critCollider2d = crit;
        victim.critBonusDamageInflictedToSelf = 15;

        // Low in the crit collider: the crit bonus only, and the blow may be blocked.
        var arrow = Launch(new Vector2(4.7f, crit.Bounds.Min.Y + 0.02f), 20f, shooter, launchY: MidY);
        arrow.OnTriggerEnter2D(crit);
        // The arrow's 20 and the victim's own crit bonus of 15 make 35.
        Assert.Equal(1000f - 35f, victim.health, 3);
        Assert.True(victim.blockable);
        Assert.False(victim.headShot);

        // In the head of the body's box: the shooter's head-shot bonus, not blockable.
        var head = Launch(new Vector2(4.7f, body.Bounds.Max.Y - 0.05f), 20f, shooter, launchY: MidY);
        // The collider handed over decides the kind of blow: this height is also within the crit
        // box, yet entering the body makes it a head shot of 20 plus the shooter's 30.
        head.OnTriggerEnter2D(body);
        Assert.Equal(1000f - 35f - 50f, victim.health, 3);
        Assert.False(victim.blockable);
        Assert.True(victim.headShot);
    }

    [Fact]
    public void A_statue_reduced_projectile_of_100_deals_30_to_a_statue_and_stays_lodged_four_seconds()
    {
        var statueObject = Resources.Load("Statues/EnemyStatue")!;
        var statue = SceneObject.Instantiate(statueObject).GetComponent<Statue>()!;
        statue.Transform.Position = new Vector3(15f, MidY, 0f);
        statue.Init(bench.Enemy);
        statue.SetHealth(1000);
        var arrow = Launch(new Vector2(14f, MidY + 1f), 100f, null, launchY: MidY);
        arrow.hasReducedDamageToStatue = true;

        arrow.OnTriggerEnter2D(HitBox(statue));

        // Only 30 of the 100 counts against a statue when hasReducedDamageToStatue is set, which
        // leaves 970 of 1000.
        Assert.Equal(970f, statue.health, 3);
        Assert.Same(statue.SceneObject, arrow.SceneObject.Parent);
        bench.Host.RunFor(3.9f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        // The two waits add up to 5.1 s, past the stay and the fade that follows it. The arrow
        // must by then have left the statue too, so that the pool gets it back without a parent.
        bench.Host.RunFor(1.2f);
        Assert.False(arrow.SceneObject.ActiveSelf);
        Assert.Null(arrow.SceneObject.Parent);
    }

    [Fact]
    public void An_arrow_that_falls_below_its_launch_height_lodges_in_the_ground_stays_four_seconds_and_fades_over_one()
    {
        // The launch height equals the starting height and the shot climbs a little, so the arrow
        // must rise and come back down past its start before it may lodge.
        var arrow = Launch(new Vector2(0f, MidY + 1f), 10f, null, launchY: MidY + 1f, direction: new Vector2(1f, 0.2f));
        var flying = arrow.inFlightArrow!;
        Assert.True(flying.Enabled);
        Assert.True(bench.Host.RunUntil(() => arrow.hasStopped, 120));
        // The arrow is already below its launch height when it stops, so up to 0.3 of sinking is
        // allowed.
        Assert.InRange(arrow.Transform.Position.Y, MidY + 0.7f, MidY + 1f);
        Assert.False(flying.Enabled);
        // Several sprites stand ready for a lodged arrow; exactly one of them replaces the flying
        // one.
        var lodged = arrow.inGroundArrows.FindAll(s => s.Enabled);
        Assert.Single(lodged);
        Assert.Equal(Arrow.LODGED_STAY, arrow.fadeOffset);
        // A kinematic body without velocity is no longer moved by gravity, which holds the arrow
        // where it lodged.
        Assert.Equal(RigidbodyType2D.Kinematic, arrow.rigidbody2d!.BodyType);
        Assert.Equal(Vector2.Zero, arrow.rigidbody2d.Velocity);

        float stopped = Time.GameTime;
        bench.Host.RunUntil(() => Time.GameTime - stopped >= 4.5f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        // At 4.5 s the one-second fade is half done, so alpha should be near 0.5; the range leaves
        // room for the length of a frame.
        Assert.InRange(lodged[0].Color.A, 0.3f, 0.7f);
        // This wait is also counted from the moment of stopping, not from the end of the wait
        // before it.
        bench.Host.RunUntil(() => Time.GameTime - stopped >= 5.1f);
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_killing_head_shot_leaves_no_arrow_and_one_lodged_in_a_living_unit_goes_the_next_frame_but_one()
    {
        var shooter = Shooter();
        var victim = Target(bench.Enemy, 5f, MidY);
        var bounds = HitBox(victim).Bounds;
        // Health of 10 is less than the arrow's plain 20, so the blow kills even before the
        // head-shot bonus.
        victim.health = 10f;
        var killing = Launch(new Vector2(4.7f, bounds.Max.Y - 0.05f), 20f, shooter, launchY: MidY);
        killing.OnTriggerEnter2D(HitBox(victim));
        Assert.True(victim.IsDead());
        // No frame has run since the blow, so the killing arrow is put away within the trigger
        // call itself.
        Assert.False(killing.SceneObject.ActiveSelf);

        var living = Target(bench.Enemy, 6f, MidY);
        var body = Launch(new Vector2(5.7f, HitBox(living).Bounds.Min.Y + 0.1f), 20f, shooter, launchY: MidY);
        body.OnTriggerEnter2D(HitBox(living));
        Assert.Same(living.SceneObject, body.SceneObject.Parent);
        // In a living unit the arrow outlasts the first step and goes in the second, unlike one in
        // a statue or the ground, which stays for seconds.
        bench.Host.Step();
        Assert.True(body.SceneObject.ActiveSelf);
        bench.Host.Step();
        Assert.False(body.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_unit_that_strikes_shakes_off_the_arrows_lodged_in_it()
    {
        var victim = Target(bench.Enemy, 5f, MidY);
        victim.blockTime = -10f;
        var arrow = Launch(new Vector2(4.7f, HitBox(victim).Bounds.Min.Y + 0.1f), 5f, null, launchY: MidY);
        arrow.OnTriggerEnter2D(HitBox(victim));
        Assert.True(arrow.SceneObject.ActiveInHierarchy);

        // No frame runs between the lodging and the checks, so it is the strike that removes the
        // arrow and not its own short stay.
        victim.Attack();

        Assert.False(arrow.SceneObject.ActiveSelf);
        Assert.Null(arrow.SceneObject.Parent);
    }

    [Fact]
    public void A_full_draw_arrow_aimed_as_the_archers_aim_strikes_a_still_target_15_away_in_its_row()
    {
        var shooter = Shooter(0f, MidY);
        var victim = Target(bench.Enemy, 15f, MidY);
        shooter.ai!.target = null;
        // AimAngle answers in degrees and turns the other way from the direction vector built
        // below, hence the minus sign and the conversion to radians.
        float angle = -ArcherAi.AimAngle(15f, out bool able, ArcherAi.ARROW_SPEED) * Mathx.Deg2Rad;
        Assert.True(able);
        // The bow hand's height at a full draw, in the middle of the spread.
        var arrow = Launch(new Vector2(0.5f, MidY + 1.15f), 20f, shooter, launchY: MidY,
            direction: new Vector2(MathF.Cos(angle), MathF.Sin(angle)));

        // The bench flies this arrow and finds the hit itself; no collider is handed over.
        Assert.True(bench.Host.RunUntil(() => arrow.hasStopped, 240));

        // An arrow also stops when it lodges in the ground, so stopping alone proves no hit; the
        // victim must have lost health.
        Assert.True(victim.health < victim.maxHealth, "the arrow came down at " + arrow.Transform.Position);
        Assert.InRange(arrow.Transform.Position.X, 14.5f, 15.5f);
    }
}
