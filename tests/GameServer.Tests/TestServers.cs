using System.Net.Http.Headers;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Game;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;
using Npgsql;
using Xunit.Sdk;

namespace Gridbots.Server.Tests;

/// <summary>The databases the server tests run on: SQLite always, PostgreSQL when the test script started one.</summary>
public static class Backends
{
    public const string Sqlite = "sqlite", Postgres = "postgresql";

    /// <summary>The connection string of the throwaway PostgreSQL cluster that scripts/test.sh starts.</summary>
    public static string? PostgresConnection => Environment.GetEnvironmentVariable("GRIDBOTS_TEST_PG") is { Length: > 0 } s ? s : null;

    public const string NoPostgres = "GRIDBOTS_TEST_PG is not set: scripts/test.sh starts a PostgreSQL cluster and sets it";

    /// <summary>A fresh, empty PostgreSQL database in the test cluster; its connection string.</summary>
    public static async Task<string> CreatePostgresDatabaseAsync()
    {
        var admin = new NpgsqlConnectionStringBuilder(PostgresConnection!);
        string name = "gridbots_" + Guid.NewGuid().ToString("N")[..12];
        await using (var connection = new NpgsqlConnection(admin.ConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        admin.Database = name;
        return admin.ConnectionString;
    }
}

/// <summary>Runs a theory row on PostgreSQL; skipped, with the reason, when no test cluster is running.</summary>
public sealed class PostgresDataAttribute : DataAttribute
{
    public PostgresDataAttribute()
    {
        if (Backends.PostgresConnection == null) Skip = Backends.NoPostgres;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Backends.Postgres]];
}

/// <summary>A fact that needs the PostgreSQL test cluster.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Backends.PostgresConnection == null) Skip = Backends.NoPostgres;
    }
}

/// <summary>A game server started in this process on a free loopback port, over a fresh database of one kind.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly TempFolder _data;

    private TestServer(GameServerApp app, TempFolder data, ServerOptions options)
    {
        App = app;
        _data = data;
        Options = options;
    }

    public GameServerApp App { get; }

    public ServerOptions Options { get; }

    public string Address => App.Address;

    /// <summary>
    /// The limits of a test server unless a test sets its own: the per-address limits on sign-ups and logins are
    /// lifted, since every test signs up its players from this one address.
    /// </summary>
    public static ServerLimits OpenLimits { get; } = new() { SignUps = 0, Logins = 0 };

    public IDatabase Database => App.Database;

    public static async Task<TestServer> StartAsync(string backend, string? postgresConnection = null, ServerOptions? baseOptions = null)
    {
        var data = new TempFolder();
        try
        {
            var options = (baseOptions ?? new ServerOptions { Limits = OpenLimits }) with
            {
                Urls = "http://127.0.0.1:0",
                DataFolder = data.Path,
                HashIterations = 1000,
                PostgresConnection = backend == Backends.Postgres ? postgresConnection ?? await Backends.CreatePostgresDatabaseAsync() : null,
            };
            return new TestServer(await GameServerApp.StartAsync(options), data, options);
        }
        catch
        {
            // A server that did not start leaves no folder behind.
            data.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        _data.Dispose();
    }
}

/// <summary>One server per database kind, shared by the tests of a class; each test makes its own players.</summary>
public sealed class ServerPool : IAsyncLifetime
{
    private readonly Dictionary<string, Task<TestServer>> _servers = new();

    public Task<TestServer> GetAsync(string backend)
    {
        lock (_servers)
        {
            if (!_servers.TryGetValue(backend, out var server)) _servers[backend] = server = TestServer.StartAsync(backend);
            return server;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var server in _servers.Values) await (await server).DisposeAsync();
    }
}

/// <summary>A signed-in player as the tests hold it.</summary>
public sealed record Player(string Name, string Password, string UserId, string Nickname, string ProfileId, int Balance, string Token);

/// <summary>A reply: its status and text.</summary>
public sealed record Reply(int Status, string Text)
{
    public JsonNode? Json => JsonNode.Parse(Text);
}

