using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Physics;
using Gridbots.Engine.Sprites;

namespace Gridbots.Game.Play.Units;

/// <summary>A flat mesh: corner points, triangles as index triples and texture coordinates.</summary>
public sealed class PolygonMesh
{
    public Vector3[] Vertices = [];
    public int[] Triangles = [];
    public Vector2[] Uv = [];
}

/// <summary>
/// Gives its object a regular polygon of <see cref="Sides"/> corners on a circle of radius 0.5 as both its
/// visible shape and its collider, once, before the object's first frame. The texture's rectangle, with its own
/// aspect ratio, is inscribed in the circle.
/// </summary>
public sealed class RegularPolygonMesh : Trait, IDrawSource
{
    public int Sides = 6;

    /// <summary>Resource path of the picture laid over the polygon; null for none.</summary>
    public string? Texture;

    /// <summary>Width and height of <see cref="Texture"/> in pixels (its aspect ratio places it).</summary>
    public Vector2 TextureSize = Vector2.One;

    public Rgba Colour = Rgba.White;
    public int SortingLayer;
    public int Order;

    /// <summary>The built mesh (the mesh filter's mesh).</summary>
    public PolygonMesh? Mesh;

    /// <summary>The collider that uses the mesh's rim.</summary>
    public PolygonCollider? MeshCollider;

    private int _corners;

    protected override void OnCreate()
    {
        MeshCollider = GetTrait<PolygonCollider>();
        Build();
    }

    /// <summary>The corner points: corner i at angle i·6.2831855/sides, the first on the positive x axis.</summary>
    public List<Vector3> RimVertices()
    {
        var rim = new List<Vector3>(Math.Max(0, Sides));
        for (int i = 0; i < Sides; i++)
        {
            float theta = i * 6.2831855f / Sides;
            rim.Add(new Vector3(0.5f * MathF.Cos(theta), 0.5f * MathF.Sin(theta), 0));
        }
        return rim;
    }

    /// <summary>Builds the mesh: the rim points then the centre, a fan of triangles, texture coordinates.</summary>
    public PolygonMesh Build()
    {
        var rim = RimVertices();
        int n = rim.Count;
        var mesh = new PolygonMesh { Vertices = new Vector3[n + 1], Triangles = new int[3 * n], Uv = new Vector2[n + 1] };
        for (int i = 0; i < n; i++) mesh.Vertices[i] = rim[i];
        mesh.Vertices[n] = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            mesh.Triangles[3 * i] = n;
            mesh.Triangles[3 * i + 1] = (i + 1) % n;
            mesh.Triangles[3 * i + 2] = i;
        }
        float alpha = Texture == null ? 0.7853982f : MathF.Atan2(TextureSize.X, TextureSize.Y);
        float su = 2 * MathF.Sin(alpha), sv = 2 * MathF.Cos(alpha);
        for (int i = 0; i < n; i++) mesh.Uv[i] = new Vector2(rim[i].X / su + 0.5f, rim[i].Y / sv + 0.5f);
        mesh.Uv[n] = new Vector2(0.5f, 0.5f);
        Mesh = mesh;
        if (MeshCollider != null)
        {
            MeshCollider.Points = rim.Select(v => new Vector2(v.X, v.Y)).ToArray();
            MeshCollider.Rebuild();
        }
        _corners = n;
        return mesh;
    }

    public void Draw(DrawContext context)
    {
        if (Mesh == null || _corners < 3 || ViewCamera.Main(World) is not { } cam) return;
        var m = Owner.WorldMatrix;
        var screen = context.RentPoints(_corners);
        var mapping = cam.Mapping;
        for (int i = 0; i < screen.Length; i++) screen[i] = mapping.ToScreen(Vector3.Transform(Mesh.Vertices[i], m));
        int layer = WorldLayers.SortKey(SortingLayer, Order);
        context.Polygon(screen, Colour, layer);
        if (Texture == null) return;
        // The picture sits in the rectangle inscribed in the circle, turned with the object.
        float alpha = MathF.Atan2(TextureSize.X, TextureSize.Y);
        var scale = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        var size = new Vector2(MathF.Sin(alpha) * scale.X, MathF.Cos(alpha) * scale.Y) * cam.PixelsPerUnit;
        var centre = cam.WorldToScreen(Owner.WorldPosition);
        context.Add(new DrawCommand
        {
            Kind = DrawKind.Image,
            Rect = new RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y),
            Image = Texture,
            Color = Rgba.White,
            Rotation = -Owner.WorldRotationDegrees(),
            Layer = layer,
        });
    }
}

internal static class SceneObjectAngles
{
    /// <summary>The object's turn about z in degrees, counter-clockwise.</summary>
    public static float WorldRotationDegrees(this SceneObject obj)
    {
        var q = obj.WorldRotation;
        return MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
    }
}
