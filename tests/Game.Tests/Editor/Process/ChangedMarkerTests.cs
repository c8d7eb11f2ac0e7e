/*
 * Makes one change of each sort to a loaded program through the list, its menu or a drag, and
 * compares the list's changed flag with the marker on the panel. A new load must then clear the
 * marker again.
 */
using Gridbots.Engine;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Process;

/// <summary>The process panel's changed marker shows exactly while the program has changes not yet saved.</summary>
public sealed class ChangedMarkerTests
{
    private static SceneObject Marker(ProcessFixture fx) => fx.Parts.Panel.Owner.Find(ParameterPaths.EditedMarkerName)!;

    [Theory]
    [InlineData("step added")]
    [InlineData("kind added")]
    [InlineData("reorder")]
    [InlineData("dragged out")]
    public void EveryChangeOfTheStepsShowsTheMarkerAndALoadHidesIt(string change)
    {
        using var fx = new ProcessFixture();
        // Two steps that differ, so that a reorder is a change of the program.
        fx.Load("{\"steps\":[{\"conditions\":[],\"actions\":[]},{\"conditions\":[{\"kind\":1,\"parameters\":{}}],\"actions\":[]}]}");
        Assert.False(Marker(fx).ActiveSelf);

        switch (change)
        {
            case "step added":
                fx.List.AddBlock();
                break;
            case "kind added":
                fx.OpenSlotMenu(0, BlockSlotMode.Conditions);
                fx.PickMenuRow(0);
                break;
            case "reorder":
                // Dropping row 0 at 30 below the grip of row 1 puts it after that row.
                fx.DragRow(0, ProcessFixture.Grip(1) + new System.Numerics.Vector2(0, 30));
                break;
            case "dragged out":
                // This point lies off the list, so the drop removes the step.
                fx.DragRow(0, new System.Numerics.Vector2(200, 300));
                break;
        }
        fx.Host.Step();

        // The flag is checked before the marker, so a failure tells whether the change went
        // unnoticed or was just not shown.
        Assert.True(fx.List.IsDirty, $"{change}: the program is not marked changed");
        Assert.True(Marker(fx).ActiveSelf, $"{change}: the marker is not shown");

        fx.LoadSteps(2);
        fx.Host.Step();
        Assert.False(Marker(fx).ActiveSelf);
    }
}
