namespace Gridbots.Game.Net.Game;

/// <summary>Texts the player reads when a request to the game server fails.</summary>
public static class GameServerStrings
{
    /// <summary>No reply came: no server is listening, the connection broke or the reply took too long.</summary>
    public const string Unreachable = "The game server cannot be reached. Local matches, the library and the editors still work.";

    /// <summary>The server answered with an error status.</summary>
    public const string Refused = "The game server could not do this now. Try again later.";
}
