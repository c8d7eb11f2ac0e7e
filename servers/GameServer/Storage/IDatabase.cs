using System.Data.Common;

namespace Gridbots.Server.Storage;

/// <summary>
/// One database behind the server: SQLite (a file in the data folder) or PostgreSQL (a connection string).
/// Route groups write portable SQL against it; the few places where the two differ are asked of it here.
/// </summary>
public interface IDatabase : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgresql", for logs and tests.</summary>
    string Kind { get; }

    /// <summary>An open connection from the pool; the caller disposes it.</summary>
    Task<DbConnection> OpenAsync(CancellationToken cancel = default);

    /// <summary>The column definition of an auto-numbered 64-bit primary key.</summary>
    string IdentityColumn { get; }

    /// <summary>
    /// Waits for this instance's turn to write, where the database allows one writer at a time (SQLite); the
    /// result is disposed when the transaction ends. Null where writers run side by side (PostgreSQL).
    /// </summary>
    Task<IDisposable?> EnterWriteAsync();

    /// <summary>Takes the lock that keeps two server instances from migrating at once, for the transaction's length.</summary>
    Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction);

    /// <summary>True when the error is a unique-key violation.</summary>
    bool IsUniqueViolation(Exception error);

    /// <summary>True when the error only means "try the transaction again" (busy, deadlock, serialisation failure).</summary>
    bool IsTransient(Exception error);
}
