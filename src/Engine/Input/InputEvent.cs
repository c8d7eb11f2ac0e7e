using System.Numerics;

namespace Gridbots.Engine.Input;

public enum InputEventKind { PointerDown, PointerUp, PointerMove, Wheel, KeyDown, KeyUp, Text }

public enum PointerButton { Left, Right, Middle }

/// <summary>Keys the game reacts to; hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    Escape, Enter, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown, Space,
    LeftShift, RightShift, LeftControl, RightControl,
    A, C, V, X, Z,
}

[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2 }

/// <summary>One input event of a frame, in screen pixels (origin top left, y down).</summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position = default,
    PointerButton Button = PointerButton.Left,
    Key Key = Key.None,
    string? Text = null,
    float WheelDelta = 0,
    KeyModifiers Modifiers = KeyModifiers.None,
    bool Repeat = false)
{
    public static InputEvent Down(Vector2 p, PointerButton b = PointerButton.Left) => new(InputEventKind.PointerDown, p, b);
    public static InputEvent Up(Vector2 p, PointerButton b = PointerButton.Left) => new(InputEventKind.PointerUp, p, b);
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, p);
    public static InputEvent Scroll(Vector2 p, float delta) => new(InputEventKind.Wheel, p, WheelDelta: delta);
    public static InputEvent KeyPress(Key k, KeyModifiers m = KeyModifiers.None, bool repeat = false) =>
        new(InputEventKind.KeyDown, Key: k, Modifiers: m, Repeat: repeat);
    public static InputEvent KeyRelease(Key k) => new(InputEventKind.KeyUp, Key: k);
    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
}
