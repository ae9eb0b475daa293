namespace Statuefall.Platform;

/// <summary>Reads every content file there is, the way the game would, and lists what is wrong with them.</summary>
public static class ContentCheck
{
    /// <summary>Folders whose files are not read by the resource store (fonts, licences, notes).</summary>
    private static readonly string[] Ignored = { "Fonts/" };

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
        return problems;
    }
}
