/*
 * Compares path searches with reference costs worked out by the test class itself. A grid is
 * looked up by name and built afresh by its factory, so a test may open and close cells without
 * touching another test's grid. Dijkstra prices the nodes that can be reached, Cost prices the
 * path that was found, and both read step costs from Neighbours, so the totals are integers that
 * compare exactly. Octile serves as the distance to a goal that is cut off. Two more tests edit
 * cells between searches and measure allocation.
 */
using System.Numerics;
using Gridbots.Engine.Paths;

namespace Gridbots.Engine.Tests.Paths;

/// <summary>
/// The plain-path search against a plain Dijkstra over the graph's own links, on a table of grids: every path
/// found costs exactly the cheapest cost, steps only along the graph's links (a diagonal only between two
/// walkable side cells), and, when the end cannot be reached, ends on the reachable node nearest to it.
/// </summary>
public class PathLengthTests
{
    /// <summary>A grid drawn in rows from the top down; '#' is a blocked cell.</summary>
    private static GridGraph Drawn(float nodeSize, params string[] rows)
    {
        var g = new GridGraph();
        g.SetDimensions(rows[0].Length, rows.Length, nodeSize);
        g.Scan(null);
        // Row 0 is the top of the drawing and y grows upwards, so the row index is turned over:
        // with 12 rows, row 0 becomes y = 11 and row 11 becomes y = 0. The width comes from the
        // first row, so the rows must be equally long.
        for (int r = 0; r < rows.Length; r++)
            for (int x = 0; x < rows[r].Length; x++)
                if (rows[r][x] == '#') g.SetWalkable(x, rows.Length - 1 - r, false);
        return g;
    }

    /// <summary>
    /// Asks blocked once for each cell, row by row from y = 0 with x running fastest. Scattered
    /// draws a random number per call, so another loop order would give other grids from the same
    /// seeds.
    /// </summary>
    private static GridGraph Made(int width, int depth, float nodeSize, Func<int, int, bool> blocked)
    {
        var g = new GridGraph();
        g.SetDimensions(width, depth, nodeSize);
        g.Scan(null);
        for (int y = 0; y < depth; y++)
            for (int x = 0; x < width; x++)
                if (blocked(x, y)) g.SetWalkable(x, y, false);
        return g;
    }

    private static GridGraph Scattered(int side, double share, int seed)
    {
        var random = new Random(seed);
        return Made(side, side, 1, (_, _) => random.NextDouble() < share);
    }

    /// <summary>
    /// The keys do double duty: they name the test cases, and the length of a key seeds the choice
    /// of its pairs, so renaming one can change the paths tried.
    /// </summary>
    private static readonly Dictionary<string, Func<GridGraph>> _grids = new()
    {
        ["open field"] = () => Made(24, 17, 1, (_, _) => false),
        ["a sparse scatter"] = () => Scattered(40, 0.12, 1),
        ["a dense scatter"] = () => Scattered(30, 0.35, 2),
        ["cast blocks of three cells"] = () =>
        {
            var random = new Random(5);
            var g = Made(60, 60, 1, (_, _) => false);
            for (int i = 0; i < 160; i++)
            {
                // Blocks may overlap, and one that starts near the right edge is cut short: x = 58
                // closes 58 and 59.
                int x = random.Next(60), y = random.Next(60);
                for (int d = 0; d < 3 && x + d < 60; d++) g.SetWalkable(x + d, y, false);
            }
            return g;
        },
        ["five long walls with gaps at alternate ends"] = () =>
            Made(48, 40, 1, (x, y) => x % 8 == 4 && (x / 8 % 2 == 0 ? y < 37 : y > 2)),
        // Blocked cells that touch only at corners: no diagonal step passes between them, so the line is a wall.
        ["a diagonal wall with a gap"] = () => Made(20, 20, 1, (x, y) => x == y && x != 14),
        ["cells blocked in a chequer"] = () => Made(16, 16, 1, (x, y) => x % 2 == 0 && y % 2 == 0 && (x + y) % 4 == 0),
        ["a closed room and a cut-off corner"] = () => Drawn(1,
            "..........#.....",
            "..#####...#.....",
            "..#...#...#.....",
            "..#...#...######",
            "..#####.........",
            "................",
            "....#...........",
            ".....#..........",
            "......#.........",
            "#......#........",
            ".#......#.......",
            "..#......#......"),
        ["a spiral"] = () => Drawn(1,
            "...............",
            ".#############.",
            ".#...........#.",
            ".#.#########.#.",
            ".#.#.......#.#.",
            ".#.#.#####.#.#.",
            ".#.#.#...#.#.#.",
            ".#.#.#.#.#.#.#.",
            ".#.#...#...#.#.",
            ".#.#########.#.",
            ".#...........#.",
            ".#############.",
            "..............."),
        ["half-size nodes"] = () => { var g = Scattered(30, 0.25, 3); var h = Made(30, 30, 0.5f, (x, y) => !g.NodeAt(x, y)!.Walkable); return h; },
        ["nodes so small that a diagonal costs a side step"] = () => Made(20, 20, 0.001f, (x, y) => (x * 7 + y * 3) % 11 == 0),
    };

