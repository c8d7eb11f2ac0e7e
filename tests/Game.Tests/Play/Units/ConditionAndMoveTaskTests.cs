/*
 * Runs condition and movement tasks, mostly alone on a bare tree, and checks their results and
 * side effects. Rig.Lone supplies the task and its tree; the test fills in the inputs a program
 * would give, and UnitRig.Run returns the result. Occupy stands for claiming a point: it gets a
 * name and answers whether the claim was won, so a HashSet's Add serves as a registry that refuses
 * a name the second time. The Pursue and Wander tests build whole units from a program instead,
 * since they check values worked out from its parameters.
 */
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Physics;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Tests.Play.Units;

public class ConditionAndMoveTaskTests
{
    /// <summary>
    /// A detector counts when it is strictly farther from the centre than radius minus deviate: 5 -
    /// 1 = 4 accepts 4.5 but not 4. When deviate is the larger, the size of the difference counts:
    /// 1 - 3 gives 2, so 2.5 is outside and 1.5 is not. Detector "a" sits on the centre, so one
    /// detector outside is enough.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 4.5f, true)]
    [InlineData(5f, 1f, 4f, false)]
    [InlineData(1f, 3f, 2.5f, true)]
    [InlineData(1f, 3f, 1.5f, false)]
    public void OutsideCircleCountsADetectorBeyondTheShrunkRadius(float radius, float deviate, float distance, bool outside)
    {
        using var rig = new UnitRig();
        var task = rig.Lone<OutsideCircle>(out var tree);
        task.Radius = () => radius;
        task.Center = () => new Vector3(1, 1, 0);
        task.Deviate = deviate;
        task.Detectors = [rig.Detector("a", 1, 1), rig.Detector("b", 1 + distance, 1)];
        Assert.Equal(outside ? TaskResult.Success : TaskResult.Failure, UnitRig.Run(tree, task));
        // The radius read for the run is cleared again when the task ends.
        Assert.Equal(0, task.RadiusValue);
    }

    /// <summary>
    /// The limit is 5 + 1.0016958, so 6 is inside and 6.1 is not. The detector at 50 shows that one
    /// detector inside is enough.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(6.1f, false)]
    public void InsideCircleCountsADetectorWithinTheGrownRadius(float distance, bool inside)
    {
        using var rig = new UnitRig();
        var task = rig.Lone<InsideCircle>(out var tree);
        task.Radius = () => 5;
        task.Deviate = 1.0016958f;
        task.Detectors = [rig.Detector("far", 50, 0), rig.Detector("d", distance, 0)];
        Assert.Equal(inside ? TaskResult.Success : TaskResult.Failure, UnitRig.Run(tree, task));
    }

    /// <summary>
    /// With no detector there is nothing to count, so both opposite conditions fail.
    /// </summary>
    [Fact]
    public void CirclesWithoutDetectorsFail()
    {
        using var rig = new UnitRig();
        var inside = rig.Lone<InsideCircle>(out var a);
        var outside = rig.Lone<OutsideCircle>(out var b);
        Assert.Equal(TaskResult.Failure, UnitRig.Run(a, inside));
        Assert.Equal(TaskResult.Failure, UnitRig.Run(b, outside));
    }

    /// <summary>
    /// An empty requirement holds for lack of anything missing, but a task without detectors fails
    /// even then.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1 }, true, true)]
    [InlineData(new[] { 4 }, true, false)]
    [InlineData(new int[0], true, true)]
    [InlineData(new[] { 1 }, false, false)]
    public void SubsetNeedsEveryRequiredValueAndADetector(int[] required, bool withDetector, bool holds)
    {
        using var rig = new UnitRig();
        var task = rig.Lone<Subset>(out var tree);
        var claimed = new List<string>();
        task.OrigAggregate = () => [1, 2, 3];
        task.DestAggregate = required.ToList();
        // Refusing the claim shows that its answer does not affect the result. Only the first
        // detector is claimed, also when the values do not match.
        task.Occupy = n => { claimed.Add(n); return false; };
        if (withDetector) task.Detectors = [rig.Detector("s", 0, 0), rig.Detector("t", 0, 0)];
        Assert.Equal(holds ? TaskResult.Success : TaskResult.Failure, UnitRig.Run(tree, task));
        Assert.Equal(withDetector ? ["s"] : [], claimed);
    }

