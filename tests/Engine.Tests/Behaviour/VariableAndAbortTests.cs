/*
 * Checks how task fields are bound to tree variables and how composites react when a watched
 * condition changes. The abort tests follow one pattern: step until a Hold task is running, change
 * the variable behind a Flag condition, step once more and see whether Hold was ended. The pass
 * counter is looked at before the last result, with Inactive standing for a tree that has not
 * completed a pass. The abort mode is put into the JSON by replacing the word ABORT.
 */
using Gridbots.Engine.Behaviour;

namespace Gridbots.Engine.Tests.Behaviour;

public class VariableAndAbortTests
{
    [Fact]
    public void FieldsBoundByNameShareTheTreeVariable()
    {
        using var f = new TreeFixture("""
            {"variables":[{"name":"Target","kind":"transform"},{"name":"Copy","kind":"transform"},{"name":"Speed","kind":"float","value":2.5}],
             "tasks":[{"task":"CopyTarget","label":"t","fields":{"from":{"var":"Target"},"to":{"var":"Copy"},
               "many":[{"var":"Target"},{"var":"Copy"}],"speed":1.5,"values":[3,1]}}]}
            """);
        var task = (CopyTargetAction)f.Tree.FindTask("t")!;
        // The same object, not an equal one: a write through the tree must be visible to the task
        // without another binding.
        Assert.Same(f.Tree.GetVariable("Target"), task.From);
        Assert.Same(f.Tree.GetVariable("Copy"), task.Many![1]);
        Assert.Equal(1.5f, task.Speed);
        Assert.Equal(new[] { 3, 1 }, task.Values);

        // The target is set before Enable, and a single tick copies it through the two bound
        // fields into "Copy".
        var target = f.Host.Scene.CreateObject("Target");
        f.Tree.SetVariableValue("Target", target);
        f.Tree.Enable();
        f.Host.Step();
        Assert.Same(target, f.Tree.GetVariable<TransformVariable>("Copy")!.Value);

        // Replacing the task's field by another tree variable re-binds it.
        task.To = f.Tree.GetVariable<TransformVariable>("Target");
        // Clearing through the field also empties the tree's "Target", which proves that the
        // assignment shares the variable and does not copy its value.
        task.To!.Value = null;
        Assert.Null(f.Tree.GetVariable<TransformVariable>("Target")!.Value);
    }

    [Fact]
    public void ABindingToAVariableOfAnotherKindStaysEmptyAndALiteralMakesAnOwnVariable()
    {
        using var f = new TreeFixture("""
            {"variables":[{"name":"Speed","kind":"float"}],
             "tasks":[{"task":"CopyTarget","label":"t","fields":{"from":{"var":"Speed"},"to":null}},
                      {"task":"Flag","label":"flag","fields":{"flag":true}}]}
            """);
        var task = (CopyTargetAction)f.Tree.FindTask("t")!;
        // "Speed" exists but is a float, while the field takes a transform variable. The field
        // stays null and the mismatch is only logged as a warning, so the tree still loads.
        Assert.Null(task.From);
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Speed", StringComparison.Ordinal));
        var flag = ((FlagCondition)f.Tree.FindTask("flag")!).Flag!;
        Assert.True(flag.Value);
        // The literal true becomes a variable without a name, held by the field alone, so it can't
        // be reached or changed through the tree.
        Assert.Equal("", flag.Name);
        Assert.DoesNotContain(flag, f.Tree.Variables.Values);
    }

    [Theory]
    [InlineData("int", 3, 3)]
    [InlineData("bool", true, true)]
    [InlineData("text", "x", "x")]
    public void SetVariableValueMakesMissingVariablesOfTheValuesKind(string kind, object value, object expected)
    {
        using var f = new TreeFixture("""{"tasks":[]}""");
        f.Tree.SetVariableValue("v", value);
        Assert.Equal(kind, f.Tree.GetVariable("v")!.Kind);
        Assert.Equal(expected, f.Tree.GetVariable("v")!.BoxedValue);
        // By now "v" has a kind, and a scene object fits none of the three; an existing variable
        // refuses the value instead of changing its kind.
        Assert.Throws<ArgumentException>(() => f.Tree.SetVariableValue("v", new SceneObject()));
    }

