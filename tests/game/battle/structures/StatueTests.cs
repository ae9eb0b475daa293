/*
 * Tests the plain statue: income, health upgrade, shield, immunity to unit effects, death and the
 * place of its health bar. StatueField is the shared set-up: its constructor starts a host, writes
 * the upgrades to save slot 0 and installs a bare Game, and Build then makes two opposing teams
 * around the statues, which initialises them. Anything a statue reads while it is initialised must
 * therefore be set between those two calls. Time passes only through the host, so the tests stop
 * just before and just after an event is due. The last two tests use a full match with its
 * interface instead.
 */
using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Structures;

/// <summary>Two statues on their teams, built by hand under a match driver without its own start.</summary>
internal sealed class StatueField : IDisposable
{
    public EndingTestHost T { get; }
    public BenchGame Game { get; }
    public Statue Friendly { get; private set; } = null!;
    public Statue Enemy { get; private set; } = null!;
    public Team FriendlyTeam { get; private set; } = null!;
    public Team EnemyTeam { get; private set; } = null!;

    /// <summary>
    /// Order counts here: the host comes first, then slot 0 is loaded and the upgrades are written
    /// over it and saved, so that statues built later read these levels. Pools are optional since
    /// only tests that look at floating text or effects need them.
    /// </summary>
    public StatueField(bool withPools = false, params (string Upgrade, int Level)[] upgrades)
    {
        T = new EndingTestHost();
        CampaignData.SetSaveSlot(0);
        CampaignData.Load();
        foreach (var (upgrade, level) in upgrades) CampaignData.upgrades[upgrade] = level;
        CampaignData.Save();
        if (withPools) AssetCache.Init(false);
        Game = new SceneObject("Game").AddComponent<BenchGame>();
        // The match driver has no start of its own here, so the global instance is set by hand
        // before any team or statue can look for it.
        Statuefall.Game.instance = Game;
        Game.screenSpaceCanvas = new SceneObject("ScreenSpaceCanvas");
        Game.screenSpaceCanvas.AddComponent<Canvas>();
    }

    /// <summary>Builds both teams around the two statues (which initialises them).</summary>
    public StatueField Build(Statue friendly, Statue enemy)
    {
        Friendly = friendly;
        Enemy = enemy;
        // The game gets its statues before the teams are constructed, because constructing a team
        // already initialises its statue.
        Game.friendlyStatue = friendly;
        Game.enemyStatue = enemy;
        FriendlyTeam = new Team(new SceneObject("CastleLeft"), new SceneObject("WallLeft"), 1, friendly, new Level.TeamVariables());
        EnemyTeam = new Team(new SceneObject("CastleRight"), new SceneObject("WallRight"), -1, enemy, new Level.TeamVariables());
        // Neither team exists while the other is being constructed in turn, so they are introduced
        // to each other afterwards. Both calls are needed, one for each direction.
        FriendlyTeam.SetEnemy(EnemyTeam);
        EnemyTeam.SetEnemy(FriendlyTeam);
        Game.friendlyTeam = FriendlyTeam;
        Game.enemyTeam = EnemyTeam;
        return this;
    }

    /// <summary>
    /// Shortcut for tests that need no special statue: one on each side at x -23 and 23, with equal
    /// health.
    /// </summary>
    public StatueField Build(int health = 1000) =>
        Build(MatchBench.MakeStatue("FriendlyStatue", -23f, health), MatchBench.MakeStatue("EnemyStatue", 23f, health));

    public HeadlessHost Host => T.Host;

    public void Dispose() => T.Dispose();
}

