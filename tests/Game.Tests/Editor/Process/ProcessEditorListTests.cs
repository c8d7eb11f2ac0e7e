using System.Numerics;
using Gridbots.Engine.Input;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Process;

public class ProcessEditorListTests
{
    private static string Program(params string[] steps) => "{\"steps\":[" + string.Join(",", steps) + "]}";

    private static string StepWithBlocks(params string[] ids) =>
        "{\"conditions\":[{\"kind\":1,\"parameters\":{\"blocks\":[" + string.Join(",", ids.Select(i => $"\"{i}\"")) + "]}}]," +
        "\"actions\":[{\"kind\":8,\"parameters\":{\"blocks\":[" + string.Join(",", ids.Select(i => $"\"{i}\"")) + "]}}]}";

    [Fact]
    public void A_list_never_loaded_shows_no_rows_and_a_loaded_one_shows_numbered_steps_then_the_add_button()
    {
        using var fx = new ProcessFixture();
        Assert.Empty(fx.List.VisibleHolders);

        fx.List.isDirty = true;
        fx.LoadSteps(3);
        Assert.False(fx.List.isDirty);
        Assert.Equal(4, fx.Items.Count);
        Assert.IsType<ProgramListPlaceholder>(fx.Items[^1]);
        Assert.Equal(new[] { "0.", "1.", "2." }, Enumerable.Range(0, 3).Select(i => fx.Cell(i).titleText.Text));
        Assert.IsType<ProgramButtonCell>(fx.List.VisibleHolders[3]);
        Assert.Equal(ProgramListCell.ToRgba(fx.Items[1].colour), fx.Cell(1).background.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_add_button_appends_an_empty_step_before_itself_and_leaves_the_changed_flag(bool dirty)
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(2);
        fx.List.isDirty = dirty;
        var add = (ProgramButtonCell)fx.List.VisibleHolders[^1];
        fx.Host.Click(ProcessFixture.ListLeft + 200, ProcessFixture.RowTop(2) + 48);

        Assert.Equal(4, fx.Items.Count);
        var added = Assert.IsType<ProgramBlock>(fx.Items[2]);
        Assert.Empty(added.conditions);
        Assert.Empty(added.actions);
        Assert.Equal(1f, added.colour.W);
        Assert.IsType<ProgramListPlaceholder>(fx.Items[3]);
        Assert.Equal("2.", fx.Cell(2).titleText.Text);
        Assert.Equal(3, add.ItemIndex);
        Assert.Equal(dirty, fx.List.isDirty);
    }

    [Fact]
    public void Rows_shifted_by_an_insertion_show_their_bare_new_number_until_bound_again()
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(3);
        fx.List.GetItems().InsertAt(0, new ProgramBlock());
        Assert.Equal(new[] { "0.", "2", "3" }, new[] { 0, 2, 3 }.Select(i => fx.Cell(i).titleText.Text));
        fx.List.GetItems().Refresh();
        Assert.Equal("3.", fx.Cell(3).titleText.Text);
    }

