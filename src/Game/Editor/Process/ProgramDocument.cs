using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Json;
using Gridbots.Game.Model;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Editor.Process;

/// <summary>A program document that cannot be read; the message names the place of the fault.</summary>
public sealed class ProgramDocumentException : Exception
{
    public ProgramDocumentException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The stored form of a unit's program: one line of JSON, an object whose program member holds one object per
/// step, each with its condition entries and its action entries (kind and parameter record), in map order.
/// The placeholder, colours and ids are not stored.
/// </summary>
public static class ProgramDocument
{
    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private const int ConditionKindCount = 6;
    private const int ActionKindCount = 14;

    /// <summary>The document of the steps among <paramref name="items"/>, in order; other entries are skipped.</summary>
    public static string Export(IEnumerable<ProgramListItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, _writerOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray(ProcessKeys.ProgramKey);
            foreach (var item in items)
            {
                if (item.GetCachedType() != typeof(ProgramBlock)) continue;
                var block = (ProgramBlock)item;
                w.WriteStartObject();
                w.WriteStartArray(ProcessKeys.ConditionsKey);
                foreach (var (kind, record) in block.Conditions) WriteEntry(w, (int)kind, record);
                w.WriteEndArray();
                w.WriteStartArray(ProcessKeys.ActionsKey);
                foreach (var (kind, record) in block.Actions) WriteEntry(w, (int)kind, record);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteEntry(Utf8JsonWriter w, int kind, BlockParameters record)
    {
        w.WriteStartObject();
        w.WriteNumber(ProcessKeys.KindKey, kind);
        w.WritePropertyName(ProcessKeys.RecordKey);
        w.WriteRawValue(record.Dump());
        w.WriteEndObject();
    }

    /// <summary>
    /// The list entries of a document: its steps in order, each with a random opaque colour, then one
    /// placeholder. An entry without a kind is dropped; an entry whose kind is outside its enum is dropped with
    /// a warning in <paramref name="log"/>, so a map never holds an entry without a record. The log gets one debug
    /// line with the document's name (<paramref name="source"/>), size and step count, never its text.
    /// </summary>
    /// <exception cref="ProgramDocumentException">The text is not a document: not JSON, not an object at the top,
    /// a list that is not an array of objects, an entry without its record or with a record that does not read,
    /// or two entries of one kind in one step.</exception>
    public static List<ProgramListItem> Read(string text, SharedRandom random, EngineLog? log = null, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(random);
        JsonDocument document;
        try
        {
            JsonTextCheck.RefuseUnpairedSurrogates(text);
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e) { throw new ProgramDocumentException($"The program is not valid JSON: {JsonErrorText.Readable(e)}", e); }
        using var _ = document;
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ProgramDocumentException($"The program must be a JSON object, not {Describe(root)}.");

        var items = new List<ProgramListItem>();
        if (root.TryGetProperty(ProcessKeys.ProgramKey, out var steps))
        {
            int stepIndex = 0;
            foreach (var step in Objects(steps, ProcessKeys.ProgramKey))
            {
                var block = new ProgramBlock();
                block.Conditions = new KindMap<BlockConditionKind>();
                if (step.TryGetProperty(ProcessKeys.ConditionsKey, out var conditions))
                    ReadEntries(conditions, stepIndex, ProcessKeys.ConditionsKey, ConditionKindCount, log,
                        (kind, record) => block.Conditions.Add((BlockConditionKind)kind,
                            ProgramBlock.ParseConditionParameters((BlockConditionKind)kind, record)!));
                block.Actions = new KindMap<BlockActionKind>();
                if (step.TryGetProperty(ProcessKeys.ActionsKey, out var actions))
                    ReadEntries(actions, stepIndex, ProcessKeys.ActionsKey, ActionKindCount, log,
                        (kind, record) => block.Actions.Add((BlockActionKind)kind,
                            ProgramBlock.ParseActionParameters((BlockActionKind)kind, record)!));
                block.Colour = RandomOpaqueColour(random);
                items.Add(block);
                stepIndex++;
            }
        }
        log?.Debug($"Program {source ?? "without a name"} read: {Encoding.UTF8.GetByteCount(text)} bytes, {items.Count} steps");
        items.Add(new ProgramListPlaceholder { Colour = RandomOpaqueColour(random) });
        return items;
    }

    private static void ReadEntries(JsonElement list, int stepIndex, string listKey, int kindCount, EngineLog? log,
        Action<int, string> add)
    {
        int entryIndex = 0;
        foreach (var entry in Objects(list, listKey, stepIndex))
        {
            string place = $"step {stepIndex}, {listKey} entry {entryIndex}";
            entryIndex++;
            if (!entry.TryGetProperty(ProcessKeys.KindKey, out var kindValue)) continue;
            if (kindValue.ValueKind != JsonValueKind.Number || !kindValue.TryGetInt32(out int kind))
                throw new ProgramDocumentException($"In {place}, the kind must be a whole number, not {Describe(kindValue)}.");
            if (!entry.TryGetProperty(ProcessKeys.RecordKey, out var record))
                throw new ProgramDocumentException($"In {place}, the entry of kind {kind} has no parameter record.");
            if (record.ValueKind != JsonValueKind.Object)
                throw new ProgramDocumentException($"In {place}, the parameter record must be an object, not {Describe(record)}.");
            if ((uint)kind >= (uint)kindCount)
            {
                log?.Warning($"Program entry left out, {place}: kind {kind} is not one of the {listKey} kinds; the entry is left out.");
                continue;
            }
            try { add(kind, record.GetRawText()); }
            catch (JsonException e) { throw new ProgramDocumentException($"In {place}: {e.Message}", e); }
            catch (ArgumentException e) { throw new ProgramDocumentException($"In {place}: {e.Message}", e); }
        }
    }

    private static IEnumerable<JsonElement> Objects(JsonElement list, string key, int stepIndex = -1)
    {
        string where = stepIndex < 0 ? $"'{key}'" : $"'{key}' of step {stepIndex}";
        if (list.ValueKind != JsonValueKind.Array)
            throw new ProgramDocumentException($"The value of {where} must be an array of objects, not {Describe(list)}.");
        int i = 0;
        foreach (var element in list.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw new ProgramDocumentException($"Element {i} of {where} must be an object, not {Describe(element)}.");
            i++;
            yield return element;
        }
    }

    /// <summary>Red, green and blue drawn in that order, each uniform in 0 to 1; alpha 1.</summary>
    public static Vector4 RandomOpaqueColour(SharedRandom random)
    {
        float r = random.Value, g = random.Value, b = random.Value;
        return new Vector4(r, g, b, 1f);
    }

    private static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return $"{e.ValueKind.ToString().ToLowerInvariant()} {raw}";
    }
}
