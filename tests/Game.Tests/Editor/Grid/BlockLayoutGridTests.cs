/*
 * Exercises the 7 × 7 block layout grid in a headless scene: how its cells are built, found and
 * drawn, how the editable set grows and shrinks, when a removal would cut the layout, and which id
 * comes next. A test makes its own GridFixture, loads blocks or puts them straight into BlockMap,
 * and then calls the grid method it is about. Tests that look at a cell after changing BlockMap or
 * EditableCells call RefreshCellAt first. Cells parses short texts into positions, and PlaceShape
 * turns a drawn shape into blocks.
 */
using Gridbots.Engine.Drawing;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Grid;

public class BlockLayoutGridTests
{
    [Fact]
    public void BuiltGridHasItsOwnActiveCellsInIndexOrderAndNothingEditable()
    {
        using var f = new GridFixture();
        var cells = f.Grid.Cells;

        Assert.Equal(49, cells.Count);
        // Distinct roots prove that the 49 entries are separate copies and not one cell listed
        // again.
        Assert.Equal(49, cells.Select(c => c.Root).Distinct().Count());
        // The template stays inactive while its copies must be active in the hierarchy, so
        // building has to switch each copy on.
        Assert.False(f.Template.Owner.ActiveSelf);
        for (int k = 0; k < cells.Count; k++)
        {
            var cell = cells[k];
            Assert.Equal(k, cell.CellIndex);
            Assert.Same(cell.Root!.Owner, f.CellParent.Owner.Children[k]);
            Assert.True(cell.Root.Owner.ActiveInHierarchy);
            Assert.Same(cell.Root.Owner, cell.Icon!.Owner.Parent);
            Assert.Same(cell.Root.Owner, cell.LabelText!.Owner.Parent);
            Assert.Same(cell.Root.Owner, cell.Marker!.Owner.Parent);
            Assert.Equal(GridFixture.TemplateSprite, cell.DefaultSprite);
            // "?" is the template's own text, so a freshly built grid has not drawn its cells yet;
            // a redraw would have replaced it.
            Assert.Equal("?", cell.LabelText.Text);
        }
        Assert.Empty(f.Grid.EditableCells);
        Assert.Empty(f.Grid.BlockMap);
    }

    [Fact]
    public void FindCellMatchesOnlyACellRoot()
    {
        using var f = new GridFixture();
        var cell = f.Cell(2, 5);
        // The lookup goes by the root rect itself. The template, a rect inside the cell and null
        // all give null instead of the nearest cell.
        Assert.Same(cell, f.Grid.FindCell(cell.Root));
        Assert.Null(f.Grid.FindCell(f.Template));
        Assert.Null(f.Grid.FindCell(cell.Icon!.Rect));
        Assert.Null(f.Grid.FindCell(null));
    }

    /// <summary>
    /// The order is the position itself, then up, left, right, down, then the four diagonals from
    /// top left to bottom right. Positions outside the grid or already in the set are skipped:
    /// around 6,3 the whole row 7 drops out and six cells remain.
    /// </summary>
    [Theory]
    // Before: the editable cells; then the position grown around; then the cells added, in order.
    [InlineData("", 0, 0, "0,0 0,1 1,0 1,1")]
    [InlineData("3,3", 3, 3, "2,3 3,2 3,4 4,3 2,2 2,4 4,2 4,4")]
    [InlineData("", 6, 3, "6,3 5,3 6,2 6,4 5,2 5,4")]
    [InlineData("0,1 1,1", 0, 0, "0,0 1,0")]
    public void GrowingTheEditableSetAddsTheMissingCellsInsideTheGridInNeighbourOrder(
        string before, int row, int column, string added)
    {
        using var f = new GridFixture();
        var start = Cells(before);
        f.Grid.EditableCells.AddRange(start);
        // A marker text in each label: a redraw overwrites it, so the labels that changed tell
        // which cells were redrawn.
        foreach (var cell in f.Grid.Cells) cell.LabelText!.Text = "untouched";

        f.Grid.AddEditableAround(new GridPosition(row, column));

        Assert.Equal(start.Concat(Cells(added)), f.Grid.EditableCells);
        var redrawn = f.Grid.Cells.Where(c => c.LabelText!.Text != "untouched").Select(c => c.CellIndex);
        // Cells are walked in index order, so the expected positions are turned into indices and
        // sorted. For example 6,3 becomes 6 * 7 + 3 = 45. Cells that were editable before must not
        // be redrawn.
        Assert.Equal(Cells(added).Select(p => p.Index(7)).Order(), redrawn);
    }

