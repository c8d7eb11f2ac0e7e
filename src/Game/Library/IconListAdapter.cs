using Gridbots.Engine;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Library;

/// <summary>
/// The icon list: a scrolling grid with one cell per <see cref="IconEntry"/> of <see cref="Items"/>. Showing entry
/// i in a cell sets that cell's <see cref="IconListCell.ItemIndex"/> to i. The widget that opens the list writes its
/// own element into <see cref="Receiver"/>; the cells send the picked icon there.
/// </summary>
public class IconListAdapter : VirtualList<CellHolder>
{
    private DataList<IconEntry>? _items;

    /// <summary>The element of the widget that opened the icon list last; empty until one does.</summary>
    public UiRect? Receiver;

    public DataList<IconEntry> Items => _items ??= new DataList<IconEntry>(this);

    protected override CellHolder CreateHolder(int itemIndex) => InitHolder(new CellHolder(), itemIndex);

    protected override void BindHolder(CellHolder holder)
    {
        foreach (var cell in holder.RootObject.GetTraitsInChildren<IconListCell>(includeInactive: true))
            cell.ItemIndex = holder.ItemIndex;
    }

    public override void AfterCopy(CopyMap map)
    {
        base.AfterCopy(map);
        _items = null;
        Receiver = null;
    }
}
