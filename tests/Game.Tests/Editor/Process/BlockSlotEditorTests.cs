/*
 * Covers the row of a program step in the process panel: the chips that stand for its conditions
 * and actions, and the add buttons whose menu puts in a new kind. The tests load a program as JSON
 * through ProcessFixture, then open menus, drag rows or send replies, and look at the step, the
 * exported program and the logged problems. An opening of the menu is good for one pick on an
 * unchanged list of steps. Later or outdated replies must leave the program as it is.
 */
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor.Process;

public class StepRowChipTests
{
    /// <summary>
    /// Writes a step with empty parameters for each kind, so the records start from their defaults.
    /// StepOf([5], [3]) gives one condition of kind 5 and one action of kind 3. The kinds keep the
    /// order given, and that becomes the order of the chips.
    /// </summary>
    private static string StepOf(int[] conditions, int[] actions) =>
        "{\"conditions\":[" + string.Join(",", conditions.Select(k => $"{{\"kind\":{k},\"parameters\":{{}}}}")) + "]," +
        "\"actions\":[" + string.Join(",", actions.Select(k => $"{{\"kind\":{k},\"parameters\":{{}}}}")) + "]}";

    [Fact]
    public void AStepRowShowsAChipPerConditionThenPerActionInMapOrderBoundToItsEntry()
    {
        using var fx = new ProcessFixture();
        // Condition 5 is loaded before 0 so that the check can tell load order from order by
        // number.
        fx.Load("{\"steps\":[" + StepOf([], []) + "," + StepOf([5, 0], [3]) + "]}");
        Assert.Empty(fx.Cell(0).ChildItems);

        var cell = fx.Cell(1);
        var widgets = cell.ChildItems.Select(c => c.GetTrait<BlockParameterEditorWidget>()!).ToList();
        Assert.Equal(new[] { BlockSlotMode.Conditions, BlockSlotMode.Conditions, BlockSlotMode.Actions },
            widgets.Select(w => w.SlotMode));
        Assert.Equal(new[] { BlockConditionKind.LeversOn, BlockConditionKind.TargetInReach }, widgets.Take(2).Select(w => w.ConditionKind));
        Assert.Equal(BlockActionKind.MoveDown, widgets[2].ActionKind);
        Assert.All(widgets, w => Assert.Same(cell.Root, w.CellRoot));
        // Each chip finds its step together with the step's position, which is 1 for the second
        // row.
        Assert.All(widgets, w => Assert.Equal((fx.Blocks[1], 1), w.FindBlock()));
        // Condition chips follow the condition add button, the action chip follows the action add button.
        var conditionRow = cell.ConditionSlotEditor.Owner.Parent!;
        // Inactive children and those with layout hints are left out, so only the add button and
        // the chips are compared, in child order.
        Assert.Equal(new[] { cell.ConditionSlotEditor.Owner, cell.ChildItems[0], cell.ChildItems[1] },
            conditionRow.Children.Where(c => c.ActiveSelf && c.GetTrait<Gridbots.Engine.Widgets.UiLayoutHints>() == null));
        Assert.Same(cell.ActionSlotEditor.Owner.Parent, cell.ChildItems[2].Parent);
    }

    [Fact]
    public void ReleasingARowDestroysItsChipsAndTheNextBindShowsOnlyTheNewStepsChips()
    {
        using var fx = new ProcessFixture();
        // Even steps have 3 + 2 = 5 chips and odd ones a single chip, so a reused row that kept
        // old chips would show a wrong count.
        var steps = Enumerable.Range(0, 30).Select(i => i % 2 == 0 ? StepOf([0, 1, 2], [0, 1]) : StepOf([], [13]));
        fx.Load("{\"steps\":[" + string.Join(",", steps) + "]}");
        var first = fx.Cell(0);
        // Copied, because the row's own list changes once the row is released.
        var oldChips = first.ChildItems.ToList();
        Assert.Equal(5, oldChips.Count);

        // Eight scrolls of 130 move the list by 1040 in all, enough to take the first row out of
        // view. The host steps after each scroll so that rows are released and bound along the
        // way.
        for (int i = 0; i < 8; i++) { fx.List.ScrollBy(130); fx.Host.Step(); }
        Assert.All(oldChips, c => Assert.True(c.IsDestroyed));
        foreach (var cell in fx.List.VisibleHolders.OfType<ProgramBlockCell>())
        {
            var block = fx.Blocks[cell.ItemIndex];
            Assert.Equal(block.Conditions.Count + block.Actions.Count, cell.ChildItems.Count);
            Assert.All(cell.ChildItems, c => Assert.False(c.IsDestroyed));
        }
    }
}