    public static TheoryData<string> GridNames => new(_grids.Keys);

    [Theory]
    [MemberData(nameof(GridNames))]
    public void EveryPathCostsTheCheapestAndFollowsTheLinks(string grid)
    {
        var g = _grids[grid]();
        var random = new Random(grid.Length);
        var walkable = g.Nodes.Where(n => n.Walkable).ToList();
        for (int pair = 0; pair < 150; pair++)
        {
            var from = walkable[random.Next(walkable.Count)];
            // Now and then an end on a blocked cell, which snaps to the nearest walkable node.
            var to = pair % 10 == 9 ? g.Nodes[random.Next(g.Nodes.Count)] : walkable[random.Next(walkable.Count)];
            // The offsets stay under half a node, so the point keeps to its node but misses the
            // centre; the checks on Points can then tell the requested position from a node's
            // centre.
            var start = from.Position + new Vector3(0.2f, -0.1f, 0) * g.NodeSize;
            var end = to.Position + new Vector3(-0.3f, 0.25f, 0) * g.NodeSize;
            var goal = g.NearestWalkable(end)!;
            // Holds just the nodes that can be reached, so a goal missing from it means that a
            // partial path is due.
            var costs = Dijkstra(g, from);
            var path = PathSearch.FindPath(g, start, end);
            string what = $"{grid}: {from} to {goal}";

            Assert.Same(from, path.Nodes[0]);
            for (int i = 1; i < path.Nodes.Count; i++)
                Assert.True(g.Neighbours(path.Nodes[i - 1]).Any(s => s.Node == path.Nodes[i]), $"{what}: a step {path.Nodes[i - 1]} to {path.Nodes[i]} off the links");
            Assert.Equal(start, path.Points[0]);
            if (costs.ContainsKey(goal))
            {
                Assert.Equal(PathStatus.Complete, path.Status);
                Assert.Same(goal, path.Nodes[^1]);
                Assert.Equal(end, path.Points[^1]);
                Assert.True(costs[goal] == Cost(g, path), $"{what}: costs {Cost(g, path)}, the cheapest {costs[goal]}");
            }
            else
            {
                // The reachable nodes nearest the end; of those, one of the cheapest to reach.
                int Near(GridNode n) => Octile(g, n, goal);
                // Near ignores walls and measures to the goal node. The start is in costs at 0, so
                // Min has at least one value. Several nodes may tie, which is why distance and
                // cost are compared below and not the node itself.
                int nearest = costs.Keys.Min(Near);
                int cheapest = costs.Where(c => Near(c.Key) == nearest).Min(c => c.Value);
                Assert.Equal(PathStatus.Partial, path.Status);
                Assert.True(Near(path.Nodes[^1]) == nearest, $"{what}: ends at {path.Nodes[^1]}, not the nearest reachable node");
                Assert.True(cheapest == Cost(g, path), $"{what}: costs {Cost(g, path)}, the cheapest {cheapest}");
                Assert.Equal(path.Nodes[^1].Position, path.Points[^1]);
            }
        }
        // Only the grid whose rounded costs make a diagonal step no dearer than a side one is searched cell by cell.
        Assert.Equal(g.DiagonalCost > g.StraightCost, g.Scratch.CellSearches == 0);
    }

