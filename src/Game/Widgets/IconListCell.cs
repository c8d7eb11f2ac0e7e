using Gridbots.Engine.Widgets;
using Gridbots.Game.Library;

namespace Gridbots.Game.Widgets;

/// <summary>A cell of the icon list: describes the icon it shows now by name and hands that to the list's receiver.</summary>
public sealed class IconListCell : JsonWidget
{
    /// <summary>The index, in the icon list's items, of the entry this cell shows; set by the list.</summary>
    public int itemIndex;

    /// <summary>The element that carries the <see cref="IconListAdapter"/>.</summary>
    public UiRect? listRoot;

    /// <summary>The icon reply of the entry at <see cref="itemIndex"/>; null when there is no such entry.</summary>
    public override string? DescribeJson()
    {
        var adapter = listRoot?.Owner.GetTrait<IconListAdapter>();
        if (adapter == null) return null;
        var items = adapter.Items;
        if (itemIndex < 0 || itemIndex >= items.Count) return null;
        var name = items[itemIndex].spriteName;
        return WidgetJson.Object(w => w.WriteString(WidgetTexts.IconNameKey, name));
    }

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        SendReply(listRoot?.Owner.GetTrait<IconListAdapter>()?.receiver, message);
    }
}
