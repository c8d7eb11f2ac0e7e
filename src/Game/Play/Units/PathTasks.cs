using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Paths;

namespace Gridbots.Game.Play.Units;

/// <summary>The common part of the path tasks: the unit's path requester and mover, and the speeds they set.</summary>
public abstract class PathTask : ActionTask
{
    protected const float RadiansToDegrees = 57.29578f;

    public float Speed;
    public string PathName = "";
    public Func<string, bool>? PathOccupy;
    public List<string> Movers = new();
    public Func<string, bool>? Occupy;
    public PathRequester? Seeker;
    public PathFollowerBody? Movement;

    protected override void OnAwake()
    {
        Seeker = Owner.GetTrait<PathRequester>();
        Movement = Owner.GetTrait<PathFollowerBody>();
    }

    /// <summary>Sets the mover's speeds for <paramref name="n"/> claimed movers.</summary>
    protected void SetSpeeds(int n)
    {
        Movement!.MaxSpeed = n * Speed;
        Movement.RotationSpeed = Speed * RadiansToDegrees * n;
    }

    private PathService? _service;

    /// <summary>The scene's path service, looked up again only when the one found before is gone.</summary>
    protected PathService? Service
    {
        get
        {
            if (_service is { IsLive: true }) return _service;
            _service = Owner.Scene != null ? Owner.Scene.FirstLiveTrait<PathService>() : null;
            return _service;
        }
    }

    /// <summary>True when the unit can follow paths: a requester, a mover and a path service in the scene.</summary>
    protected bool CanMove => Seeker != null && Movement != null && Service != null;
}

/// <summary>Runs away from the target (or, when the target is the unit itself, from the point it was given).</summary>
public class Flee : PathTask
{
    public TransformVariable? Target;
    public Func<Vector3>? Position;
    public Vector3 PositionValue;

    protected override void OnStart()
    {
        if (Movement != null)
        {
            Movement.RotationIn2D = true;
            Movement.Gravity = Vector3.Zero;
        }
        PositionValue = Position?.Invoke() ?? Vector3.Zero;
    }

    /// <summary>The point to aim at or away from now.</summary>
    protected Vector3 Aim(SceneObject target) => target == Owner ? PositionValue : target.WorldPosition;

    protected override TaskResult OnUpdate()
    {
        var target = Target?.Value;
        if (target == null) return TaskResult.Failure;
        var point = Aim(target);
        if (!Allowed(point)) return TaskResult.Failure;
        int n = MoverClaims.Claim(Movers, Occupy);
        if (n < 1 || !CanMove) return TaskResult.Failure;
        SetSpeeds(n);
        PathOccupy?.Invoke(PathName);
        Request(Owner.WorldPosition, point).Wait();
        Movement!.MoveStep(DeltaTime);
        return TaskResult.Success;
    }

    /// <summary>A further test before the movers are claimed.</summary>
    protected virtual bool Allowed(Vector3 point) => true;

    protected virtual PathRequest Request(Vector3 from, Vector3 point) => Seeker!.StartFleePath(from, point, 0, 2000, 1);

    protected override void OnEnd() => PositionValue = Vector3.Zero;
}

/// <summary>Follows the target (or the point it was given), stopping short at <see cref="Keep"/>.</summary>
public sealed class Pursue : Flee
{
    public int Keep;

    protected override bool Allowed(Vector3 point) => (float)(Keep * Keep) < Vector3.DistanceSquared(Owner.WorldPosition, point);

    protected override PathRequest Request(Vector3 from, Vector3 point) => Seeker!.StartPath(from, point);

    // The point given at start stays until the tree is reset.
    protected override void OnEnd() { }

    protected override void OnReset() => PositionValue = Vector3.Zero;
}

/// <summary>
/// Roams: heads for a random point reachable within <see cref="MaxDistance"/> and picks a new one when it takes
/// over the unit's movement, has no path, has arrived, or has spent the time the distance takes.
/// </summary>
public sealed class Wander : PathTask
{
    public int MaxDistance;
    public Vector3 SingleRandomPoint;
    public float RepathTime;

    protected override void OnStart()
    {
        if (Movement == null) return;
        Movement.AutoSearch = false;
        Movement.RotationIn2D = true;
        Movement.Gravity = Vector3.Zero;
    }

    protected override TaskResult OnUpdate()
    {
        int n = MoverClaims.Claim(Movers, Occupy);
        if (n < 1 || !CanMove) return TaskResult.Failure;
        SetSpeeds(n);
        // With no speed the distance takes no measurable time: no infinity or NaN goes into the timer.
        float span = Movement!.MaxSpeed > 0 ? MaxDistance / Movement.MaxSpeed : 0;
        if ((PathOccupy != null && PathOccupy(PathName)) || Seeker!.CurrentPath == null || Movement.TargetReached || span < RepathTime)
        {
            // A constant path within the distance, and one random point on the nodes it reaches.
            SingleRandomPoint = Service!.RandomReachablePoint(Owner.WorldPosition, CostLimit(MaxDistance)) ?? Owner.WorldPosition;
            RepathTime -= span;
        }
        Seeker!.StartPath(Owner.WorldPosition, SingleRandomPoint).Wait();
        Movement.MoveStep(DeltaTime);
        RepathTime += DeltaTime;
        return TaskResult.Success;
    }

    /// <summary>The path cost of a distance (1000 per unit), worked out in 64 bits and kept within an int.</summary>
    public static int CostLimit(int maxDistance) => (int)Math.Clamp(maxDistance * (long)GridGraph.CostPerUnit, 0, int.MaxValue);
}
