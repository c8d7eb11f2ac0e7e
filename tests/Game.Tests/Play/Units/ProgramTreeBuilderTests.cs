/*
 * Checks how a unit's JSON program becomes its behaviour tree, using units built on a headless
 * UnitRig from one four-point layout. Tasks made from a program carry labels of the form
 * Class#step:kind, such as CastBullet#0:1 for kind 1 in step 0, and the tests find tasks by them
 * to read their settings. Later steps stand earlier in the tree, so order is tested both in the
 * label list and in the results of one tick. Malformed programs must surface as a FormatException
 * from UnitFactory.Load.
 */
using System.Numerics;
using Gridbots.Engine.Behaviour;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Tests.Play.Units;

public class ProgramTreeBuilderTests
{
    /// <summary>
    /// Tuples are name, type, x and y. Programs refer to a point by its name in their blocks lists,
    /// so a name that is not here, such as "7", makes a program invalid.
    /// </summary>
    private static readonly string _layout = UnitRig.Points(("0", 2, 0, 0), ("1", 1, 1, 0), ("2", 0, 0, 1), ("3", 1, -1, 0));

    // Step 0: nearby (kind 0) then chase (10) and shoot (1); step 1: no conditions, turn (11); step 2: in zone (1), no actions member.
    private const string ThreeSteps = """
        {"steps":[
          {"conditions":[{"kind":0,"parameters":{"blocks":["1","3"],"tags":[2,0]}}],
           "actions":[{"kind":10,"parameters":{"blocks":["0"],"keep":2.5,"tag":0}},{"kind":1,"parameters":{"blocks":["2"],"energy":2,"coordinate":1,"tag":1}}]},
          {"actions":[{"kind":11,"parameters":{"blocks":["0"]}}]},
          {"conditions":[{"kind":1,"parameters":{}}]}
        ]}
        """;

    private static List<string> Labels(BehaviorTree tree) => tree.Tasks.Select(t => t.Label).Where(l => l.Length > 0).ToList();

