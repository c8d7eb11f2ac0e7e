using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// Clips the element's children to its rectangle: nothing of them is drawn, or hit by the pointer, outside it
/// (the viewport of a scroll view carries one).
/// </summary>
public sealed class UiMask : Trait, IChildClip
{
    public RectF? ChildClip => Owner.GetTrait<UiRect>()?.ScreenRect;
}
