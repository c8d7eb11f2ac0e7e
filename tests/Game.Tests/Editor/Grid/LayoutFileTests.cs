using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Model;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.Editor.Grid;

public class LayoutFileTests
{
    [Fact]
    public void Empty_layout_is_an_empty_array_and_loads_with_the_centre_as_the_one_editable_cell()
    {
        using var f = new GridFixture();
        f.Load();
        Assert.Equal("{\"blocks\":[]}", f.Grid.SaveLayoutJson());

        f.Grid.dirty = true;
        f.Grid.LoadLayoutJson(f.Grid.SaveLayoutJson());

        Assert.Equal([new GridPosition(3, 3)], f.Grid.editableCells);
        Assert.Equal(GridEditorTexts.EditableCellLabel, f.Grid.cells[24].labelText!.Text);
        Assert.False(f.Grid.dirty);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"other\":[1,2],\"more\":{}}")]
    public void File_without_blocks_loads_as_an_empty_layout(string text)
    {
        using var f = new GridFixture();
        f.Load((1, 1, 0));
        f.Grid.dirty = true;

        f.Grid.LoadLayoutJson(text);

        Assert.Empty(f.Grid.blockMap);
        Assert.Equal([new GridPosition(3, 3)], f.Grid.editableCells);
        Assert.False(f.Grid.dirty);
    }

    [Fact]
    public void Two_blocks_are_written_in_order_without_whitespace_and_load_back_the_same()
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
        var expected = from r in Enumerable.Range(2, 3) from c in Enumerable.Range(2, 4) select $"{r},{c}";
        Assert.Equal(expected.Order(StringComparer.Ordinal), other.EditableSorted());
        Assert.Equal("0", other.Cell(3, 3).labelText!.Text);
        Assert.Equal("Icons/Blocks/Motor", other.Cell(3, 3).icon!.Sprite);
    }

    [Fact]
    public void Save_then_load_keeps_an_edited_layout_with_every_type_value_and_member_order_free()
    {
        using var f = new GridFixture();
        f.Grid.LoadLayoutJson(
            "{\"x\":1,\"blocks\":[{\"column\":0,\"row\":6,\"type\":7,\"id\":\"12\",\"note\":\"a\"}," +
            "{\"id\":\"5\",\"type\":-3,\"row\":5,\"column\":1},{\"id\":\"0\",\"type\":1,\"row\":5,\"column\":0}]}");
        f.Place(4, 1, GridBlockType.BlockTypeC, f.Grid.NextFreeBlockId());
        f.Grid.AddEditableAround(new GridPosition(4, 1));
        string saved = f.Grid.SaveLayoutJson();

        using var other = new GridFixture();
        other.Grid.LoadLayoutJson(saved);

        Assert.Equal(["6,0:12:7", "5,1:5:-3", "5,0:0:1", "4,1:1:2"], other.Blocks());
        Assert.Equal(saved, other.Grid.SaveLayoutJson());
        Assert.Equal(f.EditableSorted(), other.EditableSorted());
        Assert.Null(other.Cell(6, 0).icon!.Sprite);
    }

    [Fact]
    public void Loaded_ids_stand_as_they_are_and_the_next_block_takes_the_first_gap()
    {
        using var f = new GridFixture();
        f.Grid.LoadLayoutJson(
            "{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":3,\"column\":3},{\"id\":\"5\",\"type\":0,\"row\":3,\"column\":4}]}");
        Assert.Equal(["3,3:0:0", "3,4:5:0"], f.Blocks());
        Assert.Equal("1", f.Grid.NextFreeBlockId());
    }

    [Fact]
    public void Loading_replaces_a_changed_layout_and_clears_the_flag()
    {
        using var f = new GridFixture();
        f.Load((0, 0, 0), (0, 1, 0), (1, 1, 2));
        f.Grid.dirty = true;

        f.Grid.LoadLayoutJson(GridFixture.Json((5, 5, 1)));

        Assert.Equal(["5,5:0:1"], f.Blocks());
        Assert.False(f.Grid.dirty);
        Assert.Equal("", f.Cell(0, 0).labelText!.Text);
        Assert.False(f.Cell(0, 0).marker!.Enabled);
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",", "not valid JSON")]
    [InlineData("[]", "does not hold a JSON object")]
    [InlineData("{\"blocks\":{}}", "is not an array")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":0,\"column\":0},3]}", "block 1 is not a JSON object")]
    [InlineData("{\"blocks\":[{\"type\":0,\"row\":0,\"column\":0}]}", "has no \"id\"")]
    [InlineData("{\"blocks\":[{\"id\":0,\"type\":0,\"row\":0,\"column\":0}]}", "\"id\" is not a text")]
    [InlineData("{\"blocks\":[{\"id\":\"a\",\"type\":0,\"row\":0,\"column\":0}]}", "not a decimal number")]
    [InlineData("{\"blocks\":[{\"id\":\"01\",\"type\":0,\"row\":0,\"column\":0}]}", "not a decimal number")]
    [InlineData("{\"blocks\":[{\"id\":\"-1\",\"type\":0,\"row\":0,\"column\":0}]}", "not a decimal number")]
    [InlineData("{\"blocks\":[{\"id\":\"\",\"type\":0,\"row\":0,\"column\":0}]}", "not a decimal number")]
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
    public void A_bad_file_is_refused_whole_and_the_grid_keeps_its_layout_and_flag(string text, string fault)
    {
        using var f = new GridFixture();
        f.Load((3, 3, 0), (3, 4, 1));
        f.Place(4, 4, GridBlockType.BlockTypeC, "2");
        f.Grid.RefreshCellAt(32);
        f.Grid.dirty = true;
        string layout = f.Grid.SaveLayoutJson();
        var editable = f.Grid.editableCells.ToList();
        var labels = f.Grid.cells.Select(c => c.labelText!.Text).ToList();

        var error = Assert.Throws<InvalidDataException>(() => f.Grid.LoadLayoutJson(text, "Documents/Rover.layout.json"));

        Assert.Contains(fault, error.Message);
        Assert.Contains("Documents/Rover.layout.json", error.Message);
        Assert.Equal(layout, f.Grid.SaveLayoutJson());
        Assert.Equal(editable, f.Grid.editableCells);
        Assert.Equal(labels, f.Grid.cells.Select(c => c.labelText!.Text));
        Assert.True(f.Grid.dirty);
    }

    [Fact]
    public void A_saved_layout_written_through_the_file_store_loads_by_name()
    {
        using var f = new GridFixture();
        f.Load((2, 2, 1), (2, 3, 2), (3, 3, 0));

        using var other = new GridFixture();
        var store = LocalFileStore.Of(other.Host.Scene);
        store.MakeFolder("Items");
        store.WriteText("Items/Rover.layout.json", f.Grid.SaveLayoutJson(), append: false);
        other.Grid.dirty = true;
        other.Grid.LoadLayout("Items/Rover.layout.json");

        Assert.Equal(f.Blocks(), other.Blocks());
        Assert.Equal(f.EditableSorted(), other.EditableSorted());
        Assert.False(other.Grid.dirty);
    }

    [Theory]
    [InlineData("Items/Missing.layout.json")]
    [InlineData("Items")]
    [InlineData("../Outside.layout.json")]
    public void A_file_that_cannot_be_read_leaves_the_edited_layout_to_be_saved_over_its_own_file(string name)
    {
        using var f = new GridFixture();
        LocalFileStore.Of(f.Host.Scene).MakeFolder("Items");
        f.Load((3, 3, 0), (3, 4, 1));
        f.Place(2, 2, GridBlockType.BlockTypeC, "2");
        f.Grid.dirty = true;
        string edited = f.Grid.SaveLayoutJson();
        var editable = f.Grid.editableCells.ToList();

        Assert.Throws<FileStoreException>(() => f.Grid.LoadLayout(name));

        Assert.Equal(edited, f.Grid.SaveLayoutJson());
        Assert.Equal(editable, f.Grid.editableCells);
        Assert.True(f.Grid.dirty);
        Assert.Equal("1", f.Cell(3, 4).labelText!.Text);
    }
}
