namespace Statuefall;

/// <summary>
/// The madness of the spear bearers: while it is active on a team, that team's spear bearers strike faster
/// and, on the player's side, harder (the spear bearer reads these factors through its team's active spells).
/// </summary>
public class ZezorovuMadness : Spell
{
    /// <summary>Factor on the spear bearers' blows, on the player's side only.</summary>
    public float zezorovuDamageIncrease = 1.2f;
    /// <summary>Time scale of the spear bearers' attack animations, on either side.</summary>
    public float zezorovuAttackSpeedIncrease = 1.5f;
}
