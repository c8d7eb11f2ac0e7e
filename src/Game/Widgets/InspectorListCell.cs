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
        var kind = record.GetType();

        if (kind == typeof(ImageCellSpec))
            return WidgetJson.Object(w => w.WriteString(WidgetTexts.OperateRowKey, WidgetTexts.OperateRowValue));

        var flag = record.flag;
        var names = record.cellNames;
        // A row without a key, or an option that names none of the row's options, has nothing to answer.
        if (flag == null || names == null || optionIndex < 0 || optionIndex >= names.Count) return null;

        if (kind == typeof(ChoiceCellSpec))
        {
            ((ChoiceCellSpec)record).index = optionIndex;
            items.Refresh();
            return WidgetJson.Object(w => w.WriteString(flag, names[optionIndex]));
        }

        if (kind == typeof(MultiChoiceCellSpec))
        {
            var multi = (MultiChoiceCellSpec)record;
            multi.indexs ??= new List<int>();
            var chosen = multi.indexs;
            int n = chosen.Count;
            if (!chosen.Contains(optionIndex)) chosen.Add(optionIndex);
            else if (n > 1 || MayBecomeEmpty(flag)) chosen.Remove(optionIndex);
            items.Refresh();
            return WidgetJson.Object(w =>
            {
                w.WriteStartArray(flag);
                // A chosen position that names no option (a choice no longer offered) has no name to send.
                foreach (int i in chosen)
                    if (i >= 0 && i < names.Count) w.WriteStringValue(names[i]);
                w.WriteEndArray();
            });
        }

        return null;
    }

    /// <summary>Forwards the answer, unchanged, to the inspector's receiver.</summary>
    public override void OnActivate(string message) =>
        SendReply(listRoot?.Owner.GetTrait<InspectorListAdapter>()?.receiver, message);

    private static bool MayBecomeEmpty(string flag) =>
        string.Equals(flag, WidgetTexts.EmptyableChoiceKey1, StringComparison.Ordinal) ||
        string.Equals(flag, WidgetTexts.EmptyableChoiceKey2, StringComparison.Ordinal);
}
