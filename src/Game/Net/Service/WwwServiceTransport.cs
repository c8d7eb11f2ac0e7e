using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using Gridbots.Engine;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// The engine's HTTP request object: POST with post data, GET without, the given headers; when done it holds an
/// error text (none on success), the reply text and the reply headers, the status line under the status header.
/// A request that takes longer than its time-out ends with an error.
/// </summary>
public sealed class ServiceWebRequest
{
    public ServiceWebRequest(string url, byte[]? postData, IReadOnlyDictionary<string, string> headers, TimeSpan timeout)
    {
        Done = SendAsync(url, postData, headers, timeout);
    }

    /// <summary>Completes when the reply has been read or the request failed; never faults.</summary>
    public Task Done { get; }

    public string? Error { get; private set; }

    public string Text { get; private set; } = "";

    public Dictionary<string, string> ResponseHeaders { get; } = new(StringComparer.OrdinalIgnoreCase);

    private async Task SendAsync(string url, byte[]? postData, IReadOnlyDictionary<string, string> headers, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(postData is null ? HttpMethod.Get : HttpMethod.Post, url);
            if (postData is not null)
                request.Content = new ByteArrayContent(postData);
            foreach (var (name, value) in headers)
            {
                if (string.Equals(name, ServiceProtocolTexts.ContentTypeHeader, StringComparison.OrdinalIgnoreCase))
                {
                    if (request.Content is not null && MediaTypeHeaderValue.TryParse(value, out var type))
                        request.Content.Headers.ContentType = type;
                }
                else
                    request.Headers.TryAddWithoutValidation(name, value);
            }
            using var response = await SharedHttpClient.Instance.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            ResponseHeaders[ServiceProtocolTexts.StatusHeader] =
                $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
            foreach (var header in response.Headers.Concat(response.Content.Headers))
                ResponseHeaders[header.Key] = string.Join(",", header.Value);
            // An error status is a completed exchange: its number and body are read by the command's parser.
            Text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            Error = ServiceTransportTexts.TimedOut;
        }
        catch (Exception failure)
        {
            Error = failure.Message.Length > 0 ? failure.Message : failure.GetType().Name;
        }
    }
}

/// <summary>
/// The backend client as a scene component: it sends each command from a background routine of its own and
/// hands the reply to the command's reply action. Other components start their own routines on it too.
/// </summary>
public class WwwServiceTransport : BackendServiceClient
{
    private static readonly Regex _statusPattern = new(ServiceTransportTexts.StatusPattern, RegexOptions.CultureInvariant);

    private readonly Trait _routineHost;

    public WwwServiceTransport()
    {
        ServiceClientConfig.Platform = ServicePlatform.Engine;
        _routineHost = this;
    }

    public string? ApplicationId { get; set; }

    public string? ApplicationKey { get; set; }

    /// <summary>How long one request may take before it ends with a time-out error.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    protected override string? GetApplicationId() => ApplicationId;

    protected override void SetApplicationId(string? value)
    {
        ApplicationId = value;
        base.SetApplicationId(value);
    }

    protected override string? GetApplicationKey() => ApplicationKey;

    protected override void SetApplicationKey(string? value)
    {
        ApplicationKey = value;
        base.SetApplicationKey(value);
    }

    protected override void SendCommand<T>(ServiceCommand<T> command, ServiceCallback<T> callback)
    {
        var routine = RunCommand(command, callback);
        _routineHost.StartRoutine(routine);
    }

    /// <summary>The request routine of the command, not yet started; building errors leave from here.</summary>
    public IEnumerator RunCommand<T>(ServiceCommand<T> command, ServiceCallback<T> callback) =>
        command.Execute<IEnumerator>(CreateRequestRoutine, callback);

    /// <summary>Puts the content type and the method into the headers (replacing, never doubling) and makes the routine.</summary>
    protected virtual IEnumerator CreateRequestRoutine(string url, string? method, string contentType, byte[]? body,
        OrderedDictionary<string, string> headers, ServiceReplyAction onReply)
    {
        Put(headers, ServiceProtocolTexts.ContentTypeHeader, contentType);
        Put(headers, ServiceProtocolTexts.MethodHeader, method);
        return NewRequestRoutine(url, method, body, headers, onReply);
    }

    private static void Put(OrderedDictionary<string, string> headers, string name, string? value)
    {
        if (value is null)
            return;
        if (headers.ContainsKey(name))
            ServiceLog.PrintInfo(ServiceTransportTexts.HeaderReplaced + name);
        headers[name] = value;
    }

    protected RequestRoutine NewRequestRoutine(string url, string? method, byte[]? body, OrderedDictionary<string, string> headers, ServiceReplyAction onReply) =>
        new(url, method, body, headers, onReply, Timeout);

    /// <summary>One request in flight: step 0 created, 1 waiting for the reply, -1 finished.</summary>
    protected sealed class RequestRoutine(string url, string? method, byte[]? body, OrderedDictionary<string, string> headers,
        ServiceReplyAction onReply, TimeSpan timeout) : IEnumerator, IDisposable
    {
        private ServiceWebRequest? _request;
        private bool _stopped;

        public int Step { get; private set; }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                {
                    var copy = new Dictionary<string, string>();
                    foreach (var (name, value) in headers)
                        copy[name] = value;
                    var postData = string.Equals(method, ServiceTransportTexts.BodylessMethod, StringComparison.Ordinal) ? null : body;
                    _request = new ServiceWebRequest(url, postData, copy, timeout);
                    Current = Wait.For(_request.Done);
                    if (!_stopped)
                        Step = 1;
                    return true;
                }
                case 1:
                    Step = -1;
                    Current = null;
                    Finish(_request!);
                    return false;
                default:
                    return false;
            }
        }

        private void Finish(ServiceWebRequest request)
        {
            var error = request.Error;
            var text = request.Text;
            ServiceLog.Verbose(ServiceTransportTexts.TransportReplyText1 + ServiceCommand<object>.MaskSecrets(text)
                + ServiceTransportTexts.TransportReplyText2 + error + ServiceTransportTexts.TransportReplyText3);
            var status = new ServiceStatus(200, error);
            if (request.ResponseHeaders.TryGetValue(ServiceProtocolTexts.StatusHeader, out var line))
            {
                var number = _statusPattern.Replace(line, ServiceTransportTexts.StatusReplacement);
                if (int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int code))
                    status.SetCode(ServiceInt.Create(code));
                else
                {
                    // A status that is no number is a failed exchange, reported once like any other.
                    onReply(text, status, new ServiceException(ServiceTransportTexts.StatusNotANumber + line));
                    return;
                }
            }
            onReply(text, status, string.IsNullOrEmpty(error) ? null : new ServiceException(error));
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            _stopped = true;
            Step = -1;
        }
    }
}
