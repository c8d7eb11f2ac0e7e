/*
 * Pins down the JSON form of the block parameter records: which text each writes, what it accepts,
 * and what it refuses. The tables carry a type name beside the JSON, and two switches turn that
 * name into a new record or into a read through that type's Layout. Most checks then call Dump and
 * compare whole strings, so member order, spacing and number format count as much as the values. A
 * record type is covered only when it has a row in the tables and an arm in both switches. No
 * state is shared between tests.
 */
using System.Text.Json;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Model;

public class RecordJsonTests
{
    /// <summary>Every record type: a new record, its reader for an arbitrary JSON object, and its exact one-line form.</summary>
    public static TheoryData<string, string> NewRecords => new()
    {
        { nameof(EnergyParams), "{\"blockType\":0,\"blocks\":[],\"energy\":0}" },
        { nameof(EnergyTagParams), "{\"blockType\":0,\"blocks\":[],\"energy\":0,\"tag\":0}" },
        { nameof(EnergyCoordinateTagParams), "{\"blockType\":0,\"blocks\":[],\"energy\":0,\"coordinate\":0,\"tag\":0}" },
        { nameof(TagParameters), "{\"blockType\":0,\"blocks\":[],\"tag\":0}" },
        { nameof(KeepTagParameters), "{\"blockType\":0,\"blocks\":[],\"keep\":0,\"tag\":0}" },
        { nameof(TagListParameters), "{\"blockType\":0,\"blocks\":[],\"tags\":[]}" },
        { nameof(CoordinateTagParameters), "{\"blockType\":0,\"blocks\":[],\"coordinate\":0,\"tag\":0}" },
        { nameof(MaxDistanceParameters), "{\"blockType\":0,\"blocks\":[],\"maxDistance\":0}" },
        { nameof(OffsInsParameters), "{\"blockType\":0,\"blocks\":[],\"offs\":[],\"ins\":[]}" },
        { nameof(LeverListParameters), "{\"blockType\":0,\"blocks\":[],\"levers\":[]}" },
        { nameof(PlainParameters), "{\"blockType\":0,\"blocks\":[]}" },
        { nameof(OffsetParameters), "{\"blockType\":0,\"blocks\":[],\"offset\":0}" },
        { nameof(PointParameters), "{\"blockType\":0,\"blocks\":[],\"x\":0,\"y\":0,\"z\":0}" },
    };

    /// <summary>
    /// Turns a table's type name into a new record with nothing set. Each call must build a new
    /// instance, because EachRecordOwnsItsLists changes one record and expects a second one to stay
    /// empty. A name with no arm throws ArgumentException, so a row added without its arm fails
    /// loudly instead of passing untested.
    /// </summary>
    private static BlockParameters Create(string type) => type switch
    {
        nameof(EnergyParams) => new EnergyParams(),
        nameof(EnergyTagParams) => new EnergyTagParams(),
        nameof(EnergyCoordinateTagParams) => new EnergyCoordinateTagParams(),
        nameof(TagParameters) => new TagParameters(),
        nameof(KeepTagParameters) => new KeepTagParameters(),
        nameof(TagListParameters) => new TagListParameters(),
        nameof(CoordinateTagParameters) => new CoordinateTagParameters(),
        nameof(MaxDistanceParameters) => new MaxDistanceParameters(),
        nameof(OffsInsParameters) => new OffsInsParameters(),
        nameof(LeverListParameters) => new LeverListParameters(),
        nameof(PlainParameters) => new PlainParameters(),
        nameof(OffsetParameters) => new OffsetParameters(),
        nameof(PointParameters) => new PointParameters(),
        _ => throw new ArgumentException(type),
    };

    /// <summary>Reads a text as a record type, without the fix-ups a kind reader applies.</summary>
    private static BlockParameters Read(string type, string json) => type switch
    {
        nameof(EnergyParams) => EnergyParams.Layout.Read(json),
        nameof(EnergyTagParams) => EnergyTagParams.Layout.Read(json),
        nameof(EnergyCoordinateTagParams) => EnergyCoordinateTagParams.Layout.Read(json),
        nameof(TagParameters) => TagParameters.Layout.Read(json),
        nameof(KeepTagParameters) => KeepTagParameters.Layout.Read(json),
        nameof(TagListParameters) => TagListParameters.Layout.Read(json),
        nameof(CoordinateTagParameters) => CoordinateTagParameters.Layout.Read(json),
        nameof(MaxDistanceParameters) => MaxDistanceParameters.Layout.Read(json),
        nameof(OffsInsParameters) => OffsInsParameters.Layout.Read(json),
        nameof(LeverListParameters) => LeverListParameters.Layout.Read(json),
        nameof(PlainParameters) => PlainParameters.Layout.Read(json),
        nameof(OffsetParameters) => OffsetParameters.Layout.Read(json),
        nameof(PointParameters) => PointParameters.Layout.Read(json),
        _ => throw new ArgumentException(type),
    };

