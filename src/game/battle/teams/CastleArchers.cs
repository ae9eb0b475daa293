using Statuefall.Platform;

namespace Statuefall;

/// <summary>The four archers on a team's wall, who step up to shoot while the army garrisons.</summary>
public sealed class CastleArchers
{
    public const int NUM_CASTLE_ARCHERS = 4;
    public readonly List<Archer> archers = new();
    public readonly Team team;

    public CastleArchers(Team team)
    {
        this.team = team;
        throw new NotImplementedException();
    }

    public void Update() => throw new NotImplementedException();
    public void Remove() => throw new NotImplementedException();
}
