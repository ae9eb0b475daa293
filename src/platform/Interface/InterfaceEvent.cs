using System.Globalization;
using System.Reflection;

namespace Statuefall.Platform;

/// <summary>
/// A call that designers bind in a template: a method by name on the target object (on its first component
/// that has one, or on the named component type, or on the object itself such as <c>SetActive</c>), with an
/// optional fixed argument written as text ("3", "0.5", "true", "https://…", an enumeration name). Without an
/// argument the method either takes the event's value (a toggle's bool, a scroll view's position, a pointer
/// event) or nothing. The call is looked up by name the first time it runs and kept.
/// </summary>
[Serializable]
public sealed class EventBinding
{
    /// <summary>The object whose method is called ("#Path" in a template).</summary>
    public SceneObject? target;
    /// <summary>The component type name to call on; empty: the first component that has the method.</summary>
    public string component = "";
    public string method = "";
    /// <summary>A fixed argument as text; none: the event's own value, or no argument.</summary>
    public string? argument;

    // What the name resolved to; kept until the target changes.
    private SceneObject? resolvedFor;
    private string? resolvedMethod;
    private bool resolved;
    private string? problem;
    private Delegate? call;
    private MethodInfo? slowMethod;
    private object? slowTarget;
    private object?[]? slowArguments;
    private bool reported;

    public EventBinding() { }

    public EventBinding(SceneObject target, string method, string? argument = null, string component = "")
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
        this.component = component;
    }

    public override string ToString() =>
        $"{target?.Name ?? "(none)"}.{(component.Length > 0 ? component + "." : "")}{method}({argument ?? ""})";

    /// <summary>Looks the method up; false (with the reason) when it cannot be called with the event's value type.</summary>
    public bool TryResolve(Type? valueType, out string reason)
    {
        Resolve(valueType);
        reason = problem ?? "";
        return problem == null;
    }

    private void Resolve(Type? valueType)
    {
        if (resolved && ReferenceEquals(resolvedFor, target) && resolvedMethod == method) return;
        resolved = true;
        resolvedFor = target;
        resolvedMethod = method;
        reported = false;
        problem = null;
        call = null;
        slowMethod = null;
        slowTarget = null;
        slowArguments = null;
        if (target == null) { problem = "it has no target object"; return; }
        if (string.IsNullOrEmpty(method)) { problem = "it names no method"; return; }

        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (component.Length > 0 && c.GetType().Name != component && c.GetType().FullName != component) continue;
            if (TryBind(c, valueType)) return;
        }
        if (component.Length == 0 && TryBind(target, valueType)) return;
        problem = component.Length > 0
            ? $"'{target.Name}' has no {component} with a public method {method} that fits"
            : $"'{target.Name}' has no public method {method} that fits";
    }

    private bool TryBind(object instance, Type? valueType)
    {
        var methods = instance.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public);
        if (argument != null)
        {
            // A fixed argument: a one-parameter method whose parameter type the text converts to.
            foreach (var m in methods)
            {
                if (m.Name != method || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1) continue;
                if (!TryConvert(argument, ps[0].ParameterType, out var value)) continue;
                slowMethod = m;
                slowTarget = instance;
                slowArguments = new[] { value };
                return true;
            }
            return false;
        }
        if (valueType != null)
        {
            foreach (var m in methods)
            {
                if (m.Name != method || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1 || !ps[0].ParameterType.IsAssignableFrom(valueType)) continue;
                if (m.ReturnType == typeof(void) && ps[0].ParameterType == valueType)
                    call = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(valueType), instance, m);
                else { slowMethod = m; slowTarget = instance; slowArguments = new object?[1]; }
                return true;
            }
        }
        foreach (var m in methods)
        {
            if (m.Name != method || m.ContainsGenericParameters || m.GetParameters().Length != 0) continue;
            if (m.ReturnType == typeof(void)) call = Delegate.CreateDelegate(typeof(Action), instance, m);
            else { slowMethod = m; slowTarget = instance; slowArguments = Array.Empty<object?>(); }
            return true;
        }
        return false;
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(long) && long.TryParse(text, NumberStyles.Integer, inv, out var l)) { value = l; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d)) { value = d; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (type.IsEnum && Enum.TryParse(type, text, false, out var e) && Enum.IsDefined(type, e!)) { value = e; return true; }
        return false;
    }

    internal void Run(object? owner)
    {
        Resolve(null);
        if (!Ready(owner)) return;
        try
        {
            if (call is Action a) a();
            else slowMethod!.Invoke(slowTarget, slowArguments);
        }
        catch (Exception e) { Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, $"{owner?.ToString() ?? "An event"} calling {this}"); }
    }

    internal void Run<T>(T value, object? owner)
    {
        Resolve(typeof(T));
        if (!Ready(owner)) return;
        try
        {
            if (call is Action<T> typed) typed(value);
            else if (call is Action a) a();
            else
            {
                if (argument == null && slowArguments!.Length == 1) slowArguments[0] = value;
                slowMethod!.Invoke(slowTarget, slowArguments);
            }
        }
        catch (Exception e) { Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, $"{owner?.ToString() ?? "An event"} calling {this}"); }
    }

    private bool Ready(object? owner)
    {
        if (problem == null) return true;
        if (!reported)
        {
            reported = true;
            Log.Error($"{owner?.ToString() ?? "An event"}: the bound call {this} cannot run: {problem}.");
        }
        return false;
    }
}

