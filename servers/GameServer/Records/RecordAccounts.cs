using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Game;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Records;

/// <summary>
/// The user table and the profile table of the record service, which are the game's accounts and profiles:
/// a user signed up here can sign in to the game, and a game login's session token is valid here. A profile's
/// number is the game's balance, read-only here: it changes only with a ledger row through the game's routes.
/// </summary>
public sealed class RecordAccounts(IDatabase database, GameStore game, Passwords passwords, string filesFolder, Outbox outbox, ILogger log, TimeProvider clock)
{
    public const int NameLength = 64, SecretLength = 128, EmailLength = 254;
    private static readonly TimeSpan _resetLifetime = TimeSpan.FromHours(1);

    // The members the accounts table keeps in columns of its own; every other member goes to its record data.
    private static readonly HashSet<string> _columnKeys =
    [
        ServiceWireTexts.ObjectIdKey, ServiceWireTexts.CreatedAtKey, ServiceWireTexts.UpdatedAtKey, ServiceWireTexts.AccessListKey,
        ServiceWireTexts.UserNameKey, ServiceWireTexts.PasswordKey, ServiceWireTexts.EmailKey, ServiceWireTexts.SessionTokenKey,
        ServiceProtocolTexts.NicknameKey, ServiceProtocolTexts.ProfileKey,
    ];

    public async Task<RecordCaller> CallerAsync(string? token)
    {
        if (string.IsNullOrEmpty(token)) return RecordCaller.Anonymous;
        var session = await game.FindSessionAsync(token) ?? throw ApiException.Unauthorized("The session is not valid; sign in again.");
        return new RecordCaller(session.AccountId, session.ProfileId, token);
    }

    /// <summary>
    /// Makes an account (with the game's profile and starting balance) and signs it in. Everything the body
    /// holds is checked first, and the account is written with its record fields in one transaction, so a
    /// refused sign-up leaves no account.
    /// </summary>
    public async Task<JsonObject> SignUpAsync(JsonObject body)
    {
        string name = Text(body, ServiceWireTexts.UserNameKey, NameLength, required: true)!;
        string password = Text(body, ServiceWireTexts.PasswordKey, SecretLength, required: true)!;
        string? email = Email(body);
        string? nickname = Text(body, ServiceProtocolTexts.NicknameKey, NameLength, required: false);
        var data = new JsonObject();
        StoreExtra(data, body);
        string dataText = data.ToJsonString();
        int created;
        try
        {
            created = await game.RegisterAsync(name, password, "", "", (sql, accountId) => sql.ExecuteAsync(
                "UPDATE accounts SET email = @e, email_key = @k, record_data = @d, nickname = COALESCE(@n, nickname) WHERE id = @a",
                ("@e", email), ("@k", email == null ? null : RecordSchema.EmailKey(email)), ("@d", dataText), ("@n", nickname), ("@a", accountId)));
        }
        catch (Exception e) when (database.IsUniqueViolation(e))
        {
            created = GameWireValues.RegistrationRefused;
        }
        if (created != GameWireValues.Created)
            throw ApiException.Conflict(email != null && await EmailTakenAsync(email, null) ? "That e-mail address is taken." : "That user name is taken.");
        var login = await game.LoginAsync(name, password) ?? throw new InvalidOperationException("a new account could not sign in");
        log.LogInformation("A user signed up through the record service.");
        var user = await UserAsync(login.UserId);
        user[ServiceWireTexts.SessionTokenKey] = login.Token;
        return user;
    }

    private async Task<bool> EmailTakenAsync(string email, string? byOtherThan) =>
        await database.ReadAsync(sql => sql.ScalarAsync("SELECT id FROM accounts WHERE email_key = @k", ("@k", RecordSchema.EmailKey(email))))
            is string owner && owner != byOtherThan;

