/*
 * Checks a unit's state tag, its drift mover and its flock task on headless hosts. Frame times are
 * passed to Step by hand, so the expected speeds and distances can be worked out exactly.
 */
using System.Numerics;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Hosting;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Tests.Play.Units;

public class UnitStateTests
{
    [Fact]
    public void TheStateTagTellsANewNameFromTheSameOne()
    {
        using var host = new HeadlessHost();
        var tag = host.Scene.CreateObject("U").AddTrait<ActorStateTag>();
        Assert.False(tag.TrySetState(null));
        // The tag compares with the last name only, so A counts as new again after B.
        Assert.Equal([true, false, true, true], new[] { "A", "A", "B", "A" }.Select(tag.TrySetState));
    }

    [Fact]
    public void TheDriftMoverMeasuresAndPinsToThePlane()
    {
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("U");
        var drift = obj.AddTrait<DriftMover>();
        host.Step(1, 0.02f);
        drift.LastPosition = new Vector3(1, 2, 0);
        drift.Tracking = true;
        // From x 1 to 1.5 in 0.02 s is 25 a second, and from z 0 to 0.2 is 10. The velocity is
        // measured before z is pinned back to 0.
        obj.LocalPosition = new Vector3(1.5f, 2, 0.2f);
        host.Step(1, 0.02f);
        Assert.Equal(25f, drift.Velocity.X, 0.01f);
        Assert.Equal(10f, drift.Velocity.Z, 0.01f);
        Assert.Equal(new Vector3(1.5f, 2, 0), obj.LocalPosition);
        // A frame of no length must not make the velocity infinite.
        host.Step(1, 0f);
        Assert.True(float.IsFinite(drift.Velocity.X));
    }

    [Fact]
    public void TheFlockMovesTowardsItsTargetAndFollowsTheGroupsDrift()
    {
        using var host = new HeadlessHost();
        var unit = host.Scene.CreateObject("U");
        var mate = host.Scene.CreateObject("Mate");
        var source = TreeDefinition.Load(host.Services.Resources, UnitPaths.FlockBehavior)!;
        var tree = unit.AddTrait(new BehaviorTree { Registry = UnitTasks.Shared, Source = source, StartWhenEnabled = false });
        var flock = tree.FindTask<BoidFlock>()!;
        flock.Randomness = 0;
        flock.RoundObjects!.Value.Add(mate);
        flock.TargetPosition!.Value = new Vector3(10, 0, 0);
        tree.RestartWhenComplete = false;
        // Sets the frame time to 0.1 while the tree is still stopped; the tick below then moves
        // the unit by speed × 0.1.
        host.Step(1, 0.1f);
        tree.Enable();
        tree.Tick();
        Assert.Equal(flock.Speed!.Value * 0.1f, unit.WorldPosition.X, 0.0001f);
        Assert.Equal(0f, unit.WorldPosition.Y, 0.0001f);
    }
}
