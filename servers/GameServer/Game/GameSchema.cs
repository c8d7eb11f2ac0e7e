/*
 * Defines the database behind GameStore as an ordered list of migrations and hands it to
 * MigrationRunner. The first step creates the tables, the second fills in the server text and the
 * starting units, and the third replaces stored device ids with keyed hashes. Each step builds on
 * the one before, so their order must hold. GameStore's queries rely on the conventions set here:
 * flags are 0 or 1, times are Unix seconds and points are a JSON array in a text column.
 */
using System.Text.Json;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Game;

/// <summary>
/// The game routes' tables. Balances change only together with a ledger row whose (profile, reason, reference)
/// is unique, so the same match or purchase can never be applied twice, and a balance always equals the sum
/// of its ledger.
/// </summary>
public static class GameSchema
{
    public const string Group = "game";

    /// <summary>
    /// ApplySeed writes the text under this key and GameStore.TextAsync reads it back by the same
    /// one.
    /// </summary>
    public const string TextKey = "text";

    /// <summary>
    /// This is not an interpolated string, so {id} stays in the text as a marker for the migration
    /// code to fill in. Tables come after those they reference. The balance check repeats the
    /// limits GameStore.ChangeBalance applies. In the ledger, a lost match 42 gives the loser a
    /// "loss" row and the opponent's owner a "stake-won" row, both with reference 42; they do not
    /// clash because profile and reason differ.
    /// </summary>
    private const string Tables = """
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            nickname TEXT NOT NULL,
            device TEXT,
            code TEXT,
            created_at BIGINT NOT NULL);
        CREATE TABLE profiles (
            id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL UNIQUE REFERENCES accounts(id),
            balance BIGINT NOT NULL CHECK (balance >= 0 AND balance <= 2147483647));
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            profile_id TEXT NOT NULL REFERENCES profiles(id),
            expires_at BIGINT NOT NULL);
        CREATE INDEX sessions_account ON sessions (account_id);
        CREATE TABLE units (
            id {id},
            name TEXT NOT NULL,
            layout TEXT NOT NULL,
            program TEXT NOT NULL,
            number INTEGER NOT NULL,
            points TEXT NOT NULL,
            owner_id TEXT REFERENCES accounts(id),
            opponent INTEGER NOT NULL,
            offered_to_new INTEGER NOT NULL,
            withdrawn INTEGER NOT NULL);
        CREATE INDEX units_owner ON units (owner_id, name);
        CREATE INDEX units_opponent ON units (opponent, withdrawn, number, id);
        CREATE TABLE offers (
            profile_id TEXT NOT NULL REFERENCES profiles(id),
            unit_id BIGINT NOT NULL REFERENCES units(id),
            PRIMARY KEY (profile_id, unit_id));
        CREATE TABLE matches (
            id {id},
            profile_id TEXT NOT NULL REFERENCES profiles(id),
            account_id TEXT NOT NULL REFERENCES accounts(id),
            opponent_unit_id BIGINT NOT NULL REFERENCES units(id),
            opponent_name TEXT NOT NULL,
            stake INTEGER NOT NULL,
            state TEXT NOT NULL,
            result_name TEXT,
            result_value INTEGER,
            created_at BIGINT NOT NULL);
        CREATE INDEX matches_lookup ON matches (profile_id, opponent_name, stake, id);
        CREATE TABLE ledger (
            id {id},
            profile_id TEXT NOT NULL REFERENCES profiles(id),
            amount BIGINT NOT NULL,
            reason TEXT NOT NULL,
            reference TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            UNIQUE (profile_id, reason, reference));
        CREATE TABLE best_values (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            name TEXT NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (account_id, name));
        CREATE TABLE server_texts (
            text_key TEXT PRIMARY KEY,
            value TEXT NOT NULL)
        """;

    /// <summary>
    /// Step 3 needs its new column in place before its callback runs. On a fresh database that
    /// callback finds no accounts, since the seed adds none.
    /// </summary>
    public static IReadOnlyList<Migration> Migrations(GameSeed seed, ServerSecret secret) =>
    [
        new(1, "game tables", Tables),
        new(2, "seed", "", sql => ApplySeed(sql, seed)),
        new(3, "device secrets", "ALTER TABLE accounts ADD COLUMN device_hash TEXT", sql => HashDevicesAsync(sql, secret)),
    ];

    // A device id in the clear gives the device password (it is made from the id and a code every client
    // holds): only a salted keyed hash of it stays, and the login code is not kept at all.
    private static async Task HashDevicesAsync(SqlSession sql, ServerSecret secret)
    {
        // Accounts with a NULL or empty device are skipped and keep a NULL hash, the same result
        // GameStore gives for an empty device.
        var devices = await sql.QueryAsync("SELECT id, device FROM accounts WHERE device IS NOT NULL AND device <> ''",
            r => (Id: r.GetString(0), Device: r.GetString(1)));
        foreach (var (id, device) in devices)
            await sql.ExecuteAsync("UPDATE accounts SET device_hash = @h WHERE id = @a", ("@h", secret.Salted(device)), ("@a", id));
        // This must follow the loop, which has the ids to hash from this column; it clears the
        // skipped rows' login codes as well.
        await sql.ExecuteAsync("UPDATE accounts SET device = NULL, code = NULL");
    }

    public static Task MigrateAsync(IDatabase database, GameSeed seed, ServerSecret secret, TimeProvider? clock = null) =>
        MigrationRunner.RunAsync(database, Group, Migrations(seed, secret), clock);

    /// <summary>
    /// An empty seed still writes the text row, with an empty text, and adds no units. The text key
    /// is a primary key, so running this twice on one database would fail on the first insert.
    /// </summary>
    private static async Task ApplySeed(SqlSession sql, GameSeed seed)
    {
        await sql.ExecuteAsync("INSERT INTO server_texts (text_key, value) VALUES (@k, @v)", ("@k", TextKey), ("@v", seed.Text));
        // Seed units have no owner, so a stake lost to one is taken from the player and paid to
        // nobody. Points 30 and 20 are stored as [30,20], which GameStore.ReadUnit parses back.
        foreach (var unit in seed.Units)
            await sql.ExecuteAsync(
                "INSERT INTO units (name, layout, program, number, points, owner_id, opponent, offered_to_new, withdrawn) " +
                "VALUES (@n, @l, @p, @num, @pts, NULL, @o, @f, 0)",
                ("@n", unit.Name), ("@l", unit.Layout), ("@p", unit.Program), ("@num", unit.Number),
                ("@pts", JsonSerializer.Serialize(unit.Points)), ("@o", unit.Opponent ? 1 : 0), ("@f", unit.Offered ? 1 : 0));
    }
}
