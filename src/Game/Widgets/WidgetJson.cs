using System.Buffers;
using System.Text;
using System.Text.Json;
using Gridbots.Engine.Json;

namespace Gridbots.Game.Widgets;

/// <summary>
/// Writes and reads the widgets' JSON messages: one object, written by the JSON writer without indentation (so
/// no space or line break between tokens, and every text escaped), and read back with the JSON reader.
/// </summary>
public static class WidgetJson
{
    private static readonly JsonWriterOptions _compact = new() { Indented = false };

    /// <summary>The empty object, <c>{}</c>: the description of a widget that only needs to be clicked.</summary>
    public static readonly string EmptyObject = Object(_ => { });

    /// <summary>One object whose members <paramref name="members"/> writes, as one line of compact JSON.</summary>
    public static string Object(Action<Utf8JsonWriter> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, _compact))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a message as a JSON object; false (and nothing read) for null, bad JSON or a non-object.</summary>
    public static bool TryParseObject(string? message, out JsonElement root)
    {
        root = default;
        if (string.IsNullOrEmpty(message)) return false;
        try
        {
            JsonTextCheck.RefuseUnpairedSurrogates(message);
            using var document = JsonDocument.Parse(message);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            root = document.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
