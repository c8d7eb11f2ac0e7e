using Gridbots.Engine;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// The views of one option menu row: its content element (at <see cref="WidgetPaths.ItemContentPath"/> below
/// the row's root), which carries the row's icon, label and cell widget.
/// </summary>
public sealed class HandlerListItemHolder : CellHolder
{
    /// <summary>The row's content element; null when the row template has none.</summary>
    public UiRect? Content;

    /// <summary>The cell widget on <see cref="Content"/>.</summary>
    public JsonWidget? Widget;

    public override void CollectViews()
    {
        base.CollectViews();
        Content = Find<UiRect>(WidgetPaths.ItemContentPath);
        Widget = Content?.Owner.GetTrait<JsonWidget>();
    }
}

/// <summary>
/// The option menu of the editors: a virtualised scrolling list whose rows show one <see cref="MenuOption"/>
/// each, as an icon and a label. An opener replaces the contents of <see cref="Items"/> with its rows, writes its
/// own element into <see cref="Receiver"/> and shows the menu's panel; a pick on a row reaches the opener through
/// the row's <see cref="RecordListCell"/>. Rows are recycled: every time a row is bound to an index it is filled
/// again from the option at that index.
/// </summary>
public sealed class HandlerListAdapter : VirtualList<HandlerListItemHolder>
{
    private DataList<MenuOption>? _items;

    /// <summary>The element of the widget that opened the menu last; empty until one does. Never cleared here.</summary>
    public UiRect? Receiver;

    /// <summary>
    /// The menu's options in row order, bound to this list (a scroll in progress keeps its speed when they are
    /// replaced). Openers replace its contents, never the list itself. Made on first use, so an opener may fill
    /// the menu before the list's first frame.
    /// </summary>
    public DataList<MenuOption> Items => _items ??= new DataList<MenuOption>(this, keepVelocityOnCountChange: true);

    protected override HandlerListItemHolder CreateHolder(int itemIndex) => CreateViewsHolder(itemIndex);

    protected override void BindHolder(HandlerListItemHolder holder) => UpdateViewsHolder(holder);

    /// <summary>A new row from the row template for an item index, shown, with its views collected.</summary>
    private HandlerListItemHolder CreateViewsHolder(int itemIndex) => InitHolder(new HandlerListItemHolder(), itemIndex);

    /// <summary>Fills a row from the option at its item index: the icon from the option's icon path, the label.</summary>
    private void UpdateViewsHolder(HandlerListItemHolder holder)
    {
        var option = Items[holder.ItemIndex];
        var content = holder.Content;
        var icon = content?.Owner.Find(WidgetPaths.RowIconPath)?.GetTrait<UiImage>();
        var label = content?.Owner.Find(WidgetPaths.RowLabelPath)?.GetTrait<UiText>();
        if (icon == null || label == null)
        {
            // A layout error of the row template: the row stays as it is and the fault is reported.
            Scene?.Log.Error($"option menu row {holder.RootObject.PathName} has no {WidgetPaths.ItemContentPath}/"
                + $"{(icon == null ? WidgetPaths.RowIconPath : WidgetPaths.RowLabelPath)} to fill");
            return;
        }
        icon.Sprite = SpriteOrNone(option.IconPath);
        label.Text = option.Label ?? "";
    }

    /// <summary>The icon path when the resources hold a picture there; otherwise no sprite.</summary>
    private string? SpriteOrNone(string? path)
    {
        if (string.IsNullOrEmpty(path) || Scene == null) return null;
        return Scene.GetOrCreateService<UiSystem>().Images.TryGetSize(path, out _) ? path : null;
    }

    public override void AfterCopy(CopyMap map)
    {
        base.AfterCopy(map);
        // A copied menu starts empty and unopened.
        _items = null;
        Receiver = null;
    }
}
