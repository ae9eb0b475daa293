/*
 * Assembles the campaign menu's object tree in code and hands the build routine to the engine's
 * scene registry. Build puts one CampaignMenu on the canvas, and the two panel builders return
 * their panels and fill that component's animator and button fields on the way. Each card carries
 * its own SaveSlot, which BuildCard wires to the texts, pictures and buttons that SaveSlot.Refresh
 * later fills, shows or hides. Clicks are bound by target object, method name and component name,
 * so a handler must stay on the object it is bound to.
 */
using System.Numerics;
using Statuefall.Platform;
using static Statuefall.HudBuilder;

namespace Statuefall;

/// <summary>
/// Builds the scene "CampaignMenu" in code: the valley picture behind, the menu music, and one overlay
/// canvas with the back-to-main-menu button, the save-slot panel (three cards, one per campaign slot, each
/// with the twelve level pictures, its texts, a delete button and its confirmation), the difficulty panel
/// (normal, hard, insane and back) and the shared notice on top.
/// </summary>
public static class CampaignMenuScene
{
    public const string NAME = "CampaignMenu";
    /// <summary>
    /// CampaignMenu.FirstEmptySlot searches slots 0 to 2 with its own literal 3, so the two numbers
    /// have to change together.
    /// </summary>
    public const int SLOT_COUNT = 3;
    public static readonly Vector2 CardSize = new(340f, 400f);
    public const float CARD_GAP = 30f;
    public static readonly Vector2 PictureSize = new(300f, 170f);

    public static void Register(Engine engine) => engine.Scenes.Register(NAME, Build);

    /// <summary>The picture of a story level, drawn for the save-slot cards.</summary>
    public static string LevelPicture(int level) => "Campaign/Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Build()
    {
        MenuScreens.Camera("Main Camera", Vector2.Zero, new Vector2(16f, 9f), Hex("#1C1610"));
        MenuScreens.Picture(null, "Background", "Campaign/MenuBackground", Vector3.Zero);

        // Starting a new campaign destroys the current music object before the intro loads;
        // continuing a slot does not touch it.
        MenuScreens.MenuMusic();

        var canvas = MenuScreens.Canvas("Canvas");
        var menu = canvas.AddComponent<CampaignMenu>();

        menu.backToMainMenuButton = MenuScreens.Button(canvas, "MainMenuButton", "menu_main_menu", Plain, new Vector2(220, 54),
            new Vector2(0, 1), new Vector2(MARGIN, -MARGIN), canvas, nameof(CampaignMenu.BackToMainMenuButton), nameof(CampaignMenu));
        // The pivot matches the top-left anchor, so the margin is measured to the button's own
        // corner and not to some other point of it.
        Rt(menu.backToMainMenuButton.SceneObject).pivot = new Vector2(0, 1);

        menu.pickSaveSlotsScreen = BuildSlotPanel(canvas, menu);
        menu.startNewGameScreen = BuildDifficultyPanel(canvas, menu);
        NotInGameYetNotice.AddTo(canvas);
    }

    private static SceneObject Panel(SceneObject canvas, string name, string controller, out Animator animator) =>
        MenuScreens.SlidingPanel(canvas, name, controller, out animator);

    // ---- save slots ----

