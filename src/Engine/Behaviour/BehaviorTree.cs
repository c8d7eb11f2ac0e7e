namespace Gridbots.Engine.Behaviour;

/// <summary>Whether a tree runs.</summary>
public enum TreeState
{
    /// <summary>Not running: never enabled, disabled, or finished without restarting.</summary>
    Stopped,
    Running,

    /// <summary>Held where it was because its object or trait went inactive; goes on when it is live again.</summary>
    Paused,
}

/// <summary>
/// A behaviour tree on an object: made from <see cref="Source"/>, ticked once per frame while running.
/// <para>Enabling (<see cref="Enable"/>) puts the tasks of every reference task's assets into the tree, in list
/// order, so they can be found by label at once; then the tree runs from its first task on the next update.
/// Disabling stops it (running tasks end) but keeps its tasks, their labels and its variables.</para>
/// <para>Run settings: <see cref="StartWhenEnabled"/> enables the tree whenever the trait becomes live;
/// <see cref="PauseWhenDisabled"/> pauses instead of stopping when the trait or its object goes inactive;
/// <see cref="RestartWhenComplete"/> starts a new pass on the tick after a pass finished;
/// <see cref="ResetValuesOnRestart"/> puts the variables back to their declared values (and calls every task's
/// reset) before such a new pass.</para>
/// A copy of the object (template copy) gets a tree made afresh from the same source.
/// </summary>
public sealed class BehaviorTree : Trait, ICopyAware
{
    private const int MaxReferenceDepth = 32;
    private TreeDefinition? _source;
    private SequenceTask? _root;
    private Dictionary<string, TreeVariable> _variables = new(StringComparer.Ordinal);
    private List<Watch> _watches = new();
    private bool _restartPending;

    // The tasks in the tree by label, the reference tasks whose list changed, and the tasks started since their
    // last reset: kept as the tree changes, so that a search, an enable or a stop costs what it touches and not
    // the size of the whole tree (a long program is built by thousands of them).
    private Dictionary<string, LabelGroup> _byLabel = new(StringComparer.Ordinal);
    private HashSet<ReferenceTask> _changed = new();
    private List<BehaviorTask> _started = new();

    /// <summary>The tree's own content; setting it drops the current tasks (they are made again on next use).</summary>
    public TreeDefinition? Source
    {
        get => _source;
        set
        {
            if (State != TreeState.Stopped) Disable();
            ForgetTasks();
            _source = value;
            _root = null;
            _variables = new Dictionary<string, TreeVariable>(StringComparer.Ordinal);
        }
    }

    /// <summary>Where task classes are looked up by name.</summary>
    public TaskRegistry Registry { get; set; } = TaskRegistry.Shared;

    public bool StartWhenEnabled { get; set; } = true;
    public bool PauseWhenDisabled { get; set; }
    public bool RestartWhenComplete { get; set; }
    public bool ResetValuesOnRestart { get; set; }

    public TreeState State { get; private set; }

    /// <summary>The result of the last finished pass.</summary>
    public TaskResult LastResult { get; private set; }

    /// <summary>Number of passes finished so far.</summary>
    public int CompletedPasses { get; private set; }

    public IReadOnlyDictionary<string, TreeVariable> Variables
    {
        get
        {
            EnsureLoaded();
            return _variables;
        }
    }

    // ----- running -----

    /// <summary>
    /// Starts the tree (resumes it when paused). Reference tasks whose list changed get their new tasks first;
    /// an asset that cannot be turned into tasks throws <see cref="BehaviorFormatException"/> and leaves the tree as it was.
    /// </summary>
    public void Enable()
    {
        if (State == TreeState.Running) return;
        if (State == TreeState.Paused)
        {
            State = TreeState.Running;
            return;
        }
        EnsureLoaded();
        Expand();
        State = TreeState.Running;
        _restartPending = false;
    }

    /// <summary>
    /// Stops the tree: running tasks end, and every task that has started since it was last reset is reset (one
    /// that has not run has nothing to undo); tasks, labels and variables stay.
    /// </summary>
    public void Disable()
    {
        if (_root != null)
        {
            StopRunning(_root);
            if (State != TreeState.Stopped) ResetStarted();
        }
        _watches.Clear();
        _restartPending = false;
        State = TreeState.Stopped;
    }

