namespace Gridbots.Game.Widgets;

/// <summary>
/// One row of the option menu. The widget that opens the menu makes the rows; the menu shows each row's icon and
/// label, and a pick sends the row's command, value and target index back to that widget, which alone knows what
/// they mean. A new row has no texts and both numbers 0; a field left unset keeps that value.
/// </summary>
public sealed class MenuOption
{
    /// <summary>What the opener is to do when the row is picked.</summary>
    public string? Command;

    /// <summary>The choice the row stands for (for a grid cell, a block type).</summary>
    public int Value;

    /// <summary>What the choice applies to (for a grid cell, the cell index).</summary>
    public int TargetIndex;

    /// <summary>Resource path of the row's icon.</summary>
    public string? IconPath;

    /// <summary>The row's display text.</summary>
    public string? Label;
}
