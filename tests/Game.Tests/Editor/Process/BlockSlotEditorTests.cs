using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor.Process;

public class StepRowChipTests
{
    private static string StepOf(int[] conditions, int[] actions) =>
        "{\"conditions\":[" + string.Join(",", conditions.Select(k => $"{{\"kind\":{k},\"parameters\":{{}}}}")) + "]," +
        "\"actions\":[" + string.Join(",", actions.Select(k => $"{{\"kind\":{k},\"parameters\":{{}}}}")) + "]}";

    [Fact]
    public void A_step_row_shows_a_chip_per_condition_then_per_action_in_map_order_bound_to_its_entry()
    {
        using var fx = new ProcessFixture();
        fx.Load("{\"steps\":[" + StepOf([], []) + "," + StepOf([5, 0], [3]) + "]}");
        Assert.Empty(fx.Cell(0).childItems);

        var cell = fx.Cell(1);
        var widgets = cell.childItems.Select(c => c.GetTrait<BlockParameterEditorWidget>()!).ToList();
        Assert.Equal(new[] { BlockSlotMode.SlotConditions, BlockSlotMode.SlotConditions, BlockSlotMode.SlotActions },
            widgets.Select(w => w.slotMode));
        Assert.Equal(new[] { BlockConditionKind.ConditionF, BlockConditionKind.ConditionA }, widgets.Take(2).Select(w => w.conditionKind));
        Assert.Equal(BlockActionKind.ActionD, widgets[2].actionKind);
        Assert.All(widgets, w => Assert.Same(cell.Root, w.cellRoot));
        Assert.All(widgets, w => Assert.Equal((fx.Blocks[1], 1), w.FindBlock()));
        // Condition chips follow the condition add button, the action chip follows the action add button.
        var conditionRow = cell.firstSlotEditor.Owner.Parent!;
        Assert.Equal(new[] { cell.firstSlotEditor.Owner, cell.childItems[0], cell.childItems[1] },
            conditionRow.Children.Where(c => c.ActiveSelf && c.GetTrait<Gridbots.Engine.Widgets.UiLayoutHints>() == null));
        Assert.Same(cell.secondSlotEditor.Owner.Parent, cell.childItems[2].Parent);
    }

    [Fact]
    public void Releasing_a_row_destroys_its_chips_and_the_next_bind_shows_only_the_new_steps_chips()
    {
        using var fx = new ProcessFixture();
        var steps = Enumerable.Range(0, 30).Select(i => i % 2 == 0 ? StepOf([0, 1, 2], [0, 1]) : StepOf([], [13]));
        fx.Load("{\"steps\":[" + string.Join(",", steps) + "]}");
        var first = fx.Cell(0);
        var oldChips = first.childItems.ToList();
        Assert.Equal(5, oldChips.Count);

        for (int i = 0; i < 8; i++) { fx.List.ScrollBy(130); fx.Host.Step(); }
        Assert.All(oldChips, c => Assert.True(c.IsDestroyed));
        foreach (var cell in fx.List.VisibleHolders.OfType<ProgramBlockCell>())
        {
            var block = fx.Blocks[cell.ItemIndex];
            Assert.Equal(block.conditions.Count + block.actions.Count, cell.childItems.Count);
            Assert.All(cell.childItems, c => Assert.False(c.IsDestroyed));
        }
    }
}

public class BlockSlotEditorTests
{
    private static string Program(params string[] steps) => "{\"steps\":[" + string.Join(",", steps) + "]}";

    private static string StepOf(int[] conditions, int[] actions) =>
        "{\"conditions\":[" + string.Join(",", conditions.Select(k => $"{{\"kind\":{k},\"parameters\":{{}}}}")) + "]," +
        "\"actions\":[" + string.Join(",", actions.Select(k => $"{{\"kind\":{k},\"parameters\":{{}}}}")) + "]}";

