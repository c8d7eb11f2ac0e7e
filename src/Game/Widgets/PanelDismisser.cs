using Gridbots.Engine;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// Lets the player dismiss an open panel without picking anything: Escape, or a press anywhere outside the panel,
/// closes it. The press still goes on to whatever it lands on. Put it on an object that is shown with the panel.
/// <para>Of several open panels only the topmost (the last one opened) is dismissed by one Escape or press, so
/// each Escape closes one panel, and only an Escape that closed nothing is left for the back key.</para>
/// </summary>
public sealed class PanelDismisser : Trait, IInputHandler
{
    // The dismissers shown in each scene, in the order their panels opened (the last is the topmost), and the
    // frame in which one of them last closed its panel: the input of that frame closes no second panel.
    private sealed class Shown : ISceneService<Shown>
    {
        public static Shown Create(Scene scene) => new();

        public readonly List<PanelDismisser> Open = new();
        public long DismissedFrame = -1;
    }

    /// <summary>The panel: presses inside it go to its contents.</summary>
    public UiRect? Panel;

    /// <summary>What closing the panel means; by default the panel is hidden.</summary>
    public Action? Close;

    /// <summary>The control that opens and closes the panel itself: a press on it is left to it.</summary>
    public UiRect? Opener;

    // The input of the frame that opened the panel (the click on its opener) is not a press outside it.
    private long _openedFrame = -1;
    private Scene? _scene;

    /// <summary>Makes a panel dismissible.</summary>
    public static PanelDismisser AddTo(UiRect panel, Action? close = null, UiRect? opener = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return panel.Owner.AddTrait(new PanelDismisser { Panel = panel, Close = close, Opener = opener });
    }

    protected override void OnEnable()
    {
        _openedFrame = World.Clock.FrameCount;
        _scene = World;
        _scene.AddInputHandler(this);
        var open = _scene.GetOrCreateService<Shown>().Open;
        open.Remove(this);
        open.Add(this);
    }

    protected override void OnDisable()
    {
        if (_scene != null)
        {
            _scene.RemoveInputHandler(this);
            _scene.FindService<Shown>()?.Open.Remove(this);
        }
        _scene = null;
    }

    /// <summary>
    /// Reads the frame's input before the editors' own updates: an Escape that nothing took, or a press outside the
    /// panel, closes it when it is the topmost open panel. The Escape is then taken, so it does not also count
    /// toward quitting.
    /// </summary>
    public void HandleInput(Scene scene, InputState input)
    {
        long frame = scene.Clock.FrameCount;
        var shown = scene.GetOrCreateService<Shown>();
        if (!IsOpen || frame == _openedFrame || shown.DismissedFrame == frame || !ReferenceEquals(Topmost(shown), this)) return;
        for (int i = 0; i < input.Events.Count; i++)
        {
            var e = input.Events[i];
            bool escape = e.Kind == InputEventKind.KeyDown && e.Key == Key.Escape && !e.Repeat && !input.IsHandled(i);
            bool outside = e.Kind == InputEventKind.PointerDown && !Panel!.ContainsScreenPoint(e.Position)
                && !(Opener != null && Opener.Owner.ActiveInHierarchy && Opener.ContainsScreenPoint(e.Position));
            if (!escape && !outside) continue;
            if (escape) input.MarkHandled(i);
            shown.DismissedFrame = frame;
            Dismiss();
            return;
        }
    }

    private bool IsOpen => Panel != null && Panel.Owner.ActiveInHierarchy && IsLive && Owner.ActiveInHierarchy;

    // The last opened dismisser whose panel still shows; one that closed by other means no longer counts.
    private static PanelDismisser? Topmost(Shown shown)
    {
        for (int i = shown.Open.Count - 1; i >= 0; i--)
            if (shown.Open[i].IsOpen) return shown.Open[i];
        return null;
    }

    private void Dismiss()
    {
        if (Panel == null || !Panel.Owner.ActiveSelf) return;
        if (Close != null) Close();
        else Panel.Owner.SetActive(false);
    }
}
