/*
 * Checks how the service's records map to JSON: which keys they read, what they write and in which
 * order, and what stays absent. Json.Read and ReadFields fill a record from text, and Json.Fields
 * gives its written form, which is compared as exact text, so key order counts. NewRecords and
 * Filled supply records of many classes to shared theory bodies. Write tests ask for the fields
 * with and without all: true and expect the same text both times.
 */
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceReplyRecordTests
{
    /// <summary>
    /// Absent fields are left out rather than written as null, so most new records give {}. The
    /// date value and the image request differ because they start with values of their own.
    /// </summary>
    public static TheoryData<IServiceSerializable, string> NewRecords => new()
    {
        { new ServiceRecord(), "{}" },
        { new ServiceEmptyRecord(), "{}" },
        { new ServiceFlagReply(), "{}" },
        { new ServiceTextFlagReply(), "{}" },
        { new ServiceTextPairReply(), "{}" },
        { new ServiceCountReply(), "{}" },
        { new ServiceNoteReply(), "{}" },
        { new ServiceDeleteReply(), "{}" },
        { new ServiceTextReply(), "{}" },
        { new ServiceIntReply(), "{}" },
        { new ServiceCodeRecord(), "{}" },
        { new ServiceTextValue(), "{\"kind\":\"date\"}" },
        { new ServiceImageRequest(), "{\"mode\":0,\"setting1\":100,\"setting2\":1}" },
    };

    [Theory]
    [MemberData(nameof(NewRecords))]
    public void ANewRecordWritesOnlyItsDefaults(IServiceSerializable record, string json)
    {
        Assert.Equal(json, Json.Fields(record));
        Assert.Equal(json, Json.Fields(record, all: true));
    }

    /// <summary>
    /// Several inputs list their keys in another order than the expected output, so the written
    /// order must come from the record and not from the text read. Two inputs also hold something
    /// that is not kept: the fault key is not written back, and the kind "other" comes back as
    /// "date".
    /// </summary>
    private static IServiceSerializable Filled(string name) => name switch
    {
        "flag" => Json.Read<ServiceFlagReply>("{\"fault\":1,\"flag\":true,\"message\":\"m\"}"),
        "text flag" => Json.Read<ServiceTextFlagReply>("{\"done\":false,\"state\":\"sent\"}"),
        "text pair" => Json.Read<ServiceTextPairReply>("{\"id\":\"o1\",\"created\":\"c1\"}"),
        "count" => Json.Read<ServiceCountReply>("{\"detail\":\"d\",\"count\":12}"),
        "note" => Json.Read<ServiceNoteReply>("{\"updated\":\"u1\"}"),
        "text alt" => Json.Read<ServiceDeleteReply>("{\"result\":\"deleted\"}"),
        "text" => Json.Read<ServiceTextReply>("{\"result\":\"ok\"}"),
        "int" => Json.Read<ServiceIntReply>("{\"requestId\":-7}"),
        "date" => Json.Read<ServiceTextValue>("{\"value\":\"2024-01-02T03:04:05.006Z\",\"kind\":\"other\"}"),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("flag", "{\"message\":\"m\",\"flag\":true}")]
    [InlineData("text flag", "{\"state\":\"sent\",\"done\":false}")]
    [InlineData("text pair", "{\"created\":\"c1\",\"id\":\"o1\"}")]
    [InlineData("count", "{\"count\":12,\"detail\":\"d\"}")]
    [InlineData("note", "{\"updated\":\"u1\"}")]
    [InlineData("text alt", "{\"result\":\"deleted\"}")]
    [InlineData("text", "{\"result\":\"ok\"}")]
    [InlineData("int", "{\"requestId\":-7}")]
    [InlineData("date", "{\"kind\":\"date\",\"value\":\"2024-01-02T03:04:05.006Z\"}")]
    public void AReplyRecordReadsItsFieldsAndWritesThemBackInOrder(string name, string json)
    {
        var record = Filled(name);
        Assert.Equal(json, Json.Fields(record));
        Assert.Equal(json, Json.Fields(record, all: true));
    }

    /// <summary>
    /// The fault key opens the report by being there, even with a null value; without it nothing is
    /// read. If message is then present and not null, even empty, message and flag are taken as
    /// they stand. Otherwise the message is built from error and code, as in "boom (code 141)", and
    /// the flag becomes false whatever the reply says, as the row with a null fault and a true flag
    /// shows. A code that is text counts as 0.
    /// </summary>
    [Theory]
    // reply object, message and flag read (flag: null absent)
    [InlineData("{\"message\":\"m\",\"flag\":true}", null, null)]
    [InlineData("{\"fault\":true,\"message\":\"m\"}", "m", null)]
    [InlineData("{\"fault\":true,\"message\":\"\"}", "", null)]
    [InlineData("{\"fault\":true,\"message\":\"m\",\"flag\":true}", "m", true)]
    [InlineData("{\"fault\":true,\"message\":\"m\",\"flag\":false}", "m", false)]
    [InlineData("{\"fault\":true}", " (code )", false)]
    [InlineData("{\"fault\":null,\"flag\":true}", " (code )", false)]
    [InlineData("{\"fault\":true,\"error\":\"boom\",\"code\":141}", "boom (code 141)", false)]
    [InlineData("{\"fault\":true,\"error\":\"boom\",\"message\":null}", "boom (code )", false)]
    [InlineData("{\"fault\":true,\"code\":\"x\"}", " (code 0)", false)]
    public void AnErrorReportIsReadOnlyUnderThePresenceKey(string reply, string? message, bool? flag)
    {
        var report = Json.Read<ServiceFlagReply>(reply);
        Assert.Equal(message, report.GetMessage());
        Assert.Equal(flag, report.GetFlag()?.GetValue());
    }

    [Fact]
    public void ReadingReplacesEveryFieldItReachesAndWithoutThePresenceKeyNothing()
    {
        // The reply has no created key, so the old stamp must become null instead of surviving. A
        // record that is read into again does not merge old and new values.
        var pair = new ServiceTextPairReply();
        pair.SetCreationStamp("old");
        pair.SetObjectId("old");
        pair.ReadFields(Json.Reader("{\"id\":\"o2\"}"));
        Assert.Equal((null, "o2"), (pair.GetCreationStamp(), pair.GetObjectId()));

        // Here the fault key is missing, so the read stops before message and flag and both keep
        // their earlier values, although the reply holds new ones.
        var report = new ServiceFlagReply();
        report.SetMessage("kept");
        report.SetFlag(ServiceBool.Create(true));
        report.ReadFields(Json.Reader("{\"message\":\"new\",\"flag\":false}"));
        Assert.Equal(("kept", true), (report.GetMessage(), report.GetFlag()!.GetValue()));
    }

    /// <summary>
    /// A missing or null id gives no box, while text gives a box holding 0, so 0 does not prove
    /// that the reply sent a zero. Fractions are cut, not rounded: 5.9 becomes 5.
    /// </summary>
    [Theory]
    [InlineData("{}", null)]
    [InlineData("{\"requestId\":null}", null)]
    [InlineData("{\"requestId\":\"5\"}", 0)]
    [InlineData("{\"requestId\":5.9}", 5)]
    public void ARequestIdIsABoxOnlyWhenTheReplyHasOne(string reply, int? id) =>
        Assert.Equal(id, Json.Read<ServiceIntReply>(reply).GetRequestId()?.GetValue());

    /// <summary>
    /// The two fields are read independently: a count given as text becomes 0 instead of failing,
    /// and a missing key leaves just its own field null.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":\"5\"}", 0, null)]
    [InlineData("{\"detail\":\"d\"}", null, "d")]
    public void ACountReplyReadsWhatItFinds(string reply, int? count, string? detail)
    {
        var record = Json.Read<ServiceCountReply>(reply);
        Assert.Equal((count, detail), (record.GetCount()?.GetValue(), record.GetDetail()));
    }

    /// <summary>
    /// Text fields are stricter than number fields: a number or an object under result throws,
    /// where text under a number key would quietly become 0.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":5}")]
    [InlineData("{\"result\":{}}")]
    public void ATextKeyHoldingAnotherKindFailsTheRead(string reply)
    {
        Assert.Throws<InvalidCastException>(() => Json.Read<ServiceDeleteReply>(reply));
        Assert.Throws<InvalidCastException>(() => Json.Read<ServiceTextReply>(reply));
    }

    /// <summary>
    /// A missing key and a key holding null both read as null without an exception; only a value of
    /// another kind fails.
    /// </summary>
    [Fact]
    public void AReplyWithoutTheResultKeyLeavesTheResultTextAbsent()
    {
        Assert.Null(Json.Read<ServiceDeleteReply>("{\"other\":1}").GetResultText());
        Assert.Null(Json.Read<ServiceTextReply>("{}").GetResultText());
        Assert.Null(Json.Read<ServiceTextPairReply>("{\"id\":null}").GetObjectId());
    }

    /// <summary>
    /// The constructor with a width alone leaves mode at 0, the one with width and height sets it
    /// to 4. Sizes are doubles and keep a decimal part in the text, so 200 is written as 200.0. A
    /// width of 0 is still a value and is written.
    /// </summary>
    [Theory]
    [InlineData("width", "{\"mode\":0,\"width\":200.0,\"setting1\":100,\"setting2\":1,\"source\":\"a.png\"}")]
    [InlineData("width and height", "{\"mode\":4,\"width\":200.0,\"height\":100.5,\"setting1\":100,\"setting2\":1,\"source\":\"a.png\"}")]
    [InlineData("zero width, no setting1", "{\"mode\":0,\"width\":0.0,\"setting2\":1,\"source\":\"a.png\"}")]
    [InlineData("every field", "{\"mode\":2,\"width\":1.0,\"height\":2.0,\"extra1\":3.0,\"extra2\":4.0,\"setting1\":5,\"setting2\":6,\"source\":\"s\"}")]
    public void AnImageRequestWritesItsFieldsInAFixedOrder(string form, string json)
    {
        var request = form switch
        {
            "width" => new ServiceImageRequest(200, "a.png"),
            "width and height" => new ServiceImageRequest(200, 100.5, "a.png"),
            "zero width, no setting1" => new ServiceImageRequest(0, "a.png"),
            _ => new ServiceImageRequest(),
        };
        // Null removes the starting value of 100, and the key then disappears from the text; the
        // writer must not put the default back.
        if (form == "zero width, no setting1")
            request.SetSetting1(null);
        if (form == "every field")
        {
            // The setters run in exactly the reverse of the written order, so the expected text
            // can only match if the order is fixed by the record.
            request.SetSourceImage("s");
            request.SetSetting2(ServiceInt.Create(6));
            request.SetSetting1(ServiceInt.Create(5));
            request.SetExtraValue2(ServiceDouble.Create(4));
            request.SetExtraValue1(ServiceDouble.Create(3));
            request.SetHeight(ServiceDouble.Create(2));
            request.SetWidth(ServiceDouble.Create(1));
            request.SetMode(ServiceInt.Create(2));
        }
        Assert.Equal(json, Json.Fields(request));
        Assert.Equal(json, Json.Fields(request, all: true));
    }

    /// <summary>
    /// The code and the request id live only in the object: with just "r1" set, the text is {}. A
    /// null target or option leaves its key out.
    /// </summary>
    [Theory]
    [InlineData("t", null, "c", null, "{\"target\":\"t\"}")]
    [InlineData("t", "sms", null, null, "{\"target\":\"t\",\"option\":\"sms\"}")]
    [InlineData(null, null, null, "r1", "{}")]
    public void ACodeRecordWritesTheTargetAndOptionButNeverTheCodeOrRequestId(
        string? target, string? option, string? code, string? requestId, string json)
    {
        var record = new ServiceCodeRecord();
        record.SetTarget(target);
        record.SetRequestOption(option);
        record.SetCode(code);
        record.SetRequestId(requestId);
        Assert.Equal(json, Json.Fields(record));
        Assert.Equal(json, Json.Fields(record, all: true));
        // Reading both back shows that the setters stored them, so their absence from the text is
        // the writer's doing.
        Assert.Equal((code, requestId), (record.GetCode(), record.GetRequestId()));
    }

    /// <summary>
    /// A universal time ends in Z and an unspecified one has no suffix. Local time has its own test
    /// because its offset depends on the machine.
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Utc, "2024-03-05T08:09:10.123Z")]
    [InlineData(DateTimeKind.Unspecified, "2024-03-05T08:09:10.123")]
    public void ADateIsWrittenInTheTimeReferenceItCarries(DateTimeKind kind, string text)
    {
        var moment = new DateTime(2024, 3, 5, 8, 9, 10, 123, kind);
        Assert.Equal(text, ServiceTextValue.FromDateTime(moment).GetDateText());
    }

    [Fact]
    public void ALocalAndAUniversalDateOfOneInstantGiveDifferentTextsThatKeepTheirClockTime()
    {
        var universal = new DateTime(2024, 3, 5, 8, 9, 10, 123, DateTimeKind.Utc);
        var local = universal.ToLocalTime();
        var localText = ServiceTextValue.FromDateTime(local).GetDateText()!;

        // On a machine set to UTC both clock times are equal, so this holds only if the local text
        // does not end in Z but, for example, in +00:00.
        Assert.NotEqual(ServiceTextValue.FromDateTime(universal).GetDateText(), localText);
        Assert.StartsWith(local.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture), localText);
        // The text must lead back to the starting instant: at an offset of +02:00, the local
        // 10:09:10.123 parses to 08:09:10.123 universal time.
        Assert.Equal(universal, DateTimeOffset.Parse(localText, System.Globalization.CultureInfo.InvariantCulture).UtcDateTime);
    }

    [Fact]
    public void ADateNestedInAReplyIsReadThroughTheReader()
    {
        var reader = Json.Reader("{\"at\":{\"kind\":\"date\",\"value\":\"2024-03-05T08:09:10.123Z\"}}");
        Assert.Equal("2024-03-05T08:09:10.123Z", reader.Get<ServiceTextValue>("at")!.GetDateText());
        // The type name equals the kind that a new value writes, so the two must change together.
        Assert.Equal("date", new ServiceTextValue().GetTypeName());
    }
}
