/*
 * Checks how BlockMap keeps the smallest free numeric id up to date while blocks are added,
 * replaced, removed or cleared. The tests work on the map alone, without a grid or scene, and ask
 * NextFreeId after each change. Positions matter just as distinct keys, so At keeps them all in
 * row 0.
 */
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Grid;

public sealed class BlockMapTests
{
    private static GridPosition At(int column) => new(0, column);

    private static GridBlock Block(string? id) => new() { Id = id, Type = GridBlockType.Sensor };

    [Fact]
    public void TheFreeIdFollowsEveryPutReplaceAndRemove()
    {
        var map = new BlockMap();
        Assert.Equal("0", map.NextFreeId());
        map.Add(At(0), Block("0"));
        map.Add(At(1), Block("1"));
        map.Add(At(2), Block("2"));
        Assert.Equal("3", map.NextFreeId());

        map.Remove(At(1));
        Assert.Equal("1", map.NextFreeId());
        // Filling the gap at 1 makes 0, 1 and 2 taken again, so the answer jumps to 3.
        map[At(1)] = Block("1");
        Assert.Equal("3", map.NextFreeId());

        // Replacing a block frees the number of the one it replaces.
        map[At(0)] = Block("7");
        Assert.Equal("0", map.NextFreeId());
        map.Clear();
        Assert.Equal("0", map.NextFreeId());
    }

    [Fact]
    public void ANumberStaysTakenWhileAnyBlockStandsForIt()
    {
        // Two blocks share "0", so removing one must not free the number; it takes the second
        // removal.
        var map = new BlockMap { { At(0), Block("0") }, { At(1), Block("0") } };
        map.Remove(At(0));
        Assert.Equal("1", map.NextFreeId());
        map.Remove(At(1));
        Assert.Equal("0", map.NextFreeId());
    }

    [Theory]
    [InlineData("01")]
    [InlineData("a")]
    [InlineData("-1")]
    [InlineData("")]
    [InlineData(null)]
    public void AnIdThatIsNoPlainDecimalBlocksNoNumber(string? id)
    {
        var map = new BlockMap { { At(0), Block(id) } };
        Assert.Equal("0", map.NextFreeId());
        map.Remove(At(0));
        Assert.Equal("0", map.NextFreeId());
    }

    [Fact]
    public void ChangingAnIdOnTheMapDoesNotUnbalanceTheCount()
    {
        var block = Block("0");
        var map = new BlockMap { { At(0), block } };
        // The map must release the number it counted when the block was put in, "0", and not the
        // id the block carries on removal.
        block.Id = "5";
        map.Remove(At(0));
        Assert.Equal("0", map.NextFreeId());
    }
}
