using System.Buffers.Text;
using System.Data.Common;
using System.Security.Cryptography;
using System.Text.Json;
using Gridbots.Game.Net.Game;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Game;

/// <summary>Who a valid session token stands for.</summary>
public sealed record GameSession(string AccountId, string ProfileId);

/// <summary>A signed-in login: the four values the game reads, then the session token.</summary>
public sealed record LoginResult(string UserId, string Nickname, string ProfileId, int Balance, string Token);

/// <summary>A stored unit: a layout and program with its number and amount list.</summary>
public sealed record UnitRow(long Id, string Name, string Layout, string Program, int Number, int[] Points, string? OwnerId)
{
    /// <summary>The unit's value as the game shows it: ten times the sum of its points.</summary>
    public int Value => (int)Math.Min(int.MaxValue, 10L * Points.Sum(p => (long)p));

    public int PointsSum => (int)Math.Min(int.MaxValue, Points.Sum(p => (long)p));
}

/// <summary>One record of the record list: a unit the player owns, is offered, or both.</summary>
public sealed record RecordRow(UnitRow Unit, bool OfferedToPlayer);

/// <summary>What every game route keeps and changes. Each change of a balance runs in one transaction with its ledger row.</summary>
public sealed class GameStore(IDatabase database, Passwords passwords, ServerSecret secret, ServerOptions options, TimeProvider clock)
{
    private const string UnitColumns = "u.id, u.name, u.layout, u.program, u.number, u.points, u.owner_id";

    // ---- accounts and sessions ----

    /// <summary>
    /// Makes an account with its profile, the server's starting balance and the offers every new player gets.
    /// <paramref name="more"/>, when given, writes more of the new account (by its id) in the same transaction,
    /// so a failure of it leaves no account behind.
    /// </summary>
    public async Task<int> RegisterAsync(string name, string password, string device, string code, Func<SqlSession, string, Task>? more = null)
    {
        string hash = await passwords.HashAsync(password);
        try
        {
            return await database.InTransactionAsync(async sql =>
            {
                if (await sql.ScalarAsync("SELECT 1 FROM accounts WHERE name = @n", ("@n", name)) != null) return GameWireValues.RegistrationRefused;
                string accountId = NewId('u'), profileId = NewId('p');
                long now = Now();
                await sql.ExecuteAsync(
                    "INSERT INTO accounts (id, name, password_hash, nickname, device_hash, created_at) VALUES (@id, @n, @h, @nick, @d, @t)",
                    ("@id", accountId), ("@n", name), ("@h", hash), ("@nick", name), ("@d", DeviceHash(device)), ("@t", now));
                await sql.ExecuteAsync("INSERT INTO profiles (id, account_id, balance) VALUES (@id, @a, 0)", ("@id", profileId), ("@a", accountId));
                await ChangeBalance(sql, profileId, options.StartingBalance, "start", profileId);
                await sql.ExecuteAsync(
                    "INSERT INTO offers (profile_id, unit_id) SELECT @p, id FROM units WHERE offered_to_new = 1 AND withdrawn = 0", ("@p", profileId));
                if (more != null) await more(sql, accountId);
                return GameWireValues.Created;
            });
        }
        catch (Exception e) when (database.IsUniqueViolation(e))
        {
            return GameWireValues.RegistrationRefused; // the same name registered at the same moment
        }
    }

    /// <summary>Checks a name and password and opens a session; null when either is wrong.</summary>
    public async Task<LoginResult?> LoginAsync(string name, string password)
    {
        var account = await database.ReadAsync(sql => sql.QueryFirstAsync(
            "SELECT a.id, a.nickname, a.password_hash, p.id, p.balance FROM accounts a JOIN profiles p ON p.account_id = a.id WHERE a.name = @n",
            r => (Id: r.GetString(0), Nickname: r.GetString(1), Hash: r.GetString(2), ProfileId: r.GetString(3), Balance: Int(r, 4)),
            ("@n", name)));
        if (account.Id == null)
        {
            await passwords.VerifyNothingAsync(password);
            return null;
        }
        if (!await passwords.VerifyAsync(password, account.Hash)) return null;
        string token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        long now = Now();
        // The account's row is held for the session's insert: an account deleted meanwhile refuses the login
        // instead of failing it on the session's reference (the delete holds the row as well).
        string hold = database.ForUpdateClause.Length == 0 ? "" : " FOR SHARE";
        bool opened = await database.InTransactionAsync(async sql =>
        {
            if (await sql.ScalarAsync($"SELECT 1 FROM accounts WHERE id = @a{hold}", ("@a", account.Id)) == null) return false;
            await sql.ExecuteAsync("DELETE FROM sessions WHERE account_id = @a AND expires_at < @t", ("@a", account.Id), ("@t", now));
            await sql.ExecuteAsync("INSERT INTO sessions (token_hash, account_id, profile_id, expires_at) VALUES (@h, @a, @p, @e)",
                ("@h", Passwords.Digest(token)), ("@a", account.Id), ("@p", account.ProfileId), ("@e", now + (long)options.SessionLifetime.TotalSeconds));
            return true;
        });
        if (!opened) return null;
        return new LoginResult(account.Id, account.Nickname, account.ProfileId, account.Balance, token);
    }

