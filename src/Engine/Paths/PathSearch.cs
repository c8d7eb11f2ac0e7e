using System.Numerics;

namespace Gridbots.Engine.Paths;

public enum PathStatus
{
    /// <summary>Not computed yet.</summary>
    Pending,

    /// <summary>Reaches the asked end (or, for flee and constant paths, the search finished).</summary>
    Complete,

    /// <summary>The end cannot be reached; the path leads to the reachable node nearest to it.</summary>
    Partial,

    /// <summary>No path: no walkable node near the start, or no graph.</summary>
    Failed,

    /// <summary>A newer request of the same requester replaced this one.</summary>
    Canceled,
}

/// <summary>A computed path: its nodes, its points in the world and, for a constant path, every node it reached.</summary>
public sealed class PathResult
{
    internal PathResult(PathStatus status, List<GridNode> nodes, List<Vector3> points, string? error = null)
    {
        Status = status;
        NodeList = nodes;
        PointList = points;
        Error = error;
    }

    /// <summary>An empty result to be filled by a search.</summary>
    internal PathResult() : this(PathStatus.Pending, new List<GridNode>(), new List<Vector3>()) { }

    public PathStatus Status { get; internal set; }

    /// <summary>True for a path that can be followed (complete or partial).</summary>
    public bool Succeeded => Status is PathStatus.Complete or PathStatus.Partial;

    public IReadOnlyList<GridNode> Nodes => NodeList;

    /// <summary>The points to follow: the start point, the node centres between, and the end point.</summary>
    public IReadOnlyList<Vector3> Points => PointList;

    internal readonly List<GridNode> NodeList;
    internal readonly List<Vector3> PointList;

    /// <summary>Constant path: every node within the cost limit, nearest first; empty for other paths.</summary>
    public IReadOnlyList<GridNode> Reached { get; internal set; } = Array.Empty<GridNode>();

    /// <summary>Constant path: the cost of reaching each node of <see cref="Reached"/>.</summary>
    public IReadOnlyList<int> ReachedCosts { get; internal set; } = Array.Empty<int>();

    public string? Error { get; private set; }

    /// <summary>Empties the result for a new search (its lists are kept), with a status and an error.</summary>
    internal PathResult Reset(PathStatus status, string? error = null)
    {
        Status = status;
        Error = error;
        NodeList.Clear();
        PointList.Clear();
        Reached = Array.Empty<GridNode>();
        ReachedCosts = Array.Empty<int>();
        return this;
    }

    /// <summary>Length in world units along <see cref="Points"/>.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < Points.Count; i++) l += Vector3.Distance(Points[i - 1], Points[i]);
            return l;
        }
    }

    internal static PathResult Fail(string error) => new(PathStatus.Failed, new List<GridNode>(), new List<Vector3>(), error);
}

/// <summary>Reusable search state of one graph (one search at a time, on the main thread).</summary>
internal sealed class PathScratch
{
    public int[] G = Array.Empty<int>();
    public int[] Parent = Array.Empty<int>();
    public uint[] Seen = Array.Empty<uint>();
    public uint[] Closed = Array.Empty<uint>();
    public uint Stamp;
    public readonly NodeHeap Open = new();

    /// <summary>Per node reached by a jump search, the direction of the step it was reached by (8: the start).</summary>
    public byte[] Dir = Array.Empty<byte>();

    /// <summary>Per node, the number of its connected part of the graph (−1 for a blocked node), as of <see cref="TablesVersion"/>.</summary>
    public int[] Component = Array.Empty<int>();

    /// <summary>
    /// Per side direction and node, as of <see cref="TablesVersion"/>, where a run from the node in that direction
    /// stops: d &gt; 0, at the cell d steps on where a path may turn; d ≤ 0, at a wall after −d steps.
    /// </summary>
    public int[][] Runs = { Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>() };

    /// <summary>The graph version that <see cref="Component"/> and <see cref="Runs"/> were made for.</summary>
    public int TablesVersion = -1;

    /// <summary>Plain paths searched cell by cell instead of by jumps (grids of odd step costs).</summary>
    public int CellSearches;

