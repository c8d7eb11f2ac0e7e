using Gridbots.Engine.Drawing;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Play.Units;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Library;

/// <summary>The views of one selection list cell: the tinted image, the icon and the name.</summary>
public sealed class SelectionListCellViews : CellHolder
{
    public UiImage? TintImage;
    public UiImage? IconImage;
    public UiText? NameLabel;

    public override void CollectViews()
    {
        base.CollectViews();
        TintImage = Find<UiImage>(LibraryPaths.TintPath);
        IconImage = Find<UiImage>(LibraryPaths.IconPath);
        NameLabel = Find<UiText>(LibraryPaths.LabelPath);
    }
}

/// <summary>
/// The selection list: the items picked from the library for the coming match, each in a colour of a palette
/// made for the whole list; each cell's <see cref="ItemEditorPanel"/> is bound to its entry's index.
/// </summary>
public sealed class SelectionListAdapter : VirtualList<SelectionListCellViews>
{
    private DataList<SelectedItemEntry>? _items;

    public DataList<SelectedItemEntry> Items => _items ??= new DataList<SelectedItemEntry>(this, keepVelocityOnCountChange: true);

    public DataList<SelectedItemEntry> GetItems() => Items;

    /// <summary>The entries themselves, in display order, for readers (the level loader); changes made here are not shown until the list is told.</summary>
    public List<SelectedItemEntry> GetEntries() => Items.Source;

    /// <summary>Gives every entry its colour of a palette made for the current count (entry i colour i) and redraws.</summary>
    public void ApplyPalette()
    {
        var palette = BuildPalette(Items.Count);
        for (int i = 0; i < Items.Count; i++) Items.Source[i].Colour = palette[i];
        Items.NotifyChanged();
    }

    /// <summary>
    /// Colours for a count of entries: the middle colour of each palette group (3 groups below 3 entries), the
    /// first <paramref name="count"/> of them in random order (all of them for 0).
    /// </summary>
    public static List<Rgba> BuildPalette(int count)
    {
        var groups = MathUtil.MakePaletteGroups(count < 3 ? 3 : count);
        var middles = groups.Select(g => g[g.Count / 2]).ToList();
        return MathUtil.Shuffle(middles, count)
            .Select(c => Rgba.FromFloats(c[0] / 255f, c[1] / 255f, c[2] / 255f))
            .ToList();
    }

    protected override SelectionListCellViews CreateHolder(int itemIndex) => InitHolder(new SelectionListCellViews(), itemIndex);

    protected override void BindHolder(SelectionListCellViews cell)
    {
        var entry = Items[cell.ItemIndex];
        if (cell.TintImage != null) cell.TintImage.Color = entry.Colour;
        if (cell.IconImage != null) cell.IconImage.Sprite = entry.IconPath;
        if (cell.NameLabel != null) cell.NameLabel.Text = LibraryGridAdapter.ShortName(entry.Name);
        if (cell.RootObject.GetTrait<ItemEditorPanel>() is { } panel) panel.ItemIndex = cell.ItemIndex;
    }

    // A removal or insertion moves the cells after it: their panels follow their entries.
    protected override void OnHolderIndexShifted(SelectionListCellViews holder, int oldIndex, bool wasInsertion, int changeIndex)
    {
        base.OnHolderIndexShifted(holder, oldIndex, wasInsertion, changeIndex);
        if (holder.RootObject.GetTrait<ItemEditorPanel>() is { } panel) panel.ItemIndex = holder.ItemIndex;
    }

    public override void AfterCopy(Engine.CopyMap map)
    {
        base.AfterCopy(map);
        _items = null;
    }
}
