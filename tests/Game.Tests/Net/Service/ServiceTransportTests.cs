/*
 * Drives the backend client end to end against a running record service, on each backend or on
 * SQLite alone, and through one or both transports. ClientAsync points the static service address
 * at the chosen backend, signs out any current user and builds the client; SignUpAsync then makes
 * a fresh user current. Run awaits a request while stepping the headless host, without which the
 * engine transport's routines would not advance, and Fails turns an expected ServiceException into
 * a value to check. Random table and user names keep the tests apart on the servers they share
 * through the fixture.
 */
using System.Net;
using System.Net.Sockets;
using Gridbots.Engine.Hosting;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Net.Service;

/// <summary>
/// Every route of the backend client against the real record service, through the engine transport (a scene
/// component whose routines the headless host runs) and through the web-request transport.
/// </summary>
[IsolatedSettings]
public sealed class ServiceTransportTests(GameServerFixture servers) : IClassFixture<GameServerFixture>, IDisposable
{
    public const string Engine = "engine", Web = "web";

    /// <summary>
    /// Created by ClientAsync when the engine transport is first asked for, so it stays null in
    /// tests that use the web transport alone. Run and Dispose allow for that.
    /// </summary>
    private HeadlessHost? _host;

    /// <summary>
    /// Crosses each backend with both transports, giving one test case per pair.
    /// </summary>
    public static IEnumerable<object[]> Cases =>
        from backend in GameServerFixture.Backends from transport in new[] { Engine, Web } select new[] { backend[0], transport };

    public static IEnumerable<object[]> TransportsOnSqlite => [[GameServerFixture.Sqlite, Engine], [GameServerFixture.Sqlite, Web]];

    public void Dispose()
    {
        _host?.Dispose();
    }

    /// <summary>
    /// Must come before any other use of the service in a test, because it sets the static base
    /// address and clears the static current user. A test that wants another address, such as the
    /// one with a stalled connection, has to set it after this call.
    /// </summary>
    private async Task<BackendServiceClient> ClientAsync(string backend, string transport)
    {
        ServiceUtil.ServiceBaseUrl = await servers.AddressAsync(backend) + ServiceProtocolTexts.ServicePrefix;
        ServiceUser.SetCurrent(null);
        BackendServiceClient client;
        if (transport == Engine)
        {
            _host ??= new HeadlessHost();
            // The engine transport is a component and needs a scene object to live on. Its
            // requests progress only while the host is stepped, so callers await them through Run.
            client = _host.Scene.CreateObject("service").AddTrait(new WwwServiceTransport { Timeout = TimeSpan.FromSeconds(10) });
        }
        else client = new WebRequestServiceClient { Timeout = TimeSpan.FromSeconds(10) };
        client.Initialize("gridbots", "any key");
        return client;
    }

