using System.Numerics;
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Library;
using Gridbots.Game.Model;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Scenes;

/// <summary>The process editor's parts on a screen, as <see cref="ProcessEditorScene.Build"/> made them.</summary>
public sealed class ProcessEditorParts
{
    /// <summary>The process panel with the step list; the caller places it.</summary>
    public required UiRect Panel { get; init; }
    public required ProcessEditorList List { get; init; }
    public required UiText ErrorText { get; init; }

    /// <summary>The inspector panel (hidden until a chip opens it); the caller places it.</summary>
    public required UiRect InspectorPanel { get; init; }
    public required InspectorListAdapter Inspector { get; init; }
    public required UiText InspectorTitle { get; init; }

    /// <summary>The option menu the add buttons of the step rows open.</summary>
    public required OptionMenu Menu { get; init; }

    /// <summary>The hidden object that holds the row, chip and option templates.</summary>
    public required SceneObject Templates { get; init; }
}

/// <summary>
/// Builds the process editor of the unit editor screen: the process panel (the scrolling step list with its row
/// and chip templates) and the inspector panel (its row and option templates), wired to an option menu.
/// </summary>
public static class ProcessEditorScene
{
    public const float StepRowHeight = 96;
    public const float ChipSize = 36;
    public const float InspectorRowHeight = 116;
    public const float OptionWidth = 52, OptionHeight = 34;

    private static readonly Rgba _panelColour = Rgba.Hex("#2A303C");
    private static readonly Rgba _listColour = Rgba.Hex("#1B1F27");
    private static readonly Rgba _conditionChipColour = Rgba.Hex("#3FA7A0");
    private static readonly Rgba _actionChipColour = Rgba.Hex("#E0913A");
    private static readonly Rgba _slotButtonColour = Rgba.Hex("#DDE3EE");
    private static readonly Rgba _errorColour = Rgba.Hex("#FF8A80");
    private static readonly Rgba _captionColour = Rgba.Hex("#C9D1E0");
    private static readonly Rgba _editedColour = Rgba.Hex("#FFD54F");
    private static readonly Rgba _editedText = Rgba.Hex("#2B2A22");

    /// <summary>Height of the inspector when it opens over the lower part of the grid's board.</summary>
    public const float InspectorOverlayHeight = 250;

    /// <summary>Room kept above the process panel for the grid editor's unit caption, legend and hint.</summary>
    public const float CaptionRoom = GridEditorScene.LegendHeight;

    /// <summary>The process panel's narrowest: a step's number, its add buttons and three chips.</summary>
    public const float ProcessMinWidth = 300;

    /// <summary>Height of the unit editor's hint line below the step list: room for two lines of the hint.</summary>
    public const float HintLineHeight = 32;

    /// <summary>The room of the unit's changed marker at the end of its caption.</summary>
    public const float EditedMarkerWidth = 96;

    /// <summary>Space between the board and the process panel.</summary>
    public const float ColumnGap = 12;

