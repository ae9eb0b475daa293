/*
 * Checks the language files on disk against English.json, along with the guide terms and privacy
 * pages that are looked up through them. Files() reads the folder anew at each call, so the tests
 * share no tables and can run in any order. Two tests compare the files with one another. The
 * other two look terms up by the names that GuideUnit and Credits give, so a term renamed there
 * must be renamed in the files too.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Statuefall.Platform;

namespace Statuefall.Tests.Content;

/// <summary>
/// The language files: every one holds exactly the terms of the English file, each with a text, the same
/// placeholders ("{0}") and the same line breaks, and names itself in its own language. Whoever adds an English
/// term adds it to every language.
/// </summary>
public sealed class LanguageFilesTests
{
    private static string Folder => Path.Combine(Resources.ContentRoot, Localization.LANGUAGES_FOLDER);

    /// <summary>
    /// Keys are paths relative to the language folder: a top-level file is "English.json", while
    /// one in a subfolder keeps its separator, by which the first test reports it.
    /// </summary>
    private static Dictionary<string, LanguageTable> Files()
    {
        var files = new Dictionary<string, LanguageTable>();
        foreach (var file in Directory.GetFiles(Folder, "*.json", SearchOption.AllDirectories))
        {
            // IncludeFields lets the serializer fill public fields, which it passes over by
            // default, and Skip accepts comments, which would otherwise throw.
            var table = JsonSerializer.Deserialize<LanguageTable>(File.ReadAllText(file), new JsonSerializerOptions { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip })!;
            files[Path.GetRelativePath(Folder, file)] = table;
        }
        return files;
    }

    private static readonly Regex Placeholder = new(@"\{\d+\}", RegexOptions.Compiled);

    /// <summary>
    /// Builds a comparable key from the sorted placeholders and the number of line breaks. "{1} of
    /// {0}" with one break gives "{0},{1}|1", so a translation may reorder placeholders but not
    /// drop or repeat one.
    /// </summary>
    private static string Shape(string text) =>
        string.Join(",", Placeholder.Matches(text).Select(m => m.Value).OrderBy(v => v, StringComparer.Ordinal)) + "|" + text.Count(c => c == '\n');

    [Fact]
    public void Every_language_file_has_exactly_the_english_terms_each_with_its_placeholders()
    {
        var files = Files();
        var english = files["English.json"];
        Assert.True(files.Count >= 2, "a second language ships with the game");
        // Collected rather than asserted one by one, so a single run lists the problems of the
        // whole set.
        var problems = new List<string>();
        foreach (var (name, table) in files)
        {
            if (name.Contains(Path.DirectorySeparatorChar)) problems.Add($"{name}: a language file lies in a subfolder, where the game does not look");
            foreach (var term in english.terms.Keys.Except(table.terms.Keys)) problems.Add($"{name}: no \"{term}\"");
            foreach (var term in table.terms.Keys.Except(english.terms.Keys)) problems.Add($"{name}: \"{term}\" is not an English term");
            foreach (var (term, text) in table.terms)
            {
                if (string.IsNullOrWhiteSpace(text)) problems.Add($"{name}: \"{term}\" is empty");
                else if (english.terms.TryGetValue(term, out var en) && Shape(en) != Shape(text))
                    problems.Add($"{name}: \"{term}\" has other placeholders or line breaks than in English");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_language_names_itself_in_its_own_language_and_each_name_is_its_own()
    {
        var files = Files();
        foreach (var (name, table) in files) Assert.False(string.IsNullOrWhiteSpace(table.title), name + " has no title");
        Assert.Equal(files.Count, files.Values.Select(t => t.title).Distinct().Count());
        Assert.Equal("English", files["English.json"].title);
        Assert.Equal("Deutsch", files["German.json"].title);
    }

    [Fact]
    public void Every_unit_type_the_guide_may_show_has_its_name_and_role()
    {
        var english = Files()["English.json"];
        foreach (var type in GuideUnit.GuideTypes())
        {
            Assert.True(english.terms.ContainsKey(GuideUnit.NameTermOf(type)), "no name for " + type);
            Assert.True(english.terms.ContainsKey(GuideUnit.RoleTermOf(type)), "no role for " + type);
        }
        // Compares counts, so a new Unit.Type breaks this until GuideTypes yields it or NotInGuide
        // lists it.
        Assert.Equal(Enum.GetValues<Unit.Type>().Length - GuideUnit.NotInGuide.Length, GuideUnit.GuideTypes().Distinct().Count());
    }

    [Fact]
    public void Every_language_ships_its_privacy_page()
    {
        foreach (var (name, table) in Files())
        {
            // The indexer throws if a table lacks the term, which fails the test as well.
            string page = table.terms[Credits.PRIVACY_PAGE_TERM];
            Assert.StartsWith("Pages/", page);
            Assert.True(File.Exists(Path.Combine(Resources.ContentRoot, page)), $"{name}: no page {page}");
            Assert.NotEqual("", Credits.ShippedPageAddress(page));
        }
        Assert.Equal("", Credits.ShippedPageAddress("Pages/../../etc/passwd"));
        Assert.Equal("", Credits.ShippedPageAddress("/etc/passwd"));
    }
}
