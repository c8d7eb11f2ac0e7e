/*
 * Checks how elements are arranged and drawn: vertical, horizontal and grid layouts, the content
 * fitter, floating texts and polylines. Layout tests set sizes and options, run one Step and
 * compare the ScreenRect of the children. Floating text tests get the FloatingTextService from the
 * scene, call Show, move time on with Step or Advance and then look for the text in the last
 * frame's commands. The headless measure makes a character half the font size wide, so text widths
 * can be worked out by hand.
 */
using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Widgets;

public class LayoutAndOverlayTests
{
    /// <summary>
    /// Adds children of one size, all at the same place, so any difference in their later positions
    /// comes from the layout.
    /// </summary>
    private static List<UiRect> Children(UiFixture fx, SceneObject parent, int count, float w = 50, float h = 20)
    {
        var list = new List<UiRect>();
        for (int i = 0; i < count; i++)
        {
            var r = UiBuild.Element(parent, "C" + i);
            r.SetTopLeft(0, 0, w, h);
            list.Add(r);
        }
        return list;
    }

    [Fact]
    public void VerticalLayoutStacksChildrenWithSpacingAndPaddingAndTheFitterSizesTheGroup()
    {
        using var fx = new UiFixture();
        var group = UiBuild.Element(fx.Root, "Group");
        // A height of 10 cannot hold the children, so the final height shows whether the fitter
        // replaced it.
        group.SetTopLeft(100, 100, 300, 10);
        var layout = group.Owner.AddTrait<UiVerticalLayout>();
        // The padding takes 10 pixels at each side and 5 above and below, so a widened child gets
        // 300 - 20 = 280 and the first one starts at (110, 105).
        layout.Padding = new UiPadding(10, 10, 5, 5);
        layout.Spacing = 4;
        layout.ExpandChildWidth = true;
        group.Owner.AddTrait<UiContentFitter>();
        var kids = Children(fx, group.Owner, 3);
        // The hint must win over the height of 20 the child was given, which puts the third child
        // at 129 + 40 + 4 = 173.
        kids[1].Owner.AddTrait<UiLayoutHints>().PreferredHeight = 40;
        var hidden = UiBuild.Element(group.Owner, "Ignored");
        // An ignored child must add neither height nor spacing; the total of 98 checked below has
        // no share for it.
        hidden.Owner.AddTrait<UiLayoutHints>().IgnoreLayout = true;
        fx.Host.Step();
        Assert.Equal(new RectF(110, 105, 280, 20), kids[0].ScreenRect);
        Assert.Equal(new RectF(110, 129, 280, 40), kids[1].ScreenRect);
        Assert.Equal(new RectF(110, 173, 280, 20), kids[2].ScreenRect);
        Assert.Equal(5 + 20 + 4 + 40 + 4 + 20 + 5, group.Height, 3);
    }

    /// <summary>
    /// Two children of 50 and a gap of 10 fill 110 of the 200 pixels and leave 90 spare. TopRight
    /// puts all of it before the first child, TopCenter half of it, which is 45.
    /// </summary>
    [Theory]
    [InlineData(UiAlignment.TopLeft, 0f)]
    [InlineData(UiAlignment.TopCenter, 45f)]
    [InlineData(UiAlignment.TopRight, 90f)]
    public void HorizontalLayoutAlignsChildrenInSpareRoom(UiAlignment alignment, float firstX)
    {
        using var fx = new UiFixture();
        var group = UiBuild.Element(fx.Root, "Group");
        group.SetTopLeft(0, 0, 200, 40);
        var layout = group.Owner.AddTrait<UiHorizontalLayout>();
        layout.Spacing = 10;
        layout.ChildAlignment = alignment;
        var kids = Children(fx, group.Owner, 2);
        fx.Host.Step();
        Assert.Equal(firstX, kids[0].ScreenRect.X, 3);
        Assert.Equal(firstX + 60, kids[1].ScreenRect.X, 3);
    }

