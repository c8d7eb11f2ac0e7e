/*
 * Builds the smallest scene in which a BlockLayoutGrid works: a canvas, a parent with a
 * seven-column layout, an inactive cell template and the grid itself. The constructor wires these
 * in a fixed order and the grid's cells are ready when it returns. The static helpers turn blocks
 * into layout JSON and grid state into sorted or ordered texts, and EditorFixture uses them as
 * well. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Grid;

/// <summary>A headless scene with a 7 × 7 layout grid made from a plain cell template (icon, label, marker).</summary>
internal sealed class GridFixture : IDisposable
{
    public const string TemplateSprite = "Icons/Cell";

    public GridFixture()
    {
        Host = new HeadlessHost();
        var canvas = UiCanvas.Create(Host.Scene, "Editor");

        var parent = UiBuild.Element(canvas.Owner, "Cells");
        parent.SetTopLeft(100, 50, 7 * 80, 7 * 80);
        var layout = parent.Owner.AddTrait<UiGridLayout>();
        layout.CellSize = new Vector2(80, 80);
        layout.Constraint = GridConstraint.FixedColumns;
        layout.ConstraintCount = 7;
        CellParent = parent;

        var template = UiBuild.Element(canvas.Owner, "CellTemplate");
        template.Owner.SetActive(false);
        var icon = UiBuild.Image(template.Owner, GridPaths.CellIconPath, Engine.Drawing.Rgba.White, TemplateSprite);
        icon.Rect.Stretch();
        var label = UiBuild.Text(template.Owner, GridPaths.CellLabelPath, "?");
        label.Rect.Stretch();
        var marker = UiBuild.Image(template.Owner, GridPaths.CellMarkerPath, Engine.Drawing.Rgba.Hex("#40C040"));
        marker.Rect.Stretch(0, 0, 70, 0);
        Template = template;

        var holder = canvas.Owner.CreateChild("Grid");
        // The holder stays inactive until CellParent and CellTemplate are set, so nothing that
        // runs on activation meets a grid without them.
        holder.SetActive(false);
        Grid = holder.AddTrait<BlockLayoutGrid>();
        Grid.CellParent = parent;
        Grid.CellTemplate = template;
        holder.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public BlockLayoutGrid Grid { get; }

    public UiRect CellParent { get; }

    public UiRect Template { get; }

    /// <summary>
    /// Cells lie row by row: (2, 5) is index 2 * 7 + 5 = 19.
    /// </summary>
    public BlockCellViews Cell(int row, int column) => Grid.Cells[row * 7 + column];

    /// <summary>Loads a layout of blocks given as (row, column, type) with ids "0", "1", ... in order.</summary>
    public void Load(params (int Row, int Column, int Type)[] blocks)
    {
        Grid.LoadLayoutJson(Json(blocks));
    }

    public static string Json(params (int Row, int Column, int Type)[] blocks)
    {
        // The id is the block's place in the argument list, so Json((5, 5, 1)) gives one block
        // with id "0", type 1, row 5 and column 5. No arguments give an empty array.
        var items = blocks.Select((b, i) =>
            $"{{\"{GridKeys.BlockIdKey}\":\"{i}\",\"{GridKeys.BlockTypeKey}\":{b.Type}," +
            $"\"{GridKeys.BlockRowKey}\":{b.Row},\"{GridKeys.BlockColumnKey}\":{b.Column}}}");
        return $"{{\"{GridKeys.LayoutBlocksKey}\":[{string.Join(",", items)}]}}";
    }

    /// <summary>The editable cells as "r,c" texts, sorted, for comparing sets.</summary>
    public string[] EditableSorted() => EditableSorted(Grid);

    public static string[] EditableSorted(BlockLayoutGrid grid) =>
        grid.EditableCells.Select(p => $"{p.Row},{p.Column}").Order(StringComparer.Ordinal).ToArray();

    /// <summary>The blocks as "r,c:id:type" texts in map order.</summary>
    public string[] Blocks() => Blocks(Grid);

    /// <summary>
    /// The type is written as a number so that values without a named type, such as 7 or -3, can be
    /// compared too.
    /// </summary>
    public static string[] Blocks(BlockLayoutGrid grid) =>
        grid.BlockMap.Select(e => $"{e.Key.Row},{e.Key.Column}:{e.Value.Id}:{(int)e.Value.Type}").ToArray();

    /// <summary>
    /// Replaces a block already at the position. It neither redraws the cell nor grows the editable
    /// set; a test that needs this calls RefreshCellAt or AddEditableAround itself.
    /// </summary>
    public void Place(int row, int column, GridBlockType type, string id) =>
        Grid.BlockMap[new GridPosition(row, column)] = new GridBlock { Id = id, Type = type };

    public void Dispose() => Host.Dispose();
}
