/*
 * Covers what must hold across server instances and restarts: two servers on one PostgreSQL
 * database, then one server stopped and started again on the same data. Sessions and balances are
 * compared through HTTP, while seeded rows and migrations are counted in the database. The last
 * test runs a server with all log levels on and a provider that collects each line in a queue,
 * then searches the lines for the password and the session token.
 */
using System.Collections.Concurrent;
using Gridbots.Game.Net.Game;
using Gridbots.Server.Game;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Gridbots.Server.Tests;

public class ServerInstanceTests
{
    [PostgresFact]
    public async Task TwoInstancesOverOnePostgresShareSessionsAndSettleARacedMatchOnce()
    {
        string database = await Backends.CreatePostgresDatabaseAsync();
        // Both servers get the same database, so anything one of them kept only in memory would be
        // missing at the other.
        await using var first = await TestServer.StartAsync(Backends.Postgres, database);
        await using var second = await TestServer.StartAsync(Backends.Postgres, database);
        var one = new Http(first.Address);
        var two = new Http(second.Address);

        var player = await one.NewPlayerAsync();
        // The session was opened at the first server and is used at the second.
        Assert.Equal(player.Balance, await two.BalanceAsync(player));
        for (int round = 0; round < 5; round++)
        {
            var opponent = await two.StartMatchAsync(player, 4);
            // One match is settled four times at once, twice through each server, so a lock inside
            // a single process could not prevent a double booking.
            var replies = await Task.WhenAll(
                one.SettleAsync(player, opponent!, 4), two.SettleAsync(player, opponent!, 4),
                one.SettleAsync(player, opponent!, 4), two.SettleAsync(player, opponent!, 4));
            // Repeats must get the same answer as the settlement that took effect, not an error.
            Assert.All(replies, r => Assert.Equal(replies[0].Text, r.Text));
        }
        // Five rounds at 4 each make 20. Booking all four requests of each round would cost 80.
        Assert.Equal(player.Balance - 20, await one.BalanceAsync(player));
        await Ledger.AssertBalancesMatchLedgerAsync(first.Database);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task ARestartOnTheSameDatabaseKeepsEverythingAndSeedsNothingTwice(string backend)
    {
        string? database = backend == Backends.Postgres ? await Backends.CreatePostgresDatabaseAsync() : null;
        using var data = new TempFolder();
        // Declared outside the block, since the player is needed after the first server has gone.
        Player player;
        // The block disposes the first server before the second starts, so the two do not run on
        // the same data together.
        await using (var server = await StartOnFolder(backend, database, data.Path))
        {
            player = await new Http(server.Address).NewPlayerAsync();
        }
        await using var again = await StartOnFolder(backend, database, data.Path);
        var http = new Http(again.Address);
        Assert.Equal(player.Balance, await http.BalanceAsync(player));
        long units = Convert.ToInt64(await again.Database.ReadAsync(sql => sql.ScalarAsync("SELECT COUNT(*) FROM units")));
        // The count after two starts; seeding the units again would change it or fail.
        Assert.Equal(5, units);
        long migrations = Convert.ToInt64(await again.Database.ReadAsync(sql => sql.ScalarAsync("SELECT COUNT(*) FROM schema_migrations WHERE route_group = 'game'")));
        Assert.Equal(GameSchemaMigrationCount, migrations);
    }

    // Every migration of the game's group, run once however often the server starts.
    private static int GameSchemaMigrationCount => Gridbots.Server.Game.GameSchema.Migrations(null!, null!).Count;

    /// <summary>
    /// Starts the app directly on a given folder, so that the caller decides how long the data
    /// lives. Without a PostgreSQL connection the server uses SQLite in that folder.
    /// </summary>
    private static async Task<GameServerApp> StartOnFolder(string backend, string? database, string folder) =>
        await GameServerApp.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0", DataFolder = folder, HashIterations = 1000,
            PostgresConnection = backend == Backends.Postgres ? database : null,
        });

    [Fact]
    public async Task NoLogLineHoldsAPasswordOrASessionToken()
    {
        // Requests log from several threads at once, so the lines go into a concurrent queue.
        var lines = new ConcurrentQueue<string>();
        var options = new ServerOptions
        {
            ConfigureLogging = logging =>
            {
                // The most detailed level, also for the framework's own categories, where request
                // details are most likely to show up.
                logging.SetMinimumLevel(LogLevel.Trace);
                logging.AddFilter("Microsoft", LogLevel.Trace);
                logging.AddProvider(new KeepingProvider(lines));
            },
        };
        await using var server = await TestServer.StartAsync(Backends.Sqlite, baseOptions: options);
        var http = new Http(server.Address);
        const string password = "Pw-7f3a9c1e-secret";
        var player = await http.NewPlayerAsync(password: password);
        // The calls from here on take the paths that might log their input: a wrong password, a
        // device binding, a body cut off in mid-JSON and an invalid token. The wrong password and
        // token only add to the real ones, so the search below finds them as well.
        await http.LoginAsync(player.Name, password + "-wrong");
        await http.PostAsync(GameServerRoutes.DeviceBinding, new Dictionary<string, object?>
        {
            [GameWireKeys.UserId] = player.UserId, [GameWireKeys.Name] = player.Name, [GameWireKeys.Password] = password,
            [GameWireKeys.Device] = "d", [GameWireKeys.Code] = "c",
        }, player.Token);
        await http.PostAsync(GameServerRoutes.Balance, "{\"userId\":", player.Token);
        await http.PostAsync(GameServerRoutes.Balance, Http.Ids(player), player.Token + "x");

        // With no lines collected, the next check would pass without having tested anything.
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains(password) || l.Contains(player.Token));
    }

    private sealed class KeepingProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Keeper(lines);

        public void Dispose() { }

        private sealed class Keeper(ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            /// <summary>
            /// Reports each level as enabled, so callers that ask first do not skip a message.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// Adds the exception's full text to the message, since a secret could also appear
            /// there; a null exception adds only the space.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue(formatter(state, exception) + " " + exception);
        }
    }
}
