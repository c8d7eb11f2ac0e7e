using System.Numerics;

namespace Gridbots.Engine.Input;

/// <summary>The input of the current frame: its events and the state they leave.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<PointerButton> _buttons = new();
    private readonly HashSet<int> _handled = new();
    private readonly System.Text.StringBuilder _typed = new();
    private IReadOnlyList<InputEvent> _events = Array.Empty<InputEvent>();

    /// <summary>This frame's events, in order.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer's movement during this frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public float WheelDelta { get; private set; }

    /// <summary>Text typed during this frame.</summary>
    public string TypedText { get; private set; } = "";

    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>True when the key went down (or repeated) this frame.</summary>
    public bool WasPressed(Key key) => _pressed.Contains(key);

    public bool IsButtonHeld(PointerButton b) => _buttons.Contains(b);

    /// <summary>The back key (Escape on desktop) went down this frame.</summary>
    public bool BackPressed => WasPressed(Key.Escape);

    /// <summary>
    /// Marks the event at an index of <see cref="Events"/> as taken by a widget (a focused field, a cancelled
    /// drag), so that code reading the frame's keys for its own purposes (the back key) passes over it.
    /// </summary>
    public void MarkHandled(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _events.Count);
        _handled.Add(index);
    }

    /// <summary>True when a widget took the event at an index of <see cref="Events"/> this frame.</summary>
    public bool IsHandled(int index) => _handled.Contains(index);

    internal void BeginFrame(IReadOnlyList<InputEvent> events)
    {
        _events = events;
        _pressed.Clear();
        _handled.Clear();
        var start = PointerPosition;
        WheelDelta = 0;
        _typed.Clear();
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    PointerPosition = e.Position;
                    _buttons.Add(e.Button);
                    break;
                case InputEventKind.PointerUp:
                    PointerPosition = e.Position;
                    _buttons.Remove(e.Button);
                    break;
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.Wheel:
                    WheelDelta += e.WheelDelta;
                    break;
                case InputEventKind.KeyDown:
                    _held.Add(e.Key);
                    _pressed.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    _held.Remove(e.Key);
                    break;
                case InputEventKind.Text:
                    _typed.Append(e.Text);
                    break;
            }
        }
        PointerDelta = PointerPosition - start;
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
    }
}
