using System.Numerics;
using Gridbots.Engine.Physics;

namespace Gridbots.Engine.Paths;

/// <summary>A cursor on a path of points: a segment and a distance along it.</summary>
public sealed class PathInterpolator
{
    private readonly List<Vector3> _points = new();
    private int _segment;
    private float _along;

    /// <summary>True when it holds a path of at least two points.</summary>
    public bool Valid => _points.Count >= 2;

    public IReadOnlyList<Vector3> Points => _points;

    public int Segment => _segment;

    public void SetPath(IReadOnlyList<Vector3>? points)
    {
        _points.Clear();
        if (points != null) _points.AddRange(points);
        if (_points.Count == 1) _points.Add(_points[0]);
        _segment = 0;
        _along = 0;
    }

    private float SegmentLength(int i) => Vector3.Distance(_points[i], _points[i + 1]);

    public Vector3 Position
    {
        get
        {
            if (_points.Count == 0) return Vector3.Zero;
            if (!Valid) return _points[0];
            float l = SegmentLength(_segment);
            return l <= 0 ? _points[_segment] : Vector3.Lerp(_points[_segment], _points[_segment + 1], Math.Clamp(_along / l, 0, 1));
        }
    }

    /// <summary>Direction of the current segment (zero when it has no length).</summary>
    public Vector3 Tangent
    {
        get
        {
            if (!Valid) return Vector3.Zero;
            var d = _points[_segment + 1] - _points[_segment];
            return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
        }
    }

    /// <summary>Length of the path from the cursor to its end.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!Valid) return 0;
            float r = SegmentLength(_segment) - _along;
            for (int i = _segment + 1; i < _points.Count - 1; i++) r += SegmentLength(i);
            return Math.Max(0, r);
        }
    }

    /// <summary>True when the cursor is at the end of the path.</summary>
    public bool AtEnd => Valid && _segment == _points.Count - 2 && _along >= SegmentLength(_segment) - 1e-6f;

    /// <summary>
    /// Moves the cursor to the point of the path closest to <paramref name="p"/>, looking from the current segment
    /// onwards (backwards too when allowed) and stopping at the first segment that is farther than the one before.
    /// </summary>
    public void MoveToLocallyClosestPoint(Vector3 p, bool allowForwards = true, bool allowBackwards = false)
    {
        if (!Valid) return;
        int bestSeg = _segment;
        float bestAlong = _along;
        float bestD = float.MaxValue;
        Consider(_segment, allowBackwards ? 0f : _along);
        if (allowForwards)
            for (int i = _segment + 1; i < _points.Count - 1; i++)
                if (!Consider(i, 0)) break;
        if (allowBackwards)
            for (int i = _segment - 1; i >= 0; i--)
                if (!Consider(i, 0)) break;
        _segment = bestSeg;
        _along = bestAlong;

        bool Consider(int seg, float minAlong)
        {
            var a = _points[seg];
            var b = _points[seg + 1];
            float l = Vector3.Distance(a, b);
            float t = l <= 0 ? 0 : Math.Clamp(Vector3.Dot(p - a, b - a) / (l * l), 0, 1);
            float along = Math.Max(t * l, minAlong);
            var q = l <= 0 ? a : Vector3.Lerp(a, b, along / l);
            float d = Vector3.DistanceSquared(q, p);
            if (d > bestD + 1e-6f) return false;
            if (d < bestD - 1e-6f || seg > bestSeg)
            {
                bestD = Math.Min(d, bestD);
                bestSeg = seg;
                bestAlong = along;
            }
            return true;
        }
    }

    /// <summary>
    /// Moves the cursor forwards to where the path leaves the circle of <paramref name="radius"/> around
    /// <paramref name="centre"/> in the movement plane; to the end when the rest of the path stays inside. A cursor
    /// already outside the circle stays.
    /// </summary>
    public void MoveToCircleIntersection2D(Vector3 centre, float radius, MovementPlane plane)
    {
        if (!Valid) return;
        var c = plane.ToPlane(centre);
        float r2 = radius * radius;
        if (Vector2.DistanceSquared(plane.ToPlane(Position), c) >= r2) return;
        for (int seg = _segment; seg < _points.Count - 1; seg++)
        {
            var a = plane.ToPlane(seg == _segment ? Position : _points[seg]);
            var b = plane.ToPlane(_points[seg + 1]);
            if (Vector2.DistanceSquared(b, c) < r2) continue;
            // a is inside, b outside: the larger root of |a + t(b - a) - c| = radius.
            var d = b - a;
            var m = a - c;
            float qa = Vector2.Dot(d, d), qb = 2 * Vector2.Dot(m, d), qc = Vector2.Dot(m, m) - r2;
            float t = qa <= 0 ? 1 : (-qb + MathF.Sqrt(Math.Max(0, qb * qb - 4 * qa * qc))) / (2 * qa);
            t = Math.Clamp(t, 0, 1);
            float startAlong = seg == _segment ? _along : 0;
            float l = SegmentLength(seg);
            _segment = seg;
            _along = startAlong + t * (l - startAlong);
            return;
        }
        _segment = _points.Count - 2;
        _along = SegmentLength(_segment);
    }
}

