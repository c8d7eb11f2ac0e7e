using System.Numerics;
using Gridbots.Engine.Input;

namespace Gridbots.Engine.Camera;

/// <summary>Limits for the visible area of a camera, each switched on by itself.</summary>
public sealed class CameraBounds
{
    public bool UseTop, UseBottom, UseLeft, UseRight;
    public float Top, Bottom, Left, Right;

    /// <summary>Sets all four limits and switches them on.</summary>
    public void Set(float top, float bottom, float left, float right)
    {
        (Top, Bottom, Left, Right) = (top, bottom, left, right);
        UseTop = UseBottom = UseLeft = UseRight = true;
    }

    /// <summary>Where the centre may lie so that a view of half-size <paramref name="half"/> stays inside; a view
    /// wider than the bounds is centred on them.</summary>
    public Vector2 Clamp(Vector2 centre, Vector2 half)
    {
        centre.X = ClampAxis(centre.X, half.X, UseLeft ? Left : float.NegativeInfinity, UseRight ? Right : float.PositiveInfinity);
        centre.Y = ClampAxis(centre.Y, half.Y, UseBottom ? Bottom : float.NegativeInfinity, UseTop ? Top : float.PositiveInfinity);
        return centre;
    }

    private static float ClampAxis(float c, float half, float min, float max)
    {
        if (float.IsFinite(min) && float.IsFinite(max) && max - min < 2 * half) return (min + max) / 2;
        if (float.IsFinite(min)) c = Math.Max(c, min + half);
        if (float.IsFinite(max)) c = Math.Min(c, max - half);
        return c;
    }
}

/// <summary>
/// An orthographic 2D camera on an object (its x and y are the view's centre). <see cref="ViewSize"/> is half the
/// visible height in world units; the width follows the screen's shape. It follows the centre of its live
/// <see cref="Targets"/> (at <see cref="FollowSpeed"/>, 0 for at once) and keeps its view inside
/// <see cref="Bounds"/>. World y points up, screen y down.
/// </summary>
public sealed class ViewCamera : Trait, ICopyAware
{
    private float _zoomFrom, _zoomTo, _zoomTime, _zoomDuration;

    public float ViewSize { get; set; } = 5f;

    public List<SceneObject> Targets { get; } = new();

    /// <summary>How quickly the camera closes on its targets (a fraction per second, as 1 − e^(−speed·t)); 0 jumps.</summary>
    public float FollowSpeed { get; set; } = 5f;

    public CameraBounds Bounds { get; private set; } = new();

    void ICopyAware.AfterCopy(CopyMap map)
    {
        var b = Bounds;
        Bounds = new CameraBounds
        {
            UseTop = b.UseTop, UseBottom = b.UseBottom, UseLeft = b.UseLeft, UseRight = b.UseRight,
            Top = b.Top, Bottom = b.Bottom, Left = b.Left, Right = b.Right,
        };
    }

    /// <summary>Marks the camera that world drawing uses; the first live camera counts when none is marked.</summary>
    public bool IsMain { get; set; } = true;

    public Vector2 Position => new(Owner.WorldPosition.X, Owner.WorldPosition.Y);

    public Vector2 ScreenSize => Scene?.ScreenSize ?? new Vector2(1280, 720);

    public float PixelsPerUnit => ScreenSize.Y / (2 * Math.Max(1e-4f, ViewSize));

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 HalfExtent => new(ViewSize * ScreenSize.X / Math.Max(1, ScreenSize.Y), ViewSize);