    [Fact]
    public void Scrolling_a_long_list_reuses_rows_only_for_entries_of_their_kind()
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(40);
        for (int i = 0; i < 30; i++)
        {
            fx.List.ScrollBy(170);
            fx.Host.Step();
            foreach (var cell in fx.List.VisibleHolders)
            {
                Assert.True(cell.CanPresent(fx.Items[cell.ItemIndex].GetCachedType()));
                if (cell is ProgramBlockCell block) Assert.Equal(cell.ItemIndex + ".", block.titleText.Text);
            }
        }
        Assert.IsType<ProgramButtonCell>(fx.List.VisibleHolders[^1]);
        Assert.True(fx.List.CreatedHolderCount < 12, $"{fx.List.CreatedHolderCount} rows made");
    }

    [Theory]
    [InlineData("g1", true, 0)]
    [InlineData("g2", true, 3)]
    [InlineData("G1", false, 3)]
    [InlineData("g", false, 3)]
    public void Removing_a_grid_block_id_strikes_every_occurrence_in_every_record(string id, bool removed, int g1Left)
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepWithBlocks("g1", "g2", "g1"), StepWithBlocks("g2"), StepWithBlocks("g1")));
        fx.List.isDirty = false;
        Assert.Equal(removed, fx.List.RemoveNameReferences(id));

        var ids = fx.Blocks.SelectMany(b => b.conditions.Values.Concat(b.actions.Values)).SelectMany(r => r.blocks).ToList();
        Assert.DoesNotContain(id, ids);
        Assert.Equal(g1Left * 2, ids.Count(i => i == "g1"));
        Assert.False(fx.List.isDirty);
    }

    [Fact]
    public void A_failed_reload_of_the_same_document_keeps_the_steps_and_the_changed_flag()
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepWithBlocks("a"), StepWithBlocks("b")), "Items/A.program.json");
        fx.List.isDirty = true;
        string before = fx.List.ExportProgramJson();
        fx.Store("Items/A.program.json", "{\"steps\":[{\"actions\":[{\"kind\":1}]}]}");

        Assert.Throws<ProgramDocumentException>(() => fx.List.LoadProgramJson("Items/A.program.json"));
        Assert.Equal(before, fx.List.ExportProgramJson());
        Assert.True(fx.List.isDirty);
        Assert.Null(fx.List.LoadError);
    }

    [Theory]
    [InlineData("{\"steps\":[{\"conditions\":7}]}")]
    [InlineData(null)]
    public void A_failed_load_of_another_document_shows_an_empty_program_with_an_error_and_a_clean_flag(string? stored)
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepWithBlocks("a"), StepWithBlocks("b")), "Items/A.program.json");
        fx.List.isDirty = true;
        if (stored != null) fx.Store("Items/B.program.json", stored);

        Assert.ThrowsAny<Exception>(() => fx.List.LoadProgramJson("Items/B.program.json"));
        fx.Host.Step();
        var only = Assert.Single(fx.Items);
        Assert.IsType<ProgramListPlaceholder>(only);
        Assert.False(fx.List.isDirty);
        Assert.Equal("{\"steps\":[]}", fx.List.ExportProgramJson());
        Assert.StartsWith(ProcessTexts.LoadFailedText, fx.List.LoadError);
        Assert.Equal(fx.List.LoadError, fx.Parts.ErrorText.Text);
        Assert.Equal("Items/B.program.json", fx.List.DocumentName);

        // The next good load clears the error.
        fx.Load(Program(StepWithBlocks("c")), "Items/C.program.json");
        Assert.Null(fx.List.LoadError);
        Assert.Equal("", fx.Parts.ErrorText.Text);
    }

    // ----- drag and drop -----

    [Theory]
    // Onto the start edge of the first step: it becomes the first.
    [InlineData(2, 84f, new[] { 2, 0, 1, 3, 4 })]
    // Onto the start edge of the add button: it becomes the last step.
    [InlineData(2, 484f, new[] { 0, 1, 3, 4, 2 })]
    // Let go where it was lifted: the order stays.
    [InlineData(2, 282f, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(0, 387f, new[] { 1, 2, 3, 0, 4 })]
    public void A_held_step_dragged_and_let_go_inside_the_list_lands_before_the_nearest_row(int from, float y, int[] order)
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(5);
        var blocks = fx.Blocks;
        var lifted = fx.Cell(from);

        fx.DragRow(from, new Vector2(ProcessFixture.ListLeft + 30, y));

        Assert.Equal(order.Select(i => blocks[i]), fx.Blocks);
        Assert.IsType<ProgramListPlaceholder>(fx.Items[^1]);
        Assert.True(fx.List.isDirty);
        Assert.Equal(DragPhase.None, fx.List.DragPhase);
        int landed = Array.IndexOf(order, from);
        Assert.Same(lifted, fx.Cell(landed));
        Assert.Equal(ProcessEditorSceneHeight(), lifted.Root.Height);
        fx.Host.Step();
        foreach (var cell in fx.List.VisibleHolders)
        {
            Assert.Equal(1f, cell.content.Owner.LocalScale.X);
            Assert.Equal(ProcessFixture.RowTop(cell.ItemIndex), cell.Root.ScreenRect.Y, 1);
        }
        Assert.Equal(ProgramListCell.ToRgba(blocks[from].colour), lifted.background.Color);
        // Rows that moved show their new numbers.
        for (int i = 0; i < 5; i++) Assert.StartsWith(i.ToString(), fx.Cell(i).titleText.Text);
    }

    private static float ProcessEditorSceneHeight() => Gridbots.Game.Scenes.ProcessEditorScene.StepRowHeight;

    [Fact]
    public void A_step_let_go_outside_the_list_leaves_the_process()
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(4);
        var blocks = fx.Blocks;
        var lifted = fx.Cell(1);

        fx.DragRow(1, new Vector2(300, 300));

        Assert.Equal(new[] { blocks[0], blocks[2], blocks[3] }, fx.Blocks);
        Assert.False(lifted.RootObject.ActiveSelf);
        Assert.True(fx.List.isDirty);
        Assert.Equal(3, System.Text.RegularExpressions.Regex.Count(fx.List.ExportProgramJson(), "conditions"));
        fx.Host.Step(2);
        Assert.True(lifted.RootObject.IsDestroyed);
        Assert.DoesNotContain(lifted, fx.List.VisibleHolders);
        Assert.Equal(DragPhase.None, fx.List.DragPhase);
    }

    [Fact]
    public void While_dragged_outside_the_row_is_tinted_and_nothing_marked_inside_the_nearest_row_is_marked()
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(4);
        var block = fx.Blocks[3];
        var lifted = fx.Cell(3);
        fx.DragRow(3, new Vector2(300, 200), release: false);

        Assert.Equal(DragPhase.Dragging, fx.List.DragPhase);
        Assert.Equal(ProgramListCell.ToRgba(block.colour * fx.List.outsideColorTint), lifted.background.Color);
        Assert.All(fx.List.VisibleHolders, c => Assert.Equal(1f, c.content.Owner.LocalScale.X));

        fx.Host.PointerMove(new Vector2(ProcessFixture.ListLeft + 30, ProcessFixture.RowTop(1) + 10));
        Assert.Equal(ProgramListCell.ToRgba(block.colour), lifted.background.Color);
        Assert.Equal(0.98f, fx.Cell(1).content.Owner.LocalScale.X);
        Assert.All(fx.List.VisibleHolders.Where(c => c.ItemIndex != 1), c => Assert.Equal(1f, c.content.Owner.LocalScale.Y));

        fx.Host.PointerMove(new Vector2(300, 200)).PointerUp(300, 200);
        Assert.Equal(ProgramListCell.ToRgba(block.colour), lifted.background.Color);
        Assert.All(fx.List.VisibleHolders, c => Assert.Equal(1f, c.content.Owner.LocalScale.X));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cancel_input_puts_a_dragged_step_back_where_it_was(bool moved)
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(5);
        var blocks = fx.Blocks;
        var start = ProcessFixture.Grip(3);
        fx.Host.PointerDown(start).Hold(0.6f);
        Assert.Equal(DragPhase.Preparing, fx.List.DragPhase);
        if (moved) fx.Host.PointerMove(new Vector2(300, 120)).PointerMove(new Vector2(ProcessFixture.ListLeft + 30, 84));

        fx.Host.Key(Key.Escape);
        Assert.Equal(DragPhase.None, fx.List.DragPhase);
        Assert.Equal(blocks, fx.Blocks);
        Assert.Equal(ProgramListCell.ToRgba(blocks[3].colour), fx.Cell(3).background.Color);
        Assert.All(fx.List.VisibleHolders, c => Assert.Equal(1f, c.content.Owner.LocalScale.X));

        // The release that follows changes nothing, and a cancel without a drag neither.
        fx.Host.PointerUp(ProcessFixture.ListLeft + 30, 84).Key(Key.Escape);
        Assert.Equal(blocks, fx.Blocks);
        fx.Host.Step();
        Assert.Equal(ProcessFixture.RowTop(3), fx.Cell(3).Root.ScreenRect.Y, 1);
    }

    [Theory]
    // Pointer position as a fraction of the viewport, and the expected speed (negative: towards the first step).
    [InlineData(0.0, -300.0)]
    [InlineData(0.05, -150.0)]
    [InlineData(0.5, 0.0)]
    [InlineData(0.12, 0.0)]
    [InlineData(0.95, 150.0)]
    [InlineData(1.0, 300.0)]
    public void A_step_dragged_near_an_edge_scrolls_the_list_towards_it(double fraction, double speed)
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(20);
        fx.List.ScrollOffset = 600;
        fx.Host.Step();
        var row = fx.List.VisibleHolders.First(h => h is ProgramBlockCell && h.Root.ScreenRect.Y > ProcessFixture.ListTop + 20);
        var grip = new Vector2(row.Root.ScreenRect.X + 30, row.Root.ScreenRect.Y + 48);
        fx.Host.PointerDown(grip).Hold(0.6f);
        float y = ProcessFixture.ListTop + (float)fraction * (ProcessFixture.ListBottom - ProcessFixture.ListTop);
        fx.Host.PointerMove(new Vector2(ProcessFixture.ListLeft + 30, y));

        float before = fx.List.ScrollOffset;
        fx.Host.Step(6);
        Assert.Equal(speed * 6 / 60, fx.List.ScrollOffset - before, 1);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(20, false)]
    public void There_is_no_auto_scroll_for_short_content_or_before_the_first_move(int steps, bool moved)
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(steps);
        fx.List.ScrollOffset = steps > 5 ? 600 : 0;
        fx.Host.Step();
        var row = fx.List.VisibleHolders.First(h => h is ProgramBlockCell && h.Root.ScreenRect.Y >= ProcessFixture.ListTop);
        var grip = new Vector2(row.Root.ScreenRect.X + 30, row.Root.ScreenRect.Y + 48);
        fx.Host.PointerDown(grip).Hold(0.6f);
        if (moved) fx.Host.PointerMove(new Vector2(ProcessFixture.ListLeft + 30, ProcessFixture.ListTop + 1));
        float before = fx.List.ScrollOffset;
        fx.Host.Step(6);
        Assert.Equal(before, fx.List.ScrollOffset);
    }
}

public class ProcessEditorGuideTests
{
    [Fact]
    public void Adding_a_step_reports_the_guide_step_until_the_guide_takes_it_once()
    {
        using var fx = new ProcessFixture();
        var guideRoot = Gridbots.Engine.Widgets.UiBuild.Element(fx.Canvas.Owner, "GuideRoot").Owner;
        var guide = Gridbots.Engine.Widgets.UiBuild.Element(guideRoot, Gridbots.Game.Screens.ScreensTexts.GuidePath)
            .Owner.AddTrait<Gridbots.Game.Screens.TutorialGuide>();
        fx.List.guideRoot = guideRoot;
        fx.LoadSteps(1);
        guide.Step(-1, 3); // the guide waits for step 3

        fx.List.AddBlock();
        Assert.Empty(guide.ShownSteps);
        guide.Step(-1, ProcessEditorList.AddStepGuideStep - 3);
        fx.List.AddBlock();
        Assert.Equal(new[] { ProcessEditorList.AddStepGuideStep }, guide.ShownSteps);
        guide.Step(-1, -1); // waiting for the same step again
        fx.List.AddBlock();
        Assert.Single(guide.ShownSteps);
        Assert.Equal(5, fx.Items.Count);
    }
}
