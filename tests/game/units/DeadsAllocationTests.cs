using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Units;

/// <summary>What the dead cost in a steady fight: nothing allocated per frame or step.</summary>
public sealed class DeadsAllocationTests
{
    [Fact]
    public void A_horde_of_every_kind_fighting_allocates_nothing_in_a_steady_frame()
    {
        using var bench = new DeadBench();
        bench.Fight.RunTeams();
        for (int i = 0; i < 4; i++)
        {
            var soldier = bench.Soldier(-2f + i * 0.4f, DeadBench.MidY + (i - 1.5f) * 0.3f);
            soldier.maxHealth = soldier.health = 1e9f;
        }
        foreach (var kind in DeadsContentTests.Kinds)
        {
            var zombie = bench.Zombie(kind, 3f + (int)kind % 4, DeadBench.MidY + ((int)kind % 3 - 1) * 0.3f);
            // Risers called up are new units (their pool grows): not the steady work asked about here.
            zombie.isSummoner = false;
            zombie.isGiantKaiSummoner = false;
            zombie.maxHealth = zombie.health = 1e9f;
        }
        bench.Host.Step(600);
        Assert.Equal(0L, SteadyAllocation.Least(() => bench.Host.Step(30), 6));
    }
}
