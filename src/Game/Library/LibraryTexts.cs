using Gridbots.Game.Storage;

namespace Gridbots.Game.Library;

/// <summary>The fixed texts of the item library: its file, its JSON keys and the names of the item documents.</summary>
public static class LibraryTexts
{
    /// <summary>The item library file in the data folder.</summary>
    public const string LibraryFileName = "library.json";

    /// <summary>The member of the library file that holds the array of item objects.</summary>
    public const string LibraryListKey = "items";

    /// <summary>An item object's name; also the name member of the item messages between widgets.</summary>
    public const string ItemNameKey = "name";

    /// <summary>An item object's kind, as its number; also the kind member of the item messages.</summary>
    public const string ItemKindKey = "kind";

    /// <summary>An item object's int value; also the value member of the item messages.</summary>
    public const string ItemValueKey = "value";

    /// <summary>An item object's icon sprite name (a bare name, no path).</summary>
    public const string ItemIconKey = "icon";

    /// <summary>Start of both document names of an item: the folder the start-up makes.</summary>
    public const string LayoutFilePrefix = StorageFiles.InstallFolderName + StorageFiles.NameJoiner;

    /// <summary>End of an item's layout document name.</summary>
    public const string LayoutFileSuffix = ".layout.json";

    /// <summary>End of an item's program document name.</summary>
    public const string ProgramFileSuffix = ".program.json";
}
