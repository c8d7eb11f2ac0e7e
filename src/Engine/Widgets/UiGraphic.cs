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
    public Rgba DrawColor => Tint == Rgba.White ? Color : Color.Multiply(Tint);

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
