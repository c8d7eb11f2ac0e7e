using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Model;

namespace Gridbots.Bench;

/// <summary>
/// The layout grid filled with blocks on every cell: the cut test over every cell, a type change of the centre
/// block and the removal and placing back of a corner block, each with the grid's redraws.
/// </summary>
[MemoryDiagnoser]
public class GridBenchmarks
{
    private HeadlessHost _host = null!;
    private BlockLayoutGrid _grid = null!;
    private GridPosition _centre, _corner;
    private int _type;

    [Params(7, 64)]
    public int Side;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        _grid = BuildGrid(_host, Side);
        var blocks = new List<string>();
        for (int r = 0; r < Side; r++)
            for (int c = 0; c < Side; c++)
                blocks.Add($"{{\"id\":\"{r * Side + c}\",\"type\":{(r + c) % 3},\"row\":{r},\"column\":{c}}}");
        _grid.LoadLayoutJson("{\"blocks\":[" + string.Join(",", blocks) + "]}");
        _centre = new GridPosition(Side / 2, Side / 2);
        _corner = new GridPosition(0, 0);
        _host.Step(2);
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    /// <summary>The cut test for every cell of the full grid; the figure is for all of them.</summary>
    [Benchmark]
    public int CutTestEveryCell()
    {
        int splits = 0;
        for (int r = 0; r < Side; r++)
            for (int c = 0; c < Side; c++)
                if (_grid.WouldSplitOnRemoval(new GridPosition(r, c))) splits++;
        return splits;
    }

    /// <summary>The cut test of one border cell, whose five neighbours are searched.</summary>
    [Benchmark]
    public bool CutTestBorderCell() => _grid.WouldSplitOnRemoval(new GridPosition(0, Side / 2));

    /// <summary>A type change of the centre block: a new id, the block stored, its cell redrawn, the set grown.</summary>
    [Benchmark]
    public string TypeChange()
    {
        _type = (_type + 1) % 3;
        var block = new GridBlock { Id = _grid.NextFreeBlockId(), Type = (GridBlockType)_type };
        _grid.BlockMap[_centre] = block;
        _grid.RefreshCellAt(_centre.Index(Side));
        _grid.AddEditableAround(_centre);
        return block.Id;
    }

    /// <summary>
    /// The same type change with the id found the way it was before the map kept count of its ids: every
    /// block's id parsed again on each edit.
    /// </summary>
    [Benchmark]
    public string TypeChangeParsingEveryId()
    {
        _type = (_type + 1) % 3;
        var block = new GridBlock { Id = FreeIdByParsingEveryId(_grid.BlockMap), Type = (GridBlockType)_type };
        _grid.BlockMap[_centre] = block;
        _grid.RefreshCellAt(_centre.Index(Side));
        _grid.AddEditableAround(_centre);
        return block.Id;
    }

    private static string FreeIdByParsingEveryId(BlockMap map)
    {
        int count = map.Count;
        var taken = new bool[count + 1];
        foreach (var block in map.Values)
        {
            if (BlockIds.TryParseCanonical(block.Id, out int n) && n <= count) taken[n] = true;
        }
        return Array.IndexOf(taken, false).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Removing the corner block (cut test, redraw, shrinking the set) and placing it back.</summary>
    [Benchmark]
    public bool RemoveAndPlaceBack()
    {
        if (_grid.WouldSplitOnRemoval(_corner)) return false;
        var old = _grid.BlockMap[_corner];
        _grid.BlockMap.Remove(_corner);
        _grid.RefreshCellAt(0);
        _grid.ShrinkEditableAfterRemoval(_corner);

        _grid.BlockMap[_corner] = new GridBlock { Id = _grid.NextFreeBlockId(), Type = old.Type };
        _grid.RefreshCellAt(0);
        _grid.AddEditableAround(_corner);
        return true;
    }

    private static BlockLayoutGrid BuildGrid(HeadlessHost host, int side)
    {
        var canvas = UiCanvas.Create(host.Scene, "Editor");
        var parent = UiBuild.Element(canvas.Owner, "Cells");
        parent.SetTopLeft(0, 0, 700, 700);
        var layout = parent.Owner.AddTrait<UiGridLayout>();
        layout.CellSize = new Vector2(700f / side, 700f / side);
        layout.Constraint = GridConstraint.FixedColumns;
        layout.ConstraintCount = side;

        var template = UiBuild.Element(canvas.Owner, "CellTemplate");
        template.Owner.SetActive(false);
        UiBuild.Image(template.Owner, GridPaths.CellIconPath, Rgba.White, "Icons/Cell").Rect.Stretch();
        UiBuild.Text(template.Owner, GridPaths.CellLabelPath, "").Rect.Stretch();
        UiBuild.Image(template.Owner, GridPaths.CellMarkerPath, Rgba.Hex("#40C040")).Rect.Stretch(0, 0, 0, 0);

        var holder = canvas.Owner.CreateChild("Grid");
        holder.SetActive(false);
        var grid = holder.AddTrait(new BlockLayoutGrid(side));
        grid.CellParent = parent;
        grid.CellTemplate = template;
        holder.SetActive(true);
        return grid;
    }
}
