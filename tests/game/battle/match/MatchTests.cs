/*
 * Plays one complete match of Level1 on a headless host with a fixed seed, giving the player's
 * side no orders, and checks that the computer wins and that both teams then stop tracking a
 * foremost unit. It works without SceneBench, so it clears the static battle state itself.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

/// <summary>Whole matches on the "Game" scene, run headless.</summary>
public sealed class MatchTests
{
    [Fact]
    public void A_match_on_the_first_level_against_the_computer_ends_with_a_winner_and_then_nobody_decides_anything()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 5 });
        GameBoot.Register(host.Engine);
        try
        {
            Game.levelToLoad = "Level1";
            host.LoadScene("Game");
            host.Step(2);
            var game = Game.instance!;
            game.hud!.startOfGameScroll!.Close();
            var enemy = game.enemyTeam;
            int startingUnits = enemy.units.Count;

            // The player's side only mines; the opponent builds, marches and brings the player's statue down.
            bool decided = host.RunUntil(() => game.winningTeam != null, 60 * 60 * 10);

            Assert.True(decided, $"no winner after {Time.SinceSceneLoad} s");
            Assert.Same(enemy, game.winningTeam);
            // Living and lost units together make up all that the enemy has fielded. The starting
            // count includes its statue, and more than three must have come on top.
            Assert.True(enemy.units.Count + enemy.unitsLost > startingUnits + 3, "the opponent bought units");
            Assert.Equal(Team.Stance.ATTACK, enemy.stance);

            host.Step(30);
            Assert.Null(game.friendlyTeam.mostForwardUnit);
            Assert.Null(enemy.mostForwardUnit);
        }
        finally
        {
            // Static state outlives the test, so it is cleared even when an assertion fails; the
            // host is disposed only after this block.
            Game.instance = null;
            Level.instance = null;
            UserInterface.instance = null;
            AssetCache.unitTemplates = new();
            AssetCache.units = new();
            AssetCache.effectTemplates = new();
            AssetCache.effects = new();
            AssetCache.didInit = false;
        }
    }
}
