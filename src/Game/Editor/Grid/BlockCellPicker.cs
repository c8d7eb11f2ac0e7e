using System.Text.Json;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Grid;

/// <summary>
/// The widget on every cell of the layout grid. A click on an editable cell fills the option menu with what the
/// cell allows (a block of each type on an empty cell, the two other types on an occupied one, and removal) and
/// makes this picker the menu's receiver; the picked row comes back as the option reply, which places, replaces
/// or removes the block. A removal that would split the layout is refused. Whenever a block id leaves the layout
/// its references leave the process; every reply with a command marks the layout changed and reports the guide step.
/// </summary>
public sealed class BlockCellPicker : JsonWidget
{
    /// <summary>The guide step the picker reports after a reply.</summary>
    public const int GuideStep = 6;

    /// <summary>The root element of the grid cell this picker belongs to.</summary>
    public UiRect? CellRect;

    /// <summary>The element that carries the <see cref="BlockLayoutGrid"/>.</summary>
    public UiRect? GridRoot;

    /// <summary>The element that carries the <see cref="ProcessEditorList"/>.</summary>
    public UiRect? ProcessListRoot;

    /// <summary>Shown at the end of every reply.</summary>
    public UiRect? ReplyPanel;

    /// <summary>The element that carries the option menu's <see cref="HandlerListAdapter"/>.</summary>
    public UiRect? PickListRoot;

    /// <summary>The option menu's panel, shown when the picker opens the menu.</summary>
    public UiRect? Panel;

    /// <summary>The element under which the guide lies, at <see cref="ScreensTexts.GuidePath"/>.</summary>
    public UiRect? GuideRoot;

    private readonly int _gridSize;
    private bool _guideStepShown;

    public BlockCellPicker() => _gridSize = BlockLayoutGrid.DefaultGridSize;

    /// <summary>True once the guide has accepted this picker's report.</summary>
    public bool GuideStepShown => _guideStepShown;

    /// <summary>
    /// The cell's options as one-line JSON: the offered block types (value and label, ascending) and the cell
    /// index; null when the cell may not be edited, so the click does nothing.
    /// </summary>
    public override string? DescribeJson()
    {
        var grid = Grid;
        var cell = grid?.FindCell(CellRect);
        if (grid == null || cell == null) return null;
        int index = cell.CellIndex;
        var p = GridPosition.FromIndex(index, _gridSize);
        if (!grid.EditableCells.Contains(p)) return null;

        List<GridBlockType> offered = grid.BlockMap.TryGetValue(p, out var block)
            ? block.OtherBlockTypes(block.Type)
            : [GridBlockType.Power, GridBlockType.Sensor, GridBlockType.Motor];
        return WidgetJson.Object(w =>
        {
            w.WriteStartArray(GridEditorTexts.OptionListKey);
            foreach (var type in offered)
            {
                w.WriteStartObject();
                w.WriteNumber(WidgetTexts.OptionValueKey, (int)type);
                w.WriteString(GridEditorTexts.OptionLabelKey, GridBlock.OptionText(type));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber(WidgetTexts.OptionTargetKey, index);
        });
    }

    /// <summary>Fills the option menu with one row per offered type and the remove row, takes its replies and shows it.</summary>
    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (WidgetJson.TryParseObject(message, out var description)
            && description.TryGetProperty(GridEditorTexts.OptionListKey, out var options)
            && options.ValueKind == JsonValueKind.Array)
        {
            int target = Int(description, WidgetTexts.OptionTargetKey);
            var rows = new List<MenuOption>();
            foreach (var option in options.EnumerateArray())
            {
                if (option.ValueKind != JsonValueKind.Object || !option.TryGetProperty(WidgetTexts.OptionValueKey, out _)) continue;
                int value = Int(option, WidgetTexts.OptionValueKey);
                rows.Add(new MenuOption
                {
                    Command = GridEditorTexts.SetBlockCommand,
                    Value = value,
                    TargetIndex = target,
                    IconPath = GridEditorTexts.BlockIconFolder + GridBlock.OptionImage((GridBlockType)value),
                    Label = option.TryGetProperty(GridEditorTexts.OptionLabelKey, out var label) && label.ValueKind == JsonValueKind.String
                        ? label.GetString()
                        : "",
                });
            }
            rows.Add(new MenuOption
            {
                Command = GridEditorTexts.RemoveBlockCommand,
                TargetIndex = target,
                IconPath = GridEditorTexts.RemoveOptionIcon,
                Label = GridEditorTexts.RemoveOptionLabel,
            });

            var adapter = PickListRoot?.Owner.GetTrait<HandlerListAdapter>();
            if (adapter != null)
            {
                adapter.Items.ResetItems(rows);
                adapter.Receiver = OwnElement;
            }
        }
        Panel?.Owner.SetActive(true);
    }

    /// <summary>Applies an option reply: places or replaces a block, or removes it unless that would split the layout.</summary>
    public override void OnReply(string message)
    {
        base.OnReply(message);
        if (WidgetJson.TryParseObject(message, out var reply)
            && reply.TryGetProperty(WidgetTexts.OptionCommandKey, out var commandValue)
            && Grid is { } grid)
        {
            string? command = commandValue.ValueKind == JsonValueKind.String ? commandValue.GetString() : null;
            int index = Int(reply, WidgetTexts.OptionTargetKey);
            // Replies come from this picker's own rows; a target off the grid changes nothing.
            if (index >= 0 && index < _gridSize * _gridSize)
            {
                var p = GridPosition.FromIndex(index, _gridSize);
                if (command == GridEditorTexts.SetBlockCommand) Place(grid, p, index, (GridBlockType)Int(reply, WidgetTexts.OptionValueKey));
                else if (command == GridEditorTexts.RemoveBlockCommand) Remove(grid, p, index);
            }
            grid.Dirty = true;
            if (!_guideStepShown && TutorialGuide.Find(GuideRoot?.Owner) is { } guide) _guideStepShown = guide.Step(GuideStep, 0);
        }
        ReplyPanel?.Owner.SetActive(true);
    }

    private BlockLayoutGrid? Grid => GridRoot?.Owner.GetTrait<BlockLayoutGrid>();

    private void Place(BlockLayoutGrid grid, GridPosition p, int index, GridBlockType type)
    {
        if (grid.BlockMap.TryGetValue(p, out var old)) DropReferences(old.Id);
        // The id is chosen while the old block still stands, so a changed block never keeps its id.
        var block = new GridBlock { Id = grid.NextFreeBlockId(), Type = type };
        grid.BlockMap[p] = block;
        grid.RefreshCellAt(index);
        grid.AddEditableAround(p);
    }

    private void Remove(BlockLayoutGrid grid, GridPosition p, int index)
    {
        if (!grid.BlockMap.TryGetValue(p, out var block) || grid.WouldSplitOnRemoval(p)) return;
        DropReferences(block.Id);
        grid.BlockMap.Remove(p);
        grid.RefreshCellAt(index);
        grid.ShrinkEditableAfterRemoval(p);
    }

    private void DropReferences(string? id)
    {
        var process = ProcessListRoot?.Owner.GetTrait<ProcessEditorList>();
        if (process != null && id != null && process.RemoveNameReferences(id)) process.IsDirty = true;
    }

    private static int Int(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : 0;
}
