/*
 * Checks the two spear bearer templates, their skins and the thrown spear effect against the
 * content, without running a fight. Template and FigureOf fetch the component and its figure data,
 * Strikes joins the three lists of attack animations, and Has looks an attachment up in the
 * figure's skins. The tests only read the templates; the spear effect is instantiated first
 * because its test switches models on and off.
 */
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall.Tests.Units;

/// <summary>The spear bearers' templates against their figure, their skins and the thrown spear.</summary>
public sealed class ZezorovuContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Runs before each test case, so resources can be loaded in the test bodies.
    /// </summary>
    public ZezorovuContentTests() => GameBoot.Register(host.Engine);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Both templates go through the theories; the tests of guard poses and skins use the first
    /// alone.
    /// </summary>
    public static readonly TheoryData<string> Templates = new() { "Units/Zezorovu", "Units/ZezorovuGold" };

    private static Zezorovu Template(string path) => Resources.Load(path)!.GetComponent<Zezorovu>()!;

    private static FigureData FigureOf(Unit unit) => unit.GetComponentInChildren<SkeletalFigure>(true)!.FigureData!;

    /// <summary>
    /// Covers first line, second line and blocking attacks, so the timing rule below holds for each
    /// of them.
    /// </summary>
    private static IEnumerable<string> Strikes(Unit t) =>
        t.attackAnimations.Concat(t.attackAnimationsSecondLine).Concat(t.attackWhileBlockingAnimations);

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_animation_the_template_names_is_in_its_figure_and_every_strike_strikes_once_in_time(string path)
    {
        // Names are gathered from lists and single fields into one sequence, so a new animation
        // field on the unit must be added here to be checked.
        var t = Template(path);
        var figure = FigureOf(t);
        var named = new[]
            {
                t.standAnimations, t.runAnimations, t.runWhileBlockingAnimations, t.standWhileBlockingAnimations,
                t.attackAnimations, t.attackAnimationsSecondLine, t.attackWhileBlockingAnimations, t.deathAnimations,
                t.headShotDeathAnimations, t.headShotSpearDeathAnimations, t.blockAnimations, t.idleAnimations,
                t.fallAnimations, t.fallLongAnimations,
            }.SelectMany(l => l)
            .Append(t.headShotFrontDeathAnimation).Append(t.headShotSpearFrontDeathAnimation)
            .Append(t.neutralAnimationAfterBlocking).Append(t.unitSelectedAnimation).Append(t.spearThrowAnimation)
            .Append(Unit.CHEERING_ANIMATION);
        Assert.DoesNotContain(named, n => figure.FindAnimation(n) == null);
        // Code refers to this animation by constant, so the template must list it as well as the
        // figure having it.
        Assert.Contains(Unit.ZEZOROVU_BLOCK_ATTACK_ANIMATION, t.attackWhileBlockingAnimations);
        Assert.NotEmpty(t.blockAnimations);
        Assert.NotEmpty(t.runWhileBlockingAnimations);

        // One blow per strike, before the strike stops counting as nearly finished; the throw lets go once too.
        foreach (var name in Strikes(t).Append(t.spearThrowAnimation))
        {
            var animation = figure.FindAnimation(name)!;
            var hits = animation.Events.Where(e => e.Name is "Hit" or "hit" or "Cast").ToList();
            // Exactly one hit event: none would mean a strike without effect, two would strike
            // twice in one swing.
            Assert.True(hits.Count == 1, $"{name} has {hits.Count} hit events");
            // For an animation of 2 seconds the hit must come before 1.7.
            Assert.True(hits[0].Time < 0.85f * animation.Duration, $"{name} strikes at {hits[0].Time} of {animation.Duration}");
        }
    }

    [Fact]
    public void The_guard_poses_move_only_the_arms_so_the_legs_keep_running()
    {
        var t = Template("Units/Zezorovu");
        var figure = FigureOf(t);
        foreach (var name in t.blockAnimations.Append(t.neutralAnimationAfterBlocking))
        {
            var animation = figure.FindAnimation(name)!;
            // Only bone timelines are looked at; their bone names show which parts of the body the
            // pose moves.
            var bones = animation.Timelines.OfType<BoneTimeline>().Select(b => b.BoneName).Distinct().ToList();
            // Assert.All passes on an empty list, so a pose that moves no bone has to be ruled out
            // first.
            Assert.NotEmpty(bones);
            Assert.All(bones, b => Assert.Contains("arm", b));
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_template_wears_what_its_figure_has(string path)
    {
        var t = Template(path);
        var figure = FigureOf(t);
        // Both team skins must exist by name, as must the bone below, which the class names in a
        // constant.
        Assert.NotNull(figure.FindSkin(t.skin));
        Assert.NotNull(figure.FindSkin(t.enemySkin));
        Assert.NotNull(figure.FindBone(Zezorovu.THROWING_BONE));
        Assert.True(Has(figure, Unit.SLOT_WEAPON, t.sword), t.sword);
        Assert.True(Has(figure, Unit.SLOT_WEAPON, t.slot_weapon), t.slot_weapon);
        Assert.True(Has(figure, Unit.SLOT_HELMET, t.slot_helm), t.slot_helm);
        Assert.True(Has(figure, Unit.SLOT_ARROW, t.slot_arrow1), t.slot_arrow1);
        Assert.NotNull(t.madnessEffect);
        // The effect belongs to the template but must start switched off.
        Assert.False(t.madnessEffect!.ActiveSelf);
        // Both ends are excluded in practice: a chance of 0 would never block and 1 would always
        // block.
        Assert.InRange(t.zezorovuBlockChance, 0.01f, 0.99f);
    }

    [Fact]
    public void Every_spear_bearer_skin_names_attachments_the_figure_has_for_its_slots()
    {
        var figure = FigureOf(Template("Units/Zezorovu"));
        var skins = SkinData.GetSkins(Unit.Type.ZEZOROVU)!;
        Assert.Contains(skins, s => s.name == "zezorovuDefault");
        Assert.Contains(skins, s => s.name == "zezorovuThorn");
        var missing = new List<string>();
        foreach (var skin in skins)
            foreach (var slot in new[] { Unit.SLOT_WEAPON, Unit.SLOT_HELMET, Unit.SLOT_ARROW })
                foreach (var name in skin.AttachmentsOf(slot)!)
                    if (!Has(figure, slot, name)) missing.Add($"{skin.name}: {slot} {name}");
        Assert.Empty(missing);
        // Every upgrade level has its own look in the plain skin.
        var plain = skins.First(s => s.name == "zezorovuDefault");
        // Four different names are required, so two levels sharing an attachment would give 3 and
        // fail.
        Assert.Equal(4, plain.weaponAttachments.Distinct().Count());
        Assert.Equal(4, plain.helmetAttachments.Distinct().Count());
        Assert.Equal(4, plain.arrowAttachments.Distinct().Count());
    }

    [Fact]
    public void The_thrown_spear_has_a_model_for_every_level_and_shows_one_at_a_time()
    {
        // Works on an instance, so switching models leaves the loaded template as it was.
        var spear = SceneObject.Instantiate(Resources.Load("Effects/" + Zezorovu.EFFECT_SPEAR)!);
        var picker = spear.GetComponent<SpearUpgradePicker>()!;
        Assert.Equal(4, picker.spears.Count);
        Assert.All(picker.spears, m => Assert.NotNull(m.GetComponent<SpriteRenderer>()?.Sprite));
        for (int level = 0; level < 4; level++)
        {
            picker.SetSpear(level);
            // Compares the whole row of active flags: level 2 must give false, false, true, false,
            // which also proves that the model of level 1 was switched off.
            Assert.Equal(Enumerable.Range(0, 4).Select(i => i == level).ToArray(), picker.spears.Select(m => m.ActiveSelf).ToArray());
        }
    }

    /// <summary>Whether a skin of the figure (its team skins or the default one) has the attachment for the slot.</summary>
    private static bool Has(FigureData figure, string slot, string name)
    {
        // An unknown slot gives a negative index and therefore false, before any skin is asked.
        int index = figure.FindSlotIndex(slot);
        return index >= 0 && figure.Skins.Any(s => s.GetAttachment(index, name) != null);
    }
}
