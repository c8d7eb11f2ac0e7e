/*
 * Checks that the two ways between JSON text and records agree. For reading, Outcome runs a read
 * either through the parsed maps or straight from the text and folds the record or its error, plus
 * the log lines, into one string that a theory can compare. For writing, a record's direct text is
 * compared with the text of the map a ServiceWriter holds after WriteFields. The small record
 * types provoke the hard cases: keys out of order or repeated, a reader kept after its read, a
 * text nested in a text, and a map asked for halfway through writing.
 */
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

/// <summary>
/// Reading a reply straight from its text must give what reading the parsed maps gives: the same record, the
/// same log lines and the same error. Writing a record straight from its fields must give the text of the map a
/// plain writer holds.
/// </summary>
[IsolatedSettings]
public class ServiceTextReadingTests
{
    /// <summary>A record that asks for every kind of value the reader offers, under the keys of the text.</summary>
    public sealed class EveryGetter : ServiceRecord
    {
        public string? Text { get; set; }
        public ServiceInt? Int { get; set; }
        public ServiceLong? Long { get; set; }
        public ServiceDouble? Double { get; set; }
        public ServiceBool? Flag { get; set; }
        public ServiceAccessList? Access { get; set; }
        public List<string?>? Texts { get; set; }
        public List<AuditRecord?>? Children { get; set; }
        public List<ServiceInt?>? Numbers { get; set; }
        public AuditRecord? Child { get; set; }
        public object? Raw { get; set; }
        public Dictionary<string, ServiceInt?>? Map { get; set; }
        public bool HasNull { get; set; }
        /// <summary>
        /// Repeated keys count once in a map: the reply with s, i, s and raw gives 3, and the
        /// direct reader must give the same although it meets four keys in the text.
        /// </summary>
        public int KeyCount { get; set; }

        public override void ReadFields(ServiceReader reader)
        {
            // Out of the text's order on purpose, and one key asked for twice.
            Flag = reader.GetBool("b");
            Text = reader.GetString("s");
            Int = reader.GetInt("i");
            Long = reader.GetLong("l");
            Double = reader.GetDouble("d");
            Int = reader.GetInt("i");
            Access = reader.Get<ServiceAccessList>("acl");
            Texts = reader.GetList<string>("ts");
            Children = reader.GetList<AuditRecord>("cs");
            Numbers = reader.Get<List<ServiceInt?>>("ns");
            Child = reader.Get<AuditRecord>("c");
            Raw = reader.Lookup("raw");
            Map = reader.Get<Dictionary<string, ServiceInt?>>("m");
            // Presence is asked for apart from the value, because the key holds JSON null where it
            // occurs.
            HasNull = reader.HasKey("null");
            KeyCount = reader.Keys.Count;
        }

        /// <summary>
        /// Puts back what was read, so that two records can be compared as text. HasNull and
        /// KeyCount are written as values of their own, which makes a difference in key handling
        /// visible too.
        /// </summary>
        public override void WriteFields(ServiceWriter writer, bool all)
        {
            writer.PutString("s", Text);
            writer.PutValue("i", Int);
            writer.PutValue("l", Long);
            writer.PutValue("d", Double);
            writer.PutValue("b", Flag);
            writer.PutValue("acl", Access);
            writer.PutObjectList("ts", Texts);
            writer.PutObjectList("cs", Children);
            writer.PutObjectList("ns", Numbers);
            writer.PutRecord("c", Child);
            writer.PutObject("raw", Raw);
            writer.PutMap("m", Map);
            writer.PutBool("null", HasNull);
            writer.PutInt("keys", KeyCount);
        }
    }

