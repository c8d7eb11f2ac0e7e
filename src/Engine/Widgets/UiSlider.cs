using System.Numerics;
using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// element (left to right). <see cref="ValueChanged"/> is told only when the value really changes, whether the
/// player or code changed it. The fill rectangle spans from the left to the value; the handle sits at the value.
/// </summary>
public sealed class UiSlider : Trait, IPressHandler, IDragBeginHandler, IDragMoveHandler, ICopyAware
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _interactable = true;

    /// <summary>Stretched from the left edge to the value (anchors 0 to the value's fraction).</summary>
    public UiRect? FillRect;

    /// <summary>Placed at the value's fraction (both anchors there).</summary>
    public UiRect? HandleRect;

    /// <summary>The graphic tinted grey while not interactable.</summary>
    public UiGraphic? TargetGraphic;

    public Rgba DisabledTint = new(128, 128, 128, 160);

    /// <summary>Rounds values to whole numbers.</summary>
    public bool WholeNumbers;

    public UiEvent<float> ValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            UpdateLook();
        }
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) return _value;
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        UpdateLook();
        if (changed && notify) ValueChanged.Invoke(v, Scene?.Log);
    }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= Owner.GetTrait<UiGraphic>();
        _value = Clamp(_value);
        UpdateLook();
    }

    private void UpdateLook()
    {
        float t = Math.Clamp(NormalizedValue, 0, 1);
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(t, 1);
            FillRect.SizeAdjust = Vector2.Zero;
            FillRect.Position = Vector2.Zero;
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, 0);
            HandleRect.AnchorMax = new Vector2(t, 1);
            HandleRect.Position = Vector2.Zero;
        }
        if (TargetGraphic != null) TargetGraphic.Tint = _interactable ? Rgba.White : DisabledTint;
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!_interactable) return;
        var rect = Owner.GetTrait<UiRect>();
        if (rect == null || !rect.ScreenToLocal(screen, out var local)) return;
        NormalizedValue = rect.Normalize(local).X;
    }

    public void OnPointerPress(PointerEvent e) => SetFromPointer(e.Position);

    public void OnPointerRelease(PointerEvent e) { }

    public void OnDragBegin(PointerEvent e) => SetFromPointer(e.Position);

    public void OnDragMove(PointerEvent e) => SetFromPointer(e.Position);

    public void AfterCopy(CopyMap map) => ValueChanged = ValueChanged.CopyFor(map);
}
