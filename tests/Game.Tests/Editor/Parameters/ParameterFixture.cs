using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor.Parameters;

/// <summary>
/// A headless screen with the process editor as the game builds it, its chips pointing at a layout grid with power
/// blocks 0 and 3, sensors 1 and 4 and motor 2 (in that order of the grid). The process panel stands at
/// (860, 40), 400 × 640; the inspector at (20, 40), 400 × 640.
/// </summary>
public sealed class ParameterFixture : IDisposable
{
    public const string Layout =
        """{"blocks":[{"id":"0","type":0,"row":2,"column":3},{"id":"1","type":1,"row":3,"column":3},""" +
        """{"id":"2","type":2,"row":3,"column":4},{"id":"3","type":0,"row":4,"column":3},{"id":"4","type":1,"row":3,"column":2}]}""";

    public ParameterFixture(bool withGrid = true)
    {
        Host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        var guideRoot = Host.Scene.CreateObject("GuideRoot");
        Guide = guideRoot.CreateChild(ScreensPaths.GuidePath).AddTrait<TutorialGuide>();
        var canvas = UiCanvas.Create(Host.Scene);
        var menu = OptionMenuScene.Build(UiCanvas.Create(Host.Scene, "Overlay", 50).Owner);
        Grid = OffScreenGrid(Host.Scene);
        Grid.LoadLayoutJson(Layout);
        Editor = canvas.Owner.AddTrait(new UnitEditor { Menu = menu, Guide = new GuideHook(guideRoot) });
        if (withGrid) Editor.Grid = Grid;
        Parts = ProcessEditorScene.Build(Editor);
        Parts.Panel.SetTopLeft(860, 40, 400, 640);
        Parts.InspectorPanel.SetTopLeft(20, 40, 400, 640);
        Host.Step();
    }

    public UnitEditor Editor { get; }

    // A layout grid with plain cells, laid out right of the screen where no click reaches them.
    private static BlockLayoutGrid OffScreenGrid(Scene scene)
    {
        var canvas = UiCanvas.Create(scene, "GridCanvas");
        var parent = UiBuild.Element(canvas.Owner, "Cells");
        parent.SetTopLeft(2000, 0, 70, 70);
        var template = UiBuild.Element(canvas.Owner, "CellTemplate");
        template.Owner.SetActive(false);
        UiBuild.Image(template.Owner, GridPaths.CellIconPath, Rgba.White);
        UiBuild.Text(template.Owner, GridPaths.CellLabelPath, "");
        UiBuild.Image(template.Owner, GridPaths.CellMarkerPath, Rgba.White);
        var holder = canvas.Owner.CreateChild("Grid");
        holder.SetActive(false);
        var grid = holder.AddTrait<BlockLayoutGrid>();
        grid.CellParent = parent;
        grid.CellTemplate = template;
        holder.SetActive(true);
        return grid;
    }

    public HeadlessHost Host { get; }

    public BlockLayoutGrid Grid { get; }

    /// <summary>The guide the chips report to; it starts at step 0.</summary>
    public TutorialGuide Guide { get; }

    public ProcessEditorParts Parts { get; }

    public ProcessEditorList List => Parts.List;

    public InspectorListAdapter Inspector => Parts.Inspector;

    public List<InspectorCellSpec> Rows => Inspector.Items.Source;

    public bool InspectorOpen => Parts.InspectorPanel.Owner.ActiveSelf;

    public SceneObject EditedMarker => Parts.Panel.Owner.Find(ParameterPaths.EditedMarkerName)!;

    /// <summary>Loads a program document given as text.</summary>
    public void Load(string text)
    {
        const string name = "Items/Test.program.json";
        string path = Path.Combine(Host.Services.DataFolder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        List.LoadProgramJson(name);
        Host.Step();
    }

    /// <summary>Loads one step holding one record of a kind ('c' condition, 'a' action).</summary>
    public void LoadStep(char family, int kind, string record)
    {
        string entry = $"{{\"kind\":{kind},\"parameters\":{record}}}";
        Load(family == 'c'
            ? $"{{\"steps\":[{{\"conditions\":[{entry}],\"actions\":[]}}]}}"
            : $"{{\"steps\":[{{\"conditions\":[],\"actions\":[{entry}]}}]}}");
    }

    public ProgramBlock Block(int index) => (ProgramBlock)List.GetItems()[index];

    public ProgramBlockCell Cell(int index) =>
        (ProgramBlockCell)List.VisibleHolders.Single(h => h.ItemIndex == index);

    public BlockParameterEditorWidget Chip(int row, int chip) =>
        Cell(row).ChildItems[chip].GetTrait<BlockParameterEditorWidget>()!;

    /// <summary>Clicks a chip on the screen, as the player does.</summary>
    public void ClickChip(int row, int chip)
    {
        Click(Cell(row).ChildItems[chip].GetTrait<UiRect>()!);
        Host.Step();
    }

    /// <summary>The inspector's cell of a row, scrolled into view.</summary>
    public InspectorRowCell RowCell(int index)
    {
        if (!Inspector.VisibleHolders.Any(h => h.ItemIndex == index))
        {
            Inspector.ScrollTo(index);
            Host.Step();
        }
        return Inspector.VisibleHolders.Single(h => h.ItemIndex == index);
    }

    /// <summary>The option cells of a visible row, in option order.</summary>
    public List<SceneObject> Options(int row) => ((InspectorOptionsCell)RowCell(row)).ChildItems;

    /// <summary>Clicks an option of an inspector row on the screen.</summary>
    public void Pick(int row, int option)
    {
        Click(Options(row)[option].GetTrait<UiRect>()!);
        Host.Step();
    }

    /// <summary>Clicks the removal row, the inspector's last.</summary>
    public void PickRemoval()
    {
        var cell = RowCell(Rows.Count - 1);
        Assert.IsType<InspectorImageCell>(cell);
        Click(cell.RootObject.GetTraitInChildren<InspectorListCell>()!.Owner.GetTrait<UiRect>()!);
        Host.Step();
    }

    public void Click(UiRect element) => Host.Click(element.ScreenRect.Center);

    /// <summary>The marks of an inspector row: the chosen index of a choice row, the chosen ones of a multiple choice.</summary>
    public string Marks(int row) => Rows[row] switch
    {
        ChoiceCellSpec c => c.Index.ToString(System.Globalization.CultureInfo.InvariantCulture),
        MultiChoiceCellSpec m => string.Join(",", m.Indexs ?? []),
        _ => "",
    };

    /// <summary>Warnings and errors logged so far.</summary>
    public List<string> Problems() =>
        Host.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();

    public void Dispose() => Host.Dispose();
}
