using System.Numerics;
using Gridbots.Engine.Paths;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// The unit's path-following mover. It never searches or moves by itself: the path tasks ask for a path and
/// call <see cref="MoveStep"/>, which turns the current path into a push on the unit's physics body.
/// </summary>
public sealed class PathFollowerBody : PathMover
{
    protected override void OnStart()
    {
        base.OnStart();
        AutoSearch = false;
        AutoMove = false;
    }

    /// <summary>One step along the path: steer, clamp, turn, and add the plane velocity to the body's velocity.</summary>
    public override void MoveStep(float dt)
    {
        if (!Interpolator.Valid)
        {
            Velocity2D = Vector2.Zero;
            return;
        }
        var p = Owner.WorldPosition;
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
        if (distanceToEnd <= EndReachedDistance && !TargetReached) MarkTargetReached();
        float turn = Math.Clamp((MathF.Sqrt(slowdown) - 0.3f) / 0.7f, 0, 1);
        RotateTowards(Velocity2D, RotationSpeed * turn * dt);
        if (Avoidance is { IsActive: true } agent)
            agent.SetTarget(p + Plane.ToWorld(Steering.ClampLength(Velocity2D, distanceToEnd)), Velocity2D.Length(), MaxSpeed);
        if (Body != null) Body.Velocity += Velocity2D;
        PublishedVelocity = Plane.ToWorld(Velocity2D, VerticalVelocity);
    }
}
