using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gridbots.Engine;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Paths;
using Gridbots.Engine.Physics;
using Gridbots.Game.Play.Units;

namespace Gridbots.Bench;

/// <summary>A headless field for units: camera, fixed zone and a scanned path grid, with the repository's assets.</summary>
internal sealed class UnitField : IDisposable
{
    public UnitField(float zoneRadius, int gridSize)
    {
        Host = new HeadlessHost(new HeadlessOptions { InstallFolder = FindAssetsFolder() });
        Host.Scene.CreateObject("Camera").AddTrait(new ViewCamera { ViewSize = 12, FollowSpeed = 0 });
        Field = Host.Scene.CreateObject("Field").AddTrait(new FixedPlayField { ZoneRadius = zoneRadius });
        int blocks = Host.Scene.GetOrCreateService<PhysicsWorld>().Layers.Define(FieldTags.BlockingLayer);
        var paths = Host.Scene.CreateObject("Paths").AddTrait<PathService>();
        paths.Grid.SetDimensions(gridSize, gridSize, 1);
        paths.Grid.ObstacleMask = 1 << blocks;
        paths.ScanAll();
    }

    public HeadlessHost Host { get; }

    public FixedPlayField Field { get; }

    public SceneObject Starting(string name, Vector3 position)
    {
        string items = Path.Combine(FindAssetsFolder(), "Starting", "Items");
        var unit = UnitFactory.Build(Host.Scene, Field.Owner, name, position, Rgba.White,
            File.ReadAllText(Path.Combine(items, name + ".layout.json")), File.ReadAllText(Path.Combine(items, name + ".program.json")));
        Field.Slots.Add(unit);
        return unit;
    }

    /// <summary>The repository's assets folder, found upwards from the benchmark.</summary>
    public static string FindAssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(assets, "Resources", "Behaviors"))) return assets;
        }
        throw new DirectoryNotFoundException("no assets/ folder above the benchmark");
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// One tick of 100 unit trees built from the starting units' programs, each unit alone on its part of the field
/// (so the trees run their usual pass: release, clean, every step's conditions and actions).
/// </summary>
[MemoryDiagnoser]
public class UnitTreeBenchmarks
{
    private static readonly string[] _names = ["Hunter", "Guard", "Scout"];
    private UnitField _field = null!;
    private readonly List<BehaviorTree> _trees = new();

    /// <summary>Which programs the trees run: all three starting units, or only those without path tasks (the guard).</summary>
    [Params("Starting", "Guard")]
    public string Programs { get; set; } = "Starting";

    [GlobalSetup]
    public void Setup()
    {
        _field = new UnitField(zoneRadius: 1000, gridSize: 200);
        for (int i = 0; i < 100; i++)
        {
            string name = Programs == "Guard" ? "Guard" : _names[i % 3];
            var unit = _field.Starting(name, new Vector3((i % 10) * 18 - 81, (i / 10) * 18 - 81, 0));
            _trees.Add(unit.GetTrait<BehaviorTree>()!);
        }
        _field.Host.Step(2);
    }

    [Benchmark]
    public void TickOfHundredTrees()
    {
        foreach (var t in _trees) t.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => _field.Dispose();
}

/// <summary>Two starting units fighting for three minutes of game time at 60 frames a second, headless.</summary>
[MemoryDiagnoser]
public class UnitFightBenchmarks
{
    public const float GameSeconds = 180f;
    private UnitField _field = null!;

    [IterationSetup]
    public void Setup()
    {
        _field = new UnitField(zoneRadius: 4, gridSize: 10);
        _field.Starting("Hunter", new Vector3(2, 0, 0));
        _field.Starting("Guard", Vector3.Zero);
    }

    [Benchmark]
    public void ThreeMinutesOfFighting() => _field.Host.Step((int)(GameSeconds * 60), 1f / 60);

    [IterationCleanup]
    public void Cleanup() => _field.Dispose();
}
