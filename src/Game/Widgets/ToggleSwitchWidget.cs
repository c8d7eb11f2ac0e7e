using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// Shows and hides one panel, flipping it on each click: the description asks for the opposite of
/// <see cref="Shown"/>, and the activation applies it and then flips <see cref="Shown"/>.
/// </summary>
public sealed class ToggleSwitchWidget : JsonWidget, ICopyAware
{
    /// <summary>The element shown and hidden.</summary>
    public UiRect? Panel;

    /// <summary>Whether the last action showed the panel; false at creation.</summary>
    public bool Shown;

    public override string? DescribeJson() => StateMessage(!Shown);

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (!TryReadState(message, out bool show)) return;
        SetShown(Panel, show);
        Shown = !Shown;
    }

    /// <summary>Hides the panel and forgets that it was shown.</summary>
    public void Refresh()
    {
        Shown = false;
        SetShown(Panel, false);
    }

    void ICopyAware.AfterCopy(CopyMap map) => Shown = false;

    /// <summary>The state message: the visibility a click asks for.</summary>
    public static string StateMessage(bool show) => WidgetJson.Object(w => w.WriteBoolean(WidgetKeys.ToggleStateKey, show));

    /// <summary>Reads a state message; false when the text is no object with a boolean state member.</summary>
    public static bool TryReadState(string message, out bool show)
    {
        show = false;
        if (!WidgetJson.TryParseObject(message, out var root)) return false;
        if (!root.TryGetProperty(WidgetKeys.ToggleStateKey, out var value)) return false;
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        show = value.GetBoolean();
        return true;
    }

    internal static void SetShown(UiRect? panel, bool show)
    {
        if (panel != null && panel.Owner.ActiveSelf != show) panel.Owner.SetActive(show);
    }
}
