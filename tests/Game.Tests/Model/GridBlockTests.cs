using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Model;

public class GridBlockTests
{
    [Fact]
    public void New_block_has_no_id_and_the_first_type()
    {
        var block = new GridBlock();
        Assert.Null(block.id);
        Assert.Equal(GridBlockType.BlockTypeA, block.type);
    }

    [Theory]
    [InlineData(0, new[] { 1, 2 })]
    [InlineData(1, new[] { 0, 2 })]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(7, new[] { 0, 1, 2 })]
    [InlineData(-1, new[] { 0, 1, 2 })]
    public void Other_block_types_are_the_rest_in_ascending_order(int type, int[] expected)
    {
        var block = new GridBlock { type = GridBlockType.BlockTypeB };
        var others = block.OtherBlockTypes((GridBlockType)type);
        Assert.Equal(expected.Select(t => (GridBlockType)t), others);
        Assert.NotSame(others, block.OtherBlockTypes((GridBlockType)type));
    }
}
