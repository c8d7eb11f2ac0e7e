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

    /// <summary>The column definition of an auto-numbered 64-bit primary key.</summary>
    string IdentityColumn { get; }

    /// <summary>Reads outside a transaction of its own (one statement sees one consistent state).</summary>
    Task<T> ReadAsync<T>(Func<SqlSession, Task<T>> work);

    /// <summary>
    /// Runs <paramref name="work"/> in a write transaction and commits it; the task ends once the commit is
    /// durable (or with the error that kept it from being). Work only touches the database through the session,
    /// as it may be run again from the start after a transient failure. A body that throws
    /// <see cref="TransactionRollback"/> is rolled back and its result returned; any other exception
    /// rolls back the body and comes out of the task.
    /// </summary>
    Task<T> InTransactionAsync<T>(Func<SqlSession, Task<T>> work);

    /// <summary>
    /// The end of a SELECT in a write transaction that holds the rows it reads until the commit: " FOR UPDATE"
    /// where writers run side by side, nothing where the transaction holds the whole database already.
    /// </summary>
    string ForUpdateClause { get; }

    /// <summary>Takes the lock that keeps two server instances from migrating at once, for the transaction's length.</summary>
    Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction);

    /// <summary>True when the error is a unique-key violation.</summary>
    bool IsUniqueViolation(Exception error);
}