    [Theory]
    [InlineData(BlockSlotMode.SlotConditions, new int[0], new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(BlockSlotMode.SlotConditions, new[] { 0, 2 }, new[] { 1, 3, 4, 5 })]
    [InlineData(BlockSlotMode.SlotConditions, new[] { 5, 4, 3, 2, 1, 0 }, new int[0])]
    [InlineData(BlockSlotMode.SlotActions, new int[0], new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData(BlockSlotMode.SlotActions, new[] { 8 }, new[] { 0, 1, 2, 3, 4, 5, 6, 11, 12 })]
    [InlineData(BlockSlotMode.SlotActions, new[] { 7, 10 }, new[] { 0, 1, 2, 3, 4, 5, 6, 11, 12 })]
    [InlineData(BlockSlotMode.SlotActions, new[] { 0, 1, 2, 3, 4, 5, 6, 11, 12 }, new[] { 7, 8, 9, 10, 13 })]
    public void The_menu_offers_the_kinds_the_step_can_still_take_with_their_texts_and_position(
        BlockSlotMode mode, int[] held, int[] offered)
    {
        using var fx = new ProcessFixture();
        bool conditions = mode == BlockSlotMode.SlotConditions;
        fx.Load(Program(StepOf([], []), StepOf([], []), StepOf(conditions ? held : [], conditions ? [] : held)));
        var editor = conditions ? fx.Cell(2).firstSlotEditor : fx.Cell(2).secondSlotEditor;

        using (var description = JsonDocument.Parse(editor.DescribeJson()!))
        {
            var root = description.RootElement;
            Assert.Equal(2, root.GetProperty(ProcessTexts.PositionKey).GetInt32());
            var options = root.GetProperty(ProcessTexts.OptionsKey).EnumerateArray().ToList();
            Assert.Equal(offered, options.Select(o => o.GetProperty(ProcessTexts.OptionKindKey).GetInt32()));
            Assert.Equal(offered.Select(k => conditions ? ProgramBlock.OptionText((BlockConditionKind)k) : ProgramBlock.OptionText((BlockActionKind)k)),
                options.Select(o => o.GetProperty(ProcessTexts.OptionTextKey).GetString()));
        }

        fx.OpenSlotMenu(2, mode);
        Assert.True(fx.Menu.Panel.Owner.ActiveSelf);
        Assert.Same(editor.OwnElement, fx.Menu.Adapter.receiver);
        Assert.Equal(offered, fx.MenuValues);
        Assert.All(fx.Menu.Adapter.Items, o =>
        {
            Assert.Equal(ProcessTexts.AddKindCommand, o.command);
            Assert.Equal(2, o.targetIndex);
            Assert.StartsWith(ProcessTexts.OptionIconPrefix, o.iconPath);
        });
    }

    [Theory]
    [InlineData(BlockSlotMode.SlotConditions, 3, 5, typeof(LeverListParameters))]
    [InlineData(BlockSlotMode.SlotConditions, 0, 0, typeof(TagListParameters))]
    [InlineData(BlockSlotMode.SlotActions, 0, 3, typeof(CoordinateTagParameters))]
    public void A_pick_adds_the_kind_with_a_fresh_record_and_the_row_shows_a_new_chip(
        BlockSlotMode mode, int position, int kind, Type record)
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([1], [2]), StepOf([], []), StepOf([], []), StepOf([2], [])));
        fx.List.isDirty = false;
        int chips = fx.Cell(position).childItems.Count;

        fx.OpenSlotMenu(position, mode);
        fx.PickMenuRow(fx.MenuValues.IndexOf(kind));
        fx.Host.Step();

