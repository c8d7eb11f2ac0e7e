using static Gridbots.Desktop.Tests.PixelChecks;
using System.Text.Json;
using Gridbots.Engine.Hosting;

namespace Gridbots.Desktop.Tests;

public sealed class GridEditorWindowTests : IDisposable
{
    private readonly TempFolder _data = new();

    // Where the first screen draws the 7 × 7 cells at 1280 × 720: the workbench's work area and the board's padding.
    private const int Left = 416, Top = 166, Pitch = 68, Side = 7;

    // The fills of the block icons by type, of an empty cell, and the grey of the editable mark.
    private static readonly (int, int, int)[] _typeFill = [(232, 160, 32), (40, 170, 170), (130, 70, 200)];
    private static readonly (int, int, int) _emptyFill = (84, 92, 110);
    private static readonly (int, int, int) _markGrey = (50, 50, 50);

    public void Dispose() => _data.Dispose();

    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance = 8) =>
        PixelChecks.Near(p, c, tolerance);

    [Fact]
    public void TheFirstScreenShowsTheBlockGridOfTheFirstStartingUnit()
    {
        var png = WindowRunner.Screenshot("grid-editor", 60, "--data", _data.Path);

        using var library = JsonDocument.Parse(File.ReadAllText(_data.File("library.json")));
        string unit = library.RootElement.GetProperty("items")[0].GetProperty("name").GetString()!;
        using var layout = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data.Path, "Items", unit + ".layout.json")));
        var blocks = new Dictionary<(int, int), int>();
        foreach (var b in layout.RootElement.GetProperty("blocks").EnumerateArray())
            blocks[(b.GetProperty("row").GetInt32(), b.GetProperty("column").GetInt32())] = b.GetProperty("type").GetInt32();
        Assert.NotEmpty(blocks);

        for (int r = 0; r < Side; r++)
        {
            for (int c = 0; c < Side; c++)
            {
                int x = Left + c * Pitch, y = Top + r * Pitch;
                bool editable = blocks.Keys.Any(b => Math.Abs(b.Item1 - r) <= 1 && Math.Abs(b.Item2 - c) <= 1);
                if (blocks.TryGetValue((r, c), out int type))
                {
                    // The block's icon fills the cell beside its picture.
                    var fill = png.Pixel(x + 8, y + 12);
                    Assert.True(Near(fill, _typeFill[type]), $"cell ({r}, {c}) of type {type} shows {fill}");
                }
                else
                {
                    var fill = png.Pixel(x + 8, y + 12);
                    Assert.True(Near(fill, _emptyFill), $"empty cell ({r}, {c}) shows {fill}");
                    // An editable cell carries its mark in the middle; another shows the bare cell there.
                    var middle = png.Pixel(x + 32, y + 32);
                    Assert.True(Near(middle, editable ? _markGrey : _emptyFill, 4),
                        $"{(editable ? "editable" : "closed")} cell ({r}, {c}) shows {middle} in its middle");
                }
            }
        }
    }
}
