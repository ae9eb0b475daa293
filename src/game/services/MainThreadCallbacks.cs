using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// Delivers the answers of outside services (game service, adverts, saved games) on the main thread at the
/// start of a later frame, never inside the call that asked, as the platforms themselves do. A callback that
/// throws is logged; the others still run.
/// </summary>
public sealed class MainThreadCallbacks : IEngineSystem
{
    private List<Action> pending = new();
    private List<Action> running = new();

    /// <summary>Queues a callback for the start of the next frame of the running engine.</summary>
    public static void Post(Action callback)
    {
        var engine = Engine.CurrentOrNull;
        if (engine == null)
        {
            Log.Warning("A service answer arrived with no engine running; it was dropped.");
            return;
        }
        var queue = engine.GetSystem<MainThreadCallbacks>();
        if (queue == null)
        {
            queue = new MainThreadCallbacks();
            engine.AddSystem(queue);
        }
        queue.pending.Add(callback);
    }

    /// <summary>Callbacks waiting for the next frame.</summary>
    public int Count => pending.Count;

    void IEngineSystem.PollInput()
    {
        if (pending.Count == 0) return;
        (running, pending) = (pending, running);
        for (int i = 0; i < running.Count; i++)
        {
            try { running[i](); }
            catch (Exception e) { Log.Exception(e, "A service answer"); }
        }
        running.Clear();
    }
}
