using System.Numerics;
using Gridbots.Engine.Physics;

namespace Gridbots.Engine.Paths;

/// <summary>One cell of a grid graph, made when first asked for; its walkability and links live in the graph's flat arrays.</summary>
public sealed class GridNode
{
    internal GridNode(GridGraph graph, int index, int x, int y, Vector3 position)
    {
        Graph = graph;
        Index = index;
        X = x;
        Y = y;
        Position = position;
    }

    public int Index { get; }
    public int X { get; }
    public int Y { get; }

    /// <summary>Centre of the cell in the world.</summary>
    public Vector3 Position { get; }

    public bool Walkable
    {
        get => _retired ? _walkableAtRescan : Graph.WalkableArray[Index];
        internal set => Graph.WalkableArray[Index] = value;
    }

    /// <summary>Bit k set: the neighbour in direction k (see <see cref="GridGraph"/>) can be entered from here.</summary>
    internal byte Links
    {
        get => _retired ? _linksAtRescan : Graph.LinkArray[Index];
        set => Graph.LinkArray[Index] = value;
    }

    internal readonly GridGraph Graph;

    // A node handed out before a rescan (in a path kept by its requester) is no node of the new scan: it keeps what
    // its own scan said of it, as the graph's arrays now hold another grid.
    private bool _retired, _walkableAtRescan;
    private byte _linksAtRescan;

    internal void Retire()
    {
        _walkableAtRescan = Graph.WalkableArray[Index];
        _linksAtRescan = Graph.LinkArray[Index];
        _retired = true;
    }

    public override string ToString() => $"({X}, {Y}){(Walkable ? "" : " blocked")}";
}

/// <summary>
/// A rectangular grid of square nodes in the x-y plane, centred on <see cref="Center"/>. A node is blocked when a
/// collider on one of the layers of <see cref="ObstacleMask"/> overlaps the circle of
/// <see cref="CollisionDiameter"/> × node size around its centre. Moving to a side neighbour costs 1000 units per
/// world unit of node size, to a diagonal one 1414; a diagonal step is allowed only when both side cells it passes
/// are walkable. <see cref="Scan"/> rebuilds the nodes at once. The nodes are kept as flat arrays (walkable, links,
/// x, y), reused while the grid's size stays; a <see cref="GridNode"/> object is made only for a node asked for.
/// </summary>
public sealed class GridGraph
{
    /// <summary>Cost units per world unit.</summary>
    public const int CostPerUnit = 1000;

    internal static readonly (int Dx, int Dy)[] Directions =
    {
        (1, 0), (0, 1), (-1, 0), (0, -1), (1, 1), (-1, 1), (-1, -1), (1, -1),
    };

    /// <summary>The node objects made so far since the last scan (null: not asked for yet, or no array yet).</summary>
    private GridNode?[]? _nodes;

    /// <summary>Nodes of the last scan, and the geometry they were laid out with.</summary>
    private int _count, _scanWidth, _scanDepth;
    private float _scanNodeSize = 1f;
    private Vector2 _scanCenter;

    public int Width { get; private set; } = 10;
    public int Depth { get; private set; } = 10;
    public float NodeSize { get; private set; } = 1f;
    public Vector2 Center { get; set; }

    /// <summary>Layers whose colliders block nodes.</summary>
    public int ObstacleMask { get; set; }

    /// <summary>Diameter of the test circle as a fraction of the node size.</summary>
    public float CollisionDiameter { get; set; } = 0.9f;

    /// <summary>Whether trigger colliders block nodes.</summary>
    public bool TriggersBlock { get; set; }

    public IReadOnlyList<GridNode> Nodes { get; }

    public GridGraph() => Nodes = new NodeList(this);

    /// <summary>Cost of a step to a side neighbour.</summary>
    public int StraightCost { get; private set; } = CostPerUnit;

    /// <summary>Cost of a step to a diagonal neighbour.</summary>
    public int DiagonalCost { get; private set; } = (int)MathF.Round(CostPerUnit * MathF.Sqrt(2));

    /// <summary>Index offsets of the eight neighbours, by direction.</summary>
    internal int[] Offsets { get; private set; } = new int[8];

    /// <summary>Grows with every change of the nodes (a scan or a walkability change): a path found before is stale once it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Number of completed scans.</summary>
    public int ScanCount { get; private set; }

    /// <summary>The searches' working tables, made for the grid's size at the first search after a scan that changed it.</summary>
    internal PathScratch Scratch
    {
        get
        {
            if (_scratch.G.Length != _count) _scratch.Resize(_count);
            return _scratch;
        }
    }

    private readonly PathScratch _scratch = new();

    /// <summary>Per node, flat for the searches: walkable, links, x and y.</summary>
    internal bool[] WalkableArray = Array.Empty<bool>();
    internal byte[] LinkArray = Array.Empty<byte>();
    internal int[] Xs = Array.Empty<int>();
    internal int[] Ys = Array.Empty<int>();

