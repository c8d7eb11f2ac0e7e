using System.Collections;
using System.Text.RegularExpressions;

namespace Gridbots.Game.Net.Service;

/// <summary>What a transport calls once per request: the reply text (none only with an error), the status and the transport's error.</summary>
public delegate void ServiceReplyAction(string? text, ServiceStatus status, ServiceException? error);

/// <summary>
/// The command of one request over a prepared route, whose reply is read as a <typeparamref name="T"/>. It
/// builds the URL, body and headers, logs the request with its secrets masked, hands everything to a
/// transport's send function, and turns the reply into exactly one call of the callback. Pending field
/// operations of the stored objects it sends are captured before the body is written and dropped only after
/// the request succeeded, so a later save does not apply them again.
/// </summary>
public class ServiceCommand<T>
{
    private readonly ServiceRoute _route;

    public ServiceCommand(ServiceRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        _route = route;
    }

    public ServiceRoute GetRoute() => _route;

    /// <summary>A new parser for the reply of an exchange that ended with the status.</summary>
    public virtual ServiceReplyParser<T> CreateParser(ServiceStatus status) => new(status);

    /// <summary>The headers of this request: application id and key, then the extra value and the session token when set.</summary>
    /// <exception cref="ServiceException">The application id or key is not set.</exception>
    public virtual OrderedDictionary<string, string> BuildHeaders()
    {
        if (_route.GetApplicationId() is not { } id || _route.GetApplicationKey() is not { } key)
            throw new ServiceException(ServiceTransportTexts.MissingCredentials);
        var headers = new OrderedDictionary<string, string>
        {
            [ServiceProtocolTexts.ApplicationIdHeader] = id,
            [ServiceProtocolTexts.ApplicationKeyHeader] = key,
        };
        if (_route.GetExtraHeaderValue() is { } extra)
            headers[ServiceProtocolTexts.ExtraHeader] = extra;
        if (_route.GetSessionToken() is { } token)
            headers[ServiceProtocolTexts.SessionHeader] = token;
        return headers;
    }

    /// <summary>Builds the request and hands it to the send function; what it returns belongs to the transport.</summary>
    public virtual TResult Execute<TResult>(
        ServiceHttpSendFunc<string, string?, string, byte[]?, OrderedDictionary<string, string>, ServiceReplyAction, TResult> send,
        ServiceCallback<T> callback)
    {
        ArgumentNullException.ThrowIfNull(send);
        ArgumentNullException.ThrowIfNull(callback);
        var url = _route.GetUrl();
        var contentType = _route.GetContentType();
        var captured = CapturePending();
        var body = BuildBody();
        var headers = BuildHeaders();
        return Send(send, url, contentType, body, headers, callback, captured);
    }

    /// <summary>The payload's JSON in UTF-8, or none without a payload or for the body-less method.</summary>
    public virtual byte[]? BuildBody()
    {
        var payload = _route.GetPayload();
        if (payload is null || string.Equals(_route.GetMethod(), ServiceTransportTexts.BodylessMethod, StringComparison.Ordinal))
            return null;
        return ServiceEncoding.GetUtf8Bytes(ServiceJsonAdapter.GetCodec().Serialize(payload) ?? "null");
    }

    private TResult Send<TResult>(
        ServiceHttpSendFunc<string, string?, string, byte[]?, OrderedDictionary<string, string>, ServiceReplyAction, TResult> send,
        string url, string contentType, byte[]? body, OrderedDictionary<string, string> headers, ServiceCallback<T> callback,
        List<(int Index, ServiceObject Record, KeyValuePair<string, ServiceOperation>[] Sent)> captured)
    {
        var closure = new ReplyClosure(this, callback, captured);
        if (ServiceLog.IsEnabled(ServiceLogLevel.Verbose))
            ServiceLog.Verbose(RequestLogLine(url, contentType, body));
        return send(url, _route.GetMethod(), contentType, body, headers, closure.OnTransportReply);
    }

    /// <summary>
    /// The request's log line: URL, route and payload, secrets masked, a file by its description. Building it
    /// may meet a payload that cannot be written; the request must go on regardless, so such a failure gives
    /// a short line with the URL alone.
    /// </summary>
    private string RequestLogLine(string url, string contentType, byte[]? body)
    {
        try
        {
            object? shown = _route.GetPayload();
            string payload;
            if (shown is ServiceFile file) shown = payload = file.DescribeForLog(contentType, body?.LongLength);
            else payload = shown is null ? "null" : ServiceJsonAdapter.GetCodec().SerializeFull(shown) ?? "null";
            return ServiceTransportTexts.RequestText1 + MaskSecrets(url) + ServiceTransportTexts.RequestText2
                + MaskSecrets(_route.ToLogJson(shown)) + ServiceTransportTexts.RequestText3 + MaskSecrets(payload);
        }
        catch (Exception e)
        {
            return ServiceTransportTexts.RequestText1 + MaskSecrets(url) + " (the request's details could not be written: " + e.GetType().Name + ")";
        }
    }

