using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Statuefall.Platform;

namespace Statuefall.Benchmark;

/// <summary>
/// Runs whole matches headless (nothing drawn) on the "Game" scene and measures the battle: the enemy plays under
/// the computer opponent, the player's side under the sensible player (<see cref="SensiblePlayer"/>, also the
/// headless run's "--player sensible"). Both
/// armies start at the population limit (the level's starting units are filled up with miners and sword
/// fighters) and both sides are kept rich, so that losses are bought back at once. Prints, per match and overall,
/// the game seconds simulated per real second, and the bytes allocated per physics step over a span of frames
/// once the armies stand, and the time per physics step of each stage of the frame over those spans. One match
/// runs first, unmeasured, so that the measured ones run compiled code.
/// </summary>
public static class Program
{
    private const string Usage =
        "statuefall-benchmark [--matches N] [--seed S] [--level NAME] [--max-seconds T] [--window-steps W] [--settle T] [--gold G] [--trace-allocations]\n" +
        "  --matches       matches to run, seeds S, S+1, ... (default 3)\n" +
        "  --seed          seed of the first match (default 1)\n" +
        "  --level         level template under Levels/ (default Level1)\n" +
        "  --max-seconds   game seconds after which an undecided match is cut off (default 1200)\n" +
        "  --window-steps  physics steps measured once the armies stand (default 1500)\n" +
        "  --settle        game seconds after the start before the measured span begins (default 5)\n" +
        "  --gold          gold each side is topped up to before every frame (default 3000)\n" +
        "  --trace-allocations  print the types the runtime sampled as allocated during the measured spans";

    public static int Main(string[] args)
    {
        var options = Options.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        Log.Enabled = false;
        using var tracer = options.TraceAllocations ? new AllocationTracer() : null;
        Console.WriteLine($"benchmark level={options.Level} matches={options.Matches} seed={options.Seed} window={options.WindowSteps} steps gold={options.Gold}");
        // One match first, unmeasured, so that the measured ones run compiled code.
        MatchRun.Run(options, options.Seed, null);
        StageReport.Stages.Reset();
        var results = new List<MatchResult>();
        for (int i = 0; i < options.Matches; i++)
        {
            var result = MatchRun.Run(options, options.Seed + i, tracer);
            results.Add(result);
            Console.WriteLine(result.Describe());
        }
        Console.WriteLine(Summary(results));
        Console.WriteLine(StageReport.Describe());
        tracer?.Print();
        return results.TrueForAll(r => r.Started) ? 0 : 1;
    }

    private static string Summary(List<MatchResult> results)
    {
        double game = 0, real = 0, steadyGame = 0, steadyReal = 0;
        long bytes = 0, steps = 0;
        int decided = 0, stood = 0;
        foreach (var r in results)
        {
            game += r.GameSeconds;
            real += r.RealSeconds;
            if (r.Winner != "none") decided++;
            if (r.WindowSteps <= 0) continue;
            stood++;
            steadyGame += r.WindowGameSeconds;
            steadyReal += r.WindowRealSeconds;
            bytes += r.WindowBytes;
            steps += r.WindowSteps;
        }
        string steady = stood == 0
            ? "no span measured"
            : F($"with full armies {steadyGame / steadyReal:0.0} game s per real s, {(double)bytes / steps:0.0} bytes per physics step ({bytes} bytes over {steps} steps)");
        return F($"overall: {decided}/{results.Count} decided, {game:0.0} game s in {real:0.00} real s = {game / real:0.0} game s per real s; {steady}");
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
    public bool TraceAllocations;

    public static Options? Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name == "--trace-allocations")
            {
                o.TraceAllocations = true;
                continue;
            }
            if (i + 1 >= args.Length) return null;
            string value = args[++i];
            bool ok = name switch
            {
                "--matches" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Matches) && o.Matches > 0,
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed),
                "--level" => (o.Level = value).Length > 0,
                "--max-seconds" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out o.MaxSeconds) && o.MaxSeconds > 0f,
                "--window-steps" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.WindowSteps) && o.WindowSteps > 0,
                "--settle" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out o.SettleSeconds) && o.SettleSeconds >= 0f,
                "--gold" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Gold) && o.Gold >= 0,
                _ => false,
            };
            if (!ok) return null;
        }
        return o;
    }
}