    /// <summary>The account and profile of a valid, unexpired session token; null for any other text.</summary>
    public Task<GameSession?> FindSessionAsync(string token) => database.ReadAsync(async sql =>
    {
        var row = await sql.QueryFirstAsync(
            "SELECT account_id, profile_id, expires_at FROM sessions WHERE token_hash = @h",
            r => (Account: r.GetString(0), Profile: r.GetString(1), Expires: Convert.ToInt64(r.GetValue(2))),
            ("@h", Passwords.Digest(token)));
        return row.Account == null || row.Expires < Now() ? null : new GameSession(row.Account, row.Profile);
    });

    /// <summary>Binds a device to the session's account when the name and password are that account's.</summary>
    public async Task<int> BindAsync(GameSession session, string name, string password, string device, string code)
    {
        var account = await database.ReadAsync(sql => sql.QueryFirstAsync(
            "SELECT name, password_hash FROM accounts WHERE id = @a", r => (Name: r.GetString(0), Hash: r.GetString(1)), ("@a", session.AccountId)));
        if (account.Name != name || !await passwords.VerifyAsync(password, account.Hash)) return GameWireValues.Refused;
        await database.InTransactionAsync(sql => sql.ExecuteAsync(
            "UPDATE accounts SET device_hash = @d WHERE id = @a", ("@d", DeviceHash(device)), ("@a", session.AccountId)));
        return GameWireValues.Accepted;
    }

    // Only a salted keyed hash of a device id is kept (the id and the access code every client holds make the
    // device password), and the code not at all: nothing reads them back, and a copy of the table gives neither.
    private string? DeviceHash(string device) => device.Length == 0 ? null : secret.Salted(device);

    // ---- reads ----

    public Task<string> TextAsync() => database.ReadAsync(async sql =>
        (string?)await sql.ScalarAsync("SELECT value FROM server_texts WHERE text_key = @k", ("@k", GameSchema.TextKey)) ?? "");

    public Task<int> BalanceAsync(string profileId) => database.ReadAsync(async sql =>
        Convert.ToInt32(await sql.ScalarAsync("SELECT balance FROM profiles WHERE id = @p", ("@p", profileId))));

    /// <summary>
    /// The units the player owns and those offered to the player, oldest first; a unit both owned and offered
    /// comes once, as offered. Two index searches joined: one OR across the owner and the offers would scan
    /// every unit on each request, a cost growing with every settlement.
    /// </summary>
    public Task<List<RecordRow>> RecordListAsync(GameSession session) => database.ReadAsync(sql => sql.QueryAsync(
        $"SELECT {UnitColumns}, 0 FROM units u WHERE u.owner_id = @a AND u.withdrawn = 0 " +
        "AND NOT EXISTS (SELECT 1 FROM offers o WHERE o.profile_id = @p AND o.unit_id = u.id) " +
        $"UNION ALL SELECT {UnitColumns}, 1 FROM offers o JOIN units u ON u.id = o.unit_id WHERE o.profile_id = @p AND u.withdrawn = 0 " +
        "ORDER BY 1",
        r => new RecordRow(ReadUnit(r), Convert.ToInt32(r.GetValue(7)) == 1),
        ("@p", session.ProfileId), ("@a", session.AccountId)));

    // ---- changes of balance ----

    /// <summary>Sells an offer back: the offer goes and the player is paid a tenth of its value. Null when the name is not offered to the player.</summary>
    public Task<int?> SellAsync(GameSession session, string name) => database.InTransactionAsync<int?>(async sql =>
    {
        var unit = await FindOffer(sql, session.ProfileId, name);
        if (unit == null) return null;
        if (await sql.ExecuteAsync("DELETE FROM offers WHERE profile_id = @p AND unit_id = @u", ("@p", session.ProfileId), ("@u", unit.Id)) == 0) return null;
        int amount = unit.PointsSum;
        if (!await ChangeBalance(sql, session.ProfileId, amount, "sale", unit.Id.ToString()))
            throw new TransactionRollback(null);
        return amount;
    });

