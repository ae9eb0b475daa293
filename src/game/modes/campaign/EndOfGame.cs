using System.Globalization;
using System.Numerics;
using Statuefall.Platform;
using static Statuefall.HudBuilder;

namespace Statuefall;

/// <summary>
/// The end of the campaign ("EndOfGame"), opened instead of the win screen once the last story level is won:
/// the difficulty, the campaign time (the seconds of the won levels) and, for campaigns that track it, the
/// total play time with the lost attempts. Its buttons lead to the main menu and to the map, where the
/// finished campaign can be replayed level by level.
/// </summary>
public sealed class EndOfGame : Component
{
    public const string NAME = "EndOfGame";
    public const string TRIGGER_TOTAL_TIME = "DoesHaveTotalPlayTime";

    public Text? timeToFinish;
    public Text? totalTimeToFinish;
    public Text? difficlty;
    public Animator? panelAnimator;

    protected override void OnCreate()
    {
        Time.Scale = 1f;
        if (difficlty != null) difficlty.text = CampaignData.DifficultyToString(CampaignData.difficulty);
        if (timeToFinish != null) timeToFinish.text = FormatTime(CampaignData.time);
        if (CampaignData.isTrackingTotalPlayTime && totalTimeToFinish != null) totalTimeToFinish.text = FormatTime(CampaignData.totalTime);
        SceneObject.FindWithTag(FadeOutIn.TAG)?.GetComponent<FadeOutIn>()?.StartFadeOut();
    }

    // The panel's animator takes the trigger once it is alive, before the first frame is drawn.
    protected override void OnStart()
    {
        if (CampaignData.isTrackingTotalPlayTime) panelAnimator?.SetTrigger(TRIGGER_TOTAL_TIME);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) BackToMainMenu();
    }

    /// <summary>Minutes and seconds, two digits each at least; minutes are not folded into hours (3725 s reads 62:05).</summary>
    public static string FormatTime(float seconds)
    {
        int minutes = (int)MathF.Floor(seconds / 60f);
        int rest = (int)MathF.Floor(seconds % 60f);
        return (minutes <= 9 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture) + ":"
               + (rest <= 9 ? "0" : "") + rest.ToString(CultureInfo.InvariantCulture);
    }

    public void BackToMainMenu() => MenuScreens.LoadNow(CampaignMenu.MAIN_MENU_SCENE);

    public void BackToMap() => MenuScreens.LoadNow(CampaignMenu.MAP_SCENE);
}

/// <summary>
/// The one-time gem reward of finishing the campaign: 1000, 2000 or 3000 gems by difficulty, given 1.5 s after
/// the screen opens, once per difficulty and installation ("FinishedCampaignGemReward" + difficulty), whichever
/// slot finishes it. When that difficulty has paid already, the reward hides itself.
/// </summary>
public sealed class EndOfGameGemsReward : Component
{
    public const string KEY_PREFIX = "FinishedCampaignGemReward";
    public const float DELAY = 1.5f;

    /// <summary>The amount won, shown once it is given.</summary>
    public Text? amountText;
    /// <summary>The gem balance, which counts up to the new balance.</summary>
    public Text? gemsText;

    [RuntimeOnly] public float shownGems = -1f;
    [RuntimeOnly] public int targetGems;

    public static string Key(int difficulty) => KEY_PREFIX + difficulty.ToString(CultureInfo.InvariantCulture);

    public static int Amount(int difficulty) => difficulty switch { 0 => 1000, 1 => 2000, 2 => 3000, _ => 0 };

