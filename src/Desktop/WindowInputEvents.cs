using System.Numerics;
using Gridbots.Engine.Input;

namespace Gridbots.Desktop;

/// <summary>
/// Turns what the window reports after each of its input polls (pointer position, each button's pressed and
/// released flags, keys, wheel, typed characters) into the engine's input events, in the order they happened.
/// Several polls make up one frame; <see cref="TakeFrame"/> hands over the events gathered since the last frame.
/// </summary>
public sealed class WindowInputEvents
{
    private readonly bool[] _held = new bool[Enum.GetValues<PointerButton>().Length];
    private readonly System.Text.StringBuilder _typed = new();
    private List<InputEvent> _filling = new();
    private List<InputEvent> _taken = new();
    private Vector2 _pointer = new(float.NaN);

    /// <summary>
    /// The pointer's position after a poll; a move is reported when it changed. The first position is only taken
    /// note of: the window puts the pointer in its middle when it opens, which is no move of the player's (and
    /// would show the hover of whatever lies there).
    /// </summary>
    public void Pointer(Vector2 position)
    {
        if (position == _pointer) return;
        bool first = float.IsNaN(_pointer.X);
        _pointer = position;
        if (!first) _filling.Add(InputEvent.Move(position));
    }

    /// <summary>
    /// One button's flags after a poll. A press and a release seen together happened in the order the button's
    /// state allows: down then up when it was up before, up then down when it was held.
    /// </summary>
    public void Button(PointerButton button, bool pressed, bool released)
    {
        ref bool held = ref _held[(int)button];
        if (pressed && released && held)
        {
            _filling.Add(InputEvent.Up(_pointer, button));
            _filling.Add(InputEvent.Down(_pointer, button));
            return;
        }
        if (pressed)
        {
            _filling.Add(InputEvent.Down(_pointer, button));
            held = true;
        }
        if (released)
        {
            _filling.Add(InputEvent.Up(_pointer, button));
            held = false;
        }
    }

    public void Wheel(float delta)
    {
        if (delta != 0) _filling.Add(InputEvent.Scroll(_pointer, delta));
    }

    public void Key(Key key, bool pressed, bool repeated, bool released, KeyModifiers mods)
    {
        if (pressed) _filling.Add(InputEvent.KeyPress(key, mods));
        else if (repeated) _filling.Add(InputEvent.KeyPress(key, mods, repeat: true));
        if (released) _filling.Add(InputEvent.KeyRelease(key));
    }

    /// <summary>A character typed since the poll before (control characters and chords with Control are not text).</summary>
    public void Typed(int codePoint, KeyModifiers mods)
    {
        if (codePoint >= 32 && codePoint <= 0x10FFFF && (codePoint < 0xD800 || codePoint > 0xDFFF) && (mods & KeyModifiers.Control) == 0)
            _typed.Append(char.ConvertFromUtf32(codePoint));
    }

    /// <summary>Ends a poll: the characters it typed become one text event.</summary>
    public void EndPoll()
    {
        if (_typed.Length == 0) return;
        _filling.Add(InputEvent.Typed(_typed.ToString()));
        _typed.Clear();
    }

    /// <summary>
    /// The events since the last call, in order. The list stays as it is until the call after next (the frame
    /// reads it while the next one fills), so no list is made per frame.
    /// </summary>
    public IReadOnlyList<InputEvent> TakeFrame()
    {
        (_taken, _filling) = (_filling, _taken);
        _filling.Clear();
        return _taken;
    }
}
