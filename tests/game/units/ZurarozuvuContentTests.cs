/*
 * Checks the sword fighter's content without running a fight: the names its template holds are
 * looked up in the figure's animations, slots and skins and among the game's audio clips. The
 * constructor starts a headless host, registers the game and loads the template and its figure,
 * which the tests then only read. Because these names are plain strings, a misspelt or missing one
 * would otherwise show up only in play.
 */
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall.Tests.Units;

/// <summary>The sword fighter's template against its figure and the sounds of a fight.</summary>
public sealed class ZurarozuvuContentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Zurarozuvu template;
    private readonly FigureData figure;

    public ZurarozuvuContentTests()
    {
        // Registration comes before the template is loaded, since the load relies on what the game
        // has registered.
        GameBoot.Register(host.Engine);
        template = Resources.Load("Units/Zurarozuvu")!.GetComponent<Zurarozuvu>()!;
        // The argument true includes inactive children in the search.
        figure = template.GetComponentInChildren<SkeletalFigure>(true)!.FigureData!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Yields each name the template can ask for: the lists first, then the names held in single
    /// fields, then Cheering, which is given here as text because it comes from no field used in
    /// this test. A new animation field has to be added here to be checked.
    /// </summary>
    private IEnumerable<string> AnimationNames()
    {
        var lists = new[]
        {
            template.standAnimations, template.runAnimations, template.runWhileBlockingAnimations,
            template.standWhileBlockingAnimations, template.attackAnimations, template.attackAnimationsSecondLine,
            template.attackWhileBlockingAnimations, template.deathAnimations, template.headShotDeathAnimations,
            template.headShotSpearDeathAnimations, template.blockAnimations, template.idleAnimations,
            template.fallAnimations, template.fallLongAnimations, template.jumpAttackAnimations,
        };
        foreach (var list in lists)
            foreach (var name in list)
                yield return name;
        yield return template.headShotFrontDeathAnimation;
        yield return template.headShotSpearFrontDeathAnimation;
        yield return template.neutralAnimationAfterBlocking;
        yield return template.unitSelectedAnimation;
        yield return "Cheering";
    }

    [Fact]
    public void Every_animation_the_template_names_is_in_its_figure()
    {
        // Missing names are gathered before the check, so one failure lists all of them.
        var missing = new List<string>();
        foreach (var name in AnimationNames())
            if (figure.FindAnimation(name) == null) missing.Add(name);
        Assert.Empty(missing);
        // An empty list has no missing names and would pass the check above, so the lists a fight
        // needs must also hold something.
        Assert.NotEmpty(template.attackAnimations);
        Assert.NotEmpty(template.jumpAttackAnimations);
        Assert.NotEmpty(template.deathAnimations);
    }

    /// <summary>
    /// A strike lands when its animation fires a hit event. None would mean an attack without
    /// effect and two a double blow. The event must come before 0.8 of the length, so an animation
    /// of one second has to strike before 0.8 seconds.
    /// </summary>
    [Fact]
    public void Every_attack_and_jump_strikes_once_before_it_stops_counting_as_an_attack()
    {
        var strikes = new List<string>();
        strikes.AddRange(template.attackAnimations);
        strikes.AddRange(template.attackAnimationsSecondLine);
        strikes.AddRange(template.attackWhileBlockingAnimations);
        strikes.AddRange(template.jumpAttackAnimations);
        foreach (var name in strikes)
        {
            var animation = figure.FindAnimation(name)!;
            var hits = animation.Events.Where(e => e.Name is "Hit" or "hit" or "Cast").ToList();
            Assert.True(hits.Count == 1, $"{name} has {hits.Count} hit events");
            Assert.True(hits[0].Time < 0.8f * animation.Duration, $"{name} strikes at {hits[0].Time} of {animation.Duration}");
        }
    }

    [Fact]
    public void The_upgrade_attachments_are_in_the_figures_weapon_and_helmet_slots()
    {
        Assert.Equal(new[] { "sword1", "sword2", "sword3", "sword4" }, template.swordUpgrades);
        Assert.Equal(new[] { "helm1", "helm2", "helm3" }, template.helmetUpgrades);
        int weapon = figure.FindSlotIndex(Unit.SLOT_WEAPON);
        int helmet = figure.FindSlotIndex(Unit.SLOT_HELMET);
        // Swords must be in the default skin, while a helmet may be in any skin of the figure, so
        // the two are looked up differently.
        foreach (var sword in template.swordUpgrades) Assert.NotNull(figure.DefaultSkin.GetAttachment(weapon, sword));
        foreach (var helm in template.helmetUpgrades) Assert.True(HasAttachment(helmet, helm), helm);
    }

    /// <summary>
    /// Looks through the skins in turn and stops at the first that has the attachment in this slot.
    /// </summary>
    private bool HasAttachment(int slot, string name)
    {
        foreach (var skin in figure.Skins)
            if (skin.GetAttachment(slot, name) != null) return true;
        return false;
    }

    [Fact]
    public void The_sounds_of_a_fight_are_there_and_audible()
    {
        // Clips are gathered under the group name SoundManager gives them, because the template
        // and the animations ask for a group and not for a single clip.
        var groups = new Dictionary<string, List<AudioClip>>(StringComparer.Ordinal);
        foreach (var clip in AudioClip.LoadAll())
        {
            string group = SoundManager.GroupName(clip.Name);
            if (!groups.TryGetValue(group, out var list)) groups[group] = list = new List<AudioClip>();
            list.Add(clip);
        }

        var wanted = new List<string>
        {
            template.strikeSound, template.deathSound, template.painSound, template.impactSound,
            Unit.SOUND_IMPACT_FLESH, Unit.SOUND_IMPACT_STONE, Unit.SOUND_STRIKE_SHIELD,
        };
        // The sounds the sword fighter's animations ask for; footsteps are only heard from giants.
        foreach (var animation in figure.Animations)
            foreach (var e in animation.Events)
                if (e.Name == "Sound" && e.Text is not ("Step" or "FootstepGrass")) wanted.Add(e.Text.Trim('\r', '\n'));

        foreach (var name in wanted.Distinct())
        {
            Assert.True(groups.ContainsKey(name), $"no sound group '{name}'");
            foreach (var clip in groups[name])
            {
                // The peak is the largest sample by size, whichever its sign. It must lie between
                // 0.2, loud enough to hear, and 0.99, just below full scale, and each clip must
                // last from 0.05 to 1.5 seconds.
                float peak = clip.Samples.Max(MathF.Abs);
                Assert.InRange(peak, 0.2f, 0.99f);
                Assert.InRange(clip.Length, 0.05f, 1.5f);
            }
        }
    }
}
