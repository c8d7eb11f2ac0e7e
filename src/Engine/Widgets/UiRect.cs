using System.Numerics;
using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Widgets;

/// <summary>Sides of a rectangle, numbered as they are stored: 0 left, 1 right, 2 top, 3 bottom.</summary>
public enum RectSide { Left = 0, Right = 1, Top = 2, Bottom = 3 }

/// <summary>
/// The rectangle of a user-interface element, laid out inside its parent's rectangle.
/// <para>Local space: origin at the pivot, x to the right, y UP, in the units of the canvas (reference pixels).
/// Anchors and pivot are fractions of the parent's (anchors) or the own (pivot) rectangle, (0, 0) the bottom-left
/// corner and (1, 1) the top-right one. The pivot point sits at <see cref="Position"/> from the anchor reference
/// point (the anchors' box interpolated at the pivot); the size is the anchors' span plus <see cref="SizeAdjust"/>.</para>
/// <para>The element's object keeps the pivot point as its local position (written on every layout); a move of
/// the object's local position from outside is taken into <see cref="Position"/> on the next layout. Scale and
/// z rotation of the object apply as usual, so the objects' world positions are the rectangles' world positions
/// (screen pixels, y up, origin bottom-left). A rectangle whose parent object has no rectangle is laid out in the
/// screen, or over the whole screen when it carries a <see cref="UiCanvas"/> (whose object then takes the canvas's
/// scale factor as its scale).</para>
/// Geometry is computed on demand and cached until one of its inputs changes.
/// </summary>
public sealed class UiRect : Trait
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _position;
    private Vector2 _sizeAdjust = new(100, 100);
    private int _version;

    // Cached geometry and what it was computed from.
    private bool _valid;
    private int _serial;
    private UiRect? _keyParent;
    private int _keyParentSerial;
    private int _keyVersion;
    private Vector3 _keyLocalPos;
    private Vector3 _keyScale;
    private Quaternion _keyRotation;
    private Vector2 _keyScreen;
    private Vector2 _size;
    private Vector2 _pivotInParent;
    private Matrix3x2 _world;
    private UiCanvas? _canvas;
    private bool _written;
    private Vector2 _writtenPos;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>The pivot point's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 Position
    {
        get { Ensure(); return _position; }
        set => Set(ref _position, value);
    }

    /// <summary>The size beyond the anchors' span (with both anchors together, simply the size).</summary>
    public Vector2 SizeAdjust { get => _sizeAdjust; set => Set(ref _sizeAdjust, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        Adopt();
        if (field == value) return;
        field = value;
        _version++;
    }

    /// <summary>Marks the geometry stale (a canvas setting or other outside input changed).</summary>
    public void Invalidate() => _version++;

    // ----- parent -----

    /// <summary>The rectangle of the parent object, or null for a top-level rectangle.</summary>
    public UiRect? ParentRect => Owner.Parent?.GetTrait<UiRect>();

    /// <summary>The canvas this element is drawn on (on this element or its top-level ancestor), or null.</summary>
    public UiCanvas? Canvas { get { Ensure(); return _canvas; } }

    // ----- computed geometry -----

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get { Ensure(); return _size; }
        set
        {
            Ensure();
            SizeAdjust = _sizeAdjust + (value - _size);
        }
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }

    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>Bottom-left corner of the rectangle in its own local space (−pivot × size).</summary>
    public Vector2 LocalMin { get { Ensure(); return -_pivot * _size; } }

    /// <summary>Top-right corner of the rectangle in its own local space.</summary>
    public Vector2 LocalMax { get { Ensure(); return (Vector2.One - _pivot) * _size; } }

    /// <summary>The pivot point in the parent's local space (the object's local x and y).</summary>
    public Vector2 LocalPosition
    {
        get { Ensure(); return _pivotInParent; }
        set
        {
            Ensure();
            Position = _position + (value - _pivotInParent);
        }
    }

    /// <summary>The pivot point in world units (screen pixels, y up).</summary>
    public Vector2 WorldPosition
    {
        get { Ensure(); return _world.Translation; }
        set
        {
            var parent = ParentRect;
            LocalPosition = parent == null ? value : parent.WorldToLocal(value);
        }
    }

    /// <summary>Maps this rectangle's local space to world units (screen pixels, y up).</summary>
    public Matrix3x2 LocalToWorldMatrix { get { Ensure(); return _world; } }

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, LocalToWorldMatrix);

    public Vector2 WorldToLocal(Vector2 world) =>
        Matrix3x2.Invert(LocalToWorldMatrix, out var inv) ? Vector2.Transform(world, inv) : world;

    /// <summary>The rectangle on screen, in pixels (origin top left, y down).</summary>
    public RectF ScreenRect
    {
        get
        {
            Ensure();
            var min = -_pivot * _size;
            var max = (Vector2.One - _pivot) * _size;
            Vector2 a = Vector2.Transform(min, _world), b = Vector2.Transform(max, _world);
            Vector2 c = Vector2.Transform(new Vector2(min.X, max.Y), _world), d = Vector2.Transform(new Vector2(max.X, min.Y), _world);
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            float h = ScreenHeight;
            return new RectF(x0, h - y1, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The z rotation of the element on screen in degrees, clockwise (for drawing).</summary>
    public float ScreenRotation
    {
        get
        {
            Ensure();
            return -MathF.Atan2(_world.M12, _world.M11) * 180f / MathF.PI;
        }
    }

    private float ScreenHeight => Scene?.ScreenSize.Y ?? 720f;

    /// <summary>World units (pixels, y up) of a screen point (pixels, y down).</summary>
    public static Vector2 ScreenToWorld(Scene? scene, Vector2 screen) => new(screen.X, (scene?.ScreenSize.Y ?? 720f) - screen.Y);

    /// <summary>Screen point (pixels, y down) of a world point.</summary>
    public static Vector2 WorldToScreen(Scene? scene, Vector2 world) => new(world.X, (scene?.ScreenSize.Y ?? 720f) - world.Y);

    /// <summary>Maps a screen point into this rectangle's local space; false when the mapping does not exist.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToWorldMatrix, out var inv) || float.IsNaN(inv.M11))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(ScreenToWorld(Scene, screen), inv);
        return true;
    }

    /// <summary>The screen point of a local point.</summary>
    public Vector2 LocalToScreen(Vector2 local) => WorldToScreen(Scene, LocalToWorld(local));

    /// <summary>True when a screen point lies inside the rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenToLocal(screen, out var p)) return false;
        var min = LocalMin;
        var max = LocalMax;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>The local point as a fraction of the rectangle (0 to 1 along each axis inside it).</summary>
    public Vector2 Normalize(Vector2 local)
    {
        var size = Size;
        var min = LocalMin;
        return new Vector2(size.X == 0 ? 0 : (local.X - min.X) / size.X, size.Y == 0 ? 0 : (local.Y - min.Y) / size.Y);
    }

    // ----- offsets, insets and placement -----

    /// <summary>Bottom-left corner's offset from the lower anchor corner.</summary>
    public Vector2 OffsetMin
    {
        get => Position - SizeAdjust * Pivot;
        set
        {
            var max = OffsetMax;
            SizeAdjust = max - value;
            Position = value + SizeAdjust * Pivot;
        }
    }

    /// <summary>Top-right corner's offset from the upper anchor corner.</summary>
    public Vector2 OffsetMax
    {
        get => Position + SizeAdjust * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeAdjust = value - min;
            Position = min + SizeAdjust * Pivot;
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public UiRect Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeAdjust)
    {
        Adopt();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _position = position;
        _sizeAdjust = sizeAdjust;
        _version++;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins on each side.</summary>
    public UiRect Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>
    /// Places the rectangle by its top-left corner at (x, y) from the parent's top-left corner, y counted down,
    /// with a fixed size: the convenient form for screen layouts drawn top-down.
    /// </summary>
    public UiRect SetTopLeft(float x, float y, float width, float height) =>
        Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height));

    /// <summary>Places the rectangle centred on an anchor point of the parent, with an offset and a fixed size.</summary>
    public UiRect SetCentred(Vector2 anchor, Vector2 offset, Vector2 size) =>
        Place(anchor, anchor, new Vector2(0.5f, 0.5f), offset, size);

    /// <summary>
    /// The inset of a side from the parent's side of the same name, measured inward in the parent's local units:
    /// left: own left − parent's left; right: parent's right − own right; top: parent's top − own top;
    /// bottom: own bottom − parent's bottom.
    /// </summary>
    public float InsetFromParent(RectSide side)
    {
        var (pMin, pMax) = ParentBounds();
        var (min, max) = BoundsInParent();
        return side switch
        {
            RectSide.Left => min.X - pMin.X,
            RectSide.Right => pMax.X - max.X,
            RectSide.Top => pMax.Y - max.Y,
            RectSide.Bottom => min.Y - pMin.Y,
            _ => throw new ArgumentOutOfRangeException(nameof(side)),
        };
    }

    /// <summary>
    /// Moves and resizes the rectangle so that its side of that name lies at <paramref name="inset"/> from the
    /// parent's side of that name and its extent along that axis is <paramref name="size"/>. The other axis and the
    /// anchors stay as they were.
    /// </summary>
    public void PlaceBySide(RectSide side, float inset, float size)
    {
        var (pMin, pMax) = ParentBounds();
        bool horizontal = side is RectSide.Left or RectSide.Right;
        int axis = horizontal ? 0 : 1;
        float lo, hi;
        switch (side)
        {
            case RectSide.Left: lo = pMin.X + inset; hi = lo + size; break;
            case RectSide.Right: hi = pMax.X - inset; lo = hi - size; break;
            case RectSide.Top: hi = pMax.Y - inset; lo = hi - size; break;
            case RectSide.Bottom: lo = pMin.Y + inset; hi = lo + size; break;
            default: throw new ArgumentOutOfRangeException(nameof(side));
        }
        float parentSize = Get(pMax, axis) - Get(pMin, axis);
        float aMin = Get(pMin, axis) + Get(_anchorMin, axis) * parentSize;
        float aMax = Get(pMin, axis) + Get(_anchorMax, axis) * parentSize;
        float pivot = Get(_pivot, axis);
        float adjust = size - (aMax - aMin);
        float anchorRef = aMin + (aMax - aMin) * pivot;
        float pos = lo + pivot * size - anchorRef;
        Ensure();
        var p = _position;
        var s = _sizeAdjust;
        if (axis == 0) { p.X = pos; s.X = adjust; } else { p.Y = pos; s.Y = adjust; }
        if (p == _position && s == _sizeAdjust) return;
        _position = p;
        _sizeAdjust = s;
        _version++;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The parent's rectangle corners in the parent's local space.</summary>
    private (Vector2 Min, Vector2 Max) ParentBounds()
    {
        var parent = ParentRect;
        if (parent != null) return (parent.LocalMin, parent.LocalMax);
        var screen = Scene?.ScreenSize ?? new Vector2(1280, 720);
        return (Vector2.Zero, screen);
    }

    /// <summary>This rectangle's corners in the parent's local space (scale not applied).</summary>
    public (Vector2 Min, Vector2 Max) BoundsInParent()
    {
        Ensure();
        var min = _pivotInParent - _pivot * _size;
        return (min, min + _size);
    }

    // ----- computing -----

    private void Ensure()
    {
        var parent = ParentRect;
        parent?.Ensure();
        var obj = Owner;
        Adopt();
        var lp = obj.LocalPosition;
        var screen = parent == null ? Scene?.ScreenSize ?? new Vector2(1280, 720) : default;
        if (_valid && _keyParent == parent && _keyVersion == _version && _keyLocalPos == lp && _keyScale == obj.LocalScale &&
            _keyRotation == obj.LocalRotation && (parent == null ? _keyScreen == screen : _keyParentSerial == parent._serial))
            return;
        Compute(parent, screen);
    }

    /// <summary>Takes a move of the object's local position made from outside into <see cref="Position"/>.</summary>
    private void Adopt()
    {
        if (!_written) return;
        var lp = Owner.LocalPosition;
        if (lp.X == _writtenPos.X && lp.Y == _writtenPos.Y) return;
        _position += new Vector2(lp.X - _writtenPos.X, lp.Y - _writtenPos.Y);
        _writtenPos = new Vector2(lp.X, lp.Y);
        _version++;
    }

    private void Compute(UiRect? parent, Vector2 screen)
    {
        var obj = Owner;
        Vector2 pMin, pSize;
        Matrix3x2 parentWorld;
        UiCanvas? canvas;
        if (parent != null)
        {
            pSize = parent._size;
            pMin = -parent._pivot * pSize;
            parentWorld = parent._world;
            canvas = parent._canvas;
        }
        else
        {
            pMin = Vector2.Zero;
            pSize = screen;
            parentWorld = Matrix3x2.Identity;
            canvas = obj.GetTrait<UiCanvas>();
        }

        if (parent == null && canvas != null)
        {
            // A canvas covers the screen at its scale factor; the factor is the canvas object's own scale, so the
            // objects' world transforms agree with the rectangles'.
            float f = canvas.ScaleFor(screen);
            var canvasScale = new Vector3(f, f, 1);
            if (obj.LocalScale != canvasScale) obj.LocalScale = canvasScale;
            _size = screen / f;
            _pivotInParent = _pivot * screen;
            _position = Vector2.Zero;
        }
        else
        {
            var aMin = pMin + _anchorMin * pSize;
            var aMax = pMin + _anchorMax * pSize;
            _size = aMax - aMin + _sizeAdjust;
            _pivotInParent = aMin + (aMax - aMin) * _pivot + _position;
        }

        var lp = obj.LocalPosition;
        var written = new Vector3(_pivotInParent.X, _pivotInParent.Y, lp.Z);
        if (lp != written) obj.LocalPosition = written;
        _written = true;
        _writtenPos = _pivotInParent;

        var local = Matrix3x2.CreateScale(obj.LocalScale.X, obj.LocalScale.Y);
        var rot = obj.LocalRotation;
        if (rot != Quaternion.Identity) local *= Matrix3x2.CreateRotation(obj.LocalAngleZ * MathF.PI / 180f);
        local *= Matrix3x2.CreateTranslation(_pivotInParent);
        _world = local * parentWorld;
        _canvas = canvas ?? obj.GetTrait<UiCanvas>();

        _valid = true;
        _serial++;
        _keyParent = parent;
        _keyParentSerial = parent?._serial ?? 0;
        _keyVersion = _version;
        _keyLocalPos = obj.LocalPosition;
        _keyScale = obj.LocalScale;
        _keyRotation = obj.LocalRotation;
        _keyScreen = screen;
    }
}
