/*
 * Checks that dragging a PanelSplitter's divider resizes the two panels beside it, keeps the
 * divider inside their parent and carries attached rects along. Build lays out the body, panels,
 * divider and label for one axis and steps a frame; it must run first, as the fields are null
 * until then. Gesture plays a press, moves and a release on the divider through the host, and the
 * tests compare sizes and insets with the expected layout.
 */
using System.Numerics;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.App;

public sealed class PanelSplitterTests : IDisposable
{
    // A body of 1000 x 400 at (100, 100) on a 1280 x 720 screen. Horizontal: first panel 400 wide, divider 10,
    // second 590. Vertical: first panel 200 high, divider 10, second 190.
    private const float BodyX = 100, BodyY = 100, BodyW = 1000, BodyH = 400, Gap = 10;
    private readonly HeadlessHost _host = new();
    private UiRect _body = null!, _first = null!, _second = null!, _divider = null!, _attached = null!;
    private PanelSplitter _splitter = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A negative dividerHeight gives a divider as high as the body. Another value starts it 5
    /// above the body's top, so BodyH + 10 sticks out by 5 at both ends. The vertical axis ignores
    /// it.
    /// </summary>
    private void Build(SplitAxis axis, float dividerHeight = -1)
    {
        var canvas = UiCanvas.Create(_host.Scene);
        _body = UiBuild.Element(canvas.Owner, "Body").SetTopLeft(BodyX, BodyY, BodyW, BodyH);
        _first = UiBuild.Image(_body.Owner, "First", UiBuild.ControlColour).Rect;
        _second = UiBuild.Image(_body.Owner, "Second", UiBuild.ControlColour).Rect;
        var divider = UiBuild.Image(_body.Owner, "Divider", UiBuild.AccentColour);
        _divider = divider.Rect;
        UiBuild.Image(divider.Owner, StoragePaths.SplitterMarkerPath, UiBuild.TextColour).RaycastTarget = false;
        if (axis == SplitAxis.Horizontal)
        {
            _first.SetTopLeft(0, 0, 400, BodyH);
            _divider.SetTopLeft(400, dividerHeight < 0 ? 0 : -5, Gap, dividerHeight < 0 ? BodyH : dividerHeight);
            _second.SetTopLeft(400 + Gap, 0, BodyW - 400 - Gap, BodyH);
        }
        else
        {
            _first.SetTopLeft(0, 0, BodyW, 200);
            _divider.SetTopLeft(0, 200, BodyW, Gap);
            _second.SetTopLeft(0, 200 + Gap, BodyW, BodyH - 200 - Gap);
        }
        // The label is a child of the canvas, not of the body or the divider, so it only follows a
        // drag if the splitter moves it.
        _attached = UiBuild.Text(canvas.Owner, "Label", "size").Rect.SetTopLeft(BodyX + 380, BodyY - 40, 50, 30);
        _splitter = divider.Owner.AddTrait(new PanelSplitter { Axis = axis, FirstPanel = _first, SecondPanel = _second, AttachedRects = [_attached] });
        _host.Step();
    }

    private Vector2 DividerCentre => _divider.ScreenRect.Center;

    /// <summary>Press on the divider, move by the offsets one frame each (screen pixels, y down), release.</summary>
    private void Gesture(params Vector2[] moves)
    {
        // Read once before the press, since the divider's centre shifts as it is dragged; the
        // offsets are measured from this point.
        var start = DividerCentre;
        _host.PointerDown(start);
        foreach (var m in moves) _host.PointerMove(start + m);
        _host.PointerUp(start + (moves.Length > 0 ? moves[^1] : Vector2.Zero));
    }

    /// <summary>
    /// Offsets add up from the press: Steps(30, 0, 3) gives x values of 10, 20 and 30.
    /// </summary>
    private static Vector2[] Steps(float dx, float dy, int count) =>
        Enumerable.Range(1, count).Select(i => new Vector2(dx, dy) * i / count).ToArray();

