using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A test ground for the archers ("Levels/Archers"): as the duel, the match starts at once and the camera keeps
/// to the fighting. Both sides build sword fighters and archers by the computer opponent's buying rules, the
/// player's side too, so that the bows, the arrows and the castle archers are seen at work with nobody at the
/// controls (a person may still take any of the player's units under control, an archer above all). The enemy
/// marches at once; the player's side holds behind its wall, where its castle archers shoot, until its army is
/// as large as the level's attack target, and from then on takes its stance as the computer opponent does.
/// While the player's side holds, the camera keeps to its wall. Spear bearers fight there too, and every
/// <see cref="spearThrowPeriod"/> seconds each of them, on both sides, is granted one spear throw (as the
/// madness spell grants one), so that the throw is seen at work.
/// </summary>
public sealed class ArcheryLevel : DuelLevel
{
    [RuntimeOnly] public TeamAi? playerSide;
    /// <summary>Seconds between two grants of a spear throw to every spear bearer; 0 grants none.</summary>
    public float spearThrowPeriod;
    [RuntimeOnly] public float nextSpearThrow;

    public override void LoadAi()
    {
        base.LoadAi();
        var game = Game.instance;
        if (game == null) return;
        playerSide = new TeamAi(game.friendlyTeam);
        game.friendlyTeam.Garrison();
    }

    /// <summary>How far in front of the player's wall the camera looks while the side holds behind it.</summary>
    public const float WALL_VIEW_AHEAD = 3f;

    protected override bool CameraTarget(Game game, out float x)
    {
        if (game.friendlyTeam.stance == Team.Stance.GARRISON && game.friendlyWall != null)
        {
            x = game.friendlyWall.Transform.Position.X + WALL_VIEW_AHEAD;
            return true;
        }
        return base.CameraTarget(game, out x);
    }

    protected override void LevelUpdate()
    {
        base.LevelUpdate();
        var game = Game.instance;
        if (game == null || playerSide == null || !game.hasStarted || game.winningTeam != null) return;
        if (spearThrowPeriod > 0f && Time.GameTime >= nextSpearThrow)
        {
            nextSpearThrow = Time.GameTime + spearThrowPeriod;
            GrantSpearThrows(game.friendlyTeam);
            GrantSpearThrows(game.enemyTeam);
        }
        var team = game.friendlyTeam;
        playerSide.UpdateBuying();
        if (team.militaryPopulation < friendlyTeam.aiAttackMilitaryPopulationTarget)
        {
            if (team.stance != Team.Stance.GARRISON) team.Garrison();
        }
        else
        {
            playerSide.UpdateStance();
        }
    }

    private static void GrantSpearThrows(Team team)
    {
        var units = team.units;
        for (int i = 0; i < units.Count; i++)
            if (units[i].type == Unit.Type.ZEZOROVU && units[i].ai is ZezorovuAi spearBearer) spearBearer.EnableASingleSpearThrow();
    }
}
