using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Input;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// The widget layer of one scene: it routes pointer, wheel and key input to the elements of its canvases, runs
/// the layout components once per frame (after the late updates, before drawing), and holds the services widgets
/// use (clipboard, picture sizes, world projection). A service of the scene (<see cref="Scene.GetOrCreateService{T}"/>),
/// which registers it as its input handler and frame hook.
/// <para>Pointer routing: the topmost active element whose graphic is a raycast target under the pointer is hit
/// (canvases by sort order, then later siblings over earlier ones, children over their parent; masks cut off what
/// lies outside them). Each kind of event goes to the first object up from the hit that has a live trait taking
/// it, and to every such trait on that object.</para>
/// </summary>
public sealed class UiSystem : IInputHandler, IFrameHook, ISceneService<UiSystem>
{
    private readonly List<UiCanvas> _canvases = new();
    private readonly UiLayoutRunner _layout = new();
    private Gesture? _gesture;
    private IKeyboardHandler? _focus;
    private IImageInfo? _images;
    private IScreenProjector? _projector;

    private UiSystem(Scene scene) => Scene = scene;

    /// <summary>The widget layer of a scene; the scene registers it for its input and frame points.</summary>
    public static UiSystem Create(Scene scene) => new(scene);

    public Scene Scene { get; }

    /// <summary>Screen pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Picture sizes; by default read from the PNG resources.</summary>
    public IImageInfo Images
    {
        get => _images ??= new ResourceImageInfo(Scene.Services.Resources);
        set => _images = value;
    }

    /// <summary>World-to-screen mapping for scene objects that are not interface elements.</summary>
    public IScreenProjector Projector
    {
        get => _projector ??= new FlatProjector(Scene);
        set => _projector = value;
    }

    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    internal UiLayoutRunner Layout => _layout;

    internal void AddCanvas(UiCanvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(UiCanvas canvas) => _canvases.Remove(canvas);

    // ----- focus -----

    /// <summary>The trait that has the keyboard focus, if any.</summary>
    public IKeyboardHandler? Focused => _focus is Trait { IsLive: true } ? _focus : null;

    /// <summary>Gives the keyboard focus to a handler (null clears it); the previous one is told it lost it.</summary>
    public void SetFocus(IKeyboardHandler? handler)
    {
        if (_focus is Trait { IsLive: false }) _focus = null;
        if (ReferenceEquals(_focus, handler)) return;
        var old = _focus;
        _focus = handler;
        if (old != null) Guard(() => old.OnFocusLost(), old);
        if (handler != null && ReferenceEquals(_focus, handler)) Guard(() => handler.OnFocusGained(), handler);
    }

    // ----- hit testing -----

    /// <summary>The topmost element under a screen point whose graphic takes pointer input, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        foreach (var root in RootsTopFirst())
        {
            var hit = HitTest(root.Owner, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every element under a screen point that takes pointer input, topmost first.</summary>
    public List<SceneObject> RaycastAll(Vector2 screen)
    {
        var hits = new List<SceneObject>();
        foreach (var root in RootsTopFirst()) CollectHits(root.Owner, screen, hits);
        return hits;
    }

    // Refilled at each hit test: the hover test runs every frame and must make no garbage.
    private readonly List<UiCanvas> _roots = new();
    private static readonly Comparison<UiCanvas> _topFirst = (a, b) =>
    {
        // Higher sort order first; within one, the later root (drawn later) first.
        int byOrder = b.SortOrder.CompareTo(a.SortOrder);
        return byOrder != 0 ? byOrder : RootIndex(b).CompareTo(RootIndex(a));
    };

    private List<UiCanvas> RootsTopFirst()
    {
        _roots.Clear();
        foreach (var c in _canvases)
            if (c.IsLive && c.Owner.ActiveInHierarchy && c.Owner.Parent?.GetTrait<UiRect>() == null) _roots.Add(c);
        _roots.Sort(_topFirst);
        return _roots;
    }

    private static int RootIndex(UiCanvas c)
    {
        var o = c.Owner;
        while (o.Parent != null) o = o.Parent;
        return o.SiblingIndex;
    }

    private static SceneObject? HitTest(SceneObject obj, Vector2 p)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (obj.ChildCount > 0 && ClipAllows(obj, p))
        {
            for (int i = obj.ChildCount - 1; i >= 0; i--)
            {
                var hit = HitTest(obj.GetChild(i), p);
                if (hit != null) return hit;
            }
        }
        return HitsSelf(obj, p) ? obj : null;
    }

    private static void CollectHits(SceneObject obj, Vector2 p, List<SceneObject> hits)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.ChildCount > 0 && ClipAllows(obj, p))
            for (int i = obj.ChildCount - 1; i >= 0; i--) CollectHits(obj.GetChild(i), p, hits);
        if (HitsSelf(obj, p)) hits.Add(obj);
    }