/// <summary>What one match gave.</summary>
internal sealed class MatchResult
{
    public int Seed;
    public bool Started;
    public string Winner = "none";
    public double GameSeconds;
    public double RealSeconds;
    public double StoodAt = -1;
    public long WindowSteps;
    public long WindowBytes;
    public double WindowGameSeconds;
    public double WindowRealSeconds;
    public int UnitsInWindow;
    public string PopulationsInWindow = "";
    public int FriendlyLost;
    public int EnemyLost;

    public string Describe()
    {
        if (!Started) return $"seed {Seed}: the match did not start";
        string line = Program.F($"seed {Seed}: winner {Winner} after {GameSeconds:0.0} game s in {RealSeconds:0.00} real s = {GameSeconds / RealSeconds:0.0} game s per real s; units lost {FriendlyLost}/{EnemyLost}");
        if (WindowSteps <= 0) return line + "; decided before the measured span began";
        return line + Program.F($"; from {StoodAt:0.0} s with populations {PopulationsInWindow} ({UnitsInWindow} units): {WindowGameSeconds / WindowRealSeconds:0.0} game s per real s, {(double)WindowBytes / WindowSteps:0.0} bytes per step over {WindowSteps} steps");
    }
}

/// <summary>Counts the engine's physics steps.</summary>
internal sealed class StepCounter : Component
{
    public long steps;

    protected override void OnStep() => steps++;
}

/// <summary>One match from loading the scene to its decision (or the time limit).</summary>
internal static class MatchRun
{
    /// <summary>
    /// Extends a side's starting units to the population limit: miners up to four, then sword fighters; the match
    /// starts with both armies full.
    /// </summary>
    private static void FillToTheLimit(List<Unit.Type> startingUnits)
    {
        int population = 0, miners = 0;
        foreach (var type in startingUnits)
        {
            population += Unit.GetUnitData(type)?.population ?? 0;
            if (type == Unit.Type.MINER) miners++;
        }
        while (true)
        {
            var type = miners < 4 ? Unit.Type.MINER : Unit.Type.ZURAROZUVU;
            int size = Unit.GetUnitData(type)?.population ?? 0;
            if (size <= 0 || population + size > Game.POPULATION_LIMIT) break;
            startingUnits.Add(type);
            population += size;
            if (type == Unit.Type.MINER) miners++;
        }
    }

