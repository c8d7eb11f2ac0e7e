using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Model;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor.Grid;

public class BlockCellPickerTests
{
    private const string Set = GridEditorTexts.SetBlockCommand;
    private const string Remove = GridEditorTexts.RemoveBlockCommand;

    [Theory]
    [InlineData(3, 3, "{\"options\":[{\"value\":0,\"label\":\"Power\"},{\"value\":2,\"label\":\"Motor\"}],\"target\":24}")]
    [InlineData(3, 4, "{\"options\":[{\"value\":0,\"label\":\"Power\"},{\"value\":1,\"label\":\"Sensor\"}],\"target\":25}")]
    [InlineData(2, 2, "{\"options\":[{\"value\":0,\"label\":\"Power\"},{\"value\":1,\"label\":\"Sensor\"},{\"value\":2,\"label\":\"Motor\"}],\"target\":16}")]
    [InlineData(1, 1, null)] // not editable
    [InlineData(6, 6, null)]
    public void A_cell_describes_the_types_it_offers_on_one_line_or_nothing_when_not_editable(int row, int column, string? expected)
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 1), (3, 4, 2));
        Assert.Equal(expected, f.Picker(row, column).DescribeJson());
    }

    [Fact]
    public void Clicking_the_centre_of_an_empty_layout_and_a_type_places_block_zero_and_opens_its_neighbours()
    {
        using var f = new EditorFixture();
        f.Load();

        f.ClickCell(3, 3);

        Assert.True(f.Editor.Menu.Panel.Owner.ActiveSelf);
        Assert.Same(f.Cell(3, 3).root, f.Menu.receiver);
        Assert.Equal(["Power", "Sensor", "Motor", "Remove"], f.RowLabels());
        Assert.Equal(["Icons/Blocks/Power", "Icons/Blocks/Sensor", "Icons/Blocks/Motor", "Icons/Remove"], f.Menu.Items.Select(o => o.iconPath));
        Assert.All(f.Menu.Items, o => Assert.Equal(24, o.targetIndex));

        f.ClickRow("Sensor");

        Assert.Equal(["3,3:0:1"], f.Blocks());
        Assert.Equal(9, f.Grid.editableCells.Count);
        Assert.Equal(["2,2", "2,3", "2,4", "3,2", "3,3", "3,4", "4,2", "4,3", "4,4"], f.EditableSorted());
        Assert.Equal("0", f.Cell(3, 3).labelText!.Text);
        Assert.Equal(GridEditorTexts.EditableCellLabel, f.Cell(2, 2).labelText!.Text);
        Assert.True(f.Grid.dirty);
        Assert.False(f.Editor.Menu.Panel.Owner.ActiveSelf);
        Assert.True(f.ReplyPanel.Owner.ActiveSelf);
    }

    [Fact]
    public void Clicking_a_cell_that_is_not_editable_opens_nothing()
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 0));
        f.ClickCell(3, 4);
        f.ClickRow("Power");
        Assert.False(f.Editor.Menu.Panel.Owner.ActiveSelf);

        f.ClickCell(0, 0);

        Assert.False(f.Editor.Menu.Panel.Owner.ActiveSelf);
        Assert.Same(f.Cell(3, 4).root, f.Menu.receiver);
    }

    [Fact]
    public void The_remove_row_sends_the_value_zero_and_rows_differing_in_label_and_icon_alone_send_the_same()
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 2));
        f.ClickCell(3, 3);

        var remove = f.Menu.Items[^1];
        Assert.Equal("{\"command\":\"removeBlock\",\"value\":0,\"target\":24}", RecordListCell.OptionReply(remove));
        Assert.Equal(["Power", "Sensor", "Remove"], f.RowLabels());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_type_change_takes_a_new_id_and_strips_the_old_one_from_every_step(bool referenced)
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 0), (3, 4, 0));
        var first = f.AddStep(referenced ? ["0", "1", "0"] : ["1"], ["1"]);
        var second = f.AddStep([], referenced ? ["0"] : []);

        f.ClickCell(3, 3);
        f.ClickRow("Motor");

        Assert.Equal(["3,3:2:2", "3,4:1:0"], f.Blocks());
        Assert.Equal("2", f.Cell(3, 3).labelText!.Text);
        Assert.Equal(["1"], first.conditions.Values.Single().blocks);
        Assert.Equal(["1"], first.actions.Values.Single().blocks);
        Assert.Empty(second.actions.Values.Single().blocks);
        Assert.Equal(referenced, f.Process.isDirty);
        Assert.True(f.Grid.dirty);
        // The freed id is the next one handed out.
        Assert.Equal("0", f.Grid.NextFreeBlockId());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Placing_on_an_empty_cell_leaves_the_process_as_it_was(bool processDirty)
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 0));
        var step = f.AddStep(["0", "1"], ["1"]);
        f.Process.isDirty = processDirty;

        f.Reply(3, 4, Set, 2);

        Assert.Equal(["3,3:0:0", "3,4:1:2"], f.Blocks());
        Assert.Equal(["0", "1"], step.conditions.Values.Single().blocks);
        Assert.Equal(processDirty, f.Process.isDirty);
    }

    [Fact]
    public void Removing_a_cut_cell_is_refused_and_changes_nothing_but_the_flag()
    {
        using var f = new EditorFixture();
        f.Load((3, 2, 0), (3, 3, 1), (3, 4, 2));
        var step = f.AddStep(["1"], ["1", "2"]);
        var editable = f.Grid.editableCells.ToList();
        string layout = f.Grid.SaveLayoutJson();
        var labels = f.Grid.cells.Select(c => c.labelText!.Text).ToList();

        f.ClickCell(3, 3);
        f.ClickRow("Remove");

        Assert.Equal(layout, f.Grid.SaveLayoutJson());
        Assert.Equal(editable, f.Grid.editableCells);
        Assert.Equal(labels, f.Grid.cells.Select(c => c.labelText!.Text));
        Assert.Equal(["1"], step.conditions.Values.Single().blocks);
        Assert.False(f.Process.isDirty);
        Assert.True(f.Grid.dirty);
        Assert.True(f.ReplyPanel.Owner.ActiveSelf);
    }

    [Fact]
    public void Removing_blocks_strips_their_ids_and_shrinks_the_editable_cells_down_to_the_last_cell()
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 1), (3, 4, 0));
        var step = f.AddStep(["0"], ["1", "0"]);

        f.Reply(3, 4, Remove, 0);

        Assert.Equal(["3,3:0:1"], f.Blocks());
        Assert.Equal(["0"], step.actions.Values.Single().blocks);
        Assert.True(f.Process.isDirty);
        Assert.Equal(["2,2", "2,3", "2,4", "3,2", "3,3", "3,4", "4,2", "4,3", "4,4"], f.EditableSorted());

        f.Process.isDirty = false;
        f.Reply(3, 3, Remove, 0);

        Assert.Empty(f.Grid.blockMap);
        Assert.Empty(step.actions.Values.Single().blocks);
        Assert.True(f.Process.isDirty);
        Assert.Equal(["3,3"], f.EditableSorted());
        Assert.Equal(GridEditorTexts.EditableCellLabel, f.Cell(3, 3).labelText!.Text);
        Assert.Equal("", f.Cell(3, 4).labelText!.Text);
    }

    [Theory]
    // A reply without a command changes nothing and leaves the flag; any other reply with a command marks it.
    [InlineData("{\"value\":1,\"target\":24}", false)]
    [InlineData("{}", false)]
    [InlineData("{\"command\":\"removeBlock\",\"value\":0,\"target\":25}", true)] // the remove row on an empty cell
    [InlineData("{\"command\":\"paint\",\"value\":1,\"target\":24}", true)]
    [InlineData("{\"command\":\"setBlock\",\"value\":1,\"target\":49}", true)] // off the grid
    [InlineData("{\"command\":\"setBlock\",\"value\":1,\"target\":-1}", true)]
    public void Replies_that_place_and_remove_nothing_leave_the_layout(string reply, bool marked)
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 0));
        string layout = f.Grid.SaveLayoutJson();
        var editable = f.Grid.editableCells.ToList();

        f.Picker(3, 3).OnReply(reply);

        Assert.Equal(layout, f.Grid.SaveLayoutJson());
        Assert.Equal(editable, f.Grid.editableCells);
        Assert.Equal(marked, f.Grid.dirty);
        Assert.True(f.ReplyPanel.Owner.ActiveSelf);
    }

    [Theory]
    // The guide's step before the first reply, whether it is switched off, and whether it takes the report.
    [InlineData(6, false, true)]
    [InlineData(5, false, false)]
    [InlineData(7, false, false)]
    [InlineData(6, true, false)]
    public void The_first_reply_the_guide_takes_at_its_step_is_the_last_reported(int guideAt, bool off, bool accepted)
    {
        using var f = new EditorFixture();
        f.Load();
        if (off) f.Host.Services.Preferences.SetInt(ScreensTexts.GuideOffKey, 1);
        f.Guide.Step(-1, guideAt);

        f.Reply(3, 3, Set, 0);

        Assert.Equal(accepted, f.Picker(3, 3).GuideStepShown);
        Assert.Equal(accepted ? [BlockCellPicker.GuideStep] : [], f.Guide.ShownSteps);
        Assert.Equal(accepted ? 7 : guideAt, f.Guide.CurrentStep);

        // A picker that has been accepted reports no more; another picker still would.
        f.Reply(3, 3, Set, 1);
        f.Reply(2, 2, Set, 1);
        Assert.Equal(accepted ? [BlockCellPicker.GuideStep] : [], f.Guide.ShownSteps);
        Assert.False(f.Picker(2, 2).GuideStepShown);
    }

    [Fact]
    public void Every_cell_has_its_own_picker_on_its_own_root_sharing_the_grid_and_the_menu()
    {
        using var f = new EditorFixture();
        var pickers = f.Grid.cells.Select(EditorFixture.Picker).ToList();
        Assert.Equal(49, pickers.Distinct().Count());
        for (int k = 0; k < 49; k++)
        {
            Assert.Same(f.Grid.cells[k].root, pickers[k].cellRect);
            Assert.Same(f.Grid.cells[k].root!.Owner, pickers[k].Owner);
            Assert.Same(f.Grid.Owner, pickers[k].gridRoot!.Owner);
            Assert.Same(f.Editor.Menu.ListRoot, pickers[k].pickListRoot);
        }
    }
}
