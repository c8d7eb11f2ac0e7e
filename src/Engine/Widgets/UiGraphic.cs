using System.Numerics;
using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// Something an element draws in its rectangle (picture, text). A live graphic with <see cref="RaycastTarget"/>
/// set is what pointer input hits; the topmost such element under the pointer takes the event.
/// </summary>
public abstract class UiGraphic : Trait, IDrawSource
{
    private UiRect? _rect;

    public Rgba Color = Rgba.White;

    /// <summary>A colour multiplied into <see cref="Color"/> by controls (pressed, disabled looks).</summary>
    public Rgba Tint = Rgba.White;

    /// <summary>
    /// Set by the widget layer while the pointer rests on the clickable element this graphic is the face of: it is
    /// drawn a little darker (light faces) or lighter (dark faces).
    /// </summary>
    public bool Highlighted;

    /// <summary>Whether pointer input can hit this element.</summary>
    public bool RaycastTarget = true;

    /// <summary>The element's rectangle (added with the graphic when missing).</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed || _rect.Owner != Owner) _rect = Owner.GetTrait<UiRect>() ?? Owner.AddTrait<UiRect>();
            return _rect;
        }
    }

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Rgba DrawColor
    {
        get
        {
            var colour = Tint == Rgba.White ? Color : Color.Multiply(Tint);
            return Highlighted ? HighlightOf(colour) : colour;
        }
    }

    /// <summary>The hover look of a colour: light colours darken by an eighth, darker ones move a third toward white.</summary>
    public static Rgba HighlightOf(Rgba c)
    {
        float light = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;
        if (light > 0.7f) return new Rgba((byte)(c.R * 0.86f), (byte)(c.G * 0.86f), (byte)(c.B * 0.86f), c.A);
        static byte Up(byte v) => (byte)(v + (255 - v) / 3);
        return new Rgba(Up(c.R), Up(c.G), Up(c.B), c.A);
    }

    /// <summary>Draw layer: the canvas's sort order.</summary>
    protected int DrawLayer => Rect.Canvas?.SortOrder ?? 0;

    protected internal override void OnCreate() => _ = Rect;

    /// <summary>True when a screen point lies on this graphic.</summary>
    public virtual bool HitTest(Vector2 screen) => Rect.ContainsScreenPoint(screen);

    public void Draw(DrawContext context)
    {
        var rect = Rect.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        DrawIn(context, rect);
    }

    /// <summary>Draws the graphic into its screen rectangle.</summary>
    protected abstract void DrawIn(DrawContext context, RectF screenRect);
}
