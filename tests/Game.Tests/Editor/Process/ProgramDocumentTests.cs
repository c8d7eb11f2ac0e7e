/*
 * Checks that ProgramDocument turns program JSON into list items and back. Helpers assemble JSON
 * by hand, Read parses it with a seeded random source, and Export's text is compared character by
 * character, so member order and number format count as well as values. The cases fall into three
 * groups: documents that survive unchanged, documents whose gaps are filled or whose unknown
 * entries are dropped, and malformed ones that must throw. The rest cover the placeholder items
 * and the random colours given on loading.
 */
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Process;

public class ProgramDocumentTests
{
    /// <summary>
    /// The kind comes before the parameters and no spaces are added, because the result is compared
    /// directly with exported text.
    /// </summary>
    private static string Entry(int kind, string record) => $"{{\"kind\":{kind},\"parameters\":{record}}}";

    /// <summary>
    /// Conditions precede actions as in the export; an empty array joins to nothing and gives [],
    /// which is how a step without entries is written.
    /// </summary>
    private static string Step(string[] conditions, string[] actions) =>
        $"{{\"conditions\":[{string.Join(",", conditions)}],\"actions\":[{string.Join(",", actions)}]}}";

    /// <summary>
    /// Block type 1 is what the condition kinds using this record are exported with; a different
    /// number here would be replaced on loading and break the round trip.
    /// </summary>
    private const string Plain1 = "{\"blockType\":1,\"blocks\":[]}";
    /// <summary>
    /// The same record for action kinds whose block type is 2, the number Motor is written as.
    /// </summary>
    private const string Plain2 = "{\"blockType\":2,\"blocks\":[]}";
    /// <summary>
    /// Shared by action kinds 3 to 6, which keep a coordinate and a tag besides the block list.
    /// </summary>
    private const string Move = "{\"blockType\":2,\"blocks\":[\"m1\"],\"coordinate\":2,\"tag\":1}";

    /// <summary>Every kind with its record in written form; the maps deliberately not in kind order.</summary>
    private static readonly string _everyKind = "{\"steps\":[" + string.Join(",",
        Step(
        [
            Entry(5, "{\"blockType\":1,\"blocks\":[\"s2\"],\"levers\":[0,3]}"),
            Entry(0, "{\"blockType\":1,\"blocks\":[\"s1\",\"s2\"],\"tags\":[2,0,2]}"),
            Entry(3, Plain1), Entry(1, Plain1), Entry(4, Plain1), Entry(2, Plain1),
        ],
        [
            Entry(13, "{\"blockType\":2,\"blocks\":[],\"maxDistance\":7}"),
            Entry(1, "{\"blockType\":0,\"blocks\":[\"p1\"],\"energy\":2,\"coordinate\":1,\"tag\":0}"),
            Entry(0, "{\"blockType\":0,\"blocks\":[],\"energy\":-3,\"tag\":1}"),
            Entry(2, "{\"blockType\":1,\"blocks\":[],\"offs\":[1],\"ins\":[2,3]}"),
            Entry(6, Move), Entry(3, Move), Entry(5, Move), Entry(4, Move),
        ]),
        Step([],
        [
            Entry(10, "{\"blockType\":2,\"blocks\":[],\"keep\":2.5,\"tag\":0}"),
            Entry(7, Plain2), Entry(8, "{\"blockType\":2,\"blocks\":[\"m1\"],\"tag\":2}"),
            Entry(12, Plain2), Entry(9, Plain2), Entry(11, Plain2),
        ]),
        Step([], [])) + "]}";

    /// <summary>
    /// The seed only affects item colours, which are not exported, so tests comparing text don't
    /// depend on it. Pass a log to observe warnings.
    /// </summary>
    private static List<ProgramListItem> Read(string text, EngineLog? log = null) =>
        ProgramDocument.Read(text, new SharedRandom(7), log);

