using Gridbots.Engine.Drawing;

namespace Gridbots.Game.Widgets;

/// <summary>
/// One entry of the item library's selection list: a picked item's name, kind and value as the library gives
/// them, its icon's full resource path and the display colour the selection list gives it.
/// </summary>
public sealed class SelectedItemEntry
{
    /// <summary>Display colour; set by the selection list when it recolours its entries.</summary>
    public Rgba Colour;

    /// <summary>Full resource path of the item's icon sprite.</summary>
    public string IconPath = "";

    /// <summary>The item's name: the entry's label and the key selections are compared by.</summary>
    public string Name = "";

    /// <summary>The library item's kind (0 to 2).</summary>
    public int Kind;

    /// <summary>The library item's value.</summary>
    public int Value;
}
