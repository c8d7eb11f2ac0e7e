/*
 * Reads one screenshot of the widget scene and compares chosen pixels with the colours the scene
 * should show there. WindowRunner takes the picture in a separate process the first time a test
 * asks for it, and the tests then share it, so they may read it but must not change it. Colour
 * checks go through Near from PixelChecks. The text test instead counts pixels that stand out from
 * their surroundings, so it depends on no text colour or glyph shape.
 */
using static Gridbots.Desktop.Tests.PixelChecks;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// The widget test scene (`--scene widgets`) in a real window: its widgets must be drawn where their
/// rectangles put them. The places below are the scene's own (src/Desktop/TestScenes/WidgetTestScene.cs, 1280 × 720).
/// </summary>
public class WidgetWindowTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each case, which would otherwise
    /// start the game again each time. Lazy also keeps an exception: if the run fails, the tests
    /// that read the picture fail with that same exception and no second start is tried.
    /// </summary>
    private static readonly Lazy<PngImage> _shot = new(() => WindowRunner.Screenshot("widgets", 10, "--scene", "widgets"));

    private static readonly (int R, int G, int B) _background = (30, 34, 44);

    [Theory]
    [InlineData("red picture", 60, 120, 220, 40, 40)]
    [InlineData("sliced panel centre", 400, 110, 60, 140, 220)]
    [InlineData("horizontal layout, first cell", 840, 90, 200, 80, 200)]
    [InlineData("horizontal layout, third cell", 1020, 90, 200, 200, 80)]
    [InlineData("slider fill", 130, 442, 70, 130, 200)]
    [InlineData("slider track", 320, 442, 235, 238, 245)]
    [InlineData("line", 660, 340, 250, 220, 40)]
    [InlineData("first list row", 1060, 325, 40, 180, 90)]
    [InlineData("input field", 400, 504, 255, 255, 255)]
    [InlineData("enabled button", 60, 330, 235, 238, 245)]
    public void WidgetsAreDrawnWhereTheirRectanglesSay(string what, int x, int y, int r, int g, int b)
    {
        var p = _shot.Value.Pixel(x, y);
        Assert.True(Near(p, (r, g, b)), $"{what} at ({x}, {y}) is {p}, expected ({r}, {g}, {b})");
    }

    /// <summary>
    /// At x = 660 the background must show at y = 70 and y = 215, while the test after this one
    /// finds the picture at y = 140, between the two.
    /// </summary>
    [Theory]
    [InlineData("left of the red picture", 30, 90)]
    [InlineData("above the preserve-aspect picture's drawn band", 660, 70)]
    [InlineData("below the preserve-aspect picture's drawn band", 660, 215)]
    [InlineData("below the list's viewport", 1060, 615)]
    [InlineData("further below the list's viewport", 1060, 700)]
    [InlineData("above the list's viewport", 1060, 290)]
    public void NothingIsDrawnOutsideTheRectangles(string what, int x, int y)
    {
        var p = _shot.Value.Pixel(x, y);
        Assert.True(Near(p, _background), $"{what} at ({x}, {y}) is {p}, expected the background");
    }

    [Fact]
    public void PreserveAspectPictureAndDisabledButtonLookRight()
    {
        var png = _shot.Value;
        Assert.False(Near(png.Pixel(660, 140), _background), "the 2:1 picture fills the middle band of its box");
        var enabled = png.Pixel(60, 330);
        var disabled = png.Pixel(280, 330);
        // Only red is compared: with the enabled face at 235, the disabled one must be below 175.
        Assert.True(disabled.R < enabled.R - 60, $"the disabled button is greyed: {disabled} against {enabled}");
    }

    // The wide button at (40, 580), 320 × 40: its face picture's corners have a radius of six pixels.
    [Theory]
    [InlineData("top edge near the left end", 54, 581, true)]
    [InlineData("bottom edge near the right end", 346, 618, true)]
    [InlineData("middle of the left end", 41, 600, true)]
    [InlineData("the top left corner", 40, 580, false)]
    [InlineData("the bottom right corner", 359, 619, false)]
    public void AWideRoundedButtonKeepsTheRoundCornersOfItsPicture(string what, int x, int y, bool face)
    {
        var p = _shot.Value.Pixel(x, y);
        // The button covers x 40 to 359 and y 580 to 619, so (359, 619) is its last pixel. The
        // point (54, 581) is 14 pixels in, clear of a six-pixel corner; a corner stretched wider
        // with the button could uncover it.
        bool isFace = Near(p, (235, 238, 245), 20);
        Assert.True(isFace == face, $"{what} at ({x}, {y}) is {p}: {(face ? "expected the button's face" : "expected the background")}");
    }

    [Theory]
    [InlineData("title", 40, 190, 480, 70, 200)]
    [InlineData("button label", 100, 295, 80, 30, 20)]
    [InlineData("input field text", 48, 490, 150, 28, 20)]
    [InlineData("list row label", 805, 310, 80, 30, 20)]
    public void TextIsDrawn(string what, int x, int y, int w, int h, int minimumInk)
    {
        var png = _shot.Value;
        // The most common colour of the area is its background; text is whatever differs clearly from it.
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
            {
                var p = png.Pixel(xx, yy);
                counts[(p.R, p.G, p.B)] = counts.GetValueOrDefault((p.R, p.G, p.B)) + 1;
            }
        // This holds only while the text covers less of the area than its ground does, so an area
        // must leave enough room around the words.
        var ground = counts.MaxBy(kv => kv.Value).Key;
        int ink = 0;
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
            {
                var p = png.Pixel(xx, yy);
                // The three channel differences are added: on white, (200, 200, 200) gives 165 and
                // counts, (210, 210, 210) gives 135 and does not, which leaves out faintly blended
                // edges. Bytes widen to int before the subtraction, so nothing wraps.
                if (Math.Abs(p.R - ground.Item1) + Math.Abs(p.G - ground.Item2) + Math.Abs(p.B - ground.Item3) > 150) ink++;
            }
        Assert.True(ink >= minimumInk, $"{what}: {ink} pixels of text");
    }
}
