using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

/// <summary>
/// A target that records the blows, stuns and heals it gets (whether it was already stunned when a blow came)
/// and never dies of them; it has a body, so pushes move it, and no figure. Its own updates do nothing.
/// </summary>
internal sealed class Dummy : Unit
{
    public readonly List<(float Amount, float Direction, Unit? Inflictor, float Time, bool WasStunned)> blows = new();
    public int stuns;

    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType, bool isCrit) =>
        blows.Add((amount, direction, inflictor, Time.GameTime, IsStunned()));

    public override void Stun(float t, bool shouldFall)
    {
        stuns++;
        base.Stun(t, shouldFall);
    }

    public override void UpdateHealthBar() { }
    protected override void OnFrame() { }
    protected override void OnStep() { }
}

/// <summary>Helpers of the roster's tests on top of the fighting bench.</summary>
internal static class Roster
{
    /// <summary>A recording target of the team at (x, y), appended to the team's unit list.</summary>
    public static Dummy Target(this FightBench bench, Team team, float x, Unit.Type type = Unit.Type.ZURAROZUVU, float? y = null)
    {
        var dummy = UnitBench.StandingUnit<Dummy>(type + " target", type, team, x, y ?? FightBench.MidY, out _);
        dummy.directionFacing = -team.direction;
        team.units.Add(dummy);
        return dummy;
    }

    /// <summary>Stores campaign upgrade levels in the current slot (read once per match, so set before the first unit is made).</summary>
    public static void Upgrades(params (string Name, int Level)[] levels)
    {
        CampaignData.Load();
        foreach (var (name, level) in levels) CampaignData.upgrades[name] = level;
        CampaignData.Save();
    }

    /// <summary>The tournament with the given avatar, or no tournament for none.</summary>
    public static void Tournament(string? avatar)
    {
        CampaignData.SetSaveSlot(avatar == null ? 0 : CampaignData.TOURNAMENT_SAVE_SLOT);
        TournamentData.avatar = avatar ?? "";
    }

    /// <summary>The name of the attachment a slot of the unit's figure shows, or none.</summary>
    public static string? Shown(this Unit unit, string slot) => unit.skeletonAnimation!.Figure!.FindSlot(slot)!.Attachment?.Name;

    /// <summary>The animation playing on the body track.</summary>
    public static string? Playing(this Unit unit) => unit.skeletonAnimation!.State!.GetCurrent(Unit.BODY_TRACK)?.Animation.Name;

    /// <summary>Runs frames until the body track leaves the animation it plays now (or a time limit passes).</summary>
    public static void FinishAnimation(this FightBench bench, Unit unit)
    {
        string? now = unit.Playing();
        bench.Host.RunUntil(() => unit.Playing() != now, 60 * 10);
    }

    public static Vector2 Velocity(this Unit unit) => unit.rigidbody2d!.Velocity;
}
