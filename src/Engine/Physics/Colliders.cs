using System.Numerics;
using Native = nkast.Aether.Physics2D;

namespace Gridbots.Engine.Physics;

/// <summary>
/// A shape on an object that takes part in contacts and queries. It belongs to the nearest body on its object or
/// a parent; without one it is a static collider that follows its object. Its layer is its object's
/// <see cref="SceneObject.Layer"/>. A trigger pushes nothing; it reports contacts (to <see cref="ITriggerHandler"/>
/// traits on its object and on the other collider's object) when it starts touching another collider, also when
/// either was activated or moved into the overlap. The shape is built with the object's scale when the collider
/// joins the world; call <see cref="Rebuild"/> after changing its settings.
/// </summary>
public abstract class Collider : Trait, ICopyAware
{
    private static int _nextId;
    private Native.Dynamics.Body? _ownBody;
    private bool _dirty = true;
    private int _builtLayer = -1;
    private Vector2 _ownLastPos;
    private float _ownLastAngle;

    internal int Id = Interlocked.Increment(ref _nextId);
    internal List<Native.Dynamics.Fixture> Fixtures = new();
    internal Native.Dynamics.Body? Host;

    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector2 Offset { get; set; }

    public float Density { get; set; } = 1f;
    public float Friction { get; set; } = 0.2f;
    public float Restitution { get; set; }

    public int LayerIndex => Owner.Layer;

    /// <summary>The body this collider belongs to, or null for a static collider of its own.</summary>
    public PhysicsBody? AttachedBody
    {
        get
        {
            for (var o = Owner; o != null; o = o.Parent)
                foreach (var t in o.TraitList)
                    if (t is PhysicsBody b && !b.IsDestroyed && b.IsLive) return b;
            return null;
        }
    }

    /// <summary>The colliders this one is in trigger contact with now.</summary>
    public IEnumerable<Collider> Touching => Scene == null ? Array.Empty<Collider>() : Scene.GetOrCreateService<PhysicsWorld>().TouchingOf(this);

    /// <summary>A copy builds shapes of its own when it joins the world.</summary>
    void ICopyAware.AfterCopy(CopyMap map)
    {
        Id = Interlocked.Increment(ref _nextId);
        Fixtures = new List<Native.Dynamics.Fixture>();
        Host = null;
        _ownBody = null;
        _dirty = true;
        _builtLayer = -1;
    }

    /// <summary>Builds the shape again at the next step or query (after a change of size, offset or trigger flag).</summary>
    public void Rebuild() => _dirty = true;

    protected internal override void OnEnable()
    {
        _dirty = true;
        World.GetOrCreateService<PhysicsWorld>().Register(this);
    }

    protected internal override void OnDisable()
    {
        if (Scene != null) Scene.GetOrCreateService<PhysicsWorld>().Unregister(this);
    }

    /// <summary>The shapes in the host body's space: <paramref name="scale"/> is the object's scale, <paramref name="offset"/> its place on the body.</summary>
    internal abstract IEnumerable<Native.Collision.Shapes.Shape> MakeShapes(Vector2 scale, Vector2 offset);

    internal void SyncIn(Native.Dynamics.World world)
    {
        var body = AttachedBody;
        Native.Dynamics.Body? target = body?.Native;
        if (target == null)
        {
            var (pos, angle) = PhysicsBody.Pose(Owner);
            if (_ownBody == null)
            {
                _ownBody = new Native.Dynamics.Body { BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Static };
                world.Add(_ownBody);
                _ownBody.SetTransform(PhysicsWorld.ToNative(pos), angle);
                (_ownLastPos, _ownLastAngle) = (pos, angle);
            }
            else if (pos != _ownLastPos || angle != _ownLastAngle)
            {
                _ownBody.SetTransform(PhysicsWorld.ToNative(pos), angle);
                (_ownLastPos, _ownLastAngle) = (pos, angle);
            }
            target = _ownBody;
        }
        else if (_ownBody != null)
        {
            Detach();
            RemoveOwnBody(world);
        }
        if (target != Host || _dirty)
        {
            Detach();
            var scale = Scale(Owner);
            var offset = Offset * scale;
            if (body != null && body.Owner != Owner)
            {
                var local = body.Owner.InverseTransformPoint(Owner.WorldPosition);
                offset += new Vector2(local.X, local.Y) * Scale(body.Owner);
            }
            foreach (var shape in MakeShapes(scale, offset))
            {
                var f = target.CreateFixture(shape);
                f.Tag = this;
                f.IsSensor = IsTrigger;
                f.Friction = Friction;
                f.Restitution = Restitution;
                Fixtures.Add(f);
            }
            Host = target;
            _dirty = false;
            _builtLayer = -1;
        }
        if (_builtLayer != LayerIndex)
        {
            var layers = World.GetOrCreateService<PhysicsWorld>().Layers;
            foreach (var f in Fixtures)
            {
                f.CollisionCategories = (Native.Dynamics.Category)(1 << Math.Clamp(LayerIndex, 0, 31));
                f.CollidesWith = (Native.Dynamics.Category)layers.CollisionMask(LayerIndex);
            }
            _builtLayer = LayerIndex;
        }
    }

