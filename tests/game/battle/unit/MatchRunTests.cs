/*
 * Drives real matches through a headless host and checks movement, targeting and the poison tip by
 * position, health and message state. The constructor loads the scene and leaves a running match
 * in the static Game.instance, which the tests reach through Match. Each test then builds units
 * through the teams, advances the host by steps or seconds, and asserts on what the units did by
 * themselves. Because the match lives in static fields, Dispose clears them so that the next test
 * does not start with this one's objects.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

/// <summary>
/// Whole matches in the "Game" scene, run headless: units built by their teams move, find targets and close
/// on each other under their own behaviour.
/// </summary>
public sealed class MatchRunTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly Log.Capture logs = new();

    public MatchRunTests()
    {
        host = new HeadlessHost(new HostOptions { Seed = 11 });
        GameBoot.Register(host.Engine);
        Game.levelToLoad = "Level1";
        host.LoadScene(GameScene.NAME);
        host.Step(2);
        Assert.NotNull(Game.instance);
        // The captured log lines serve as the failure message, so a scene that failed to set up
        // its teams shows what it logged.
        Assert.True(Game.instance.enemyTeam != null, string.Join("\n", logs.Lines));
        // Past the start-of-level scroll but not started: no starting units and no computer opponent, each test
        // builds its own armies.
        Game.instance.hud?.startOfGameScroll?.SceneObject.SetActive(false);
        Time.Scale = 1f;
    }

    public void Dispose()
    {
        logs.Dispose();
        host.Dispose();
        Game.instance = null;
        Level.instance = null;
        UserInterface.instance = null;
        Unit.lastHealthRegenTime = 0f;
    }

    private static Game Match => Game.instance!;

    [Fact]
    public void A_unit_sent_to_attack_crosses_the_field_and_stops_short_of_the_enemy_wall()
    {
        Team friendly = Match.friendlyTeam;
        // As on a defence level, the enemy has no statue: nothing stands between the unit and the wall.
        Statue statue = Match.enemyStatue!;
        // Taken out of the team's list before the object is destroyed, so the list does not keep a
        // destroyed statue.
        Match.enemyTeam.units.Remove(statue);
        SceneObject.DestroyImmediate(statue.SceneObject);
        friendly.Attack();
        Unit unit = friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, true);
        float wallX = Match.enemyWall!.Transform.Position.X;
        float startX = unit.Transform.Position.X;
        // Guards the premise: the unit must have a real field to cross, or arriving would prove
        // nothing.
        Assert.True(wallX - startX > 30f);

        float furthest = float.MinValue;
        // The condition also records the peak position at each check, so it has a side effect
        // besides ending the run.
        bool arrived = host.RunUntil(() =>
        {
            furthest = MathF.Max(furthest, unit.Transform.Position.X);
            return unit.Transform.Position.X > wallX - 1.3f;
        }, 60 * 60);
        // Keeps running after arrival, since a unit that merely passes the mark would be well
        // beyond it by now.
        host.RunFor(3f);
        furthest = MathF.Max(furthest, unit.Transform.Position.X);

        Assert.True(arrived);
        Assert.False(unit.IsDead());
        // With the wall at 20, the unit must rest between 18.7 and 18.85.
        Assert.InRange(unit.Transform.Position.X, wallX - 1.3f, wallX - 1.2f + 0.05f);
        // Catches an overshoot that the unit has since walked back from, which the final position
        // alone would miss.
        Assert.True(furthest <= wallX - 1.2f + 0.05f);
        Assert.InRange(unit.Transform.Position.Y, Game.BATTLEFIELD_BOTTOM, Game.BATTLEFIELD_TOP);
        AssertNoFaults();
    }

    [Fact]
    public void Two_small_armies_in_attack_find_each_other_close_and_fight()
    {
        Team friendly = Match.friendlyTeam, enemy = Match.enemyTeam;
        friendly.Attack();
        enemy.Attack();
        var ours = new List<Unit>();
        var theirs = new List<Unit>();
        for (int i = 0; i < 3; i++)
        {
            ours.Add(friendly.BuildUnit(Unit.Type.ZURAROZUVU, true, false));
            theirs.Add(enemy.BuildUnit(Unit.Type.ZURAROZUVU, true, false));
        }
        float gap = theirs[0].Transform.Position.X - ours[0].Transform.Position.X;
        Assert.True(gap > 40f);

        // Each flag latches once true, because the three events need not hold at the same moment.
        bool targeted = false, closed = false, hurt = false;
        host.RunUntil(() =>
        {
            targeted = targeted || (ours.TrueForAll(u => u.ai?.target != null && u.ai.target.team == enemy)
                && theirs.TrueForAll(u => u.ai?.target != null && u.ai.target.team == friendly));
            closed = closed || NearestGap(ours, theirs) < 2f;
            // The && binds first, so both sides must have a wounded unit at the same check.
            hurt = hurt || ours.Exists(u => u.health < u.maxHealth) && theirs.Exists(u => u.health < u.maxHealth);
            return targeted && closed && hurt;
        }, 60 * 90);

        Assert.True(targeted, "every unit chose an enemy");
        Assert.True(closed, "the armies closed within 2");
        Assert.True(hurt, "both sides took blows");
        foreach (Unit u in ours) Assert.InRange(u.Transform.Position.Y, Game.BATTLEFIELD_BOTTOM, Game.BATTLEFIELD_TOP);
        AssertNoFaults();
    }

    [Fact]
    public void The_first_poisoning_on_the_device_shows_the_poison_tip_for_4_seconds_and_never_again()
    {
        Unit first = Match.enemyTeam.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        Unit second = Match.enemyTeam.BuildUnit(Unit.Type.ZURAROZUVU, true, false);
        SceneObject box = Match.tutorialMessage!;
        Assert.False(box.ActiveSelf);

        first.Poison(5);
        Assert.Equal(Unit.POISON_TIP, Level.instance!.currentMessage);
        Assert.True(box.ActiveSelf);
        Assert.Equal(1, Settings.GetInt(Unit.HAS_SEEN_POISON_KEY));
        host.RunFor(3.9f);
        Assert.True(box.ActiveSelf);
        // 3.9 and 0.2 seconds bracket the 4 second limit: still shown before it, hidden by 4.1.
        host.RunFor(0.2f);
        Assert.False(box.ActiveSelf);

        second.Poison(4);
        host.Step(1);
        Assert.False(box.ActiveSelf);
        // Shows that the second poisoning did take effect, so the box stayed hidden although there
        // was something to announce.
        Assert.True(first.IsPoisoned() && second.IsPoisoned());
    }

    /// <summary>No hook, routine or delayed call failed during the run.</summary>
    private void AssertNoFaults() =>
        Assert.DoesNotContain(logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Exception", StringComparison.Ordinal));

    /// <summary>
    /// Measures along X only and skips the dead. With no living pair it returns float.MaxValue,
    /// which never counts as closed.
    /// </summary>
    private static float NearestGap(List<Unit> a, List<Unit> b)
    {
        float best = float.MaxValue;
        foreach (Unit u in a)
            foreach (Unit v in b)
                if (!u.IsDead() && !v.IsDead()) best = MathF.Min(best, MathF.Abs(u.Transform.Position.X - v.Transform.Position.X));
        return best;
    }
}
