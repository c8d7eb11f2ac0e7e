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

    public PathService Service { get; }
    public PathKind Kind { get; }
    public Vector3 Start { get; }
    public Vector3 End { get; init; }
    public Vector3 Avoid { get; init; }
    public int SearchLength { get; init; }
    public int Spread { get; init; }
    public float AimStrength { get; init; }
    public int MaxCost { get; init; }

    public PathResult? Result { get; internal set; }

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
    private readonly List<(int Version, List<GridNode> Nodes)> _recent = new();
    private int _nextRecent;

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

    /// <summary>The live path service of a scene, or null.</summary>
    public static PathService? Of(Scene scene) => scene.FindTraits<PathService>().FirstOrDefault(p => p.IsLive);

    /// <summary>Rebuilds every graph now against the scene's colliders.</summary>
    public void ScanAll()
    {
        var world = Scene != null ? PhysicsWorld.Of(Scene) : null;
        foreach (var g in Graphs) g.Scan(world);
    }

    public PathRequest RequestPath(Vector3 start, Vector3 end) => Enqueue(new PathRequest(this, PathKind.Plain, start) { End = end });

    public PathRequest RequestFleePath(Vector3 start, Vector3 avoid, int searchLength, int spread, float aimStrength) =>
        Enqueue(new PathRequest(this, PathKind.Flee, start)
        {
            Avoid = avoid, SearchLength = searchLength, Spread = spread, AimStrength = aimStrength,
        });

    /// <summary>Every node within <paramref name="maxCost"/> (1000 cost units per world unit) of the start.</summary>
    public PathRequest RequestConstantPath(Vector3 start, int maxCost) =>
        Enqueue(new PathRequest(this, PathKind.Constant, start) { MaxCost = maxCost });

    /// <summary>Random points on nodes (see <see cref="PathSearch.RandomPointsOnNodes"/>), drawn from the scene's random generator.</summary>
    public List<Vector3> RandomPoints(IReadOnlyList<GridNode> nodes, int count, float clearance) =>
        PathSearch.RandomPointsOnNodes(nodes, count, clearance, Grid.NodeSize, World.Random);

    public int Pending => _queue.Count;

    private PathRequest Enqueue(PathRequest r)
    {
        _queue.Add(r);
        return r;
    }

    internal void Cancel(PathRequest r)
    {
        if (!_queue.Remove(r) || r.IsDone) return;
        r.Finish(new PathResult(PathStatus.Canceled, new List<GridNode>(), new List<Vector3>()));
    }

    internal void Compute(PathRequest r)
    {
        _queue.Remove(r);
        if (r.IsDone) return;
        PathResult result;
        if (Grid.Nodes.Count == 0) result = PathResult.Fail("the graph has not been scanned");
        else
            result = r.Kind switch
            {
                PathKind.Plain => FindPlainPath(r.Start, r.End),
                PathKind.Flee => PathSearch.FindFleePath(Grid, r.Start, r.Avoid, r.SearchLength, r.Spread, r.AimStrength),
                _ => PathSearch.FindConstantPath(Grid, r.Start, r.MaxCost),
            };
        r.Finish(result);
    }

    private PathResult FindPlainPath(Vector3 start, Vector3 end)
    {
        var grid = Grid;
        if (ReusePaths && grid.NearestWalkable(start) is { } from && grid.NearestWalkable(end) is { } to)
        {
            foreach (var (version, nodes) in _recent)
            {
                if (version != grid.Version || nodes[^1] != to) continue;
                int at = nodes.IndexOf(from);
                if (at < 0) continue;
                ReusedPaths++;
                return PathSearch.FromNodes(nodes.GetRange(at, nodes.Count - at), start, end);
            }
        }
        SearchedPaths++;
        var result = PathSearch.FindPath(grid, start, end);
        if (ReusePaths && result.Status == PathStatus.Complete && result.Nodes.Count > 0)
        {
            var entry = (grid.Version, (List<GridNode>)result.Nodes);
            if (_recent.Count < ReuseCapacity) _recent.Add(entry);
            else _recent[_nextRecent] = entry;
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
    private PathRequest? _pending;

    void ICopyAware.AfterCopy(CopyMap map)
    {
        _pending = null;
        CurrentPath = null;
    }

    /// <summary>The last path delivered; null before the first.</summary>
    public PathResult? CurrentPath { get; private set; }

    /// <summary>True when no request is waiting.</summary>
    public bool IsDone => _pending == null || _pending.IsDone;

    public PathService Service => PathService.Of(World) ?? throw new InvalidOperationException("the scene has no path service");

    public PathRequest StartPath(Vector3 start, Vector3 end) => Track(Service.RequestPath(start, end));

    public PathRequest StartFleePath(Vector3 start, Vector3 avoid, int searchLength, int spread, float aimStrength) =>
        Track(Service.RequestFleePath(start, avoid, searchLength, spread, aimStrength));

    /// <summary>Computes the waiting request now (if any) and returns the current path.</summary>
    public PathResult? WaitForPath()
    {
        _pending?.Wait();
        return CurrentPath;
    }

    private PathRequest Track(PathRequest r)
    {
        if (_pending is { IsDone: false } old) old.Service.Cancel(old);
        _pending = r;
        r.Completed += Deliver;
        return r;
    }

    private void Deliver(PathRequest r)
    {
        if (r != _pending || r.Result is not { } result || result.Status == PathStatus.Canceled) return;
        CurrentPath = result;
        if (Scene == null) return;
        foreach (var receiver in Owner.GetTraits<IPathReceiver>())
        {
            try { receiver.OnPathComplete(result); }
            catch (Exception e) { Scene.Log.Error($"path receiver {receiver.GetType().Name} on {Owner.PathName} failed", e); }
        }
    }
}
