using Gridbots.Engine;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Editor.Process;

/// <summary>The views of one inspector row.</summary>
public class InspectorRowCell : CellHolder
{
}

/// <summary>
/// The inspector list: one row per <see cref="InspectorCellSpec"/> of <see cref="Items"/>, each a copy of the row
/// template. The widget that opens the inspector writes its own element into <see cref="receiver"/>; the row
/// cells send their answers there.
/// </summary>
public class InspectorListAdapter : VirtualList<InspectorRowCell>
{
    private DataList<InspectorCellSpec>? _items;

    /// <summary>The element of the widget that opened the inspector last; empty until one does.</summary>
    public UiRect? receiver;

    /// <summary>The rows, top to bottom; always the same list object.</summary>
    public DataList<InspectorCellSpec> Items => _items ??= new DataList<InspectorCellSpec>(this);

    public DataList<InspectorCellSpec> GetItems() => Items;

    protected override InspectorRowCell CreateHolder(int itemIndex) => InitHolder(new InspectorRowCell(), itemIndex);

    protected override void BindHolder(InspectorRowCell holder) { }

    public override void AfterCopy(CopyMap map)
    {
        base.AfterCopy(map);
        _items = null;
        receiver = null;
    }
}
