using Statuefall.Platform;

namespace Statuefall;

/// <summary>A barricade between the statues: a unit of no team that holds units out of its zone until it breaks.</summary>
public class Barricade : Unit
{
    public Renderer? renderer;

    public override void Init(Team? team) => throw new NotImplementedException();
    public override void CreateHealthBar() => throw new NotImplementedException();
    protected override void OnFrame() => throw new NotImplementedException();
    protected override void OnStep() { }
    public override void Poison(int amount) { }
    public override void Burn() { }
    public override void Slow() { }
    public override void Freeze() { }
    public override void Kill(bool isHeadshot, int dir, bool isSpearHeadShot) => throw new NotImplementedException();
}

/// <summary>The barricade's behaviour: it does nothing.</summary>
public sealed class BarricadeAi : Ai
{
    public BarricadeAi(Unit unit) : base(unit) { }
    public override void Update() { }
}
