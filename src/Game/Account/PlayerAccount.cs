using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Account;

/// <summary>
/// The game's user: a backend user with a nickname, one further text and a pointer to the player's profile
/// record, whose number is the balance. It also holds the session token the game server's login gave it, which
/// is sent with the player's game server requests and is never written into a record, logged or shown.
/// The account may have no profile pointer, or a pointer that holds no record; callers test for both.
/// </summary>
public sealed class PlayerAccount : ServiceUser, IGameServerPlayer
{
    private static readonly ServiceFieldTable<PlayerAccount> _fields = new ServiceFieldTable<PlayerAccount>()
        .Text(AccountWireKeys.ExtraText, account => account._extraText, (account, value) => account._extraText = value)
        .Text(AccountWireKeys.Nickname, account => account._nickname, (account, value) => account._nickname = value)
        .Pointer(AccountWireKeys.Profile, account => account._profile, (account, value) => account._profile = value);

    private string? _extraText;
    private string? _nickname;
    private ServicePointer<PlayerProfileTable>? _profile;

    public string? GetNickname() => _nickname;

    public void SetNickname(string? value) => _nickname = value;

    public ServicePointer<PlayerProfileTable>? GetProfile() => _profile;

    public void SetProfile(ServicePointer<PlayerProfileTable>? value) => _profile = value;

    /// <summary>The profile record, or null without a pointer or a record in it.</summary>
    public PlayerProfileTable? ProfileRecord => _profile?.GetTarget();

    /// <summary>The game server's session token of this player; null for an account not signed in there.</summary>
    public string? GameSessionToken { get; set; }

    ServiceObject? IGameServerPlayer.GetProfileRecord() => ProfileRecord;

    /// <summary>The nickname when it is neither null nor empty, else the user name (empty when that is null).</summary>
    public string DisplayName => string.IsNullOrEmpty(_nickname) ? GetUserName() ?? "" : _nickname;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        _fields.Write(this, writer);
    }

    /// <summary>A record without a profile entry gives an empty pointer, never a null one.</summary>
    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        _fields.Read(this, reader);
    }
}
