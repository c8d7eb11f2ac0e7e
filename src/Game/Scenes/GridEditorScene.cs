using System.Numerics;
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Library;
using Gridbots.Game.Model;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Scenes;

/// <summary>The parts of a built grid editor.</summary>
/// <param name="Root">The editor's element.</param>
/// <param name="Grid">The layout grid of the current unit.</param>
/// <param name="Menu">The option menu the cells open.</param>
/// <param name="Process">The process list whose steps lose the ids of removed blocks.</param>
/// <param name="Caption">Names the unit open in the editor.</param>
/// <param name="Editor">The unit editor on <paramref name="Root"/> that ties the grid, the menu and the process together.</param>
public sealed record GridEditor(UiRect Root, BlockLayoutGrid Grid, OptionMenu Menu, ProcessEditorList Process, UiText Caption, UnitEditor Editor);

/// <summary>
/// Builds the block grid editor of the first screen: the N × N cells of the current unit's layout on a board, a
/// legend of the block types beside it and the option menu that opens beside a clicked cell.
/// </summary>
public static class GridEditorScene
{
    public const float CellSize = 64, CellGap = 4, BoardPadding = 8;

    /// <summary>The side of the square board: its cells, the gaps between them and its padding.</summary>
    public const float BoardSide =
        UnitLimits.GridSize * CellSize + (UnitLimits.GridSize - 1) * CellGap + 2 * BoardPadding;

    /// <summary>The unit's caption right of the board, and the whole of caption, legend and hint above the process panel.</summary>
    public const float CaptionHeight = 40, LegendHeight = 128;

    /// <summary>The room of one block type in the legend's line.</summary>
    public const float LegendItemWidth = 104;

    public static readonly Rgba BoardColour = Rgba.Hex("#181C26");
    public static readonly Rgba MarkerColour = Rgba.Hex("#F0F4FF");

    /// <summary>The bar along the bottom of the cell whose menu is open, and of the chip whose inspector is open.</summary>
    public static readonly Rgba OpenMarkColour = Rgba.Hex("#FFD54F");
    public static readonly Rgba LabelOutline = Rgba.Hex("#0C0E14");
    public static readonly Rgba ErrorColour = Rgba.Hex("#FF8A80");

    /// <summary>
    /// Makes the editor inside <paramref name="area"/> (filling it) and its option menu on a canvas of its own above
    /// the screen; the library opens units in it.
    /// </summary>
    public static GridEditor Build(Scene scene, UiRect area, SceneObject? guideRoot)
    {
        var root = UiBuild.Element(area.Owner, "GridEditor").Stretch();
        int n = UnitLimits.GridSize;

        var board = UiBuild.Image(root.Owner, "Board", BoardColour);
        board.Rect.SetTopLeft(0, 0, BoardSide, BoardSide);
        var cells = UiBuild.Element(board.Owner, "Cells").Stretch(BoardPadding, BoardPadding, BoardPadding, BoardPadding);
        var layout = cells.Owner.AddTrait<UiGridLayout>();
        layout.CellSize = new Vector2(CellSize, CellSize);
        layout.Spacing = new Vector2(CellGap, CellGap);
        layout.Constraint = GridConstraint.FixedColumns;
        layout.ConstraintCount = n;

        // Over the top rows of an empty board (cells nobody can edit then): why the unit's layout could not be read.
        var errorPanel = UiBuild.Image(board.Owner, "LayoutError", BoardColour.WithAlpha(235));
        errorPanel.RaycastTarget = false;
        errorPanel.Rect.SetTopLeft(BoardPadding, BoardPadding, BoardSide - 2 * BoardPadding, 3 * (CellSize + CellGap) - CellGap);
        var layoutError = UiBuild.Text(errorPanel.Owner, "Text", "", 20, ErrorColour, TextAlign.Center, TextVAlign.Middle);
        layoutError.RaycastTarget = false;
        layoutError.Wrap = true;
        layoutError.BestFit = true;
        layoutError.MinSize = 12;
        layoutError.MaxSize = 20;
        layoutError.Rect.Stretch(12, 12, 8, 8);
        errorPanel.Owner.SetActive(false);

        var menuCanvas = UiCanvas.Create(scene, ScenePaths.GridMenuCanvas, sortOrder: 50);
        var menu = OptionMenuScene.Build(menuCanvas.Owner, "OptionMenu", new Vector2(340, 4 * OptionMenuScene.RowHeight + 2 * OptionMenuScene.ListInset));
        menu.Panel.Owner.AddTrait(new MenuBesideOpener { Panel = menu.Panel, Adapter = menu.Adapter });

        // The unit's process list, which loses the ids of removed blocks; the process editor's builder gives it its panel.
        var processRoot = UiBuild.Element(root.Owner, "Process");
        var process = processRoot.Owner.AddTrait<ProcessEditorList>();

        var gridRoot = UiBuild.Element(root.Owner, "Grid");
        var template = BuildCellTemplate(root.Owner);
        gridRoot.Owner.SetActive(false);
        var grid = gridRoot.Owner.AddTrait<BlockLayoutGrid>();
        grid.CellParent = cells;
        grid.CellTemplate = template;
        gridRoot.Owner.SetActive(true);
        var editor = root.Owner.AddTrait(new UnitEditor { Process = process, Menu = menu, Guide = new GuideHook(guideRoot) });
        editor.Grid = grid;
        root.Owner.AddTrait(new LayoutErrorText { Editor = editor, Panel = errorPanel.Owner, Text = layoutError });

        // The column right of the board: the unit's caption, the legend of the block types in one line and the hint,
        // all above the process panel (which starts at LegendHeight).
        var side = UiBuild.Element(root.Owner, "Legend").Stretch(BoardSide + 16, 0, 0, 0);
        var caption = UiBuild.Text(side.Owner, "Unit", "", 30, GameScenes.Text, TextAlign.Left, TextVAlign.Top);
        caption.BestFit = true;
        caption.MinSize = 14;
        caption.MaxSize = 30;
        Row(caption.Rect, 0, CaptionHeight);
        for (int t = 0; t < 3; t++)
        {
            var type = (GridBlockType)t;
            var icon = UiBuild.Image(side.Owner, "Icon" + t, Rgba.White, GridPaths.BlockIconFolder + GridBlock.OptionImage(type));
            icon.RaycastTarget = false;
            icon.Rect.SetTopLeft(t * LegendItemWidth, CaptionHeight + 4, 24, 24);
            var name = UiBuild.Text(side.Owner, "Type" + t, GridBlock.OptionText(type), 18, GameScenes.Text, TextAlign.Left, TextVAlign.Middle);
            name.Rect.SetTopLeft(t * LegendItemWidth + 30, CaptionHeight + 4, LegendItemWidth - 34, 24);
        }
        var hint = UiBuild.Text(side.Owner, "Hint", SceneStrings.GridEditorHint, 14, GameScenes.Muted, TextAlign.Left, TextVAlign.Top);
        hint.BestFit = true;
        hint.MinSize = 10;
        hint.MaxSize = 14;
        Row(hint.Rect, CaptionHeight + 34, LegendHeight - CaptionHeight - 38);

        return new GridEditor(root, grid, menu, process, caption, editor);
    }

