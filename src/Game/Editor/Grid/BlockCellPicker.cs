using System.Text.Json;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Model;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Grid;

/// <summary>
/// The widget on every cell of the layout grid. A click on an editable cell fills the option menu with what the
/// cell allows (a block of each type on an empty cell, the two other types on an occupied one, and removal) and
/// makes this picker the menu's receiver; the picked row comes back as the option reply, which places, replaces
/// or removes the block through the grid. A removal that would split the layout is refused. Every reply with a
/// command marks the layout changed and reports the guide step.
/// </summary>
public sealed class BlockCellPicker : JsonWidget
{
    /// <summary>The guide step the picker reports after a reply.</summary>
    public const int GuideStep = 6;

    /// <summary>The root element of the grid cell this picker belongs to.</summary>
    public UiRect? CellRect;

    /// <summary>The grid whose cell this is; the grid sets it on each cell it makes.</summary>
    public BlockLayoutGrid? Grid;

    /// <summary>Shown at the end of every reply.</summary>
    public UiRect? ReplyPanel;

    private int GridSize => Grid?.GridSize ?? UnitLimits.GridSize;

    private bool _guideStepShown;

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
        var p = GridPosition.FromIndex(index, GridSize);
        if (!grid.EditableCells.Contains(p)) return null;

        List<GridBlockType> offered = grid.BlockMap.TryGetValue(p, out var block)
            ? block.OtherBlockTypes(block.Type)
            : [GridBlockType.Power, GridBlockType.Sensor, GridBlockType.Motor];
        return WidgetJson.Object(w =>
        {
            w.WriteStartArray(GridKeys.OptionListKey);
            foreach (var type in offered)
            {
                w.WriteStartObject();
                w.WriteNumber(WidgetKeys.OptionValueKey, (int)type);
                w.WriteString(GridKeys.OptionLabelKey, GridBlock.OptionText(type));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber(WidgetKeys.OptionTargetKey, index);
        });
    }

    /// <summary>Fills the option menu with one row per offered type and the remove row, takes its replies and shows it.</summary>
    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (WidgetJson.TryParseObject(message, out var description)
            && description.TryGetProperty(GridKeys.OptionListKey, out var options)
            && options.ValueKind == JsonValueKind.Array)
        {
            int target = Int(description, WidgetKeys.OptionTargetKey);
            var rows = new List<MenuOption>();
            foreach (var option in options.EnumerateArray())
            {
                if (option.ValueKind != JsonValueKind.Object || !option.TryGetProperty(WidgetKeys.OptionValueKey, out _)) continue;
                int value = Int(option, WidgetKeys.OptionValueKey);
                rows.Add(new MenuOption
                {
                    Command = GridKeys.SetBlockCommand,
                    Value = value,
                    TargetIndex = target,
                    IconPath = GridPaths.BlockIconFolder + GridBlock.OptionImage((GridBlockType)value),
                    Label = option.TryGetProperty(GridKeys.OptionLabelKey, out var label) && label.ValueKind == JsonValueKind.String
                        ? label.GetString()
                        : "",
                });
            }
            rows.Add(new MenuOption
            {
                Command = GridKeys.RemoveBlockCommand,
                TargetIndex = target,
                IconPath = GridPaths.RemoveOptionIcon,
                Label = GridEditorStrings.RemoveOptionLabel,
            });

            Grid?.Menu?.Open(rows, OwnElement);
        }
    }

    /// <summary>Applies an option reply: places or replaces a block, or removes it unless that would split the layout.</summary>
    public override void OnReply(string message)
    {
        base.OnReply(message);
        if (WidgetJson.TryParseObject(message, out var reply)
            && reply.TryGetProperty(WidgetKeys.OptionCommandKey, out var commandValue)
            && Grid is { } grid)
        {
            string? command = commandValue.ValueKind == JsonValueKind.String ? commandValue.GetString() : null;
            int index = Int(reply, WidgetKeys.OptionTargetKey);
            // Replies come from this picker's own rows; a target off the grid changes nothing.
            if (index >= 0 && index < GridSize * GridSize)
            {
                var p = GridPosition.FromIndex(index, GridSize);
                if (command == GridKeys.SetBlockCommand) grid.PlaceBlock(p, (GridBlockType)Int(reply, WidgetKeys.OptionValueKey));
                else if (command == GridKeys.RemoveBlockCommand && !grid.RemoveBlock(p) && grid.WouldSplitOnRemoval(p))
                    World.GetOrCreateService<FloatingTextService>().Show(GridEditorStrings.SplitRefusedText, Owner, new FloatingTextSettings
                    {
                        Size = 22,
                        Color = Rgba.Hex("#FF8A80"),
                        HoldTime = 2.5f,
                        Animation = FloatAnimation.None,
                    });
            }
            grid.Dirty = true;
            grid.Guide.Report(GuideStep, ref _guideStepShown);
        }
        ReplyPanel?.Owner.SetActive(true);
    }

    private static int Int(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : 0;
}
