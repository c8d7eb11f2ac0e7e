/*
 * Checks which draw commands world sprites, masks and lines turn into. Each test adds traits to
 * the scene of a headless host, calls Step to make a frame and reads LastFrame.Commands, so no
 * real screen is involved. The expected pixel values rest on the camera that Host creates, with
 * the world origin at (640, 360) in the frame.
 */
using System.Numerics;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Sprites;

namespace Gridbots.Engine.Tests.Sprites;

public class SpriteTests
{
    /// <summary>
    /// ViewSize is half the visible height, so 5 shows 10 world units over 720 pixels, or 72 pixels
    /// for each unit. The caller must dispose the host.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Scene.CreateObject("Camera").AddTrait(new ViewCamera { ViewSize = 5 });
        return host;
    }

    /// <summary>
    /// A negative scale must come out as a flip flag with a positive size: sy = -2 gives FlipY and
    /// a height of 144. With both axes negative the picture equals a half turn, yet the rotation
    /// must stay 0, or it would be turned twice.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, false)]
    [InlineData(-1f, 1f, true, false)]
    [InlineData(1f, -2f, false, true)]
    [InlineData(-1f, -1f, true, true)]
    public void NegativeScalesMirrorTheSprite(float sx, float sy, bool flipX, bool flipY)
    {
        using var host = Host();
        var o = host.Scene.CreateObject("S");
        o.LocalScale = new Vector3(sx, sy, 1);
        o.AddTrait(new SpriteRenderer { Sprite = "Sprites/a" });
        host.Step();
        var c = host.LastFrame.Commands.Single(k => k.Kind == DrawKind.Image);
        Assert.Equal(flipX, c.FlipX);
        Assert.Equal(flipY, c.FlipY);
        Assert.Equal(72f * Math.Abs(sx), c.Rect.Width, 2);
        Assert.Equal(72f * Math.Abs(sy), c.Rect.Height, 2);
        Assert.Equal(0f, c.Rotation, 2);
    }

    [Fact]
    public void SpritesSortByLayerThenOrderThenTreeOrderAndStayBelowScreenDrawing()
    {
        using var host = Host();
        void Add(string name, int layer, int order) =>
            host.Scene.CreateObject(name).AddTrait(new SpriteRenderer { Sprite = name, SortingLayer = layer, Order = order });
        // The layer is compared first, so top with order -5 still draws after bottom with order
        // 100. middle-b and middle-c tie on layer and order, and the one created first is drawn
        // first.
        Add("top", 2, -5);
        Add("middle-b", 1, 3);
        Add("bottom", 0, 100);
        Add("middle-a", 1, 2);
        Add("middle-c", 1, 3);
        host.Scene.CreateObject("Ui").AddTrait(new Box());
        host.Step();
        var images = host.LastFrame.Commands.Where(c => c.Kind == DrawKind.Image).Select(c => c.Image);
        Assert.Equal(new[] { "bottom", "middle-a", "middle-b", "middle-c", "top" }, images);
        Assert.True(host.LastFrame.Commands[^1].Layer >= 0, "screen drawing comes last");
    }

    [Fact]
    public void AMaskCarriesItsAlphaCutoffAndALineItsWorldWidth()
    {
        using var host = Host();
        var m = host.Scene.CreateObject("Mask").AddTrait(new SpriteMask { Sprite = "Sprites/mask", AlphaCutoff = 0.2f });
        var line = host.Scene.CreateObject("Line").AddTrait(new LineRenderer { Width = 1, WidthMultiplier = 0.1f, Loop = true, Color = Rgba.Black });
        line.SetPoints(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0) });
        host.Step();
        // A frame with 0.2 has already been made, so this change tests that the next one picks up
        // the new cutoff.
        m.AlphaCutoff = 0.75f;
        host.Step();
        var mask = host.LastFrame.Commands.Single(c => c.Kind == DrawKind.Image);
        Assert.Equal(0.75f, mask.AlphaCutoff);
        // The setter clamps, so 3 reads back as 1.
        m.AlphaCutoff = 3;
        Assert.Equal(1f, m.AlphaCutoff);
        var l = host.LastFrame.Commands.Single(c => c.Kind == DrawKind.Line);
        Assert.True(l.Closed);
        // The width is 1 x 0.1 units x 72 = 7.2 pixels. World y grows upwards and screen y
        // downwards, so the point (0, 1) lands at 360 - 72 = 288.
        Assert.Equal(7.2f, l.Thickness, 2);
        Assert.Equal(new Vector2(640, 360), l.Points![0]);
        Assert.Equal(new Vector2(640, 288), l.Points![2]);
    }
}
