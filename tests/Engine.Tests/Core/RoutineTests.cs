/*
 * Specifies how routines, iterators that a trait hands to StartRoutine, are run by the frame loop.
 * The code up to the first yield runs inside StartRoutine, and each yielded value decides when a
 * later frame resumes the rest. Most tests feed the Steps helper a list of waits and read from its
 * log how far it got, while others count the passes of an endless loop. Further tests cover what
 * ends a routine: a stop call, an exception, or its object becoming inactive or destroyed.
 */
using System.Collections;
using Gridbots.Engine.Hosting;

namespace Gridbots.Engine.Tests.Core;

/// <summary>
/// An empty trait, since routines need an owner. The trait lookup tests for scene objects use it as
/// well.
/// </summary>
internal sealed class Host : Trait { }

public class RoutineTests
{
    /// <summary>
    /// Logs "part0", "part1" and so on before each wait, and "end" once the last wait is over, so n
    /// waits leave n + 1 entries. A lone null argument would be taken as the array itself and not
    /// as one wait, so a single null wait has to be passed inside an explicit array.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        for (int i = 0; i < waits.Length; i++)
        {
            log.Add("part" + i);
            yield return waits[i];
        }
        log.Add("end");
    }

    [Fact]
    public void FirstPartRunsAtOnceAndEachFramePauseResumesNextFrame()
    {
        using var host = new HeadlessHost();
        var t = host.Scene.CreateObject("o").AddTrait(new Host());
        var log = new List<string>();
        // A yielded null and Wait.Frame mean the same here: each costs exactly one frame.
        var handle = t.StartRoutine(Steps(log, null, Wait.Frame));
        Assert.Equal(new[] { "part0" }, log);
        host.Step();
        Assert.Equal(new[] { "part0", "part1" }, log);
        host.Step();
        Assert.Equal(new[] { "part0", "part1", "end" }, log);
        Assert.True(handle.IsFinished);
    }

    [Fact]
    public void SecondsFollowGameTime()
    {
        using var host = new HeadlessHost();
        var t = host.Scene.CreateObject("o").AddTrait(new Host());
        var log = new List<string>();
        t.StartRoutine(Steps(log, Wait.Seconds(0.5f)));
        host.Step(20, 0.02f); // 0.4 s
        Assert.DoesNotContain("end", log);
        // At time scale 0 another 20 frames add nothing to the 0.4 seconds already waited. The
        // last six add 0.12, which makes 0.52 and passes the limit of 0.5.
        host.Scene.Clock.TimeScale = 0;
        host.Step(20, 0.02f);
        Assert.DoesNotContain("end", log);
        host.Scene.Clock.TimeScale = 1;
        host.Step(6, 0.02f);
        Assert.Contains("end", log);
    }

    [Fact]
    public void TaskAndConditionWaitsResumeInALaterFrame()
    {
        using var host = new HeadlessHost();
        var t = host.Scene.CreateObject("o").AddTrait(new Host());
        var log = new List<string>();
        bool flag = false;
        // The task is already complete, yet the routine does not run on within StartRoutine: a
        // wait costs at least one frame.
        t.StartRoutine(Steps(log, Wait.For(Task.CompletedTask), Wait.Until(() => flag)));
        Assert.Equal(new[] { "part0" }, log);
        host.Step();
        Assert.Equal(new[] { "part0", "part1" }, log);
        host.Step(3);
        Assert.Equal(2, log.Count);
        flag = true;
        host.Step();
        Assert.Equal("end", log[^1]);
    }

    [Fact]
    public void NestedRoutinesAndHandlesRunToTheirEndFirst()
    {
        using var host = new HeadlessHost();
        var t = host.Scene.CreateObject("o").AddTrait(new Host());
        var inner = new List<string>();
        var outer = new List<string>();
        // This routine has two pauses and ends in the second frame, so Outer really has to wait
        // for its handle.
        var other = t.StartRoutine(Steps(inner, null, null));
        t.StartRoutine(Outer());
        // Five frames leave room for the two pauses of the other routine, followed by the two of
        // Nested.
        host.Step(5);
        Assert.Equal(new[] { "wait-other", "nested0", "nested1", "nested-end", "after" }, outer);

        IEnumerator Outer()
        {
            outer.Add("wait-other");
            yield return other;
            // An assertion that fails in here ends the routine like any exception and would show
            // up as missing entries in outer.
            Assert.True(other.IsFinished);
            // Yielding an iterator runs it as part of this routine; "after" is logged only when
            // Nested has come to its end.
            yield return Nested();
            outer.Add("after");
        }

        IEnumerator Nested()
        {
            outer.Add("nested0");
            yield return null;
            outer.Add("nested1");
            yield return null;
            outer.Add("nested-end");
        }
    }

    [Theory]
    [InlineData("deactivate-self")]
    [InlineData("deactivate-parent")]
    [InlineData("destroy")]
    public void RoutineEndsForGoodWhenItsObjectStopsBeingActive(string how)
    {
        using var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("p");
        var obj = parent.CreateChild("o");
        var t = obj.AddTrait(new Host());
        int ticks = 0;
        t.StartRoutine(Forever());
        host.Step(2);
        // One pass runs inside StartRoutine and one in each of the two frames, which makes three.
        Assert.Equal(3, ticks);
        switch (how)
        {
            case "deactivate-self": obj.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            default: obj.Destroy(); break;
        }
        host.Step();
        // Reactivating shows that the routine was ended and not merely paused. A destroyed object
        // cannot come back, so that case skips this step.
        if (how != "destroy")
        {
            obj.SetActive(true);
            parent.SetActive(true);
        }
        host.Step(3);
        Assert.Equal(3, ticks);
        // The count matters besides the ticks: the trait must not hold on to a routine that will
        // never resume.
        Assert.Equal(0, t.RunningRoutines);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void RoutineOnAnotherObjectOutlivesADeactivatedTarget()
    {
        using var host = new HeadlessHost();
        var controller = host.Scene.CreateObject("controller").AddTrait(new Host());
        var unit = host.Scene.CreateObject("unit");
        int seen = 0;
        // A routine lives and dies with the object of the trait that started it, so deactivating
        // the unit leaves the controller's loop running: one pass at the start plus three frames
        // makes four.
        controller.StartRoutine(Watch());
        unit.SetActive(false);
        host.Step(3);
        Assert.Equal(4, seen);

        IEnumerator Watch()
        {
            while (true)
            {
                seen++;
                yield return null;
            }
        }
    }

    [Fact]
    public void DisablingOnlyTheTraitKeepsItsRoutines()
    {
        using var host = new HeadlessHost();
        var t = host.Scene.CreateObject("o").AddTrait(new Host());
        var log = new List<string>();
        t.StartRoutine(Steps(log, null, null));
        // Only the object's activity ends routines. Clearing Enabled on the trait leaves them
        // running, and both pauses complete.
        t.Enabled = false;
        host.Step(2);
        Assert.Equal("end", log[^1]);
    }

    [Fact]
    public void FailingRoutineIsLoggedWithItsStackAndOthersGoOn()
    {
        using var host = new HeadlessHost();
        var t = host.Scene.CreateObject("o").AddTrait(new Host());
        var log = new List<string>();
        var bad = t.StartRoutine(Failing());
        // Started after the failing routine, so it only reaches its end if the exception is
        // contained.
        t.StartRoutine(Steps(log, null, null));
        host.Step(3);
        Assert.True(bad.IsFinished);
        Assert.IsType<InvalidOperationException>(bad.Error);
        Assert.Equal("end", log[^1]);
        var error = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        // The trace must name the iterator that threw, so that a log entry leads back to the
        // failing routine.
        Assert.Contains(nameof(Failing), error.Error!.StackTrace);

        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }

    [Fact]
    public void StopAndCallLater()
    {
        using var host = new HeadlessHost();
        var t = host.Scene.CreateObject("o").AddTrait(new Host());
        int calls = 0;
        // The two calls add different amounts, 1 and 100, so the total shows which one ran: 1
        // means that only the call that was not stopped did.
        t.CallLater(0.1f, () => calls++);
        var stopped = t.CallLater(0.1f, () => calls += 100);
        t.StopRoutine(stopped);
        host.Advance(0.2f);
        Assert.Equal(1, calls);
        t.CallLater(0.1f, () => calls++);
        // Delayed calls count as routines, so StopAllRoutines cancels them too and the total stays
        // at 1.
        t.StopAllRoutines();
        host.Advance(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RoutineIsRefusedOnAnInactiveObject()
    {
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("o");
        var t = obj.AddTrait(new Host());
        obj.SetActive(false);
        var log = new List<string>();
        var handle = t.StartRoutine(Steps(log, new object?[] { null }));
        // A refused start still returns a handle, already finished, so callers need no null check.
        // Not even the first part of the body runs.
        Assert.True(handle.IsFinished);
        Assert.Empty(log);
    }
}
