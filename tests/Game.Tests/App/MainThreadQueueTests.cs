/*
 * Checks that MainThreadQueue carries work between threads: actions queued from a worker run on
 * the thread that steps the host, and RunOnPool sends work the other way, to a limited number of
 * pool actions at once. A test queues from its own thread or from workers that it starts and
 * joins, then steps the host, which is when queued actions run. Queued actions record into plain
 * lists and counters because they run one after another; pool actions overlap and so count through
 * Interlocked.
 */
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Game.App;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.App;

public sealed class MainThreadQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private MainThreadQueue? _queue;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The queue should exist before a worker uses it, since the Queue property would otherwise
    /// create it on whichever thread asks first, without a lock.
    /// </summary>
    private MainThreadQueue MakeQueue() => _queue = MainThreadQueue.For(_host.Scene);

    // The scene's queue, as a worker that was handed it holds it.
    private MainThreadQueue Queue => _queue ?? MakeQueue();

    /// <summary>
    /// A frame runs the undelayed actions, then the delayed ones that are due, each group in the
    /// order of queuing. With delays 1, 2 and 0 and a frame of 1.5, action 2 runs first, then 0,
    /// while 1 waits. Delays 2 and 1 that fall due in the same frame run as 0, 1, not by due time.
    /// A negative delay doesn't hold an action back, and NaN is not due even after 1000 seconds.
    /// </summary>
    public static TheoryData<float[], float, int[]> Drains => new()
    {
        // delays of the actions 0, 1, 2 ..., the length of the next frame, the actions that frame runs, in order
        { [0, 0, 0], 1 / 60f, [0, 1, 2] },
        { [0.0001f, 0], 1 / 60f, [1, 0] },
        { [0.0001f, 0], 0.00005f, [1] },
        { [2, 1], 3, [0, 1] },
        { [1, 2, 0], 1.5f, [2, 0] },
        { [-1], 1 / 60f, [0] },
        { [5], 1, [] },
        { [float.NaN], 1000, [] },
    };

    [Theory]
    [MemberData(nameof(Drains))]
    public void UndelayedActionsRunFirstThenDueOnesInQueuedOrder(float[] delays, float frame, int[] expected)
    {
        MakeQueue();
        var ran = new List<int>();
        for (int i = 0; i < delays.Length; i++)
        {
            // The lambda needs its own copy, because the closures share the loop variable and
            // would all see its final value.
            int n = i;
            Assert.True(Queue.Enqueue(() => ran.Add(n), delays[i]));
        }

        _host.Step(1, frame);

        Assert.Equal(expected, ran);
    }

    [Fact]
    public void ActionsFromAWorkerRunOnTheMainThreadInTheNextFrame()
    {
        MakeQueue();
        var ran = new List<(int Value, int Thread)>();
        OnThreads(1, _ =>
        {
            for (int i = 0; i < 3; i++)
            {
                int n = i;
                Queue.Enqueue(() => ran.Add((n, Environment.CurrentManagedThreadId)));
            }
        });
        Assert.Empty(ran);

        _host.Step();

        Assert.Equal([0, 1, 2], ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(_mainThread, r.Thread));
    }

    [Fact]
    public void AnActionQueuedByAnActionWaitsForTheNextFrame()
    {
        MakeQueue();
        var ran = new List<string>();
        // The inner action is queued while the frame is running its actions. Holding it back keeps
        // an action that queues itself again from stalling the frame.
        Queue.Enqueue(() =>
        {
            ran.Add("first");
            Queue.Enqueue(() => ran.Add("second"));
        });

        _host.Step();
        Assert.Equal(["first"], ran);
        _host.Step();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void DelayedActionsWaitWhileGameTimeStandsStill()
    {
        MakeQueue();
        int ran = 0;
        Queue.Enqueue(() => ran++, 0.5f);
        // Delays count in game time, so 120 frames with the clock stopped use up none of the half
        // second.
        _host.Scene.Clock.TimeScale = 0;
        _host.Step(120);
        Assert.Equal(0, ran);

        _host.Scene.Clock.TimeScale = 1;
        _host.Step(31);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void ManyThreadsAtOnceWithAFailingActionLoseNothingElse()
    {
        MakeQueue();
        const int threads = 8, each = 250;
        var ran = new List<(int Thread, int Index, int On)>();
        using var start = new Barrier(threads);
        OnThreads(threads, t =>
        {
            start.SignalAndWait();
            for (int i = 0; i < each; i++)
            {
                int n = i;
                // The failing action is an extra one, queued ahead of thread 3's ordinary action
                // 125, so the expected counts stay whole.
                if (t == 3 && i == each / 2) Queue.Enqueue(() => throw new InvalidOperationException("boom"));
                Queue.Enqueue(() => ran.Add((t, n, Environment.CurrentManagedThreadId)));
                if (i % 3 == 0) Queue.Enqueue(() => ran.Add((t, -1, Environment.CurrentManagedThreadId)), 0.001f);
            }
        });

        // One step has to run it all, the actions delayed by 0.001 seconds included. The list
        // needs no lock, as the workers have been joined and the actions run in turn on this
        // thread.
        _host.Step();

        var undelayed = ran.Where(r => r.Index >= 0).ToList();
        Assert.Equal(threads * each, undelayed.Count);
        // Order is checked within each thread only; how the threads interleave is left open.
        for (int t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, each), undelayed.Where(r => r.Thread == t).Select(r => r.Index));
        // Every third index from 0 to 249 gives 84 delayed actions a thread, which is (250 + 2) /
        // 3, and 672 for eight threads.
        Assert.Equal(threads * ((each + 2) / 3), ran.Count(r => r.Index < 0));
        Assert.All(ran, r => Assert.Equal(_mainThread, r.On));
        var error = Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("boom", error.Error?.Message);
    }

    [Fact]
    public void QueuingOnAStoppedQueueIsALoggedRefusalNotACrash()
    {
        var queue = MakeQueue();
        int ran = 0;
        Queue.Enqueue(() => ran++);
        // Stopping the queue also holds back what is already waiting: the action accepted above
        // must not run in the later frames either.
        queue.Enabled = false;

        bool accepted = true;
        OnThreads(1, _ => accepted = Queue.Enqueue(() => ran++));
        _host.Step(3);

        Assert.False(accepted);
        Assert.Equal(0, ran);
        Assert.False(queue.IsRunning);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("not queued"));
    }

    [Fact]
    public void TheQueueIsMadeOnceAndNotRemadeAfterItWasDisabled()
    {
        Assert.Null(MainThreadQueue.Find(_host.Scene));
        var first = MainThreadQueue.For(_host.Scene);
        var again = MainThreadQueue.For(_host.Scene);
        Assert.Same(first, again);
        Assert.Same(first, MainThreadQueue.Find(_host.Scene));
        Assert.Same(first.Owner, _host.Scene.Find(StoragePaths.QueueObjectName));
        Assert.True(first.IsRunning);

        first.Owner.SetActive(false);

        // A switched-off queue still counts as the scene's queue, so For returns it without
        // starting it or adding a second object.
        Assert.Same(first, MainThreadQueue.For(_host.Scene));
        Assert.False(first.IsRunning);
        Assert.Single(_host.Scene.Roots, r => r.Name == StoragePaths.QueueObjectName);
    }

    [Fact]
    public void EachSceneHasItsOwnQueue()
    {
        using var other = new HeadlessHost();
        var mine = MainThreadQueue.For(_host.Scene);
        var theirs = MainThreadQueue.For(other.Scene);
        Assert.NotSame(mine, theirs);
        int ranHere = 0, ranThere = 0;
        mine.Enqueue(() => ranHere++);
        theirs.Enqueue(() => ranThere++);
        _host.Step();
        Assert.Equal((1, 0), (ranHere, ranThere));
        other.Step();
        Assert.Equal((1, 1), (ranHere, ranThere));
    }

    [Fact]
    public void TheNinthPoolActionWaitsForOneOfTheEightToFinish()
    {
        using var releaseFirst = new ManualResetEventSlim();
        using var releaseRest = new ManualResetEventSlim();
        int started = 0;
        try
        {
            for (int i = 0; i < 8; i++)
            {
                // The first action has its own gate, so exactly one slot can be freed while the
                // other seven stay taken.
                var gate = i == 0 ? releaseFirst : releaseRest;
                Queue.RunOnPool(() =>
                {
                    Interlocked.Increment(ref started);
                    gate.Wait();
                });
            }
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref started) == 8, 30000), "the first eight did not all start");

            using var ninthReturned = new ManualResetEventSlim();
            // RunOnPool blocks its caller while the slots are full, so the ninth call needs a
            // thread of its own or the test would stop here.
            var ninth = new Thread(() =>
            {
                Queue.RunOnPool(() => Interlocked.Increment(ref started));
                ninthReturned.Set();
            });
            ninth.Start();
            Assert.False(ninthReturned.Wait(200), "the ninth call returned while eight actions were running");
            Assert.Equal(8, Volatile.Read(ref started));

            releaseFirst.Set();
            Assert.True(ninthReturned.Wait(30000), "the ninth call did not return after a slot was freed");
            ninth.Join();
        }
        finally
        {
            // Opens both gates even when an assertion failed, or the pool threads would go on
            // waiting; setting an event twice does no harm.
            releaseFirst.Set();
            releaseRest.Set();
        }
        Assert.True(SpinWait.SpinUntil(() => Queue.PoolActive == 0, 30000));
        Assert.Equal(9, Volatile.Read(ref started));
    }

    [Fact]
    public void ThePoolLimitHoldsUnderManyCallersAndFailuresFreeTheirSlots()
    {
        MakeQueue();
        int running = 0, most = 0, mostCounted = 0, done = 0;
        const int callers = 32, each = 60;
        using var start = new Barrier(callers);
        OnThreads(callers, _ =>
        {
            start.SignalAndWait();
            for (int i = 0; i < each; i++)
            {
                bool fail = i % 10 == 0;
                Queue.RunOnPool(() =>
                {
                    Raise(ref most, Interlocked.Increment(ref running));
                    Raise(ref mostCounted, Queue.PoolActive);
                    Thread.SpinWait(500);
                    Interlocked.Decrement(ref running);
                    Interlocked.Increment(ref done);
                    if (fail) throw new InvalidOperationException("pool failure");
                });
            }
        });

        // An action raises done before it throws or returns, while it still holds its slot, so the
        // wait also asks for PoolActive to reach zero.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref done) == callers * each && Queue.PoolActive == 0, 60000));
        Assert.InRange(most, 1, Queue.PoolLimit);
        Assert.InRange(mostCounted, 1, Queue.PoolLimit);
        // Indexes 0, 10, 20, 30, 40 and 50 fail, six a caller, so 192 of the 1920 actions are
        // logged.
        Assert.Equal(callers * each / 10, _host.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Error?.Message == "pool failure"));

        // Keeps the highest value seen without a lock. If another thread raises max from 3 to 4
        // while 5 is being offered, the exchange finds 4 instead of 3, and the loop reads again
        // and retries.
        static void Raise(ref int max, int value)
        {
            int seen;
            while ((seen = Volatile.Read(ref max)) < value && Interlocked.CompareExchange(ref max, value, seen) != seen) { }
        }
    }

    /// <summary>Runs a body on that many new threads at once and waits for all of them.</summary>
    private static void OnThreads(int count, Action<int> body)
    {
        // The list is built once, so the threads started are the ones joined. An exception leaving
        // body would end the process, so bodies only do the work and the asserts follow the join.
        var threads = Enumerable.Range(0, count).Select(i => new Thread(() => body(i))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
    }
}
