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
    public UiRect? Root;

    /// <summary>The cell's index in the grid: row × N + column.</summary>
    public int CellIndex { get; private set; }

    /// <summary>The icon picture the template gives; shown on empty cells.</summary>
    public string? DefaultSprite;

    /// <summary>Shows the icon of the block on the cell, or <see cref="DefaultSprite"/>.</summary>
    public UiImage? Icon;

    /// <summary>Shows the block's id, or the editable mark on an empty editable cell.</summary>
    public UiText? LabelText;

    /// <summary>Shown while the cell holds a block.</summary>
    public UiImage? Marker;

    /// <summary>The widget on the cell's root: its <see cref="BlockCellPicker"/>.</summary>
    public JsonWidget? Widget;

    /// <summary>
    /// Makes the record stand for a new copy of a template: the copy (outside any parent) becomes <see cref="Root"/>,
    /// active when <paramref name="activate"/> is set, with its parts looked up when <paramref name="collect"/> is set.
    /// </summary>
    public void Init(UiRect template, int index, bool activate, bool collect)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = template.Owner.Instantiate(null);
        if (activate) copy.SetActive(true);
        Root = copy.GetTrait<UiRect>();
        CellIndex = index;
        if (collect) CollectViews();
    }

    /// <summary>Looks up the icon, label, marker and widget under <see cref="Root"/>; a missing part leaves its field empty.</summary>
    public void CollectViews()
    {
        var owner = Root?.Owner;
        Icon = owner?.Find(GridPaths.CellIconPath)?.GetTrait<UiImage>();
        LabelText = owner?.Find(GridPaths.CellLabelPath)?.GetTrait<UiText>();
        Marker = owner?.Find(GridPaths.CellMarkerPath)?.GetTrait<UiImage>();
        Widget = owner?.GetTrait<JsonWidget>();
    }
}
