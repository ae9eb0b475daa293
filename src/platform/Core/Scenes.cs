namespace Statuefall.Platform;

/// <summary>A scene: named root objects. The persistent scene holds what is kept across loads.</summary>
public sealed class Scene
{
    internal Scene(string name, bool running) { Name = name; IsRunning = running; }

    public string Name { get; }

    public List<SceneObject> Roots { get; } = new();

    /// <summary>True once built and brought to life; objects of a scene being built are dormant.</summary>
    public bool IsRunning { get; internal set; }

    internal void AddRoot(SceneObject obj)
    {
        obj.OwnerScene = this;
        Roots.Add(obj);
    }

    public override string ToString() => $"Scene '{Name}'";
}

/// <summary>A background scene load: it activates only once <see cref="AllowSceneActivation"/> is true.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName, int frame) { SceneName = sceneName; RequestFrame = frame; }

    public string SceneName { get; }
    internal int RequestFrame { get; }

    /// <summary>While false the load waits at 0.9 progress and <see cref="IsDone"/> stays false.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Accepted for the loading screen's sake; loads here are quick either way.</summary>
    public int Priority { get; set; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
}

/// <summary>
/// The scene registry and the scene swap. Scenes are built by code registered under their name, or from
/// a data file "Scenes/&lt;name&gt;". A swap happens at the end of a frame: every object that is not kept is
/// disabled and destroyed, then the new scene is built dormant and brought to life, so that all of its
/// creation and enable hooks run before any start hook.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private string? pendingDirect;
    private readonly List<SceneLoadOperation> pendingAsync = new();
    private Scene? building;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Active = new Scene("", true);
        Persistent = new Scene("KeptAcrossScenes", true);
    }

    public Scene Active { get; private set; }

    public Scene Persistent { get; }

    public string ActiveName => Active.Name;

    /// <summary>Raised once a new scene is alive: after its creation and enable hooks, before its start hooks.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised when the active scene changes (old name, new name).</summary>
    public event Action<string, string>? ActiveSceneChanged;

    /// <summary>Where objects made without a parent go: the scene being built, else the active scene.</summary>
    internal Scene CreationScene => building ?? Active;

    /// <summary>The scene names registered, in registration order; the first is where the game starts.</summary>
    public IReadOnlyList<string> Registered => order;

    public void Register(string name, Action build)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = build;
    }

    public bool Exists(string name) => builders.ContainsKey(name) || Resources.Has("Scenes/" + name);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!Exists(name)) { Log.Error($"There is no scene called '{name}'."); return; }
        pendingDirect = name;
    }

    /// <summary>Loads a scene in the background; it becomes active at the end of a frame once allowed.</summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        if (!Exists(name)) { Log.Error($"There is no scene called '{name}'."); return null; }
        var op = new SceneLoadOperation(name, engine.TimeState.FrameCount);
        pendingAsync.Add(op);
        return op;
    }

    /// <summary>Swaps to a scene right now (used by hosts at start-up and by tests).</summary>
    public void LoadNow(string name)
    {
        if (!Exists(name)) throw new ArgumentException($"There is no scene called '{name}'.");
        Swap(name);
    }

    internal void PerformPendingSwap()
    {
        if (pendingDirect != null)
        {
            string name = pendingDirect;
            pendingDirect = null;
            Swap(name);
            return;
        }
        for (int i = 0; i < pendingAsync.Count; i++)
        {
            var op = pendingAsync[i];
            if (engine.TimeState.FrameCount <= op.RequestFrame) { op.Progress = 0.5f; continue; }
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation) continue;
            pendingAsync.RemoveAt(i);
            Swap(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
            return;
        }
    }

    private void Swap(string name)
    {
        var old = Active;
        var roots = old.Roots.ToArray();
        foreach (var root in roots) engine.DestroyNow(root);
        old.IsRunning = false;
        engine.NotifySceneUnloaded(old);

        var scene = new Scene(name, false);
        Active = scene;
        engine.TimeState.SceneLoadTime = engine.TimeState.Time;
        building = scene;
        try
        {
            if (builders.TryGetValue(name, out var build)) build();
            else Resources.BuildSceneFromData(name);
        }
        catch (Exception e) { Engine.LogCaught(e, $"Building the scene '{name}'"); }
        finally { building = null; }

        scene.IsRunning = true;
        var built = scene.Roots.ToArray();
        foreach (var root in built)
        {
            root.RecomputeActive(true);
            if (!root.IsDestroyed) engine.AwakenTree(root);
        }
        Log.Info($"Scene '{name}' loaded.");
        try { SceneLoaded?.Invoke(name); }
        catch (Exception e) { Engine.LogCaught(e, "Scene loaded listener"); }
        try { ActiveSceneChanged?.Invoke(old.Name, name); }
        catch (Exception e) { Engine.LogCaught(e, "Active scene changed listener"); }
    }

    /// <summary>Destroys every object of the active scene and of the kept objects (the engine is shutting down).</summary>
    internal void UnloadAll()
    {
        pendingDirect = null;
        pendingAsync.Clear();
        foreach (var scene in new[] { Active, Persistent })
        {
            var roots = scene.Roots.ToArray();
            foreach (var root in roots) engine.DestroyNow(root);
            scene.Roots.Clear();
            scene.IsRunning = false;
            engine.NotifySceneUnloaded(scene);
        }
        SceneLoaded = null;
        ActiveSceneChanged = null;
    }

    internal void MakePersistent(SceneObject obj)
    {
        if (obj.OwnerScene == Persistent || obj.IsTemplate) return;
        obj.OwnerScene?.Roots.Remove(obj);
        obj.AttachDetached(Persistent, null);
    }

    // ---- finding ----

    private IEnumerable<Scene> RunningScenes()
    {
        yield return Active;
        yield return Persistent;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in RunningScenes())
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                var found = FindInTree(scene.Roots[i], o => o.Tag == tag);
                if (found != null) return found;
            }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        foreach (var scene in RunningScenes())
            for (int i = 0; i < scene.Roots.Count; i++) CollectInTree(scene.Roots[i], o => o.Tag == tag, results);
        return results;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var scene in RunningScenes())
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                var found = FindInTree(scene.Roots[i], o => o.Name == name);
                if (found != null) return found;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (var scene in RunningScenes())
            for (int i = 0; i < scene.Roots.Count; i++) scene.Roots[i].GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in RunningScenes())
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                var c = scene.Roots[i].GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    private static SceneObject? FindInTree(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (match(obj)) return obj;
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInTree(children[i], match);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectInTree(SceneObject obj, Func<SceneObject, bool> match, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy) return;
        if (match(obj)) results.Add(obj);
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) CollectInTree(children[i], match, results);
    }
}
