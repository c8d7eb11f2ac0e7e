using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Process;

namespace Gridbots.Game.Scenes;

/// <summary>The process editor's parts on a screen, as <see cref="ProcessEditorScene.Build"/> made them.</summary>
public sealed class ProcessEditorParts
{
    public required UiRect Panel { get; init; }
    public required ProcessEditorList List { get; init; }
    public required UiText ErrorText { get; init; }
    public required SceneObject Templates { get; init; }
}

/// <summary>
/// Builds the process editor of the unit editor screen: the scrolling step list with its row templates, inside
/// a panel placed by the caller.
/// </summary>
public static class ProcessEditorScene
{
    public const float StepRowHeight = 96;
    public const float AddRowHeight = 56;
    public const float ChipSize = 36;

    private static readonly Rgba PanelColour = Rgba.Hex("#2A303C");
    private static readonly Rgba ListColour = Rgba.Hex("#1B1F27");
    private static readonly Rgba ConditionChipColour = Rgba.Hex("#3FA7A0");
    private static readonly Rgba ActionChipColour = Rgba.Hex("#E0913A");
    private static readonly Rgba ErrorColour = Rgba.Hex("#FF8A80");

    /// <summary>Builds the process panel under <paramref name="parent"/>, filling it; place the returned panel.</summary>
    public static ProcessEditorParts Build(SceneObject parent)
    {
        var panel = UiBuild.Image(parent, ProcessTexts.ProcessPanelName, PanelColour, WidgetSprites.Panel);
        panel.Fill = ImageFill.Sliced;
        panel.Borders = new Vector4(WidgetSprites.PanelBorder);

        var title = UiBuild.Text(panel.Owner, ProcessTexts.ProcessTitleName, ProcessTexts.ProcessTitle, 26, Rgba.White,
            TextAlign.Left, TextVAlign.Middle);
        title.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(-24, 36));

        var error = UiBuild.Text(panel.Owner, ProcessTexts.ProcessErrorName, "", 16, ErrorColour, TextAlign.Left, TextVAlign.Middle);
        error.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(-24, 28));
        error.RaycastTarget = false;

        var templates = UiBuild.Element(panel.Owner, ProcessTexts.TemplatesName).Owner;
        templates.SetActive(false);
        var stepCell = StepCellTemplate(templates);
        var addCell = AddCellTemplate(templates);

        var view = UiBuild.Image(panel.Owner, ProcessTexts.ProcessListName, ListColour);
        view.Rect.Stretch(10, 10, 46, 34);
        var list = view.Owner.AddTrait(new ProcessEditorList
        {
            expandPrefab = stepCell,
            extendPrefab = addCell,
            DefaultItemSize = StepRowHeight,
            Spacing = 4,
            Padding = new UiPadding(4),
        });
        var errorSource = error.Owner.AddTrait<ListErrorText>();
        errorSource.List = list;
        return new ProcessEditorParts { Panel = panel.Rect, List = list, ErrorText = error, Templates = templates };
    }

    /// <summary>The row of a step: background and drag handle, number, condition chips and action chips.</summary>
    public static SceneObject StepCellTemplate(SceneObject parent)
    {
        var root = UiBuild.Element(parent, ProcessTexts.StepCellName);
        root.SetTopLeft(0, 0, 400, StepRowHeight);
        var content = UiBuild.Image(root.Owner, ProcessTexts.CellContentPath, Rgba.White, WidgetSprites.Button);
        content.Fill = ImageFill.Sliced;
        content.Borders = new Vector4(WidgetSprites.ButtonBorder);
        content.Rect.Stretch();
        var handle = content.Owner.AddTrait<DragLiftHandle>();
        handle.Moved = root;

        var titleText = UiBuild.Text(content.Owner, "Title", "", 22, UiBuild.TextColour, TextAlign.Center, TextVAlign.Middle);
        titleText.Rect.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(48, -8));
        titleText.RaycastTarget = false;

        ChipRow(content.Owner, "Conditions", 6);
        ChipRow(content.Owner, "Actions", 6 + ChipSize + 8);
        return root.Owner;
    }

    private static UiRect ChipRow(SceneObject content, string name, float top)
    {
        var row = UiBuild.Element(content, name);
        row.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(56, -top), new Vector2(-64, ChipSize));
        var layout = row.Owner.AddTrait<UiHorizontalLayout>();
        layout.Spacing = 4;
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        return row;
    }

    /// <summary>The last row: a wide add button.</summary>
    public static SceneObject AddCellTemplate(SceneObject parent)
    {
        var root = UiBuild.Element(parent, ProcessTexts.AddCellName);
        root.SetTopLeft(0, 0, 400, AddRowHeight);
        var content = UiBuild.Image(root.Owner, ProcessTexts.CellContentPath, Rgba.White);
        content.Rect.Stretch();
        var button = UiBuild.Button(content.Owner, "Add", ProcessTexts.AddLabel, 30, WidgetSprites.Button);
        var face = button.Owner.GetTrait<UiImage>()!;
        face.Fill = ImageFill.Sliced;
        face.Borders = new Vector4(WidgetSprites.ButtonBorder);
        button.Owner.GetTrait<UiRect>()!.Stretch(8, 8, 6, 6);
        return root.Owner;
    }

    /// <summary>Shows the list's load error, or nothing.</summary>
    private sealed class ListErrorText : Trait
    {
        public ProcessEditorList? List;

        protected override void OnLateUpdate()
        {
            var text = Owner.GetTrait<UiText>();
            if (text != null && List != null) text.Text = List.LoadError ?? "";
        }
    }
}
