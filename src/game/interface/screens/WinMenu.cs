using Statuefall.Platform;

namespace Statuefall;

/// <summary>The win screen's parts that the end of a match switches.</summary>
public sealed class WinMenu : Component
{
    public Text? titleText;
    public SceneObject? tournamentModeProfiles;
    public SceneObject? endlessBackground;
    public Text? gemsText;
    public Text? gemsEndlessText;
    public Text? timeText;
    public Text? winMessageText;
    public SceneObject? gemLandingPad;
    public SceneObject? gemLandingPadTournament;
}
