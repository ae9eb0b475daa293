/*
 * Checks the stickman content from three sides: the loaded figure data, the report for a broken
 * file, and the demo scene as drawn and animated. The broken file is written to a temporary folder
 * that serves as content root for that one test. The demo tests load the scene into a headless
 * host, step it, then read the frame or the figure system. Sorting layers and the content root are
 * static state, so they are put back after use.
 */
using System.Numerics;
using Statuefall.Platform.Figures;

namespace Statuefall.Platform.Tests.Figures;

public sealed class StickmanContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public StickmanContentTests() => SortingLayers.Reset();

    public void Dispose()
    {
        host.Dispose();
        SortingLayers.Reset();
    }

    [Fact]
    public void The_test_figure_has_what_the_game_looks_for()
    {
        var data = Stickman.Data;
        Assert.Same(data, Resources.LoadAsset<FigureData>("Figures/TestStickman"));
        Assert.Equal(typeof(FigureData), Resources.KindOf("Figures/TestStickman"));
        int armBones = 0;
        foreach (var b in data.Bones) if (b.Name.Contains("arm", StringComparison.Ordinal)) armBones++;
        Assert.Equal(4, armBones);
        Assert.NotNull(data.FindSlot("weapon"));
        Assert.NotNull(data.FindSlot("root"));
        Assert.NotNull(data.FindAnimation("Stand"));
        Assert.NotNull(data.FindAnimation("Run"));
        var attack = data.FindAnimation("Attack1")!;
        Assert.Contains(attack.Events, e => e.Name == "Hit");
    }

    [Fact]
    public void A_broken_figure_file_names_the_file_and_the_field_and_is_not_used()
    {
        string root = Path.Combine(Path.GetTempPath(), "statuefall-figures-" + Guid.NewGuid().ToString("N"));
        string previous = Resources.ContentRoot;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Figures"));
            File.WriteAllText(Path.Combine(root, "content.md"), "test content");
            File.WriteAllText(Path.Combine(root, "Figures", "Broken.json"),
                """{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "hip" } ] }""");
            Resources.ContentRoot = root;

            // Bone 0 is "root" and bone 1 names the parent "hip", which no bone in the file has,
            // hence index 1 in the field path.
            var e = Assert.Throws<ContentException>(() => Resources.LoadAsset<FigureData>("Figures/Broken"));
            Assert.Equal("Figures/Broken.json", e.File);
            Assert.Equal("bones[1].parent", e.Field);

            // Capturing starts after the direct load has thrown, so the lines checked below come
            // from the two Get calls, which log and return null instead of throwing.
            using var log = new Log.Capture();
            Assert.Null(FigureAssets.Get("Broken"));
            Assert.Null(FigureAssets.Get("Missing"));
            Assert.True(log.Contains("Figures/Broken.json: field 'bones[1].parent'"));
            Assert.True(log.Contains("no figure called 'Missing'"));
        }
        finally
        {
            // The root goes back before the folder is deleted, so it is not left pointing at a
            // missing directory.
            Resources.ContentRoot = previous;
            Directory.Delete(root, recursive: true);
        }
    }

    public static TheoryData<float, float, string> DemoPoints => FigureDemoPoints.Table;

    [Theory]
    [MemberData(nameof(DemoPoints))]
    public void The_demo_scene_draws_its_figures_in_place_and_in_order(float x, float y, string hex)
    {
        host.LoadScene("FigureDemo");
        host.Step(3);
        var camera = Camera.Main!;
        // The comparison below is made on bytes, so float differences too small to change a colour
        // byte do not fail it.
        var actual = FrameInspector.ColorAtWorld(host.Engine.Frame, new Vector2(x, y), camera.BackgroundColor);
        Assert.Equal(Stickman.Hex(hex).ToBytes(), actual.ToBytes());
    }

    [Fact]
    public void The_demo_scene_moves_only_the_figures_that_are_not_frozen()
    {
        host.LoadScene("FigureDemo");
        host.Step(30);
        var system = host.Engine.GetSystem<FigureSystem>()!;
        Assert.Equal(7, system.Figures.Count);
        foreach (var f in system.Figures)
        {
            float t = f.State!.GetCurrent(0)!.TrackTime;
            // Thirty steps make half a second, so a figure with time scale 0.5 must stand at 0.25
            // on its track, and a frozen one at exactly 0.
            if (f.TimeScale == 0f) Assert.Equal(0f, t);
            else Assert.Equal(0.5f * f.TimeScale, t, 3);
        }
    }
}

/// <summary>Points of the demo scene and their colours, shared with the real-window test.</summary>
internal static class FigureDemoPoints
{
    /// <summary>
    /// The two sword points mirror each other about the figure's x of -2.5: 1.6132 to the left is
    /// -4.1132, to the right -0.8868.
    /// </summary>
    public static TheoryData<float, float, string> Table => new()
    {
        { -6f, -1.17f, "#E8C8A0" },      // the frozen guard's head (scale 1.5: 2.02 above its feet)
        { -6f, -2.1f, "#3A6EA5" },       // its tunic
        { -5.8836f, -2.0097f, "#E8C8A0" }, // its front arm, drawn over the tunic
        { -2.5f, -2.1f, "#B03030" },     // the mirrored one's tunic in the other skin
        { -4.1132f, -2.3795f, "#D8B040" }, // its sword, on its left
        { -0.8868f, -2.3795f, "#202830" }, // nothing on its right
        { -0.85f, 2.2f, "#3A6EA5" },     // where the pair overlaps, the nearer one is in front
        { -1.1f, 2.2f, "#B03030" },      // the farther one beside it
        { 0f, -4.6f, "#4A6A3A" },        // the ground
    };
}
