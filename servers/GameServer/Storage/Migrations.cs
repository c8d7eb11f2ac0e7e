namespace Gridbots.Server.Storage;

/// <summary>
/// One step of a route group's schema. <see cref="Sql"/> is run statement by statement; "{id}" in it stands
/// for the database's auto-numbered key column. <see cref="Apply"/>, when set, runs after the SQL in the same
/// transaction (for data such as a seed).
/// </summary>
public sealed record Migration(int Version, string Name, string Sql, Func<SqlSession, Task>? Apply = null);

/// <summary>
/// Brings each route group's tables up to date. Every group numbers its own migrations from 1; the versions
/// applied are kept in one table, and all of them run in one transaction under a lock, so two instances
/// starting together migrate once and a failed migration leaves the schema as it was.
/// </summary>
public static class MigrationRunner
{
    public static Task RunAsync(IDatabase database, string group, IReadOnlyList<Migration> migrations, TimeProvider? clock = null) =>
        database.InTransactionAsync(async sql =>
        {
            await database.LockForMigrationAsync(sql.Connection, sql.Transaction);
            await sql.ExecuteAsync(
                "CREATE TABLE IF NOT EXISTS schema_migrations (route_group TEXT NOT NULL, version INTEGER NOT NULL, name TEXT NOT NULL, " +
                "applied_at BIGINT NOT NULL, PRIMARY KEY (route_group, version))");
            var applied = await sql.ScalarAsync("SELECT MAX(version) FROM schema_migrations WHERE route_group = @g", ("@g", group));
            long current = applied == null ? 0 : Convert.ToInt64(applied);
            foreach (var migration in migrations.OrderBy(m => m.Version))
            {
                if (migration.Version <= current) continue;
                foreach (var statement in migration.Sql.Replace("{id}", database.IdentityColumn).Split(';'))
                    if (statement.Trim().Length > 0) await sql.ExecuteAsync(statement);
                if (migration.Apply != null) await migration.Apply(sql);
                await sql.ExecuteAsync(
                    "INSERT INTO schema_migrations (route_group, version, name, applied_at) VALUES (@g, @v, @n, @t)",
                    ("@g", group), ("@v", migration.Version), ("@n", migration.Name), ("@t", (clock ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds()));
            }
            return true;
        });
}
