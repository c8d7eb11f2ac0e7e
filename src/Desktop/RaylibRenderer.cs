using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>
/// Draws the engine's draw list with Raylib; pictures are cached by resource path, fonts by size. A size is first
/// loaded with the common glyphs only (printable ASCII and the few symbols the game's own texts use: a fifth of the
/// whole set, so a fifth of the time), and with the whole set once a text of that size needs another glyph (a
/// player's name, say); both draw the common glyphs the same.
/// </summary>
public sealed class RaylibRenderer : ITextMeasurer, IImageInfo, IDisposable
{
    public const string FontPath = "Fonts/DejaVuSans.ttf";
    private static readonly int[] _codepoints = BuildCodepoints();
    /// <summary>The symbols beyond ASCII that the game's own texts use: the separator dot, the ellipsis, the close cross.</summary>
    public const string CommonSymbols = "\u00B7\u2026\u00D7";
    private static readonly int[] _commonCodepoints = [.. Enumerable.Range(FirstAscii, LastAscii - FirstAscii + 1), .. CommonSymbols.Select(c => (int)c)];
    // The characters a text of common glyphs may hold: control characters (line ends, drawn by no font), printable
    // ASCII and the common symbols.
    private static readonly System.Buffers.SearchValues<char> _commonChars = System.Buffers.SearchValues.Create(
        [.. Enumerable.Range(0, FirstAscii).Select(c => (char)c), .. Enumerable.Range(FirstAscii, LastAscii - FirstAscii + 1).Select(c => (char)c), .. CommonSymbols]);
    private const int FirstAscii = 32, LastAscii = 126;
    private readonly IResourceStore _resources;
    private readonly EngineLog _log;
    private readonly string _fontFile;
    private byte[]? _fontBytes;
    private bool _fontUnreadable;
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Dictionary<int, Font> _commonFonts = new();
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly PlacedTexts _placed = new();
    private readonly FeatheredShapes _feathered = new();
    private Shader? _cutoffShader;
    private int _cutoffLocation = -1;
    private bool _cutoffTried;

