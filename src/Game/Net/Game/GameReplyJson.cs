using System.Globalization;
using System.Text.Json;

namespace Gridbots.Game.Net.Game;

/// <summary>A reply of the game server that is not valid JSON or not of its kind's shape.</summary>
public sealed class GameReplyException(string message, Exception? inner = null) : FormatException(message, inner);

/// <summary>The conversions the request kinds apply to the values of a reply.</summary>
internal static class GameReplyJson
{
    /// <summary>Parses a whole reply text as one JSON value; an empty or malformed text fails.</summary>
    public static JsonDocument Parse(string text)
    {
        try { return JsonDocument.Parse(text); }
        catch (JsonException e) { throw new GameReplyException("The game server's reply is not valid JSON.", e); }
    }

    /// <summary>
    /// The value of a JSON string. An escaped lone surrogate is valid JSON but no text: it fails as an unreadable
    /// reply instead of the reader's own error.
    /// </summary>
    public static string ReadString(JsonElement value)
    {
        if (TryReadString(value, out string? text)) return text;
        throw new GameReplyException("The game server's reply holds a text with a lone surrogate escape.");
    }

    /// <summary>The value of a JSON string; false for a string holding an escaped lone surrogate.</summary>
    public static bool TryReadString(JsonElement value, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        try { text = value.GetString()!; return true; }
        catch (InvalidOperationException) when (value.ValueKind == JsonValueKind.String) { text = null; return false; }
    }

    /// <summary>A value taken as text: a string gives its value, JSON null a null text, a number or flag its JSON text, an array or object its JSON text.</summary>
    public static string? TakeText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => ReadString(value),
        JsonValueKind.Null => null,
        _ => value.GetRawText(),
    };

    /// <summary>A scalar taken as text; an array or object fails.</summary>
    public static string? TakeScalarText(JsonElement value, string what)
    {
        if (value.ValueKind is JsonValueKind.Array or JsonValueKind.Object)
            throw new GameReplyException($"The game server's reply has a {value.ValueKind} where {what} should be a text.");
        return TakeText(value);
    }

    /// <summary>A value converted to a 32-bit integer: an integral number in range, or a text that holds one; anything else fails.</summary>
    public static int ToInt32(JsonElement value, string what)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Number when value.TryGetInt32(out int n):
                return n;
            case JsonValueKind.String when int.TryParse(ReadString(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed):
                return parsed;
            default:
                throw new GameReplyException($"The game server's reply has {Describe(value)} where {what} should be a 32-bit integer.");
        }
    }

    /// <summary>Element <paramref name="index"/> of an array reply; a reply that is not an array or is too short fails.</summary>
    public static JsonElement Element(JsonElement array, int index, string what)
    {
        if (array.ValueKind != JsonValueKind.Array)
            throw new GameReplyException($"The game server's reply is {Describe(array)} where {what} should be an array.");
        if (array.GetArrayLength() <= index)
            throw new GameReplyException($"The game server's reply has {array.GetArrayLength()} elements where {what} needs at least {index + 1}.");
        return array[index];
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.String => "a text that is no integer",
        JsonValueKind.Null => "JSON null",
        _ => $"a JSON {value.ValueKind.ToString().ToLowerInvariant()}",
    };
}
