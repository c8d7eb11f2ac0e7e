using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using ServerApp = Gridbots.Server.Hosting.GameServerApp;
using ServerOptions = Gridbots.Server.Hosting.ServerOptions;
using ServerLimits = Gridbots.Server.Hosting.ServerLimits;

namespace Gridbots.Game.Tests.Net.Game;

/// <summary>A signed-in player as the game's account would hold it.</summary>
public sealed class TestPlayer : ServiceUser, IGameServerPlayer
{
    public ServiceObject? Profile { get; set; }

    public string? GameSessionToken { get; set; }

    public ServiceObject? GetProfileRecord() => Profile;
}

/// <summary>
/// The real game server on a free loopback port (SQLite in a temporary folder), and a second loopback server
/// that answers every POST with a reply the test sets: for the reply shapes the real server never sends. When
/// the test script started a PostgreSQL cluster, a test may also ask for the real server on a new database there.
/// </summary>
public sealed class GameServerFixture : IAsyncLifetime
{
    public const string Sqlite = "sqlite", Postgres = "postgresql";

    private readonly TempFolder _folder = new(), _postgresFolder = new();
    private ServerApp? _server;
    private ServerApp? _postgresServer;
    private WebApplication? _canned;

    public string ServerAddress => _server!.Address;

    public static string? PostgresConnection => Environment.GetEnvironmentVariable("GRIDBOTS_TEST_PG") is { Length: > 0 } s ? s : null;

    /// <summary>The storage backends to run a test on: SQLite always, PostgreSQL when a cluster is there.</summary>
    public static IEnumerable<object[]> Backends => PostgresConnection == null ? [[Sqlite]] : [[Sqlite], [Postgres]];

    /// <summary>The real server's address on the backend; the PostgreSQL one starts, on a database of its own, when first asked for.</summary>
    public async Task<string> AddressAsync(string backend)
    {
        if (backend != Postgres) return ServerAddress;
        if (_postgresServer != null) return _postgresServer.Address;
        var admin = new Npgsql.NpgsqlConnectionStringBuilder(PostgresConnection!);
        string name = "gridbots_records_" + Guid.NewGuid().ToString("N")[..10];
        await using (var connection = new Npgsql.NpgsqlConnection(admin.ConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        admin.Database = name;
        _postgresServer = await ServerApp.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0", DataFolder = _postgresFolder.Path, HashIterations = 1000, PostgresConnection = admin.ConnectionString,
            Limits = _openLimits,
        });
        return _postgresServer.Address;
    }

    // The tests sign up many players, all from loopback: the per-address sign-up and login limits are lifted.
    private static readonly ServerLimits _openLimits = new() { SignUps = 0, Logins = 0 };

    private readonly Dictionary<string, CannedScope> _cannedScopes = new();
    private string _cannedRoot = "";
    private CannedScope _current = new();
    private int _cannedCount;

    /// <summary>
    /// Starts a new scope of the canned server and returns its address: the answers set from now on, and the
    /// requests recorded, belong to it alone. A request a previous test left in flight reaches its own scope,
    /// so it can neither take this test's answer nor overwrite what this test received.
    /// </summary>
    public string NewCannedScope()
    {
        lock (_cannedScopes)
        {
            string prefix = "/c" + ++_cannedCount;
            _current = new CannedScope();
            _cannedScopes[prefix] = _current;
            return _cannedRoot + prefix;
        }
    }

    public Gridbots.Server.Storage.IDatabase Database => _server!.Database;

    // What the canned server answers in the current scope, and what it last received there.
    public int CannedStatus { get => _current.Status; set => _current.Status = value; }
    public string CannedBody { get => _current.Body; set => _current.Body = value; }
    public TimeSpan CannedDelay { get => _current.Delay; set => _current.Delay = value; }
    public byte[] LastReceived => _current.LastReceived;
    public string LastPath => _current.LastPath;

    /// <summary>Every path the current scope was sent, in arrival order (lock it to read).</summary>
    public List<string> CannedPaths => _current.Paths;

    private sealed class CannedScope
    {
        public volatile int Status = 200;
        public volatile string Body = "null";
        public TimeSpan Delay;
        public volatile byte[] LastReceived = [];
        public volatile string LastPath = "";
        public readonly List<string> Paths = new();
    }

