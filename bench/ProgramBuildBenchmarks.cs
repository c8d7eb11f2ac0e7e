/*
 * Times BuildFromProgramJson alone, keeping all preparation outside the measurement. Setup makes
 * the field, the cast points and the program text once; each iteration then gets a new unit with
 * its points loaded, builds one tree on it and drops it again. The single invocation per iteration
 * matters, since a second one would build on a unit that already has a tree.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Game.Play.Units;

namespace Gridbots.Bench;

/// <summary>
/// Building one unit's behaviour tree from a long program: every step a zone condition and two actions on a unit
/// of four blocks. Twice the steps should cost about twice the time.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(1)]
[IterationCount(5)]
public class ProgramBuildBenchmarks
{
    private const string Layout =
        """{"blocks":[{"id":"0","type":0,"row":3,"column":3},{"id":"1","type":1,"row":3,"column":4},{"id":"2","type":2,"row":4,"column":3},{"id":"3","type":2,"row":4,"column":4}]}""";

    /// <summary>
    /// The block ids here have to be ids of Layout: the condition names block 0, the actions name
    /// blocks 1, 2 and 3.
    /// </summary>
    private const string Step =
        """{"conditions":[{"kind":1,"parameters":{"blocks":["0"]}}],"actions":[{"kind":0,"parameters":{"energy":1,"tag":0,"blocks":["1"]}},{"kind":11,"parameters":{"blocks":["2","3"]}}]}""";

    private UnitField _field = null!;
    private string _points = "";
    private string _program = "";
    private SceneObject? _unit;

    [Params(800, 1600)]
    public int Steps { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _field = new UnitField(zoneRadius: 100, gridSize: 20);
        _points = UnitForms.CastPointList(Layout);
        var program = new StringBuilder("{\"steps\":[");
        // The step text is repeated unchanged, so 1600 steps differ from 800 in length only.
        for (int i = 0; i < Steps; i++) program.Append(i == 0 ? "" : ",").Append(Step);
        _program = program.Append("]}").ToString();
    }

    [IterationSetup]
    public void MakeUnit()
    {
        // The unit's cast points are loaded here so that their cost stays out of the timed build.
        _unit = UnitFactory.Create(_field.Host.Scene, _field.Field.Owner, "Unit", Vector3.Zero, Rgba.White);
        _unit.GetTrait<CastPointRegistry>()!.LoadFromJson(_points);
    }

    [Benchmark]
    public void BuildTree() => _unit!.GetTrait<ProgramTreeBuilder>()!.BuildFromProgramJson(_program);

    [IterationCleanup]
    public void DropUnit()
    {
        _unit?.Destroy();
        // A frame is run after the destroy, still outside the timing, before the next iteration
        // makes its unit.
        _field.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _field.Dispose();
}