    /// <summary>
    /// Six cells in three fixed columns need two rows, and in three fixed rows two columns.
    /// Flexible takes as many columns as fit: four need 4 x 50 + 3 x 10 = 230 of the 250 pixels,
    /// while five would need 290.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumns, 3, 3, 2)]
    [InlineData(GridConstraint.FixedRows, 3, 2, 3)]
    [InlineData(GridConstraint.Flexible, 0, 4, 2)] // 4 cells of 50 + 10 fit in 250
    public void GridLayoutPlacesCellsRowByRow(GridConstraint constraint, int count, int columns, int rows)
    {
        using var fx = new UiFixture();
        var group = UiBuild.Element(fx.Root, "Grid");
        group.SetTopLeft(0, 0, 250, 300);
        var grid = group.Owner.AddTrait<UiGridLayout>();
        grid.CellSize = new Vector2(50, 30);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var kids = Children(fx, group.Owner, 6);
        fx.Host.Step();
        Assert.Equal((columns, rows), grid.Shape(6));
        // Cells fill a row first, even when the rows are fixed. The second cell is 50 + 10 to the
        // right, and the child whose index equals the column count starts the next row at 30 + 5 =
        // 35.
        Assert.Equal(new RectF(60, 0, 50, 30), kids[1].ScreenRect);
        Assert.Equal(new RectF(0, 35, 50, 30), kids[columns].ScreenRect);
    }

    [Fact]
    public void FloatingTextShowsOverItsTargetAfterTheDelayAndRemovesItself()
    {
        using var fx = new UiFixture();
        var target = UiBuild.Element(fx.Root, "Target");
        target.SetTopLeft(600, 300, 80, 40);
        var service = fx.Scene.GetOrCreateService<FloatingTextService>();
        // A fade speed of 255 takes the alpha from full to zero in one second, so with the delay
        // and the hold the text lives for about two seconds.
        var text = service.Show("+25", target.Owner, new FloatingTextSettings { Delay = 0.5f, FadeSpeed = 255, HoldTime = 0.5f, Animation = FloatAnimation.None });
        fx.Host.Step();
        Assert.DoesNotContain("+25", fx.Host.LastFrame.Texts);
        fx.Host.Advance(0.5f);
        var drawn = Assert.Single(fx.Host.LastFrame.Commands, c => c.Text == "+25");
        // The target spans x 600 to 680 and y 300 to 340, so its centre is (640, 320).
        Assert.InRange(drawn.Rect.Center.X, 639, 641);
        Assert.True(drawn.Rect.Center.Y < 320, "it drifts up from the target's centre");
        Assert.Equal(FloatingTextService.OverlaySortOrder, drawn.Layer);
        fx.Host.Advance(1.6f); // half a second at full strength, then one second of fading
        Assert.DoesNotContain("+25", fx.Host.LastFrame.Texts);
        // The finished text must be both destroyed and dropped from the service's list, or old
        // texts would pile up there.
        Assert.True(text.IsDestroyed);
        Assert.Empty(service.Active);
    }

    [Fact]
    public void FloatingTextsOverOneElementAnOffsetLineApartStackWithoutOverlapping()
    {
        using var fx = new UiFixture();
        var target = UiBuild.Element(fx.Root, "Target");
        target.SetTopLeft(440, 300, 400, 40);
        var service = fx.Scene.GetOrCreateService<FloatingTextService>();
        // A positive offset moves a text up the screen and a negative one down, measured from the
        // same target, so the three must come out in the order listed.
        foreach (var (text, offset) in new[] { ("upper", 0.72f), ("middle", 0f), ("lower", -0.72f) })
            service.Show(text, target.Owner, new FloatingTextSettings { Animation = FloatAnimation.None, VerticalOffset = offset });
        fx.Host.Step();
        var rects = new[] { "upper", "middle", "lower" }.Select(t => Assert.Single(fx.Host.LastFrame.Commands, c => c.Text == t).Rect).ToList();
        // Screen y grows downwards: each line lies wholly below the one before it.
        Assert.True(rects[0].Bottom <= rects[1].Y && rects[1].Bottom <= rects[2].Y, string.Join(" ", rects));
        Assert.All(rects, r => Assert.InRange(r.Center.X, 639, 641));
    }

