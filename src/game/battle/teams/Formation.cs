using Statuefall.Platform;

namespace Statuefall;

/// <summary>The ordered list of one team's units of one formation group; entry i stands in row i mod 4, column i div 4.</summary>
public sealed class Formation
{
    public enum Group { GIANTS = 0, MEELEE = 1, CASTERS = 2, ARCHERS = 3, MINERS = 4, GENERALS = 5, HEALERS = 6, DEADS = 7 }

    public const int UNITS_PER_COLUMN = 4;
    public const float ROW_GAP = 0.9f;
    public const float BOTTOM_X_OFFSET = 1f;
    public static readonly Group[] formationOrder =
    {
        Group.DEADS, Group.GENERALS, Group.GIANTS, Group.MEELEE, Group.CASTERS, Group.HEALERS, Group.ARCHERS, Group.MINERS,
    };

    /// <summary>The place of each unit type in <see cref="Unit.formationOrder"/>, by type value; −1 for types not in it.</summary>
    private static readonly int[] rankOfType = MakeRanks();

    public readonly List<Unit?> units = new();

    private static int[] MakeRanks()
    {
        var values = Enum.GetValues<Unit.Type>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, (int)v);
        var ranks = new int[max + 1];
        Array.Fill(ranks, -1);
        for (int i = 0; i < Unit.formationOrder.Length; i++) ranks[(int)Unit.formationOrder[i]] = i;
        return ranks;
    }

    /// <summary>The place of a unit's type in the order of types within a formation; −1 for a type outside it (before all others).</summary>
    public static int Rank(Unit unit)
    {
        int t = (int)unit.type;
        return t >= 0 && t < rankOfType.Length ? rankOfType[t] : -1;
    }

    /// <summary>The number of columns: the unit count over the rows per column, rounded up.</summary>
    public int FormationCols => (units.Count + UNITS_PER_COLUMN - 1) / UNITS_PER_COLUMN;

    /// <summary>
    /// Inserts a unit at the first place held by a unit of higher rank; the units of that row behind it move
    /// one column back, the last of them into the new last place.
    /// </summary>
    public void Add(Unit unit)
    {
        units.Add(unit);
        int last = units.Count - 1;
        int rank = Rank(unit);
        int p = last;
        for (int i = 0; i < last; i++)
        {
            var other = units[i];
            if (other != null && Rank(other) > rank)
            {
                p = i;
                break;
            }
        }
        if (p == last) return;

        var carried = units[p];
        units[p] = unit;
        int index = p;
        while (true)
        {
            int next = Math.Min(index + UNITS_PER_COLUMN, last);
            if (next == last)
            {
                units[last] = carried;
                return;
            }
            (units[next], carried) = (carried, units[next]);
            index = next;
        }
    }

    /// <summary>Takes a unit out: the units behind it in its row move one column forward, and the emptied place at the end of that row is dropped.</summary>
    public void Remove(Unit unit)
    {
        int p = units.IndexOf(unit);
        if (p < 0) return;
        units[p] = null;
        while (p + UNITS_PER_COLUMN < units.Count)
        {
            units[p] = units[p + UNITS_PER_COLUMN];
            units[p + UNITS_PER_COLUMN] = null;
            p += UNITS_PER_COLUMN;
        }
        int empty = units.IndexOf(null);
        if (empty >= 0) units.RemoveAt(empty);
    }

    public void Update() => FilterDownARandomRow();

    /// <summary>One pass over every row: a unit that stands further ahead than the one a column in front of it swaps places with it.</summary>
    public void FilterDownARandomRow()
    {
        for (int row = 0; row < UNITS_PER_COLUMN; row++)
        {
            for (int i = row; i + UNITS_PER_COLUMN < units.Count; i += UNITS_PER_COLUMN)
            {
                var front = units[i];
                var behind = units[i + UNITS_PER_COLUMN];
                if (front == null || behind == null) continue;
                if (Ahead(behind) > Ahead(front))
                {
                    units[i] = behind;
                    units[i + UNITS_PER_COLUMN] = front;
                }
            }
        }
    }

    private static float Ahead(Unit unit) => unit.Transform.Position.X * (unit.team?.direction ?? 1);
}
