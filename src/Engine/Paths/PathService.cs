using System.Numerics;
using Gridbots.Engine.Physics;

namespace Gridbots.Engine.Paths;

public enum PathKind { Plain, Flee, Constant }

/// <summary>
/// One asked-for path. It is computed by the scene's <see cref="PathService"/> during its next update, or at once
/// by <see cref="Wait"/>; <see cref="Completed"/> is called when the result is there.
/// </summary>
public sealed class PathRequest
{
    internal PathRequest(PathService service, PathKind kind, Vector3 start)
    {
        Service = service;
        Kind = kind;
        Start = start;
    }

    public PathService Service { get; private set; }
    public PathKind Kind { get; private set; }
    public Vector3 Start { get; private set; }
    public Vector3 End { get; internal set; }
    public Vector3 Avoid { get; internal set; }
    public int SearchLength { get; internal set; }
    public int Spread { get; internal set; }
    public float AimStrength { get; internal set; }
    public int MaxCost { get; internal set; }

    public PathResult? Result { get; internal set; }

    /// <summary>The result object to fill when the request is computed (a requester's recycled one); null makes a new one.</summary>
    internal PathResult? Reuse;

    /// <summary>
    /// Makes a finished request a new one (a requester recycles its own old requests): its old result object is
    /// filled again by the new computation, and nobody listens to it yet.
    /// </summary>
    internal PathRequest Renew(PathService service, PathKind kind, Vector3 start)
    {
        Service = service;
        Kind = kind;
        Start = start;
        End = Avoid = default;
        SearchLength = Spread = MaxCost = 0;
        AimStrength = 0;
        Reuse = Result;
        Result = null;
        Completed = null;
        return this;
    }

    /// <summary>The object to fill with this request's result.</summary>
    internal PathResult TakeResultObject()
    {
        var result = Reuse ?? new PathResult();
        Reuse = null;
        return result;
    }

    public bool IsDone => Result != null;

    /// <summary>Called once with the result (also for a canceled request).</summary>
    public event Action<PathRequest>? Completed;

    /// <summary>Computes the path now if it is not done yet and returns it.</summary>
    public PathResult Wait()
    {
        if (Result == null) Service.Compute(this);
        return Result!;
    }

