using System.Text.Json.Nodes;
using Gridbots.Game.Play.Field;

namespace Gridbots.Game.Tests.Play.Field;

public class UnitNormalisationTests
{
    private static string Cell(string id, int row, int column, int type = 1) =>
        $"{{\"id\":\"{id}\",\"type\":{type},\"row\":{row},\"column\":{column}}}";

    private static string Layout(params string[] cells) => "{\"blocks\":[" + string.Join(",", cells) + "]}";

    private static string Entry(int kind, string blocks, string extra = "") =>
        $"{{\"kind\":{kind},\"parameters\":{{\"blockType\":1,\"blocks\":[{blocks}]{extra}}}}}";

    private static string Step(string conditions, string actions) => $"{{\"conditions\":[{conditions}],\"actions\":[{actions}]}}";

    private static string Program(params string[] steps) => "{\"steps\":[" + string.Join(",", steps) + "]}";

    private static (string Layout, string Program) Normalise(string layout, string program, int gridSize = 7)
    {
        UnitNormalisation.NormaliseUnit(ref layout, ref program, gridSize);
        return (layout, program);
    }

    [Theory]
    // Row-major numbering, not array order.
    [InlineData("[{\"id\":\"b\",\"type\":1,\"row\":0,\"column\":2},{\"id\":\"a\",\"type\":1,\"row\":0,\"column\":1}]",
        "a:0@0,1|b:1@0,2")]
    // Two cells at one position: the first in the array is kept.
    [InlineData("[{\"id\":\"x\",\"type\":1,\"row\":1,\"column\":1},{\"id\":\"y\",\"type\":2,\"row\":1,\"column\":1}]", "x:0@1,1")]
    // Row or column 7 on a grid of 7, and negative coordinates, are dropped.
    [InlineData("[{\"id\":\"r\",\"type\":1,\"row\":7,\"column\":0},{\"id\":\"c\",\"type\":1,\"row\":0,\"column\":7},{\"id\":\"n\",\"type\":1,\"row\":-1,\"column\":0},{\"id\":\"k\",\"type\":1,\"row\":6,\"column\":6}]",
        "k:0@6,6")]
    public void TheLayoutIsClippedAndRenumberedInRowMajorOrder(string cells, string expected)
    {
        var (layout, _) = Normalise("{\"blocks\":" + cells + "}", Program());
        var described = JsonNode.Parse(layout)!["blocks"]!.AsArray()
            .Select(c => $"{OldId(cells, (int)c!["row"]!, (int)c["column"]!)}:{(string)c["id"]!}@{(int)c["row"]!},{(int)c["column"]!}");
        Assert.Equal(expected, string.Join("|", described));
    }

    private static string OldId(string cells, int row, int column) =>
        (string)JsonNode.Parse(cells)!.AsArray().First(c => (int)c!["row"]! == row && (int)c["column"]! == column)!["id"]!;

    [Fact]
    public void ReferencesAreRewrittenSortedAsTextAndTagsAsNumbersAndReferencesToDroppedBlocksGo()
    {
        // Twelve cells in one row numbered 0..11 in array order, plus one outside the grid.
        var cells = Enumerable.Range(0, 12).Select(i => Cell("id" + i, i / 6, i % 6)).Append(Cell("gone", 9, 9)).ToArray();
        var (_, program) = Normalise(Layout(cells), Program(
            Step(Entry(0, "\"id10\",\"id2\",\"id1\",\"gone\"", ",\"tags\":[3,1,2]"), Entry(4, "\"id0\""))));
        var condition = JsonNode.Parse(program)!["steps"]![0]!["conditions"]![0]!["parameters"]!;
        Assert.Equal("[\"1\",\"10\",\"2\"]", condition["blocks"]!.ToJsonString());
        Assert.Equal("[1,2,3]", condition["tags"]!.ToJsonString());
        Assert.Equal(1, (int)condition["blockType"]!);
    }

    [Theory]
    // A condition on removed blocks only goes; its step stays while it has actions.
    [InlineData(new[] { "c:0:\"gone\"|a:4:\"a\"" }, new[] { "|a4:0" })]
    // An action on removed blocks only goes, and so does the step it leaves without actions.
    [InlineData(new[] { "c:1:\"a\"|a:4:\"gone\"", "|a:4:\"b\"" }, new[] { "|a4:1" })]
    // Two identical steps: the earlier goes.
    [InlineData(new[] { "c:1:\"a\"|a:4:\"b\"", "c:1:\"a\"|a:4:\"b\"" }, new[] { "c1:0|a4:1" })]
    // A later step with no conditions and more references of the same action kind covers the earlier one.
    [InlineData(new[] { "c:1:\"a\"|a:4:\"b\"", "|a:4:\"b\",\"c\"" }, new[] { "|a4:1,2" })]
    // In the other order nothing covers anything.
    [InlineData(new[] { "|a:4:\"b\",\"c\"", "c:1:\"a\"|a:4:\"b\"" }, new[] { "|a4:1,2", "c1:0|a4:1" })]
    // Two entries of one kind in the later step count together: it covers a step that uses both blocks.
    [InlineData(new[] { "|a:4:\"b\",\"c\"", "|a:4:\"b\";a:4:\"c\"" }, new[] { "|a4:1;a4:2" })]
    // A step that does more with one kind than a later step is kept: both of its entries count, not the last.
    [InlineData(new[] { "|a:4:\"b\";a:4:\"c\"", "|a:4:\"c\"" }, new[] { "|a4:1;a4:2", "|a4:2" })]
    public void StepsAreDroppedWhenEmptiedOrCoveredByALaterStep(string[] steps, string[] expected)
    {
        // Cells a, b, c become 0, 1, 2.
        string layout = Layout(Cell("a", 0, 0), Cell("b", 0, 1), Cell("c", 0, 2));
        var (_, program) = Normalise(layout, Program(steps.Select(ParseStep).ToArray()));
        var described = JsonNode.Parse(program)!["steps"]!.AsArray().Select(s =>
            Describe(s!["conditions"]!.AsArray(), "c") + "|" + Describe(s["actions"]!.AsArray(), "a"));
        Assert.Equal(expected, described.ToArray());
    }

