using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Game.App;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Scenes;
using Gridbots.Game.Tests.App;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Scenes;

// The game's scene sets the game server client's shared log: these run apart from the tests that read it.
[IsolatedSettings]
public sealed class UnitEditorSceneTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
    }

    /// <summary>The game's scene on the test's data folder, past its start-up and two frames more.</summary>
    private HeadlessHost StartedGame()
    {
        var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path });
        GameScenes.Build(host.Scene);
        var installer = host.Scene.FindTrait<ContentInstaller>()!;
        host.Until(() => installer.Finished, "the start-up");
        host.Step(2);
        return host;
    }

    [Fact]
    public void TheUnitsCaptionLegendAndHintStandClearOfTheProcessPanelAndTheBoard()
    {
        using var host = StartedGame();

        var panel = host.Scene.FindTrait<ProcessEditorList>()!.Owner.GetTrait<Gridbots.Engine.Widgets.UiRect>()!.ScreenRect;
        var board = host.Scene.FindTrait<BlockLayoutGrid>()!.CellParent!.ScreenRect;
        var legend = host.Scene.FindTrait<BlockLayoutGrid>()!.Owner.Parent!.Find("Legend")!;
        var parts = legend.Children.Select(c => (c.Name, Rect: c.GetTrait<Gridbots.Engine.Widgets.UiRect>()!.ScreenRect)).ToList();
        // The caption, three icons and names of the block types, the hint and the unit's changed marker.
        Assert.Equal(9, parts.Count);
        var caption = parts.Single(p => p.Name == "Unit").Rect;
        var marker = parts.Single(p => p.Name == ParameterPaths.EditedMarkerName).Rect;
        Assert.False(caption.Overlaps(marker), $"the caption {caption} runs under the changed marker {marker}");
        foreach (var (name, rect) in parts)
        {
            Assert.False(rect.Overlaps(panel), $"{name} {rect} lies under the process panel {panel}");
            Assert.False(rect.Overlaps(board), $"{name} {rect} lies on the board {board}");
        }
    }

    [Fact]
    public void AfterTheStartUpTheUnitEditorShowsTheFirstUnitsProgramAndTheGridStrikesRemovedBlocksFromIt()
    {
        using var host = StartedGame();

        var list = host.Scene.FindTrait<ProcessEditorList>()!;
        Assert.Equal("Items/Scout.program.json", list.DocumentName);
        string stored = File.ReadAllText(Path.Combine(_data.Path, "Items", "Scout.program.json"));
        Assert.Equal(ProgramDocument.Export(ProgramDocument.Read(stored, new SharedRandom(1))), list.ExportProgramJson());
        Assert.False(list.IsDirty);
        Assert.Null(list.LoadError);

        // The rows show the steps with their chips; the chips know the grid of the same unit.
        var first = list.VisibleHolders.OfType<ProgramBlockCell>().Single(c => c.ItemIndex == 1);
        Assert.Equal(3, first.ChildItems.Count);
        var grid = host.Scene.FindTrait<BlockLayoutGrid>()!;
        Assert.All(first.ChildItems, c => Assert.Same(grid, UnitEditor.Of(c.GetTrait<BlockParameterEditorWidget>()!).Grid));

        // The grid's removal of block "2" (its only power block) reaches this list.
        Assert.Contains("\"2\"", list.ExportProgramJson());
        var picker = (BlockCellPicker)grid.Cells[2 * grid.GridSize + 3].Widget!;
        picker.OnReply(RecordListCell.OptionReply(new MenuOption
        {
            Command = GridKeys.RemoveBlockCommand, TargetIndex = 2 * grid.GridSize + 3,
        }));
        Assert.DoesNotContain("\"2\"", list.ExportProgramJson());
        Assert.True(list.IsDirty);
    }

    [Fact]
    public void OpeningAUnitLogsItsProgramsNameAndSizeButNotItsText()
    {
        using var host = StartedGame();

        string file = host.Scene.FindTrait<ProcessEditorList>()!.DocumentName!;
        string stored = File.ReadAllText(Path.Combine(_data.Path, file));
        var lines = host.Log.Lines;
        // The program's steps never reach the log, at any level.
        Assert.DoesNotContain(lines, l => l.Message.Contains(ProcessKeys.ConditionsKey, StringComparison.Ordinal));
        var line = Assert.Single(lines, l => l.Message.Contains(file, StringComparison.Ordinal) && l.Level < LogLevel.Warning);
        Assert.NotEqual(LogLevel.Info, line.Level);
        Assert.Contains(System.Text.Encoding.UTF8.GetByteCount(stored).ToString(System.Globalization.CultureInfo.InvariantCulture), line.Message);
    }

    /// <summary>
    /// As the grid's hint says how to place blocks, the process panel's hint line says how a step is deleted (held,
    /// then dragged out of the list); a program that cannot be read says why in that line instead.
    /// </summary>
    [Fact]
    public void TheProcessPanelsHintLineSaysHowAStepIsDeleted()
    {
        using var host = StartedGame();

        var list = host.Scene.FindTrait<ProcessEditorList>()!;
        var panel = list.Owner.GetTrait<Gridbots.Engine.Widgets.UiRect>()!.ScreenRect;
        var view = list.Viewport!.ScreenRect;
        var lines = host.LastFrame.Commands.Where(c => c.Kind == Gridbots.Engine.Drawing.DrawKind.Text && c.Text != null
            && panel.Intersect(c.Rect) == c.Rect && c.Rect.Y >= view.Bottom).ToList();
        var hint = Assert.Single(lines, c => c.Text!.Contains("hold", StringComparison.OrdinalIgnoreCase)
            && c.Text.Contains("out of the list", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("delete", hint.Text!, StringComparison.OrdinalIgnoreCase);

        // A program that cannot be read: its reason takes the line.
        list.ShowUnreadable(list.DocumentName!, "damaged");
        host.Step();
        Assert.DoesNotContain(host.LastFrame.Texts, t => t == hint.Text);
        Assert.Contains(host.LastFrame.Texts, t => t.Contains("damaged", StringComparison.Ordinal));
    }
}
