/*
 * Combines a cube and a stretched sphere into one mesh and compares it with the separate
 * primitives. Parts must be appended in list order, so the cube's counts serve as the offsets at
 * which the sphere's vertices and triangles begin.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests;

public class PartMeshTests
{
    [Fact]
    public void PartsKeepTheirPlaceTheirTrianglesAndTrueNormalsInOneMesh()
    {
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        var scale = new Vector3(3f, 1f, 0.5f);
        // Vectors multiply from the left here, so the part turns about its own origin first and is
        // then moved.
        var place = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0f, 0f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var red = new Color4(1f, 0f, 0f);
        var mesh = PartMesh.Combine(new() { (PrimitiveType.Cube, place, Color4.White), (PrimitiveType.Sphere, Matrix4x4.CreateScale(scale), red) }, "Test");

        Assert.Equal(cube.VertexCount + sphere.VertexCount, mesh.VertexCount);
        for (int i = 0; i < cube.VertexCount; i++)
            Assert.True(Vector3.Distance(Vector3.Transform(cube.Vertices[i], place), mesh.Vertices[i]) < 1e-5f);
        // the second part's triangles point at its own vertices
        for (int i = 0; i < sphere.Triangles.Length; i++)
            Assert.Equal(sphere.Triangles[i] + cube.VertexCount, mesh.Triangles[cube.Triangles.Length + i]);
        // a stretched sphere's normals stand square to its surface: along (x/a², y/b², z/c²), not along the point
        for (int i = cube.VertexCount; i < mesh.VertexCount; i++)
        {
            var p = mesh.Vertices[i];
            // The sphere has no offset, so p is already measured from its centre. For p along (3,
            // 1, 0) the normal runs along (1/3, 1, 0).
            var expected = Vector3.Normalize(p / (scale * scale));
            // 0.999 allows about 2.5 degrees of error.
            Assert.True(Vector3.Dot(expected, mesh.Normals[i]) > 0.999f, $"normal {mesh.Normals[i]} at {p}, expected {expected}");
        }
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        Assert.Equal(Color4.White, mesh.Colors[0]);
        // The last vertex belongs to the sphere, so it carries the second part's tint.
        Assert.Equal(red, mesh.Colors[^1]);

        // untinted parts need no colour stream
        Assert.Empty(PartMesh.Combine(new() { (PrimitiveType.Cube, place, Color4.White) }, "Plain").Colors);
    }
}