    private static SceneObject BuildSlotPanel(SceneObject canvas, CampaignMenu menu)
    {
        var panel = Panel(canvas, "SaveSlots", "MenuSlotsPanel", out var animator);
        // CampaignMenu swaps the panels by sending "Enter" to one animator and "Exit" to the
        // other, so both controllers must react to both triggers.
        menu.saveSlotAnimator = animator;
        MenuScreens.Title(panel, "Title", "menu_choose_campaign", new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(900, 64), 48f);

        var cards = Node(panel, "Cards");
        // Three cards of 340 and two gaps of 30 make 1080, so the row is exactly filled.
        float width = SLOT_COUNT * CardSize.X + (SLOT_COUNT - 1) * CARD_GAP;
        At(cards, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -36), new Vector2(width, CardSize.Y));
        var row = cards.AddComponent<HorizontalLayoutGroup>();
        row.spacing = CARD_GAP;
        // SaveSlot takes its slot from its sibling index. The cards must therefore be added in
        // slot order and be the first children of this node; anything put before them would shift
        // each card to another slot's record.
        for (int i = 0; i < SLOT_COUNT; i++) BuildCard(cards, i);
        return panel;
    }

    private static void BuildCard(SceneObject cards, int index)
    {
        var card = Node(cards, "Slot" + (index + 1));
        Rt(card).sizeDelta = CardSize;
        var faceImage = MenuScreens.Framed(card, Gold, WoodDark);
        var face = faceImage.SceneObject;
        // Sits on the card itself, because the sibling index it reads must be the card's place in
        // the row; on the framed face it would read the face's place inside the card.
        var slot = card.AddComponent<SaveSlot>();
        var button = card.AddComponent<Button>();
        button.targetGraphic = faceImage;
        button.onClick.AddBinding(card, nameof(SaveSlot.OnButtonPress), null, nameof(SaveSlot));
        PressAnimation(card, button);

        var number = Node(face, "Number");
        At(number, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(300, 30));
        // Slots count from 0 in the save data but from 1 on screen, so index 0 is shown as 1.
        Label(number, "", Localization.Translate("menu_slot") + " " + (index + 1), 20f, WithAlpha(Light, 0.7f), BoxAlignment.MiddleCenter);

        // The picture frame: an empty plate behind, the frontier level's picture over it.
        var plate = Node(face, "Picture");
        // The plate is 8 units larger than the picture each way, 308 by 178, which leaves a gold
        // rim of 4 on every side.
        At(plate, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -44), PictureSize + new Vector2(8, 8));
        Img(plate, Gold);
        // Stays active all the time and is seen whenever SaveSlot.ShowPicture turns on no level
        // picture, as for an empty slot.
        var empty = Node(plate, "Empty");
        Fill(empty, 4);
        Img(empty, Color.White, "Campaign/EmptySlot");
        var previews = Node(plate, "LevelPreviews");
        Fill(previews, 4);
        // SaveSlot.ShowPicture picks a child by position, level 5 being child 4, so the pictures
        // must be added in ascending order with nothing else in this node.
        for (int level = 1; level <= CampaignData.CAMPAIGN_FINISHED_LEVEL; level++)
        {
            var picture = Node(previews, "Level" + level);
            Fill(picture, 0);
            Img(picture, Color.White, LevelPicture(level));
            picture.SetActive(false);
        }
        slot.levelPreviews = previews;

        var title = Node(face, "Title");
        At(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -236), new Vector2(310, 84));
        slot.titleText = Label(title, "", "", 28f, Light, BoxAlignment.MiddleCenter);
        var finished = Node(face, "Finished");
        // Shares the title's rectangle: Refresh shows one of the two texts and hides the other, so
        // they don't overlap.
        At(finished, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -236), new Vector2(310, 84));
        slot.campaignedFinishedText = Label(finished, "", "", 28f, GoldText, BoxAlignment.MiddleCenter);
        finished.SetActive(false);
        var progress = Node(face, "Progress");
        At(progress, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -326), new Vector2(310, 34));
        slot.currentProgressText = Label(progress, "", "", 22f, WithAlpha(Light, 0.85f), BoxAlignment.MiddleCenter);

        // The centre lies 12 units inside the card's top-right corner and half the button is 23,
        // so it sticks out 11 units past both edges.
        var deleteButton = MenuScreens.IconButton(card, "Delete", "HudCancel", new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-12, -12), new Vector2(46, 46));
        deleteButton.onClick.AddBinding(card, nameof(SaveSlot.DeleteSaveSlot), null, nameof(SaveSlot));
        slot.deleteButton = deleteButton;

        // Added last so that it covers the card's face. DeleteSaveSlot shows it and hides the
        // delete button, and CancelDeletion reverses both.
        var confirm = Node(card, "ConfirmDeletion");
        Fill(confirm, 7);
        Img(confirm, WithAlpha(Hex("#2E1A16"), 0.97f)).raycastTarget = true;
        var question = Node(confirm, "Question");
        At(question, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(300, 110));
        Label(question, "menu_delete_question", "", 26f, Light, BoxAlignment.MiddleCenter);
        var yes = TextButton(confirm, "Yes", "hud_yes", Stop, new Vector2(130, 56), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        // Centres at -72 and 72 with buttons 130 wide leave a gap of 14 between Yes and No.
        Rt(yes.SceneObject).anchoredPosition = new Vector2(-72, -60);
        // ConfirmDeletion deletes the record and then refreshes the card, which also hides this
        // confirmation.
        yes.onClick.AddBinding(card, nameof(SaveSlot.ConfirmDeletion), null, nameof(SaveSlot));
        var no = TextButton(confirm, "No", "hud_no", Go, new Vector2(130, 56), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        Rt(no.SceneObject).anchoredPosition = new Vector2(72, -60);
        no.onClick.AddBinding(card, nameof(SaveSlot.CancelDeletion), null, nameof(SaveSlot));
        slot.confirmDeletion = confirm;
        confirm.SetActive(false);
    }

    // ---- difficulty ----

    private static readonly (string name, string sprite, Color colour, string description)[] Difficulties =
    {
        ("Normal", "Campaign/BadgeNormal", Go, "menu_normal_description"),
        ("Hard", "Campaign/BadgeHard", Hex("#B7792A"), "menu_hard_description"),
        ("Insane", "Campaign/BadgeInsane", Stop, "menu_insane_description"),
    };

    public static readonly Vector2 DifficultySize = new(320f, 330f);

    private static SceneObject BuildDifficultyPanel(SceneObject canvas, CampaignMenu menu)
    {
        var panel = Panel(canvas, "Difficulty", "MenuDifficultyPanel", out var animator);
        menu.difficultySelectAnimator = animator;
        MenuScreens.Title(panel, "Title", "menu_choose_difficulty", new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(900, 64), 48f);

        var choices = Node(panel, "Choices");
        // Gives 1020 for three choices. The 3 and the 2 are literals while the loop below follows
        // the table's length, so another difficulty needs them raised too.
        float width = 3 * DifficultySize.X + 2 * CARD_GAP;
        At(choices, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(width, DifficultySize.Y));
        var row = choices.AddComponent<HorizontalLayoutGroup>();
        row.spacing = CARD_GAP;
        for (int d = 0; d < Difficulties.Length; d++)
        {
            // The name serves both as the object's name and as the label's text term.
            var (name, sprite, colour, description) = Difficulties[d];
            var choice = Node(choices, name);
            Rt(choice).sizeDelta = DifficultySize;
            var faceImage = MenuScreens.Framed(choice, colour, WoodDark);
            var face = faceImage.SceneObject;
            var badge = Node(face, "Badge");
            At(badge, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(120, 120));
            Img(badge, Color.White, sprite).preserveAspect = true;
            var title = Node(face, "Name");
            At(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -156), new Vector2(290, 50));
            Label(title, name, "", 38f, GoldText, BoxAlignment.MiddleCenter);
            var text = Node(face, "Description");
            At(text, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -214), new Vector2(270, 130));
            Label(text, description, "", 20f, WithAlpha(Light, 0.85f), BoxAlignment.UpperCenter);
            var button = choice.AddComponent<Button>();
            button.targetGraphic = faceImage;
            // The position in the table is the difficulty itself, passed as text: the third entry,
            // Insane, sends "2". Reordering the table would start campaigns at the wrong
            // difficulty.
            button.onClick.AddBinding(canvas, nameof(CampaignMenu.StartNewCampaignWithDifficulty), d.ToString(System.Globalization.CultureInfo.InvariantCulture), nameof(CampaignMenu));
            PressAnimation(choice, button);
        }

        // BackButton leaves the chosen slot set; pressing another empty card overwrites it.
        menu.backButton = MenuScreens.Button(panel, "Back", "menu_back", Plain, new Vector2(200, 56), new Vector2(0.5f, 0), new Vector2(0, 40),
            canvas, nameof(CampaignMenu.BackButton), nameof(CampaignMenu));
        return panel;
    }
}
