using System.Globalization;
using System.Text.Json;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;

namespace Gridbots.Game.Editor.Parameters;

/// <summary>
/// One editable field of a parameter record: its inspector row and how an answer for it is applied. The row's
/// flag is the key of the answer, so the description of a field and its edit come from the same entry.
/// </summary>
internal abstract class StepField
{
    protected StepField(string flag, string label)
    {
        Flag = flag;
        Label = label;
    }

    /// <summary>The key of the field's row and of the inspector's answers for it.</summary>
    public string Flag { get; }

    /// <summary>The row's caption.</summary>
    public string Label { get; }

    /// <summary>The field's inspector row, showing the record's current value.</summary>
    public abstract void WriteRow(Utf8JsonWriter w, BlockParameters record);

    /// <summary>
    /// When the answer holds the field's key, converts its value and, when it differs from the stored one, adds
    /// the write to <paramref name="writes"/>. Throws <see cref="FormatException"/> when the value does not convert.
    /// </summary>
    public abstract void CollectWrite(BlockParameters record, JsonElement answer, List<Action> writes);
}

/// <summary>The editable fields of every kind's record, in row order, which is also the order answers are applied in.</summary>
internal static class StepFieldTable
{
    private static readonly StepField[] _none = [];

    private static readonly StepField[] _place =
    [
        new EnumField<EnergyTagParams, EnergyTagParams.StepTagKind>(ParameterKeys.TagFlag, ParameterStrings.PlaceTagLabel,
            r => r.Tag, (r, v) => r.Tag = v, EnergyTagParams.OptionText, EnergyTagParams.OptionImage),
        new NumberField<EnergyTagParams>(ParameterKeys.EnergyFlag, ParameterStrings.EnergyLabel, r => r.Energy, (r, v) => r.Energy = v),
    ];

    private static readonly StepField[] _shoot =
    [
        new EnumField<EnergyCoordinateTagParams, EnergyCoordinateTagParams.CoordinateKind>(ParameterKeys.CoordinateFlag,
            ParameterStrings.AimLabel, r => r.Coordinate, (r, v) => r.Coordinate = v,
            EnergyCoordinateTagParams.OptionText, EnergyCoordinateTagParams.OptionImage),
        new EnumField<EnergyCoordinateTagParams, EnergyCoordinateTagParams.CoordinateTagKind>(ParameterKeys.TagFlag,
            ParameterStrings.AimTagLabel, r => r.Tag, (r, v) => r.Tag = v,
            EnergyCoordinateTagParams.OptionText, EnergyCoordinateTagParams.OptionImage),
        new NumberField<EnergyCoordinateTagParams>(ParameterKeys.EnergyFlag, ParameterStrings.EnergyLabel,
            r => r.Energy, (r, v) => r.Energy = v),
    ];

    private static readonly StepField[] _switchLevers =
    [
        new NumberListField<OffsInsParameters>(ParameterKeys.OffsFlag, ParameterStrings.OffsLabel, r => r.SwitchOff, (r, v) => r.SwitchOff = v),
        new NumberListField<OffsInsParameters>(ParameterKeys.InsFlag, ParameterStrings.InsLabel, r => r.SwitchOn, (r, v) => r.SwitchOn = v),
    ];

    private static readonly StepField[] _move =
    [
        new EnumField<CoordinateTagParameters, CoordinateTagParameters.CoordinateChoice>(ParameterKeys.CoordinateFlag,
            ParameterStrings.FrameLabel, r => r.Coordinate, (r, v) => r.Coordinate = v,
            CoordinateTagParameters.OptionText, CoordinateTagParameters.OptionImage),
        new EnumField<CoordinateTagParameters, TagChoice>(ParameterKeys.TagFlag, ParameterStrings.FrameTagLabel,
            r => r.Tag, (r, v) => r.Tag = v, CoordinateTagParameters.OptionText, CoordinateTagParameters.OptionImage),
    ];

    private static readonly StepField[] _flee =
    [
        new EnumField<TagParameters, TagChoice>(ParameterKeys.TagFlag, ParameterStrings.FleeTagLabel,
            r => r.Tag, (r, v) => r.Tag = v, TagParameters.OptionText, TagParameters.OptionImage),
    ];

    private static readonly StepField[] _chase =
    [
        new EnumField<KeepTagParameters, TagChoice>(ParameterKeys.TagFlag, ParameterStrings.ChaseTagLabel,
            r => r.Tag, (r, v) => r.Tag = v, KeepTagParameters.OptionText, KeepTagParameters.OptionImage),
        new KeepField(),
    ];

