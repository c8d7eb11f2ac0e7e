using System.Numerics;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Sprites;

/// <summary>
/// World drawing order: draw-list layers for sorting layers and orders. World drawing sits below screen drawing
/// (layer 0 and up); within the world, a higher sorting layer is on top, then a higher order, then later drawing.
/// </summary>
public static class WorldLayers
{
    public const int Base = -1_000_000;

    public static int SortKey(int sortingLayer, int order) =>
        Base + Math.Clamp(sortingLayer, -40, 40) * 10_000 + Math.Clamp(order, -5_000, 4_999);

    /// <summary>An object's turn about z in degrees and its scale in the plane (negative when mirrored).</summary>
    internal static (float Degrees, Vector2 Scale) Pose(SceneObject obj)
    {
        // Mirroring follows the signs of the scales along the parent chain; the turn is read from the x axis
        // with its own mirroring taken out.
        float signX = 1, signY = 1;
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.LocalScale.X < 0) signX = -signX;
            if (o.LocalScale.Y < 0) signY = -signY;
        }
        var m = obj.WorldMatrix;
        var x = new Vector2(m.M11, m.M12);
        var y = new Vector2(m.M21, m.M22);
        float degrees = MathF.Atan2(x.Y * signX, x.X * signX) * 180f / MathF.PI;
        return (degrees, new Vector2(x.Length() * signX, y.Length() * signY));
    }
}

/// <summary>A picture in the world: <see cref="Size"/> world units at the object's scale (negative scale mirrors it).</summary>
public class SpriteRenderer : Trait, IDrawSource
{
    /// <summary>Resource path of the picture; null draws a plain rectangle of <see cref="Color"/>.</summary>
    public string? Sprite { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    public Rgba Color { get; set; } = Rgba.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public int SortingLayer { get; set; }

    public int Order { get; set; }

    /// <summary>Pixels of the picture whose alpha is below this are left out (0: all are drawn).</summary>
    protected virtual float Cutoff => 0;

    public virtual void Draw(DrawContext context)
    {
        var cam = ViewCamera.Main(World);
        if (cam == null || Color.A == 0) return;
        var (degrees, scale) = WorldLayers.Pose(Owner);
        var size = new Vector2(Math.Abs(Size.X * scale.X), Math.Abs(Size.Y * scale.Y)) * cam.PixelsPerUnit;
        if (size.X < 0.01f || size.Y < 0.01f) return;
        var centre = cam.WorldToScreen(Owner.WorldPosition);
        var rect = new RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        context.Add(new DrawCommand
        {
            Kind = Sprite == null ? DrawKind.Rect : DrawKind.Image,
            Rect = rect,
            Image = Sprite,
            Color = Color,
            Rotation = -degrees,
            FlipX = FlipX ^ (scale.X < 0) ^ (Size.X < 0),
            FlipY = FlipY ^ (scale.Y < 0) ^ (Size.Y < 0),
            AlphaCutoff = Cutoff,
            Layer = WorldLayers.SortKey(SortingLayer, Order),
        });
    }
}

/// <summary>
/// A sprite mask: its picture shows only where the picture's alpha reaches <see cref="AlphaCutoff"/>, so
/// animating the cutoff from 0 to 1 wipes the shape away from its soft edges inwards.
/// </summary>
public sealed class SpriteMask : SpriteRenderer
{
    private float _cutoff;

    public float AlphaCutoff
    {
        get => _cutoff;
        set => _cutoff = Math.Clamp(value, 0f, 1f);
    }

    protected override float Cutoff => _cutoff;
}

/// <summary>A line through points in the world (or in the object's own space), <see cref="Width"/> world units wide.</summary>
public sealed class LineRenderer : Trait, IDrawSource
{
    public List<Vector3> Points { get; } = new();

    /// <summary>Off: the points are in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float Width { get; set; } = 1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Rgba Color { get; set; } = Rgba.White;

    public int SortingLayer { get; set; }

    public int Order { get; set; }

    /// <summary>Replaces the points (a point count of 0 clears the line).</summary>
    public void SetPoints(IEnumerable<Vector3> points)
    {
        Points.Clear();
        Points.AddRange(points);
    }

    public void Draw(DrawContext context)
    {
        if (Points.Count < 2 || Color.A == 0) return;
        var cam = ViewCamera.Main(World);
        if (cam == null) return;
        var pts = context.RentPoints(Points.Count);
        var mapping = cam.Mapping;
        if (UseWorldSpace)
            for (int i = 0; i < pts.Length; i++) pts[i] = mapping.ToScreen(Points[i]);
        else
        {
            var toWorld = Owner.WorldMatrix;
            for (int i = 0; i < pts.Length; i++) pts[i] = mapping.ToScreen(Vector3.Transform(Points[i], toWorld));
        }
        float width = Math.Max(1f, Width * WidthMultiplier * cam.PixelsPerUnit);
        context.Line(pts, width, Color, Loop, WorldLayers.SortKey(SortingLayer, Order));
    }
}
