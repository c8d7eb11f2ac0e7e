/*
 * Drives the option menu and the inspector through real key presses and clicks on a headless host,
 * then compares the edited data with a text snapshot taken before the panel opened. The menu tests
 * run on the grid's editor fixture, the inspector tests on the parameter fixture. The scroll tests
 * move a list away from its top, close the panel and reopen it, so an offset kept from the
 * previous opening would show.
 */
using System.Numerics;
using Gridbots.Engine.Input;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Model;
using Gridbots.Game.Tests.Editor.Grid;
using Gridbots.Game.Tests.Editor.Parameters;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor;

/// <summary>
/// The option menu and the inspector close without a change on Escape or a press outside them, open scrolled to
/// their top, and show when their list scrolls.
/// </summary>
public sealed class DismissingPanelsTests
{
    // A point on the screen outside both the menu and the inspector (the left of the parameter fixture's grid).
    private static readonly Vector2 _outside = new(1270, 10);

    /// <summary>
    /// Any value other than "escape" means a press outside. The closing step gives the host a frame
    /// to act on the input before the caller looks at the panel.
    /// </summary>
    private static void Dismiss(Gridbots.Engine.Hosting.HeadlessHost host, string how)
    {
        if (how == "escape") host.Key(Key.Escape);
        else host.Click(_outside);
        host.Step();
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("press outside")]
    public void TheCellMenuClosesWithTheLayoutUnchanged(string how)
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 0));
        string before = string.Join(";", f.Blocks());
        f.ClickCell(3, 3);
        Assert.True(f.Editor.Menu.IsOpen);

        Dismiss(f.Host, how);

        Assert.False(f.Editor.Menu.IsOpen);
        Assert.Equal(before, string.Join(";", f.Blocks()));
        Assert.False(f.Grid.Dirty);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("press outside")]
    public void TheInspectorClosesWithTheRecordUnchanged(string how)
    {
        using var fx = new ParameterFixture();
        fx.LoadStep('a', (int)BlockActionKind.Shoot, """{"energy":3}""");
        // The exported program is compared as text, so a changed parameter would show even if the
        // dirty flag stayed clear.
        string before = fx.List.ExportProgramJson();
        fx.ClickChip(0, 0);
        Assert.True(fx.InspectorOpen);

        Dismiss(fx.Host, how);

        Assert.False(fx.InspectorOpen);
        Assert.Equal(before, fx.List.ExportProgramJson());
        Assert.False(fx.List.IsDirty);
        // A press inside the open inspector keeps it open.
        fx.ClickChip(0, 0);
        fx.Host.Click(fx.Parts.InspectorPanel.ScreenRect.Center + new Vector2(0, 200));
        Assert.True(fx.InspectorOpen);
    }

    [Fact]
    public void TheInspectorOpensAtItsTopAndShowsThatItScrolls()
    {
        using var fx = new ParameterFixture();
        fx.LoadStep('a', (int)BlockActionKind.Shoot, """{"energy":3}""");
        fx.ClickChip(0, 0);
        var bar = fx.Parts.InspectorPanel.Owner.FindDescendant(WidgetPaths.ScrollBarName)!;
        // Establishes that the content really overflows; without that, a visible scroll bar would
        // prove nothing.
        Assert.True(fx.Inspector.ContentLength > fx.Inspector.ViewportLength);
        Assert.True(bar.ActiveSelf);

        fx.Inspector.ScrollBy(300);
        fx.Host.Step();
        // Confirms that the list did move, otherwise the zero offset after reopening would hold
        // trivially.
        Assert.True(fx.Inspector.ScrollOffset > 0);
        Dismiss(fx.Host, "escape");
        fx.ClickChip(0, 0);
        Assert.Equal(0, fx.Inspector.ScrollOffset);
    }

    [Fact]
    public void TheMenuOpensAtItsTopAndShowsThatItScrollsOnlyWhenItIsLong()
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 0));
        f.ClickCell(3, 3);
        var bar = f.Editor.Menu.Panel.Owner.FindDescendant(WidgetPaths.ScrollBarName)!;
        // The cell's own menu has only a few rows and fits its panel, so the bar stays hidden.
        Assert.False(bar.ActiveSelf);

        // Twenty rows are enough to overflow the panel. They are opened directly on the same cell,
        // since no cell offers that many options.
        var rows = Enumerable.Range(0, 20).Select(i => new MenuOption { Label = "Row " + i }).ToList();
        f.Editor.Menu.Open(rows, f.Cell(3, 3).Root);
        f.Host.Step();
        Assert.True(bar.ActiveSelf);
        f.Editor.Menu.Adapter.ScrollBy(200);
        f.Host.Step();
        f.Editor.Menu.Close();
        // Reopening with the short list checks two leftovers at once: the scroll offset and the
        // visible bar of the long list.
        f.ClickCell(3, 3);
        Assert.Equal(0, f.Editor.Menu.Adapter.ScrollOffset);
        Assert.False(bar.ActiveSelf);
    }
}
