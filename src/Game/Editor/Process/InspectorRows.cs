using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Process;

/// <summary>
/// The JSON side of inspector rows: reading a description's rows array into row records, and a pick in a
/// row, which changes the row's marks and gives the answer (one line of JSON with one member, the row's flag).
/// </summary>
public static class InspectorRows
{
    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The records of a rows array, in array order, followed by the removal row. Elements without the row-kind
    /// member (the title object) and elements of another kind give no record.
    /// </summary>
    /// <exception cref="JsonException">The value is not an array, or a row body does not read into its class.</exception>
    public static List<InspectorCellSpec> ReadRows(JsonElement rows)
    {
        if (rows.ValueKind != JsonValueKind.Array)
            throw new JsonException($"The inspector rows must be an array, not {Describe(rows)}.");
        var result = new List<InspectorCellSpec>();
        int i = 0;
        foreach (var element in rows.EnumerateArray())
        {
            int at = i++;
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(ProcessKeys.RowKindKey, out var kind))
                continue;
            string kindText = kind.ValueKind == JsonValueKind.String ? kind.GetString()! : kind.GetRawText();
            InspectorCellSpec? row = kindText switch
            {
                ProcessKeys.ChoiceKindValue => new ChoiceCellSpec(),
                ProcessKeys.MultiChoiceKindValue => new MultiChoiceCellSpec(),
                _ => null,
            };
            if (row == null) continue;
            if (!element.TryGetProperty(ProcessKeys.RowBodyKey, out var body))
                throw new JsonException($"Inspector row {at} has no '{ProcessKeys.RowBodyKey}'.");
            try { ReadBody(row, body); }
            catch (JsonException e) { throw new JsonException($"Inspector row {at}: {e.Message}", e); }
            result.Add(row);
        }
        result.Add(new ImageCellSpec { ImagePath = ProcessPaths.RemoveRowImagePath });
        return result;
    }

    /// <summary>
    /// Fills a row from a body object by member name: unknown members and nulls are ignored, a field without a
    /// member keeps its default. A choice row needs <c>flag</c> and <c>cellNames</c>, a multiple-choice row also
    /// <c>indexs</c>.
    /// </summary>
    public static void ReadBody(InspectorCellSpec row, JsonElement body)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (body.ValueKind != JsonValueKind.Object)
            throw new JsonException($"A row body must be an object, not {Describe(body)}.");
        var choice = row.CachedType == typeof(ChoiceCellSpec) ? (ChoiceCellSpec)row : null;
        var multi = row.CachedType == typeof(MultiChoiceCellSpec) ? (MultiChoiceCellSpec)row : null;
        foreach (var p in body.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind == JsonValueKind.Null) continue;
            switch (p.Name)
            {
                case "flag": row.Flag = Text(p.Name, v); break;
                case "label": row.Label = Text(p.Name, v); break;
                case "cellNames": row.CellNames = Names(p.Name, v); break;
                case "texts": row.Texts = Texts(p.Name, v); break;
                case "images": row.Images = Texts(p.Name, v); break;
                case "cellType" when choice != null:
                    choice.CellType = (ChoiceCellSpec.ChoiceCellType)Whole(p.Name, v);
                    break;
                case "index" when choice != null: choice.Index = Whole(p.Name, v); break;
                case "indexs" when multi != null:
                    if (v.ValueKind != JsonValueKind.Array) throw Unconvertible(p.Name, v, "an array of whole numbers");
                    var list = new List<int>(v.GetArrayLength());
                    foreach (var e in v.EnumerateArray()) list.Add(Whole(p.Name, e));
                    multi.Indexs = list;
                    break;
            }
        }
        if (choice == null && multi == null) return;
        if (row.Flag == null) throw new JsonException("The row has no 'flag'.");
        if (row.CellNames == null) throw new JsonException("The row has no 'cellNames'.");
        if (multi is { Indexs: null }) throw new JsonException("The row has no 'indexs'.");
    }

    /// <summary>
    /// A pick of option <paramref name="optionIndex"/>: changes the row's marks and returns the answer; null for
    /// a row that gives no answer (a toggle row or an unknown class).
    /// <list type="bullet">
    /// <item>Single choice: the option becomes the marked one; the answer is its name.</item>
    /// <item>Multiple choice: an unmarked option is marked at the end; a marked one is unmarked unless it is the
    /// last mark that names an option, in a row whose flag may not go empty. The answer is the names of the marks
    /// in order; a mark that names no option (a chosen block no longer on the grid) is left out of it.</item>
    /// <item>Removal row: nothing changes; the answer is the removal answer.</item>
    /// </list>
    /// </summary>
    public static string? Pick(InspectorCellSpec row, int optionIndex)
    {
        ArgumentNullException.ThrowIfNull(row);
        var type = row.CachedType;
        if (type == typeof(ChoiceCellSpec))
        {
            var choice = (ChoiceCellSpec)row;
            CheckOption(row, optionIndex);
            choice.Index = optionIndex;
            return Answer(row.Flag!, w => w.WriteStringValue(row.CellNames![optionIndex]));
        }
        if (type == typeof(MultiChoiceCellSpec))
        {
            var multi = (MultiChoiceCellSpec)row;
            CheckOption(row, optionIndex);
            var marks = multi.Indexs ??= new List<int>();
            int count = row.OptionCount;
            int at = marks.IndexOf(optionIndex);
            if (at < 0) marks.Add(optionIndex);
            else if (marks.Count(m => m >= 0 && m < count) > 1 || MayEmpty(row.Flag)) marks.RemoveAt(at);
            return Answer(row.Flag!, w =>
            {
                w.WriteStartArray();
                foreach (int m in marks)
                    if (m >= 0 && m < count) w.WriteStringValue(row.CellNames![m]);
                w.WriteEndArray();
            });
        }
        if (type == typeof(ImageCellSpec))
            return Answer(WidgetKeys.OperateRowKey, w => w.WriteStringValue(WidgetKeys.OperateRowValue));
        return null;
    }

    /// <summary>Whether a multiple-choice row with this flag may lose its last mark.</summary>
    public static bool MayEmpty(string? flag) =>
        string.Equals(flag, WidgetKeys.SwitchOffLeversKey, StringComparison.Ordinal) ||
        string.Equals(flag, WidgetKeys.SwitchOnLeversKey, StringComparison.Ordinal);

    private static void CheckOption(InspectorCellSpec row, int optionIndex)
    {
        if (optionIndex < 0 || optionIndex >= row.OptionCount)
            throw new ArgumentOutOfRangeException(nameof(optionIndex), optionIndex,
                $"The row '{row.Flag}' has {row.OptionCount} options.");
    }

    private static string Answer(string key, Action<Utf8JsonWriter> value)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var w = new Utf8JsonWriter(buffer, _writerOptions))
        {
            w.WriteStartObject();
            w.WritePropertyName(key ?? "");
            value(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static string Text(string name, JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Unconvertible(name, v, "a string");

    private static List<string> Texts(string name, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Unconvertible(name, v, "an array of strings");
        var list = new List<string>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray()) list.Add(Text(name, e));
        return list;
    }

    /// <summary>Option names: strings as they are, numbers as their JSON digits.</summary>
    private static List<string> Names(string name, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Unconvertible(name, v, "an array of strings or numbers");
        var list = new List<string>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray())
        {
            list.Add(e.ValueKind switch
            {
                JsonValueKind.String => e.GetString()!,
                JsonValueKind.Number => e.GetRawText(),
                _ => throw Unconvertible(name, e, "a string or a number"),
            });
        }
        return list;
    }

    /// <summary>A whole number in the 32-bit range; 4.0 reads as 4.</summary>
    private static int Whole(string name, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out int i)) return i;
            if (v.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        throw Unconvertible(name, v, "a whole number in the 32-bit range");
    }

    private static JsonException Unconvertible(string name, JsonElement v, string expected) =>
        new($"The value of '{name}' must be {expected}, not {Describe(v)}.");

    private static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return $"{e.ValueKind.ToString().ToLowerInvariant()} {raw}";
    }
}
