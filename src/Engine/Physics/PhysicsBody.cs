using System.Numerics;
using Native = nkast.Aether.Physics2D;

namespace Gridbots.Engine.Physics;

public enum BodyKind
{
    /// <summary>Does not move by itself; moving its object carries it along.</summary>
    Static,

    /// <summary>Moves by its velocity only; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,

    /// <summary>Moved by its velocity, forces and contacts.</summary>
    Dynamic,
}

/// <summary>
/// A physics body on an object, in the x-y plane. Colliders on the object and its children belong to it. Its
/// velocity can be read and written at any time (also while it is not in the world yet); the object's position
/// follows the body after each step, and moving the object by code moves the body.
/// </summary>
public sealed class PhysicsBody : Trait, ICopyAware
{
    private BodyKind _kind = BodyKind.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _lastPosition;
    private float _lastAngle;
    private float _linearDamping;
    private bool _fixedRotation = true;

    internal Native.Dynamics.Body? Native;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            _kind = value;
            if (Native != null) Native.BodyType = ToNative(value);
        }
    }

    /// <summary>Velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Native != null ? PhysicsWorld.ToNumerics(Native.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (Native == null) return;
            Native.LinearVelocity = PhysicsWorld.ToNative(value);
            Native.Awake = true;
        }
    }

    /// <summary>The velocity as a 3D vector (z is always 0; a written z is dropped).</summary>
    public Vector3 Velocity3
    {
        get => new(Velocity, 0);
        set => Velocity = new Vector2(value.X, value.Y);
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Native != null ? Native.AngularVelocity * 180f / MathF.PI : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Native == null) return;
            Native.AngularVelocity = value * MathF.PI / 180f;
            Native.Awake = true;
        }
    }

    /// <summary>Loss of speed per second (0: none).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = value;
            if (Native != null) Native.LinearDamping = value;
        }
    }

    /// <summary>When set, contacts never turn the body (the default: units turn by their own code).</summary>
    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            _fixedRotation = value;
            if (Native != null) Native.FixedRotation = value;
        }
    }

    /// <summary>Mass from the colliders' areas and densities (0 before the body is in the world).</summary>
    public float Mass => Native?.Mass ?? 0;

    /// <summary>The body's position in the world plane.</summary>
    public Vector2 Position => Native != null ? PhysicsWorld.ToNumerics(Native.Position) : new Vector2(Owner.WorldPosition.X, Owner.WorldPosition.Y);

    public PhysicsWorld PhysicsWorld => World.GetOrCreateService<PhysicsWorld>();

    protected internal override void OnEnable() => World.GetOrCreateService<PhysicsWorld>().Register(this);

    /// <summary>A copy gets a body of its own (with the template's velocity) when it joins the world.</summary>
    void ICopyAware.AfterCopy(CopyMap map)
    {
        if (Native != null)
        {
            _velocity = PhysicsWorld.ToNumerics(Native.LinearVelocity);
            _angularVelocity = Native.AngularVelocity * 180f / MathF.PI;
        }
        Native = null;
    }

    protected internal override void OnDisable()
    {
        if (Scene != null) Scene.GetOrCreateService<PhysicsWorld>().Unregister(this);
    }

    internal void SyncIn(Native.Dynamics.World world)
    {
        var (pos, angle) = Pose(Owner);
        if (Native == null)
        {
            Native = new Native.Dynamics.Body
            {
                BodyType = ToNative(_kind),
                FixedRotation = _fixedRotation,
                LinearDamping = _linearDamping,
                SleepingAllowed = false,
            };
            world.Add(Native);
            Native.SetTransform(PhysicsWorld.ToNative(pos), angle);
            Native.LinearVelocity = PhysicsWorld.ToNative(_velocity);
            Native.AngularVelocity = _angularVelocity * MathF.PI / 180f;
            _lastPosition = pos;
            _lastAngle = angle;
            return;
        }
        if (pos != _lastPosition || angle != _lastAngle)
        {
            Native.SetTransform(PhysicsWorld.ToNative(pos), angle);
            _lastPosition = pos;
            _lastAngle = angle;
        }
    }

    internal void WriteBack()
    {
        if (Native == null || _kind == BodyKind.Static) return;
        var p = PhysicsWorld.ToNumerics(Native.Position);
        var world = Owner.WorldPosition;
        Owner.WorldPosition = new Vector3(p.X, p.Y, world.Z);
        if (!_fixedRotation)
        {
            float parentAngle = Owner.Parent == null ? 0 : Pose(Owner.Parent).Angle;
            Owner.LocalAngleZ = (Native.Rotation - parentAngle) * 180f / MathF.PI;
        }
        (_lastPosition, _lastAngle) = Pose(Owner);
    }

    internal void RemoveNative(Native.Dynamics.World world)
    {
        if (Native == null) return;
        _velocity = PhysicsWorld.ToNumerics(Native.LinearVelocity);
        _angularVelocity = Native.AngularVelocity * 180f / MathF.PI;
        world.Remove(Native);
        Native = null;
    }

    /// <summary>An object's position in the plane and its turn about z in radians.</summary>
    internal static (Vector2 Position, float Angle) Pose(SceneObject obj)
    {
        var p = obj.WorldPosition;
        var q = obj.WorldRotation;
        float angle = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z));
        return (new Vector2(p.X, p.Y), angle);
    }

    private static Native.Dynamics.BodyType ToNative(BodyKind kind) => kind switch
    {
        BodyKind.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        BodyKind.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
