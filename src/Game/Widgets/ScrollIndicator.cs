using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// A thin bar along the right edge of a list's viewport, shown while the list is longer than its viewport: its
/// length and place show how much of the list is in view and where.
/// </summary>
public sealed class ScrollIndicator : Trait
{
    public const float Width = 5;

    /// <summary>The list's length, the viewport's length and how far the list is scrolled, in layout units.</summary>
    public Func<(float Content, float Viewport, float Offset)>? Extent;

    /// <summary>The bar, a child of the viewport.</summary>
    public UiImage? Bar;

    /// <summary>Puts a hidden bar on a list's viewport.</summary>
    public static ScrollIndicator AddTo(UiRect viewport, Func<(float Content, float Viewport, float Offset)> extent, Rgba colour)
    {
        var bar = UiBuild.Image(viewport.Owner, WidgetPaths.ScrollBarName, colour);
        bar.RaycastTarget = false;
        bar.Owner.AddTrait<UiLayoutHints>().IgnoreLayout = true;
        bar.Owner.SetActive(false);
        return viewport.Owner.AddTrait(new ScrollIndicator { Extent = extent, Bar = bar });
    }

    protected override void OnLateUpdate()
    {
        if (Extent == null || Bar == null) return;
        var (content, viewport, offset) = Extent();
        bool scrolls = viewport > 0 && content > viewport + 0.5f;
        if (Bar.Owner.ActiveSelf != scrolls) Bar.Owner.SetActive(scrolls);
        if (!scrolls) return;
        float length = MathF.Max(12, viewport * viewport / content);
        float top = Math.Clamp(offset / (content - viewport), 0, 1) * (viewport - length);
        Bar.Rect.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-1, -top), new Vector2(Width, length));
    }
}
