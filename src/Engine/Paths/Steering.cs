using System.Numerics;

namespace Gridbots.Engine.Paths;

/// <summary>
/// The plane a mover moves in, and conversions to and from it. The play field is the x-y plane (elevation z);
/// another plane is given by the rotation that takes the x-y plane onto it.
/// </summary>
public readonly struct MovementPlane
{
    private readonly Quaternion _rotation;
    private readonly bool _set;

    public MovementPlane(Quaternion rotation)
    {
        _rotation = Quaternion.Normalize(rotation);
        _set = true;
    }

    public static MovementPlane XY => default;

    private Quaternion Rotation => _set ? _rotation : Quaternion.Identity;

    /// <summary>The direction out of the plane.</summary>
    public Vector3 Normal => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector2 ToPlane(Vector3 p) => ToPlane(p, out _);

    public Vector2 ToPlane(Vector3 p, out float elevation)
    {
        var local = _set ? Vector3.Transform(p, Quaternion.Conjugate(_rotation)) : p;
        elevation = local.Z;
        return new Vector2(local.X, local.Y);
    }

    public Vector3 ToWorld(Vector2 p, float elevation = 0)
    {
        var local = new Vector3(p, elevation);
        return _set ? Vector3.Transform(local, _rotation) : local;
    }
}

/// <summary>Steering helpers of path movers (all in plane coordinates).</summary>
public static class Steering
{
    /// <summary>Seconds in which the acceleration tries to bring the velocity to the desired one.</summary>
    public const float ResponseTime = 0.1f;

    /// <summary>
    /// The acceleration that turns <paramref name="currentVelocity"/> towards <paramref name="targetVelocity"/>
    /// (when that is zero: full speed towards <paramref name="deltaPosition"/>) within <see cref="ResponseTime"/>,
    /// no larger than <paramref name="maxAcceleration"/>. The desired velocity is capped at <paramref name="maxSpeed"/>.
    /// </summary>
    public static Vector2 AccelerationToReachPoint(Vector2 deltaPosition, Vector2 targetVelocity, Vector2 currentVelocity,
        float maxAcceleration, float maxSpeed)
    {
        var desired = targetVelocity;
        if (desired.LengthSquared() < 1e-12f && deltaPosition.LengthSquared() > 1e-12f)
            desired = Vector2.Normalize(deltaPosition) * maxSpeed;
        desired = ClampLength(desired, Math.Max(0, maxSpeed));
        var a = (desired - currentVelocity) / ResponseTime;
        return ClampLength(a, Math.Max(0, maxAcceleration));
    }

    /// <summary>
    /// Caps a velocity at <paramref name="maxSpeed"/> × clamp01(<paramref name="slowdown"/>); when
    /// <paramref name="slowWhenNotFacing"/>, the cap shrinks further the more the velocity points away from
    /// <paramref name="forward"/> (a quarter of it when going straight backwards).
    /// </summary>
    public static Vector2 ClampVelocity(Vector2 velocity, float maxSpeed, float slowdown, bool slowWhenNotFacing, Vector2 forward)
    {
        float limit = Math.Max(0, maxSpeed) * Math.Clamp(slowdown, 0, 1);
        if (slowWhenNotFacing && velocity.LengthSquared() > 1e-12f && forward.LengthSquared() > 1e-12f)
        {
            float dot = Vector2.Dot(Vector2.Normalize(velocity), Vector2.Normalize(forward));
            limit *= 0.25f + 0.75f * Math.Clamp((dot + 1) / 2, 0, 1);
        }
        return ClampLength(velocity, limit);
    }

    public static Vector2 ClampLength(Vector2 v, float max)
    {
        float l = v.Length();
        return l > max && l > 0 ? v * (max / l) : v;
    }
}

/// <summary>A local-avoidance controller a mover hands its wish to.</summary>
public interface IAvoidanceAgent
{
    bool IsActive { get; }

    /// <summary>Where the mover wants to go, how fast now, and its top speed.</summary>
    void SetTarget(Vector3 target, float speed, float maxSpeed);
}

/// <summary>
/// A simple avoidance agent: it keeps the mover's wish and gives <see cref="Velocity"/>, the wished velocity
/// turned away from other agents closer than the sum of their radii.
/// </summary>
public sealed class AvoidanceAgent : Trait, IAvoidanceAgent
{
    public float Radius { get; set; } = 0.5f;

    public Vector3 Target { get; private set; }
    public float Speed { get; private set; }
    public float MaxSpeed { get; private set; }

    public bool IsActive => IsLive;

    public void SetTarget(Vector3 target, float speed, float maxSpeed)
    {
        Target = target;
        Speed = speed;
        MaxSpeed = maxSpeed;
    }

    /// <summary>The velocity in the x-y plane that heads for the target while keeping clear of other agents.</summary>
    public Vector2 Velocity
    {
        get
        {
            var p = Owner.WorldPosition;
            var to = new Vector2(Target.X - p.X, Target.Y - p.Y);
            var v = to.LengthSquared() > 1e-12f ? Vector2.Normalize(to) * Speed : Vector2.Zero;
            foreach (var other in World.FindTraits<AvoidanceAgent>())
            {
                if (other == this || !other.IsLive) continue;
                var q = other.Owner.WorldPosition;
                var away = new Vector2(p.X - q.X, p.Y - q.Y);
                float d = away.Length(), reach = Radius + other.Radius;
                if (d >= reach || d < 1e-6f) continue;
                v += away / d * (reach - d) / reach * Math.Max(Speed, MaxSpeed * 0.5f);
            }
            return Steering.ClampLength(v, MaxSpeed);
        }
    }
}
