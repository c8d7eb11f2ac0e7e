namespace Gridbots.Game.Editor.Grid;

/// <summary>A cell position (row, column) of the layout grid, compared by value; it may lie outside the grid.</summary>
public readonly record struct GridPosition(int Row, int Column)
{
    /// <summary>The position of a cell index on a grid of a side: (index div side, index mod side).</summary>
    public static GridPosition FromIndex(int index, int side) => new(index / side, index % side);

    /// <summary>The cell index on a grid of a side: row × side + column.</summary>
    public int Index(int side) => Row * side + Column;

    /// <summary>True when row and column both lie in 0..side−1.</summary>
    public bool IsInside(int side) => Row >= 0 && Row < side && Column >= 0 && Column < side;

    /// <summary>
    /// The eight cells around this one: first the four sharing an edge (up, left, right, down), then the four
    /// sharing a corner (up-left, up-right, down-left, down-right). No bounds are checked; callers drop cells
    /// outside their grid.
    /// </summary>
    public GridPosition[] Neighbours8() =>
    [
        new(Row - 1, Column), new(Row, Column - 1), new(Row, Column + 1), new(Row + 1, Column),
        new(Row - 1, Column - 1), new(Row - 1, Column + 1), new(Row + 1, Column - 1), new(Row + 1, Column + 1),
    ];

    public static implicit operator GridPosition((int Row, int Column) cell) => new(cell.Row, cell.Column);

    public static implicit operator (int a, int b)(GridPosition p) => (p.Row, p.Column);

    public override string ToString() => $"({Row}, {Column})";
}
