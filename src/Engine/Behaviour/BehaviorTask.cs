namespace Gridbots.Engine.Behaviour;

/// <summary>What a task's update reports.</summary>
public enum TaskResult
{
    /// <summary>Not run in this pass (or aborted).</summary>
    Inactive,
    Running,
    Success,
    Failure,
}

/// <summary>
/// One node of a behaviour tree. The tree calls its hooks on the main thread:
/// <see cref="OnAwake"/> once when the task enters a tree, <see cref="OnStart"/> each time it begins a run,
/// <see cref="OnUpdate"/> on every tick while it runs, <see cref="OnEnd"/> when the run ends (finished or
/// aborted) and <see cref="OnReset"/> when the tree is stopped or restarted with its values reset.
/// Public fields and settable properties of a task class can be given values by a behaviour asset.
/// </summary>
public abstract class BehaviorTask
{
    private BehaviorTree? _tree;

    private string _label = "";

    /// <summary>A text the tree can find the task by; assets set it, code may change it at any time.</summary>
    public string Label
    {
        get => _label;
        set
        {
            string old = _label;
            _label = value ?? "";
            if (InTree && old != _label) _tree!.Relabel(this, old);
        }
    }

    /// <summary>The tree the task belongs to; null until it is put into one.</summary>
    public BehaviorTree? Tree => _tree;

    /// <summary>The object that carries the tree (the task's own transform).</summary>
    public SceneObject Owner => (_tree ?? throw new InvalidOperationException($"task {GetType().Name} is not in a tree")).Owner;

    /// <summary>The composite that runs this task; null for the tree's top level and for detached tasks.</summary>
    public CompositeTask? Parent { get; internal set; }

    /// <summary>Position among the tasks that <see cref="Parent"/> runs.</summary>
    public int IndexInParent { get; internal set; }

    /// <summary>True between the task's start and its end.</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>The result of the task's last finished run (<see cref="TaskResult.Inactive"/> before any).</summary>
    public TaskResult LastResult { get; internal set; }

    /// <summary>Seconds of game time of the current frame.</summary>
    protected float DeltaTime => _tree?.Scene?.Clock.DeltaTime ?? 0f;

    internal bool Awake;

    // Where the tree holds the task: the composite (or reference task) whose declared children (or brought tasks)
    // hold it, and at which position. Set while the task is in the tree, which finds and orders tasks by it.
    internal BehaviorTask? Holder;
    internal int HolderIndex;
    internal bool InTree;

    /// <summary>Started since it was last reset: a stop of the tree resets it.</summary>
    internal bool NeedsReset;

    internal void Attach(BehaviorTree tree) => _tree = tree;

    protected virtual void OnAwake() { }
    protected virtual void OnStart() { }
    protected virtual TaskResult OnUpdate() => TaskResult.Success;
    protected virtual void OnEnd() { }
    protected virtual void OnReset() { }

    internal void CallAwake() => OnAwake();
    internal void CallStart() => OnStart();
    internal TaskResult CallUpdate() => OnUpdate();
    internal void CallEnd() => OnEnd();
    internal void CallReset() => OnReset();

    public override string ToString() => Label.Length == 0 ? GetType().Name : $"{GetType().Name} '{Label}'";
}

/// <summary>A leaf task that does something.</summary>
public abstract class ActionTask : BehaviorTask
{
}

/// <summary>A leaf task that tests something. Composites with a conditional abort watch these.</summary>
public abstract class ConditionTask : BehaviorTask
{
}

/// <summary>Which conditions a composite keeps watching once it has gone past them.</summary>
[Flags]
public enum AbortMode
{
    None = 0,

    /// <summary>While the composite runs a later child, a change of one of its own conditions restarts it from that condition.</summary>
    Self = 1,

    /// <summary>While the composite's parent runs a later child, a change of one of the composite's conditions
    /// stops that child and sends the parent back to the composite.</summary>
    LowerPriority = 2,

    Both = Self | LowerPriority,
}
