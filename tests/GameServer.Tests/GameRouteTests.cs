/*
 * Exercises the game server's routes over HTTP: sessions, accounts, refusals, purchases, sales,
 * matches, name checks and device bindings. Most tests take a server from the shared pool and keep
 * apart by registering new players; those that move the clock or depend on which opponents exist
 * start a server of their own. Each test acts through the Http helper and then checks the replies,
 * the player's balance or the rows in the database. The expected amounts are worked out from the
 * starting balance of 100 and the seeded units Warden and Raider, which are on offer, and Drone,
 * Sentinel and Stalker, which serve as opponents.
 */
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Tests;

public class GameRouteTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// The server belongs to the pool, so tests that call this do not dispose it and must expect
    /// rows left by other tests.
    /// </summary>
    private async Task<(TestServer Server, Http Http)> Start(string backend)
    {
        var server = await pool.GetAsync(backend);
        return (server, new Http(server.Address));
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task ASessionExpiresOnTheServersClockForTheGameAndTheRecordService(string backend)
    {
        var clock = new TestClock();
        // A server of its own, because moving the clock of a pooled one would expire the sessions
        // of other tests.
        await using var server = await TestServer.StartAsync(backend, baseOptions: new ServerOptions { Limits = TestServer.OpenLimits, Clock = clock });
        var http = new Http(server.Address);
        var records = new RecordClient(server.Address);
        var player = await http.NewPlayerAsync();
        var users = ServiceProtocolTexts.UsersPath + "/" + player.UserId;

        // One minute before the end of the session both services still accept the token.
        clock.Now += server.Options.SessionLifetime - TimeSpan.FromMinutes(1);
        Assert.Equal(200, (await http.PostAsync(GameServerRoutes.Balance, Http.Ids(player), player.Token)).Status);
        Assert.Equal(200, (await records.GetAsync(users, player.Token)).Status);

        // Now one minute past the lifetime counted from the sign-in. The requests made two minutes
        // earlier have not extended the session, or these would still pass.
        clock.Now += TimeSpan.FromMinutes(2);
        Assert.Equal(401, (await http.PostAsync(GameServerRoutes.Balance, Http.Ids(player), player.Token)).Status);
        Assert.Equal(401, (await records.GetAsync(users, player.Token)).Status);
        // The new session starts at the moved clock, so the same account gets in again.
        var again = await http.LoginAsync(player.Name, player.Password);
        Assert.Equal(200, (await http.PostAsync(GameServerRoutes.Balance, Http.Ids(again!), again!.Token)).Status);
    }

    [Theory]
    [InlineData("POST", "/game/balance", "{\"userId\":\"1\",\"profileId\":\"1\"}")] // no session: 401
    [InlineData("POST", "/account/login", "{\"name\":")] // not JSON: 400
    [InlineData("GET", "/records/users/1", "")] // no application id: 401
    public async Task ARefusalCarriesNoCacheHeadersAsNoReplyOfTheServerDoes(string method, string path, string body)
    {
        var (server, _) = await Start(Backends.Sqlite);
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(new HttpMethod(method), server.Address + path);
        if (body.Length > 0) request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using var response = await client.SendAsync(request);
        // Checked first, because the header checks below would say nothing about refusals if the
        // request had succeeded.
        Assert.True((int)response.StatusCode >= 400, $"{path} answered {(int)response.StatusCode}");
        Assert.Empty(response.Headers.Where(h => h.Key is "Cache-Control" or "Pragma").Select(h => h.Key));
        // HttpClient files Expires under the content headers, so it has to be looked up apart from
        // the other two.
        Assert.Null(response.Content.Headers.Expires);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task ARegisteredAccountSignsInWithTheServersStartingBalanceAndOnlyItsPassword(string backend)
    {
        var (server, http) = await Start(backend);
        // The letter outside ASCII and the quotes must survive both the JSON and the hashing for
        // the later sign-in to work.
        var player = await http.NewPlayerAsync(password: "pässword \"1\"");
        Assert.Equal(server.Options.StartingBalance, player.Balance); // the client asked for 10
        Assert.Equal(player.Name, player.Nickname);
        Assert.NotEqual(player.UserId, player.ProfileId);
        Assert.True(player.Token.Length >= 40);

        // A null result is a refused sign-in; a wrong password and an unknown name both give it.
        Assert.Null(await http.LoginAsync(player.Name, "pässword \"2\""));
        Assert.Null(await http.LoginAsync("nobody-" + Guid.NewGuid().ToString("N"), "x"));
        var again = await http.PostAsync(GameServerRoutes.Registration, new Dictionary<string, object?>
        {
            [GameWireKeys.Name] = player.Name, [GameWireKeys.Password] = "other", [GameWireKeys.Device] = "d", [GameWireKeys.Code] = "c", [GameWireKeys.StartingBalance] = 0,
        });
        // A name already taken is answered with the code 2, and the sign-in below shows that the
        // first password still holds.
        Assert.Equal("2", again.Text);
        var second = await http.LoginAsync(player.Name, player.Password);
        // Each sign-in gets a token of its own, while both sessions see the same account and
        // balance.
        Assert.NotEqual(player.Token, second!.Token);
        Assert.Equal(player.Balance, await http.BalanceAsync(second));

        var stored = await server.Database.ReadAsync(sql => sql.ScalarAsync("SELECT password_hash FROM accounts WHERE id = @a", ("@a", player.UserId)));
        Assert.DoesNotContain("pässword", (string)stored!);
        // The stored text names its algorithm in front, and the password itself does not appear in
        // it.
        Assert.StartsWith("pbkdf2-sha256$", (string)stored!);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task TheTextNeedsNoSession(string backend)
    {
        var (_, http) = await Start(backend);
        var reply = await http.PostAsync(GameServerRoutes.Text, "{}");
        // The reply is a bare JSON string, not an object, hence the direct cast.
        Assert.StartsWith("Welcome", (string)reply.Json!);
    }

    /// <summary>
    /// "U" and "P" stand for the ids of a real player and are filled in by the test, so that in the
    /// cases about the name nothing but the name is wrong.
    /// </summary>
    public static TheoryData<string, string> BadBodies => new()
    {
        { "not json", "{\"userId\":" },
        { "an array", "[1,2]" },
        { "no name", "{\"userId\":\"U\",\"profileId\":\"P\"}" },
        { "a number as name", "{\"userId\":\"U\",\"profileId\":\"P\",\"name\":5}" },
        { "an empty name", "{\"userId\":\"U\",\"profileId\":\"P\",\"name\":\"\"}" },
        { "a null id", "{\"userId\":null,\"profileId\":\"P\",\"name\":\"Warden\"}" },
    };

    [Theory, MemberData(nameof(BadBodies))]
    public async Task ABadBodyIsRefusedWith400AndChangesNothing(string what, string template)
    {
        var (server, http) = await Start(Backends.Sqlite);
        var player = await http.NewPlayerAsync();
        // The quotes are part of the pattern, so just whole values are replaced and keys such as
        // "userId" stay as they are.
        string body = template.Replace("\"U\"", $"\"{player.UserId}\"").Replace("\"P\"", $"\"{player.ProfileId}\"");
        // Sent with a valid token, so the 400 comes from the body and not from the session.
        var reply = await http.PostAsync(GameServerRoutes.Purchase, body, player.Token);
        Assert.True(reply.Status == 400, what);
        Assert.NotNull(reply.Json![GameWireKeys.Error]);
        Assert.Equal(player.Balance, await http.BalanceAsync(player));
        await Ledger.AssertBalancesMatchLedgerAsync(server.Database);
    }

    /// <summary>
    /// Route, stake and expected status: two stakes below zero and one just above a million.
    /// </summary>
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { GameServerRoutes.Loss, -1, 400 },
        { GameServerRoutes.Settlement, 1_000_001, 400 },
        { GameServerRoutes.Level, -5, 400 },
    };

    [Theory, MemberData(nameof(OutOfRange))]
    public async Task AStakeOutOfRangeOrAUnitThatIsNoJsonIsRefused(string path, int stake, int status)
    {
        var (_, http) = await Start(Backends.Sqlite);
        var player = await http.NewPlayerAsync();
        // Holds the fields of all three routes, so that the stake is the one thing wrong in the
        // first request.
        var body = new Dictionary<string, object?>(Http.Ids(player))
        {
            [GameWireKeys.Name] = "Drone", [GameWireKeys.Stake] = stake, [GameWireKeys.Best] = 1,
            [GameWireKeys.Layout] = UnitTexts.Layout, [GameWireKeys.Program] = UnitTexts.Program,
        };
        Assert.Equal(status, (await http.PostAsync(path, body, player.Token)).Status);
        // The stake is made valid before the layout is broken, so the second 400 can come from the
        // layout alone. The loss route is left out of that check.
        body[GameWireKeys.Stake] = 1;
        body[GameWireKeys.Layout] = "not { json";
        if (path != GameServerRoutes.Loss) Assert.Equal(400, (await http.PostAsync(path, body, player.Token)).Status);
    }

    [Fact]
    public async Task AnUnknownRouteIs404AndAnOversizedBodyIs413BothInJson()
    {
        var (_, http) = await Start(Backends.Sqlite);
        var missing = await http.PostAsync("/game/nothing-here", "{}");
        Assert.Equal(404, missing.Status);
        Assert.NotNull(missing.Json![GameWireKeys.Error]);
        // 70 * 1024 letters and 8 characters around them make a body of 71688 bytes. The text
        // route needs no session, so the size is what gets it refused.
        var large = await http.PostAsync(GameServerRoutes.Text, "{\"x\":\"" + new string('a', 70 * 1024) + "\"}");
        Assert.Equal(413, large.Status);
        Assert.NotNull(large.Json![GameWireKeys.Error]);
    }

    /// <summary>The routes that read a field of their own body before the session, with a field and a value they refuse.</summary>
    public static TheoryData<string, string, object?> FieldsBeforeTheSession => new()
    {
        { GameServerRoutes.Level, GameWireKeys.Best, "high" },
        { GameServerRoutes.Level, GameWireKeys.Program, "not { json" },
        { GameServerRoutes.Result, GameWireKeys.Value, null },
        { GameServerRoutes.NameCheck, GameWireKeys.Name, 7 },
        { GameServerRoutes.DeviceBinding, GameWireKeys.Password, null },
    };

    /// <summary>
    /// The body is checked before the token on these routes, so a body that is wrong in one field
    /// gives 400 where a good one would give 401 or 403.
    /// </summary>
    [Theory, MemberData(nameof(FieldsBeforeTheSession))]
    public async Task ABodyThatARouteRefusesBeforeTheSessionIsABadRequestWhateverTheToken(string path, string field, object? value)
    {
        var (_, http) = await Start(Backends.Sqlite);
        var player = await http.NewPlayerAsync();
        // Starts out complete for each route in the table; the case then spoils a single field.
        var body = new Dictionary<string, object?>(Http.Ids(player))
        {
            [GameWireKeys.Name] = "Warden", [GameWireKeys.Stake] = 0, [GameWireKeys.Value] = 1, [GameWireKeys.Best] = 1,
            [GameWireKeys.Layout] = UnitTexts.Layout, [GameWireKeys.Program] = UnitTexts.Program,
            [GameWireKeys.Password] = player.Password, [GameWireKeys.Device] = "d", [GameWireKeys.Code] = "c",
        };
        // A null in the table means that the field is missing, not that it is sent as a JSON null.
        if (value == null) body.Remove(field);
        else body[field] = value;
        // No token, an unknown one and the right one, in this order; the answer must be the same
        // for all three.
        foreach (var token in new[] { null, player.Token + "x", player.Token })
            Assert.Equal(400, (await http.PostAsync(path, body, token)).Status);
    }

    /// <summary>
    /// A new route that acts for a player belongs in this list, and the fields it needs in the body
    /// of the test below.
    /// </summary>
    public static TheoryData<string> ActingRoutes => new()
    {
        GameServerRoutes.RecordList, GameServerRoutes.Balance, GameServerRoutes.Sale, GameServerRoutes.Purchase, GameServerRoutes.Loss,
        GameServerRoutes.Settlement, GameServerRoutes.Result, GameServerRoutes.NameCheck, GameServerRoutes.Level, GameServerRoutes.DeviceBinding,
    };

    [Theory, MemberData(nameof(ActingRoutes))]
    public async Task ARouteThatActsForAPlayerRefusesAMissingWrongOrForeignSession(string path)
    {
        var (server, http) = await Start(Backends.Sqlite);
        var victim = await http.NewPlayerAsync();
        var other = await http.NewPlayerAsync();
        // Carries the fields of all the listed routes with valid values. A missing one could be
        // refused with 400 before the session is looked at, and the test would then see the wrong
        // status.
        var body = new Dictionary<string, object?>(Http.Ids(victim))
        {
            [GameWireKeys.Name] = "Warden", [GameWireKeys.Stake] = 0, [GameWireKeys.Value] = 1, [GameWireKeys.Best] = 1,
            [GameWireKeys.Layout] = UnitTexts.Layout, [GameWireKeys.Program] = UnitTexts.Program,
            [GameWireKeys.Password] = victim.Password, [GameWireKeys.Device] = "d", [GameWireKeys.Code] = "c",
        };
        // No token and an unknown token are both 401, since nobody is signed in; a valid token of
        // another player is 403.
        Assert.Equal(401, (await http.PostAsync(path, body)).Status);
        Assert.Equal(401, (await http.PostAsync(path, body, victim.Token + "x")).Status);
        Assert.Equal(403, (await http.PostAsync(path, body, other.Token)).Status);
        // The other player's own user id with the victim's profile id is refused too.
        body[GameWireKeys.UserId] = other.UserId;
        // The four excepted routes are called elsewhere in these tests with a user id and no
        // profile id, so a foreign profile id is not tested on them.
        if (path is not (GameServerRoutes.Result or GameServerRoutes.NameCheck or GameServerRoutes.Level or GameServerRoutes.DeviceBinding))
            Assert.Equal(403, (await http.PostAsync(path, body, other.Token)).Status);
        // Many of the requests above would have moved the victim's money had they been let
        // through.
        Assert.Equal(victim.Balance, await http.BalanceAsync(victim));
        await Ledger.AssertBalancesMatchLedgerAsync(server.Database);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task TheRecordListShowsOffersAndAPurchaseTurnsOneIntoAnOwnedUnitOnce(string backend)
    {
        var (server, http) = await Start(backend);
        var player = await http.NewPlayerAsync();
        var before = (JsonArray)(await http.PostAsync(GameServerRoutes.RecordList, Http.Ids(player), player.Token)).Json!;
        Assert.Equal(["Warden", "Raider"], before.Select(e => (string)e![0]!));
        foreach (var entry in before)
        {
            // An entry is an array of seven. The name is at 0, the points at 4, the offer at 5
            // with the profile id as its first element, and the owner's user id at 6; the last two
            // are null where they do not apply.
            Assert.Equal(7, entry!.AsArray().Count);
            Assert.Equal(player.ProfileId, (string)entry[5]![0]!);
            Assert.Null(entry[6]);
            Assert.Equal("array", JsonValueKind(entry[4]));
        }

        var bought = await http.PostNamedAsync(GameServerRoutes.Purchase, player, "Warden");
        // The price and the balance before the purchase: 100 - 40 leaves the 60 checked below.
        Assert.Equal("[40,100]", bought.Text);
        // The first purchase used up the offer, so the second is a conflict and takes no money.
        Assert.Equal(409, (await http.PostNamedAsync(GameServerRoutes.Purchase, player, "Warden")).Status);
        Assert.Equal(60, await http.BalanceAsync(player));

        var after = (JsonArray)(await http.PostAsync(GameServerRoutes.RecordList, Http.Ids(player), player.Token)).Json!;
        // Single also fails when the unit is listed twice, which would mean that the purchase was
        // applied twice.
        var owned = after.Single(e => (string?)e![6] == player.UserId)!;
        Assert.Equal("Warden", (string)owned[0]!);
        Assert.Null(owned[5]);
        Assert.Equal("""[{"points":2},{"points":2}]""", owned[4]!.ToJsonString());
        // The same unit must not be left in the list as an offer beside the owned entry.
        Assert.DoesNotContain(after, e => (string)e![0]! == "Warden" && e[5] != null);
        await Ledger.AssertBalancesMatchLedgerAsync(server.Database);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task TheRecordListHoldsThePlayersOffersAndOwnUnitsEachOnceOldestFirst(string backend)
    {
        var (server, http) = await Start(backend);
        var player = await http.NewPlayerAsync();
        var other = await http.NewPlayerAsync();
        // Owned: Own-1, Both (also offered), Gone (withdrawn); the other player's Theirs, also offered to that player.
        await server.Database.InTransactionAsync(async sql =>
        {
            // Written straight to the table, because no single route produces all these
            // combinations of owner, offer and withdrawal.
            foreach (var (name, owner, withdrawn) in new[] { ("Own-1", player.UserId, 0), ("Theirs", other.UserId, 0), ("Both", player.UserId, 0), ("Gone", player.UserId, 1) })
                await sql.ExecuteAsync(
                    "INSERT INTO units (name, layout, program, number, points, owner_id, opponent, offered_to_new, withdrawn) VALUES (@n, @l, @p, 1, '[1]', @o, 1, 0, @w)",
                    ("@n", name), ("@l", UnitTexts.Layout), ("@p", UnitTexts.Program), ("@o", owner), ("@w", withdrawn));
            // The offer finds its unit by name, so a second unit with the same name would be
            // offered as well.
            foreach (var (profile, name) in new[] { (player.ProfileId, "Both"), (other.ProfileId, "Theirs"), (player.ProfileId, "Gone") })
                await sql.ExecuteAsync("INSERT INTO offers (profile_id, unit_id) SELECT @p, id FROM units WHERE name = @n", ("@p", profile), ("@n", name));
            return true;
        });

        var list = (JsonArray)(await http.PostAsync(GameServerRoutes.RecordList, Http.Ids(player), player.Token)).Json!;
        // Both is owned and offered but listed once. Gone is missing although it is owned and
        // offered, because it is withdrawn, and Theirs belongs to the other player. The order is
        // that of the units' creation, with the seeded ones first.
        Assert.Equal(["Warden", "Raider", "Own-1", "Both"], list.Select(e => (string)e![0]!));
        // True marks an entry that carries an offer: the two seeded units and Both, but not Own-1.
        Assert.Equal([true, true, false, true], list.Select(e => e![5] != null));
        Assert.Equal([null, null, player.UserId, player.UserId], list.Select(e => (string?)e![6]));
    }

    /// <summary>
    /// A JSON null is a null JsonNode in C#, so it has no kind to ask for and is named here.
    /// </summary>
    private static string JsonValueKind(JsonNode? node) => node?.GetValueKind().ToString().ToLowerInvariant() ?? "null";

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task APurchaseThatTheBalanceDoesNotCoverChangesNothingAndASalePaysOnce(string backend)
    {
        var (server, http) = await Start(backend);
        var player = await http.NewPlayerAsync();
        // The sale pays 6, which makes the balance 106.
        Assert.Equal("6", (await http.PostNamedAsync(GameServerRoutes.Sale, player, "Raider")).Text);
        Assert.Equal(409, (await http.PostNamedAsync(GameServerRoutes.Sale, player, "Raider")).Status);
        // A sold unit is no longer on offer, so it cannot be bought afterwards either.
        Assert.Equal(409, (await http.PostNamedAsync(GameServerRoutes.Purchase, player, "Raider")).Status);
        Assert.Equal(106, await http.BalanceAsync(player));

        // Spend down to 26 with matches, then the 40 of the Warden is not covered.
        var opponent = await http.StartMatchAsync(player, 80);
        // 106 - 80 leaves 26.
        Assert.Equal(200, (await http.PayLossAsync(player, opponent!, 80)).Status);
        // Same reply form as a successful purchase. The balance of 26 is below the price of 40,
        // which tells the client that nothing was bought.
        Assert.Equal("[40,26]", (await http.PostNamedAsync(GameServerRoutes.Purchase, player, "Warden")).Text);
        Assert.Equal(26, await http.BalanceAsync(player));
        // A stake of 27 is one more than the balance, so no match starts and no opponent is
        // returned.
        Assert.Null(await http.StartMatchAsync(player, 27));
        await Ledger.AssertBalancesMatchLedgerAsync(server.Database);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task AWonMatchIsSettledOnceAndItsUnitBecomesAnOpponentWhoseOwnerEarnsOthersLosses(string backend)
    {
        // A server of its own: which opponent is nearest depends on the units other tests add.
        await using var server = await TestServer.StartAsync(backend);
        var http = new Http(server.Address);
        var winner = await http.NewPlayerAsync();
        var opponent = await http.StartMatchAsync(winner, 7, best: 3);
        Assert.Equal("Stalker", opponent); // number 3 is nearest the best value 3

        var settled = await http.SettleAsync(winner, opponent!, 7);
        Assert.Equal(200, settled.Status);
        string unit = (string)settled.Json![0]!;
        Assert.StartsWith("Champion-", unit);
        // The new unit has number 4, one above the beaten Stalker; the searches with best 4 below
        // rely on it.
        Assert.Equal(4, (int)settled.Json[1]!);
        Assert.Equal(settled.Text, (await http.SettleAsync(winner, opponent!, 7)).Text); // a retry is answered the same
        // 100 - 7 = 93: the settlement took the stake once, although it was sent twice.
        Assert.Equal(93, await http.BalanceAsync(winner));
        Assert.Equal(409, (await http.PayLossAsync(winner, opponent!, 7)).Status); // a won match is not lost too
        // The open match was against Stalker, so a settlement naming Drone is refused by name, not
        // by status.
        var none = await http.SettleAsync(winner, "Drone", 7);
        Assert.Equal(GameWireValues.SettlementRefusedName, (string)none.Json![0]!);

        // Another player near number 4 meets the new unit, loses, and its owner earns the stake.
        var loser = await http.NewPlayerAsync();
        Assert.Equal(unit, await http.StartMatchAsync(loser, 5, best: 4));
        Assert.Equal(200, (await http.PayLossAsync(loser, unit, 5)).Status);
        // The repeated loss is accepted but not charged again: the loser has 100 - 5 = 95 and the
        // owner 93 + 5 = 98.
        Assert.Equal(200, (await http.PayLossAsync(loser, unit, 5)).Status);
        Assert.Equal(95, await http.BalanceAsync(loser));
        Assert.Equal(98, await http.BalanceAsync(winner));
        // The owner is never served its own unit.
        Assert.Equal("Stalker", await http.StartMatchAsync(winner, 0, best: 4));
        await Ledger.AssertBalancesMatchLedgerAsync(server.Database);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task TheOpponentIsTheOldestUnitOfTheNearestNumberThatIsNotThePlayersOwn(string backend)
    {
        // Seed opponents: Drone 1, Sentinel 2, Stalker 3. Added: three units of number 5, newest last, and the
        // player's own unit of number 6, which the player is never served.
        await using var server = await TestServer.StartAsync(backend);
        var http = new Http(server.Address);
        var player = await http.NewPlayerAsync();
        await server.Database.InTransactionAsync(async sql =>
        {
            // A null owner means that the unit belongs to no player; Mine is the one the search
            // has to pass over.
            foreach (var (name, number, owner) in new[] { ("Five-1", 5, (string?)null), ("Five-2", 5, null), ("Five-3", 5, null), ("Mine", 6, player.UserId) })
                await sql.ExecuteAsync(
                    "INSERT INTO units (name, layout, program, number, points, owner_id, opponent, offered_to_new, withdrawn) VALUES (@n, @l, @p, @num, '[1]', @o, 1, 0, 0)",
                    ("@n", name), ("@l", UnitTexts.Layout), ("@p", UnitTexts.Program), ("@num", number), ("@o", owner));
            return true;
        });
        (int Best, string Expected)[] cases =
        [
            (2, "Sentinel"), // the number itself
            (0, "Drone"),    // nothing below: the nearest above
            (4, "Stalker"),  // 3 and 5 are as near: the older unit
            (6, "Five-1"),   // 6 is the player's own: 5 is nearest, its oldest unit
            (9, "Five-1"),   // nothing above: the nearest below that is not the player's own
        ];
        // The stake is 0, so starting five matches in a row cannot fail for lack of balance.
        foreach (var (best, expected) in cases)
            Assert.Equal(expected, await http.StartMatchAsync(player, 0, best));
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task TwoSettlementsOfOneMatchArrivingTogetherApplyOnce(string backend)
    {
        var (server, http) = await Start(backend);
        var player = await http.NewPlayerAsync();
        // Several rounds, because a race between the requests need not show in the first one.
        for (int round = 0; round < 5; round++)
        {
            var opponent = await http.StartMatchAsync(player, 3);
            // Four settlements are sent without waiting for one another; whichever is applied
            // first, the others must get its answer.
            var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => http.SettleAsync(player, opponent!, 3)));
            Assert.All(replies, r => Assert.Equal(replies[0].Text, r.Text));
        }
        // Five rounds at a stake of 3 cost 15. Had all four settlements been applied each time,
        // the cost would be 60 and the balance 40.
        Assert.Equal(85, await http.BalanceAsync(player));
        await Ledger.AssertBalancesMatchLedgerAsync(server.Database);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task TheNameCheckTakesBackAnOwnedUnitOnceAndReportsKeepTheBestValue(string backend)
    {
        var (server, http) = await Start(backend);
        var player = await http.NewPlayerAsync();
        // A match with stake 0, settled at once, is a quick way to a unit the player owns.
        var opponent = await http.StartMatchAsync(player, 0);
        string unit = (string)(await http.SettleAsync(player, opponent!, 0)).Json![0]!;
        var check = new Dictionary<string, object?> { [GameWireKeys.UserId] = player.UserId, [GameWireKeys.Name] = unit };
        // 0 says that the unit was taken back, 1 that the player has no such unit any more; both
        // come with the same request.
        Assert.Equal("0", (await http.PostAsync(GameServerRoutes.NameCheck, check, player.Token)).Text);
        Assert.Equal("1", (await http.PostAsync(GameServerRoutes.NameCheck, check, player.Token)).Text);
        var list = (JsonArray)(await http.PostAsync(GameServerRoutes.RecordList, Http.Ids(player), player.Token)).Json!;
        Assert.DoesNotContain(list, e => (string)e![0]! == unit);

        // Quotes, a backslash, a line break and letters outside ASCII must come through the JSON
        // and the database unchanged, or the query below would not find the row.
        string name = "Zoë \"q\" \\ \n 中";
        // The best value lies in the middle, so keeping the first report would give 80 and keeping
        // the last 120; just keeping the highest gives 150.
        foreach (int value in new[] { 80, 150, 120 })
        {
            var report = new Dictionary<string, object?> { [GameWireKeys.UserId] = player.UserId, [GameWireKeys.Name] = name, [GameWireKeys.Value] = value };
            Assert.Equal(200, (await http.PostAsync(GameServerRoutes.Result, report, player.Token)).Status);
        }
        var best = await server.Database.ReadAsync(sql => sql.ScalarAsync(
            "SELECT value FROM best_values WHERE account_id = @a AND name = @n", ("@a", player.UserId), ("@n", name)));
        // Convert accepts whichever integer type the database returns, where a plain cast would
        // fail on a boxed long.
        Assert.Equal(150, Convert.ToInt32(best));
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task ADeviceIsBoundOnlyWithTheAccountsOwnNameAndPassword(string backend)
    {
        var (server, http) = await Start(backend);
        var player = await http.NewPlayerAsync();
        // The name, device and code stay the same and just the password varies, so it alone
        // decides between the two replies.
        Dictionary<string, object?> Bind(string password) => new()
        {
            [GameWireKeys.UserId] = player.UserId, [GameWireKeys.Name] = player.Name, [GameWireKeys.Password] = password,
            [GameWireKeys.Device] = "device-1", [GameWireKeys.Code] = "code-1",
        };
        // Reads the stored hash directly; it is null as long as no device is bound.
        Task<object?> Device() => server.Database.ReadAsync(sql => sql.ScalarAsync("SELECT device_hash FROM accounts WHERE id = @a", ("@a", player.UserId)));
        // The session is valid here, so the 1 is due to the password, and the column must still be
        // empty afterwards.
        Assert.Equal("1", (await http.PostAsync(GameServerRoutes.DeviceBinding, Bind("wrong"), player.Token)).Text);
        Assert.Null(await Device());
        Assert.Equal("0", (await http.PostAsync(GameServerRoutes.DeviceBinding, Bind(player.Password), player.Token)).Text);
        // Only a hash of the device is kept.
        Assert.DoesNotContain("device-1", Assert.IsType<string>(await Device()));
    }
}