public class BlockSlotEditorTests
{
    private static string Program(params string[] steps) => "{\"steps\":[" + string.Join(",", steps) + "]}";

    private static string StepOf(int[] conditions, int[] actions) =>
        "{\"conditions\":[" + string.Join(",", conditions.Select(k => $"{{\"kind\":{k},\"parameters\":{{}}}}")) + "]," +
        "\"actions\":[" + string.Join(",", actions.Select(k => $"{{\"kind\":{k},\"parameters\":{{}}}}")) + "]}";

    /// <summary>
    /// Kinds already held are not offered again. Conditions do not exclude one another, but actions
    /// 7, 8, 9, 10 and 13 do: holding 8 alone also takes 7, 9, 10 and 13 off the menu, while
    /// holding all nine other actions still leaves these five.
    /// </summary>
    [Theory]
    [InlineData(BlockSlotMode.Conditions, new int[0], new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(BlockSlotMode.Conditions, new[] { 0, 2 }, new[] { 1, 3, 4, 5 })]
    [InlineData(BlockSlotMode.Conditions, new[] { 5, 4, 3, 2, 1, 0 }, new int[0])]
    [InlineData(BlockSlotMode.Actions, new int[0], new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData(BlockSlotMode.Actions, new[] { 8 }, new[] { 0, 1, 2, 3, 4, 5, 6, 11, 12 })]
    [InlineData(BlockSlotMode.Actions, new[] { 7, 10 }, new[] { 0, 1, 2, 3, 4, 5, 6, 11, 12 })]
    [InlineData(BlockSlotMode.Actions, new[] { 0, 1, 2, 3, 4, 5, 6, 11, 12 }, new[] { 7, 8, 9, 10, 13 })]
    public void TheMenuOffersTheKindsTheStepCanStillTakeWithTheirTextsAndPosition(
        BlockSlotMode mode, int[] held, int[] offered)
    {
        using var fx = new ProcessFixture();
        bool conditions = mode == BlockSlotMode.Conditions;
        // The step under test is the third, so the position to be reported is 2 and cannot be
        // mistaken for a default of 0.
        fx.Load(Program(StepOf([], []), StepOf([], []), StepOf(conditions ? held : [], conditions ? [] : held)));
        var editor = conditions ? fx.Cell(2).ConditionSlotEditor : fx.Cell(2).ActionSlotEditor;

        using (var description = JsonDocument.Parse(editor.DescribeJson()!))
        {
            var root = description.RootElement;
            Assert.Equal(2, root.GetProperty(ProcessKeys.PositionKey).GetInt32());
            var options = root.GetProperty(ProcessKeys.OptionsKey).EnumerateArray().ToList();
            Assert.Equal(offered, options.Select(o => o.GetProperty(ProcessKeys.OptionKindKey).GetInt32()));
            Assert.Equal(offered.Select(k => conditions ? ProgramBlock.OptionText((BlockConditionKind)k) : ProgramBlock.OptionText((BlockActionKind)k)),
                options.Select(o => o.GetProperty(ProcessKeys.OptionTextKey).GetString()));
        }

        fx.OpenSlotMenu(2, mode);
        Assert.True(fx.Menu.Panel.Owner.ActiveSelf);
        // The menu is shared by the add buttons; its receiver decides which editor gets the reply.
        Assert.Same(editor.OwnElement, fx.Menu.Adapter.Receiver);
        Assert.Equal(offered, fx.MenuValues);
        Assert.All(fx.Menu.Adapter.Items, o =>
        {
            Assert.Equal(ProcessKeys.AddKindCommand, o.Command);
            Assert.Equal(2, o.TargetIndex);
            Assert.StartsWith(ProcessPaths.OptionIconPrefix, o.IconPath);
        });
    }

    [Theory]
    [InlineData(BlockSlotMode.Conditions, 3, 5, typeof(LeverListParameters))]
    [InlineData(BlockSlotMode.Conditions, 0, 0, typeof(TagListParameters))]
    [InlineData(BlockSlotMode.Actions, 0, 3, typeof(CoordinateTagParameters))]
    public void APickAddsTheKindWithAFreshRecordAndTheRowShowsANewChip(
        BlockSlotMode mode, int position, int kind, Type record)
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([1], [2]), StepOf([], []), StepOf([], []), StepOf([2], [])));
        // Cleared here so that the check below sees only the effect of the pick.
        fx.List.IsDirty = false;
        int chips = fx.Cell(position).ChildItems.Count;

