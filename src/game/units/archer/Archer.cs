using Statuefall.Platform;

namespace Statuefall;

/// <summary>The bowman. Castle archers are archers standing on their team's wall.</summary>
public class Archer : Unit
{
    [RuntimeOnly] public bool isCastleArcher;
    [RuntimeOnly] public bool isCastleArcherActivated;
}
