namespace Gridbots.Game.Editor.Grid;

/// <summary>The fixed texts of the block grid editor: resource paths, child paths, layout file keys and menu texts.</summary>
public static class GridEditorTexts
{
    /// <summary>Resource folder of the block icons; a block type's image name follows it directly.</summary>
    public const string BlockIconFolder = "Icons/";

    /// <summary>The icon of an empty cell (the cell template's).</summary>
    public const string EmptyCellIcon = "Icons/Cell";

    /// <summary>Label of an empty cell the player may place a block on.</summary>
    public const string EditableCellLabel = "+";

    // Members of the layout file.
    public const string LayoutBlocksKey = "blocks";
    public const string BlockIdKey = "id";
    public const string BlockTypeKey = "type";
    public const string BlockRowKey = "row";
    public const string BlockColumnKey = "column";

    // Children of a grid cell, below its root.
    public const string CellIconPath = "Icon";
    public const string CellLabelPath = "Label";
    public const string CellMarkerPath = "Marker";

    // The cell picker's description and menu rows.
    public const string OptionListKey = "options";
    public const string OptionLabelKey = "label";
    public const string SetBlockCommand = "setBlock";
    public const string RemoveBlockCommand = "removeBlock";
    public const string RemoveOptionIcon = "Icons/Remove";
    public const string RemoveOptionLabel = "Remove";
}
