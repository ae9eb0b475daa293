using Statuefall.Platform;

namespace Statuefall;

/// <summary>The per-step team update, the army stances and the formation layout.</summary>
public partial class Team
{
    public void Update() => throw new NotImplementedException();
    public bool Attack() => throw new NotImplementedException();
    public bool Defend() => throw new NotImplementedException();
    public bool Garrison() => throw new NotImplementedException();
    public void UpdateFormation() => throw new NotImplementedException();
    public float GetFormationPositionX() => throw new NotImplementedException();
    public float GetDefendPositionX() => throw new NotImplementedException();
    public void MoveInFormation(float goalX, bool garrison, bool isFollowTheLeader) => throw new NotImplementedException();
    public static float GetYPositionFromRow(int row, int unitsInColumn) => throw new NotImplementedException();
    public float GetXOffsetFromY(float x, float y) => throw new NotImplementedException();
}
