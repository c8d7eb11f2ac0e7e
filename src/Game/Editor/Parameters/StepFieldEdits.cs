using System.Globalization;
using System.Text.Json;
using Gridbots.Engine.Json;
using Gridbots.Game.Model;

namespace Gridbots.Game.Editor.Parameters;

/// <summary>
/// Applies an answer of the inspector to the record of one slot of a step. An answer is a JSON object keyed by
/// field flags (<see cref="StepFieldTexts"/>); every key that the slot's kind edits is converted first, and
/// only when all of them convert are the fields written, so a failing answer changes nothing.
/// </summary>
public static class StepFieldEdits
{
    /// <summary>
    /// Parses the text of an answer. Throws <see cref="JsonException"/> when it is not JSON or not a JSON
    /// object. The caller disposes the document.
    /// </summary>
    public static JsonDocument ParseAnswer(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonTextCheck.RefuseUnpairedSurrogates(text);
        var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            var kind = document.RootElement.ValueKind;
            document.Dispose();
            throw new JsonException($"An inspector answer must be a JSON object, not {kind.ToString().ToLowerInvariant()}.");
        }
        return document;
    }

    /// <summary>
    /// Writes the answer's values into the slot's record and tells whether any field changed. Keys the kind does
    /// not edit are ignored; a value equal to the stored one writes nothing. A list field that changes gets a new
    /// list. A slot mode that names no map changes nothing. Throws <see cref="KeyNotFoundException"/> when the
    /// step has no record for the kind, <see cref="InvalidCastException"/> when the record is not of the class
    /// its kind stores, and <see cref="FormatException"/> when a value does not convert; the record is then
    /// unchanged.
    /// </summary>
    public static bool Apply(ProgramBlock block, StepSlot slot, JsonElement answer)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (answer.ValueKind != JsonValueKind.Object)
            throw new FormatException("An inspector answer must be a JSON object.");
        if (!slot.HasMap) return false;
        var record = slot.RecordOf(block);

        var writes = new List<Action>();
        if (slot.Mode == BlockSlotMode.Actions) CollectActionWrites(slot.ActionKind, record, answer, writes);
        else CollectConditionWrites(slot.ConditionKind, record, answer, writes);

        if (answer.TryGetProperty(ParameterTexts.BlocksFlag, out var blocks))
        {
            var ids = Strings(ParameterTexts.BlocksFlag, blocks);
            if (!ids.SequenceEqual(record.Blocks, StringComparer.Ordinal)) writes.Add(() => record.Blocks = ids);
        }

        foreach (var write in writes) write();
        return writes.Count > 0;
    }

    private static void CollectActionWrites(BlockActionKind kind, BlockParameters record, JsonElement answer, List<Action> writes)
    {
        switch (kind)
        {
            case BlockActionKind.PlaceObject:
                var place = As<EnergyTagParams>(record, kind);
                EnumField(answer, ParameterTexts.TagFlag, place.Tag, v => place.Tag = v, writes);
                IntField(answer, ParameterTexts.EnergyFlag, place.Energy, v => place.Energy = v, writes);
                break;
            case BlockActionKind.Shoot:
                var shoot = As<EnergyCoordinateTagParams>(record, kind);
                EnumField(answer, ParameterTexts.CoordinateFlag, shoot.Coordinate, v => shoot.Coordinate = v, writes);
                EnumField(answer, ParameterTexts.TagFlag, shoot.Tag, v => shoot.Tag = v, writes);
                IntField(answer, ParameterTexts.EnergyFlag, shoot.Energy, v => shoot.Energy = v, writes);
                break;
            case BlockActionKind.SwitchLevers:
                var levers = As<OffsInsParameters>(record, kind);
                IntsField(answer, ParameterTexts.OffsFlag, levers.SwitchOff, v => levers.SwitchOff = v, writes);
                IntsField(answer, ParameterTexts.InsFlag, levers.SwitchOn, v => levers.SwitchOn = v, writes);
                break;
            case BlockActionKind.MoveDown or BlockActionKind.MoveUp or BlockActionKind.MoveLeft or BlockActionKind.MoveRight:
                var move = As<CoordinateTagParameters>(record, kind);
                EnumField(answer, ParameterTexts.CoordinateFlag, move.Coordinate, v => move.Coordinate = v, writes);
                EnumField(answer, ParameterTexts.TagFlag, move.Tag, v => move.Tag = v, writes);
                break;
            case BlockActionKind.FleeTarget:
                var flee = As<TagParameters>(record, kind);
                EnumField(answer, ParameterTexts.TagFlag, flee.Tag, v => flee.Tag = v, writes);
                break;
            case BlockActionKind.ChaseTarget:
                var chase = As<KeepTagParameters>(record, kind);
                EnumField(answer, ParameterTexts.TagFlag, chase.Tag, v => chase.Tag = v, writes);
                if (answer.TryGetProperty(ParameterTexts.KeepFlag, out var keep))
                {
                    // The inspector offers whole distances only: the answer is an integer stored as a float.
                    float value = IntValue(ParameterTexts.KeepFlag, keep);
                    if (!value.Equals(chase.Keep)) writes.Add(() => chase.Keep = value);
                }
                break;
            case BlockActionKind.Wander:
                var wander = As<MaxDistanceParameters>(record, kind);
                IntField(answer, ParameterTexts.MaxDistanceFlag, wander.MaxDistance, v => wander.MaxDistance = v, writes);
                break;
        }
    }

    private static void CollectConditionWrites(BlockConditionKind kind, BlockParameters record, JsonElement answer, List<Action> writes)
    {
        switch (kind)
        {
            case BlockConditionKind.TargetInReach:
                var near = As<TagListParameters>(record, kind);
                if (answer.TryGetProperty(ParameterTexts.TagsFlag, out var tags))
                {
                    var value = ListValue(ParameterTexts.TagsFlag, tags, EnumValue<TagChoice>);
                    if (!value.SequenceEqual(near.Tags)) writes.Add(() => near.Tags = value);
                }
                break;
            case BlockConditionKind.LeversOn:
                var levers = As<LeverListParameters>(record, kind);
                IntsField(answer, ParameterTexts.LeversFlag, levers.Levers, v => levers.Levers = v, writes);
                break;
        }
    }

    private static T As<T>(BlockParameters record, Enum kind) where T : BlockParameters =>
        record as T ?? throw new InvalidCastException(
            $"The record of {kind} is a {record.GetType().Name}, not the {typeof(T).Name} that the kind stores.");

    private static void EnumField<TEnum>(JsonElement answer, string flag, TEnum current, Action<TEnum> set, List<Action> writes)
        where TEnum : struct, Enum
    {
        if (!answer.TryGetProperty(flag, out var e)) return;
        var value = EnumValue<TEnum>(flag, e);
        if (!EqualityComparer<TEnum>.Default.Equals(value, current)) writes.Add(() => set(value));
    }

    private static void IntField(JsonElement answer, string flag, int current, Action<int> set, List<Action> writes)
    {
        if (!answer.TryGetProperty(flag, out var e)) return;
        int value = IntValue(flag, e);
        if (value != current) writes.Add(() => set(value));
    }

    private static void IntsField(JsonElement answer, string flag, List<int> current, Action<List<int>> set, List<Action> writes)
    {
        if (!answer.TryGetProperty(flag, out var e)) return;
        var value = ListValue(flag, e, IntValue);
        if (!value.SequenceEqual(current)) writes.Add(() => set(value));
    }

    /// <summary>A whole number from its decimal text (as the inspector sends it) or from a JSON integer.</summary>
    private static int IntValue(string flag, JsonElement e)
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
    private static TEnum EnumValue<TEnum>(string flag, JsonElement e) where TEnum : struct, Enum
    {
        int number;
        try
        {
            number = IntValue(flag, e);
        }
        catch (FormatException)
        {
            throw Unconvertible(flag, e, $"the number of a {typeof(TEnum).Name} member");
        }
        var value = (TEnum)Enum.ToObject(typeof(TEnum), number);
        if (!Enum.IsDefined(value)) throw Unconvertible(flag, e, $"the number of a {typeof(TEnum).Name} member");
        return value;
    }

    private static List<T> ListValue<T>(string flag, JsonElement e, Func<string, JsonElement, T> item)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Unconvertible(flag, e, "an array");
        var list = new List<T>(e.GetArrayLength());
        foreach (var element in e.EnumerateArray()) list.Add(item(flag, element));
        return list;
    }

    private static List<string> Strings(string flag, JsonElement e) =>
        ListValue(flag, e, static (f, element) => element.ValueKind == JsonValueKind.String
            ? element.GetString()!
            : throw Unconvertible(f, element, "a block id string"));

    private static FormatException Unconvertible(string flag, JsonElement e, string expected)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return new FormatException($"The answer's '{flag}' must be {expected}, not {raw}.");
    }
}
