/*
 * Drives BackKeyQuit through a headless host and checks when Escape shows a floating hint and when
 * it asks the application to quit. The constructor puts the trait on a footer element; the tests
 * then queue key and pointer events and step frames. PressAt is the usual path: it advances game
 * time to a chosen moment, presses and releases Escape, and leaves the clock one frame after the
 * press. Results are read from the quit request, the scene's FloatingTextService and the texts of
 * the last drawn frame.
 */
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Storage;
using Gridbots.Game.Tests.Editor.Process;

namespace Gridbots.Game.Tests.App;

public sealed class BackKeyQuitTests : IDisposable
{
    // Frames of half a second keep game time exact, so presses fall on the times the table names.
    private const float Frame = 0.5f;
    private readonly HeadlessHost _host = new();
    private readonly BackKeyQuit _quit;
    private readonly SceneObject _template;
    private readonly UiText _footer;

    public BackKeyQuitTests()
    {
        var canvas = UiCanvas.Create(_host.Scene);
        var element = UiBuild.Element(canvas.Owner, "Footer");
        element.SetCentred(new(0.5f, 0), new(0, 30), new(400, 40));
        _footer = UiBuild.Text(element.Owner, "Text", "Press Esc twice to quit", 20);
        _template = UiBuild.Text(canvas.Owner, "HintTemplate", "", 36).Owner;
        _template.SetActive(false);
        // The trait sits on the footer element, so that element is what the hint floats over, and
        // CoveredText is the line that has to give way to it.
        _quit = element.Owner.AddTrait(new BackKeyQuit { TextTemplate = _template, CoveredText = _footer });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps until one frame before the time, so that the frame handling the press lands exactly on
    /// it; the release takes one more. After PressAt(3) the clock reads 3.5, and the earliest press
    /// that can follow is at 4. A time already too close fails the assertion instead of shifting
    /// the press.
    /// </summary>
    private void PressAt(float time)
    {
        while (_host.Scene.Clock.Time < time - Frame - 1e-6) _host.Step(1, Frame);
        _host.Queue(InputEvent.KeyPress(Key.Escape)).Step(1, Frame).Queue(InputEvent.KeyRelease(Key.Escape)).Step(1, Frame);
        Assert.True(Math.Abs(_host.Scene.Clock.Time - Frame - time) < 1e-6, "the press did not fall on its time");
    }

    /// <summary>
    /// The window is two seconds, end included, and runs from the latest hint. After a press at 10,
    /// one at 12 quits but one at 12.5 only shows a new hint, from which 14.5 is in time and 15 is
    /// late. The lone press at 0.5 shows that an early first press isn't taken for a second one.
    /// </summary>
    [Theory]
    // press times, the press that quits (-1: none), hints shown
    [InlineData(new[] { 10.0f, 11.5f }, 1, 1)]
    [InlineData(new[] { 10.0f, 12.0f }, 1, 1)]
    [InlineData(new[] { 10.0f, 12.5f }, -1, 2)]
    [InlineData(new[] { 10.0f, 12.5f, 14.5f }, 2, 2)]
    [InlineData(new[] { 10.0f, 12.5f, 15.0f }, -1, 3)]
    [InlineData(new[] { 0.5f }, -1, 1)]
    public void ASecondPressWithinTwoSecondsOfTheHintQuits(float[] presses, int quitting, int hints)
    {
        int shown = 0;
        for (int i = 0; i < presses.Length; i++)
        {
            PressAt(presses[i]);
            if (i == quitting)
            {
                Assert.True(_host.Services.App.QuitRequested);
                break;
            }
            Assert.False(_host.Services.App.QuitRequested);
            Assert.Equal(presses[i], _quit.LastPressTime);
            // An earlier hint may still be listed, so the age limit asks for one made by this
            // press, which is followed by just one release frame.
            Assert.Contains(_host.Scene.GetOrCreateService<FloatingTextService>().Active, t => t.Age <= 2 * Frame && t.Label?.Text == StorageStrings.BackKeyHintText);
            shown++;
        }
        Assert.Equal(hints, shown);
    }

    [Fact]
    public void TheHintFloatsOverTheComponentsObjectWithTheSharedSettings()
    {
        PressAt(3);

        var hint = Assert.Single(_host.Scene.GetOrCreateService<FloatingTextService>().Active);
        Assert.Equal(StorageStrings.BackKeyHintText, hint.Label!.Text);
        Assert.Same(_quit.Owner, hint.Target);
        var s = hint.Settings;
        // The tuples are compared without a tolerance, so a change in the last digit of a float
        // setting fails here.
        Assert.Equal((36f, 0f, 100f, -0.71999997f), (s.Size, s.Delay, s.FadeSpeed, s.VerticalOffset));
        Assert.Equal((FloatAnimation.SmallHorizontal, FloatDirection.Up), (s.Animation, s.Side));
        Assert.Same(_template, s.Template);
        Assert.Contains(StorageStrings.BackKeyHintText, _host.LastFrame.Texts);
        Assert.False(_host.Services.App.QuitRequested);
    }

    private sealed class Work : Gridbots.Game.Screens.IUnsavedWork
    {
        public bool HasUnsavedChanges { get; set; }
    }

    [Theory]
    [InlineData(true, StorageStrings.BackKeyUnsavedHintText)]
    [InlineData(false, StorageStrings.BackKeyHintText)]
    public void WithUnsavedChangesTheHintSaysSoAndTheSecondPressStillQuits(bool unsaved, string hint)
    {
        _quit.Unsaved = new Work { HasUnsavedChanges = unsaved };
        PressAt(3);
        Assert.Equal(hint, Assert.Single(_host.Scene.GetOrCreateService<FloatingTextService>().Active).Label!.Text);
        Assert.False(_host.Services.App.QuitRequested);
        // One second after the first press, so inside the window: unsaved work changes the wording
        // but doesn't hold back the quit.
        PressAt(4);
        Assert.True(_host.Services.App.QuitRequested);
    }

    [Fact]
    public void HoldingTheKeyDownCountsAsOnePress()
    {
        _host.Step(20, Frame);
        _host.Queue(InputEvent.KeyPress(Key.Escape)).Step(1, Frame);
        // The repeats come half a second apart and end 1.5 seconds after the press, so a repeat
        // counted as a press would have quit.
        for (int i = 0; i < 3; i++) _host.Queue(InputEvent.KeyPress(Key.Escape, repeat: true)).Step(1, Frame);
        _host.Queue(InputEvent.KeyRelease(Key.Escape)).Step(1, Frame);

        Assert.False(_host.Services.App.QuitRequested);
        Assert.Single(_host.Scene.GetOrCreateService<FloatingTextService>().Active);
    }

    /// <summary>Takes the cancel input while it holds the pointer, as a lifted list row does.</summary>
    private sealed class Cancellable : Trait, IPressHandler, ICancelHandler
    {
        public int Cancels;
        public void OnPointerPress(PointerEvent e) { }
        public void OnPointerRelease(PointerEvent e) { }
        public void OnCancel() => Cancels++;
    }

    [Fact]
    public void EscapeThatLeavesATextFieldOrCancelsADragNeverCountsTowardQuitting()
    {
        var canvas = UiCanvas.Create(_host.Scene, "Widgets", sortOrder: 5);
        var field = UiBuild.InputField(canvas.Owner, "Field", "name", 20);
        field.Owner.GetTrait<UiRect>()!.SetTopLeft(100, 100, 400, 40);
        var held = UiBuild.Image(canvas.Owner, "Row", Rgba.White);
        held.Rect.SetTopLeft(100, 300, 200, 100);
        var row = held.Owner.AddTrait<Cancellable>();
        _host.Step(10, Frame);

        // Each round sends two Escapes, one that takes the focus from the field and one that
        // cancels the held row. Four of them must leave neither a hint nor a quit request.
        for (int i = 0; i < 2; i++)
        {
            _host.Click(new Vector2(480, 120));
            Assert.True(field.IsFocused);
            _host.Key(Key.Escape);
            Assert.False(field.IsFocused);
            _host.PointerDown(new(150, 350)).Key(Key.Escape).PointerUp(new(150, 350));
        }

        Assert.Equal(2, row.Cancels);
        Assert.False(_host.Services.App.QuitRequested);
        Assert.Empty(_host.Scene.GetOrCreateService<FloatingTextService>().Active);

        // An Escape no widget takes still counts: the hint, then quitting.
        _host.Key(Key.Escape);
        Assert.Single(_host.Scene.GetOrCreateService<FloatingTextService>().Active);
        _host.Key(Key.Escape);
        Assert.True(_host.Services.App.QuitRequested);
    }

    [Fact]
    public void TheFooterTextMakesWayForTheHintWhileItFloats()
    {
        _host.Step(4, Frame);
        Assert.Contains("Press Esc twice to quit", _host.LastFrame.Texts);

        PressAt(3);
        Assert.Contains(StorageStrings.BackKeyHintText, _host.LastFrame.Texts);
        Assert.DoesNotContain("Press Esc twice to quit", _host.LastFrame.Texts);

        // Ten seconds are enough for the hint to end, after which the footer line must be drawn
        // again without another key press.
        _host.Step(20, Frame);
        Assert.Empty(_host.Scene.GetOrCreateService<FloatingTextService>().Active);
        Assert.Contains("Press Esc twice to quit", _host.LastFrame.Texts);
        Assert.False(_host.Services.App.QuitRequested);
    }

    [Fact]
    public void TwoCancelledStepDragsDoNotQuit()
    {
        using var fx = new ProcessFixture();
        fx.LoadSteps(4);
        var element = UiBuild.Element(fx.Canvas.Owner, "Footer");
        element.SetCentred(new(0.5f, 0), new(0, 30), new(400, 40));
        element.Owner.AddTrait<BackKeyQuit>();
        var blocks = fx.Blocks;

        for (int i = 0; i < 2; i++)
        {
            // The hold on the grip comes before the move so that a drag is under way when Escape
            // arrives. The next assertion makes sure of it, since otherwise the Escape would be a
            // plain press.
            fx.Host.PointerDown(ProcessFixture.Grip(2)).Hold(0.6f).PointerMove(new System.Numerics.Vector2(ProcessFixture.ListLeft + 30, 90));
            Assert.NotEqual(DragPhase.None, fx.List.DragPhase);
            fx.Host.Key(Key.Escape);
            Assert.Equal(DragPhase.None, fx.List.DragPhase);
            fx.Host.PointerUp(ProcessFixture.ListLeft + 30, 90);
        }

        Assert.Equal(blocks, fx.Blocks);
        Assert.False(fx.Host.Services.App.QuitRequested);
        Assert.Empty(fx.Host.Scene.GetOrCreateService<FloatingTextService>().Active);
    }
}
