/*
 * Checks Triangulator on polygons of either winding, with notches, a straight corner and repeated
 * points. Its result is a run of indices into the given points, three to a triangle. The theory
 * compares no expected triangles but tests properties that any right answer has: counter-clockwise
 * triangles, middles inside the polygon and areas that add up. No host is needed.
 */
using System.Numerics;

namespace Statuefall.Platform.Tests.Rendering;

public sealed class TriangulatorTests
{
    public static TheoryData<string, float[]> Polygons => new()
    {
        { "square", new float[] { 0, 0, 2, 0, 2, 2, 0, 2 } },
        { "square clockwise", new float[] { 0, 0, 0, 2, 2, 2, 2, 0 } },
        { "L shape", new float[] { 0, 0, 3, 0, 3, 1, 1, 1, 1, 3, 0, 3 } },
        { "arrow tail", new float[] { -0.6f, 0.15f, -0.45f, 0, -0.6f, -0.15f, -0.35f, -0.15f, -0.25f, 0, -0.35f, 0.15f } },
        { "comb", new float[] { 0, 0, 5, 0, 5, 3, 4, 3, 4, 1, 3, 1, 3, 3, 2, 3, 2, 1, 1, 1, 1, 3, 0, 3 } },
        { "with a straight corner and a closing point", new float[] { 0, 0, 1, 0, 2, 0, 2, 2, 0, 2, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangles_cover_the_polygon_exactly_and_run_counter_clockwise(string name, float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        var triangulator = new Triangulator();
        var tris = triangulator.Triangulate(points);

        Assert.True(tris.Length % 3 == 0 && tris.Length > 0, name);
        float area = 0f;
        // Allocated outside the loop, because stack memory is freed only when the method returns.
        Span<Vector2> t = stackalloc Vector2[3];
        for (int i = 0; i < tris.Length; i += 3)
        {
            t[0] = points[tris[i]]; t[1] = points[tris[i + 1]]; t[2] = points[tris[i + 2]];
            float a = ShapeGeometry.SignedArea2(t);
            Assert.True(a > 0f, $"{name}: triangle {i / 3} is not counter-clockwise");
            area += a;
            // Every triangle's middle lies inside the polygon (no ear cut across a notch).
            Assert.True(ShapeGeometry.InPolygon(points, (t[0] + t[1] + t[2]) / 3f), $"{name}: triangle {i / 3} lies outside");
        }
        // Overlaps would make the sum too large and gaps too small. Abs is needed because a
        // clockwise polygon has a negative area while its triangles are positive; both sides use
        // SignedArea2, so its scale cancels out.
        Assert.Equal(MathF.Abs(ShapeGeometry.SignedArea2(points)), area, 3);
    }

    [Fact]
    public void Fewer_than_three_distinct_corners_give_nothing()
    {
        var triangulator = new Triangulator();
        Assert.Equal(0, triangulator.Triangulate(new[] { Vector2.Zero, Vector2.One }).Length);
        // Four points but two distinct ones: the result is empty, without an exception.
        Assert.Equal(0, triangulator.Triangulate(new[] { Vector2.Zero, Vector2.One, Vector2.One, Vector2.Zero }).Length);
    }
}