    private static readonly StepField[] _wander =
    [
        new NumberField<MaxDistanceParameters>(ParameterKeys.MaxDistanceFlag, ParameterStrings.MaxDistanceLabel,
            r => r.MaxDistance, (r, v) => r.MaxDistance = v),
    ];

    private static readonly StepField[] _targetInReach = [new TagListField()];

    private static readonly StepField[] _leversOn =
    [
        new NumberListField<LeverListParameters>(ParameterKeys.LeversFlag, ParameterStrings.LeversLabel, r => r.Levers, (r, v) => r.Levers = v),
    ];

    /// <summary>The fields of a slot's kind; none for a slot mode that names no map or a kind outside its enum.</summary>
    public static IReadOnlyList<StepField> Of(StepSlot slot) => slot.Mode switch
    {
        BlockSlotMode.Actions => slot.ActionKind switch
        {
            BlockActionKind.PlaceObject => _place,
            BlockActionKind.Shoot => _shoot,
            BlockActionKind.SwitchLevers => _switchLevers,
            BlockActionKind.MoveDown or BlockActionKind.MoveUp or BlockActionKind.MoveLeft or BlockActionKind.MoveRight => _move,
            BlockActionKind.FleeTarget => _flee,
            BlockActionKind.ChaseTarget => _chase,
            BlockActionKind.Wander => _wander,
            _ => _none,
        },
        BlockSlotMode.Conditions => slot.ConditionKind switch
        {
            BlockConditionKind.TargetInReach => _targetInReach,
            BlockConditionKind.LeversOn => _leversOn,
            _ => _none,
        },
        _ => _none,
    };
}

/// <summary>A field of a record type; a record of another type is refused with the types named.</summary>
internal abstract class StepField<TRecord> : StepField where TRecord : BlockParameters
{
    protected StepField(string flag, string label) : base(flag, label) { }

    public sealed override void WriteRow(Utf8JsonWriter w, BlockParameters record) => WriteRow(w, As(record));

    public sealed override void CollectWrite(BlockParameters record, JsonElement answer, List<Action> writes)
    {
        var typed = As(record);
        if (answer.TryGetProperty(Flag, out var value)) CollectWrite(typed, value, writes);
    }

    protected abstract void WriteRow(Utf8JsonWriter w, TRecord record);

    protected abstract void CollectWrite(TRecord record, JsonElement value, List<Action> writes);

    private static TRecord As(BlockParameters record) =>
        record as TRecord ?? throw new InvalidCastException(
            $"The record is a {record.GetType().Name}, not the {typeof(TRecord).Name} that the kind stores.");
}

/// <summary>A field holding a member of an enum: a choice row of icons, one per member, each with its text.</summary>
internal sealed class EnumField<TRecord, TEnum>(string flag, string label, Func<TRecord, TEnum> get, Action<TRecord, TEnum> set,
    Func<TEnum, string> text, Func<TEnum, string> image) : StepField<TRecord>(flag, label)
    where TRecord : BlockParameters where TEnum : struct, Enum
{
    protected override void WriteRow(Utf8JsonWriter w, TRecord record)
    {
        var values = FieldRows.EnumValues<TEnum>();
        FieldRows.BeginRow(w, ProcessKeys.ChoiceKindValue, Flag);
        FieldRows.WriteStrings(w, FieldRows.TextsField, values.Select(text));
        FieldRows.WriteStrings(w, FieldRows.ImagesField, values.Select(image));
        w.WriteNumber(FieldRows.CellTypeField, FieldRows.IconStrip);
        w.WriteStartArray(FieldRows.CellNamesField);
        foreach (var v in values) w.WriteNumberValue(FieldValues.Number(v));
        w.WriteEndArray();
        w.WriteString(FieldRows.LabelField, Label);
        // Every enum here runs from 0 without gaps, so the value is its option's position; a value from a
        // file that names no option selects nothing.
        int value = FieldValues.Number(get(record));
        w.WriteNumber(FieldRows.IndexField, value >= 0 && value < values.Length ? value : -1);
        FieldRows.EndRow(w);
    }

    protected override void CollectWrite(TRecord record, JsonElement value, List<Action> writes)
    {
        var member = FieldValues.Enum<TEnum>(Flag, value);
        if (!EqualityComparer<TEnum>.Default.Equals(member, get(record))) writes.Add(() => set(record, member));
    }
}

