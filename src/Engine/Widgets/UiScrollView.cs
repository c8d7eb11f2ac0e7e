using System.Numerics;

namespace Gridbots.Engine.Widgets;

public enum ScrollMovement
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its bounds and springs back when let go.</summary>
    Elastic,

    /// <summary>The content never leaves its bounds.</summary>
    Clamped,
}

/// <summary>
/// A scrolling area: dragging it or turning the wheel over it moves <see cref="Content"/> (a child of
/// <see cref="Viewport"/>) along the enabled axes, kept within bounds (elastic or clamped), with optional
/// inertia after a drag. A press that does not move far enough to start a drag is not taken, so a click on a
/// button inside still reaches the button. Content smaller than the viewport rests at the top left.
/// <para>Positions: <see cref="NormalizedPosition"/> is 0 to 1 along each axis (x: 0 left; y: 0 bottom, 1 top);
/// <see cref="ScrollOffset"/> is how far the content has moved from its start (top or left) edge, in units.</para>
/// The five input reactions are virtual so an area can refuse them.
/// </summary>
public class UiScrollView : Trait, IDragReadyHandler, IDragBeginHandler, IDragMoveHandler, IDragEndHandler, IWheelHandler, ICopyAware
{
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _hasPrevious;

    public UiRect? Content;

    /// <summary>The visible area; the scroll view's own rectangle when null.</summary>
    public UiRect? Viewport;

    public bool Horizontal;
    public bool Vertical = true;
    public ScrollMovement Movement = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back (about) when pulled past its bounds.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Units the content moves per wheel notch.</summary>
    public float WheelSensitivity = 40f;

    /// <summary>The content's speed in units per second.</summary>
    public Vector2 Velocity;

    /// <summary>Told whenever the content moves, with the normalised position.</summary>
    public UiEvent<Vector2> ValueChanged { get; private set; } = new();

    public bool IsDragging => _dragging;

    public UiRect ViewRect => Viewport ?? Owner.GetTrait<UiRect>() ?? Owner.AddTrait<UiRect>();

    // ----- bounds -----