/// <summary>
/// Follows the paths its object's <see cref="PathRequester"/> delivers. With <see cref="AutoSearch"/> it asks for
/// a path to <see cref="Destination"/> every <see cref="RepathInterval"/> seconds; with <see cref="AutoMove"/> it
/// calls <see cref="MoveStep"/> every frame. Turn both off to drive it from code (a behaviour task), using the
/// steering state and helpers here. <see cref="MoveStep"/> can be replaced by a subclass.
/// </summary>
public class PathMover : Trait, IPathReceiver, ICopyAware
{
    private float _sinceSearch = float.MaxValue;

    public bool AutoSearch { get; set; } = true;
    public bool AutoMove { get; set; } = true;

    /// <summary>Where automatic search heads; null for nowhere.</summary>
    public Vector3? Destination { get; set; }

    public float RepathInterval { get; set; } = 0.5f;

    /// <summary>Speed limit in the plane (units per second).</summary>
    public float MaxSpeed { get; set; } = 1f;

    /// <summary>Maximum turn in degrees per second.</summary>
    public float RotationSpeed { get; set; } = 360f;

    /// <summary>Below this distance to the end of the path the speed is reduced (0: never).</summary>
    public float SlowdownDistance { get; set; } = 0.6f;

    /// <summary>Radius of the look-ahead circle on the path.</summary>
    public float PickNextWaypointDistance { get; set; } = 2f;

    /// <summary>Distance to the end of the path at which the target counts as reached.</summary>
    public float EndReachedDistance { get; set; } = 0.2f;

    /// <summary>On: the object faces along its up (y) axis and turns about the plane's normal; off: along its forward (z) axis.</summary>
    public bool RotationIn2D { get; set; } = true;

    public bool SlowWhenNotFacing { get; set; } = true;

    /// <summary>Gravity in world units per second squared (none by default).</summary>
    public Vector3 Gravity { get; set; }

    public MovementPlane Plane { get; set; } = MovementPlane.XY;

    /// <summary>The mover's own velocity in the plane.</summary>
    public Vector2 Velocity2D { get; set; }

    /// <summary>The mover's velocity across the plane.</summary>
    public float VerticalVelocity { get; set; }

    public PathInterpolator Interpolator { get; private set; } = new();

    /// <summary>The point on the path the object steers to.</summary>
    public Vector3 SteeringTarget { get; set; }

    public bool TargetReached { get; private set; }

    /// <summary>Raised once each time <see cref="TargetReached"/> becomes set.</summary>
    public event Action<PathMover>? ReachedTarget;

    /// <summary>The world velocity the mover reports.</summary>
    public Vector3 PublishedVelocity { get; set; }

    /// <summary>The body it pushes, found on the object at start; without one it moves the object itself.</summary>
    public PhysicsBody? Body { get; set; }

    /// <summary>An optional avoidance controller, found on the object at start.</summary>
    public IAvoidanceAgent? Avoidance { get; set; }

    public PathRequester? Requester => GetTrait<PathRequester>();

    /// <summary>A copy starts without a path, and finds its own body and avoidance agent.</summary>
    void ICopyAware.AfterCopy(CopyMap map)
    {
        Interpolator = new PathInterpolator();
        Body = map.Map(Body);
        Avoidance = Avoidance is Trait t ? map.Map(t) as IAvoidanceAgent : Avoidance;
        ReachedTarget = null;
        TargetReached = false;
    }

    protected internal override void OnStart()
    {
        Body ??= GetTrait<PhysicsBody>();
        Avoidance ??= GetTrait<IAvoidanceAgent>();
    }

    public virtual void OnPathComplete(PathResult path)
    {
        if (!path.Succeeded) return;
        Interpolator.SetPath(path.Points);
        TargetReached = false;
    }

    /// <summary>Sets the target-reached flag and raises the event when it was not set.</summary>
    public void MarkTargetReached()
    {
        if (TargetReached) return;
        TargetReached = true;
        ReachedTarget?.Invoke(this);
    }

    public void ClearTargetReached() => TargetReached = false;

