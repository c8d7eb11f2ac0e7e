namespace Gridbots.Desktop.Tests;

/// <summary>Colour comparisons on screenshot pixels.</summary>
public static class PixelChecks
{
    /// <summary>True when every channel of the pixel is within the tolerance of the colour.</summary>
    public static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance = 12) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    /// <summary>Pixels of an area clearly darker or lighter than its top left pixel: how much is written there.</summary>
    public static int Ink(PngImage png, int x0, int y0, int x1, int y1)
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
