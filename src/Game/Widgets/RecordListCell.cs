using System.Text.Json;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// The clickable part of an option menu row: describes the option its row shows now (command, value, target
/// index) and hands that option reply to the widget that opened the menu last. It never closes the menu nor
/// changes its rows; that is the receiver's (or the scene's) work.
/// </summary>
public sealed class RecordListCell : JsonWidget
{
    /// <summary>The root element of the row this cell belongs to.</summary>
    public UiRect? CellRoot;

    /// <summary>The element that carries the option menu's <see cref="HandlerListAdapter"/>.</summary>
    public UiRect? ListRoot;

    /// <summary>The option reply of the row's current option, or null when the row is not a visible row of the menu.</summary>
    public override string? DescribeJson()
    {
        var adapter = ListRoot?.Owner.GetTrait<HandlerListAdapter>();
        if (adapter == null || CellRoot == null) return null;
        var holder = adapter.GetHolderForRoot(CellRoot);
        if (holder == null) return null;
        var items = adapter.Items;
        if (holder.ItemIndex < 0 || holder.ItemIndex >= items.Count) return null;
        return OptionReply(items[holder.ItemIndex]);
    }

    /// <summary>Forwards the option reply, unchanged, to the menu's receiver.</summary>
    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        SendReply(ListRoot?.Owner.GetTrait<HandlerListAdapter>()?.Receiver, message);
    }

    /// <summary>The option reply of a row: its command, value and target index, in that order.</summary>
    public static string OptionReply(MenuOption option)
    {
        ArgumentNullException.ThrowIfNull(option);
        return WidgetJson.Object(w =>
        {
            w.WriteString(WidgetKeys.OptionCommandKey, option.Command);
            w.WriteNumber(WidgetKeys.OptionValueKey, option.Value);
            w.WriteNumber(WidgetKeys.OptionTargetKey, option.TargetIndex);
        });
    }
}
