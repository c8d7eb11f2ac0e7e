/*
 * Tests the game server client from the request body it sends to the callback or log line its
 * reply produces. Make builds a request by a short label, the runner drives it to its end, and the
 * outcome is read from two places: the texts the callbacks added to _calls and the lines the
 * runner logged. One long test talks to the fixture's real server; most others point the base
 * address at canned replies, to reach shapes and failures on demand. The signed-in user and the
 * server settings are static, so each test sets the user and address it needs before running a
 * request.
 */
using System.Text;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using EngineLevel = Gridbots.Engine.LogLevel;

namespace Gridbots.Game.Tests.Net.Game;

/// <summary>
/// xunit makes a new instance for each test, so the runner, the scope and _calls start afresh,
/// while the fixture with its server is shared by the whole class.
/// </summary>
[IsolatedSettings]
public sealed class GameApiClientTests : IClassFixture<GameServerFixture>, IDisposable
{
    private readonly GameServerFixture _fixture;
    private readonly RoutineRunner _runner = new();
    private readonly GameServerScope _scope;
    /// <summary>
    /// Callback results as text, in the order they arrived. An empty list means that no callback
    /// ran.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// The scope gets the real server's address; tests that want canned replies replace
    /// GameServerConfig.BaseAddress afterwards.
    /// </summary>
    public GameApiClientTests(GameServerFixture fixture)
    {
        _fixture = fixture;
        _scope = new GameServerScope(fixture.ServerAddress);
    }

