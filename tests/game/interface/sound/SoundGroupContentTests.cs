using System.Reflection;
using System.Text.RegularExpressions;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall.Tests.Interface;

/// <summary>
/// What a set of clips lacks for the sound groups asked of it: a group without a clip, a clip whose name puts
/// it in a group nobody asks for (a misnamed clip), a clip that is silent or clips, and an effect that runs on
/// for more than a few seconds. Clips played directly as music (not through the sound manager) need no group
/// and may be long.
/// </summary>
internal static class SoundGroupCheck
{
    public const float Silent = 0.05f;
    public const float Clipping = 0.98f;
    public const float LongestEffect = 4f;

    public readonly record struct Clip(string Name, float Peak, float Seconds);

    public static Clip Measure(AudioClip clip)
    {
        float peak = 0f;
        foreach (var s in clip.Samples) peak = Math.Max(peak, Math.Abs(s));
        return new Clip(clip.Name, peak, clip.Length);
    }

    public static List<string> Problems(IEnumerable<Clip> clips, IEnumerable<string> asked, ICollection<string> music)
    {
        var problems = new List<string>();
        var wanted = new SortedSet<string>(asked, StringComparer.Ordinal);
        var formed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var clip in clips)
        {
            string group = SoundManager.GroupName(clip.Name);
            formed.Add(group);
            bool isMusic = music.Contains(clip.Name);
            if (!isMusic && !wanted.Contains(group))
                problems.Add(group.Contains('_') || wanted.Contains(clip.Name)
                    ? $"the clip '{clip.Name}' falls into the group '{group}', which nothing asks for (a clip of a group whose name holds '_' needs a number after one more '_', as '{clip.Name}_1')"
                    : $"the clip '{clip.Name}' falls into the group '{group}', which nothing asks for");
            if (clip.Peak < Silent) problems.Add($"the clip '{clip.Name}' is silent (its loudest sample is {clip.Peak:0.###})");
            if (clip.Peak > Clipping) problems.Add($"the clip '{clip.Name}' clips (its loudest sample is {clip.Peak:0.###})");
            if (!isMusic && clip.Seconds > LongestEffect) problems.Add($"the effect '{clip.Name}' lasts {clip.Seconds:0.##} s, more than {LongestEffect} s");
        }
        foreach (var group in wanted)
            if (!formed.Contains(group)) problems.Add($"the group '{group}' is asked for and has no clip");
        return problems;
    }
}

/// <summary>
/// Every sound group the game asks for has clips of its own, and every clip lands in a group something asks
/// for. The groups are gathered from where the game names them: the names its code passes to the sound
/// manager, the sound fields of the templates, the "Sound" events of the figures, the sound components and
/// animation events of the content, and the list below of the groups the game's design names, kept here so
/// that units, spells and screens still to be built find their sounds ready.
/// </summary>
public sealed class SoundGroupContentTests
{
    /// <summary>The groups the game's design names, those of parts not built yet included.</summary>
    public static readonly string[] DesignGroups =
    {
        // Taps, orders and errors.
        "UnitCreate", "UnitBuild-Cancel", "UnitSelected", "ManTheFort", "Defend", "Attack", "Error", "ScrollOpen",
        "SpellActivate", "ArmoryUpgrade", "ArmoryUpgradeMax", "Eliminate", "BUTTON_Spring_Press_mono",
        // Blows, impacts, deaths and footsteps; the defaults of every unit's sound fields.
        "Spawn", "Death", "Pain", "ImpactGeneric", "StrikeGeneric", "BlockGeneric", "ImpactFlesh", "ImpactStone",
        "StrikeShield", "ImpactShield", "FootstepGiant", "FootstepBossGiant", "GiantThump",
        // Gold, statues and barricades.
        "PickAxe", "CashGold", "StatueDestroy", "BarricadeDestroy",
        // Bows and arrows.
        "DrawBow", "ShootBow", "ArrowImpact", "ArrowVolley",
        // Spells and casters.
        "Rage", "ZezorovuMadness", "MinerGoldRush", "SummonElite", "GoldenZezorovu", "StatueTurret", "Stun",
        "SummonMinion", "SpawnMinion", "Thunder",
        // The giant's earthquake.
        "giant-activates-earthquake", "giant-wind-up-earthquake", "giant-earthquake",
        // The dead.
        "DeadsRiseDirt", "DeadsWalking",
        // Chests, gems and stars.
        "Open_Chest_key_turn", "Open_Chest_After_Open", "pop_sparkle", "GemsCreate", "GemsDestroy", "GemDestroy",
        "Get_a_Star", "Star_Lands", "Star_Chest_Full",
        // The giant boss and the end of the campaign.
        "GiantStatueBreak", "GiantStatueBreak2", "EndExplosion", "EndSequence1", "EndSequence2", "EndSequence3",
        "EndSequence4", "GiantBossLaugh", "GiantBossDeath",
    };

