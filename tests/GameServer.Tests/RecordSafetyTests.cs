/*
 * Runs the record service, and the game routes that share its accounts, through races and refused
 * requests, then checks the replies and what is left in the database. Most tests take a server
 * from the pool fixture shared by the class, so they make random names and addresses to keep clear
 * of each other's rows. Races are built by starting calls with Task.Run and awaiting them
 * together; the test then counts the winners and checks the status of the rest. Tests that can
 * move balances end with a comparison against the ledger.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Gridbots.Server.Tests;

/// <summary>The record service under requests a hostile client sends: races, bad bodies, headers that try to skip a check.</summary>
public class RecordSafetyTests(ServerPool pool) : IClassFixture<ServerPool>
{
    private static string Table => "t" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Path of one user record, used to read, change or delete that account.
    /// </summary>
    private static string Users(string id) => ServiceProtocolTexts.UsersPath + "/" + id;

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task RoleNamesStayUniqueUnderConcurrentCreates(string backend)
    {
        var server = await pool.GetAsync(backend);
        var client = new RecordClient(server.Address);
        string name = "crew-" + Guid.NewGuid().ToString("N")[..8];
        // Twenty creates of the same name are started on the thread pool, so they overlap at the
        // server instead of arriving one after another.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(() =>
            client.PostAsync(ServiceProtocolTexts.RolesPath, new JsonObject { [ServiceWireTexts.RoleNameKey] = name }))));

        Assert.Single(replies, r => r.Status == 201);
        Assert.All(replies.Where(r => r.Status != 201), r => Assert.Equal(409, r.Status));
        // Counts the stored rows as well as the replies, since a duplicate could be written even
        // though its caller got a 409. The quotes in the pattern match the name as a whole JSON
        // string, so "crew-1" would not match "crew-1-b".
        long stored = Convert.ToInt64(await server.Database.ReadAsync(sql => sql.ScalarAsync(
            "SELECT COUNT(*) FROM records WHERE table_name = @t AND data LIKE @n", ("@t", ServiceWireTexts.RoleTable), ("@n", $"%\"{name}\"%"))));
        Assert.Equal(1, stored);

        // A rename onto a taken name is refused as well; the name of a deleted role is free again.
        string id = (string)(await client.PostAsync(ServiceProtocolTexts.RolesPath, new JsonObject { [ServiceWireTexts.RoleNameKey] = name + "-b" })).Json![ServiceWireTexts.ObjectIdKey]!;
        Assert.Equal(409, (await client.PutAsync(ServiceProtocolTexts.RolesPath + "/" + id, new JsonObject { [ServiceWireTexts.RoleNameKey] = name })).Status);
        Assert.Equal(200, (await client.SendAsync(HttpMethod.Delete, ServiceProtocolTexts.RolesPath + "/" + id)).Status);
        // Succeeds only if the delete also released the name, not just the record.
        Assert.Equal(201, (await client.PostAsync(ServiceProtocolTexts.RolesPath, new JsonObject { [ServiceWireTexts.RoleNameKey] = name + "-b" })).Status);
    }

    [Theory]
    [InlineData(Backends.Sqlite, "nickname"), InlineData(Backends.Sqlite, "email"), InlineData(Backends.Sqlite, "taken-email")]
    [InlineData(Backends.Postgres, "nickname"), InlineData(Backends.Postgres, "email"), InlineData(Backends.Postgres, "taken-email")]
    public async Task ARefusedSignUpLeavesNoAccount(string backend, string fault)
    {
        // Without a PostgreSQL connection these rows return here and check nothing.
        if (backend == Backends.Postgres && Backends.PostgresConnection == null) return;
        var server = await pool.GetAsync(backend);
        var client = new RecordClient(server.Address);
        string taken = $"taken-{Guid.NewGuid():N}@example.com";
        // Registers the address for each fault, though only the taken-email case collides with it.
        await client.SignUpAsync(extra: new JsonObject { [ServiceWireTexts.EmailKey] = taken });
        string name = "u" + Guid.NewGuid().ToString("N")[..10];
        var body = new JsonObject { [ServiceWireTexts.UserNameKey] = name, [ServiceWireTexts.PasswordKey] = "secret-Pa55" };
        int expected = 400;
        switch (fault)
        {
            // The first two faults are malformed values and expect 400. The default case is a
            // well-formed address that another account holds in lower case, so it expects a
            // conflict, 409.
            case "nickname": body[ServiceProtocolTexts.NicknameKey] = new string('n', 65); break;
            case "email": body[ServiceWireTexts.EmailKey] = "no address"; break;
            default: body[ServiceWireTexts.EmailKey] = taken.ToUpperInvariant(); expected = 409; break;
        }

        Assert.Equal(expected, (await client.PostAsync(ServiceProtocolTexts.UsersPath, body)).Status);
        // The name is tried through both logins, the record service's and the game's. An account
        // row written before the bad field was refused would let one of them in.
        Assert.Equal(401, (await client.LoginAsync(name, "secret-Pa55")).Status);
        Assert.Null(await new Http(server.Address).LoginAsync(name, "secret-Pa55"));
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task EmailAddressesAreUniqueWhateverTheirCase(string backend)
    {
        var server = await pool.GetAsync(backend);
        var client = new RecordClient(server.Address);
        string address = $"Mia-{Guid.NewGuid():N}@Example.com";
        var first = await client.SignUpAsync(extra: new JsonObject { [ServiceWireTexts.EmailKey] = address });
        var second = await client.SignUpAsync();

        // The second user asks for the first user's address in lower case; a comparison that
        // respects case would let this through.
        var change = await client.PutAsync(Users((string)second[ServiceWireTexts.ObjectIdKey]!),
            new JsonObject { [ServiceWireTexts.EmailKey] = address.ToLowerInvariant() }, (string)second[ServiceWireTexts.SessionTokenKey]!);
        Assert.Equal(409, change.Status);
        // The owner may write its own address again, in another case.
        var own = await client.PutAsync(Users((string)first[ServiceWireTexts.ObjectIdKey]!),
            new JsonObject { [ServiceWireTexts.EmailKey] = address.ToUpperInvariant() }, (string)first[ServiceWireTexts.SessionTokenKey]!);
        Assert.Equal(200, own.Status);
        // Eight sign-ups race for one address in two spellings, "Race-" for even i and "race-" for
        // odd i. The prefix keeps the address apart from the one the first user already holds, so
        // exactly one sign-up can win.
        var concurrent = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => client.PostAsync(ServiceProtocolTexts.UsersPath, new JsonObject
        {
            [ServiceWireTexts.UserNameKey] = "u" + Guid.NewGuid().ToString("N")[..10], [ServiceWireTexts.PasswordKey] = "secret-Pa55",
            [ServiceWireTexts.EmailKey] = (i % 2 == 0 ? "Race-" : "race-") + address,
        }))));
        Assert.Single(concurrent, r => r.Status == 201);
        Assert.All(concurrent.Where(r => r.Status != 201), r => Assert.Equal(409, r.Status));
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task APasswordChangeEndsTheAccountsOtherSessions(string backend)
    {
        var server = await pool.GetAsync(backend);
        var client = new RecordClient(server.Address);
        var user = await client.SignUpAsync(password: "old-Pa55word");
        string id = (string)user[ServiceWireTexts.ObjectIdKey]!, name = (string)user[ServiceWireTexts.UserNameKey]!;
        // Three sessions are open before the change: this one from the sign-up, one from the game
        // login and one from a second record login. Only this one makes the change.
        string changer = (string)user[ServiceWireTexts.SessionTokenKey]!;
        var game = await new Http(server.Address).LoginAsync(name, "old-Pa55word");
        string other = (string)(await client.LoginAsync(name, "old-Pa55word")).Json![ServiceWireTexts.SessionTokenKey]!;

        Assert.Equal(200, (await client.PutAsync(Users(id), new JsonObject { [ServiceWireTexts.PasswordKey] = "new-Pa55word" }, changer)).Status);

        Assert.Equal(401, (await client.GetAsync(Users(id), other)).Status);
        // The game session must end too, although the password was changed through the record
        // service.
        Assert.Equal(401, (await new Http(server.Address).PostAsync(GameServerRoutes.Balance, Http.Ids(game!), game!.Token)).Status);
        // The session that made the change stays valid, so the user is not logged out by their own
        // request.
        Assert.Equal(200, (await client.GetAsync(Users(id), changer)).Status);
        Assert.Equal(401, (await client.LoginAsync(name, "old-Pa55word")).Status);
        Assert.Equal(200, (await client.LoginAsync(name, "new-Pa55word")).Status);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task DeletingAnAccountWhileItLogsInAnswersNoServerError(string backend)
    {
        var server = await pool.GetAsync(backend);
        var client = new RecordClient(server.Address);
        // The outcome depends on timing, so the race is repeated with a fresh account each round.
        for (int round = 0; round < 12; round++)
        {
            var user = await client.SignUpAsync(password: "secret-Pa55");
            string name = (string)user[ServiceWireTexts.UserNameKey]!;
            // ToList starts the logins at once. Left lazy, they would start only when WhenAll
            // enumerates them, after the delete has been started.
            var logins = Enumerable.Range(0, 8).Select(_ => Task.Run(() => client.LoginAsync(name, "secret-Pa55"))).ToList();
            var delete = Task.Run(() => client.SendAsync(HttpMethod.Delete, Users((string)user[ServiceWireTexts.ObjectIdKey]!),
                token: (string)user[ServiceWireTexts.SessionTokenKey]!));
            var replies = await Task.WhenAll(logins.Append(delete));
            // A login may win or lose against the delete, so any status below 500 is accepted
            // here.
            Assert.All(replies, r => Assert.True(r.Status < 500, $"round {round}: {r.Status} {r.Text}"));
            // The task has already finished; awaiting it again only fetches its reply. The delete
            // must succeed however many logins overlap it.
            Assert.Equal(200, (await delete).Status);
            Assert.Equal(401, (await client.LoginAsync(name, "secret-Pa55")).Status);
        }
        await Ledger.AssertBalancesMatchLedgerAsync(server.Database);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task OfRacingPurchasesOfOneOfferOneBuysAndTheRestGet409(string backend)
    {
        var server = await pool.GetAsync(backend);
        var http = new Http(server.Address);
        for (int round = 0; round < 15; round++)
        {
            // A new player each round, so that no earlier purchase affects the offer.
            var player = await http.NewPlayerAsync();
            // Four identical purchases by one player run together; one may be paid for and the
            // others must be refused as conflicts.
            var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => http.PostNamedAsync(GameServerRoutes.Purchase, player, "Raider"))));
            var bought = Assert.Single(replies, r => r.Status == 200);
            Assert.True((int)bought.Json![1]! >= (int)bought.Json[0]!, bought.Text);
            Assert.All(replies.Where(r => r != bought), r => Assert.Equal(409, r.Status));
        }
        // Checked once after all the rounds, so a charge booked twice in any of them would show as
        // a difference between balance and ledger.
        await Ledger.AssertBalancesMatchLedgerAsync(server.Database);
    }

    /// <summary>
    /// Each row gives the real HTTP method, the method named in the header and the expected status.
    /// A GET that names POST or PATCH in the header needs the key like any other write; only the
    /// GET without that header is served.
    /// </summary>
    [Theory]
    [InlineData("GET", "POST", 401)]
    [InlineData("GET", "PATCH", 401)]
    [InlineData("POST", "PATCH", 401)]
    [InlineData("GET", null, 200)]
    public async Task FileRoutesAskForTheApplicationKeyUnlessTheRequestIsADownload(string method, string? methodHeader, int expected)
    {
        // Starts its own server because the application key is a server option. The database is
        // therefore fresh, which lets the count of stored files below be exact.
        await using var server = await TestServer.StartAsync(Backends.Sqlite, baseOptions: new ServerOptions { RecordApplicationKey = "the-key" });
        var player = await new Http(server.Address).NewPlayerAsync();
        var keyed = new RecordClient(server.Address, applicationKey: "the-key");
        var upload = await keyed.SendAsync(HttpMethod.Post, ServiceProtocolTexts.FilePathPrefix + "a.txt", "hello"u8.ToArray(), player.Token);
        Assert.Equal(201, upload.Status);
        string stored = (string)upload.Json![ServiceProtocolTexts.StoredFileNameKey]!;

        var keyless = new RecordClient(server.Address);
        // The session token is sent in each case, so the missing key is what decides. With a
        // method header the application id goes along without a key; in the plain GET row both
        // application headers are left out. A body is sent only where the real or the named method
        // is POST.
        var reply = await keyless.SendAsync(new HttpMethod(method), ServiceProtocolTexts.FilePathPrefix + stored,
            method == "POST" || methodHeader == "POST" ? "more"u8.ToArray() : null, player.Token, methodHeader, application: methodHeader != null);
        Assert.Equal(expected, reply.Status);
        // Still the one uploaded file: the refused requests stored nothing.
        Assert.Equal(1L, Convert.ToInt64(await server.Database.ReadAsync(sql => sql.ScalarAsync("SELECT COUNT(*) FROM record_files"))));
        // The download works with neither a session nor application headers, and the file is still
        // there after the refused requests.
        Assert.Equal(200, (await keyless.SendAsync(HttpMethod.Get, ServiceProtocolTexts.FilePathPrefix + stored, application: false)).Status);
    }
}
