/*
 * Runs interface figures through a headless host and checks what they do on screen: they advance
 * in real time, draw in pixels with a screen sort key, and answer unknown names with a log line
 * and a false or null result. Preview builds the object and component the tests start from;
 * host.Step then advances and draws it. The host is made afresh for each test, because xUnit
 * creates a new instance of the class, and Dispose shuts it down.
 */
using System.Numerics;

namespace Statuefall.Platform.Tests.Figures;

public sealed class InterfaceFigureTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The data is assigned before SetAnimation, which looks the name up in it. CanvasOrder 2 and
    /// Depth 7 are the values the sort key is later checked against.
    /// </summary>
    private static InterfaceFigure Preview(Vector3 pixels, float pixelScale = 100f, string animation = "Run")
    {
        var obj = new SceneObject("Preview");
        obj.Transform.Position = pixels;
        var figure = obj.AddComponent<InterfaceFigure>();
        figure.PixelScale = pixelScale;
        figure.CanvasOrder = 2;
        figure.Depth = 7;
        figure.FigureData = Stickman.Data;
        figure.SetAnimation(0, animation, true);
        return figure;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]   // the game paused: screens still move
    [InlineData(0.25f, 1f)]
    public void A_preview_advances_in_real_time_whatever_the_game_s_time_scale(float gameScale, float seconds)
    {
        var figure = Preview(new Vector3(300f, 200f, 0f));
        Time.Scale = gameScale;

        host.Step(60);

        // 60 steps are one real second; multiplying by the game's scale would give 0 or 0.25 in
        // the last two rows.
        Assert.Equal(seconds, figure.State!.GetCurrent(0)!.TrackTime, 3);
    }

    [Fact]
    public void A_preview_draws_in_screen_pixels_at_its_object_above_the_world()
    {
        var figure = Preview(new Vector3(300f, 200f, 0f), pixelScale: 50f, animation: "Stand");
        // Stops the animation so that the pose, and with it the pixel numbers below, stays put.
        figure.TimeScale = 0f;
        host.Step();

        var frame = host.Engine.Frame;
        Assert.True(frame.Count > 10);
        long key = DrawList.ScreenKey(2, 7);
        for (int i = 0; i < frame.Count; i++)
        {
            Assert.Equal(DrawSpace.Screen, frame[i].Space);
            Assert.Equal(key, frame[i].SortKey);
        }
        // The head's circle: the head bone at (0, 1.8) of the figure, the circle 0.22 along it (straight up).
        bool head = false;
        // y is 200 + 2.02 x 50 = 301, so y grows upwards here; Size.X holds the radius, 0.22 x 50
        // = 11.
        for (int i = 0; i < frame.Count; i++)
            if (frame[i].Shape == DrawShape.Circle && Vector2.Distance(frame[i].Position, new Vector2(300f, 200f + 2.02f * 50f)) < 0.01f)
                head = MathF.Abs(frame[i].Size.X - 0.22f * 50f) < 0.01f;
        Assert.True(head, "no head circle at its pixel place");

        var rect = figure.ScreenRect;
        Assert.Equal(200f - 0.08f * 50f, rect.Y, 2);
        Assert.Equal(300f - 0.5f * 50f, rect.X, 2);
    }

    [Fact]
    public void Skin_attachment_and_animation_by_name_report_unknown_names_and_change_nothing()
    {
        var figure = Preview(new Vector3(100f, 100f, 0f));
        using var log = new Log.Capture();

        Assert.True(figure.SetSkin("Red"));
        Assert.False(figure.SetSkin("Gold"));
        Assert.Equal("Red", figure.Figure!.Skin!.Name);

        Assert.True(figure.SetAttachment("weapon", "axe"));
        Assert.False(figure.SetAttachment("weapon", "bow"));
        Assert.False(figure.SetAttachment("tail", "axe"));
        Assert.Equal("axe", figure.Figure.FindSlot("weapon")!.Attachment!.Name);

        Assert.Null(figure.SetAnimation(0, "Dance", true));
        Assert.Equal("Run", figure.State!.GetCurrent(0)!.Animation.Name);

        Assert.True(log.Contains("no skin 'Gold'"));
        Assert.True(log.Contains("'bow'"));
        Assert.True(log.Contains("no slot 'tail'"));
        Assert.True(log.Contains("no animation 'Dance'"));
    }

    [Fact]
    public void A_copied_preview_runs_its_own_figure()
    {
        var figure = Preview(new Vector3(100f, 100f, 0f));
        host.Step(30);
        var copy = SceneObject.Instantiate(figure.SceneObject).GetComponent<InterfaceFigure>()!;
        copy.FlipX = true;
        host.Step(30);

        Assert.NotSame(figure.Figure, copy.Figure);
        Assert.Same(figure.FigureData, copy.FigureData);
        // 30 steps before the copy and 30 after make one second at 60 steps a second.
        Assert.Equal(1f, figure.State!.GetCurrent(0)!.TrackTime, 3);
        // The copy starts from its designer values: no animation was given there.
        Assert.Null(copy.State!.GetCurrent(0));
        Assert.False(figure.FlipX);
    }
}