    /// <summary>
    /// The process side of the unit editor, beside the grid editor: the process panel takes the grid editor's
    /// process list and fills the column right of the board (below the unit caption); the inspector opens over the
    /// lower part of the board. The add-kind buttons use the grid editor's option menu, and the chips find the
    /// grid's blocks. The library opens units in it.
    /// </summary>
    public static ProcessEditorParts BuildUnitEditor(GridEditor editor)
    {
        var parts = Build(editor.Editor);
        parts.Panel.Stretch(GridEditorScene.BoardSide + ColumnGap, 0, CaptionRoom, 0);
        parts.ErrorText.Rect.SizeAdjust = parts.ErrorText.Rect.SizeAdjust with { Y = HintLineHeight };
        parts.List.Viewport!.Stretch(8, 8, 38, HintLineHeight + 6);
        // The marker is the whole unit's: it stands at the end of the unit's caption, which makes room for it.
        if (parts.Panel.Owner.Find(ParameterPaths.EditedMarkerName) is { } marker && editor.Caption.Owner.Parent is { } captionRow)
        {
            marker.SetParent(captionRow);
            marker.GetTrait<UiRect>()!.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, -8),
                new Vector2(EditedMarkerWidth, 24));
            editor.Caption.Rect.OffsetMax = editor.Caption.Rect.OffsetMax with { X = -EditedMarkerWidth - 8 };
        }
        parts.InspectorPanel.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero,
            new Vector2(GridEditorScene.BoardSide, InspectorOverlayHeight));
        return parts;
    }

    /// <summary>
    /// Builds both panels under the unit editor's object and gives the editor its inspector (and a process list,
    /// when it has none); place <see cref="ProcessEditorParts.Panel"/> and <see cref="ProcessEditorParts.InspectorPanel"/>
    /// afterwards. The add-kind buttons open the editor's option menu, which must be set.
    /// </summary>
    public static ProcessEditorParts Build(UnitEditor editor)
    {
        ArgumentNullException.ThrowIfNull(editor);
        var menu = editor.RequireMenu();
        var parent = editor.Owner;
        var list = editor.Process;
        var templates = UiBuild.Element(parent, ProcessPaths.TemplatesName).Owner;
        templates.SetActive(false);

        // The inspector first: the chips refer to it.
        var inspectorPanel = Panel(parent, ProcessPaths.InspectorPanelName);
        var inspectorRoot = UiBuild.Element(inspectorPanel.Owner, ProcessPaths.InspectorListName);
        inspectorRoot.Stretch(8, 8, 8, 8);
        var title = UiBuild.Text(inspectorRoot.Owner, ParameterPaths.InspectorTitlePath, "", 20, Rgba.White, TextAlign.Left, TextVAlign.Middle);
        title.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(6, 0), new Vector2(-52, 36));
        title.RaycastTarget = false;
        var viewport = UiBuild.Image(inspectorRoot.Owner, ProcessPaths.InspectorViewportName, _listColour);
        viewport.Rect.Stretch(0, 0, 40, 0);
        var inspector = inspectorRoot.Owner.AddTrait(new InspectorListAdapter
        {
            Viewport = viewport.Rect,
            DefaultItemSize = InspectorRowHeight,
            Spacing = 4,
            Padding = new UiPadding(4),
            Panel = inspectorPanel.Owner,
        });
        inspector.ChoiceRowTemplate = ChoiceRowTemplate(templates, inspectorRoot);
        inspector.MultiChoiceRowTemplate = MultiRowTemplate(templates, inspectorRoot);
        inspector.ToggleRowTemplate = ToggleRowTemplate(templates);
        inspector.RemovalRowTemplate = ImageRowTemplate(templates, inspectorRoot);
        CloseButton(inspectorPanel.Owner);
        ScrollIndicator.AddTo(viewport.Rect, () => (inspector.ContentLength, inspector.ViewportLength, inspector.ScrollOffset),
            OptionMenuScene.ScrollBarColour);
        PanelDismisser.AddTo(inspectorPanel.Rect, editor.CloseInspector);
        inspectorPanel.Owner.SetActive(false);

        // The process panel: the element that carries the list (a given list keeps its element, drawn on top).
        UiImage panel;
        if (list == null)
        {
            panel = Panel(parent, ProcessPaths.ProcessPanelName);
            list = panel.Owner.AddTrait<ProcessEditorList>();
        }
        else
        {
            panel = list.Owner.GetTrait<UiImage>() ?? list.Owner.AddTrait<UiImage>();
            Look(panel);
            list.Owner.SetAsLastSibling();
        }
        var heading = UiBuild.Text(panel.Owner, ProcessPaths.ProcessTitleName, ProcessStrings.ProcessTitle, 24, Rgba.White,
            TextAlign.Left, TextVAlign.Middle);
        heading.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(-24, 32));
        heading.RaycastTarget = false;
        // The hint line below the list: how steps are moved and deleted, or why the program could not be read. A
        // load error can be long: the line wraps and shrinks to stay whole in its strip.
        var error = UiBuild.Text(panel.Owner, ProcessPaths.ProcessErrorName, "", 14, GameScenes.Muted, TextAlign.Left, TextVAlign.Middle);
        error.Wrap = true;
        error.BestFit = true;
        error.MinSize = 8;
        error.MaxSize = 14;
        error.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(-24, 24));
        error.RaycastTarget = false;

        // The marker is a small yellow badge, plain to see at a glance.
        var edited = UiBuild.Image(panel.Owner, ParameterPaths.EditedMarkerName, _editedColour, WidgetSprites.Button);
        edited.Fill = ImageFill.Sliced;
        edited.Borders = new Vector4(WidgetSprites.ButtonBorder);
        edited.Rect.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -8), new Vector2(EditedMarkerWidth, 24));
        edited.RaycastTarget = false;
        var editedText = UiBuild.Text(edited.Owner, ParameterPaths.EditedMarkerTextPath, ParameterStrings.EditedMarkerText, 16, _editedText,
            TextAlign.Center, TextVAlign.Middle);
        editedText.Rect.Stretch();
        editedText.RaycastTarget = false;
        edited.Owner.SetActive(false);
        panel.Owner.AddTrait(new EditedMarker { List = list, Marker = edited.Owner });

        var view = UiBuild.Image(panel.Owner, ProcessPaths.ProcessListName, _listColour);
        view.Rect.Stretch(8, 8, 38, 28);
        list.Viewport = view.Rect;
        ScrollIndicator.AddTo(view.Rect, () => (list.ContentLength, list.ViewportLength, list.ScrollOffset), OptionMenuScene.ScrollBarColour);
        list.DefaultItemSize = StepRowHeight;
        list.Spacing = 4;
        list.Padding = new UiPadding(4);
        var conditionChip = ChipTemplate(templates, ProcessPaths.ConditionChipName, _conditionChipColour, ProcessPaths.ConditionChipIconPath);
        var actionChip = ChipTemplate(templates, ProcessPaths.ActionChipName, _actionChipColour, ProcessPaths.ActionChipIconPath);
        list.StepRowTemplate = StepCellTemplate(templates, conditionChip, actionChip);
        list.AddStepRowTemplate = AddCellTemplate(templates);
        error.Owner.AddTrait<ListErrorText>().List = list;

        editor.Process = list;
        editor.Inspector = inspector;
        editor.InspectorPanel = inspectorPanel.Owner;
        editor.InspectorTitle = title;

        return new ProcessEditorParts
        {
            Panel = panel.Rect, List = list, ErrorText = error,
            InspectorPanel = inspectorPanel.Rect, Inspector = inspector, InspectorTitle = title,
            Menu = menu, Templates = templates,
        };
    }

    private static UiImage Panel(SceneObject parent, string name) => Look(UiBuild.Image(parent, name, _panelColour));

    private static UiImage Look(UiImage panel)
    {
        panel.Color = _panelColour;
        panel.Sprite = WidgetSprites.Panel;
        panel.Fill = ImageFill.Sliced;
        panel.Borders = new Vector4(WidgetSprites.PanelBorder);
        return panel;
    }

    // A small button in the panel's top right corner that hides the panel through a visibility relay.
    private static void CloseButton(SceneObject panel)
    {
        var button = UiBuild.Button(panel, ProcessPaths.CloseButtonName, ProcessStrings.CloseLabel, 22, WidgetSprites.Button);
        UiTooltip.Set(button.Owner, ProcessStrings.CloseTooltip);
        button.Owner.GetTrait<UiRect>()!.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(34, 30));
        var relay = button.Owner.AddTrait(new PanelVisibilityRelay { Target = panel });
        button.Clicked.AddListener(() => relay.Hide(null));
    }

    // ----- process list templates -----

    /// <summary>The row of a step: background and drag handle, number, condition chips and action chips with their add buttons.</summary>
    private static SceneObject StepCellTemplate(SceneObject parent, SceneObject conditionChip, SceneObject actionChip)
    {
        var root = UiBuild.Element(parent, ProcessPaths.StepCellName);
        root.SetTopLeft(0, 0, 300, StepRowHeight);
        var content = UiBuild.Image(root.Owner, ProcessPaths.CellContentPath, Rgba.White, WidgetSprites.Button);
        content.Fill = ImageFill.Sliced;
        content.Borders = new Vector4(WidgetSprites.ButtonBorder);
        content.Rect.Stretch();
        content.Owner.AddTrait<DragLiftHandle>().Moved = root;

        var number = UiBuild.Text(content.Owner, ProcessPaths.CellTitleName, "", 22, UiBuild.TextColour, TextAlign.Center, TextVAlign.Middle);
        number.Rect.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(44, -8));
        number.RaycastTarget = false;

        ChipRow(content.Owner, ProcessPaths.ConditionRowName, 6, conditionChip, BlockSlotMode.Conditions, root);
        ChipRow(content.Owner, ProcessPaths.ActionRowName, 10 + ChipSize, actionChip, BlockSlotMode.Actions, root);
        return root.Owner;
    }

    // A row that starts with the add button of its family; the chips follow it, placed before an empty end element
    // (the relay's anchor, outside the layout), so the button stays in reach however many chips there are.
    private static void ChipRow(SceneObject content, string name, float top, SceneObject chip, BlockSlotMode mode, UiRect cellRoot)
    {
        var row = UiBuild.Element(content, name);
        row.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(52, -top), new Vector2(-58, ChipSize));
        var layout = row.Owner.AddTrait<UiHorizontalLayout>();
        layout.Spacing = 4;
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        layout.ChildAlignment = UiAlignment.MiddleLeft;

        var add = UiBuild.Button(row.Owner, ProcessPaths.AddButtonName, ProcessStrings.AddLabel, 24, WidgetSprites.Button);
        UiTooltip.Set(add.Owner, mode == BlockSlotMode.Conditions ? ProcessStrings.AddConditionTooltip : ProcessStrings.AddActionTooltip);
        var face = add.Owner.GetTrait<UiImage>()!;
        face.Fill = ImageFill.Sliced;
        face.Borders = new Vector4(WidgetSprites.ButtonBorder);
        face.Color = _slotButtonColour;
        add.Owner.GetTrait<UiRect>()!.SetTopLeft(0, 0, ChipSize, ChipSize);
        add.Owner.AddTrait(new BlockSlotEditorWidget { CellRoot = cellRoot, SlotMode = mode });
        OpenMark(add.Owner);
        var end = UiBuild.Element(row.Owner, ProcessPaths.RelayAnchorName);
        end.Owner.AddTrait<UiLayoutHints>().IgnoreLayout = true;
        row.Owner.AddTrait(new ClickRelayItem { Template = chip.GetTrait<UiRect>(), Anchor = end });
    }

    /// <summary>A chip: a coloured square with the kind's icon and the parameter widget of its record.</summary>
    private static SceneObject ChipTemplate(SceneObject parent, string name, Rgba colour, string iconPath)
    {
        var chip = UiBuild.Image(parent, name, colour, WidgetSprites.Button);
        chip.Fill = ImageFill.Sliced;
        chip.Borders = new Vector4(WidgetSprites.ButtonBorder);
        chip.Rect.SetTopLeft(0, 0, ChipSize, ChipSize);
        var icon = UiBuild.Image(chip.Owner, iconPath, Rgba.White);
        icon.Rect.Stretch(5, 5, 5, 5);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        OpenMark(chip.Owner);
        chip.Owner.AddTrait<BlockParameterEditorWidget>();
        return chip.Owner;
    }

    // The bar along the bottom of an opener, shown while what it opened is open.
    private static void OpenMark(SceneObject opener)
    {
        var mark = UiBuild.Image(opener, WidgetPaths.OpenMarkPath, GridEditorScene.OpenMarkColour);
        mark.RaycastTarget = false;
        mark.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 4));
        mark.Owner.AddTrait<UiLayoutHints>().IgnoreLayout = true;
        mark.Owner.SetActive(false);
    }

    /// <summary>The last row: a wide add button.</summary>
    private static SceneObject AddCellTemplate(SceneObject parent)
    {
        var root = UiBuild.Element(parent, ProcessPaths.AddCellName);
        root.SetTopLeft(0, 0, 300, StepRowHeight);
        var content = UiBuild.Image(root.Owner, ProcessPaths.CellContentPath, Rgba.White);
        content.Rect.Stretch();
        var button = UiBuild.Button(content.Owner, ProcessPaths.AddButtonName, ProcessStrings.AddStepLabel, 26, WidgetSprites.Button);
        var face = button.Owner.GetTrait<UiImage>()!;
        face.Fill = ImageFill.Sliced;
        face.Borders = new Vector4(WidgetSprites.ButtonBorder);
        button.Owner.GetTrait<UiRect>()!.Stretch(10, 10, 18, 18);
        return root.Owner;
    }

    // ----- inspector templates -----

    private static (UiRect Root, SceneObject Content) RowTemplate(SceneObject parent, string name)
    {
        var root = UiBuild.Element(parent, name);
        root.SetTopLeft(0, 0, 300, InspectorRowHeight);
        var label = UiBuild.Element(root.Owner, ProcessPaths.RowLabelAreaPath);
        label.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(4, 0), new Vector2(-8, 24));
        var caption = UiBuild.Text(label.Owner, ProcessPaths.RowLabelTextPath, "", 17, _captionColour, TextAlign.Left, TextVAlign.Middle);
        caption.Rect.Stretch();
        caption.RaycastTarget = false;
        var content = UiBuild.Element(root.Owner, ProcessPaths.RowContentPath);
        content.Stretch(4, 4, 26, 4);
        return (root, content.Owner);
    }

    // Options of a row lie in a group whose last child, an empty element outside the layout, is the relay's anchor.
    private static void OptionGroup(SceneObject content, string name, SceneObject option, bool strip)
    {
        var group = UiBuild.Element(content, name);
        group.Stretch();
        if (strip)
        {
            var line = group.Owner.AddTrait<UiHorizontalLayout>();
            line.Spacing = 4;
            line.ControlChildWidth = false;
            line.ControlChildHeight = false;
        }
        else
        {
            var grid = group.Owner.AddTrait<UiGridLayout>();
            grid.CellSize = new Vector2(OptionWidth, OptionHeight);
            grid.Spacing = new Vector2(4, 4);
        }
        var end = UiBuild.Element(group.Owner, ProcessPaths.RelayAnchorName);
        end.Owner.AddTrait<UiLayoutHints>().IgnoreLayout = true;
        group.Owner.AddTrait(new ClickRelayItem { Template = option.GetTrait<UiRect>(), Anchor = end });
    }

    private static SceneObject ChoiceRowTemplate(SceneObject parent, UiRect listRoot)
    {
        var (root, content) = RowTemplate(parent, ProcessPaths.ChoiceRowName);
        OptionGroup(content, ProcessPaths.RowOptionRelayPath, TextOptionTemplate(parent, ProcessPaths.ChoiceOptionName, listRoot,
            ProcessPaths.ChoiceOptionTextPath, ProcessPaths.ChoiceOptionIconPath, ProcessPaths.ChoiceOptionSecondPicturePath), strip: false);
        OptionGroup(content, ProcessPaths.RowStripRelayPath, StripOptionTemplate(parent, listRoot), strip: true);
        return root.Owner;
    }

    private static SceneObject MultiRowTemplate(SceneObject parent, UiRect listRoot)
    {
        var (root, content) = RowTemplate(parent, ProcessPaths.MultiRowName);
        OptionGroup(content, ProcessPaths.RowOptionRelayPath, TextOptionTemplate(parent, ProcessPaths.MultiOptionName, listRoot,
            ProcessPaths.MultiOptionTextPath, ProcessPaths.MultiOptionIconPath, ProcessPaths.MultiOptionSecondPicturePath), strip: false);
        return root.Owner;
    }

    private static SceneObject ToggleRowTemplate(SceneObject parent)
    {
        var (root, content) = RowTemplate(parent, ProcessPaths.ToggleRowName);
        var button = UiBuild.Button(content, ProcessPaths.RowButtonPath, "", 18, WidgetSprites.Button);
        button.Owner.GetTrait<UiRect>()!.SetTopLeft(0, 0, 64, OptionHeight);
        return root.Owner;
    }

    private static SceneObject ImageRowTemplate(SceneObject parent, UiRect listRoot)
    {
        var (root, content) = RowTemplate(parent, ProcessPaths.ImageRowName);
        var image = UiBuild.Image(content, ProcessPaths.RowImagePath, Rgba.White);
        image.Rect.SetTopLeft(0, 0, 64, 64);
        image.PreserveAspect = true;
        image.Owner.AddTrait(new InspectorListCell { CellRoot = root, ListRoot = listRoot });
        return root.Owner;
    }

    /// <summary>An option cell of the text layouts: background, icon, frame picture and text.</summary>
    private static SceneObject TextOptionTemplate(SceneObject parent, string name, UiRect listRoot, string textPath, string iconPath, string framePath)
    {
        var option = UiBuild.Image(parent, name, Rgba.White, WidgetSprites.Button);
        option.Fill = ImageFill.Sliced;
        option.Borders = new Vector4(WidgetSprites.ButtonBorder);
        option.Rect.SetTopLeft(0, 0, OptionWidth, OptionHeight);
        option.Owner.AddTrait(new InspectorListCell { ListRoot = listRoot });
        var icon = UiBuild.Image(option.Owner, iconPath, Rgba.White);
        icon.Rect.Stretch(4, 4, 4, 4);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var frame = UiBuild.Image(option.Owner, framePath, new Rgba(255, 255, 255, 90), WidgetSprites.Panel);
        frame.Fill = ImageFill.Sliced;
        frame.Borders = new Vector4(WidgetSprites.PanelBorder);
        frame.Rect.Stretch();
        frame.RaycastTarget = false;
        var text = UiBuild.Text(option.Owner, textPath, "", 16, UiBuild.TextColour, TextAlign.Center, TextVAlign.Bottom);
        text.Rect.Stretch(2, 2, 2, 2);
        text.RaycastTarget = false;
        text.Wrap = false;
        text.MinSize = 9;
        text.MaxSize = 16;
        return option.Owner;
    }

    /// <summary>An option cell of the icon strip: background, icon and text.</summary>
    private static SceneObject StripOptionTemplate(SceneObject parent, UiRect listRoot)
    {
        var option = UiBuild.Image(parent, ProcessPaths.StripOptionName, Rgba.White, WidgetSprites.Button);
        option.Fill = ImageFill.Sliced;
        option.Borders = new Vector4(WidgetSprites.ButtonBorder);
        option.Rect.SetTopLeft(0, 0, InspectorChoiceCell.StripWidth, 44);
        option.Owner.AddTrait(new InspectorListCell { ListRoot = listRoot });
        var icon = UiBuild.Image(option.Owner, ProcessPaths.StripOptionIconPath, Rgba.White);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(48, 36));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = UiBuild.Text(option.Owner, ProcessPaths.StripOptionTextPath, "", 18, UiBuild.TextColour, TextAlign.Left, TextVAlign.Middle);
        text.Rect.Stretch(62, 4, 2, 2);
        text.RaycastTarget = false;
        text.Wrap = false;
        return option.Owner;
    }

    /// <summary>
    /// Shows the edited marker exactly while the unit differs from its files: its process, or the layout of the unit
    /// editor's grid, has changes not yet saved, whatever changed it.
    /// </summary>
    private sealed class EditedMarker : Trait
    {
        public ProcessEditorList? List;
        public SceneObject? Marker;

        protected override void OnLateUpdate()
        {
            if (List == null || Marker == null) return;
            bool changed = List.HasUnsavedEdits || List.Owner.GetTraitInParent<UnitEditor>()?.Grid is { HasUnsavedEdits: true };
            if (Marker.ActiveSelf != changed) Marker.SetActive(changed);
        }
    }

    /// <summary>Shows the list's load error, or else the hint on moving and deleting steps.</summary>
    private sealed class ListErrorText : Trait
    {
        public ProcessEditorList? List;

        protected override void OnLateUpdate()
        {
            var text = Owner.GetTrait<UiText>();
            if (text == null || List == null) return;
            text.Text = List.LoadError ?? ProcessStrings.StepsHint;
            text.Color = List.LoadError == null ? GameScenes.Muted : _errorColour;
        }
    }
}
