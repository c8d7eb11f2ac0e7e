using System.Numerics;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Paths;
using Gridbots.Engine.Physics;
using Gridbots.Engine.Sprites;

namespace Gridbots.Engine.Demo;

/// <summary>
/// A small play field that shows the engine's play-field libraries working together: a grid graph scanned from
/// obstacle colliders, two physics bodies each run by a behaviour tree that picks the next goal of its round,
/// asks for a path and follows it, and the paths drawn as lines through the camera.
/// </summary>
public static class PlayfieldDemo
{
    public const string ObstacleLayer = "Obstacles";
    public static readonly Rgba Background = new(34, 38, 46);
    public static readonly Rgba ObstacleColour = new(110, 110, 125);
    public static readonly Rgba[] BodyColours = { new(255, 140, 0), new(0, 200, 255) };
    public static readonly Rgba[] PathColours = { new(255, 235, 0), new(255, 0, 200) };

    private const string TreeJson = """
        {"name":"Demo unit","tasks":[{"task":"Sequence","children":[
          {"task":"DemoPickGoal","label":"pick"},
          {"task":"DemoFollowPath","label":"follow"}]}]}
        """;

    /// <summary>Builds the demo into an empty scene.</summary>
    public static void Build(Scene scene)
    {
        var world = scene.GetOrCreateService<PhysicsWorld>();
        int obstacles = world.Layers.Define(ObstacleLayer);

        var camera = scene.CreateObject("Camera").AddTrait(new ViewCamera { ViewSize = 8, FollowSpeed = 0 });
        camera.Bounds.Set(10, -10, -16, 16);
        scene.CreateObject("Ground").AddTrait(new DemoRect { Size = new Vector2(26, 16), Colour = Background, Order = -10 });

        foreach (var (x, y, w, h) in new[] { (-4f, 1f, 1f, 10f), (4f, -1f, 1f, 10f), (0f, 5.5f, 6f, 1f), (-8f, -4f, 4f, 1f), (8f, 4f, 4f, 1f) })
        {
            var wall = scene.CreateObject("Wall");
            wall.Layer = obstacles;
            wall.LocalPosition = new Vector3(x, y, 0);
            wall.AddTrait(new BoxCollider { Size = new Vector2(w, h) });
            wall.AddTrait(new DemoRect { Size = new Vector2(w, h), Colour = ObstacleColour });
        }

        var paths = scene.CreateObject("Paths").AddTrait<PathService>();
        paths.Grid.SetDimensions(26, 16, 1);
        paths.Grid.ObstacleMask = 1 << obstacles;
        paths.Grid.CollisionDiameter = 1.6f; // keep bodies clear of the walls
        paths.ScanAll();

        var registry = TaskRegistry.WithBuiltins();
        registry.Register<DemoPickGoal>();
        registry.Register<DemoFollowPath>();
        var tree = TreeDefinition.Parse(TreeJson, "demo unit");
        var rounds = new[]
        {
            new[] { new Vector3(-10, -6, 0), new Vector3(10, 6, 0), new Vector3(10, -6, 0) },
            new[] { new Vector3(10, 6, 0), new Vector3(-10, -6, 0), new Vector3(-10, 6, 0) },
        };
        for (int i = 0; i < 2; i++)
        {
            var unit = scene.CreateObject("Unit" + i);
            unit.LocalPosition = new Vector3(i == 0 ? -10 : 10, i == 0 ? 6 : -6, 0);
            unit.AddTrait(new PhysicsBody());
            unit.AddTrait(new CircleCollider { Radius = 0.45f });
            unit.AddTrait<PathRequester>();
            unit.AddTrait(new PathMover { AutoSearch = false, AutoMove = false, MaxSpeed = 4, PickNextWaypointDistance = 1.2f, EndReachedDistance = 0.4f });
            unit.AddTrait(new DemoDisc { Radius = 0.45f, Colour = BodyColours[i] });
            var line = scene.CreateObject("Path" + i).AddTrait(new LineRenderer { Width = 0.12f, Color = PathColours[i], Order = 5 });
            unit.AddTrait(new DemoPathView { Line = line });
            var t = unit.AddTrait(new BehaviorTree { Registry = registry, Source = tree, RestartWhenComplete = true, StartWhenEnabled = false });
            ((DemoPickGoal)t.FindTask("pick")!).Goals = rounds[i].ToList();
            t.Enable();
        }
    }
}

/// <summary>Picks the next goal of its round when the unit has none or has reached it, and waits for the path there.</summary>
public sealed class DemoPickGoal : ActionTask
{
    public List<Vector3> Goals = new();
    private int _next;

    protected override TaskResult OnUpdate()
    {
        var mover = Owner.GetTrait<PathMover>();
        var seeker = Owner.GetTrait<PathRequester>();
        if (mover == null || seeker == null || Goals.Count == 0) return TaskResult.Failure;
        if (seeker.CurrentPath != null && !mover.TargetReached) return TaskResult.Success;
        var goal = Goals[_next];
        _next = (_next + 1) % Goals.Count;
        var path = seeker.StartPath(Owner.WorldPosition, goal).Wait();
        return path.Succeeded ? TaskResult.Success : TaskResult.Failure;
    }
}

/// <summary>Steps the unit's mover along its path; runs until the end is reached.</summary>
public sealed class DemoFollowPath : ActionTask
{
    protected override TaskResult OnUpdate()
    {
        var mover = Owner.GetTrait<PathMover>();
        if (mover == null) return TaskResult.Failure;
        mover.MoveStep(DeltaTime);
        return mover.TargetReached ? TaskResult.Success : TaskResult.Running;
    }
}

/// <summary>Shows the unit's current path on a line.</summary>
public sealed class DemoPathView : Trait
{
    public LineRenderer? Line;

    protected internal override void OnLateUpdate()
    {
        var mover = GetTrait<PathMover>();
        if (Line == null || mover == null) return;
        Line.SetPoints(mover.Interpolator.Points);
    }
}

/// <summary>A filled disc in the world.</summary>
public sealed class DemoDisc : Trait, IDrawSource
{
    public float Radius = 0.5f;
    public Rgba Colour = Rgba.White;

    public void Draw(DrawContext context)
    {
        if (ViewCamera.Main(World) is not { } cam) return;
        var c = cam.WorldToScreen(Owner.WorldPosition);
        context.Circle(c, Radius * cam.PixelsPerUnit, Colour, WorldLayers.SortKey(0, 10));
    }
}

/// <summary>A filled rectangle in the world.</summary>
public sealed class DemoRect : Trait, IDrawSource
{
    public Vector2 Size = Vector2.One;
    public Rgba Colour = Rgba.White;
    public int Order;

    public void Draw(DrawContext context)
    {
        if (ViewCamera.Main(World) is not { } cam) return;
        var p = Owner.WorldPosition;
        var a = cam.WorldToScreen(new Vector2(p.X - Size.X / 2, p.Y + Size.Y / 2));
        var b = cam.WorldToScreen(new Vector2(p.X + Size.X / 2, p.Y - Size.Y / 2));
        context.Rect(new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y), Colour, WorldLayers.SortKey(0, Order));
    }
}
