/*
 * Searches a grid for a route between two world points and leaves the result in lists it reuses.
 * The constructor copies the graph once into flat arrays indexed by cell, with a byte of allowed
 * steps for each, so a later change of walkability does not reach those steps. FindPath maps both
 * points to walkable nodes, searches through Push and Pop, and overwrites Nodes, Points and
 * Complete; Cost then adds up the steps in Nodes. Calls share the arrays, heap and stamp, so an
 * instance can run only one search at a time.
 */
using System.Numerics;
using Gridbots.Engine.Paths;

namespace Gridbots.Bench;

/// <summary>
/// The plain-path search the engine used before its jump search, kept here only to be measured beside it: A*
/// over every cell with the octile distance, on flat arrays built from the graph's walkable nodes with the
/// graph's own step rules (a diagonal step only between two walkable side cells), and a binary heap whose ties
/// go to the costlier node. It fills its own node list and points as the engine's search fills a path.
/// </summary>
public sealed class CellSearchBaseline
{
    /// <summary>
    /// The four straight steps must stay first, as an index below 4 marks a straight step; the
    /// index is also the bit in _links.
    /// </summary>
    private static readonly (int Dx, int Dy)[] _directions =
    {
        (1, 0), (0, 1), (-1, 0), (0, -1), (1, 1), (-1, 1), (-1, -1), (1, -1),
    };

    private readonly GridGraph _graph;
    private readonly byte[] _links;
    private readonly int[] _xs, _ys, _offsets, _g, _parent;
    /// <summary>
    /// A cell counts as seen or closed only while its entry equals the current _stamp, so raising
    /// the stamp resets both arrays without clearing them.
    /// </summary>
    private readonly uint[] _seen, _closed;
    private readonly int _straight, _diagonal;
    private uint _stamp;
    private (long Key, int Node)[] _heap = new (long, int)[256];
    private int _count;

    public List<GridNode> Nodes { get; } = new();
    public List<Vector3> Points { get; } = new();
    public bool Complete { get; private set; }

    public CellSearchBaseline(GridGraph graph)
    {
        _graph = graph;
        int n = graph.Width * graph.Depth;
        _links = new byte[n];
        _xs = new int[n];
        _ys = new int[n];
        _g = new int[n];
        _parent = new int[n];
        _seen = new uint[n];
        _closed = new uint[n];
        _straight = graph.StraightCost;
        _diagonal = graph.DiagonalCost;
        // Adding an offset to a cell's index gives its neighbour's, which relies on indexes
        // running row by row: with a width of 10, the step (-1, 1) is 9.
        _offsets = _directions.Select(d => d.Dy * graph.Width + d.Dx).ToArray();
        foreach (var node in graph.Nodes)
        {
            _xs[node.Index] = node.X;
            _ys[node.Index] = node.Y;
            if (!node.Walkable) continue;
            byte links = 0;
            for (int k = 0; k < 8; k++)
            {
                var (dx, dy) = _directions[k];
                if (!Open(node.X + dx, node.Y + dy)) continue;
                // From (2, 2), the step to (3, 3) also needs (3, 2) and (2, 3) open.
                if (k >= 4 && (!Open(node.X + dx, node.Y) || !Open(node.X, node.Y + dy))) continue;
                links |= (byte)(1 << k);
            }
            _links[node.Index] = links;
        }
    }

    private bool Open(int x, int y) => _graph.NodeAt(x, y) is { Walkable: true };

    public void FindPath(Vector3 start, Vector3 end)
    {
        Nodes.Clear();
        Points.Clear();
        var from = _graph.NearestWalkable(start);
        var to = _graph.NearestWalkable(end);
        Complete = false;
        if (from == null || to == null) return;
        uint stamp = ++_stamp;
        _count = 0;
        _g[from.Index] = 0;
        _parent[from.Index] = -1;
        _seen[from.Index] = stamp;
        int tx = to.X, ty = to.Y;
        int bestH = Octile(from.X - tx, from.Y - ty), best = from.Index;
        Push(from.Index, bestH, -1);
        bool found = false;
        while (_count > 0)
        {
            int cur = Pop();
            // An improved cell is pushed again, not updated in the heap; its cheapest copy comes
            // out first and the others are dropped here.
            if (_closed[cur] == stamp) continue;
            _closed[cur] = stamp;
            if (cur == to.Index)
            {
                found = true;
                break;
            }
            int h = Octile(_xs[cur] - tx, _ys[cur] - ty);
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            int links = _links[cur];
            int gCur = _g[cur];
            for (int k = 0; k < 8; k++)
            {
                if ((links & (1 << k)) == 0) continue;
                int next = cur + _offsets[k];
                if (_closed[next] == stamp) continue;
                int g = gCur + (k < 4 ? _straight : _diagonal);
                if (_seen[next] == stamp && _g[next] <= g) continue;
                _seen[next] = stamp;
                _g[next] = g;
                _parent[next] = cur;
                Push(next, g + Octile(_xs[next] - tx, _ys[next] - ty), g);
            }
        }
        Complete = found;
        // When the goal is not reached, the path leads to the closed cell with the lowest octile
        // distance to it, the earliest on a tie.
        int last = found ? to.Index : best;
        for (int i = last; i >= 0; i = _parent[i]) Nodes.Add(_graph.Nodes[i]);
        Nodes.Reverse();
        Points.Add(start);
        // The given points replace the outer nodes' positions when the goal is reached: nodes A,
        // B, C, D give start, B, C, end.
        for (int i = 1; i < Nodes.Count - 1; i++) Points.Add(Nodes[i].Position);
        Points.Add(found ? end : Nodes[^1].Position);
    }

    /// <summary>The cost of the last path found, in the graph's cost units.</summary>
    public int Cost()
    {
        int cost = 0;
        for (int i = 1; i < Nodes.Count; i++)
            cost += Nodes[i].X != Nodes[i - 1].X && Nodes[i].Y != Nodes[i - 1].Y ? _diagonal : _straight;
        return cost;
    }

    private int Octile(int dx, int dy)
    {
        dx = Math.Abs(dx);
        dy = Math.Abs(dy);
        int diag = Math.Min(dx, dy);
        return diag * _diagonal + (Math.Max(dx, dy) - diag) * _straight;
    }

    private void Push(int node, int priority, int depth)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _count * 2);
        // The estimated total fills the bits above the low 24, which hold the inverted cost so
        // far. At equal totals the larger cost gets the smaller key: costs 60 and 40 give ties
        // 16777155 and 16777175, so 60 leaves first.
        long tie = depth >= 0 ? 0xFFFFFF - Math.Min(depth, 0xFFFFFF) : 0;
        long key = ((long)priority << 24) | tie;
        int i = _count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heap[p].Key <= key) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = (key, node);
    }

    /// <summary>
    /// Needs a non-empty heap, which FindPath checks. The last entry sinks from the root until no
    /// child has a smaller key.
    /// </summary>
    private int Pop()
    {
        var top = _heap[0];
        var last = _heap[--_count];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= _count) break;
            if (c + 1 < _count && _heap[c + 1].Key < _heap[c].Key) c++;
            if (_heap[c].Key >= last.Key) break;
            _heap[i] = _heap[c];
            i = c;
        }
        if (_count > 0) _heap[i] = last;
        return top.Node;
    }
}
