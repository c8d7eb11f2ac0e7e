using System.Numerics;
using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// A text drawn in the element's rectangle with the shipped font: content, colour, size, alignment, word wrap,
/// an optional best fit (the largest whole size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the
/// text fits the rectangle) and an optional outline. A text longer than <see cref="MaxDrawnLength"/> is drawn and
/// measured cut to that length, ending in an ellipsis, so that no text costs more than a screenful.
/// </summary>
public sealed class UiText : UiGraphic
{
    /// <summary>Characters drawn at most; far more than a screen shows at any readable size.</summary>
    public const int MaxDrawnLength = 2000;

    private string? _cutSource, _cut;
    private string? _ellipsisSource, _ellipsised;
    private float _ellipsisWidth, _ellipsisSize;
    private ITextMeasurer? _ellipsisMeasurer;
    private string? _fitText;
    private Vector2 _fitBox;
    private float _fitMin, _fitMax, _fitSize;
    private bool _fitWrap;
    private string? _preferredText;
    private float _preferredFont, _preferredWidth;
    private bool _preferredWrap;
    private ITextMeasurer? _preferredMeasurer;
    private Vector2 _preferred;

    public string Text = "";
    public float FontSize = 24;
    public TextAlign Align = TextAlign.Left;
    public TextVAlign VAlign = TextVAlign.Top;
    public bool Wrap = true;

    public bool BestFit;
    public float MinSize = 10;
    public float MaxSize = 40;

    public bool Outline;
    public Rgba OutlineColor = Rgba.Black;

    /// <summary>A text that does not wrap and is wider than its rectangle is drawn cut, ending in "…" inside it (names).</summary>
    public bool Ellipsis;

    public UiText() => RaycastTarget = false;

    private ITextMeasurer Measurer => Scene?.Services.Text ?? new FixedTextMeasurer();

    /// <summary>The text as it is drawn: <see cref="Text"/>, cut after <see cref="MaxDrawnLength"/> characters.</summary>
    public string DrawnText
    {
        get
        {
            string text = Text ?? "";
            if (text.Length <= MaxDrawnLength) return text;
            if (!ReferenceEquals(text, _cutSource))
            {
                int length = MaxDrawnLength;
                if (char.IsHighSurrogate(text[length - 1])) length--;
                (_cutSource, _cut) = (text, string.Concat(text.AsSpan(0, length), "…"));
            }
            return _cut!;
        }
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the best fit for the rectangle.</summary>
    public float ResolvedFontSize
    {
        get
        {
            if (!BestFit) return FontSize;
            var box = Rect.Size;
            string text = DrawnText;
            if (_fitText == text && _fitBox == box && _fitMin == MinSize && _fitMax == MaxSize && _fitWrap == Wrap) return _fitSize;
            _fitSize = FitSize(text, box, MinSize, MaxSize, Wrap, Measurer);
            (_fitText, _fitBox, _fitMin, _fitMax, _fitWrap) = (text, box, MinSize, MaxSize, Wrap);
            return _fitSize;
        }
    }

    /// <summary>The largest whole size from min to max at which the text fits the box (min when none does).</summary>
    public static float FitSize(string text, Vector2 box, float min, float max, bool wrap, ITextMeasurer m)
    {
        int lo = (int)MathF.Ceiling(Math.Max(1, min)), hi = (int)MathF.Floor(Math.Max(min, max));
        if (hi < lo) return min;
        if (Fits(text, box, hi, wrap, m)) return hi;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(text, box, mid, wrap, m)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private static bool Fits(string text, Vector2 box, float size, bool wrap, ITextMeasurer m)
    {
        var extent = Measure(text, size, wrap, box.X, m);
        return extent.X <= box.X + 0.01f && extent.Y <= box.Y + 0.01f;
    }

    /// <summary>Width and height of a text laid out at a size (wrapped to a width when asked).</summary>
    public static Vector2 Measure(string text, float size, bool wrap, float width, ITextMeasurer m)
    {
        var lines = TextLayout.Lines(text, width, size, wrap, m);
        float w = 0;
        foreach (var line in lines) w = MathF.Max(w, m.Measure(line, size).X);
        float lineHeight = size * 1.15f;
        return new Vector2(w, lineHeight * lines.Count - (lineHeight - size));
    }

    /// <summary>The size the text wants: its width unwrapped and its height wrapped to the current width.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            float size = BestFit ? MaxSize : FontSize;
            float wrapWidth = Wrap ? Rect.Size.X : float.MaxValue;
            var measurer = Measurer;
            // Layouts ask every frame; the measure is only worked out again when what it depends on changed.
            if (_preferredText == Text && _preferredFont == size && _preferredWrap == Wrap &&
                _preferredWidth == wrapWidth && ReferenceEquals(_preferredMeasurer, measurer)) return _preferred;
            string text = DrawnText;
            float width = Measure(text, size, false, float.MaxValue, measurer).X;
            float height = Measure(text, size, Wrap, wrapWidth, measurer).Y;
            (_preferredText, _preferredFont, _preferredWrap, _preferredWidth, _preferredMeasurer) = (Text, size, Wrap, wrapWidth, measurer);
            _preferred = new Vector2(width, height);
            return _preferred;
        }
    }

    /// <summary>
    /// The text as it is drawn at a size in the rectangle: <see cref="DrawnText"/>, or with <see cref="Ellipsis"/>
    /// and no wrap, the longest start of it that fits with "…" after it (kept while nothing it depends on changes).
    /// </summary>
    public string FittedText(float size)
    {
        string text = DrawnText;
        if (!Ellipsis || Wrap) return text;
        float width = Rect.Size.X;
        var measurer = Measurer;
        if (ReferenceEquals(text, _ellipsisSource) && width == _ellipsisWidth && size == _ellipsisSize && ReferenceEquals(measurer, _ellipsisMeasurer))
            return _ellipsised!;
        (_ellipsisSource, _ellipsisWidth, _ellipsisSize, _ellipsisMeasurer) = (text, width, size, measurer);
        _ellipsised = measurer.Measure(text, size).X <= width + 0.01f ? text : Cut(text, width, size, measurer);
        return _ellipsised;
    }

    // The longest start of the text (whole characters) that fits the width with an ellipsis after it.
    private static string Cut(string text, float width, float size, ITextMeasurer m)
    {
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(text);
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (m.Measure(string.Concat(text.AsSpan(0, starts[mid]), "…"), size).X <= width + 0.01f) lo = mid;
            else hi = mid - 1;
        }
        return string.Concat(text.AsSpan(0, lo == 0 ? 0 : starts[lo]), "…");
    }

    protected override void DrawIn(DrawContext context, RectF rect)
    {
        var colour = DrawColor;
        if (string.IsNullOrEmpty(Text) || colour.A == 0) return;
        float scale = rect.Width / MathF.Max(0.0001f, Rect.Size.X);
        var outline = OutlineColor;
        if (Tint != Rgba.White) outline = outline.Multiply(Tint);
        context.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Rect = rect,
            Text = FittedText(ResolvedFontSize),
            FontSize = ResolvedFontSize * scale,
            Color = colour,
            Align = Align,
            VAlign = VAlign,
            Wrap = Wrap,
            Outline = Outline,
            OutlineColor = outline,
            Layer = DrawLayer,
        });
    }
}
