using Gridbots.Engine;
using Gridbots.Game.Storage;

namespace Gridbots.Game.App;

/// <summary>An action queued with a delay: it runs on the first drain whose game time has reached its due time.</summary>
public readonly record struct DelayedAction(double DueTime, Action Action);

/// <summary>
/// Hands work from any thread to the main thread of one scene. Actions queued without delay run on the next frame
/// in the order they arrived; delayed actions run, after those, on the first frame whose game time reaches their
/// due time, in the order they were queued. Each action runs on its own: one that fails is logged and the rest
/// still run.
/// <para>Each scene has at most one queue, a service of the scene: <see cref="For"/>
/// makes it on first use (on the main thread) and hands the same queue to every later caller; a worker keeps the
/// queue it was given. Once its object is disabled the queue stops: queuing on it is refused and logged, never
/// thrown, so a worker thread is not taken down by it, and no second queue is made for the scene.</para>
/// </summary>
public sealed class MainThreadQueue : Trait, ISceneService<MainThreadQueue>
{
    private readonly List<Action> _pending = new();
    private readonly List<DelayedAction> _delayedItems = new();
    private readonly List<DelayedAction> _dueItems = new();
    private readonly List<Action> _runningActions = new();
    private Scene? _scene;
    private EngineLog? _log;
    private volatile bool _running;
    private int _poolLimit = 8;
    private int _poolActive;

    /// <summary>
    /// The scene's queue, made (with an object of its own) when the scene has none yet. Main thread when it
    /// makes the queue.
    /// </summary>
    public static MainThreadQueue For(Scene scene) => scene.GetOrCreateService<MainThreadQueue>();

    /// <summary>The scene's queue, or null when none was made. Any thread.</summary>
    public static MainThreadQueue? Find(Scene scene) => scene.FindService<MainThreadQueue>();

    /// <summary>A queue with an object of its own; it registers itself with the scene as it is created.</summary>
    public static MainThreadQueue Create(Scene scene)
    {
        var queue = scene.CreateObject(StoragePaths.QueueObjectName).AddTrait<MainThreadQueue>();
        queue.Register(scene);
        return queue;
    }

    /// <summary>True while the queue runs its actions each frame.</summary>
    public bool IsRunning => _running;

    /// <summary>How many pool actions may run at once.</summary>
    public int PoolLimit
    {
        get => Volatile.Read(ref _poolLimit);
        set => Volatile.Write(ref _poolLimit, value);
    }

    /// <summary>How many pool actions are running now.</summary>
    public int PoolActive => Volatile.Read(ref _poolActive);

    /// <summary>Queues an action for the next frame. False, with a logged refusal, once the queue has stopped.</summary>
    public bool Enqueue(Action action) => Enqueue(action, 0f);

    /// <summary>
    /// Queues an action to run once <paramref name="delay"/> seconds of game time have passed (0: the next frame;
    /// a negative delay is due at once, a delay that is not a number never). False, with a logged refusal, once
    /// the queue has stopped. Any thread.
    /// </summary>
    public bool Enqueue(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!_running)
        {
            Report(LogLevel.Error, "An action was not queued for the main thread: the scene's main-thread queue has stopped.", null);
            return false;
        }
        if (delay == 0f)
        {
            lock (_pending) _pending.Add(action);
            return true;
        }
        double due = (_scene?.Clock.Time ?? 0) + delay;
        lock (_delayedItems) _delayedItems.Add(new DelayedAction(due, action));
        return true;
    }

    /// <summary>
    /// Runs an action on the thread pool, at most <see cref="PoolLimit"/> of this queue's at once: while the limit
    /// is reached the caller waits, looking again every millisecond. An error of the action is logged and frees
    /// its slot.
    /// </summary>
    public void RunOnPool(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        while (true)
        {
            int active = Volatile.Read(ref _poolActive);
            if (active < PoolLimit)
            {
                // Taking the slot only if nobody else took one since it was counted keeps the limit exact.
                if (Interlocked.CompareExchange(ref _poolActive, active + 1, active) == active) break;
                continue;
            }
            Thread.Sleep(1);
        }
        ThreadPool.UnsafeQueueUserWorkItem(static state => state.Queue.RunPoolAction(state.Action), (Queue: this, Action: action),
            preferLocal: false);
    }

    private void RunPoolAction(Action action)
    {
        try { action(); }
        catch (Exception e) { Report(LogLevel.Error, "A pool action failed.", e); }
        finally { Interlocked.Decrement(ref _poolActive); }
    }

    protected override void OnCreate() => Register(World);

    // The first queue of a scene is its queue; another one made by hand stays idle.
    private void Register(Scene scene)
    {
        if (_scene != null) return;
        _scene = scene;
        _log = scene.Log;
        _running = scene.TryAddService(this) || ReferenceEquals(scene.FindService<MainThreadQueue>(), this);
    }

    protected override void OnDisable() => _running = false;

    protected override void OnUpdate()
    {
        if (_running) Drain();
    }

    /// <summary>Runs the actions queued before this frame, then the delayed ones that are due. Main thread.</summary>
    private void Drain()
    {
        lock (_pending)
        {
            _runningActions.Clear();
            _runningActions.AddRange(_pending);
            _pending.Clear();
        }
        foreach (var action in _runningActions) Run(action);
        _runningActions.Clear();

        double now = World.Clock.Time;
        lock (_delayedItems)
        {
            _dueItems.Clear();
            foreach (var item in _delayedItems)
                if (item.DueTime <= now) _dueItems.Add(item);
            if (_dueItems.Count > 0) RemoveDue(now);
        }
        foreach (var item in _dueItems) Run(item.Action);
        _dueItems.Clear();
    }

    // Apart from the drain, so that a frame with nothing due makes no closure.
    private void RemoveDue(double now) => _delayedItems.RemoveAll(item => item.DueTime <= now);

    private void Run(Action action)
    {
        try { action(); }
        catch (Exception e) { World.Log.Error("A queued main-thread action failed; the others still run.", e); }
    }

    private void Report(LogLevel level, string message, Exception? error)
    {
        var log = _log;
        if (log != null) log.Write(level, message, error);
        else Console.Error.WriteLine(error == null ? message : $"{message}\n{error}");
    }
}
