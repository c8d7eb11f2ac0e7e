using Gridbots.Game.Storage;

namespace Gridbots.Game.Library;

/// <summary>
/// The names, for the file store, of an item's two documents. The item's name comes from the player or a server,
/// so it is checked first: a name with a folder separator, a drive or a folder reference is refused
/// (<see cref="FileStoreException"/>), and the documents always lie in the items folder.
/// </summary>
public static class ItemFiles
{
    public static string LayoutFileName(string itemName) =>
        LibraryKeys.LayoutFilePrefix + LocalFileStore.CheckNamePart(itemName) + LibraryKeys.LayoutFileSuffix;

    public static string ProgramFileName(string itemName) =>
        LibraryKeys.LayoutFilePrefix + LocalFileStore.CheckNamePart(itemName) + LibraryKeys.ProgramFileSuffix;
}
