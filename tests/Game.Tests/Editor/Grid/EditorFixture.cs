using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor.Grid;

/// <summary>The grid editor of the first screen on its own, in a headless scene with a guide, without the start-up.</summary>
internal sealed class EditorFixture : IDisposable
{
    public EditorFixture()
    {
        Host = new HeadlessHost();
        var scene = Host.Scene;
        var screen = UiCanvas.Create(scene, "Screen");
        var area = UiBuild.Element(screen.Owner, "Area").Stretch(400, 20, 150, 20);
        var guideRoot = UiCanvas.Create(scene, "GuideRoot", sortOrder: 200).Owner;
        Guide = UiBuild.Element(guideRoot, ScreensPaths.GuidePath).Stretch().Owner.AddTrait<TutorialGuide>();
        Editor = GridEditorScene.Build(scene, area, guideRoot);
        ReplyPanel = UiBuild.Element(screen.Owner, "ReplyPanel");
        ReplyPanel.Owner.SetActive(false);
        foreach (var cell in Grid.Cells) Picker(cell).ReplyPanel = ReplyPanel;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GridEditor Editor { get; }

    public TutorialGuide Guide { get; }

    public UiRect ReplyPanel { get; }

    public BlockLayoutGrid Grid => Editor.Grid;

    public HandlerListAdapter Menu => Editor.Menu.Adapter;

    public ProcessEditorList Process => Editor.Process;

    public BlockCellViews Cell(int row, int column) => Grid.Cells[row * 7 + column];

    public static BlockCellPicker Picker(BlockCellViews cell) => (BlockCellPicker)cell.Widget!;

    public BlockCellPicker Picker(int row, int column) => Picker(Cell(row, column));

    /// <summary>Loads blocks given as (row, column, type) with the ids "0", "1", ... in order.</summary>
    public void Load(params (int Row, int Column, int Type)[] blocks)
    {
        Grid.LoadLayoutJson(GridFixture.Json(blocks));
        Host.Step();
    }

    public void ClickCell(int row, int column) => Host.Click(Cell(row, column).Root!);

    /// <summary>The menu's visible rows as their labels, top to bottom.</summary>
    public string[] RowLabels() =>
        Menu.VisibleHolders.OrderBy(h => h.ItemIndex).Select(h => h.Content!.Owner.Find(WidgetPaths.RowLabelPath)!.GetTrait<UiText>()!.Text).ToArray();

    public void ClickRow(string label)
    {
        var row = Menu.VisibleHolders.Single(h => h.Content!.Owner.Find(WidgetPaths.RowLabelPath)!.GetTrait<UiText>()!.Text == label);
        Host.Click(row.Content!);
    }

    /// <summary>Sends an option reply to the picker of a cell, as a menu row would.</summary>
    public void Reply(int row, int column, string command, int value) =>
        Picker(row, column).OnReply(RecordListCell.OptionReply(new MenuOption { Command = command, Value = value, TargetIndex = row * 7 + column }));

    /// <summary>Adds a step whose one condition and one action refer to the given block ids.</summary>
    public ProgramBlock AddStep(string[] conditionIds, string[] actionIds)
    {
        var step = new ProgramBlock();
        step.Conditions.Add(BlockConditionKind.InsideZone, new PlainParameters { Blocks = conditionIds.ToList() });
        step.Actions.Add(BlockActionKind.PlaceObject, new EnergyTagParams { Blocks = actionIds.ToList() });
        Process.GetItems().Source.Add(step);
        return step;
    }

    public string[] Blocks() => GridFixture.Blocks(Grid);

    public string[] EditableSorted() => GridFixture.EditableSorted(Grid);

    public void Dispose() => Host.Dispose();
}
