namespace Statuefall.Platform;

/// <summary>
/// Advances every enabled <see cref="Animator"/> and <see cref="ClipPlayer"/> on an active object once a
/// frame, in the animation stage (after frame hooks, routines and delayed calls): by the scaled frame time,
/// or by the real frame time for those that run unscaled. Animators enabled during the stage start with
/// the next one.
/// </summary>
public sealed class AnimatorSystem : IEngineSystem
{
    private readonly Engine engine;
    private readonly List<IAnimated> items = new();
    private IAnimated?[] batch = new IAnimated?[16];
    private bool warnedDuplicate;

    public AnimatorSystem(Engine engine) => this.engine = engine;

    /// <summary>The engine's animator system, added to it when it has none yet.</summary>
    public static AnimatorSystem For(Engine engine)
    {
        var system = engine.GetSystem<AnimatorSystem>();
        if (system != null) return system;
        system = new AnimatorSystem(engine);
        engine.AddSystem(system);
        return system;
    }

    /// <summary>How many animators and clip players are being advanced.</summary>
    public int Count => items.Count;

    internal void Add(IAnimated item)
    {
        int i = item.AnimationIndex;
        if (i >= 0 && i < items.Count && ReferenceEquals(items[i], item)) return;
        item.AnimationIndex = items.Count;
        items.Add(item);
    }

    internal void Remove(IAnimated item)
    {
        int i = item.AnimationIndex;
        item.AnimationIndex = -1;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        // Keep the order (animators are advanced in the order they were enabled).
        items.RemoveAt(i);
        for (int k = i; k < items.Count; k++) items[k].AnimationIndex = k;
    }

    public void Animate()
    {
        if (engine.GetSystem<AnimatorSystem>() != this)
        {
            if (!warnedDuplicate) Log.Warning("A second animator system was added to the engine; it does nothing.");
            warnedDuplicate = true;
            return;
        }
        int n = items.Count;
        if (batch.Length < n) batch = new IAnimated?[Math.Max(n, batch.Length * 2)];
        for (int i = 0; i < n; i++) batch[i] = items[i];
        float scaled = Time.Delta, unscaled = Time.UnscaledDelta;
        for (int i = 0; i < n; i++)
        {
            var item = batch[i]!;
            batch[i] = null;
            try { item.Advance(item.UsesUnscaledTime ? unscaled : scaled); }
            catch (Exception e) { Log.Exception(e, $"{item.GetType().Name} (animation)"); }
        }
    }
}
