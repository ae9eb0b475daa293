/*
 * Checks the content of the dead against what the code expects of it, without running a fight.
 * Templates loads the unit templates and keeps the zombies by kind, and each test reads their
 * fields, figures or effects from there. Kinds is the reference list: it feeds the theory over
 * animations, is compared with the templates found, and is also used by the allocation test. A new
 * kind therefore needs an entry in Kinds, a template and a row in the flag table.
 */
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall.Tests.Units;

/// <summary>The ten templates of the dead against their figures, the flags each kind chooses, and their effects.</summary>
public sealed class DeadsContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one gets its own host with the game
    /// registered on it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public DeadsContentTests() => GameBoot.Register(host.Engine);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The order is free, since the comparison sorts both sides, but a kind listed twice would fail
    /// against the unique keys of the templates.
    /// </summary>
    public static readonly Unit.Type[] Kinds =
    {
        Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_TANK, Unit.Type.ZOMBIE_THROWER, Unit.Type.ZOMBIE_RUNNER,
        Unit.Type.ZOMBIE_RISER_CRAWLER, Unit.Type.ZOMBIE_KAI, Unit.Type.ZOMBIE_LEADER, Unit.Type.ZOMBIE_TANK_LEADER, Unit.Type.ZOMBIE_KAI_GIANT,
    };

    public static TheoryData<Unit.Type> KindData()
    {
        var data = new TheoryData<Unit.Type>();
        foreach (var kind in Kinds) data.Add(kind);
        return data;
    }

    /// <summary>
    /// Collects the zombies among the unit templates, keyed by templateType; templates of other
    /// units are passed over.
    /// </summary>
    private static Dictionary<Unit.Type, Zombie> Templates()
    {
        var found = new Dictionary<Unit.Type, Zombie>();
        foreach (var template in Resources.LoadAll(AssetCache.UNITS_FOLDER))
            if (template.GetComponent<Unit>() is Zombie zombie)
            {
                // Asserted before storing, because the indexer would silently replace the first
                // template with the second.
                Assert.False(found.ContainsKey(zombie.templateType), $"two templates of {zombie.templateType}");
                found[zombie.templateType] = zombie;
            }
        return found;
    }

    /// <summary>
    /// Reloads the whole set on each call; a kind without a template fails here with a missing-key
    /// exception.
    /// </summary>
    private static Zombie Template(Unit.Type kind) => Templates()[kind];

    [Fact]
    public void There_is_one_template_of_the_dead_for_each_kind_all_in_the_formation_of_the_dead()
    {
        var templates = Templates();
        // Compares whole sets, so a missing kind fails as well as a zombie template that Kinds
        // does not list.
        Assert.Equal(Kinds.OrderBy(k => k), templates.Keys.OrderBy(k => k));
        foreach (var (kind, zombie) in templates)
        {
            Assert.Equal(kind, zombie.type);
            Assert.Equal(Formation.Group.DEADS, zombie.formationGroup);
            Assert.True(zombie.attackRange > 0f && zombie.maxHealth > 0f && zombie.attackDamage > 0f, kind.ToString());
        }
    }

    [Theory]
    [MemberData(nameof(KindData))]
    public void Every_animation_a_kind_names_is_in_its_figure_and_strikes_in_time(Unit.Type kind)
    {
        var zombie = Template(kind);
        var figure = zombie.GetComponentInChildren<SkeletalFigure>(true)!.FigureData!;
        // The enemy skin is the one checked, as the dead are built for the enemy team.
        string skin = zombie.enemySkin;
        Assert.True(figure.FindSkin(skin) != null, $"{kind}: the figure has no skin '{skin}'");

        var animations = new List<string>();
        foreach (var list in new[] { zombie.normalWalkAnimations, zombie.normalStandAnimations, zombie.normalDeathAnimations,
                     zombie.headShotDeathAnimations, zombie.headShotSpearDeathAnimations, zombie.fallAnimations, zombie.fallLongAnimations })
            animations.AddRange(list);
        animations.Add(zombie.headShotFrontDeathAnimation);
        animations.Add(zombie.headShotSpearFrontDeathAnimation);
        // Rise and crawl animations are asked for only where the kind can use them, so other
        // templates may name ones their figure lacks.
        if (zombie.isRiser) animations.Add(zombie.riseAnimation);
        // Being able to crawl with a chance of zero counts as not crawling; a kind that is always
        // a crawler needs no chance.
        bool crawls = zombie.isAlwaysCrawler || (zombie.isAbleToCrawl && zombie.crawlChance > 0f);
        if (crawls)
        {
            animations.Add(zombie.transitionToCrawlModeAnimation);
            animations.AddRange(zombie.crawlWalkAnimations);
            animations.AddRange(zombie.crawlStandAnimations);
            animations.AddRange(zombie.crawlDeathAnimations);
        }
        foreach (var name in animations)
        {
            var a = figure.FindAnimation(name);
            Assert.True(a != null, $"{kind}: the figure has no animation '{name}'");
            // A hit event in a walk, stand, fall or death animation would set off a strike outside
            // an attack, so none of the three event names may occur.
            Assert.DoesNotContain(a!.Events, e => e.Name is "Hit" or "hit" or "Cast");
        }

        // Strikes: one hit event each, before the share of it after which the zombie may strike again.
        var strikes = new List<(string Name, float Share)>();
        // A one-second attack must strike before 0.8 seconds. The 0.8 and 0.98 here are plain
        // copies that have to follow the zombie's own limits by hand, while the pounce and summon
        // shares come from Zombie's constants.
        strikes.AddRange(zombie.normalAttackAnimations.Select(n => (n, 0.8f)));
        if (zombie.isRangedZombie) strikes.Add((zombie.zombieThrowAnimation, 0.8f));
        if (crawls) strikes.AddRange(zombie.crawlAttackAnimations.Select(n => (n, 0.98f)));
        if (zombie.canPounce) strikes.AddRange(zombie.pounceAttackAnimations.Select(n => (n, Zombie.POUNCE_SHARE)));
        if (zombie.isGiantKaiSummoner) strikes.Add((zombie.giantKaiSummonAnimation, Zombie.SUMMON_SHARE));
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.NotEmpty(strikes);
        foreach (var (name, share) in strikes)
        {
            var a = figure.FindAnimation(name);
            Assert.True(a != null, $"{kind}: the figure has no animation '{name}'");
            var hits = a!.Events.Where(e => e.Name is "Hit" or "hit" or "Cast").ToList();
            // With no event the attack would never land, and with two it would land twice.
            Assert.True(hits.Count == 1, $"{kind}: {name} has {hits.Count} hit events");
            // Strictly before the share: past it the next attack may begin and cut this one off
            // before its blow.
            Assert.True(hits[0].Time < share * a.Duration, $"{kind}: {name} strikes at {hits[0].Time} of {a.Duration}");
        }

        // Throwers let go from the hand.
        if (zombie.isRangedZombie) Assert.NotNull(figure.FindBone(Zombie.THROW_BONE));
    }

    [Theory]
    // riser, always crawling, may crawl on, pounces, thrower, summoner, reaper, crowd summoner, deaf to head shots, slam
    [InlineData(Unit.Type.ZOMBIE, false, false, true, true, false, false, false, false, false, false)]
    [InlineData(Unit.Type.ZOMBIE_RISER, true, false, true, true, false, false, false, false, false, false)]
    [InlineData(Unit.Type.ZOMBIE_TANK, false, false, true, false, false, false, false, false, true, false)]
    [InlineData(Unit.Type.ZOMBIE_THROWER, false, false, true, false, true, false, false, false, false, false)]
    [InlineData(Unit.Type.ZOMBIE_RUNNER, false, false, false, true, false, false, false, false, false, false)]
    [InlineData(Unit.Type.ZOMBIE_RISER_CRAWLER, true, true, false, false, false, false, false, false, false, false)]
    [InlineData(Unit.Type.ZOMBIE_KAI, false, false, false, false, true, false, true, false, false, false)]
    [InlineData(Unit.Type.ZOMBIE_LEADER, false, false, false, false, true, true, false, false, false, false)]
    [InlineData(Unit.Type.ZOMBIE_TANK_LEADER, false, false, true, false, false, false, false, false, true, false)]
    [InlineData(Unit.Type.ZOMBIE_KAI_GIANT, false, false, false, false, false, false, false, true, true, true)]
    public void Each_kind_chooses_its_own_flags(Unit.Type kind, bool riser, bool alwaysCrawls, bool crawlsOn, bool pounces, bool thrower,
        bool summoner, bool reaper, bool crowds, bool deafToHeadShots, bool slams)
    {
        var z = Template(kind);
        Assert.Equal(riser, z.isRiser);
        Assert.Equal(alwaysCrawls, z.isAlwaysCrawler);
        // Flag and chance are read together, apart from alwaysCrawls: the riser crawler is true
        // for that one and false here, the tank the other way round.
        Assert.Equal(crawlsOn, z.isAbleToCrawl && z.crawlChance > 0f);
        Assert.Equal(pounces, z.canPounce);
        Assert.Equal(thrower, z.isRangedZombie);
        Assert.Equal(summoner, z.isSummoner);
        Assert.Equal(reaper, z.isAbleToConvert);
        Assert.Equal(crowds, z.isGiantKaiSummoner);
        Assert.Equal(deafToHeadShots, z.isImmuneToHeadShots);
        Assert.Equal(slams, z.hasGiantKnockUpAttack);
    }

    [Fact]
    public void The_Kai_giants_weak_spot_is_a_box_of_its_own_on_a_child_and_its_blows_are_the_slams_the_dust_knows()
    {
        var giant = Template(Unit.Type.ZOMBIE_KAI_GIANT);
        var crit = Assert.IsType<BoxCollider2D>(giant.critCollider2d);
        Assert.NotSame(giant.SceneObject, crit.SceneObject);
        // It must be a direct child, not just somewhere below the giant.
        Assert.Same(giant.SceneObject, crit.SceneObject.Parent);
        Assert.True(crit.IsTrigger);
        // The first box found from the giant must be its body; if the weak spot came first, code
        // that measures a unit by that lookup would get the wrong bounds.
        Assert.NotSame(crit, giant.GetComponentInChildren<BoxCollider2D>());
        // The order counts in this comparison, and so does the exact spelling, since the dust goes
        // by these names.
        Assert.Equal(new[] { "Giant-Attack", "Giant-Attack2", "Giant-Stomp" }, giant.normalAttackAnimations);
        Assert.Equal(giant.giantKaiSummonAnimation, giant.GetComponentInChildren<SkeletalFigure>(true)!.FigureData!.FindAnimation(giant.giantKaiSummonAnimation)!.Name);
    }

    [Fact]
    public void The_effects_of_the_dead_carry_what_their_code_looks_for()
    {
        var channel = Resources.Load("Effects/" + Zombie.EFFECT_CONVERSION_CHANNEL)!;
        // A missing effect fails on this line as a null reference, as the load above is not
        // asserted separately.
        Assert.NotNull(channel.GetComponentInChildren<ConversionChannel>(true));
        Assert.NotNull(channel.GetComponentInChildren<SpriteRenderer>(true));
        Assert.NotNull(Resources.Load("Effects/" + Giant.EFFECT_GROUND_SLAM)!.GetComponentInChildren<GroundSlam>(true));
    }
}
