using System.Numerics;

namespace Gridbots.Desktop;

/// <summary>
/// Triangles that draw convex shapes with smooth edges without multisampling: the shape inset by half a pixel at
/// full alpha, and along each edge a one-pixel fringe whose alpha falls from full on the inside to none on the
/// outside, so a pixel on an edge takes about the share of its area the shape covers. An edge on a pixel boundary
/// stays sharp: the pixels inside it get full alpha, those outside none.
/// Every triangle is wound the one way the graphics library draws (counter-clockwise on a screen whose y runs
/// down), whichever way the shape's own points run.
/// </summary>
public sealed class FeatheredShapes
{
    /// <summary>A corner of a triangle: where it is, the share of the shape's alpha it has, its picture coordinates.</summary>
    public readonly record struct Vertex(Vector2 Position, float Alpha, Vector2 Uv);

    /// <summary>Half the fringe's width in pixels: the fringe runs this far each side of the shape's true edge.</summary>
    public const float HalfFringe = 0.5f;

    /// <summary>How far a circle's polygon may stray from its true outline, in pixels.</summary>
    private const float CircleError = 0.25f;

    /// <summary>The longest a corner's offset may grow at a sharp corner, in fringe half-widths.</summary>
    private const float MiterLimit = 4f;

    private Vertex[] _vertices = new Vertex[96];
    private int _count;
    private Vector2[] _points = new Vector2[16];
    private Vector2[] _inner = new Vector2[16];
    private Vector2[] _outer = new Vector2[16];

    /// <summary>The triangles added since the last <see cref="Clear"/>, three vertices each.</summary>
    public ReadOnlySpan<Vertex> Triangles => _vertices.AsSpan(0, _count);

    public void Clear() => _count = 0;

    /// <summary>Adds a convex polygon (its points in either order). Fewer than three distinct points add nothing.</summary>
    public void AddConvex(ReadOnlySpan<Vector2> points) => AddConvex(points, sharpEdges: 0, textured: false, default, default);

    /// <summary>
    /// Adds a picture's quadrilateral: <paramref name="corners"/> are the four corners in order around it, and
    /// <paramref name="uvs"/> the picture coordinates at each. The fringe's outer side takes the coordinates of the
    /// quadrilateral's own edge, so it shows the picture's edge pixels and nothing beyond them.
    /// </summary>
    public void AddTexturedQuad(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs)
    {
        if (corners.Length != 4 || uvs.Length != 4) throw new ArgumentException("a quadrilateral has four corners and four picture coordinates");
        AddConvex(corners, sharpEdges: 0, textured: true, corners, uvs);
    }

    /// <summary>
    /// Adds a straight line of <paramref name="width"/> pixels from <paramref name="a"/> to <paramref name="b"/>,
    /// with square ends. An end that joins another segment of the same line is left sharp
    /// (<paramref name="smoothStart"/>, <paramref name="smoothEnd"/> false): the two meet edge to edge there, where
    /// two fringes would lay half-covered pixels over each other across the line.
    /// </summary>
    public void AddSegment(Vector2 a, Vector2 b, float width, bool smoothStart = true, bool smoothEnd = true)
    {
        var along = b - a;
        float length = along.Length();
        if (length < 1e-4f || width <= 0 || !float.IsFinite(length) || !float.IsFinite(width)) return;
        var across = new Vector2(-along.Y, along.X) / length * (width / 2);
        // Edges: along one side, the end at b, back along the other side, the end at a.
        Span<Vector2> quad = [a + across, b + across, b - across, a - across];
        int sharp = (smoothEnd ? 0 : 1 << 1) | (smoothStart ? 0 : 1 << 3);
        AddConvex(quad, sharp, textured: false, default, default);
    }

    /// <summary>Adds a filled circle, as a polygon with enough sides that its outline is never a quarter pixel off the circle's.</summary>
    public void AddCircle(Vector2 centre, float radius)
    {
        if (radius <= 0) return;
        int sides = CircleSides(radius);
        // The polygon's corners lie a little outside the circle, so that it covers the circle's own area.
        float corner = radius * MathF.Sqrt(MathF.Tau / (sides * MathF.Sin(MathF.Tau / sides)));
        Span<Vector2> ring = sides <= 128 ? stackalloc Vector2[sides] : new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = i * MathF.Tau / sides;
            ring[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * corner;
        }
        AddConvex(ring);
    }

