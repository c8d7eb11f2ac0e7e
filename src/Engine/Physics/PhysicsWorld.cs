using System.Numerics;
using Native = nkast.Aether.Physics2D;

namespace Gridbots.Engine.Physics;

/// <summary>A collider that a line cast hit first.</summary>
public readonly record struct LineHit(Collider Collider, Vector2 Point, Vector2 Normal, float Fraction);

/// <summary>Layer names (0 to 31, an object's <see cref="SceneObject.Layer"/>) and which layers collide.</summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const int AllMask = -1;
    private readonly string?[] _names = new string?[Count];
    private readonly int[] _collides = Enumerable.Repeat(AllMask, Count).ToArray();

    public PhysicsLayers() => _names[0] = "Default";

    /// <summary>Names a layer: at the given index, else the first free one. Naming a known name again returns its index.</summary>
    public int Define(string name, int index = -1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int known = IndexOf(name);
        if (known >= 0 && (index < 0 || index == known)) return known;
        if (known >= 0) throw new ArgumentException($"layer '{name}' is already layer {known}");
        if (index < 0) index = Array.FindIndex(_names, n => n == null);
        if (index < 0 || index >= Count) throw new ArgumentException("no free layer");
        if (_names[index] != null) throw new ArgumentException($"layer {index} is already '{_names[index]}'");
        _names[index] = name;
        return index;
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public int IndexOf(string name) => Array.IndexOf(_names, name);

    public string? NameOf(int index) => index is >= 0 and < Count ? _names[index] : null;

    /// <summary>The mask of named layers; an unknown name is an error (a typo would silently match nothing).</summary>
    public int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            if (i < 0) throw new ArgumentException($"unknown physics layer '{n}'");
            mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Sets whether colliders of two layers touch (both ways).</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide)
        {
            _collides[a] |= 1 << b;
            _collides[b] |= 1 << a;
        }
        else
        {
            _collides[a] &= ~(1 << b);
            _collides[b] &= ~(1 << a);
        }
    }

    public bool Collides(int a, int b) => a is >= 0 and < Count && b is >= 0 and < Count && (_collides[a] & (1 << b)) != 0;

    internal int CollisionMask(int layer) => _collides[Math.Clamp(layer, 0, Count - 1)];

    private static void Check(int i)
    {
        if (i is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(i), "layers are 0 to 31");
    }
}

/// <summary>
/// The 2D physics of one scene, in its x-y plane: bodies, colliders, trigger contacts and queries. It steps once
/// per fixed step of the scene (after the traits' fixed updates); objects moved by code are carried over to their
/// bodies before each step and moved bodies are written back after it. For the same set-up, input and fixed time
/// step it gives the same results.
/// </summary>
public sealed class PhysicsWorld : IFrameHook, ISceneService<PhysicsWorld>
{
    private readonly Native.Dynamics.World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<(Collider A, Collider B)> _touching = new();
    private readonly Dictionary<(Collider, Collider), bool> _pairSet = new();

    // Buffers of the trigger pass, reused every step: the pairs touching now, the pairs touching before, the
    // changes, and the colliders overlapping the trigger being tested (with the state the query callback reads).
    private readonly List<(Collider A, Collider B)> _now = new();
    private readonly HashSet<(Collider, Collider)> _before = new();
    private readonly List<(Collider A, Collider B)> _entered = new();
    private readonly List<(Collider A, Collider B)> _exited = new();
    private readonly List<Collider> _overlapping = new();
    private readonly Native.Dynamics.QueryReportFixtureDelegate _overlapQuery;
    private Collider? _queryTrigger;
    private Native.Dynamics.Fixture? _queryFixture;
    private int _queryChild;
    private Native.Common.Transform _queryPose;

    public PhysicsWorld()
    {
        _world = new Native.Dynamics.World(new Native.Common.Vector2(0, 0));
        _overlapQuery = OverlapQuery;
    }

