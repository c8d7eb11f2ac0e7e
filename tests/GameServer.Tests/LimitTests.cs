using System.Text.Json.Nodes;
using Gridbots.Game.Net.Game;
using Gridbots.Server.Hosting;

namespace Gridbots.Server.Tests;

/// <summary>What one client may make or spend: each limit lowered by its setting on a server of its own.</summary>
public class LimitTests
{
    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task APlayerKeepsOnlyItsNewestChampionsAndTheRetiredOnesFaceNobody(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, baseOptions: new ServerOptions { Limits = TestServer.OpenLimits with { ChampionsPerPlayer = 3 } });
        var http = new Http(server.Address);
        var player = await http.NewPlayerAsync();
        var champions = new List<string>();
        int number = 0;
        for (int i = 0; i < 5; i++)
        {
            // Stake 0 costs nothing: without a bound each win would add a unit for good.
            string opponent = (await http.StartMatchAsync(player, 0))!;
            var settled = (await http.SettleAsync(player, opponent, 0)).Json!.AsArray();
            champions.Add((string)settled[0]!);
            number = (int)settled[1]!;
        }

        var list = (await http.PostAsync(GameServerRoutes.RecordList, Http.Ids(player), player.Token)).Json!.AsArray();
        var owned = list.Where(r => r![6] is not null).Select(r => (string)r![0]!).ToList();
        Assert.Equal(champions.TakeLast(3), owned);

        // All five share one number: the oldest unit of it that still serves is the first one kept.
        var other = await http.NewPlayerAsync();
        Assert.Equal(champions[2], await http.StartMatchAsync(other, 0, best: number));

        var kept = await server.Database.ReadAsync(sql => sql.ScalarAsync(
            "SELECT COUNT(*) FROM units WHERE owner_id = @a AND withdrawn = 1 AND (layout <> '{}' OR program <> '{}')", ("@a", player.UserId)));
        Assert.Equal(0L, Convert.ToInt64(kept)); // a retired unit's texts are not kept
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task AWinningUnitOverTheUnitSizeIsRefusedAndEntersNothing(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var http = new Http(server.Address);
        var player = await http.NewPlayerAsync();
        string opponent = (await http.StartMatchAsync(player, 0))!;
        string large = "{\"pad\":\"" + new string('x', 16 * 1024 - 9) + "\"}"; // one character over 16 KiB
        var body = new Dictionary<string, object?>(Http.Ids(player))
        {
            [GameWireKeys.Name] = opponent, [GameWireKeys.Stake] = 0, [GameWireKeys.Layout] = large, [GameWireKeys.Program] = UnitTexts.Program,
        };
        Assert.Equal(400, (await http.PostAsync(GameServerRoutes.Settlement, body, player.Token)).Status);
        body[GameWireKeys.Layout] = large.Remove(10, 1);
        Assert.Equal(200, (await http.PostAsync(GameServerRoutes.Settlement, body, player.Token)).Status);
        var list = (await http.PostAsync(GameServerRoutes.RecordList, Http.Ids(player), player.Token)).Json!.AsArray();
        Assert.Equal([16 * 1024], list.Where(r => r![6] is not null).Select(r => ((string)r![1]!).Length));
    }
}