public sealed class StatueTests
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 20)]
    public void Both_statues_earn_their_income_every_five_seconds_by_the_player_s_upgrade(int level, int income)
    {
        // Level 0 pays 5 and level 3 pays 20, which fits 5 × (level + 1). The same upgrade applies
        // to the enemy's statue, as the equal amounts below show.
        using var f = new StatueField(true, ("statue_income", level)).Build();
        int friendlyGold = f.FriendlyTeam.gold, enemyGold = f.EnemyTeam.gold;

        // The clock stops at 4.9 s, 5.1 s and 10.1 s: before the first payment, after it, and
        // after the second.
        f.Host.RunFor(4.9f);
        Assert.Equal(friendlyGold, f.FriendlyTeam.gold);
        f.Host.RunFor(0.2f);
        Assert.Equal(friendlyGold + income, f.FriendlyTeam.gold);
        Assert.Equal(enemyGold + income, f.EnemyTeam.gold);
        f.Host.RunFor(5f);
        Assert.Equal(friendlyGold + 2 * income, f.FriendlyTeam.gold);
        Assert.Equal(enemyGold + 2 * income, f.EnemyTeam.gold);

        // Only the player's statue shows what it earned, over itself on the floating-text canvas.
        var shown = f.Game.screenSpaceCanvas!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, c => Assert.Equal("+" + income, InterfaceText.GetFirstLabel(c)));
        // The player's statue stands at x -23 and the enemy's at 23, so a negative X tells whose
        // payment the label belongs to.
        Assert.All(shown, c => Assert.True(c.Transform.Position.X < 0f));
    }

    [Fact]
    public void Switched_off_income_pays_nothing()
    {
        using var f = new StatueField().Build();
        f.Friendly.isPassiveIncomeEnabled = false;
        f.Enemy.isPassiveIncomeEnabled = false;
        int gold = f.FriendlyTeam.gold;
        // 12 seconds would cover two payments if the switch were ignored. Comparing both teams
        // with one number also relies on them starting with equal gold.
        f.Host.RunFor(12f);
        Assert.Equal(gold, f.FriendlyTeam.gold);
        Assert.Equal(gold, f.EnemyTeam.gold);
    }

    [Fact]
    public void The_health_upgrade_raises_only_the_player_s_statue()
    {
        using var f = new StatueField(false, ("statue_health", 2));
        var friendly = MatchBench.MakeStatue("FriendlyStatue", -23f, 1000);
        var enemy = MatchBench.MakeStatue("EnemyStatue", 23f, 1000);
        // Both statues get the same 10 % per level, so a difference can come only from the side
        // they are on. Two levels turn 1000 into 1000 × (1 + 2 × 0.1) = 1200.
        friendly.statueHealthUpgradePercentagePerLevel = 0.1f;
        enemy.statueHealthUpgradePercentagePerLevel = 0.1f;
        f.Build(friendly, enemy);

        Assert.Equal(1200f, friendly.maxHealth, 3);
        Assert.Equal(1200f, friendly.health, 3);
        Assert.Equal(1000f, enemy.maxHealth);
        Assert.Equal(Unit.Type.STATUE, friendly.type);
        Assert.IsType<StatueAi>(friendly.ai);
        // The statue is itself a unit of its team and takes the first place in the list.
        Assert.Same(friendly, f.FriendlyTeam.units[0]);
    }

    /// <summary>
    /// Makes an attacker that only carries a type and full health. It is dormant, so it does
    /// nothing of its own during the test.
    /// </summary>
    private static Unit Attacker(Unit.Type type)
    {
        var unit = EndingTestHost.Dormant<Unit>(type + "Attacker");
        unit.type = type;
        unit.templateType = type;
        unit.health = unit.maxHealth;
        return unit;
    }

    [Theory]
    [InlineData(false, Unit.Type.ZURAROZUVU, 100f)]
    [InlineData(false, Unit.Type.MINION, 50f)]
    [InlineData(true, Unit.Type.ZURAROZUVU, 10f)]
    [InlineData(true, Unit.Type.MINION, 10f)]
    public void A_shield_takes_nine_tenths_and_minions_do_half_without_one(bool shield, Unit.Type attacker, float taken)
    {
        using var f = new StatueField().Build();
        if (shield) f.Enemy.AcivateShield();
        // Without a shield 100 damage takes 100, or 50 from a minion. With the shield both take
        // 10, so the minion's half is not applied on top, which would give 5.
        f.Enemy.Damage(100f, -1f, Attacker(attacker), false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.Equal(1000f - taken, f.Enemy.health, 3);
    }

    [Fact]
    public void A_raised_shield_lasts_eight_seconds_and_is_down_at_the_start()
    {
        using var f = new StatueField().Build();
        Assert.False(f.Enemy.IsShieldUp());
        f.Host.RunFor(1f);
        f.Enemy.AcivateShield();
        // Checks at 7.9 s and 8.1 s after raising enclose the eight seconds from both sides.
        f.Host.RunFor(7.9f);
        Assert.True(f.Enemy.IsShieldUp());
        f.Host.RunFor(0.2f);
        Assert.False(f.Enemy.IsShieldUp());
        // With the shield down the full 100 goes through again. The null attacker also shows that
        // damage without a source is accepted.
        f.Enemy.Damage(100f, -1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false);
        Assert.Equal(900f, f.Enemy.health, 3);
    }

    [Fact]
    public void Poison_burning_slowing_and_freezing_leave_a_statue_untouched()
    {
        using var f = new StatueField().Build();
        var s = f.Enemy;
        s.Poison(20);
        s.Burn();
        s.Slow();
        s.Freeze();
        // Six seconds give poison and burning time to take health if either had taken hold; the
        // checks right after the calls alone would not show that.
        f.Host.RunFor(6f);
        Assert.Equal(1000f, s.health);
        Assert.False(s.IsPoisoned());
        Assert.False(s.IsSlowed());
        Assert.False(s.IsFrozen());
        Assert.False(s.IsBurnt());
        Assert.Equal(s.Transform.Position, new Vector3(23f, MatchBench.MidY, 0f));
    }

    [Fact]
    public void A_destroyed_statue_leaves_its_team_stops_and_the_win_rule_sees_it()
    {
        using var f = new StatueField().Build();
        // The win check is a method of Level, so a dormant level is installed by hand and the
        // check is called directly below.
        var level = EndingTestHost.Dormant<Level>("Level");
        Level.instance = level;

        f.Enemy.Damage(5000f, -1f, Attacker(Unit.Type.ZURAROZUVU), false, true, Unit.DAMAGE_TYPE.NORMAL, false);

        Assert.True(f.Enemy.IsDead());
        Assert.DoesNotContain(f.Enemy, f.EnemyTeam.units);
        // Death switches off the statue component but leaves its scene object active, so the
        // object stays in the scene while its behaviour stops.
        Assert.False(f.Enemy.Enabled);
        Assert.True(f.Enemy.SceneObject.ActiveSelf);
        Assert.True(f.Enemy.healthBar == null || !f.Enemy.healthBar.SceneObject.ActiveSelf);
        int gold = f.EnemyTeam.gold;
        // A living statue would have been paid at five seconds, so six seconds without new gold
        // show that income ended with it.
        f.Host.RunFor(6f);
        Assert.Equal(gold, f.EnemyTeam.gold);

        level.UpdateWinCondition();
        Assert.Same(f.FriendlyTeam, f.Game.winningTeam);
    }

    [Fact]
    public void The_health_bar_sits_over_the_collider_hidden_and_in_the_side_s_colour()
    {
        using var f = new StatueField().Build();
        var bar = f.Friendly.healthBar;
        Assert.NotNull(bar);
        Assert.Same(f.Friendly.SceneObject, bar!.SceneObject.Parent);
        Assert.False(bar.SceneObject.ActiveSelf);
        // The bar is centred half a unit to the right of the statue's x of -23, and 0.65 above its
        // base line.
        Assert.Equal(-22.5f, bar.Transform.Position.X, 3);
        Assert.Equal(MatchBench.MidY + 0.65f, bar.Transform.Position.Y, 3);
        // The side decides the sprite: the player's bar uses goodBar, the enemy's uses badBar.
        Assert.Same(bar.goodBar, bar.bar!.sprite);
        Assert.Same(f.Enemy.healthBar!.badBar, f.Enemy.healthBar.bar!.sprite);
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(0.5f, false)]
    public void The_health_bar_never_rises_into_the_interface_s_boundary(float statueHeight, bool lowered)
    {
        using var f = new StatueField();
        // An orthographic size of 4.5 is half the height of the view. With the camera at y -1 the
        // view runs from -5.5 to 3.5, nine units high.
        var camera = new SceneObject("Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = new Vector3(0f, -1f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 4.5f;
        var hud = new SceneObject("HudCanvas");
        hud.AddComponent<Canvas>();
        var boundaryObject = new SceneObject("TopBar", hud);
        var boundary = boundaryObject.AddComponent<RectTransform>();
        boundary.anchorMin = new Vector2(0f, 0.8f);
        boundary.anchorMax = new Vector2(1f, 1f);
        boundary.sizeDelta = Vector2.Zero;
        // The boundary has to be on the game before Build, because the bar is placed while the
        // statue is being initialised.
        f.Game.hudBoundary = boundary;
        // The boundary's lower edge is anchored at 0.8 of the view: -5.5 + 0.8 × 9 = 1.7.
        float boundaryY = -5.5f + 0.8f * 9f;

        var statue = MatchBench.MakeStatue("FriendlyStatue", -3f, 1000);
        var body = new SceneObject("Body", statue.SceneObject);
        body.Transform.LocalPosition = Vector3.Zero;
        var shape = body.AddComponent<ShapeRenderer>();
        // The rectangle is centred at half its height, so it stands on the statue's origin and its
        // top is at exactly statueHeight above it.
        shape.Shapes.Add(new ShapeSpec { kind = ShapeKind.Rectangle, center = new Vector2(0f, statueHeight / 2f), size = new Vector2(2f, statueHeight) });
        statue.renderer = shape;
        f.Build(statue, MatchBench.MakeStatue("EnemyStatue", 23f, 1000));

        float barY = statue.healthBar!.Transform.Position.Y;
        // The tall statue would push its bar past the boundary, so the bar is held at 1.7. The
        // short one keeps the usual 0.65 above its top, at MidY + 0.5 + 0.65.
        if (lowered) Assert.Equal(boundaryY, barY, 2);
        else Assert.Equal(MatchBench.MidY + statueHeight + 0.65f, barY, 2);
    }

    [Fact]
    public void In_the_match_both_statue_bars_stand_over_their_statues_and_under_the_interface_s_top_row()
    {
        Screen.Set(1280, 720, 96f);
        using var m = new Statuefall.Tests.Interface.HudMatch();
        var camera = Camera.Main!;
        // Screen Y grows upwards here, so the lower edge of the top row is the screen height less
        // the row's height.
        float topRowY = camera.ScreenToWorldPoint(new Vector2(0f, 720f - HudBuilder.TOP_ROW_HEIGHT)).Y;
        float screenTop = camera.ScreenToWorldPoint(new Vector2(0f, 720f)).Y;
        // Guards the comparison itself: if the conversion ran the other way up, the upper limit
        // checked below would mean nothing.
        Assert.True(topRowY < screenTop);

        foreach (var statue in new[] { m.Game.friendlyStatue!, m.Game.enemyStatue! })
        {
            var bar = statue.healthBar!.SceneObject;
            var picture = statue.renderer!.Bounds;
            var p = bar.Transform.Position;
            // The bar is held from both sides: above the top of the drawn statue, and not above
            // the lower edge of the interface's top row.
            Assert.True(p.Y > picture.Max.Y, $"{statue.SceneObject.Name}: the bar at {p.Y} is not over the statue's top {picture.Max.Y}");
            Assert.True(p.Y <= topRowY + 0.001f, $"{statue.SceneObject.Name}: the bar at {p.Y} rises into the top row (from {topRowY})");
            Assert.InRange(p.X, picture.Min.X, picture.Max.X);
        }
    }

    [Fact]
    public void A_statue_that_dies_is_heard_breaking()
    {
        using var m = new Statuefall.Tests.Interface.HudMatch();
        // Sounds already playing are stopped first, so the one found afterwards must come from the
        // kill.
        m.Silence();
        m.Game.enemyStatue!.Kill(false, 1, false);
        Assert.True(m.Playing(Statue.DESTROY_SOUND));
    }
}
