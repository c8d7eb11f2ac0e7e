/*
 * Checks that a relay's Show and Hide switch the active state of its Target at once, so that the
 * last call decides, and that the text passed along has no effect. Without a Target, a call only
 * logs a warning.
 */
using Gridbots.Engine.Hosting;
using Gridbots.Game.Editor.Process;

namespace Gridbots.Game.Tests.Editor.Process;

public class PanelVisibilityRelayTests
{
    [Theory]
    [InlineData(true, new[] { "show" }, true)]
    [InlineData(true, new[] { "show", "show" }, true)]
    [InlineData(false, new[] { "hide" }, false)]
    [InlineData(true, new[] { "show", "hide" }, false)]
    [InlineData(false, new[] { "hide", "show" }, true)]
    public void ShowAndHideSetTheTargetInCallOrderWhateverTheText(bool startShown, string[] calls, bool shown)
    {
        using var host = new HeadlessHost();
        var panel = host.Scene.CreateObject("Panel");
        panel.SetActive(startShown);
        var relay = host.Scene.CreateObject("Relay").AddTrait(new PanelVisibilityRelay { Target = panel });
        // Call i takes text i, so a first call passes "a" and a second one null.
        string?[] texts = ["a", null, "", "{\"x\":1}"];
        for (int i = 0; i < calls.Length; i++)
        {
            if (calls[i] == "show") relay.Show(texts[i % texts.Length]);
            else relay.Hide(texts[i % texts.Length]);
        }
        Assert.Equal(shown, panel.ActiveSelf);
    }

    [Fact]
    public void WithoutATargetItWarnsAndChangesNothing()
    {
        using var host = new HeadlessHost();
        var relay = host.Scene.CreateObject("Relay").AddTrait<PanelVisibilityRelay>();
        relay.Show("x");
        relay.Hide(null);
        // One warning for each of the two calls, and neither throws.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Level == Gridbots.Engine.LogLevel.Warning));
    }
}
