using Statuefall.Platform;

namespace Statuefall;

/// <summary>The elite: four elite spear bearers, then four elite archers, all at once, to a war horn.</summary>
public class SummonElite : Spell
{
    public const string ELITE_SOUND = "SummonElite";

    protected override void OnStart()
    {
        base.OnStart();
        PlaySpellSound(ELITE_SOUND, 1f, false, 1, SoundManager.MIXER_GROUP.UI);
        Summon(Unit.Type.ZEZOROVU_ELITE, 4);
        Summon(Unit.Type.ARCHER_ELITE, 4);
    }
}

/// <summary>The ancient giant: one giant leader joins the army.</summary>
public class SummonGiant : Spell
{
    protected override void OnStart()
    {
        base.OnStart();
        Summon(Unit.Type.GIANT_LEADER, 1);
    }
}

/// <summary>The golden spear bearer joins the army, to a fanfare.</summary>
public class SummonGoldenZezorovu : Spell
{
    public const string GOLDEN_SOUND = "GoldenZezorovu";

    protected override void OnStart()
    {
        base.OnStart();
        PlaySpellSound(GOLDEN_SOUND, 1f, false, 1, SoundManager.MIXER_GROUP.UI);
        Summon(Unit.Type.ZEZOROVU_GOLD, 1);
    }
}

/// <summary>A healer joins the army.</summary>
public class SpawnVavud : Spell
{
    protected override void OnStart()
    {
        base.OnStart();
        Summon(Unit.Type.VAVUD, 1);
    }
}
