/*
 * Checks what one call of Team.Update does: it works out the mean position of the fighters, runs
 * the behaviours, finds the front unit and re-forms an attacking army. Tests place members on a
 * TeamBench, usually give an order such as Attack or Garrison to set a baseline, then call Update
 * by hand. Members sit on inactive objects, so they stay where they were put and results are read
 * from waypoints, counters and team fields. Game time moves only through the host's RunFor.
 */
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

/// <summary>The team's per-step update: the mean position, the behaviour walk, the front unit and re-forming.</summary>
public sealed class TeamUpdateTests
{
    /// <summary>
    /// The limit is strict: a drift of exactly 2 is left alone. With 2.5 the goal goes from 5 to
    /// 7.5 and the fighter's waypoint to 8, half a unit further in its team's direction.
    /// </summary>
    [Theory]
    // drift of the enemy army's mean from the last goal, re-formed in the same step?
    [InlineData(2.5f, true)]
    [InlineData(-2.5f, true)]
    [InlineData(2f, false)]
    [InlineData(1.5f, false)]
    public void An_attacking_army_re_forms_at_once_only_when_its_goal_moves_by_more_than_two(float drift, bool reformed)
    {
        using var bench = new TeamBench();
        var team = bench.Friendly;
        var sword = bench.Member(team, Unit.Type.ZURAROZUVU, -20f, inFormation: true);
        // The enemy's mean can be set by hand because the enemy is not updated in this test; its
        // own Update would overwrite the value.
        bench.Enemy.averageMilitaryPositionX = 5f;
        team.Attack();
        // A delay this long rules out the timer, so a re-forming can only come from the drift.
        // Being outside the range of 1 to 6, it also shows whether a new delay was drawn.
        team.nextFormationUpdateDelay = 100f;

        bench.Enemy.averageMilitaryPositionX = 5f + drift;
        team.Update();

        float goal = reformed ? 5f + drift : 5f;
        Assert.Equal(goal, team.lastAttackX);
        Assert.Equal(goal + 0.5f, sword.ai!.waypoint.X, 4);
        if (reformed) Assert.InRange(team.nextFormationUpdateDelay, 1f, 6f);
        else Assert.Equal(100f, team.nextFormationUpdateDelay);
    }

    [Fact]
    public void A_small_drift_is_taken_up_when_the_timer_runs_out_and_the_next_delay_is_drawn_between_one_and_six_seconds()
    {
        using var bench = new TeamBench();
        var team = bench.Friendly;
        bench.Member(team, Unit.Type.ZURAROZUVU, -20f, inFormation: true);
        bench.Enemy.averageMilitaryPositionX = 5f;
        team.Attack();
        team.nextFormationUpdateDelay = 1f;
        // A drift of 1.5 is under the limit of 2, so only the timer can bring it in: not at 0.9 s,
        // but at 1.1 s, past the delay of 1 s.
        bench.Enemy.averageMilitaryPositionX = 6.5f;

        bench.Host.RunFor(0.9f);
        team.Update();
        Assert.Equal(5f, team.lastAttackX);

        bench.Host.RunFor(0.2f);
        team.Update();
        Assert.Equal(6.5f, team.lastAttackX);
        Assert.Equal(Time.GameTime, team.lastFormationUpdate);
        Assert.InRange(team.nextFormationUpdateDelay, 1f, 6f);
    }

    [Fact]
    public void A_garrisoned_army_never_re_forms_on_the_timer()
    {
        using var bench = new TeamBench();
        var team = bench.Friendly;
        var sword = bench.Member(team, Unit.Type.ZURAROZUVU, -20f, inFormation: true);
        team.Garrison();
        float formedAt = team.lastFormationUpdate;
        // A waypoint the garrison would not give serves as a marker: if the army re-formed, it
        // would be overwritten.
        sword.ai!.SetWaypoint(new System.Numerics.Vector2(0f, 0f));

        // Seven seconds is longer than the longest delay that can be drawn, 6 s, so a running
        // timer would have fired.
        bench.Host.RunFor(7f);
        team.Update();

        Assert.Equal(formedAt, team.lastFormationUpdate);
        Assert.Equal(0f, sword.ai.waypoint.X);
    }

