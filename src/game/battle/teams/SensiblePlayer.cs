using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// Plays the player's side when nobody is at the controls: the headless run's "--player sensible" and the
/// benchmark. Each step it keeps two units in the build queue (miners while the side has fewer than four, sword
/// fighters after), never garrisons, so that the miners keep working, defends until its army is clearly the
/// stronger (half as much health again as the enemy's, and at least six fighters) and then attacks; it falls back
/// to defending when the enemy's army comes within a tenth of its own.
/// </summary>
public sealed class SensiblePlayer : Component
{
    /// <summary>The launch argument that names the player, and this player's name there.</summary>
    public const string Argument = "player";
    public const string PlayerName = "sensible";

    public const int MinersWanted = 4;
    public const int QueueLength = 2;
    public const int FightersToAttack = 6;
    public const float AttackLead = 1.5f;
    public const float DefendLead = 1.1f;

    /// <summary>Whether the launch arguments ask for this player.</summary>
    public static bool IsAskedFor(Engine engine) =>
        engine.LaunchArguments.TryGetValue(Argument, out var player) && player == PlayerName;

    protected override void OnStep() => Order();

    /// <summary>One round of orders for the player's side.</summary>
    public void Order()
    {
        var game = Game.instance;
        var team = game?.friendlyTeam;
        var enemy = game?.enemyTeam;
        if (game == null || team == null || enemy == null || !game.hasStarted || game.winningTeam != null) return;

        if (team.buildQueue.Count < QueueLength && team.population < Game.POPULATION_LIMIT)
        {
            int miners = team.NumberOfUnitsOfType(Unit.Type.MINER) + team.numberOfUnitsInBuildQueues[Unit.Type.MINER];
            team.QueueUnit(miners < MinersWanted ? Unit.Type.MINER : Unit.Type.ZURAROZUVU);
        }

        Strength(team, out float ours, out int fighters);
        Strength(enemy, out float theirs, out _);
        if (team.stance != Team.Stance.ATTACK)
        {
            if (fighters >= FightersToAttack && ours > AttackLead * theirs) team.Attack();
            else if (team.stance != Team.Stance.DEFEND) team.Defend();
        }
        else if (ours < DefendLead * theirs)
        {
            team.Defend();
        }
    }

    /// <summary>The health of a side's living fighters (not miners, not the statue) and how many there are.</summary>
    private static void Strength(Team team, out float health, out int fighters)
    {
        health = 0f;
        fighters = 0;
        var units = team.units;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit.IsMilitaryUnit() || unit.IsDead()) continue;
            health += unit.health;
            fighters++;
        }
    }
}