    public static MatchResult Run(Options options, int seed, AllocationTracer? tracer)
    {
        var result = new MatchResult { Seed = seed };
        using var host = new HeadlessHost(new HostOptions { Seed = seed, Draw = false });
        GameBoot.Register(host.Engine);
        Game.levelToLoad = options.Level;
        host.LoadScene("Game");
        host.Step(2);
        var game = Game.instance;
        if (game == null || game.friendlyTeam == null || game.enemyTeam == null) return result;
        var level = Level.instance;
        if (level == null) return result;
        FillToTheLimit(level.friendlyTeam.startingUnits);
        FillToTheLimit(level.enemyTeam.startingUnits);
        var scroll = game.hud?.startOfGameScroll;
        if (scroll != null) scroll.Close();
        else
        {
            Time.Scale = 1f;
            game.StartGame();
        }
        result.Started = game.hasStarted;
        if (!result.Started) return result;

        var counter = new SceneObject("StepCounter").AddComponent<StepCounter>();
        var friendly = game.friendlyTeam;
        var enemy = game.enemyTeam;
        game.SceneObject.AddComponent<SensiblePlayer>();

        double startTime = Time.SinceSceneLoad;
        var watch = Stopwatch.StartNew();
        bool measuring = false, measured = false;
        long bytesAtStart = 0, stepsAtStart = 0;
        double gameAtStart = 0, realAtStart = 0;

        while (game.winningTeam == null && Time.SinceSceneLoad - startTime < options.MaxSeconds)
        {
            if (friendly.gold < options.Gold) friendly.gold = options.Gold;
            if (enemy.gold < options.Gold) enemy.gold = options.Gold;
            host.Step(1);

            if (!measuring && !measured && Time.SinceSceneLoad - startTime >= options.SettleSeconds)
            {
                measuring = true;
                result.StoodAt = Time.SinceSceneLoad - startTime;
                result.UnitsInWindow = friendly.units.Count + enemy.units.Count;
                result.PopulationsInWindow = Program.F($"{friendly.population}/{enemy.population}");
                stepsAtStart = counter.steps;
                gameAtStart = Time.SinceSceneLoad;
                realAtStart = watch.Elapsed.TotalSeconds;
                if (tracer != null) tracer.Recording = true;
                host.Engine.Stages = StageReport.Stages;
                bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (measuring && counter.steps - stepsAtStart >= options.WindowSteps)
            {
                CloseWindow();
            }
        }
        // A match decided before the span was full reports the part it measured.
        if (measuring) CloseWindow();

        void CloseWindow()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
            if (tracer != null) tracer.Recording = false;
            host.Engine.Stages = null;
            measuring = false;
            measured = true;
            result.WindowBytes = bytes;
            result.WindowSteps = counter.steps - stepsAtStart;
            result.WindowGameSeconds = Time.SinceSceneLoad - gameAtStart;
            result.WindowRealSeconds = watch.Elapsed.TotalSeconds - realAtStart;
        }

        result.RealSeconds = watch.Elapsed.TotalSeconds;
        result.GameSeconds = Time.SinceSceneLoad - startTime;
        result.Winner = game.winningTeam == null ? "none" : game.winningTeam == friendly ? "player" : "enemy";
        result.FriendlyLost = friendly.unitsLost;
        result.EnemyLost = enemy.unitsLost;

        // The next match gets a new engine: the class-wide match state and the pools of this one go.
        Game.instance = null;
        Level.instance = null;
        UserInterface.instance = null;
        AssetCache.unitTemplates = new();
        AssetCache.units = new();
        AssetCache.effectTemplates = new();
        AssetCache.effects = new();
        AssetCache.didInit = false;
        return result;
    }
}

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 kB allocated) and counts them by type while
/// recording; a rough picture of what the battle allocates in steady play.
/// </summary>
internal sealed class AllocationTracer : EventListener
{
    private readonly Dictionary<string, int> samples = new();
    public volatile bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int index = e.PayloadNames.IndexOf("TypeName");
        if (index < 0 || e.Payload == null) return;
        string type = e.Payload[index] as string ?? "?";
        lock (samples) samples[type] = samples.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (samples)
        {
            Console.WriteLine($"allocation samples during the measured spans: {samples.Count} types");
            var list = new List<KeyValuePair<string, int>>(samples);
            list.Sort((a, b) => b.Value.CompareTo(a.Value));
            foreach (var (type, count) in list) Console.WriteLine($"  {count,5}  {type}");
        }
    }
}

internal static class StageReport
{
    public static readonly FrameStages Stages = new();

    public static string Describe()
    {
        var s = Stages;
        if (s.Steps == 0) return "no stages measured";
        var b = new System.Text.StringBuilder("microseconds per physics step by stage:");
        foreach (var stage in Enum.GetValues<FrameStage>())
            b.Append(Program.F($" {stage} {s.Seconds(stage) * 1e6 / s.Steps:0.0};"));
        b.Append(Program.F($" total {s.TotalSeconds * 1e6 / s.Steps:0.0}"));
        return b.ToString();
    }
}
