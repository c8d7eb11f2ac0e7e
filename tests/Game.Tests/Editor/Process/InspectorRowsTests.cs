/*
 * Checks the data side of the inspector without a scene: InspectorRows.ReadRows turns a JSON array
 * into typed row specs, and InspectorRows.Pick applies a pick to one of them. A pick changes the
 * marks held in the spec and also returns the JSON answer built from the option names, so the
 * tests compare both. The helpers wrap a single body in an array and take the first row, since the
 * removal row follows it.
 */
using System.Text.Json;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor.Process;

public class InspectorRowsTests
{
    /// <summary>
    /// The document is disposed on return, so the rows must hold their own strings and numbers
    /// rather than elements of it.
    /// </summary>
    private static List<InspectorCellSpec> Rows(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return InspectorRows.ReadRows(doc.RootElement);
    }

    private static T One<T>(string kind, string body) where T : InspectorCellSpec =>
        (T)Rows($"[{{\"cell\":\"{kind}\",\"body\":{body}}}]")[0];

    private static ChoiceCellSpec Choice(string body) => One<ChoiceCellSpec>("choice", body);

    private static MultiChoiceCellSpec Multi(string body) => One<MultiChoiceCellSpec>("multi", body);

    [Fact]
    public void RowsAreReadInOrderSkippingTitlesAndUnknownKindsAndEndWithTheRemovalRow()
    {
        var rows = Rows("""
            [{"title":"Chase: follow"},
             {"cell":"choice","body":{"flag":"tag","cellNames":[0,1,2],"index":1}},
             {"cell":"toggle","body":{"flag":"x","cellNames":[]}},
             {"cell":"multi","body":{"flag":"blocks","cellNames":["a","b"],"indexs":[1]}}]
            """);
        Assert.Equal(new[] { typeof(ChoiceCellSpec), typeof(MultiChoiceCellSpec), typeof(ImageCellSpec) },
            rows.Select(r => r.GetCachedType()));
        var removal = (ImageCellSpec)rows[2];
        Assert.Equal(ProcessPaths.RemoveRowImagePath, removal.ImagePath);
        Assert.Null(removal.Flag);
        Assert.Null(removal.Label);
        Assert.Single(Rows("[]"));
    }

    [Fact]
    public void ABodyIsReadByMemberNameWithNumbersAsNamesAndWholeFloatsAsIndexes()
    {
        // One body covers the conversions: 4.0 has no fraction and reads as 4, the number 1
        // becomes the name "1", and an unknown member and the indexs of the other kind are passed
        // over. Id is absent and stays 0.
        var row = Choice("""{"label":"Energy","cellType":1,"index":4.0,"flag":"energy","cellNames":[1,"two",30],"texts":["one"],"unknown":true,"indexs":[9]}""");
        Assert.Equal("energy", row.Flag);
        Assert.Equal("Energy", row.Label);
        Assert.Equal(ChoiceCellSpec.ChoiceCellType.IconStrip, row.CellType);
        Assert.Equal(4, row.Index);
        Assert.Equal(new[] { "1", "two", "30" }, row.CellNames);
        Assert.Null(row.Images);
        // Options beyond the texts show their names.
        Assert.Equal(new[] { "one", "two", "30" }, Enumerable.Range(0, 3).Select(row.OptionText));
        Assert.Null(row.OptionImage(0));
        Assert.Equal(0, row.Id);

        // Flag and cellNames are enough for a choice row; the other members fall back to their
        // defaults.
        var plain = Choice("""{"flag":"f","cellNames":["a"]}""");
        Assert.Equal(ChoiceCellSpec.ChoiceCellType.TextCells, plain.CellType);
        Assert.Equal(0, plain.Index);
        Assert.Null(plain.Label);
    }

    /// <summary>
    /// Among the rules broken here are a fractional or quoted index, a name that is neither string
    /// nor number, a missing flag, missing names, a body that is no object, and a multiple choice
    /// without marks. The bad row throws out of the whole read, so no partial list comes back.
    /// </summary>
    [Theory]
    [InlineData("choice", """{"flag":"f","cellNames":["a"],"index":1.5}""")]
    [InlineData("choice", """{"flag":"f","cellNames":["a"],"index":"1"}""")]
    [InlineData("choice", """{"flag":"f","cellNames":[true]}""")]
    [InlineData("choice", """{"flag":7,"cellNames":["a"]}""")]
    [InlineData("choice", """{"cellNames":["a"]}""")]
    [InlineData("choice", """{"flag":"f"}""")]
    [InlineData("choice", "[]")]
    [InlineData("multi", """{"flag":"f","cellNames":["a"]}""")]
    [InlineData("multi", """{"flag":"f","cellNames":["a"],"indexs":["0"]}""")]
    [InlineData("multi", """{"flag":"f","cellNames":["a"],"texts":[1]}""")]
    public void ABodyThatDoesNotReadIntoItsRowFailsTheWholeRead(string kind, string body)
    {
        Assert.Throws<JsonException>(() => Rows($"[{{\"cell\":\"{kind}\",\"body\":{body}}}]"));
    }

