using static Gridbots.Desktop.Tests.PixelChecks;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// The option menu open over the game's first screen (`--scene optionmenu`) in a real window: its rows are drawn as
/// separate faces with an icon and a label. The places are those the menu builder gives a centred menu on the
/// 1280 × 720 layout: list from (444, 144), rows 64 high with a 2-pixel gap above and below each face.
/// </summary>
public class OptionMenuWindowTests
{
    private static readonly Lazy<PngImage> _shot = new(() => WindowRunner.Screenshot("optionmenu", 45, "--scene", "optionmenu"));

    private static readonly (int R, int G, int B) _rowFace = (228, 232, 242);
    private static readonly (int R, int G, int B) _listGround = (24, 28, 38);

    private static int RowCentreY(int row) => 144 + 64 * row + 32;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void EachVisibleRowHasItsOwnFaceWithALabel(int row)
    {
        var png = _shot.Value;
        int y = RowCentreY(row);
        var face = png.Pixel(800, y);
        Assert.True(Near(face, _rowFace), $"row {row} face at (800, {y}) is {face}");
        var gap = png.Pixel(800, 144 + 64 * row);
        Assert.True(Near(gap, _listGround), $"the gap above row {row} is {gap}");

        int ink = 0;
        for (int yy = y - 14; yy < y + 14; yy++)
            for (int xx = 512; xx < 700; xx++)
            {
                var p = png.Pixel(xx, yy);
                if (Math.Abs(p.R - _rowFace.R) + Math.Abs(p.G - _rowFace.G) + Math.Abs(p.B - _rowFace.B) > 150) ink++;
            }
        Assert.True(ink >= 40, $"row {row} label: {ink} pixels of text");
    }

    [Fact]
    public void TheFirstRowShowsItsIconAndTheFirstScreenShowsAroundTheMenu()
    {
        var png = _shot.Value;
        var icon = png.Pixel(476, RowCentreY(0));
        Assert.False(Near(icon, _rowFace, 40), $"the first row's icon at (476, {RowCentreY(0)}) is {icon}");
        // The first screen shows around the menu: its header and its library panel.
        Assert.True(Near(png.Pixel(640, 40), (43, 49, 66)), $"header at (640, 40) is {png.Pixel(640, 40)}");
        Assert.True(Near(png.Pixel(200, 590), (38, 43, 56)), $"library panel at (200, 590) is {png.Pixel(200, 590)}");
    }
}
