/*
 * Checks the widget that answers a click by copying a template into a strip, directly before an
 * anchor element, and then telling its listener. Make builds the strip, the template and the wired
 * relay in a fixture that the caller disposes. The listener checks the copy's place at the moment
 * of the call and names it, so the tests can read the click order from the names of the strip's
 * children.
 */
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Widgets;

public class ClickRelayItemTests
{
    private sealed class Listener : ClickRelayItem.IListener
    {
        public readonly List<string> Seen = new();
        public UiRect? Anchor;

        public void OnItemClicked(PointerEvent e, UiRect copy)
        {
            // Numbered from the calls so far: the first copy becomes copy1, the second copy2.
            var name = "copy" + (Seen.Count + 1);
            // The copy is in place when the listener hears of it: directly before the anchor.
            Assert.Equal(Anchor!.Owner.Parent, copy.Owner.Parent);
            Assert.Equal(Anchor.Owner.SiblingIndex - 1, copy.Owner.SiblingIndex);
            copy.Owner.Name = name;
            Seen.Add(name);
        }
    }

    private static (WidgetFixture Fx, ClickRelayItem Relay, UiRect Strip, UiImage Template, Listener Listener) Make(string[] strip, bool templateShown = true)
    {
        var fx = new WidgetFixture();
        var row = UiBuild.Element(fx.Root, "Strip");
        row.SetTopLeft(300, 300, 600, 60);
        foreach (var name in strip) UiBuild.Image(row.Owner, name, Rgba.White).Rect.SetTopLeft(0, 0, 40, 40);
        var holder = UiBuild.Element(fx.Root, "Templates");
        holder.SetTopLeft(900, 600, 300, 100);
        // The template sits under another parent, with its own offset, size and colour, so a copy
        // can be told from the strip's white images.
        var template = UiBuild.Image(holder.Owner, "Chip", new Rgba(10, 200, 10));
        template.Rect.SetTopLeft(5, 6, 70, 30);
        template.Owner.SetActive(templateShown);
        var relay = fx.Widget<ClickRelayItem>("Relay", 20, 20);
        relay.Template = template.Rect;
        // Stays null when the strip has no child called Anchor. The listener below takes the same
        // element, so its checks follow the relay's own anchor.
        relay.Anchor = row.Owner.Find("Anchor")?.GetTrait<UiRect>();
        var listener = new Listener { Anchor = relay.Anchor };
        relay.Listener = listener;
        fx.Host.Step();
        return (fx, relay, row, template, listener);
    }

    [Theory]
    [InlineData(new[] { "Anchor" }, "copy1 copy2 copy3 Anchor")]
    [InlineData(new[] { "Anchor", "After" }, "copy1 copy2 copy3 Anchor After")]
    [InlineData(new[] { "Before", "Anchor", "After" }, "Before copy1 copy2 copy3 Anchor After")]
    [InlineData(new[] { "Before", "Anchor" }, "Before copy1 copy2 copy3 Anchor")]
    public void EachClickPutsACopyDirectlyBeforeTheAnchorInClickOrder(string[] strip, string expected)
    {
        var (fx, relay, row, template, listener) = Make(strip);
        using var _ = fx;
        for (int i = 0; i < 3; i++) fx.Click(relay.Owner.GetTrait<UiRect>()!);
        // Each copy goes between the previous one and the anchor, so the names read in click order
        // and whatever stood before or after the anchor keeps its place.
        Assert.Equal(expected, string.Join(" ", row.Owner.Children.Select(c => c.Name)));
        Assert.Equal(3, listener.Seen.Count);
        var copy = row.Owner.Find("copy2")!.GetTrait<UiRect>()!;
        // The layout values are carried over as they are, although the new parent lies elsewhere
        // on the screen.
        Assert.Equal((template.Rect.AnchorMin, template.Rect.AnchorMax, template.Rect.Position, template.Rect.SizeAdjust),
            (copy.AnchorMin, copy.AnchorMax, copy.Position, copy.SizeAdjust));
        Assert.True(copy.Owner.GetTrait<UiImage>() is { Color: { G: 200 } });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CopiesTakeTheTemplatesVisibility(bool shown)
    {
        var (fx, relay, row, _, _) = Make(["Anchor"], templateShown: shown);
        using var __ = fx;
        fx.Click(relay.Owner.GetTrait<UiRect>()!);
        // ActiveSelf is the copy's own flag, so a copy of a hidden template must stay hidden even
        // in a visible strip.
        Assert.Equal(shown, row.Owner.Find("copy1")!.ActiveSelf);
    }

    [Theory]
    [InlineData("no listener", false)]
    [InlineData("no template", true)]
    [InlineData("no anchor", true)]
    public void AClickThatCannotBeRelayedMakesNothing(string missing, bool reported)
    {
        var (fx, relay, row, _, listener) = Make(["Anchor"]);
        using var _ = fx;
        // The part is taken away only after the relay was set up and stepped, so the click itself
        // must find it missing. No listener is an accepted state; a missing template or anchor
        // must be reported, exactly once for the one click.
        if (missing == "no listener") relay.Listener = null;
        if (missing == "no template") relay.Template = null;
        if (missing == "no anchor") relay.Anchor = null;
        fx.Click(relay.Owner.GetTrait<UiRect>()!);
        Assert.Equal("Anchor", string.Join(" ", row.Owner.Children.Select(c => c.Name)));
        Assert.Empty(listener.Seen);
        Assert.Equal(reported, fx.Problems().Count == 1);
    }
}
