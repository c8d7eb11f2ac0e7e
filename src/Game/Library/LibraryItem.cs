namespace Gridbots.Game.Library;

/// <summary>Where a library item comes from and what the player may do with it; written and read as its number.</summary>
public enum LibraryItemKind
{
    /// <summary>The player's own editable design, kept in the library file.</summary>
    Local = 0,

    /// <summary>A server record the player owns; read-only, can be taken back to become local.</summary>
    Owned = 1,

    /// <summary>A server record offered to the player; read-only, can be bought or sold.</summary>
    Offered = 2,
}

/// <summary>
/// One unit design of the item library: its name (which names its layout and program files), kind, value,
/// icon sprite name and, for owned server records, the record's number (-1: none; never stored).
/// <para>Renames: the name field renames an item only by <see cref="LibraryGridAdapter.Rename"/>, which moves the
/// item's two files to the new name and rewrites the library file at that moment. So an item's files always lie
/// under its current <see cref="Name"/>, no rename waits in a shared slot for a later save, and a save writes the
/// item's documents under <see cref="Name"/> with nothing to move. <see cref="PreviousName"/> keeps the name
/// the item had before its latest rename (null when it was never renamed in this run), for views that name the
/// change.</para>
/// </summary>
public sealed class LibraryItem
{
    public string? Name;

    public LibraryItemKind Kind = LibraryItemKind.Local;

    public int Value;

    public string? IconName;

    public int Count = -1;

    /// <summary>The name before the latest rename of this run, its files already moved; null when none.</summary>
    public string? PreviousName;

    public override string ToString() => $"{Name} ({Kind})";
}
