using System.Globalization;
using System.Text.Json;

namespace Gridbots.Game.Storage;

/// <summary>
/// A JSON parser's error as the player reads it: the parser's message with its place given as line and character,
/// both counted from 1, in place of the parser's own counters (a zero-based line and a byte offset).
/// </summary>
public static class JsonErrorText
{
    /// <summary>
    /// The message without the parser's "Path: … | LineNumber: … | BytePositionInLine: …" tail, followed by
    /// "(line L, character C)" when the error names a place. A message with no tail is returned as it stands.
    /// </summary>
    public static string Readable(JsonException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        string message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut].TrimEnd();
        if (e.LineNumber is not long line || e.BytePositionInLine is not long position) return message;
        return string.Format(CultureInfo.InvariantCulture, StorageStrings.JsonErrorPlace, message, line + 1, position + 1);
    }
}
