/*
 * Checks how text and image widgets turn their settings into draw commands. Most tests build a
 * widget under the root of a fresh UiFixture, set its rectangle and options, step the host so that
 * layout and drawing run, and then read the commands of the last frame. The best-fit theory needs
 * no scene: it calls the static UiText helpers with a FixedTextMeasurer, so expected sizes follow
 * from plain arithmetic. Settings have to be made before the step, because a frame already drawn
 * does not change.
 */
using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Widgets;

public class TextAndImageTests
{
    // The headless measure: a character is half the size wide, a line one size high (1.15 between lines).
    [Theory]
    [InlineData("abcd", 200f, 40f, false, 10f, 60f, 40f)]      // height limits: 40
    [InlineData("abcdefghij", 100f, 100f, false, 10f, 60f, 20f)] // width limits: 10 chars × 10 = 100
    [InlineData("abcdefghij", 100f, 100f, false, 25f, 60f, 25f)] // nothing fits: the minimum
    [InlineData("aaaa bbbb", 50f, 100f, true, 5f, 40f, 25f)]   // wrapped to two lines of 4 chars: 4 × 25 / 2 = 50 wide
    public void BestFitPicksTheLargestSizeThatFits(string text, float w, float h, bool wrap, float min, float max, float expected)
    {
        // The first case shows the height limit: at size 40 "abcd" is 4 × 20 = 80 wide, well
        // inside 200, but one line already fills the 40 units of height.
        var size = UiText.FitSize(text, new Vector2(w, h), min, max, wrap, new FixedTextMeasurer());
        var extent = UiText.Measure(text, size, wrap, w, new FixedTextMeasurer());
        // The minimum may overflow the box: ten characters at size 25 need 125 units where 100 are
        // given. The fit is therefore checked just for sizes above it.
        if (size > min)
        {
            Assert.True(extent.X <= w + 0.01f && extent.Y <= h + 0.01f, $"{size} does not fit");
            // One size more has to break a limit, or the result was not the largest. In the second
            // case size 21 needs 10 × 10.5 = 105 of 100 units.
            var bigger = UiText.Measure(text, size + 1, wrap, w, new FixedTextMeasurer());
            Assert.False(bigger.X <= w && bigger.Y <= h, $"{size + 1} would fit too");
        }
        Assert.Equal(expected, size);
    }

    [Theory]
    [InlineData(100_000, false, false)]
    [InlineData(1_000_000, true, false)]
    [InlineData(100_000, false, true)]
    public void AVeryLongTextIsCutWhereItIsDrawnAndMeasured(int length, bool wrap, bool bestFit)
    {
        using var fx = new UiFixture();
        // The leading emoji is one character in two UTF-16 units, so the text has length + 2
        // units, and damage to the pair would show at the start of the drawn text.
        string longText = "\U0001F600" + new string('x', length);
        var text = UiBuild.Text(fx.Root, "T", longText, 20);
        text.Rect.SetTopLeft(10, 10, 400, 40);
        text.Wrap = wrap;
        text.BestFit = bestFit;
        fx.Host.Step();

        var c = Assert.Single(fx.Host.LastFrame.Commands, c => c.Kind == DrawKind.Text);
        // The limit counts UTF-16 units: MaxDrawnLength of them are kept and the ellipsis is added
        // on top.
        Assert.Equal(UiText.MaxDrawnLength + 1, c.Text!.Length);
        Assert.StartsWith("\U0001F600xxx", c.Text);
        Assert.EndsWith("x…", c.Text);
        Assert.Equal(longText, text.Text);
        // The preferred width is that of the cut text on one unwrapped line, at the size the text
        // would like to have. With best fit that is MaxSize, not the size finally chosen.
        float wanted = bestFit ? text.MaxSize : text.FontSize;
        Assert.Equal(UiText.Measure(c.Text, wanted, false, float.MaxValue, new FixedTextMeasurer()).X, text.PreferredSize.X);
    }

    // The headless measure at size 20: ten units a character; the box is 100 wide.
    [Theory]
    [InlineData("Scout", false, "Scout")]                       // fits: drawn whole
    [InlineData("Reconnaissance", false, "Reconnais…")]         // ten characters fit, the last one the ellipsis
    [InlineData("Reconnaissance", true, "Reconnaissance")]      // wrapped texts are not cut
    [InlineData("Reco\U0001F600nnaissance", false, "Reco\U0001F600nnai…")] // a pair counts as one and stays whole
    public void ANameWiderThanItsBoxEndsInAnEllipsisInsideIt(string name, bool wrap, string drawn)
    {
        using var fx = new UiFixture();
        var text = UiBuild.Text(fx.Root, "Name", name, 20);
        text.Rect.SetTopLeft(10, 10, 100, 30);
        text.Wrap = wrap;
        text.Ellipsis = true;
        fx.Host.Step();

        var c = Assert.Single(fx.Host.LastFrame.Commands, c => c.Kind == DrawKind.Text);
        Assert.Equal(drawn, c.Text);
        // "Reconnais…" is exactly 10 × 10 = 100 units wide, so touching the box's edge still
        // counts as fitting.
        if (!wrap) Assert.True(new FixedTextMeasurer().Measure(c.Text!, c.FontSize).X <= c.Rect.Width);
        Assert.Equal(name, text.Text);
        // The cut is worked out anew from the kept text: 400 units hold all 14 characters (140
        // units), so the whole name returns.
        text.Rect.SetTopLeft(10, 10, 400, 30);
        fx.Host.Step();
        Assert.Equal(name, Assert.Single(fx.Host.LastFrame.Commands, c => c.Kind == DrawKind.Text).Text);
    }

