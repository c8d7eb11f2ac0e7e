using Gridbots.Game.Net.Game;

namespace Gridbots.Server.Game;

/// <summary>The prefixes the game's routes are grouped under; each route's own path comes from the shared routes.</summary>
public static class GameRouteGroups
{
    public const string Account = "/account", Game = "/game";

    /// <summary>The path of <paramref name="route"/> inside <paramref name="group"/> ("/game/level" in "/game" is "/level").</summary>
    public static string Within(string group, string route) =>
        route.StartsWith(group + "/", StringComparison.Ordinal)
            ? route[group.Length..]
            : throw new ArgumentException($"{route} is not a route of {group}", nameof(route));
}