    /// <summary>
    /// Buys an offer at its value: when the balance covers it, the offer becomes a unit the player owns and the
    /// price is taken off. The reply pair is the price and the balance before the purchase. Null when the name
    /// is not offered to the player.
    /// </summary>
    public Task<(int Price, int Balance)?> BuyAsync(GameSession session, string name) => database.InTransactionAsync<(int, int)?>(async sql =>
    {
        var unit = await FindOffer(sql, session.ProfileId, name);
        if (unit == null) return null;
        int price = unit.Value;
        // The offer is taken before the balance is read: a second purchase racing this one waits on the offer's row
        // and then finds it gone (409), instead of reading the balance this one leaves and answering "too little".
        if (await sql.ExecuteAsync("DELETE FROM offers WHERE profile_id = @p AND unit_id = @u", ("@p", session.ProfileId), ("@u", unit.Id)) == 0) return null;
        int balance = Convert.ToInt32(await sql.ScalarAsync("SELECT balance FROM profiles WHERE id = @p", ("@p", session.ProfileId)));
        if (balance < price) throw new TransactionRollback((price, balance));
        if (!await ChangeBalance(sql, session.ProfileId, -price, "purchase", unit.Id.ToString()))
            throw new TransactionRollback((price, balance));
        await InsertUnit(sql, unit.Name, unit.Layout, unit.Program, unit.Number, unit.Points, session.AccountId, opponent: false);
        return (price, balance);
    });

    /// <summary>
    /// Starts a match for a stake: an opponent among the submitted units, of a number near the player's best,
    /// not one of the player's own. Null when the balance does not cover the stake or there is no opponent.
    /// </summary>
    public Task<UnitRow?> StartMatchAsync(GameSession session, int best, int stake) => database.InTransactionAsync<UnitRow?>(async sql =>
    {
        int balance = Convert.ToInt32(await sql.ScalarAsync("SELECT balance FROM profiles WHERE id = @p", ("@p", session.ProfileId)));
        if (balance < stake) return null;
        // The nearest number at or above the best value and the nearest below it, each found through the index;
        // the closer one wins, the older unit on a tie. Below the best, the nearest number is found first and then
        // its oldest unit: one ORDER BY number DESC, id would sort every unit of that number on each request.
        static string Served(string u) => $"{u}.opponent = 1 AND {u}.withdrawn = 0 AND ({u}.owner_id IS NULL OR {u}.owner_id <> @a)";
        var above = await sql.QueryFirstAsync($"SELECT {UnitColumns} FROM units u WHERE {Served("u")} AND u.number >= @best ORDER BY u.number, u.id LIMIT 1",
            ReadUnit, ("@a", session.AccountId), ("@best", best));
        var below = await sql.QueryFirstAsync(
            $"SELECT {UnitColumns} FROM units u WHERE {Served("u")} AND u.number = " +
            $"(SELECT v.number FROM units v WHERE {Served("v")} AND v.number < @best ORDER BY v.number DESC LIMIT 1) ORDER BY u.id LIMIT 1",
            ReadUnit, ("@a", session.AccountId), ("@best", best));
        var opponent = (above, below) switch
        {
            (null, null) => null,
            (not null, null) => above,
            (null, not null) => below,
            _ => ((long)above.Number - best, (long)best - below.Number) switch
            {
                var (up, down) when up < down => above,
                var (up, down) when down < up => below,
                _ => above.Id < below.Id ? above : below,
            },
        };
        if (opponent == null) return null;
        await sql.ExecuteAsync(
            "INSERT INTO matches (profile_id, account_id, opponent_unit_id, opponent_name, stake, state, created_at) VALUES (@p, @a, @u, @n, @s, @state, @t)",
            ("@p", session.ProfileId), ("@a", session.AccountId), ("@u", opponent.Id), ("@n", opponent.Name), ("@s", stake),
            ("@state", MatchStates.Open), ("@t", Now()));
        return opponent;
    });

