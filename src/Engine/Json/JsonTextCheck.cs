using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Gridbots.Engine.Json;

/// <summary>
/// JSON text whose escapes stand for half of a UTF-16 surrogate pair ("\ud800" alone) parses, but its string can
/// then not be read: every later read of it fails with an error no reader expects. Readers of outside text check it
/// here first, so such text is refused like any other bad input.
/// </summary>
public static class JsonTextCheck
{
    /// <summary>Longest part of an offending string quoted in the error.</summary>
    public const int QuotedLength = 40;

    /// <summary>
    /// Throws <see cref="JsonException"/> naming the first string or member name whose escapes leave a surrogate
    /// unpaired. Text that is not JSON passes: the reader's own parse reports that.
    /// </summary>
    public static void RefuseUnpairedSurrogates(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains("\\u", StringComparison.Ordinal)) return;
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        string? unpaired = null;
        try
        {
            while (unpaired == null && reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
                try { reader.GetString(); }
                catch (InvalidOperationException)
                {
                    string raw = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
                    if (raw.Length > QuotedLength) raw = raw[..QuotedLength] + "…";
                    string what = reader.TokenType == JsonTokenType.PropertyName ? "member name" : "text";
                    unpaired = $"the {what} \"{raw}\" holds an unpaired surrogate escape, half of a character that is not there";
                }
            }
        }
        catch (JsonException)
        {
            // Not JSON: left to the reader's own parse.
        }
        if (unpaired != null) throw new JsonException(unpaired);
    }
}
