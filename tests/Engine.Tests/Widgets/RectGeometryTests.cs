/*
 * Checks where rectangles end up on screen given their anchors, pivots, sizes, parents and canvas
 * scale. Positions and offsets inside the widgets run with y up, while ScreenRect runs with y down
 * from the window's top-left corner, so many expected values flip the sign of y. Layout builds the
 * shared parent and child for the inset tests, and the Shapes and Placements tables feed the
 * theories. Tests that resize or move something read ScreenRect again right away, without running
 * a frame, so the geometry must be current as soon as a property changes.
 */
using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Widgets;

public class RectGeometryTests
{
    // Parent: 400 x 300 with its top-left corner at screen (100, 100). Child: 100 x 50, its top-left corner
    // 30 right of and 20 below the parent's: insets left 30, right 270, top 20, bottom 230.
    private static (UiFixture Fx, UiRect Parent, UiRect Child) Layout(Vector2 parentPivot, Vector2 anchorMin, Vector2 anchorMax, Vector2 childPivot)
    {
        // The fixture is returned to the caller, who must dispose it.
        var fx = new UiFixture();
        var parent = UiBuild.Element(fx.Root, "Parent");
        parent.SetTopLeft(100, 100, 400, 300);
        // Moving the pivot keeps the pivot point where it is, so put the corner back.
        parent.Pivot = parentPivot;
        // SetTopLeft leaves the pivot at the top-left corner, (0, 1). For a pivot of (0.5, 0.5)
        // the shift is (200, -150): right by half the width and, with y up, down by half the
        // height.
        parent.Position += new Vector2(parentPivot.X * 400, (parentPivot.Y - 1) * 300);
        var child = UiBuild.Element(parent.Owner, "Child");
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = childPivot;
        // Anchors and pivot are set before this, so the two calls must work out a position that
        // gives the same screen rectangle whatever those values are.
        child.PlaceBySide(RectSide.Left, 30, 100);
        child.PlaceBySide(RectSide.Top, 20, 50);
        return (fx, parent, child);
    }