    /// <summary>The sides of the polygon drawn for a circle of <paramref name="radius"/> pixels.</summary>
    public static int CircleSides(float radius)
    {
        if (radius <= CircleError * 2) return 8;
        // A chord of angle a falls r(1 - cos(a/2)) inside the circle.
        float step = 2 * MathF.Acos(1 - CircleError / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.Tau / step), 8, 256);
    }

    /// <summary>
    /// Adds a convex polygon; edge i runs from point i to the next, and the edges whose bit is set in
    /// <paramref name="sharpEdges"/> (a polygon of no repeated points only) get no fringe and stay where they are.
    /// </summary>
    private void AddConvex(ReadOnlySpan<Vector2> source, int sharpEdges, bool textured, ReadOnlySpan<Vector2> quad, ReadOnlySpan<Vector2> uvs)
    {
        int n = Distinct(source);
        if (n < 3) return;
        // The edges are bits of one int; a shape with repeated points has lost the numbering they were given by.
        if (n != source.Length || n > 32) sharpEdges = 0;
        var p = _points;
        // Work with the points turning the way whose outward normal of an edge d is (d.Y, -d.X). Reversed, edge i
        // runs between the points that edge n - 2 - i joined.
        if (SignedArea(p.AsSpan(0, n)) < 0)
        {
            Array.Reverse(p, 0, n);
            int reversed = 0;
            for (int i = 0; i < n; i++)
                if ((sharpEdges & (1 << i)) != 0) reversed |= 1 << ((2 * n - 2 - i) % n);
            sharpEdges = reversed;
        }
        if (_inner.Length < n)
        {
            _inner = new Vector2[p.Length];
            _outer = new Vector2[p.Length];
        }
        for (int i = 0; i < n; i++)
        {
            int before = (i + n - 1) % n;
            var offset = CornerOffset(Normal(p[before], p[i]), Shift(sharpEdges, before), Normal(p[i], p[(i + 1) % n]), Shift(sharpEdges, i));
            _inner[i] = p[i] - offset;
            _outer[i] = p[i] + offset;
        }
        var map = textured ? new PictureMap(quad, uvs) : default;
        Reserve(3 * (n - 2) + 6 * n);
        for (int i = 1; i + 1 < n; i++)
            Triangle(Point(_inner[0], 1, textured, map), Point(_inner[i], 1, textured, map), Point(_inner[i + 1], 1, textured, map));
        for (int i = 0; i < n; i++)
        {
            if ((sharpEdges & (1 << i)) != 0) continue;
            int j = (i + 1) % n;
            var innerA = Point(_inner[i], 1, textured, map);
            var innerB = Point(_inner[j], 1, textured, map);
            var outerA = Point(_outer[i], 0, textured, map);
            var outerB = Point(_outer[j], 0, textured, map);
            Triangle(innerA, outerA, outerB);
            Triangle(innerA, outerB, innerB);
        }
    }

    private static float Shift(int sharpEdges, int edge) => (sharpEdges & (1 << edge)) != 0 ? 0 : HalfFringe;

    /// <summary>
    /// The offset of a corner that moves the edge before it <paramref name="shiftBefore"/> pixels along its outward
    /// normal and the edge after it <paramref name="shiftAfter"/>, no longer than the miter limit.
    /// </summary>
    private static Vector2 CornerOffset(Vector2 before, float shiftBefore, Vector2 after, float shiftAfter)
    {
        float det = before.X * after.Y - before.Y * after.X;
        Vector2 offset;
        if (MathF.Abs(det) < 1e-4f)
            // Edges along one line (or folded back on it): move along their shared normal.
            offset = before * MathF.Max(shiftBefore, shiftAfter);
        else
            offset = new Vector2(shiftBefore * after.Y - before.Y * shiftAfter, before.X * shiftAfter - shiftBefore * after.X) / det;
        float limit = MiterLimit * HalfFringe;
        float length = offset.Length();
        return length > limit ? offset * (limit / length) : offset;
    }

    private static Vertex Point(Vector2 at, float alpha, bool textured, in PictureMap map) =>
        new(at, alpha, textured ? map.At(at) : Vector2.Zero);

    /// <summary>Copies the points into the work array without repeats (a point equal to the one before it); returns their number.</summary>
    private int Distinct(ReadOnlySpan<Vector2> source)
    {
        if (_points.Length < source.Length) _points = new Vector2[source.Length];
        int n = 0;
        foreach (var q in source)
        {
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y)) return 0;
            if (n > 0 && Vector2.DistanceSquared(_points[n - 1], q) < 1e-8f) continue;
            _points[n++] = q;
        }
        while (n > 1 && Vector2.DistanceSquared(_points[n - 1], _points[0]) < 1e-8f) n--;
        return n;
    }

    private static Vector2 Normal(Vector2 from, Vector2 to)
    {
        var d = Vector2.Normalize(to - from);
        return new Vector2(d.Y, -d.X);
    }

    /// <summary>Twice the signed area by the shoelace formula: positive when the points run clockwise on a screen whose y runs down.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a;
    }

    private void Triangle(in Vertex a, in Vertex b, in Vertex c)
    {
        // The library draws triangles counter-clockwise on screen: a negative signed area with y running down.
        float cross = (b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y) - (b.Position.Y - a.Position.Y) * (c.Position.X - a.Position.X);
        _vertices[_count++] = a;
        if (cross > 0)
        {
            _vertices[_count++] = c;
            _vertices[_count++] = b;
        }
        else
        {
            _vertices[_count++] = b;
            _vertices[_count++] = c;
        }
    }

    private void Reserve(int more)
    {
        if (_count + more <= _vertices.Length) return;
        Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + more));
    }

    /// <summary>
    /// The picture coordinates over a parallelogram given by its corners and their coordinates, clamped to the
    /// parallelogram's own edges.
    /// </summary>
    private readonly struct PictureMap
    {
        private readonly Vector2 _origin, _uvOrigin, _uvAlong, _uvAcross;
        private readonly Vector2 _rowS, _rowT;

        public PictureMap(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs)
        {
            _origin = corners[0];
            var along = corners[1] - corners[0];
            var across = corners[3] - corners[0];
            float det = along.X * across.Y - along.Y * across.X;
            if (MathF.Abs(det) < 1e-8f) det = 1e-8f;
            // Rows of the inverse of [along across], which turn an offset from the origin into (s, t).
            _rowS = new Vector2(across.Y, -across.X) / det;
            _rowT = new Vector2(-along.Y, along.X) / det;
            _uvOrigin = uvs[0];
            _uvAlong = uvs[1] - uvs[0];
            _uvAcross = uvs[3] - uvs[0];
        }

        public Vector2 At(Vector2 point)
        {
            var d = point - _origin;
            float s = Math.Clamp(Vector2.Dot(_rowS, d), 0, 1);
            float t = Math.Clamp(Vector2.Dot(_rowT, d), 0, 1);
            return _uvOrigin + s * _uvAlong + t * _uvAcross;
        }
    }
}
