/*
 * Measures that the per-frame work of a tournament match allocates no memory, first while it runs
 * and again after it is won. The two bench classes expose OnStep and OnFrame so that Run can drive
 * the level, one statue and one persona by hand in a fixed order. Ten unmeasured rounds come
 * before each measurement, so that work done only on first use does not count against the steady
 * state.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Match;

/// <summary>The level's rules, the statues and the persona allocate nothing in a steady frame or step.</summary>
public sealed class EndingAllocationTests
{
    private sealed class BenchStatue : Statue
    {
        public void Step() => OnStep();
        public void Frame() => OnFrame();
    }

    private sealed class BenchPersona : Personality
    {
        public void Frame() => OnFrame();
    }

    [Fact]
    public void A_running_and_a_decided_match_allocate_nothing_per_frame()
    {
        using var b = new MatchBench(Level.GAME_TYPE.TOURNAMENT);
        // Due 1000 seconds in, far past the measured frames, so the group stays pending and spawns
        // nothing while they run.
        b.Level.enemyTeam.spawnGroups.Add(new Level.SpawnGroup { time = 1000f, units = { Unit.Type.ZURAROZUVU } });
        b.Level.desperationSpawnGroup.units.Add(Unit.Type.ZURAROZUVU);
        var camera = new SceneObject("Camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
        camera.OrthographicSize = 4.5f;
        var statue = MatchBench.MakeStatue("Extra", 0f, 100).SceneObject;
        statue.SetActive(false);
        var benchStatue = statue.AddComponent<BenchStatue>();
        benchStatue.SetHealth(500);
        benchStatue.Init(b.Friendly);
        var persona = EndingTestHost.Dormant<BenchPersona>("Persona");
        persona.specialAbilities.Add(new Personality.SpecialAbilityConfig { spell = ShopData.Item.DUZUZADI_RAIN, timeToWaitBetweenCasts = 1000f });
        // Marks the three battle remarks as already said, so that none of them falls into the
        // measured frames.
        persona.hasSaidStartOfBattle = persona.hasSaidAiLosing = persona.hasSaidAiWinning = true;
        persona.Init(b.Level);
        b.Friendly.stance = Team.Stance.DEFEND;
        b.Host.Step(3);

        for (int i = 0; i < 10; i++) Run(b, benchStatue, persona);
        Assert.Equal(0L, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 70; i++) Run(b, benchStatue, persona);
        }));

        // From here just the level's own frame is measured, now with a winner set.
        b.Game.Win();
        for (int i = 0; i < 10; i++) b.Level.Frame();
        Assert.Equal(0L, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 70; i++) b.Level.Frame();
        }));
    }

    private static void Run(MatchBench b, BenchStatue statue, BenchPersona persona)
    {
        b.Level.Frame();
        statue.Step();
        statue.Frame();
        persona.Frame();
    }
}
