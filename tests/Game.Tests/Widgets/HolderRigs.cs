using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Widgets;

/// <summary>
/// One list whose adapter holds a <c>receiver</c>, in a small scene: openers open it the way every opener does
/// (fill the data, write their own element into <c>receiver</c>, show the panel) and a pick clicks its first cell.
/// </summary>
public abstract class HolderRig : IDisposable
{
    public WidgetFixture Fx { get; } = new();

    /// <summary>The panel the list sits in.</summary>
    public abstract UiRect Panel { get; }

    public abstract UiRect? Receiver { get; set; }

    /// <summary>Fills the list's data (fresh data at every opening).</summary>
    protected abstract void Fill();

    /// <summary>Clicks the first cell of the list.</summary>
    public abstract void Pick();

    /// <summary>Whether the pick's own change to the list's data (if the list makes one) happened.</summary>
    public virtual bool CellChangeDone => true;

    public RecordingWidget Opener(string name, float y) => Fx.Widget<RecordingWidget>(name, 20, y);

    public void Open(JsonWidget opener)
    {
        Fill();
        Receiver = opener.OwnElement;
        Panel.Owner.SetActive(true);
        Fx.Host.Step();
    }

    public void Hide()
    {
        Panel.Owner.SetActive(false);
        Fx.Host.Step();
    }

    public void Show()
    {
        Panel.Owner.SetActive(true);
        Fx.Host.Step();
    }

    public void Dispose() => Fx.Dispose();

    public static HolderRig Make(string kind) => kind switch
    {
        "option menu" => new MenuRig(),
        "inspector" => new InspectorRig(),
        "icon list" => new IconRig(),
        _ => throw new ArgumentException(kind),
    };
}

/// <summary>The option menu as the scene builder makes it.</summary>
public sealed class MenuRig : HolderRig
{
    public readonly OptionMenu Menu;

    public MenuRig()
    {
        Menu = OptionMenuScene.Build(Fx.Root);
        Fx.Host.Step();
    }

    public HandlerListAdapter Adapter => Menu.Adapter;

    public override UiRect Panel => Menu.Panel;

    public override UiRect? Receiver
    {
        get => Adapter.Receiver;
        set => Adapter.Receiver = value;
    }

    protected override void Fill() => Adapter.Items.ResetItems(Options(3));

    public static IEnumerable<MenuOption> Options(int count, string label = "Option") =>
        Enumerable.Range(0, count).Select(i => new MenuOption
        {
            Command = "pick", Value = i, TargetIndex = 100 + i, Label = $"{label} {i}", IconPath = WidgetSprites.Icon,
        });

    /// <summary>The screen centre of the row at a visible position (0 at the top of the list).</summary>
    public static Vector2 RowCentre(int position) =>
        new(640, 130 + OptionMenuScene.ListInset + OptionMenuScene.RowHeight * position + OptionMenuScene.RowHeight / 2);

    public void ClickRow(int position) => Fx.Click(RowCentre(position));

    public override void Pick() => ClickRow(0);
}

/// <summary>An inspector list with one single-choice row of three options side by side.</summary>
public sealed class InspectorRig : HolderRig
{
    public readonly InspectorListAdapter Adapter;
    private readonly UiImage _panel;
    private ChoiceCellSpec? _row;

    public const float ListX = 700, ListY = 100, RowHeight = 60;

    public InspectorRig(int options = 3)
    {
        _panel = Fx.Box("Inspector", ListX, ListY, 500, 400);
        var list = _panel.Owner;
        var template = UiBuild.Element(Fx.Root, "RowTemplate");
        for (int i = 0; i < options; i++)
        {
            var option = UiBuild.Image(template.Owner, "Option" + i, new Rgba(200, 200, 200));
            option.Rect.SetTopLeft(10 + i * 110, 5, 100, 50);
            var cell = option.Owner.AddTrait<InspectorListCell>();
            cell.CellRoot = template;
            cell.OptionIndex = i;
            cell.ListRoot = _panel.Rect;
        }
        template.Owner.SetActive(false);
        Adapter = list.AddTrait(new InspectorListAdapter { CellTemplate = template.Owner, DefaultItemSize = RowHeight });
        Fx.Host.Step();
    }

    public override UiRect Panel => _panel.Rect;

    public override UiRect? Receiver
    {
        get => Adapter.Receiver;
        set => Adapter.Receiver = value;
    }

    protected override void Fill()
    {
        _row = new ChoiceCellSpec { Flag = "speed", CellNames = ["slow", "mid", "fast"] };
        Adapter.Items.ResetItems([_row]);
    }

    public static Vector2 OptionCentre(int row, int option) =>
        new(ListX + 10 + option * 110 + 50, ListY + row * RowHeight + 5 + 25);

    public void ClickOption(int row, int option) => Fx.Click(OptionCentre(row, option));

    public override void Pick() => ClickOption(0, 2);

    public override bool CellChangeDone => _row is { Index: 2 };
}

/// <summary>An icon list of one column, each cell an image carrying its icon cell.</summary>
public sealed class IconRig : HolderRig
{
    public readonly IconListAdapter Adapter;
    private readonly UiImage _panel;

    public const float ListX = 700, ListY = 100, CellHeight = 50;

    public IconRig()
    {
        _panel = Fx.Box("Icons", ListX, ListY, 300, 400);
        var template = UiBuild.Image(Fx.Root, "IconCell", new Rgba(180, 180, 220));
        template.Owner.AddTrait<IconListCell>().ListRoot = _panel.Rect;
        template.Owner.SetActive(false);
        Adapter = _panel.Owner.AddTrait(new IconListAdapter { CellTemplate = template.Owner, DefaultItemSize = CellHeight });
        Fx.Host.Step();
    }

    public override UiRect Panel => _panel.Rect;

    public override UiRect? Receiver
    {
        get => Adapter.Receiver;
        set => Adapter.Receiver = value;
    }

    protected override void Fill() => Adapter.Items.ResetItems(Entries(3));

    public static IEnumerable<IconEntry> Entries(int count) =>
        Enumerable.Range(0, count).Select(i => new IconEntry { IconName = "icon" + i });

    public static Vector2 CellCentre(int position) => new(ListX + 150, ListY + position * CellHeight + CellHeight / 2);

    public void ClickCell(int position) => Fx.Click(CellCentre(position));

    public override void Pick() => ClickCell(0);
}
