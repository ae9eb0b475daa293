namespace Statuefall;

/// <summary>
/// The small fighter a caster summons: a plain unit of its team with the base behaviour, which keeps its
/// running drag whatever the team's controlled unit is.
/// </summary>
public class Minion : Unit
{
    public override void UpdateDrag()
    {
        if (rigidbody2d != null) rigidbody2d.LinearDrag = TypeDrag(runningDrag);
    }
}