    internal void Detach()
    {
        if (Host != null)
            foreach (var f in Fixtures)
                if (f.Body == Host) Host.Remove(f);
        Fixtures.Clear();
        Host = null;
    }

    internal void RemoveOwnBody(Native.Dynamics.World world)
    {
        if (_ownBody == null) return;
        if (_ownBody.World == world) world.Remove(_ownBody);
        _ownBody = null;
    }

    internal IEnumerable<ITriggerHandler> Handlers()
    {
        var list = Owner.GetTraits<ITriggerHandler>().Where(h => h is not Trait t || t.IsLive).ToList();
        var body = AttachedBody;
        if (body != null && body.Owner != Owner)
            list.AddRange(body.Owner.GetTraits<ITriggerHandler>().Where(h => h is not Trait t || t.IsLive));
        return list;
    }

    internal static Vector2 Scale(SceneObject obj)
    {
        var m = obj.WorldMatrix;
        return new Vector2(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length());
    }

    internal static Native.Common.Vertices Vertices(IEnumerable<Vector2> points)
    {
        var v = new Native.Common.Vertices(points.Select(PhysicsWorld.ToNative));
        if (!v.IsCounterClockWise()) v.Reverse();
        return v;
    }
}

/// <summary>A circle of <see cref="Radius"/> (scaled by the larger of the object's x and y scales).</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override IEnumerable<Native.Collision.Shapes.Shape> MakeShapes(Vector2 scale, Vector2 offset)
    {
        yield return new Native.Collision.Shapes.CircleShape(Math.Max(1e-3f, Radius * Math.Max(scale.X, scale.Y)), Density)
        {
            Position = PhysicsWorld.ToNative(offset),
        };
    }
}

/// <summary>A rectangle of <see cref="Size"/> turned by <see cref="Angle"/> degrees.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    public float Angle { get; set; }

    internal override IEnumerable<Native.Collision.Shapes.Shape> MakeShapes(Vector2 scale, Vector2 offset)
    {
        var half = Size * scale / 2;
        float a = Angle * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        var corners = new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) }
            .Select(p => new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c) + offset);
        yield return new Native.Collision.Shapes.PolygonShape(Vertices(corners), Density);
    }
}

/// <summary>
/// A convex polygon given by its corners in the object's space (either winding). Polygons with more corners than
/// the physics engine takes in one shape are split into fan pieces around their centre.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] _points = Array.Empty<Vector2>();

    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set => _points = value?.ToArray() ?? Array.Empty<Vector2>();
    }

    /// <summary>
    /// The corners of a regular polygon around the origin: corner i at angle i·2π/sides (single precision,
    /// i × 6.2831855 then divided by <paramref name="sides"/>), the first on the positive x axis, counter-clockwise.
    /// Empty for fewer than one side.
    /// </summary>
    public static Vector2[] RegularPolygon(int sides, float radius = 0.5f)
    {
        if (sides <= 0) return Array.Empty<Vector2>();
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float theta = i * 6.2831855f / sides;
            pts[i] = new Vector2(radius * MathF.Cos(theta), radius * MathF.Sin(theta));
        }
        return pts;
    }

    internal override IEnumerable<Native.Collision.Shapes.Shape> MakeShapes(Vector2 scale, Vector2 offset)
    {
        if (_points.Length < 3) yield break;
        var pts = _points.Select(p => p * scale + offset).ToArray();
        int max = Native.Settings.MaxPolygonVertices;
        if (pts.Length <= max)
        {
            yield return new Native.Collision.Shapes.PolygonShape(Vertices(pts), Density);
            yield break;
        }
        var centre = pts.Aggregate(Vector2.Zero, (a, b) => a + b) / pts.Length;
        // Each piece spans less than half the rim so that, with the centre, it stays convex.
        int n = pts.Length;
        int step = Math.Min(max - 2, Math.Max(1, (n - 1) / 2));
        for (int start = 0; start < n; start += step)
        {
            var piece = new List<Vector2> { centre };
            for (int k = 0; k <= Math.Min(step, n - start); k++) piece.Add(pts[(start + k) % n]);
            yield return new Native.Collision.Shapes.PolygonShape(Vertices(piece), Density);
        }
    }
}
