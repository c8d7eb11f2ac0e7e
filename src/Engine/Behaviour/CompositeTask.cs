namespace Gridbots.Engine.Behaviour;

/// <summary>
/// A task with children. The tree runs a composite's children one after another through these hooks:
/// while <see cref="CanRunChild"/> holds it runs the child at <see cref="CurrentChildIndex"/> and reports how it
/// finished to <see cref="OnChildFinished"/>; when no further child can run, the composite ends with
/// <see cref="Result"/>. A child that reports running keeps the composite running on the next tick.
/// Reference tasks among the children are replaced by the tasks of their behaviour assets.
/// </summary>
public abstract class CompositeTask : BehaviorTask
{
    private readonly List<BehaviorTask> _children = new();
    internal readonly List<BehaviorTask> RunList = new();

    /// <summary>The children as declared, reference tasks included.</summary>
    public IReadOnlyList<BehaviorTask> Children => _children;

    /// <summary>The tasks this composite runs: the children with every reference task replaced by its tasks.</summary>
    public IReadOnlyList<BehaviorTask> RunChildren => RunList;

    /// <summary>Which of its conditions the composite keeps watching (see <see cref="AbortMode"/>).</summary>
    public AbortMode Abort { get; set; }

    public void AddChild(BehaviorTask child)
    {
        ArgumentNullException.ThrowIfNull(child);
        _children.Add(child);
    }

    /// <summary>Index, in <see cref="RunChildren"/>, of the child to run next.</summary>
    public abstract int CurrentChildIndex { get; }

    /// <summary>Whether a further child can run now.</summary>
    public abstract bool CanRunChild();

    /// <summary>The child at <paramref name="index"/> has finished with <paramref name="result"/>.</summary>
    public abstract void OnChildFinished(int index, TaskResult result);

    /// <summary>A watched condition at or below child <paramref name="childIndex"/> changed: go back to that child.</summary>
    public abstract void OnConditionalAbort(int childIndex);

    /// <summary>The composite's result once no further child can run.</summary>
    public abstract TaskResult Result { get; }

    /// <summary>Runs the children for one tick; parallel composites replace this.</summary>
    internal virtual TaskResult Execute(BehaviorTree tree)
    {
        while (CanRunChild())
        {
            int i = CurrentChildIndex;
            if (i < 0 || i >= RunList.Count) break;
            var r = tree.Run(RunList[i]);
            if (r == TaskResult.Running) return TaskResult.Running;
            OnChildFinished(i, r);
        }
        return Result;
    }

    internal virtual bool WatchesConditions => true;
}

/// <summary>
/// Runs its children in order until one finishes with the deciding result, and then ends with that result;
/// ends with the other result when every child has run without it (also when it has none).
/// </summary>
public abstract class OrderedCompositeTask : CompositeTask
{
    private readonly TaskResult _decides;
    private readonly TaskResult _otherwise;
    private int _index;
    private TaskResult _last = TaskResult.Inactive;

    protected OrderedCompositeTask(TaskResult decides, TaskResult otherwise)
    {
        _decides = decides;
        _otherwise = otherwise;
    }

    public override int CurrentChildIndex => _index;

    public override bool CanRunChild() => _index < RunChildren.Count && _last != _decides;

    public override void OnChildFinished(int index, TaskResult result)
    {
        _index++;
        _last = result;
    }

    public override void OnConditionalAbort(int childIndex)
    {
        _index = childIndex;
        _last = TaskResult.Inactive;
    }

    public override TaskResult Result => _last == _decides ? _decides : _otherwise;

    protected override void OnEnd()
    {
        _index = 0;
        _last = TaskResult.Inactive;
    }
}

/// <summary>Runs its children in order until one fails; succeeds when all succeed (also when it has none).</summary>
public class SequenceTask() : OrderedCompositeTask(TaskResult.Failure, TaskResult.Success);

/// <summary>Runs its children in order until one succeeds; fails when all fail (also when it has none).</summary>
public class SelectorTask() : OrderedCompositeTask(TaskResult.Success, TaskResult.Failure);

/// <summary>
/// Runs all its children on every tick until each has finished; fails as soon as one fails (the others are
/// stopped), succeeds when all succeed. It watches no conditions.
/// </summary>
public class ParallelTask : CompositeTask
{
    private TaskResult[] _results = Array.Empty<TaskResult>();

    public override int CurrentChildIndex => 0;

    public override bool CanRunChild() => false;

    public override void OnChildFinished(int index, TaskResult result) { }

    public override void OnConditionalAbort(int childIndex) { }

    public override TaskResult Result => _results.Contains(TaskResult.Failure) ? TaskResult.Failure : TaskResult.Success;

    internal override bool WatchesConditions => false;

    protected override void OnStart()
    {
        if (_results.Length != RunChildren.Count) _results = new TaskResult[RunChildren.Count];
        Array.Fill(_results, TaskResult.Inactive);
    }

    internal override TaskResult Execute(BehaviorTree tree)
    {
        bool running = false;
        for (int i = 0; i < RunList.Count; i++)
        {
            if (_results[i] is TaskResult.Success or TaskResult.Failure) continue;
            var r = tree.Run(RunList[i]);
            _results[i] = r;
            if (r == TaskResult.Failure)
            {
                foreach (var child in RunList) tree.StopRunning(child);
                return TaskResult.Failure;
            }
            if (r == TaskResult.Running) running = true;
        }
        return running ? TaskResult.Running : TaskResult.Success;
    }
}
