/*
 * Polls a running server's /health route over HTTP and checks status, content type and body.
 * HealthAsync makes the request without adding headers and insists on JSON for the 503 as well as
 * the 200. The outage test gives the server a PostgreSQL database of its own, shuts it through
 * AdminAsync and opens it again, while the same server process keeps running.
 */
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Game;
using Npgsql;

namespace Gridbots.Server.Tests;

/// <summary>The health route a script polls: 200 while the database answers, 503 while it does not.</summary>
public sealed class HealthTests
{
    private static readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(30) };

    private static async Task<Reply> HealthAsync(TestServer server)
    {
        using var response = await _client.GetAsync(server.Address + "/health");
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task AServerWhoseDatabaseAnswersIsHealthyWithoutAnyHeader(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var reply = await HealthAsync(server);
        Assert.Equal(200, reply.Status);
        Assert.Equal($$"""{"status":"ok","database":"{{backend}}"}""", reply.Text);
    }

    [PostgresFact]
    public async Task WhileTheDatabaseRefusesConnectionsTheServerIsUnhealthyAndRecoversAfter()
    {
        string connection = await Backends.CreatePostgresDatabaseAsync();
        string name = new NpgsqlConnectionStringBuilder(connection).Database!;
        await using var server = await TestServer.StartAsync(Backends.Postgres, connection);
        Assert.Equal(200, (await HealthAsync(server)).Status);

        // Barring new connections leaves the open sessions alive, so those are terminated next. In
        // the opposite order the server could reconnect between the two statements and stay
        // healthy.
        await AdminAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS false");
        await AdminAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}'");
        var down = await HealthAsync(server);
        Assert.Equal(503, down.Status);
        Assert.IsType<string>((string?)JsonNode.Parse(down.Text)![GameWireKeys.Error]);

        await AdminAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS true");
        Assert.Equal(200, (await HealthAsync(server)).Status);
    }

    private static async Task AdminAsync(string sql)
    {
        // The last ALTER DATABASE runs while the tested database refuses connections, so this
        // connection string has to lead to a different database.
        await using var admin = new NpgsqlConnection(Backends.PostgresConnection);
        await admin.OpenAsync();
        await using var command = new NpgsqlCommand(sql, admin);
        await command.ExecuteNonQueryAsync();
    }
}
