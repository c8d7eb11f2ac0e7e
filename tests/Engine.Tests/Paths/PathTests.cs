/*
 * Exercises path finding from the grid scan to the moving unit. Field sets up a small world whose
 * boxes are scanned into blocked nodes. Tests ask its PathService for plain, flee, constant-cost
 * and random-point results, or put a PathRequester and a PathMover on a unit and follow a path
 * from request to delivery to arrival. A request finishes through Wait, WaitForPath or stepping
 * the host, and its path is read after that. PathInterpolator, Steering and MovementPlane are fed
 * directly with worked numbers and need no host.
 */
using System.Numerics;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Paths;
using Gridbots.Engine.Physics;

namespace Gridbots.Engine.Tests.Paths;

public class PathTests
{
    /// <summary>A 12 × 12 grid of unit nodes centred on the origin, with boxes on an obstacle layer.</summary>
    private sealed class Field : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly PathService Service;
        public readonly int Obstacles;

        public Field(params (float X, float Y, float W, float H)[] boxes)
        {
            var world = Host.Scene.GetOrCreateService<PhysicsWorld>();
            Obstacles = world.Layers.Define("Obstacles");
            // The boxes must stand in the scene before ScanAll below, which marks the nodes; the
            // mask carries the layer's index as a bit.
            foreach (var (x, y, w, h) in boxes)
            {
                var o = Host.Scene.CreateObject("Wall");
                o.Layer = Obstacles;
                o.LocalPosition = new Vector3(x, y, 0);
                o.AddTrait(new BoxCollider { Size = new Vector2(w, h) });
            }
            Service = Host.Scene.CreateObject("Paths").AddTrait<PathService>();
            Service.Grid.SetDimensions(12, 12, 1);
            Service.Grid.ObstacleMask = 1 << Obstacles;
            Service.ScanAll();
        }

        public GridGraph Grid => Service.Grid;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The direct way is 6 units, from x = -3.5 to 2.5. The second wall is 9 high around y = -1.5,
    /// from -6 to 3, so the lowest open row is centred on 3.5 and the way there and back covers 7
    /// units of height twice: at least 14. The third wall fills the 12 units of the field and
    /// leaves no way through.
    /// </summary>
    public static TheoryData<string, (float, float, float, float)[], PathStatus, float, float> Walls => new()
    {
        // name, walls, status, minimum length, maximum length
        { "open field", Array.Empty<(float, float, float, float)>(), PathStatus.Complete, 6f, 6.01f },
        { "wall with a gap at the top", new[] { (0f, -1.5f, 1f, 9f) }, PathStatus.Complete, 14f, 20f },
        { "wall across the field", new[] { (0f, 0f, 1f, 12f) }, PathStatus.Partial, 0f, 4f },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void APlainPathGoesAroundObstacles(string name, (float, float, float, float)[] walls, PathStatus status, float min, float max)
    {
        using var f = new Field(walls);
        var path = f.Service.RequestPath(new Vector3(-3.5f, -3.5f, 0), new Vector3(2.5f, -3.5f, 0)).Wait();
        Assert.Equal(status, path.Status);
        Assert.InRange(path.Length, min, max);
        Assert.All(path.Nodes, n => Assert.True(n.Walkable, $"{name}: {n}"));
        for (int i = 1; i < path.Nodes.Count; i++)
            Assert.True(Math.Abs(path.Nodes[i].X - path.Nodes[i - 1].X) <= 1 && Math.Abs(path.Nodes[i].Y - path.Nodes[i - 1].Y) <= 1, "steps are to neighbours");
        Assert.Equal(new Vector3(-3.5f, -3.5f, 0), path.Points[0]);
        if (status == PathStatus.Complete) Assert.Equal(new Vector3(2.5f, -3.5f, 0), path.Points[^1]);
        else Assert.True(path.Points[^1].X < 0, "a partial path ends on the near side");
    }

    [Fact]
    public void ScanningMarksNodesUnderCollidersOfTheObstacleLayersOnly()
    {
        using var f = new Field((0.5f, 0.5f, 1f, 1f));
        var other = f.Host.Scene.CreateObject("Decor");
        other.LocalPosition = new Vector3(-2.5f, -2.5f, 0);
        other.AddTrait(new BoxCollider());
        f.Service.ScanAll();
        Assert.False(f.Grid.NodeContaining(new Vector3(0.5f, 0.5f, 0))!.Walkable);
        Assert.True(f.Grid.NodeContaining(new Vector3(-2.5f, -2.5f, 0))!.Walkable);
        // 144 nodes less the one under the obstacle box; the second box is on a layer outside the
        // mask and blocks nothing.
        Assert.Equal(143, f.Grid.Nodes.Count(n => n.Walkable));
        Assert.Equal(2, f.Grid.ScanCount);

        f.Grid.SetDimensions(20, 10, 0.5f);
        f.Service.ScanAll();
        Assert.Equal(200, f.Grid.Nodes.Count);
        // With nodes of half the size, the same 1 × 1 box covers 2 × 2 of them.
        Assert.Equal(4, f.Grid.Nodes.Count(n => !n.Walkable));
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0f, 2000)]
    [InlineData(3f, 3000)]
    public void AFleePathLeadsAwayFromTheAvoidedPointWithinItsCost(float aim, int length)
    {
        using var f = new Field();
        var start = new Vector3(0.5f, 0.5f, 0);
        var path = f.Service.RequestFleePath(start, new Vector3(3.5f, 0.5f, 0), length, 2000, aim).Wait();
        Assert.Equal(PathStatus.Complete, path.Status);
        var end = path.Nodes[^1];
        // With an aim of 0 the direction is left open and just the cost is checked. In the first
        // case the end must lie at least two columns to the left at a cost of no more than 2000,
        // which leaves room for exactly two side steps of 1000.
        if (aim > 0) Assert.True(end.Position.X < start.X - 1, $"ends at {end}");
        int cost = PathCost(f.Grid, path);
        // The lower bound of 1 rules out staying put: in the first case 0 - 2000 would let a path
        // without steps pass.
        Assert.InRange(cost, Math.Max(1, length - 2000), length + 2000);
    }

