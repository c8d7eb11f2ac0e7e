using System.Numerics;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// The triangles that draw shapes with smooth edges, rasterised here as the graphics library does: sampled at pixel
/// centres, each pixel taking the interpolated alpha of the triangle it falls in, and set beside the share of each
/// pixel the shape truly covers (counted on a fine grid of points within the pixel).
/// </summary>
public sealed class FeatheredShapesTests
{
    private const int Size = 48;

    /// <summary>Each pixel's alpha from the triangles; a pixel centre on an edge two triangles share counts once.</summary>
    private static float[,] Rasterise(ReadOnlySpan<FeatheredShapes.Vertex> triangles)
    {
        var alpha = new float[Size, Size];
        var hit = new bool[Size, Size];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var (a, b, c) = (triangles[t], triangles[t + 1], triangles[t + 2]);
            float area = Cross(a.Position, b.Position, c.Position);
            if (MathF.Abs(area) < 1e-9f) continue;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    if (hit[y, x]) continue;
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float wa = Cross(b.Position, c.Position, p) / area, wb = Cross(c.Position, a.Position, p) / area, wc = 1 - wa - wb;
                    if (wa < -1e-5f || wb < -1e-5f || wc < -1e-5f) continue;
                    alpha[y, x] = wa * a.Alpha + wb * b.Alpha + wc * c.Alpha;
                    hit[y, x] = true;
                }
        }
        return alpha;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>The share of each pixel inside a convex polygon, from 16 × 16 points in the pixel.</summary>
    private static float[,] Coverage(Vector2[] polygon)
    {
        const int n = 16;
        var cover = new float[Size, Size];
        float sign = MathF.Sign(FeatheredShapes.SignedArea(polygon));
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int inside = 0;
                for (int j = 0; j < n; j++)
                    for (int i = 0; i < n; i++)
                    {
                        var p = new Vector2(x + (i + 0.5f) / n, y + (j + 0.5f) / n);
                        bool all = true;
                        for (int k = 0; k < polygon.Length && all; k++)
                            all = sign * Cross(polygon[k], polygon[(k + 1) % polygon.Length], p) >= 0;
                        if (all) inside++;
                    }
                cover[y, x] = inside / (float)(n * n);
            }
        return cover;
    }

    private static Vector2[] Regular(Vector2 centre, float radius, int sides, float turn = 0) =>
        [.. Enumerable.Range(0, sides).Select(i => centre + radius * new Vector2(MathF.Cos(turn + i * MathF.Tau / sides), MathF.Sin(turn + i * MathF.Tau / sides)))];

    private static Vector2[] Segment(Vector2 a, Vector2 b, float width)
    {
        var across = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * width / 2;
        return [a + across, b + across, b - across, a - across];
    }

    /// <summary>Shapes by name: what is added, and the outline it truly has.</summary>
    private static (Action<FeatheredShapes> Add, Vector2[] Outline) Shape(string name)
    {
        var centre = new Vector2(23.37f, 24.21f);
        switch (name)
        {
            case "turned square":
                var square = Regular(centre, 12, 4, 0.52f);
                return (s => s.AddConvex(square), square);
            case "clockwise triangle":
                Vector2[] clockwise = [new(6.3f, 8.1f), new(40.6f, 14.2f), new(17.9f, 41.4f)];
                return (s => s.AddConvex(clockwise), clockwise);
            case "anticlockwise triangle":
                Vector2[] anticlockwise = [new(17.9f, 41.4f), new(40.6f, 14.2f), new(6.3f, 8.1f)];
                return (s => s.AddConvex(anticlockwise), anticlockwise);
            case "octagon":
                var octagon = Regular(centre, 15.5f, 8, 0.2f);
                return (s => s.AddConvex(octagon), octagon);
            case "slanted line":
                return (s => s.AddSegment(new(5.2f, 9.7f), new(41.8f, 33.1f), 3), Segment(new(5.2f, 9.7f), new(41.8f, 33.1f), 3));
            case "thin line":
                return (s => s.AddSegment(new(7.6f, 40.3f), new(39.1f, 6.8f), 1), Segment(new(7.6f, 40.3f), new(39.1f, 6.8f), 1));
            case "circle":
                return (s => s.AddCircle(centre, 14.6f), Regular(centre, 14.6f, 360));
            default:
                throw new ArgumentException(name);
        }
    }

    [Theory]
    [InlineData("turned square")]
    [InlineData("clockwise triangle")]
    [InlineData("anticlockwise triangle")]
    [InlineData("octagon")]
    [InlineData("slanted line")]
    [InlineData("thin line")]
    [InlineData("circle")]
    public void EachPixelTakesAboutTheShareOfItTheShapeCovers(string name)
    {
        var (add, outline) = Shape(name);
        var shapes = new FeatheredShapes();
        add(shapes);
        var triangles = shapes.Triangles;
        Assert.True(triangles.Length > 0 && triangles.Length % 3 == 0, $"{triangles.Length} vertices");
        // All wound as the library draws (counter-clockwise on a screen whose y runs down): none is culled.
        for (int t = 0; t < triangles.Length; t += 3)
            Assert.True(Cross(triangles[t].Position, triangles[t + 1].Position, triangles[t + 2].Position) <= 1e-6f, $"triangle {t / 3} is wound the other way");
        var alpha = Rasterise(triangles);
        var cover = Coverage(outline);
        float drawn = 0, covered = 0, worst = 0;
        int edgePixels = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                drawn += alpha[y, x];
                covered += cover[y, x];
                worst = MathF.Max(worst, MathF.Abs(alpha[y, x] - cover[y, x]));
                if (alpha[y, x] is > 0.05f and < 0.95f) edgePixels++;
            }
        Assert.True(worst <= 0.3f, $"a pixel is {worst:F2} off its coverage");
        Assert.True(MathF.Abs(drawn - covered) <= 0.02f * covered + 1, $"drawn {drawn:F1} against {covered:F1} covered");
        Assert.True(edgePixels > 0, "no pixel is part covered: the edges are not smooth");
    }

    [Fact]
    public void AnEdgeOnPixelBoundariesStaysSharp()
    {
        var shapes = new FeatheredShapes();
        shapes.AddConvex([new(10, 12), new(30, 12), new(30, 20), new(10, 20)]);
        var alpha = Rasterise(shapes.Triangles);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float inside = x is >= 10 and < 30 && y is >= 12 and < 20 ? 1 : 0;
                Assert.True(MathF.Abs(alpha[y, x] - inside) < 1e-4f, $"pixel ({x}, {y}) has alpha {alpha[y, x]}");
            }
    }

    [Fact]
    public void SegmentsOfOneLineJoinWithoutASeam()
    {
        // A straight line in three segments, smoothed at its own two ends only: along it, the joints are as full
        // as the rest; with every end smoothed, two half-covered fringes would meet at each joint.
        var shapes = new FeatheredShapes();
        Vector2[] points = [new(4.3f, 20f), new(17.6f, 20f), new(29.1f, 20f), new(43.7f, 20f)];
        for (int i = 1; i < points.Length; i++)
            shapes.AddSegment(points[i - 1], points[i], 4, smoothStart: i == 1, smoothEnd: i == points.Length - 1);
        var alpha = Rasterise(shapes.Triangles);
        for (int x = 5; x < 43; x++)
            for (int y = 18; y < 22; y++)
                Assert.True(alpha[y, x] > 0.999f, $"pixel ({x}, {y}) of the line has alpha {alpha[y, x]}");
        Assert.InRange(alpha[20, 4], 0.6f, 0.9f);
        Assert.InRange(alpha[20, 43], 0.6f, 0.9f);

        var seamed = new FeatheredShapes();
        for (int i = 1; i < points.Length; i++) seamed.AddSegment(points[i - 1], points[i], 4);
        Assert.True(Rasterise(seamed.Triangles)[20, 17] < 0.99f, "the check does not see a seam where two fringes meet");
    }

    [Fact]
    public void ATurnedPictureMapsItsCornersAndShowsNothingBeyondItsEdges()
    {
        // The middle half of a picture, mirrored left to right, on a square turned by 30 degrees.
        var corners = Regular(new Vector2(24.4f, 23.8f), 14, 4, 0.52f);
        Vector2[] uvs = [new(0.75f, 0.25f), new(0.25f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f)];
        var shapes = new FeatheredShapes();
        shapes.AddTexturedQuad(corners, uvs);
        var triangles = shapes.Triangles;
        Assert.NotEmpty(triangles.ToArray());
        foreach (var v in triangles)
        {
            Assert.InRange(v.Uv.X, 0.25f, 0.75f);
            Assert.InRange(v.Uv.Y, 0.25f, 0.75f);
            // Inside the quadrilateral the coordinates follow it: nearest to a corner, nearest to that corner's.
            int nearest = Enumerable.Range(0, 4).MinBy(i => Vector2.Distance(corners[i], v.Position));
            Assert.True(Vector2.Distance(v.Uv, uvs[nearest]) < 0.06f, $"a vertex by corner {nearest} has {v.Uv}");
        }
    }

    [Fact]
    public void ShapesWithNothingToDrawAddNoTriangles()
    {
        var shapes = new FeatheredShapes();
        shapes.AddConvex([new(1, 1), new(1, 1), new(5, 5)]);
        shapes.AddConvex([new(1, 1), new(float.NaN, 3), new(5, 5), new(0, 9)]);
        shapes.AddSegment(new(3, 3), new(3, 3), 2);
        shapes.AddSegment(new(3, 3), new(9, 3), 0);
        shapes.AddCircle(new(10, 10), 0);
        Assert.Equal(0, shapes.Triangles.Length);
        Assert.Throws<ArgumentException>(() => shapes.AddTexturedQuad([new(0, 0), new(1, 0), new(1, 1)], [default, default, default]));
    }
}