    /// <summary>
    /// A movement that would take the divider out of the parent is refused whole, not cut to fit.
    /// With 700 in steps of 100 the divider gets from 400 to 900; at 1000 its width of 10 would
    /// pass the edge, so the second panel keeps 90. Movement across the axis has no effect.
    /// </summary>
    [Theory]
    // drag in steps; the first panel's and the second panel's width afterwards
    [InlineData(30, 0, 3, 430, 560)]
    [InlineData(-30, 0, 3, 370, 620)]
    [InlineData(700, 0, 7, 900, 90)]
    [InlineData(-700, 0, 7, 0, 990)]
    [InlineData(0, 50, 5, 400, 590)]
    [InlineData(30, 200, 4, 430, 560)]
    public void HorizontalDragsMoveTheFacingEdgesWithinTheParent(float dx, float dy, int steps, float first, float second)
    {
        Build(SplitAxis.Horizontal);
        var offset = _attached.WorldPosition - _divider.WorldPosition;

        Gesture(Steps(dx, dy, steps));

        Assert.Equal(first, _first.Width, 3);
        Assert.Equal(second, _second.Width, 3);
        Assert.Equal(0, _first.InsetFromParent(RectSide.Left), 3);
        Assert.Equal(0, _second.InsetFromParent(RectSide.Right), 3);
        Assert.Equal(first, _divider.InsetFromParent(RectSide.Left), 3);
        Assert.Equal(first + Gap, _second.InsetFromParent(RectSide.Left), 3);
        Assert.Equal(BodyH, _divider.Height, 3);
        Assert.Equal(0, _divider.InsetFromParent(RectSide.Top), 3);
        Assert.True(Vector2.Distance(offset, _attached.WorldPosition - _divider.WorldPosition) < 0.01f);
    }

    /// <summary>
    /// Downward the divider goes from 200 to 300, but at 400 its lower edge would be at 410 in a
    /// body 400 high, which leaves the lower panel 400 - 300 - 10 = 90. Upward it reaches 0 and the
    /// next step is refused.
    /// </summary>
    [Theory]
    // drag in steps (y down on screen); the upper and the lower panel's height afterwards
    [InlineData(30, 3, 230, 160)]
    [InlineData(-30, 3, 170, 220)]
    [InlineData(300, 3, 300, 90)]
    [InlineData(-300, 3, 0, 390)]
    public void VerticalDragsMoveTheFacingEdgesWithinTheParent(float dy, int steps, float upper, float lower)
    {
        Build(SplitAxis.Vertical);
        var offset = _attached.WorldPosition - _divider.WorldPosition;

        Gesture(Steps(0, dy, steps));

        Assert.Equal(upper, _first.Height, 3);
        Assert.Equal(lower, _second.Height, 3);
        Assert.Equal(0, _first.InsetFromParent(RectSide.Top), 3);
        Assert.Equal(0, _second.InsetFromParent(RectSide.Bottom), 3);
        Assert.Equal(upper, _divider.InsetFromParent(RectSide.Top), 3);
        Assert.Equal(BodyW, _first.Width, 3);
        Assert.True(Vector2.Distance(offset, _attached.WorldPosition - _divider.WorldPosition) < 0.01f);
    }

    [Fact]
    public void AfterARefusedMovementTheDividerFollowsThePointerAgainAndComesBackToThePress()
    {
        Build(SplitAxis.Horizontal);
        var start = DividerCentre;
        _host.PointerDown(start);
        // This asks for a left edge of 1200 in a body 1000 wide and is refused. Later positions
        // still count from the press, so 30 gives 430 and a pointer back at its starting x gives
        // 400.
        _host.PointerMove(start + new Vector2(800, 0));
        Assert.Equal(400, _first.Width, 3);
        _host.PointerMove(start + new Vector2(30, 0));
        Assert.Equal(430, _first.Width, 3);
        _host.PointerMove(start + new Vector2(0, 20));
        _host.PointerUp(start + new Vector2(0, 20));

        Assert.Equal(400, _first.Width, 3);
        Assert.Equal(590, _second.Width, 3);
        Assert.Equal(400, _divider.InsetFromParent(RectSide.Left), 3);
    }

    [Fact]
    public void PressingWithoutMovingChangesNothing()
    {
        Build(SplitAxis.Horizontal);
        Gesture();
        // Compared without a tolerance, as an untouched layout must keep its exact values.
        Assert.Equal((400f, 590f, 400f), (_first.Width, _second.Width, _divider.InsetFromParent(RectSide.Left)));
    }

    /// <summary>
    /// The divider reaches 5 beyond the body above and below, so a sideways step would leave it
    /// outside as well and is refused.
    /// </summary>
    [Fact]
    public void ADividerThatAlreadySticksOutOfItsParentCannotMove()
    {
        Build(SplitAxis.Horizontal, dividerHeight: BodyH + 10);
        Gesture(Steps(30, 0, 3));
        Assert.Equal(400, _first.Width, 3);
        Assert.Equal(400, _divider.InsetFromParent(RectSide.Left), 3);
    }

    /// <summary>
    /// Build has already run the first frame. Five more would turn the marker further if the 90
    /// degrees were added again in each one.
    /// </summary>
    [Theory]
    [InlineData(SplitAxis.Horizontal, 0)]
    [InlineData(SplitAxis.Vertical, 90)]
    public void AVerticalDividersMarkerIsTurnedOnceOnTheFirstFrame(SplitAxis axis, float angle)
    {
        Build(axis);
        _host.Step(5);
        Assert.Equal(angle, _divider.Owner.Find(StoragePaths.SplitterMarkerPath)!.LocalAngleZ, 3);
    }
}
