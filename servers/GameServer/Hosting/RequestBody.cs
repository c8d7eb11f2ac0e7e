using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Gridbots.Server.Hosting;

/// <summary>
/// A request body read as one JSON object, with checked accessors: a body that is not JSON, not an object, or
/// lacks a member of the right type and range is refused with 400 before anything is changed.
/// </summary>
public sealed class RequestBody : IDisposable
{
    private readonly JsonDocument _document;

    private RequestBody(JsonDocument document) => _document = document;

    /// <summary>Reads the whole body; too large a body is refused with 413, one that is not a strict JSON object with 400.</summary>
    public static async Task<RequestBody> ReadAsync(HttpRequest request)
    {
        var limit = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize;
        var document = JsonInput.Parse(await JsonInput.ReadBodyAsync(request, limit));
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            throw ApiException.BadRequest("The body is not a JSON object.");
        }
        return new RequestBody(document);
    }

    /// <summary>The body of a route's request, read as the route's handler takes it; it is freed with the request.</summary>
    public static async ValueTask<RequestBody?> BindAsync(HttpContext http)
    {
        var body = await ReadAsync(http.Request);
        http.Response.RegisterForDispose(body);
        return body;
    }

    private JsonElement Member(string key)
    {
        if (!_document.RootElement.TryGetProperty(key, out var value))
            throw ApiException.BadRequest($"The body has no '{key}' member.");
        return value;
    }

    /// <summary>A text member of 1 to <paramref name="maxLength"/> characters.</summary>
    public string Text(string key, int maxLength)
    {
        var value = Member(key);
        if (value.ValueKind != JsonValueKind.String) throw ApiException.BadRequest($"'{key}' must be a text.");
        string text = value.GetString()!;
        if (text.Length == 0 || text.Length > maxLength)
            throw ApiException.BadRequest($"'{key}' must be 1 to {maxLength} characters long.");
        return text;
    }

    /// <summary>A text member of at most <paramref name="maxLength"/> characters that may be empty.</summary>
    public string TextOrEmpty(string key, int maxLength)
    {
        var value = Member(key);
        if (value.ValueKind != JsonValueKind.String) throw ApiException.BadRequest($"'{key}' must be a text.");
        string text = value.GetString()!;
        if (text.Length > maxLength) throw ApiException.BadRequest($"'{key}' must be at most {maxLength} characters long.");
        return text;
    }

    /// <summary>A text member that holds a JSON object of at most <paramref name="maxLength"/> characters (a unit's layout or program).</summary>
    public string JsonObjectText(string key, int maxLength)
    {
        string text = Text(key, maxLength);
        try
        {
            using var inner = JsonDocument.Parse(text);
            if (inner.RootElement.ValueKind != JsonValueKind.Object) throw ApiException.BadRequest($"'{key}' must hold a JSON object.");
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest($"'{key}' must hold a JSON object.");
        }
        return text;
    }

    /// <summary>An integer member from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Int(string key, int min, int max)
    {
        var value = Member(key);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
            throw ApiException.BadRequest($"'{key}' must be a whole number.");
        if (n < min || n > max) throw ApiException.BadRequest($"'{key}' must be from {min} to {max}.");
        return n;
    }

    public void Dispose() => _document.Dispose();
}
