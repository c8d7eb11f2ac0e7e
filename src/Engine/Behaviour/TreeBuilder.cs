namespace Gridbots.Engine.Behaviour;

/// <summary>
/// Makes a tree's task objects from definitions: the tree's own tasks from its source, and the tasks a reference
/// task brings when its list changed. It enters them in the tree's <see cref="TaskIndex"/>, links the composites
/// that run them and wakes each new task once. Running them is the tree's own work.
/// </summary>
internal static class TreeBuilder
{
    private const int MaxReferenceDepth = 32;

    private sealed record Expansion(ReferenceTask Reference, List<BehaviorTask> Tasks, List<TreeDefinition>? Loaded);

    /// <summary>The tree's root, holding the tasks of <paramref name="source"/> (not yet entered), and every task made.</summary>
    public static (SequenceTask Root, List<BehaviorTask> Made) MakeRoot(BehaviorTree tree, TreeDefinition? source)
    {
        var root = new SequenceTask { Label = "" };
        root.Attach(tree);
        var made = new List<BehaviorTask>();
        if (source != null)
        {
            Declare(tree, source);
            foreach (var def in source.Tasks) root.AddChild(Make(tree, def, $"behaviour '{source.Name}'", made));
        }
        return (root, made);
    }

    /// <summary>Enters a new root's tasks, links what each composite runs and wakes the tasks made.</summary>
    public static void Settle(BehaviorTree tree, TaskIndex index, SequenceTask root, List<BehaviorTask> made)
    {
        index.Enter(root, root.Children);
        Link(root, root);
        foreach (var t in made) Awaken(tree, t);
    }

    /// <summary>Adds the variables a definition declares that the tree does not have yet, with their declared values.</summary>
    private static void Declare(BehaviorTree tree, TreeDefinition def)
    {
        var variables = tree.VariableTable;
        foreach (var vd in def.Variables)
        {
            if (variables.ContainsKey(vd.Name)) continue;
            var v = VariableKinds.Create(VariableKinds.TypeOf(vd.Kind)!);
            v.Name = vd.Name;
            FieldBinder.SetFromJson(v, vd.Value, tree, $"behaviour '{def.Name}', variable '{vd.Name}'");
            variables[vd.Name] = v;
        }
    }

    private static BehaviorTask Make(BehaviorTree tree, TaskDefinition def, string where, List<BehaviorTask> made)
    {
        BehaviorTask task;
        try { task = tree.Registry.Create(def.Type); }
        catch (BehaviorFormatException e) { throw new BehaviorFormatException($"{where}: {e.Message}"); }
        task.Attach(tree);
        task.Label = def.Label;
        FieldBinder.Apply(task, def, tree, $"{where}, {def.Type}");
        if (task is CompositeTask c)
        {
            c.Abort = def.Abort;
            if (def.Children != null)
                for (int i = 0; i < def.Children.Count; i++) c.AddChild(Make(tree, def.Children[i], $"{where}, {def.Type} child {i}", made));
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

    /// <summary>
    /// Gives every reference task in the tree whose list changed the tasks of its new list (and so on below
    /// them), then relinks only the composites that run those tasks. Nothing changes when an asset fails.
    /// </summary>
    public static void Expand(BehaviorTree tree, TaskIndex index, SequenceTask root)
    {
        var changed = index.Changed;
        if (changed.Count == 0) return;
        // Only changed references in the tree count, and not one below another changed one: that one's tasks go.
        var tops = changed.Where(r => r.InTree && r.IsDirty && !BelowChanged(r, changed))
            .Select(r => (Ref: r, Path: TaskIndex.PathOf(r))).ToList();
        tops.Sort((a, b) => TaskIndex.ComparePaths(a.Path, b.Path));
        var plan = new List<Expansion>();
        var made = new List<BehaviorTask>();
        foreach (var (r, _) in tops) PrepareChanged(tree, r, ReferenceDepth(r), plan, made);
        foreach (var (r, _) in tops) index.Leave(r.Expanded);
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
            index.Enter(r, r.Expanded);
            hosts.Add(HostOf(r, root));
        }
        changed.Clear();
        foreach (var host in hosts) Link(host, root);
        foreach (var t in made) Awaken(tree, t);
    }

    private static bool BelowChanged(ReferenceTask reference, HashSet<ReferenceTask> changed)
    {
        for (var t = reference.Holder; t != null; t = t.Holder)
            if (t is ReferenceTask r && r.IsDirty && changed.Contains(r)) return true;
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
    private static CompositeTask HostOf(BehaviorTask task, SequenceTask root)
    {
        for (var t = task.Holder; t != null; t = t.Holder)
            if (t is CompositeTask c) return c;
        return root;
    }

    private static void Prepare(BehaviorTree tree, IReadOnlyList<BehaviorTask> tasks, List<Expansion> plan, List<BehaviorTask> made, int depth)
    {
        foreach (var t in tasks)
        {
            if (t is ReferenceTask r)
            {
                if (!r.IsDirty)
                {
                    Prepare(tree, r.Expanded, plan, made, depth + 1);
                    continue;
                }
                PrepareChanged(tree, r, depth, plan, made);
            }
            else if (t is CompositeTask c)
            {
                Prepare(tree, c.Children, plan, made, depth);
            }
        }
    }

    private static void PrepareChanged(BehaviorTree tree, ReferenceTask r, int depth, List<Expansion> plan, List<BehaviorTask> made)
    {
        if (depth >= MaxReferenceDepth)
            throw new BehaviorFormatException($"behaviour references nest deeper than {MaxReferenceDepth} (an asset refers to itself?)");
        List<TreeDefinition>? loaded = null;
        var defs = r.Behaviors;
        if (r.PendingPaths != null)
        {
            var store = tree.Scene?.Services.Resources ?? throw new BehaviorFormatException("a tree outside a scene cannot load behaviours by path");
            loaded = r.PendingPaths.Select(p => TreeDefinition.Load(store, p)
                ?? throw new BehaviorFormatException($"behaviour '{p}' is missing")).ToList();
            defs = loaded;
        }
        var expansion = new List<BehaviorTask>();
        foreach (var def in defs)
        {
            Declare(tree, def);
            foreach (var td in def.Tasks) expansion.Add(Make(tree, td, $"behaviour '{def.Name}'", made));
        }
        plan.Add(new Expansion(r, expansion, loaded));
        Prepare(tree, expansion, plan, made, depth + 1);
    }

    /// <summary>Recomputes what a composite and the composites below it run, with reference tasks replaced by their tasks.</summary>
    private static void Link(CompositeTask c, SequenceTask root)
    {
        c.RunList.Clear();
        Flatten(c.Children, c.RunList);
        for (int i = 0; i < c.RunList.Count; i++)
        {
            var child = c.RunList[i];
            child.Parent = c == root ? null : c;
            child.IndexInParent = i;
            if (child is CompositeTask cc) Link(cc, root);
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

    private static void Awaken(BehaviorTree tree, BehaviorTask t)
    {
        if (t.Awake) return;
        t.Awake = true;
        tree.Call(t, "awake", x => x.CallAwake());
    }
}