    public async Task InitializeAsync()
    {
        _server = await ServerApp.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0", DataFolder = _folder.Path, HashIterations = 1000, Limits = _openLimits,
        });

        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        _canned = builder.Build();
        _canned.MapPost("/{scope}/{**path}", async (HttpContext http, string scope, string path) =>
        {
            CannedScope? canned;
            lock (_cannedScopes) _cannedScopes.TryGetValue("/" + scope, out canned);
            if (canned == null)
            {
                http.Response.StatusCode = 404;
                return;
            }
            using var buffer = new MemoryStream();
            await http.Request.Body.CopyToAsync(buffer);
            canned.LastReceived = buffer.ToArray();
            canned.LastPath = "/" + path;
            lock (canned.Paths) canned.Paths.Add(canned.LastPath);
            if (canned.Delay > TimeSpan.Zero) await Task.Delay(canned.Delay);
            http.Response.StatusCode = canned.Status;
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync(canned.Body);
        });
        await _canned.StartAsync();
        _cannedRoot = _canned.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    public async Task DisposeAsync()
    {
        if (_canned != null) await _canned.DisposeAsync();
        if (_server != null) await _server.DisposeAsync();
        if (_postgresServer != null) await _postgresServer.DisposeAsync();
        _folder.Dispose();
        _postgresFolder.Dispose();
    }

    /// <summary>Registers and signs in a new account on the real server, through its own routes, as the account dialog will.</summary>
    public async Task<TestPlayer> SignInNewPlayerAsync()
    {
        string name = "c" + Guid.NewGuid().ToString("N")[..10];
        Assert.Equal("0", await PostAsync(GameServerRoutes.Registration,
            $"{{\"name\":\"{name}\",\"password\":\"pw\",\"device\":\"\",\"code\":\"\",\"startingBalance\":0}}", null));
        var login = JsonNode.Parse(await PostAsync(GameServerRoutes.Login, $"{{\"name\":\"{name}\",\"password\":\"pw\"}}", null))!.AsArray();
        return new TestPlayer
        {
            ObjectId = (string)login[0]!,
            Profile = new ServiceObject { ObjectId = (string)login[2]! },
            GameSessionToken = (string)login[4]!,
        };
    }

    /// <summary>Plain POST to the real server with a player's session (the level and balance requests of other parts).</summary>
    public async Task<JsonNode?> PostAsPlayerAsync(TestPlayer player, string path, string json) =>
        JsonNode.Parse(await PostAsync(path, json, player.GameSessionToken));

    private async Task<string> PostAsync(string path, string json, string? sessionToken)
    {
        using var client = new HttpClient();
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(GameServerRoutes.HeaderValue);
        using var request = new HttpRequestMessage(HttpMethod.Post, ServerAddress + path) { Content = content };
        if (sessionToken != null) request.Headers.Add(GameServerRoutes.SessionHeader, sessionToken);
        using var reply = await client.SendAsync(request);
        return await reply.Content.ReadAsStringAsync();
    }
}

/// <summary>The trait a request runs on, as on the transport host.</summary>
public sealed class RequestHost : Trait;

/// <summary>A headless scene that runs request routines frame by frame until they end.</summary>
public sealed class RoutineRunner : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RequestHost _requests;

    public RoutineRunner() => _requests = _host.Scene.CreateObject("Transport").AddTrait(new RequestHost());

    public GameApiClient Client => new(_host.Services.Log);

    /// <summary>The log the runner's requests write to.</summary>
    public Gridbots.Engine.EngineLog Log => _host.Services.Log;

    public IReadOnlyList<(Gridbots.Engine.LogLevel Level, string Message, Exception? Error)> Lines => _host.Log.Lines;

    public RoutineHandle Start(GameServerRequest request) => _requests.StartRoutine(request);

    /// <summary>Starts the routines and runs frames until all have ended; fails after the limit.</summary>
    public void Run(params GameServerRequest[] requests) => RunFor(TimeSpan.FromSeconds(10), requests);

    public void RunFor(TimeSpan limit, params GameServerRequest[] requests)
    {
        var handles = requests.Select(Start).ToList();
        _host.Until(() => handles.All(h => h.IsFinished), "the end of every request routine", limit.TotalSeconds);
    }

    /// <summary>Runs frames for a while, for replies that must not be handled.</summary>
    public void Frames(TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            _host.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => _host.Dispose();
}
