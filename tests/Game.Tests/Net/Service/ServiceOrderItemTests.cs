using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceOrderItemTests
{
    [Theory]
    [InlineData("score", 1, "score")]
    [InlineData("score", 2, "score")]
    [InlineData("score", 0, "-score")]
    [InlineData("score", -1, "-score")]
    [InlineData(null, 1, "")]
    [InlineData(null, 0, "-")]
    public void AnEntryWritesItsKeyWithTheDescendingPrefixBelow1(string? key, int direction, string expected) =>
        Assert.Equal(expected, new ServiceOrderItem(key, direction).ToString());

    [Fact]
    public void AFreshEntryIsDescending()
    {
        Assert.Equal(ServiceWireTexts.OrderDescendingPrefix, new ServiceOrderItem().ToString());
    }

    [Fact]
    public void EntriesAreCopiedOnAssignment()
    {
        var first = new ServiceOrderItem("a", 1);
        var copy = first;
        copy.Direction = 0;
        Assert.Equal("a", first.ToString());
        Assert.Equal("-a", copy.ToString());
    }
}
