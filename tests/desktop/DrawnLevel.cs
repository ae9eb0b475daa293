using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>
/// A level played headless with a seed and drawn into the real window, opened in this process on a display of
/// its own, at the first frame a moment holds: the picture of a frame far into a match without the minutes the
/// program would take to play that far on the virtual display.
/// </summary>
internal static class DrawnLevel
{
    /// <summary>The picture and its frame, or none (and frame 0) when the moment did not come within the frames given.</summary>
    public static (PngImage? Picture, int Frame) At(string level, int seed, int frames, Func<int, bool> moment, string folder, string name)
    {
        using var display = new VirtualDisplay();
        using var window = CullingWindowTests.OpenOn(display);
        Screen.Set(window.Width, window.Height, 96f);
        using var host = new HeadlessHost(new HostOptions { Seed = seed });
        GameBoot.Register(host.Engine);
        Game.levelToLoad = level;
        host.LoadScene("Game");
        for (int frame = 1; frame <= frames; frame++)
        {
            host.Step(1);
            if (moment(frame)) return (CullingWindowTests.Shot(window, host.Engine, true, folder, name), frame);
        }
        return (null, 0);
    }
}
