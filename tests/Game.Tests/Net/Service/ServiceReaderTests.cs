using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceReaderTests
{
    private static object? Get(string json, string getter)
    {
        var reader = Json.Reader("{\"n\":" + json + "}");
        return getter switch
        {
            "text" => reader.GetString("n"),
            "int" => reader.GetInt("n")?.GetValue(),
            "long" => reader.GetLong("n")?.GetValue(),
            "double" => reader.GetDouble("n")?.GetValue(),
            "flag" => reader.GetBool("n")?.GetValue(),
            _ => throw new ArgumentException(getter),
        };
    }

    public static TheoryData<string, string, object?> Conversions => new()
    {
        // JSON value under the key, getter, held value (null: no box)
        { "5", "int", 5 },
        { "5", "long", 5L },
        { "5", "double", 5.0 },
        { "-2147483648", "int", int.MinValue },
        { "2147483647", "int", int.MaxValue },
        { "3000000000", "long", 3000000000L },
        { "3000000000", "double", 3e9 },
        { "9007199254740993", "double", 9007199254740992.0 },
        { "2.9", "int", 2 },
        { "-2.9", "int", -2 },
        { "2.9", "long", 2L },
        { "1e3", "int", 1000 },
        { "2.5", "double", 2.5 },
        { "\"5\"", "text", "5" },
        { "\"\"", "text", "" },
        { "true", "flag", true },
        { "false", "flag", false },
        // A value that is no number reads as 0 (and logs).
        { "\"5\"", "int", 0 },
        { "\"5\"", "long", 0L },
        { "\"5\"", "double", 0.0 },
        { "true", "int", 0 },
        { "{}", "int", 0 },
        { "[]", "double", 0.0 },
        // JSON null is no value, never 0 or false.
        { "null", "text", null },
        { "null", "int", null },
        { "null", "long", null },
        { "null", "double", null },
        { "null", "flag", null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void GetterConvertsTheRawValue(string json, string getter, object? expected) =>
        Assert.Equal(expected, Get(json, getter));

    [Theory]
    [InlineData("text")]
    [InlineData("int")]
    [InlineData("long")]
    [InlineData("double")]
    [InlineData("flag")]
    public void AMissingKeyGivesNoValue(string getter)
    {
        var reader = Json.Reader("{\"other\":1}");
        object? value = getter switch
        {
            "text" => reader.GetString("n"),
            "int" => reader.GetInt("n"),
            "long" => reader.GetLong("n"),
            "double" => reader.GetDouble("n"),
            _ => reader.GetBool("n"),
        };
        Assert.Null(value);
    }

    public static TheoryData<string, string, Type> Refusals => new()
    {
        // A whole number beyond the target's range is an error, never a different valid-looking number.
        { "3000000000", "int", typeof(OverflowException) },
        { "-2147483649", "int", typeof(OverflowException) },
        { "2147483648", "int", typeof(OverflowException) },
        { "1e10", "int", typeof(OverflowException) },
        { "1e19", "long", typeof(OverflowException) },
        { "-1e19", "long", typeof(OverflowException) },
        { "5", "text", typeof(InvalidCastException) },
        { "true", "text", typeof(InvalidCastException) },
        { "{}", "text", typeof(InvalidCastException) },
        { "1", "flag", typeof(InvalidCastException) },
        { "\"true\"", "flag", typeof(InvalidCastException) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void GetterRefusesAValueItCannotConvert(string json, string getter, Type error) =>
        Assert.Throws(error, () => Get(json, getter));

    [Fact]
    public void LargeWholeNumbersReadThroughTheWideGettersUnchanged()
    {
        var reader = Json.Reader("{\"balance\":3000000000,\"time\":1735689600000}");
        Assert.Equal(3000000000L, reader.GetLong("balance")!.GetValue());
        Assert.Equal(1735689600000L, reader.GetLong("time")!.GetValue());
        Assert.Equal(1735689600000.0, reader.GetDouble("time")!.GetValue());
    }

    [Theory]
    [InlineData(ServiceLogLevel.Info, 1)]
    [InlineData(ServiceLogLevel.Warning, 0)]
    public void ATextReadAsANumberLogsAtInfo(ServiceLogLevel level, int lines)
    {
        using var log = new LogCapture(level);
        Assert.Equal(0, Json.Reader("{\"n\":\"5\"}").GetInt("n")!.GetValue());
        Assert.Equal(lines, log.Messages.Count);
        Assert.All(log.Lines, line => Assert.Equal("service reader: not a number, int 0 used for " + "\"5\"", line));
    }

    [Fact]
    public void GetListConvertsEachElementAndKeepsNulls()
    {
        using var log = new LogCapture(ServiceLogLevel.Info);
        var list = Json.Reader("{\"l\":[1,null,\"x\"]}").GetList<ServiceInt>("l")!;

        Assert.Equal(3, list.Count);
        Assert.Equal(1, list[0]!.GetValue());
        Assert.Null(list[1]);
        Assert.Equal(0, list[2]!.GetValue());
        Assert.Single(log.Messages);
    }

    [Theory]
    [InlineData("{\"l\":{}}")]
    [InlineData("{\"l\":\"text\"}")]
    [InlineData("{\"l\":null}")]
    [InlineData("{}")]
    public void GetListOfNoArrayGivesNullAndADebugLine(string json)
    {
        using var log = new LogCapture(ServiceLogLevel.Debug);
        Assert.Null(Json.Reader(json).GetList<string>("l"));
        Assert.Equal("[service debug] service reader: no list under key 'l'", Assert.Single(log.Lines));
    }

    [Fact]
    public void GetListMakesANewList()
    {
        var reader = Json.Reader("{\"l\":[\"a\",\"b\"],\"e\":[]}");
        var list = reader.GetList<string>("l")!;
        list.Add("c");
        Assert.Equal(new[] { "a", "b" }, reader.GetList<string>("l")!);
        Assert.Equal(2, reader.GetRawList("l")!.Count);
        Assert.Empty(reader.GetList<string>("e")!);
    }

    [Fact]
    public void GetFillsARecordFromItsObjectAtEveryDepth()
    {
        var record = Json.Reader("{\"r\":{\"visible\":\"a\",\"child\":{\"visible\":\"b\",\"child\":{\"visible\":\"c\"}}}}")
            .Get<AuditRecord>("r")!;
        Assert.Equal("a", record.Visible);
        Assert.Equal("b", record.Child!.Visible);
        Assert.Equal("c", record.Child.Child!.Visible);
        Assert.Null(record.Child.Child.Child);
    }

    public static TheoryData<string, Type> WrongShapes => new()
    {
        { "\"text\"", typeof(AuditRecord) },
        { "[]", typeof(AuditRecord) },
        { "5", typeof(ServiceAccessList) },
        { "{}", typeof(List<string>) },
        { "[]", typeof(Dictionary<string, object>) },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void ConvertRefusesAValueOfTheWrongShape(string json, Type target) =>
        Assert.Throws<InvalidCastException>(() => ServiceReader.Convert(target, Json.Parse(json)!));

    private enum Shade { Dark }

    public static TheoryData<Type> Unsupported => new() { typeof(DateTime), typeof(Shade), typeof(float), typeof(ServiceDynamicObject) };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void ConvertToATypeWithoutARuleIsAnArgumentErrorNamingIt(Type target)
    {
        var error = Assert.Throws<ArgumentException>(() => ServiceReader.Convert(target, Json.Parse("{}")!));
        Assert.Contains(target.Name, error.Message);
    }

    [Fact]
    public void ConvertToAMapTypeConvertsEachValueAndKeepsNulls()
    {
        var map = (Dictionary<string, ServiceInt>)ServiceReader.Convert(typeof(Dictionary<string, ServiceInt>), Json.Parse("{\"a\":1,\"b\":null}")!);
        Assert.Equal(1, map["a"].GetValue());
        Assert.Null(map["b"]);
    }

    public static TheoryData<string, Type> NullsAPlainValueCannotHold => new()
    {
        { "{\"\":null}", typeof(Dictionary<string, int>) },
        { "{\"a\":true,\"\":null}", typeof(IDictionary<string, bool>) },
        { "{\"\":null}", typeof(IReadOnlyDictionary<string, double>) },
        { "[1,null]", typeof(List<long>) },
        { "[null]", typeof(IList<int>) },
        { "[null]", typeof(int[]) },
    };

    [Theory]
    [MemberData(nameof(NullsAPlainValueCannotHold))]
    public void ANullWhereAPlainValueIsAskedIsAnInvalidCastOnEveryRoad(string json, Type target)
    {
        var read = typeof(ServiceReader).GetMethod(nameof(ServiceReader.ReadJson))!.MakeGenericMethod(target);
        var fromText = Assert.Throws<System.Reflection.TargetInvocationException>(() => read.Invoke(null, [json])).InnerException;
        var fromMap = Record.Exception(() => ServiceReader.Convert(target, Json.Parse(json)!));

        Assert.IsType<InvalidCastException>(fromText);
        Assert.IsType<InvalidCastException>(fromMap);
        Assert.Equal(fromText.Message, fromMap.Message);
        Assert.Contains("null", fromMap.Message);
    }

    [Fact]
    public void ConvertToListTypesConvertsEachElement()
    {
        var raw = Json.Parse("[1,2.5]")!;
        Assert.Equal(new[] { 1.0, 2.5 }, (double[])ServiceReader.Convert(typeof(double[]), raw));
        Assert.Equal(new[] { 1.0, 2.5 }, (IReadOnlyList<double>)ServiceReader.Convert(typeof(IReadOnlyList<double>), raw));
        Assert.Equal(new List<long> { 1, 2 }, (List<long>)ServiceReader.Convert(typeof(List<long>), raw));
        var untyped = (List<object>)ServiceReader.Convert(typeof(List<object>), raw);
        Assert.Equal(new object[] { 1L, 2.5 }, untyped);
    }

    [Fact]
    public void ConvertToTheRawTypeOrObjectReturnsTheValueItself()
    {
        var raw = Json.Parse("{\"a\":[1]}")!;
        Assert.Same(raw, ServiceReader.Convert(typeof(object), raw));
        Assert.Same(raw, ServiceReader.Convert(typeof(OrderedDictionary<string, object?>), raw));
    }

    [Fact]
    public void ConvertFillsASettableHolderFromItsObject()
    {
        var list = Json.Reader("{\"access\":{\"u1\":{\"read\":true}}}").Get<ServiceAccessList>("access")!;
        Assert.Equal("{\"u1\":{\"read\":true}}", Json.Body(list));
    }

    [Fact]
    public void AnErrorInsideANestedRecordReachesTheCaller()
    {
        Assert.Throws<InvalidCastException>(() => Json.Read<AuditRecord>("{\"child\":{\"visible\":5}}"));
    }

    // A stored record whose access list nests its maps until the whole record is that many levels deep.
    private static string RecordNested(int depth)
    {
        var inner = "{}";
        for (var level = 3; level <= depth; level++)
            inner = "{\"g\":" + inner + "}";
        return "{\"access\":" + inner + "}";
    }

    [Fact]
    public void ARecordTheReaderTakesIsWrittenBackAndOneDeeperIsRefusedOnReading()
    {
        string deepest = RecordNested(256);

        var record = ServiceReader.ReadJson<ServiceTransportTests.Row>(deepest)!;

        Assert.Equal(deepest, Json.Body(record));
        Assert.Equal(deepest, Json.Body(Json.Read<ServiceTransportTests.Row>(deepest)));
        var refused = Assert.Throws<FormatException>(() => ServiceReader.ReadJson<ServiceTransportTests.Row>(RecordNested(257)));
        Assert.Contains(ServiceStrings.NestingTooDeep, refused.Message);
        // The writer's limit is the same one: a record made one level deeper in memory is not written.
        var deeper = new OrderedDictionary<string, object?>();
        for (var level = 3; level <= 257; level++)
            deeper = new OrderedDictionary<string, object?> { ["g"] = deeper };
        record.AccessList = new ServiceAccessList();
        record.AccessList.SetFromObject(deeper);
        Assert.Equal(ServiceStrings.NestingTooDeep, Assert.Throws<InvalidOperationException>(() => Json.Body(record)).Message);
    }

    [Fact]
    public void KeysListsTheReplyKeysInOrder()
    {
        var reader = Json.Reader("{\"b\":1,\"a\":null}");
        Assert.Equal(new[] { "b", "a" }, reader.Keys);
        Assert.True(reader.HasKey("a"));
        Assert.False(reader.HasKey("c"));
        Assert.Null(reader.Lookup("c"));
    }
}