/// <summary>What every widget event shares: the calls bound in data.</summary>
[Serializable]
public abstract class InterfaceEventBase
{
    /// <summary>Calls bound in the template, run before the listeners added in code.</summary>
    public List<EventBinding> calls = new();

    /// <summary>The type of the value the event passes, or none.</summary>
    public abstract Type? ValueType { get; }

    /// <summary>Adds a call bound by name (what a template does).</summary>
    public void AddBinding(SceneObject target, string method, string? argument = null, string component = "") =>
        calls.Add(new EventBinding(target, method, argument, component));

    /// <summary>Writes a line for every bound call that cannot be resolved into the list; true when all resolve.</summary>
    public bool CheckBindings(List<string> problems, string owner)
    {
        bool ok = true;
        for (int i = 0; i < calls.Count; i++)
        {
            if (calls[i].TryResolve(ValueType, out var reason)) continue;
            problems.Add($"{owner}: {calls[i]}: {reason}");
            ok = false;
        }
        return ok;
    }

    /// <summary>Checks every widget event on every component of a tree (for content tests).</summary>
    public static List<string> CheckTree(SceneObject root)
    {
        var problems = new List<string>();
        CheckObject(root, problems);
        return problems;
    }

    private static void CheckObject(SceneObject obj, List<string> problems)
    {
        foreach (var c in obj.Components)
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (typeof(InterfaceEventBase).IsAssignableFrom(f.FieldType) && f.GetValue(c) is InterfaceEventBase e)
                    e.CheckBindings(problems, $"{obj.Name}/{c.GetType().Name}.{f.Name}");
        foreach (var child in obj.Children) CheckObject(child, problems);
    }
}

/// <summary>An event without a value (a button's click).</summary>
[Serializable]
public sealed class InterfaceEvent : InterfaceEventBase
{
    private readonly List<Action> listeners = new();
    private Action[] invocation = Array.Empty<Action>();
    private bool dirty;

    public override Type? ValueType => null;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) { listeners.Add(listener); dirty = true; }

    public void RemoveListener(Action listener) { if (listeners.Remove(listener)) dirty = true; }

    /// <summary>Removes the listeners added in code (bound calls stay).</summary>
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }

    /// <summary>Runs the bound calls, then the listeners; the owner names the widget in error messages.</summary>
    public void Invoke(Component? owner = null)
    {
        for (int i = 0; i < calls.Count; i++) calls[i].Run(owner);
        if (dirty) { invocation = listeners.ToArray(); dirty = false; }
        var list = invocation;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Exception(e, $"{owner?.ToString() ?? "An event"} listener"); }
        }
    }
}

/// <summary>An event passing a value (a toggle's state, a scroll view's position, a pointer event).</summary>
[Serializable]
public sealed class InterfaceEvent<T> : InterfaceEventBase
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] invocation = Array.Empty<Action<T>>();
    private bool dirty;

    public override Type? ValueType => typeof(T);

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) { listeners.Add(listener); dirty = true; }

    public void RemoveListener(Action<T> listener) { if (listeners.Remove(listener)) dirty = true; }

    /// <summary>Removes the listeners added in code (bound calls stay).</summary>
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }

    /// <summary>Runs the bound calls, then the listeners; the owner names the widget in error messages.</summary>
    public void Invoke(T value, Component? owner = null)
    {
        for (int i = 0; i < calls.Count; i++) calls[i].Run(value, owner);
        if (dirty) { invocation = listeners.ToArray(); dirty = false; }
        var list = invocation;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Log.Exception(e, $"{owner?.ToString() ?? "An event"} listener"); }
        }
    }
}
