using Gridbots.Engine;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// The base of every clickable widget of the editor, library, inspector and account screens. A click asks the
/// widget to describe what it stands for as a JSON message (<see cref="DescribeJson"/>); when it has a
/// description, the widget acts on it (<see cref="OnActivate"/>). Widgets pass results to one another only as
/// such messages: a widget that opens a list or dialog writes its own element into the holder's <c>receiver</c>,
/// and the picked cell (or the dialog) hands its message to <see cref="OnReply"/> of the widget found there
/// (<see cref="SendReply"/>), synchronously, inside the pick's own click.
/// </summary>
public class JsonWidget : Trait, IClickHandler
{
    /// <summary>Acts on the widget's own description; the click path is its only caller.</summary>
    public virtual void OnActivate(string message) { }

    /// <summary>Receives a message from a list cell or dialog that this widget opened.</summary>
    public virtual void OnReply(string message) { }

    /// <summary>The widget's description of its bound item as a JSON message, or null when it has none.</summary>
    public virtual string? DescribeJson() => null;

    /// <summary>The click path, the same for every widget: describe, stop on null, activate.</summary>
    void IClickHandler.OnPointerClick(PointerEvent e)
    {
        var description = DescribeJson();
        if (description == null) return;
        OnActivate(description);
    }

    /// <summary>The widget's own element, as openers store it in a holder's <c>receiver</c> (null when it has none).</summary>
    public UiRect? OwnElement => Owner.GetTrait<UiRect>();

    /// <summary>The widget that takes replies sent to a receiver element: null when the receiver is empty, destroyed or has no widget.</summary>
    public static JsonWidget? ReceiverWidget(UiRect? receiver)
    {
        if (receiver == null || receiver.IsDestroyed) return null;
        var element = receiver.Owner;
        if (!SceneObject.Exists(element)) return null;
        return element.GetTrait<JsonWidget>();
    }

    /// <summary>
    /// Hands a message to <see cref="OnReply"/> of the widget on a receiver element, at once; false when the
    /// message was dropped (no receiver, destroyed, no widget), which is not reported. A fault of the receiver is
    /// logged and does not reach the sender, whose own work goes on.
    /// </summary>
    public static bool SendReply(UiRect? receiver, string message)
    {
        var widget = ReceiverWidget(receiver);
        if (widget == null) return false;
        try
        {
            widget.OnReply(message);
        }
        catch (Exception e)
        {
            widget.Scene?.Log.Error($"{widget.GetType().Name} on {widget.Owner.PathName} failed to take a reply", e);
        }
        return true;
    }
}
