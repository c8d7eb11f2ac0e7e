/*
 * Tests the list of program steps: loading, adding, renumbering, reuse of rows, striking block
 * ids, failed loads, and moving or removing a step by drag. The items are the steps followed by
 * one placeholder entry, shown as the add button, so n loaded steps make n + 1 items. A drag
 * starts with a hold that prepares it, goes on with pointer moves and ends with a release or the
 * cancel key, all sent through the host. IsDirty and ExportProgramJson show what an edit left
 * behind.
 */
using System.Numerics;
using Gridbots.Engine.Input;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Process;

public class ProcessEditorListTests
{
    private static string Program(params string[] steps) => "{\"steps\":[" + string.Join(",", steps) + "]}";

    /// <summary>
    /// The same ids go into one condition and one action, so an id given here occurs twice in the
    /// program.
    /// </summary>
    private static string StepWithBlocks(params string[] ids) =>
        "{\"conditions\":[{\"kind\":1,\"parameters\":{\"blocks\":[" + string.Join(",", ids.Select(i => $"\"{i}\"")) + "]}}]," +
        "\"actions\":[{\"kind\":8,\"parameters\":{\"blocks\":[" + string.Join(",", ids.Select(i => $"\"{i}\"")) + "]}}]}";

    [Fact]
    public void AListNeverLoadedShowsNoRowsAndALoadedOneShowsNumberedStepsThenTheAddButton()
    {
        using var fx = new ProcessFixture();
        Assert.Empty(fx.List.VisibleHolders);

        // Set beforehand, so that the next check proves that a load clears the flag.
        fx.List.IsDirty = true;
        fx.LoadSteps(3);
        Assert.False(fx.List.IsDirty);
        Assert.Equal(4, fx.Items.Count);
        Assert.IsType<ProgramListPlaceholder>(fx.Items[^1]);
        Assert.Equal(new[] { "0.", "1.", "2." }, Enumerable.Range(0, 3).Select(i => fx.Cell(i).TitleText.Text));
        Assert.IsType<ProgramButtonCell>(fx.List.VisibleHolders[3]);
        Assert.Equal(ProgramListCell.ToRgba(fx.Items[1].Colour), fx.Cell(1).Background.Color);
        // The add row takes no colour of its own, so it does not look like a step.
        Assert.Equal(0, ((ProgramButtonCell)fx.List.VisibleHolders[3]).Background.Color.A);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAddButtonAppendsAnEmptyStepBeforeItselfAndMarksTheProgramChanged(bool dirty)
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(2);
        fx.List.IsDirty = dirty;
        // Kept to show that the add button's own cell moves on from index 2 to 3 when the step
        // goes in before it.
        var add = (ProgramButtonCell)fx.List.VisibleHolders[^1];
        fx.Host.Click(ProcessFixture.ListLeft + 200, ProcessFixture.RowTop(2) + 48);

        Assert.Equal(4, fx.Items.Count);
        var added = Assert.IsType<ProgramBlock>(fx.Items[2]);
        Assert.Empty(added.Conditions);
        Assert.Empty(added.Actions);
        Assert.Equal(1f, added.Colour.W);
        Assert.IsType<ProgramListPlaceholder>(fx.Items[3]);
        Assert.Equal("2.", fx.Cell(2).TitleText.Text);
        Assert.Equal(3, add.ItemIndex);
        Assert.True(fx.List.IsDirty);
    }

