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
    public UiRect? CellRoot;

    /// <summary>This option's position among the row's option names.</summary>
    public int OptionIndex;

    /// <summary>The element that carries the <see cref="InspectorListAdapter"/>.</summary>
    public UiRect? ListRoot;

    /// <summary>Updates the row's record and returns the field's answer; null for a toggle row or a row not found.</summary>
    public override string? DescribeJson()
    {
        var adapter = ListRoot?.Owner.GetTrait<InspectorListAdapter>();
        if (adapter == null || CellRoot == null) return null;
        var holder = adapter.GetHolderForRoot(CellRoot);
        var items = adapter.Items;
        if (holder == null || holder.ItemIndex < 0 || holder.ItemIndex >= items.Count) return null;
        var record = items[holder.ItemIndex];
        var kind = record.GetCachedType();
        if (kind == typeof(ImageCellSpec)) return InspectorRows.Pick(record, OptionIndex);
        if (kind != typeof(ChoiceCellSpec) && kind != typeof(MultiChoiceCellSpec)) return null;
        // A row without a key, or an option that names none of the row's options, has nothing to answer.
        if (record.Flag == null || record.CellNames == null || OptionIndex < 0 || OptionIndex >= record.CellNames.Count) return null;
        string? answer = InspectorRows.Pick(record, OptionIndex);
        items.Refresh();
        return answer;
    }

    /// <summary>Forwards the answer to the inspector's receiver while that widget still stands; otherwise drops it.</summary>
    public override void OnActivate(string message) =>
        SendReply(ListRoot?.Owner.GetTrait<InspectorListAdapter>()?.LiveReceiver, message);
}
