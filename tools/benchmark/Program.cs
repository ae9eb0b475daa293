using System.Diagnostics;
using System.Globalization;
using Statuefall.Platform;

namespace Statuefall.Benchmark;

/// <summary>
/// Measures the battle on the "Game" scene, in one run:
/// <list type="bullet">
/// <item>whole matches headless (nothing drawn) with both armies at the population limit from the start
/// (<see cref="FullArmyMatch"/>: the enemy under the computer opponent, the player's side under the sensible player,
/// both sides' gold set before every frame so that losses are bought back at once): game seconds per real second
/// for the whole matches and over a span with the armies full, the time and the bytes of each stage per physics
/// step over those spans, and the bytes per step and per frame over a later span once the armies stand;</item>
/// <item>the step cost with 25, 50, 100 and 200 units a side, and how fast it grows;</item>
/// <item>with --window, the frame time in a real window beside a plain loop that replays only the library calls
/// the frame made for what was on screen.</item>
/// </list>
/// Unmeasured matches run first for a few real seconds, so that the measured ones run fully compiled code.
/// </summary>
public static class Program
{
    private const string Usage =
        "statuefall-benchmark [--matches N] [--seed S] [--level NAME] [--max-seconds T] [--window-steps W] [--settle T]\n" +
        "                     [--stand T] [--gold G] [--scaling-steps K] [--window] [--window-frames F] [--trace-allocations]\n" +
        "  --matches         matches to run, seeds S, S+1, ... (default 3)\n" +
        "  --seed            seed of the first match (default 1)\n" +
        "  --level           level template under Levels/ (default Level1)\n" +
        "  --max-seconds     game seconds after which an undecided match is cut off (default 1200)\n" +
        "  --window-steps    physics steps of each measured span (default 1500)\n" +
        "  --settle          game seconds from the start to the span with full armies (default 5)\n" +
        "  --stand           game seconds from the start to the span of standing armies (default 60)\n" +
        "  --gold            gold both sides hold before every frame (default 3000)\n" +
        "  --scaling-steps   physics steps measured at each army size (default 1000)\n" +
        "  --window          also measure frames in a real window (needs a display)\n" +
        "  --window-frames   frames measured in the window (default 300)\n" +
        "  --trace-allocations  print the bytes allocated in the measured spans by stage and by component or system type";

    private const double WarmUpSeconds = 4;

    public static int Main(string[] args)
    {
        var options = Options.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        Log.Enabled = false;
        StageReport.Stages.ByComponent = StageReport.Standing.ByComponent = options.TraceAllocations;
        Console.WriteLine($"benchmark level={options.Level} matches={options.Matches} seed={options.Seed} spans={options.WindowSteps} steps gold={options.Gold}");
        var warmUp = Stopwatch.StartNew();
        for (int i = 0; i < 8 && (i == 0 || warmUp.Elapsed.TotalSeconds < WarmUpSeconds); i++)
            MatchRun.Run(options, options.Seed + i, null);
        StageReport.Stages.Reset();
        StageReport.Standing.Reset();

        var results = new List<MatchResult>();
        for (int i = 0; i < options.Matches; i++)
        {
            var result = MatchRun.Run(options, options.Seed + i, StageReport.Stages);
            results.Add(result);
            Console.WriteLine(result.Describe());
        }
        Console.WriteLine(Summary(results));
        Console.WriteLine(StageReport.Describe());
        if (options.TraceAllocations) Console.WriteLine(StageReport.DescribeSources());

        Console.WriteLine(Scaling.Describe(Scaling.Run(options)));

        bool windowOk = true;
        if (options.Window)
        {
            var window = WindowRun.Run(options);
            windowOk = window != null;
            Console.WriteLine(window?.Describe() ?? "window: the window could not be opened (is there a display?)");
        }
        return results.TrueForAll(r => r.Started) && windowOk ? 0 : 1;
    }

