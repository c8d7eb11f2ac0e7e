using System.Security.Cryptography;
using System.Text;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;
using Microsoft.AspNetCore.Http.Features;

namespace Gridbots.Server.Records;

/// <summary>
/// What a record service handler takes: the request, the method it stands for, its caller (both set by the
/// group's filters) and the service's stores.
/// </summary>
public sealed class RecordRequest
{
    public required HttpContext Http { get; init; }

    public required RecordStore Records { get; init; }

    public required RecordAccounts Accounts { get; init; }

    public required RecordExtras Extras { get; init; }

    public required TimeProvider Clock { get; init; }

    /// <summary>The method the request stands for.</summary>
    public string Method => MethodOf(Http.Request);

    /// <summary>Who sends the request, by the session token it carries.</summary>
    public RecordCaller Caller => Http.Features.GetRequiredFeature<RecordCaller>();

    /// <summary>
    /// The method a request stands for: a client that can send only GET and POST names the real one in the
    /// method header.
    /// </summary>
    public static string MethodOf(HttpRequest request)
    {
        string method = request.Method;
        if ((HttpMethods.IsGet(method) || HttpMethods.IsPost(method)) && request.Headers[ServiceProtocolTexts.MethodHeader] is { Count: 1 } header)
            method = header.ToString().ToUpperInvariant();
        return method;
    }
}

/// <summary>
/// Lets through only requests that name this service's application (and its key, when one is set). A stored
/// file is downloaded by its address alone: a route marked <see cref="PlainDownload"/> lets a plain GET by. The
/// method the request stands for decides, so a GET that names another method in its header is checked too.
/// </summary>
public sealed class ApplicationFilter(RecordRoutes.Settings settings) : IEndpointFilter
{
    /// <summary>The mark of the route whose plain GET needs no application.</summary>
    public static object PlainDownload { get; } = new PlainDownloadMark();

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        bool download = http.GetEndpoint()?.Metadata.GetMetadata<PlainDownloadMark>() != null
            && HttpMethods.IsGet(http.Request.Method) && RecordRequest.MethodOf(http.Request) == HttpMethods.Get;
        if (!download)
        {
            string id = http.Request.Headers[ServiceProtocolTexts.ApplicationIdHeader].ToString();
            if (!Same(id, settings.ApplicationId)) throw ApiException.Unauthorized("The application is not known to this service.");
            if (settings.ApplicationKey != null && !Same(http.Request.Headers[ServiceProtocolTexts.ApplicationKeyHeader].ToString(), settings.ApplicationKey))
                throw ApiException.Unauthorized("The application key is wrong.");
        }
        return next(context);
    }

    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(a)), SHA256.HashData(Encoding.UTF8.GetBytes(b)));

    private sealed class PlainDownloadMark;
}

/// <summary>Finds the caller of a record request by its session token; an invalid or expired one is 401.</summary>
public sealed class CallerFilter(RecordAccounts accounts) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        http.Features.Set(await accounts.CallerAsync(http.Request.Headers[ServiceProtocolTexts.SessionHeader].ToString()));
        return await next(context);
    }
}
