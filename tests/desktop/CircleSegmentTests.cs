namespace Statuefall.Desktop.Tests;

/// <summary>Circles and round joins are drawn with as few segments as keep their edge within a third of a pixel.</summary>
public sealed class CircleSegmentTests
{
    [Theory]
    [InlineData(0.3f, 4, 4)]
    [InlineData(1f, 4, 4)]
    [InlineData(2f, 5, 6)]
    [InlineData(10f, 11, 13)]
    [InlineData(100f, 36, 40)]
    [InlineData(5000f, FrameDrawer.MaxSegments, FrameDrawer.MaxSegments)]
    public void Tiny_circles_take_a_few_segments_and_big_ones_more(float radius, int least, int most)
    {
        int n = FrameDrawer.Segments(radius);
        Assert.InRange(n, least, most);
        // The middle of each chord lies within the tolerance of the true edge (unless the cap stops it).
        if (n < FrameDrawer.MaxSegments && radius > 1f) Assert.True(radius * (1f - MathF.Cos(MathF.PI / n)) <= 0.35f + 1e-4f);
    }

    [Fact]
    public void The_count_never_falls_as_the_radius_grows()
    {
        int last = 0;
        for (float r = 0.1f; r < 3000f; r *= 1.07f)
        {
            int n = FrameDrawer.Segments(r);
            Assert.True(n >= last, $"{n} segments at radius {r}, {last} below it");
            last = n;
        }
    }
}