    /// <summary>
    /// The targets lie at the bottom with a downward offset, at the top with an upward one, and at
    /// the right edge. There the centre is x = 1270 and half the width of "hint" is 4 x 18 / 2 =
    /// 36, so an unmoved text would reach 1306 in a window 1280 wide.
    /// </summary>
    [Theory]
    [InlineData(560, 700, -0.72f)]
    [InlineData(560, 0, 0.72f)]
    [InlineData(1260, 300, 0f)]
    public void AFloatingTextNearAnEdgeStaysWholeOnScreen(float x, float y, float offset)
    {
        using var fx = new UiFixture();
        var target = UiBuild.Element(fx.Root, "Target");
        target.SetTopLeft(x, y, 20, 20);
        fx.Scene.GetOrCreateService<FloatingTextService>().Show("hint", target.Owner, new FloatingTextSettings { Animation = FloatAnimation.None, VerticalOffset = offset });
        fx.Host.Step();
        var drawn = Assert.Single(fx.Host.LastFrame.Commands, c => c.Text == "hint");
        var rect = drawn.Rect;
        float width = drawn.Text!.Length * 0.5f * 36; // the headless measure of the text
        Assert.True(rect.Center.X - width / 2 >= 0 && rect.Y >= 0 && rect.Center.X + width / 2 <= 1280 && rect.Bottom <= 720, rect.ToString());
    }

    /// <summary>
    /// The phrase has 39 characters, so the whole text has 250. At 18 pixels each, the width at
    /// font size 36, that is 4500 pixels, more than three times the window.
    /// </summary>
    private static readonly string _longText = string.Join(" ", Enumerable.Repeat("the game server did not answer in time,", 6)) + " try again.";

    [Theory]
    [InlineData(640, 300)]
    [InlineData(1270, 700)]
    [InlineData(0, 0)]
    public void AFloatingTextWiderThanTheWindowWrapsOntoLinesThatAllLieInsideIt(float x, float y)
    {
        using var fx = new UiFixture();
        var target = UiBuild.Element(fx.Root, "Target");
        target.SetTopLeft(x, y, 10, 10);
        fx.Scene.GetOrCreateService<FloatingTextService>().Show(_longText, target.Owner, new FloatingTextSettings());
        fx.Host.Step();
        var drawn = Assert.Single(fx.Host.LastFrame.Commands, c => c.Text == _longText);
        // The frame carries the whole text in one command, so it is split here into its lines with
        // their positions, and each line is checked by itself.
        var lines = TextLayout.Place(drawn, new FixedTextMeasurer());
        Assert.True(lines.Count > 1, "the text is not wrapped");
        foreach (var (line, at) in lines)
        {
            float width = new FixedTextMeasurer().Measure(line, drawn.FontSize).X;
            Assert.True(at.X >= 0 && at.X + width <= 1280 && at.Y >= 0 && at.Y + drawn.FontSize <= 720, $"'{line}' at {at}, {width} wide");
        }
    }

    [Fact]
    public void AFloatingTextSitsOnABackdropThatCoversItsTextAndLetsClicksThrough()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        var button = fx.Button("Under", 540, 280, 200, 60, clicks);
        // Without drift or animation the text stays around the button's centre, (640, 310), which
        // is where the click below lands.
        fx.Scene.GetOrCreateService<FloatingTextService>().Show("Not enough coins", button.Owner, new FloatingTextSettings { Animation = FloatAnimation.None, FloatSpeed = 0 });
        fx.Host.Step();
        var commands = fx.Host.LastFrame.Commands;
        // Later commands paint over earlier ones, so the backdrop is sought only among those
        // before the text. It has to be on the same layer, nearly opaque and larger than the text
        // on all four sides.
        int text = commands.ToList().FindIndex(c => c.Text == "Not enough coins");
        var (line, at) = Assert.Single(TextLayout.Place(commands[text], new FixedTextMeasurer()));
        var extent = new RectF(at.X, at.Y, new FixedTextMeasurer().Measure(line, commands[text].FontSize).X, commands[text].FontSize);
        Assert.Contains(commands.Take(text), c => c.Kind is DrawKind.Rect or DrawKind.Image && c.Layer == commands[text].Layer && c.Color.A >= 180
            && c.Rect.X < extent.X && c.Rect.Right > extent.Right && c.Rect.Y < extent.Y && c.Rect.Bottom > extent.Bottom);