    /// <summary>Parses or wraps the outcome, logs an error, and calls the callback once.</summary>
    private void HandleReply(string? text, ServiceStatus status, ServiceException? error, ServiceCallback<T> callback,
        List<(int Index, ServiceObject Record, KeyValuePair<string, ServiceOperation>[] Sent)> captured)
    {
        T? result = default;
        if (error is null)
        {
            var parser = CreateParser(status);
            parser.Parse(text);
            result = parser.GetResult();
            error = parser.GetError();
            if (error is null)
            {
                ConfirmSaved(captured, result);
                callback(result, null);
                return;
            }
        }
        else if (text is not null)
            error = new ServiceException(error.Message + ServiceTransportTexts.WrapSeparator + MaskSecrets(text), error.InnerException);
        result = default;
        ServiceLog.Verbose(ServiceTransportTexts.ErrorText1 + error.Message + ServiceTransportTexts.ErrorText2);
        callback(result, error);
    }

    // The stored objects this request carries, each with the operations pending now: the payload itself, or
    // every record of a batch (by its place in the batch).
    private List<(int Index, ServiceObject Record, KeyValuePair<string, ServiceOperation>[] Sent)> CapturePending()
    {
        var captured = new List<(int, ServiceObject, KeyValuePair<string, ServiceOperation>[])>();
        if (string.Equals(_route.GetMethod(), ServiceTransportTexts.BodylessMethod, StringComparison.Ordinal))
            return captured;
        switch (_route.GetPayload())
        {
            case ServiceObject record:
                captured.Add((-1, record, record.CapturePendingOperations()));
                break;
            case ServiceBatch batch:
                foreach (var (index, record) in batch.GetSentObjects())
                    captured.Add((index, record, record.CapturePendingOperations()));
                break;
        }
        return captured;
    }

    // A batch reply holds one map per request; only the records whose request succeeded are confirmed.
    private static void ConfirmSaved(List<(int Index, ServiceObject Record, KeyValuePair<string, ServiceOperation>[] Sent)> captured, T? result)
    {
        foreach (var (index, record, sent) in captured)
        {
            if (index >= 0 && (result is not IList replies || index >= replies.Count
                || replies[index] is not IDictionary<string, object?> reply || reply.ContainsKey(ServiceWireTexts.StatusFallbackMessageKey)))
                continue;
            record.ConfirmSaved(sent);
        }
    }

    private static readonly Regex _secretJson = new(
        "(\"(?:" + Regex.Escape(ServiceWireTexts.PasswordKey) + "|" + Regex.Escape(ServiceWireTexts.SessionTokenKey) + "|"
        + Regex.Escape(ServiceWireTexts.BatchSessionTokenKey) + "|" + Regex.Escape(ServiceProtocolTexts.ResetTokenKey) + ")\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"",
        RegexOptions.CultureInvariant);

    private static readonly Regex _secretQuery = new(
        "([?&](?:" + Regex.Escape(ServiceWireTexts.PasswordKey) + "|" + Regex.Escape(ServiceWireTexts.SessionTokenKey) + ")=)[^&#]*",
        RegexOptions.CultureInvariant);

    /// <summary>The text with the values of password and session-token members and query parameters masked.</summary>
    public static string MaskSecrets(string text)
    {
        text = _secretJson.Replace(text, "$1\"" + ServiceTransportTexts.SecretMask + "\"");
        return _secretQuery.Replace(text, "$1" + ServiceTransportTexts.SecretMask);
    }

    /// <summary>The target of one request's reply action; keeps the command and the callback until the reply is handled.</summary>
    private sealed class ReplyClosure(ServiceCommand<T> command, ServiceCallback<T> callback,
        List<(int Index, ServiceObject Record, KeyValuePair<string, ServiceOperation>[] Sent)> captured)
    {
        private int _replied;

        /// <summary>
        /// Logs the reply (whole at Debug, shortened at Info) and handles it. A second reply of one request is
        /// ignored, and a failure while handling reaches the callback as a service error, so the callback is
        /// called exactly once.
        /// </summary>
        public void OnTransportReply(string? text, ServiceStatus status, ServiceException? error)
        {
            if (Interlocked.Exchange(ref _replied, 1) != 0)
                return;
            var shown = MaskSecrets(text ?? "");
            if (ServiceLog.IsDebugEnabled)
                ServiceLog.Debug(ServiceTransportTexts.ReplyTextDebug + shown);
            else if (ServiceLog.IsEnabled(ServiceLogLevel.Info))
                ServiceLog.Info(ServiceTransportTexts.ReplyTextInfo
                    + (shown.Length > 400 ? shown[..200] + ServiceTransportTexts.CutMarker + shown[^200..] : shown));
            bool called = false;
            void Once(T? result, ServiceException? failure)
            {
                called = true;
                callback(result, failure);
            }
            try
            {
                command.HandleReply(text, status ?? new ServiceStatus(0, null), error, Once, captured);
            }
            catch (Exception failure) when (!called)
            {
                callback(default, new ServiceException(ServiceTransportTexts.ReplyHandlingFailed, failure));
            }
        }
    }
}
