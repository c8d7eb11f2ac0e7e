/*
 * Implements an editable single-line text widget around one string and two indices into it, the
 * caret and the anchor, with the selection lying between them. Key, text and pointer callbacks
 * change those indices or build a new string, and every new string goes through SetText, which
 * caps it, pulls the indices back into range and raises ValueChanged. Editing depends on _focused,
 * which OnFocusGained sets and OnFocusLost clears. OnUpdate repeats a held key through the same
 * Handle method as a fresh press. Draw also updates the horizontal scroll, which IndexAt then uses
 * to turn a pointer position into an index.
 */
using System.Numerics;
using System.Text;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Input;

namespace Gridbots.Engine.Widgets;

public enum InputContent
{
    /// <summary>Any printable text.</summary>
    Standard,

    /// <summary>Any printable text, shown masked; it cannot be copied or cut.</summary>
    Password,

    /// <summary>Digits with an optional leading minus sign.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text field. Pressing it takes the keyboard focus and puts the caret at the pressed character;
/// dragging selects. While focused: typing inserts (replacing a selection), Backspace and Delete remove, the
/// arrow keys, Home and End move the caret (with Shift they select), Ctrl+A selects all, Ctrl+C copies, Ctrl+X
/// cuts, Ctrl+V pastes; held Backspace, Delete and arrow keys repeat. Enter ends the edit and submits; Escape or
/// pressing elsewhere ends the edit. In <see cref="ReadOnly"/> mode the text cannot change but can still be
/// selected and copied. <see cref="CharacterLimit"/> (0: none) caps the length.
/// The field draws its own text, selection and caret; put a picture on the same element for its background.
/// </summary>
public sealed class UiInputField : Trait, IPressHandler, IDragBeginHandler, IDragMoveHandler, IKeyboardHandler, IDrawSource, ICopyAware
{
    /// <summary>
    /// Keys that OnUpdate repeats while held. OnKey drops the host's repeats of these, but lets
    /// host repeats of other keys through.
    /// </summary>
    private static readonly Key[] _repeatKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right };

    private string _text = "";
    /// <summary>
    /// Index in UTF-16 units from 0 to _text.Length, standing before the character at that index.
    /// Equal to _anchor when nothing is selected.
    /// </summary>
    private int _caret;
    /// <summary>
    /// The fixed end of the selection. It may lie on either side of _caret, so read ranges through
    /// SelectionStart and SelectionEnd.
    /// </summary>
    private int _anchor;
    private bool _focused;
    private bool _interactable = true;
    /// <summary>
    /// How far the text is shifted left, in screen units. Draw updates it, so IndexAt works with
    /// the scroll of the last drawn frame.
    /// </summary>
    private float _scrollX;
    private Key _repeatKey;
    private KeyModifiers _repeatMods;
    private float _repeatTimer;
    private double _blinkStart;

    public int CharacterLimit;
    public InputContent Content = InputContent.Standard;
    public char MaskChar = '*';
    public bool ReadOnly;

    public float FontSize = 24;
    public Rgba TextColor = Rgba.Black;
    public string Placeholder = "";
    public Rgba PlaceholderColor = new(128, 128, 128);
    public Rgba CaretColor = Rgba.Black;
    public Rgba SelectionColor = new(120, 170, 255, 160);

    /// <summary>Space between the element's left and right edges and the text, in layout units.</summary>
    public float TextMargin = 8;

    /// <summary>Seconds the caret is shown, then hidden, while blinking.</summary>
    public float CaretBlinkTime = 0.5f;

    /// <summary>Seconds a key is held before it repeats, and between repeats.</summary>
    public float RepeatDelay = 0.4f;
    public float RepeatInterval = 0.05f;

    /// <summary>Told after every change of the text, with the new text.</summary>
    public UiEvent<string> ValueChanged { get; private set; } = new();

    /// <summary>Told when an edit ends (focus lost, Enter or Escape), with the text.</summary>
    public UiEvent<string> EndEdit { get; private set; } = new();

