using System.Net.Http.Headers;

namespace Gridbots.Game.Net.Service;

/// <summary>How a request of the web-request transport ended.</summary>
public enum HttpReplyStatus
{
    None = 0,
    Completed = 1,
    Error = 2,
    TimedOut = 3,
    Aborted = 4,
}

/// <summary>The outcome of one request: status code, reason, body and how it ended. The receiver owns it.</summary>
public sealed class HttpReply
{
    private string? _text;

    public string? ContentType { get; set; }

    public long ContentLength { get; set; }

    public int StatusCode { get; set; }

    public string? StatusDescription { get; set; }

    public byte[]? BodyBytes { get; set; }

    public Uri? ResponseUri { get; set; }

    public HttpReplyStatus Status { get; set; }

    public string? ErrorMessage { get; set; }

    public Exception? Error { get; set; }

    /// <summary>The body decoded by its byte-order mark, kept after the first call.</summary>
    public string GetText() => _text ??= ServiceEncoding.DecodeText(BodyBytes);
}

/// <summary>The shared state of one request in flight: whether its time-out struck.</summary>
public sealed class HttpRequestState(CancellationTokenSource request)
{
    private readonly Lock _lock = new();

    public bool TimedOut { get; private set; }

    public CancellationTokenSource Request { get; } = request;

    internal void MarkTimedOut()
    {
        lock (_lock)
            TimedOut = true;
    }
}

/// <summary>Cancels the request it was given back by <see cref="WebRequestTransport.Execute"/>.</summary>
public sealed class HttpAbortHandle
{
    public HttpAbortHandle() { }

    public HttpAbortHandle(CancellationTokenSource request) => Request = request;

    public CancellationTokenSource? Request { get; set; }

    public void Abort()
    {
        try { Request?.Cancel(); }
        catch (ObjectDisposedException) { }
    }
}

/// <summary>
/// The second HTTP transport: a plain object that sends one request with its own method, headers and body and
/// delivers exactly one <see cref="HttpReply"/>, told apart as completed (any HTTP status), failed, timed out
/// or aborted. Replies arrive on a worker thread, or through the caller's synchronization context when asked.
/// </summary>
public sealed class WebRequestTransport
{
    private HttpRequestState? _requestState;

    public string Method { get; set; } = ServiceTransportTexts.BodylessMethod;

    public Dictionary<string, string> Headers { get; set; } = new();

    public string? ContentType { get; set; }

    public byte[]? BodyBytes { get; set; }

    public string? BodyText { get; set; }

    public Uri? Url { get; set; }

    public bool UseSynchronizationContext { get; set; }

    /// <summary>How long a request may take before it ends as timed out.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Starts the request; the reply action is called exactly once with the reply and the handle.</summary>
    public HttpAbortHandle Execute(Action<HttpReply, HttpAbortHandle> onReply)
    {
        ArgumentNullException.ThrowIfNull(onReply);
        var handle = new HttpAbortHandle();
        Action<HttpReply> deliver = reply => onReply(reply, handle);
        if (UseSynchronizationContext && SynchronizationContext.Current is { } context)
        {
            var direct = deliver;
            deliver = reply => context.Post(_ => direct(reply), null);
        }
        handle.Request = BeginRequest(deliver);
        return handle;
    }