/// <summary>A whole-number field: a choice row over the ten number options.</summary>
internal sealed class NumberField<TRecord>(string flag, string label, Func<TRecord, int> get, Action<TRecord, int> set)
    : StepField<TRecord>(flag, label) where TRecord : BlockParameters
{
    protected override void WriteRow(Utf8JsonWriter w, TRecord record)
    {
        FieldRows.BeginNumberRow(w, Flag, Label);
        w.WriteNumber(FieldRows.IndexField, FieldRows.NumberOption(get(record)));
        FieldRows.EndRow(w);
    }

    protected override void CollectWrite(TRecord record, JsonElement value, List<Action> writes)
    {
        int number = FieldValues.Int(Flag, value);
        if (number != get(record)) writes.Add(() => set(record, number));
    }
}

/// <summary>The chase action's distance: a number row whose index is written as a float (4 as 4.0).</summary>
internal sealed class KeepField() : StepField<KeepTagParameters>(ParameterKeys.KeepFlag, ParameterStrings.KeepLabel)
{
    protected override void WriteRow(Utf8JsonWriter w, KeepTagParameters record)
    {
        FieldRows.BeginNumberRow(w, Flag, Label);
        float keep = record.Keep;
        // A distance that is not one of the whole options (2.5, NaN, 40) selects nothing.
        int option = float.IsFinite(keep) && keep == MathF.Floor(keep) && keep >= 0 && keep < ParameterStrings.NumberOptions.Count
            ? (int)keep
            : -1;
        w.WritePropertyName(FieldRows.IndexField);
        w.WriteRawValue(option.ToString(CultureInfo.InvariantCulture) + ".0", skipInputValidation: true);
        FieldRows.EndRow(w);
    }

    protected override void CollectWrite(KeepTagParameters record, JsonElement value, List<Action> writes)
    {
        // The inspector offers whole distances only: the answer is an integer stored as a float.
        float keep = FieldValues.Int(Flag, value);
        if (!keep.Equals(record.Keep)) writes.Add(() => record.Keep = keep);
    }
}

/// <summary>A list of whole numbers (levers): a multi-choice row over the ten number options.</summary>
internal sealed class NumberListField<TRecord>(string flag, string label, Func<TRecord, List<int>> get, Action<TRecord, List<int>> set)
    : StepField<TRecord>(flag, label) where TRecord : BlockParameters
{
    protected override void WriteRow(Utf8JsonWriter w, TRecord record)
    {
        FieldRows.BeginRow(w, ProcessKeys.MultiChoiceKindValue, Flag);
        FieldRows.WriteStrings(w, FieldRows.CellNamesField, ParameterStrings.NumberOptions);
        w.WriteString(FieldRows.LabelField, Label);
        w.WriteStartArray(FieldRows.IndexsField);
        foreach (int v in get(record))
        {
            // A number that names no option is left out: a pick then stores only numbers that exist.
            if (FieldRows.NumberOption(v) >= 0) w.WriteNumberValue(v);
        }
        w.WriteEndArray();
        FieldRows.EndRow(w);
    }

    protected override void CollectWrite(TRecord record, JsonElement value, List<Action> writes)
    {
        var list = FieldValues.List(Flag, value, FieldValues.Int);
        if (!list.SequenceEqual(get(record))) writes.Add(() => set(record, list));
    }
}

/// <summary>
/// The nearby condition's tags: a multi-choice row of the tag members, repeats and order kept. An empty list is
/// not stored: read again, a condition without tags comes back looking for units alone, so the player would get
/// another program than the one shown.
/// </summary>
internal sealed class TagListField() : StepField<TagListParameters>(ParameterKeys.TagsFlag, ParameterStrings.NearbyTagsLabel)
{
    protected override void WriteRow(Utf8JsonWriter w, TagListParameters record)
    {
        var values = FieldRows.EnumValues<TagChoice>();
        FieldRows.BeginRow(w, ProcessKeys.MultiChoiceKindValue, Flag);
        FieldRows.WriteStrings(w, FieldRows.TextsField, values.Select(TagListParameters.OptionText));
        FieldRows.WriteStrings(w, FieldRows.ImagesField, values.Select(TagListParameters.OptionImage));
        w.WriteStartArray(FieldRows.CellNamesField);
        foreach (var v in values) w.WriteNumberValue((int)v);
        w.WriteEndArray();
        w.WriteString(FieldRows.LabelField, Label);
        w.WriteStartArray(FieldRows.IndexsField);
        foreach (var t in record.Tags)
        {
            if ((int)t >= 0 && (int)t < values.Length) w.WriteNumberValue((int)t);
        }
        w.WriteEndArray();
        FieldRows.EndRow(w);
    }

