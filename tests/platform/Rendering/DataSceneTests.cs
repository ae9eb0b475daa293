using System.Numerics;

namespace Statuefall.Platform.Tests.Rendering;

/// <summary>The scene the real-window test photographs, checked here without a window.</summary>
public sealed class DataSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(-4f, -1f, "#2E8B57")]   // the field, on the back layer
    [InlineData(-0.2f, 0f, "#E02020")]  // a later layer in front of a smaller z
    [InlineData(1.25f, 0f, "#2040E0")]
    [InlineData(0.5f, -3.5f, "#8A2BE2")] // same layer and order: the smaller z in front
    [InlineData(-0.5f, -3.5f, "#FF8C00")]
    [InlineData(4f, 2f, "#FFD700")]
    [InlineData(5.85f, 2f, "#FFA500")]   // the ring round the sun
    [InlineData(3.5f, -3.5f, "#00CED1")] // both arms of the L
    [InlineData(3.5f, -2f, "#00CED1")]
    [InlineData(5f, -2f, "#202830")]     // its notch shows the background
    [InlineData(-4f, 4f, "#F0F0F0")]     // the rope's middle point, in its object's space
    [InlineData(-8f, -2.45f, "#3050B0")] // the banner, mirrored to the left of its pole
    [InlineData(-7f, -2.45f, "#202830")]
    public void The_window_test_scene_draws_its_colours_where_expected(float x, float y, string hex)
    {
        host.LoadScene("WindowTest");
        host.Step();
        var camera = Camera.Main;
        Assert.NotNull(camera);
        Assert.True(Color.TryParseHex(hex, out var expected));
        var actual = FrameInspector.ColorAtWorld(host.Engine.Frame, new Vector2(x, y), camera!.BackgroundColor);
        Assert.Equal(expected.ToBytes(), actual.ToBytes());
    }
}
