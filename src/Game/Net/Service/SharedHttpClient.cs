namespace Gridbots.Game.Net.Service;

/// <summary>
/// The one HTTP client that the game's requests go through: both transports of the backend client and the game
/// server's requests. It never times out by itself (each request bounds its own time with a cancellation), and
/// pooled connections are renewed every two minutes so that a changed name resolution is picked up.
/// </summary>
public static class SharedHttpClient
{
    public static HttpClient Instance { get; } = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
