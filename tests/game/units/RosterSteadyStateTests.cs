/*
 * Measures how many bytes the current thread allocates while five marching units of the friendly
 * team are stepped, and demands a window with none. The units are built, set running and warmed up
 * before the counting starts. xUnit makes a new instance of the class for a test, so the bench is
 * fresh and is disposed afterwards.
 */
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

public sealed class RosterSteadyStateTests : IDisposable
{
    private readonly FightBench bench = new();

    public void Dispose() => bench.Dispose();

    [Fact]
    public void Marching_casters_giants_healers_and_minions_allocate_nothing_per_frame()
    {
        var caster = bench.Build<Revivuri>(bench.Friendly, -15f, FightBench.MidY, Unit.Type.REVIVURI);
        var giant = bench.Build<Giant>(bench.Friendly, -14f, FightBench.MidY, Unit.Type.GIANT);
        giant.canAiCastStun = true;
        var leader = bench.Build<Giant>(bench.Friendly, -16f, FightBench.MidY, Unit.Type.GIANT_LEADER);
        var healer = bench.Build<Vavud>(bench.Friendly, -13f, FightBench.MidY, Unit.Type.VAVUD);
        var minion = bench.Build<Minion>(bench.Friendly, -12f, FightBench.MidY, Unit.Type.MINION);
        // No room for minions: the caster asks every step, and never summons.
        caster.maxMinions = 0;
        bench.RunTeams();
        // Frames outside the measurement, so that allocations made only on first use are spent
        // before counting.
        bench.Host.Step(120);

        // The least of three windows, so that a one-off of the runtime does not count.
        long allocated = long.MaxValue;
        // Ends early at a clean window: readings of 240 and then 0 bytes stop after two rounds
        // with 0.
        for (int window = 0; window < 3 && allocated > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bench.Host.Step(100);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Checked after the measurement because the array and messages allocate; units standing
        // still would make a zero meaningless.
        foreach (var unit in new Unit[] { caster, giant, leader, healer, minion }) Assert.True(unit.IsRunning(), $"{unit.type} is not marching");
        Assert.Equal(0L, allocated);
    }
}