        // An ordinary floating text must not take the click, unlike the error notice in the next
        // test.
        fx.Host.Click(640, 310);
        Assert.Equal(["Under"], clicks);
    }

    [Fact]
    public void AnErrorNoticeStaysWholeForSixSecondsUnlessAClickOnItDismissesIt()
    {
        using var fx = new UiFixture();
        var target = UiBuild.Element(fx.Root, "Target");
        target.SetTopLeft(600, 300, 80, 40);
        var service = fx.Scene.GetOrCreateService<FloatingTextService>();
        service.Show("The server did not answer.", target.Owner, FloatingTextSettings.ErrorNotice());
        // At 5.8 s the notice must still have full strength, and one second later it must be gone,
        // so its fade has to fit in between.
        fx.Host.Advance(5.8f);
        var drawn = Assert.Single(fx.Host.LastFrame.Commands, c => c.Text == "The server did not answer.");
        Assert.Equal(255, drawn.Color.A);
        fx.Host.Advance(1f);
        Assert.DoesNotContain("The server did not answer.", fx.Host.LastFrame.Texts);

        var clicks = new List<string>();
        // This button lies where the notice appears, so a click that fell through would be
        // recorded in the list.
        var button = fx.Button("Under", 540, 290, 200, 60, clicks);
        service.Show("The server did not answer.", target.Owner, FloatingTextSettings.ErrorNotice());
        fx.Host.Advance(1f);
        var shown = Assert.Single(fx.Host.LastFrame.Commands, c => c.Text == "The server did not answer.");
        fx.Host.Click(shown.Rect.Center);
        fx.Host.Step();
        Assert.DoesNotContain("The server did not answer.", fx.Host.LastFrame.Texts);
        Assert.Empty(clicks); // the click went to the notice, not to the button under it
        Assert.Empty(service.Active);
    }

    /// <summary>
    /// BigToSmall starts at twice the normal size and SmallToNormal at nothing; both must have
    /// reached normal size after half a second.
    /// </summary>
    [Theory]
    [InlineData(FloatAnimation.BigToSmall, 2f, 1f)]
    [InlineData(FloatAnimation.SmallToNormal, 0f, 1f)]
    [InlineData(FloatAnimation.None, 1f, 1f)]
    public void FloatingTextAnimationsScaleTheText(FloatAnimation animation, float atStart, float later)
    {
        using var fx = new UiFixture();
        var target = UiBuild.Element(fx.Root, "Target");
        var text = fx.Scene.GetOrCreateService<FloatingTextService>().Show("x", target.Owner, new FloatingTextSettings { Animation = animation });
        // No frame has run yet, so Show itself must set the starting scale; otherwise the first
        // frame could draw the text at the wrong size.
        Assert.Equal(atStart, text.Owner.LocalScale.X, 2);
        fx.Host.Advance(0.5f);
        Assert.Equal(later, text.Owner.LocalScale.X, 2);
    }

    [Fact]
    public void LineOnAnElementIsDrawnInItsLocalSpaceAndAWorldLineThroughTheProjection()
    {
        // This window is twice 1280 by 720 in both directions, so one interface unit covers two
        // pixels; the line's width of 2 becomes 4.
        using var fx = new UiFixture(new Vector2(2560, 1440));
        var element = UiBuild.Element(fx.Root, "Chart");
        element.SetTopLeft(100, 100, 200, 100); // pivot at its top-left corner
        var line = element.Owner.AddTrait<PolyLine>();
        // Local y grows upwards, so -50 lies below the pivot. The second point is at (100 + 100,
        // 100 + 50) = (200, 150) in interface units, which is (400, 300) in pixels.
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(100, -50, 0) });
        line.Width = 2;
        // This line hangs on a plain scene object, not on an interface element, so its points are
        // world positions. They map one to one to pixels here with y turned over: 10 becomes 1440
        // - 10 = 1430.
        var world = fx.Scene.CreateObject("Zone").AddTrait<PolyLine>();
        world.PositionCount = 3;
        world.SetPosition(0, new Vector3(10, 10, 0));
        world.SetPosition(1, new Vector3(20, 10, 0));
        world.SetPosition(2, new Vector3(20, 20, 0));
        world.Loop = true;
        world.Color = Rgba.Black;
        fx.Host.Step();
        var lines = fx.Host.LastFrame.Commands.Where(c => c.Kind == DrawKind.Line).ToList();
        Assert.Equal(2, lines.Count);
        // The two lines are told apart by their number of points, two on the element and three in
        // the world.
        var ui = lines.Single(l => l.Points!.Length == 2);
        Assert.Equal(new[] { new Vector2(200, 200), new Vector2(400, 300) }, ui.Points);
        Assert.Equal(4, ui.Thickness);
        var zone = lines.Single(l => l.Points!.Length == 3);
        Assert.Equal(new Vector2(10, 1430), zone.Points![0]);
        Assert.True(zone.Closed);
    }
}
