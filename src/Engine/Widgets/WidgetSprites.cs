namespace Gridbots.Engine.Widgets;

/// <summary>Resource paths of the plain widget pictures shipped under assets/Resources (white, to be tinted).</summary>
public static class WidgetSprites
{
    /// <summary>Rounded panel with a grey edge; slice it with <see cref="PanelBorder"/>.</summary>
    public const string Panel = "Ui/Panel";

    /// <summary>Rounded button face; slice it with <see cref="ButtonBorder"/>.</summary>
    public const string Button = "Ui/Button";

    /// <summary>A tick, for toggles.</summary>
    public const string Check = "Ui/Check";

    /// <summary>A round knob, for slider handles.</summary>
    public const string Knob = "Ui/Knob";

    /// <summary>A 2:1 chequered picture (test scenes).</summary>
    public const string Icon = "Ui/Icon";

    public const float PanelBorder = 10;
    public const float ButtonBorder = 8;
}
