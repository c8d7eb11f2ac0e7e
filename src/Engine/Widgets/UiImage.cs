using System.Numerics;
using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Widgets;

public enum ImageFill
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: corners at their pixel size, edges and centre stretched (needs <see cref="UiImage.Borders"/>).</summary>
    Sliced,
}

/// <summary>
/// A picture (by resource path) drawn in the element's rectangle with a tint; without a picture, a plain
/// rectangle of the colour.
/// </summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>Resource path of the picture, e.g. "Ui/Panel"; null or empty draws a plain colour.</summary>
    public string? Sprite;

    public ImageFill Fill = ImageFill.Simple;

    /// <summary>Slice borders in picture pixels: left, top, right, bottom.</summary>
    public Vector4 Borders;

    /// <summary>Keeps the picture's width-to-height ratio, centred in the rectangle.</summary>
    public bool PreserveAspect;

    public bool FlipX;
    public bool FlipY;

    /// <summary>Pixels whose alpha is below this are not drawn (masks); 0 draws all.</summary>
    public float AlphaCutoff;

    /// <summary>The rectangle the picture is drawn in (preserve aspect shrinks it to the picture's ratio).</summary>
    public RectF PictureRect(RectF rect)
    {
        if (!PreserveAspect || string.IsNullOrEmpty(Sprite) || Scene == null) return rect;
        if (!Scene.GetOrCreateService<UiSystem>().Images.TryGetSize(Sprite, out var px) || px.X <= 0 || px.Y <= 0) return rect;
        float ratio = px.X / px.Y;
        if (rect.Width / rect.Height > ratio)
        {
            float w = rect.Height * ratio;
            return new RectF(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        float h = rect.Width / ratio;
        return new RectF(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    protected override void DrawIn(DrawContext context, RectF rect)
    {
        var colour = DrawColor;
        if (colour.A == 0) return;
        float rotation = Rect.ScreenRotation;
        if (string.IsNullOrEmpty(Sprite))
        {
            context.Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = colour, Layer = DrawLayer, Rotation = rotation });
            return;
        }
        context.Add(new DrawCommand
        {
            Kind = DrawKind.Image,
            Rect = PictureRect(rect),
            Image = Sprite,
            Color = colour,
            Layer = DrawLayer,
            Slice = Fill == ImageFill.Sliced ? Borders : null,
            FlipX = FlipX,
            FlipY = FlipY,
            Rotation = rotation,
            AlphaCutoff = AlphaCutoff,
        });
    }
}
