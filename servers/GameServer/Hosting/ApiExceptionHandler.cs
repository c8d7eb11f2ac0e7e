using Microsoft.AspNetCore.Diagnostics;

namespace Gridbots.Server.Hosting;

/// <summary>
/// Turns what a request throws into the documented <c>{"error": ...}</c> reply: an <see cref="ApiException"/>
/// into its own status, a request Kestrel could not read into its status, anything else into 500. Each is at
/// most one log line: a 400 without a stack (it is the client's fault), a 500 with it.
/// </summary>
public sealed class ApiExceptionHandler(ILogger<ApiExceptionHandler> log) : IExceptionHandler
{
    public async ValueTask<bool> TryHandleAsync(HttpContext context, Exception exception, CancellationToken cancellationToken)
    {
        IResult reply;
        switch (exception)
        {
            case ApiException e:
                // The route's pattern stands for the path, which may hold a code being checked.
                if (e.Status == StatusCodes.Status400BadRequest)
                    log.LogInformation("{Method} {Route} refused: {Reason}", context.Request.Method,
                        (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)", e.Message);
                reply = JsonReply.Error(e.Status, e.Message);
                break;
            case BadHttpRequestException e:
                reply = JsonReply.Error(e.StatusCode, "The request could not be read.");
                break;
            default:
                // A client that went away is no failure of the server: the framework's own handling takes it.
                if (context.RequestAborted.IsCancellationRequested) return false;
                log.LogError(exception, "{Method} {Path} failed", context.Request.Method, context.Request.Path);
                reply = JsonReply.Error(StatusCodes.Status500InternalServerError, "The server failed; nothing was changed.");
                break;
        }
        await reply.ExecuteAsync(context);
        return true;
    }
}
