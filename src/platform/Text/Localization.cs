namespace Statuefall.Platform;

/// <summary>One language's texts: content/Text/&lt;language&gt;.json.</summary>
[Serializable]
public sealed class LanguageTable
{
    /// <summary>The language's own name, as the language menu shows it.</summary>
    public string title = "";
    public Dictionary<string, string> terms = new();
}

/// <summary>
/// Translations by term. A missing term translates to the empty text (callers fall back as they see fit).
/// The current language is kept in the settings store under "language".
/// </summary>
public static class Localization
{
    public const string SettingsKey = "language";
    public const string DefaultLanguage = "English";

    private static LanguageTable? table;
    private static string? loadedLanguage;

    /// <summary>Raised after the language changes, so that texts on screen can translate themselves again.</summary>
    public static event Action? Relocalized;

    public static string Language
    {
        get => Settings.GetString(SettingsKey, DefaultLanguage);
        set
        {
            if (value == Language && loadedLanguage == value) return;
            Settings.SetString(SettingsKey, value);
            table = null;
            Relocalize();
        }
    }

    /// <summary>The languages with a text file, in a stable order.</summary>
    public static List<string> Languages()
    {
        var list = new List<string>();
        foreach (var path in Resources.PathsUnder("Text")) list.Add(path[(path.LastIndexOf('/') + 1)..]);
        return list;
    }

    public static bool HasTerm(string term) => Table().terms.ContainsKey(term);

    /// <summary>The text of a term in the current language, or "" when it has none.</summary>
    public static string Translate(string term) =>
        term != null && Table().terms.TryGetValue(term, out var text) ? text : "";

    /// <summary>Tells every text on screen to translate itself again.</summary>
    public static void Relocalize()
    {
        try { Relocalized?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Relocalising texts"); }
    }

    /// <summary>Forgets the loaded table (for tests and after content changes).</summary>
    public static void Reset() { table = null; loadedLanguage = null; }

    private static LanguageTable Table()
    {
        string language = Language;
        if (table != null && loadedLanguage == language) return table;
        loadedLanguage = language;
        try
        {
            table = Resources.LoadAsset<LanguageTable>("Text/" + language);
            if (table == null && language != DefaultLanguage)
            {
                Log.Warning($"No texts for the language '{language}'; using {DefaultLanguage}.");
                table = Resources.LoadAsset<LanguageTable>("Text/" + DefaultLanguage);
            }
        }
        catch (ContentException e) { Log.Error(e.Message); table = null; }
        table ??= new LanguageTable();
        return table;
    }
}
