using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.App;

public sealed class BackKeyQuitTests : IDisposable
{
    // Frames of half a second keep game time exact, so presses fall on the times the table names.
    private const float Frame = 0.5f;
    private readonly HeadlessHost _host = new();
    private readonly BackKeyQuit _quit;
    private readonly SceneObject _template;

    public BackKeyQuitTests()
    {
        var canvas = UiCanvas.Create(_host.Scene);
        var element = UiBuild.Element(canvas.Owner, "Footer");
        element.SetCentred(new(0.5f, 0), new(0, 30), new(400, 40));
        _template = UiBuild.Text(canvas.Owner, "HintTemplate", "", 36).Owner;
        _template.SetActive(false);
        _quit = element.Owner.AddTrait(new BackKeyQuit { TextTemplate = _template });
    }

    public void Dispose() => _host.Dispose();

    private void PressAt(float time)
    {
        while (_host.Scene.Clock.Time < time - Frame - 1e-6) _host.Step(1, Frame);
        _host.Queue(InputEvent.KeyPress(Key.Escape)).Step(1, Frame).Queue(InputEvent.KeyRelease(Key.Escape)).Step(1, Frame);
        Assert.True(Math.Abs(_host.Scene.Clock.Time - Frame - time) < 1e-6, "the press did not fall on its time");
    }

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
            Assert.Contains(FloatingTextService.For(_host.Scene).Active, t => t.Age <= 2 * Frame && t.Label?.Text == StorageTexts.BackKeyHintText);
            shown++;
        }
        Assert.Equal(hints, shown);
    }

    [Fact]
    public void TheHintFloatsOverTheComponentsObjectWithTheSharedSettings()
    {
        PressAt(3);

        var hint = Assert.Single(FloatingTextService.For(_host.Scene).Active);
        Assert.Equal(StorageTexts.BackKeyHintText, hint.Label!.Text);
        Assert.Same(_quit.Owner, hint.Target);
        var s = hint.Settings;
        Assert.Equal((36f, 0f, 100f, -0.71999997f), (s.Size, s.Delay, s.FadeSpeed, s.VerticalOffset));
        Assert.Equal((FloatAnimation.SmallHorizontal, FloatDirection.Up), (s.Animation, s.Side));
        Assert.Same(_template, s.Template);
        Assert.Contains(StorageTexts.BackKeyHintText, _host.LastFrame.Texts);
        Assert.False(_host.Services.App.QuitRequested);
    }

    [Fact]
    public void HoldingTheKeyDownCountsAsOnePress()
    {
        _host.Step(20, Frame);
        _host.Queue(InputEvent.KeyPress(Key.Escape)).Step(1, Frame);
        for (int i = 0; i < 3; i++) _host.Queue(InputEvent.KeyPress(Key.Escape, repeat: true)).Step(1, Frame);
        _host.Queue(InputEvent.KeyRelease(Key.Escape)).Step(1, Frame);

        Assert.False(_host.Services.App.QuitRequested);
        Assert.Single(FloatingTextService.For(_host.Scene).Active);
    }
}