    /// <summary>
    /// Yields 4 sides x 3 parent pivots x 4 anchor shapes = 48 cases. The anchors are a corner
    /// point, the centre point, a full stretch and a partial stretch.
    /// </summary>
    public static IEnumerable<object[]> Shapes()
    {
        var pivots = new[] { new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(1, 0.25f) };
        var anchors = new[]
        {
            (new Vector2(0, 1), new Vector2(0, 1)),
            (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            (new Vector2(0, 0), new Vector2(1, 1)),
            (new Vector2(0.2f, 0.1f), new Vector2(0.6f, 0.9f)),
        };
        // The child pivot is picked from the side's enum value modulo 3, which varies it between
        // sides without multiplying the number of cases.
        foreach (var side in new[] { (RectSide.Left, 30f), (RectSide.Right, 270f), (RectSide.Top, 20f), (RectSide.Bottom, 230f) })
            foreach (var pp in pivots)
                foreach (var (amin, amax) in anchors)
                    yield return new object[] { side.Item1, side.Item2, pp, amin, amax, pivots[(int)side.Item1 % 3] };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void InsetOfEachSideIsMeasuredInwardFromTheParentsSide(RectSide side, float expected, Vector2 parentPivot,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 childPivot)
    {
        var (fx, parent, child) = Layout(parentPivot, anchorMin, anchorMax, childPivot);
        using var _ = fx;
        // Confirms the starting rectangles first, so that a failure in Layout's placing is not
        // mistaken for a wrong inset.
        Assert.Equal(new RectF(100, 100, 400, 300), parent.ScreenRect);
        Assert.Equal(new RectF(130, 120, 100, 50), child.ScreenRect);
        Assert.Equal(expected, child.InsetFromParent(side), 3);
    }

    [Theory]
    [InlineData(RectSide.Left, 340f, 120f, 120f, 50f)]
    [InlineData(RectSide.Right, 240f, 120f, 120f, 50f)]
    [InlineData(RectSide.Top, 130f, 240f, 100f, 120f)]
    [InlineData(RectSide.Bottom, 130f, 240f, 100f, 120f)]
    public void PlacingBySideSetsInsetAndSizeAndKeepsTheOtherAxisAndAnchors(RectSide side, float x, float y, float w, float h)
    {
        var (fx, _, child) = Layout(new Vector2(0.5f, 0.5f), new Vector2(0.2f, 0.1f), new Vector2(0.6f, 0.9f), new Vector2(0.3f, 0.7f));
        using var __ = fx;
        // The child starts at (130, 120, 100, 50). Left and Right may change just x and width, so
        // y 120 and height 50 remain; Top and Bottom may change just y and height, so x 130 and
        // width 100 remain.
        child.PlaceBySide(side, 40, 120);
        Assert.Equal(40, child.InsetFromParent(side), 3);
        Assert.Equal(new Vector2(0.2f, 0.1f), child.AnchorMin);
        Assert.Equal(new Vector2(0.6f, 0.9f), child.AnchorMax);
        // Left: left edge 40 in from the parent's left. Right: right edge 40 in from the parent's right (x = 100 + 400 − 40 − 120).
        // Top: top edge 40 below the parent's top. Bottom: bottom edge 40 above the parent's bottom (y = 100 + 300 − 40 − 120).
        var expected = side switch
        {
            RectSide.Left => new RectF(140, 120, 120, 50),
            RectSide.Right => new RectF(340, 120, 120, 50),
            RectSide.Top => new RectF(130, 140, 100, 120),
            _ => new RectF(130, 240, 100, 120),
        };
        var r = child.ScreenRect;
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    [Theory]
    [InlineData(640f, 360f, 1f, 0f, 0f, true)]
    [InlineData(740f, 310f, 1f, 100f, 50f, true)]
    [InlineData(740f, 310f, 2f, 50f, 25f, true)]
    [InlineData(540f, 410f, 0.5f, -200f, -100f, false)]
    [InlineData(745f, 360f, 1f, 105f, 0f, false)]
    public void ScreenPointMapsIntoLocalSpaceOfTheRectangle(float sx, float sy, float scale, float lx, float ly, bool inside)
    {
        using var fx = new UiFixture();
        var rect = UiBuild.Element(fx.Root, "R");
        // The rectangle is 200 x 100 around the window's centre, (640, 360). Local points are
        // measured from there with y up and divided by the scale: (740, 310) at scale 2 gives (100
        // / 2, 50 / 2) = (50, 25). At scale 1 the same point is exactly the corner (100, 50),
        // which counts as inside.
        rect.SetCentred(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        rect.Owner.LocalScale = new Vector3(scale, scale, 1);
        Assert.True(rect.ScreenToLocal(new Vector2(sx, sy), out var local));
        Assert.Equal(lx, local.X, 3);
        Assert.Equal(ly, local.Y, 3);
        Assert.Equal(inside, rect.ContainsScreenPoint(new Vector2(sx, sy)));
    }

    /// <summary>
    /// The scale factors are 1, 1.5, 0.5 and 1. The last window is taller than the reference shape,
    /// and there the scale follows the width, so the layout keeps its size and the extra height is
    /// left over. bottomY is the window height minus 110 scaled units, such as 1080 - 165 = 915.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 100f, 50f, 200f, 100f, 610f)]
    [InlineData(1920f, 1080f, 150f, 75f, 300f, 150f, 915f)]
    [InlineData(640f, 360f, 50f, 25f, 100f, 50f, 305f)]
    [InlineData(1280f, 1024f, 100f, 50f, 200f, 100f, 914f)]
    public void CanvasScalesTheReferenceLayoutToTheWindow(float sw, float sh, float x, float y, float w, float h, float bottomY)
    {
        using var fx = new UiFixture(new Vector2(sw, sh));
        var topLeft = UiBuild.Element(fx.Root, "TopLeft");
        topLeft.SetTopLeft(100, 50, 200, 100);
        var bottom = UiBuild.Element(fx.Root, "Bottom");
        bottom.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(100, 100));
        Assert.Equal(new RectF(x, y, w, h), topLeft.ScreenRect);
        // The objects' own world transform agrees: world units are screen pixels with y up.
        var corner = topLeft.Owner.TransformPoint(Vector3.Zero);
        // The object's origin is its pivot, which SetTopLeft put at the top-left corner. In the
        // 1920 x 1080 case that is (150, 1080 - 75) = (150, 1005).
        Assert.Equal(new Vector2(x, sh - y), new Vector2(corner.X, corner.Y));
        Assert.Equal(topLeft.WorldPosition, new Vector2(corner.X, corner.Y));
        // Anchored to the bottom left, 10 units up: its top edge is 110 units above the window's bottom.
        Assert.Equal(bottomY, bottom.ScreenRect.Y, 3);
    }

    [Fact]
    public void ParentResizeMovesAnchoredChildrenAndOutsideMovesAreKept()
    {
        using var fx = new UiFixture();
        var parent = UiBuild.Element(fx.Root, "P");
        parent.SetTopLeft(0, 0, 200, 200);
        var child = UiBuild.Element(parent.Owner, "C");
        // Both anchors and the pivot are the bottom-right corner with no offset, so the child's
        // corner sits on the parent's: 200 - 20 = 180 on both axes, and 280 once the parent is 300
        // wide and high.
        child.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(20, 20));
        Assert.Equal(new RectF(180, 180, 20, 20), child.ScreenRect);
        parent.Size = new Vector2(300, 300);
        Assert.Equal(new RectF(280, 280, 20, 20), child.ScreenRect);
        // Moving the object itself is taken into the rectangle's position.
        child.Owner.LocalPosition += new Vector3(-30, 10, 0);
        Assert.Equal(new RectF(250, 270, 20, 20), child.ScreenRect);
        Assert.Equal(new Vector2(-30, 10), child.Position);
    }

    // Parent: 400 x 300 with its top-left corner at screen (100, 100); the expected rectangles are top-down.
    public static TheoryData<string, RectF> Placements => new()
    {
        { "pin top-left 10 right, 20 down", new RectF(110, 120, 50, 40) },
        { "pin middle-right 16 in", new RectF(434, 230, 50, 40) },
        { "pin bottom-centre 10 up", new RectF(275, 350, 50, 40) },
        { "top band 14 down, insets 24 and 30", new RectF(124, 114, 346, 40) },
        { "middle band, insets 120 and 70", new RectF(220, 230, 210, 40) },
        { "bottom band 3 up, insets 10 and 20", new RectF(110, 357, 370, 40) },
        { "left column 6 in, insets 6 and 8", new RectF(106, 106, 50, 286) },
        { "right column 5 in, top inset 10", new RectF(445, 110, 50, 290) },
    };

    /// <summary>
    /// Worked examples: the top band is 400 - 24 - 30 = 346 wide and starts at (100 + 24, 100 +
    /// 14). The middle-right pin starts at x 500 - 16 - 50 = 434 and, centred, at y 100 + (300 -
    /// 40) / 2 = 230. An inset left out counts as zero, so the right column is 300 - 10 = 290 high.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void EachNamedPlacementPutsTheRectangleWhereItsNameSays(string placement, RectF expected)
    {
        using var fx = new UiFixture();
        var parent = UiBuild.Element(fx.Root, "Parent");
        parent.SetTopLeft(100, 100, 400, 300);
        var child = UiBuild.Element(parent.Owner, "Child");
        Vector2 size = new(50, 40);
        // The text in the table selects the call, so a renamed or added row needs the same text
        // here or the test throws. Pin offsets have y up, which is why 20 down is written as -20;
        // the bands and columns take distances inward from the sides.
        _ = placement switch
        {
            "pin top-left 10 right, 20 down" => child.Pin(UiAlignment.TopLeft, new(10, -20), size),
            "pin middle-right 16 in" => child.Pin(UiAlignment.MiddleRight, new(-16, 0), size),
            "pin bottom-centre 10 up" => child.Pin(UiAlignment.BottomCenter, new(0, 10), size),
            "top band 14 down, insets 24 and 30" => child.TopBand(14, 40, left: 24, right: 30),
            "middle band, insets 120 and 70" => child.MiddleBand(40, left: 120, right: 70),
            "bottom band 3 up, insets 10 and 20" => child.BottomBand(3, 40, left: 10, right: 20),
            "left column 6 in, insets 6 and 8" => child.LeftColumn(6, 50, top: 6, bottom: 8),
            "right column 5 in, top inset 10" => child.RightColumn(5, 50, top: 10),
            _ => throw new ArgumentOutOfRangeException(nameof(placement)),
        };
        Assert.Equal(expected, child.ScreenRect);
        // The parent grows: the band or column follows its sides, the pinned rectangle its point.
        parent.Size = new Vector2(500, 400);
        var grown = child.ScreenRect;
        // The parent grows by 100 on both axes, and a rectangle gains the share its anchors span.
        // The top band spans the full width and goes from 346 to 446 while staying 40 high; a
        // pinned one spans nothing and keeps its size.
        Assert.Equal(expected.Width + (child.AnchorMax.X - child.AnchorMin.X) * 100, grown.Width, 3);
        Assert.Equal(expected.Height + (child.AnchorMax.Y - child.AnchorMin.Y) * 100, grown.Height, 3);
    }
}
