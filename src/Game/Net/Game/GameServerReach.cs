using System.Collections.Concurrent;

namespace Gridbots.Game.Net.Game;

/// <summary>
/// Whether the game server answered the last request sent to it, kept by the base address the request went to:
/// any HTTP reply counts as an answer, a request that got none (no server listening, a broken connection, a
/// time-out) as none. Screens read it to tell "offline" from "signed out".
/// </summary>
public static class GameServerReach
{
    private static readonly ConcurrentDictionary<string, bool> _answered = new(StringComparer.Ordinal);

    /// <summary>Notes how the last request to the server at <paramref name="baseAddress"/> ended.</summary>
    public static void Note(string baseAddress, bool answered) => _answered[baseAddress] = answered;

    /// <summary>True when the last request to the configured server got no reply at all; false before any request.</summary>
    public static bool LastRequestUnanswered =>
        _answered.TryGetValue(GameServerConfig.BaseAddress, out bool answered) && !answered;
}
