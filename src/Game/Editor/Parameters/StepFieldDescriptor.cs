using System.Buffers;
using System.Globalization;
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
    // Bodies are written under the field names of the inspector's row records, which they are read into.
    private const string FlagField = "flag";
    private const string LabelField = "label";
    private const string CellNamesField = "cellNames";
    private const string TextsField = "texts";
    private const string ImagesField = "images";
    private const string CellTypeField = "cellType";
    private const string IndexField = "index";
    private const string IndexsField = "indexs";

    private const int TextCells = (int)ChoiceCellSpec.ChoiceCellType.TextCells;
    private const int IconStrip = (int)ChoiceCellSpec.ChoiceCellType.IconStrip;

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
            w.WriteStartArray(ParameterTexts.RowsKey);
            if (slot.Mode == BlockSlotMode.Actions)
            {
                WriteActionRows(w, slot.ActionKind, record);
                WriteTitle(w, ParameterTexts.ActionTitlePrefix, ProgramBlock.OptionText(slot.ActionKind),
                    ParameterTexts.ActionTitleSeparator, ProgramBlock.OptionDescription(slot.ActionKind),
                    ParameterTexts.ActionTitleSuffix);
            }
            else
            {
                WriteConditionRows(w, slot.ConditionKind, record);
                WriteTitle(w, ParameterTexts.ConditionTitlePrefix, ProgramBlock.OptionText(slot.ConditionKind),
                    ParameterTexts.ConditionTitleSeparator, ProgramBlock.OptionDescription(slot.ConditionKind),
                    ParameterTexts.ConditionTitleSuffix);
            }
            WriteBlocksRow(w, record.Blocks, offered);
            w.WriteEndArray();
            w.WriteNumber(ParameterTexts.PositionKey, position);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteActionRows(Utf8JsonWriter w, BlockActionKind kind, BlockParameters record)
    {
        switch (kind)
        {
            case BlockActionKind.PlaceObject:
                var place = As<EnergyTagParams>(record, kind);
                EnumRow(w, ParameterTexts.TagFlag, ParameterTexts.PlaceTagLabel, place.Tag,
                    EnergyTagParams.OptionText, EnergyTagParams.OptionImage);
                NumberRow(w, ParameterTexts.EnergyFlag, ParameterTexts.EnergyLabel, place.Energy);
                break;
            case BlockActionKind.Shoot:
                var shoot = As<EnergyCoordinateTagParams>(record, kind);
                EnumRow(w, ParameterTexts.CoordinateFlag, ParameterTexts.AimLabel, shoot.Coordinate,
                    EnergyCoordinateTagParams.OptionText, EnergyCoordinateTagParams.OptionImage);
                EnumRow(w, ParameterTexts.TagFlag, ParameterTexts.AimTagLabel, shoot.Tag,
                    EnergyCoordinateTagParams.OptionText, EnergyCoordinateTagParams.OptionImage);
                NumberRow(w, ParameterTexts.EnergyFlag, ParameterTexts.EnergyLabel, shoot.Energy);
                break;
            case BlockActionKind.SwitchLevers:
                var levers = As<OffsInsParameters>(record, kind);
                NumberListRow(w, ParameterTexts.OffsFlag, ParameterTexts.OffsLabel, levers.SwitchOff);
                NumberListRow(w, ParameterTexts.InsFlag, ParameterTexts.InsLabel, levers.SwitchOn);
                break;
            case BlockActionKind.MoveDown or BlockActionKind.MoveUp or BlockActionKind.MoveLeft or BlockActionKind.MoveRight:
                var move = As<CoordinateTagParameters>(record, kind);
                EnumRow(w, ParameterTexts.CoordinateFlag, ParameterTexts.FrameLabel, move.Coordinate,
                    CoordinateTagParameters.OptionText, CoordinateTagParameters.OptionImage);
                EnumRow(w, ParameterTexts.TagFlag, ParameterTexts.FrameTagLabel, move.Tag,
                    CoordinateTagParameters.OptionText, CoordinateTagParameters.OptionImage);
                break;
            case BlockActionKind.FleeTarget:
                var flee = As<TagParameters>(record, kind);
                EnumRow(w, ParameterTexts.TagFlag, ParameterTexts.FleeTagLabel, flee.Tag,
                    TagParameters.OptionText, TagParameters.OptionImage);
                break;
            case BlockActionKind.ChaseTarget:
                var chase = As<KeepTagParameters>(record, kind);
                EnumRow(w, ParameterTexts.TagFlag, ParameterTexts.ChaseTagLabel, chase.Tag,
                    KeepTagParameters.OptionText, KeepTagParameters.OptionImage);
                KeepRow(w, chase.Keep);
                break;
            case BlockActionKind.Wander:
                var wander = As<MaxDistanceParameters>(record, kind);
                NumberRow(w, ParameterTexts.MaxDistanceFlag, ParameterTexts.MaxDistanceLabel, wander.MaxDistance);
                break;
        }
    }

    private static void WriteConditionRows(Utf8JsonWriter w, BlockConditionKind kind, BlockParameters record)
    {
        switch (kind)
        {
            case BlockConditionKind.TargetInReach:
                var near = As<TagListParameters>(record, kind);
                TagListRow(w, near.Tags);
                break;
            case BlockConditionKind.LeversOn:
                var levers = As<LeverListParameters>(record, kind);
                NumberListRow(w, ParameterTexts.LeversFlag, ParameterTexts.LeversLabel, levers.Levers);
                break;
        }
    }

    private static T As<T>(BlockParameters record, Enum kind) where T : BlockParameters =>
        record as T ?? throw new InvalidCastException(
            $"The record of {kind} is a {record.GetType().Name}, not the {typeof(T).Name} that the kind stores.");

    /// <summary>A choice row over the values of an enum, each with its text and image, shown as icons.</summary>
    private static void EnumRow<TEnum>(Utf8JsonWriter w, string flag, string label, TEnum current,
        Func<TEnum, string> text, Func<TEnum, string> image) where TEnum : struct, Enum
    {
        var values = EnumValues<TEnum>();
        BeginRow(w, ProcessTexts.ChoiceKindValue, flag);
        w.WriteStartArray(TextsField);
        foreach (var v in values) w.WriteStringValue(text(v));
        w.WriteEndArray();
        w.WriteStartArray(ImagesField);
        foreach (var v in values) w.WriteStringValue(image(v));
        w.WriteEndArray();
        w.WriteNumber(CellTypeField, IconStrip);
        w.WriteStartArray(CellNamesField);
        foreach (var v in values) w.WriteNumberValue(Convert.ToInt32(v, CultureInfo.InvariantCulture));
        w.WriteEndArray();
        w.WriteString(LabelField, label);
        // Every enum here runs from 0 without gaps, so the value is its option's position; a value from a
        // file that names no option selects nothing.
        int value = Convert.ToInt32(current, CultureInfo.InvariantCulture);
        w.WriteNumber(IndexField, value >= 0 && value < values.Length ? value : -1);
        EndRow(w);
    }

    /// <summary>A choice row over the ten number options, selecting the field's value.</summary>
    private static void NumberRow(Utf8JsonWriter w, string flag, string label, int current)
    {
        BeginNumberRow(w, flag, label);
        w.WriteNumber(IndexField, NumberOption(current));
        EndRow(w);
    }

    /// <summary>The number row of <c>keep</c>: its index is written as a float (4 as 4.0).</summary>
    private static void KeepRow(Utf8JsonWriter w, float keep)
    {
        BeginNumberRow(w, ParameterTexts.KeepFlag, ParameterTexts.KeepLabel);
        // A distance that is not one of the whole options (2.5, NaN, 40) selects nothing.
        int option = float.IsFinite(keep) && keep == MathF.Floor(keep) && keep >= 0 && keep < ParameterTexts.NumberOptions.Count
            ? (int)keep
            : -1;
        w.WritePropertyName(IndexField);
        w.WriteRawValue(option.ToString(CultureInfo.InvariantCulture) + ".0", skipInputValidation: true);
        EndRow(w);
    }

    private static void BeginNumberRow(Utf8JsonWriter w, string flag, string label)
    {
        BeginRow(w, ProcessTexts.ChoiceKindValue, flag);
        w.WriteNumber(CellTypeField, TextCells);
        WriteStrings(w, CellNamesField, ParameterTexts.NumberOptions);
        w.WriteString(LabelField, label);
    }

    /// <summary>A multi-choice row over the ten number options, marking the list's numbers in list order.</summary>
    private static void NumberListRow(Utf8JsonWriter w, string flag, string label, List<int> values)
    {
        BeginRow(w, ProcessTexts.MultiChoiceKindValue, flag);
        WriteStrings(w, CellNamesField, ParameterTexts.NumberOptions);
        w.WriteString(LabelField, label);
        w.WriteStartArray(IndexsField);
        foreach (int v in values)
        {
            // A number that names no option is left out: a pick then stores only numbers that exist.
            if (NumberOption(v) >= 0) w.WriteNumberValue(v);
        }
        w.WriteEndArray();
        EndRow(w);
    }

    /// <summary>The multi-choice row of the nearby condition's tags, repeats and order kept.</summary>
    private static void TagListRow(Utf8JsonWriter w, List<TagChoice> tags)
    {
        var values = EnumValues<TagChoice>();
        BeginRow(w, ProcessTexts.MultiChoiceKindValue, ParameterTexts.TagsFlag);
        w.WriteStartArray(TextsField);
        foreach (var v in values) w.WriteStringValue(TagListParameters.OptionText(v));
        w.WriteEndArray();
        w.WriteStartArray(ImagesField);
        foreach (var v in values) w.WriteStringValue(TagListParameters.OptionImage(v));
        w.WriteEndArray();
        w.WriteStartArray(CellNamesField);
        foreach (var v in values) w.WriteNumberValue((int)v);
        w.WriteEndArray();
        w.WriteString(LabelField, ParameterTexts.NearbyTagsLabel);
        w.WriteStartArray(IndexsField);
        foreach (var t in tags)
        {
            if ((int)t >= 0 && (int)t < values.Length) w.WriteNumberValue((int)t);
        }
        w.WriteEndArray();
        EndRow(w);
    }

    /// <summary>
    /// The row of the record's blocks: the grid's blocks of the record's type are the options, and each chosen
    /// id that is among them marks its first position. A chosen id that is no longer offered is left out, so
    /// the next pick in this row stores only ids that exist.
    /// </summary>
    private static void WriteBlocksRow(Utf8JsonWriter w, List<string> chosen, IReadOnlyList<string> offered)
    {
        BeginRow(w, ProcessTexts.MultiChoiceKindValue, ParameterTexts.BlocksFlag);
        WriteStrings(w, CellNamesField, offered);
        w.WriteString(LabelField, ParameterTexts.BlocksLabel);
        w.WriteStartArray(IndexsField);
        foreach (string id in chosen)
        {
            int at = IndexOf(offered, id);
            if (at >= 0) w.WriteNumberValue(at);
        }
        w.WriteEndArray();
        EndRow(w);
    }

    private static void WriteTitle(Utf8JsonWriter w, string prefix, string text, string separator, string detail, string suffix)
    {
        w.WriteStartObject();
        w.WriteString(ParameterTexts.TitleKey, string.Concat(prefix, text, separator, detail, suffix));
        w.WriteEndObject();
    }

    private static void BeginRow(Utf8JsonWriter w, string rowKind, string flag)
    {
        w.WriteStartObject();
        w.WriteString(ProcessTexts.RowKindKey, rowKind);
        w.WriteStartObject(ProcessTexts.RowBodyKey);
        w.WriteString(FlagField, flag);
    }

    private static void EndRow(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteStrings(Utf8JsonWriter w, string name, IReadOnlyList<string> values)
    {
        w.WriteStartArray(name);
        foreach (string v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    /// <summary>The position of a number's option among the ten, or -1 when none reads as it.</summary>
    private static int NumberOption(int value) =>
        value >= 0 && value < ParameterTexts.NumberOptions.Count ? value : -1;

    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], value, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private static TEnum[] EnumValues<TEnum>() where TEnum : struct, Enum
    {
        var values = Enum.GetValues<TEnum>();
        Array.Sort(values, (a, b) => Convert.ToInt32(a, CultureInfo.InvariantCulture).CompareTo(Convert.ToInt32(b, CultureInfo.InvariantCulture)));
        return values;
    }
}
