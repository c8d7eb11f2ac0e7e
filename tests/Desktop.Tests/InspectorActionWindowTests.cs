using static Gridbots.Desktop.Tests.PixelChecks;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// The unit editor in a real window with the inspector opened by the program's first shoot chip
/// (`--scene unit-editor-action`, a fresh data folder): the chip's own description fills the inspector over the
/// lower part of the board. Places as the screen builders give the 1280 × 720 layout: the inspector list from
/// x 416, y 444, rows 120 apart; the first row is the aim (outward, at a target: marked), the second the target
/// (a unit: marked, or a wall), both icon strips whose marked option is drawn wide and white.
/// </summary>
public sealed class InspectorActionWindowTests
{
    private static readonly Lazy<PngImage> _shot = new(() => WindowRunner.Screenshot("inspector-action", 60, "--scene", "unit-editor-action"));

    [Theory]
    [InlineData("the unmarked aim, drawn narrow and grey", 430, 478, 128, 128, 128)]
    [InlineData("the unmarked aim's icon", 456, 480, 62, 158, 92)]
    [InlineData("the marked aim, drawn wide and white", 700, 494, 255, 255, 255)]
    [InlineData("the marked aim's icon", 510, 484, 62, 158, 92)]
    [InlineData("the marked target, drawn wide and white", 650, 614, 255, 255, 255)]
    [InlineData("the marked target's icon", 444, 600, 63, 127, 200)]
    [InlineData("the unmarked target, narrow and grey", 700, 594, 128, 128, 128)]
    [InlineData("the unmarked target's icon", 720, 600, 63, 127, 200)]
    [InlineData("the inspector list between the rows", 620, 540, 27, 31, 39)]
    public void TheInspectorShowsTheShootActionsRowsWithItsStoredChoicesMarked(string what, int x, int y, int r, int g, int b)
    {
        var p = _shot.Value.Pixel(x, y);
        Assert.True(Near(p, (r, g, b)), $"{what} at ({x}, {y}) is {p}, expected ({r}, {g}, {b})");
    }

    [Fact]
    public void TheInspectorHasTheActionsTitleAndTheMarkedOptionsTheirTexts()
    {
        var png = _shot.Value;
        Assert.True(Ink(png, 420, 408, 830, 432) >= 200, "the inspector has no title");
        Assert.True(Ink(png, 550, 482, 640, 506) >= 40, "the marked aim shows no text");
        Assert.True(Ink(png, 480, 602, 540, 626) >= 20, "the marked target shows no text");
        Assert.True(Ink(png, 424, 450, 460, 466) >= 10, "the aim row has no caption");
    }
}
