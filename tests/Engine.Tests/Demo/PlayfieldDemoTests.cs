/*
 * Runs the playfield demo headless as an end-to-end check of path finding, movement and drawing.
 * The demo builds its scene, 240 frames are stepped, and then the positions of both units, their
 * current paths, the last frame and the log are examined.
 */
using System.Numerics;
using Gridbots.Engine.Demo;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Paths;

namespace Gridbots.Engine.Tests.Demo;

public class PlayfieldDemoTests
{
    [Fact]
    public void BothUnitsFollowTheirPathsAroundTheWallsAndAreDrawn()
    {
        using var host = new HeadlessHost();
        PlayfieldDemo.Build(host.Scene);
        var units = new[] { host.Scene.Find("Unit0")!, host.Scene.Find("Unit1")! };
        // ToArray reads the positions now; a lazy query would read them only after the units had
        // moved.
        var starts = units.Select(u => u.WorldPosition).ToArray();
        var grid = host.Scene.FirstLiveTrait<PathService>()!.Grid;
        host.Step(240);
        for (int i = 0; i < 2; i++)
        {
            Assert.True(Vector3.Distance(starts[i], units[i].WorldPosition) > 3, $"unit {i} moved from {starts[i]} to {units[i].WorldPosition}");
            var path = units[i].GetTrait<PathRequester>()!.CurrentPath!;
            Assert.All(path.Nodes, n => Assert.True(n.Walkable));
        }
        // Without at least one blocked node in the grid, the check that paths use walkable nodes
        // would prove nothing.
        Assert.Contains(grid.Nodes, n => !n.Walkable);
        var frame = host.LastFrame.Commands;
        foreach (var colour in PlayfieldDemo.BodyColours) Assert.Contains(frame, c => c.Kind == DrawKind.Circle && c.Color == colour);
        foreach (var colour in PlayfieldDemo.PathColours) Assert.Contains(frame, c => c.Kind == DrawKind.Line && c.Color == colour && c.Points!.Length >= 2);
        // The engine catches errors in traits and logs them, so a broken trait would otherwise go
        // unnoticed here.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
