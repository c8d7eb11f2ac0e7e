using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Bench.Load;
using Gridbots.Game.Net.Game;
using Gridbots.Server.Hosting;

// A bounded load check of the game server on loopback. It starts the server as a process of its own (and, for
// PostgreSQL, a throwaway cluster unless given a connection string), registers N accounts, then runs N clients
// in this process for S seconds and stops both by itself, printing requests per second, p50 and p99 latency and errors, per route and in all.
//
// Each client signs in once when it joins (the clients join spread over the ramp time), then loops record list,
// level request and settlement with a pause between requests, as a player's game does. One client in ten signs
// in again every tenth round, so logins stay in the mix. --pause 0 is the flat-out mode: no pause at all.
//   dotnet run -c Release --project bench/GameServerLoad -- [--db sqlite|postgres|POSTGRESQL-CONNECTION]
//       [--clients 200] [--seconds 20] [--pause 100] [--ramp 2] [--hash-iterations 100000]
string db = "sqlite";
int clients = 200, seconds = 20, pauseMs = 100, iterations = new ServerOptions().HashIterations;
double rampSeconds = 2;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--db": db = args[++i]; break;
        case "--clients": clients = Math.Clamp(int.Parse(args[++i]), 1, 1000); break;
        case "--seconds": seconds = Math.Clamp(int.Parse(args[++i]), 1, 120); break;
        case "--pause": pauseMs = Math.Clamp(int.Parse(args[++i]), 0, 10_000); break;
        case "--ramp": rampSeconds = Math.Clamp(double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture), 0, 60); break;
        case "--hash-iterations": iterations = Math.Max(1, int.Parse(args[++i])); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
const int reloginEvery = 10;

await using var cluster = db == "postgres" ? await PostgresCluster.StartAsync(maxConnections: 300) : null;
string? connection = cluster?.ConnectionString ?? (db == "sqlite" ? null : db);

string folder = Path.Combine(Path.GetTempPath(), "gridbots-load-" + Guid.NewGuid().ToString("N"));
var serverOptions = new List<string>
{
    "--urls", "http://127.0.0.1:0", "--data", folder, "--starting-balance", "1000000",
    "--hash-iterations", iterations.ToString(System.Globalization.CultureInfo.InvariantCulture),
    // Every client signs up and in from this one address: the per-address limits would stop all but a few.
    "--signups", "0", "--logins", "0",
};
if (connection != null) serverOptions.AddRange(["--db", connection]);
using var server = GameServerProcess.Start(serverOptions);
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients + 10 }) { Timeout = TimeSpan.FromSeconds(30) };
const string layoutText = """{"blocks":[{"id":"0","type":2,"row":3,"column":3}]}""";
const string programText = """{"steps":[{"conditions":[],"actions":[{"kind":11,"parameters":{"blockType":2,"blocks":["0"]}}]}]}""";

async Task<(bool Ok, string Text)> Post(string path, object body, string? token)
{
    var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body));
    using var request = new HttpRequestMessage(HttpMethod.Post, server.Address + path) { Content = content };
    content.Headers.ContentType = MediaTypeHeaderValue.Parse(GameServerRoutes.HeaderValue);
    if (token != null) request.Headers.Add(GameServerRoutes.SessionHeader, token);
    try
    {
        using var response = await http.SendAsync(request);
        return (response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }
    catch (HttpRequestException e) { return (false, e.Message); }
    catch (TaskCanceledException e) { return (false, e.Message); }
}

string model = pauseMs == 0
    ? "flat out: no pause between requests"
    : $"paced: {pauseMs} ms pause after each request";
Console.WriteLine($"{server.Kind}: registering {clients} accounts (hash iterations {iterations})...");
var names = Enumerable.Range(0, clients).Select(i => $"load{i}").ToArray();
await Parallel.ForEachAsync(names, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (name, _) =>
    await Post(GameServerRoutes.Registration, new Dictionary<string, object> { ["name"] = name, ["password"] = "pw-" + name, ["device"] = "", ["code"] = "", ["startingBalance"] = 0 }, null));