    [Fact]
    public void The_mean_position_counts_living_fighters_only_and_falls_back_on_the_wall()
    {
        using var bench = new TeamBench();
        var team = bench.Friendly;
        bench.Statue(team, 1000f);
        // The bench gives the team its statue but does not list it among the units, so the test
        // adds it to prove that it is left out of the mean.
        team.units.Add(team.statue!);
        bench.Member(team, Unit.Type.MINER, 100f);
        team.Update();
        Assert.Equal(-20f, team.averageMilitaryPositionX);

        bench.Member(team, Unit.Type.ZURAROZUVU, 2f);
        bench.Member(team, Unit.Type.VAVUD, 4f);
        // The dead unit would pull the mean to (2 + 4 + 50) / 3, about 18.7; without it the mean
        // is 3. The miner at 100 is left out too.
        bench.Member(team, Unit.Type.ZURAROZUVU, 50f).health = 0f;
        team.Update();
        Assert.Equal(3f, team.averageMilitaryPositionX);
        Assert.Equal(3f, team.AverageMilitaryPositionX);
    }

    /// <summary>
    /// Once winningTeam is set, Update runs no behaviour on either side and leaves no front unit.
    /// Before that, statues and miners decide as well as fighters. The front follows the team's
    /// direction: the highest x for the player (-3), the lowest for the enemy (4).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Behaviours_run_and_the_front_unit_is_found_only_until_the_match_is_decided(bool decided)
    {
        using var bench = new TeamBench();
        var friendlyStatue = bench.Statue(bench.Friendly, 1000f);
        bench.Friendly.units.Add(friendlyStatue);
        friendlyStatue.ai = new CountingAi(friendlyStatue);
        var back = bench.Member(bench.Friendly, Unit.Type.MINER, -18f);
        var front = bench.Member(bench.Friendly, Unit.Type.ZURAROZUVU, -3f);
        var enemyFront = bench.Member(bench.Enemy, Unit.Type.ZURAROZUVU, 4f);
        var enemyBack = bench.Member(bench.Enemy, Unit.Type.ZURAROZUVU, 12f);
        if (decided) bench.Game.winningTeam = bench.Enemy;

        bench.Friendly.Update();
        bench.Enemy.Update();

        int expected = decided ? 0 : 1;
        foreach (var unit in new Unit[] { friendlyStatue, back, front, enemyFront, enemyBack })
            Assert.Equal(expected, ((CountingAi)unit.ai!).updates);
        Assert.Same(decided ? null : front, bench.Friendly.mostForwardUnit);
        Assert.Same(decided ? null : enemyFront, bench.Enemy.mostForwardUnit);
    }

    [Fact]
    public void The_unit_the_player_controls_decides_nothing_itself_but_can_still_be_the_front_unit()
    {
        using var bench = new TeamBench();
        var uiObject = new SceneObject("UserInterface");
        uiObject.SetActive(false);
        UserInterface.instance = uiObject.AddComponent<UserInterface>();
        var other = bench.Member(bench.Friendly, Unit.Type.ZURAROZUVU, -10f);
        // The controlled unit stands ahead of the other one, so leaving it out of the front search
        // would give a different answer.
        var controlled = bench.Member(bench.Friendly, Unit.Type.ZURAROZUVU, 0f);
        UserInterface.instance.unitSelected = controlled;

        bench.Friendly.Update();

        Assert.Equal(0, ((CountingAi)controlled.ai!).updates);
        Assert.Equal(1, ((CountingAi)other.ai!).updates);
        Assert.Same(controlled, bench.Friendly.mostForwardUnit);
    }

    [Fact]
    public void A_team_without_fighters_is_formed_up_on_at_its_wall_by_an_attacking_enemy()
    {
        using var bench = new TeamBench();
        var sword = bench.Member(bench.Enemy, Unit.Type.ZURAROZUVU, 20f, inFormation: true);
        // This has to come before the enemy's Attack: it writes the wall position, -20, into the
        // friendly mean, which the attack then takes as its goal.
        bench.Friendly.Update();
        bench.Enemy.Attack();

        Assert.Equal(-20f, bench.Enemy.lastAttackX);
        Assert.Equal(-20f - 0.5f, sword.ai!.waypoint.X, 4);
    }

    [Fact]
    public void A_steady_team_update_allocates_nothing()
    {
        using var bench = new TeamBench();
        for (int i = 0; i < 30; i++)
        {
            bench.Member(bench.Friendly, Unit.Type.ZURAROZUVU, -10f + i * 0.1f, inFormation: true);
            bench.Member(bench.Enemy, Unit.Type.ZURAROZUVU, 10f - i * 0.1f, inFormation: true);
        }
        bench.Friendly.Attack();
        bench.Enemy.Attack();
        // Warm-up rounds let lists grow and first-call costs fall before the measurement, which is
        // to see the steady state alone.
        for (int i = 0; i < 10; i++) { bench.Friendly.Update(); bench.Enemy.Update(); bench.Friendly.UpdateFormation(); }

        long allocated = SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                bench.Friendly.Update();
                bench.Enemy.Update();
                bench.Friendly.UpdateFormation();
                bench.Enemy.UpdateFormation();
            }
        });

        Assert.Equal(0, allocated);
    }
}
