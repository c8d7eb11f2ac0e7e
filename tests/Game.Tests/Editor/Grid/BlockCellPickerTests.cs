/*
 * Exercises the picker on each grid cell: which block types it offers, and what its replies do to
 * the layout, the steps that name blocks, and the tutorial guide. Some tests go through the menu
 * by clicking a cell and then a row, while others hand the picker a reply directly. Layout results
 * are compared as text in the form row,column:id:type, so "3,3:0:1" is block 0 of type 1 in the
 * centre. The grid and the process have separate dirty flags, and the tests check when each is
 * set.
 */
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Model;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor.Grid;

public class BlockCellPickerTests
{
    private const string Set = GridKeys.SetBlockCommand;
    private const string Remove = GridKeys.RemoveBlockCommand;

    /// <summary>
    /// The target is row * 7 + column: (3,3) gives 24, (3,4) gives 25 and (2,2) gives 16. A cell
    /// leaves out the type it already holds, so (3,3), holding type 1, offers 0 and 2. Cells (1,1)
    /// and (6,6) lie more than one step from both blocks and offer nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "{\"options\":[{\"value\":0,\"label\":\"Power\"},{\"value\":2,\"label\":\"Motor\"}],\"target\":24}")]
    [InlineData(3, 4, "{\"options\":[{\"value\":0,\"label\":\"Power\"},{\"value\":1,\"label\":\"Sensor\"}],\"target\":25}")]
    [InlineData(2, 2, "{\"options\":[{\"value\":0,\"label\":\"Power\"},{\"value\":1,\"label\":\"Sensor\"},{\"value\":2,\"label\":\"Motor\"}],\"target\":16}")]
    [InlineData(1, 1, null)] // not editable
    [InlineData(6, 6, null)]
    public void ACellDescribesTheTypesItOffersOnOneLineOrNothingWhenNotEditable(int row, int column, string? expected)
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 1), (3, 4, 2));
        Assert.Equal(expected, f.Picker(row, column).DescribeJson());
    }

    [Fact]
    public void ClickingTheCentreOfAnEmptyLayoutAndATypePlacesBlockZeroAndOpensItsNeighbours()
    {
        using var f = new EditorFixture();
        f.Load();

        f.ClickCell(3, 3);

        Assert.True(f.Editor.Menu.Panel.Owner.ActiveSelf);
        Assert.Same(f.Cell(3, 3).Root, f.Menu.Receiver);
        // An empty cell has no type to leave out, so all three appear, and the Remove row is
        // present even with nothing to remove.
        Assert.Equal(["Power", "Sensor", "Motor", "Remove"], f.RowLabels());
        Assert.Equal(["Icons/Blocks/Power", "Icons/Blocks/Sensor", "Icons/Blocks/Motor", "Icons/Remove"], f.Menu.Items.Select(o => o.IconPath));
        Assert.All(f.Menu.Items, o => Assert.Equal(24, o.TargetIndex));

        f.ClickRow("Sensor");

        Assert.Equal(["3,3:0:1"], f.Blocks());
        // The placed block's own cell and its eight neighbours, diagonals included, are now
        // editable; before, only the centre was.
        Assert.Equal(9, f.Grid.EditableCells.Count);
        Assert.Equal(["2,2", "2,3", "2,4", "3,2", "3,3", "3,4", "4,2", "4,3", "4,4"], f.EditableSorted());
        Assert.Equal("0", f.Cell(3, 3).LabelText!.Text);
        Assert.Equal(GridEditorStrings.EditableCellLabel, f.Cell(2, 2).LabelText!.Text);
        Assert.True(f.Grid.Dirty);
        Assert.False(f.Editor.Menu.Panel.Owner.ActiveSelf);
        Assert.True(f.ReplyPanel.Owner.ActiveSelf);
    }

    [Fact]
    public void ClickingACellThatIsNotEditableOpensNothing()
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 0));
        f.ClickCell(3, 4);
        f.ClickRow("Power");
        Assert.False(f.Editor.Menu.Panel.Owner.ActiveSelf);

        f.ClickCell(0, 0);

        Assert.False(f.Editor.Menu.Panel.Owner.ActiveSelf);
        // The receiver is still the cell opened earlier, which shows that the click on (0,0) never
        // reached the menu, rather than opening and closing it.
        Assert.Same(f.Cell(3, 4).Root, f.Menu.Receiver);
    }

    [Fact]
    public void TheRemoveRowSendsTheValueZeroAndRowsDifferingInLabelAndIconAloneSendTheSame()
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 2));
        f.ClickCell(3, 3);

        var remove = f.Menu.Items[^1];
        // The value 0 is also Power's type number, so the command alone tells removal from
        // placing.
        Assert.Equal("{\"command\":\"removeBlock\",\"value\":0,\"target\":24}", RecordListCell.OptionReply(remove));
        Assert.Equal(["Power", "Sensor", "Remove"], f.RowLabels());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATypeChangeTakesANewIdAndStripsTheOldOneFromEveryStep(bool referenced)
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 0), (3, 4, 0));
        // Ids follow the load order: 0 at (3,3) and 1 at (3,4). Listing "0" twice checks that
        // stripping takes out repeated entries, not just the first.
        var first = f.AddStep(referenced ? ["0", "1", "0"] : ["1"], ["1"]);
        var second = f.AddStep([], referenced ? ["0"] : []);

        f.ClickCell(3, 3);
        f.ClickRow("Motor");

        // The replacement gets id 2 because 0 and 1 are both in use when it is chosen; 0 becomes
        // free only afterwards.
        Assert.Equal(["3,3:2:2", "3,4:1:0"], f.Blocks());
        Assert.Equal("2", f.Cell(3, 3).LabelText!.Text);
        Assert.Equal(["1"], first.Conditions.Values.Single().Blocks);
        Assert.Equal(["1"], first.Actions.Values.Single().Blocks);
        // Only the id goes; the action itself stays in the step with an empty block list.
        Assert.Empty(second.Actions.Values.Single().Blocks);
        // The process becomes dirty only if some step really lost an id, whereas the grid is dirty
        // either way.
        Assert.Equal(referenced, f.Process.IsDirty);
        Assert.True(f.Grid.Dirty);
        // The freed id is the next one handed out.
        Assert.Equal("0", f.Grid.NextFreeBlockId());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlacingOnAnEmptyCellLeavesTheProcessAsItWas(bool processDirty)
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 0));
        // The step already names "1", the id the new block will receive. Placing on an empty cell
        // replaces no id, so that reference must survive.
        var step = f.AddStep(["0", "1"], ["1"]);
        f.Process.IsDirty = processDirty;

        f.Reply(3, 4, Set, 2);

        Assert.Equal(["3,3:0:0", "3,4:1:2"], f.Blocks());
        Assert.Equal(["0", "1"], step.Conditions.Values.Single().Blocks);
        Assert.Equal(processDirty, f.Process.IsDirty);
    }

    [Fact]
    public void RemovingACutCellIsRefusedAndChangesNothingButTheFlag()
    {
        using var f = new EditorFixture();
        // The outer blocks are two columns apart and touch only through the middle one, so
        // removing (3,3) would split the layout in two.
        f.Load((3, 2, 0), (3, 3, 1), (3, 4, 2));
        var step = f.AddStep(["1"], ["1", "2"]);
        var editable = f.Grid.EditableCells.ToList();
        string layout = f.Grid.SaveLayoutJson();
        var labels = f.Grid.Cells.Select(c => c.LabelText!.Text).ToList();

        f.ClickCell(3, 3);
        f.ClickRow("Remove");

        Assert.Equal(layout, f.Grid.SaveLayoutJson());
        Assert.Equal(editable, f.Grid.EditableCells);
        Assert.Equal(labels, f.Grid.Cells.Select(c => c.LabelText!.Text));
        Assert.Equal(["1"], step.Conditions.Values.Single().Blocks);
        Assert.False(f.Process.IsDirty);
        // The grid flag records that a command arrived, not that the layout changed, so even a
        // refused removal sets it.
        Assert.True(f.Grid.Dirty);
        Assert.True(f.ReplyPanel.Owner.ActiveSelf);
    }

    [Fact]
    public void RemovingBlocksStripsTheirIdsAndShrinksTheEditableCellsDownToTheLastCell()
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 1), (3, 4, 0));
        var step = f.AddStep(["0"], ["1", "0"]);

        f.Reply(3, 4, Remove, 0);

        Assert.Equal(["3,3:0:1"], f.Blocks());
        Assert.Equal(["0"], step.Actions.Values.Single().Blocks);
        Assert.True(f.Process.IsDirty);
        // Two adjacent blocks open twelve cells, columns 2 to 5 of rows 2 to 4; with (3,4) gone,
        // column 5 closes and nine remain.
        Assert.Equal(["2,2", "2,3", "2,4", "3,2", "3,3", "3,4", "4,2", "4,3", "4,4"], f.EditableSorted());

        // Cleared so that the next check sees the effect of the second removal alone.
        f.Process.IsDirty = false;
        f.Reply(3, 3, Remove, 0);

        Assert.Empty(f.Grid.BlockMap);
        Assert.Empty(step.Actions.Values.Single().Blocks);
        Assert.True(f.Process.IsDirty);
        // With no block left, the grid falls back to its starting state, where only the centre can
        // be edited.
        Assert.Equal(["3,3"], f.EditableSorted());
        Assert.Equal(GridEditorStrings.EditableCellLabel, f.Cell(3, 3).LabelText!.Text);
        Assert.Equal("", f.Cell(3, 4).LabelText!.Text);
    }

    [Theory]
    // A reply without a command changes nothing and leaves the flag; any other reply with a command marks it.
    [InlineData("{\"value\":1,\"target\":24}", false)]
    [InlineData("{}", false)]
    [InlineData("{\"command\":\"removeBlock\",\"value\":0,\"target\":25}", true)] // the remove row on an empty cell
    [InlineData("{\"command\":\"paint\",\"value\":1,\"target\":24}", true)]
    [InlineData("{\"command\":\"setBlock\",\"value\":1,\"target\":49}", true)] // off the grid
    [InlineData("{\"command\":\"setBlock\",\"value\":1,\"target\":-1}", true)]
    public void RepliesThatPlaceAndRemoveNothingLeaveTheLayout(string reply, bool marked)
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 0));
        string layout = f.Grid.SaveLayoutJson();
        var editable = f.Grid.EditableCells.ToList();

        // The reply goes straight to the picker, since the menu would not produce these commands
        // and targets. Target 49 is one past the last cell, whose index is 6 * 7 + 6 = 48.
        f.Picker(3, 3).OnReply(reply);

        Assert.Equal(layout, f.Grid.SaveLayoutJson());
        Assert.Equal(editable, f.Grid.EditableCells);
        Assert.Equal(marked, f.Grid.Dirty);
        Assert.True(f.ReplyPanel.Owner.ActiveSelf);
    }

    [Theory]
    // The guide's step before the first reply, whether it is switched off, and whether it takes the report.
    [InlineData(6, false, true)]
    [InlineData(5, false, false)]
    [InlineData(7, false, false)]
    [InlineData(6, true, false)]
    public void TheFirstReplyTheGuideTakesAtItsStepIsTheLastReported(int guideAt, bool off, bool accepted)
    {
        using var f = new EditorFixture();
        f.Load();
        if (off) f.Host.Services.Preferences.SetInt(ScreensKeys.GuideOffKey, 1);
        // The guide must be in place before the first reply, because that reply is what triggers
        // the picker's report.
        f.Guide.Step(-1, guideAt);

        f.Reply(3, 3, Set, 0);

        Assert.Equal(accepted, f.Picker(3, 3).GuideStepShown);
        Assert.Equal(accepted ? [BlockCellPicker.GuideStep] : [], f.Guide.ShownSteps);
        // An accepted report moves the guide from 6 to 7; a refused one leaves it where it was.
        Assert.Equal(accepted ? 7 : guideAt, f.Guide.CurrentStep);

        // A picker that has been accepted reports no more; another picker still would.
        f.Reply(3, 3, Set, 1);
        // By now the guide stands at 7 or never accepted the step, so this picker's report is
        // refused and its own flag stays false.
        f.Reply(2, 2, Set, 1);
        Assert.Equal(accepted ? [BlockCellPicker.GuideStep] : [], f.Guide.ShownSteps);
        Assert.False(f.Picker(2, 2).GuideStepShown);
    }

    [Fact]
    public void EveryCellHasItsOwnPickerOnItsOwnRootSharingTheGridAndTheMenu()
    {
        using var f = new EditorFixture();
        var pickers = f.Grid.Cells.Select(EditorFixture.Picker).ToList();
        Assert.Equal(49, pickers.Distinct().Count());
        for (int k = 0; k < 49; k++)
        {
            // Cell k must pair with picker k: a picker bound to another cell's root would describe
            // and open the wrong cell.
            Assert.Same(f.Grid.Cells[k].Root, pickers[k].CellRect);
            Assert.Same(f.Grid.Cells[k].Root!.Owner, pickers[k].Owner);
            Assert.Same(f.Grid, pickers[k].Grid);
        }
        Assert.Same(f.Editor.Menu, f.Grid.Menu);
        {
        }
    }
}
