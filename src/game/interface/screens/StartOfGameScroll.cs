using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The start-of-level scroll: the level's title, description and objective, shown while time stands still
/// before the match; closing it restarts time and starts the match.
/// </summary>
public sealed class StartOfGameScroll : Component
{
    public Text? titleText;
    public Text? descriptionText;
    public Text? toWinText;
    public SceneObject? endlessSurvivorsPanel;
    /// <summary>World labels of a scroll drawn in front of the camera (the interface's scroll uses the texts above).</summary>
    public TextRenderer? titleLabel;
    public TextRenderer? descriptionLabel;
    public TextRenderer? toWinLabel;
    /// <summary>A click, Enter or Space closes the scroll (for a scroll without a close button).</summary>
    public bool closesOnAnyPress;

    /// <summary>What the scroll shows, translated.</summary>
    [RuntimeOnly] public string title = "";
    [RuntimeOnly] public string description = "";
    [RuntimeOnly] public string toWin = "";

    /// <summary>Fills the scroll from the running level and plays its sound at the camera.</summary>
    public void Load()
    {
        var level = Level.instance;
        if (level == null) return;
        title = Localization.Translate(level.title);
        description = Localization.Translate(level.description);
        toWin = Localization.Translate(level.toWin).TrimEnd('.');
        if (titleText != null) titleText.text = title;
        if (descriptionText != null) descriptionText.text = description;
        if (toWinText != null) toWinText.text = toWin;
        if (titleLabel != null) titleLabel.Text = title;
        if (descriptionLabel != null) descriptionLabel.Text = description;
        if (toWinLabel != null) toWinLabel.Text = toWin;
        endlessSurvivorsPanel?.SetActive(level.GetGameType() == Level.GAME_TYPE.ENDLESS_DEADS);
        var at = Camera.Main?.Transform.Position ?? Transform.Position;
        SoundManager.PlayRandomSound("ScrollOpen", at, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
    }

    /// <summary>Hides the scroll, restarts time and starts the match.</summary>
    public void Close()
    {
        SceneObject.SetActive(false);
        Time.Scale = 1f;
        Game.instance?.StartGame();
    }

    protected override void OnFrame()
    {
        if (!closesOnAnyPress) return;
        if (Input.GetMouseButtonDown(MouseButton.Left) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Close();
    }
}
