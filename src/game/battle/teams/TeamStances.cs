using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>The per-step team update, the army stances and the formation layout.</summary>
public partial class Team
{
    /// <summary>Formation groups by ascending value: the order in which the team's formations were made.</summary>
    static readonly Formation.Group[] groupsInValueOrder =
    {
        Formation.Group.GIANTS, Formation.Group.MEELEE, Formation.Group.CASTERS, Formation.Group.ARCHERS,
        Formation.Group.MINERS, Formation.Group.GENERALS, Formation.Group.HEALERS, Formation.Group.DEADS,
    };

    /// <summary>How far the formation's goal may drift before the army re-forms at once.</summary>
    public const float REFORM_GOAL_DRIFT = 2f;
    /// <summary>How far ahead of its castle a team holds its defence line (and its giants stand in garrison).</summary>
    public const float DEFEND_DISTANCE_FROM_CASTLE = 15f;
    /// <summary>How far short of the midpoint between the statues a team defends on gold-rush levels.</summary>
    public const float GOLD_RUSH_DEFEND_OFFSET = 10f;
    /// <summary>How far every unit laid out after a general stands back.</summary>
    public const float GENERAL_SPACING = 2f;

    /// <summary>
    /// One physics step: formations reorder, the mean position is taken, the build queue counts down, the castle
    /// archers move, every unit's behaviour runs (until the match is decided) and the army re-forms when its goal
    /// has moved or its timer is up.
    /// </summary>
    public void Update()
    {
        for (int g = 0; g < groupsInValueOrder.Length; g++)
            if (formations.TryGetValue(groupsInValueOrder[g], out var formation))
                formation.Update();

        averageMilitaryPositionX = MeanFightingX();

        UpdateBuildQueues();
        castleArchers.Update();

        mostForwardUnit = null;
        if (Game.instance == null || Game.instance.winningTeam == null)
        {
            var controlled = UserInterface.instance?.unitSelected;
            var level = Level.instance;
            // The count is read again for every unit: behaviours may add or remove units during the walk.
            for (int i = 0; i < units.Count; i++)
            {
                var unit = units[i];
                bool heldByLevel = level != null && (level.ShouldUnitCheer(unit) || level.ShouldUnitStandStill(unit));
                if (unit != controlled && !heldByLevel) unit.ai?.Update();
                if (mostForwardUnit == null
                    || unit.Transform.Position.X * direction > mostForwardUnit.Transform.Position.X * direction)
                    mostForwardUnit = unit;
            }
        }

        if (stance == Stance.DEFEND || stance == Stance.ATTACK)
        {
            float goal = GetFormationPositionX();
            if (Time.GameTime - lastFormationUpdate > nextFormationUpdateDelay
                || MathF.Abs(goal - lastAttackX) > REFORM_GOAL_DRIFT)
            {
                UpdateFormation();
                nextFormationUpdateDelay = 1f + 5f * Rand.Value;
            }
        }
    }

