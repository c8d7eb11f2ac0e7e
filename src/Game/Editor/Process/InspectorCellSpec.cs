namespace Gridbots.Game.Editor.Process;

/// <summary>
/// One row of the inspector: the options a field offers and the key its answers carry. Rows are told apart by
/// <see cref="CachedType"/> only, compared exactly with a row class. Strings and lists are null unless set.
/// </summary>
public class InspectorCellSpec
{
    /// <summary>Row number; nothing sets or reads it.</summary>
    public int Id;

    /// <summary>The key of every answer a pick in this row gives.</summary>
    public string? Flag;

    /// <summary>The row's options in display order; answers name options by these strings.</summary>
    public List<string>? CellNames;

    /// <summary>Display text per option; an option without one shows its name.</summary>
    public List<string>? Texts;

    /// <summary>Image name per option; an option without one shows no image.</summary>
    public List<string>? Images;

    /// <summary>The row's caption; none when null.</summary>
    public string? Label;

    /// <summary>The row's own class, recorded at construction.</summary>
    public readonly Type CachedType;

    public InspectorCellSpec()
    {
        CachedType = GetType();
    }

    public Type GetCachedType() => CachedType;

    /// <summary>Number of options.</summary>
    public int OptionCount => CellNames?.Count ?? 0;

    /// <summary>The text an option shows: its display text when it has one, else its name.</summary>
    public string OptionText(int i) =>
        Texts != null && Texts.Count > i ? Texts[i] : CellNames != null && i < CellNames.Count ? CellNames[i] : "";

    /// <summary>The image name of an option, or null when it has none.</summary>
    public string? OptionImage(int i) => Images != null && Images.Count > i ? Images[i] : null;
}

/// <summary>A row with exactly one marked option, the one at <see cref="Index"/>.</summary>
public sealed class ChoiceCellSpec : InspectorCellSpec
{
    /// <summary>How a single-choice row lays out its options.</summary>
    public enum ChoiceCellType
    {
        /// <summary>Every option a cell of its own size with its text (and image when it has one).</summary>
        TextCells = 0,

        /// <summary>Every option an image; the marked one wider, alone with its text.</summary>
        IconStrip = 1,
    }

    public ChoiceCellType CellType;

    public int Index;

    /// <summary>Whether option <paramref name="i"/> is the marked one (a mark outside the options marks none).</summary>
    public bool IsMarked(int i) => i == Index && i >= 0 && i < OptionCount;
}

/// <summary>A row with any number of marked options, in the order they were marked.</summary>
public sealed class MultiChoiceCellSpec : InspectorCellSpec
{
    public List<int>? Indexs;

    /// <summary>Whether option <paramref name="i"/> is marked.</summary>
    public bool IsMarked(int i) => i >= 0 && i < OptionCount && Indexs != null && Indexs.Contains(i);
}

/// <summary>A row that shows one picture and offers no options; a click on it asks to remove the record.</summary>
public sealed class ImageCellSpec : InspectorCellSpec
{
    /// <summary>Full resource path of the picture.</summary>
    public string? ImagePath;
}

/// <summary>An on/off row; the inspector can show one but no description makes one.</summary>
public sealed class ToggleCellSpec : InspectorCellSpec
{
    public bool IsOn;
}
