using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A small notice across the top of the screen when saved progress is in trouble: once when progress is not
/// being kept (a save failed — a full disk, a read-only or foreign folder — or another copy of the game holds
/// the data folder), with the reason, and once when damaged saved progress was kept aside. It shows for a few
/// real seconds (the game may be paused) above every other screen, takes no clicks, and lives across scenes:
/// it is made once per run, with the first scene. Showing the damage notice tells the store that the player
/// knows, so it may replace its last good copy again.
/// </summary>
public sealed class ProgressNotice : Component
{
    public const string TERM_NOT_KEPT = "progress_not_kept";
    public const string TERM_KEPT_ASIDE = "progress_kept_aside";
    public const float SHOW_SECONDS = 8f;
    public const int CANVAS_ORDER = 1000;

    public SceneObject? panel;
    public Text? message;
    [RuntimeOnly] public bool notKeptShown;
    [RuntimeOnly] public bool keptAsideShown;
    [RuntimeOnly] public float hideAt;

    /// <summary>The notice of the running engine, once its first scene has loaded.</summary>
    public static ProgressNotice? instance;

    /// <summary>Makes the notice with the engine's first scene.</summary>
    public static void Install(Engine engine)
    {
        instance = null;
        engine.Scenes.SceneLoaded += _ =>
        {
            if (instance != null && instance.Exists) return;
            instance = engine.Scenes.FindFirst<ProgressNotice>(true) ?? Build();
        };
    }

    /// <summary>What the notice says now; "" while it is hidden.</summary>
    public string Shown => Visible ? message!.text : "";

    private bool Visible => panel != null && message != null && panel.ActiveSelf;

    protected override void OnFrame()
    {
        if (Visible && Time.RealTime >= hideAt) panel!.SetActive(false);
        if (Visible) return;
        var health = Settings.Health;
        if (!notKeptShown && !health.ProgressKept)
        {
            notKeptShown = true;
            Show(Localization.Translate(TERM_NOT_KEPT).Replace("{0}", health.SaveProblem ?? ""));
        }
        else if (!keptAsideShown && health.KeptAside.Count > 0)
        {
            keptAsideShown = true;
            Show(Localization.Translate(TERM_KEPT_ASIDE));
            health.Acknowledge();
        }
    }

    private void Show(string text)
    {
        if (panel == null || message == null) return;
        Log.Warning("Shown to the player: " + text);
        message.text = text;
        panel.SetActive(true);
        hideAt = Time.RealTime + SHOW_SECONDS;
    }

    private static ProgressNotice Build()
    {
        var root = HudBuilder.CanvasTemplate("ProgressNotice", CanvasRenderMode.Overlay, CANVAS_ORDER, HudBuilder.ReferenceResolution, 0.5f);

        var band = new SceneObject("Message", root);
        var rt = RectTransform.Of(band);
        rt.anchorMin = new Vector2(0.5f, 1f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, -8f);
        rt.sizeDelta = new Vector2(900f, 64f);
        var backing = band.AddComponent<Image>();
        backing.color = new Color(0.1f, 0.07f, 0.05f, 0.88f);
        backing.raycastTarget = false;

        var textObject = new SceneObject("Text", band);
        var textRt = RectTransform.Of(textObject);
        textRt.anchorMin = Vector2.Zero;
        textRt.anchorMax = Vector2.One;
        textRt.sizeDelta = new Vector2(-24f, -8f);
        var text = textObject.AddComponent<Text>();
        text.fontSize = 18f;
        text.color = new Color(0.96f, 0.92f, 0.85f);
        text.alignment = BoxAlignment.MiddleCenter;
        text.raycastTarget = false;

        var template = root.AddComponent<ProgressNotice>();
        template.panel = band;
        template.message = text;
        band.SetActive(false);

        var notice = SceneObject.Instantiate(root).GetComponent<ProgressNotice>()!;
        SceneObject.KeepAcrossScenes(notice.SceneObject);
        return notice;
    }
}
