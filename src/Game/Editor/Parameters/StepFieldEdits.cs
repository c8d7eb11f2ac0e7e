using System.Globalization;
using System.Text.Json;
using Gridbots.Engine.Json;
using Gridbots.Game.Model;

namespace Gridbots.Game.Editor.Parameters;

/// <summary>
/// Applies an answer of the inspector to the record of one slot of a step. An answer is a JSON object keyed by
/// field flags (the fields of <see cref="StepFieldTable"/>); every key that the slot's kind edits is converted first, and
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
    /// not edit are ignored; a value equal to the stored one writes nothing, nor does an empty tag list for the
    /// nearby condition. A list field that changes gets a new
    /// list. A slot mode that names no map changes nothing. Throws <see cref="KeyNotFoundException"/> when the
    /// step has no record for the kind, <see cref="InvalidCastException"/> when the record is not of the class
    /// its kind stores, and <see cref="FormatException"/> when a value does not convert or, given the grid's ids
    /// (<paramref name="gridBlockIds"/>), the blocks name one that is not a grid block of the record's type; the
    /// record is then unchanged.
    /// </summary>
    public static bool Apply(ProgramBlock block, StepSlot slot, JsonElement answer,
        Func<GridBlockType, IReadOnlyList<string>>? gridBlockIds = null)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (answer.ValueKind != JsonValueKind.Object)
            throw new FormatException("An inspector answer must be a JSON object.");
        if (!slot.HasMap) return false;
        var record = slot.RecordOf(block);

        var writes = new List<Action>();
        foreach (var field in StepFieldTable.Of(slot)) field.CollectWrite(record, answer, writes);

        if (answer.TryGetProperty(ParameterKeys.BlocksFlag, out var blocks))
        {
            var ids = FieldValues.Strings(ParameterKeys.BlocksFlag, blocks);
            if (gridBlockIds != null)
            {
                // Only blocks of the record's type that stand on the grid now may be chosen: an id of a removed
                // block would name whatever block gets that id next.
                var offered = gridBlockIds(record.BlockType);
                foreach (string id in ids)
                    if (!offered.Contains(id, StringComparer.Ordinal))
                        throw new FormatException($"The answer names the block \"{id}\", which is no {GridBlock.OptionText(record.BlockType)} block of the grid.");
            }
            if (!ids.SequenceEqual(record.Blocks, StringComparer.Ordinal)) writes.Add(() => record.Blocks = ids);
        }

        foreach (var write in writes) write();
        return writes.Count > 0;
    }
}
