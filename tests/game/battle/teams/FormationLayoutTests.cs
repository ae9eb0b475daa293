/*
 * Checks the waypoints and formation data that a team hands to its units when it forms up,
 * attacks, defends or garrisons. Each test gives the team empty formations with GiveFormations,
 * puts units straight into a group with Fill, calls one layout or stance method, and reads the
 * result from each unit's ai. Nobody needs to walk, since the waypoint is set by the call itself.
 * Many cases run for both directions, where x values are mirrored by the sign and y values stay
 * the same.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Battle;

/// <summary>
/// Where the formation layout sends each unit: rows spread over the field's depth, columns one unit apart, the
/// forward slant towards the back edge, group lines one behind the other, generals, garrison marks and the
/// defence lines. The slant of a row is 1 − (row + 0.5) / rows: 0.875, 0.625, 0.375 and 0.125 for a full column.
/// </summary>
public sealed class FormationLayoutTests
{
    private const float Tolerance = 1e-4f;

    // Depths of the four rows of a full column, back to front, and of a single unit's row.
    private static readonly float[] FullColumnY = { -2.5922375f, -3.2153125f, -3.8383875f, -4.4614625f };
    /// <summary>
    /// The middle of a field that reaches from -4.773 to -2.2807. A full column cuts that depth of
    /// 2.4923 into rows of 0.623075, so row 0 lies half a row below the top edge at -2.5922375.
    /// </summary>
    private const float MidY = -3.52685f;

    private static Team TeamOf(UnitBench bench, int direction) => direction > 0 ? bench.Friendly : bench.Enemy;

    private static void GiveFormations(Team team)
    {
        // Every group gets a new, empty formation, so list positions in the tests count from zero.
        // This has to come before Fill, which looks the group up.
        foreach (var group in Formation.formationOrder) team.formations[group] = new Formation();
    }

    private static List<TestUnit> Fill(UnitBench bench, Team team, Formation.Group group, int count, Unit.Type type)
    {
        var made = new List<TestUnit>();
        for (int i = 0; i < count; i++)
        {
            var unit = bench.MakeUnit(team, 0f, MidY, type: type);
            unit.formationGroup = group;
            // Added to the list directly, so the rank order of Add does not interfere and the unit
            // made i-th has index i in the group.
            team.formations[group].units.Add(unit);
            made.Add(unit);
        }
        return made;
    }

    private static void AssertWaypoint(Unit unit, float x, float y)
    {
        // The target is read, not the unit's own position: Fill puts all units at x 0 and mid
        // depth, and these tests do not wait for them to move.
        var waypoint = unit.ai!.waypoint;
        Assert.True(MathF.Abs(waypoint.X - x) < Tolerance, $"{unit.Name}: x {waypoint.X}, expected {x}");
        Assert.True(MathF.Abs(waypoint.Y - y) < Tolerance, $"{unit.Name}: y {waypoint.Y}, expected {y}");
    }

    [Theory]
    [InlineData(0, 4, -2.5922375f)]
    [InlineData(3, 4, -4.4614625f)]
    [InlineData(0, 1, -3.52685f)]
    [InlineData(0, 2, -2.903775f)]
    [InlineData(1, 2, -4.149925f)]
    public void A_row_lies_at_its_share_of_the_field_depth(int row, int unitsInColumn, float y)
    {
        // Each row takes the middle of its share of the depth. With two units, row 0 is a quarter
        // of the way down: -2.2807 - 2.4923 × 0.25 = -2.903775.
        Assert.Equal(y, Team.GetYPositionFromRow(row, unitsInColumn), 4);
    }

    [Theory]
    [InlineData(1, Game.BATTLEFIELD_BOTTOM, 0f)]
    [InlineData(1, Game.BATTLEFIELD_TOP, 1f)]
    [InlineData(-1, Game.BATTLEFIELD_TOP, -1f)]
    [InlineData(-1, -3.52685f, -0.5f)]
    public void The_slant_grows_from_nothing_at_the_front_edge_to_one_unit_forward_at_the_back(int direction, float y, float offset)
    {
        using var bench = new UnitBench();
        // The 123 is an arbitrary x: the offset must depend on y and direction alone.
        Assert.Equal(offset, TeamOf(bench, direction).GetXOffsetFromY(123f, y), 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Nine_units_form_two_full_columns_and_a_last_column_whose_single_unit_stands_at_mid_depth(int d)
    {
        using var bench = new UnitBench();
        var team = TeamOf(bench, d);
        GiveFormations(team);
        var units = Fill(bench, team, Formation.Group.MEELEE, 9, Unit.Type.ZURAROZUVU);

        team.MoveInFormation(10f * d, false, false);

        // Each value is the slant of the row less one for each column further back. Index 5 is row
        // 1 of column 1: 0.625 - 1 = -0.375. Index 8 is alone in column 2 with the slant of a
        // single row: 0.5 - 2 = -1.5.
        float[] offsetsAhead = { 0.875f, 0.625f, 0.375f, 0.125f, -0.125f, -0.375f, -0.625f, -0.875f, -1.5f };
        for (int i = 0; i < 9; i++)
        {
            float y = i < 8 ? FullColumnY[i % 4] : MidY;
            AssertWaypoint(units[i], (10f + offsetsAhead[i]) * d, y);
            var ai = units[i].ai!;
            Assert.Equal(i % 4, ai.rowInFormation);
            Assert.Equal(i / 4, ai.colInFormation);
            Assert.Equal(i < 8 ? 4 : 1, ai.unitsInColumn);
            Assert.Equal(y, ai.formationY, 4);
            // A unit follows the one four places before it, in the same row and the next column
            // ahead. The first four have nobody in front and so form the front.
            Assert.Same(i < 4 ? null : units[i - 4], ai.unitToFollowInFormation);
            Assert.Equal(i < 4, ai.isAtFrontOfFormation);
            Assert.Null(ai.unitToStayBehind);
            Assert.False(units[i].isGarrisoned);
        }
        // After the layout a row's leader is the last unit placed in it, the one a later group
        // would follow. Row 0 ends with index 8, the others with 5, 6 and 7.
        for (int row = 0; row < 4; row++) Assert.Same(units[row + (row == 0 ? 8 : 4)], team.rowLeaders[row]);
    }

    [Fact]
    public void Everything_laid_out_after_a_general_stands_two_further_back_and_keeps_behind_the_last_general()
    {
        using var bench = new UnitBench();
        var team = bench.Friendly;
        GiveFormations(team);
        var generals = Fill(bench, team, Formation.Group.GENERALS, 2, Unit.Type.ZURAROZUVU_GENERAL);
        var swords = Fill(bench, team, Formation.Group.MEELEE, 2, Unit.Type.ZURAROZUVU);

        team.MoveInFormation(0f, false, false);

        // Two generals share one column of two rows (slants 0.75 and 0.25); the second is itself moved back.
        AssertWaypoint(generals[0], 0.75f, -2.903775f);
        // The first general moves everyone laid out after it two back, including the second
        // general: 0.25 - 2 = -1.75.
        AssertWaypoint(generals[1], 0.25f - 2f, -4.149925f);
        // The sword line starts 0.9 behind the generals' single column, then 2 more for the general.
        AssertWaypoint(swords[0], -0.9f + 0.75f - 2f, -2.903775f);
        AssertWaypoint(swords[1], -0.9f + 0.25f - 2f, -4.149925f);
        Assert.All(swords, s => Assert.Same(generals[1], s.ai!.unitToStayBehind));
        // Columns are counted on through the groups: the generals took column 0, so the sword line
        // is column 1 and not a front.
        Assert.All(swords, s => Assert.Equal(1, s.ai!.colInFormation));
        Assert.All(swords, s => Assert.False(s.ai!.isAtFrontOfFormation));
    }

    [Fact]
    public void Only_units_that_have_joined_their_formation_are_kept_behind()
    {
        using var bench = new UnitBench();
        var team = bench.Friendly;
        GiveFormations(team);
        var giants = Fill(bench, team, Formation.Group.GIANTS, 2, Unit.Type.GIANT);
        var swords = Fill(bench, team, Formation.Group.MEELEE, 1, Unit.Type.ZURAROZUVU);
        // A big army: only units that have made it to their place count as in the formation.
        team.militaryPopulation = 20;
        // Only the first giant is marked as having reached its place. The second was laid out
        // later but has not joined, so it must not be the one to stay behind.
        giants[0].ai!.hasMadeItToFormationAfterSpawn = true;

        team.MoveInFormation(0f, false, false);

        Assert.Same(giants[0], swords[0].ai!.unitToStayBehind);
        // Giants never lead a row, so the sword fighter behind them still counts as the front.
        Assert.True(swords[0].ai!.isAtFrontOfFormation);
        Assert.Same(swords[0], team.rowLeaders[0]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void In_garrison_all_but_the_giants_gather_behind_the_screen_edge_while_giants_hold_the_defence_line(int d)
    {
        using var bench = new UnitBench();
        var team = TeamOf(bench, d);
        GiveFormations(team);
        var giant = Fill(bench, team, Formation.Group.GIANTS, 1, Unit.Type.GIANT)[0];
        var swords = Fill(bench, team, Formation.Group.MEELEE, 2, Unit.Type.ZURAROZUVU);
        var archer = Fill(bench, team, Formation.Group.ARCHERS, 1, Unit.Type.ARCHER)[0];
        // Set to a value the garrison has no reason to produce, so the check at the end shows that
        // going into garrison leaves it alone.
        float lastAttackX = team.lastAttackX = 3f;

        Assert.True(team.Garrison());

        // Castle at 25 on the player's side mirrored: the goal is one unit behind it (26), giants at 15 ahead (10).
        Assert.False(giant.isGarrisoned);
        // A lone giant stands in a single row, so its slant is 0.5, added to the defence line at
        // -10.
        AssertWaypoint(giant, (-10f + 0.5f) * d, MidY);
        Assert.All(swords, s => Assert.True(s.isGarrisoned));
        Assert.True(archer.isGarrisoned);
        // The line starts 0.9 behind the goal at -26, because the giants' column still takes up
        // its space in the layout although the giant itself stands at the defence line.
        AssertWaypoint(swords[0], (-26.9f + 0.75f) * d, -2.903775f);
        AssertWaypoint(swords[1], (-26.9f + 0.25f) * d, -4.149925f);
        // The archers come one more group further back, another 0.9: -26 - 0.9 - 0.9 = -27.8.
        AssertWaypoint(archer, (-27.8f + 0.5f) * d, MidY);
        Assert.Equal(lastAttackX, team.lastAttackX);
        Assert.Equal(Team.Stance.GARRISON, team.stance);
    }

    [Fact]
    public void A_stance_already_held_is_refused_without_re_forming()
    {
        using var bench = new UnitBench();
        // Lets some game time pass first, so the recorded moment of the stance change is not
        // simply the start of the clock.
        bench.RunFrames(30);
        var team = bench.Friendly;
        GiveFormations(team);
        var sword = Fill(bench, team, Formation.Group.MEELEE, 1, Unit.Type.ZURAROZUVU)[0];
        Assert.True(team.Defend());
        float changedAt = team.timeOfStanceChange;
        Assert.Equal(Time.GameTime, changedAt);
        AssertWaypoint(sword, -10f + 0.5f, MidY);
        // A waypoint no layout would give serves as a marker: forming up again would overwrite it.
        // The frames run next make sure a new time of change would differ as well.
        sword.ai!.SetWaypoint(new Vector2(99f, 0f));
        bench.RunFrames(30);

        Assert.False(team.Defend());

        Assert.Equal(changedAt, team.timeOfStanceChange);
        Assert.Equal(new Vector2(99f, 0f), sword.ai.waypoint);
    }

    [Theory]
    // distribution, direction, the defence line (castles at -25 and 25; statues at -30 and 20)
    [InlineData(Level.GOLD_DISTRIBUTION_TYPE.STANDARD, 1, -10f)]
    [InlineData(Level.GOLD_DISTRIBUTION_TYPE.STANDARD, -1, 10f)]
    [InlineData(Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH, 1, -15f)]
    [InlineData(Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH, -1, 5f)]
    public void The_defence_line_stands_ahead_of_the_castle_or_short_of_the_midpoint_between_the_statues_in_a_gold_rush(
        Level.GOLD_DISTRIBUTION_TYPE distribution, int direction, float line)
    {
        using var bench = new UnitBench();
        var levelObject = new SceneObject("Level");
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<Level>();
        // The level object is inactive and serves only to carry the gold distribution that the
        // team reads through Level.instance.
        level.goldDistrubtionType = distribution;
        Level.instance = level;
        bench.Friendly.statue = MakeStatue(-30f);
        bench.Enemy.statue = MakeStatue(20f);

        // The standard line is 15 ahead of the castle: -25 + 15 = -10. In a gold rush the midpoint
        // of the statues is (-30 + 20) / 2 = -5, and each side stops 10 short of it, at -15 and 5.
        Assert.Equal(line, TeamOf(bench, direction).GetDefendPositionX(), 4);
    }

    [Fact]
    public void A_gold_rush_without_both_statues_keeps_the_castle_line()
    {
        using var bench = new UnitBench();
        var levelObject = new SceneObject("Level");
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<Level>();
        level.goldDistrubtionType = Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH;
        Level.instance = level;
        bench.Friendly.statue = MakeStatue(-30f);
        // Without the second statue there is no midpoint, so the line falls back to 15 ahead of
        // the castle even in a gold rush.
        bench.Enemy.statue = null;

        Assert.Equal(-10f, bench.Friendly.GetDefendPositionX(), 4);
    }

    [Fact]
    public void In_attack_the_army_forms_up_on_the_enemy_armys_mean_position()
    {
        using var bench = new UnitBench();
        var team = bench.Friendly;
        GiveFormations(team);
        var sword = Fill(bench, team, Formation.Group.MEELEE, 1, Unit.Type.ZURAROZUVU)[0];
        bench.Enemy.averageMilitaryPositionX = 7f;
        // Starts from another stance, since a team refuses a stance it already holds and Attack
        // would then return false without forming up.
        team.stance = Team.Stance.DEFEND;

        Assert.True(team.Attack());

        Assert.Equal(7f, team.GetFormationPositionX());
        Assert.Equal(7f, team.lastAttackX);
        // The enemy's mean position of 7 plus the 0.5 slant of a single unit's row.
        AssertWaypoint(sword, 7.5f, MidY);
    }

    private static Statue MakeStatue(float x)
    {
        var obj = new SceneObject("Statue");
        // Inactive before the component is added, so the statue does not run and only supplies its
        // position to the defence line.
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(x, MidY, 0f);
        var statue = obj.AddComponent<Statue>();
        statue.type = Unit.Type.STATUE;
        return statue;
    }
}
