using System.Numerics;
using Gridbots.Engine.Input;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>Turns the window's mouse and keyboard state into the engine's input events, once per frame.</summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X),
        (KeyboardKey.Z, Key.Z),
    };

    private static readonly (MouseButton Raylib, PointerButton Button)[] ButtonMap =
    {
        (MouseButton.Left, PointerButton.Left), (MouseButton.Right, PointerButton.Right),
        (MouseButton.Middle, PointerButton.Middle),
    };

    private Vector2 _last = new(float.NaN);

    public List<InputEvent> Collect()
    {
        var events = new List<InputEvent>();
        var pos = Raylib.GetMousePosition();
        if (pos != _last)
        {
            events.Add(InputEvent.Move(pos));
            _last = pos;
        }
        foreach (var (rb, b) in ButtonMap)
        {
            if (Raylib.IsMouseButtonPressed(rb)) events.Add(InputEvent.Down(pos, b));
            if (Raylib.IsMouseButtonReleased(rb)) events.Add(InputEvent.Up(pos, b));
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) events.Add(InputEvent.Scroll(pos, wheel));

        var mods = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) mods |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) mods |= KeyModifiers.Control;
        foreach (var (rk, k) in KeyMap)
        {
            if (Raylib.IsKeyPressed(rk)) events.Add(InputEvent.KeyPress(k, mods));
            else if (Raylib.IsKeyPressedRepeat(rk)) events.Add(InputEvent.KeyPress(k, mods, repeat: true));
            if (Raylib.IsKeyReleased(rk)) events.Add(InputEvent.KeyRelease(k));
        }
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (mods & KeyModifiers.Control) == 0) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) events.Add(InputEvent.Typed(typed.ToString()));
        return events;
    }
}
