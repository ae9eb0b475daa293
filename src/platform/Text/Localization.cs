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
/// The current language is kept in the settings store under "language" as the name of a language file
/// (content/Text/&lt;name&gt;.json); a stored name that is not one of the shipped languages (a file directly in
/// that folder) is not honoured, and English is used instead.
/// </summary>
public static class Localization
{
    public const string SettingsKey = "language";
    public const string DefaultLanguage = "English";
    public const string LANGUAGES_FOLDER = "Text";

    private static LanguageTable? table;
    private static string? loadedLanguage;

    /// <summary>Raised after the language changes, so that texts on screen can translate themselves again.</summary>
    public static event Action? Relocalized;

    /// <summary>
    /// The current language: the stored one when the game ships it, else English. Setting a language the game
    /// does not ship changes nothing (logged).
    /// </summary>
    public static string Language
    {
        get
        {
            string stored = Settings.GetString(SettingsKey, DefaultLanguage);
            return stored == DefaultLanguage || IsShipped(stored) ? stored : DefaultLanguage;
        }
        set
        {
            if (value != DefaultLanguage && !IsShipped(value))
            {
                Log.Warning($"There is no language called '{value}'; the language stays {Language}.");
                return;
            }
            if (value == Language && loadedLanguage == value && Settings.GetString(SettingsKey, DefaultLanguage) == value) return;
            Settings.SetString(SettingsKey, value);
            table = null;
            Relocalize();
        }
    }

    /// <summary>The shipped languages: the language files directly in the text folder, in a stable order.</summary>
    public static List<string> Languages()
    {
        var list = new List<string>();
        foreach (var path in Resources.PathsUnder(LANGUAGES_FOLDER))
        {
            string name = path[(LANGUAGES_FOLDER.Length + 1)..];
            if (name.IndexOf('/') < 0) list.Add(name);
        }
        return list;
    }

    /// <summary>Whether a name is one of the shipped languages.</summary>
    public static bool IsShipped(string? name) =>
        !string.IsNullOrEmpty(name) && name.IndexOf('/') < 0 && Resources.IsContentPath(LANGUAGES_FOLDER + "/" + name) && Resources.Has(LANGUAGES_FOLDER + "/" + name);

    /// <summary>The language's own name as its file gives it (its title), or the name itself without one.</summary>
    public static string TitleOf(string language)
    {
        try
        {
            var t = IsShipped(language) ? Resources.LoadAsset<LanguageTable>(LANGUAGES_FOLDER + "/" + language) : null;
            return t != null && t.title.Length > 0 ? t.title : language;
        }
        catch (ContentException e) { Log.Error(e.Message); return language; }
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
        string stored = Settings.GetString(SettingsKey, DefaultLanguage);
        if (stored != language) Log.Warning($"No texts for the language '{stored}'; using {DefaultLanguage}.");
        try
        {
            table = Resources.LoadAsset<LanguageTable>(LANGUAGES_FOLDER + "/" + language);
            if (table == null && language != DefaultLanguage)
            {
                Log.Warning($"No texts for the language '{language}'; using {DefaultLanguage}.");
                table = Resources.LoadAsset<LanguageTable>(LANGUAGES_FOLDER + "/" + DefaultLanguage);
            }
        }
        catch (ContentException e) { Log.Error(e.Message); table = null; }
        table ??= new LanguageTable();
        return table;
    }
}
