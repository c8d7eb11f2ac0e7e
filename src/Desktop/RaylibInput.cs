using Gridbots.Engine.Input;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>
/// Reads the window's mouse and keyboard after each input poll. The window keeps only each button's state and
/// whether it changed in the last poll, so a press and release that fall between two polls would be lost: the
/// window polls several times a frame (<see cref="DesktopWindow"/>) and every poll is read here.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Key)[] _keyMap =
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

    private static readonly (MouseButton Raylib, PointerButton Button)[] _buttonMap =
    {
        (MouseButton.Left, PointerButton.Left), (MouseButton.Right, PointerButton.Right),
        (MouseButton.Middle, PointerButton.Middle),
    };

    private readonly WindowInputEvents _events = new();

    /// <summary>Reads what the last poll of the window saw.</summary>
    public void ReadPoll()
    {
        _events.Pointer(Raylib.GetMousePosition());
        foreach (var (rb, b) in _buttonMap)
            _events.Button(b, Raylib.IsMouseButtonPressed(rb), Raylib.IsMouseButtonReleased(rb));
        _events.Wheel(Raylib.GetMouseWheelMove());

        var mods = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) mods |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) mods |= KeyModifiers.Control;
        foreach (var (rk, k) in _keyMap)
            _events.Key(k, Raylib.IsKeyPressed(rk), Raylib.IsKeyPressedRepeat(rk), Raylib.IsKeyReleased(rk), mods);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _events.Typed(c, mods);
        _events.EndPoll();
    }

    /// <summary>The events of every poll since the last frame, in order.</summary>
    public IReadOnlyList<InputEvent> TakeFrame() => _events.TakeFrame();
}
