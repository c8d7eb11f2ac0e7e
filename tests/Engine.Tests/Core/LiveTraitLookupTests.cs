/*
 * Checks that looking up the main camera and the path service of a scene gives the right answer
 * straight after the scene changes. Each test asks, changes one thing and asks again, so an answer
 * kept from the previous question would show up as the wrong object. The changes cover enabling,
 * marking, reordering, reparenting, deactivating, detaching and destroying. Tree order decides
 * between equal candidates, so the order of the steps matters: each one builds on the tree left by
 * the one before.
 */
using Gridbots.Engine.Camera;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Paths;

namespace Gridbots.Engine.Tests.Core;

/// <summary>The scene keeps its lookups of live traits between frames; every change that matters must show at once.</summary>
public class LiveTraitLookupTests
{
    [Fact]
    public void TheMainCameraFollowsLivenessTreeOrderAndTheMainMark()
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        var a = scene.CreateObject("A").AddTrait(new ViewCamera { IsMain = false });
        var b = scene.CreateObject("B").AddTrait(new ViewCamera());
        Assert.Same(b, ViewCamera.Main(scene));

        b.Enabled = false;
        // With the marked camera disabled, the lookup falls back to a live camera that is not
        // marked.
        Assert.Same(a, ViewCamera.Main(scene));
        b.Enabled = true;
        Assert.Same(b, ViewCamera.Main(scene));

        // Both marked: the first in tree order, which moving the objects changes.
        a.IsMain = true;
        Assert.Same(a, ViewCamera.Main(scene));
        // Index 5 lies beyond the two roots and simply puts A last, so B comes first.
        a.Owner.SetSiblingIndex(5);
        Assert.Same(b, ViewCamera.Main(scene));
        var holder = scene.CreateObject("Holder");
        holder.SetSiblingIndex(0);
        // Tree order is depth first: under Holder at index 0, A comes before B although it is no
        // longer a root.
        a.Owner.SetParent(holder);
        Assert.Same(a, ViewCamera.Main(scene));

        holder.SetActive(false);
        Assert.Same(b, ViewCamera.Main(scene));
        holder.SetActive(true);
        b.Owner.Destroy();
        host.Step();
        Assert.Same(a, ViewCamera.Main(scene));
        // This destroys the trait itself, not its object, and leaves no camera in the scene.
        a.Destroy();
        host.Step();
        Assert.Null(ViewCamera.Main(scene));
    }

    [Fact]
    public void ThePathServiceOfASceneIsTheLiveOneFirstInTreeOrder()
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        Assert.Null(scene.FirstLiveTrait<PathService>());
        var later = scene.CreateObject("Later").AddTrait<PathService>();
        Assert.Same(later, scene.FirstLiveTrait<PathService>());
        var first = scene.CreateObject("First").AddTrait<PathService>();
        first.Owner.SetSiblingIndex(0);
        Assert.Same(first, scene.FirstLiveTrait<PathService>());

        // An object taken out of the scene takes its service along.
        var detached = new SceneObject("Detached");
        first.Owner.SetParent(detached);
        Assert.Same(later, scene.FirstLiveTrait<PathService>());
        scene.AddRoot(detached, 0);
        Assert.Same(first, scene.FirstLiveTrait<PathService>());
    }
}
