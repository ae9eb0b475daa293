/*
 * Checks unit templates against the loaded content, so that a misspelt name shows up as a test
 * failure. Templates supplies the resource paths, and each theory case loads its template and
 * figure through Load. NamedFields and CodeNames gather names by reflection, from instance fields
 * and from constants, and HasAttachment looks them up in the figure. Two of the tests collect what
 * is missing into a list and assert at the end, so one run reports the lot.
 */
using System.Reflection;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall.Tests.Units;

/// <summary>
/// Every unit template against the content: each animation, attachment and sound it names, each effect and
/// sound its unit type's code names, and the upgrade attachments of the casters' and giants' skins, exist; the
/// casts and attacks carry the hit events their effects wait for.
/// </summary>
public sealed class UnitTemplateContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit makes a new instance for each case, so the content is registered before a test body
    /// loads anything.
    /// </summary>
    public UnitTemplateContentTests() => GameBoot.Register(host.Engine);

    public void Dispose() => host.Dispose();

    /// <summary>Each unit template with its unit component and (when it has one) its figure.</summary>
    public static TheoryData<string> Templates()
    {
        // xUnit reads this static member without a test instance, so it needs a host of its own,
        // which is gone again once the paths are collected.
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        var data = new TheoryData<string>();
        foreach (var path in Resources.PathsUnder(AssetCache.UNITS_FOLDER)) data.Add(path);
        return data;
    }

    /// <summary>
    /// The searches pass true to include inactive children; the figure is null for a template
    /// without a skeletal figure, and callers must allow for that.
    /// </summary>
    private static (Unit Unit, FigureData? Figure) Load(string path)
    {
        var template = Resources.Load(path)!;
        var unit = template.GetComponentInChildren<Unit>(true)!;
        return (unit, template.GetComponentInChildren<SkeletalFigure>(true)?.FigureData);
    }

    /// <summary>The text fields (and lists of texts) of the unit's component whose names end as asked.</summary>
    private static IEnumerable<(string Field, string Value)> NamedFields(Unit unit, Func<string, bool> which)
    {
        // Climbs from the concrete class to the one below Component. DeclaredOnly limits each
        // round to that class's own fields, so an inherited field is returned once and not again
        // for each level.
        for (var type = unit.GetType(); type != null && type != typeof(Component); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (!which(field.Name)) continue;
                // Null values and fields of other types match no case and are skipped, as are
                // empty texts, which name nothing.
                switch (field.GetValue(unit))
                {
                    case string text when text.Length > 0:
                        yield return (field.Name, text);
                        break;
                    case List<string> texts:
                        foreach (var text in texts)
                            if (text.Length > 0) yield return (field.Name, text);
                        break;
                }
            }
    }

    /// <summary>The names in the "EFFECT_" or "SOUND_" constants of the unit's class and its bases.</summary>
    private static IEnumerable<string> CodeNames(Unit unit, string prefix)
    {
        // The same climb as in NamedFields, here over static fields; constants of base classes
        // must be collected level by level because DeclaredOnly leaves them out.
        for (var type = unit.GetType(); type != null && type != typeof(Component); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                if (field.IsLiteral && field.FieldType == typeof(string) && field.Name.StartsWith(prefix, StringComparison.Ordinal))
                    yield return (string)field.GetRawConstantValue()!;
    }

    /// <summary>
    /// Maps a template's field name to the figure slot its attachment belongs in. The keys also
    /// serve as the filter for NamedFields, so a field added here is checked without further
    /// change.
    /// </summary>
    private static readonly Dictionary<string, string> SlotOfField = new(StringComparer.Ordinal)
    {
        ["slot_helm"] = Unit.SLOT_HELMET, ["slot_weapon"] = Unit.SLOT_WEAPON, ["slot_arrow1"] = Unit.SLOT_ARROW,
        ["slot_bag"] = Unit.SLOT_BAG, ["slot_quiver"] = Unit.SLOT_QUIVER,
    };

    private static bool HasAttachment(FigureData figure, string slot, string name)
    {
        // A negative index means the figure has no such slot, which counts as a missing
        // attachment.
        int index = figure.FindSlotIndex(slot);
        if (index < 0) return false;
        // One skin holding the attachment is enough; it need not be in all of them.
        foreach (var skin in figure.Skins)
            if (skin.GetAttachment(index, name) != null) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_name_a_unit_template_and_its_type_use_is_in_the_content(string path)
    {
        var (unit, figure) = Load(path);
        var missing = new List<string>();
        // Clips are reduced to their group names, since the names used by templates and code are
        // compared with groups and not with single clips.
        var groups = new HashSet<string>(AudioClip.LoadAll().Select(c => SoundManager.GroupName(c.Name)), StringComparer.Ordinal);
        var effects = new HashSet<string>(Resources.LoadAll(AssetCache.EFFECTS_FOLDER).Select(e => e.Name), StringComparer.Ordinal);

        // Sounds come from fields ending in "Sound" and from the SOUND_ constants; ToList makes a
        // list that the animation events below can extend.
        var sounds = NamedFields(unit, n => n.EndsWith("Sound", StringComparison.Ordinal)).Select(f => f.Value).Concat(CodeNames(unit, "SOUND_")).ToList();
        if (figure != null)
        {
            foreach (var (field, name) in NamedFields(unit, n => n.EndsWith("Animation", StringComparison.Ordinal) || n.EndsWith("Animations", StringComparison.Ordinal)))
            {
                var animation = figure.FindAnimation(name);
                // A missing animation is recorded and its events are skipped, as there are none to
                // read.
                if (animation == null) missing.Add($"animation '{name}' ({field})");
                else
                    foreach (var e in animation.Events)
                        if (e.Name == "Sound" && Array.IndexOf(new[] { "Step", "FootstepGrass" }, e.Text) < 0) sounds.Add(e.Text.Trim('\r', '\n'));
            }
            foreach (var (field, name) in NamedFields(unit, SlotOfField.ContainsKey))
                if (!HasAttachment(figure, SlotOfField[field], name)) missing.Add($"attachment '{name}' ({field})");
        }
        // Must come after the animation loop, which still adds to the list.
        foreach (var sound in sounds)
            if (!groups.Contains(sound)) missing.Add($"sound group '{sound}'");
        foreach (var effect in CodeNames(unit, "EFFECT_"))
            if (!effects.Contains(effect)) missing.Add($"effect '{effect}'");

        // Distinct keeps a name used by several animations or constants from being reported
        // repeatedly.
        Assert.True(missing.Count == 0, $"{path}: " + string.Join(", ", missing.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_attack_and_cast_strikes_before_it_stops_counting_as_one(string path)
    {
        var (unit, figure) = Load(path);
        if (figure == null) return;
        var casts = new List<(string Name, float Share)>();
        // Plain attacks get the share 0.8; casts below bring the constant of their own class.
        foreach (var name in unit.attackAnimations) casts.Add((name, 0.8f));
        // Unit types without a case are checked for their attack animations alone.
        switch (unit)
        {
            case Revivuri caster:
                casts.Add((caster.stunAnimation, Revivuri.CAST_SHARE));
                casts.Add((caster.summonAnimation, Revivuri.CAST_SHARE));
                break;
            case Giant giant:
                casts.Add((giant.stunAnimation, Giant.CAST_SHARE));
                // The giant's list must hold exactly these three in this order.
                Assert.Equal(new[] { Giant.ANIMATION_ATTACK, Giant.ANIMATION_ATTACK2, Giant.ANIMATION_STOMP }, giant.attackAnimations);
                break;
            case Vavud healer:
                casts.Add((healer.healingAnimation, Vavud.CAST_SHARE));
                break;
        }
        foreach (var (name, share) in casts)
        {
            var animation = figure.FindAnimation(name);
            Assert.True(animation != null, $"{path}: no animation '{name}'");
            var hits = animation!.Events.Where(e => e.Name is "Hit" or "hit" or "Cast").ToList();
            // Needed before the next check, because All is true for an empty list and would let an
            // animation without hits pass.
            Assert.True(hits.Count > 0, $"{path}: '{name}' has no hit event");
            // With a share of 0.8 and a duration of 1.5 seconds the limit is 1.2: a hit at 1.1
            // passes and one at 1.3 fails.
            Assert.True(hits.All(h => h.Time < share * animation.Duration), $"{path}: '{name}' strikes after {share} of it");
        }
    }

    [Theory]
    [InlineData(Varnak.Skin.SkinableUnit.REVIVURI, "Units/Revivuri", Unit.SLOT_HELMET)]
    [InlineData(Varnak.Skin.SkinableUnit.GIANT, "Units/Giant", Unit.SLOT_GIANT_HELMET)]
    public void The_upgrade_attachments_of_the_skins_are_in_the_figure_slots_they_dress(Varnak.Skin.SkinableUnit kind, string path, string helmetSlot)
    {
        var (_, figure) = Load(path);
        SkinData.Load();
        var skins = SkinData.GetSkins(kind)!;
        // An empty skin list would leave the loops with nothing to check, and the test would pass
        // without proving anything.
        Assert.NotEmpty(skins);
        var missing = new List<string>();
        foreach (var skin in skins)
        {
            // Names are read from the skin's helmet slot but looked up in helmetSlot, because the
            // giant's figure uses a different slot for its helmet.
            foreach (var name in skin.AttachmentsOf(Varnak.Skin.SLOT_HELMET)!)
                if (!HasAttachment(figure!, helmetSlot, name)) missing.Add($"{skin.name}: {helmetSlot} '{name}'");
            foreach (var name in skin.AttachmentsOf(Varnak.Skin.SLOT_WEAPON)!)
                if (!HasAttachment(figure!, Unit.SLOT_WEAPON, name)) missing.Add($"{skin.name}: weapon '{name}'");
        }
        Assert.Empty(missing);
    }
}
