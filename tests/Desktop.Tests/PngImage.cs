/*
 * Turns a PNG file into RGBA bytes that tests read by coordinate. Load walks the chunks, joins and
 * inflates the image data, undoes each row's filter and passes the result to the private
 * constructor, so an instance holds a fully decoded picture. Pixel and DistinctColours only read
 * it.
 */
using System.IO.Compression;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// A minimal PNG decoder for reading back screenshots: 8-bit RGB or RGBA, non-interlaced,
/// which is what the window's screenshot writes.
/// </summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Rows from the top down, four bytes per pixel, with no padding between rows.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // At width 1280, pixel (2, 1) starts at (1280 + 2) * 4 = 5128. The caller keeps x below
        // Width, since a larger x counts on into the next row.
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>
    /// Alpha is left out: pixels that differ only in it count as one colour.
    /// </summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4)
            set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return set.Count;
    }

    public static PngImage Load(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P')
            throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colourType = 0, bitDepth = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BigEndian(data, pos);
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (type == "IHDR")
            {
                width = BigEndian(data, body);
                height = BigEndian(data, body + 4);
                bitDepth = data[body + 8];
                colourType = data[body + 9];
                if (data[body + 12] != 0) throw new InvalidDataException("interlaced PNG not supported");
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            // The length covers the body alone, so the 4 checksum bytes are stepped over too: a
            // 13-byte IHDR at 8 has its body at 16 and the next chunk at 33.
            pos = body + len + 4;
        }
        // Checked after the loop, so a file without an IHDR, whose depth is still 0, is refused
        // here as well.
        if (bitDepth != 8 || (colourType != 2 && colourType != 6))
            throw new InvalidDataException($"unsupported PNG format: depth {bitDepth}, colour type {colourType}");
        int bpp = colourType == 6 ? 4 : 3;
        // The IDAT bodies form one zlib stream, which is why they are joined first; writing left
        // the position at the end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] bytes = raw.ToArray();
        int stride = width * bpp;
        // Stays zero for the first row, as the filters expect of the row above it.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        int src = 0;
        for (int y = 0; y < height; y++)
        {
            byte filter = bytes[src++];
            Array.Copy(bytes, src, cur, 0, stride);
            src += stride;
            for (int x = 0; x < stride; x++)
            {
                // Left, above and upper left bytes, one pixel apart. The left one must already be
                // unfiltered, so x has to run upwards.
                int a = x >= bpp ? cur[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                // The casts wrap modulo 256, as PNG filtering requires: 250 + 10 gives 4.
                cur[x] = filter switch
                {
                    0 => cur[x],
                    1 => (byte)(cur[x] + a),
                    2 => (byte)(cur[x] + b),
                    3 => (byte)(cur[x] + (a + b) / 2),
                    4 => (byte)(cur[x] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad PNG filter"),
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[x * bpp + 1];
                rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static int BigEndian(byte[] d, int i) => d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3];
}
