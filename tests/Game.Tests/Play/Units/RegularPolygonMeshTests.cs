/*
 * Checks the mesh that RegularPolygonMesh holds as soon as it is added to an object: one vertex
 * for each corner, the centre last, and a fan of triangles around that centre.
 */
using System.Numerics;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Physics;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Tests.Play.Units;

public class RegularPolygonMeshTests
{
    [Fact]
    public void ASquareMeshHasItsCornersTrianglesAndTextureCoordinates()
    {
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Poly");
        var collider = obj.AddTrait(new PolygonCollider());
        var poly = obj.AddTrait(new RegularPolygonMesh { Sides = 4 });
        var mesh = poly.Mesh!;
        Assert.Equal(5, mesh.Vertices.Length);
        Assert.Equal(0.5f, mesh.Vertices[0].X, 0.00001f);
        Assert.Equal(0.5f, mesh.Vertices[1].Y, 0.00001f);
        Assert.Equal(Vector3.Zero, mesh.Vertices[4]);
        // Each triangle is centre, next corner, corner; the last one, 4 0 3, wraps round to close
        // the polygon.
        Assert.Equal([4, 1, 0, 4, 2, 1, 4, 3, 2, 4, 0, 3], mesh.Triangles);
        // 0.8536 is 0.5 plus a quarter of √2, the diagonal of a 1 by 1 square.
        Assert.Equal(0.8536f, mesh.Uv[0].X, 0.0001f);
        Assert.Equal(0.5f, mesh.Uv[0].Y, 0.0001f);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.Uv[4]);
        Assert.Equal(4, collider.Points.Count);
    }

    [Fact]
    public void AWideTextureStretchesTheCoordinatesAndNoSidesGiveOnlyTheCentre()
    {
        using var host = new HeadlessHost();
        var wide = host.Scene.CreateObject("Wide").AddTrait(new RegularPolygonMesh { Sides = 4, Texture = "Sprites/Units/Wall", TextureSize = new Vector2(2, 1) });
        // 1.059 is 0.5 plus a quarter of √5, the diagonal of the 2 by 1 texture, so the coordinate
        // runs past 1.
        Assert.Equal(1.059f, wide.Mesh!.Uv[1].Y, 0.001f);
        var none = host.Scene.CreateObject("None").AddTrait(new RegularPolygonMesh { Sides = 0 });
        Assert.Single(none.Mesh!.Vertices);
        Assert.Empty(none.Mesh.Triangles);
    }
}