    /// <summary>Node indices: the flood queue of the component labelling, then the candidate ends of a partial path.</summary>
    public int[] Queue = Array.Empty<int>();

    /// <summary>The nodes a flood reached, in the order reached (refilled by the next flood).</summary>
    public readonly List<int> Order = new();

    /// <summary>Makes the tables for <paramref name="n"/> nodes, keeping those of the same size (the stamps stay valid across scans).</summary>
    public void Resize(int n)
    {
        TablesVersion = -1;
        Open.Clear();
        if (G.Length == n) return;
        G = new int[n];
        Parent = new int[n];
        Seen = new uint[n];
        Closed = new uint[n];
        Dir = new byte[n];
        Component = new int[n];
        for (int k = 0; k < 4; k++) Runs[k] = new int[n];
        Queue = new int[n];
        Stamp = 0;
    }

    public uint Next()
    {
        if (++Stamp == 0)
        {
            Array.Clear(Seen);
            Array.Clear(Closed);
            Stamp = 1;
        }
        Open.Clear();
        return Stamp;
    }
}

/// <summary>A binary min-heap of node indices by a priority, ties by insertion order (so searches are repeatable).</summary>
internal sealed class NodeHeap
{
    private (long Key, int Node)[] _items = new (long, int)[256];
    private int _count;
    private int _serial;

    public int Count => _count;

    public void Clear()
    {
        _count = 0;
        _serial = 0;
    }

    /// <summary>Adds a node; among equal priorities the one with the larger <paramref name="depth"/> (cost so far) comes first.</summary>
    public void Push(int node, int priority, int depth = -1)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        long tie = depth >= 0 ? 0xFFFFFF - Math.Min(depth, 0xFFFFFF) : (_serial++ & 0xFFFFFF);
        long key = ((long)priority << 24) | tie;
        int i = _count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_items[p].Key <= key) break;
            _items[i] = _items[p];
            i = p;
        }
        _items[i] = (key, node);
    }

    public int Pop(out int priority)
    {
        var top = _items[0];
        var last = _items[--_count];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= _count) break;
            if (c + 1 < _count && _items[c + 1].Key < _items[c].Key) c++;
            if (_items[c].Key >= last.Key) break;
            _items[i] = _items[c];
            i = c;
        }
        if (_count > 0) _items[i] = last;
        priority = (int)(top.Key >> 24);
        return top.Node;
    }
}

/// <summary>Searches on a grid graph: a jump search for a plain path, flee paths, constant paths, and random points on nodes.</summary>
public static class PathSearch
{
    /// <summary>
    /// The cheapest path from <paramref name="start"/> to <paramref name="end"/>. Points off the walkable cells
    /// snap to the nearest walkable node; an unreachable end gives a <see cref="PathStatus.Partial"/> path to the
    /// reachable node nearest to it (by the octile distance; of equally near ones, one of the cheapest to reach).
    /// </summary>
    public static PathResult FindPath(GridGraph graph, Vector3 start, Vector3 end) => FindPath(graph, start, end, new PathResult());

    /// <summary>As <see cref="FindPath(GridGraph, Vector3, Vector3)"/>, filling <paramref name="into"/>.</summary>
    internal static PathResult FindPath(GridGraph graph, Vector3 start, Vector3 end, PathResult into)
    {
        var from = graph.NearestWalkable(start);
        var to = graph.NearestWalkable(end);
        if (from == null || to == null) return into.Reset(PathStatus.Failed, "no walkable node near the start or the end");
        // The jump search relies on a diagonal step costing more than a side step and less than two; nodes so
        // small that the rounded costs break that are searched cell by cell.
        if (!(graph.StraightCost > 0 && graph.DiagonalCost > graph.StraightCost && graph.DiagonalCost < 2 * graph.StraightCost))
            return FindCellPath(graph, from, to, start, end, into);
        var s = graph.Scratch;
        if (s.TablesVersion != graph.Version)
        {
            LabelComponents(graph);
            MeasureRuns(graph);
            s.TablesVersion = graph.Version;
        }
        if (s.Component[from.Index] == s.Component[to.Index])
        {
            // The jump search reaches every end of the start's part; were it ever to miss one, the cell search still answers.
            return JumpSearch(graph, from.Index, to.Index)
                ? BuildJumps(graph, to.Index, start, end, PathStatus.Complete, into)
                : FindCellPath(graph, from, to, start, end, into);
        }
        int last = NearestReachable(graph, from.Index, to);
        return JumpSearch(graph, from.Index, last)
            ? BuildJumps(graph, last, start, graph.PositionOf(last), PathStatus.Partial, into)
            : FindCellPath(graph, from, to, start, end, into);
    }

