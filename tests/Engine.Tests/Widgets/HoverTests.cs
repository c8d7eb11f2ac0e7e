/*
 * Checks the highlight of elements under the pointer and the delayed tooltip of a button. The
 * tests look up the colour that the last frame used at an element's rectangle, before and after
 * the pointer moves, so they judge what is drawn and not some inner state. Each pointer move is
 * followed by a Step or an Advance, because LastFrame shows the pointer's effect only once a new
 * frame has been made.
 */
using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Widgets;

public class HoverTests
{
    /// <summary>
    /// The channel sums are 718 and 160, close enough to the two ends of the scale that a visible
    /// highlight needs opposite directions.
    /// </summary>
    private static readonly Rgba _face = new(235, 238, 245), _darkFace = new(40, 50, 70);

    /// <summary>The colour the frame drew a plain picture or rectangle with at a screen rectangle.</summary>
    private static Rgba DrawnAt(UiFixture fx, RectF rect) =>
        fx.Host.LastFrame.Commands.Last(c => c.Kind is DrawKind.Rect or DrawKind.Image && c.Rect == rect).Color;

    private static RectF ScreenRectOf(Trait t) => t.Owner.GetTrait<UiRect>()!.ScreenRect;

    [Theory]
    [InlineData(false)] // a light face darkens a little
    [InlineData(true)]  // a dark face lightens
    public void AButtonUnderThePointerIsDrawnHighlightedUntilThePointerLeavesIt(bool dark)
    {
        using var fx = new UiFixture();
        var button = fx.Button("Go", 100, 100, 200, 50, new List<string>());
        ((UiImage)button.TargetGraphic!).Color = dark ? _darkFace : _face;
        // The button does not move, so one rectangle finds it in all three frames.
        var rect = ScreenRectOf(button);
        fx.Host.Step();
        var plain = DrawnAt(fx, rect);

        fx.Host.PointerMove(new Vector2(150, 120)).Step();
        var hovered = DrawnAt(fx, rect);
        Assert.NotEqual(plain, hovered);
        int Sum(Rgba c) => c.R + c.G + c.B;
        // The three channels together must shift by more than 30, so a light face drawn at 718 has
        // to fall below 688. The direction matters as well: a light face has little room left to
        // brighten.
        Assert.True(dark ? Sum(hovered) > Sum(plain) + 30 : Sum(hovered) < Sum(plain) - 30, $"{plain} -> {hovered}");

        fx.Host.PointerMove(new Vector2(600, 400)).Step();
        Assert.Equal(plain, DrawnAt(fx, rect));
    }

    [Fact]
    public void HoverFollowsWhatTakesTheClick_CellsYesGreyedButtonsAndCoveredElementsNo()
    {
        using var fx = new UiFixture();
        var cell = fx.Box("Cell", 0, 0, 100, 100);
        cell.Color = _darkFace;
        // The recorder is what makes this plain box take clicks, and so lets it be highlighted;
        // Cover gets none and keeps its colour.
        cell.Owner.AddTrait<PointerRecorder>();
        var greyed = fx.Button("Greyed", 200, 0, 100, 100, new List<string>());
        greyed.Interactable = false;
        var covered = fx.Button("Covered", 400, 0, 100, 100, new List<string>());
        // Created after the covered button and reaching from x 390 to 590, this box lies over the
        // button's 400 to 500. It must stop the hover from reaching the button although it does
        // not light up itself.
        var cover = fx.Box("Cover", 390, 0, 200, 200);
        cover.Color = _darkFace;
        var idle = new Dictionary<string, Rgba>();
        fx.Host.Step();
        // These colours are taken before the pointer has moved and are the baseline for the checks
        // below.
        foreach (var t in new Trait[] { cell, greyed, covered }) idle[t.Owner.Name] = DrawnAt(fx, ScreenRectOf(t));

        fx.Host.PointerMove(new Vector2(50, 50)).Step();
        Assert.NotEqual(idle["Cell"], DrawnAt(fx, ScreenRectOf(cell)));
        fx.Host.PointerMove(new Vector2(250, 50)).Step();
        Assert.Equal(idle["Greyed"], DrawnAt(fx, ScreenRectOf(greyed)));
        // The move to the greyed button also left the cell, whose highlight must be gone in the
        // same frame.
        Assert.Equal(idle["Cell"], DrawnAt(fx, ScreenRectOf(cell)));
        fx.Host.PointerMove(new Vector2(450, 50)).Step();
        Assert.Equal(idle["Covered"], DrawnAt(fx, ScreenRectOf(covered)));
        Assert.Equal(_darkFace, DrawnAt(fx, ScreenRectOf(cover)));

        // A panel that opens under a still pointer takes the hover over at once.
        cover.Owner.SetActive(false);
        // The pointer still rests at (450, 50) and sends nothing, so the frame itself has to find
        // the new target.
        fx.Host.Step();
        Assert.NotEqual(idle["Covered"], DrawnAt(fx, ScreenRectOf(covered)));
    }

    [Fact]
    public void AnIconButtonsTooltipShowsAfterThePointerRestsOnItAndStaysInsideTheWindow()
    {
        using var fx = new UiFixture();
        // The button ends at x = 1276 in a window 1280 wide and starts 4 pixels below the top, so
        // a text of 15 characters centred on it would run over the right edge.
        var close = fx.Button("×", 1240, 4, 36, 36, new List<string>());
        UiTooltip.Set(close.Owner, "Close the panel");
        bool Shown() => fx.Host.LastFrame.Commands.Any(c => c.Kind == DrawKind.Text && c.Text == "Close the panel");

        // Five frames are too short a rest for the tooltip; the full second that follows is
        // enough.
        fx.Host.PointerMove(new Vector2(1258, 22)).Step(5);
        Assert.False(Shown());
        fx.Host.Advance(1f);
        Assert.True(Shown());
        var text = fx.Host.LastFrame.Commands.Single(c => c.Kind == DrawKind.Text && c.Text == "Close the panel");
        Assert.True(text.Rect.X >= 0 && text.Rect.Right <= 1280 && text.Rect.Y >= 0 && text.Rect.Bottom <= 720, $"{text.Rect}");
        // It sits on a backdrop of its own and covers not the button.
        Assert.Contains(fx.Host.LastFrame.Commands, c => c.Kind is DrawKind.Rect or DrawKind.Image && c.Layer == text.Layer
            && c.Rect.X <= text.Rect.X && c.Rect.Right >= text.Rect.Right && c.Color.A > 200);
        Assert.False(text.Rect.Contains(new Vector2(1258, 22)));

        // Hiding has no delay: the first frame after the pointer leaves must be without the text.
        fx.Host.PointerMove(new Vector2(600, 400)).Step();
        Assert.False(Shown());
    }
}
