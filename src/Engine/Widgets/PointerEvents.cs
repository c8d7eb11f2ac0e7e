using System.Numerics;
using Gridbots.Engine.Input;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// One pointer gesture as the widget layer reports it to handlers: where it is now, where it was pressed, its
/// movement since the previous report, and which elements it concerns. One object lives from press to release.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The pointer's screen position (pixels, origin top left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer was pressed.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous report of this gesture.</summary>
    public Vector2 Delta { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>The topmost element hit by the press.</summary>
    public SceneObject? PressHit { get; internal set; }

    /// <summary>The element that took the press (the first one up from the hit with a press or click handler).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The element that handles the drag, once one began.</summary>
    public SceneObject? DragTarget { get; internal set; }

    /// <summary>The topmost element under the pointer now.</summary>
    public SceneObject? CurrentHit { get; internal set; }

    /// <summary>True once the pointer moved far enough from the press to begin a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Seconds the pointer has been held since the press (real time).</summary>
    public float HeldTime { get; internal set; }

    /// <summary>Wheel notches of a wheel event (positive: away from the player, scrolling up).</summary>
    public float WheelDelta { get; internal set; }
}

/// <summary>Told when the pointer goes down on the element and when that press ends (wherever it ends).</summary>
public interface IPressHandler
{
    void OnPointerPress(PointerEvent e);
    void OnPointerRelease(PointerEvent e);
}

/// <summary>Told of a click: a press and a release on the same element, without a drag in between.</summary>
public interface IClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Told once per frame while a press that began on the element is held.</summary>
public interface IHoldHandler
{
    void OnPointerHold(PointerEvent e);
}

/// <summary>Told at the press on an element that may be dragged, before any movement (e.g. to stop inertia).</summary>
public interface IDragReadyHandler
{
    void OnDragReady(PointerEvent e);
}

/// <summary>Told when a drag begins: the pointer moved past the drag threshold since the press.</summary>
public interface IDragBeginHandler
{
    void OnDragBegin(PointerEvent e);
}

/// <summary>Told at every movement of a drag.</summary>
public interface IDragMoveHandler
{
    void OnDragMove(PointerEvent e);
}

/// <summary>Told when a drag ends (release, or another element took the pointer over).</summary>
public interface IDragEndHandler
{
    void OnDragEnd(PointerEvent e);
}

/// <summary>Told when a drag is released over the element.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEvent e);
}

/// <summary>Told of wheel movement over the element.</summary>
public interface IWheelHandler
{
    void OnWheel(PointerEvent e);
}

/// <summary>Told of the cancel input (Escape) while it has the keyboard focus or holds the pointer.</summary>
public interface ICancelHandler
{
    void OnCancel();
}

/// <summary>An element that takes the keyboard focus when pressed and then receives key and text input.</summary>
public interface IKeyboardHandler
{
    void OnFocusGained();
    void OnFocusLost();
    void OnKey(InputEvent key);
    void OnText(string text);
}

/// <summary>
/// Takes over the rest of a gesture (<see cref="UiSystem.CapturePointer"/>): every later movement and the release
/// go here only; a drag already begun on another element is ended first.
/// </summary>
public interface IPointerCapture
{
    void OnCapturedMove(PointerEvent e);
    void OnCapturedRelease(PointerEvent e);
}
