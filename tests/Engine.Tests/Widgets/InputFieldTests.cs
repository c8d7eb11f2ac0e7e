/*
 * Checks the text field: typing, caret and selection, clipboard, limits, masking, events, key
 * repeat and pointer use. Make builds a focused field in a new UiFixture, and Run turns short
 * steps such as type:hello or ctrl:A into input on the headless host, so a case can be written as
 * a list of strings. Results are read from the field, the fixture's clipboard or the last frame.
 * The fixture that Make returns belongs to the test, which has to dispose it.
 */
using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Widgets;

public class InputFieldTests
{
    // The field spans x 100..500; its text starts at 108, each character 10 pixels wide (size 20, headless measure).
    private static (UiFixture Fx, UiInputField Field) Make(string text = "")
    {
        var fx = new UiFixture();
        var field = UiBuild.InputField(fx.Root, "Field", "name", 20);
        field.Owner.GetTrait<UiRect>()!.SetTopLeft(100, 100, 400, 40);
        field.Text = text;
        // The click gives the field focus. At x = 480 it also puts the caret after a short text:
        // the 12 characters of "secret value" end at 108 + 120 = 228.
        fx.Host.Step().Click(480, 120);
        return (fx, field);
    }

    private static void Run(UiFixture fx, string step)
    {
        // The split is at the first colon, so further colons stay in the argument. A step without
        // a colon throws, as does an unknown key name, but an unknown verb does nothing, so a
        // misspelt one would pass unnoticed.
        var (verb, arg) = (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]);
        switch (verb)
        {
            case "type": fx.Host.Type(arg); break;
            case "key": fx.Host.Key(Enum.Parse<Key>(arg)); break;
            case "shift": fx.Host.Key(Enum.Parse<Key>(arg), KeyModifiers.Shift); break;
            case "ctrl": fx.Host.Key(Enum.Parse<Key>(arg), KeyModifiers.Control); break;
        }
    }

    /// <summary>
    /// The expected string is the text, a bar and the caret index. In the fourth row the last two
    /// characters of hello are selected and P replaces them, which gives helP with the caret at 4.
    /// In the row with ctrl:X, the cut empties the field and two pastes bring back ten characters.
    /// Typed tabs and line breaks are dropped.
    /// </summary>
    [Theory]
    [InlineData("hel|3", "type:hello", "key:Backspace", "key:Backspace")]
    [InlineData("ello!|5", "type:hello", "key:Home", "key:Delete", "key:End", "type:!")]
    [InlineData("helXlo|4", "type:hello", "key:Left", "key:Left", "type:X")]
    [InlineData("helP|4", "type:hello", "shift:Left", "shift:Left", "type:P")]
    [InlineData("|0", "type:hello", "ctrl:A", "key:Backspace")]
    [InlineData("hellohello|10", "type:hello", "shift:Home", "ctrl:C", "key:End", "ctrl:V")]
    [InlineData("hellohello|10", "type:hello", "ctrl:A", "ctrl:X", "ctrl:V", "ctrl:V")]
    [InlineData("he|2", "type:hello", "shift:Left", "shift:Left", "shift:Left", "key:Delete")]
    [InlineData("abc|3", "type:a\tb\nc")]
    public void TypingEditingAndSelection(string expected, params string[] steps)
    {
        var (fx, field) = Make();
        using var _ = fx;
        foreach (var s in steps) Run(fx, s);
        Assert.Equal(expected, $"{field.Text}|{field.CaretPosition}");
    }

    [Fact]
    public void ReadOnlyTextCannotChangeButCanBeSelectedAndCopied()
    {
        var (fx, field) = Make("secret value");
        using var _ = fx;
        field.ReadOnly = true;
        foreach (var s in new[] { "type:xyz", "key:Backspace", "key:Delete", "ctrl:V", "ctrl:X" }) Run(fx, s);
        Assert.Equal("secret value", field.Text);
        // The refused edits left the caret at the end, so two steps to the left select the last
        // two characters, "ue".
        Run(fx, "shift:Left");
        Run(fx, "shift:Left");
        Run(fx, "ctrl:C");
        Assert.Equal("ue", fx.Ui.Clipboard.GetText());
        Run(fx, "ctrl:A");
        Run(fx, "ctrl:C");
        Assert.Equal("secret value", fx.Ui.Clipboard.GetText());
    }

    /// <summary>
    /// The limit counts the whole text, and a replaced selection makes room first: with de selected
    /// in abcde, X and Y of XYZ fit and Z is dropped. A limit of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(5, "abcde", "type:abcdefg")]
    [InlineData(5, "abcXY", "type:abcde", "shift:Left", "shift:Left", "type:XYZ")]
    [InlineData(5, "abcde", "type:abcde", "type:f")]
    [InlineData(0, "abcdefg", "type:abcdefg")]
    public void CharacterLimitCapsTheText(int limit, string expected, params string[] steps)
    {
        var (fx, field) = Make();
        using var _ = fx;
        field.CharacterLimit = limit;
        foreach (var s in steps) Run(fx, s);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void PasswordIsShownMaskedAndCannotBeCopied()
    {
        var (fx, field) = Make();
        using var _ = fx;
        field.Content = InputContent.Password;
        // A known clipboard text reveals a copy or cut that went through. Cut must also leave the
        // password in the field.
        fx.Ui.Clipboard.SetText("before");
        foreach (var s in new[] { "type:pass", "ctrl:A", "ctrl:C", "ctrl:X" }) Run(fx, s);
        Assert.Equal("pass", field.Text);
        Assert.Equal("before", fx.Ui.Clipboard.GetText());
        Assert.Contains("****", fx.Host.LastFrame.Texts);
        Assert.DoesNotContain(fx.Host.LastFrame.Texts, t => t.Contains("pass"));
    }

    [Fact]
    public void IntegerFieldTakesDigitsAndOneLeadingMinus()
    {
        var (fx, field) = Make();
        using var _ = fx;
        field.Content = InputContent.IntegerNumber;
        // The characters are judged one by one: the minus at the start stays, while the a, the
        // later minus and the point are dropped, and the digits around them close up.
        Run(fx, "type:-1a2-3.4");
        Assert.Equal("-1234", field.Text);
    }

    [Fact]
    public void EnterSubmitsAndEndsTheEditAndPressingElsewhereOnlyEndsIt()
    {
        var (fx, field) = Make();
        using var _ = fx;
        var events = new List<string>();
        field.ValueChanged.AddListener(t => events.Add("changed " + t));
        field.Submit.AddListener(t => events.Add("submit " + t));
        field.EndEdit.AddListener(t => events.Add("end " + t));
        Run(fx, "type:ab");
        // EndEdit is heard before Submit, and the field has lost focus by then, so the text typed
        // next must not reach it.
        Run(fx, "key:Enter");
        Assert.False(field.IsFocused);
        Run(fx, "type:ignored");
        // This click takes the focus back with the caret after ab, so c makes abc. The click at
        // (900, 600) lies outside the field and ends the edit without a Submit.
        fx.Host.Click(480, 120);
        Run(fx, "type:c");
        fx.Host.Click(900, 600);
        Assert.Equal(new[] { "changed ab", "end ab", "submit ab", "changed abc", "end abc" }, events);
    }

    [Fact]
    public void HeldKeysRepeatAtTheFieldsRateAndHostRepeatsAreNotDoubled()
    {
        var (fx, field) = Make(new string('x', 40));
        using var _ = fx;
        // Only the press is queued, so the key counts as held through the following frames until
        // the release below.
        fx.Host.Queue(InputEvent.KeyPress(Key.Backspace)).Step();
        Assert.Equal(39, field.Text.Length);
        fx.Host.Queue(InputEvent.KeyPress(Key.Backspace, repeat: true)).Step(); // the host's own repeat: ignored
        // The key has been down for less than the 0.4 s delay, so no repeat may have happened.
        fx.Host.Advance(0.35f);
        Assert.Equal(39, field.Text.Length);
        fx.Host.Advance(0.55f); // 0.4 s delay, then one every 0.05 s
        // After about 0.9 s in all, some 0.5 s lie beyond the delay, which makes about 10 repeats
        // and brings 39 down to about 29. The range leaves room for frame timing.
        Assert.InRange(field.Text.Length, 27, 30);
        fx.Host.Queue(InputEvent.KeyRelease(Key.Backspace)).Step();
        int left = field.Text.Length;
        fx.Host.Advance(0.5f);
        Assert.Equal(left, field.Text.Length);
    }

    [Fact]
    public void PressPutsTheCaretAtThePressedCharacterAndDragSelects()
    {
        var (fx, field) = Make("abcdefgh");
        using var _ = fx;
        // 32 pixels into the text is 3.2 characters, so the caret goes to 3.
        fx.Host.Click(108 + 32, 120);
        Assert.Equal(3, field.CaretPosition);
        // The drag runs from 1.1 to 4.9 characters. The caret takes the nearest gap, so the
        // selection goes from 1 to 5; rounding down would end it at 4 and lose the e.
        fx.Host.Drag(new Vector2(108 + 11, 120), new Vector2(108 + 49, 120), steps: 4);
        Assert.Equal("bcde", field.SelectedText);
    }

    [Fact]
    public void CaretIsDrawnOnlyWhileFocusedAndEditable()
    {
        var (fx, field) = Make("ab");
        using var _ = fx;
        // The caret is recognised by its shape, a rectangle at most 2 pixels wide, so another
        // rectangle that thin would upset the count.
        int Carets() => fx.Host.LastFrame.Commands.Count(c => c.Kind == DrawKind.Rect && c.Rect.Width <= 2);
        fx.Host.Step();
        Assert.Equal(1, Carets());
        field.ReadOnly = true;
        fx.Host.Step();
        Assert.Equal(0, Carets());
        // Editing is allowed again before the focus is dropped, so the last check depends on focus
        // alone.
        field.ReadOnly = false;
        field.Unfocus();
        fx.Host.Step();
        Assert.Equal(0, Carets());
    }
}
