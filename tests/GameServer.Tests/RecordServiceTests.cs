/*
 * Checks that rows inserted at the same moment each answer with their own id. The test sends
 * twenty code requests and then twenty metrics to a server from the shared pool, and counts the
 * distinct ids in the replies. The posting helper fails the test on any unsuccessful status, so
 * only parsed replies reach the comparison.
 */
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Service;

namespace Gridbots.Server.Tests;

public class RecordServiceTests(ServerPool pool) : IClassFixture<ServerPool>
{
    private static readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(30) };

    private static async Task<JsonNode> PostAsync(TestServer server, string path, JsonObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Address + ServiceProtocolTexts.ServicePrefix + path)
        {
            Content = new StringContent(body.ToJsonString(), Encoding.UTF8, ServiceProtocolTexts.ContentType),
        };
        // Read from the server's own options, so the header matches whatever id that server was
        // started with.
        request.Headers.Add(ServiceProtocolTexts.ApplicationIdHeader, server.Options.RecordApplicationId);
        using var response = await _client.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        return JsonNode.Parse(text)!;
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task CodeRequestsAndMetricsSentTogetherEachGetTheIdOfTheirOwnRow(string backend)
    {
        var server = await pool.GetAsync(backend);
        string target = "+1 555 " + Random.Shared.Next(1000, 9999);
        // All twenty ask for the same target, so only the id can tell the requests apart.
        var codes = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(() =>
            PostAsync(server, ServiceProtocolTexts.CodeRequestPath, new JsonObject { [ServiceProtocolTexts.FileRecordTargetKey] = target }))));
        var metrics = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Task.Run(() =>
            PostAsync(server, ServiceProtocolTexts.MetricsPath, new JsonObject { ["name"] = "frames", ["value"] = i }))));

        // If two replies carried the same id, the distinct count would drop to 19.
        Assert.Equal(20, codes.Select(c => (int)c[ServiceWireTexts.RequestIdKey]!).Distinct().Count());
        Assert.Equal(20, metrics.Select(m => (string)m[ServiceProtocolTexts.StoredFileNameKey]!).Distinct().Count());
    }
}
