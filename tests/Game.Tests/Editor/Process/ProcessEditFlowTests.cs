/*
 * Walks one edit from the loaded document to the exported one: a step is added, given a condition
 * and an action through the slot menu, and dragged to the front. The order matters, because the
 * menus and the drag address the new step by index 1, which exists only after the add button was
 * clicked.
 */
using System.Numerics;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Process;

public class ProcessEditFlowTests
{
    [Fact]
    public void AddingAStepItsConditionAndActionAndDraggingItFirstShowsInTheExportedProgram()
    {
        using var fx = new ProcessFixture();
        fx.Load("{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":13,\"parameters\":{\"maxDistance\":4}}]}]}");
        Assert.False(fx.List.IsDirty);

        // The add button is the second row.
        fx.Click(((ProgramButtonCell)fx.List.VisibleHolders[^1]).AddButton.Owner.GetTrait<Gridbots.Engine.Widgets.UiRect>()!);
        fx.Host.Step();
        Assert.Equal(2, fx.Blocks.Count);

        fx.OpenSlotMenu(1, BlockSlotMode.Conditions);
        // The row is looked up by kind, so the test does not depend on the order of the menu.
        fx.PickMenuRow(fx.MenuValues.IndexOf((int)BlockConditionKind.NearZoneCentre));
        fx.Host.Step();
        fx.OpenSlotMenu(1, BlockSlotMode.Actions);
        fx.PickMenuRow(fx.MenuValues.IndexOf((int)BlockActionKind.PlaceObject));
        fx.Host.Step();
        Assert.Equal(2, fx.Cell(1).ChildItems.Count);

        fx.DragRow(1, new Vector2(ProcessFixture.ListLeft + 30, ProcessFixture.RowTop(0) + 3));
        fx.Host.Step();

        Assert.True(fx.List.IsDirty);
        // The loaded step now comes second, and its export spells out blockType and blocks, which
        // the loaded text left out.
        Assert.Equal(
            "{\"steps\":[" +
            "{\"conditions\":[{\"kind\":2,\"parameters\":{\"blockType\":1,\"blocks\":[]}}]," +
            "\"actions\":[{\"kind\":0,\"parameters\":{\"blockType\":0,\"blocks\":[],\"energy\":0,\"tag\":0}}]}," +
            "{\"conditions\":[],\"actions\":[{\"kind\":13,\"parameters\":{\"blockType\":2,\"blocks\":[],\"maxDistance\":4}}]}]}",
            fx.List.ExportProgramJson());
        Assert.Equal(new[] { "0.", "1." }, new[] { 0, 1 }.Select(i => fx.Cell(i).TitleText.Text));
        Assert.Equal(2, fx.Cell(0).ChildItems.Count);
        Assert.Empty(fx.Problems());
    }
}
