/*
 * Drives headless matches one frame at a time and turns counter differences into speed and
 * allocation figures. MatchRun.Run starts a match, adds a StepCounter and, after each frame, lets
 * two Measure objects decide whether their span opens or closes. Each Measure fills the Span it
 * was given inside the MatchResult, which Describe then words. Scaling drives its own matches with
 * the same counter, but times them directly and fits a growth exponent to the costs. Byte counts
 * cover only the calling thread.
 */
using System.Diagnostics;
using Statuefall.Platform;

namespace Statuefall.Benchmark;

/// <summary>What one measured span of a match gave.</summary>
internal sealed class Span
{
    /// <summary>
    /// Game seconds since the match began, not since the scene loaded; it stays at -1 when the span
    /// never opens.
    /// </summary>
    public double StartedAt = -1;
    public long Steps;
    public long Frames;
    public long Bytes;
    public double GameSeconds;
    public double RealSeconds;
    public int Units;
    public string Populations = "";
}

/// <summary>What one match gave.</summary>
internal sealed class MatchResult
{
    public int Seed;
    public bool Started;
    /// <summary>
    /// Stays "none" for a match cut off by the time limit as well as for one that never started;
    /// the summary counts any other value as decided.
    /// </summary>
    public string Winner = "none";
    public double GameSeconds;
    public double RealSeconds;
    public int FriendlyLost;
    public int EnemyLost;
    public readonly Span Full = new();
    public readonly Span Standing = new();

    public string Describe()
    {
        if (!Started) return $"seed {Seed}: the match did not start";
        string line = Program.F($"seed {Seed}: winner {Winner} after {GameSeconds:0.0} game s in {RealSeconds:0.00} real s = {GameSeconds / RealSeconds:0.0} game s per real s; units lost {FriendlyLost}/{EnemyLost}");
        // Steps stays 0 when the span never opened, so this test also keeps the divisions below
        // from running on zeros.
        line += Full.Steps <= 0 ? "; decided before the span with full armies"
            : Program.F($"; from {Full.StartedAt:0.0} s with populations {Full.Populations} ({Full.Units} units): {Full.GameSeconds / Full.RealSeconds:0.0} game s per real s, {(double)Full.Bytes / Full.Steps:0.0} bytes per step");
        line += Standing.Steps <= 0 ? "; decided before the armies stood"
            : Program.F($"; standing from {Standing.StartedAt:0.0} s ({Standing.Units} units): {(double)Standing.Bytes / Standing.Steps:0.0} bytes per step");
        return line;
    }
}

/// <summary>Counts the engine's physics steps.</summary>
internal sealed class StepCounter : Component
{
    public long steps;

    protected override void OnStep() => steps++;
}

/// <summary>One match from loading the scene to its decision (or the time limit), with its two measured spans.</summary>
internal static class MatchRun
{
    public static MatchResult Run(Options options, int seed, FrameStages? stages)
    {
        var result = new MatchResult { Seed = seed };
        using var host = new HeadlessHost(new HostOptions { Seed = seed, Draw = false });
        GameBoot.Register(host.Engine);
        var game = FullArmyMatch.Start(host, options.Level);
        result.Started = game != null;
        // Started is false here and everything else keeps its defaults; the program's exit code
        // becomes 1 for such a match.
        if (game == null) return result;

        var counter = new SceneObject("StepCounter").AddComponent<StepCounter>();
        var friendly = game.friendlyTeam!;
        var enemy = game.enemyTeam!;
        double startTime = Time.SinceSceneLoad;
        var watch = Stopwatch.StartNew();
        var full = new Measure(result.Full, options.SettleSeconds, stages);
        // Null stages mark a warm-up run, so the standing span must record none either.
        var standing = new Measure(result.Standing, options.StandSeconds, stages == null ? null : StageReport.Standing);

        while (game.winningTeam == null && Time.SinceSceneLoad - startTime < options.MaxSeconds)
        {
            // Topped up before the step, so that the gold is there for purchases made within this
            // frame.
            FullArmyMatch.KeepRich(game, options.Gold);
            host.Step(1);
            double at = Time.SinceSceneLoad - startTime;
            full.Update(host, counter, watch, at, options.WindowSteps, friendly, enemy);
            standing.Update(host, counter, watch, at, options.WindowSteps, friendly, enemy);
        }
        // A match decided before a span was full reports the part it measured.
        full.Close(host, counter, watch);
        standing.Close(host, counter, watch);

        result.RealSeconds = watch.Elapsed.TotalSeconds;
        result.GameSeconds = Time.SinceSceneLoad - startTime;
        // The winning team is compared with the friendly one; any other team that is not null
        // counts as the enemy.
        result.Winner = game.winningTeam == null ? "none" : game.winningTeam == friendly ? "player" : "enemy";
        result.FriendlyLost = friendly.unitsLost;
        result.EnemyLost = enemy.unitsLost;
        return result;
    }

    /// <summary>One span of physics steps from a moment of the match on: its time, its bytes and its stages.</summary>
    private sealed class Measure(Span span, double from, FrameStages? stages)
    {
        /// <summary>
        /// A span goes from waiting to open to done, and done keeps it from opening a second time.
        /// </summary>
        private bool open, done;
        private long bytesAtStart, stepsAtStart;
        private int framesAtStart;
        private double gameAtStart, realAtStart;

