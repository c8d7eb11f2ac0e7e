using System.Numerics;
using Gridbots.Engine.Physics;

namespace Gridbots.Engine.Paths;

/// <summary>One cell of a grid graph.</summary>
public sealed class GridNode
{
    internal GridNode(int index, int x, int y, Vector3 position)
    {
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

    public bool Walkable { get; internal set; } = true;

    /// <summary>Bit k set: the neighbour in direction k (see <see cref="GridGraph"/>) can be entered from here.</summary>
    internal byte Links
    {
        get => Graph.LinkArray[Index];
        set => Graph.LinkArray[Index] = value;
    }

    internal GridGraph Graph = null!;

    public override string ToString() => $"({X}, {Y}){(Walkable ? "" : " blocked")}";
}

/// <summary>
/// A rectangular grid of square nodes in the x-y plane, centred on <see cref="Center"/>. A node is blocked when a
/// collider on one of the layers of <see cref="ObstacleMask"/> overlaps the circle of
/// <see cref="CollisionDiameter"/> × node size around its centre. Moving to a side neighbour costs 1000 units per
/// world unit of node size, to a diagonal one 1414; a diagonal step is allowed only when both side cells it passes
/// are walkable. <see cref="Scan"/> rebuilds the nodes at once.
/// </summary>
public sealed class GridGraph
{
    /// <summary>Cost units per world unit.</summary>
    public const int CostPerUnit = 1000;

    internal static readonly (int Dx, int Dy)[] Directions =
    {
        (1, 0), (0, 1), (-1, 0), (0, -1), (1, 1), (-1, 1), (-1, -1), (1, -1),
    };

    private GridNode[] _nodes = Array.Empty<GridNode>();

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

    public IReadOnlyList<GridNode> Nodes => _nodes;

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

    internal readonly PathScratch Scratch = new();

    /// <summary>Per node, flat for the searches: links, x and y.</summary>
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
        Offsets = Directions.Select(d => d.Dy * Width + d.Dx).ToArray();
    }

    /// <summary>Rebuilds every node and its links, testing walkability against the world's colliders (none without a world).</summary>
    public void Scan(PhysicsWorld? world)
    {
        UpdateCosts();
        var nodes = new GridNode[Width * Depth];
        LinkArray = new byte[nodes.Length];
        Xs = new int[nodes.Length];
        Ys = new int[nodes.Length];
        for (int y = 0; y < Depth; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                nodes[i] = new GridNode(i, x, y, NodeCentre(x, y)) { Graph = this };
                Xs[i] = x;
                Ys[i] = y;
            }
        if (world != null && ObstacleMask != 0) MarkBlocked(world, nodes);
        _nodes = nodes;
        foreach (var n in nodes) n.Links = ComputeLinks(n);
        Scratch.Resize(nodes.Length);
        ScanCount++;
        Version++;
    }

    /// <summary>
    /// Marks blocked each node whose circle a collider of the obstacle layers overlaps. Only the nodes whose circle's
    /// box meets a collider's box are tested against the world; the others, most of a field, overlap nothing.
    /// </summary>
    private void MarkBlocked(PhysicsWorld world, GridNode[] nodes)
    {
        float radius = CollisionDiameter * NodeSize / 2;
        world.Sync();
        world.CollectBoundsSynced(ObstacleMask, TriggersBlock, _bounds);
        var tested = _tested.Length == nodes.Length ? _tested : _tested = new bool[nodes.Length];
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
                    var p = nodes[i].Position;
                    nodes[i].Walkable = !world.AnyOverlapCircleSynced(new Vector2(p.X, p.Y), radius, ObstacleMask, TriggersBlock);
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
        var n = NodeAt(x, y) ?? throw new ArgumentOutOfRangeException(nameof(x), "outside the grid");
        n.Walkable = walkable;
        Version++;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (NodeAt(x + dx, y + dy) is GridNode m) m.Links = ComputeLinks(m);
    }

    public Vector3 NodeCentre(int x, int y) => new(
        Center.X + (x - Width / 2f + 0.5f) * NodeSize,
        Center.Y + (y - Depth / 2f + 0.5f) * NodeSize, 0);

    public GridNode? NodeAt(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Depth && _nodes.Length > 0 ? _nodes[y * Width + x] : null;

    /// <summary>The node whose cell holds a point, clamped to the grid; null before the first scan.</summary>
    public GridNode? NodeContaining(Vector3 p)
    {
        if (_nodes.Length == 0) return null;
        int x = (int)MathF.Floor((p.X - Center.X) / NodeSize + Width / 2f);
        int y = (int)MathF.Floor((p.Y - Center.Y) / NodeSize + Depth / 2f);
        return _nodes[Math.Clamp(y, 0, Depth - 1) * Width + Math.Clamp(x, 0, Width - 1)];
    }

    /// <summary>The walkable node nearest to a point (searching outwards in rings), or null when none is walkable.</summary>
    public GridNode? NearestWalkable(Vector3 p)
    {
        var home = NodeContaining(p);
        if (home == null) return null;
        if (home.Walkable) return home;
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 1; ring <= maxRing; ring++)
        {
            GridNode? best = null;
            float bestD = float.MaxValue;
            for (int dy = -ring; dy <= ring; dy++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dy) != ring) continue;
                    var n = NodeAt(home.X + dx, home.Y + dy);
                    if (n is not { Walkable: true }) continue;
                    float d = Vector3.DistanceSquared(n.Position, p);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = n;
                    }
                }
            if (best != null) return best;
        }
        return null;
    }

    /// <summary>The nodes a node links to, with the cost of the step.</summary>
    public IEnumerable<(GridNode Node, int Cost)> Neighbours(GridNode node)
    {
        for (int k = 0; k < 8; k++)
            if ((node.Links & (1 << k)) != 0)
                yield return (_nodes[node.Index + Offset(k)], k < 4 ? StraightCost : DiagonalCost);
    }

    internal int Offset(int k) => Offsets[k];

    private byte ComputeLinks(GridNode n)
    {
        if (!n.Walkable) return 0;
        byte links = 0;
        for (int k = 0; k < 8; k++)
        {
            var (dx, dy) = Directions[k];
            if (NodeAt(n.X + dx, n.Y + dy) is not { Walkable: true }) continue;
            if (k >= 4 && (NodeAt(n.X + dx, n.Y) is not { Walkable: true } || NodeAt(n.X, n.Y + dy) is not { Walkable: true })) continue;
            links |= (byte)(1 << k);
        }
        return links;
    }
}
