using System.Numerics;
using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Widgets;

/// <summary>How a floating text moves while it shows; the numbers are the ones callers pass.</summary>
public enum FloatAnimation
{
    /// <summary>Grows and shrinks back, over and over.</summary>
    PingPong = 0,

    /// <summary>Sways a little from side to side.</summary>
    SmallHorizontal = 1,

    /// <summary>Appears large and shrinks to its size.</summary>
    BigToSmall = 2,

    /// <summary>Grows from nothing to its size.</summary>
    SmallToNormal = 3,

    /// <summary>Only floats and fades.</summary>
    None = 99,
}

/// <summary>The eight directions a floating text drifts in; 0, up, is the first.</summary>
public enum FloatDirection { Up = 0, Down = 1, Left = 2, Right = 3, UpLeft = 4, UpRight = 5, DownLeft = 6, DownRight = 7 }

/// <summary>How one floating text looks and moves.</summary>
public sealed class FloatingTextSettings
{
    public float Size = 36;
    public Rgba Color = Rgba.White;

    /// <summary>Seconds before the text appears.</summary>
    public float Delay;

    public FloatAnimation Animation = FloatAnimation.SmallHorizontal;
    public FloatDirection Side = FloatDirection.Up;

    /// <summary>An element to copy for the text (its first text trait is filled); null for a plain text.</summary>
    public SceneObject? Template;

    /// <summary>Alpha (0 to 255) lost per second once the text has shown for <see cref="HoldTime"/>.</summary>
    public float FadeSpeed = 100;

    /// <summary>
    /// Offset above (positive) or below the target, in the target's world units; over an interface element a
    /// world unit counts as <see cref="FloatingText.InterfaceUnitsPerWorldUnit"/> layout units, so texts given
    /// offsets a line apart stack instead of drawing over one another.
    /// </summary>
    public float VerticalOffset;

    /// <summary>Drift speed in layout units per second.</summary>
    public float FloatSpeed = 10;

    /// <summary>Seconds shown at full strength before fading.</summary>
    public float HoldTime = 1f;

    /// <summary>
    /// A click on the text removes it (and goes no further); otherwise clicks pass through the text to what lies
    /// under it.
    /// </summary>
    public bool Dismissable;

    /// <summary>Seconds an error notice shows at full strength, unless dismissed.</summary>
    public const float ErrorNoticeTime = 6f;

    /// <summary>
    /// An error notice: it stands still at full strength for <see cref="ErrorNoticeTime"/> seconds unless a click
    /// dismisses it first, then fades within a quarter second.
    /// </summary>
    public static FloatingTextSettings ErrorNotice(float size = 36, SceneObject? template = null, float verticalOffset = 0) => new()
    {
        Size = size,
        Template = template,
        VerticalOffset = verticalOffset,
        Animation = FloatAnimation.None,
        FloatSpeed = 0,
        HoldTime = ErrorNoticeTime,
        FadeSpeed = 255 * 4,
        Dismissable = true,
    };
}

/// <summary>
/// Shows texts that float over a scene object or an interface element, animate, fade and remove themselves.
/// They are drawn on an overlay canvas above every other one. One service per scene.
/// </summary>
public sealed class FloatingTextService : ISceneService<FloatingTextService>
{
    private readonly Scene _scene;
    private UiCanvas? _overlay;

    /// <summary>Draw order of the overlay canvas.</summary>
    public const int OverlaySortOrder = 10_000;

    private FloatingTextService(Scene scene) => _scene = scene;

    public static FloatingTextService Create(Scene scene) => new(scene);

    /// <summary>The floating texts still showing.</summary>
    public IEnumerable<FloatingText> Active =>
        _overlay == null || !SceneObject.Exists(_overlay.Owner)
            ? Enumerable.Empty<FloatingText>()
            : _overlay.Owner.Children.Where(c => !c.IsDestroyed).Select(c => c.GetTrait<FloatingText>()).OfType<FloatingText>();

    /// <summary>The colour of the backdrop that keeps a floating text readable over whatever lies under it.</summary>
    public static readonly Rgba BackdropColour = new(14, 16, 22, 210);

