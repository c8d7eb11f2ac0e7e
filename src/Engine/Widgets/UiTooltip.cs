namespace Gridbots.Engine.Widgets;

/// <summary>
/// A short text that the widget layer shows next to the pointer while it rests on this clickable element: the
/// name of what a button that shows only an icon or a sign does.
/// </summary>
public sealed class UiTooltip : Trait
{
    public string Text = "";

    /// <summary>Gives an element a tooltip (or changes the one it has); the tooltip.</summary>
    public static UiTooltip Set(SceneObject element, string text)
    {
        var tip = element.GetTrait<UiTooltip>() ?? element.AddTrait<UiTooltip>();
        tip.Text = text;
        return tip;
    }
}
