/*
 * Runs the game's own scene in a headless host to test the unit layout grid and its cell menu.
 * Start builds the scene over the test's temporary data folder and returns the running host with
 * the opened unit's details; the tests then click cells and menu rows, and compare the block map,
 * the exported layout and the texts of the last frame. The folder lives as long as the test
 * object, so a test can change a file between two starts and see what the second one reads.
 */
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Storage;
using Gridbots.Game.Tests.App;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Scenes;

public sealed class GridEditorScreenTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
    }

    /// <summary>Starts the game on the data folder and runs it until the first unit's layout is open.</summary>
    private (HeadlessHost Host, ItemDetailsArea Unit) Start()
    {
        // Ownership of the host passes to the caller, which has to dispose it.
        var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path });
        GameScenes.Build(host.Scene);
        var startup = host.Scene.Startup()!;
        // The current unit is read only after this wait and one further frame; the null-forgiving
        // operators in the return rely on that order.
        host.Until(() => startup.Done, "the start-up");
        host.Step();
        return (host, startup.CurrentUnit!.Details!);
    }

    /// <summary>
    /// Reads the name from the library file on disk instead of the scene, so the screen is checked
    /// against a separate source. Call it after a start, when the file exists; an empty list
    /// throws.
    /// </summary>
    private static string FirstUnit(string data) =>
        LibraryIndex.ReadItemNames(File.ReadAllText(Path.Combine(data, LibraryKeys.LibraryFileName)))[0];

    /// <summary>
    /// Cells are stored row by row, seven to a row: row 3, column 3 is index 3 * 7 + 3 = 24. A
    /// column above 6 would silently give a cell of the next row.
    /// </summary>
    private static BlockCellViews Cell(BlockLayoutGrid grid, int row, int column) => grid.Cells[row * 7 + column];

    /// <summary>
    /// Matches the label's exact text among the visible rows. Single throws when no row or more
    /// than one carries it, so a missing menu entry fails the test here.
    /// </summary>
    private static UiRect Row(HandlerListAdapter menu, string label) =>
        menu.VisibleHolders.Single(h => h.Content!.Owner.Find(WidgetPaths.RowLabelPath)!.GetTrait<UiText>()!.Text == label).Content!;

    [Fact]
    public void AfterTheStartUpThePlayerEditsTheFirstUnitsLayoutThroughTheCellsMenu()
    {
        var (host, unit) = Start();
        using var _ = host;
        var grid = host.Scene.FindTrait<BlockLayoutGrid>()!;
        var panel = host.Scene.Find(ScenePaths.GridMenuCanvas + "/OptionMenu")!.GetTrait<UiRect>()!;
        var menu = panel.Owner.GetTraitInChildren<HandlerListAdapter>(includeInactive: true)!;
        string name = FirstUnit(_data.Path);
        string file = ItemFiles.LayoutFileName(name);
        var store = LocalFileStore.Of(host.Scene);

        // The screen shows the unit's layout as its file holds it.
        Assert.Equal(name, unit.Opened!.Name);
        // Compares text, not parsed content, so the export has to reproduce the stored file
        // character for character.
        Assert.Equal(store.ReadText(file), grid.SaveLayoutJson());
        Assert.Contains(string.Format(LibraryStrings.UnitCaption, name), host.LastFrame.Texts);
        Assert.False(grid.Dirty);
        // An empty editable cell whose block will make a cut cell of a neighbour.
        var free = grid.EditableCells.First(p => !grid.BlockMap.ContainsKey(p) && MakesCut(grid, p));
        // Taken before the click, because the block placed below is expected to receive exactly
        // this id.
        var next = grid.NextFreeBlockId();

        var cell = Cell(grid, free.Row, free.Column).Root!;
        host.Click(cell);

        Assert.True(panel.Owner.ActiveInHierarchy);
        var at = cell.ScreenRect;
        var menuRect = panel.ScreenRect;
        // The menu must lie wholly to the right or wholly to the left of the cell, while the next
        // check keeps the cell's centre within the menu's height.
        Assert.True(menuRect.X >= at.Right || menuRect.Right <= at.X, $"the menu {menuRect} covers the cell {at}");
        Assert.InRange(at.Center.Y, menuRect.Y, menuRect.Bottom);

        host.Click(Row(menu, "Power"));

        Assert.Equal(Gridbots.Game.Model.GridBlockType.Power, grid.BlockMap[free].Type);
        Assert.Equal(next, grid.BlockMap[free].Id);
        Assert.True(grid.Dirty);
        Assert.Contains(next, host.LastFrame.Texts);

        // A cut cell's remove row changes nothing.
        var cut = grid.BlockMap.Keys.First(grid.WouldSplitOnRemoval);
        // Captured after the Power block went in, so it serves twice: as proof that the refused
        // removal changed nothing, and as the text the second start must show.
        string layout = grid.SaveLayoutJson();
        // ToList keeps a copy; comparing the property with itself later could not reveal a change.
        var editable = grid.EditableCells.ToList();
        host.Click(Cell(grid, cut.Row, cut.Column).Root!);
        host.Click(Row(menu, GridEditorStrings.RemoveOptionLabel));

        Assert.Equal(layout, grid.SaveLayoutJson());
        Assert.Equal(editable, grid.EditableCells);
        Assert.True(grid.Dirty);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);

        // Written with the layout file's text, the change is what the next start shows.
        store.WriteText(file, grid.SaveLayoutJson(), append: false);
        // The first run ends before the second opens the same folder. The using declaration
        // disposes the host again at the end of the method, so a repeated Dispose has to be
        // harmless.
        host.Dispose();
        var (again, _) = Start();
        using (again) Assert.Equal(layout, again.Scene.FindTrait<BlockLayoutGrid>()!.SaveLayoutJson());
    }

    [Theory]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":9,\"column\":9}]}", "outside the 7 × 7 grid")]
    [InlineData("{\"blocks\":[{\"id\":\"\\ud800\",\"type\":0,\"row\":3,\"column\":3}]}", "unpaired surrogate")]
    [InlineData("{\"blocks\":[", "not valid JSON")]
    [InlineData("{\"blocks\":[{\"id\":\"0\",\"type\":0,\"row\":3,\"column\":3}}", "(line 1, character 50)")]
    [InlineData("{\n  \"blocks\": [\n    {\"id\": \"0\" \"type\": 0}\n  ]\n}", "(line 3, character 16)")]
    public void ADamagedLayoutOpensEmptyWithItsErrorShownAndCanStillBeEdited(string damaged, string cause)
    {
        // This run only fills the data folder, and it ends before the layout file is overwritten.
        using (var first = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path }))
        {
            GameScenes.Build(first.Scene);
            first.Until(() => first.Scene.Startup()!.Done, "the start-up");
        }
        var names = LibraryIndex.ReadItemNames(File.ReadAllText(Path.Combine(_data.Path, LibraryKeys.LibraryFileName)));
        // The second unit is the damaged one, because a start opens the first. The error therefore
        // appears only once the library cell is clicked.
        string path = Path.Combine(_data.Path, ItemFiles.LayoutFileName(names[1]));
        File.WriteAllText(path, damaged);

        var (host, unit) = Start();
        using var _ = host;
        var grid = host.Scene.FindTrait<BlockLayoutGrid>()!;
        var process = host.Scene.FindTrait<Gridbots.Game.Editor.Process.ProcessEditorList>()!;
        var panel = host.Scene.Find(ScenePaths.GridMenuCanvas + "/OptionMenu")!.GetTrait<UiRect>()!;
        var menu = panel.Owner.GetTraitInChildren<HandlerListAdapter>(includeInactive: true)!;
        Assert.Equal(names[0], unit.Opened!.Name);

        var library = host.Scene.FindTrait<LibraryGridAdapter>()!;
        host.Click(library.VisibleHolders.Single(h => h.ItemIndex == 1).Root);

        // Both editors hold the chosen unit: the grid empty with the reason in its caption, the process its program.
        Assert.Equal(names[1], unit.Opened!.Name);
        var caption = host.Scene.FindTrait<OpenUnitCaption>()!.Caption!;
        Assert.Equal(string.Format(LibraryStrings.LayoutUnreadable, names[1]), caption.Text);
        var reason = host.Scene.FindTrait<LayoutErrorText>()!.Text!;
        Assert.Contains(cause, reason.Text);
        // The parser's place reads as line and character, not as its own counters.
        Assert.DoesNotContain("LineNumber", reason.Text);
        Assert.DoesNotContain("BytePositionInLine", reason.Text);
        foreach (var text in new[] { caption, reason })
        {
            Assert.Contains(text.Text, host.LastFrame.Texts);
            // Measures with the font size, wrapping and width the element itself uses, so a long
            // error message that would spill out of its box fails here; half a unit is allowed for
            // rounding.
            var extent = UiText.Measure(text.Text, text.ResolvedFontSize, text.Wrap, text.Rect.Size.X, host.Scene.Services.Text);
            Assert.True(extent.X <= text.Rect.Size.X + 0.5f && extent.Y <= text.Rect.Size.Y + 0.5f, $"\"{text.Text}\" needs {extent} but has {text.Rect.Size}");
        }
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(cause));
        Assert.Empty(grid.BlockMap);
        // With no blocks, the middle of the 7 × 7 grid (indices 0 to 6) is the one cell on offer,
        // which is where a new layout has to begin.
        Assert.Equal([new GridPosition(3, 3)], grid.EditableCells);
        Assert.Equal(ItemFiles.ProgramFileName(names[1]), process.DocumentName);
        Assert.Null(process.LoadError);
        string program = File.ReadAllText(Path.Combine(_data.Path, ItemFiles.ProgramFileName(names[1])));
        // The file's program goes through Read and Export first, so both sides have the exporter's
        // form and differences in formatting alone do not count.
        Assert.Equal(Gridbots.Game.Editor.Process.ProgramDocument.Export(
            Gridbots.Game.Editor.Process.ProgramDocument.Read(program, new SharedRandom(1))), process.ExportProgramJson());
        Assert.False(grid.Dirty || process.IsDirty);
        Assert.Equal("", unit.Problem!.Text);

        // The player can lay the unit out afresh; the damaged file stays until a save replaces it.
        host.Click(Cell(grid, 3, 3).Root!);
        host.Click(Row(menu, "Power"));
        Assert.Equal(Gridbots.Game.Model.GridBlockType.Power, grid.BlockMap[new GridPosition(3, 3)].Type);
        Assert.True(grid.Dirty);
        Assert.Equal(damaged, File.ReadAllText(path));
        // The error text is checked one frame after the edit, to give it time to hide.
        host.Step();
        Assert.False(reason.Owner.ActiveInHierarchy);

        // Another unit opens whole again: its name alone in the caption.
        host.Click(unit.Owner.Find("Close")!.GetTrait<UiRect>()!);
        host.Click(library.VisibleHolders.Single(h => h.ItemIndex == 0).Root);
        Assert.Equal(string.Format(LibraryStrings.UnitCaption, names[0]), caption.Text);
        Assert.NotEmpty(grid.BlockMap);
    }

    /// <summary>
    /// Puts a trial block straight into the map, asks whether any block, the trial one included,
    /// would now split the layout if removed, and takes it out again. The cell must be free, since
    /// Add throws on an occupied key. The answer is computed before the removal; otherwise it would
    /// describe the grid without the trial block.
    /// </summary>
    private static bool MakesCut(BlockLayoutGrid grid, GridPosition p)
    {
        grid.BlockMap.Add(p, new Gridbots.Game.Model.GridBlock { Id = "probe" });
        bool cut = grid.BlockMap.Keys.Any(grid.WouldSplitOnRemoval);
        grid.BlockMap.Remove(p);
        return cut;
    }

    [Fact]
    public void AnEscapeThatClosesTheCellMenuDoesNotCountTowardQuitting()
    {
        var (host, _) = Start();
        using var running = host;
        var grid = host.Scene.FindTrait<BlockLayoutGrid>()!;
        var editor = host.Scene.FindTrait<Gridbots.Game.Editor.Process.UnitEditor>()!;
        // Any occupied cell would serve; this is simply the map's first key.
        var centre = grid.BlockMap.Keys.First();
        host.Click(Cell(grid, centre.Row, centre.Column).Root!);
        Assert.True(editor.Menu!.IsOpen);

        host.Key(Gridbots.Engine.Input.Key.Escape);
        Assert.False(editor.Menu.IsOpen);
        host.Key(Gridbots.Engine.Input.Key.Escape);
        host.Step();

        // The first Escape closed the menu; only the second was a press of the back key, which does not quit alone.
        Assert.False(host.Services.App.QuitRequested);
    }
}
