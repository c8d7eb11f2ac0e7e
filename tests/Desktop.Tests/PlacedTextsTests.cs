/*
 * Checks that PlacedTexts hands back the same line array while a text command keeps being drawn,
 * and places it anew once the command changes or a frame passes without it. The tests drive it as
 * a renderer would: NextFrame starts a frame and Get asks for a command's lines. Reuse is proved
 * by reference identity and by a measurer that counts its calls, correctness by comparing the
 * decoded lines with what TextLayout.Place gives.
 */
using System.Numerics;
using System.Text;
using Gridbots.Engine.Drawing;

namespace Gridbots.Desktop.Tests;

/// <summary>The renderer's placed texts, kept from one drawn frame to the next.</summary>
public sealed class PlacedTextsTests
{
    /// <summary>Measures as the fixed measurer does and counts the measures.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly FixedTextMeasurer _inner = new();
        public int Measures { get; private set; }

        /// <summary>
        /// Delegates after counting, so a layout made with it equals one made with a plain
        /// FixedTextMeasurer.
        /// </summary>
        public Vector2 Measure(string text, float fontSize)
        {
            Measures++;
            return _inner.Measure(text, fontSize);
        }
    }

    private static DrawCommand Text(string text, RectF rect, float size = 16, bool wrap = true) =>
        new() { Kind = DrawKind.Text, Text = text, Rect = rect, FontSize = size, Wrap = wrap, Align = TextAlign.Center };

    /// <summary>
    /// Leaves out each line's last byte, the terminator, so the pairs compare by value with those
    /// of TextLayout.Place.
    /// </summary>
    private static (string, Vector2)[] Decoded(PlacedTexts.Line[] lines) =>
        [.. lines.Select(l => (Encoding.UTF8.GetString(l.Utf8, 0, l.Utf8.Length - 1), l.Position))];

    [Fact]
    public void ATextDrawnAgainInThisFrameOrTheNextIsNotPlacedAgain()
    {
        var placed = new PlacedTexts();
        var measurer = new CountingMeasurer();
        var text = Text("the quick brown fox jumps over the lazy dog", new RectF(10, 20, 90, 200));

        placed.NextFrame();
        var first = placed.Get(text, measurer);
        // Taken after the first Get, so it holds the whole cost of one placement; a later
        // placement would raise the count.
        int measures = measurer.Measures;
        Assert.Same(first, placed.Get(text, measurer));
        placed.NextFrame();
        Assert.Same(first, placed.Get(text, measurer));
        placed.NextFrame();
        Assert.Same(first, placed.Get(text, measurer));

        Assert.Equal(measures, measurer.Measures);
        Assert.Equal(TextLayout.Place(text, new FixedTextMeasurer()), Decoded(first));
    }

    // Whatever the placement depends on, changed, places the text anew, as the layout itself places it.
    public static TheoryData<string, DrawCommand> Changes => new()
    {
        { "text", Text("the quick brown fox jumps", new RectF(10, 20, 90, 200)) },
        { "rectangle", Text("the quick brown fox jumps over the lazy dog", new RectF(10, 20, 60, 200)) },
        { "size", Text("the quick brown fox jumps over the lazy dog", new RectF(10, 20, 90, 200), size: 20) },
        { "wrapping", Text("the quick brown fox jumps over the lazy dog", new RectF(10, 20, 90, 200), wrap: false) },
        { "alignment", Text("the quick brown fox jumps over the lazy dog", new RectF(10, 20, 90, 200)) with { Align = TextAlign.Right } },
        { "vertical alignment", Text("the quick brown fox jumps over the lazy dog", new RectF(10, 20, 90, 200)) with { VAlign = TextVAlign.Bottom } },
    };

    /// <summary>
    /// Each case differs from the base text in one property, so a failure points to the property
    /// that was overlooked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedTextIsPlacedAnew(string change, DrawCommand changed)
    {
        var placed = new PlacedTexts();
        // No NextFrame comes between the two calls, so the base text's lines are still held and
        // could be returned by mistake.
        var before = placed.Get(Text("the quick brown fox jumps over the lazy dog", new RectF(10, 20, 90, 200)), new FixedTextMeasurer());

        var after = placed.Get(changed, new FixedTextMeasurer());

        Assert.NotSame(before, after);
        Assert.True(TextLayout.Place(changed, new FixedTextMeasurer()).SequenceEqual(Decoded(after)), change);
    }

    [Fact]
    public void ATextNotDrawnForAFrameIsForgottenAndItsLinesAreNullTerminatedUtf8()
    {
        var placed = new PlacedTexts();
        var measurer = new CountingMeasurer();
        // The first line has 9 characters, three of them two bytes long in UTF-8, so its array is
        // 12 bytes plus the terminator.
        var text = Text("Zo\u00EB \u00B7 3\u00D72\nsecond line", new RectF(0, 0, 500, 100));

        placed.NextFrame();
        var lines = placed.Get(text, measurer);
        Assert.Equal(["Zo\u00EB \u00B7 3\u00D72", "second line"], Decoded(lines).Select(l => l.Item1));
        Assert.All(lines, l => Assert.Equal(0, l.Utf8[^1]));

        // The first call ends the frame that drew the text, the second ends one that did not; only
        // then is it dropped.
        placed.NextFrame();
        placed.NextFrame();
        Assert.Equal(0, placed.Count);
        int measures = measurer.Measures;
        Assert.NotSame(lines, placed.Get(text, measurer));
        Assert.True(measurer.Measures > measures);
    }
}
