using Gridbots.Engine.Widgets;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Library;

/// <summary>A cell of the icon list: describes the icon it shows now by name and hands that to the list's receiver.</summary>
public sealed class IconListCell : JsonWidget
{
    /// <summary>The index, in the icon list's items, of the entry this cell shows; set by the list.</summary>
    public int ItemIndex;

    /// <summary>The element that carries the <see cref="IconListAdapter"/>.</summary>
    public UiRect? ListRoot;

    /// <summary>The icon list's panel, closed once a pick was handed on; none: the list stays open.</summary>
    public UiRect? ClosesPanel;

    /// <summary>The icon reply of the entry at <see cref="ItemIndex"/>; null when there is no such entry.</summary>
    public override string? DescribeJson()
    {
        var adapter = ListRoot?.Owner.GetTrait<IconListAdapter>();
        if (adapter == null) return null;
        var items = adapter.Items;
        if (ItemIndex < 0 || ItemIndex >= items.Count) return null;
        var name = items[ItemIndex].IconName;
        return WidgetJson.Object(w => w.WriteString(WidgetKeys.IconNameKey, name));
    }

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        SendReply(ListRoot?.Owner.GetTrait<IconListAdapter>()?.Receiver, message);
        ToggleSwitchWidget.SetShown(ClosesPanel, false);
    }
}