    /// <summary>A full-width row of the legend, at a distance from its top (counted down).</summary>
    private static void Row(UiRect rect, float top, float height, float left = 0) =>
        rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(left, -top), new Vector2(-left, height));

    /// <summary>The inactive cell: a picker on its root, the icon, the label (outlined) and the marker of an occupied cell.</summary>
    private static UiRect BuildCellTemplate(SceneObject parent)
    {
        var root = UiBuild.Element(parent, "CellTemplate");
        root.SizeAdjust = new Vector2(CellSize, CellSize);
        var icon = UiBuild.Image(root.Owner, GridPaths.CellIconPath, Rgba.White, GridPaths.EmptyCellIcon);
        icon.Rect.Stretch();
        var marker = UiBuild.Image(root.Owner, GridPaths.CellMarkerPath, MarkerColour);
        marker.RaycastTarget = false;
        marker.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 5));
        marker.Enabled = false;
        var openMark = UiBuild.Image(root.Owner, WidgetPaths.OpenMarkPath, OpenMarkColour);
        openMark.RaycastTarget = false;
        openMark.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 5));
        openMark.Owner.SetActive(false);
        var label = UiBuild.Text(root.Owner, GridPaths.CellLabelPath, "", 20, Rgba.White, TextAlign.Center, TextVAlign.Middle);
        label.Rect.Stretch(3, 3, 3, 2);
        label.Wrap = false;
        label.MinSize = 12;
        label.MaxSize = 40;
        label.OutlineColor = LabelOutline;

        var picker = root.Owner.AddTrait<BlockCellPicker>();
        picker.CellRect = root;
        root.Owner.SetActive(false);
        return root;
    }
}

/// <summary>Keeps the option menu's panel beside the element of the widget that opened it, inside the window.</summary>
public sealed class MenuBesideOpener : Trait
{
    public const float Gap = 12;

    public UiRect? Panel;
    public HandlerListAdapter? Adapter;

    protected override void OnLateUpdate()
    {
        var opener = Adapter?.Receiver;
        var canvas = Panel?.ParentRect;
        if (Panel == null || canvas == null || opener == null || opener.IsDestroyed) return;
        var at = opener.ScreenRect;
        if (!canvas.ScreenToLocal(new Vector2(at.Right, at.Center.Y), out var right)
            || !canvas.ScreenToLocal(new Vector2(at.X, at.Center.Y), out var left)) return;
        var size = Panel.Size;
        var min = canvas.LocalMin;
        var max = canvas.LocalMax;
        float x = right.X + Gap + size.X / 2;
        if (x + size.X / 2 > max.X) x = left.X - Gap - size.X / 2;
        float y = Math.Clamp(right.Y, min.Y + size.Y / 2, Math.Max(min.Y + size.Y / 2, max.Y - size.Y / 2));
        Panel.SetCentred(new Vector2(0.5f, 0.5f), new Vector2(x, y) - (min + max) / 2, size);
    }
}

/// <summary>
/// Says over the board why the open unit's layout could not be read, while the board the layout opened as is
/// still empty; the first block the player places uncovers the cells.
/// </summary>
public sealed class LayoutErrorText : Trait
{
    public UnitEditor? Editor;
    public SceneObject? Panel;
    public UiText? Text;

    protected override void OnLateUpdate()
    {
        if (Text == null || Editor == null) return;
        string shown = Editor.LayoutError is { } error && Editor.Grid is { BlockMap.Count: 0 }
            ? string.Format(SceneStrings.LayoutUnreadableReason, error)
            : "";
        if (Text.Text != shown) Text.Text = shown;
        if (Panel != null && Panel.ActiveSelf != (shown.Length > 0)) Panel.SetActive(shown.Length > 0);
    }
}
