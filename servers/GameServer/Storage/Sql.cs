using System.Data.Common;

namespace Gridbots.Server.Storage;

/// <summary>
/// A connection and the transaction it runs in, with small helpers for parameterised SQL. With a command cache,
/// each text is prepared once on the connection and its command is used again (the cache owns the commands).
/// </summary>
public sealed class SqlSession(IDatabase database, DbConnection connection, DbTransaction transaction, Dictionary<string, DbCommand>? commands = null)
{
    public IDatabase Database => database;

    public DbConnection Connection => connection;

    public DbTransaction Transaction => transaction;

    private DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        DbCommand? command = null;
        if (commands != null && commands.TryGetValue(sql, out command)) command.Parameters.Clear();
        else
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            commands?.Add(sql, command);
        }
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private ValueTask Release(DbCommand command) => commands == null ? command.DisposeAsync() : ValueTask.CompletedTask;

    /// <summary>Runs a statement; returns the number of rows it changed.</summary>
    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try { return await command.ExecuteNonQueryAsync(); }
        finally { await Release(command); }
    }

    /// <summary>The first column of the first row, or null when there is none.</summary>
    public async Task<object?> ScalarAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            var value = await command.ExecuteScalarAsync();
            return value is DBNull ? null : value;
        }
        finally { await Release(command); }
    }

    /// <summary>Every row, each read by <paramref name="read"/>.</summary>
    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            var rows = new List<T>();
            while (await reader.ReadAsync()) rows.Add(read(reader));
            return rows;
        }
        finally { await Release(command); }
    }

    /// <summary>The first row, or default when there is none.</summary>
    public async Task<T?> QueryFirstAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        var rows = await QueryAsync(sql, read, parameters);
        return rows.Count > 0 ? rows[0] : default;
    }
}

/// <summary>Thrown by a transaction body to roll its changes back and give <see cref="Result"/> as its outcome.</summary>
public sealed class TransactionRollback(object? result) : Exception("transaction rolled back by its body")
{
    public object? Result { get; } = result;
}

/// <summary>Every write in a transaction of its own, run again from the start after a transient failure.</summary>
public static class SeparateTransactions
{
    private const int Attempts = 8;

    public static async Task<T> RunAsync<T>(IDatabase database, Func<SqlSession, Task<T>> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            await using var connection = await database.OpenAsync();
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
            catch (TransactionRollback rollback)
            {
                await SafeRollback(transaction);
                return (T)rollback.Result!;
            }
        }
    }

    private static async Task SafeRollback(DbTransaction transaction)
    {
        try { await transaction.RollbackAsync(); }
        catch (Exception) { /* the connection is gone; the database has rolled back already */ }
    }
}
