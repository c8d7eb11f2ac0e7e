using static Gridbots.Desktop.Tests.PixelChecks;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// The library in a real window on a fresh data folder: the first screen's library grid with a cell per starting
/// unit (its icon on the cell), the current-unit slot; and (`--scene library-card`) the second unit's details card
/// open over the grid. The places are those the library builder gives the 1280 × 720 layout: cells 76 wide from
/// x 34, y 160, the card x 16..388 from y 148.
/// </summary>
public sealed class LibraryWindowTests
{
    private static void AssertPlaces(PngImage png, params (string What, int X, int Y, (int, int, int) Colour)[] places)
    {
        foreach (var (what, x, y, colour) in places)
            Assert.True(Near(png.Pixel(x, y), colour), $"{what} at ({x}, {y}) is {png.Pixel(x, y)}, expected {colour}");
    }

    [Fact]
    public void TheFirstScreensLibraryShowsACellPerUnitWithItsIconAndTheCurrentUnitSlot()
    {
        var png = WindowRunner.Screenshot("library-grid", 60);
        AssertPlaces(png,
            ("the first cell beside its icon", 45, 170, (50, 57, 73)),
            ("the second unit's icon", 150, 190, (90, 140, 230)),
            ("the grid below its cells", 200, 350, (27, 31, 39)),
            ("the current-unit slot", 300, 447, (50, 57, 73)));
        Assert.True(png.Pixel(72, 192).G > 150, $"the first unit's icon at (72, 192) is {png.Pixel(72, 192)}");
    }

    [Fact]
    public void TheDetailsCardOfAUnitOpensOverTheGridWithItsIconAndButtons()
    {
        var png = WindowRunner.Screenshot("library-card", 60, "--scene", "library-card");
        AssertPlaces(png,
            ("the card where the grid was", 200, 350 - 110, (46, 52, 69)),
            ("the card's icon of the second unit", 60, 232, (90, 140, 230)),
            ("the icon picker beside the icon", 90, 210, (50, 57, 73)),
            ("the use-for-the-match button", 100, 375, (235, 238, 245)));
    }
}
