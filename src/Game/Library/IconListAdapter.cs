using Gridbots.Engine;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Library;

/// <summary>The views of one icon list cell: its icon.</summary>
public sealed class IconGridCellViews : CellHolder
{
    public UiImage? IconImage;

    public override void CollectViews()
    {
        base.CollectViews();
        IconImage = Find<UiImage>(LibraryPaths.IconPath);
    }
}

/// <summary>
/// The icon list: a scrolling grid with one cell per <see cref="IconEntry"/> of <see cref="Items"/>, one entry per
/// sprite of the icon folder. Showing entry i in a cell draws its icon and sets that cell's
/// <see cref="IconListCell.ItemIndex"/> to i. The widget that opens the list writes its own element into
/// <see cref="Receiver"/>; the cells send the picked icon there.
/// </summary>
public class IconListAdapter : VirtualList<IconGridCellViews>
{
    private DataList<IconEntry>? _items;

    /// <summary>The element of the widget that opened the icon list last; empty until one does.</summary>
    public UiRect? Receiver;

    public DataList<IconEntry> Items => _items ??= new DataList<IconEntry>(this, keepVelocityOnCountChange: true);

    public DataList<IconEntry> GetItems() => Items;

    protected override void OnStart()
    {
        base.OnStart();
        Load();
    }

    /// <summary>Lists the icon folder anew: one entry per sprite, in the resources' order, named without its extension.</summary>
    public void Load()
    {
        var entries = World.Services.Resources.List(LibraryPaths.IconFolder)
            .Select(path => new IconEntry { IconName = Path.GetFileNameWithoutExtension(path) })
            .ToList();
        Items.ResetItems(entries);
    }

    protected override IconGridCellViews CreateHolder(int itemIndex) => InitHolder(new IconGridCellViews(), itemIndex);

    protected override void BindHolder(IconGridCellViews holder)
    {
        if (holder.IconImage != null) holder.IconImage.Sprite = LibraryGridAdapter.IconSprite(Items[holder.ItemIndex].IconName);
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
