using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Physics;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// A test of the detectors against a circle whose radius and centre are read when the task starts: true when any
/// detector passes <see cref="Passes"/> against the radius moved by <see cref="Deviate"/>.
/// </summary>
public abstract class CircleCondition : ConditionTask
{
    public Func<float>? Radius;
    public Func<Vector3>? Center;
    public float Deviate;
    public List<(string Name, SceneObject Point)> Detectors = new();
    public float RadiusValue;
    public Vector3 CenterValue;

    /// <summary>The radius the detectors are measured against.</summary>
    protected abstract float Limit { get; }

    /// <summary>Whether a detector at the squared distance passes against the squared limit.</summary>
    protected abstract bool Passes(float distanceSquared, float limitSquared);

    protected override void OnStart()
    {
        RadiusValue = Radius?.Invoke() ?? 0;
        CenterValue = Center?.Invoke() ?? Vector3.Zero;
    }

    protected override TaskResult OnUpdate()
    {
        float d = Limit;
        float limit = d * d;
        foreach (var (_, point) in Detectors)
            if (Passes(Vector3.DistanceSquared(point.WorldPosition, CenterValue), limit)) return TaskResult.Success;
        return TaskResult.Failure;
    }

    protected override void OnEnd()
    {
        RadiusValue = 0;
        CenterValue = Vector3.Zero;
    }
}

/// <summary>True when any detector lies farther from the circle's centre than its radius less <see cref="CircleCondition.Deviate"/>.</summary>
public sealed class OutsideCircle : CircleCondition
{
    protected override float Limit => RadiusValue - Deviate;

    protected override bool Passes(float distanceSquared, float limitSquared) => distanceSquared > limitSquared;
}

/// <summary>True when any detector lies nearer to the circle's centre than its radius plus <see cref="CircleCondition.Deviate"/>.</summary>
public sealed class InsideCircle : CircleCondition
{
    protected override float Limit => RadiusValue + Deviate;

    protected override bool Passes(float distanceSquared, float limitSquared) => distanceSquared < limitSquared;
}

/// <summary>True when every number of <see cref="DestAggregate"/> is in the unit's aggregate; claims its first detector.</summary>
public sealed class Subset : ConditionTask
{
    public Func<List<int>>? OrigAggregate;
    public List<int> DestAggregate = new();
    public List<(string Name, SceneObject Point)> Detectors = new();
    public Func<string, bool>? Occupy;
    public List<int>? OrigAggregateValue;

    protected override void OnStart() => OrigAggregateValue = OrigAggregate?.Invoke() ?? new List<int>();

    protected override TaskResult OnUpdate()
    {
        if (Detectors.Count == 0) return TaskResult.Failure;
        Occupy?.Invoke(Detectors[0].Name);
        foreach (int v in DestAggregate)
            if (OrigAggregateValue == null || !OrigAggregateValue.Contains(v)) return TaskResult.Failure;
        return TaskResult.Success;
    }

    protected override void OnEnd() => OrigAggregateValue = null;
}

/// <summary>
/// True when an object of one of <see cref="ObjectTags"/> is within <see cref="Range"/> of a detector (or was
/// found earlier this pass); the nearest such object to the unit, per tag, goes into that tag's variable.
/// </summary>
public sealed class WithinDistance : ConditionTask
{
    public int Range;
    public bool LineOfSight;
    public List<string> ObjectTags = new();
    public List<TransformVariable?> Proximals = new();
    public List<(string Name, SceneObject Point)> Detectors = new();
    public List<List<SceneObject>> Objects = new();
    public List<float> MinDistances = new();

    // Lists of earlier starts, kept for re-use so that a start does not allocate.
    private readonly List<List<SceneObject>> _spare = new();

    protected override void OnStart()
    {
        var scene = Owner.Scene;
        foreach (var tag in ObjectTags)
        {
            var list = _spare.Count > 0 ? Pop() : new List<SceneObject>();
            if (scene != null)
            {
                var roots = scene.Roots;
                for (int i = 0; i < roots.Count; i++) Collect(roots[i], tag, list);
            }
            Objects.Add(list);
            MinDistances.Add(float.MaxValue);
        }
    }

    private List<SceneObject> Pop()
    {
        var list = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        return list;
    }

    private static void Collect(SceneObject obj, string tag, List<SceneObject> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.Tag == tag) into.Add(obj);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], tag, into);
    }

    protected override TaskResult OnUpdate()
    {
        float reach = Range * Range;
        var self = Owner.WorldPosition;
        foreach (var (_, detector) in Detectors)
        {
            var dp = detector.WorldPosition;
            for (int t = 0; t < Objects.Count && t < Proximals.Count; t++)
            {
                foreach (var o in Objects[t])
                {
                    var op = o.WorldPosition;
                    if (!(Vector3.DistanceSquared(op, dp) < reach)) continue;
                    if (LineOfSight && !Sees(dp, op, o)) continue;
                    if (o == Owner) continue;
                    float q = Vector3.DistanceSquared(op, self);
                    if (q < MinDistances[t] && Proximals[t] is { } variable)
                    {
                        variable.Value = o;
                        MinDistances[t] = q;
                    }
                }
            }
        }
        foreach (var v in Proximals)
            if (v?.Value != null) return TaskResult.Success;
        return TaskResult.Failure;
    }

    private bool Sees(Vector3 from, Vector3 to, SceneObject o)
    {
        var hit = Owner.Scene!.GetOrCreateService<PhysicsWorld>().LineCast(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
        return hit is { } h && (h.Collider.Owner == o || h.Collider.AttachedBody?.Owner == o);
    }

    protected override void OnEnd()
    {
        foreach (var list in Objects)
        {
            list.Clear();
            _spare.Add(list);
        }
        Objects.Clear();
        MinDistances.Clear();
    }
}

/// <summary>
/// Switches levers: for the first detector it claims whose turn changes the aggregate, removes the values of
/// <see cref="Offs"/> and adds those of <see cref="Ins"/> (a value in both is left alone) and succeeds.
/// </summary>
public sealed class Switch : ActionTask
{
    public Func<List<int>>? Aggregates;
    public List<int> Offs = new();
    public List<int> Ins = new();
    public List<(string Name, SceneObject Point)> Detectors = new();
    public Func<string, bool>? Occupy;
    public List<int>? AggregatesValue;

    protected override void OnStart() => AggregatesValue = Aggregates?.Invoke() ?? new List<int>();

    protected override TaskResult OnUpdate()
    {
        var values = AggregatesValue ??= new List<int>();
        foreach (var (name, _) in Detectors)
        {
            if (Occupy == null || !Occupy(name)) continue;
            bool changed = false;
            foreach (int v in Offs)
                if (values.Contains(v) && !Ins.Contains(v))
                {
                    values.Remove(v);
                    changed = true;
                }
            foreach (int v in Ins)
                if (!values.Contains(v) && !Offs.Contains(v))
                {
                    values.Add(v);
                    changed = true;
                }
            if (changed) return TaskResult.Success;
        }
        return TaskResult.Failure;
    }

    protected override void OnEnd() => AggregatesValue = null;
}
