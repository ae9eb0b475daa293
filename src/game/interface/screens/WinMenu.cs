using Statuefall.Platform;

namespace Statuefall;

/// <summary>The win screen: the widgets the end of a match fills in, and its continue button.</summary>
public sealed class WinMenu : Component
{
    public Text? gemsText;
    public Text? winMessageText;
    public Text? timeText;
    public SceneObject? tournamentModeProfiles;
    public Text? titleText;
    public SceneObject? endlessBackground;
    public SceneObject? standardBackground;
    public Text? gemsEndlessText;
    public SceneObject? gemLandingPad;
    public SceneObject? gemLandingPadTournament;

    /// <summary>
    /// The continue button: after a campaign level the newly unlocked units are announced first (or the match
    /// is left); the tournament and the endless mode leave at once.
    /// </summary>
    public void Continue()
    {
        var game = Game.instance;
        if (game == null) return;
        var type = Level.instance != null ? Level.instance.GetGameType() : Level.GAME_TYPE.CAMPAIGN;
        if (type == Level.GAME_TYPE.CAMPAIGN) game.ShowUnlockOrQuit();
        else game.Quit();
    }
}
