using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A test ground ("Levels/Duel" for the sword fighters, "Levels/Trial" for the whole roster): the match starts
/// without waiting on its opening scroll, and the camera keeps to the fighting, the middle of the living
/// soldiers of both sides.
/// </summary>
public sealed class DuelLevel : Level
{
    protected override void LevelUpdate()
    {
        CloseStartScroll();
        base.LevelUpdate();

        var game = Game.instance;
        if (game == null || game.winningTeam != null || game.friendlyTeam == null || game.enemyTeam == null) return;
        float sum = 0f;
        int count = 0;
        AddFighters(game.friendlyTeam, ref sum, ref count);
        AddFighters(game.enemyTeam, ref sum, ref count);
        if (count > 0) FixCameraToPosition(sum / count);
    }
}
