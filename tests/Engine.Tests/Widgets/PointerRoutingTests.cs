/*
 * Checks how mouse and keyboard input reaches widgets: hit testing, click and drag sequences,
 * button listeners, and which key presses a widget takes. Most tests build a scene with UiFixture,
 * place widgets in pixels with y running down, and call Step so the scene has run a frame before
 * input is sent. Input goes through the chainable calls of fx.Host, and the effects are read back
 * from a string log or from recorder traits on the elements. The nested traits count calls or note
 * keys from inside the scene, so the tests also cover how input and trait updates follow each
 * other.
 */
using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Widgets;

public class PointerRoutingTests
{
    /// <summary>
    /// A covers 100 to 200 on both axes and B covers 120 to 220, so (150, 150) lies in both.
    /// Switching off B's object or its image's RaycastTarget opens the way to A, while switching
    /// off just the button trait leaves B's image in place to take the hit.
    /// </summary>
    [Theory]
    // Two buttons overlap at (150, 150); B is the later sibling and so on top.
    [InlineData(true, true, true, "B")]
    [InlineData(false, true, true, "A")] // B inactive
    [InlineData(true, false, true, "A")] // B's picture takes no pointer input
    [InlineData(true, true, false, "B")] // B's button is switched off: B still takes the click and it goes nowhere
    public void ClickReachesOnlyTheTopmostElementThatTakesInput(bool topActive, bool topRaycast, bool topButtonEnabled, string hit)
    {
        using var fx = new UiFixture();
        var log = new List<string>();
        fx.Button("A", 100, 100, 100, 100, log);
        var b = fx.Button("B", 120, 120, 100, 100, log);
        b.Owner.SetActive(topActive);
        b.Owner.GetTrait<UiImage>()!.RaycastTarget = topRaycast;
        b.Enabled = topButtonEnabled;
        fx.Host.Step().Click(150, 150);
        // With B hit but its button disabled, the log must stay empty: the click must not fall
        // through to A.
        Assert.Equal(hit == "B" && !topButtonEnabled ? Array.Empty<string>() : new[] { hit }, log);
        // Raycast is asked separately because an empty log alone can't tell a swallowed click from
        // one that missed. It still reports B when B's button is disabled.
        Assert.Equal(fx.Ui.Raycast(new Vector2(150, 150)), hit == "A" ? fx.Root.Find("A") : b.Owner);
    }

    [Fact]
    public void SiblingOrderDecidesWhichElementIsOnTop()
    {
        using var fx = new UiFixture();
        var log = new List<string>();
        var a = fx.Button("A", 100, 100, 100, 100, log);
        fx.Button("B", 120, 120, 100, 100, log);
        // B was added later and would be on top; moving A to the end of the sibling list reverses
        // that.
        a.Owner.SetAsLastSibling();
        // (150, 150) is in both buttons and goes to A. (210, 210) is past A's edge at 200 but
        // inside B, which shows B still works.
        fx.Host.Step().Click(150, 150).Click(210, 210);
        Assert.Equal(new[] { "A", "B" }, log);
    }

    [Theory]
    [InlineData(0, 5, "Overlay")]
    [InlineData(5, 0, "Base")]
    [InlineData(0, 0, "Overlay")] // same order: the later root is on top
    public void CanvasesWithAHigherSortOrderAreOnTop(int baseOrder, int overlayOrder, string hit)
    {
        using var fx = new UiFixture();
        var log = new List<string>();
        fx.Canvas.SortOrder = baseOrder;
        fx.Button("Base", 0, 0, 100, 100, log);
        var overlay = UiCanvas.Create(fx.Scene, "Overlay", overlayOrder);
        fx.Button("Overlay", 0, 0, 100, 100, log, overlay.Owner);
        fx.Host.Step().Click(50, 50);
        Assert.Equal(new[] { hit }, log);
        // The button captions are the text commands in the frame, in drawing order. Comparing the
        // last one with the clicked button ties drawing order to hit order, so what looks topmost
        // is also what gets the click.
        var drawn = fx.Host.LastFrame.Commands.Where(c => c.Text != null).Select(c => c.Text).ToList();
        Assert.Equal(hit, drawn[^1]); // drawn last, so on top
    }

    [Fact]
    public void ChildrenOfAMaskAreNotHitOutsideIt()
    {
        using var fx = new UiFixture();
        var log = new List<string>();
        var mask = fx.Box("Mask", 100, 100, 100, 100);
        mask.Owner.AddTrait<UiMask>();
        // The position counts from the mask's corner, so the button spans x 150 to 350 and y 150
        // to 190 on screen. Both clicks are within the button, but (300, 160) is right of the
        // mask's edge at 200 and must be ignored.
        fx.Button("Inside", 50, 50, 200, 40, log, mask.Owner);
        fx.Host.Step().Click(170, 160).Click(300, 160);
        Assert.Equal(new[] { "Inside" }, log);
    }