    protected internal override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        _sinceSearch += dt;
        if (AutoSearch && Destination is Vector3 goal && _sinceSearch >= RepathInterval && Requester is { } seeker && World.FirstLiveTrait<PathService>() != null)
        {
            _sinceSearch = 0;
            seeker.StartPath(Owner.WorldPosition, goal);
        }
        if (AutoMove && dt > 0) MoveStep(dt);
    }

    /// <summary>
    /// One step of following the path: look ahead on it, accelerate towards the look-ahead point, clamp the
    /// speed (slowing near the end and when not facing), mark the target reached, turn, and move (set the body's
    /// velocity, or move the object when it has no body).
    /// </summary>
    public virtual void MoveStep(float dt)
    {
        if (!Interpolator.Valid)
        {
            Velocity2D = Vector2.Zero;
            if (Body != null) Body.Velocity = Vector2.Zero;
            return;
        }
        var p = Owner.WorldPosition;
        var (distanceToEnd, _) = SteerAlongPath(p, dt);
        if (distanceToEnd <= EndReachedDistance) MarkTargetReached();
        RotateTowards(Velocity2D, RotationSpeed * dt);
        SteerAvoidance(p, distanceToEnd);
        if (Body != null) Body.Velocity = Velocity2D;
        else Owner.WorldPosition += Plane.ToWorld(Velocity2D * dt, VerticalVelocity * dt);
        PublishedVelocity = Plane.ToWorld(Velocity2D, VerticalVelocity);
    }

    /// <summary>
    /// The steering part of a step on a valid path, from the object at <paramref name="p"/>: moves the cursor to
    /// the look-ahead point, accelerates <see cref="Velocity2D"/> towards it, clamps the speed and applies
    /// gravity. Returns the distance left to the path's end and the slowdown factor (1 away from the end).
    /// </summary>
    protected (float DistanceToEnd, float Slowdown) SteerAlongPath(Vector3 p, float dt)
    {
        Interpolator.MoveToLocallyClosestPoint(p);
        Interpolator.MoveToCircleIntersection2D(p, PickNextWaypointDistance, Plane);
        SteeringTarget = Interpolator.Position;
        var d = Plane.ToPlane(SteeringTarget - p);
        float distanceToEnd = d.Length() + Interpolator.RemainingDistance;
        float slowdown = SlowdownDistance > 0 ? distanceToEnd / SlowdownDistance : 1;
        // A point already reached gives no direction: the wish is to stand, not a NaN speed.
        var desired = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) * MaxSpeed : Vector2.Zero;
        Velocity2D += Steering.AccelerationToReachPoint(d, desired, Velocity2D, MaxSpeed / 0.4f, MaxSpeed) * dt;
        Velocity2D = Steering.ClampVelocity(Velocity2D, MaxSpeed, slowdown, SlowWhenNotFacing, Facing2D);
        ApplyGravity(dt);
        return (distanceToEnd, slowdown);
    }

    /// <summary>Hands the step's velocity (no farther than the path's end) to an active avoidance agent.</summary>
    protected void SteerAvoidance(Vector3 p, float distanceToEnd)
    {
        if (Avoidance is { IsActive: true } agent)
            agent.SetTarget(p + Plane.ToWorld(Steering.ClampLength(Velocity2D, distanceToEnd)), Velocity2D.Length(), MaxSpeed);
    }

    /// <summary>The direction the object faces, in the plane.</summary>
    public Vector2 Facing2D
    {
        get
        {
            var axis = RotationIn2D ? Vector3.UnitY : Vector3.UnitZ;
            return Plane.ToPlane(Vector3.Transform(axis, Owner.WorldRotation));
        }
    }

    /// <summary>Adds a frame of gravity across the plane to <see cref="VerticalVelocity"/>; without gravity across it the vertical velocity is zero.</summary>
    public void ApplyGravity(float dt)
    {
        float g = Vector3.Dot(Gravity, Plane.Normal);
        VerticalVelocity = g == 0 ? 0 : VerticalVelocity + g * dt;
    }

    /// <summary>Turns the object towards a direction in the plane by at most <paramref name="maxDegrees"/>.</summary>
    public void RotateTowards(Vector2 direction, float maxDegrees)
    {
        if (direction.LengthSquared() < 1e-12f || maxDegrees <= 0) return;
        var facing = Facing2D;
        float current = facing.LengthSquared() > 1e-12f ? MathF.Atan2(facing.Y, facing.X) : 0;
        float wanted = MathF.Atan2(direction.Y, direction.X);
        float diff = wanted - current;
        while (diff > MathF.PI) diff -= MathF.Tau;
        while (diff < -MathF.PI) diff += MathF.Tau;
        float step = Math.Clamp(diff, -maxDegrees * MathF.PI / 180, maxDegrees * MathF.PI / 180);
        float angle = current + step;
        var dir = Plane.ToWorld(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        Quaternion rotation;
        if (RotationIn2D)
        {
            // Up (y) along the direction, turning about the plane's normal.
            var inPlane = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - MathF.PI / 2);
            rotation = Plane.Normal == Vector3.UnitZ ? inPlane : LookRotation(Plane.Normal, dir);
        }
        else rotation = LookRotation(dir, Plane.Normal);
        var parent = Owner.Parent?.WorldRotation ?? Quaternion.Identity;
        Owner.LocalRotation = rotation * Quaternion.Conjugate(parent);
    }

    /// <summary>The rotation taking +z to <paramref name="forward"/> and +y towards <paramref name="up"/>.</summary>
    private static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