    /// <summary>
    /// Pays the stake of a lost match to the opponent unit's owner (a seed unit has none). Applied once: the
    /// latest match against that opponent for that stake moves from open to lost; asked again, nothing changes.
    /// False when there is no such match or it was won.
    /// </summary>
    public Task<bool> PayLossAsync(GameSession session, string name, int stake) => database.InTransactionAsync(async sql =>
    {
        var match = await LatestMatch(sql, session.ProfileId, name, stake);
        if (match == null) return false;
        if (match.Value.State == MatchState.Lost) return true;
        if (match.Value.State != MatchState.Open) return false;
        if (await sql.ExecuteAsync("UPDATE matches SET state = @to WHERE id = @m AND state = @from",
                ("@to", MatchStates.Lost), ("@m", match.Value.Id), ("@from", MatchStates.Open)) == 0)
            return (await LatestMatch(sql, session.ProfileId, name, stake))?.State == MatchState.Lost;
        string reference = match.Value.Id.ToString();
        if (!await ChangeBalance(sql, session.ProfileId, -stake, "loss", reference)) throw new TransactionRollback(false);
        var ownerProfile = (string?)await sql.ScalarAsync(
            "SELECT p.id FROM units u JOIN profiles p ON p.account_id = u.owner_id WHERE u.id = @u", ("@u", match.Value.OpponentUnitId));
        if (ownerProfile != null && ownerProfile != session.ProfileId) await ChangeBalance(sql, ownerProfile, stake, "stake-won", reference);
        return true;
    });

    /// <summary>
    /// Settles a won match: the stake is taken as the fee that puts the winning unit among the opponents, with a
    /// number one above the beaten opponent's; the reply is that unit's name and number. Applied once: the latest
    /// match against that opponent for that stake moves from open to won, and a second settlement of it (a
    /// retry, or one racing through another server instance) gets the same reply and changes nothing. With no
    /// such open match, or a balance below the stake, the reply carries the refused name.
    /// </summary>
    public Task<(string Name, int Value)> SettleAsync(GameSession session, string name, int stake, string layout, string program) =>
        database.InTransactionAsync(async sql =>
        {
            var refused = (GameWireValues.SettlementRefusedName, 0);
            var match = await LatestMatch(sql, session.ProfileId, name, stake);
            if (match == null) return refused;
            if (match.Value.State == MatchState.Won) return (match.Value.ResultName!, match.Value.ResultValue);
            if (match.Value.State != MatchState.Open) return refused;
            int beaten = match.Value.OpponentNumber;
            int number = beaten == int.MaxValue ? beaten : beaten + 1;
            string unitName = $"Champion-{match.Value.Id}";
            if (await sql.ExecuteAsync("UPDATE matches SET state = @to, result_name = @n, result_value = @v WHERE id = @m AND state = @from",
                    ("@to", MatchStates.Won), ("@n", unitName), ("@v", number), ("@m", match.Value.Id), ("@from", MatchStates.Open)) == 0)
            {
                var now = await LatestMatch(sql, session.ProfileId, name, stake);
                return now?.State == MatchState.Won ? (now.Value.ResultName!, now.Value.ResultValue) : refused;
            }
            if (!await ChangeBalance(sql, session.ProfileId, -stake, "win", match.Value.Id.ToString())) throw new TransactionRollback(refused);
            await InsertUnit(sql, unitName, layout, program, number, [stake], session.AccountId, opponent: true);
            await RetireOldestChampions(sql, session.AccountId);
            return (unitName, number);
        });

    /// <summary>Keeps the larger of the stored and the reported value as the account's best for the name.</summary>
    public Task ReportAsync(GameSession session, string name, int value) => database.InTransactionAsync(sql => sql.ExecuteAsync(
        "INSERT INTO best_values (account_id, name, value) VALUES (@a, @n, @v) " +
        "ON CONFLICT (account_id, name) DO UPDATE SET value = CASE WHEN excluded.value > best_values.value THEN excluded.value ELSE best_values.value END",
        ("@a", session.AccountId), ("@n", name), ("@v", value)));

    /// <summary>
    /// Takes back an owned unit by its name: it leaves the record list and the opponents, and like a retired
    /// champion keeps neither its owner nor its texts (wins and take-backs cannot pile up in the store). 0 when the
    /// player owned it, else 1.
    /// </summary>
    public Task<int> TakeBackAsync(GameSession session, string name) => database.InTransactionAsync(async sql =>
        await sql.ExecuteAsync("UPDATE units SET withdrawn = 1, owner_id = NULL, layout = '{}', program = '{}' WHERE owner_id = @a AND name = @n AND withdrawn = 0",
            ("@a", session.AccountId), ("@n", name)) > 0
            ? GameWireValues.Accepted
            : GameWireValues.Refused);

