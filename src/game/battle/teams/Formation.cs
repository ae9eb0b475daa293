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

    public readonly List<Unit?> units = new();

    public int FormationCols => throw new NotImplementedException();
    public void Add(Unit unit) => throw new NotImplementedException();
    public void Remove(Unit unit) => throw new NotImplementedException();
    public void Update() => throw new NotImplementedException();
    public void FilterDownARandomRow() => throw new NotImplementedException();
}
