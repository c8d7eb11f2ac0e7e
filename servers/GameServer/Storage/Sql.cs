using System.Data.Common;

namespace Gridbots.Server.Storage;

/// <summary>
/// A connection and the transaction it runs in, with small helpers for parameterised SQL. With a command cache,
/// each text is prepared once on the connection and its command is used again (the cache owns the commands).
/// </summary>
public sealed class SqlSession(DbConnection connection, DbTransaction transaction, Dictionary<string, DbCommand>? commands = null)
{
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
