namespace Statuefall;

/// <summary>
/// The rage spell of the sword fighters: while it is active on a team, that team's sword fighters swing
/// faster and, on the player's side, hit harder (the sword fighter reads these factors each step).
/// </summary>
public class ZurarozuvuRage : Spell
{
    /// <summary>Factor on the sword fighters' blows, on the player's side only.</summary>
    public float zurarozuvuDamageIncrease = 1.2f;
    /// <summary>Time scale of the sword fighters' attack animations, on either side.</summary>
    public float zurarozuvuAttackSpeedIncrease = 1.5f;
}
