/*
 * Measures the record list request over real HTTP, from the client's send to the whole reply text.
 * Setup starts the server, registers and logs in a player, and plays enough level and settlement
 * rounds to fill the list, then checks the count before anything is timed. The login fills the
 * session token and the ready-made request body, which later requests rely on. RecordListAsync
 * serves both the setup's check and the benchmark, so what is checked is what is timed.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Gridbots.Game.Net.Game;
using Gridbots.Server.Hosting;

namespace Gridbots.Bench;

/// <summary>
/// The game server's record list for a player at the champion cap: the server runs in this process on SQLite on
/// a loopback port, the player has won twice the cap at stake 0 (so half its champions are retired) with a layout
/// and a program of the largest size each, and one benchmark iteration is one request of the list, read whole.
/// The P99 column is the 99th percentile of those single requests; the goal is under 20 ms.
/// </summary>
[Config(typeof(SingleRequests))]
[MemoryDiagnoser]
public class RecordListBench
{
    private const int UnitTextLength = 16 * 1024;

    private sealed class SingleRequests : ManualConfig
    {
        public SingleRequests()
        {
            // With one invocation and no unrolling, an iteration is one request; averaging several
            // requests into one iteration would hide the slow ones that the percentiles are meant
            // to show.
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
                .WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(30).WithIterationCount(400));
            AddColumn(StatisticColumn.P95, new P99Column());
        }
    }

    /// <summary>The 99th percentile of the iterations.</summary>
    private sealed class P99Column : IColumn
    {
        public string Id => nameof(P99Column);
        public string ColumnName => "P99";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 100;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => "99th percentile of single requests";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // The statistics are in nanoseconds, so dividing by 1e6 gives milliseconds: 12,340,000
            // becomes 12.34 ms. The unit is fixed whatever style is asked for, and a case without
            // results shows a dash.
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            return statistics == null ? "-" : $"{statistics.Percentiles.Percentile(99) / 1e6:F2} ms";
        }
    }

    private string _folder = null!;
    private GameServerApp _server = null!;
    private HttpClient _client = null!;
    private string _body = null!;
    /// <summary>
    /// Null until the login has answered, which PostAsync tests for despite the non-null type.
    /// </summary>
    private string _token = null!;

    [Params(40)]
    public int Champions { get; set; }

    /// <summary>
    /// Blocks until the asynchronous setup is done, so a failure in it surfaces here and no request
    /// is timed against a half-filled server.
    /// </summary>
    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        // The new GUID gives each run a folder of its own, so no records of an earlier run are
        // counted.
        _folder = Path.Combine(Path.GetTempPath(), "gridbots-record-list-bench-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system choose a free port, which is why the client below takes its
        // address from the started server. The cap is set from Champions, the same number that the
        // rounds and the final check use.
        _server = await GameServerApp.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = _folder,
            HashIterations = 1000,
            Limits = new ServerLimits { ChampionsPerPlayer = Champions },
            SeedFile = Path.Combine(Path.GetDirectoryName(typeof(GameServerApp).Assembly.Location)!, "seed.json"),
        });
        _client = new HttpClient { BaseAddress = new Uri(_server.Address) };
        const string name = "bench-player", password = "bench-Pa55";
        await PostAsync(GameServerRoutes.Registration, new JsonObject
        {
            [GameWireKeys.Name] = name, [GameWireKeys.Password] = password, [GameWireKeys.Device] = "", [GameWireKeys.Code] = "", [GameWireKeys.StartingBalance] = 0,
        });
        // The login reply is an array read by position: 0 is the user id, 2 the profile id and 4
        // the session token.
        var login = (await PostAsync(GameServerRoutes.Login, new JsonObject { [GameWireKeys.Name] = name, [GameWireKeys.Password] = password })).AsArray();
        string userId = (string)login[0]!, profileId = (string)login[2]!;
        _token = (string)login[4]!;
        // Serialised once here, so that the timed request does not include building its body.
        _body = new JsonObject { [GameWireKeys.UserId] = userId, [GameWireKeys.ProfileId] = profileId }.ToJsonString();
        string layout = LargestObject("blocks"), program = LargestObject("steps");
        // Twice the cap, so 80 rounds for 40 champions. Each round first asks for an opponent,
        // because the settlement has to name the one the level reply gave.
        for (int i = 0; i < 2 * Champions; i++)
        {
            var opponent = await PostAsync(GameServerRoutes.Level, new JsonObject
            {
                [GameWireKeys.UserId] = userId, [GameWireKeys.Best] = GameWireValues.NoBestValue, [GameWireKeys.Stake] = 0,
                [GameWireKeys.Layout] = layout, [GameWireKeys.Program] = program,
            });
            await PostAsync(GameServerRoutes.Settlement, new JsonObject
            {
                [GameWireKeys.UserId] = userId, [GameWireKeys.ProfileId] = profileId, [GameWireKeys.Name] = (string)opponent[0]!, [GameWireKeys.Stake] = 0,
                [GameWireKeys.Layout] = layout, [GameWireKeys.Program] = program,
            });
        }
        // A row whose element 6 is not null counts as an owned unit. Any count other than the cap
        // stops the benchmark, as its times would then describe a different list.
        int owned = (await ListAsync()).AsArray().Count(r => r![6] is not null);
        if (owned != Champions) throw new InvalidOperationException($"the player owns {owned} units, not {Champions}");
    }

    // A JSON object text of exactly the largest unit text size: a list of blocks, with quotes to escape like a real
    // layout, then padding (both texts, escaped, still fit one request body).
    private static string LargestObject(string key)
    {
        var text = new StringBuilder($"{{\"{key}\":[");
        // Entries are added until the text reaches a quarter of the limit, 4096 characters, and
        // padding supplies the rest. The entries look the same under either key; number 8, for
        // instance, has type 1, row 8 and column 8.
        for (int i = 0; text.Length < UnitTextLength / 4; i++) text.Append($"{{\"id\":\"{i}\",\"type\":{i % 7},\"row\":{i % 13},\"column\":{i % 11}}},");
        // Drops the comma after the last entry, which would make the array invalid JSON.
        text.Length--;
        text.Append("],\"pad\":\"");
        text.Append('x', UnitTextLength - text.Length - 3);
        text.Append("\"}");
        return text.ToString();
    }

    private async Task<JsonNode> PostAsync(string path, JsonObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8) };
        // Replaces the text/plain type that StringContent sets by default.
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(GameServerRoutes.HeaderValue);
        // Registration and login go out without the session header, as there is no token yet; each
        // later post carries it.
        if (_token != null) request.Headers.Add(GameServerRoutes.SessionHeader, _token);
        using var response = await _client.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // The reply's text goes into the exception, so a refused setup step shows the server's own
        // answer.
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{path}: {(int)response.StatusCode} {text}");
        return JsonNode.Parse(text)!;
    }

    private async Task<JsonNode> ListAsync() =>
        JsonNode.Parse(await RecordListAsync())!;

    /// <summary>
    /// Returns the reply as text without parsing it, which keeps JSON reading on the client out of
    /// the measured time. A failure status throws, so an error reply is never timed as a list.
    /// </summary>
    private async Task<string> RecordListAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, GameServerRoutes.RecordList) { Content = new StringContent(_body, Encoding.UTF8) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(GameServerRoutes.HeaderValue);
        request.Headers.Add(GameServerRoutes.SessionHeader, _token);
        using var response = await _client.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>One record list request of the player at the cap, its reply read whole; its length.</summary>
    [Benchmark]
    public int RecordList() => RecordListAsync().GetAwaiter().GetResult().Length;

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client goes first, then the server, and the folder last, since the server keeps its
        // data there. An IOException on deletion is ignored and may leave the folder in the temp
        // directory, but does not fail a finished run.
        _client.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