    /// <summary>
    /// Blocks that touch at a corner count as connected, and the test looks at the target's
    /// neighbours alone. In the ring with the edge cell removed, the neighbours form a left pair in
    /// column 2 and a right pair in column 4 with nothing between them, so it splits. In the corner
    /// case the two neighbours (3, 2) and (4, 3) touch diagonally, so it does not.
    /// </summary>
    [Theory]
    // '#' a block, 'X' the block to remove, '.' empty. The answer is the local cut test's.
    [InlineData(false, "X")] // the last block
    [InlineData(false, "X#")] // one neighbour
    [InlineData(true, "#X#")] // the middle of a line
    [InlineData(false, "#X", ".#")] // the two others touch at a corner
    [InlineData(false, "XX", "##")] // a 2 × 2 block
    [InlineData(false, ".#.", "#X#", ".#.")] // a plus: the four arms touch at corners
    [InlineData(true, "###", "#.#", "#X#")] // a ring, an edge cell: the two sides meet only around the far side
    [InlineData(false, "###", "#.#", "X##")] // a ring, a corner cell
    [InlineData(false, "###", "#X#", "##.")] // seven neighbours
    [InlineData(false, "###", "#X#", "###")] // eight neighbours
    [InlineData(true, "#..", ".X.", "..#")] // diagonal-only links to two blocks that do not touch
    public void CutTestOnShapes(bool splits, params string[] shape)
    {
        using var f = new GridFixture();
        var target = PlaceShape(f, shape);
        Assert.Equal(splits, f.Grid.WouldSplitOnRemoval(target));
    }

    [Fact]
    public void CutTestRefusesARemovalThatOnlyCellsFartherAwayWouldKeepConnected()
    {
        using var f = new GridFixture();
        // A wide ring. Without (3, 3) its neighbours (3, 2) and (3, 4) are still joined through
        // (4, 1), (5, 2), (5, 3), (5, 4) and (4, 5), but none of those five touches the removed
        // cell, so the local test still answers true.
        foreach (var (r, c) in new[] { (3, 2), (3, 3), (3, 4), (4, 1), (5, 2), (5, 3), (5, 4), (4, 5) })
            f.Place(r, c, GridBlockType.Power, $"{r}{c}");
        Assert.True(f.Grid.WouldSplitOnRemoval(new GridPosition(3, 3)));
    }

