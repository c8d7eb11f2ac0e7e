namespace Gridbots.Game.Editor.Grid;

/// <summary>The keys of the layout file and of the cell picker's description and menu rows.</summary>
public static class GridKeys
{
    // Members of the layout file.
    public const string LayoutBlocksKey = "blocks";
    public const string BlockIdKey = "id";
    public const string BlockTypeKey = "type";
    public const string BlockRowKey = "row";
    public const string BlockColumnKey = "column";

    // The cell picker's description and the commands of its menu rows.
    public const string OptionListKey = "options";
    public const string OptionLabelKey = "label";
    public const string SetBlockCommand = "setBlock";
    public const string RemoveBlockCommand = "removeBlock";
}

/// <summary>The names of the parts of a grid cell and the resource paths of the grid's pictures. Not for other subsystems.</summary>
internal static class GridPaths
{
    /// <summary>Resource folder of the block icons; a block type's image name follows it directly.</summary>
    public const string BlockIconFolder = "Icons/";

    /// <summary>The icon of an empty cell (the cell template's).</summary>
    public const string EmptyCellIcon = "Icons/Cell";

    /// <summary>The icon of the menu row that removes a block.</summary>
    public const string RemoveOptionIcon = "Icons/Remove";

    // Children of a grid cell, below its root.
    public const string CellIconPath = "Icon";
    public const string CellLabelPath = "Label";
    public const string CellMarkerPath = "Marker";
}

/// <summary>The texts of the block grid editor that the player reads.</summary>
public static class GridEditorStrings
{
    /// <summary>Label of an empty cell the player may place a block on.</summary>
    public const string EditableCellLabel = "+";

    /// <summary>Floats over a block whose removal was refused.</summary>
    public const string SplitRefusedText = "This block holds the unit together: removing it would split the unit";

    /// <summary>Label of the menu row that removes a block.</summary>
    public const string RemoveOptionLabel = "Remove";
}
