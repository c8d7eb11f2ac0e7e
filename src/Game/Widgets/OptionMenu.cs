using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>The parts of a built option menu that openers use.</summary>
/// <param name="Panel">The menu's panel: shown when the menu opens; a pick hides it.</param>
/// <param name="ListRoot">The element that carries <see cref="Adapter"/> (a row cell's list root).</param>
/// <param name="Adapter">The menu's list of rows, with its <c>Items</c> and <c>Receiver</c>.</param>
public sealed record OptionMenu(UiRect Panel, UiRect ListRoot, HandlerListAdapter Adapter)
{
    /// <summary>True while the panel is shown.</summary>
    public bool IsOpen => Panel.Owner.ActiveSelf;

    /// <summary>True while the panel is shown with the rows of that opener.</summary>
    public bool IsOpenFor(UiRect? opener) => IsOpen && opener != null && ReferenceEquals(Adapter.Receiver, opener);

    /// <summary>Shows the opener's rows, scrolled to the first, with picks going to the opener.</summary>
    public void Open(IEnumerable<MenuOption> rows, UiRect? opener)
    {
        Adapter.Items.ResetItems(rows.ToList());
        Adapter.Receiver = opener;
        Panel.Owner.SetActive(true);
        Adapter.ScrollOffset = 0;
    }

    /// <summary>Hides the panel; its rows stay until the next opener replaces them.</summary>
    public void Close()
    {
        if (Panel.Owner.ActiveSelf) Panel.Owner.SetActive(false);
    }
}