    /// <summary>The mean x of the living fighting units (not miners, not the statue); the wall's x without any.</summary>
    float MeanFightingX()
    {
        float sum = 0f;
        int count = 0;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.type == Unit.Type.MINER || unit.type == Unit.Type.STATUE || unit.health <= 0f) continue;
            sum += unit.Transform.Position.X;
            count++;
        }
        return count == 0 ? wall.Transform.Position.X : sum / count;
    }

    public bool Attack() => SetStance(Stance.ATTACK);
    public bool Defend() => SetStance(Stance.DEFEND);
    public bool Garrison() => SetStance(Stance.GARRISON);

    bool SetStance(Stance newStance)
    {
        if (stance == newStance) return false;
        stance = newStance;
        timeOfStanceChange = Time.GameTime;
        UpdateFormation();
        return true;
    }

    /// <summary>Re-forms the army for the current stance.</summary>
    public void UpdateFormation()
    {
        if (stance == Stance.GARRISON)
        {
            MoveInFormation(castle.Transform.Position.X - direction, true, false);
        }
        else
        {
            float goal = GetFormationPositionX();
            MoveInFormation(goal, false, false);
            lastAttackX = goal;
        }
        lastFormationUpdate = Time.GameTime;
    }

    /// <summary>The goal line: the enemy army's mean position in ATTACK, the defence line otherwise.</summary>
    public float GetFormationPositionX()
    {
        // A team not yet facing an enemy has nothing to march on and holds its line.
        if (stance == Stance.ATTACK && enemyTeam != null) return enemyTeam.averageMilitaryPositionX;
        return GetDefendPositionX();
    }

    /// <summary>
    /// The defence line: 15 ahead of the castle, or on gold-rush levels 10 short of the midpoint between the two
    /// statues. Without both statues (a level that took one away) the castle line holds.
    /// </summary>
    public float GetDefendPositionX()
    {
        var level = Level.instance;
        var enemyStatue = enemyTeam?.statue;
        if (level != null && level.goldDistrubtionType == Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH
            && statue != null && enemyStatue != null)
        {
            float midpoint = (statue.Transform.Position.X + enemyStatue.Transform.Position.X) * 0.5f;
            return midpoint - GOLD_RUSH_DEFEND_OFFSET * direction;
        }
        return castle.Transform.Position.X + DEFEND_DISTANCE_FROM_CASTLE * direction;
    }

    /// <summary>
    /// Lays out every formation group one behind the other from <paramref name="goalX"/> backwards: each unit gets
    /// its row, column, neighbours and waypoint. <paramref name="isFollowTheLeader"/> has no effect.
    /// </summary>
    public void MoveInFormation(float goalX, bool garrison, bool isFollowTheLeader)
    {
        const int U = Formation.UNITS_PER_COLUMN;
        for (int r = 0; r < rowLeaders.Length; r++) rowLeaders[r] = null;

        float groupLineX = goalX;
        int columnOffset = 0;
        Unit? unitToStayBehind = null;
        bool generalPlaced = false;
        float giantsGarrisonX = castle.Transform.Position.X + DEFEND_DISTANCE_FROM_CASTLE * direction;

        var order = Formation.formationOrder;
        for (int g = 0; g < order.Length; g++)
        {
            var group = order[g];
            if (!formations.TryGetValue(group, out var formation)) continue;
            var list = formation.units;
            int count = list.Count;
            int columns = formation.FormationCols;
            bool isGiants = group == Formation.Group.GIANTS;
            Unit? lastInFormation = null;

            for (int i = 0; i < count; i++)
            {
                var unit = list[i];
                if (unit == null) continue;
                unit.isGarrisoned = garrison && !isGiants;

                int row = i % U;
                int col = i / U;
                var ai = unit.ai;
                if (ai != null && ai.IsInTheFormation()) lastInFormation = unit;

                int rowsInColumn = U;
                if (col == columns - 1)
                {
                    rowsInColumn = count % U;
                    if (rowsInColumn == 0) rowsInColumn = U;
                }

                float y = GetYPositionFromRow(row, rowsInColumn);
                // Giants hold the defence line while the rest of the army gathers behind the wall.
                float lineX = garrison && isGiants ? giantsGarrisonX : groupLineX;
                float x = lineX - col * direction + GetXOffsetFromY(lineX, y);
                if (generalPlaced) x -= GENERAL_SPACING * direction;

                if (ai != null)
                {
                    ai.unitToFollowInFormation = col == 0 ? null : list[i - U];
                    ai.rowInFormation = row;
                    ai.colInFormation = col + columnOffset;
                    ai.unitsInColumn = rowsInColumn;
                    ai.formationY = y;
                    ai.isAtFrontOfFormation = rowLeaders[row] == null;
                    ai.SetWaypoint(new Vector2(x, y));
                    ai.unitToStayBehind = unitToStayBehind;
                }

                // Giants never lead a row, so the first unit of a later group in that row still counts as the front.
                if (!isGiants) rowLeaders[row] = unit;
                if (group == Formation.Group.GENERALS) generalPlaced = true;
            }

            if (lastInFormation != null) unitToStayBehind = lastInFormation;
            groupLineX -= Formation.ROW_GAP * columns * direction;
            columnOffset += columns;
        }
    }

    /// <summary>The depth of a row when a column of <paramref name="unitsInColumn"/> rows spans the whole field; row 0 is at the back.</summary>
    public static float GetYPositionFromRow(int row, int unitsInColumn) =>
        Game.BATTLEFIELD_TOP + (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP) * (row + 0.5f) / unitsInColumn;

    /// <summary>The forward slant of a depth: 0 at the front edge, one unit ahead at the back edge. <paramref name="x"/> is not used.</summary>
    public float GetXOffsetFromY(float x, float y) =>
        -((y - Game.BATTLEFIELD_BOTTOM) / (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP)) * Formation.BOTTOM_X_OFFSET * direction;
}
