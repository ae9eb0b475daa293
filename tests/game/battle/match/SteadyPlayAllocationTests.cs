using Statuefall.Platform;

namespace Statuefall.Tests.Match;

/// <summary>
/// Once the armies stand, steps and frames make no garbage: a match with both armies at the population limit
/// (as the benchmark runs it, frames drawn into the draw list as for the window) runs through its opening clash;
/// then, in stretches of ten seconds, the first stretch in which no pool had to grow (a pool grows, once, when more
/// units or effects of a kind are out than ever before) allocates nothing at all on the engine's thread, with
/// fighting, dying and rebuilding in it.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    private const int Gold = 3000;
    private const int StretchFrames = 600;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_standing_battle_allocates_nothing_in_its_steps_and_frames(int seed)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = seed });
        GameBoot.Register(host.Engine);
        var game = FullArmyMatch.Start(host, "Level1");
        Assert.NotNull(game);
        // A player past the first level: the one-off stance tips have been shown.
        CampaignData.hasShownAttackTip = CampaignData.hasShownDefendTip = true;
        var stages = new FrameStages();
        host.Engine.Stages = stages;

        // The opening clash: the pools grow to what the battle needs and every first-time cache fills.
        double start = Time.SinceSceneLoad;
        while (Time.SinceSceneLoad - start < 30.0 && game!.winningTeam == null) Frame(host, game);

        for (int stretch = 0; stretch < 20; stretch++)
        {
            Assert.True(game!.winningTeam == null, "the match was decided before a stretch without growing pools");
            var made = InstancesMade();
            int lost = game.friendlyTeam!.unitsLost + game.enemyTeam!.unitsLost;
            stages.Reset();
            stages.ByComponent = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < StretchFrames && game.winningTeam == null; i++) Frame(host, game);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            stages.ByComponent = false;
            if (InstancesMade() != made || game.winningTeam != null) continue;

            Assert.True(game.friendlyTeam.unitsLost + game.enemyTeam.unitsLost > lost, "nobody fell in the stretch: it was no battle");
            Assert.True(allocated == 0, $"{allocated} bytes over {stages.Steps} steps and {stages.Frames} frames: " + Sources(stages));
            return;
        }
        Assert.Fail("the pools kept growing in every stretch");
    }

    private static void Frame(HeadlessHost host, Game game)
    {
        FullArmyMatch.KeepRich(game, Gold);
        host.Step(1);
    }

    /// <summary>The instances the unit and effect pools have made, and of those the ones that came to life.</summary>
    private static (int Made, int Woken) InstancesMade()
    {
        int made = 0, woken = 0;
        foreach (var pool in AssetCache.units.Values) { made += pool.Made; woken += pool.pool.Count; }
        foreach (var pool in AssetCache.effects.Values) { made += pool.Made; woken += pool.pool.Count; }
        return (made, woken);
    }

    private static string Sources(FrameStages stages)
    {
        var parts = new List<string>();
        foreach (var stage in Enum.GetValues<FrameStage>())
            if (stages.Bytes(stage) != 0) parts.Add($"stage {stage} {stages.Bytes(stage)}");
        foreach (var (stage, source, bytes) in stages.BytesBySource()) parts.Add($"{stage} {source.Name} {bytes}");
        return string.Join("; ", parts);
    }
}