    /// <summary>
    /// Checks that the constructor and the reader agree on defaults. If they drifted apart, a
    /// record built in code and one read from text lacking a member would differ, though neither
    /// had that member set.
    /// </summary>
    [Theory]
    [MemberData(nameof(NewRecords))]
    public void NewRecordAndRecordReadFromEmptyObjectWriteTheSameLine(string type, string expected)
    {
        // This fixes the defaults themselves: numbers are 0 and lists are written as [] rather
        // than null or left out.
        Assert.Equal(expected, Create(type).Dump());
        // An empty object names no member, so whatever Dump writes afterwards comes from the
        // reader's own defaults.
        var read = Read(type, "{}");
        // Read returns the base type BlockParameters, so the run-time type is compared to show
        // that the Layout built its own kind of record.
        Assert.Equal(Create(type).GetType(), read.GetType());
        Assert.Equal(expected, read.Dump());
    }

    /// <summary>
    /// Guards against a default list held in common by several records, where adding a block to one
    /// would change them all.
    /// </summary>
    [Theory]
    [MemberData(nameof(NewRecords))]
    public void EachRecordOwnsItsLists(string type, string expected)
    {
        var a = Create(type);
        var b = Create(type);
        // The second record exists before this change, so a shared list would make it write
        // "blocks":["0"] instead of the expected "blocks":[]. Only Blocks is changed here; tags,
        // offs, ins and levers are not.
        a.Blocks.Add("0");
        Assert.Equal(expected, b.Dump());
    }

    /// <summary>Filled records of every type, written exactly as shown; reading the text back writes it again unchanged.</summary>
    public static TheoryData<string, string> FilledRecords => new()
    {
        { nameof(EnergyParams), "{\"blockType\":0,\"blocks\":[\"2\",\"0\"],\"energy\":-5}" },
        { nameof(EnergyTagParams), "{\"blockType\":0,\"blocks\":[\"4\"],\"energy\":3,\"tag\":1}" },
        { nameof(EnergyCoordinateTagParams), "{\"blockType\":0,\"blocks\":[\"1\",\"1\"],\"energy\":9,\"coordinate\":1,\"tag\":1}" },
        { nameof(TagParameters), "{\"blockType\":2,\"blocks\":[\"3\"],\"tag\":7}" },
        { nameof(KeepTagParameters), "{\"blockType\":2,\"blocks\":[],\"keep\":0.5,\"tag\":2}" },
        { nameof(TagListParameters), "{\"blockType\":1,\"blocks\":[\"0\"],\"tags\":[2,0,2,-1]}" },
        { nameof(CoordinateTagParameters), "{\"blockType\":2,\"blocks\":[\"5\",\"6\"],\"coordinate\":3,\"tag\":-1}" },
        { nameof(MaxDistanceParameters), "{\"blockType\":2,\"blocks\":[],\"maxDistance\":1000}" },
        { nameof(OffsInsParameters), "{\"blockType\":1,\"blocks\":[],\"offs\":[3,3,1],\"ins\":[1,9]}" },
        { nameof(LeverListParameters), "{\"blockType\":1,\"blocks\":[\"7\"],\"levers\":[7,2]}" },
        { nameof(PlainParameters), "{\"blockType\":5,\"blocks\":[\"Ünï\",\"日本\",\"a\\\"b\\\\c\"]}" },
        { nameof(OffsetParameters), "{\"blockType\":0,\"blocks\":[],\"offset\":-2147483648}" },
        { nameof(OffsetParameters), "{\"blockType\":0,\"blocks\":[],\"offset\":2147483647}" },
        { nameof(PointParameters), "{\"blockType\":-1,\"blocks\":[],\"x\":-1.25,\"y\":0.1,\"z\":3.4028235E+38}" },
        { nameof(PointParameters), "{\"blockType\":0,\"blocks\":[],\"x\":\"NaN\",\"y\":\"Infinity\",\"z\":\"-Infinity\"}" },
    };

