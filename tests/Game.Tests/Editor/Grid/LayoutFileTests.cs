/*
 * Pins down the layout file format and what loading does to a grid. Layouts are saved to JSON text
 * and loaded back, mostly into a second fixture, so that nothing left over in the first grid can
 * make a comparison pass. A successful load replaces blocks, editable cells and labels and clears
 * Dirty. A failed one, whether from bad content or an unreadable file, throws and leaves all of
 * these as they were.
 */
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Model;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.Editor.Grid;

public class LayoutFileTests
{
    [Fact]
    public void EmptyLayoutIsAnEmptyArrayAndLoadsWithTheCentreAsTheOneEditableCell()
    {
        using var f = new GridFixture();
        f.Load();
        Assert.Equal("{\"blocks\":[]}", f.Grid.SaveLayoutJson());

        // Set by hand so that the load has something to clear.
        f.Grid.Dirty = true;
        f.Grid.LoadLayoutJson(f.Grid.SaveLayoutJson());

        Assert.Equal([new GridPosition(3, 3)], f.Grid.EditableCells);
        // Index 24 is the centre: 3 * 7 + 3.
        Assert.Equal(GridEditorStrings.EditableCellLabel, f.Grid.Cells[24].LabelText!.Text);
        Assert.False(f.Grid.Dirty);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"other\":[1,2],\"more\":{}}")]
    public void FileWithoutBlocksLoadsAsAnEmptyLayout(string text)
    {
        using var f = new GridFixture();
        // A block is loaded first, so the test fails if a text without "blocks" leaves the old
        // layout standing.
        f.Load((1, 1, 0));
        f.Grid.Dirty = true;

        f.Grid.LoadLayoutJson(text);

        Assert.Empty(f.Grid.BlockMap);
        Assert.Equal([new GridPosition(3, 3)], f.Grid.EditableCells);
        Assert.False(f.Grid.Dirty);
    }

    [Fact]
    public void TwoBlocksAreWrittenInOrderWithoutWhitespaceAndLoadBackTheSame()
    {
        using var f = new GridFixture();
        f.Load((3, 3, 2), (3, 4, 0));
        string text = f.Grid.SaveLayoutJson();
        Assert.Equal(
            "{\"blocks\":[{\"id\":\"0\",\"type\":2,\"row\":3,\"column\":3},{\"id\":\"1\",\"type\":0,\"row\":3,\"column\":4}]}",
            text);

        using var other = new GridFixture();
        other.Grid.LoadLayoutJson(text);

        Assert.Equal(["3,3:0:2", "3,4:1:0"], other.Blocks());
        // The editable set is the union of the 3 × 3 areas around both blocks: rows 2 to 4 and
        // columns 2 to 5, 12 cells.
        var expected = from r in Enumerable.Range(2, 3) from c in Enumerable.Range(2, 4) select $"{r},{c}";
        Assert.Equal(expected.Order(StringComparer.Ordinal), other.EditableSorted());
        Assert.Equal("0", other.Cell(3, 3).LabelText!.Text);
        Assert.Equal("Icons/Blocks/Motor", other.Cell(3, 3).Icon!.Sprite);
    }

    [Fact]
    public void SaveThenLoadKeepsAnEditedLayoutWithEveryTypeValueAndMemberOrderFree()
    {
        using var f = new GridFixture();
        // Members come in varying order, "x" and "note" are unknown and ignored, and the types 7
        // and -3 have no icon but must survive the round trip as numbers.
        f.Grid.LoadLayoutJson(
            "{\"x\":1,\"blocks\":[{\"column\":0,\"row\":6,\"type\":7,\"id\":\"12\",\"note\":\"a\"}," +
            "{\"id\":\"5\",\"type\":-3,\"row\":5,\"column\":1},{\"id\":\"0\",\"type\":1,\"row\":5,\"column\":0}]}");
        // The ids 12, 5 and 0 are taken, so the new block gets "1".
        f.Place(4, 1, GridBlockType.Motor, f.Grid.NextFreeBlockId());
        // The file holds no editable cells; a load works them out from the blocks. The edited grid
        // must therefore grow its set in the same way, or the two sets would differ below.
        f.Grid.AddEditableAround(new GridPosition(4, 1));
        string saved = f.Grid.SaveLayoutJson();

        using var other = new GridFixture();
        other.Grid.LoadLayoutJson(saved);

        Assert.Equal(["6,0:12:7", "5,1:5:-3", "5,0:0:1", "4,1:1:2"], other.Blocks());
        Assert.Equal(saved, other.Grid.SaveLayoutJson());
        Assert.Equal(f.EditableSorted(), other.EditableSorted());
        Assert.Null(other.Cell(6, 0).Icon!.Sprite);
    }

    [Fact]
    public void LoadedIdsStandAsTheyAreAndTheNextBlockTakesTheFirstGap()
    {
        using var f = new GridFixture();
        f.Grid.LoadLayoutJson(
            "{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":3,\"column\":3},{\"id\":\"5\",\"type\":0,\"row\":3,\"column\":4}]}");
        Assert.Equal(["3,3:0:0", "3,4:5:0"], f.Blocks());
        // Loading does not renumber: 0 and 5 stay, and 1 is the first gap.
        Assert.Equal("1", f.Grid.NextFreeBlockId());
    }

    [Fact]
    public void IdsThatAreNotPlainDecimalTextsLoadAsTheyStandAndNeverHoldUpANumber()
    {
        using var f = new GridFixture();
        f.Grid.LoadLayoutJson(
            "{\"blocks\":[{\"id\":\"01\",\"type\":0,\"row\":3,\"column\":3},{\"id\":\"a\",\"type\":1,\"row\":3,\"column\":4}," +
            "{\"id\":\"\",\"type\":2,\"row\":3,\"column\":5},{\"id\":\"-2\",\"type\":2,\"row\":2,\"column\":5}," +
            "{\"id\":\" 1\",\"type\":2,\"row\":4,\"column\":5},{\"id\":\"0\",\"type\":2,\"row\":4,\"column\":4}]}");

        Assert.Equal(["3,3:01:0", "3,4:a:1", "3,5::2", "2,5:-2:2", "4,5: 1:2", "4,4:0:2"], f.Blocks());
        Assert.Equal("a", f.Cell(3, 4).LabelText!.Text);
        // Just "0" takes a number here. "01" and " 1" read like 1 but are not its exact text, so 1
        // is still free.
        Assert.Equal("1", f.Grid.NextFreeBlockId());
        Assert.Equal(f.Grid.SaveLayoutJson(), LayoutFileRoundTrip(f.Grid.SaveLayoutJson()));
    }

    private static string LayoutFileRoundTrip(string text)
    {
        // A fresh grid makes sure the text returned comes from the loaded file alone.
        using var other = new GridFixture();
        other.Grid.LoadLayoutJson(text);
        return other.Grid.SaveLayoutJson();
    }

    [Fact]
    public void LoadingReplacesAChangedLayoutAndClearsTheFlag()
    {
        using var f = new GridFixture();
        f.Load((0, 0, 0), (0, 1, 0), (1, 1, 2));
        f.Grid.Dirty = true;

        f.Grid.LoadLayoutJson(GridFixture.Json((5, 5, 1)));

        Assert.Equal(["5,5:0:1"], f.Blocks());
        Assert.False(f.Grid.Dirty);
        // (0, 0) held a block before and is not next to (5, 5), so it must lose both its label and
        // its marker.
        Assert.Equal("", f.Cell(0, 0).LabelText!.Text);
        Assert.False(f.Cell(0, 0).Marker!.Enabled);
    }

    /// <summary>
    /// Block numbers in the messages count from 0, so the bare 3 after one good block is "block 1".
    /// The column 3000000000 is whole but does not fit an int, and is reported as not a whole
    /// number.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",", "not valid JSON")]
    [InlineData("[]", "does not hold a JSON object")]
    [InlineData("{\"blocks\":{}}", "is not an array")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":0,\"column\":0},3]}", "block 1 is not a JSON object")]
    [InlineData("{\"blocks\":[{\"type\":0,\"row\":0,\"column\":0}]}", "has no \"id\"")]
    [InlineData("{\"blocks\":[{\"id\":0,\"type\":0,\"row\":0,\"column\":0}]}", "\"id\" is not a text")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"row\":0,\"column\":0}]}", "has no \"type\"")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":1.5,\"row\":0,\"column\":0}]}", "\"type\" is not a whole number")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":\"1\",\"column\":0}]}", "\"row\" is not a whole number")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":0}]}", "has no \"column\"")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":0,\"column\":3000000000}]}", "\"column\" is not a whole number")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":7,\"column\":0}]}", "outside the 7 × 7 grid")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":-1,\"column\":0}]}", "outside the 7 × 7 grid")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":0,\"column\":7}]}", "outside the 7 × 7 grid")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":1,\"column\":-2}]}", "outside the 7 × 7 grid")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":2,\"column\":2},{\"id\":\"1\",\"type\":1,\"row\":2,\"column\":2}]}", "another block stands")]
    [InlineData("{\"blocks\":[{\"id\":\"4\",\"type\":0,\"row\":2,\"column\":2},{\"id\":\"4\",\"type\":1,\"row\":2,\"column\":3}]}", "the id \"4\" of another block")]
    public void ABadFileIsRefusedWholeAndTheGridKeepsItsLayoutAndFlag(string text, string fault)
    {
        using var f = new GridFixture();
        f.Load((3, 3, 0), (3, 4, 1));
        // This block is not part of the loaded text, so a grid that fell back to its last loaded
        // layout would be noticed. Index 32 below is its cell, 4 * 7 + 4.
        f.Place(4, 4, GridBlockType.Motor, "2");
        f.Grid.RefreshCellAt(32);
        f.Grid.Dirty = true;
        string layout = f.Grid.SaveLayoutJson();
        // ToList takes a snapshot. Without it the grid's list would be compared with itself and a
        // change would go unseen; the same holds for the labels.
        var editable = f.Grid.EditableCells.ToList();
        var labels = f.Grid.Cells.Select(c => c.LabelText!.Text).ToList();

        var error = Assert.Throws<InvalidDataException>(() => f.Grid.LoadLayoutJson(text, "Documents/Rover.layout.json"));

        Assert.Contains(fault, error.Message);
        Assert.Contains("Documents/Rover.layout.json", error.Message);
        // Several of the bad texts begin with a good block, so the whole text has to be checked
        // before the first block is applied.
        Assert.Equal(layout, f.Grid.SaveLayoutJson());
        Assert.Equal(editable, f.Grid.EditableCells);
        Assert.Equal(labels, f.Grid.Cells.Select(c => c.LabelText!.Text));
        Assert.True(f.Grid.Dirty);
    }

    [Fact]
    public void ASavedLayoutWrittenThroughTheFileStoreLoadsByName()
    {
        using var f = new GridFixture();
        f.Load((2, 2, 1), (2, 3, 2), (3, 3, 0));

        using var other = new GridFixture();
        // The store is taken from the scene of the grid that loads, since LoadLayout is given just
        // a name and must find the file there.
        var store = LocalFileStore.Of(other.Host.Scene);
        store.MakeFolder("Items");
        store.WriteText("Items/Rover.layout.json", f.Grid.SaveLayoutJson(), append: false);
        other.Grid.Dirty = true;
        other.Grid.LoadLayout("Items/Rover.layout.json");

        Assert.Equal(f.Blocks(), other.Blocks());
        Assert.Equal(f.EditableSorted(), other.EditableSorted());
        Assert.False(other.Grid.Dirty);
    }

    /// <summary>
    /// The names stand for a file that does not exist, a folder where a file is expected, and a
    /// path that leaves the store's root. Each ends in the same exception type.
    /// </summary>
    [Theory]
    [InlineData("Items/Missing.layout.json")]
    [InlineData("Items")]
    [InlineData("../Outside.layout.json")]
    public void AFileThatCannotBeReadLeavesTheEditedLayoutToBeSavedOverItsOwnFile(string name)
    {
        using var f = new GridFixture();
        LocalFileStore.Of(f.Host.Scene).MakeFolder("Items");
        f.Load((3, 3, 0), (3, 4, 1));
        f.Place(2, 2, GridBlockType.Motor, "2");
        f.Grid.Dirty = true;
        string edited = f.Grid.SaveLayoutJson();
        var editable = f.Grid.EditableCells.ToList();

        Assert.Throws<FileStoreException>(() => f.Grid.LoadLayout(name));

        Assert.Equal(edited, f.Grid.SaveLayoutJson());
        Assert.Equal(editable, f.Grid.EditableCells);
        Assert.True(f.Grid.Dirty);
        // The label still shows the id of the block at (3, 4), so the cells were not cleared
        // before the read failed.
        Assert.Equal("1", f.Cell(3, 4).LabelText!.Text);
    }
}