    [Fact]
    public void EveryKindSurvivesLoadAndExportWithMapOrderAndEveryMember()
    {
        var items = Read(_everyKind);
        // Three steps plus the placeholder that reading appends at the end.
        Assert.Equal(4, items.Count);
        Assert.IsType<ProgramListPlaceholder>(items[^1]);
        var first = (ProgramBlock)items[0];
        // Keys come back in written order, not sorted by number, so the maps must keep insertion
        // order for the export to match.
        Assert.Equal(new[] { 5, 0, 3, 1, 4, 2 }, first.Conditions.Keys.Select(k => (int)k));
        Assert.IsType<LeverListParameters>(first.Conditions[BlockConditionKind.LeversOn]);
        Assert.IsType<KeepTagParameters>(((ProgramBlock)items[1]).Actions[BlockActionKind.ChaseTarget]);

        // One comparison covers every member, including the repeated tag in [2,0,2], the negative
        // energy -3 and the fraction 2.5.
        Assert.Equal(_everyKind, ProgramDocument.Export(items));
    }

    [Theory]
    // No program member: the placeholder alone; other members are ignored at every level.
    [InlineData("{}", "{\"steps\":[]}")]
    [InlineData("{\"other\":1,\"steps\":[{\"x\":[1]}]}", "{\"steps\":[{\"conditions\":[],\"actions\":[]}]}")]
    [InlineData("{\"steps\":[{\"actions\":[{\"kind\":7,\"parameters\":{\"blocks\":[\"a\"],\"speed\":9},\"note\":\"x\"}]}]}",
        "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":7,\"parameters\":{\"blockType\":2,\"blocks\":[\"a\"]}}]}]}")]
    // An entry without a kind is dropped, the others kept.
    [InlineData("{\"steps\":[{\"conditions\":[{\"parameters\":{}},{\"kind\":2,\"parameters\":{}}]}]}",
        "{\"steps\":[{\"conditions\":[{\"kind\":2,\"parameters\":{\"blockType\":1,\"blocks\":[]}}],\"actions\":[]}]}")]
    // The stored block type gives way to the kind's.
    [InlineData("{\"steps\":[{\"actions\":[{\"kind\":0,\"parameters\":{\"blockType\":2}},{\"kind\":2,\"parameters\":{\"blockType\":0}}]}]}",
        "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":0,\"parameters\":{\"blockType\":0,\"blocks\":[],\"energy\":0,\"tag\":0}},{\"kind\":2,\"parameters\":{\"blockType\":1,\"blocks\":[],\"offs\":[],\"ins\":[]}}]}]}")]
    // Absent or empty tag and lever lists get their defaults.
    [InlineData("{\"steps\":[{\"conditions\":[{\"kind\":0,\"parameters\":{}},{\"kind\":5,\"parameters\":{}}]}]}",
        "{\"steps\":[{\"conditions\":[{\"kind\":0,\"parameters\":{\"blockType\":1,\"blocks\":[],\"tags\":[0]}},{\"kind\":5,\"parameters\":{\"blockType\":1,\"blocks\":[],\"levers\":[0]}}],\"actions\":[]}]}")]
    [InlineData("{\"steps\":[{\"conditions\":[{\"kind\":0,\"parameters\":{\"tags\":[]}}]}]}",
        "{\"steps\":[{\"conditions\":[{\"kind\":0,\"parameters\":{\"blockType\":1,\"blocks\":[],\"tags\":[0]}}],\"actions\":[]}]}")]
    [InlineData("{\"steps\":[{\"conditions\":[{\"kind\":5,\"parameters\":{\"levers\":[]}}]}]}",
        "{\"steps\":[{\"conditions\":[{\"kind\":5,\"parameters\":{\"blockType\":1,\"blocks\":[],\"levers\":[0]}}],\"actions\":[]}]}")]
    public void LoadingNormalisesWhatTheFormatDoesNotDefine(string document, string exported)
    {
        // Reading fills the gaps and exporting shows them: a kind 0 condition with empty
        // parameters comes out with block type 1, no blocks and tags [0].
        Assert.Equal(exported, ProgramDocument.Export(Read(document)));
    }

