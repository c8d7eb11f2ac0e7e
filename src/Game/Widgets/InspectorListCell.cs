using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Process;

namespace Gridbots.Game.Widgets;

/// <summary>
/// An option of an inspector row. A click records the option in the row's record (the chosen option of a single
/// choice; added to or taken from the chosen ones of a multiple choice), has the list draw its rows again, and
/// sends the field's new value to the widget that opened the inspector. The image row's cell sends the fixed
/// request to remove the edited record.
/// </summary>
public sealed class InspectorListCell : JsonWidget
{
    /// <summary>The root element of the row this option belongs to.</summary>
    public UiRect? cellRoot;

    /// <summary>This option's position among the row's option names.</summary>
    public int optionIndex;

    /// <summary>The element that carries the <see cref="InspectorListAdapter"/>.</summary>
    public UiRect? listRoot;

    /// <summary>Updates the row's record and returns the field's answer; null for a toggle row or a row not found.</summary>
    public override string? DescribeJson()
    {
        var adapter = listRoot?.Owner.GetTrait<InspectorListAdapter>();
        if (adapter == null || cellRoot == null) return null;
        var holder = adapter.GetHolderForRoot(cellRoot);
        var items = adapter.Items;
        if (holder == null || holder.ItemIndex < 0 || holder.ItemIndex >= items.Count) return null;
        var record = items[holder.ItemIndex];
        var kind = record.GetCachedType();
        if (kind == typeof(ImageCellSpec)) return InspectorRows.Pick(record, optionIndex);
        if (kind != typeof(ChoiceCellSpec) && kind != typeof(MultiChoiceCellSpec)) return null;
        // A row without a key, or an option that names none of the row's options, has nothing to answer.
        if (record.flag == null || record.cellNames == null || optionIndex < 0 || optionIndex >= record.cellNames.Count) return null;
        string? answer = InspectorRows.Pick(record, optionIndex);
        items.Refresh();
        return answer;
    }

    /// <summary>Forwards the answer to the inspector's receiver while that widget still stands; otherwise drops it.</summary>
    public override void OnActivate(string message) =>
        SendReply(listRoot?.Owner.GetTrait<InspectorListAdapter>()?.LiveReceiver, message);
}
