/*
 * Loads the Game scene with a fixed seed, strips the match down to two miners and four small
 * mines, then steps it frame by frame, recording each change in the team's gold and each new size
 * of the piles. The loop ends once the mines are empty and the miners have reached their
 * waypoints, or when its frame limit runs out; the checks then work on those records. The match is
 * reached through static fields, which the finally block clears for the next test.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

/// <summary>The gold loop in a whole match of the first level, run headless: mines, miners, bags and the wall.</summary>
public sealed class GoldLoopTests
{
    private const int MineGold = 200;

    [Fact]
    public void Miners_bring_the_gold_home_bag_by_bag_until_the_mines_are_gone_and_then_fall_back_to_their_places()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 11 });
        GameBoot.Register(host.Engine);
        using var logs = new Log.Capture();
        Game.levelToLoad = "Level1";
        try
        {
            host.LoadScene("Game");
            host.Step(2);
            var game = Game.instance!;
            var team = game.friendlyTeam;

            // Only the gold loop: no computer opponent, no statue income, the player's four mines hold little
            // gold and the enemy's are gone.
            Level.instance!.enemyAi = null;
            game.friendlyStatue!.passiveIncomePerSecond = 0f;
            game.friendlyStatue.passiveIncomeUpgradePerLevel = 0f;
            var ours = new List<Mine>();
            foreach (var mine in game.mines)
            {
                // Direction is 1 or -1, pointing at the enemy, so the product is negative on the
                // team's own half: x = -15 with direction 1 gives -15.
                if (mine.Transform.Position.X * team.direction < 0f)
                {
                    // Both are set because the pile is sized by the share of startingGold left;
                    // four mines of 200 make 800, or eight bags of 100.
                    mine.gold = mine.startingGold = MineGold;
                    ours.Add(mine);
                }
                else
                {
                    // Taking all the gold also switches the mine's object off.
                    mine.ExtractGold(mine.gold);
                }
            }
            Assert.Equal(4, ours.Count);

            Time.Scale = 1f;
            game.StartGame();
            host.Step(1);
            // Looping over a copy lets a unit leave the team's list while the loop is running.
            foreach (var unit in game.enemyTeam.units.ToArray())
                if (unit.type != Unit.Type.STATUE) unit.RemoveWithoutKilling();
            var miners = new List<Miner>();
            foreach (var unit in team.units)
                if (unit is Miner miner) miners.Add(miner);
            Assert.Equal(2, miners.Count);

            var steps = new List<int>();
            var shrinking = new Dictionary<Mine, List<float>>();
            foreach (var mine in ours) shrinking[mine] = new List<float> { mine.goldToScale!.Transform.LocalScale.X };
            int gold = team.gold;
            bool settled = false;
            // At most 14,400 frames, four minutes at 60 a second, so a match that never settles
            // fails instead of hanging.
            for (int frame = 0; frame < 60 * 240 && !settled; frame++)
            {
                host.Step(1);
                if (team.gold != gold) steps.Add(team.gold - gold);
                gold = team.gold;
                foreach (var mine in ours)
                {
                    var seen = shrinking[mine];
                    float scale = mine.goldToScale!.Transform.LocalScale.X;
                    // Only changes are stored, after the starting size, so the strict comparison
                    // further down meets no repeats.
                    if (scale != seen[^1]) seen.Add(scale);
                }
                settled = ours.TrueForAll(m => m.gold == 0) && miners.TrueForAll(m =>
                    m.ai!.reachedWaypoint && Vector2.Distance(m.Transform.Position.XY(), m.ai.waypoint) < 0.5f);
            }

            Assert.True(settled, "the mines ran out and the miners stood at their places");
            // Every step of the team's gold is one full bag, and together with what is still carried it is all the mines held.
            Assert.NotEmpty(steps);
            Assert.All(steps, step => Assert.Equal(100, step));
            int carried = 0;
            foreach (var miner in miners) carried += miner.goldInBag;
            // A mine can run dry while a bag is part full, so carried gold counts too: seven bags
            // home and 100 still carried also make 800.
            Assert.Equal(4 * MineGold, steps.Count * 100 + carried);
            foreach (var mine in ours)
            {
                Assert.False(mine.SceneObject.ActiveSelf);
                var seen = shrinking[mine];
                Assert.True(seen.Count > 2, "the pile shrank in steps");
                for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] < seen[i - 1]);
                Assert.Equal(0f, seen[^1]);
            }
            foreach (var miner in miners)
            {
                var ai = (MinerAi)miner.ai!;
                Assert.Null(ai.currentMine);
                Assert.True(miner.IsDead() == false);
            }
            Assert.DoesNotContain(logs.Lines, l => l.Level >= LogLevel.Error);
        }
        finally
        {
            Time.Scale = 1f;
            Game.instance = null;
            Level.instance = null;
            UserInterface.instance = null;
        }
    }
}