    /// <summary>Numbers the connected parts of the graph, so that an end cut off from the start is known before any search.</summary>
    private static void LabelComponents(GridGraph graph)
    {
        var s = graph.Scratch;
        var component = s.Component;
        var queue = s.Queue;
        var links = graph.LinkArray;
        var walkable = graph.WalkableArray;
        var offsets = graph.Offsets;
        Array.Fill(component, -1);
        int label = 0;
        for (int seed = 0; seed < component.Length; seed++)
        {
            if (component[seed] >= 0 || !walkable[seed]) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            component[seed] = label;
            while (head < tail)
            {
                int cur = queue[head++];
                int l = links[cur];
                for (int k = 0; k < 4; k++)
                {
                    // Side steps are enough: a diagonal step needs both side cells walkable, so it never joins two parts.
                    if ((l & (1 << k)) == 0) continue;
                    int next = cur + offsets[k];
                    if (component[next] >= 0) continue;
                    component[next] = label;
                    queue[tail++] = next;
                }
            }
            label++;
        }
    }

    /// <summary>
    /// Fills the run table: for each side direction, each node's stop is the next node's stop one step farther,
    /// so one sweep against the direction gives them all.
    /// </summary>
    private static void MeasureRuns(GridGraph graph)
    {
        var links = graph.LinkArray;
        var offsets = graph.Offsets;
        int n = links.Length;
        for (int k = 0; k < 4; k++)
        {
            var run = graph.Scratch.Runs[k];
            int step = offsets[k], bit = 1 << k, sides = _squareTo[k];
            // Directions 0 and 1 step to higher indices, so their sweep goes downwards; 2 and 3 upwards.
            bool down = k < 2;
            for (int j = 0; j < n; j++)
            {
                int c = down ? n - 1 - j : j;
                int l = links[c];
                if ((l & bit) == 0)
                {
                    run[c] = 0;
                    continue;
                }
                int next = c + step;
                if ((links[next] & ~l & sides) != 0) run[c] = 1;
                else run[c] = run[next] > 0 ? run[next] + 1 : run[next] - 1;
            }
        }
    }

    /// <summary>
    /// The end of a partial path: of the nodes in the start's part of the graph, the ones nearest to the asked end
    /// by the octile distance, and of those the cheapest to reach (the first by index of equally cheap ones).
    /// </summary>
    private static int NearestReachable(GridGraph graph, int from, GridNode to)
    {
        var s = graph.Scratch;
        var component = s.Component;
        var candidates = s.Queue;
        var xs = graph.Xs;
        var ys = graph.Ys;
        int part = component[from], count = 0, nearest = int.MaxValue;
        int straight = graph.StraightCost, diagonal = graph.DiagonalCost;
        for (int i = 0; i < component.Length; i++)
        {
            if (component[i] != part) continue;
            int h = Octile(xs[i] - to.X, ys[i] - to.Y, straight, diagonal);
            if (h > nearest) continue;
            if (h < nearest)
            {
                nearest = h;
                count = 0;
            }
            candidates[count++] = i;
        }
        int best = candidates[0], bestCost = int.MaxValue;
        for (int c = 0; c < count && count > 1; c++)
            if (JumpSearch(graph, from, candidates[c]) && s.G[candidates[c]] < bestCost)
            {
                bestCost = s.G[candidates[c]];
                best = candidates[c];
            }
        return best;
    }

