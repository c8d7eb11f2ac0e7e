/*
 * Covers the scene tree, the clock and the seeded random generator. The tree tests build small
 * hierarchies, often without any scene, and check path lookup, sibling order, trait searches, the
 * mapping between local and world positions, and the refusal of cycles. AssertNear compares
 * vectors with a tolerance, because rotation leaves small rounding errors. The second class steps
 * a host at half speed and compares two generators made from one seed.
 */
using System.Numerics;
using Gridbots.Engine.Hosting;

namespace Gridbots.Engine.Tests.Core;

public class SceneObjectTests
{
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/b/c", "c")]
    [InlineData("a/x", null)]
    [InlineData("", "root")]
    [InlineData("/a//b/", "b")]
    [InlineData("a/b/c/", "c")]
    public void FindFollowsAPathOfNames(string path, string? expected)
    {
        var root = new SceneObject("root");
        var a = root.CreateChild("a");
        a.CreateChild("b").CreateChild("c");
        // Paths are relative to the object asked and do not contain its name. Empty parts are
        // skipped, so "/a//b/" finds the same object as "a/b", the empty path gives the object
        // itself, and a missing name gives null.
        Assert.Equal(expected, root.Find(path)?.Name);
    }

    [Fact]
    public void SiblingOrderAndInsertBeforeASibling()
    {
        var root = new SceneObject("root");
        var a = root.CreateChild("a");
        var b = root.CreateChild("b");
        var c = new SceneObject("c");
        // Inserting at b's index, 1, puts c there and pushes b back to 2.
        c.SetParent(root, b.SiblingIndex);
        Assert.Equal(new[] { "a", "c", "b" }, root.Children.Select(x => x.Name));
        a.SetAsLastSibling();
        Assert.Equal(new[] { "c", "b", "a" }, root.Children.Select(x => x.Name));
        Assert.Equal(2, a.SiblingIndex);
    }

    [Fact]
    public void TraitLookupsOnSelfChildrenAndParents()
    {
        using var host = new HeadlessHost();
        var root = host.Scene.CreateObject("root");
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");
        var top = root.AddTrait(new Host());
        var deep = leaf.AddTrait(new Host());
        // Both searches begin at the object itself: leaf finds its own trait, and root finds its
        // own before any deeper one.
        Assert.Same(deep, leaf.GetTraitInParent<Host>());
        Assert.Same(top, mid.GetTraitInParent<Host>());
        Assert.Same(top, root.GetTraitInChildren<Host>());
        Assert.Null(mid.GetTrait<Host>());
        Assert.Same(deep, mid.GetTraitInChildren<Host>());
        leaf.SetActive(false);
        // An inactive object is left out of the downward search unless the caller asks for
        // inactive ones.
        Assert.Null(mid.GetTraitInChildren<Host>());
        Assert.Same(deep, mid.GetTraitInChildren<Host>(includeInactive: true));
        Assert.Equal("leaf", root.FindDescendant("leaf")?.Name);
    }

    [Fact]
    public void WorldPositionAndInverseMappingThroughParents()
    {
        var parent = new SceneObject("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        parent.LocalAngleZ = 90;
        var child = parent.CreateChild("c");
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), turns
        // by 90 degrees to (0, 2, 0) and moves to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.WorldPosition);
        AssertNear(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.WorldPosition));
        // Setting the world position runs the mapping backwards: less the parent's position it is
        // (0, 4, 0), turned back (4, 0, 0), and divided by the scale (2, 0, 0). The parent stays
        // as it was.
        child.WorldPosition = new Vector3(10, 4, 0);
        AssertNear(new Vector3(2, 0, 0), child.LocalPosition);
        Assert.Equal(90, parent.LocalAngleZ, 3);
    }

    [Fact]
    public void ObjectCannotBePlacedUnderItsOwnDescendant()
    {
        var a = new SceneObject("a");
        var b = a.CreateChild("b");
        // Accepting this move would close a loop in the tree, and walks up or down it would not
        // end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4, $"expected {expected}, got {actual}");
}

public class TimeAndRandomTests
{
    [Fact]
    public void ClockIsScaledAndCountsFrames()
    {
        using var host = new HeadlessHost();
        host.Scene.Clock.TimeScale = 0.5f;
        // Four steps of 0.1 make 0.4 seconds of unscaled time. Half speed turns that into 0.2 of
        // game time and 0.05 per frame, while the frame count ignores the scale.
        host.Step(4, 0.1f);
        Assert.Equal(4, host.Scene.Clock.FrameCount);
        Assert.Equal(0.2, host.Scene.Clock.Time, 5);
        Assert.Equal(0.4, host.Scene.Clock.UnscaledTime, 5);
        Assert.Equal(0.05f, host.Scene.Clock.DeltaTime, 5);
    }

    [Fact]
    public void SeededRandomRepeatsAndKeepsItsRanges()
    {
        var a = new SharedRandom(7);
        var b = new SharedRandom(7);
        // Each draw moves a generator on, so the two stay equal only as long as both get the same
        // calls in the same order.
        for (int i = 0; i < 1000; i++)
        {
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            // The upper bound of the whole-number range is exclusive: Range(0, 3) gives 0, 1 or 2.
            // The empty range (5, 5) below returns its lower bound and does not throw.
            Assert.InRange(n, 0, 2);
        }
        Assert.Equal(5, a.Range(5, 5));
    }
}
