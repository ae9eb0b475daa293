using System.Numerics;
using System.Reflection;

namespace Statuefall.Platform;

/// <summary>
/// A part of the engine that joins the frame at fixed places: input, physics, interface events,
/// animation and drawing. Renderers, physics, input and sound plug in through this.
/// </summary>
public interface IEngineSystem
{
    /// <summary>First thing in a frame: read the devices.</summary>
    void PollInput() { }

    /// <summary>After the step hooks of each physics step: integrate bodies, raise trigger callbacks.</summary>
    void PhysicsStep() { }

    /// <summary>After the physics steps: route pointer events to widgets.</summary>
    void InterfaceEvents() { }

    /// <summary>After frame hooks, routines and delayed calls: advance animators and figures, raising their events.</summary>
    void Animate() { }

    /// <summary>After the late hooks: draw.</summary>
    void Render() { }

    /// <summary>A scene has been torn down (its objects are gone).</summary>
    void SceneUnloaded(Scene scene) { }
}

/// <summary>
/// The frame loop and the registries behind scene objects. One engine runs at a time; tests make a fresh
/// one per case through the headless host.
/// </summary>
public sealed partial class Engine
{
    private static Engine? current;

    public static Engine Current
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => current ?? NoEngine();
    }

    // Kept out of Current so that the getter stays small enough to be inlined everywhere.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static Engine NoEngine() => throw new InvalidOperationException("No engine is running.");
    public static Engine? CurrentOrNull => current;

    private long sequence;
    private readonly HookList stepHooks = new();
    private readonly HookList frameHooks = new();
    private readonly HookList lateHooks = new();
    private List<Component> pendingStarts = new();
    private List<Component> startBatch = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<SceneObject> destroyBatch = new();
    private readonly List<IEngineSystem> systems = new();

    internal int TemplateDepth;
    internal bool BuildingTemplate => TemplateDepth > 0;

    public TimeState TimeState { get; } = new();
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls Calls { get; }

    /// <summary>This frame's drawing, cleared before the systems draw and read by the window after the frame.</summary>
    public DrawList Frame { get; } = new();

    /// <summary>
    /// Whether frames are drawn (true unless a host runs without anyone looking). Without drawing the draw list
    /// stays empty, figures pose their bones only when something reads them, and the interface is laid out only
    /// once the pointer has been used; time, steps, hooks, tracks and their events go on as when drawing.
    /// </summary>
    public bool Draws { get; set; } = true;

    /// <summary>When set, the time of each stage of every frame is added to it.</summary>
    public FrameStages? Stages { get; set; }

    /// <summary>Command-line and host options the game may read (such as "level" or "scene").</summary>
    public Dictionary<string, string> LaunchArguments { get; } = new(StringComparer.Ordinal);

    /// <summary>What the running scene has reported as its result ("won", "lost"), or none.</summary>
    public string? Outcome { get; private set; }

    /// <summary>Set when the game asks to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the game runs on a touch-screen device (read through <see cref="Device.IsMobile"/>); never on the desktop.</summary>
    public bool IsMobilePlatform { get; set; }

    public Engine(int seed = 0)
    {
        Random = new RandomSource(seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Calls = new DelayedCalls(this);
    }

    /// <summary>Makes this engine the current one.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Shuts the engine down and stops being the current one: every object of the active scene and of the kept
    /// objects is destroyed (their disable and destroy hooks run, so they let go of class-wide handlers such as
    /// the localisation's), its hooks, queues, routines and systems are forgotten. A released engine holds
    /// nothing of its scenes, so replacing engines in one process does not pile them up.
    /// </summary>
    public void Release()
    {
        if (Released) return;
        Released = true;
        var previous = current;
        current = this;
        try { Scenes.UnloadAll(); }
        finally
        {
            ForgetAll();
            Routines.Clear();
            Calls.Clear();
            systems.Clear();
            Frame.Clear();
            current = previous == this ? null : previous;
        }
    }

    /// <summary>True once <see cref="Release"/> has run.</summary>
    public bool Released { get; private set; }

    public void AddSystem(IEngineSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : class
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    public void ReportOutcome(string outcome) => Outcome = outcome;

    private readonly List<KeyValuePair<string, string>> reports = new();

    /// <summary>Facts the running scene has reported for the run's summary ("level", "reached"), in the order first reported.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Reports => reports;

    /// <summary>Reports a fact for the run's summary; a key reported again keeps its place and takes the new value.</summary>
    public void Report(string key, string value)
    {
        for (int i = 0; i < reports.Count; i++)
            if (reports[i].Key == key)
            {
                reports[i] = new(key, value);
                return;
            }
        reports.Add(new(key, value));
    }

    /// <summary>Set once the scene has recorded its result: what the outcome hands out is handed out and saved.</summary>
    public bool ResultRecorded { get; private set; }

    public void ReportResultRecorded() => ResultRecorded = true;

    /// <summary>Why the running scene cannot go on: a content file it needs is missing or broken (the first one reported).</summary>
    public string? ContentFailure { get; private set; }

    public void ReportContentFailure(string message)
    {
        ContentFailure ??= message;
        Log.Error(message);
    }

    /// <summary>Logs an exception caught in a hook, routine, delayed call or system; a broken content file is also reported as a content failure.</summary>
    internal static void LogCaught(Exception e, string context)
    {
        Log.Exception(e, context);
        if (e is ContentException && current is { } engine) engine.ContentFailure ??= e.Message;
    }

    public void RequestQuit() => QuitRequested = true;

    internal long NextSequence() => ++sequence;

    // ---- the frame ----

    /// <summary>Runs one frame that lasted the given real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        var t = TimeState;
        var stages = Stages;
        stages?.Begin();
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.PollInput(), FrameStage.Input);
        stages?.Charge(FrameStage.Input);

        t.FrameCount++;
        t.Tick++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.RealTime += unscaledDelta;
        float scaled = unscaledDelta * t.TimeScale;
        if (scaled > t.MaximumDeltaTime) scaled = t.MaximumDeltaTime;
        t.DeltaTime = scaled;
        t.Time += scaled;

        RunPendingStarts();
        stages?.Charge(FrameStage.Starts);

        // Physics steps catch the fixed clock up with the frame clock; none run while the scale is 0.
        while (t.FixedTime + Time.FixedStep <= t.Time + 1e-7)
        {
            t.FixedTime += Time.FixedStep;
            t.InStep = true;
            t.Tick++;
            try
            {
                RunPendingStarts();
                stages?.Charge(FrameStage.Starts);
                RunHooks(stepHooks, HookKind.Step);
                stages?.Charge(FrameStage.StepHooks);
                for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.PhysicsStep(), FrameStage.Physics);
                stages?.Charge(FrameStage.Physics);
                if (stages != null) stages.Steps++;
            }
            finally { t.InStep = false; }
        }

        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.InterfaceEvents(), FrameStage.InterfaceEvents);
        stages?.Charge(FrameStage.InterfaceEvents);
        RunPendingStarts();
        stages?.Charge(FrameStage.Starts);
        RunHooks(frameHooks, HookKind.Frame);
        stages?.Charge(FrameStage.FrameHooks);
        Routines.Step();
        stages?.Charge(FrameStage.Routines);
        Calls.Step();
        stages?.Charge(FrameStage.DelayedCalls);
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.Animate(), FrameStage.Animate);
        stages?.Charge(FrameStage.Animate);
        RunPendingStarts();
        stages?.Charge(FrameStage.Starts);
        RunHooks(lateHooks, HookKind.Late);
        stages?.Charge(FrameStage.LateHooks);
        Frame.Clear();
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.Render(), FrameStage.Render);
        stages?.Charge(FrameStage.Render);

        EndOfFrame();
        if (stages != null)
        {
            stages.Charge(FrameStage.EndOfFrame);
            stages.Frames++;
        }
    }

    private void Guard(IEngineSystem system, Action<IEngineSystem> call, FrameStage stage)
    {
        var traced = Stages is { ByComponent: true } stages ? stages : null;
        long before = traced != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        try { call(system); }
        catch (Exception e) { LogCaught(e, $"{system.GetType().Name} ({stage})"); }
        traced?.ChargeSource(stage, system.GetType(), GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private void EndOfFrame()
    {
        while (destroyQueue.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (int i = 0; i < destroyBatch.Count; i++) DestroyNow(destroyBatch[i]);
        }
        destroyBatch.Clear();
        Scenes.PerformPendingSwap();
    }

    private enum HookKind { Step, Frame, Late }

    private void RunHooks(HookList list, HookKind kind)
    {
        list.Prepare();
        int count = list.Items.Count;
        // Most of a battle's components stand idle in pools. While nothing that decides who runs has changed
        // since the last run, only the ones that ran then are visited; once a hook changes anything, every later
        // component is looked at again, so each is called exactly when a visit of all of them would call it.
        long clock = Volatile.Read(ref SceneObject.ActivityClock);
        if (!list.RunnableKnown(clock, count))
        {
            list.BeginRunnable(clock, count);
            for (int i = 0; i < count; i++)
                if (Runs(list.Items[i])) list.AddRunnable(i);
        }
        int[] runnable = list.Runnable;
        int known = list.RunnableCount;
        for (int k = 0; k < known; k++)
        {
            int i = runnable[k];
            RunHook(list.Items[i], kind);
            if (Volatile.Read(ref SceneObject.ActivityClock) == clock) continue;
            for (int j = i + 1; j < count; j++)
            {
                var c = list.Items[j];
                if (Runs(c)) RunHook(c, kind);
            }
            return;
        }
    }

    private static bool Runs(Component c) => !c.Destroyed && c.Started && c.Enabled && c.SceneObject.ActiveInHierarchy;

    private void RunHook(Component c, HookKind kind)
    {
        var traced = Stages is { ByComponent: true } stages ? stages : null;
        long before = traced != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        try
        {
            switch (kind)
            {
                case HookKind.Step: c.CallStep(); break;
                case HookKind.Frame: c.CallFrame(); break;
                default: c.CallLateFrame(); break;
            }
        }
        catch (Exception e) { LogCaught(e, $"{c.GetType().Name}.{kind} on '{c.SceneObject.Name}'"); }
        traced?.ChargeSource(StageOf(kind), c.GetType(), GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static FrameStage StageOf(HookKind kind) =>
        kind == HookKind.Step ? FrameStage.StepHooks : kind == HookKind.Frame ? FrameStage.FrameHooks : FrameStage.LateHooks;

    /// <summary>Runs the start hook of every component waiting for it, in execution order.</summary>
    public void RunPendingStarts()
    {
        int rounds = 0;
        while (pendingStarts.Count > 0 && rounds++ < 64)
        {
            (startBatch, pendingStarts) = (pendingStarts, startBatch);
            pendingStarts.Clear();
            startBatch.Sort(HookList.OrderComparison);
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                c.StartQueued = false;
                if (c.Started || c.Destroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy || !c.SceneObject.IsLive) continue;
                c.Started = true;
                var traced = Stages is { ByComponent: true } stages ? stages : null;
                long before = traced != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                try { c.CallStart(); }
                catch (Exception e) { LogCaught(e, $"{c.GetType().Name}.OnStart on '{c.SceneObject.Name}'"); }
                traced?.ChargeSource(FrameStage.Starts, c.GetType(), GC.GetAllocatedBytesForCurrentThread() - before);
            }
            startBatch.Clear();
        }
    }

    // ---- hooks on activation ----

    /// <summary>Registers a component of a live object and, if its object is active, runs its creation and enable hooks.</summary>
    internal void AwakenComponent(Component c)
    {
        Register(c);
        if (c.SceneObject.ActiveInHierarchy)
        {
            if (!c.Created) { c.Created = true; CallHook(c, static x => x.CallCreate(), "OnCreate"); }
            if (c.Enabled && !c.Destroyed && c.SceneObject.ActiveInHierarchy) FireEnable(c);
        }
    }

    private void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        var mask = MaskOf(c.GetType());
        if ((mask & HookMask.Step) != 0) stepHooks.Add(c);
        if ((mask & HookMask.Frame) != 0) frameHooks.Add(c);
        if ((mask & HookMask.Late) != 0) lateHooks.Add(c);
    }

    internal void FireEnable(Component c)
    {
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            pendingStarts.Add(c);
        }
        CallHook(c, static x => x.CallEnable(), "OnEnable");
    }

    internal void FireDisable(Component c) => CallHook(c, static x => x.CallDisable(), "OnDisable");

    private static void CallHook(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception e) { LogCaught(e, $"{c.GetType().Name}.{name} on '{c.SceneObject.Name}'"); }
    }

    /// <summary>Brings an object tree that was just attached to a running scene to life, parents before children.</summary>
    internal void AwakenTree(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Register(comps[i]);
        if (obj.ActiveInHierarchy)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Destroyed || !obj.ActiveInHierarchy) continue;
                if (!c.Created) { c.Created = true; CallHook(c, static x => x.CallCreate(), "OnCreate"); }
                if (c.Enabled && !c.Destroyed && obj.ActiveInHierarchy) FireEnable(c);
            }
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) AwakenTree(children[i]);
    }

    /// <summary>Applies a change of the active flag or of the parent to a subtree, firing enable and disable hooks.</summary>
    internal void ApplyActivation(SceneObject obj, bool parentActive)
    {
        bool now = parentActive && obj.ActiveSelf;
        bool was = obj.ActiveInHierarchy;
        if (!obj.IsLive)
        {
            obj.RecomputeActive(parentActive);
            return;
        }
        if (now == was)
        {
            // Nothing changes here, but the subtree may still see a different parent state (it cannot,
            // since ours is unchanged); stop.
            return;
        }
        obj.SetActiveInHierarchyFlag(now);
        var comps = obj.Components;
        if (now)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Destroyed || !obj.ActiveInHierarchy) continue;
                Register(c);
                if (!c.Created) { c.Created = true; CallHook(c, static x => x.CallCreate(), "OnCreate"); }
                if (c.Enabled && !c.Destroyed && obj.ActiveInHierarchy) FireEnable(c);
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Destroyed) continue;
                Routines.StopAll(c);
                if (c.Created && c.Enabled) FireDisable(c);
            }
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (i >= children.Count) break;
            ApplyActivation(children[i], obj.ActiveInHierarchy);
        }
    }

    // ---- copying and destroying ----

    internal SceneObject Instantiate(SceneObject original, SceneObject? parent, Vector3? position)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy '{original.Name}': it has been destroyed.");
        var copy = Cloner.CloneTree(original, this);
        var scene = parent?.OwnerScene ?? (BuildingTemplate ? null : Scenes.CreationScene);
        if (parent != null && parent.IsTemplate)
        {
            copy.AttachDetached(null, parent);
            return copy;
        }
        copy.AttachDetached(scene, parent);
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (copy.IsLive) AwakenTree(copy);
        return copy;
    }

    /// <summary>
    /// Copies a tree as <see cref="Instantiate"/> does, but leaves the copy asleep outside every scene: no hook
    /// runs and nothing registers until <see cref="Wake"/>.
    /// </summary>
    internal SceneObject InstantiateDormant(SceneObject original)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy '{original.Name}': it has been destroyed.");
        return Cloner.CloneTree(original, this);
    }

    /// <summary>
    /// Brings a dormant copy to life exactly as if it were copied now: its components take their creation order
    /// now, it joins the root of the scene being built (or the active one) and its hooks run.
    /// </summary>
    internal void Wake(SceneObject dormant)
    {
        Renumber(dormant);
        dormant.AttachDetached(Scenes.CreationScene, null);
        if (dormant.IsLive) AwakenTree(dormant);
    }

    // The same walk as the copy's: an object's components, then its children in order.
    private void Renumber(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].Sequence = NextSequence();
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) Renumber(children[i]);
    }

    internal void QueueDestroy(SceneObject obj)
    {
        obj.DestroyPending = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool live = obj.IsLive;
        if (live && obj.ActiveInHierarchy) DisableTree(obj);
        if (live) DestroyHooks(obj);
        MarkDestroyed(obj);
        obj.DetachFromParent();
    }

    private void DisableTree(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            Routines.StopAll(c);
            if (c.Created && c.Enabled) FireDisable(c);
        }
        obj.SetActiveInHierarchyFlag(false);
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) if (children[i].ActiveInHierarchy) DisableTree(children[i]);
    }

    private void DestroyHooks(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Created && !comps[i].Destroyed) CallHook(comps[i], static x => x.CallDestroy(), "OnDestroy");
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) DestroyHooks(children[i]);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.SetActiveInHierarchyFlag(false);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.Destroyed = true;
            Routines.StopAll(c);
            Calls.Cancel(c, null);
        }
        stepHooks.MarkDirty(); frameHooks.MarkDirty(); lateHooks.MarkDirty();
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    /// <summary>Destroys a single component at once (its disable and destroy hooks run).</summary>
    public void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.SceneObject.IsLive && c.Created)
        {
            if (c.Enabled && c.SceneObject.ActiveInHierarchy) FireDisable(c);
            CallHook(c, static x => x.CallDestroy(), "OnDestroy");
        }
        c.Destroyed = true;
        Routines.StopAll(c);
        Calls.Cancel(c, null);
        c.SceneObject.RemoveDestroyedComponent(c);
        stepHooks.MarkDirty(); frameHooks.MarkDirty(); lateHooks.MarkDirty();
    }

    /// <summary>Tears down every hook list and queue (the host does this when it shuts down).</summary>
    internal void ForgetAll()
    {
        stepHooks.Items.Clear(); frameHooks.Items.Clear(); lateHooks.Items.Clear();
        pendingStarts.Clear(); destroyQueue.Clear();
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try { s.SceneUnloaded(scene); }
            catch (Exception e) { LogCaught(e, $"{s.GetType().Name} (scene unloaded)"); }
        }
    }

    /// <summary>Which hooks a component type overrides, so that empty ones are never called.</summary>
    [Flags]
    private enum HookMask { None = 0, Step = 1, Frame = 2, Late = 4 }

    private static readonly Dictionary<Type, HookMask> HookMasks = new();

    private static HookMask MaskOf(Type type)
    {
        lock (HookMasks)
        {
            if (HookMasks.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, "OnStep")) mask |= HookMask.Step;
            if (Overrides(type, "OnFrame")) mask |= HookMask.Frame;
            if (Overrides(type, "OnLateFrame")) mask |= HookMask.Late;
            HookMasks[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    private sealed class HookList
    {
        public readonly List<Component> Items = new();
        private bool dirty;

        public static readonly Comparison<Component> OrderComparison = (a, b) =>
        {
            int o = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
            return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
        };

        private static readonly Predicate<Component> IsDead = c => c.Destroyed;

        // The positions of the components that would run, as of an activity clock and a list length.
        public int[] Runnable = new int[64];
        public int RunnableCount;
        private long runnableClock = -1;
        private int runnableLength = -1;

        public void Add(Component c) { Items.Add(c); dirty = true; }

        public void MarkDirty() => dirty = true;

        public bool RunnableKnown(long clock, int length) => runnableClock == clock && runnableLength == length;

        public void BeginRunnable(long clock, int length)
        {
            runnableClock = clock;
            runnableLength = length;
            RunnableCount = 0;
            if (Runnable.Length < length) Runnable = new int[Math.Max(length, Runnable.Length * 2)];
        }

        public void AddRunnable(int index) => Runnable[RunnableCount++] = index;

        public void Prepare()
        {
            if (!dirty) return;
            dirty = false;
            runnableLength = -1;
            Items.RemoveAll(IsDead);
            // A comparison, not a comparer: sorting through a comparer object makes a delegate every time.
            Items.Sort(OrderComparison);
        }
    }
}

