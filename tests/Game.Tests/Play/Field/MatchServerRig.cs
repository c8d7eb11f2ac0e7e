using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Driver;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Play.Field;

/// <summary>Signing in on the real game server through its own routes, and reading what it holds.</summary>
internal static class MatchServer
{
    private static async Task<string> PostAsync(string address, string path, string json, string? session = null)
    {
        using var client = new HttpClient();
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(GameServerRoutes.HeaderValue);
        using var request = new HttpRequestMessage(HttpMethod.Post, address + path) { Content = content };
        if (session != null) request.Headers.Add(GameServerRoutes.SessionHeader, session);
        var reply = await client.SendAsync(request);
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>Registers a new player and signs them in through the login route; the account becomes the current user.</summary>
    public static async Task<PlayerAccount> SignInAsync(GameServerFixture server)
    {
        string name = "m" + Guid.NewGuid().ToString("N")[..10];
        Assert.Equal("0", await PostAsync(server.ServerAddress, GameServerRoutes.Registration,
            $"{{\"name\":\"{name}\",\"password\":\"pw\",\"device\":\"\",\"code\":\"\",\"startingBalance\":0}}"));
        using var reply = System.Text.Json.JsonDocument.Parse(await PostAsync(server.ServerAddress, GameServerRoutes.Login, $"{{\"name\":\"{name}\",\"password\":\"pw\"}}"));
        var account = LoginRoutine.ReadAccount(reply.RootElement);
        Assert.NotNull(account);
        ServiceUser.SetCurrent(account);
        return account!;
    }

    /// <summary>The balance the server holds for the player.</summary>
    public static async Task<int> BalanceAsync(GameServerFixture server, PlayerAccount player)
    {
        string reply = await PostAsync(server.ServerAddress, GameServerRoutes.Balance,
            $"{{\"userId\":\"{player.ObjectId}\",\"profileId\":\"{player.ProfileRecord!.ObjectId}\"}}", player.GameSessionToken);
        return (int)JsonNode.Parse(reply)![0]!;
    }

    /// <summary>Runs frames for a stretch of real time.</summary>
    public static void RunFor(FieldRig rig, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            rig.Host.Step();
            Thread.Sleep(1);
        }
    }
}
