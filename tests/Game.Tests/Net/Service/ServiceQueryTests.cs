using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceQueryTests
{
    private const string Point1 = "{\"kind\":\"geo\",\"latitude\":1.5,\"longitude\":2.5}";
    private const string Point2 = "{\"kind\":\"geo\",\"latitude\":-3.0,\"longitude\":4.0}";

    private static ServiceGeoPoint P1() => new(1.5, 2.5);

    private static ServiceGeoPoint P2() => new(-3.0, 4.0);

    private static string? WhereJson(ServiceQuery query) => Json.Body(query.GetWhere());

    private static ServiceQuery Condition(string name) => name switch
    {
        "equal" => new ServiceQuery().Where("name", "a\"b"),
        "equal pointer" => new ServiceQuery().Where("owner", ServicePointer<GameScore>.FromTarget(new GameScore { ObjectId = "s1" })),
        "exists" => new ServiceQuery().WhereExists("k"),
        "not exists" => new ServiceQuery().WhereNotExists("k"),
        "not equal" => new ServiceQuery().WhereNotEqualTo("k", 3),
        "less" => new ServiceQuery().WhereLessThan("k", 2.5),
        "less or equal" => new ServiceQuery().WhereLessThanOrEqualTo("k", 2L),
        "greater" => new ServiceQuery().WhereGreaterThan("k", "m"),
        "greater or equal" => new ServiceQuery().WhereGreaterThanOrEqualTo("k", ServiceInt.Create(4)),
        "range" => new ServiceQuery().WhereGreaterThan("k", 1).WhereLessThan("k", 9),
        "one of one" => new ServiceQuery().WhereOneOf("k", 7),
        "one of two" => new ServiceQuery().WhereOneOf("k", 7, 8),
        "one of none" => new ServiceQuery().WhereOneOf<string>("k"),
        "none of" => new ServiceQuery().WhereNoneOf("k", "a", "b"),
        "contains all" => new ServiceQuery().WhereContainsAll("k", 1),
        "contains" => new ServiceQuery().WhereContains("k", "a.b"),
        "starts with" => new ServiceQuery().WhereStartsWith("k", "a.b"),
        "near" => new ServiceQuery().WhereNear("loc", P1()),
        "within distance" => new ServiceQuery().WhereWithinDistance("loc", P1(), 10),
        "within box" => new ServiceQuery().WhereWithinBox("loc", P1(), P2()),
        "matches query" => new ServiceQuery().WhereMatchesQuery("owner", new ServiceQuery().Where("level", 3), "Players"),
        "matches query typed" => new ServiceQuery().WhereMatchesQuery<GameScore>("best", new ServiceQuery().WhereExists("note")),
        "not matches query" => new ServiceQuery().WhereNotMatchesQuery("owner", new ServiceQuery().Where("level", 3), "Players"),
        "not matches query typed" => new ServiceQuery().WhereNotMatchesQuery<GameScore>("best", new ServiceQuery()),
        "matches key" => new ServiceQuery().WhereMatchesKeyInQuery("city", new ServiceQuery().Where("open", true), "Shops", "town"),
        "not matches key" => new ServiceQuery().WhereNotMatchesKeyInQuery("city", new ServiceQuery().SetLimit(5), "Shops", "town"),
        "related to" => new ServiceQuery().WhereRelatedTo("likes", ServicePointer<GameScore>.FromTarget(new GameScore { ObjectId = "s1" })),
        _ => throw new ArgumentException(name),
    };

    public static TheoryData<string, string> Conditions => new()
    {
        { "equal", "{\"name\":\"a\\\"b\"}" },
        { "equal pointer", "{\"owner\":{\"kind\":\"ref\",\"table\":\"GameScore\",\"id\":\"s1\"}}" },
        { "exists", "{\"k\":{\"exists\":true}}" },
        { "not exists", "{\"k\":{\"exists\":false}}" },
        { "not equal", "{\"k\":{\"ne\":3}}" },
        { "less", "{\"k\":{\"lt\":2.5}}" },
        { "less or equal", "{\"k\":{\"le\":2}}" },
        { "greater", "{\"k\":{\"gt\":\"m\"}}" },
        { "greater or equal", "{\"k\":{\"ge\":4}}" },
        { "range", "{\"k\":{\"gt\":1,\"lt\":9}}" },
        { "one of one", "{\"k\":7}" },
        { "one of two", "{\"k\":{\"in\":[7,8]}}" },
        { "one of none", "{\"k\":{\"in\":[]}}" },
        { "none of", "{\"k\":{\"notIn\":[\"a\",\"b\"]}}" },
        { "contains all", "{\"k\":{\"all\":[1]}}" },
        { "contains", "{\"k\":{\"pattern\":\"a\\\\.b\"}}" },
        { "starts with", "{\"k\":{\"pattern\":\"^a\\\\.b\"}}" },
        { "near", "{\"loc\":{\"near\":" + Point1 + "}}" },
        { "within distance", "{\"loc\":{\"withinKm\":10.0,\"centre\":" + Point1 + "}}" },
        { "within box", "{\"loc\":{\"withinBox\":{\"corners\":[" + Point1 + "," + Point2 + "]}}}" },
        { "matches query", "{\"owner\":{\"matchesQuery\":{\"where\":{\"level\":3},\"table\":\"Players\"}}}" },
        { "matches query typed", "{\"best\":{\"matchesQuery\":{\"where\":{\"note\":{\"exists\":true}},\"table\":\"GameScore\"}}}" },
        { "not matches query", "{\"owner\":{\"notMatchesQuery\":{\"where\":{\"level\":3},\"table\":\"Players\"}}}" },
        { "not matches query typed", "{\"best\":{\"notMatchesQuery\":{\"where\":{},\"table\":\"GameScore\"}}}" },
        { "matches key", "{\"city\":{\"matchesKey\":{\"source\":{\"from\":\"Shops\",\"query\":{\"where\":{\"open\":true}}},\"key\":\"town\"}}}" },
        { "not matches key", "{\"city\":{\"notMatchesKey\":{\"source\":{\"from\":\"Shops\",\"query\":{\"limit\":5}},\"key\":\"town\"}}}" },
        { "related to", "{\"relatedTo\":{\"key\":\"likes\",\"object\":{\"kind\":\"ref\",\"table\":\"GameScore\",\"id\":\"s1\"}}}" },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void EachConditionWritesItsWhereJson(string condition, string json) =>
        Assert.Equal(json, WhereJson(Condition(condition)));

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData(@"a\b*c+d?e|f{g[h(i)j^k$l.m#n o", @"a\\b\*c\+d\?e\|f\{g\[h\(i\)j\^k\$l\.m\#n\ o")]
    [InlineData("tab\tnl\ncr\rff\f", @"tab\tnl\ncr\rff\f")]
    [InlineData("]}-,\"'", "]}-,\"'")]
    [InlineData("", "")]
    public void AContainedTextIsEscapedToMatchLiterally(string text, string pattern) =>
        Assert.Equal(pattern, ServiceQuery.EscapePattern(text));

    public static TheoryData<string, string> Settings => new()
    {
        { "none", "{}" },
        { "count", "{\"count\":true}" },
        { "include", "{\"include\":\"owner.team\"}" },
        { "skip", "{\"skip\":10}" },
        { "skip back to 0", "{}" },
        { "limit", "{\"limit\":20}" },
        { "no keys", "{}" },
        { "keys", "{\"keys\":\"a,b\"}" },
        { "keys replaced", "{\"keys\":\"c\"}" },
        { "order", "{\"sort\":\"a,-b\"}" },
        { "order direction 0", "{\"sort\":\"-a\"}" },
        { "page with order and equality", "{\"limit\":20,\"sort\":\"-score\",\"where\":{\"name\":\"x\"}}" },
        { "all", "{\"include\":\"i\",\"count\":true,\"skip\":3,\"limit\":4,\"keys\":\"k\",\"sort\":\"o\",\"where\":{\"w\":1}}" },
    };

    private static ServiceQuery Setting(string name) => name switch
    {
        "none" => new ServiceQuery(),
        "count" => new ServiceQuery().SetCount(),
        "include" => new ServiceQuery().SetInclude("owner.team"),
        "skip" => new ServiceQuery().SetSkip(10),
        "skip back to 0" => new ServiceQuery().SetSkip(10).SetSkip(0),
        "limit" => new ServiceQuery().SetLimit(20),
        "no keys" => new ServiceQuery().SelectKeys(),
        "keys" => new ServiceQuery().SelectKeys("a", "b"),
        "keys replaced" => new ServiceQuery().SelectKeys("a", "b").SelectKeys("c"),
        "order" => new ServiceQuery().OrderByAscending("a").OrderByDescending("b"),
        "order direction 0" => new ServiceQuery().AddOrder("a", 0),
        "page with order and equality" => new ServiceQuery().SetLimit(20).OrderByDescending("score").Where("name", "x"),
        "all" => new ServiceQuery().Where("w", 1).AddOrder("o", 1).SelectKeys("k").SetLimit(4).SetSkip(3).SetCount().SetInclude("i"),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void AQueryWritesOnlyWhatIsSetInAFixedOrder(string setting, string json)
    {
        var query = Setting(setting);
        Assert.Equal(json, Json.Fields(query));
        Assert.Equal(json, Json.Fields(query, all: true));
    }

    [Theory]
    [InlineData(1000, 1000, false)]
    [InlineData(1001, 1000, true)]
    [InlineData(int.MaxValue, 1000, true)]
    [InlineData(0, 0, false)]
    [InlineData(-5, -5, false)]
    public void ALimitAbove1000IsLoggedAndCapped(int limit, int stored, bool logged)
    {
        using var log = new LogCapture(ServiceLogLevel.Warning);
        var query = new ServiceQuery().SetLimit(limit);
        Assert.Equal("{\"limit\":" + stored + "}", Json.Fields(query));
        var warnings = log.Lines.Where(line => line.Contains("limit")).ToList();
        Assert.Equal(logged ? 1 : 0, warnings.Count);
        if (logged)
            Assert.Contains(limit.ToString(), warnings[0]);
    }

    [Fact]
    public void ADistanceConditionLogsOneReplacedEntry()
    {
        using var log = new LogCapture(ServiceLogLevel.Info);
        new ServiceQuery().WhereWithinDistance("loc", P1(), 2.5);
        Assert.Single(log.Lines, line => line.StartsWith("service map: value replaced, "));
    }

    [Fact]
    public void AnOperatorReplacesAnEqualityOnTheKeyAndAnEqualityReplacesOperators()
    {
        var query = new ServiceQuery().Where("k", 1).WhereExists("k");
        Assert.Equal("{\"k\":{\"exists\":true}}", WhereJson(query));

        query.Where("k", 2).Where("k", 3);
        Assert.Equal("{\"k\":3}", WhereJson(query));

        // A null equality is a condition of its own (the key is missing or null), never dropped.
        query.Where("k", null);
        Assert.Equal("{\"k\":null}", WhereJson(query));
    }

    [Fact]
    public void AnOperatorAfterAMapEqualityLeavesTheCallersMapAlone()
    {
        var value = new Dictionary<string, object?> { ["colour"] = "red" };
        var query = new ServiceQuery().Where("style", value).WhereExists("style");

        Assert.Equal("{\"style\":{\"exists\":true}}", WhereJson(query));
        Assert.Equal(new[] { "colour" }, value.Keys);
    }

    [Fact]
    public void ARepeatedOperatorOnAKeyIsRefusedAndTheClauseKept()
    {
        var query = new ServiceQuery().WhereLessThan("k", 5).WhereContains("j", "x");
        var before = WhereJson(query);

        Assert.Throws<ArgumentException>(() => query.WhereLessThan("k", 6));
        Assert.Throws<ArgumentException>(() => query.WhereStartsWith("j", "y"));
        Assert.Throws<ArgumentException>(() => query.GetWhere().AddRecordList("k", []));

        Assert.Equal(before, WhereJson(query));
        Assert.Equal("{\"k\":{\"lt\":5},\"j\":{\"pattern\":\"x\"}}", before);
    }

    [Fact]
    public void AnUnsupportedConditionValueFailsWhenWrittenNotWhenBuilt()
    {
        var query = new ServiceQuery().Where("when", DateTime.UnixEpoch).WhereLessThan("n", 1.5f);
        Assert.Equal(2, query.GetWhere().GetCount());
        Assert.Throws<NotSupportedException>(() => Json.Fields(query.GetWhere()));
    }

    [Fact]
    public void OperandsAreSharedAndWrittenAsTheyStandWhenTheQueryIs()
    {
        var values = new List<string> { "a" };
        var other = new ServiceQuery();
        var query = new ServiceQuery().Where("k", values).WhereMatchesQuery("o", other, "T");
        values.Add("b");
        other.Where("level", 2);
        Assert.Equal("{\"k\":[\"a\",\"b\"],\"o\":{\"matchesQuery\":{\"where\":{\"level\":2},\"table\":\"T\"}}}", WhereJson(query));
    }

    [Theory]
    [InlineData(0, "{\"where\":{\"anyOf\":[{\"a\":1}]}}")]
    [InlineData(2, "{\"where\":{\"anyOf\":[{\"a\":1},{\"b\":0},{\"b\":1}]}}")]
    public void CombiningMakesTheConditionsAlternatives(int others, string json)
    {
        var query = new ServiceQuery().Where("a", 1).SetLimit(3);
        var alternatives = Enumerable.Range(0, others).Select(i => new ServiceQuery().Where("b", i).SetLimit(9)).ToArray();
        query.CombineWith(alternatives);
        Assert.Equal(json.Replace("{\"where\"", "{\"limit\":3,\"where\""), Json.Fields(query));
    }

    [Fact]
    public void ConditionsAfterACombinationSitBesideItAndASecondCombinationNestsIt()
    {
        var query = new ServiceQuery().Where("a", 1).CombineWith(new ServiceQuery().Where("b", 2)).Where("c", 3);
        Assert.Equal("{\"anyOf\":[{\"a\":1},{\"b\":2}],\"c\":3}", WhereJson(query));

        query.CombineWith(new ServiceQuery().Where("d", 4));
        Assert.Equal("{\"anyOf\":[{\"anyOf\":[{\"a\":1},{\"b\":2}],\"c\":3},{\"d\":4}]}", WhereJson(query));
    }

    [Fact]
    public void ACopySharesTheWhereClauseAndOwnsItsLists()
    {
        var original = new ServiceQuery().SetInclude("i").SetCount().SetSkip(2).SetLimit(7).SelectKeys("a").OrderByAscending("o").Where("x", 1);
        var copy = original.Copy();
        Assert.Equal(Json.Fields(original), Json.Fields(copy));
        Assert.Same(original.GetWhere(), copy.GetWhere());

        copy.Where("y", 2).OrderByDescending("p").SetLimit(1);
        Assert.Equal("{\"include\":\"i\",\"count\":true,\"skip\":2,\"limit\":7,\"keys\":\"a\",\"sort\":\"o\",\"where\":{\"x\":1,\"y\":2}}", Json.Fields(original));
        Assert.Equal("{\"include\":\"i\",\"count\":true,\"skip\":2,\"limit\":1,\"keys\":\"a\",\"sort\":\"o,-p\",\"where\":{\"x\":1,\"y\":2}}", Json.Fields(copy));
    }

    [Fact]
    public void ValuesStayUnencodedForTheRouteAndTheWhereClauseGoesThroughTheCodec()
    {
        var query = new ServiceQuery().Where("name", "R&D \"x\" = 100%?#").SelectKeys("a&b", "c=d").SetInclude("é/ü");
        var writer = new ServiceWriter();
        query.WriteFields(writer, false);
        var map = writer.GetMap();

        Assert.Equal("a&b,c=d", map["keys"]);
        Assert.Equal("é/ü", map["include"]);
        Assert.Same(query.GetWhere(), map["where"]);
        Assert.Equal("{\"name\":\"R&D \\\"x\\\" = 100%?#\"}", Json.Body(map["where"]));
    }
}
