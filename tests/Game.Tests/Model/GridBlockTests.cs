/*
 * Checks the starting values of a new GridBlock and the list of block types it offers as
 * alternatives to a given one.
 */
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Model;

public class GridBlockTests
{
    [Fact]
    public void NewBlockHasNoIdAndTheFirstType()
    {
        var block = new GridBlock();
        Assert.Null(block.Id);
        Assert.Equal(GridBlockType.Power, block.Type);
    }

    [Theory]
    [InlineData(0, new[] { 1, 2 })]
    [InlineData(1, new[] { 0, 2 })]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(7, new[] { 0, 1, 2 })]
    [InlineData(-1, new[] { 0, 1, 2 })]
    public void OtherBlockTypesAreTheRestInAscendingOrder(int type, int[] expected)
    {
        // The block's own Sensor type has no effect: the argument decides what is left out, and 7
        // or -1 leaves out nothing.
        var block = new GridBlock { Type = GridBlockType.Sensor };
        var others = block.OtherBlockTypes((GridBlockType)type);
        Assert.Equal(expected.Select(t => (GridBlockType)t), others);
        Assert.NotSame(others, block.OtherBlockTypes((GridBlockType)type));
    }
}
