using Statuefall.Platform;

namespace Statuefall.Tests.Content;

/// <summary>
/// Every name the code and the content refer to (templates, effects, sound groups, sprites, figures, their
/// animations, skins, slots and attachments, animator controllers and their states, texts) is in the content
/// folder. Names of parts of the game not built yet may be listed in expected-missing.txt beside this file;
/// the list must shrink as they arrive: an entry whose name resolves, or that nothing asks for, fails too.
/// </summary>
public sealed class ContentNameTests
{
    /// <summary>The repository: the folder above the tests that holds content/content.md (and src/).</summary>
    public static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "content.md")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                return dir.FullName;
        throw new DirectoryNotFoundException("The repository (with content/content.md and src/) was not found above the tests.");
    }

    private static string ExpectedMissingFile => Path.Combine(Repository(), "tests", "game", "content", "expected-missing.txt");

    /// <summary>The entries of the list: "Kind Name" (a trailing "*" stands for any ending), comments after "#".</summary>
    public static List<string> ExpectedMissing(string file) =>
        File.ReadAllLines(file)
            .Select(l => (l.Contains('#') ? l[..l.IndexOf('#')] : l).Trim())
            .Where(l => l.Length > 0)
            .ToList();

    private static bool Matches(string entry, string key) =>
        entry.EndsWith('*') ? key.StartsWith(entry[..^1], StringComparison.Ordinal) : key == entry;

    /// <summary>The references of the code and the content that do not resolve, in a fresh engine.</summary>
    public static List<ContentReference> Unresolved(IEnumerable<(string File, string Text)> sources)
    {
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        Resources.ClearCache();
        var references = ContentReferences.FromCode(sources).Concat(ContentReferences.FromContent()).ToList();
        var resolver = new ContentReferences.Resolver();
        return references.Where(r => !resolver.Resolves(r))
            .GroupBy(r => r.Key).Select(g => g.First())
            .OrderBy(r => r.Key, StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void Every_name_the_code_and_the_content_refer_to_resolves()
    {
        var expected = ExpectedMissing(ExpectedMissingFile);
        var unresolved = Unresolved(ContentReferences.Sources(Repository()));
        var unexpected = unresolved.Where(r => !expected.Any(e => Matches(e, r.Key))).ToList();
        Assert.True(unexpected.Count == 0, "Names that do not resolve in content/:\n" + string.Join("\n", unexpected));
    }

    [Fact]
    public void The_expected_missing_list_names_only_what_is_still_missing()
    {
        var unresolved = Unresolved(ContentReferences.Sources(Repository())).Select(r => r.Key).ToList();
        var stale = ExpectedMissing(ExpectedMissingFile).Where(e => !unresolved.Any(k => Matches(e, k))).ToList();
        Assert.True(stale.Count == 0, "Entries of expected-missing.txt that resolve now or that nothing asks for (take them out):\n" + string.Join("\n", stale));
    }

    // The check finds what the code asks for: texts, constants, names joined with "+", constants named for what
    // they name; it passes over declarations, variables and comments.
    [Fact]
    public void The_code_scan_reads_texts_constants_and_joined_names_and_passes_over_the_rest()
    {
        const string code = """
            class A
            {
                public const string SOUND_HORN = "Horn";
                const string FOLDER_OF_LEVELS = "Levels/";
                public const string BANG_EFFECT = "Bang";
                public static void PlayRandomSound(string sound, Vector3 at) { }
                void F(string chosen)
                {
                    SoundManager.PlayRandomSound("Drum", at, 1f);
                    SoundManager.PlayRandomSound(SOUND_HORN, at);
                    PlayRandomSound(chosen, at);
                    var t = Resources.Load(A.FOLDER_OF_LEVELS + "Level9");
                    var u = Resources.LoadAsset<FigureData>("Figures/" + chosen);
                    Img(obj, new Color(0f, 0.5f, 1f), "HudFlag");
                    // PlayRandomSound("Commented", at);
                }
            }
            """;
        var keys = ContentReferences.FromCode(new[] { ("A.cs", code) }).Select(r => r.Key).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.Equal(new[] { "Effect Bang", "SoundGroup Drum", "SoundGroup Horn", "Sprite HudFlag", "Template Levels/Level9" }, keys);
    }

    [Fact]
    public void The_scan_of_the_game_s_code_finds_the_names_it_asks_for()
    {
        var keys = ContentReferences.FromCode(ContentReferences.Sources(Repository())).Select(r => r.Key).ToHashSet();
        foreach (var key in new[]
                 {
                     "SoundGroup StatueDestroy", "SoundGroup UnitCreate", "Effect GoldIncomeSash", "Effect StatueDeath",
                     "Template Levels/Level1", "Template HealthBarCanvas", "Folder Units", "Sprite HudPause", "Animator HudButton",
                     "Text hud_paused", "Slot *:weapon", "Attachment *:Starwdropshadow",
                 })
            Assert.Contains(key, keys);
    }

    // Remove a sound recipe, an effect or an animation's sound from a copy of the content folder, and the check
    // names exactly what went missing.
    [Theory]
    [InlineData("Sounds/StatueDestroy_1.json", "SoundGroup StatueDestroy")]
    [InlineData("Effects/GoldIncomeSash.json", "Effect GoldIncomeSash")]
    [InlineData("Sprites/HudPause.json", "Sprite HudPause")]
    [InlineData("Sounds/Jump_1.json", "SoundGroup Jump")]
    public void The_check_names_each_name_whose_content_is_removed(string removed, string reported)
    {
        string original = Resources.ContentRoot;
        string copy = Path.Combine(Path.GetTempPath(), "statuefall-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            FolderCopy.Copy(original, copy);
            File.Delete(Path.Combine(copy, removed.Replace('/', Path.DirectorySeparatorChar)));
            Resources.ContentRoot = copy;
            var before = ExpectedMissing(ExpectedMissingFile);
            var unresolved = Unresolved(ContentReferences.Sources(Repository()))
                .Where(r => !before.Any(e => Matches(e, r.Key))).Select(r => r.Key).ToList();
            Assert.Equal(new[] { reported }, unresolved);
        }
        finally
        {
            Resources.ContentRoot = original;
            Resources.ClearCache();
            try { Directory.Delete(copy, recursive: true); }
            catch (IOException) { }
        }
    }

    // The effects the battle's pools are asked for by name, the ones of units still to come included.
    [Fact]
    public void The_effects_folder_holds_every_effect_the_battle_pools()
    {
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        var names = Resources.LoadAll(AssetCache.EFFECTS_FOLDER).Select(t => t.Name).ToHashSet();
        var wanted = new[]
        {
            "Arrow", "ArrowFlame", "ArrowImpact", "BlockTick", "Blood", "ConversionChannel", "DirtRise", "ExplosionGroundScorch",
            "Gold Drop Off", "GoldIncome", "GoldIncomeSash", "GroundCrack", "GroundSlam", "Guts", "HealthTick", "LazerBeam",
            "Lightning", "RevivuriStun", "VavudDeath", "VavudHeal", "Mine Spark", "SnowFlake", "Spear", "SpawnMinion",
            "StatueDeath", "UnitSelect", "UnitSelectLarge", "VolleyArrow",
        };
        var missing = wanted.Where(w => !names.Contains(w)).ToList();
        Assert.True(missing.Count == 0, "Effects missing from content/Effects: " + string.Join(", ", missing));
    }
}
