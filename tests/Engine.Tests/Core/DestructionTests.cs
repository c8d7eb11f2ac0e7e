/*
 * Checks when destruction takes effect and what it reaches. Inside a frame Destroy is held back
 * until the frame ends; between frames it acts at once. Recorder traits write "id:hook" entries
 * into a shared journal, from which the tests read the order of hooks.
 */
using Gridbots.Engine.Hosting;

namespace Gridbots.Engine.Tests.Core;

public class DestructionTests
{
    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.Scene.CreateObject("p");
        var child = parent.CreateChild("c");
        child.AddTrait(new Recorder { Id = "c", Journal = journal });
        bool seenDuringFrame = false;
        host.Scene.CreateObject("killer").AddTrait(new Recorder
        {
            Id = "k",
            OnUpdateDo = _ =>
            {
                parent.Destroy();
                // Read right after Destroy in the same update: the child must still be alive and
                // found by name, so other code in the frame can go on using it.
                seenDuringFrame = !child.IsDestroyed && parent.Find("c") == child;
            },
        });
        host.Step();
        Assert.True(seenDuringFrame);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(SceneObject.Exists(child));
        Assert.Null(host.Scene.Find("p"));
        // Destroying the parent reaches the child's trait, and disable has to come before destroy.
        Assert.Equal(new[] { "c:disable", "c:destroy" }, journal.TakeLast(2));
    }

    [Fact]
    public void DestroyOutsideAFrameHappensAtOnce()
    {
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("o");
        var t = obj.AddTrait(new Recorder());
        // No frame is running, so the assertions hold without a Step.
        obj.Destroy();
        Assert.True(obj.IsDestroyed);
        Assert.True(t.IsDestroyed);
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void DestroyingOneTraitLeavesTheObject()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = host.Scene.CreateObject("o");
        var a = obj.AddTrait(new Recorder { Id = "a", Journal = journal });
        obj.AddTrait(new Recorder { Id = "b", Journal = journal });
        host.Step();
        a.Destroy();
        // The second step lets the remaining trait update once more after its neighbour has gone.
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Single(obj.Traits);
        Assert.Contains("b:update", journal.TakeLast(3));
    }
}