    // Pixels whose picture alpha is below the cutoff are discarded (sprite masks).
    private const string CutoffShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float cutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a < cutoff) discard;
            finalColor = texel * colDiffuse * fragColor;
        }
        """;

    public RaylibRenderer(IResourceStore resources, string installRoot, EngineLog log)
    {
        _resources = resources;
        _log = log;
        _fontFile = Path.Combine(installRoot, FontPath);
        if (!File.Exists(_fontFile))
        {
            _fontUnreadable = true;
            log.Warning($"font {_fontFile} is missing; using the built-in font");
        }
    }

    public Vector2 Measure(string text, float fontSize)
    {
        if (text.Length == 0) return new Vector2(0, fontSize);
        var font = FontFor(fontSize, text);
        return Raylib.MeasureTextEx(font, text, fontSize, Spacing(fontSize));
    }

    /// <summary>A picture's pixel size, from its loaded texture.</summary>
    public bool TryGetSize(string path, out Vector2 size)
    {
        if (Texture(path) is Texture2D t)
        {
            size = new Vector2(t.Width, t.Height);
            return true;
        }
        size = default;
        return false;
    }

    /// <summary>
    /// Draws the list over <paramref name="background"/>. What an opaque rectangle over the whole window covers is
    /// not drawn, nor the background under it: the screens lay such a rectangle first, and the loading screen lies
    /// over the first screen, which would otherwise cost the software rasteriser its whole picture again.
    /// </summary>
    public void Draw(DrawList list, Color background)
    {
        RectF? clip = null;
        var commands = list.Commands;
        _placed.NextFrame();
        int cover = LastCover(commands, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        if (cover < 0) Raylib.ClearBackground(background);
        for (int i = Math.Max(cover, 0); i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Clip != clip)
            {
                if (clip != null) Raylib.EndScissorMode();
                clip = c.Clip;
                if (clip is RectF r)
                {
                    if (r.Width <= 0 || r.Height <= 0) { Raylib.BeginScissorMode(0, 0, 0, 0); continue; }
                    Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
            }
            if (c.Clip is RectF cr && (cr.Width <= 0 || cr.Height <= 0)) continue;
            DrawOne(c);
        }
        if (clip != null) Raylib.EndScissorMode();
    }

    /// <summary>
    /// The index of the last command that fills the whole of a window of <paramref name="size"/> with an opaque,
    /// unrotated and unclipped rectangle, -1 when none does: nothing drawn before it can show.
    /// </summary>
    public static int LastCover(IReadOnlyList<DrawCommand> commands, Vector2 size)
    {
        for (int i = commands.Count - 1; i >= 0; i--)
        {
            var c = commands[i];
            if (c is { Kind: DrawKind.Rect, Rotation: 0, Color.A: 255, Clip: null }
                && c.Rect.X <= 0 && c.Rect.Y <= 0 && c.Rect.Right >= size.X && c.Rect.Bottom >= size.Y) return i;
        }
        return -1;
    }

    private void DrawOne(in DrawCommand c)
    {
        var colour = new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        switch (c.Kind)
        {
            case DrawKind.Rect:
                if (c.Rotation == 0) Raylib.DrawRectangleRec(rect, colour);
                else
                {
                    Span<Vector2> corners = stackalloc Vector2[4];
                    TurnedCorners(c.Rect, c.Rotation, corners);
                    _feathered.AddConvex(corners);
                    DrawFeathered(colour);
                }
                break;
            case DrawKind.RectOutline:
                Raylib.DrawRectangleLinesEx(rect, Math.Max(1, c.Thickness), colour);
                break;
            case DrawKind.Image:
                DrawImage(c, rect, colour);
                break;
            case DrawKind.Text:
                DrawText(c, colour);
                break;
            case DrawKind.Line when c.Points is { Length: >= 2 } pts:
                // Segments join sharp end to end; only a line's own two ends are smoothed, and a closed line has none.
                float width = Math.Max(1, c.Thickness);
                for (int i = 1; i < pts.Length; i++)
                    _feathered.AddSegment(pts[i - 1], pts[i], width, smoothStart: i == 1 && !c.Closed, smoothEnd: i == pts.Length - 1 && !c.Closed);
                if (c.Closed) _feathered.AddSegment(pts[^1], pts[0], width, smoothStart: false, smoothEnd: false);
                DrawFeathered(colour);
                break;
            case DrawKind.Polygon when c.Points is { Length: >= 3 } poly:
                _feathered.AddConvex(poly);
                DrawFeathered(colour);
                break;
            case DrawKind.Circle when c.Points is { Length: >= 1 } centre:
                _feathered.AddCircle(centre[0], c.Thickness);
                DrawFeathered(colour);
                break;
        }
    }

    private void DrawImage(in DrawCommand c, Rectangle dest, Color tint)
    {
        var tex = Texture(c.Image);
        if (tex is not Texture2D t)
        {
            // A missing picture still shows where it would be.
            Raylib.DrawRectangleRec(dest, new Color(tint.R, tint.G, tint.B, (byte)(tint.A / 3)));
            return;
        }
        var src = c.Source is RectF s ? new Rectangle(s.X, s.Y, s.Width, s.Height) : new Rectangle(0, 0, t.Width, t.Height);
        if (c.FlipX) src.Width = -src.Width;
        if (c.FlipY) src.Height = -src.Height;
        if (c.Slice is Vector4 b && c.Rotation == 0)
        {
            var info = new NPatchInfo
            {
                Source = src, Left = (int)b.X, Top = (int)b.Y, Right = (int)b.Z, Bottom = (int)b.W, Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(t, info, dest, Vector2.Zero, 0, tint);
            return;
        }
        var centred = new Rectangle(dest.X + dest.Width / 2, dest.Y + dest.Height / 2, dest.Width, dest.Height);
        var shader = c.AlphaCutoff > 0 ? Cutoff() : null;
        if (shader is Shader sh)
        {
            Raylib.BeginShaderMode(sh);
            Raylib.SetShaderValue(sh, _cutoffLocation, c.AlphaCutoff, ShaderUniformDataType.Float);
        }
        if (c.Rotation == 0) Raylib.DrawTexturePro(t, src, centred, new Vector2(dest.Width / 2, dest.Height / 2), 0, tint);
        else DrawTurnedPicture(t, c, tint);
        if (shader != null) Raylib.EndShaderMode();
    }

    /// <summary>A turned picture, its edges smoothed like a shape's.</summary>
    private void DrawTurnedPicture(Texture2D t, in DrawCommand c, Color tint)
    {
        var s = c.Source ?? new RectF(0, 0, t.Width, t.Height);
        float u0 = s.X / t.Width, u1 = s.Right / t.Width, v0 = s.Y / t.Height, v1 = s.Bottom / t.Height;
        if (c.FlipX) (u0, u1) = (u1, u0);
        if (c.FlipY) (v0, v1) = (v1, v0);
        Span<Vector2> corners = stackalloc Vector2[4];
        TurnedCorners(c.Rect, c.Rotation, corners);
        _feathered.AddTexturedQuad(corners, [new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)]);
        DrawFeathered(tint, t);
    }

    /// <summary>
    /// The corners of <paramref name="rect"/> turned by <paramref name="degrees"/> (clockwise on screen) about its
    /// centre, from its top left corner round through its top right one.
    /// </summary>
    public static void TurnedCorners(RectF rect, float degrees, Span<Vector2> corners)
    {
        var centre = rect.Center;
        float angle = degrees * MathF.PI / 180f, cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float hw = rect.Width / 2, hh = rect.Height / 2;
        ReadOnlySpan<Vector2> offsets = [new(-hw, -hh), new(hw, -hh), new(hw, hh), new(-hw, hh)];
        for (int i = 0; i < 4; i++)
            corners[i] = centre + new Vector2(offsets[i].X * cos - offsets[i].Y * sin, offsets[i].X * sin + offsets[i].Y * cos);
    }

    /// <summary>
    /// Draws the shapes gathered in <see cref="_feathered"/> in one colour, from a picture or plain (from the
    /// library's shapes texture), then forgets them. Each triangle goes to the library's batch as a quadrilateral
    /// with its last corner twice, as the library's own triangles do: the batch keeps a picture only for quads.
    /// </summary>
    private void DrawFeathered(Color colour, Texture2D? picture = null)
    {
        var triangles = _feathered.Triangles;
        if (triangles.Length > 0)
        {
            var plainUv = Vector2.Zero;
            if (picture is Texture2D p) Rlgl.SetTexture(p.Id);
            else
            {
                var shapes = Raylib.GetShapesTexture();
                var r = Raylib.GetShapesTextureRectangle();
                plainUv = new Vector2((r.X + r.Width / 2) / shapes.Width, (r.Y + r.Height / 2) / shapes.Height);
                Rlgl.SetTexture(shapes.Id);
            }
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                Corner(triangles[i], colour, picture != null, plainUv);
                Corner(triangles[i + 1], colour, picture != null, plainUv);
                Corner(triangles[i + 2], colour, picture != null, plainUv);
                Corner(triangles[i + 2], colour, picture != null, plainUv);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        _feathered.Clear();
    }

    private static void Corner(in FeatheredShapes.Vertex v, Color colour, bool textured, Vector2 plainUv)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, (byte)(colour.A * v.Alpha + 0.5f));
        var uv = textured ? v.Uv : plainUv;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private Shader? Cutoff()
    {
        if (_cutoffTried) return _cutoffShader;
        _cutoffTried = true;
        Shader sh = Raylib.LoadShaderFromMemory(null!, CutoffShader);
        if (!Raylib.IsShaderValid(sh))
        {
            _log.Warning("the alpha cutoff shader did not compile; masks draw whole");
            return null;
        }
        _cutoffLocation = Raylib.GetShaderLocation(sh, "cutoff");
        _cutoffShader = sh;
        return sh;
    }

    private unsafe void DrawText(in DrawCommand c, Color colour)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        var font = FontFor(c.FontSize, c.Text);
        float spacing = Spacing(c.FontSize);
        foreach (var line in _placed.Get(c, this))
        {
            if (line.Utf8.Length <= 1) continue;
            fixed (byte* text = line.Utf8)
            {
                if (c.Outline)
                {
                    var o = new Color(c.OutlineColor.R, c.OutlineColor.G, c.OutlineColor.B, c.OutlineColor.A);
                    foreach (var d in _outlineOffsets)
                        Raylib.DrawTextEx(font, (sbyte*)text, line.Position + d * Math.Max(1, c.FontSize / 24), c.FontSize, spacing, o);
                }
                Raylib.DrawTextEx(font, (sbyte*)text, line.Position, c.FontSize, spacing, colour);
            }
        }
    }

    /// <summary>The four directions an outlined text's outline is drawn shifted in.</summary>
    private static readonly Vector2[] _outlineOffsets = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1)];

    private static float Spacing(float size) => size / 20f;

    /// <summary>The font file's bytes, read on first use; null when the file is missing or cannot be read.</summary>
    private byte[]? FontFile()
    {
        if (_fontBytes != null || _fontUnreadable) return _fontBytes;
        try { _fontBytes = File.ReadAllBytes(_fontFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fontUnreadable = true;
            _log.Warning($"font {_fontFile} could not be read ({e.Message}); using the built-in font");
        }
        return _fontBytes;
    }

    /// <summary>The font of a size that has every glyph of <paramref name="text"/>, loaded on first use.</summary>
    private Font FontFor(float size, string text)
    {
        int px = PixelSize(size);
        if (_fonts.TryGetValue(px, out var font)) return font;
        bool common = IsCommon(text);
        if (common && _commonFonts.TryGetValue(px, out font)) return font;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        int[] codepoints = Codepoints(common);
        // A size whose atlas was drawn ahead (while the window opened) needs only its texture; another is drawn now.
        if (FontFile() is not { } file) font = Raylib.GetFontDefault();
        else if (!FontAtlases.Shared.TryTake(px, common, out font))
        {
            FontAtlases.Shared.Prepare(file, [px], codepoints, common);
            if (!FontAtlases.Shared.TryTake(px, common, out font)) font = Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        (common ? _commonFonts : _fonts)[px] = font;
        StartupTimes.Current.AddSpan(common ? "font-common" : "font", System.Diagnostics.Stopwatch.GetElapsedTime(started));
        return font;
    }

    /// <summary>
    /// Runs, on the calling thread and without the window, the generic code over the graphics library's types that
    /// the first frame's drawing uses (the font and picture caches, the prepared atlases, the placed texts). Such
    /// code is not compiled ahead with the program, as it belongs to the framework's collections: the start warm-up
    /// runs it first, so that the window's first frame does not wait for the compiler.
    /// </summary>
    public static void CompileFirstFrameCode()
    {
        var fonts = new Dictionary<int, Font>();
        var textures = new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        // Enough entries that each cache grows, as the first screen's fonts and pictures make them grow.
        for (int i = 0; i < 8; i++)
        {
            fonts[i] = default;
            textures[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = i % 2 == 0 ? null : default(Texture2D);
        }
        _ = fonts.TryGetValue(1, out _);
        if (textures.TryGetValue("1", out var texture) && texture.HasValue) _ = texture.Value;
        using (var atlases = new FontAtlases()) _ = atlases.TryTakeWithoutTexture(0, common: true, out _, out _);
        var text = new DrawCommand { Kind = DrawKind.Text, Rect = new RectF(0, 0, 100, 20), Text = "a", FontSize = 10 };
        var placed = new PlacedTexts();
        for (int frame = 0; frame < 2; frame++)
        {
            placed.NextFrame();
            _ = placed.Get(text, new FixedTextMeasurer());
        }
    }

    /// <summary>
    /// Runs, without the window, the code of the smoothed shapes (turned rectangles and pictures, polygons, lines,
    /// circles): the framework's span and array code over its vertex type is not compiled ahead with the program,
    /// and would otherwise be compiled in the frame that first draws a match's field.
    /// </summary>
    public static void CompileShapeCode()
    {
        var shapes = new FeatheredShapes();
        Span<Vector2> corners = stackalloc Vector2[4];
        TurnedCorners(new RectF(0, 0, 10, 20), 30, corners);
        shapes.AddConvex(corners);
        shapes.AddTexturedQuad(corners, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        // Clockwise, so that it is turned round.
        shapes.AddConvex([new(0, 0), new(0, 10), new(10, 0)]);
        shapes.AddCircle(new Vector2(50, 50), 40);
        for (int i = 0; i < 40; i++) shapes.AddSegment(new Vector2(i, 0), new Vector2(i + 1, 3), 2, smoothStart: i == 0, smoothEnd: false);
        float alpha = 0;
        foreach (ref readonly var v in shapes.Triangles) alpha += v.Alpha + v.Uv.X + v.Position.X;
        shapes.Clear();
        GC.KeepAlive(alpha);
    }

    /// <summary>The pixel size of the font that draws a text of <paramref name="size"/>.</summary>
    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 6, 160);

    /// <summary>
    /// True when the font with the common glyphs alone draws <paramref name="text"/>: control characters (line
    /// ends) are drawn by no font; every other glyph beyond the common ones needs the whole set.
    /// </summary>
    public static bool IsCommon(string text) => !text.AsSpan().ContainsAnyExcept(_commonChars);

    /// <summary>The glyphs of a font that draws texts of common glyphs only, and of one that draws every text.</summary>
    public static int[] Codepoints(bool common) => common ? _commonCodepoints : _codepoints;

    private Texture2D? Texture(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? tex = null;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // A picture decoded ahead (while the window opened) needs only its texture.
        Image? image = null;
        if (DecodedPictures.Shared.TryTake(path, out var ready)) image = ready;
        else if (_resources.LoadBytes(path) is { } bytes && (image = DecodedPictures.Decode(bytes)) == null)
            _log.Warning($"picture {path} could not be decoded");
        if (image is Image img)
        {
            tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex.Value, TextureFilter.Bilinear);
            Raylib.UnloadImage(img);
        }
        _textures[path] = tex;
        StartupTimes.Current.AddSpan("picture", System.Diagnostics.Stopwatch.GetElapsedTime(started));
        return tex;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x2010; c < 0x2070; c++) list.Add(c); // dashes, quotes, bullets, ellipsis
        for (int c = 0x2190; c < 0x2200; c++) list.Add(c); // arrows
        list.AddRange(new[] { 0x20AC, 0x2122, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25CF, 0x25CB });
        return list.ToArray();
    }

    public void Dispose()
    {
        // The built-in font, standing in for a missing one, is the library's own.
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values.Concat(_commonFonts.Values)) if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        foreach (var t in _textures.Values) if (t is Texture2D tex) Raylib.UnloadTexture(tex);
        if (_cutoffShader is Shader cs) Raylib.UnloadShader(cs);
        FontAtlases.Shared.Dispose();
        DecodedPictures.Shared.Dispose();
        _cutoffShader = null;
        _fonts.Clear();
        _commonFonts.Clear();
        _textures.Clear();
    }
}
