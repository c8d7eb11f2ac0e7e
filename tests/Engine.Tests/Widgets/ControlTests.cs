/*
 * Checks when sliders, toggles and toggle groups change their value and what their listeners hear.
 * Each test builds controls under the root of a UiFixture and drives them by setting properties or
 * by sending pointer input through the headless host. Tests that use the pointer place the control
 * and run a Step before the first press. Listeners collect their notices in lists, so both the
 * number and the order can be compared.
 */
using System.Numerics;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Widgets;

public class ControlTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, false, 0)]   // the value it already holds: no notice
    [InlineData(0.5f, 0.75f, false, 1)]
    [InlineData(0.5f, 2f, false, 1)]     // clamped to 1: a change
    [InlineData(1f, 2f, false, 0)]       // clamped to 1, which it holds: no change
    [InlineData(2f, 2.4f, true, 0)]      // whole numbers: 2.4 rounds to 2
    [InlineData(2f, 2.6f, true, 1)]
    public void SliderNotifiesOnlyOnARealChange(float start, float set, bool whole, int notices)
    {
        using var fx = new UiFixture();
        var slider = UiBuild.Slider(fx.Root, "S", 0, whole ? 10 : 1, start);
        // The mode is set before the listener is added, so only the assignment to Value can
        // produce a notice.
        slider.WholeNumbers = whole;
        var heard = new List<float>();
        slider.ValueChanged.AddListener(heard.Add);
        slider.Value = set;
        Assert.Equal(notices, heard.Count);
        // Listeners get the stored value, after clamping or rounding, and not the one assigned:
        // setting 2.6 reports 3.
        if (notices > 0) Assert.Equal(slider.Value, heard[0]);
    }

    [Fact]
    public void SliderFollowsThePointerAndMovesItsFillAndHandle()
    {
        using var fx = new UiFixture();
        var slider = UiBuild.Slider(fx.Root, "S");
        slider.Owner.GetTrait<UiRect>()!.SetTopLeft(100, 100, 200, 20);
        var heard = new List<float>();
        slider.ValueChanged.AddListener(heard.Add);
        // The slider spans x 100 to 300, so a press at 150 gives (150 - 100) / 200 = 0.25.
        fx.Host.Step().PointerDown(150, 110);
        Assert.Equal(0.25f, slider.Value, 3);
        // The drag runs past the right end: 250 gives 0.75 and 400 is clamped to 1. The release at
        // the same place must not add a fourth notice.
        fx.Host.PointerMove(new Vector2(250, 110)).PointerMove(new Vector2(400, 110)).PointerUp(400, 110);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, heard.Select(v => MathF.Round(v, 3)));
        fx.Host.Step();
        Assert.Equal(200, slider.FillRect!.ScreenRect.Width, 2);
        Assert.Equal(300, slider.HandleRect!.ScreenRect.Center.X, 2);
        slider.Interactable = false;
        // On an active slider this press would set (110 - 100) / 200 = 0.05.
        fx.Host.PointerDown(110, 110).PointerUp(110, 110);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void ToggleFlipsOnClickAndTellsEveryChange()
    {
        using var fx = new UiFixture();
        var toggle = UiBuild.Toggle(fx.Root, "T", "Sound");
        toggle.Owner.GetTrait<UiRect>()!.SetTopLeft(0, 0, 200, 40);
        var heard = new List<bool>();
        toggle.ValueChanged.AddListener(heard.Add);
        // Both x = 10 and x = 150 lie inside the 200 pixels of the control, so its whole width
        // must take clicks.
        fx.Host.Step().Click(10, 20).Click(150, 20);
        // The clicks left the toggle off. This call turns it on and shows the checkmark, but adds
        // nothing to the list.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, heard);
        Assert.True(toggle.Checkmark!.Enabled);
        toggle.Interactable = false;
        fx.Host.Click(10, 20);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// The expected text joins the notices of one click with commas and the clicks with bars. The
    /// clicks hit A, B and B again. Turning B on switches A off, and A's notice comes first. The
    /// last click changes nothing unless the group allows switching off, hence the empty third
    /// part.
    /// </summary>
    [Theory]
    [InlineData(false, "A:on|A:off,B:on|", true)]      // the last one on stays on
    [InlineData(true, "A:on|A:off,B:on|B:off", false)]
    public void ToggleGroupKeepsAtMostOneOn(bool allowOff, string expected, bool bOnAtEnd)
    {
        using var fx = new UiFixture();
        var group = fx.Root.AddTrait<UiToggleGroup>();
        group.AllowSwitchOff = allowOff;
        var a = UiBuild.Toggle(fx.Root, "A");
        var b = UiBuild.Toggle(fx.Root, "B");
        a.Owner.GetTrait<UiRect>()!.SetTopLeft(0, 0, 40, 40);
        b.Owner.GetTrait<UiRect>()!.SetTopLeft(0, 50, 40, 40);
        a.Group = group;
        b.Group = group;
        var current = new List<string>();
        a.ValueChanged.AddListener(on => current.Add("A:" + (on ? "on" : "off")));
        b.ValueChanged.AddListener(on => current.Add("B:" + (on ? "on" : "off")));
        fx.Host.Step();
        var steps = new List<string>();
        // A covers y 0 to 40 and B covers 50 to 90, so 20 hits A and 70 hits B.
        foreach (var y in new[] { 20f, 70f, 70f })
        {
            fx.Host.Click(20, y);
            steps.Add(string.Join(",", current));
            current.Clear();
        }
        Assert.Equal(expected, string.Join("|", steps));
        Assert.False(a.IsOn);
        Assert.Equal(bOnAtEnd, b.IsOn);
        Assert.Equal(bOnAtEnd ? b : null, group.ActiveToggle);
    }
}
