using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Units;

/// <summary>
/// A battlefield for the dead: the fight bench (pools from the content, the two teams of a match, the player's
/// facing right from a wall at x −20, the enemy's facing left from one at 20) with a level that does not run
/// but raises risers, as the match's level does. Zombies are built for the enemy team as in a match.
/// </summary>
internal sealed class DeadBench : IDisposable
{
    public static readonly float MidY = FightBench.MidY;

    public FightBench Fight { get; }
    public Level Level { get; }
    public HeadlessHost Host => Fight.Host;
    public Team Friendly => Fight.Friendly;
    public Team Enemy => Fight.Enemy;
    public float Now => Time.GameTime;

    public DeadBench(int seed = 11)
    {
        Fight = new FightBench(seed);
        var levelObject = new SceneObject("Level");
        levelObject.SetActive(false);
        Level = levelObject.AddComponent<Level>();
        Level.instance = Level;
        // The horde's groan clock is class-wide; each bench starts as a new run of the program does.
        Statuefall.Zombie.ResetForNewRun();
    }

    /// <summary>A zombie of the kind, built for the enemy as in a match and placed at (x, y).</summary>
    public Statuefall.Zombie Zombie(Unit.Type kind, float x, float? y = null) => Fight.Build<Statuefall.Zombie>(Enemy, x, y ?? MidY, kind);

    public Zurarozuvu Soldier(float x, float? y = null) => Fight.Zurarozuvu(Friendly, x, y);

    /// <summary>Runs until the unit's body track plays the named animation past the given share of it (or a few seconds pass).</summary>
    public bool RunUntilPlayed(Unit unit, string animation, float share = 1f) =>
        Host.RunUntil(() =>
        {
            var e = unit.GetTrackEntry(Unit.BODY_TRACK);
            return e != null && e.Animation.Name == animation && e.AnimationTime >= share * e.AnimationEnd;
        }, 600);

    /// <summary>The zombie's template value of a field, read from its pool's template.</summary>
    public static Statuefall.Zombie Template(Unit.Type kind) => (Statuefall.Zombie)Unit.GetUnitData(kind)!;

    public static void Still(Unit unit)
    {
        if (unit.rigidbody2d != null) unit.rigidbody2d.Velocity = Vector2.Zero;
    }

    public void Dispose()
    {
        Level.instance = null;
        Fight.Dispose();
    }
}
