using System.Numerics;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Input;

namespace Gridbots.Desktop.Tests;

public class WindowInputTests
{
    /// <summary>
    /// Polls of the left button, each "p" (pressed), "r" (released), "pr" (both) or "-" (neither), and the pointer
    /// events they make, in order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "pr" }, "down up")]
    [InlineData(new[] { "p", "-", "r" }, "down up")]
    [InlineData(new[] { "p", "pr" }, "down up down")]
    [InlineData(new[] { "p", "r", "p", "r" }, "down up down up")]
    [InlineData(new[] { "-", "-" }, "")]
    public void PressesAndReleasesBecomeEventsInTheOrderTheyHappened(string[] polls, string expected)
    {
        var input = new WindowInputEvents();
        input.Pointer(new Vector2(5, 6));
        input.TakeFrame();
        foreach (var poll in polls)
        {
            input.Button(PointerButton.Left, poll.Contains('p'), poll.Contains('r'));
            input.EndPoll();
        }

        var events = input.TakeFrame();
        Assert.Equal(expected, string.Join(" ", events.Select(e => e.Kind == InputEventKind.PointerDown ? "down" : "up")));
        Assert.All(events, e => Assert.Equal(new Vector2(5, 6), e.Position));
    }

    [Fact]
    public void AFrameTakesEveryPollSinceTheLastFrameAndNothingTwice()
    {
        var input = new WindowInputEvents();
        input.Pointer(new Vector2(1, 1));
        input.Button(PointerButton.Left, pressed: true, released: false);
        input.EndPoll();
        input.Pointer(new Vector2(1, 1));
        input.Typed('h', KeyModifiers.None);
        input.Typed('i', KeyModifiers.None);
        input.Typed('c', KeyModifiers.Control);
        input.Key(Key.Escape, pressed: true, repeated: false, released: true, KeyModifiers.None);
        input.EndPoll();
        input.Pointer(new Vector2(2, 3));
        input.Button(PointerButton.Left, pressed: false, released: true);
        input.Wheel(-1);
        input.EndPoll();

        var first = input.TakeFrame().ToList();
        Assert.Equal(new[]
        {
            InputEventKind.PointerMove, InputEventKind.PointerDown, InputEventKind.KeyDown, InputEventKind.KeyUp,
            InputEventKind.Text, InputEventKind.PointerMove, InputEventKind.PointerUp, InputEventKind.Wheel,
        }, first.Select(e => e.Kind));
        Assert.Equal("hi", first.Single(e => e.Kind == InputEventKind.Text).Text);
        Assert.Equal(new Vector2(2, 3), first.Single(e => e.Kind == InputEventKind.PointerUp).Position);
        Assert.Empty(input.TakeFrame());
    }

    [Theory]
    [InlineData(DesktopOptions.WidgetsScene)]
    [InlineData(DesktopOptions.PlayfieldDemoScene)]
    public void TheTestScenesWithoutTheGamesBackKeyQuitOnEscape(string name)
    {
        using var host = new HeadlessHost();
        host.Scene.Log.Enabled = false;
        DesktopScenes.Build(host.Scene, name);
        host.Step(3);
        Assert.False(host.Services.App.QuitRequested);

        host.Key(Key.Escape);
        Assert.True(host.Services.App.QuitRequested);
    }
}
