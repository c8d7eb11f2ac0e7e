using Gridbots.Engine;
using Gridbots.Engine.Input;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>
/// Reads the window's mouse and keyboard. Buttons and keys come from the window's event callbacks
/// (<see cref="WindowEventHooks"/>), one event each, so a press and a release in one poll both count. Where the
/// callbacks cannot be set they are read after each poll instead: the window keeps only each button's state and
/// whether it changed in the last poll, so the window polls several times a frame (<see cref="DesktopWindow"/>)
/// and every poll is read here. The pointer's position, the wheel and typed characters are read after each poll.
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

    // The window system's modifier bits in its event callbacks.
    private const int ShiftBit = 1, ControlBit = 2;

    private readonly WindowInputEvents _events = new();
    private bool _fromCallbacks;
    private bool _refresh;

    /// <summary>Once the window is open: takes buttons and keys from its event callbacks when they can be set.</summary>
    public void TakeWindowEvents(EngineLog log) => _fromCallbacks = WindowEventHooks.TryInstall(this, log);

    /// <summary>Reads what the last poll of the window saw.</summary>
    public void ReadPoll()
    {
        _events.Pointer(Raylib.GetMousePosition());
        if (!_fromCallbacks)
            foreach (var (rb, b) in _buttonMap)
                _events.Button(b, Raylib.IsMouseButtonPressed(rb), Raylib.IsMouseButtonReleased(rb));
        _events.Wheel(Raylib.GetMouseWheelMove());

        var mods = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) mods |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) mods |= KeyModifiers.Control;
        if (!_fromCallbacks)
            foreach (var (rk, k) in _keyMap)
                _events.Key(k, Raylib.IsKeyPressed(rk), Raylib.IsKeyPressedRepeat(rk), Raylib.IsKeyReleased(rk), mods);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _events.Typed(c, mods);
        _events.EndPoll();
    }

    /// <summary>A mouse button went down or up, from the window's callback: at the pointer's place at that moment.</summary>
    internal void ButtonEvent(int button, bool down)
    {
        foreach (var (rb, b) in _buttonMap)
        {
            if ((int)rb != button) continue;
            _events.Pointer(Raylib.GetMousePosition());
            _events.Button(b, pressed: down, released: !down);
            return;
        }
    }

    /// <summary>A key went down, repeated or went up, from the window's callback (its key codes are Raylib's).</summary>
    internal void KeyEvent(int key, bool pressed, bool repeated, bool released, int mods)
    {
        foreach (var (rk, k) in _keyMap)
        {
            if ((int)rk != key) continue;
            var m = ((mods & ShiftBit) != 0 ? KeyModifiers.Shift : KeyModifiers.None) |
                    ((mods & ControlBit) != 0 ? KeyModifiers.Control : KeyModifiers.None);
            _events.Key(k, pressed, repeated, released, m);
            return;
        }
    }

    /// <summary>The window system asked for the window's picture again, from its callback.</summary>
    internal void RefreshEvent() => _refresh = true;

    /// <summary>Whether the window system tells when the picture must be drawn again (see <see cref="TakeRefresh"/>).</summary>
    public bool RefreshTold => _fromCallbacks && WindowEventHooks.RefreshTold;

    /// <summary>True once after the window system asked for the window's picture again (it lost what it showed).</summary>
    public bool TakeRefresh()
    {
        bool asked = _refresh;
        _refresh = false;
        return asked;
    }

    /// <summary>The events of every poll since the last frame, in order.</summary>
    public IReadOnlyList<InputEvent> TakeFrame() => _events.TakeFrame();
}
