using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Account;

/// <summary>
/// The player's profile record: its object id is the profile id the game server's requests carry, and its
/// number is the player's balance in the game's currency. Changing the number here sends nothing.
/// </summary>
public sealed class PlayerProfileTable : ServiceObject
{
    private ServiceInt? _number;

    /// <summary>The balance box; null when none was read.</summary>
    public ServiceInt? GetNumber() => _number;

    public void SetNumber(ServiceInt? value) => _number = value;
}

/// <summary>
/// The game's user: a backend user with a nickname, a pointer to the player's profile record and the session
/// token the game server's login gave it. The account may have no profile pointer, or a pointer that holds no
/// record; callers test for both.
/// </summary>
public sealed class PlayerAccount : ServiceUser, IGameServerPlayer
{
    private ServicePointer<PlayerProfileTable>? _profile;

    public string? Nickname { get; set; }

    public string? GameSessionToken { get; set; }

    public ServicePointer<PlayerProfileTable>? GetProfile() => _profile;

    public void SetProfile(ServicePointer<PlayerProfileTable>? value) => _profile = value;

    /// <summary>The profile record, or null without a pointer or a record in it.</summary>
    public PlayerProfileTable? ProfileRecord => _profile?.GetTarget();

    ServiceObject? IGameServerPlayer.GetProfileRecord() => ProfileRecord;

    /// <summary>
    /// The account that a reply of the game server's login route describes (<c>[userId, nickname, profileId,
    /// balance, sessionToken]</c>), or null for a refusal (JSON null) or a reply of another shape.
    /// </summary>
    public static PlayerAccount? FromLoginReply(string replyText)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(replyText);
            var root = document.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Array || root.GetArrayLength() < 5) return null;
            if (root[0].ValueKind != System.Text.Json.JsonValueKind.String || root[2].ValueKind != System.Text.Json.JsonValueKind.String
                || root[4].ValueKind != System.Text.Json.JsonValueKind.String || !root[3].TryGetInt32(out int balance))
                return null;
            var profile = new PlayerProfileTable { ObjectId = root[2].GetString() };
            profile.SetNumber(ServiceInt.Create(balance));
            var account = new PlayerAccount
            {
                ObjectId = root[0].GetString(),
                Nickname = root[1].ValueKind == System.Text.Json.JsonValueKind.String ? root[1].GetString() : null,
                GameSessionToken = root[4].GetString(),
            };
            account.SetProfile(ServicePointer<PlayerProfileTable>.FromTarget(profile));
            return account;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
