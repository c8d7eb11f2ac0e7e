using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Gridbots.Server.Hosting;

/// <summary>
/// Strict reading of JSON from clients: the bytes must be UTF-8, no object may repeat a key, and no text may
/// hold half of a surrogate pair (an escape such as "\ud800" alone). Anything else is refused with 400 before a
/// route looks at it, so no such value is stored or reaches a reply writer that would fail on it.
/// </summary>
public static class JsonInput
{
    private static readonly JsonDocumentOptions _options = new() { AllowDuplicateProperties = false };

    /// <summary>The whole request body as bytes; a body over the route's limit is refused with 413.</summary>
    public static async Task<byte[]> ReadBodyAsync(HttpRequest request, long? limit)
    {
        if (limit != null && request.ContentLength > limit) throw ApiException.TooLarge($"The body is larger than {limit} bytes.");
        using var buffer = new MemoryStream();
        try
        {
            await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw ApiException.TooLarge($"The body is larger than {limit} bytes.");
        }
        return buffer.ToArray();
    }

    /// <summary>A checked document of <paramref name="utf8"/>; <paramref name="what"/> names it in the refusal.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, string what = "The body")
    {
        if (!Utf8.IsValid(utf8.Span)) throw ApiException.BadRequest($"{what} is not valid UTF-8.");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, _options);
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest($"{what} is not valid JSON, or an object in it repeats a key.");
        }
        try
        {
            CheckTexts(document.RootElement, what);
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return document;
    }

    /// <summary>A checked node of <paramref name="utf8"/>.</summary>
    public static JsonNode? ParseNode(ReadOnlyMemory<byte> utf8, string what = "The body")
    {
        using (Parse(utf8, what)) { }
        return JsonNode.Parse(utf8.Span);
    }

    private static void CheckTexts(JsonElement element, string what)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                CheckText(element, what);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CheckTexts(item, what);
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (!WellFormed(property.Name)) throw HalfPair(what);
                    CheckTexts(property.Value, what);
                }
                break;
        }
    }

    private static void CheckText(JsonElement element, string what)
    {
        string? text;
        try { text = element.GetString(); }
        catch (InvalidOperationException) { throw HalfPair(what); }
        if (text != null && !WellFormed(text)) throw HalfPair(what);
    }

    private static ApiException HalfPair(string what) => ApiException.BadRequest($"{what} holds a text with half of a surrogate pair.");

    /// <summary>True when every surrogate of the text is one half of a pair.</summary>
    public static bool WellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }
}