    // ---- helpers ----

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to take) to a balance, with its ledger row, unless the balance
    /// would leave 0 to int.MaxValue; false then, and nothing is changed.
    /// </summary>
    private async Task<bool> ChangeBalance(SqlSession sql, string profileId, long amount, string reason, string reference)
    {
        int changed = await sql.ExecuteAsync(
            "UPDATE profiles SET balance = balance + @x WHERE id = @p AND balance + @x >= 0 AND balance + @x <= 2147483647",
            ("@x", amount), ("@p", profileId));
        if (changed == 0) return false;
        await sql.ExecuteAsync("INSERT INTO ledger (profile_id, amount, reason, reference, created_at) VALUES (@p, @x, @r, @ref, @t)",
            ("@p", profileId), ("@x", amount), ("@r", reason), ("@ref", reference), ("@t", Now()));
        return true;
    }

    /// <summary>
    /// Keeps a player's live champions to the cap: the oldest beyond it leave the opponents and the record list,
    /// earn no more stakes and lose their owner, layout and program, so wins (free at stake 0) grow neither the
    /// list nor the owner's search nor the store without bound. The settlement's balance change holds the
    /// profile's row, so one player's settlements do this one at a time.
    /// </summary>
    private Task<int> RetireOldestChampions(SqlSession sql, string accountId) => sql.ExecuteAsync(
        // One statement: every live champion at or below the one just past the cap (newest first) is retired. The
        // unary plus keeps SQLite from searching the opponents' index (every live opponent) instead of the owner's.
        "UPDATE units SET withdrawn = 1, owner_id = NULL, layout = '{}', program = '{}' WHERE owner_id = @a AND +withdrawn = 0 AND +opponent = 1 AND id <= " +
        "(SELECT id FROM units WHERE owner_id = @a AND +withdrawn = 0 AND +opponent = 1 ORDER BY id DESC LIMIT 1 OFFSET @n)",
        ("@a", accountId), ("@n", options.Limits.ChampionsPerPlayer));

    private static Task<UnitRow?> FindOffer(SqlSession sql, string profileId, string name) => sql.QueryFirstAsync(
        $"SELECT {UnitColumns} FROM offers o JOIN units u ON u.id = o.unit_id WHERE o.profile_id = @p AND u.name = @n AND u.withdrawn = 0 ORDER BY u.id LIMIT 1",
        ReadUnit, ("@p", profileId), ("@n", name));

    private readonly record struct MatchRow(long Id, MatchState State, long OpponentUnitId, int OpponentNumber, string? ResultName, int ResultValue);

    private static async Task<MatchRow?> LatestMatch(SqlSession sql, string profileId, string name, int stake)
    {
        var rows = await sql.QueryAsync(
            "SELECT m.id, m.state, m.opponent_unit_id, u.number, m.result_name, m.result_value FROM matches m JOIN units u ON u.id = m.opponent_unit_id " +
            "WHERE m.profile_id = @p AND m.opponent_name = @n AND m.stake = @s ORDER BY m.id DESC LIMIT 1",
            r => new MatchRow(Convert.ToInt64(r.GetValue(0)), MatchStates.Parse(r.GetString(1)), Convert.ToInt64(r.GetValue(2)), Int(r, 3),
                r.IsDBNull(4) ? null : r.GetString(4), r.IsDBNull(5) ? 0 : Int(r, 5)),
            ("@p", profileId), ("@n", name), ("@s", stake));
        return rows.Count > 0 ? rows[0] : null;
    }

    private static Task<int> InsertUnit(SqlSession sql, string name, string layout, string program, int number, int[] points, string owner, bool opponent) =>
        sql.ExecuteAsync(
            "INSERT INTO units (name, layout, program, number, points, owner_id, opponent, offered_to_new, withdrawn) VALUES (@n, @l, @p, @num, @pts, @o, @opp, 0, 0)",
            ("@n", name), ("@l", layout), ("@p", program), ("@num", number), ("@pts", JsonSerializer.Serialize(points)), ("@o", owner), ("@opp", opponent ? 1 : 0));

    private static UnitRow ReadUnit(DbDataReader r) => new(
        Convert.ToInt64(r.GetValue(0)), r.GetString(1), r.GetString(2), r.GetString(3), Int(r, 4),
        JsonSerializer.Deserialize<int[]>(r.GetString(5)) ?? [], r.IsDBNull(6) ? null : r.GetString(6));

    private static int Int(DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i));

    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds();

    private static string NewId(char prefix) => prefix + RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 15);

}
