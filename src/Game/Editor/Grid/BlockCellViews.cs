using Gridbots.Engine.Widgets;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Grid;

/// <summary>
/// One cell of the layout grid: its root element (a copy of the grid's cell template), its index and the parts the
/// grid sets when it draws the cell.
/// </summary>
public sealed class BlockCellViews
{
    /// <summary>The cell's root element.</summary>
    public UiRect? root;

    /// <summary>The cell's index in the grid: row × N + column.</summary>
    public int cellIndex { get; private set; }

    /// <summary>The icon picture the template gives; shown on empty cells.</summary>
    public string? defaultSprite;

    /// <summary>Shows the icon of the block on the cell, or <see cref="defaultSprite"/>.</summary>
    public UiImage? icon;

    /// <summary>Shows the block's id, or the editable mark on an empty editable cell.</summary>
    public UiText? labelText;

    /// <summary>Shown while the cell holds a block.</summary>
    public UiImage? marker;

    /// <summary>The widget on the cell's root: its <see cref="BlockCellPicker"/>.</summary>
    public JsonWidget? widget;

    /// <summary>
    /// Makes the record stand for a new copy of a template: the copy (outside any parent) becomes <see cref="root"/>,
    /// active when <paramref name="activate"/> is set, with its parts looked up when <paramref name="collect"/> is set.
    /// </summary>
    public void Init(UiRect template, int index, bool activate, bool collect)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = template.Owner.Instantiate(null);
        if (activate) copy.SetActive(true);
        root = copy.GetTrait<UiRect>();
        cellIndex = index;
        if (collect) CollectViews();
    }

    /// <summary>Looks up the icon, label, marker and widget under <see cref="root"/>; a missing part leaves its field empty.</summary>
    public void CollectViews()
    {
        var owner = root?.Owner;
        icon = owner?.Find(GridEditorTexts.CellIconPath)?.GetTrait<UiImage>();
        labelText = owner?.Find(GridEditorTexts.CellLabelPath)?.GetTrait<UiText>();
        marker = owner?.Find(GridEditorTexts.CellMarkerPath)?.GetTrait<UiImage>();
        widget = owner?.GetTrait<JsonWidget>();
    }
}
