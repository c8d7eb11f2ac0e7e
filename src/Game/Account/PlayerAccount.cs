using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Account;

/// <summary>The player's profile record; the game reads and replaces only its number, the player's balance.</summary>
public sealed class PlayerProfileTable : ServiceObject
{
    private ServiceInt? _number;

    public override string TableName => AccountTexts.ProfileTable;

    /// <summary>The balance box; null until one is set.</summary>
    public ServiceInt? GetNumber() => _number;

    /// <summary>Stores a new balance box in memory; nothing is sent and nothing is marked for saving.</summary>
    public void SetNumber(ServiceInt? box) => _number = box;
}

/// <summary>
/// The game's user: a backend user with a pointer to the player's profile record and the game server's session
/// token. The library and the game server requests read it from the current-user slot.
/// </summary>
public class PlayerAccount : ServiceUser, IGameServerPlayer
{
    private ServicePointer<PlayerProfileTable>? _profile;

    /// <summary>The account's pointer to its profile record, as stored in the account; null when it has none.</summary>
    public ServicePointer<PlayerProfileTable>? GetProfile() => _profile;

    public void SetProfile(ServicePointer<PlayerProfileTable>? pointer) => _profile = pointer;

    public string? GameSessionToken { get; set; }

    public ServiceObject? GetProfileRecord() => _profile?.GetTarget();

    /// <summary>The profile record behind the pointer; null when there is none.</summary>
    public PlayerProfileTable? Profile => _profile?.GetTarget();

    /// <summary>The balance in the profile record held in memory; null when there is no record or number.</summary>
    public int? Balance => Profile?.GetNumber()?.GetValue();
}