// Other programs on the machine take cores from server and clients alike: the load average is printed with the figures.
static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
string loadBefore = LoadAverage();
double serverCpuBefore = server.CpuSeconds(), clientCpuBefore = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
var samples = new List<(string Route, double Ms, bool Ok)>[clients];
var stop = Stopwatch.StartNew();
var deadline = TimeSpan.FromSeconds(seconds);
await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
{
    var mine = samples[c] = new List<(string, double, bool)>(4096);
    string name = names[c];
    string? user = null, profile = null, token = null;
    async Task<(bool Ok, string Text)> Timed(string route, string path, object body, string? session)
    {
        long start = Stopwatch.GetTimestamp();
        var reply = await Post(path, body, session);
        mine.Add((route, Stopwatch.GetElapsedTime(start).TotalMilliseconds, reply.Ok));
        if (pauseMs > 0 && stop.Elapsed < deadline) await Task.Delay(pauseMs);
        return reply;
    }
    async Task<bool> Login()
    {
        var login = await Timed("login", GameServerRoutes.Login, new Dictionary<string, object> { ["name"] = name, ["password"] = "pw-" + name }, null);
        if (!login.Ok || JsonNode.Parse(login.Text) is not JsonArray a) return false;
        (user, profile, token) = ((string)a[0]!, (string)a[2]!, (string)a[4]!);
        return true;
    }

    await Task.Delay(TimeSpan.FromSeconds(rampSeconds * c / clients));
    while (token == null && stop.Elapsed < deadline) await Login();
    for (int round = 1; stop.Elapsed < deadline; round++)
    {
        var ids = new Dictionary<string, object> { ["userId"] = user!, ["profileId"] = profile! };
        await Timed("records", GameServerRoutes.RecordList, ids, token);
        var level = await Timed("level", GameServerRoutes.Level,
            new Dictionary<string, object> { ["userId"] = user!, ["best"] = round % 7, ["stake"] = 1, ["layout"] = layoutText, ["program"] = programText }, token);
        if (level.Ok && JsonNode.Parse(level.Text) is JsonArray opponent)
        {
            await Timed("settlement", GameServerRoutes.Settlement, new Dictionary<string, object>(ids)
            {
                ["name"] = (string)opponent[0]!, ["stake"] = 1, ["layout"] = layoutText, ["program"] = programText,
            }, token);
        }
        if (c % reloginEvery == 0 && round % reloginEvery == 0 && stop.Elapsed < deadline) await Login();
    }
}))).ConfigureAwait(false);
double elapsed = stop.Elapsed.TotalSeconds;
double serverCores = (server.CpuSeconds() - serverCpuBefore) / elapsed;
double clientCores = (Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - clientCpuBefore) / elapsed;

var all = samples.SelectMany(s => s).ToList();
Console.WriteLine($"{server.Kind}, {clients} clients, {model}, {elapsed:0.0} s on loopback (joined over {rampSeconds:0.#} s; " +
    $"one client in {reloginEvery} signs in again every {reloginEvery}th round; {Environment.ProcessorCount} cores, load average {loadBefore} before, {LoadAverage()} after):");
Console.WriteLine($"  {"route",-11} {"requests",9} {"req/s",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"errors",7}");
foreach (var group in all.GroupBy(s => s.Route).Append(all.GroupBy(_ => "all").Single()))
{
    var ms = group.Select(s => s.Ms).Order().ToArray();
    double P(double q) => ms.Length == 0 ? 0 : ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(q * ms.Length) - 1)];
    Console.WriteLine($"  {group.Key,-11} {ms.Length,9} {ms.Length / elapsed,8:0} {P(0.50),8:0.00} {P(0.99),8:0.00} {ms[^1],8:0.0} {group.Count(s => !s.Ok),7}");
}
Console.WriteLine($"  cores busy on average: server {serverCores:0.0}, clients {clientCores:0.0}");
server.Dispose();
try { Directory.Delete(folder, recursive: true); }
catch (IOException) { }
return 0;
