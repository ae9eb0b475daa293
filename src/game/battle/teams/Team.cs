using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// One side of a match: its units (statue first), formations, castle archers, gold, population, build queue,
/// stance, active spells and directly controlled unit. The per-step update, stances and formation layout are
/// in TeamStances.cs.
/// </summary>
public partial class Team
{
    public enum Stance { GARRISON = 0, DEFEND = 1, ATTACK = 2 }

    /// <summary>One build-queue entry.</summary>
    public struct UnitBuildQueue
    {
        public Unit.Type type;
        public float timeRemaining;
        public float buildTime;

        public UnitBuildQueue(Unit.Type type, float timeRemaining, float buildTime)
        {
            this.type = type;
            this.timeRemaining = timeRemaining;
            this.buildTime = buildTime;
        }
    }

    // ---- fields, in declared order ----
    public SceneObject castle;
    public SceneObject wall;
    public List<Unit> units = new();
    public Dictionary<Formation.Group, Formation> formations = new();
    public CastleArchers castleArchers = null!;
    public int population;
    public int militaryPopulation;
    public int direction;
    public Team enemyTeam = null!;
    public int gold;
    public Statue? statue;
    public float timeOfStanceChange;
    public float lastProjectileLaunchTime;
    public float lastTeamDamagedTime;
    public List<UnitBuildQueue> buildQueue = new();
    public Dictionary<Unit.Type, int> numberOfUnitsInBuildQueues = new();
    public Stance stance = Stance.DEFEND;
    public Level.TeamVariables teamVariables;
    public Unit? mostForwardUnit;
    public Unit?[] rowLeaders = new Unit?[Formation.UNITS_PER_COLUMN];
    public Canvas? dropOffGoldCanvas;
    public float lastFormationUpdate;
    public float nextFormationUpdateDelay = 1f;
    public float lastAttackX;
    public float averageMilitaryPositionX;
    public int unitsLost;
    public Unit? unitSelected;
    public Dictionary<ShopData.Item, Spell> spells = new();

    public Team(SceneObject castle, SceneObject wall, int direction, Statue? statue, Level.TeamVariables teamVariables)
    {
        this.castle = castle;
        this.wall = wall;
        this.direction = direction;
        this.statue = statue;
        this.teamVariables = teamVariables;
        throw new NotImplementedException();
    }

    public void QueueUnit(Unit.Type unitType) => throw new NotImplementedException();
    public void DeQueueUnit(Unit.Type unitType) => throw new NotImplementedException();
    public void UpdateBuildQueues() => throw new NotImplementedException();
    public Unit BuildUnit(Unit.Type unitType, bool includePopulation, bool doesAlwaysAttack) => throw new NotImplementedException();
    public void RemoveUnit(Unit unit) => throw new NotImplementedException();
    public int NumberOfUnitsOfType(Unit.Type type) => throw new NotImplementedException();
    public int GetPopulation() => population;
    public void SetEnemy(Team team) => enemyTeam = team;
    public bool IsSpellActive(ShopData.Item item) => spells.ContainsKey(item);
    public Spell? GetSpell(ShopData.Item item) => spells.TryGetValue(item, out var spell) ? spell : null;

    public Unit? UnitSelected
    {
        get => unitSelected;
        set => throw new NotImplementedException();
    }

    public float AverageMilitaryPositionX => averageMilitaryPositionX;
}
