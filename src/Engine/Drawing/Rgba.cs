namespace Gridbots.Engine.Drawing;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"not a colour: {hex}");
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return new Rgba(P(0), P(2), P(4), h.Length == 8 ? P(6) : (byte)255);
    }

    public Rgba WithAlpha(byte a) => this with { A = a };

    /// <summary>Multiplies two colours channel by channel (tinting).</summary>
    public Rgba Multiply(Rgba o) =>
        new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));

    public static Rgba FromFloats(float r, float g, float b, float a = 1f)
    {
        static byte C(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Rgba(C(r), C(g), C(b), C(a));
    }
}
