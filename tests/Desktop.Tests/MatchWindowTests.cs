using static Gridbots.Desktop.Tests.PixelChecks;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// A local match of the first two starting units in a real window (`--scene match`, `--scene match-outcome`), on a
/// fresh data folder: the camera shows the whole zone, whose white circle touches the top and bottom of the
/// 1280 × 720 window around its middle, with the orange and the cyan unit inside it; at the outcome one unit is
/// left and the heads-up bar says who won.
/// </summary>
public sealed class MatchWindowTests
{
    private static readonly (int, int, int) _orange = (255, 140, 0), _cyan = (0, 200, 255), _white = (255, 255, 255);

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
        Assert.True(Count(png, _orange) > 150, $"the orange unit is not drawn ({Count(png, _orange)} pixels)");
        Assert.True(Count(png, _cyan) > 150, $"the cyan unit is not drawn ({Count(png, _cyan)} pixels)");
        // The top of the circle may hide under the bar: most directions find it.
        Assert.True(CircleHits(png) >= 18, $"the zone circle is not drawn ({CircleHits(png)} of 24 directions)");
    }

    [Fact]
    public void AtTheOutcomeOneUnitIsLeftAndTheWinIsWritten()
    {
        var png = WindowRunner.Screenshot("match-outcome", 200, "--scene", "match-outcome");
        Assert.True(Count(png, _orange) > 150, "the winning unit is not drawn");
        Assert.True(Count(png, _cyan) < 20, "the destroyed unit is still drawn");
        Assert.True(CircleHits(png) >= 18, "the zone circle is not drawn");
        Assert.True(Ink(png, 440, 280, 840, 370) >= 400, "the outcome is not written");
    }
}
