using System.Net.Http.Headers;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Net.Game;

/// <summary>How one request to the game server ended: a transport failure or HTTP error status (with its error text), or a reply text.</summary>
public sealed class GameServerReply
{
    private GameServerReply(bool failed, int status, string? errorText, string text, string? reason)
    {
        Failed = failed;
        Status = status;
        ErrorText = errorText;
        Text = text;
        Reason = reason;
    }

    /// <summary>True for a transport failure, a time-out or a status of 400 or above; the body was then not read.</summary>
    public bool Failed { get; }

    /// <summary>The HTTP status; 0 when no response came.</summary>
    public int Status { get; }

    /// <summary>What went wrong, for the log; null on success.</summary>
    public string? ErrorText { get; }

    /// <summary>The reply body as text; empty on failure.</summary>
    public string Text { get; }

    /// <summary>
    /// Why the server refused, for the player: the text of the error member of an error status's JSON object
    /// body; null when the status carried none, and on success.
    /// </summary>
    public string? Reason { get; }

    /// <summary>True when no reply came at all (no server listening, a broken connection, a time-out).</summary>
    public bool Unreachable => Failed && Status == 0;

    /// <summary>What the player reads about a failed request: the server could not be reached, or it refused.</summary>
    public string? NoticeText => !Failed ? null : Unreachable ? GameServerStrings.Unreachable : GameServerStrings.Refused;

    internal static GameServerReply Success(int status, string text) => new(false, status, null, text, null);

    internal static GameServerReply Failure(int status, string errorText, string? reason = null) => new(true, status, errorText, "", reason);
}

/// <summary>
/// The request frame shared by every request to the game server: the address is the base address followed
/// directly by the path, the method and the one header are the routes' fixed texts, the body is the UTF-8 JSON
/// text, and a signed-in player's session token rides in its own header. The whole exchange is bounded by
/// <see cref="GameServerConfig.RequestTimeout"/>.
/// </summary>
public static class GameServerHttp
{
    /// <summary>Makes the request of one kind: <paramref name="path"/> appended to the base address, nothing normalised.</summary>
    public static HttpRequestMessage CreateRequest(string path, byte[] body, string? sessionToken)
    {
        var request = new HttpRequestMessage(new HttpMethod(GameServerRoutes.Method), new Uri(GameServerConfig.BaseAddress + path, UriKind.Absolute))
        {
            Content = new ByteArrayContent(body),
        };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(GameServerRoutes.HeaderValue);
        if (sessionToken != null) request.Headers.TryAddWithoutValidation(GameServerRoutes.SessionHeader, sessionToken);
        request.Options.Set(_baseAddress, GameServerConfig.BaseAddress);
        return request;
    }

    /// <summary>
    /// Sends the request and collects the reply. Never throws: a transport failure, a time-out and a status of 400
    /// or above come back as a failed reply whose body was not read.
    /// </summary>
    public static async Task<GameServerReply> SendAsync(HttpRequestMessage request)
    {
        var reply = await ExchangeAsync(request).ConfigureAwait(false);
        if (request.Options.TryGetValue(_baseAddress, out string? baseAddress)) GameServerReach.Note(baseAddress, !reply.Unreachable);
        return reply;
    }

    // The base address a request was made for, so that its outcome is noted for that server.
    private static readonly HttpRequestOptionsKey<string> _baseAddress = new(nameof(GameServerReach));

    private static async Task<GameServerReply> ExchangeAsync(HttpRequestMessage request)
    {
        var timeout = GameServerConfig.RequestTimeout;
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await SharedHttpClient.Instance.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status >= 400)
                return GameServerReply.Failure(status, $"HTTP/{response.Version} {status} {response.ReasonPhrase}",
                    await ReadReasonAsync(response, cancel.Token).ConfigureAwait(false));
            string text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            return GameServerReply.Success(status, text);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return GameServerReply.Failure(0, $"Request timeout: no complete reply within {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return GameServerReply.Failure(0, e.Message);
        }
        catch (IOException e)
        {
            return GameServerReply.Failure(0, e.Message);
        }
    }

    /// <summary>The longest error body read for its reason, and the longest reason shown.</summary>
    private const int ReasonBodyLimit = 4096, ReasonLength = 200;

    /// <summary>
    /// The error member of an error status's body, when the body is a small JSON object holding it as a text;
    /// null for any other body, or one that does not arrive in time.
    /// </summary>
    private static async Task<string?> ReadReasonAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var buffer = new byte[ReasonBodyLimit + 1];
            int length = 0, read;
            while (length < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false)) > 0)
                length += read;
            if (length > ReasonBodyLimit) return null;
            using var document = System.Text.Json.JsonDocument.Parse(buffer.AsMemory(0, length));
            if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object
                || !document.RootElement.TryGetProperty(GameWireKeys.Error, out var error)
                || error.ValueKind != System.Text.Json.JsonValueKind.String
                || !GameReplyJson.TryReadString(error, out string? reason))
                return null;
            reason = string.Concat(reason.Where(c => !char.IsControl(c))).Trim();
            if (reason.Length == 0) return null;
            return reason.Length <= ReasonLength ? reason : reason[..ReasonLength] + "…";
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or HttpRequestException or IOException or OperationCanceledException)
        {
            return null;
        }
    }
}