    /// <summary>
    /// The last case holds numbers above the int range, 2147483648 being one past its maximum; they
    /// must neither throw nor take a number.
    /// </summary>
    [Theory]
    [InlineData("", "0")]
    [InlineData("0 1 3", "2")]
    [InlineData("1 2", "0")]
    [InlineData("3 0 2 1", "4")]
    [InlineData("01", "0")] // a leading zero is not the number 1's text
    [InlineData("0 01", "1")]
    [InlineData("0 +1 -1 1.0 a", "1")]
    [InlineData("0 99999999999 2147483648", "1")]
    public void NextFreeIdIsTheSmallestNumberNoBlockHasAsItsExactText(string ids, string expected)
    {
        using var f = new GridFixture();
        int column = 0;
        // The ids go side by side into row 0, so a case can hold at most seven. An empty text
        // places no block.
        foreach (var id in ids.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            f.Place(0, column++, GridBlockType.Power, id);
        Assert.Equal(expected, f.Grid.NextFreeBlockId());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(6, 4)]
    public void RemovingTheLastBlockLeavesItsCellAsTheOneEditableCell(int row, int column)
    {
        using var f = new GridFixture();
        f.Load((row, column, 1));
        var p = new GridPosition(row, column);
        // The list is copied before the removal because the shrink changes EditableCells. At (3,
        // 3) it holds eight cells, in the corner (0, 0) three.
        var around = f.Grid.EditableCells.Where(q => q != p).ToList();

        // The block leaves the map first, so that both the redraw and the shrink see the layout
        // without it.
        f.Grid.BlockMap.Remove(p);
        f.Grid.RefreshCellAt(p.Index(7));
        f.Grid.ShrinkEditableAfterRemoval(p);

        Assert.Equal([p], f.Grid.EditableCells);
        Assert.Equal(GridEditorStrings.EditableCellLabel, f.Cell(row, column).LabelText!.Text);
        foreach (var q in around)
        {
            // Taken out of the set: an empty label, but the look of an editable cell otherwise.
            var label = f.Cell(q.Row, q.Column).LabelText!;
            Assert.Equal("", label.Text);
            Assert.Equal(TextVAlign.Middle, label.VAlign);
            Assert.True(label.BestFit);
        }
    }

    [Fact]
    public void RemovingABlockKeepsEveryCellThatARemainingNeighbourOfItKeeps()
    {
        // The two blocks together make rows 2 to 4 and columns 2 to 5 editable, 12 cells. Nine
        // remain after the removal, among them (3, 4) itself, since it lies next to the block that
        // stays.
        using var f = new GridFixture();
        f.Load((3, 3, 0), (3, 4, 0));
        var p = new GridPosition(3, 4);

        f.Grid.BlockMap.Remove(p);
        f.Grid.RefreshCellAt(p.Index(7));
        f.Grid.ShrinkEditableAfterRemoval(p);

        // The block at (3, 3) keeps its own 3 × 3; column 5 leaves the set.
        Assert.Equal(Cells("2,2 2,3 2,4 3,2 3,3 3,4 4,2 4,3 4,4").Select(Key).Order(), f.EditableSorted());
    }

    /// <summary>
    /// Type 9 has no icon, so its sprite becomes null while the id is still shown. The -2 row
    /// expects Right, Top and no best fit because the test sets those beforehand and such a redraw
    /// must leave them alone.
    /// </summary>
    public static TheoryData<int, string?, TextAlign, TextVAlign, bool, string, bool, bool> DrawingCases => new()
    {
        // type (-1: no block, -2: no block and not editable), sprite, align, valign, best fit, text, outline, marker
        { 0, "Icons/Blocks/Power", TextAlign.Center, TextVAlign.Bottom, false, "7", false, true },
        { 1, "Icons/Blocks/Sensor", TextAlign.Center, TextVAlign.Bottom, false, "7", false, true },
        { 2, "Icons/Blocks/Motor", TextAlign.Center, TextVAlign.Bottom, false, "7", false, true },
        { 9, null, TextAlign.Center, TextVAlign.Bottom, false, "7", false, true },
        { -1, GridFixture.TemplateSprite, TextAlign.Center, TextVAlign.Middle, true, GridEditorStrings.EditableCellLabel, true, false },
        { -2, GridFixture.TemplateSprite, TextAlign.Right, TextVAlign.Top, false, "", true, false },
    };

    [Theory]
    [MemberData(nameof(DrawingCases))]
    public void ACellIsDrawnFromItsBlockOrItsEditableState(
        int type, string? sprite, TextAlign align, TextVAlign valign, bool bestFit, string text, bool outline, bool marker)
    {
        using var f = new GridFixture();
        var p = new GridPosition(2, 4);
        var cell = f.Cell(2, 4);
        // A look the table's dashes leave as it is.
        cell.LabelText!.Align = TextAlign.Right;
        cell.LabelText.VAlign = TextVAlign.Top;
        cell.LabelText.BestFit = false;
        cell.LabelText.Color = Rgba.Black;
        cell.Icon!.Sprite = "Somewhere/Else";
        // The marker starts as the opposite of the expected value, so a redraw that forgets it
        // fails in each case.
        cell.Marker!.Enabled = type < 0;
        if (type >= 0) f.Place(2, 4, (GridBlockType)type, "7");
        if (type == -1) f.Grid.EditableCells.Add(p);

        f.Grid.RefreshCellAt(p.Index(7));

        Assert.Equal(sprite, cell.Icon.Sprite);
        Assert.Equal(align, cell.LabelText.Align);
        Assert.Equal(valign, cell.LabelText.VAlign);
        Assert.Equal(bestFit, cell.LabelText.BestFit);
        Assert.Equal(text, cell.LabelText.Text);
        Assert.Equal(type >= 0 ? Rgba.White : new Rgba(50, 50, 50), cell.LabelText.Color);
        Assert.Equal(outline, cell.LabelText.Outline);
        Assert.Equal(marker, cell.Marker.Enabled);
        // The marker is hidden through Enabled; its owner object stays active.
        Assert.True(cell.Marker.Owner.ActiveSelf);
    }

    /// <summary>
    /// Valid indices run from 0 to 48, so these are the first values beyond either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(49)]
    public void RedrawingACellOutsideTheGridIsAnError(int index)
    {
        using var f = new GridFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Grid.RefreshCellAt(index));
    }

