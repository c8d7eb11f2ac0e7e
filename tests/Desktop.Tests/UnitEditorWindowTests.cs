using static Gridbots.Desktop.Tests.PixelChecks;
using Gridbots.Engine.Hosting;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// The unit editor in a real window (`--scene unit-editor` on a fresh data folder): once the starting data is copied,
/// the grid editor shows the first unit's board, the process panel beside it shows the unit's program with its
/// chips and add buttons, and the inspector is open over the lower part of the board on the program's first
/// condition chip (the second step's), described as a click describes it (its targets, then its sensors). The places are those the screen builders give the 1280 × 720 layout: board x 408..896 from y 158, process
/// list x 916..1236 from y 324 (rows 100 apart from y 328), below the unit's caption, the legend and the hint, inspector list x 416..888 from y 444 (rows 120 apart).
/// </summary>
public sealed class UnitEditorWindowTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void TheUnitEditorShowsTheGridAndTheProcessListSideBySideWithTheInspectorOpen()
    {
        var png = WindowRunner.Screenshot("unit-editor", 60, "--scene", "unit-editor", "--data", _data.Path);

        var ground = (27, 31, 39);
        var addButton = (221, 227, 238);
        var conditionChip = (63, 167, 160);
        var actionChip = (224, 145, 58);
        var places = new (string What, int X, int Y, (int, int, int) Colour)[]
        {
            ("the board between two cells", 482, 230, (24, 28, 38)),
            ("the process panel", 1100, 630, (42, 48, 60)),
            ("the add row's margin: the list, as the add row takes no step colour", 924, 580, ground),
            ("the first step's condition add button", 980, 339, addButton),
            ("the first step's action chip, beside its icon", 1014, 392, actionChip),
            ("the second step's condition add button", 980, 452, addButton),
            ("the second step's condition chip, beside its icon", 1014, 452, conditionChip),
            ("the second step's first action chip, beside its icon", 1014, 492, actionChip),
            ("the second step's second action chip, beside its icon", 1054, 492, actionChip),
            ("the inspector list", 700, 540, ground),
            ("the marked target", 428, 478, (255, 255, 255)),
            ("an unmarked target", 484, 478, (173, 173, 173)),
            ("the marked sensor of the block row", 428, 598, (255, 255, 255)),
            ("the inspector list right of the only sensor", 540, 598, ground),
        };
        foreach (var (what, x, y, colour) in places)
            Assert.True(Near(png.Pixel(x, y), colour), $"{what} at ({x}, {y}) is {png.Pixel(x, y)}, expected {colour}");

        // Each chip shows its kind's icon over its middle.
        Assert.False(Near(png.Pixel(1030, 392), actionChip), "the first step's action chip shows no icon");
        // The first step (the wander) has no condition: its condition row holds the add button alone.
        Assert.False(Near(png.Pixel(1014, 352), conditionChip), "the first step shows a condition chip");
        // The legend and the hint stand in the column above the process panel, clear of it.
        Assert.True(Ink(png, 912, 200, 1240, 226) >= 200, "the legend of the block types is not drawn");
        Assert.True(Ink(png, 912, 232, 1240, 280) >= 100, "the hint is not drawn");
        // A board cell shows above the inspector; the inspector's title and the first step's number are written.
        Assert.False(Near(png.Pixel(448, 198), (24, 28, 38)), "no cell at the board's top left");
        Assert.True(Ink(png, 420, 408, 500, 432) >= 30, "the inspector has no title");
        Assert.True(Ink(png, 930, 366, 962, 386) >= 10, "the first step has no number");
    }
}
