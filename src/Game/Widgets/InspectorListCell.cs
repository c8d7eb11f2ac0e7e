using Gridbots.Engine.Widgets;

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

    /// <summary>The element that carries the inspector list (<see cref="IInspectorOptions"/>).</summary>
    public UiRect? ListRoot;

    /// <summary>Records the pick in the row and returns the field's answer; null for a toggle row or a row not found.</summary>
    public override string? DescribeJson() =>
        CellRoot == null ? null : Options()?.PickOption(CellRoot, OptionIndex);

    /// <summary>Forwards the answer to the inspector's receiver while that widget still stands; otherwise drops it.</summary>
    public override void OnActivate(string message) => SendReply(Options()?.LiveReceiver, message);

    private IInspectorOptions? Options() => ListRoot?.Owner.GetTrait<IInspectorOptions>();
}
