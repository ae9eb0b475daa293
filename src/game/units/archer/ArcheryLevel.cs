using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A test ground for the archers ("Levels/Archers"): as the duel, the match starts at once and the camera keeps
/// to the fighting; here both sides build sword fighters and archers by the computer opponent's rules, so the
/// bows, the arrows and the castle archers on the walls are seen at work with nobody at the controls. A person
/// may still take any of the player's units under control, an archer above all.
/// </summary>
public sealed class ArcheryLevel : DuelLevel
{
    public override void LoadAi()
    {
        base.LoadAi();
        var game = Game.instance;
        if (game == null) return;
        friendlyAi = new TeamAi(game.friendlyTeam);
        game.friendlyTeam.Garrison();
    }
}
