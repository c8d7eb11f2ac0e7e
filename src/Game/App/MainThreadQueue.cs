using Gridbots.Engine;
using Gridbots.Game.Storage;

namespace Gridbots.Game.App;

/// <summary>An action queued with a delay: it runs on the first drain whose game time has reached its due time.</summary>
public readonly record struct DelayedAction(double DueTime, Action Action);

/// <summary>
/// Hands work from any thread to the main thread. Actions queued without delay run on the next frame in the order
/// they arrived; delayed actions run, after those, on the first frame whose game time reaches their due time, in
/// the order they were queued. Each action runs on its own: one that fails is logged and the rest still run.
/// <para>One queue is current at a time: the one created last (placed in the scene, or made by
/// <see cref="EnsureCreated"/>); disabling it unregisters it. Queuing while no queue is current is refused and
/// logged, never thrown, so a worker thread is not taken down by it.</para>
/// </summary>
public sealed class MainThreadQueue : Trait
{
    private static int _poolLimit = 8;
    private static int _poolActive;
    private static MainThreadQueue? _instance;
    private static bool _created;
    private static EngineLog? _log;

    private readonly List<Action> _pending = new();
    private readonly List<DelayedAction> _delayedItems = new();
    private readonly List<DelayedAction> _dueItems = new();
    private readonly List<Action> _runningActions = new();
    private Scene? _scene;

    /// <summary>How many pool actions may run at once.</summary>
    public static int PoolLimit
    {
        get => Volatile.Read(ref _poolLimit);
        set => Volatile.Write(ref _poolLimit, value);
    }

    /// <summary>How many pool actions are running now.</summary>
    public static int PoolActive => Volatile.Read(ref _poolActive);

    /// <summary>The current queue, or null when none is registered.</summary>
    public static MainThreadQueue? Instance => Volatile.Read(ref _instance);

    /// <summary>
    /// Makes a queue in the scene unless one was ever created, and returns the current queue (null when the one
    /// that was created has since been disabled). Main thread only.
    /// </summary>
    public static MainThreadQueue? EnsureCreated(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!Volatile.Read(ref _created))
            scene.CreateObject(StorageTexts.QueueObjectName).AddTrait<MainThreadQueue>();
        return Instance;
    }

    /// <summary>Queues an action for the next frame. False, with a logged refusal, when no queue is current.</summary>
    public static bool Enqueue(Action action) => Enqueue(action, 0f);

    /// <summary>
    /// Queues an action to run once <paramref name="delay"/> seconds of game time have passed (0: the next frame;
    /// a negative delay is due at once, a delay that is not a number never). False, with a logged refusal, when
    /// no queue is current. Any thread.
    /// </summary>
    public static bool Enqueue(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        var queue = Instance;
        if (queue == null)
        {
            Report(LogLevel.Error, "An action was not queued for the main thread: no main-thread queue is running.", null);
            return false;
        }
        queue.Add(action, delay);
        return true;
    }

    /// <summary>
    /// Runs an action on the thread pool, at most <see cref="PoolLimit"/> at once: while the limit is reached the
    /// caller waits, looking again every millisecond. An error of the action is logged and frees its slot.
    /// </summary>
    public static void RunOnPool(Action action)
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
        ThreadPool.UnsafeQueueUserWorkItem(static a => RunPoolAction(a), action, preferLocal: false);
    }

    private static void RunPoolAction(Action action)
    {
        try { action(); }
        catch (Exception e) { Report(LogLevel.Error, "A pool action failed.", e); }
        finally { Interlocked.Decrement(ref _poolActive); }
    }

    /// <summary>Forgets the current queue and that one was created (each test starts from a fresh process state).</summary>
    internal static void ResetForTests()
    {
        Volatile.Write(ref _instance, null);
        Volatile.Write(ref _created, false);
        Volatile.Write(ref _log, null);
    }

    protected override void OnCreate()
    {
        _scene = World;
        Volatile.Write(ref _log, _scene.Log);
        Volatile.Write(ref _instance, this);
        Volatile.Write(ref _created, true);
    }

    protected override void OnDisable()
    {
        Interlocked.CompareExchange(ref _instance, null, this);
    }

    protected override void OnUpdate() => Drain();

    private void Add(Action action, float delay)
    {
        if (delay == 0f)
        {
            lock (_pending) _pending.Add(action);
            return;
        }
        double due = (_scene?.Clock.Time ?? 0) + delay;
        lock (_delayedItems) _delayedItems.Add(new DelayedAction(due, action));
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

    private static void Report(LogLevel level, string message, Exception? error)
    {
        var log = Volatile.Read(ref _log);
        if (log != null) log.Write(level, message, error);
        else Console.Error.WriteLine(error == null ? message : $"{message}\n{error}");
    }
}