        fx.OpenSlotMenu(position, mode);
        // The menu row is looked up by kind because held kinds leave gaps: the step at position 3
        // holds condition 2, so the menu lists 0, 1, 3, 4, 5 and kind 5 is in row 4.
        fx.PickMenuRow(fx.MenuValues.IndexOf(kind));
        fx.Host.Step();

        var block = fx.Blocks[position];
        BlockParameters added = mode == BlockSlotMode.Conditions
            ? block.Conditions[(BlockConditionKind)kind] : block.Actions[(BlockActionKind)kind];
        Assert.IsType(record, added);
        Assert.True(fx.List.IsDirty);
        Assert.Equal(chips + 1, fx.Cell(position).ChildItems.Count);
        Assert.False(fx.Menu.Panel.Owner.ActiveSelf);
        // A fresh list record already holds one entry, Unit for tags and lever 0 for levers, and
        // is not empty.
        if (added is TagListParameters tags) Assert.Equal(new[] { TagChoice.Unit }, tags.Tags);
        if (added is LeverListParameters levers) Assert.Equal(new[] { 0 }, levers.Levers);
        // No two steps share a record.
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void TheLastOpenerOfTheMenuTakesThePick()
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([], [])));
        fx.OpenSlotMenu(0, BlockSlotMode.Conditions);
        // Opened without closing the first menu. Row 0 exists in both, so a pick that still went
        // to the condition editor would add a condition instead of PlaceObject.
        fx.OpenSlotMenu(0, BlockSlotMode.Actions);
        fx.PickMenuRow(0);
        var block = fx.Blocks[0];
        Assert.Empty(block.Conditions);
        Assert.Equal(new[] { BlockActionKind.PlaceObject }, block.Actions.Keys);
    }

    // A reply written as the menu's rows write it.
    private static string Reply(string? command, int value, int target) =>
        command == null ? $"{{\"{WidgetKeys.OptionValueKey}\":{value}}}"
            : RecordListCell.OptionReply(new Gridbots.Game.Widgets.MenuOption { Command = command, Value = value, TargetIndex = target });

    [Theory]
    // The list changed while the menu was open: a reorder, a deletion, a reload.
    [InlineData("reorder")]
    [InlineData("delete")]
    [InlineData("reload")]
    [InlineData("add step")]
    public void APickAfterTheStepsChangedIsRefusedAndTheMenuCloses(string change)
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([], []), StepOf([], []), StepOf([], [])));
        fx.OpenSlotMenu(1, BlockSlotMode.Actions);
        // Kept from before the change, because the row at position 1 may be gone or show another
        // step afterwards.
        var editor = fx.Cell(1).ActionSlotEditor;
        switch (change)
        {
            case "reorder": fx.DragRow(0, new System.Numerics.Vector2(ProcessFixture.ListLeft + 30, ProcessFixture.RowTop(2) + 2)); break;
            case "delete": fx.DragRow(1, new System.Numerics.Vector2(300, 300)); break;
            // The steps are the same as before and only the path differs, so the refusal cannot
            // rest on a difference in content.
            case "reload": fx.Load(Program(StepOf([], []), StepOf([], []), StepOf([], [])), "Items/Other.program.json"); break;
            case "add step": fx.List.AddBlock(); break;
        }
        fx.Host.Step();
        Assert.False(fx.Menu.Panel.Owner.ActiveSelf);
        // Taken after the change and before the reply, so the comparison shows the reply's effect
        // alone.
        string changed = fx.List.ExportProgramJson();

        // Sent straight to the editor, as the menu is closed by now. Taken by its values the reply
        // would fit, since a step at position 1 exists in every case and takes action 4; it is
        // refused because the steps changed after the opening.
        editor.OnReply(Reply(ProcessKeys.AddKindCommand, 4, 1));
        Assert.Equal(changed, fx.List.ExportProgramJson());
        Assert.DoesNotContain("\"kind\":4", fx.List.ExportProgramJson());
        Assert.Contains(fx.Problems(), p => p.StartsWith(BlockSlotEditorWidget.SlotReplyRefusedLog));
    }

    [Fact]
    public void ASecondPickFromTheSameOpeningIsRefusedSoExclusiveActionsNeverMeet()
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([], [])));
        fx.OpenSlotMenu(0, BlockSlotMode.Actions);
        var editor = fx.Cell(0).ActionSlotEditor;

        editor.OnReply(Reply(ProcessKeys.AddKindCommand, 7, 0));
        // Kind 8 was on the menu when it opened, but the first reply has used up that opening.
        // Accepting it would put 7 and 8, which exclude each other, into one step.
        editor.OnReply(Reply(ProcessKeys.AddKindCommand, 8, 0));
        Assert.Equal(new[] { BlockActionKind.LeaveZoneCentre }, fx.Blocks[0].Actions.Keys);

        // Opened again, the menu no longer offers 8, and a reply for it is refused.
        fx.Host.Step();
        fx.OpenSlotMenu(0, BlockSlotMode.Actions);
        Assert.DoesNotContain(8, fx.MenuValues);
        fx.Cell(0).ActionSlotEditor.OnReply(Reply(ProcessKeys.AddKindCommand, 8, 0));
        fx.Cell(0).ActionSlotEditor.OnReply(Reply(ProcessKeys.AddKindCommand, 7, 0));
        Assert.Equal(new[] { BlockActionKind.LeaveZoneCentre }, fx.Blocks[0].Actions.Keys);
        // One refusal from the first opening (8) and two from the second (8, then 7, which the
        // step already holds).
        Assert.Equal(3, fx.Problems().Count(p => p.StartsWith(BlockSlotEditorWidget.SlotReplyRefusedLog)));
    }

    /// <summary>
    /// With a null command the reply carries only the option's value and neither command nor
    /// target.
    /// </summary>
    [Theory]
    [InlineData("other", true)]
    [InlineData(null, true)]
    public void AReplyWithAnotherCommandChangesNothingAndShowsTheAfterReplyPanel(string? command, bool shown)
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([], [])));
        var after = fx.Host.Scene.CreateObject("AfterReply");
        // Starts hidden, so finding it active later is the work of the reply.
        after.SetActive(false);
        var editor = fx.Cell(0).ConditionSlotEditor;
        editor.AfterReplyPanel = after;
        fx.OpenSlotMenu(0, BlockSlotMode.Conditions);
        editor.OnReply(Reply(command, 1, 0));
        Assert.Empty(fx.Blocks[0].Conditions);
        Assert.False(fx.List.IsDirty);
        Assert.Equal(shown, after.ActiveSelf);
    }

    [Fact]
    public void AnAcceptedPickShowsTheAfterReplyPanelAndReportsTheGuideStepUntilTaken()
    {
        using var fx = new ProcessFixture();
        var guideRoot = fx.Host.Scene.CreateObject("GuideRoot");
        var guide = guideRoot.CreateChild(Gridbots.Game.Screens.ScreensPaths.GuidePath).AddTrait<Gridbots.Game.Screens.TutorialGuide>();
        fx.Load(Program(StepOf([], [])));
        var after = fx.Host.Scene.CreateObject("AfterReply");
        after.SetActive(false);
        foreach (var editor in new[] { fx.Cell(0).ConditionSlotEditor, fx.Cell(0).ActionSlotEditor }) editor.AfterReplyPanel = after;
        fx.Editor.Guide = new Gridbots.Game.Screens.GuideHook(guideRoot);
        // The guide is set to the add-kind step before the pick, so that the accepted pick has a
        // step to report.
        guide.Step(-1, BlockSlotEditorWidget.AddKindGuideStep);

        fx.OpenSlotMenu(0, BlockSlotMode.Conditions);
        fx.PickMenuRow(0);
        Assert.True(after.ActiveSelf);
        Assert.Equal(new[] { BlockSlotEditorWidget.AddKindGuideStep }, guide.ShownSteps);
    }

    [Fact]
    public void SlotModeNoneOpensAnEmptyMenuAndADescriptionNeedsAVisibleStepRow()
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([], [])));
        var editor = fx.Cell(0).ConditionSlotEditor;
        // The mode is changed on the editor itself; the Conditions passed below only tells the
        // fixture which add button to use.
        editor.SlotMode = BlockSlotMode.None;
        fx.OpenSlotMenu(0, BlockSlotMode.Conditions);
        Assert.True(fx.Menu.Panel.Owner.ActiveSelf);
        Assert.Empty(fx.Menu.Adapter.Items);

        // Without its row the editor cannot tell which step it belongs to, so it throws instead of
        // describing some other step.
        editor.CellRoot = null;
        Assert.Throws<InvalidOperationException>(() => editor.DescribeJson());
    }
}
