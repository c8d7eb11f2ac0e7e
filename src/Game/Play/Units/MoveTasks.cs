using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Physics;

namespace Gridbots.Game.Play.Units;

/// <summary>Counts the movers a task claims this pass.</summary>
internal static class MoverClaims
{
    public static int Claim(List<string> movers, Func<string, bool>? occupy)
    {
        if (occupy == null) return 0;
        int count = 0;
        foreach (var name in movers)
            if (occupy(name)) count++;
        return count;
    }
}

/// <summary>
/// Pushes the unit's body by <see cref="Speed"/> for every mover point it claims, in the frame of the main
/// camera (world axes), of the unit itself, or turned towards another object.
/// </summary>
public sealed class MoveDirect : ActionTask
{
    private const float RadiansToDegrees = 57.29578f;

    public Vector3 Speed;
    public TransformVariable? Relate;
    public List<string> Movers = new();
    public Func<string, bool>? Occupy;
    public PhysicsBody? Rigidbody;

    protected override void OnStart() => Rigidbody = Owner.GetTrait<PhysicsBody>();

    protected override TaskResult OnUpdate()
    {
        int count = MoverClaims.Claim(Movers, Occupy);
        if (count <= 0) return TaskResult.Failure;
        var r = Relate?.Value;
        if (r == null) return TaskResult.Failure;
        Vector3 dv;
        var camera = Owner.Scene != null ? ViewCamera.Main(Owner.Scene)?.Owner : null;
        if (r == camera) dv = Speed * count;
        else if (r == Owner) dv = Vector3.Transform(Speed, Owner.WorldRotation) * count;
        else
        {
            var w = r.WorldPosition - Owner.WorldPosition;
            float alpha = AngleDegrees(Vector3.UnitY, w);
            dv = Vector3.Transform(Speed, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, alpha / RadiansToDegrees)) * count;
        }
        if (Rigidbody != null) Rigidbody.Velocity3 = Rigidbody.Velocity3 + dv;
        return TaskResult.Success;
    }

    protected override void OnReset() => Rigidbody = null;

    /// <summary>The unsigned angle between two vectors in degrees; 0 when either has no length (no NaN).</summary>
    internal static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0;
        float dot = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(dot) * RadiansToDegrees;
    }
}

/// <summary>Turns the unit in its own space by <see cref="Speed"/> (radians per second) for every mover it claims.</summary>
public sealed class MoveRotate : ActionTask
{
    private const float RadiansToDegrees = 57.29578f;

    public Vector3 Speed;
    public List<string> Movers = new();
    public Func<string, bool>? Occupy;

    protected override TaskResult OnUpdate()
    {
        int n = MoverClaims.Claim(Movers, Occupy);
        if (n < 1) return TaskResult.Failure;
        var degrees = Speed * (RadiansToDegrees * DeltaTime * n);
        const float toRadians = MathF.PI / 180f;
        var turn = Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
        Owner.LocalRotation = Owner.LocalRotation * turn;
        return TaskResult.Success;
    }
}
