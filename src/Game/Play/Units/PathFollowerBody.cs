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
        var (distanceToEnd, slowdown) = SteerAlongPath(p, dt);
        if (distanceToEnd <= EndReachedDistance && !TargetReached) MarkTargetReached();
        float turn = Math.Clamp((MathF.Sqrt(slowdown) - 0.3f) / 0.7f, 0, 1);
        RotateTowards(Velocity2D, RotationSpeed * turn * dt);
        SteerAvoidance(p, distanceToEnd);
        if (Body != null) Body.Velocity += Velocity2D;
        PublishedVelocity = Plane.ToWorld(Velocity2D, VerticalVelocity);
    }
}