    [Fact]
    public void PressAndReleaseOnDifferentElementsIsNoClick()
    {
        using var fx = new UiFixture();
        var log = new List<string>();
        fx.Button("A", 0, 0, 100, 100, log);
        fx.Button("B", 200, 0, 100, 100, log);
        // The press lands on A and the release on B, so neither may log a click.
        fx.Host.Step().PointerDown(50, 50).PointerUp(250, 50);
        Assert.Empty(log);
    }

    [Fact]
    public void DisabledButtonDoesNotFireAndIsGreyed()
    {
        using var fx = new UiFixture();
        var log = new List<string>();
        var button = fx.Button("A", 0, 0, 100, 100, log);
        button.Interactable = false;
        fx.Host.Step().Click(50, 50);
        Assert.Empty(log);
        // The first rectangle drawn is taken to be the button's background. Adding something to
        // the fixture that draws a rectangle earlier would make this check the wrong colour.
        var drawn = fx.Host.LastFrame.Commands.First(c => c.Kind == DrawKind.Rect);
        Assert.NotEqual(UiBuild.ControlColour, drawn.Color);
        button.Interactable = true;
        // Re-enabling needs no extra Step: the next click already counts.
        fx.Host.Click(50, 50);
        Assert.Equal(new[] { "A" }, log);
    }

    [Fact]
    public void ClickIsDeliveredToEveryClickHandlerOnTheElementHitOrItsParent()
    {
        using var fx = new UiFixture();
        var panel = fx.Box("Panel", 0, 0, 300, 300);
        var recorder = panel.Owner.AddTrait<PointerRecorder>();
        var label = UiBuild.Text(panel.Owner, "Label", "hi");
        // Without this the point (20, 20) could fall through to the panel itself. The label has no
        // recorder, so the events can get to the panel just by passing from the hit element up to
        // its parent.
        label.RaycastTarget = true;
        label.Rect.SetTopLeft(10, 10, 100, 30);
        fx.Host.Step().Click(20, 20);
        Assert.Equal(new[] { "press", "release", "click" }, recorder.Events);
    }

    [Fact]
    public void DragReportsBeginMovesWithDeltasDropAndEndButNoClick()
    {
        using var fx = new UiFixture();
        var source = fx.Box("Source", 0, 0, 100, 100);
        var recorder = source.Owner.AddTrait<PointerRecorder>();
        var target = fx.Box("Target", 300, 0, 100, 100);
        var drop = target.Owner.AddTrait<PointerRecorder>();
        // 300 pixels in 3 steps gives moves of 100 each, hence three "drag" entries with a delta
        // of (100, 0). The source keeps getting events after the pointer has left it, and its
        // release comes before the end.
        fx.Host.Step().Drag(new Vector2(50, 50), new Vector2(350, 50), steps: 3);
        Assert.Equal(new[] { "press", "begin", "drag", "drag", "drag", "release", "end" }, recorder.Events);
        Assert.All(recorder.Deltas, d => Assert.True(Vector2.Distance(new Vector2(100, 0), d) < 0.01f, d.ToString()));
        // The element under the release point gets the drop and nothing else, neither a press nor
        // a release.
        Assert.Equal(new[] { "drop" }, drop.Events);
    }

    [Fact]
    public void SmallMovementBelowTheThresholdStillClicks()
    {
        using var fx = new UiFixture();
        var box = fx.Box("Box", 0, 0, 100, 100);
        var recorder = box.Owner.AddTrait<PointerRecorder>();
        // The pointer moves by (3, 2), about 3.6 pixels, which has to stay under the drag
        // threshold. Lowering the threshold below that turns this into a drag and fails the test.
        fx.Host.Step().PointerDown(50, 50).PointerMove(new Vector2(53, 52)).PointerUp(53, 52);
        Assert.Equal(new[] { "press", "release", "click" }, recorder.Events);
    }

    [Fact]
    public void HoldIsReportedWithTheTimeHeld()
    {
        using var fx = new UiFixture();
        var recorder = fx.Box("Box", 0, 0, 100, 100).Owner.AddTrait<PointerRecorder>();
        // The range leaves room for the hold being counted in whole frames.
        fx.Host.Step().PointerDown(50, 50).Hold(0.5f);
        Assert.InRange(recorder.LastHeld, 0.49f, 0.55f);
    }

    public sealed class ClickCounter : Trait
    {
        public int Count;
        /// <summary>
        /// Bound by name through AddPersistentListener, so it needs to stay findable under the name
        /// that nameof gives.
        /// </summary>
        public void Count1() => Count++;
    }

