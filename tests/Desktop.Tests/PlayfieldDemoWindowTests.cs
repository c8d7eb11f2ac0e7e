/*
 * Runs the playfield-demo scene in a real window through WindowRunner and judges the screenshot by
 * counting pixels near known colours, first the solid shapes, then their smoothed edges. A second
 * test checks that an unknown scene name surfaces as an exception.
 */
namespace Gridbots.Desktop.Tests;

public class PlayfieldDemoWindowTests
{
    /// <summary>
    /// The tolerance holds for each channel by itself, not for their sum.
    /// </summary>
    private static int CountNear(PngImage png, (byte R, byte G, byte B) colour, int tolerance = 40)
    {
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png.Pixel(x, y);
                if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance) n++;
            }
        return n;
    }

    [Fact]
    public void TheDemoShowsBothBodiesTheirPathsAndTheWalls()
    {
        var png = WindowRunner.Screenshot("playfield-demo", 60, "--scene", "playfield-demo");
        Assert.Equal(1280, png.Width);
        // Bodies: discs of about 20 px radius; paths: lines about 5 px wide; walls: grey boxes.
        var expected = new (string What, (byte, byte, byte) Colour, int Least)[]
        {
            ("orange body", (255, 140, 0), 400),
            ("cyan body", (0, 200, 255), 400),
            ("yellow path", (255, 235, 0), 150),
            ("magenta path", (255, 0, 200), 150),
            ("walls", (110, 110, 125), 5000),
        };
        // A disc of radius 20 covers about 1257 pixels, so a least count of 400 passes even when
        // much of it is covered.
        foreach (var (what, colour, least) in expected)
        {
            int n = CountNear(png, colour, 30);
            Assert.True(n >= least, $"{what}: {n} pixels, expected at least {least}");
        }
        // The discs' rims and the paths' slanted runs are smoothed: pixels part way between them and the floor.
        var smoothed = new (string What, (int, int, int) Colour, int Least)[]
        {
            ("orange body", (255, 140, 0), 30),
            ("cyan body", (0, 200, 255), 30),
            ("yellow path", (255, 235, 0), 100),
            ("magenta path", (255, 0, 200), 100),
        };
        foreach (var (what, colour, least) in smoothed)
        {
            // The last colour is the floor's. For orange the red channel differs most (34 to 255),
            // so pixels with red from 79 to 210 are candidates, and their other channels must fit
            // the same mix.
            int n = PixelChecks.Blended(png, colour, (34, 38, 46));
            Assert.True(n >= least, $"{what}: {n} smoothed edge pixels, expected at least {least}");
        }
    }

    [Fact]
    public void AnUnknownSceneIsRefused()
    {
        // The message must name the scene, which tells this refusal from another failure of the
        // run.
        var e = Assert.Throws<InvalidOperationException>(() => WindowRunner.Screenshot("bad-scene", 1, "--scene", "nowhere"));
        Assert.Contains("unknown scene 'nowhere'", e.Message);
    }
}