    /// <summary>Sets the size of the grid; takes effect at the next <see cref="Scan"/>.</summary>
    public void SetDimensions(int width, int depth, float nodeSize)
    {
        if (width < 1 || depth < 1) throw new ArgumentOutOfRangeException(nameof(width), "a grid needs at least one node each way");
        if (!(nodeSize > 0)) throw new ArgumentOutOfRangeException(nameof(nodeSize), "nodes need a positive size");
        Width = width;
        Depth = depth;
        NodeSize = nodeSize;
    }

    private void UpdateCosts()
    {
        StraightCost = (int)MathF.Round(CostPerUnit * NodeSize);
        DiagonalCost = (int)MathF.Round(CostPerUnit * NodeSize * MathF.Sqrt(2));
        if (Offsets.Length != Directions.Length) Offsets = new int[Directions.Length];
        for (int k = 0; k < Directions.Length; k++) Offsets[k] = Directions[k].Dy * Width + Directions[k].Dx;
    }

    /// <summary>Rebuilds every node and its links, testing walkability against the world's colliders (none without a world).</summary>
    public void Scan(PhysicsWorld? world)
    {
        UpdateCosts();
        // The nodes handed out before belong to the last scan; this scan makes new ones when asked for.
        if (_nodes != null)
            foreach (var made in _nodes) made?.Retire();
        int count = Width * Depth;
        bool sameShape = count == _count && Width == _scanWidth;
        if (!sameShape)
        {
            WalkableArray = new bool[count];
            LinkArray = new byte[count];
            Xs = new int[count];
            Ys = new int[count];
            for (int y = 0; y < Depth; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    Xs[i] = x;
                    Ys[i] = y;
                }
        }
        if (_nodes != null && _nodes.Length == count) Array.Clear(_nodes);
        else _nodes = null;
        _count = count;
        _scanWidth = Width;
        _scanDepth = Depth;
        _scanNodeSize = NodeSize;
        _scanCenter = Center;
        Array.Fill(WalkableArray, true);
        if (world != null && ObstacleMask != 0) MarkBlocked(world);
        LinkAll();
        ScanCount++;
        Version++;
    }

