using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gridbots.Engine.Json;

/// <summary>The one-line text of a file that is a JSON object holding one array of objects under a key.</summary>
public static class JsonListText
{
    private static readonly JsonWriterOptions _compact = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// <c>{"key":[{…},{…}]}</c> on one line, non-ASCII text left as it is: one object per element, in the order
    /// the elements come, its members written by <paramref name="writeMembers"/>.
    /// </summary>
    public static string Write<T>(string key, IEnumerable<T> elements, Action<Utf8JsonWriter, T> writeMembers, int initialCapacity = 256)
    {
        var buffer = new ArrayBufferWriter<byte>(initialCapacity);
        using (var w = new Utf8JsonWriter(buffer, _compact))
        {
            w.WriteStartObject();
            w.WriteStartArray(key);
            foreach (var element in elements)
            {
                w.WriteStartObject();
                writeMembers(w, element);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
