/*
 * Measures the cost of ticking behaviour trees with cheap tasks, so that the engine's own work
 * dominates. Setup parses the two JSON definitions once, gives 100 scene objects a tree each and
 * fills the frame's reference with three steps. TickHundred then ticks the stored trees, whose
 * task counters carry over from one call to the next.
 */
using BenchmarkDotNet.Attributes;
using Gridbots.Engine;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Hosting;

namespace Gridbots.Bench;

/// <summary>One tick of 100 unit trees shaped like a program of three steps (conditions, then actions) under a frame.</summary>
[MemoryDiagnoser]
public class TreeBenchmarks
{
    private const string Step = """
        {"tasks":[{"task":"Sequence","children":[
          {"task":"Selector","children":[{"task":"Check","fields":{"threshold":3}},{"task":"Check","fields":{"threshold":7}}]},
          {"task":"Sequence","children":[{"task":"Work"},{"task":"Work"},{"task":"Work"}]}]}]}
        """;

    private const string Frame = """
        {"variables":[{"name":"Target","kind":"transform"},{"name":"Count","kind":"int"}],
         "tasks":[{"task":"Sequence","children":[{"task":"Work"},{"task":"Reference","label":"steps"},{"task":"Work"}]}]}
        """;

    private HeadlessHost _host = null!;
    private readonly List<BehaviorTree> _trees = new();

    public sealed class Check : ConditionTask
    {
        public int Threshold;
        public IntVariable? Count;
        private int _n;

        /// <summary>
        /// The count rises before the test, so with threshold 3 calls 1, 2 and 10 succeed and 3 to
        /// 9 fail: three in ten, against seven in ten for threshold 7.
        /// </summary>
        protected override TaskResult OnUpdate() => ++_n % 10 < Threshold ? TaskResult.Success : TaskResult.Failure;
    }

    public sealed class Work : ActionTask
    {
        public int Done;

        protected override TaskResult OnUpdate()
        {
            Done++;
            return TaskResult.Success;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var registry = TaskRegistry.WithBuiltins().Register<Check>().Register<Work>();
        var frame = TreeDefinition.Parse(Frame, "frame");
        var step = TreeDefinition.Parse(Step, "step");
        for (int i = 0; i < 100; i++)
        {
            var unit = _host.Scene.CreateObject("Unit" + i);
            // The label steps in Frame is what FindTask looks up; its three steps are set before
            // Enable. Restarting on completion keeps later ticks busy.
            var tree = unit.AddTrait(new BehaviorTree { Registry = registry, Source = frame, StartWhenEnabled = false, RestartWhenComplete = true });
            ((ReferenceTask)tree.FindTask("steps")!).SetBehaviors(new[] { step, step, step });
            tree.Enable();
            _trees.Add(tree);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "tick of 100 unit trees (about 40 tasks each)")]
    public void TickHundred()
    {
        foreach (var t in _trees) t.Tick();
    }
}
