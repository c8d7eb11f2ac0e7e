using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;

namespace Gridbots.Game.Editor.Parameters;

/// <summary>
/// Describes the record of one slot of a step as the inspector's rows: one row per edited field of the slot's
/// kind, the title object, then the row of the grid blocks the record may name. The result is one line of JSON:
/// an object with the rows key, then the position key.
/// </summary>
public static class StepFieldDescriptor
{
    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The description of the slot's record in <paramref name="block"/>, which stands at
    /// <paramref name="position"/> in the process. <paramref name="gridBlockIds"/> gives the ids of the grid's
    /// blocks of a type, in the grid's order. Reads only. Throws <see cref="InvalidOperationException"/> when
    /// the slot's mode names no map, <see cref="KeyNotFoundException"/> when the step has no record for the
    /// kind, and <see cref="InvalidCastException"/> when the record is not of the class its kind stores.
    /// </summary>
    public static string Describe(ProgramBlock block, StepSlot slot, int position,
        Func<GridBlockType, IReadOnlyList<string>> gridBlockIds)
    {
        ArgumentNullException.ThrowIfNull(block);
        ArgumentNullException.ThrowIfNull(gridBlockIds);
        var record = slot.RecordOf(block);
        var offered = gridBlockIds(record.BlockType)
            ?? throw new InvalidOperationException("The grid gave no list of block ids.");

        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, _writerOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray(ParameterKeys.RowsKey);
            foreach (var field in StepFieldTable.Of(slot)) field.WriteRow(w, record);
            if (slot.Mode == BlockSlotMode.Actions)
            {
                WriteTitle(w, ParameterStrings.ActionTitlePrefix, ProgramBlock.OptionText(slot.ActionKind),
                    ParameterStrings.ActionTitleSeparator, ProgramBlock.OptionDescription(slot.ActionKind),
                    ParameterStrings.ActionTitleSuffix);
            }
            else
            {
                WriteTitle(w, ParameterStrings.ConditionTitlePrefix, ProgramBlock.OptionText(slot.ConditionKind),
                    ParameterStrings.ConditionTitleSeparator, ProgramBlock.OptionDescription(slot.ConditionKind),
                    ParameterStrings.ConditionTitleSuffix);
            }
            WriteBlocksRow(w, record.Blocks, offered);
            w.WriteEndArray();
            w.WriteNumber(ParameterKeys.PositionKey, position);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The row of the record's blocks: the grid's blocks of the record's type are the options, and each chosen
    /// id that is among them marks its first position. A chosen id that is no longer offered is left out, so
    /// the next pick in this row stores only ids that exist.
    /// </summary>
    private static void WriteBlocksRow(Utf8JsonWriter w, List<string> chosen, IReadOnlyList<string> offered)
    {
        FieldRows.BeginRow(w, ProcessKeys.MultiChoiceKindValue, ParameterKeys.BlocksFlag);
        FieldRows.WriteStrings(w, FieldRows.CellNamesField, offered);
        w.WriteString(FieldRows.LabelField, ParameterStrings.BlocksLabel);
        w.WriteStartArray(FieldRows.IndexsField);
        foreach (string id in chosen)
        {
            int at = IndexOf(offered, id);
            if (at >= 0) w.WriteNumberValue(at);
        }
        w.WriteEndArray();
        FieldRows.EndRow(w);
    }

    private static void WriteTitle(Utf8JsonWriter w, string prefix, string text, string separator, string detail, string suffix)
    {
        w.WriteStartObject();
        w.WriteString(ParameterKeys.TitleKey, string.Concat(prefix, text, separator, detail, suffix));
        w.WriteEndObject();
    }

    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], value, StringComparison.Ordinal)) return i;
        }
        return -1;
    }
}