    /// <summary>
    /// Shows a text over a target with the given settings (defaults when null): the text (a copy of the template's
    /// element when one is set) on a backdrop of its own.
    /// </summary>
    public FloatingText Show(string text, SceneObject target, FloatingTextSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        settings ??= new FloatingTextSettings();
        var overlay = Overlay();
        var obj = overlay.Owner.CreateChild("FloatingText");
        obj.AddTrait<UiRect>();
        var backdrop = obj.AddTrait<UiImage>();
        backdrop.Color = BackdropColour;
        backdrop.Sprite = WidgetSprites.Button;
        backdrop.Fill = ImageFill.Sliced;
        backdrop.Borders = new Vector4(WidgetSprites.ButtonBorder);
        backdrop.RaycastTarget = settings.Dismissable;
        UiText? label = null;
        SceneObject textObj;
        if (settings.Template != null)
        {
            textObj = settings.Template.Instantiate(obj, "Text");
            if (!textObj.ActiveSelf) textObj.SetActive(true);
            label = textObj.GetTraitInChildren<UiText>(includeInactive: true);
        }
        else textObj = obj.CreateChild("Text");
        var textRect = textObj.GetTrait<UiRect>() ?? textObj.AddTrait<UiRect>();
        textRect.Stretch(FloatingText.Padding, FloatingText.Padding, 0, 0);
        label ??= textObj.AddTrait<UiText>();
        label.Text = text;
        label.FontSize = settings.Size;
        label.Color = settings.Color;
        label.Align = TextAlign.Center;
        label.VAlign = TextVAlign.Middle;
        label.Wrap = false;
        label.RaycastTarget = false;
        var floating = obj.AddTrait<FloatingText>();
        floating.Begin(target, settings, label, backdrop);
        return floating;
    }

    private UiCanvas Overlay()
    {
        if (_overlay != null && SceneObject.Exists(_overlay.Owner)) return _overlay;
        _overlay = UiCanvas.Create(_scene, "FloatingTexts", OverlaySortOrder);
        return _overlay;
    }
}

/// <summary>
/// One floating text: follows its target, drifts, animates and fades, then destroys itself. It stays whole on
/// screen: a text whose place would cut it at an edge is moved in, and a text wider than the window is wrapped
/// onto lines that fit it. A dismissable one is removed by a click on it.
/// </summary>
public sealed class FloatingText : Trait, IClickHandler
{
    /// <summary>Layout units that one world unit of offset spans over an interface element (a screen canvas's measure).</summary>
    public const float InterfaceUnitsPerWorldUnit = 100f;

    /// <summary>Layout units between the text and its backdrop's sides.</summary>
    public const float Padding = 12f;

    /// <summary>Layout units kept free between the backdrop and the window's edges.</summary>
    public const float Margin = 8f;

    private UiImage? _backdrop;
    private Vector2 _laidOutFor;

    private SceneObject? _target;
    private FloatingTextSettings _settings = new();
    private UiText? _label;
    private float _age;
    private float _alpha = 255;
    private Vector2 _lastAnchor;

    public SceneObject? Target => _target;

    public FloatingTextSettings Settings => _settings;

    public UiText? Label => _label;

    /// <summary>Seconds since the text was asked for (its delay included).</summary>
    public float Age => _age;

    /// <summary>Current opacity, 0 to 255.</summary>
    public float Alpha => _alpha;

    public bool IsShowing => _age >= _settings.Delay;

    internal void Begin(SceneObject target, FloatingTextSettings settings, UiText label, UiImage backdrop)
    {
        _target = target;
        _settings = settings;
        _label = label;
        _backdrop = backdrop;
        _label.Enabled = _backdrop.Enabled = settings.Delay <= 0;
        Place();
    }

