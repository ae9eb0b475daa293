using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The rage spell of the sword fighters: while it is active on a team, that team's sword fighters swing
/// faster and, on the player's side, hit harder (the sword fighter reads these factors each step). The cast
/// sounds a war cry at each of the player's sword fighters, whichever side cast it.
/// </summary>
public class ZurarozuvuRage : Spell
{
    public const string RAGE_SOUND = "Rage";

    /// <summary>Factor on the sword fighters' blows, on the player's side only.</summary>
    public float zurarozuvuDamageIncrease = 1.2f;
    /// <summary>Time scale of the sword fighters' attack animations, on either side.</summary>
    public float zurarozuvuAttackSpeedIncrease = 1.5f;

    protected override void OnStart()
    {
        base.OnStart();
        var units = Game.instance?.friendlyTeam?.units;
        if (units == null) return;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.type is Unit.Type.ZURAROZUVU or Unit.Type.ZURAROZUVU_GENERAL)
                SoundManager.PlayRandomSound(RAGE_SOUND, unit.Transform.Position, 0.7f, true, 10, SoundManager.MIXER_GROUP.DEFAULT);
        }
    }

    /// <summary>The computer rages when its attacking army's front has closed to within 10 of its target.</summary>
    public override bool AiShouldCast(Team team) => IsChargingWith(team, Unit.Type.ZURAROZUVU);
}
