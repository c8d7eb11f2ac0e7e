using System.Collections.Concurrent;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>
/// Font sizes whose glyphs were drawn into their atlas image ahead, on another thread: all of a font's loading but
/// the texture, which needs the window. The renderer takes a size that is ready and makes only its texture; a
/// size that is not ready is prepared and taken at once. The start warm-up prepares the sizes of the first screen
/// while the window opens.
/// An atlas is kept as four channels, white with each glyph's coverage as its alpha, rather than the library's
/// grey and alpha: it draws exactly the same, and a software renderer samples a four-channel texture on its fast
/// path (on such a renderer a screen's texts cost several milliseconds a frame more from a two-channel atlas).
/// </summary>
public sealed unsafe class FontAtlases : IDisposable
{
    /// <summary>The empty space around each glyph in its atlas, as the library's own loading leaves it.</summary>
    public const int GlyphPadding = 4;

    /// <summary>The atlases of this process's window.</summary>
    public static FontAtlases Shared { get; } = new();

    private readonly ConcurrentDictionary<(int Size, bool Common), Prepared> _ready = new();

    /// <summary>A font's glyphs and their places in its atlas image, made without the window.</summary>
    private sealed class Prepared(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public Image Atlas { get; } = atlas;
    }

    /// <summary>
    /// Draws the atlases of <paramref name="sizes"/> (pixel sizes) with <paramref name="codepoints"/> from the font
    /// file's bytes; a size already ready is left. Needs no window: it may run on any thread.
    /// </summary>
    public void Prepare(byte[] fontFile, IEnumerable<int> sizes, int[] codepoints, bool common)
    {
        foreach (int size in sizes)
        {
            if (_ready.ContainsKey((size, common))) continue;
            GlyphInfo* glyphs;
            Rectangle* recs = null;
            Image atlas;
            fixed (byte* data = fontFile)
            fixed (int* points = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, fontFile.Length, size, points, codepoints.Length, FontType.Default);
                if (glyphs == null) continue;
                atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            }
            // Each glyph's own image becomes its part of the atlas, as the library's loading leaves it.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            atlas = FourChannels(atlas);
            var prepared = new Prepared(glyphs, recs, codepoints.Length, atlas);
            if (!_ready.TryAdd((size, common), prepared)) Free(prepared);
        }
    }

    /// <summary>
    /// The font of a prepared size, its texture made now (on the window's thread); false when that size is not
    /// ready. Each prepared size is taken once: the font then belongs to the caller.
    /// </summary>
    public bool TryTake(int size, bool common, out Font font)
    {
        if (!TryTakeWithoutTexture(size, common, out font, out var atlas)) return false;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return true;
    }

    /// <summary>
    /// The font of a prepared size with no texture (id 0: it measures, but draws nothing) and its atlas image, both
    /// the caller's; no window is needed. False when that size is not ready.
    /// </summary>
    public bool TryTakeWithoutTexture(int size, bool common, out Font font, out Image atlas)
    {
        font = default;
        atlas = default;
        if (!_ready.TryRemove((size, common), out var p)) return false;
        font = new Font { BaseSize = size, GlyphCount = p.Count, GlyphPadding = GlyphPadding, Recs = p.Recs, Glyphs = p.Glyphs };
        atlas = p.Atlas;
        return true;
    }

    /// <summary>
    /// The grey-and-alpha <paramref name="atlas"/> as four channels, grey in each colour channel, which it replaces
    /// (unloaded). The library's own conversion goes through floating point and takes milliseconds for an atlas.
    /// </summary>
    private static Image FourChannels(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
            return atlas;
        }
        int pixels = atlas.Width * atlas.Height;
        var wide = (byte*)Raylib.MemAlloc((uint)(pixels * 4));
        var from = new ReadOnlySpan<byte>(atlas.Data, pixels * 2);
        var to = new Span<byte>(wide, pixels * 4);
        for (int i = 0; i < pixels; i++)
        {
            byte grey = from[i * 2];
            to[i * 4] = grey;
            to[i * 4 + 1] = grey;
            to[i * 4 + 2] = grey;
            to[i * 4 + 3] = from[i * 2 + 1];
        }
        var result = new Image { Data = wide, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.UnloadImage(atlas);
        return result;
    }

    /// <summary>The sizes ready to be taken.</summary>
    public IReadOnlyCollection<(int Size, bool Common)> Ready => _ready.Keys.ToArray();

    private static void Free(Prepared p)
    {
        Raylib.UnloadFontData(p.Glyphs, p.Count);
        Raylib.MemFree(p.Recs);
        Raylib.UnloadImage(p.Atlas);
    }

    /// <summary>Frees the sizes nobody took.</summary>
    public void Dispose()
    {
        foreach (var key in _ready.Keys)
            if (_ready.TryRemove(key, out var p)) Free(p);
    }
}
