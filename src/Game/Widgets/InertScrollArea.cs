using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// A scroll area the player cannot move by dragging or with the wheel: it takes those inputs (so an enclosing
/// scroll area does not move either) and ignores them. Code still moves it through its position.
/// </summary>
public sealed class InertScrollArea : UiScrollView
{
    public override void OnDragReady(PointerEvent e) { }

    public override void OnDragBegin(PointerEvent e) { }

    public override void OnDragMove(PointerEvent e) { }

    public override void OnDragEnd(PointerEvent e) { }

    public override void OnWheel(PointerEvent e) { }
}
