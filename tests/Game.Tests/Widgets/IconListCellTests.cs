/*
 * Checks that clicking a cell of the scrolling icon list sends the list's receiver one JSON reply
 * naming the icon that cell shows at that moment. Both tests fill the rig's adapter, make an
 * opener the receiver, step the host so that cells exist, click by position and read the opener's
 * recorded replies.
 */
using System.Text.Json;
using Gridbots.Game.Library;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Widgets;

public class IconListCellTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(12, 3)]
    public void ACellSendsTheIconItShowsNowAfterScrolling(int firstShown, int clickedPosition)
    {
        using var rig = new IconRig();
        var picker = rig.Opener("Picker", 20);
        rig.Adapter.Items.ResetItems(IconRig.Entries(40));
        rig.Adapter.Receiver = picker.OwnElement;
        rig.Fx.Host.Step();
        // The offset is a whole number of cells, so positions count from the first shown entry: 12
        // cells scrolled plus position 3 must send icon15.
        rig.Adapter.ScrollOffset = firstShown * IconRig.CellHeight;
        rig.Fx.Host.Step();
        rig.ClickCell(clickedPosition);
        var reply = JsonDocument.Parse(Assert.Single(picker.Replies)).RootElement;
        Assert.Equal("icon" + (firstShown + clickedPosition), reply.GetProperty(WidgetKeys.IconNameKey).GetString());
    }

    [Theory]
    [InlineData("plain", "{\"icon\":\"plain\"}")]
    [InlineData("quo\"te\\slash", "{\"icon\":\"quo\\u0022te\\\\slash\"}")]
    [InlineData(null, "{\"icon\":null}")]
    public void TheIconReplyIsOneEscapedMember(string? name, string expected)
    {
        using var rig = new IconRig();
        var picker = rig.Opener("Picker", 20);
        rig.Adapter.Items.ResetItems([new IconEntry { IconName = name }]);
        rig.Adapter.Receiver = picker.OwnElement;
        rig.Fx.Host.Step();
        rig.ClickCell(0);
        Assert.Equal([expected], picker.Replies);
        Assert.Equal(name, JsonDocument.Parse(expected).RootElement.GetProperty(WidgetKeys.IconNameKey).GetString());
    }
}