    protected override void OnCreate()
    {
        ShopData.Load();
        targetGems = ShopData.gems;
        shownGems = targetGems;
        ShowGems();
        if (Settings.GetInt(Key(CampaignData.difficulty), 0) != 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (amountText != null) amountText.text = "";
        Invoke(nameof(DelayedGemReward), DELAY);
    }

    public void DelayedGemReward()
    {
        int difficulty = CampaignData.difficulty;
        int amount = Amount(difficulty);
        ShopData.Load();
        int before = ShopData.gems;
        if (amount > 0)
        {
            ShopData.GiveGems(amount, GameServiceConfig.EventId(GameServiceConfig.EVENT_CAMPAIGN_GEMS), false, "Gems", null);
            ShopData.ShowGemRewardEffect(before, ShopData.gems, null);
        }
        targetGems = ShopData.gems;
        if (amountText != null) amountText.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        Settings.SetInt(Key(difficulty), 1);
        Settings.Save();
    }

    /// <summary>The balance counts up to the new one over about a second, in real time.</summary>
    protected override void OnFrame()
    {
        if (shownGems >= targetGems) return;
        float step = MathF.Max(1f, (targetGems - shownGems) * MathF.Min(1f, Time.UnscaledDelta * 4f));
        shownGems = MathF.Min(targetGems, shownGems + step);
        ShowGems();
    }

    private void ShowGems()
    {
        if (gemsText != null) gemsText.text = ((int)shownGems).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Builds the scene "EndOfGame": the victory picture and the panel with the times, the gem reward and the two buttons.</summary>
public static class EndOfGameScene
{
    public static void Register(Engine engine) => engine.Scenes.Register(EndOfGame.NAME, Build);

    public static void Build()
    {
        MenuScreens.Camera("Main Camera", Vector2.Zero, new Vector2(16f, 9f), Hex("#1C1610"));
        MenuScreens.Picture(null, "Background", "Campaign/Victory", Vector3.Zero);

        var canvas = MenuScreens.Canvas("Canvas");
        var end = canvas.AddComponent<EndOfGame>();

        var panel = FramedPanel(canvas, "Panel", new Vector2(620, 500), Gold, WithAlpha(WoodDark, 0.95f));
        Rt(panel).anchoredPosition = new Vector2(250, -20);
        var animator = panel.AddComponent<Animator>();
        animator.Controller = LoadController("EndOfGamePanel");
        animator.UnscaledTime = true;
        end.panelAnimator = animator;
        var inner = panel.FindChild("Fill")!;

        var trophy = Node(panel, "Trophy");
        At(trophy, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        Img(trophy, Color.White, "HudTrophy");

        MenuScreens.Title(inner, "Title", "end_title", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(560, 60), 46f);
        var difficulty = Node(inner, "Difficulty");
        At(difficulty, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(560, 40));
        end.difficlty = Label(difficulty, "", "", 30f, Light, BoxAlignment.MiddleCenter);

        end.timeToFinish = TimeLine(inner, "Time", "end_campaign_time", -206);
        var total = TimeLine(inner, "TotalTime", "end_total_time", -250);
        end.totalTimeToFinish = total;
        total.SceneObject.Parent!.SetActive(false);

        var reward = Node(inner, "GemReward");
        At(reward, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -318), new Vector2(520, 60));
        Img(reward, WithAlpha(Edge, 0.7f));
        var gems = reward.AddComponent<EndOfGameGemsReward>();
        var label = Node(reward, "Label");
        At(label, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(230, 50));
        Label(label, "end_gem_reward", "", 22f, GoldText, BoxAlignment.MiddleLeft);
        var amount = Node(reward, "Amount");
        At(amount, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(110, 50));
        gems.amountText = Label(amount, "", "", 30f, Hex("#7FE3F5"), BoxAlignment.MiddleCenter);
        var icon = Node(reward, "Gem");
        At(icon, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(40, 40));
        Img(icon, Color.White, "HudGem");
        icon.Tag = "gemsLandingPad";
        var balance = Node(reward, "Balance");
        At(balance, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-58, 0), new Vector2(120, 50));
        balance.Tag = "gemsText";
        gems.gemsText = Label(balance, "", "0", 28f, Color.White, BoxAlignment.MiddleRight);

        var menu = MenuScreens.Button(inner, "MainMenu", "menu_main_menu", Plain, new Vector2(230, 62), new Vector2(0.5f, 0), new Vector2(-126, 26),
            canvas, nameof(EndOfGame.BackToMainMenu), nameof(EndOfGame));
        Rt(menu.SceneObject).pivot = new Vector2(0.5f, 0);
        var map = MenuScreens.Button(inner, "Map", "end_to_map", Go, new Vector2(230, 62), new Vector2(0.5f, 0), new Vector2(126, 26),
            canvas, nameof(EndOfGame.BackToMap), nameof(EndOfGame));
        Rt(map.SceneObject).pivot = new Vector2(0.5f, 0);
    }

    /// <summary>A line "label: time"; returns the time's text.</summary>
    private static Text TimeLine(SceneObject parent, string name, string term, float y)
    {
        var line = Node(parent, name);
        At(line, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(520, 40));
        var label = Node(line, "Label");
        At(label, new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(10, 0), new Vector2(300, 40));
        Label(label, term, "", 24f, WithAlpha(Light, 0.75f), BoxAlignment.MiddleRight);
        var value = Node(line, "Value");
        At(value, new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(200, 40));
        return Label(value, "", "00:00", 30f, Light, BoxAlignment.MiddleLeft);
    }
}
