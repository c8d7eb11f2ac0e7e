using System.Collections;

namespace Gridbots.Engine;

/// <summary>
/// What a routine yields to pause. A routine is an iterator: <c>yield return</c> one of these, a nested
/// iterator (run to its end first), a <see cref="RoutineHandle"/> (wait for that routine), or null (one frame).
/// </summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame { get; } = new FrameWait();

    /// <summary>Resume once this many seconds of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume in the first frame in which the condition holds (checked from the next frame on).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Resume in the first frame after the task has completed (never in the frame it was yielded).</summary>
    public static Wait For(Task task) => new TaskWait(task);

    internal abstract void Begin(Scene scene);

    internal abstract bool IsDone(Scene scene);

    private sealed class FrameWait : Wait
    {
        internal override void Begin(Scene scene) { }
        internal override bool IsDone(Scene scene) => true;
    }

    private sealed class SecondsWait(float seconds) : Wait
    {
        private double _until;
        internal override void Begin(Scene scene) => _until = scene.Clock.Time + seconds;
        internal override bool IsDone(Scene scene) => scene.Clock.Time >= _until - 1e-9;
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override void Begin(Scene scene) { }
        internal override bool IsDone(Scene scene) => condition();
    }

    private sealed class TaskWait(Task task) : Wait
    {
        internal override void Begin(Scene scene) { }
        internal override bool IsDone(Scene scene) => task.IsCompleted;
    }
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class RoutineHandle
{
    private readonly Stack<IEnumerator> _stack = new();
    private Wait? _wait;
    private RoutineHandle? _waitingFor;
    private long _startedFrame;

    internal RoutineHandle(Trait owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Trait Owner { get; }

    /// <summary>The routine has ended: it ran to its end, failed, or was stopped.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The error that ended the routine, if one did.</summary>
    public Exception? Error { get; private set; }

    internal void Stop() => IsFinished = true;

    /// <summary>Runs the routine until its next pause. Returns false once it has ended.</summary>
    internal bool Step(Scene scene, bool firstRun)
    {
        if (IsFinished) return false;
        if (!firstRun)
        {
            if (_waitingFor != null)
            {
                if (!_waitingFor.IsFinished) return true;
                _waitingFor = null;
            }
            else if (_wait != null)
            {
                // A wait yielded this frame resumes no earlier than the next frame.
                if (_startedFrame == scene.Clock.FrameCount || !_wait.IsDone(scene)) return true;
                _wait = null;
            }
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Error = e;
                IsFinished = true;
                scene.Log.Error($"routine on {Owner.GetType().Name} ({Owner.Owner.Name}) failed", e);
                return false;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            if (IsFinished) return false; // stopped from inside its own step
            switch (top.Current)
            {
                case null:
                    _wait = Wait.Frame;
                    break;
                case Wait w:
                    _wait = w;
                    w.Begin(scene);
                    break;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case RoutineHandle other:
                    if (other.IsFinished) continue;
                    _waitingFor = other;
                    return true;
                default:
                    _wait = Wait.Frame;
                    break;
            }
            _startedFrame = scene.Clock.FrameCount;
            return true;
        }
        IsFinished = true;
        return false;
    }
}