    private static bool ClipAllows(SceneObject obj, Vector2 p)
    {
        foreach (var t in obj.TraitList)
            if (t.IsLive && t is IChildClip clip && clip.ChildClip is RectF r && !r.Contains(p)) return false;
        return true;
    }

    private static bool HitsSelf(SceneObject obj, Vector2 p)
    {
        foreach (var t in obj.TraitList)
            if (t is UiGraphic { IsLive: true, RaycastTarget: true } g && g.HitTest(p)) return true;
        return false;
    }

    // ----- delivery -----

    /// <summary>The first object from <paramref name="start"/> up its parents with a live trait of type T.</summary>
    public static SceneObject? FindUp<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            if (HasLive<T>(o)) return o;
        return null;
    }

    private static bool HasLive<T>(SceneObject o) where T : class
    {
        foreach (var t in o.TraitList)
            if (t.IsLive && t is T) return true;
        return false;
    }

    /// <summary>Calls every live trait of type T on an object; an error in one is logged and the others still run.</summary>
    public void Send<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        foreach (var t in target.Traits.ToArray())
        {
            if (!t.IsLive || t is not T handler) continue;
            try { call(handler); }
            catch (Exception e) { Scene.Log.Error($"{typeof(T).Name} of {t.GetType().Name} on {target.PathName} failed", e); }
        }
    }

    private void Guard(Action action, object who)
    {
        try { action(); }
        catch (Exception e) { Scene.Log.Error($"{who.GetType().Name} failed", e); }
    }

    // ----- gestures -----

    private sealed class Gesture
    {
        public readonly PointerEvent Event = new();
        public SceneObject? ClickTarget;
        public SceneObject? DragCandidate;
        public SceneObject? HoldTarget;
        public IPointerCapture? Capture;
    }

    /// <summary>True while a press is held.</summary>
    public bool PointerHeld => _gesture != null;

    /// <summary>The gesture in progress, or null.</summary>
    public PointerEvent? CurrentGesture => _gesture?.Event;

    /// <summary>
    /// Hands the rest of the current gesture to <paramref name="capture"/>: a drag already begun is ended, no click
    /// follows, later movements and the release go to the capture. False when no press is held.
    /// </summary>
    public bool CapturePointer(IPointerCapture capture)
    {
        var g = _gesture;
        if (g == null) return false;
        if (g.Event.Dragging && g.Event.DragTarget != null)
        {
            Send<IDragEndHandler>(g.Event.DragTarget, h => h.OnDragEnd(g.Event));
            g.Event.Dragging = false;
            g.Event.DragTarget = null;
        }
        g.DragCandidate = null;
        g.ClickTarget = null;
        g.Capture = capture;
        return true;
    }

    /// <summary>Ends a capture without telling it (the capture gives the gesture up).</summary>
    public void ReleaseCapture(IPointerCapture capture)
    {
        if (_gesture != null && ReferenceEquals(_gesture.Capture, capture)) _gesture.Capture = null;
    }

    void IInputHandler.HandleInput(Scene scene, InputState input)
    {
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown when e.Button == PointerButton.Left:
                    if (_gesture != null) Release(_gesture.Event.Position);
                    Press(e.Position);
                    break;
                case InputEventKind.PointerMove:
                    if (_gesture != null) Move(e.Position);
                    break;
                case InputEventKind.PointerUp when e.Button == PointerButton.Left:
                    if (_gesture != null) Release(e.Position);
                    break;
                case InputEventKind.Wheel:
                    Wheel(e.Position, e.WheelDelta);
                    break;
                case InputEventKind.KeyDown:
                    // A key the focused element or a cancel takes is not left for the game's own key reading.
                    bool taken = e.Key == Key.Escape && Cancel();
                    if (Focused is { } f)
                    {
                        Guard(() => f.OnKey(e), f);
                        taken = true;
                    }
                    if (taken) input.MarkHandled(i);
                    break;
                case InputEventKind.Text when !string.IsNullOrEmpty(e.Text):
                    if (Focused is { } ft) Guard(() => ft.OnText(e.Text!), ft);
                    break;
            }
        }
        if (_gesture != null) Hold(_gesture, scene.Clock.UnscaledDeltaTime);
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp) _pointerSeen = true;
        UpdateHover(input.PointerPosition, scene.Clock.UnscaledDeltaTime);
    }

    // ----- hover -----

    private bool _pointerSeen;
    private SceneObject? _hoverTarget;
    private UiGraphic? _hoverGraphic;
    private float _hoverTime;
    private Tooltip? _tooltip;

    /// <summary>Seconds the pointer rests on a clickable element before its tooltip shows.</summary>
    public float TooltipDelay { get; set; } = 0.6f;

    /// <summary>Draw layer of the tooltip, above the floating texts.</summary>
    public const int TooltipSortOrder = 20_000;

    /// <summary>The clickable element under the pointer (the one a click would reach), or null.</summary>
    public SceneObject? Hovered => _hoverTarget;

    /// <summary>The tooltip text showing, or null.</summary>
    public string? ShownTooltip => _tooltip is { Shown: true } t ? t.Label.Text : null;

    // Each frame, from the pointer's place: the element a click would reach gets its face highlighted, so a
    // panel opening or closing under a still pointer moves the hover too.
    private void UpdateHover(Vector2 pointer, float delta)
    {
        var hit = _pointerSeen ? Raycast(pointer) : null;
        var target = FindUp<IClickHandler>(hit);
        var graphic = target != null ? HoverFace(target, hit!) : null;
        if (!ReferenceEquals(target, _hoverTarget))
        {
            _hoverTarget = target;
            _hoverTime = 0;
        }
        else _hoverTime += delta;
        if (!ReferenceEquals(graphic, _hoverGraphic) && _hoverGraphic != null) _hoverGraphic.Highlighted = false;
        _hoverGraphic = graphic;
        if (graphic != null) graphic.Highlighted = true;

        string? tip = graphic != null && _gesture == null && _hoverTime >= TooltipDelay ? TooltipOf(target!) : null;
        if (tip != null) (_tooltip ??= new Tooltip(Scene)).Show(tip, pointer, Scene.ScreenSize);
        else _tooltip?.Hide();
    }

    // The graphic that shows an element's state: a control's own face (none while it is greyed), else the
    // element's hit graphic, else (an element drawn by its children) the child's graphic under the pointer.
    private static UiGraphic? HoverFace(SceneObject target, SceneObject hit)
    {
        foreach (var t in target.TraitList)
        {
            if (!t.IsLive) continue;
            if (t is UiButton b) return b.Interactable ? b.TargetGraphic : null;
            if (t is UiToggle toggle) return toggle.Interactable ? toggle.TargetGraphic : null;
        }
        foreach (var t in target.TraitList)
            if (t is UiGraphic { IsLive: true, RaycastTarget: true } g) return g;
        foreach (var t in hit.TraitList)
            if (t is UiGraphic { IsLive: true, RaycastTarget: true } g) return g;
        return null;
    }

    private static string? TooltipOf(SceneObject target)
    {
        foreach (var t in target.TraitList)
            if (t is UiTooltip { IsLive: true, Text: { Length: > 0 } tip }) return tip;
        return null;
    }

    /// <summary>A small text on a dark backdrop next to the pointer, on a canvas above everything, kept inside the window.</summary>
    private sealed class Tooltip
    {
        private const float Padding = 8, FontSize = 18, Gap = 18;
        private readonly UiCanvas _canvas;
        private readonly UiImage _backdrop;
        private string? _placedText;
        private Vector2 _placedAt;

        public Tooltip(Scene scene)
        {
            _canvas = UiCanvas.Create(scene, "Tooltip", TooltipSortOrder);
            _backdrop = UiBuild.Image(_canvas.Owner, "Backdrop", new Drawing.Rgba(24, 26, 32, 235));
            _backdrop.RaycastTarget = false;
            Label = UiBuild.Text(_backdrop.Owner, "Text", "", FontSize, new Drawing.Rgba(245, 245, 245), Drawing.TextAlign.Left, Drawing.TextVAlign.Middle);
            Label.Wrap = false;
            Label.Rect.Stretch(Padding, Padding, 0, 0);
            _canvas.Owner.SetActive(false);
        }

        public UiText Label { get; }

        public bool Shown => _canvas.Owner.ActiveSelf;

        public void Show(string text, Vector2 pointer, Vector2 screen)
        {
            if (!Shown) _canvas.Owner.SetActive(true);
            if (ReferenceEquals(text, _placedText) && pointer == _placedAt) return;
            (_placedText, _placedAt) = (text, pointer);
            Label.Text = text;
            float scale = _canvas.Scale;
            var size = new Vector2(Label.PreferredSize.X + Padding * 2, FontSize * 1.6f);
            var view = screen / scale;
            var p = pointer / scale;
            // Below and right of the pointer; left of it near the right edge, above it near the bottom.
            float x = p.X + size.X > view.X ? p.X - size.X : p.X;
            float y = p.Y + Gap + size.Y > view.Y ? p.Y - Gap - size.Y : p.Y + Gap;
            x = Math.Clamp(x, 0, MathF.Max(0, view.X - size.X));
            y = Math.Clamp(y, 0, MathF.Max(0, view.Y - size.Y));
            _backdrop.Rect.SetTopLeft(x, y, size.X, size.Y);
        }

        public void Hide()
        {
            if (Shown) _canvas.Owner.SetActive(false);
        }
    }

    // Apart from the event loop, so that a frame without a held press makes no closure.
    private void Hold(Gesture g, float delta)
    {
        g.Event.HeldTime += delta;
        g.Event.Delta = Vector2.Zero;
        if (g.HoldTarget != null) Send<IHoldHandler>(g.HoldTarget, h => h.OnPointerHold(g.Event));
    }

    private void Press(Vector2 p)
    {
        var g = new Gesture();
        var ev = g.Event;
        ev.Position = ev.PressPosition = p;
        ev.Button = PointerButton.Left;
        var hit = Raycast(p);
        ev.PressHit = ev.CurrentHit = hit;
        _gesture = g;

        var keyboard = FindUp<IKeyboardHandler>(hit);
        SetFocus(keyboard?.Traits.FirstOrDefault(t => t.IsLive && t is IKeyboardHandler) as IKeyboardHandler);

        for (var o = hit; o != null; o = o.Parent)
            if (HasLive<IPressHandler>(o) || HasLive<IClickHandler>(o)) { ev.PressTarget = o; break; }
        g.ClickTarget = FindUp<IClickHandler>(hit);
        g.HoldTarget = FindUp<IHoldHandler>(hit);
        for (var o = hit; o != null; o = o.Parent)
            if (HasLive<IDragBeginHandler>(o) || HasLive<IDragMoveHandler>(o) || HasLive<IDragEndHandler>(o)) { g.DragCandidate = o; break; }

        Send<IPressHandler>(ev.PressTarget, h => h.OnPointerPress(ev));
        Send<IDragReadyHandler>(g.DragCandidate, h => h.OnDragReady(ev));
    }

    private void Move(Vector2 p)
    {
        var g = _gesture!;
        var ev = g.Event;
        ev.Delta = p - ev.Position;
        ev.Position = p;
        if (ev.Delta == Vector2.Zero) return;
        ev.CurrentHit = Raycast(p);
        if (g.Capture != null)
        {
            var c = g.Capture;
            if (c is Trait { IsLive: false }) g.Capture = null;
            else Guard(() => c.OnCapturedMove(ev), c);
            return;
        }
        if (!ev.Dragging && g.DragCandidate != null && Vector2.Distance(p, ev.PressPosition) >= DragThreshold)
        {
            ev.Dragging = true;
            ev.DragTarget = g.DragCandidate;
            Send<IDragBeginHandler>(ev.DragTarget, h => h.OnDragBegin(ev));
        }
        if (ev.Dragging) Send<IDragMoveHandler>(ev.DragTarget, h => h.OnDragMove(ev));
    }

    private void Release(Vector2 p)
    {
        var g = _gesture!;
        _gesture = null;
        var ev = g.Event;
        ev.Delta = p - ev.Position;
        ev.Position = p;
        ev.CurrentHit = Raycast(p);
        if (g.Capture is { } c && c is not Trait { IsLive: false }) Guard(() => c.OnCapturedRelease(ev), c);
        Send<IPressHandler>(ev.PressTarget, h => h.OnPointerRelease(ev));
        if (!ev.Dragging && g.Capture == null && g.ClickTarget != null && FindUp<IClickHandler>(ev.CurrentHit) == g.ClickTarget)
            Send<IClickHandler>(g.ClickTarget, h => h.OnPointerClick(ev));
        if (ev.Dragging)
        {
            Send<IDropHandler>(FindUp<IDropHandler>(ev.CurrentHit), h => h.OnDrop(ev));
            Send<IDragEndHandler>(ev.DragTarget, h => h.OnDragEnd(ev));
        }
    }

    private void Wheel(Vector2 p, float delta)
    {
        var hit = Raycast(p);
        var ev = new PointerEvent { Position = p, PressPosition = p, WheelDelta = delta, CurrentHit = hit, PressHit = hit };
        Send<IWheelHandler>(FindUp<IWheelHandler>(hit), h => h.OnWheel(ev));
    }

    /// <summary>Tells the cancel handlers of the focus and of the held press; true when any was told.</summary>
    private bool Cancel()
    {
        var told = new HashSet<SceneObject>();
        if (_focus is Trait { IsLive: true } ft) Tell(FindUp<ICancelHandler>(ft.Owner));
        if (_gesture?.Capture is ICancelHandler capture and Trait { IsLive: true } ct)
        {
            if (told.Add(ct.Owner)) Guard(capture.OnCancel, capture);
        }
        if (_gesture != null) Tell(FindUp<ICancelHandler>(_gesture.Event.PressTarget));

        void Tell(SceneObject? target)
        {
            if (target != null && told.Add(target)) Send<ICancelHandler>(target, h => h.OnCancel());
        }
        return told.Count > 0;
    }

    // ----- layout -----

    void IFrameHook.OnFramePoint(Scene scene, FramePoint point)
    {
        if (point == FramePoint.LateUpdate) _layout.Run(scene.Log);
    }

    /// <summary>Runs the layout components at once (they also run every frame before drawing).</summary>
    public void RunLayout() => _layout.Run(Scene.Log);
}
