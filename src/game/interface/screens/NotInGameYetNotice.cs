using System.Numerics;
using Statuefall.Platform;
using static Statuefall.HudBuilder;

namespace Statuefall;

/// <summary>
/// The plain notice for something this build does not have yet — a screen such as the store, or a level
/// without a template: it says so in the player's language and closes with its button; nothing is loaded.
/// Every menu that may lead to such a place holds one (<see cref="AddTo"/>) and leaves through
/// <see cref="LoadSceneOrNotify"/>, the one check shared by all of them. The component sits on an object that
/// stays active; its panel is what shows and hides.
/// </summary>
public sealed class NotInGameYetNotice : Component
{
    public const string STORE_TERM = "notice_store_missing";
    public const string LEVEL_TERM = "notice_level_missing";
    public const string SHOP_SCENE = "Shop";

    public SceneObject? panel;
    public Text? message;

    private static NotInGameYetNotice? current;

    /// <summary>The notice of the scene that is running, if it has one.</summary>
    public static NotInGameYetNotice? Current => current != null && current.Exists ? current : null;

    /// <summary>Whether a notice is on screen (the menus' back key closes it first).</summary>
    public static bool IsShowing => Current is { } n && n.panel != null && n.panel.ActiveSelf;

    protected override void OnCreate()
    {
        current = this;
        Close();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public void Show(string term)
    {
        if (message != null)
        {
            // The label keeps the term, so that showing it (which translates its term again) keeps this message.
            message.term = term;
            message.text = Localization.Translate(term);
        }
        panel?.SetActive(true);
    }

    /// <summary>Shows a message already put together (a translated text with its details filled in).</summary>
    public void ShowText(string text)
    {
        if (message != null)
        {
            message.term = "";
            message.text = text;
        }
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>Shows the notice of the running scene; without one, only the log tells.</summary>
    public static void Notify(string term)
    {
        var notice = Current;
        if (notice != null) notice.Show(term);
        else Log.Warning($"Nothing to show the notice \"{term}\" on.");
    }

    /// <summary>
    /// Leaves for a scene through the loading screen, started on the caller, when this build has it; otherwise
    /// shows the notice with the term and stays. True when the load was started.
    /// </summary>
    public static bool LoadSceneOrNotify(Component caller, string sceneName, string term, bool shouldShowLoadingImage, float minimumLoadingTime = Game.LOADING_TIME)
    {
        if (Engine.Current.Scenes.Exists(sceneName))
        {
            caller.StartRoutine(LoadingScreen.LoadLevel(sceneName, shouldShowLoadingImage, minimumLoadingTime));
            return true;
        }
        Log.Info($"The scene '{sceneName}' is not in this build; showing the notice instead.");
        Notify(term);
        return false;
    }

    /// <summary>Whether a level template of that name (under "Levels/") is in the content.</summary>
    public static bool HasLevel(string levelName) => levelName.Length > 0 && Resources.Has(Game.LEVELS_FOLDER + levelName);

    /// <summary>Adds the notice to a canvas: a dimmed screen with a framed panel, its message and an OK button, hidden.</summary>
    public static NotInGameYetNotice AddTo(SceneObject canvasRoot)
    {
        var holder = Node(canvasRoot, "NotInGameYetNotice");
        Fill(holder, 0);
        var notice = holder.AddComponent<NotInGameYetNotice>();

        var (screen, inner) = MenuScreens.Modal(holder, "Screen", new Vector2(560, 260));
        var sign = Node(inner, "Sign");
        At(sign, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(64, 64));
        Img(sign, Color.White, "NoticeSign").preserveAspect = true;
        var text = Node(inner, "Message");
        At(text, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(500, 70));
        notice.message = Label(text, STORE_TERM, "", 26f, Light, BoxAlignment.MiddleCenter);
        var ok = TextButton(inner, "Ok", "hud_ok", Go, new Vector2(160, 56), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        Rt(ok.SceneObject).anchoredPosition = new Vector2(0, 22);
        ok.onClick.AddBinding(holder, nameof(Close), null, nameof(NotInGameYetNotice));
        notice.panel = screen;
        return notice;
    }
}
