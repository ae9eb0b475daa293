namespace Statuefall.Platform;

/// <summary>Reads every content file there is, the way the game would, and lists what is wrong with them.</summary>
public static class ContentCheck
{
    /// <summary>Folders whose files are not read by the resource store (fonts, licences, notes).</summary>
    private static readonly string[] Ignored = { "Fonts/" };

    private static readonly SortedDictionary<string, Func<IEnumerable<string>>> rules = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds a check of the game's own on the loaded content (a value no file format can refuse by itself);
    /// <see cref="CheckAll"/> runs it after reading the files. A rule of the same name replaces the earlier one.
    /// </summary>
    public static void AddRule(string name, Func<IEnumerable<string>> rule) => rules[name] = rule;

    public static List<string> CheckAll()
    {
        var problems = new List<string>();
        var root = Resources.ContentRoot;
        Resources.ClearCache();
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var path = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/')[..^5];
            if (Ignored.Any(f => path.StartsWith(f, StringComparison.Ordinal))) continue;
            try
            {
                var kind = Resources.KindOf(path);
                if (path.StartsWith("Scenes/", StringComparison.Ordinal)) Resources.ReadSceneTemplates(path["Scenes/".Length..]);
                else if (kind != null) _ = Resources.LoadAsset(kind, path) ?? throw new ContentException(path + ".json", "", "could not be read");
                else _ = Resources.Load(path) ?? throw new ContentException(path + ".json", "", "could not be read");
            }
            catch (ContentException e) { problems.Add(e.Message); }
            catch (Exception e) { problems.Add($"{path}.json: {e.GetType().Name}: {e.Message}"); }
        }
        foreach (var (name, rule) in rules)
        {
            try { problems.AddRange(rule()); }
            catch (Exception e) { problems.Add($"the check \"{name}\" failed: {e.GetType().Name}: {e.Message}"); }
        }
        return problems;
    }
}