    /// <summary>"c:1:refs;c:2:refs|a:4:refs" to a step.</summary>
    private static string ParseStep(string text)
    {
        var halves = text.Split('|');
        string Entries(string half) => string.Join(",", half.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(':', 3)).Select(p => Entry(int.Parse(p[1]), p[2])));
        return Step(Entries(halves[0]), Entries(halves[1]));
    }

    private static string Describe(JsonArray entries, string prefix) => string.Join(";", entries.Select(e =>
        prefix + (int)e!["kind"]! + ":" + string.Join(",", e["parameters"]!["blocks"]!.AsArray().Select(b => (string)b!))));

    [Fact]
    public void OtherMembersAreCarriedAlongAndTheTextsAreWrittenWithoutIndentation()
    {
        var (layout, program) = Normalise(
            "{\"blocks\":[{\"id\":\"z\",\"type\":0,\"row\":2,\"column\":3,\"note\":\"ü\"}],\"size\":7}",
            "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":9,\"parameters\":{\"blockType\":2,\"blocks\":[\"z\"]},\"x\":1}],\"label\":\"go\"}],\"v\":2}");
        Assert.Equal("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":2,\"column\":3,\"note\":\"ü\"}],\"size\":7}", layout);
        Assert.Equal("{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":9,\"parameters\":{\"blockType\":2,\"blocks\":[\"0\"]},\"x\":1}],\"label\":\"go\"}],\"v\":2}", program);
    }

    [Theory]
    [InlineData("not json", "{\"steps\":[]}")]
    [InlineData("[1]", "{\"steps\":[]}")]
    [InlineData("{\"blocks\":[{\"id\":\"a\",\"row\":\"x\",\"column\":0}]}", "{\"steps\":[]}")]
    [InlineData("{\"blocks\":[]}", "[]")]
    [InlineData("{\"blocks\":[]}", "{\"steps\":[{\"actions\":[]}]}")]
    [InlineData("{\"blocks\":[]}", "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":\"x\",\"parameters\":{}}]}]}")]
    public void TextsOfAnotherShapeFailAndStayAsTheyWere(string layout, string program)
    {
        string l = layout, p = program;
        Assert.Throws<FormatException>(() => UnitNormalisation.NormaliseUnit(ref l, ref p, 7));
        Assert.Equal((layout, program), (l, p));
    }

    [Fact]
    public void AnOverlongTextIsRefused()
    {
        string layout = "{\"blocks\":[],\"pad\":\"" + new string('x', UnitNormalisation.MaxTextLength) + "\"}", program = "{}";
        Assert.Throws<FormatException>(() => UnitNormalisation.NormaliseUnit(ref layout, ref program, 7));
    }

    [Theory]
    [InlineData("[[0,0],[2,2]]", "[-1,1]|[1,-1]")]
    [InlineData("[[3,5]]", "[0,0]")]
    // Sums that do not divide evenly truncate towards zero: rows 0,0,1 (R/n = 0), columns 0,1,1 (C/n = 0).
    [InlineData("[[0,0],[0,1],[1,1]]", "[0,0]|[1,0]|[1,-1]")]
    public void CastPointPositionsAreCentredOnTheLayout(string rowColumns, string expected)
    {
        var cells = JsonNode.Parse(rowColumns)!.AsArray().Select((rc, i) => Cell(i.ToString(), (int)rc![0]!, (int)rc[1]!, i % 3)).ToArray();
        string layout = Layout(cells), program = Program(Step("", Entry(9, "\"0\"")));
        UnitNormalisation.ConvertUnitForPlay(ref layout, ref program);
        var points = JsonNode.Parse(layout)!["points"]!.AsArray();
        Assert.Equal(expected, string.Join("|", points.Select(p => p!["position"]!.ToJsonString())));
        Assert.Equal(Enumerable.Range(0, cells.Length).Select(i => i % 3), points.Select(p => (int)p!["type"]!));
        Assert.Equal("{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":9,\"parameters\":{\"blockType\":1,\"blocks\":[\"0\"]}}]}]}", program);
    }

    [Fact]
    public void ALayoutWithoutCellsAndAProgramWithoutStepsConvertToEmptyLists()
    {
        string layout = "{}", program = "{}";
        UnitNormalisation.ConvertUnitForPlay(ref layout, ref program);
        Assert.Equal(("{\"points\":[]}", "{\"steps\":[]}"), (layout, program));
    }
}
