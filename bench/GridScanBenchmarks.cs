using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Paths;
using Gridbots.Engine.Physics;

namespace Gridbots.Bench;

/// <summary>
/// A scan of the path grid of a two-unit match (118 × 118 unit nodes) against the physics world: on an empty
/// field, with two units' worth of blocks in the middle, and with 600 cast blocks of three cells scattered over it;
/// and the first scan of a new grid.
/// </summary>
[MemoryDiagnoser]
public class GridScanBenchmarks
{
    private HeadlessHost _empty = null!, _units = null!, _scattered = null!;

    private static HeadlessHost Field(IEnumerable<(float X, float Y, float W, float H)> boxes)
    {
        var host = new HeadlessHost();
        var world = host.Scene.GetOrCreateService<PhysicsWorld>();
        int blocks = world.Layers.Define("Blocks");
        foreach (var (x, y, w, h) in boxes)
        {
            var o = host.Scene.CreateObject("Block");
            o.Layer = blocks;
            o.LocalPosition = new Vector3(x, y, 0);
            o.AddTrait(new BoxCollider { Size = new Vector2(w, h) });
        }
        var paths = host.Scene.CreateObject("Paths").AddTrait<PathService>();
        paths.Grid.SetDimensions(118, 118, 1);
        paths.Grid.ObstacleMask = 1 << blocks;
        host.Step();
        return host;
    }

    private static IEnumerable<(float, float, float, float)> Units()
    {
        // Two units of 5 × 5 blocks of a quarter cell each, four cells either side of the centre.
        foreach (float cx in new[] { -4f, 4f })
            for (int i = 0; i < 5; i++)
                for (int j = 0; j < 5; j++)
                    yield return (cx + (i - 2) * 0.25f, (j - 2) * 0.25f, 0.25f, 0.25f);
    }

    private static IEnumerable<(float, float, float, float)> Scattered()
    {
        var random = new Random(5);
        for (int i = 0; i < 600; i++)
            yield return (random.Next(118) - 59 + 1.5f, random.Next(118) - 59 + 0.5f, 3f, 1f);
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = Field([]);
        _units = Field(Units());
        _scattered = Field(Scattered());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _units.Dispose();
        _scattered.Dispose();
    }

    private static int Scan(HeadlessHost host)
    {
        var paths = host.Scene.FindTrait<PathService>()!;
        paths.ScanAll();
        return paths.Grid.ScanCount;
    }

    [Benchmark(Description = "scan, empty field")]
    public int Empty() => Scan(_empty);

    [Benchmark(Description = "scan, two units' blocks")]
    public int TwoUnits() => Scan(_units);

    [Benchmark(Description = "scan, 600 cast blocks scattered")]
    public int ScatteredBlocks() => Scan(_scattered);

    /// <summary>The first scan of a new grid, as a new match screen's, which makes the grid's arrays.</summary>
    [Benchmark(Description = "first scan of a new grid, two units' blocks")]
    public int NewGrid()
    {
        var old = _units.Scene.FindTrait<PathService>()!.Grid;
        var grid = new GridGraph { ObstacleMask = old.ObstacleMask };
        grid.SetDimensions(old.Width, old.Depth, old.NodeSize);
        grid.Scan(_units.Scene.GetOrCreateService<PhysicsWorld>());
        return grid.ScanCount;
    }
}
