using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Paths;

namespace Gridbots.Bench;

/// <summary>
/// A local match of the Hunter and the Guard as the game plays it, headless at 60 frames a second: selection,
/// build, both units' trees, zone shrinking, projectiles, markers and paths, for three minutes of game time
/// (the rest of the time after an outcome runs the survivor alone). Game time ÷ the measured time is the ratio
/// to real time.
/// </summary>
[MemoryDiagnoser]
public class WholeMatchBenchmarks
{
    public const float GameSeconds = 180f;
    private PickedMatch _match = null!;

    [IterationSetup]
    public void Setup()
    {
        _match = new PickedMatch();
        _match.Start();
    }

    [Benchmark]
    public void ThreeMinutesOfAMatch() => _match.Host.Step((int)(GameSeconds * 60), 1f / 60);

    [IterationCleanup]
    public void Cleanup() => _match.Dispose();
}

/// <summary>
/// One frame in which every unit of a crowded field asks for a plain path at once, on the 118 × 118 grid of a
/// two-unit match with 1800 blocked cells: each unit chases a target far across the field, and both have moved
/// a little since the frame before. With reuse, a unit still on its last path to the same end node is given the
/// rest of that path; without, every request is a full search.
/// </summary>
[MemoryDiagnoser]
public class PathFrameBenchmarks
{
    private const int Units = 20;
    private PathService _service = null!;
    private HeadlessHost _host = null!;
    private readonly Vector3[] _from = new Vector3[Units];
    private readonly Vector3[] _to = new Vector3[Units];
    private readonly PathResult?[] _last = new PathResult?[Units];
    private int _frame;

    [Params(true, false)]
    public bool Reuse { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _service = _host.Scene.CreateObject("Paths").AddTrait<PathService>();
        _service.ReusePaths = Reuse;
        _service.Grid.SetDimensions(118, 118, 1);
        _service.ScanAll();
        var random = new Random(5);
        for (int i = 0; i < 600; i++)
        {
            int x = random.Next(118), y = random.Next(118);
            for (int d = 0; d < 3 && x + d < 118; d++) _service.Grid.SetWalkable(x + d, y, false);
        }
        PlaceUnits();
        EveryUnitAsks();
    }

    private void PlaceUnits()
    {
        var random = new Random(7);
        for (int u = 0; u < Units; u++)
        {
            _from[u] = new Vector3(random.Next(-50, 50), random.Next(-50, -20), 0);
            _to[u] = new Vector3(random.Next(-50, 50), random.Next(20, 50), 0);
            _last[u] = null;
        }
    }

    /// <summary>Every unit steps along its last path (a tenth of a node) and asks again; its target drifts too.</summary>
    [Benchmark]
    public int EveryUnitAsks()
    {
        int nodes = 0;
        _frame++;
        for (int u = 0; u < Units; u++)
        {
            if (_last[u] is { Points.Count: > 1 } last)
                _from[u] += Vector3.Normalize(last.Points[1] - _from[u] + new Vector3(1e-4f, 0, 0)) * 0.1f;
            _to[u] += new Vector3(MathF.Sin(_frame * 0.05f + u) * 0.05f, 0, 0);
            var path = _service.RequestPath(_from[u], _to[u]).Wait();
            _last[u] = path;
            nodes += path.Nodes.Count;
        }
        // A unit that reached its target starts over, so the frames stay alike.
        if (_frame % 600 == 0) PlaceUnits();
        return nodes;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
