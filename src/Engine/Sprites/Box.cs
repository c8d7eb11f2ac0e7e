using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Sprites;

/// <summary>A plain coloured rectangle at fixed screen pixels, with an optional centred label.</summary>
public sealed class Box : Trait, IDrawSource
{
    public RectF Rect;
    public Rgba Color = Rgba.White;
    public string? Label;
    public float FontSize = 24;
    public Rgba LabelColor = Rgba.Black;

    public void Draw(DrawContext context)
    {
        if (Color.A > 0) context.Rect(Rect, Color);
        if (!string.IsNullOrEmpty(Label))
            context.Text(Rect, Label, FontSize, LabelColor, TextAlign.Center, TextVAlign.Middle);
    }
}
