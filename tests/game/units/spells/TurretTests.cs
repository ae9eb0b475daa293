/*
 * Checks the statue turret spell from the cast to the end of its beams: the heal, the raised
 * tower, the range, the damage ticks, the sweep and the time between shots. The constructor sets
 * up a statue for each side and lets the clock run; a test then places an Intruder, calls Cast and
 * steps one frame, after which the first shot is out. Intruder has to come before Cast, because
 * that first frame already looks for the other team's front unit. ActiveBeams reads the beams back
 * from the effect pool, whichever side fired them.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;
using Statuefall.Tests.Units;

namespace Statuefall.Tests.Spells;

/// <summary>
/// The statue turret on the fighting bench: each side's statue with the tower of the content's statues, the
/// spell and its beam from the content, and recording targets standing in the other army's front.
/// </summary>
public sealed class TurretTests : IDisposable
{
    private readonly FightBench bench = new();
    private readonly Statue friendlyStatue, enemyStatue;

    public TurretTests()
    {
        friendlyStatue = StatueOf(bench.Friendly, "PlayerStatue", -22f);
        enemyStatue = StatueOf(bench.Enemy, "EnemyStatue", 22f);
        // The turret's last shot counts from 0 s of game time: a match is never that young.
        bench.Host.RunFor(3f);
    }

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// Links statue and team both ways and mirrors the statue of a team that faces left. SetHealth
    /// also fixes the most the statue can be healed to, which the healing test relies on.
    /// </summary>
    private static Statue StatueOf(Team team, string template, float x)
    {
        var obj = SceneObject.Instantiate(Resources.Load("Statues/" + template)!);
        obj.Transform.Position = new Vector3(x, FightBench.MidY, 0f);
        if (team.direction < 0) obj.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var statue = obj.GetComponent<Statue>()!;
        statue.SetHealth(1200);
        statue.team = team;
        team.statue = statue;
        return statue;
    }

    private TurretPower Cast(Team team)
    {
        // The spell comes from the content's template, and the type cast throws if that template
        // holds another kind of spell.
        var spell = (TurretPower)Spell.Cast(AssetCache.GetSpellTemplate(ShopData.Item.STATUE_TURRET)!, team);
        return spell;
    }

    /// <summary>A recording target standing in the other army's front, a distance ahead of the statue along the field.</summary>
    private Dummy Intruder(Team victims, Statue statue, float distance)
    {
        // The victims' direction points back at the casters' statue, so its negative leads away
        // from that statue into the field: for the friendly statue at -22 and a distance of 5 the
        // target stands at -22 + 5 = -17, for the enemy statue at 22 it stands at 17.
        var dummy = bench.Target(victims, statue.Transform.Position.X + distance * -victims.direction, Unit.Type.ZURAROZUVU, statue.Transform.Position.Y);
        victims.mostForwardUnit = dummy;
        return dummy;
    }

    /// <summary>
    /// A beam that has burnt out stays in the pool, switched off, so being active is what marks one
    /// as in use.
    /// </summary>
    private static List<LazerBeam> ActiveBeams()
    {
        var beams = new List<LazerBeam>();
        foreach (var obj in AssetCache.effects[TurretPower.BEAM_EFFECT].pool)
            if (obj.ActiveSelf) beams.Add(obj.GetComponent<LazerBeam>()!);
        return beams;
    }

    [Fact]
    public void The_cast_heals_the_statue_up_to_its_most_and_raises_the_tower_until_the_spell_runs_out()
    {
        // Writing the field directly leaves the maximum at 1200, so the cast has 300 to restore
        // and must stop there.
        friendlyStatue.health = 900f;
        var tower = friendlyStatue.towerPowerAnimator!;
        Assert.False(tower.SceneObject.ActiveSelf);

        var turret = Cast(bench.Friendly);
        bench.Host.Step(1);

        Assert.Equal(1200f, friendlyStatue.health);
        Assert.True(tower.SceneObject.ActiveSelf);
        Assert.Empty(ActiveBeams()); // no one near: nothing is fired
        Assert.True(bench.Host.RunUntil(() => !turret.Exists, 60 * 60));
        Assert.False(tower.SceneObject.ActiveSelf);
        Assert.False(bench.Friendly.IsSpellActive(ShopData.Item.STATUE_TURRET));
    }

    [Theory]
    [InlineData(7.9f, true)]
    [InlineData(8.0f, false)]
    public void The_tower_fires_at_once_at_a_front_unit_within_its_range(float distance, bool fired)
    {
        // The limit of 8 is exclusive: at 8.0 the target stands at x = -14, exactly on the edge,
        // and is left alone.
        var intruder = Intruder(bench.Enemy, friendlyStatue, distance);
        Cast(bench.Friendly);
        // Shots are 2 s apart and the clock already stands at 3 s, so the first one is due in this
        // very step.
        bench.Host.Step(1);

        var beams = ActiveBeams();
        Assert.Equal(fired ? 1 : 0, beams.Count);
        if (fired)
        {
            Assert.Same(intruder, beams[0].target);
            // The animator may or may not have used up the trigger by now, so a trigger still set
            // and a tower already in its Fire state both count as a shot.
            Assert.True(friendlyStatue.towerPowerAnimator!.IsTriggerSet(TurretPower.FIRE_TRIGGER)
                        || friendlyStatue.towerPowerAnimator.CurrentStateName == "Fire");
        }
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 6f)]
    public void A_beam_burns_in_ticks_for_three_seconds_though_its_lines_go_out_at_one_and_a_half(bool players, float perTick)
    {
        var (casters, victims, statue) = players ? (bench.Friendly, bench.Enemy, friendlyStatue) : (bench.Enemy, bench.Friendly, enemyStatue);
        var intruder = Intruder(victims, statue, 5f);
        var turret = Cast(casters);
        bench.Host.Step(1);
        // Set after the first shot is out. With the usual 2 s wait a second beam would hit the
        // same target while this one still burns, and the tick spacing and count below would no
        // longer be those of one beam.
        turret.turretAttackSpeed = 100f; // one shot only
        var beam = Assert.Single(ActiveBeams());
        float fired = Time.GameTime;

        var lines = beam.SceneObject.GetComponentsInChildren<LineRenderer>();
        var sources = beam.SceneObject.GetComponentsInChildren<AudioSource>();
        // The counts guard the indexes used below: the third sound is the closing one.
        Assert.Equal(2, lines.Count);
        Assert.Equal(3, sources.Count);
        bool closing = false, linesOn = true;
        // NaN compares below any number, so the range checks fail if either event is never seen.
        float closingAt = float.NaN, linesOffAt = float.NaN;
        var tickTimes = new List<float>();
        // The two flags latch, so each time recorded is that of the first frame in which the
        // change shows. The watch ends when the beam is switched off, or after 300 frames.
        bench.Host.RunUntil(() =>
        {
            if (!closing && sources[2].IsPlaying) { closing = true; closingAt = Time.GameTime - fired; }
            if (linesOn && !lines[0].Enabled) { linesOn = false; linesOffAt = Time.GameTime - fired; }
            return !beam.SceneObject.ActiveSelf;
        }, 60 * 5);
        float gone = Time.GameTime - fired;

        // Changes are noticed at frame ends, so each may show up to two and a half frames, about
        // 0.042 s, late.
        Assert.InRange(closingAt, 1.24f, 1.24f + 2.5f / 60f);
        Assert.InRange(linesOffAt, 1.5f, 1.5f + 2.5f / 60f);
        Assert.InRange(gone, 3f, 3f + 2.5f / 60f);
        Assert.All(intruder.blows, b => Assert.Equal(perTick, b.Amount, 3));
        Assert.All(intruder.blows, b => Assert.Null(b.Inflictor));
        Assert.All(intruder.blows, b => Assert.Equal(casters.direction, b.Direction));
        // A tick at the first physics step past a tenth of a second, for as long as the beam is out.
        for (int i = 1; i < intruder.blows.Count; i++)
            Assert.InRange(intruder.blows[i].Time - intruder.blows[i - 1].Time, 0.1f, 0.1f + Time.FixedStep + 1e-4f);
        Assert.True(intruder.blows[^1].Time - fired > 2.8f, $"the last tick came {intruder.blows[^1].Time - fired:0.00} s after the shot");
        // A tick every 0.1 s would give 30 in 3 s; waiting for the next physics step stretches the
        // gaps, so fewer are allowed, down to 24.
        Assert.InRange(intruder.blows.Count, 24, 30);
    }

    [Fact]
    public void The_beam_sweeps_from_one_side_of_the_target_to_the_other_and_follows_it()
    {
        var intruder = Intruder(bench.Enemy, friendlyStatue, 5f);
        var turret = Cast(bench.Friendly);
        bench.Host.Step(1);
        turret.turretAttackSpeed = 100f;
        var beam = Assert.Single(ActiveBeams());
        var tower = friendlyStatue.towerPowerAnimator!.Transform.Position;
        Assert.Equal(tower + new Vector3(0f, 0.01f, 0f), beam.lazerOrigin);
        Assert.Equal(tower + new Vector3(0.14f, 0.01f, 0f), beam.lazerOrigin2);
        var start = intruder.Transform.Position;
        Assert.True(Vector3.Distance(beam.lazerEndpointA, start) <= 1f + 1e-4f);
        // The target is the midpoint of the sweep along x: standing at -17, with one end at -18,
        // it has the other at -16.
        Assert.Equal(start.X * 2f, beam.lazerEndpointA.X + beam.lazerEndpointB.X, 3);

        // At -2 units a second the target moves 1 unit to the left in half a second, and the far
        // end of the sweep has to move with it.
        intruder.rigidbody2d!.Velocity = new Vector2(-2f, 0f);
        var b0 = beam.lazerEndpointB;
        bench.Host.RunFor(0.5f);
        Assert.InRange(b0.X - beam.lazerEndpointB.X, 0.9f, 1.1f);
        var line = beam.lazerRenderer!;
        Assert.Equal(beam.lazerOrigin, line.GetPosition(0));
        Assert.Equal("Stage", line.SortingLayerName);
    }

    [Fact]
    public void A_beam_with_fewer_than_three_sounds_goes_out_without_its_closing_sound()
    {
        // Each pooled beam loses its closing sound before the cast, since the shot may take any of
        // them.
        foreach (var obj in AssetCache.effects[TurretPower.BEAM_EFFECT].pool) obj.FindChild("Close")!.SetActive(false);
        Intruder(bench.Enemy, friendlyStatue, 5f);
        var turret = Cast(bench.Friendly);
        bench.Host.Step(1);
        turret.turretAttackSpeed = 100f;
        var beam = Assert.Single(ActiveBeams());

        bench.Host.RunFor(3.2f);

        Assert.False(beam.SceneObject.ActiveSelf);
        // The flag is set even though there was no third sound to play; the beam still goes out
        // within the 3.2 s.
        Assert.True(beam.endSoundPlayed);
        Assert.DoesNotContain(bench.Logs.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_tower_fires_again_only_after_its_attack_time_and_a_later_shot_reuses_a_beam()
    {
        Intruder(bench.Enemy, friendlyStatue, 5f);
        var turret = Cast(bench.Friendly);
        bench.Host.Step(1);
        float first = turret.lastShootTime;
        bench.Host.RunUntil(() => turret.lastShootTime != first, 60 * 5);
        Assert.InRange(turret.lastShootTime - first, 2f, 2f + 2.5f / 60f);
        Assert.Equal(2, ActiveBeams().Count); // a beam stays out 3 s, a shot comes every 2 s
        // This brings the time to about 3.2 s after the first shot: its beam went out at 3 s, the
        // second still burns, and the third shot is not due until 4 s.
        bench.Host.RunFor(1.2f);
        Assert.Single(ActiveBeams());
    }

    /// <summary>A target that takes no notice of its blows (so that only the beam's own work is counted).</summary>
    private sealed class Unmoved : Unit
    {
        public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType, bool isCrit) { }
        public override void UpdateHealthBar() { }
        protected override void OnFrame() { }
        protected override void OnStep() { }
    }

    [Fact]
    public void A_standing_turret_and_its_beams_allocate_nothing_frame_by_frame()
    {
        var target = UnitBench.StandingUnit<Unmoved>("Target", Unit.Type.ZURAROZUVU, bench.Enemy, friendlyStatue.Transform.Position.X + 5f, FightBench.MidY, out _);
        bench.Enemy.mostForwardUnit = target;
        Cast(bench.Friendly);
        var card = new SceneObject("Card").AddComponent<InventoryCard>();
        // The card is attached after the cast, because the team has no turret to hand out before
        // it.
        card.AttachSpell(bench.Friendly.GetSpell(ShopData.Item.STATUE_TURRET)!);
        bench.Host.RunFor(4f); // two shots out, every pool filled

        // The 120 frames are 2 s, about the time between shots. As a beam burns for 3 s, one is
        // out throughout, and the check below confirms that the zero was not measured on an idle
        // field.
        Assert.Equal(0L, SteadyAllocation.Least(() => bench.Host.Step(120)));
        Assert.NotEmpty(ActiveBeams());
    }
}
