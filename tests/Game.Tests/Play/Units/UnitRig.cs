using System.Numerics;
using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Paths;
using Gridbots.Engine.Physics;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Tests.Play.Units;

/// <summary>A headless play field with a camera, a fixed zone and a scanned path grid, on which units are built.</summary>
internal sealed class UnitRig : IDisposable
{
    public UnitRig(float zoneRadius = 10f, int gridSize = 40)
    {
        Host = new HeadlessHost();
        Scene.CreateObject("Camera").AddTrait(new ViewCamera { ViewSize = 12, FollowSpeed = 0 });
        Field = Scene.CreateObject("Field").AddTrait(new FixedPlayField { ZoneRadius = zoneRadius });
        var layers = Scene.GetOrCreateService<PhysicsWorld>().Layers;
        int blocks = layers.Define(FieldTags.BlockingLayer);
        Paths = Scene.CreateObject("Paths").AddTrait<PathService>();
        Paths.Grid.SetDimensions(gridSize, gridSize, 1);
        Paths.Grid.ObstacleMask = 1 << blocks;
        Paths.ScanAll();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public FixedPlayField Field { get; }

    public PathService Paths { get; }

    /// <summary>A unit built from a cast-point list and a tree-builder program, placed in the field's slots.</summary>
    public SceneObject Unit(string name, Vector3 position, string castPoints, string program, bool slot = true)
    {
        var unit = UnitFactory.Create(Scene, Field.Owner, name, position, Rgba.White);
        if (slot) Field.Slots.Add(unit);
        UnitFactory.Load(unit, castPoints, program);
        return unit;
    }

    /// <summary>A cast-point list of (name, type, x, y) entries.</summary>
    public static string Points(params (string Name, int Type, int X, int Y)[] points)
    {
        var list = new JsonArray();
        foreach (var (name, type, x, y) in points)
            list.Add(new JsonObject { ["name"] = name, ["type"] = type, ["position"] = new JsonArray(x, y) });
        return new JsonObject { ["points"] = list }.ToJsonString();
    }

    /// <summary>A tree-builder program of step objects given as JSON texts.</summary>
    public static string Program(params string[] steps) => "{\"steps\":[" + string.Join(",", steps) + "]}";

    /// <summary>A step with one action of a kind and its parameters.</summary>
    public static string Action(int kind, string parameters, string conditions = "") =>
        "{\"conditions\":[" + conditions + "],\"actions\":[{\"kind\":" + kind + ",\"parameters\":" + parameters + "}]}";

    public static BehaviorTree TreeOf(SceneObject unit) => unit.GetTrait<BehaviorTree>()!;

    public static T Task<T>(SceneObject unit, string label) where T : BehaviorTask => (T)TreeOf(unit).FindTask(label)!;

    /// <summary>A lone task of a class in a tree of its own on a new object at a position.</summary>
    public T Lone<T>(out BehaviorTree tree, Vector3 position = default) where T : BehaviorTask
    {
        var obj = Scene.CreateObject("Runner");
        obj.LocalPosition = position;
        var source = TreeDefinition.Parse("{\"tasks\":[{\"task\":\"" + typeof(T).Name + "\",\"label\":\"t\"}]}", "lone task");
        tree = obj.AddTrait(new BehaviorTree { Registry = UnitTasks.Shared, StartWhenEnabled = false, Source = source });
        return (T)tree.FindTask("t")!;
    }

    /// <summary>Runs a tree's pass once and gives the task's result.</summary>
    public static TaskResult Run(BehaviorTree tree, BehaviorTask task)
    {
        tree.Enable();
        tree.Tick();
        return task.LastResult;
    }

    /// <summary>An object at a position, as a detector point.</summary>
    public (string Name, SceneObject Point) Detector(string name, float x, float y)
    {
        var obj = Scene.CreateObject(name);
        obj.LocalPosition = new Vector3(x, y, 0);
        return (name, obj);
    }

    public void Dispose() => Host.Dispose();
}
