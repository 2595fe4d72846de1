using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class MeshShapeTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void ShapesHaveTheirSizeAndFacesPointingOut(PrimitiveType type, float sx, float sy, float sz)
    {
        var mesh = Mesh.Create(type);
        Assert.True(mesh.IsConsistent);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        Assert.True(mesh.Triangles.Length >= 6);
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), mesh.Bounds.Size) < 1e-3f, $"size {mesh.Bounds.Size}");
        Assert.True(mesh.Bounds.Center.Length() < 1e-3f);

        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            var outward = type switch
            {
                PrimitiveType.Plane => Vector3.UnitY,
                PrimitiveType.Quad => -Vector3.UnitZ,
                _ => centroid, // convex solids around the origin
            };
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{type} triangle {i / 3} faces inward");
        }
    }
}
