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

    /// <summary>
    /// Pixels between <paramref name="shape"/> and <paramref name="ground"/>: a fifth to four fifths of the way from
    /// the ground's colour to the shape's, as a smoothed edge of the shape over that ground shows them.
    /// </summary>
    public static int Blended(PngImage png, (int R, int G, int B) shape, (int R, int G, int B) ground, int tolerance = 12)
    {
        // Measured on the channel where the two differ most.
        int[] s = [shape.R, shape.G, shape.B], g = [ground.R, ground.G, ground.B];
        int k = Enumerable.Range(0, 3).MaxBy(i => Math.Abs(s[i] - g[i]));
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png.Pixel(x, y);
                int[] c = [p.R, p.G, p.B];
                double t = (double)(c[k] - g[k]) / (s[k] - g[k]);
                if (t < 0.2 || t > 0.8) continue;
                bool between = true;
                for (int i = 0; i < 3 && between; i++) between = Math.Abs(c[i] - (g[i] + t * (s[i] - g[i]))) <= tolerance;
                if (between) n++;
            }
        return n;
    }
}