    protected override void CollectWrite(TagListParameters record, JsonElement value, List<Action> writes)
    {
        var tags = FieldValues.List(Flag, value, FieldValues.Enum<TagChoice>);
        if (tags.Count > 0 && !tags.SequenceEqual(record.Tags)) writes.Add(() => record.Tags = tags);
    }
}

/// <summary>The pieces of an inspector row as the inspector's row records read them.</summary>
internal static class FieldRows
{
    // Bodies are written under the field names of the inspector's row records, which they are read into.
    public const string FlagField = "flag";
    public const string LabelField = "label";
    public const string CellNamesField = "cellNames";
    public const string TextsField = "texts";
    public const string ImagesField = "images";
    public const string CellTypeField = "cellType";
    public const string IndexField = "index";
    public const string IndexsField = "indexs";

    public const int TextCells = (int)ChoiceCellSpec.ChoiceCellType.TextCells;
    public const int IconStrip = (int)ChoiceCellSpec.ChoiceCellType.IconStrip;

    public static void BeginRow(Utf8JsonWriter w, string rowKind, string flag)
    {
        w.WriteStartObject();
        w.WriteString(ProcessKeys.RowKindKey, rowKind);
        w.WriteStartObject(ProcessKeys.RowBodyKey);
        w.WriteString(FlagField, flag);
    }

    public static void BeginNumberRow(Utf8JsonWriter w, string flag, string label)
    {
        BeginRow(w, ProcessKeys.ChoiceKindValue, flag);
        w.WriteNumber(CellTypeField, TextCells);
        WriteStrings(w, CellNamesField, ParameterStrings.NumberOptions);
        w.WriteString(LabelField, label);
    }

    public static void EndRow(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.WriteEndObject();
    }

    public static void WriteStrings(Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (string v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    /// <summary>The position of a number's option among the ten, or -1 when none reads as it.</summary>
    public static int NumberOption(int value) => value >= 0 && value < ParameterStrings.NumberOptions.Count ? value : -1;

    public static TEnum[] EnumValues<TEnum>() where TEnum : struct, Enum
    {
        var values = Enum.GetValues<TEnum>();
        Array.Sort(values, (a, b) => FieldValues.Number(a).CompareTo(FieldValues.Number(b)));
        return values;
    }
}

/// <summary>Conversions of the values of inspector answers to field values.</summary>
internal static class FieldValues
{
    public static int Number<TEnum>(TEnum value) where TEnum : struct, Enum => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    /// <summary>A whole number from its decimal text (as the inspector sends it) or from a JSON integer.</summary>
    public static int Int(string flag, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                if (int.TryParse(e.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed))
                    return parsed;
                break;
            case JsonValueKind.Number:
                if (e.TryGetInt32(out int number)) return number;
                break;
        }
        throw Unconvertible(flag, e, "a whole number in the 32-bit range");
    }

    /// <summary>A member of an enum from its number, as decimal text or a JSON integer; numbers of no member fail.</summary>
    public static TEnum Enum<TEnum>(string flag, JsonElement e) where TEnum : struct, Enum
    {
        int number;
        try
        {
            number = Int(flag, e);
        }
        catch (FormatException)
        {
            throw Unconvertible(flag, e, $"the number of a {typeof(TEnum).Name} member");
        }
        var value = (TEnum)System.Enum.ToObject(typeof(TEnum), number);
        if (!System.Enum.IsDefined(value)) throw Unconvertible(flag, e, $"the number of a {typeof(TEnum).Name} member");
        return value;
    }

    public static List<T> List<T>(string flag, JsonElement e, Func<string, JsonElement, T> item)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Unconvertible(flag, e, "an array");
        var list = new List<T>(e.GetArrayLength());
        foreach (var element in e.EnumerateArray()) list.Add(item(flag, element));
        return list;
    }

    public static List<string> Strings(string flag, JsonElement e) =>
        List(flag, e, static (f, element) => element.ValueKind == JsonValueKind.String
            ? element.GetString()!
            : throw Unconvertible(f, element, "a block id string"));

    public static FormatException Unconvertible(string flag, JsonElement e, string expected)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return new FormatException($"The answer's '{flag}' must be {expected}, not {raw}.");
    }
}