    // The engine transport's routines run in frames: step the host until the task ends.
    private async Task<T> Run<T>(Task<T> task)
    {
        // Stepping goes on for 20 seconds at most, twice the 10 second timeout given to the
        // clients, so a request that times out normally still ends within the loop.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            // Does nothing for the web transport when no host exists; the short delay then only
            // yields until the task ends.
            _host?.Step();
            await Task.Delay(1);
        }
        // Awaiting the finished task hands back its result or rethrows its own exception, which
        // Fails depends on.
        return await task;
    }

    /// <summary>
    /// Catches ServiceException only, so an error of another type still fails the test under its
    /// own name. A request that succeeds is reported as a failure.
    /// </summary>
    private async Task<ServiceException> Fails<T>(Task<T> task)
    {
        try
        {
            await Run(task);
        }
        catch (ServiceException e)
        {
            return e;
        }
        throw new Xunit.Sdk.XunitException("the request succeeded");
    }

    /// <summary>
    /// Signs up and then logs in with the same name and password. The user returned is the one from
    /// the login, and it is also the current user afterwards, so the last user signed up owns what
    /// is created next.
    /// </summary>
    private async Task<ServiceUser> SignUpAsync(BackendServiceClient client)
    {
        var user = new ServiceUser();
        // Twelve hexadecimal digits of a new GUID make the name unique on a server that other
        // tests use too.
        user.SetUserName("u" + Guid.NewGuid().ToString("N")[..12]);
        // The fixed beginning is what the log tests search for, so changing it here would leave
        // them looking for a text that no password contains.
        user.SetPassword("secret-" + Guid.NewGuid().ToString("N")[..6]);
        user.SetEmail(user.GetUserName() + "@example.test");
        var signedUp = await Run(client.SignUpAsync(user));
        Assert.NotNull(signedUp.GetSessionToken());
        return await Run(client.LoginAsync(user.GetUserName(), user.GetPassword()));
    }

    private static Row Record(string table, params (string Key, object? Value)[] fields)
    {
        var record = new Row(table);
        foreach (var (key, value) in fields) record.Set(key, value);
        return record;
    }

    /// <summary>A record of any table whose columns the test reads and sets by key.</summary>
    public sealed class Row : ServiceDynamicObject
    {
        /// <summary>
        /// Ordered, so the columns keep the order in which they were first set.
        /// </summary>
        private readonly OrderedDictionary<string, object?> _columns = new();

        public Row() : this("") { }

        /// <summary>
        /// Hands over the dictionary while it is still empty. Columns that Set adds later must
        /// reach the service through this same instance, so the field must not be replaced by a new
        /// dictionary.
        /// </summary>
        public Row(string table) : base(table) => SetColumns(_columns);

        /// <summary>
        /// Gives null both for a column that is missing and for one that holds null.
        /// </summary>
        public object? Get(string key) => _columns.TryGetValue(key, out var value) ? value : null;

        /// <summary>
        /// Adds the column or overwrites it, and returns the row so that it can be passed straight
        /// on to a request.
        /// </summary>
        public Row Set(string key, object? value)
        {
            _columns[key] = value;
            return this;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task ARecordIsCreatedReadChangedFoundAndDeleted(string backend, string transport)
    {
        var client = await ClientAsync(backend, transport);
        var user = await SignUpAsync(client);
        // The login must leave the very instance it returned as the current user, not a copy of
        // it.
        Assert.Same(user, ServiceUser.GetCurrent());
        string table = "Scores" + Guid.NewGuid().ToString("N")[..6];

        var created = await Run(client.CreateObjectAsync(table, Record(table, ("name", "alpha"), ("points", 3))));
        Assert.NotNull(created.GetObjectId());
        var read = await Run(client.GetObjectAsync<Row>(table, created.GetObjectId()));
        Assert.Equal("alpha", read.Get("name"));

        var change = Record(table, ("name", "beta"));
        // The changed row carries a new name and an increment but no plain value for points. The
        // service has to add 4 to the stored 3, which gives the 7 expected below.
        change.Increment("points", 4);
        Assert.NotNull((await Run(client.UpdateObjectAsync(table, created.GetObjectId(), change))).GetUpdateStamp());
        // Searching by the new name shows that the change was stored, and SetCount asks for the
        // number of matches beside the results.
        var found = await Run(client.FindObjectsAsync<Row>(table, new ServiceQuery().Where("name", "beta").SetCount()));
        var only = Assert.Single(found.GetResults()!);
        Assert.Equal(7L, Convert.ToInt64(only!.Get("points")));
        Assert.Equal(1, found.GetCount()?.GetValue());

        await Run(client.DeleteObjectAsync(table, created.GetObjectId()));
        // A deleted record must answer 404 rather than an empty record.
        var gone = await Fails(client.GetObjectAsync<Row>(table, created.GetObjectId()));
        Assert.Equal(404, gone.GetStatus()?.GetCode()?.GetValue());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AnotherUserCannotReadOrChangeAPrivateRecordUntilARoleGrantsIt(string backend, string transport)
    {
        var client = await ClientAsync(backend, transport);
        var reader = await SignUpAsync(client);
        // The second sign-up makes the owner the current user, so the note created next belongs to
        // the owner and not to the reader.
        var owner = await SignUpAsync(client);
        string table = "Notes" + Guid.NewGuid().ToString("N")[..6];
        var note = await Run(client.CreateObjectAsync(table, Record(table, ("text", "mine"))));

        // Requests act for whoever is the static current user, so switching users needs no new
        // client or login.
        ServiceUser.SetCurrent(reader);
        Assert.Equal(403, (await Fails(client.GetObjectAsync<Row>(table, note.GetObjectId()))).GetStatus()?.GetCode()?.GetValue());
        Assert.Equal(403, (await Fails(client.UpdateObjectAsync(table, note.GetObjectId(), Record(table, ("text", "taken"))))).GetStatus()?.GetCode()?.GetValue());
        // A search does not fail as the direct read does: records the user may not read are simply
        // left out of the results.
        Assert.Empty((await Run(client.FindObjectsAsync<Row>(table, new ServiceQuery()))).GetResults()!);

        ServiceUser.SetCurrent(owner);
        var role = new ServiceRole { Name = "readers" + Guid.NewGuid().ToString("N")[..6] };
        role.AddUsers(new ServicePointerList<ServiceUser> { ServicePointer<ServiceUser>.FromTarget(reader) });
        await Run(client.CreateObjectAsync(role));
        // Has no columns, so the update changes the access list alone and the text stays "mine"
        // for the read that follows.
        var grant = Record(table);
        // The owner is granted read and write by id beside the role's read, and the role gets no
        // write. That is why the reader's update below still ends in 403.
        grant.AccessList = new ServiceAccessList().GrantReadToId(owner.ObjectId!).GrantWriteToId(owner.ObjectId!).GrantReadToGroup(role.Name!);
        await Run(client.UpdateObjectAsync(table, note.GetObjectId(), grant));

        ServiceUser.SetCurrent(reader);
        Assert.Equal("mine", (await Run(client.GetObjectAsync<Row>(table, note.GetObjectId()))).Get("text"));
        Assert.Equal(403, (await Fails(client.UpdateObjectAsync(table, note.GetObjectId(), Record(table, ("text", "taken"))))).GetStatus()?.GetCode()?.GetValue());
    }

    [Theory]
    [MemberData(nameof(GameServerFixture.Backends), MemberType = typeof(GameServerFixture))]
    public async Task RacedIncrementsAreAllCounted(string backend)
    {
        // Uses the web transport alone, whose requests run without a host being stepped, so they
        // can be awaited directly and overlap.
        var client = await ClientAsync(backend, Web);
        string table = "Counters" + Guid.NewGuid().ToString("N")[..6];
        var counter = Record(table, ("count", 0));
        // No user is signed in here, so the counter is opened to everyone for reading and writing;
        // the updates below then need no session.
        counter.AccessList = new ServiceAccessList().GrantReadToId(ServiceProtocolTexts.PublicGrantee).GrantWriteToId(ServiceProtocolTexts.PublicGrantee);
        var id = (await client.CreateObjectAsync(table, counter)).GetObjectId();
        // ToList runs the query at once and so starts all 40 updates before any of them is
        // awaited. Each one has its own row, so no pending increment is shared between them.
        var raced = Enumerable.Range(0, 40).Select(_ =>
        {
            var step = Record(table);
            step.Increment("count", 1);
            return client.UpdateObjectAsync(table, id, step);
        }).ToList();
        await Task.WhenAll(raced);
        // Starting from 0, 40 increments of 1 must give 40. A service that read the value, added
        // to it and wrote it back without protection could lose some and end lower.
        Assert.Equal(40L, Convert.ToInt64((await client.GetObjectAsync<Row>(table, id)).Get("count")));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AnUploadedFileIsDownloadedByteForByteAndDeleted(string backend, string transport)
    {
        var client = await ClientAsync(backend, transport);
        await SignUpAsync(client);
        var content = new byte[1_234_567];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(content);
        using var stream = new MemoryStream(content);
        stream.Position = 1000; // a partly read stream uploads the rest, with nothing added
        var stored = await Run(client.UploadFileAsync(new ServiceFile(stream, "picture.png")));
        using var http = new HttpClient();
        // The upload starts at the stream's position, so 1,233,567 of the 1,234,567 bytes are
        // expected. The download uses a plain HTTP client and the stored address, without the
        // service client.
        Assert.Equal(content[1000..], await http.GetByteArrayAsync(stored.GetUrl()));
        await Run(client.DeleteFileAsync(stored));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(stored.GetUrl())).StatusCode);
    }

    [Fact]
    public async Task AnUploadWithTheLogAtFullDetailIsSentAndItsBytesAreNotLogged()
    {
        // The game runs the client's log at full detail once its account dialog is up.
        var lines = new List<string>();
        // The sink may be called from another thread than the test's, so adding to the list and
        // searching it both take the lock.
        ServiceLog.Sink = m => { lock (lines) lines.Add(m?.ToString() ?? ""); };
        ServiceLog.Level = ServiceLogLevel.Verbose;
        var client = await ClientAsync(GameServerFixture.Sqlite, Web);
        await SignUpAsync(client);
        using var stream = new MemoryStream([1, 2, 3, 4]);
        // With the log at this level the client describes the upload as well as sending it. The
        // download below shows that the four bytes arrived intact.
        var stored = await Run(client.UploadFileAsync(new ServiceFile(stream, "small.bin")));
        using var http = new HttpClient();
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, await http.GetByteArrayAsync(stored.GetUrl()));
        lock (lines) Assert.Contains(lines, l => l.Contains(ServiceTransportTexts.RequestText1));
    }

    [Fact]
    public async Task AFileAboveTheLimitIsRefusedBeforeAnythingIsSent()
    {
        var client = await ClientAsync(GameServerFixture.Sqlite, Web);
        // One byte over the limit is the smallest size that must be refused. The message ends with
        // the size 10485761, which is 10 × 1024 × 1024 + 1.
        var error = await Assert.ThrowsAsync<ServiceException>(() => client.UploadFileAsync(new ServiceFile(new byte[ServiceFile.MaxBytes + 1], "big")));
        Assert.EndsWith("10485761", error.Message);
    }

    public static IEnumerable<object[]> OperatorCases()
    {
        // Each query over the five records a..e (n = 1..5, tags, a point each) and the names it must return.
        yield return ["equal", (Func<ServiceQuery, ServiceQuery>)(q => q.Where("n", 2)), "b"];
        // A missing column counts as equal to null, so all five records match.
        yield return ["null equal", (Func<ServiceQuery, ServiceQuery>)(q => q.Where("missing", null)), "abcde"];
        yield return ["not equal", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereNotEqualTo("n", 2)), "acde"];
        yield return ["less", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereLessThan("n", 3)), "ab"];
        yield return ["less or equal", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereLessThanOrEqualTo("n", 3)), "abc"];
        yield return ["greater", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereGreaterThan("n", 3)), "de"];
        // Two conditions on the same column must both hold: the second may not replace the first.
        // That leaves n = 2 and 3.
        yield return ["greater or equal and less", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereGreaterThanOrEqualTo("n", 2).WhereLessThan("n", 4)), "bc"];
        yield return ["one of", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereOneOf("n", 1, 5)), "ae"];
        yield return ["none of", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereNoneOf("n", 1, 5)), "bcd"];
        // Odd is on a, c and e, and low on a and b, so only a has both.
        yield return ["contains all", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereContainsAll("tags", "odd", "low")), "a"];
        yield return ["exists", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereExists("extra")), "e"];
        yield return ["not exists", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereNotExists("extra")), "abcd"];
        // The dot must be taken literally. Read as a pattern it would also match "aXb" and return
        // e as well.
        yield return ["contains", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereContains("label", "a.b")), "c"];
        yield return ["starts with", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereStartsWith("label", "x")), "d"];
        // The records lie one degree apart from the origin along one axis, about 111 km a step. So
        // b at 111 km is inside 150 km and c at about 222 km is not.
        yield return ["within km", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereWithinDistance("at", new ServiceGeoPoint(0, 0), 150)), "ab"];
        // The corners span 1.5 to 3.5 in the second coordinate, which takes in the points at 2 and
        // 3, c and d.
        yield return ["within box", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereWithinBox("at", new ServiceGeoPoint(-1, 1.5), new ServiceGeoPoint(1, 3.5))), "cd"];
        // Selects all five but sorts them by distance: from 4.1 the nearest is e at 4, and the
        // farthest is a at 0.
        yield return ["near", (Func<ServiceQuery, ServiceQuery>)(q => q.WhereNear("at", new ServiceGeoPoint(0, 4.1))), "edcba"];
        // Descending order gives edcba; skipping one and taking two leaves dc. Paging before
        // sorting would give another answer.
        yield return ["ordered and paged", (Func<ServiceQuery, ServiceQuery>)(q => q.OrderByDescending("n").SetSkip(1).SetLimit(2)), "dc"];
        // The two queries are joined as alternatives, so n = 1 and n = 4 both match.
        yield return ["any of", (Func<ServiceQuery, ServiceQuery>)(q => q.Where("n", 1).CombineWith(new ServiceQuery().Where("n", 4))), "ad"];
    }

    [Theory]
    [MemberData(nameof(OperatorCases))]
    public async Task EveryQueryOperatorSelectsTheRightRecords(string what, Func<ServiceQuery, ServiceQuery> query, string expected)
    {
        // Runs the backends inside the test, each with its own new table, so one case holds only
        // if they all agree.
        foreach (var backend in GameServerFixture.Backends.Select(b => (string)b[0]))
        {
            var client = await ClientAsync(backend, Web);
            string table = "Points" + Guid.NewGuid().ToString("N")[..6];
            string[] labels = ["p q", "r", "a.b", "xyz", "aXb"];
            for (int i = 0; i < 5; i++)
            {
                // For i from 0 to 4 this gives names a to e, n from 1 to 5 and points (0, 0) to
                // (0, 4). The expected texts in OperatorCases are worked out from these values, so
                // the two must be changed together.
                var record = Record(table, ("name", ((char)('a' + i)).ToString()), ("n", i + 1), ("label", labels[i]),
                    ("tags", new List<string> { i % 2 == 0 ? "odd" : "even", i < 2 ? "low" : "high" }), ("at", new ServiceGeoPoint(0, i)));
                // Only e gets this column, which is what the exists and not exists cases tell
                // apart.
                if (i == 4) record.Set("extra", true);
                await client.CreateObjectAsync(table, record);
            }
            var found = await client.FindObjectsAsync<Row>(table, query(new ServiceQuery()));
            // Joining the names compares order as well as content, so the cases that ask for no
            // order expect the order of creation. The message names the operator and the backend,
            // since one test covers several.
            Assert.True(expected == string.Concat(found.GetResults()!.Select(r => r!.Get("name"))), $"{what} on {backend}");
        }
    }

    [Theory]
    [MemberData(nameof(TransportsOnSqlite))]
    public async Task MatchesAndStatementQueriesSelectTheRightRecords(string backend, string transport)
    {
        var client = await ClientAsync(backend, transport);
        string teams = "Teams" + Guid.NewGuid().ToString("N")[..6], players = "Players" + Guid.NewGuid().ToString("N")[..6];
        // The id of the red team is kept because ann's team column stores it. Bob's team is
        // "other", which is no team's id.
        var red = (await Run(client.CreateObjectAsync(teams, Record(teams, ("colour", "red"))))).GetObjectId();
        await Run(client.CreateObjectAsync(teams, Record(teams, ("colour", "blue"))));
        await Run(client.CreateObjectAsync(players, Record(players, ("name", "ann"), ("team", red), ("level", 3))));
        await Run(client.CreateObjectAsync(players, Record(players, ("name", "bob"), ("team", "other"), ("level", 5))));

        // Matches the team column against the ids of the teams the inner query selects, so only
        // ann, whose team is red, is found.
        var query = new ServiceQuery().WhereMatchesQuery("team", new ServiceQuery().Where("colour", "red"), teams);
        Assert.Equal("ann", Assert.Single((await Run(client.FindObjectsAsync<Row>(players, query))).GetResults()!)!.Get("name"));
        // The inner query selects both teams and takes their id as the key, so ann is excluded and
        // bob remains. Levels 3 and 5 both exceed 1, so that condition shows only that the two can
        // be combined.
        var byKey = new ServiceQuery().WhereNotMatchesKeyInQuery("team", new ServiceQuery(), teams, "id").WhereGreaterThan("level", 1);
        Assert.Equal("bob", Assert.Single((await Run(client.FindObjectsAsync<Row>(players, byKey))).GetResults()!)!.Get("name"));

        // The value 3 is bound to the question mark. Both players reach that level, and descending
        // names put bob before ann.
        var statement = await Run(client.QuerySqlAsync<Row>($"SELECT name FROM {players} WHERE level >= ? ORDER BY name DESC", [3]));
        Assert.Equal(["bob", "ann"], statement.GetResults()!.Select(r => r!.Get("name")));
        // A second statement after the semicolon must make the service refuse the whole text with
        // 400.
        var refused = await Fails(client.QuerySqlAsync<Row>($"SELECT name FROM {players}; DROP TABLE records", null));
        Assert.Equal(400, refused.GetStatus()?.GetCode()?.GetValue());
    }

    [Theory]
    [MemberData(nameof(TransportsOnSqlite))]
    public async Task TheOtherRoutesAnswer(string backend, string transport)
    {
        var client = await ClientAsync(backend, transport);
        var user = await SignUpAsync(client);

        var time = await Run(client.GetServerTimeAsync());
        // The server's time comes back in the count field as Unix milliseconds. A minute either
        // way allows for the delay and for clocks that differ a little.
        Assert.InRange(time.GetCount()!.GetValue(), DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.AddMinutes(1).ToUnixTimeMilliseconds());

        var echo = await Run(client.CallFunctionAsync<Dictionary<string, object?>>(ServiceProtocolTexts.EchoFunction, new Dictionary<string, object?> { ["a"] = "b" }));
        Assert.Equal("b", echo.GetResult()!["a"]);
        Assert.Equal(404, (await Fails(client.CallFunctionAsync<string>("shell"))).GetStatus()?.GetCode()?.GetValue());

        string table = "Batch" + Guid.NewGuid().ToString("N")[..6];
        // Both creates travel in one request. The reply must hold one entry for each, and the
        // search afterwards shows that both records were stored.
        var batch = new ServiceBatch().Create(table, Record(table, ("n", 1))).Create(table, Record(table, ("n", 2)));
        var replies = await Run(client.RunBatchAsync(batch));
        Assert.Equal(2, replies.Count);
        Assert.Equal(2, (await Run(client.FindObjectsAsync<Row>(table, new ServiceQuery()))).GetResults()!.Count);

        // These two calls, like the stats query below, pass by being answered without an error;
        // their results are not looked at.
        await Run(client.ResetAsync(user.GetUserName() + "@example.test"));
        await Run(client.RequestEmailAsync(user.GetUserName() + "@example.test"));
        var stats = new ServiceStatsQuery().GroupBy(["n"]).SetAggregate("n");
        stats.SetTableName(table);
        await Run(client.QueryStatsAsync(stats));
        Assert.NotNull((await Run(client.SubmitMetricsAsync(new ServiceMetricsReply { Name = "frames", Value = ServiceDouble.Create(60) }))).GetFirstText());

        var request = await Run(client.RequestSmsAsync("+44 1234 567"));
        Assert.NotNull(request.GetRequestId());
        // A wrong code is refused with 400, and the query below shows that the request is still in
        // the sent state afterwards.
        Assert.Equal(400, (await Fails(client.VerifySmsAsync("+44 1234 567", "000000x"))).GetStatus()?.GetCode()?.GetValue());
        var state = await Run(client.QueryRecordAsync(request.GetRequestId()!.GetValue().ToString()));
        Assert.Equal(ServiceProtocolTexts.CodeStateSent, state.GetStateText());

        // The user is deleted last because the earlier calls run in that user's session.
        // Afterwards the same name and password no longer log in, and no current user is left.
        await Run(client.UpdateUserAsync(user));
        await Run(client.DeleteUserAsync(user));
        await Fails(client.LoginAsync(user.GetUserName(), user.GetPassword()));
        Assert.Null(ServiceUser.GetCurrent());
    }

    [Theory]
    [MemberData(nameof(TransportsOnSqlite))]
    public async Task ARecordWithoutIdIsRefusedThroughTheCallbackBeforeAnythingIsSent(string backend, string transport)
    {
        var client = await ClientAsync(backend, transport);
        ServiceException? refused = null;
        // The callback is checked right after the call, without stepping the host or waiting, so
        // the refusal must arrive before the method returns.
        client.GetObject<Row>("Table", null, (_, e) => refused = e);
        Assert.Equal(ServiceTransportTexts.MissingObjectId, refused?.Message);
        // Cleared so that the next check cannot pass on the error left by the first call.
        refused = null;
        client.DeleteObject("Table", "", (_, e) => refused = e);
        Assert.NotNull(refused);
        // The task form has no callback, so the same kind of refusal has to come out as an
        // exception.
        await Assert.ThrowsAsync<ServiceException>(() => client.UpdateObjectAsync("Table", null, Record("Table")));
    }

    /// <summary>
    /// Two transports with three texts make six cases. URL handling drops a path segment of one
    /// full stop and lets two step up a level, so such a name could lead to a different address;
    /// three are refused as well.
    /// </summary>
    public static IEnumerable<object[]> DotOnlyTexts =>
        from transport in new[] { Engine, Web } from dots in new[] { ".", "..", "..." } select new object[] { transport, dots };

    [Theory]
    [MemberData(nameof(DotOnlyTexts))]
    public async Task ANameOrIdOfOnlyFullStopsIsRefusedThroughTheCallbackBeforeAnythingIsSent(string transport, string dots)
    {
        var client = await ClientAsync(GameServerFixture.Sqlite, transport);
        string table = "Scores" + Guid.NewGuid().ToString("N")[..6];
        // Created before the refused calls, so that there is a record which a request that slipped
        // through could change or delete.
        await Run(client.CreateObjectAsync(table, Record(table, ("points", 7))));
        var refusals = new List<string?>();
        // Adds one entry per callback: the error's message, or "answered" when there is no error.
        // An unexpected success therefore shows up in the comparison.
        void Refused<T>(T? _, ServiceException? e) => refusals.Add(e?.Message ?? "answered");

        client.GetObject<Row>(table, dots, Refused);
        client.UpdateObject(table, dots, Record(table, ("points", 8)), Refused);
        client.DeleteObject(table, dots, Refused);
        client.CreateObject(dots, Record(dots), Refused);
        client.FindObjects<Row>(dots, new ServiceQuery(), Refused);
        client.GetObject<Row>(dots, "id", Refused);
        client.CallFunction<string>(dots, null, Refused);
        client.UploadFile(new ServiceFile([1, 2, 3], dots), Refused);
        client.DeleteFile(dots, Refused);
        client.VerifySms("+44 1234 567", dots, Refused);
        client.QueryRecord(dots, Refused);

        // One refusal is expected for each of the eleven calls above, so adding or removing a call
        // means changing the number. Comparing at once also requires that each callback has
        // already run.
        Assert.Equal(Enumerable.Repeat(ServiceTransportTexts.DotOnlySegment, 11), refusals);
        // Nothing went out: the record is unchanged and still there.
        var found = await Run(client.FindObjectsAsync<Row>(table, new ServiceQuery()));
        // Still 7: the refused update would have made it 8, and the refused delete would have left
        // nothing to find.
        Assert.Equal(7L, Convert.ToInt64(Assert.Single(found.GetResults()!)!.Get("points")));
        Assert.Equal(ServiceTransportTexts.DotOnlySegment, (await Fails(client.GetObjectAsync<Row>(table, dots))).Message);
    }

    [Theory]
    [MemberData(nameof(TransportsOnSqlite))]
    public async Task APendingIncrementIsSentOnceAndNotAgainByTheNextSave(string backend, string transport)
    {
        var client = await ClientAsync(backend, transport);
        string table = "Saves" + Guid.NewGuid().ToString("N")[..6];
        var record = Record(table, ("count", 10));
        // An increment on a record not yet stored: the create sends it, and the column starts at
        // 5.
        record.Increment("bonus", 5);
        record.ObjectId = (await Run(client.CreateObjectAsync(table, record))).GetObjectId();
        var change = Record(table);
        change.ObjectId = record.ObjectId;
        change.Increment("count", 1);
        await Run(client.UpdateObjectAsync(change));
        // The same object is saved again with no new edit, so its increment, already sent by the
        // first save, must not go out a second time.
        await Run(client.UpdateObjectAsync(change));
        // Saves the first record again with a plain count of 11. Its bonus increment went out with
        // the create and must not be repeated.
        await Run(client.UpdateObjectAsync(record.Set("count", 11)));
        var stored = await Run(client.GetObjectAsync<Row>(table, record.ObjectId));
        Assert.Equal(11L, Convert.ToInt64(stored.Get("count")));
        // Sent once, the increment gives 5; sent again by the later save, it would give 10.
        Assert.Equal(5L, Convert.ToInt64(stored.Get("bonus")));
    }

    [Theory]
    [MemberData(nameof(TransportsOnSqlite))]
    public async Task PasswordsAndTokensNeverReachTheLog(string backend, string transport)
    {
        var client = await ClientAsync(backend, transport);
        // Opened before the sign-up, so the requests that carry the password and the replies that
        // carry the session token are all within the capture.
        using var log = new LogCapture(ServiceLogLevel.Verbose);
        var user = await SignUpAsync(client);
        var batch = new ServiceBatch().Create("Anything", Record("Anything"));
        await Run(client.RunBatchAsync(batch));
        // The batch's own text form is searched as well, since it can reach a log by another way
        // than the client's lines.
        string all = string.Join("\n", log.Lines) + batch;
        Assert.DoesNotContain("secret-", all); // every test password begins so
        Assert.DoesNotContain(user.GetSessionToken()!, all);
        // The mask must appear, which shows that lines with secret fields were written at all.
        // Without this check an empty log would pass.
        Assert.Contains(ServiceTransportTexts.SecretMask, all);
    }

    [Theory]
    [MemberData(nameof(TransportsOnSqlite))]
    public async Task AnUploadAtTheVerboseLevelIsSentAndItsLogShowsTheFileNotTheStream(string backend, string transport)
    {
        var client = await ClientAsync(backend, transport);
        var user = await SignUpAsync(client);
        var content = new byte[4321];
        new Random(3).NextBytes(content);
        using var stream = new MemoryStream(content);
        // Opened only after the sign-up, so the upload's request line is the only one of its kind
        // and Assert.Single can pick it out.
        using var log = new LogCapture(ServiceLogLevel.Verbose);
        var stored = await Run(client.UploadFileAsync(new ServiceFile(stream, "badge.png")));
        using var http = new HttpClient();
        Assert.Equal(content, await http.GetByteArrayAsync(stored.GetUrl()));

        string request = Assert.Single(log.Lines, l => l.StartsWith("[service verbose] " + ServiceTransportTexts.RequestText1, StringComparison.Ordinal));
        Assert.Contains("badge.png", request);
        // The number of bytes stands in the line in place of the content.
        Assert.Contains("4321", request);
        // Timeout and CanSeek are parts of property names of a .NET stream. Finding either would
        // mean that the log had written out the stream object itself.
        Assert.DoesNotContain("Timeout", request);
        Assert.DoesNotContain("CanSeek", request);
        string all = string.Join("\n", log.Lines);
        Assert.DoesNotContain("secret-", all);
        Assert.DoesNotContain(user.GetSessionToken()!, all);
    }

    /// <summary>A record the service stores but whose log form cannot be written at all.</summary>
    private sealed class UnloggableRecord(string table) : ServiceDynamicObject(table)
    {
        /// <summary>
        /// Throws for any code that builds a log text by reading the public properties, so that way
        /// of describing the record fails too.
        /// </summary>
        public string Unreadable => throw new InvalidOperationException("no log form");

        public override void WriteFields(ServiceWriter writer, bool all)
        {
            // Only the full form fails. The request form, written with all set to false, goes on
            // to the base class, so the record can still be sent.
            if (all) throw new InvalidOperationException("no full form");
            base.WriteFields(writer, all);
        }
    }

    [Theory]
    [MemberData(nameof(TransportsOnSqlite))]
    public async Task ARequestWhoseLogLineCannotBeWrittenIsStillSentAndLoggedShort(string backend, string transport)
    {
        var client = await ClientAsync(backend, transport);
        await SignUpAsync(client);
        using var log = new LogCapture(ServiceLogLevel.Verbose);
        string table = "Unlogged" + Guid.NewGuid().ToString("N")[..6];
        // Describing the request fails inside the client, and that failure must not reach the
        // caller: the create still has to return an id.
        var created = await Run(client.CreateObjectAsync(table, new UnloggableRecord(table)));
        Assert.False(string.IsNullOrEmpty(created.GetObjectId()));
        string request = Assert.Single(log.Lines, l => l.StartsWith("[service verbose] " + ServiceTransportTexts.RequestText1, StringComparison.Ordinal));
        // The short line must still say which table was meant and which type of exception stopped
        // the full one.
        Assert.Contains(table, request);
        Assert.Contains(nameof(InvalidOperationException), request);
    }

    [Theory]
    [InlineData(Engine)]
    [InlineData(Web)]
    public async Task AStalledConnectionEndsInOneTimeOutError(string transport)
    {
        // Port 0 lets the system choose a free port, which is read back from LocalEndpoint below.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var accepted = new List<TcpClient>();
        // Accepts connections and never answers, so the client connects and then waits in vain.
        // Keeping the connections in the list holds them open until the test ends.
        _ = Task.Run(async () =>
        {
            try { while (true) accepted.Add(await listener.AcceptTcpClientAsync()); }
            catch (Exception) { /* the listener stopped */ }
        });
        var client = await ClientAsync(GameServerFixture.Sqlite, transport);
        // Must follow ClientAsync, which sets the address of the real server.
        ServiceUtil.ServiceBaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        // Cuts the 10 seconds set by ClientAsync to 300 milliseconds, so that the test does not
        // have to wait that long.
        if (client is WwwServiceTransport engine) engine.Timeout = TimeSpan.FromMilliseconds(300);
        if (client is WebRequestServiceClient web) web.Timeout = TimeSpan.FromMilliseconds(300);
        int calls = 0;
        var done = new TaskCompletionSource<ServiceException?>();
        client.GetServerTime((_, e) =>
        {
            // Counts each callback, possibly from another thread. TrySetResult ignores a second
            // result without complaint, so a repeated callback would go unnoticed without the
            // counter.
            Interlocked.Increment(ref calls);
            done.TrySetResult(e);
        });
        var error = await Run(done.Task);
        // Leaves time for a late second callback before the count is checked.
        await Task.Delay(200);
        Assert.StartsWith(ServiceTransportTexts.TimedOut, error?.Message);
        Assert.Equal(1, calls);
        foreach (var c in accepted) c.Dispose();
    }
}
