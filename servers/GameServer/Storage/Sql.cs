using System.Data.Common;

namespace Gridbots.Server.Storage;

/// <summary>A connection and the transaction it runs in, with small helpers for parameterised SQL.</summary>
public sealed class SqlSession(IDatabase database, DbConnection connection, DbTransaction transaction)
{
    public IDatabase Database => database;

    public DbConnection Connection => connection;

    public DbTransaction Transaction => transaction;

    private DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>Runs a statement; returns the number of rows it changed.</summary>
    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>The first column of the first row, or null when there is none.</summary>
    public async Task<object?> ScalarAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        var value = await command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    /// <summary>Every row, each read by <paramref name="read"/>.</summary>
    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(read(reader));
        return rows;
    }

    /// <summary>The first row, or default when there is none.</summary>
    public async Task<T?> QueryFirstAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        var rows = await QueryAsync(sql, read, parameters);
        return rows.Count > 0 ? rows[0] : default;
    }
}

public static class DatabaseExtensions
{
    private const int Attempts = 8;

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits it; a transient failure (busy, deadlock)
    /// rolls back and runs it again from the start, so work must only touch the database.
    /// </summary>
    public static async Task<T> InTransactionAsync<T>(this IDatabase database, Func<SqlSession, Task<T>> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            // The connection is opened before this instance's write turn is taken, so the turn covers the
            // transaction alone; the turn ends when the transaction is disposed, before the connection goes back.
            await using var connection = await database.OpenAsync();
            using var turn = await database.EnterWriteAsync();
            await using var transaction = await connection.BeginTransactionAsync();
            try
            {
                var result = await work(new SqlSession(database, connection, transaction));
                await transaction.CommitAsync();
                return result;
            }
            catch (Exception e) when (attempt < Attempts && database.IsTransient(e))
            {
                await SafeRollback(transaction);
                await Task.Delay(Random.Shared.Next(2, 10 * attempt));
            }
            catch (Rollback<T> rollback)
            {
                await SafeRollback(transaction);
                return rollback.Result;
            }
        }
    }

    /// <summary>Throws out of a transaction body: the transaction is rolled back and <paramref name="result"/> returned.</summary>
    public static Exception RollBackWith<T>(T result) => new Rollback<T>(result);

    /// <summary>Reads outside a transaction of its own (one statement sees one consistent state).</summary>
    public static async Task<T> ReadAsync<T>(this IDatabase database, Func<SqlSession, Task<T>> work)
    {
        await using var connection = await database.OpenAsync();
        return await work(new SqlSession(database, connection, null!));
    }

    private static async Task SafeRollback(DbTransaction transaction)
    {
        try { await transaction.RollbackAsync(); }
        catch (Exception) { /* the connection is gone; the database has rolled back already */ }
    }

    private sealed class Rollback<T>(T result) : Exception("transaction rolled back by its body")
    {
        public T Result { get; } = result;
    }
}