    // Per direction k: the side directions a diagonal is made of, and the two side directions square to a side step.
    private static readonly int[] _horizontalOf = { -1, -1, -1, -1, 0, 2, 2, 0 };
    private static readonly int[] _verticalOf = { -1, -1, -1, -1, 1, 1, 3, 3 };
    private static readonly int[] _squareTo = { 0b1010, 0b0101, 0b1010, 0b0101 };

    /// <summary>The diagonal direction made of two square side directions.</summary>
    private static int Diagonal(int a, int b)
    {
        int h = (a & 1) == 0 ? a : b, v = (a & 1) == 0 ? b : a;
        return h == 0 ? (v == 1 ? 4 : 7) : (v == 1 ? 5 : 6);
    }

    /// <summary>
    /// A* over jump points from <paramref name="from"/> to <paramref name="to"/>, which must be reachable. On a
    /// grid of uniform step costs most cells between two turns need no expansion of their own: a run in one
    /// direction goes on until the goal, a wall, or a cell where a cheapest path may have to turn (a walkable
    /// cell beside the run that the cell behind could not reach directly); a diagonal run stops at the first cell
    /// where one of its two side runs finds such a cell. Only the cells where runs stop enter the heap.
    /// The parents and directions left in the scratch lead back from <paramref name="to"/> along straight runs;
    /// false when the heap empties without reaching it.
    /// </summary>
    private static bool JumpSearch(GridGraph graph, int from, int to)
    {
        var s = graph.Scratch;
        uint stamp = s.Next();
        var gCosts = s.G;
        var seen = s.Seen;
        var closed = s.Closed;
        var parent = s.Parent;
        var dir = s.Dir;
        var open = s.Open;
        var links = graph.LinkArray;
        var offsets = graph.Offsets;
        var xs = graph.Xs;
        var ys = graph.Ys;
        int straight = graph.StraightCost, diagonal = graph.DiagonalCost;
        int tx = xs[to], ty = ys[to];
        gCosts[from] = 0;
        parent[from] = -1;
        dir[from] = 8;
        seen[from] = stamp;
        open.Push(from, Octile(xs[from] - tx, ys[from] - ty, straight, diagonal), 0);
        while (open.Count > 0)
        {
            int cur = open.Pop(out _);
            if (closed[cur] == stamp) continue;
            closed[cur] = stamp;
            if (cur == to) return true;
            int l = links[cur];
            int d = dir[cur];
            int next;
            if (d == 8) next = l;
            else if (d >= 4) next = (1 << d) | (1 << _horizontalOf[d]) | (1 << _verticalOf[d]);
            else
            {
                next = 1 << d;
                // A side cell that the cell behind could not reach: the path may turn here, straight or slanting on.
                int forced = l & ~links[cur - offsets[d]] & _squareTo[d];
                for (int side = 0; side < 4; side++)
                    if ((forced & (1 << side)) != 0) next |= (1 << side) | (1 << Diagonal(d, side));
            }
            next &= l;
            int gCur = gCosts[cur];
            for (int k = 0; k < 8; k++)
            {
                if ((next & (1 << k)) == 0) continue;
                int jump = k < 4 ? JumpStraight(s, xs, ys, offsets, cur, k, to) : JumpDiagonal(s, links, xs, ys, offsets, cur, k, to);
                if (jump < 0 || closed[jump] == stamp) continue;
                int steps = Math.Max(Math.Abs(xs[jump] - xs[cur]), Math.Abs(ys[jump] - ys[cur]));
                int g = gCur + steps * (k < 4 ? straight : diagonal);
                if (seen[jump] == stamp && gCosts[jump] <= g) continue;
                seen[jump] = stamp;
                gCosts[jump] = g;
                parent[jump] = cur;
                dir[jump] = (byte)k;
                open.Push(jump, g + Octile(xs[jump] - tx, ys[jump] - ty, straight, diagonal), g);
            }
        }
        return false;
    }