    /// <summary>
    /// The comparison is textual, so a row must already be in the writer's own form: members in
    /// written order, no spaces, floats as the writer prints them. A keep of 0.50 would read
    /// correctly but come back as 0.5 and fail. Values that are not finite travel as the strings
    /// "NaN", "Infinity" and "-Infinity", since JSON has no number for them.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilledRecords))]
    public void FilledRecordReadsBackAndWritesTheSameLine(string type, string json)
    {
        Assert.Equal(json, Read(type, json).Dump());
    }

    /// <summary>
    /// A round trip cannot notice two members swapped in both reading and writing. This test
    /// therefore looks at the properties themselves, and gives the JSON members in an order the
    /// writer does not use, to show that matching goes by name.
    /// </summary>
    [Fact]
    public void FieldsLandInTheirOwnMembers()
    {
        var bullet = (EnergyCoordinateTagParams)Read(nameof(EnergyCoordinateTagParams),
            "{\"tag\":1,\"coordinate\":0,\"energy\":4,\"blocks\":[\"3\",\"1\",\"3\"],\"blockType\":2}");
        // The number 2 in blockType becomes Motor. Stored files hold such numbers, so renumbering
        // the enum would change the meaning of existing text.
        Assert.Equal(GridBlockType.Motor, bullet.BlockType);
        // Order and repeats are kept: "3" appears twice and is not merged.
        Assert.Equal(["3", "1", "3"], bullet.Blocks);
        Assert.Equal(4, bullet.Energy);
        Assert.Equal(EnergyCoordinateTagParams.CoordinateKind.Outward, bullet.Coordinate);
        // The record has its own tag enum, in which Wall is 1. TagChoice also has a Wall, but that
        // one is written as 2, so the two must not be interchanged.
        Assert.Equal(EnergyCoordinateTagParams.CoordinateTagKind.Wall, bullet.Tag);

        // Three different values make any mix-up of the axes visible. The blocks and blockType
        // members are left out, which a reader must allow.
        var point = (PointParameters)Read(nameof(PointParameters), "{\"z\":3,\"y\":2,\"x\":1}");
        Assert.Equal((1f, 2f, 3f), (point.X, point.Y, point.Z));

        // The property names differ from the JSON keys: offs fills SwitchOff and ins fills
        // SwitchOn. Lists of different length and content show a crossed mapping at once.
        var levers = (OffsInsParameters)Read(nameof(OffsInsParameters), "{\"ins\":[4],\"offs\":[5,6]}");
        Assert.Equal([5, 6], levers.SwitchOff);
        Assert.Equal([4], levers.SwitchOn);
    }

    [Fact]
    public void WrittenTextHasNoWhiteSpaceAndKeepsNonAsciiReadable()
    {
        var record = new TagListParameters { Blocks = ["Größe", "10"], Tags = [TagChoice.Wall] };
        string json = record.Dump();
        Assert.Equal("{\"blockType\":0,\"blocks\":[\"Größe\",\"10\"],\"tags\":[2]}", json);
        Assert.DoesNotContain(' ', json);
        Assert.DoesNotContain('\n', json);
    }