    private static string Summary(List<MatchResult> results)
    {
        double game = 0, real = 0, fullGame = 0, fullReal = 0;
        long bytes = 0, steps = 0, standBytes = 0, standSteps = 0, standFrames = 0;
        int decided = 0, full = 0, stood = 0;
        foreach (var r in results)
        {
            game += r.GameSeconds;
            real += r.RealSeconds;
            if (r.Winner != "none") decided++;
            if (r.Full.Steps > 0)
            {
                full++;
                fullGame += r.Full.GameSeconds;
                fullReal += r.Full.RealSeconds;
                bytes += r.Full.Bytes;
                steps += r.Full.Steps;
            }
            if (r.Standing.Steps > 0)
            {
                stood++;
                standBytes += r.Standing.Bytes;
                standSteps += r.Standing.Steps;
                standFrames += r.Standing.Frames;
            }
        }
        var b = new System.Text.StringBuilder(F($"overall: {decided}/{results.Count} decided; whole matches {game / real:0.0} game s per real s ({game:0.0} game s in {real:0.00} real s)"));
        b.Append(full == 0 ? "; no span with full armies"
            : F($"; with full armies {fullGame / fullReal:0.0} game s per real s, {(double)bytes / steps:0.0} bytes per physics step"));
        b.Append(stood == 0 ? "; no span of standing armies"
            : F($"; standing armies {(double)standBytes / standSteps:0.0} bytes per physics step, {(double)standBytes / standFrames:0.0} per frame ({standBytes} bytes over {standSteps} steps and {standFrames} frames)"));
        return b.ToString();
    }

    internal static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The command line.</summary>
internal sealed class Options
{
    public int Matches = 3;
    public int Seed = 1;
    public string Level = "Level1";
    public float MaxSeconds = 1200f;
    public int WindowSteps = 1500;
    public int Gold = 3000;
    public float SettleSeconds = 5f;
    public float StandSeconds = 60f;
    public int ScalingSteps = 1000;
    public bool Window;
    public int WindowFrames = 300;
    public bool TraceAllocations;

    public static Options? Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name == "--trace-allocations") { o.TraceAllocations = true; continue; }
            if (name == "--window") { o.Window = true; continue; }
            if (i + 1 >= args.Length) return null;
            string value = args[++i];
            bool ok = name switch
            {
                "--matches" => Int(value, out o.Matches) && o.Matches > 0,
                "--seed" => Int(value, out o.Seed),
                "--level" => (o.Level = value).Length > 0,
                "--max-seconds" => Float(value, out o.MaxSeconds) && o.MaxSeconds > 0f,
                "--window-steps" => Int(value, out o.WindowSteps) && o.WindowSteps > 0,
                "--settle" => Float(value, out o.SettleSeconds) && o.SettleSeconds >= 0f,
                "--stand" => Float(value, out o.StandSeconds) && o.StandSeconds >= 0f,
                "--gold" => Int(value, out o.Gold) && o.Gold >= 0,
                "--scaling-steps" => Int(value, out o.ScalingSteps) && o.ScalingSteps > 0,
                "--window-frames" => Int(value, out o.WindowFrames) && o.WindowFrames > 0,
                _ => false,
            };
            if (!ok) return null;
        }
        return o;
    }

    private static bool Int(string s, out int value) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    private static bool Float(string s, out float value) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}

internal static class StageReport
{
    /// <summary>The stages over the spans with full armies.</summary>
    public static readonly FrameStages Stages = new();

    /// <summary>The stages over the spans of standing armies.</summary>
    public static readonly FrameStages Standing = new();

    public static string Describe()
    {
        var s = Stages;
        if (s.Steps == 0) return "no stages measured";
        var b = new System.Text.StringBuilder("with full armies, microseconds per physics step by stage:");
        foreach (var stage in Enum.GetValues<FrameStage>())
            b.Append(Program.F($" {stage} {s.Seconds(stage) * 1e6 / s.Steps:0.0};"));
        b.Append(Program.F($" total {s.TotalSeconds * 1e6 / s.Steps:0.0}"));
        b.Append("\nwith full armies, bytes per physics step by stage:");
        long total = 0;
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            total += s.Bytes(stage);
            if (s.Bytes(stage) != 0) b.Append(Program.F($" {stage} {(double)s.Bytes(stage) / s.Steps:0.0};"));
        }
        b.Append(Program.F($" total {(double)total / s.Steps:0.0}"));
        return b.ToString();
    }

    public static string DescribeSources()
    {
        var b = new System.Text.StringBuilder();
        foreach (var (title, s) in new[] { ("with full armies", Stages), ("standing armies", Standing) })
        {
            b.Append($"bytes allocated by stage and source, {title}:");
            foreach (var (stage, source, bytes) in s.BytesBySource())
                b.Append(Program.F($"\n  {bytes,10}  {stage} {source.Name}"));
            b.Append('\n');
        }
        return b.ToString().TrimEnd();
    }
}