    /// <summary>A click on a dismissable text removes it.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        if (_settings.Dismissable && IsShowing) Owner.Destroy();
    }

    protected internal override void OnUpdate()
    {
        _age += World.Clock.DeltaTime;
        if (_label == null) return;
        float shown = _age - _settings.Delay;
        _label.Enabled = shown >= 0;
        if (_backdrop != null) _backdrop.Enabled = shown >= 0;
        if (shown < 0) return;
        if (shown > _settings.HoldTime) _alpha -= _settings.FadeSpeed * World.Clock.DeltaTime;
        if (_alpha <= 0 || _settings.FadeSpeed <= 0 && shown > _settings.HoldTime + 10)
        {
            Owner.Destroy();
            return;
        }
        _label.Color = _settings.Color.WithAlpha((byte)Math.Clamp((int)(_settings.Color.A * _alpha / 255f), 0, 255));
        if (_backdrop != null)
            _backdrop.Color = FloatingTextService.BackdropColour.WithAlpha((byte)Math.Clamp((int)(FloatingTextService.BackdropColour.A * _alpha / 255f), 0, 255));
        Place();
    }

    // The backdrop's size for the window: as wide as the text on one line, or, when that is wider than the
    // window, as wide as the window allows with the text wrapped onto lines.
    private void LayOut(UiRect rect, float canvasScale)
    {
        var screen = Scene?.ScreenSize ?? new Vector2(1280, 720);
        if (_label == null || screen == _laidOutFor) return;
        _laidOutFor = screen;
        var measurer = Scene?.Services.Text ?? new FixedTextMeasurer();
        float size = _label.FontSize;
        float room = screen.X / canvasScale - 2 * (Margin + Padding);
        float oneLine = UiText.Measure(_label.DrawnText, size, false, float.MaxValue, measurer).X;
        bool wrap = oneLine > room;
        float width = wrap ? room : oneLine + 1;
        float height = UiText.Measure(_label.DrawnText, size, wrap, width, measurer).Y;
        _label.Wrap = wrap;
        rect.SetCentred(Vector2.Zero, Vector2.Zero, new Vector2(width + 2 * Padding, height + size * 0.6f));
    }

    private void Place()
    {
        var rect = Owner.GetTrait<UiRect>();
        if (rect == null) return;
        float canvasScale = rect.Canvas?.Scale ?? 1f;
        LayOut(rect, canvasScale);
        if (SceneObject.Exists(_target) && _target!.ActiveInHierarchy) _lastAnchor = AnchorWorld(_target, canvasScale);
        float shown = MathF.Max(0, _age - _settings.Delay);
        var drift = Direction(_settings.Side) * _settings.FloatSpeed * shown;
        float scale = 1f;
        var sway = Vector2.Zero;
        switch (_settings.Animation)
        {
            case FloatAnimation.PingPong:
                scale = 1f + 0.25f * MathF.Abs(MathF.Sin(shown * MathF.PI * 2));
                break;
            case FloatAnimation.SmallHorizontal:
                sway = new Vector2(MathF.Sin(shown * MathF.PI * 3) * 6f, 0);
                break;
            case FloatAnimation.BigToSmall:
                scale = shown < 0.3f ? 2f - shown / 0.3f : 1f;
                break;
            case FloatAnimation.SmallToNormal:
                scale = shown < 0.3f ? shown / 0.3f : 1f;
                break;
        }
        var half = (rect.Size + new Vector2(2 * Margin)) * (scale * canvasScale / 2);
        rect.WorldPosition = OnScreen(_lastAnchor + (drift + sway) * canvasScale, half);
        Owner.LocalScale = new Vector3(scale, scale, 1);
    }

    // The centre moved in so that a box of the given half size lies on screen (centred where it is wider).
    private Vector2 OnScreen(Vector2 centre, Vector2 half)
    {
        var screen = Scene?.ScreenSize ?? new Vector2(1280, 720);
        static float Clamp(float v, float h, float size) => h * 2 >= size ? size / 2 : Math.Clamp(v, h, size - h);
        return new Vector2(Clamp(centre.X, half.X, screen.X), Clamp(centre.Y, half.Y, screen.Y));
    }

    /// <summary>Where the text is anchored, in the overlay's world; an element's offset is scaled with the overlay canvas.</summary>
    private Vector2 AnchorWorld(SceneObject target, float canvasScale)
    {
        var rect = target.GetTrait<UiRect>();
        if (rect != null)
        {
            var centre = rect.LocalToWorld((rect.LocalMin + rect.LocalMax) / 2);
            return centre + new Vector2(0, _settings.VerticalOffset * InterfaceUnitsPerWorldUnit * canvasScale);
        }
        var world = target.WorldPosition + new Vector3(0, _settings.VerticalOffset, 0);
        var projector = World.GetOrCreateService<UiSystem>().Projector;
        return projector.WorldToScreen(world, out var screen) ? UiRect.ScreenToWorld(Scene, screen) : new Vector2(world.X, world.Y);
    }

    private static Vector2 Direction(FloatDirection side)
    {
        const float d = 0.70710677f;
        return side switch
        {
            FloatDirection.Up => new Vector2(0, 1),
            FloatDirection.Down => new Vector2(0, -1),
            FloatDirection.Left => new Vector2(-1, 0),
            FloatDirection.Right => new Vector2(1, 0),
            FloatDirection.UpLeft => new Vector2(-d, d),
            FloatDirection.UpRight => new Vector2(d, d),
            FloatDirection.DownLeft => new Vector2(-d, -d),
            FloatDirection.DownRight => new Vector2(d, -d),
            _ => Vector2.Zero,
        };
    }
}
