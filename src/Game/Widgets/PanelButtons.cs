using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>A button that shows its panel on every click; it never hides it.</summary>
public sealed class PanelOpenButton : JsonWidget
{
    /// <summary>The panel the button shows.</summary>
    public UiRect? Panel;

    public override string? DescribeJson() => WidgetJson.EmptyObject;

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (Panel != null && !Panel.Owner.ActiveSelf) Panel.Owner.SetActive(true);
    }
}

/// <summary>
/// A button that asks the server text panel inside its panel to fetch its text, then shows the panel at once,
/// without waiting for the text. The cooldown gate locks it while the countdown runs.
/// </summary>
public sealed class PanelRefreshButton : JsonWidget, ICooldownControl
{
    /// <summary>The panel the button shows; the server text panel sits at <see cref="WidgetPaths.TextPanelPath"/> below it.</summary>
    public UiRect? Panel;

    public override string? DescribeJson() => WidgetJson.EmptyObject;

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (Panel == null) return;
        var text = Panel.Owner.Find(WidgetPaths.TextPanelPath)?.GetTrait<IRefreshablePanel>();
        if (text != null) text.Refresh();
        else Scene?.Log.Warning($"{Owner.PathName}: no server text panel at {Panel.Owner.PathName}/{WidgetPaths.TextPanelPath}");
        if (!Panel.Owner.ActiveSelf) Panel.Owner.SetActive(true);
    }
}
