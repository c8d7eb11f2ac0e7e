using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Net.Game;

/// <summary>
/// The signed-in player as the game server's requests read it. The game's player account (the current user,
/// <see cref="ServiceUser.GetCurrent"/>) implements it; a current user that does not is a plain backend user,
/// for whom the requests that carry a profile id fail before sending.
/// </summary>
public interface IGameServerPlayer
{
    /// <summary>The player's profile record, the target of the account's profile pointer; null when the account has no pointer or the pointer holds no record.</summary>
    ServiceObject? GetProfileRecord();

    /// <summary>The session token the game server's login reply gave this player; sent with every request that acts for them. Null before a login.</summary>
    string? GameSessionToken { get; }
}
