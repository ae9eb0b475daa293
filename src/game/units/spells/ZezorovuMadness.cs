using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The madness of the spear bearers: while it is active on a team, that team's spear bearers strike faster
/// and, on the player's side, harder (the spear bearer reads these factors through its team's active spells).
/// The cast sounds at the camera and cries at each plain spear bearer of the casting side, whose behaviour may
/// then throw its spear once more.
/// </summary>
public class ZezorovuMadness : Spell
{
    public const string MADNESS_SOUND = "ZezorovuMadness";

    /// <summary>Factor on the spear bearers' blows, on the player's side only.</summary>
    public float zezorovuDamageIncrease = 1.2f;
    /// <summary>Time scale of the spear bearers' attack animations, on either side.</summary>
    public float zezorovuAttackSpeedIncrease = 1.5f;

    protected override void OnStart()
    {
        base.OnStart();
        PlaySpellSound(MADNESS_SOUND, 1f, true, 1, SoundManager.MIXER_GROUP.UI);
        var units = team?.units;
        if (units == null) return;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            // Only the plain spear bearer: the golden and the elite ones keep their own spears.
            if (unit.type != Unit.Type.ZEZOROVU) continue;
            SoundManager.PlayRandomSound(ZurarozuvuRage.RAGE_SOUND, unit.Transform.Position, 0.5f, true, 10, SoundManager.MIXER_GROUP.DEFAULT);
            (unit.ai as ISingleSpearThrow)?.EnableASingleSpearThrow();
        }
    }

    /// <summary>The computer goes mad when its attacking army's front has closed to within 10 of its target.</summary>
    public override bool AiShouldCast(Team team) => IsChargingWith(team, Unit.Type.ZEZOROVU);
}

/// <summary>A behaviour that the madness allows one more spear throw (the spear bearer's).</summary>
public interface ISingleSpearThrow
{
    void EnableASingleSpearThrow();
}