    [Fact]
    public void ATextCutInsideASurrogatePairKeepsThePairWhole()
    {
        using var fx = new UiFixture();
        string pairs = string.Concat(Enumerable.Repeat("\U0001F600", UiText.MaxDrawnLength));
        var text = UiBuild.Text(fx.Root, "T", "a" + pairs, 20);
        fx.Host.Step();

        var c = Assert.Single(fx.Host.LastFrame.Commands, c => c.Kind == DrawKind.Text);
        // After the "a", pairs start at odd positions, so a cut after MaxDrawnLength units would
        // split one. It moves back by one unit, which makes the result one shorter than in the
        // plain case.
        Assert.Equal(UiText.MaxDrawnLength, c.Text!.Length);
        Assert.True(char.IsLowSurrogate(c.Text[^2]));
        Assert.Equal('…', c.Text[^1]);
    }

    [Fact]
    public void TextDrawsWithItsSettingsAndScalesWithTheCanvas()
    {
        // The screen is twice the reference size in both directions, so sizes and positions double
        // on the way to the command: font 20 becomes 40, and x 10 becomes 20.
        using var fx = new UiFixture(new Vector2(2560, 1440));
        var text = UiBuild.Text(fx.Root, "T", "Hello", 20, Rgba.Hex("#FF0000"), TextAlign.Right, TextVAlign.Bottom);
        text.Rect.SetTopLeft(10, 10, 200, 50);
        text.Outline = true;
        text.Wrap = false;
        fx.Host.Step();
        var c = Assert.Single(fx.Host.LastFrame.Commands, c => c.Kind == DrawKind.Text);
        Assert.Equal("Hello", c.Text);
        Assert.Equal(40, c.FontSize);
        Assert.Equal(new RectF(20, 20, 400, 100), c.Rect);
        Assert.Equal((TextAlign.Right, TextVAlign.Bottom, true, false), (c.Align, c.VAlign, c.Outline, c.Wrap));
        Assert.Equal(new Rgba(255, 0, 0), c.Color);
    }

    /// <summary>
    /// Builds just enough of a picture for its size to be read: there is no pixel data. Width and
    /// height are stored high byte first at offsets 16 and 20, so 32 becomes 0, 0, 0, 32.
    /// </summary>
    private static byte[] PngHeader(int w, int h)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        bytes[16] = (byte)(w >> 24); bytes[17] = (byte)(w >> 16); bytes[18] = (byte)(w >> 8); bytes[19] = (byte)w;
        bytes[20] = (byte)(h >> 24); bytes[21] = (byte)(h >> 16); bytes[22] = (byte)(h >> 8); bytes[23] = (byte)h;
        return bytes;
    }

    /// <summary>
    /// With the aspect kept, the height of 100 is the limit: the width becomes 100 × 32 / 64 = 50,
    /// centred at (200 − 50) / 2 = 75.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 200f, 100f)]
    [InlineData(true, 75f, 0f, 50f, 100f)]   // a 1:2 picture in a 200 × 100 box
    public void ImageFillsItsRectangleOrKeepsThePicturesAspect(bool preserve, float x, float y, float w, float h)
    {
        // The store's key has the file extension, while the widget and the draw command name the
        // picture without it.
        var resources = new MemoryResourceStore().Add("Ui/Tall.png", PngHeader(32, 64));
        using var fx = new UiFixture(resources: resources);
        var image = UiBuild.Image(fx.Root, "I", Rgba.White, "Ui/Tall");
        image.Rect.SetTopLeft(0, 0, 200, 100);
        image.PreserveAspect = preserve;
        image.Fill = ImageFill.Sliced;
        image.Borders = new Vector4(4, 4, 4, 4);
        fx.Host.Step();
        var c = Assert.Single(fx.Host.LastFrame.Commands, c => c.Kind == DrawKind.Image);
        Assert.Equal(new RectF(x, y, w, h), c.Rect);
        Assert.Equal("Ui/Tall", c.Image);
        Assert.Equal(new Vector4(4, 4, 4, 4), c.Slice);
    }

    [Fact]
    public void ImageWithoutPictureDrawsItsColourAndClearOneDrawsNothing()
    {
        using var fx = new UiFixture();
        var a = UiBuild.Image(fx.Root, "A", new Rgba(1, 2, 3));
        a.Rect.SetTopLeft(0, 0, 10, 10);
        var b = UiBuild.Image(fx.Root, "B", Rgba.Clear);
        b.Rect.SetTopLeft(0, 0, 10, 10);
        fx.Host.Step();
        // The commands are not filtered by kind here, so a command from the clear image or from
        // the canvas itself would fail the test.
        var c = Assert.Single(fx.Host.LastFrame.Commands);
        Assert.Equal((DrawKind.Rect, new Rgba(1, 2, 3)), (c.Kind, c.Color));
    }
}
