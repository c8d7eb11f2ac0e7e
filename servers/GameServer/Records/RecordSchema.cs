using System.Text.Json.Nodes;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Records;

/// <summary>
/// The record service's tables, beside the game's. Records of every game table share one table keyed by
/// (table, id), their fields and access list as JSON text. Users are the game's accounts (two columns added),
/// and the profile table is the game's profiles, so both services know one set of players.
/// </summary>
public static class RecordSchema
{
    public const string Group = "records";

    private const string Tables = """
        CREATE TABLE records (
            table_name TEXT NOT NULL,
            id TEXT NOT NULL,
            data TEXT NOT NULL,
            access TEXT,
            created_at TEXT NOT NULL,
            updated_at TEXT NOT NULL,
            position BIGINT NOT NULL,
            PRIMARY KEY (table_name, id));
        CREATE INDEX records_order ON records (table_name, position);
        ALTER TABLE accounts ADD COLUMN email TEXT;
        ALTER TABLE accounts ADD COLUMN record_data TEXT;
        CREATE TABLE record_files (
            name TEXT PRIMARY KEY,
            owner_id TEXT NOT NULL REFERENCES accounts(id),
            original_name TEXT NOT NULL,
            size BIGINT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE record_codes (
            id {id},
            target TEXT NOT NULL,
            code_hash TEXT NOT NULL,
            state TEXT NOT NULL,
            attempts INTEGER NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX record_codes_target ON record_codes (target, id);
        CREATE TABLE record_resets (
            token_hash TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            expires_at BIGINT NOT NULL);
        CREATE TABLE record_metrics (
            id {id},
            account_id TEXT,
            data TEXT NOT NULL,
            created_at BIGINT NOT NULL)
        """;

    public static IReadOnlyList<Migration> Migrations(ServerSecret secret) =>
    [
        new(1, "record tables", Tables),
        new(2, "unique role names", "ALTER TABLE records ADD COLUMN unique_key TEXT", UniqueRoleNamesAsync),
        new(3, "unique e-mail addresses", "ALTER TABLE accounts ADD COLUMN email_key TEXT", UniqueEmailsAsync),
        new(4, "keyed code hashes", "", sql => KeyCodeHashesAsync(sql, secret)),
    ];

    // A code's plain digest becomes the digest keyed with the server's secret, as new codes are stored.
    private static async Task KeyCodeHashesAsync(SqlSession sql, ServerSecret secret)
    {
        var codes = await sql.QueryAsync("SELECT id, code_hash FROM record_codes", r => (Id: Convert.ToInt64(r.GetValue(0)), Hash: r.GetString(1)));
        foreach (var (id, hash) in codes)
            await sql.ExecuteAsync("UPDATE record_codes SET code_hash = @h WHERE id = @i", ("@h", secret.Keyed(hash)), ("@i", id));
    }

    /// <summary>The form of an e-mail address that uniqueness compares: case does not count.</summary>
    public static string EmailKey(string email) => email.ToLowerInvariant();

    // Each role's name goes into the unique key column. Roles that share a name (made by racing creates before
    // the index) keep it for the oldest; each later one is renamed to "NAME~ID", so no second role borrows the
    // grants of the first.
    private static async Task UniqueRoleNamesAsync(SqlSession sql)
    {
        var roles = await sql.QueryAsync("SELECT id, data FROM records WHERE table_name = @t ORDER BY position, id",
            r => (Id: r.GetString(0), Data: r.GetString(1)), ("@t", ServiceWireTexts.RoleTable));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, text) in roles)
            if (JsonNode.Parse(text) is JsonObject data && RecordValues.TryText(data[ServiceWireTexts.RoleNameKey], out var name)) names.Add(name);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, text) in roles)
        {
            if (JsonNode.Parse(text) is not JsonObject data || !RecordValues.TryText(data[ServiceWireTexts.RoleNameKey], out var name)) continue;
            string key = name;
            if (!taken.Add(key))
            {
                key = name + "~" + id;
                while (names.Contains(key) || !taken.Add(key)) key += "~";
                data[ServiceWireTexts.RoleNameKey] = key;
            }
            await sql.ExecuteAsync("UPDATE records SET unique_key = @k, data = @d WHERE table_name = @t AND id = @id",
                ("@k", key), ("@d", data.ToJsonString()), ("@t", ServiceWireTexts.RoleTable), ("@id", id));
        }
        await sql.ExecuteAsync("CREATE UNIQUE INDEX records_unique_key ON records (table_name, unique_key)");
    }

    // Each address gets its key; where accounts share an address, the oldest keeps the key (and the resets), the
    // others keep the text without it until they write an address of their own.
    private static async Task UniqueEmailsAsync(SqlSession sql)
    {
        var accounts = await sql.QueryAsync("SELECT id, email FROM accounts WHERE email IS NOT NULL ORDER BY created_at, id",
            r => (Id: r.GetString(0), Email: r.GetString(1)));
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, email) in accounts)
            if (taken.Add(EmailKey(email)))
                await sql.ExecuteAsync("UPDATE accounts SET email_key = @k WHERE id = @a", ("@k", EmailKey(email)), ("@a", id));
        await sql.ExecuteAsync("CREATE UNIQUE INDEX accounts_email_key ON accounts (email_key)");
    }

    /// <summary>Runs after the game's migrations, whose accounts table it extends.</summary>
    public static Task MigrateAsync(IDatabase database, ServerSecret secret, TimeProvider? clock = null) =>
        MigrationRunner.RunAsync(database, Group, Migrations(secret), clock);
}
