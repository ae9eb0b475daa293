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
/// Where the time of the frames goes: the engine adds each stage's time here while it is set as
/// <see cref="Engine.Stages"/> (the benchmark reads it). Costs two clock reads a stage; none when unset.
/// </summary>
public sealed class FrameStages
{
    public static readonly int Count = Enum.GetValues<FrameStage>().Length;

    private readonly long[] ticks = new long[Count];
    private long mark;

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

    public void Reset()
    {
        Array.Clear(ticks);
        Frames = Steps = 0;
    }

    internal void Begin() => mark = Stopwatch.GetTimestamp();

    /// <summary>Charges the time since the last mark to the stage.</summary>
    internal void Charge(FrameStage stage)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)stage] += now - mark;
        mark = now;
    }
}
