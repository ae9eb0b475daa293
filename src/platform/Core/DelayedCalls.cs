using System.Reflection;

namespace Statuefall.Platform;

/// <summary>
/// Calls scheduled on a component after a delay (scaled time, or real time for the few that must fire
/// while the game is paused). They fire even when the component is disabled or its object inactive, and
/// are dropped when the object is destroyed. Due calls run once a frame, after the routines.
/// </summary>
public sealed class DelayedCalls
{
    private sealed class Call
    {
        public Component Target = null!;
        public string Name = "";
        public Action? Action;
        public double Due;
        public float Period;
        public bool RealTime;
        public long Order;
        public bool Dead;
    }

    private readonly Engine engine;
    // Sized ahead for a battle's worth of pending calls, so that they do not grow (and make garbage) mid-match.
    private readonly List<Call> calls = new(256);
    private readonly List<Call> due = new(64);
    private readonly Stack<Call> spare = new(256);
    private long order;
    private static readonly Predicate<Call> IsDead = c => c.Dead;
    private static readonly Comparison<Call> ByDue = (a, b) =>
    {
        int c = a.Due.CompareTo(b.Due);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly Dictionary<(Type, string), Action<Component>> Invokers = new();

    /// <summary>Drops every pending call (the engine is shutting down).</summary>
    internal void Clear()
    {
        calls.Clear();
        due.Clear();
        spare.Clear();
    }

    internal DelayedCalls(Engine engine)
    {
        this.engine = engine;
        // A battle has a call pending for every fallen unit until its body goes: the calls are made ahead.
        for (int i = 0; i < SpareCalls; i++) spare.Push(new Call());
    }

    private const int SpareCalls = 128;

    public int Count => calls.Count;

    internal void Schedule(Component target, string name, Action? action, float seconds, float period, bool realTime)
    {
        if (target.Destroyed) return;
        if (action == null && FindMethod(target.GetType(), name) == null)
        {
            Log.Error($"{target.GetType().Name} has no parameterless method '{name}' to call later.");
            return;
        }
        if (action == null) InvokerOf(target.GetType(), name);
        var t = engine.TimeState;
        var call = spare.Count > 0 ? spare.Pop() : new Call();
        call.Target = target;
        call.Name = name;
        call.Action = action;
        call.RealTime = realTime;
        call.Due = (realTime ? t.RealTime : t.Time) + Math.Max(0f, seconds);
        call.Period = period;
        call.Order = ++order;
        call.Dead = false;
        calls.Add(call);
    }

    internal void Cancel(Component target, string? name)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.Dead && c.Target == target && (name == null || c.Name == name)) c.Dead = true;
        }
    }

    internal bool IsPending(Component target, string? name)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.Dead && c.Target == target && (name == null || c.Name == name)) return true;
        }
        return false;
    }

    internal void Step()
    {
        var t = engine.TimeState;
        due.Clear();
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.Dead && (c.RealTime ? t.RealTime : t.Time) >= c.Due - 1e-9) due.Add(c);
        }
        if (due.Count > 1) due.Sort(ByDue);
        for (int i = 0; i < due.Count; i++)
        {
            var c = due[i];
            if (c.Dead) continue;
            if (c.Target.Destroyed) { c.Dead = true; continue; }
            if (c.Period > 0f) c.Due += c.Period;
            else c.Dead = true;
            var traced = engine.Stages is { ByComponent: true } stages ? stages : null;
            long before = traced != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            var target = c.Target;
            try
            {
                if (c.Action != null) c.Action();
                else InvokerOf(c.Target.GetType(), c.Name)(c.Target);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Engine.LogCaught(e.InnerException, $"{c.Target.GetType().Name}.{c.Name} (delayed call)");
            }
            catch (Exception e) { Engine.LogCaught(e, $"{c.Target.GetType().Name}.{c.Name} (delayed call)"); }
            traced?.ChargeSource(FrameStage.DelayedCalls, target.GetType(), GC.GetAllocatedBytesForCurrentThread() - before);
        }
        due.Clear();
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            if (!calls[i].Dead) continue;
            var dead = calls[i];
            dead.Target = null!;
            dead.Action = null;
            spare.Push(dead);
        }
        calls.RemoveAll(IsDead);
    }

    /// <summary>
    /// A call of the named method, made once per type and name: calling through reflection would make garbage
    /// whenever the runtime changes how it calls (after a method's first few calls).
    /// </summary>
    private static Action<Component> InvokerOf(Type type, string name)
    {
        lock (Invokers)
        {
            if (Invokers.TryGetValue((type, name), out var invoker)) return invoker;
            var method = FindMethod(type, name)!;
            invoker = (Action<Component>)typeof(DelayedCalls).GetMethod(nameof(MakeInvoker), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(method.DeclaringType!).Invoke(null, new object[] { method })!;
            Invokers[(type, name)] = invoker;
            return invoker;
        }
    }

    private static Action<Component> MakeInvoker<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)(object)target);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Methods[(type, name)] = m;
            return m;
        }
    }
}
