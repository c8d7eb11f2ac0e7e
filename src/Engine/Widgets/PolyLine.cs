using System.Numerics;
using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// A line through points with a width and a colour (from the start colour to the end colour along the line),
/// optionally closed into a loop. On an interface element (an object with a <see cref="UiRect"/>) the points are
/// in the element's local space; elsewhere they are world points (or local to the object when
/// <see cref="UseWorldSpace"/> is off), drawn through the scene's projection.
/// </summary>
public sealed class PolyLine : Trait, IDrawSource
{
    private List<Vector3> _points = new();

    public float Width = 1;
    public float WidthMultiplier = 1;
    public Rgba StartColor = Rgba.White;
    public Rgba EndColor = Rgba.White;
    public bool Loop;
    public bool UseWorldSpace = true;

    /// <summary>Draw layer for lines in the world (interface lines use their canvas's order).</summary>
    public int SortLayer;

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _points.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value < _points.Count) _points.RemoveRange(value, _points.Count - value);
            while (_points.Count < value) _points.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 point) => _points[index] = point;

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPositions(IEnumerable<Vector3> points) => _points = points.ToList();

    /// <summary>Sets the start and end colour together.</summary>
    public Rgba Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    /// <summary>The line's points on screen (pixels, y down) and its width in pixels.</summary>
    public (Vector2[] Points, float Width) ScreenPoints()
    {
        var screen = new Vector2[_points.Count];
        float width = Width * WidthMultiplier;
        var rect = Owner.GetTrait<UiRect>();
        if (rect != null)
        {
            for (int i = 0; i < _points.Count; i++) screen[i] = rect.LocalToScreen(new Vector2(_points[i].X, _points[i].Y));
            width *= rect.Canvas?.Scale ?? 1f;
            return (screen, width);
        }
        var projector = Scene != null ? Scene.GetOrCreateService<UiSystem>().Projector : null;
        for (int i = 0; i < _points.Count; i++)
        {
            var world = UseWorldSpace ? _points[i] : Owner.TransformPoint(_points[i]);
            if (projector == null || !projector.WorldToScreen(world, out screen[i])) screen[i] = new Vector2(world.X, world.Y);
        }
        if (projector != null && _points.Count > 0) width *= projector.PixelsPerUnit(UseWorldSpace ? _points[0] : Owner.TransformPoint(_points[0]));
        return (screen, width);
    }

    public void Draw(DrawContext context)
    {
        if (_points.Count < 2) return;
        var (pts, width) = ScreenPoints();
        if (width <= 0) return;
        var rect = Owner.GetTrait<UiRect>();
        int layer = rect != null ? rect.Canvas?.SortOrder ?? 0 : SortLayer;
        if (StartColor == EndColor)
        {
            if (StartColor.A > 0) context.Line(pts, width, StartColor, Loop, layer);
            return;
        }
        int segments = Loop ? pts.Length : pts.Length - 1;
        for (int i = 0; i < segments; i++)
        {
            float t = segments <= 1 ? 0 : i / (float)(segments - 1);
            var c = Lerp(StartColor, EndColor, t);
            if (c.A > 0) context.Line(new[] { pts[i], pts[(i + 1) % pts.Length] }, width, c, false, layer);
        }
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp((int)MathF.Round(x + (y - x) * t), 0, 255);
        return new Rgba(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }
}
