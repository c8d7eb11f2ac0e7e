using static Gridbots.Desktop.Tests.PixelChecks;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// A local match of the first two starting units in a real window (`--scene match`, `--scene match-outcome`), on a
/// fresh data folder: the camera shows the whole zone, whose white circle touches the top and bottom of the
/// 1280 × 720 window around its middle, with both units inside it in the selection list's two colours (pure red
/// and pure green, which unit gets which is random); at the outcome one unit is left and the heads-up bar says
/// who won.
/// </summary>
public sealed class MatchWindowTests
{
    private static readonly (int, int, int) _red = (255, 0, 0), _green = (0, 255, 0), _white = (255, 255, 255);
    private static readonly (int, int, int) _field = (90, 100, 115);

    private static int Count(PngImage png, (int, int, int) colour, int tolerance = 30)
    {
        int n = 0;
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
                if (Near(png.Pixel(x, y), colour, tolerance)) n++;
        return n;
    }

    /// <summary>How many of 24 directions from the window's middle find a white pixel of the circle at the zone's radius.</summary>
    private static int CircleHits(PngImage png)
    {
        int hits = 0;
        for (int i = 0; i < 24; i++)
        {
            double a = i * Math.PI / 12;
            bool found = false;
            for (int r = 348; r <= 362 && !found; r++)
            {
                int x = 640 + (int)Math.Round(Math.Cos(a) * r), y = 360 + (int)Math.Round(Math.Sin(a) * r);
                if (x >= 0 && y >= 0 && x < png.Width && y < png.Height && Near(png.Pixel(x, y), _white, 40)) found = true;
            }
            if (found) hits++;
        }
        return hits;
    }

    [Theory]
    [InlineData("match-start", "match", 40)]
    [InlineData("match-mid", "match", 400)]
    public void TheMatchShowsBothUnitsInsideTheZoneCircle(string name, string scene, int frames)
    {
        var png = WindowRunner.Screenshot(name, frames, "--scene", scene);
        Assert.True(Count(png, _red) > 150, $"the red unit is not drawn ({Count(png, _red)} pixels)");
        Assert.True(Count(png, _green) > 150, $"the green unit is not drawn ({Count(png, _green)} pixels)");
        // The top of the circle may hide under the bar: most directions find it.
        Assert.True(CircleHits(png) >= 18, $"the zone circle is not drawn ({CircleHits(png)} of 24 directions)");
        // The units' slanted edges are smoothed: pixels part way between a unit's colour and the field's line them.
        foreach (var (what, colour) in new[] { ("red", _red), ("green", _green) })
        {
            int blended = Blended(png, colour, _field);
            Assert.True(blended >= 80, $"the {what} unit's edges are not smoothed ({blended} blended pixels)");
        }
    }

    [Fact]
    public void AtTheOutcomeOneUnitIsLeftAndTheWinIsWritten()
    {
        var png = WindowRunner.Screenshot("match-outcome", 200, "--scene", "match-outcome");
        // One of the two colours is left: the winner's.
        var counts = new[] { Count(png, _red), Count(png, _green) }.Order().ToArray();
        Assert.True(counts[1] > 150, $"the winning unit is not drawn ({counts[1]} pixels)");
        Assert.True(counts[0] < 20, $"the destroyed unit is still drawn ({counts[0]} pixels)");
        Assert.True(CircleHits(png) >= 18, "the zone circle is not drawn");
        Assert.True(Ink(png, 440, 75, 840, 165) >= 400, "the outcome is not written below the bar");
    }
}