    /// <summary>
    /// Runs from <paramref name="cur"/> in side direction <paramref name="k"/> to the goal or the next cell where a
    /// path may turn; −1 at a wall. The stop comes from the run table; the goal counts when it lies on the run
    /// before the stop.
    /// </summary>
    private static int JumpStraight(PathScratch s, int[] xs, int[] ys, int[] offsets, int cur, int k, int goal)
    {
        int v = s.Runs[k][cur];
        int limit = v > 0 ? v : -v;
        int along = k switch
        {
            0 => ys[goal] == ys[cur] ? xs[goal] - xs[cur] : 0,
            1 => xs[goal] == xs[cur] ? ys[goal] - ys[cur] : 0,
            2 => ys[goal] == ys[cur] ? xs[cur] - xs[goal] : 0,
            _ => xs[goal] == xs[cur] ? ys[cur] - ys[goal] : 0,
        };
        if (along > 0 && along <= limit) return goal;
        return v > 0 ? cur + v * offsets[k] : -1;
    }

    /// <summary>Runs from <paramref name="cur"/> in diagonal direction <paramref name="k"/> to the goal or the first cell where one of its side runs finds a place to turn; −1 at a wall.</summary>
    private static int JumpDiagonal(PathScratch s, byte[] links, int[] xs, int[] ys, int[] offsets, int cur, int k, int goal)
    {
        int step = offsets[k], bit = 1 << k, h = _horizontalOf[k], v = _verticalOf[k];
        while ((links[cur] & bit) != 0)
        {
            int next = cur + step;
            if (next == goal || JumpStraight(s, xs, ys, offsets, next, h, goal) >= 0 || JumpStraight(s, xs, ys, offsets, next, v, goal) >= 0) return next;
            cur = next;
        }
        return -1;
    }

    /// <summary>The path of a jump search back from <paramref name="last"/>, every cell of each run in order.</summary>
    private static PathResult BuildJumps(GridGraph graph, int last, Vector3 start, Vector3 end, PathStatus status, PathResult into)
    {
        var s = graph.Scratch;
        into.Reset(status);
        var nodes = into.NodeList;
        var offsets = graph.Offsets;
        for (int i = last; ; )
        {
            int p = s.Parent[i];
            if (p < 0)
            {
                nodes.Add(graph.Node(i));
                break;
            }
            int back = offsets[s.Dir[i]];
            for (int c = i; c != p; c -= back) nodes.Add(graph.Node(c));
            i = p;
        }
        nodes.Reverse();
        AddPoints(into, start, end);
        return into;
    }

    /// <summary>A* over every cell with the octile distance, for grids whose step costs the jump search cannot take.</summary>
    private static PathResult FindCellPath(GridGraph graph, GridNode from, GridNode to, Vector3 start, Vector3 end, PathResult into)
    {
        var s = graph.Scratch;
        s.CellSearches++;
        uint stamp = s.Next();
        s.G[from.Index] = 0;
        s.Parent[from.Index] = -1;
        s.Seen[from.Index] = stamp;
        s.Open.Push(from.Index, Heuristic(graph, from, to));
        int best = from.Index, bestH = Heuristic(graph, from, to);
        int straight = graph.StraightCost, diagonal = graph.DiagonalCost;
        var offsets = graph.Offsets;
        int tx = to.X, ty = to.Y;
        bool found = false;
        var gCosts = s.G;
        var seen = s.Seen;
        var closed = s.Closed;
        var parent = s.Parent;
        var open = s.Open;
        var linkArray = graph.LinkArray;
        var xs = graph.Xs;
        var ys = graph.Ys;
        while (open.Count > 0)
        {
            int cur = open.Pop(out _);
            if (closed[cur] == stamp) continue;
            closed[cur] = stamp;
            if (cur == to.Index)
            {
                found = true;
                break;
            }
            int h = Octile(xs[cur] - tx, ys[cur] - ty, straight, diagonal);
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            int links = linkArray[cur];
            int gCur = gCosts[cur];
            for (int k = 0; k < 8; k++)
            {
                if ((links & (1 << k)) == 0) continue;
                int next = cur + offsets[k];
                if (closed[next] == stamp) continue;
                int g = gCur + (k < 4 ? straight : diagonal);
                if (seen[next] == stamp && gCosts[next] <= g) continue;
                seen[next] = stamp;
                gCosts[next] = g;
                parent[next] = cur;
                open.Push(next, g + Octile(xs[next] - tx, ys[next] - ty, straight, diagonal), g);
            }
        }
        int last = found ? to.Index : best;
        return Build(graph, last, start, found ? end : graph.PositionOf(last), found ? PathStatus.Complete : PathStatus.Partial, into);
    }

