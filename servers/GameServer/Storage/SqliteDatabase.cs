using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Gridbots.Server.Storage;

/// <summary>
/// A SQLite file. Write-ahead logging lets readers run beside the one writer; each transaction begins
/// IMMEDIATE, so writers queue on the file lock instead of failing when a read would be upgraded. With
/// synchronous=NORMAL a commit survives the server process being killed (not a power cut of the machine).
/// </summary>
public sealed class SqliteDatabase : IDatabase
{
    private readonly string _connectionString;

    // Writers of this instance take turns here instead of in SQLite's busy handler, which sleeps up to 100 ms a try.
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteDatabase(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL;";
        command.ExecuteNonQuery();
    }

    public string Kind => "sqlite";

    public string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA busy_timeout=30000; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
        await command.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    public async Task<IDisposable?> EnterWriteAsync()
    {
        await _writer.WaitAsync();
        return new Turn(_writer);
    }

    private sealed class Turn(SemaphoreSlim writer) : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0) writer.Release();
        }
    }

    // An IMMEDIATE transaction already holds the file's write lock.
    public Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    public bool IsUniqueViolation(Exception error) =>
        error is SqliteException { SqliteErrorCode: 19 } e && (e.SqliteExtendedErrorCode == 2067 || e.SqliteExtendedErrorCode == 1555);

    public bool IsTransient(Exception error) => error is SqliteException { SqliteErrorCode: 5 or 6 };

    public ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