    public void Dispose()
    {
        _runner.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// The level tells failures apart: Error for an unreadable reply or a missing identity, Info
    /// for an HTTP error or a timeout, Warning for a balance of the wrong shape.
    /// </summary>
    private List<(EngineLevel Level, string Message, Exception? Error)> Logged(EngineLevel level) =>
        _runner.Lines.Where(l => l.Level == level).ToList();

    /// <summary>Every request of the given kind with a callback that records what it received.</summary>
    private GameServerRequest Make(string kind, string? name = "Warden") => kind switch
    {
        "records" => _runner.Client.FetchRecordList(list => _calls.Add(string.Join("|", list.Select(Describe)))),
        "text" => _runner.Client.FetchText(t => _calls.Add(t ?? "<null>")),
        "int" => _runner.Client.QueryInt(name, n => _calls.Add(n.ToString())),
        "pair" => _runner.Client.QueryIntPair(name, (a, b) => _calls.Add($"{a},{b}")),
        "pair-nocallback" => _runner.Client.QueryIntPair(name, null),
        "loss" => _runner.Client.SubmitNameValue(name, 30),
        "report" => _runner.Client.ReportNameValue(name, 7),
        "check" => _runner.Client.CheckName(name, () => _calls.Add("accepted")),
        "settle" => _runner.Client.SettleMatch(name, 3, "{}", "{}", (n, v) => _calls.Add($"{n ?? "<null>"},{v}")),
        "settle-nocallback" => _runner.Client.SettleMatch(name, 3, "{}", "{}", null),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Flattens an entry to one comparable text, such as A/4/[3,4]/P1/U1. A null profile list or
    /// owner becomes "-", so null stays distinct from an empty list, which leaves its place blank.
    /// </summary>
    private static string Describe(RecordListEntry e) =>
        $"{e.Name}/{e.Number}/[{string.Join(",", e.Amounts)}]/{(e.ProfileIds == null ? "-" : string.Join(",", e.ProfileIds))}/{e.OwnerId ?? "-"}";

    /// <summary>
    /// The steps depend on each other: later ones use names, stakes and amounts produced earlier,
    /// and the final balance adds up everything before it. Moving or adding a request changes the
    /// expected numbers.
    /// </summary>
    [Fact]
    public async Task EveryKindSendsItsBodyInOrderAndTheRealServersRepliesReachTheCallbacks()
    {
        // Runs before anyone is signed in, since this kind sends an empty body and needs no user.
        var text = Make("text");
        _runner.Run(text);
        Assert.Equal("{}", text.Body!.ToJson());
        Assert.StartsWith("Welcome", Assert.Single(_calls));

        var player = await _fixture.SignInNewPlayerAsync();
        ServiceUser.SetCurrent(player);
        string u = player.ObjectId!, p = player.Profile!.ObjectId!;
        // Shared start of the expected bodies. The comparison is textual, so userId must come
        // before profileId.
        string ids = $"\"userId\":\"{u}\",\"profileId\":\"{p}\"";

        var records = Make("records");
        _runner.Run(records);
        Assert.Equal($"{{{ids}}}", records.Body!.ToJson());
        // Index 1, because the welcome text is already at index 0.
        Assert.Equal($"Warden/2/[2,2]/{p}/-|Raider/3/[3,3]/{p}/-", _calls[1]);

        var pair = Make("pair", "Warden");
        var single = Make("int", "Raider");
        _runner.Run(pair);
        _runner.Run(single);
        Assert.Equal($"{{{ids},\"name\":\"Warden\"}}", pair.Body!.ToJson());
        Assert.Equal($"{{{ids},\"name\":\"Raider\"}}", single.Body!.ToJson());
        Assert.Contains("40,100", _calls);
        Assert.Contains("6", _calls);

        // Prepares an opponent by posting directly to the server. Its stake of 3 and its "{}"
        // layout and program are the same values that Make passes to SettleMatch.
        string level = $"{{\"userId\":\"{u}\",\"best\":1,\"stake\":3,\"layout\":\"{{}}\",\"program\":\"{{}}\"}}";
        string opponent = (string)(await _fixture.PostAsPlayerAsync(player, GameServerRoutes.Level, level))![0]!;
        var settle = Make("settle", opponent);
        _runner.Run(settle);
        Assert.Equal($"{{{ids},\"name\":\"{opponent}\",\"stake\":3,\"layout\":\"{{}}\",\"program\":\"{{}}\"}}", settle.Body!.ToJson());
        // The callback recorded "name,value", so the part before the comma is the name the server
        // chose. It is kept for the check request below.
        string champion = _calls[^1].Split(',')[0];
        Assert.StartsWith("Champion-", champion);

        // The stake is raised to 30 to match the amount Make passes to SubmitNameValue.
        opponent = (string)(await _fixture.PostAsPlayerAsync(player, GameServerRoutes.Level, level.Replace("\"stake\":3", "\"stake\":30")))![0]!;
        var loss = Make("loss", opponent);
        _runner.Run(loss);
        Assert.Equal($"{{{ids},\"name\":\"{opponent}\",\"stake\":30}}", loss.Body!.ToJson());
        var balance = await _fixture.PostAsPlayerAsync(player, GameServerRoutes.Balance, $"{{{ids}}}");
        // Comes to 33: 100, plus the 6 returned for Raider, less the 40 from the Warden pair and
        // the two stakes of 3 and 30.
        Assert.Equal(100 + 6 - 40 - 3 - 30, (int)balance![0]!);

        var check = Make("check", champion);
        // The name mixes quotes, a backslash, a line break and non-ASCII letters, so an escaping
        // mistake would change the body or the stored row.
        var report = Make("report", "Zoë \"q\" \\ \n 中");
        _runner.Run(check, report);
        // The check and report bodies carry no profileId, unlike the earlier ones.
        Assert.Equal($"{{\"userId\":\"{u}\",\"name\":\"{champion}\"}}", check.Body!.ToJson());
        Assert.Equal($"{{\"userId\":\"{u}\",\"name\":\"Zoë \\\"q\\\" \\\\ \\n 中\",\"value\":7}}", report.Body!.ToJson());
        // The report has no callback, so the last entry belongs to the check even though both ran
        // together.
        Assert.Equal("accepted", _calls[^1]);
        // With no callback to observe, the database is the only proof that the report arrived with
        // its name intact.
        var stored = await _fixture.Database.ReadAsync(sql => sql.ScalarAsync(
            "SELECT value FROM best_values WHERE account_id = @a AND name = @n", ("@a", u), ("@n", "Zoë \"q\" \\ \n 中")));
        Assert.Equal(7, Convert.ToInt32(stored));
        Assert.Empty(Logged(EngineLevel.Info));
        Assert.Empty(Logged(EngineLevel.Error));
    }

    /// <summary>
    /// Columns are the kind, the raw reply and the outcome. "called:" is followed by what the
    /// callback recorded, so "called:" alone means an empty list or text. "error" means a logged
    /// error and no callback, and "none" means neither. Extra trailing elements are tolerated,
    /// missing ones are not. Where no callback is given or the kind ignores its reply, even
    /// malformed text passes quietly.
    /// </summary>
    public static TheoryData<string, string, string> Replies => new()
    {
        { "records", "null", "none" },
        { "records", "[]", "called:" },
        { "records", "{}", "called:" },
        { "records", "12", "called:" },
        { "records", "{\"a\":1}", "error" },
        { "records", """[["A","l","p",4,"[{\"points\":3},{\"points\":4}]","[\"P1\"]","U1"]]""", "called:A/4/[3,4]/P1/U1" },
        { "records", """[["A","l","p",4,[{"points":3},{"points":4}],["P1"],"U1","extra"]]""", "called:A/4/[3,4]/P1/U1" },
        { "records", """[["A","l","p",4,[],null,null]]""", "called:A/4/[]/-/-" },
        { "records", """[["A","l","p",4,null,null,"U"]]""", "error" },
        { "records", """[["A","l","p","x",[],null,"U"]]""", "error" },
        { "records", """[[["A"],"l","p",4,[],null,"U"]]""", "error" },
        { "records", """[["A","l","p",4,[{"other":1}],null,"U"]]""", "error" },
        { "records", """[["A","l","p",4,[]]]""", "error" },
        { "records", "", "error" },
        { "text", "12", "called:12" },
        { "text", "null", "called:<null>" },
        { "text", "\"\"", "called:" },
        { "text", "[]", "error" },
        { "text", "", "error" },
        { "int", "250", "called:250" },
        { "int", "\"7\"", "called:7" },
        { "int", "null", "error" },
        { "int", "2147483648", "error" },
        { "int", "[1]", "error" },
        { "int", "", "error" },
        { "pair", "[40,100,5]", "called:40,100" },
        { "pair", "[1]", "error" },
        { "pair", "{}", "error" },
        { "pair", "", "error" },
        { "pair-nocallback", "[1]", "none" },
        { "check", "0", "called:accepted" },
        { "check", "1", "none" },
        { "check", "-1", "none" },
        { "check", "null", "error" },
        { "settle", "null", "none" },
        { "settle", "[\"Champion\",5]", "called:Champion,5" },
        { "settle", "[\"Champion\",5,9]", "called:Champion,5" },
        { "settle", "[7,5]", "called:7,5" },
        { "settle", "[null,5]", "called:<null>,5" },
        { "settle", "[]", "error" },
        { "settle", "[[1],5]", "error" },
        { "settle", "{}", "error" },
        { "settle-nocallback", "[]", "none" },
        { "loss", "not json at all", "none" },
        { "report", "", "none" },
    };

    [Theory, MemberData(nameof(Replies))]
    public void EachKindHandlesItsReplyShapes(string kind, string reply, string expected)
    {
        // Both ids are present, so no kind stops for lack of identity and the reply alone decides
        // the outcome.
        ServiceUser.SetCurrent(new TestPlayer { ObjectId = "U1", Profile = new ServiceObject { ObjectId = "P1" } });
        GameServerConfig.BaseAddress = _fixture.NewCannedScope();
        _fixture.CannedBody = reply;
        _runner.Run(Make(kind));
        // A callback takes precedence over an error here, and Assert.Single fails if it ran more
        // than once.
        string outcome = _calls.Count > 0 ? "called:" + Assert.Single(_calls) : Logged(EngineLevel.Error).Count > 0 ? "error" : "none";
        Assert.Equal(expected, outcome);
        // Catches a request that called back and also logged an error, which the outcome text
        // above would hide.
        if (expected != "error") Assert.Empty(Logged(EngineLevel.Error));
    }

    // Each text below holds an escaped lone surrogate where the kind reads a text (or a number as text).
    public static TheoryData<string, string> LoneSurrogateReplies => new()
    {
        { "records", """[["\ud800","l","p",4,[],null,"U"]]""" },
        { "records", """[["A","l","p",4,"[{\"points\":3}]","[\"\udc00\"]","U"]]""" },
        { "records", """[["A","l","p",4,[],null,"\ud83d"]]""" },
        { "text", "\"ok \\ud800\"" },
        { "int", "\"\\udfff\"" },
        { "pair", "[\"\\ud800\",1]" },
        { "check", "\"\\ud800\"" },
        { "settle", "[\"\\ud800\",5]" },
        { "settle", "[\"Champion\",\"\\ud800\"]" },
    };

    /// <summary>
    /// These replies are valid JSON syntax whose strings cannot be decoded, so the failure appears
    /// only when the value is read. It must surface before the callback runs.
    /// </summary>
    [Theory, MemberData(nameof(LoneSurrogateReplies))]
    public void AnEscapedLoneSurrogateFailsAsAnUnreadableReplyAndCallsNothing(string kind, string reply)
    {
        ServiceUser.SetCurrent(new TestPlayer { ObjectId = "U1", Profile = new ServiceObject { ObjectId = "P1" } });
        GameServerConfig.BaseAddress = _fixture.NewCannedScope();
        _fixture.CannedBody = reply;
        _runner.Run(Make(kind));
        Assert.Empty(_calls);
        var error = Assert.Single(Logged(EngineLevel.Error)).Error;
        // IsType demands this exact class, so a JsonException let through unwrapped would fail.
        Assert.IsType<GameReplyException>(error);
    }

    /// <summary>
    /// Only a JSON number in first place counts: "12" in quotes gives null, unlike the int kind,
    /// which accepts "7".
    /// </summary>
    [Theory]
    [InlineData("[12]", 12)]
    [InlineData("null", null)]
    [InlineData("[\"12\"]", null)]
    [InlineData("[\"\\ud800\"]", null)]
    [InlineData("[{}]", null)]
    [InlineData("[]", null)]
    public void TheBalanceReplyGivesItsFirstNumberAndAnyOtherShapeCountsAsNoAnswerWithoutAnError(string reply, int? balance)
    {
        ServiceUser.SetCurrent(new TestPlayer { ObjectId = "U1", Profile = new ServiceObject { ObjectId = "P1" } });
        GameServerConfig.BaseAddress = _fixture.NewCannedScope();
        _fixture.CannedBody = reply;
        var request = new BalanceRequest(_runner.Log);
        _runner.Run(request);
        Assert.Equal(balance, request.Balance);
        Assert.Empty(Logged(EngineLevel.Error));
        // A warning is due when the shape was wrong, but not for a plain null, which is a proper
        // way to give no answer. So [] logs one warning while null and [12] log none.
        Assert.Equal(balance == null && reply != "null", Logged(EngineLevel.Warning).Count == 1);
    }

    /// <summary>
    /// Shows that the status is examined before the body.
    /// </summary>
    [Theory]
    [InlineData("records"), InlineData("text"), InlineData("int"), InlineData("pair"), InlineData("loss"), InlineData("report"), InlineData("check"), InlineData("settle")]
    public void AnHttpErrorWithAValidJsonBodyIsNotParsedCallsNothingAndLogsOneLine(string kind)
    {
        ServiceUser.SetCurrent(new TestPlayer { ObjectId = "U1", Profile = new ServiceObject { ObjectId = "P1" } });
        GameServerConfig.BaseAddress = _fixture.NewCannedScope();
        _fixture.CannedStatus = 404;
        // The bodies would have an effect if parsed: with a good status, [] calls the records
        // callback with an empty list and 0 makes the check accept. An empty _calls therefore
        // proves they were not used.
        _fixture.CannedBody = kind == "records" ? "[]" : kind == "settle" ? "[\"Champion\",5]" : "0";
        _runner.Run(Make(kind));
        Assert.Empty(_calls);
        Assert.Contains("404", Assert.Single(Logged(EngineLevel.Info)).Message);
        Assert.Empty(Logged(EngineLevel.Error));
    }

    /// <summary>
    /// A base address ending in a slash yields "//game/text", which the real server does not route.
    /// Configured addresses must therefore have no trailing slash.
    /// </summary>
    [Fact]
    public void TheBaseAddressIsJoinedByPlainConcatenationAndTheRealServersJson404CallsNothing()
    {
        GameServerConfig.BaseAddress = _fixture.ServerAddress + "/";
        var request = Make("text");
        _runner.Run(request);
        Assert.Equal(_fixture.ServerAddress + "//game/text", request.Request!.RequestUri!.OriginalString);
        Assert.Empty(_calls);
        Assert.Equal("HTTP/1.1 404 Not Found", Assert.Single(Logged(EngineLevel.Info)).Message);
    }

    /// <summary>
    /// Compares raw bytes, since decoding first could hide a wrong encoding or a leading mark.
    /// </summary>
    [Fact]
    public void BodiesAreUtf8WithoutAByteOrderMarkAndEscapeQuotesBackslashesAndLineBreaks()
    {
        // The profile exists but its id is null: the request still goes out and writes
        // "profileId":null.
        ServiceUser.SetCurrent(new TestPlayer { ObjectId = "ü\"1", Profile = new ServiceObject { ObjectId = null } });
        GameServerConfig.BaseAddress = _fixture.NewCannedScope();
        _fixture.CannedBody = "[1,2]";
        _runner.Run(_runner.Client.QueryIntPair("Zoë \"q\" \\ \n\t 中", null));
        Assert.Equal("/game/purchase", _fixture.LastPath);
        byte[] expected = Encoding.UTF8.GetBytes("{\"userId\":\"ü\\\"1\",\"profileId\":null,\"name\":\"Zoë \\\"q\\\" \\\\ \\n\\t 中\"}");
        Assert.Equal(expected, _fixture.LastReceived);
        // A UTF-8 byte order mark begins with 0xEF, whereas the body must begin with its opening
        // brace.
        Assert.NotEqual(0xEF, _fixture.LastReceived[0]);
    }

    /// <summary>
    /// The 300 ms timeout is far below the 20 second delay, and the 5 seconds given to RunFor lie
    /// between them, so only the timeout can end the request in time.
    /// </summary>
    [Fact]
    public void AStalledServerEndsInTheFailurePathAfterTheRequestTimeout()
    {
        GameServerConfig.BaseAddress = _fixture.NewCannedScope();
        GameServerConfig.RequestTimeout = TimeSpan.FromMilliseconds(300);
        _fixture.CannedDelay = TimeSpan.FromSeconds(20);
        _fixture.CannedBody = "\"late\"";
        _runner.RunFor(TimeSpan.FromSeconds(5), Make("text"));
        Assert.Empty(_calls);
        Assert.Contains("timeout", Assert.Single(Logged(EngineLevel.Info)).Message, StringComparison.OrdinalIgnoreCase);
    }

    public static TheoryData<string, bool, bool> Identities => new()
    {
        // kind, sent with nobody signed in, sent for a plain backend user
        { "records", false, false }, { "int", false, false }, { "pair", false, false }, { "loss", false, false },
        { "settle", false, false }, { "report", false, true }, { "check", false, true }, { "text", true, true },
    };

    /// <summary>
    /// Two attempts run in one test, first with no user and then with a user lacking a profile.
    /// Request stays null when nothing was sent, which separates a refusal before sending from a
    /// failed reply.
    /// </summary>
    [Theory, MemberData(nameof(Identities))]
    public void AMissingIdentityFailsBeforeSendingAndOnlyTheKindsWithoutAProfileGoOutForAPlainUser(string kind, bool sentAnonymous, bool sentForPlainUser)
    {
        GameServerConfig.BaseAddress = _fixture.NewCannedScope();
        _fixture.CannedBody = "0";
        var anonymous = Make(kind);
        _runner.Run(anonymous);
        Assert.Equal(sentAnonymous, anonymous.Request != null);
        // A refused request must log one error; the text kind is sent and logs none.
        Assert.Equal(!sentAnonymous, Logged(EngineLevel.Error).Count == 1);

        // A plain ServiceUser has an id but no profile, enough for report and check, whose bodies
        // carry only userId.
        ServiceUser.SetCurrent(new ServiceUser { ObjectId = "U1" });
        var plain = Make(kind);
        _runner.Run(plain);
        Assert.Equal(sentForPlainUser, plain.Request != null);
        // The reply 0 means accepted. A single entry also shows that the anonymous attempt did not
        // call back.
        if (kind is "check") Assert.Equal(["accepted"], _calls);
    }

    /// <summary>
    /// Covers a caller that goes away while the reply is still on its way.
    /// </summary>
    [Fact]
    public void ARoutineDisposedWhileWaitingNeverCallsBackAndResetIsRefused()
    {
        GameServerConfig.BaseAddress = _fixture.NewCannedScope();
        _fixture.CannedDelay = TimeSpan.FromMilliseconds(200);
        _fixture.CannedBody = "\"text\"";
        var request = Make("text");
        var handle = _runner.Start(request);
        // Step 1 is the waiting state. It is checked again after Reset to show that the refused
        // call did not disturb the request.
        Assert.Equal(1, request.Step);
        Assert.Throws<NotSupportedException>(() => request.Reset());
        Assert.Equal(1, request.Step);
        request.Dispose();
        // The 600 ms of frames outlast the 200 ms delay, so a late reply would have had time to
        // reach the callback.
        _runner.Frames(TimeSpan.FromMilliseconds(600));
        Assert.True(handle.IsFinished);
        Assert.Empty(_calls);
        Assert.False(request.MoveNext());
    }

    /// <summary>
    /// Both requests are under way at once with the same reply, so a client that kept one pending
    /// callback for each kind would lose or repeat an entry.
    /// </summary>
    [Fact]
    public void TwoRequestsOfOneKindStartedTogetherEachCallBackOnce()
    {
        ServiceUser.SetCurrent(new TestPlayer { ObjectId = "U1", Profile = new ServiceObject { ObjectId = "P1" } });
        GameServerConfig.BaseAddress = _fixture.NewCannedScope();
        _fixture.CannedBody = "250";
        _runner.Run(Make("int", "A"), Make("int", "B"));
        Assert.Equal(["250", "250"], _calls);
    }
}
