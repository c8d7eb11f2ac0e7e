namespace Gridbots.Game.Editor.Process;

/// <summary>One row of the inspector list: the field's key and its option names. The row's kind is its class.</summary>
public abstract class InspectorCellSpec
{
    /// <summary>The field's key: the member key of every answer a pick in this row produces.</summary>
    public string? flag;

    /// <summary>The row's options, one name per option, in display order.</summary>
    public List<string>? cellNames;
}

/// <summary>A row with exactly one chosen option.</summary>
public sealed class ChoiceCellSpec : InspectorCellSpec
{
    /// <summary>The chosen option's position in <see cref="InspectorCellSpec.cellNames"/>.</summary>
    public int index;
}

/// <summary>A row with any number of chosen options.</summary>
public sealed class MultiChoiceCellSpec : InspectorCellSpec
{
    /// <summary>The chosen options' positions, in the order they were chosen.</summary>
    public List<int> indexs = new();
}

/// <summary>The picture row that removes the edited record.</summary>
public sealed class ImageCellSpec : InspectorCellSpec
{
}

/// <summary>An on/off row.</summary>
public sealed class ToggleCellSpec : InspectorCellSpec
{
}
