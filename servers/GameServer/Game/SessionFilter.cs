using Gridbots.Game.Net.Game;
using Gridbots.Server.Hosting;
using Microsoft.AspNetCore.Http.Features;

namespace Gridbots.Server.Game;

/// <summary>
/// Lets a request through to a route that acts for a player only with the session token of that player's login
/// in the session header: the body's user id (and profile id, for a route whose body has one) must be the
/// session's. 401 without a valid token, 403 for another player's. The handler finds the session with
/// <see cref="Of"/>.
/// </summary>
public sealed class SessionFilter(bool withProfile) : IEndpointFilter
{
    public const int IdLength = 64;
    private const int TokenLength = 256;

    /// <summary>The filter of the routes whose body carries the user id and the profile id.</summary>
    public static SessionFilter Player { get; } = new(withProfile: true);

    /// <summary>The filter of the routes whose body carries the user id only.</summary>
    public static SessionFilter Account { get; } = new(withProfile: false);

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var body = context.Arguments.OfType<RequestBody>().Single();
        string userId = body.Text(GameWireKeys.UserId, IdLength);
        string? profileId = withProfile ? body.Text(GameWireKeys.ProfileId, IdLength) : null;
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
