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
        var game = Game.instance;
        var scroll = game?.hud?.startOfGameScroll;
        if (game != null && !game.hasStarted && scroll != null && scroll.SceneObject.ActiveSelf) scroll.Close();

        base.LevelUpdate();

        if (game == null || game.winningTeam != null || game.friendlyTeam == null || game.enemyTeam == null) return;
        float sum = 0f;
        int count = 0;
        AddSoldiers(game.friendlyTeam, ref sum, ref count);
        AddSoldiers(game.enemyTeam, ref sum, ref count);
        if (count > 0) FixCameraToPosition(sum / count);
    }

    private static void AddSoldiers(Team team, ref float sum, ref int count)
    {
        for (int i = 0; i < team.units.Count; i++)
        {
            var unit = team.units[i];
            if (!unit.IsMilitaryUnit() || unit.IsDead()) continue;
            sum += unit.Transform.Position.X;
            count++;
        }
    }
}
