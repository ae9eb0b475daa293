/*
 * Checks the state of a battle from the loading of the Game scene until its first units stand:
 * mines, statues, walls, barricades, gold, stances, the opening scroll and the pause key. A test
 * builds a SceneBench, which loads the scene on a headless host and runs one step, then reads the
 * result through the bench's Game, Level and teams. Level settings go in through MakeLevel or
 * beforeLoad, ahead of the load. Tests that need the starting units call CloseScroll first,
 * because the match waits for it with time stopped; a tournament match starts without it.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Match;

public sealed class MatchStartTests
{
    private static readonly float MidY = (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f;

    /// <summary>
    /// Turns a depth fraction into a y by linear interpolation: 0 gives BATTLEFIELD_TOP, 1 gives
    /// BATTLEFIELD_BOTTOM and 0.5 gives the same height as MidY.
    /// </summary>
    private static float DepthY(float f) => Game.BATTLEFIELD_TOP + (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP) * f;

    // A mine laid out for a side stands ahead of the side's castle and is slanted forward by (1 − f) × d,
    // the slant that the formations use: the back of the field (f = 0) lies one unit further ahead.
    // Rows: the side (+1 player, −1 enemy), x before the slant, depth fraction.
    private static readonly (int Side, float X, float F)[] StandardPlayer =
        { (1, -20f, 0.8f), (1, -19.75f, 0.2f), (1, -16.5f, 0.5f), (1, -13f, 0.8f) };
    /// <summary>
    /// The player's rows with x negated and the depths kept. The slant changes sign with the side,
    /// so (-1, 20, 0.8) is expected at 20 - 0.2 = 19.8, and its twin (1, -20, 0.8) at -19.8.
    /// </summary>
    private static readonly (int Side, float X, float F)[] StandardEnemy =
        { (-1, 20f, 0.8f), (-1, 20.25f, 0.2f), (-1, 16.5f, 0.5f), (-1, 13f, 0.8f) };
    private static readonly (int Side, float X, float F)[] LimitedPlayer = { (1, -18.5f, 0.6f), (1, -8f, 0.4f) };
    private static readonly (int Side, float X, float F)[] LimitedEnemy = { (-1, 18.5f, 0.6f), (-1, 8f, 0.4f) };
    /// <summary>
    /// Rows are compared with the game's mines by index, so their order is part of the expectation.
    /// From the second line on, a pair shares its distance from the centre but not its depth: the
    /// player's mine at -1.5 lies at 0.2, the enemy's at 1.5 lies at 0.8.
    /// </summary>
    private static readonly (int Side, float X, float F)[] GoldRush =
    {
        (1, -10.5f, 0.2f), (1, -10.5f, 0.8f), (-1, 10.5f, 0.2f), (-1, 10.5f, 0.8f), (1, -1.5f, 0.5f), (-1, 1.5f, 0.5f),
        (1, -1.5f, 0.2f), (-1, 1.5f, 0.8f), (1, -3.5f, 0.8f), (-1, 3.5f, 0.2f), (1, -3.5f, 0.2f), (-1, 3.5f, 0.8f),
        (1, -5.5f, 0.4f), (-1, 5.5f, 0.7f), (1, -4.8f, 0.7f), (-1, 4.8f, 0.4f),
    };

    /// <summary>
    /// Joins the blocks in the order given, which puts the player's mines before the enemy's in the
    /// expected list.
    /// </summary>
    private static (int, float, float)[] Concat(params (int, float, float)[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// Yields four cases for each level type, one per gold distribution. Looping over the enum
    /// means that a newly added level type is tested too, and is expected to behave like the
    /// non-standard ones.
    /// </summary>
    public static TheoryData<Level.GOLD_DISTRIBUTION_TYPE, Level.LEVEL_TYPE, (int, float, float)[]> MineTable()
    {
        var data = new TheoryData<Level.GOLD_DISTRIBUTION_TYPE, Level.LEVEL_TYPE, (int, float, float)[]>();
        foreach (var type in Enum.GetValues<Level.LEVEL_TYPE>())
        {
            bool standard = type == Level.LEVEL_TYPE.STANDARD;
            data.Add(Level.GOLD_DISTRIBUTION_TYPE.NONE, type, Array.Empty<(int, float, float)>());
            // Only a standard level gives the enemy mines of its own here; on other types the
            // player's four are the whole list. The limited distribution follows the same rule
            // with two mines a side, while the gold rush below lays out both sides whatever the
            // type.
            data.Add(Level.GOLD_DISTRIBUTION_TYPE.STANDARD, type, standard ? Concat(StandardPlayer, StandardEnemy) : StandardPlayer);
            data.Add(Level.GOLD_DISTRIBUTION_TYPE.LIMITED, type, standard ? Concat(LimitedPlayer, LimitedEnemy) : LimitedPlayer);
            data.Add(Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH, type, GoldRush);
        }
        return data;
    }

    /// <summary>
    /// The scroll stays open throughout, so this also shows that the mines are already there after
    /// the scene's first step, before the match has started.
    /// </summary>
    [Theory]
    [MemberData(nameof(MineTable))]
    public void Mines_are_laid_out_by_the_gold_distribution_and_the_level_type(Level.GOLD_DISTRIBUTION_TYPE distribution, Level.LEVEL_TYPE type, (int, float, float)[] expected)
    {
        var level = SceneBench.MakeLevel(l => { l.goldDistrubtionType = distribution; l.levelType = type; });
        using var bench = new SceneBench(level);
        var mines = bench.Game.mines;
        Assert.Equal(expected.Length, mines.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var (side, x, f) = expected[i];
            var p = mines[i].Transform.Position;
            // Applies the slant to the table's x: a player's mine at -16.5 and depth 0.5 must
            // stand at -16.5 + 0.5 = -16, the enemy's at 16.
            Assert.Equal(x + (1f - f) * side, p.X, 3);
            Assert.Equal(DepthY(f), p.Y, 4);
        }
    }

    /// <summary>
    /// Measures the slant from the castles instead of from the table above, so a sign error shared
    /// by both sides would show up here.
    /// </summary>
    [Fact]
    public void The_two_sides_mines_at_one_depth_are_slanted_in_opposite_directions()
    {
        using var bench = new SceneBench();
        var mines = bench.Game.mines;
        Assert.Equal(8, mines.Count);
        // The first mine of each side: 10.5 from its castle at depth fraction 0.8.
        float playerShift = mines[0].Transform.Position.X - (SceneBench.LeftCastle + 10.5f);
        // Index 4 is the enemy's first mine, as the player's four come before it. Without the
        // slant it would stand at 30.5 - 10.5 = 20; the shift of -0.2 moves it towards the player.
        float enemyShift = mines[4].Transform.Position.X - (SceneBench.RightCastle - 10.5f);
        Assert.Equal(0.2f, playerShift, 3);
        Assert.Equal(-0.2f, enemyShift, 3);
    }

    /// <summary>
    /// Positions follow from the inner screen edges at -30 and 30: the statues stand 7 units
    /// inside, at -23 and 23, and the walls 1.7 units inside, at -28.3 and 28.3. A negative x scale
    /// is what mirrors the enemy's.
    /// </summary>
    [Fact]
    public void Statues_and_walls_stand_against_the_screen_edges_and_the_enemys_are_mirrored()
    {
        using var bench = new SceneBench();
        var game = bench.Game;
        Assert.Equal(new Vector3(SceneBench.LeftInner + 7f, MidY, 0f), game.friendlyStatue!.Transform.Position);
        Assert.Equal(new Vector3(SceneBench.RightInner - 7f, MidY, 0f), game.enemyStatue!.Transform.Position);
        Assert.True(game.friendlyStatue.Transform.LocalScale.X > 0f);
        Assert.True(game.enemyStatue.Transform.LocalScale.X < 0f);

        Assert.Equal(SceneBench.LeftInner + 1.7f, game.friendlyWall!.Transform.Position.X, 4);
        Assert.Equal(SceneBench.RightInner - 1.7f, game.enemyWall!.Transform.Position.X, 4);
        Assert.Equal(MidY, game.friendlyWall.Transform.Position.Y, 4);
        Assert.Equal(-1f, game.friendlyWall.Transform.Position.Z);
        Assert.True(game.friendlyWall.Transform.LocalScale.X > 0f);
        Assert.True(game.enemyWall.Transform.LocalScale.X < 0f);

        // The level's health: the enemy's statue first, then the player's.
        Assert.Equal(3000f, game.friendlyStatue.maxHealth);
        // Level1 gives the player's statue 3000 health and the enemy's 2000; the different values
        // reveal a mix-up of the sides.
        Assert.Equal(2000f, game.enemyStatue.maxHealth);
        // The statue has to be the first entry in its team's unit list, ahead of the units that
        // are spawned when the match starts.
        Assert.Same(game.friendlyStatue, bench.Friendly.units[0]);
        Assert.Same(game.enemyStatue, bench.Enemy.units[0]);
        Assert.Equal(1, bench.Friendly.NumberOfUnitsOfType(Unit.Type.STATUE));
    }

    [Fact]
    public void Each_statue_is_made_for_its_own_side_although_the_teams_are_not_stored_yet()
    {
        using var bench = new SceneBench();
        var friendlyBar = bench.Game.friendlyStatue!.healthBar!;
        var enemyBar = bench.Game.enemyStatue!.healthBar!;
        // The sprite on the health bar reveals the side the statue was made for: goodBar for the
        // player's, badBar for the enemy's.
        Assert.Same(friendlyBar.goodBar, friendlyBar.bar!.sprite);
        Assert.Same(enemyBar.badBar, enemyBar.bar!.sprite);
        Assert.True(bench.Friendly.IsPlayerTeam);
        Assert.False(bench.Enemy.IsPlayerTeam);
        Assert.Same(SkinData.none, bench.Game.enemyStatue.GetCurrentSkin());
    }

    [Fact]
    public void Nothing_is_built_until_the_scroll_closes()
    {
        using var bench = new SceneBench();
        var scroll = bench.Game.hud!.startOfGameScroll!;
        Assert.True(scroll.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal("The Grassland Stand", scroll.titleText!.text);
        Assert.Equal("Destroy the enemy statue", scroll.toWinText!.text);

        // Two seconds of running must not start the match while the scroll is open: each side
        // still has its statue alone, and the music is silent.
        bench.Host.RunFor(2f);
        Assert.False(bench.Game.hasStarted);
        Assert.Single(bench.Friendly.units);
        Assert.Single(bench.Enemy.units);
        Assert.False(bench.Game.backgroundMusic!.IsPlaying);

        // Closing starts the match within the call itself. No step is run before the checks below,
        // so the starting units must already be in the lists.
        bench.CloseScroll();
        Assert.False(scroll.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.True(bench.Game.hasStarted);
        Assert.Equal(2, SceneBench.Count(bench.Friendly, Unit.Type.MINER));
        Assert.Equal(1, SceneBench.Count(bench.Friendly, Unit.Type.ZURAROZUVU));
        Assert.Equal(2, SceneBench.Count(bench.Enemy, Unit.Type.MINER));
        Assert.Equal(1, SceneBench.Count(bench.Enemy, Unit.Type.ZURAROZUVU));
        // Two miners and one ZURAROZUVU make 3; the statue is in the unit list as well but does
        // not count towards the population.
        Assert.Equal(3, bench.Friendly.population);

        // The music is looked at only after one more step, unlike the units, which are there as
        // soon as the scroll closes.
        bench.Host.Step();
        Assert.True(bench.Game.backgroundMusic.IsPlaying);
    }

    /// <summary>
    /// The sides get different starting units, so the counts also show that each team spawned its
    /// own list.
    /// </summary>
    [Fact]
    public void In_the_tournament_the_starting_units_appear_without_the_scroll()
    {
        var level = SceneBench.MakeLevel(l =>
        {
            l.friendlyTeam.startingUnits = new() { Unit.Type.ZURAROZUVU };
            l.enemyTeam.startingUnits = new() { Unit.Type.MINER, Unit.Type.ZURAROZUVU };
        });
        using var bench = new SceneBench(level, tournament: true);
        Assert.False(bench.Game.hud!.startOfGameScroll!.SceneObject.ActiveSelf);
        Assert.False(bench.Game.hasStarted);

        // The bench's first step leaves the match unstarted, so the test lets it run on, for 10
        // steps at the most, without ever closing a scroll.
        Assert.True(bench.Host.RunUntil(() => bench.Game.hasStarted, 10));
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(1, SceneBench.Count(bench.Friendly, Unit.Type.ZURAROZUVU));
        Assert.Equal(1, SceneBench.Count(bench.Enemy, Unit.Type.ZURAROZUVU));
        Assert.Equal(1, SceneBench.Count(bench.Enemy, Unit.Type.MINER));
    }

    /// <summary>
    /// Difficulty 2 brings two extra miners. With one starting miner a standard level ends up with
    /// 1 + 2 = 3, an attack level with 1 + 0 = 1.
    /// </summary>
    [Theory]
    [InlineData(Level.LEVEL_TYPE.STANDARD, 2)]
    [InlineData(Level.LEVEL_TYPE.ATTACK, 0)]
    public void On_standard_levels_the_difficulty_adds_enemy_miners(Level.LEVEL_TYPE type, int extra)
    {
        var level = SceneBench.MakeLevel(l => { l.levelType = type; l.enemyTeam.startingUnits = new() { Unit.Type.MINER }; });
        using var bench = new SceneBench(level, beforeLoad: () => CampaignData.difficulty = 2);
        // The modifier is 2 for both level types; it is the level type that decides whether the
        // miners are really added.
        Assert.Equal(2, bench.Game.difficultyModifers.extraMiners);
        bench.CloseScroll();
        Assert.Equal(1 + extra, SceneBench.Count(bench.Enemy, Unit.Type.MINER));
    }

    /// <summary>
    /// The statues are switched off, not removed, so their positions can still be used for placing
    /// the barricade.
    /// </summary>
    [Fact]
    public void On_a_last_man_standing_level_both_statues_are_put_away_but_still_anchor_the_barricade()
    {
        var level = SceneBench.MakeLevel(l =>
        {
            l.levelType = Level.LEVEL_TYPE.LAST_MAN_STANDING;
            l.hasBarricades = true;
        });
        using var bench = new SceneBench(level);
        Assert.False(bench.Game.friendlyStatue!.SceneObject.ActiveSelf);
        Assert.False(bench.Game.enemyStatue!.SceneObject.ActiveSelf);
        var barricade = Assert.Single(bench.Game.barricades);
        // With the statues at -23 and 23 the middle is x = 0. The barricade stands there at half
        // depth and belongs to neither team.
        Assert.Equal(new Vector3(0f, DepthY(0.5f), 0f), barricade.Transform.Position);
        Assert.Equal(-1f, barricade.Transform.LocalScale.X);
        Assert.Null(barricade.team);
    }

    /// <summary>
    /// The purchase is a static flag that loading the match uses up. The second bench loads the
    /// same level without setting it again, so a flag left standing would give that match a
    /// barricade too.
    /// </summary>
    [Fact]
    public void A_barricade_bought_for_the_night_serves_that_match_only()
    {
        var level = SceneBench.MakeLevel();
        using (var bench = new SceneBench(level, endless: true, beforeLoad: () => ZeredudOvezaData.hasBarricade = true))
        {
            Assert.Single(bench.Game.barricades);
            Assert.False(ZeredudOvezaData.hasBarricade);
        }
        using (var bench = new SceneBench(level, endless: true))
            Assert.Empty(bench.Game.barricades);
    }

    /// <summary>
    /// Both gold amounts differ from the 1000 that MakeLevel sets and from each other, so neither a
    /// default nor swapped sides can pass. The scroll is not closed: gold, stance and the enemy's
    /// AI are in place before the match starts.
    /// </summary>
    [Fact]
    public void On_a_defence_level_the_enemy_has_no_statue_and_both_sides_take_their_gold()
    {
        var level = SceneBench.MakeLevel(l =>
        {
            l.levelType = Level.LEVEL_TYPE.DEFENCE;
            l.friendlyTeam.startingGold = 640;
            l.enemyTeam.startingGold = 210;
        });
        using var bench = new SceneBench(level);
        Assert.False(bench.Game.enemyStatue!.Exists);
        Assert.DoesNotContain(bench.Game.enemyStatue, bench.Enemy.units);
        Assert.Equal(640, bench.Friendly.gold);
        Assert.Equal(210, bench.Enemy.gold);
        Assert.Equal(Team.Stance.ATTACK, bench.Enemy.stance);
        Assert.NotNull(bench.Level.enemyAi);
    }

    /// <summary>
    /// Four presses walk through the rules: ignored while the scroll is open, then opening the
    /// menu, closing it, and ignored again once a winner is set. A bare SceneObject stands in for
    /// the pause menu, since only its active state is checked.
    /// </summary>
    [Fact]
    public void The_back_key_waits_for_the_match_and_stops_once_it_is_decided()
    {
        using var bench = new SceneBench();
        var pause = new SceneObject("PauseMenu");
        pause.SetActive(false);
        bench.Game.hud!.pauseMenu = pause;

        // A press is held for one step and released for another, so that the next one counts as a
        // new press and not as the same key still held.
        bench.Host.Input.SetKey(Key.Escape, true);
        bench.Host.Step();
        bench.Host.Input.SetKey(Key.Escape, false);
        bench.Host.Step();
        Assert.False(pause.ActiveSelf);

        bench.CloseScroll();
        bench.Host.Input.SetKey(Key.Escape, true);
        bench.Host.Step();
        bench.Host.Input.SetKey(Key.Escape, false);
        bench.Host.Step();
        Assert.True(pause.ActiveSelf);

        bench.Host.Input.SetKey(Key.Escape, true);
        bench.Host.Step();
        bench.Host.Input.SetKey(Key.Escape, false);
        bench.Host.Step();
        Assert.False(pause.ActiveSelf);

        bench.Game.winningTeam = bench.Friendly;
        bench.Host.Input.SetKey(Key.Escape, true);
        bench.Host.Step();
        Assert.False(pause.ActiveSelf);
    }

    [Fact]
    public void The_launch_argument_names_the_first_matchs_level()
    {
        var level = SceneBench.MakeLevel(l => l.enemyTeam.statueHealth = 1234);
        // Given arguments, the bench leaves Game.levelToLoad alone, so the name can reach the game
        // only through the launch argument. The health of 1234 instead of MakeLevel's 800 confirms
        // that the level's own settings came along.
        using var bench = new SceneBench(arguments: new() { ["level"] = level });
        Assert.Equal(level, bench.Level.SceneObject.Name);
        Assert.Equal(1234f, bench.Game.enemyStatue!.maxHealth);
    }

    [Fact]
    public void A_missing_level_is_logged_and_the_first_level_loads_instead()
    {
        using var bench = new SceneBench("NoSuchLevel");
        // The bench creates its log capture in a property initializer, which runs before the
        // constructor body loads the scene; that is why a message from loading can be found here.
        Assert.True(bench.Logs.Contains("There is no level template 'Levels/NoSuchLevel'"));
        Assert.Equal("Level1", bench.Level.SceneObject.Name);
        Assert.NotNull(bench.Game.friendlyTeam);
    }
}

/// <summary>
/// Goes over the opening state of the real Level1 in one pass, first with the scroll open and then
/// one second after it has closed.
/// </summary>
public sealed class Level1StartTests
{
    [Fact]
    public void Level1_starts_with_its_scenery_both_sides_mines_walls_music_and_the_scroll()
    {
        using var bench = new SceneBench();
        var game = bench.Game;
        var level = bench.Level;

        Assert.Equal("Level1", level.SceneObject.Name);
        Assert.Same(Level.instance, level);
        Assert.Equal(GameScene.NAME, bench.Host.Engine.Scenes.ActiveName);
        Assert.NotNull(level.backgroundObject);
        Assert.NotNull(level.middlegroundObject);
        Assert.NotNull(level.foregroundObject);
        Assert.Same(bench.Camera.SceneObject, level.backgroundObject!.Parent);
        Assert.Equal("Foreground", level.foregroundObject!.Tag);
        // The foreground spans -30 to 30, the same edges that SceneBench holds as LeftInner and
        // RightInner and that the statue and wall positions are measured from.
        Assert.Equal(-30f, level.foregroundBounds.Min.X, 3);
        Assert.Equal(30f, level.foregroundBounds.Max.X, 3);
        Assert.Equal("BattleMusic", game.backgroundMusic!.Clip!.Name);

        Assert.Equal(1, bench.Friendly.direction);
        Assert.Equal(-1, bench.Enemy.direction);
        Assert.Same(bench.Enemy, bench.Friendly.enemyTeam);
        Assert.Same(bench.Friendly, bench.Enemy.enemyTeam);
        Assert.Equal(500, bench.Friendly.gold);
        Assert.Equal(200, bench.Enemy.gold);
        Assert.Equal(Team.Stance.DEFEND, bench.Friendly.stance);
        Assert.Equal(Team.Stance.ATTACK, bench.Enemy.stance);
        Assert.Equal(8, game.mines.Count);
        Assert.True(game.friendlyWall!.ActiveInHierarchy);
        Assert.True(game.enemyWall!.ActiveInHierarchy);
        Assert.NotNull(game.star);
        Assert.NotNull(game.enemyStar);
        Assert.False(game.tutorialMessage!.ActiveSelf);
        Assert.NotNull(StoneParticleSystem.instance);
        Assert.NotNull(UserInterface.instance);
        Assert.True(AssetCache.didInit);
        Assert.True(bench.Game.hud!.startOfGameScroll!.SceneObject.ActiveSelf);

        bench.CloseScroll();
        bench.Host.RunFor(1f);
        // Four a side: the statue, two miners and one ZURAROZUVU. After only one second nothing
        // may have been added or lost.
        Assert.Equal(4, bench.Friendly.units.Count);
        Assert.Equal(4, bench.Enemy.units.Count);
        foreach (var unit in bench.Friendly.units)
        {
            if (unit.type == Unit.Type.STATUE) continue;
            Assert.True(unit.SceneObject.ActiveInHierarchy);
            Assert.Same(bench.Friendly, unit.team);
            Assert.True(unit.id >= 0);
        }
        // Three spawned units on each of two sides use up six ids; had the statues taken one each,
        // the counter would stand at eight.
        Assert.Equal(6, game.unitId);
    }
}
