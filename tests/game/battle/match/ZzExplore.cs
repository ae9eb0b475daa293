/*
 * Boots the game without a window, loads the battle scene and prints statue positions, health,
 * interface state, gold and unit counts to the test output. It asserts nothing, so it fails only
 * when a step throws.
 */
using Statuefall.Platform;
using Xunit.Abstractions;
namespace Statuefall.Tests.Match;
public sealed class ZzExplore
{
    private readonly ITestOutputHelper o;
    public ZzExplore(ITestOutputHelper o) { this.o = o; }
    [Fact]
    public void Explore()
    {
        // Capturing starts before the host exists, so lines logged while booting and loading the
        // scene are kept for the printout at the end.
        using var logs = new Log.Capture();
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        host.LoadScene("Game");
        host.Step(2);
        var g = Game.instance!;
        o.WriteLine($"statues {g.friendlyStatue?.Transform.Position} {g.enemyStatue?.Transform.Position} hp {g.friendlyStatue?.health}/{g.enemyStatue?.health}");
        o.WriteLine($"bar {g.friendlyStatue?.healthBar?.Transform.Position} boundary {g.hudBoundary?.ScreenRect}");
        o.WriteLine($"scale {Time.Scale} hud {g.hud} win {g.hud?.winScreen}");
        g.hud!.startOfGameScroll!.Close();
        host.RunFor(12f);
        o.WriteLine($"gold {g.friendlyTeam.gold} {g.enemyTeam.gold} units {g.friendlyTeam.units.Count} {g.enemyTeam.units.Count}");
        foreach (var l in logs.Lines.Where(l => l.Level != LogLevel.Info).Take(60)) o.WriteLine(l.ToString());
    }
}