    /// <summary>
    /// Condition kinds run from 0 to 5 and action kinds from 0 to 13, so 6 and 14 are the first
    /// values past each end.
    /// </summary>
    [Theory]
    [InlineData("conditions", 6)]
    [InlineData("conditions", -1)]
    [InlineData("actions", 14)]
    [InlineData("actions", 1000)]
    public void AnEntryOfAKindOutsideItsEnumIsLeftOutWithAWarningAndTheRestLoads(string list, int kind)
    {
        // The valid kind 1 entry follows the bad one, proving that reading carries on after the
        // skip.
        string document = $"{{\"steps\":[{{\"{list}\":[{{\"kind\":{kind},\"parameters\":{{}}}},{{\"kind\":1,\"parameters\":{{}}}}]}}]}}";
        var sink = new MemoryLogSink();
        var items = Read(document, new EngineLog(sink));

        var block = (ProgramBlock)items[0];
        var map = list == "conditions" ? block.Conditions.Values : block.Actions.Values;
        var record = Assert.Single(map);
        Assert.NotNull(record);
        // The warning has to name the rejected number, for example "kind 6".
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"kind {kind}"));
        // The program stays savable: every entry has a record.
        string exported = ProgramDocument.Export(items);
        Assert.DoesNotContain($"\"kind\":{kind},", exported);
        // The trailing comma matters: without it, a leftover kind 14 or 1000 would also match as
        // kind 1.
        Assert.Contains("\"kind\":1,", exported);
    }

    /// <summary>
    /// Unlike an entry without a kind, which is dropped, an entry without parameters fails the
    /// whole document, as does a kind repeated within one list.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"steps\":{}}")]
    [InlineData("{\"steps\":[1]}")]
    [InlineData("{\"steps\":[{\"conditions\":{}}]}")]
    [InlineData("{\"steps\":[{\"actions\":[\"x\"]}]}")]
    [InlineData("{\"steps\":[{\"actions\":[{\"kind\":\"1\",\"parameters\":{}}]}]}")]
    [InlineData("{\"steps\":[{\"actions\":[{\"kind\":1.5,\"parameters\":{}}]}]}")]
    [InlineData("{\"steps\":[{\"actions\":[{\"kind\":1}]}]}")]
    [InlineData("{\"steps\":[{\"actions\":[{\"kind\":1,\"parameters\":[]}]}]}")]
    [InlineData("{\"steps\":[{\"actions\":[{\"kind\":0,\"parameters\":{\"energy\":\"high\"}}]}]}")]
    [InlineData("{\"steps\":[{\"conditions\":[{\"kind\":2,\"parameters\":{}},{\"kind\":2,\"parameters\":{}}]}]}")]
    // Structure faults count even in an entry whose kind is out of range.
    [InlineData("{\"steps\":[{\"actions\":[{\"kind\":20}]}]}")]
    public void AMalformedDocumentFailsWithADocumentError(string document)
    {
        // Assert.Throws accepts only this exact type, so a JSON parser's own exception escaping
        // from Read would fail the test.
        Assert.Throws<ProgramDocumentException>(() => Read(document));
    }

    [Fact]
    public void OnlyStepsAreWrittenAndThePlaceholderNever()
    {
        // Built directly rather than read, so the placeholders can stand on both sides of the
        // step.
        var block = new ProgramBlock();
        block.Actions.Add(BlockActionKind.LeaveZoneCentre, new PlainParameters { BlockType = GridBlockType.Motor });
        ProgramListItem[] items = [new ProgramListPlaceholder(), block, new ProgramListPlaceholder()];
        Assert.Equal("{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":7,\"parameters\":{\"blockType\":2,\"blocks\":[]}}]}]}",
            ProgramDocument.Export(items));
        // With nothing but a placeholder the steps array is still written, only empty.
        Assert.Equal("{\"steps\":[]}", ProgramDocument.Export([new ProgramListPlaceholder()]));
    }

    [Fact]
    public void LoadedEntriesGetRandomOpaqueColoursNewOnEveryLoad()
    {
        // Both loads share one source, so the second continues its sequence; two sources with the
        // same seed would repeat the colours.
        var random = new SharedRandom(3);
        var first = ProgramDocument.Read(_everyKind, random);
        var second = ProgramDocument.Read(_everyKind, random);
        foreach (var item in first.Concat(second))
        {
            Assert.Equal(1f, item.Colour.W);
            Assert.InRange(item.Colour.X, 0f, 1f);
            // Reading leaves the id at 0 for steps and placeholder alike.
            Assert.Equal(0, item.ItemId);
        }
        // The colours are compared as sequences, so one differing item is enough to pass.
        Assert.NotEqual(first.Select(i => i.Colour), second.Select(i => i.Colour));
        // Within one load all four items differ, the placeholder included.
        Assert.Equal(4, first.Select(i => i.Colour).Distinct().Count());
    }
}