    /// <summary>The content's corners in the viewport's local space.</summary>
    public (Vector2 Min, Vector2 Max) ContentBounds()
    {
        if (Content == null) return (Vector2.Zero, Vector2.Zero);
        var view = ViewRect;
        var a = view.WorldToLocal(Content.LocalToWorld(Content.LocalMin));
        var b = view.WorldToLocal(Content.LocalToWorld(Content.LocalMax));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The offset that would bring the content, moved by <paramref name="delta"/>, back within bounds.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted || Content == null) return Vector2.Zero;
        var (cMin, cMax) = ContentBounds();
        cMin += delta;
        cMax += delta;
        var vMin = ViewRect.LocalMin;
        var vMax = ViewRect.LocalMax;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (cMax.X - cMin.X <= vMax.X - vMin.X) offset.X = vMin.X - cMin.X;
            else if (cMin.X > vMin.X) offset.X = vMin.X - cMin.X;
            else if (cMax.X < vMax.X) offset.X = vMax.X - cMax.X;
        }
        if (Vertical)
        {
            if (cMax.Y - cMin.Y <= vMax.Y - vMin.Y) offset.Y = vMax.Y - cMax.Y;
            else if (cMax.Y < vMax.Y) offset.Y = vMax.Y - cMax.Y;
            else if (cMin.Y > vMin.Y) offset.Y = vMin.Y - cMin.Y;
        }
        return offset;
    }

    /// <summary>Moves the content to a position (its <see cref="UiRect.Position"/>) on the enabled axes.</summary>
    public void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.Position;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.Position = position;
        ValueChanged.Invoke(NormalizedPosition, Scene?.Log);
    }

    /// <summary>How far the content has moved from its start edge: from the top (vertical) or the left (horizontal).</summary>
    public float ScrollOffset
    {
        get
        {
            var (cMin, cMax) = ContentBounds();
            return Vertical ? cMax.Y - ViewRect.LocalMax.Y : ViewRect.LocalMin.X - cMin.X;
        }
        set
        {
            if (Content == null) return;
            var p = Content.Position;
            float delta = value - ScrollOffset;
            if (Vertical) p.Y += delta;
            else p.X -= delta;
            SetContentPosition(p);
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    private float Normalized(int axis)
    {
        var (cMin, cMax) = ContentBounds();
        var vMin = ViewRect.LocalMin;
        var vMax = ViewRect.LocalMax;
        float hidden = Axis(cMax - cMin, axis) - Axis(vMax - vMin, axis);
        if (hidden <= 0) return Axis(vMin, axis) > Axis(cMin, axis) ? 1 : 0;
        return (Axis(vMin, axis) - Axis(cMin, axis)) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || (axis == 0 ? !Horizontal : !Vertical)) return;
        var (cMin, cMax) = ContentBounds();
        var vMin = ViewRect.LocalMin;
        var vMax = ViewRect.LocalMax;
        float hidden = Axis(cMax - cMin, axis) - Axis(vMax - vMin, axis);
        float targetMin = Axis(vMin, axis) - value * hidden;
        float delta = targetMin - Axis(cMin, axis);
        var p = Content.Position;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContentPosition(p);
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>Stops coasting.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    // ----- input -----

    public virtual void OnDragReady(PointerEvent e) => Velocity = Vector2.Zero;

    public virtual void OnDragBegin(PointerEvent e)
    {
        // Measured from the press, so the content follows the pointer exactly once the drag begins.
        if (Content == null || !ViewRect.ScreenToLocal(e.PressPosition, out _pointerStart)) return;
        _contentStart = Content.Position;
        _dragging = true;
    }

    public virtual void OnDragMove(PointerEvent e)
    {
        if (!_dragging || Content == null || !ViewRect.ScreenToLocal(e.Position, out var local)) return;
        var position = _contentStart + (local - _pointerStart);
        if (!Horizontal) position.X = Content.Position.X;
        if (!Vertical) position.Y = Content.Position.Y;
        var offset = CalculateOffset(position - Content.Position);
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            var size = ViewRect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, size.Y);
        }
        SetContentPosition(position);
    }

    public virtual void OnDragEnd(PointerEvent e) => _dragging = false;

    public virtual void OnWheel(PointerEvent e)
    {
        if (Content == null) return;
        float amount = e.WheelDelta * WheelSensitivity;
        var position = Content.Position;
        if (Vertical) position.Y -= amount;
        else if (Horizontal) position.X += amount;
        if (Movement == ScrollMovement.Clamped) position += CalculateOffset(position - Content.Position);
        SetContentPosition(position);
    }

    /// <summary>How far content pulled <paramref name="overStretch"/> past its bounds actually moves.</summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1, viewSize) + 1)) * MathF.Max(1, viewSize) * MathF.Sign(overStretch);

    // ----- per frame -----

    protected internal override void OnLateUpdate()
    {
        if (Content == null) return;
        float dt = World.Clock.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.Position;
            for (int axis = 0; axis < 2; axis++)
            {
                if (axis == 0 ? !Horizontal : !Vertical) { SetAxis(ref Velocity, axis, 0); continue; }
                float v = Axis(Velocity, axis);
                float off = Axis(offset, axis);
                float p = Axis(position, axis);
                if (Movement == ScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Math.Max(0.001f, Elasticity), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    if (MathF.Abs(p - (Axis(position, axis) + off)) < 0.01f) p = Axis(position, axis) + off;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                SetAxis(ref Velocity, axis, v);
                SetAxis(ref position, axis, p);
            }
            if (Movement == ScrollMovement.Clamped) position += CalculateOffset(position - Content.Position);
            SetContentPosition(position);
        }
        if (_dragging && Inertia && _hasPrevious)
        {
            var fresh = (Content.Position - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, Math.Min(1, dt * 10));
        }
        else if (_dragging) Velocity = Vector2.Zero;
        _previousPosition = Content.Position;
        _hasPrevious = true;
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>Moves toward a target like a critically damped spring reaching it in about <paramref name="time"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float time, float dt)
    {
        float omega = 2f / time;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    public virtual void AfterCopy(CopyMap map)
    {
        ValueChanged = ValueChanged.CopyFor(map);
        _dragging = false;
        _hasPrevious = false;
    }
}
