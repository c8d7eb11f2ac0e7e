using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Paths;

namespace Gridbots.Bench;

/// <summary>
/// A frame in which 20 units all search anew for a plain path (after a rescan, or when every target has moved to
/// another node), one frame per measurement so that the median and the worst frame show. Two 118 × 118 grids of a
/// two-unit match: 1800 cells blocked by 600 scattered cast blocks, with the units chasing targets across the
/// field; and five long walls with gaps at alternate ends (a maze a player can cast), with every unit on the far
/// side of all five. Each frame takes the next of 64 sets of starts and ends. <c>Baseline</c> is the search over
/// every cell that the engine had before; <c>Engine</c> asks as a unit does, through each unit's own path
/// requester, with the service's reuse of earlier paths off.
/// </summary>
[Config(typeof(OneFramePerIteration))]
public class PathSearchFrameBenchmarks
{
    private const int Units = 20;
    private const int Frames = 64;

    private sealed class OneFramePerIteration : ManualConfig
    {
        public OneFramePerIteration()
        {
            AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring)
                .WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(30).WithIterationCount(320));
            AddColumn(StatisticColumn.Median, StatisticColumn.Max, StatisticColumn.P95);
            AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
        }
    }

    public enum Field { Blocks, Maze }

    public enum Searcher { Baseline, Engine }

    [Params(Field.Blocks, Field.Maze)]
    public Field Grid { get; set; }

    [Params(Searcher.Baseline, Searcher.Engine)]
    public Searcher Search { get; set; }

    private HeadlessHost _host = null!;
    private PathService _service = null!;
    private CellSearchBaseline _baseline = null!;
    private readonly PathRequester[] _seekers = new PathRequester[Units];
    private readonly Vector3[,] _from = new Vector3[Frames, Units];
    private readonly Vector3[,] _to = new Vector3[Frames, Units];
    private int _frame;

    /// <summary>The grid of a two-unit match with 600 cast blocks of three cells scattered over it.</summary>
    public static void Block(GridGraph grid)
    {
        var random = new Random(5);
        for (int i = 0; i < 600; i++)
        {
            int x = random.Next(118), y = random.Next(118);
            for (int d = 0; d < 3 && x + d < 118; d++) grid.SetWalkable(x + d, y, false);
        }
    }

    /// <summary>Five walls across the field, their gaps at alternate ends, so that a path across winds over all of it.</summary>
    public static void Maze(GridGraph grid)
    {
        for (int wall = 0; wall < 5; wall++)
        {
            int x = 15 + wall * 20;
            for (int y = 0; y < 118; y++)
                if (wall % 2 == 0 ? y < 108 : y > 10) grid.SetWalkable(x, y, false);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _service = _host.Scene.CreateObject("Paths").AddTrait<PathService>();
        _service.ReusePaths = false;
        _service.Grid.SetDimensions(118, 118, 1);
        _service.ScanAll();
        if (Grid == Field.Blocks) Block(_service.Grid);
        else Maze(_service.Grid);
        _baseline = new CellSearchBaseline(_service.Grid);
        for (int u = 0; u < Units; u++) _seekers[u] = _host.Scene.CreateObject("Unit " + u).AddTrait<PathRequester>();
        var random = new Random(7);
        for (int f = 0; f < Frames; f++)
            for (int u = 0; u < Units; u++)
                if (Grid == Field.Blocks)
                {
                    _from[f, u] = new Vector3(random.Next(-50, 50) + 0.3f, random.Next(-50, -20) + 0.3f, 0);
                    _to[f, u] = new Vector3(random.Next(-50, 50) + 0.6f, random.Next(20, 50) + 0.6f, 0);
                }
                else
                {
                    // Left of the first wall to right of the last one.
                    _from[f, u] = new Vector3(random.Next(-58, -45) + 0.3f, random.Next(-58, 58) + 0.3f, 0);
                    _to[f, u] = new Vector3(random.Next(45, 58) + 0.6f, random.Next(-58, 58) + 0.6f, 0);
                }
    }

    [Benchmark(Description = "20 units search anew in one frame")]
    public int EveryUnitSearches()
    {
        int f = _frame++ % Frames, nodes = 0;
        for (int u = 0; u < Units; u++)
        {
            if (Search == Searcher.Baseline)
            {
                _baseline.FindPath(_from[f, u], _to[f, u]);
                nodes += _baseline.Nodes.Count;
            }
            else
            {
                _seekers[u].StartPath(_from[f, u], _to[f, u]);
                nodes += _seekers[u].WaitForPath()!.Nodes.Count;
            }
        }
        return nodes;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
