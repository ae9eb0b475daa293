using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A test ground ("Levels/Duel" for the sword fighters, "Levels/Trial" for the whole roster): the match starts
/// without waiting on its opening scroll, and the camera keeps to the fighting, the middle of the living
/// soldiers of both sides (unless the player controls a unit, which the camera follows).
/// </summary>
public class DuelLevel : Level
{
    protected override void LevelUpdate()
    {
        var game = Game.instance;
        var scroll = game?.hud?.startOfGameScroll;
        if (game != null && !game.hasStarted && scroll != null && scroll.SceneObject.ActiveSelf) scroll.Close();

        base.LevelUpdate();

        if (game == null || game.winningTeam != null || game.friendlyTeam == null || game.enemyTeam == null) return;
        // A unit under the player's control has the camera follow it instead.
        if (UserInterface.instance?.unitSelected != null) return;
        if (CameraTarget(game, out float x)) FixCameraToPosition(x);
    }

    /// <summary>Where the camera keeps to: the middle of the living soldiers of both sides; none without any.</summary>
    protected virtual bool CameraTarget(Game game, out float x)
    {
        float sum = 0f;
        int count = 0;
        AddSoldiers(game.friendlyTeam, ref sum, ref count);
        AddSoldiers(game.enemyTeam, ref sum, ref count);
        x = count > 0 ? sum / count : 0f;
        return count > 0;
    }

    /// <summary>Adds up the x of a side's living soldiers (the statue and miners left out) and counts them.</summary>
    protected static void AddSoldiers(Team team, ref float sum, ref int count)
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
