using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The gold rush: while it is active on a team, that team's miners swing faster and carry more. The miners
/// read the two factors through their team's active spells.
/// </summary>
public class MinerGoldRush : Spell
{
    public const string GOLD_RUSH_SOUND = "MinerGoldRush";

    /// <summary>Share added to the swing rate (1 doubles it).</summary>
    public float miningSpeedIncrease = 1.0f;
    /// <summary>Share added to the bag's capacity (1 doubles it).</summary>
    public float miningBagCapacityIncrease = 1.0f;

    protected override void OnStart()
    {
        base.OnStart();
        PlaySpellSound(GOLD_RUSH_SOUND, 0.7f, false, 1, SoundManager.MIXER_GROUP.UI);
    }

    /// <summary>The computer hurries its miners whenever it has one and its army is out of the garrison.</summary>
    public override bool AiShouldCast(Team team) =>
        team.stance != Team.Stance.GARRISON && team.NumberOfUnitsOfType(Unit.Type.MINER) > 0;
}