    [Fact]
    public void SetUpListenersFollowTemplateCopiesAndCodeListenersStayBehind()
    {
        using var fx = new UiFixture();
        var template = UiBuild.Button(fx.Root, "Template", "T");
        template.Owner.GetTrait<UiRect>()!.SetTopLeft(0, 0, 100, 50);
        // One counter sits on the template and is copied with it; the other sits on the root,
        // outside the copied branch. A listener aimed at the first must point to the copy's own
        // counter afterwards, while one aimed at the second keeps its target.
        var ownCounter = template.Owner.AddTrait<ClickCounter>();
        var shared = fx.Root.AddTrait<ClickCounter>();
        template.Clicked.AddPersistentListener(ownCounter, nameof(ClickCounter.Count1));
        template.Clicked.AddPersistentListener(shared, nameof(ClickCounter.Count1));
        int codeCalls = 0;
        template.Clicked.AddListener(() => codeCalls++);

        var copy = template.Owner.Instantiate(fx.Root, "Copy");
        copy.GetTrait<UiRect>()!.SetTopLeft(0, 100, 100, 50);
        // The copy spans y 100 to 150 and the template 0 to 50, so this clicks the copy alone. The
        // listener added in code is not carried over, which leaves codeCalls at 0.
        fx.Host.Step().Click(50, 125);

        Assert.Equal(1, copy.GetTrait<ClickCounter>()!.Count);
        Assert.Equal(0, ownCounter.Count);
        Assert.Equal(1, shared.Count);
        Assert.Equal(0, codeCalls);
        // A wrong method name is reported when the listener is added, not at the first click.
        Assert.Throws<ArgumentException>(() => template.Clicked.AddPersistentListener(ownCounter, "NoSuchMethod"));
    }

    [Fact]
    public void ListenerErrorsAreLoggedAndLaterListenersStillRun()
    {
        using var fx = new UiFixture();
        var log = new List<string>();
        var button = fx.Button("A", 0, 0, 100, 100, log);
        // Drops the listener the fixture added for the log, so "A" does not show up beside
        // "second".
        button.Clicked.RemoveAllListeners();
        button.Clicked.AddListener(() => throw new InvalidOperationException("boom"));
        button.Clicked.AddListener(() => log.Add("second"));
        fx.Host.Step().Click(50, 50);
        Assert.Equal(new[] { "second" }, log);
        Assert.Contains(fx.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Error is InvalidOperationException);
    }

    [Fact]
    public void RemovingAListenerRemovesEveryBindingOfIt()
    {
        var e = new UiEvent();
        int calls = 0;
        void Handler() => calls++;
        e.AddListener(Handler);
        e.AddListener(Handler);
        e.Invoke();
        // The first Invoke calls the handler twice and the second not at all, giving 2. Removing a
        // single binding would give 3. Passing Handler may create a new delegate each time, so the
        // match must be by equality, not by reference.
        e.RemoveListener(Handler);
        e.Invoke();
        Assert.Equal(2, calls);
    }

    /// <summary>Takes the cancel input while it holds the pointer.</summary>
    public sealed class CancelCounter : Trait, IPressHandler, ICancelHandler
    {
        public int Cancels;
        /// <summary>
        /// The press methods have nothing to do; implementing their interface lets the box receive
        /// the press that makes it the held element.
        /// </summary>
        public void OnPointerPress(PointerEvent e) { }
        public void OnPointerRelease(PointerEvent e) { }
        public void OnCancel() => Cancels++;
    }

    /// <summary>Notes, in its update, which of the frame's key-down events a widget took.</summary>
    public sealed class HandledKeys : Trait
    {
        /// <summary>
        /// Collects over the whole test and is not cleared between frames, so the expected list
        /// must name the key presses in order.
        /// </summary>
        public readonly List<(Key Key, bool Handled)> Seen = new();

        protected internal override void OnUpdate()
        {
            var input = World.Input;
            // IsHandled takes the index within this frame's Events. Since it is read during the
            // update, widgets must have dealt with the input before traits update, or a taken key
            // would show as false.
            for (int i = 0; i < input.Events.Count; i++)
                if (input.Events[i].Kind == InputEventKind.KeyDown) Seen.Add((input.Events[i].Key, input.IsHandled(i)));
        }
    }

    [Fact]
    public void AKeyAWidgetTookIsMarkedHandledForTheUpdatesAndAnyOtherKeyIsNot()
    {
        using var fx = new UiFixture();
        var field = UiBuild.InputField(fx.Root, "Field", "name", 20);
        field.Owner.GetTrait<UiRect>()!.SetTopLeft(100, 100, 400, 40);
        var holder = fx.Box("Holder", 100, 300, 200, 100);
        var cancels = holder.Owner.AddTrait<CancelCounter>();
        var keys = fx.Root.AddTrait<HandledKeys>();
        fx.Host.Step();

        fx.Host.Key(Key.Escape);                        // nothing has the focus or the pointer
        fx.Host.Click(480, 120).Key(Key.A).Key(Key.Escape); // the field takes both, the second ends the edit
        fx.Host.Key(Key.Escape);                        // the field let the focus go
        fx.Host.PointerDown(150, 350).Key(Key.Escape);  // the held element cancels
        // The release comes first, so this Escape finds no held element and stays unhandled.
        fx.Host.PointerUp(150, 350).Key(Key.Escape);

        Assert.Equal(
            [(Key.Escape, false), (Key.A, true), (Key.Escape, true), (Key.Escape, false), (Key.Escape, true), (Key.Escape, false)],
            keys.Seen);
        Assert.False(field.IsFocused);
        // Five Escapes were sent, but just the one pressed while the holder had the pointer
        // reaches OnCancel.
        Assert.Equal(1, cancels.Cancels);
    }
}
