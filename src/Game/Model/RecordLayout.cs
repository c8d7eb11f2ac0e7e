using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Gridbots.Engine.Json;

namespace Gridbots.Game.Model;

/// <summary>
/// The JSON members of one record type, in the order they are written. Writing and reading go through the
/// same list, so a record always reads back what it wrote.
/// </summary>
internal sealed class RecordLayout<T> where T : BlockParameters, new()
{
    private sealed record Member(string Name, Action<Utf8JsonWriter, T> Write, Action<T, JsonElement> Read);

    private readonly Member[] _members;

    private RecordLayout(Member[] members) => _members = members;

    /// <summary>The members every record starts with: <c>blockType</c>, then <c>blocks</c>.</summary>
    public static RecordLayout<T> Common() => new RecordLayout<T>([])
        .Int("blockType", r => (int)r.BlockType, (r, v) => r.BlockType = (GridBlockType)v)
        .Strings("blocks", r => r.Blocks, (r, v) => r.Blocks = v);

    public RecordLayout<T> Int(string name, Func<T, int> get, Action<T, int> set) =>
        With(new Member(name, (w, r) => w.WriteNumber(name, get(r)), (r, e) => set(r, RecordValues.Int(name, e))));

    public RecordLayout<T> Float(string name, Func<T, float> get, Action<T, float> set) =>
        With(new Member(name,
            (w, r) => { w.WritePropertyName(name); RecordValues.WriteFloat(w, get(r)); },
            (r, e) => set(r, RecordValues.Float(name, e))));

    public RecordLayout<T> Ints(string name, Func<T, IEnumerable<int>> get, Action<T, List<int>> set) =>
        With(new Member(name,
            (w, r) =>
            {
                w.WriteStartArray(name);
                foreach (int v in get(r)) w.WriteNumberValue(v);
                w.WriteEndArray();
            },
            (r, e) => set(r, RecordValues.Ints(name, e))));

    public RecordLayout<T> Strings(string name, Func<T, IEnumerable<string>> get, Action<T, List<string>> set) =>
        With(new Member(name,
            (w, r) =>
            {
                w.WriteStartArray(name);
                foreach (string v in get(r)) w.WriteStringValue(v);
                w.WriteEndArray();
            },
            (r, e) => set(r, RecordValues.Strings(name, e))));

    /// <summary>The record as one line of JSON, members in layout order.</summary>
    public string Write(T record)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, ModelJson.WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var m in _members) m.Write(writer, record);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// A new record filled from a JSON object by member name. Unknown members are ignored; members that are
    /// missing or null keep the constructor's values. The names of the members that were set go to
    /// <paramref name="present"/>. A value of the wrong type throws <see cref="JsonException"/>.
    /// </summary>
    public T Read(JsonElement obj, ISet<string>? present = null)
    {
        if (obj.ValueKind != JsonValueKind.Object)
            throw new JsonException($"A parameter record must be a JSON object, not {RecordValues.Describe(obj)}.");
        var record = new T();
        foreach (var property in obj.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.Null) continue;
            var member = Find(property.Name);
            if (member == null) continue;
            member.Read(record, property.Value);
            present?.Add(member.Name);
        }
        return record;
    }

    /// <summary>Parses a text as JSON and reads it as a record.</summary>
    public T Read(string text, ISet<string>? present = null)
    {
        using var document = ModelJson.Parse(text);
        return Read(document.RootElement, present);
    }

    private Member? Find(string name)
    {
        foreach (var m in _members)
        {
            if (string.Equals(m.Name, name, StringComparison.Ordinal)) return m;
        }
        return null;
    }

    private RecordLayout<T> With(Member member) => new([.. _members, member]);
}

/// <summary>Shared JSON settings of the block model.</summary>
internal static class ModelJson
{
    /// <summary>One line, no indentation; non-ASCII text is kept as it is rather than escaped.</summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static JsonDocument Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonTextCheck.RefuseUnpairedSurrogates(text);
        return JsonDocument.Parse(text);
    }
}

/// <summary>Conversions of JSON values to record fields; anything that does not convert exactly is an error.</summary>
internal static class RecordValues
{
    public static int Int(string name, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v)) return v;
        throw Unconvertible(name, e, "a whole number in the 32-bit range");
    }

    public static float Float(string name, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v)) return v;
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case ModelKeys.NaNFloat: return float.NaN;
                case ModelKeys.PositiveInfinityFloat: return float.PositiveInfinity;
                case ModelKeys.NegativeInfinityFloat: return float.NegativeInfinity;
            }
        }
        throw Unconvertible(name, e, "a number in the single-precision range");
    }

    public static void WriteFloat(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(float.IsNaN(v) ? ModelKeys.NaNFloat : v > 0 ? ModelKeys.PositiveInfinityFloat : ModelKeys.NegativeInfinityFloat);
    }

    public static List<int> Ints(string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Unconvertible(name, e, "an array of whole numbers");
        var list = new List<int>(e.GetArrayLength());
        foreach (var item in e.EnumerateArray()) list.Add(Int(name, item));
        return list;
    }

    public static List<string> Strings(string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Unconvertible(name, e, "an array of strings");
        var list = new List<string>(e.GetArrayLength());
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw Unconvertible(name, item, "a string");
            list.Add(item.GetString()!);
        }
        return list;
    }

    public static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return $"{e.ValueKind.ToString().ToLowerInvariant()} {raw}";
    }

    private static JsonException Unconvertible(string name, JsonElement e, string expected) =>
        new($"The value of '{name}' must be {expected}, not {Describe(e)}.");
}