    /// <summary>Runs one tick: the running tasks go on until one reports running or the pass ends.</summary>
    public void Tick()
    {
        if (State != TreeState.Running || _root == null) return;
        if (_restartPending)
        {
            _restartPending = false;
            if (ResetValuesOnRestart) ResetValues();
        }
        if (_root.IsRunning && _watches.Count > 0) EvaluateWatches();
        var r = Run(_root);
        if (r == TaskResult.Running) return;
        LastResult = r;
        CompletedPasses++;
        _watches.Clear();
        if (RestartWhenComplete) _restartPending = true;
        else State = TreeState.Stopped;
    }

    protected internal override void OnEnable()
    {
        if (State == TreeState.Paused) State = TreeState.Running;
        else if (StartWhenEnabled && State == TreeState.Stopped) Enable();
    }

    protected internal override void OnDisable()
    {
        if (State != TreeState.Running) return;
        if (PauseWhenDisabled) State = TreeState.Paused;
        else Disable();
    }

    protected internal override void OnUpdate() => Tick();

    protected internal override void OnDestroy() => Disable();

    void ICopyAware.AfterCopy(CopyMap map)
    {
        _root = null;
        _variables = new Dictionary<string, TreeVariable>(StringComparer.Ordinal);
        _byLabel = new Dictionary<string, LabelGroup>(StringComparer.Ordinal);
        _changed = new HashSet<ReferenceTask>();
        _started = new List<BehaviorTask>();
        _watches = new List<Watch>();
        _restartPending = false;
        State = TreeState.Stopped;
        LastResult = TaskResult.Inactive;
        CompletedPasses = 0;
    }

    // ----- finding tasks -----

    /// <summary>Every task in tree order: depth first, a reference task followed by the tasks its list brought.</summary>
    public IEnumerable<BehaviorTask> Tasks
    {
        get
        {
            EnsureLoaded();
            var list = new List<BehaviorTask>();
            ForEachTask(list.Add);
            return list;
        }
    }

    /// <summary>The first task in tree order that carries a label, or null.</summary>
    public BehaviorTask? FindTask(string label)
    {
        EnsureLoaded();
        return _byLabel.TryGetValue(label ?? "", out var group) ? group.First : null;
    }

    /// <summary>All tasks that carry a label, in tree order.</summary>
    public List<BehaviorTask> FindTasks(string label)
    {
        EnsureLoaded();
        if (!_byLabel.TryGetValue(label ?? "", out var group)) return new List<BehaviorTask>();
        var keyed = group.Tasks.Select(t => (Task: t, Path: PathOf(t))).ToList();
        keyed.Sort((a, b) => ComparePaths(a.Path, b.Path));
        return keyed.Select(k => k.Task).ToList();
    }

    // ----- where tasks are -----

    /// <summary>Tree order: a task before the tasks below it, and those before the next task at its level.</summary>
    private static int CompareOrder(BehaviorTask a, BehaviorTask b) => ComparePaths(PathOf(a), PathOf(b));

    /// <summary>The positions from the top of the tree down to a task.</summary>
    private static int[] PathOf(BehaviorTask task)
    {
        int depth = 0;
        for (var t = task; t.Holder != null; t = t.Holder) depth++;
        var path = new int[depth];
        for (var t = task; t.Holder != null; t = t.Holder) path[--depth] = t.HolderIndex;
        return path;
    }

