using Gridbots.Game.Net.Game;
using Gridbots.Server.Hosting;
using Microsoft.AspNetCore.Http.Features;

namespace Gridbots.Server.Game;

/// <summary>
/// Lets a request through to a route that acts for a player only with the session token of that player's login
/// in the session header: the body's user id (and profile id, for a route whose body has one) must be the
/// session's. 401 without a valid token, 403 for another player's. A route may name fields of its body that are
/// checked after the user id and before the session, so that such a body is refused as bad (400) whatever the
/// token, as those routes always answered. The handler finds the session with <see cref="Of"/>.
/// </summary>
public sealed class SessionFilter(bool withProfile, Action<RequestBody>? fieldsFirst = null) : IEndpointFilter
{
    public const int IdLength = 64;
    private const int TokenLength = 256;

    /// <summary>The filter of the routes whose body carries the user id and the profile id.</summary>
    public static SessionFilter Player { get; } = new(withProfile: true);

    /// <summary>The filter of a route whose body carries the user id only, checking <paramref name="fields"/> before the session.</summary>
    public static SessionFilter Account(Action<RequestBody> fields) => new(withProfile: false, fields);

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var body = context.Arguments.OfType<RequestBody>().Single();
        string userId = body.Text(GameWireKeys.UserId, IdLength);
        string? profileId = withProfile ? body.Text(GameWireKeys.ProfileId, IdLength) : null;
        fieldsFirst?.Invoke(body);
        string? token = http.Request.Headers[GameServerRoutes.SessionHeader];
        if (string.IsNullOrEmpty(token) || token.Length > TokenLength)
            throw ApiException.Unauthorized("This request needs the session token of a login.");
        var store = http.RequestServices.GetRequiredService<GameStore>();
        var session = await store.FindSessionAsync(token) ?? throw ApiException.Unauthorized("The session token is not valid; sign in again.");
        if (session.AccountId != userId || (profileId != null && session.ProfileId != profileId))
            throw ApiException.Forbidden("The session belongs to another player.");
        http.Features.Set(session);
        return await next(context);
    }

    /// <summary>The session this filter let through.</summary>
    public static GameSession Of(HttpContext http) => http.Features.GetRequiredFeature<GameSession>();
}
