namespace Gridbots.Game.Model;

/// <summary>One block of a unit's layout. The cell it stands on is the grid editor's key, not a field.</summary>
public sealed class GridBlock
{
    /// <summary>The block's id within its layout ("0", "1", ...); unset in a new block.</summary>
    public string? Id;

    public GridBlockType Type;

    /// <summary>The display text of a block type; the empty string for a value outside the enum.</summary>
    public static string OptionText(GridBlockType type) => ModelTables.Entry(ModelStrings.BlockTypeTexts, (int)type);

    /// <summary>The image name of a block type; the empty string for a value outside the enum.</summary>
    public static string OptionImage(GridBlockType type) => ModelTables.Entry(ModelPaths.BlockTypeImages, (int)type);

    /// <summary>A new list of every block type other than the given one, in ascending order.</summary>
    public List<GridBlockType> OtherBlockTypes(GridBlockType type)
    {
        var others = new List<GridBlockType>(3);
        foreach (var t in (GridBlockType[])[GridBlockType.Power, GridBlockType.Sensor, GridBlockType.Motor])
        {
            if (t != type) others.Add(t);
        }
        return others;
    }
}
