using Raylib_cs;

namespace Gridbots.Desktop.Tests;

/// <summary>Font atlases drawn ahead on another thread, without the window.</summary>
[Collection(NetworkLogCollection.Name)]
public sealed unsafe class FontAtlasesTests
{
    private static readonly byte[] _fontFile = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", RaylibRenderer.FontPath));

    // A font prepared ahead must draw and measure as the one the library loads itself: every glyph's metrics,
    // its place in the atlas and its own pixels.
    [Theory]
    [InlineData(12, true)]
    [InlineData(26, true)]
    [InlineData(40, false)]
    public void APreparedFontHasTheGlyphsTheLibraryItselfLoads(int size, bool ascii)
    {
        using var atlases = new FontAtlases();
        int[] codepoints = RaylibRenderer.Codepoints(ascii);
        var thread = new Thread(() => atlases.Prepare(_fontFile, [size], codepoints, ascii));
        thread.Start();
        thread.Join();

        Assert.True(atlases.TryTake(size, ascii, out var prepared, makeTexture: false));
        var loaded = Raylib.LoadFontFromMemory(".ttf", _fontFile, size, codepoints, codepoints.Length);
        try
        {
            Assert.Equal((loaded.BaseSize, loaded.GlyphCount, loaded.GlyphPadding), (prepared.BaseSize, prepared.GlyphCount, prepared.GlyphPadding));
            for (int i = 0; i < loaded.GlyphCount; i++)
            {
                GlyphInfo a = loaded.Glyphs[i], b = prepared.Glyphs[i];
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(loaded.Recs[i], prepared.Recs[i]);
                Assert.Equal((a.Image.Width, a.Image.Height, a.Image.Format), (b.Image.Width, b.Image.Height, b.Image.Format));
                int bytes = Raylib.GetPixelDataSize(a.Image.Width, a.Image.Height, a.Image.Format);
                Assert.True(new ReadOnlySpan<byte>(a.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Image.Data, bytes)), $"glyph {a.Value} differs");
            }
        }
        finally
        {
            Raylib.UnloadFontData(loaded.Glyphs, loaded.GlyphCount);
            Raylib.MemFree(loaded.Recs);
            Raylib.UnloadFontData(prepared.Glyphs, prepared.GlyphCount);
            Raylib.MemFree(prepared.Recs);
        }
        Assert.False(atlases.TryTake(size, ascii, out _, makeTexture: false));
    }

    [Fact]
    public void TheWarmUpNamesTheFontSizesOfTheFirstScreen()
    {
        var install = new Gridbots.Engine.Platform.InstallFolder(Path.Combine(AppContext.BaseDirectory, "assets"));
        string temp = Directory.CreateTempSubdirectory("gridbots-fonts-test-").FullName;
        using var atlases = new FontAtlases();
        try { StartWarmup.Run(install, temp, atlases); }
        finally { Directory.Delete(temp, recursive: true); }

        // The header's title and subtitle sizes, and every size named is ready to be taken.
        Assert.Contains((40, true), StartWarmup.FirstScreenFonts);
        Assert.Contains((26, true), StartWarmup.FirstScreenFonts);
        Assert.Equal(StartWarmup.FirstScreenFonts.OrderBy(f => f), atlases.Ready.OrderBy(f => f));
    }
}