        public void Update(HeadlessHost host, StepCounter counter, Stopwatch watch, double at, int steps, Team friendly, Team enemy)
        {
            if (!open && !done && at >= from)
            {
                // Only one span records the stages at a time; the later one takes over.
                open = true;
                span.StartedAt = at;
                span.Units = friendly.units.Count + enemy.units.Count;
                span.Populations = Program.F($"{friendly.population}/{enemy.population}");
                stepsAtStart = counter.steps;
                framesAtStart = host.Frames;
                gameAtStart = Time.SinceSceneLoad;
                realAtStart = watch.Elapsed.TotalSeconds;
                if (stages != null) host.Engine.Stages = stages;
                // Read last, so that the string built for Populations above is not charged to the
                // span.
                bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (open && counter.steps - stepsAtStart >= steps) Close(host, counter, watch);
        }

        /// <summary>
        /// Called by Update once enough steps have passed, and again by Run after the loop. It does
        /// nothing when the span never opened or has already closed, so a finished span keeps its
        /// figures.
        /// </summary>
        public void Close(HeadlessHost host, StepCounter counter, Stopwatch watch)
        {
            if (!open) return;
            // Read before anything else, so the bookkeeping below stays out of the count.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
            // Detaches only its own stages: if the other span has taken over meanwhile, its
            // recording must go on.
            if (stages != null && host.Engine.Stages == stages) host.Engine.Stages = null;
            open = false;
            done = true;
            span.Bytes = bytes;
            span.Steps = counter.steps - stepsAtStart;
            span.Frames = host.Frames - framesAtStart;
            span.GameSeconds = Time.SinceSceneLoad - gameAtStart;
            span.RealSeconds = watch.Elapsed.TotalSeconds - realAtStart;
        }
    }
}

/// <summary>How the step cost grows with the armies: the same battle with 25, 50, 100 and 200 units a side.</summary>
internal static class Scaling
{
    /// <summary>
    /// Describe pairs these with the costs by index and looks up 50 and 200 by value, so both must
    /// remain in the list.
    /// </summary>
    public static readonly int[] UnitsPerSide = { 25, 50, 100, 200 };

    /// <summary>Microseconds per physics step at each size, over steps from two seconds in (the armies march and meet).</summary>
    public static double[] Run(Options options)
    {
        var cost = new double[UnitsPerSide.Length];
        for (int k = 0; k < UnitsPerSide.Length; k++)
        {
            // A new host with the same seed for each size, disposed at the end of the pass, so no
            // battle carries over into the next.
            using var host = new HeadlessHost(new HostOptions { Seed = options.Seed, Draw = false });
            GameBoot.Register(host.Engine);
            var game = FullArmyMatch.Start(host, options.Level, UnitsPerSide[k]);
            if (game == null)
            {
                // NaN keeps the array aligned with UnitsPerSide and carries through into every
                // ratio and exponent that uses this size.
                cost[k] = double.NaN;
                continue;
            }
            var counter = new SceneObject("StepCounter").AddComponent<StepCounter>();
            double start = Time.SinceSceneLoad;
            while (Time.SinceSceneLoad - start < 2.0 && game.winningTeam == null) Step(host, game, options);
            // The baseline is taken after the two-second run-up, which leaves those steps out of
            // the cost.
            long steps = counter.steps;
            var watch = Stopwatch.StartNew();
            while (counter.steps - steps < options.ScalingSteps && game.winningTeam == null) Step(host, game, options);
            // A battle decided during the run-up has no measured steps; the floor of 1 then avoids
            // dividing by zero. For example, 0.5 s over 1000 steps gives 500 µs.
            cost[k] = watch.Elapsed.TotalSeconds * 1e6 / Math.Max(1, counter.steps - steps);
        }
        return cost;
    }

    private static void Step(HeadlessHost host, Game game, Options options)
    {
        FullArmyMatch.KeepRich(game, options.Gold);
        host.Step(1);
    }

    /// <summary>
    /// The sizes' costs, the growth exponent between each two sizes (cost ∝ units^k) and from 2×50 to 2×200, beside
    /// the exponent n log n would have there.
    /// </summary>
    public static string Describe(double[] cost)
    {
        var b = new System.Text.StringBuilder("step cost by army size:");
        for (int k = 0; k < cost.Length; k++)
        {
            b.Append(Program.F($" 2×{UnitsPerSide[k]} {cost[k]:0.0} µs"));
            // The first size has no predecessor to compare with.
            if (k > 0) b.Append(Program.F($" (×{cost[k] / cost[k - 1]:0.00}, k {Exponent(cost, k - 1, k):0.00})"));
            b.Append(';');
        }
        int from = Array.IndexOf(UnitsPerSide, 50), to = Array.IndexOf(UnitsPerSide, 200);
        double n0 = 2 * UnitsPerSide[from], n1 = 2 * UnitsPerSide[to];
        // The slope of n log n between the two totals, n0 = 100 and n1 = 400 units: 400·ln 400 /
        // (100·ln 100) is about 5.20, and ln 5.20 / ln 4 gives about 1.19.
        double nLogN = Math.Log(n1 * Math.Log(n1) / (n0 * Math.Log(n0))) / Math.Log(n1 / n0);
        b.Append(Program.F($" growth exponent from 2×50 to 2×200: {Exponent(cost, from, to):0.00} (n log n there: {nLogN:0.00})"));
        return b.ToString();
    }

    /// <summary>
    /// The slope between two sizes on a log-log scale: twice the units at four times the cost gives
    /// ln 4 / ln 2 = 2. Units per side serve as well as totals, since the factor of 2 cancels. The
    /// cast prevents integer division.
    /// </summary>
    private static double Exponent(double[] cost, int a, int b) =>
        Math.Log(cost[b] / cost[a]) / Math.Log((double)UnitsPerSide[b] / UnitsPerSide[a]);
}
