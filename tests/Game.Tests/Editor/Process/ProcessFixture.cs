using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Scenes;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor.Process;

/// <summary>
/// A headless screen with the process editor built as the game builds it, its panel at (860, 40), 400 × 640, right
/// of the option menu (centred, x 430..850). The list's viewport spans x 868..1252, y 78..652; row i (100 apart,
/// 96 high) starts at y 82 + 100 i.
/// </summary>
public sealed class ProcessFixture : IDisposable
{
    public const float ListLeft = 868, ListTop = 78, ListBottom = 652;

    public ProcessFixture()
    {
        Host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        Canvas = UiCanvas.Create(Host.Scene);
        Menu = OptionMenuScene.Build(UiCanvas.Create(Host.Scene, "Overlay", 50).Owner);
        Editor = Canvas.Owner.AddTrait(new UnitEditor { Menu = Menu });
        Parts = ProcessEditorScene.Build(Editor);
        Parts.Panel.SetTopLeft(860, 40, 400, 640);
        Parts.InspectorPanel.SetTopLeft(20, 40, 400, 640);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public UiCanvas Canvas { get; }

    public ProcessEditorParts Parts { get; }

    public UnitEditor Editor { get; }

    public OptionMenu Menu { get; }

    public ProcessEditorList List => Parts.List;

    public List<ProgramListItem> Items => List.GetItems().Source;

    public string DataFolder => Host.Services.DataFolder;

    /// <summary>Top of row i on the screen, with the list unscrolled.</summary>
    public static float RowTop(int i) => 82 + 100 * i;

    /// <summary>A point on row i's number (left of its chips), where a press lifts the row.</summary>
    public static Vector2 Grip(int i) => new(ListLeft + 30, RowTop(i) + 48);

    public void Store(string name, string text)
    {
        string path = Path.Combine(DataFolder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Loads a document given as text (stored under a name first).</summary>
    public void Load(string text, string name = "Items/Test.program.json")
    {
        Store(name, text);
        List.LoadProgramJson(name);
        Host.Step();
    }

    /// <summary>Loads <paramref name="count"/> empty steps.</summary>
    public void LoadSteps(int count) =>
        Load("{\"steps\":[" + string.Join(",", Enumerable.Repeat("{\"conditions\":[],\"actions\":[]}", count)) + "]}");

    public List<ProgramBlock> Blocks => Items.OfType<ProgramBlock>().ToList();

    public ProgramBlockCell Cell(int index) =>
        (ProgramBlockCell)List.VisibleHolders.Single(h => h.ItemIndex == index);

    /// <summary>Press on row <paramref name="from"/>, hold until it lifts, move in steps to a point and let go.</summary>
    public void DragRow(int from, Vector2 to, bool release = true)
    {
        var start = Grip(from);
        Host.PointerDown(start).Hold(0.6f);
        for (int s = 1; s <= 4; s++) Host.PointerMove(Vector2.Lerp(start, to, s / 4f));
        if (release) Host.PointerUp(to);
    }

    /// <summary>Clicks the centre of an element as it is on the screen now.</summary>
    public void Click(UiRect element) => Host.Click(element.ScreenRect.Center);

    /// <summary>Clicks the option menu's row at a visible position.</summary>
    public void PickMenuRow(int position) =>
        Host.Click(new Vector2(640, 130 + OptionMenuScene.ListInset + OptionMenuScene.RowHeight * position + OptionMenuScene.RowHeight / 2));

    /// <summary>Opens the option menu from the add button of a family of a visible step row.</summary>
    public void OpenSlotMenu(int row, BlockSlotMode mode)
    {
        var cell = Cell(row);
        var editor = mode == BlockSlotMode.Conditions ? cell.ConditionSlotEditor : cell.ActionSlotEditor;
        Click(editor.Owner.GetTrait<UiRect>()!);
        Host.Step();
    }

    /// <summary>Kinds the open menu offers, by their row values.</summary>
    public List<int> MenuValues => Menu.Adapter.Items.Select(o => o.Value).ToList();

    /// <summary>Warnings and errors logged so far.</summary>
    public List<string> Problems() =>
        Host.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();

    public void Dispose() => Host.Dispose();
}
