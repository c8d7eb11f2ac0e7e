using Gridbots.Engine;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Screens;

/// <summary>
/// A screen component that owns one panel and one button: pressing the button runs <see cref="OnButtonClick"/>,
/// which here closes the panel. Derived dialogs replace the handler with their own work. The panel is opened by
/// the scene or another control, never by this component. Put the component on an object that stays active, so
/// that the button is bound before the panel is first shown.
/// </summary>
public class ButtonPanel : Trait
{
    /// <summary>The panel the component closes; set by the scene.</summary>
    public UiRect? Panel;

    /// <summary>The button whose click runs <see cref="OnButtonClick"/>; set by the scene.</summary>
    public UiButton? Button;

    /// <summary>Binds the button once; the listener is never removed.</summary>
    protected override void OnStart()
    {
        Button?.Clicked.AddListener(() => OnButtonClick());
    }

    /// <summary>Hides the panel.</summary>
    protected virtual void OnButtonClick() => HidePanel();

    /// <summary>Hides the panel (already hidden: nothing changes).</summary>
    protected void HidePanel() => Panel?.Owner.SetActive(false);
}
