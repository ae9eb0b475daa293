using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The scene "Achievements" (content/Scenes/Achievements): a title, a back button and a scrolling list with a
/// card for each of the 44 achievements in value order, showing its picture, its translated title and
/// description and, only when it is unlocked, a check mark. The back button and Escape lead to the main
/// menu through the loading overlay.
/// </summary>
public sealed class AchievementsMenu : Component
{
    public const string SCENE = "Achievements";
    public const string MAIN_MENU_SCENE = "MainMenu";
    public const string TITLE_SUFFIX = "_TITLE";
    public const string DESCRIPTION_SUFFIX = "_DESCRIPTION";

    /// <summary>The card that every card is copied from; it stands in the list and is hidden once the cards are made.</summary>
    public AchievementCard? cardTemplate;

    /// <summary>The cards made, in value order.</summary>
    [RuntimeOnly] public List<AchievementCard> cards = new();

    /// <summary>Registers the scene (built from its data file).</summary>
    public static void Register(Engine engine) => engine.Scenes.Register(SCENE, BuildFromData);

    private static void BuildFromData()
    {
        foreach (var template in Resources.ReadSceneTemplates(SCENE)) Instantiate(template);
    }

    protected override void OnStart()
    {
        AchievementsData.Load();
        if (cardTemplate == null)
        {
            Log.Error("The achievements list has no card to copy; it stays empty.");
            return;
        }
        var template = cardTemplate.SceneObject;
        var list = template.Parent;
        foreach (var type in Enum.GetValues<AchievementsData.AchievementType>())
        {
            string name = AchievementsData.NameOf(type);
            var copy = Instantiate(template, list);
            copy.Name = name;
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            var card = copy.GetComponent<AchievementCard>()!;
            Fill(card, name);
            cards.Add(card);
        }
        template.SetActive(false);
    }

    /// <summary>
    /// Writes one card: the check mark exactly when unlocked, the English title and description replaced by
    /// their translations (kept when a language lacks the term), and the picture when the store has one.
    /// </summary>
    private static void Fill(AchievementCard card, string name)
    {
        InterfaceText.SetActive(card.check, AchievementsData.IsUnlocked(name));
        if (AchievementsData.achievements.TryGetValue(name, out var row))
        {
            InterfaceText.Set(card.title, row.name);
            InterfaceText.Set(card.description, row.description);
        }
        Translate(card.title, name + TITLE_SUFFIX);
        Translate(card.description, name + DESCRIPTION_SUFFIX);
        string picture = AchievementPopup.PICTURE_FOLDER + name;
        if (card.image != null && Sprites.Has(picture)) card.image.sprite = Sprites.Get(picture);
    }

    private static void Translate(Text? text, string term)
    {
        if (text == null) return;
        string translated = Localization.Translate(term);
        if (translated.Length > 0) text.text = translated;
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) MainMenuButton();
    }

    /// <summary>Back to the main menu behind the loading overlay.</summary>
    public void MainMenuButton() => StartRoutine(LoadingScreen.LoadLevel(MAIN_MENU_SCENE, false, 0.25f));
}

/// <summary>One card of the achievements list; the list writes it.</summary>
public sealed class AchievementCard : Component
{
    public Text? title;
    public Text? description;
    /// <summary>The achievement's picture.</summary>
    public Image? image;
    /// <summary>Shown only when the achievement is unlocked.</summary>
    public Image? check;
}