        var block = fx.Blocks[position];
        BlockParameters added = mode == BlockSlotMode.SlotConditions
            ? block.conditions[(BlockConditionKind)kind] : block.actions[(BlockActionKind)kind];
        Assert.IsType(record, added);
        Assert.True(fx.List.isDirty);
        Assert.Equal(chips + 1, fx.Cell(position).childItems.Count);
        Assert.False(fx.Menu.Panel.Owner.ActiveSelf);
        if (added is TagListParameters tags) Assert.Equal(new[] { TagChoice.TagA }, tags.tags);
        if (added is LeverListParameters levers) Assert.Equal(new[] { 0 }, levers.levers);
        // No two steps share a record.
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void The_last_opener_of_the_menu_takes_the_pick()
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([], [])));
        fx.OpenSlotMenu(0, BlockSlotMode.SlotConditions);
        fx.OpenSlotMenu(0, BlockSlotMode.SlotActions);
        fx.PickMenuRow(0);
        var block = fx.Blocks[0];
        Assert.Empty(block.conditions);
        Assert.Equal(new[] { BlockActionKind.ActionA }, block.actions.Keys);
    }

    // A reply written as the menu's rows write it.
    private static string Reply(string? command, int value, int target) =>
        command == null ? $"{{\"{WidgetTexts.OptionValueKey}\":{value}}}"
            : RecordListCell.OptionReply(new Gridbots.Game.Editor.Grid.MenuOption { command = command, value = value, targetIndex = target });

    [Theory]
    // The list changed while the menu was open: a reorder, a deletion, a reload.
    [InlineData("reorder")]
    [InlineData("delete")]
    [InlineData("reload")]
    [InlineData("add step")]
    public void A_pick_after_the_steps_changed_is_refused_and_the_menu_closes(string change)
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([], []), StepOf([], []), StepOf([], [])));
        fx.OpenSlotMenu(1, BlockSlotMode.SlotActions);
        var editor = fx.Cell(1).secondSlotEditor;
        switch (change)
        {
            case "reorder": fx.DragRow(0, new System.Numerics.Vector2(ProcessFixture.ListLeft + 30, ProcessFixture.RowTop(2) + 2)); break;
            case "delete": fx.DragRow(1, new System.Numerics.Vector2(300, 300)); break;
            case "reload": fx.Load(Program(StepOf([], []), StepOf([], []), StepOf([], [])), "Items/Other.program.json"); break;
            case "add step": fx.List.AddBlock(); break;
        }
        fx.Host.Step();
        Assert.False(fx.Menu.Panel.Owner.ActiveSelf);
        string changed = fx.List.ExportProgramJson();

        editor.OnReply(Reply(ProcessTexts.AddKindCommand, 4, 1));
        Assert.Equal(changed, fx.List.ExportProgramJson());
        Assert.DoesNotContain("\"kind\":4", fx.List.ExportProgramJson());
        Assert.Contains(fx.Problems(), p => p.StartsWith(ProcessTexts.SlotReplyRefusedLog));
    }

    [Fact]
    public void A_second_pick_from_the_same_opening_is_refused_so_exclusive_actions_never_meet()
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([], [])));
        fx.OpenSlotMenu(0, BlockSlotMode.SlotActions);
        var editor = fx.Cell(0).secondSlotEditor;

        editor.OnReply(Reply(ProcessTexts.AddKindCommand, 7, 0));
        editor.OnReply(Reply(ProcessTexts.AddKindCommand, 8, 0));
        Assert.Equal(new[] { BlockActionKind.ActionH }, fx.Blocks[0].actions.Keys);

        // Opened again, the menu no longer offers 8, and a reply for it is refused.
        fx.Host.Step();
        fx.OpenSlotMenu(0, BlockSlotMode.SlotActions);
        Assert.DoesNotContain(8, fx.MenuValues);
        fx.Cell(0).secondSlotEditor.OnReply(Reply(ProcessTexts.AddKindCommand, 8, 0));
        fx.Cell(0).secondSlotEditor.OnReply(Reply(ProcessTexts.AddKindCommand, 7, 0));
        Assert.Equal(new[] { BlockActionKind.ActionH }, fx.Blocks[0].actions.Keys);
        Assert.Equal(3, fx.Problems().Count(p => p.StartsWith(ProcessTexts.SlotReplyRefusedLog)));
    }

    [Theory]
    [InlineData("other", true)]
    [InlineData(null, true)]
    public void A_reply_with_another_command_changes_nothing_and_shows_the_after_reply_panel(string? command, bool shown)
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([], [])));
        var after = fx.Host.Scene.CreateObject("AfterReply");
        after.SetActive(false);
        var editor = fx.Cell(0).firstSlotEditor;
        editor.afterReplyPanel = after;
        fx.OpenSlotMenu(0, BlockSlotMode.SlotConditions);
        editor.OnReply(Reply(command, 1, 0));
        Assert.Empty(fx.Blocks[0].conditions);
        Assert.False(fx.List.isDirty);
        Assert.Equal(shown, after.ActiveSelf);
    }

    [Fact]
    public void An_accepted_pick_shows_the_after_reply_panel_and_reports_the_guide_step_until_taken()
    {
        using var fx = new ProcessFixture();
        var guideRoot = fx.Host.Scene.CreateObject("GuideRoot");
        var guide = guideRoot.CreateChild(Gridbots.Game.Screens.ScreensTexts.GuidePath).AddTrait<Gridbots.Game.Screens.TutorialGuide>();
        fx.Load(Program(StepOf([], [])));
        var after = fx.Host.Scene.CreateObject("AfterReply");
        after.SetActive(false);
        foreach (var editor in new[] { fx.Cell(0).firstSlotEditor, fx.Cell(0).secondSlotEditor })
        {
            editor.afterReplyPanel = after;
            editor.guideRoot = guideRoot;
        }
        guide.Step(-1, BlockSlotEditorWidget.AddKindGuideStep);

        fx.OpenSlotMenu(0, BlockSlotMode.SlotConditions);
        fx.PickMenuRow(0);
        Assert.True(after.ActiveSelf);
        Assert.Equal(new[] { BlockSlotEditorWidget.AddKindGuideStep }, guide.ShownSteps);
    }

    [Fact]
    public void Slot_mode_none_opens_an_empty_menu_and_a_description_needs_a_visible_step_row()
    {
        using var fx = new ProcessFixture();
        fx.Load(Program(StepOf([], [])));
        var editor = fx.Cell(0).firstSlotEditor;
        editor.slotMode = BlockSlotMode.SlotNone;
        fx.OpenSlotMenu(0, BlockSlotMode.SlotConditions);
        Assert.True(fx.Menu.Panel.Owner.ActiveSelf);
        Assert.Empty(fx.Menu.Adapter.Items);

        editor.cellRoot = null;
        Assert.Throws<InvalidOperationException>(() => editor.DescribeJson());
    }
}
