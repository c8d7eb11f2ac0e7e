using System.Numerics;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// The root of a user-interface layout: its rectangle covers the window, and a layout made for
/// <see cref="ReferenceSize"/> is scaled to the window so that it fits whole (the other axis gets extra room).
/// Elements below it take pointer input and draw on <see cref="SortOrder"/> (a draw layer: higher canvases are
/// drawn and hit on top).
/// </summary>
public sealed class UiCanvas : Trait
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    private Vector2 _referenceSize = new(ReferenceWidth, ReferenceHeight);
    private int _sortOrder;

    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "a reference size must be positive");
            _referenceSize = value;
            Owner.GetTrait<UiRect>()?.Invalidate();
        }
    }

    /// <summary>Draw layer of every element of this canvas; also orders canvases for pointer input.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>The canvas's rectangle (added with the canvas when missing).</summary>
    public UiRect Rect => Owner.GetTrait<UiRect>() ?? Owner.AddTrait<UiRect>();

    /// <summary>Units per window pixel of the reference layout: the largest scale at which it fits the window.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        return MathF.Min(screen.X / _referenceSize.X, screen.Y / _referenceSize.Y);
    }

    /// <summary>The current scale factor (window pixels per layout unit).</summary>
    public float Scale => ScaleFor(Scene?.ScreenSize ?? _referenceSize);

    protected internal override void OnCreate()
    {
        _ = Rect;
    }

    protected internal override void OnEnable() => World.GetOrCreateService<UiSystem>().AddCanvas(this);

    protected internal override void OnDisable()
    {
        if (Scene is { } scene) scene.GetOrCreateService<UiSystem>().RemoveCanvas(this);
    }

    /// <summary>Makes a new root object with a canvas.</summary>
    public static UiCanvas Create(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddTrait<UiRect>();
        var canvas = obj.AddTrait<UiCanvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }
}
