/*
 * Checks the reduced mesh that ShadowProxy.Of derives from a full one. Rounded meshes must lose
 * over half their triangles without shrinking noticeably, while a cube passes through unchanged
 * and a repeated call returns the same proxy object.
 */
using System.Numerics;

namespace Furrowfield.Engine.Raylib.Tests;

public class ShadowProxyTests
{
    public static TheoryData<string> Rounded => new() { "sphere", "capsule" };

    private static Mesh Make(string kind) => kind switch
    {
        "sphere" => Mesh.Sphere(),
        "capsule" => Mesh.Capsule(),
        _ => Mesh.Cube(),
    };

    [Theory]
    [MemberData(nameof(Rounded))]
    public void ARoundedMeshKeepsItsOutlineWithFarFewerTriangles(string kind)
    {
        var mesh = Make(kind);
        var proxy = ShadowProxy.Of(mesh);
        Assert.True(proxy.Triangles.Length * 2 < mesh.Triangles.Length, $"{proxy.Triangles.Length / 3} of {mesh.Triangles.Length / 3} triangles kept");
        // Indices go through two levels: Triangles points into Used, and Used points into the
        // mesh's own vertices.
        Assert.All(proxy.Triangles, t => Assert.InRange(t, 0, proxy.Used.Length - 1));
        Assert.All(proxy.Used, v => Assert.InRange(v, 0, mesh.VertexCount - 1));

        // the kept vertices reach as far as the mesh does, to within a grid step, in every direction
        var size = mesh.Bounds.Size;
        // One grid step is the longest side of the bounds divided by the cell count.
        float step = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / ShadowProxy.Cells;
        var kept = proxy.Used.Select(i => mesh.Vertices[i]).ToArray();
        for (int i = 0; i < 26; i++)
        {
            // The base-3 digits of i give each axis -1, 0 or 1. At i = 13 all three are 0, and the
            // small offset keeps Normalize from dividing by zero.
            var dir = Vector3.Normalize(new Vector3(i % 3 - 1, i / 3 % 3 - 1, i / 9 - 1) + new Vector3(0.01f, 0.02f, 0.03f));
            float full = mesh.Vertices.Max(v => Vector3.Dot(v, dir));
            float proxyReach = kept.Max(v => Vector3.Dot(v, dir));
            // 1.8 steps is just over the diagonal of a cubic cell, about 1.73 steps.
            Assert.True(full - proxyReach <= step * 1.8f, $"toward {dir} the proxy reaches {proxyReach}, the mesh {full}");
        }
    }

    [Fact]
    public void ABoxIsDrawnAsItIsAndAChangedMeshGetsANewProxy()
    {
        var box = Mesh.Cube();
        var proxy = ShadowProxy.Of(box);
        Assert.Equal(box.Triangles, proxy.Triangles);
        Assert.Equal(Enumerable.Range(0, box.VertexCount), proxy.Used);
        Assert.Same(proxy, ShadowProxy.Of(box));

        var sphere = Mesh.Sphere();
        box.Vertices = sphere.Vertices;
        box.Normals = sphere.Normals;
        box.Triangles = sphere.Triangles;
        Assert.True(ShadowProxy.Of(box).Triangles.Length < sphere.Triangles.Length / 2);
    }
}
