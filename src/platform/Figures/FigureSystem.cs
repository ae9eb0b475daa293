namespace Statuefall.Platform;

/// <summary>
/// Moves figures on in the animation stage: every <see cref="SkeletalFigure"/> that is enabled on an
/// active object advances by the scaled frame time (or the real one, when it asks for it) times its own time
/// scale, whatever the other components of its object do, and is posed; the events its tracks cross are
/// delivered to its handler right there. <see cref="InterfaceFigure"/>s advance by the real frame time, so
/// that screens move while the game is paused, and are drawn in the render stage. Figures register
/// themselves, so the first of them adds the system to the engine.
/// </summary>
public sealed class FigureSystem : IEngineSystem
{
    private readonly List<SkeletalFigure> figures = new();
    private readonly List<InterfaceFigure> screenFigures = new();

    // What is advanced this frame, taken before any handler runs: handlers may enable, disable or make figures.
    private SkeletalFigure?[] batch = new SkeletalFigure?[64];
    private InterfaceFigure?[] screenBatch = new InterfaceFigure?[16];

    /// <summary>The engine's figure system, added to it when missing.</summary>
    public static FigureSystem Of(Engine engine)
    {
        var system = engine.GetSystem<FigureSystem>();
        if (system == null)
        {
            system = new FigureSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    /// <summary>The registered world figures in creation order.</summary>
    public IReadOnlyList<SkeletalFigure> Figures => figures;

    /// <summary>The registered interface figures in creation order.</summary>
    public IReadOnlyList<InterfaceFigure> InterfaceFigures => screenFigures;

    internal void Add(SkeletalFigure f) => Insert(figures, f);
    internal void Remove(SkeletalFigure f) => RemoveFrom(figures, f);
    internal void Add(InterfaceFigure f) => Insert(screenFigures, f);
    internal void Remove(InterfaceFigure f) => RemoveFrom(screenFigures, f);

    public void Animate()
    {
        float scaled = Time.Delta;
        float unscaled = Time.UnscaledDelta;

        int n = Snapshot(figures, ref batch);
        for (int i = 0; i < n; i++)
        {
            var f = batch[i]!;
            batch[i] = null;
            if (!f.IsActiveAndEnabled) continue;
            try { f.Advance(f.UnscaledTime ? unscaled : scaled); }
            catch (Exception e) { Log.Exception(e, $"SkeletalFigure on '{f.SceneObject.Name}'"); }
        }

        n = Snapshot(screenFigures, ref screenBatch);
        for (int i = 0; i < n; i++)
        {
            var f = screenBatch[i]!;
            screenBatch[i] = null;
            if (!f.IsActiveAndEnabled) continue;
            try { f.Advance(unscaled); }
            catch (Exception e) { Log.Exception(e, $"InterfaceFigure on '{f.SceneObject.Name}'"); }
        }
    }

    public void Render()
    {
        var list = Engine.Current.Frame;
        for (int i = 0; i < screenFigures.Count; i++)
        {
            var f = screenFigures[i];
            if (!f.IsActiveAndEnabled) continue;
            try { f.Draw(list); }
            catch (Exception e) { Log.Exception(e, $"InterfaceFigure on '{f.SceneObject.Name}'"); }
        }
    }

    private static int Snapshot<T>(List<T> list, ref T?[] buffer) where T : class
    {
        int n = list.Count;
        if (buffer.Length < n) buffer = new T?[Math.Max(n, buffer.Length * 2)];
        for (int i = 0; i < n; i++) buffer[i] = list[i];
        return n;
    }

    // Kept in creation order, so that figures advance (and raise their events) the same way every run.
    private static void Insert<T>(List<T> list, T item) where T : Component
    {
        int at = Find(list, item);
        if (at < list.Count && ReferenceEquals(list[at], item)) return;
        list.Insert(at, item);
    }

    private static void RemoveFrom<T>(List<T> list, T item) where T : Component
    {
        int at = Find(list, item);
        if (at < list.Count && ReferenceEquals(list[at], item)) list.RemoveAt(at);
        else list.Remove(item);
    }

    private static int Find<T>(List<T> list, T item) where T : Component
    {
        long key = item.Sequence;
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Sequence < key) lo = mid + 1;
            else hi = mid;
        }
        for (int i = lo; i < list.Count && list[i].Sequence == key; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return lo;
    }
}
