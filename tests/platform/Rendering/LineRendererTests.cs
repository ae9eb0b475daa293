/*
 * Checks what a LineRenderer puts into the frame: how many stored points, in which space, with
 * which colours and widths, and how a loop closes. The tests set up a line, let host.Step build a
 * frame and then read its draw commands, so a change to the line needs another Step before it is
 * checked. DrawnPoints serves lines that come out as one command; the colour and width test reads
 * the frame itself, because its line comes out as two.
 */
using System.Numerics;

namespace Statuefall.Platform.Tests.Rendering;

public sealed class LineRendererTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Point i lies at (i, i % 2), so a point's position tells its index: the fourth is (3, 1).
    /// </summary>
    private static LineRenderer MakeLine(int stored)
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        var points = new Vector3[stored];
        for (int i = 0; i < stored; i++) points[i] = new Vector3(i, i % 2, 0f);
        line.SetPositions(points);
        return line;
    }

    /// <summary>
    /// A command holds just a start and a count into the points shared by the whole frame. This
    /// fails unless the frame has exactly one command.
    /// </summary>
    private ReadOnlySpan<Vector2> DrawnPoints()
    {
        var frame = host.Engine.Frame;
        Assert.Equal(1, frame.Count);
        ref var c = ref frame[0];
        Assert.Equal(DrawShape.Line, c.Shape);
        return frame.Points.Slice(c.PointStart, c.PointCount);
    }

    [Theory]
    [InlineData(5, 2, 2)]
    [InlineData(5, 4, 4)]
    [InlineData(5, 9, 5)]
    public void Only_the_visible_count_of_stored_points_is_drawn(int stored, int visible, int drawn)
    {
        var line = MakeLine(stored);
        line.VisibleCount = visible;
        host.Step();
        // A count above the stored one reads back clamped: 9 asked of 5 gives 5. The last drawn
        // point shows that points are taken from the start.
        Assert.Equal(drawn, line.VisibleCount);
        Assert.Equal(drawn, DrawnPoints().Length);
        Assert.Equal(new Vector2(drawn - 1, (drawn - 1) % 2), DrawnPoints()[^1]);
    }

    [Fact]
    public void Raising_the_visible_count_later_reveals_the_stored_points()
    {
        var line = MakeLine(6);
        line.VisibleCount = 1;
        host.Step();
        Assert.Equal(0, host.Engine.Frame.Count); // one point is no line yet

        line.VisibleCount = 3;
        host.Step();
        Assert.Equal(3, DrawnPoints().Length);

        line.VisibleCount = 6;
        host.Step();
        Assert.Equal(6, DrawnPoints().Length);
        Assert.Equal(6, line.StoredCount);
    }

    [Fact]
    public void Local_space_points_move_with_the_object_and_world_ones_do_not()
    {
        var line = MakeLine(2);
        line.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        Assert.Equal(Vector2.Zero, DrawnPoints()[0]);

        // World space is the default, which is why the first check saw the points unmoved.
        line.UseWorldSpace = false;
        host.Step();
        Assert.Equal(new Vector2(10f, 0f), DrawnPoints()[0]);
    }

    [Fact]
    public void Colour_and_width_run_from_start_to_end()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(4f, 0f, 0f) });
        line.StartColor = Color.Black;
        line.EndColor = Color.White;
        line.StartWidth = 0f;
        line.EndWidth = 0.8f;
        host.Step();

        var frame = host.Engine.Frame;
        // A piece takes the colour at its middle: 0.125 is halfway from 0 to 0.25, and 0.625
        // halfway from 0.25 to 1.
        Assert.Equal(2, frame.Count);
        // The first piece covers the first quarter of the length, the second the rest.
        Assert.Equal(0.125f, frame[0].Color.R, 4);
        Assert.Equal(0.625f, frame[1].Color.R, 4);
        // This piece is a four-cornered outline: corners 0 and 3 lie at its start, 1 and 2 at its
        // end.
        var last = frame.Points.Slice(frame[1].PointStart, frame[1].PointCount);
        Assert.Equal(0.8f, Vector2.Distance(last[1], last[2]), 4); // full width at the end
        Assert.Equal(0.2f, Vector2.Distance(last[0], last[3]), 4); // a quarter of it where the piece starts
    }

    [Fact]
    public void A_looped_line_closes_on_its_first_point()
    {
        var line = MakeLine(3);
        line.Loop = true;
        host.Step();
        Assert.Equal(4, DrawnPoints().Length);
        Assert.Equal(DrawnPoints()[0], DrawnPoints()[3]);
    }
}
