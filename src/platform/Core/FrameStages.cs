using System.Diagnostics;

namespace Statuefall.Platform;

/// <summary>The stages of a frame, in the order they run (see <see cref="Engine.RunFrame"/>).</summary>
public enum FrameStage
{
    Input,
    Starts,
    StepHooks,
    Physics,
    InterfaceEvents,
    FrameHooks,
    Routines,
    DelayedCalls,
    Animate,
    LateHooks,
    Render,
    EndOfFrame,
}

/// <summary>
/// Where the time of the frames goes: the engine adds each stage's time (and the bytes it allocated on the
/// engine's thread) here while it is set as <see cref="Engine.Stages"/> (the benchmark reads it). Costs two
/// clock reads a stage; none when unset. With <see cref="ByComponent"/> it also adds up the bytes each kind of
/// component allocated in its step, frame and late hooks, and each system in its stages.
/// </summary>
public sealed class FrameStages
{
    public static readonly int Count = Enum.GetValues<FrameStage>().Length;

    private readonly long[] ticks = new long[Count];
    private readonly long[] bytes = new long[Count];
    private readonly Dictionary<(FrameStage, Type), long> bytesBySource = new();
    private long mark;
    private long bytesMark;
    private long accountingBytes;

    /// <summary>Whether the bytes are also told apart by component and system type (slower).</summary>
    public bool ByComponent { get; set; }

    public long Frames { get; internal set; }
    public long Steps { get; internal set; }

    /// <summary>Seconds spent in the stage since the last reset.</summary>
    public double Seconds(FrameStage stage) => ticks[(int)stage] / (double)Stopwatch.Frequency;

    public double TotalSeconds
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < ticks.Length; i++) sum += ticks[i];
            return sum / (double)Stopwatch.Frequency;
        }
    }

    /// <summary>Bytes allocated in the stage since the last reset.</summary>
    public long Bytes(FrameStage stage) => bytes[(int)stage];

    /// <summary>The bytes by stage and by the type that allocated them (a component's hooks, a system), largest first.</summary>
    public List<(FrameStage Stage, Type Source, long Bytes)> BytesBySource()
    {
        var list = new List<(FrameStage, Type, long)>();
        foreach (var ((stage, type), n) in bytesBySource) list.Add((stage, type, n));
        list.Sort(static (a, b) => b.Item3.CompareTo(a.Item3));
        return list;
    }

    public void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        bytesBySource.Clear();
        Frames = Steps = 0;
    }

    internal void Begin()
    {
        mark = Stopwatch.GetTimestamp();
        bytesMark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Charges the time and the bytes since the last mark to the stage.</summary>
    internal void Charge(FrameStage stage)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)stage] += now - mark;
        mark = now;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        bytes[(int)stage] += allocated - bytesMark - accountingBytes;
        bytesMark = allocated;
        accountingBytes = 0;
    }

    /// <summary>Adds bytes a component's hook or a system allocated (see <see cref="ByComponent"/>).</summary>
    internal void ChargeSource(FrameStage stage, Type source, long allocated)
    {
        if (allocated == 0) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var key = (stage, source);
        bytesBySource[key] = bytesBySource.GetValueOrDefault(key) + allocated;
        // What the accounting itself allocates stays out of the stage's bytes.
        accountingBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
