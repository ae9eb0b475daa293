using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A stage for a look at the statue turret (the scene "TurretDemo"): the player's statue with the turret raised
/// and the enemy's sword fighters standing before it, the nearest of them its target. A match driver that runs
/// nothing of its own holds the two sides, as on the training benches; the fighters stand (no behaviour runs)
/// and the turret is raised again whenever it runs out.
/// </summary>
public sealed class TurretDemo : Component
{
    public SceneObject? statueTemplate;
    public float statueX = -4f;
    /// <summary>How far ahead of the statue each enemy fighter stands.</summary>
    public List<float> enemiesAhead = new() { 4f, 6.5f };

    private Team? player, enemy;
    private Spell? turret;

    protected override void OnStart()
    {
        AssetCache.Init(false);
        float y = Game.MiddleY;
        var driver = new SceneObject("Game");
        driver.SetActive(false);
        var game = driver.AddComponent<Game>();
        Game.instance = game;

        Statue? statue = null;
        if (statueTemplate != null)
        {
            var obj = Instantiate(statueTemplate);
            obj.Transform.Position = new Vector3(statueX, y, 0f);
            statue = obj.GetComponent<Statue>();
        }
        var left = Place("CastleLeft", statueX - 7f, y);
        var right = Place("CastleRight", statueX + 30f, y);
        player = new Team(left, Place("PlayerWall", statueX - 5.3f, y), 1, statue, new Level.TeamVariables());
        enemy = new Team(right, Place("EnemyWall", statueX + 28f, y), -1, null, new Level.TeamVariables());
        player.SetEnemy(enemy);
        enemy.SetEnemy(player);
        game.friendlyTeam = player;
        game.enemyTeam = enemy;
        game.friendlyStatue = statue;

        for (int i = 0; i < enemiesAhead.Count; i++)
        {
            var unit = enemy.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
            unit.SetPosition(new Vector3(statueX + enemiesAhead[i], y - 0.3f + 0.5f * i, 0f));
            unit.UpdateBattleFieldScale();
        }
    }

    private static SceneObject Place(string name, float x, float y)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, 0f);
        return obj;
    }

    protected override void OnFrame()
    {
        if (player == null || enemy == null) return;
        // The nearest living fighter is the front the turret looks at.
        Unit? front = null;
        for (int i = 0; i < enemy.units.Count; i++)
        {
            var unit = enemy.units[i];
            if (unit.IsDead()) continue;
            if (front == null || unit.Transform.Position.X < front.Transform.Position.X) front = unit;
        }
        enemy.mostForwardUnit = front;
        if ((turret == null || !turret.Exists) && AssetCache.GetSpellTemplate(ShopData.Item.STATUE_TURRET) is { } template)
            turret = Spell.Cast(template, player);
    }

    protected override void OnDestroy()
    {
        if (Game.instance != null && Game.instance.friendlyTeam == player) Game.instance = null;
    }
}
