/*
 * Exercises the rules a Level applies to a match: who wins, when enemy groups and the last stand
 * arrive, which tips appear, how input is locked and where the camera goes. Each test builds its
 * own MatchBench and writes the state a rule reads, such as health, population, timer or stance,
 * straight into it. It then either calls the rule's method itself or, on a bench made with
 * levelRuns, lets the host's steps run the level. Results are read back from Game.winningTeam, the
 * enemy's unit list, the current message and the camera.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Match;

public sealed class LevelRulesTests
{
    public enum Outcome { None, Win, Lose }

    /// <summary>
    /// No winner means undecided; a winner other than the friendly team counts as a loss.
    /// </summary>
    private static Outcome OutcomeOf(MatchBench b) =>
        b.Game.winningTeam == null ? Outcome.None : b.Game.winningTeam == b.Friendly ? Outcome.Win : Outcome.Lose;

    /// <summary>
    /// A dead friendly statue outweighs a dead enemy one, so when both are at zero the player
    /// loses.
    /// </summary>
    [Theory]
    [InlineData(Level.LEVEL_TYPE.STANDARD, false, false, Outcome.None)]
    [InlineData(Level.LEVEL_TYPE.STANDARD, true, false, Outcome.Lose)]
    [InlineData(Level.LEVEL_TYPE.STANDARD, false, true, Outcome.Win)]
    [InlineData(Level.LEVEL_TYPE.STANDARD, true, true, Outcome.Lose)]
    [InlineData(Level.LEVEL_TYPE.ATTACK, false, true, Outcome.Win)]
    [InlineData(Level.LEVEL_TYPE.ARENA, true, false, Outcome.Lose)]
    [InlineData(Level.LEVEL_TYPE.DEFENCE, true, false, Outcome.Lose)]
    public void The_statue_rule_decides_by_the_dead_statue(Level.LEVEL_TYPE type, bool friendlyDead, bool enemyDead, Outcome expected)
    {
        using var b = new MatchBench(type: type);
        if (friendlyDead) b.FriendlyStatue.health = 0f;
        if (enemyDead) b.EnemyStatue.health = 0f;
        b.Level.UpdateWinCondition();
        Assert.Equal(expected, OutcomeOf(b));
    }

    [Fact]
    public void A_defence_level_is_never_won_by_the_statue_rule_once_the_enemy_statue_is_gone()
    {
        using var b = new MatchBench(type: Level.LEVEL_TYPE.DEFENCE);
        b.EnemyStatue.health = 0f;
        // The rule now meets a statue that is at zero health and whose object is destroyed as
        // well, and must still leave the match undecided.
        SceneObject.DestroyImmediate(b.EnemyStatue.SceneObject);
        b.Level.UpdateWinCondition();
        Assert.Equal(Outcome.None, OutcomeOf(b));
    }

    /// <summary>
    /// An army with population 0 has fallen. The friendly side takes precedence, so two empty
    /// armies give a loss.
    /// </summary>
    [Theory]
    [InlineData(3, 2, Outcome.None)]
    [InlineData(0, 2, Outcome.Lose)]
    [InlineData(3, 0, Outcome.Win)]
    [InlineData(0, 0, Outcome.Lose)]
    public void Last_man_standing_is_decided_by_the_armies_after_the_first_second(int friendly, int enemy, Outcome expected)
    {
        using var b = new MatchBench(type: Level.LEVEL_TYPE.LAST_MAN_STANDING);
        b.Friendly.population = friendly;
        b.Enemy.population = enemy;
        // This would lose a standard level at once. In the row with 3 against 2 the match stays
        // undecided, so the statue plays no part in this level type.
        b.FriendlyStatue.health = 0f;

        // At 0.9 seconds even an empty army decides nothing; the further 0.2 seconds carry the
        // match past the one-second mark. Without that delay a match could end before the armies
        // exist.
        b.Host.RunFor(0.9f);
        b.Level.UpdateWinCondition();
        Assert.Equal(Outcome.None, OutcomeOf(b));

        b.Host.RunFor(0.2f);
        b.Level.UpdateWinCondition();
        Assert.Equal(expected, OutcomeOf(b));
    }

    private static Level.SpawnGroup Group(float time, bool alwaysAttack, params Unit.Type[] units)
    {
        var group = new Level.SpawnGroup { time = time, doesAlwaysAttack = alwaysAttack };
        group.units.AddRange(units);
        return group;
    }

    [Fact]
    public void A_group_comes_only_once_the_timer_is_strictly_past_its_time_and_only_once()
    {
        using var b = new MatchBench(withPools: true);
        var group = Group(5f, true, Unit.Type.ZURAROZUVU, Unit.Type.MINER);
        b.Level.enemyTeam.spawnGroups.Add(group);

        // Equal to the group's time is not enough. The single unit in the list is the enemy
        // statue, which is itself a unit of its team.
        b.Level.spawnGroupTimer = 5f;
        b.Level.UpdateSpawnGroups();
        Assert.False(group.hasSpawned);
        Assert.Single(b.Enemy.units);

        // The second call in a row must add nothing, since hasSpawned marks the group as used up.
        b.Level.spawnGroupTimer = 5.001f;
        b.Level.UpdateSpawnGroups();
        b.Level.UpdateSpawnGroups();
        Assert.True(group.hasSpawned);
        // Sorted by type, so this checks which units came and not the order in which they joined.
        Assert.Equal(new[] { Unit.Type.ZURAROZUVU, Unit.Type.MINER, Unit.Type.STATUE }, b.Enemy.units.Select(u => u.type).OrderBy(t => t));
        var fighter = b.Enemy.units.First(u => u.type == Unit.Type.ZURAROZUVU);
        Assert.True(fighter.doesAlwaysAttack);
        // The team holds three units but has a population of 2, because the statue is not counted.
        Assert.Equal(2, b.Enemy.population);
    }

    [Fact]
    public void Groups_are_held_while_paused_or_while_the_level_holds_them_and_come_in_list_order()
    {
        using var b = new MatchBench(withPools: true, levelRuns: true);
        var first = Group(0f, false, Unit.Type.MINER);
        var second = Group(0.5f, false, Unit.Type.ZURAROZUVU);
        // The later group is listed first on purpose: a group that is not yet due must not hold
        // back a due one behind it.
        b.Level.enemyTeam.spawnGroups.Add(second);
        b.Level.enemyTeam.spawnGroups.Add(first);

        // At time scale 0 the frames still run, but the spawn timer gains nothing and stays at 0.
        // A group with time 0 therefore waits too, because the timer has to be strictly greater.
        Time.Scale = 0f;
        b.Host.Step(30);
        Assert.False(first.hasSpawned);
        Assert.Equal(0f, b.Level.spawnGroupTimer);

        Time.Scale = 1f;
        // This flag holds the groups while game time runs on.
        b.Level.pauseSpawnGroups = true;
        b.Host.Step(60);
        Assert.False(first.hasSpawned);

        b.Level.pauseSpawnGroups = false;
        // One step lifts the timer above 0 but not above 0.5, so just the first group comes.
        b.Host.Step(1);
        Assert.True(first.hasSpawned);
        Assert.False(second.hasSpawned);
        b.Host.RunFor(0.5f);
        Assert.True(second.hasSpawned);
    }

    [Theory]
    [InlineData(Level.GAME_TYPE.CAMPAIGN, true)]
    [InlineData(Level.GAME_TYPE.TOURNAMENT, false)]
    public void The_last_stand_comes_once_below_the_threshold_with_the_shield_and_the_tip_outside_the_tournament(Level.GAME_TYPE mode, bool tip)
    {
        using var b = new MatchBench(mode, withPools: true);
        // Neither the time of 1000 nor the pause flag holds the last stand back; the enemy
        // statue's health alone triggers it.
        b.Level.desperationSpawnGroup = Group(1000f, true, Unit.Type.ZURAROZUVU, Unit.Type.ZURAROZUVU);
        b.Level.pauseSpawnGroups = true;

        // The limit lies between 299 and 301, so these two values test it from both sides.
        b.EnemyStatue.health = 301f;
        b.Level.UpdateSpawnGroups();
        Assert.False(b.Level.desperationSpawnGroup.hasSpawned);

        b.EnemyStatue.health = 299f;
        b.Level.UpdateSpawnGroups();
        Assert.True(b.Level.desperationSpawnGroup.hasSpawned);
        Assert.Equal(2, b.Enemy.units.Count(u => u.type == Unit.Type.ZURAROZUVU));
        Assert.True(b.Enemy.units.Where(u => u.type == Unit.Type.ZURAROZUVU).All(u => u.doesAlwaysAttack));
        Assert.True(b.EnemyStatue.IsShieldUp());
        // The shield and the units come in both modes, while the message stays empty in a
        // tournament.
        Assert.Equal(tip ? Level.TIP_REINFORCEMENTS : "", b.Level.currentMessage);

        // Healing the statue and hurting it again crosses the limit a second time. The count must
        // stay at two, so recovery does not rearm the last stand.
        b.EnemyStatue.health = 1000f;
        b.Level.UpdateSpawnGroups();
        b.EnemyStatue.health = 100f;
        b.Level.UpdateSpawnGroups();
        Assert.Equal(2, b.Enemy.units.Count(u => u.type == Unit.Type.ZURAROZUVU));
    }

    [Fact]
    public void The_last_stand_casts_the_statue_turret_when_the_level_asks()
    {
        using var b = new MatchBench(withPools: true);
        var template = SceneObject.CreateTemplate("StatueTurret");
        var turret = template.AddComponent<Spell>();
        turret.item = ShopData.Item.STATUE_TURRET;
        turret.cooldown = 20f;
        AssetCache.spells = new[] { turret };
        b.Level.useLazerOnDesperation = true;

        b.EnemyStatue.health = 10f;
        b.Level.UpdateSpawnGroups();

        var cast = b.Enemy.GetSpell(ShopData.Item.STATUE_TURRET);
        Assert.NotNull(cast);
        // The team receives its own instance and the template in AssetCache stays apart, so
        // changes to a cast spell do not reach the template.
        Assert.NotSame(turret, cast);
        Assert.Same(b.Enemy, cast!.team);
    }

    [Fact]
    public void Nothing_more_comes_in_the_frame_that_decides_the_match()
    {
        using var b = new MatchBench(withPools: true, levelRuns: true);
        b.Level.desperationSpawnGroup = Group(0f, true, Unit.Type.ZURAROZUVU);
        var timed = Group(0f, false, Unit.Type.MINER);
        b.Level.enemyTeam.spawnGroups.Add(timed);
        b.Level.pauseSpawnGroups = true;
        // This step runs with the timed groups held, so the timed one is still waiting when the
        // next step begins.
        b.Host.Step();
        b.Level.pauseSpawnGroups = false;

        // In the coming step the timed group is released and the statue's health is below the
        // last-stand limit, so both would come. The win check has to run before the spawning to
        // stop them.
        b.EnemyStatue.health = 0f;
        b.Host.Step();

        Assert.Same(b.Friendly, b.Game.winningTeam);
        Assert.False(b.Level.desperationSpawnGroup.hasSpawned);
        Assert.False(timed.hasSpawned);
        // After the decision the timer stands still, so no group can become due later.
        float timer = b.Level.spawnGroupTimer;
        b.Host.Step(10);
        Assert.Equal(timer, b.Level.spawnGroupTimer);
        Assert.Single(b.Enemy.units);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_decision_the_camera_glides_to_the_losing_statue_within_the_field(bool win)
    {
        using var b = new MatchBench(levelRuns: true);
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = new Vector3(0f, -1f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 4.5f;
        b.Game.screenEdgeLeft = Edge("Left", -30f);
        b.Game.screenEdgeRight = Edge("Right", 30f);
        b.Game.SetUpScrollRect();
        float halfWidth = Game.ScreenWidth() / 2f;
        // The edge boxes are centred at 30 and 1 wide, so the field ends at 29.5, and the camera
        // must stay half a view inside that. With a view 16 units wide the limit is 21.5.
        float limit = 29.5f - halfWidth;
        Assert.True(limit < 23f);

        if (win) b.Game.Win(); else b.Game.Lose();
        b.Host.Step();
        // The first frame covers a tenth of the way from 0 to the limit, so the target is brought
        // into range before the step is taken. With a limit of 21.5 that is 2.15. Later frames
        // each take a tenth of what remains, which is why the end is checked with less precision.
        Assert.Equal((win ? 1 : -1) * 0.1f * limit, camera.Transform.Position.X, 3);
        b.Host.RunFor(3f);
        Assert.Equal((win ? 1 : -1) * limit, camera.Transform.Position.X, 2);
        Assert.Equal(-1f, camera.Transform.Position.Y);
    }

    /// <summary>
    /// The box is 1 wide around x, so its inner face lies half a unit nearer the field than x.
    /// </summary>
    private static SceneObject Edge(string name, float x)
    {
        var edge = new SceneObject(name);
        edge.Transform.Position = new Vector3(x, 0f, 0f);
        edge.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 20f);
        return edge;
    }

    // ---- tips ----

    private static Toggle StanceButton(MatchBench b, string name, float x)
    {
        var obj = new SceneObject(name, b.Hud.SceneObject);
        obj.Transform.Position = new Vector3(x, 3f, 0f);
        return obj.AddComponent<Toggle>();
    }

    /// <summary>
    /// The rows test each limit from both sides. The army must be larger than 10; an enemy of 16
    /// against 11 still allows the tip and 17 does not; the stance must have been held for about 60
    /// seconds. Attacking, or a defence level, rules the tip out.
    /// </summary>
    [Theory]
    [InlineData(11, 7, Team.Stance.DEFEND, 61f, Level.LEVEL_TYPE.STANDARD, true)]
    [InlineData(11, 16, Team.Stance.DEFEND, 61f, Level.LEVEL_TYPE.STANDARD, true)]
    [InlineData(11, 17, Team.Stance.DEFEND, 61f, Level.LEVEL_TYPE.STANDARD, false)]
    [InlineData(10, 0, Team.Stance.DEFEND, 61f, Level.LEVEL_TYPE.STANDARD, false)]
    [InlineData(11, 7, Team.Stance.ATTACK, 61f, Level.LEVEL_TYPE.STANDARD, false)]
    [InlineData(11, 7, Team.Stance.DEFEND, 59f, Level.LEVEL_TYPE.STANDARD, false)]
    [InlineData(11, 7, Team.Stance.DEFEND, 61f, Level.LEVEL_TYPE.DEFENCE, false)]
    public void The_attack_tip_wants_a_strong_army_held_in_defence_for_a_minute(int military, int enemyMilitary, Team.Stance stance,
        float sinceChange, Level.LEVEL_TYPE type, bool shown)
    {
        using var b = new MatchBench(type: type);
        var attack = StanceButton(b, "Attack", 5f);
        b.Hud.attackButton = attack;
        var arrow = new SceneObject("Arrow", b.Hud.SceneObject).AddComponent<TutorialArrow>();
        // Runs past 61 seconds first, so that the time of the stance change set below is not
        // negative.
        b.Host.RunFor(70f);
        b.Friendly.militaryPopulation = military;
        b.Enemy.militaryPopulation = enemyMilitary;
        b.Friendly.stance = stance;
        b.Friendly.timeOfStanceChange = Time.GameTime - sinceChange;

        b.Level.CheckForStanceTips();

        Assert.Equal(shown, CampaignData.hasShownAttackTip);
        Assert.Equal(shown ? Level.TIP_ATTACK : "", b.Level.currentMessage);
        Assert.Equal(shown, arrow.SceneObject.ActiveSelf);
        // Reading the save again shows that the flag was stored and not just set in memory.
        CampaignData.Load();
        Assert.Equal(shown, CampaignData.hasShownAttackTip);
    }

    /// <summary>
    /// The limit lies between 29 and 31 seconds, and a scripted lesson suppresses the tip even when
    /// stance and time fit.
    /// </summary>
    [Theory]
    [InlineData(Team.Stance.GARRISON, 31f, false, true)]
    [InlineData(Team.Stance.GARRISON, 29f, false, false)]
    [InlineData(Team.Stance.DEFEND, 31f, false, false)]
    [InlineData(Team.Stance.GARRISON, 31f, true, false)]
    public void The_defend_tip_wants_half_a_minute_in_the_garrison_outside_a_scripted_lesson(Team.Stance stance, float sinceChange, bool rails, bool shown)
    {
        using var b = new MatchBench();
        b.Host.RunFor(40f);
        b.Level.isInRailsTutorial = rails;
        b.Friendly.stance = stance;
        b.Friendly.timeOfStanceChange = Time.GameTime - sinceChange;

        b.Level.CheckForStanceTips();

        Assert.Equal(shown, CampaignData.hasShownDefendTip);
        Assert.Equal(shown ? Level.TIP_DEFEND : "", b.Level.currentMessage);
    }

    [Fact]
    public void Each_stance_tip_shows_once_per_save_slot()
    {
        using var b = new MatchBench();
        b.Host.RunFor(40f);
        b.Friendly.stance = Team.Stance.GARRISON;
        b.Level.CheckForStanceTips();
        // Cleared by hand, so that a tip shown a second time would be noticed.
        b.Level.currentMessage = "";
        b.Level.CheckForStanceTips();
        Assert.Equal("", b.Level.currentMessage);
    }

    [Fact]
    public void Interactions_are_locked_and_unlocked_together()
    {
        using var b = new MatchBench();
        var stances = new[] { StanceButton(b, "Attack", 1f), StanceButton(b, "Defend", 2f), StanceButton(b, "Garrison", 3f) };
        b.Hud.attackButton = stances[0];
        b.Hud.defendButton = stances[1];
        b.Hud.garrisonButton = stances[2];
        var shown = new SceneObject("BuildMiner", b.Hud.SceneObject).AddComponent<Button>();
        var hidden = new SceneObject("BuildGiant", b.Hud.SceneObject).AddComponent<Button>();
        // This button is both inactive and disabled, to show which of the two states unlocking
        // touches.
        hidden.SceneObject.SetActive(false);
        hidden.Enabled = false;
        b.Hud.unitBuildButtons.Add(shown);
        b.Hud.unitBuildButtons.Add(hidden);
        var inventory = new SceneObject("Inventory", b.Hud.SceneObject).AddComponent<HudInventory>();
        inventory.toggle = new SceneObject("InventoryToggle", inventory.SceneObject).AddComponent<Toggle>();
        HudInventory.instance = inventory;

        b.Level.DisableAllInteractions();
        Assert.All(stances, s => Assert.False(s.interactable));
        Assert.False(shown.interactable);
        Assert.False(hidden.interactable);
        Assert.False(inventory.toggle.interactable);

        b.Level.EnableAllInteractions();
        Assert.All(stances, s => Assert.True(s.interactable));
        Assert.True(shown.interactable);
        Assert.True(hidden.interactable);
        // Unlocking turns Enabled back on, yet leaves the inactive object inactive, so a button
        // hidden by the level does not reappear.
        Assert.True(hidden.Enabled);
        Assert.False(hidden.SceneObject.ActiveSelf);
        Assert.True(inventory.toggle.interactable);
    }

    [Fact]
    public void Fixing_the_camera_leads_it_a_tenth_of_the_way_within_its_range()
    {
        using var b = new MatchBench();
        var camera = new SceneObject("Camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
        camera.OrthographicSize = 4.5f;
        b.Game.screenEdgeLeft = Edge("Left", -30f);
        b.Game.screenEdgeRight = Edge("Right", 30f);
        b.Game.SetUpScrollRect();

        b.Level.FixCameraToPosition(10f);
        Assert.Equal(1f, camera.Transform.Position.X, 4);
        // A tenth of the way from 1 to 1000 is 100.9, far outside the range, so the camera lands
        // on the right limit in a single call. Here the moved position is clamped, not the target;
        // a clamped target would have moved it by about 2 units.
        b.Level.FixCameraToPosition(1000f);
        Assert.Equal(29.5f - Game.ScreenWidth() / 2f, camera.Transform.Position.X, 3);
    }
}
