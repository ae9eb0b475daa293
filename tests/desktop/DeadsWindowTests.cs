namespace Statuefall.Desktop.Tests;

/// <summary>
/// The dead's trials in the real window: the first risers climbing out of the ground at the player's wall and,
/// a little later, standing; the Kai giant calling up its first crowd.
/// </summary>
public sealed class DeadsCaptureFixture : SceneCapture
{
    public DeadsCaptureFixture() : base("deads")
    {
        Rising = Capture("Game", 70, "rising.png", "--level", "Deads", "--seed", "1");
        Risen = Capture("Game", 150, "risen.png", "--level", "Deads", "--seed", "1");
        Crowd = Capture("Game", 600, "crowd.png", "--level", "DeadsKaiGiant", "--seed", "1");
    }

    public Shot Rising { get; }
    public Shot Risen { get; }
    public Shot Crowd { get; }
}

public sealed class DeadsWindowTests : IClassFixture<DeadsCaptureFixture>
{
    private readonly DeadsCaptureFixture run;

    public DeadsWindowTests(DeadsCaptureFixture run) => this.run = run;

    // The colours of the dead's figures (content/Figures/Zombie.json and KaiGiant.json, made by the generator).
    private static readonly (int R, int G, int B) Earth = (0x7B, 0x4A, 0x22);
    private static readonly (int R, int G, int B) DeadSkin = (0x93, 0xA7, 0x7E);
    private static readonly (int R, int G, int B) GiantSkin = (0x8A, 0x9A, 0x78);
    private static readonly (int R, int G, int B) Sore = (0xFF, 0x6A, 0x2A);

    /// <summary>The pixels of a colour (within a few steps of it), and their columns.</summary>
    private static (int Count, List<int> Columns) Find(PngImage image, (int R, int G, int B) colour, int tolerance)
    {
        int count = 0;
        var columns = new List<int>();
        for (int x = 0; x < image.Width; x++)
        {
            bool inColumn = false;
            for (int y = 0; y < image.Height; y++)
            {
                var (r, g, b, _) = image[x, y];
                if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance)
                {
                    count++;
                    inColumn = true;
                }
            }
            if (inColumn) columns.Add(x);
        }
        return (count, columns);
    }

    /// <summary>How many separate patches of the colour (touching pixels, side by side or one above the other) hold at least <paramref name="least"/> pixels.</summary>
    private static int Patches(PngImage image, (int R, int G, int B) colour, int tolerance, int least)
    {
        int w = image.Width, h = image.Height;
        var of = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, _) = image[x, y];
                of[y * w + x] = Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance;
            }
        int patches = 0;
        var open = new Stack<int>();
        for (int start = 0; start < of.Length; start++)
        {
            if (!of[start]) continue;
            int size = 0;
            of[start] = false;
            open.Push(start);
            while (open.Count > 0)
            {
                int i = open.Pop();
                size++;
                int x = i % w, y = i / w;
                if (x > 0 && of[i - 1]) { of[i - 1] = false; open.Push(i - 1); }
                if (x < w - 1 && of[i + 1]) { of[i + 1] = false; open.Push(i + 1); }
                if (y > 0 && of[i - w]) { of[i - w] = false; open.Push(i - w); }
                if (y < h - 1 && of[i + w]) { of[i + w] = false; open.Push(i + w); }
            }
            if (size >= least) patches++;
        }
        return patches;
    }

    [Fact]
    public void The_first_risers_climb_out_of_heaps_of_earth_at_the_players_wall_and_then_stand()
    {
        var rising = run.Rising.Picture;
        var risen = run.Risen.Picture;
        var (earth, earthColumns) = Find(rising, Earth, 10);
        int skinRising = Find(rising, DeadSkin, 5).Count;
        Assert.True(earth > 2000, $"no heaps of earth where the risers come up ({earth} pixels)");
        Assert.True(skinRising > 100, $"no dead climbing out of the heaps ({skinRising} pixels)");
        // The camera stands at the player's end of the field: the heaps are at the wall, on the left.
        Assert.True(earthColumns.Average() < rising.Width / 2, "the heaps are not at the player's wall");

        int earthAfter = Find(risen, Earth, 10).Count;
        int skinRisen = Find(risen, DeadSkin, 5).Count;
        Assert.True(earthAfter < earth / 2, $"the heaps did not flatten once the dead were up ({earth} then {earthAfter} pixels)");
        Assert.True(skinRisen > skinRising, $"the risen dead show no more of themselves than while climbing out ({skinRising} then {skinRisen})");
    }

    [Fact]
    public void The_Kai_giant_calls_up_a_crowd_with_its_weak_spot_open()
    {
        var crowd = run.Crowd.Picture;
        int giant = Find(crowd, GiantSkin, 5).Count;
        int sore = Find(crowd, Sore, 10).Count;
        int earth = Find(crowd, Earth, 10).Count;
        Assert.True(giant > 2000, $"no Kai giant on the screen ({giant} pixels)");
        Assert.True(sore > 100, $"the giant's weak spot is not open while it calls ({sore} pixels)");
        // A crowd: heaps enough for several risers, in more than one place about the giant.
        Assert.True(earth > 2500, $"too little earth for a crowd of risers around the giant ({earth} pixels)");
        int heaps = Patches(crowd, Earth, 10, 300);
        Assert.True(heaps >= 2, $"the crowd comes up out of {heaps} heap, not several");
    }
}
