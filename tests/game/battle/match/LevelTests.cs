/*
 * Covers how a Level sets itself up and answers questions about units, and what the HUD shows for
 * the player's team. Apart from the build-target test, which needs just a Team, the tests run on a
 * SceneBench that is given a level from MakeLevel or finds one the test places during scene
 * loading. Settings that shape the level, such as unit types and scenery, are made before the
 * match is set up, because edges, statues and unit lists follow from them. The winner is set
 * afterwards, since the unit questions change their answers with it.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Match;

public sealed class LevelTests
{
    /// <summary>
    /// The defaults depend on the type, and for VAVUD they rise with the difficulty: 4, 5, 6. A
    /// type without a default, such as ZOMBIE, gives 0.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.VAVUD, 0, 4)]
    [InlineData(Unit.Type.VAVUD, 1, 5)]
    [InlineData(Unit.Type.VAVUD, 2, 6)]
    [InlineData(Unit.Type.MINER, 0, 5)]
    [InlineData(Unit.Type.ZURAROZUVU, 2, 3)]
    [InlineData(Unit.Type.ARCHER, 0, 3)]
    [InlineData(Unit.Type.ZOMBIE, 1, 0)]
    [InlineData(Unit.Type.GIANT, 0, 7)]        // the level's own target wins
    public void The_computer_opponent_aims_for_the_levels_target_or_the_default(Unit.Type type, int difficulty, int expected)
    {
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        CampaignData.difficulty = difficulty;
        // Giants are listed twice, with 7 and 9. The expected 7 shows that the first matching
        // entry counts and that it replaces the default.
        var variables = new Level.TeamVariables
        {
            buildTargets = new() { new Level.AiBuildTarget { unitType = Unit.Type.GIANT, numberOfUnit = 7 }, new Level.AiBuildTarget { unitType = Unit.Type.GIANT, numberOfUnit = 9 } },
        };
        var team = new Team(new SceneObject("Castle"), new SceneObject("Wall"), -1, null, variables);
        Assert.Equal(expected, Level.GetTeamAiBuildTargetForUnit(team, type));
    }

    [Theory]
    [InlineData(Unit.Type.ZURAROZUVU, true, true)]
    [InlineData(Unit.Type.MINER, true, true)]
    [InlineData(Unit.Type.ZURAROZUVU, false, false)]
    [InlineData(Unit.Type.GIANT, true, false)]
    [InlineData(Unit.Type.VAVUD, true, false)]
    [InlineData(Unit.Type.ZOMBIE, true, false)]
    [InlineData(Unit.Type.ZOMBIE_RUNNER, true, true)]   // not among the types that never cheer
    public void The_winners_cheer_but_giants_zombies_and_the_vavud(Unit.Type type, bool winnersUnit, bool cheers)
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var unit = (winnersUnit ? bench.Friendly : bench.Enemy).BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        // The unit is built as one type and then relabelled, so the rows differ just in the type
        // and team that the rule reads.
        unit.type = type;
        // Before there is a winner nobody cheers, whatever the type.
        Assert.False(bench.Level.ShouldUnitCheer(unit));
        bench.Game.winningTeam = bench.Friendly;
        Assert.Equal(cheers, bench.Level.ShouldUnitCheer(unit));
        // Losing is judged by team alone. A winning giant neither cheers nor is depressed.
        Assert.Equal(!winnersUnit, bench.Level.ShouldUnitBeDepressedForLosing(unit));
        Assert.False(bench.Level.ShouldUnitStandStill(unit));
    }

    [Theory]
    [InlineData(Level.LEVEL_TYPE.DEFENCE, true)]
    [InlineData(Level.LEVEL_TYPE.STANDARD, false)]
    public void On_a_won_defence_level_the_enemy_runs_home(Level.LEVEL_TYPE type, bool runs)
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel(l => l.levelType = type));
        var enemy = bench.Enemy.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        var friendly = bench.Friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        // The level type is not enough: until the player has won, the enemy stays.
        Assert.False(bench.Level.ShouldRunHome(enemy));
        bench.Game.winningTeam = bench.Friendly;
        Assert.Equal(runs, bench.Level.ShouldRunHome(enemy));
        Assert.False(bench.Level.ShouldRunHome(friendly));
    }

    [Fact]
    public void A_spawned_unit_fights_for_the_enemy_with_even_multipliers()
    {
        // The override triples the miners' health for the enemy team; the test shows that
        // SpawnUnit does not apply it and leaves the multiplier at 1.
        var level = SceneBench.MakeLevel(l => l.enemyTeam.customUnits = new() { new Level.UnitOverrides { unit = Unit.Type.MINER, healthMultiplier = 3f } });
        using var bench = SceneBench.Started(level);
        var unit = bench.Level.SpawnUnit(Unit.Type.MINER);
        Assert.Same(bench.Enemy, unit.team);
        Assert.Equal(1f, unit.healthMutliplier);
        Assert.Equal(1, bench.Enemy.population);
    }

    /// <summary>
    /// The level's name affects the list: Level4 offers REVIVURI in addition, while Level13 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("Level13", new[] { Unit.Type.MINER, Unit.Type.ZURAROZUVU, Unit.Type.ARCHER, Unit.Type.ZEZOROVU, Unit.Type.GIANT })]
    [InlineData("Level4", new[] { Unit.Type.MINER, Unit.Type.ZURAROZUVU, Unit.Type.ARCHER, Unit.Type.ZEZOROVU, Unit.Type.REVIVURI, Unit.Type.GIANT })]
    public void After_the_campaign_every_level_offers_the_basic_units(string name, Unit.Type[] expected)
    {
        Level? placed = null;
        // The finished flag is set before the scene loads, so it already holds when the level's
        // unit list is settled. The level is then added by the callback, in time for the bench to
        // pick it up by its tag.
        using var bench = new SceneBench(beforeLoad: () => CampaignData.isCampaignFinished = true, onSceneLoaded: () =>
        {
            var obj = new SceneObject(name) { Tag = "Level" };
            placed = obj.AddComponent<Level>();
            placed.friendlyTeam.statue = Resources.Load("Statues/PlayerStatue");
            placed.enemyTeam.statue = Resources.Load("Statues/EnemyStatue");
            // The level asks for miners alone; the longer expected lists show that this choice is
            // replaced once the campaign is over.
            placed.friendlyTeam.unitTypes = new() { Unit.Type.MINER };
        });
        Assert.Same(placed, bench.Level);
        Assert.Equal(expected, bench.Level.friendlyTeam.unitTypes);
    }

    [Fact]
    public void A_level_without_scenery_keeps_the_placeholders_and_the_edges()
    {
        SceneObject? placeholder = null;
        using var bench = new SceneBench(SceneBench.MakeLevel(), onSceneLoaded: () => placeholder = new SceneObject("Hills") { Tag = "Middleground" });
        // With no scenery of its own the level leaves the tagged placeholder in place, and the
        // edges keep the castle positions. The placeholder goes when DestroyBackground is called.
        Assert.True(placeholder!.Exists);
        Assert.Null(bench.Level.middlegroundObject);
        Assert.Equal(SceneBench.LeftCastle, bench.Game.screenEdgeLeft!.Transform.Position.X);
        Assert.Equal(SceneBench.RightCastle, bench.Game.screenEdgeRight!.Transform.Position.X);

        bench.Level.DestroyBackground();
        Assert.False(placeholder.Exists);
    }

    [Fact]
    public void Only_plain_renderers_widen_the_field_and_the_combined_boxes_hold_the_origin()
    {
        var level = SceneBench.MakeLevel(l =>
        {
            var fg = SceneBench.Layer("Field", 30f, 5f);
            // 30 units wide around x = 20, so the field's own renderer covers 5 to 35.
            fg.Transform.LocalPosition = new Vector3(20f, 0f, 0f);
            var marker = SceneBench.Layer("Banner", 200f, 0f);
            // The tag goes on the child of the layer, not on the layer itself. Without it the
            // 200-unit banner would stretch the field far past both ends.
            marker.Children[0].Tag = "NotInBounds";
            marker.SetParent(fg, false);
            var dust = new SceneObject("Dust", fg);
            // At -100 the particle system would pull the left end far out if its renderer counted.
            dust.Transform.LocalPosition = new Vector3(-100f, 0f, 0f);
            dust.AddComponent<ParticleSystem>();
            l.foregroundTemplate = fg;

            var bg = SceneBench.Layer("Sky", 24f, 60f);
            var small = SceneBench.Layer("Moon", 4f, 59f);
            small.Transform.LocalPosition = new Vector3(40f, 0f, 0f);
            small.SetParent(bg, false);
            l.backgroundTemplate = bg;
        });
        using var bench = new SceneBench(level);
        var lvl = bench.Level;
        // The field runs from the origin (the box starts there) to 35; the banner and the dust do not count.
        Assert.Equal(0f, lvl.foregroundBounds.Min.X, 3);
        Assert.Equal(35f, lvl.foregroundBounds.Max.X, 3);
        // Each edge is centred half a unit outside the field: 0 - 0.5 and 35 + 0.5.
        Assert.Equal(-0.5f, bench.Game.screenEdgeLeft!.Transform.Position.X, 3);
        Assert.Equal(35.5f, bench.Game.screenEdgeRight!.Transform.Position.X, 3);
        Assert.Equal("Stage", lvl.foregroundObject!.GetComponentInChildren<ShapeRenderer>()!.SortingLayerName);
        // The narrow moon leaves the sky's box alone; the sky is centred on the camera, so nothing shifts.
        Assert.Same(bench.Camera.SceneObject, lvl.backgroundObject!.Parent);
        Assert.Equal(0f, lvl.backgroundObject.Transform.LocalPosition.X, 3);
        // The statues stand against the moved edges.
        Assert.Equal(7f, bench.Game.friendlyStatue!.Transform.Position.X, 3);
        // Both statues stand 7 units in from the ends of the field: 0 + 7 and 35 - 7.
        Assert.Equal(28f, bench.Game.enemyStatue!.Transform.Position.X, 3);
    }
}

public sealed class HudTests
{
    [Fact]
    public void The_counters_show_the_players_gold_and_population()
    {
        using var bench = SceneBench.Started(SceneBench.MakeLevel());
        var hud = bench.Game.hud!;
        hud.gold = new SceneObject("Gold", hud.SceneObject).AddComponent<Text>();
        hud.population = new SceneObject("Population", hud.SceneObject).AddComponent<Text>();
        bench.Friendly.gold = 1234;
        bench.Friendly.population = 37;
        // The texts are added after the bench has started and the values are set by hand, so the
        // update is called directly. Population is shown against the limit, here 50.
        hud.UpdateHud();
        Assert.Equal("1234", hud.gold.text);
        Assert.Equal("37/50", hud.population.text);
    }

    [Fact]
    public void Only_the_levels_build_buttons_show_with_their_prices()
    {
        // Three types are offered, and the button for the miner, which is not among them, must
        // disappear. The statue is on the list but still cannot be built.
        using var bench = SceneBench.Started(SceneBench.MakeLevel(l => l.friendlyTeam.unitTypes = new() { Unit.Type.ZURAROZUVU, Unit.Type.GIANT, Unit.Type.STATUE }));
        var hud = bench.Game.hud!;
        // Makes a button with its price text and cancel button and adds it to the HUD's list,
        // which UpdateHudForLockedUnits goes through.
        HudUnitButton MakeButton(Unit.Type type)
        {
            var obj = new SceneObject(type + "Button", hud.SceneObject);
            var button = obj.AddComponent<Button>();
            var part = obj.AddComponent<HudUnitButton>();
            part.unitType = type;
            part.cost = new SceneObject("Cost", obj).AddComponent<Text>();
            part.cancelButton = new SceneObject("Cancel", obj).AddComponent<Button>();
            hud.unitBuildButtons.Add(button);
            return part;
        }
        var sword = MakeButton(Unit.Type.ZURAROZUVU);
        var miner = MakeButton(Unit.Type.MINER);
        var giant = MakeButton(Unit.Type.GIANT);
        var statue = MakeButton(Unit.Type.STATUE);

        hud.UpdateHudForLockedUnits();
        Assert.True(sword.SceneObject.ActiveSelf);
        Assert.True(sword.GetComponent<Button>()!.interactable);
        // A type that is not offered is locked as well as hidden.
        Assert.False(miner.GetComponent<Button>()!.interactable);
        Assert.Equal("125", sword.cost!.text);
        // The cancel button starts hidden even on a unit that can be built.
        Assert.False(sword.cancelButton!.SceneObject.ActiveSelf);
        Assert.False(miner.SceneObject.ActiveSelf);
        Assert.True(giant.SceneObject.ActiveSelf);
        Assert.Equal("500", giant.cost!.text);
        Assert.False(statue.SceneObject.ActiveSelf);   // no unit template of that kind
        // The missing template is reported in the log and the button is hidden, so a wrong entry
        // in a level's list does not stop the HUD from being set up.
        Assert.True(bench.Logs.Contains("The level offers STATUE, which has no unit template"));
    }
}
