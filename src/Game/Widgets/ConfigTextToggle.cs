using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Net.Game;

namespace Gridbots.Game.Widgets;

/// <summary>
/// Shows and hides one panel on alternate clicks, like <see cref="ToggleSwitchWidget"/>; the panel holds a
/// read-only text input showing the game server's display text, for the player to read and select.
/// </summary>
public sealed class ConfigTextToggle : JsonWidget, ICopyAware
{
    /// <summary>The panel shown and hidden.</summary>
    public UiRect? Panel;

    /// <summary>Whether the last click asked for the panel to be shown; false at creation.</summary>
    public bool Shown;

    /// <summary>The input inside the panel, at <see cref="WidgetPaths.ConfigFieldPath"/>; found when the widget is created.</summary>
    public UiInputField? TextInput;

    /// <summary>The widget's icon at <see cref="WidgetPaths.IconImagePath"/>; found when the widget is created.</summary>
    public UiImage? IconImage;

    protected override void OnCreate()
    {
        TextInput = Panel?.Owner.Find(WidgetPaths.ConfigFieldPath)?.GetTrait<UiInputField>();
        IconImage = Owner.Find(WidgetPaths.IconImagePath)?.GetTrait<UiImage>();
    }

    protected override void OnStart() => Refresh();

    /// <summary>Puts the display text into the input, makes it read-only and hides the panel.</summary>
    public void Refresh()
    {
        if (TextInput != null)
        {
            TextInput.Text = GameServerConfig.DisplayText;
            TextInput.ReadOnly = true;
        }
        Shown = false;
        ToggleSwitchWidget.SetShown(Panel, false);
    }

    public override string? DescribeJson() => ToggleSwitchWidget.StateMessage(!Shown);

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (!ToggleSwitchWidget.TryReadState(message, out bool show)) return;
        ToggleSwitchWidget.SetShown(Panel, show);
        Shown = !Shown;
    }

    void ICopyAware.AfterCopy(CopyMap map) => Shown = false;
}