    /// <summary>The user record with a new session token; 401 for a wrong name or password.</summary>
    public async Task<JsonObject> LoginAsync(string? name, string? password)
    {
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(password) || name.Length > NameLength || password.Length > SecretLength)
            throw ApiException.BadRequest("A login needs a user name and a password.");
        var login = await game.LoginAsync(name, password) ?? throw ApiException.Unauthorized("The user name or the password is wrong.");
        var user = await UserAsync(login.UserId);
        user[ServiceWireTexts.SessionTokenKey] = login.Token;
        return user;
    }

    /// <summary>A user record: only the user may read it.</summary>
    public async Task<JsonObject> GetUserAsync(string id, RecordCaller caller)
    {
        if (caller.AccountId != id) throw Unreadable();
        return await UserAsync(id);
    }

    public async Task<string> UpdateUserAsync(string id, JsonObject body, RecordCaller caller)
    {
        if (caller.AccountId != id) throw ApiException.Forbidden("Only the user may change the user's record.");
        string? name = Text(body, ServiceWireTexts.UserNameKey, NameLength, required: false);
        string? password = Text(body, ServiceWireTexts.PasswordKey, SecretLength, required: false);
        string? email = Email(body);
        string? nickname = Text(body, ServiceProtocolTexts.NicknameKey, NameLength, required: false);
        string? hash = password == null ? null : await passwords.HashAsync(password);
        try
        {
            await database.InTransactionAsync(async sql =>
            {
                string? text = (string?)await sql.ScalarAsync($"SELECT record_data FROM accounts WHERE id = @a{database.ForUpdateClause}", ("@a", id));
                var data = text == null ? new JsonObject() : JsonNode.Parse(text) as JsonObject ?? [];
                StoreExtra(data, body);
                // A new password ends every other session of the account, as a reset does; the one that sent
                // the change stays signed in.
                if (hash != null)
                    await sql.ExecuteAsync("DELETE FROM sessions WHERE account_id = @a AND token_hash <> @keep",
                        ("@a", id), ("@keep", Passwords.Digest(caller.SessionToken ?? "")));
                return await sql.ExecuteAsync(
                    "UPDATE accounts SET name = COALESCE(@n, name), password_hash = COALESCE(@h, password_hash), email = COALESCE(@e, email), " +
                    "email_key = COALESCE(@k, email_key), nickname = COALESCE(@nick, nickname), record_data = @d WHERE id = @a",
                    ("@n", name), ("@h", hash), ("@e", email), ("@k", email == null ? null : RecordSchema.EmailKey(email)), ("@nick", nickname),
                    ("@d", data.ToJsonString()), ("@a", id));
            });
        }
        catch (Exception e) when (database.IsUniqueViolation(e))
        {
            throw ApiException.Conflict(email != null && await EmailTakenAsync(email, id) ? "That e-mail address is taken." : "That user name is taken.");
        }
        return RecordValues.Stamp(clock.GetUtcNow());
    }

    /// <summary>
    /// Deletes the account with everything the game keeps for it: sessions, profile, ledger, offers, matches,
    /// best values and its files' records; units it owned leave the game.
    /// </summary>
    public async Task DeleteUserAsync(string id, RecordCaller caller)
    {
        if (caller.AccountId != id) throw ApiException.Forbidden("Only the user may delete the user's record.");
        var files = await database.InTransactionAsync(async sql =>
        {
            // The account's row first: a login racing the delete waits for it and then finds no account, so no
            // session is added between the deletes below.
            await sql.ScalarAsync($"SELECT id FROM accounts WHERE id = @a{database.ForUpdateClause}", ("@a", id));
            var names = await sql.QueryAsync("SELECT name FROM record_files WHERE owner_id = @a", r => r.GetString(0), ("@a", id));
            string[] statements =
            [
                "DELETE FROM sessions WHERE account_id = @a",
                "DELETE FROM record_resets WHERE account_id = @a",
                "DELETE FROM record_files WHERE owner_id = @a",
                "DELETE FROM best_values WHERE account_id = @a",
                "DELETE FROM offers WHERE profile_id IN (SELECT id FROM profiles WHERE account_id = @a)",
                "DELETE FROM matches WHERE account_id = @a",
                "DELETE FROM ledger WHERE profile_id IN (SELECT id FROM profiles WHERE account_id = @a)",
                "DELETE FROM profiles WHERE account_id = @a",
                "UPDATE units SET owner_id = NULL, withdrawn = 1 WHERE owner_id = @a",
                "DELETE FROM accounts WHERE id = @a",
            ];
            foreach (var statement in statements) await sql.ExecuteAsync(statement, ("@a", id));
            return names;
        });
        foreach (var name in files)
        {
            try { File.Delete(Path.Combine(filesFolder, name)); }
            catch (IOException e) { log.LogWarning(e, "A deleted user's file could not be removed."); }
        }
    }

    /// <summary>A profile record (id and balance as its number): only its player may read it.</summary>
    public async Task<JsonObject> GetProfileAsync(string id, RecordCaller caller)
    {
        if (caller.ProfileId != id) throw Unreadable();
        int balance = await game.BalanceAsync(id);
        return new JsonObject { [ServiceWireTexts.ObjectIdKey] = id, [ServiceProtocolTexts.ProfileNumberKey] = balance };
    }

    /// <summary>The profiles a find can see: the caller's own.</summary>
    public async Task<List<JsonObject>> ProfilesAsync(RecordCaller caller) =>
        caller.ProfileId == null ? [] : [await GetProfileAsync(caller.ProfileId, caller)];

    /// <summary>
    /// Starts a password reset: for an account with that e-mail address a one-hour reset token is made and the
    /// message is written to the outbox (on loopback nothing is mailed), never to the log. The reply is the same whether or
    /// not an account has the address.
    /// </summary>
    public async Task RequestResetAsync(JsonObject body)
    {
        string email = Email(body) ?? throw ApiException.BadRequest($"The body needs an '{ServiceWireTexts.EmailKey}'.");
        var accountId = (string?)await database.ReadAsync(sql => sql.ScalarAsync("SELECT id FROM accounts WHERE email_key = @k", ("@k", RecordSchema.EmailKey(email))));
        if (accountId == null) return;
        string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        await database.InTransactionAsync(sql => sql.ExecuteAsync(
            "INSERT INTO record_resets (token_hash, account_id, expires_at) VALUES (@h, @a, @e)",
            ("@h", Passwords.Digest(token)), ("@a", accountId), ("@e", clock.GetUtcNow().Add(_resetLifetime).ToUnixTimeSeconds())));
        outbox.Write(email, $"To choose a new password, send reset token {token} within an hour.");
        log.LogInformation("A password reset was requested; its message is in the outbox.");
    }

    /// <summary>Sets a new password with a reset token; the token works once, and every session of the account ends.</summary>
    public async Task CompleteResetAsync(JsonObject body)
    {
        string token = Text(body, ServiceProtocolTexts.ResetTokenKey, 128, required: true)!;
        string password = Text(body, ServiceWireTexts.PasswordKey, SecretLength, required: true)!;
        string hash = await passwords.HashAsync(password);
        bool done = await database.InTransactionAsync(async sql =>
        {
            var accountId = (string?)await sql.ScalarAsync("SELECT account_id FROM record_resets WHERE token_hash = @h AND expires_at >= @t",
                ("@h", Passwords.Digest(token)), ("@t", clock.GetUtcNow().ToUnixTimeSeconds()));
            if (accountId == null) return false;
            await sql.ExecuteAsync("DELETE FROM record_resets WHERE account_id = @a", ("@a", accountId));
            await sql.ExecuteAsync("DELETE FROM sessions WHERE account_id = @a", ("@a", accountId));
            await sql.ExecuteAsync("UPDATE accounts SET password_hash = @p WHERE id = @a", ("@p", hash), ("@a", accountId));
            return true;
        });
        if (!done) throw ApiException.BadRequest("The reset token is not valid.");
    }

    /// <summary>Writes the verification message for the address to the outbox (on loopback nothing is mailed).</summary>
    public void RequestVerification(JsonObject body)
    {
        string email = Email(body) ?? throw ApiException.BadRequest($"The body needs an '{ServiceWireTexts.EmailKey}'.");
        outbox.Write(email, "Please confirm this address for your Gridbots account.");
        log.LogInformation("A verification was requested; its message is in the outbox.");
    }

    private async Task<JsonObject> UserAsync(string id)
    {
        var row = await database.ReadAsync(sql => sql.QueryFirstAsync(
            "SELECT a.name, a.nickname, a.email, a.record_data, a.created_at, p.id FROM accounts a JOIN profiles p ON p.account_id = a.id WHERE a.id = @a",
            r => (Name: r.GetString(0), Nickname: r.GetString(1), Email: r.IsDBNull(2) ? null : r.GetString(2), Data: r.IsDBNull(3) ? null : r.GetString(3),
                Created: Convert.ToInt64(r.GetValue(4)), Profile: r.GetString(5)),
            ("@a", id)));
        if (row.Name == null) throw RecordStore.NotFound();
        var user = new JsonObject
        {
            [ServiceWireTexts.ObjectIdKey] = id,
            [ServiceWireTexts.CreatedAtKey] = RecordValues.Stamp(DateTimeOffset.FromUnixTimeSeconds(row.Created)),
            [ServiceWireTexts.UserNameKey] = row.Name,
        };
        if (row.Email != null) user[ServiceWireTexts.EmailKey] = row.Email;
        user[ServiceProtocolTexts.NicknameKey] = row.Nickname;
        user[ServiceProtocolTexts.ProfileKey] = RecordValues.Pointer(ServiceProtocolTexts.ProfileTable, row.Profile);
        if (row.Data != null && JsonNode.Parse(row.Data) is JsonObject data)
            foreach (var (key, value) in data) user[key] = value?.DeepClone();
        return user;
    }

    private static void StoreExtra(JsonObject data, JsonObject body)
    {
        var extra = new JsonObject();
        foreach (var (key, value) in body)
            if (!_columnKeys.Contains(key)) extra[key] = value?.DeepClone();
        RecordFields.Apply(data, extra);
        if (data.ToJsonString().Length > RecordStore.MaxDataLength) throw ApiException.TooLarge("The user record is too large.");
    }

    private static string? Text(JsonObject body, string key, int maxLength, bool required)
    {
        var value = body[key];
        if (value == null)
            return required ? throw ApiException.BadRequest($"The body needs '{key}'.") : null;
        if (!RecordValues.TryText(value, out var text)) throw ApiException.BadRequest($"'{key}' must be a text.");
        if (text.Length == 0 || text.Length > maxLength) throw ApiException.BadRequest($"'{key}' must be 1 to {maxLength} characters long.");
        return text;
    }

    private static string? Email(JsonObject body)
    {
        string? email = Text(body, ServiceWireTexts.EmailKey, EmailLength, required: false);
        if (email != null && (email.IndexOf('@') is < 1 || email.Any(char.IsWhiteSpace)))
            throw ApiException.BadRequest($"'{ServiceWireTexts.EmailKey}' is not an e-mail address.");
        return email;
    }

    private static ApiException Unreadable() => ApiException.Forbidden("Only its own user may read this record.");
}
