using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The language menu of the main menu: one card per language the game is translated into, each showing the
/// language's own name; tapping a card switches every text on screen to that language at once, marks the card
/// and keeps the choice. The cards are made from the first card laid out under <see cref="cards"/> when the
/// menu is created (the main menu switches it on for that), after which the menu hides itself. While it is
/// shown the back key hides it.
/// </summary>
public sealed class LanguageSelectMenu : Component
{
    /// <summary>One language of the menu: the name the texts know it by, and the label of its card.</summary>
    [Serializable]
    public sealed class LanguageData
    {
        public string languageIdentifier = "";
        public string language = "";

        public LanguageData() { }

        public LanguageData(string identifier, string label)
        {
            languageIdentifier = identifier;
            language = label;
        }
    }

    /// <summary>The languages, in the order of their cards.</summary>
    public List<LanguageData> flags = new();
    /// <summary>The object the cards lie under (in child order); the menu's own object when none.</summary>
    public SceneObject? cards;
    /// <summary>What shows and hides; the menu's own object when none.</summary>
    public SceneObject? panel;

    private bool built;

    /// <summary>The languages the game ships, English first, each card labelled with the language's own name.</summary>
    public static List<LanguageData> ShippedLanguages()
    {
        var list = new List<LanguageData>();
        var names = Localization.Languages();
        names.Sort((a, b) => a == Localization.DefaultLanguage ? -1 : b == Localization.DefaultLanguage ? 1 : string.CompareOrdinal(a, b));
        foreach (var name in names) list.Add(new LanguageData(name, Localization.TitleOf(name)));
        return list;
    }

    public bool IsShown => (panel ?? SceneObject).ActiveInHierarchy;

    protected override void OnCreate()
    {
        Load();
        Hide();
    }

    // After the play panel, which leaves the back key to this menu while it is shown.
    public override int ExecutionOrder => 10;

    protected override void OnFrame()
    {
        if (IsShown && Input.GetKeyDown(Key.Escape)) Hide();
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        panel?.SetActive(true);
        SetCorrectSelected();
    }

    public void Hide()
    {
        if (panel != null) panel.SetActive(false);
        else SceneObject.SetActive(false);
    }

    /// <summary>The cards under the menu, hidden ones included, in child order.</summary>
    public List<LanguageCard> Cards()
    {
        var list = new List<LanguageCard>();
        var holder = cards ?? SceneObject;
        foreach (var child in holder.Children)
            if (child.GetComponent<LanguageCard>() is { } card) list.Add(card);
        return list;
    }

    /// <summary>Makes as many cards as there are languages from the first one, fills them in and hides the rest.</summary>
    public void Load()
    {
        if (built) return;
        var list = Cards();
        if (list.Count == 0)
        {
            Log.Error($"The language menu '{SceneObject.Name}' has no card to make its {flags.Count} language cards from.");
            return;
        }
        built = true;
        var holder = cards ?? SceneObject;
        while (list.Count < flags.Count)
            list.Add(Instantiate(list[0].SceneObject, holder).GetComponent<LanguageCard>()!);

        string current = Localization.Language;
        for (int k = 0; k < flags.Count; k++)
        {
            var entry = flags[k];
            var card = list[k];
            card.SceneObject.SetActive(true);
            if (card.label != null) card.label.text = entry.language;
            card.selectedImage?.SetActive(entry.languageIdentifier == current);
            card.languageIdentifier = entry.languageIdentifier;
            string identifier = entry.languageIdentifier;
            card.button?.onClick.AddListener(() => SelectLanguage(identifier));
        }
        for (int k = flags.Count; k < list.Count; k++) list[k].SceneObject.SetActive(false);
        SetCorrectSelected();
    }

    /// <summary>Marks the card of the current language, and only that one.</summary>
    public void SetCorrectSelected()
    {
        string current = Localization.Language;
        foreach (var card in Cards()) card.selectedImage?.SetActive(card.languageIdentifier == current);
    }

    /// <summary>A card was tapped: the language changes, every text translates itself again, and the choice is kept.</summary>
    public void SelectLanguage(string identifier)
    {
        Localization.Language = identifier;
        Localization.Relocalize();
        SetCorrectSelected();
        Settings.Save();
        Log.Info("Language: " + Localization.Language);
    }
}

/// <summary>One card of the language menu: its label, the mark of the current language, the language it stands for.</summary>
public sealed class LanguageCard : Component
{
    public SceneObject? selectedImage;
    public Text? label;
    public Button? button;
    public string languageIdentifier = "";
}

/// <summary>The main menu's language button; it opens the menu through its click and has no behaviour of its own.</summary>
public sealed class LanguageButton : Component
{
    public LanguageSelectMenu? languageSelectMenu;
}

/// <summary>
/// Swaps an object between its English version and its version for other languages: each frame, the one
/// that fits the current language is shown (once the other one is found shown).
/// </summary>
public sealed class ShowOrHideEnglish : Component
{
    public SceneObject? english;
    public SceneObject? alternate;

    protected override void OnFrame()
    {
        bool isEnglish = Localization.Language.Contains(Localization.DefaultLanguage, StringComparison.Ordinal);
        if (isEnglish && alternate != null && alternate.ActiveInHierarchy)
        {
            english?.SetActive(true);
            alternate.SetActive(false);
        }
        else if (!isEnglish && english != null && english.ActiveInHierarchy)
        {
            alternate?.SetActive(true);
            english.SetActive(false);
        }
    }
}
