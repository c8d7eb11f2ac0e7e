using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Account;

/// <summary>
/// Signs a player in on the game server by account name and password. An accepted login becomes the current
/// user: a <see cref="PlayerAccount"/> with its user id, its profile record (holding the balance the server
/// reported) and its session token. A refused login (a JSON null reply) calls back with null and leaves the
/// current user as it was; a failed request is logged and calls nothing, as every game server request.
/// The password is sent once and kept nowhere.
/// </summary>
public sealed class SignInRequest(string name, string password, Action<PlayerAccount?>? callback, EngineLog? log = null) : GameServerRequest(log)
{
    protected override string Path => GameServerRoutes.Login;

    protected override void BuildBody(GameRequestBody body) => body.Text(GameWireKeys.Name, name).Text(GameWireKeys.Password, password);

    protected override void HandleReply(string text)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new GameReplyException("The game server's login reply is not valid JSON.", e); }
        using (document)
        {
            var account = LoginRoutine.ReadAccount(document.RootElement);
            if (account == null)
            {
                // A refusal is JSON null; any other reply that is no account is not of the login's shape.
                if (document.RootElement.ValueKind != JsonValueKind.Null)
                    throw new GameReplyException("The game server's login reply is not [userId, nickname, profileId, balance, token].");
                callback?.Invoke(null);
                return;
            }
            account.SetUserName(name);
            ServiceUser.SetCurrent(account);
            callback?.Invoke(account);
        }
    }
}
