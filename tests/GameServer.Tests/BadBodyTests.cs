/*
 * Sends malformed or overflowing bodies to a server started for each test case, then checks for a
 * 400, a single log line without an exception, and a records table that the bad request left as it
 * was. LineKeeper supplies the log side: its options hook adds it to the server's logging, and the
 * loggers it hands out append to one shared queue. The test stores the rows a case needs, empties
 * the queue, sends the request picked by the fault's name, and then reads the queue and the table.
 * The queue must be emptied after the set-up, or lines of the set-up requests would be counted.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Gridbots.Server.Tests;

/// <summary>Keeps every log line of a server, with the exception's text when a line has one.</summary>
public sealed class LineKeeper : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, since the server's request threads add lines while the test thread
    /// clears and reads them.
    /// </summary>
    public ConcurrentQueue<(string Category, LogLevel Level, string Text, Exception? Error)> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Keeper(this, categoryName);

    public void Dispose() { }

    /// <summary>
    /// The with expression copies the options, so the caller's instance keeps its own values; a
    /// ConfigureLogging already set in it is replaced in the copy.
    /// </summary>
    public static ServerOptions Options(LineKeeper keeper, ServerOptions? options = null) => (options ?? new ServerOptions()) with
    {
        ConfigureLogging = logging =>
        {
            // Lowers the threshold so that debug and trace lines are kept as well and count
            // against the one line allowed.
            logging.SetMinimumLevel(LogLevel.Trace);
            logging.AddProvider(keeper);
        },
    };

    private sealed class Keeper(LineKeeper owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue((category, logLevel, formatter(state, exception), exception));
    }
}

/// <summary>Bodies a client should never send: each is refused with 400 and one log line, never a server error.</summary>
public sealed class BadBodyTests : IAsyncLifetime
{
    private readonly LineKeeper _log = new();
    private TestServer _server = null!;

    /// <summary>
    /// xUnit makes a new instance of this class for each case, so each case gets its own server and
    /// an empty log.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(Backends.Sqlite, baseOptions: LineKeeper.Options(_log));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    // A body with one byte sequence that is no UTF-8 in the middle of a text.
    private static byte[] BrokenUtf8(string before, string after) => [.. Bytes(before), 0xC3, 0x28, 0xFF, .. Bytes(after)];

    /// <summary>
    /// The names are more than labels: the words "infinity" and "duplicate" steer the set-up and
    /// the where clause, and the full name picks the request. A name the switch does not list, as
    /// with the two where-clause cases, ends in its last arm.
    /// </summary>
    [Theory]
    [InlineData("game body, invalid UTF-8")]
    [InlineData("game body, lone surrogate")]
    [InlineData("record body, invalid UTF-8")]
    [InlineData("record body, lone surrogate")]
    [InlineData("record body, duplicate key")]
    [InlineData("where clause, duplicate key")]
    [InlineData("where clause, lone surrogate")]
    [InlineData("sign-up, lone surrogate")]
    [InlineData("increment to infinity")]
    [InlineData("statistics sum to infinity")]
    [InlineData("function sum to infinity")]
    public async Task EachBadBodyIsA400WithOneLogLineAndNothingStored(string fault)
    {
        var client = new RecordClient(_server.Address);
        var http = new Http(_server.Address);
        string table = "t" + Guid.NewGuid().ToString("N")[..8];
        string tablePath = ServiceProtocolTexts.RecordsPathPrefix + table;
        string id = "";
        // Two rows of 1e308 add up to 2e308, beyond the largest double of about 1.8e308. The id of
        // the second row is kept for the increment case, where 1e308 + 1e308 overflows in the same
        // way.
        if (fault.Contains("infinity"))
            for (int i = 0; i < 2; i++)
                id = (string)(await client.PostAsync(tablePath, new JsonObject { ["n"] = 1e308 })).Json![ServiceWireTexts.ObjectIdKey]!;
        _log.Lines.Clear();

        Task<Reply> Record(HttpMethod method, string path, byte[] body) => client.SendAsync(method, path, body);
        string where = Uri.EscapeDataString(fault.Contains("duplicate") ? """{"n":1,"n":2}""" : """{"n":"\ud800"}""");
        var reply = fault switch
        {
            "game body, invalid UTF-8" => await PostGame(BrokenUtf8("""{"name":"a""", """b","password":"x"}""")),
            "game body, lone surrogate" => await PostGame(Bytes("""{"name":"a\ud800","password":"x"}""")),
            "record body, invalid UTF-8" => await Record(HttpMethod.Post, tablePath, BrokenUtf8("""{"a":"x""", "\"}")),
            "record body, lone surrogate" => await Record(HttpMethod.Post, tablePath, Bytes("""{"a":"x\udc00"}""")),
            "record body, duplicate key" => await Record(HttpMethod.Post, tablePath, Bytes("""{"a":1,"a":2}""")),
            "sign-up, lone surrogate" => await Record(HttpMethod.Post, ServiceProtocolTexts.UsersPath,
                Bytes("""{"username":"u-\ud800","password":"secret-Pa55"}""")),
            "increment to infinity" => await Record(HttpMethod.Put, tablePath + "/" + id, Bytes("""{"n":{"op":"increment","amount":1e308}}""")),
            "statistics sum to infinity" => await Record(HttpMethod.Post, ServiceProtocolTexts.StatsPath, Bytes($$"""{"table":"{{table}}","sum":"n"}""")),
            "function sum to infinity" => await Record(HttpMethod.Post, ServiceProtocolTexts.FunctionPathPrefix + ServiceProtocolTexts.SumFunction,
                Bytes("""{"values":[1e308,1e308]}""")),
            _ => await client.GetAsync($"{tablePath}?{ServiceWireTexts.QueryWhereKey}={where}"),
        };

        Assert.True(reply.Status == 400, $"{reply.Status} {reply.Text}");
        Assert.IsType<string>((string?)reply.Json![GameWireKeys.Error]);
        // The framework logs lines of its own under categories that start with "Microsoft"; they
        // are left out of the count.
        var lines = _log.Lines.Where(l => !l.Category.StartsWith("Microsoft", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Null(lines[0].Error);
        var stored = await _server.Database.ReadAsync(sql => sql.QueryAsync("SELECT data FROM records WHERE table_name = @t", r => r.GetString(0), ("@t", table)));
        // The infinity cases must still have their two set-up rows and the others none.
        Assert.Equal(fault.Contains("infinity") ? 2 : 0, stored.Count);
        Assert.All(stored, s => Assert.DoesNotContain("Infinity", s));

        async Task<Reply> PostGame(byte[] body)
        {
            // Sent as raw bytes, because a string could not carry the invalid sequence through
            // encoding unchanged.
            using var content = new ByteArrayContent(body);
            using var response = await new HttpClient().PostAsync(_server.Address + GameServerRoutes.Login, content);
            return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
        }
    }
}