    /// <summary>
    /// Names given as numbers are answered as strings, so option 2 comes back as "2".
    /// </summary>
    [Theory]
    [InlineData(2, 2, "{\"tag\":\"2\"}")]
    [InlineData(1, 1, "{\"tag\":\"1\"}")] // the marked option again: the same answer
    [InlineData(0, 0, "{\"tag\":\"0\"}")]
    public void APickInAChoiceRowMarksThatOptionAndAnswersItsName(int pick, int index, string answer)
    {
        var row = Choice("""{"flag":"tag","cellNames":[0,1,2],"index":1}""");
        Assert.Equal(answer, InspectorRows.Pick(row, pick));
        Assert.Equal(index, row.Index);
        Assert.True(row.IsMarked(index));
    }

    /// <summary>
    /// The row holds what is in after and sends what is in answer. They differ when a mark names no
    /// option: with four names, -1 and 9 stay in the marks but are left out of the answer.
    /// </summary>
    [Theory]
    // Unmarked: appended at the end.
    [InlineData("blocks", new[] { 2, 0 }, 1, new[] { 2, 0, 1 }, "[\"c\",\"a\",\"b\"]")]
    // Marked among several: its first occurrence goes.
    [InlineData("blocks", new[] { 2, 0, 1 }, 2, new[] { 0, 1 }, "[\"a\",\"b\"]")]
    [InlineData("tags", new[] { 0, 2, 0 }, 0, new[] { 2, 0 }, "[\"c\",\"a\"]")]
    // The last mark of an ordinary row stays, and is answered again.
    [InlineData("blocks", new[] { 3 }, 3, new[] { 3 }, "[\"d\"]")]
    // The lever lists may go empty.
    [InlineData("offs", new[] { 3 }, 3, new int[0], "[]")]
    [InlineData("ins", new[] { 1 }, 1, new int[0], "[]")]
    // Marks that name no option (a chosen block no longer on the grid) are not answered and do not count as the
    // last mark.
    [InlineData("blocks", new[] { -1, 2 }, 0, new[] { -1, 2, 0 }, "[\"c\",\"a\"]")]
    [InlineData("blocks", new[] { -1 }, 1, new[] { -1, 1 }, "[\"b\"]")]
    [InlineData("blocks", new[] { 9, -1, 1 }, 1, new[] { 9, -1, 1 }, "[\"b\"]")]
    [InlineData("blocks", new[] { -1, 2, 1 }, 1, new[] { -1, 2 }, "[\"c\"]")]
    public void APickInAMultipleChoiceRowTogglesTheOptionAndAnswersTheMarksInOrder(
        string flag, int[] marks, int pick, int[] after, string answer)
    {
        // With marks 9, -1, 1 option 1 is the only real mark and stays; with -1, 2, 1 option 2
        // remains, so option 1 may go.
        var row = Multi($$"""{"flag":"{{flag}}","cellNames":["a","b","c","d"],"indexs":[{{string.Join(",", marks)}}]}""");
        Assert.Equal($"{{\"{flag}\":{answer}}}", InspectorRows.Pick(row, pick));
        Assert.Equal(after, row.Indexs);
    }

    [Fact]
    public void MarksOutsideTheOptionsMarkNothing()
    {
        var choice = Choice("""{"flag":"f","cellNames":["a","b","c"],"index":7}""");
        // The range runs from -1 to 7, so it includes the stored index itself: 7 marks nothing,
        // because there are only three options.
        Assert.DoesNotContain(true, Enumerable.Range(-1, 9).Select(choice.IsMarked));
        var multi = Multi("""{"flag":"f","cellNames":["a","b"],"indexs":[-1,1,5]}""");
        Assert.Equal(new[] { false, true }, Enumerable.Range(0, 2).Select(multi.IsMarked));
    }

    [Fact]
    public void TheRemovalRowAnswersTheFixedRemovalAnswerAndAToggleRowNothing()
    {
        var rows = Rows("[]");
        string expected = $"{{\"{WidgetKeys.OperateRowKey}\":\"{WidgetKeys.OperateRowValue}\"}}";
        Assert.Equal(expected, InspectorRows.Pick(rows[0], 0));
        // Which option is picked does not matter in the removal row, so 5 is answered like 0.
        Assert.Equal(expected, InspectorRows.Pick(rows[0], 5));
        Assert.Null(InspectorRows.Pick(new ToggleCellSpec { Flag = "f", CellNames = ["a"] }, 0));
    }

    [Fact]
    public void APickOfAnOptionTheRowDoesNotHaveIsRefusedAndChangesNothing()
    {
        var row = Multi("""{"flag":"f","cellNames":["a"],"indexs":[0]}""");
        // With one option, 0 is the only valid pick. The throw has to come before the marks are
        // touched.
        Assert.Throws<ArgumentOutOfRangeException>(() => InspectorRows.Pick(row, 1));
        Assert.Equal(new[] { 0 }, row.Indexs);
    }
}
