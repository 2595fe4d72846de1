/*
 * Checks the built-in shapes and the coarser cut that ForScale returns for small rounded ones.
 * Check holds a mesh to its size, its per-vertex arrays and the winding of its triangles, and runs
 * on the full shape and on what ForScale gives at a tenth of the size. The other tests fix when
 * the cut is used: by shape and largest side, and not for a mesh that was edited or copied.
 */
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
        // the cut drawn for small objects is held to the same
        foreach (var mesh in new[] { Mesh.Create(type), Mesh.Create(type).ForScale(new Vector3(0.1f)) })
            Check(type, mesh, sx, sy, sz);
    }

    private static void Check(PrimitiveType type, Mesh mesh, float sx, float sy, float sz)
    {
        Assert.True(mesh.IsConsistent);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        Assert.True(mesh.Triangles.Length >= 6);
        // The coarser cut has to pass this too, so it must keep the full extent of the shape.
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), mesh.Bounds.Size) < 1e-3f, $"size {mesh.Bounds.Size}");
        Assert.True(mesh.Bounds.Center.Length() < 1e-3f);

        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The order of the corners gives the facing. For (0,0,0), (0,1,0), (1,0,0) the cross
            // product is (0,0,-1), which is the outward side of a quad.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            var outward = type switch
            {
                PrimitiveType.Plane => Vector3.UnitY,
                PrimitiveType.Quad => -Vector3.UnitZ,
                _ => centroid, // convex solids around the origin
            };
            // A triangle without area has a zero cross product and fails here as well.
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{type} triangle {i / 3} faces inward");
        }
    }

    /// <summary>
    /// The limit for a sphere lies between 0.25, which still gets the cut, and 0.3, which does not.
    /// Cube and quad return themselves even when small.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Sphere, 0.25f, true)]
    [InlineData(PrimitiveType.Sphere, 0.3f, false)]
    [InlineData(PrimitiveType.Capsule, 0.1f, true)]
    [InlineData(PrimitiveType.Cylinder, 0.1f, true)]
    [InlineData(PrimitiveType.Cone, 0.1f, true)]
    [InlineData(PrimitiveType.Cube, 0.1f, false)]
    [InlineData(PrimitiveType.Quad, 0.1f, false)]
    public void SmallRoundedShapesDrawACoarserCut(PrimitiveType type, float largestSide, bool coarser)
    {
        var mesh = Mesh.Create(type);
        // the largest side decides, whatever its sign
        var drawn = mesh.ForScale(new Vector3(0.05f, -largestSide, 0.05f));
        Assert.Equal(coarser, !ReferenceEquals(mesh, drawn));
        if (coarser) Assert.True(drawn.Triangles.Length * 2 <= mesh.Triangles.Length, $"{drawn.Triangles.Length} against {mesh.Triangles.Length}");
    }

    [Fact]
    public void AChangedOrCopiedShapeDrawsItselfAtAnySize()
    {
        var small = new Vector3(0.1f);
        var edited = Mesh.Create(PrimitiveType.Sphere);
        // An edited mesh no longer matches the ready-made cut; drawing that cut would lose the
        // edit.
        edited.MarkChanged();
        Assert.Same(edited, edited.ForScale(small));
        var recoloured = Mesh.Create(PrimitiveType.Sphere);
        recoloured.Colors = Enumerable.Repeat(Color.Red, recoloured.VertexCount).ToArray();
        // Covers both ways to colour a mesh: assigning the array, then updating it in place.
        recoloured.UpdateColors(Enumerable.Repeat(Color.Blue, recoloured.VertexCount).ToArray());
        Assert.Same(recoloured, recoloured.ForScale(small));
        var copy = new Mesh(Mesh.Create(PrimitiveType.Sphere));
        Assert.Same(copy, copy.ForScale(small));
    }
}
