namespace Statuefall.Desktop.Tests;

/// <summary>
/// Runs of the real window in capture mode on a scene, on a virtual display of its own, with their
/// screenshots; a class fixture shared by the checks of one scene.
/// </summary>
public abstract class SceneCapture : IDisposable
{
    protected SceneCapture(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), $"statuefall-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public VirtualDisplay Display { get; } = new();
    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "data");

    /// <summary>One run of the scene for some frames; the picture is none when the run failed.</summary>
    public sealed record Shot(DesktopProgram.Result Result, string File, PngImage? Image)
    {
        /// <summary>The picture, or a failed assertion that tells why there is none.</summary>
        public PngImage Picture
        {
            get
            {
                Assert.True(Result.ExitCode == 0, Result.ToString());
                Assert.True(System.IO.File.Exists(File), "no screenshot was written\n" + Result);
                return Image!;
            }
        }
    }

    /// <summary>One run of the scene for some frames, with further options of the program (such as "--level", "Level1").</summary>
    protected Shot Capture(string scene, int frames, string file, params string[] options)
    {
        string path = Path.Combine(Folder, file);
        string[] arguments =
        [
            "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", path, "--data-dir", DataDir, .. options,
        ];
        // Only a guard against a hung run: the software-drawn window of a crowded field on a busy machine takes
        // well over a minute for 1200 frames.
        var result = DesktopProgram.Run(Display.Name, TimeSpan.FromSeconds(360), arguments);
        return new Shot(result, path, result.ExitCode == 0 && File.Exists(path) ? PngImage.Read(path) : null);
    }

    /// <summary>The pixel (column, row from the top) of a world point, for a camera at (0, cameraY) showing a height of units.</summary>
    public static (int X, int Y) PixelOf(PngImage image, float x, float y, float visibleHeight, float cameraY = 0f)
    {
        float ppu = image.Height / visibleHeight;
        return ((int)(image.Width / 2f + x * ppu), (int)(image.Height / 2f - (y - cameraY) * ppu));
    }

    public void Dispose()
    {
        Display.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
