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

    internal void Add(SkeletalFigure f) => CreationOrder.Insert(figures, f);
    internal void Remove(SkeletalFigure f) => CreationOrder.Remove(figures, f);
    internal void Add(InterfaceFigure f) => CreationOrder.Insert(screenFigures, f);
    internal void Remove(InterfaceFigure f) => CreationOrder.Remove(screenFigures, f);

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
        if (!Engine.Current.Draws) return;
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

}
