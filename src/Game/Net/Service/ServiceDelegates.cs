namespace Gridbots.Game.Net.Service;

/// <summary>Outcome of a backend operation: (result, no error) on success, (no result, error) otherwise.</summary>
public delegate void ServiceCallback<in T>(T? result, ServiceException? error);

/// <summary>
/// Hands a finished request to the HTTP transport and returns the routine that performs it. The form in use
/// takes the URL, the method, the content type, the body bytes (null without body), the headers and the
/// reply action (reply text, status, error or null).
/// </summary>
public delegate TResult ServiceHttpSendFunc<in TUrl, in TMethod, in TContentType, in TBody, in THeaders, in TReply, out TResult>(
    TUrl url, TMethod method, TContentType contentType, TBody body, THeaders headers, TReply onReply);
