using System.Collections.Concurrent;

namespace Gridbots.Engine;

/// <summary>
/// Actions handed to the main thread from any thread; the scene runs them once per frame,
/// each on its own, so one failing action does not stop the others.
/// </summary>
public sealed class MainThreadPost
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public int Pending => _queue.Count;

    /// <summary>Runs the actions queued before this call; actions posted while draining wait for the next frame.</summary>
    internal void Drain(EngineLog log)
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { log.Error("posted action failed", e); }
        }
    }
}
