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
    public void APreparedFontHasTheGlyphsTheLibraryItselfLoads(int size, bool common)
    {
        using var atlases = new FontAtlases();
        int[] codepoints = RaylibRenderer.Codepoints(common);
        var thread = new Thread(() => atlases.Prepare(_fontFile, [size], codepoints, common));
        thread.Start();
        thread.Join();

        Assert.True(atlases.TryTakeWithoutTexture(size, common, out var prepared, out var atlas));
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
            // The atlas drawn from has four channels and draws what the library's own grey-and-alpha atlas of the
            // same glyphs draws, which is sampled as grey in each colour channel and its alpha.
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, atlas.Format);
            fixed (byte* data = _fontFile)
            fixed (int* points = codepoints)
            {
                GlyphInfo* glyphs = Raylib.LoadFontData(data, _fontFile.Length, size, points, codepoints.Length, FontType.Default);
                Rectangle* recs = null;
                Image reference = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, FontAtlases.GlyphPadding, 0);
                try
                {
                    Assert.Equal((PixelFormat.UncompressedGrayAlpha, reference.Width, reference.Height), (reference.Format, atlas.Width, atlas.Height));
                    var grey = new ReadOnlySpan<byte>(reference.Data, reference.Width * reference.Height * 2);
                    var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 4);
                    for (int at = 0; at < reference.Width * reference.Height; at++)
                    {
                        byte g = grey[at * 2], alpha = grey[at * 2 + 1];
                        if (!pixels.Slice(at * 4, 4).SequenceEqual((ReadOnlySpan<byte>)[g, g, g, alpha]))
                            Assert.Fail($"the atlas differs at {at % atlas.Width},{at / atlas.Width}");
                    }
                }
                finally
                {
                    Raylib.UnloadFontData(glyphs, codepoints.Length);
                    Raylib.MemFree(recs);
                    Raylib.UnloadImage(reference);
                }
            }
        }
        finally
        {
            Raylib.UnloadFontData(loaded.Glyphs, loaded.GlyphCount);
            Raylib.MemFree(loaded.Recs);
            Raylib.UnloadFontData(prepared.Glyphs, prepared.GlyphCount);
            Raylib.MemFree(prepared.Recs);
            Raylib.UnloadImage(atlas);
        }
        Assert.False(atlases.TryTakeWithoutTexture(size, common, out _, out _));
    }

    // Every fixed text of the game draws from the small common set of glyphs, which the warm-up prepares: a text
    // with another symbol would load the whole set (five times the glyphs) the first time it is drawn.
    [Fact]
    public void TheGamesOwnTextsNeedOnlyTheCommonGlyphs()
    {
        var assemblies = new[] { typeof(Gridbots.Game.Scenes.GameScenes).Assembly, typeof(Gridbots.Engine.Scene).Assembly };
        var texts = assemblies.SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (Name: f.DeclaringType!.Name + "." + f.Name, Text: (string)f.GetRawConstantValue()!))
            .ToList();

        Assert.Contains(texts, t => t.Text.Contains('\u00D7'));
        Assert.All(texts, t => Assert.True(RaylibRenderer.IsCommon(t.Text), $"{t.Name}: \"{t.Text}\""));
        Assert.False(RaylibRenderer.IsCommon("Zo\u00EB"));
    }

    [Fact]
    public void TheWarmUpPreparesTheFontSizesAndPicturesOfTheFirstScreen()
    {
        var install = new Gridbots.Engine.Platform.InstallFolder(Path.Combine(AppContext.BaseDirectory, "assets"));
        string temp = Directory.CreateTempSubdirectory("gridbots-fonts-test-").FullName;
        using var atlases = new FontAtlases();
        using var pictures = new DecodedPictures();
        try { StartWarmup.Run(install, temp, atlases, pictures); }
        finally { Directory.Delete(temp, recursive: true); }

        // The header's title and subtitle sizes, and every size named is ready to be taken.
        Assert.Contains((40, true), StartWarmup.FirstScreenFonts);
        Assert.Contains((26, true), StartWarmup.FirstScreenFonts);
        Assert.Equal(StartWarmup.FirstScreenFonts.OrderBy(f => f), atlases.Ready.OrderBy(f => f));
        // The library's first unit, and the first step of its program, which the workshop draws once the library
        // has opened that unit after the start-up; every picture named is decoded.
        Assert.Contains("Icons/Units/Scout", StartWarmup.FirstScreenPictures);
        Assert.Contains("Icons/Actions/Wander", StartWarmup.FirstScreenPictures);
        Assert.Equal(StartWarmup.FirstScreenPictures.Order(), pictures.Ready.Order());
    }
}