    [Fact]
    public void AThreeStepProgramBuildsItsTreeInReverseSlotOrder()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit("U", Vector3.Zero, _layout, ThreeSteps);
        var tree = UnitRig.TreeOf(unit);
        Assert.Equal(TreeState.Running, tree.State);
        // Step 1 has no conditions, so its "do" follows "step1" directly, and step 2 has no
        // actions, so its sequence ends with its condition.
        Assert.Equal(
            [
                "program", "root", "zero", "clean",
                "stepSequence", "step0", "InsideCircle#2:1",
                "stepSequence", "step1", "do", "actions", "MoveRotate#1:11",
                "stepSequence", "step2", "WithinDistance#0:0", "do", "actions", "Pursue#0:10", "CastBullet#0:1",
            ],
            Labels(tree));
        var root = (ReferenceTask)tree.FindTask(TreeNames.Root)!;
        Assert.Equal(4, root.Behaviors.Count);
        Assert.Null(tree.FindTask(TreeNames.Reference));
    }

    [Fact]
    public void TheBlocksAreGivenTheirValuesAndBindings()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit("U", Vector3.Zero, _layout, ThreeSteps);
        var tree = UnitRig.TreeOf(unit);
        var near = UnitRig.Task<WithinDistance>(unit, "WithinDistance#0:0");
        Assert.Equal(2, near.Range);
        Assert.Equal([FieldTags.Wall, FieldTags.Unit], near.ObjectTags);
        Assert.Equal([tree.GetVariable(TreeNames.WallTarget), tree.GetVariable(TreeNames.UnitTarget)], near.Proximals);
        Assert.Equal(["1", "3"], near.Detectors.Select(d => d.Name));
        var chase = UnitRig.Task<Pursue>(unit, "Pursue#0:10");
        // The program's keep of 2.5 arrives as 2, and its tag 0 as the tree's own UnitTarget
        // variable, the same instance and not a copy.
        Assert.Equal(2, chase.Keep);
        Assert.Equal("0:10", chase.PathName);
        Assert.Same(tree.GetVariable(TreeNames.UnitTarget), chase.Target);
        Assert.Equal(0.5f * unit.GetTrait<CastPointRegistry>()!.SpeedFactor, chase.Speed);
        var shoot = UnitRig.Task<CastBullet>(unit, "CastBullet#0:1");
        Assert.Same(tree.GetVariable(TreeNames.WallTarget), shoot.Target);
        Assert.Equal(2, shoot.SpeedEnergy);
        Assert.NotNull(shoot.Occupy);
        var zone = UnitRig.Task<InsideCircle>(unit, "InsideCircle#2:1");
        Assert.Equal(1.0016958f, zone.Deviate);
        // Empty parameters still give a configured zone task: no blocks means no detectors, while
        // Deviate and Radius are filled in without the program.
        Assert.Empty(zone.Detectors);
        Assert.NotNull(zone.Radius);
        var turn = UnitRig.Task<MoveRotate>(unit, "MoveRotate#1:11");
        Assert.Equal(new Vector3(0, 0, unit.GetTrait<CastPointRegistry>()!.SpeedFactor), turn.Speed);
        Assert.Same(tree.GetVariable(TreeNames.UnitTarget), ((Clean)tree.FindTask(TreeNames.Clean)!).BoardTransform);
        Assert.NotNull(((Zero)tree.FindTask(TreeNames.Zero)!).Regain);
    }

    [Fact]
    public void AnEmptyProgramGetsOnlyTheFrameAndItsZeroIsBound()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit("U", Vector3.Zero, _layout, UnitRig.Program());
        var tree = UnitRig.TreeOf(unit);
        Assert.Equal(["program", "root", "zero", "clean"], Labels(tree));
        Assert.NotNull(((Zero)tree.FindTask(TreeNames.Zero)!).Regain);
    }

    [Fact]
    public void AProgramWithoutStepsLeavesTheTreeAsItWas()
    {
        using var rig = new UnitRig();
        // An object without a steps member is no error, unlike "[]": the tree stays stopped, even
        // after a frame, and keeps its Reference task.
        var unit = rig.Unit("U", Vector3.Zero, _layout, "{\"other\":1}");
        rig.Host.Step(1);
        var tree = UnitRig.TreeOf(unit);
        Assert.Equal(TreeState.Stopped, tree.State);
        Assert.NotNull(tree.FindTask(TreeNames.Reference));
        Assert.Same(unit, tree.GetVariable<TransformVariable>(TreeNames.UnitTarget)!.Value);
    }

    [Fact]
    public void StepsOfTheSameKindAreConfiguredInProgramOrderAndUnknownKindsAreSkipped()
    {
        using var rig = new UnitRig();
        // Both steps hold a kind 0 action, and the energies 1 and 5 show which got which. Kind 9,
        // a condition with no kind and kind 99 are passed over, and kind 99 needs no parameters
        // for that.
        var program = UnitRig.Program(
            UnitRig.Action(0, "{\"blocks\":[\"2\"],\"energy\":1}"),
            "{\"conditions\":[{\"kind\":9,\"parameters\":{}},{\"parameters\":{}}],\"actions\":[{\"kind\":0,\"parameters\":{\"blocks\":[\"2\"],\"energy\":5,\"tag\":1}},{\"kind\":99}]}");
        var unit = rig.Unit("U", Vector3.Zero, _layout, program);
        Assert.Equal(1, UnitRig.Task<CastBlock>(unit, "CastBlock#0:0").FractionEnergy);
        Assert.Equal(5, UnitRig.Task<CastBlock>(unit, "CastBlock#1:0").FractionEnergy);
    }

    /// <summary>
    /// In turn: no JSON, a root that is not an object, a step that is not an object, a known kind
    /// without parameters, and a block name missing from the layout.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"steps\":[1]}")]
    [InlineData("{\"steps\":[{\"actions\":[{\"kind\":1}]}]}")]
    [InlineData("{\"steps\":[{\"actions\":[{\"kind\":1,\"parameters\":{\"blocks\":[\"7\"]}}]}]}")]
    public void ABadProgramIsAnErrorForTheCaller(string program)
    {
        using var rig = new UnitRig();
        var unit = UnitFactory.Create(rig.Scene, rig.Field.Owner, "U", Vector3.Zero, Gridbots.Engine.Drawing.Rgba.White);
        Assert.Throws<FormatException>(() => UnitFactory.Load(unit, _layout, program));
    }

    [Fact]
    public void LaterStepsRunFirstAndTakeTheirPointsBeforeEarlierOnes()
    {
        using var rig = new UnitRig();
        // Both steps want point 0. Step 1 runs first and takes it, so its move succeeds and step
        // 0, finding the point taken, fails in the same tick.
        var program = UnitRig.Program(
            UnitRig.Action(11, "{\"blocks\":[\"0\"]}"),
            UnitRig.Action(12, "{\"blocks\":[\"0\"]}"));
        var unit = rig.Unit("U", Vector3.Zero, _layout, program);
        UnitRig.TreeOf(unit).Tick();
        Assert.Equal(TaskResult.Success, UnitRig.Task<MoveRotate>(unit, "MoveRotate#1:12").LastResult);
        Assert.Equal(TaskResult.Failure, UnitRig.Task<MoveRotate>(unit, "MoveRotate#0:11").LastResult);
    }
}
