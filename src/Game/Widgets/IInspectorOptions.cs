using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// The list an <see cref="InspectorListCell"/> belongs to: it records a pick of one of a row's options and says
/// where the answer goes.
/// </summary>
public interface IInspectorOptions
{
    /// <summary>
    /// Records the pick of an option of the row whose root is given and redraws the rows; returns the answer to
    /// send, or null when the row or option is not found or the row gives no answer.
    /// </summary>
    string? PickOption(UiRect cellRoot, int optionIndex);

    /// <summary>The element of the widget the answers go to, while that widget still stands; otherwise null.</summary>
    UiRect? LiveReceiver { get; }
}
