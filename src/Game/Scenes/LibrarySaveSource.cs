using Gridbots.Engine;
using Gridbots.Game.Library;
using Gridbots.Game.Screens;

namespace Gridbots.Game.Scenes;

/// <summary>
/// The item library as the save dialog writes it: the library grid's list and changed flag, and the item whose
/// documents the unit editor holds (the details area's last opening). The library moves an item's files when it
/// is renamed, so no rename waits for a save.
/// </summary>
public sealed class LibrarySaveSource : Trait, ISavedLibrary, IBoundItem
{
    /// <summary>One library item as the dialog sees it.</summary>
    private sealed class Item(LibraryItem item) : ISavedItem
    {
        public string Name => item.Name ?? "";
        public bool IsLocal => item.Kind == LibraryItemKind.Local;
    }

    public LibraryGridAdapter? Grid;
    public ItemDetailsArea? Details;

    public bool IsDirty => Grid?.IndexDirty ?? false;

    public IReadOnlyList<ISavedItem> SavedItems =>
        Grid == null ? [] : Grid.Items.Source.Select(i => (ISavedItem)new Item(i)).ToList();

    public string IndexFileName => LibraryKeys.LibraryFileName;

    public string ToIndexJson() => Grid?.SerializeIndex() ?? throw new InvalidOperationException("there is no library");

    public string LayoutFileName(string itemName) => ItemFiles.LayoutFileName(itemName);

    public string ProgramFileName(string itemName) => ItemFiles.ProgramFileName(itemName);

    /// <summary>The position of the opened item; -1 before an item was opened or once it left the list.</summary>
    public int BoundItemIndex => Grid?.PositionOf(Details?.Opened) ?? -1;
}
