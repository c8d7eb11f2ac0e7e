using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[Collection(ServiceCollection.Name)]
public class ServiceOrderItemTests
{
    [Theory]
    [InlineData("score", 1, "score")]
    [InlineData("score", 2, "score")]
    [InlineData("score", 0, "-score")]
    [InlineData("score", -1, "-score")]
    [InlineData(null, 1, "")]
    [InlineData(null, 0, "-")]
    public void An_entry_writes_its_key_with_the_descending_prefix_below_1(string? key, int direction, string expected) =>
        Assert.Equal(expected, new ServiceOrderItem(key, direction).ToString());

    [Fact]
    public void A_fresh_entry_is_descending()
    {
        Assert.Equal(ServiceWireTexts.OrderDescendingPrefix, new ServiceOrderItem().ToString());
    }

    [Fact]
    public void Entries_are_copied_on_assignment()
    {
        var first = new ServiceOrderItem("a", 1);
        var copy = first;
        copy.Direction = 0;
        Assert.Equal("a", first.ToString());
        Assert.Equal("-a", copy.ToString());
    }
}
