/*
 * Checks the view camera and its pan and zoom control on a headless screen of 1280 × 720. ViewSize
 * is half the visible height in world units, so size 5 shows 10 units over 720 pixels, or 72
 * pixels per unit, and the half width is 5 × 1280 / 720 = 8.889. The expected numbers in the tests
 * follow from this, so a change to the screen size in Make changes nearly all of them.
 */
using System.Numerics;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Hosting;

namespace Gridbots.Engine.Tests.Camera;

public class CameraTests
{
    /// <summary>
    /// FollowSpeed 0 lets the camera reach its target in one step instead of easing towards it. The
    /// caller owns the host and has to dispose of it.
    /// </summary>
    private static (HeadlessHost Host, ViewCamera Cam) Make(float size = 5)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenSize = new Vector2(1280, 720) });
        var cam = host.Scene.CreateObject("Camera").AddTrait(new ViewCamera { ViewSize = size, FollowSpeed = 0 });
        return (host, cam);
    }

    /// <summary>
    /// First case: the right edge may reach 10, so x stops at 10 - 8.889 = 1.111. Second: y stops
    /// at -10 + 5 = -5. In the last case the view is larger than the bounds on both axes, and the
    /// camera goes to their middle.
    /// </summary>
    [Theory]
    // half extent of size 5 on 1280 × 720: 8.889 × 5; bounds ±10
    [InlineData(5f, 20f, 0f, 1.1111f, 0f)]
    [InlineData(5f, -20f, -20f, -1.1111f, -5f)]
    [InlineData(5f, 1f, 2f, 1f, 2f)]
    [InlineData(20f, 7f, 7f, 0f, 0f)]
    public void TheViewStaysInsideItsBounds(float size, float x, float y, float ex, float ey)
    {
        var (host, cam) = Make(size);
        using var _ = host;
        cam.Bounds.Set(top: 10, bottom: -10, left: -10, right: 10);
        cam.MoveInstantly(new Vector2(x, y));
        Assert.Equal(ex, cam.Position.X, 3);
        Assert.Equal(ey, cam.Position.Y, 3);
    }

    [Fact]
    public void ASwitchedOffBoundLeavesItsSideFree()
    {
        var (host, cam) = Make();
        using var _ = host;
        cam.Bounds.Set(10, -10, -10, 10);
        cam.Bounds.UseRight = false;
        cam.MoveInstantly(new Vector2(50, 50));
        // x keeps the asked 50, while y is still held at 10 - 5 = 5.
        Assert.Equal(new Vector2(50, 5), cam.Position);
    }

    /// <summary>
    /// The zoom limits divide the reference size: 10 / 2 = 5 is the smallest view and 10 / 0.5 = 20
    /// the largest. One notch forward takes 10 to 9.
    /// </summary>
    [Theory]
    [InlineData(20, 5f)]
    [InlineData(-20, 20f)]
    [InlineData(1, 9f)]
    public void WheelZoomStaysWithinTheLimitsOfTheReferenceSize(int notches, float expected)
    {
        var (host, cam) = Make(10);
        using var _ = host;
        var control = cam.Owner.AddTrait(new PanZoomControl { ReferenceSize = 10, MinZoom = 0.5f, MaxZoom = 2f });
        // One scroll call for each notch, so the limit has to hold after many small changes and
        // not just after a single large one.
        for (int i = 0; i < Math.Abs(notches); i++) host.Scroll(new Vector2(640, 360), Math.Sign(notches));
        Assert.Equal(expected, cam.ViewSize, 3);
        Assert.Equal(5f, control.ClampSize(1), 3);
    }

    [Fact]
    public void DraggingPansTheFirstTargetAndTheCameraFollows()
    {
        var (host, cam) = Make(5);
        using var _ = host;
        var anchor = host.Scene.CreateObject("Anchor");
        cam.Targets.Add(anchor);
        cam.Owner.AddTrait(new PanZoomControl { ReferenceSize = 5 });
        // The anchor moves against the drag, as if the pointer pulled the ground along.
        host.Drag(new Vector2(640, 360), new Vector2(568, 360), steps: 4); // 72 px left = 1 world unit at 72 px per unit
        Assert.Equal(1f, anchor.WorldPosition.X, 3);
        // The drag moves the target only; the camera takes one more step to catch up.
        host.Step();
        Assert.Equal(1f, cam.Position.X, 3);
    }

    /// <summary>
    /// World zero lies at the screen's centre (640, 360), and screen y grows downwards: (1, 1)
    /// becomes (640 + 72, 360 - 72) = (712, 288).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(1f, 1f, 712f, 288f)]
    [InlineData(-8.8889f, -5f, 0f, 720f)]
    public void WorldAndScreenMapBothWays(float wx, float wy, float sx, float sy)
    {
        var (host, cam) = Make(5);
        using var _ = host;
        var s = cam.WorldToScreen(new Vector2(wx, wy));
        Assert.Equal(sx, s.X, 1);
        Assert.Equal(sy, s.Y, 1);
        var back = cam.ScreenToWorld(s);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void ASizeChangeOverTimeEndsAtTheAskedSize()
    {
        var (host, cam) = Make(10);
        using var _ = host;
        cam.SetViewSize(4, 1);
        host.Advance(0.5f);
        // Halfway from 10 to 4 is 7; the range leaves room for frame rounding.
        Assert.InRange(cam.ViewSize, 6.5f, 7.5f);
        host.Advance(1);
        // Compared without tolerance: past the end of the second, the size must be exactly the
        // asked one.
        Assert.Equal(4, cam.ViewSize);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.SetViewSize(0));
    }
}