/// <summary>Plain HTTP to a test server, as the game frames it.</summary>
public sealed class Http(string address)
{
    private static readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(30) };

    public async Task<Reply> PostAsync(string path, string body, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, address + path) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(GameServerRoutes.HeaderValue);
        if (token != null) request.Headers.Add(GameServerRoutes.SessionHeader, token);
        using var response = await _client.SendAsync(request);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<Reply> PostAsync(string path, object body, string? token = null) => PostAsync(path, JsonSerializer.Serialize(body), token);

    /// <summary>Registers a new account with a unique name and signs it in.</summary>
    public async Task<Player> NewPlayerAsync(string? name = null, string password = "secret-Pa55")
    {
        name ??= "p" + Guid.NewGuid().ToString("N")[..10];
        var created = await PostAsync(GameServerRoutes.Registration, new Dictionary<string, object?>
        {
            [GameWireKeys.Name] = name, [GameWireKeys.Password] = password, [GameWireKeys.Device] = "", [GameWireKeys.Code] = "",
            [GameWireKeys.StartingBalance] = 10,
        });
        Assert.Equal("0", created.Text);
        return await LoginAsync(name, password) ?? throw new InvalidOperationException("the new account did not sign in");
    }

    public async Task<Player?> LoginAsync(string name, string password)
    {
        var reply = await PostAsync(GameServerRoutes.Login, new Dictionary<string, object?> { [GameWireKeys.Name] = name, [GameWireKeys.Password] = password });
        Assert.Equal(200, reply.Status);
        if (reply.Json is not JsonArray a) return null;
        return new Player(name, password, (string)a[0]!, (string)a[1]!, (string)a[2]!, (int)a[3]!, (string)a[4]!);
    }

    public static Dictionary<string, object?> Ids(Player p) => new() { [GameWireKeys.UserId] = p.UserId, [GameWireKeys.ProfileId] = p.ProfileId };

    public async Task<int> BalanceAsync(Player p)
    {
        var reply = await PostAsync(GameServerRoutes.Balance, Ids(p), p.Token);
        Assert.Equal(200, reply.Status);
        return (int)reply.Json![0]!;
    }

    /// <summary>A level request for a stake; the opponent's name, or null when refused.</summary>
    public async Task<string?> StartMatchAsync(Player p, int stake, int best = GameWireValues.NoBestValue)
    {
        var reply = await PostAsync(GameServerRoutes.Level, new Dictionary<string, object?>
        {
            [GameWireKeys.UserId] = p.UserId, [GameWireKeys.Best] = best, [GameWireKeys.Stake] = stake,
            [GameWireKeys.Layout] = UnitTexts.Layout, [GameWireKeys.Program] = UnitTexts.Program,
        }, p.Token);
        Assert.Equal(200, reply.Status);
        return reply.Json is JsonArray a ? (string)a[0]! : null;
    }

    public Task<Reply> SettleAsync(Player p, string opponent, int stake) =>
        PostAsync(GameServerRoutes.Settlement, new Dictionary<string, object?>(Ids(p))
        {
            [GameWireKeys.Name] = opponent, [GameWireKeys.Stake] = stake, [GameWireKeys.Layout] = UnitTexts.Layout, [GameWireKeys.Program] = UnitTexts.Program,
        }, p.Token);

    public Task<Reply> PayLossAsync(Player p, string opponent, int stake) =>
        PostAsync(GameServerRoutes.Loss, new Dictionary<string, object?>(Ids(p)) { [GameWireKeys.Name] = opponent, [GameWireKeys.Stake] = stake }, p.Token);

    public Task<Reply> PostNamedAsync(string path, Player p, string name) =>
        PostAsync(path, new Dictionary<string, object?>(Ids(p)) { [GameWireKeys.Name] = name }, p.Token);
}

/// <summary>A small unit the game can load, as the player's side of a match.</summary>
public static class UnitTexts
{
    public const string Layout = """{"blocks":[{"id":"0","type":2,"row":3,"column":3},{"id":"1","type":0,"row":3,"column":2}]}""";
    public const string Program = """{"steps":[{"conditions":[],"actions":[{"kind":11,"parameters":{"blockType":2,"blocks":["0"]}}]}]}""";
}

/// <summary>Checks made straight on a server's database.</summary>
public static class Ledger
{
    /// <summary>Every balance equals the sum of its ledger rows, and none is below 0.</summary>
    public static async Task AssertBalancesMatchLedgerAsync(IDatabase database)
    {
        var rows = await database.ReadAsync(sql => sql.QueryAsync(
            "SELECT p.id, p.balance, (SELECT COALESCE(SUM(l.amount), 0) FROM ledger l WHERE l.profile_id = p.id) FROM profiles p",
            r => (Id: r.GetString(0), Balance: Convert.ToInt64(r.GetValue(1)), Sum: Convert.ToInt64(r.GetValue(2)))));
        foreach (var row in rows) Assert.True(row.Balance == row.Sum && row.Balance >= 0, $"profile {row.Id}: balance {row.Balance}, ledger {row.Sum}");
    }
}

/// <summary>A clock that stands still until a test moves it.</summary>
public sealed class TestClock : TimeProvider
{
    private long _timestamp;

    public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

    /// <summary>
    /// When set, each reading of the clock's timestamp comes this much after the one before, so a span the server
    /// measures (a pattern match's cost) is the same on any machine under any load; else the machine's own timer.
    /// </summary>
    public TimeSpan? TimestampStep { get; init; }

    public override DateTimeOffset GetUtcNow() => Now;

    public override long GetTimestamp() => TimestampStep is { } step
        ? Interlocked.Add(ref _timestamp, (long)(step.TotalSeconds * TimestampFrequency))
        : base.GetTimestamp();
}