    /// <summary>
    /// Inserting at the front raises the later indexes by one, so the old step 2 now reads 3. The
    /// number must be right straight after the insertion, and Refresh must write it in the same
    /// form.
    /// </summary>
    [Fact]
    public void RowsShiftedByAnInsertionShowTheirNewNumberInTheSameForm()
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(3);
        fx.List.GetItems().InsertAt(0, new ProgramBlock());
        Assert.Equal(new[] { "0.", "2.", "3." }, new[] { 0, 2, 3 }.Select(i => fx.Cell(i).TitleText.Text));
        fx.List.GetItems().Refresh();
        Assert.Equal("3.", fx.Cell(3).TitleText.Text);
    }

    /// <summary>
    /// The 40 steps and the add button make 41 entries, so fewer than 12 rows made shows that rows
    /// are reused. The title check catches a row that kept the number of its previous entry.
    /// </summary>
    [Fact]
    public void ScrollingALongListReusesRowsOnlyForEntriesOfTheirKind()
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
                if (cell is ProgramBlockCell block) Assert.Equal(cell.ItemIndex + ".", block.TitleText.Text);
            }
        }
        Assert.IsType<ProgramButtonCell>(fx.List.VisibleHolders[^1]);
        Assert.True(fx.List.CreatedHolderCount < 12, $"{fx.List.CreatedHolderCount} rows made");
    }

    /// <summary>
    /// g1 is given three times, each time for a condition and an action, so 3 left means 6 ids. G1
    /// and g remove nothing: the whole id has to match, including its case.
    /// </summary>
    [Theory]
    [InlineData("g1", true, 0)]
    [InlineData("g2", true, 3)]
    [InlineData("G1", false, 3)]
    [InlineData("g", false, 3)]
    public void RemovingAGridBlockIdStrikesEveryOccurrenceInEveryRecord(string id, bool removed, int g1Left)
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepWithBlocks("g1", "g2", "g1"), StepWithBlocks("g2"), StepWithBlocks("g1")));
        fx.List.IsDirty = false;
        Assert.Equal(removed, fx.List.RemoveNameReferences(id));

        var ids = fx.Blocks.SelectMany(b => b.Conditions.Values.Concat(b.Actions.Values)).SelectMany(r => r.Blocks).ToList();
        Assert.DoesNotContain(id, ids);
        Assert.Equal(g1Left * 2, ids.Count(i => i == "g1"));
        // Striking ids reports through the return value and leaves the changed flag alone.
        Assert.False(fx.List.IsDirty);
    }

    /// <summary>
    /// The outcome depends on the name being the one already loaded: the failed reload leaves the
    /// steps, the flag and the empty LoadError as they were, whereas a failure under another name
    /// empties the list.
    /// </summary>
    [Fact]
    public void AFailedReloadOfTheSameDocumentKeepsTheStepsAndTheChangedFlag()
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepWithBlocks("a"), StepWithBlocks("b")), "Items/A.program.json");
        fx.List.IsDirty = true;
        string before = fx.List.ExportProgramJson();
        fx.Store("Items/A.program.json", "{\"steps\":[{\"actions\":[{\"kind\":1}]}]}");

        Assert.Throws<ProgramDocumentException>(() => fx.List.LoadProgramJson("Items/A.program.json"));
        Assert.Equal(before, fx.List.ExportProgramJson());
        Assert.True(fx.List.IsDirty);
        Assert.Null(fx.List.LoadError);
    }

    /// <summary>
    /// The null case stores nothing under the new name, the other a document that does not read. In
    /// both the exception reaches the caller and the list still takes the new name, so the old
    /// steps must not stay under it.
    /// </summary>
    [Theory]
    [InlineData("{\"steps\":[{\"conditions\":7}]}")]
    [InlineData(null)]
    public void AFailedLoadOfAnotherDocumentShowsAnEmptyProgramWithAnErrorAndACleanFlag(string? stored)
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepWithBlocks("a"), StepWithBlocks("b")), "Items/A.program.json");
        fx.List.IsDirty = true;
        if (stored != null) fx.Store("Items/B.program.json", stored);

        Assert.ThrowsAny<Exception>(() => fx.List.LoadProgramJson("Items/B.program.json"));
        fx.Host.Step();
        var only = Assert.Single(fx.Items);
        Assert.IsType<ProgramListPlaceholder>(only);
        Assert.False(fx.List.IsDirty);
        Assert.Equal("{\"steps\":[]}", fx.List.ExportProgramJson());
        Assert.StartsWith(ProcessStrings.LoadFailedText, fx.List.LoadError);
        Assert.Equal(fx.List.LoadError, fx.Parts.ErrorText.Text);
        Assert.Equal("Items/B.program.json", fx.List.DocumentName);

        // The next good load clears the error: the line shows its hint again.
        fx.Load(Program(StepWithBlocks("c")), "Items/C.program.json");
        Assert.Null(fx.List.LoadError);
        Assert.Equal(ProcessStrings.StepsHint, fx.Parts.ErrorText.Text);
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
    public void AHeldStepDraggedAndLetGoInsideTheListLandsBeforeTheNearestRow(int from, float y, int[] order)
    {
        // The order array lists the old step numbers in their new sequence: step 0 dropped at 387
        // lands before step 4, which gives 1, 2, 3, 0, 4.
        using var fx = new ProcessFixture();
        fx.LoadSteps(5);
        var blocks = fx.Blocks;
        var lifted = fx.Cell(from);

        fx.DragRow(from, new Vector2(ProcessFixture.ListLeft + 30, y));

        Assert.Equal(order.Select(i => blocks[i]), fx.Blocks);
        Assert.IsType<ProgramListPlaceholder>(fx.Items[^1]);
        // A drop inside the list sets the flag even when the order comes out the same, as in the
        // case at 282.
        Assert.True(fx.List.IsDirty);
        Assert.Equal(DragPhase.None, fx.List.DragPhase);
        // The lifted cell must present the step at its new place: with the order 0, 1, 3, 4, 2 and
        // step 2 lifted, that is index 4.
        int landed = Array.IndexOf(order, from);
        Assert.Same(lifted, fx.Cell(landed));
        Assert.Equal(ProcessEditorSceneHeight(), lifted.Root.Height);
        fx.Host.Step();
        foreach (var cell in fx.List.VisibleHolders)
        {
            Assert.Equal(1f, cell.Content.Owner.LocalScale.X);
            Assert.Equal(ProcessFixture.RowTop(cell.ItemIndex), cell.Root.ScreenRect.Y, 1);
        }
        Assert.Equal(ProgramListCell.ToRgba(blocks[from].Colour), lifted.Background.Color);
        // Rows that moved show their new numbers.
        for (int i = 0; i < 5; i++) Assert.StartsWith(i.ToString(), fx.Cell(i).TitleText.Text);
    }

    private static float ProcessEditorSceneHeight() => Gridbots.Game.Scenes.ProcessEditorScene.StepRowHeight;

    [Fact]
    public void AStepLetGoOutsideTheListLeavesTheProcess()
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(4);
        var blocks = fx.Blocks;
        var lifted = fx.Cell(1);

        fx.DragRow(1, new Vector2(300, 300));

        Assert.Equal(new[] { blocks[0], blocks[2], blocks[3] }, fx.Blocks);
        // The row must be hidden as soon as the pointer is released, while its destruction is
        // checked only after the host has stepped twice.
        Assert.False(lifted.RootObject.ActiveSelf);
        Assert.True(fx.List.IsDirty);
        // An exported step writes its conditions member once, so the matches count the steps.
        Assert.Equal(3, System.Text.RegularExpressions.Regex.Count(fx.List.ExportProgramJson(), "conditions"));
        fx.Host.Step(2);
        Assert.True(lifted.RootObject.IsDestroyed);
        Assert.DoesNotContain(lifted, fx.List.VisibleHolders);
        Assert.Equal(DragPhase.None, fx.List.DragPhase);
    }

    /// <summary>
    /// The pointer goes out, in and out again within one drag, so that the marks have to be undone
    /// as well as set: the tint when it comes in, the 0.98 scale by the time of the release
    /// outside.
    /// </summary>
    [Fact]
    public void WhileDraggedOutsideTheRowIsTintedAndNothingMarkedInsideTheNearestRowIsMarked()
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(4);
        var block = fx.Blocks[3];
        var lifted = fx.Cell(3);
        fx.DragRow(3, new Vector2(300, 200), release: false);

        Assert.Equal(DragPhase.Dragging, fx.List.DragPhase);
        Assert.Equal(ProgramListCell.ToRgba(block.Colour * fx.List.OutsideViewportTint), lifted.Background.Color);
        Assert.All(fx.List.VisibleHolders, c => Assert.Equal(1f, c.Content.Owner.LocalScale.X));

        fx.Host.PointerMove(new Vector2(ProcessFixture.ListLeft + 30, ProcessFixture.RowTop(1) + 10));
        Assert.Equal(ProgramListCell.ToRgba(block.Colour), lifted.Background.Color);
        Assert.Equal(0.98f, fx.Cell(1).Content.Owner.LocalScale.X);
        Assert.All(fx.List.VisibleHolders.Where(c => c.ItemIndex != 1), c => Assert.Equal(1f, c.Content.Owner.LocalScale.Y));

        fx.Host.PointerMove(new Vector2(300, 200)).PointerUp(300, 200);
        Assert.Equal(ProgramListCell.ToRgba(block.Colour), lifted.Background.Color);
        Assert.All(fx.List.VisibleHolders, c => Assert.Equal(1f, c.Content.Owner.LocalScale.X));
    }

    /// <summary>
    /// The cancel may come while the drag is only prepared, after a hold without movement, or once
    /// the row has been moved. Either way the steps, colours and scales must be as they were before
    /// the hold.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCancelInputPutsADraggedStepBackWhereItWas(bool moved)
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(5);
        var blocks = fx.Blocks;
        var start = ProcessFixture.Grip(3);
        fx.Host.PointerDown(start).Hold(0.6f);
        Assert.Equal(DragPhase.Preparing, fx.List.DragPhase);
        // The last position is the start edge of the first step, where a release would have moved
        // the step to the front.
        if (moved) fx.Host.PointerMove(new Vector2(300, 120)).PointerMove(new Vector2(ProcessFixture.ListLeft + 30, 84));

        fx.Host.Key(Key.Escape);
        Assert.Equal(DragPhase.None, fx.List.DragPhase);
        Assert.Equal(blocks, fx.Blocks);
        Assert.Equal(ProgramListCell.ToRgba(blocks[3].Colour), fx.Cell(3).Background.Color);
        Assert.All(fx.List.VisibleHolders, c => Assert.Equal(1f, c.Content.Owner.LocalScale.X));

        // The release that follows changes nothing, and a cancel without a drag neither.
        fx.Host.PointerUp(ProcessFixture.ListLeft + 30, 84).Key(Key.Escape);
        Assert.Equal(blocks, fx.Blocks);
        fx.Host.Step();
        Assert.Equal(ProcessFixture.RowTop(3), fx.Cell(3).Root.ScreenRect.Y, 1);
    }

    /// <summary>
    /// The speed is in units per second and rises towards the edge: 150 at 0.05 from it and 300 at
    /// the edge itself, while 0.12 is already too far away to scroll.
    /// </summary>
    [Theory]
    // Pointer position as a fraction of the viewport, and the expected speed (negative: towards the first step).
    [InlineData(0.0, -300.0)]
    [InlineData(0.05, -150.0)]
    [InlineData(0.5, 0.0)]
    [InlineData(0.12, 0.0)]
    [InlineData(0.95, 150.0)]
    [InlineData(1.0, 300.0)]
    public void AStepDraggedNearAnEdgeScrollsTheListTowardsIt(double fraction, double speed)
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(20);
        // Starting at 600 leaves room to scroll both ways, so the end of the content does not cut
        // the movement short.
        fx.List.ScrollOffset = 600;
        fx.Host.Step();
        var row = fx.List.VisibleHolders.First(h => h is ProgramBlockCell && h.Root.ScreenRect.Y > ProcessFixture.ListTop + 20);
        var grip = new Vector2(row.Root.ScreenRect.X + 30, row.Root.ScreenRect.Y + 48);
        fx.Host.PointerDown(grip).Hold(0.6f);
        float y = ProcessFixture.ListTop + (float)fraction * (ProcessFixture.ListBottom - ProcessFixture.ListTop);
        fx.Host.PointerMove(new Vector2(ProcessFixture.ListLeft + 30, y));

        float before = fx.List.ScrollOffset;
        fx.Host.Step(6);
        // Six steps at 60 a second are a tenth of a second, so -300 moves the offset by -30 and
        // 150 moves it by 15.
        Assert.Equal(speed * 6 / 60, fx.List.ScrollOffset - before, 1);
    }

    /// <summary>
    /// Each case lacks one condition: three steps leave nothing to scroll although the pointer is
    /// near the edge, and with twenty steps the held pointer has not moved yet.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(20, false)]
    public void ThereIsNoAutoScrollForShortContentOrBeforeTheFirstMove(int steps, bool moved)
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

