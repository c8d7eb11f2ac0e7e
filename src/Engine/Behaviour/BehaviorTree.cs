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
/// <para>The tree runs its tasks; <see cref="TreeBuilder"/> makes them and brings in a reference task's list, and
/// <see cref="TaskIndex"/> keeps them by label and notes which ones changed or started.</para>
/// </summary>
public sealed class BehaviorTree : Trait, ICopyAware
{
    private TreeDefinition? _source;
    private SequenceTask? _root;
    private Dictionary<string, TreeVariable> _variables = new(StringComparer.Ordinal);
    private List<Watch> _watches = new();
    private bool _restartPending;

    // The tasks by label, the changed reference tasks and the started ones; the builder makes and enters tasks.
    private TaskIndex _index = new();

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
        _index = new TaskIndex();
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
        return _index.First(label ?? "");
    }

    /// <summary>All tasks that carry a label, in tree order.</summary>
    public List<BehaviorTask> FindTasks(string label)
    {
        EnsureLoaded();
        return _index.All(label ?? "");
    }

    internal void Relabel(BehaviorTask task, string old) => _index.Relabel(task, old);

    internal void NoteChanged(ReferenceTask reference) => _index.Changed.Add(reference);

    private void ForgetTasks()
    {
        if (_root != null) _index.Leave(_root.Children);
        _index = new TaskIndex();
    }

    private void ResetStarted()
    {
        foreach (var t in _index.TakeStarted())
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

    /// <summary>The tree's variables by name, for the builder to declare an asset's variables in.</summary>
    internal Dictionary<string, TreeVariable> VariableTable => _variables;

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
        foreach (var t in _index.TakeStarted()) t.NeedsReset = false;
        ForEachTask(t => Call(t, "reset", x => x.CallReset()));
    }

    // ----- building -----

    private void EnsureLoaded()
    {
        if (_root != null) return;
        _ = Owner; // must be attached
        var (root, made) = TreeBuilder.MakeRoot(this, _source);
        _root = root;
        TreeBuilder.Settle(this, _index, root, made);
    }

    /// <summary>Gives the reference tasks whose list changed the tasks of their new lists.</summary>
    private void Expand() => TreeBuilder.Expand(this, _index, _root!);

    // ----- the executor -----

    internal TaskResult Run(BehaviorTask task)
    {
        if (!task.IsRunning)
        {
            task.IsRunning = true;
            _index.MarkStarted(task);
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
        _index.MarkStarted(cond);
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

    internal bool Call(BehaviorTask task, string what, Action<BehaviorTask> call)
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
