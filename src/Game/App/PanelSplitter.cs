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
/// with it, keeping their offsets. Every movement is worked out from the state at the press, and a movement that
/// would take any side of the divider outside its parent is ignored as a whole.
/// </summary>
public sealed class PanelSplitter : Trait, IPressHandler, IDragMoveHandler
{
    public SplitAxis axis;

    /// <summary>The panel to the left of (horizontal) or above (vertical) the divider.</summary>
    public UiRect? firstPanel;

    /// <summary>The panel to the right of (horizontal) or below (vertical) the divider.</summary>
    public UiRect? secondPanel;

    /// <summary>Elements that move with the divider.</summary>
    public UiRect[] attachedRects = [];

    private Vector2 pressPosition;
    private readonly List<Vector2> attachedOffsets = new();
    private RectSide firstEdge;
    private RectSide secondEdge;
    private float firstInset;
    private float secondInset;
    private float firstSize;
    private float secondSize;
    private bool pressed;

    private UiRect Divider => Owner.GetTrait<UiRect>() ?? throw new InvalidOperationException("a panel splitter needs an element rectangle");

    protected override void OnStart()
    {
        var divider = Divider;
        foreach (var rect in attachedRects) attachedOffsets.Add(rect.WorldPosition - divider.WorldPosition);
        if (axis == SplitAxis.Vertical && Owner.Find(StorageTexts.SplitterMarkerPath) is { } marker)
            marker.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    }

    public void OnPointerPress(PointerEvent e)
    {
        if (firstPanel == null || secondPanel == null) return;
        pressPosition = Divider.LocalPosition;
        bool horizontal = axis == SplitAxis.Horizontal;
        firstEdge = horizontal ? RectSide.Right : RectSide.Bottom;
        secondEdge = horizontal ? RectSide.Left : RectSide.Top;
        firstSize = horizontal ? firstPanel.Width : firstPanel.Height;
        secondSize = horizontal ? secondPanel.Width : secondPanel.Height;
        firstInset = firstPanel.InsetFromParent(firstEdge);
        secondInset = secondPanel.InsetFromParent(secondEdge);
        pressed = true;
    }

    public void OnPointerRelease(PointerEvent e) { }

    public void OnDragMove(PointerEvent e)
    {
        if (!pressed || firstPanel == null || secondPanel == null) return;
        var root = CanvasRoot();
        if (!root.ScreenToLocal(e.Position, out var now) || !root.ScreenToLocal(e.PressPosition, out var then)) return;
        var delta = now - then;

        float x = pressPosition.X, y = pressPosition.Y, d;
        if (axis == SplitAxis.Horizontal)
        {
            x += delta.X;
            d = delta.X;
        }
        else
        {
            y += delta.Y;
            d = -delta.Y;
        }
        if (!Inside(x, y)) return;

        var divider = Divider;
        var local = Owner.LocalPosition;
        if (local.Z != 0) Owner.LocalPosition = local with { Z = 0 };
        divider.LocalPosition = new Vector2(x, y);
        firstPanel.PlaceBySide(firstEdge, firstInset - d, firstSize + d);
        secondPanel.PlaceBySide(secondEdge, secondInset + d, secondSize - d);
        for (int i = 0; i < attachedRects.Length && i < attachedOffsets.Count; i++)
            attachedRects[i].WorldPosition = divider.WorldPosition + attachedOffsets[i];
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