    /// <summary>
    /// Marks blocked each node whose circle a collider of the obstacle layers overlaps. Only the nodes whose circle's
    /// box meets a collider's box are tested against the world; the others, most of a field, overlap nothing.
    /// </summary>
    private void MarkBlocked(PhysicsWorld world)
    {
        var walkable = WalkableArray;
        float radius = CollisionDiameter * NodeSize / 2;
        world.Sync();
        world.CollectBoundsSynced(ObstacleMask, TriggersBlock, _bounds);
        var tested = _tested.Length == walkable.Length ? _tested : _tested = new bool[walkable.Length];
        Array.Clear(tested);
        foreach (var (min, max) in _bounds)
        {
            // Node x's centre is at Center.X + (x - Width / 2 + 0.5) × NodeSize; one node of margin either way
            // keeps a circle that only touches the box among the tested.
            int x0 = Cell(MathF.Floor((min.X - radius - Center.X) / NodeSize + Width / 2f - 0.5f) - 1, Width);
            int x1 = Cell(MathF.Ceiling((max.X + radius - Center.X) / NodeSize + Width / 2f - 0.5f) + 1, Width);
            int y0 = Cell(MathF.Floor((min.Y - radius - Center.Y) / NodeSize + Depth / 2f - 0.5f) - 1, Depth);
            int y1 = Cell(MathF.Ceiling((max.Y + radius - Center.Y) / NodeSize + Depth / 2f - 0.5f) + 1, Depth);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = y * Width + x;
                    if (tested[i]) continue;
                    tested[i] = true;
                    var p = NodeCentre(x, y);
                    walkable[i] = !world.AnyOverlapCircleSynced(new Vector2(p.X, p.Y), radius, ObstacleMask, TriggersBlock);
                }
        }
    }

    /// <summary>A node index along one side, clamped to the grid before it becomes an integer (a vast box stays in range).</summary>
    private static int Cell(float index, int count) => float.IsNaN(index) ? 0 : (int)Math.Clamp(index, 0, count - 1);

    private readonly List<(Vector2 Min, Vector2 Max)> _bounds = new();
    private bool[] _tested = [];

    /// <summary>Marks one node walkable or blocked and mends the links around it.</summary>
    public void SetWalkable(int x, int y, bool walkable)
    {
        if (!Contains(x, y)) throw new ArgumentOutOfRangeException(nameof(x), "outside the grid");
        WalkableArray[y * _scanWidth + x] = walkable;
        Version++;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (Contains(x + dx, y + dy)) LinkArray[(y + dy) * _scanWidth + x + dx] = ComputeLinks((y + dy) * _scanWidth + x + dx);
    }

    public Vector3 NodeCentre(int x, int y) => new(
        Center.X + (x - Width / 2f + 0.5f) * NodeSize,
        Center.Y + (y - Depth / 2f + 0.5f) * NodeSize, 0);

    public GridNode? NodeAt(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Depth && _count > 0 ? Node(y * Width + x) : null;

    /// <summary>Whether a cell lies on the scanned grid.</summary>
    private bool Contains(int x, int y) => x >= 0 && y >= 0 && x < _scanWidth && y < _scanDepth;

    /// <summary>The node of an index of the last scan, made the first time it is asked for.</summary>
    internal GridNode Node(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        var nodes = _nodes ??= new GridNode?[_count];
        return nodes[i] ??= new GridNode(this, i, Xs[i], Ys[i], PositionOf(i));
    }

    /// <summary>The centre of a node of the last scan, as its <see cref="GridNode.Position"/> gives it.</summary>
    internal Vector3 PositionOf(int i) => new(
        _scanCenter.X + (Xs[i] - _scanWidth / 2f + 0.5f) * _scanNodeSize,
        _scanCenter.Y + (Ys[i] - _scanDepth / 2f + 0.5f) * _scanNodeSize, 0);

    /// <summary>The node whose cell holds a point, clamped to the grid; null before the first scan.</summary>
    public GridNode? NodeContaining(Vector3 p)
    {
        int i = IndexContaining(p);
        return i < 0 ? null : Node(i);
    }

    private int IndexContaining(Vector3 p)
    {
        if (_count == 0) return -1;
        int x = (int)MathF.Floor((p.X - Center.X) / NodeSize + Width / 2f);
        int y = (int)MathF.Floor((p.Y - Center.Y) / NodeSize + Depth / 2f);
        return Math.Clamp(y, 0, Depth - 1) * Width + Math.Clamp(x, 0, Width - 1);
    }

    /// <summary>The walkable node nearest to a point (searching outwards in rings), or null when none is walkable.</summary>
    public GridNode? NearestWalkable(Vector3 p)
    {
        int home = IndexContaining(p);
        if (home < 0) return null;
        if (WalkableArray[home]) return Node(home);
        int hx = Xs[home], hy = Ys[home];
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 1; ring <= maxRing; ring++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            for (int dy = -ring; dy <= ring; dy++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dy) != ring) continue;
                    int x = hx + dx, y = hy + dy;
                    if (x < 0 || y < 0 || x >= Width || y >= Depth) continue;
                    int i = y * Width + x;
                    if (!WalkableArray[i]) continue;
                    float d = Vector3.DistanceSquared(PositionOf(i), p);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = i;
                    }
                }
            if (best >= 0) return Node(best);
        }
        return null;
    }

    /// <summary>The nodes a node links to, with the cost of the step.</summary>
    public IEnumerable<(GridNode Node, int Cost)> Neighbours(GridNode node)
    {
        for (int k = 0; k < 8; k++)
            if ((node.Links & (1 << k)) != 0)
                yield return (Node(node.Index + Offset(k)), k < 4 ? StraightCost : DiagonalCost);
    }

    internal int Offset(int k) => Offsets[k];

    private byte ComputeLinks(int i)
    {
        if (!WalkableArray[i]) return 0;
        int x = Xs[i], y = Ys[i];
        byte links = 0;
        for (int k = 0; k < 8; k++)
        {
            var (dx, dy) = Directions[k];
            if (!WalkableAt(x + dx, y + dy)) continue;
            if (k >= 4 && (!WalkableAt(x + dx, y) || !WalkableAt(x, y + dy))) continue;
            links |= (byte)(1 << k);
        }
        return links;
    }

    /// <summary>
    /// The links of every node at once, in one pass over the walkable array: the same links as
    /// <see cref="ComputeLinks"/> gives each node, without its per-direction look-ups.
    /// </summary>
    private void LinkAll()
    {
        var w = WalkableArray;
        var links = LinkArray;
        int width = _scanWidth, depth = _scanDepth;
        for (int y = 0; y < depth; y++)
        {
            int row = y * width;
            bool hasDown = y > 0, hasUp = y < depth - 1;
            for (int x = 0; x < width; x++)
            {
                int i = row + x;
                if (!w[i])
                {
                    links[i] = 0;
                    continue;
                }
                bool r = x < width - 1 && w[i + 1], l = x > 0 && w[i - 1];
                bool u = hasUp && w[i + width], d = hasDown && w[i - width];
                int b = (r ? 1 : 0) | (u ? 2 : 0) | (l ? 4 : 0) | (d ? 8 : 0);
                if (r && u && w[i + width + 1]) b |= 16;
                if (l && u && w[i + width - 1]) b |= 32;
                if (l && d && w[i - width - 1]) b |= 64;
                if (r && d && w[i - width + 1]) b |= 128;
                links[i] = (byte)b;
            }
        }
    }

    private bool WalkableAt(int x, int y) => Contains(x, y) && WalkableArray[y * _scanWidth + x];

    /// <summary>The nodes of the last scan in index order, each made when first read.</summary>
    private sealed class NodeList(GridGraph graph) : IReadOnlyList<GridNode>
    {
        public int Count => graph._count;

        public GridNode this[int index] => graph.Node(index);

        public IEnumerator<GridNode> GetEnumerator()
        {
            for (int i = 0; i < graph._count; i++) yield return graph.Node(i);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