    /// <summary>
    /// A path away from <paramref name="avoid"/>. Every node reachable within <paramref name="searchLength"/> +
    /// <paramref name="spread"/> cost units is scored by how much farther from the avoided point it lies
    /// (× 1000 × <paramref name="aimStrength"/>) less how far short of <paramref name="searchLength"/> its cost
    /// falls; the path leads to the best node (ties: the costlier, then the first found).
    /// </summary>
    public static PathResult FindFleePath(GridGraph graph, Vector3 start, Vector3 avoid, int searchLength, int spread, float aimStrength) =>
        FindFleePath(graph, start, avoid, searchLength, spread, aimStrength, new PathResult());

    /// <summary>As <see cref="FindFleePath(GridGraph, Vector3, Vector3, int, int, float)"/>, filling <paramref name="into"/>.</summary>
    internal static PathResult FindFleePath(GridGraph graph, Vector3 start, Vector3 avoid, int searchLength, int spread, float aimStrength, PathResult into)
    {
        var from = graph.NearestWalkable(start);
        if (from == null) return into.Reset(PathStatus.Failed, "no walkable node near the start");
        int limit = Math.Max(0, searchLength) + Math.Max(0, spread);
        var reached = Flood(graph, from, limit);
        var s = graph.Scratch;
        float startDistance = Distance2(from.Position, avoid);
        int bestNode = from.Index;
        double bestScore = double.NegativeInfinity;
        int bestG = -1;
        foreach (var n in reached)
        {
            int g = s.G[n];
            double score = aimStrength * GridGraph.CostPerUnit * (Distance2(graph.PositionOf(n), avoid) - startDistance)
                           - Math.Max(0, searchLength - g);
            if (score > bestScore + 1e-9 || (Math.Abs(score - bestScore) <= 1e-9 && g > bestG))
            {
                bestScore = score;
                bestNode = n;
                bestG = g;
            }
        }
        return Build(graph, bestNode, start, graph.PositionOf(bestNode), PathStatus.Complete, into);
    }

    /// <summary>Every node reachable from <paramref name="start"/> within <paramref name="maxCost"/> cost units (1000 per world unit), nearest first.</summary>
    public static PathResult FindConstantPath(GridGraph graph, Vector3 start, int maxCost)
    {
        var from = graph.NearestWalkable(start);
        if (from == null) return PathResult.Fail("no walkable node near the start");
        var reached = Flood(graph, from, Math.Max(0, maxCost));
        var s = graph.Scratch;
        return new PathResult(PathStatus.Complete, new List<GridNode> { from }, new List<Vector3> { start })
        {
            Reached = reached.Select(i => graph.Nodes[i]).ToList(),
            ReachedCosts = reached.Select(i => s.G[i]).ToList(),
        };
    }

