using System.Numerics;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Lists;

/// <summary>What a drag handle hands on when its item left its list: the list it left, the cell and the item.</summary>
public sealed record OrphanRecord(object PreviousOwner, CellHolder Holder, object? Item);

/// <summary>Listens to a <see cref="DragLiftHandle"/>: the list whose cells it lifts.</summary>
public interface IDragLiftListener
{
    /// <summary>The cell was held long enough; true lets it be lifted and dragged.</summary>
    bool PrepareDrag(DragLiftHandle handle);

    /// <summary>The first movement after the lift.</summary>
    void BeginDrag(PointerEvent e);

    /// <summary>Every movement (the cell has already followed the pointer).</summary>
    void DragMoved(PointerEvent e);

    /// <summary>The pointer was released after the lift; a record when the item left the list, null when the list kept it.</summary>
    OrphanRecord? DropItem(PointerEvent e);

    /// <summary>Offered an item another list let go over this one; true takes it (the taker becomes the handle's listener).</summary>
    bool AcceptExternalItem(PointerEvent e, DragLiftHandle handle);
}

/// <summary>
/// Lets the player lift a list cell by holding it, drag it and let it go. When the press has been held for
/// <see cref="HoldTime"/> without turning into a scroll and the pointer is still on the cell, the handle asks its
/// listener (<see cref="IDragLiftListener.PrepareDrag"/>), then lifts <see cref="Moved"/> above everything (to
/// the top of its canvas) and takes the rest of the gesture: the cell follows the pointer, the listener hears of
/// the first move, every move and the drop. When the listener hands the item out (an orphan record), the handle
/// offers it to the other listeners under the pointer.
/// </summary>
public sealed class DragLiftHandle : Trait, IPressHandler, IHoldHandler, IPointerCapture, ICancelHandler
{
    private bool _pressed;
    private bool _lifted;
    private bool _moved;
    private Vector2 _grabOffset;

    /// <summary>Seconds the press must be held before the cell lifts.</summary>
    public float HoldTime = 0.5f;

    /// <summary>The element that is lifted and moved; the handle's own element when null.</summary>
    public UiRect? Moved;

    public IDragLiftListener? Listener;

    /// <summary>The pointer's screen position at the last movement.</summary>
    public Vector2 LastPointerPosition { get; private set; }

    /// <summary>Set when the listener handed the item out.</summary>
    public OrphanRecord? Orphan { get; private set; }

    public bool IsLifted => _lifted;

    private UiRect MovedRect => Moved ?? Owner.GetTrait<UiRect>() ?? Owner.AddTrait<UiRect>();

    public void OnPointerPress(PointerEvent e)
    {
        _pressed = true;
        _lifted = false;
        _moved = false;
        LastPointerPosition = e.Position;
    }

    public void OnPointerRelease(PointerEvent e) => _pressed = false;

    public void OnPointerHold(PointerEvent e)
    {
        if (!_pressed || _lifted || e.Dragging || e.HeldTime < HoldTime || Listener == null) return;
        var rect = MovedRect;
        if (!rect.ContainsScreenPoint(e.Position)) return;
        _pressed = false;
        if (!Listener.PrepareDrag(this)) return;
        Lift(rect, e);
    }

    private void Lift(UiRect rect, PointerEvent e)
    {
        var system = World.GetOrCreateService<UiSystem>();
        var world = rect.WorldPosition;
        var top = rect.Canvas?.Owner;
        if (top != null && rect.Owner.Parent != top)
        {
            rect.Owner.SetParent(top);
            rect.WorldPosition = world;
        }
        rect.Owner.SetAsLastSibling();
        _grabOffset = world - UiRect.ScreenToWorld(Scene, e.Position);
        _lifted = true;
        LastPointerPosition = e.Position;
        system.CapturePointer(this);
    }

    public void OnCapturedMove(PointerEvent e)
    {
        if (!_lifted) return;
        LastPointerPosition = e.Position;
        MovedRect.WorldPosition = UiRect.ScreenToWorld(Scene, e.Position) + _grabOffset;
        if (!_moved)
        {
            _moved = true;
            Listener?.BeginDrag(e);
        }
        Listener?.DragMoved(e);
    }

    public void OnCapturedRelease(PointerEvent e)
    {
        if (!_lifted) return;
        _lifted = false;
        LastPointerPosition = e.Position;
        var listener = Listener;
        var orphan = listener?.DropItem(e);
        if (orphan == null) return;
        Orphan = orphan;
        var offered = new HashSet<IDragLiftListener>(ReferenceEqualityComparer.Instance);
        foreach (var hit in World.GetOrCreateService<UiSystem>().RaycastAll(e.Position))
        {
            for (var o = hit; o != null; o = o.Parent)
                foreach (var t in o.TraitList)
                {
                    if (!t.IsLive || t is not IDragLiftListener other) continue;
                    if (ReferenceEquals(other, orphan.PreviousOwner) || !offered.Add(other)) continue;
                    if (other.AcceptExternalItem(e, this)) return;
                }
        }
    }

    /// <summary>Ends a drag without telling the listener.</summary>
    public void ResetDrag()
    {
        _pressed = false;
        if (!_lifted) return;
        _lifted = false;
        if (Scene != null) Scene.GetOrCreateService<UiSystem>().ReleaseCapture(this);
    }

    /// <summary>The cancel input during a lift goes to the listener when it takes cancels.</summary>
    public void OnCancel()
    {
        if (_lifted && Listener is ICancelHandler cancel) cancel.OnCancel();
    }
}