    /// <summary>Told when Enter ends the edit, with the text.</summary>
    public UiEvent<string> Submit { get; private set; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            // The flag is already false here, so an EndEdit listener that calls Focus cannot take
            // the focus back.
            if (!value && _focused) Unfocus();
        }
    }

    public bool IsFocused => _focused;

    public int CaretPosition
    {
        get => _caret;
        set => _caret = _anchor = Math.Clamp(value, 0, _text.Length);
    }

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>The text as shown: masked for passwords.</summary>
    public string DisplayText => Content == InputContent.Password ? new string(MaskChar, _text.Length) : _text;

    public void Select(int start, int end)
    {
        // The order of the arguments matters: start becomes the anchor and end the caret, so
        // Select(5, 2) selects 2 to 5 with the caret on the left.
        _anchor = Math.Clamp(start, 0, _text.Length);
        _caret = Math.Clamp(end, 0, _text.Length);
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>Takes the keyboard focus.</summary>
    public void Focus()
    {
        if (Scene != null && _interactable) Scene.GetOrCreateService<UiSystem>().SetFocus(this);
    }

    /// <summary>Gives the keyboard focus up, ending the edit.</summary>
    public void Unfocus()
    {
        // If the UI system holds this field as focused, the focus is released there. Otherwise,
        // for instance without a scene, the edit is ended locally so that _focused cannot stay
        // set.
        if (Scene != null && Scene.GetOrCreateService<UiSystem>().Focused == this) Scene.GetOrCreateService<UiSystem>().SetFocus(null);
        else if (_focused) OnFocusLost();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = Cut(value, CharacterLimit);
        // Equal text raises no event, so a ValueChanged listener may assign the same value again
        // without looping.
        if (value == _text) return;
        _text = value;
        // Both indices are brought into range before the event, because listeners may read the
        // caret or SelectedText.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        if (notify) ValueChanged.Invoke(_text, Scene?.Log);
    }

    private static string Cut(string s, int length)
    {
        if (length <= 0) return "";
        // Avoids keeping half a surrogate pair: cutting "a" plus an emoji (3 units) to 2 would end
        // on the high half, so the result is just "a". The result can thus be one unit shorter
        // than asked, even empty.
        if (length < s.Length && char.IsHighSurrogate(s[length - 1])) length--;
        return s[..length];
    }

    // ----- focus and keys -----

    public void OnFocusGained()
    {
        if (!_interactable)
        {
            // Hands the focus straight back. _focused was not set, so OnFocusLost returns early
            // and no EndEdit is raised for an edit that did not start.
            World.GetOrCreateService<UiSystem>().SetFocus(null);
            return;
        }
        _focused = true;
        _blinkStart = World.Clock.UnscaledTime;
    }

    public void OnFocusLost()
    {
        // Makes a repeated call harmless: EndEdit is raised once per edit.
        if (!_focused) return;
        _focused = false;
        _repeatKey = Key.None;
        EndEdit.Invoke(_text, Scene?.Log);
    }

    protected internal override void OnDisable()
    {
        if (_focused) Unfocus();
    }

    public void OnKey(InputEvent key)
    {
        if (!_focused) return;
        bool repeatable = Array.IndexOf(_repeatKeys, key.Key) >= 0;
        // Held keys repeat here, at the field's own rate; the host's own repeats of them are not used.
        if (key.Repeat && repeatable) return;
        Handle(key.Key, key.Modifiers);
        // Focus is checked again because Handle raises events whose listeners may have ended the
        // edit. The latest repeatable key replaces the one before it.
        if (repeatable && _focused)
        {
            _repeatKey = key.Key;
            _repeatMods = key.Modifiers;
            _repeatTimer = RepeatDelay;
        }
    }

    protected internal override void OnUpdate()
    {
        if (!_focused || _repeatKey == Key.None) return;
        if (!World.Input.IsHeld(_repeatKey))
        {
            _repeatKey = Key.None;
            return;
        }
        _repeatTimer -= World.Clock.UnscaledDeltaTime;
        // Catches up after a long frame: with 0.02 s left, a 0.1 s frame and a 0.05 s interval,
        // the timer goes -0.08, -0.03, 0.02, giving two repeats. The conditions are rechecked
        // since a listener may end the edit in between.
        while (_repeatTimer <= 0 && _focused && _repeatKey != Key.None)
        {
            Handle(_repeatKey, _repeatMods);
            // The 1 ms floor keeps the loop finite when RepeatInterval is zero or negative.
            _repeatTimer += Math.Max(0.001f, RepeatInterval);
        }
    }

    public void OnText(string text)
    {
        if (!_focused || ReadOnly) return;
        Insert(text);
    }

    private void Handle(Key key, KeyModifiers mods)
    {
        bool shift = (mods & KeyModifiers.Shift) != 0;
        bool ctrl = (mods & KeyModifiers.Control) != 0;
        switch (key)
        {
            case Key.Backspace:
                if (ReadOnly) break;
                if (_caret != _anchor) DeleteSelection();
                else if (_caret > 0) Remove(Previous(_caret), _caret);
                break;
            case Key.Delete:
                if (ReadOnly) break;
                if (_caret != _anchor) DeleteSelection();
                else if (_caret < _text.Length) Remove(_caret, Next(_caret));
                break;
            case Key.Left:
                // Without Shift, an arrow key collapses a selection to its edge instead of
                // stepping: with 2 to 5 selected, Left goes to 2 and Right to 5.
                MoveCaret(_caret != _anchor && !shift ? SelectionStart : Previous(_caret), shift);
                break;
            case Key.Right:
                MoveCaret(_caret != _anchor && !shift ? SelectionEnd : Next(_caret), shift);
                break;
            case Key.Home:
                MoveCaret(0, shift);
                break;
            case Key.End:
                MoveCaret(_text.Length, shift);
                break;
            case Key.A when ctrl:
                SelectAll();
                break;
            case Key.C when ctrl:
                if (Content != InputContent.Password && _caret != _anchor) World.GetOrCreateService<UiSystem>().Clipboard.SetText(SelectedText);
                break;
            case Key.X when ctrl:
                if (Content == InputContent.Password || ReadOnly || _caret == _anchor) break;
                // Must come before DeleteSelection, after which SelectedText is empty.
                World.GetOrCreateService<UiSystem>().Clipboard.SetText(SelectedText);
                DeleteSelection();
                break;
            case Key.V when ctrl:
                if (!ReadOnly) Insert(World.GetOrCreateService<UiSystem>().Clipboard.GetText());
                break;
            case Key.Enter:
                // Taken before Unfocus, because EndEdit listeners run first and may change the
                // text. Submit still gets the text as it was when Enter was pressed.
                string text = _text;
                Unfocus();
                Submit.Invoke(text, Scene?.Log);
                break;
            case Key.Escape:
                Unfocus();
                break;
        }
        // Restarts the blink so the caret is visible right after a key. Scene is read
        // null-tolerantly because listeners have run by now.
        _blinkStart = Scene?.Clock.UnscaledTime ?? 0;
    }

    /// <summary>
    /// Steps back over a whole surrogate pair: in "a" plus an emoji, index 3 goes to 1, not 2. Next
    /// is the mirror image, taking 1 to 3.
    /// </summary>
    private int Previous(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;

    private int Next(int i) => i >= _text.Length ? _text.Length : i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1;

    private void MoveCaret(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
    }

    private void DeleteSelection() => Remove(SelectionStart, SelectionEnd);

    private void Remove(int start, int end)
    {
        var next = _text.Remove(start, end - start);
        // Set before SetText so that ValueChanged listeners already see the new caret.
        _caret = _anchor = start;
        SetText(next, notify: true);
    }

    /// <summary>
    /// Common path for typed and pasted text: filters the characters, trims them to the room left,
    /// then replaces the selection, or inserts at the caret if there is none.
    /// </summary>
    private void Insert(string typed)
    {
        var clean = new StringBuilder(typed.Length);
        int start = SelectionStart, end = SelectionEnd;
        foreach (char c in typed)
        {
            // Drops line breaks and tabs, keeping pasted text on one line: "a", newline, "b"
            // becomes "ab".
            if (char.IsControl(c)) continue;
            if (Content == InputContent.IntegerNumber)
            {
                // A minus must be the first character kept, go in at index 0, and find no other
                // minus after the selection. With "-12" fully selected, typing "-" is accepted;
                // with the caret merely at 0 it is refused.
                bool minusAllowed = c == '-' && start == 0 && clean.Length == 0 && !_text[end..].Contains('-');
                if (!char.IsAsciiDigit(c) && !minusAllowed) continue;
            }
            clean.Append(c);
        }
        // Leaves the selection in place when no typed character was accepted.
        if (clean.Length == 0) return;
        string add = clean.ToString();
        if (CharacterLimit > 0)
        {
            // The selected characters count as free room. With limit 5 and "hello" selected from 1
            // to 3, room is 5 - (5 - 2) = 2, so "abc" is cut to "ab" and gives "hablo".
            int room = CharacterLimit - (_text.Length - (end - start));
            if (room <= 0) return;
            if (add.Length > room) add = Cut(add, room);
            // Cut returns nothing when a single unit of room meets a surrogate pair.
            if (add.Length == 0) return;
        }
        var next = _text[..start] + add + _text[end..];
        _caret = _anchor = start + add.Length;
        SetText(next, notify: true);
    }

    // ----- pointer -----

    public void OnPointerPress(PointerEvent e)
    {
        if (!_interactable) return;
        CaretPosition = IndexAt(e.Position);
        _blinkStart = World.Clock.UnscaledTime;
    }

    public void OnPointerRelease(PointerEvent e) { }

    public void OnDragBegin(PointerEvent e)
    {
        // Anchors at the point first pressed, not where the pointer is by the time the drag is
        // recognised, so the first character is not lost from the selection.
        if (_interactable) _anchor = IndexAt(e.PressPosition);
        OnDragMove(e);
    }

    public void OnDragMove(PointerEvent e)
    {
        if (_interactable) _caret = IndexAt(e.Position);
    }

    // ----- drawing -----

    private UiRect Rect => Owner.GetTrait<UiRect>() ?? Owner.AddTrait<UiRect>();

    private ITextMeasurer Measurer => Scene?.Services.Text ?? new FixedTextMeasurer();

    private (RectF Area, float Size) TextArea()
    {
        var rect = Rect.ScreenRect;
        // Screen units per layout unit. An element 200 wide shown at 400 gives 2, so a margin of 8
        // becomes 16 and a font size of 24 becomes 48. The lower bound avoids dividing by zero.
        float scale = rect.Width / MathF.Max(0.0001f, Rect.Size.X);
        float margin = TextMargin * scale;
        return (new RectF(rect.X + margin, rect.Y, MathF.Max(0, rect.Width - 2 * margin), rect.Height), FontSize * scale);
    }

    private float Advance(string display, int index, float size) => index <= 0 ? 0 : Measurer.Measure(display[..index], size).X;

    /// <summary>The caret index nearest to a screen point.</summary>
    public int IndexAt(Vector2 screen)
    {
        var (area, size) = TextArea();
        string display = DisplayText;
        float x = screen.X - area.X + _scrollX;
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = 0; i < display.Length;)
        {
            // Walks _text's character boundaries while measuring the shown string. This works
            // because DisplayText has the same length as _text, with one mask character per UTF-16
            // unit.
            i = Next(i);
            float d = MathF.Abs(Advance(display, i, size) - x);
            // Ties keep the earlier index. With boundaries at 0, 10 and 20, x = 14 picks the one
            // at 10, and x = 5 stays at 0.
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        return best;
    }

    public void Draw(DrawContext context)
    {
        var (area, size) = TextArea();
        if (area.Width <= 0 || area.Height <= 0) return;
        int layer = Rect.Canvas?.SortOrder ?? 0;
        string display = DisplayText;
        float caretX = Advance(display, _caret, size);
        // Scrolls just far enough to bring the caret back inside the area, here at the right edge
        // and on the next line at the left.
        if (caretX - _scrollX > area.Width) _scrollX = caretX - area.Width;
        if (caretX - _scrollX < 0) _scrollX = caretX;
        float textWidth = Measurer.Measure(display, size).X;
        // Closes the gap on the right after text is removed: in an area 100 wide scrolled by 150,
        // text shrunk to 180 moves the scroll to 80. Text that fits resets it to 0.
        if (textWidth - _scrollX < area.Width) _scrollX = MathF.Max(0, textWidth - area.Width);

        // One unit wider on each side, since the caret can stand exactly on the area's edge.
        context.PushClip(new RectF(area.X - 1, area.Y, area.Width + 2, area.Height));
        float lineTop = area.Y + (area.Height - size) / 2;
        if (_focused && _caret != _anchor)
        {
            float a = Advance(display, SelectionStart, size) - _scrollX, b = Advance(display, SelectionEnd, size) - _scrollX;
            context.Rect(new RectF(area.X + a, lineTop, b - a, size), SelectionColor, layer);
        }
        bool empty = display.Length == 0;
        string shown = empty ? Placeholder : display;
        if (shown.Length > 0)
        {
            context.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Rect = new RectF(area.X - (empty ? 0 : _scrollX), area.Y, MathF.Max(area.Width, textWidth) + 1, area.Height),
                Text = shown,
                FontSize = size,
                Color = empty ? PlaceholderColor : TextColor,
                Align = TextAlign.Left,
                VAlign = TextVAlign.Middle,
                Layer = layer,
            });
        }
        if (_focused && !ReadOnly && CaretVisible)
            context.Rect(new RectF(area.X + caretX - _scrollX, lineTop, MathF.Max(1, size / 16), size), CaretColor, layer);
        context.PopClip();
    }

    /// <summary>True while the blinking caret is in its shown half.</summary>
    public bool CaretVisible
    {
        get
        {
            // A zero or negative blink time means a steady caret. At 0.5, a caret is shown at 0.3
            // s, hidden at 0.7 s and shown again at 1.2 s after _blinkStart.
            if (CaretBlinkTime <= 0 || Scene == null) return true;
            double t = Scene.Clock.UnscaledTime - _blinkStart;
            return t % (2 * CaretBlinkTime) < CaretBlinkTime;
        }
    }

    public void AfterCopy(CopyMap map)
    {
        // Gives the copy its own events, made through the map, and clears focus and key repeat so
        // a copy taken during an edit does not start out in the middle of one.
        ValueChanged = ValueChanged.CopyFor(map);
        EndEdit = EndEdit.CopyFor(map);
        Submit = Submit.CopyFor(map);
        _focused = false;
        _repeatKey = Key.None;
    }
}