    /// <summary>Music that is played directly and that neither content nor code refers to yet.</summary>
    public static readonly string[] MusicNotYetReferenced = Array.Empty<string>();

    /// <summary>"Sound" event texts a unit turns into footsteps of its own rather than playing as a group.</summary>
    private static readonly string[] FootstepEvents = { "Step", "FootstepGrass" };

    private static string RepositoryRoot => Directory.GetParent(Path.GetFullPath(Resources.ContentRoot).TrimEnd(Path.DirectorySeparatorChar))!.FullName;

    /// <summary>Names the code passes to a sound call ("PlayRandomSound", "PlayInterfaceSound", ...): literals, and constants it names.</summary>
    public static SortedSet<string> GroupsInCode()
    {
        var files = SourceFiles();
        var call = new Regex(@"\bPlay\w*Sound\(\s*(?:""(?<literal>[^""]*)""|(?:\w+\.)*(?<constant>[A-Z][A-Z0-9_]*)\s*[,)])");
        var definition = new Regex(@"\bconst\s+string\s+(?<name>[A-Z][A-Z0-9_]*)\s*=\s*""(?<value>[^""]*)""");
        var constants = new Dictionary<string, string>(StringComparer.Ordinal);
        var named = new List<string>();
        var groups = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            string text = File.ReadAllText(file);
            foreach (System.Text.RegularExpressions.Match m in definition.Matches(text)) constants[m.Groups["name"].Value] = m.Groups["value"].Value;
            foreach (System.Text.RegularExpressions.Match m in call.Matches(text))
            {
                if (m.Groups["literal"].Success) groups.Add(m.Groups["literal"].Value);
                else named.Add(m.Groups["constant"].Value);
            }
        }
        foreach (var name in named)
        {
            Assert.True(constants.TryGetValue(name, out var value), $"a sound call names the constant {name}, which the code does not define");
            groups.Add(value!);
        }
        groups.Remove("");
        return groups;
    }

    /// <summary>The game's source files.</summary>
    private static List<string> SourceFiles() =>
        Directory.EnumerateFiles(Path.Combine(RepositoryRoot, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToList();

    /// <summary>Sound groups named by the content: sound fields of templates and scenes, figure events, animation events.</summary>
    public static SortedSet<string> GroupsInContent()
    {
        var groups = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in AllPaths())
        {
            if (path.StartsWith("Scenes/", StringComparison.Ordinal))
                foreach (var root in Resources.ReadSceneTemplates(path["Scenes/".Length..])) AddFieldSounds(root, groups);
            else if (Resources.KindOf(path) is { } kind)
            {
                if (kind == typeof(FigureData))
                    foreach (var animation in Resources.LoadAsset<FigureData>(path)!.Animations)
                        foreach (var e in animation.Events)
                            if (e.Name == "Sound" && e.Text.Length > 0 && Array.IndexOf(FootstepEvents, e.Text.Replace("\n", "").Replace("\r", "")) < 0)
                                groups.Add(e.Text.Replace("\n", "").Replace("\r", ""));
                if (kind == typeof(AnimationClip))
                    foreach (var e in Resources.LoadAsset<AnimationClip>(path)!.events)
                        if (e.function == nameof(PlaySoundOnEvent.PlaySound)) groups.Add(e.stringParameter);
            }
            else if (Resources.Load(path) is { } template) AddFieldSounds(template, groups);
        }
        groups.Remove("");
        return groups;
    }

    /// <summary>
    /// Clips played directly, which need no group: those the content names (as "@Sounds/Name") and those the
    /// code takes by path (AudioClip.Get("Sounds/Name")) for an audio source of a scene it builds.
    /// </summary>
    public static HashSet<string> ClipsReferencedDirectly()
    {
        var referenced = new HashSet<string>(MusicNotYetReferenced, StringComparer.Ordinal);
        var reference = new Regex(@"""@Sounds/(?<name>[^""]+)""");
        foreach (var path in AllPaths())
            foreach (System.Text.RegularExpressions.Match m in reference.Matches(File.ReadAllText(Resources.FileOf(path))))
                referenced.Add(m.Groups["name"].Value);
        var taken = new Regex(@"AudioClip\.Get\(""Sounds/(?<name>[^""]+)""\)");
        foreach (var file in SourceFiles())
            foreach (System.Text.RegularExpressions.Match m in taken.Matches(File.ReadAllText(file)))
                referenced.Add(m.Groups["name"].Value);
        return referenced;
    }

    private static IEnumerable<string> AllPaths() =>
        Resources.PathsUnder("").Where(p => !p.StartsWith(AudioClip.Folder + "/", StringComparison.Ordinal) && !p.StartsWith("Fonts/", StringComparison.Ordinal));

    /// <summary>Text fields named "sound" or ending in "Sound" on every component of a template and its children.</summary>
    private static void AddFieldSounds(SceneObject root, SortedSet<string> groups)
    {
        foreach (var obj in Descendants(root))
            foreach (var component in obj.Components)
                foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                    if (field.FieldType == typeof(string) && (field.Name == "sound" || field.Name.EndsWith("Sound", StringComparison.Ordinal)))
                        groups.Add((string?)field.GetValue(component) ?? "");
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Children)
            foreach (var d in Descendants(child)) yield return d;
    }

    [Fact]
    public void Every_group_the_game_asks_for_has_clips_and_every_clip_falls_into_a_group_it_asks_for()
    {
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        using var log = new Log.Capture();
        var asked = new SortedSet<string>(DesignGroups, StringComparer.Ordinal);
        asked.UnionWith(GroupsInCode());
        asked.UnionWith(GroupsInContent());
        var clips = AudioClip.LoadAll().Select(SoundGroupCheck.Measure).ToList();

        var problems = SoundGroupCheck.Problems(clips, asked, ClipsReferencedDirectly());

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // The gathering itself finds what the game names in each place.
        Assert.Contains("ScrollOpen", GroupsInCode());
        Assert.Contains("StatueDestroy", GroupsInCode());
        Assert.Contains("StrikeZurarozuvu", GroupsInContent());
        Assert.Contains("BodyFall", GroupsInContent());
        Assert.DoesNotContain("Step", GroupsInContent());
    }

    [Fact]
    public void No_group_has_more_than_three_clips_and_a_groups_clips_are_numbered_from_one()
    {
        using var host = new HeadlessHost();
        var names = AudioClip.LoadAll().Select(c => c.Name).ToList();
        foreach (var group in names.GroupBy(SoundManager.GroupName))
        {
            Assert.InRange(group.Count(), 1, 3);
            var numbered = group.Where(n => n.Length > group.Key.Length).Select(n => n[(group.Key.Length + 1)..]).OrderBy(n => n, StringComparer.Ordinal).ToList();
            if (numbered.Count > 0) Assert.Equal(Enumerable.Range(1, numbered.Count).Select(i => i.ToString()).ToList(), numbered);
        }
    }

    public static readonly TheoryData<string, string[], string[], string[], string[]> Cases = new()
    {
        // name, clips ("Name" or "Name:peak:seconds"), asked groups, music, the problems expected (by a word of each)
        { "groups and their numbered clips", new[] { "Rage_1", "Rage_2", "Thunder" }, new[] { "Rage", "Thunder" }, Array.Empty<string>(), Array.Empty<string>() },
        { "a group with '_' needs a suffix", new[] { "Get_a_Star" }, new[] { "Get_a_Star" }, Array.Empty<string>(), new[] { "'Get_a'", "'Get_a_Star' is asked for" } },
        { "a misspelt clip", new[] { "Shootbow_1" }, new[] { "ShootBow" }, Array.Empty<string>(), new[] { "'Shootbow'", "'ShootBow' is asked for" } },
        { "an unknown group", new[] { "Rage_1" }, new[] { "Rage", "DrawBow" }, Array.Empty<string>(), new[] { "'DrawBow' is asked for" } },
        { "a silent clip", new[] { "Rage_1:0.01:0.5" }, new[] { "Rage" }, Array.Empty<string>(), new[] { "silent" } },
        { "a clipping clip", new[] { "Rage_1:1:0.5" }, new[] { "Rage" }, Array.Empty<string>(), new[] { "clips" } },
        { "a long effect", new[] { "Rage_1:0.8:6" }, new[] { "Rage" }, Array.Empty<string>(), new[] { "lasts" } },
        { "long music needs no group", new[] { "Theme:0.8:60" }, Array.Empty<string>(), new[] { "Theme" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_finds_what_a_set_of_clips_lacks(string name, string[] clips, string[] asked, string[] music, string[] expected)
    {
        var measured = clips.Select(c =>
        {
            var parts = c.Split(':');
            return parts.Length == 1 ? new SoundGroupCheck.Clip(c, 0.8f, 0.5f) : new SoundGroupCheck.Clip(parts[0], float.Parse(parts[1]), float.Parse(parts[2]));
        });
        var problems = SoundGroupCheck.Problems(measured, asked, music);
        Assert.True(problems.Count == expected.Length, $"{name}: {string.Join("; ", problems)}");
        foreach (var word in expected) Assert.Contains(problems, p => p.Contains(word));
    }
}
