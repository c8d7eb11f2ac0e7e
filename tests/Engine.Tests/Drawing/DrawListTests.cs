/*
 * Checks the way from scene to draw list, from host input to traits, and from text to wrapped
 * lines. Small traits stand at the edges: Clipper offers a clip to its children, FailingDrawable
 * throws while drawing, and InputProbe writes down the input it finds in each update. The first
 * two tests drive these through a headless host, while the wrapping test calls TextLayout directly
 * with a measurer of fixed character width.
 */
using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Input;
using Gridbots.Engine.Sprites;

namespace Gridbots.Engine.Tests.Drawing;

internal sealed class Clipper : Trait, IChildClip
{
    public RectF? ChildClip { get; set; }
}

internal sealed class FailingDrawable : Trait, IDrawSource
{
    public void Draw(DrawContext context) => throw new InvalidOperationException("draw failed");
}

internal sealed class InputProbe : Trait
{
    public List<string> Seen = new();

    protected internal override void OnUpdate()
    {
        var input = World.Input;
        foreach (var e in input.Events) Seen.Add($"{e.Kind}@{e.Position.X},{e.Position.Y}");
        // Added after the event loop, so within a frame "back" and the typed text follow the raw
        // events they came from.
        if (input.BackPressed) Seen.Add("back");
        if (input.TypedText.Length > 0) Seen.Add("typed:" + input.TypedText);
    }
}

public class DrawListTests
{
    [Fact]
    public void TreeOrderLayersClipsAndContainedErrors()
    {
        using var host = new HeadlessHost();
        var root = host.Scene.CreateObject("root");
        root.AddTrait(new Box { Rect = new RectF(0, 0, 100, 100), Color = Rgba.Black });
        var clipped = root.CreateChild("clipped");
        clipped.AddTrait(new Clipper { ChildClip = new RectF(10, 10, 20, 20) });
        clipped.CreateChild("inner").AddTrait(new Box { Rect = new RectF(0, 0, 50, 50), Color = Rgba.White });
        // Placed between other drawables, so that its exception would cost the later "top" box if
        // it were not contained.
        clipped.CreateChild("broken").AddTrait(new FailingDrawable());
        var hidden = root.CreateChild("hidden");
        hidden.AddTrait(new Box { Rect = new RectF(0, 0, 5, 5), Label = "hidden" });
        hidden.SetActive(false);
        host.Scene.CreateObject("top").AddTrait(new Box { Rect = new RectF(0, 0, 1, 1), Label = "top" });

        var list = host.Step().LastFrame;
        var rects = list.Commands.Where(c => c.Kind == DrawKind.Rect).ToList();
        // Root, inner and top give one rectangle each; the inactive box and the failing one give
        // none.
        Assert.Equal(3, rects.Count);
        Assert.Equal(Rgba.Black, rects[0].Color);
        // The clip applies below the Clipper only: root is drawn without one, while inner carries
        // the clip rectangle.
        Assert.Null(rects[0].Clip);
        Assert.Equal(new RectF(10, 10, 20, 20), rects[1].Clip);
        Assert.Equal(new[] { "top" }, list.Texts);
        Assert.Single(host.Log.Lines, l => l.Error?.Message == "draw failed");
    }

    [Fact]
    public void HeadlessInputReachesTheFrameInOrder()
    {
        using var host = new HeadlessHost();
        var probe = host.Scene.CreateObject("probe").AddTrait(new InputProbe());
        // No Step is needed, because these calls run the frames that deliver their input. Key and
        // text events carry the position 0,0, yet the pointer position stays where the click left
        // it.
        host.Click(5, 6).Key(Key.Escape).Type("hé");
        Assert.Equal(new[] { "PointerDown@5,6", "PointerUp@5,6", "KeyDown@0,0", "KeyUp@0,0", "back", "Text@0,0", "typed:hé" }, probe.Seen);
        Assert.Equal(new Vector2(5, 6), host.Scene.Input.PointerPosition);
    }

    /// <summary>
    /// At 5 pixels per character a width of 20 holds four: "a b" takes 15, and adding " c" would
    /// make 25, so the line breaks there. A width of 50 holds ten, which cuts the 18-character path
    /// into 10 and 8; "today" no longer fits behind the rest. A line takes at least one character,
    /// so "x" survives a width of 1, and without wrapping the width is ignored.
    /// </summary>
    [Theory]
    [InlineData("one line", 1000, false, new[] { "one line" })]
    [InlineData("a b c d", 20, true, new[] { "a b", "c d" })]
    [InlineData("first\nsecond", 1000, true, new[] { "first", "second" })]
    // A word wider than the line is broken where it stops fitting, so that no line runs out of its box.
    [InlineData("unbreakable", 20, true, new[] { "unbr", "eaka", "ble" })]
    [InlineData("moved to /data/library.json today", 50, true, new[] { "moved to", "/data/libr", "ary.json", "today" })]
    [InlineData("x", 1, true, new[] { "x" })]
    [InlineData("unbreakable", 10, false, new[] { "unbreakable" })]
    public void TextLinesWrapAtWords(string text, float width, bool wrap, string[] expected)
    {
        // The fixed measure makes a 10-pixel font 5 pixels per character.
        Assert.Equal(expected, TextLayout.Lines(text, width, 10, wrap, new FixedTextMeasurer()));
    }
}
