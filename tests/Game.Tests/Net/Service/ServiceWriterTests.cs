/*
 * Covers the writer that gathers keys and values into an ordered map, which the tests read back
 * through GetMap and as JSON. The typed Put methods each have a fixed stored form, while PutObject
 * picks the form from the run-time type and refuses types it has no rule for. PutIntoMap and
 * PutNested are static and work on a map the caller supplies. Each case starts with a new writer,
 * but the objects in the static fields are shared between cases.
 */
using System.Collections;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceWriterTests
{
    /// <summary>
    /// These four objects are shared by the table rows, and the writer keeps references to what it
    /// is given, so a test that changed one would alter the JSON other cases expect. Tests that
    /// need to make changes create their own objects.
    /// </summary>
    private static readonly ServiceInt _sharedInt = new(4);
    private static readonly ServiceAccessList _sharedAccess = new ServiceAccessList().GrantReadToId("u");
    private static readonly AuditRecord _sharedRecord = new() { Visible = "v" };
    private static readonly List<string> _sharedTexts = ["a", "b"];

    /// <summary>
    /// Null as the value of a put stores nothing, but nulls inside a map or list that is put are
    /// kept and written. Numbers and flags are stored in their service boxes, texts as they are. A
    /// ServiceValue of string is stored as a box yet written as {}, unlike the int box, which is
    /// written as its bare number.
    /// </summary>
    public static TheoryData<string, Action<ServiceWriter>, Type?, string> Puts => new()
    {
        // label, put under "k", type stored under "k" (null: nothing), JSON of the map
        { "text", w => w.PutString("k", "v"), typeof(string), "{\"k\":\"v\"}" },
        { "empty text", w => w.PutString("k", ""), typeof(string), "{\"k\":\"\"}" },
        { "null text", w => w.PutString("k", null), null, "{}" },
        { "flag", w => w.PutBool("k", true), typeof(ServiceBool), "{\"k\":true}" },
        { "int", w => w.PutInt("k", -7), typeof(ServiceInt), "{\"k\":-7}" },
        { "zero int", w => w.PutInt("k", 0), typeof(ServiceInt), "{\"k\":0}" },
        { "long", w => w.PutLong("k", 3000000000), typeof(ServiceLong), "{\"k\":3000000000}" },
        { "double", w => w.PutDouble("k", 0.25), typeof(ServiceDouble), "{\"k\":0.25}" },
        { "int box", w => w.PutValue("k", _sharedInt), typeof(ServiceInt), "{\"k\":4}" },
        { "null box", w => w.PutValue<int>("k", null), null, "{}" },
        { "text box", w => w.PutValue("k", new ServiceValue<string>("x")), typeof(ServiceValue<string>), "{\"k\":{}}" },
        { "access list", w => w.PutValue("k", _sharedAccess), typeof(ServiceAccessList), "{\"k\":{\"u\":{\"read\":true}}}" },
        { "record", w => w.PutRecord("k", _sharedRecord), typeof(AuditRecord), "{\"k\":{\"visible\":\"v\"}}" },
        { "null record", w => w.PutRecord("k", null), null, "{}" },
        { "text-keyed map", w => w.PutMap("k", new Dictionary<string, object?> { ["a"] = 1, ["b"] = null }),
            typeof(Dictionary<string, object?>), "{\"k\":{\"a\":1,\"b\":null}}" },
        { "map of texts", w => w.PutMap("k", new Dictionary<string, string> { ["a"] = "x" }),
            typeof(Dictionary<string, string>), "{\"k\":{\"a\":\"x\"}}" },
        { "untyped map", w => w.PutMap("k", new Hashtable { ["a"] = 2 }), typeof(Hashtable), "{\"k\":{\"a\":2}}" },
        { "untyped list", w => w.PutList("k", new ArrayList { 1, "x", null }), typeof(ArrayList), "{\"k\":[1,\"x\",null]}" },
        { "typed list", w => w.PutObjectList("k", _sharedTexts), typeof(List<string>), "{\"k\":[\"a\",\"b\"]}" },
        { "null list", w => w.PutObjectList<string>("k", null), null, "{}" },
    };

    [Theory]
    [MemberData(nameof(Puts))]
    public void PutStoresTheValueInItsForm(string label, Action<ServiceWriter> put, Type? stored, string json)
    {
        var writer = new ServiceWriter();
        put(writer);
        // A missing key and a key stored with null both give null here. The JSON check below tells
        // them apart, as {} against {"k":null}.
        Assert.Equal(stored, writer.GetMap().TryGetValue("k", out var value) ? value?.GetType() : null);
        Assert.Equal(json, Json.Body(writer.GetMap()));
    }

    [Fact]
    public void PutKeepsReferencesSoLaterChangesAreWritten()
    {
        var record = new AuditRecord { Visible = "before" };
        var list = new List<string> { "a" };
        var writer = new ServiceWriter();
        writer.PutRecord("r", record);
        writer.PutObjectList("l", list);
        writer.PutValue("b", _sharedInt);

        // Both changes come after the puts and must still reach the JSON, because the writer takes
        // no copy. A caller that reuses a list or record after putting it therefore changes what
        // will be written.
        record.Visible = "after";
        list.Add("b");

        Assert.Same(_sharedInt, writer.GetMap()["b"]);
        Assert.Equal("{\"r\":{\"visible\":\"after\"},\"l\":[\"a\",\"b\"],\"b\":4}", Json.Body(writer.GetMap()));
    }

    /// <summary>
    /// Gives the refusal table an enum value. Its underlying type is int, yet PutObject must not
    /// treat it as one.
    /// </summary>
    private enum Shade { Dark }

    /// <summary>
    /// Plain flags and numbers change type on the way in, each to its matching box; in the other
    /// rows the stored type is the type of the value itself.
    /// </summary>
    public static TheoryData<string, object, Type> StoredObjects => new()
    {
        // label, value, type stored
        { "flag", true, typeof(ServiceBool) },
        { "text", "t", typeof(string) },
        { "int", 5, typeof(ServiceInt) },
        { "long", 5L, typeof(ServiceLong) },
        { "double", 0.5, typeof(ServiceDouble) },
        { "long box", new ServiceLong(5), typeof(ServiceLong) },
        { "int box", new ServiceInt(5), typeof(ServiceInt) },
        { "double box", new ServiceDouble(5), typeof(ServiceDouble) },
        { "flag box", new ServiceBool(true), typeof(ServiceBool) },
        { "untyped map", new Hashtable(), typeof(Hashtable) },
        { "text-keyed map", new OrderedDictionary<string, object?>(), typeof(OrderedDictionary<string, object?>) },
        { "data map", new ServiceDataMap(), typeof(ServiceDataMap) },
        { "record", new AuditRecord(), typeof(AuditRecord) },
        { "list", new List<int> { 1 }, typeof(List<int>) },
    };

    [Theory]
    [MemberData(nameof(StoredObjects))]
    public void PutObjectChoosesByTheRunTimeType(string label, object value, Type stored)
    {
        var writer = new ServiceWriter();
        writer.PutObject("k", value);
        var held = writer.GetMap()["k"]!;
        Assert.Equal(stored, held.GetType());
        // Plain flags and numbers are wrapped in a new box, so only the other values can be
        // checked for being the same instance.
        if (value is not (bool or int or long or double))
            Assert.Same(value, held);
    }

    /// <summary>
    /// Small numeric types are not widened: a short 5 is refused although it would fit an int. The
    /// access list and the text box are refused too, although PutValue takes both, so these must go
    /// through the typed method. A set is refused where a list is accepted.
    /// </summary>
    public static TheoryData<string, object> RefusedObjects => new()
    {
        { "16-bit int", (short)5 },
        { "8-bit int", (byte)5 },
        { "float", 1.5f },
        { "decimal", 1.5m },
        { "enum value", Shade.Dark },
        { "date", new DateTime(2020, 1, 2, 0, 0, 0, DateTimeKind.Utc) },
        { "access list", new ServiceAccessList() },
        { "text box", new ServiceValue<string>("x") },
        { "set", new HashSet<int> { 1 } },
        { "character", 'c' },
    };

    [Theory]
    [MemberData(nameof(RefusedObjects))]
    public void PutObjectRefusesAValueItHasNoRuleFor(string label, object value)
    {
        var writer = new ServiceWriter();
        // The earlier entry shows that a refused put neither adds its key nor disturbs what is
        // already in the map.
        writer.PutString("before", "x");
        Assert.Throws<NotSupportedException>(() => writer.PutObject("k", value));
        Assert.Equal(new[] { "before" }, writer.GetMap().Keys);
    }

    [Fact]
    public void PutObjectSkipsNull()
    {
        // Null is skipped quietly, while a value of an unsupported type throws.
        var writer = new ServiceWriter();
        writer.PutObject("k", null);
        Assert.Empty(writer.GetMap());
    }

    /// <summary>
    /// The line is logged at Info, so it appears when the threshold is Verbose or Info and is
    /// dropped at Warning and None.
    /// </summary>
    [Theory]
    [InlineData(ServiceLogLevel.Verbose, 1)]
    [InlineData(ServiceLogLevel.Info, 1)]
    [InlineData(ServiceLogLevel.Warning, 0)]
    [InlineData(ServiceLogLevel.None, 0)]
    public void ASecondPutReplacesTheValueInPlaceAndLogsAtInfo(ServiceLogLevel level, int lines)
    {
        using var log = new LogCapture(level);
        var writer = new ServiceWriter();
        // Only the third put meets an existing key, so at most one line is logged; "a" takes the
        // value 6 but stays ahead of "b".
        writer.PutInt("a", 5);
        writer.PutString("b", "x");
        writer.PutInt("a", 6);

        Assert.Equal("{\"a\":6,\"b\":\"x\"}", Json.Body(writer.GetMap()));
        Assert.Equal(lines, log.Messages.Count);
        // This passes on an empty list, so for the two quiet levels the count above is the real
        // check.
        Assert.All(log.Lines, line => Assert.StartsWith("service map: value replaced, ", line));
    }

    [Fact]
    public void ANullPutKeepsTheEarlierValue()
    {
        // Putting null is no way to delete a key: the put is skipped before it touches the entry.
        var writer = new ServiceWriter();
        writer.PutString("a", "x");
        writer.PutString("a", null);
        Assert.Equal("x", writer.GetMap()["a"]);
    }

    [Fact]
    public void KeysKeepTheOrderOfTheirFirstPut()
    {
        // The second put of "b" changes its value from 1 to 4 but does not move it behind "c", so
        // the JSON order depends on first puts alone.
        var writer = new ServiceWriter();
        writer.PutInt("b", 1);
        writer.PutInt("a", 2);
        writer.PutInt("c", 3);
        writer.PutInt("b", 4);
        Assert.Equal("{\"b\":4,\"a\":2,\"c\":3}", Json.Body(writer.GetMap()));
    }

    [Fact]
    public void ANullKeyIsAnArgumentError()
    {
        // The values here are not null, so the exception can only come from the key. Both the
        // typed and the untyped put must raise it and leave the map empty.
        var writer = new ServiceWriter();
        Assert.Throws<ArgumentNullException>(() => writer.PutString(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => writer.PutObject(null!, 1));
        Assert.Empty(writer.GetMap());
    }

    [Fact]
    public void PutIntoMapReplacesInAnyMap()
    {
        // A plain Dictionary shows that the helper is not tied to the writer's own map type. The
        // null for "b" is skipped, so that key must be absent afterwards.
        var headers = new Dictionary<string, string> { ["a"] = "1" };
        ServiceWriter.PutIntoMap(headers, "a", "2");
        ServiceWriter.PutIntoMap(headers, "b", null);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "2" }, headers);
    }

    [Fact]
    public void PutNestedGathersKeysUnderOneOuterKeyAndRefusesARepeatedInnerKey()
    {
        using var log = new LogCapture(ServiceLogLevel.Info);
        var map = new OrderedDictionary<string, object?>();

        ServiceWriter.PutNested(map, "f", "x", 1);
        ServiceWriter.PutNested(map, "f", "y", 2);
        // The count is taken before the refused put below, so it covers the first two calls only:
        // together they log one line.
        Assert.Single(log.Messages);

        // An outer key may be used again, but an inner key may not. The repeated "x" throws
        // instead of replacing, and the map keeps x at 1 and y at 2.
        Assert.Throws<ArgumentException>(() => ServiceWriter.PutNested(map, "f", "x", 3));
        Assert.Equal("{\"f\":{\"x\":1,\"y\":2}}", Json.Body(map));
    }

    [Fact]
    public void PutNestedReplacesAPlainValueAndStoresNullUnchanged()
    {
        // The text under "f" is not a map that could take an inner key, so a new inner map
        // replaces it and keeps its place before "g". Unlike the writer's Put methods, PutNested
        // stores a null value as an entry.
        var map = new OrderedDictionary<string, object?> { ["f"] = "plain", ["g"] = 1 };
        ServiceWriter.PutNested(map, "f", "x", null);
        Assert.Equal("{\"f\":{\"x\":null},\"g\":1}", Json.Body(map));
    }
}
