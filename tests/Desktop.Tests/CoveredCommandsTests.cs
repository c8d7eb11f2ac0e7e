using System.Numerics;
using Gridbots.Engine.Drawing;

namespace Gridbots.Desktop.Tests;

/// <summary>The commands, and the window's background, that an opaque rectangle over the whole window hides: the renderer leaves them out.</summary>
public sealed class CoveredCommandsTests
{
    private static readonly Vector2 _window = new(1280, 720);

    private static DrawCommand Rect(float x, float y, float w, float h, byte alpha = 255) =>
        new() { Kind = DrawKind.Rect, Rect = new RectF(x, y, w, h), Color = new Rgba(20, 22, 28, alpha) };

    private static DrawCommand Text(string text) =>
        new() { Kind = DrawKind.Text, Rect = new RectF(0, 0, 400, 40), Color = new Rgba(230, 233, 240), Text = text, FontSize = 20 };

    // The first screen (with or without a background of its own), a cover of some kind over it, and the loading
    // screen's text over that: the index drawing starts from, -1 when the window's own background shows. Only a
    // cover that hides every pixel of the window hides what lies before it.
    [Theory]
    [InlineData(true, "whole window", 2)]
    [InlineData(true, "larger than the window", 2)]
    [InlineData(true, "two covers", 3)]
    [InlineData(true, "half transparent", 0)]
    [InlineData(true, "one pixel short", 0)]
    [InlineData(true, "rotated", 0)]
    [InlineData(true, "clipped", 0)]
    [InlineData(true, "an outline", 0)]
    [InlineData(true, "none", 0)]
    [InlineData(false, "none", -1)]
    [InlineData(false, "half transparent", -1)]
    public void DrawingStartsAtTheLastOpaqueRectangleOverTheWholeWindow(bool background, string cover, int first)
    {
        var commands = new List<DrawCommand>();
        if (background) commands.Add(Rect(0, 0, 1280, 720));
        commands.Add(Text("Workshop"));
        DrawCommand? over = cover switch
        {
            "whole window" or "two covers" => Rect(0, 0, 1280, 720),
            "larger than the window" => Rect(-10, -10, 1300, 740),
            "half transparent" => Rect(0, 0, 1280, 720, alpha: 128),
            "one pixel short" => Rect(0, 0, 1280, 719),
            "rotated" => Rect(0, 0, 1280, 720) with { Rotation = 90 },
            "clipped" => Rect(0, 0, 1280, 720) with { Clip = new RectF(0, 0, 640, 720) },
            "an outline" => Rect(0, 0, 1280, 720) with { Kind = DrawKind.RectOutline },
            _ => null,
        };
        if (over is { } o) commands.Add(o);
        if (cover == "two covers") commands.Add(Rect(0, 0, 1280, 720));
        commands.Add(Text("Preparing your workshop"));

        Assert.Equal(first, RaylibRenderer.LastCover(commands, _window));
    }
}
