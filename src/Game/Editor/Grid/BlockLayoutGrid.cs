using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Model;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Grid;

/// <summary>
/// The layout of one document's blocks on an N × N grid of cells: which block stands on which cell, which cells the
/// player may edit (the occupied cells and the cells around them), the cut test that keeps the layout connected,
/// block ids, the layout file and the drawing of every cell. The cells' pickers edit it; the grid itself does not
/// react to the player.
/// <para>Set <see cref="CellParent"/> and <see cref="CellTemplate"/> before the grid's object becomes active: the
/// cells are built when the component is created.</para>
/// </summary>
public class BlockLayoutGrid : Trait, ISavedLayout
{
    /// <summary>Grey of the label of an empty cell.</summary>
    public static readonly Rgba EmptyLabelColour = Rgba.FromFloats(0.1960784f, 0.1960784f, 0.1960784f);

    /// <summary>The N × N cells in index order (row by row); built when the component is created.</summary>
    protected internal List<BlockCellViews> Cells = new();

    /// <summary>The placed blocks; a position holds at most one. Callers read it and change its entries.</summary>
    public BlockMap BlockMap { get; private set; } = new();

    /// <summary>The cells on which the player may place, change or remove a block; no duplicates.</summary>
    public List<GridPosition> EditableCells = new();

    /// <summary>The layout has changes not yet written to its file. Set by the pickers, cleared by a load.</summary>
    public bool Dirty;

    /// <summary>The element under which the cells are put in index order; its layout arranges N rows of N.</summary>
    public UiRect? CellParent;

    /// <summary>The cell copied once per cell.</summary>
    public UiRect? CellTemplate;

    /// <summary>The option menu the cells open; none leaves the cells without a menu.</summary>
    public OptionMenu? Menu;

    /// <summary>Where the cells report the guide step of an edit.</summary>
    public GuideHook Guide = GuideHook.None;

    /// <summary>
    /// Raised after each edit of the layout by the player (<see cref="PlaceBlock"/>, <see cref="RemoveBlock"/>),
    /// with the id of the block that left the layout, or null when none did.
    /// </summary>
    public event Action<string?>? LayoutEdited;

    private readonly int _gridSize;

    // The layout's text as it was last loaded or saved, and whether the layout differs from it, worked out again
    // only after an edit.
    private string _savedText = LayoutFile.Write(new BlockMap());
    private int _edits, _editsChecked = -1;
    private bool _differs;

    public BlockLayoutGrid() : this(UnitLimits.GridSize) { }