    internal void Finish(PathResult result)
    {
        if (Result != null) return;
        Result = result;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// The scene's path-finding: its graphs and the queue of requests, worked off in its update. Put one on a
/// scene object; <see cref="Of"/> finds it.
/// </summary>
public sealed class PathService : Trait
{
    /// <summary>How many recent complete plain paths are kept for reuse.</summary>
    public const int ReuseCapacity = 32;

    private readonly List<PathRequest> _queue = new();
    private readonly List<RecentPath> _recent = new();
    private int _nextRecent;

    /// <summary>A complete plain path kept for reuse: the graph's version and a copy of its nodes.</summary>
    private sealed class RecentPath
    {
        public int Version;
        public readonly List<GridNode> Nodes = new();
    }

    /// <summary>
    /// Reuse of earlier searches: a plain path whose start node lies on a complete path found earlier towards the
    /// same end node, on an unchanged graph, is the rest of that path (the rest of a cheapest path is a cheapest
    /// path), so it is given at once instead of searched again. Units that chase a target ask for such paths
    /// every frame; the reuse keeps a frame in which many of them ask within its budget. On by default.
    /// </summary>
    public bool ReusePaths { get; set; } = true;

    /// <summary>Plain paths given from an earlier search, and plain paths searched.</summary>
    public int ReusedPaths { get; private set; }

    public int SearchedPaths { get; private set; }

    public List<GridGraph> Graphs { get; } = new() { new GridGraph() };

    /// <summary>The first graph.</summary>
    public GridGraph Grid => Graphs[0];

    /// <summary>Rebuilds every graph now against the scene's colliders.</summary>
    public void ScanAll()
    {
        var world = Scene != null ? Scene.GetOrCreateService<PhysicsWorld>() : null;
        foreach (var g in Graphs) g.Scan(world);
    }

    public PathRequest RequestPath(Vector3 start, Vector3 end) => RequestPath(null, start, end);

    public PathRequest RequestFleePath(Vector3 start, Vector3 avoid, int searchLength, int spread, float aimStrength) =>
        RequestFleePath(null, start, avoid, searchLength, spread, aimStrength);

    /// <summary>A plain path request, in <paramref name="recycled"/> (a finished request of a requester) when given.</summary>
    internal PathRequest RequestPath(PathRequest? recycled, Vector3 start, Vector3 end)
    {
        var r = recycled?.Renew(this, PathKind.Plain, start) ?? new PathRequest(this, PathKind.Plain, start);
        r.End = end;
        return Enqueue(r);
    }

    internal PathRequest RequestFleePath(PathRequest? recycled, Vector3 start, Vector3 avoid, int searchLength, int spread, float aimStrength)
    {
        var r = recycled?.Renew(this, PathKind.Flee, start) ?? new PathRequest(this, PathKind.Flee, start);
        r.Avoid = avoid;
        r.SearchLength = searchLength;
        r.Spread = spread;
        r.AimStrength = aimStrength;
        return Enqueue(r);
    }

    /// <summary>Every node within <paramref name="maxCost"/> (1000 cost units per world unit) of the start.</summary>
    public PathRequest RequestConstantPath(Vector3 start, int maxCost) =>
        Enqueue(new PathRequest(this, PathKind.Constant, start) { MaxCost = maxCost });

    /// <summary>Random points on nodes (see <see cref="PathSearch.RandomPointsOnNodes"/>), drawn from the scene's random generator.</summary>
    public List<Vector3> RandomPoints(IReadOnlyList<GridNode> nodes, int count, float clearance) =>
        PathSearch.RandomPointsOnNodes(nodes, count, clearance, Grid.NodeSize, World.Random);

    /// <summary>
    /// One random point on the nodes a constant path from <paramref name="start"/> with cost limit
    /// <paramref name="maxCost"/> reaches, drawn as <see cref="RandomPoints"/> draws one point with no clearance;
    /// null when that path reaches no node. The same as asking for the constant path, waiting for it and drawing
    /// from its nodes, without making the path's lists.
    /// </summary>
    public Vector3? RandomReachablePoint(Vector3 start, int maxCost)
    {
        if (Grid.Nodes.Count == 0 || PathSearch.ReachableNodes(Grid, start, maxCost) is not { Count: > 0 } reached) return null;
        var node = Grid.Nodes[reached[World.Random.Range(0, reached.Count)]];
        return PathSearch.RandomPointIn(node, Grid.NodeSize, World.Random);
    }

    public int Pending => _queue.Count;

    private PathRequest Enqueue(PathRequest r)
    {
        _queue.Add(r);
        return r;
    }

    internal void Cancel(PathRequest r)
    {
        if (!_queue.Remove(r) || r.IsDone) return;
        r.Finish(r.TakeResultObject().Reset(PathStatus.Canceled));
    }

    internal void Compute(PathRequest r)
    {
        _queue.Remove(r);
        if (r.IsDone) return;
        PathResult result;
        if (Grid.Nodes.Count == 0) result = r.TakeResultObject().Reset(PathStatus.Failed, "the graph has not been scanned");
        else
            result = r.Kind switch
            {
                PathKind.Plain => FindPlainPath(r.Start, r.End, r.TakeResultObject()),
                PathKind.Flee => PathSearch.FindFleePath(Grid, r.Start, r.Avoid, r.SearchLength, r.Spread, r.AimStrength, r.TakeResultObject()),
                _ => PathSearch.FindConstantPath(Grid, r.Start, r.MaxCost),
            };
        r.Finish(result);
    }

    private PathResult FindPlainPath(Vector3 start, Vector3 end, PathResult into)
    {
        var grid = Grid;
        if (ReusePaths && grid.NearestWalkable(start) is { } from && grid.NearestWalkable(end) is { } to)
        {
            foreach (var recent in _recent)
            {
                var nodes = recent.Nodes;
                if (recent.Version != grid.Version || nodes[^1] != to) continue;
                int at = nodes.IndexOf(from);
                if (at < 0) continue;
                ReusedPaths++;
                return PathSearch.FromNodes(nodes, at, start, end, into);
            }
        }
        SearchedPaths++;
        var result = PathSearch.FindPath(grid, start, end, into);
        if (ReusePaths && result.Status == PathStatus.Complete && result.Nodes.Count > 0)
        {
            // The kept copy is the service's own: the result itself may be refilled by its requester later.
            RecentPath entry;
            if (_recent.Count < ReuseCapacity) _recent.Add(entry = new RecentPath());
            else entry = _recent[_nextRecent];
            entry.Version = grid.Version;
            entry.Nodes.Clear();
            entry.Nodes.AddRange(result.NodeList);
            _nextRecent = (_nextRecent + 1) % ReuseCapacity;
        }
        return result;
    }

    protected internal override void OnUpdate()
    {
        while (_queue.Count > 0) Compute(_queue[0]);
    }
}

/// <summary>Something on an object that takes the paths its object's requester computes (a mover).</summary>
public interface IPathReceiver
{
    void OnPathComplete(PathResult path);
}

/// <summary>
/// A unit's path requester: asks the scene's path service for paths and delivers each computed one to the path
/// receivers on its object. A new request replaces one still waiting.
/// </summary>
public sealed class PathRequester : Trait, ICopyAware
{
    /// <summary>How many of its own requests a requester keeps for reuse.</summary>
    private const int Recycled = 3;

    private PathRequest? _pending;
    private Action<PathRequest>? _deliver;

    // The requester's own earlier requests. One that is finished, is not waiting and does not hold the current
    // path is made into the next request, its result lists refilled: a unit that asks every frame makes no new
    // objects. A request and its result stay as they are until the requester has made two more requests.
    private List<PathRequest> _own = new();

    void ICopyAware.AfterCopy(CopyMap map)
    {
        _pending = null;
        CurrentPath = null;
        _deliver = null;
        _own = new List<PathRequest>();
    }

    /// <summary>The last path delivered; null before the first.</summary>
    public PathResult? CurrentPath { get; private set; }

    /// <summary>True when no request is waiting.</summary>
    public bool IsDone => _pending == null || _pending.IsDone;

    public PathService Service => World.FirstLiveTrait<PathService>() ?? throw new InvalidOperationException("the scene has no path service");

    public PathRequest StartPath(Vector3 start, Vector3 end)
    {
        var service = Service;
        CancelPending();
        return Track(service.RequestPath(Spare(), start, end));
    }

    public PathRequest StartFleePath(Vector3 start, Vector3 avoid, int searchLength, int spread, float aimStrength)
    {
        var service = Service;
        CancelPending();
        return Track(service.RequestFleePath(Spare(), start, avoid, searchLength, spread, aimStrength));
    }

    /// <summary>Computes the waiting request now (if any) and returns the current path.</summary>
    public PathResult? WaitForPath()
    {
        _pending?.Wait();
        return CurrentPath;
    }

    private void CancelPending()
    {
        if (_pending is { IsDone: false } old) old.Service.Cancel(old);
    }

    /// <summary>A finished request of this requester that nothing here needs any more, or null.</summary>
    private PathRequest? Spare()
    {
        foreach (var r in _own)
            if (r != _pending && r.IsDone && r.Result != CurrentPath) return r;
        return null;
    }

    private PathRequest Track(PathRequest r)
    {
        _pending = r;
        if (!_own.Contains(r) && _own.Count < Recycled) _own.Add(r);
        r.Completed += _deliver ??= Deliver;
        return r;
    }

    private void Deliver(PathRequest r)
    {
        if (r != _pending || r.Result is not { } result || result.Status == PathStatus.Canceled) return;
        CurrentPath = result;
        if (Scene == null) return;
        var traits = Owner.TraitList;
        for (int i = 0; i < traits.Count; i++)
        {
            if (traits[i] is not IPathReceiver receiver || traits[i].IsDestroyed) continue;
            try { receiver.OnPathComplete(result); }
            catch (Exception e) { Scene.Log.Error($"path receiver {receiver.GetType().Name} on {Owner.PathName} failed", e); }
        }
    }
}
