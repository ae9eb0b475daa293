/*
 * Checks an orthographic Camera against pixels and world points worked out by hand, along with its
 * visible area and the choice of Camera.Main. xUnit builds this class anew for every test case, so
 * a fresh HeadlessHost exists before MakeCamera adds cameras to the scene. Screen is static, so
 * tests that need another size set it before they use the camera, and Dispose puts 1280 × 720
 * back.
 */
using System.Numerics;

namespace Statuefall.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        // The_camera_follows_its_object expects 1280 × 720 without setting it, so a size chosen by
        // another test must not stay behind.
        Screen.Set(1280, 720, 96f);
    }

    /// <summary>
    /// The z of -10 puts points at z = 0 exactly 10 in front of the camera, the depth the
    /// conversion test expects and passes back.
    /// </summary>
    private static Camera MakeCamera(string name, Vector2 at, float size, string tag = "")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = new Vector3(at, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    /// <summary>
    /// Pixels per unit are h / (2 × size), counted from the screen's centre with y upwards. In the
    /// fourth row 600 / 4 = 150, and the point lies 1 right of and 1 below the camera, hence 400 +
    /// 150 and 300 - 150.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float, float, float> Conversions => new()
    {
        // screen w, h; camera x, y, size; world x, y; expected pixel x, y
        { 1280, 720, 0f, 0f, 5f, 0f, 0f, 640f, 360f },
        { 1280, 720, 0f, 0f, 5f, 5f, 5f, 640f + 5f * 72f, 720f },
        { 1280, 720, 10f, 2f, 5f, 10f - 8.888889f, 2f - 5f, 0f, 0f },
        { 800, 600, -3f, 4f, 2f, -3f + 1f, 4f - 1f, 400f + 150f, 300f - 150f },
        { 1920, 1080, 0f, 0f, 9f, -4.5f, 4.5f, 960f - 270f, 540f + 270f },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void World_and_screen_points_convert_both_ways(int w, int h, float cx, float cy, float size, float wx, float wy, float px, float py)
    {
        Screen.Set(w, h, 96f);
        var camera = MakeCamera("camera", new Vector2(cx, cy), size);

        var pixel = camera.WorldToScreenPoint(new Vector3(wx, wy, 0f));
        Assert.Equal(px, pixel.X, 2);
        Assert.Equal(py, pixel.Y, 2);
        Assert.Equal(10f, pixel.Z, 4); // the point lies 10 in front of the camera

        // The z passed in is a distance from the camera, not a world z: 10 ahead of -10 gives 0.
        var back = camera.ScreenToWorldPoint(new Vector3(px, py, 10f));
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        Assert.Equal(0f, back.Z, 4);
    }

    /// <summary>
    /// Size fixes the height and the aspect then gives the width: at 720 × 1280 and size 5 that is
    /// 10 × 0.5625 = 5.625.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 5f, 17.777779f)]
    [InlineData(720, 1280, 5f, 5.625f)]
    [InlineData(1000, 1000, 3f, 6f)]
    public void The_visible_width_follows_the_aspect(int w, int h, float size, float width)
    {
        Screen.Set(w, h, 96f);
        var camera = MakeCamera("camera", Vector2.Zero, size);
        Assert.Equal((float)w / h, camera.Aspect, 5);
        Assert.Equal(2f * size, camera.VisibleHeight, 5);
        Assert.Equal(width, camera.VisibleWidth, 4);
        // The screen's corners are the edges of the visible world.
        Assert.Equal(-width / 2f, camera.ScreenToWorldPoint(Vector2.Zero).X, 4);
        Assert.Equal(size, camera.ScreenToWorldPoint(new Vector2(w, h)).Y, 4);
    }

    [Fact]
    public void The_main_camera_is_the_first_tagged_one_else_the_first_enabled_one()
    {
        Assert.Null(Camera.Main);
        var plain = MakeCamera("plain", Vector2.Zero, 5f);
        Assert.Same(plain, Camera.Main);
        var tagged = MakeCamera("tagged", Vector2.One, 5f, Camera.MainTag);
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        tagged.Enabled = true;
        // The component stays enabled here, so it is the inactive object alone that rules the
        // tagged camera out.
        tagged.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
        plain.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_camera_follows_its_object()
    {
        var camera = MakeCamera("camera", Vector2.Zero, 5f);
        camera.Transform.Position = new Vector3(20f, 3f, -10f);
        Assert.Equal(new Vector2(640f, 360f), camera.WorldToScreenPoint(new Vector2(20f, 3f)));
        Assert.Equal(new Rect(20f - 8.888889f, -2f, 17.777779f, 10f), camera.VisibleWorldRect);
    }
}
