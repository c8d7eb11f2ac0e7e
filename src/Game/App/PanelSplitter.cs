using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Storage;

namespace Gridbots.Game.App;

/// <summary>The axis a panel divider moves along.</summary>
public enum SplitAxis
{
    /// <summary>Left and right: the first panel lies to the divider's left, the second to its right.</summary>
    Horizontal = 0,

    /// <summary>Up and down: the first panel lies above the divider, the second below it.</summary>
    Vertical = 1,
}

/// <summary>
/// A draggable divider between two panels. Dragging it along its axis moves it and resizes both panels so that
/// the edge of each that faces the divider follows it while their far edges stay put; the attached elements move
/// with it, keeping their offsets. The divider follows the pointer one to one: every movement is worked out from the
/// state at the press, and a movement that would take any side of the divider outside its parent is ignored as a
/// whole; that is the only limit, so a panel may become as narrow as the divider's travel allows.
/// </summary>
public sealed class PanelSplitter : Trait, IPressHandler, IDragMoveHandler
{
    public SplitAxis Axis;

    /// <summary>The panel to the left of (horizontal) or above (vertical) the divider.</summary>
    public UiRect? FirstPanel;

    /// <summary>The panel to the right of (horizontal) or below (vertical) the divider.</summary>
    public UiRect? SecondPanel;

    /// <summary>Elements that move with the divider.</summary>
    public UiRect[] AttachedRects = [];

    private Vector2 _pressPosition;
    private readonly List<Vector2> _attachedOffsets = new();
    private RectSide _firstEdge;
    private RectSide _secondEdge;
    private float _firstInset;
    private float _secondInset;
    private float _firstSize;
    private float _secondSize;
    private bool _pressed;

    private UiRect Divider => Owner.GetTrait<UiRect>() ?? throw new InvalidOperationException("a panel splitter needs an element rectangle");

    protected override void OnStart()
    {
        var divider = Divider;
        foreach (var rect in AttachedRects) _attachedOffsets.Add(rect.WorldPosition - divider.WorldPosition);
        if (Axis == SplitAxis.Vertical && Owner.Find(StoragePaths.SplitterMarkerPath) is { } marker)
            marker.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    }

    public void OnPointerPress(PointerEvent e)
    {
        if (FirstPanel == null || SecondPanel == null) return;
        _pressPosition = Divider.LocalPosition;
        bool horizontal = Axis == SplitAxis.Horizontal;
        _firstEdge = horizontal ? RectSide.Right : RectSide.Bottom;
        _secondEdge = horizontal ? RectSide.Left : RectSide.Top;
        _firstSize = horizontal ? FirstPanel.Width : FirstPanel.Height;
        _secondSize = horizontal ? SecondPanel.Width : SecondPanel.Height;
        _firstInset = FirstPanel.InsetFromParent(_firstEdge);
        _secondInset = SecondPanel.InsetFromParent(_secondEdge);
        _pressed = true;
    }

    public void OnPointerRelease(PointerEvent e) { }

    public void OnDragMove(PointerEvent e)
    {
        if (!_pressed || FirstPanel == null || SecondPanel == null) return;
        var root = CanvasRoot();
        if (!root.ScreenToLocal(e.Position, out var now) || !root.ScreenToLocal(e.PressPosition, out var then)) return;
        var delta = now - then;

        float x = _pressPosition.X, y = _pressPosition.Y;
        float d = Axis == SplitAxis.Horizontal ? delta.X : -delta.Y;
        if (Axis == SplitAxis.Horizontal) x += d;
        else y -= d;
        if (!Inside(x, y)) return;

        var divider = Divider;
        var local = Owner.LocalPosition;
        if (local.Z != 0) Owner.LocalPosition = local with { Z = 0 };
        divider.LocalPosition = new Vector2(x, y);
        FirstPanel.PlaceBySide(_firstEdge, _firstInset - d, _firstSize + d);
        SecondPanel.PlaceBySide(_secondEdge, _secondInset + d, _secondSize - d);
        for (int i = 0; i < AttachedRects.Length && i < _attachedOffsets.Count; i++)
            AttachedRects[i].WorldPosition = divider.WorldPosition + _attachedOffsets[i];
    }

    /// <summary>True when the divider's whole rectangle, with its pivot at (x, y), lies within its parent's.</summary>
    private bool Inside(float x, float y)
    {
        var divider = Divider;
        var parent = divider.ParentRect;
        if (parent == null) return false;
        Vector2 pp = parent.Pivot, ps = parent.Size, dp = divider.Pivot, ds = divider.Size;
        return x - dp.X * ds.X >= -pp.X * ps.X
            && x + (1 - dp.X) * ds.X <= (1 - pp.X) * ps.X
            && y - dp.Y * ds.Y >= -pp.Y * ps.Y
            && y + (1 - dp.Y) * ds.Y <= (1 - pp.Y) * ps.Y;
    }

    /// <summary>The rectangle of the top of the divider's hierarchy: the screen's canvas.</summary>
    private UiRect CanvasRoot()
    {
        var rect = Divider;
        while (rect.ParentRect is { } parent) rect = parent;
        return rect;
    }
}