    /// <summary>
    /// <paramref name="count"/> random points, each in the cell of a node of <paramref name="nodes"/> chosen at
    /// random and kept at least <paramref name="clearance"/> from the points chosen before it when that can be
    /// done within a few tries. Empty when there are no nodes.
    /// </summary>
    public static List<Vector3> RandomPointsOnNodes(IReadOnlyList<GridNode> nodes, int count, float clearance, float nodeSize, SharedRandom random)
    {
        var points = new List<Vector3>();
        if (nodes.Count == 0) return points;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = default;
            for (int attempt = 0; attempt < 10; attempt++)
            {
                p = RandomPointIn(nodes[random.Range(0, nodes.Count)], nodeSize, random);
                if (clearance <= 0 || points.All(q => Vector3.Distance(p, q) >= clearance)) break;
            }
            points.Add(p);
        }
        return points;
    }

    /// <summary>A random point in the cell of a node (two draws from <paramref name="random"/>).</summary>
    internal static Vector3 RandomPointIn(GridNode node, float nodeSize, SharedRandom random) =>
        node.Position + new Vector3(random.Range(-0.5f, 0.5f) * nodeSize, random.Range(-0.5f, 0.5f) * nodeSize, 0);

    /// <summary>
    /// The nodes reachable from the node nearest <paramref name="start"/> within <paramref name="maxCost"/>, in
    /// the order of <see cref="FindConstantPath"/>, as indices in a buffer of the graph that the next search
    /// refills; null when no node is walkable near the start.
    /// </summary>
    internal static List<int>? ReachableNodes(GridGraph graph, Vector3 start, int maxCost)
    {
        var from = graph.NearestWalkable(start);
        return from == null ? null : Flood(graph, from, Math.Max(0, maxCost));
    }

    private static List<int> Flood(GridGraph graph, GridNode from, int limit)
    {
        var s = graph.Scratch;
        uint stamp = s.Next();
        var order = s.Order;
        order.Clear();
        s.G[from.Index] = 0;
        s.Parent[from.Index] = -1;
        s.Seen[from.Index] = stamp;
        s.Open.Push(from.Index, 0);
        var linkArray = graph.LinkArray;
        while (s.Open.Count > 0)
        {
            int cur = s.Open.Pop(out _);
            if (s.Closed[cur] == stamp) continue;
            s.Closed[cur] = stamp;
            order.Add(cur);
            int links = linkArray[cur];
            for (int k = 0; k < 8; k++)
            {
                if ((links & (1 << k)) == 0) continue;
                int next = cur + graph.Offset(k);
                if (s.Closed[next] == stamp) continue;
                int g = s.G[cur] + (k < 4 ? graph.StraightCost : graph.DiagonalCost);
                if (g > limit || (s.Seen[next] == stamp && s.G[next] <= g)) continue;
                s.Seen[next] = stamp;
                s.G[next] = g;
                s.Parent[next] = cur;
                s.Open.Push(next, g);
            }
        }
        return order;
    }

    /// <summary>
    /// A complete path along the nodes of <paramref name="nodes"/> from index <paramref name="first"/> on, from a
    /// start point to an end point, with the points a search would give, filled into <paramref name="into"/>.
    /// </summary>
    internal static PathResult FromNodes(List<GridNode> nodes, int first, Vector3 start, Vector3 end, PathResult into)
    {
        into.Reset(PathStatus.Complete);
        var own = into.NodeList;
        for (int i = first; i < nodes.Count; i++) own.Add(nodes[i]);
        AddPoints(into, start, end);
        return into;
    }

    private static PathResult Build(GridGraph graph, int last, Vector3 start, Vector3 end, PathStatus status, PathResult into)
    {
        var s = graph.Scratch;
        into.Reset(status);
        var nodes = into.NodeList;
        for (int i = last; i >= 0; i = s.Parent[i]) nodes.Add(graph.Node(i));
        nodes.Reverse();
        AddPoints(into, start, end);
        return into;
    }

    // The start point, the centres of the nodes between, and the end point.
    private static void AddPoints(PathResult result, Vector3 start, Vector3 end)
    {
        var nodes = result.NodeList;
        var points = result.PointList;
        points.Add(start);
        for (int i = 1; i < nodes.Count - 1; i++) points.Add(nodes[i].Position);
        if (nodes.Count > 1 || Vector3.DistanceSquared(start, end) > 1e-8f) points.Add(end);
    }

    private static int Heuristic(GridGraph graph, GridNode a, GridNode b) =>
        Octile(a.X - b.X, a.Y - b.Y, graph.StraightCost, graph.DiagonalCost);

    private static int Octile(int dx, int dy, int straight, int diagonal)
    {
        dx = Math.Abs(dx);
        dy = Math.Abs(dy);
        int diag = Math.Min(dx, dy);
        return diag * diagonal + (Math.Max(dx, dy) - diag) * straight;
    }

    private static float Distance2(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
