/*
 * Checks the run settings of BehaviorTree: restart after a pass, pause or stop when its object is
 * switched off, start on entering the scene, and reset of values. The settings are mostly passed
 * to the fixture as a callback, so they are in place before the object joins the scene. Each test
 * then steps the host a known number of frames and compares counters kept by the tasks with the
 * tree's state and completed passes.
 */
using Gridbots.Engine.Behaviour;

namespace Gridbots.Engine.Tests.Behaviour;

public class RunSettingTests
{
    /// <summary>
    /// A pass takes one tick here. Four frames give four passes with restart; without it the first
    /// frame completes the only pass and the other three do nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 4, TreeState.Running)]
    [InlineData(false, 4, 1, TreeState.Stopped)]
    public void APassThatCompletesRestartsOnTheNextTickOnlyWhenAsked(bool restart, int frames, int passes, TreeState state)
    {
        using var f = new TreeFixture("""{"tasks":[{"task":"Log","label":"a"}]}""", t => t.RestartWhenComplete = restart);
        f.Tree.Enable();
        f.Host.Step(frames);
        Assert.Equal(passes, f.Tree.CompletedPasses);
        Assert.Equal(passes, f.Log.Count);
        Assert.Equal(state, f.Tree.State);
    }

    [Theory]
    // pause: the running task is held and goes on; stop: it ends and the tree starts again when enabled.
    [InlineData(true, true, 1, 0, TreeState.Running)]
    [InlineData(false, true, 2, 1, TreeState.Running)]
    [InlineData(false, false, 1, 1, TreeState.Stopped)]
    public void DeactivatingTheObjectPausesOrStops(bool pause, bool startWhenEnabled, int starts, int endsWhileOff, TreeState after)
    {
        using var f = new TreeFixture("""{"tasks":[{"task":"Hold","label":"hold"}]}""", t =>
        {
            t.PauseWhenDisabled = pause;
            t.StartWhenEnabled = startWhenEnabled;
        });
        f.Tree.Enable();
        f.Host.Step(3);
        var hold = (HoldAction)f.Tree.FindTask("hold")!;

        f.Unit.SetActive(false);
        Assert.Equal(pause ? TreeState.Paused : TreeState.Stopped, f.Tree.State);
        f.Host.Step(5);
        // The five frames while switched off must not reach the task, whether the tree is paused
        // or stopped.
        Assert.Equal(3, hold.Updates);
        Assert.Equal(endsWhileOff, hold.Ends);

        f.Unit.SetActive(true);
        f.Host.Step(2);
        Assert.Equal(after, f.Tree.State);
        Assert.Equal(starts, hold.Starts);
        // Updates counts over all starts, so both running cases reach 3 + 2 = 5: one task that
        // went on, or one that began again. Starts tells them apart.
        Assert.Equal(after == TreeState.Running ? 5 : 3, hold.Updates);
    }

    [Fact]
    public void StartWhenEnabledStartsTheTreeWhenItsObjectComesIntoTheScene()
    {
        using var f = new TreeFixture("""{"tasks":[{"task":"Log","label":"a"}]}""");
        var other = new SceneObject("Other");
        // StartWhenEnabled is left at its default here, whereas the fixture switches it off for
        // its own tree. Both trees use the same definition, yet only this one completes a pass.
        var tree = other.AddTrait(new BehaviorTree { Registry = f.Registry, Source = f.Tree.Source });
        f.Host.Scene.AddRoot(other);
        f.Host.Step();
        Assert.Equal(1, tree.CompletedPasses);
        Assert.Equal(0, f.Tree.CompletedPasses);
    }

    [Fact]
    public void AStopResetsEachTaskThatRanSinceItsLastResetOnce()
    {
        // The failing second task ends the pass, so "never" is not reached. Restart keeps the tree
        // running after the pass, so that Disable really has something to stop.
        using var f = new TreeFixture("""
            {"tasks":[{"task":"Log","label":"ran"},{"task":"Log","label":"fails","fields":{"result":"Failure"}},{"task":"Log","label":"never"}]}
            """, t => t.RestartWhenComplete = true);
        var tasks = new[] { "ran", "fails", "never" }.Select(l => (LogAction)f.Tree.FindTask(l)!).ToArray();
        // Reads the counters afresh at each call; the task objects stay the same across the stops.
        int[] Resets() => tasks.Select(t => t.Resets).ToArray();

        f.Tree.Enable();
        f.Host.Step();
        f.Tree.Disable();
        // A failed task counts as having run and is reset like a successful one.
        Assert.Equal(new[] { 1, 1, 0 }, Resets());

        // Enabled and stopped again without a tick: nothing ran, nothing to undo.
        f.Tree.Enable();
        f.Tree.Disable();
        Assert.Equal(new[] { 1, 1, 0 }, Resets());

        f.Tree.Enable();
        f.Host.Step();
        f.Tree.Disable();
        Assert.Equal(new[] { 2, 2, 0 }, Resets());
    }

    /// <summary>
    /// Three frames make three passes with two restarts between them. With reset the counter goes
    /// back to 0 before passes two and three and ends at 1, and the log task is reset twice;
    /// without it the counter adds up to 3.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 2)]
    [InlineData(false, 3, 0)]
    public void ResetOnRestartPutsVariablesBackAndResetsTasks(bool reset, int counterAfterThree, int taskResets)
    {
        using var f = new TreeFixture("""
            {"variables":[{"name":"n","kind":"int","value":0}],
             "tasks":[{"task":"Count","fields":{"counter":{"var":"n"}}},{"task":"Log","label":"log"}]}
            """, t =>
        {
            t.RestartWhenComplete = true;
            t.ResetValuesOnRestart = reset;
        });
        f.Tree.Enable();
        f.Host.Step(3);
        Assert.Equal(counterAfterThree, f.Tree.GetVariable<IntVariable>("n")!.Value);
        Assert.Equal(taskResets, ((LogAction)f.Tree.FindTask("log")!).Resets);
    }

    [Fact]
    public void AFailingTaskHookIsLoggedAndCountsAsFailure()
    {
        using var f = new TreeFixture("""{"tasks":[{"task":"Selector","children":[{"task":"Boom"},{"task":"Log","label":"after"}]}]}""");
        // Registered after the definition was parsed but before the tasks are needed, so the name
        // "Boom" must be looked up no earlier than that.
        f.Registry.Register<ThrowingAction>("Boom");
        f.Tree.Enable();
        f.Host.Step();
        // The selector went on to its second child, so the exception neither left Step nor ended
        // the pass.
        Assert.Equal(new[] { "after" }, f.Log);
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("ThrowingAction", StringComparison.Ordinal));
    }

    /// <summary>
    /// The test expects this type name in the logged error, so renaming the class means changing
    /// the assertion.
    /// </summary>
    public sealed class ThrowingAction : ActionTask
    {
        protected override TaskResult OnUpdate() => throw new InvalidOperationException("boom");
    }
}
