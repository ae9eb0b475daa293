using System.Runtime.CompilerServices;

namespace Statuefall.Platform;

/// <summary>
/// Game time as the game reads it. <see cref="GameTime"/> is scaled seconds since the application started and is
/// never reset by a scene load; inside a physics step it reads that step's time. At a time scale of 0 no
/// physics step runs and the scaled frame delta is 0.
/// </summary>
public static class Time
{
    private static TimeState S
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Engine.Current.TimeState;
    }

    /// <summary>The length of a physics step in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    public static float GameTime
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var s = S;
            return (float)(s.InStep ? s.FixedTime : s.Time);
        }
    }

    public static float Delta
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var s = S;
            return s.InStep ? FixedStep : s.DeltaTime;
        }
    }
    public static float UnscaledDelta => S.UnscaledDeltaTime;
    public static float RealTime => (float)S.RealTime;
    public static float SinceSceneLoad => (float)((S.InStep ? S.FixedTime : S.Time) - S.SceneLoadTime);
    public static int FrameCount => S.FrameCount;
    /// <summary>Changes at the start of every frame and every physics step (see <see cref="TimeState.Tick"/>).</summary>
    public static long Tick => S.Tick;
    public static bool InPhysicsStep => S.InStep;

    /// <summary>Any value ≥ 0; 0 pauses the game. Compared exactly with 0 and 1 by the game.</summary>
    public static float Scale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The longest scaled frame delta; longer frames are cut so the catch-up stays bounded.</summary>
    public static float MaximumDelta { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
}

/// <summary>The engine's clocks. Doubles inside, so long sessions keep their precision.</summary>
public sealed class TimeState
{
    public double Time;
    public double FixedTime;
    public double RealTime;
    public double SceneLoadTime;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public float MaximumDeltaTime = 1f / 3f;
    public double StepAccumulator;
    public int FrameCount;
    public bool InStep;

    /// <summary>Goes up by one at the start of every frame and of every physics step: a stamp for answers that hold within one.</summary>
    public long Tick;
}

/// <summary>The wall clock; tests set their own.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A wall clock that only moves when told to.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow { get; set; }
    public TimeSpan LocalOffset { get; set; }
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);
    public void Advance(TimeSpan span) => UtcNow += span;
}

public static class WallClock
{
    public static IClock Current { get; set; } = new SystemClock();
    public static DateTime UtcNow => Current.UtcNow;
    public static DateTime Now => Current.Now;

    /// <summary>Whole seconds since 1970 (UTC).</summary>
    public static long UnixSeconds => new DateTimeOffset(Current.UtcNow).ToUnixTimeSeconds();
}
