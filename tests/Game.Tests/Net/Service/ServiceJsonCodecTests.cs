using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceJsonCodecTests
{
    public static TheoryData<string, object?, string> Writes => new()
    {
        // label, value, request-form text
        { "null", null, "null" },
        { "empty text", "", "\"\"" },
        { "quote", "a\"b", "\"a\\\"b\"" },
        { "backslash", "a\\b", "\"a\\\\b\"" },
        { "short escapes", "\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"" },
        { "other control characters", "\u0000\u0001\u001f\u000b", "\"\\u0000\\u0001\\u001F\\u000B\"" },
        { "delete and slash stay", "\u007f/", "\"\u007f/\"" },
        { "non-ASCII stays", "é漢😀", "\"é漢😀\"" },
        { "line feed beside a letter", "ä\nb", "\"ä\\nb\"" },
        { "zero", 0, "0" },
        { "negative int", -5, "-5" },
        { "smallest int", int.MinValue, "-2147483648" },
        { "largest long", long.MaxValue, "9223372036854775807" },
        { "largest unsigned long", ulong.MaxValue, "18446744073709551615" },
        { "16-bit int", (short)-7, "-7" },
        { "byte", (byte)255, "255" },
        { "half", 0.5, "0.5" },
        { "whole double keeps a fraction", 5.0, "5.0" },
        { "negative zero", -0.0, "-0.0" },
        { "large double", 1e20, "1E+20" },
        { "small double", 1e-5, "1E-05" },
        { "shortest round trip", 0.1, "0.1" },
        { "float", 1.5f, "1.5" },
        { "decimal", 12.50m, "12.50" },
        { "true", true, "true" },
        { "false", false, "false" },
        { "list with null", new List<object?> { 1, null, "x" }, "[1,null,\"x\"]" },
        { "empty list", new List<int>(), "[]" },
        { "array", new[] { 1L, 2L }, "[1,2]" },
        { "map in order", new OrderedDictionary<string, object?> { ["b"] = 1, ["a"] = new List<object?>() }, "{\"b\":1,\"a\":[]}" },
        { "map of texts", new Dictionary<string, string> { ["k"] = "v" }, "{\"k\":\"v\"}" },
        { "map of ints", new Dictionary<string, int> { ["k"] = 3 }, "{\"k\":3}" },
        { "escaped key", new Dictionary<string, object?> { ["a\"\n"] = null }, "{\"a\\\"\\n\":null}" },
        { "int box", new ServiceInt(-5), "-5" },
        { "long box", new ServiceLong(long.MinValue), "-9223372036854775808" },
        { "double box", new ServiceDouble(0.5), "0.5" },
        { "flag box", new ServiceBool(false), "false" },
        { "empty access list", new ServiceAccessList(), "{}" },
        { "boxes in a list", new List<object> { new ServiceInt(1), new ServiceBool(true) }, "[1,true]" },
        { "empty record", new ServiceRecord(), "{}" },
        { "data map as its pairs", new ServiceDataMap().Put("n", null).Put("i", 5), "{\"n\":null,\"i\":5}" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void SerializeWritesEachKindOfValue(string label, object? value, string expected) =>
        Assert.Equal(expected, Json.Body(value));

    [Fact]
    public void EveryCharacterSurvivesARoundTripAndNoControlCharacterIsWrittenRaw()
    {
        var all = new string(Enumerable.Range(0, 0x80).Select(c => (char)c).ToArray()) + "é漢😀\u2028";
        var text = Json.Body(all)!;
        Assert.DoesNotContain(text, c => c < ' ');
        Assert.Equal(all, Json.Parse(text));
    }

    public static TheoryData<string, object> NonFinite => new()
    {
        { "NaN", double.NaN },
        { "positive infinity", double.PositiveInfinity },
        { "negative infinity", double.NegativeInfinity },
        { "float NaN", float.NaN },
        { "in a box", new ServiceDouble(double.PositiveInfinity) },
        { "in a list", new List<object> { 1, double.NaN } },
        { "in a record", new ServiceDataMap().Put("ratio", double.NaN) },
    };

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void ARequestRefusesANonFiniteNumber(string label, object value) =>
        Assert.Throws<ArgumentException>(() => Json.Body(value));

    [Fact]
    public void TheFullFormShowsANonFiniteNumberAsAString()
    {
        Assert.Equal("[\"NaN\",\"Infinity\",\"-Infinity\"]",
            Json.Full(new List<object> { double.NaN, double.PositiveInfinity, new ServiceDouble(double.NegativeInfinity) }));
    }

    public static TheoryData<string, object?> Parses => new()
    {
        // text, parsed value (numbers: 64-bit integer without fraction or exponent, else double)
        { "12", 12L },
        { "-0", 0L },
        { "9223372036854775807", long.MaxValue },
        { "-9223372036854775808", long.MinValue },
        { "12.0", 12.0 },
        { "1e3", 1000.0 },
        { "1E+2", 100.0 },
        { "-1.5e-3", -0.0015 },
        { "0.1", 0.1 },
        { "true", true },
        { "false", false },
        { "null", null },
        { "\"a\\nb\"", "a\nb" },
        { "\"\\\"\\\\\\/\\b\\f\\r\\t\"", "\"\\/\b\f\r\t" },
        { "\"\\u00e9\\u001F\\ud83d\\ude00\"", "é\u001f😀" },
        { "\"é漢\"", "é漢" },
        { " \t\r\n 7 ", 7L },
        { "5 trailing", 5L },
    };

    [Theory]
    [MemberData(nameof(Parses))]
    public void ParseReadsEachKindOfValue(string text, object? expected)
    {
        var parsed = Json.Parse(text);
        Assert.Equal(expected, parsed);
        Assert.Equal(expected?.GetType(), parsed?.GetType());
    }

    [Fact]
    public void ParseReadsObjectsAndArraysInOrder()
    {
        var parsed = Json.Parse("{\"b\":[1,\"x\",null,{}],\"a\":{\"c\":true}} ignored");
        var map = Assert.IsAssignableFrom<IDictionary<string, object?>>(parsed);
        Assert.Equal(new[] { "b", "a" }, map.Keys);
        var list = Assert.IsAssignableFrom<IList<object?>>(map["b"]);
        Assert.Equal(new object?[] { 1L, "x", null }, list.Take(3));
        Assert.Empty(Assert.IsAssignableFrom<IDictionary<string, object?>>(list[3]));
        Assert.Equal(true, Assert.IsAssignableFrom<IDictionary<string, object?>>(map["a"])["c"]);
    }

    [Fact]
    public void ARepeatedMemberKeepsItsLastValue()
    {
        var map = (IDictionary<string, object?>)Json.Parse("{\"a\":1,\"b\":2,\"a\":3}")!;
        Assert.Equal(new[] { "a", "b" }, map.Keys);
        Assert.Equal(3L, map["a"]);
    }

    [Fact]
    public void ParseOfNoTextIsNull()
    {
        Assert.Null(ServiceJsonAdapter.GetCodec().Parse(null));
    }

    public static TheoryData<string> Malformed => new()
    {
        "", "   ", "9223372036854775808", "-9223372036854775809", "1e400", "1.", ".5", "-", "+1", "1e", "NaN", "Infinity",
        "[1,]", "[1 2]", "[", "{\"a\":1,}", "{a:1}", "{\"a\" 1}", "{\"a\":}", "{", "'a'",
        "\"abc", "\"a\u0001b\"", "\"a\nb\"", "\"\\x\"", "\"\\u12\"", "\"\\u12g4\"", "\"\\",
        "tru", "nul", "True",
        new string('[', 300) + new string(']', 300),
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void ParseRefusesMalformedText(string text) =>
        Assert.Throws<FormatException>(() => Json.Parse(text));

    [Fact]
    public void NestingWithinTheLimitReads()
    {
        var text = new string('[', 200) + new string(']', 200);
        Assert.IsAssignableFrom<IList<object?>>(Json.Parse(text));
    }

    [Fact]
    public void AFieldOfTheFullFormIsLeftOutOfTheRequestFormAtEveryDepth()
    {
        static AuditRecord Make(AuditRecord? child = null) => new() { Visible = "v", Internal = "i", Child = child };
        var record = Make(Make());
        var list = new List<object> { Make() };

        Assert.Equal("{\"visible\":\"v\",\"child\":{\"visible\":\"v\"}}", Json.Body(record));
        Assert.Equal("{\"visible\":\"v\",\"internal\":\"i\",\"child\":{\"visible\":\"v\",\"internal\":\"i\"}}", Json.Full(record));
        Assert.Equal("[{\"visible\":\"v\"}]", Json.Body(list));
        Assert.Equal("[{\"visible\":\"v\",\"internal\":\"i\"}]", Json.Full(list));
    }

    private sealed class FailingRecord : ServiceRecord
    {
        public string Name { get; set; } = "n";

        [ServiceSecret]
        public string Password { get; set; } = "hunter2";

        public override void WriteFields(ServiceWriter writer, bool all)
        {
            writer.PutString("password", Password);
            throw new InvalidOperationException("write failed");
        }
    }

    [Fact]
    public void AFailingRecordMakesTheRequestFail()
    {
        var body = new Dictionary<string, object?> { ["user"] = new FailingRecord() };
        var error = Assert.Throws<InvalidOperationException>(() => Json.Body(body));
        Assert.Equal("write failed", error.Message);
    }

    [Theory]
    [InlineData(ServiceLogLevel.Info, 1)]
    [InlineData(ServiceLogLevel.Warning, 0)]
    public void TheFullFormOfAFailingRecordFallsBackToItsMembersWithoutSecrets(ServiceLogLevel level, int lines)
    {
        using var log = new LogCapture(level);

        var text = Json.Full(new List<object> { new FailingRecord() });

        Assert.Equal("[{\"Name\":\"n\"}]", text);
        Assert.Equal(lines, log.Messages.Count);
        Assert.All(log.Messages, m => Assert.IsType<InvalidOperationException>(m));
    }

    private sealed class Plain
    {
        public int Number { get; set; } = 3;
        public string? Text = "t";
        public DayOfWeek Day { get; set; } = DayOfWeek.Tuesday;
        public DateTime When { get; set; } = new(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        [ServiceSecret] public string Token { get; set; } = "secret";
    }

    [Fact]
    public void SerializeMembersWritesPublicMembersAndLeavesSecretsOut()
    {
        Assert.Equal("{\"Number\":3,\"Day\":2,\"When\":\"2020-01-02T03:04:05.0000000Z\",\"Text\":\"t\"}",
            ServiceJsonAdapter.GetCodec().SerializeMembers(new Plain()));
    }

    [Fact]
    public void SerializeMembersDoesNotUseTheRecordRules()
    {
        Assert.Equal("{\"Visible\":\"v\",\"Internal\":null,\"Child\":null}",
            ServiceJsonAdapter.GetCodec().SerializeMembers(new AuditRecord { Visible = "v" }));
    }

    [Fact]
    public void TypedParseReturnsAValueOfTheTypeOrConvertsIt()
    {
        var codec = ServiceJsonAdapter.GetCodec();
        Assert.Equal(12L, codec.Parse<long>("12"));
        Assert.Equal(12, codec.Parse<int>("12"));
        Assert.Equal("a", codec.Parse<string>("\"a\""));
        Assert.Null(codec.Parse<string>("null"));
        Assert.Throws<OverflowException>(() => codec.Parse<int>("3000000000"));
        Assert.Throws<InvalidCastException>(() => codec.Parse<List<int>>("[1]"));
        Assert.Throws<InvalidCastException>(() => codec.Parse<int>("null"));
    }

    [Fact]
    public void TheRecordStrategyDoesNotRead()
    {
        var strategy = new ServiceJsonCodec.ServiceJsonStrategy();
        var error = Assert.Throws<NotSupportedException>(() => strategy.ConvertParsed(1L, typeof(int)));
        Assert.Equal(ServiceStrings.ConvertParsedNotSupported, error.Message);
    }

    private sealed class FixedCodec : ServiceJsonCodec
    {
        public override string? SerializeFull(object? value) => "{\"fixed\":true}";
    }

    [Fact]
    public void TheAdapterHandsOutTheCodecItHolds()
    {
        var original = ServiceJsonAdapter.GetCodec();
        try
        {
            ServiceJsonAdapter.SetCodec(new FixedCodec());
            Assert.EndsWith(" {\"fixed\":true}", new ServiceRecord().ToString());
        }
        finally
        {
            ServiceJsonAdapter.SetCodec(original);
        }
        Assert.IsType<ServiceJsonCodec>(ServiceJsonAdapter.GetCodec());
    }

    [Fact]
    public void ARecordTextFormIsItsClassNameAndItsFullJson()
    {
        Assert.Equal("Gridbots.Game.Net.Service.ServiceRecord {}", new ServiceRecord().ToString());
        Assert.Equal(typeof(AuditRecord).FullName + " {\"visible\":\"v\",\"internal\":\"i\"}",
            new AuditRecord { Visible = "v", Internal = "i" }.ToString());
    }

    [Fact]
    public void ASelfContainingListIsRefusedInsteadOfExhaustingTheStack()
    {
        var list = new List<object>();
        list.Add(list);
        Assert.Throws<InvalidOperationException>(() => Json.Body(list));
    }
}
