using Statuefall.Platform;

namespace Statuefall;

/// <summary>The elite: four elite spear bearers, then four elite archers, all at once, to a war horn.</summary>
public class SummonElite : Spell
{
    public const string ELITE_SOUND = "SummonElite";
    private static readonly (Unit.Type, int)[] Elite = { (Unit.Type.ZEZOROVU_ELITE, 4), (Unit.Type.ARCHER_ELITE, 4) };

    public override IReadOnlyList<(Unit.Type Type, int Count)> Summoned => Elite;

    protected override void OnStart()
    {
        base.OnStart();
        PlaySpellSound(ELITE_SOUND, 1f, false, 1, SoundManager.MIXER_GROUP.UI);
        SummonAll();
    }
}

/// <summary>The ancient giant: one giant leader joins the army.</summary>
public class SummonGiant : Spell
{
    private static readonly (Unit.Type, int)[] Giant = { (Unit.Type.GIANT_LEADER, 1) };

    public override IReadOnlyList<(Unit.Type Type, int Count)> Summoned => Giant;

    protected override void OnStart()
    {
        base.OnStart();
        SummonAll();
    }
}

/// <summary>The golden spear bearer joins the army, to a fanfare.</summary>
public class SummonGoldenZezorovu : Spell
{
    public const string GOLDEN_SOUND = "GoldenZezorovu";
    private static readonly (Unit.Type, int)[] Golden = { (Unit.Type.ZEZOROVU_GOLD, 1) };

    public override IReadOnlyList<(Unit.Type Type, int Count)> Summoned => Golden;

    protected override void OnStart()
    {
        base.OnStart();
        PlaySpellSound(GOLDEN_SOUND, 1f, false, 1, SoundManager.MIXER_GROUP.UI);
        SummonAll();
    }
}

/// <summary>A healer joins the army.</summary>
public class SpawnVavud : Spell
{
    private static readonly (Unit.Type, int)[] Healer = { (Unit.Type.VAVUD, 1) };

    public override IReadOnlyList<(Unit.Type Type, int Count)> Summoned => Healer;

    protected override void OnStart()
    {
        base.OnStart();
        SummonAll();
    }
}
