using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Tests.Widgets;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Drawing;

/// <summary>What a small screen draws: a box, a caption, a picture, a bent line and a dot.</summary>
public sealed record Look(float BoxX = 10, byte Red = 200, string Caption = "Score 3", float Size = 20, RectF? Clip = null,
    string Picture = "Sprites/bot.png", float Turn = 0, float LineBendY = 20, float Radius = 5, float Cutoff = 0,
    bool Extra = false, bool CaptionOnTop = false);

internal sealed class LookPainter : Trait, IDrawSource
{
    public Look Look = new();

    public void Draw(DrawContext context)
    {
        var l = Look;
        if (l.Clip is RectF clip) context.PushClip(clip);
        context.Rect(new RectF(l.BoxX, 10, 50, 20), new Rgba(l.Red, 10, 10));
        // A caption made anew every frame, as a score's text is.
        context.Text(new RectF(0, 40, 200, 30), string.Concat("Score ", l.Caption.AsSpan(6)), l.Size, Rgba.White, layer: l.CaptionOnTop ? 2 : 0);
        context.Add(new DrawCommand
        {
            Kind = DrawKind.Image, Rect = new RectF(100, 100, 32, 32), Image = l.Picture, Color = Rgba.White,
            Rotation = l.Turn, AlphaCutoff = l.Cutoff, Layer = 1,
        });
        // The list lends the same point array again every frame; the bend moves inside the line's bounds.
        var points = context.RentPoints(3);
        points[0] = new Vector2(0, 0);
        points[1] = new Vector2(15, l.LineBendY);
        points[2] = new Vector2(30, 40);
        context.Line(points, 2, Rgba.White);
        context.Circle(new Vector2(60, 60), l.Radius, Rgba.Black);
        if (l.Extra) context.Rect(new RectF(0, 0, 1, 1), Rgba.Black);
        if (l.Clip != null) context.PopClip();
    }
}

public class DrawnPictureTests
{
    private static (HeadlessHost Host, LookPainter Painter) Screen()
    {
        var host = new HeadlessHost();
        var painter = host.Scene.CreateObject("screen").AddTrait<LookPainter>();
        return (host, painter);
    }

    [Fact]
    public void FramesThatDrawTheSameThingsShowTheKeptPictureAndAFreshOneDoesNot()
    {
        var (host, _) = Screen();
        using (host)
        {
            var picture = new DrawnPicture();
            host.Step();
            Assert.False(picture.Shows(host.LastFrame));
            picture.Keep(host.LastFrame);
            for (int i = 0; i < 3; i++)
            {
                host.Step();
                Assert.True(picture.Shows(host.LastFrame), $"unchanged frame {i} differs from the kept picture");
            }
            picture.Forget();
            Assert.False(picture.Shows(host.LastFrame));
        }
    }

    public static TheoryData<string, Look> Changes => new()
    {
        { "box moved", new Look(BoxX: 11) },
        { "box colour", new Look(Red: 201) },
        { "caption", new Look(Caption: "Score 4") },
        { "font size", new Look(Size: 21) },
        { "clipped", new Look(Clip: new RectF(0, 0, 500, 500)) },
        { "other picture", new Look(Picture: "Sprites/bot2.png") },
        { "picture turned", new Look(Turn: 90) },
        { "mask cutoff", new Look(Cutoff: 0.5f) },
        { "line's bend moved in the same array", new Look(LineBendY: 21) },
        { "dot's radius", new Look(Radius: 6) },
        { "one command more", new Look(Extra: true) },
        { "caption moved on top", new Look(CaptionOnTop: true) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AFrameThatDrawsAnythingElseDoesNotShowTheKeptPicture(string change, Look look)
    {
        var (host, painter) = Screen();
        using (host)
        {
            var picture = new DrawnPicture();
            host.Step();
            picture.Keep(host.LastFrame);
            painter.Look = look;
            host.Step();
            Assert.False(picture.Shows(host.LastFrame), change + " was taken for the kept picture");
            // The changed picture is kept in turn, and going back is a change too.
            picture.Keep(host.LastFrame);
            host.Step();
            Assert.True(picture.Shows(host.LastFrame), change + ": the same frame again differs");
            painter.Look = new Look();
            host.Step();
            Assert.False(picture.Shows(host.LastFrame), change + ": going back was taken for the kept picture");
        }
    }

    /// <summary>
    /// A change that comes by time alone, with no input, is a change of the picture: a focused field's caret shows
    /// and hides every half second, and the frames between are the same picture.
    /// </summary>
    [Fact]
    public void AFocusedFieldsBlinkingCaretChangesThePictureEachBlinkAndOnlyThen()
    {
        using var fx = new UiFixture();
        var field = UiBuild.InputField(fx.Root, "Field", "name", 20);
        field.Owner.GetTrait<UiRect>()!.SetTopLeft(100, 100, 400, 40);
        fx.Host.Step().Click(480, 120);
        var picture = new DrawnPicture();
        picture.Keep(fx.Host.LastFrame);
        int changes = 0;
        // 2.1 s: the caret hides and shows again four times.
        for (int i = 0; i < 126; i++)
        {
            fx.Host.Step();
            if (picture.Shows(fx.Host.LastFrame)) continue;
            changes++;
            picture.Keep(fx.Host.LastFrame);
        }
        Assert.Equal(4, changes);
    }
}
