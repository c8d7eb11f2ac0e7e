using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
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

/// <summary>
/// A thin bar along the right edge of a list's viewport, shown while the list is longer than its viewport: its
/// length and place show how much of the list is in view and where.
/// </summary>
public sealed class ScrollIndicator : Trait
{
    public const float Width = 5;

    /// <summary>The list's length, the viewport's length and how far the list is scrolled, in layout units.</summary>
    public Func<(float Content, float Viewport, float Offset)>? Extent;

    /// <summary>The bar, a child of the viewport.</summary>
    public UiImage? Bar;

    /// <summary>Puts a hidden bar on a list's viewport.</summary>
    public static ScrollIndicator AddTo(UiRect viewport, Func<(float Content, float Viewport, float Offset)> extent, Rgba colour)
    {
        var bar = UiBuild.Image(viewport.Owner, WidgetParts.ScrollBarName, colour);
        bar.RaycastTarget = false;
        bar.Owner.AddTrait<UiLayoutHints>().IgnoreLayout = true;
        bar.Owner.SetActive(false);
        return viewport.Owner.AddTrait(new ScrollIndicator { Extent = extent, Bar = bar });
    }

    protected override void OnLateUpdate()
    {
        if (Extent == null || Bar == null) return;
        var (content, viewport, offset) = Extent();
        bool scrolls = viewport > 0 && content > viewport + 0.5f;
        if (Bar.Owner.ActiveSelf != scrolls) Bar.Owner.SetActive(scrolls);
        if (!scrolls) return;
        float length = MathF.Max(12, viewport * viewport / content);
        float top = Math.Clamp(offset / (content - viewport), 0, 1) * (viewport - length);
        Bar.Rect.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-1, -top), new Vector2(Width, length));
    }
}