    /// <summary>The world of a scene, which hooks it into its fixed steps (see <see cref="Scene.GetOrCreateService{T}"/>).</summary>
    public static PhysicsWorld Create(Scene scene) => new();

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Gravity in world units per second squared (none by default: the play field is seen from above).</summary>
    public Vector2 Gravity
    {
        get => ToNumerics(_world.Gravity);
        set => _world.Gravity = ToNative(value);
    }

    /// <summary>Whether overlap queries and line casts report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of steps taken.</summary>
    public long Steps { get; private set; }

    void IFrameHook.OnFramePoint(Scene scene, FramePoint point)
    {
        if (point == FramePoint.FixedStep) Step(scene.FixedTimeStep, scene.Log);
    }

    internal void Register(PhysicsBody body)
    {
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    internal void Unregister(PhysicsBody body)
    {
        _bodies.Remove(body);
        if (body.Native != null)
            foreach (var c in _colliders)
                if (c.Host == body.Native) c.Detach();
        body.RemoveNative(_world);
    }

    internal void Register(Collider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        _colliders.Remove(collider);
        collider.Detach();
        collider.RemoveOwnBody(_world);
        _touching.RemoveAll(p => p.A == collider || p.B == collider);
    }

    /// <summary>Advances the simulation by one step of <paramref name="dt"/> seconds and reports new trigger contacts.</summary>
    public void Step(float dt, EngineLog? log = null)
    {
        if (dt <= 0) return;
        Sync();
        _world.Step(dt);
        Steps++;
        foreach (var b in _bodies) b.WriteBack();
        UpdateTriggers(log);
    }

    /// <summary>Brings the native world in line with the traits: bodies in or out, fixtures built, moved objects carried over.</summary>
    internal void Sync()
    {
        foreach (var b in _bodies) b.SyncIn(_world);
        foreach (var c in _colliders) c.SyncIn(_world);
    }

    // ----- triggers -----

    private void UpdateTriggers(EngineLog? log)
    {
        var now = _now;
        now.Clear();
        _pairSet.Clear();
        foreach (var t in _colliders)
        {
            if (!t.IsTrigger || t.Fixtures.Count == 0) continue;
            foreach (var other in Overlapping(t))
            {
                var key = t.Id < other.Id ? (t, other) : (other, t);
                if (_pairSet.TryAdd(key, true)) now.Add(key);
            }
        }
        // _pairSet now holds the pairs touching now.
        _before.Clear();
        foreach (var p in _touching) _before.Add(p);
        _entered.Clear();
        foreach (var p in now)
            if (!_before.Contains(p)) _entered.Add(p);
        _exited.Clear();
        foreach (var p in _touching)
            if (!_pairSet.ContainsKey(p) && p.A.IsLive && p.B.IsLive) _exited.Add(p);
        _touching.Clear();
        _touching.AddRange(now);
        foreach (var (a, b) in _exited)
        {
            Notify(a, b, false, log);
            Notify(b, a, false, log);
        }
        foreach (var (a, b) in _entered)
        {
            if (!a.IsLive || !b.IsLive) continue;
            Notify(a, b, true, log);
            if (a.IsLive && b.IsLive) Notify(b, a, true, log);
        }
    }

    private static void Notify(Collider self, Collider other, bool enter, EngineLog? log)
    {
        foreach (var h in self.Handlers())
        {
            try
            {
                if (enter) h.OnTriggerEnter(self, other);
                else h.OnTriggerExit(self, other);
            }
            catch (Exception e)
            {
                log?.Error($"trigger handler {h.GetType().Name} on {self.Owner.PathName} failed", e);
            }
        }
    }

    /// <summary>The colliders a trigger overlaps now, in the order found (a buffer refilled by the next call).</summary>
    private List<Collider> Overlapping(Collider t)
    {
        var found = _overlapping;
        found.Clear();
        _queryTrigger = t;
        foreach (var f in t.Fixtures)
        {
            f.Body.GetTransform(out var xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                // The fixture's own box can lag behind a moved body; the shape at the body's pose is current.
                f.Shape.ComputeAABB(out var box, ref xf, child);
                _queryFixture = f;
                _queryChild = child;
                _queryPose = xf;
                _world.QueryAABB(_overlapQuery, ref box);
            }
        }
        _queryTrigger = null;
        _queryFixture = null;
        return found;
    }

    private bool OverlapQuery(Native.Dynamics.Fixture other)
    {
        var t = _queryTrigger!;
        var f = _queryFixture!;
        if (other.Tag is not Collider oc || oc == t || _overlapping.Contains(oc) || !oc.IsLive) return true;
        if (oc.Host == t.Host && t.Host != null) return true;
        if (!Layers.Collides(t.LayerIndex, oc.LayerIndex)) return true;
        other.Body.GetTransform(out var oxf);
        for (int oi = 0; oi < other.Shape.ChildCount; oi++)
            if (Native.Collision.Collision.TestOverlap(f.Shape, _queryChild, other.Shape, oi, ref _queryPose, ref oxf))
            {
                _overlapping.Add(oc);
                break;
            }
        return true;
    }

    // ----- queries -----

    /// <summary>Colliders on the named layer that overlap a circle, in a stable order.</summary>
    public List<Collider> OverlapCircle(Vector2 centre, float radius, string layer) =>
        OverlapCircle(centre, radius, Layers.Mask(layer));

    /// <summary>Colliders on the layers of <paramref name="layerMask"/> that overlap a circle (touching counts).</summary>
    public List<Collider> OverlapCircle(Vector2 centre, float radius, int layerMask = PhysicsLayers.AllMask, bool? hitTriggers = null)
    {
        Sync();
        return OverlapCircleSynced(centre, radius, layerMask, hitTriggers ?? QueriesHitTriggers);
    }

    /// <summary>As <see cref="OverlapCircle(Vector2, float, int, bool?)"/>, for many queries after one <see cref="Sync"/>.</summary>
    internal List<Collider> OverlapCircleSynced(Vector2 centre, float radius, int layerMask, bool hitTriggers)
    {
        var found = new List<Collider>();
        var shape = new Native.Collision.Shapes.CircleShape(Math.Max(radius, 1e-4f), 1f);
        var xf = new Native.Common.Transform(ToNative(centre), 0f);
        var box = new Native.Collision.AABB(ToNative(centre - new Vector2(radius)), ToNative(centre + new Vector2(radius)));
        _world.QueryAABB(fixture =>
        {
            if (fixture.Tag is not Collider c || found.Contains(c) || !c.IsLive) return true;
            if ((layerMask & (1 << c.LayerIndex)) == 0 || (c.IsTrigger && !hitTriggers)) return true;
            fixture.Body.GetTransform(out var fxf);
            for (int i = 0; i < fixture.Shape.ChildCount; i++)
                if (Native.Collision.Collision.TestOverlap(shape, 0, fixture.Shape, i, ref xf, ref fxf))
                {
                    found.Add(c);
                    break;
                }
            return true;
        }, ref box);
        found.Sort((a, b) => a.Id.CompareTo(b.Id));
        return found;
    }

    /// <summary>
    /// The bounds of the live colliders of the mask, each shape child's box as it stands now, for a caller that
    /// tests many circles after one <see cref="Sync"/>: a circle whose box meets none of them overlaps nothing.
    /// </summary>
    internal void CollectBoundsSynced(int layerMask, bool hitTriggers, List<(Vector2 Min, Vector2 Max)> into)
    {
        into.Clear();
        foreach (var c in _colliders)
        {
            if (!c.IsLive || (layerMask & (1 << c.LayerIndex)) == 0 || (c.IsTrigger && !hitTriggers)) continue;
            foreach (var fixture in c.Fixtures)
            {
                fixture.Body.GetTransform(out var xf);
                for (int i = 0; i < fixture.Shape.ChildCount; i++)
                {
                    fixture.Shape.ComputeAABB(out var box, ref xf, i);
                    into.Add((ToNumerics(box.LowerBound), ToNumerics(box.UpperBound)));
                }
            }
        }
    }

    /// <summary>
    /// Whether any live collider of the mask overlaps a circle (touching counts), after one <see cref="Sync"/>: the
    /// answer of <see cref="OverlapCircleSynced"/> having any, without making its list. Not for use from two threads.
    /// </summary>
    internal bool AnyOverlapCircleSynced(Vector2 centre, float radius, int layerMask, bool hitTriggers)
    {
        radius = Math.Max(radius, 1e-4f);
        if (_probe == null) _probe = new Native.Collision.Shapes.CircleShape(radius, 1f);
        else if (_probe.Radius != radius) _probe.Radius = radius;
        _probeTransform = new Native.Common.Transform(ToNative(centre), 0f);
        _probeMask = layerMask;
        _probeTriggers = hitTriggers;
        _probeHit = false;
        var box = new Native.Collision.AABB(ToNative(centre - new Vector2(radius)), ToNative(centre + new Vector2(radius)));
        _world.QueryAABB(_probeCallback ??= Probe, ref box);
        return _probeHit;
    }

    private Native.Collision.Shapes.CircleShape? _probe;
    private Native.Common.Transform _probeTransform;
    private int _probeMask;
    private bool _probeTriggers, _probeHit;
    private Native.Dynamics.QueryReportFixtureDelegate? _probeCallback;

    /// <summary>The test of one fixture against the probe circle; stops the query at the first overlap.</summary>
    private bool Probe(Native.Dynamics.Fixture fixture)
    {
        if (fixture.Tag is not Collider c || !c.IsLive) return true;
        if ((_probeMask & (1 << c.LayerIndex)) == 0 || (c.IsTrigger && !_probeTriggers)) return true;
        fixture.Body.GetTransform(out var fxf);
        for (int i = 0; i < fixture.Shape.ChildCount; i++)
            if (Native.Collision.Collision.TestOverlap(_probe!, 0, fixture.Shape, i, ref _probeTransform, ref fxf))
            {
                _probeHit = true;
                return false;
            }
        return true;
    }

    /// <summary>True when any collider of the mask overlaps the circle.</summary>
    public bool CheckCircle(Vector2 centre, float radius, int layerMask = PhysicsLayers.AllMask) =>
        OverlapCircle(centre, radius, layerMask).Count > 0;

    /// <summary>The first collider on the segment from <paramref name="from"/> to <paramref name="to"/>, or null.</summary>
    public LineHit? LineCast(Vector2 from, Vector2 to, int layerMask = PhysicsLayers.AllMask, bool? hitTriggers = null)
    {
        if (Vector2.DistanceSquared(from, to) < 1e-12f) return null;
        Sync();
        bool triggers = hitTriggers ?? QueriesHitTriggers;
        LineHit? best = null;
        _world.RayCast((fixture, point, normal, fraction) =>
        {
            if (fixture.Tag is not Collider c || !c.IsLive) return -1;
            if ((layerMask & (1 << c.LayerIndex)) == 0 || (c.IsTrigger && !triggers)) return -1;
            if (best is LineHit b && b.Fraction <= fraction) return b.Fraction;
            best = new LineHit(c, ToNumerics(point), ToNumerics(normal), fraction);
            return fraction;
        }, ToNative(from), ToNative(to));
        return best;
    }

    /// <summary>The colliders a trigger touches now.</summary>
    public IEnumerable<Collider> TouchingOf(Collider c) =>
        _touching.Where(p => p.A == c || p.B == c).Select(p => p.A == c ? p.B : p.A);

    internal static Native.Common.Vector2 ToNative(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 ToNumerics(Native.Common.Vector2 v) => new(v.X, v.Y);
}

/// <summary>A trait that hears about its object's trigger contacts.</summary>
public interface ITriggerHandler
{
    /// <summary><paramref name="self"/> (a collider of this object) started touching <paramref name="other"/>, one of them a trigger.</summary>
    void OnTriggerEnter(Collider self, Collider other);

    void OnTriggerExit(Collider self, Collider other) { }
}
