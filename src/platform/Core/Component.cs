using System.Collections;
using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// A behaviour attached to a scene object. The engine calls its hooks: creation (once, when the object is
/// first active), enable (every time it becomes active and enabled), start (once, before its first step
/// or frame, never inside the call that made it), step (each physics step), frame, late frame, disable
/// and destroy. Hooks run only while the component is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // Engine bookkeeping; reset on every copy.
    internal long Sequence;
    internal bool Created;
    internal bool Started
    {
        get => started;
        set
        {
            started = value;
            SceneObject.ActivityChanged();
        }
    }

    private bool started;
    internal bool StartQueued;
    internal bool Destroyed
    {
        get => destroyed;
        set
        {
            destroyed = value;
            SceneObject.StructureChanged();
            SceneObject.ActivityChanged();
        }
    }

    private bool destroyed;
    internal bool Registered;
    internal List<Routine>? Routines;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public string Tag => SceneObject.Tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool Exists => !Destroyed && SceneObject is { Exists: true };

    /// <summary>Hooks run in ascending order of this value, then in creation order. The match driver runs first.</summary>
    public virtual int ExecutionOrder => 0;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject.ActivityChanged();
            if (SceneObject != null && SceneObject.IsLive && Created && SceneObject.ActiveInHierarchy && !Destroyed)
            {
                if (value) Engine.Current.FireEnable(this);
                else Engine.Current.FireDisable(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && SceneObject.ActiveInHierarchy;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnStep() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallStep() => OnStep();
    internal void CallFrame() => OnFrame();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();

    // ---- lookups on the owning object ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- routines ----

    /// <summary>
    /// Starts a routine on this component: it runs at once up to its first wait, then is resumed once a
    /// frame. It stops for good when the object becomes inactive or is destroyed. On an inactive object it
    /// does nothing and logs.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls the named parameterless method after the given scaled seconds; fires even while disabled.</summary>
    public void Invoke(string methodName, float seconds) => Engine.Current.Calls.Schedule(this, methodName, null, seconds, 0f, false);

    public void Invoke(Action action, float seconds) => Engine.Current.Calls.Schedule(this, action.Method.Name, action, seconds, 0f, false);

    /// <summary>As <see cref="Invoke(string, float)"/> but counted in real time, so it fires while the game is paused.</summary>
    public void InvokeRealtime(string methodName, float seconds) => Engine.Current.Calls.Schedule(this, methodName, null, seconds, 0f, true);

    public void InvokeRealtime(Action action, float seconds) => Engine.Current.Calls.Schedule(this, action.Method.Name, action, seconds, 0f, true);

    public void InvokeRepeating(string methodName, float first, float period) => Engine.Current.Calls.Schedule(this, methodName, null, first, period, false);

    public void InvokeRepeating(Action action, float first, float period) => Engine.Current.Calls.Schedule(this, action.Method.Name, action, first, period, false);

    public void CancelInvoke() => Engine.Current.Calls.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.Current.Calls.Cancel(this, methodName);

    public bool IsInvoking() => Engine.Current.Calls.IsPending(this, null);

    public bool IsInvoking(string methodName) => Engine.Current.Calls.IsPending(this, methodName);

    // ---- object helpers the game uses everywhere ----

    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null) => SceneObject.Instantiate(original, parent);

    public static SceneObject Instantiate(SceneObject original, Vector3 position) => SceneObject.Instantiate(original, position);

    public static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);

    internal void ResetEngineState()
    {
        Sequence = 0;
        Created = Started = StartQueued = Destroyed = Registered = false;
        Routines = null;
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name ?? "?"}";
}