    [Fact]
    public void ACellWithoutItsPartsCannotBeDrawn()
    {
        using var f = new GridFixture();
        // Cell (1, 1) has index 1 * 7 + 1 = 8, the one redrawn next. A missing part raises an
        // error and is not skipped.
        f.Cell(1, 1).Marker = null;
        Assert.Throws<InvalidOperationException>(() => f.Grid.RefreshCellAt(8));
    }

    [Fact]
    public void IdsOfATypeComeInMapOrder()
    {
        using var f = new GridFixture();
        // "4" is put before "2", so the expected result follows insertion and neither the id nor
        // the position.
        f.Place(4, 4, GridBlockType.Motor, "4");
        f.Place(0, 1, GridBlockType.Power, "0");
        f.Place(2, 2, GridBlockType.Motor, "2");
        Assert.Equal(["4", "2"], f.Grid.BlockIdsOfType(GridBlockType.Motor));
        Assert.Empty(f.Grid.BlockIdsOfType(GridBlockType.Sensor));
    }

    /// <summary>
    /// "0,1 1,1" gives two positions and an empty text gives none, which lets a theory row state an
    /// empty set.
    /// </summary>
    internal static GridPosition[] Cells(string list) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => t.Split(','))
            .Select(t => new GridPosition(int.Parse(t[0]), int.Parse(t[1])))
            .ToArray();

    /// <summary>
    /// Must give the same text form as GridFixture.EditableSorted, because the two are compared as
    /// strings.
    /// </summary>
    private static string Key(GridPosition p) => $"{p.Row},{p.Column}";

    /// <summary>Places a shape's blocks with its top-left corner at (2, 2) and returns the target's position.</summary>
    private static GridPosition PlaceShape(GridFixture f, string[] shape)
    {
        GridPosition? target = null;
        int id = 0;
        for (int r = 0; r < shape.Length; r++)
        {
            for (int c = 0; c < shape[r].Length; c++)
            {
                char ch = shape[r][c];
                if (ch == '.') continue;
                // The target is placed as a block too, since a removal is asked about a block that
                // stands on the map. Ids count up in reading order and so stay unique.
                f.Place(r + 2, c + 2, GridBlockType.Sensor, (id++).ToString());
                // With more than one X the last in reading order wins: "XX" over "##" gives the
                // target (2, 3).
                if (ch == 'X') target = new GridPosition(r + 2, c + 2);
            }
        }
        return target ?? throw new ArgumentException("a shape needs an X");
    }
}
