using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The defeat screen: each time it is shown its hint is the level's defeat tip, or in the tournament one of
/// the winning persona's lines. Its buttons try the level again or leave the match.
/// </summary>
public sealed class DefeatMenu : Component
{
    public Text? description;

    protected override void OnEnable()
    {
        if (description == null) return;
        var level = Level.instance;
        if (CampaignData.IsInTournamentMode())
        {
            var lines = level?.personality?.aiWon;
            if (lines != null && lines.Count > 0) description.text = lines[Rand.Range(0, lines.Count)];
            return;
        }
        description.text = level != null ? Localization.Translate(level.tip) : "";
    }

    public void TryAgain() => Game.instance?.Restart();

    public void Leave() => Game.instance?.Quit();
}