    /// <summary>
    /// Pairs of a case name and a JSON text. No expected result is written down: whatever the map
    /// path gives, be it values, nulls or an error, is what the direct path must give.
    /// </summary>
    public static TheoryData<string, string> Replies => new()
    {
        { "every kind", "{\"s\":\"t\",\"i\":7,\"l\":3000000000,\"d\":0.5,\"b\":true,\"acl\":{\"u1\":{\"read\":true}},"
            + "\"ts\":[\"a\",null,\"\\n\"],\"cs\":[{\"visible\":\"v\",\"child\":{\"visible\":\"w\"}},null],\"ns\":[1,2.9,null],"
            + "\"c\":{\"visible\":\"x\",\"internal\":\"y\"},\"raw\":{\"k\":[1,{\"z\":false}]},\"m\":{\"a\":1,\"b\":null},\"null\":null}" },
        { "nothing", "{}" },
        { "nulls", "{\"s\":null,\"i\":null,\"l\":null,\"d\":null,\"b\":null,\"acl\":null,\"ts\":null,\"cs\":null,\"c\":null,\"raw\":null}" },
        { "numbers in other forms", "{\"i\":2.9,\"l\":-2.9,\"d\":5,\"ns\":[1e3]}" },
        { "no numbers where numbers are asked for", "{\"i\":\"5\",\"l\":true,\"d\":{},\"ns\":[\"x\"]}" },
        { "repeated keys keep the last value in the first place", "{\"s\":\"first\",\"i\":1,\"s\":\"last\",\"raw\":{\"a\":1,\"b\":2,\"a\":3}}" },
        { "escaped keys and texts", "{\"\\u0073\":\"\\u00e9\\\"\",\"r\\u0061w\":\"q\"}" },
        { "lists that are no lists", "{\"ts\":\"x\",\"cs\":{}}" },
        { "a whole number too large for an int", "{\"i\":3000000000}" },
        { "a text where a flag is asked for", "{\"b\":\"yes\"}" },
        { "a number where a text is asked for", "{\"s\":5}" },
        { "a text where a record is asked for", "{\"c\":\"x\"}" },
        { "an array where an access list is asked for", "{\"acl\":[]}" },
        { "a list element of the wrong kind", "{\"ts\":[1]}" },
        { "not an object", "[1]" },
        { "a text", "\"t\"" },
        { "null", "null" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void ReadingFromTheTextMatchesReadingFromTheMaps(string label, string json)
    {
        _ = label;
        // The map path is the reference and so stands as the expected value. Each path opens its
        // own capture inside Outcome, which keeps their log lines apart.
        var throughMaps = Outcome(() => ServiceReader.ConvertTo<EveryGetter>(Json.Parse(json)));
        var direct = Outcome(() => ServiceReader.ReadJson<EveryGetter>(json));
        Assert.Equal(throughMaps, direct);
    }

    // The record's full text, or the error's type and message, and the log lines on the way.
    private static string Outcome(Func<EveryGetter?> read)
    {
        // Opened before the read and disposed only after the returned text is built, so the log
        // lines of the read and of the full-form write both count.
        using var log = new LogCapture(ServiceLogLevel.Verbose);
        string result;
        try
        {
            result = Json.Full(read()) ?? "no text";
        }
        catch (Exception error)
        {
            // The error becomes part of the compared text, so both paths must fail with the same
            // type and message, not merely fail.
            result = error.GetType().Name + ": " + error.Message;
        }
        return result + " | " + string.Join(" | ", log.Lines);
    }

    [Fact]
    public void AReplyParsedStraightFromItsTextRefusesTheWrongShapeAsTheMapsDo()
    {
        var status = new ServiceStatus(200, "ok");
        var list = new ServiceReplyParser<List<GameScore>>(status);
        // Parse does not throw on the wrong shape. It keeps the error for GetError, with the
        // message about the shape in the inner exception.
        list.Parse("{\"a\":1}");
        Assert.Equal(ServiceStrings.ReplyNotAList + ServiceStrings.AnObject, list.GetError()!.InnerException!.Message);
        var record = new ServiceReplyParser<GameScore>(status);
        record.Parse("[1]");
        Assert.Equal(ServiceStrings.ReplyNotAnObject + ServiceStrings.AnArray, record.GetError()!.InnerException!.Message);
        var scores = new ServiceReplyParser<List<GameScore>>(status);
        // A null element keeps its place in the list, so the two elements give the notes "n" and
        // null.
        scores.Parse("[{\"note\":\"n\",\"id\":\"x\"},null]");
        Assert.Null(scores.GetError());
        Assert.Equal(["n", null], scores.GetResult()!.Select(s => s?.Note));
    }

    private sealed class KeepsItsReader : ServiceRecord
    {
        public ServiceReader? Kept { get; private set; }

        /// <summary>
        /// Lets the reader outlive ReadFields, so that the test can ask it for a value after the
        /// read has ended.
        /// </summary>
        public override void ReadFields(ServiceReader reader) => Kept = reader;
    }

    [Fact]
    public void AReaderOverTheTextRefusesOnceItsRecordHasRead()
    {
        var record = ServiceReader.ReadJson<KeepsItsReader>("{\"a\":\"b\"}")!;
        // Another text is read in between, so the kept reader must refuse rather than answer from
        // either text.
        ServiceReader.ReadJson<GameScore>("{\"note\":\"other\"}");
        Assert.Throws<ObjectDisposedException>(() => record.Kept!.GetString("a"));
    }

    [Fact]
    public void ATextInsideARecordIsReadWhileTheOuterTextIsStillBeingRead()
    {
        // The value of result is a JSON text of its own, escaped inside the outer one, and must
        // come out as a GameScore.
        var reply = ServiceReader.ReadJson<ServiceTypedReply<GameScore>>("{\"result\":\"{\\\"note\\\":\\\"inner\\\"}\"}")!;
        Assert.Equal("inner", reply.GetResult()!.Note);
    }

    /// <summary>A record that puts every kind of value, twice under one key, and nests records and lists of them.</summary>
    private sealed class EveryPut : ServiceRecord
    {
        /// <summary>
        /// Null in the nested record, which ends the recursion after one level.
        /// </summary>
        public EveryPut? Child { get; init; }

        public override void WriteFields(ServiceWriter writer, bool all)
        {
            writer.PutInt("i", -5);
            writer.PutLong("l", long.MinValue);
            writer.PutDouble("d", 2);
            writer.PutBool("b", false);
            writer.PutString("s", "first");
            writer.PutValue("box", ServiceInt.Create(3));
            writer.PutSecret("secret", "hidden");
            writer.PutRecord("child", Child);
            writer.PutObjectList("children", Child is null ? null : new List<EveryPut> { Child, Child });
            // A second value of another kind under a key already written: a map has one entry per
            // key, so the direct text must show this text and not -5.
            writer.PutObject("i", "replaced in place");
            writer.PutString("s", null);
            writer.PutMap("m", new Dictionary<string, object?> { ["n"] = ServiceBool.Create(true) });
            if (all)
                writer.PutString("all", "only in full");
        }
    }

    private sealed class AsksForItsMap : ServiceRecord
    {
        public override void WriteFields(ServiceWriter writer, bool all)
        {
            writer.PutInt("a", 1);
            // Changes the map from outside the writer between two puts. The direct text must still
            // carry all three steps, ending with a as 3 and b as 2.
            writer.GetMap()["b"] = 2;
            writer.PutInt("a", 3);
        }
    }

    public static TheoryData<string, IServiceSerializable> Records => new()
    {
        { "every put", new EveryPut { Child = new EveryPut() } },
        { "a record that asks for its map", new AsksForItsMap() },
        { "a stored object with edits", Edited() },
    };

    private static ServiceObject Edited()
    {
        var score = new GameScore { Note = "n", ObjectId = "id", AccessList = new ServiceAccessList().GrantReadToGroup("g") };
        // Adds an increment and a list append to the plain fields, so edits of both kinds are
        // compared as well.
        score.Increment("plays").AppendToList("tags", new List<string> { "a" });
        return score;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void WritingARecordGivesTheTextOfItsMap(string label, IServiceSerializable record)
    {
        _ = label;
        foreach (var all in new[] { false, true })
        {
            // The flag follows the form: secrets are omitted from the map for the full form only,
            // and the direct text must agree in both.
            var writer = new ServiceWriter(omitSecrets: all);
            record.WriteFields(writer, all);
            var map = all ? Json.Full(writer.GetMap()) : Json.Body(writer.GetMap());
            Assert.Equal(map, all ? Json.Full(record) : Json.Body(record));
        }
    }
}
