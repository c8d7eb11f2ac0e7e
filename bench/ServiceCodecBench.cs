/*
 * Measures the service codec against System.Text.Json on two classes holding the same 50 values,
 * in three groups: write, read, and write then read. Setup builds both samples, turns each into
 * text and stops the run if the texts differ or if the codec's two ways of reading disagree. The
 * benchmark methods then work from the fields Setup filled and do not change them.
 * FiftyFieldRecord names its fields by hand in WriteFields and ReadFields, while FiftyFieldShape
 * leaves them to the serializer, so names, order and sample values have to be kept in step across
 * both classes.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Gridbots.Game.Net.Service;

namespace Gridbots.Bench;

/// <summary>
/// Writes and reads a record of 50 fields (10 each of text, int, long, double and flag) 100,000 times with the
/// backend client's codec, beside System.Text.Json doing the same with an object of the same shape. The codec
/// writes a record straight from its fields and reads one straight from the text; the map rows show the
/// map form that the plain writer and the untyped parse still offer.
/// </summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ServiceCodecBench
{
    /// <summary>
    /// The loop is inside each benchmark method, so a reported time or allocation covers 100,000
    /// operations. A row of 50 ms means 500 ns for one record.
    /// </summary>
    private const int Rounds = 100_000;

    // A short run in this process: the bench project's file name differs from its assembly name, which the
    // out-of-process build cannot resolve.
    private sealed class ShortInProcess : ManualConfig
    {
        /// <summary>
        /// The in-process toolchain emits the measuring code into the running process instead of
        /// building a separate project. The short job runs few iterations, so small differences
        /// between rows can lie within the error margin.
        /// </summary>
        public ShortInProcess() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    /// <summary>
    /// These fields are null until Setup has run, which BenchmarkDotNet does before it measures a
    /// benchmark. Once Setup has passed, _recordJson and _shapeJson hold the same characters, so
    /// both read sides parse equal input.
    /// </summary>
    private IServiceJsonCodec _codec = null!;
    private FiftyFieldRecord _record = null!;
    private FiftyFieldShape _shape = null!;
    private string _recordJson = null!;
    private string _shapeJson = null!;

    /// <summary>
    /// Runs outside the measured time, so its checks cost the results nothing. An exception here
    /// means no figures for the benchmark, rather than figures for unequal work.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _codec = ServiceJsonAdapter.GetCodec();
        _record = FiftyFieldRecord.Sample();
        _shape = FiftyFieldShape.Sample();
        _recordJson = _codec.Serialize(_record)!;
        _shapeJson = JsonSerializer.Serialize(_shape);
        // The comparison is character by character, so it covers field order, number format and
        // escaping as well as values. Both texts begin with S0 and go on through the I, L, D and B
        // fields; swapping two lines in WriteFields is enough to fail it.
        if (_recordJson != _shapeJson)
            throw new InvalidOperationException("the two texts differ:\n" + _recordJson + "\n" + _shapeJson);
        // Reads the same text once directly and once through the parsed map, then writes both
        // records back out to compare them as text. A field that only one of the two paths drops
        // or alters shows up as a difference, and both texts go into the message.
        var direct = _codec.SerializeFull(ServiceReader.ReadJson<FiftyFieldRecord>(_recordJson));
        var throughMap = _codec.SerializeFull(ServiceReader.ConvertTo<FiftyFieldRecord>(_codec.Parse(_recordJson)));
        if (direct != throughMap)
            throw new InvalidOperationException("the two readings differ:\n" + direct + "\n" + throughMap);
    }

    /// <summary>
    /// Returning the summed lengths keeps the runtime from discarding the work as unused. One text
    /// is 666 characters, so the sum is 66,600,000 and fits an int; a much larger Rounds or record
    /// would need a wider sum.
    /// </summary>
    [Benchmark, BenchmarkCategory("write")]
    public int CodecWrite()
    {
        var length = 0;
        for (var i = 0; i < Rounds; i++)
            length += _codec.Serialize(_record)!.Length;
        return length;
    }

    // The map form that callers of a plain writer still use: the record's map, then its text.
    [Benchmark, BenchmarkCategory("write")]
    public int CodecWriteThroughMap()
    {
        var length = 0;
        for (var i = 0; i < Rounds; i++)
        {
            // A new writer is made for each round because GetMap hands over the fields gathered
            // for one record. Its creation and the map are part of the cost this row is meant to
            // show.
            var writer = new ServiceWriter();
            _record.WriteFields(writer, false);
            length += _codec.Serialize(writer.GetMap())!.Length;
        }
        return length;
    }

    /// <summary>
    /// The baseline of the write group: results are grouped by category, so the ratios of the two
    /// codec write rows are taken against this method and not against a read. Each category
    /// therefore needs one baseline of its own.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public int SystemTextJsonWrite()
    {
        var length = 0;
        for (var i = 0; i < Rounds; i++)
            length += JsonSerializer.Serialize(_shape).Length;
        return length;
    }

    /// <summary>
    /// Only I0 is added up, yet the whole record is read, since ReadFields assigns all 50
    /// properties. I0 is 1000 in the sample, so the sum ends at 100,000,000, well inside an int.
    /// </summary>
    [Benchmark, BenchmarkCategory("read")]
    public int CodecRead()
    {
        var sum = 0;
        for (var i = 0; i < Rounds; i++)
            sum += ServiceReader.ReadJson<FiftyFieldRecord>(_recordJson)!.I0!.GetValue();
        return sum;
    }

    // The map form that callers of the untyped parse and of the reader over a map still use.
    [Benchmark, BenchmarkCategory("read")]
    public int CodecReadThroughMap()
    {
        // Parse first builds an untyped form of the whole text and ConvertTo then fills the record
        // from it. The gap between this row and CodecRead is the price of that middle step.
        var sum = 0;
        for (var i = 0; i < Rounds; i++)
            sum += ServiceReader.ConvertTo<FiftyFieldRecord>(_codec.Parse(_recordJson))!.I0!.GetValue();
        return sum;
    }

    /// <summary>
    /// Baseline of the read group. It sums the same I0 as the codec rows and so returns the same
    /// 100,000,000, which keeps the work around the parsing alike.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public int SystemTextJsonRead()
    {
        var sum = 0;
        for (var i = 0; i < Rounds; i++)
            sum += JsonSerializer.Deserialize<FiftyFieldShape>(_shapeJson)!.I0!.Value;
        return sum;
    }

    /// <summary>
    /// Reads the text written in the same round instead of the stored _recordJson, so each round
    /// pays for a full trip from record to text to a new record.
    /// </summary>
    [Benchmark, BenchmarkCategory("write and read")]
    public int CodecWriteRead()
    {
        var sum = 0;
        for (var i = 0; i < Rounds; i++)
            sum += ServiceReader.ReadJson<FiftyFieldRecord>(_codec.Serialize(_record))!.I0!.GetValue();
        return sum;
    }

    /// <summary>
    /// Baseline of the round trip group, with the same order of work as CodecWriteRead: write the
    /// sample, read that fresh text, add I0.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("write and read")]
    public int SystemTextJsonWriteRead()
    {
        var sum = 0;
        for (var i = 0; i < Rounds; i++)
            sum += JsonSerializer.Deserialize<FiftyFieldShape>(JsonSerializer.Serialize(_shape))!.I0!.Value;
        return sum;
    }
}

/// <summary>A record of 50 boxed and text fields, written and read through the record writer and reader.</summary>
public sealed class FiftyFieldRecord : ServiceRecord
{
    /// <summary>
    /// Each property name is repeated as a key in WriteFields and ReadFields and as a property of
    /// FiftyFieldShape. A rename or a new field has to be made in all of these places, and in both
    /// Sample methods.
    /// </summary>
    public string? S0 { get; set; }
    public string? S1 { get; set; }
    public string? S2 { get; set; }
    public string? S3 { get; set; }
    public string? S4 { get; set; }
    public string? S5 { get; set; }
    public string? S6 { get; set; }
    public string? S7 { get; set; }
    public string? S8 { get; set; }
    public string? S9 { get; set; }
    /// <summary>
    /// The numbers and flags below are held in reference-type wrappers, so a field can be null as
    /// distinct from zero or false. The plain value comes out through GetValue.
    /// </summary>
    public ServiceInt? I0 { get; set; }
    public ServiceInt? I1 { get; set; }
    public ServiceInt? I2 { get; set; }
    public ServiceInt? I3 { get; set; }
    public ServiceInt? I4 { get; set; }
    public ServiceInt? I5 { get; set; }
    public ServiceInt? I6 { get; set; }
    public ServiceInt? I7 { get; set; }
    public ServiceInt? I8 { get; set; }
    public ServiceInt? I9 { get; set; }
    public ServiceLong? L0 { get; set; }
    public ServiceLong? L1 { get; set; }
    public ServiceLong? L2 { get; set; }
    public ServiceLong? L3 { get; set; }
    public ServiceLong? L4 { get; set; }
    public ServiceLong? L5 { get; set; }
    public ServiceLong? L6 { get; set; }
    public ServiceLong? L7 { get; set; }
    public ServiceLong? L8 { get; set; }
    public ServiceLong? L9 { get; set; }
    public ServiceDouble? D0 { get; set; }
    public ServiceDouble? D1 { get; set; }
    public ServiceDouble? D2 { get; set; }
    public ServiceDouble? D3 { get; set; }
    public ServiceDouble? D4 { get; set; }
    public ServiceDouble? D5 { get; set; }
    public ServiceDouble? D6 { get; set; }
    public ServiceDouble? D7 { get; set; }
    public ServiceDouble? D8 { get; set; }
    public ServiceDouble? D9 { get; set; }
    public ServiceBool? B0 { get; set; }
    public ServiceBool? B1 { get; set; }
    public ServiceBool? B2 { get; set; }
    public ServiceBool? B3 { get; set; }
    public ServiceBool? B4 { get; set; }
    public ServiceBool? B5 { get; set; }
    public ServiceBool? B6 { get; set; }
    public ServiceBool? B7 { get; set; }
    public ServiceBool? B8 { get; set; }
    public ServiceBool? B9 { get; set; }

    /// <summary>
    /// Has to match FiftyFieldShape.Sample value for value, or Setup throws. The longs start at
    /// 3,000,000,000, above the int limit of 2,147,483,647, so they cannot pass through an int. The
    /// doubles run from 0.25 to 9.25, which binary floating point holds exactly, so their text
    /// stays short. Flags with an even digit are true and the others false.
    /// </summary>
    public static FiftyFieldRecord Sample() => new()
    {
            S0 = "text value 0",
            S1 = "text value 1",
            S2 = "text value 2",
            S3 = "text value 3",
            S4 = "text value 4",
            S5 = "text value 5",
            S6 = "text value 6",
            S7 = "text value 7",
            S8 = "text value 8",
            S9 = "text value 9",
            I0 = ServiceInt.Create(1000 + 0),
            I1 = ServiceInt.Create(1000 + 1),
            I2 = ServiceInt.Create(1000 + 2),
            I3 = ServiceInt.Create(1000 + 3),
            I4 = ServiceInt.Create(1000 + 4),
            I5 = ServiceInt.Create(1000 + 5),
            I6 = ServiceInt.Create(1000 + 6),
            I7 = ServiceInt.Create(1000 + 7),
            I8 = ServiceInt.Create(1000 + 8),
            I9 = ServiceInt.Create(1000 + 9),
            L0 = ServiceLong.Create(3000000000L + 0),
            L1 = ServiceLong.Create(3000000000L + 1),
            L2 = ServiceLong.Create(3000000000L + 2),
            L3 = ServiceLong.Create(3000000000L + 3),
            L4 = ServiceLong.Create(3000000000L + 4),
            L5 = ServiceLong.Create(3000000000L + 5),
            L6 = ServiceLong.Create(3000000000L + 6),
            L7 = ServiceLong.Create(3000000000L + 7),
            L8 = ServiceLong.Create(3000000000L + 8),
            L9 = ServiceLong.Create(3000000000L + 9),
            D0 = ServiceDouble.Create(0.25 + 0),
            D1 = ServiceDouble.Create(0.25 + 1),
            D2 = ServiceDouble.Create(0.25 + 2),
            D3 = ServiceDouble.Create(0.25 + 3),
            D4 = ServiceDouble.Create(0.25 + 4),
            D5 = ServiceDouble.Create(0.25 + 5),
            D6 = ServiceDouble.Create(0.25 + 6),
            D7 = ServiceDouble.Create(0.25 + 7),
            D8 = ServiceDouble.Create(0.25 + 8),
            D9 = ServiceDouble.Create(0.25 + 9),
            B0 = ServiceBool.Create(0 % 2 == 0),
            B1 = ServiceBool.Create(1 % 2 == 0),
            B2 = ServiceBool.Create(2 % 2 == 0),
            B3 = ServiceBool.Create(3 % 2 == 0),
            B4 = ServiceBool.Create(4 % 2 == 0),
            B5 = ServiceBool.Create(5 % 2 == 0),
            B6 = ServiceBool.Create(6 % 2 == 0),
            B7 = ServiceBool.Create(7 % 2 == 0),
            B8 = ServiceBool.Create(8 % 2 == 0),
            B9 = ServiceBool.Create(9 % 2 == 0),
    };

    /// <summary>
    /// Makes the same 50 calls in the same order whatever all is. The order follows the property
    /// declarations, because System.Text.Json writes FiftyFieldShape in that order and Setup
    /// demands equal texts.
    /// </summary>
    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString("S0", S0);
        writer.PutString("S1", S1);
        writer.PutString("S2", S2);
        writer.PutString("S3", S3);
        writer.PutString("S4", S4);
        writer.PutString("S5", S5);
        writer.PutString("S6", S6);
        writer.PutString("S7", S7);
        writer.PutString("S8", S8);
        writer.PutString("S9", S9);
        // PutValue takes the int, long, double and flag wrappers alike, so the property's type
        // alone decides what is written. Nulls are passed on to the writer without a check here.
        writer.PutValue("I0", I0);
        writer.PutValue("I1", I1);
        writer.PutValue("I2", I2);
        writer.PutValue("I3", I3);
        writer.PutValue("I4", I4);
        writer.PutValue("I5", I5);
        writer.PutValue("I6", I6);
        writer.PutValue("I7", I7);
        writer.PutValue("I8", I8);
        writer.PutValue("I9", I9);
        writer.PutValue("L0", L0);
        writer.PutValue("L1", L1);
        writer.PutValue("L2", L2);
        writer.PutValue("L3", L3);
        writer.PutValue("L4", L4);
        writer.PutValue("L5", L5);
        writer.PutValue("L6", L6);
        writer.PutValue("L7", L7);
        writer.PutValue("L8", L8);
        writer.PutValue("L9", L9);
        writer.PutValue("D0", D0);
        writer.PutValue("D1", D1);
        writer.PutValue("D2", D2);
        writer.PutValue("D3", D3);
        writer.PutValue("D4", D4);
        writer.PutValue("D5", D5);
        writer.PutValue("D6", D6);
        writer.PutValue("D7", D7);
        writer.PutValue("D8", D8);
        writer.PutValue("D9", D9);
        writer.PutValue("B0", B0);
        writer.PutValue("B1", B1);
        writer.PutValue("B2", B2);
        writer.PutValue("B3", B3);
        writer.PutValue("B4", B4);
        writer.PutValue("B5", B5);
        writer.PutValue("B6", B6);
        writer.PutValue("B7", B7);
        writer.PutValue("B8", B8);
        writer.PutValue("B9", B9);
    }

    /// <summary>
    /// Fills an existing record from the reader, replacing the value of each property. A key here
    /// has to be the one WriteFields uses for the same property, or the value will not survive a
    /// round trip.
    /// </summary>
    public override void ReadFields(ServiceReader reader)
    {
        S0 = reader.GetString("S0");
        S1 = reader.GetString("S1");
        S2 = reader.GetString("S2");
        S3 = reader.GetString("S3");
        S4 = reader.GetString("S4");
        S5 = reader.GetString("S5");
        S6 = reader.GetString("S6");
        S7 = reader.GetString("S7");
        S8 = reader.GetString("S8");
        S9 = reader.GetString("S9");
        // Unlike the single PutValue on the writing side, reading needs the getter that fits the
        // property: GetInt, GetLong, GetDouble or GetBool.
        I0 = reader.GetInt("I0");
        I1 = reader.GetInt("I1");
        I2 = reader.GetInt("I2");
        I3 = reader.GetInt("I3");
        I4 = reader.GetInt("I4");
        I5 = reader.GetInt("I5");
        I6 = reader.GetInt("I6");
        I7 = reader.GetInt("I7");
        I8 = reader.GetInt("I8");
        I9 = reader.GetInt("I9");
        // These need GetLong: the sample values from 3,000,000,000 to 3,000,000,009 do not fit an
        // int.
        L0 = reader.GetLong("L0");
        L1 = reader.GetLong("L1");
        L2 = reader.GetLong("L2");
        L3 = reader.GetLong("L3");
        L4 = reader.GetLong("L4");
        L5 = reader.GetLong("L5");
        L6 = reader.GetLong("L6");
        L7 = reader.GetLong("L7");
        L8 = reader.GetLong("L8");
        L9 = reader.GetLong("L9");
        D0 = reader.GetDouble("D0");
        D1 = reader.GetDouble("D1");
        D2 = reader.GetDouble("D2");
        D3 = reader.GetDouble("D3");
        D4 = reader.GetDouble("D4");
        D5 = reader.GetDouble("D5");
        D6 = reader.GetDouble("D6");
        D7 = reader.GetDouble("D7");
        D8 = reader.GetDouble("D8");
        D9 = reader.GetDouble("D9");
        B0 = reader.GetBool("B0");
        B1 = reader.GetBool("B1");
        B2 = reader.GetBool("B2");
        B3 = reader.GetBool("B3");
        B4 = reader.GetBool("B4");
        B5 = reader.GetBool("B5");
        B6 = reader.GetBool("B6");
        B7 = reader.GetBool("B7");
        B8 = reader.GetBool("B8");
        B9 = reader.GetBool("B9");
    }
}

/// <summary>The same 50 fields as plain properties, for System.Text.Json.</summary>
public sealed class FiftyFieldShape
{
    /// <summary>
    /// The serializer takes the JSON names from these property names and, by default, matches them
    /// by exact case when reading. A naming policy or a rename on this side alone would make
    /// Setup's text comparison fail.
    /// </summary>
    public string? S0 { get; set; }
    public string? S1 { get; set; }
    public string? S2 { get; set; }
    public string? S3 { get; set; }
    public string? S4 { get; set; }
    public string? S5 { get; set; }
    public string? S6 { get; set; }
    public string? S7 { get; set; }
    public string? S8 { get; set; }
    public string? S9 { get; set; }
    /// <summary>
    /// Nullable value types mirror the nullable wrappers of FiftyFieldRecord, so both classes can
    /// express a missing value. The sample sets all 50, so the timings include no nulls.
    /// </summary>
    public int? I0 { get; set; }
    public int? I1 { get; set; }
    public int? I2 { get; set; }
    public int? I3 { get; set; }
    public int? I4 { get; set; }
    public int? I5 { get; set; }
    public int? I6 { get; set; }
    public int? I7 { get; set; }
    public int? I8 { get; set; }
    public int? I9 { get; set; }
    public long? L0 { get; set; }
    public long? L1 { get; set; }
    public long? L2 { get; set; }
    public long? L3 { get; set; }
    public long? L4 { get; set; }
    public long? L5 { get; set; }
    public long? L6 { get; set; }
    public long? L7 { get; set; }
    public long? L8 { get; set; }
    public long? L9 { get; set; }
    public double? D0 { get; set; }
    public double? D1 { get; set; }
    public double? D2 { get; set; }
    public double? D3 { get; set; }
    public double? D4 { get; set; }
    public double? D5 { get; set; }
    public double? D6 { get; set; }
    public double? D7 { get; set; }
    public double? D8 { get; set; }
    public double? D9 { get; set; }
    public bool? B0 { get; set; }
    public bool? B1 { get; set; }
    public bool? B2 { get; set; }
    public bool? B3 { get; set; }
    public bool? B4 { get; set; }
    public bool? B5 { get; set; }
    public bool? B6 { get; set; }
    public bool? B7 { get; set; }
    public bool? B8 { get; set; }
    public bool? B9 { get; set; }

    /// <summary>
    /// Uses the same expressions as FiftyFieldRecord.Sample without the wrappers: I3 is 1003, L3 is
    /// 3000000003, D3 is 3.25 and B3 is false on both sides. Change a value in both or in neither.
    /// </summary>
    public static FiftyFieldShape Sample() => new()
    {
            S0 = "text value 0",
            S1 = "text value 1",
            S2 = "text value 2",
            S3 = "text value 3",
            S4 = "text value 4",
            S5 = "text value 5",
            S6 = "text value 6",
            S7 = "text value 7",
            S8 = "text value 8",
            S9 = "text value 9",
            I0 = 1000 + 0,
            I1 = 1000 + 1,
            I2 = 1000 + 2,
            I3 = 1000 + 3,
            I4 = 1000 + 4,
            I5 = 1000 + 5,
            I6 = 1000 + 6,
            I7 = 1000 + 7,
            I8 = 1000 + 8,
            I9 = 1000 + 9,
            L0 = 3000000000L + 0,
            L1 = 3000000000L + 1,
            L2 = 3000000000L + 2,
            L3 = 3000000000L + 3,
            L4 = 3000000000L + 4,
            L5 = 3000000000L + 5,
            L6 = 3000000000L + 6,
            L7 = 3000000000L + 7,
            L8 = 3000000000L + 8,
            L9 = 3000000000L + 9,
            D0 = 0.25 + 0,
            D1 = 0.25 + 1,
            D2 = 0.25 + 2,
            D3 = 0.25 + 3,
            D4 = 0.25 + 4,
            D5 = 0.25 + 5,
            D6 = 0.25 + 6,
            D7 = 0.25 + 7,
            D8 = 0.25 + 8,
            D9 = 0.25 + 9,
            B0 = 0 % 2 == 0,
            B1 = 1 % 2 == 0,
            B2 = 2 % 2 == 0,
            B3 = 3 % 2 == 0,
            B4 = 4 % 2 == 0,
            B5 = 5 % 2 == 0,
            B6 = 6 % 2 == 0,
            B7 = 7 % 2 == 0,
            B8 = 8 % 2 == 0,
            B9 = 9 % 2 == 0,
    };
}
