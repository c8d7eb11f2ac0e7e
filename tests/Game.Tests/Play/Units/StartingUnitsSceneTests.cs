/*
 * Runs units from the stored Starting items on a UnitRig field and judges them by what they do.
 * Starting reads a unit's layout and program by its name, builds it and enters it in the field's
 * slots. One test lets two units fight until the field names a winner; the other puts a bare
 * tagged object in reach and compares the results of two tasks.
 */
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Drawing;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Tests.Play.Units;

/// <summary>Two starting units built from their stored layouts and programs fight on a headless field.</summary>
public class StartingUnitsSceneTests
{
    private static string Item(string file) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Starting", "Items", file));

    /// <summary>
    /// The name picks the files, so it must match a pair such as Hunter.layout.json and
    /// Hunter.program.json in the items folder beside the test binaries.
    /// </summary>
    internal static SceneObject Starting(UnitRig rig, string name, Vector3 position, Rgba colour)
    {
        var unit = UnitFactory.Build(rig.Scene, rig.Field.Owner, name, position, colour, Item(name + ".layout.json"), Item(name + ".program.json"));
        rig.Field.Slots.Add(unit);
        return unit;
    }

    [Fact]
    public void TwoStartingUnitsMoveShootCastTakeDamageAndOneDies()
    {
        using var rig = new UnitRig(zoneRadius: 4, gridSize: 10);
        var hunter = Starting(rig, "Hunter", new Vector3(2, 0, 0), new Rgba(255, 140, 0));
        var guard = Starting(rig, "Guard", new Vector3(0, 0, 0), new Rgba(0, 200, 255));
        var start = (hunter.WorldPosition, guard.WorldPosition);
        int hunterHp = hunter.GetTrait<Destructible>()!.HitPoints, guardHp = guard.GetTrait<Destructible>()!.HitPoints;
        float hunterTurn = 0, guardTurn = 0, hunterTravel = 0;
        var last = hunter.WorldPosition;
        // Stops at a winner or after 7200 frames, two minutes at 60 frames a second. Travel is
        // summed frame by frame, and turns are kept as their largest angle, because a unit that
        // came back or turned back would show little at the end.
        for (int frame = 0; frame < 60 * 120 && rig.Field.Winner < 0; frame++)
        {
            rig.Host.Step(1);
            hunterTravel += Vector3.Distance(last, hunter.WorldPosition);
            last = hunter.WorldPosition;
            guardTurn = Math.Max(guardTurn, Math.Abs(guard.LocalAngleZ));
            hunterTurn = Math.Max(hunterTurn, Math.Abs(hunter.LocalAngleZ));
        }
        var hunterPool = hunter.GetTrait<SpawnPool>()!;
        var guardPool = guard.GetTrait<SpawnPool>()!;
        Assert.True(hunterTravel > 2, $"the hunter travelled {hunterTravel}");
        Assert.True(guardTurn > 10, "the guard did not turn");
        Assert.NotEmpty(hunterPool.PlainPool);
        Assert.NotEmpty(guardPool.BlockPool);
        // Either unit may be the one that was hit, so one loss of hit points is enough.
        Assert.True(hunter.GetTrait<Destructible>()!.HitPoints < hunterHp || guard.GetTrait<Destructible>()!.HitPoints < guardHp);
        Assert.True(rig.Field.Winner >= 0, "nobody died in two minutes");
        Assert.Equal(1, rig.Field.OutcomeChecks);
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.All(new[] { hunter, guard }, u => Assert.True(float.IsFinite(u.WorldPosition.X) && float.IsFinite(u.WorldPosition.Y)));
        Assert.NotEqual(start.Item1, hunter.WorldPosition);
        var images = rig.Host.LastFrame.Commands.Where(c => c.Kind == DrawKind.Image).Select(c => c.Image).ToList();
        Assert.Contains(UnitPaths.CoverSprite, images);
    }

    // A starting unit's own reaction to a unit in reach must get its motors: its wander step comes first in the
    // program, so it runs last and moves the unit only when nothing else did.
    [Theory]
    [InlineData("Hunter", 2.6f, 0f, "Pursue#2:10", "Wander0:13")]
    [InlineData("Scout", 1f, -0.5f, "Flee#1:8", "Wander0:13")]
    public void AUnitInReachTakesTheMotorsFromTheWander(string name, float x, float y, string reaction, string wander)
    {
        using var rig = new UnitRig(zoneRadius: 10, gridSize: 40);
        var unit = Starting(rig, name, Vector3.Zero, new Rgba(255, 140, 0));
        // Only an object with the Unit tag, not a built unit: it has no program of its own, so it
        // stays where it is put.
        var other = rig.Detector("other", x, y).Point;
        other.Tag = FieldTags.Unit;
        rig.Host.Step(2);
        Assert.Equal(TaskResult.Success, UnitRig.Task<BehaviorTask>(unit, reaction).LastResult);
        // For the wander, any result but success will do.
        Assert.NotEqual(TaskResult.Success, UnitRig.Task<BehaviorTask>(unit, wander).LastResult);
    }
}
