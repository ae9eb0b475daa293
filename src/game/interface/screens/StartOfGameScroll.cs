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

    /// <summary>Fills the scroll from the running level and plays its sound at the camera.</summary>
    public void Load()
    {
        var level = Level.instance;
        if (level == null) return;
        if (titleText != null) titleText.text = Localization.Translate(level.title);
        if (descriptionText != null) descriptionText.text = Localization.Translate(level.description);
        if (toWinText != null) toWinText.text = Localization.Translate(level.toWin).TrimEnd('.');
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

}
