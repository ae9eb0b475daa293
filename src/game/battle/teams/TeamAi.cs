using Statuefall.Platform;

namespace Statuefall;

/// <summary>The computer opponent: buys units towards its build targets and switches stance by comparing the armies.</summary>
public sealed class TeamAi
{
    public readonly Team team;
    public float lastGarrisonTime;
    public float lastBuildUpdate;

    public TeamAi(Team team)
    {
        this.team = team;
        throw new NotImplementedException();
    }

    public static int CompareUnitTypes(Unit.Type a, Unit.Type b) => throw new NotImplementedException();
    public void Update() => throw new NotImplementedException();
    public bool ShouldGarrison() => throw new NotImplementedException();
    public bool ShouldUnGarrison() => throw new NotImplementedException();
    public bool ShouldAttack() => throw new NotImplementedException();
    public bool ShouldDefend() => throw new NotImplementedException();
    public float BalanceOfPowersRatio => throw new NotImplementedException();
    public float BalanceOfPowers => throw new NotImplementedException();
}