    [Fact]
    public void ACellOpenedOrClosedBetweenTwoSearchesCountsInTheSecond()
    {
        var g = _grids["five long walls with gaps at alternate ends"]();
        Vector3 a = g.NodeCentre(0, 0), b = g.NodeCentre(47, 0);
        int Found() => Cost(g, PathSearch.FindPath(g, a, b));
        int Cheapest() => Dijkstra(g, g.NodeAt(0, 0)!)[g.NodeAt(47, 0)!];
        // The wall at x = 4 is open from y = 37 up and the next, at x = 12, up to y = 2, so the
        // path has to climb and come back down although both ends lie at y = 0.
        int winding = Found();
        // A gap at the foot of the first wall, then the gap at its head closed: the path changes both times.
        g.SetWalkable(4, 0, true);
        Assert.Equal(Cheapest(), Found());
        Assert.True(Found() < winding);
        g.SetWalkable(4, 0, false);
        for (int y = 37; y < 40; y++) g.SetWalkable(4, y, false);
        var cut = PathSearch.FindPath(g, a, b);
        Assert.Equal(PathStatus.Partial, cut.Status);
        // With column 4 closed from y = 0 to 39, the start can reach x = 0 to 3, and (3, 0) is the
        // nearest of those to (47, 0).
        Assert.Equal(3, cut.Nodes[^1].X);
        Assert.Equal(0, g.Scratch.CellSearches);
    }

    [Fact]
    public void ASearchOnAnUnchangedGraphMakesNothing()
    {
        var g = _grids["five long walls with gaps at alternate ends"]();
        var into = new PathResult();
        Vector3 a = g.NodeCentre(0, 0), b = g.NodeCentre(47, 39), c = g.NodeCentre(20, 39);
        // Warm-up with both ends, so that buffers have grown to the size these searches need
        // before the counting starts.
        for (int i = 0; i < 4; i++) PathSearch.FindPath(g, a, i % 2 == 0 ? b : c, into);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) PathSearch.FindPath(g, a, i % 2 == 0 ? b : c, into);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static Dictionary<GridNode, int> Dijkstra(GridGraph g, GridNode from)
    {
        var costs = new Dictionary<GridNode, int> { [from] = 0 };
        var open = new PriorityQueue<GridNode, int>();
        open.Enqueue(from, 0);
        while (open.TryDequeue(out var node, out int cost))
        {
            // The queue can't lower a priority, so a node that gets cheaper is queued again. If it
            // was queued at 2000 and then at 1414, the 1414 entry comes out first and the 2000 one
            // is dropped here.
            if (cost > costs[node]) continue;
            foreach (var (next, step) in g.Neighbours(node))
                if (!costs.TryGetValue(next, out int known) || cost + step < known)
                {
                    costs[next] = cost + step;
                    open.Enqueue(next, cost + step);
                }
        }
        return costs;
    }

    /// <summary>
    /// First throws if two successive nodes are not linked. A path of one node costs 0.
    /// </summary>
    private static int Cost(GridGraph g, PathResult path)
    {
        int cost = 0;
        for (int i = 1; i < path.Nodes.Count; i++)
            cost += g.Neighbours(path.Nodes[i - 1]).First(s => s.Node == path.Nodes[i]).Cost;
        return cost;
    }

    /// <summary>
    /// The cost between two nodes with nothing in the way: dx = 5 and dy = 2 give 2 diagonal and 3
    /// side steps.
    /// </summary>
    private static int Octile(GridGraph g, GridNode a, GridNode b)
    {
        int dx = Math.Abs(a.X - b.X), dy = Math.Abs(a.Y - b.Y), diag = Math.Min(dx, dy);
        return diag * g.DiagonalCost + (Math.Max(dx, dy) - diag) * g.StraightCost;
    }
}