    /// <summary>
    /// The first run drops 2, adds 3 and stops after claiming "a". In the second run 2 is gone and
    /// 3 is present, so nothing can change: the task goes on through the detectors, claims "b" as
    /// well and fails.
    /// </summary>
    [Fact]
    public void SwitchChangesTheValuesOnceAndThenClaimsEveryDetector()
    {
        using var rig = new UnitRig();
        var task = rig.Lone<Switch>(out var tree);
        var values = new List<int> { 1, 2 };
        var claimed = new HashSet<string>();
        task.Aggregates = () => values;
        task.Offs = [2];
        task.Ins = [3];
        task.Occupy = claimed.Add;
        task.Detectors = [rig.Detector("a", 0, 0), rig.Detector("b", 0, 0)];
        Assert.Equal(TaskResult.Success, UnitRig.Run(tree, task));
        Assert.Equal([1, 3], values);
        Assert.Equal(["a"], claimed);
        Assert.Equal(TaskResult.Failure, UnitRig.Run(tree, task));
        Assert.Equal(["a", "b"], claimed.Order());
        Assert.Equal([1, 3], values);
    }

    /// <summary>
    /// Taking 4 out and putting it back would be no change, so the task reports failure and leaves
    /// the list as it was.
    /// </summary>
    [Fact]
    public void SwitchLeavesAValueThatIsBothOffAndOn()
    {
        using var rig = new UnitRig();
        var task = rig.Lone<Switch>(out var tree);
        var values = new List<int> { 4 };
        task.Aggregates = () => values;
        task.Offs = [4];
        task.Ins = [4];
        task.Occupy = _ => true;
        task.Detectors = [rig.Detector("a", 0, 0)];
        Assert.Equal(TaskResult.Failure, UnitRig.Run(tree, task));
        Assert.Equal([4], values);
    }

    /// <summary>
    /// Range is measured from the detector at the origin, but the choice among the hits is measured
    /// from the unit at x = -10. There "near" is 8.5 away and "far" 11.99.
    /// </summary>
    [Fact]
    public void WithinDistanceTakesObjectsStrictlyInRangeAndKeepsTheOneNearestTheUnit()
    {
        using var rig = new UnitRig();
        var task = rig.Lone<WithinDistance>(out var tree, new Vector3(-10, 0, 0));
        var found = (TransformVariable)tree.AddVariable("Found", "transform");
        task.Range = 2;
        task.ObjectTags = [FieldTags.Wall];
        task.Proximals = [found];
        task.Detectors = [rig.Detector("d", 0, 0)];
        // Exactly at the range of 2, so it is not a hit and the first run finds nothing.
        var edge = Tagged(rig, 2, 0);
        Assert.Equal(TaskResult.Failure, UnitRig.Run(tree, task));
        var far = Tagged(rig, 1.99f, 0);
        var near = Tagged(rig, -1.5f, 0);
        Assert.Equal(TaskResult.Success, UnitRig.Run(tree, task));
        Assert.Same(near, found.Value);
        // The list of hits is emptied at the end of a run, so none carry over to the next one.
        Assert.Empty(task.Objects);
        Assert.NotSame(edge, far);
    }

    /// <summary>
    /// The unit carries the wanted tag and lies within range, so only the rule that leaves out the
    /// tree's owner can make this fail.
    /// </summary>
    [Fact]
    public void WithinDistanceIgnoresTheUnitItself()
    {
        using var rig = new UnitRig();
        var task = rig.Lone<WithinDistance>(out var tree);
        tree.Owner.Tag = FieldTags.Unit;
        var found = (TransformVariable)tree.AddVariable("Found", "transform");
        task.Range = 5;
        task.ObjectTags = [FieldTags.Unit];
        task.Proximals = [found];
        task.Detectors = [rig.Detector("d", 0, 0)];
        Assert.Equal(TaskResult.Failure, UnitRig.Run(tree, task));
        Assert.Null(found.Value);
    }

