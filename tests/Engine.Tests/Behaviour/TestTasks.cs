/*
 * Supplies the small tasks and the fixture that the behaviour tests run on. The tasks count or
 * record calls of their hooks, so a test can see when the tree starts, updates, ends or resets
 * them. The definitions in the tests fill public fields by their names with a small first letter,
 * such as "ticks" for Ticks, so renaming a field breaks those definitions. TreeFixture registers
 * the tasks, builds a host with one object and its tree, and owns the host until Dispose.
 */
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;

namespace Gridbots.Engine.Tests.Behaviour;

/// <summary>Records its label each time it runs and finishes with its configured result.</summary>
public sealed class LogAction : ActionTask
{
    /// <summary>
    /// Supplied by the fixture and shared by its Log tasks, so the entries show the order in which
    /// they ran across the tree.
    /// </summary>
    private readonly List<string> _log;

    public LogAction() : this(new List<string>()) { }

    public LogAction(List<string> log) => _log = log;

    public TaskResult Result = TaskResult.Success;
    public int Id;
    public int Starts, Updates, Ends, Resets;

    protected override void OnStart() => Starts++;

    protected override TaskResult OnUpdate()
    {
        Updates++;
        _log.Add(Label);
        return Result;
    }

    protected override void OnEnd() => Ends++;

    protected override void OnReset() => Resets++;
}

/// <summary>Reports running for a number of ticks, then success.</summary>
public sealed class HoldAction : ActionTask
{
    /// <summary>
    /// Large enough to outlast the tests that need a task still running.
    /// </summary>
    public int Ticks = 1000;
    public int Starts, Ends, Updates;
    private int _left;

    protected override void OnStart()
    {
        Starts++;
        _left = Ticks;
    }

    protected override TaskResult OnUpdate()
    {
        Updates++;
        // With Ticks = 2 the updates give running, running, success: the task succeeds on update
        // Ticks + 1, and with 0 on the first.
        return --_left < 0 ? TaskResult.Success : TaskResult.Running;
    }

    protected override void OnEnd() => Ends++;
}

/// <summary>Succeeds while its bound flag holds.</summary>
public sealed class FlagCondition : ConditionTask
{
    public BoolVariable? Flag;

    /// <summary>
    /// An unbound flag counts as false.
    /// </summary>
    protected override TaskResult OnUpdate() => Flag is { Value: true } ? TaskResult.Success : TaskResult.Failure;
}

/// <summary>Adds one to a bound counter.</summary>
public sealed class CountAction : ActionTask
{
    public IntVariable? Counter;

    protected override TaskResult OnUpdate()
    {
        if (Counter != null) Counter.Value++;
        return TaskResult.Success;
    }
}

/// <summary>Copies one transform variable into another.</summary>
public sealed class CopyTargetAction : ActionTask
{
    public TransformVariable? From;
    public TransformVariable? To;
    public List<TransformVariable>? Many;
    public float Speed;
    public List<int>? Values;

    protected override TaskResult OnUpdate()
    {
        // An unbound From clears the target variable instead of leaving it as it was.
        if (To != null) To.Value = From?.Value;
        return TaskResult.Success;
    }
}

/// <summary>A scene with one object carrying a tree, and a registry with the test tasks.</summary>
public sealed class TreeFixture : IDisposable
{
    public readonly List<string> Log = new();
    public readonly TaskRegistry Registry = TaskRegistry.WithBuiltins();
    public readonly MemoryResourceStore Resources = new();
    public readonly HeadlessHost Host;
    public readonly SceneObject Unit;
    public readonly BehaviorTree Tree;

    public TreeFixture(string source, Action<BehaviorTree>? configure = null)
    {
        // The factory hands over this fixture's list; the parameterless constructor would give
        // each task a list of its own that no test sees.
        Registry.Register("Log", typeof(LogAction), () => new LogAction(Log));
        Registry.Register<HoldAction>("Hold");
        Registry.Register<FlagCondition>("Flag");
        Registry.Register<CountAction>("Count");
        Registry.Register<CopyTargetAction>("CopyTarget");
        Host = new HeadlessHost(new HeadlessOptions { Resources = Resources });
        Unit = new SceneObject("Unit");
        Tree = Unit.AddTrait(new BehaviorTree
        {
            Registry = Registry,
            Source = TreeDefinition.Parse(source, "source"),
            StartWhenEnabled = false,
        });
        // Must run before AddRoot: entering the scene can start the tree, and the settings have to
        // be in place by then. StartWhenEnabled is off until a test asks for it, so tests choose
        // the moment with Enable.
        configure?.Invoke(Tree);
        Host.Scene.AddRoot(Unit);
    }

    public static TreeDefinition Asset(string json, string name = "asset") => TreeDefinition.Parse(json, name);

    public void Dispose() => Host.Dispose();
}