    private static int ComparePaths(int[] a, int[] b)
    {
        for (int i = 0; i < a.Length && i < b.Length; i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
    }

    /// <summary>Takes in the tasks of a list and of everything below them, held by <paramref name="holder"/>.</summary>
    private void Enter(BehaviorTask holder, IReadOnlyList<BehaviorTask> tasks)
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
                if (r.IsDirty) _changed.Add(r);
                Enter(r, r.Expanded);
            }
            else if (t is CompositeTask c) Enter(c, c.Children);
        }
    }

    /// <summary>Lets go of the tasks of a list and of everything below them (a reference task's list replaced).</summary>
    private void Leave(IReadOnlyList<BehaviorTask> tasks)
    {
        foreach (var t in tasks)
        {
            t.InTree = false;
            if (_byLabel.TryGetValue(t.Label, out var group)) group.Remove(t);
            if (t is ReferenceTask r) Leave(r.Expanded);
            else if (t is CompositeTask c) Leave(c.Children);
        }
    }

    private LabelGroup Labelled(string label)
    {
        if (!_byLabel.TryGetValue(label, out var group)) _byLabel[label] = group = new LabelGroup();
        return group;
    }

    internal void Relabel(BehaviorTask task, string old)
    {
        if (_byLabel.TryGetValue(old, out var group)) group.Remove(task);
        Labelled(task.Label).Add(task);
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

    internal void NoteChanged(ReferenceTask reference) => _changed.Add(reference);

    private void ForgetTasks()
    {
        if (_root != null) Leave(_root.Children);
        _byLabel = new Dictionary<string, LabelGroup>(StringComparer.Ordinal);
        _changed = new HashSet<ReferenceTask>();
        _started = new List<BehaviorTask>();
    }

    private void MarkStarted(BehaviorTask task)
    {
        if (task.NeedsReset) return;
        task.NeedsReset = true;
        _started.Add(task);
    }

    private void ResetStarted()
    {
        var started = _started;
        _started = new List<BehaviorTask>();
        foreach (var t in started)
        {
            t.NeedsReset = false;
            if (t.InTree) Call(t, "reset", x => x.CallReset());
        }
    }

    /// <summary>The first task of a class in tree order, or null.</summary>
    public T? FindTask<T>() where T : BehaviorTask => Tasks.OfType<T>().FirstOrDefault();

    private void ForEachTask(Action<BehaviorTask> visit)
    {
        EnsureLoaded();
        Visit(_root!.Children);

        void Visit(IReadOnlyList<BehaviorTask> tasks)
        {
            foreach (var t in tasks)
            {
                visit(t);
                if (t is ReferenceTask r) Visit(r.Expanded);
                else if (t is CompositeTask c) Visit(c.Children);
            }
        }
    }

    // ----- variables -----

    public TreeVariable? GetVariable(string name)
    {
        EnsureLoaded();
        return _variables.GetValueOrDefault(name);
    }

    /// <summary>The variable of a name when it is of the asked class, else null.</summary>
    public T? GetVariable<T>(string name) where T : TreeVariable => GetVariable(name) as T;

    /// <summary>Sets a variable's value, making the variable (of the value's kind) when the tree has none of that name.</summary>
    public void SetVariableValue(string name, object? value)
    {
        EnsureLoaded();
        if (_variables.TryGetValue(name, out var v))
        {
            if (value != null && !v.ValueType.IsInstanceOfType(value) && !(value is double && v.ValueType == typeof(float)))
                throw new ArgumentException($"variable '{name}' holds {v.Kind} values, not {value.GetType().Name}");
            v.BoxedValue = value is double d && v.ValueType == typeof(float) ? (float)d : value;
            return;
        }
        var type = VariableKinds.ForValue(value) ?? throw new ArgumentException($"no variable kind holds {value!.GetType().Name}");
        var made = VariableKinds.Create(type);
        made.Name = name;
        made.BoxedValue = value;
        _variables[name] = made;
    }

    /// <summary>Adds a variable of a kind with its default value; an existing variable of that name is returned as it is.</summary>
    public TreeVariable AddVariable(string name, string kind)
    {
        EnsureLoaded();
        if (_variables.TryGetValue(name, out var existing)) return existing;
        var type = VariableKinds.TypeOf(kind) ?? throw new ArgumentException($"unknown variable kind '{kind}'");
        var v = VariableKinds.Create(type);
        v.Name = name;
        _variables[name] = v;
        return v;
    }

    /// <summary>The variable a task field of <paramref name="fieldType"/> binds to; null (with a warning) when the kinds differ.</summary>
    internal TreeVariable? BindVariable(string name, Type fieldType, string where)
    {
        if (_variables.TryGetValue(name, out var v))
        {
            if (fieldType.IsInstanceOfType(v)) return v;
            Scene?.Log.Warning($"{where}: variable '{name}' is a {v.Kind} variable; the field stays unbound");
            return null;
        }
        if (fieldType.IsAbstract) throw new BehaviorFormatException($"{where}: the tree has no variable '{name}'");
        var made = VariableKinds.Create(fieldType);
        made.Name = name;
        _variables[name] = made;
        return made;
    }

    private void ResetValues()
    {
        foreach (var v in _variables.Values) v.ResetToInitial();
        foreach (var t in _started) t.NeedsReset = false;
        _started.Clear();
        ForEachTask(t => Call(t, "reset", x => x.CallReset()));
    }

    // ----- building -----

    private void EnsureLoaded()
    {
        if (_root != null) return;
        _ = Owner; // must be attached
        var root = new SequenceTask { Label = "" };
        root.Attach(this);
        var made = new List<BehaviorTask>();
        if (_source != null)
        {
            Declare(_source);
            foreach (var def in _source.Tasks) root.AddChild(Make(def, $"behaviour '{_source.Name}'", made, 0));
        }
        _root = root;
        Enter(root, root.Children);
        Link(root);
        foreach (var t in made) AwakeTask(t);
    }

    private void Declare(TreeDefinition def)
    {
        foreach (var vd in def.Variables)
        {
            if (_variables.ContainsKey(vd.Name)) continue;
            var v = VariableKinds.Create(VariableKinds.TypeOf(vd.Kind)!);
            v.Name = vd.Name;
            FieldBinder.SetFromJson(v, vd.Value, this, $"behaviour '{def.Name}', variable '{vd.Name}'");
            _variables[vd.Name] = v;
        }
    }

    private BehaviorTask Make(TaskDefinition def, string where, List<BehaviorTask> made, int depth)
    {
        BehaviorTask task;
        try { task = Registry.Create(def.Type); }
        catch (BehaviorFormatException e) { throw new BehaviorFormatException($"{where}: {e.Message}"); }
        task.Attach(this);
        task.Label = def.Label;
        FieldBinder.Apply(task, def, this, $"{where}, {def.Type}");
        if (task is CompositeTask c)
        {
            c.Abort = def.Abort;
            if (def.Children != null)
                for (int i = 0; i < def.Children.Count; i++) c.AddChild(Make(def.Children[i], $"{where}, {def.Type} child {i}", made, depth));
        }
        else if (def.Children is { Count: > 0 })
            throw new BehaviorFormatException($"{where}: {def.Type} is not a composite and cannot have children");
        else if (def.Abort != AbortMode.None)
            throw new BehaviorFormatException($"{where}: {def.Type} is not a composite and cannot abort");
        if (task is ReferenceTask r)
        {
            if (def.Behaviors != null) r.SetFromPaths(def.Behaviors.ToList());
        }
        else if (def.Behaviors != null)
            throw new BehaviorFormatException($"{where}: only reference tasks name behaviours");
        made.Add(task);
        return task;
    }

    private sealed record Expansion(ReferenceTask Reference, List<BehaviorTask> Tasks, List<TreeDefinition>? Loaded);

    /// <summary>
    /// Gives every reference task in the tree whose list changed the tasks of its new list (and so on below
    /// them), then relinks only the composites that run those tasks. Nothing changes when an asset fails.
    /// </summary>
    private void Expand()
    {
        if (_changed.Count == 0) return;
        // Only changed references in the tree count, and not one below another changed one: that one's tasks go.
        var tops = _changed.Where(r => r.InTree && r.IsDirty && !BelowChanged(r)).Select(r => (Ref: r, Path: PathOf(r))).ToList();
        tops.Sort((a, b) => ComparePaths(a.Path, b.Path));
        var plan = new List<Expansion>();
        var made = new List<BehaviorTask>();
        foreach (var (r, _) in tops) PrepareChanged(r, ReferenceDepth(r), plan, made);
        foreach (var (r, _) in tops) Leave(r.Expanded);
        foreach (var e in plan)
        {
            e.Reference.Expanded.Clear();
            e.Reference.Expanded.AddRange(e.Tasks);
            if (e.Loaded != null) e.Reference.ReplaceLoaded(e.Loaded);
            e.Reference.MarkExpanded();
        }
        var hosts = new HashSet<CompositeTask>();
        foreach (var (r, _) in tops)
        {
            Enter(r, r.Expanded);
            hosts.Add(HostOf(r));
        }
        _changed.Clear();
        foreach (var host in hosts) Link(host);
        foreach (var t in made) AwakeTask(t);
    }

    private bool BelowChanged(ReferenceTask reference)
    {
        for (var t = reference.Holder; t != null; t = t.Holder)
            if (t is ReferenceTask r && r.IsDirty && _changed.Contains(r)) return true;
        return false;
    }

    private static int ReferenceDepth(BehaviorTask task)
    {
        int depth = 0;
        for (var t = task.Holder; t != null; t = t.Holder)
            if (t is ReferenceTask) depth++;
        return depth;
    }

    /// <summary>The composite whose run list holds a reference task's tasks: the nearest one above it.</summary>
    private CompositeTask HostOf(BehaviorTask task)
    {
        for (var t = task.Holder; t != null; t = t.Holder)
            if (t is CompositeTask c) return c;
        return _root!;
    }

    private void Prepare(IReadOnlyList<BehaviorTask> tasks, List<Expansion> plan, List<BehaviorTask> made, int depth)
    {
        foreach (var t in tasks)
        {
            if (t is ReferenceTask r)
            {
                if (!r.IsDirty)
                {
                    Prepare(r.Expanded, plan, made, depth + 1);
                    continue;
                }
                PrepareChanged(r, depth, plan, made);
            }
            else if (t is CompositeTask c)
            {
                Prepare(c.Children, plan, made, depth);
            }
        }
    }

    private void PrepareChanged(ReferenceTask r, int depth, List<Expansion> plan, List<BehaviorTask> made)
    {
        if (depth >= MaxReferenceDepth)
            throw new BehaviorFormatException($"behaviour references nest deeper than {MaxReferenceDepth} (an asset refers to itself?)");
        List<TreeDefinition>? loaded = null;
        var defs = r.Behaviors;
        if (r.PendingPaths != null)
        {
            var store = Scene?.Services.Resources ?? throw new BehaviorFormatException("a tree outside a scene cannot load behaviours by path");
            loaded = r.PendingPaths.Select(p => TreeDefinition.Load(store, p)
                ?? throw new BehaviorFormatException($"behaviour '{p}' is missing")).ToList();
            defs = loaded;
        }
        var expansion = new List<BehaviorTask>();
        foreach (var def in defs)
        {
            Declare(def);
            foreach (var td in def.Tasks) expansion.Add(Make(td, $"behaviour '{def.Name}'", made, depth + 1));
        }
        plan.Add(new Expansion(r, expansion, loaded));
        Prepare(expansion, plan, made, depth + 1);
    }

    /// <summary>Recomputes what a composite and the composites below it run, with reference tasks replaced by their tasks.</summary>
    private void Link(CompositeTask c)
    {
        c.RunList.Clear();
        Flatten(c.Children, c.RunList);
        for (int i = 0; i < c.RunList.Count; i++)
        {
            var child = c.RunList[i];
            child.Parent = c == _root ? null : c;
            child.IndexInParent = i;
            if (child is CompositeTask cc) Link(cc);
        }

        static void Flatten(IReadOnlyList<BehaviorTask> tasks, List<BehaviorTask> into)
        {
            foreach (var t in tasks)
            {
                if (t is ReferenceTask r) Flatten(r.Expanded, into);
                else into.Add(t);
            }
        }
    }

    private void AwakeTask(BehaviorTask t)
    {
        if (t.Awake) return;
        t.Awake = true;
        Call(t, "awake", x => x.CallAwake());
    }

    // ----- the executor -----

    internal TaskResult Run(BehaviorTask task)
    {
        if (!task.IsRunning)
        {
            task.IsRunning = true;
            MarkStarted(task);
            if (!Call(task, "start", t => t.CallStart())) return Finish(task, TaskResult.Failure);
        }
        TaskResult r;
        try
        {
            r = task is CompositeTask c ? c.Execute(this) : task.CallUpdate();
        }
        catch (Exception e)
        {
            Scene?.Log.Error($"update of task {task} on {Owner.PathName} failed", e);
            if (task is CompositeTask fc) foreach (var child in fc.RunList) StopRunning(child);
            r = TaskResult.Failure;
        }
        if (r == TaskResult.Inactive) r = TaskResult.Failure;
        return r == TaskResult.Running ? r : Finish(task, r);
    }

    private TaskResult Finish(BehaviorTask task, TaskResult r)
    {
        task.IsRunning = false;
        task.LastResult = r;
        Call(task, "end", t => t.CallEnd());
        if (_watches.Count > 0 && task is CompositeTask c) RemoveWatches(c, 0);
        if (task is ConditionTask cond) WatchCondition(cond, r);
        return r;
    }

    /// <summary>Ends a task that is running (and its running children) without a result.</summary>
    internal void StopRunning(BehaviorTask task)
    {
        if (!task.IsRunning) return;
        if (task is CompositeTask c)
        {
            foreach (var child in c.RunList) StopRunning(child);
            if (_watches.Count > 0) RemoveWatches(c, 0);
        }
        task.IsRunning = false;
        task.LastResult = TaskResult.Inactive;
        Call(task, "end", t => t.CallEnd());
    }

    private sealed class Watch
    {
        public required ConditionTask Task;
        public required CompositeTask Scope;
        public int Branch;
        public TaskResult Last;
    }

    private void WatchCondition(ConditionTask cond, TaskResult r)
    {
        var p = cond.Parent;
        if (p == null || !p.WatchesConditions || p.Abort == AbortMode.None) return;
        if (p.Abort.HasFlag(AbortMode.Self)) AddWatch(cond, r, p, cond.IndexInParent);
        if (p.Abort.HasFlag(AbortMode.LowerPriority))
        {
            CompositeTask? q = p.Parent ?? (p.Tree == this && _root!.RunList.Contains(p) ? _root : null);
            if (q != null && q.WatchesConditions) AddWatch(cond, r, q, p.IndexInParent);
        }
    }

    private void AddWatch(ConditionTask cond, TaskResult r, CompositeTask scope, int branch)
    {
        foreach (var w in _watches)
            if (w.Task == cond && w.Scope == scope)
            {
                w.Branch = branch;
                w.Last = r;
                return;
            }
        _watches.Add(new Watch { Task = cond, Scope = scope, Branch = branch, Last = r });
    }

    /// <summary>Tests the watched conditions of composites that have gone past them; the first that changed aborts.</summary>
    private void EvaluateWatches()
    {
        for (int k = 0; k < _watches.Count; k++)
        {
            var w = _watches[k];
            if (!w.Scope.IsRunning)
            {
                _watches.RemoveAt(k--);
                continue;
            }
            if (w.Scope.CurrentChildIndex <= w.Branch) continue;
            var r = RunOnce(w.Task);
            if (r == w.Last) continue;
            foreach (var child in w.Scope.RunList) StopRunning(child);
            var scope = w.Scope;
            int branch = w.Branch;
            RemoveWatches(scope, branch);
            try { scope.OnConditionalAbort(branch); }
            catch (Exception e) { Scene?.Log.Error($"conditional abort of {scope} on {Owner.PathName} failed", e); }
            return;
        }
    }

    /// <summary>Drops the watches of a composite from a branch on, and those whose composite no longer runs (no closures: this runs on every finish).</summary>
    private void RemoveWatches(CompositeTask scope, int fromBranch)
    {
        for (int i = _watches.Count - 1; i >= 0; i--)
        {
            var w = _watches[i];
            if ((w.Scope == scope && w.Branch >= fromBranch) || !w.Scope.IsRunning) _watches.RemoveAt(i);
        }
    }

    private TaskResult RunOnce(ConditionTask cond)
    {
        cond.IsRunning = true;
        MarkStarted(cond);
        TaskResult r = TaskResult.Failure;
        if (Call(cond, "start", t => t.CallStart()))
        {
            try { r = cond.CallUpdate(); }
            catch (Exception e) { Scene?.Log.Error($"update of task {cond} on {Owner.PathName} failed", e); }
        }
        cond.IsRunning = false;
        Call(cond, "end", t => t.CallEnd());
        return r == TaskResult.Success ? r : TaskResult.Failure;
    }

    private bool Call(BehaviorTask task, string what, Action<BehaviorTask> call)
    {
        try
        {
            call(task);
            return true;
        }
        catch (Exception e)
        {
            Scene?.Log.Error($"{what} of task {task} on {Owner.PathName} failed", e);
            return false;
        }
    }
}