    /// <summary>A grid of another side, for measuring larger layouts.</summary>
    internal BlockLayoutGrid(int side)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(side, 1);
        _gridSize = side;
    }

    /// <summary>N, the number of cells on each side.</summary>
    public int GridSize => _gridSize;

    protected override void OnCreate()
    {
        Cells = new List<BlockCellViews>();
        BlockMap = new BlockMap();
        EditableCells = new List<GridPosition>();
        BuildCells();
    }

    /// <summary>Makes the N × N cells from the template under <see cref="CellParent"/>; nothing is drawn.</summary>
    public void BuildCells()
    {
        for (int row = 0; row < _gridSize; row++)
        {
            for (int column = 0; column < _gridSize; column++)
            {
                var cell = MakeCellViews(row * _gridSize + column);
                cell.Root!.Owner.SetParent(CellParent?.Owner, -1, keepWorldPosition: false);
                cell.DefaultSprite = cell.Icon?.Sprite;
                if (cell.Widget is BlockCellPicker picker) picker.Grid = this;
                Cells.Add(cell);
            }
        }
    }

    /// <summary>A new cell copied from <see cref="CellTemplate"/>, active, with its parts looked up.</summary>
    public BlockCellViews MakeCellViews(int index)
    {
        if (CellTemplate == null) throw new InvalidOperationException("the layout grid has no cell template");
        var cell = new BlockCellViews();
        cell.Init(CellTemplate, index, activate: true, collect: true);
        return cell;
    }

    /// <summary>Redraws a cell from <see cref="BlockMap"/> and <see cref="EditableCells"/>.</summary>
    public void RefreshCell(BlockCellViews cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var p = GridPosition.FromIndex(cell.CellIndex, _gridSize);
        var icon = cell.Icon ?? throw MissingPart(cell, "icon");
        var label = cell.LabelText ?? throw MissingPart(cell, "label");
        var marker = cell.Marker ?? throw MissingPart(cell, "marker");

        if (BlockMap.TryGetValue(p, out var block))
        {
            icon.Sprite = BlockSprite(block.Type);
            label.Align = TextAlign.Center;
            label.VAlign = TextVAlign.Bottom;
            label.BestFit = false;
            label.Text = block.Id ?? "";
            label.Color = Rgba.White;
            label.Outline = false;
            marker.Enabled = true;
            return;
        }

        icon.Sprite = cell.DefaultSprite;
        if (EditableCells.Contains(p))
        {
            label.Align = TextAlign.Center;
            label.VAlign = TextVAlign.Middle;
            label.BestFit = true;
            label.Text = GridEditorStrings.EditableCellLabel;
        }
        else
        {
            // Alignment and sizing keep whatever the cell showed before.
            label.Text = "";
        }
        label.Color = EmptyLabelColour;
        label.Outline = true;
        marker.Enabled = false;
    }

    /// <summary>Redraws the cell at an index; an index outside the grid is an error and draws nothing.</summary>
    public void RefreshCellAt(int index)
    {
        if (index < 0 || index >= Cells.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"no cell {index} on a {_gridSize} × {_gridSize} grid");
        RefreshCell(Cells[index]);
    }

    /// <summary>Redraws every cell, row by row.</summary>
    public void RefreshAllCells()
    {
        for (int i = 0; i < _gridSize * _gridSize; i++) RefreshCellAt(i);
    }

    /// <summary>Makes a position and its neighbours inside the grid editable, redrawing each cell that becomes so.</summary>
    public void AddEditableAround(GridPosition p)
    {
        TryAddEditable(p);
        foreach (GridPosition q in p.Neighbours8()) TryAddEditable(q);
    }

    private void TryAddEditable(GridPosition q)
    {
        if (!q.IsInside(_gridSize) || EditableCells.Contains(q)) return;
        EditableCells.Add(q);
        RefreshCellAt(q.Index(_gridSize));
    }

    /// <summary>
    /// After the block at a position left <see cref="BlockMap"/>: takes out of the editable set the cells around it
    /// (and the position itself, last) that no occupied neighbour of it keeps, never emptying the set.
    /// </summary>
    public void ShrinkEditableAfterRemoval(GridPosition p)
    {
        var neighbours = p.Neighbours8();
        var keep = new List<GridPosition>();
        foreach (GridPosition q in neighbours)
        {
            if (!BlockMap.ContainsKey(q)) continue;
            if (!keep.Contains(q)) keep.Add(q);
            foreach (GridPosition r in q.Neighbours8())
                if (!keep.Contains(r)) keep.Add(r);
        }

        foreach (GridPosition x in neighbours) TryRemoveEditable(x, keep);
        TryRemoveEditable(p, keep);
    }

    private void TryRemoveEditable(GridPosition x, List<GridPosition> keep)
    {
        if (EditableCells.Count <= 1 || keep.Contains(x) || !x.IsInside(_gridSize)) return;
        if (!EditableCells.Remove(x)) return;
        RefreshCellAt(x.Index(_gridSize));
    }

    /// <summary>
    /// True when removing the block at a position would split the layout by the local test: its occupied
    /// neighbours (8-connected) do not all hang together among themselves within the 3 × 3 square around it.
    /// A block with no occupied neighbour, or with seven or eight, never splits.
    /// </summary>
    public bool WouldSplitOnRemoval(GridPosition p)
    {
        var occupied = new List<GridPosition>(8);
        foreach (GridPosition q in p.Neighbours8())
            if (BlockMap.ContainsKey(q)) occupied.Add(q);
        if (occupied.Count < 1 || occupied.Count > 6) return false;

        var remaining = new List<GridPosition>(occupied.Count - 1);
        for (int i = 1; i < occupied.Count; i++) remaining.Add(occupied[i]);
        var queue = new Queue<GridPosition>();
        queue.Enqueue(occupied[0]);
        int reached = 1;
        while (queue.Count > 0)
        {
            var q = queue.Dequeue();
            foreach (GridPosition x in q.Neighbours8())
            {
                if (!remaining.Remove(x)) continue;
                queue.Enqueue(x);
                reached++;
            }
        }
        return reached < occupied.Count;
    }

    /// <summary>The decimal text of the smallest non-negative number that is no block's id ("0" on an empty grid).</summary>
    public string NextFreeBlockId() => BlockMap.NextFreeId();

    /// <summary>
    /// Puts a new block of a type on a cell, with a new id chosen while any old block there still stands (so a
    /// changed block never keeps its id), redraws it and grows the editable set. Marks the layout changed.
    /// </summary>
    public void PlaceBlock(GridPosition p, GridBlockType type)
    {
        BlockMap.TryGetValue(p, out var old);
        var block = new GridBlock { Id = NextFreeBlockId(), Type = type };
        BlockMap[p] = block;
        RefreshCellAt(p.Index(_gridSize));
        AddEditableAround(p);
        Dirty = true;
        _edits++;
        LayoutEdited?.Invoke(old?.Id);
    }

    /// <summary>
    /// Takes the block off a cell unless that would split the layout, redraws it and shrinks the editable set.
    /// Returns false, changing nothing, when the cell is empty or the removal would split the layout.
    /// </summary>
    public bool RemoveBlock(GridPosition p)
    {
        if (!BlockMap.TryGetValue(p, out var block) || WouldSplitOnRemoval(p)) return false;
        BlockMap.Remove(p);
        RefreshCellAt(p.Index(_gridSize));
        ShrinkEditableAfterRemoval(p);
        Dirty = true;
        _edits++;
        LayoutEdited?.Invoke(block.Id);
        return true;
    }

    /// <summary>The ids of all blocks of a type, in <see cref="BlockMap"/> order.</summary>
    public List<string> BlockIdsOfType(GridBlockType type)
    {
        var ids = new List<string>();
        foreach (var block in BlockMap.Values)
            if (block.Type == type) ids.Add(block.Id ?? "");
        return ids;
    }

    /// <summary>The first cell, in index order, whose root is that very element; null when none is.</summary>
    public BlockCellViews? FindCell(UiRect? element)
    {
        if (element == null) return null;
        foreach (var cell in Cells)
            if (ReferenceEquals(cell.Root, element)) return cell;
        return null;
    }

    /// <summary>
    /// Replaces the layout by the one in the layout file of that name, read through the file store, rebuilds the
    /// editable set, redraws every cell and clears <see cref="Dirty"/>. The whole file is read and checked first: a
    /// missing or unreadable file (<see cref="FileStoreException"/>) or an invalid one
    /// (<see cref="InvalidDataException"/>) raises its error and leaves the grid, its layout and its flags as they were.
    /// </summary>
    public void LoadLayout(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        LoadLayoutJson(LocalFileStore.Of(World).ReadText(name), name);
    }

    /// <summary>The layout as the one-line text of a layout file; changes nothing.</summary>
    public string SaveLayoutJson() => LayoutFile.Write(BlockMap);

    bool ISavedLayout.IsDirty => Dirty;

    /// <summary>True while the layout differs from the one last loaded or saved (edits undone by hand count as none).</summary>
    public bool HasUnsavedEdits
    {
        get
        {
            if (_editsChecked != _edits)
            {
                _editsChecked = _edits;
                _differs = SaveLayoutJson() != _savedText;
            }
            return _differs;
        }
    }

    /// <summary>The current layout is in its file now; <see cref="Dirty"/> keeps its value.</summary>
    public void MarkSaved()
    {
        _savedText = SaveLayoutJson();
        _edits++;
    }

    /// <summary>
    /// Replaces the layout by the one in a layout file's text, rebuilds the editable set, redraws every cell and
    /// clears <see cref="Dirty"/>. The whole text is checked first: an invalid one raises
    /// <see cref="InvalidDataException"/> and leaves the grid, its layout and its flags as they were.
    /// </summary>
    public void LoadLayoutJson(string text, string? source = null) => ShowLayout(LayoutFile.Read(text, _gridSize, source));

    /// <summary>
    /// Replaces the layout by blocks already read from a layout file and checked against this grid
    /// (<see cref="LayoutFile.Read"/>), rebuilds the editable set, redraws every cell and clears <see cref="Dirty"/>;
    /// no blocks leave the centre cell editable. For callers that check a layout before they change anything.
    /// </summary>
    internal void ShowLayout(IReadOnlyList<(GridPosition Position, GridBlock Block)> layout)
    {
        BlockMap.Clear();
        EditableCells.Clear();
        RefreshAllCells();
        foreach (var (position, block) in layout)
        {
            BlockMap.Add(position, block);
            RefreshCellAt(position.Index(_gridSize));
            AddEditableAround(position);
        }
        if (BlockMap.Count == 0)
        {
            var centre = new GridPosition(_gridSize / 2, _gridSize / 2);
            EditableCells.Add(centre);
            RefreshCellAt(centre.Index(_gridSize));
        }
        Dirty = false;
        MarkSaved();
    }

    /// <summary>The resource path of a block type's icon, or null when the resources hold no such picture.</summary>
    private string? BlockSprite(GridBlockType type)
    {
        string path = GridPaths.BlockIconFolder + GridBlock.OptionImage(type);
        var scene = Scene;
        if (scene == null) return null;
        return scene.GetOrCreateService<UiSystem>().Images.TryGetSize(path, out _) ? path : null;
    }

    private static InvalidOperationException MissingPart(BlockCellViews cell, string part) =>
        new($"cell {cell.CellIndex} of the layout grid has no {part}");
}
