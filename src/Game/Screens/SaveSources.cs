namespace Gridbots.Game.Screens;

/// <summary>The block layout of the open item, as the save dialog writes it.</summary>
public interface ISavedLayout
{
    /// <summary>The layout changed since it was loaded.</summary>
    bool IsDirty { get; }

    /// <summary>The layout as the one-line text of its file.</summary>
    string SaveLayoutJson();

    /// <summary>Tells the layout that its current blocks were written to its file.</summary>
    void MarkSaved();
}

/// <summary>The process of the open item, as the save dialog writes it.</summary>
public interface ISavedProgram
{
    /// <summary>The process changed since it was loaded.</summary>
    bool IsDirty { get; }

    /// <summary>The program as the one-line text of its file.</summary>
    string ExportProgramJson();

    /// <summary>Tells the process that its current steps were written to its file.</summary>
    void MarkSaved();
}

/// <summary>One item of the library, as the save dialog sees it.</summary>
public interface ISavedItem
{
    /// <summary>The item's current name.</summary>
    string Name { get; }

    /// <summary>True for the player's own items, the only ones that are saved.</summary>
    bool IsLocal { get; }
}

/// <summary>The item library, as the save dialog writes it.</summary>
public interface ISavedLibrary
{
    /// <summary>The library's list changed since it was loaded.</summary>
    bool IsDirty { get; }

    /// <summary>The library's items in list order.</summary>
    IReadOnlyList<ISavedItem> SavedItems { get; }

    /// <summary>The file name of the library index.</summary>
    string IndexFileName { get; }

    /// <summary>The library index as one-line text.</summary>
    string ToIndexJson();

    /// <summary>The file name of an item's layout; refuses a name that cannot name files.</summary>
    string LayoutFileName(string itemName);

    /// <summary>The file name of an item's program; refuses a name that cannot name files.</summary>
    string ProgramFileName(string itemName);
}

/// <summary>The editor's name field: which item of the library the editor has open.</summary>
public interface IBoundItem
{
    /// <summary>The position in the library's items of the open item.</summary>
    int BoundItemIndex { get; }
}

/// <summary>Something that can tell whether the player has changes that are not yet saved.</summary>
public interface IUnsavedWork
{
    bool HasUnsavedChanges { get; }
}