    /// <summary>
    /// Covers the extremes of float, where a format with too few digits would lose the value: one
    /// third needs about nine digits, and Epsilon is the smallest positive float.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(4f)]
    [InlineData(-7.25f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatReadsBackAsTheSameValue(float value)
    {
        var written = new KeepTagParameters { Keep = value }.Dump();
        var read = (KeepTagParameters)Read(nameof(KeepTagParameters), written);
        // Assert.Equal compares floats with Equals, under which NaN equals NaN; the == operator
        // would report a difference.
        Assert.Equal(value, read.Keep);
    }

    /// <summary>
    /// The rows fix the lenient side of reading. Names match by exact case, so "Tag" does not fill
    /// tag, and a maxDistance nested inside another object is not picked up. Of two equal keys the
    /// later wins, giving energy 2, but a later null changes nothing, so offs stays [1].
    /// </summary>
    [Theory]
    [InlineData(nameof(TagParameters), "{\"colour\":\"red\",\"keep\":5,\"Tag\":2,\"tags\":[1]}", "{\"blockType\":0,\"blocks\":[],\"tag\":0}")]
    [InlineData(nameof(PlainParameters), "{\"levers\":[1],\"energy\":3,\"blocks\":[\"2\"]}", "{\"blockType\":0,\"blocks\":[\"2\"]}")]
    [InlineData(nameof(MaxDistanceParameters), "{\"offs\":[1],\"ins\":[2],\"extra\":{\"maxDistance\":4}}", "{\"blockType\":0,\"blocks\":[],\"maxDistance\":0}")]
    [InlineData(nameof(EnergyParams), "{\"energy\":null,\"blocks\":null,\"blockType\":null}", "{\"blockType\":0,\"blocks\":[],\"energy\":0}")]
    [InlineData(nameof(EnergyParams), "{\"energy\":1,\"energy\":2}", "{\"blockType\":0,\"blocks\":[],\"energy\":2}")]
    [InlineData(nameof(OffsInsParameters), "{\"offs\":[1],\"offs\":null}", "{\"blockType\":0,\"blocks\":[],\"offs\":[1],\"ins\":[]}")]
    [InlineData(nameof(EnergyParams), "{\"energy\":-0}", "{\"blockType\":0,\"blocks\":[],\"energy\":0}")]
    public void ForeignMembersAreIgnoredAndNullCountsAsAbsent(string type, string json, string expected)
    {
        Assert.Equal(expected, Read(type, json).Dump());
    }

    /// <summary>
    /// The rows fix the strict side: incomplete text, trailing commas, a second value, a root that
    /// is no object, and members of the wrong kind. Enums must be numbers, not names. Limits count
    /// too: 2147483648 is one above int.MaxValue, and 1e50 exceeds float.MaxValue. A quoted "1" is
    /// refused for x although "NaN" is accepted there.
    /// </summary>
    [Theory]
    [InlineData(nameof(PlainParameters), "")]
    [InlineData(nameof(PlainParameters), "not json")]
    [InlineData(nameof(PlainParameters), "{\"blocks\":[]")]
    [InlineData(nameof(PlainParameters), "{} {}")]
    [InlineData(nameof(PlainParameters), "{\"blocks\":[],}")]
    [InlineData(nameof(PlainParameters), "[]")]
    [InlineData(nameof(PlainParameters), "\"{}\"")]
    [InlineData(nameof(PlainParameters), "42")]
    [InlineData(nameof(PlainParameters), "null")]
    [InlineData(nameof(PlainParameters), "{\"blocks\":\"0\"}")]
    [InlineData(nameof(PlainParameters), "{\"blocks\":[0]}")]
    [InlineData(nameof(PlainParameters), "{\"blocks\":[\"0\",null]}")]
    [InlineData(nameof(PlainParameters), "{\"blocks\":{}}")]
    [InlineData(nameof(PlainParameters), "{\"blockType\":\"BlockTypeB\"}")]
    [InlineData(nameof(EnergyParams), "{\"energy\":\"5\"}")]
    [InlineData(nameof(EnergyParams), "{\"energy\":1.5}")]
    [InlineData(nameof(EnergyParams), "{\"energy\":2147483648}")]
    [InlineData(nameof(EnergyParams), "{\"energy\":true}")]
    [InlineData(nameof(EnergyParams), "{\"energy\":[1]}")]
    [InlineData(nameof(TagParameters), "{\"tag\":\"TagB\"}")]
    [InlineData(nameof(TagListParameters), "{\"tags\":[\"TagA\"]}")]
    [InlineData(nameof(TagListParameters), "{\"tags\":1}")]
    [InlineData(nameof(KeepTagParameters), "{\"keep\":\"far\"}")]
    [InlineData(nameof(KeepTagParameters), "{\"keep\":1e50}")]
    [InlineData(nameof(KeepTagParameters), "{\"keep\":{}}")]
    [InlineData(nameof(OffsInsParameters), "{\"offs\":[1,null]}")]
    [InlineData(nameof(OffsInsParameters), "{\"ins\":{\"0\":1}}")]
    [InlineData(nameof(LeverListParameters), "{\"levers\":[[1]]}")]
    [InlineData(nameof(PointParameters), "{\"x\":\"1\"}")]
    public void MalformedTextFailsWithTheReaderError(string type, string json)
    {
        // ThrowsAny also accepts subclasses, which matters because System.Text.Json throws a
        // derived exception for broken syntax.
        Assert.ThrowsAny<JsonException>(() => Read(type, json));
    }

    /// <summary>
    /// Someone repairing a stored file needs to know which member is bad, so the message must carry
    /// the JSON key.
    /// </summary>
    [Fact]
    public void ErrorNamesTheMemberThatFailed()
    {
        var error = Assert.ThrowsAny<JsonException>(() => Read(nameof(EnergyParams), "{\"energy\":\"lots\"}"));
        Assert.Contains("energy", error.Message);
    }
}