    private static SceneObject Tagged(UnitRig rig, float x, float y)
    {
        var o = rig.Scene.CreateObject("Wall");
        o.Tag = FieldTags.Wall;
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    /// <summary>
    /// "b" is taken beforehand, so only "a" and "c" push: 2 * 2 = 4 along Y. The main camera as the
    /// frame means the speed is taken in world axes.
    /// </summary>
    [Fact]
    public void MoveDirectPushesOncePerFreeMoverInWorldAxes()
    {
        using var rig = new UnitRig();
        var task = rig.Lone<MoveDirect>(out var tree);
        var body = tree.Owner.AddTrait(new PhysicsBody());
        var claimed = new HashSet<string> { "b" };
        task.Speed = new Vector3(0, 2, 0);
        task.Relate = new TransformVariable { Value = ViewCamera.Main(rig.Scene)!.Owner };
        task.Movers = ["a", "b", "c"];
        task.Occupy = claimed.Add;
        Assert.Equal(TaskResult.Success, UnitRig.Run(tree, task));
        Assert.Equal(new Vector2(0, 4), body.Velocity);
    }

    /// <summary>
    /// The speed is turned counter-clockwise by the unsigned angle between up and the direction to
    /// the object. Right and left both give 90 degrees, so (0, 1) becomes (-1, 0) in both cases; an
    /// object below gives 180 degrees and (0, -1).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -1f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, -1f)]
    public void MoveDirectTowardsAnObjectTurnsBySheerAngle(float ox, float oy, float vx, float vy)
    {
        using var rig = new UnitRig();
        var task = rig.Lone<MoveDirect>(out var tree);
        var body = tree.Owner.AddTrait(new PhysicsBody());
        var other = rig.Detector("o", ox, oy).Point;
        task.Speed = new Vector3(0, 1, 0);
        task.Relate = new TransformVariable { Value = other };
        task.Movers = ["a"];
        task.Occupy = _ => true;
        UnitRig.Run(tree, task);
        Assert.Equal(vx, body.Velocity.X, 0.0001f);
        Assert.Equal(vy, body.Velocity.Y, 0.0001f);
    }

    /// <summary>
    /// A quarter turn of the unit takes its own up direction to world -X, so (0, 2) pushes as (-2,
    /// 0).
    /// </summary>
    [Fact]
    public void MoveDirectInTheUnitsOwnFrameFollowsItsTurn()
    {
        using var rig = new UnitRig();
        var task = rig.Lone<MoveDirect>(out var tree);
        var body = tree.Owner.AddTrait(new PhysicsBody());
        tree.Owner.LocalAngleZ = 90;
        task.Speed = new Vector3(0, 2, 0);
        task.Relate = new TransformVariable { Value = tree.Owner };
        task.Movers = ["a"];
        task.Occupy = _ => true;
        UnitRig.Run(tree, task);
        Assert.Equal(-2f, body.Velocity.X, 0.0001f);
        Assert.Equal(0f, body.Velocity.Y, 0.0001f);
    }

    /// <summary>
    /// The movers are claimed before the frame is looked at, so "a" stays taken although nothing
    /// moves.
    /// </summary>
    [Fact]
    public void MoveDirectWithoutAFrameFailsAfterClaiming()
    {
        using var rig = new UnitRig();
        var task = rig.Lone<MoveDirect>(out var tree);
        var claimed = new HashSet<string>();
        task.Movers = ["a"];
        task.Occupy = claimed.Add;
        task.Relate = new TransformVariable();
        Assert.Equal(TaskResult.Failure, UnitRig.Run(tree, task));
        Assert.Equal(["a"], claimed);
    }

    [Fact]
    public void MoveRotateTurnsByRadiansPerSecondForEachMover()
    {
        using var rig = new UnitRig();
        var task = rig.Lone<MoveRotate>(out var tree);
        task.Speed = new Vector3(0, 0, 0.5f);
        task.Movers = ["a", "b"];
        task.Occupy = _ => true;
        // Sets the frame time that the task multiplies by: 0.5 rad/s * 0.02 s * 2 movers = 0.02
        // rad, or 1.1459 degrees.
        rig.Host.Step(1, 0.02f);
        UnitRig.Run(tree, task);
        Assert.Equal(1.1459f, tree.Owner.LocalAngleZ, 0.001f);
    }

    /// <summary>
    /// The condition on block "1" finds the other unit and stores it as the target. At 2.9 it is
    /// nearer than the 3 to keep, so the pursuit fails before motor "0" is claimed.
    /// </summary>
    [Fact]
    public void PursueTooCloseFailsWithoutClaiming()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit("U", Vector3.Zero, UnitRig.Points(("0", 2, 0, 0), ("1", 1, 2, 0)), UnitRig.Program(
            UnitRig.Action(10, "{\"blocks\":[\"0\"],\"keep\":3,\"tag\":0}", "{\"kind\":0,\"parameters\":{\"blocks\":[\"1\"],\"tags\":[0]}}")));
        var task = UnitRig.Task<Pursue>(unit, "Pursue#0:10");
        Assert.Equal(3, task.Keep);
        var other = rig.Detector("other", 2.9f, 0).Point;
        other.Tag = FieldTags.Unit;
        UnitRig.TreeOf(unit).Tick();
        Assert.Same(other, task.Target!.Value);
        Assert.Equal(TaskResult.Failure, task.LastResult);
        Assert.True(unit.GetTrait<CastPointRegistry>()!.TryClaim("0"));
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 while 3.5 becomes 4. The invariant culture
    /// keeps a decimal point in the JSON whatever the machine's language.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.4f, 2)]
    public void PursueKeepsItsDistanceRoundedToTheEvenInt(float keep, int expected)
    {
        using var rig = new UnitRig();
        var unit = rig.Unit("U", Vector3.Zero, UnitRig.Points(("0", 2, 0, 0)),
            UnitRig.Program(UnitRig.Action(10, "{\"blocks\":[\"0\"],\"keep\":" + keep.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}")));
        Assert.Equal(expected, UnitRig.Task<Pursue>(unit, "Pursue#0:10").Keep);
    }

    /// <summary>
    /// The limit is the distance times 1000. 3,000,000 would give 3,000,000,000, beyond the int
    /// range, so it is capped at int.MaxValue; a negative distance gives 0.
    /// </summary>
    [Theory]
    [InlineData(4, 4000)]
    [InlineData(0, 0)]
    [InlineData(3_000_000, int.MaxValue)]
    [InlineData(-5, 0)]
    public void TheWanderCostLimitIsWorkedOutIn64Bits(int maxDistance, int cost) =>
        Assert.Equal(cost, Wander.CostLimit(maxDistance));

    /// <summary>
    /// Four motors share the work, so the body's top speed is four times the task's speed.
    /// </summary>
    [Fact]
    public void WanderPicksADestinationWithinReachAndHeadsThere()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit("U", Vector3.Zero, UnitRig.Points(("0", 2, 0, 0), ("1", 2, 1, 0), ("2", 2, 0, 1), ("3", 2, 1, 1)),
            UnitRig.Program(UnitRig.Action(13, "{\"blocks\":[\"0\",\"1\",\"2\",\"3\"],\"maxDistance\":4}")));
        // This task's name has no "#" before the key, unlike "Pursue#0:10"; the lookup goes by the
        // exact name.
        var task = UnitRig.Task<Wander>(unit, "Wander0:13");
        Assert.Equal(0.5f * unit.GetTrait<CastPointRegistry>()!.SpeedFactor, task.Speed);
        rig.Host.Step(1);
        var movement = unit.GetTrait<PathFollowerBody>()!;
        Assert.Equal(4 * task.Speed, movement.MaxSpeed);
        // The first destination is picked because there was no path yet.
        Assert.Equal(-4 / movement.MaxSpeed + 1f / 60, task.RepathTime, 0.0001f);
        Assert.True(Vector3.Distance(task.SingleRandomPoint, Vector3.Zero) < 5.5f);
        Assert.Equal("0:13", unit.GetTrait<ActorStateTag>()!.State);
        rig.Host.Step(60);
        Assert.True(unit.WorldPosition != Vector3.Zero, "the unit did not move");
        Assert.True(float.IsFinite(unit.WorldPosition.X) && float.IsFinite(unit.WorldPosition.Y));
    }
}
