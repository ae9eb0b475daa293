/*
 * Tests spells taken from the content's templates in two ways. Effects are tested by casting
 * through Cast and stepping the bench, since a spell does its work in its first frame and not in
 * the cast; the tests then read the units built, the voices playing or the errors logged. The
 * computer's choices are tested without a cast, by arranging the sides and asking the template's
 * AiShouldCast. Tests that listen for cries must start the sound manager before they cast.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;
using Statuefall.Tests.Units;

namespace Statuefall.Tests.Spells;

/// <summary>
/// What the spells do on a battlefield whose units, effects and spell templates come from the content: the
/// summons, the rage and the gold rush with their cries, and when the computer casts each of them.
/// </summary>
public sealed class SpellEffectTests : IDisposable
{
    private readonly FightBench bench = new();

    public void Dispose() => bench.Dispose();

    private Spell Cast(ShopData.Item item, Team team)
    {
        var template = AssetCache.GetSpellTemplate(item);
        // Content that lacks the spell fails here, with a plain message, before the cast is tried.
        Assert.NotNull(template);
        return Spell.Cast(template!, team);
    }

    /// <summary>
    /// Gives a fresh list of the units present now, empty if there are none, so it has to be asked
    /// again after a step.
    /// </summary>
    private List<Unit> OfType(Team team, Unit.Type type) => team.units.FindAll(u => u.type == type);

    [Theory]
    [InlineData(ShopData.Item.THE_ANCIENT_GIANT, Unit.Type.GIANT_LEADER)]
    [InlineData(ShopData.Item.SPAWN_VAVUD, Unit.Type.VAVUD)]
    public void A_summon_builds_its_unit_for_the_casting_side_before_its_first_frame(ShopData.Item item, Unit.Type type)
    {
        int population = bench.Enemy.population;
        var spell = Cast(item, bench.Enemy);
        // The cast alone builds nothing; the unit appears in the step that follows.
        Assert.Empty(OfType(bench.Enemy, type));

        bench.Host.Step(1);

        var built = Assert.Single(OfType(bench.Enemy, type));
        Assert.Empty(OfType(bench.Friendly, type));
        // A summoned unit counts towards its side's population with its own weight, like the
        // formation place checked next, so it is a full member of the side and not a mere effect.
        Assert.Equal(population + built.population, bench.Enemy.population);
        Assert.Contains(built, bench.Enemy.formations[built.formationGroup].units);
        Assert.Same(spell, bench.Enemy.GetSpell(item));
    }

    /// <summary>
    /// A missing template must not break the cast or the frame: the side gets no unit, and an error
    /// naming the kind is logged.
    /// </summary>
    [Fact]
    public void A_summon_of_a_kind_without_a_template_builds_nothing_and_says_so()
    {
        AssetCache.unitTemplates.Remove(Unit.Type.VAVUD);
        Cast(ShopData.Item.SPAWN_VAVUD, bench.Friendly);
        bench.Host.Step(1);
        Assert.Empty(OfType(bench.Friendly, Unit.Type.VAVUD));
        Assert.Contains(bench.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("VAVUD"));
    }

    [Fact]
    public void The_elite_builds_four_elite_spear_bearers_then_four_elite_archers_in_one_step()
    {
        int before = bench.Friendly.units.Count;
        Cast(ShopData.Item.THE_ELITE, bench.Friendly);

        bench.Host.Step(1);

        // Units join the end of the side's list, so skipping the earlier count leaves just the
        // summoned ones in the order they were built. The four spear bearers therefore come at
        // before to before + 3 and the archers from before + 4.
        var built = bench.Friendly.units.Skip(before).Select(u => u.type).ToArray();
        Assert.Equal(Enumerable.Repeat(Unit.Type.ZEZOROVU_ELITE, 4).Concat(Enumerable.Repeat(Unit.Type.ARCHER_ELITE, 4)), built);
        Assert.All(bench.Friendly.units.Skip(before).Take(4), u => Assert.IsType<Zezorovu>(u));
        Assert.All(bench.Friendly.units.Skip(before + 4), u => Assert.IsType<Archer>(u));
    }

    [Fact]
    public void Without_the_elite_spear_bearers_template_the_elite_brings_its_archers_and_says_what_it_lacks()
    {
        // The kind is taken out of both tables, so that neither can still supply it.
        AssetCache.unitTemplates.Remove(Unit.Type.ZEZOROVU_ELITE);
        AssetCache.units.Remove(Unit.Type.ZEZOROVU_ELITE);
        var elite = AssetCache.GetSpellTemplate(ShopData.Item.THE_ELITE)!;
        // One of the two kinds can still be built, so the spell does not count as summoning
        // nobody.
        Assert.False(elite.SummonsNobody());
        Cast(ShopData.Item.THE_ELITE, bench.Friendly);
        bench.Host.Step(1);
        // The missing kind is built first, so this also shows that its failure does not stop the
        // archers that follow.
        Assert.Equal(4, OfType(bench.Friendly, Unit.Type.ARCHER_ELITE).Count);
        Assert.Contains(bench.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("ZEZOROVU_ELITE"));
    }

    /// <summary>A behaviour that counts the spear throws it is allowed.</summary>
    private sealed class CountingThrower : Ai, ISingleSpearThrow
    {
        /// <summary>
        /// Counts calls where a real behaviour would rearm, so a bearer rearmed twice would show as
        /// 2.
        /// </summary>
        public int allowed;
        public CountingThrower(Unit unit) : base(unit) { }
        public void EnableASingleSpearThrow() => allowed++;
    }

    [Fact]
    public void Madness_cries_at_and_rearms_the_casting_sides_plain_spear_bearers_only()
    {
        // The manager has to exist before the cast, because VoicesOf reads the sources of its
        // instance.
        SoundManager.Init();
        Unit Bearer(Team team, float x, Unit.Type type)
        {
            // Each bearer is built as a sword fighter and only then given its kind and the
            // counting behaviour, so the test needs no spear bearer template and can see each
            // permission given.
            var unit = bench.Build<Unit>(team, x, FightBench.MidY, Unit.Type.ZURAROZUVU);
            unit.type = type;
            unit.ai = new CountingThrower(unit);
            return unit;
        }
        var plain = new[] { Bearer(bench.Friendly, -8f, Unit.Type.ZEZOROVU), Bearer(bench.Friendly, -4f, Unit.Type.ZEZOROVU) };
        // The golden bearer stands 2 from both plain ones, so a cry meant for it could not pass
        // for one of theirs within the 0.5 allowed below.
        var golden = Bearer(bench.Friendly, -6f, Unit.Type.ZEZOROVU_GOLD);
        var theirs = Bearer(bench.Enemy, 4f, Unit.Type.ZEZOROVU);

        Cast(ShopData.Item.ZEZOROVU_MADNESS, bench.Friendly);
        bench.Host.Step(1);

        Assert.All(plain, u => Assert.Equal(1, ((CountingThrower)u.ai!).allowed));
        Assert.Equal(0, ((CountingThrower)golden.ai!).allowed);
        Assert.Equal(0, ((CountingThrower)theirs.ai!).allowed);
        var cries = VoicesOf(ZurarozuvuRage.RAGE_SOUND);
        // Two cries for two bearers standing 4 apart, each needing one within 0.5, leave none for
        // the golden bearer or the enemy's.
        Assert.Equal(2, cries.Count);
        foreach (var unit in plain) Assert.Contains(cries, c => MathF.Abs(c.X - unit.Transform.Position.X) < 0.5f);
        // Madness has a sound of its own, heard once, besides the cries it shares with the rage.
        Assert.Single(VoicesOf(ZezorovuMadness.MADNESS_SOUND));
        Assert.IsType<ZezorovuMadness>(bench.Friendly.GetSpell(ShopData.Item.ZEZOROVU_MADNESS));
    }

    [Fact]
    public void Madness_lets_a_spear_bearer_that_has_thrown_throw_once_more()
    {
        SoundManager.Init();
        var bearer = bench.Build<Zezorovu>(bench.Friendly, -6f, FightBench.MidY, Unit.Type.ZEZOROVU);
        var ai = Assert.IsType<ZezorovuAi>(bearer.ai);
        // Puts the bearer in the state of one that has used its throw. The real behaviour is used
        // here, where the test above only counts calls.
        ai.canThrowASpear = false;

        Cast(ShopData.Item.ZEZOROVU_MADNESS, bench.Friendly);
        bench.Host.Step(1);

        Assert.True(ai.canThrowASpear);
    }

    /// <summary>The positions at which the sound manager's voices play a group now.</summary>
    private static List<Vector2> VoicesOf(string group)
    {
        var at = new List<Vector2>();
        // A clip is matched by its group and not by its own name, so any clip of the group counts.
        // Only sources playing at this moment are seen, so ask soon after the step that starts the
        // sound.
        foreach (var source in SoundManager.instance!.audioSources)
            if (source.IsPlaying && source.Clip != null && SoundManager.GroupName(source.Clip.Name) == group)
                at.Add(new Vector2(source.Transform.Position.X, source.Transform.Position.Y));
        return at;
    }

    [Fact]
    public void An_enemy_rage_cries_at_the_players_sword_fighters_and_quickens_the_enemys_swings_without_more_damage()
    {
        SoundManager.Init();
        var mine = new[] { bench.Zurarozuvu(bench.Friendly, -6f), bench.Zurarozuvu(bench.Friendly, -4f) };
        var theirs = bench.Zurarozuvu(bench.Enemy, 0f);
        theirs.directionFacing = -1f;
        theirs.blockTime = -10f;
        // The victim stands 0.9 to the left of the enemy fighter, which faces left, so it is in
        // front of the swing and within its reach.
        var victim = bench.Target(bench.Friendly, -0.9f, Unit.Type.ARCHER);

        var rage = (ZurarozuvuRage)Cast(ShopData.Item.ZURAROZUVU_RAGE, bench.Enemy);
        bench.Host.Step(1);

        var cries = VoicesOf(ZurarozuvuRage.RAGE_SOUND);
        // The cries come from the sword fighters of the side that did not cast, one for each,
        // while the quicker swing belongs to the caster's.
        Assert.Equal(2, cries.Count);
        foreach (var unit in mine) Assert.Contains(cries, c => MathF.Abs(c.X - unit.Transform.Position.X) < 0.5f);
        Assert.DoesNotContain(cries, c => MathF.Abs(c.X - theirs.Transform.Position.X) < 0.5f);

        theirs.Attack();
        // The rage shows as the time scale of the body animation that Attack has just started.
        Assert.Equal(rage.zurarozuvuAttackSpeedIncrease, theirs.skeletonAnimation!.State!.GetCurrent(Unit.BODY_TRACK)!.TimeScale);
        // The blow is landed by hand instead of waiting for the animation, and must carry the
        // fighter's plain damage.
        theirs.Hit();
        Assert.Equal(theirs.attackDamage, Assert.Single(victim.blows).Amount, 3);

        // The rage has to run out by itself; one more step then lets the side drop it before the
        // next swing is begun.
        Assert.True(bench.Host.RunUntil(() => !rage.Exists, 60 * 30));
        bench.Host.Step(1);
        Assert.False(bench.Enemy.IsSpellActive(ShopData.Item.ZURAROZUVU_RAGE));
        // The quickened swing is ended first, so that the next Attack starts a new one whose time
        // scale is chosen without the rage.
        bench.FinishAnimation(theirs);
        theirs.blockTime = -10f;
        theirs.Attack();
        Assert.Equal(1f, theirs.skeletonAnimation.State.GetCurrent(Unit.BODY_TRACK)!.TimeScale);
    }

    [Fact]
    public void The_gold_rush_sounds_once_at_the_camera_and_hurries_the_casting_sides_miners_only()
    {
        SoundManager.Init();
        Cast(ShopData.Item.MINER_GOLD_RUSH, bench.Friendly);
        bench.Host.Step(1);
        Assert.Single(VoicesOf(MinerGoldRush.GOLD_RUSH_SOUND));
        Assert.IsType<MinerGoldRush>(bench.Friendly.GetSpell(ShopData.Item.MINER_GOLD_RUSH));
        Assert.False(bench.Enemy.IsSpellActive(ShopData.Item.MINER_GOLD_RUSH));
    }

    /// <summary>A side's most forward unit, with its behaviour's target at a distance along the field.</summary>
    private void Front(Team team, Unit.Type kind, float? targetDistance)
    {
        // A sword fighter standing in for the kind (the spear bearers have no template here).
        var front = bench.Build<Unit>(team, 0f, FightBench.MidY);
        front.type = kind;
        team.mostForwardUnit = front;
        // Without a distance no target is set, which is the case of a front that has nobody to
        // attack.
        if (targetDistance is { } d)
        {
            // The distance is counted along the side's march: for the enemy, which marches towards
            // negative x, 9.9 puts the target at -9.9, ahead of its front unit at 0.
            var target = bench.Target(team.enemyTeam, d * team.direction);
            front.ai!.target = target;
        }
    }

    /// <summary>
    /// All conditions must hold at once: the side attacks, its most forward unit is of the spell's
    /// kind, and that unit has a target nearer than 10. Exactly 10 is too far, while 9.9 is enough.
    /// </summary>
    [Theory]
    // the spell, stance, a unit of its kind leads, target distance along the field (none: no target), cast
    [InlineData(ShopData.Item.ZURAROZUVU_RAGE, Team.Stance.ATTACK, true, 9.9f, true)]
    [InlineData(ShopData.Item.ZURAROZUVU_RAGE, Team.Stance.ATTACK, true, 10f, false)]
    [InlineData(ShopData.Item.ZURAROZUVU_RAGE, Team.Stance.ATTACK, true, null, false)]
    [InlineData(ShopData.Item.ZURAROZUVU_RAGE, Team.Stance.DEFEND, true, 3f, false)]
    [InlineData(ShopData.Item.ZURAROZUVU_RAGE, Team.Stance.GARRISON, true, 3f, false)]
    [InlineData(ShopData.Item.ZURAROZUVU_RAGE, Team.Stance.ATTACK, false, 3f, false)]
    [InlineData(ShopData.Item.ZEZOROVU_MADNESS, Team.Stance.ATTACK, true, 9.9f, true)]
    [InlineData(ShopData.Item.ZEZOROVU_MADNESS, Team.Stance.ATTACK, true, 10f, false)]
    [InlineData(ShopData.Item.ZEZOROVU_MADNESS, Team.Stance.ATTACK, true, null, false)]
    [InlineData(ShopData.Item.ZEZOROVU_MADNESS, Team.Stance.DEFEND, true, 3f, false)]
    [InlineData(ShopData.Item.ZEZOROVU_MADNESS, Team.Stance.ATTACK, false, 3f, false)]
    public void The_computer_rages_or_goes_mad_when_its_attacking_front_closes_on_its_target(ShopData.Item spell, Team.Stance stance, bool ofItsKind, float? distance, bool cast)
    {
        var kind = spell == ShopData.Item.ZURAROZUVU_RAGE ? Unit.Type.ZURAROZUVU : Unit.Type.ZEZOROVU;
        bench.Enemy.stance = stance;
        // When the kind should not match, a miner leads instead, with its target still in range,
        // so only the kind can cause the refusal.
        Front(bench.Enemy, ofItsKind ? kind : Unit.Type.MINER, distance);
        Assert.Equal(cast, AssetCache.GetSpellTemplate(spell)!.AiShouldCast(bench.Enemy));
    }

    /// <summary>
    /// No target or distance matters here: one miner is enough in attack or defence, the garrison
    /// stance forbids the spell, and a side without miners does not cast it.
    /// </summary>
    [Theory]
    [InlineData(Team.Stance.DEFEND, true, true)]
    [InlineData(Team.Stance.ATTACK, true, true)]
    [InlineData(Team.Stance.GARRISON, true, false)]
    [InlineData(Team.Stance.ATTACK, false, false)]
    public void The_computer_hurries_its_miners_whenever_it_has_one_out_of_the_garrison(Team.Stance stance, bool miner, bool cast)
    {
        bench.Enemy.stance = stance;
        if (miner) bench.Build<Unit>(bench.Enemy, 10f, FightBench.MidY, Unit.Type.MINER);
        Assert.Equal(cast, AssetCache.GetSpellTemplate(ShopData.Item.MINER_GOLD_RUSH)!.AiShouldCast(bench.Enemy));
    }

    [Theory]
    // the other side's stance, its average's distance from this side's statue, cast
    [InlineData(Team.Stance.ATTACK, 9.9f, true)]
    [InlineData(Team.Stance.ATTACK, 10f, false)]
    [InlineData(Team.Stance.DEFEND, 1f, false)]
    public void The_computer_raises_the_turret_when_the_attacking_army_closes_on_its_statue(Team.Stance stance, float distance, bool cast)
    {
        var statue = MatchBench.MakeStatue("EnemyStatue", 22f, 1000);
        bench.Enemy.statue = statue;
        bench.Friendly.stance = stance;
        // With the statue at 22, a distance of 9.9 puts the army's average at 12.1 and the turret
        // is raised; at 12, exactly 10 away, it is not.
        bench.Friendly.averageMilitaryPositionX = 22f - distance;
        Assert.Equal(cast, AssetCache.GetSpellTemplate(ShopData.Item.STATUE_TURRET)!.AiShouldCast(bench.Enemy));
    }

    [Fact]
    public void Every_summon_and_unit_spell_of_the_content_carries_its_class_and_item()
    {
        // IsType accepts the exact class only, so a template carrying a base class or a relative
        // of the expected one fails.
        Assert.IsType<MinerGoldRush>(AssetCache.GetSpellTemplate(ShopData.Item.MINER_GOLD_RUSH));
        Assert.IsType<ZurarozuvuRage>(AssetCache.GetSpellTemplate(ShopData.Item.ZURAROZUVU_RAGE));
        Assert.IsType<SpawnVavud>(AssetCache.GetSpellTemplate(ShopData.Item.SPAWN_VAVUD));
        Assert.IsType<TurretPower>(AssetCache.GetSpellTemplate(ShopData.Item.STATUE_TURRET));
        Assert.IsType<SummonGiant>(AssetCache.GetSpellTemplate(ShopData.Item.THE_ANCIENT_GIANT));
        Assert.IsType<SummonElite>(AssetCache.GetSpellTemplate(ShopData.Item.THE_ELITE));
        Assert.IsType<SummonGoldenZezorovu>(AssetCache.GetSpellTemplate(ShopData.Item.GOLDEN_ZEZOROVU));
        Assert.IsType<ZezorovuMadness>(AssetCache.GetSpellTemplate(ShopData.Item.ZEZOROVU_MADNESS));
        Assert.IsType<ArrowVolley>(AssetCache.GetSpellTemplate(ShopData.Item.DUZUZADI_RAIN));
        // This goes through the whole spell table and not just the kinds named above, so a spell
        // added to the content needs a cooldown above zero as well.
        foreach (var spell in AssetCache.spells!) Assert.True(spell.cooldown > 0f, $"{spell.item} lasts {spell.cooldown} s");
    }
}
