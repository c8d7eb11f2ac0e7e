/*
 * Starts a record server inside this process, drives it over HTTP and turns the outcome into an
 * exit code: 0 when the shared counter matches, 1 when it does not, 2 for an unknown option.
 * Requests go through Send, which the client loops wrap in Timed to record a latency and count a
 * failure. The clients share the HttpClient, the stop time and two tallies kept with Interlocked,
 * while each fills a latency list of its own. Totals are read only after WhenAll has seen the
 * clients finish.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;
using Microsoft.Extensions.Logging;

// A bounded load check of the record service on loopback: N clients for S seconds, each creating a record of
// its own, then looping an increment of one shared counter and of its own record and a find. It stops by itself
// and prints requests per second, p50 and p99 latency, the error count, and whether the shared counter equals
// the number of acknowledged increments.
//   dotnet run -c Release --project bench/RecordServiceLoad -- [--db POSTGRESQL-CONNECTION] [--clients 100] [--seconds 20]
string? db = null;
int clients = 100, seconds = 20;
for (int i = 0; i < args.Length; i++)
{
    // Each case takes its value with args[++i], so the loop's own step lands on the next option.
    // Clamp bends numbers into range instead of refusing them: --clients 5000 runs 1000 clients.
    switch (args[i])
    {
        case "--db": db = args[++i]; break;
        case "--clients": clients = Math.Clamp(int.Parse(args[++i]), 1, 1000); break;
        case "--seconds": seconds = Math.Clamp(int.Parse(args[++i]), 1, 120); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

string folder = Path.Combine(Path.GetTempPath(), "gridbots-record-load-" + Guid.NewGuid().ToString("N"));
await using var server = await GameServerApp.StartAsync(new ServerOptions
{
    Urls = "http://127.0.0.1:0", DataFolder = folder, PostgresConnection = db, HashIterations = 1000,
    // Every client signs up and in from this one address: the per-address limits would stop all but a few.
    Limits = new ServerLimits { SignUps = 0, Logins = 0 },
    ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning),
});
string baseUrl = server.Address + ServiceProtocolTexts.ServicePrefix;
// A client has one request in flight at a time, so 100 clients with 110 connections do not queue
// for one, which would inflate the latencies.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients + 10 }) { Timeout = TimeSpan.FromSeconds(30) };
const string table = "LoadRecords";

// An error status gives Ok false with the parsed body; a failed connection or the 30 second
// timeout gives Ok false and a null reply.
async Task<(bool Ok, JsonNode? Reply)> Send(HttpMethod method, string path, JsonNode? body)
{
    using var request = new HttpRequestMessage(method, baseUrl + path);
    request.Headers.Add(ServiceProtocolTexts.ApplicationIdHeader, "gridbots");
    request.Headers.Add(ServiceProtocolTexts.ApplicationKeyHeader, "load");
    if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, ServiceProtocolTexts.ContentType);
    try
    {
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return (response.IsSuccessStatusCode, text.Length > 0 ? JsonNode.Parse(text) : null);
    }
    catch (HttpRequestException) { return (false, null); }
    catch (TaskCanceledException) { return (false, null); }
}

JsonObject Increment(string key) => new() { [key] = new JsonObject { [ServiceWireTexts.OperationKey] = ServiceWireTexts.IncrementOperation, [ServiceWireTexts.AmountKey] = 1 } };
// Built anew on each call, because a JsonNode can have only one parent.
JsonObject Public() => new() { [ServiceProtocolTexts.PublicGrantee] = new JsonObject { [ServiceWireTexts.ReadRight] = true, [ServiceWireTexts.WriteRight] = true } };

// Sent without Timed, so this request is in neither the latencies nor the error count.
var shared = await Send(HttpMethod.Post, ServiceProtocolTexts.RecordsPathPrefix + table, new JsonObject { ["counter"] = 0, ["owner"] = "all", [ServiceWireTexts.AccessListKey] = Public() });
string sharedId = (string)shared.Reply![ServiceWireTexts.ObjectIdKey]!;
var latencies = new List<double>[clients];
long errors = 0, increments = 0;
var stop = DateTime.UtcNow.AddSeconds(seconds);
var clock = Stopwatch.StartNew();
await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
{
    var mine = latencies[client] = [];
    async Task<(bool Ok, JsonNode? Reply)> Timed(HttpMethod method, string path, JsonNode? body)
    {
        long start = Stopwatch.GetTimestamp();
        var result = await Send(method, path, body);
        // Failed requests are timed too, so a timeout adds about 30,000 ms to the list.
        mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (!result.Ok) Interlocked.Increment(ref errors);
        return result;
    }
    var own = await Timed(HttpMethod.Post, ServiceProtocolTexts.RecordsPathPrefix + table,
        new JsonObject { ["owner"] = "c" + client, ["count"] = 0, [ServiceWireTexts.AccessListKey] = Public() });
    // Null when the create failed; the loop then skips the client's own increment but keeps the
    // other two requests.
    string? ownId = (string?)own.Reply?[ServiceWireTexts.ObjectIdKey];
    string where = Uri.EscapeDataString(new JsonObject { ["owner"] = "c" + client }.ToJsonString());
    while (DateTime.UtcNow < stop)
    {
        if ((await Timed(HttpMethod.Put, ServiceProtocolTexts.RecordsPathPrefix + table + "/" + sharedId, Increment("counter"))).Ok)
            Interlocked.Increment(ref increments);
        if (ownId != null) await Timed(HttpMethod.Put, ServiceProtocolTexts.RecordsPathPrefix + table + "/" + ownId, Increment("count"));
        await Timed(HttpMethod.Get, ServiceProtocolTexts.RecordsPathPrefix + table + "?where=" + where + "&limit=10", null);
    }
})));
double elapsed = clock.Elapsed.TotalSeconds;
// Sorted ascending so that a percentile is an index: of 2000 requests, p50 is element 1000 and p99
// element 1980.
var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
var final = await Send(HttpMethod.Get, ServiceProtocolTexts.RecordsPathPrefix + table + "/" + sharedId, null);
long counter = (long)final.Reply![("counter")]!;
Console.WriteLine($"{server.Database.Kind}: {clients} clients, {elapsed:F1} s, {all.Length} requests, {all.Length / elapsed:F0} requests/s, " +
    $"p50 {all[all.Length / 2]:F1} ms, p99 {all[(int)(all.Length * 0.99)]:F1} ms, errors {errors}");
Console.WriteLine($"shared counter {counter}, acknowledged increments {increments}: {(counter == increments ? "equal" : "NOT EQUAL")}");
try { Directory.Delete(folder, true); } catch (IOException) { }
return counter == increments ? 0 : 1;
