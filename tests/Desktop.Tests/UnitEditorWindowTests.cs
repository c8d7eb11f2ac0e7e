namespace Gridbots.Desktop.Tests;

/// <summary>
/// The unit editor in a real window (`--scene unit-editor` on a fresh data folder): once the starting data is copied,
/// the process panel shows the first item's program with its chips and add buttons, and the inspector is open on the
/// first step's first chip. The places are those the screen builders give the 1280 × 720 layout: workbench from
/// x 388, process panel x 964..1254 and inspector panel x 674..954, both from y 148.
/// </summary>
public sealed class UnitEditorWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gridbots-unit-editor-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance = 12) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    [Fact]
    public void TheUnitEditorShowsTheProcessListBesideTheGridRoomWithTheInspectorOpen()
    {
        var png = WindowRunner.Screenshot("unit-editor", 60, "--scene", "unit-editor", "--data", _data);

        var panel = (42, 48, 60);
        var ground = (27, 31, 39);
        var places = new (string What, int X, int Y, (int, int, int) Colour)[]
        {
            ("room left for the grid", 500, 500, (38, 43, 56)),
            ("process panel", 1100, 640, panel),
            ("process list below the rows", 1100, 600, ground),
            ("first step's condition add button", 1036, 212, (221, 227, 238)),
            ("first step's condition chip", 1088, 214, (63, 167, 160)),
            ("first step's first action chip", 1088, 254, (224, 145, 58)),
            ("first step's second action chip", 1128, 254, (224, 145, 58)),
            ("second step's action chip", 1088, 354, (224, 145, 58)),
            ("inspector panel", 814, 650, panel),
            ("inspector list", 814, 600, ground),
            ("the marked target", 694, 230, (255, 255, 255)),
            ("an unmarked target", 750, 230, (128, 128, 128)),
            ("the marked range", 806, 350, (255, 255, 255)),
            ("an unmarked range", 694, 350, (128, 128, 128)),
        };
        foreach (var (what, x, y, colour) in places)
            Assert.True(Near(png.Pixel(x, y), colour), $"{what} at ({x}, {y}) is {png.Pixel(x, y)}, expected {colour}");

        // The second step has no condition: its condition row holds the add button alone.
        Assert.False(Near(png.Pixel(1088, 314), (63, 167, 160)), "the second step shows a condition chip");
        // The inspector's title and the first step's number are written.
        Assert.True(Ink(png, 688, 162, 760, 184) >= 30, "the inspector has no title");
        Assert.True(Ink(png, 990, 236, 1020, 256) >= 10, "the first step has no number");
    }

    // Pixels clearly darker or lighter than the background at the area's top left corner.
    private static int Ink(PngImage png, int x0, int y0, int x1, int y1)
    {
        var ground = png.Pixel(x0, y0);
        int ink = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = png.Pixel(x, y);
                if (Math.Abs(p.R - ground.R) + Math.Abs(p.G - ground.G) + Math.Abs(p.B - ground.B) > 120) ink++;
            }
        return ink;
    }
}
