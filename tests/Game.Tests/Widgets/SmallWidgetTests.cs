/*
 * Tests two small behaviours: a scroll area that ignores the user's input and an object that turns
 * toward the pointer. The first is nested in an ordinary scroll view to show that input over it is
 * swallowed instead of passed outward. The rotator tests queue a pointer move, step the host and
 * measure the turn with Yaw, which reads degrees about the vertical axis from the world rotation.
 */
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Widgets;

public class SmallWidgetTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DragsAndTheWheelOverAnInertAreaMoveNeitherItNorTheAreaAroundIt(bool wheel)
    {
        using var fx = new WidgetFixture();
        var outer = UiBuild.ScrollView(fx.Root, "Outer");
        outer.Owner.GetTrait<UiRect>()!.SetTopLeft(100, 100, 600, 400);
        // Makes the outer content far taller than its 400 pixel view. Without room to scroll, an
        // unmoved outer area would prove nothing.
        outer.Content!.SizeAdjust = new Vector2(0, 1200);
        var innerView = UiBuild.Image(outer.Content.Owner, "Inner", Rgba.White);
        innerView.Rect.SetTopLeft(50, 50, 400, 200);
        innerView.Owner.AddTrait<UiMask>();
        var innerContent = UiBuild.Element(innerView.Owner, "Content");
        innerContent.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 900));
        var inert = innerView.Owner.AddTrait<InertScrollArea>();
        inert.Content = innerContent;
        fx.Host.Step();
        var outerStart = outer.Content.Position;

        // The inner view spans 150 to 550 across and 150 to 350 down, so the wheel and the start
        // of the drag both fall on it.
        if (wheel) fx.Host.Scroll(new Vector2(300, 250), -3);
        else fx.Host.Drag(new Vector2(300, 280), new Vector2(300, 150));
        // The extra frames give any movement that continues after the input time to show up.
        fx.Host.Step(30);
        Assert.Equal(0, inert.ScrollOffset, 3);
        Assert.Equal(outerStart, outer.Content.Position);

        // Code still moves it.
        inert.VerticalNormalizedPosition = 0;
        // Normalized position 0 is the bottom end: 900 of content minus 200 of view gives an
        // offset of 700.
        Assert.Equal(700, inert.ScrollOffset, 3);
    }

    /// <summary>The object's turn about the vertical axis, in degrees.</summary>
    private static float Yaw(Quaternion q) =>
        MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.Y * q.Y + q.X * q.X)) * 180 / MathF.PI;

    /// <summary>
    /// Screen y grows downward, so dy -100 is above the object and gives -90 degrees. Smoothing is
    /// the share of the turn made per frame: 1 arrives at once, 0.5 gives -45 after one frame, and
    /// 0 does not move even in 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f, 1, 0f)]
    [InlineData(100, 0, 1f, 1, 0f)]
    [InlineData(0, -100, 1f, 1, -90f)]
    [InlineData(0, 100, 1f, 1, 90f)]
    [InlineData(-100, 0, 1f, 1, 180f)]
    [InlineData(0, -100, 0f, 20, 0f)]
    [InlineData(0, -100, 0.5f, 1, -45f)]
    public void TheRotatorTurnsAboutTheVerticalAxisTowardThePointer(float dx, float dy, float smoothing, int frames, float expectedYaw)
    {
        using var fx = new WidgetFixture();
        var obj = fx.Scene.CreateObject("Turret");
        obj.LocalPosition = new Vector3(400, 300, 0); // no camera: world units are pixels with y up
        var rotator = obj.AddTrait<MouseFacingRotator>();
        rotator.Smoothing = smoothing;
        var point = new Vector2(400, 720 - 300);
        fx.Host.Queue(InputEvent.Move(point + new Vector2(dx, dy)));
        fx.Host.Step(frames);
        float yaw = Yaw(obj.WorldRotation);
        // A half turn can come out of the arctangent as 180 or -180 depending on rounding, so the
        // sign is dropped for that case.
        if (MathF.Abs(expectedYaw) == 180) yaw = MathF.Abs(yaw);
        Assert.Equal(expectedYaw, yaw, 1);
        // The object's own up direction must still point straight up, which rules out any tilt.
        var axis = Vector3.Transform(Vector3.UnitY, obj.WorldRotation);
        Assert.Equal(1, axis.Y, 3);
    }

    [Fact]
    public void TheRotatorClosesItsFractionOfTheRemainingTurnEachFrame()
    {
        using var fx = new WidgetFixture();
        var parent = fx.Scene.CreateObject("Base");
        // The turned parent gives the child a start of about 17.2 degrees in world space, so the
        // step has to be worked out from the world rotation, not the local one.
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var obj = parent.CreateChild("Turret");
        obj.LocalPosition = new Vector3(400, 300, 0);
        obj.AddTrait<MouseFacingRotator>();
        float start = Yaw(obj.WorldRotation);
        fx.Host.Queue(InputEvent.Move(new Vector2(400, 720 - 300 - 100))); // straight above: -90 degrees
        fx.Host.Step();
        float after = Yaw(obj.WorldRotation);
        // Smoothing is left at its default, expected to be 0.15: from 17.2 toward -90 the
        // remaining turn is -107.2, and 15 percent of it leads to about 1.1 degrees.
        Assert.Equal(start + 0.15f * (-90 - start), after, 1);
    }
}
