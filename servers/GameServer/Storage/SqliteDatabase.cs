using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Gridbots.Server.Storage;

/// <summary>
/// A SQLite file. Write-ahead logging lets readers run beside the one writer; each transaction begins
/// IMMEDIATE, so writers queue on the file lock instead of failing when a read would be upgraded. With
/// synchronous=NORMAL a commit survives the server process being killed (not a power cut of the machine).
///
/// SQLite has one writer at a time, so this instance writes through one queue: a single loop takes the writes
/// waiting in it, runs each in a savepoint of one transaction and commits them together (group commit), on a
/// connection of its own that keeps its statements prepared. A body that fails or rolls back undoes only its
/// savepoint; every caller hears of its write only after the commit, so nothing acknowledged is lost.
///
/// The log is copied back into the file (checkpointed) by a background loop instead of by the commit that
/// happens to fill it, so no write waits for that copy and its flushes to disk; once the log has grown past a
/// bound, the write loop restarts it from the beginning between two batches. Reads take turns among a few
/// connections: many readers at once only compete for the cores and the log's read slots.
/// </summary>
public sealed class SqliteDatabase : IDatabase
{
    private const int MaxBatch = 64;
    private const int Attempts = 8;
    private const int ReadersAtOnce = 4;
    private const int LogRestartFrames = 4096;
    private const string JobSavepoint = "write_job";
    private const int CheckpointIntervalMs = 50;

    private readonly string _connectionString;
    private readonly Channel<IWriteJob> _writes = Channel.CreateUnbounded<IWriteJob>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SemaphoreSlim _readers = new(ReadersAtOnce, ReadersAtOnce);
    private readonly CancellationTokenSource _closing = new();
    private readonly Task _writeLoop;
    private readonly Task _checkpointLoop;

