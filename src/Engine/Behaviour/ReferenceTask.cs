namespace Gridbots.Engine.Behaviour;

/// <summary>
/// Stands for a list of behaviour assets. When the tree is enabled the tasks of those assets take its place, in
/// list order; setting a new list gives the tree the new tasks the next time it is enabled. The reference task
/// itself stays in the tree (it can still be found by its label) but never runs.
/// </summary>
public sealed class ReferenceTask : BehaviorTask
{
    private readonly List<TreeDefinition> _behaviors = new();
    internal readonly List<BehaviorTask> Expanded = new();

    /// <summary>Resource paths named by the asset the task came from, loaded at its first expansion.</summary>
    internal List<string>? PendingPaths;

    /// <summary>True when the list changed since the tasks were last put into the tree.</summary>
    public bool IsDirty { get; private set; } = true;

    public IReadOnlyList<TreeDefinition> Behaviors => _behaviors;

    /// <summary>The tasks the list brought into the tree at the last enable, in order.</summary>
    public IReadOnlyList<BehaviorTask> ExpandedTasks => Expanded;

    public void SetBehaviors(IEnumerable<TreeDefinition> behaviors)
    {
        ArgumentNullException.ThrowIfNull(behaviors);
        var list = behaviors.ToList();
        if (list.Any(b => b == null)) throw new ArgumentException("a behaviour list cannot hold null", nameof(behaviors));
        _behaviors.Clear();
        _behaviors.AddRange(list);
        PendingPaths = null;
        IsDirty = true;
        Tree?.NoteChanged(this);
    }

    internal void MarkExpanded() => IsDirty = false;

    internal void SetFromPaths(List<string> paths)
    {
        PendingPaths = paths;
        IsDirty = true;
        Tree?.NoteChanged(this);
    }

    internal void ReplaceLoaded(List<TreeDefinition> loaded)
    {
        _behaviors.Clear();
        _behaviors.AddRange(loaded);
        PendingPaths = null;
    }

    protected override TaskResult OnUpdate() => TaskResult.Success;
}
