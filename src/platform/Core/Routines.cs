/*
 * Runs iterator methods as routines that pause between frames. Starting one runs its body at once
 * up to its first wait; after that, a pass over the running routines tests what each waits for
 * and, when that is over, runs the body on to its next wait. What was yielded, the frame and any
 * due time are kept on the routine between passes. The done flag is the shared stop signal:
 * finishing, stopping, failing or losing an active owner sets it, and the end of a pass drops
 * flagged routines.
 */
using System.Collections;

namespace Statuefall.Platform;

/// <summary>Something a routine can wait for that finishes by itself (a scene load, a resource load, a request).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>What a routine may yield. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, false);
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, true);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition, true);
    public static Wait While(Func<bool> condition) => new WaitUntil(condition, false);
    public static readonly Wait NextFrame = new WaitFrame();
}

public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds, bool realTime) { Duration = seconds; RealTime = realTime; }
    public float Duration { get; }
    public bool RealTime { get; }
}

public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition, bool until) { Condition = condition; WhenTrue = until; }
    public Func<bool> Condition { get; }
    /// <summary>
    /// True resumes the routine once the condition gives true, false once it gives false.
    /// </summary>
    public bool WhenTrue { get; }
}

public sealed class WaitFrame : Wait { }

/// <summary>A running routine; it can be stopped and waited on.</summary>
public sealed class Routine : IAsyncOperation
{
    internal readonly Component Owner;
    /// <summary>
    /// The body lies at the bottom and the innermost nested enumerator on top; the top one is
    /// advanced.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    /// <summary>
    /// Frame count at the last yield, so that a wait cannot end in the frame it began.
    /// </summary>
    internal int WaitFrame;
    internal double WaitUntilTime;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

/// <summary>Steps every routine once a frame, after the frame hooks.</summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private readonly List<Routine> batch = new();
    private static readonly Predicate<Routine> Finished = r => r.IsDone;

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Routine? Start(Component owner, IEnumerator body)
    {
        if (owner.Destroyed || !owner.SceneObject.IsLive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Cannot start a routine on '{owner.SceneObject?.Name}': the object is not active.");
            return null;
        }
        var routine = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        running.Add(routine);
        // The body runs before the caller gets the routine, which may therefore already be done on
        // return.
        Advance(routine);
        return routine;
    }

    /// <summary>Drops every routine (the engine is shutting down).</summary>
    internal void Clear()
    {
        for (int i = 0; i < running.Count; i++) running[i].IsDone = true;
        running.Clear();
        batch.Clear();
    }

    internal void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i].IsDone = true;
        list.Clear();
    }

    internal void Step()
    {
        batch.Clear();
        // Bodies can start routines while this pass runs; looping over a copy leaves those for the
        // next pass.
        batch.AddRange(running);
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (r.IsDone) continue;
            // An inactive owner ends the routine for good; reactivating the object does not resume
            // it.
            if (r.Owner.Destroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.IsDone = true; continue; }
            if (Ready(r)) Advance(r);
        }
        batch.Clear();
        running.RemoveAll(Finished);
    }

    private bool Ready(Routine r)
    {
        var t = engine.TimeState;
        switch (r.Waiting)
        {
            case null:
            case WaitFrame:
                return t.FrameCount > r.WaitFrame;
            case WaitSeconds s:
                // Even a wait of zero seconds lasts until a later frame.
                if (t.FrameCount <= r.WaitFrame) return false;
                // The tolerance absorbs rounding in summed times: a 0.5 s wait yielded at 2.0 is
                // due at 2.5, and a clock a hair below that still counts.
                return (s.RealTime ? t.RealTime : t.Time) >= r.WaitUntilTime - 1e-9;
            case WaitUntil u:
                bool value;
                try { value = u.Condition(); }
                catch (Exception e) { Engine.LogCaught(e, $"Routine condition on '{r.Owner.SceneObject.Name}'"); r.IsDone = true; return false; }
                return u.WhenTrue ? value : !value;
            case IAsyncOperation op:
                // A routine is such an operation too, so yielding one waits for it, and its being
                // stopped or failing also ends the wait.
                return op.IsDone;
            default:
                return t.FrameCount > r.WaitFrame;
        }
    }

    private void Advance(Routine r)
    {
        var t = engine.TimeState;
        while (!r.IsDone)
        {
            if (r.Stack.Count == 0) { r.IsDone = true; return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Engine.LogCaught(e, $"Routine on '{r.Owner.SceneObject.Name}'");
                // A throw in a nested enumerator ends the whole routine; the outer ones are not
                // resumed to handle it.
                r.IsDone = true;
                return;
            }
            // The body may have stopped its own routine during the call; its yielded value is then
            // ignored.
            if (r.IsDone) return;
            if (!moved)
            {
                // The enumerator below resumes in the same call, so entering or leaving a nested
                // one costs no frame.
                r.Stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }
            r.Waiting = yielded;
            r.WaitFrame = t.FrameCount;
            if (yielded is WaitSeconds s) r.WaitUntilTime = (s.RealTime ? t.RealTime : t.Time) + s.Duration;
            return;
        }
    }
}