    // Frames in the log after the last background checkpoint; the write loop restarts the log past the bound.
    private long _logFrames;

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
        _writeLoop = Task.Run(WriteLoopAsync);
        _checkpointLoop = Task.Run(CheckpointLoopAsync);
    }

    public string Kind => "sqlite";

    public string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    // The one write transaction holds the file's write lock.
    public string ForUpdateClause => "";

    private async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA busy_timeout=30000; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
        await command.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    public async Task<T> ReadAsync<T>(Func<SqlSession, Task<T>> work)
    {
        await _readers.WaitAsync();
        try
        {
            await using var connection = await OpenAsync();
            return await work(new SqlSession(connection, null!));
        }
        finally { _readers.Release(); }
    }

    public Task<T> InTransactionAsync<T>(Func<SqlSession, Task<T>> work)
    {
        var job = new WriteJob<T>(work);
        if (!_writes.Writer.TryWrite(job)) throw new ObjectDisposedException(nameof(SqliteDatabase), "The database is closed: nothing was written.");
        return job.Task;
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<IWriteJob>(MaxBatch);
        var writer = new WriteConnection(this);
        try
        {
            while (await _writes.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var job)) batch.Add(job);
                await RunBatchAsync(writer, batch);
                if (Volatile.Read(ref _logFrames) > LogRestartFrames) await RestartLogAsync(writer);
            }
        }
        finally { await writer.CloseAsync(); }
    }

    // One transaction for the batch; a transient failure (another process holding the file) rolls all of it
    // back and runs it again. Any other failure of the transaction itself fails every write of the batch.
    private async Task RunBatchAsync(WriteConnection writer, List<IWriteJob> batch)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                var (connection, commands) = await writer.OpenAsync();
                await using var transaction = await connection.BeginTransactionAsync();
                var sql = new SqlSession(connection, transaction, commands);
                foreach (var job in batch) await job.RunAsync(sql);
                await transaction.CommitAsync();
                foreach (var job in batch) job.Complete();
                return;
            }
            catch (Exception e) when (attempt < Attempts && IsTransient(e))
            {
                await writer.CloseAsync();
                await Task.Delay(Random.Shared.Next(2, 10 * attempt));
            }
            catch (Exception e)
            {
                await writer.CloseAsync();
                foreach (var job in batch) job.Fail(e);
                return;
            }
        }
    }

    // The background checkpoints have copied almost all of the log, so this copies the rest, waits for the
    // readers still in the log and lets the next commit write from the log's start. A failure only leaves the
    // log longer until the next try.
    private async Task RestartLogAsync(WriteConnection writer)
    {
        try
        {
            var (connection, _) = await writer.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(RESTART);";
            await using var reader = await command.ExecuteReaderAsync();
            if (await reader.ReadAsync() && reader.GetInt64(0) == 0) Volatile.Write(ref _logFrames, 0);
        }
        catch (SqliteException)
        {
            await writer.CloseAsync();
        }
    }

    private async Task CheckpointLoopAsync()
    {
        var cancel = _closing.Token;
        while (!cancel.IsCancellationRequested)
        {
            try
            {
                await using var connection = await OpenAsync(cancel);
                await using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                while (true)
                {
                    await Task.Delay(CheckpointIntervalMs, cancel);
                    await using var reader = await command.ExecuteReaderAsync(cancel);
                    if (await reader.ReadAsync(cancel)) Volatile.Write(ref _logFrames, reader.GetInt64(1));
                }
            }
            catch (OperationCanceledException) { return; }
            catch (SqliteException)
            {
                // A checkpoint that could not run leaves the log as it is; the next one, on a new connection, copies it.
                try { await Task.Delay(CheckpointIntervalMs, cancel); }
                catch (OperationCanceledException) { return; }
            }
        }
    }

    /// <summary>
    /// The write loop's own connection, kept open with its statements prepared; closed and opened anew after a
    /// failed batch, so a broken connection is never used twice. Its commits never checkpoint the log themselves.
    /// </summary>
    private sealed class WriteConnection(SqliteDatabase database)
    {
        private readonly Dictionary<string, DbCommand> _commands = new();
        private DbConnection? _connection;

        public async Task<(DbConnection, Dictionary<string, DbCommand>)> OpenAsync()
        {
            if (_connection == null)
            {
                _connection = await database.OpenAsync();
                await using var command = _connection.CreateCommand();
                command.CommandText = "PRAGMA wal_autocheckpoint=0;";
                await command.ExecuteNonQueryAsync();
            }
            return (_connection, _commands);
        }

        public async Task CloseAsync()
        {
            foreach (var command in _commands.Values) await command.DisposeAsync();
            _commands.Clear();
            if (_connection != null) await _connection.DisposeAsync();
            _connection = null;
        }
    }

    private interface IWriteJob
    {
        /// <summary>Runs the body in a savepoint; its outcome is kept until the batch is committed.</summary>
        Task RunAsync(SqlSession sql);

        void Complete();

        void Fail(Exception error);
    }

    private sealed class WriteJob<T>(Func<SqlSession, Task<T>> work) : IWriteJob
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public async Task RunAsync(SqlSession sql)
        {
            _error = null;
            await sql.ExecuteAsync("SAVEPOINT " + JobSavepoint);
            try
            {
                _result = await work(sql);
                await sql.ExecuteAsync("RELEASE " + JobSavepoint);
                return;
            }
            catch (TransactionRollback rollback)
            {
                _result = (T)rollback.Result!;
            }
            catch (Exception e) when (!IsTransient(e))
            {
                _error = e;
            }
            // Undoes this body alone; should the savepoint be gone (SQLite rolled the transaction back), this
            // throws and the whole batch fails.
            await sql.ExecuteAsync("ROLLBACK TO " + JobSavepoint);
            await sql.ExecuteAsync("RELEASE " + JobSavepoint);
        }

        public void Complete()
        {
            if (_error != null) _done.TrySetException(_error);
            else _done.TrySetResult(_result);
        }

        public void Fail(Exception error) => _done.TrySetException(error);
    }

    // An IMMEDIATE transaction already holds the file's write lock.
    public Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    public bool IsUniqueViolation(Exception error) =>
        error is SqliteException { SqliteErrorCode: 19 } e && (e.SqliteExtendedErrorCode == 2067 || e.SqliteExtendedErrorCode == 1555);

    // Busy or locked: another process holds the file; the batch is run again.
    private static bool IsTransient(Exception error) => error is SqliteException { SqliteErrorCode: 5 or 6 };

    /// <summary>Lets the writes already queued finish, stops the checkpoints, then closes the pooled connections.</summary>
    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        await _writeLoop;
        await _closing.CancelAsync();
        await _checkpointLoop;
        _closing.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
