using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Scenes;

/// <summary>Hides a panel when its element is clicked (after the element's other click handlers).</summary>
public sealed class HidePanelOnClick : Trait, IClickHandler
{
    /// <summary>The panel to hide.</summary>
    public UiRect? Panel;

    void IClickHandler.OnPointerClick(PointerEvent e)
    {
        if (Panel != null && Panel.Owner.ActiveSelf) Panel.Owner.SetActive(false);
    }
}

/// <summary>
/// Builds the option menu: a hidden panel holding a scrolling list of rows, each an icon and a label on a
/// clickable face. Picking a row sends its option to the widget that opened the menu last and then hides the
/// panel. Build it on a canvas above the screens that open it (after them, or on a canvas of higher sort order).
/// </summary>
public static class OptionMenuScene
{
    public static readonly Vector2 DefaultSize = new(420, 460);
    public const float RowHeight = 64;
    public const float RowGap = 4;
    public const float ListInset = 14;
    public const float IconSize = 48;

    public static readonly Rgba PanelColour = new(36, 42, 56);
    public static readonly Rgba ListColour = new(24, 28, 38);
    public static readonly Rgba RowColour = new(228, 232, 242);
    public static readonly Rgba LabelColour = new(30, 32, 40);
    public static readonly Rgba ScrollBarColour = new(150, 160, 180);

    /// <summary>
    /// Makes the menu under <paramref name="parent"/> (a canvas's object or an element), centred on it, hidden.
    /// Openers fill <see cref="OptionMenu.Adapter"/>'s <c>Items</c>, write their own element into its
    /// <c>receiver</c> and show <see cref="OptionMenu.Panel"/>.
    /// </summary>
    public static OptionMenu Build(SceneObject parent, string name = "OptionMenu", Vector2? size = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var panel = UiBuild.Image(parent, name, PanelColour, WidgetSprites.Panel);
        panel.Fill = ImageFill.Sliced;
        panel.Borders = new Vector4(WidgetSprites.PanelBorder);
        panel.Rect.SetCentred(new Vector2(0.5f, 0.5f), Vector2.Zero, size ?? DefaultSize);

        var list = UiBuild.Image(panel.Owner, "List", ListColour);
        list.Rect.Stretch(ListInset, ListInset, ListInset, ListInset);

        var row = BuildRowTemplate(panel.Owner, list.Rect, panel.Rect);
        var adapter = list.Owner.AddTrait(new HandlerListAdapter
        {
            CellTemplate = row,
            DefaultItemSize = RowHeight,
            Spacing = 0,
        });
        ScrollIndicator.AddTo(list.Rect, () => (adapter.ContentLength, adapter.ViewportLength, adapter.ScrollOffset), ScrollBarColour);
        PanelDismisser.AddTo(panel.Rect);
        panel.Owner.SetActive(false);
        return new OptionMenu(panel.Rect, list.Rect, adapter);
    }

    /// <summary>The inactive row template: root, then its content (face, cell widget, hider), then icon and label.</summary>
    private static SceneObject BuildRowTemplate(SceneObject parent, UiRect listRoot, UiRect panel)
    {
        var root = UiBuild.Element(parent, "OptionRow");
        var content = UiBuild.Image(root.Owner, WidgetPaths.ItemContentPath, RowColour, WidgetSprites.Button);
        content.Fill = ImageFill.Sliced;
        content.Borders = new Vector4(WidgetSprites.ButtonBorder);
        content.Rect.Stretch(0, 0, RowGap / 2, RowGap / 2);

        var icon = UiBuild.Image(content.Owner, WidgetPaths.RowIconPath, Rgba.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(IconSize, IconSize));

        var label = UiBuild.Text(content.Owner, WidgetPaths.RowLabelPath, "", 26, LabelColour, TextAlign.Left, TextVAlign.Middle);
        label.RaycastTarget = false;
        label.Rect.Stretch(IconSize + 20, 8, 0, 0);

        // The cell answers the pick first; then the menu hides.
        var cell = content.Owner.AddTrait<RecordListCell>();
        cell.CellRoot = root;
        cell.ListRoot = listRoot;
        content.Owner.AddTrait<HidePanelOnClick>().Panel = panel;

        root.Owner.SetActive(false);
        return root.Owner;
    }
}
