using System.Numerics;

namespace Statuefall.Platform;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform, components and ordered children.
/// Objects that belong to no scene are templates: inert, never hooked, only copied.
/// </summary>
public sealed class SceneObject
{
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    internal bool DestroyPending;
    internal bool IsDestroyed
    {
        get => isDestroyed;
        set
        {
            isDestroyed = value;
            ActivityChanged();
        }
    }

    private bool isDestroyed;
    internal Scene? OwnerScene;

    /// <summary>
    /// Makes an object. Without a parent it lands at the root of the scene being built or the active scene,
    /// or becomes a template while a template is being built.
    /// </summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Parent = parent;
            parent.children.Add(this);
            OwnerScene = parent.OwnerScene;
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            var engine = Engine.CurrentOrNull;
            if (engine != null && !engine.BuildingTemplate) engine.Scenes.CreationScene.AddRoot(this);
        }
    }

    /// <summary>Makes a template root: an inert object outside every scene.</summary>
    public static SceneObject CreateTemplate(string name)
    {
        var engine = Engine.CurrentOrNull;
        if (engine == null) return new SceneObject(name);
        engine.TemplateDepth++;
        try { return new SceneObject(name); }
        finally { engine.TemplateDepth--; }
    }

    public string Name
    {
        get => name ??= NumberedName();
        set
        {
            name = value;
            nameNumber = null;
        }
    }

    private string? name;
    private string? nameNumber;
    private long number;

    /// <summary>
    /// Names the object "<paramref name="text"/> <paramref name="n"/>" (the number in the invariant culture). The
    /// text is put together when the name is first read, so naming many objects that nobody asks makes no garbage.
    /// </summary>
    public void SetNumberedName(string text, long n)
    {
        if (nameNumber == text && number == n) return;
        name = null;
        nameNumber = text;
        number = n;
    }

    private string NumberedName() =>
        (nameNumber ?? "") + " " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    public SceneObject? Parent
    {
        get => parent;
        private set
        {
            parent = value;
            StructureChanged();
        }
    }

    private SceneObject? parent;

    /// <summary>
    /// Ticks whenever an object changes parent or a component is added, destroyed or removed anywhere: answers
    /// drawn from the hierarchy and the component lists (such as a collider's body) hold while it stands still.
    /// </summary>
    internal static long StructureClock;

    /// <summary>
    /// Ticks whenever anything that decides whether a component's hooks run changes anywhere: an object's active
    /// or destroyed state, a component's enabled, started or destroyed flag. Hook runs rely on it to skip what stands
    /// idle without looking at it again.
    /// </summary>
    internal static long ActivityClock;

    internal static void ActivityChanged() => Interlocked.Increment(ref ActivityClock);

    private void SetActiveInHierarchy(bool value)
    {
        if (activeInHierarchy == value) return;
        activeInHierarchy = value;
        ActivityChanged();
    }

    // Engines on other threads (tests run side by side) tick the same clock: an atomic tick never lets it step back.
    internal static void StructureChanged() => Interlocked.Increment(ref StructureClock);

    public IReadOnlyList<SceneObject> Children => children;

    internal List<SceneObject> ChildList => children;

    public IReadOnlyList<Component> Components => components;

    public Scene? Scene => OwnerScene;

    public bool IsTemplate => OwnerScene == null;

    /// <summary>In a scene that is running (not a template, not a scene still being built).</summary>
    public bool IsLive => OwnerScene is { IsRunning: true } && !IsDestroyed;

    /// <summary>False once the object has been destroyed; a destroyed object stays readable.</summary>
    public bool Exists => !IsDestroyed;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public int SiblingIndex
    {
        get => Parent != null ? Parent.children.IndexOf(this) : OwnerScene?.Roots.IndexOf(this) ?? 0;
        set
        {
            var list = Parent != null ? Parent.children : OwnerScene?.Roots;
            if (list == null) return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        bool parentActive = Parent?.activeInHierarchy ?? true;
        Engine.CurrentOrNull?.ApplyActivation(this, parentActive);
        if (Engine.CurrentOrNull == null) RecomputeActive(parentActive);
    }

    internal void RecomputeActive(bool parentActive)
    {
        SetActiveInHierarchy(parentActive && activeSelf);
        for (int i = 0; i < children.Count; i++) children[i].RecomputeActive(activeInHierarchy);
    }

    internal void SetActiveInHierarchyFlag(bool value) => SetActiveInHierarchy(value);

    /// <summary>Sets the flag of an object that is not in a running scene (no hooks).</summary>
    internal void SetActiveDetached(bool value)
    {
        activeSelf = value;
        RecomputeActive(Parent?.activeInHierarchy ?? true);
    }

    // ---- hierarchy ----

    /// <summary>Moves the object under a new parent (none: the scene root), keeping its world placement or its local one.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == Parent || IsDestroyed) return;
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot put '{Name}' under its own child '{newParent!.Name}'.");
        if (newParent != null && newParent.OwnerScene != OwnerScene && (newParent.IsTemplate || IsTemplate))
            throw new InvalidOperationException($"Cannot move '{Name}' between a template and a scene; instantiate it instead.");

        Vector3 worldPosition = Transform.Position;
        float worldRotation = Transform.Rotation;
        Vector3 worldScale = Transform.LossyScale;

        if (Parent != null) Parent.children.Remove(this);
        else OwnerScene?.Roots.Remove(this);

        Parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.OwnerScene);
        }
        else OwnerScene?.Roots.Add(this);

        if (keepWorldPosition)
        {
            Transform.Position = worldPosition;
            Transform.Rotation = worldRotation;
            Vector3 parentScale = newParent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : 0,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : 0,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : 0);
        }
        else Transform.ParentChanged();

        bool parentActive = newParent?.activeInHierarchy ?? true;
        if (Engine.CurrentOrNull is { } engine) engine.ApplyActivation(this, parentActive);
        else RecomputeActive(parentActive);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        OwnerScene = scene;
        for (int i = 0; i < children.Count; i++) children[i].SetSceneRecursive(scene);
    }

    internal void AttachDetached(Scene? scene, SceneObject? parent)
    {
        Parent = parent;
        Transform.ParentChanged();
        if (parent != null) parent.children.Add(this);
        else scene?.Roots.Add(this);
        SetSceneRecursive(parent?.OwnerScene ?? scene);
        RecomputeActive(parent?.activeInHierarchy ?? true);
    }

    internal void DetachFromParent()
    {
        if (Parent != null) Parent.children.Remove(this);
        else OwnerScene?.Roots.Remove(this);
    }

    /// <summary>The direct child with that name, or none.</summary>
    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < children.Count; i++) if (children[i].Name == name) return children[i];
        return null;
    }

    /// <summary>A descendant by a path of child names separated by '/', or none.</summary>
    public SceneObject? FindByPath(string path)
    {
        SceneObject? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
        StructureChanged();
        if (Engine.CurrentOrNull is { } engine)
        {
            component.Sequence = engine.NextSequence();
            if (IsLive) engine.AwakenComponent(component);
        }
        return component;
    }

    internal void AddCopiedComponent(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
        StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) results.Add(t);
    }

    /// <summary>The first component on this object or below it, self first, depth first, children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>Adds every matching component on this object and below it to the list (self first, depth first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveDestroyedComponent(Component c)
    {
        components.Remove(c);
        StructureChanged();
    }

    // ---- class-wide operations ----

    /// <summary>Deep-copies an object tree with every component's field values; references inside the copy point into it.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null) =>
        Engine.Current.Instantiate(original, parent, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position) =>
        Engine.Current.Instantiate(original, null, position);

    public static T Instantiate<T>(T originalComponent, SceneObject? parent = null) where T : Component
    {
        var copy = Engine.Current.Instantiate(originalComponent.SceneObject, parent, null);
        int index = originalComponent.SceneObject.components.IndexOf(originalComponent);
        return (T)copy.components[index];
    }

    /// <summary>
    /// A copy made ahead of need: made as <see cref="Instantiate(SceneObject, SceneObject?)"/> makes one, but asleep
    /// outside every scene until <see cref="Wake"/>, which brings it to life as if it were copied at that moment
    /// (its creation order and hooks are those of a copy made then). Pools make their spares so.
    /// </summary>
    public static SceneObject InstantiateDormant(SceneObject original)
    {
        var copy = Engine.Current.InstantiateDormant(original);
        copy.IsDormant = true;
        return copy;
    }

    /// <summary>Brings a copy from <see cref="InstantiateDormant"/> to life; nothing for any other object.</summary>
    public static void Wake(SceneObject dormant)
    {
        if (!dormant.IsDormant) return;
        dormant.IsDormant = false;
        Engine.Current.Wake(dormant);
    }

    /// <summary>Made by <see cref="InstantiateDormant"/> and not woken yet.</summary>
    public bool IsDormant { get; private set; }

    /// <summary>Destroys the object at the end of the frame. Safe with none.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        if (obj.IsTemplate) { Log.Warning($"Ignored a request to destroy the template '{obj.Name}'."); return; }
        Engine.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now: it is gone before the next statement. Safe with none.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Engine.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void KeepAcrossScenes(SceneObject obj)
    {
        if (obj.Parent != null) { Log.Warning($"Only root objects can be kept across scenes ('{obj.Name}' has a parent)."); return; }
        Engine.Current.Scenes.MakePersistent(obj);
    }

    public static SceneObject? FindWithTag(string tag) => Engine.Current.Scenes.FindWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => Engine.Current.Scenes.FindAllWithTag(tag);

    /// <summary>An active object by name, or none.</summary>
    public static SceneObject? Find(string name) => Engine.Current.Scenes.FindByName(name);

    /// <summary>Every active component of a type in the running scenes, in hierarchy order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => Engine.Current.Scenes.FindAll<T>(includeInactive);

    public static T? FindFirst<T>(bool includeInactive = false) where T : class => Engine.Current.Scenes.FindFirst<T>(includeInactive);

    public override string ToString() => $"SceneObject '{Name}'";
}