    /// <summary>Marks the request as timed out and aborts it; any other call does nothing.</summary>
    public static void OnTimeout(object? state, bool timedOut)
    {
        if (!timedOut || state is not HttpRequestState request)
            return;
        request.MarkTimedOut();
        try { request.Request.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private CancellationTokenSource? BeginRequest(Action<HttpReply> deliver)
    {
        HttpRequestMessage message;
        byte[]? body = null;
        try
        {
            if (Url is null || (Url.Scheme != Uri.UriSchemeHttp && Url.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException("the address is not an HTTP address");
            message = new HttpRequestMessage(new HttpMethod(Method), Url);
            foreach (var (name, value) in Headers)
            {
                message.Headers.Remove(name);
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    throw new ArgumentException($"the header {name} cannot be set");
            }
            if (!string.Equals(Method, ServiceTransportTexts.BodylessMethod, StringComparison.Ordinal))
            {
                body = BodyBytes ?? (BodyText is null ? [] : ServiceEncoding.GetUtf8Bytes(BodyText));
                message.Content = new ByteArrayContent(body);
                if (ContentType is not null && MediaTypeHeaderValue.TryParse(ContentType, out var type))
                    message.Content.Headers.ContentType = type;
            }
        }
        catch (Exception failure)
        {
            deliver(CreateErrorReply(failure, timedOut: false));
            return null;
        }
        var cancel = new CancellationTokenSource();
        var state = new HttpRequestState(cancel);
        _requestState = state;
        var timer = new Timer(s => OnTimeout(s, true), state, Timeout, System.Threading.Timeout.InfiniteTimeSpan);
        _ = TransferAsync(message, state, deliver, timer);
        return cancel;
    }

    private static async Task TransferAsync(HttpRequestMessage message, HttpRequestState state, Action<HttpReply> deliver, Timer timer)
    {
        HttpReply reply;
        try
        {
            using (message)
            using (var response = await SharedHttpClient.Instance.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, state.Request.Token).ConfigureAwait(false))
            {
                reply = new HttpReply
                {
                    ContentType = response.Content.Headers.ContentType?.ToString(),
                    StatusCode = (int)response.StatusCode,
                    StatusDescription = response.ReasonPhrase,
                    ResponseUri = response.RequestMessage?.RequestUri,
                };
                await using var stream = await response.Content.ReadAsStreamAsync(state.Request.Token).ConfigureAwait(false);
                using var copy = new MemoryStream();
                await stream.CopyToAsync(copy, state.Request.Token).ConfigureAwait(false);
                reply.BodyBytes = copy.ToArray();
                reply.ContentLength = response.Content.Headers.ContentLength ?? reply.BodyBytes.Length;
                reply.Status = HttpReplyStatus.Completed;
            }
        }
        catch (Exception failure)
        {
            reply = CreateErrorReply(failure, state.TimedOut);
        }
        finally
        {
            await timer.DisposeAsync().ConfigureAwait(false);
        }
        deliver(reply);
    }

    private static HttpReply CreateErrorReply(Exception failure, bool timedOut)
    {
        if (failure is OperationCanceledException)
            return new HttpReply { Status = timedOut ? HttpReplyStatus.TimedOut : HttpReplyStatus.Aborted };
        return new HttpReply { Status = HttpReplyStatus.Error, ErrorMessage = failure.Message, Error = failure };
    }

    /// <summary>True when the latest request's time-out struck.</summary>
    public bool LatestTimedOut => _requestState?.TimedOut ?? false;
}

/// <summary>
/// A facade that sends each command through a new <see cref="WebRequestTransport"/>. Its callbacks run on a
/// worker thread, or on the synchronization context that was current when the operation was called.
/// </summary>
public class WebRequestServiceClient : BackendServiceClient
{
    private string? _applicationId;
    private string? _applicationKey;

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    protected override string? GetApplicationId() => _applicationId ?? base.GetApplicationId();

    protected override void SetApplicationId(string? value) => _applicationId = value;

    protected override string? GetApplicationKey() => _applicationKey ?? base.GetApplicationKey();

    protected override void SetApplicationKey(string? value) => _applicationKey = value;

    protected override void SendCommand<T>(ServiceCommand<T> command, ServiceCallback<T> callback) =>
        command.Execute<HttpAbortHandle>(Send, callback);

    private HttpAbortHandle Send(string url, string? method, string contentType, byte[]? body,
        OrderedDictionary<string, string> headers, ServiceReplyAction onReply)
    {
        var transport = new WebRequestTransport
        {
            Url = new Uri(url),
            Method = method ?? ServiceTransportTexts.BodylessMethod,
            ContentType = contentType,
            BodyBytes = body,
            Headers = new Dictionary<string, string>(headers),
            UseSynchronizationContext = true,
            Timeout = Timeout,
        };
        return transport.Execute((reply, _) =>
        {
            switch (reply.Status)
            {
                case HttpReplyStatus.Completed:
                    onReply(reply.GetText(), new ServiceStatus(reply.StatusCode, reply.StatusDescription), null);
                    break;
                case HttpReplyStatus.TimedOut:
                    onReply(null, new ServiceStatus(0, ServiceTransportTexts.TimedOut), new ServiceException(ServiceTransportTexts.TimedOut));
                    break;
                case HttpReplyStatus.Aborted:
                    onReply(null, new ServiceStatus(0, ServiceTransportTexts.Aborted), new ServiceException(ServiceTransportTexts.Aborted));
                    break;
                default:
                    onReply(null, new ServiceStatus(0, reply.ErrorMessage), new ServiceException(reply.ErrorMessage ?? "", reply.Error));
                    break;
            }
        });
    }
}
