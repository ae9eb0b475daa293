using Statuefall.Platform;

namespace Statuefall.Tests.Match;

/// <summary>
/// Once the armies stand, steps and frames make no garbage: a match with both armies at the population limit
/// (as the benchmark runs it, frames drawn into the draw list as for the window) runs through its opening clash,
/// then a stretch of frames with their physics steps, the fighting, dying and rebuilding in it, allocates
/// nothing at all on the engine's thread.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    private const int Gold = 3000;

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
        while (Time.SinceSceneLoad - start < 60.0 && game!.winningTeam == null) Frame(host, game);
        Assert.Null(game!.winningTeam);
        stages.Reset();
        stages.ByComponent = true;

        int units = game.friendlyTeam!.units.Count + game.enemyTeam!.units.Count;
        int lost = game.friendlyTeam.unitsLost + game.enemyTeam.unitsLost;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 900 && game.winningTeam == null; i++) Frame(host, game);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(units > 30, $"only {units} units stood on the field");
        Assert.True(game.friendlyTeam.unitsLost + game.enemyTeam.unitsLost > lost, "nobody fell in the stretch: it was no battle");
        Assert.True(stages.Steps > 700, $"{stages.Steps} steps ran");
        Assert.True(allocated == 0, $"{allocated} bytes over {stages.Steps} steps and {stages.Frames} frames: " + Sources(stages));
    }

    private static void Frame(HeadlessHost host, Game game)
    {
        FullArmyMatch.KeepRich(game, Gold);
        host.Step(1);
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
