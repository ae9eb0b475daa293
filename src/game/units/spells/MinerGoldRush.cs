namespace Statuefall;

/// <summary>
/// The gold rush: while it is active on a team, that team's miners swing faster and carry more. The miners
/// read the two factors through their team's active spells.
/// </summary>
public class MinerGoldRush : Spell
{
    /// <summary>Share added to the swing rate (1 doubles it).</summary>
    public float miningSpeedIncrease = 1.0f;
    /// <summary>Share added to the bag's capacity (1 doubles it).</summary>
    public float miningBagCapacityIncrease = 1.0f;
}
