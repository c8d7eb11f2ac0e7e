namespace Gridbots.Engine.Behaviour;

/// <summary>
/// What a tree keeps of its tasks as they come and go: the tasks by label, the reference tasks whose list changed,
/// and the tasks started since their last reset. Kept as the tree changes, so that a search, an enable or a stop
/// costs what it touches and not the size of the whole tree (a long program is built by thousands of tasks).
/// </summary>
internal sealed class TaskIndex
{
    private readonly Dictionary<string, LabelGroup> _byLabel = new(StringComparer.Ordinal);
    private List<BehaviorTask> _started = new();

    /// <summary>The reference tasks whose list changed since they last brought their tasks in.</summary>
    public HashSet<ReferenceTask> Changed { get; } = new();

    /// <summary>Takes in the tasks of a list and of everything below them, held by <paramref name="holder"/>.</summary>
    public void Enter(BehaviorTask holder, IReadOnlyList<BehaviorTask> tasks)
    {
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            t.Holder = holder;
            t.HolderIndex = i;
            t.InTree = true;
            Labelled(t.Label).Add(t);
            if (t is ReferenceTask r)
            {
                if (r.IsDirty) Changed.Add(r);
                Enter(r, r.Expanded);
            }
            else if (t is CompositeTask c) Enter(c, c.Children);
        }
    }

    /// <summary>Lets go of the tasks of a list and of everything below them (a reference task's list replaced).</summary>
    public void Leave(IReadOnlyList<BehaviorTask> tasks)
    {
        foreach (var t in tasks)
        {
            t.InTree = false;
            if (_byLabel.TryGetValue(t.Label, out var group)) group.Remove(t);
            if (t is ReferenceTask r) Leave(r.Expanded);
            else if (t is CompositeTask c) Leave(c.Children);
        }
    }

    public void Relabel(BehaviorTask task, string old)
    {
        if (_byLabel.TryGetValue(old, out var group)) group.Remove(task);
        Labelled(task.Label).Add(task);
    }

    /// <summary>The first task in tree order that carries a label, or null.</summary>
    public BehaviorTask? First(string label) => _byLabel.TryGetValue(label, out var group) ? group.First : null;

    /// <summary>All tasks that carry a label, in tree order.</summary>
    public List<BehaviorTask> All(string label)
    {
        if (!_byLabel.TryGetValue(label, out var group)) return new List<BehaviorTask>();
        var keyed = group.Tasks.Select(t => (Task: t, Path: PathOf(t))).ToList();
        keyed.Sort((a, b) => ComparePaths(a.Path, b.Path));
        return keyed.Select(k => k.Task).ToList();
    }

    /// <summary>Notes that a task began a run, so that a stop resets it (once, however often it ran).</summary>
    public void MarkStarted(BehaviorTask task)
    {
        if (task.NeedsReset) return;
        task.NeedsReset = true;
        _started.Add(task);
    }

    /// <summary>Hands over the tasks started since their last reset (still marked: the caller clears each as it resets it).</summary>
    public List<BehaviorTask> TakeStarted()
    {
        var started = _started;
        _started = new List<BehaviorTask>();
        return started;
    }

    private LabelGroup Labelled(string label)
    {
        if (!_byLabel.TryGetValue(label, out var group)) _byLabel[label] = group = new LabelGroup();
        return group;
    }

    // ----- where tasks are -----

    /// <summary>Tree order: a task before the tasks below it, and those before the next task at its level.</summary>
    public static int CompareOrder(BehaviorTask a, BehaviorTask b) => ComparePaths(PathOf(a), PathOf(b));

    /// <summary>The positions from the top of the tree down to a task.</summary>
    public static int[] PathOf(BehaviorTask task)
    {
        int depth = 0;
        for (var t = task; t.Holder != null; t = t.Holder) depth++;
        var path = new int[depth];
        for (var t = task; t.Holder != null; t = t.Holder) path[--depth] = t.HolderIndex;
        return path;
    }

    public static int ComparePaths(int[] a, int[] b)
    {
        for (int i = 0; i < a.Length && i < b.Length; i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
    }

    /// <summary>
    /// The tasks in the tree that carry one label, and the first of them in tree order. Two tasks keep their order
    /// while both are in the tree, so the first is kept as tasks come and found again only when it goes.
    /// </summary>
    private sealed class LabelGroup
    {
        public readonly HashSet<BehaviorTask> Tasks = new();
        private BehaviorTask? _first;
        private bool _firstKnown = true;

        public BehaviorTask? First
        {
            get
            {
                if (!_firstKnown)
                {
                    _first = null;
                    foreach (var t in Tasks)
                        if (_first == null || CompareOrder(t, _first) < 0) _first = t;
                    _firstKnown = true;
                }
                return _first;
            }
        }

        public void Add(BehaviorTask task)
        {
            if (!Tasks.Add(task) || !_firstKnown) return;
            if (_first == null || CompareOrder(task, _first) < 0) _first = task;
        }

        public void Remove(BehaviorTask task)
        {
            if (Tasks.Remove(task) && task == _first) _firstKnown = false;
        }
    }
}
