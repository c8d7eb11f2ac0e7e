using Gridbots.Engine;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// Lets the player dismiss an open panel without picking anything: Escape, or a press anywhere outside the panel,
/// closes it. The press still goes on to whatever it lands on. Put it on the panel's own object.
/// </summary>
public sealed class PanelDismisser : Trait, IInputHandler
{
    /// <summary>The panel: presses inside it go to its contents.</summary>
    public UiRect? Panel;

    /// <summary>What closing the panel means; by default the panel is hidden.</summary>
    public Action? Close;

    // The input of the frame that opened the panel (the click on its opener) is not a press outside it.
    private long _openedFrame = -1;
    private Scene? _scene;

    /// <summary>Makes a panel dismissible.</summary>
    public static PanelDismisser AddTo(UiRect panel, Action? close = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return panel.Owner.AddTrait(new PanelDismisser { Panel = panel, Close = close });
    }

    protected override void OnEnable()
    {
        _openedFrame = World.Clock.FrameCount;
        _scene = World;
        _scene.AddInputHandler(this);
    }

    protected override void OnDisable()
    {
        _scene?.RemoveInputHandler(this);
        _scene = null;
    }

    /// <summary>
    /// Reads the frame's input before the editors' own updates: an Escape that nothing took, or a press outside the
    /// panel, closes it. The Escape is then taken, so it does not also count toward quitting.
    /// </summary>
    public void HandleInput(Scene scene, InputState input)
    {
        if (Panel == null || !Panel.Owner.ActiveInHierarchy || scene.Clock.FrameCount == _openedFrame) return;
        for (int i = 0; i < input.Events.Count; i++)
        {
            var e = input.Events[i];
            bool escape = e.Kind == InputEventKind.KeyDown && e.Key == Key.Escape && !e.Repeat && !input.IsHandled(i);
            bool outside = e.Kind == InputEventKind.PointerDown && !Panel.ContainsScreenPoint(e.Position);
            if (!escape && !outside) continue;
            if (escape) input.MarkHandled(i);
            Dismiss();
            return;
        }
    }

    private void Dismiss()
    {
        if (Panel == null || !Panel.Owner.ActiveSelf) return;
        if (Close != null) Close();
        else Panel.Owner.SetActive(false);
    }
}
