/*
 * Drives running servers over HTTP to show where they stop serving one client: units kept per
 * player, text size, pattern matching time, breadth of a where clause, sign-ups and logins. Each
 * test starts its own server, so it can set limits without touching the others; some lower a
 * limit, others keep the ones the server starts with. Game routes go through Http, the record
 * service through RecordsPostAsync and RecordsSendAsync, which return a refusal as an ordinary
 * Reply. Several tests use up an allowance exactly before going one over. Where a reply proves too
 * little, the units table is read or a login tried.
 */
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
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
            // A settlement answers with an array: entry 0 is the name of the unit just won, entry
            // 1 the number it is ranked under, which the later match request passes as best.
            var settled = (await http.SettleAsync(player, opponent, 0)).Json!.AsArray();
            champions.Add((string)settled[0]!);
            number = (int)settled[1]!;
        }

        var list = (await http.PostAsync(GameServerRoutes.RecordList, Http.Ids(player), player.Token)).Json!.AsArray();
        // Rows without a value in entry 6 are not counted as the player's units. Of five wins
        // under a limit of 3, champions[2], [3] and [4] must remain, listed oldest first, since
        // the comparison respects order.
        var owned = list.Where(r => r![6] is not null).Select(r => (string)r![0]!).ToList();
        Assert.Equal(champions.TakeLast(3), owned);

        // All five share one number: the oldest unit of it that still serves is the first one kept.
        var other = await http.NewPlayerAsync();
        Assert.Equal(champions[2], await http.StartMatchAsync(other, 0, best: number));

        // The table is read directly because the routes no longer list these units.
        // Convert.ToInt32 accepts the type either database returns for withdrawn, and without an
        // ORDER BY the two rows may come in any order, which is harmless as both must look the
        // same.
        var retired = await server.Database.ReadAsync(sql => sql.QueryAsync(
            "SELECT withdrawn, owner_id, layout, program FROM units WHERE name = @a OR name = @b", r => (Convert.ToInt32(r.GetValue(0)), r.IsDBNull(1), r.GetString(2), r.GetString(3)),
            ("@a", champions[0]), ("@b", champions[1])));
        Assert.Equal([(1, true, "{}", "{}"), (1, true, "{}", "{}")], retired); // neither an owner nor the texts are kept
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task ATakenBackChampionKeepsNeitherItsOwnerNorItsTexts(string backend)
    {
        // Win and take back, over and over: each round would leave one more unit of the player's in the store.
        await using var server = await TestServer.StartAsync(backend);
        var http = new Http(server.Address);
        var player = await http.NewPlayerAsync();
        string opponent = (await http.StartMatchAsync(player, 0))!;
        string champion = (string)(await http.SettleAsync(player, opponent, 0)).Json![0]!;
        // Posting the champion's own name to this route is what takes the unit back: the reply is
        // "0" and the stored row changes with it.
        Assert.Equal("0", (await http.PostAsync(GameServerRoutes.NameCheck, new Dictionary<string, object?>
        {
            [GameWireKeys.UserId] = player.UserId, [GameWireKeys.Name] = champion,
        }, player.Token)).Text);

        // The row itself stays under its name; the owner becomes null and both texts shrink to
        // "{}".
        var row = await server.Database.ReadAsync(sql => sql.QueryFirstAsync(
            "SELECT owner_id, layout, program FROM units WHERE name = @n", r => (r.IsDBNull(0), r.GetString(1), r.GetString(2)), ("@n", champion)));
        Assert.Equal((true, "{}", "{}"), row);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task AWinningUnitOverTheUnitSizeIsRefusedAndEntersNothing(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var http = new Http(server.Address);
        var player = await http.NewPlayerAsync();
        string opponent = (await http.StartMatchAsync(player, 0))!;
        // The wrapper takes 10 characters, 8 before the padding and 2 after, so 16,384 - 9 + 10
        // gives 16,385.
        string large = "{\"pad\":\"" + new string('x', 16 * 1024 - 9) + "\"}"; // one character over 16 KiB
        var body = new Dictionary<string, object?>(Http.Ids(player))
        {
            [GameWireKeys.Name] = opponent, [GameWireKeys.Stake] = 0, [GameWireKeys.Layout] = large, [GameWireKeys.Program] = UnitTexts.Program,
        };
        Assert.Equal(400, (await http.PostAsync(GameServerRoutes.Settlement, body, player.Token)).Status);
        // Index 10 lies inside the run of x, so the text stays valid JSON and is now exactly
        // 16,384 long. The same opponent is settled again without a new match, so the refusal must
        // have left that match open.
        body[GameWireKeys.Layout] = large.Remove(10, 1);
        Assert.Equal(200, (await http.PostAsync(GameServerRoutes.Settlement, body, player.Token)).Status);
        var list = (await http.PostAsync(GameServerRoutes.RecordList, Http.Ids(player), player.Token)).Json!.AsArray();
        // One length in the list proves two things: the refused unit was not stored, and the
        // accepted layout came back uncut.
        Assert.Equal([16 * 1024], list.Where(r => r![6] is not null).Select(r => ((string)r![1]!).Length));
    }

    private static readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>
    /// Posts to the record service with the application id this server was started with. An error
    /// status does not throw, so callers can assert on 400 or 429 like on any other reply.
    /// </summary>
    private static async Task<Reply> RecordsPostAsync(TestServer server, string path, JsonObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Address + ServiceProtocolTexts.ServicePrefix + path)
        {
            Content = new StringContent(body.ToJsonString(), Encoding.UTF8, ServiceProtocolTexts.ContentType),
        };
        request.Headers.Add(ServiceProtocolTexts.ApplicationIdHeader, server.Options.RecordApplicationId);
        using var response = await _client.SendAsync(request);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static JsonObject Stats(string table, JsonObject where) =>
        new() { [ServiceWireTexts.QueryTableKey] = table, [ServiceWireTexts.QueryWhereKey] = where };

    /// <summary>
    /// The lambda's explicit return type makes this a JsonNode array, as the JsonArray constructor
    /// takes. A JsonNode can have one parent at most, so the alternatives passed in must be
    /// distinct objects that are not yet part of another tree.
    /// </summary>
    private static JsonObject AnyOf(IEnumerable<JsonObject> alternatives) =>
        new() { [ServiceWireTexts.CompoundKey] = new JsonArray(alternatives.Select(JsonNode (a) => a).ToArray()) };

    [Fact]
    public async Task OneRequestsPatternMatchesShareOneBudgetAndARequestThatSpendsItIsRefused()
    {
        // The server's clock says each match costs 10 ms, whatever the machine's load: one is far under the 150 ms
        // budget, the 32 of one request (the most a where clause may hold) are not.
        var clock = new TestClock { TimestampStep = TimeSpan.FromMilliseconds(10) };
        await using var server = await TestServer.StartAsync(Backends.Sqlite,
            baseOptions: new ServerOptions { Limits = TestServer.OpenLimits with { PatternBudgetMs = 150 }, Clock = clock });
        string table = "t" + Guid.NewGuid().ToString("N")[..8];
        // The closing b keeps the pattern below from ever matching. A backtracking matcher could
        // try every way to split 21 letters into ones and twos, 17,711 in all, before giving up.
        Assert.Equal(201, (await RecordsPostAsync(server, ServiceProtocolTexts.RecordsPathPrefix + table, new JsonObject { ["s"] = new string('a', 21) + "b" })).Status);
        var slow = new JsonObject { ["s"] = new JsonObject { [ServiceWireTexts.OperatorPattern] = "^(a|aa)+$" } };
        var one = await RecordsPostAsync(server, ServiceProtocolTexts.StatsPath, Stats(table, slow));
        Assert.Equal(200, one.Status);

        // Each alternative is a deep clone because one node cannot sit in the array 32 times. At
        // 10 ms each they would cost 320 ms against the budget of 150 ms.
        var many = await RecordsPostAsync(server, ServiceProtocolTexts.StatsPath, Stats(table, AnyOf(Enumerable.Range(0, 32).Select(_ => (JsonObject)slow.DeepClone()))));
        Assert.Equal(400, many.Status);
        // The 32 alternatives are within the cap on their number, so the message must name the
        // pattern to show that the budget caused the 400.
        Assert.Contains("pattern", (string)many.Json![GameWireKeys.Error]!);
    }

    // A where clause over one of the caps (32 alternatives, 8 sub-queries), by name.
    private static JsonObject OverTheCap(string what, string table) => what switch
    {
        "alternatives" => AnyOf(Enumerable.Range(0, 33).Select(i => new JsonObject { ["n"] = i })),
        "nested alternatives" => AnyOf(Enumerable.Range(0, 6).Select(i => AnyOf(Enumerable.Range(0, 6).Select(j => new JsonObject { ["n"] = 6 * i + j })))),
        _ => AnyOf(Enumerable.Range(0, 9).Select(i => new JsonObject
        {
            ["n"] = new JsonObject
            {
                [ServiceWireTexts.OperatorMatchesQuery] = new JsonObject { [ServiceWireTexts.QueryTableKey] = table, [ServiceWireTexts.QueryWhereKey] = new JsonObject { ["n"] = i } },
            },
        })),
    };

    /// <summary>
    /// The first case has 33 alternatives in one list. The nested one has no list longer than 6 but
    /// 36 innermost alternatives, so it is refused only if the count runs over the whole clause.
    /// The last has 9 sub-queries in 9 alternatives, which breaks the sub-query cap alone.
    /// </summary>
    [Theory, InlineData("alternatives"), InlineData("nested alternatives"), InlineData("sub-queries")]
    public async Task AWhereClauseOverTheCapOfAlternativesOrSubQueriesIsRefused(string what)
    {
        await using var server = await TestServer.StartAsync(Backends.Sqlite);
        string table = "t" + Guid.NewGuid().ToString("N")[..8];
        Assert.Equal(201, (await RecordsPostAsync(server, ServiceProtocolTexts.RecordsPathPrefix + table, new JsonObject { ["n"] = 1 })).Status);
        var reply = await RecordsPostAsync(server, ServiceProtocolTexts.StatsPath, Stats(table, OverTheCap(what, table)));
        // Assert.True with a message is used so that a failure shows the case and the server's
        // answer, not just two numbers.
        Assert.True(reply.Status == 400, $"{what}: {reply.Status} {reply.Text}");
    }

    /// <summary>
    /// Variant of RecordsPostAsync for any method, with an optional body; the login tests need it
    /// for a GET that carries the credentials in its query string.
    /// </summary>
    private static async Task<Reply> RecordsSendAsync(TestServer server, HttpMethod method, string pathAndQuery, JsonObject? body = null)
    {
        using var request = new HttpRequestMessage(method, server.Address + ServiceProtocolTexts.ServicePrefix + pathAndQuery);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, ServiceProtocolTexts.ContentType);
        request.Headers.Add(ServiceProtocolTexts.ApplicationIdHeader, server.Options.RecordApplicationId);
        using var response = await _client.SendAsync(request);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static JsonObject NewUser(string name) => new() { [ServiceWireTexts.UserNameKey] = name, [ServiceWireTexts.PasswordKey] = "farm-Pa55" };

    [Fact]
    public async Task ABatchSignsUpNobody()
    {
        await using var server = await TestServer.StartAsync(Backends.Sqlite);
        var names = Enumerable.Range(0, 3).Select(i => $"farm{i}-" + Guid.NewGuid().ToString("N")[..8]).ToList();
        var batch = new JsonObject
        {
            [ServiceWireTexts.BatchRequestsKey] = new JsonArray(names.Select(JsonNode (n) => new JsonObject
            {
                [ServiceWireTexts.BatchMethodKey] = "POST",
                [ServiceWireTexts.BatchPathKey] = ServiceWireTexts.BatchRecordPathPrefix + ServiceWireTexts.UserTable,
                [ServiceWireTexts.BatchBodyKey] = NewUser(n),
            }).ToArray()),
        };
        var reply = await RecordsPostAsync(server, ServiceProtocolTexts.BatchPath, batch);
        Assert.Equal(200, reply.Status);
        // The batch as a whole succeeds with 200, and the refusals sit inside it, one status per
        // entry. Checking the outer status alone would miss a sign-up that went through.
        Assert.All(reply.Json!.AsArray(), entry => Assert.Equal(400, (int)entry![ServiceWireTexts.StatusFallbackMessageKey]![ServiceWireTexts.StatusCodeKey]!));
        var http = new Http(server.Address);
        // Uses the password NewUser puts in the body, so a null login means the account does not
        // exist.
        foreach (var name in names) Assert.Null(await http.LoginAsync(name, "farm-Pa55"));
    }

    [Fact]
    public async Task SignUpsFromOneAddressShareOneAllowanceOverTheGameAndTheRecordService()
    {
        // LimitLoopback is switched on because the test's own requests come over loopback. The
        // window of 3600 seconds keeps the allowance from refilling while the test runs.
        await using var server = await TestServer.StartAsync(Backends.Sqlite,
            baseOptions: new ServerOptions { Limits = TestServer.OpenLimits with { SignUps = 3, SignUpSeconds = 3600, LimitLoopback = true } });
        var http = new Http(server.Address);
        for (int i = 0; i < 2; i++) await http.NewPlayerAsync();
        // Two sign-ups through the game and this one through the record service make three, the
        // whole allowance; the next through either must be refused.
        Assert.Equal(201, (await RecordsPostAsync(server, ServiceProtocolTexts.UsersPath, NewUser("u" + Guid.NewGuid().ToString("N")[..10]))).Status);

        string refusedName = "u" + Guid.NewGuid().ToString("N")[..10];
        var game = await http.PostAsync(GameServerRoutes.Registration, new Dictionary<string, object?>
        {
            [GameWireKeys.Name] = refusedName, [GameWireKeys.Password] = "pw", [GameWireKeys.Device] = "", [GameWireKeys.Code] = "", [GameWireKeys.StartingBalance] = 0,
        });
        var records = await RecordsPostAsync(server, ServiceProtocolTexts.UsersPath, NewUser(refusedName));
        Assert.All(new[] { game, records }, r =>
        {
            Assert.Equal(429, r.Status);
            Assert.NotNull((string?)r.Json![GameWireKeys.Error]);
        });
        // "pw" is the password sent to the game route, so the failed login shows that its 429 left
        // no account behind.
        Assert.Null(await http.LoginAsync(refusedName, "pw"));
    }

    [Fact]
    public async Task ByDefaultALoopbackClientHasTheSameSignUpAllowanceAsAnyOther()
    {
        // The server's clients come over loopback (plain HTTP, or a proxy on the same machine): the defaults hold for them.
        await using var server = await TestServer.StartAsync(Backends.Sqlite, baseOptions: new ServerOptions());
        // Read from the defaults rather than written as a number, so the test follows a change of
        // the setting. The loop runs to allowance inclusive, one request more than allowed, each
        // with a fresh name so that no refusal can come from a duplicate.
        var allowance = new ServerOptions().Limits.SignUps;
        var statuses = new List<int>();
        for (int i = 0; i <= allowance; i++)
            statuses.Add((await RecordsPostAsync(server, ServiceProtocolTexts.UsersPath, NewUser("u" + Guid.NewGuid().ToString("N")[..10]))).Status);
        Assert.Equal(Enumerable.Repeat(201, allowance).Append(429), statuses);
    }

    [Fact]
    public async Task LoginsFromOneAddressShareOneAllowanceOverTheGameAndTheRecordService()
    {
        await using var server = await TestServer.StartAsync(Backends.Sqlite,
            baseOptions: new ServerOptions { Limits = TestServer.OpenLimits with { Logins = 4, LoginSeconds = 3600, LimitLoopback = true } });
        var http = new Http(server.Address);
        var player = await http.NewPlayerAsync(); // its login is the first
        Assert.Null(await http.LoginAsync(player.Name, "wrong")); // a wrong password counts as well
        string query = $"{ServiceProtocolTexts.LoginPath}?{ServiceWireTexts.UserNameKey}={player.Name}&{ServiceWireTexts.PasswordKey}={player.Password}";
        Assert.Equal(200, (await RecordsSendAsync(server, HttpMethod.Get, query)).Status);
        // The fourth and last login allowed, after the player's first, the wrong password and the
        // record service's GET. It must still succeed, which shows that the limit does not strike
        // early.
        Assert.NotNull(await http.LoginAsync(player.Name, player.Password));

        // Posted directly instead of through LoginAsync, whose null would not tell a 429 from a
        // wrong password. Both requests carry correct credentials, so the spent allowance is what
        // refuses them.
        var game = await http.PostAsync(GameServerRoutes.Login, new Dictionary<string, object?> { [GameWireKeys.Name] = player.Name, [GameWireKeys.Password] = player.Password });
        var records = await RecordsSendAsync(server, HttpMethod.Get, query);
        Assert.All(new[] { game, records }, r =>
        {
            Assert.Equal(429, r.Status);
            Assert.NotNull((string?)r.Json![GameWireKeys.Error]);
        });
    }
}
