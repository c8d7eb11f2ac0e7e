/*
 * Tests widgets that show or hide a panel: two toggles, a button that only opens, and a button
 * that refreshes a text panel before opening. The toggles keep a Shown flag that must agree with
 * the panel's active state after every step, and their messages carry the state to change to.
 * Tests assign the panel before the first host step, because the widgets' start-up uses it.
 * CountingTextPanel stands in for the server text panel and records the order of refreshing and
 * showing.
 */
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Widgets;

/// <summary>Records each refresh and whether the panel around it was shown at that moment.</summary>
public sealed class CountingTextPanel : ServerTextPanel
{
    public readonly List<bool> PanelShownAtRefresh = new();
    public SceneObject? Panel;

    /// <summary>
    /// Does not call the base refresh, so only the visibility is recorded. Panel must be assigned
    /// before the first call, since it is used without a check.
    /// </summary>
    public override void Refresh() => PanelShownAtRefresh.Add(Panel!.ActiveSelf);
}

public class ToggleAndPanelTests
{
    /// <summary>
    /// Steps: R refresh, C click, X a message without the state key, N a text that is no JSON; after each
    /// step the panel's visibility and the widget's flag, as "shown/flag" pairs (1 for true).
    /// </summary>
    [Theory]
    [InlineData(false, "R", "00")]
    [InlineData(true, "R", "00")]
    [InlineData(true, "RR", "00 00")]
    [InlineData(false, "RCC", "00 11 00")]
    [InlineData(true, "CC", "11 00")]
    [InlineData(false, "CXN", "11 11 11")]
    [InlineData(false, "CRC", "11 00 11")]
    public void TheToggleSwitchFlipsItsPanelOnEachClick(bool panelShownAtStart, string steps, string expected)
    {
        using var fx = new WidgetFixture();
        var panel = fx.Box("Panel", 400, 100, 200, 200);
        panel.Owner.SetActive(panelShownAtStart);
        var toggle = fx.Widget<ToggleSwitchWidget>("Toggle", 20, 20);
        toggle.Panel = panel.Rect;
        fx.Host.Step();
        var seen = new List<string>();
        // For CRC the first click shows the panel (11), the refresh hides it and clears the flag
        // (00), and the second click shows it again (11). A panel that was visible at the start
        // still gives 11 on the first click, so its initial visibility does not count as the
        // toggle's state.
        foreach (char step in steps)
        {
            if (step == 'C')
            {
                var description = toggle.DescribeJson();
                // The message names the state the click will bring, hence the negation. Asking for
                // it must not change anything, or the click that follows would flip the wrong way.
                Assert.Equal(ToggleSwitchWidget.StateMessage(!toggle.Shown), description);
                fx.Click(toggle.OwnElement!);
            }
            else if (step == 'R') toggle.Refresh();
            else if (step == 'X') toggle.OnActivate("{\"other\":true}");
            else toggle.OnActivate("not json");
            seen.Add($"{(panel.Owner.ActiveSelf ? 1 : 0)}{(toggle.Shown ? 1 : 0)}");
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void TheConfigToggleShowsTheServerTextReadOnlyOnAlternateClicks()
    {
        using var fx = new WidgetFixture();
        var panel = fx.Box("Panel", 400, 100, 300, 100);
        var field = UiBuild.InputField(panel.Owner, WidgetPaths.ConfigFieldPath);
        // Set up as a layout is: references first, then the element comes alive.
        var element = fx.Box("Config", 20, 20, 100, 40);
        element.Owner.SetActive(false);
        var toggle = element.Owner.AddTrait<ConfigTextToggle>();
        toggle.Panel = panel.Rect;
        UiBuild.Image(toggle.Owner, WidgetPaths.IconImagePath, Gridbots.Engine.Drawing.Rgba.White);
        element.Owner.SetActive(true);
        fx.Host.Step();

        // The toggle finds the field and the icon by their paths when it comes alive. By then it
        // has also filled the field, made it read-only and hidden the panel.
        Assert.Same(field, toggle.TextInput);
        Assert.NotNull(toggle.IconImage);
        Assert.Equal(GameServerConfig.DisplayText, field.Text);
        Assert.True(field.ReadOnly);
        Assert.False(panel.Owner.ActiveSelf);

        var seen = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            fx.Click(toggle.OwnElement!);
            seen.Add(panel.Owner.ActiveSelf);
            Assert.Equal(panel.Owner.ActiveSelf, toggle.Shown);
        }
        Assert.Equal([true, false, true], seen);
        // An object without the state member is ignored, so the panel stays as the third click
        // left it.
        toggle.OnActivate("{}");
        Assert.True(panel.Owner.ActiveSelf);
        Assert.True(toggle.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOpenButtonOnlyEverShowsItsPanel(bool shownBefore)
    {
        using var fx = new WidgetFixture();
        var panel = fx.Box("Panel", 400, 100, 200, 200);
        panel.Owner.SetActive(shownBefore);
        var button = fx.Widget<PanelOpenButton>("Open", 20, 20);
        button.Panel = panel.Rect;
        fx.Host.Step();
        fx.Click(button.OwnElement!);
        // The second click tells this button from a toggle, which would have hidden the panel
        // again.
        fx.Click(button.OwnElement!);
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal("{}", button.DescribeJson());
    }

    [Fact]
    public void TheRefreshButtonRefreshesTheTextPanelOnEveryClickBeforeShowingIt()
    {
        using var fx = new WidgetFixture();
        var panel = fx.Box("Panel", 400, 100, 200, 200);
        var text = UiBuild.Element(panel.Owner, WidgetPaths.TextPanelPath).Owner.AddTrait<CountingTextPanel>();
        text.Panel = panel.Owner;
        // Hiding the parent makes the text panel inactive in the hierarchy too, so the button has
        // to find and refresh it while it is not shown.
        panel.Owner.SetActive(false);
        var button = fx.Widget<PanelRefreshButton>("Refresh", 20, 20);
        button.Panel = panel.Rect;
        fx.Host.Step();
        fx.Click(button.OwnElement!);
        Assert.True(panel.Owner.ActiveSelf);
        fx.Click(button.OwnElement!);
        // False comes from the first click, where the refresh ran while the panel was still
        // hidden; true comes from the second, with the panel already open. Showing before
        // refreshing would give true twice.
        Assert.Equal([false, true], text.PanelShownAtRefresh);
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void ARefreshButtonWithoutATextPanelWarnsAndStillShowsThePanel()
    {
        using var fx = new WidgetFixture();
        var panel = fx.Box("Panel", 400, 100, 200, 200);
        panel.Owner.SetActive(false);
        var button = fx.Widget<PanelRefreshButton>("Refresh", 20, 20);
        button.Panel = panel.Rect;
        fx.Host.Step();
        fx.Click(button.OwnElement!);
        Assert.True(panel.Owner.ActiveSelf);
        // The logged problem must name the path that was searched, while the missing text panel
        // does not keep the button from opening its panel.
        Assert.Contains(fx.Problems(), p => p.Contains(WidgetPaths.TextPanelPath));
    }
}
