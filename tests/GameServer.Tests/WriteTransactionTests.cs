/*
 * Tests how transactions behave when many are sent at once, when the database closes with writes
 * queued, and when readers keep running. OpenAsync creates a database with an items table and
 * lists it in _databases, which DisposeAsync closes after the test. The first test runs on both
 * database kinds and the others on SQLite only. Each judges the bodies by the results or
 * exceptions their callers get, by the rows left in items, or by both; the last also measures the
 * log file.
 */
using Gridbots.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Gridbots.Server.Tests;

/// <summary>
/// Writes sent at the same moment: on SQLite they share one transaction and commit together, so each body's
/// outcome must stay its own. A body that rolls back or fails undoes only itself.
/// </summary>
public sealed class WriteTransactionTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private readonly List<IDatabase> _databases = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Order matters: the databases close first, then the pooled connections let go of their
        // files, and only then can the folder be deleted.
        foreach (var database in _databases) await database.DisposeAsync();
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    private async Task<IDatabase> OpenAsync(string kind)
    {
        IDatabase database = kind == Backends.Sqlite
            ? new SqliteDatabase(_folder.File("write.db"))
            : new PostgresDatabase(await Backends.CreatePostgresDatabaseAsync());
        // Listed before the table is created, so that a failure there still gets the database
        // closed.
        _databases.Add(database);
        await database.InTransactionAsync(sql => sql.ExecuteAsync("CREATE TABLE items (name TEXT PRIMARY KEY, amount INTEGER NOT NULL)"));
        return database;
    }

    private static Task<List<string>> NamesAsync(IDatabase database) =>
        database.ReadAsync(sql => sql.QueryAsync("SELECT name FROM items ORDER BY name", r => r.GetString(0)));

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task WritesSentTogetherKeepTheirOwnOutcomes(string kind)
    {
        var database = await OpenAsync(kind);
        // The row that every second kind of body below collides with.
        await database.InTransactionAsync(sql => sql.ExecuteAsync("INSERT INTO items VALUES ('taken', 0)"));

        // Every fourth body rolls back with a result, every fourth fails on a duplicate key, every fourth throws,
        // the rest insert; all are sent at once so that they meet in the queue.
        var writes = Enumerable.Range(0, 200).Select(i => Task.Run(() => database.InTransactionAsync(async sql =>
        {
            // Three digits make text order equal number order: n003 comes before n011, while n3
            // would come after n11.
            string name = $"n{i:D3}";
            switch (i % 4)
            {
                case 0:
                    await sql.ExecuteAsync("INSERT INTO items VALUES (@n, @a)", ("@n", name), ("@a", i));
                    // The insert before this must vanish, yet the caller gets a normal result:
                    // body 4 returns -4 and leaves no n004.
                    throw new TransactionRollback(-i);
                case 1:
                    await sql.ExecuteAsync("INSERT INTO items VALUES (@n, @a)", ("@n", name), ("@a", i));
                    // The first insert succeeds and this one breaks the primary key, so n001 has
                    // to be undone along with the failed statement.
                    await sql.ExecuteAsync("INSERT INTO items VALUES ('taken', 1)");
                    return i;
                case 2:
                    await sql.ExecuteAsync("INSERT INTO items VALUES (@n, @a)", ("@n", name), ("@a", i));
                    throw new InvalidOperationException("body " + i);
                default:
                    await sql.ExecuteAsync("INSERT INTO items VALUES (@n, @a)", ("@n", name), ("@a", i));
                    return i;
            }
        }))).ToArray();
        // Each continuation completes normally whatever its write did, so this waits for the whole
        // set without throwing. The outcomes stay in the original tasks and are examined one by
        // one below.
        await Task.WhenAll(writes.Select(w => w.ContinueWith(_ => { })));

        for (int i = 0; i < writes.Length; i++)
        {
            switch (i % 4)
            {
                case 0: Assert.Equal(-i, await writes[i]); break;
                case 1: Assert.True(database.IsUniqueViolation(await Assert.ThrowsAnyAsync<Exception>(() => writes[i])), $"write {i}"); break;
                case 2: Assert.Equal("body " + i, (await Assert.ThrowsAsync<InvalidOperationException>(() => writes[i])).Message); break;
                default: Assert.Equal(i, await writes[i]); break;
            }
        }
        // Leaves 50 names, n003 to n199 in steps of four, and the row inserted beforehand.
        var expected = Enumerable.Range(0, 200).Where(i => i % 4 == 3).Select(i => $"n{i:D3}").Append("taken").Order(StringComparer.Ordinal);
        Assert.Equal(expected, await NamesAsync(database));
    }

    [Fact]
    public async Task OnSqliteABodyReadsWhatTheWritesBeforeItInTheBatchChanged()
    {
        var database = await OpenAsync(Backends.Sqlite);
        await database.InTransactionAsync(sql => sql.ExecuteAsync("INSERT INTO items VALUES ('counter', 0)"));
        // Read-then-write bodies sent at once run one after another: none reads a value that another has changed
        // since, so no step is lost.
        await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => Task.Run(() => database.InTransactionAsync(async sql =>
        {
            long value = Convert.ToInt64(await sql.ScalarAsync("SELECT amount FROM items WHERE name = 'counter'"));
            // If two bodies both read 5, both would write 6 and the final count would fall short
            // of 100.
            return await sql.ExecuteAsync("UPDATE items SET amount = @v WHERE name = 'counter'", ("@v", value + 1));
        }))));
        Assert.Equal(100L, await database.ReadAsync(async sql => Convert.ToInt64(await sql.ScalarAsync("SELECT amount FROM items WHERE name = 'counter'"))));
    }

    [Fact]
    public async Task WritesQueuedWhenTheDatabaseClosesAreCommittedAndLaterOnesRefused()
    {
        // Not listed in _databases, because the test closes this one itself.
        var database = new SqliteDatabase(_folder.File("closing.db"));
        await database.InTransactionAsync(sql => sql.ExecuteAsync("CREATE TABLE items (name TEXT PRIMARY KEY, amount INTEGER NOT NULL)"));
        // ToArray makes all 50 calls here, before the close. Left lazy, the query would make them
        // only when the results are awaited, on a closed database.
        var queued = Enumerable.Range(0, 50).Select(i =>
            database.InTransactionAsync(sql => sql.ExecuteAsync("INSERT INTO items VALUES (@n, 0)", ("@n", $"q{i}")))).ToArray();
        await database.DisposeAsync();
        Assert.All(await Task.WhenAll(queued), changed => Assert.Equal(1, changed));
        // The returned task is discarded, so the refusal has to be thrown by the call itself and
        // not arrive through the task.
        Assert.Throws<ObjectDisposedException>(() => { _ = database.InTransactionAsync(sql => sql.ExecuteAsync("SELECT 1")); });

        var reopened = new SqliteDatabase(_folder.File("closing.db"));
        _databases.Add(reopened);
        // Counted through a new database object on the same file, so the rows must have reached
        // storage.
        Assert.Equal(50, Convert.ToInt32(await reopened.ReadAsync(sql => sql.ScalarAsync("SELECT COUNT(*) FROM items"))));
    }

    [Fact]
    public async Task OnSqliteTheLogStaysBoundedWhileReadersNeverStop()
    {
        var database = await OpenAsync(Backends.Sqlite);
        using var stop = new CancellationTokenSource();
        // Readers always in the log keep it from being reset by itself; the writes fill about three times the bound.
        var readers = Enumerable.Range(0, 3).Select(_ => Task.Run(async () =>
        {
            // No row has this name; the query is there only to keep reads going during the writes.
            while (!stop.IsCancellationRequested)
                await database.ReadAsync(sql => sql.ScalarAsync("SELECT amount FROM items WHERE name = @n", ("@n", "none")));
        })).ToArray();
        string filler = new('x', 3000);
        // The leading number keeps each long key unique. Each write is awaited before the next is
        // sent, so they do not share a transaction with one another.
        for (int i = 0; i < 6_000; i++)
            await database.InTransactionAsync(sql => sql.ExecuteAsync("INSERT INTO items VALUES (@n, 0)", ("@n", i + filler)));
        await stop.CancelAsync();
        // Also rethrows a failure from any reader, which would otherwise go unnoticed.
        await Task.WhenAll(readers);

        // Measured while the database is still open, since SQLite normally removes this log when
        // the last connection closes.
        long logBytes = new FileInfo(_folder.File("write.db-wal")).Length;
        // The upper bound is 33,554,432 bytes, or 32 MiB; the lower one shows that the log was in
        // use.
        Assert.InRange(logBytes, 1, 8192L * 4096);
        Assert.Equal(6_000, Convert.ToInt32(await database.ReadAsync(sql => sql.ScalarAsync("SELECT COUNT(*) FROM items"))));
    }
}
