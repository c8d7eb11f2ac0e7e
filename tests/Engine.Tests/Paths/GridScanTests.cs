/*
 * Checks that scanning a path grid agrees with the physics world, and that a scan depends only on
 * the present colliders and grid settings. One test compares each node with the world's own circle
 * query, one moves and removes a wall between scans, and one scans a grid again after changing its
 * shape and compares it with a fresh grid, path searches included. In each, colliders go on a
 * layer that the grid's obstacle mask names, and a frame runs before the first scan.
 */
using System.Numerics;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Paths;
using Gridbots.Engine.Physics;

namespace Gridbots.Engine.Tests.Paths;

/// <summary>
/// A scan marks blocked exactly the nodes whose circle a collider of the obstacle layers overlaps: compared, node by
/// node, with the world's own circle query at each node's centre, on fields of many shapes, sizes and offsets.
/// </summary>
public class GridScanTests
{
    /// <summary>
    /// A and B are a box's width and height; a circle or hexagon uses A as its radius and ignores
    /// B. Angle turns boxes only.
    /// </summary>
    public sealed record Shape(string Kind, float X, float Y, float A, float B = 0, float Angle = 0, bool Trigger = false, bool OtherLayer = false, bool Off = false);

    /// <summary>
    /// After the shapes come the node size and whether triggers block. The same two shapes appear
    /// with that flag off and on, so only the flag can account for a different result.
    /// </summary>
    public static TheoryData<string, Shape[], float, bool> Fields => new()
    {
        { "no colliders", [], 1f, false },
        { "one box on a node's centre", [new("box", 0.5f, 0.5f, 1, 1)], 1f, false },
        { "boxes touching a circle's edge", [new("box", 0.5f + 0.45f + 0.5f, 0.5f, 1, 1), new("box", -2.5f, -2.5f - 0.95f, 1, 1)], 1f, false },
        { "turned boxes and a long wall", [new("box", 1.3f, -2.2f, 2.5f, 0.3f, 0.7f), new("box", -3f, 0f, 0.2f, 11f, 0.05f)], 1f, false },
        { "circles and a hexagon", [new("circle", 2.2f, 2.7f, 0.3f), new("circle", -4.1f, 3.3f, 1.7f), new("hexagon", 0.1f, -4.4f, 0.8f)], 1f, false },
        { "half-size nodes off the centre", [new("box", 1.1f, 1.2f, 0.6f, 2.3f, 0.3f), new("circle", -1.9f, -0.4f, 0.25f)], 0.5f, false },
        { "a box larger than the field", [new("box", 0f, 0f, 400f, 400f)], 1f, false },
        { "a field far outside the grid", [new("box", 500f, 500f, 3f, 3f)], 1f, false },
        { "triggers pass", [new("box", 1.5f, 1.5f, 2, 2, Trigger: true), new("box", -2.5f, -1.5f, 1, 1)], 1f, false },
        { "triggers block", [new("box", 1.5f, 1.5f, 2, 2, Trigger: true), new("box", -2.5f, -1.5f, 1, 1)], 1f, true },
        { "other layers and switched-off colliders", [new("box", 1.5f, 1.5f, 2, 2, OtherLayer: true), new("box", -2.5f, -1.5f, 3, 1, Off: true), new("circle", 3.4f, -3.1f, 0.6f)], 1f, false },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void AScanBlocksEveryNodeTheWorldsCircleQueryFindsOverlappedAndNoOther(string name, Shape[] shapes, float nodeSize, bool triggersBlock)
    {
        using var host = new HeadlessHost();
        var world = host.Scene.GetOrCreateService<PhysicsWorld>();
        // Only the first layer goes into the grid's mask; a collider on the second must leave the
        // nodes walkable.
        int obstacles = world.Layers.Define("Obstacles"), decor = world.Layers.Define("Decor");
        foreach (var s in shapes)
        {
            var o = host.Scene.CreateObject(s.Kind);
            o.Layer = s.OtherLayer ? decor : obstacles;
            o.LocalPosition = new Vector3(s.X, s.Y, 0);
            // Any kind other than box and circle becomes a hexagon, so a misspelt kind in the data
            // would not fail by itself.
            Collider c = s.Kind switch
            {
                "box" => new BoxCollider { Size = new Vector2(s.A, s.B), Angle = s.Angle },
                "circle" => new CircleCollider { Radius = s.A },
                _ => new PolygonCollider { Points = PolygonCollider.RegularPolygon(6, s.A) },
            };
            c.IsTrigger = s.Trigger;
            o.AddTrait(c);
            if (s.Off) c.Enabled = false;
        }
        var paths = host.Scene.CreateObject("Paths").AddTrait<PathService>();
        paths.Grid.SetDimensions(13, 11, nodeSize);
        // Set off from the origin by uneven amounts, so the test also covers a grid whose nodes do
        // not line up with whole coordinates.
        paths.Grid.Center = new Vector2(0.2f, -0.3f);
        // The mask has one bit for each layer, so the layer's number has to be shifted into place.
        paths.Grid.ObstacleMask = 1 << obstacles;
        paths.Grid.TriggersBlock = triggersBlock;
        host.Step();
        paths.ScanAll();

        // CollisionDiameter is counted in node sizes, so it is scaled by the node size before it
        // is halved; nodes of 0.5 get half the radius of nodes of 1.
        float radius = paths.Grid.CollisionDiameter * nodeSize / 2;
        // A node is wrong when it is walkable although the query finds a collider, or blocked
        // although it finds none. The query gets the same mask and trigger rule as the grid;
        // otherwise the two would answer different questions.
        var wrong = paths.Grid.Nodes.Where(n =>
            n.Walkable != (world.OverlapCircle(new Vector2(n.Position.X, n.Position.Y), radius, 1 << obstacles, triggersBlock).Count == 0)).ToList();
        // The message is built even when the test passes and the list is empty, hence the null
        // checks on its first node.
        Assert.True(wrong.Count == 0, $"{name}: {wrong.Count} nodes differ, the first at ({wrong.FirstOrDefault()?.X}, {wrong.FirstOrDefault()?.Y})");
        // The links a scan makes are those that marking each node again makes around it.
        var links = paths.Grid.Nodes.Select(n => n.Links).ToArray();
        // Writes back the value each node already has, which makes the grid work out the links
        // around it again. The loop runs over a copy because SetWalkable changes the grid being
        // read.
        foreach (var n in paths.Grid.Nodes.ToList()) paths.Grid.SetWalkable(n.X, n.Y, n.Walkable);
        Assert.Equal(links, paths.Grid.Nodes.Select(n => n.Links).ToArray());
        // Guards against a scan and a query that agree only because both find nothing. It applies
        // when some shape should block: on the obstacle layer, enabled, not a trigger that passes,
        // and near the grid, which leaves out the box at 500.
        if (shapes.Any(s => !s.OtherLayer && !s.Off && (!s.Trigger || triggersBlock) && Math.Abs(s.X) < 50))
            Assert.Contains(paths.Grid.Nodes, n => !n.Walkable);
    }

    [Fact]
    public void AColliderMovedOrRemovedCountsAtTheNextScan()
    {
        using var host = new HeadlessHost();
        var world = host.Scene.GetOrCreateService<PhysicsWorld>();
        int obstacles = world.Layers.Define("Obstacles");
        var wall = host.Scene.CreateObject("Wall");
        wall.Layer = obstacles;
        wall.LocalPosition = new Vector3(0.5f, 0.5f, 0);
        wall.AddTrait(new BoxCollider());
        var paths = host.Scene.CreateObject("Paths").AddTrait<PathService>();
        paths.Grid.SetDimensions(10, 10, 1);
        paths.Grid.ObstacleMask = 1 << obstacles;
        host.Step();
        paths.ScanAll();
        Assert.False(paths.Grid.NodeContaining(new Vector3(0.5f, 0.5f, 0))!.Walkable);

        // No frame runs between this move and the scan, so the scan itself has to pick up the
        // wall's new place.
        wall.LocalPosition = new Vector3(-2.5f, 3.5f, 0);
        paths.ScanAll();
        Assert.True(paths.Grid.NodeContaining(new Vector3(0.5f, 0.5f, 0))!.Walkable);
        Assert.False(paths.Grid.NodeContaining(new Vector3(-2.5f, 3.5f, 0))!.Walkable);

        wall.Destroy();
        // Unlike the move, the removal is given a frame before the scan, so the test promises
        // nothing about a scan made right after Destroy.
        host.Step();
        paths.ScanAll();
        Assert.All(paths.Grid.Nodes, n => Assert.True(n.Walkable));
    }

    /// <summary>Sizes (width, depth, node size, centre x) a grid is scanned with first and then again.</summary>
    public static TheoryData<string, (int W, int D, float Size, float Cx), (int W, int D, float Size, float Cx)> Rescans => new()
    {
        { "the same grid", (12, 9, 1f, 0f), (12, 9, 1f, 0f) },
        { "moved", (12, 9, 1f, 0f), (12, 9, 1f, 1.7f) },
        { "smaller nodes", (12, 9, 1f, 0f), (12, 9, 0.5f, 0f) },
        { "the same count of nodes in another shape", (12, 9, 1f, 0f), (9, 12, 1f, 0f) },
        { "larger", (6, 5, 1f, 0f), (14, 11, 1f, -0.4f) },
        { "smaller", (14, 11, 1f, 0f), (6, 5, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Rescans))]
    public void AGridScannedAgainIsTheGridAFreshScanMakes(string name, (int W, int D, float Size, float Cx) first, (int W, int D, float Size, float Cx) then)
    {
        using var host = new HeadlessHost();
        var world = host.Scene.GetOrCreateService<PhysicsWorld>();
        int obstacles = world.Layers.Define("Obstacles");
        // Blocks of different shapes on both sides of the centre, so that the grids compared hold
        // blocked and free nodes and paths have something to go round.
        foreach (var (x, y, w, h) in new[] { (0.5f, 0.5f, 3f, 1f), (-2.2f, -1.1f, 1f, 4f), (3.6f, 2.9f, 0.4f, 0.4f) })
        {
            var o = host.Scene.CreateObject("Block");
            o.Layer = obstacles;
            o.LocalPosition = new Vector3(x, y, 0);
            o.AddTrait(new BoxCollider { Size = new Vector2(w, h) });
        }
        host.Step();
        // Makes a grid that is not yet scanned. The mask and the centre's height are the same for
        // each, so grids differ only by the sizes passed in.
        GridGraph Grid((int W, int D, float Size, float Cx) size)
        {
            var g = new GridGraph { ObstacleMask = 1 << obstacles, Center = new Vector2(size.Cx, 0.25f) };
            g.SetDimensions(size.W, size.D, size.Size);
            return g;
        }
        var rescanned = Grid(first);
        rescanned.Scan(world);
        var before = rescanned.NodeAt(1, 1)!;
        var corner = rescanned.NodeAt(first.W - 1, first.D - 1)!;
        // Remembered now, since the corner may lie outside the grid after it is resized and could
        // not be looked up again.
        bool cornerWalkable = corner.Walkable;
        // A node marked by hand counts only until the next scan.
        rescanned.SetWalkable(1, 1, false);
        // The path is thrown away. The search runs so that anything it leaves behind in the grid
        // would show when the rescanned grid is searched again below.
        _ = PathSearch.FindPath(rescanned, rescanned.NodeAt(0, 0)!.Position, rescanned.NodeAt(first.W - 1, first.D - 1)!.Position);
        rescanned.SetDimensions(then.W, then.D, then.Size);
        rescanned.Center = new Vector2(then.Cx, 0.25f);
        rescanned.Scan(world);
        // The yardstick: a grid that has known only the second set of sizes and has never been
        // marked or searched.
        var fresh = Grid(then);
        fresh.Scan(world);

        Assert.Equal(fresh.Nodes.Count, rescanned.Nodes.Count);
        // Compares the nodes by value and in order, links included, so a leftover from the first
        // shape shows up even when the count is the same, as with 12 × 9 and 9 × 12, both 108.
        Assert.Equal(fresh.Nodes.Select(n => (n.X, n.Y, n.Position, n.Walkable, n.Links)), rescanned.Nodes.Select(n => (n.X, n.Y, n.Position, n.Walkable, n.Links)));
        // A rescan must make new node objects, because a caller may still hold the old ones.
        Assert.NotSame(before, rescanned.NodeAt(1, 1));
        // A node handed out before the rescan keeps what its own scan said of it, whatever the grid became.
        Assert.Equal((first.W - 1, first.D - 1), (corner.X, corner.Y));
        Assert.Equal(cornerWalkable, corner.Walkable);
        // The mark set by hand went onto this node, and the rescan that drops it from the grid
        // must not reach back and change the old object.
        Assert.False(before.Walkable, "a node keeps what its own scan said of it");
        // Nodes are stored row by row, so (x, y) is at y * width + x: in a grid 12 wide, (2, 1) is
        // at 14.
        Assert.Same(rescanned.NodeAt(2, 1), rescanned.Nodes[1 * then.W + 2]);
        // Both ends lie 0.1 inside the left and right edges of the new grid, so the path has to
        // cross its whole width. For 12 nodes of size 1 around 0 they are at -5.9 and 5.9.
        var (start, end) = (new Vector3(then.Cx - then.W * then.Size / 2 + 0.1f, -1f, 0), new Vector3(then.Cx + then.W * then.Size / 2 - 0.1f, 1.5f, 0));
        var expected = PathSearch.FindPath(fresh, start, end);
        var path = PathSearch.FindPath(rescanned, start, end);
        // Written as a plain truth check so that a failure can show the name of the case.
        Assert.True(expected.Status == path.Status, name);
        Assert.Equal(expected.Points, path.Points);
        // The two grids have different node objects, so the paths are compared by node index.
        Assert.Equal(expected.Nodes.Select(n => n.Index), path.Nodes.Select(n => n.Index));
    }
}
