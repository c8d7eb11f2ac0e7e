/*
 * Checks a scroll view's response to drags, wheel turns, flicks and direct setting of its
 * position. Make builds the same view for the tests and varies the movement mode and inertia.
 * ScrollOffset is 0 at the top and grows as the content moves up, to 1000 - 200 = 800 at the end.
 * Drags and clicks share the pointer, so the button in the content shows which of the two a
 * gesture was taken for.
 */
using System.Numerics;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Widgets;

public class ScrollViewTests
{
    // A 300 x 200 viewport at (100, 100) with 1000 units of content holding a button at its top.
    private static (UiFixture Fx, UiScrollView Scroll, List<string> Log) Make(ScrollMovement movement = ScrollMovement.Elastic, bool inertia = true)
    {
        var fx = new UiFixture();
        var scroll = UiBuild.ScrollView(fx.Root, "Scroll");
        scroll.ViewRect.SetTopLeft(100, 100, 300, 200);
        scroll.Content!.Height = 1000;
        scroll.Movement = movement;
        scroll.Inertia = inertia;
        var log = new List<string>();
        fx.Button("Item", 0, 0, 300, 80, log, scroll.Content.Owner);
        // Runs one frame before the tests send input or read offsets. The caller must dispose the
        // returned fixture.
        fx.Host.Step();
        return (fx, scroll, log);
    }

    [Fact]
    public void DragInsideScrollsAndDoesNotClick()
    {
        var (fx, scroll, log) = Make(inertia: false);
        using var _ = fx;
        // The content follows the pointer, so 100 pixels up gives an offset of 100. Inertia is off
        // here; otherwise the content would drift on and the later click positions would no longer
        // fit.
        fx.Host.Drag(new Vector2(200, 140), new Vector2(200, 40), steps: 5);
        Assert.Empty(log);
        Assert.Equal(100, scroll.ScrollOffset, 1);
        fx.Host.Click(200, 150);
        Assert.Empty(log); // the button moved up out of the way: (200, 150) now shows content below it
        // At offset 100 the button sits at screen y 0 to 80, wholly above the viewport's top at
        // 100. This click just inside the top edge must therefore miss it too.
        fx.Host.Click(200, 110);
        Assert.Empty(log);
        scroll.ScrollOffset = 0;
        fx.Host.Step().Click(200, 140);
        Assert.Equal(new[] { "Item" }, log);
    }

    [Fact]
    public void PressWithoutMovementClicksTheButtonInside()
    {
        var (fx, _, log) = Make();
        using var __ = fx;
        // Holding for a while without moving is still a click, not the start of a scroll.
        fx.Host.PointerDown(200, 140).Hold(0.3f).PointerUp(200, 140);
        Assert.Equal(new[] { "Item" }, log);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped, -3f, 0f)]      // wheel up at the top: stays at the top
    [InlineData(ScrollMovement.Clamped, 100f, 800f)]   // far down: stops at content − viewport
    [InlineData(ScrollMovement.Elastic, 100f, 800f)]   // pulled past the end, springs back
    [InlineData(ScrollMovement.Unrestricted, -2f, -80f)]
    public void WheelScrollsWithinBounds(ScrollMovement movement, float notches, float expectedOffset)
    {
        var (fx, scroll, _) = Make(movement);
        using var __ = fx;
        // The cases count notches downward as positive, while Scroll takes upward as positive,
        // hence the minus. Two notches up give -80, so one is worth 40 units, and 100 notches
        // would reach 4000 without the limit. The extra second lets the elastic mode settle back
        // to 800.
        fx.Host.Scroll(new Vector2(200, 200), -notches).Advance(1f);
        Assert.Equal(expectedOffset, scroll.ScrollOffset, 0);
    }

    [Fact]
    public void ElasticDragPastTheStartSpringsBack()
    {
        var (fx, scroll, _) = Make();
        using var __ = fx;
        fx.Host.PointerDown(200, 110);
        // Pulls down by 100 pixels in total from the top. Undamped, the offset would be -100; the
        // two checks below want it clearly past the start but short of that.
        for (int i = 1; i <= 5; i++) fx.Host.PointerMove(new Vector2(200, 110 + i * 20));
        Assert.True(scroll.ScrollOffset < -10, $"pulled {scroll.ScrollOffset}");
        Assert.True(scroll.ScrollOffset > -100, "the pull is damped");
        fx.Host.PointerUp(200, 210).Advance(1f);
        Assert.Equal(0, scroll.ScrollOffset, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InertiaKeepsTheContentMovingAfterAFlickUnlessSwitchedOff(bool inertia)
    {
        var (fx, scroll, _) = Make(ScrollMovement.Clamped, inertia);
        using var __ = fx;
        // Moves 80 pixels up in 4 steps, far from the limit of 800, so clamping can't hide the
        // movement after release.
        fx.Host.Drag(new Vector2(200, 280), new Vector2(200, 200), steps: 4);
        float released = scroll.ScrollOffset;
        fx.Host.Advance(0.5f);
        if (inertia) Assert.True(scroll.ScrollOffset > released + 20, $"{scroll.ScrollOffset} after {released}");
        else Assert.Equal(released, scroll.ScrollOffset, 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.5f, 400f)]
    public void NormalisedPositionGetsAndSets(float normalised, float offset)
    {
        var (fx, scroll, _) = Make();
        using var __ = fx;
        // The normalised position runs the other way from the offset, with 1 at the top and 0 at
        // the end: offset = (1 - position) x 800, so 0.5 gives 400.
        scroll.VerticalNormalizedPosition = normalised;
        Assert.Equal(offset, scroll.ScrollOffset, 2);
        Assert.Equal(normalised, scroll.VerticalNormalizedPosition, 3);
    }
}