/// <summary>
/// Covers the link from the list to the tutorial guide: AddBlock reports a guide step, and the
/// guide takes it only while it waits for that one.
/// </summary>
public class ProcessEditorGuideTests
{
    [Fact]
    public void AddingAStepReportsTheGuideStepUntilTheGuideTakesItOnce()
    {
        using var fx = new ProcessFixture();
        var guideRoot = Gridbots.Engine.Widgets.UiBuild.Element(fx.Canvas.Owner, "GuideRoot").Owner;
        var guide = Gridbots.Engine.Widgets.UiBuild.Element(guideRoot, Gridbots.Game.Screens.ScreensPaths.GuidePath)
            .Owner.AddTrait<Gridbots.Game.Screens.TutorialGuide>();
        fx.Editor.Guide = new Gridbots.Game.Screens.GuideHook(guideRoot);
        fx.LoadSteps(1);
        guide.Step(-1, 3); // the guide waits for step 3

        fx.List.AddBlock();
        Assert.Empty(guide.ShownSteps);
        // The second argument is added to the current step: 3 and then AddStepGuideStep - 3 bring
        // the guide to AddStepGuideStep.
        guide.Step(-1, ProcessEditorList.AddStepGuideStep - 3);
        fx.List.AddBlock();
        Assert.Equal(new[] { ProcessEditorList.AddStepGuideStep }, guide.ShownSteps);
        guide.Step(-1, -1); // waiting for the same step again
        fx.List.AddBlock();
        Assert.Single(guide.ShownSteps);
        // One loaded step, three added ones and the placeholder: a step is added whether or not
        // the guide takes the report.
        Assert.Equal(5, fx.Items.Count);
    }
}
