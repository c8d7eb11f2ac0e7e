using System.Numerics;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Process;

public class ProcessEditFlowTests
{
    [Fact]
    public void Adding_a_step_its_condition_and_action_and_dragging_it_first_shows_in_the_exported_program()
    {
        using var fx = new ProcessFixture();
        fx.Load("{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":13,\"parameters\":{\"maxDistance\":4}}]}]}");
        Assert.False(fx.List.isDirty);

        // The add button is the second row.
        fx.Click(((ProgramButtonCell)fx.List.VisibleHolders[^1]).addButton.Owner.GetTrait<Gridbots.Engine.Widgets.UiRect>()!);
        fx.Host.Step();
        Assert.Equal(2, fx.Blocks.Count);

        fx.OpenSlotMenu(1, BlockSlotMode.SlotConditions);
        fx.PickMenuRow(fx.MenuValues.IndexOf((int)BlockConditionKind.ConditionC));
        fx.Host.Step();
        fx.OpenSlotMenu(1, BlockSlotMode.SlotActions);
        fx.PickMenuRow(fx.MenuValues.IndexOf((int)BlockActionKind.ActionA));
        fx.Host.Step();
        Assert.Equal(2, fx.Cell(1).childItems.Count);

        fx.DragRow(1, new Vector2(ProcessFixture.ListLeft + 30, ProcessFixture.RowTop(0) + 3));
        fx.Host.Step();

        Assert.True(fx.List.isDirty);
        Assert.Equal(
            "{\"steps\":[" +
            "{\"conditions\":[{\"kind\":2,\"parameters\":{\"blockType\":1,\"blocks\":[]}}]," +
            "\"actions\":[{\"kind\":0,\"parameters\":{\"blockType\":0,\"blocks\":[],\"energy\":0,\"tag\":0}}]}," +
            "{\"conditions\":[],\"actions\":[{\"kind\":13,\"parameters\":{\"blockType\":2,\"blocks\":[],\"maxDistance\":4}}]}]}",
            fx.List.ExportProgramJson());
        Assert.Equal(new[] { "0.", "1" }, new[] { 0, 1 }.Select(i => fx.Cell(i).titleText.Text));
        Assert.Equal(2, fx.Cell(0).childItems.Count);
        Assert.Empty(fx.Problems());
    }
}
