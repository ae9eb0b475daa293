using Statuefall.Platform;

namespace Statuefall.Tests.Match;

/// <summary>
/// Level 1 against the computer opponent, played the way a person would: keep miners working, keep the
/// build queue busy with sword fighters, defend until clearly stronger, then attack (and fall back when
/// outnumbered). The first level must be won that way.
/// </summary>
public sealed class PlayThroughTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_sensible_player_wins_level_one_against_the_computer(int seed)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = seed });
        GameBoot.Register(host.Engine);
        CampaignData.SetSaveSlot(0);
        CampaignData.Load();
        Game.levelToLoad = "Level1";
        host.LoadScene("Game");
        host.Step();
        Hud.instance!.startOfGameScroll!.Close();
        var game = Game.instance!;
        var me = game.friendlyTeam;
        float lastOrder = 0f;
        bool attacking = false;

        bool decided = host.RunUntil(() =>
        {
            if (game.winningTeam != null) return true;
            if (Time.GameTime - lastOrder < 1f) return false;
            lastOrder = Time.GameTime;
            int miners = me.NumberOfUnitsOfType(Unit.Type.MINER) + me.numberOfUnitsInBuildQueues[Unit.Type.MINER];
            if (me.buildQueue.Count < 2) me.QueueUnit(miners < 4 ? Unit.Type.MINER : Unit.Type.ZURAROZUVU);
            int mine = me.militaryPopulation, theirs = me.enemyTeam.militaryPopulation;
            if (!attacking && mine >= 8 && mine > 1.5f * theirs) attacking = me.Attack() || true;
            else if (attacking && mine < theirs) attacking = !me.Defend();
            return false;
        }, 60 * 60 * 10);

        Assert.True(decided, "the match was not decided in ten minutes");
        Assert.Same(me, game.winningTeam);
    }
}
