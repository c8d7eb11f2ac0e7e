using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gridbots.Game.Net.Game;

/// <summary>
/// A request body: a JSON object whose properties stand in the order they were added, written without
/// indentation or whitespace, strings in standard JSON escaping with text outside ASCII left as UTF-8, and sent
/// as the UTF-8 bytes of that text without a byte-order mark.
/// </summary>
public sealed class GameRequestBody
{
    private static readonly JsonWriterOptions _writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    private readonly List<(string Key, object? Value)> _properties = new();

    /// <summary>Adds a text property; a null text is written as JSON null.</summary>
    public GameRequestBody Text(string key, string? value)
    {
        _properties.Add((key, value));
        return this;
    }

    /// <summary>Adds an integer property, written as a JSON number.</summary>
    public GameRequestBody Int(string key, int value)
    {
        _properties.Add((key, value));
        return this;
    }

    /// <summary>The encoded body.</summary>
    public byte[] ToUtf8()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, _writerOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _properties)
            {
                switch (value)
                {
                    case null: writer.WriteNull(key); break;
                    case int n: writer.WriteNumber(key, n); break;
                    case string s: writer.WriteString(key, s); break;
                }
            }
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    public string ToJson() => Encoding.UTF8.GetString(ToUtf8());
}