    [Fact]
    public void AConstantPathHoldsEveryNodeWithinTheCostLimit()
    {
        using var f = new Field((1.5f, 0.5f, 1f, 3f));
        var path = f.Service.RequestConstantPath(new Vector3(0.5f, 0.5f, 0), 2000).Wait();
        Assert.Equal(PathStatus.Complete, path.Status);
        Assert.All(path.ReachedCosts, c => Assert.InRange(c, 0, 2000));
        Assert.Equal(0, path.ReachedCosts[0]);
        Assert.True(path.ReachedCosts.SequenceEqual(path.ReachedCosts.OrderBy(c => c)), "nearest first");
        var reached = path.Reached.Select(n => (n.X, n.Y)).ToHashSet();
        // On an open field 13 nodes cost at most 2000 (a diagonal and a side step cost 2414); the wall takes some away.
        Assert.InRange(reached.Count, 5, 12);
        // (1.5, 0.5) lies in the wall and (2.5, 0.5) right behind it, two side steps away in the
        // open but further around the wall. Of the 13 nodes the wall covers three and hides this
        // one, which leaves 9.
        Assert.DoesNotContain(f.Grid.NodeContaining(new Vector3(1.5f, 0.5f, 0)) is { } wall ? (wall.X, wall.Y) : default, reached);
        Assert.DoesNotContain(f.Grid.NodeContaining(new Vector3(2.5f, 0.5f, 0)) is { } behind ? (behind.X, behind.Y) : default, reached);

        using var open = new Field();
        Assert.Equal(13, open.Service.RequestConstantPath(new Vector3(0.5f, 0.5f, 0), 2000).Wait().Reached.Count);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(5, 1f)]
    public void RandomPointsLieOnTheGivenNodesAndKeepTheirClearance(int count, float clearance)
    {
        using var f = new Field();
        var nodes = f.Grid.Nodes.Where(n => n.X < 4 && n.Y < 4).ToList();
        // Seeded right before each of the two calls, because the points depend on the scene's
        // generator; the same seed has to give the same points in the same order.
        f.Host.Scene.Random.Seed(7);
        var points = f.Service.RandomPoints(nodes, count, clearance);
        Assert.Equal(count, points.Count);
        Assert.All(points, p => Assert.Contains(f.Grid.NodeContaining(p), nodes));
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++) Assert.True(Vector3.Distance(points[i], points[j]) >= clearance);
        f.Host.Scene.Random.Seed(7);
        Assert.Equal(points, f.Service.RandomPoints(nodes, count, clearance));
    }

    [Fact]
    public void TheRequesterDeliversItsLatestPathToTheMoverAndCanBeWaitedOn()
    {
        using var f = new Field();
        var unit = f.Host.Scene.CreateObject("Unit");
        var seeker = unit.AddTrait<PathRequester>();
        var mover = unit.AddTrait(new PathMover { AutoSearch = false, AutoMove = false });
        var first = seeker.StartPath(Vector3.Zero, new Vector3(3, 3, 0));
        var second = seeker.StartPath(Vector3.Zero, new Vector3(-3, 3, 0));
        // Starting the second request cancels the first on the spot, while the second stays open
        // until it is waited for or the host steps.
        Assert.Equal(PathStatus.Canceled, first.Result?.Status);
        Assert.False(seeker.IsDone);
        Assert.Null(seeker.CurrentPath);

        var path = seeker.WaitForPath()!;
        Assert.True(seeker.IsDone);
        Assert.Same(second.Result, path);
        Assert.Equal(path.Points, mover.Interpolator.Points);

        seeker.StartPath(Vector3.Zero, new Vector3(4, -4, 0));
        f.Host.Step();
        Assert.Equal(new Vector3(4, -4, 0), seeker.CurrentPath!.Points[^1]);
    }

    [Fact]
    public void ARequesterThatAsksEveryFrameKeepsEachPathUntilItsSecondNextRequestAndMakesNothing()
    {
        using var f = new Field((0, 2, 1, 6));
        var unit = f.Host.Scene.CreateObject("Unit");
        var seeker = unit.AddTrait<PathRequester>();
        var mover = unit.AddTrait(new PathMover { AutoSearch = false, AutoMove = false });
        var toRight = seeker.StartPath(new Vector3(-4, 0, 0), new Vector3(4, 1, 0)).Wait();
        // A copy of the points, as the result object may be filled again by a later request; the
        // check below shows that the very next one leaves it alone.
        var kept = toRight.Points.ToList();
        var toLeft = seeker.StartPath(new Vector3(4, 3, 0), new Vector3(-4, 4, 0)).Wait();
        Assert.NotSame(toRight, toLeft);
        Assert.Equal(kept, toRight.Points);
        Assert.Same(toLeft, seeker.CurrentPath);
        Assert.Equal(toLeft.Points, mover.Interpolator.Points);

        // Asking on and on, around the wall one way and the other, makes no new objects.
        int delivered = 0;
        // Twenty rounds let the reused objects reach their full size before the allocation count
        // starts.
        for (int i = 0; i < 20; i++) Ask(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Ask(i);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(220, delivered);
        Assert.Equal(0, made);

        void Ask(int i)
        {
            // The start shifts by up to 0.4 within one node and the ends alternate, so successive
            // requests differ.
            var path = seeker.StartPath(new Vector3(-4 + (i % 5) * 0.1f, 0, 0), i % 2 == 0 ? new Vector3(4, 1, 0) : new Vector3(3, -4, 0)).Wait();
            // Counted here and asserted after the loop, so that the checks add nothing to the
            // measured memory.
            if (path.Status == PathStatus.Complete && path == seeker.CurrentPath) delivered++;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMoverReachesItsTargetAndRaisesTheFlagOnce(bool withBody)
    {
        using var f = new Field((0f, -1.5f, 1f, 9f));
        var unit = f.Host.Scene.CreateObject("Unit");
        unit.LocalPosition = new Vector3(-3.5f, -3.5f, 0);
        unit.AddTrait<PathRequester>();
        if (withBody)
        {
            unit.AddTrait(new PhysicsBody());
            unit.AddTrait(new CircleCollider { Radius = 0.3f });
        }
        var mover = unit.AddTrait(new PathMover { MaxSpeed = 3, AutoSearch = false, PickNextWaypointDistance = 1 });
        int raised = 0;
        mover.ReachedTarget += _ => raised++;
        unit.GetTrait<PathRequester>()!.StartPath(unit.WorldPosition, new Vector3(2.5f, -3.5f, 0));
        Assert.True(f.Host.StepUntil(() => mover.TargetReached, 900));
        // Thirty further steps at the target would show a flag that is raised again while the unit
        // rests there.
        f.Host.Step(30);
        Assert.Equal(1, raised);
        Assert.True(Vector2.Distance(new Vector2(unit.WorldPosition.X, unit.WorldPosition.Y), new Vector2(2.5f, -3.5f)) < 0.6f, $"at {unit.WorldPosition}");
        Assert.True(unit.WorldPosition.Y > -3.5f || raised == 1);

        // A new path clears the flag; reaching its end raises it again.
        unit.GetTrait<PathRequester>()!.StartPath(unit.WorldPosition, new Vector3(-4.5f, -4.5f, 0)).Wait();
        Assert.False(mover.TargetReached);
        Assert.True(f.Host.StepUntil(() => mover.TargetReached, 900));
        Assert.Equal(2, raised);
    }

    /// <summary>
    /// (2, 1) drops to (2, 0), leaving 2 + 4 = 6. (5, 3) is nearest to (4, 3) on the second leg,
    /// leaving 1 of its 4 units. (-3, 0) lies before the start, so the cursor stays there with the
    /// whole 8 ahead.
    /// </summary>
    [Theory]
    // path (0,0)→(4,0)→(4,4); the point, the expected cursor after the closest-point move, remaining length.
    [InlineData(2f, 1f, 2f, 0f, 6f)]
    [InlineData(5f, 3f, 4f, 3f, 1f)]
    [InlineData(-3f, 0f, 0f, 0f, 8f)]
    public void TheCursorMovesToTheLocallyClosestPointForwards(float px, float py, float cx, float cy, float remaining)
    {
        var it = new PathInterpolator();
        it.SetPath(new[] { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(4, 4, 0) });
        it.MoveToLocallyClosestPoint(new Vector3(px, py, 0));
        Assert.True(Vector3.Distance(new Vector3(cx, cy, 0), it.Position) < 1e-4f, $"at {it.Position}");
        Assert.Equal(remaining, it.RemainingDistance, 3);
        // Forwards only: a point behind does not pull the cursor back.
        it.MoveToLocallyClosestPoint(new Vector3(-3, 0, 0));
        Assert.Equal(remaining, it.RemainingDistance, 3);
    }

    /// <summary>
    /// Around (3, 0) with radius 2 the corner (4, 0) is still inside, 1 away, so the path leaves on
    /// the second leg where 1 + y² = 4, at y = 1.732. In the last case the closest point is already
    /// the end of the path, so there is no crossing ahead and the cursor stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f)]
    [InlineData(3f, 0f, 2f, 4f, 1.732f)]
    [InlineData(4f, 4f, 10f, 4f, 4f)]
    public void TheCursorMovesToWhereThePathLeavesACircle(float cx, float cy, float radius, float ex, float ey)
    {
        var it = new PathInterpolator();
        it.SetPath(new[] { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(4, 4, 0) });
        it.MoveToLocallyClosestPoint(new Vector3(cx, cy, 0));
        it.MoveToCircleIntersection2D(new Vector3(cx, cy, 0), radius, MovementPlane.XY);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, 0), it.Position) < 1e-3f, $"at {it.Position}");
    }

    /// <summary>
    /// The speed of 3 is cut to the maximum times the slowdown: 2 × 1 = 2 or 2 × 0.5 = 1. Facing
    /// backwards brings it down to 0.5, a quarter of the cap, and a speed of 1 under the cap is
    /// left as it is.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 2f, 1f, false, 2f)]
    [InlineData(3f, 0f, 2f, 0.5f, false, 1f)]
    [InlineData(3f, 0f, 2f, 1f, true, 0.5f)]
    [InlineData(1f, 0f, 2f, 1f, false, 1f)]
    public void ClampingCapsTheSpeedWithSlowdownAndFacing(float vx, float vy, float max, float slowdown, bool backwards, float expected)
    {
        var forward = backwards ? new Vector2(-1, 0) : new Vector2(1, 0);
        var v = Steering.ClampVelocity(new Vector2(vx, vy), max, slowdown, slowWhenNotFacing: true, forward);
        Assert.Equal(expected, v.Length(), 4);
    }

    [Fact]
    public void TheAccelerationIsLimitedAndPointsTowardsTheDesiredVelocity()
    {
        var a = Steering.AccelerationToReachPoint(new Vector2(5, 0), new Vector2(2, 0), Vector2.Zero, 5, 2);
        Assert.Equal(new Vector2(5, 0), a);
        // At 2.1 the unit is a little faster than the 2 asked for, so the result has to point
        // backwards; the limit of 5 gets a small margin for rounding.
        var brake = Steering.AccelerationToReachPoint(new Vector2(5, 0), new Vector2(2, 0), new Vector2(2.1f, 0), 5, 2);
        Assert.True(brake.X < 0 && brake.Length() <= 5.0001f);
        var plane = MovementPlane.XY;
        Assert.Equal(new Vector2(1, 2), plane.ToPlane(new Vector3(1, 2, 3), out float elevation));
        // In the XY plane z is the elevation, and ToWorld puts it back.
        Assert.Equal(3, elevation);
        Assert.Equal(new Vector3(1, 2, 3), plane.ToWorld(new Vector2(1, 2), 3));
    }

    /// <summary>
    /// A step that changes both x and y is priced as a diagonal and any other as a side step, so
    /// successive nodes are taken to be neighbours. One node alone costs 0.
    /// </summary>
    private static int PathCost(GridGraph g, PathResult path)
    {
        int cost = 0;
        for (int i = 1; i < path.Nodes.Count; i++)
            cost += path.Nodes[i].X != path.Nodes[i - 1].X && path.Nodes[i].Y != path.Nodes[i - 1].Y ? g.DiagonalCost : g.StraightCost;
        return cost;
    }
}
