/*
 * Checks the physics world through small scenes: a host is created, Box and Ball place objects in
 * it, the host is stepped, and positions, contacts or queries are read afterwards. Recorder, put
 * on an object beside its collider, logs the names of what enters and leaves. Box objects carry a
 * collider without a PhysicsBody, while Ball objects have a body of a given kind. Sixty steps make
 * one second, as a speed of 2 moves a ball 2 units in 60 steps, and the step counts rest on that.
 * The polygon corners are checked without a host.
 */
using System.Numerics;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Physics;

namespace Gridbots.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Names are added in order and repeats are kept, so a contact reported twice shows up as two
    /// entries.
    /// </summary>
    private sealed class Recorder : Trait, ITriggerHandler
    {
        public readonly List<string> Entered = new();
        public readonly List<string> Exited = new();

        public void OnTriggerEnter(Collider self, Collider other) => Entered.Add(other.Owner.Name);

        public void OnTriggerExit(Collider self, Collider other) => Exited.Add(other.Owner.Name);
    }

    /// <summary>
    /// The default collider size must be 1 × 1: the line casts expect a box at x = 2 to begin at
    /// 1.5.
    /// </summary>
    private static SceneObject Box(HeadlessHost host, string name, Vector2 at, int layer = 0, bool trigger = false)
    {
        var o = host.Scene.CreateObject(name);
        o.Layer = layer;
        o.LocalPosition = new Vector3(at, 0);
        o.AddTrait(new BoxCollider { IsTrigger = trigger });
        return o;
    }

    private static SceneObject Ball(HeadlessHost host, string name, Vector2 at, BodyKind kind, bool trigger, float radius = 0.25f)
    {
        var o = host.Scene.CreateObject(name);
        o.LocalPosition = new Vector3(at, 0);
        o.AddTrait(new PhysicsBody { Kind = kind });
        o.AddTrait(new CircleCollider { Radius = radius, IsTrigger = trigger });
        return o;
    }

    public enum Arrival { MovedByCode, Activated, ByVelocity }

    /// <summary>
    /// Block spans 4.5 to 5.5 on x. Moved by code, the ball is put at 4.7, inside it. By velocity
    /// it covers 12 × 0.5 = 6 units in 30 steps, 0.2 at a time, and as a trigger it passes through
    /// the block on the way.
    /// </summary>
    [Theory]
    [InlineData(Arrival.MovedByCode, BodyKind.Kinematic)]
    [InlineData(Arrival.MovedByCode, BodyKind.Static)]
    [InlineData(Arrival.Activated, BodyKind.Kinematic)]
    [InlineData(Arrival.ByVelocity, BodyKind.Dynamic)]
    public void ATriggerReportsOneEnterWhenItComesIntoOverlap(Arrival arrival, BodyKind kind)
    {
        using var host = new HeadlessHost();
        Box(host, "Block", new Vector2(5, 0));
        var shot = Ball(host, "Shot", arrival == Arrival.Activated ? new Vector2(5, 0) : Vector2.Zero, kind, trigger: true);
        var rec = shot.AddTrait<Recorder>();
        // Switched off before the first step, so the ball that already lies on the block makes no
        // contact yet.
        if (arrival == Arrival.Activated) shot.SetActive(false);
        host.Step(3);
        Assert.Empty(rec.Entered);

        switch (arrival)
        {
            case Arrival.MovedByCode: shot.LocalPosition = new Vector3(4.7f, 0, 0); break;
            case Arrival.Activated: shot.SetActive(true); break;
            case Arrival.ByVelocity: shot.GetTrait<PhysicsBody>()!.Velocity = new Vector2(12, 0); break;
        }
        host.Step(30);
        Assert.Equal(new[] { "Block" }, rec.Entered);
    }

    [Fact]
    public void TheOtherObjectHearsTheContactAndLeavingIsReported()
    {
        using var host = new HeadlessHost();
        var block = Box(host, "Block", new Vector2(2, 0));
        var blockRec = block.AddTrait<Recorder>();
        var shot = Ball(host, "Shot", new Vector2(2, 0), BodyKind.Kinematic, trigger: true);
        var rec = shot.AddTrait<Recorder>();
        host.Step(2);
        // The block's own collider is no trigger, yet its recorder is told as well.
        Assert.Equal(new[] { "Shot" }, blockRec.Entered);
        Assert.Equal(new[] { "Block" }, rec.Entered);
        shot.LocalPosition = new Vector3(-3, 0, 0);
        host.Step(2);
        Assert.Equal(new[] { "Block" }, rec.Exited);
        Assert.Single(rec.Entered);
    }

    [Fact]
    public void DeactivatingAndDestroyingTakeCollidersOutAndReactivatingReportsAgain()
    {
        using var host = new HeadlessHost();
        var block = Box(host, "Block", new Vector2(1, 0));
        var shot = Ball(host, "Shot", new Vector2(1, 0), BodyKind.Kinematic, trigger: true);
        var rec = shot.AddTrait<Recorder>();
        host.Step(2);
        shot.SetActive(false);
        host.Step(2);
        Assert.DoesNotContain(host.Scene.GetOrCreateService<PhysicsWorld>().OverlapCircle(new Vector2(1, 0), 0.1f), c => c.Owner == shot);
        shot.SetActive(true);
        host.Step(2);
        Assert.Equal(new[] { "Block", "Block" }, rec.Entered);

        // The block goes while the two still overlap, and the log is checked at the end to show
        // that dropping such a contact raises no error.
        block.Destroy();
        host.Step(2);
        Assert.DoesNotContain(host.Scene.GetOrCreateService<PhysicsWorld>().OverlapCircle(new Vector2(1, 0), 0.6f), c => c.Owner == block);
        shot.Destroy();
        host.Step(2);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ACopiedUnitGetsItsOwnBodyShapesAndPath()
    {
        using var host = new HeadlessHost();
        var template = Ball(host, "Unit", Vector2.Zero, BodyKind.Dynamic, trigger: false);
        template.AddTrait<Gridbots.Engine.Paths.PathRequester>();
        var mover = template.AddTrait(new Gridbots.Engine.Paths.PathMover { AutoMove = false, AutoSearch = false });
        host.Step(2);
        // A path is set on the template to show below that the copy starts without one.
        mover.Interpolator.SetPath(new[] { Vector3.Zero, Vector3.UnitX });
        var copy = template.Instantiate(null, "Copy");
        // Moved away before the next step, as two dynamic balls on one spot would push each other
        // apart.
        copy.LocalPosition = new Vector3(5, 0, 0);
        copy.GetTrait<PhysicsBody>()!.Velocity = new Vector2(0, 3);
        host.Step(30);
        Assert.Equal(0f, template.WorldPosition.Y, 3);
        // A speed of 3 over 30 steps gives about 1.5 units.
        Assert.True(copy.WorldPosition.Y > 1, $"copy at {copy.WorldPosition}");
        var world = host.Scene.GetOrCreateService<PhysicsWorld>();
        Assert.Equal(new[] { "Unit" }, world.OverlapCircle(Vector2.Zero, 0.1f).Select(c => c.Owner.Name));
        Assert.Equal(new[] { "Copy" }, world.OverlapCircle(new Vector2(copy.WorldPosition.X, copy.WorldPosition.Y), 0.1f).Select(c => c.Owner.Name));
        var copyMover = copy.GetTrait<Gridbots.Engine.Paths.PathMover>()!;
        Assert.False(copyMover.Interpolator.Valid);
        Assert.Same(copy.GetTrait<PhysicsBody>(), copyMover.Body);
    }

    [Fact]
    public void OverlapFindsOnlyCollidersOnTheNamedLayer()
    {
        using var host = new HeadlessHost();
        var world = host.Scene.GetOrCreateService<PhysicsWorld>();
        int blocks = world.Layers.Define("Blocks");
        world.Layers.Define("Units");
        Box(host, "Block", new Vector2(0, 0), blocks);
        Box(host, "Unit", new Vector2(0.2f, 0), world.Layers.IndexOf("Units"));
        Box(host, "FarBlock", new Vector2(3, 0), blocks);

        Assert.Equal(new[] { "Block" }, world.OverlapCircle(new Vector2(0.3f, 0), 0.5f, "Blocks").Select(c => c.Owner.Name));
        Assert.Equal(new[] { "Block", "Unit" }, world.OverlapCircle(new Vector2(0.3f, 0), 0.5f).Select(c => c.Owner.Name));
        // The circle reaches from 1 to 2 on both axes, between the first block, which ends at 0.5,
        // and the far one, which begins at 2.5.
        Assert.Empty(world.OverlapCircle(new Vector2(1.5f, 1.5f), 0.5f, "Blocks"));
        // A misspelt layer name has to throw; an empty result would look like a plain miss.
        Assert.Throws<ArgumentException>(() => world.OverlapCircle(Vector2.Zero, 1, "Blokcs"));
    }

    /// <summary>
    /// Near spans 1.5 to 2.5 and Far 4.5 to 5.5, so the cast from the right meets Far at 5.5 first.
    /// At y = 3 the line passes above both and there is no hit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0, "Near", 1.5f)]
    [InlineData(10, 0, 0, 0, "Far", 5.5f)]
    [InlineData(0, 3, 10, 3, null, 0f)]
    public void ALineCastReportsTheFirstColliderOnTheSegment(float x0, float y0, float x1, float y1, string? first, float hitX)
    {
        using var host = new HeadlessHost();
        Box(host, "Near", new Vector2(2, 0));
        Box(host, "Far", new Vector2(5, 0));
        var hit = host.Scene.GetOrCreateService<PhysicsWorld>().LineCast(new Vector2(x0, y0), new Vector2(x1, y1));
        Assert.Equal(first, hit?.Collider.Owner.Name);
        if (hit is LineHit h) Assert.Equal(hitX, h.Point.X, 3);
    }

    [Fact]
    public void ALineCastSkipsLayersOutsideItsMask()
    {
        using var host = new HeadlessHost();
        var world = host.Scene.GetOrCreateService<PhysicsWorld>();
        int glass = world.Layers.Define("Glass");
        Box(host, "Pane", new Vector2(2, 0), glass);
        Box(host, "Wall", new Vector2(5, 0));
        // All bits but that of the glass layer, so the pane at 2 is passed over and the wall at 5,
        // on layer 0, is hit.
        var hit = world.LineCast(Vector2.Zero, new Vector2(10, 0), ~(1 << glass));
        Assert.Equal("Wall", hit?.Collider.Owner.Name);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheCollisionMatrixDecidesWhetherBodiesMeet(bool collide, bool stopped)
    {
        using var host = new HeadlessHost();
        var world = host.Scene.GetOrCreateService<PhysicsWorld>();
        int a = world.Layers.Define("A"), b = world.Layers.Define("B");
        world.Layers.SetCollision(a, b, collide);
        var wall = Box(host, "Wall", new Vector2(3, 0), b);
        var ball = Ball(host, "Ball", Vector2.Zero, BodyKind.Dynamic, trigger: false);
        ball.Layer = a;
        ball.GetTrait<PhysicsBody>()!.Velocity = new Vector2(5, 0);
        // Left free, the ball would travel 5 × 2 = 10 units in 120 steps, well past the wall at 3,
        // so its final side of the wall tells the two cases apart.
        host.Step(120);
        Assert.Equal(stopped, ball.WorldPosition.X < wall.WorldPosition.X);
    }

    [Fact]
    public void VelocityIsReadableAndWritableAndMovesTheObject()
    {
        using var host = new HeadlessHost();
        var ball = Ball(host, "Ball", Vector2.Zero, BodyKind.Dynamic, trigger: false);
        var body = ball.GetTrait<PhysicsBody>()!;
        // The 7 on z has no place in the plane and is dropped.
        body.Velocity3 = new Vector3(2, -1, 7);
        Assert.Equal(new Vector2(2, -1), body.Velocity);
        host.Step(60);
        // The velocity is the same after 60 steps: nothing in this scene slows the ball or pulls
        // it down.
        Assert.Equal(new Vector2(2, -1), body.Velocity);
        Assert.Equal(2f, ball.WorldPosition.X, 1);
        Assert.Equal(-1f, ball.WorldPosition.Y, 1);
        body.Velocity += new Vector2(0, 1);
        Assert.Equal(new Vector2(2, 0), body.Velocity);
    }

    [Fact]
    public void TheSameSetUpAndInputGiveTheSameResult()
    {
        Assert.Equal(Run(), Run());

        static string Run()
        {
            using var host = new HeadlessHost();
            Box(host, "Wall", new Vector2(3, 0.3f));
            // The balls are 0.5 wide and 0.4 apart, so they overlap from the start, and how they
            // are pushed apart is part of what must repeat.
            var balls = Enumerable.Range(0, 5).Select(i => Ball(host, "B" + i, new Vector2(0, i * 0.4f - 0.8f), BodyKind.Dynamic, false)).ToList();
            for (int i = 0; i < balls.Count; i++) balls[i].GetTrait<PhysicsBody>()!.Velocity = new Vector2(4, i - 2);
            host.Step(90);
            // R writes a float so that it reads back exactly, so even the smallest difference
            // between the runs changes the string.
            return string.Join(";", balls.Select(b => $"{b.WorldPosition.X:R},{b.WorldPosition.Y:R}"));
        }
    }

    [Fact]
    public void RegularPolygonCornersStartOnTheXAxisAndRunCounterClockwise()
    {
        var square = PolygonCollider.RegularPolygon(4);
        var expected = new[] { new Vector2(0.5f, 0), new Vector2(0, 0.5f), new Vector2(-0.5f, 0), new Vector2(0, -0.5f) };
        for (int i = 0; i < 4; i++) Assert.True(Vector2.Distance(expected[i], square[i]) < 1e-6f, $"corner {i}: {square[i]}");
        // No sides give an empty result and no exception.
        Assert.Empty(PolygonCollider.RegularPolygon(0));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(40)]
    public void ARegularPolygonColliderCoversItsWholeArea(int sides)
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Poly");
        // Scaled by 4, the corner radius of 0.5 becomes 2. A hexagon's sides come as near to the
        // centre as 2 × cos 30° = 1.73, so the inner circles, reaching 1.55, lie inside at each
        // angle, and the outer ones, beginning at 2.25, lie outside.
        o.LocalScale = new Vector3(4, 4, 1);
        o.AddTrait(new PolygonCollider { Points = PolygonCollider.RegularPolygon(sides) });
        var world = host.Scene.GetOrCreateService<PhysicsWorld>();
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.Tau / 16;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Assert.True(world.CheckCircle(dir * 1.5f, 0.05f), $"inside at angle {k}");
            Assert.False(world.CheckCircle(dir * 2.3f, 0.05f), $"outside at angle {k}");
        }
    }
}
