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

    public static IReadOnlyList<Migration> Migrations { get; } = [new(1, "record tables", Tables)];

    /// <summary>Runs after the game's migrations, whose accounts table it extends.</summary>
    public static Task MigrateAsync(IDatabase database) => MigrationRunner.RunAsync(database, Group, Migrations);
}