    /// <summary>The camera world drawing goes through: the first live main camera of the scene.</summary>
    public static ViewCamera? Main(Scene scene)
    {
        var cameras = scene.LiveTraits<ViewCamera>();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsMain) return cameras[i];
        return cameras.Count > 0 ? cameras[0] : null;
    }

    /// <summary>Changes the view size over <paramref name="seconds"/> of game time (at once for 0).</summary>
    public void SetViewSize(float size, float seconds = 0)
    {
        if (!(size > 0)) throw new ArgumentOutOfRangeException(nameof(size), "the view size must be positive");
        if (seconds <= 0)
        {
            ViewSize = size;
            _zoomDuration = 0;
            return;
        }
        (_zoomFrom, _zoomTo, _zoomTime, _zoomDuration) = (ViewSize, size, 0, seconds);
    }

    /// <summary>Puts the view's centre at a point at once (kept inside the bounds).</summary>
    public void MoveInstantly(Vector2 centre)
    {
        var p = Bounds.Clamp(centre, HalfExtent);
        Owner.WorldPosition = new Vector3(p, Owner.WorldPosition.Z);
    }

    /// <summary>The centre of the live targets, or null when there are none.</summary>
    public Vector2? TargetCentre
    {
        get
        {
            Vector2 sum = Vector2.Zero;
            int n = 0;
            foreach (var t in Targets)
            {
                if (!SceneObject.Exists(t) || !t.ActiveInHierarchy) continue;
                sum += new Vector2(t.WorldPosition.X, t.WorldPosition.Y);
                n++;
            }
            return n == 0 ? null : sum / n;
        }
    }

    protected internal override void OnLateUpdate()
    {
        float dt = World.Clock.DeltaTime;
        if (_zoomDuration > 0)
        {
            _zoomTime += dt;
            float t = Math.Clamp(_zoomTime / _zoomDuration, 0, 1);
            ViewSize = _zoomFrom + (_zoomTo - _zoomFrom) * t;
            if (t >= 1) _zoomDuration = 0;
        }
        var centre = Position;
        if (TargetCentre is Vector2 goal)
            centre = FollowSpeed <= 0 ? goal : Vector2.Lerp(centre, goal, 1 - MathF.Exp(-FollowSpeed * dt));
        MoveInstantly(centre);
    }

    public Vector2 WorldToScreen(Vector3 p) => WorldToScreen(new Vector2(p.X, p.Y));

    public Vector2 WorldToScreen(Vector2 p) => Mapping.ToScreen(p);

    /// <summary>The camera's mapping of world points to screen points as it stands now, for drawing many points.</summary>
    public ScreenMapping Mapping => new(Position, PixelsPerUnit, ScreenSize);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        var c = Position;
        return new Vector2((screen.X - ScreenSize.X / 2) / ppu + c.X, (ScreenSize.Y / 2 - screen.Y) / ppu + c.Y);
    }
}

/// <summary>
/// Pans the camera by dragging with the left button and zooms it with the wheel. The view size stays between
/// <see cref="MinZoom"/> × and <see cref="MaxZoom"/> × <see cref="ReferenceSize"/>. Panning moves the camera's
/// first target when it has one (the camera follows it), else the camera.
/// </summary>
public sealed class PanZoomControl : Trait
{
    private bool _wasHeld;

    public float ReferenceSize { get; set; } = 5f;

    /// <summary>Smallest view size as a fraction of the reference size (most zoomed in).</summary>
    public float MinZoom { get; set; } = 0.5f;

    /// <summary>Largest view size as a multiple of the reference size (most zoomed out).</summary>
    public float MaxZoom { get; set; } = 1.5f;

    /// <summary>Fraction of the view size one wheel notch changes.</summary>
    public float ZoomStep { get; set; } = 0.1f;

    public bool AllowPan { get; set; } = true;

    public bool AllowZoom { get; set; } = true;

    public ViewCamera? Camera => GetTrait<ViewCamera>();

    /// <summary>The view size limited to the zoom limits.</summary>
    public float ClampSize(float size) => Math.Clamp(size, ReferenceSize * MinZoom, ReferenceSize * MaxZoom);

    protected internal override void OnUpdate()
    {
        var cam = Camera;
        if (cam == null) return;
        var input = World.Input;
        if (AllowZoom && input.WheelDelta != 0)
            cam.SetViewSize(ClampSize(cam.ViewSize * MathF.Pow(1 - ZoomStep, input.WheelDelta)));
        // The press itself does not pan: only movement while the button stays held.
        bool held = input.IsButtonHeld(PointerButton.Left);
        bool drag = held && _wasHeld;
        _wasHeld = held;
        if (AllowPan && drag && input.PointerDelta != Vector2.Zero)
        {
            var move = new Vector2(-input.PointerDelta.X, input.PointerDelta.Y) / cam.PixelsPerUnit;
            var target = cam.Targets.FirstOrDefault(SceneObject.Exists);
            if (target != null)
            {
                var p = target.WorldPosition;
                var moved = cam.Bounds.Clamp(new Vector2(p.X, p.Y) + move, cam.HalfExtent);
                target.WorldPosition = new Vector3(moved, p.Z);
            }
            else cam.MoveInstantly(cam.Position + move);
        }
    }
}

/// <summary>A camera's mapping of world points to screen points at one moment (see <see cref="ViewCamera.Mapping"/>).</summary>
public readonly struct ScreenMapping
{
    private readonly Vector2 _centre;
    private readonly float _pixelsPerUnit;
    private readonly Vector2 _halfScreen;

    public ScreenMapping(Vector2 centre, float pixelsPerUnit, Vector2 screenSize)
    {
        _centre = centre;
        _pixelsPerUnit = pixelsPerUnit;
        _halfScreen = new Vector2(screenSize.X / 2, screenSize.Y / 2);
    }

    public Vector2 ToScreen(Vector2 p) =>
        new((p.X - _centre.X) * _pixelsPerUnit + _halfScreen.X, _halfScreen.Y - (p.Y - _centre.Y) * _pixelsPerUnit);

    public Vector2 ToScreen(Vector3 p) => ToScreen(new Vector2(p.X, p.Y));
}
