using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A trial ground for the dead ("Levels/Deads", "Levels/DeadsKaiGiant"): a defence level whose timed groups send
/// the kinds of the dead against the player's army and statue. The match starts without waiting on its opening
/// scroll; risers in a group climb out of the ground among the player's army instead of marching in; the camera
/// keeps to the dead. The player holds out by putting down every group, or by standing until
/// <see cref="holdOutFor"/> seconds have passed; the statue's fall loses.
/// </summary>
public sealed class DeadsTrialLevel : Level
{
    /// <summary>Seconds of the match after which the player has held out (0: only by putting down every group).</summary>
    public float holdOutFor = 270f;

    protected override void LevelUpdate()
    {
        CloseStartScroll();
        base.LevelUpdate();

        var game = Game.instance;
        if (game == null || game.winningTeam != null || game.friendlyTeam == null || game.enemyTeam == null) return;
        float sum = 0f;
        int count = 0;
        AddFighters(game.enemyTeam, ref sum, ref count);
        if (count == 0) AddFighters(game.friendlyTeam, ref sum, ref count);
        if (count > 0) FixCameraToPosition(sum / count);
    }

    /// <summary>Risers come up out of the ground among the player's army; the rest of a group marches in.</summary>
    protected override void BuildGroup(Team team, SpawnGroup group)
    {
        var units = group.units;
        for (int i = 0; i < units.Count; i++)
        {
            if (units[i] == Unit.Type.ZOMBIE_RISER) RiserSpawn(true, null).doesAlwaysAttack = group.doesAlwaysAttack;
            else team.BuildUnit(units[i], true, group.doesAlwaysAttack);
        }
    }

    public override void UpdateWinCondition()
    {
        base.UpdateWinCondition();
        var game = Game.instance;
        if (game == null || game.winningTeam != null) return;
        if ((holdOutFor > 0f && spawnGroupTimer > holdOutFor) || (AllGroupsSpawned() && !HasLivingUnits(game.enemyTeam))) game.Win();
    }

    private bool AllGroupsSpawned()
    {
        var groups = enemyTeam.spawnGroups;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i] != null && !groups[i].hasSpawned) return false;
        return true;
    }

    private static bool HasLivingUnits(Team team)
    {
        for (int i = 0; i < team.units.Count; i++)
        {
            var unit = team.units[i];
            if (unit.type != Unit.Type.STATUE && !unit.IsDead()) return true;
        }
        return false;
    }
}
