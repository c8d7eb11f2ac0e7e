using System.Text.Json;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Grid;

namespace Gridbots.Game.Widgets;

/// <summary>
/// The clickable part of an option menu row: describes the option its row shows now (command, value, target
/// index) and hands that option reply to the widget that opened the menu last. It never closes the menu nor
/// changes its rows; that is the receiver's (or the scene's) work.
/// </summary>
public sealed class RecordListCell : JsonWidget
{
    /// <summary>The root element of the row this cell belongs to.</summary>
    public UiRect? cellRoot;

    /// <summary>The element that carries the option menu's <see cref="HandlerListAdapter"/>.</summary>
    public UiRect? listRoot;

    /// <summary>The option reply of the row's current option, or null when the row is not a visible row of the menu.</summary>
    public override string? DescribeJson()
    {
        var adapter = listRoot?.Owner.GetTrait<HandlerListAdapter>();
        if (adapter == null || cellRoot == null) return null;
        var holder = adapter.GetHolderForRoot(cellRoot);
        if (holder == null) return null;
        var items = adapter.Items;
        if (holder.ItemIndex < 0 || holder.ItemIndex >= items.Count) return null;
        return OptionReply(items[holder.ItemIndex]);
    }

    /// <summary>Forwards the option reply, unchanged, to the menu's receiver.</summary>
    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        SendReply(listRoot?.Owner.GetTrait<HandlerListAdapter>()?.receiver, message);
    }

    /// <summary>The option reply of a row: its command, value and target index, in that order.</summary>
    public static string OptionReply(MenuOption option)
    {
        ArgumentNullException.ThrowIfNull(option);
        return WidgetJson.Object(w =>
        {
            w.WriteString(WidgetTexts.OptionCommandKey, option.command);
            w.WriteNumber(WidgetTexts.OptionValueKey, option.value);
            w.WriteNumber(WidgetTexts.OptionTargetKey, option.targetIndex);
        });
    }
}
