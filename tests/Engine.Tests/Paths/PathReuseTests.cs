/*
 * Runs requests through a PathService and tells from its SearchedPaths and ReusedPaths counters
 * whether an answer came from a new search or from an earlier path. Service builds the same walled
 * grid for either setting of ReusePaths, so a reused path can be held against a freshly searched
 * one. The second test changes the end node, then the graph, and expects a search after each.
 */
using System.Numerics;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Paths;

namespace Gridbots.Engine.Tests.Paths;

public class PathReuseTests
{
    private static PathService Service(HeadlessHost host, bool reuse)
    {
        var service = host.Scene.CreateObject("Paths").AddTrait<PathService>();
        service.ReusePaths = reuse;
        service.Grid.SetDimensions(40, 40, 1);
        service.ScanAll();
        // A wall with a gap makes the cheapest path bend.
        for (int y = 0; y < 36; y++) service.Grid.SetWalkable(20, y, false);
        return service;
    }

    [Fact]
    public void APathFromAPointOnAnEarlierPathToTheSameEndNodeIsTheRestOfThatPathAndCostsTheSame()
    {
        using var host = new HeadlessHost();
        var reusing = Service(host, reuse: true);
        var first = reusing.RequestPath(new Vector3(-15, -15, 0), new Vector3(15, -15, 0)).Wait();
        Assert.Equal(PathStatus.Complete, first.Status);
        // A third of the way along, moved off the centre but still within the same node.
        var along = first.Nodes[first.Nodes.Count / 3].Position + new Vector3(0.2f, -0.1f, 0);
        var end = new Vector3(15.3f, -14.8f, 0);
        var reused = reusing.RequestPath(along, end).Wait();
        Assert.Equal((1, 1), (reusing.SearchedPaths, reusing.ReusedPaths));

        // A second host gives a service with no earlier path to draw on.
        using var other = new HeadlessHost();
        var fresh = Service(other, reuse: false).RequestPath(along, end).Wait();
        Assert.Equal(fresh.Length, reused.Length, 3);
        Assert.Equal(fresh.Points[0], reused.Points[0]);
        Assert.Equal(fresh.Points[^1], reused.Points[^1]);
        Assert.Equal(fresh.Nodes.Count, reused.Nodes.Count);
    }

    [Fact]
    public void AChangedGraphOrAnotherEndNodeIsSearchedAgain()
    {
        using var host = new HeadlessHost();
        var service = Service(host, reuse: true);
        var first = service.RequestPath(new Vector3(-15, -15, 0), new Vector3(15, -15, 0)).Wait();
        var start = first.Nodes[2].Position;
        service.RequestPath(start, new Vector3(15, -10, 0)).Wait();
        Assert.Equal(2, service.SearchedPaths);
        // Closing the gap the path went through: the old path must not be given.
        for (int y = 36; y < 40; y++) service.Grid.SetWalkable(20, y, false);
        // The start lies on the first path and the end is the same, so the changed graph is what
        // forces this search; column 20 is now closed from 0 to 39.
        var blocked = service.RequestPath(start, new Vector3(15, -15, 0)).Wait();
        Assert.Equal(3, service.SearchedPaths);
        Assert.Equal(PathStatus.Partial, blocked.Status);
    }
}
