using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A match with both armies at the population limit from the first second, as the benchmark and the steady-play
/// tests run it: the level's starting units of each side are filled up (miners up to four, then sword fighters),
/// the start-of-level scroll is closed, the player's side is played by the <see cref="SensiblePlayer"/>, and
/// both sides can be kept rich so that losses are bought back at once.
/// </summary>
public static class FullArmyMatch
{
    public const int MinersInTheFill = 4;

    /// <summary>
    /// Loads the "Game" scene on the level and starts the match with both armies full. Returns the match, or none
    /// when it did not start.
    /// </summary>
    public static Game? Start(HeadlessHost host, string level) => Start(host, level, null);

    /// <summary>
    /// As <see cref="Start(HeadlessHost, string)"/>, but with so many units on each side (the statue left out):
    /// the level's own, then miners up to four and sword fighters, past the population limit if need be.
    /// </summary>
    public static Game? Start(HeadlessHost host, string level, int? unitsPerSide)
    {
        Game.levelToLoad = level;
        host.LoadScene("Game");
        host.Step(2);
        var game = Game.instance;
        var levelData = Level.instance;
        if (game == null || game.friendlyTeam == null || game.enemyTeam == null || levelData == null) return null;
        if (unitsPerSide is int count)
        {
            FillTo(levelData.friendlyTeam.startingUnits, count);
            FillTo(levelData.enemyTeam.startingUnits, count);
        }
        else
        {
            FillToTheLimit(levelData.friendlyTeam.startingUnits);
            FillToTheLimit(levelData.enemyTeam.startingUnits);
        }
        var scroll = game.hud?.startOfGameScroll;
        if (scroll != null) scroll.Close();
        else
        {
            Time.Scale = 1f;
            game.StartGame();
        }
        if (!game.hasStarted) return null;
        game.SceneObject.AddComponent<SensiblePlayer>();
        return game;
    }

    /// <summary>
    /// Sets both sides' gold to the amount (before every frame: losses are bought back at once, and the gold
    /// counter keeps to numbers it has shown before).
    /// </summary>
    public static void KeepRich(Game game, int gold)
    {
        if (game.friendlyTeam != null) game.friendlyTeam.gold = gold;
        if (game.enemyTeam != null) game.enemyTeam.gold = gold;
    }

    /// <summary>Extends a side's starting units to so many: miners up to four, then sword fighters.</summary>
    public static void FillTo(List<Unit.Type> startingUnits, int count)
    {
        int miners = 0;
        foreach (var type in startingUnits) if (type == Unit.Type.MINER) miners++;
        while (startingUnits.Count < count)
        {
            var type = miners < MinersInTheFill ? Unit.Type.MINER : Unit.Type.ZURAROZUVU;
            startingUnits.Add(type);
            if (type == Unit.Type.MINER) miners++;
        }
    }

    /// <summary>Extends a side's starting units to the population limit: miners up to four, then sword fighters.</summary>
    public static void FillToTheLimit(List<Unit.Type> startingUnits)
    {
        int population = 0, miners = 0;
        foreach (var type in startingUnits)
        {
            population += Unit.GetUnitData(type)?.population ?? 0;
            if (type == Unit.Type.MINER) miners++;
        }
        while (true)
        {
            var type = miners < MinersInTheFill ? Unit.Type.MINER : Unit.Type.ZURAROZUVU;
            int size = Unit.GetUnitData(type)?.population ?? 0;
            if (size <= 0 || population + size > Game.POPULATION_LIMIT) break;
            startingUnits.Add(type);
            population += size;
            if (type == Unit.Type.MINER) miners++;
        }
    }
}