    // Sequence(abort self)[Flag, Hold]: the flag is watched while Hold runs.
    [Theory]
    [InlineData("self", true, TaskResult.Failure)]
    [InlineData("none", false, TaskResult.Inactive)]
    public void ASelfAbortStopsTheRunningChildWhenAConditionChanges(string abort, bool aborted, TaskResult result)
    {
        using var f = new TreeFixture("""
            {"variables":[{"name":"go","kind":"bool","value":true}],
             "tasks":[{"task":"Sequence","abort":"ABORT","children":[{"task":"Flag","fields":{"flag":{"var":"go"}}},{"task":"Hold","label":"hold"}]}]}
            """.Replace("ABORT", abort));
        // The flag is true at first, so the sequence passes it and stays in Hold for these three
        // ticks.
        f.Tree.Enable();
        f.Host.Step(3);
        var hold = (HoldAction)f.Tree.FindTask("hold")!;
        Assert.True(hold.IsRunning);

        f.Tree.SetVariableValue("go", false);
        f.Host.Step();
        Assert.Equal(aborted, !hold.IsRunning);
        // An aborted task must get its end hook exactly once, or whatever it set up when it
        // started would stay or be undone twice.
        Assert.Equal(aborted ? 1 : 0, hold.Ends);
        // With "self" the sequence fails in the very step that sees the change. With "none" Hold
        // goes on, no pass completes and Inactive is expected.
        Assert.Equal(result, f.Tree.CompletedPasses > 0 ? f.Tree.LastResult : TaskResult.Inactive);
    }

    // Selector[Sequence(abort lowerPriority)[Flag, Log], Hold]: while Hold runs, the flag turning true sends the
    // selector back to the first branch.
    [Theory]
    [InlineData("lowerPriority", true)]
    [InlineData("both", true)]
    [InlineData("self", false)]
    [InlineData("none", false)]
    public void ALowerPriorityAbortGoesBackToTheHigherBranch(string abort, bool aborted)
    {
        // "go" has no value and starts as false, so the first branch fails and the selector moves
        // on to Hold.
        using var f = new TreeFixture("""
            {"variables":[{"name":"go","kind":"bool"}],
             "tasks":[{"task":"Selector","children":[
               {"task":"Sequence","abort":"ABORT","children":[{"task":"Flag","fields":{"flag":{"var":"go"}}},{"task":"Log","label":"high"}]},
               {"task":"Hold","label":"low"}]}]}
            """.Replace("ABORT", abort));
        f.Tree.Enable();
        f.Host.Step(3);
        var low = (HoldAction)f.Tree.FindTask("low")!;
        Assert.True(low.IsRunning);

        f.Tree.SetVariableValue("go", true);
        f.Host.Step();
        Assert.Equal(aborted, !low.IsRunning);
        // The higher branch runs in the same step as the abort, so "high" is logged and the
        // selector completes with success. "self" has no effect, because the sequence is not the
        // branch that is running.
        Assert.Equal(aborted ? new[] { "high" } : Array.Empty<string>(), f.Log);
        Assert.Equal(aborted ? TaskResult.Success : TaskResult.Inactive, f.Tree.CompletedPasses > 0 ? f.Tree.LastResult : TaskResult.Inactive);
    }

    [Fact]
    public void AnUnchangedConditionDoesNotAbort()
    {
        // With 5 ticks Hold succeeds on its sixth update, well within ten frames. The flag is
        // checked again all that time and stays true; an abort triggered by the check alone would
        // end Hold early or start it again.
        using var f = new TreeFixture("""
            {"variables":[{"name":"go","kind":"bool","value":true}],
             "tasks":[{"task":"Sequence","abort":"both","children":[{"task":"Flag","fields":{"flag":{"var":"go"}}},{"task":"Hold","label":"hold","fields":{"ticks":5}}]}]}
            """);
        f.Tree.Enable();
        f.Host.Step(10);
        var hold = (HoldAction)f.Tree.FindTask("hold")!;
        Assert.Equal(1, hold.Starts);
        Assert.Equal(TaskResult.Success, f.Tree.LastResult);
    }

    [Fact]
    public void ParallelRunsAllChildrenAndFailsWhenOneFails()
    {
        // On tick 1 "a" logs while h and h2 run. On tick 2 h2 succeeds and the sequence goes on to
        // "b", which logs and fails. h alone would need a third update to succeed.
        using var f = new TreeFixture("""
            {"tasks":[{"task":"Parallel","children":[{"task":"Hold","label":"h","fields":{"ticks":2}},{"task":"Log","label":"a"},
              {"task":"Sequence","children":[{"task":"Hold","label":"h2","fields":{"ticks":1}},{"task":"Log","label":"b","fields":{"result":"Failure"}}]}]}]}
            """);
        f.Tree.Enable();
        f.Host.Step(3);
        Assert.Equal(new[] { "a", "b" }, f.Log);
        Assert.Equal(TaskResult.Failure, f.Tree.LastResult);
        Assert.False(f.Tree.FindTask("h")!.IsRunning);
        // One end only: h must not be ended a second time when the parallel task finishes.
        Assert.Equal(1, ((HoldAction)f.Tree.FindTask("h")!).Ends);
    }
}
