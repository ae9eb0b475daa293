using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A trial ground for the dead ("Levels/Deads", "Levels/DeadsKaiGiant"): a defence level whose timed groups send
/// the kinds of the dead against the player's army and statue. The match starts without waiting on its opening
/// scroll (as every test ground's); risers in a group climb out of the ground among the player's army instead of
/// marching in; the camera keeps to the dead. The player holds out by putting down every group, or by standing until
/// <see cref="holdOutFor"/> seconds have passed; the statue's fall loses.
/// </summary>
public sealed class DeadsTrialLevel : DuelLevel
{
    /// <summary>Seconds of the match after which the player has held out (0: only by putting down every group).</summary>
    public float holdOutFor = 270f;

    /// <summary>The camera keeps to the dead (the middle of the living ones), or to the player's army when none walk.</summary>
    protected override bool CameraTarget(Game game, out float x)
    {
        float sum = 0f;
        int count = 0;
        AddSoldiers(game.enemyTeam, ref sum, ref count);
        if (count == 0) AddSoldiers(game.friendlyTeam, ref sum, ref count);
        x = count > 0 ? sum / count : 0f;
        return count > 0;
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
