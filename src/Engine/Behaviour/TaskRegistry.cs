namespace Gridbots.Engine.Behaviour;

/// <summary>
/// Task classes by the names behaviour assets use. <see cref="Shared"/> holds the built-in composites and the
/// reference task; the game registers its own task classes there at start-up. Safe to use from any thread.
/// </summary>
public sealed class TaskRegistry
{
    private readonly Dictionary<string, (Type Type, Func<BehaviorTask> Make)> _entries = new(StringComparer.Ordinal);

    /// <summary>The process-wide registry that trees use unless given another.</summary>
    public static TaskRegistry Shared { get; } = WithBuiltins();

    /// <summary>A new registry holding only the built-in task classes.</summary>
    public static TaskRegistry WithBuiltins()
    {
        var r = new TaskRegistry();
        r.Register<SequenceTask>(BehaviorJsonKeys.SequenceTask);
        r.Register<SelectorTask>(BehaviorJsonKeys.SelectorTask);
        r.Register<ParallelTask>(BehaviorJsonKeys.ParallelTask);
        r.Register<ReferenceTask>(BehaviorJsonKeys.ReferenceTask);
        return r;
    }

    /// <summary>Registers a task class under a name (its class name when none is given); a later registration of a name replaces it.</summary>
    public TaskRegistry Register<T>(string? name = null) where T : BehaviorTask, new() =>
        Register(name ?? typeof(T).Name, typeof(T), () => new T());

    public TaskRegistry Register(string name, Type type, Func<BehaviorTask> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(factory);
        if (!typeof(BehaviorTask).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a task class", nameof(type));
        lock (_entries) _entries[name] = (type, factory);
        return this;
    }

    public bool Contains(string name)
    {
        lock (_entries) return _entries.ContainsKey(name);
    }

    public IReadOnlyList<string> Names
    {
        get { lock (_entries) return _entries.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList(); }
    }

    /// <summary>A new task of the named class; throws <see cref="BehaviorFormatException"/> for an unknown name.</summary>
    public BehaviorTask Create(string name)
    {
        Func<BehaviorTask> make;
        Type type;
        lock (_entries)
        {
            if (!_entries.TryGetValue(name, out var e)) throw new BehaviorFormatException($"unknown task class '{name}'");
            (type, make) = e;
        }
        var task = make();
        if (!type.IsInstanceOfType(task)) throw new InvalidOperationException($"the factory of '{name}' made a {task.GetType().Name}");
        return task;
    }
}
